using System.Numerics;
using Filibuster.Content.Interface;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Input;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.Scenes.Kit;

namespace Filibuster.Tests.Scenes.Kit;

/// <summary>The screen kit on a small menu: three buttons in a row, one under them, and a yes/no dialog.</summary>
public class KitTests
{
    sealed class Menu
    {
        public readonly List<string> log = new();
        public Button left = null!, middle = null!, right = null!, below = null!;
        public UiKit.YesNo dialog;
        public ScreenNavigator nav = null!;
        public OnOffSwitch sw = null!;
        public CountdownNotice notice = null!;
        public LoadingLabel loading = null!;
    }

    static (HeadlessHost host, Menu menu) Open()
    {
        var menu = new Menu();
        var host = new HeadlessHost();
        host.Register("menu", () =>
        {
            var screen = UiKit.Screen("MenuCanvas", back: () => menu.log.Add("back"));
            var root = screen.Root;
            menu.nav = screen.Navigator;
            menu.left = UiKit.TextButton(root, "Left", "LEFT", UiKit.Middle, new Vector2(-450, 100), UiSkin.ButtonSize, UiTone.Paper, () => menu.log.Add("left"));
            menu.middle = UiKit.TextButton(root, "Middle", "MIDDLE", UiKit.Middle, new Vector2(0, 100), UiSkin.ButtonSize, UiTone.Gold, () => menu.log.Add("middle"));
            menu.right = UiKit.TextButton(root, "Right", "RIGHT", UiKit.Middle, new Vector2(450, 100), UiSkin.ButtonSize, UiTone.Blue, () => menu.log.Add("right"));
            menu.below = UiKit.TextButton(root, "Below", "ASK", UiKit.Middle, new Vector2(400, -200), UiSkin.ButtonSize, UiTone.Red, () =>
            {
                menu.log.Add("ask");
                menu.dialog.gameObject.SetActive(true);
            });
            screen.Navigator.first = menu.middle;
            menu.dialog = UiKit.YesNoDialog(root, "Ask", "SURE?", "Really?", "YES", UiTone.Red, () => menu.log.Add("yes"),
                "NO", UiTone.Paper, () => { menu.log.Add("no"); menu.dialog.gameObject.SetActive(false); });
            menu.dialog.gameObject.SetActive(false);
            menu.notice = UiKit.Countdown(root, "Locked", null, UiKit.Bottom, new Vector2(0, 150), new Vector2(600, 200), 3f, new Vector2(200, 0),
                () => menu.log.Add("notice over"));
            menu.loading = UiKit.Loading(root, "Loading", UiKit.Bottom, new Vector2(0, 80));
        });
        host.Register("next", () => new GameObject("next"));
        host.Load("menu");
        host.Step();
        return (host, menu);
    }

    static void Tap(HeadlessHost host, Key key) { host.Input.TapKey(key); host.Step(); }

    [Fact]
    public void ArrowsMoveTheFocusToTheNearestButtonThatWayAndWrapAtTheEdges()
    {
        var (host, m) = Open();
        // The screen's first button has the focus from the start, with its ring.
        Assert.Same(m.middle, m.nav.Focused);
        Assert.True(m.middle.isFocused);
        Assert.Equal(SelectionState.Highlighted, m.middle.currentSelectionState);
        Assert.NotNull(m.middle.transform.Find("FocusRing"));

        var steps = new (Key key, Button expected)[]
        {
            (Key.Right, m.right), (Key.Right, m.left), // past the right edge to the far left of the same row
            (Key.Left, m.right),
            (Key.Down, m.below), (Key.Down, m.right), // the bottom row wraps to the top, nearest in the column
            (Key.S, m.below), (Key.W, m.right), (Key.A, m.middle), (Key.D, m.right),
        };
        foreach (var (key, expected) in steps)
        {
            Tap(host, key);
            Assert.True(expected == m.nav.Focused, $"{key} went to {m.nav.Focused?.name}, not {expected.name}");
        }
        Assert.False(m.middle.isFocused);
        Assert.Same(m.right.transform, m.right.transform.Find("FocusRing")?.parent);

        // The pad's d-pad and stick: one move per lean (until a held lean starts repeating), back to the middle before the next.
        host.Input.TapPad(PadButton.DpadLeft);
        host.Step();
        Assert.Same(m.middle, m.nav.Focused);
        host.Input.Stick(new Vector2(-0.9f, 0f));
        host.Step(3);
        Assert.Same(m.left, m.nav.Focused);
        host.Input.Stick(Vector2.Zero);
        host.Step();
        host.Input.Stick(new Vector2(0.1f, -0.8f));
        host.Step();
        Assert.Same(m.below, m.nav.Focused);
    }

