/*
 * Checks how settings, campaign progress and the fight request are read from and written to the
 * key-value store. Settings, Campaign and FightRequest are static and work on the store of the
 * host created last, so each test calls Host first, even when it has no use for the returned
 * object. Some tests fill the store by raw keys and read through the classes, others go the other
 * way, which fixes both the saved form and its meaning.
 */
using Filibuster.Platform;
using Filibuster.Platform.Device;
using Filibuster.Platform.Storage;
using Filibuster.State;

namespace Filibuster.Tests.State;

public class SavedStateTests
{
    /// <summary>
    /// The keys are written once the host exists but before the test reads anything, as if left by
    /// an earlier run.
    /// </summary>
    static HeadlessHost Host(Action<IKeyValueStore>? keys = null)
    {
        var host = new HeadlessHost();
        keys?.Invoke(host.Store);
        return host;
    }

    [Fact]
    public void An_empty_store_means_sound_and_vibration_on_no_campaign_locked_free_mode_and_a_pending_tutorial()
    {
        var host = Host();
        Assert.Equal("ON", Settings.Sound);
        Assert.Null(Settings.SoundSaved);
        Assert.True(Settings.VibrationOn);
        Assert.False(Campaign.ArcadeChosen);
        Assert.False(Campaign.OneVsOneOpen);
        Assert.Null(Campaign.BestScore);
        Assert.False(Campaign.TutorialDone);
        Assert.Equal(Keys.FightOne, Campaign.NextFightNumber());
        Assert.Equal(new FightRequest("", "", "", 0, 0, 0), FightRequest.Read());

        // Must come before LangCheck, because that call creates the key it reads.
        Assert.False(host.Store.HasKey(Keys.lang));
        Assert.Equal(0, Settings.LangCheck());
        Assert.True(host.Store.HasKey(Keys.lang), "the language is created when first asked for");
        host.Store.SetInt(Keys.lang, 3);
        Assert.Equal(3, Settings.LangCheck());
    }

    /// <summary>
    /// Only the exact text "ON" switches on. A saved empty text is returned as it is and counts as
    /// off; the default "ON" is for a missing key alone.
    /// </summary>
    [Theory]
    [InlineData("ON", "ON", true)]
    [InlineData("OFF", "OFF", false)]
    [InlineData("on", "on", false)]
    [InlineData("", "", false)]
    public void A_saved_switch_is_taken_at_face_value(string saved, string read, bool on)
    {
        Host(s => { s.SetString(Keys.SoundOFFON, saved); s.SetString(Keys.VibrateOFFON, saved); });
        Assert.Equal((read, on, read, on), (Settings.Sound, Settings.SoundOn, Settings.Vibration, Settings.VibrationOn));
        Assert.Equal(saved, Settings.SoundSaved);
    }

    /// <summary>
    /// The request holds mode, party, fight, fighter, opponent and arena. In a campaign the arena
    /// is not saved but follows from party and fight: the values here fit the fight's index, plus 7
    /// for Republican, so FightThree gives 2 + 7 = 9. A finished ladder gives 0, and a mode in the
    /// wrong case reads neither set of keys.
    /// </summary>
    public static TheoryData<Action<IKeyValueStore>, FightRequest> Requests => new()
    {
        {
            s => FightRequest.WriteArcade(s, "Republican", "FightThree", 14, 9),
            new FightRequest("Arcade", "Republican", "FightThree", 14, 9, 9)
        },
        {
            s => FightRequest.WriteArcade(s, "Democratic", "FightSeven", 3, 7),
            new FightRequest("Arcade", "Democratic", "FightSeven", 3, 7, 6)
        },
        // The one-vs-one keys are not read in a campaign fight, and the other way round.
        {
            s => { FightRequest.WriteNormal(s, 5, 6, 15); FightRequest.WriteArcade(s, "Democratic", "Complete", 1, 2); },
            new FightRequest("Arcade", "Democratic", "Complete", 1, 2, 0)
        },
        {
            s => { FightRequest.WriteArcade(s, "Democratic", "FightTwo", 1, 2); FightRequest.WriteNormal(s, 5, 6, 15); },
            new FightRequest("Normal", "", "", 5, 6, 15)
        },
        {
            s => { FightRequest.WriteNormal(s, 5, 6, 15); s.SetString(Keys.ArcadeOrNormal, "normal"); },
            new FightRequest("normal", "", "", 0, 0, 0)
        },
    };

