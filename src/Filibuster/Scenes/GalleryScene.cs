/*
 * Keeps a static list of titled page builders and shows them one at a time. Build creates the
 * camera and a GalleryPager, which sets up the shared controls and then, for each turn, destroys
 * the old root object, makes a new one and hands it to the page's builder. The builders fill that
 * root with pictures, labels and small behaviours that animate themselves: ClipCycler,
 * EffectRepeater and Spinner. What a builder parents to the root goes away with the page, so
 * builders have no clean-up of their own. The list is static and outlives a single visit to the
 * scene.
 */
using System.Numerics;
using Filibuster.Content.Fighters;
using Filibuster.Platform.Animation;
using Filibuster.Platform.Core;
using Filibuster.Platform.Input;
using Filibuster.Scenes.Kit;
using Filibuster.Platform.Rendering;
using Filibuster.State;

namespace Filibuster.Scenes;

/// <summary>
/// A development scene showing the content: pages switched every few seconds, by ←/→ (A/D), the screen's buttons or by a click.
/// Other content adds its pages with <see cref="AddPage"/> before the scene loads.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>Seconds a page stays before the next one.</summary>
    public const float PageSeconds = 12f;

    public sealed record Page(string title, Action<GameObject> build);

    /// <summary>
    /// The list order is the page order. Each card page starts six fighters after the one before,
    /// matching the six cards that CardsPage draws, so the two must change together.
    /// </summary>
    static readonly List<Page> pages = new()
    {
        new("Fighters", FightersPage),
        new("Effects and props", EffectsPage),
        new("Portraits and special icons", PicturesPage),
        new("Description cards 1", root => CardsPage(root, 0)),
        new("Description cards 2", root => CardsPage(root, 6)),
        new("Description cards 3", root => CardsPage(root, 12)),
        new("Description cards 4", root => CardsPage(root, 18)),
        new("Selection displays", DisplaysPage),
    };

    /// <summary>
    /// A view of the same list, not a copy, so pages added later appear in it.
    /// </summary>
    public static IReadOnlyList<Page> Pages => pages;

    /// <summary>Adds a page; its builder fills a root object that is removed when the page changes (camera half-height 5).</summary>
    public static void AddPage(string title, Action<GameObject> build)
    {
        // The title serves as the key: a second page with a known title is dropped and the first
        // builder stays, so content can register itself repeatedly without doubling its page.
        foreach (var p in pages) if (p.title == title) return;
        pages.Add(new Page(title, build));
    }

    public static void Register(Engine engine) => engine.RegisterScene(Name, Build);

    public static void Build()
    {
        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = new Rgba(206, 210, 220);
        new GameObject("Gallery").AddComponent<GalleryPager>();
    }

    // ------------------------------------------------------------------ pages

    static GameObject Label(GameObject root, string text, Vector2 at, float size, Rgba color, bool bold = false)
    {
        var go = new GameObject("label");
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = new Vector3(at, 0);
        var t = go.AddComponent<TextRenderer>();
        t.text = text;
        t.fontSize = size;
        t.bold = bold;
        t.color = color;
        // Far above the default order of 0 that Picture uses, so captions are not covered by those
        // pictures.
        t.sortingOrder = 400;
        return go;
    }

    static GameObject Picture(GameObject root, Sprite sprite, Vector2 at, float worldWidth, int order = 0)
    {
        var go = new GameObject(sprite.name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = new Vector3(at, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        // The height follows from the sprite's own proportions: a 200 by 100 sprite at width 1.4
        // is drawn 0.7 high.
        r.size = new Vector2(worldWidth, worldWidth * sprite.size.Y / sprite.size.X);
        r.sortingOrder = order;
        return go;
    }

    static void FightersPage(GameObject root)
    {
        for (var i = 0; i < Roster.Count; i++)
        {
            // Eight a row leaves room on the right for a knocked-out fighter lying at full length.
            var col = i % 8;
            // Fighter 10, for example, falls in column 2 of row 1, at (-3.6, -1.15).
            var row = i / 8;
            var go = new GameObject(Roster.Get(i).identifier);
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = new Vector3(-7.6f + col * 2.0f, 2.0f - row * 3.15f, 0);
            go.transform.localScale = new Vector3(0.7f, 0.7f, 1f);
            FighterContent.BuildPuppet(go, i);
            // The index is set only after the component is added, so ClipCycler reads it in Start
            // and later, not in an Awake. EffectRepeater's name is handed over in the same way.
            go.AddComponent<ClipCycler>().index = i;
            Label(root, Roster.Get(i).identifier, new Vector2(go.transform.localPosition.X, go.transform.localPosition.Y - 0.35f), 0.26f, new Rgba(30, 32, 44), true);
        }
    }

    static void EffectsPage(GameObject root)
    {
        for (var i = 0; i < Effects.Names.Length; i++)
        {
            var at = new Vector2(-6.5f + i * 2.6f, 2.2f);
            var spot = new GameObject(Effects.Names[i]);
            spot.transform.SetParent(root.transform, false);
            spot.transform.localPosition = new Vector3(at, 0);
            spot.AddComponent<EffectRepeater>().effect = Effects.Names[i];
            Label(root, Effects.Names[i], at + new Vector2(0, -1.3f), 0.24f, new Rgba(30, 32, 44));
        }
        // Counts the pictures drawn, not the fighters: one with several variants takes several
        // cells, and one with none leaves no gap.
        var k = 0;
        for (var i = 0; i < Roster.Count; i++)
        {
            var info = Roster.Get(i);
            for (var v = 0; v < Props.ProjectileVariants(i); v++)
            {
                // A held weapon comes before a bullet, and a bullet before a thrown thing. Only
                // the last depends on v, so several variants of the first two would repeat the
                // same sprite.
                var sprite = info.special == SpecialKind.Held ? Props.HeldWeaponSprite(info)! : info.shoots ? Props.Bullet(i)! : Props.Projectile(i, v);
                var at = new Vector2(-7.6f + (k % 12) * 1.38f, -1.2f - (k / 12) * 1.9f);
                var go = Picture(root, sprite, at, info.special == SpecialKind.Held ? 0.45f : info.shoots ? 0.3f : 0.7f);
                // Held weapons are tilted and never spin, even if the fighter's data says spins,
                // since that is tested only for the others.
                if (info.special == SpecialKind.Held) go.transform.localEulerAngles = new Vector3(0, 0, -30f);
                else if (info.spins) go.AddComponent<Spinner>();
                Label(root, info.identifier, at + new Vector2(0, -0.65f), 0.2f, new Rgba(30, 32, 44));
                if (info.shoots)
                {
                    // The pistol is an extra picture beside the bullet in the same cell, which is
                    // why k does not advance for it.
                    var pistol = Picture(root, Props.PistolSprite(info)!, at + new Vector2(0.35f, 0.1f), 0.4f);
                    pistol.transform.localEulerAngles = new Vector3(0, 0, -90f);
                }
                k++;
            }
        }
    }

    static void PicturesPage(GameObject root)
    {
        for (var i = 0; i < Roster.Count; i++)
        {
            var col = i % 11;
            var row = i / 11;
            // The first row stands at 2.6 and whatever follows at -1.9; the icon hangs 1.5 below
            // its portrait in both.
            var at = new Vector2(-7.5f + col * 1.5f, row == 0 ? 2.6f : -1.9f);
            Picture(root, FighterContent.Portrait(i), at, 1.4f);
            Picture(root, FighterContent.SpecialIcon(i), at + new Vector2(0, -1.5f), 0.9f);
        }
    }

    static void CardsPage(GameObject root, int first)
    {
        // The second test ends a page early when the roster runs out: with 22 fighters, the page
        // starting at 18 would show four cards. Cards go left, right, then down by 3.1.
        for (var k = 0; k < 6 && first + k < Roster.Count; k++)
        {
            var at = new Vector2(k % 2 == 0 ? -3.75f : 3.75f, 2.75f - (k / 2) * 3.1f);
            Picture(root, FighterContent.Description(first + k), at, 7.2f);
        }
    }

    static void DisplaysPage(GameObject root)
    {
        for (var k = 0; k < 5; k++)
        {
            // The clock picks the fighters, so that coming back to the page later can show others.
            // It advances five fighters per PageSeconds: built at 24 seconds, the page starts at
            // 24 / 12 * 5 = 10 and shows 10 to 14, wrapped to the roster. The choice is made once,
            // when the page is built.
            var i = (int)(Time.time / PageSeconds * 5 + k) % Roster.Count;
            var go = GameObject.Instantiate(FighterContent.DisplayTemplate(i), new Vector3(-6.4f + k * 3.2f, -2.8f, 0), Vector3.Zero, root.transform);
            go.transform.localScale = new Vector3(1.25f, 1.25f, 1f);
            Label(root, Roster.Get(i).identifier, new Vector2(-6.4f + k * 3.2f, -3.9f), 0.32f, new Rgba(30, 32, 44), true);
        }
    }

    // ------------------------------------------------------------------ behaviours

    /// <summary>Turns the pages: ←/→ (A/D, the d-pad), the screen's PREV and NEXT, a click on the page, or the timer.</summary>
    sealed class GalleryPager : Behaviour
    {
        int page = -1;
        float shownAt;
        GameObject? root;
        GalleryControls.Parts? controls;

        protected override void Start()
        {
            // The controls come before the first Show, which skips the title while they are null.
            controls = GalleryControls.Build(() => Show(page - 1), () => Show(page + 1));
            Show(0);
        }

        protected override void Update()
        {
            // The first condition that holds takes the frame, so a key press just as the time runs
            // out turns one page, not two.
            if (Bindings.Pressed(PlayerAction.Right) || GalleryControls.ClickedOnPage()) Show(page + 1);
            else if (Bindings.Pressed(PlayerAction.Left)) Show(page - 1);
            else if (Time.time - shownAt >= PageSeconds) Show(page + 1);
        }

        void Show(int next)
        {
            // Guards the remainder below, which would throw on a count of zero.
            if (pages.Count == 0) return;
            // The second remainder brings negatives back into range: with 8 pages, -1 becomes 7.
            page = ((next % pages.Count) + pages.Count) % pages.Count;
            shownAt = Time.time;
            if (root != null) Destroy(root);
            root = new GameObject("page");
            var p = pages[page];
            if (controls != null) controls.title.text = $"{p.title}   ({page + 1}/{pages.Count})";
            // Builders can come from other content, so one that throws must not stop the pager.
            // The page keeps whatever was built before the failure, and its title is already up;
            // the message is lost if there is no current engine.
            try { p.build(root); }
            catch (Exception e) { Engine.Current?.Log.Write(Platform.Device.LogLevel.Error, $"gallery page '{p.title}' failed: {e.Message}"); }
        }
    }

    /// <summary>Plays a fighter's moves in turn, ending with the knock-out, then stands up again.</summary>
    sealed class ClipCycler : Behaviour, IAnimationEventReceiver
    {
        public int index;
        Animator? animator;
        int step;
        float next;

        /// <summary>
        /// The lower-case names are not animator triggers but cases of the switch in Update, which
        /// raise a flag or a float instead. The knock-out has to stay last, because playing it
        /// sends step back to 0 and anything after it would be skipped.
        /// </summary>
        static readonly string[] Moves =
        {
            FighterAnimations.FistAttack, "walk", FighterAnimations.LegKick, "block", FighterAnimations.Throw, "jump", FighterAnimations.Pistol,
            FighterAnimations.Hit, FighterAnimations.LowKick, FighterAnimations.YessalSpeak, FighterAnimations.Die,
        };

        protected override void Start()
        {
            animator = GetComponent<Animator>();
            // Out of step with each other, so the page is never in unison.
            next = Time.time + 0.4f + (index % 7) * 0.23f;
            // Neighbours also begin at different moves: fighter 9 waits 0.86 seconds and opens
            // with YessalSpeak, while fighter 10 opens with the knock-out.
            step = index % Moves.Length;
        }

        protected override void Update()
        {
            if (animator == null || Time.time < next) return;
            // Walk, block and jump are held states, so they are let go before the next move;
            // otherwise the fighter would still be walking or blocking under it.
            animator.SetFloat(FighterAnimations.Walk, 0f);
            animator.SetBool(FighterAnimations.Block, false);
            animator.SetBool(FighterAnimations.Jump, false);
            var move = Moves[step % Moves.Length];
            step++;
            var info = Roster.Get(index);
            // Together these two lines give a shooter the pistol and the others the throw, in both
            // slots of the list. The second cannot undo the first, as they need opposite values of
            // shoots.
            if (move == FighterAnimations.Pistol && !info.shoots) move = FighterAnimations.Throw;
            if (move == FighterAnimations.Throw && info.shoots) move = FighterAnimations.Pistol;
            var hold = 1.3f;
            switch (move)
            {
                case "walk": animator.SetFloat(FighterAnimations.Walk, 1f); break;
                case "block": animator.SetBool(FighterAnimations.Block, true); hold = 0.9f; break;
                case "jump": animator.SetBool(FighterAnimations.Jump, true); hold = 0.7f; break;
                case FighterAnimations.Die:
                    animator.SetTrigger(move);
                    hold = 2.4f;
                    // Overrides the step++ above, so after the knock-out the round restarts from
                    // the first move, wherever this fighter began.
                    step = 0;
                    // Gets the fighter up 0.2 seconds before the 2.4 second hold ends, so the next
                    // move does not start from the floor.
                    Invoke(StandUp, 2.2f);
                    break;
                default: animator.SetTrigger(move); break;
            }
            next = Time.time + hold;
        }

        void StandUp() => animator?.Rebind();

        public void OnAnimationEvent(AnimationEvent e)
        {
            // The fight answers the rest; here only the confetti pistol shows its flash.
            if (e.functionName != FighterAnimations.FirePistol || Roster.Get(index).special != SpecialKind.PistolFlash) return;
            var puppet = GetComponent<PuppetRenderer>();
            if (puppet == null) return;
            var p = puppet.MarkerWorld(FighterRig.PistolHead);
            var fx = Instantiate(FighterContent.Effect(Effects.MuzzleFlash), new Vector3(p, 0), Vector3.Zero);
            // A negative world scale means the fighter is mirrored, so the flash is mirrored too
            // and points the same way.
            fx.transform.localScale = new Vector3(transform.lossyScale.X < 0 ? -0.6f : 0.6f, 0.6f, 1f);
        }
    }

    /// <summary>Bursts an effect every so often.</summary>
    sealed class EffectRepeater : Behaviour
    {
        public string effect = "";
        float next;

        protected override void Update()
        {
            // The field starts at 0, so the first burst comes with the first update and the others
            // at least 1.1 seconds apart.
            if (Time.time < next) return;
            next = Time.time + 1.1f;
            Instantiate(FighterContent.Effect(effect), transform.position, Vector3.Zero);
        }
    }

    sealed class Spinner : Behaviour
    {
        protected override void Update()
        {
            var e = transform.localEulerAngles;
            // Scaling by the frame time makes the speed independent of the frame rate: 240 degrees
            // a second is a full turn in 1.5 seconds.
            transform.localEulerAngles = new Vector3(e.X, e.Y, e.Z + 240f * Time.deltaTime);
        }
    }
}
