/*
 * Draws the service's sign-in, leaderboard and achievement screens and its unlock notice. The
 * three screens go through OpenScreen, which closes the previous one, makes a new root canvas and
 * records it as the open root kept with the current engine; IsOpen, Current and Close work from
 * that record. The sign-in panel reports through a callback that runs once, whether the player
 * submits, declines or the panel is destroyed. The notice stands apart: a lasting canvas with a
 * queue, which its own Update shows one entry at a time.
 */
using System.Globalization;
using System.Numerics;
using Filibuster.Content.Interface;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.Services;
using Filibuster.Platform.UI;
using Filibuster.Scenes.Kit;

namespace Filibuster.Services;

/// <summary>
/// The game service's own screens, drawn over whatever scene is up with the screen kit: the name panel of the
/// sign-in, the two leaderboards side by side, the 24 achievements, and a short notice when one unlocks. One screen
/// is open at a time; each holds the menu focus while shown and closes with its back button, Esc or the pad's east
/// button. A screen belongs to the scene it opened over and goes with it; the notice outlives scene changes.
/// </summary>
public sealed class GameServiceScreens : IGameServiceScreens
{
    /// <summary>Over every screen's own canvas; the notice over that.</summary>
    public const int SortingOrder = 900, NoticeSortingOrder = 950;

    /// <summary>
    /// These become the names of the root objects. The notice's is also the key by which a later
    /// unlock finds the existing one, so nothing else at hand should carry it.
    /// </summary>
    public const string SignInName = "ServiceSignIn", LeaderboardsName = "ServiceLeaderboards", AchievementsName = "ServiceAchievements", NoticeName = "ServiceNotice";

    /// <summary>What the name field holds when the panel opens: a pad player can take it as it is.</summary>
    public const string SuggestedName = "Player";

    public const string SignInHint = "Up to 16 letters, digits or signs. You can sign in later from the menu.";
    public const string EmptyNameHint = "Type a name first: letters, digits or signs.";
    public const string EmptyBoard = "No campaign finished yet.";

    // The engine's own: engines on other threads (tests, simulations) each have their screens.
    sealed class Shown { public GameObject? screen; }

    /// <summary>
    /// Without a current engine reading gives null and writing does nothing, so the static members
    /// can be called when no engine is running.
    /// </summary>
    static GameObject? OpenRoot
    {
        get => Engine.Current?.Get<Shown>().screen;
        set { if (Engine.Current is { } engine) engine.Get<Shown>().screen = value; }
    }

    /// <summary>True while one of the service's screens is shown (the notice aside).</summary>
    public static bool IsOpen => GameObject.IsAlive(OpenRoot) && OpenRoot!.activeInHierarchy;

    /// <summary>The screen that is shown, or null.</summary>
    public static GameObject? Current => IsOpen ? OpenRoot : null;

    /// <summary>Closes the shown screen, as its back button does (a sign-in panel answers "not now").</summary>
    public static void Close()
    {
        // The root may have gone with its scene while the reference stayed behind; dropping it
        // here keeps a dead object from being closed again.
        if (!GameObject.IsAlive(OpenRoot)) { OpenRoot = null; return; }
        // A sign-in panel has to close through NotNow so that its waiting caller gets an answer;
        // the list screens have nobody waiting and are simply destroyed.
        if (OpenRoot!.GetComponent<SignInPanel>() is { } panel) panel.NotNow();
        else GameObject.Destroy(OpenRoot);
        OpenRoot = null;
    }

    // ---------------------------------------------------------------- sign-in

