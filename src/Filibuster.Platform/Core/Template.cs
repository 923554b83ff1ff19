namespace Filibuster.Platform.Core;

/// <summary>
/// A named recipe that builds an object with its children and components. Copies made with
/// <see cref="GameObject.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Vector3)"/> are named
/// "&lt;name&gt;(Clone)"; <see cref="Build"/> makes a scene object named exactly <see cref="name"/>.
/// </summary>
public sealed class Template
{
    readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build)
    {
        this.name = name;
        this.build = build;
        CloneName = name + "(Clone)";
    }

    public string name { get; }

    /// <summary>Free-form data the scene attaches to a template (for example the fighter's look) that code reads before spawning.</summary>
    public object? Data { get; init; }

    /// <summary>
    /// Copies of a pooled template are hidden and kept when removed, and shown again by the next Instantiate instead of
    /// being built anew: for effects and projectiles made many times a fight, so steady play allocates nothing. A reused
    /// copy keeps its components (Awake and Start do not run again); engine parts start afresh (bodies stop, emitters
    /// burst again) and game code sets up what it changes on each copy, as it does for a new one.
    /// </summary>
    public bool Pooled { get; init; }

    /// <summary>The name every copy gets.</summary>
    public string CloneName { get; }

    /// <summary>Builds the object now, with this template's name. Awake follows once the whole object is built.</summary>
    public GameObject Build() => Engine.Require().BuildFromTemplate(this, name, null);

    internal void Fill(GameObject root) => build(root);

    public override string ToString() => name;
}
