/*
 * Checks the game's sound by listening to the samples: synthesised effects and music through
 * SoundLibrary, and the fighters' recorded lines through VoiceLines. SoundContentTests reads clips
 * from one library that SoundBankFixture fills before its first test, while tests of caching,
 * damage or failure build libraries and logs of their own. Clips are lazy: Get hands one out, and
 * the first read of Pcm makes or loads its samples, so the order of reads matters throughout.
 * VoiceLines keeps its clips and folder in static state, so the tests that reassign the folder sit
 * in the process-wide collection.
 */
using Filibuster.Content.Audio;
using Filibuster.Frontend;
using Filibuster.Platform;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.State;
using Filibuster.Tests.Platform;

namespace Filibuster.Tests.Content;

/// <summary>Every clip made once for the whole class: synthesis of the lot takes a few seconds.</summary>
public sealed class SoundBankFixture : IDisposable
{
    public SoundBankFixture()
    {
        Library = new SoundLibrary(null, Log);
        var warming = Library.Prewarm();
        // The game's one worker makes the clips in the catalogue's order, five seconds of synthesis one after another;
        // meanwhile the clips are made from the other end on a few more threads, and whichever comes first makes each.
        Parallel.ForEach(SoundCatalog.All.Reverse(), new ParallelOptions { MaxDegreeOfParallelism = 4 }, r => _ = Library.Get(r.Name).Pcm.Length);
        // Waiting for the worker means no test starts while clips are still being made, and the
        // shared log is complete by then.
        warming.Wait();
    }

    public MemoryLog Log { get; } = new();
    public SoundLibrary Library { get; }

    public void Dispose() { }
}

public class SoundContentTests(SoundBankFixture bank) : IClassFixture<SoundBankFixture>
{
    /// <summary>
    /// Lists the names the first theory runs on, one test case each. The fight loop is skipped
    /// because it resolves to the same clip object as SoundBank.background, and the theory compares
    /// each clip's own name with the name asked for.
    /// </summary>
    public static TheoryData<string> AllClips()
    {
        var data = new TheoryData<string>();
        foreach (var n in SoundBank.Names) data.Add(n);
        foreach (var n in MusicLibrary.Loops) if (n != MusicLibrary.fight) data.Add(n);
        data.Add(MusicLibrary.introSting);
        return data;
    }

