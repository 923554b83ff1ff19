using System.Numerics;
using System.Reflection;
using Filibuster.Platform.Animation;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Device;
using Filibuster.Platform.Input;
using Filibuster.Platform.Physics;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.Services;
using Filibuster.Platform.Storage;
using Filibuster.Platform.UI;

namespace Filibuster.Platform.Core;

/// <summary>Everything a host hands the engine: store, devices, log, random source, input.</summary>
public sealed class EngineServices
{
    public required IKeyValueStore Store { get; init; }
    public required IDiagnosticLog Log { get; init; }
    public required IRandomSource Random { get; init; }
    public required IInputSource Input { get; init; }
    public required DeviceServices Devices { get; init; }
    /// <summary>The online game service; an offline one (never signed in, every report refused) when the host has none.</summary>
    public IGameServiceClient? GameService { get; init; }
    /// <summary>Where other threads hand work to the main thread; the engine makes its own when the host gives none.</summary>
    public MainThreadQueue? MainThread { get; init; }
    /// <summary>Rethrow exceptions from hooks (tests) instead of logging them and going on (play).</summary>
    public bool StrictHooks { get; init; }
}

/// <summary>
/// The engine: scenes, objects, the frame loop and its systems. One engine runs at a time on a thread
/// (<see cref="Current"/>, per thread); a host creates it and calls <see cref="Frame"/>. Engines on different threads
/// share nothing but immutable content (templates, sprites, clips).
/// </summary>
public sealed class Engine
{
    public const float MaxFrameTime = 0.1f;

    [ThreadStatic] static Engine? current;
    public static Engine? Current => current;

    public static Engine Require() => current ?? throw new InvalidOperationException("no engine is running: create a host first");

    readonly Dictionary<string, Action> scenes = new(StringComparer.Ordinal);
    // The live behaviours that have an Update or a FixedUpdate, in the order they woke: most have neither.
    readonly List<Behaviour> updaters = new();
    readonly List<Behaviour> fixedUpdaters = new();
    /// <summary>
    /// Moves on whenever an object is shown, hidden, moved to another parent or removed, or a behaviour is switched on
    /// or off or joins: what was worked out about who is live (activeInHierarchy, the pending starts) holds until then.
    /// </summary>
    internal int liveEpoch;
    int startsSeenEpoch = -1;
    readonly List<Component> pendingAwake = new();
    readonly List<Behaviour> pendingStart = new();
    readonly List<(GameObject obj, double due, int generation)> destroyQueue = new();
    readonly Scene keptScene;
    string? pendingLoad;
    int building;
    bool behavioursDirty;

    public Engine(EngineServices services)
    {
        Services = services;
        Log = services.Log;
        Store = ownStore = services.Store;
        Random = services.Random;
        Devices = services.Devices;
        InputSource = services.Input;
        MainThread = services.MainThread ?? new MainThreadQueue();
        GameService = ownGameService = services.GameService ?? new OfflineGameService(MainThread);
        Clock = new EngineClock();
        Scheduler = new Scheduler(Clock);
        current = this;
        keptScene = new Scene("(kept)", this);
        ActiveScene = new Scene("(none)", this);
        SceneForNewObjects = ActiveScene;
    }

    public EngineServices Services { get; }
    public IDiagnosticLog Log { get; }
    /// <summary>The saved store; a stand-in while a scene loaded with <see cref="LoadSceneOnStandIns"/> runs.</summary>
    public IKeyValueStore Store { get; private set; }
    public IRandomSource Random { get; set; }
    public DeviceServices Devices { get; }
    public IInputSource InputSource { get; set; }
    public MainThreadQueue MainThread { get; }
    /// <summary>The game service; a stand-in while a scene loaded with <see cref="LoadSceneOnStandIns"/> runs.</summary>
    public IGameServiceClient GameService { get; private set; }

