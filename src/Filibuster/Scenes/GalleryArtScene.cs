/*
 * Shows the arena pictures and the interface skin's art as pages. GalleryArtScene.Build makes the
 * camera and one GalleryArt, whose Awake fills the page list, then the renderer pool, then the
 * controls, and ends with Show(0), which needs the other three in place. After that the timer, the
 * bindings, a click on the page and the PREV and NEXT callbacks meet in Show, which restarts the
 * timer and hides the pool. It then draws either one backdrop or, through Layout and Fit, a grid.
 */
using System.Numerics;
using Filibuster.Content.Arenas;
using Filibuster.Content.Interface;
using Filibuster.Platform.Core;
using Filibuster.Platform.Input;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.Scenes.Kit;
using Filibuster.State;

namespace Filibuster.Scenes;

/// <summary>A development scene that shows every arena and every picture of the interface skin, page by page.</summary>
public static class GalleryArtScene
{
    public const string Name = "GalleryArt";

    public static void Build()
    {
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>().backgroundColor = new Rgba(30, 34, 48);
        new GameObject("GalleryArt").AddComponent<GalleryArt>();
    }
}

/// <summary>
/// Pages through the arenas, then sheets of the interface art. Right, D, NEXT (focused: Enter, Space, pad A) or a
/// click on the page go forward, Left, A or PREV go back, and the pages turn by themselves every few seconds; Esc
/// returns to the main menu. The kit's widgets, live, are the GalleryKit scene.
/// </summary>
public sealed class GalleryArt : Behaviour
{
    public const float PageSeconds = 4f;
    /// <summary>
    /// The renderers are made once in Awake and reused from page to page, so this also caps a grid
    /// page: Layout leaves out pictures past the 64th.
    /// </summary>
    const int PoolSize = 64;

    sealed record Page(string title, Sprite[] sprites, bool backdrop);

    readonly List<Page> pages = new();
    readonly SpriteRenderer[] pool = new SpriteRenderer[PoolSize];
    Text label = null!;
    float shownFor;

    public int page { get; private set; }
    public int pageCount => pages.Count;
    public string pageTitle => pages.Count == 0 ? "" : pages[page].title;

    protected override void Awake()
    {
        for (var i = 0; i < ArenaContent.Count; i++)
        {
            // The remainder restarts the numbering for the second campaign: were CampaignFights 7,
            // index 9 would read Republican fight 3.
            var where = ArenaContent.IsFreeOnly(i) ? "free mode"
                : $"{(i < ArenaContent.CampaignFights ? "Democratic" : "Republican")} fight {i % ArenaContent.CampaignFights + 1}";
            pages.Add(new Page($"Arena {i + 1}/{ArenaContent.Count}: {ArenaContent.Name(i)} ({where})", [ArenaContent.Backdrop(i)], true));
        }
        var thumbs = new Sprite[ArenaContent.Count];
        for (var i = 0; i < thumbs.Length; i++) thumbs[i] = ArenaContent.Thumbnail(i);
        pages.Add(new Page("Arena thumbnails", thumbs, false));

        var buttons = new List<Sprite>();
        // The enums are walked in full but the title is written by hand, so a new tone or state
        // reaches the sheet and not the title. Four tones, four states and three shapes make 48
        // pictures, within the pool.
        foreach (var tone in Enum.GetValues<UiTone>())
            foreach (var state in Enum.GetValues<UiButtonState>())
            {
                buttons.Add(UiSkin.Button(state, tone));
                buttons.Add(UiSkin.WideButton(state, tone));
                buttons.Add(UiSkin.RoundButton(state, tone));
            }
        pages.Add(new Page("Buttons: paper, blue, red, gold; normal, hover, pressed, disabled", buttons.ToArray(), false));
        pages.Add(new Page("Panels and bars", [UiSkin.Panel(800, 500), UiSkin.Dialog(900, 560), UiSkin.DarkPanel(800, 500),
            UiSkin.HealthBarFrame, UiSkin.HealthBarFill, UiSkin.HealthBarFillLow, UiSkin.SpecialBarFrame, UiSkin.SpecialBarFill, UiSkin.SpecialBarRecharge], false));
        pages.Add(new Page("On-screen controls and icons", [UiSkin.StickPad, UiSkin.StickKnob, UiSkin.AttackButton, UiSkin.BlockButton,
            UiSkin.SpecialButton, UiSkin.PauseIcon, UiSkin.PlayIcon, UiSkin.BackIcon, UiSkin.SwitchOn, UiSkin.SwitchOff, UiSkin.Loading], false));
        var party = new List<Sprite>();
        foreach (var p in Enum.GetValues<UiParty>())
        {
            party.Add(UiSkin.PartyEmblem(p));
            party.Add(UiSkin.PartyBanner(p));
            for (var f = 0; f < 7; f++) party.Add(UiSkin.LadderButton(p, f));
            for (var f = 0; f < 7; f++) party.Add(UiSkin.LadderButton(p, f, locked: true));
        }
        party.Add(UiSkin.LadderWonMarker);
        party.Add(UiSkin.LadderArrow);
        pages.Add(new Page("Party art and the ladder", party.ToArray(), false));
        pages.Add(new Page("Focus rings (keyboard and pad)", [UiSkin.FocusRing(UiSkin.ButtonSize.X + 32, UiSkin.ButtonSize.Y + 32, false),
            UiSkin.FocusRing(UiSkin.WideButtonSize.X + 32, UiSkin.WideButtonSize.Y + 32, false), UiSkin.FocusRing(UiSkin.IconSize.X + 32, UiSkin.IconSize.Y + 32, true)], false));
        pages.Add(new Page("Logo", [UiSkin.Logo], false));
        pages.Add(new Page("Fight results", [UiSkin.WinBanner, UiSkin.LoseBanner], false));
        foreach (var p in Enum.GetValues<UiParty>())
        {
            pages.Add(new Page($"{UiSkin.PartyName(p)} campaign introduction", [UiSkin.LadderIntro(p)], false));
            pages.Add(new Page($"{UiSkin.PartyName(p)} campaign complete", [UiSkin.CampaignComplete(p)], false));
        }
        pages.Add(new Page("Locked mode notice", [UiSkin.LockedNotice], false));
        for (var i = 0; i < UiSkin.TutorialScreenCount; i++)
        {
            pages.Add(new Page($"Tutorial {i + 1}/{UiSkin.TutorialScreenCount}", [UiSkin.TutorialScreen(i)], false));
            pages.Add(new Page($"Tutorial {i + 1}/{UiSkin.TutorialScreenCount}, gamepad", [UiSkin.TutorialScreen(i, pad: true)], false));
        }

        for (var i = 0; i < PoolSize; i++)
        {
            var go = new GameObject("Picture " + i);
            go.transform.SetParent(transform);
            pool[i] = go.AddComponent<SpriteRenderer>();
            pool[i].sortingOrder = 10;
        }
        // The lambdas read page when they are pressed, so they step from whichever page is up by
        // then.
        label = GalleryControls.Build(() => Show(page - 1), () => Show(page + 1)).title;
        Show(0);
    }

