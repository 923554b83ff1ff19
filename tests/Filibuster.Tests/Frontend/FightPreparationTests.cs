/*
 * Checks which arena's backdrop FightPreparation asks the renderer to make ahead of the next
 * fight, from the saved mode, party, won fights and one-vs-one arena. Menu fills the store before
 * the scene loads and then runs one frame, so the component meets finished keys. The tests read
 * the renderer's list of requests, and the second one also takes an entry from it.
 */
using Filibuster.Content.Arenas;
using Filibuster.Frontend;
using Filibuster.Platform;
using Filibuster.Platform.Core;
using Filibuster.Platform.Storage;
using Filibuster.State;

namespace Filibuster.Tests.Frontend;

public class FightPreparationTests
{
    static HeadlessHost Menu(Action<IKeyValueStore> keys)
    {
        var host = new HeadlessHost();
        keys(host.Store);
        host.Register(SceneNames.ChooseBackground, () => new GameObject("Canvas").AddComponent<FightPreparation>()).Load(SceneNames.ChooseBackground);
        host.Step();
        return host;
    }

    // mode, party, fights won, one-vs-one arena -> the arena made ahead (-1: none)
    [Theory]
    [InlineData("Normal", "", 0, 5, 5)]
    [InlineData("Normal", "", 0, 99, -1)]
    [InlineData("Arcade", "Democratic", 0, 0, 0)]
    [InlineData("Arcade", "Democratic", 2, 0, 2)]
    [InlineData("Arcade", "Republican", 1, 0, 8)]
    [InlineData("Arcade", "Republican", 7, 0, -1)]
    [InlineData("", "", 0, 3, -1)]
    public void The_next_fights_arena_is_made_ahead(string mode, string party, int won, int arena, int expected)
    {
        var host = Menu(s =>
        {
            if (mode.Length > 0) s.SetString(Keys.ArcadeOrNormal, mode);
            s.SetString(Keys.Party, party);
            // Wins are stored as nonzero numbers under successive keys: 2 wins write 30 and 31.
            // One Republican win then expects arena 8, and 7 wins expect no request.
            for (var i = 0; i < won; i++) s.SetFloat(Keys.Fights[i], 30f + i);
            s.SetInt(Keys.Background, arena);
        });
        var asked = host.Engine.Render.BackdropsToPrepare;
        Assert.Equal(expected < 0 ? [] : new[] { ArenaContent.Backdrop(expected) }, asked);
    }

    [Fact]
    public void Choosing_another_arena_asks_again_and_the_same_one_only_once()
    {
        var host = Menu(s => { s.SetString(Keys.ArcadeOrNormal, "Normal"); s.SetInt(Keys.Background, 1); });
        host.Step(5);
        host.Store.SetInt(Keys.Background, 4);
        host.Step(5);
        // Ten frames or so yield two entries, so an unchanged key adds nothing on later frames.
        // Requests keep their order, and taking one returns the oldest.
        Assert.Equal(new[] { ArenaContent.Backdrop(1), ArenaContent.Backdrop(4) }, host.Engine.Render.BackdropsToPrepare);
        Assert.True(host.Engine.Render.TakeBackdropToPrepare(out var first));
        Assert.Same(ArenaContent.Backdrop(1), first);
    }
}
