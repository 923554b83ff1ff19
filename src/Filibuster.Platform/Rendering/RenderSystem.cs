using Filibuster.Platform.Core;

namespace Filibuster.Platform.Rendering;

/// <summary>The items to draw this frame; reused from frame to frame.</summary>
public sealed class DrawList
{
}

/// <summary>Collects the renderers' items into the frame's draw list.</summary>
public sealed class RenderSystem
{
    readonly DrawList list = new();
    internal DrawList Build(Engine engine) { _ = engine; return list; }
}
