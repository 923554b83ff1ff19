using System.Numerics;

namespace Filibuster.Platform.Core;

/// <summary>
/// Position, Euler rotation (degrees) and scale of an object, relative to its parent.
/// World values compose as a 2D affine transform (scale, then rotation about z, then translation);
/// z of the position only adds up along the chain and never takes part in rotation. Turns about x and y show as they
/// would seen head-on: they shrink the y and x axes by their cosine, so a turn of 180° about y mirrors the object.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPos;
    Vector3 localEuler;
    Vector3 localScl = Vector3.One;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public string name => gameObject.name;

    /// <summary>Bumped whenever this transform or one above it changes; lets caches (physics shapes) notice.</summary>
    internal int version;

    // Matrices as last worked out: the local one until position, angles or scale change, the world one until
    // the version moves on. Read many times a frame (colliders, markers, distances), changed far less often.
    Matrix3x2 localMatrix, worldMatrix;
    bool localKnown;
    int worldVersion = -1;

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; localKnown = false; Touch(); }
    }

    public Vector3 localEulerAngles
    {
        get => localEuler;
        set { localEuler = value; localKnown = false; Touch(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; localKnown = false; Touch(); }
    }

    public Vector3 position
    {
        get
        {
            if (parent == null) return localPos;
            var m = parent.WorldMatrix;
            var p = Vector2.Transform(new Vector2(localPos.X, localPos.Y), m);
            return new Vector3(p, localPos.Z + parent.position.Z);
        }
        set
        {
            if (parent == null) { localPosition = value; return; }
            Matrix3x2.Invert(parent.WorldMatrix, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            localPosition = new Vector3(p, value.Z - parent.position.Z);
        }
    }

    /// <summary>World Euler angles: the rotations of the chain added up.</summary>
    public Vector3 eulerAngles
    {
        get => parent == null ? localEuler : localEuler + parent.eulerAngles;
        set => localEulerAngles = parent == null ? value : value - parent.eulerAngles;
    }

    /// <summary>World scale: the scales of the chain multiplied.</summary>
    public Vector3 lossyScale => parent == null ? localScl : localScl * parent.lossyScale;

    /// <summary>True when the object draws mirrored in the world (an odd number of negative x or y scales above it).</summary>
    public bool IsMirrored => lossyScale.X * lossyScale.Y < 0f;

    public Matrix3x2 LocalMatrix
    {
        get
        {
            if (localKnown) return localMatrix;
            localMatrix = Matrix3x2.CreateScale(localScl.X * Foreshorten(localEuler.Y), localScl.Y * Foreshorten(localEuler.X))
                * Matrix3x2.CreateRotation(localEuler.Z * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(localPos.X, localPos.Y);
            localKnown = true;
            return localMatrix;
        }
    }

    /// <summary>How much of an axis a turn about the other one leaves, seen along z; exact for the usual 0 and 180.</summary>
    static float Foreshorten(float degrees) => degrees == 0f ? 1f : MathF.Cos(degrees * (MathF.PI / 180f)) is var c && MathF.Abs(c) < 1e-6f ? 0f : c;

    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (worldVersion == version) return worldMatrix;
            worldMatrix = parent == null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;
            worldVersion = version;
            return worldMatrix;
        }
    }

    /// <summary>A point in this transform's local space, in world space.</summary>
    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    /// <summary>A world point in this transform's local space.</summary>
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    public void Translate(Vector3 delta) => localPosition = localPos + delta;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant");
        var worldPos = position;
        var worldEuler = eulerAngles;
        var worldScale = lossyScale;
        var wasRoot = parent == null;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        gameObject.engine.liveEpoch++;
        if (worldPositionStays)
        {
            position = worldPos;
            eulerAngles = worldEuler;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        gameObject.OnParentChanged(wasRoot);
        Touch();
    }

    static float SafeDiv(float a, float b) => b == 0f ? a : a / b;

    /// <summary>The direct child with this name, or a path "a/b" of names below this transform.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The first transform named so anywhere below this one (depth first).</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    void Touch()
    {
        version++;
        foreach (var c in children) c.Touch();
    }

    internal List<Transform> Children => children;
}