    public void AskName(Action<string?> answer)
    {
        // Opening comes first and closes any earlier screen. If that was another sign-in panel,
        // its caller gets null before this one is set up.
        var root = OpenScreen(SignInName);
        var panel = root.gameObject.AddComponent<SignInPanel>();
        panel.answer = answer;
        var scope = UiKit.Overlay(root, "SignInShade", UiSkin.Ink.WithAlpha(0.62f), panel.NotNow);

        var size = new Vector2(1080, 640);
        var box = UiKit.Picture(scope.transform, "SignInBox", UiSkin.Dialog(size.X, size.Y), UiKit.Middle, Vector2.Zero, size, catchesPointer: true);
        UiKit.Label(box.transform, "SignInTitle", "SIGN IN", 54, UiKit.Top, new Vector2(0, -56), new Vector2(size.X - 80, 70), UiSkin.Paper, bold: true);
        UiKit.Label(box.transform, "SignInText", "Choose the name your campaign times and achievements are kept under.", 38,
            UiKit.Top, new Vector2(0, -178), new Vector2(size.X - 160, 110), UiSkin.Ink);

        var fieldSize = new Vector2(720, 112);
        var fieldBox = UiKit.Picture(box.transform, "NameBox", UiSkin.NameFieldBox(fieldSize.X, fieldSize.Y), UiKit.Middle, new Vector2(0, 6), fieldSize);
        // 44 keeps sixteen of the widest letters inside the box.
        var text = UiKit.Label(fieldBox.transform, "NameText", "", 44, UiKit.Middle, new Vector2(0, 2), fieldSize - new Vector2(70, 24),
            UiSkin.Ink, bold: true, align: TextAnchor.MiddleLeft);
        var field = fieldBox.gameObject.AddComponent<NameField>();
        field.label = text;
        field.typedColor = UiSkin.Ink;
        field.suggestedColor = UiSkin.InkSoft.WithAlpha(0.55f);
        // Put in as a suggestion, which the field shows in the fainter colour set just above.
        field.SetValue(SuggestedName, suggestion: true);

        var hint = UiKit.Label(box.transform, "SignInHint", SignInHint, 28, UiKit.Middle, new Vector2(0, -88), new Vector2(size.X - 160, 60), UiSkin.InkSoft);
        // Any edit brings the normal hint back, and so clears the red message that an empty
        // submission leaves.
        field.onChanged = _ => panel.ShowHint(SignInHint, UiSkin.InkSoft);
        panel.field = field;
        panel.hint = hint;

        var ok = UiKit.TextButton(box.transform, "SignInOk", "SIGN IN", UiKit.Middle, new Vector2(-220, -216), UiSkin.ButtonSize, UiTone.Gold, panel.Submit);
        UiKit.TextButton(box.transform, "SignInLater", "NOT NOW", UiKit.Middle, new Vector2(220, -216), UiSkin.ButtonSize, UiTone.Paper, panel.NotNow);
        // Focus starts on SIGN IN and not on the field, so one press of the confirm button accepts
        // the suggested name.
        scope.first = ok;
    }

    /// <summary>The name panel's answer: given once, as a name or "not now", also when the panel goes with its scene.</summary>
    internal sealed class SignInPanel : Behaviour
    {
        /// <summary>
        /// Doubles as the "still open" mark: it is set to null when the answer is given, and later
        /// calls then do nothing.
        /// </summary>
        public Action<string?>? answer;
        public NameField? field;
        public Text? hint;

        public void Submit()
        {
            // Clean gives null for a name that cannot be used, an absent field included. The panel
            // then stays open with a red hint and the caller goes on waiting.
            var name = PlayerName.Clean(field?.value);
            if (name == null) { ShowHint(EmptyNameHint, UiSkin.RedDeep); return; }
            Answer(name, close: true);
        }

        public void NotNow() => Answer(null, close: true);

        public void ShowHint(string text, Rgba color)
        {
            // The panel exists before its hint label does, so an early call is ignored.
            if (hint == null) return;
            hint.text = text;
            hint.color = color;
        }

        void Answer(string? name, bool close)
        {
            // The order matters. The callback is taken out first, because destroying the object
            // leads back here through OnDestroy and must find nothing left to answer. The open
            // root is cleared before the callback runs, so the caller no longer sees this screen
            // as open; it is left alone if another screen has taken its place.
            if (answer is not { } a) return;
            answer = null;
            if (OpenRoot == gameObject) OpenRoot = null;
            if (close) Destroy(gameObject);
            a(name);
        }

        /// <summary>
        /// Covers a panel that disappears with its scene: the caller still hears "not now". The
        /// object is already being destroyed, so it is not destroyed again.
        /// </summary>
        protected override void OnDestroy() => Answer(null, close: false);
    }

