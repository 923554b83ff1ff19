/*
 * Supplies a box's four local corners, which the physics world places into a fixture or trigger
 * box at its next sync, and which bounds transforms on each read.
 */
using System.Numerics;

namespace Filibuster.Platform.Physics;

/// <summary>A box collider: <see cref="size"/> in the object's local units, centred on <see cref="Collider2D.offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 sizeValue = Vector2.One;

    public Vector2 size
    {
        get => sizeValue;
        set
        {
            if (!Finite(value, nameof(size))) return;
            sizeValue = value;
            shapeDirty = true;
        }
    }

    public override Bounds2D bounds
    {
        get
        {
            // Reads the live transform, so a unit square turned 45 degrees reports sides of about
            // 1.41.
            Span<Vector2> corners = stackalloc Vector2[4];
            GetLocalCorners(corners);
            var m = transform.WorldMatrix;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var c in corners)
            {
                var p = Vector2.Transform(c, m);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return Bounds2D.FromMinMax(min, max);
        }
    }

    internal override void GetLocalCorners(Span<Vector2> corners)
    {
        // Abs keeps the winding counter-clockwise when one side is negative; otherwise the signed
        // area would be negative and the collider refused. Size (2, -1) gives half extents (1,
        // 0.5).
        var h = Vector2.Abs(sizeValue) * 0.5f;
        var o = offset;
        corners[0] = new Vector2(o.X - h.X, o.Y - h.Y);
        corners[1] = new Vector2(o.X + h.X, o.Y - h.Y);
        corners[2] = new Vector2(o.X + h.X, o.Y + h.Y);
        corners[3] = new Vector2(o.X - h.X, o.Y + h.Y);
    }
}
