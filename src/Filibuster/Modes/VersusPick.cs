using Filibuster.Content.Interface;
using Filibuster.Platform.Core;
using Filibuster.Platform.UI;
using Filibuster.Scenes.Kit;
using Filibuster.State;

namespace Filibuster.Modes;

/// <summary>
/// On the way to a versus fight the one-vs-one fighter screen picks player 1's fighter and the opponent screen player
/// 2's, each moved and pressed with that player's own keys and pad (the mouse works for both). Each opens on that
/// player's last pick. On the one-player road this does nothing and the screens are as they are.
/// </summary>
public sealed class VersusPick : Behaviour
{
    /// <summary>1 on the fighter screen, 2 on the opponent screen.</summary>
    public int player = 1;
    public ScreenNavigator? navigator;
    public Text? title;
    /// <summary>The screen's description card, which shows this prompt until a fighter is picked.</summary>
    public Image? card;
    /// <summary>The fighter buttons by roster index.</summary>
    public Button[] buttons = [];
    /// <summary>The screen's pick (its <c>ActivateFighter</c>) and what it holds picked (-1 for none).</summary>
    public Action<int>? pick;
    public Func<int>? picked;
    /// <summary>The markers laid over the first player's fighter (the opponent screen's); none on the fighter screen.</summary>
    public GameObject?[] markers = [];

    protected override void Start()
    {
        if (!Versus.On) return;
        if (navigator != null) navigator.controls = VersusBindings.Menu(player);
        if (title != null) title.text = player == 2 ? "PLAYER 2: CHOOSE YOUR FIGHTER" : "PLAYER 1: CHOOSE YOUR FIGHTER";
        if (card != null)
            card.sprite = player == 2 ? UiSkin.ChoicePrompt("PLAYER 2 PICKS", "Use the arrows, or the second pad.")
                : UiSkin.ChoicePrompt("PLAYER 1 PICKS", "Use W A S D, or the first pad.");
        foreach (var m in markers)
            if (m?.GetComponent<Image>() is { } marker) marker.sprite = UiSkin.PlayerMarker("P1", marker.rectTransform.rect.size.X);

        var last = Versus.LastPick(player);
        if (last < 0 || last >= buttons.Length || pick == null || picked == null) return;
        // The second player's last fighter may be the first player's pick now: the screen refuses it, and nothing is picked.
        pick(last);
        if (picked() == last && navigator != null) navigator.first = buttons[last];
    }
}
