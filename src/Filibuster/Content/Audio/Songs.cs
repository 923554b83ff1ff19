/*
 * Builds the game's music as Score objects: chord lists, step patterns and note strings are laid
 * out in beats, and Score.Render turns them into samples later. Each song method makes a fresh
 * Score, adds drums and parts, passes the parts to Arranger with the chords, and sets a seed.
 * Melodies that fill whole bars go through Tune, and a collected note list must be filled before a
 * harmony or doubling reads it. PcmCache compares a file's version, name and shape but not its
 * notes, so an edited song needs a new recipe version to replace a cached one.
 */
namespace Filibuster.Content.Audio;

/// <summary>
/// The game's music, written out as scores. Every tune is our own: brass-band and funk colours for a cartoon
/// campaign, each a loop whose last bar turns around into its first.
/// </summary>
internal static class Songs
{
    /// <summary>
    /// Bars count from zero and are fixed at four beats, so Bar(8) is beat 32, the start of the
    /// ninth bar. That agrees only with scores that keep the default BeatsPerBar; the sting uses
    /// one beat per bar and gives its positions in beats instead.
    /// </summary>
    static double Bar(int bar) => bar * 4.0;

    /// <summary>Writes a tune that must fill exactly <paramref name="bars"/> bars: a miscounted line fails loudly, not as a limp loop.</summary>
    static void Tune(Part part, int bar, int bars, string text, float velocity, int transpose = 0, List<Note>? collect = null)
    {
        // Melody adds the notes and returns the beat where the text ends, so the length is checked
        // after the part has already been changed. A failure throws out of the song method, and
        // the half-built score never reaches a caller.
        var end = Arranger.Melody(part, Bar(bar), text, velocity, transpose, collect);
        // Lengths are summed as doubles, hence the small tolerance instead of an exact match. For
        // bar 8 and 8 bars the text must end at beat 64. Only the end is compared, so a bar that
        // is half a beat long followed by one half a beat short still passes.
        if (Math.Abs(end - Bar(bar + bars)) > 1e-6)
            throw new InvalidOperationException($"a tune from bar {bar} should last {bars} bars but ends at beat {end}");
    }

