using System.Numerics;
using Filibuster.Platform.Core;

namespace Filibuster.Platform.Physics;

/// <summary>
/// What a behaviour learns of a contact between two solid colliders: the other side.
/// The engine reuses these objects from step to step: read it during the hook, do not keep it.
/// </summary>
public sealed class Collision2D
{
    /// <summary>The other object's collider.</summary>
    public Collider2D collider { get; internal set; } = null!;
    /// <summary>This side's collider (the one of the object hearing the hook, or of its body's child).</summary>
    public Collider2D otherCollider { get; internal set; } = null!;
    /// <summary>The other side's rigid body, or null when it is static.</summary>
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public string tag => collider.gameObject.tag;
    /// <summary>A world point of the contact.</summary>
    public Vector2 contactPoint { get; internal set; }
}
