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
/// <param name="twoLooks">The thrown prop takes one of two looks at random at each throw.</param>
public sealed record FighterInfo(int index, string identifier, string group, SpecialKind special, string? heldWeapon = null, string? specialSound = null,
    bool twoLooks = false)
{
    public bool throws => special is SpecialKind.ThrownSpinning or SpecialKind.ThrownStraight;
    public bool shoots => special is SpecialKind.Pistol or SpecialKind.PistolFlash;
    public bool holds => special == SpecialKind.Held;
    /// <summary>True when the projectile (thrown prop or bullet) turns in flight.</summary>
    public bool spins => special is SpecialKind.ThrownSpinning or SpecialKind.PistolFlash;
    /// <summary>True when the projectile flies straight, turned to face its way.</summary>
    public bool straight => special is SpecialKind.ThrownStraight or SpecialKind.Pistol;
    /// <summary>The name a spawned copy of the fighter's template carries ("Merrow(Clone)").</summary>
    public string cloneName { get; } = identifier + "(Clone)";
    /// <summary>Offered only by the campaign fighter screen of the party "Republican"; never a ladder opponent.</summary>
    public bool campaignOnly => index == Roster.CampaignOnlyIndex;
}

/// <summary>The fighters, by index. Indices are saved and compared by the game, so they never move.</summary>
public static class Roster
{
    public const string Democratic = "Democratic";
    public const string Republican = "Republican";
    public const string Extra = "extra";

    /// <summary>
    /// Carrow: a campaign pick of the Republican fighter screen only (besides that party's eight and the five extras).
    /// The ladders draw their opponents from 0..7 and 8..15, so he is never fought there.
    /// </summary>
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
        new(13, "Wendrel", Republican, SpecialKind.ThrownSpinning, twoLooks: true),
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
    public static int IndexOf(string identifier) => identifier != null && byIdentifier.TryGetValue(identifier, out var f) ? f.index : -1;

    static readonly Dictionary<string, FighterInfo> byIdentifier = fighters.ToDictionary(f => f.identifier, StringComparer.Ordinal);
    static readonly Dictionary<string, FighterInfo> byCloneName = fighters.ToDictionary(f => f.cloneName, StringComparer.Ordinal);

    /// <summary>The roster fighter a spawned copy is ("Merrow(Clone)"), or null for any other name.</summary>
    public static FighterInfo? OfClone(string? name) => name != null && byCloneName.TryGetValue(name, out var f) ? f : null;

    /// <summary>The roster fighter named by its identifier ("Merrow") or a copy's name ("Merrow(Clone)"), or null.</summary>
    public static FighterInfo? OfName(string? name) =>
        name == null ? null : byCloneName.TryGetValue(name, out var f) ? f : byIdentifier.TryGetValue(name, out f) ? f : null;

    /// <summary>True for the name of a weapon some fighter holds in the hand ("FalkenWep").</summary>
    public static bool IsHeldWeapon(string? name)
    {
        if (name == null) return false;
        foreach (var f in fighters)
            if (f.heldWeapon != null && string.Equals(f.heldWeapon, name, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The fighters a campaign of this group is fought against, in ladder order.</summary>
    public static int GroupStart(string group) => group == Republican ? 8 : 0;
    public static int GroupCount(string group) => group is Democratic or Republican ? 8 : 0;
}
