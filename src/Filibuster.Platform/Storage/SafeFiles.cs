using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Filibuster.Platform.Storage;

/// <summary>What sits at a path, seen without opening it.</summary>
public enum EntryKind { Missing, File, Directory, Link, Fifo, Socket, Device, Other }

/// <summary>A path's kind, owner, permission bits and size (owner and mode are 0 where the system has none).</summary>
public readonly record struct EntryInfo(EntryKind Kind, uint Owner, UnixFileMode Mode, long Size);

/// <summary>How <see cref="SafeFiles.OpenRegular"/> treats a missing file.</summary>
public enum CreateMode { Never, CreateNew, OpenOrCreate, Truncate }

/// <summary>
/// The file handling every store in the data folder shares: looking at a path without following it or blocking on it,
/// opening only regular files (a named pipe or a device would hang the open or the read), moving a damaged file and
/// its side files aside whatever they are, and folders only the user can enter. Nothing here throws for a bad path.
/// </summary>
public static partial class SafeFiles
{
    /// <summary>The permission bits of files the game creates: the user's alone.</summary>
    public const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>The permission bits of folders the game creates.</summary>
    public const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    const UnixFileMode GroupOrOther = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
                                      UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    [System.Runtime.Versioning.SupportedOSPlatformGuard("linux")]
    static bool Native => OperatingSystem.IsLinux();

    /// <summary>The user this process runs as; null where the system has no such number.</summary>
    public static uint? CurrentUser => Native ? geteuid() : null;

