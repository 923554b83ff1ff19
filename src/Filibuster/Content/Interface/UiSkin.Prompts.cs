using System.Numerics;
using Filibuster.Platform.Rendering;

namespace Filibuster.Content.Interface;

public static partial class UiSkin
{
    /// <summary>The height of a prompt's key cap or pad button (a pad's face buttons are discs this wide).</summary>
    public const float PromptHeight = 64f;
    /// <summary>The size of the label on a prompt.</summary>
    public const float PromptTextSize = 30f;

    /// <summary>The width a key cap or pad pill needs for its label; a face button is a disc.</summary>
    public static float PromptWidth(string label, bool round) =>
        round ? PromptHeight : MathF.Round(MathF.Max(PromptHeight, TextWidth(label, PromptTextSize) + 34));

    /// <summary>A keyboard key cap: white, with a darker lip under it.</summary>
    public static Sprite PromptKey(float width)
    {
        var w = MathF.Round(Math.Clamp(width, PromptHeight, 600));
        return Make($"ui_prompt_key_{w}", V(w, PromptHeight), r =>
        {
            r.RoundRect(V(0, 6), V(w, PromptHeight - 6), 12, Ink);
            r.RoundRect(V(0, 0), V(w, PromptHeight - 8), 12, Paint.Linear(V(0, 0), V(0, PromptHeight - 8), Rgba.White, Rgba.Hex("#dcdcd6")), Ink, 3);
        });
    }

    /// <summary>A gamepad control: a dark disc for a face button, a dark pill for the others.</summary>
    public static Sprite PromptPad(float width, bool round)
    {
        var w = round ? PromptHeight : MathF.Round(Math.Clamp(width, PromptHeight, 600));
        return Make($"ui_prompt_pad_{(round ? "round" : w.ToString(System.Globalization.CultureInfo.InvariantCulture))}", V(w, PromptHeight), r =>
        {
            if (round)
            {
                var c = V(w / 2, PromptHeight / 2);
                r.Circle(c + V(0, 3), PromptHeight / 2 - 2, Rgba.Black.WithAlpha(0.5f));
                r.Circle(c, PromptHeight / 2 - 3, Rgba.Hex("#2a2f3e"), Ink, 3);
                return;
            }
            r.RoundRect(V(0, 4), V(w, PromptHeight - 6), (PromptHeight - 6) / 2, Rgba.Black.WithAlpha(0.5f));
            r.RoundRect(V(0, 2), V(w, PromptHeight - 8), (PromptHeight - 8) / 2, Rgba.Hex("#2a2f3e"), Ink, 3);
        });
    }

    /// <summary>The letter colour of a pad's face button (A green, B red, X blue, Y gold), the others' in cream.</summary>
    public static Rgba PadLetter(string label) => label switch
    {
        "A" => Health.Shade(-0.1f),
        "B" => Red,
        "X" => Blue.Shade(0.2f),
        "Y" => Gold,
        _ => Paper,
    };

    /// <summary>The dark strip a screen's hints sit on.</summary>
    public static Sprite HintPlate(float width, float height) => Make($"ui_hint_plate_{MathF.Round(width)}x{MathF.Round(height)}", V(width, height), r =>
        r.RoundRect(V(0, 0), V(width, height), height / 2, Ink.WithAlpha(0.72f), Gold.WithAlpha(0.5f), 2));
}
