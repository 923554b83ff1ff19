using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;

namespace Filibuster.Platform.Physics;

/// <summary>How <see cref="Rigidbody2D.AddForce"/> and <see cref="Rigidbody2D.AddTorque"/> act.</summary>
public enum ForceMode2D
{
    /// <summary>Acts during the next physics step only, scaled by the step's length.</summary>
    Force,
    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    Impulse,
}

/// <summary>Physics settings and collision filters of the running engine.</summary>
public static class Physics2D
{
    public const int LayerCount = 32;

    /// <summary>
    /// The settings belong to one engine, kept by it: a new engine (a new test, a new run) starts from the defaults, and
    /// an engine whose first scene was built on another thread (the desktop's start) keeps the ones that scene set.
    /// </summary>
    internal static PhysicsSettings SettingsFor(Engine engine) => engine.physicsSettings ??= new PhysicsSettings(engine);

    static PhysicsSettings Current => SettingsFor(Engine.Require());

    /// <summary>Gravity in m/s²; (0, -9.81) by default.</summary>
    public static Vector2 gravity
    {
        get => Current.Gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Engine.Require().Log.Warn($"Physics2D.gravity: ignoring {value}, it is not a finite vector");
                return;
            }
            Current.Gravity = value;
        }
    }

    /// <summary>Makes two colliders pass through each other (or touch again); an existing contact between them ends.</summary>
    public static void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        if (a == null || b == null || a == b) return;
        if (ignore == GetIgnoreCollision(a, b)) return;
        if (ignore) { (a.ignored ??= new()).Add(b); (b.ignored ??= new()).Add(a); }
        else { a.ignored?.Remove(b); b.ignored?.Remove(a); }
        a.Refilter();
        b.Refilter();
    }

    public static bool GetIgnoreCollision(Collider2D a, Collider2D b) =>
        a != null && b != null && a.ignored != null && a.ignored.Contains(b);

    /// <summary>
    /// Makes objects of two layers (<see cref="GameObject.layer"/>, 0 to 31) pass through each other. Moving an object
    /// to another layer later applies to the contacts it starts from then on.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (!ValidLayer(layer1) || !ValidLayer(layer2))
        {
            Engine.Require().Log.Warn($"Physics2D.IgnoreLayerCollision: layers {layer1} and {layer2} must be 0 to {LayerCount - 1}");
            return;
        }
        var s = Current;
        if (s.IgnoresLayers(layer1, layer2) == ignore) return;
        s.SetIgnoreLayers(layer1, layer2, ignore);
        Engine.Require().ActiveScene.Physics.RefilterAll();
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        ValidLayer(layer1) && ValidLayer(layer2) && Current.IgnoresLayers(layer1, layer2);

    static bool ValidLayer(int layer) => (uint)layer < LayerCount;
}

internal sealed class PhysicsSettings(Engine owner)
{
    readonly uint[] ignoredLayers = new uint[Physics2D.LayerCount];

    public Engine Owner { get; } = owner;
    public Vector2 Gravity = new(0f, -9.81f);

    public bool IgnoresLayers(int a, int b) =>
        (uint)a < Physics2D.LayerCount && (uint)b < Physics2D.LayerCount && (ignoredLayers[a] & (1u << b)) != 0;

    public void SetIgnoreLayers(int a, int b, bool ignore)
    {
        if (ignore) { ignoredLayers[a] |= 1u << b; ignoredLayers[b] |= 1u << a; }
        else { ignoredLayers[a] &= ~(1u << b); ignoredLayers[b] &= ~(1u << a); }
    }
}
