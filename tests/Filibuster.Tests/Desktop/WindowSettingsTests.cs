/*
 * Checks how the desktop program settles its window: the first size, the sizes offered later, and
 * how saved settings and the command line combine. The size tests call DesktopWindow's
 * calculations directly. The others send arguments through the real command-line parser in Launch,
 * then through WithSavedWindow with an in-memory store.
 */
using Filibuster.Desktop;
using Filibuster.Desktop.Device;
using Filibuster.Platform.Storage;
using Filibuster.State;

namespace Filibuster.Tests.Desktop;

public class WindowSettingsTests
{
    [Theory]
    [InlineData(1920, 1080, 1536, 864)]
    [InlineData(1280, 720, 1024, 576)]
    [InlineData(3840, 2160, 3072, 1728)]
    [InlineData(3440, 1440, 2048, 1152)]
    [InlineData(1280, 1024, 1024, 576)]
    [InlineData(800, 600, 640, 360)]
    [InlineData(0, 0, 1280, 720)]
    public void The_first_window_is_16_by_9_and_takes_at_most_four_fifths_of_its_display(int dw, int dh, int w, int h)
    {
        // The tighter side decides: 3440x1440 allows 2752x1152, and 1152 high gives 2048 wide,
        // while 1280x1024 is limited by its width of 1024. A display reported as 0x0 falls back to
        // 1280x720.
        Assert.Equal((w, h), DesktopWindow.FirstSize(dw, dh));
        Assert.Equal(w * 9, h * 16);
    }

    [Fact]
    public void The_offered_sizes_fit_the_display_and_keep_a_size_the_player_dragged_to()
    {
        Assert.Equal([(960, 540), (1280, 720), (1600, 900), (1920, 1080)], DesktopWindow.SizesFor(1920, 1080, (1280, 720)));
        // On 1366x768 the sizes from 1600x900 up are left out, and the dragged 1100x700 takes its
        // place in order of width.
        Assert.Equal([(960, 540), (1100, 700), (1280, 720)], DesktopWindow.SizesFor(1366, 768, (1100, 700)));
    }

    static PlayOptions Launch(params string[] args) => Filibuster.Desktop.Program.ReadOptions(Filibuster.Desktop.Program.BuildCommandLine().Parse(args));

    // command line, saved mode, saved size (0: none) -> fullscreen, width, height, fitted to the display
    [Theory]
    [InlineData(new string[0], null, 0, 0, false, 1280, 720, true)]
    [InlineData(new string[0], "Fullscreen", 1600, 900, true, 1600, 900, false)]
    [InlineData(new[] { "--windowed" }, "Fullscreen", 1600, 900, false, 1600, 900, false)]
    [InlineData(new[] { "--size", "1024x576" }, "Windowed", 1600, 900, false, 1024, 576, false)]
    [InlineData(new[] { "--fullscreen" }, null, 0, 0, true, 1280, 720, true)]
    [InlineData(new string[0], "Borderless", 100, 100, true, 1280, 720, true)]
    public void The_last_mode_and_size_are_used_unless_the_command_line_says_otherwise(string[] args, string? mode, int w, int h,
        bool fullscreen, int width, int height, bool fit)
    {
        var store = new MemoryKeyValueStore();
        if (mode != null) store.SetString(Keys.WindowMode, mode);
        // A width of 0 writes neither key, so the row runs as if no size had ever been saved.
        if (w > 0) { store.SetInt(Keys.WindowWidth, w); store.SetInt(Keys.WindowHeight, h); }
        var o = Filibuster.Desktop.Program.WithSavedWindow(Launch(args), Settings.Of(store));
        // The saved 100x100 is not taken: that row ends with 1280x720 fitted to the display, as
        // with no saved size.
        Assert.Equal((fullscreen, width, height, fit, true), (o.Fullscreen, o.Width, o.Height, o.FitToDisplay, o.SaveWindow));
    }

    [Fact]
    public void A_smoke_run_keeps_its_given_window_and_saves_nothing()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(Keys.WindowMode, "Fullscreen");
        var o = Filibuster.Desktop.Program.WithSavedWindow(Launch("--smoke", "/tmp/x"), Settings.Of(store));
        // The saved "Fullscreen" has no effect here, although the same key decides the mode in a
        // normal launch.
        Assert.Equal((false, false, false), (o.Fullscreen, o.FitToDisplay, o.SaveWindow));
    }
}
