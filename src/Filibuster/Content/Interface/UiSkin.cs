using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Rendering;
using static Filibuster.Platform.Rendering.Shapes;

namespace Filibuster.Content.Interface;

public enum UiButtonState { Normal, Hover, Pressed, Disabled }

/// <summary>The face colour of a button: cream paper for menus, the two party colours, gold for the one that matters most.</summary>
public enum UiTone { Paper, Blue, Red, Gold }

/// <summary>The campaign parties, in ladder order.</summary>
public enum UiParty { Democratic = 0, Republican = 1 }

/// <summary>
/// The interface art: one palette (<see cref="Ink"/> navy, <see cref="Paper"/> cream, <see cref="Gold"/>, and the party
/// blue and red), one corner radius (<see cref="CornerRadius"/>), one outline (<see cref="Outline"/>) and bold type
/// throughout. Sizes are canvas reference pixels (1920×1080). Pictures are built once per size and shared; every
/// sprite has a unique name. Text a menu draws over a button should use <see cref="TextOn"/>.
/// </summary>
public static partial class UiSkin
{
    public static readonly Rgba Ink = Rgba.Hex("#1b2540");
    public static readonly Rgba InkSoft = Rgba.Hex("#34426e");
    public static readonly Rgba Paper = Rgba.Hex("#f7efdc");
    public static readonly Rgba PaperShade = Rgba.Hex("#e4d3ad");
    public static readonly Rgba Gold = Rgba.Hex("#e8b64a");
    public static readonly Rgba GoldDeep = Rgba.Hex("#b4822a");
    public static readonly Rgba Blue = Rgba.Hex("#2f6fd6");
    public static readonly Rgba BlueDeep = Rgba.Hex("#1c4aa0");
    public static readonly Rgba Red = Rgba.Hex("#d8433b");
    public static readonly Rgba RedDeep = Rgba.Hex("#a02a24");
    public static readonly Rgba Grey = Rgba.Hex("#a3a7b0");
    public static readonly Rgba Health = Rgba.Hex("#4fc46a");

    public const float CornerRadius = 18f;
    public const float Outline = 5f;
    /// <summary>Height of the darker lip under a button face; a pressed face sinks by it.</summary>
    public const float ButtonLip = 9f;

    public static readonly Vector2 ButtonSize = new(360, 110);
    public static readonly Vector2 WideButtonSize = new(560, 120);
    public static readonly Vector2 RoundButtonSize = new(150, 150);

    /// <summary>The colour of text drawn over a button of that tone.</summary>
    public static Rgba TextOn(UiTone tone) => tone == UiTone.Paper || tone == UiTone.Gold ? Ink : Paper;

    public static Rgba PartyColor(UiParty party) => party == UiParty.Republican ? Red : Blue;
    public static string PartyName(UiParty party) => party == UiParty.Republican ? "Republican" : "Democratic";

    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);
    static readonly Lock gate = new();

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Builds a sprite once per name.</summary>
    static Sprite Make(string name, Vector2 size, Action<SpriteRecipe> draw)
    {
        lock (gate)
        {
            if (cache.TryGetValue(name, out var s)) return s;
            var r = new SpriteRecipe();
            draw(r);
            s = new Sprite(name, size, r);
            cache[name] = s;
            return s;
        }
    }

    /// <summary>Sizes come from layout code and data; nonsense is logged and replaced, never thrown.</summary>
    static Vector2 Sane(string what, float w, float h, Vector2 fallback)
    {
        if (w >= 8 && h >= 8 && w <= 4096 && h <= 4096) return new Vector2(MathF.Round(w), MathF.Round(h));
        Engine.Current?.Log.Warn($"{what}: size {w}x{h} is not usable; using {fallback.X}x{fallback.Y}");
        return fallback;
    }

    static (Rgba top, Rgba bottom, Rgba lip, Rgba line) ToneColors(UiTone tone) => tone switch
    {
        UiTone.Blue => (Blue.Shade(0.18f), BlueDeep, Ink, Ink),
        UiTone.Red => (Red.Shade(0.15f), RedDeep, Rgba.Hex("#5a1612"), Ink),
        UiTone.Gold => (Gold.Shade(0.3f), GoldDeep, Rgba.Hex("#6a4a14"), Ink),
        _ => (Paper, PaperShade, Ink, Ink),
    };


    /// <summary>A rough width of bold text, so fixed wording can be sized to fit before the host measures it.</summary>
    internal static float TextWidth(string text, float size)
    {
        var w = 0f;
        foreach (var ch in text)
            w += ch switch
            {
                ' ' => 0.25f,
                'I' or 'i' or 'l' or '.' or ',' or '!' or '\'' or ':' or '|' => 0.3f,
                'M' or 'W' or 'm' or 'w' => 0.86f,
                >= 'A' and <= 'Z' => 0.68f,
                >= '0' and <= '9' => 0.58f,
                _ => 0.53f,
            };
        return w * size;
    }

    /// <summary>The largest size up to <paramref name="preferred"/> at which the text fits the width.</summary>
    internal static float Fit(string text, float maxWidth, float preferred)
    {
        var w = TextWidth(text, preferred);
        return w <= maxWidth ? preferred : preferred * maxWidth / w;
    }

    /// <summary>Big lettering: a soft shadow, a thick ink outline and a fill.</summary>
    static void Title(SpriteRecipe r, string text, Vector2 at, float size, Paint fill, float outline = 0)
    {
        var o = outline > 0 ? outline : size * 0.14f;
        r.Text(text, at + V(0, size * 0.07f), size, new Paint { Color = Rgba.Black.WithAlpha(0.45f), Blur = size * 0.06f }, TextAlign.Center, true, new Paint { Color = Rgba.Black.WithAlpha(0.45f), Blur = size * 0.06f }, o);
        r.Text(text, at, size, fill, TextAlign.Center, true, Ink, o);
    }


    // ------------------------------------------------------------------ shared shapes

    internal static PathShape Shield(Vector2 c, float s) =>
        new PathShape().MoveTo(c.X - s, c.Y - s * 0.8f).QuadTo(c.X, c.Y - s * 1.05f, c.X + s, c.Y - s * 0.8f)
            .QuadTo(c.X + s * 1.02f, c.Y + s * 0.45f, c.X, c.Y + s * 1.05f).QuadTo(c.X - s * 1.02f, c.Y + s * 0.45f, c.X - s, c.Y - s * 0.8f).Close();

    static string Lower<T>(T value) where T : struct, Enum => value.ToString().ToLowerInvariant();
}
