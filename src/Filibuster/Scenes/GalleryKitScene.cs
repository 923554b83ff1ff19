/*
 * Lays out the kit's widgets on one canvas so they can be tried by hand. Build makes the screen,
 * the message line, the dialog, a panel of text buttons, a panel of other widgets and a row of
 * button faces. Most callbacks only write to the message line, while a few open the dialog, show
 * the notice, start the loader or call Leave. After Build, the one thing this code runs each frame
 * is Breathing, which moves the two bars.
 */
using System.Numerics;
using Filibuster.Content.Interface;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.Scenes.Kit;
using Filibuster.State;
using static Filibuster.Scenes.Kit.UiKit;

namespace Filibuster.Scenes;

/// <summary>
/// A development scene with every widget of the screen kit, live: buttons of each tone to focus, hover and press,
/// picture buttons, switches, bars that breathe, a countdown notice, the loading caption and a yes/no dialog; and,
/// along the bottom, each button face in its four states with the focus ring, to judge the looks side by side.
/// </summary>
public static class GalleryKitScene
{
    public const string Name = "GalleryKit";

    public static void Build()
    {
        new GameObject("Main Camera").AddComponent<Camera>().backgroundColor = new Rgba(58, 66, 92);
        var screen = Screen("KitCanvas", back: Leave);
        var root = screen.Root;
        var log = Label(root, "Said", "Arrows, WASD or the pad move the focus; Enter, Space or pad A press; Esc goes back.", 34,
            Top, new Vector2(0, -40), new Vector2(1800, 50), UiSkin.Paper, bold: true);

        // The dialog's answers are the screen's to act on: "stay" closes it.
        GameObject? asked = null;
        // The STAY callback cannot name dialog inside the expression that creates it, so it goes
        // through asked, which is read at the press and has been set by then.
        var dialog = YesNoDialog(root, "Quit", "LEAVE THE GALLERY?", "Back to the main menu, if there is one.",
            "LEAVE", UiTone.Red, Leave, "STAY", UiTone.Paper, () => asked?.SetActive(false));
        asked = dialog.gameObject;
        var panel = Panel(root, "Buttons", Middle, new Vector2(-420, 90), new Vector2(820, 700), UiSkin.Dialog(820, 700));
        Label(panel.transform, "ButtonsTitle", "TEXT BUTTONS", 50, Top, new Vector2(0, -52), new Vector2(700, 70), UiSkin.Paper, bold: true);
        var tones = new[] { UiTone.Gold, UiTone.Blue, UiTone.Red, UiTone.Paper };
        var names = new[] { "PLAY", "CAMPAIGN", "QUIT", "SETTINGS" };
        Button? first = null;
        for (var i = 0; i < tones.Length; i++)
        {
            // The name is copied into a local of the loop body because the callback runs later: a
            // lambda over i itself would find it at 4, past the end of names.
            var tone = tones[i];
            var text = names[i];
            // Two columns, 150 apart downwards: i = 3 lands at (190, -20). LOCKED and LOAD below
            // continue the grid by hand with a third row at -170.
            var b = TextButton(panel.transform, text, text, Middle, new Vector2(i % 2 == 0 ? -190 : 190, 130 - (i / 2) * 150), UiSkin.ButtonSize, tone,
                tone == UiTone.Red ? () => dialog.gameObject.SetActive(true) : () => log.text = $"{text} pressed");
            // Only the first pass assigns, so focus starts on the gold PLAY button.
            first ??= b;
        }
        var locked = TextButton(panel.transform, "LOCKED", "LOCKED", Middle, new Vector2(-190, -170), UiSkin.ButtonSize, UiTone.Paper, null);
        locked.interactable = false;
        var loading = Loading(root, "Loading", Bottom, new Vector2(0, 330));
        TextButton(panel.transform, "LOAD", "LOAD", Middle, new Vector2(190, -170), UiSkin.ButtonSize, UiTone.Paper, () => loading.Load("NoSuchScene"));
        screen.Navigator.first = first;

        var side = Panel(root, "Widgets", Middle, new Vector2(480, 90), new Vector2(860, 700), UiSkin.Dialog(860, 700));
        Label(side.transform, "WidgetsTitle", "SWITCHES, BARS, ICONS", 50, Top, new Vector2(0, -52), new Vector2(760, 70), UiSkin.Paper, bold: true);
        Label(side.transform, "SoundLabel", "Sound", 40, Middle, new Vector2(-250, 170), new Vector2(260, 60), UiSkin.Ink, bold: true);
        Switch(side.transform, "Sound", Middle, new Vector2(-30, 170), on: true, on => log.text = on ? "sound on" : "sound off");
        Label(side.transform, "VibrateLabel", "Vibrate", 40, Middle, new Vector2(-250, 70), new Vector2(260, 60), UiSkin.Ink, bold: true);
        Switch(side.transform, "Vibrate", Middle, new Vector2(-30, 70), on: false, on => log.text = on ? "vibration on" : "vibration off");
        PictureButton(side.transform, "Pause", UiSkin.PauseIcon, Middle, new Vector2(200, 170), UiSkin.IconSize, () => log.text = "pause pressed");
        PictureButton(side.transform, "Back", UiSkin.BackIcon, Middle, new Vector2(320, 170), UiSkin.IconSize, Leave);
        var health = Bar(side.transform, "Health", Middle, new Vector2(0, -60), BarStyle.Health);
        BarLook.Health(health);
        var special = Bar(side.transform, "Special", Middle, new Vector2(0, -150), BarStyle.Special);
        BarLook.Special(special);
        // The last offset is taken from the unscaled height, so changing the 0.7 does not change
        // it.
        var notice = Countdown(root, "Notice", UiSkin.LockedNotice, Middle, new Vector2(480, 90), UiSkin.LockedNoticeSize * 0.7f, 5f,
            new Vector2(0, -UiSkin.LockedNoticeSize.Y * 0.24f));
        TextButton(side.transform, "NOTICE", "NOTICE", Middle, new Vector2(0, -250), UiSkin.ButtonSize, UiTone.Blue, notice.Show);
        // The order matters: Breathing drains the first bar and fills the second.
        side.gameObject.AddComponent<Breathing>().fills = [health, special];

        // Every face in its four states (normal, hover, pressed, disabled), then the focus ring round a hover face.
        var face = new Vector2(96, 46);
        // Positions are centres, so half a face is added to put the first left edge at -900.
        // Centres then step by 104, with 24 more between tones.
        var x = -900f + face.X / 2;
        foreach (var tone in tones)
        {
            foreach (var state in Enum.GetValues<UiButtonState>())
            {
                Picture(root, $"{tone}{state}", UiSkin.Button(state, face.X, face.Y, tone), Bottom, new Vector2(x, 60), face);
                x += face.X + 8;
            }
            x += 24;
        }
        var ringed = Picture(root, "RingedFace", UiSkin.Button(UiButtonState.Hover, face.X, face.Y, UiTone.Gold), Bottom, new Vector2(x + 20, 60), face);
        // The reach is doubled because the ring extends past the face on both sides; as a centred
        // child of the face it surrounds it evenly.
        var ring = face + new Vector2(UiSkin.FocusRingReach * 2);
        Picture(ringed.transform, "Ring", UiSkin.FocusRing(ring.X, ring.Y, round: false), Middle, Vector2.Zero, ring);

        // Starts hidden. QUIT and STAY switch this same object on and off, so it is not rebuilt
        // for each question.
        dialog.gameObject.SetActive(false);
    }

    static void Leave()
    {
        // With no such scene registered this does nothing and the gallery stays up.
        if (SceneManager.IsRegistered(SceneNames.FirstScene)) SceneManager.LoadScene(SceneNames.FirstScene);
    }

    /// <summary>Runs the sample bars down and up, so the fill, the low look and the recharge look show moving.</summary>
    sealed class Breathing : Behaviour
    {
        public Image[] fills = [];

        protected override void Update()
        {
            // Runs from 0 towards 1 every four seconds, then starts over. At 5 seconds t is 0.25,
            // so the health bar stands at 0.75 and the special bar at 0.325.
            var t = Time.time % 4f / 4f;
            if (fills.Length > 0) fills[0].fillAmount = 1f - t;
            // The factor fills this bar early, at about 3.1 of the 4 seconds, and the cap holds it
            // full for the rest of the cycle.
            if (fills.Length > 1) fills[1].fillAmount = MathF.Min(1f, t * 1.3f);
        }
    }
}
