using System.Text;

namespace Filibuster.Platform.Services;

/// <summary>
/// Display names as the game service keeps them: at most <see cref="MaxLength"/> characters the game's font can
/// draw (printable ASCII and Latin-1), runs of white space as one space, nothing at either end.
/// </summary>
public static class PlayerName
{
    public const int MaxLength = 16;

    /// <summary>Whether a typed character may go into a name (a space included).</summary>
    public static bool Accepts(int c) => c is >= 0x20 and <= 0x7E || c is >= 0xA0 and <= 0xFF && c != 0xAD;

    /// <summary>The name as it is kept, or null when nothing usable is left.</summary>
    public static string? Clean(string? typed)
    {
        if (typed == null) return null;
        var b = new StringBuilder(MaxLength);
        var space = false;
        foreach (var c in typed)
        {
            if (char.IsWhiteSpace(c)) { space = b.Length > 0; continue; }
            if (!Accepts(c)) continue;
            if (space)
            {
                if (b.Length + 1 >= MaxLength) break;
                b.Append(' ');
                space = false;
            }
            b.Append(c);
            if (b.Length == MaxLength) break;
        }
        return b.Length == 0 ? null : b.ToString();
    }
}
