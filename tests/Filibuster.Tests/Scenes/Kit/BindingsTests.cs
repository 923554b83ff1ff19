/*
 * Checks how Bindings turns raw keys, pad buttons and the stick into PlayerActions. Each test
 * starts a HeadlessHost on an empty scene, injects input through host.Input, steps a frame and
 * then queries Bindings with the engine's input state. The order matters: what is injected is read
 * only after the next Step, and a press or release is checked on that one frame.
 */
using System.Numerics;
using Filibuster.Platform;
using Filibuster.Platform.Input;
using Filibuster.Scenes.Kit;

namespace Filibuster.Tests.Scenes.Kit;

public class BindingsTests
{
    /// <summary>
    /// Steps one frame before returning, so the caller's next Step is the first frame that carries
    /// its input.
    /// </summary>
    static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Register("empty", () => { }).Load("empty");
        host.Step();
        return host;
    }

    /// <summary>
    /// Enum.GetValues returns members in value order, so a row of Presses must list its actions in
    /// that order too: Assert.Equal compares position by position.
    /// </summary>
    static PlayerAction[] PressedActions(HeadlessHost host) =>
        Enum.GetValues<PlayerAction>().Where(a => Bindings.Pressed(host.Engine.Input, a)).ToArray();

    // The controls table of the architecture page, one row per key or button: the fight's meaning and the menus'.
    public static readonly TheoryData<string, PlayerAction[]> Presses = new()
    {
        { "W", [PlayerAction.Jump, PlayerAction.Up] }, { "Up", [PlayerAction.Jump, PlayerAction.Up] },
        { "Space", [PlayerAction.Jump, PlayerAction.Confirm] },
        { "S", [PlayerAction.Down] }, { "Down", [PlayerAction.Down] },
        { "A", [PlayerAction.Left] }, { "Left", [PlayerAction.Left] }, { "D", [PlayerAction.Right] }, { "Right", [PlayerAction.Right] },
        { "J", [PlayerAction.Attack] }, { "K", [PlayerAction.Special] }, { "L", [PlayerAction.Block] },
        { "Escape", [PlayerAction.Pause, PlayerAction.Back] }, { "P", [PlayerAction.Pause] },
        { "Enter", [PlayerAction.Confirm] }, { "F11", [] }, { "Tab", [] },
        { "pad:South", [PlayerAction.Jump, PlayerAction.Confirm] }, { "pad:West", [PlayerAction.Attack] }, { "pad:North", [PlayerAction.Special] },
        { "pad:RightShoulder", [PlayerAction.Block] }, { "pad:Start", [PlayerAction.Pause] }, { "pad:East", [PlayerAction.Back] },
        { "pad:DpadUp", [PlayerAction.Up] }, { "pad:DpadLeft", [PlayerAction.Left] }, { "pad:LeftShoulder", [] },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void EachKeyAndButtonTriggersItsActionsOnlyOnTheFrameItGoesDown(string control, PlayerAction[] expected)
    {
        // The text after the four characters of "pad:" must be an exact PadButton name, and any
        // other text an exact Key name, or Enum.Parse throws.
        var host = Host();
        var pad = control.StartsWith("pad:", StringComparison.Ordinal);
        if (pad) host.Input.PadDown(Enum.Parse<PadButton>(control[4..]));
        else host.Input.KeyDown(Enum.Parse<Key>(control));
        host.Step();
        Assert.Equal(expected, PressedActions(host));

        // Nothing new is injected here: the control stays down, so Pressed must drop away while
        // Held remains. Rows with no actions, such as F11, skip this loop and the one below.
        host.Step();
        Assert.Empty(PressedActions(host));
        foreach (var a in expected) Assert.True(Bindings.Held(host.Engine.Input, a), $"{a} is still held");

        if (pad) host.Input.PadUp(Enum.Parse<PadButton>(control[4..]));
        else host.Input.KeyUp(Enum.Parse<Key>(control));
        host.Step();
        foreach (var a in expected) Assert.True(Bindings.Released(host.Engine.Input, a) && !Bindings.Held(host.Engine.Input, a), $"{a} let go");
    }

    [Fact]
    public void ATapShorterThanAFrameStillCountsAsAPress()
    {
        var host = Host();
        host.Input.TapKey(Key.J).TapPad(PadButton.North);
        host.Step();
        Assert.Equal([PlayerAction.Attack, PlayerAction.Special], PressedActions(host));
        // Down and up fell within one frame, so the press is reported although the key is no
        // longer held.
        Assert.False(Bindings.Held(host.Engine.Input, PlayerAction.Attack));
    }

    [Theory]
    [InlineData(0.9f, 0.1f, 1f, 0f)]
    [InlineData(-0.2f, -0.7f, 0f, -1f)]
    [InlineData(0.3f, 0.2f, 0f, 0f)]
    public void TheStickLeansTowardsItsLargerAxisOutsideTheRadius(float x, float y, float dx, float dy)
    {
        var host = Host();
        host.Input.Stick(new Vector2(x, y));
        host.Step();
        // (-0.2, -0.7) gives (0, -1): Y has the larger size and keeps only its sign. (0.3, 0.2),
        // about 0.36 long, gives zero.
        Assert.Equal(new Vector2(dx, dy), Bindings.StickDirection(host.Engine.Input, Bindings.StickPush));
    }
}
