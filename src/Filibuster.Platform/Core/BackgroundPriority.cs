using System.Runtime.InteropServices;

namespace Filibuster.Platform.Core;

/// <summary>
/// Lowers the calling thread's scheduling priority, for work made ahead of its screen (sound synthesis, decoding)
/// that must not slow the window's thread or the start-up. .NET keeps <see cref="Thread.Priority"/> on Linux without
/// telling the kernel, so there the thread's nice value is raised as well (on Linux it is per thread). Only for
/// threads of their own (long-running tasks), never pool threads, which would keep the lower priority.
/// </summary>
public static partial class BackgroundPriority
{
    /// <summary>The nice value given: well below normal, still running whenever a core is free.</summary>
    public const int Nice = 10;

    public static void LowerThisThread()
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // PRIO_PROCESS with a thread id names that one thread.
            _ = setpriority(0, (uint)gettid(), Nice);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int setpriority(int which, uint who, int prio);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int gettid();
}
