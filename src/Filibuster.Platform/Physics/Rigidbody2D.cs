using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Filibuster.Platform.Physics;

/// <summary>
/// A rigid body simulated by the scene's physics world. It follows its object: setting the transform's
/// position or rotation teleports the body before the next step, and after each step the body's position and
/// rotation are written back to the transform. Colliders on the object and below it (down to the next body)
/// make up its shape. Angles are in degrees, as on the transform; one unit is one metre.
/// </summary>
public sealed class Rigidbody2D : Component
{
    const float Deg2Rad = MathF.PI / 180f;
    const float Rad2Deg = 180f / MathF.PI;

    Vector2 velocityValue;
    float angularValue;
    Vector2 pendingForce;
    float pendingTorque;
    Vector2 pendingImpulse;
    float pendingAngularImpulse;
    bool kinematic;
    float gravityScaleValue = 1f;
    float massValue = 1f;
    bool frozen;
    float linearDampingValue;
    float angularDampingValue;

    // Kept by the world between steps.
    internal PhysicsWorld? world;
    internal Body? body;
    internal int worldIndex = -1;
    internal bool active;
    internal int syncedVersion;
    internal int poseEpoch;
    internal bool massDirty;
    internal bool proxiesDirty;
    internal AVector2 lastPosition;
    internal float lastAngle;
    internal readonly List<Collider2D> colliders = new();
    // The world's inverse of the body's pose, kept through one sync of its colliders (PhysicsWorld.FrameInverse).
    internal System.Numerics.Matrix3x2 frameInverse;
    internal int frameInverseSync = -1;

    Body? Live => body != null && world != null && !world.disposed ? body : null;

    /// <summary>True when game code has moved the transform since the body last wrote it: the transform is the truth.</summary>
    bool TransformAhead => transform.version != syncedVersion;

