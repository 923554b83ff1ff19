using System.Numerics;
using Filibuster.Content.Fighters;
using Filibuster.Content.Interface;
using Filibuster.Frontend;
using Filibuster.Modes;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.Scenes.Kit;
using Filibuster.State;

namespace Filibuster.Scenes;

/// <summary>
/// What the menu and the choice screens are laid out with: the stage backdrop behind the world, the fighters on show
/// standing in the world in front of it, and the screen's canvas on top. Places are given as on a 1920×1080 picture
/// (x right, y down from its top-left corner) and anchored at the middle, so the canvas and the world agree.
/// </summary>
static class ChoiceLayout
{
    public const float PortraitSize = 150f;
    public const float PortraitGap = 16f;
    /// <summary>Where the fighter on show stands (its soles) on the choice screens, and its size: the tallest hat clears the title.</summary>
    public static readonly Vector2 StageFeet = new(470, 668);
    public const float StageScale = 1.6f;
    /// <summary>Canvas pixels per world unit on a 16:9 window (1080 over the camera's 10 units).</summary>
    public const float PixelsPerUnit = 108f;

    /// <summary>A place on the 1920×1080 picture as an offset from the canvas's middle (y up).</summary>
    public static Vector2 At(float x, float y) => new(x - 960f, 540f - y);

    /// <summary>The world point in front of that place on the picture.</summary>
    public static Vector3 World(float x, float y) => new((x - 960f) / PixelsPerUnit, (540f - y) / PixelsPerUnit, 0f);

    /// <summary>The camera, the stage behind the world and the screen's canvas with its title; Esc and pad B call <paramref name="back"/>.</summary>
    public static KitScreen Stage(string name, string title, Action? back)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.backgroundColor = UiSkin.Ink;

        var behind = UIFactory.Canvas(name + "Backdrop", -100);
        behind.behindWorld = true;
        var stage = UIFactory.Panel("Stage", behind.transform, Rgba.White);
        stage.sprite = UiSkin.MenuBackdrop;
        stage.raycastTarget = false;