    /// <summary>Main menu: a Bb horn-section funk, the candidates' walk-on.</summary>
    public static Score Menu()
    {
        // Sixteen bars are 64 beats of 0.6 s, a loop of 38.4 s. A swing of 0.18 moves each note on
        // an odd sixteenth later by 0.18 of 0.15 s, about 27 ms.
        var s = new Score(100f, 16) { Swing = 0.18f, RoomSize = 0.5f };
        // Each symbol without a length fills one bar, so eight symbols cover bars 0 to 7 and the
        // next list starts at Bar(8). The halves stay separate because some parts play only over
        // the second one.
        var a = Arranger.Chords(Bar(0), "Bb7 Bb7 Eb9 Bb7 F7 Eb9 Bb7 F7");
        var b = Arranger.Chords(Bar(8), "Eb9 Eb9 Bb7 Bb7 Cm7 F7 Bb7 F7");
        var all = a.Concat(b).ToList();

        var d = s.Drums(0.55f, 0.1f);
        d.Pattern(0, 16, Drum.Kick, "x.....x.x.....o.");
        d.Pattern(0, 7, Drum.Snare, "..g.X..g.g..X..g", 0.8f);
        // Bar 7 gets its own pattern, so the pattern above must stop after seven bars; letting it
        // run for eight would stack both snares, since the mix adds every hit. The 'r' gives two
        // strokes an eighth of a beat apart, at 0.5 * 0.8 = 0.4 and then 0.32.
        d.Pattern(7, 1, Drum.Snare, "..g.X..g.g.xXxrx", 0.8f);
        d.Pattern(8, 7, Drum.Snare, "..g.X..g.g..X..g", 0.8f);
        d.Pattern(15, 1, Drum.Snare, "..g.X...x.x.XXrr", 0.8f);
        d.Pattern(8, 8, Drum.Clap, "....x.......x...", 0.45f, 0.1f);
        // The closed hat rests on step 12, counted from zero, which is the one step the open hat
        // plays. Hits do not cut each other off, so the gap has to be written into the pattern.
        d.Pattern(0, 16, Drum.HatClosed, "xoxoxoxoxoxo.oxo", 0.3f, 0.25f);
        d.Pattern(0, 16, Drum.HatOpen, "............x...", 0.25f, 0.25f);
        d.Hit(Bar(8), Drum.Crash, 0.45f, -0.3f);

        // Gains only set the balance between parts: Render scales the finished mix so that its
        // peak meets PeakDb. Making one part louder can therefore make the others quieter.
        var bass = s.Part(Voice.FunkBass, 0.95f, 0f, 0.05f);
        Arranger.Bass(bass, all, "R-.R..O.R-.5.7O.", 30);

        var clav = s.Part(Voice.Clav, 0.42f, 0.35f, 0.15f);
        Arranger.Comp(clav, all, "..x..x.x..x..x.x", 58, 72, 0.6f, 3, 0.45f);

        var organ = s.Part(Voice.Organ, 0.32f, -0.3f, 0.3f);
        Arranger.Pad(organ, b, 55, 70, 0.55f, 3);

        var horns = s.Part(Voice.Brass, 0.7f, -0.1f, 0.25f, 0.08f);
        var low = s.Part(Voice.Trombone, 0.55f, 0.2f, 0.25f);
        var riff = new List<Note>();
        // A note without a length takes the last one given: "bb4:.5 r:.25 bb4:.25 db5 d5" lasts
        // 0.5 + 4 * 0.25 = 1.5 beats. The notes are also collected in riff, which Harmony reads
        // below, so this call has to come first.
        Tune(horns, 0, 8,
            "bb4:.5 r:.25 bb4:.25 db5 d5 f5:.5 r:.5 g5:.25 f5 d5:.5 r:.5 " +
            "r:1 f5:.25 g5 ab5:.5 g5:.25 f5 d5:.5 f5:1 " +
            "eb4:.5 r:.25 eb4:.25 gb4 g4 bb4:.5 r:.5 c5:.25 bb4 g4:.5 r:.5 " +
            "r:1 f5:.25 g5 f5 d5 db5 c5 bb4:1.5 " +
            "c5:.5 r:.25 c5:.25 eb5 e5 f5:.5 r:.5 eb5:.25 c5 a4:.5 r:.5 " +
            "r:.5 bb4:.25 c5 db5:.5 c5:.25 bb4 g4:1 r:1 " +
            "bb4:.5 r:.25 bb4:.25 db5 d5 f5:.5 r:.5 g5:.25 f5 d5:.5 r:.5 " +
            "r:.5 f4:.25 g4 a4:.5 c5 eb5 d5:.25 c5 a4:1", 0.85f, 0, riff);
        Arranger.Harmony(low, riff, all, 0.7f);

        // The second half hands the tune to a whistled lead while the horns punch the chords.
        var lead = s.Part(Voice.Whistle, 0.55f, 0.1f, 0.3f, 0.22f);
        var ep = s.Part(Voice.EPiano, 0.35f, -0.25f, 0.3f);
        const string tune =
            "g5:1.5 f5:.5 eb5:1 db5:1 | bb4:.5 c5 db5 eb5 f5:2 | d5:1.5 c5:.5 bb4:1 ab4:1 | f4:.5 g4 ab4 bb4 d5:2 | " +
            "eb5:1 g5:1 f5:.5 eb5 c5:1 | a4:.5 c5 eb5 f5:1.5 eb5:.5 c5 | d5:1 bb4:.5 f4 ab4 bb4:1.5 | r:1 c5:.5 d5 eb5 e5 f5:1";
        // No list is passed here, so the trombone harmony follows only the horn riff of bars 0 to
        // 7. The electric piano plays the same text twelve semitones lower.
        Tune(lead, 8, 8, tune, 0.8f);
        Tune(ep, 8, 8, tune, 0.6f, -12);
        var stabs = s.Part(Voice.Brass, 0.45f, -0.4f, 0.25f);
        Arranger.Comp(stabs, b, "x......x...x....", 58, 70, 0.7f, 3, 0.5f);
        // One stream of random numbers, started from this seed, sets the timing slack, the
        // velocity changes and the choice of drum takes. It is drawn part by part and note by
        // note, so adding or reordering parts or notes also shifts the details of those that come
        // after them.
        s.Seed = 101;
        return s;
    }

