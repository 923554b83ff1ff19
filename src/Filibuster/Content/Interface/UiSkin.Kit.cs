using System.Numerics;
using Filibuster.Platform.Rendering;

namespace Filibuster.Content.Interface;

public static partial class UiSkin
{
    /// <summary>How far the focus ring reaches outside the button it marks.</summary>
    public const float FocusRingReach = 14f;

    /// <summary>
    /// The keyboard and pad focus: a cream band inside a gold one with a soft gold glow, drawn around a button
    /// (<paramref name="width"/> × <paramref name="height"/> is the ring's own size, the button plus
    /// <see cref="FocusRingReach"/> all round). It reads on the cream, gold and party faces and over dark panels,
    /// and differs from the hover look (a gold glow on the face itself).
    /// </summary>
    public static Sprite FocusRing(float width, float height, bool round)
    {
        var size = Sane("focus ring", width, height, ButtonSize + new Vector2(FocusRingReach * 2));
        var name = $"ui_focus_{(round ? "round" : "rect")}_{size.X}x{size.Y}";
        return Make(name, size, r =>
        {
            var inset = 6f;
            var w = size.X - inset * 2;
            var h = size.Y - inset * 2;
            var radius = round ? MathF.Min(w, h) / 2f : MathF.Min(CornerRadius + FocusRingReach * 0.6f, h / 2f);
            var at = V(inset, inset);
            var box = V(w, h);
            r.RoundRect(at, box, radius, null, new Paint { Color = Gold.WithAlpha(0.7f), Blur = 5 }, 10);
            r.RoundRect(at, box, radius, null, GoldDeep, 7);
            r.RoundRect(at + V(3.5f, 3.5f), box - V(7, 7), MathF.Max(2f, radius - 3.5f), null, Paper, 3.5f);
        });
    }

    /// <summary>The fight's special button over its icon: not ready, the icon sinks into its socket until the bar is full again.</summary>
    public static readonly Platform.UI.ColorBlock SpecialIconTint = new()
    {
        normalColor = Rgba.White,
        highlightedColor = new Rgba(255, 246, 220),
        pressedColor = new Rgba(210, 200, 180),
        disabledColor = new Rgba(90, 96, 120, 150),
    };
}
