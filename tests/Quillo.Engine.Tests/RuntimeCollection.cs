namespace Quillo.Engine.Tests;

/// <summary>Tests that start a runtime share the process-wide runtime, so they run one at a time.</summary>
[CollectionDefinition("Runtime", DisableParallelization = true)]
public sealed class RuntimeCollection
{
}
