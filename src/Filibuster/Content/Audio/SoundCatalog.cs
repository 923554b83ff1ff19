namespace Filibuster.Content.Audio;

/// <summary>How one clip is made. <see cref="Version"/> goes up whenever its recipe changes, so old caches are dropped.</summary>
internal sealed record SoundRecipe(string Name, int Version, int Channels, bool IsMusic, bool Loops, Func<float[]> Render)
{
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
        new(MusicLibrary.menu, 1, 2, true, true, Songs.Menu),
        new(SoundBank.background, 1, 2, true, true, Songs.Fight),
        new(SoundBank.punch1, 1, 1, false, false, SoundEffects.Punch1),
        new(SoundBank.punch2, 1, 1, false, false, SoundEffects.Punch2),
        new(SoundBank.punch3, 1, 1, false, false, SoundEffects.Punch3),
        new(SoundBank.block, 2, 1, false, false, SoundEffects.Block),
        new(SoundBank.broke, 1, 1, false, false, SoundEffects.Broke),
        new(SoundBank.aplause, 1, 2, false, false, SoundEffects.Aplause),
        new(SoundBank.lose, 1, 1, false, false, SoundEffects.Lose),
        new(SoundBank.specialme, 1, 1, false, false, SoundEffects.SpecialMe),
        new(SoundBank.specialai, 1, 1, false, false, SoundEffects.SpecialAi),
        new(SoundBank.trevaneWepSound, 1, 1, false, false, SoundEffects.TrevaneWep),
        new(SoundBank.kardelWepSound, 1, 1, false, false, SoundEffects.KardelWep),
        new(SoundBank.nimbelWepSound, 1, 1, false, false, SoundEffects.NimbelWep),
        new(MusicLibrary.ladder, 1, 2, true, true, Songs.Ladder),
        new(MusicLibrary.intro, 1, 2, true, true, Songs.Intro),
        new(MusicLibrary.campaignWin, 1, 2, true, true, Songs.CampaignWin),
        new(MusicLibrary.northKoreaSong, 1, 2, true, true, Songs.March),
        new(MusicLibrary.introSting, 1, 2, true, false, Songs.IntroSting),
    };

    static readonly Dictionary<string, SoundRecipe> byName = All.ToDictionary(r => r.Name, StringComparer.Ordinal);

    public static SoundRecipe? Find(string name) => byName.GetValueOrDefault(name);
}
