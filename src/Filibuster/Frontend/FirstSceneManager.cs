using Filibuster.Modes;
using Filibuster.Platform.Core;
using Filibuster.Platform.UI;
using Filibuster.State;

namespace Filibuster.Frontend;

/// <summary>
/// The main menu: into the campaign (the ladder while one is under way, the party choice otherwise), into the
/// one-vs-one mode once a campaign has been completed (else a notice for five seconds), into a two-player versus fight
/// (always open), settings, about, the leaderboard and achievements panel and the exit confirmation. It keeps nothing
/// between visits.
/// </summary>
public sealed class FirstSceneManager : Behaviour
{
    public GameObject? exitpanel;
    public Button? onevsonebutton;
    public GameObject? onevsonetext;
    public GameObject? leaderAchivPanel;
    public GameObject? chooseParty;
    bool onevsoneenabletext;
    readonly float textenabletime = 5.0f;
    float starttextenable;
    public GameObject? leaderbord;
    public GameObject? loadingText;
    bool arcadeChosenBool;

    /// <summary>True while the locked one-vs-one notice shows and counts down.</summary>
    public bool NoticeRunning => onevsoneenabletext;
    /// <summary>Seconds the current notice has been up.</summary>
    public float NoticeElapsed => starttextenable;
    public float NoticeLength => textenabletime;
    /// <summary>A campaign was under way when the menu opened.</summary>
    public bool CampaignUnderWay => arcadeChosenBool;

    protected override void Start()
    {
        ChoiceData.Show(loadingText, false);
        ChoiceData.Show(leaderbord, true);
        onevsoneenabletext = false;
        arcadeChosenBool = Campaign.ArcadeChosen;
        // The ladder sends the player back here when the saved party is not one it can build: choose again at once.
        if (CampaignRecords.PartyChoiceAsked)
        {
            CampaignRecords.PartyChoiceAsked = false;
            ChoiceData.Show(chooseParty, true);
        }
    }

    protected override void Update()
    {
        if (!onevsoneenabletext) return;
        ChoiceData.Show(onevsonetext, true);
        starttextenable += Time.deltaTime;
        if (starttextenable >= textenabletime)
        {
            onevsoneenabletext = false;
            starttextenable = 0f;
            ChoiceData.Show(onevsonetext, false);
            if (onevsonebutton != null) onevsonebutton.interactable = true;
        }
    }

    public void ArcadeBtn()
    {
        if (onevsoneenabletext)
        {
            // Cut short: the one-vs-one button stays locked for the rest of this visit.
            onevsoneenabletext = false;
            ChoiceData.Show(onevsonetext, false);
        }
        if (!arcadeChosenBool)
        {
            ChoiceData.Show(chooseParty, true);
            return;
        }
        FightRequest.Mode = Values.Arcade;
        SceneManager.LoadScene(SceneNames.ArcadeScene);
        Campaign.FromIntroScreen = false;
        ChoiceData.Show(loadingText, true);
    }

    public void chosenParty(string party)
    {
        FightRequest.Mode = Values.Arcade;
        Campaign.FromIntroScreen = false;
        FightRequest.Party = party;
        SceneManager.LoadScene(SceneNames.ChooseCampaignFighter);
    }

    public void closeChoosePartyPanel() => ChoiceData.Show(chooseParty, false);

    public void OneVsOneBTN()
    {
        if (Campaign.OneVsOneOpen)
        {
            FightRequest.Mode = Values.Normal;
            Versus.Set(false);
            SceneManager.LoadScene(SceneNames.ChooseACharacter);
            return;
        }
        if (onevsonebutton != null) onevsonebutton.interactable = false;
        onevsoneenabletext = true;
    }

    /// <summary>Two players at one desktop: the one-vs-one screens and fight, open from the start.</summary>
    public void VersusBtn()
    {
        FightRequest.Mode = Values.Normal;
        Versus.Set(true);
        SceneManager.LoadScene(SceneNames.ChooseACharacter);
        ChoiceData.Show(loadingText, true);
    }

    /// <summary>The menu has no records screen; the handler is kept for the layouts that bind it.</summary>
    public void RecordsBtn() { }

    public void exitBtn()
    {
        if (leaderAchivPanel != null && leaderAchivPanel.activeSelf) leaderAchivPanel.SetActive(false);
        ChoiceData.Show(exitpanel, true);
    }

    public void YesExitBtn() => Engine.Require().Devices.Quit.Quit();

    public void NoExitBtn() => ChoiceData.Show(exitpanel, false);

    public void AboutUsBtn() => SceneManager.LoadScene(SceneNames.AboutUs);

    public void SettingsBtn() => SceneManager.LoadScene(SceneNames.Settings);

    public void openLeaderAchivPanel()
    {
        ChoiceData.Show(exitpanel, false);
        ChoiceData.Show(leaderAchivPanel, true);
    }

    public void closeLeaderAchivPanel() => ChoiceData.Show(leaderAchivPanel, false);
}
