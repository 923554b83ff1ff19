using Filibuster.Platform.Core;
using Filibuster.Platform.Services;

namespace Filibuster.Services;

/// <summary>Registers the game with the engine's game service: its identifiers and the screens the service draws.</summary>
public static class GameServices
{
    /// <summary>
    /// Reads the shipped identifiers (a few kilobytes, so again for every engine: each engine's log hears what was
    /// wrong with them) and hands them and the screens to a local service.
    /// </summary>
    public static void Install(Engine engine)
    {
        GameServiceIds.Load(GameServiceIds.ShippedPath, engine.Log);
        if (engine.GameService is LocalGameService local)
        {
            local.Catalog = GameServiceIds.Catalog;
            local.Screens ??= new GameServiceScreens();
        }
    }
}