    /// <summary>The fight: a driving D minor brass-funk, quicker and harder than the menu.</summary>
    public static Score Fight()
    {
        var s = new Score(128f, 24) { RoomSize = 0.45f, RoomDamping = 0.6f, DelayBeats = 0.75 };
        var a = Arranger.Chords(Bar(0), "Dm Dm Bb C Dm Dm Gm A7");
        // The chords repeat the first section, but each Chord stores its absolute beat, so the
        // list is parsed again from bar 8 instead of being reused.
        var a2 = Arranger.Chords(Bar(8), "Dm Dm Bb C Dm Dm Gm A7");
        var b = Arranger.Chords(Bar(16), "Bb C Am Dm Gm Bb A7 A7");
        var all = a.Concat(a2).Concat(b).ToList();

        var d = s.Drums(0.6f, 0.08f);
        foreach (var section in new[] { 0, 8, 16 })
        {
            d.Pattern(section, 7, Drum.Kick, section == 16 ? "x...x...x...x.x." : "x...x...x..xx...");
            d.Pattern(section, 7, Drum.Snare, "....X.......X...", 0.85f);
            d.Pattern(section, 7, Drum.Clap, "....x.......x...", 0.35f, -0.1f);
            // The hats run through all eight bars and keep the pulse going under the fill, while
            // kick, snare and clap stop after seven. Here the open hat doubles the closed one on
            // steps 2, 6, 10 and 14.
            d.Pattern(section, 8, Drum.HatClosed, "g.x.g.x.g.x.g.xg", 0.32f, 0.3f);
            d.Pattern(section, 8, Drum.HatOpen, "..x...x...x...x.", 0.12f, 0.3f);
            d.Hit(Bar(section), Drum.Crash, 0.5f, -0.35f);
            // The last bar of each section breaks into a fill on the toms and snare.
            d.Pattern(section + 7, 1, Drum.Kick, "x...x...x.......");
            d.Pattern(section + 7, 1, Drum.Snare, "....X...x.x.xXXX", 0.8f);
            d.Pattern(section + 7, 1, Drum.Tom, "..........x.x...", 0.6f, 0.2f);
        }

        var bass = s.Part(Voice.FunkBass, 0.95f);
        Arranger.Bass(bass, a.Concat(a2).ToList(), "R.R.O.R.R.R.5.O.", 31);
        Arranger.Bass(bass, b, "R.RR.RO.R.RR5.OL", 31);

        var clav = s.Part(Voice.Clav, 0.4f, 0.4f, 0.12f);
        Arranger.Comp(clav, all, "x.x..x.x.x.x..x.", 57, 70, 0.55f, 3, 0.4f);

        var strings = s.Part(Voice.Strings, 0.5f, -0.3f, 0.35f);
        Arranger.Pad(strings, a2.Concat(b).ToList(), 50, 69, 0.6f, 4);

        // Four bars, 16 beats, shared by both statements of the tune, so each continuation must
        // supply the other 16 for Tune to accept it. The trailing space keeps the last mark apart
        // from the note text joined on after it.
        const string theme =
            "d5:.75 d5:.75 f5:.5 e5 d5 a4:1 | r:.5 a4 c5 d5 e5:1 f5:1 | f5:.75 f5:.75 g5:.5 f5 d5 bb4:1 | r:.5 c5 d5 e5 g5:1 e5:1 | ";
        var lead = s.Part(Voice.Brass, 0.72f, -0.05f, 0.22f, 0.1f);
        var low = s.Part(Voice.Trombone, 0.5f, 0.25f, 0.22f);
        var notes = new List<Note>();
        Tune(lead, 0, 8, theme +
            "a5:.75 a5:.75 g5:.5 f5 e5 d5:1 | r:.5 f5 e5 d5 c5:1 d5:1 | bb4:.75 d5:.75 g5:.5 f5 e5 d5:1 | c#5:1 e5 a5 g5:.5 e5", 0.85f, 0, notes);
        // Second time round the answer climbs instead of settling.
        Tune(lead, 8, 8, theme +
            "a5:.5 bb5 a5 g5 f5 e5 d5:1 | c5:.5 d5 e5 f5 g5:1 a5:1 | bb5:1.5 a5:.5 g5:1 f5:1 | e5:1 c#5:1 a4:1 r:1", 0.88f, 0, notes);
        // By now notes holds both statements, bars 0 to 15. The bridge below is not collected, so
        // the low trombone is silent from bar 16.
        Arranger.Harmony(low, notes, all, 0.7f);

        var bridge = s.Part(Voice.Whistle, 0.5f, 0.15f, 0.3f, 0.2f);
        var bridgeBrass = s.Part(Voice.Brass, 0.35f, -0.2f, 0.3f);
        const string b1 = "d5:2 f5:1 bb5:1 | g5:1.5 e5:.5 c5:2 | e5:2 a5:1 g5:1 | f5:3 r:1 | " +
                          "g5:1.5 f5:.5 d5:1 bb4:1 | f5:1.5 d5:.5 bb4:1 d5:1 | e5:1 g5 a5 c#5 | e5:.5 d5 c#5 a4 e4:1 a4:1";
        Tune(bridge, 16, 8, b1, 0.85f);
        Tune(bridgeBrass, 16, 8, b1, 0.6f, -12);
        s.Seed = 202;
        return s;
    }

