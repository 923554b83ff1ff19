using System.Globalization;
using Filibuster.Fight;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.Services;
using Filibuster.State;

namespace Filibuster.Modes;

/// <summary>
/// The campaign ladder, "ArcadeScene": seven fights against the party's group, rebuilt from the saved fight times
/// each time the screen starts; Play opens the next fight. It also keeps the campaign's records: the total, the best
/// total and its leaderboard entry, the achievements of a won campaign, the completion panel and the reset.
/// </summary>
public sealed class ArcadeManager : Behaviour
{
    public const int FightCount = 7;

    // ------------------------------------------------------------------ the ladder (scene data unless said otherwise)
    public Button?[] buttons = new Button?[FightCount];
    /// <summary>Portraits by roster index, each named with its fighter's identifier.</summary>
    public Sprite?[] sprites = [];
    public GameObject?[] arrows = new GameObject?[FightCount];
    public Image? FighterChosen;
    public Image? presidential;
    public Sprite?[] presidentialImages = new Sprite?[2];
    public Text? totaltime;
    /// <summary>The next fight's key, or "Complete".</summary>
    public string fightnumber = "";
    /// <summary>The next opponent's identifier, as found when Play is pressed.</summary>
    public string fightoponent = "";
    public GameObject? playbtn, restartbtn, loadingText;
    public Image? firstScreen;
    public GameObject? secondScreen, thirdScreen;
    /// <summary>The overlay last opened ("FirstScreen", ...), or empty.</summary>
    public string activeScreen = "";
    public Sprite?[] democraticScreens = [], republicanScreens = [];
    public string party = "";
    public int chosenFighter;
    /// <summary>The ladder music.</summary>
    public AudioClip? normal;

    // ------------------------------------------------------------------ records, completion and reset
    public GameObject? resetPanel;
    public Image? completeCampaignPanel;
    public Sprite?[] finishCampaignSprites = new Sprite?[2];
    /// <summary>The music of a completed campaign.</summary>
    public AudioClip? win;

    // ------------------------------------------------------------------ our own additions to the screen
    /// <summary>The backdrop of the screen and its pictures per party (element 0 "Democratic", 1 otherwise).</summary>
    public Image? backdrop;
    public Sprite?[] backdrops = new Sprite?[2];
    /// <summary>The time beside each fight, shown once it is won.</summary>
    public Text?[] fightTimes = new Text?[FightCount];
    /// <summary>Each fight's split against the record campaign, shown after a completion.</summary>
    public Text?[] fightSplits = new Text?[FightCount];
    /// <summary>A line about the record under the total (the record, or the split of the whole campaign).</summary>
    public Text? recordLine;
    /// <summary>The completion panel's line with this campaign's total and the record.</summary>
    public Text? completeRecordLine;

    /// <summary>Portrait tints: fights won and the next one in full colour, the ones still ahead faded.</summary>
    public static readonly Rgba AheadTint = new(128, 134, 158, 255);
    public static readonly Rgba SplitAhead = new(255, 214, 110, 255), SplitBehind = new(255, 150, 140, 255), SplitEven = new(235, 235, 235, 255);

    /// <summary>True once the saved party was refused and the screen is on its way back to the menu.</summary>
    public bool partyRefused { get; private set; }

    AudioSource? audioSource;

    protected override void Awake()
    {
        loadingText?.SetActive(false);
        audioSource = GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        chosenFighter = FightRequest.CampaignFighter;
        party = FightRequest.Party;
        if (party is not (Values.Democratic or Values.Republican))
        {
            RefuseParty();
            return;
        }
        if (!(chosenFighter >= 0 && chosenFighter < sprites.Length))
        {
            Engine.Current?.Log.Warn($"saved \"{Keys.ArcadeFighterChoose}\" = {chosenFighter} is outside 0..{sprites.Length - 1}; using 0");
            chosenFighter = 0;
        }

        var side = party == Values.Democratic ? 0 : 1;
        if (presidential != null) presidential.sprite = Pick(presidentialImages, side);
        if (backdrop != null) backdrop.sprite = Pick(backdrops, side);
        BtnImageSetupUS(party);
        if (FighterChosen != null) FighterChosen.sprite = Pick(sprites, chosenFighter);
        var total = improvedButtonEnableOrDisable();
        totaltime?.SetText(formatTime(total));
        CheckCampaignProgress();
    }

