namespace Filibuster.Platform.Animation;

/// <summary>Advances every live animator once a frame and fires their clip events.</summary>
public sealed class AnimationSystem
{
    internal void Advance(float dt) { _ = dt; }
}
