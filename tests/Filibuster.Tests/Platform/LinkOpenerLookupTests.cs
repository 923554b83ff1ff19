using Filibuster.Platform.Device;

namespace Filibuster.Tests.Platform;

/// <summary>The desktop opener is found on PATH only: a program of its name in the folder the game was started from is never run.</summary>
[Collection(ProcessWide.Name)] // changes the current folder
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LinkOpenerLookupTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly string before = Directory.GetCurrentDirectory();

    public void Dispose()
    {
        Directory.SetCurrentDirectory(before);
        temp.Dispose();
    }

    [Fact]
    public void An_opener_planted_in_the_current_folder_is_not_run()
    {
        const string name = "filibuster-planted-opener";
        var marker = temp.File("ran");
        var planted = temp.File(name);
        File.WriteAllText(planted, $"#!/bin/sh\ntouch '{marker}'\n");
        File.SetUnixFileMode(planted, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.SetCurrentDirectory(temp.Path);
        var log = new MemoryLog();

        var links = new LinkOpener(["https://filibuster.example/"], log, opener: name);

        Assert.False(links.Open("https://filibuster.example/"));
        Thread.Sleep(300);
        Assert.False(File.Exists(marker), "the opener in the current folder was run");
        Assert.True(log.Contains("is not on PATH", LogLevel.Warning));
    }
}
