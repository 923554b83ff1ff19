using Filibuster.Platform.Device;
using Raylib_cs;

namespace Filibuster.Desktop.Device;

/// <summary>
/// The window's mode and size as the game's settings change them. Requests are kept and applied by the host between
/// frames (Raylib must not resize the window in the middle of one); fullscreen is a borderless window over the whole
/// monitor, which switches quickly and keeps the desktop's resolution.
/// </summary>
internal sealed class DesktopWindow : IWindowSettings
{
    /// <summary>The share of the display a first window takes at most.</summary>
    public const double FirstWindowShare = 0.8;

    bool? wantFullscreen;
    (int w, int h)? wantSize;
    (int w, int h) windowed;
    bool toggled;

    public DesktopWindow(int width, int height) => windowed = (width, height);

    /// <summary>The size the window opened at (fitted to the display, or raised to the smallest allowed).</summary>
    public void Opened(int width, int height) => windowed = (width, height);

    public bool Fullscreen => wantFullscreen ?? IsFullscreenNow;

    public (int width, int height) Size => wantSize ?? windowed;

    static bool IsFullscreenNow => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public IReadOnlyList<(int width, int height)> OfferedSizes
    {
        get
        {
            var monitor = Raylib.GetCurrentMonitor();
            return SizesFor(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor), Size);
        }
    }

    public void SetFullscreen(bool on) => wantFullscreen = on;

    public void SetSize(int width, int height) => wantSize = (Math.Max(HostOptions.MinWidth, width), Math.Max(HostOptions.MinHeight, height));

    /// <summary>Applies what was asked since the last frame; the host calls it after presenting one.</summary>
    public void Apply()
    {
        var quiet = wantSize == null && wantFullscreen == null && !toggled;
        toggled = false;
        if (wantSize is { } size)
        {
            wantSize = null;
            windowed = size;
            if (!IsFullscreenNow)
            {
                Raylib.SetWindowSize(size.w, size.h);
                Centre(size);
            }
        }
        if (wantFullscreen is { } full)
        {
            wantFullscreen = null;
            if (full != IsFullscreenNow) Toggle();
        }
        // A window the player resized by its edges keeps that size; a frame that changed the mode is not asked.
        if (quiet && !IsFullscreenNow) windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>F11 and Alt+Enter, and the settings screen's mode switch.</summary>
    public void Toggle()
    {
        toggled = true;
        var leaving = IsFullscreenNow;
        if (!leaving) windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ToggleBorderlessWindowed();
        // Back in a window: the size the player had, not whatever the window manager restores.
        if (leaving && (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != windowed) Raylib.SetWindowSize(windowed.w, windowed.h);
    }

    static void Centre((int w, int h) size)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (mw <= 0 || mh <= 0) return;
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (mw - size.w) / 2), (int)origin.Y + Math.Max(0, (mh - size.h) / 2));
    }

    /// <summary>Moves a window opened at <paramref name="size"/> to the middle of its monitor.</summary>
    public static void CentreNow((int w, int h) size) => Centre(size);

    /// <summary>
    /// The first window for a display: 16:9, at most <see cref="FirstWindowShare"/> of its width and height, on even
    /// pixels; never below the window's minimum. An unknown display (0×0) gets 1280×720.
    /// </summary>
    public static (int w, int h) FirstSize(int displayW, int displayH)
    {
        if (displayW <= 0 || displayH <= 0) return (1280, 720);
        var w = Math.Min(displayW * FirstWindowShare, displayH * FirstWindowShare * 16 / 9);
        var width = Math.Max(HostOptions.MinWidth, (int)(w / 16) * 16);
        return (width, width * 9 / 16);
    }

    /// <summary>The usual 16:9 sizes that fit inside the display, plus the current one (when it fits and is not listed).</summary>
    public static List<(int width, int height)> SizesFor(int displayW, int displayH, (int w, int h) current)
    {
        var sizes = new List<(int width, int height)>();
        foreach (var (w, h) in Common)
            if (displayW <= 0 || (w <= displayW && h <= displayH)) sizes.Add((w, h));
        if (sizes.Count == 0) sizes.Add(Common[0]);
        if (!sizes.Contains(current) && (displayW <= 0 || (current.w <= displayW && current.h <= displayH)))
        {
            sizes.Add(current);
            sizes.Sort((a, b) => (a.width * a.height).CompareTo(b.width * b.height));
        }
        return sizes;
    }

    static readonly (int w, int h)[] Common = [(960, 540), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];
}
