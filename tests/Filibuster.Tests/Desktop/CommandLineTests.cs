/*
 * Checks how the desktop program answers its command line, and how its host behaves when time or
 * storage does not move on. The command-line cases run the real entry point in this process
 * through a helper that swaps the console's writers for one buffer, then compare the exit code and
 * text with a table row. The other two cases build a headless host or the host services directly,
 * with a zero frame time or a store that is still opening.
 */
using System.CommandLine;
using System.Diagnostics;
using Filibuster.Desktop;
using Filibuster.Platform;
using Filibuster.Platform.Device;
using Filibuster.Platform.Core;
using Filibuster.Platform.Storage;
using Filibuster.Platform.Services;
using Filibuster.Tests.Platform;

namespace Filibuster.Tests.Desktop;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cases do not share this
    /// folder.
    /// </summary>
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>Runs the game's command line in this process; its exit code and everything it printed.</summary>
    static (int code, string printed) Run(params string[] args)
    {
        var printed = new StringWriter();
        var old = Console.Error;
        var oldOut = Console.Out;
        // The console's writers belong to the whole process, so both are put back in the finally
        // block even when the run throws. Text written straight to the console and text written
        // through the InvocationConfiguration land in the same buffer.
        Console.SetError(printed);
        Console.SetOut(printed);
        try
        {
            // Tuple items are evaluated left to right, so the buffer is read only after the run
            // has ended.
            return (Program.Run(args, new InvocationConfiguration { Output = printed, Error = printed }), printed.ToString());
        }
        finally
        {
            Console.SetError(old);
            Console.SetOut(oldOut);
        }
    }

    // A command line that was not understood has a code of its own: 1 says the game stopped on an error, 2 that a scene is missing.
    public static TheoryData<string[], int, string> Lines => new()
    {
        { ["--no-such-option"], ExitCode.Usage, "--no-such-option" },
        { ["--size", "big"], ExitCode.Usage, "is not WIDTHxHEIGHT" },
        { ["--windowed", "--fullscreen"], ExitCode.Usage, "cannot both be given" },
        { ["--prompts", "joystick"], ExitCode.Usage, "joystick" },
        { ["--smoke", "/tmp/x", "--smoke-draw-every", "-1"], ExitCode.Usage, "--smoke-draw-every takes 0 or more" },
        { ["--set", "NotAKey=1", "--scene", "GameScene"], ExitCode.Usage, "NotAKey" },
        { ["--scene", "NoSuchScene"], ExitCode.UnknownScene, "no scene named 'NoSuchScene'" },
        { ["--scene", "No\u001b[2JScene"], ExitCode.UnknownScene, @"No\x1b[2JScene" },
        { ["simulate", "--frame-time", "1e-300", "--count", "1"], ExitCode.Usage, "--frame-time must be" },
        { ["simulate", "--frame-time", "0"], ExitCode.Usage, "--frame-time must be" },
        { ["simulate", "--frame-time", "NaN"], ExitCode.Usage, "--frame-time must be" },
        { ["simulate", "--frame-time", "1e-7"], ExitCode.Usage, "--frame-time must be" },
        { ["simulate", "--count", "0"], ExitCode.Usage, "--count must be" },
        { ["simulate", "--count", "2000000000"], ExitCode.Usage, "--count must be" },
        { ["simulate", "--count", "x"], ExitCode.Usage, "x" },
        { ["simulate", "--jobs", "0"], ExitCode.Usage, "--jobs must be 1 to" },
        { ["simulate", "--jobs", "100000"], ExitCode.Usage, "--jobs must be 1 to" },
        { ["savestress", "--writes", "0"], ExitCode.Usage, "--writes must be" },
        { ["--version"], ExitCode.Ok, GameInfo.Version },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void EachCommandLineEndsWithTheCodeTheReadmeGives(string[] args, int expected, string printed)
    {
        var clock = Stopwatch.StartNew();
        var (code, output) = Run(args);
        Assert.True(expected == code, $"exit code {code} for {string.Join(' ', args)}: {output}");
        Assert.Contains(printed, output);
        // The scene name holding a raw escape character must come back as the visible text \x1b,
        // so that a name cannot drive the terminal.
        Assert.DoesNotContain('\u001b', output);
        // A count such as 2000000000 has to be refused up front, not worked through.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"took {clock.Elapsed}");
    }

    [Fact]
    public void AFrameTooShortToMoveTheClockEndsTheRunInsteadOfLoopingForEver()
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0f });
        // With a frame time of 0 the clock never reaches the 1 second limit, and the condition is
        // never true, so the call must give up by itself and return false.
        Assert.False(host.RunUntil(() => false, 1f));
        host.StepSeconds(1f);
        // The count spans both calls: RunUntil and StepSeconds together may step just two frames.
        Assert.Equal(2, host.Engine.FrameCount);
    }

    [Fact]
    public void TheFirstUseOfTheStoreWaitsForItsOpeningOnlySoLong()
    {
        var log = new MemoryLog();
        // Nothing completes this task, so the store's opening stays pending for the whole test.
        var never = new TaskCompletionSource<IKeyValueStore>();
        using var hostLog = new HostLog(log);
        var queue = new MainThreadQueue();
        var services = new HostServices
        {
            DataFolder = DataFolder.Resolve(temp.Path),
            OpeningStore = never.Task,
            Log = hostLog,
            Links = new HeadlessDevices(),
            StoreOpenLimit = TimeSpan.FromMilliseconds(200),
            MainThread = queue,
            MakingGameService = Task.FromResult(LocalGameService.OverFile(Path.Combine(temp.Path, "gameservice.db"), queue, log)),
        };

        // This read waits for the opening up to the 200 ms limit, then has to hand back a usable
        // store anyway.
        var store = services.Store;
        store.SetInt("coins", 3);
        // Store is read again here on purpose: the 3 comes back only if the stand-by store is kept
        // between reads.
        Assert.Equal(3, services.Store.GetInt("coins"));
        Assert.Contains(log.Errors, e => e.Contains("did not open within"));
    }
}
