/*
 * Drives the four-screen tutorial that precedes the first campaign fight, through a fight rig
 * seeded with saved keys. Keys4 writes the save before the rig starts, Tap sends a click and runs
 * the frame that consumes it, and Shown reads which screens are active. The tests then follow the
 * chain from taps through timed screen changes to the saved flag, the opening voice lines and the
 * start of the fight. Completion is read from a static on TutorialManager, so its value belongs to
 * the rig started last.
 */
using System.Numerics;
using Filibuster.Fight;
using Filibuster.Frontend;
using Filibuster.Platform.Animation;
using Filibuster.Platform.Input;
using Filibuster.Platform.Storage;
using Filibuster.State;
using Filibuster.Tests.Fight;

namespace Filibuster.Tests.Frontend;

public class TutorialTests
{
    /// <summary>
    /// Leaving tutorial null keeps its key out of the store altogether, which lets a test tell a
    /// missing key from a saved 0.
    /// </summary>
    static Action<IKeyValueStore> Keys4(string mode, string fight, int? tutorial = null, string sound = "ON") => s =>
    {
        s.SetString(Keys.ArcadeOrNormal, mode);
        s.SetString(Keys.FightNumber, fight);
        s.SetString(Keys.SoundOFFON, sound);
        s.SetInt(Keys.ArcadeOponent, 1);
        if (tutorial is { } t) s.SetInt(Keys.tutorial, t);
    };

    static bool[] Shown(TutorialManager t) => new[] { t.screen1!, t.screen2!, t.screen3!, t.screen4! }.Select(s => s.activeSelf).ToArray();

    /// <summary>
    /// The click needs the following frame to be seen, so a tap costs one frame that the timing
    /// checks below must count.
    /// </summary>
    static void Tap(FightRig rig) { rig.host.Input.Click(new Vector2(960, 540)); rig.Step(); }

    /// <summary>
    /// The tutorial needs Arcade mode, FightOne and a saved value other than 1: a missing key, 0
    /// and 2 all show it. When it is skipped, the opening voice plays at once instead of the
    /// tutorial music.
    /// </summary>
    [Theory]
    [InlineData("Arcade", "FightOne", null, false)]
    [InlineData("Arcade", "FightOne", 0, false)]
    [InlineData("Arcade", "FightOne", 2, false)]
    [InlineData("Arcade", "FightOne", 1, true)]
    [InlineData("Arcade", "FightTwo", null, true)]
    [InlineData("Normal", "FightOne", null, true)]
    [InlineData("", "", null, true)]
    public void Only_the_first_campaign_fight_before_completion_shows_the_tutorial(string mode, string fight, int? saved, bool completed)
    {
        var rig = FightRig.Start(Keys4(mode, fight, saved));
        Assert.Equal(completed, TutorialManager.tutorialCompleted);
        Assert.Equal(new[] { !completed, false, false, false }, Shown(rig.tutorial));
        var music = rig.tutorial.GetComponent<Filibuster.Platform.Audio.AudioSource>()!;
        Assert.Equal(!completed, music.isPlaying);
        if (!completed) Assert.Equal(("background", true), (music.clip!.name, music.loop));
        Assert.Equal(completed, rig.voices.player!.isPlaying);
    }

    [Fact]
    public void Four_taps_show_the_screens_in_turn_and_the_finish_saves_and_starts_the_fight()
    {
        // A short voice length lets the opening lines end within the one second allowed for the
        // fight to start.
        var rig = FightRig.Start(Keys4("Arcade", "FightOne"), new FightRig.Options { VoiceLength = 0.1f });
        var t = rig.tutorial;
        var music = t.GetComponent<Filibuster.Platform.Audio.AudioSource>()!;
        string[] fades = { "TutorialOneFadeOut", "TutorialTwoFadeOut", "TutorialThreeFadeOut", "TutorialFourFadeOut" };
        // A second without input shows that the tutorial waits for taps and holds back both the
        // voice and the fight.
        rig.host.StepSeconds(1f);
        Assert.False(CharacterSounds.gamestarts);
        Assert.False(rig.voices.player!.isPlaying);

        for (var i = 0; i < 3; i++)
        {
            Tap(rig);
            Assert.True(t.screens()[i].GetComponent<Animator>()!.GetBool(fades[i]));
            // The tap has already used one frame, so this wait ends one frame short of 0.3 s, and
            // the two frames after it end one frame past. The next screen must therefore appear
            // inside that narrow window.
            rig.host.StepSeconds(0.3f - 2 * FightRig.Frame);
            Assert.False(Shown(t)[i + 1]);
            rig.Step(2);
            Assert.True(Shown(t)[i + 1], $"screen {i + 2} 0.3 s after tap {i + 1}");
            Assert.True(Shown(t)[0], "earlier screens stay until the finish");
            rig.host.StepSeconds(0.5f);
        }
        Tap(rig);
        Assert.True(t.screen4!.GetComponent<Animator>()!.GetBool(fades[3]));
        // The finish comes 0.2 s after the fourth tap, sooner than the 0.3 s between screens, and
        // is bracketed by a frame on either side in the same way.
        rig.host.StepSeconds(0.2f - 2 * FightRig.Frame);
        Assert.False(TutorialManager.tutorialCompleted);
        Assert.True(music.isPlaying);
        rig.Step(2);
        Assert.True(TutorialManager.tutorialCompleted);
        Assert.Equal(new[] { false, false, false, false }, Shown(t));
        Assert.False(music.isPlaying);
        Assert.Equal(1, rig.store.GetInt(Keys.tutorial));
        rig.Step();
        Assert.True(rig.voices.player.isPlaying, "the opening lines follow");
        Assert.True(rig.host.RunUntil(() => CharacterSounds.gamestarts, 1f));
        // All the time up to here, the tutorial included, counts as paused time.
        Assert.InRange(rig.gm.timepaused, (float)rig.host.Engine.Now - 0.05f, (float)rig.host.Engine.Now);
        // The waits add up to 1 + 3 × 0.8 + 0.2 = 3.6 s before the voice, so a smaller figure
        // would mean tutorial time was left out of the pause.
        Assert.True(rig.gm.timepaused > 3.5f);

        // A tap after the finish must leave the saved flag at 1.
        Tap(rig);
        Assert.Equal(1, rig.store.GetInt(Keys.tutorial));
    }

