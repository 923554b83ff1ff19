/*
 * Checks SafeFiles against real entries in a temporary folder: what it reports about a path, what
 * it opens or refuses, how it moves a file aside with its side files, and which modes new folders
 * and files get. The kind-driven test lets Make put one entry at the path At, then inspects and
 * opens it without following links and again with. The temp folder and the socket belong to the
 * test instance, which xunit builds anew for each test case and disposes afterwards.
 */
using Filibuster.Platform.Storage;

namespace Filibuster.Tests.Platform;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SafeFilesTests : IDisposable
{
    readonly TempFolder temp = new();
    /// <summary>
    /// Kept in a field because the socket must stay open after Make returns; it stays null for the
    /// other kinds.
    /// </summary>
    System.Net.Sockets.Socket? socket;

    public void Dispose()
    {
        socket?.Dispose();
        temp.Dispose();
    }

    string At => temp.File("thing");

    void Make(string kind)
    {
        // A kind without a case, such as "missing", creates nothing and leaves At absent.
        switch (kind)
        {
            case "file": File.WriteAllText(At, "content"); break;
            case "folder": Directory.CreateDirectory(At); break;
            case "named pipe": FileFixtures.MakeFifo(At); break;
            case "socket": socket = FileFixtures.MakeSocket(At); break;
            case "link to a file": File.WriteAllText(temp.File("target"), "content"); File.CreateSymbolicLink(At, temp.File("target")); break;
            // Reading this device yields zero bytes without end, so a reader that waits for the
            // end would never finish.
            case "link to a device": File.CreateSymbolicLink(At, "/dev/zero"); break;
        }
    }

    // What is at the path, seen without and with following links, and whether it opens (null) or why not.
    public static TheoryData<string, EntryKind, EntryKind, string?, string?> Kinds => new()
    {
        { "missing", EntryKind.Missing, EntryKind.Missing, "does not exist", "does not exist" },
        { "file", EntryKind.File, EntryKind.File, null, null },
        { "folder", EntryKind.Directory, EntryKind.Directory, "a folder", "a folder" },
        { "named pipe", EntryKind.Fifo, EntryKind.Fifo, "a named pipe", "a named pipe" },
        { "socket", EntryKind.Socket, EntryKind.Socket, "a socket", "a socket" },
        { "link to a file", EntryKind.Link, EntryKind.File, "a symbolic link", null },
        { "link to a device", EntryKind.Link, EntryKind.Device, "a symbolic link", "a device" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void OnlyARegularFileOpensAndNothingBlocks(string kind, EntryKind seen, EntryKind followed, string? refusedPlain, string? refusedFollowing)
    {
        Make(kind);
        Assert.Equal(seen, SafeFiles.Inspect(At).Kind);
        Assert.Equal(followed, SafeFiles.Inspect(At, followLinks: true).Kind);
        // The same entry is opened twice. For "link to a file" the first round must be refused as
        // a symbolic link, while the second must open and read the target's text.
        foreach (var (follow, refused) in new[] { (false, refusedPlain), (true, refusedFollowing) })
        {
            // A plain open of a named pipe for reading waits for a writer, so the call goes
            // through WithinLimit. The tuple carries the reason out of the lambda next to the
            // stream.
            var (opened, problem) = FileFixtures.WithinLimit(() => (SafeFiles.OpenRegular(At, FileAccess.Read, CreateMode.Never, follow, out var why), why), $"opening {kind}");
            using var stream = opened;
            if (refused == null)
            {
                Assert.NotNull(stream);
                Assert.Equal("content", new StreamReader(stream).ReadToEnd());
            }
            else
            {
                Assert.Null(stream);
                Assert.Contains(refused, problem);
            }
        }
    }

    [Fact]
    public void MovingAsideTakesTheFileAndEverySideFileWhateverTheyAre()
    {
        var main = temp.File("game.db");
        File.WriteAllText(main, "main");
        Directory.CreateDirectory(main + "-wal");
        FileFixtures.MakeFifo(main + "-shm");

        var target = SafeFiles.MoveAside(main, ["-wal", "-shm", "-journal"], out var problem);

        Assert.Null(problem);
        Assert.Matches(@"game\.db\.damaged-\d{8}-\d{6}$", target);
        Assert.Equal("main", File.ReadAllText(target!));
        Assert.Equal(EntryKind.Directory, SafeFiles.Inspect(target + "-wal").Kind);
        Assert.Equal(EntryKind.Fifo, SafeFiles.Inspect(target + "-shm").Kind);
        // No journal was made beforehand, so an absent side file must neither cause a problem nor
        // appear at the target.
        Assert.Equal(EntryKind.Missing, SafeFiles.Inspect(target + "-journal").Kind);
        Assert.Single(Directory.GetFileSystemEntries(temp.Path, "game.db*"), p => p == target);
        // A second damaged file the same second gets a name of its own.
        File.WriteAllText(main, "again");
        Assert.NotEqual(target, SafeFiles.MoveAside(main, ["-wal"], out _));
    }

    [Fact]
    public void APrivateFolderIsMadeForTheUserAloneAndAFileIsMadeOnlyOnce()
    {
        var folder = temp.File(Path.Combine("new", "inner"));
        Assert.Null(SafeFiles.EnsurePrivateFolder(folder));
        Assert.Equal(SafeFiles.PrivateFolder, File.GetUnixFileMode(folder));
        // Repeating the call on the folder just made must succeed too.
        Assert.Null(SafeFiles.EnsurePrivateFolder(folder));

        var file = Path.Combine(folder, "made.db");
        using (var made = SafeFiles.OpenRegular(file, FileAccess.Write, CreateMode.CreateNew, followLinks: false, out _)) Assert.NotNull(made);
        Assert.Equal(SafeFiles.PrivateFile, File.GetUnixFileMode(file));
        // The file from the step above still exists, so CreateNew has to give null and a reason
        // instead of opening it.
        Assert.Null(SafeFiles.OpenRegular(file, FileAccess.Write, CreateMode.CreateNew, followLinks: false, out var problem));
        Assert.Contains("already exists", problem);
    }
}
