using System.Collections;
using System.Numerics;
using Filibuster.Platform;
using Filibuster.Platform.Core;

namespace Filibuster.Tests.Platform;

/// <summary>Writes every hook it receives into a shared journal.</summary>
sealed class Journal : Behaviour
{
    public static readonly List<string> Lines = new();
    public string Label = "";
    protected internal override void Awake() => Lines.Add($"{Label}.Awake");
    protected internal override void Start() => Lines.Add($"{Label}.Start");
    protected internal override void FixedUpdate() => Lines.Add($"{Label}.FixedUpdate");
    protected internal override void Update() => Lines.Add($"{Label}.Update");
    protected internal override void OnDestroy() => Lines.Add($"{Label}.OnDestroy");
}

sealed class Hooked : Behaviour
{
    public Action<Hooked>? OnAwake, OnStart, OnUpdate;
    public int Updates;
    protected internal override void Awake() => OnAwake?.Invoke(this);
    protected internal override void Start() => OnStart?.Invoke(this);
    protected internal override void Update() { Updates++; OnUpdate?.Invoke(this); }
}

/// <summary>Notes each OnEnable and OnDisable it hears, in order.</summary>
sealed class Toggles : Behaviour
{
    public readonly List<string> heard = new();
    protected internal override void OnEnable() => heard.Add("on");
    protected internal override void OnDisable() => heard.Add("off");
}

/// <summary>Listens to failed loads while shown, as a screen's caption does, and leaves routines and a call behind.</summary>
sealed class Lingering : Behaviour
{
    protected internal override void OnEnable() => Engine.Require().SceneLoadFailed += Heard;
    protected internal override void OnDisable() => Engine.Require().SceneLoadFailed -= Heard;
    protected internal override void OnDestroy() => Engine.Require().SceneLoadFailed -= Heard;
    void Heard(string scene) { }
    void Later() { }
    protected internal override void Start()
    {
        StartCoroutine(Once());
        StartCoroutine(Waits());
        Invoke(Later, 100f);
    }
    static IEnumerator Once() { yield return null; }
    static IEnumerator Waits() { yield return new WaitForSeconds(100f); }
}

/// <summary>A single-instance component as the game writes them.</summary>
sealed class Bank : Behaviour
{
    public static Bank? instance;
    protected internal override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
    }
}

public class CoreTests
{
    static Journal Add(GameObject go, string label)
    {
        var j = go.AddComponent<Journal>();
        j.Label = label;
        return j;
    }