    [Theory, MemberData(nameof(Requests))]
    public void The_fight_request_reads_the_keys_of_its_mode(Action<IKeyValueStore> keys, FightRequest expected)
    {
        Host(keys);
        Assert.Equal(expected, FightRequest.Read());
    }

    [Fact]
    public void Saved_indexes_outside_the_scene_fall_back_to_0_naming_the_key()
    {
        // With 22 fighters the valid indexes are 0 to 21, so 22 is the first one too high and -1
        // the first too low.
        var host = Host(s => FightRequest.WriteNormal(s, 22, -1, 4));
        var r = FightRequest.Read();
        Assert.Equal((0, 0, 4), (r.FighterIn(22), r.OpponentIn(22), r.ArenaIn(5)));
        Assert.Equal((0, 4), (Prefs.Index(Keys.FighterChoose, 22), Prefs.Index(Keys.Background, 5)));
        // The same saved arena 4 is valid among five arenas but not among four: the count comes
        // from the caller, not from the store.
        Assert.Equal(0, r.ArenaIn(4));
        Assert.True(host.Log.Contains("saved \"FighterChoose\" = 22 is outside 0..21", LogLevel.Warning));
        Assert.True(host.Log.Contains("saved \"FighterOponent\" = -1", LogLevel.Warning));
        Assert.True(host.Log.Contains("saved \"Background\" = 4 is outside 0..3", LogLevel.Warning));

        // Republican FightSeven gives arena 6 + 7 = 13, one past the end of 13 arenas. That number
        // is worked out, not saved, so its warning names the arena instead of a key.
        FightRequest.WriteArcade(host.Store, "Republican", "FightSeven", 30, 3);
        r = FightRequest.Read();
        Assert.Equal((0, 3, 0), (r.FighterIn(22), r.OpponentIn(22), r.ArenaIn(13)));
        Assert.True(host.Log.Contains("saved \"ArcadeFighterChoose\" = 30", LogLevel.Warning));
        Assert.True(host.Log.Contains("campaign arena 13 is missing", LogLevel.Warning));
    }

    [Fact]
    public void The_single_setters_write_one_key_each_as_saved()
    {
        var host = Host();
        FightRequest.Mode = Values.Normal;
        FightRequest.NormalFighter = 4;
        // Two setters, two keys: setting one value must not create the others.
        Assert.Equal(["ArcadeOrNormal", "FighterChoose"], KeysOf(host.Store));
        FightRequest.NormalOpponent = 2;
        FightRequest.NormalArena = 11;
        Assert.Equal(new FightRequest("Normal", "", "", 4, 2, 11), FightRequest.Read());

        FightRequest.Party = Values.Republican;
        FightRequest.CampaignFighter = 21;
        FightRequest.FightNumber = Keys.FightTwo;
        FightRequest.CampaignOpponent = 9;
        // The campaign values above were written while the mode was still Normal. Changing the
        // mode last makes Read turn to them, and arena 11 gives way to 1 + 7 = 8.
        FightRequest.Mode = Values.Arcade;
        Assert.Equal(new FightRequest("Arcade", "Republican", "FightTwo", 21, 9, 8), FightRequest.Read());
        Assert.Equal(9, host.Store.GetInt("ArcadeOponent"));
    }