    /// <summary>
    /// A party other than the two would lay the ladder out from below the roster: the player is sent back to the
    /// menu's party choice instead, with the campaign marked as not under way (its fight times are kept).
    /// </summary>
    void RefuseParty()
    {
        partyRefused = true;
        Engine.Current?.Log.Warn($"saved \"{Keys.Party}\" = \"{party}\" is not a party; back to the party choice");
        CampaignRecords.PartyChoiceAsked = true;
        Campaign.ArcadeChosen = false;
        SceneManager.LoadScene(SceneNames.FirstScene);
    }

    static Sprite? Pick(Sprite?[] pictures, int index) => index >= 0 && index < pictures.Length ? pictures[index] : null;

    // ------------------------------------------------------------------ the ladder

    /// <summary>Gives the seven ladder buttons their opponents' portraits: the party's group from its top, skipping the player.</summary>
    public void BtnImageSetupUS(string party)
    {
        int s;
        if (party == Values.Democratic) s = chosenFighter <= 15 ? 7 : 6;
        else if (party == Values.Republican) s = chosenFighter <= 15 ? 15 : 14;
        else
        {
            Engine.Current?.Log.Warn($"ladder: \"{party}\" is not a party; the ladder is not laid out");
            return;
        }
        for (var i = 0; i < FightCount; i++)
        {
            if (chosenFighter == s) s--;
            if (i < buttons.Length && buttons[i]?.image is { } img) img.sprite = Pick(sprites, s);
            s--;
        }
    }

    /// <summary>
    /// Marks the fights won in ladder order up to the first one not won, which gets the arrow and becomes the next
    /// fight; returns the time of the fights before it (all seven when the campaign is complete).
    /// </summary>
    public float improvedButtonEnableOrDisable()
    {
        var total = 0f;
        for (var i = 0; i < FightCount; i++)
        {
            var t = CampaignRecords.WonTime(i);
            if (t > 0f)
            {
                ShowMarker(i);
                ShowFightTime(i, t);
                total += t;
                continue;
            }
            Show(At(arrows, i), true);
            fightnumber = Keys.Fights[i];
            for (var j = i + 1; j < FightCount; j++) Tint(j, AheadTint);
            return total;
        }
        fightnumber = Values.Complete;
        return total;
    }

    void ShowMarker(int fight)
    {
        if (At(buttons, fight) is { } b && b.transform.childCount > 1) b.transform.GetChild(1).gameObject.SetActive(true);
    }

    void ShowFightTime(int fight, float seconds)
    {
        if (At(fightTimes, fight) is not { } label) return;
        label.SetText(formatTime(seconds));
        label.gameObject.SetActive(true);
    }

    void Tint(int fight, Rgba tint)
    {
        if (At(buttons, fight)?.image is { } img) img.color = tint;
    }

    static T? At<T>(T?[] array, int index) where T : class => index >= 0 && index < array.Length ? array[index] : null;

    static void Show(GameObject? go, bool shown) => go?.SetActive(shown);

    /// <summary>Sets up the rest of the screen: the completion, or Play with the music and the first visit's overlay.</summary>
    public void CheckCampaignProgress()
    {
        if (fightnumber == Values.Complete)
        {
            CampaignCompleted();
            return;
        }
        Show(playbtn, true);
        Show(restartbtn, false);
        if (SoundOn && !Campaign.FromIntroScreen) GameUtils.playSoundBackGround(normal, audioSource);
        if (fightnumber == Keys.FightOne && !Campaign.OverlaySeen(Keys.FirstScreen) && firstScreen != null)
        {
            firstScreen.sprite = Pick(party == Values.Democratic ? democraticScreens : republicanScreens, 0);
            firstScreen.gameObject.SetActive(true);
            activeScreen = Keys.FirstScreen;
        }
    }

