using Filibuster.Fight;
using Filibuster.Platform.Audio;
using Filibuster.Platform.Core;
using Filibuster.State;

namespace Filibuster.Frontend;

/// <summary>
/// What the two persistent music objects share: they outlive scene changes, keep one live copy per class, remove
/// themselves in the scenes that have music of their own, and follow the sound switch every frame.
/// </summary>
public abstract class MusicObject : Behaviour
{
    AudioSource? source;
    bool leaving;

    protected AudioSource? Source => source;

    /// <summary>True when this object is its class's live instance; a copy made while one lives is discarded.</summary>
    protected abstract bool Claim();
    protected abstract void Release();
    /// <summary>The scene names in which the object removes itself.</summary>
    protected abstract bool LeavesIn(string scene);
    /// <summary>The clip for a sound switch that reads "ON".</summary>
    protected abstract AudioClip? SongWhenOn();
    /// <summary>The clip when the object is created with no sound switch saved.</summary>
    protected virtual AudioClip? SongWhenAbsent() => SongWhenOn();

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        if (!Claim())
        {
            // Discarded at once: the copy must not play for even one frame before its removal comes due.
            enabled = false;
            GameObject.Destroy(gameObject);
            return;
        }
        source = GetComponent<AudioSource>();
        var saved = Settings.SoundSaved;
        // A clip still being made in the background (see MenuMusic) starts when it arrives.
        var song = saved == null ? SongWhenAbsent() : saved == Values.ON ? SongWhenOn() : null;
        if (song != null) GameUtils.playSoundBackGround(song, source);
    }

    protected override void Update()
    {
        if (leaving) return;
        if (LeavesIn(SceneManager.ActiveSceneName))
        {
            leaving = true;
            GameObject.Destroy(gameObject);
            return;
        }
        // Absent: left as it is; any value other than the two: left as it is too.
        var saved = Settings.SoundSaved;
        if (saved == null || source == null) return;
        if (saved == Values.OFF)
        {
            if (source.isPlaying) source.Stop();
        }
        else if (saved == Values.ON && !source.isPlaying && SongWhenOn() is { } song) GameUtils.playSoundBackGround(song, source);
    }

    // Only the live instance releases its class's slot; a discarded copy never held it.
    protected override void OnDestroy() => Release();
}

/// <summary>The menu music: one clip carried without a break through the menu scenes.</summary>
public sealed class BackGroundMusic : MusicObject
{
    // One live copy per engine: engines on other threads (tests, simulations) carry their own music.
    sealed class Slot { public BackGroundMusic? live; }

    static BackGroundMusic? instance
    {
        get => Engine.Current?.Get<Slot>().live;
        set { if (Engine.Current is { } engine) engine.Get<Slot>().live = value; }
    }

    public AudioClip? menu;

    /// <summary>The live menu music object, or null (tests).</summary>
    public static BackGroundMusic? Live => IsAlive(instance) ? instance : null;

    protected override bool Claim()
    {
        if (IsAlive(instance)) return false;
        instance = this;
        return true;
    }

    protected override void Release()
    {
        if (instance == this) instance = null;
    }

    protected override bool LeavesIn(string scene) =>
        scene is SceneNames.GameScene or SceneNames.ArcadeScene or SceneNames.IntroScene;

    protected override AudioClip? SongWhenOn() => menu;
}
