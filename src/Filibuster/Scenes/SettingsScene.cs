/*
 * Build assembles the settings screen and wires it to two managers on one object: SettingsManager
 * takes the two switches and the way back, DesktopSettingsManager the other rows and the controls
 * page. The row helpers place a label and its control from a row index, and Build stores the
 * controls they return in the managers' fields, since the value texts start empty here. The
 * controls page is built hidden and its texts are put together from the binding table at that
 * moment.
 */
using System.Numerics;
using System.Text;
using Filibuster.Content.Interface;
using Filibuster.Frontend;
using Filibuster.Platform.Core;
using Filibuster.Platform.Input;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.Scenes.Kit;
using Filibuster.State;

namespace Filibuster.Scenes;

/// <summary>
/// "Settings": a paper panel of rows, each a label and its control: the sound and vibration switches, the music and
/// effects volume, the window's mode and size, the fight's on-screen controls, the shake and flashes, and whether the sound goes quiet while the window is in the background; below them the controls page and the way back
/// to the menu (also Esc). The menu music plays on.
/// </summary>
public static class SettingsScene
{
    public const string Name = SceneNames.Settings;

    // Nine rows and the two buttons between the title and the hints in the bottom corner.
    static readonly Vector2 PanelSize = new(1400, 860);
    /// <summary>
    /// Together with the height of 860 this puts the panel between 390 above and 470 below the
    /// middle of the screen.
    /// </summary>
    const float PanelY = -40f;
    /// <summary>
    /// Row centres measured from the panel's middle: row 0 is at 325 and row 8, the last, at 325 -
    /// 8 * 73 = -259.
    /// </summary>
    const float RowTop = 325f, RowStep = 73f;
    // The kit's switch, a little smaller so two of them sit on neighbouring rows with a gap.
    static readonly Vector2 SwitchSize = UiSkin.SwitchSize * 0.85f;
    /// <summary>
    /// The control column's reference. A switch sits right on it at 330; the arrows are at 50 and
    /// 570, and a bar or value at 310, midway between them.
    /// </summary>
    const float ControlX = 330f;

    public static void Build()
    {
        MenuMusic.Add();

        var managerObject = new GameObject("SettingsManager");
        var manager = managerObject.AddComponent<SettingsManager>();
        // Index 0 is the "on" picture and index 1 the "off" one, so the order carries meaning.
        manager.sprites = new Sprite?[] { UiSkin.SwitchOn, UiSkin.SwitchOff };
        var desktop = managerObject.AddComponent<DesktopSettingsManager>();

        // The menus' stage and title, so the settings read as one of them.
        var screen = ChoiceLayout.Stage("SettingsCanvas", "SETTINGS", manager.MenuBtn);
        var root = screen.Root;
        var panel = UiKit.Panel(root, "Panel", UiKit.Middle, new Vector2(0, PanelY), PanelSize).transform;

        // Each row takes the next index, so a row added in the middle moves the later ones and the
        // buttons down by itself. The panel is full, though: a tenth row would put the buttons'
        // centre at -432, past the panel's lower edge at -430.
        var row = 0;
        // Kept as a button and not just as its object, because the menu focus starts on it further
        // down.
        var sound = Switch(panel, row++, "Sound", "volumebtn", manager.VolumeBTN);
        manager.volumebtn = sound.gameObject;
        manager.vibratebtn = Switch(panel, row++, "Vibration", "vibratebtn", manager.VibrateBTN).gameObject;
        (desktop.musicBar, desktop.musicValue) = Volume(panel, row++, "Music volume", "Music", desktop.MusicVolumeDown, desktop.MusicVolumeUp);
        (desktop.effectsBar, desktop.effectsValue) = Volume(panel, row++, "Effects volume", "Effects", desktop.EffectsVolumeDown, desktop.EffectsVolumeUp);
        // Both arrows call the same handler, so left and right do the same thing here; the
        // background sound row works this way too.
        desktop.modeValue = Stepper(panel, row++, "Window", "WindowMode", desktop.WindowModeBtn, desktop.WindowModeBtn);
        desktop.sizeValue = Stepper(panel, row++, "Window size", "WindowSize", desktop.WindowSizeDown, desktop.WindowSizeUp);
        desktop.controlsValue = Stepper(panel, row++, "On-screen stick and buttons", "OnScreenControls", desktop.OnScreenControlsDown, desktop.OnScreenControlsUp);
        desktop.shakeValue = Stepper(panel, row++, "Screen shake and flashes", "ShakeFlash", desktop.ShakeFlashDown, desktop.ShakeFlashUp);
        desktop.backgroundValue = Stepper(panel, row++, "Sound in the background", "MuteUnfocused", desktop.MuteUnfocusedBtn, desktop.MuteUnfocusedBtn);

        // After nine rows this is 325 - 657 - 27 = -359: one more row step below the last row plus
        // 27 of extra space, which leaves 71 from the buttons' centre to the panel's edge.
        var y = RowTop - row * RowStep - 27;
        UiKit.TextButton(panel, "ControlsButton", "CONTROLS", UiKit.Middle, new Vector2(-230, y), UiSkin.ButtonSize, UiTone.Paper, desktop.ControlsBtn);
        UiKit.TextButton(panel, "MenuBtn", "BACK", UiKit.Middle, new Vector2(230, y), UiSkin.ButtonSize, UiTone.Gold, manager.MenuBtn);
        screen.Navigator.first = sound;

        // The page comes back inactive, so the manager needs this reference to be able to show it.
        desktop.controlsPage = ControlsPage(root, desktop);
    }