    /// <summary>The campaign ladder: a light G major stroll with glockenspiel and plucked strings.</summary>
    public static Score Ladder()
    {
        var s = new Score(112f, 16) { Swing = 0.1f, RoomSize = 0.6f };
        // "Am:2 D:2" splits one bar into two chords of two beats, so these nine symbols still fill
        // eight bars.
        var a = Arranger.Chords(Bar(0), "G D Em C G Am:2 D:2 G D7");
        var b = Arranger.Chords(Bar(8), "C G Am D Em C D D7");
        var all = a.Concat(b).ToList();

        var d = s.Drums(0.5f, 0.15f);
        d.Pattern(0, 16, Drum.Kick, "x.......x.......", 0.8f);
        d.Pattern(0, 7, Drum.MarchSnare, "....x..g....x.gg", 0.5f);
        // Four 'r' steps make eight strokes over the last beat, alternating between velocities of
        // 0.25 and 0.2.
        d.Pattern(7, 1, Drum.MarchSnare, "....x..g..x.rrrr", 0.5f);
        d.Pattern(8, 7, Drum.MarchSnare, "g...x..g.g..x.gg", 0.5f);
        d.Pattern(15, 1, Drum.MarchSnare, "....x...x.x.rrXX", 0.5f);
        d.Pattern(0, 16, Drum.Shaker, "x.o.x.o.x.o.x.o.", 0.5f, 0.35f);
        d.Hit(Bar(8), Drum.Cymbals, 0.3f, 0.3f);

        var bass = s.Part(Voice.PickBass, 1f);
        Arranger.Bass(bass, all, "R...5...R...5.3.", 31);
        var pizz = s.Part(Voice.Pizz, 0.55f, 0.3f, 0.25f);
        Arranger.Comp(pizz, all, "..x...x...x...x.", 55, 71, 0.6f, 3, 0.5f);
        var strings = s.Part(Voice.Strings, 0.35f, -0.35f, 0.4f);
        Arranger.Pad(strings, b, 55, 74, 0.5f, 4);

        var glock = s.Part(Voice.Glock, 0.6f, -0.15f, 0.35f, 0.15f);
        var flute = s.Part(Voice.Whistle, 0.38f, 0.15f, 0.3f);
        const string tuneA =
            "b4:1 d5:.5 g5 f#5 g5 d5:1 | a4:1 d5:.5 f#5 e5 f#5 d5:1 | g4:1 b4:.5 e5 d5 e5 b4:1 | c5:.5 d5 e5 c5 g4:2 | " +
            "b4:1 d5:.5 g5 b5:1 a5:.5 g5 | a5:.5 g5 e5 c5 d5 e5 f#5:1 | g5:1.5 d5:.5 b4:1 g4:1 | a4:.5 b4 c5 d5 e5 f#5 a5:1";
        const string tuneB =
            "e5:1.5 d5:.5 c5:1 e5:1 | d5:1.5 b4:.5 g4:1 b4:1 | c5:1 e5:1 a5:1.5 g5:.5 | f#5:2 d5:1 r:1 | " +
            "g5:1 f#5:.5 e5 b4:1 e5:1 | e5:1 d5:.5 c5 g4:1 c5:1 | d5:.5 e5 f#5 g5 a5:1 f#5:1 | d5:1 c5 a4 f#4";
        // Glockenspiel and flute play both tunes together and swap roles at bar 8: the leader has
        // velocity 0.8 and the other 0.45. The glockenspiel sounds an octave above the written
        // notes.
        Tune(glock, 0, 8, tuneA, 0.8f, 12);
        Tune(flute, 0, 8, tuneA, 0.45f);
        Tune(flute, 8, 8, tuneB, 0.8f);
        Tune(glock, 8, 8, tuneB, 0.45f, 12);
        s.Seed = 303;
        return s;
    }

