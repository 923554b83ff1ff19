/*
 * Exercises the arena selection screen: cycling pictures, showing the two saved fighters, and
 * storing the choice on play. Open builds a ChooseBackgroundManager inside a ScreenRig with
 * generated pictures and hidden fighter objects, and returns a Screen that reads back what is
 * visible. Tests call the button methods directly, then compare the index, the picture and the
 * saved keys.
 */
using Filibuster.Modes;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.Platform.Storage;
using Filibuster.State;
using static Filibuster.Tests.Modes.ScreenRig;

namespace Filibuster.Tests.Modes;

public class ArenaChoiceTests
{
    /// <summary>
    /// The arenas array is the same one given to the manager, so tests can compare pictures by
    /// reference instead of by name.
    /// </summary>
    sealed record Screen(ScreenRig rig, ChooseBackgroundManager bm, Sprite[] arenas)
    {
        public Sprite? shown => Shown(bm.backgroundImage);
        /// <summary>
        /// Returning all active indexes, not just the first, makes a test fail if two fighters are
        /// shown at once.
        /// </summary>
        public int[] PlayerShown => Enumerable.Range(0, bm.player.Length).Where(i => bm.player[i]!.activeSelf).ToArray();
        public int[] AiShown => Enumerable.Range(0, bm.ai.Length).Where(i => bm.ai[i]!.activeSelf).ToArray();
    }

    static Screen Open(int arenas, Action<IKeyValueStore>? keys = null, int fighters = 5)
    {
        // The builder assigns this while ScreenRig.Open runs, so it is set by the time the Screen
        // is created.
        ChooseBackgroundManager? bm = null;
        var pictures = Pictures("arena", arenas);
        var rig = ScreenRig.Open(() =>
        {
            bm = new GameObject("Manager").AddComponent<ChooseBackgroundManager>();
            bm.backgrounds = pictures;
            bm.backgroundImage = WithImage("Arena");
            bm.loadingText = Hidden("Loading");
            // The fighters start hidden, so an active one was switched on by the manager.
            bm.player = Enumerable.Range(0, fighters).Select(i => (GameObject?)Hidden($"P{i}")).ToArray();
            bm.ai = Enumerable.Range(0, fighters).Select(i => (GameObject?)Hidden($"A{i}")).ToArray();
        }, keys);
        return new Screen(rig, bm!, pictures);
    }

    /// <summary>
    /// Moves wrap in both directions. With four arenas, RLLR goes from 0 to 1, back to 0, left past
    /// the start to 3, and right past the end to 0. A single arena stays at 0 whichever arrow is
    /// pressed.
    /// </summary>
    [Theory]
    // arenas, presses (L/R), arena shown after each
    [InlineData(4, "L", new[] { 3 })]
    [InlineData(4, "LL", new[] { 3, 2 })]
    [InlineData(4, "RRRR", new[] { 1, 2, 3, 0 })]
    [InlineData(4, "RRRRR", new[] { 1, 2, 3, 0, 1 })]
    [InlineData(4, "RLLR", new[] { 1, 0, 3, 0 })]
    [InlineData(1, "LRLR", new[] { 0, 0, 0, 0 })]
    [InlineData(2, "RR", new[] { 1, 0 })]
    public void The_arrows_cycle_through_the_arenas_and_wrap_at_both_ends(int arenas, string presses, int[] shown)
    {
        var s = Open(arenas);
        Assert.Equal(0, s.bm.x);
        Assert.Same(s.arenas[0], s.shown);
        for (var i = 0; i < presses.Length; i++)
        {
            if (presses[i] == 'L') s.bm.leftbtn(); else s.bm.rightbtn();
            Assert.Equal(shown[i], s.bm.x);
            Assert.Same(s.arenas[shown[i]], s.shown);
        }
    }

    [Fact]
    public void Each_visit_starts_at_arena_0_and_shows_the_two_picked_fighters()
    {
        var s = Open(6, st =>
        {
            // Arena 4 is valid among six, so starting at 0 shows that the saved arena is ignored,
            // not that it was rejected.
            st.SetInt(Keys.Background, 4);
            st.SetInt(Keys.FighterChoose, 2);
            st.SetInt(Keys.FighterOponent, 3);
        });
        Assert.Equal(0, s.bm.x);
        Assert.Equal([2], s.PlayerShown);
        Assert.Equal([3], s.AiShown);
        Assert.False(s.bm.loadingText!.activeSelf);
    }

    /// <summary>
    /// With five pictures the valid range is 0 to 4, and each side is checked separately: 7 and 1
    /// show fighters 0 and 1, while -2 and 9 both show 0.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(-2, 9)]
    public void Saved_fighters_outside_the_pictures_show_fighter_0_with_a_log_line(int fighter, int opponent)
    {
        var s = Open(3, st =>
        {
            st.SetInt(Keys.FighterChoose, fighter);
            st.SetInt(Keys.FighterOponent, opponent);
        });
        Assert.Equal([fighter is >= 0 and < 5 ? fighter : 0], s.PlayerShown);
        Assert.Equal([opponent is >= 0 and < 5 ? opponent : 0], s.AiShown);
        Assert.True(s.rig.host.Log.Contains("is outside 0..4; using 0"));
    }

    /// <summary>
    /// The arena is written in Normal mode alone. In Arcade mode, or with no mode saved, the key
    /// stays absent but the fight still opens.
    /// </summary>
    [Theory]
    [InlineData(Values.Normal, true)]
    [InlineData(Values.Arcade, false)]
    [InlineData("", false)]
    public void Play_stores_the_arena_shown_in_the_one_vs_one_mode_and_opens_the_fight(string mode, bool written)
    {
        var s = Open(5, st => { if (mode.Length > 0) st.SetString(Keys.ArcadeOrNormal, mode); });
        // Three steps right and one left end on arena 2, which differs from both the starting
        // arena and the furthest one reached.
        s.bm.rightbtn();
        s.bm.rightbtn();
        s.bm.rightbtn();
        s.bm.leftbtn();
        s.bm.playbtn();
        Assert.True(s.bm.loadingText!.activeSelf);
        Assert.Equal(written, s.rig.Store.HasKey(Keys.Background));
        if (written) Assert.Equal(2, s.rig.Store.GetInt(Keys.Background));
        // The loading text is checked before this frame, because the scene change takes effect
        // only when the host steps.
        s.rig.host.Step();
        Assert.Equal(SceneNames.GameScene, s.rig.Scene);
    }

    [Fact]
    public void Back_returns_to_the_opponent_screen_without_writing()
    {
        var s = Open(3, st => st.SetString(Keys.ArcadeOrNormal, Values.Normal));
        s.bm.rightbtn();
        // The snapshot is taken after moving to another arena, so the comparison shows that
        // leaving does not save that choice.
        var before = s.rig.Saved;
        Assert.Equal(SceneNames.ChooseOponent, s.rig.Press(s.bm.backBtn));
        Assert.Equal(before, s.rig.Saved);
    }
}
