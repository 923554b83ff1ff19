using Filibuster.Platform.Core;

namespace Filibuster.Platform.Physics;

/// <summary>The physics world of one scene.</summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly Engine engine;
    internal PhysicsWorld(Engine engine) => this.engine = engine;
    internal void Step(float dt) { _ = engine; _ = dt; }
    public void Dispose() { }
}