    /// <summary>Campaign won: a C major fanfare with the whole band, cymbals and timpani.</summary>
    public static Score CampaignWin()
    {
        var s = new Score(120f, 16) { RoomSize = 0.7f, RoomDamping = 0.4f };
        var a = Arranger.Chords(Bar(0), "C F G C Am F D7 G7");
        var b = Arranger.Chords(Bar(8), "F G Em Am Dm G C G7");
        var all = a.Concat(b).ToList();

        var d = s.Drums(0.55f, 0.2f);
        d.Pattern(0, 16, Drum.BassDrum, "x.......x.......", 0.9f);
        d.Pattern(0, 7, Drum.Snare, "....x..g....x.g.", 0.6f);
        d.Pattern(7, 1, Drum.Snare, "....x...rrrrrrrr", 0.55f);
        d.Pattern(8, 7, Drum.Snare, "....x..g....x.gg", 0.6f);
        d.Pattern(15, 1, Drum.Snare, "....x...rrrrXXXX", 0.55f);
        d.Pattern(0, 16, Drum.HatClosed, "x.o.x.o.x.o.x.o.", 0.25f, 0.3f);
        d.Hit(Bar(0), Drum.Crash, 0.55f, -0.3f).Hit(Bar(8), Drum.Crash, 0.55f, 0.3f);
        d.Pattern(7, 1, Drum.Timpani, "x.......x...x...", 0.8f);
        d.Pattern(15, 1, Drum.Timpani, "x.......x.x.x...", 0.8f);

        var tuba = s.Part(Voice.Tuba, 0.9f);
        Arranger.Bass(tuba, all, "R.......5.....L.", 31);
        var pah = s.Part(Voice.Trombone, 0.32f, 0.3f, 0.25f);
        Arranger.Comp(pah, all, "....x.......x...", 55, 67, 0.55f, 3, 0.6f);
        var strings = s.Part(Voice.Strings, 0.45f, -0.3f, 0.4f);
        Arranger.Pad(strings, all, 55, 76, 0.55f, 4);

        var lead = s.Part(Voice.Brass, 0.75f, 0f, 0.3f, 0.08f);
        var second = s.Part(Voice.Brass, 0.45f, 0.3f, 0.3f);
        var notes = new List<Note>();
        Tune(lead, 0, 16,
            "g4:.5 c5 e5 g5:1.5 e5:.5 g5 | a5:1.5 g5:.5 f5:1 c5:1 | d5:.5 g5 b5 d6:1.5 b5:.5 g5 | c6:2 g5:1 r:1 | " +
            "a4:.5 c5 e5 a5:1.5 g5:.5 e5 | f5:1.5 e5:.5 d5:1 c5:1 | d5:.5 f#5 a5 c6:1.5 a5:.5 f#5 | g5:2 f5:1 d5:1 | " +
            "c5:1 f5:1 a5:1.5 g5:.5 | b4:1 d5:1 g5:1.5 f5:.5 | e5:1 g5:1 b5:1.5 a5:.5 | a5:2 e5:1 c5:1 | " +
            "d5:.5 e5 f5 a5 d6:1.5 c6:.5 | b5:1 a5:.5 g5 f5:1 d5:1 | e5:.5 g5 c6:1 g5:.5 e5 c5:1 | d5:.5 e5 f5 g5 b5:1 d5:1",
            0.85f, 0, notes);
        Arranger.Harmony(second, notes, all, 0.7f);
        var glock = s.Part(Voice.Glock, 0.4f, -0.2f, 0.35f);
        // Doubles the collected lead an octave up from beat 32 on, with a fixed velocity of 0.6 in
        // place of each note's own. It depends on the Tune call above having filled notes.
        foreach (var n in notes)
            if (n.Beat >= Bar(8)) glock.Add(n.Beat, n.Length, n.Midi + 12, 0.6f);
        s.Seed = 404;
        return s;
    }

