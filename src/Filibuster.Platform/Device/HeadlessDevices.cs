namespace Filibuster.Platform.Device;

/// <summary>Device services that only record what was asked of them (tests, tools, simulation).</summary>
public sealed class HeadlessDevices : IVibration, IVideoPlayer, ILinkOpener, IQuit
{
    public int Vibrations { get; private set; }
    public List<string> VideosPlayed { get; } = new();
    public List<string> LinksOpened { get; } = new();
    public bool QuitRequested { get; private set; }
    /// <summary>How many times the game asked to quit (a driver that plays on after a quit counts them).</summary>
    public int Quits { get; private set; }
    /// <summary>What <see cref="Play"/> answers: whether the video could be shown.</summary>
    public bool VideoPlays { get; set; } = true;
    /// <summary>Answers for the link opener: false plays a desktop with no opener.</summary>
    public bool LinksOpen { get; set; } = true;
    public RecordingWindow Window { get; } = new();

    public void Vibrate() => Vibrations++;
    public bool Play(string file) { VideosPlayed.Add(file); return VideoPlays; }
    public bool Open(string url) { LinksOpened.Add(url); return LinksOpen; }
    public void Quit() { QuitRequested = true; Quits++; }

    public DeviceServices AsServices() => new() { Vibration = this, Video = this, Links = this, Quit = this, Window = Window };
}