    [Fact]
    public void AHeldDirectionRepeatsAfterAPause()
    {
        var (host, m) = Open();
        var seen = new List<string>();
        void Watch(float seconds)
        {
            for (var f = 0; f < (int)MathF.Round(seconds * 60); f++)
            {
                host.Step();
                var n = m.nav.Focused?.name ?? "";
                if (seen.Count == 0 || seen[^1] != n) seen.Add(n);
            }
        }
        host.Input.KeyDown(Key.Right);
        Watch(ScreenNavigator.RepeatDelay - 0.05f);
        Assert.Equal(["Right"], seen);
        // Then a step every repeat interval: Left (round the row), Middle, Right...
        Watch(0.05f + ScreenNavigator.RepeatInterval * 2 + 0.02f);
        Assert.Equal(["Right", "Left", "Middle"], seen);
        host.Input.KeyUp(Key.Right);
        Watch(1f);
        Assert.Equal(["Right", "Left", "Middle"], seen);

        // The stick held over does the same.
        host.Input.Stick(new Vector2(0.9f, 0f));
        Watch(ScreenNavigator.RepeatDelay + ScreenNavigator.RepeatInterval + 0.03f);
        Assert.Equal(["Right", "Left", "Middle", "Right", "Left", "Middle"], seen);
    }

    [Fact]
    public void ConfirmPressesTheFocusedButtonWithItsPressedLookAndBackCallsTheScreensBack()
    {
        var (host, m) = Open();
        host.Input.KeyDown(Key.Enter);
        host.Step();
        Assert.Equal(["middle"], m.log);
        Assert.Equal(SelectionState.Pressed, m.middle.currentSelectionState);
        host.Input.KeyUp(Key.Enter);
        host.Step();
        Assert.Equal(SelectionState.Highlighted, m.middle.currentSelectionState);

        Tap(host, Key.Left);
        Tap(host, Key.Space);
        host.Input.TapPad(PadButton.South);
        host.Step();
        Tap(host, Key.Escape);
        host.Input.TapPad(PadButton.East);
        host.Step();
        Assert.Equal(["middle", "left", "left", "back", "back"], m.log);
    }

    [Fact]
    public void HiddenAndDisabledButtonsAreSkipped()
    {
        var (host, m) = Open();
        m.right.interactable = false;
        m.left.gameObject.SetActive(false);
        host.Step();
        Tap(host, Key.Left);
        // Nothing else in the row: the focus stays rather than leap up to the switch in the corner.
        Assert.Same(m.middle, m.nav.Focused);
        Tap(host, Key.Right);
        Assert.Same(m.below, m.nav.Focused);

        // A focused button that goes away hands the focus on.
        m.below.gameObject.SetActive(false);
        host.Step();
        Assert.Same(m.middle, m.nav.Focused);
    }

    [Fact]
    public void AShownDialogHoldsTheFocusUntilItClosesAndEscAnswersNo()
    {
        var (host, m) = Open();
        Tap(host, Key.Down);
        Tap(host, Key.Enter);
        Assert.Equal(["ask"], m.log);
        host.Step();
        // The dialog opens on its safe answer, and the arrows stay inside it.
        Assert.Same(m.dialog.No, m.nav.Focused);
        Assert.True(m.nav.HasFocusScope);
        foreach (var (key, expected) in new[] { (Key.Left, m.dialog.Yes), (Key.Up, m.dialog.Yes), (Key.Down, m.dialog.Yes), (Key.Right, m.dialog.No), (Key.Right, m.dialog.Yes) })
        {
            Tap(host, key);
            Assert.True(expected == m.nav.Focused, $"{key} went to {m.nav.Focused?.name}, not {expected.name}");
        }
        Tap(host, Key.Enter);
        Tap(host, Key.Escape);
        Assert.Equal(["ask", "yes", "no"], m.log);
        host.Step();
        // Closed, the focus goes back to the button that opened it; Esc is the screen's again.
        Assert.False(m.nav.HasFocusScope);
        Assert.Same(m.below, m.nav.Focused);
        Tap(host, Key.Escape);
        Assert.Equal(["ask", "yes", "no", "back"], m.log);
    }

