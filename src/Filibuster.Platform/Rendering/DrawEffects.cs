using System.Numerics;
using Filibuster.Platform.Core;

namespace Filibuster.Platform.Rendering;

/// <summary>
/// Drawing-only effects on an object and every renderer under it: a hold that keeps drawing the items of one frame
/// (the freeze of a landed blow), a white flash added over them and an offset. Nothing the game reads changes: the
/// transforms, the animator, the bodies and the markers run on as before; only what the draw list gets differs.
/// </summary>
public sealed class DrawEffects : Component
{
    readonly List<Renderer> members = new();
    bool collected;
    double holdUntil = double.NegativeInfinity;
    int holdStamp;

    /// <summary>0..1 of white added over the object's pictures.</summary>
    public float flash { get; set; }

    /// <summary>World units the object's drawing is moved by.</summary>
    public Vector2 offset { get; set; }

    /// <summary>True while the drawing is held on the frame the last <see cref="Hold"/> caught.</summary>
    public bool holding => IsAttached && gameObject.engine.Clock.Now < holdUntil;

    /// <summary>
    /// Keeps drawing what the next drawn frame shows for <paramref name="seconds"/> of game time. A hold asked for while
    /// one runs lengthens it and keeps the frame it caught.
    /// </summary>
    public void Hold(float seconds)
    {
        if (!IsAttached || !(seconds > 0f)) return;
        var now = gameObject.engine.Clock.Now;
        if (now >= holdUntil) holdStamp++;
        holdUntil = Math.Max(holdUntil, now + seconds);
        Collect();
    }

    /// <summary>Ends a hold at once.</summary>
    public void Release() => holdUntil = double.NegativeInfinity;

    /// <summary>Finds the renderers of the object and its children again (after parts were added).</summary>
    public void Collect()
    {
        if (!IsAttached) return;
        foreach (var r in members) if (r.effects == this) r.effects = null;
        members.Clear();
        gameObject.GetComponentsInChildren(members);
        foreach (var r in members) r.effects = this;
        collected = true;
    }

    internal override void OnLive() => Collect();

    internal override void OnRemoved()
    {
        foreach (var r in members) if (r.effects == this) r.effects = null;
        members.Clear();
    }

    internal bool Active => collected && (flash > 0f || offset != Vector2.Zero || holding);

    /// <summary>Puts a member's items on the layer: held, moved and flashed as asked.</summary>
    internal void Emit(Renderer r, DrawLayer layer)
    {
        var start = layer.Count;
        if (holding && r.heldStamp == holdStamp)
        {
            for (var i = 0; i < r.heldCount; i++) layer.Add() = r.held[i];
        }
        else
        {
            r.Emit(layer);
            if (holding)
            {
                var n = layer.Count - start;
                if (r.held.Length < n) r.held = new DrawItem[Math.Max(n, r.held.Length * 2)];
                for (var i = 0; i < n; i++) r.held[i] = layer[start + i];
                r.heldCount = n;
                r.heldStamp = holdStamp;
            }
        }
        var end = layer.Count;
        if (offset != Vector2.Zero)
        {
            var move = Matrix3x2.CreateTranslation(offset);
            for (var i = start; i < end; i++) layer[i].Transform *= move;
        }
        var f = Math.Clamp(flash, 0f, 1f);
        if (f <= 0f) return;
        var b = (byte)MathF.Round(f * 255f);
        var white = new Rgba(b, b, b, b);
        for (var i = start; i < end; i++)
        {
            if (layer[i].Kind != DrawKind.Sprite || layer[i].Additive) continue;
            ref var copy = ref layer.Add();
            copy = layer[i];
            // Pictures are premultiplied: added at this tint they brighten towards white by their own shape.
            copy.Color = white;
            copy.Additive = true;
        }
    }
}
