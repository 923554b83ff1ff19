/*
 * Holds the table that links the names used in code to the service's identifiers, titles and
 * descriptions. It starts with the built-in items; Load reads a JSON file, merges each section
 * over its built-in list through Read, and replaces the two arrays and the name-to-identifier
 * table together. The named properties look their identifier up in that table at each call, and
 * Catalog builds the service's list from the same arrays, so both follow the last Load or
 * UseBuiltIn. Load belongs before anything that keeps a copy of these values.
 */
using System.Text.Json;
using Filibuster.Platform.Device;
using Filibuster.Platform.Services;

namespace Filibuster.Services;

/// <summary>
/// The identifiers under which the game's leaderboards and achievements are registered with the game service.
/// Their values, titles and descriptions are configuration: <c>assets/gameservice.json</c> beside the game, read
/// at start by <see cref="Load"/>; the values built in here stand for any entry the file lacks or gets wrong.
/// </summary>
public static class GameServiceIds
{
    public const string FileName = "gameservice.json";

    /// <summary>One registered item: the name the code uses, its identifier with the service, what the screens show.</summary>
    public sealed record Item(string Name, string Id, string Title, string Description);

    /// <summary>
    /// Position matters: Read keeps this order and Catalog passes it on without the names, so users
    /// of the catalogue pick a board by index, with the parliament ladder at 0 and the presidential
    /// one at 1.
    /// </summary>
    static readonly Item[] builtInBoards =
    [
        new(nameof(leaderboard_leaderboard_for_parliament_campaign), "filibuster.leaderboard.parliament-campaign",
            "Parliament campaign", "Democratic ladder: best campaign totals"),
        new(nameof(leaderboard_leaderboard_for_presidential_campaign), "filibuster.leaderboard.presidential-campaign",
            "Presidential campaign", "Republican ladder: best campaign totals"),
    ];

    /// <summary>
    /// The order is the order of the achievements screen. Each name must match a property below,
    /// because the properties look themselves up by name; an entry removed here makes its property
    /// throw when read.
    /// </summary>
    static readonly Item[] builtInAchievements =
    [
        new(nameof(achievement_win_parliament_campaign), "filibuster.achievement.parliament-campaign",
            "Majority Secured", "Win the Democratic campaign."),
        new(nameof(achievement_win_presidential_campaign), "filibuster.achievement.presidential-campaign",
            "Sworn In", "Win the Republican campaign."),
        Fighter("nimbel", "Point of Order"),
        Fighter("falken", "Cloture"),
        Fighter("ulmark", "Second Reading"),
        Fighter("elmond", "Quorum Call"),
        Fighter("penhold", "Whip Count"),
        Fighter("gorrin", "Maiden Speech"),
        Fighter("tobrell", "Division Bell"),
        Fighter("dalvin", "Crossing the Floor"),
        Fighter("kardel", "Landslide"),
        Fighter("ivorn", "Stump Speech"),
        Fighter("quillan", "Swing State"),
        Fighter("ostrel", "Running Mate"),
        Fighter("trevane", "Recount"),
        Fighter("wendrel", "Town Hall"),
        Fighter("heskel", "Veto Power"),
        Fighter("roswin", "Inaugural Address"),
        Fighter("selmar", "Independent Streak"),
        Fighter("vantor", "Lobby Day"),
        Fighter("brannoc", "Party Line"),
        Fighter("orrick", "Straw Poll"),
        Fighter("merrow", "Talked Out"),
        Fighter("carrow", "Dark Horse"),
    ];

    /// <summary>
    /// "gorrin" gives the name achievement_win_campaign_for_gorrin, the identifier
    /// filibuster.achievement.campaign-gorrin and the text "Finish a campaign as Gorrin." The name
    /// is put together at run time, so the compiler does not notice when it stops matching its
    /// property. The argument must not be empty, as its first letter is read.
    /// </summary>
    static Item Fighter(string lower, string title) =>
        new("achievement_win_campaign_for_" + lower, "filibuster.achievement.campaign-" + lower, title,
            $"Finish a campaign as {char.ToUpperInvariant(lower[0])}{lower[1..]}.");

    /// <summary>
    /// Static fields are initialised from top to bottom, so this line and the next two must stay
    /// below the built-in arrays, and the table below both lists. Later updates replace these
    /// arrays and never write into them, which keeps the built-in ones intact.
    /// </summary>
    static Item[] boards = builtInBoards;
    static Item[] achievements = builtInAchievements;
    static Dictionary<string, string> ids = IdTable(boards, achievements);

