using System.Globalization;
using Filibuster.Platform.Storage;

namespace Filibuster.State;

/// <summary>
/// The ladder's own saved keys beside the campaign's: the seven fight times of the campaign whose total is in
/// "bestscore" (written together with it, so the ladder can show each fight's split against that campaign), and the
/// request that the main menu open its party choice.
/// </summary>
public static class CampaignRecords
{
    /// <summary>"BestFightOne".."BestFightSeven": the record campaign's fight times, in ladder order.</summary>
    public static readonly string[] BestFights =
        { Keys.BestFightOne, Keys.BestFightTwo, Keys.BestFightThree, Keys.BestFightFour, Keys.BestFightFive, Keys.BestFightSix, Keys.BestFightSeven };

    /// <summary>
    /// "ChooseParty": 1 when the ladder refused the saved party and sent the player back to the menu, which then opens its
    /// party choice at once and writes 0.
    /// </summary>
    public const string ChooseParty = Keys.ChooseParty;

    static IKeyValueStore Store => Prefs.Store;

    /// <summary>
    /// A saved fight time as the ladder counts it: the seconds when the fight was won, 0 otherwise. A value that is not a
    /// time (negative, NaN or infinite: a damaged save) counts as a fight not won, so it can reach no total or record;
    /// it is logged once per key.
    /// </summary>
    public static float WonTime(int fight)
    {
        if (!Campaign.Played(fight)) return 0f;
        var t = Campaign.FightTime(fight);
        if (float.IsFinite(t) && t >= 0f) return t;
        var key = Campaign.FightKey(fight);
        Prefs.WarnOnce(Store, key, $"saved \"{key}\" = {t.ToString(CultureInfo.InvariantCulture)} is not a fight time; counted as not won");
        return 0f;
    }

    public static bool Won(int fight) => WonTime(fight) > 0f;

    /// <summary>The record campaign's time for the fight, or null when no record campaign has been kept.</summary>
    public static float? BestFight(int fight)
    {
        var key = BestFights[fight];
        if (!Store.HasKey(key)) return null;
        var t = Store.GetFloat(key);
        return float.IsFinite(t) && t >= 0f ? t : null;
    }

    /// <summary>True when all seven of the record campaign's fight times are kept.</summary>
    public static bool HasBestFights
    {
        get
        {
            for (var i = 0; i < BestFights.Length; i++)
                if (BestFight(i) == null) return false;
            return true;
        }
    }

    /// <summary>Keeps the current fight times as the record campaign's.</summary>
    public static void KeepBestFights()
    {
        for (var i = 0; i < BestFights.Length; i++) Store.SetFloat(BestFights[i], WonTime(i));
    }

    /// <summary>Whether the menu should open its party choice at once (see <see cref="ChooseParty"/>).</summary>
    public static bool PartyChoiceAsked
    {
        get => Store.GetInt(ChooseParty) == 1;
        set => Store.SetInt(ChooseParty, value ? 1 : 0);
    }
}
