using Filibuster.Platform.Core;
using Filibuster.Platform.Rendering;

namespace Filibuster.Platform.UI;

/// <summary>Delivers pointer events and clicks to the canvas elements and draws the canvas.</summary>
public sealed class UISystem
{
    internal void ProcessInput(Engine engine) { _ = engine; }
    internal void Emit(DrawLayer layer) { _ = layer; }
}