    readonly IKeyValueStore ownStore;
    readonly IGameServiceClient ownGameService;
    (IKeyValueStore store, IGameServiceClient service)? pendingStandIns;

    /// <summary>True while the active scene runs on stand-ins for the saved store and the game service.</summary>
    public bool OnStandIns => !ReferenceEquals(Store, ownStore) || !ReferenceEquals(GameService, ownGameService);
    public InputState Input { get; } = new();
    internal EngineClock Clock { get; }
    internal Scheduler Scheduler { get; }
    public Scene ActiveScene { get; private set; }
    internal Scene SceneForNewObjects { get; private set; }
    public IReadOnlyDictionary<string, Action> Scenes => scenes;

    // ---------------------------------------------------------------- state the game keeps per engine

    object?[] slots = new object?[8];

    /// <summary>
    /// The engine's one <typeparamref name="T"/>, made on first use: state the game would otherwise keep in statics
    /// (the fight's flags, its single instances) lives here, so engines on other threads, or the next engine of a
    /// test, never see it. Costs an array read after the first call.
    /// </summary>
    public T Get<T>() where T : class, new()
    {
        var id = SlotId<T>.Value;
        var s = slots;
        if ((uint)id < (uint)s.Length && s[id] is T found) return found;
        return Make<T>(id);
    }

    T Make<T>(int id) where T : class, new()
    {
        if (id >= slots.Length) Array.Resize(ref slots, Math.Max(id + 1, slots.Length * 2));
        var made = new T();
        slots[id] = made;
        return made;
    }

    static int slotCount;

    static class SlotId<T>
    {
        internal static readonly int Value = Interlocked.Increment(ref slotCount) - 1;
    }

    internal Physics.PhysicsSettings? physicsSettings;

    /// <summary>
    /// Makes this the running engine of the calling thread, as <see cref="Frame"/> does: a host that built the first
    /// scene on another thread (while its window opened) carries on here.
    /// </summary>
    public void MakeCurrent() => current = this;

    public AnimationSystem Animation { get; } = new();
    public AudioSystem Audio { get; } = new();
    public UISystem UI { get; } = new();
    public RenderSystem Render { get; } = new();

    /// <summary>The screen in pixels (the window's size on the desktop; chosen by tests headless).</summary>
    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    /// <summary>Registers a scene: the builder creates its objects with <c>new GameObject</c> and templates.</summary>
    public void RegisterScene(string name, Action build) => scenes[name] = build;

    public int FrameCount => Clock.FrameCount;
    public double Now => Clock.Now;

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of the loop, in the engine's fixed order. Returns the draw list when asked to draw.</summary>
    public DrawList? Frame(float frameTime, bool draw = false)
    {
        current = this;
        if (!(frameTime >= 0f)) frameTime = 0f;
        frameTime = Math.Min(frameTime, MaxFrameTime);
        Clock.Now += frameTime;
        Clock.FrameTime = frameTime;
        Clock.FrameCount++;

        // 1. a requested scene load takes effect
        if (pendingLoad != null)
        {
            var name = pendingLoad;
            pendingLoad = null;
            LoadNow(name);
        }

        // 2. Start
        RunStarts();

        // 3. fixed steps, each followed by its physics step and contact events
        Clock.FixedAccumulator += frameTime;
        while (Clock.FixedAccumulator >= Time.FixedStep - 1e-7)
        {
            Clock.FixedAccumulator -= Time.FixedStep;
            Clock.InFixedStep = true;
            try
            {
                var count = fixedUpdaters.Count;
                for (var i = 0; i < count; i++)
                {
                    var b = fixedUpdaters[i];
                    if (!b.started || !b.isActiveAndEnabled) continue;
                    try { b.FixedUpdate(); } catch (Exception e) { HookFailed(b, nameof(Behaviour.FixedUpdate), e); }
                }
                ActiveScene.Physics.Step(Time.FixedStep);
            }
            finally { Clock.InFixedStep = false; }
        }

        // 4. input and the UI's pointer events
        Input.BeginFrame();
        InputSource.Sample(Input, this);
        UI.ProcessInput(this);
        Audio.FollowFocus(Input.WindowFocused);

        // 5. Update
        {
            var count = updaters.Count;
            for (var i = 0; i < count; i++)
            {
                var b = updaters[i];
                if (!b.started || !b.isActiveAndEnabled) continue;
                try { b.Update(); } catch (Exception e) { HookFailed(b, nameof(Behaviour.Update), e); }
            }
        }

        // 6. work posted from other threads, delayed calls, then routines waiting for the next frame
        if (!MainThread.IsEmpty) MainThread.Drain(postedFailed ??= PostedFailed);
        Scheduler.RunDueCalls();
        Scheduler.ResumeRoutines(endOfFrame: false);

        // 7. animators and audio sources advance in game time
        Animation.Advance(frameTime);
        Audio.Advance(frameTime);

        // 8. removals that are due
        RunDestroys();

        // 9. drawing, then routines waiting for the end of the frame
        DrawList? list = null;
        if (draw) list = Render.Build(this);
        Scheduler.ResumeRoutines(endOfFrame: true);
        return list;
    }

