using Filibuster.Platform.Core;

namespace Filibuster.Scenes;

/// <summary>Registers every scene of the game (the product's and the development ones) with an engine; tests and tools use it.</summary>
public static class SceneRegistry
{
    public static void RegisterAll(Engine engine) => GameDefinition.Register(engine);
}
