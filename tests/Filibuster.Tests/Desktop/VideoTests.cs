/*
 * Checks when FfmpegVideoPlayer refuses to play, which ffmpeg it picks from PATH, and what
 * VideoInfo makes of ffmpeg's text and of a window's size. xUnit builds a new instance for each
 * case, so every case starts with its own temporary folder and empty log. The player tests get
 * their player from Player, call Play and, where the reason matters, read it from that log. The
 * VideoInfo tests are plain arithmetic and text, with no ffmpeg run: a 1280x720 picture in a
 * 640x480 window needs the larger scale, 480/720, giving 853.3x480, and 854x480 once even.
 */
using Filibuster.Desktop.Audio;
using Filibuster.Desktop.Device;
using Filibuster.Platform.Device;
using Filibuster.Tests.Platform;

namespace Filibuster.Tests.Desktop;

public sealed class VideoTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly MemoryLog log = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Never ready and does nothing when pumped, so no result here depends on the machine's sound.
    /// </summary>
    sealed class NoSound : ISoundtrackOutput
    {
        public bool Ready => false;
        public IAudioRenderer? Override { get; set; }
        public void Pump() { }
    }

    /// <summary>
    /// The lookup is handed over as a function, so a test can answer with null or a failing
    /// program, or throw if it is asked at all, without changing the process's PATH.
    /// </summary>
    FfmpegVideoPlayer Player(Func<string?> ffmpeg) => new(log, new NoSound(), () => { }, ffmpeg);

    // Every way a video cannot be shown returns false straight away, with a line in the log saying why; none throws.
    [Theory]
    [InlineData("missing file", "not found")]
    [InlineData("empty name", "not found")]
    [InlineData("no ffmpeg", "ffmpeg is not on PATH")]
    [InlineData("ffmpeg that fails", "no picture ffmpeg can read")]
    [InlineData("not a video", "no picture ffmpeg can read")]
    [InlineData("no window", "no window to show it in")]
    public void AVideoThatCannotPlayReturnsFalseAndSaysWhy(string situation, string logged)
    {
        var garbage = temp.File("clip.mp4");
        File.WriteAllText(garbage, "these bytes are not a video");
        var real = FfmpegVideoPlayer.FindFfmpeg();
        // The "or" belongs to the pattern: without ffmpeg both of these situations stop here, and
        // the other four go on.
        if (real == null && situation is "not a video" or "no window") return; // needs a real decoder to get that far
        // Each case breaks one thing and keeps the rest usable, so the logged reason can only be
        // its own. The two "not found" cases still name an ffmpeg, and "false" is the Unix program
        // that exits with a failure and prints nothing.
        var (file, ffmpeg) = situation switch
        {
            "missing file" => (temp.File("absent.mp4"), real ?? "ffmpeg"),
            "empty name" => ("", real ?? "ffmpeg"),
            "no ffmpeg" => ("introvideo.mp4", null),
            "ffmpeg that fails" => ("introvideo.mp4", "false"),
            "not a video" => (garbage, real),
            _ => ("introvideo.mp4", real),
        };

        Assert.False(Player(() => ffmpeg).Play(file));
        Assert.True(log.Contains(logged), $"log: {string.Join(" | ", log.Lines.Select(l => l.message))}");
        // A video that cannot play is an expected outcome, so its line must be logged below error
        // level.
        Assert.Empty(log.Errors);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheFfmpegChosenIsTheFirstOnPathThatCanRunAsAShellWouldPickIt()
    {
        string Dir(string name) { var d = temp.File(name); Directory.CreateDirectory(d); return d; }
        var notExecutable = Dir("a");
        File.WriteAllText(Path.Combine(notExecutable, "ffmpeg"), "#!/bin/sh\n");
        File.SetUnixFileMode(Path.Combine(notExecutable, "ffmpeg"), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var folderNamedFfmpeg = Dir("b");
        // A folder usually has its execute bits set, so looking at the mode alone would accept
        // this one.
        Directory.CreateDirectory(Path.Combine(folderNamedFfmpeg, "ffmpeg"));
        var working = Dir("c");
        File.WriteAllText(Path.Combine(working, "ffmpeg"), "#!/bin/sh\nexit 0\n");
        File.SetUnixFileMode(Path.Combine(working, "ffmpeg"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var later = Dir("d");
        // On Unix the copy keeps the execute bit, so this one could run too and only the order on
        // PATH rules it out.
        File.Copy(Path.Combine(working, "ffmpeg"), Path.Combine(later, "ffmpeg"));

        Assert.Equal(Path.Combine(working, "ffmpeg"), FfmpegVideoPlayer.FindOnPath("ffmpeg", string.Join(':', notExecutable, folderNamedFfmpeg, working, later)));
        Assert.Null(FfmpegVideoPlayer.FindOnPath("ffmpeg", string.Join(':', notExecutable, folderNamedFfmpeg)));
        Assert.Null(FfmpegVideoPlayer.FindOnPath("ffmpeg", null));
    }

    [Fact]
    public void SmokeRunsDoNotSitThroughVideos()
    {
        // Play has to return before it asks for ffmpeg, as this lookup throws when called.
        var player = Player(() => throw new InvalidOperationException("ffmpeg must not be looked for"));
        player.Enabled = false;
        Assert.False(player.Play("introvideo.mp4"));
    }

    [Theory]
    // ffmpeg's own description of a stream, as it prints it for "ffmpeg -i".
    [InlineData("  Stream #0:0[0x1](und): Video: h264 (High) (avc1 / 0x31637661), yuv420p(progressive), 1280x720 [SAR 1:1 DAR 16:9], 1204 kb/s, 30 fps, 30 tbr, 15360 tbn (default)\n  Stream #0:1[0x2](und): Audio: aac (LC), 48000 Hz, stereo, fltp, 128 kb/s (default)",
        1280, 720, 30.0, true)]
    [InlineData("  Stream #0:0: Video: vp9 (Profile 0), yuv420p(tv), 640x360, SAR 1:1 DAR 16:9, 23.98 tbr, 1k tbn", 640, 360, 23.98, false)]
    // A frame rate that makes no sense falls back to 30 rather than stalling or racing the picture.
    [InlineData("  Stream #0:0: Video: mjpeg, yuvj420p, 320x240, 90000 fps", 320, 240, 30.0, false)]
    public void TheStreamDescriptionGivesSizeRateAndSound(string output, int w, int h, double fps, bool sound)
    {
        // The first case also holds 0x1 and 0x31637661, which must not be read as sizes; the
        // second has no fps, so its 23.98 comes from tbr.
        var info = VideoInfo.Parse(output);
        Assert.Equal(new VideoInfo(w, h, fps, sound), info);
    }

    /// <summary>
    /// Without a video stream the result is null, not a VideoInfo of size zero.
    /// </summary>
    [Fact]
    public void AnAudioOnlyFileHasNoPicture() =>
        Assert.Null(VideoInfo.Parse("  Stream #0:0: Audio: mp3, 44100 Hz, stereo, fltp, 192 kb/s"));

    // The picture is decoded at the size that covers the window, never above its own, and even-sized.
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 640, 360, 640, 360)]
    [InlineData(1280, 720, 640, 480, 854, 480)]
    [InlineData(1280, 720, 1000, 300, 1000, 562)]
    [InlineData(1281, 721, 4000, 4000, 1280, 720)]
    public void TheDecodeSizeCoversTheWindow(int vw, int vh, int ww, int wh, int dw, int dh) =>
        Assert.Equal((dw, dh), new VideoInfo(vw, vh, 30, false).DecodeSize(ww, wh));
}
