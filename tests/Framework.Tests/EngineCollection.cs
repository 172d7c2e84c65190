namespace Framework.Tests;

/// <summary>Tests that start an engine share this collection: only one engine can run in the process at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
