using Filibuster.Platform.Core;

namespace Filibuster.Platform.UI;

/// <summary>Delivers pointer events and clicks to the canvas elements.</summary>
public sealed class UISystem
{
    internal void ProcessInput(Engine engine) { _ = engine; }
}
