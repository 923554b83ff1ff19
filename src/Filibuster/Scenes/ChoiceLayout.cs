using System.Numerics;
using Filibuster.Content.Fighters;
using Filibuster.Content.Interface;
using Filibuster.Frontend;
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
    public static Text Title(Transform parent, string text, Vector2 at, float size = 78f)
    {
        var t = UiKit.Label(parent, "Title", text, size, UiKit.Middle, at, new Vector2(1500, size * 1.4f), UiSkin.Gold, bold: true);
        t.outlineColor = UiSkin.Ink;
        t.outlineWidth = 7f;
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

    /// <summary>The card that shows the picked fighter's description, with the prompt on it until then.</summary>
    public static Image DescriptionCard(Transform parent, Sprite prompt, Vector2 centre, float scale)
    {
        var card = UiKit.Picture(parent, "Description", prompt, UiKit.Middle, At(centre.X, centre.Y), new Vector2(900, 380) * scale);
        return card;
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
            var d = Display(i, manager.transform, manager.transform.position, StageScale, faceRight: true);
            d.transform.localPosition = Vector3.Zero;
            buttons[i] = Portrait(root, i, Cell(i, Roster.Count, 6, 1400, 178), pick, i);
        }
        return buttons;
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
