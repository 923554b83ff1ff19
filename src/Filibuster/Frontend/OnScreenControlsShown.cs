using Filibuster.Platform.Core;
using Filibuster.Platform.UI;
using Filibuster.Scenes.Kit;
using Filibuster.State;

namespace Filibuster.Frontend;

/// <summary>
/// Shows or hides the fight's on-screen stick and buttons by the player's setting: always, never, or automatically,
/// hidden while keys or a pad play and shown again once the mouse presses. Only their pictures go: the stick and
/// buttons keep working for the keys and the pad that drive the same handlers.
/// </summary>
public sealed class OnScreenControlsShown : Behaviour
{
    /// <summary>The controls' root objects; every picture under them is shown or hidden together.</summary>
    public GameObject?[] controls = [];

    static readonly PlayerAction[] fightActions = [PlayerAction.Jump, PlayerAction.Attack, PlayerAction.Special, PlayerAction.Block];

    readonly List<Graphic> graphics = new();
    OnScreenControls mode;
    bool shown = true;

    /// <summary>Whether the controls show now (tests).</summary>
    public bool Shown => shown;

    protected override void Start()
    {
        // Read once: the fight has no way to the settings, and reading the store's text every frame would allocate.
        mode = Settings.OnScreenControls;
        foreach (var c in controls)
            if (c != null) graphics.AddRange(c.GetComponentsInChildren<Graphic>());
        Apply(mode != OnScreenControls.Never);
    }

    protected override void Update()
    {
        if (mode != OnScreenControls.Auto) return;
        var input = Engine.Require().Input;
        if (input.PointerPressed) Apply(true);
        else if (shown && KeysOrPadPlay(input)) Apply(false);
    }

    static bool KeysOrPadPlay(Platform.Input.InputState input)
    {
        foreach (var a in fightActions)
            if (Bindings.Held(input, a)) return true;
        return input.GetAxis("Horizontal") != 0f;
    }

    void Apply(bool show)
    {
        shown = show;
        foreach (var g in graphics)
            if (IsAlive(g) && g.enabled != show) g.enabled = show;
    }
}
