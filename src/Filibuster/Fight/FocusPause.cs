using Filibuster.Frontend;
using Filibuster.Platform.Core;
using Filibuster.Platform.Input;

namespace Filibuster.Fight;

/// <summary>
/// Pauses a running fight when the window loses the desktop's focus, through the pause button's own handler, so the
/// player comes back to the pause menu rather than to a fight that went on without them. A paused fight stays paused,
/// and nothing is paused under the tutorial or after the knock-out.
/// </summary>
public sealed class FocusPause : Behaviour
{
    public GameManager? manager;
    bool focused = true;

    protected override void Update()
    {
        var now = Input.windowFocused;
        if (now == focused) return;
        focused = now;
        if (now || manager == null) return;
        if (GameManager.pause || GameManager.gameEnd || !TutorialManager.tutorialCompleted) return;
        manager.pauseplayBtn();
    }
}
