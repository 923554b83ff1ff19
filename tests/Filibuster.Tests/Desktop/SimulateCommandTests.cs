using System.CommandLine;
using Filibuster.Desktop;

namespace Filibuster.Tests.Desktop;

[StartsFirst]
public class SimulateCommandTests
{
    /// <summary>Runs <c>simulate</c> in this process: its exit code, the report, and the speed line printed after it.</summary>
    static (int code, string[] report, string speed) Simulate(params string[] args)
    {
        var printed = new StringWriter();
        var code = Program.Run(["simulate", .. args], new InvocationConfiguration { Output = printed, Error = printed });
        var lines = printed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("speed:", lines[^1]);
        return (code, lines[..^1], lines[^1]);
    }

    [Fact]
    public async Task The_report_is_the_same_whatever_number_of_fights_run_at_once_and_each_fight_keeps_its_ending_in_a_shorter_run()
    {
        // The runs go at once, each with its own engines, as they would in separate processes.
        var runs = new[]
        {
            ["--count", "50", "--seed", "7", "--jobs", "1"],
            ["--count", "50", "--seed", "7", "--jobs", "8"],
            ["--count", "10", "--seed", "7", "--jobs", "3"],
            new[] { "--count", "10", "--seed", "8", "--jobs", "3" },
        }.Select(args => Task.Run(() => Simulate(args))).ToArray();
        await Task.WhenAll(runs);
        var (serialCode, serial, serialSpeed) = await runs[0];
        var (parallelCode, parallel, parallelSpeed) = await runs[1];

        Assert.Equal(ExitCode.Ok, serialCode);
        Assert.Equal(ExitCode.Ok, parallelCode);
        // A header, one line per fight in order, and the tally.
        Assert.Equal(52, serial.Length);
        for (var i = 1; i <= 50; i++) Assert.StartsWith($"fight {i}: winner ", serial[i]);
        Assert.StartsWith("player won ", serial[^1]);
        Assert.Equal(serial, parallel);
        Assert.Contains("over 1 thread", serialSpeed);
        Assert.Contains("over 8 threads", parallelSpeed);

        // A fight's seed comes from the run's seed and its place alone: the first ten end as they did among fifty,
        // and another run seed gives other fights.
        var (_, shorter, _) = await runs[2];
        Assert.Equal(serial[1..11], shorter[1..11]);
        var (_, reseeded, _) = await runs[3];
        Assert.NotEqual(serial[1..11], reseeded[1..11]);
    }
}
