using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;

namespace Filibuster.Desktop.Demo;

/// <summary>
/// The desktop's own demonstration scene: gradient sprites that move and turn, a mirrored figure, a glow, world and
/// interface text and animated fills. It shows (and the smoke run checks) every way the host draws.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(Engine engine) => engine.RegisterScene(Name, Build);

    /// <summary>The demo's interface overlay, for <see cref="DesktopHost.InterfaceHook"/>.</summary>
    public static readonly Action<DrawLayer> Hud = DemoHud.EmitActive;

    static Sprite? backdrop, star, speaker, glow, bar, barFrame, dial, panel;

    static void MakeSprites()
    {
        if (backdrop != null) return;
        backdrop = new Sprite("demo-backdrop", new Vector2(960, 540), r =>
        {
            r.Rect(Vector2.Zero, new Vector2(960, 540), Paint.Linear(new Vector2(0, 0), new Vector2(0, 540),
                Rgba.Hex("#141a3a"), Rgba.Hex("#3b2a63"), Rgba.Hex("#b5536a"), Rgba.Hex("#f0a35e")));
            // Stage lights seen out of focus.
            var lights = new[] { (120f, 90f, 40f), (300f, 60f, 28f), (520f, 110f, 46f), (760f, 70f, 34f), (880f, 150f, 24f) };
            foreach (var (x, y, rad) in lights)
                r.Circle(new Vector2(x, y), rad, new Paint { Color = Rgba.Hex("#ffe9b0").WithAlpha(0.35f), Blur = 14 });
            // The floor: a band with a sheen.
            r.Rect(new Vector2(0, 430), new Vector2(960, 110), Paint.Linear(new Vector2(0, 430), new Vector2(0, 540),
                Rgba.Hex("#2a1d33"), Rgba.Hex("#0e0a12")));
            r.Line(new Vector2(0, 432), new Vector2(960, 432), 3, Rgba.Hex("#f6c98a").WithAlpha(0.6f));
        }, pixelsPerUnit: 54f) { RasterScale = 2f };

        star = new Sprite("demo-star", new Vector2(128, 128), r =>
        {
            var pts = new Vector2[10];
            for (var i = 0; i < 10; i++)
            {
                var a = -MathF.PI / 2 + i * MathF.PI / 5;
                var rad = i % 2 == 0 ? 60f : 25f;
                pts[i] = new Vector2(64 + MathF.Cos(a) * rad, 64 + MathF.Sin(a) * rad);
            }
            r.Circle(new Vector2(64, 64), 58, new Paint { Color = Rgba.Hex("#ffcf5a").WithAlpha(0.25f), Blur = 8 });
            r.Polygon(pts, Paint.Radial(new Vector2(58, 52), 62, Rgba.Hex("#fff6c8"), Rgba.Hex("#ffc23d"), Rgba.Hex("#e0701d")),
                Rgba.Hex("#6b2d0c"), 3);
        });

        speaker = new Sprite("demo-speaker", new Vector2(220, 400), r =>
        {
            var suit = Paint.Linear(new Vector2(40, 150), new Vector2(180, 330), Rgba.Hex("#3c5fa8"), Rgba.Hex("#1d2d57"));
            r.Ellipse(new Vector2(110, 392), new Vector2(80, 8), new Paint { Color = Rgba.Black.WithAlpha(0.4f), Blur = 4 });
            r.RoundRect(new Vector2(70, 300), new Vector2(34, 92), 12, Rgba.Hex("#1b1b24"));
            r.RoundRect(new Vector2(116, 300), new Vector2(34, 92), 12, Rgba.Hex("#1b1b24"));
            r.RoundRect(new Vector2(52, 140), new Vector2(116, 180), 36, suit, Rgba.Hex("#10182e"), 3);
            r.Polygon([new(110, 150), new(122, 170), new(114, 250), new(110, 262), new(106, 250), new(98, 170)], Rgba.Hex("#d8323c"));
            // The raised, pointing arm: this is what shows the figure's facing.
            r.Line(new Vector2(150, 170), new Vector2(205, 120), 26, suit);
            r.Circle(new Vector2(207, 116), 14, Rgba.Hex("#f1c7a1"));
            r.Circle(new Vector2(110, 92), 50, Paint.Radial(new Vector2(96, 76), 60, Rgba.Hex("#ffe0c4"), Rgba.Hex("#e2a27c")),
                Rgba.Hex("#7a4a32"), 2);
            r.Path(new PathShape().MoveTo(60, 86).CubicTo(58, 30, 150, 22, 162, 80).QuadTo(130, 52, 88, 58).Close(), Rgba.Hex("#4a2f22"));
            r.Circle(new Vector2(126, 92), 5, Rgba.Hex("#2b1a12"));
            r.Line(new Vector2(120, 118), new Vector2(140, 114), 4, Rgba.Hex("#8a3b2c"));
        });

        glow = new Sprite("demo-glow", new Vector2(256, 256), r =>
            r.Circle(new Vector2(128, 128), 110, new Paint
            {
                Gradient = new Gradient(GradientKind.Radial, new Vector2(128, 128), default, 110,
                    [Rgba.Hex("#fff2c0"), Rgba.Hex("#ff9a3c").WithAlpha(0.5f), Rgba.Hex("#ff6a00").WithAlpha(0f)], [0f, 0.45f, 1f]),
                Blur = 6,
            }));

        bar = new Sprite("demo-bar", new Vector2(600, 44), r =>
        {
            r.RoundRect(new Vector2(2, 2), new Vector2(596, 40), 20, Paint.Linear(new Vector2(0, 0), new Vector2(600, 0),
                Rgba.Hex("#e8402f"), Rgba.Hex("#f5b62a"), Rgba.Hex("#58d16a")));
            r.RoundRect(new Vector2(10, 6), new Vector2(580, 12), 6, Rgba.White.WithAlpha(0.35f));
        });
        barFrame = new Sprite("demo-bar-frame", new Vector2(616, 60), r =>
            r.RoundRect(new Vector2(2, 2), new Vector2(612, 56), 28, Rgba.Hex("#0c0f1e").WithAlpha(0.8f), Rgba.Hex("#f2e6c9"), 3));
        dial = new Sprite("demo-dial", new Vector2(160, 160), r =>
            r.Circle(new Vector2(80, 80), 74, Paint.Radial(new Vector2(80, 80), 76, Rgba.Hex("#7fd3ff"), Rgba.Hex("#2b6fd6")),
                Rgba.Hex("#f2e6c9"), 4));
        panel = new Sprite("demo-panel", new Vector2(32, 32), r => r.Rect(Vector2.Zero, new Vector2(32, 32), Rgba.White));
    }

    static void Build()
    {
        MakeSprites();
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>().backgroundColor = Rgba.Hex("#0b0d18");

        var back = new GameObject("Backdrop");
        back.AddComponent<SpriteRenderer>().sprite = backdrop;
        back.GetComponent<SpriteRenderer>()!.sortingOrder = -100;

        var left = Figure("Speaker Left", new Vector3(-4.2f, -1.9f, 0), mirrored: false, Rgba.White);
        var right = Figure("Speaker Right", new Vector3(4.2f, -1.9f, 0), mirrored: true, Rgba.Hex("#ffd0d0"));
        _ = left; _ = right;

        var g = new GameObject("Glow");
        g.transform.position = new Vector3(0, -0.2f, 0);
        var glowRenderer = g.AddComponent<SpriteRenderer>();
        glowRenderer.sprite = glow;
        glowRenderer.additive = true;
        glowRenderer.sortingOrder = 5;
        g.AddComponent<Pulse>();

        for (var i = 0; i < 6; i++)
        {
            var s = new GameObject("Star " + i);
            var sr = s.AddComponent<SpriteRenderer>();
            sr.sprite = star;
            sr.sortingOrder = 10 + i;
            var orbit = s.AddComponent<Orbit>();
            orbit.phase = i * MathF.Tau / 6f;
            orbit.radius = 2.1f + 0.25f * (i % 2);
            orbit.scale = 0.55f + 0.12f * (i % 3);
        }

        var vs = new GameObject("Versus");
        vs.transform.position = new Vector3(0, -0.35f, 0);
        var tr = vs.AddComponent<TextRenderer>();
        tr.text = "VS";
        tr.fontSize = 1.1f;
        tr.bold = true;
        tr.color = Rgba.Hex("#fff6e0");
        tr.sortingOrder = 20;

        new GameObject("Demo HUD").AddComponent<DemoHud>();
    }

    static GameObject Figure(string name, Vector3 at, bool mirrored, Rgba tint)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        if (mirrored) go.transform.localScale = new Vector3(-1, 1, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = speaker;
        sr.color = tint;
        sr.sortingOrder = 1;
        go.AddComponent<Bob>().phase = mirrored ? 1.3f : 0f;
        return go;
    }

    /// <summary>Circles the centre, turning and swelling.</summary>
    sealed class Orbit : Behaviour
    {
        public float phase, radius = 2f, scale = 0.6f;

        protected internal override void Update()
        {
            var t = Time.time * 0.6f + phase;
            transform.position = new Vector3(MathF.Cos(t) * radius * 1.5f, 0.9f + MathF.Sin(t) * radius * 0.55f, 0);
            transform.localEulerAngles = new Vector3(0, 0, Time.time * 90f + phase * 57.3f);
            var s = scale * (1f + 0.15f * MathF.Sin(Time.time * 3f + phase));
            transform.localScale = new Vector3(s, s, 1);
        }
    }

    /// <summary>A speaker's idle sway.</summary>
    sealed class Bob : Behaviour
    {
        public float phase;
        Vector3 home;

        protected internal override void Start() => home = transform.position;

        protected internal override void Update()
        {
            transform.position = home + new Vector3(0, MathF.Abs(MathF.Sin(Time.time * 2.2f + phase)) * 0.18f, 0);
            transform.localEulerAngles = new Vector3(0, 0, MathF.Sin(Time.time * 1.1f + phase) * 3f);
        }
    }

    sealed class Pulse : Behaviour
    {
        protected internal override void Update()
        {
            var s = 2.2f + 0.5f * MathF.Sin(Time.time * 2.5f);
            transform.localScale = new Vector3(s, s, 1);
        }
    }

    /// <summary>
    /// Demo-only stand-in for a canvas: puts the demo's interface items on the list in reference pixels, the way the
    /// UI's images and texts will. It goes once the demo can use the real canvas.
    /// </summary>
    internal sealed class DemoHud : Behaviour
    {
        static DemoHud? active;
        float fill = 1f;

        protected internal override void Awake() => active = this;
        protected internal override void OnDestroy() { if (active == this) active = null; }

        protected internal override void Update()
        {
            // The bar drains and refills, as a fighter's health does over a round.
            fill = 0.5f + 0.5f * MathF.Cos(Time.time * 0.9f);
        }

        public static void EmitActive(DrawLayer layer)
        {
            var hud = active;
            if (hud == null || hud.destroyed || !hud.isActiveAndEnabled) return;
            hud.Emit(layer);
        }

        void Emit(DrawLayer layer)
        {
            var t = Time.time;
            Add(layer, DrawKind.Quad, panel, new Vector2(0, 0), new Vector2(1920, 150), Vector2.Zero, Rgba.Black.WithAlpha(0.35f));
            Add(layer, DrawKind.Sprite, barFrame, new Vector2(52, 42), barFrame!.size, Vector2.Zero, Rgba.White);
            ref var left = ref Add(layer, DrawKind.Sprite, bar, new Vector2(60, 50), bar!.size, Vector2.Zero, Rgba.White);
            left.Fill = FillMethod.Horizontal;
            left.FillAmount = fill;
            Add(layer, DrawKind.Sprite, barFrame, new Vector2(1920 - 52 - 616, 42), barFrame.size, Vector2.Zero, Rgba.White);
            ref var right = ref Add(layer, DrawKind.Sprite, bar, new Vector2(1920 - 60 - 600, 50), bar.size, Vector2.Zero, Rgba.White);
            right.Fill = FillMethod.Horizontal;
            right.FillFromEnd = true;
            right.FillAmount = 1f - 0.6f * fill;

            ref var cool = ref Add(layer, DrawKind.Sprite, dial, new Vector2(960, 76), dial!.size * 0.75f, new Vector2(0.5f, 0.5f), Rgba.White);
            cool.Fill = FillMethod.Radial360;
            cool.FillAmount = t * 0.4f % 1f;

            Text(layer, "FILIBUSTER", new Vector2(960, 990), 84, TextAlign.Center, bold: true, Rgba.Hex("#fff1d6"));
            Text(layer, "Desktop demo \u2014 sprites, fills, text \u2190 \u2192", new Vector2(960, 1050), 30, TextAlign.Center, bold: false, Rgba.Hex("#e6d8ff"));
            Text(layer, "Left Debater", new Vector2(64, 122), 28, TextAlign.Left, bold: true, Rgba.White);
            Text(layer, "Right Debater", new Vector2(1920 - 64, 122), 28, TextAlign.Right, bold: true, Rgba.White);
        }

        static ref DrawItem Add(DrawLayer layer, DrawKind kind, Sprite? sprite, Vector2 at, Vector2 size, Vector2 pivot, Rgba color)
        {
            ref var item = ref layer.Add();
            item.Kind = kind;
            item.Sprite = sprite;
            item.Transform = Matrix3x2.CreateTranslation(at);
            item.Size = size;
            item.Pivot = pivot;
            item.Color = color;
            return ref item;
        }

        static void Text(DrawLayer layer, string text, Vector2 at, float size, TextAlign align, bool bold, Rgba color)
        {
            ref var item = ref layer.Add();
            item.Kind = DrawKind.Text;
            item.Text = text;
            item.FontSize = size;
            item.Align = align;
            item.Bold = bold;
            item.Transform = Matrix3x2.CreateTranslation(at);
            item.Color = color;
        }
    }
}
