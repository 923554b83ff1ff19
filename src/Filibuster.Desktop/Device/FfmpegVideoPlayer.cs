using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Filibuster.Desktop.Audio;
using Filibuster.Platform.Device;
using Filibuster.Platform.Storage;
using Raylib_cs;

namespace Filibuster.Desktop.Device;

/// <summary>What ffmpeg says about a file: picture size, frame rate and whether it has sound.</summary>
internal readonly record struct VideoInfo(int Width, int Height, double FramesPerSecond, bool HasAudio)
{
    /// <summary>Reads ffmpeg's stream description (its standard error for <c>ffmpeg -i file</c>); null when it names no video stream.</summary>
    public static VideoInfo? Parse(string ffmpegOutput)
    {
        var video = Regex.Match(ffmpegOutput, @"Stream #\S+.*?: Video: (?<rest>[^\n]*)");
        if (!video.Success) return null;
        var rest = video.Groups["rest"].Value;
        var size = Regex.Match(rest, @"(?<![0-9])(?<w>[1-9][0-9]{1,4})x(?<h>[1-9][0-9]{1,4})(?![0-9])");
        if (!size.Success) return null;
        var fpsMatch = Regex.Match(rest, @"(?<fps>[0-9]+(?:\.[0-9]+)?) fps");
        if (!fpsMatch.Success) fpsMatch = Regex.Match(rest, @"(?<fps>[0-9]+(?:\.[0-9]+)?) tbr");
        var fps = fpsMatch.Success ? double.Parse(fpsMatch.Groups["fps"].Value, CultureInfo.InvariantCulture) : 0;
        if (!(fps > 0 && fps <= 240)) fps = 30;
        var hasAudio = Regex.IsMatch(ffmpegOutput, @"Stream #\S+.*?: Audio: ");
        return new VideoInfo(
            int.Parse(size.Groups["w"].Value, CultureInfo.InvariantCulture),
            int.Parse(size.Groups["h"].Value, CultureInfo.InvariantCulture),
            fps, hasAudio);
    }

    /// <summary>The decode size for a window: the picture scaled to cover it, no larger than the source, even-sized for ffmpeg.</summary>
    public (int w, int h) DecodeSize(int windowW, int windowH)
    {
        var scale = Math.Min(1.0, Math.Max((double)windowW / Width, (double)windowH / Height));
        var w = Math.Max(2, (int)Math.Round(Width * scale / 2) * 2);
        var h = Math.Max(2, (int)Math.Round(Height * scale / 2) * 2);
        return (w, h);
    }
}

/// <summary>
/// Plays a video full-window with the <c>ffmpeg</c> program: one process decodes the picture to raw RGBA, another the
/// sound to 48 kHz stereo for the game's output stream. The game waits in this player's own loop until the video
/// ends, Esc skips it or the window is closed. Without ffmpeg or the file it returns false at once.
/// </summary>
internal sealed unsafe class FfmpegVideoPlayer : IVideoPlayer
{
    readonly IDiagnosticLog log;
    readonly ISoundtrackOutput audio;
    readonly Action afterPlayback;
    readonly Func<string?> findFfmpeg;

    /// <param name="findFfmpeg">Finds the decoder program, or null when there is none; <see cref="FindFfmpeg"/> unless given.</param>
    public FfmpegVideoPlayer(IDiagnosticLog log, ISoundtrackOutput audio, Action afterPlayback, Func<string?>? findFfmpeg = null)
    {
        this.log = log;
        this.audio = audio;
        this.afterPlayback = afterPlayback;
        this.findFfmpeg = findFfmpeg ?? FindFfmpeg;
    }

