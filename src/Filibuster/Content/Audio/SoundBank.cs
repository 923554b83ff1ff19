using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.Platform.Device;
using Filibuster.State;

namespace Filibuster.Content.Audio;

/// <summary>
/// The fight's sounds by the names the game uses. Backed by one shared <see cref="SoundLibrary"/>: the host calls
/// <see cref="UseDataFolder"/> once at start (for the disk cache) and <see cref="Prewarm"/> to have everything made
/// in the background; anything asked for before it is ready is made on the spot.
/// </summary>
public static class SoundBank
{
    public const string background = "background";
    public const string punch1 = "punch1";
    public const string punch2 = "punch2";
    public const string punch3 = "punch3";
    public const string block = "block";
    public const string broke = "broke";
    public const string aplause = "aplause";
    public const string lose = "lose";
    public const string specialme = "specialme";
    public const string specialai = "specialai";
    public const string trevaneWepSound = "trevaneWepSound";
    public const string kardelWepSound = "kardelWepSound";
    public const string nimbelWepSound = "nimbelWepSound";

    /// <summary>The bank's names: the fight music and every effect.</summary>
    public static readonly string[] Names =
    {
        background, punch1, punch2, punch3, block, broke, aplause, lose, specialme, specialai,
        trevaneWepSound, kardelWepSound, nimbelWepSound,
    };

    /// <summary>The three punch sounds, in the order a fighter's <c>punch</c> array holds them.</summary>
    public static readonly string[] Punches = { punch1, punch2, punch3 };

    static SoundLibrary? library;
    static readonly object gate = new();

    /// <summary>The shared library; without <see cref="UseDataFolder"/> it keeps clips in memory only.</summary>
    public static SoundLibrary Library
    {
        get
        {
            var l = Volatile.Read(ref library);
            if (l != null) return l;
            lock (gate) return library ??= new SoundLibrary(null, Engine.Current?.Log);
        }
    }

    /// <summary>Caches synthesised clips under <c>cache/audio</c> in the data folder. Call before the first sound is asked for.</summary>
    public static void UseDataFolder(string dataFolder, IDiagnosticLog? log = null) =>
        Use(new SoundLibrary(CacheFolderOf(dataFolder), log ?? Engine.Current?.Log));

    static string CacheFolderOf(string dataFolder) => Path.Combine(dataFolder, "cache", "audio");

    /// <summary>Replaces the shared library (tests, tools).</summary>
    public static void Use(SoundLibrary replacement)
    {
        lock (gate) library = replacement;
    }

    public static AudioClip Get(string name) => Library.Get(name);
    public static bool TryGet(string name, out AudioClip clip) => Library.TryGet(name, out clip);
    public static AudioClip Punch(int i) => Library.Get(Punches[((i % 3) + 3) % 3]);
    public static Task Prewarm() => Library.Prewarm();

    /// <summary>
    /// What a session does at launch: keep synthesised clips in the data folder's cache, make every clip on a
    /// low-priority background worker while the intro and the menus run, and decode the voice lines of the fight the
    /// save is set up for (the screens before a fight decode those of the fighters picked there), so no screen (the
    /// fight least of all) waits for its sound. Returns at once; the task ends when all is ready.
    /// </summary>
    public static Task PrepareInBackground(string? dataFolder, IDiagnosticLog? log, FightRequest? next = null)
    {
        // A library already on this folder is kept: the clips the running scene holds are its own.
        if (dataFolder != null && Volatile.Read(ref library)?.CacheFolder != CacheFolderOf(dataFolder)) UseDataFolder(dataFolder, log);
        VoiceLines.Log ??= log;
        if (next is { spawns: true } fight)
        {
            VoiceLines.Prepare(fight.fighter);
            VoiceLines.Prepare(fight.opponent);
        }
        return Prewarm();
    }
}

/// <summary>The music loops, by the names the game's music objects use.</summary>
public static class MusicLibrary
{
    public const string menu = "menu";
    public const string fight = SoundBank.background;
    public const string ladder = "ladder";
    public const string campaignWin = "campaignWin";
    public const string intro = "intro";
    /// <summary>The intro's other song: our own brass march (the field that plays it carries this name).</summary>
    public const string northKoreaSong = "northKoreaSong";
    /// <summary>The intro video's seven-second sting; not a loop.</summary>
    public const string introSting = "introSting";

    /// <summary>Every loop; each ends where it began, to be played with looping on.</summary>
    public static readonly string[] Loops = { menu, fight, ladder, campaignWin, intro, northKoreaSong };

    public static AudioClip Menu => SoundBank.Get(menu);
    public static AudioClip Fight => SoundBank.Get(fight);
    public static AudioClip Ladder => SoundBank.Get(ladder);
    public static AudioClip CampaignWin => SoundBank.Get(campaignWin);
    public static AudioClip Intro => SoundBank.Get(intro);
    public static AudioClip NorthKoreaSong => SoundBank.Get(northKoreaSong);
    public static AudioClip IntroSting => SoundBank.Get(introSting);
}
