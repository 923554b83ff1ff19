/*
 * Checks the rules that choose which scene a launch opens, together with the scene lists and link
 * list they rest on. PlainLaunchScene gets a predicate telling which scenes are registered, so a
 * test can add or remove the menu without building a host. When it asks for a fight,
 * PresetDefaultFight fills the store for one.
 */
using Filibuster.Scenes;
using Filibuster.Platform.Device;
using Filibuster.Platform.Storage;
using Filibuster.State;

namespace Filibuster.Tests;

public class GameDefinitionTests
{
    [Fact]
    public void A_plain_launch_fights_one_vs_one_until_the_menu_exists_and_keeps_the_saved_picks()
    {
        var store = new MemoryKeyValueStore();
        // Arcade mode and opponent 3 are saved beforehand to show which values the preset
        // overwrites and which it keeps.
        store.SetString(Keys.ArcadeOrNormal, Values.Arcade);
        store.SetInt(Keys.FighterOponent, 3);
        var registered = new HashSet<string>(Filibuster.Desktop.Program.SceneNames());
        Assert.Contains(SceneNames.FirstScene, registered);
        // A build without the menu, as before the menu existed.
        registered.Remove(SceneNames.FirstScene);

        Assert.Equal(SceneNames.GameScene, GameDefinition.PlainLaunchScene(registered.Contains, out var needsFight));
        Assert.True(needsFight);
        GameDefinition.PresetDefaultFight(store);
        Assert.Equal(Values.Normal, store.GetString(Keys.ArcadeOrNormal));
        // The opponent stays 3 because it was saved, while the missing fighter and arena receive
        // the defaults. The mode is the exception: it changes to Normal although a value was
        // stored.
        Assert.Equal((GameDefinition.DefaultFighter, 3, GameDefinition.DefaultArena),
            (store.GetInt(Keys.FighterChoose), store.GetInt(Keys.FighterOponent), store.GetInt(Keys.Background)));

        // With the menu there, a launch opens the start-up scene, which plays the intro and leads to the menu.
        registered.Add(SceneNames.FirstScene);
        Assert.Equal(StartupScene.Name, GameDefinition.PlainLaunchScene(registered.Contains, out needsFight));
        Assert.False(needsFight);
    }

    [Fact]
    public void Development_scenes_stay_apart_from_the_products_and_no_launch_rule_picks_one()
    {
        var product = GameDefinition.Scenes.Select(s => s.Name).ToList();
        var dev = GameDefinition.DevScenes.Select(s => s.Name).ToList();
        Assert.Empty(product.Intersect(dev));
        Assert.All(dev, d => Assert.True(GameDefinition.IsDevScene(d)));
        // Both extremes are tried, every scene registered and none, so the fallback is covered as
        // well as the preferred choice.
        Assert.DoesNotContain(GameDefinition.PlainLaunchScene(_ => true, out _), dev);
        Assert.DoesNotContain(GameDefinition.PlainLaunchScene(_ => false, out _), dev);
        Assert.Contains("Demo", Filibuster.Desktop.Program.SceneNames());
        Assert.True(Filibuster.Desktop.Program.IsDevScene("Demo"));
        // The names the command line is checked against are the ones a session registers, in its order.
        var probe = new Filibuster.Platform.HeadlessHost(new Filibuster.Platform.HeadlessOptions { StrictHooks = false });
        Filibuster.Desktop.Program.RegisterScenes(probe.Engine);
        // Comparing the sequences rather than sets also fails when the order differs or a scene is
        // registered without being listed.
        Assert.Equal(probe.Engine.Scenes.Keys, Filibuster.Desktop.Program.SceneNames());
    }

    [Fact]
    public void The_about_links_are_plain_https_addresses_the_opener_accepts()
    {
        var opener = new LinkOpener(GameDefinition.Links.All, new MemoryLog(), _ => true);
        // Both sides are sorted, so this compares content alone: a link the opener dropped would
        // leave its list shorter.
        Assert.Equal(GameDefinition.Links.All.Order(), opener.Allowed.Order());
        Assert.All(GameDefinition.Links.All, l => Assert.StartsWith("https://", l, StringComparison.Ordinal));
    }
}
