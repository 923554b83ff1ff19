namespace Filibuster.Platform.Device;

/// <summary>
/// The game's window as the settings screen changes it: fullscreen or windowed, and the windowed size. The host applies
/// a change between frames; headless hosts only record it.
/// </summary>
public interface IWindowSettings
{
    bool Fullscreen { get; }
    /// <summary>The windowed size in window units (the size the window returns to when fullscreen ends).</summary>
    (int width, int height) Size { get; }
    /// <summary>The 16:9 sizes that fit the display the window is on, smallest first (the current size among them when it fits).</summary>
    IReadOnlyList<(int width, int height)> OfferedSizes { get; }
    void SetFullscreen(bool on);
    void SetSize(int width, int height);
}

/// <summary>A window that only records what was asked of it (tests, tools, simulation).</summary>
public sealed class RecordingWindow : IWindowSettings
{
    public static readonly (int width, int height)[] DefaultSizes = [(1280, 720), (1600, 900), (1920, 1080)];

    public bool Fullscreen { get; private set; }
    public (int width, int height) Size { get; private set; } = (1280, 720);
    public IReadOnlyList<(int width, int height)> OfferedSizes { get; set; } = DefaultSizes;
    /// <summary>Every change asked for, in order: "fullscreen", "windowed" or "WxH".</summary>
    public List<string> Changes { get; } = new();

    public void SetFullscreen(bool on)
    {
        Fullscreen = on;
        Changes.Add(on ? "fullscreen" : "windowed");
    }

    public void SetSize(int width, int height)
    {
        Size = (width, height);
        Changes.Add($"{width}x{height}");
    }
}
