/*
 * Checks the UI layer without a window: which element the pointer reaches, how buttons react, how
 * anchors turn into positions, and what lands in the draw list. Every test builds its scene
 * through Host, and most then feed scripted input, step frames and compare a shared event log, a
 * counter or the draw items. Scripted input takes effect only when the host is stepped, so each
 * input must be followed by a Step or StepAndDraw before its result is checked. Pointer and canvas
 * positions count y downwards, while anchors, anchoredPosition and local points count y upwards,
 * which is why signs flip between the two.
 */
using System.Numerics;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;

namespace Filibuster.Tests.Platform;

/// <summary>
/// GameObject.Find, RectTransformUtility and SceneManager are reached statically and not through a
/// host, so a test has to call Host before it uses them, even when it never steps a frame.
/// </summary>
public class UITests
{
    // ---------------------------------------------------------------- fixture

    /// <summary>Writes every pointer event it gets as "name:event".</summary>
    sealed class Recorder(List<string> log) : Behaviour,
        IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// All recorders of a scene append to one list, so the order of entries is the order of
        /// delivery across elements and not just within one. The name is that of the element the
        /// recorder sits on.
        /// </summary>
        public void OnPointerDown(PointerEventData e) => log.Add($"{name}:down");
        public void OnPointerUp(PointerEventData e) => log.Add($"{name}:up");
        public void OnPointerClick(PointerEventData e) => log.Add($"{name}:click");
        /// <summary>
        /// The delta is written in screen direction, y down: a move from (290,250) to (700,200) is
        /// logged as 410,-50.
        /// </summary>
        public void OnDrag(PointerEventData e) => log.Add($"{name}:drag {e.delta.X},{e.delta.Y}");
        public void OnPointerEnter(PointerEventData e) => log.Add($"{name}:enter");
        public void OnPointerExit(PointerEventData e) => log.Add($"{name}:exit");
    }

    /// <summary>
    /// Loads the build action as a scene named "ui", so the elements it creates exist when this
    /// returns and locals assigned inside it can be used. The default window gives a canvas of
    /// 1920×1080, where screen and canvas points have the same numbers. Other windows scale by the
    /// smaller of width/1920 and height/1080: 1280×1024 gives 2/3 and a canvas of 1920×1536,
    /// 2560×1080 gives 1 and a canvas of 2560×1080.
    /// </summary>
    static HeadlessHost Host(Action build, float width = 1920, float height = 1080, bool strict = true)
    {
        var host = new HeadlessHost(new HeadlessOptions { ScreenSize = new Vector2(width, height), StrictHooks = strict });
        host.Register("ui", build).Load("ui");
        return host;
    }

    /// <summary>An image element at screen-style coordinates: x, y of its top-left corner from the parent's top-left, y down.</summary>
    static RectTransform Box(string name, Transform parent, float x, float y, float w, float h, List<string>? log = null)
    {
        // Anchor and pivot are both the top-left corner (0,1). Anchored positions count y up, so
        // the downward y is negated: Box at 100, 300 is anchored at (100,-300).
        var rt = UIFactory.Element(name, parent, new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h), new Vector2(0, 1));
        rt.gameObject.AddComponent<Image>();
        // Without a log the element gets an image but no handler, so it can be hit while its
        // events go on to a parent that has one.
        if (log != null) rt.gameObject.AddComponent(new Recorder(log));
        return rt;
    }

    /// <summary>
    /// Press and release are both handled in the one frame stepped here, so callers can check the
    /// outcome straight away. The point is in screen pixels.
    /// </summary>
    static void Click(HeadlessHost host, float x, float y)
    {
        host.Input.Click(new Vector2(x, y));
        host.Step();
    }

    /// <summary>
    /// Narrows a log to one kind of event, keeping its order, for tests where hover, up and click
    /// entries would only be noise.
    /// </summary>
    static List<string> Only(List<string> log, string suffix) => log.Where(l => l.EndsWith(suffix, StringComparison.Ordinal)).ToList();

    // ---------------------------------------------------------------- which element the pointer reaches

    static void TargetsScene(List<string> log)
    {
        // Older canvas, higher order: it covers the main canvas where they overlap.
        var front = UIFactory.Canvas("Front", sortingOrder: 5).transform;
        // Created after Front yet lies beneath it, so creation order alone can't decide the F
        // case.
        var main = UIFactory.Canvas("Main").transform;

        // Spans 100..300 × 100..200, and B spans 200..400. At x = 150 only A is there, at 250 both
        // are and B has to win, at 350 only B is left.
        Box("A", main, 100, 100, 200, 100, log);
        Box("B", main, 200, 100, 200, 100, log);              // later sibling, overlaps A's right half

        // Spans 100..500 × 300..500, with C at 150..250 × 350..450 inside it. The point (200,400)
        // tests the child, (120,320) the bare parent.
        var p = Box("P", main, 100, 300, 400, 200, log);
        Box("C", p, 50, 50, 100, 100, log);                   // child over its parent

        // U, V and W are each covered exactly by a later sibling that must not take the pointer,
        // for three different reasons: H is inactive, NoRay isn't a raycast target, and Off has
        // its image disabled. The covering elements carry recorders too, so a wrong hit would show
        // up by name.
        Box("U", main, 100, 600, 200, 100, log);
        Box("H", main, 100, 600, 200, 100, log).gameObject.SetActive(false);

        Box("V", main, 400, 600, 200, 100, log);
        Box("NoRay", main, 400, 600, 200, 100, log).GetComponent<Image>()!.raycastTarget = false;

        Box("W", main, 700, 600, 200, 100, log);
        Box("Off", main, 700, 600, 200, 100, log).GetComponent<Image>()!.enabled = false;

        var q = Box("Q", main, 700, 100, 300, 200, log);
        // Covers the left half of Q, 700..850, so the point (750,150) lands on the label and not
        // on Q's own image.
        var label = UIFactory.Element("Label", q, new Vector2(0, 1), Vector2.Zero, new Vector2(150, 200), new Vector2(0, 1));
        label.gameObject.AddComponent<Text>().text = "press";   // no handler: the event bubbles to Q

        // Same rectangle as F on the other canvas. F must get the event because its canvas has the
        // higher sorting order, although G was created first.
        Box("G", main, 1500, 100, 200, 200, log);
        Box("F", front, 1500, 100, 200, 200, log);

        // No pivot is passed here, so the element is placed by its centre. Unscaled it would span
        // 1150..1250 × 350..450; the point (1110,310) is inside only once the scale counts, and
        // (1095,400) is just outside the scaled edge.
        var s = UIFactory.Element("S", main, new Vector2(0, 1), new Vector2(1200, -400), new Vector2(100, 100));
        s.gameObject.AddComponent<Image>();
        s.gameObject.AddComponent(new Recorder(log));
        s.transform.localScale = new Vector3(2, 2, 1);        // scaled about its centre: 1100..1300 × 300..500

        // Lying flat it would span 1100..1300 × 775..825. The point (1200,880) is inside only when
        // the rotation counts, and (1290,800) only when it is ignored, so the pair catches a hit
        // test on unrotated bounds.
        var r = UIFactory.Element("R", main, new Vector2(0, 1), new Vector2(1200, -800), new Vector2(200, 50));
        r.gameObject.AddComponent<Image>();
        r.gameObject.AddComponent(new Recorder(log));
        r.transform.localEulerAngles = new Vector3(0, 0, 90); // upright: 1175..1225 × 700..900
    }

    /// <summary>
    /// A null name stands for a point where nothing may be hit. The log must then hold no press at
    /// all, and the engine must report that the pointer isn't over the UI.
    /// </summary>
    [Theory]
    [InlineData(150, 150, "A")]
    [InlineData(250, 150, "B")]
    [InlineData(350, 150, "B")]
    [InlineData(200, 400, "C")]
    [InlineData(120, 320, "P")]
    [InlineData(150, 650, "U")]
    [InlineData(450, 650, "V")]
    [InlineData(750, 650, "W")]
    [InlineData(750, 150, "Q")]
    [InlineData(1600, 200, "F")]
    [InlineData(1110, 310, "S")]
    [InlineData(1095, 400, null)]
    [InlineData(1200, 880, "R")]
    [InlineData(1290, 800, null)]
    [InlineData(1800, 1000, null)]
    public void Pointer_events_reach_the_top_most_shown_target(float x, float y, string? expected)
    {
        var log = new List<string>();
        var host = Host(() => TargetsScene(log));
        Click(host, x, y);
        var downs = Only(log, ":down");
        // Compares the whole list, so a second element receiving the same press fails the test as
        // well as a wrong one.
        Assert.Equal(expected == null ? [] : new[] { expected + ":down" }, downs);
        Assert.Equal(expected != null, host.Engine.UI.IsPointerOverUI);
    }

    /// <summary>
    /// The quick click has press and release in one frame, the slow one has them four steps apart.
    /// Both must end in down, up, click, with no time limit on the click.
    /// </summary>
    [Fact]
    public void A_quick_click_delivers_down_up_and_click_in_order_and_a_slow_one_the_same()
    {
        var log = new List<string>();
        var host = Host(() => Box("A", UIFactory.Canvas().transform, 100, 100, 200, 100, log));
        Click(host, 150, 150);
        Assert.Equal(["A:enter", "A:down", "A:up", "A:click"], log);

        log.Clear();
        // Still inside A, so no second enter is expected. The 10 px jump comes with the press
        // itself and must not count as a drag either.
        host.Input.PointerDown(new Vector2(160, 150));
        host.Step();
        Assert.Equal(["A:down"], log);
        // Frames with the button held and the pointer still must add nothing; the full list
        // compared below would show any extra entry.
        host.Step(3);
        host.Input.PointerUp();
        host.Step();
        Assert.Equal(["A:down", "A:up", "A:click"], log);
    }

    /// <summary>
    /// The press picks the receiver: Stick goes on getting drag and up while the pointer is over
    /// Other. Hover is tracked separately, so Other still gets its enter. No click follows, since
    /// the release isn't over the pressed element.
    /// </summary>
    [Fact]
    public void Drag_and_up_go_to_the_pressed_element_after_the_pointer_leaves_it()
    {
        var log = new List<string>();
        var host = Host(() =>
        {
            var main = UIFactory.Canvas().transform;
            var stick = Box("Stick", main, 100, 100, 200, 200, log);
            // Pressed through its label, which has no handler of its own.
            Box("Knob", stick, 50, 50, 100, 100);
            Box("Other", main, 600, 100, 200, 200, log);
        });

        // Hits Knob, which spans 150..250 both ways. It has no handler, so the press goes to
        // Stick.
        host.Input.PointerDown(new Vector2(200, 200));
        host.Step();
        host.Step();                                   // held still: no drag
        // Off Knob but still within Stick's 100..300, so a drag of 90,50 is logged and no exit.
        host.Input.PointerMove(new Vector2(290, 250));
        host.Step();
        host.Input.PointerMove(new Vector2(700, 200)); // now over Other
        host.Step();
        host.Input.PointerUp(new Vector2(700, 200));
        host.Step();

        // In the frame that crosses to Other, the exit and enter come before the drag. Other gets
        // neither drag nor up.
        Assert.Equal(["Stick:enter", "Stick:down", "Stick:drag 90,50", "Stick:exit", "Other:enter", "Stick:drag 410,-50", "Stick:up"], log);
    }

    /// <summary>
    /// C spans 200..300 both ways inside P's 100..500. Entering the child also enters its parent,
    /// innermost first. Moving from C onto bare P exits only C, because P has been hovered all
    /// along.
    /// </summary>
    [Fact]
    public void Hover_enters_and_leaves_parents_and_children_once()
    {
        var log = new List<string>();
        var host = Host(() =>
        {
            var p = Box("P", UIFactory.Canvas().transform, 100, 100, 400, 400, log);
            Box("C", p, 100, 100, 100, 100, log);
        });
        void MoveTo(float x, float y) { host.Input.PointerMove(new Vector2(x, y)); host.Step(); }

        MoveTo(250, 250);
        Assert.Equal(["C:enter", "P:enter"], log);
        Assert.Equal("C", host.Engine.UI.CurrentHover?.name);
        MoveTo(150, 150);
        Assert.Equal(["C:enter", "P:enter", "C:exit"], log);
        MoveTo(900, 900);
        Assert.Equal(["C:enter", "P:enter", "C:exit", "P:exit"], log);
        Assert.False(host.Engine.UI.IsPointerOverUI);
        Assert.Null(host.Engine.UI.CurrentHover);
    }

    // ---------------------------------------------------------------- buttons

    public enum ButtonSetup { Plain, NotInteractable, Hidden, Covered, Switched_off }

    /// <summary>Script of pointer steps, one frame each: D down, U up, M move, C quick click; b the button, l its label, o outside.</summary>
    [Theory]
    [InlineData("D:b U:b", ButtonSetup.Plain, 1)]
    [InlineData("C:b", ButtonSetup.Plain, 1)]
    [InlineData("C:l", ButtonSetup.Plain, 1)]
    [InlineData("C:b C:b", ButtonSetup.Plain, 2)]
    [InlineData("D:b U:o", ButtonSetup.Plain, 0)]
    [InlineData("D:o U:b", ButtonSetup.Plain, 0)]
    [InlineData("D:b M:o M:b U:b", ButtonSetup.Plain, 1)]
    [InlineData("C:b", ButtonSetup.NotInteractable, 0)]
    [InlineData("C:b", ButtonSetup.Hidden, 0)]
    [InlineData("C:b", ButtonSetup.Covered, 0)]
    [InlineData("C:b", ButtonSetup.Switched_off, 0)]
    public void A_button_clicks_only_when_pressed_and_released_on_it_while_interactable(string script, ButtonSetup setup, int clicks)
    {
        // Counts listener calls, so a double delivery fails just as a missing click does.
        var count = 0;
        var host = Host(() =>
        {
            var main = UIFactory.Canvas().transform;
            var b = UIFactory.Button("Play", main, null, new Vector2(0, 1), new Vector2(300, -300), new Vector2(200, 80), () => count++);
            // Sits on the middle of the button, 250..350 × 280..320, and takes the hit at its
            // centre. The "C:l" case shows that a click on the caption still counts for the
            // button.
            UIFactory.Text("Caption", b.transform, "Play", 30, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 40));
            switch (setup)
            {
                case ButtonSetup.NotInteractable: b.interactable = false; break;
                case ButtonSetup.Hidden: b.gameObject.SetActive(false); break;
                case ButtonSetup.Switched_off: b.enabled = false; break;
                // The curtain is created after the button and so lies over it. Being half
                // transparent doesn't let the pointer through.
                case ButtonSetup.Covered: UIFactory.Panel("Curtain", main, Rgba.Black.WithAlpha(0.5f)); break;
            }
        });
        // The button spans 200..400 × 260..340. Point b is on it but left of the caption, l is on
        // the caption, and o is clear of both.
        var points = new Dictionary<char, Vector2> { ['b'] = new(230, 280), ['l'] = new(300, 300), ['o'] = new(900, 900) };
        foreach (var step in script.Split(' '))
        {
            // A step reads as action, colon, place: in "D:b" index 0 is the action and index 2 the
            // key of the point.
            var at = points[step[2]];
            switch (step[0])
            {
                case 'D': host.Input.PointerDown(at); break;
                case 'U': host.Input.PointerUp(at); break;
                case 'M': host.Input.PointerMove(at); break;
                case 'C': host.Input.Click(at); break;
            }
            // One frame per step, so "D:b M:o M:b U:b" really leaves the button and comes back
            // before the release, which still makes one click.
            host.Step();
        }
        Assert.Equal(clicks, count);
    }

    /// <summary>
    /// Follows two buttons through the same frames, one showing its state by colour and the other
    /// by sprite. Tinted spans 100..300 × 150..250 and Swapped 500..700 × 150..250, so the pointer
    /// is over one at most.
    /// </summary>
    [Fact]
    public void A_button_shows_its_state_by_tint_or_by_sprite()
    {
        var hot = new Sprite("hot", new Vector2(10, 10), _ => { });
        var down = new Sprite("down", new Vector2(10, 10), _ => { });
        var idle = new Sprite("idle", new Vector2(10, 10), _ => { });
        Button tinted = null!, swapped = null!;
        var host = Host(() =>
        {
            var main = UIFactory.Canvas().transform;
            tinted = UIFactory.Button("Tinted", main, null, new Vector2(0, 1), new Vector2(200, -200), new Vector2(200, 100));
            tinted.image!.color = new Rgba(200, 100, 50);
            swapped = UIFactory.Button("Swapped", main, idle, new Vector2(0, 1), new Vector2(600, -200), new Vector2(200, 100));
            swapped.transition = Transition.SpriteSwap;
            swapped.spriteState = new SpriteState { highlightedSprite = hot, pressedSprite = down };
        });
        var colors = ColorBlock.defaultColorBlock;
        var baseColor = new Rgba(200, 100, 50);

        (SelectionState, Rgba, Sprite) Frame(Action<Filibuster.Platform.Input.ScriptedInput>? act)
        {
            // The input has to be given before the step, so that the draw list of that same frame
            // already shows the new state. Tinted was created first and is item 0, Swapped is item
            // 1; adding another drawn element to the scene would shift these indexes.
            act?.Invoke(host.Input);
            var list = host.StepAndDraw();
            var items = list.Interface.Items;
            return (tinted.currentSelectionState, items[0].Color, items[1].Sprite!);
        }

        Assert.Equal((SelectionState.Normal, baseColor, idle), Frame(null));
        // The state's tint multiplies the image's own colour and doesn't replace it, hence
        // baseColor times the block's colour.
        Assert.Equal((SelectionState.Highlighted, baseColor * colors.highlightedColor, idle), Frame(i => i.PointerMove(new(200, 200))));
        Assert.Equal((SelectionState.Pressed, baseColor * colors.pressedColor, idle), Frame(i => i.PointerDown(new(200, 200))));
        // Held but dragged off: no longer pressed-looking; released there: normal again.
        Assert.Equal((SelectionState.Normal, baseColor, idle), Frame(i => i.PointerMove(new(1500, 900))));
        Assert.Equal((SelectionState.Normal, baseColor, idle), Frame(i => i.PointerUp()));
        // From here the pointer works on Swapped while Tinted must keep its disabled state and
        // tint. Swapped returns to the highlighted sprite after the release because the pointer is
        // still over it.
        tinted.interactable = false;
        Assert.Equal((SelectionState.Disabled, baseColor * colors.disabledColor, hot), Frame(i => i.PointerMove(new(600, 200))));
        Assert.Equal((SelectionState.Disabled, baseColor * colors.disabledColor, down), Frame(i => i.PointerDown(new(600, 200))));
        Assert.Equal((SelectionState.Disabled, baseColor * colors.disabledColor, hot), Frame(i => i.PointerUp()));
    }

    /// <summary>
    /// The load requested by the first listener must not cut the click short: the second listener
    /// still runs and logs "first". Only after a further step is the active scene checked.
    /// </summary>
    [Fact]
    public void A_click_that_asks_for_a_scene_load_completes_and_the_next_scene_takes_clicks()
    {
        var clicks = new List<string>();
        var host = Host(() =>
        {
            var b = UIFactory.Button("Go", UIFactory.Canvas().transform, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
            b.onClick.AddListener(() => SceneManager.LoadScene("next"));
            b.onClick.AddListener(() => clicks.Add("first"));
        });
        host.Register("next", () =>
            UIFactory.Button("Back", UIFactory.Canvas().transform, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100),
                () => clicks.Add("second")));

        // Both scenes have a button at the centre, (960,540). The same click later has to add
        // "second" and not another "first", which shows that the old button no longer takes input.
        Click(host, 960, 540);
        Assert.Equal(["first"], clicks);
        host.Step();
        Assert.Equal("next", SceneManager.ActiveSceneName);
        Click(host, 960, 540);
        Assert.Equal(["first", "second"], clicks);
    }

    /// <summary>
    /// The throwing listener is added first, so the counter can only reach 2 if the error doesn't
    /// stop the listeners after it and the button still works on the next click. Host is called
    /// with strict off, unlike in the other tests, since here the exception is meant to end up in
    /// the log.
    /// </summary>
    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        var clicks = 0;
        var host = Host(() =>
        {
            var b = UIFactory.Button("B", UIFactory.Canvas().transform, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
            b.onClick.AddListener(() => throw new InvalidOperationException("broken listener"));
            b.onClick.AddListener(() => clicks++);
        }, strict: false);
        Click(host, 960, 540);
        Click(host, 960, 540);
        Assert.Equal(2, clicks);
        Assert.True(host.Log.Contains("broken listener", LogLevel.Error));
    }

    // ---------------------------------------------------------------- images and layout

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped_to_zero_to_one(float set, float expected)
    {
        Image img = null!;
        var host = Host(() => img = UIFactory.Panel("Bar", UIFactory.Canvas().transform, Rgba.White));
        // Starts from a value that no case expects, so an ignored assignment would be noticed: NaN
        // has to give 0 and not leave 0.5.
        img.fillAmount = 0.5f;
        img.fillAmount = set;
        Assert.Equal(expected, img.fillAmount);
        // Only NaN may log this warning. The infinities are clamped like other out-of-range
        // numbers, to 1 and 0.
        Assert.Equal(float.IsNaN(set), host.Log.Contains("NaN", LogLevel.Warning));
    }

    /// <summary>
    /// Gives one element for each way of anchoring, so that a change of window size moves or
    /// stretches them differently. TopRight and BottomLeft have their pivot in the anchored corner,
    /// Centre and Band in their middle.
    /// </summary>
    static void AnchoredScene()
    {
        var main = UIFactory.Canvas().transform;
        UIFactory.Element("TopRight", main, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100), new Vector2(1, 1));
        UIFactory.Element("BottomLeft", main, new Vector2(0, 0), new Vector2(20, 20), new Vector2(200, 100), new Vector2(0, 0));
        UIFactory.Element("Centre", main, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        // A band along the bottom edge, 10 px in from the sides and the bottom, 100 px high.
        UIFactory.Stretch("Band", main, new Vector2(0, 0), new Vector2(1, 0), new Vector2(10, 10), new Vector2(-10, 110));
    }

    /// <summary>
    /// Screen pixels per canvas unit in a 1280×1024 window, 1280/1920. The cases below give canvas
    /// points times this factor.
    /// </summary>
    const float Two3 = 2f / 3f;

    /// <summary>
    /// Local points are measured from the pivot, y up, in canvas units. TopRight's pivot is at
    /// (1900,20), so the screen point (1850,70) gives (-50,-50). In the 1280×1024 window Band spans
    /// 10..1910 with its centre at (960,1476), so canvas point (5,1516) gives (-955,-40), 5 units
    /// beyond its left edge.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, "TopRight", 1850, 70, -50, -50, true)]
    [InlineData(1920, 1080, "TopRight", 1910, 30, 10, -10, false)]
    [InlineData(1920, 1080, "BottomLeft", 120, 1010, 100, 50, true)]
    [InlineData(1920, 1080, "Centre", 1110, 490, 150, 50, true)]
    [InlineData(1920, 1080, "Band", 20, 1060, -940, -40, true)]
    [InlineData(1280, 1024, "TopRight", 1850 * Two3, 70 * Two3, -50, -50, true)]
    [InlineData(1280, 1024, "BottomLeft", 120 * Two3, 1466 * Two3, 100, 50, true)]
    [InlineData(1280, 1024, "Centre", 1110 * Two3, 718 * Two3, 150, 50, true)]
    [InlineData(1280, 1024, "Band", 20 * Two3, 1516 * Two3, -940, -40, true)]
    [InlineData(1280, 1024, "Band", 5 * Two3, 1516 * Two3, -955, -40, false)]
    [InlineData(2560, 1080, "TopRight", 2490, 70, -50, -50, true)]
    [InlineData(2560, 1080, "Band", 20, 1060, -1260, -40, true)]
    public void Screen_points_map_to_local_points_on_any_window(float w, float h, string element, float sx, float sy, float lx, float ly, bool inside)
    {
        var host = Host(AnchoredScene, w, h);
        var rt = GameObject.Find(element)!.GetComponent<RectTransform>()!;
        // Conversion must succeed for points outside the rectangle too; whether they are inside is
        // a separate question, asked below.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(sx, sy), null, out var local));
        // Compared to two decimals, because the scaled cases carry the rounding of 2/3.
        Assert.Equal(lx, local.X, 2);
        Assert.Equal(ly, local.Y, 2);
        Assert.Equal(inside, RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(sx, sy)));
        _ = host;
    }

    /// <summary>
    /// Knob is anchored to Pad's centre, which is (200,1336) on this canvas. Moving it to
    /// (400,1300) is 200 right and 36 up, so anchoredPosition must become (200,36).
    /// </summary>
    [Fact]
    public void Setting_the_canvas_position_moves_the_pivot_there()
    {
        RectTransform knob = null!;
        Host(() =>
        {
            var pad = UIFactory.Element("Pad", UIFactory.Canvas().transform, new Vector2(0, 0), new Vector2(200, 200), new Vector2(300, 300));
            knob = UIFactory.Element("Knob", pad, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        }, 1280, 1024);
        knob.canvasPosition = new Vector2(400, 1300);
        AssertClose(new Vector2(400, 1300), knob.canvasPosition);
        // Pad's centre sits at (200, 1536 - 200) on the 1920×1536 canvas; y up in local space.
        AssertClose(new Vector2(200, 36), knob.anchoredPosition);
    }

    [Fact]
    public void Non_finite_layout_values_are_refused_and_logged()
    {
        RectTransform rt = null!;
        var host = Host(() => rt = UIFactory.Element("E", UIFactory.Canvas().transform, new Vector2(0.5f, 0.5f), new Vector2(5, 6), new Vector2(100, 50)));
        // One bad component refuses the whole vector: the valid 1 beside the NaN must not be
        // stored either, so the old (5,6) stays complete. The size below behaves likewise.
        rt.anchoredPosition = new Vector2(float.NaN, 1);
        rt.sizeDelta = new Vector2(1, float.PositiveInfinity);
        Assert.Equal(new Vector2(5, 6), rt.anchoredPosition);
        Assert.Equal(new Vector2(100, 50), rt.sizeDelta);
        Assert.True(host.Log.Contains("anchoredPosition", LogLevel.Warning));
        Assert.True(host.Log.Contains("sizeDelta", LogLevel.Warning));
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>The canvas points of an item's quad corners, in the order lower-left, upper-left, upper-right, lower-right.</summary>
    static Vector2[] Corners(DrawItem item)
    {
        // The quad begins at minus pivot times size, with y down. For a 200×100 quad pivoted at
        // its middle that is (-100,-50), and the lower-right corner is then (100,50) before the
        // transform. The corners come back in the order of GetWorldCorners, so both can be
        // compared index by index.
        var o = -item.Pivot * item.Size;
        Vector2 At(float x, float y) => Vector2.Transform(o + new Vector2(x, y), item.Transform);
        return [At(0, item.Size.Y), At(0, 0), At(item.Size.X, 0), At(item.Size.X, item.Size.Y)];
    }

    /// <summary>
    /// Allows a hundredth of a canvas unit, for values that went through scaling or rotation.
    /// </summary>
    static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Text_set_as_characters_draws_from_the_label_buffer_and_reads_back_as_a_string()
    {
        Text? label = null;
        var host = Host(() => label = UIFactory.Text("Clock", UIFactory.Canvas().transform, "start", 30, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60)));
        // One longer than the seven characters written, so the slice passed on has to set the
        // length.
        Span<char> chars = stackalloc char[8];
        "1:05.25".AsSpan().CopyTo(chars);
        label!.SetText(chars[..7]);
        // Changes the caller's buffer after the call. The label must still show "1:05.25", so it
        // may not keep a reference to these characters.
        chars[0] = '9';
        var item = host.StepAndDraw().Interface.Items.ToArray().Single(i => i.Kind == DrawKind.Text);
        // Text set from characters travels only through TextSpan. Setting the text property, as
        // done further down, fills both.
        Assert.Null(item.Text);
        Assert.Equal("1:05.25", item.TextSpan.ToString());
        Assert.Equal("1:05.25", label.text);
        // Reading twice without a change must return the same string object, so repeated reads
        // don't allocate.
        Assert.Same(label.text, label.text);

        // At 26 characters this is longer than the seven held before, so the label's storage has
        // to cope with growing text.
        label.SetText("a much longer line of text");
        Assert.Equal("a much longer line of text", host.StepAndDraw().Interface.Items.ToArray().Single(i => i.Kind == DrawKind.Text).TextSpan.ToString());
        label.text = "plain";
        var plain = host.StepAndDraw().Interface.Items.ToArray().Single(i => i.Kind == DrawKind.Text);
        Assert.Equal(("plain", "plain"), (plain.Text, plain.TextSpan.ToString()));
    }

    [Fact]
    public void The_draw_list_follows_canvas_order_then_hierarchy_and_carries_fills()
    {
        var icon = new Sprite("icon", new Vector2(200, 100), _ => { });
        var host = Host(() =>
        {
            var main = UIFactory.Canvas("Main").transform;
            var frame = UIFactory.Element("Frame", main, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100), new Vector2(1, 1));
            frame.gameObject.AddComponent<Image>().color = new Rgba(10, 20, 30);
            var bar = UIFactory.Panel("Bar", frame, Rgba.White);
            bar.type = ImageType.Filled;
            // Origin 1 fills from the far end, and the draw item carries it as FillFromEnd. Dial's
            // anticlockwise fill is carried by the same flag.
            bar.fillOrigin = 1;
            bar.fillAmount = 0.3f;
            var label = UIFactory.Text("Label", bar.transform, "HP", 20, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), TextAnchor.UpperLeft);
            label.shadowColor = Rgba.Black;
            // Gone is inactive and Clear fully transparent. Neither may produce a draw item, so
            // Dial follows directly after the label.
            UIFactory.Image("Gone", main, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50)).gameObject.SetActive(false);
            UIFactory.Image("Clear", main, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), Rgba.Clear);
            var dial = UIFactory.Image("Dial", main, icon, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
            dial.type = ImageType.Filled;
            dial.fillMethod = FillMethod.Radial360;
            dial.fillClockwise = false;
            dial.fillAmount = 0.75f;
            dial.transform.localEulerAngles = new Vector3(0, 0, 90);
            var fitted = UIFactory.Image("Fitted", main, icon, new Vector2(0, 0), new Vector2(100, 100), new Vector2(100, 100));
            fitted.preserveAspect = true;
            // Created later, drawn first: a lower sorting order.
            UIFactory.Panel("Backdrop", UIFactory.Canvas("Back", sortingOrder: -1).transform, Rgba.Black);
        }, 1280, 1024);

        var items = host.StepAndDraw().Interface.Items.ToArray();
        // In order: Backdrop, Frame, Bar, Label's shadow, Label, Dial, Fitted. Images without a
        // sprite become quads. The indexes used below rest on this order.
        Assert.Equal([DrawKind.Quad, DrawKind.Quad, DrawKind.Quad, DrawKind.Text, DrawKind.Text, DrawKind.Sprite, DrawKind.Sprite], items.Select(i => i.Kind));
        Assert.Equal(Enumerable.Range(0, items.Length), items.Select(i => i.Order));
        Assert.Equal(new Rgba(10, 20, 30), items[1].Color);

        var bar = items[2];
        Assert.Equal((FillMethod.Horizontal, 0.3f, true), (bar.Fill, bar.FillAmount, bar.FillFromEnd));
        var dial = items[5];
        Assert.Equal((FillMethod.Radial360, 0.75f, true), (dial.Fill, dial.FillAmount, dial.FillFromEnd));
        Assert.Equal((FillMethod.None, 0f), (items[1].Fill, items[1].FillAmount));

        // The canvas is 1920×1536 at this window size; the frame hugs its top-right corner.
        AssertClose(new Vector2(1920, 1536), items[0].Size);
        // 20 in from the right edge of 1920 and 200 wide gives 1700..1900, 20 down and 100 high
        // gives 20..120. Bar fills its parent Frame, so it has the same corners; its 0.3 fill
        // doesn't shrink the quad.
        Vector2[] frameCorners = [new(1700, 120), new(1700, 20), new(1900, 20), new(1900, 120)];
        var rtCorners = new Vector2[4];
        GameObject.Find("Frame")!.GetComponent<RectTransform>()!.GetWorldCorners(rtCorners);
        for (var i = 0; i < 4; i++)
        {
            AssertClose(frameCorners[i], rtCorners[i]);
            AssertClose(frameCorners[i], Corners(items[1])[i]);
            AssertClose(frameCorners[i], Corners(items[2])[i]);
        }

        // Turned a quarter anticlockwise on screen about the canvas centre (960, 768).
        Vector2[] dialCorners = [new(1010, 868), new(910, 868), new(910, 668), new(1010, 668)];
        for (var i = 0; i < 4; i++) AssertClose(dialCorners[i], Corners(dial)[i]);

        // Text: the upper-left box one line high, its shadow first and 2 px right and down.
        var shadow = items[3];
        var text = items[4];
        Assert.Equal(("HP", 20f, TextAlign.Left, Rgba.Black), (shadow.Text, shadow.FontSize, shadow.Align, shadow.Color));
        // The label's box is 100 high, but the item is cut to one line, 24 for font size 20,
        // placed at the top by the UpperLeft anchor.
        AssertClose(new Vector2(200, 24), text.Size);
        AssertClose(new Vector2(1700, 20), Corners(text)[1]);
        AssertClose(new Vector2(1702, 22), Corners(shadow)[1]);

        // Preserved aspect: a 2:1 picture in a square shrinks to 100×50 about the pivot (the centre).
        var fitted = items[6];
        AssertClose(new Vector2(100, 50), fitted.Size);
        AssertClose(new Vector2(50, 1411), Corners(fitted)[1]);
    }

    /// <summary>
    /// Both boxes cover the same area, and Over is the later sibling. While inactive it is neither
    /// drawn nor hit; once active it is drawn as a second item and takes the press from Under.
    /// </summary>
    [Fact]
    public void Showing_and_hiding_changes_what_draws_and_what_is_hit()
    {
        GameObject panel = null!;
        var log = new List<string>();
        var host = Host(() =>
        {
            var main = UIFactory.Canvas().transform;
            Box("Under", main, 0, 0, 400, 400, log);
            panel = Box("Over", main, 0, 0, 400, 400, log).gameObject;
            panel.SetActive(false);
        });
        Assert.Equal(1, host.StepAndDraw().Interface.Count);
        Click(host, 100, 100);
        panel.SetActive(true);
        Assert.Equal(2, host.StepAndDraw().Interface.Count);
        Click(host, 100, 100);
        Assert.Equal(["Under:down", "Over:down"], Only(log, ":down"));
    }
}