    /// <summary>
    /// Names are compared exactly, upper and lower case included. A repeated name would silently
    /// take the later identifier; the built-in names are all different, and Read returns one item
    /// for each of them.
    /// </summary>
    static Dictionary<string, string> IdTable(Item[] b, Item[] a)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in b.Concat(a)) table[item.Name] = item.Id;
        return table;
    }

    /// <summary>
    /// Throws KeyNotFoundException for a name that is not in the table. The file cannot cause that,
    /// since items it leaves out keep their built-in entry.
    /// </summary>
    static string Of(string name) => ids[name];

    /// <summary>
    /// These are properties and not constants because the identifier can change with Load; a value
    /// stored before Load may differ from what the property returns afterwards.
    /// </summary>
    public static string leaderboard_leaderboard_for_parliament_campaign => Of(nameof(leaderboard_leaderboard_for_parliament_campaign));
    public static string leaderboard_leaderboard_for_presidential_campaign => Of(nameof(leaderboard_leaderboard_for_presidential_campaign));
    public static string achievement_win_parliament_campaign => Of(nameof(achievement_win_parliament_campaign));
    public static string achievement_win_presidential_campaign => Of(nameof(achievement_win_presidential_campaign));
    public static string achievement_win_campaign_for_nimbel => Of(nameof(achievement_win_campaign_for_nimbel));
    public static string achievement_win_campaign_for_falken => Of(nameof(achievement_win_campaign_for_falken));
    public static string achievement_win_campaign_for_ulmark => Of(nameof(achievement_win_campaign_for_ulmark));
    public static string achievement_win_campaign_for_elmond => Of(nameof(achievement_win_campaign_for_elmond));
    public static string achievement_win_campaign_for_penhold => Of(nameof(achievement_win_campaign_for_penhold));
    public static string achievement_win_campaign_for_gorrin => Of(nameof(achievement_win_campaign_for_gorrin));
    public static string achievement_win_campaign_for_tobrell => Of(nameof(achievement_win_campaign_for_tobrell));
    public static string achievement_win_campaign_for_dalvin => Of(nameof(achievement_win_campaign_for_dalvin));
    public static string achievement_win_campaign_for_kardel => Of(nameof(achievement_win_campaign_for_kardel));
    public static string achievement_win_campaign_for_ivorn => Of(nameof(achievement_win_campaign_for_ivorn));
    public static string achievement_win_campaign_for_quillan => Of(nameof(achievement_win_campaign_for_quillan));
    public static string achievement_win_campaign_for_ostrel => Of(nameof(achievement_win_campaign_for_ostrel));
    public static string achievement_win_campaign_for_trevane => Of(nameof(achievement_win_campaign_for_trevane));
    public static string achievement_win_campaign_for_wendrel => Of(nameof(achievement_win_campaign_for_wendrel));
    public static string achievement_win_campaign_for_heskel => Of(nameof(achievement_win_campaign_for_heskel));
    public static string achievement_win_campaign_for_roswin => Of(nameof(achievement_win_campaign_for_roswin));
    public static string achievement_win_campaign_for_selmar => Of(nameof(achievement_win_campaign_for_selmar));
    public static string achievement_win_campaign_for_vantor => Of(nameof(achievement_win_campaign_for_vantor));
    public static string achievement_win_campaign_for_brannoc => Of(nameof(achievement_win_campaign_for_brannoc));
    public static string achievement_win_campaign_for_orrick => Of(nameof(achievement_win_campaign_for_orrick));
    public static string achievement_win_campaign_for_merrow => Of(nameof(achievement_win_campaign_for_merrow));
    public static string achievement_win_campaign_for_carrow => Of(nameof(achievement_win_campaign_for_carrow));

    /// <summary>The leaderboards and achievements in the order the service's screens show them.</summary>
    public static IReadOnlyList<Item> Leaderboards => boards;
    /// <summary>
    /// Hands out the current array itself. A list taken before a Load goes on showing the old
    /// items, because Load puts a new array in place.
    /// </summary>
    public static IReadOnlyList<Item> Achievements => achievements;

    /// <summary>The file shipped beside the game.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "assets", FileName);

    /// <summary>What the game registers with the service.</summary>
    public static GameServiceCatalog Catalog => new(
        boards.Select(b => new GameServiceEntry(b.Id, b.Title, b.Description)).ToList(),
        achievements.Select(a => new GameServiceEntry(a.Id, a.Title, a.Description)).ToList());

    /// <summary>
    /// Reads the configuration file. Never throws: a missing or unreadable file leaves every built-in value, an entry
    /// that is missing, malformed or repeats another's identifier keeps its built-in one; each is logged.
    /// </summary>
    public static void Load(string path, IDiagnosticLog log)
    {
        JsonDocument doc;
        // Comments and trailing commas are accepted, as people edit this file by hand. The filter
        // turns file access, path and JSON syntax errors into a logged fallback.
        try { doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or ArgumentException)
        {
            log.Warn($"game service: the identifiers file {path} cannot be read ({e.Message}); using the built-in identifiers");
            // Needed even though the built-in values are the starting state: an earlier Load may
            // have replaced them, and a failed one must not leave those in force.
            UseBuiltIn();
            return;
        }
        using (doc)
        {
            // Shared by both sections, so an achievement cannot take an identifier a leaderboard
            // already has. The leaderboards are read first and therefore win such a clash.
            var used = new HashSet<string>(StringComparer.Ordinal);
            var b = Read(doc.RootElement, "leaderboards", builtInBoards, used, path, log);
            var a = Read(doc.RootElement, "achievements", builtInAchievements, used, path, log);
            // Published only after both sections have been read, so the lists and the table change
            // together and never mix an old section with a new one.
            boards = b;
            achievements = a;
            ids = IdTable(b, a);
        }
    }

    /// <summary>Back to the values built into the game.</summary>
    public static void UseBuiltIn()
    {
        // The table has to be rebuilt with the lists; otherwise the named properties would go on
        // returning the file's identifiers.
        boards = builtInBoards;
        achievements = builtInAchievements;
        ids = IdTable(boards, achievements);
    }

    /// <summary>
    /// Works in two passes: the first gathers the section's usable entries by name, the second
    /// walks the built-in list and overlays what was found. The result therefore has the built-in
    /// length and order however the file is arranged, and a missing section yields the built-in
    /// items.
    /// </summary>
    static Item[] Read(JsonElement root, string section, Item[] builtIn, HashSet<string> used, string path, IDiagnosticLog log)
    {
        var given = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty(section, out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var entry in list.EnumerateArray())
            {
                if (Text(entry, "name") is not { } name) { log.Warn($"game service: {path}: an entry of \"{section}\" has no name; skipped"); continue; }
                if (!Array.Exists(builtIn, i => i.Name == name)) { log.Warn($"game service: {path}: \"{name}\" is not one of the game's {section}; skipped"); continue; }
                // TryAdd leaves the existing entry alone, which is what makes the first of two
                // entries count.
                if (!given.TryAdd(name, entry)) log.Warn($"game service: {path}: \"{name}\" is given twice; the first one counts");
            }
        }
        else log.Warn($"game service: {path} has no \"{section}\" list; using the built-in {section}");

        var result = new Item[builtIn.Length];
        for (var i = 0; i < builtIn.Length; i++)
        {
            var fallback = builtIn[i];
            // Starts as the built-in item, and each part is replaced only when the file has a
            // usable value for it.
            var item = fallback;
            if (given.TryGetValue(fallback.Name, out var entry))
            {
                // A file's identifier may be no other entry's, given or built in: an entry that falls back then keeps its own.
                var id = Text(entry, "id");
                // Besides identifiers already used, another entry's built-in one is refused even
                // if that entry has moved to a new one: "falken" may not take
                // filibuster.achievement.campaign-nimbel. An entry may repeat its own built-in
                // identifier. Since nobody else can claim it, the fallback is always free.
                if (id == null) log.Warn($"game service: {path}: \"{fallback.Name}\" has no identifier; using '{fallback.Id}'");
                else if (used.Contains(id) || id != fallback.Id && BuiltInIds.Contains(id))
                    log.Warn($"game service: {path}: the identifier '{id}' of \"{fallback.Name}\" is another entry's; using '{fallback.Id}'");
                else item = item with { Id = id };
                // Applied whether or not the identifier was accepted, so an entry with a bad
                // identifier still gets its title and description from the file.
                item = item with { Title = Text(entry, "title") ?? fallback.Title, Description = Text(entry, "description") ?? fallback.Description };
            }
            else if (given.Count > 0) log.Warn($"game service: {path} does not name \"{fallback.Name}\"; using '{fallback.Id}'");
            // Records the identifier finally chosen, the fallback included, so later entries are
            // checked against what is really in use.
            used.Add(item.Id);
            result[i] = item;
        }
        return result;
    }

    /// <summary>
    /// Must stay below the two built-in arrays, which its initialiser reads.
    /// </summary>
    static readonly HashSet<string> BuiltInIds = new(builtInBoards.Concat(builtInAchievements).Select(i => i.Id), StringComparer.Ordinal);

    /// <summary>
    /// Returns the trimmed string, or null when the entry is no object or the property is missing,
    /// not a string or blank, so callers have one case to handle. The kind is checked first because
    /// TryGetProperty throws on anything but an object. " abc " gives "abc".
    /// </summary>
    static string? Text(JsonElement entry, string property) =>
        entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String &&
        v.GetString() is { } s && !string.IsNullOrWhiteSpace(s) ? s.Trim() : null;
}
