using Filibuster.Platform.Device;
using Filibuster.Platform.Storage;

namespace Filibuster.State;

/// <summary>
/// The next fight as the screens leave it in the saved keys: the mode, the campaign's party and fight, the two fighters
/// (roster indexes) and the arena. <see cref="Read()"/> reads it as the fight scene does: the keys of the mode only,
/// "" and 0 for the rest; a mode that is neither "Arcade" nor "Normal" asks for no fight at all.
/// </summary>
/// <remarks>
/// The indexes are as saved; <see cref="FighterIn"/>, <see cref="OpponentIn"/> and <see cref="ArenaIn"/> fit them to
/// the arrays of the scene that reads them, falling back to 0 with a log line.
/// </remarks>
public readonly record struct FightRequest(string mode, string party, string fightNumber, int fighter, int opponent, int arena)
{
    public bool isArcade => mode == Values.Arcade;
    public bool isNormal => mode == Values.Normal;
    /// <summary>True when the fight scene spawns fighters: the mode is one of the two.</summary>
    public bool spawns => isArcade || isNormal;
    /// <summary>The campaign fight 0..6 that "FightNumber" names, or -1 (also outside the campaign).</summary>
    public int fightIndex => Array.IndexOf(Keys.Fights, fightNumber);

    /// <summary>The key the player's fighter was read from.</summary>
    public string fighterKey => isArcade ? Keys.ArcadeFighterChoose : Keys.FighterChoose;
    /// <summary>The key the opponent was read from.</summary>
    public string opponentKey => isArcade ? Keys.ArcadeOponent : Keys.FighterOponent;

    /// <summary>The request of the running engine's store.</summary>
    public static FightRequest Read() => Read(Prefs.Store);

    public static FightRequest Read(IKeyValueStore store)
    {
        var mode = store.GetString(Keys.ArcadeOrNormal);
        if (mode == Values.Arcade)
        {
            var party = store.GetString(Keys.Party);
            var fight = store.GetString(Keys.FightNumber);
            return new FightRequest(mode, party, fight, store.GetInt(Keys.ArcadeFighterChoose), store.GetInt(Keys.ArcadeOponent),
                CampaignArena(party, fight));
        }
        if (mode == Values.Normal)
            return new FightRequest(mode, "", "", store.GetInt(Keys.FighterChoose), store.GetInt(Keys.FighterOponent), store.GetInt(Keys.Background));
        return new FightRequest(mode, "", "", 0, 0, 0);
    }

    /// <summary>
    /// The campaign arena of a fight: the party "Democratic" fights "FightOne".."FightSeven" in arenas 0..6, any other
    /// party in 7..13; a fight that is not one of the seven is fought in arena 0.
    /// </summary>
    public static int CampaignArena(string party, string fightNumber)
    {
        var fight = Array.IndexOf(Keys.Fights, fightNumber);
        if (fight < 0) return 0;
        return party == Values.Democratic ? fight : 7 + fight;
    }

    /// <summary>The player's fighter for a scene with <paramref name="count"/> fighters: out of range, 0 with a log line.</summary>
    public int FighterIn(int count) => Prefs.Fit(fighterKey, fighter, count);
    public int OpponentIn(int count) => Prefs.Fit(opponentKey, opponent, count);

    /// <summary>The arena for a scene with <paramref name="count"/> backdrops: out of range, 0 with a log line.</summary>
    public int ArenaIn(int count)
    {
        if (!isArcade) return Prefs.Fit(Keys.Background, arena, count);
        if (arena < count) return arena;
        Prefs.Warn($"the campaign arena {arena} is missing from the scene's {count} backdrops; using 0");
        return 0;
    }

    // ---------------------------------------------------------------- the screens' writes

    /// <summary>A one-vs-one fight, as its three screens leave it: the mode, both fighters and the arena.</summary>
    public static void WriteNormal(int fighter, int opponent, int arena) => WriteNormal(Prefs.Store, fighter, opponent, arena);

    public static void WriteNormal(IKeyValueStore store, int fighter, int opponent, int arena)
    {
        store.SetString(Keys.ArcadeOrNormal, Values.Normal);
        store.SetInt(Keys.FighterChoose, fighter);
        store.SetInt(Keys.FighterOponent, opponent);
        store.SetInt(Keys.Background, arena);
    }

    /// <summary>A campaign fight, as the menu, the fighter screen and the ladder leave it.</summary>
    public static void WriteArcade(string party, string fightNumber, int fighter, int opponent) =>
        WriteArcade(Prefs.Store, party, fightNumber, fighter, opponent);

    public static void WriteArcade(IKeyValueStore store, string party, string fightNumber, int fighter, int opponent)
    {
        store.SetString(Keys.ArcadeOrNormal, Values.Arcade);
        store.SetString(Keys.Party, party);
        store.SetString(Keys.FightNumber, fightNumber);
        store.SetInt(Keys.ArcadeFighterChoose, fighter);
        store.SetInt(Keys.ArcadeOponent, opponent);
    }

    // Each screen writes one or two of the keys on its own; these read and write one key of the running engine's store.

    /// <summary>"ArcadeOrNormal": "Arcade", "Normal", or "" (absent: no mode).</summary>
    public static string Mode { get => Prefs.Store.GetString(Keys.ArcadeOrNormal); set => Prefs.Store.SetString(Keys.ArcadeOrNormal, value); }
    /// <summary>"Party": "Democratic", "Republican", or "" when absent.</summary>
    public static string Party { get => Prefs.Store.GetString(Keys.Party); set => Prefs.Store.SetString(Keys.Party, value); }
    /// <summary>"FightNumber": the campaign fight's key ("FightOne".."FightSeven"), "Complete", or "" when absent.</summary>
    public static string FightNumber { get => Prefs.Store.GetString(Keys.FightNumber); set => Prefs.Store.SetString(Keys.FightNumber, value); }
    /// <summary>"FighterChoose": the one-vs-one fighter (0 when absent).</summary>
    public static int NormalFighter { get => Prefs.Store.GetInt(Keys.FighterChoose); set => Prefs.Store.SetInt(Keys.FighterChoose, value); }
    /// <summary>"FighterOponent": the one-vs-one opponent (0 when absent).</summary>
    public static int NormalOpponent { get => Prefs.Store.GetInt(Keys.FighterOponent); set => Prefs.Store.SetInt(Keys.FighterOponent, value); }
    /// <summary>"Background": the one-vs-one arena (0 when absent).</summary>
    public static int NormalArena { get => Prefs.Store.GetInt(Keys.Background); set => Prefs.Store.SetInt(Keys.Background, value); }
    /// <summary>"ArcadeFighterChoose": the campaign fighter (0 when absent).</summary>
    public static int CampaignFighter { get => Prefs.Store.GetInt(Keys.ArcadeFighterChoose); set => Prefs.Store.SetInt(Keys.ArcadeFighterChoose, value); }
    /// <summary>"ArcadeOponent": the next campaign fight's opponent (0 when absent).</summary>
    public static int CampaignOpponent { get => Prefs.Store.GetInt(Keys.ArcadeOponent); set => Prefs.Store.SetInt(Keys.ArcadeOponent, value); }
}