    /// <summary>"a folder", "a named pipe"...: for log lines.</summary>
    public static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Missing => "nothing",
        EntryKind.File => "a file",
        EntryKind.Directory => "a folder",
        EntryKind.Link => "a symbolic link",
        EntryKind.Fifo => "a named pipe",
        EntryKind.Socket => "a socket",
        EntryKind.Device => "a device",
        _ => "something that is not a file",
    };

    // ---------------------------------------------------------------- looking

    /// <summary>What is at <paramref name="path"/>; a link is reported as a link unless <paramref name="followLinks"/>.</summary>
    public static EntryInfo Inspect(string path, bool followLinks = false)
    {
        if (Native)
        {
            try { return NativeInspect(-100 /* AT_FDCWD */, path, followLinks ? 0 : AtSymlinkNoFollow); }
            catch (EntryPointNotFoundException) { }
        }
        return ManagedInspect(path, followLinks);
    }

    static EntryInfo ManagedInspect(string path, bool followLinks)
    {
        try
        {
            FileSystemInfo info = new FileInfo(path);
            if (!info.Exists) info = new DirectoryInfo(path);
            if (!info.Exists && info.LinkTarget == null) return new EntryInfo(EntryKind.Missing, 0, 0, 0);
            if (info.LinkTarget != null)
            {
                if (!followLinks) return new EntryInfo(EntryKind.Link, 0, 0, 0);
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target == null || !target.Exists) return new EntryInfo(EntryKind.Missing, 0, 0, 0);
                info = target;
            }
            return info is DirectoryInfo
                ? new EntryInfo(EntryKind.Directory, 0, 0, 0)
                : new EntryInfo(EntryKind.File, 0, 0, ((FileInfo)info).Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new EntryInfo(EntryKind.Missing, 0, 0, 0);
        }
    }

    const int AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;

    static unsafe EntryInfo NativeInspect(int dirFd, string path, int flags)
    {
        // statx's record is the same on every architecture, unlike stat's.
        var buffer = stackalloc byte[256];
        const uint mask = 0x1 | 0x2 | 0x8 | 0x200; // type, mode, uid, size
        if (statx(dirFd, path, flags, mask, buffer) != 0) return new EntryInfo(EntryKind.Missing, 0, 0, 0);
        var owner = *(uint*)(buffer + 20);
        var mode = *(ushort*)(buffer + 28);
        var size = *(long*)(buffer + 40);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => EntryKind.File,
            0x4000 => EntryKind.Directory,
            0xA000 => EntryKind.Link,
            0x1000 => EntryKind.Fifo,
            0xC000 => EntryKind.Socket,
            0x2000 or 0x6000 => EntryKind.Device,
            _ => EntryKind.Other,
        };
        return new EntryInfo(kind, owner, (UnixFileMode)(mode & 0xFFF), size);
    }

    // ---------------------------------------------------------------- opening

    /// <summary>
    /// Opens a regular file and nothing else, without waiting on it: a named pipe, a socket, a device or a folder is
    /// refused, and so is a symbolic link unless <paramref name="followLinks"/>. A file it creates is the user's alone.
    /// Returns null with the reason when the file cannot be opened.
    /// </summary>
    public static FileStream? OpenRegular(string path, FileAccess access, CreateMode create, bool followLinks, out string? problem)
    {
        problem = null;
        try
        {
            if (!Native) return ManagedOpen(path, access, create, followLinks, out problem);
            var flags = (access switch { FileAccess.Read => 0, FileAccess.Write => 1, _ => 2 }) | ONonBlock | OCloexec;
            if (!followLinks) flags |= ONoFollow;
            flags |= create switch
            {
                CreateMode.CreateNew => OCreat | OExcl,
                CreateMode.OpenOrCreate => OCreat,
                CreateMode.Truncate => OCreat | OTrunc,
                _ => 0,
            };
            // O_TRUNC on a named pipe or device is harmless, but look first so nothing is truncated through a swap.
            if (create == CreateMode.Truncate)
            {
                var before = Inspect(path, followLinks);
                if (before.Kind is not (EntryKind.Missing or EntryKind.File)) { problem = $"{Describe(before.Kind)} is in its place"; return null; }
            }
            var fd = open(path, flags, (uint)PrivateFile);
            if (fd < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                var there = Inspect(path, followLinks).Kind;
                problem = there is not (EntryKind.Missing or EntryKind.File) && errno != 40 ? $"{Describe(there)} is in its place" : errno switch
                {
                    40 => "it is a symbolic link",       // ELOOP, from O_NOFOLLOW
                    2 => "it does not exist",
                    17 => "it already exists",
                    21 => "a folder is in its place",
                    13 or 1 => "permission denied",
                    30 => "the file system is read-only",
                    _ => $"error {errno.ToString(CultureInfo.InvariantCulture)}",
                };
                return null;
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            var info = NativeInspect(fd, "", AtEmptyPath);
            if (info.Kind != EntryKind.File)
            {
                handle.Dispose();
                problem = $"{Describe(info.Kind)} is in its place";
                return null;
            }
            return new FileStream(handle, access, 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or EntryPointNotFoundException)
        {
            problem = e.Message;
            return null;
        }
    }

    static FileStream? ManagedOpen(string path, FileAccess access, CreateMode create, bool followLinks, out string? problem)
    {
        var info = Inspect(path, followLinks);
        if (info.Kind is not (EntryKind.Missing or EntryKind.File)) { problem = $"{Describe(info.Kind)} is in its place"; return null; }
        problem = null;
        var mode = create switch
        {
            CreateMode.CreateNew => FileMode.CreateNew,
            CreateMode.OpenOrCreate => FileMode.OpenOrCreate,
            CreateMode.Truncate => FileMode.Create,
            _ => FileMode.Open,
        };
        return new FileStream(path, mode, access, FileShare.ReadWrite | FileShare.Delete);
    }

    /// <summary>Removes group and other permissions from a file or folder the user owns; a no-op elsewhere.</summary>
    public static void MakePrivate(string path, bool folder)
    {
        if (!Native) return;
        var info = Inspect(path);
        if (info.Kind != (folder ? EntryKind.Directory : EntryKind.File) || info.Owner != CurrentUser) return;
        if ((info.Mode & GroupOrOther) == 0) return;
        try { File.SetUnixFileMode(path, info.Mode & ~GroupOrOther); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // ---------------------------------------------------------------- folders

    /// <summary>
    /// Makes a folder only the user can enter, or checks an existing one is such a folder: a real folder (no link),
    /// owned by the user, closed to everyone else. Parents it has to create are private too. The problem, or null.
    /// </summary>
    public static string? EnsurePrivateFolder(string path)
    {
        try
        {
            var before = Inspect(path);
            if (before.Kind == EntryKind.Missing)
            {
                var parent = System.IO.Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(parent) && Inspect(parent, followLinks: true).Kind == EntryKind.Missing)
                {
                    if (Native) Directory.CreateDirectory(parent, PrivateFolder);
                    else Directory.CreateDirectory(parent);
                }
                if (Native)
                {
                    if (mkdir(path, (uint)PrivateFolder) != 0 && Marshal.GetLastPInvokeError() != 17 /* EEXIST: checked below */)
                        return $"it cannot be created (error {Marshal.GetLastPInvokeError().ToString(CultureInfo.InvariantCulture)})";
                }
                else
                {
                    Directory.CreateDirectory(path);
                }
            }
            var info = Inspect(path);
            if (info.Kind != EntryKind.Directory) return $"{Describe(info.Kind)} is in its place";
            if (!Native) return null;
            if (info.Owner != CurrentUser) return $"it belongs to another user (uid {info.Owner.ToString(CultureInfo.InvariantCulture)})";
            if ((info.Mode & GroupOrOther) != 0) return "other users can reach it";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Whether files can be made in <paramref name="folder"/>: creates and removes a probe file of a fresh name, which
    /// never follows a link nor opens anything that was already there. The problem, or null.
    /// </summary>
    public static string? ProbeWritable(string folder)
    {
        var probe = System.IO.Path.Combine(folder, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
        using (var stream = OpenRegular(probe, FileAccess.Write, CreateMode.CreateNew, followLinks: false, out var problem))
        {
            if (stream == null) return problem;
        }
        try { File.Delete(probe); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    // ---------------------------------------------------------------- moving aside

    /// <summary>
    /// Renames <paramref name="path"/> and each <c>path + suffix</c> that exists, whatever they are (file, folder, pipe,
    /// link), to <c>path.damaged-YYYYMMDD-HHMMSS</c> (plus the suffix), a free name; their contents are kept for
    /// inspection. Returns the new name of <paramref name="path"/>, or null with the reason when a rename failed.
    /// </summary>
    public static string? MoveAside(string path, IReadOnlyList<string> suffixes, out string? problem)
    {
        problem = null;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var n = 2; Taken(target, suffixes); n++) target = $"{path}.damaged-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        if (!Rename(path, target, out problem)) return null;
        foreach (var suffix in suffixes)
            if (!Rename(path + suffix, target + suffix, out problem)) return null;
        return target;
    }

    static bool Taken(string target, IReadOnlyList<string> suffixes)
    {
        if (Inspect(target).Kind != EntryKind.Missing) return true;
        foreach (var suffix in suffixes)
            if (Inspect(target + suffix).Kind != EntryKind.Missing) return true;
        return false;
    }

    /// <summary>Renames whatever is at <paramref name="from"/>; true when there was nothing to rename.</summary>
    static bool Rename(string from, string to, out string? problem)
    {
        problem = null;
        var kind = Inspect(from).Kind;
        if (kind == EntryKind.Missing) return true;
        try
        {
            if (Native)
            {
                if (rename(from, to) == 0) return true;
                problem = $"renaming {from} failed (error {Marshal.GetLastPInvokeError().ToString(CultureInfo.InvariantCulture)})";
                return false;
            }
            if (kind == EntryKind.Directory) Directory.Move(from, to);
            else File.Move(from, to);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException)
        {
            problem = e.Message;
            return false;
        }
    }

    // ---------------------------------------------------------------- the system

    const int OCreat = 0x40, OExcl = 0x80, OTrunc = 0x200, ONonBlock = 0x800, OCloexec = 0x80000;
    // The one flag here whose number differs between Linux architectures.
    static readonly int ONoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, uint mode);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int statx(int dirFd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int rename(string from, string to);

    [LibraryImport("libc", EntryPoint = "mkdir", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkdir(string path, uint mode);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint geteuid();

    [LibraryImport("libc", EntryPoint = "access", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int access(string path, int mode);

    /// <summary>
    /// The first <paramref name="name"/> on <paramref name="path"/> that can be run, as a shell finds it: a file of that
    /// name that is a folder or lacks execute permission is passed over for a later one. Empty entries (which a shell
    /// reads as the current folder) are skipped, so nothing is run from wherever the game was started. A full path.
    /// </summary>
    public static string? FindOnPath(string name, string? path)
    {
        foreach (var dir in (path ?? "").Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = System.IO.Path.Combine(dir, name);
            if (IsExecutable(candidate)) return System.IO.Path.GetFullPath(candidate);
        }
        return null;
    }

    /// <summary>Whether the user may run the file at <paramref name="path"/> (a regular file with execute permission for them).</summary>
    public static bool IsExecutable(string path)
    {
        if (Inspect(path, followLinks: true).Kind != EntryKind.File) return false;
        if (!Native) return OperatingSystem.IsWindows() || (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
        try { return access(path, 1 /* X_OK */) == 0; }
        catch (EntryPointNotFoundException) { return false; }
    }
}
