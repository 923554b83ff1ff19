using Filibuster.Platform.Core;
using Filibuster.Platform.Services;

namespace Filibuster.Services;

/// <summary>Registers the game with the engine's game service: its identifiers and the screens the service draws.</summary>
public static class GameServices
{
    static bool loaded;

    /// <summary>Reads the shipped identifiers once per process, and hands them and the screens to a local service.</summary>
    public static void Install(Engine engine)
    {
        if (!loaded)
        {
            loaded = true;
            GameServiceIds.Load(GameServiceIds.ShippedPath, engine.Log);
        }
        if (engine.GameService is LocalGameService local)
        {
            local.Catalog = GameServiceIds.Catalog;
        }
    }
}
