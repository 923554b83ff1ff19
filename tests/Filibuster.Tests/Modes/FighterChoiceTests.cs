/*
 * Runs the one-vs-one fighter screen and opponent screen through shared checks, so both must
 * follow the same rules for picking, confirming and leaving. Open seeds a store, builds a small
 * scene holding one of the two managers and returns a Screen, which forwards each call to the
 * manager that was built. A test then activates a pick, presses Play or Back, and compares the
 * active scene and the saved keys with what they were before. The last tests cover the player's
 * own fighter, which the opponent screen marks and refuses.
 */
using Filibuster.Modes;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.Platform.Storage;
using Filibuster.State;
using static Filibuster.Tests.Modes.ScreenRig;

namespace Filibuster.Tests.Modes;

/// <summary>The one-vs-one fighter and opponent screens over a roster of six.</summary>
public class FighterChoiceTests
{
    const int Count = 6;

    /// <summary>
    /// Exactly one of fighter and opponent is set, depending on the flag given to Open. Each member
    /// below therefore tries fighter first and falls back to opponent.
    /// </summary>
    sealed class Screen
    {
        public required ScreenRig rig;
        public ChooseCharacter? fighter;
        public ChooseOponent? opponent;
        public required GameObject[] markers;
        public required Sprite[] descriptions;

        public int x => fighter?.x ?? opponent!.x;
        public Button next => (fighter?.nextBtn ?? opponent!.nextBtn)!;
        public GameObject descHolder => (fighter?.choosefigherimage ?? opponent!.choosefigherimage)!;
        public GameObject?[] objects => fighter?.objects ?? opponent!.objects;
        public void Activate(int n) { if (fighter != null) fighter.ActivateFighter(n); else opponent!.ActivateFighter(n); }
        public string Play() => rig.Press(fighter != null ? fighter.PlayBtn : opponent!.PlayBtn);
        public string Back() => rig.Press(fighter != null ? fighter.backBtn : opponent!.backBtn);
        /// <summary>The display objects shown, by index.</summary>
        public int[] ShownDisplays => Enumerable.Range(0, objects.Length).Where(i => objects[i]!.activeSelf).ToArray();
    }

    static Screen Open(bool opponentScreen, Action<IKeyValueStore>? keys = null)
    {
        ChooseCharacter? f = null;
        ChooseOponent? o = null;
        // Filled only when the opponent screen is built. On the fighter screen the entries stay
        // null, so a test may read markers only after opening with opponentScreen true.
        var markers = new GameObject[Count];
        var descriptions = Pictures("desc", Count);
        // The manager's fields have to be filled inside this callback, because ScreenRig.Open
        // loads the scene and runs its first frame before it returns.
        var rig = ScreenRig.Open(() =>
        {
            var manager = new GameObject("Manager");
            // The displays are the manager's children, while the buttons further down are created
            // at the scene root. The objects array is not assigned here, yet the tests expect
            // Count entries in it.
            for (var i = 0; i < Count; i++) Hidden($"Display{i}", manager.transform);
            if (opponentScreen)
            {
                o = manager.AddComponent<ChooseOponent>();
                o.buttons = new GameObject?[Count];
                for (var i = 0; i < Count; i++)
                {
                    o.buttons[i] = new GameObject($"Button{i}");
                    markers[i] = Hidden("Marker", o.buttons[i]!.transform);
                }
                o.fighterDesc = descriptions;
                o.choosefigherimage = WithImage("Desc");
                o.nextBtn = PlayButton();
            }
            else
            {
                f = manager.AddComponent<ChooseCharacter>();
                f.fighterDesc = descriptions;
                f.choosefigherimage = WithImage("Desc");
                f.nextBtn = PlayButton();
            }
        }, keys);
        return new Screen { rig = rig, fighter = f, opponent = o, markers = markers, descriptions = descriptions };
    }

