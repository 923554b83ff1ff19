using System.Diagnostics;
using System.Net.Sockets;

namespace Filibuster.Tests.Platform;

/// <summary>Odd things to put where a file should be: pipes, sockets, folders nobody may write to.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public static class FileFixtures
{
    /// <summary>
    /// How often a store given this tries its put-off writes again: the game waits 2 s between tries, a test that
    /// waits for the try need not.
    /// </summary>
    public static readonly TimeSpan QuickRetry = TimeSpan.FromMilliseconds(100);

    /// <summary>Runs <paramref name="open"/>, failing the test when it has not returned within 20 s (it hung).</summary>
    public static T WithinLimit<T>(Func<T> open, string what)
    {
        var opening = Task.Run(open);
        Assert.True(opening.Wait(TimeSpan.FromSeconds(20)), $"{what} hung");
        return opening.Result;
    }

    /// <summary>Runs a system tool and gives its exit code (its output is dropped).</summary>
    public static int Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) { p.Kill(); return -1; }
        return p.ExitCode;
    }

    public static void MakeFifo(string path) => Assert.Equal(0, Run("mkfifo", path));

    /// <summary>A listening socket file at <paramref name="path"/>; disposing the socket leaves the file.</summary>
    public static Socket MakeSocket(string path)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(path));
        return socket;
    }

    static bool IsRoot => Filibuster.Platform.Storage.SafeFiles.CurrentUser == 0;

    /// <summary>
    /// No new file can be made in the folder, for root too (permissions do not stop root; the immutable flag does).
    /// Undo with <see cref="MakeWritable"/>.
    /// </summary>
    public static void MakeUnwritable(string folder)
    {
        if (IsRoot) Assert.Equal(0, Run("chattr", "+i", folder));
        else File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
    }

    public static void MakeWritable(string folder)
    {
        if (IsRoot) Run("chattr", "-i", folder);
        else File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