    [Fact]
    public void ThePointerOverAButtonMovesTheFocusThereAndClicksStillWork()
    {
        var (host, m) = Open();
        var rightOnScreen = new Vector2(960 + 450, 540 - 100);
        host.Input.PointerMove(rightOnScreen);
        host.Step();
        Assert.Same(m.right, m.nav.Focused);
        // Keys move on from there while the pointer rests.
        Tap(host, Key.Left);
        Assert.Same(m.middle, m.nav.Focused);
        host.Step(3);
        Assert.Same(m.middle, m.nav.Focused);

        host.Input.Click(rightOnScreen);
        host.Step();
        Assert.Equal(["right"], m.log);

        // A dialog opening under a resting pointer keeps its own first focus; moving the pointer then takes it.
        var yesOnScreen = new Vector2(960 - 200, 540 + 140);
        host.Input.PointerMove(yesOnScreen);
        host.Step();
        m.dialog.gameObject.SetActive(true);
        host.Step(2);
        Assert.Same(m.dialog.No, m.nav.Focused);
        host.Input.PointerMove(yesOnScreen + new Vector2(5, 0));
        host.Step();
        Assert.Same(m.dialog.Yes, m.nav.Focused);

        // Over the dialog, the buttons behind it are out of reach for the focus as for the pointer.
        host.Input.PointerMove(new Vector2(960 - 450, 540 - 100));
        host.Step();
        Assert.Same(m.dialog.Yes, m.nav.Focused);
    }

    [Fact]
    public void ButtonsShowTheirHoverFocusPressedAndDisabledLooks()
    {
        var (host, m) = Open();
        var icon = UiKit.PictureButton(m.nav.transform, "Icon", UiSkin.PauseIcon, UiKit.TopRight, new Vector2(-100, -100), UiSkin.IconSize, () => m.log.Add("icon"));
        host.Step();
        // A text button swaps its skinned faces; a picture button tints its picture.
        Sprite Face(UiButtonState s) => UiSkin.Button(s, UiSkin.ButtonSize.X, UiSkin.ButtonSize.Y, UiTone.Gold);
        Assert.Same(Face(UiButtonState.Hover), m.middle.image!.overrideSprite); // focused at the start
        Assert.Null(m.left.image!.overrideSprite);
        Assert.Equal(UiKit.PictureTint.normalColor, icon.image!.drawnColor);

        icon.isFocused = true;
        Assert.Equal(UiKit.PictureTint.highlightedColor, icon.image.drawnColor);
        icon.isKeyDown = true;
        Assert.Equal(UiKit.PictureTint.pressedColor, icon.image.drawnColor);
        icon.isKeyDown = icon.isFocused = false;

        host.Input.KeyDown(Key.Space);
        host.Step();
        Assert.Same(Face(UiButtonState.Pressed), m.middle.image.overrideSprite);
        host.Input.KeyUp(Key.Space);
        host.Step();
        Assert.Same(Face(UiButtonState.Hover), m.middle.image.overrideSprite);
        m.middle.interactable = false;
        host.Step();
        Assert.Same(Face(UiButtonState.Disabled), m.middle.image.overrideSprite);
        // Disabled, it lost the focus to a neighbour, which wears the ring now.
        Assert.NotSame(m.middle, m.nav.Focused);
        Assert.NotNull(m.nav.Focused!.transform.Find("FocusRing"));
        Assert.Null(m.middle.transform.Find("FocusRing"));
    }