    /// <summary>The intro's own loop: an easy E minor news-desk groove on electric piano and bells.</summary>
    public static Score Intro()
    {
        // The echo returns after 0.75 of a 0.625 s beat, about 0.47 s, and each repeat is fed back
        // at 0.4. Only the bells and the whistle are given a delay send, so the rest of the band
        // stays free of echoes.
        var s = new Score(96f, 16) { Swing = 0.22f, RoomSize = 0.65f, DelayBeats = 0.75, DelayFeedback = 0.4f };
        var a = Arranger.Chords(Bar(0), "Em7 A7 Em7 A7 Cmaj7 B7 Em7 B7");
        var b = Arranger.Chords(Bar(8), "Am7 D7 Gmaj7 Cmaj7 F#m7b5 B7 Em7 B7");
        var all = a.Concat(b).ToList();

        var d = s.Drums(0.45f, 0.15f);
        d.Pattern(0, 16, Drum.Kick, "x......x..x.....", 0.9f);
        d.Pattern(0, 15, Drum.Snare, "....x..g....x..g", 0.6f);
        d.Pattern(15, 1, Drum.Snare, "....x..g..x.x.xx", 0.6f);
        d.Pattern(0, 16, Drum.HatClosed, "x.o.x.o.x.o.x.oo", 0.3f, 0.3f);
        d.Pattern(8, 8, Drum.Shaker, "oxoxoxoxoxoxoxox", 0.35f, -0.4f);

        var bass = s.Part(Voice.PickBass, 1f);
        Arranger.Bass(bass, all, "R-....R.O..R.5..", 28);
        var ep = s.Part(Voice.EPiano, 0.55f, -0.2f, 0.3f);
        Arranger.Comp(ep, all, "x--.x-..x--.x-..", 52, 69, 0.55f, 4, 0.9f);
        var organ = s.Part(Voice.Organ, 0.25f, 0.35f, 0.35f);
        Arranger.Pad(organ, b, 57, 72, 0.5f, 3);

        var bells = s.Part(Voice.Glock, 0.55f, 0.2f, 0.35f, 0.25f);
        var lead = s.Part(Voice.Whistle, 0.5f, 0f, 0.35f, 0.2f);
        const string tuneA =
            "e5:1 g5:.5 b5:1 a5:.5 g5:1 | e5:1 c#5:.5 e5 g5:2 | d5:.5 e5 g5 a5 b5:1.5 a5:.5 | g5:1 e5:1 c#5:2 | " +
            "b4:1 e5:.5 g5 b5:1 g5:1 | a5:1 f#5:.5 d#5 b4:2 | e5:.5 f#5 g5 b5 d6:1 b5:1 | a5:1 f#5 d#5 r";
        const string tuneB =
            "c6:1.5 b5:.5 a5:1 e5:1 | f#5:1.5 e5:.5 d5:1 c5:1 | b4:1 d5:1 f#5:1.5 g5:.5 | e5:3 r:1 | " +
            "a5:1 c6:.5 a5 f#5:1 e5:1 | d#5:1 f#5 a5 b5 | g5:1.5 f#5:.5 e5:1 b4:1 | d#5:.5 e5 f#5 a5 b5:2";
        Tune(bells, 0, 8, tuneA, 0.8f);
        Tune(lead, 8, 8, tuneB, 0.8f);
        Tune(bells, 8, 8, tuneB, 0.35f, 12);
        s.Seed = 505;
        return s;
    }

