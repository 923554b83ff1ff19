using Filibuster.Platform.Core;

namespace Filibuster.Scenes;

/// <summary>Registers every scene of the game with an engine; hosts call it once before loading the first scene.</summary>
public static class SceneRegistry
{
    public static void RegisterAll(Engine engine)
    {
        engine.RegisterScene(GalleryArtScene.Name, GalleryArtScene.Build);
        GameScene.Register(engine);
        GalleryScene.Register(engine);
        engine.RegisterScene(GalleryClipsScene.Name, GalleryClipsScene.Build);
    }
}