    public static TheoryData<string> Loops() => new(MusicLibrary.Loops);

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Every_clip_exists_sounds_and_stays_below_full_scale(string name)
    {
        Assert.True(bank.Library.Has(name));
        var clip = bank.Library.Get(name);
        Assert.Equal(name, clip.name);
        Assert.Equal(44100, clip.frequency);
        Assert.True(clip.length > 0.1f, $"{name} lasts {clip.length} s");

        var data = clip.ToFloats();
        // Summed as double because a song has millions of samples, and a float total would lose
        // the small squares.
        double sum = 0;
        var peak = 0f;
        foreach (var v in data)
        {
            Assert.True(float.IsFinite(v));
            sum += v * v;
            peak = Math.Max(peak, Math.Abs(v));
        }
        // Channels are interleaved, so this is one average over all of them. The limit checked
        // next, 0.891, is 10^(-1/20); a clip mastered to -1.5 dBFS peaks near 0.841 and passes
        // with some room.
        var rms = Math.Sqrt(sum / data.Length);
        // Mastered to -1.5 dBFS: anything at or above -1 dBFS means the limiter was bypassed.
        Assert.True(peak < 0.891f, $"{name} peaks at {20 * Math.Log10(peak):F2} dBFS");
        Assert.True(peak > 0.5f, $"{name} peaks at only {peak}");
        // Peak alone would accept a single loud click in silence; the rms asks for energy over the
        // whole clip.
        Assert.True(rms > 0.01, $"{name} is nearly silent (rms {rms})");
        // The log belongs to the fixture, so an error logged while making one clip fails the cases
        // of the others too.
        Assert.Empty(bank.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Music_loops_last_half_a_minute_or_more_and_meet_at_the_seam(string name)
    {
        var clip = bank.Library.Get(name);
        // The seam arithmetic below steps by two, which is right only for interleaved stereo.
        Assert.Equal(2, clip.channels);
        Assert.InRange(clip.length, 30f, 60f);

        var d = clip.ToFloats();
        var frames = clip.samples;
        // The jump from the last frame back to the first must look like any other step of the music, not a click.
        var typical = 0.0;
        // Samples alternate left and right, so i - 2 is the same channel one frame earlier;
        // comparing with i - 1 would measure stereo width instead.
        for (var i = 2; i < d.Length; i++) typical += Math.Abs(d[i] - d[i - 2]);
        typical /= d.Length - 2;
        for (var c = 0; c < 2; c++)
        {
            // The last frame starts at (frames - 1) * 2. The limit is four typical steps but at
            // least 0.03, so quiet music is not held to a tiny one: a typical step of 0.005 allows
            // 0.03, and one of 0.02 allows 0.08.
            var seam = Math.Abs(d[c] - d[(frames - 1) * 2 + c]);
            Assert.True(seam < Math.Max(0.03, 4 * typical), $"{name} channel {c} jumps {seam:F4} at the seam (typical step {typical:F4})");
        }
    }

    [Fact]
    public void The_music_and_the_fight_background_are_one_clip_and_punches_are_distinct()
    {
        Assert.Same(bank.Library.Get(SoundBank.background), bank.Library.Get(MusicLibrary.fight));
        var punches = SoundBank.Punches.Select(bank.Library.Get).ToArray();
        Assert.Equal(3, punches.Length);
        // Compares the pairs 0-1, 0-2 and 1-2 once each.
        for (var i = 0; i < 3; i++)
            for (var j = i + 1; j < 3; j++)
                Assert.False(punches[i].Pcm.SequenceEqual(punches[j].Pcm), $"punch {i} and {j} are the same sound");
    }

    [Fact]
    public void An_unknown_name_plays_silence_and_says_so()
    {
        // A log of its own, because the error provoked here would break the tests that expect the
        // fixture's log to be empty.
        var log = new MemoryLog();
        var library = new SoundLibrary(null, log);
        var clip = library.Get("kazoo");
        Assert.True(clip.length > 0f);
        Assert.All(clip.ToFloats(), v => Assert.Equal(0f, v));
        // TryGet succeeds even for the unknown name, and the single error at the end shows that
        // asking twice is reported once.
        Assert.True(library.TryGet("kazoo", out _));
        Assert.True(log.Contains("kazoo", LogLevel.Error));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void The_cache_round_trips_and_is_read_instead_of_synthesising()
    {
        using var folder = new TempFolder();
        var first = new SoundLibrary(folder.Path, new MemoryLog());
        var made = first.Get(SoundBank.block);
        var recipe = SoundCatalog.Find(SoundBank.block)!;
        var file = Path.Combine(folder.Path, recipe.CacheKey + ".pcm");
        // Handed out is not made: the samples come when they are first read.
        Assert.False(made.isLoaded);
        Assert.False(File.Exists(file));
        // Reading Pcm makes the samples and writes the file before it returns, which is why the
        // file can be checked straight away.
        Assert.True(made.Pcm.Length > 0);
        Assert.True(File.Exists(file));

        // The next start learns the length from the file's header without reading the samples.
        var second = new SoundLibrary(folder.Path, new MemoryLog()).Get(SoundBank.block);
        Assert.Equal(made.length, second.length);
        Assert.False(second.isLoaded);
        Assert.True(second.Pcm.SequenceEqual(made.Pcm));

        // A valid file with other samples proves the second start reads the file rather than making the sound again.
        var marker = Enumerable.Repeat((short)1234, 500).ToArray();
        new PcmCache(folder.Path, new MemoryLog()).Save(recipe, marker);
        // Needs a new library, since the earlier ones already hold their samples. The 500 values
        // come back as 500 frames, so this clip has one channel.
        var third = new SoundLibrary(folder.Path, new MemoryLog());
        var read = third.Get(SoundBank.block);
        Assert.Equal(500, read.samples);
        Assert.All(read.ToFloats(), v => Assert.Equal(1234 / 32768f, v));
    }

    [Fact]
    public void A_songs_length_comes_from_its_score_without_making_it_and_matches_what_is_made()
    {
        var library = new SoundLibrary(null, new MemoryLog());
        var song = library.Get(MusicLibrary.ladder);
        var seconds = song.length;
        Assert.False(song.isLoaded);
        Assert.True(song.Pcm.Length > 0);
        // Exact equality, with no tolerance: the length announced beforehand must not move once
        // the samples exist.
        Assert.Equal(seconds, song.length);
        // The samples property counts frames, not values, so a stereo clip holds twice as many
        // values in Pcm.
        Assert.Equal(song.Pcm.Length, song.samples * song.channels);
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below; "stale" has no arm of its own and
    /// takes the default, as would any new name added only here.
    /// </summary>
    public static TheoryData<string> Damages() => new() { "flipped", "truncated", "garbage", "empty", "stale" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_cache_file_is_made_again_and_rewritten(string damage)
    {
        using var folder = new TempFolder();
        var recipe = SoundCatalog.Find(SoundBank.kardelWepSound)!;
        var fresh = new SoundLibrary(folder.Path, new MemoryLog()).Get(recipe.Name);
        Assert.True(fresh.Pcm.Length > 0);
        var file = Path.Combine(folder.Path, recipe.CacheKey + ".pcm");
        var good = File.ReadAllBytes(file);

        // Flipping a byte 101 from the end leaves the length and the start of the file intact, so
        // only a check of the content can notice it. The garbage bytes wrap at 256: i = 37 gives
        // 259, stored as 3.
        var bad = damage switch
        {
            "flipped" => Flip(good, good.Length - 101),
            "truncated" => good[..(good.Length / 2)],
            "garbage" => Enumerable.Range(0, 300).Select(i => (byte)(i * 7)).ToArray(),
            "empty" => Array.Empty<byte>(),
            // The same file claiming to come from another recipe version.
            _ => Flip(good, 24),
        };
        File.WriteAllBytes(file, bad);

        var log = new MemoryLog();
        var again = new SoundLibrary(folder.Path, log).Get(recipe.Name);
        // Reading Pcm has to come before the file is compared, because that read is what makes the
        // sound again. The rewritten file must match byte for byte, so nothing that varies between
        // runs may go into it.
        Assert.True(again.Pcm.SequenceEqual(fresh.Pcm));
        Assert.True(log.Contains("making 'kardelWepSound' again", LogLevel.Warning), string.Join("\n", log.Lines));
        Assert.Equal(good, File.ReadAllBytes(file));
    }

    /// <summary>
    /// Works on a copy, since the caller still needs the good bytes for its last comparison. XOR
    /// with a non-zero value changes the byte whatever it held: 0x00 becomes 0x5A and 0x5A becomes
    /// 0x00.
    /// </summary>
    static byte[] Flip(byte[] source, int at)
    {
        var copy = (byte[])source.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_still_gives_the_sound()
    {
        using var folder = new TempFolder();
        // A file where the folder should be: every write fails.
        var blocked = folder.File("blocked");
        File.WriteAllText(blocked, "not a folder");
        var log = new MemoryLog();
        var clip = new SoundLibrary(blocked, log).Get(SoundBank.punch2);
        // The failed write costs only a warning; the samples equal those of the fixture's library.
        Assert.True(clip.Pcm.SequenceEqual(bank.Library.Get(SoundBank.punch2).Pcm));
        Assert.True(log.Contains("cannot write", LogLevel.Warning));
    }

    [Fact]
    public void Synthesis_is_deterministic_across_libraries_and_threads()
    {
        var a = new SoundLibrary(null, null);
        var clips = new AudioClip[4];
        // Each iteration has its own library, so the sound is really made four times, and writes
        // only its own array slot, so no lock is needed.
        Parallel.For(0, clips.Length, i => _ = (clips[i] = new SoundLibrary(null, null).Get(SoundBank.broke)).Pcm.Length);
        var reference = a.Get(SoundBank.broke);
        foreach (var c in clips) Assert.True(c.Pcm.SequenceEqual(reference.Pcm));
    }

    /// <summary>
    /// Middle C, c4, is 60 and an octave is 12 semitones: f#3 is 60 - 12 + 6 = 54. In bb4 the first
    /// b is the note and the second the flat, one below b4.
    /// </summary>
    [Theory]
    [InlineData("c4", 60)]
    [InlineData("b4", 71)]
    [InlineData("bb4", 70)]
    [InlineData("f#3", 54)]
    [InlineData("eb5", 75)]
    [InlineData("a4", 69)]
    [InlineData("c#6", 85)]
    public void Note_names_read_as_the_band_expects(string name, int midi) => Assert.Equal(midi, Arranger.Pitch(name));
}

public class VoiceLineTests
{
    /// <summary>
    /// Pins the names and order of the enum's values, compared at the end of the test below.
    /// </summary>
    static readonly string[] Kinds = { "start", "win", "lose" };

    [Fact]
    public void Every_fighter_has_three_lines_that_decode_to_speech()
    {
        Assert.Equal(22, VoiceLines.Count);
        var log = new MemoryLog();
        for (var i = 0; i < VoiceLines.Count; i++)
            foreach (var kind in Enum.GetValues<VoiceLines.Kind>())
            {
                var path = Path.Combine(VoiceLines.Folder, VoiceLines.FileName(i, kind));
                Assert.True(File.Exists(path), $"{path} is missing");
                var clip = VoiceLines.Load(path, log);
                Assert.NotNull(clip);
                Assert.InRange(clip.length, 1.5f, 6f);
                var peak = 0f;
                foreach (var v in clip.ToFloats()) peak = Math.Max(peak, Math.Abs(v));
                Assert.True(peak > 0.2f, $"{path} is nearly silent");
            }
        Assert.Empty(log.Errors);
        Assert.Equal(Kinds, Enum.GetNames<VoiceLines.Kind>());
    }

    [Fact]
    public void Lines_are_kept_once_decoded_and_name_the_fighter()
    {
        var first = VoiceLines.Win(12);
        Assert.Same(first, VoiceLines.Win(12));
        Assert.Equal("Trevane_win", first.name);
        Assert.NotSame(VoiceLines.Start(12), VoiceLines.Lose(12));
    }
}

/// <summary>Points the game's voice folder elsewhere for a moment, which every fight would hear: alone.</summary>
[Collection(ProcessWide.Name)]
public class VoiceFolderTests
{
    // sound setting -> whether the screen before the fight decodes the picks' lines
    [Theory]
    [InlineData("ON", true)]
    [InlineData("OFF", false)]
    public void The_screen_before_a_fight_decodes_the_picked_fighters_lines_and_no_others(string sound, bool decodes)
    {
        // Assigning the folder to itself matters only for what its setter does; the checks below
        // need lines touched by other tests not to count as ready.
        VoiceLines.Folder = VoiceLines.Folder;
        var first = VoiceLines.Start(4);
        var host = new HeadlessHost();
        host.Store.SetString(Keys.SoundOFFON, sound);
        FightRequest.WriteNormal(host.Store, 4, 9, 0);
        host.Register(SceneNames.ChooseBackground, () => new GameObject("Canvas").AddComponent<FightPreparation>()).Load(SceneNames.ChooseBackground);
        host.Step(2);
        // The opponent changes from 9 to 11 while the screen is up, so it must notice the new pick
        // and not only those it opened with.
        host.Store.SetInt(Keys.FighterOponent, 11);
        host.Step(2);

        bool Ready(int i) => Enum.GetValues<VoiceLines.Kind>().All(k => VoiceLines.IsReady(i, k));
        // Decoding runs in the background, so the test polls for up to 20 seconds. With sound off
        // there is no event to wait for; the short sleep gives an unwanted decode time to show
        // itself.
        if (decodes) Assert.True(SpinWait.SpinUntil(() => Ready(4) && Ready(9) && Ready(11), TimeSpan.FromSeconds(20)));
        else Thread.Sleep(200);
        // With sound on, three fighters with three lines each are ready and the rest are not; with
        // it off, none is.
        for (var i = 0; i < VoiceLines.Count; i++)
            foreach (var kind in Enum.GetValues<VoiceLines.Kind>())
                Assert.Equal(decodes && i is 4 or 9 or 11, VoiceLines.IsReady(i, kind));
        // Decoding ahead fills the clip already handed out instead of replacing it.
        Assert.Same(first, VoiceLines.Start(4));
    }

    [Fact]
    public void A_missing_or_broken_file_and_a_bad_index_stay_quiet_without_crashing()
    {
        var original = VoiceLines.Folder;
        using var folder = new TempFolder();
        try
        {
            // Only the win file is written, so the two loads below cover a broken file and a
            // missing one, each logging one error.
            File.WriteAllText(folder.File(VoiceLines.FileName(0, VoiceLines.Kind.win)), "this is not an ogg stream");
            VoiceLines.Folder = folder.Path;
            var log = new MemoryLog();
            Assert.Null(VoiceLines.Load(folder.File(VoiceLines.FileName(0, VoiceLines.Kind.win)), log));
            Assert.Null(VoiceLines.Load(folder.File(VoiceLines.FileName(0, VoiceLines.Kind.lose)), log));
            Assert.Equal(2, log.Errors.Count());

            // Indexes run from 0 to 21, so -1 and 22 lie just outside either end.
            foreach (var clip in new[] { VoiceLines.Win(0), VoiceLines.Lose(0), VoiceLines.Start(-1), VoiceLines.Win(22) })
            {
                Assert.True(clip.length > 0f);
                Assert.All(clip.ToFloats(), v => Assert.Equal(0f, v));
            }
        }
        finally
        {
            // The folder is static, so it must be restored even when an assertion fails; this also
            // happens before the temporary folder is disposed.
            VoiceLines.Folder = original;
        }
    }
}
