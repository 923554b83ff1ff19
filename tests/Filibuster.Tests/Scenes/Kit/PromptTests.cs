/*
 * Checks that on-screen prompts follow the device last used, from the input state up to the drawn
 * caps. The first test drives InputState directly, one kind of use per row. The others open real
 * scenes through Open, inject input, step a frame and look up the prompt components by object name
 * to compare their text and sprites. A scene's stored values have to be written before it loads,
 * which is why Open takes a callback.
 */
using System.Numerics;
using Filibuster.Content.Interface;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Input;
using Filibuster.Platform.UI;
using Filibuster.Scenes;
using Filibuster.Scenes.Kit;
using Filibuster.State;

namespace Filibuster.Tests.Scenes.Kit;

/// <summary>Prompts that show the keys or the pad buttons of the device the player used last.</summary>
public class PromptTests
{
    /// <summary>
    /// Each row gives a description, the device before, the use, the device expected after and
    /// whether it counts as use. The last two are separate: plugging in a pad switches the device
    /// to Gamepad yet leaves UsedThisFrame false.
    /// </summary>
    public static TheoryData<string, InputDevice, Action<InputState>, InputDevice, bool> Uses => new()
    {
        { "a key held", InputDevice.Gamepad, s => s.SetKey(Key.J, true), InputDevice.Keyboard, true },
        { "a key tapped within a frame", InputDevice.Mouse, s => s.TapKey(Key.Enter), InputDevice.Keyboard, true },
        { "a character typed", InputDevice.Gamepad, s => s.AddTyped('m'), InputDevice.Keyboard, true },
        { "a pad button", InputDevice.Keyboard, s => s.SetPad(PadButton.West, true), InputDevice.Gamepad, true },
        { "the stick leant past its dead zone", InputDevice.Keyboard, s => s.LeftStick = new Vector2(0, -0.8f), InputDevice.Gamepad, true },
        { "the stick resting inside its dead zone", InputDevice.Keyboard, s => s.LeftStick = new Vector2(0.1f, 0.1f), InputDevice.Keyboard, false },
        { "a pad plugged in", InputDevice.Keyboard, s => s.GamepadConnected = true, InputDevice.Gamepad, false },
        { "a click", InputDevice.Gamepad, s => s.ClickPointer(), InputDevice.Mouse, true },
        { "the mouse moved", InputDevice.Gamepad, s => s.PointerPosition = new Vector2(400, 300), InputDevice.Mouse, true },
        { "the mouse nudged by a pixel", InputDevice.Gamepad, s => s.PointerPosition = new Vector2(201, 200), InputDevice.Gamepad, false },
        { "a key let go", InputDevice.Gamepad, s => s.SetKey(Key.J, false), InputDevice.Gamepad, false },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void The_snapshot_remembers_the_device_last_used_and_whether_anything_was_used(string what, InputDevice before, Action<InputState> use,
        InputDevice after, bool used)
    {
        // Initialisers run in order, so LastDevice is set after the pointer, whose move would
        // itself select the mouse. Starting at (200, 200) makes the nudge row exactly one pixel.
        var s = new InputState { PointerPosition = new Vector2(200, 200), LastDevice = before };
        s.BeginFrame();
        use(s);
        Assert.True(after == s.LastDevice, $"after {what}: {s.LastDevice}");
        Assert.Equal(used, s.UsedThisFrame);
        // A new frame clears the used flag but must keep the device, or prompts would flip back as
        // soon as the player paused.
        s.BeginFrame();
        Assert.False(s.UsedThisFrame);
        Assert.Equal(after, s.LastDevice);
    }

    static HeadlessHost Open(string scene, Action<Filibuster.Platform.Storage.IKeyValueStore>? keys = null)
    {
        var host = new HeadlessHost();
        // Runs before registration and loading, so the scene finds these values in the store when
        // it is built.
        keys?.Invoke(host.Store);
        SceneRegistry.RegisterAll(host.Engine);
        host.Load(scene);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// A missing object and a missing component both end in the same exception, which names what
    /// was sought instead of failing later on a null.
    /// </summary>
    static T Named<T>(string name) where T : Component => GameObject.Find(name)?.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on {name}");

    [Fact]
    public void The_fight_s_controls_wear_their_keys_until_the_pad_is_used_and_the_keys_again_after_a_key()
    {
        var host = Open(GameScene.Name, s =>
        {
            FightRequest.WriteNormal(s, 6, 14, 2);
            Settings.Of(s).SetSound(false);
        });
        (string hint, string key, string pad)[] caps =
            [("AttackHint", "J", "X"), ("SpecialHint", "K", "Y"), ("BlockHint", "L", "RB"), ("PauseHint", "ESC", "START"), ("JumpHint", "W", "A")];
        string Shown(string name) => Named<PromptCap>(name).label!.text;

        foreach (var (hint, key, _) in caps) Assert.Equal(key, Shown(hint));
        Assert.Equal(UiSkin.PromptKey(UiSkin.PromptWidth("J", false)), Named<PromptCap>("AttackHint").cap!.sprite);

        // None of the checked prompts names this button: a single pad press has to switch them
        // all, not just its own.
        host.Input.TapPad(PadButton.DpadDown);
        host.Step();
        foreach (var (hint, _, pad) in caps) Assert.Equal(pad, Shown(hint));
        // A one-letter pad cap is round and takes width 0, while START needs a wide cap measured
        // from its text.
        Assert.Equal(UiSkin.PromptPad(0, round: true), Named<PromptCap>("AttackHint").cap!.sprite);
        Assert.Equal(UiSkin.PromptPad(UiSkin.PromptWidth("START", false), round: false), Named<PromptCap>("PauseHint").cap!.sprite);

        // The mouse keeps the keyboard's look: a mouse player's keys are at hand.
        host.Input.Click(new Vector2(960, 300));
        host.Step();
        foreach (var (hint, key, _) in caps) Assert.Equal(key, Shown(hint));
    }

    [Fact]
    public void The_menus_hints_and_the_tutorial_s_screens_change_with_the_device()
    {
        var host = Open(FirstScene.Name);
        var strip = Named<HintStrip>("MenuHints");
        Assert.Equal(["ARROWS", "ENTER", "ESC"], strip.caps.Select(c => c.label!.text));
        Assert.Equal(["MOVE", "SELECT", "BACK"], strip.captions.Select(c => c.text));
        // Centre plus half the width gives the right edge. If the plate gets 40 narrower, its
        // centre must move 20 to the right for this sum to hold.
        var right = strip.plate!.rectTransform.anchoredPosition.X + strip.plate.rectTransform.sizeDelta.X / 2;
        host.Input.Stick(new Vector2(0, 0.9f));
        host.Step();
        Assert.Equal(["D-PAD", "A", "B"], strip.caps.Select(c => c.label!.text));
        // Narrower caps, the same right end.
        Assert.Equal(right, strip.plate.rectTransform.anchoredPosition.X + strip.plate.rectTransform.sizeDelta.X / 2, 3);

        // A second host with its own store, so the menu's stick input above has no effect on it.
        // The tutorial value is 0 here and the tutorial picture is expected on screen.
        var fight = Open(GameScene.Name, s =>
        {
            FightRequest.WriteArcade(s, Values.Democratic, Keys.FightOne, 2, 0);
            s.SetInt(Keys.tutorial, 0);
        });
        var art = Named<Image>("TutorialArt1");
        Assert.Equal(UiSkin.TutorialScreen(0), art.sprite);
        fight.Input.PadDown(PadButton.RightShoulder);
        fight.Step();
        // The Image was fetched before the press, so the picture has to change on that same
        // component; rebuilding the screen with a new one would fail here.
        Assert.Equal(UiSkin.TutorialScreen(0, pad: true), art.sprite);
        // Guards the checks above: if both calls gave the same picture, they would pass without
        // any swap.
        Assert.NotEqual(UiSkin.TutorialScreen(0).name, UiSkin.TutorialScreen(0, pad: true).name);
    }
}