    /// <summary>The intro's other song: a brassy parade march in Eb with a trio in Ab. Our own tune.</summary>
    public static Score March()
    {
        var s = new Score(116f, 24) { RoomSize = 0.6f, RoomDamping = 0.45f };
        var a = Arranger.Chords(Bar(0), "Eb Bb7 Eb Ab Eb Bb7 Eb Bb7");
        var a2 = Arranger.Chords(Bar(8), "Eb Bb7 Eb Ab Cm F7 Bb Eb7");
        var trio = Arranger.Chords(Bar(16), "Ab Eb7 Ab Db Ab F7 Bb7 Bb7");
        var all = a.Concat(a2).Concat(trio).ToList();

        var d = s.Drums(0.55f, 0.15f);
        d.Pattern(0, 24, Drum.BassDrum, "x.......x.......", 0.95f);
        d.Pattern(0, 24, Drum.Cymbals, "....x.......x...", 0.28f, 0.25f);
        foreach (var section in new[] { 0, 8, 16 })
        {
            d.Pattern(section, 7, Drum.MarchSnare, "x..gx.g.x..gr.x.", 0.55f, -0.1f);
            d.Pattern(section + 7, 1, Drum.MarchSnare, "rrrrrrrrX...X...", 0.55f, -0.1f);
            d.Hit(Bar(section), Drum.Crash, 0.4f, 0.3f);
        }

        var tuba = s.Part(Voice.Tuba, 1f);
        Arranger.Bass(tuba, all, "R.......5.......", 31);
        var pah = s.Part(Voice.Trombone, 0.4f, 0.3f, 0.2f);
        Arranger.Comp(pah, all, "....x.......x...", 55, 67, 0.6f, 3, 0.55f);

        var lead = s.Part(Voice.Brass, 0.78f, -0.05f, 0.25f);
        var second = s.Part(Voice.Trombone, 0.5f, 0.25f, 0.25f);
        var notes = new List<Note>();
        const string head = "bb4:1.5 g4:.5 eb5:1 bb4:1 | ab4:.5 bb4 c5 d5 f5:2 | g5:1.5 f5:.5 eb5:1 bb4:1 | c5:1 eb5:1 ab5:2 | ";
        Tune(lead, 0, 8, head +
            "g5:.5 f5 eb5 d5 eb5:1 bb4:1 | c5:.5 d5 eb5 f5 ab5:1 f5:1 | g5:1 bb5:1 g5:.5 f5 eb5:1 | f5:1 d5:1 bb4:2", 0.85f, 0, notes);
        Tune(lead, 8, 8, head +
            "g5:1.5 eb5:.5 c5:1 g5:1 | a5:1.5 f5:.5 c5:1 eb5:1 | d5:.5 eb5 f5 g5 f5:1 d5:1 | bb4:1 db5:1 eb5:1 g5:1", 0.88f, 0, notes);
        Tune(lead, 16, 8,
            "c5:2 eb5:1 ab5:1 | g5:2 f5:1 eb5:1 | c5:1.5 db5:.5 eb5:1 c5:1 | f5:3 r:1 | " +
            "eb5:1.5 c5:.5 ab4:1 c5:1 | eb5:1.5 c5:.5 a4:1 f5:1 | d5:1 f5 ab5 f5 | bb5:1 ab5:.5 g5 f5:1 d5:1", 0.8f, 0, notes);
        Arranger.Harmony(second, notes, all, 0.7f);

        // A piccolo twitters above the band in the second strain and the trio.
        var piccolo = s.Part(Voice.Piccolo, 0.3f, 0.35f, 0.3f);
        Arranger.Arpeggio(piccolo, a2.Concat(trio).ToList(), "x.x.x.x.x.x.x.x.", 79, 4, 0.55f, 0.2);
        var glock = s.Part(Voice.Glock, 0.35f, -0.3f, 0.3f);
        // The upper bound is exclusive: notes from beat 32 up to but not including 64 are doubled,
        // so the glockenspiel drops out where the trio begins.
        foreach (var n in notes)
            if (n.Beat >= Bar(8) && n.Beat < Bar(16)) glock.Add(n.Beat, n.Length, n.Midi + 12, 0.6f);
        s.Seed = 606;
        return s;
    }

