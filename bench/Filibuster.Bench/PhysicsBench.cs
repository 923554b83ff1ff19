/*
 * Measures a headless physics scene in which scripted behaviours keep bodies moving and touching.
 * Run loads the scene made by Build, lets it settle, then steps it many times and prints time,
 * allocation, collections and contact hooks. Swing and Throw change velocities and positions in
 * FixedUpdate from their own step counters, so the motion depends on the number of steps and not
 * on the clock. Count sits on the objects with colliders and adds to one static total, which Run
 * reads before and after the measured steps.
 */
using System.Diagnostics;
using System.Numerics;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Physics;

namespace Filibuster.Bench;

/// <summary>
/// What a fight's physics costs per fixed step, and whether steady play allocates: two fighters of eleven
/// colliders each walking into each other with swinging hands, a thrown kinematic trigger, ground and walls.
/// </summary>
static class PhysicsBench
{
    sealed class Swing : Behaviour
    {
        public Transform hand = null!;
        public Rigidbody2D body = null!;
        public float direction = 1f;
        int steps;

        protected internal override void FixedUpdate()
        {
            steps++;
            // Moves the hand between 0.3 and 0.7 in front of the body, one swing out and back
            // taking about 21 steps (pi / 0.15). The fist is a child of the hand and is carried
            // along, so its trigger keeps entering and leaving other colliders.
            var reach = 0.3f + 0.4f * MathF.Abs(MathF.Sin(steps * 0.15f));
            hand.localPosition = new Vector3(reach, 0.3f, 0f);
            // Turns round whenever the counter reaches a multiple of 100. The two fighters have
            // opposite directions, so they walk into each other and then apart.
            var walk = (steps / 100 % 2 == 0 ? 1f : -1f) * direction;
            body.velocity = new Vector2(walk * 2f, body.velocity.Y);
        }
    }

    sealed class Throw : Behaviour
    {
        public Rigidbody2D body = null!;
        int steps;

        protected internal override void FixedUpdate()
        {
            // Sends the body back and forth over the same stretch. At 6 units a second and a step
            // of 0.02 s, 75 steps are about 9 units, from x = -5 to about 4, short of the right
            // wall's inner face at 7.5.
            if (++steps % 75 == 0) body.velocity = -body.velocity;
        }
    }

    sealed class Count : Behaviour
    {
        /// <summary>
        /// Counts hook calls, not distinct touches: when both objects in a touch carry a Count,
        /// each may add one. The total is never reset, so only differences are meaningful.
        /// </summary>
        public static int contacts;
        protected internal override void OnCollisionEnter2D(Collision2D collision) => contacts++;
        protected internal override void OnTriggerEnter2D(Collider2D other) => contacts++;
    }

    static void Build()
    {
        Static("Ground", new Vector2(0f, -0.5f), new Vector2(30f, 1f));
        Static("WallLeft", new Vector2(-8f, 5f), new Vector2(1f, 10f));
        Static("WallRight", new Vector2(8f, 5f), new Vector2(1f, 10f));
        Fighter("Left", -2f, 1f);
        Fighter("Right", 2f, -1f);
        var knife = new GameObject("Knife");
        knife.transform.localPosition = new Vector3(-5f, 1.5f, 0f);
        var rb = knife.AddComponent<Rigidbody2D>();
        rb.isKinematic = true;
        rb.velocity = new Vector2(6f, 0f);
        var box = knife.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.5f, 0.1f);
        box.isTrigger = true;
        knife.AddComponent<Throw>().body = rb;
        knife.AddComponent<Count>();
    }

    static void Static(string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.localPosition = new Vector3(at, 0f);
        go.AddComponent<BoxCollider2D>().size = size;
        go.AddComponent<Count>();
    }

    static void Fighter(string name, float x, float facing)
    {
        var root = new GameObject(name);
        // The body box is 2 high, so its lower edge starts at 0.05, just above the ground's top at
        // 0, and the fighter drops onto it.
        root.transform.localPosition = new Vector3(x, 1.05f, 0f);
        // A facing of -1 mirrors the child parts too, so both fighters reach towards the middle
        // with the same offsets.
        root.transform.localScale = new Vector3(facing, 1f, 1f);
        var rb = root.AddComponent<Rigidbody2D>();
        rb.freezeRotation = true;
        rb.mass = 70f;
        root.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 2f);
        root.AddComponent<Count>();
        // The zero size makes the hand a bare pivot without a collider. The body, fist, head,
        // foot, knee and six zones then make the eleven colliders.
        var hand = Part(root.transform, "Hand", new Vector2(0.3f, 0.3f), Vector2.Zero, false);
        Part(hand, "Fist", new Vector2(0.2f, 0f), new Vector2(0.3f, 0.3f), true);
        Part(root.transform, "Head", new Vector2(0f, 0.8f), new Vector2(0.4f, 0.4f), true);
        Part(root.transform, "Foot", new Vector2(0.2f, -0.9f), new Vector2(0.3f, 0.2f), true);
        Part(root.transform, "Knee", new Vector2(0.1f, -0.5f), new Vector2(0.2f, 0.2f), true);
        // The zones climb from y = -0.5 to 0.5 in steps of their own height, so they stack edge to
        // edge while shifting from x = -0.3 to 0.2.
        for (var i = 0; i < 6; i++) Part(root.transform, "Zone" + i, new Vector2(-0.3f + 0.1f * i, 0.2f * i - 0.5f), new Vector2(0.2f, 0.2f), true);
        var swing = root.AddComponent<Swing>();
        swing.hand = hand;
        swing.body = rb;
        swing.direction = facing;
    }

    static Transform Part(Transform parent, string name, Vector2 at, Vector2 size, bool trigger)
    {
        var go = new GameObject(name);
        // Parented without keeping the world position; the offset set next is in the parent's
        // space and follows its mirroring and movement.
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(at, 0f);
        if (size != Vector2.Zero)
        {
            var box = go.AddComponent<BoxCollider2D>();
            box.size = size;
            box.isTrigger = trigger;
            go.AddComponent<Count>();
        }
        return go.transform;
    }

    public static void Run()
    {
        // A frame as long as the fixed step gives one physics step per frame, which is what lets
        // the results be divided by the frame count.
        var host = new HeadlessHost { FrameTime = Time.FixedStep };
        host.Register("fight", Build).Load("fight");
        // Runs the first contacts, several walking legs and much of the JIT work before anything
        // is measured.
        host.Step(500);
        var physics = host.Engine.ActiveScene.Physics;
        Console.WriteLine($"fight scene: {physics.BodyCount} bodies, {physics.ColliderCount} colliders");

        const int steps = 20_000;
        var contactsBefore = Count.contacts;
        // Collects before the baselines are read, so this forced collection is not in the reported
        // gen-0 count.
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var gcs = GC.CollectionCount(0);
        var watch = Stopwatch.StartNew();
        host.Step(steps);
        watch.Stop();
        // Covers this thread only, whereas the collection count is for the whole process.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"frame with one physics step: {watch.Elapsed.TotalMilliseconds * 1000 / steps:F1} us; "
            + $"{allocated} bytes allocated over {steps} steps ({(double)allocated / steps:F1} per step), "
            + $"{GC.CollectionCount(0) - gcs} gen-0 collections, {Count.contacts - contactsBefore} contact hooks");
    }
}