    static float RowY(int row) => RowTop - row * RowStep;

    /// <summary>
    /// Draws the row's strip and its text. The label box is 580 wide around -290, so it runs from
    /// -580 to the panel's middle and stops short of the left arrow at 50.
    /// </summary>
    static void RowLabel(Transform panel, int row, string text)
    {
        UiKit.Picture(panel, $"Row{row}", UiSkin.SettingsRow, UiKit.Middle, new Vector2(0, RowY(row)), UiSkin.SettingsRowSize);
        UiKit.Label(panel, $"Row{row}Label", text, 40, UiKit.Middle, new Vector2(-290, RowY(row)), new Vector2(580, 70),
            UiSkin.Ink, bold: true, align: TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// Starts with the "on" picture whatever the stored setting is; showing the real state is left
    /// to the manager that receives the button.
    /// </summary>
    static Button Switch(Transform panel, int row, string label, string name, Action onClick)
    {
        RowLabel(panel, row, label);
        return UiKit.PictureButton(panel, name, UiSkin.SwitchOn, UiKit.Middle, new Vector2(ControlX, RowY(row)), SwitchSize, onClick);
    }

    /// <summary>
    /// Builds a row with two arrows, a bar and a figure, and returns the last two for the manager
    /// to fill. The figure's box is centred on -70 and 130 wide, so it covers the last 135 units of
    /// the label's box: a long volume label would run into it.
    /// </summary>
    static (Image bar, Text value) Volume(Transform panel, int row, string label, string name, Action down, Action up)
    {
        RowLabel(panel, row, label);
        var y = RowY(row);
        Arrow(panel, name + "Down", false, new Vector2(ControlX - 280, y), down);
        var bar = UiKit.Bar(panel, name + "Bar", UiKit.Middle, new Vector2(ControlX - 20, y), BarStyle.Special);
        var value = UiKit.Label(panel, name + "Value", "", 36, UiKit.Middle, new Vector2(ControlX - 400, y), new Vector2(130, 60), UiSkin.InkSoft, bold: true,
            align: TextAnchor.MiddleRight);
        Arrow(panel, name + "Up", true, new Vector2(ControlX + 240, y), up);
        return (bar, value);
    }

    /// <summary>
    /// Like a volume row, but a text stands where the bar would be. Its 420 units around 310 reach
    /// from 100 to 520, which is the room a value has between the arrows.
    /// </summary>
    static Text Stepper(Transform panel, int row, string label, string name, Action down, Action up)
    {
        RowLabel(panel, row, label);
        var y = RowY(row);
        Arrow(panel, name + "Down", false, new Vector2(ControlX - 280, y), down);
        var value = UiKit.Label(panel, name + "Value", "", 40, UiKit.Middle, new Vector2(ControlX - 20, y), new Vector2(420, 70), UiSkin.Ink, bold: true);
        Arrow(panel, name + "Up", true, new Vector2(ControlX + 240, y), up);
        return value;
    }

    /// <summary>
    /// The normal picture is the button's own; the sprite swap exchanges it for the hover, pressed
    /// and disabled ones, which is why the transition and the sprite state are set together.
    /// </summary>
    static void Arrow(Transform panel, string name, bool right, Vector2 at, Action onClick)
    {
        var b = UiKit.PictureButton(panel, name, UiSkin.Stepper(right, UiButtonState.Normal), UiKit.Middle, at, UiSkin.StepperSize, onClick);
        b.transition = Transition.SpriteSwap;
        b.spriteState = new SpriteState
        {
            highlightedSprite = UiSkin.Stepper(right, UiButtonState.Hover),
            pressedSprite = UiSkin.Stepper(right, UiButtonState.Pressed),
            disabledSprite = UiSkin.Stepper(right, UiButtonState.Disabled),
        };
    }

    /// <summary>The controls page: every keyboard key and pad button of the game, from the one binding table.</summary>
    static GameObject ControlsPage(Transform root, DesktopSettingsManager desktop)
    {
        // The overlay and the CLOSE button get the same handler, so leaving the page takes one
        // path whichever way it is done.
        var scope = UiKit.Overlay(root, "ControlsPage", UiSkin.Ink.WithAlpha(0.6f), desktop.CloseControlsBtn);
        var size = new Vector2(1560, 960);
        // The box catches the pointer itself, so a click on the dialog does not fall through to
        // the shade behind it.
        var box = UiKit.Picture(scope.transform, "ControlsBox", UiSkin.Dialog(size.X, size.Y), UiKit.Middle, Vector2.Zero, size, catchesPointer: true);
        UiKit.Label(box.transform, "ControlsTitle", "CONTROLS", 54, UiKit.Top, new Vector2(0, -56), new Vector2(1000, 70), UiSkin.Paper, bold: true);
        UiKit.Label(box.transform, "KeyboardHead", "KEYBOARD", 34, UiKit.Top, new Vector2(-20, -140), new Vector2(540, 50), UiSkin.InkSoft, bold: true,
            align: TextAnchor.MiddleLeft);
        UiKit.Label(box.transform, "PadHead", "GAMEPAD", 34, UiKit.Top, new Vector2(530, -140), new Vector2(460, 50), UiSkin.InkSoft, bold: true,
            align: TextAnchor.MiddleLeft);
        // Read once, while the scene is built; a later change to the bindings would not show until
        // the scene is built again.
        var rows = ControlRows();
        for (var i = 0; i < rows.Count; i++)
        {
            // Rows step down 46 from the box's top edge. The thirteen rows end at -200 - 12 * 46 =
            // -752, above the CLOSE button, whose place is 70 up from the bottom of the 960 high
            // box. New rows use up that gap.
            var y = -200 - i * 46f;
            var (action, keys, pad) = rows[i];
            UiKit.Label(box.transform, $"Action{i}", action, 32, UiKit.Top, new Vector2(-480, y), new Vector2(440, 50), UiSkin.Ink, bold: true, align: TextAnchor.MiddleLeft);
            UiKit.Label(box.transform, $"Keys{i}", keys, 30, UiKit.Top, new Vector2(-20, y), new Vector2(540, 50), UiSkin.Ink, align: TextAnchor.MiddleLeft);
            UiKit.Label(box.transform, $"Pad{i}", pad, 30, UiKit.Top, new Vector2(530, y), new Vector2(460, 50), UiSkin.Ink, align: TextAnchor.MiddleLeft);
        }
        var close = UiKit.TextButton(box.transform, "CloseControls", "CLOSE", UiKit.Bottom, new Vector2(0, 70), UiSkin.ButtonSize, UiTone.Gold, desktop.CloseControlsBtn);
        scope.first = close;
        // Hidden only after its contents and first focus are in place, so showing it later takes
        // no further set-up.
        scope.gameObject.SetActive(false);
        return scope.gameObject;
    }

    /// <summary>The controls page's rows: what a player does, its keys and its pad buttons.</summary>
    public static List<(string action, string keys, string pad)> ControlRows()
    {
        var rows = new List<(string, string, string)>
        {
            // Walking is the horizontal axis, not a binding of the table.
            ("Walk", "A / D, Left / Right", "Left stick, D-pad"),
        };
        // The order here is the order on the page. An action missing from this list gets no row
        // even if it is bound, and a listed action without a binding gets a row with empty cells.
        foreach (var (action, label) in new[]
        {
            (PlayerAction.Jump, "Jump"), (PlayerAction.Attack, "Attack"), (PlayerAction.Special, "Special attack"),
            (PlayerAction.Block, "Block (hold)"), (PlayerAction.Pause, "Pause"),
            (PlayerAction.Up, "Menu: up"), (PlayerAction.Down, "Menu: down"), (PlayerAction.Left, "Menu: left"),
            (PlayerAction.Right, "Menu: right"), (PlayerAction.Confirm, "Menu: choose"), (PlayerAction.Back, "Back"),
        })
            rows.Add((label, KeysFor(action), PadFor(action)));
        // Written by hand and not looked up in the binding table, so this text has to be kept in
        // step with the real shortcuts. The empty pad text leaves that cell blank.
        rows.Add(("Fullscreen", "F11, Alt+Enter", ""));
        return rows;
    }

    /// <summary>
    /// Scans the whole table and joins the matching keys in table order, so an action bound to Up
    /// and then Escape reads "Up arrow, Esc". The comma is added only once something has been
    /// written; no match gives an empty string.
    /// </summary>
    static string KeysFor(PlayerAction action)
    {
        var sb = new StringBuilder();
        foreach (var b in Bindings.Keys)
            if (b.Action == action) sb.Append(sb.Length > 0 ? ", " : "").Append(KeyName(b.Key));
        return sb.ToString();
    }

    /// <summary>
    /// The same scan over the pad's table, with the same order and the same empty result when
    /// nothing matches.
    /// </summary>
    static string PadFor(PlayerAction action)
    {
        var sb = new StringBuilder();
        foreach (var b in Bindings.Pad)
            if (b.Action == action) sb.Append(sb.Length > 0 ? ", " : "").Append(PadName(b.Button));
        return sb.ToString();
    }

    /// <summary>
    /// Only keys whose enum name would read badly are listed; any other key shows its enum member
    /// name, so a newly bound key always has some text.
    /// </summary>
    static string KeyName(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.Up => "Up arrow",
        Key.Down => "Down arrow",
        Key.Left => "Left arrow",
        Key.Right => "Right arrow",
        _ => key.ToString(),
    };

    /// <summary>
    /// The face buttons carry their position beside the letter, since pads differ in what is
    /// printed on them. Unlisted buttons fall back to their enum member name.
    /// </summary>
    static string PadName(PadButton button) => button switch
    {
        PadButton.South => "A (bottom)",
        PadButton.East => "B (right)",
        PadButton.West => "X (left)",
        PadButton.North => "Y (top)",
        PadButton.RightShoulder => "Right bumper",
        PadButton.LeftShoulder => "Left bumper",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        _ => button.ToString(),
    };
}