    static bool SoundOn => Settings.SoundOn;

    /// <summary>Closes the introduction overlay last opened and remembers that it was seen.</summary>
    public void onClickedScreenButton()
    {
        if (string.IsNullOrEmpty(activeScreen)) return;
        Campaign.SetOverlaySeen(activeScreen, true);
        var overlay = activeScreen switch
        {
            Keys.FirstScreen => firstScreen?.gameObject,
            Keys.SecondScreen => secondScreen,
            Keys.ThirdScreen => thirdScreen,
            _ => null,
        };
        Show(overlay, false);
    }

    /// <summary>Play: hands the next fight and its opponent to the fight scene and opens it.</summary>
    public void improvedPlayArcadeButton()
    {
        if (partyRefused) return;
        FightRequest.FightNumber = fightnumber;
        Show(loadingText, true);
        if (fightnumber != Values.Complete)
        {
            var button = GameObject.Find(fightnumber);
            if (button?.GetComponent<Image>()?.sprite is { } picture) fightoponent = picture.name;
            else Engine.Current?.Log.Warn($"ladder: no button \"{fightnumber}\" with a portrait; the opponent stays \"{fightoponent}\"");
        }
        var opponent = Roster.IndexOf(fightoponent);
        if (opponent >= 0)
        {
            FightRequest.CampaignOpponent = opponent;
            Campaign.FromIntroScreen = false;
        }
        else Engine.Current?.Log.Warn($"ladder: \"{fightoponent}\" is not a fighter; \"{Keys.ArcadeOponent}\" is left as it was");
        SceneManager.LoadScene(SceneNames.GameScene);
    }

    public void MenuBtn() => SceneManager.LoadScene(SceneNames.FirstScene);

    // ------------------------------------------------------------------ times and records

    /// <summary>Seconds as hours, minutes and seconds, each at least two digits ("01:02:05"; hours are not cut).</summary>
    public static string formatTime(float time)
    {
        // Out-of-range floats convert to the nearest int (NaN to 0), so a damaged value still formats.
        var hours = (int)time / 3600;
        var rest = (int)(time % 3600.0);
        var minutes = rest / 60;
        var seconds = rest % 60;
        var c = CultureInfo.InvariantCulture;
        return $"{hours.ToString("00", c)}:{minutes.ToString("00", c)}:{seconds.ToString("00", c)}";
    }

    /// <summary>A split against the record: "+3.2 s", "-1:05.0" (the sign always shown, tenths of a second).</summary>
    public static string formatSplit(float seconds)
    {
        var tenths = (long)MathF.Round(MathF.Abs(seconds) * 10f);
        var sign = tenths == 0 ? "±" : seconds > 0 ? "+" : "-";
        var c = CultureInfo.InvariantCulture;
        var whole = tenths / 10;
        var frac = (tenths % 10).ToString(c);
        return whole >= 60
            ? $"{sign}{(whole / 60).ToString(c)}:{(whole % 60).ToString("00", c)}.{frac}"
            : $"{sign}{whole.ToString(c)}.{frac} s";
    }

    /// <summary>The campaign's total over all seven fight keys, in fight order; a fight not won counts 0.</summary>
    public static float TotalTime()
    {
        var total = 0f;
        for (var i = 0; i < FightCount; i++) total += CampaignRecords.WonTime(i);
        // Seven huge (damaged) times must not add up to an infinite record.
        return float.IsFinite(total) ? total : float.MaxValue;
    }

    /// <summary>The leaderboard score of a total: milliseconds, the fraction dropped.</summary>
    public static int ScoreOf(float total) => (int)(total * 1000.0);

