using System.Numerics;

namespace Filibuster.Platform.Core;

/// <summary>An object of a scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    readonly List<Component> components = new();
    bool activeSelfFlag = true;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform(this);
        engine = Engine.Current ?? throw new InvalidOperationException("no engine is running: create a host first");
        scene = engine.SceneForNewObjects;
        scene.AddRoot(this);
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }
    internal Engine engine { get; }
    internal Scene scene { get; set; }
    public Scene Scene => scene;

    /// <summary>True once the object has been removed. A removed object counts as absent everywhere.</summary>
    public bool destroyed
    {
        get => destroyedFlag;
        internal set { destroyedFlag = value; engine.liveEpoch++; }
    }
    bool destroyedFlag;
    // activeInHierarchy as last worked out, good while the engine's live epoch stays where it was.
    int activeEpoch = -1;
    bool activeCached;
    internal bool destroyPending;
    /// <summary>The pooled template this object is a copy of (removing it puts it back), or null.</summary>
    internal Template? pooledFrom;
    /// <summary>Counts the lives of a pooled copy, so a removal asked for in one life does not end the next.</summary>
    internal int generation;
    internal bool keptAcrossLoads;

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy
    {
        get
        {
            var epoch = engine.liveEpoch;
            if (activeEpoch == epoch) return activeCached;
            var active = !destroyedFlag;
            for (var t = transform; t != null && active; t = t.parent)
                if (!t.gameObject.activeSelfFlag) active = false;
            activeCached = active;
            activeEpoch = epoch;
            return active;
        }
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Shows or hides the object; hidden objects and their children run no hooks and take no contacts.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || destroyed) return;
        var wasActive = activeInHierarchy;
        activeSelfFlag = value;
        engine.liveEpoch++;
        var isActive = activeInHierarchy;
        if (wasActive != isActive) engine.OnActiveChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component built by the caller (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    void Attach(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' has been destroyed");
        if (c.IsAttached) throw new InvalidOperationException("a component belongs to one object only");
        c.gameObject = this;
        components.Add(c);
        engine.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        if (!includeHidden && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeHidden);
            if (found != null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>All components of a kind on this object and below it, hidden ones included, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) into.Add(t);
        foreach (var child in transform.Children)
            child.gameObject.GetComponentsInChildren(into);
        return into;
    }

    internal List<Component> Components => components;

    internal void OnParentChanged(bool wasRoot)
    {
        var isRoot = transform.parent == null;
        if (wasRoot && !isRoot) scene.RemoveRoot(this);
        else if (!wasRoot && isRoot) scene.AddRoot(this);
        if (transform.parent != null && transform.parent.gameObject.scene != scene)
            MoveToScene(transform.parent.gameObject.scene);
    }

    internal void MoveToScene(Scene target)
    {
        if (scene == target) return;
        var isRoot = transform.parent == null;
        if (isRoot) scene.RemoveRoot(this);
        scene = target;
        if (isRoot) scene.AddRoot(this);
        foreach (var c in transform.Children) c.gameObject.MoveToScene(target);
    }

    // Unity-style statics, so game code reads as its components are described.

    /// <summary>The active object with this name in the active scene (or among the kept objects), or null.</summary>
    public static GameObject? Find(string name) => Engine.Require().FindActive(name);

    public static GameObject Instantiate(Template template, Vector3 position, Vector3 eulerAngles) =>
        Engine.Require().Instantiate(template, position, eulerAngles, null);

    public static GameObject Instantiate(Template template, Vector3 position, Vector3 eulerAngles, Transform? parent) =>
        Engine.Require().Instantiate(template, position, eulerAngles, parent);

    public static GameObject Instantiate(Template template) =>
        Engine.Require().Instantiate(template, Vector3.Zero, Vector3.Zero, null);

    /// <summary>Removes the object (and its children) after the delay in seconds of game time.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f) { if (obj != null) Engine.Require().ScheduleDestroy(obj, delay); }

    /// <summary>Keeps a root object alive when the next scenes load.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => Engine.Require().KeepAcrossLoads(obj);

    /// <summary>True for an object that exists, has not been removed and belongs to the running engine.</summary>
    public static bool IsAlive(GameObject? obj) => obj != null && !obj.destroyed && obj.engine == Engine.Current;

    public override string ToString() => name;
}
