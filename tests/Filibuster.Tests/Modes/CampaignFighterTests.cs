/*
 * Tests picking a campaign fighter, from the party's button pictures to the roster index saved for
 * the ladder. Open seeds the party, builds the manager with named pictures and hidden displays,
 * and returns a Screen that reads the visible fighter and description by name. Button numbers run
 * from 0 to 7 for the party's fighters and 16 to 20 for the extras, with 21 for Carrow. Tests feed
 * these numbers to onButtonClick and then press play or back.
 */
using Filibuster.Modes;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.Platform.Storage;
using Filibuster.State;
using static Filibuster.Tests.Modes.ScreenRig;

namespace Filibuster.Tests.Modes;

/// <summary>The campaign fighter screen with the game's own shape of data: eight party buttons, five extras and Carrow.</summary>
public class CampaignFighterTests
{
    sealed record Screen(ScreenRig rig, CampaignFighterManager cm)
    {
        /// <summary>Names of every display object shown.</summary>
        public string[] Shown => cm.democraticFighters.Concat(cm.republicanFighters).Concat(cm.extraFighters).Append(cm.carrowFighter)
            .Where(g => g!.activeSelf).Select(g => g!.name).ToArray();
        /// <summary>
        /// ScreenRig must be named here because this record's own Shown property hides the
        /// statically imported method.
        /// </summary>
        public string? Description => ScreenRig.Shown(cm.charDesc)?.name;
    }

    static Screen Open(string? party)
    {
        CampaignFighterManager? cm = null;
        // The names carry their group and index, so an assertion such as dem3 proves both that the
        // right list was used and that the right entry was taken.
        var rig = ScreenRig.Open(() =>
        {
            cm = new GameObject("Manager").AddComponent<CampaignFighterManager>();
            cm.buttons = Enumerable.Range(0, 8).Select(i => (Button?)PlayButton()).ToArray();
            cm.democraticImages = Pictures("demButton", 8);
            cm.republicanImages = Pictures("repButton", 8);
            cm.democraticDescriptions = Pictures("demDesc", 8);
            cm.republicanDescriptions = Pictures("repDesc", 8);
            cm.extraDescriptions = Pictures("extraDesc", 5);
            cm.carrowDesc = Picture("carrowDesc");
            cm.democraticFighters = Enumerable.Range(0, 8).Select(i => (GameObject?)Hidden($"dem{i}")).ToArray();
            cm.republicanFighters = Enumerable.Range(0, 8).Select(i => (GameObject?)Hidden($"rep{i}")).ToArray();
            cm.extraFighters = Enumerable.Range(0, 5).Select(i => (GameObject?)Hidden($"extra{i}")).ToArray();
            cm.carrowFighter = Hidden("carrow");
            cm.carrowBtn = new GameObject("CarrowButton");
            cm.charDesc = WithImage("Desc");
            cm.nextBtn = PlayButton();
            // Next starts disabled, so finding it enabled later shows that a pick did it.
            cm.nextBtn.interactable = false;
        }, s => { if (party != null) s.SetString(Keys.Party, party); });
        return new Screen(rig, cm!);
    }

