/*
 * Feeds pad state into a headless host and reads it back through the engine's input. Each test
 * loads an empty scene first, then sets the pads and calls Step, which turns the pending state
 * into the frame that the assertions read. Pressed and released are edges between two such frames,
 * so the number of steps between changes matters.
 */
using Filibuster.Platform;
using Filibuster.Platform.Input;

namespace Filibuster.Tests.Platform;

/// <summary>Two pads in the snapshot: each slot on its own, and a single player's controls on the first pad present.</summary>
public class GamepadSlotTests
{
    [Theory]
    // slots plugged in, slot pressed, what a single player's controls see
    [InlineData(true, false, 0, true)]
    [InlineData(false, true, 1, true)]
    [InlineData(true, true, 1, false)]
    [InlineData(true, true, 0, true)]
    public void A_single_players_pad_is_the_first_present_and_each_slot_reads_apart(bool first, bool second, int pressed, bool primarySees)
    {
        var host = new HeadlessHost();
        host.Register("empty", () => { }).Load("empty");
        host.Input.PlugPad(0, first).PlugPad(1, second).PadDown(pressed, PadButton.West);
        host.Step();
        var input = host.Engine.Input;
        Assert.Equal(primarySees, input.PadHeld(PadButton.West));
        Assert.Equal(primarySees, input.PadPressed(PadButton.West));
        Assert.True(input.Pad(pressed).Held(PadButton.West));
        // The subtraction picks the other slot: 1 - 0 is 1 and 1 - 1 is 0.
        Assert.False(input.Pad(1 - pressed).Held(PadButton.West));
        Assert.True(input.GamepadConnected);
    }

    [Fact]
    public void A_pad_pulled_out_releases_what_it_held_for_one_frame_and_reads_idle_after()
    {
        var host = new HeadlessHost();
        host.Register("empty", () => { }).Load("empty");
        host.Input.PadDown(1, PadButton.RightShoulder).Stick(1, new System.Numerics.Vector2(1f, 0f));
        host.Step();
        host.Input.PlugPad(1, false);
        host.Step();
        var pad = host.Engine.Input.Pad(1);
        Assert.False(pad.Connected);
        Assert.True(pad.Released(PadButton.RightShoulder));
        Assert.False(pad.Held(PadButton.RightShoulder));
        Assert.Equal(System.Numerics.Vector2.Zero, pad.LeftStick);
        // A second step with nothing changed ends the release edge, which lasts one frame.
        host.Step();
        Assert.False(pad.Released(PadButton.RightShoulder));
    }
}