    // ---------------------------------------------------------------- leaderboards

    public void ShowLeaderboards(string player, IReadOnlyList<LeaderboardView> boards)
    {
        var root = OpenScreen(LeaderboardsName);
        var size = new Vector2(1780, 980);
        var (box, _) = Frame(root, "Leaderboards", "LEADERBOARDS", $"Signed in as {player}", size);

        var columnWidth = 820f;
        // There is room for two columns, so further boards are ignored. The party follows from the
        // position in the list and not from the board itself: the first is drawn as Democratic,
        // the second as Republican.
        for (var i = 0; i < boards.Count && i < 2; i++)
        {
            var party = i == 0 ? UiParty.Democratic : UiParty.Republican;
            // The centres are at -430 and 430. Columns 820 wide then leave a gap of 40 in the
            // middle and 50 on each side of the 1780 wide box.
            var x = (i == 0 ? -1 : 1) * (columnWidth / 2 + 20);
            Board(box.transform, boards[i], party, new Vector2(x, 0), columnWidth);
        }
    }

    static void Board(Transform parent, LeaderboardView view, UiParty party, Vector2 centre, float width)
    {
        // Goes into the names of the objects, which keeps the two columns' children apart under
        // their common parent.
        var id = party == UiParty.Democratic ? "Blue" : "Red";
        var colour = UiSkin.PartyColor(party);
        var top = 322f;
        UiKit.Picture(parent, $"Board{id}Emblem", UiSkin.PartyEmblem(party), UiKit.Middle, centre + new Vector2(-width / 2 + 56, top), new Vector2(96, 96));
        UiKit.Label(parent, $"Board{id}Title", view.Board.Title.ToUpperInvariant(), 44, UiKit.Middle, centre + new Vector2(60, top + 18), new Vector2(width - 140, 56),
            colour.Shade(-0.25f), bold: true, align: TextAnchor.MiddleLeft);
        UiKit.Label(parent, $"Board{id}Text", view.Board.Description, 28, UiKit.Middle, centre + new Vector2(60, top - 26), new Vector2(width - 140, 40),
            UiSkin.InkSoft, align: TextAnchor.MiddleLeft);

        const float rowHeight = 52f, gap = 6f;
        // The upper edge of the first row, 322 - 86 = 236 above the middle.
        var y0 = top - 86f;
        if (view.Scores.Count == 0)
        {
            UiKit.Picture(parent, $"Board{id}Empty", UiSkin.ScoreRow(width, 120, party, best: false), UiKit.Middle, centre + new Vector2(0, y0 - 90), new Vector2(width, 120));
            UiKit.Label(parent, $"Board{id}EmptyText", EmptyBoard, 36, UiKit.Middle, centre + new Vector2(0, y0 - 90), new Vector2(width - 40, 60), UiSkin.InkSoft);
            return;
        }
        // Rows appear in the order given, and the first is drawn as the best, so the list must
        // arrive sorted. Each row takes 58: the first is centred on 210 and a tenth on -312.
        // Nothing here limits the number, so a longer list would run on down towards the BACK
        // button.
        for (var r = 0; r < view.Scores.Count; r++)
        {
            var s = view.Scores[r];
            var at = centre + new Vector2(0, y0 - r * (rowHeight + gap) - rowHeight / 2);
            var row = UiKit.Picture(parent, $"Board{id}Row{r + 1}", UiSkin.ScoreRow(width, rowHeight, party, best: r == 0), UiKit.Middle, at, new Vector2(width, rowHeight)).transform;
            var ink = r == 0 ? UiSkin.Ink : UiSkin.InkSoft;
            UiKit.Label(row, "Rank", (r + 1).ToString(CultureInfo.InvariantCulture), 32, UiKit.Left, new Vector2(46, 0), new Vector2(70, 50), ink, bold: true);
            // The name box starts at 100 and is 305 wide, hence the centre of 252. Long names get
            // a smaller font: 13 characters still fit at 32, while 16 come down to 305 / (16 *
            // 0.7), about 27.
            UiKit.Label(row, "Name", s.Name, NameSize(s.Name, 305, 32), UiKit.Left, new Vector2(100 + 152, 0), new Vector2(305, 50), ink, bold: r == 0, align: TextAnchor.MiddleLeft);
            UiKit.Label(row, "Time", ScoreTime(s.Score), 32, UiKit.Right, new Vector2(-300, 0), new Vector2(220, 50), ink, bold: true, align: TextAnchor.MiddleRight);
            UiKit.Label(row, "Date", DateText(s.Date), 26, UiKit.Right, new Vector2(-114, 0), new Vector2(180, 50), UiSkin.InkSoft, align: TextAnchor.MiddleRight);
        }
    }

