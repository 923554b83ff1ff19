/*
 * Pins the fighter roster to a table written out by hand, so that a changed index, name, group or
 * special shows up as a failure. It also checks the group ranges and how object names are matched
 * to fighters.
 */
using Filibuster.State;
using static Filibuster.State.SpecialKind;

namespace Filibuster.Tests.State;

public class RosterTests
{
    const string D = "Democratic", R = "Republican", X = "extra";

    // index, identifier, campaign group, special, own special sound, held weapon, a thrown prop of two looks
    static readonly (int, string, string, SpecialKind, string?, string?, bool)[] Table =
    [
        (0, "Nimbel", D, ThrownSpinning, "nimbelWepSound", null, false),
        (1, "Falken", D, Held, null, "FalkenWep", false),
        (2, "Ulmark", D, ThrownSpinning, null, null, false),
        (3, "Elmond", D, Pistol, null, null, false),
        (4, "Penhold", D, ThrownSpinning, null, null, false),
        (5, "Gorrin", D, ThrownSpinning, null, null, false),
        (6, "Tobrell", D, PistolFlash, null, null, false),
        (7, "Dalvin", D, ThrownStraight, null, null, false),
        (8, "Kardel", R, ThrownStraight, "kardelWepSound", null, false),
        (9, "Ivorn", R, ThrownSpinning, null, null, false),
        (10, "Quillan", R, ThrownSpinning, null, null, false),
        (11, "Ostrel", R, ThrownSpinning, null, null, false),
        (12, "Trevane", R, ThrownStraight, "trevaneWepSound", null, false),
        (13, "Wendrel", R, ThrownSpinning, null, null, true),
        (14, "Heskel", R, Held, null, "HeskelWep", false),
        (15, "Roswin", R, ThrownSpinning, null, null, false),
        (16, "Selmar", X, ThrownSpinning, null, null, false),
        (17, "Vantor", X, Held, null, "VantorWep", false),
        (18, "Brannoc", X, Held, null, "BrannocWep", false),
        (19, "Orrick", X, ThrownSpinning, null, null, false),
        (20, "Merrow", X, Held, null, "MerrowWep", false),
        (21, "Carrow", R, ThrownSpinning, null, null, false),
    ];

    [Fact]
    public void The_roster_is_the_table_of_twenty_two_fighters()
    {
        Assert.Equal(Table, Roster.All.Select(f => (f.index, f.identifier, f.group, f.special, f.specialSound, f.heldWeapon, f.twoLooks)));
        // Carrow alone is for the campaign only.
        Assert.Equal([21], Roster.All.Where(f => f.campaignOnly).Select(f => f.index));
        // Groups are runs of indexes: 0 to 7 and 8 to 15. Carrow is marked Republican but sits at
        // 21, outside the run, and is not in its count of eight.
        Assert.Equal((0, 8, 8, 8), (Roster.GroupStart(D), Roster.GroupCount(D), Roster.GroupStart(R), Roster.GroupCount(R)));
    }

    /// <summary>
    /// In the expected numbers -1 means no fighter was found. OfClone insists on the "(Clone)"
    /// suffix, while OfName takes the identifier with or without it. Both match case exactly, and
    /// "MerrowWep" shows that a mere beginning is not enough.
    /// </summary>
    [Theory]
    [InlineData("Merrow(Clone)", 20, 20)]
    [InlineData("Merrow", -1, 20)]
    [InlineData("merrow(Clone)", -1, -1)]
    [InlineData("Yessal(Clone)", -1, -1)]
    [InlineData("MerrowWep", -1, -1)]
    [InlineData("", -1, -1)]
    public void A_spawned_copy_is_known_by_its_identifier_and_clone_suffix(string name, int asCopy, int asName)
    {
        Assert.Equal(asCopy, Roster.OfClone(name)?.index ?? -1);
        Assert.Equal(asName, Roster.OfName(name)?.index ?? -1);
    }
}
