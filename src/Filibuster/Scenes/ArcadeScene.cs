using System.Numerics;
using Filibuster.Content.Audio;
using Filibuster.Content.Fighters;
using Filibuster.Content.Interface;
using Filibuster.Modes;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.Scenes.Kit;
using Filibuster.State;
using static Filibuster.Scenes.Kit.UiKit;

namespace Filibuster.Scenes;

/// <summary>
/// The campaign ladder, "ArcadeScene": the party's banner and the player's candidate on the left, the road of seven
/// fights climbing to the final across the screen, the campaign time, Play, the menu and the reset below, and the
/// introduction overlays, the reset's confirmation and the completion panel over it all.
/// </summary>
public static class ArcadeScene
{
    public const string Name = SceneNames.ArcadeScene;

    /// <summary>Makes the ladder's music and pictures on spare cores before the ladder first opens.</summary>
    public static Task PrepareAsync() => Task.Run(() =>
    {
        _ = MusicLibrary.Ladder;
        _ = MusicLibrary.CampaignWin;
        _ = UiSkin.LadderRoad;
        for (var i = 0; i < Roster.Count; i++) FighterContent.Portrait(i);
    });

    public static void Build()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.backgroundColor = UiSkin.Ink;

        var managerObject = new GameObject("ArcadeManager");
        managerObject.AddComponent<AudioSource>();
        var am = managerObject.AddComponent<ArcadeManager>();
        am.normal = MusicLibrary.Ladder;
        am.win = MusicLibrary.CampaignWin;
        am.sprites = new Sprite?[Roster.Count];
        for (var i = 0; i < Roster.Count; i++) am.sprites[i] = FighterContent.Portrait(i);
        am.presidentialImages = [UiSkin.PartyBanner(UiParty.Democratic), UiSkin.PartyBanner(UiParty.Republican)];
        am.backdrops = [UiSkin.LadderBackdrop(UiParty.Democratic), UiSkin.LadderBackdrop(UiParty.Republican)];
        am.democraticScreens = [UiSkin.LadderIntro(UiParty.Democratic)];
        am.republicanScreens = [UiSkin.LadderIntro(UiParty.Republican)];
        am.finishCampaignSprites = [UiSkin.CampaignComplete(UiParty.Democratic), UiSkin.CampaignComplete(UiParty.Republican)];

        var screen = Screen("LadderCanvas", am.MenuBtn);
        // The next fight's arena is made while the ladder shows, so Play opens the fight without waiting for it.
        screen.Canvas.gameObject.AddComponent<Filibuster.Frontend.FightPreparation>();
        var root = screen.Root;
        var backdrop = UIFactory.Panel("Backdrop", root, Rgba.White);
        backdrop.raycastTarget = false;
        am.backdrop = backdrop;

