namespace Filibuster.Platform.Device;

/// <summary>A short shake of the device: the desktop shakes the camera and rumbles the pad.</summary>
public interface IVibration
{
    void Vibrate();
}

/// <summary>Plays a video file full-window and holds the game until it ends or is skipped.</summary>
public interface IVideoPlayer
{
    /// <summary>Plays the file (a name under the game's assets or a path); returns when it has ended, was skipped or could not play.</summary>
    /// <returns>True when the video was shown (to its end or until skipped); false when it could not play.</returns>
    bool Play(string file);
}

/// <summary>Opens one of the game's configured links in the desktop's browser.</summary>
public interface ILinkOpener
{
    /// <returns>False when the address is not one of the configured https links or no opener could be started.</returns>
    bool Open(string url);
}

/// <summary>Ends the game.</summary>
public interface IQuit
{
    void Quit();
    bool QuitRequested { get; }
}

/// <summary>The device services a host provides.</summary>
public sealed class DeviceServices
{
    public required IVibration Vibration { get; init; }
    public required IVideoPlayer Video { get; init; }
    public required ILinkOpener Links { get; init; }
    public required IQuit Quit { get; init; }
    /// <summary>The window's mode and size; a recorder where the host has no window.</summary>
    public IWindowSettings Window { get; init; } = new RecordingWindow();
}
