using Filibuster.Platform.Core;

namespace Filibuster.Platform.Physics;

/// <summary>A collider: solid, or a trigger zone that only reports contacts.</summary>
public abstract class Collider2D : Component
{
    public bool isTrigger { get; set; }
    public bool enabled { get; set; } = true;
}
