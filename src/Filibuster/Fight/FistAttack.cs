using Filibuster.Platform.Core;

namespace Filibuster.Fight;

/// <summary>Marks a fist zone with the fighter it belongs to.</summary>
public sealed class FistAttack : Behaviour
{
    public GameObject? owner;
}
