using System.Numerics;
using Filibuster.Content.Interface;
using Filibuster.Platform.Core;
using Filibuster.Platform.Input;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;

namespace Filibuster.Scenes.Kit;

/// <summary>Which controls the prompts draw: keys (the keyboard and mouse player's) or a gamepad's buttons.</summary>
public enum PromptLook { Keyboard, Gamepad }

/// <summary>One prompt: what to show on a key cap, on a pad button, and what it does ("SELECT").</summary>
public readonly record struct Prompt(string Key, string Pad, string Caption)
{
    /// <summary>The first key and pad button bound to the action.</summary>
    public static Prompt For(PlayerAction action, string caption = "") => new(Prompts.KeyLabel(action), Prompts.PadLabel(action), caption);
}

/// <summary>
/// Prompts follow the device the player touched last: a pad's buttons once the pad is used (or plugged in), keys
/// again at the next key or mouse use. A mouse player has a keyboard too, so the mouse keeps the keyboard's look.
/// </summary>
public static class Prompts
{
    public static PromptLook Look(InputState input) => input.LastDevice == InputDevice.Gamepad ? PromptLook.Gamepad : PromptLook.Keyboard;

    /// <summary>The running engine's look (the keyboard's without one).</summary>
    public static PromptLook Current => Engine.Current is { } e ? Look(e.Input) : PromptLook.Keyboard;

    public static string KeyLabel(Key key) => key switch
    {
        Key.Space => "SPACE",
        Key.Escape => "ESC",
        Key.Enter => "ENTER",
        Key.Left => "LEFT",
        Key.Right => "RIGHT",
        Key.Up => "UP",
        Key.Down => "DOWN",
        Key.Backspace => "BKSP",
        Key.LeftAlt or Key.RightAlt => "ALT",
        _ => key.ToString(),
    };

    public static string PadLabel(PadButton button) => button switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.Start => "START",
        PadButton.Back => "BACK",
        _ => "D-PAD",
    };

    /// <summary>A pad button drawn as a round face button (the four letters).</summary>
    public static bool IsFaceButton(string padLabel) => padLabel is "A" or "B" or "X" or "Y";

    /// <summary>The label of the action's first key in the bindings table.</summary>
    public static string KeyLabel(PlayerAction action)
    {
        foreach (var b in Bindings.Keys)
            if (b.Action == action) return KeyLabel(b.Key);
        return "";
    }

    /// <summary>The label of the action's first pad button in the bindings table.</summary>
    public static string PadLabel(PlayerAction action)
    {
        foreach (var b in Bindings.Pad)
            if (b.Action == action) return PadLabel(b.Button);
        return "";
    }
}

/// <summary>A key cap or pad button that swaps its look when the player changes device.</summary>
public sealed class PromptCap : Behaviour
{
    public Image? cap;
    public Text? label;
    public Prompt prompt;
    PromptLook? shown;

    /// <summary>The look shown now.</summary>
    public PromptLook? Shown => shown;

    /// <summary>The width the cap takes in the look shown.</summary>
    public float Width { get; private set; } = UiSkin.PromptHeight;

    /// <summary>Told after the look changed (a strip lays itself out again).</summary>
    public Action? changed;

    protected override void Start() => Refresh();
    protected override void Update() => Refresh();

    public void Refresh()
    {
        var look = Prompts.Current;
        if (shown == look) return;
        shown = look;
        var pad = look == PromptLook.Gamepad;
        var text = pad ? prompt.Pad : prompt.Key;
        var round = pad && Prompts.IsFaceButton(text);
        Width = UiSkin.PromptWidth(text, round);
        if (cap != null)
        {
            cap.sprite = pad ? UiSkin.PromptPad(Width, round) : UiSkin.PromptKey(Width);
            cap.rectTransform.sizeDelta = new Vector2(Width, UiSkin.PromptHeight);
        }
        if (label != null)
        {
            label.text = text;
            label.color = pad ? UiSkin.PadLetter(text) : UiSkin.Ink;
            label.fontSize = round ? UiSkin.PromptTextSize + 6 : UiSkin.PromptTextSize;
            label.rectTransform.sizeDelta = new Vector2(Width, UiSkin.PromptHeight);
            label.rectTransform.anchoredPosition = new Vector2(0, pad ? 0 : 3);
        }
        changed?.Invoke();
    }
}

/// <summary>A picture drawn in two looks (the tutorial's screens), showing the one of the device in hand.</summary>
public sealed class PromptPicture : Behaviour
{
    public Image? image;
    public Sprite? keyboard, gamepad;
    PromptLook? shown;

