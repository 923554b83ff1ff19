/*
 * Builds the main menu and connects it to a FirstSceneManager, whose methods answer the buttons
 * and whose fields receive the objects it works with. The party choice, hall of fame, exit dialog
 * and locked notice are all built up front and left inactive, so opening one only means activating
 * it. Two small behaviours keep text current by polling: SignInState follows the PlayServices
 * sign-in, and LockedCountdown follows the manager's notice timer. The latter also swaps the logo
 * for the notice through its enable and disable hooks.
 */
using System.Numerics;
using Filibuster.Content.Interface;
using Filibuster.Frontend;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.Scenes.Kit;
using Filibuster.Services;
using Filibuster.State;
using static Filibuster.Scenes.ChoiceLayout;

namespace Filibuster.Scenes;

/// <summary>
/// "FirstScene", the main menu: the title over the campaign and one-vs-one buttons, settings, the hall of fame
/// (leaderboards and achievements) and about, exit; a candidate of each party stands either side. Its panels (party
/// choice, exit confirmation, hall of fame) open over it; the locked one-vs-one notice takes the title's place.
/// </summary>
public static class FirstScene
{
    public const string Name = SceneNames.FirstScene;

    /// <summary>The two candidates on show: one of each party, facing the middle.</summary>
    public const int LeftFighter = 0, RightFighter = 8;

    public static void Build()
    {
        MenuMusic.Add();
        var go = new GameObject("FirstSceneManager");
        var fm = go.AddComponent<FirstSceneManager>();
        var services = new GameObject("PlayServices").AddComponent<PlayServices>();
        // An empty title makes Stage skip its lettering, as the logo stands there instead. Esc and
        // pad B go to exitBtn, the same as the EXIT button.
        var screen = Stage("MenuCanvas", "", fm.exitBtn);
        var root = screen.Root;

        // Display hands its object back inactive, so both candidates have to be switched on here.
        Display(LeftFighter, go.transform, World(230, 910), 2.0f, faceRight: true).SetActive(true);
        Display(RightFighter, go.transform, World(1690, 910), 2.0f, faceRight: false).SetActive(true);

        var logo = UiKit.Picture(root, "Logo", UiSkin.Logo, UiKit.Middle, At(960, 235), UiSkin.LogoSize * 0.68f);
        var campaign = UiKit.TextButton(root, "CampaignButton", "CAMPAIGN", UiKit.Middle, At(960, 525), UiSkin.WideButtonSize, UiTone.Gold, fm.ArcadeBtn);
        fm.onevsonebutton = UiKit.TextButton(root, "OneVsOneButton", "ONE VS ONE", UiKit.Middle, At(960, 665), UiSkin.WideButtonSize, UiTone.Blue, fm.OneVsOneBTN);
        UiKit.TextButton(root, "SettingsButton", "SETTINGS", UiKit.Middle, At(560, 805), UiSkin.ButtonSize, UiTone.Paper, fm.SettingsBtn);
        fm.leaderbord = UiKit.TextButton(root, "HallOfFameButton", "HALL OF FAME", UiKit.Middle, At(960, 805), UiSkin.ButtonSize, UiTone.Paper, fm.openLeaderAchivPanel).gameObject;
        fm.leaderbord.SetActive(false);
        UiKit.TextButton(root, "AboutButton", "ABOUT", UiKit.Middle, At(1360, 805), UiSkin.ButtonSize, UiTone.Paper, fm.AboutUsBtn);
        UiKit.TextButton(root, "ExitButton", "EXIT", UiKit.Middle, At(960, 940), UiSkin.ButtonSize, UiTone.Red, fm.exitBtn);
        screen.Navigator.first = campaign;

        // The notice takes the title's place, leaving every button free: the campaign button cuts it short.
        var notice = UiKit.Picture(root, "LockedNotice", UiSkin.LockedNotice, UiKit.Middle, At(960, 235), UiSkin.LockedNoticeSize * 0.8f);
        // Just under the notice, above the campaign button.
        var count = UiKit.Label(notice.transform, "Countdown", "", 30, UiKit.Bottom, new Vector2(0, -22), new Vector2(600, 40), UiSkin.Paper, bold: true);
        count.outlineColor = UiSkin.Ink;
        count.outlineWidth = 4f;
        // Bind comes before the notice is hidden, so the countdown knows the logo by the time the
        // notice is first shown to the player.
        notice.gameObject.AddComponent<LockedCountdown>().Bind(fm, count, logo.gameObject);
        notice.gameObject.SetActive(false);
        fm.onevsonetext = notice.gameObject;
        fm.loadingText = Loading(root, new(960, 1030)).gameObject;

        fm.chooseParty = PartyPanel(root, fm);
        fm.leaderAchivPanel = HallOfFame(root, fm, services);
        // PartyPanel and HallOfFame deactivate their own panels before returning; this dialog is
        // deactivated here instead.
        fm.exitpanel = UiKit.YesNoDialog(root, "ExitPanel", "LEAVE THE GAME?", "Your campaign is saved.\nSee you at the next election.",
            "EXIT", UiTone.Red, fm.YesExitBtn, "STAY", UiTone.Paper, fm.NoExitBtn).gameObject;
        fm.exitpanel.SetActive(false);
    }

