using Filibuster.Platform.Core;

namespace Filibuster.Frontend;

/// <summary>A component kept for the scenes that carry it; it holds nothing and does nothing.</summary>
public sealed class Notific : Behaviour;