    /// <summary>Smoke runs do not sit through videos.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The ffmpeg program on PATH, or null.</summary>
    public static string? FindFfmpeg() => FindOnPath(OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg", Environment.GetEnvironmentVariable("PATH"));

    /// <summary>The first runnable <paramref name="name"/> on <paramref name="path"/>, as <see cref="SafeFiles.FindOnPath"/> finds it.</summary>
    internal static string? FindOnPath(string name, string? path) => SafeFiles.FindOnPath(name, path);

    public bool Play(string file)
    {
        if (!Enabled) { log.Info($"video '{file}' skipped in smoke mode"); return false; }
        var path = ResolveFile(file);
        if (path == null) { log.Warn($"video '{file}' not found; skipped"); return false; }
        var ffmpeg = findFfmpeg();
        if (ffmpeg == null) { log.Warn($"video '{file}' skipped: ffmpeg is not on PATH"); return false; }
        try { return PlayWith(ffmpeg, path); }
        catch (Exception e)
        {
            log.Error($"video '{file}' failed: {e.Message}");
            return false;
        }
        finally
        {
            audio.Override = null;
            afterPlayback();
        }
    }

    static string? ResolveFile(string file)
    {
        if (string.IsNullOrWhiteSpace(file)) return null;
        if (File.Exists(file)) return Path.GetFullPath(file);
        return Path.IsPathRooted(file) ? null : Assets.Find(file);
    }

    bool PlayWith(string ffmpeg, string path)
    {
        var info = Probe(ffmpeg, path);
        if (info == null) { log.Warn($"video '{path}' has no picture ffmpeg can read; skipped"); return false; }
        if (!Raylib.IsWindowReady()) { log.Warn($"video '{path}' skipped: no window to show it in"); return false; }
        var (w, h) = info.Value.DecodeSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

        using var video = StartDecoder(ffmpeg, "-v", "error", "-nostdin", "-i", path, "-an", "-f", "rawvideo", "-pix_fmt", "rgba",
            "-vf", $"scale={w}:{h}", "pipe:1");
        var frames = new FrameReader(video.StandardOutput.BaseStream, w * h * 4);
        var sound = info.Value.HasAudio && audio.Ready
            ? new SoundReader(StartDecoder(ffmpeg, "-v", "error", "-nostdin", "-i", path, "-vn", "-f", "s16le", "-ac", "2", "-ar",
                AudioOutput.SampleRate.ToString(CultureInfo.InvariantCulture), "pipe:1"))
            : null;
        var texture = default(Texture2D);
        var shown = 0;
        try
        {
            var image = Raylib.GenImageColor(w, h, Color.Black);
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            if (sound != null) audio.Override = sound;

            var clock = new Stopwatch();
            byte[]? current = null;
            var ended = false;
            while (!ended)
            {
                if (Raylib.WindowShouldClose()) break;
                if (SkipPressed()) { log.Info("video skipped"); break; }
                audio.Pump();

                // The clock starts with the first picture, so a slow start-up eats no frames.
                if (!clock.IsRunning && frames.HasFrame) clock.Start();
                var due = (long)(clock.Elapsed.TotalSeconds * info.Value.FramesPerSecond) + 1;
                var fresh = false;
                while (shown < due && frames.TryTake(out var frame))
                {
                    if (current != null) frames.Return(current);
                    current = frame;
                    shown++;
                    fresh = true;
                }
                if (fresh && current != null) Raylib.UpdateTexture(texture, current);
                ended = frames.Finished && shown >= due;

                Raylib.BeginDrawing();
                Rlgl.LoadIdentity();
                Raylib.ClearBackground(Color.Black);
                if (shown > 0) DrawCover(texture, w, h);
                Raylib.EndDrawing();
            }
            if (current != null) frames.Return(current);
        }
        finally
        {
            audio.Override = null;
            Stop(video);
            frames.Join();
            if (sound != null) { Stop(sound.Process); sound.Join(); sound.Process.Dispose(); }
            if (texture.Id != 0) Raylib.UnloadTexture(texture);
        }
        if (shown == 0)
        {
            log.Warn($"video '{path}' gave no picture: {frames.Error ?? "ffmpeg produced nothing"}");
            return false;
        }
        return true;
    }

    static bool SkipPressed()
    {
        var skip = Raylib.IsKeyPressed(KeyboardKey.Escape);
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k == (int)KeyboardKey.Escape) skip = true;
        return skip;
    }

    /// <summary>Fills the window keeping the picture's proportions; what overflows is cut evenly from both sides.</summary>
    static void DrawCover(Texture2D texture, int w, int h)
    {
        float sw = Raylib.GetRenderWidth(), sh = Raylib.GetRenderHeight();
        var scale = MathF.Max(sw / w, sh / h);
        var visibleW = sw / scale;
        var visibleH = sh / scale;
        var src = new Rectangle((w - visibleW) / 2f, (h - visibleH) / 2f, visibleW, visibleH);
        Raylib.DrawTexturePro(texture, src, new Rectangle(0, 0, sw, sh), default, 0f, Color.White);
    }

    VideoInfo? Probe(string ffmpeg, string path)
    {
        using var p = Start(ffmpeg, "-hide_banner", "-nostdin", "-i", path);
        // ffmpeg describes the streams on standard error, then complains that no output was named. Nothing is asked
        // of it, so a sound ffmpeg answers at once; one that hangs must not hold the game for long.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(5_000)) { Stop(p); log.Warn("video: ffmpeg did not describe the file within 5 s"); return null; }
        var info = VideoInfo.Parse(err.Result);
        if (info != null) log.Info($"video '{Path.GetFileName(path)}': {info.Value.Width}x{info.Value.Height} at {info.Value.FramesPerSecond:0.##} fps{(info.Value.HasAudio ? " with sound" : "")}");
        return info;
    }

