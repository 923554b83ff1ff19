using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using nkast.Aether.Physics2D.Dynamics;

namespace Filibuster.Platform.Physics;

/// <summary>
/// A collider: solid, or a trigger zone that only reports contacts. It belongs to the nearest
/// <see cref="Rigidbody2D"/> on its object or above it; with none it is static (ground, walls).
/// Changes take effect before the next physics step.
/// </summary>
public abstract class Collider2D : Component
{
    static int nextId;

    bool triggerFlag;
    bool enabledFlag = true;
    Vector2 offsetValue;
    float frictionValue = 0.4f;
    float bouncinessValue;

    internal readonly int id = Interlocked.Increment(ref nextId);

    // Kept by the world between steps.
    internal PhysicsWorld? world;
    internal int worldIndex = -1;
    internal bool active;
    internal bool hostDirty = true;
    internal bool shapeDirty = true;
    internal Rigidbody2D? host;
    internal Body? staticBody;
    internal Fixture? fixture;
    /// <summary>In the world: a solid's fixture is on its body; a trigger's box is placed (<see cref="frameCorners"/>).</summary>
    internal bool attached;
    /// <summary>A trigger's box, counter-clockwise, in its body's frame (in the world for a trigger with no body).</summary>
    internal readonly System.Numerics.Vector2[] frameCorners = new System.Numerics.Vector2[4];
    internal int seenVersionDelta = int.MinValue;
    internal int seenHostEpoch = -1;
    internal Matrix3x2 shapeMatrix;
    internal bool unusableWarned;
    internal List<Collider2D>? ignored;

    public bool isTrigger
    {
        get => triggerFlag;
        set
        {
            if (triggerFlag == value) return;
            triggerFlag = value;
            world?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>A disabled collider takes no contacts; switched on while overlapping, it starts a contact in the next step.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set => enabledFlag = value;
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector2 offset
    {
        get => offsetValue;
        set
        {
            if (!Finite(value, nameof(offset))) return;
            offsetValue = value;
            shapeDirty = true;
        }
    }

    public float friction
    {
        get => frictionValue;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Warn(nameof(friction), value); return; }
            frictionValue = value;
            if (fixture != null) fixture.Friction = value;
        }
    }

    /// <summary>Restitution: 0 stops dead, 1 bounces back at full speed.</summary>
    public float bounciness
    {
        get => bouncinessValue;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Warn(nameof(bounciness), value); return; }
            bouncinessValue = value;
            if (fixture != null) fixture.Restitution = value;
        }
    }

    /// <summary>The rigid body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            if (host != null && !host.destroyed) return host;
            return gameObject.GetComponentInParent<Rigidbody2D>();
        }
    }

    /// <summary>The world-space box around the collider, as the object's transform places it now.</summary>
    public abstract Bounds2D bounds { get; }

    /// <summary>The shape's four corners in the collider's local space, counter-clockwise.</summary>
    internal abstract void GetLocalCorners(Span<Vector2> corners);

    internal override void OnLive()
    {
        var w = gameObject.Scene.Physics;
        w.AddCollider(this);
    }

    internal override void OnActiveChanged(bool isActive) => active = isActive;

    internal override void OnRemoved()
    {
        world?.RemoveCollider(this);
        if (ignored != null)
        {
            foreach (var other in ignored) other.ignored?.Remove(this);
            ignored = null;
        }
    }

    /// <summary>Flags this collider's contacts for filtering again, so a new ignore rule applies at once.</summary>
    internal void Refilter()
    {
        var f = fixture;
        if (f?.Body == null || world == null || world.IsLocked) return;
        var g = f.CollisionGroup;
        f.CollisionGroup = g == short.MaxValue ? (short)(g - 1) : (short)(g + 1);
        f.CollisionGroup = g;
    }

    private protected bool Finite(Vector2 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y)) return true;
        Engine.Current?.Log.Warn($"{GetType().Name}.{what} on '{name}': ignoring {v}, it is not a finite vector");
        return false;
    }

    void Warn(string what, float value) =>
        Engine.Current?.Log.Warn($"{GetType().Name}.{what} on '{name}': ignoring {value}, it must be a finite number of at least 0");
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds2D(Vector2 center, Vector2 size) : IEquatable<Bounds2D>
{
    public Vector2 center { get; } = center;
    public Vector2 size { get; } = size;
    public Vector2 extents => size * 0.5f;
    public Vector2 min => center - extents;
    public Vector2 max => center + extents;

    public static Bounds2D FromMinMax(Vector2 min, Vector2 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector2 point) =>
        point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;

    public bool Intersects(Bounds2D other) =>
        min.X <= other.max.X && max.X >= other.min.X && min.Y <= other.max.Y && max.Y >= other.min.Y;

    public bool Equals(Bounds2D other) => center == other.center && size == other.size;
    public override bool Equals(object? obj) => obj is Bounds2D b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(center, size);
    public static bool operator ==(Bounds2D a, Bounds2D b) => a.Equals(b);
    public static bool operator !=(Bounds2D a, Bounds2D b) => !a.Equals(b);
    public override string ToString() => $"Bounds2D(center {center}, size {size})";
}
