namespace Filibuster.Content.Audio;

/// <summary>
/// Turns the compact text the songs are written in into notes, and fills in the band around a tune: bass lines,
/// chord comping, harmony a step below the lead, arpeggios.
/// </summary>
internal static class Arranger
{
    /// <summary>
    /// Parses a line like <c>"bb4:.5 r:.25 >d5 f5:2 c5:1!"</c>: pitch (or r for a rest) with an optional length in
    /// beats (the last one stays in force), '&gt;' for an accent and '!' for a short, detached note.
    /// Returns the notes and the beat after the last one.
    /// </summary>
    public static double Melody(Part part, double startBeat, string text, float velocity = 0.8f, int transpose = 0, List<Note>? collect = null)
    {
        var beat = startBeat;
        var length = 1.0;
        foreach (var raw in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (raw == "|") continue;
            var token = raw;
            var accent = token.StartsWith('>');
            if (accent) token = token[1..];
            var staccato = token.EndsWith('!');
            if (staccato) token = token[..^1];
            var colon = token.IndexOf(':');
            if (colon >= 0)
            {
                length = double.Parse(token[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
                token = token[..colon];
            }
            if (token != "r")
            {
                var midi = Pitch(token) + transpose;
                var gate = staccato ? Math.Min(length, 0.22) : length * 0.94;
                var note = new Note(beat, gate, midi, velocity * (accent ? 1.18f : 1f));
                part.Notes.Add(note);
                collect?.Add(note);
            }
            beat += length;
        }
        return beat;
    }

    /// <summary>MIDI number of a name like c4 (middle C, 60), f#3, eb5 or bb2.</summary>
    public static int Pitch(string name)
    {
        var pc = PitchClass(name, out var used);
        var octave = int.Parse(name[used..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pc;
    }

    static int PitchClass(string s, out int used)
    {
        var pc = char.ToLowerInvariant(s[0]) switch
        {
            'c' => 0,
            'd' => 2,
            'e' => 4,
            'f' => 5,
            'g' => 7,
            'a' => 9,
            'b' => 11,
            _ => throw new FormatException($"not a note name: {s}"),
        };
        used = 1;
        // 'b' after the letter is a flat only when the octave follows it (bb4 is B flat, b4 is B).
        if (used < s.Length && s[used] == '#') { pc++; used++; }
        else if (used + 1 < s.Length && s[used] == 'b' && (char.IsDigit(s[used + 1]) || s[used + 1] == '-')) { pc--; used++; }
        return (pc + 12) % 12;
    }

    /// <summary>Parses a progression like <c>"Bb7:4 Eb9:4 Cm7:2 F7:2"</c> (lengths in beats).</summary>
    public static List<Chord> Chords(double startBeat, string text)
    {
        var list = new List<Chord>();
        var beat = startBeat;
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            var colon = token.IndexOf(':');
            var length = colon >= 0 ? double.Parse(token[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture) : 4.0;
            var name = colon >= 0 ? token[..colon] : token;
            var used = 1;
            var root = name[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => throw new FormatException(name) };
            if (used < name.Length && name[used] == '#') { root++; used++; }
            else if (used < name.Length && name[used] == 'b') { root--; used++; }
            int[] intervals = name[used..] switch
            {
                "" => new[] { 0, 4, 7 },
                "m" => new[] { 0, 3, 7 },
                "7" => new[] { 0, 4, 7, 10 },
                "m7" => new[] { 0, 3, 7, 10 },
                "maj7" => new[] { 0, 4, 7, 11 },
                "6" => new[] { 0, 4, 7, 9 },
                "m6" => new[] { 0, 3, 7, 9 },
                "9" => new[] { 0, 4, 7, 10, 14 },
                "m9" => new[] { 0, 3, 7, 10, 14 },
                "sus4" => new[] { 0, 5, 7 },
                "7sus4" => new[] { 0, 5, 7, 10 },
                "dim" => new[] { 0, 3, 6 },
                "dim7" => new[] { 0, 3, 6, 9 },
                "m7b5" => new[] { 0, 3, 6, 10 },
                "aug" => new[] { 0, 4, 8 },
                var q => throw new FormatException($"unknown chord quality '{q}' in {name}"),
            };
            list.Add(new Chord(beat, length, (root + 12) % 12, intervals));
            beat += length;
        }
        return list;
    }

    public static Chord At(List<Chord> chords, double beat)
    {
        foreach (var c in chords)
            if (beat >= c.Beat - 1e-9 && beat < c.Beat + c.Length - 1e-9) return c;
        return chords[^1];
    }

    /// <summary>
    /// A bass line from a one-bar step pattern of sixteenths: R root, O octave, 5 fifth, 3 third, 7 seventh,
    /// L the note a step below the next chord's root (a lead-in), '-' holds the last note, '.' rests.
    /// </summary>
    public static void Bass(Part part, List<Chord> chords, string pattern, int lowestRoot, float velocity = 0.85f, int beatsPerBar = 4)
    {
        var first = chords[0].Beat;
        var end = chords[^1].Beat + chords[^1].Length;
        var steps = (int)Math.Round((end - first) * 4);
        var perBar = beatsPerBar * 4;
        for (var i = 0; i < steps; i++)
        {
            var c = pattern[i % Math.Min(pattern.Length, perBar * 4)];
            if (c is '.' or '-') continue;
            var beat = first + i * 0.25;
            var chord = At(chords, beat);
            var root = lowestRoot + ((chord.Root - lowestRoot) % 12 + 12) % 12;
            int midi;
            switch (c)
            {
                case 'R': midi = root; break;
                case 'O': midi = root + 12; break;
                case '5': midi = root + chord.Fifth; break;
                case '3': midi = root + chord.Third; break;
                case '7': midi = root + (chord.Seventh == 12 ? 10 : chord.Seventh); break;
                case 'L':
                    {
                        var next = At(chords, Math.Min(beat + 1.0, end - 0.01));
                        var nextRoot = lowestRoot + ((next.Root - lowestRoot) % 12 + 12) % 12;
                        midi = nextRoot - 1 < lowestRoot ? nextRoot + 2 : nextRoot - 1;
                        break;
                    }
                default: continue;
            }
            var hold = 1;
            while (i + hold < steps && pattern[(i + hold) % pattern.Length] == '-') hold++;
            var accent = i % 4 == 0 ? 1.08f : 0.92f;
            part.Add(beat, hold * 0.25 * 0.86, midi, velocity * accent);
        }
    }

    /// <summary>
    /// Chord stabs on a step rhythm ('x' hit, 'o' soft hit, '-' hold), voiced between <paramref name="low"/> and
    /// <paramref name="high"/> with each voicing chosen close to the last one so the parts glide rather than jump.
    /// </summary>
    public static void Comp(Part part, List<Chord> chords, string rhythm, int low, int high, float velocity = 0.7f, int voices = 3, float gateScale = 0.8f)
    {
        var first = chords[0].Beat;
        var end = chords[^1].Beat + chords[^1].Length;
        var steps = (int)Math.Round((end - first) * 4);
        int[]? last = null;
        for (var i = 0; i < steps; i++)
        {
            var c = rhythm[i % rhythm.Length];
            if (c is not ('x' or 'o' or 'X')) continue;
            var beat = first + i * 0.25;
            var chord = At(chords, beat);
            var hold = 1;
            while (i + hold < steps && rhythm[(i + hold) % rhythm.Length] == '-') hold++;
            var voicing = Voice(chord, low, high, voices, last);
            last = voicing;
            var v = velocity * (c == 'X' ? 1.15f : c == 'o' ? 0.65f : 1f);
            foreach (var m in voicing) part.Add(beat, hold * 0.25 * gateScale, m, v);
        }
    }

    /// <summary>Sustained chords, one per chord of the progression.</summary>
    public static void Pad(Part part, List<Chord> chords, int low, int high, float velocity = 0.6f, int voices = 4)
    {
        int[]? last = null;
        foreach (var chord in chords)
        {
            var voicing = Voice(chord, low, high, voices, last);
            last = voicing;
            foreach (var m in voicing) part.Add(chord.Beat, chord.Length * 0.97, m, velocity);
        }
    }

    static int[] Voice(Chord chord, int low, int high, int voices, int[]? previous)
    {
        // Candidates: every chord tone in range; pick the set of the top notes nearest the previous voicing.
        var tones = new List<int>();
        for (var m = low; m <= high; m++)
            foreach (var iv in chord.Intervals)
                if ((m - chord.Root - iv) % 12 == 0) { tones.Add(m); break; }
        if (tones.Count <= voices) return tones.ToArray();
        var target = previous is { Length: > 0 } ? previous.Average() : (low + high) / 2.0;
        int[]? best = null;
        var bestScore = double.MaxValue;
        for (var s = 0; s + voices <= tones.Count; s++)
        {
            var set = tones.GetRange(s, voices).ToArray();
            var score = Math.Abs(set.Average() - target);
            // A voicing with the root missing sounds thin in a small band; nudge away from it.
            if (!set.Any(m => (m - chord.Root) % 12 == 0)) score += 1.5;
            if (score < bestScore) { bestScore = score; best = set; }
        }
        return best!;
    }

    /// <summary>A second voice under the lead: the nearest chord tone at least a minor third below each note.</summary>
    public static void Harmony(Part part, List<Note> lead, List<Chord> chords, float velocity = 0.65f, int minBelow = 3, int maxBelow = 9)
    {
        foreach (var n in lead)
        {
            var chord = At(chords, n.Beat);
            var top = (int)n.Midi;
            var chosen = top - 4;
            for (var d = minBelow; d <= maxBelow; d++)
            {
                var m = top - d;
                if (chord.Intervals.Any(iv => ((m - chord.Root - iv) % 12 + 12) % 12 == 0)) { chosen = m; break; }
            }
            part.Add(n.Beat, n.Length, chosen, velocity);
        }
    }

    /// <summary>Broken chords on a step rhythm, climbing through the chord over <paramref name="span"/> notes.</summary>
    public static void Arpeggio(Part part, List<Chord> chords, string rhythm, int low, int span, float velocity = 0.6f, double gate = 0.2)
    {
        var first = chords[0].Beat;
        var end = chords[^1].Beat + chords[^1].Length;
        var steps = (int)Math.Round((end - first) * 4);
        var k = 0;
        for (var i = 0; i < steps; i++)
        {
            var c = rhythm[i % rhythm.Length];
            if (c is not ('x' or 'o')) continue;
            var beat = first + i * 0.25;
            var chord = At(chords, beat);
            var tones = new List<int>();
            for (var m = low; tones.Count < span && m < low + 36; m++)
                foreach (var iv in chord.Intervals)
                    if ((m - chord.Root - iv) % 12 == 0) { tones.Add(m); break; }
            var idx = k % (2 * span - 2);
            if (idx >= span) idx = 2 * span - 2 - idx;
            part.Add(beat, gate, tones[idx], velocity * (c == 'o' ? 0.7f : 1f));
            k++;
        }
    }
}
