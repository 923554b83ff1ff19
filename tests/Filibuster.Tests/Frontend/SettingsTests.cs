/*
 * Checks the settings and about screens at two levels. SettingsTests puts the managers over a few
 * bare objects, or builds the real about screen, to test the switches, the back buttons and the
 * links. SettingsScreenTests builds the real settings screen after a visit to the menu, so the
 * live menu music is carried into it, and presses its buttons by object name. Throughout, a press
 * is judged by what is saved in the store and by what the screen, window, mixer or renderer then
 * shows.
 */
using Filibuster.Content.Interface;
using Filibuster.Frontend;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.Storage;
using Filibuster.Platform.UI;
using Filibuster.Scenes;
using Filibuster.Scenes.Kit;
using Filibuster.State;

namespace Filibuster.Tests.Frontend;

public class SettingsTests
{
    /// <summary>
    /// The third picture is the one already on the buttons, so still seeing it means that the
    /// manager has left a button untouched.
    /// </summary>
    static readonly Sprite On = new("on", new(10, 10), _ => { }), Off = new("off", new(10, 10), _ => { }), Laid = new("laid out", new(10, 10), _ => { });

    sealed record Screen(HeadlessHost host, SettingsManager manager, Image sound, Image vibration);

    /// <summary>The settings manager over two switch buttons that show the layout's own picture until it starts.</summary>
    static Screen Open(Action<IKeyValueStore>? keys = null)
    {
        var host = new HeadlessHost();
        keys?.Invoke(host.Store);
        SettingsManager? manager = null;
        Image? sound = null, vibration = null;
        host.Register(SceneNames.Settings, () =>
        {
            var canvas = UIFactory.Canvas();
            sound = UIFactory.Image("volumebtn", canvas.transform, Laid, default, default, new(10, 10));
            vibration = UIFactory.Image("vibratebtn", canvas.transform, Laid, default, default, new(10, 10));
            manager = new GameObject("SettingsManager").AddComponent<SettingsManager>();
            // On comes first and off second; swapping them would show each switch the wrong way
            // round.
            manager.sprites = new Sprite?[] { On, Off };
            manager.volumebtn = sound.gameObject;
            manager.vibratebtn = vibration.gameObject;
        });
        host.Register(SceneNames.FirstScene, () => new GameObject("Menu"));
        host.Load(SceneNames.Settings).Step();
        return new Screen(host, manager!, sound!, vibration!);
    }

