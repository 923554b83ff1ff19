using System.Globalization;
using System.Numerics;
using System.Text;
using Filibuster.Platform.Device;
using Filibuster.Platform.Input;
using Filibuster.Platform.Storage;

namespace Filibuster.Desktop.Input;

/// <summary>
/// A pretend gamepad for trying the two-player controls on a machine with one pad or none (<c>--virtual-pad FILE</c>):
/// each line appended to the file is one move, read at the next frame. "plug" and "unplug"; "down B", "up B" and
/// "tap B" for a button (South, East, West, North, LeftShoulder, RightShoulder, Start, Back, DpadUp, DpadDown,
/// DpadLeft, DpadRight); "stick X Y" for the left stick (-1..1, y up). It takes the next free pad slot when plugged in,
/// as a real pad does. A line it does not understand is logged and skipped.
/// </summary>
internal sealed class VirtualPad(string path, IDiagnosticLog log)
{
    readonly bool[] held = new bool[(int)PadButton.Count];
    readonly bool[] tapped = new bool[(int)PadButton.Count];
    readonly StringBuilder partial = new();
    readonly byte[] buffer = new byte[4096];
    FileStream? stream;
    bool failed;

    public bool Plugged { get; private set; }
    public Vector2 Stick { get; private set; }

    /// <summary>Reads what was appended since the last frame.</summary>
    public void Poll()
    {
        Array.Clear(tapped);
        if (failed) return;
        if (stream == null)
        {
            // A plain file only: a pipe or device would hold the frame.
            stream = SafeFiles.OpenRegular(path, FileAccess.Read, CreateMode.OpenOrCreate, followLinks: false, out var problem);
            if (stream == null)
            {
                log.Warn($"--virtual-pad: cannot read {path}: {problem}; no virtual pad");
                failed = true;
                return;
            }
        }
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            partial.Append(Encoding.UTF8.GetString(buffer, 0, n));
            var text = partial.ToString();
            var end = text.LastIndexOf('\n');
            if (end < 0) continue;
            foreach (var line in text[..end].Split('\n')) Apply(line.Trim());
            partial.Clear().Append(text[(end + 1)..]);
        }
    }

    void Apply(string line)
    {
        if (line.Length == 0) return;
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        switch (parts[0])
        {
            case "plug": Plugged = true; return;
            case "unplug":
                Plugged = false;
                Array.Clear(held);
                Stick = Vector2.Zero;
                return;
            case "down" or "up" or "tap" when parts.Length == 2 && Enum.TryParse<PadButton>(parts[1], out var b) && b < PadButton.Count:
                if (parts[0] == "tap") tapped[(int)b] = true;
                else held[(int)b] = parts[0] == "down";
                return;
            case "stick" when parts.Length == 3 && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                                                && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var y):
                Stick = new Vector2(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f));
                return;
        }
        log.Warn($"--virtual-pad: \"{line}\" is not a move the pad knows; skipped");
    }

    /// <summary>Writes the pad's buttons into a snapshot slot; a tap goes down and up within the frame.</summary>
    public void WriteTo(GamepadState pad)
    {
        pad.Connected = true;
        for (var i = 0; i < held.Length; i++)
        {
            if (tapped[i] && !held[i] && !pad.Held((PadButton)i)) pad.Tap((PadButton)i);
            else pad.Set((PadButton)i, held[i]);
        }
        pad.LeftStick = Stick;
        pad.RightStick = Vector2.Zero;
    }
}
