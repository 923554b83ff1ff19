namespace Filibuster.Desktop;

/// <summary>Finds the game's files: beside the executable when built, in the source tree when run from it.</summary>
public static class Assets
{
    static string? root;

    /// <summary>The assets folder, or null when none can be found.</summary>
    public static string? Root => root ??= FindRoot();

    public const string RegularFont = "fonts/Lato-Regular.ttf";
    public const string BoldFont = "fonts/Lato-Bold.ttf";

    /// <summary>The full path of an asset, or null when it is not there.</summary>
    public static string? Find(string relative)
    {
        if (Root == null) return null;
        var path = Path.Combine(Root, relative);
        return File.Exists(path) ? path : null;
    }

    static string? FindRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (File.Exists(Path.Combine(beside, RegularFont))) return beside;
        // Tools and tests that do not copy the assets find them in the source tree above.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Filibuster", "assets");
            if (File.Exists(Path.Combine(candidate, RegularFont))) return candidate;
        }
        return null;
    }
}