    /// <summary>
    /// The intro video's sting, seven seconds: a snare roll that builds, the gavel at 1.6 s with a crash and a brass
    /// chord, a fanfare, and a held chord that rings out. Not a loop.
    /// </summary>
    public static Score IntroSting()
    {
        const double gavel = 1.6;
        // Fourteen one-beat bars at 120 beats a minute give exactly 7 s, a length that whole
        // four-beat bars could not reach. With Loop off, sound ringing past that point is dropped
        // and not folded onto the start.
        var s = new Score(120f, 14, beatsPerBar: 1) { RoomSize = 0.75f, RoomDamping = 0.4f, Loop = false };
        // At 120 beats a minute a beat is half a second: the gavel lands on beat 3.2.
        var gb = gavel * 2.0;
        var d = s.Drums(0.6f, 0.25f);
        for (var i = 0; i < 24; i++)
        {
            // Spreads 24 strokes over the 3.1 beats before the gavel, about 0.13 beats apart. The
            // last falls near beat 2.97, which leaves a short gap before the hit at 3.2, while
            // velocity climbs from 0.12 to about 0.6.
            var beat = i * (gb - 0.1) / 24.0;
            d.Hit(beat, Drum.MarchSnare, 0.12f + 0.5f * i / 24f, -0.15f);
        }
        d.Hit(0, Drum.Timpani, 0.35f).Hit(1.0, Drum.Timpani, 0.45f).Hit(2.0, Drum.Timpani, 0.6f).Hit(2.6, Drum.Timpani, 0.75f);
        d.Hit(gb, Drum.BassDrum, 1f).Hit(gb, Drum.Crash, 0.75f, 0.2f).Hit(gb + 0.005, Drum.Tom, 0.5f);
        d.Hit(gb + 4.0, Drum.Crash, 0.45f, -0.3f).Hit(gb + 4.0, Drum.BassDrum, 0.7f).Hit(gb + 4.0, Drum.Timpani, 0.8f);

        var brass = s.Part(Voice.Brass, 0.8f, 0f, 0.35f);
        var low = s.Part(Voice.Trombone, 0.6f, 0.25f, 0.35f);
        var tuba = s.Part(Voice.Tuba, 0.9f);
        // MIDI notes 58, 62, 65 and 70 form a B flat major chord, and the tuba's 34 is a low B
        // flat beneath it.
        foreach (var m in new[] { 58, 62, 65, 70 }) brass.Add(gb, 0.9, m, 0.9f);
        tuba.Add(gb, 1.0, 34, 0.9f);
        var fan = new List<Note>();
        // The fanfare's top note lands with the second crash, two seconds after the gavel.
        Arranger.Melody(brass, gb + 1.33, "f4:.33 f4:.33 f4:.34 bb4:1 d5:.5 f5:.5 bb5:5", 0.9f, 0, fan);
        // One chord of 20 beats outlasts the 14-beat score, so every fanfare note falls within a
        // chord.
        Arranger.Harmony(low, fan, Arranger.Chords(0, "Bb:20"), 0.7f);
        foreach (var m in new[] { 46, 53, 58, 62, 65 }) low.Add(gb + 4.0, 3.5, m, 0.65f);
        tuba.Add(gb + 4.0, 3.5, 34, 0.85f);
        var glock = s.Part(Voice.Glock, 0.5f, -0.3f, 0.4f);
        Arranger.Melody(glock, gb + 4.0, "bb5:.25 d6 f6 bb6:1", 0.6f);
        var strings = s.Part(Voice.Strings, 0.5f, 0f, 0.4f);
        foreach (var m in new[] { 58, 62, 65, 70 }) strings.Add(gb, 7.5, m, 0.5f);

        // Not a loop: render past the end and let the tail ring, then fade the last moments.
        s.Seed = 707;
        s.FadeInFrames = 32;
        // The fade covers the last 0.8 s, from 6.2 s on, and reaches zero on the final frame, so
        // the cut at 7 s makes no click. It is applied after mastering and does not affect the
        // peak measurement.
        s.FadeOutFrames = Dsp.Samples(0.8);
        return s;
    }
}
