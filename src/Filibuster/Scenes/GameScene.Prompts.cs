using System.Numerics;
using Filibuster.Platform.Core;
using Filibuster.Scenes.Kit;

namespace Filibuster.Scenes;

public static partial class GameScene
{
    /// <summary>
    /// Each on-screen control wears the key or pad button that does the same, on its top corner (inside the floor's
    /// band, clear of the fighters), in the look of the device the player uses.
    /// </summary>
    static void ButtonHints(Transform stick, Transform attack, Transform special, Transform block, Transform pause)
    {
        UiKit.PromptCap(stick, "JumpHint", Prompt.For(PlayerAction.Jump), UiKit.TopRight, new Vector2(-6, -6));
        UiKit.PromptCap(attack, "AttackHint", Prompt.For(PlayerAction.Attack), UiKit.TopLeft, new Vector2(12, -6));
        UiKit.PromptCap(special, "SpecialHint", Prompt.For(PlayerAction.Special), UiKit.Top, new Vector2(0, 10));
        UiKit.PromptCap(block, "BlockHint", Prompt.For(PlayerAction.Block), UiKit.Top, new Vector2(0, 10));
        UiKit.PromptCap(pause, "PauseHint", Prompt.For(PlayerAction.Pause), UiKit.Right, new Vector2(50, 0));
    }
}