    /// <summary>
    /// The match with Democratic is exact: a missing party or a lowercase spelling gets the
    /// Republican pictures and the Carrow button. A pressedBtn of -1 means nothing has been picked
    /// yet.
    /// </summary>
    [Theory]
    [InlineData(Values.Democratic, "demButton", false)]
    [InlineData(Values.Republican, "repButton", true)]
    [InlineData(null, "repButton", true)]
    [InlineData("democratic", "repButton", true)]
    public void The_party_dresses_the_buttons_and_decides_the_Carrow_button(string? party, string pictures, bool carrow)
    {
        var s = Open(party);
        Assert.Equal(party ?? "", s.cm.democraticOrRepublican);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => $"{pictures}{i}"), s.cm.buttons.Select(b => b!.image!.sprite!.name));
        Assert.Equal(carrow, s.cm.carrowBtn!.activeSelf);
        Assert.Equal(-1, s.cm.pressedBtn);
        Assert.Empty(s.Shown);
    }

    /// <summary>
    /// The sequences cross from one group to another, since the last pick may sit in a different
    /// list from the new one. For example, 3 then 18 must hide dem3 and show extra2, as 18 - 16 =
    /// 2.
    /// </summary>
    public static TheoryData<string, int[], string, string> Picks => new()
    {
        // party, buttons pressed in turn, the one display then shown, its description
        { Values.Democratic, [3], "dem3", "demDesc3" },
        { Values.Democratic, [3, 3], "dem3", "demDesc3" },
        { Values.Democratic, [3, 18], "extra2", "extraDesc2" },
        { Values.Democratic, [3, 18, 0], "dem0", "demDesc0" },
        { Values.Republican, [5, 21], "carrow", "carrowDesc" },
        { Values.Republican, [5, 21, 16, 7], "rep7", "repDesc7" },
        { Values.Republican, [21, 20, 21], "carrow", "carrowDesc" },
        { "", [2, 21], "carrow", "carrowDesc" },
    };

    [Theory, MemberData(nameof(Picks))]
    public void Each_pick_hides_the_last_so_one_fighter_shows(string party, int[] presses, string shown, string description)
    {
        var s = Open(party);
        foreach (var x in presses) s.cm.onButtonClick(x);
        Assert.Equal([shown], s.Shown);
        Assert.Equal(description, s.Description);
        Assert.Equal(presses[^1], s.cm.pressedBtn);
        Assert.True(s.cm.nextBtn!.interactable);
    }

    /// <summary>
    /// The roster puts Democratic fighters at 0 to 7 and Republican ones at 8 to 15, so Republican
    /// button 3 is stored as 3 + 8 = 11. Numbers from 16 up are shared and stored unchanged, and a
    /// party other than the exact Republican value adds nothing.
    /// </summary>
    [Theory]
    [InlineData(Values.Republican, 3, 11)]
    [InlineData(Values.Republican, 0, 8)]
    [InlineData(Values.Republican, 7, 15)]
    [InlineData(Values.Democratic, 3, 3)]
    [InlineData(Values.Democratic, 18, 18)]
    [InlineData(Values.Republican, 18, 18)]
    [InlineData(Values.Republican, 21, 21)]
    [InlineData("", 3, 3)]
    [InlineData("Independent", 21, 21)]
    public void Play_stores_the_roster_index_and_opens_the_ladder(string party, int button, int stored)
    {
        var s = Open(party);
        // Setting this to 1 first makes the later 0 a write by play and not just the default of a
        // missing key.
        s.rig.Store.SetInt(Keys.FirstCampaignScreen, 1);
        s.cm.onButtonClick(button);
        Assert.Equal(SceneNames.ArcadeScene, s.rig.Press(s.cm.playBtn));
        Assert.Equal(stored, s.rig.Store.GetInt(Keys.ArcadeFighterChoose));
        Assert.Equal(1, s.rig.Store.GetInt(Keys.ArcadeChosen));
        Assert.Equal(0, s.rig.Store.GetInt(Keys.FirstCampaignScreen));
    }

    [Fact]
    public void Play_before_a_pick_and_Back_write_nothing()
    {
        var s = Open(Values.Republican);
        var before = s.rig.Saved;
        // Without a pick, play leaves the fixture scene open and the store untouched.
        Assert.Equal(Fixture, s.rig.Press(s.cm.playBtn));
        Assert.Equal(before, s.rig.Saved);
        // A pick lives in the manager until play is pressed, so going back after one must not save
        // it.
        s.cm.onButtonClick(4);
        Assert.Equal(SceneNames.FirstScene, s.rig.Press(s.cm.backBtn));
        Assert.Equal(before, s.rig.Saved);
    }

    [Fact]
    public void A_button_the_party_has_no_fighter_for_logs_and_shows_nothing_rather_than_failing()
    {
        // Carrow's index on the Democratic screen (whose Carrow button is hidden) lands past the five extras.
        var s = Open(Values.Democratic);
        // Button 2 is pressed first so there is a fighter to hide: the failed pick must still
        // clear the old display and its description. Button 21 maps to extra 21 - 16 = 5, one past
        // the last index, 4.
        s.cm.onButtonClick(2);
        s.cm.onButtonClick(21);
        Assert.Empty(s.Shown);
        Assert.Null(s.Description);
        Assert.True(s.rig.host.Log.Contains("extra displays: no entry 5 among 5"));
        // A valid pick afterwards shows that the failed one left the screen usable.
        s.cm.onButtonClick(1);
        Assert.Equal(["dem1"], s.Shown);
    }
}