    /// <summary>
    /// Returns the panel inactive. The overlay's back action and the CLOSE button share
    /// closeChoosePartyPanel, so both ways out run the same code.
    /// </summary>
    static GameObject PartyPanel(Transform root, FirstSceneManager fm)
    {
        var size = new Vector2(1380, 620);
        var scope = UiKit.Overlay(root, "ChooseParty", UiSkin.Ink.WithAlpha(0.6f), fm.closeChoosePartyPanel);
        // The offsets of the box's children count from their anchor on the box with y up, so the
        // banners sit 325 either side of its middle and CLOSE 200 below it.
        var box = UiKit.Picture(scope.transform, "PartyBox", UiSkin.Dialog(size.X, size.Y), UiKit.Middle, Vector2.Zero, size, catchesPointer: true);
        UiKit.Label(box.transform, "PartyTitle", "CHOOSE YOUR PARTY", 54, UiKit.Top, new Vector2(0, -56), new Vector2(size.X - 80, 70), UiSkin.Paper, bold: true);
        UiKit.Label(box.transform, "PartyText", "Seven races against the other candidates of your party's primary.", 34, UiKit.Middle, new Vector2(0, 150),
            new Vector2(size.X - 120, 60), UiSkin.InkSoft);
        var bannerSize = UiSkin.PartyBannerSize * 0.68f;
        // The lambda is there to pass the party's value; ChooseCampaignFighterScene compares
        // FightRequest.Party with this same constant.
        var dem = UiKit.PictureButton(box.transform, "DemocraticButton", UiSkin.PartyBanner(UiParty.Democratic), UiKit.Middle, new Vector2(-325, 10), bannerSize,
            () => fm.chosenParty(Values.Democratic));
        UiKit.PictureButton(box.transform, "RepublicanButton", UiSkin.PartyBanner(UiParty.Republican), UiKit.Middle, new Vector2(325, 10), bannerSize,
            () => fm.chosenParty(Values.Republican));
        UiKit.TextButton(box.transform, "PartyClose", "CLOSE", UiKit.Middle, new Vector2(0, -200), UiSkin.ButtonSize, UiTone.Paper, fm.closeChoosePartyPanel);
        scope.first = dem;
        scope.gameObject.SetActive(false);
        return scope.gameObject;
    }

    /// <summary>
    /// Builds the panel inactive and leaves everything that depends on the sign-in to a SignInState
    /// on the panel's object. The boards' buttons call the services instance that Build made, so
    /// that has to be created first.
    /// </summary>
    static GameObject HallOfFame(Transform root, FirstSceneManager fm, PlayServices services)
    {
        var size = new Vector2(1000, 600);
        var scope = UiKit.Overlay(root, "LeaderAchivPanel", UiSkin.Ink.WithAlpha(0.6f), fm.closeLeaderAchivPanel);
        var box = UiKit.Picture(scope.transform, "HallBox", UiSkin.Dialog(size.X, size.Y), UiKit.Middle, Vector2.Zero, size, catchesPointer: true);
        UiKit.Label(box.transform, "HallTitle", "HALL OF FAME", 54, UiKit.Top, new Vector2(0, -56), new Vector2(size.X - 80, 70), UiSkin.Paper, bold: true);
        var boards = UiKit.TextButton(box.transform, "LeaderboardsButton", "LEADERBOARDS", UiKit.Middle, new Vector2(0, 110), UiSkin.WideButtonSize, UiTone.Gold, services.showleaderboard);
        var medals = UiKit.TextButton(box.transform, "AchievementsButton", "ACHIEVEMENTS", UiKit.Middle, new Vector2(0, -30), UiSkin.WideButtonSize, UiTone.Blue, services.showAchievements);
        // Empty until SignInState's first Update writes the hint that fits the player's state.
        var hint = UiKit.Label(box.transform, "HallText", "", 30, UiKit.Middle, new Vector2(0, -122), new Vector2(size.X - 100, 50), UiSkin.InkSoft);
        var row = UIFactory.Element("HallButtons", box.transform, UiKit.Middle, new Vector2(0, -210), new Vector2(size.X - 100, UiSkin.ButtonSize.Y));
        // Both buttons are given a zero position, as the row arranges them.
        row.gameObject.AddComponent<ButtonRow>();
        var signIn = UiKit.TextButton(row.transform, "SignInButton", "SIGN IN", UiKit.Middle, Vector2.Zero, UiSkin.ButtonSize, UiTone.Gold, PlayServices.OfferSignIn);
        UiKit.TextButton(row.transform, "HallClose", "CLOSE", UiKit.Middle, Vector2.Zero, UiSkin.ButtonSize, UiTone.Paper, fm.closeLeaderAchivPanel);
        var state = scope.gameObject.AddComponent<SignInState>();
        // Only these two buttons are tied to the sign-in; CLOSE stays usable in either state. A
        // new button that needs an account belongs in this array.
        state.needsSignIn = [boards, medals];
        state.signIn = signIn.gameObject;
        state.hint = hint;
        scope.first = signIn;
        scope.gameObject.SetActive(false);
        return scope.gameObject;
    }
}