    [Fact]
    public void ABarsFillSitsInItsFrameAndTheRightHandOneDrainsTowardsItsOwnCorner()
    {
        var (host, m) = Open();
        var left = UiKit.Bar(m.nav.transform, "Left", UiKit.Middle, new Vector2(-400, 0), BarStyle.Health);
        var right = UiKit.Bar(m.nav.transform, "Right", UiKit.Middle, new Vector2(400, 0), BarStyle.Health, fromRight: true);
        host.Step();
        var style = BarStyle.Health;
        // The fill's centre from the frame's centre, by the skin's offsets from its top-left corner.
        var dx = style.FillOffset.X + style.FillSize.X / 2 - style.FrameSize.X / 2;
        Assert.Equal(new Vector2(dx, style.FrameSize.Y / 2 - style.FillOffset.Y - style.FillSize.Y / 2), left.rectTransform.anchoredPosition);
        Assert.Equal(-dx, right.rectTransform.anchoredPosition.X);
        Assert.Equal((ImageType.Filled, 0, 1), (left.type, left.fillOrigin, right.fillOrigin));
        Assert.False(left.raycastTarget || left.transform.parent!.gameObject.GetComponent<Image>()!.raycastTarget);
    }

    [Fact]
    public void TheSwitchFlipsItsPictureOnEachPress()
    {
        var (host, m) = Open();
        m.sw = UiKit.Switch(m.nav.transform, "Sound", UiKit.TopLeft, new Vector2(200, -100), on: true, on => m.log.Add(on ? "on" : "off"));
        host.Step();
        Assert.Same(UiSkin.SwitchOn, m.sw.image!.sprite);
        m.sw.GetComponent<Button>()!.Press();
        Assert.Same(UiSkin.SwitchOff, m.sw.image.sprite);
        Assert.False(m.sw.isOn);
        m.sw.GetComponent<Button>()!.Press();
        Assert.Same(UiSkin.SwitchOn, m.sw.image.sprite);
        Assert.Equal(["off", "on"], m.log);

        // A screen that keeps the setting itself only shows it.
        m.sw.flipsItself = false;
        m.sw.onClick = () => m.log.Add("clicked");
        m.sw.GetComponent<Button>()!.Press();
        Assert.True(m.sw.isOn);
        m.sw.isOn = false;
        Assert.Same(UiSkin.SwitchOff, m.sw.image.sprite);
        Assert.Equal(["off", "on", "clicked"], m.log);
    }

    [Fact]
    public void TheCountdownNoticeCountsWholeSecondsDownThenHidesItself()
    {
        var (host, m) = Open();
        Assert.False(m.notice.gameObject.activeSelf);
        m.notice.Show();
        Assert.Equal("3", m.notice.count!.text);
        host.StepSeconds(1.05f);
        Assert.Equal("2", m.notice.count.text);
        host.StepSeconds(1f);
        Assert.Equal("1", m.notice.count.text);
        Assert.Empty(m.log);
        host.StepSeconds(1f);
        Assert.False(m.notice.gameObject.activeSelf);
        Assert.Equal(["notice over"], m.log);

        // Cut short, it says nothing.
        m.notice.Show();
        host.StepSeconds(1f);
        m.notice.Cancel();
        host.StepSeconds(3f);
        Assert.Equal(["notice over"], m.log);
    }

    [Fact]
    public void TheLoadingLabelStaysForALoadThatHappensAndGoesForOneThatCannot()
    {
        var (host, m) = Open();
        var failed = new List<string>();
        host.Engine.SceneLoadFailed += failed.Add;
        Assert.False(m.loading.Load("NoSuchScene"));
        Assert.False(m.loading.gameObject.activeSelf);
        Assert.Equal(["NoSuchScene"], failed);

        // Shown by hand before a request that fails (as a screen's handler does), it goes too.
        m.loading.gameObject.SetActive(true);
        Assert.False(SceneManager.LoadScene("NoSuchScene"));
        Assert.False(m.loading.gameObject.activeSelf);
        // A missing scene is an error once, then a warning each time it is asked for again.
        Assert.Single(host.Log.Lines, l => l.level == Filibuster.Platform.Device.LogLevel.Error);

        // The screen still works.
        Tap(host, Key.Enter);
        Assert.Equal(["middle"], m.log);

        Assert.True(m.loading.Load("next"));
        Assert.True(m.loading.gameObject.activeSelf);
        host.Step();
        Assert.Equal("next", host.Engine.ActiveScene.name);
    }
}
