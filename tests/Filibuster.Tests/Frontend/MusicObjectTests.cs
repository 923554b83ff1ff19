/*
 * Checks the two music objects that outlive their scenes: the menu music and the intro object.
 * MusicRig registers small scenes, and Go loads one and steps frames, so a test walks from scene
 * to scene while holding on to an AudioSource. The static Live properties name the object now in
 * charge; it survives between scenes that share its music, discards later copies and ends where
 * other music takes over. Both follow the saved sound switch on each frame, so a change to the
 * store is heard after the next step.
 */
using Filibuster.Frontend;
using Filibuster.Platform;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;
using Filibuster.State;

namespace Filibuster.Tests.Frontend;

/// <summary>
/// A game of small scenes around the two music objects: the menu scenes hold a copy of the menu music, "IntroScene"
/// the intro object with its picture, and the fight and the ladder hold nothing. The clips are short silent loops.
/// </summary>
sealed class MusicRig
{
    /// <summary>
    /// Told apart by name in the assertions, since the sound itself is silent.
    /// </summary>
    public static readonly AudioClip Menu = Loop("menu"), Intro = Loop("intro"), March = Loop("northKoreaSong");
    public static readonly Sprite Usual = new("usual", new(10, 10), _ => { }), Special = new("special", new(10, 10), _ => { });

    public readonly HeadlessHost host = new();
    public Image? picture;

    public MusicRig(Action<Filibuster.Platform.Storage.IKeyValueStore>? keys = null)
    {
        // The keys go in before a scene is loaded, because the music objects decide whether to
        // play as they are created.
        keys?.Invoke(host.Store);
        foreach (var menu in new[] { SceneNames.FirstScene, SceneNames.Settings, SceneNames.AboutUs, SceneNames.ChooseACharacter })
            host.Register(menu, () => MenuMusic.Add(Menu));
        host.Register(SceneNames.GameScene, () => new GameObject("Fight"));
        host.Register(SceneNames.ArcadeScene, () => new GameObject("Ladder"));
        host.Register(SceneNames.IntroScene, () =>
        {
            var go = new GameObject("IntroScene");
            go.AddComponent<AudioSource>();
            var intro = go.AddComponent<IntroScene>();
            intro.menu = Intro;
            intro.northKoreaSong = March;
            // The order matters: fighter 14 is expected to show the second picture, and the other
            // tested fighters the first.
            intro.images = new Sprite?[] { Usual, Special };
            var canvas = UIFactory.Canvas();
            // Held in a field so that a test can still ask about the picture after its scene has
            // gone. Loading the intro again points the field at the new scene's picture.
            picture = UIFactory.Image("IntroImage", canvas.transform, null, default, default, new(100, 100));
            intro.image = picture.gameObject;
        });
    }

    /// <summary>
    /// 384000 floats in 2 channels at 48000 per second make 4 seconds. The position falls back when
    /// a loop wraps, so tests that expect it to grow must play for less than that.
    /// </summary>
    static AudioClip Loop(string name) => AudioClip.Create(name, new float[2 * 48000 * 4], 2, 48000);

    /// <summary>
    /// Loads at once and then runs the frames in which the new scene's objects start and the old
    /// music may end. Returns the rig so that it can follow the constructor directly.
    /// </summary>
    public MusicRig Go(string scene, int frames = 1)
    {
        host.Engine.LoadSceneNow(scene);
        host.Step(frames);
        return this;
    }

    /// <summary>
    /// Changes the store alone; the live music notices on the next step, so a test has to step
    /// before it looks.
    /// </summary>
    public void Sound(string value) => host.Store.SetString(Keys.SoundOFFON, value);

    public static AudioSource Source(MusicObject? m) => m!.GetComponent<AudioSource>()!;

    /// <summary>Every live object of that name, kept or in the scene.</summary>
    public int Count(string name) => host.Engine.AllRoots().Count(o => o.name == name && !o.destroyed);
}

