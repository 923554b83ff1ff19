namespace Filibuster.Platform.Audio;

/// <summary>Keeps the live audio sources and advances their playback in game time.</summary>
public sealed class AudioSystem
{
    internal void Advance(float dt) { _ = dt; }
}
