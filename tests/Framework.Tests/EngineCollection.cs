namespace Framework.Tests;

/// <summary>
/// The collection of the tests that start an engine. The whole assembly now runs one test at a time (see
/// AssemblyInfo.cs), because the engine fixture resets process-wide state; the collection stays for the tests that name it.
/// </summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