    [Fact]
    public void Every_component_of_a_new_scene_wakes_before_any_starts_and_hooks_follow_the_frame_order()
    {
        Journal.Lines.Clear();
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02f });
        host.Register("S", () =>
        {
            var a = new GameObject("a");
            Add(a, "a");
            var b = new GameObject("b");
            b.transform.SetParent(a.transform);
            Add(b, "b");
        });
        host.Load("S");
        Assert.Equal(new[] { "a.Awake", "b.Awake" }, Journal.Lines);
        host.Step();
        Assert.Equal(new[] { "a.Awake", "b.Awake", "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update" }, Journal.Lines);
    }

    [Fact]
    public void Fixed_steps_run_once_per_whole_fixed_step_in_the_accumulated_frame_time()
    {
        Journal.Lines.Clear();
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.05f });
        host.Register("S", () => Add(new GameObject("a"), "a"));
        host.Load("S");
        host.Step(2); // 0.1 s: five fixed steps, two updates
        Assert.Equal(5, Journal.Lines.Count(l => l == "a.FixedUpdate"));
        Assert.Equal(2, Journal.Lines.Count(l => l == "a.Update"));
    }

    [Fact]
    public void A_scene_load_asked_for_in_a_handler_takes_effect_after_it_and_sees_keys_written_after_the_request()
    {
        var host = new HeadlessHost();
        string? seenByNext = null;
        var ranAfterRequest = false;
        host.Register("Menu", () =>
        {
            var go = new GameObject("menu");
            var h = go.AddComponent<Hooked>();
            h.OnUpdate = self =>
            {
                if (self.Updates != 1) return;
                SceneManager.LoadScene("Fight");
                Engine.Require().Store.SetString("Mode", "Arcade");
                ranAfterRequest = SceneManager.ActiveSceneName == "Menu";
            };
        });
        host.Register("Fight", () =>
        {
            var go = new GameObject("fight");
            go.AddComponent<Hooked>().OnAwake = _ => seenByNext = Engine.Require().Store.GetString("Mode");
        });
        host.Load("Menu");
        host.Step();
        Assert.True(ranAfterRequest);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.Null(seenByNext);
        host.Step();
        Assert.Equal("Fight", SceneManager.ActiveSceneName);
        Assert.Equal("Arcade", seenByNext);
        Assert.Null(GameObject.Find("menu"));
        Assert.NotNull(GameObject.Find("fight"));
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_stays()
    {
        var host = new HeadlessHost();
        host.Register("Menu", () => new GameObject("menu"));
        host.Load("Menu");
        SceneManager.LoadScene("Nowhere");
        host.Step();
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.True(host.Log.Contains("Nowhere"));
        Assert.NotNull(GameObject.Find("menu"));
    }

    [Fact]
    public void Kept_objects_survive_loads_and_a_destroyed_single_instance_counts_as_absent()
    {
        var host = new HeadlessHost();
        Bank.instance = null;
        GameObject? music = null;
        host.Register("A", () =>
        {
            music = new GameObject("music");
            GameObject.DontDestroyOnLoad(music);
            new GameObject("bank").AddComponent<Bank>();
        });
        host.Register("B", () => new GameObject("bank").AddComponent<Bank>());
        host.Load("A");
        var first = Bank.instance;
        Assert.NotNull(first);

        // A second live bank in the same scene leaves the first registered.
        new GameObject("bank2").AddComponent<Bank>();
        Assert.Same(first, Bank.instance);

        host.Load("B");
        Assert.True(first!.destroyed);
        Assert.NotSame(first, Bank.instance);
        Assert.True(Component.IsAlive(Bank.instance));
        Assert.False(music!.destroyed);
        Assert.Same(music, GameObject.Find("music"));
    }

    public static TheoryData<float, float, int> InvokeCases => new()
    {
        // frame time, delay, frame at which the call runs (counting frames after the one that asked)
        { 0.1f, 0.3f, 3 },
        { 0.02f, 0.3f, 15 },
        { 0.08f, 0.3f, 4 },
        { 0.5f, 0.3f, 3 }, // frames are capped at 0.1 s
        { 0.05f, 0f, 0 }, // asked for in Start, due in the same frame's delayed-call step
    };

    [Theory]
    [MemberData(nameof(InvokeCases))]
    public void Invoke_runs_at_the_first_frame_whose_game_time_has_reached_the_delay(float frameTime, float delay, int expectedFrame)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = frameTime });
        int? ranAt = null;
        var framesAfter = 0;
        host.Register("S", () =>
        {
            var h = new GameObject("h").AddComponent<Hooked>();
            h.OnStart = self => self.Invoke(() => ranAt = framesAfter, delay);
        });
        host.Load("S");
        host.Step(); // Start asks for the call
        for (framesAfter = 1; framesAfter <= 40 && ranAt == null; framesAfter++) host.Step();
        Assert.Equal(expectedFrame, ranAt);
    }

    [Fact]
    public void Delayed_calls_and_routines_of_a_removed_object_never_run()
    {
        var host = new HeadlessHost();
        var ran = 0;
        GameObject? go = null;
        host.Register("S", () =>
        {
            go = new GameObject("h");
            var h = go.AddComponent<Hooked>();
            h.OnStart = self =>
            {
                self.Invoke(() => ran++, 0.5f);
                self.StartCoroutine(Counter(() => ran++));
            };
        });
        host.Load("S");
        host.Step();
        GameObject.Destroy(go);
        host.Step(); // removal happens at the end of this frame
        Assert.True(go!.destroyed);
        var before = ran;
        host.StepSeconds(1f);
        Assert.Equal(before, ran);
        Assert.True(before <= 1);
    }

    static IEnumerator Counter(Action tick)
    {
        while (true)
        {
            yield return null;
            tick();
        }
    }

    [Fact]
    public void Step_routines_resume_next_frame_at_the_end_of_the_frame_and_after_waits()
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.1f });
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add($"begin {Time.frameCount}");
            yield return null;
            log.Add($"next {Time.frameCount}");
            yield return WaitForEndOfFrame.Instance;
            log.Add($"end {Time.frameCount}");
            yield return new WaitForSeconds(0.3f);
            log.Add($"waited {Time.frameCount}");
        }
        host.Register("S", () =>
        {
            var h = new GameObject("h").AddComponent<Hooked>();
            h.OnStart = self => self.StartCoroutine(Body());
            h.OnUpdate = _ => log.Add($"update {Time.frameCount}");
        });
        host.Load("S");
        host.Step(6);
        Assert.Equal(new[]
        {
            "begin 1", "update 1", "update 2", "next 2", "end 2", "update 3", "update 4", "update 5", "waited 5", "update 6",
        }, log);
    }

    [Fact]
    public void Instantiate_names_the_copy_wakes_it_at_once_and_delayed_destroy_removes_it_on_time()
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.1f });
        var awakeSawChild = false;
        var template = new Template("Nimbel", root =>
        {
            root.tag = "Player";
            var fist = new GameObject("fist");
            fist.transform.SetParent(root.transform, false);
            fist.transform.localPosition = new Vector3(0.5f, 1f, 0);
            root.AddComponent<Hooked>().OnAwake = self => awakeSawChild = self.transform.Find("fist") != null;
        });
        host.Register("S", () => { });
        host.Load("S");
        var copy = GameObject.Instantiate(template, new Vector3(2, 0, 0), Vector3.Zero);
        Assert.Equal("Nimbel(Clone)", copy.name);
        Assert.True(awakeSawChild);
        Assert.Equal(new Vector3(2.5f, 1f, 0), copy.transform.Find("fist")!.position);
        Assert.Same(copy, GameObject.Find("Nimbel(Clone)"));

        GameObject.Destroy(copy, 0.25f);
        host.Step(2);
        Assert.False(copy.destroyed);
        host.Step();
        Assert.True(copy.destroyed);
        Assert.Null(GameObject.Find("Nimbel(Clone)"));
    }

    [Fact]
    public void Hidden_objects_run_no_hooks_and_are_not_found_and_wake_when_first_shown()
    {
        var host = new HeadlessHost();
        Hooked? h = null;
        GameObject? panel = null;
        var awakened = 0;
        host.Register("S", () =>
        {
            panel = new GameObject("panel");
            panel.SetActive(false);
            h = panel.AddComponent<Hooked>();
            h.OnAwake = _ => awakened++;
        });
        host.Load("S");
        host.Step(3);
        Assert.Equal(0, awakened);
        Assert.Equal(0, h!.Updates);
        Assert.Null(GameObject.Find("panel"));

        panel!.SetActive(true);
        Assert.Equal(1, awakened);
        host.Step(2);
        Assert.Equal(2, h.Updates);
        panel.SetActive(false);
        host.Step(2);
        Assert.Equal(2, h.Updates);
    }

    [Fact]
    public void What_is_worked_out_once_about_placement_and_liveness_follows_every_later_change_above()
    {
        var host = new HeadlessHost();
        host.Register("S", () => { });
        host.Load("S");
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.transform.SetParent(root.transform, false);
        leaf.transform.SetParent(mid.transform, false);
        leaf.transform.localPosition = new Vector3(1, 0, 0);
        var other = new GameObject("other");
        other.transform.position = new Vector3(0, 5, 0);

        // Each step reads the leaf first, so a stale answer from the step before would show.
        var steps = new (Action change, Vector2 at, bool live)[]
        {
            (() => { }, new(1, 0), true),
            (() => root.transform.position = new Vector3(2, 0, 0), new(3, 0), true),
            (() => mid.transform.localEulerAngles = new Vector3(0, 0, 90), new(2, 1), true),
            (() => root.transform.localScale = new Vector3(2, 2, 1), new(2, 2), true),
            (() => mid.SetActive(false), new(2, 2), false),
            (() => leaf.transform.SetParent(other.transform, false), new(1, 5), true),
            (() => other.SetActive(false), new(1, 5), false),
            (() => leaf.transform.SetParent(root.transform, true), new(1, 5), true),
            (() => leaf.transform.localPosition = new Vector3(0, 1, 0), new(2, 2), true),
        };
        foreach (var (change, at, live) in steps)
        {
            change();
            var p = leaf.transform.position;
            Assert.Equal(at.X, p.X, 4);
            Assert.Equal(at.Y, p.Y, 4);
            Assert.Equal(at, Vector2.Transform(Vector2.Zero, leaf.transform.WorldMatrix), new ToleranceComparer(1e-4f));
            Assert.Equal(live, leaf.activeInHierarchy);
        }
        GameObject.Destroy(leaf);
        host.Step();
        Assert.False(leaf.activeInHierarchy);
    }

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void A_waiting_behaviour_starts_in_the_first_frame_after_it_is_shown_or_switched_on()
    {
        var host = new HeadlessHost();
        Hooked? hidden = null, off = null;
        GameObject? panel = null;
        var started = new List<string>();
        host.Register("S", () =>
        {
            panel = new GameObject("panel");
            hidden = new GameObject("hidden").AddComponent<Hooked>();
            hidden.transform.SetParent(panel.transform, false);
            hidden.OnStart = _ => started.Add("hidden");
            off = new GameObject("off").AddComponent<Hooked>();
            off.OnStart = _ => started.Add("off");
            off.enabled = false;
            panel.SetActive(false);
        });
        host.Load("S");
        host.Step(3);
        Assert.Empty(started);

        panel!.SetActive(true);
        host.Step();
        Assert.Equal(["hidden"], started);
        Assert.Equal(1, hidden!.Updates);
        host.Step(2);
        off!.enabled = true;
        host.Step();
        Assert.Equal(["hidden", "off"], started);
        Assert.Equal(1, off.Updates);
    }

    [Fact]
    public void Mirrored_parent_places_children_on_the_other_side()
    {
        var host = new HeadlessHost();
        host.Register("S", () => { });
        host.Load("S");
        var root = new GameObject("fighter");
        var hand = new GameObject("hand");
        hand.transform.SetParent(root.transform, false);
        hand.transform.localPosition = new Vector3(-0.8f, 1.2f, 0);
        root.transform.position = new Vector3(-3, -2, 0);
        root.transform.localScale = new Vector3(-1, 1, 1);
        Assert.Equal(-2.2f, hand.transform.position.X, 4);
        Assert.Equal(-0.8f, hand.transform.position.Y, 4);
        Assert.True(hand.transform.IsMirrored);

        hand.transform.position = new Vector3(0, 0, 0);
        Assert.Equal(-3f, hand.transform.localPosition.X, 4);
    }

    [Fact]
    public void OnEnable_and_OnDisable_alternate_whatever_shows_hides_or_switches_a_behaviour()
    {
        // A listener that subscribes in OnEnable and leaves in OnDisable must hear each once per change: a second
        // OnEnable for a behaviour woken by its first showing left a subscription behind that kept its whole scene.
        var host = new HeadlessHost();
        Toggles shown = null!, hiddenAtStart = null!, underHiddenParent = null!, switchedOffWhileHidden = null!;
        GameObject hidden = null!, parent = null!, hiddenToo = null!;
        host.Register("S", () =>
        {
            shown = new GameObject("shown").AddComponent<Toggles>();
            hidden = new GameObject("hidden");
            hiddenAtStart = hidden.AddComponent<Toggles>();
            hidden.SetActive(false);
            parent = new GameObject("parent");
            var child = new GameObject("child");
            child.transform.SetParent(parent.transform);
            underHiddenParent = child.AddComponent<Toggles>();
            parent.SetActive(false);
            hiddenToo = new GameObject("hiddenToo");
            switchedOffWhileHidden = hiddenToo.AddComponent<Toggles>();
            hiddenToo.SetActive(false);
        });
        host.Load("S");
        host.Step();

        hidden.SetActive(true);
        hidden.SetActive(false);
        hidden.SetActive(true);
        parent.SetActive(true);
        switchedOffWhileHidden.enabled = false;
        hiddenToo.SetActive(true);
        switchedOffWhileHidden.enabled = true;
        switchedOffWhileHidden.enabled = true;
        shown.enabled = false;
        shown.gameObject.SetActive(false);
        shown.gameObject.SetActive(true);
        shown.enabled = true;
        host.Step();

        Assert.Equal(["on", "off", "on"], shown.heard);
        Assert.Equal(["on", "off", "on"], hiddenAtStart.heard);
        Assert.Equal(["on"], underHiddenParent.heard);
        Assert.Equal(["on"], switchedOffWhileHidden.heard);
    }

    [Fact]
    public void A_scene_left_is_released_with_its_listeners_routines_and_calls()
    {
        var host = new HeadlessHost();
        host.Register("Lingering", () =>
        {
            var shownLater = new GameObject("shown later");
            shownLater.AddComponent<Lingering>();
            shownLater.SetActive(false);
            new GameObject("shown").AddComponent<Hooked>().OnStart = _ => shownLater.SetActive(true);
        });
        host.Register("Plain", () => new GameObject("plain"));
        var left = Leave(host);
        host.Step(3);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(left.IsAlive, "the scene left is still reachable");
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference Leave(HeadlessHost host)
    {
        host.Load("Lingering");
        host.Step(3);
        var left = new WeakReference(host.Engine.ActiveScene);
        host.Load("Plain");
        return left;
    }

    [Fact]
    public void A_half_turn_about_y_mirrors_left_to_right_and_leaves_the_position()
    {
        var host = new HeadlessHost();
        host.Register("S", () => { });
        host.Load("S");
        var bolt = new GameObject("bolt");
        var tip = new GameObject("tip");
        tip.transform.SetParent(bolt.transform, false);
        tip.transform.localPosition = new Vector3(0.5f, 0.25f, 0);
        bolt.transform.position = new Vector3(2, 1, 0);
        bolt.transform.eulerAngles = new Vector3(0, 180, 0);
        Assert.Equal(1.5f, tip.transform.position.X, 4);
        Assert.Equal(1.25f, tip.transform.position.Y, 4);
        Assert.Equal(new Vector3(2, 1, 0), bolt.transform.position);
        var m = bolt.transform.WorldMatrix;
        Assert.True(m.M11 * m.M22 - m.M12 * m.M21 < 0f, "the drawing is mirrored");
    }

    [Fact]
    public void Seeded_random_is_uniform_repeatable_and_queued_dice_come_out_in_order()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        var counts = new int[7];
        for (var i = 0; i < 70000; i++)
        {
            var v = a.Next(0, 7);
            Assert.Equal(v, b.Next(0, 7));
            counts[v]++;
        }
        Assert.All(counts, c => Assert.InRange(c, 9400, 10600));

        var q = new QueuedRandom().Enqueue(3, 6, 0);
        Assert.Equal(new[] { 3, 6, 0 }, new[] { q.Next(0, 7), q.Next(0, 7), q.Next(0, 7) });
        Assert.Throws<InvalidOperationException>(() => new QueuedRandom().Enqueue(7).Next(0, 7));
    }

    [Fact]
    public void A_failing_hook_is_logged_and_play_goes_on_when_not_strict()
    {
        var host = new HeadlessHost(new HeadlessOptions { StrictHooks = false });
        var other = 0;
        host.Register("S", () =>
        {
            new GameObject("bad").AddComponent<Hooked>().OnUpdate = _ => throw new InvalidOperationException("boom");
            new GameObject("good").AddComponent<Hooked>().OnUpdate = _ => other++;
        });
        host.Load("S");
        host.Step(3);
        Assert.Equal(3, other);
        Assert.True(host.Log.Contains("boom", Filibuster.Platform.Device.LogLevel.Error));
    }
}
