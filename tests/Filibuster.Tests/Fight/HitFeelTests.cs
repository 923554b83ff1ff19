/*
 * Runs fights in a headless host and checks what surrounds the blows: frame holds, flashes and
 * camera shake, pausing on lost focus, muting and the banners. FightRunner.Open starts a fight, so
 * it comes before each read of FightRunner.Manager or of the static fight state. Input is queued
 * on the host and takes effect in the steps that follow; the assertions read what those steps
 * leave. PlayDrawn runs a fight to its end for the comparison test, while the hold test builds a
 * bare scene of its own.
 */
using System.Numerics;
using Filibuster.Fight;
using Filibuster.Frontend;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Input;
using Filibuster.Platform.Rendering;
using Filibuster.Simulation;
using Filibuster.State;

namespace Filibuster.Tests.Fight;

public class HitFeelTests
{
    sealed record Ending(FightResult result, Vector3 player, Vector3 ai, bool held, bool shook, bool flashed);

    /// <summary>A whole fight drawn every frame, as in the window, optionally without the blows' feel in the scene.</summary>
    static Ending PlayDrawn(FightSetup setup, ulong seed, bool feel)
    {
        var host = FightRunner.Open(setup, seed);
        var gm = FightRunner.Manager!;
        bool held = false, shook = false, flashed = false;
        var frames = 0;
        // The counter goes up inside the condition, so the first pass sees 1. The cap of 60 * 300
        // = 18,000 frames stops a fight that doesn't finish; completefight is then false and the
        // caller's finished check fails.
        while (!gm.completefight && frames++ < 60 * 300)
        {
            // Without it the scene has no feel object: nothing holds, shakes or flashes.
            if (frames == 1 && !feel) GameObject.Destroy(GameObject.Find("HitImpact"));
            var list = host.StepAndDraw();
            // Read after each draw and ORed, so a hold of a single frame is enough. A missing
            // fighter or component gives null, which counts as no hold.
            held |= HealthManager.Player?.GetComponent<DrawEffects>()?.holding == true;
            shook |= list.Camera.Shake != Vector2.Zero;
            flashed |= HealthManager.Ai?.GetComponent<DrawEffects>()?.flash > 0f || HealthManager.Player?.GetComponent<DrawEffects>()?.flash > 0f;
        }
        var p = HealthManager.Player!;
        var a = HealthManager.Ai!;
        // The last two arguments are fixed at 0, so they cannot make the two runs differ.
        var result = new FightResult(GameManager.winner, gm.t, p.health, a.health, gm.completefight, 0, 0);
        return new Ending(result, p.transform.position, a.transform.position, held, shook, flashed);
    }

    [Theory]
    [InlineData(Values.Normal, 1, 0, 8, 11UL)]
    [InlineData(Values.Arcade, 4, 14, 9, 12UL)]
    public void The_freeze_flash_and_shake_leave_the_winner_time_health_and_places_as_they_were(string mode, int fight, int fighter, int opponent, ulong seed)
    {
        var setup = new FightSetup { mode = mode, fight = fight, fighter = fighter, opponent = opponent, party = Values.Republican };
        // Both runs get the same setup and seed, which leaves the HitImpact object as the one
        // difference between them.
        var with = PlayDrawn(setup, seed, feel: true);
        var without = PlayDrawn(setup, seed, feel: false);

        Assert.True(with.result.finished, "the fight ends");
        // Guards the equality checks below: had no blow been held, shaken or flashed, two equal
        // results would prove nothing.
        Assert.True(with.held && with.shook && with.flashed, "the blows were held, shaken and flashed");
        Assert.False(without.held || without.shook || without.flashed, "and not without the feel");
        Assert.Equal(without.result, with.result);
        // Positions are compared without a tolerance, so even a small drift in the simulation
        // fails.
        Assert.Equal(without.player, with.player);
        Assert.Equal(without.ai, with.ai);
    }

