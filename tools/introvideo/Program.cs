/*
 * Reads the arguments, then takes one of two paths that share a single SkiaSharp surface and one
 * TitleAnimation. With --png it saves stills at chosen times and returns without touching ffmpeg.
 * Otherwise it writes the sting to a temporary WAV, starts ffmpeg and streams every frame to its
 * standard input as raw pixels. The exit code is 0 on success, 1 when ffmpeg is missing or fails,
 * and 2 for a bad argument.
 */
using System.Diagnostics;
using Filibuster.Content.Audio;
using Filibuster.Tools.IntroVideo;
using SkiaSharp;

// Renders the intro: the title animation drawn frame by frame with SkiaSharp, the synthesiser's sting as its sound,
// encoded by ffmpeg as H.264 + AAC.
//   dotnet run --project tools/introvideo -c Release                 writes src/Filibuster/assets/introvideo.mp4
//   dotnet run --project tools/introvideo -c Release -- --png DIR     writes a few frames as PNG to look at instead

var root = FindRoot();
var output = Path.Combine(root, "src", "Filibuster", "assets", "introvideo.mp4");
string? pngDir = null;
// Both options consume the next argument through ++i. An option given last, without its value,
// falls through to the error branch.
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--png" && i + 1 < args.Length) pngDir = args[++i];
    else if (args[i] == "--out" && i + 1 < args.Length) output = Path.GetFullPath(args[++i]);
    else { Console.Error.WriteLine($"introvideo: unknown argument {args[i]}"); return 2; }
}

var title = new TitleAnimation();
// The colour type has to match the "-pix_fmt rgba" given to ffmpeg, because the bytes are piped
// without conversion. Frames start from an opaque clear, so premultiplied alpha changes no colour.
var info = new SKImageInfo(TitleAnimation.Width, TitleAnimation.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
using var surface = SKSurface.Create(info);

if (pngDir != null)
{
    Directory.CreateDirectory(pngDir);
    // The times straddle the events: 1.55 and 1.65 lie either side of the first strike, and 6.8
    // falls inside the closing fade.
    foreach (var t in new[] { 0.5, 1.2, 1.55, 1.65, 1.9, 2.6, 3.65, 4.5, 6.0, 6.8 })
    {
        title.Draw(surface.Canvas, t);
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(Path.Combine(pngDir, $"frame-{t:0.00}.png"), png.ToArray());
    }
    Console.WriteLine($"introvideo: frames in {pngDir}");
    return 0;
}

var work = Directory.CreateTempSubdirectory("introvideo-");
try
{
    var wav = Path.Combine(work.FullName, "sting.wav");
    var sting = MusicLibrary.IntroSting;
    // The WAV must be complete before ffmpeg starts, since ffmpeg opens it as its second input.
    WriteWav(wav, sting.ToFloats(), sting.channels, sting.frequency);

    var ffmpeg = new ProcessStartInfo("ffmpeg")
    {
        RedirectStandardInput = true,
        UseShellExecute = false,
    };
    // Order matters: options placed before an -i describe that input, later ones the output. Here
    // "-" is the piped video, and yuv420p needs the even width and height.
    foreach (var a in new[]
    {
        "-hide_banner", "-loglevel", "error", "-y",
        "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{TitleAnimation.Width}x{TitleAnimation.Height}", "-r", $"{TitleAnimation.Fps}", "-i", "-",
        "-i", wav,
        "-c:v", "libx264", "-preset", "slow", "-crf", "29", "-tune", "animation", "-pix_fmt", "yuv420p",
        "-c:a", "aac", "-b:a", "96k", "-shortest", "-movflags", "+faststart", output,
    }) ffmpeg.ArgumentList.Add(a);

    using var process = Process.Start(ffmpeg) ?? throw new InvalidOperationException("ffmpeg did not start");
    // Disposing the stream tells ffmpeg that the video has ended; waiting for exit with the pipe
    // still open would hang.
    using (var stdin = process.StandardInput.BaseStream)
    {
        for (var frame = 0; frame < TitleAnimation.Frames; frame++)
        {
            // The cast avoids integer division: frame 48 gives 1.6 s, exactly the first strike.
            title.Draw(surface.Canvas, frame / (double)TitleAnimation.Fps);
            surface.Canvas.Flush();
            // The pixmap is a view of the surface's own memory, so it is written out before the
            // next Draw overwrites it.
            using var pixmap = surface.PeekPixels();
            stdin.Write(pixmap.GetPixelSpan());
        }
    }
    process.WaitForExit();
    if (process.ExitCode != 0) { Console.Error.WriteLine($"introvideo: ffmpeg failed ({process.ExitCode})"); return 1; }
    Console.WriteLine($"introvideo: {output} ({new FileInfo(output).Length / 1024} KiB, {TitleAnimation.Frames} frames)");
    return 0;
}
catch (System.ComponentModel.Win32Exception)
{
    Console.Error.WriteLine("introvideo: ffmpeg is not installed (apt-get install ffmpeg)");
    return 1;
}
finally
{
    work.Delete(recursive: true);
}

static void WriteWav(string path, ReadOnlySpan<float> data, int channels, int rate)
{
    using var w = new BinaryWriter(File.Create(path));
    // The RIFF size leaves out its own first 8 bytes: 4 for "WAVE", 24 for the format chunk and 8
    // for the data header make 36, plus two bytes per sample.
    w.Write("RIFF"u8); w.Write(36 + data.Length * 2); w.Write("WAVE"u8);
    w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels);
    w.Write(rate); w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
    w.Write("data"u8); w.Write(data.Length * 2);
    // Samples beyond full scale are clamped, so 1.5 becomes 32767 instead of wrapping to a
    // negative value.
    foreach (var v in data) w.Write((short)Math.Clamp(MathF.Round(v * 32767f), -32767f, 32767f));
}

static string FindRoot()
{
    // Climbs from the build output to the folder holding the solution file, or settles for the
    // current directory.
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Filibuster.slnx"))) dir = dir.Parent;
    return dir?.FullName ?? Directory.GetCurrentDirectory();
}