    // key, saved (null: absent), picture at start, value after a press, picture after it
    public static TheoryData<string, string?, string, string?, string> Presses => new()
    {
        { Keys.SoundOFFON, null, "on", "OFF", "off" },
        { Keys.SoundOFFON, "ON", "on", "OFF", "off" },
        { Keys.SoundOFFON, "OFF", "off", "ON", "on" },
        { Keys.SoundOFFON, "Off", "laid out", "Off", "laid out" },
        { Keys.VibrateOFFON, null, "on", "OFF", "off" },
        { Keys.VibrateOFFON, "OFF", "off", "ON", "on" },
        { Keys.VibrateOFFON, "", "laid out", "", "laid out" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_switch_shows_its_saved_state_and_a_press_flips_and_saves_it(string key, string? saved, string shown, string? after, string shownAfter)
    {
        // Writes the tested key alone, so the other switch has none and must show as on.
        var s = Open(st => { if (saved != null) st.SetString(key, saved); });
        var (picture, other, press) = key == Keys.SoundOFFON
            ? (s.sound, s.vibration, (Action)s.manager.VolumeBTN)
            : (s.vibration, s.sound, s.manager.VibrateBTN);
        Assert.Equal(shown, picture.sprite!.name);
        Assert.Equal("on", other.sprite!.name);
        press();
        // HasKey keeps a missing key apart from a saved empty text, which one of the rows uses.
        // Values other than "ON" and "OFF" must survive the press unchanged, with the layout's
        // picture still in place.
        Assert.Equal(after, s.host.Store.HasKey(key) ? s.host.Store.GetString(key) : null);
        Assert.Equal(shownAfter, picture.sprite!.name);
        var otherKey = key == Keys.SoundOFFON ? Keys.VibrateOFFON : Keys.SoundOFFON;
        Assert.False(s.host.Store.HasKey(otherKey), "a switch writes only its own key");
    }

    [Fact]
    public void Pressing_twice_on_a_fresh_store_comes_back_on()
    {
        var s = Open();
        s.manager.VolumeBTN();
        // The first press turns the missing key into "OFF". The second writes "ON" and does not
        // remove the key.
        s.manager.VolumeBTN();
        Assert.Equal(("ON", "on"), (s.host.Store.GetString(Keys.SoundOFFON), s.sound.sprite!.name));
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(3, 3)]
    public void Opening_the_settings_logs_the_language_index_creating_it_when_absent(int? saved, int logged)
    {
        // With nothing saved, opening the screen must create the index as 0; a saved 3 is logged
        // and kept.
        var s = Open(st => { if (saved is { } v) st.SetInt(Keys.lang, v); });
        Assert.Equal(logged, s.host.Store.GetInt(Keys.lang));
        Assert.True(s.host.Log.Contains($"language index {logged}", LogLevel.Info));
    }

    [Fact]
    public void The_back_buttons_of_both_screens_open_the_menu_and_write_nothing()
    {
        var s = Open(st => st.SetString(Keys.SoundOFFON, "OFF"));
        // ToList fixes the names now. Left as a lazy query, it would run again at the last
        // assertion and compare the store with itself. It records which keys exist, not their
        // values.
        var written = Keys.Kinds.Keys.Where(s.host.Store.HasKey).ToList();
        s.manager.MenuBtn();
        s.host.Step();
        Assert.Equal(SceneNames.FirstScene, s.host.Engine.ActiveScene.name);

        // A bare manager is enough here, since only its way back is tested. It sits on an object
        // called "About", the second name that FindAbout tries.
        s.host.Register(SceneNames.AboutUs, () => new GameObject("About").AddComponent<AboutUsManager>());
        s.host.Load(SceneNames.AboutUs).Step();
        FindAbout().BackToMenu();
        s.host.Step();
        Assert.Equal(SceneNames.FirstScene, s.host.Engine.ActiveScene.name);
        Assert.Equal(written, Keys.Kinds.Keys.Where(s.host.Store.HasKey).ToList());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_about_links_go_to_the_opener_and_a_link_that_cannot_open_shows_its_address(bool opens)
    {
        var host = new HeadlessHost();
        host.Devices.LinksOpen = opens;
        host.Register(SceneNames.AboutUs, AboutUsScene.Build).Load(SceneNames.AboutUs).Step();
        var about = FindAbout();
        about.rateButton();
        about.termsBtn();
        // Both rows expect the same two requests in the order pressed, so a link is recorded as
        // asked for even when it cannot be opened.
        Assert.Equal(new[] { GameDefinition.Links.StorePage, GameDefinition.Links.TermsPage }, host.Devices.LinksOpened);
        Assert.Equal(!opens, about.linkNotice!.gameObject.activeSelf);
        // Both links have failed by now, and the notice must show the address of the latest.
        if (!opens) Assert.Contains(GameDefinition.Links.TermsPage, about.linkNotice.text);
        Assert.All(GameDefinition.Links.All, l => Assert.True(LinkOpener.IsPlainHttps(l), l));
    }

    /// <summary>
    /// Tries the first object name and falls back to the one used by the back-button test. If
    /// neither exists, the test fails here.
    /// </summary>
    static AboutUsManager FindAbout() =>
        (GameObject.Find("AboutUsManager") ?? GameObject.Find("About"))!.GetComponent<AboutUsManager>()!;
}

/// <summary>The real settings screen, pressed as a player would, with the real menu music object.</summary>
public class SettingsScreenTests
{
    static HeadlessHost Open(Action<IKeyValueStore>? keys = null)
    {
        // The menu music is made once, before the screens that play it.
        _ = Filibuster.Content.Audio.MusicLibrary.Menu.Pcm.Length;
        var host = new HeadlessHost();
        keys?.Invoke(host.Store);
        host.Register(SceneNames.Settings, SettingsScene.Build).Register(SceneNames.FirstScene, () => MenuMusic.Add());
        // The menu comes first because its scene creates the music object, which then lives on
        // into the settings. The 30 frames give the music a position that a restart would visibly
        // lose.
        host.Load(SceneNames.FirstScene).Step(30);
        host.Engine.LoadSceneNow(SceneNames.Settings);
        host.Step();
        return host;
    }

    /// <summary>
    /// Finds the button afresh each time, since loading a scene rebuilds its objects. A wrong name
    /// fails at once.
    /// </summary>
    static void Press(string button) => GameObject.Find(button)!.GetComponent<Button>()!.Press();
    static DesktopSettingsManager Desktop => GameObject.Find("SettingsManager")!.GetComponent<DesktopSettingsManager>()!;
    static string Shown(string label) => GameObject.Find(label)!.GetComponent<Text>()!.text;

    [Fact]
    public void Switching_the_sound_off_and_on_stops_the_menu_music_and_restarts_it_within_a_frame()
    {
        var host = Open();
        // Belongs to the kept music object, so the same reference serves through the trip to the
        // menu and back.
        var source = BackGroundMusic.Live!.GetComponent<Filibuster.Platform.Audio.AudioSource>()!;
        Assert.True(source.isPlaying && source.time > 0.4f);
        var picture = GameObject.Find("volumebtn")!.GetComponent<Image>()!;
        Assert.Same(UiSkin.SwitchOn, picture.sprite);

        Press("volumebtn");
        host.Step();
        // The press only saves the switch and changes the picture; the music object reads the
        // switch on the next frame, hence the step before this check.
        Assert.False(source.isPlaying);
        Assert.Same(UiSkin.SwitchOff, picture.sprite);
        Press("MenuBtn");
        host.Step(10);
        Assert.Equal(SceneNames.FirstScene, host.Engine.ActiveScene.name);
        Assert.False(source.isPlaying, "the menu stays silent");

        host.Engine.LoadSceneNow(SceneNames.Settings);
        host.Step();
        // Looked up again because the screen has been rebuilt and the earlier picture belonged to
        // its first build. The new one must start from the saved "OFF".
        Assert.Same(UiSkin.SwitchOff, GameObject.Find("volumebtn")!.GetComponent<Image>()!.sprite);
        Press("volumebtn");
        host.Step();
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0f, 0.02f);
    }

    // arrow pressed, how often, saved volume after
    [Theory]
    [InlineData("MusicDown", 3, 0.7f)]
    [InlineData("MusicDown", 14, 0f)]
    [InlineData("MusicUp", 2, 1f)]
    [InlineData("EffectsDown", 5, 0.5f)]
    public void The_volume_arrows_step_by_tenths_within_0_and_1_saved_and_applied_at_once(string arrow, int presses, float expected)
    {
        var host = Open();
        for (var i = 0; i < presses; i++) Press(arrow);
        var music = arrow.StartsWith("Music", StringComparison.Ordinal);
        // Compared without a tolerance: three steps down from 1 must save exactly 0.7. Repeated
        // float subtraction can leave a small remainder, so a change to the stepping has to keep
        // the tenths exact. Fourteen presses down stop at 0, and two up stay at 1.
        Assert.Equal(expected, host.Store.GetFloat(music ? Keys.MusicVolume : Keys.EffectsVolume));
        var mixer = host.Engine.Audio.Mixer;
        Assert.Equal(expected, music ? mixer.musicVolume : mixer.effectsVolume);
        // The other volume must stay at its full level, which shows that the two rows are not
        // mixed up.
        Assert.Equal(1f, music ? mixer.effectsVolume : mixer.musicVolume);
        Assert.Equal($"{expected * 100:0}%", Shown(music ? "MusicValue" : "EffectsValue"));
        // The bar is compared to three decimals only, since it is a picture and not a saved value.
        Assert.Equal(expected, GameObject.Find(music ? "MusicBar" : "EffectsBar")!.GetComponent<Image>()!.fillAmount, 3);
    }

    [Fact]
    public void The_window_rows_switch_the_mode_and_step_through_the_sizes_that_fit_saving_each()
    {
        var host = Open();
        var window = host.Devices.Window;
        // Replaces the offered sizes before the first press, so the steps do not depend on the
        // machine's screen.
        window.OfferedSizes = [(960, 540), (1280, 720), (1600, 900)];
        Press("WindowModeUp");
        Assert.Equal(("Fullscreen", true), (host.Store.GetString(Keys.WindowMode), window.Fullscreen));
        Press("WindowModeDown");
        Assert.Equal(("Windowed", false), (host.Store.GetString(Keys.WindowMode), window.Fullscreen));

        Press("WindowSizeUp");
        Press("WindowSizeUp");
        Press("WindowSizeUp");
        // The largest size is the end of the row: further presses stay there and do not wrap to
        // 960 x 540.
        Assert.Equal((1600, 900), window.Size);
        Assert.Equal((1600, 900), (host.Store.GetInt(Keys.WindowWidth), host.Store.GetInt(Keys.WindowHeight)));
        Assert.Equal("1600 x 900", Shown("WindowSizeValue"));
        Press("WindowSizeDown");
        Assert.Equal((1280, 720), window.Size);
        // The first size press already reaches 1600x900. The next two change nothing but are still
        // passed to the window, which is why that entry appears three times.
        Assert.Equal(new[] { "fullscreen", "windowed", "1600x900", "1600x900", "1600x900", "1280x720" }, window.Changes);
    }

    [Fact]
    public void The_fight_and_background_rows_cycle_their_choices_and_the_flash_level_and_mute_follow_at_once()
    {
        var host = Open();
        Assert.Equal("Automatic", Shown("OnScreenControlsValue"));
        Press("OnScreenControlsUp");
        Assert.Equal(("Always", "Shown"), (host.Store.GetString(Keys.OnScreenControls), Shown("OnScreenControlsValue")));
        Press("OnScreenControlsUp");
        Assert.Equal(("Never", "Hidden"), (host.Store.GetString(Keys.OnScreenControls), Shown("OnScreenControlsValue")));
        // The third press wraps round: Auto, Always, Never and back to Auto. The saved words
        // differ from the labels, which read Automatic, Shown and Hidden.
        Press("OnScreenControlsUp");
        Assert.Equal("Auto", host.Store.GetString(Keys.OnScreenControls));

        Press("ShakeFlashDown");
        Assert.Equal(("Off", 0f), (host.Store.GetString(Keys.ShakeFlash), host.Engine.Render.FlashLevel));
        // Off is not an end to this row: one more press down moves on to Reduced.
        Press("ShakeFlashDown");
        Assert.Equal("Reduced", host.Store.GetString(Keys.ShakeFlash));
        // Reduced has to lie strictly between none and full; the exact strength is left open.
        Assert.InRange(host.Engine.Render.FlashLevel, 0.1f, 0.9f);

        Assert.Equal("Muted", Shown("MuteUnfocusedValue"));
        Press("MuteUnfocusedUp");
        // Three views of one press: the saved word, the label and the setting as the game reads it
        // back. "OFF" means that the sound plays on without focus.
        Assert.Equal(("OFF", "Plays on", false), (host.Store.GetString(Keys.MuteUnfocused), Shown("MuteUnfocusedValue"), Settings.Of(host.Store).MuteUnfocused));
        Press("MuteUnfocusedDown");
        Assert.Equal(("ON", "Muted", true), (host.Store.GetString(Keys.MuteUnfocused), Shown("MuteUnfocusedValue"), Settings.Of(host.Store).MuteUnfocused));
        foreach (var key in new[] { Keys.SoundOFFON, Keys.VibrateOFFON })
            Assert.False(host.Store.HasKey(key), "the desktop's settings leave the switches alone");
    }

    [Fact]
    public void The_controls_page_lists_every_binding_and_closes_with_esc()
    {
        var host = Open();
        var page = Desktop.controlsPage!;
        Assert.False(page.activeSelf);
        Press("ControlsButton");
        host.Step();
        Assert.True(page.activeSelf);
        var shown = string.Join("\n", page.GetComponentsInChildren<Text>().Select(t => t.text));
        // Checks that each row's action is on the page. The keys and pad buttons are covered by
        // the three samples below, not row by row.
        foreach (var (action, keys, pad) in SettingsScene.ControlRows())
            Assert.Contains($"{action}", shown);
        Assert.Contains("J", shown);
        Assert.Contains("Esc", shown);
        Assert.Contains("Right bumper", shown);
        // An action bound to several keys takes one row, hence Distinct. The 2 stands for rows
        // that do not come from the key bindings, so adding such a row means raising it.
        Assert.Equal(Bindings.Keys.Select(k => k.Action).Distinct().Count() + 2, SettingsScene.ControlRows().Count);

        host.Input.TapKey(Filibuster.Platform.Input.Key.Escape);
        host.Step(2);
        Assert.False(page.activeSelf);
        // Esc must close the page and go no further; the settings screen stays open behind it.
        Assert.Equal(SceneNames.Settings, host.Engine.ActiveScene.name);
    }
}
