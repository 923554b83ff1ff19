/*
 * Drives a headless engine through a scripted fight scene and prints the average cost of a frame.
 * Run registers Build and loads it; Build creates the objects and hands the Boxer and Hud
 * behaviours the components they work on. From then on the local function Frame queues pointer
 * input, runs one engine frame with drawing and mixes the sound for it, in that order. Punches and
 * walking are timed by the boxers' own frame counters, so the scene plays by itself between
 * inputs.
 */
using System.Diagnostics;
using System.Numerics;
using Filibuster.Platform;
using Filibuster.Platform.Animation;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Physics;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;

namespace Filibuster.Bench;

/// <summary>
/// The engine's whole frame in a fight-sized scene: two dynamic bodies with animators whose clips switch trigger
/// zones through clip events, 20 interface elements (bars filling, a label, buttons under a moving pointer),
/// an audio source and the draw list. Reports time and allocation per frame over 10,000 frames.
/// </summary>
static class EngineBench
{
    sealed class Boxer : Behaviour, IAnimationEventReceiver
    {
        /// <summary>
        /// Build assigns these fields only after AddComponent has returned, so code that runs
        /// during AddComponent cannot rely on them.
        /// </summary>
        public Animator anim = null!;
        public Rigidbody2D rb = null!;
        public BoxCollider2D fist = null!;
        public float dir;
        /// <summary>
        /// Shared by both boxers and not reset after the warm-up, so the printed count covers the
        /// whole run.
        /// </summary>
        public static int hits;
        int frames;

        protected internal override void Update()
        {
            frames++;
            // At 60 frames a second this is a punch every 0.75 s. The punch clip lasts 0.4 s, so
            // one punch has played out, its "off" event included, before the next is triggered.
            if (frames % 45 == 0) anim.SetTrigger("Punch");
            anim.SetFloat("Walk", MathF.Abs(rb.velocity.X));
        }

        /// <summary>
        /// Walks in legs of 120 frames: frames 0 to 119 go along dir, 120 to 239 against it. The
        /// boxers have opposite dir values, so they close in and then part, which keeps making new
        /// contacts. Y velocity is passed through so that falling and resting on the ground stay
        /// with the physics.
        /// </summary>
        protected internal override void FixedUpdate() =>
            rb.velocity = new Vector2(dir * (frames / 120 % 2 == 0 ? 1.5f : -1.5f), rb.velocity.Y);

        protected internal override void OnTriggerEnter2D(Collider2D other) { if (other.tag == "Fist") hits++; }

        public void OnAnimationEvent(AnimationEvent e)
        {
            // The names must match those given to Event in Controller; any other name is ignored.
            // The fist stays enabled until "off" arrives, so a punch has to play past 0.3 s to
            // switch it off.
            switch (e.functionName)
            {
                case "on": fist.enabled = true; break;
                case "off": fist.enabled = false; break;
            }
        }
    }

    sealed class Hud : Behaviour
    {
        public Image[] bars = null!;
        public Text clock = null!;
        readonly string[] labels = new string[100];

        protected internal override void Awake()
        {
            // Builds the clock's strings once, so that Update only picks one and formats nothing
            // per frame. Index 37, for example, gives "0:3.70".
            for (var i = 0; i < labels.Length; i++) labels[i] = $"0:{i / 10}.{i % 10}0";
        }

        protected internal override void Update()
        {
            var t = Time.time;
            // The sine is scaled into 0 to 1, and adding i shifts each bar by one radian, so the
            // bars differ from one another and keep changing.
            for (var i = 0; i < bars.Length; i++) bars[i].fillAmount = 0.5f + 0.5f * MathF.Sin(t + i);
            clock.text = labels[Time.frameCount % labels.Length];
        }
    }

    static AnimatorController Controller()
    {
        // Keys takes the track name and then pairs of time and value: here 0 at 0 s, 10 at 0.5 s
        // and 0 at 1 s. The looping clips end on the value they start with, so they repeat without
        // a jump.
        var idle = new AnimationClip("idle", 1f, loop: true).Keys("arm.rot", 0f, 0f, 0.5f, 10f, 1f, 0f);
        var walk = new AnimationClip("walk", 0.6f, loop: true).Keys("leg.rot", 0f, -20f, 0.3f, 20f, 0.6f, -20f);
        var punch = new AnimationClip("punch", 0.4f).Keys("arm.rot", 0f, 0f, 0.15f, -80f, 0.4f, 0f)
            .Event(0.15f, "on").Event(0.3f, "off");
        var c = new AnimatorController("boxer").Float("Walk").Trigger("Punch")
            .State("idle", idle).State("walk", walk).State("punch", punch);
        c.Transition("idle", "walk", t => t.Greater("Walk", 0.1f));
        c.Transition("walk", "idle", t => t.Less("Walk", 0.1f));
        // A punch can start from idle or walk alike, but it leaves only to idle; a boxer that is
        // still moving gets back to walk from there through the "Walk" condition.
        c.AnyState("punch", t => t.If("Punch"));
        c.Transition("punch", "idle", t => t.ExitTime(1f));
        return c;
    }

