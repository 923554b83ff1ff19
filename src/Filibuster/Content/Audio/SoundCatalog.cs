using Filibuster.Platform.Audio;

namespace Filibuster.Content.Audio;

/// <summary>
/// How one clip is made: an effect as float samples, a song as a score (rendered a block at a time). <see cref="Version"/>
/// goes up whenever its recipe changes, so old caches are dropped.
/// </summary>
internal sealed record SoundRecipe(string Name, int Version, int Channels, bool IsMusic, bool Loops, Func<float[]>? Effect = null, Func<Score>? Song = null)
{
    /// <summary>A song's length from its score, without rendering it; null for an effect (made when first measured).</summary>
    public AudioClipShape? Shape() => Song?.Invoke() is { } score ? new AudioClipShape(score.LoopFrames, Channels, Dsp.Rate) : null;

    /// <summary>The clip as 16-bit samples.</summary>
    public short[] MakePcm()
    {
        if (Song == null) return SoundLibrary.Quantise(Effect!());
        var score = Song();
        var pcm = new ArrayPcm(new short[score.OutputLength]);
        score.Render(pcm);
        return pcm.Samples;
    }

    sealed class ArrayPcm(short[] samples) : IPcmSink
    {
        int written;
        public short[] Samples => samples;

        public void Write(ReadOnlySpan<float> block)
        {
            SoundLibrary.Quantise(block, samples.AsSpan(written, block.Length));
            written += block.Length;
        }
    }

    /// <summary>Bumped when a shared piece (instruments, drums, room, mastering) changes what every clip sounds like.</summary>
    public const int SynthesisVersion = 1;

    public string CacheKey => $"{Name}-v{SynthesisVersion}.{Version}";
}

/// <summary>Every clip the synthesiser makes, by the name the game asks for.</summary>
internal static class SoundCatalog
{
    public static readonly SoundRecipe[] All =
    {
        // Music first: the menu's tune is the first thing a player hears, so background synthesis starts there.
        new(MusicLibrary.menu, 1, 2, true, true, Song: Songs.Menu),
        new(SoundBank.background, 1, 2, true, true, Song: Songs.Fight),
        new(SoundBank.punch1, 1, 1, false, false, Effect: SoundEffects.Punch1),
        new(SoundBank.punch2, 1, 1, false, false, Effect: SoundEffects.Punch2),
        new(SoundBank.punch3, 1, 1, false, false, Effect: SoundEffects.Punch3),
        new(SoundBank.block, 2, 1, false, false, Effect: SoundEffects.Block),
        new(SoundBank.broke, 1, 1, false, false, Effect: SoundEffects.Broke),
        new(SoundBank.aplause, 1, 2, false, false, Effect: SoundEffects.Aplause),
        new(SoundBank.lose, 1, 1, false, false, Effect: SoundEffects.Lose),
        new(SoundBank.specialme, 1, 1, false, false, Effect: SoundEffects.SpecialMe),
        new(SoundBank.specialai, 1, 1, false, false, Effect: SoundEffects.SpecialAi),
        new(SoundBank.trevaneWepSound, 1, 1, false, false, Effect: SoundEffects.TrevaneWep),
        new(SoundBank.kardelWepSound, 1, 1, false, false, Effect: SoundEffects.KardelWep),
        new(SoundBank.nimbelWepSound, 1, 1, false, false, Effect: SoundEffects.NimbelWep),
        new(MusicLibrary.ladder, 1, 2, true, true, Song: Songs.Ladder),
        new(MusicLibrary.intro, 1, 2, true, true, Song: Songs.Intro),
        new(MusicLibrary.campaignWin, 1, 2, true, true, Song: Songs.CampaignWin),
        new(MusicLibrary.northKoreaSong, 1, 2, true, true, Song: Songs.March),
        new(MusicLibrary.introSting, 1, 2, true, false, Song: Songs.IntroSting),
    };

    static readonly Dictionary<string, SoundRecipe> byName = All.ToDictionary(r => r.Name, StringComparer.Ordinal);

    public static SoundRecipe? Find(string name) => byName.GetValueOrDefault(name);
}