    protected override void Start() => Refresh();
    protected override void Update() => Refresh();

    public void Refresh()
    {
        var look = Prompts.Current;
        if (shown == look || image == null) return;
        shown = look;
        image.sprite = look == PromptLook.Gamepad ? gamepad : keyboard;
    }
}

/// <summary>
/// A row of prompts on a dark strip ("ENTER SELECT  ESC BACK"), laid out again when the caps change width. Its
/// right end stays where it was put.
/// </summary>
public sealed class HintStrip : Behaviour
{
    public const float CaptionSize = 28f;
    const float Pad = 18f, CapGap = 10f, EntryGap = 30f;

    public PromptCap[] caps = [];
    public Text[] captions = [];
    public Image? plate;
    public Vector2 rightEnd;

    public void Layout()
    {
        if (plate == null) return;
        var x = Pad;
        for (var i = 0; i < caps.Length; i++)
        {
            var w = caps[i].Width;
            if (caps[i].cap is { } c) c.rectTransform.anchoredPosition = new Vector2(x + w / 2, 0);
            x += w + CapGap;
            var cw = UiSkin.TextWidth(captions[i].text, CaptionSize) + 8;
            captions[i].rectTransform.anchoredPosition = new Vector2(x + cw / 2, 0);
            captions[i].rectTransform.sizeDelta = new Vector2(cw + 20, UiSkin.PromptHeight);
            x += cw + (i + 1 < caps.Length ? EntryGap : 0);
        }
        var width = x + Pad;
        var height = UiSkin.PromptHeight + 8;
        plate.sprite = UiSkin.HintPlate(width, height);
        plate.rectTransform.sizeDelta = new Vector2(width, height);
        plate.rectTransform.anchoredPosition = rightEnd - new Vector2(width / 2, 0);
    }
}

public static partial class UiKit
{
    /// <summary>A key cap or pad button showing <paramref name="prompt"/> for the device the player uses.</summary>
    public static PromptCap PromptCap(Transform parent, string name, Prompt prompt, Vector2 anchor, Vector2 at)
    {
        var cap = Picture(parent, name, UiSkin.PromptKey(UiSkin.PromptHeight), anchor, at, new Vector2(UiSkin.PromptHeight));
        var label = Label(cap.transform, name + "Label", "", UiSkin.PromptTextSize, Middle, Vector2.Zero, new Vector2(UiSkin.PromptHeight), UiSkin.Ink, bold: true);
        var pc = cap.gameObject.AddComponent<PromptCap>();
        pc.cap = cap;
        pc.label = label;
        pc.prompt = prompt;
        pc.Refresh();
        return pc;
    }

    /// <summary>A strip of prompts whose right end is at <paramref name="rightEnd"/> from <paramref name="anchor"/>.</summary>
    public static HintStrip Hints(Transform parent, string name, Vector2 anchor, Vector2 rightEnd, params Prompt[] prompts)
    {
        var plate = Picture(parent, name, null, anchor, rightEnd, new Vector2(100, UiSkin.PromptHeight + 8));
        var strip = plate.gameObject.AddComponent<HintStrip>();
        strip.plate = plate;
        strip.rightEnd = rightEnd;
        var caps = new PromptCap[prompts.Length];
        var captions = new Text[prompts.Length];
        for (var i = 0; i < prompts.Length; i++)
        {
            caps[i] = PromptCap(plate.transform, $"{name}Cap{i}", prompts[i], Left, Vector2.Zero);
            caps[i].changed = strip.Layout;
            captions[i] = Label(plate.transform, $"{name}Caption{i}", prompts[i].Caption, HintStrip.CaptionSize, Left, Vector2.Zero,
                new Vector2(100, UiSkin.PromptHeight), UiSkin.Paper, bold: true);
        }
        strip.caps = caps;
        strip.captions = captions;
        strip.Layout();
        return strip;
    }

    /// <summary>The hints every menu screen shows: moving the focus, pressing, and going back when the screen has a way back.</summary>
    public static Prompt[] MenuPrompts(bool back) => back
        ? [new("ARROWS", "D-PAD", "MOVE"), Prompt.For(PlayerAction.Confirm, "SELECT"), Prompt.For(PlayerAction.Back, "BACK")]
        : [new("ARROWS", "D-PAD", "MOVE"), Prompt.For(PlayerAction.Confirm, "SELECT")];
}