    public Vector2 velocity
    {
        get => Live is { } b ? ToNumerics(b.LinearVelocity) : velocityValue;
        set
        {
            if (!Finite(value, nameof(velocity))) return;
            velocityValue = value;
            if (Live is { } b) b.LinearVelocity = ToAether(value);
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => Live is { } b ? b.AngularVelocity * Rad2Deg : angularValue;
        set
        {
            if (!Finite(value, nameof(angularVelocity))) return;
            angularValue = value;
            if (Live is { } b) b.AngularVelocity = frozen ? 0f : value * Deg2Rad;
        }
    }

    /// <summary>The body's world position; setting it teleports the body and its object.</summary>
    public Vector2 position
    {
        get
        {
            if (Live is { } b && !TransformAhead) return ToNumerics(b.Position);
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            if (!Finite(value, nameof(position))) return;
            transform.position = new Vector3(value, transform.position.Z);
        }
    }

    /// <summary>The body's world rotation in degrees; setting it turns the body and its object.</summary>
    public float rotation
    {
        get => Live is { } b && !TransformAhead ? b.Rotation * Rad2Deg : transform.eulerAngles.Z;
        set
        {
            if (!Finite(value, nameof(rotation))) return;
            var e = transform.eulerAngles;
            transform.eulerAngles = new Vector3(e.X, e.Y, value);
        }
    }

    /// <summary>A kinematic body moves only by its velocity: no gravity, forces or pushes; it still pushes dynamic bodies.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            if (Live is { } b && !world!.IsLocked)
            {
                b.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
                world.ApplyMass(this);
                ApplyGravityFlag(b);
            }
        }
    }

    /// <summary>How much gravity pulls this body: 0 floats, 1 falls normally.</summary>
    public float gravityScale
    {
        get => gravityScaleValue;
        set
        {
            if (!Finite(value, nameof(gravityScale))) return;
            gravityScaleValue = value;
            if (Live is { } b) ApplyGravityFlag(b);
        }
    }

    /// <summary>Kilograms; the body's colliders share it by area.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Engine.Current?.Log.Warn($"Rigidbody2D.mass on '{name}': ignoring {value}, a mass must be a positive number");
                return;
            }
            massValue = value;
            if (Live != null && !world!.IsLocked) world.ApplyMass(this);
        }
    }

    /// <summary>Keeps the rotation fixed whatever hits the body.</summary>
    public bool freezeRotation
    {
        get => frozen;
        set
        {
            if (frozen == value) return;
            frozen = value;
            if (Live is { } b)
            {
                b.FixedRotation = value;
                if (!world!.IsLocked) world.ApplyMass(this);
            }
        }
    }

    /// <summary>Linear damping: the share of the velocity lost per second, roughly.</summary>
    public float drag
    {
        get => linearDampingValue;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { WarnNonNegative(nameof(drag), value); return; }
            linearDampingValue = value;
            if (Live is { } b) b.LinearDamping = value;
        }
    }

    public float linearDamping { get => drag; set => drag = value; }

    public float angularDrag
    {
        get => angularDampingValue;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { WarnNonNegative(nameof(angularDrag), value); return; }
            angularDampingValue = value;
            if (Live is { } b) b.AngularDamping = value;
        }
    }

    public float angularDamping { get => angularDrag; set => angularDrag = value; }

    /// <summary>
    /// <see cref="ForceMode2D.Force"/> pushes during the next physics step only (velocity grows by force / mass × step);
    /// <see cref="ForceMode2D.Impulse"/> changes the velocity at once by impulse / mass. Kinematic bodies ignore both.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Finite(force, nameof(AddForce)) || kinematic) return;
        if (Live is { } b)
        {
            var f = ToAether(force);
            if (mode == ForceMode2D.Impulse) b.ApplyLinearImpulse(ref f);
            else b.ApplyForce(ref f);
        }
        else if (mode == ForceMode2D.Impulse) pendingImpulse += force;
        else pendingForce += force;
    }

    /// <summary>Torque in newton-metres (counter-clockwise), as a one-step force or an angular impulse.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Finite(torque, nameof(AddTorque)) || kinematic || frozen) return;
        if (Live is { } b)
        {
            if (mode == ForceMode2D.Impulse) b.ApplyAngularImpulse(torque);
            else b.ApplyTorque(torque);
        }
        else if (mode == ForceMode2D.Impulse) pendingAngularImpulse += torque;
        else pendingTorque += torque;
    }

    internal override void OnLive() => gameObject.Scene.Physics.AddBody(this);

    // A pooled copy starts its next life at rest.
    internal override void OnRecycled()
    {
        velocity = Vector2.Zero;
        angularVelocity = 0f;
        pendingForce = pendingImpulse = Vector2.Zero;
        pendingTorque = pendingAngularImpulse = 0f;
    }

    internal override void OnActiveChanged(bool isActive) => active = isActive;

    internal override void OnRemoved() => world?.RemoveBody(this);

    /// <summary>Sets up a freshly created Aether body from what game code set before the body existed.</summary>
    internal void Configure(Body b)
    {
        b.SleepingAllowed = false;
        b.FixedRotation = frozen;
        b.LinearDamping = linearDampingValue;
        b.AngularDamping = angularDampingValue;
        ApplyGravityFlag(b);
    }

    internal void ApplyPending(Body b)
    {
        b.LinearVelocity = ToAether(velocityValue);
        b.AngularVelocity = frozen ? 0f : angularValue * Deg2Rad;
        if (kinematic) return;
        if (pendingImpulse != Vector2.Zero) { var j = ToAether(pendingImpulse); b.ApplyLinearImpulse(ref j); }
        if (pendingForce != Vector2.Zero) { var f = ToAether(pendingForce); b.ApplyForce(ref f); }
        if (pendingAngularImpulse != 0f) b.ApplyAngularImpulse(pendingAngularImpulse);
        if (pendingTorque != 0f) b.ApplyTorque(pendingTorque);
        pendingImpulse = pendingForce = Vector2.Zero;
        pendingAngularImpulse = pendingTorque = 0f;
    }

    /// <summary>Keeps what the body knows in the fields when the world goes away, so a kept object reads sensibly.</summary>
    internal void Detached()
    {
        if (body != null)
        {
            velocityValue = ToNumerics(body.LinearVelocity);
            angularValue = body.AngularVelocity * Rad2Deg;
        }
        body = null;
        world = null;
        colliders.Clear();
    }

    void ApplyGravityFlag(Body b) => b.IgnoreGravity = gravityScaleValue == 0f;

    /// <summary>The extra pull beyond the world's gravity for a scale other than 0 or 1, as a force for this step.</summary>
    internal void ApplyGravityScale(Body b, Vector2 gravity)
    {
        if (kinematic || gravityScaleValue == 1f || gravityScaleValue == 0f) return;
        var f = ToAether(gravity * ((gravityScaleValue - 1f) * b.Mass));
        b.ApplyForce(ref f);
    }

    internal bool kinematicFlag => kinematic;
    internal float massSetting => massValue;
    internal bool frozenFlag => frozen;

    internal static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);

    bool Finite(Vector2 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y)) return true;
        Engine.Current?.Log.Warn($"Rigidbody2D.{what} on '{name}': ignoring {v}, it is not a finite vector");
        return false;
    }

    bool Finite(float v, string what)
    {
        if (float.IsFinite(v)) return true;
        Engine.Current?.Log.Warn($"Rigidbody2D.{what} on '{name}': ignoring {v}, it is not a finite number");
        return false;
    }

    void WarnNonNegative(string what, float value) =>
        Engine.Current?.Log.Warn($"Rigidbody2D.{what} on '{name}': ignoring {value}, it must be a finite number of at least 0");
}
