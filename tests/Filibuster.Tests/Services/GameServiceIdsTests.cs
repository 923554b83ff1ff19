/*
 * Checks how GameServiceIds takes leaderboard and achievement identifiers from a JSON file, and
 * what remains when the file or one of its entries cannot be used. The table is static, so each
 * test starts with UseBuiltIn, copies that state, calls Load and compares. Dispose loads the
 * shipped file again, so no test leaves its own identifiers behind for the next.
 */
using Filibuster.Platform.Device;
using Filibuster.Services;
using Filibuster.Tests.Platform;

namespace Filibuster.Tests.Services;

public sealed class GameServiceIdsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the folder and the log start empty
    /// every time.
    /// </summary>
    readonly TempFolder temp = new();
    readonly MemoryLog log = new();

    public void Dispose()
    {
        // Uses a throwaway log, as nobody reads the messages of this reload.
        GameServiceIds.Load(GameServiceIds.ShippedPath, new MemoryLog());
        temp.Dispose();
    }

    /// <summary>
    /// Builds a new dictionary on each call, so a copy taken before Load keeps the old identifiers.
    /// A name listed twice would throw here.
    /// </summary>
    static Dictionary<string, string> Ids() =>
        GameServiceIds.Leaderboards.Concat(GameServiceIds.Achievements).ToDictionary(i => i.Name, i => i.Id);

    [Fact]
    public void The_shipped_file_registers_every_item_with_the_built_in_identifiers_and_texts()
    {
        GameServiceIds.UseBuiltIn();
        // ToList copies at once. Left lazy, the sequence would be read only after Load and the
        // file would be compared with itself.
        var builtIn = GameServiceIds.Leaderboards.Concat(GameServiceIds.Achievements).ToList();
        GameServiceIds.Load(GameServiceIds.ShippedPath, log);

        // A line above Info would mean that the file or an entry was not taken as written.
        Assert.DoesNotContain(log.Lines, l => l.level != LogLevel.Info);
        Assert.Equal(builtIn, GameServiceIds.Leaderboards.Concat(GameServiceIds.Achievements));
        Assert.Equal(2, GameServiceIds.Leaderboards.Count);
        Assert.Equal(24, GameServiceIds.Achievements.Count);
        Assert.Equal(26, builtIn.Select(i => i.Id).Distinct().Count());
        Assert.All(builtIn, i => Assert.False(string.IsNullOrWhiteSpace(i.Title) || string.IsNullOrWhiteSpace(i.Description), i.Name));
        Assert.Equal("filibuster.achievement.campaign-merrow", GameServiceIds.achievement_win_campaign_for_merrow);
    }

    [Theory]
    [InlineData("missing", null)]
    [InlineData("not json", "{ leaderboards: [")]
    [InlineData("wrong shape", "[1, 2, 3]")]
    [InlineData("empty object", "{}")]
    public void An_unreadable_file_leaves_the_built_in_identifiers(string what, string? content)
    {
        // With null content nothing is written, so the path names a file that does not exist.
        var path = temp.File("gameservice.json");
        if (content != null) File.WriteAllText(path, content);
        GameServiceIds.UseBuiltIn();
        var builtIn = Ids();

        GameServiceIds.Load(path, log);

        Assert.Equal(builtIn, Ids());
        Assert.True(log.Contains("gameservice.json", LogLevel.Warning), what);
    }

    [Fact]
    public void A_bad_entry_keeps_its_built_in_identifier_and_no_two_entries_share_one()
    {
        GameServiceIds.UseBuiltIn();
        var builtIn = Ids();
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value: Merrow is given the identifier that Carrow already has.
        File.WriteAllText(temp.File("g.json"), $$"""
        {
          "leaderboards": [
            { "name": "leaderboard_leaderboard_for_parliament_campaign", "id": "ours.blue", "title": "Blue" },
            { "name": "leaderboard_leaderboard_for_presidential_campaign", "id": "ours.blue" }
          ],
          "achievements": [
            { "name": "achievement_win_campaign_for_merrow", "id": "{{builtIn["achievement_win_campaign_for_carrow"]}}" },
            { "name": "achievement_win_campaign_for_nimbel", "id": "  " },
            { "name": "achievement_for_someone_else", "id": "x" },
            { "id": "nameless" },
            "just a string"
          ]
        }
        """);

        GameServiceIds.Load(temp.File("g.json"), log);

        // The first entry to claim "ours.blue" gets it, and its title too; the second claim is
        // refused and that board keeps its built-in identifier.
        Assert.Equal("ours.blue", GameServiceIds.leaderboard_leaderboard_for_parliament_campaign);
        Assert.Equal("Blue", GameServiceIds.Leaderboards[0].Title);
        Assert.Equal(builtIn["leaderboard_leaderboard_for_presidential_campaign"], GameServiceIds.leaderboard_leaderboard_for_presidential_campaign);
        Assert.Equal(builtIn["achievement_win_campaign_for_merrow"], GameServiceIds.achievement_win_campaign_for_merrow);
        Assert.Equal(builtIn["achievement_win_campaign_for_nimbel"], GameServiceIds.achievement_win_campaign_for_nimbel);
        // All 2 + 24 identifiers are still different, so no refusal left a duplicate or dropped an
        // item.
        Assert.Equal(26, Ids().Values.Distinct().Count());
        Assert.Equal(24, GameServiceIds.Achievements.Count);
        // One fragment for each kind of refusal in the file: an identifier already taken, a blank
        // one, an unknown name, a missing name and an entry that is only a string.
        foreach (var fragment in new[] { "is another entry's", "has no identifier", "not one of the game's", "has no name", "does not name" })
            Assert.True(log.Contains(fragment, LogLevel.Warning), fragment);
    }
}
