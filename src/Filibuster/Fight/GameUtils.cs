using Filibuster.Platform.Audio;

namespace Filibuster.Fight;

/// <summary>The three ways the fight starts and stops a sound on a source.</summary>
public static class GameUtils
{
    /// <summary>Plays the clip once from its start, replacing whatever the source was playing.</summary>
    public static void playSound(AudioClip? clip, AudioSource? source) => Start(clip, source, loop: false);

    /// <summary>Plays the clip as looping music from its start.</summary>
    public static void playSoundBackGround(AudioClip? clip, AudioSource? source) => Start(clip, source, loop: true);

    public static void stopsound(AudioSource? source) => source?.Stop();

    static void Start(AudioClip? clip, AudioSource? source, bool loop)
    {
        if (source == null || source.destroyed) return;
        source.Stop();
        source.clip = clip;
        source.loop = loop;
        source.time = 0f;
        source.Play();
    }
}
