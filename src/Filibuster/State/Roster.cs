namespace Filibuster.State;

/// <summary>How a fighter's special attack leaves its hands.</summary>
public enum SpecialKind
{
    /// <summary>A thrown prop that spins in flight.</summary>
    ThrownSpinning,
    /// <summary>A thrown prop that flies without turning.</summary>
    ThrownStraight,
    /// <summary>A pistol whose bullet flies without turning.</summary>
    Pistol,
    /// <summary>A pistol with a muzzle flash and a spinning bullet.</summary>
    PistolFlash,
    /// <summary>A weapon kept in the hand and swung (its name is <see cref="FighterInfo.heldWeapon"/>).</summary>
    Held,
}

/// <summary>One fighter of the roster.</summary>
public sealed record FighterInfo(int index, string identifier, string group, SpecialKind special, string? heldWeapon = null, string? specialSound = null)
{
    public bool throws => special is SpecialKind.ThrownSpinning or SpecialKind.ThrownStraight;
    public bool shoots => special is SpecialKind.Pistol or SpecialKind.PistolFlash;
    /// <summary>True when the projectile (thrown prop or bullet) turns in flight.</summary>
    public bool spins => special is SpecialKind.ThrownSpinning or SpecialKind.PistolFlash;
    /// <summary>Only fought as the last campaign's boss; not offered in free mode.</summary>
    public bool campaignOnly => index == Roster.CampaignOnlyIndex;
}

/// <summary>The fighters, by index. Indices are saved and compared by the game, so they never move.</summary>
public static class Roster
{
    public const string Democratic = "Democratic";
    public const string Republican = "Republican";
    public const string Extra = "extra";

    /// <summary>The campaign boss: shown on the campaign screen only.</summary>
    public const int CampaignOnlyIndex = 21;

    static readonly FighterInfo[] fighters =
    {
        new(0, "Nimbel", Democratic, SpecialKind.ThrownSpinning, specialSound: "nimbelWepSound"),
        new(1, "Falken", Democratic, SpecialKind.Held, "FalkenWep"),
        new(2, "Ulmark", Democratic, SpecialKind.ThrownSpinning),
        new(3, "Elmond", Democratic, SpecialKind.Pistol),
        new(4, "Penhold", Democratic, SpecialKind.ThrownSpinning),
        new(5, "Gorrin", Democratic, SpecialKind.ThrownSpinning),
        new(6, "Tobrell", Democratic, SpecialKind.PistolFlash),
        new(7, "Dalvin", Democratic, SpecialKind.ThrownStraight),
        new(8, "Kardel", Republican, SpecialKind.ThrownStraight, specialSound: "kardelWepSound"),
        new(9, "Ivorn", Republican, SpecialKind.ThrownSpinning),
        new(10, "Quillan", Republican, SpecialKind.ThrownSpinning),
        new(11, "Ostrel", Republican, SpecialKind.ThrownSpinning),
        new(12, "Trevane", Republican, SpecialKind.ThrownStraight, specialSound: "trevaneWepSound"),
        new(13, "Wendrel", Republican, SpecialKind.ThrownSpinning),
        new(14, "Heskel", Republican, SpecialKind.Held, "HeskelWep"),
        new(15, "Roswin", Republican, SpecialKind.ThrownSpinning),
        new(16, "Selmar", Extra, SpecialKind.ThrownSpinning),
        new(17, "Vantor", Extra, SpecialKind.Held, "VantorWep"),
        new(18, "Brannoc", Extra, SpecialKind.Held, "BrannocWep"),
        new(19, "Orrick", Extra, SpecialKind.ThrownSpinning),
        new(20, "Merrow", Extra, SpecialKind.Held, "MerrowWep"),
        new(21, "Carrow", Republican, SpecialKind.ThrownSpinning),
    };

    public static int Count => fighters.Length;
    public static IReadOnlyList<FighterInfo> All => fighters;

    public static bool IsValid(int index) => (uint)index < (uint)fighters.Length;

    /// <summary>The fighter at the index; an index out of range gives fighter 0 so a damaged save still plays.</summary>
    public static FighterInfo Get(int index) => IsValid(index) ? fighters[index] : fighters[0];

    /// <summary>The index of the fighter with this identifier, or -1.</summary>
    public static int IndexOf(string identifier)
    {
        for (var i = 0; i < fighters.Length; i++)
            if (string.Equals(fighters[i].identifier, identifier, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The fighters a campaign of this group is fought against, in ladder order.</summary>
    public static int GroupStart(string group) => group == Republican ? 8 : 0;
    public static int GroupCount(string group) => group is Democratic or Republican ? 8 : 0;
}