    /// <summary>A font size at which a name of that many characters fits the width (0.7 of the size is a wide average letter).</summary>
    static float NameSize(string name, float width, float size) => MathF.Min(size, width / (MathF.Max(1, name.Length) * 0.7f));

    /// <summary>A score (a campaign total in milliseconds) as the ladder shows times, to the millisecond.</summary>
    public static string ScoreTime(long ms)
    {
        // Negative values count as zero. Each part is a whole-number division with the larger
        // units taken off: 7_445_678 gives 2 hours, 124 % 60 = 4 minutes, 5 seconds and 678, shown
        // as 02:04:05.678. Hours are not wrapped, so a hundred or more simply take a third digit.
        if (ms < 0) ms = 0;
        var hours = ms / 3_600_000;
        var minutes = ms / 60_000 % 60;
        var seconds = ms / 1000 % 60;
        return string.Create(CultureInfo.InvariantCulture, $"{hours:00}:{minutes:00}:{seconds:00}.{ms % 1000:000}");
    }

    /// <summary>
    /// The invariant culture keeps the month names in English, like the rest of the screens,
    /// whatever the system's language.
    /// </summary>
    public static string DateText(DateTime date) => date.ToString("d MMM yyyy", CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- achievements

    public void ShowAchievements(string player, IReadOnlyList<AchievementView> achievements)
    {
        var unlocked = achievements.Count(a => a.Unlocked != null);
        var root = OpenScreen(AchievementsName);
        var size = new Vector2(1820, 1010);
        var (box, _) = Frame(root, "Achievements", "ACHIEVEMENTS", $"{unlocked} of {achievements.Count} unlocked  ·  {player}", size);

        const int columns = 4;
        var tile = new Vector2(424, 104);
        var gap = new Vector2(14, 10);
        // 4 * 424 + 3 * 14 = 1738, which leaves 41 on each side of the 1820 wide box.
        var gridWidth = columns * tile.X + (columns - 1) * gap.X;
        var top = 362f;
        for (var i = 0; i < achievements.Count; i++)
        {
            var a = achievements[i];
            var on = a.Unlocked != null;
            // Fills row by row, the remainder giving the column and the whole division the row.
            // Entry 5 is in column 1 of row 1, at x = -869 + 212 + 438 = -219 and y = 362 - 52 -
            // 114 = 196. With 24 entries there are six rows, the last reaching down to -312.
            var at = new Vector2(-gridWidth / 2 + tile.X / 2 + i % columns * (tile.X + gap.X), top - tile.Y / 2 - i / columns * (tile.Y + gap.Y));
            var t = UiKit.Picture(box.transform, $"Achievement{i + 1}", UiSkin.AchievementTile(tile.X, tile.Y, on), UiKit.Middle, at, tile).transform;
            UiKit.Picture(t, "Icon", on ? UiSkin.AchievementMedal : UiSkin.AchievementLock, UiKit.Left, new Vector2(52, 2), new Vector2(78, 78));
            var textX = 96f;
            // 424 - 96 - 14 = 314. The labels are placed by their centre, hence the half width
            // added to textX below.
            var textW = tile.X - textX - 14;
            UiKit.Label(t, "Title", a.Achievement.Title, 27, UiKit.TopLeft, new Vector2(textX + textW / 2, -22), new Vector2(textW, 34),
                on ? UiSkin.Ink : UiSkin.Ink.WithAlpha(0.6f), bold: true, align: TextAnchor.MiddleLeft);
            UiKit.Label(t, "Text", a.Achievement.Description, 21, UiKit.Left, new Vector2(textX + textW / 2, -2), new Vector2(textW, 30),
                UiSkin.InkSoft.WithAlpha(on ? 1f : 0.7f), align: TextAnchor.MiddleLeft);
            UiKit.Label(t, "When", on ? $"Unlocked {DateText(a.Unlocked!.Value)}" : "Locked", 20, UiKit.BottomLeft, new Vector2(textX + textW / 2, 20), new Vector2(textW, 28),
                on ? UiSkin.GoldDeep.Shade(-0.2f) : UiSkin.Grey.Shade(-0.2f), bold: on, align: TextAnchor.MiddleLeft);
        }
    }

    // ---------------------------------------------------------------- the notice

    public void Unlocked(AchievementView achievement)
    {
        // Reuses the notice if there is one, so unlocks that come close together wait in one queue
        // instead of covering each other.
        var notice = GameObject.Find(NoticeName)?.GetComponent<UnlockNotice>();
        if (notice == null)
        {
            var canvas = UIFactory.Canvas(NoticeName, NoticeSortingOrder);
            // The notice must outlive the scene it was made in, or an unlock just before a scene
            // change would vanish with its queue.
            GameObject.DontDestroyOnLoad(canvas.gameObject);
            notice = canvas.gameObject.AddComponent<UnlockNotice>();
            notice.Build(canvas.transform);
        }
        notice.Add(achievement);
    }

    /// <summary>"Achievement unlocked" at the top of the screen, one after another, each for a few seconds; takes no input.</summary>
    internal sealed class UnlockNotice : Behaviour
    {
        /// <summary>
        /// Seconds covers the whole showing, both slides included: 0.25 in, 3 at rest and 0.25 out.
        /// </summary>
        public const float Seconds = 3.5f, Slide = 0.25f;
        static readonly Vector2 size = new(920, 170);

        readonly Queue<AchievementView> waiting = new();
        RectTransform? card;
        Text? title, text;
        /// <summary>
        /// Seconds since the current card appeared; a negative value means that no card is up and
        /// the next may be taken.
        /// </summary>
        float shown = -1f;

        public void Build(Transform canvas)
        {
            var img = UiKit.Picture(canvas, "NoticeCard", UiSkin.DarkPanel(size.X, size.Y), UiKit.Top, new Vector2(0, size.Y), size);
            card = img.rectTransform;
            UiKit.Picture(card.transform, "NoticeMedal", UiSkin.AchievementMedal, UiKit.Left, new Vector2(96, 0), new Vector2(104, 104));
            UiKit.Label(card.transform, "NoticeHead", "ACHIEVEMENT UNLOCKED", 26, UiKit.Left, new Vector2(170 + 340, 42), new Vector2(680, 36), UiSkin.Gold, bold: true, align: TextAnchor.MiddleLeft);
            title = UiKit.Label(card.transform, "NoticeTitle", "", 44, UiKit.Left, new Vector2(170 + 340, 2), new Vector2(680, 54), UiSkin.Paper, bold: true, align: TextAnchor.MiddleLeft);
            text = UiKit.Label(card.transform, "NoticeText", "", 26, UiKit.Left, new Vector2(170 + 340, -40), new Vector2(680, 34), UiSkin.Paper.WithAlpha(0.85f), align: TextAnchor.MiddleLeft);
            // Only the card is hidden. The canvas that carries this component stays active, so
            // Update goes on looking at the queue.
            card.gameObject.SetActive(false);
        }

        /// <summary>
        /// Only queues; the card changes in Update, so an unlock never cuts short the one being
        /// shown.
        /// </summary>
        public void Add(AchievementView a) => waiting.Enqueue(a);

        /// <summary>
        /// The achievement on the card now, or null between two cards and while the queue is empty.
        /// </summary>
        public AchievementView? Showing { get; private set; }

        protected override void Update()
        {
            // Nothing can be shown until Build has made the card; entries added before that stay
            // in the queue.
            if (card == null) return;
            if (shown < 0f)
            {
                if (!waiting.TryDequeue(out var next)) return;
                Showing = next;
                title!.text = next.Achievement.Title;
                text!.text = next.Achievement.Description;
                card.gameObject.SetActive(true);
                shown = 0f;
            }
            shown += Time.deltaTime;
            // Slides down from above the screen's edge, waits, slides back.
            var inAmount = Math.Clamp(MathF.Min(shown, Seconds - shown) / Slide, 0f, 1f);
            // Fast at first and slowing towards the resting place: halfway through the slide in,
            // 0.5 becomes 1 - 0.25 = 0.75. On the way out the same curve runs backwards.
            var eased = 1f - (1f - inAmount) * (1f - inAmount);
            // At 0 the card's centre is 85 above the top edge, just out of sight for a height of
            // 170; at 1 it is at 85 - 200 = -115, which leaves 30 between the edge and the card.
            card.anchoredPosition = new Vector2(0, size.Y * 0.5f - eased * (size.Y + 30f));
            // Goes back to idle; the next queued entry is taken in the following Update, not in
            // this one.
            if (shown >= Seconds)
            {
                shown = -1f;
                Showing = null;
                card.gameObject.SetActive(false);
            }
        }
    }

    // ---------------------------------------------------------------- shared

    /// <summary>A fresh screen root over the scene (closing the one shown before); it brings its own menu focus where the scene has none.</summary>
    static Transform OpenScreen(string name)
    {
        // Comes before the new root is made, so the old screen has given its answer and been
        // dropped from the record before the new one is stored.
        Close();
        GameObject go;
        // A scene with a working navigator needs just a canvas, while one without gets a full
        // screen that brings its own. Either way the root is recorded, which is what Close and
        // IsOpen rely on.
        if (SceneHasNavigator()) go = UIFactory.Canvas(name, SortingOrder).gameObject;
        else
        {
            var screen = UiKit.Screen(name, null, SortingOrder, wholeScreen: false);
            go = screen.Canvas.gameObject;
        }
        OpenRoot = go;
        return go.transform;
    }

    static bool SceneHasNavigator()
    {
        // Only active roots with an enabled navigator count. Destroyed ones are passed over
        // because the list can still hold them, for instance the screen that was closed a moment
        // ago.
        foreach (var root in Engine.Require().AllRoots())
            if (root.activeInHierarchy && !root.destroyed && root.GetComponent<ScreenNavigator>() is { isActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>The dialog of a list screen over a dimmed scene: its title, a line under the band, and BACK, which closes it.</summary>
    static (Image box, Button back) Frame(Transform root, string name, string title, string line, Vector2 size)
    {
        // The shade and the BACK button both lead to Close, so a list screen always leaves through
        // the code that clears the open root.
        var scope = UiKit.Overlay(root, name + "Shade", UiSkin.Ink.WithAlpha(0.62f), Close);
        var box = UiKit.Picture(scope.transform, name + "Box", UiSkin.Dialog(size.X, size.Y), UiKit.Middle, Vector2.Zero, size, catchesPointer: true);
        UiKit.Picture(box.transform, name + "Trophy", UiSkin.Trophy, UiKit.TopLeft, new Vector2(90, -50), new Vector2(84, 84));
        UiKit.Label(box.transform, name + "Title", title, 54, UiKit.Top, new Vector2(0, -56), new Vector2(size.X - 300, 70), UiSkin.Paper, bold: true);
        // The centre is 360 in from the right edge and the box 600 wide, so the right-aligned text
        // ends 60 from the dialog's edge.
        UiKit.Label(box.transform, name + "Line", line, 30, UiKit.TopRight, new Vector2(-60 - 300, -58), new Vector2(600, 50), UiSkin.Gold, bold: true,
            align: TextAnchor.MiddleRight);
        var back = UiKit.TextButton(box.transform, name + "Back", "BACK", UiKit.Bottom, new Vector2(0, 76), UiSkin.ButtonSize, UiTone.Paper, Close);
        // Focus starts on BACK, the one button these screens create, so a pad or keyboard player
        // can leave at once.
        scope.first = back;
        return (box, back);
    }
}
