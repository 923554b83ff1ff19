using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Filibuster.Bench;

/// <summary>
/// What this machine's GL charges for the ways one full-window picture can be drawn at 1280x720: blending on or off,
/// bilinear or point sampling, shrunk or texel for pixel, with or without a clear, and drawn into an offscreen BGRA
/// target without a depth buffer that is then copied to the window. Each variant runs in a fresh process, alternately,
/// several times; medians are printed against the clear-only loop. Set PROBE_ONLY=1,4,... to run some of them.
/// </summary>
static unsafe class DesktopProbe
{
    public const string ChildMode = "desktop-probe-child";
    const int Width = 1280, Height = 720, Frames = 900, Rounds = 3;

    /// <param name="Size">The picture's texture width (its height in proportion); 0 for none.</param>
    /// <param name="Offscreen">Draw into a BGRA texture without depth, then copy it to the window.</param>
    /// <param name="Blit">Copy the picture from its texture to the window with a framebuffer blit instead of drawing it (BGRA or RGBA texture).</param>
    record Variant(string Name, bool Clear, bool Blend, bool Point, int Size, bool Offscreen = false, string? Blit = null);

    static readonly Variant[] Variants =
    [
        new("clear only", true, false, false, 0),
        new("blend, bilinear, 1920 shrunk", true, true, false, 1920),
        new("no blend, bilinear, 1920 shrunk", true, false, false, 1920),
        new("blend, bilinear, 1358 shrunk", true, true, false, 1358),
        new("blend, bilinear, 1:1", true, true, false, Width),
        new("no blend, bilinear, 1:1", true, false, false, Width),
        new("blend, point, 1:1", true, true, true, Width),
        new("no blend, point, 1:1", true, false, true, Width),
        new("no blend, point, 1:1, no clear", false, false, true, Width),
        new("no blend, bilinear, 1:1, no clear", false, false, false, Width),
        new("blend, point, 1:1, no clear", false, true, true, Width),
        new("offscreen: clear only", true, false, true, 0, true),
        new("offscreen: no blend, point, 1:1", false, false, true, Width, true),
        new("offscreen: blend, bilinear, 1:1", false, true, false, Width, true),
        new("blit a BGRA picture, no clear", false, false, true, Width, Blit: "bgra"),
        new("blit an RGBA picture, no clear", false, false, true, Width, Blit: "rgba"),
    ];