    static Action<IKeyValueStore> Mode(string mode, int? own = null) => s =>
    {
        // An empty mode leaves the key out of the store, which is how the tests cover a mode that
        // was never saved. A null own does the same for the player's fighter.
        if (mode.Length > 0) s.SetString(Keys.ArcadeOrNormal, mode);
        if (own is { } m) s.SetInt(Keys.FighterChoose, m);
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nothing_is_selected_at_start_and_Play_then_does_nothing(bool opponentScreen)
    {
        var s = Open(opponentScreen, Mode(Values.Normal, own: 2));
        Assert.Equal(-1, s.x);
        Assert.Equal(Count, s.objects.Length);
        Assert.Empty(s.ShownDisplays);
        Assert.False(s.next.interactable);
        // Saved builds a new dictionary on each read, so this copy does not change when the
        // handler writes to the store.
        var before = s.rig.Saved;
        // Play steps a frame after pressing, so still being in Fixture means that no scene was
        // asked for.
        Assert.Equal(Fixture, s.Play());
        Assert.Equal(before, s.rig.Saved);
        s.rig.host.Step(3);
        Assert.False(s.next.interactable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_pick_hides_the_last_one_so_exactly_one_fighter_shows(bool opponentScreen)
    {
        // The player's own fighter is 0 here, so none of the picks 3, 5 and 1 is refused on the
        // opponent screen. Picking 3 twice shows that a repeated pick keeps the fighter shown
        // instead of toggling it off.
        var s = Open(opponentScreen, Mode(Values.Normal, own: 0));
        foreach (var (pick, shown) in new[] { (3, 3), (3, 3), (5, 5), (1, 1) })
        {
            s.Activate(pick);
            s.rig.host.Step();
            Assert.Equal(shown, s.x);
            Assert.Equal([shown], s.ShownDisplays);
            Assert.Same(s.descriptions[shown], Shown(s.descHolder));
            Assert.True(s.next.interactable);
        }
    }

    /// <summary>
    /// A null key marks a row where Play must stay on the screen and leave the store as it was. The
    /// "normal" row shows that the mode is compared with its case.
    /// </summary>
    public static TheoryData<bool, string, int, string, string?, int?> Plays => new()
    {
        // screen, mode, pick, next scene, key written, value
        { false, Values.Normal, 4, SceneNames.ChooseOponent, Keys.FighterChoose, 4 },
        { false, Values.Arcade, 4, Fixture, null, null },
        { false, "", 4, Fixture, null, null },
        { true, Values.Normal, 5, SceneNames.ChooseBackground, Keys.FighterOponent, 5 },
        { true, "normal", 5, Fixture, null, null },
        { true, "", 5, Fixture, null, null },
    };

    [Theory, MemberData(nameof(Plays))]
    public void Play_hands_the_pick_on_only_in_the_one_vs_one_mode(bool opponentScreen, string mode, int pick, string next, string? key, int? value)
    {
        var s = Open(opponentScreen, Mode(mode));
        s.Activate(pick);
        var before = s.rig.Saved;
        Assert.Equal(next, s.Play());
        var after = s.rig.Saved;
        if (key == null) Assert.Equal(before, after);
        else
        {
            Assert.Equal(value, s.rig.Store.GetInt(key));
            // The written key is taken out of both copies, so the final comparison proves that
            // Play changed nothing else. Removing a key that is absent does nothing.
            after.Remove(key);
            before.Remove(key);
            Assert.Equal(before, after);
        }
    }

    [Theory]
    [InlineData(false, "", SceneNames.FirstScene)]
    [InlineData(false, Values.Normal, SceneNames.FirstScene)]
    [InlineData(true, Values.Normal, SceneNames.ChooseACharacter)]
    public void Back_leads_out_and_writes_nothing(bool opponentScreen, string mode, string scene)
    {
        var s = Open(opponentScreen, Mode(mode));
        // A pick is made first, so the test also shows that Back does not save it.
        s.Activate(2);
        var before = s.rig.Saved;
        Assert.Equal(scene, s.Back());
        Assert.Equal(before, s.rig.Saved);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(null, 0)]
    public void The_players_own_fighter_is_marked_and_refused_as_the_opponent(int? saved, int own)
    {
        // With no saved fighter the own index is 0, so fighter 0 is the one marked and refused.
        var s = Open(opponentScreen: true, Mode(Values.Normal, saved));
        Assert.Equal(own, s.opponent!.m);
        Assert.Equal([own], Enumerable.Range(0, Count).Where(i => s.markers[i].activeSelf).ToArray());

        s.Activate(own);
        Assert.Equal(-1, s.x);
        Assert.Empty(s.ShownDisplays);
        // A refused pick must leave an earlier valid one alone. With 3 saved, 4 is picked and
        // stays after 3 is refused; with nothing saved, 1 stays after 0 is refused.
        s.Activate(own == 3 ? 4 : 1);
        s.Activate(own);
        Assert.Equal(own == 3 ? 4 : 1, s.x);
        Assert.Equal([s.x], s.ShownDisplays);
    }

    [Fact]
    public void Outside_the_one_vs_one_mode_no_fighter_is_marked_and_fighter_0_can_be_picked()
    {
        // Fighter 3 is saved as the player's own, but the mode is Arcade, so the saved value is
        // not applied and 3 can be picked.
        var s = Open(opponentScreen: true, Mode(Values.Arcade, own: 3));
        Assert.DoesNotContain(s.markers, m => m.activeSelf);
        s.Activate(3);
        Assert.Equal(3, s.x);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    [InlineData(99)]
    public void A_saved_fighter_outside_the_buttons_marks_fighter_0_with_a_log_line(int saved)
    {
        var s = Open(opponentScreen: true, Mode(Values.Normal, saved));
        Assert.Equal(0, s.opponent!.m);
        Assert.True(s.markers[0].activeSelf);
        Assert.True(s.rig.host.Log.Contains($"\"FighterChoose\" = {saved}"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pick_the_screen_has_no_fighter_for_is_ignored_with_a_log_line(bool opponentScreen)
    {
        var s = Open(opponentScreen, Mode(Values.Normal, own: 0));
        // A valid pick comes first, so the two bad ones can be seen to keep it rather than clear
        // it to -1. Count is 6, the first index past the last fighter.
        s.Activate(2);
        s.Activate(Count);
        s.Activate(-1);
        Assert.Equal(2, s.x);
        Assert.Equal([2], s.ShownDisplays);
        Assert.True(s.rig.host.Log.Contains($"no fighter {Count} on this screen"));
    }
}
