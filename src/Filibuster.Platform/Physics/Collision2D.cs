using System.Numerics;
using Filibuster.Platform.Core;

namespace Filibuster.Platform.Physics;

/// <summary>What a behaviour learns of a contact between two solid colliders: the other side.</summary>
public sealed class Collision2D
{
    /// <summary>The other object's collider.</summary>
    public Collider2D collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public string tag => collider.gameObject.tag;
    /// <summary>A world point of the contact.</summary>
    public Vector2 contactPoint { get; internal set; }
}
