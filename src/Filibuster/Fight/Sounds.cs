using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;

namespace Filibuster.Fight;

/// <summary>The fight scene's shared clips, reachable from every fight component through <see cref="instance"/>.</summary>
public sealed class Sounds : Behaviour
{
    public static Sounds? instance { get => FightFlags.Current.sounds; set => FightFlags.Current.sounds = value; }

    public AudioClip? background;
    /// <summary>At least three: a landed punch or kick plays one of the first three.</summary>
    public AudioClip?[] punch = new AudioClip?[3];
    public AudioClip? block;
    public AudioClip? broke;
    public AudioClip? aplause;
    public AudioClip? lose;
    public AudioClip? specialme;
    public AudioClip? specialai;
    public AudioClip? trevaneWepSound;
    public AudioClip? kardelWepSound;
    public AudioClip? nimbelWepSound;

    protected override void Awake()
    {
        // The bank of a scene that has been left no longer counts.
        if (!IsAlive(instance)) instance = this;
    }

    // The engine keeps the slot for its whole run: a bank left in it would keep its fight scene after the fight.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A fighter's own special sound by its name in the roster ("kardelWepSound"), or null for another name.</summary>
    public AudioClip? Clip(string name) => name switch
    {
        nameof(trevaneWepSound) => trevaneWepSound,
        nameof(kardelWepSound) => kardelWepSound,
        nameof(nimbelWepSound) => nimbelWepSound,
        _ => null,
    };

    /// <summary>The live bank, or null when the scene has none.</summary>
    public static Sounds? Live => IsAlive(instance) ? instance : null;
}
