using System.Numerics;
using Filibuster.Platform.Rendering;
using static Filibuster.Platform.Rendering.Shapes;

namespace Filibuster.Content.Interface;

/// <summary>The art of the two-player screens.</summary>
public static partial class UiSkin
{
    /// <summary>Laid over the first player's fighter on the second player's screen: the portrait greyed under a "P1" ribbon.</summary>
    public static Sprite PlayerMarker(string label, float size) => Make($"ui_player_{label.ToLowerInvariant()}_{MathF.Round(size)}", V(size, size), r =>
    {
        var c = V(size / 2, size / 2);
        r.Circle(c, size * 0.48f, Ink.WithAlpha(0.45f));
        var w = size * 0.86f;
        var h = size * 0.3f;
        r.RoundRect(V(c.X - w / 2, c.Y - h / 2), V(w, h), h * 0.3f, Paint.Linear(V(0, c.Y - h / 2), V(0, c.Y + h / 2), Paper, PaperShade), Ink, size * 0.025f);
        r.Text(label, c + V(0, h * 0.3f), h * 0.78f, Ink, TextAlign.Center, true);
    });
}
