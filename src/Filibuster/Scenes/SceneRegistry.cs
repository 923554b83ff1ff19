using Filibuster.Platform.Core;
using Filibuster.Services;

namespace Filibuster.Scenes;

/// <summary>Registers every scene of the game (the product's and the development ones) with an engine, and the game's service identifiers; tests and tools use it.</summary>
public static class SceneRegistry
{
    public static void RegisterAll(Engine engine)
    {
        GameServices.Install(engine);
        GameDefinition.Register(engine);
    }
}