/// <summary>
/// The hall of fame as the player's sign-in stands: signed out, the two boards' buttons rest (the service shows them
/// only to a signed-in player) and a sign-in button is offered; signed in, the buttons work and it goes.
/// </summary>
public sealed class SignInState : Behaviour
{
    public const string SignedOutHint = "Sign in to keep your best times and your medals.";
    public const string SignedInHint = "The best campaign times and the medals won.";

    public Button[] needsSignIn = [];
    public GameObject? signIn;
    public Text? hint;
    /// <summary>
    /// Null means nothing has been applied yet. It equals neither true nor false, so the first
    /// Update sets the buttons and the hint whatever the state is.
    /// </summary>
    bool? shown;

    protected override void Update()
    {
        var signedIn = PlayServices.IsSignedIn;
        // IsSignedIn is read on each Update, so a change made while the panel is open is picked
        // up, but the controls are touched only when the value differs.
        if (shown == signedIn) return;
        shown = signedIn;
        foreach (var b in needsSignIn) b.interactable = signedIn;
        signIn?.SetActive(!signedIn);
        if (hint != null) hint.text = signedIn ? SignedInHint : SignedOutHint;
    }
}

/// <summary>The locked notice's seconds left, from the menu's own countdown; the title steps aside while it shows.</summary>
public sealed class LockedCountdown : Behaviour
{
    const string Before = "Closes in ", After = " s";

    FirstSceneManager? menu;
    Text? label;
    GameObject? title;
    /// <summary>
    /// Room for the 10 characters before the number, up to 8 for the number and 2 after it. The
    /// buffer is reused so that an update builds no new string here.
    /// </summary>
    readonly char[] chars = new char[Before.Length + 8 + After.Length];
    /// <summary>
    /// The number is never below 1, so -1 makes the first Update write the label.
    /// </summary>
    int shown = -1;

    public void Bind(FirstSceneManager m, Text count, GameObject logo)
    {
        menu = m;
        label = count;
        title = logo;
    }

    /// <summary>
    /// Showing the notice hides the title and hiding it brings the title back, whatever caused the
    /// change. The check covers a title that is not bound yet or no longer exists.
    /// </summary>
    protected override void OnEnable() { if (GameObject.IsAlive(title)) title!.SetActive(false); }
    protected override void OnDisable() { if (GameObject.IsAlive(title)) title!.SetActive(true); }

    protected override void Update()
    {
        if (menu == null || label == null) return;
        // Rounding up shows a started second as a whole one: with 2.8 s left it reads 3. Max holds
        // it at 1 once the time has run out, so 0 or a negative number is not shown.
        var left = Math.Max(1, (int)MathF.Ceiling(menu.NoticeLength - menu.NoticeElapsed));
        // Update runs far more often than the number changes, so the text is laid out again only
        // for a new whole second.
        if (left == shown) return;
        shown = left;
        Before.CopyTo(chars);
        // Writes the digits straight after the prefix and returns their count in n. If they do not
        // fit, the label keeps its previous text.
        if (!left.TryFormat(chars.AsSpan(Before.Length), out var n, provider: System.Globalization.CultureInfo.InvariantCulture)) return;
        After.CopyTo(chars.AsSpan(Before.Length + n));
        // Only the filled part is passed on. For 10 that is 14 characters and for 9 it is 13, so
        // the leftover last character of the longer text is not shown.
        label.SetText(chars.AsSpan(0, Before.Length + n + After.Length));
    }
}
