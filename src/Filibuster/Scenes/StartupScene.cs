using Filibuster.Frontend;
using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;

namespace Filibuster.Scenes;

/// <summary>
/// The scene a launch opens: a dark screen whose one object plays the intro video and then opens the main menu.
/// Without a video player (no ffmpeg) the menu follows two frames later.
/// </summary>
public static class StartupScene
{
    public const string Name = "Startup";

    public static void Build()
    {
        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.backgroundColor = Rgba.Black;
        new GameObject("IntroVideo").AddComponent<IntroVideoCoding>();
    }
}
