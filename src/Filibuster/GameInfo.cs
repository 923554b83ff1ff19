namespace Filibuster;

/// <summary>The game's name and version as players see them.</summary>
public static class GameInfo
{
    public const string Title = "Filibuster";
    public const string Version = "0.1.0";
}