        var screen = UiKit.Screen(name, back);
        if (title.Length > 0) Title(screen.Root, title, At(960, 108));
        // Every menu screen gets the next fight's arena made ahead.
        screen.Canvas.gameObject.AddComponent<FightPreparation>();
        return screen;
    }

    /// <summary>Big gold lettering with an ink outline.</summary>
    public static Text Title(Transform parent, string text, Vector2 at, float size = 78f) =>
        Lettering(parent, "Title", text, size, at, new Vector2(1500, size * 1.4f), UiSkin.Gold, 7f);

    /// <summary>Bold lettering in <paramref name="color"/> with an ink outline <paramref name="outline"/> wide, so it reads over the stage.</summary>
    public static Text Lettering(Transform parent, string name, string text, float size, Vector2 at, Vector2 box, Rgba color, float outline)
    {
        var t = UiKit.Label(parent, name, text, size, UiKit.Middle, at, box, color, bold: true);
        t.outlineColor = UiSkin.Ink;
        t.outlineWidth = outline;
        return t;
    }

    /// <summary>A fighter's selection display (idle on its podium), hidden, standing at <paramref name="feet"/>.</summary>
    public static GameObject Display(int fighter, Transform parent, Vector3 feet, float scale, bool faceRight)
    {
        var go = GameObject.Instantiate(FighterContent.DisplayTemplate(fighter), feet, Vector3.Zero, parent);
        go.transform.localScale = new Vector3(faceRight ? -scale : scale, scale, 1f);
        go.SetActive(false);
        return go;
    }

    /// <summary>A fighter's display among the manager's children, standing where the manager stands (the stage's feet).</summary>
    public static GameObject OnStage(int fighter, GameObject manager)
    {
        var d = Display(fighter, manager.transform, manager.transform.position, StageScale, faceRight: true);
        d.transform.localPosition = Vector3.Zero;
        return d;
    }

    /// <summary>The pictures of <paramref name="count"/> entries from <paramref name="first"/> on, in order.</summary>
    public static Sprite?[] Pictures(int first, int count, Func<int, Sprite> picture)
    {
        var list = new Sprite?[count];
        for (var i = 0; i < count; i++) list[i] = picture(first + i);
        return list;
    }

    /// <summary>The centre of cell <paramref name="i"/> of a grid of portraits, rows centred on <paramref name="middleX"/>.</summary>
    public static Vector2 Cell(int i, int count, int columns, float middleX, float top)
    {
        var row = i / columns;
        var inRow = Math.Min(columns, count - row * columns);
        var col = i % columns;
        var step = PortraitSize + PortraitGap;
        var x = middleX + (col - (inRow - 1) / 2f) * step;
        var y = top + PortraitSize / 2 + row * step;
        return new Vector2(x, y);
    }

    /// <summary>A portrait button calling <paramref name="pick"/> with its index.</summary>
    public static Button Portrait(Transform parent, int fighter, Vector2 centre, Action<int> pick, int index)
    {
        var b = UiKit.PictureButton(parent, $"{Roster.Get(fighter).identifier}Button", FighterContent.Portrait(fighter), UiKit.Middle,
            At(centre.X, centre.Y), new Vector2(PortraitSize), () => pick(index));
        return b;
    }

    /// <summary>The card under the fighter on show that shows its description, with the prompt on it until a pick.</summary>
    public static Image DescriptionCard(Transform parent, Sprite prompt) =>
        UiKit.Picture(parent, "Description", prompt, UiKit.Middle, At(470, 830), new Vector2(900, 380) * 0.8f);

    /// <summary>Back and the button on to the next step, under the grid; returns the next one.</summary>
    public static Button BackAndNext(Transform root, Action back, string next, Action onNext)
    {
        UiKit.TextButton(root, "BackButton", "BACK", UiKit.Middle, At(1150, 960), UiSkin.ButtonSize, UiTone.Paper, back);
        return UiKit.TextButton(root, "PlayButton", next, UiKit.Middle, At(1650, 960), UiSkin.ButtonSize, UiTone.Gold, onNext);
    }

    /// <summary>
    /// The one-vs-one screens' fighters: the manager's object holds a hidden display of every fighter (child i shows
    /// fighter i), and a grid of portraits picks them. Returns the portrait buttons by roster index.
    /// </summary>
    public static Button[] FighterGrid(Transform root, GameObject manager, Action<int> pick)
    {
        manager.transform.position = World(StageFeet.X, StageFeet.Y);
        var buttons = new Button[Roster.Count];
        for (var i = 0; i < Roster.Count; i++)
        {
            OnStage(i, manager);
            buttons[i] = Portrait(root, i, Cell(i, Roster.Count, 6, 1400, 178), pick, i);
        }
        return buttons;
    }

    /// <summary>
    /// The fighter and the opponent screens under their title: the grid of every fighter on <paramref name="manager"/>,
    /// the pick's description card, Back and Next. Returns the portrait buttons by roster index.
    /// </summary>
    public static Button[] FighterScreen(KitScreen screen, GameObject manager, FighterChoice choice, Sprite prompt)
    {
        var root = screen.Root;
        var buttons = FighterGrid(root, manager, choice.ActivateFighter);
        choice.fighterDesc = Pictures(0, Roster.Count, FighterContent.Description);
        choice.choosefigherimage = DescriptionCard(root, prompt).gameObject;
        choice.nextBtn = BackAndNext(root, choice.backBtn, "NEXT", choice.PlayBtn);
        return buttons;
    }

    /// <summary>
    /// What the fighter and the opponent screens add last: <paramref name="player"/>'s pick on the versus road, over
    /// the <paramref name="markers"/> laid on the other player's fighter, and the ring on the picked portrait.
    /// </summary>
    public static void PickedBy(int player, KitScreen screen, GameObject manager, FighterChoice choice, Button[] buttons, GameObject?[] markers)
    {
        var vp = manager.AddComponent<VersusPick>();
        vp.player = player;
        vp.navigator = screen.Navigator;
        vp.title = screen.Root.FindDeep("Title")?.gameObject.GetComponent<Text>();
        vp.card = choice.choosefigherimage?.GetComponent<Image>();
        vp.buttons = buttons;
        vp.pick = choice.ActivateFighter;
        vp.picked = () => choice.x;
        vp.markers = markers;
        Ring(manager, () => choice.x, i => (uint)i < (uint)buttons.Length ? buttons[i] : null);
    }

    /// <summary>The ring on the button <paramref name="buttonOf"/> gives for what <paramref name="picked"/> reports.</summary>
    public static void Ring(GameObject manager, Func<int> picked, Func<int, Button?> buttonOf)
    {
        var ring = manager.AddComponent<PickedRing>();
        ring.picked = picked;
        ring.buttonOf = buttonOf;
    }

    public static LoadingLabel Loading(Transform parent, Vector2 centre) =>
        UiKit.Loading(parent, "Loading", UiKit.Middle, At(centre.X, centre.Y), new Vector2(448, 104));
}

/// <summary>Keeps the picked-ring on the button of the pick a screen reports, and off while nothing is picked.</summary>
public sealed class PickedRing : Behaviour
{
    public Func<int>? picked;
    public Func<int, Button?>? buttonOf;
    Image? ring;
    int shownFor = int.MinValue;

    protected override void Update()
    {
        if (picked == null || buttonOf == null) return;
        var p = picked();
        if (p == shownFor) return;
        shownFor = p;
        var b = p < 0 ? null : buttonOf(p);
        if (b == null)
        {
            if (ring != null) ring.gameObject.SetActive(false);
            return;
        }
        ring ??= MakeRing();
        ring.transform.SetParent(b.transform, false);
        ring.gameObject.SetActive(true);
    }

    static Image MakeRing()
    {
        var size = ChoiceLayout.PortraitSize + 12f;
        var img = UIFactory.Image("PickedRing", null, UiSkin.PickedRing(size), UiKit.Middle, Vector2.Zero, new Vector2(size));
        img.raycastTarget = false;
        return img;
    }
}