    /// <summary>
    /// Lists only keys known to Keys.Kinds; anything else in the store would go unseen. Ordinal
    /// order puts capitals before small letters, so "bestscore" comes after "ThirdScreen".
    /// </summary>
    static string[] KeysOf(IKeyValueStore store) =>
        Keys.Kinds.Keys.Where(store.HasKey).OrderBy(k => k, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// null stands for a missing key, and index 3 is FightFour. A time of 0 or below still counts
    /// as played, but not as won.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0f, false)]
    [InlineData(-3f, false)]
    [InlineData(0.01f, true)]
    public void A_fight_is_won_when_its_time_is_present_and_above_0(float? saved, bool won)
    {
        Host(s => { if (saved is { } v) s.SetFloat(Keys.FightFour, v); });
        Assert.Equal(won, Campaign.Won(3));
        Assert.Equal(saved != null, Campaign.Played(3));
    }

    [Fact]
    public void The_ladder_stops_at_the_first_fight_not_won_while_the_total_counts_all_seven()
    {
        // FightTwo is missing, so the ladder and WonTotal stop after the first 40.5. TotalTime
        // goes past the gap: 40.5 + 22.25 + 0 = 62.75.
        Host(s => { s.SetFloat(Keys.FightOne, 40.5f); s.SetFloat(Keys.FightThree, 22.25f); s.SetFloat(Keys.FightFive, 0f); });
        Assert.Equal(1, Campaign.NextFight());
        Assert.Equal(Keys.FightTwo, Campaign.NextFightNumber());
        Assert.Equal(40.5f, Campaign.WonTotal());
        Assert.Equal(62.75f, Campaign.TotalTime());
        Assert.False(Campaign.Complete);

        // Overwrites all seven times with 10 to 16, which add up to 91.
        for (var i = 0; i < Campaign.FightCount; i++) Assert.True(Campaign.SaveFightTime(Campaign.FightKey(i), 10f + i));
        Assert.True(Campaign.Complete);
        Assert.Equal(Values.Complete, Campaign.NextFightNumber());
        Assert.Equal(91f, Campaign.WonTotal());
    }

    [Fact]
    public void Only_the_seven_fight_keys_and_the_three_overlays_are_written_by_name()
    {
        var host = Host(s => s.SetString(Keys.SoundOFFON, "OFF"));
        Assert.False(Campaign.SaveFightTime(Keys.SoundOFFON, 12f));
        Assert.False(Campaign.SaveFightTime("Complete", 12f));
        Assert.False(Campaign.SetOverlaySeen(Keys.tutorial, true));
        // The refused calls neither changed the sound setting nor created a key.
        Assert.Equal(["SoundOFFON"], KeysOf(host.Store));
        Assert.Equal("OFF", host.Store.GetString(Keys.SoundOFFON));
        Assert.True(host.Log.Contains("\"tutorial\" is not a ladder overlay", LogLevel.Warning));

        Assert.True(Campaign.SetOverlaySeen(Keys.FirstScreen, true));
        Assert.True(Campaign.OverlaySeen(Keys.FirstScreen));
        Assert.False(Campaign.OverlaySeen(Keys.SecondScreen));
    }

    [Fact]
    public void The_reset_zeroes_the_fight_keys_that_exist_and_keeps_records_choices_and_the_tutorial()
    {
        var host = Host(s =>
        {
            FightRequest.WriteArcade(s, "Republican", "FightThree", 17, 10);
            s.SetFloat(Keys.FightOne, 30f);
            // A fight that exists with time 0, beside FightThree, which has no time at all: the
            // reset must treat the two differently.
            s.SetFloat(Keys.FightTwo, 0f);
            s.SetFloat(Keys.bestscore, 250f);
            s.SetInt(Keys.tutorial, 1);
            s.SetString(Keys.SoundOFFON, "OFF");
        });
        // Puts the mode on Normal, so that reading an Arcade request afterwards shows that the
        // reset itself sets the mode.
        FightRequest.Mode = Values.Normal;
        Campaign.ArcadeChosen = true;
        Campaign.CampaignComplete = 1;
        Campaign.FromIntroScreen = true;
        Campaign.SetOverlaySeen(Keys.FirstScreen, true);

        Campaign.Reset();

        Assert.Equal((0f, 0f), (host.Store.GetFloat(Keys.FightOne), host.Store.GetFloat(Keys.FightTwo)));
        Assert.False(host.Store.HasKey(Keys.FightThree), "an absent fight key is not created");
        // SecondScreen and ThirdScreen were never written above. The reset creates all three
        // overlay keys at 0, though it creates no fight keys.
        Assert.Equal(["ArcadeChosen", "ArcadeFighterChoose", "ArcadeOponent", "ArcadeOrNormal", "FightNumber", "FightOne", "FightTwo", "FirstCampaignScreen",
            "FirstScreen", "Party", "SecondScreen", "SoundOFFON", "ThirdScreen", "bestscore", "campaigncomplete", "tutorial"], KeysOf(host.Store));
        Assert.Equal(0, host.Store.GetInt(Keys.ArcadeChosen));
        Assert.Equal(0, Campaign.CampaignComplete);
        Assert.False(Campaign.FromIntroScreen);
        Assert.Equal(new[] { 0, 0, 0 }, new[] { Keys.FirstScreen, Keys.SecondScreen, Keys.ThirdScreen }.Select(host.Store.GetInt));
        // Party, fight, fighter and opponent come through unchanged; only the mode was switched
        // back.
        Assert.Equal(new FightRequest("Arcade", "Republican", "FightThree", 17, 10, 9), FightRequest.Read());
        Assert.Equal(250f, Campaign.BestScore);
        Assert.True(Campaign.OneVsOneOpen, "the free mode stays open after a reset");
        Assert.True(Campaign.TutorialDone);
        Assert.Equal("OFF", Settings.Sound);
    }

    [Fact]
    public void Desktop_settings_fall_back_to_their_defaults_once_logged_when_the_saved_value_is_out_of_range()
    {
        var host = Host();
        Assert.Equal((1f, 1f, WindowMode.Windowed, OnScreenControls.Auto, EffectsLevel.Full),
            (Settings.MusicVolume, Settings.EffectsVolume, Settings.WindowMode, Settings.OnScreenControls, Settings.ShakeFlash));
        // No size is made up when none is saved.
        Assert.Null(Settings.WindowSize);

        // Five bad values: a volume above 1, one that is not a number, a mode in the wrong case, a
        // level given as a number instead of a name, and a width that is too small. The height is
        // fine, but the pair is refused as a whole.
        host.Store.SetFloat(Keys.MusicVolume, 1.5f);
        host.Store.SetFloat(Keys.EffectsVolume, float.NaN);
        host.Store.SetString(Keys.WindowMode, "fullscreen");
        host.Store.SetString(Keys.ShakeFlash, "2");
        host.Store.SetInt(Keys.WindowWidth, 300);
        host.Store.SetInt(Keys.WindowHeight, 720);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal((1f, 1f, WindowMode.Windowed, EffectsLevel.Full), (Settings.MusicVolume, Settings.EffectsVolume, Settings.WindowMode, Settings.ShakeFlash));
            Assert.Null(Settings.WindowSize);
        }
        // Three rounds of reading give five warnings, not fifteen: each bad value is reported
        // once.
        Assert.Equal(5, host.Log.Lines.Count(l => l.level == LogLevel.Warning));
        Assert.True(host.Log.Contains("saved \"WindowMode\" = \"fullscreen\" is not one of Windowed, Fullscreen, Borderless"));
        // Falling back does not repair the store; the bad value stays until a setter writes over
        // it.
        Assert.Equal(1.5f, host.Store.GetFloat(Keys.MusicVolume));

        // Setters limit a value where readers reject it: volume 2 becomes 1, and the size 100 by
        // 99999 becomes 640 by 16384.
        Settings.MusicVolume = 2f;
        Settings.EffectsVolume = 0.3f;
        Settings.WindowMode = WindowMode.Borderless;
        Settings.OnScreenControls = OnScreenControls.Never;
        Settings.SetWindowSize(100, 99999);
        Assert.Equal((1f, 0.3f, WindowMode.Borderless, OnScreenControls.Never), (Settings.MusicVolume, Settings.EffectsVolume, Settings.WindowMode, Settings.OnScreenControls));
        Assert.Equal((640, 16384), Settings.WindowSize);
        Assert.Equal("Borderless", host.Store.GetString(Keys.WindowMode));
    }
}