    void RunStarts()
    {
        // Hidden behaviours wait here (pooled copies, closed panels); nothing can have become due to start unless
        // something was shown, switched on or added since the last look.
        if (pendingStart.Count == 0 || startsSeenEpoch == liveEpoch) return;
        startsSeenEpoch = liveEpoch;
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.destroyed) { pendingStart.RemoveAt(i--); continue; }
            if (!b.isActiveAndEnabled) continue;
            pendingStart.RemoveAt(i--);
            b.started = true;
            try { b.Start(); } catch (Exception e) { HookFailed(b, nameof(Behaviour.Start), e); }
        }
    }

    void RunDestroys()
    {
        if (destroyQueue.Count > 0)
        {
            var now = Clock.Now + 1e-6;
            for (var i = 0; i < destroyQueue.Count; i++)
            {
                var (obj, due, generation) = destroyQueue[i];
                if (due > now) continue;
                destroyQueue.RemoveAt(i--);
                // A removal asked for before a pooled copy went back and came out again is not for its new life.
                if (generation != obj.generation) continue;
                if (obj.pooledFrom != null && !obj.destroyed) Recycle(obj);
                else DestroyNow(obj);
            }
        }
        if (behavioursDirty) DropDestroyedBehaviours();
    }

    void DropDestroyedBehaviours()
    {
        updaters.RemoveAll(static b => b.destroyed);
        fixedUpdaters.RemoveAll(static b => b.destroyed);
        behavioursDirty = false;
    }

    internal void HookFailed(Component c, string hook, Exception e)
    {
        Log.Error($"{c.GetType().Name}.{hook} on '{(c.destroyed ? "(removed)" : c.name)}' failed: {e}");
        if (Services.StrictHooks) throw new HookException($"{c.GetType().Name}.{hook} failed", e);
    }

    Action<Exception>? postedFailed;

    void PostedFailed(Exception e)
    {
        Log.Error($"work posted to the main thread failed: {e}");
        if (Services.StrictHooks) throw new HookException("work posted to the main thread failed", e);
    }

    /// <summary>Calls a method for a component, logging (or in strict mode rethrowing) what it throws.</summary>
    internal static void Guard(Component owner, Action method)
    {
        try { method(); }
        catch (Exception e) when (e is not HookException) { Require().HookFailed(owner, method.Method.Name, e); }
    }

    // ---------------------------------------------------------------- scenes

    readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    /// <summary>A load asked for a scene that is not registered; the current scene stays. Told with the name asked for.</summary>
    public event Action<string>? SceneLoadFailed;

    /// <summary>True from a load request until the next frame carries it out.</summary>
    public bool SceneLoadPending => pendingLoad != null;

    /// <summary>Asks for a scene at the next frame; false (logged, <see cref="SceneLoadFailed"/> told) when it is not registered.</summary>
    internal bool RequestLoad(string name)
    {
        if (name == null || !scenes.ContainsKey(name))
        {
            // An error the first time, so a missing scene shows in the log; a warning for each later try of the same name.
            var message = $"scene '{name}' is not registered; staying in '{ActiveScene.name}'";
            if (reportedMissing.Add(name ?? "")) Log.Error(message); else Log.Warn(message);
            try { SceneLoadFailed?.Invoke(name ?? ""); }
            catch (Exception e) when (e is not HookException) { Log.Error($"a scene-load-failed listener failed: {e}"); }
            return false;
        }
        pendingLoad = name;
        pendingStandIns = null;
        return true;
    }

    /// <summary>
    /// Asks for a scene that runs on stand-ins for the saved store and the game service (a demonstration that must
    /// leave the player's save and records alone). They take over when the scene is built, after the old scene's
    /// objects are gone, and hold for that one scene: the next load of any scene brings back the engine's own,
    /// before that scene is built. False when the scene is not registered (nothing changes then).
    /// </summary>
    public bool LoadSceneOnStandIns(string name, IKeyValueStore store, IGameServiceClient gameService)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(gameService);
        if (!RequestLoad(name)) return false;
        pendingStandIns = (store, gameService);
        return true;
    }

    /// <summary>Loads a scene at once (hosts use it for the first scene; game code asks through <see cref="SceneManager"/>).</summary>
    public void LoadSceneNow(string name)
    {
        current = this;
        if (!scenes.ContainsKey(name)) { Log.Error($"scene '{name}' is not registered"); return; }
        pendingLoad = null;
        pendingStandIns = null;
        LoadNow(name);
    }

    void LoadNow(string name)
    {
        var old = ActiveScene;
        foreach (var root in old.roots.ToArray())
            if (!root.keptAcrossLoads) DestroyNow(root);
        for (var i = destroyQueue.Count - 1; i >= 0; i--)
            if (destroyQueue[i].obj.destroyed) destroyQueue.RemoveAt(i);
        Scheduler.DropDead();
        old.Physics.Dispose();
        DropDestroyedBehaviours();
        // Copies die with their scene and are never reused in the next one; kept, they would hold the old scene's
        // objects (and templates made for them, a gun's flash for its shooter) for the rest of the run.
        pools.Clear();

        // The old scene's last words (its removal hooks) went to the store it ran on; the new one gets its own.
        var standIns = pendingStandIns;
        pendingStandIns = null;
        Store = standIns?.store ?? ownStore;
        GameService = standIns?.service ?? ownGameService;
        if (standIns != null) Log.Info($"scene '{name}' runs on a stand-in store and game service");

        var scene = new Scene(name, this);
        ActiveScene = scene;
        SceneForNewObjects = scene;
        building++;
        try { scenes[name](); }
        catch (Exception e)
        {
            Log.Error($"building scene '{name}' failed: {e}");
            if (Services.StrictHooks) { building--; throw; }
        }
        building--;
        FlushAwake();
        Log.Info($"scene '{name}' loaded");
    }

    internal void KeepAcrossLoads(GameObject obj)
    {
        if (obj.transform.parent != null) obj.transform.SetParent(null);
        obj.keptAcrossLoads = true;
        obj.MoveToScene(keptScene);
    }

    internal GameObject? FindActive(string name)
    {
        foreach (var root in ActiveScene.roots)
        {
            var found = FindIn(root, name);
            if (found != null) return found;
        }
        foreach (var root in keptScene.roots)
        {
            var found = FindIn(root, name);
            if (found != null) return found;
        }
        return null;
    }

    static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeSelf || go.destroyed) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.Children)
        {
            var f = FindIn(c.gameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every live root object of the active scene and of the kept objects.</summary>
    public IEnumerable<GameObject> AllRoots() => ActiveScene.roots.Concat(keptScene.roots);

    internal Scene KeptScene => keptScene;

    // ---------------------------------------------------------------- objects and components

    internal GameObject Instantiate(Template template, Vector3 position, Vector3 euler, Transform? parent)
    {
        if (template.Pooled && Reuse(template, position, euler, parent) is { } again) return again;
        var go = BuildFromTemplate(template, template.CloneName, parent, position, euler);
        if (template.Pooled)
        {
            go.pooledFrom = template;
            // Made with the first copy (when a fight fills its pools), so putting copies away later allocates nothing.
            if (!pools.ContainsKey(template)) pools[template] = new Stack<GameObject>();
        }
        return go;
    }

    /// <summary>A copy of a pooled template that was removed earlier, shown again where it is asked for; null when none waits.</summary>
    GameObject? Reuse(Template template, Vector3 position, Vector3 euler, Transform? parent)
    {
        if (!pools.TryGetValue(template, out var pool)) return null;
        while (pool.Count > 0)
        {
            var go = pool.Pop();
            // Copies die with their scene.
            if (!GameObject.IsAlive(go) || go.scene != ActiveScene) continue;
            go.name = template.CloneName;
            if (parent != null) go.transform.SetParent(parent, false);
            go.transform.position = position;
            go.transform.eulerAngles = euler;
            Recycled(go);
            go.SetActive(true);
            return go;
        }
        return null;
    }

    /// <summary>Starts the next life of every component of a reused copy, its children's included (an effect's extra layers).</summary>
    static void Recycled(GameObject go)
    {
        foreach (var c in go.Components)
            if (c.awakened && !c.destroyed) c.OnRecycled();
        foreach (var child in go.transform.Children) Recycled(child.gameObject);
    }

    /// <summary>Puts a removed copy of a pooled template away instead of destroying it: hidden, and its next life starts afresh.</summary>
    void Recycle(GameObject obj)
    {
        obj.generation++;
        obj.destroyPending = false;
        if (obj.transform.parent != null) obj.transform.SetParent(null);
        obj.SetActive(false);
        var template = obj.pooledFrom!;
        if (!pools.TryGetValue(template, out var pool)) pools[template] = pool = new Stack<GameObject>();
        pool.Push(obj);
    }

    // The removed copies of each pooled template, kept by the engine that made them: templates are shared by every
    // engine (content is made once per process), their copies never are.
    readonly Dictionary<Template, Stack<GameObject>> pools = new();

    internal GameObject BuildFromTemplate(Template template, string name, Transform? parent, Vector3? position = null, Vector3? euler = null)
    {
        building++;
        GameObject go;
        try
        {
            go = new GameObject(name);
            template.Fill(go);
            if (parent != null) go.transform.SetParent(parent, false);
            if (position is { } p) go.transform.position = p;
            if (euler is { } r) go.transform.eulerAngles = r;
        }
        finally { building--; }
        if (building == 0) FlushAwake();
        return go;
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b) ClassifyHooks(b);
        if (building > 0) { pendingAwake.Add(c); return; }
        pendingAwake.Add(c);
        FlushAwake();
    }

    void FlushAwake()
    {
        // Awake can build more objects; they join the end of the list and are woken in the same pass.
        for (var i = 0; i < pendingAwake.Count; i++)
        {
            var c = pendingAwake[i];
            if (c.destroyed || c.awakened) { pendingAwake.RemoveAt(i--); continue; }
            if (!c.gameObject.activeInHierarchy) continue;
            pendingAwake.RemoveAt(i--);
            Awaken(c);
        }
    }

    void Awaken(Component c)
    {
        c.awakened = true;
        c.OnLive();
        if (c is Behaviour b)
        {
            if (b.hasUpdate) updaters.Add(b);
            if (b.hasFixedUpdate) fixedUpdaters.Add(b);
            pendingStart.Add(b);
            liveEpoch++;
            try { b.Awake(); } catch (Exception e) { HookFailed(b, nameof(Behaviour.Awake), e); }
            if (b.enabled && !b.destroyed)
                try { b.Tell(enabledNow: true); } catch (Exception e) { HookFailed(b, nameof(Behaviour.OnEnable), e); }
        }
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        if (active)
        {
            // Components that waited while hidden wake now, before the ones already awake hear of it.
            if (pendingAwake.Count > 0 && building == 0) FlushAwake();
        }
        NotifyActive(go, active);
    }

    static void NotifyActive(GameObject go, bool active)
    {
        foreach (var c in go.Components)
        {
            if (!c.awakened || c.destroyed) continue;
            try { c.OnActiveChanged(active); }
            catch (Exception e) { Require().HookFailed(c, active ? "OnEnable" : "OnDisable", e); }
        }
        foreach (var child in go.transform.Children)
            if (child.gameObject.activeSelf) NotifyActive(child.gameObject, active);
    }

    internal void ScheduleDestroy(GameObject obj, float delay)
    {
        if (obj.destroyed || obj.destroyPending && delay > 0f) return;
        if (delay <= 0f) obj.destroyPending = true;
        destroyQueue.Add((obj, Clock.Now + Math.Max(0f, delay), obj.generation));
    }

    void DestroyNow(GameObject obj)
    {
        if (obj.destroyed) return;
        // Children go first, as they were built after their parent.
        for (var i = obj.transform.Children.Count - 1; i >= 0; i--)
            DestroyNow(obj.transform.Children[i].gameObject);
        foreach (var c in obj.Components)
        {
            if (c.destroyed) continue;
            if (c.awakened)
            {
                if (c is Behaviour b)
                    try { b.OnDestroy(); } catch (Exception e) { HookFailed(b, nameof(Behaviour.OnDestroy), e); }
                try { c.OnRemoved(); } catch (Exception e) { HookFailed(c, "OnRemoved", e); }
            }
            c.destroyed = true;
        }
        behavioursDirty = true;
        obj.destroyed = true;
        var parent = obj.transform.parent;
        if (parent != null) parent.Children.Remove(obj.transform);
        else obj.scene.RemoveRoot(obj);
    }

    // ---------------------------------------------------------------- contacts

    /// <summary>Tells every live behaviour of the object of a trigger contact.</summary>
    internal void DispatchTrigger(GameObject target, Collider2D other)
    {
        if (target.destroyed || !target.activeInHierarchy) return;
        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.started && !b.awakened || !b.isActiveAndEnabled) continue;
            try { b.OnTriggerEnter2D(other); } catch (Exception e) { HookFailed(b, nameof(Behaviour.OnTriggerEnter2D), e); }
        }
    }

    /// <summary>Tells every live behaviour of the object of a contact between solid colliders.</summary>
    internal void DispatchCollision(GameObject target, Collision2D collision)
    {
        if (target.destroyed || !target.activeInHierarchy) return;
        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.awakened || !b.isActiveAndEnabled) continue;
            try { b.OnCollisionEnter2D(collision); } catch (Exception e) { HookFailed(b, nameof(Behaviour.OnCollisionEnter2D), e); }
        }
    }

    // ---------------------------------------------------------------- hook discovery

    static readonly Dictionary<Type, (bool update, bool fixedUpdate)> hookCache = new();

    static void ClassifyHooks(Behaviour b)
    {
        var t = b.GetType();
        (bool, bool) hooks;
        lock (hookCache)
        {
            if (!hookCache.TryGetValue(t, out hooks))
            {
                hooks = (Overrides(t, nameof(Behaviour.Update)), Overrides(t, nameof(Behaviour.FixedUpdate)));
                hookCache[t] = hooks;
            }
        }
        b.hasUpdate = hooks.Item1;
        b.hasFixedUpdate = hooks.Item2;
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>A hook failed while the engine runs in strict mode (tests).</summary>
public sealed class HookException(string message, Exception inner) : Exception(message, inner);
