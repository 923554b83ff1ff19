using Filibuster.Frontend;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.State;

namespace Filibuster.Fight;

/// <summary>The fighters' opening and closing voice lines, and the two moments they mark.</summary>
public sealed class CharacterSounds : Behaviour
{
    // The fight's flags (one set per engine, see FightFlags); reset when a fight scene starts.
    public static bool gamestarts { get => FightFlags.Current.gamestarts; set => FightFlags.Current.gamestarts = value; }
    public static bool showpop { get => FightFlags.Current.showpop; set => FightFlags.Current.showpop = value; }

    public AudioClip?[] charstart = [];
    public AudioClip?[] charwin = [];
    public AudioClip?[] charlose = [];
    public AudioSource? player;
    public int charfighter, charoponent;
    public bool firstcharsound;
    public bool startedloop;
    public bool endloop;
    public bool finalloop;
    public string volumeoffon = Values.ON;
    public bool tutorialCompleted;

    protected override void Start()
    {
        startedloop = endloop = finalloop = false;
        gamestarts = false;
        showpop = false;
        firstcharsound = true;
        tutorialCompleted = TutorialManager.tutorialCompleted;
        volumeoffon = Settings.Sound;
        player = GetComponent<AudioSource>();
        // Saved indexes outside the scene's lines fall back to the first fighter, as the spawned fighters do.
        var request = FightRequest.Read();
        charfighter = charoponent = 0;
        if (request.spawns)
        {
            charfighter = request.FighterIn(charstart.Length);
            charoponent = request.OpponentIn(charstart.Length);
        }
        if (volumeoffon == Values.ON)
        {
            // Only these two fighters' lines are ever decoded; on a worker, unless the screens before made them ready.
            foreach (var lines in (ReadOnlySpan<AudioClip?[]>)[charstart, charwin, charlose])
            {
                Prepare(lines, charfighter);
                Prepare(lines, charoponent);
            }
        }
        if (!tutorialCompleted) return;
        if (volumeoffon == Values.ON)
        {
            GameUtils.playSound(Line(charstart, charfighter), player);
            firstcharsound = false;
        }
        else gamestarts = true;
    }

    protected override void Update()
    {
        if (!tutorialCompleted) tutorialCompleted = TutorialManager.tutorialCompleted;
        if (!tutorialCompleted) return;
        if (volumeoffon != Values.ON)
        {
            // Any setting but "ON" is silent; the fight must still begin (only "OFF" is ever written).
            gamestarts = true;
            return;
        }

        if (Idle && !startedloop && firstcharsound)
        {
            GameUtils.playSound(Line(charstart, charfighter), player);
            firstcharsound = false;
        }
        if (Idle && !startedloop && !firstcharsound)
        {
            GameUtils.playSound(Line(charstart, charoponent), player);
            startedloop = true;
        }
        if (Idle && startedloop && !firstcharsound) gamestarts = true;

        if (!GameManager.gameEnd) return;
        var w = GameManager.winner;
        if (Idle && !endloop && !finalloop && w != Values.winnerNone)
        {
            if (w == Values.winnerAi) GameUtils.playSound(Line(charlose, charfighter), player);
            else if (w == Values.winnerPlayer) GameUtils.playSound(Line(charwin, charfighter), player);
            endloop = true;
        }
        if (endloop && Idle && !finalloop)
        {
            if (w == Values.winnerAi) GameUtils.playSound(Line(charwin, charoponent), player);
            else if (w == Values.winnerPlayer) GameUtils.playSound(Line(charlose, charoponent), player);
            finalloop = true;
        }
        if (endloop && Idle && finalloop) showpop = true;
    }

    bool Idle => player == null || !player.isPlaying;

    static void Prepare(AudioClip?[] lines, int index)
    {
        if ((uint)index < (uint)lines.Length) lines[index]?.LoadInBackground();
    }

    /// <summary>A fighter's line; a saved index the scene has no line for plays nothing (and is logged once).</summary>
    AudioClip? Line(AudioClip?[] lines, int index)
    {
        if (index >= 0 && index < lines.Length) return lines[index];
        if (!warnedIndex) Engine.Require().Log.Write(Platform.Device.LogLevel.Warning, $"no voice line for fighter {index}; the line is skipped");
        warnedIndex = true;
        return null;
    }

    bool warnedIndex;
}
