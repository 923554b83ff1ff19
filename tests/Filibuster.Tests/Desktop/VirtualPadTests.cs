/*
 * Plays a scripted gamepad into a VirtualPad by appending command lines to a text file and polling
 * it. WriteTo then copies the pad into a GamepadState, where held, pressed and released buttons
 * can be checked. A MemoryLog collects the warnings for input that was refused.
 */
using System.Numerics;
using Filibuster.Desktop.Input;
using Filibuster.Platform.Device;
using Filibuster.Platform.Input;
using Filibuster.Tests.Platform;

namespace Filibuster.Tests.Desktop;

/// <summary>The pretend gamepad reads the moves appended to its file, a frame at a time, and skips what it does not know.</summary>
public class VirtualPadTests
{
    [Fact]
    public void Appended_moves_plug_the_pad_in_press_its_buttons_and_lean_its_stick_and_a_bad_line_is_logged()
    {
        using var dir = new TempFolder();
        var file = Path.Combine(dir.Path, "pad.txt");
        var log = new MemoryLog();
        var pad = new VirtualPad(file, log);
        var state = new GamepadState();

        // Nothing has been written yet, so this first poll meets no file and leaves the pad
        // unplugged.
        pad.Poll();
        Assert.False(pad.Plugged);

        // One poll takes all six lines: the tap is pressed and released in the same frame, the
        // stick's -2 is held to -1, and "up" without a button is refused.
        File.AppendAllText(file, "plug\ndown RightShoulder\ntap South\nstick 0.5 -2\njump high\nup\n");
        pad.Poll();
        pad.WriteTo(state);
        Assert.True(pad.Plugged && state.Connected);
        Assert.True(state.Held(PadButton.RightShoulder));
        Assert.True(state.Pressed(PadButton.South) && state.Released(PadButton.South) && !state.Held(PadButton.South));
        Assert.Equal(new Vector2(0.5f, -1f), state.LeftStick);
        Assert.True(log.Contains("\"jump high\"", LogLevel.Warning));
        Assert.True(log.Contains("\"up\"", LogLevel.Warning));

        // Half a line waits for its end.
        File.AppendAllText(file, "up RightSh");
        pad.Poll();
        pad.WriteTo(state);
        Assert.True(state.Held(PadButton.RightShoulder));
        File.AppendAllText(file, "oulder\nunplug\n");
        pad.Poll();
        // The two pieces joined to "up RightShoulder"; unplugging also brings the stick back from
        // (0.5, -1) to zero.
        Assert.False(pad.Plugged);
        Assert.Equal(Vector2.Zero, pad.Stick);
    }

    [Fact]
    public void A_folder_in_the_files_place_leaves_no_pad_with_a_warning()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var pad = new VirtualPad(dir.Path, log);
        pad.Poll();
        // The second poll shows that the warning is given once, not every frame.
        pad.Poll();
        Assert.False(pad.Plugged);
        Assert.Single(log.Lines, l => l.level == LogLevel.Warning && l.message.Contains("--virtual-pad"));
    }
}