    [Fact]
    public void Quick_taps_count_before_their_screen_appears_no_screen_comes_back_after_the_finish_and_keys_count_as_taps()
    {
        // Four taps arrive in consecutive frames by mouse, Space, Enter and gamepad, all before
        // the second screen is due. The fourth still finishes the tutorial 0.2 s later, so taps
        // are counted without waiting for their screens.
        var rig = FightRig.Start(Keys4("Arcade", "FightOne"));
        Tap(rig);
        rig.host.Input.TapKey(Key.Space);
        rig.Step();
        rig.host.Input.TapKey(Key.Enter);
        rig.Step();
        Assert.False(Shown(rig.tutorial)[1]);
        rig.host.Input.PadDown(PadButton.South);
        rig.Step();
        rig.host.Input.PadUp(PadButton.South);
        rig.host.StepSeconds(0.25f);
        Assert.True(TutorialManager.tutorialCompleted);
        // This runs past the 0.3 s delays the earlier taps began, when a leftover one would bring
        // its screen back.
        rig.host.StepSeconds(0.5f);
        Assert.Equal(new[] { false, false, false, false }, Shown(rig.tutorial));
    }

    [Fact]
    public void A_held_key_is_one_tap_and_J_counts_too()
    {
        var rig = FightRig.Start(Keys4("Arcade", "FightOne"));
        rig.host.Input.KeyDown(Key.J);
        // If the hold repeated as taps, the third screen would be up as well by the time the key
        // is released.
        rig.Step(30);
        rig.host.Input.KeyUp(Key.J);
        rig.Step();
        Assert.True(Shown(rig.tutorial)[1]);
        Assert.False(Shown(rig.tutorial)[2]);
    }

    [Fact]
    public void With_sound_off_the_screens_work_without_music()
    {
        var rig = FightRig.Start(Keys4("Arcade", "FightOne", sound: "OFF"));
        var music = rig.tutorial.GetComponent<Filibuster.Platform.Audio.AudioSource>()!;
        Assert.Null(music.clip);
        // Waiting 0.4 s after a tap covers both the 0.3 s change of screen and the 0.2 s finish,
        // and leaves about 0.2 s after the last one for the fight to start.
        for (var i = 0; i < 4; i++) { Tap(rig); rig.host.StepSeconds(0.4f); }
        Assert.True(TutorialManager.tutorialCompleted);
        Assert.True(CharacterSounds.gamestarts);
        Assert.False(music.isPlaying);
        Assert.Null(music.clip);
    }

    [Fact]
    public void The_music_starts_even_when_the_sound_bank_wakes_after_the_tutorial()
    {
        // BankLast reverses the wake order, so the tutorial cannot count on finding its clip when
        // it wakes itself.
        var rig = FightRig.Start(Keys4("Arcade", "FightOne"), new FightRig.Options { BankLast = true });
        var music = rig.tutorial.GetComponent<Filibuster.Platform.Audio.AudioSource>()!;
        Assert.Equal(("background", true, true), (music.clip!.name, music.loop, music.isPlaying));
    }

    [Fact]
    public void Leaving_before_the_finish_saves_nothing()
    {
        var rig = FightRig.Start(Keys4("Arcade", "FightOne"));
        Tap(rig);
        Tap(rig);
        // These calls go through the pause menu and confirm leaving after two of the four taps.
        // The frames that follow give any pending screen change time to write the key by mistake.
        rig.gm.pauseplayBtn();
        rig.gm.backBtn();
        rig.gm.PauseEndYes();
        rig.Step(30);
        Assert.False(rig.store.HasKey(Keys.tutorial));
    }
}

static class TutorialScreens
{
    /// <summary>
    /// The order matches the tap order, so index i is the screen on which tap i + 1 lands.
    /// </summary>
    public static Filibuster.Platform.Core.GameObject[] screens(this TutorialManager t) => new[] { t.screen1!, t.screen2!, t.screen3!, t.screen4! };
}
