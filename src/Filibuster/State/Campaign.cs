using Filibuster.Platform.Storage;

namespace Filibuster.State;

/// <summary>
/// The campaign's progress in the saved keys: the seven fight times, the best total and the flags of the ladder, the
/// menu and the tutorial. A fight is won when its key is present and above 0; 0.0 is a loss or a reset, and an absent
/// key a fight not yet ended.
/// </summary>
public static class Campaign
{
    /// <summary>The number of fights of a ladder.</summary>
    public const int FightCount = 7;

    static IKeyValueStore Store => Prefs.Store;

    /// <summary>The key of a fight 0..6 ("FightOne".."FightSeven").</summary>
    public static string FightKey(int fight) => Keys.Fights[fight];

    /// <summary>The fight 0..6 a key names, or -1 for any other text.</summary>
    public static int FightOf(string key) => Array.IndexOf(Keys.Fights, key);

    /// <summary>True when the fight has ended at least once (its key exists, 0.0 included).</summary>
    public static bool Played(int fight) => Store.HasKey(Keys.Fights[fight]);

    /// <summary>The fight's saved time in seconds; 0 when lost, reset or not yet played.</summary>
    public static float FightTime(int fight) => Store.GetFloat(Keys.Fights[fight]);

    public static bool Won(int fight) => Store.HasKey(Keys.Fights[fight]) && Store.GetFloat(Keys.Fights[fight]) > 0f;

    /// <summary>
    /// Saves a campaign fight's time (0 after a loss) under the key <paramref name="fightNumber"/> names. Only the seven
    /// fight keys are written: anything else (a damaged "FightNumber") would overwrite a setting or a record with a
    /// float, so it is refused and false returned.
    /// </summary>
    public static bool SaveFightTime(string fightNumber, float seconds)
    {
        if (FightOf(fightNumber) < 0) return false;
        Store.SetFloat(fightNumber, seconds);
        return true;
    }

    /// <summary>The first fight not won, 0..6, or 7 when all seven are.</summary>
    public static int NextFight()
    {
        for (var i = 0; i < FightCount; i++)
            if (!Won(i)) return i;
        return FightCount;
    }

    /// <summary>The next fight's key, or "Complete" when all seven are won.</summary>
    public static string NextFightNumber() => NextFight() is var n && n < FightCount ? Keys.Fights[n] : Values.Complete;

    public static bool Complete => NextFight() == FightCount;

    /// <summary>The time of the fights won before the next one, added in ladder order (what the ladder shows).</summary>
    public static float WonTotal()
    {
        var total = 0f;
        for (var i = 0; i < FightCount && Won(i); i++) total += FightTime(i);
        return total;
    }

    /// <summary>All seven fight times added in ladder order, an absent key counting 0 (the campaign's score).</summary>
    public static float TotalTime()
    {
        var total = 0f;
        for (var i = 0; i < FightCount; i++) total += FightTime(i);
        return total;
    }

    /// <summary>"bestscore": the best campaign total in seconds, or null before the first completed campaign.</summary>
    public static float? BestScore
    {
        get => Store.HasKey(Keys.bestscore) ? Store.GetFloat(Keys.bestscore) : null;
        set { if (value is { } v) Store.SetFloat(Keys.bestscore, v); }
    }

    /// <summary>The one-vs-one mode is open once a campaign has been completed: "bestscore" present and not 0.0.</summary>
    public static bool OneVsOneOpen => Store.HasKey(Keys.bestscore) && Store.GetFloat(Keys.bestscore) != 0f;

    /// <summary>"ArcadeChosen": a campaign is under way when the key is present and not 0. Writes 1 or 0.</summary>
    public static bool ArcadeChosen
    {
        get => Store.HasKey(Keys.ArcadeChosen) && Store.GetInt(Keys.ArcadeChosen) != 0;
        set => Store.SetInt(Keys.ArcadeChosen, value ? 1 : 0);
    }

    /// <summary>
    /// "campaigncomplete" as saved (0 when absent): 0 shows the completion panel, 1 means it was left through its menu
    /// button, any other value leaves the panel as the scene has it.
    /// </summary>
    public static int CampaignComplete
    {
        get => Store.GetInt(Keys.campaigncomplete);
        set => Store.SetInt(Keys.campaigncomplete, value);
    }

    /// <summary>
    /// "FirstCampaignScreen": the ladder was entered from the intro screen and keeps its music; the ladder starts its own
    /// music only when the key reads 0 (also when absent). Writes 1 or 0.
    /// </summary>
    public static bool FromIntroScreen
    {
        get => Store.GetInt(Keys.FirstCampaignScreen) != 0;
        set => Store.SetInt(Keys.FirstCampaignScreen, value ? 1 : 0);
    }

    /// <summary>The ladder's introduction overlays by their key names: "FirstScreen", "SecondScreen", "ThirdScreen".</summary>
    public static bool IsOverlay(string name) => name is Keys.FirstScreen or Keys.SecondScreen or Keys.ThirdScreen;

    /// <summary>An overlay has been closed (its key holds 1); absent or any other value: not seen.</summary>
    public static bool OverlaySeen(string name) => IsOverlay(name) && Store.HasKey(name) && Store.GetInt(name) == 1;

    /// <summary>
    /// Marks an overlay closed (1) or not (0). A name that is not one of the three is refused with a log line and false:
    /// it would write an int over another key.
    /// </summary>
    public static bool SetOverlaySeen(string name, bool seen)
    {
        if (!IsOverlay(name))
        {
            Prefs.Warn($"\"{name}\" is not a ladder overlay; nothing saved");
            return false;
        }
        Store.SetInt(name, seen ? 1 : 0);
        return true;
    }

    /// <summary>"tutorial": completed when the key holds 1; never cleared, also not by the reset.</summary>
    public static bool TutorialDone => Store.HasKey(Keys.tutorial) && Store.GetInt(Keys.tutorial) == 1;

    public static void MarkTutorialDone() => MarkTutorialDone(Store);
    public static void MarkTutorialDone(IKeyValueStore store) => store.SetInt(Keys.tutorial, 1);

    /// <summary>
    /// Starts the campaign over: 0.0 to each fight key that exists (absent ones are not created), then
    /// "ArcadeChosen" 0, "campaigncomplete" 0, "ArcadeOrNormal" "Arcade", "FirstCampaignScreen" 0 and the three
    /// overlays 0. "bestscore", the party, the fighters, "FightNumber", "tutorial" and the settings stay.
    /// </summary>
    public static void Reset() => Reset(Store);

    public static void Reset(IKeyValueStore store)
    {
        foreach (var key in Keys.Fights)
            if (store.HasKey(key)) store.SetFloat(key, 0f);
        store.SetInt(Keys.ArcadeChosen, 0);
        store.SetInt(Keys.campaigncomplete, 0);
        store.SetString(Keys.ArcadeOrNormal, Values.Arcade);
        store.SetInt(Keys.FirstCampaignScreen, 0);
        store.SetInt(Keys.FirstScreen, 0);
        store.SetInt(Keys.SecondScreen, 0);
        store.SetInt(Keys.ThirdScreen, 0);
    }
}