    protected override void Update()
    {
        shownFor += Time.deltaTime;
        // One chain, so it turns at most one page a frame, and forward wins over back.
        // ClickedOnPage ignores a pointer over the UI, which keeps a click on NEXT from counting
        // here as well.
        if (Bindings.Pressed(PlayerAction.Right) || GalleryControls.ClickedOnPage()) Show(page + 1);
        else if (Bindings.Pressed(PlayerAction.Left)) Show(page - 1);
        else if (shownFor >= PageSeconds) Show(page + 1);
    }

    /// <summary>Shows a page (wrapping around both ends).</summary>
    public void Show(int index)
    {
        // A remainder keeps its sign in C#, hence the second step: with 20 pages, -1 becomes 19,
        // the last page, and 20 becomes 0.
        page = ((index % pages.Count) + pages.Count) % pages.Count;
        shownFor = 0f;
        var p = pages[page];
        label.text = p.title;
        for (var i = 0; i < pool.Length; i++) pool[i].enabled = false;
        if (p.backdrop)
        {
            var r = pool[0];
            r.sprite = p.sprites[0];
            // A grid page may have left its size and an order of 10 on this renderer, so both are
            // reset; Layout sets them again for its own pages.
            r.size = null;
            r.sortingOrder = 0;
            r.transform.position = Vector3.Zero;
            r.enabled = true;
            return;
        }
        Layout(p.sprites);
    }

    /// <summary>Fits the pictures into a grid below the label, each scaled to its cell keeping its shape.</summary>
    void Layout(Sprite[] sprites)
    {
        var n = Math.Min(sprites.Length, pool.Length);
        var aspect = Camera.main?.aspect ?? 16f / 9f;
        // Taking the view as 10 units high, a 16:9 camera gives about 17.18, with 0.3 free at
        // either side. Downwards the area runs from 4.0 to -4.9.
        var areaW = 10f * aspect - 0.6f;
        var areaH = 8.9f;
        var top = 4.0f;
        var bestColumns = 1;
        var bestScore = -1f;
        // Tries each column count and keeps the one with the largest sum of scales; a tie keeps
        // fewer columns. Three 1 by 1 pictures at 16:9 score about 8.2, 12.3 and 15.8 for one, two
        // and three columns, so they stand in one row.
        for (var c = 1; c <= n; c++)
        {
            // Division rounded up: 7 pictures in 3 columns take (7 + 2) / 3 = 3 rows.
            var rows = (n + c - 1) / c;
            var score = 0f;
            for (var i = 0; i < n; i++) score += Fit(sprites[i], areaW / c, areaH / rows);
            if (score > bestScore) { bestScore = score; bestColumns = c; }
        }
        var cols = bestColumns;
        var rowCount = (n + cols - 1) / cols;
        var cellW = areaW / cols;
        var cellH = areaH / rowCount;
        for (var i = 0; i < n; i++)
        {
            var s = sprites[i];
            var scale = Fit(s, cellW, cellH);
            var r = pool[i];
            r.sprite = s;
            r.size = s.WorldSize * scale;
            r.sortingOrder = 10;
            var col = i % cols;
            var row = i / cols;
            // The half steps put the picture at its cell's centre; a short last row fills from the
            // left.
            r.transform.position = new Vector3(-areaW / 2 + cellW * (col + 0.5f), top - cellH * (row + 0.5f), 0);
            r.enabled = true;
        }
    }

    static float Fit(Sprite s, float cellW, float cellH)
    {
        var w = s.WorldSize;
        // The tighter direction decides, and 0.92 keeps a gap between neighbours. A 2 by 1 picture
        // in a 4 by 4 cell gets min(1.84, 3.68) = 1.84 and is drawn 3.68 by 1.84.
        return MathF.Min(cellW * 0.92f / w.X, cellH * 0.92f / w.Y);
    }
}