    static void Build()
    {
        var controller = Controller();
        var sprite = new Sprite("box", new Vector2(100, 200), r => r.Rect(Vector2.Zero, new Vector2(100, 200), Rgba.White));
        var ground = new GameObject("ground") { tag = "ground" };
        ground.transform.position = new Vector3(0, -3.5f, 0);
        // The ground's top lies at -3.5 + 0.5 = -3, exactly where the boxers' boxes, 2 high and
        // centred at -2, have their lower edge. They start standing rather than falling.
        ground.AddComponent<BoxCollider2D>().size = new Vector2(40, 1);
        for (var i = 0; i < 2; i++)
        {
            var go = new GameObject(i == 0 ? "left" : "right");
            go.transform.position = new Vector3(i == 0 ? -1.2f : 1.2f, -2f, 0);
            // Mirrors the left boxer, so the same fist offset of -0.7 points inwards on both
            // sides: the fists start at x = -0.5 and x = 0.5.
            if (i == 0) go.transform.localScale = new Vector3(-1, 1, 1);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.freezeRotation = true;
            go.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 2f);
            go.AddComponent<SpriteRenderer>().sprite = sprite;
            var fistObj = new GameObject("fist") { tag = "Fist" };
            fistObj.transform.SetParent(go.transform, false);
            fistObj.transform.localPosition = new Vector3(-0.7f, 0.4f, 0);
            var fist = fistObj.AddComponent<BoxCollider2D>();
            fist.isTrigger = true;
            fist.size = new Vector2(0.4f, 0.4f);
            fist.enabled = false;
            var anim = go.AddComponent<Animator>();
            anim.runtimeAnimatorController = controller;
            var b = go.AddComponent<Boxer>();
            b.anim = anim; b.rb = rb; b.fist = fist; b.dir = i == 0 ? 1 : -1;
            var src = go.AddComponent<AudioSource>();
            // One second of mono sound at 22050 Hz, looped so that the source is still playing at
            // the end of the run.
            src.clip = AudioClip.Create("hum", new float[22050], 1, 22050);
            src.loop = true;
            src.Play();
        }
        new GameObject("camera").AddComponent<Camera>();

        var canvas = UIFactory.Canvas();
        var bars = new List<Image>();
        for (var i = 0; i < 8; i++)
        {
            var img = UIFactory.Image($"bar{i}", canvas.transform, sprite, new Vector2(0, 1), new Vector2(120 + 200 * i, -60), new Vector2(180, 30));
            img.type = ImageType.Filled;
            bars.Add(img);
        }
        for (var i = 0; i < 10; i++)
            UIFactory.Button($"button{i}", canvas.transform, sprite, new Vector2(0, 0), new Vector2(100 + 180 * i, 100), new Vector2(160, 80), () => { });
        var clock = UIFactory.Text("clock", canvas.transform, "0:0.00", 48, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(300, 60));
        UIFactory.Panel("shade", canvas.transform, new Rgba(0, 0, 0, 40));
        var hud = new GameObject("hud").AddComponent<Hud>();
        hud.bars = bars.ToArray();
        hud.clock = clock;
    }

    public static void Run()
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1f / 60f, StrictHooks = true });
        host.Register("Bench", Build);
        host.Load("Bench");
        // Room for 800 stereo samples, which is 1/60 s at the 48000 Hz passed to Render, so the
        // sound keeps pace with the frames.
        var mix = new float[2 * 800];
        void Frame(int i)
        {
            if (i % 30 == 0) host.Input.PointerMove(new Vector2(100 + i % 1800, 980));
            // Uses the same spacing as the buttons in Build, and so steps through all ten: i = 270
            // gives x = 100 + 180 * 3 = 640, the x of button3.
            if (i % 90 == 0) host.Input.Click(new Vector2(100 + 180 * (i / 90 % 10), 980));
            host.Engine.Frame(host.FrameTime, draw: true);
            host.Engine.Audio.Mixer.Render(mix, 48000);
        }
        for (var i = 0; i < 600; i++) Frame(i); // warm-up: JIT, pools, first contacts

        const int frames = 10_000;
        // The scripted pointer queues closures; measure allocation on frames without input and time on all.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var quiet = 0;
        long quietBytes = 0;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            // Must name the same frames as the conditions in Frame, or input would be counted as
            // quiet. Of the 10,000 frames 334 have input, which leaves 9,666 quiet ones.
            var input = i % 30 == 0 || i % 90 == 0;
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            Frame(i);
            if (!input) { quiet++; quietBytes += GC.GetAllocatedBytesForCurrentThread() - b0; }
        }
        watch.Stop();
        var total = GC.GetAllocatedBytesForCurrentThread() - before;
        // Milliseconds times 1e6 are nanoseconds: 500 ms over 10,000 frames would print as 50000
        // ns per frame.
        Console.WriteLine($"engine frame: {watch.Elapsed.TotalMilliseconds * 1e6 / frames:F0} ns per frame over {frames} frames " +
                          $"({host.Engine.Render.RendererCount} renderers, {Boxer.hits} trigger hits)");
        Console.WriteLine($"allocated: {(double)quietBytes / quiet:F2} bytes per frame without scripted input; " +
                          $"{(double)total / frames:F2} bytes per frame including the scripted pointer's queued closures");
    }
}
