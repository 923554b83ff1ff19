using System.Numerics;

namespace Filibuster.Platform.Core;

/// <summary>A part of an object. Engine systems (physics, animation, audio, UI, drawing) derive from it.</summary>
public abstract class Component
{
    GameObject? owner;

    public GameObject gameObject
    {
        get => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
        internal set => owner = value;
    }

    internal bool IsAttached => owner != null;

    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>True once the component (or its object) has been removed.</summary>
    public bool destroyed { get; internal set; }

    internal bool awakened;
    internal bool started;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class => gameObject.GetComponentInChildren<T>(includeHidden);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Called once when the component first becomes live (after Awake). Engine systems register here.</summary>
    internal virtual void OnLive() { }

    /// <summary>Called when the object is shown or hidden after the component became live.</summary>
    internal virtual void OnActiveChanged(bool active) { }

    /// <summary>Called when a removed copy of a pooled template is handed out again, before it is shown.</summary>
    internal virtual void OnRecycled() { }

    /// <summary>Called once when the component is removed. Engine systems unregister here.</summary>
    internal virtual void OnRemoved() { }

    /// <summary>
    /// True for a component that exists, has not been removed and belongs to the running engine: the single-instance
    /// rule's test (a component left behind by an engine that has been replaced, as tests do, counts as gone).
    /// </summary>
    public static bool IsAlive(Component? c) => c != null && !c.destroyed && c.IsAttached && GameObject.IsAlive(c.gameObject);

    protected static GameObject Instantiate(Template template, Vector3 position, Vector3 eulerAngles) =>
        GameObject.Instantiate(template, position, eulerAngles);

    protected static GameObject Instantiate(Template template, Vector3 position, Vector3 eulerAngles, Transform? parent) =>
        GameObject.Instantiate(template, position, eulerAngles, parent);

    protected static void Destroy(GameObject? obj, float delay = 0f) => GameObject.Destroy(obj, delay);

    protected static void DontDestroyOnLoad(GameObject obj) => GameObject.DontDestroyOnLoad(obj);
}
