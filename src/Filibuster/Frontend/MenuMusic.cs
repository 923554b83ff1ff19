using Filibuster.Content.Audio;
using Filibuster.Fight;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.State;

namespace Filibuster.Frontend;

/// <summary>The menu scenes' one line for their music: a copy of the menu music object, discarded at once while one lives.</summary>
public static class MenuMusic
{
    public const string ObjectName = "BackGroundMusic";

    /// <summary>
    /// Adds the menu music object to the scene being built; returns it (tests). Without a clip given it takes the
    /// synthesised menu music, and when that is still being made in the background (a first launch that skipped the
    /// intro video) the menu opens at once and the music starts the moment it is ready.
    /// </summary>
    public static BackGroundMusic Add(AudioClip? clip = null)
    {
        var go = new GameObject(ObjectName);
        go.AddComponent<AudioSource>();
        var music = go.AddComponent<BackGroundMusic>();
        if (clip != null) music.menu = clip;
        else if (SoundBank.TryGet(MusicLibrary.menu, out var ready)) music.menu = ready;
        else go.AddComponent<MenuMusicArrival>().music = music;
        return music;
    }
}

/// <summary>Hands the menu music to its object once the background worker has made it, and starts it as creation would have.</summary>
public sealed class MenuMusicArrival : Behaviour
{
    public BackGroundMusic? music;

    protected override void Update()
    {
        if (!SoundBank.TryGet(MusicLibrary.menu, out var clip)) return;
        enabled = false;
        // A discarded copy is switched off; only the live object plays.
        if (music == null || !IsAlive(music) || !music.enabled) return;
        music.menu = clip;
        var source = music.GetComponent<AudioSource>();
        var saved = Settings.SoundSaved;
        if ((saved == null || saved == Values.ON) && source != null && !source.isPlaying) GameUtils.playSoundBackGround(clip, source);
    }
}
