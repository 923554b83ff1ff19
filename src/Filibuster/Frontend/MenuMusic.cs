using Filibuster.Content.Audio;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;

namespace Filibuster.Frontend;

/// <summary>The menu scenes' one line for their music: a copy of the menu music object, discarded at once while one lives.</summary>
public static class MenuMusic
{
    public const string ObjectName = "BackGroundMusic";

    /// <summary>Adds the menu music object to the scene being built; returns it (tests).</summary>
    public static BackGroundMusic Add(AudioClip? clip = null)
    {
        var go = new GameObject(ObjectName);
        go.AddComponent<AudioSource>();
        var music = go.AddComponent<BackGroundMusic>();
        music.menu = clip ?? MusicLibrary.Menu;
        return music;
    }
}
