/*
 * Builds the arena choice as a tree of objects and hands the references to a
 * ChooseBackgroundManager, whose methods the buttons call. The manager has to exist before Stage,
 * which takes its backBtn as the back action. Build fills the manager's arrays by index,
 * thumbnails by arena number and displays by roster index, so slot numbers must keep that meaning.
 * ArenaNameLabel then polls the manager's x and keeps the caption in step with it.
 */
using System.Numerics;
using Filibuster.Content.Arenas;
using Filibuster.Content.Interface;
using Filibuster.Frontend;
using Filibuster.Modes;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.Scenes.Kit;
using Filibuster.State;
using static Filibuster.Scenes.ChoiceLayout;

namespace Filibuster.Scenes;

/// <summary>
/// "ChooseBackground": the arena of a one-vs-one fight, large in the middle, cycled by the arrows under it, with the
/// two picked fighters standing either side of it, facing each other as they will in the fight.
/// </summary>
public static class ChooseBackgroundScene
{
    public const string Name = SceneNames.ChooseBackground;

    /// <summary>
    /// In picture coordinates, 1120×630 round (960, 485) covers x 400 to 1520 and y 170 to 800,
    /// which keeps the band round y 862 free for the name and the arrows.
    /// </summary>
    static readonly Vector2 ArenaCentre = new(960, 485);
    static readonly Vector2 ArenaSize = new(1120, 630);

    public static void Build()
    {
        MenuMusic.Add();
        var go = new GameObject("ChooseBackgroundManager");
        var bm = go.AddComponent<ChooseBackgroundManager>();
        var screen = Stage("ChooseBackgroundCanvas", "CHOOSE THE ARENA", bm.backBtn);
        var root = screen.Root;

        // The arena picture is behind the world, so the fighters stand in front of its lower corners.
        var behind = UIFactory.Canvas("ArenaCanvas", -50);
        behind.behindWorld = true;
        var picture = UiKit.Picture(behind.transform, "Arena", null, UiKit.Middle, At(ArenaCentre.X, ArenaCentre.Y), ArenaSize);
        // Sixteen more on each axis leaves a border of 8 pixels per side. As a child of the
        // picture the frame follows it.
        UiKit.Picture(picture.transform, "Frame", UiSkin.PictureFrame(ArenaSize.X + 16, ArenaSize.Y + 16), UiKit.Middle, Vector2.Zero, ArenaSize + new Vector2(16));
        bm.backgroundImage = picture.gameObject;
        bm.backgrounds = new Sprite?[ArenaContent.Count];
        for (var i = 0; i < ArenaContent.Count; i++) bm.backgrounds[i] = ArenaContent.Thumbnail(i);

        var name = UiKit.Label(root, "ArenaName", "", 50, UiKit.Middle, At(960, 862), new Vector2(760, 80), UiSkin.Paper, bold: true);
        name.outlineColor = UiSkin.Ink;
        name.outlineWidth = 5f;
        go.AddComponent<ArenaNameLabel>().Bind(bm, name);
        UiKit.PictureButton(root, "LeftArrow", UiSkin.ArrowButton(false), UiKit.Middle, At(500, 862), UiSkin.ArrowButtonSize, bm.leftbtn);
        UiKit.PictureButton(root, "RightArrow", UiSkin.ArrowButton(true), UiKit.Middle, At(1420, 862), UiSkin.ArrowButtonSize, bm.rightbtn);

        bm.player = new GameObject?[Roster.Count];
        bm.ai = new GameObject?[Roster.Count];
        for (var i = 0; i < Roster.Count; i++)
        {
            // The places 230 and 1690 lie 730 either side of the middle, so World gives x of about
            // -6.76 and 6.76, both at y -3.24. Display returns its object hidden, so showing a
            // pick only means activating its slot.
            bm.player[i] = Display(i, go.transform, World(230, 890), 1.6f, faceRight: true);
            bm.ai[i] = Display(i, go.transform, World(1690, 890), 1.6f, faceRight: false);
        }

        UiKit.TextButton(root, "BackButton", "BACK", UiKit.Middle, At(240, 1000), UiSkin.ButtonSize, UiTone.Paper, bm.backBtn);
        var play = UiKit.TextButton(root, "PlayButton", "FIGHT!", UiKit.Middle, At(1680, 1000), UiSkin.ButtonSize, UiTone.Gold, bm.playbtn);
        bm.loadingText = Loading(root, new(960, 975)).gameObject;
        screen.Navigator.first = play;
    }
}

/// <summary>Names the arena on show under its picture.</summary>
public sealed class ArenaNameLabel : Behaviour
{
    ChooseBackgroundManager? manager;
    Text? label;
    int shown = -1;

    public void Bind(ChooseBackgroundManager m, Text t)
    {
        manager = m;
        label = t;
    }

    protected override void Update()
    {
        // The text is rebuilt only when x changes. As shown starts at -1, a first x of 0 is
        // written, while an x of -1 leaves the label's initial empty text.
        if (manager == null || label == null || manager.x == shown) return;
        shown = manager.x;
        // The cast turns -1 into 4294967295, so one comparison rejects indexes below and above the
        // range and blanks the label.
        label.text = (uint)shown < ArenaContent.Count ? ArenaContent.Name(shown).ToUpperInvariant() : "";
    }
}