    static Process Start(string ffmpeg, params string[] args)
    {
        var psi = new ProcessStartInfo(ffmpeg)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("ffmpeg could not be started");
    }

    /// <summary>Starts a decoder whose complaints go to the log instead of filling a pipe nobody reads.</summary>
    Process StartDecoder(string ffmpeg, params string[] args)
    {
        var p = Start(ffmpeg, args);
        p.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) log.Warn($"ffmpeg: {e.Data}"); };
        p.BeginErrorReadLine();
        return p;
    }

    static void Stop(Process p)
    {
        try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
        try { p.WaitForExit(2000); } catch (InvalidOperationException) { }
    }

    /// <summary>Reads whole frames off ffmpeg's pipe on a thread of its own, a few ahead of the picture on screen.</summary>
    sealed class FrameReader
    {
        readonly BlockingCollection<byte[]> ready = new(boundedCapacity: 3);
        readonly ConcurrentBag<byte[]> spare = new();
        readonly Thread thread;
        readonly Stream source;
        readonly int frameBytes;
        volatile bool finished;

        public FrameReader(Stream source, int frameBytes)
        {
            this.source = source;
            this.frameBytes = frameBytes;
            thread = new Thread(Run) { IsBackground = true, Name = "video frames" };
            thread.Start();
        }

        public string? Error { get; private set; }
        public bool HasFrame => ready.Count > 0;
        public bool Finished => finished && ready.Count == 0;

        public bool TryTake(out byte[] frame) => ready.TryTake(out frame!);
        public void Return(byte[] frame) => spare.Add(frame);

        void Run()
        {
            try
            {
                while (true)
                {
                    var buf = spare.TryTake(out var b) ? b : new byte[frameBytes];
                    var got = 0;
                    while (got < frameBytes)
                    {
                        var n = source.Read(buf, got, frameBytes - got);
                        if (n <= 0) return;
                        got += n;
                    }
                    ready.Add(buf);
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
            {
                Error = e.Message;
            }
            finally { finished = true; ready.CompleteAdding(); }
        }

        public void Join()
        {
            // Let a reader blocked on a full queue finish.
            while (ready.TryTake(out _)) { }
            thread.Join(2000);
        }
    }

    /// <summary>The soundtrack as the output's renderer: 16-bit stereo from ffmpeg, buffered on a thread, silence when behind.</summary>
    sealed class SoundReader : IAudioRenderer
    {
        readonly object gate = new();
        readonly float[] ring = new float[AudioOutput.SampleRate * 2 * 2];
        readonly Thread thread;
        int readPos, count;
        volatile bool stopping;

        public SoundReader(Process process)
        {
            Process = process;
            thread = new Thread(Run) { IsBackground = true, Name = "video sound" };
            thread.Start();
        }

        public Process Process { get; }

        void Run()
        {
            var bytes = new byte[8192];
            var stream = Process.StandardOutput.BaseStream;
            var carry = 0;
            try
            {
                while (!stopping)
                {
                    var n = stream.Read(bytes, carry, bytes.Length - carry);
                    if (n <= 0) return;
                    n += carry;
                    var samples = n / 2;
                    lock (gate)
                    {
                        for (var i = 0; i < samples; i++)
                        {
                            // Wait for room rather than drop sound: the output drains the ring in real time.
                            while (count == ring.Length && !stopping) Monitor.Wait(gate, 50);
                            if (stopping) return;
                            ring[(readPos + count) % ring.Length] = (short)(bytes[i * 2] | bytes[i * 2 + 1] << 8) / 32768f;
                            count++;
                        }
                    }
                    carry = n - samples * 2;
                    if (carry > 0) bytes[0] = bytes[n - 1];
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        }

        public void Render(Span<float> interleavedStereo, int sampleRate)
        {
            lock (gate)
            {
                var n = Math.Min(count, interleavedStereo.Length);
                for (var i = 0; i < n; i++) interleavedStereo[i] = ring[(readPos + i) % ring.Length];
                interleavedStereo[n..].Clear();
                readPos = (readPos + n) % ring.Length;
                count -= n;
                Monitor.PulseAll(gate);
            }
        }

        public void Join()
        {
            stopping = true;
            lock (gate) Monitor.PulseAll(gate);
            thread.Join(2000);
        }
    }
}