    /// <summary>The seven fights are won: achievements, the best total and its leaderboard entry, the panel and the music.</summary>
    void CampaignCompleted()
    {
        PlayServices.unlockCampaignAchivement(party);
        if (FighterChosen?.sprite is { } me) PlayServices.unlockCharacterAchivement(me.name);

        var t = TotalTime();
        var stored = Campaign.BestScore;
        if (stored is null || t > stored.Value)
        {
            Campaign.BestScore = TotalTime();
            CampaignRecords.KeepBestFights();
            var id = party == Values.Democratic
                ? GameServiceIds.leaderboard_leaderboard_for_parliament_campaign
                : GameServiceIds.leaderboard_leaderboard_for_presidential_campaign;
            PlayServices.putscore(id, ScoreOf(TotalTime()));
        }
        ShowSplits();

        var side = party == Values.Democratic ? 0 : 1;
        switch (Campaign.CampaignComplete)
        {
            case 0:
                if (completeCampaignPanel != null)
                {
                    completeCampaignPanel.sprite = Pick(finishCampaignSprites, side);
                    completeCampaignPanel.gameObject.SetActive(true);
                }
                break;
            case 1:
                if (completeCampaignPanel != null)
                {
                    completeCampaignPanel.sprite = Pick(finishCampaignSprites, side);
                    completeCampaignPanel.gameObject.SetActive(false);
                }
                break;
        }
        if (SoundOn) GameUtils.playSoundBackGround(win, audioSource);
        Show(playbtn, false);
        Show(restartbtn, true);
    }

    /// <summary>
    /// Each fight against the record campaign's. When this campaign is the record, the line says so instead of showing
    /// splits of nothing; a record kept without its fight times (an older save) gets the total's split only.
    /// </summary>
    void ShowSplits()
    {
        var total = TotalTime();
        var best = Campaign.BestScore ?? total;
        var perFight = CampaignRecords.HasBestFights;
        var isRecord = perFight ? IsRecordCampaign() : total == best;
        for (var i = 0; i < FightCount; i++)
        {
            if (At(fightSplits, i) is not { } label) continue;
            if (isRecord || !perFight) { label.gameObject.SetActive(false); continue; }
            var d = CampaignRecords.WonTime(i) - CampaignRecords.BestFight(i)!.Value;
            label.SetText(formatSplit(d));
            label.color = SplitColor(d);
            label.gameObject.SetActive(true);
        }
        if (recordLine != null)
        {
            recordLine.SetText(isRecord
                ? $"RECORD CAMPAIGN {formatTime(best)}"
                : $"RECORD {formatTime(best)}   THIS CAMPAIGN {formatSplit(total - best)}");
            recordLine.color = isRecord ? SplitAhead : SplitColor(total - best);
            recordLine.gameObject.SetActive(true);
        }
        completeRecordLine?.SetText(isRecord
            ? $"Campaign time {formatTime(total)}: your new record."
            : $"Campaign time {formatTime(total)}. Your record stands at {formatTime(best)}.");
    }

    static bool IsRecordCampaign()
    {
        for (var i = 0; i < FightCount; i++)
            if (CampaignRecords.WonTime(i) != CampaignRecords.BestFight(i)) return false;
        return true;
    }

    // A longer campaign is the better one: the record keeps the greater total.
    static Rgba SplitColor(float d) => MathF.Abs(d) < 0.05f ? SplitEven : d > 0 ? SplitAhead : SplitBehind;

    /// <summary>Opens the reset's confirmation.</summary>
    public void ResetBtn()
    {
        if (resetPanel != null && !resetPanel.activeSelf) resetPanel.SetActive(true);
    }

    /// <summary>Starts the campaign over and goes back to the menu.</summary>
    public void ResetYES()
    {
        Campaign.Reset();
        SceneManager.LoadScene(SceneNames.FirstScene);
    }

    public void ResetNo() => Show(resetPanel, false);

    /// <summary>Leaves the completion panel for good (until the next completion after a reset).</summary>
    public void PanelMenuBtn()
    {
        Campaign.CampaignComplete = 1;
        SceneManager.LoadScene(SceneNames.FirstScene);
    }
}
