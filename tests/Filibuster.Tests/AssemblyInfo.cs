// Every engine keeps its own fight (Engine.Current is per thread, the fight's flags live in the engine) and content is
// shared read-only, so test classes run in parallel. Tests that change something of the whole process join
// ProcessWide, which runs alone.

namespace Filibuster.Tests;

/// <summary>Tests that change something of the whole process (standard error, the voice folder): one at a time, alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
