namespace Filibuster.Platform.Device;

/// <summary>Quitting as a flag: the game asks, the host polls <see cref="QuitRequested"/> between frames and closes cleanly.</summary>
public sealed class QuitFlag : IQuit
{
    volatile bool requested;

    public bool QuitRequested => requested;
    public void Quit() => requested = true;
}
