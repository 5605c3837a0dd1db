namespace Loopship.Tests.Fixtures;

/// <summary>
/// Tests that change process-wide state (the display language, the edition switch, the random source, the
/// published script runner, the task host) join this collection so they never run beside each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string Name = "Global state";
}
