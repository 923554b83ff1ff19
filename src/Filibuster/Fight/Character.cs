using Filibuster.Platform.Core;

namespace Filibuster.Fight;

/// <summary>A plain marker component on fighter objects.</summary>
public sealed class Character : Behaviour
{
}
