/*
 * Checks when OnScreenControlsShown displays the stick and the attack button, under each saved
 * setting and after input from the keyboard and then the mouse. One host runs through all three
 * stages in order, so each expectation builds on the device used before it.
 */
using System.Numerics;
using Filibuster.Frontend;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Input;
using Filibuster.Platform.UI;
using Filibuster.State;

namespace Filibuster.Tests.Frontend;

public class OnScreenControlsTests
{
    // saved setting (null: absent), shown at start, after a key plays, after the mouse presses
    [Theory]
    [InlineData(null, true, false, true)]
    [InlineData("Auto", true, false, true)]
    [InlineData("Always", true, true, true)]
    [InlineData("Never", false, false, false)]
    public void The_stick_and_buttons_show_by_the_setting_and_in_automatic_follow_the_last_device(string? saved, bool atStart, bool afterKeys, bool afterMouse)
    {
        var host = new HeadlessHost();
        if (saved != null) host.Store.SetString(Keys.OnScreenControls, saved);
        Image? stick = null, knob = null, attack = null;
        OnScreenControlsShown? shown = null;
        host.Register(SceneNames.GameScene, () =>
        {
            var canvas = UIFactory.Canvas();
            stick = UIFactory.Image("JoyStick", canvas.transform, null, default, new(100, 100), new(100, 100));
            knob = UIFactory.Image("Knob", stick.transform, null, default, default, new(40, 40));
            attack = UIFactory.Image("AttackButton", canvas.transform, null, new(1, 0), new(-100, 100), new(100, 100));
            shown = stick.gameObject.AddComponent<OnScreenControlsShown>();
            // The knob is not listed. It is a child of the stick and is expected to show and hide
            // with it.
            shown.controls = [stick.gameObject, attack.gameObject];
        }).Load(SceneNames.GameScene).Step();
        bool[] Pictures() => [stick!.enabled, knob!.enabled, attack!.enabled];

        Assert.Equal(new[] { atStart, atStart, atStart }, Pictures());
        host.Input.KeyDown(Key.J);
        host.Step();
        host.Input.KeyUp(Key.J);
        // Stepped on after the release, so the pictures must stay as the key left them and not
        // return once it is up.
        host.Step(3);
        Assert.Equal(new[] { afterKeys, afterKeys, afterKeys }, Pictures());
        host.Input.Click(new Vector2(960, 540));
        host.Step();
        Assert.Equal(new[] { afterMouse, afterMouse, afterMouse }, Pictures());
        // The component sits on the stick that it hides. If hiding stopped it too, the mouse press
        // could not bring the controls back.
        Assert.True(shown!.enabled, "the switch itself keeps running with its pictures hidden");
    }
}