        BuildSide(root, am);
        BuildLadder(root, am);
        BuildControls(root, am, screen);
        BuildOverlays(root, am);
    }

    static void BuildSide(Transform root, ArcadeManager am)
    {
        am.presidential = Picture(root, "PartyBanner", null, TopLeft, new Vector2(40 + 315, -(30 + 91)), new Vector2(630, 182));
        var card = Picture(root, "CandidateCard", UiSkin.LadderCandidateCard, Left, new Vector2(40 + UiSkin.LadderCandidateSize.X / 2, 10), UiSkin.LadderCandidateSize);
        am.FighterChosen = Picture(card.transform, "FighterChosen", null, Middle, new Vector2(0, -30), new Vector2(320));
    }

    static void BuildLadder(Transform root, ArcadeManager am)
    {
        var road = UIFactory.Panel("LadderRoad", root, Rgba.White);
        road.sprite = UiSkin.LadderRoad;
        road.raycastTarget = false;
        var final = UiSkin.LadderStations[^1];
        Picture(root, "FinalHalo", UiSkin.LadderFinalHalo, BottomLeft, final + new Vector2(0, -8), UiSkin.LadderHaloSize);

        var size = new Vector2(UiSkin.LadderPortraitSize);
        for (var i = 0; i < ArcadeManager.FightCount; i++)
        {
            var at = UiSkin.LadderStations[i];
            // Not pressable: Play starts the next fight; the steps only show the road.
            var b = UIFactory.Button(Keys.Fights[i], root, null, BottomLeft, at, size);
            b.transition = Transition.None;
            b.interactable = false;
            b.image!.raycastTarget = false;
            // Child 0: the fight's number; child 1: the won marker; then the time and the split.
            var badge = UiSkin.LadderBadge(i);
            Picture(b.transform, $"{Keys.Fights[i]}Number", badge, TopLeft, new Vector2(badge.size.X / 2 - 22, -10), badge.size);
            // Kept inside the step's own width so it does not cover the next step's number.
            var won = Picture(b.transform, $"{Keys.Fights[i]}Won", UiSkin.LadderWonMarker, TopRight, new Vector2(-24, -16), new Vector2(72));
            won.gameObject.SetActive(false);
            var time = StepLabel(b.transform, $"{Keys.Fights[i]}Time", -(size.Y / 2 + 26), 34, UiSkin.Paper);
            var split = StepLabel(b.transform, $"{Keys.Fights[i]}Split", -(size.Y / 2 + 64), 30, UiSkin.Gold);
            am.buttons[i] = b;
            am.fightTimes[i] = time;
            am.fightSplits[i] = split;

            // Over the final the pointer stands above its FINAL pill and the halo's rays.
            var lift = i == ArcadeManager.FightCount - 1 ? 112 : 62;
            var arrow = Picture(root, $"{Keys.Fights[i]}Next", UiSkin.LadderPointer, BottomLeft, at + new Vector2(0, size.Y / 2 + lift), UiSkin.LadderPointerSize);
            arrow.gameObject.AddComponent<Bob>();
            arrow.gameObject.SetActive(false);
            am.arrows[i] = arrow.gameObject;
        }
    }

    static Text StepLabel(Transform parent, string name, float y, float size, Rgba color)
    {
        var t = Label(parent, name, "", size, Bottom, new Vector2(0, y + UiSkin.LadderPortraitSize / 2), new Vector2(260, size + 12), color, bold: true);
        t.outlineColor = UiSkin.Ink;
        t.outlineWidth = 5;
        t.gameObject.SetActive(false);
        return t;
    }

    static void BuildControls(Transform root, ArcadeManager am, KitScreen screen)
    {
        var plate = Picture(root, "TimePlate", UiSkin.LadderTimePlate, BottomLeft, new Vector2(40 + UiSkin.LadderTimePlateSize.X / 2, 30 + UiSkin.LadderTimePlateSize.Y / 2), UiSkin.LadderTimePlateSize);
        am.totaltime = Label(plate.transform, "TotalTime", "00:00:00", 76, Middle, new Vector2(0, -20), new Vector2(440, 90), UiSkin.Paper, bold: true);
        am.recordLine = Label(root, "RecordLine", "", 34, Top, new Vector2(150, -118), new Vector2(1100, 50), UiSkin.Gold, bold: true);
        am.recordLine.outlineColor = UiSkin.Ink;
        am.recordLine.outlineWidth = 5;
        am.recordLine.gameObject.SetActive(false);

        var playAt = new Vector2(-60, 30 + UiSkin.WideButtonSize.Y / 2);
        var play = TextButton(root, "PlayButton", "FIGHT!", Bottom, playAt, UiSkin.WideButtonSize, UiTone.Gold, am.improvedPlayArcadeButton);
        am.playbtn = play.gameObject;
        screen.Navigator.first = play;
        // Once the campaign is won, the same place starts a new one (through the reset's confirmation).
        am.restartbtn = TextButton(root, "RestartButton", "NEW CAMPAIGN", Bottom, playAt, UiSkin.WideButtonSize, UiTone.Gold, am.ResetBtn).gameObject;
        am.restartbtn.SetActive(false);

        var small = new Vector2(300, 100);
        TextButton(root, "MenuButton", "MENU", BottomRight, new Vector2(-(40 + small.X / 2), 30 + small.Y / 2), small, UiTone.Paper, am.MenuBtn);
        TextButton(root, "ResetButton", "RESET", BottomRight, new Vector2(-(40 + small.X * 1.5f + 24), 30 + small.Y / 2), small, UiTone.Red, am.ResetBtn);
        am.loadingText = Loading(root, "LoadingText", Middle, new Vector2(0, -60)).gameObject;
    }

    static void BuildOverlays(Transform root, ArcadeManager am)
    {
        // The first visit's introduction: a click anywhere, Continue or Esc closes it.
        var introShade = Shaded(root, "FirstScreen", am.onClickedScreenButton);
        var introPic = UIFactory.Button("FirstScreenPicture", introShade.transform, null, Middle, new Vector2(0, 90), UiSkin.LadderIntroSize * 0.9f, am.onClickedScreenButton);
        introPic.transition = Transition.None;
        var close = TextButton(introPic.transform, "FirstScreenClose", "CONTINUE", Bottom, new Vector2(0, -(UiSkin.ButtonSize.Y / 2 + 14)), UiSkin.ButtonSize, UiTone.Gold, am.onClickedScreenButton);
        am.firstScreen = introPic.image;
        Follow(introShade, introPic.gameObject, am.onClickedScreenButton, close);
        introPic.gameObject.SetActive(false);

        am.secondScreen = Note(root, "SecondScreen", 0, am);
        am.thirdScreen = Note(root, "ThirdScreen", 1, am);

        var reset = YesNoDialog(root, "ResetPanel", "START OVER?", "All seven fights go back to the start.\nYour record stays yours.",
            "START OVER", UiTone.Red, am.ResetYES, "KEEP GOING", UiTone.Paper, am.ResetNo);
        am.resetPanel = reset.gameObject;
        am.resetPanel.SetActive(false);

        // The completion panel is its picture; the shade behind it follows it in and out.
        var doneShade = Shaded(root, "CompletePanel", null);
        // Low enough that an achievement's notice at the top of the screen leaves the trophy in view.
        var pic = Picture(doneShade.transform, "CompleteCampaignPanel", null, Middle, new Vector2(0, 120), UiSkin.CampaignCompleteSize * 0.72f, catchesPointer: true);
        var linePlate = Picture(pic.transform, "CompleteRecordPlate", UiSkin.DarkPanel(980, 84), Bottom, new Vector2(0, -38), new Vector2(980, 84));
        am.completeRecordLine = Label(linePlate.transform, "CompleteRecordLine", "", 36, Middle, Vector2.Zero, new Vector2(920, 56), UiSkin.Paper, bold: true);
        am.completeRecordLine.outlineColor = UiSkin.Ink;
        am.completeRecordLine.outlineWidth = 5;
        var menu = TextButton(pic.transform, "CompleteMenuButton", "MAIN MENU", Bottom, new Vector2(0, -140), UiSkin.ButtonSize, UiTone.Gold, am.PanelMenuBtn);
        am.completeCampaignPanel = pic;
        Follow(doneShade, pic.gameObject, am.PanelMenuBtn, menu);
        pic.gameObject.SetActive(false);
    }

    /// <summary>A further overlay: a note with its close button (no step of the game opens it).</summary>
    static GameObject Note(Transform root, string name, int index, ArcadeManager am)
    {
        var shade = Shaded(root, name, am.onClickedScreenButton);
        var note = Picture(shade.transform, name + "Picture", UiSkin.LadderNote(index), Middle, Vector2.Zero, UiSkin.LadderNoteSize, catchesPointer: true);
        var close = TextButton(note.transform, name + "Close", "GOT IT", Bottom, new Vector2(0, 80), UiSkin.ButtonSize, UiTone.Gold, am.onClickedScreenButton);
        Follow(shade, note.gameObject, am.onClickedScreenButton, close);
        note.gameObject.SetActive(false);
        return note.gameObject;
    }

    /// <summary>
    /// A holder over the whole screen with a dimming shade in it, for an overlay put in the shade: the overlay alone
    /// is shown and hidden by the manager and the shade follows it (see <see cref="ShadeFollower"/>). A click on the
    /// shade does <paramref name="onClick"/> when given (the introductions close on a click anywhere).
    /// </summary>
    static Image Shaded(Transform root, string name, Action? onClick)
    {
        var holder = UIFactory.Stretch(name + "Holder", root);
        var shade = UIFactory.Panel(name + "Shade", holder, UiSkin.Ink.WithAlpha(0.6f));
        if (onClick != null)
        {
            var catcher = shade.gameObject.AddComponent<Button>();
            catcher.transition = Transition.None;
            catcher.onClick.AddListener(onClick);
        }
        return shade;
    }

    /// <summary>Makes the shade follow the overlay, and the overlay hold the keys while it shows (Esc: <paramref name="back"/>).</summary>
    static void Follow(Image shade, GameObject overlay, Action back, Button first)
    {
        var f = shade.transform.parent!.gameObject.AddComponent<ShadeFollower>();
        f.shade = shade.gameObject;
        f.overlay = overlay;
        Scope(overlay, back, first);
        shade.gameObject.SetActive(false);
    }
}

/// <summary>Shows a dimming shade exactly while the overlay it belongs to is shown (the manager shows and hides the overlay alone).</summary>
public sealed class ShadeFollower : Behaviour
{
    public GameObject? shade, overlay;

    protected override void Update()
    {
        if (shade == null) return;
        var want = overlay != null && GameObject.IsAlive(overlay) && overlay.activeSelf;
        if (shade.activeSelf != want) shade.SetActive(want);
    }
}

/// <summary>Bobs a pointer gently up and down over what it points at.</summary>
public sealed class Bob : Behaviour
{
    public float height = 10f, speed = 3.2f;
    RectTransform? rt;
    Vector2 home;

    protected override void Start()
    {
        rt = GetComponent<RectTransform>();
        if (rt != null) home = rt.anchoredPosition;
    }

    protected override void Update()
    {
        if (rt == null) return;
        rt.anchoredPosition = home + new Vector2(0, height * MathF.Sin((float)Time.time * speed));
    }
}
