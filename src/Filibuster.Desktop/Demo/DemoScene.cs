/*
 * Draws its own sprites and synthesises its own loop, then builds a scene that animates from the
 * clock alone. PrepareAsync starts the making once on a background task and keeps the results in
 * static fields; Build, run by the engine when the scene loads, waits for that task and hands the
 * sprites and the clip to new game objects. BuildHud adds the interface and connects the sound
 * button to the music source. From then on the small behaviours Orbit, Bob, Pulse and DemoHud
 * compute each frame's state from Time.time.
 */
using System.Numerics;
using Filibuster.Content.Interface;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;

namespace Filibuster.Desktop.Demo;

/// <summary>
/// The desktop's own demonstration scene: gradient sprites that move and turn, a mirrored figure, a glow, world and
/// interface text, animated fills, a button and a looping sound. It shows (and the smoke run checks) every way the
/// host draws and sounds.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(Engine engine) => engine.RegisterScene(Name, Build);

    /// <summary>
    /// Null until MakeSprites has run. They are static, so building the scene again reuses the same
    /// pictures.
    /// </summary>
    static Sprite? backdrop, star, speaker, glow, bar, barFrame, dial;
    static AudioClip? loop;
    /// <summary>
    /// Holds the one preparation task, so a later call gets the running or finished task instead of
    /// starting the work again.
    /// </summary>
    static Task? preparing;

    /// <summary>Makes the demo's pictures and sound in the background; start-up runs it while the window opens.</summary>
    public static Task PrepareAsync() => preparing ??= Task.Run(MakeSprites);

    static void MakeSprites()
    {
        if (backdrop != null) return;
        // At 54 pixels per unit the 960 by 540 picture covers about 17.8 by 10 world units.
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
        }, pixelsPerUnit: 54f)
        { RasterScale = 2f };

        star = new Sprite("demo-star", new Vector2(128, 128), r =>
        {
            var pts = Shapes.StarPoints(new Vector2(64, 64), 60f, 25f, 5);
            r.Circle(new Vector2(64, 64), 58, new Paint { Color = Rgba.Hex("#ffcf5a").WithAlpha(0.25f), Blur = 8 });
            r.Polygon(pts, Paint.Radial(new Vector2(58, 52), 62, Rgba.Hex("#fff6c8"), Rgba.Hex("#ffc23d"), Rgba.Hex("#e0701d")),
                Rgba.Hex("#6b2d0c"), 3);
        });

        speaker = new Sprite("demo-speaker", new Vector2(220, 400), r =>
        {
            var suit = Paint.Linear(new Vector2(40, 150), new Vector2(180, 330), Rgba.Hex("#3c5fa8"), Rgba.Hex("#1d2d57"));
            // Shapes are painted in order, each over the last: the shadow, the legs, the jacket
            // over their tops, then tie, arm and head.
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

        // The gradient fades to zero alpha at its outer radius of 110, the same as the circle's,
        // so no hard rim shows when the glow is added to the picture behind it.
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
        // Larger than the bar by 16 each way, so an 8 pixel border shows all round when both are
        // centred on the same point.
        barFrame = new Sprite("demo-bar-frame", new Vector2(616, 60), r =>
            r.RoundRect(new Vector2(2, 2), new Vector2(612, 56), 28, Rgba.Hex("#0c0f1e").WithAlpha(0.8f), Rgba.Hex("#f2e6c9"), 3));
        dial = new Sprite("demo-dial", new Vector2(160, 160), r =>
            r.Circle(new Vector2(80, 80), 74, Paint.Radial(new Vector2(80, 80), 76, Rgba.Hex("#7fd3ff"), Rgba.Hex("#2b6fd6")),
                Rgba.Hex("#f2e6c9"), 4));
        loop = MakeLoop();
        // Asks for the gold button in each of its states while still on the background task; the
        // returned pictures are not kept here.
        foreach (var state in Enum.GetValues<UiButtonState>()) UiSkin.Button(state, SoundButtonSize.X, SoundButtonSize.Y, UiTone.Gold);
    }

    /// <summary>
    /// Used both for the pictures asked for in MakeSprites and for the button in BuildHud, so the
    /// two sizes cannot drift apart.
    /// </summary>
    static readonly Vector2 SoundButtonSize = new(300, 84);

    /// <summary>
    /// Two bars of a soft plucked arpeggio (A minor, F, C, G), as a seamless loop: every note has died away before the
    /// bar line, so the end meets the start without a click.
    /// </summary>
    static AudioClip MakeLoop()
    {
        const int rate = 44100;
        const float beat = 0.25f;
        float[][] chords = [[220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [261.63f, 329.63f, 392f], [196f, 246.94f, 293.66f]];
        // Sixteen notes of a quarter second make 4 s, or 176400 frames; the buffer holds two
        // samples for each.
        var frames = (int)(rate * beat * 16);
        var pcm = new float[frames * 2];
        for (var n = 0; n < 16; n++)
        {
            var chord = chords[n / 4];
            // Each chord plays as low, middle, high an octave up, then middle again. The first
            // gives 220, 261.63, 659.26 and 261.63 Hz.
            var f = chord[n % 4 == 3 ? 1 : n % 4] * (n % 4 == 2 ? 2f : 1f);
            var at = (int)(n * beat * rate);
            // Positive leans right: 0.35 gives a left gain of 0.65 and a right gain of 1.35, and
            // the side changes with every note.
            var pan = n % 2 == 0 ? 0.35f : -0.35f;
            // A note lasts 95% of its beat, 10473 of 11025 frames, so about 550 silent frames come
            // before the next one and notes do not overlap.
            var length = (int)(beat * 0.95f * rate);
            for (var i = 0; i < length && at + i < frames; i++)
            {
                var t = i / (float)rate;
                // Three factors shape the note: a 4 ms rise from zero, an exponential decay, and a
                // straight fall that reaches zero at the note's length. The rise and the fall
                // prevent clicks at either end.
                var env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * 9f) * (1f - (float)i / length);
                // The fundamental plus a weaker octave. At most this is 0.18 × 1.3 = 0.234, or
                // about 0.32 after the louder pan gain, so samples stay well inside ±1.
                var v = env * 0.18f * (MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * 2f * f * t));
                pcm[(at + i) * 2] += v * (1f - pan);
                pcm[(at + i) * 2 + 1] += v * (1f + pan);
            }
        }
        return AudioClip.Create("demo-loop", pcm, 2, rate);
    }

    static void Build()
    {
        // Blocks until the sprites and the loop exist, since the code below uses them without
        // checking. If the preparation failed, the wait throws here.
        PrepareAsync().Wait();
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>().backgroundColor = Rgba.Hex("#0b0d18");

        var back = new GameObject("Backdrop");
        back.AddComponent<SpriteRenderer>().sprite = backdrop;
        // The sorting orders stack the scene from back to front: backdrop -100, figures 1, glow 5,
        // stars 10 to 15, "VS" 20.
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
            // Spaces the six stars evenly round the circle, 60 degrees apart.
            orbit.phase = i * MathF.Tau / 6f;
            // Alternates between 2.1 and 2.35, while the scale below cycles through 0.55, 0.67 and
            // 0.79, so neighbouring stars differ.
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

        var music = new GameObject("Demo Music").AddComponent<AudioSource>();
        music.clip = loop;
        music.loop = true;
        music.volume = 0.6f;
        music.playOnAwake = true;

        BuildHud(music);
    }

    /// <summary>The interface: two bars that drain and refill as a round would, a cooldown dial, titles and the sound button.</summary>
    static void BuildHud(AudioSource music)
    {
        var canvas = UIFactory.Canvas("Canvas").transform;
        var top = UIFactory.Stretch("Top Panel", canvas, new Vector2(0, 1), Vector2.One, new Vector2(0, -150), Vector2.Zero);
        top.gameObject.AddComponent<Image>().color = Rgba.Black.WithAlpha(0.35f);

        // 308 is half the frame's width of 616, so a frame placed by its centre begins 52 in from
        // the screen's edge. The right bar mirrors this with negative offsets, and the names do
        // the same with 64 and half of their 400.
        var leftBar = Bar(canvas, "Left", new Vector2(0, 1), new Vector2(52 + 308, -72), fromRight: false);
        var rightBar = Bar(canvas, "Right", Vector2.One, new Vector2(-52 - 308, -72), fromRight: true);
        UIFactory.Text("Left Name", canvas, "Left Debater", 28, new Vector2(0, 1), new Vector2(64 + 200, -122), new Vector2(400, 40),
            TextAnchor.MiddleLeft).bold = true;
        UIFactory.Text("Right Name", canvas, "Right Debater", 28, Vector2.One, new Vector2(-64 - 200, -122), new Vector2(400, 40),
            TextAnchor.MiddleRight).bold = true;

        // Three quarters of the 160 pixel dial, so 120 by 120. The radial fill set below lets
        // DemoHud sweep it like a clock.
        var cool = UIFactory.Image("Cooldown", canvas, dial, new Vector2(0.5f, 1), new Vector2(0, -76), dial!.size * 0.75f);
        cool.type = ImageType.Filled;
        cool.fillMethod = FillMethod.Radial360;

        var title = UIFactory.Text("Title", canvas, "FILIBUSTER", 84, new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(1200, 100),
            color: Rgba.Hex("#fff1d6"));
        title.bold = true;
        title.shadowColor = Rgba.Black.WithAlpha(0.5f);
        UIFactory.Text("Subtitle", canvas, "Desktop demo \u2014 sprites, fills, text and a looping sound", 30, new Vector2(0.5f, 0),
            new Vector2(0, 30), new Vector2(1400, 40), color: Rgba.Hex("#e6d8ff"));

        var button = UIFactory.Button("Sound Button", canvas, null, new Vector2(1, 0), new Vector2(-190, 70), SoundButtonSize);
        UiSkin.Style(button, UiTone.Gold);
        // Left empty, because DemoHud.Start writes the text from the music's real state.
        var label = UIFactory.Text("Label", button.transform, "", 34, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 70),
            color: UiSkin.Ink);
        label.bold = true;
        // Keeps the label from taking the pointer hits meant for the button beneath it.
        label.raycastTarget = false;

        // DemoHud uses its fields without null checks, so all five must be set before its Start
        // and Update run.
        var hud = canvas.gameObject.AddComponent<DemoHud>();
        hud.left = leftBar;
        hud.right = rightBar;
        hud.cooldown = cool;
        hud.music = music;
        hud.label = label;
        button.onClick.AddListener(hud.ToggleSound);
    }

    /// <summary>
    /// Makes a frame and a fill at the same place but returns only the fill, the part DemoHud
    /// changes. The frame sprite and the bar sprite must already exist, which the wait in Build
    /// ensures.
    /// </summary>
    static Image Bar(Transform canvas, string side, Vector2 anchor, Vector2 at, bool fromRight)
    {
        UIFactory.Image(side + " Bar Frame", canvas, barFrame, anchor, at, barFrame!.size);
        var fill = UIFactory.Image(side + " Bar", canvas, bar, anchor, at, bar!.size);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        // Origin 1 anchors the fill at the right, so the right bar shrinks towards its own side of
        // the screen as the left one does towards its side.
        fill.fillOrigin = fromRight ? 1 : 0;
        fill.raycastTarget = false;
        return fill;
    }

    /// <summary>Drives the interface: the bars drain and refill as a fighter's health does over a round.</summary>
    sealed class DemoHud : Behaviour
    {
        public Image? left, right, cooldown;
        public AudioSource? music;
        public Text? label;

        protected internal override void Start() => ShowLabel();

        protected internal override void Update()
        {
            // Swings between 0 and 1, starting full at time zero, with a period of about 7 s.
            var fill = 0.5f + 0.5f * MathF.Cos(Time.time * 0.9f);
            left!.fillAmount = fill;
            // Moves against the left bar and stays between 0.4 and 1, so it is lowest when the
            // left one is full.
            right!.fillAmount = 1f - 0.6f * fill;
            // Fills in 2.5 s and then starts over from empty: at 3 s the value is 1.2, whose
            // remainder is 0.2.
            cooldown!.fillAmount = Time.time * 0.4f % 1f;
        }

        public void ToggleSound()
        {
            // The source's own state decides, not a separate flag, and the label is rewritten from
            // it afterwards, so text and sound agree even if playing did not start.
            if (music!.isPlaying) music.Stop();
            else music.Play();
            ShowLabel();
        }

        void ShowLabel() => label!.text = music!.isPlaying ? "Music: on" : "Music: off";
    }

    /// <summary>
    /// Places one speaker. The position is set before Bob is added, because Bob takes it as its
    /// resting place when it starts.
    /// </summary>
    static GameObject Figure(string name, Vector3 at, bool mirrored, Rgba tint)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        // A negative x scale flips the picture, so the same sprite points the other way.
        if (mirrored) go.transform.localScale = new Vector3(-1, 1, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = speaker;
        sr.color = tint;
        sr.sortingOrder = 1;
        // Different phases keep the two speakers from moving in step.
        go.AddComponent<Bob>().phase = mirrored ? 1.3f : 0f;
        return go;
    }

    /// <summary>Circles the centre, turning and swelling.</summary>
    sealed class Orbit : Behaviour
    {
        /// <summary>
        /// Build sets all three for each star; the defaults matter only for an Orbit added without
        /// them.
        /// </summary>
        public float phase, radius = 2f, scale = 0.6f;

        protected internal override void Update()
        {
            // One turn takes about 10.5 s; the phase is in radians and shifts each star along the
            // same path.
            var t = Time.time * 0.6f + phase;
            // Flattens the circle into an ellipse centred 0.9 above the middle: a radius of 2.1
            // reaches 3.15 sideways and about 1.16 up and down.
            transform.position = new Vector3(MathF.Cos(t) * radius * 1.5f, 0.9f + MathF.Sin(t) * radius * 0.55f, 0);
            // 57.3 converts the phase from radians to degrees, so each star starts at its own
            // angle and then spins 90 degrees a second.
            transform.localEulerAngles = new Vector3(0, 0, Time.time * 90f + phase * 57.3f);
            // Swells and shrinks by up to 15% around the star's own scale.
            var s = scale * (1f + 0.15f * MathF.Sin(Time.time * 3f + phase));
            transform.localScale = new Vector3(s, s, 1);
        }
    }

    /// <summary>A speaker's idle sway.</summary>
    sealed class Bob : Behaviour
    {
        public float phase;
        Vector3 home;

        /// <summary>
        /// Remembered once, so that Update sets the position from it each frame and the offsets do
        /// not add up into a drift.
        /// </summary>
        protected internal override void Start() => home = transform.position;

        protected internal override void Update()
        {
            // The absolute value turns the wave into hops: the figure rises up to 0.18 units and
            // does not sink below its starting height.
            transform.position = home + new Vector3(0, MathF.Abs(MathF.Sin(Time.time * 2.2f + phase)) * 0.18f, 0);
            // Leans up to 3 degrees either way, at half the rate of the wave behind the hops.
            transform.localEulerAngles = new Vector3(0, 0, MathF.Sin(Time.time * 1.1f + phase) * 3f);
        }
    }

    /// <summary>
    /// Makes the glow breathe between 1.7 and 2.7 times its size, about once every 2.5 s.
    /// </summary>
    sealed class Pulse : Behaviour
    {
        protected internal override void Update()
        {
            var s = 2.2f + 0.5f * MathF.Sin(Time.time * 2.5f);
            transform.localScale = new Vector3(s, s, 1);
        }
    }
}
