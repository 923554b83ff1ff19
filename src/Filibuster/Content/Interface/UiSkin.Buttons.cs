using Filibuster.Platform.UI;

namespace Filibuster.Content.Interface;

public static partial class UiSkin
{
    /// <summary>
    /// Dresses a UI button in the skin at its own size: the normal face on its image, and the hover, pressed and
    /// disabled faces swapped in by the button. Round buttons take the smaller side as their diameter.
    /// </summary>
    public static void Style(Button button, UiTone tone = UiTone.Paper, bool round = false)
    {
        var image = button.image;
        if (image == null)
        {
            Filibuster.Platform.Core.Engine.Current?.Log.Write(Filibuster.Platform.Device.LogLevel.Warning, $"skin: button '{button.name}' has no image to dress");
            return;
        }
        var size = image.rectTransform.rect.size;
        Platform.Rendering.Sprite Face(UiButtonState s) => round ? RoundButton(s, MathF.Min(size.X, size.Y), tone) : Button(s, size.X, size.Y, tone);
        image.sprite = Face(UiButtonState.Normal);
        button.spriteState = new SpriteState
        {
            highlightedSprite = Face(UiButtonState.Hover),
            pressedSprite = Face(UiButtonState.Pressed),
            disabledSprite = Face(UiButtonState.Disabled),
        };
        button.transition = Transition.SpriteSwap;
    }
}
