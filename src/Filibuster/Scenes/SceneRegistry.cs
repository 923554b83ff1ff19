using Filibuster.Platform.Core;
using Filibuster.Services;

namespace Filibuster.Scenes;

/// <summary>Registers every scene of the game with an engine; hosts call it once before loading the first scene.</summary>
public static class SceneRegistry
{
    public static void RegisterAll(Engine engine)
    {
        GameServices.Install(engine);
        engine.RegisterScene(GalleryArtScene.Name, GalleryArtScene.Build);
        GameScene.Register(engine);
        GalleryScene.Register(engine);
    }
}