    public static int Run()
    {
        var only = Environment.GetEnvironmentVariable("PROBE_ONLY")?.Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToHashSet();
        var results = Variants.Select(_ => new List<double>()).ToArray();
        for (var round = 0; round < Rounds; round++)
            for (var i = 0; i < Variants.Length; i++)
                if (i == 0 || only == null || only.Contains(i)) results[i].Add(Measure(i));
        double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }
        var bare = Median(results[0]);
        Console.WriteLine($"one full-window picture, uncapped {Width}x{Height}, median of {Rounds} runs of {Frames} frames:");
        for (var i = 0; i < Variants.Length; i++)
        {
            if (results[i].Count == 0) continue;
            var m = Median(results[i]);
            Console.WriteLine($"  {i,2} {Variants[i].Name,-36} {m:F3} ms  ratio {m / bare:F2}");
        }
        return 0;
    }

    static double Measure(int variant)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        psi.ArgumentList.Add(ChildMode);
        psi.ArgumentList.Add(variant.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"probe variant {variant} failed (exit {p.ExitCode})");
        return double.Parse(text.Trim(), CultureInfo.InvariantCulture);
    }

    public static int Child(string arg)
    {
        var v = Variants[int.Parse(arg, CultureInfo.InvariantCulture)];
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(Width, Height, "probe");
        Raylib.SetTargetFPS(0);
        var texture = default(Texture2D);
        var th = v.Size * Height / Width;
        if (v.Size > 0)
        {
            var pixels = new uint[v.Size * th];
            for (var y = 0; y < th; y++)
                for (var x = 0; x < v.Size; x++)
                    pixels[y * v.Size + x] = 0xFF000000u | (uint)(y * 255 / th) << 16 | (uint)(x * 255 / v.Size);
            // Offscreen pictures are BGRA like their target; the window's pictures are what Raylib uploads.
            texture = new Texture2D { Id = GlTexture(v.Size, th, pixels, v.Point, bgra: v.Offscreen || v.Blit == "bgra"), Width = v.Size, Height = th, Mipmaps = 1 };
        }
        uint source = 0;
        if (v.Blit != null)
        {
            source = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(source, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(source)) throw new InvalidOperationException("the picture's framebuffer is incomplete");
            Rlgl.DisableFramebuffer();
        }
        uint fbo = 0, target = 0;
        if (v.Offscreen)
        {
            target = GlTexture(Width, Height, null, point: true, bgra: true);
            fbo = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(fbo, target, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fbo)) throw new InvalidOperationException("the offscreen target is incomplete");
        }
        var clear = new Color(12, 14, 24, 255);
        void Picture()
        {
            if (v.Clear) Raylib.ClearBackground(clear);
            if (v.Size == 0) return;
            if (v.Blit != null)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.BindFramebuffer(0x8CA8 /* read */, source);
                Rlgl.BindFramebuffer(0x8CA9 /* draw */, 0);
                // The texture's first row is the picture's top, the window's is its bottom: the copy turns it in GL terms only.
                rlBlitFramebuffer(0, 0, Width, Height, 0, Height, Width, 0, 0x4000 /* colour */);
                Rlgl.DisableFramebuffer();
                return;
            }
            if (v.Blend) Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            else { Rlgl.DrawRenderBatchActive(); Rlgl.DisableColorBlend(); }
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, v.Size, th), new Rectangle(0, 0, Width, Height), default, 0f, Color.White);
            if (v.Blend) Raylib.EndBlendMode();
            else { Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend(); }
        }
        void Frame()
        {
            Raylib.BeginDrawing();
            if (!v.Offscreen) Picture();
            else
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableFramebuffer(fbo);
                // Rows top-first in the target's memory, as the window keeps them, so the copy needs no flip.
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.PushMatrix();
                Rlgl.LoadIdentity();
                Rlgl.Ortho(0, Width, 0, Height, 0, 1);
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Picture();
                Rlgl.DrawRenderBatchActive();
                Rlgl.BindFramebuffer(0x8CA8 /* read */, fbo);
                Rlgl.BindFramebuffer(0x8CA9 /* draw */, 0);
                rlBlitFramebuffer(0, 0, Width, Height, 0, Height, Width, 0, 0x4000 /* colour */);
                Rlgl.DisableFramebuffer();
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.PopMatrix();
                Rlgl.MatrixMode(MatrixMode.ModelView);
            }
            Raylib.EndDrawing();
        }
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1) Frame();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++) Frame();
        Console.WriteLine(FormattableString.Invariant($"{watch.Elapsed.TotalMilliseconds / Frames:F4}"));
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        if (source != 0) Rlgl.UnloadFramebuffer(source);
        if (target != 0) Rlgl.UnloadTexture(target);
        if (texture.Id != 0) Rlgl.UnloadTexture(texture.Id);
        Raylib.CloseWindow();
        return 0;
    }

    // Raylib uploads RGBA only; a BGRA texture (what the offscreen target is) takes GL itself.
    [DllImport("libGL.so.1")] static extern void glGenTextures(int n, uint* ids);
    [DllImport("libGL.so.1")] static extern void glBindTexture(int target, uint id);
    [DllImport("libGL.so.1")] static extern void glTexParameteri(int target, int name, int value);
    [DllImport("libGL.so.1")] static extern void glTexImage2D(int target, int level, int internalFormat, int w, int h, int border, int format, int type, void* data);
    [DllImport("raylib")] static extern void rlBlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, int mask);

    /// <param name="pixels">0xAARRGGBB words, or null for an empty texture.</param>
    static uint GlTexture(int w, int h, uint[]? pixels, bool point, bool bgra)
    {
        const int Texture2D = 0x0DE1, Rgba8 = 0x8058, Bgra = 0x80E1, Rgba = 0x1908, UnsignedByte = 0x1401;
        if (pixels != null && !bgra)
            for (var i = 0; i < pixels.Length; i++)
                pixels[i] = (pixels[i] & 0xFF00FF00u) | (pixels[i] >> 16 & 0xFFu) | (pixels[i] & 0xFFu) << 16;
        uint id;
        glGenTextures(1, &id);
        glBindTexture(Texture2D, id);
        fixed (uint* p = pixels) glTexImage2D(Texture2D, 0, Rgba8, w, h, 0, bgra ? Bgra : Rgba, UnsignedByte, p);
        var filter = point ? 0x2600 : 0x2601;
        glTexParameteri(Texture2D, 0x2801 /* min */, filter);
        glTexParameteri(Texture2D, 0x2800 /* mag */, filter);
        glTexParameteri(Texture2D, 0x2802, 0x812F /* clamp */);
        glTexParameteri(Texture2D, 0x2803, 0x812F);
        glBindTexture(Texture2D, 0);
        return id;
    }
}
