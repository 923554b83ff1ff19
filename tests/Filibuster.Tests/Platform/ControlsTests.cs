using Filibuster.Platform;
using Filibuster.Platform.Input;

namespace Filibuster.Tests.Platform;

public class ControlsTests
{
    static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Register("empty", () => { }).Load("empty");
        host.Step();
        return host;
    }

    static GameAction[] PressedActions(HeadlessHost host) =>
        Enum.GetValues<GameAction>().Where(a => Controls.Pressed(host.Engine.Input, a)).ToArray();

    // The controls table of the architecture page, one row per key or button, and keys that must do nothing.
    public static readonly TheoryData<string, GameAction[]> Presses = new()
    {
        { "A", [] }, { "D", [] }, { "Left", [] }, { "Enter", [] },
        { "W", [GameAction.Jump] }, { "Up", [GameAction.Jump] }, { "Space", [GameAction.Jump] },
        { "J", [GameAction.Attack] }, { "K", [GameAction.Special] }, { "L", [GameAction.Block] },
        { "Escape", [GameAction.Pause, GameAction.Back] }, { "P", [GameAction.Pause] },
        { "F11", [GameAction.Fullscreen] },
        { "pad:South", [GameAction.Jump] }, { "pad:West", [GameAction.Attack] }, { "pad:North", [GameAction.Special] },
        { "pad:RightShoulder", [GameAction.Block] }, { "pad:Start", [GameAction.Pause] }, { "pad:East", [GameAction.Back] },
        { "pad:DpadLeft", [] },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void EachKeyAndButtonTriggersItsActionsOnlyOnTheFrameItGoesDown(string control, GameAction[] expected)
    {
        var host = Host();
        if (control.StartsWith("pad:", StringComparison.Ordinal)) host.Input.PadDown(Enum.Parse<PadButton>(control[4..]));
        else host.Input.KeyDown(Enum.Parse<Key>(control));
        host.Step();
        Assert.Equal(expected, PressedActions(host));
        foreach (var a in expected) Assert.True(Controls.Held(host.Engine.Input, a));

        host.Step();
        Assert.Empty(PressedActions(host));
        foreach (var a in expected) Assert.True(Controls.Held(host.Engine.Input, a), $"{a} is still held");
    }

    [Fact]
    public void AltEnterIsFullscreenEvenWhenBothKeysWereTappedWithinOneFrame()
    {
        var host = Host();
        host.Input.KeyDown(Key.LeftAlt);
        host.Step();
        Assert.Empty(PressedActions(host));
        host.Input.TapKey(Key.Enter);
        host.Step();
        Assert.Equal([GameAction.Fullscreen], PressedActions(host));

        host.Input.KeyUp(Key.LeftAlt).TapKey(Key.RightAlt).TapKey(Key.Enter);
        host.Step();
        Assert.Equal([GameAction.Fullscreen], PressedActions(host));
    }

    [Fact]
    public void ATapShorterThanAFrameStillCountsAsAPress()
    {
        var host = Host();
        host.Input.TapKey(Key.J).TapPad(PadButton.North);
        host.Step();
        Assert.Equal([GameAction.Attack, GameAction.Special], PressedActions(host));
        Assert.False(Controls.Held(host.Engine.Input, GameAction.Attack));
    }
}
