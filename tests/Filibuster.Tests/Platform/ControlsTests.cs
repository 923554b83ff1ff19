using Filibuster.Platform;
using Filibuster.Platform.Input;

namespace Filibuster.Tests.Platform;

/// <summary>The window's own keys; the game's controls are its binding table (Scenes/Kit/BindingsTests).</summary>
public class ControlsTests
{
    static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Register("empty", () => { }).Load("empty");
        host.Step();
        return host;
    }

    static bool Fullscreen(HeadlessHost host) => Controls.Pressed(host.Engine.Input, HostAction.Fullscreen);

    [Theory]
    [InlineData(Key.F11, true)]
    [InlineData(Key.Enter, false)]
    [InlineData(Key.Escape, false)]
    public void F11AloneIsFullscreenAndOnlyOnTheFrameItGoesDown(Key key, bool fullscreen)
    {
        var host = Host();
        host.Input.KeyDown(key);
        host.Step();
        Assert.Equal(fullscreen, Fullscreen(host));
        Assert.Equal(fullscreen, Controls.Held(host.Engine.Input, HostAction.Fullscreen));
        host.Step();
        Assert.False(Fullscreen(host));
    }

    [Fact]
    public void AltEnterIsFullscreenEvenWhenBothKeysWereTappedWithinOneFrame()
    {
        var host = Host();
        host.Input.KeyDown(Key.LeftAlt);
        host.Step();
        Assert.False(Fullscreen(host));
        host.Input.TapKey(Key.Enter);
        host.Step();
        Assert.True(Fullscreen(host));

        host.Input.KeyUp(Key.LeftAlt).TapKey(Key.RightAlt).TapKey(Key.Enter);
        host.Step();
        Assert.True(Fullscreen(host));
    }
}