    [Fact]
    public void A_hold_keeps_drawing_the_caught_frame_while_the_object_moves_on_then_follows_it_again()
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02f });
        GameObject? root = null;
        // The callback runs when the scene loads, so root stays null until Load and must be read
        // after it.
        host.Register("Hold", () =>
        {
            root = new GameObject("Root");
            root.AddComponent<SpriteRenderer>().sprite = new Sprite("dot", new Vector2(8, 8), _ => { });
            root.AddComponent<DrawEffects>();
        }).Load("Hold");
        host.StepAndDraw();
        var fx = root!.GetComponent<DrawEffects>()!;
        // M31 is the x translation of the item's matrix: where the dot is drawn, which during a
        // hold is not where its object stands.
        float DrawnX(DrawList l) => l.World.Items[0].Transform.M31;

        root.transform.position = new Vector3(1, 0, 0);
        fx.Hold(0.07f);
        Assert.Equal(1f, DrawnX(host.StepAndDraw()));
        // 0.07 s at 0.02 s a frame: the caught frame and two more show x = 1, the fourth shows where it is.
        for (var i = 2; i <= 3; i++)
        {
            root.transform.position = new Vector3(i, 0, 0);
            Assert.Equal(1f, DrawnX(host.StepAndDraw()));
        }
        root.transform.position = new Vector3(4, 0, 0);
        Assert.Equal(4f, DrawnX(host.StepAndDraw()));

        // The hold is over, so the offset adds to the true place: 4 + 0.5 = 4.5. A flash of 0.5
        // gives half of 255, 127.5, seen as 128 in the copy's red channel.
        fx.offset = new Vector2(0.5f, 0f);
        fx.flash = 0.5f;
        var flashed = host.StepAndDraw().World.Items;
        Assert.Equal(2, flashed.Length);
        Assert.Equal(4.5f, flashed[0].Transform.M31);
        Assert.True(flashed[1].Additive && flashed[1].Color.R == 128, "the flash adds a white copy");
    }

    // state of the fight when the window loses the focus, paused after, paused after the focus comes back
    [Theory]
    [InlineData("running", true, true)]
    [InlineData("paused", true, true)]
    [InlineData("tutorial", false, false)]
    public void Losing_the_window_focus_pauses_a_running_fight_and_never_unpauses_one(string state, bool pausedAfter, bool pausedAfterReturn)
    {
        // Only the tutorial row leaves a tutorial pending; there the loss of focus must not set
        // pause.
        var host = FightRunner.Open(new FightSetup { mode = Values.Arcade, fight = 1, fighter = 2, opponent = 0, tutorialPending = state == "tutorial" }, 3, bot: false);
        host.Step(3);
        var gm = FightRunner.Manager!;
        if (state == "paused") gm.pauseplayBtn();
        Assert.Equal(state == "paused", GameManager.pause);

        host.Input.Focus(false);
        host.Step(2);
        Assert.Equal(pausedAfter, GameManager.pause);
        Assert.Equal(pausedAfter, gm.pausetext!.activeSelf);
        // The focus coming back must not lift the pause, whether the button or the lost focus set
        // it.
        host.Input.Focus(true);
        host.Step(2);
        Assert.Equal(pausedAfterReturn, GameManager.pause);
    }

    [Fact]
    public void Esc_on_a_tutorial_screen_leaves_the_fight_beneath_unpaused()
    {
        var host = FightRunner.Open(new FightSetup { mode = Values.Arcade, fight = 1, fighter = 2, opponent = 0, tutorialPending = true }, 4, bot: false);
        host.Step(2);
        host.Input.TapKey(Key.Escape);
        host.Step(2);
        Assert.False(GameManager.pause);
        // Four rounds of Escape and a click, half a second apart, walk through the tutorial; the
        // last Escape must not carry over into a pause of the fight that begins.
        for (var i = 0; i < 4; i++)
        {
            host.Input.TapKey(Key.Escape).Click(new Vector2(960, 540));
            host.StepSeconds(0.5f);
        }
        Assert.True(TutorialManager.tutorialCompleted);
        Assert.False(GameManager.pause, "the fight does not start paused");
        Assert.False(FightRunner.Manager!.pausetext!.activeSelf);
    }

    // saved setting (null: absent), muted while unfocused
    [Theory]
    [InlineData(null, true)]
    [InlineData("ON", true)]
    [InlineData("OFF", false)]
    public void The_sound_goes_quiet_while_the_window_is_unfocused_unless_the_setting_says_no(string? saved, bool mutes)
    {
        var host = FightRunner.Open(new FightSetup { sound = true }, 5, bot: false);
        if (saved != null) host.Store.SetString(Keys.MuteUnfocused, saved);
        // The setting is read from the store at each call of the delegate, and with no saved value
        // it has to come out as muting.
        host.Engine.Audio.muteWhenUnfocused = () => Settings.Of(host.Store).MuteUnfocused;
        host.Step();
        Assert.False(host.Engine.Audio.Mixer.focusMuted);
        host.Input.Focus(false);
        host.Step();
        Assert.Equal(mutes, host.Engine.Audio.Mixer.focusMuted);
        host.Input.Focus(true);
        host.Step();
        Assert.False(host.Engine.Audio.Mixer.focusMuted);
    }

    [Fact]
    public void With_sound_the_names_hold_while_the_lines_play_the_call_comes_with_the_clock_and_the_knockout_stays_until_the_panel()
    {
        var host = FightRunner.Open(new FightSetup { sound = true, fighter = 0, opponent = 8 }, 6);
        var gm = FightRunner.Manager!;
        var banner = gm.GetComponent<FightBanner>()!;
        host.Step(2);
        Assert.Equal(FightBanner.Stage.Intro, banner.stage);
        Assert.Contains(" VS ", banner.title!.text);
        Assert.True(host.RunUntil(() => CharacterSounds.gamestarts, 30f));
        host.Step();
        Assert.Equal(FightBanner.Stage.Start, banner.stage);
        Assert.Equal("FIGHT!", banner.title.text);
        host.StepSeconds(1f);
        Assert.Equal(FightBanner.Stage.None, banner.stage);

        // gameEnd comes at the knockout and completefight later, with the panel; the knockout
        // banner fills the time between.
        Assert.True(host.RunUntil(() => GameManager.gameEnd, 400f));
        host.Step();
        Assert.Equal(FightBanner.Stage.KnockOut, banner.stage);
        Assert.True(banner.plate!.gameObject.activeSelf);
        Assert.EndsWith("WINS THE DEBATE", banner.subtitle!.text);
        Assert.True(host.RunUntil(() => gm.completefight, 30f));
        host.Step();
        Assert.False(banner.plate.gameObject.activeSelf, "the panel takes over");
    }

    [Fact]
    public void Without_sound_the_fight_begins_at_once_and_the_opening_banners_are_gone_within_two_seconds()
    {
        var host = FightRunner.Open(new FightSetup { sound = false }, 7);
        var gm = FightRunner.Manager!;
        var banner = gm.GetComponent<FightBanner>()!;
        host.Step(2);
        // The fight has begun while the intro banner still shows, so the banners do not hold it
        // up.
        Assert.True(CharacterSounds.gamestarts);
        Assert.Equal(FightBanner.Stage.Intro, banner.stage);
        host.StepSeconds(1f);
        Assert.Equal(FightBanner.Stage.Start, banner.stage);
        // Two steps and 1 s have passed; a clock above 0.9 s shows it did not wait for the intro.
        Assert.True(gm.t > 0.9f, "the clock ran meanwhile");
        host.StepSeconds(1f);
        Assert.Equal(FightBanner.Stage.None, banner.stage);
    }
}
