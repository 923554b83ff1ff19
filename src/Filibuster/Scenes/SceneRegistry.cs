using Filibuster.Platform.Core;

namespace Filibuster.Scenes;

/// <summary>Registers every scene of the game with the engine.</summary>
public static class SceneRegistry
{
    public static void RegisterAll(Engine engine)
    {
        GalleryScene.Register(engine);
    }
}
