using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;

namespace Filibuster.Fight;

/// <summary>The fighters' opening and closing voice lines, and the two moments they mark.</summary>
public sealed class CharacterSounds : Behaviour
{
    // Process-wide; reset when a fight scene starts.
    public static bool gamestarts;
    public static bool showpop;

    public AudioClip?[] charstart = [];
    public AudioClip?[] charwin = [];
    public AudioClip?[] charlose = [];
    public AudioSource? player;
    public int charfighter, charoponent;
    public bool firstcharsound;
    public bool startedloop;
    public bool endloop;
    public bool finalloop;
    public string volumeoffon = "ON";
    public bool tutorialCompleted;

    protected override void Start() { }
    protected override void Update() { }
}