public class MusicObjectTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData("ON", true)]
    [InlineData("OFF", false)]
    [InlineData("on", false)]
    public void The_menu_music_starts_when_created_unless_the_sound_is_switched_off(string? saved, bool plays)
    {
        // The switch is matched exactly: a missing key plays like "ON", while a lower-case "on"
        // stays silent.
        var rig = new MusicRig(s => { if (saved != null) s.SetString(Keys.SoundOFFON, saved); }).Go(SceneNames.FirstScene);
        var music = BackGroundMusic.Live;
        Assert.NotNull(music);
        var source = MusicRig.Source(music);
        Assert.Equal(plays, source.isPlaying);
        if (plays) Assert.Equal((MusicRig.Menu, true), (source.clip, source.loop));
        // This has force in the null row only; with a value saved the second half is false.
        Assert.False(rig.host.Store.HasKey(Keys.SoundOFFON) && saved == null, "reading the switch writes nothing");
    }

    [Fact]
    public void Menu_to_settings_and_back_plays_on_without_a_break_and_each_returning_copy_is_discarded()
    {
        var rig = new MusicRig().Go(SceneNames.FirstScene, 30);
        var music = BackGroundMusic.Live!;
        var source = MusicRig.Source(music);
        var before = source.time;
        foreach (var scene in new[] { SceneNames.Settings, SceneNames.FirstScene, SceneNames.AboutUs, SceneNames.ChooseACharacter, SceneNames.FirstScene })
        {
            rig.Go(scene);
            Assert.Same(music, BackGroundMusic.Live);
            // Each of these scenes adds a copy of its own, so a count of 1 means that the newcomer
            // was discarded and not merely silenced.
            Assert.Equal(1, rig.Count(MenuMusic.ObjectName));
            Assert.True(source.isPlaying && source.time > before, $"the music went on in {scene}");
            // Moved forward on each pass, so the position has to grow from every scene to the
            // next. A restart would drop it below the last value.
            before = source.time;
        }
    }

    [Theory]
    [InlineData(SceneNames.GameScene)]
    [InlineData(SceneNames.ArcadeScene)]
    [InlineData(SceneNames.IntroScene)]
    public void The_menu_music_ends_in_scenes_with_music_of_their_own_and_the_next_menu_starts_it_afresh(string scene)
    {
        // Sixty frames carry the old music well past 0.02 seconds, so the range check further down
        // can tell a fresh start from music that went on.
        var rig = new MusicRig().Go(SceneNames.FirstScene, 60);
        var old = BackGroundMusic.Live!;
        var oldSource = MusicRig.Source(old);
        rig.Go(scene);
        Assert.Null(BackGroundMusic.Live);
        Assert.True(old.destroyed);
        Assert.False(oldSource.isPlaying);
        Assert.Equal(0, rig.Count(MenuMusic.ObjectName));

        rig.Go(SceneNames.FirstScene);
        var fresh = BackGroundMusic.Live!;
        Assert.NotSame(old, fresh);
        Assert.True(MusicRig.Source(fresh).isPlaying);
        // The upper bound leaves room for the one frame that Go has stepped.
        Assert.InRange(MusicRig.Source(fresh).time, 0f, 0.02f);
    }

    [Fact]
    public void The_music_follows_the_switch_every_frame_stopping_at_off_and_restarting_from_the_top_at_on()
    {
        var rig = new MusicRig(s => s.SetString(Keys.SoundOFFON, "ON")).Go(SceneNames.FirstScene, 90);
        var source = MusicRig.Source(BackGroundMusic.Live);
        Assert.True(source.time > 1f);

        rig.Sound("OFF");
        rig.host.Step();
        Assert.False(source.isPlaying);
        rig.Go(SceneNames.Settings, 10);
        Assert.False(source.isPlaying, "still silent on another menu screen");

        rig.Sound("ON");
        rig.host.Step();
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0f, 0.02f);

        // A value the game never writes leaves the music as it is, playing or stopped.
        rig.Sound("MAYBE");
        rig.host.Step(5);
        Assert.True(source.isPlaying);
        // Stopped by hand while the switch holds the unknown value. With "ON" saved the next frame
        // would start it again, so staying silent shows that the value is ignored in both
        // directions.
        source.Stop();
        rig.host.Step(5);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void With_no_switch_saved_the_music_starts_once_and_is_then_left_alone()
    {
        var rig = new MusicRig().Go(SceneNames.FirstScene, 5);
        var source = MusicRig.Source(BackGroundMusic.Live);
        Assert.True(source.isPlaying);
        // A missing switch counts as on at creation but not in the check made on each frame. So a
        // source stopped here stays stopped, unlike one with "ON" saved.
        source.Stop();
        rig.host.Step(10);
        Assert.False(source.isPlaying);
    }

    [Theory]
    [InlineData(null, null, "intro", "usual")]
    [InlineData(null, 14, "intro", "special")]
    [InlineData("ON", 14, "northKoreaSong", "special")]
    [InlineData("ON", 13, "intro", "usual")]
    [InlineData("OFF", 14, null, "special")]
    [InlineData("odd", 0, null, "usual")]
    public void The_intro_screen_plays_and_shows_by_the_switch_and_the_campaign_fighter(string? sound, int? fighter, string? song, string picture)
    {
        // The picture depends on the fighter alone, whereas the special song needs both fighter 14
        // and a saved "ON". With no switch saved, fighter 14 gets the special picture with the
        // usual intro song.
        var rig = new MusicRig(s =>
        {
            if (sound != null) s.SetString(Keys.SoundOFFON, sound);
            if (fighter is { } f) s.SetInt(Keys.ArcadeFighterChoose, f);
        }).Go(SceneNames.IntroScene);
        var source = MusicRig.Source(IntroScene.Live);
        // A silent source may still hold a clip, so its name counts only while it plays; null
        // stands for silence.
        Assert.Equal(song, source.isPlaying ? source.clip!.name : null);
        Assert.Equal(picture, rig.picture!.sprite!.name);
    }

    [Fact]
    public void The_intro_button_carries_the_music_into_the_ladder_and_the_fight_ends_it()
    {
        var rig = new MusicRig(s => { s.SetString(Keys.SoundOFFON, "ON"); s.SetInt(Keys.ArcadeFighterChoose, 14); }).Go(SceneNames.IntroScene, 30);
        var intro = IntroScene.Live!;
        var source = MusicRig.Source(intro);
        intro.IntroButton();
        rig.host.Step(2);
        Assert.Equal(SceneNames.ArcadeScene, rig.host.Engine.ActiveScene.name);
        // The button marks a campaign as chosen and its first screen as due, the two keys that the
        // main menu tests start from.
        Assert.Equal((1, 1), (rig.host.Store.GetInt(Keys.ArcadeChosen), rig.host.Store.GetInt(Keys.FirstCampaignScreen)));
        Assert.Same(intro, IntroScene.Live);
        // More than half a second is only possible if the 30 frames before the press still count,
        // so the song was carried over and not restarted.
        Assert.True(source.isPlaying && source.time > 0.5f);
        Assert.Equal("northKoreaSong", source.clip!.name);
        Assert.True(rig.picture!.destroyed, "the poster stayed with its screen");

        // Switched off and on in the ladder, the special song comes back from its start.
        rig.Sound("OFF");
        rig.host.Step();
        Assert.False(source.isPlaying);
        rig.Sound("ON");
        rig.host.Step();
        Assert.Equal(("northKoreaSong", true), (source.clip!.name, source.isPlaying));

        rig.Go(SceneNames.GameScene);
        // The fight ends the intro object, although the ladder, reached first, had kept it.
        Assert.Null(IntroScene.Live);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void The_intro_object_ends_in_the_menu_and_a_second_copy_is_discarded_while_one_lives()
    {
        var rig = new MusicRig().Go(SceneNames.IntroScene, 10);
        var intro = IntroScene.Live!;
        // Loading the same scene again builds a second intro object beside the kept one, and the
        // newcomer must go.
        rig.Go(SceneNames.IntroScene);
        Assert.Same(intro, IntroScene.Live);
        Assert.Equal(1, rig.Count("IntroScene"));
        // A new copy would have played for a single frame, so passing 0.1 seconds identifies the
        // first one.
        Assert.True(MusicRig.Source(intro).time > 0.1f, "the live copy played on");

        rig.Go(SceneNames.FirstScene);
        Assert.Null(IntroScene.Live);
        Assert.True(intro.destroyed);
        Assert.NotNull(BackGroundMusic.Live);
    }

    [Fact]
    public void A_menu_opened_before_its_music_is_made_starts_the_music_once_it_is_ready()
    {
        // The sound library is shared by the whole process, so it is put back in the finally block
        // even when an assertion fails. Otherwise later tests would run on the replacement.
        var old = Filibuster.Content.Audio.SoundBank.Library;
        Filibuster.Content.Audio.SoundBank.Use(new Filibuster.Content.Audio.SoundLibrary(null, null));
        try
        {
            var host = new HeadlessHost();
            // Called without a clip, unlike in MusicRig, so the object has to get its music from
            // the library just put in place.
            host.Register(SceneNames.FirstScene, () => MenuMusic.Add()).Load(SceneNames.FirstScene).Step();
            var music = BackGroundMusic.Live!;
            var source = MusicRig.Source(music);
            Assert.False(source.isPlaying, "the menu opened without waiting for its music");
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The music becomes ready in real time, not in stepped frames, so the loop sleeps
            // between steps and measures with a real clock. The limit of 20 seconds turns a
            // failure into a failed assertion instead of an endless wait.
            while (!source.isPlaying && clock.Elapsed.TotalSeconds < 20) { host.Step(); Thread.Sleep(5); }
            Assert.True(source.isPlaying);
            Assert.Equal(("menu", true), (source.clip!.name, source.loop));
            // Stepping stops at the first frame that plays, so the position shows that the time
            // spent waiting was not skipped in the music.
            Assert.InRange(source.time, 0f, 0.02f);
        }
        finally { Filibuster.Content.Audio.SoundBank.Use(old); }
    }

    [Fact]
    public void The_language_index_is_created_as_zero_and_otherwise_returned_as_saved()
    {
        var rig = new MusicRig();
        Engine.Current!.LoadSceneNow(SceneNames.GameScene);
        // Neither the rig nor loading a scene creates the index; the first call to langCheck does,
        // and it saves the 0 it returns.
        Assert.False(rig.host.Store.HasKey(Keys.lang));
        Assert.Equal(0, LanguageSettings.langCheck());
        Assert.True(rig.host.Store.HasKey(Keys.lang));
        rig.host.Store.SetInt(Keys.lang, 3);
        Assert.Equal(3, LanguageSettings.langCheck());
        Assert.Equal(3, rig.host.Store.GetInt(Keys.lang));
    }
}
