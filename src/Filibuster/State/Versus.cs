using Filibuster.Platform.Core;
using Filibuster.Platform.Storage;

namespace Filibuster.State;

/// <summary>
/// Two players at one desktop. A versus fight is a one-vs-one fight ("ArcadeOrNormal" = "Normal", so every rule and
/// screen of that mode applies as it stands) with "Versus" = 1 beside it: the second fighter is then steered by the
/// second player instead of the computer. The main menu's one-vs-one button writes 0, its versus button 1, so a
/// one-player fight never reads a stale 1. Each player's last pick is kept; the wins are counted for this run only.
/// </summary>
public static class Versus
{
    /// <summary>The next "Normal" fight is a two-player one.</summary>
    public static bool On => IsOn(Prefs.Store);

    public static bool IsOn(IKeyValueStore store) => store.GetString(Keys.ArcadeOrNormal) == Values.Normal && store.GetInt(Keys.Versus) == 1;

    /// <summary>Marks the one-vs-one road as two-player (true) or one-player (false).</summary>
    public static void Set(bool on) => Prefs.Store.SetInt(Keys.Versus, on ? 1 : 0);

    /// <summary>The last fighter player 1 or 2 fought with, or -1 when none is saved.</summary>
    public static int LastPick(int player)
    {
        var key = PickKey(player);
        return Prefs.Store.HasKey(key) ? Prefs.Store.GetInt(key) : -1;
    }

    public static void SavePicks(int fighter1, int fighter2)
    {
        Prefs.Store.SetInt(Keys.VersusFighter1, fighter1);
        Prefs.Store.SetInt(Keys.VersusFighter2, fighter2);
    }

    static string PickKey(int player) => player == 2 ? Keys.VersusFighter2 : Keys.VersusFighter1;

    /// <summary>The running engine's tally of wins.</summary>
    public static VersusScore Score => Engine.Require().Get<VersusScore>();
}

/// <summary>Wins per player since the game was started: kept across rematches, new picks and visits to the menu.</summary>
public sealed class VersusScore
{
    public int player1;
    public int player2;

    public void Win(int player)
    {
        if (player == 1) player1++;
        else if (player == 2) player2++;
    }
}
