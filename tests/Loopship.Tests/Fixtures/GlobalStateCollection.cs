namespace Loopship.Tests.Fixtures;

/// <summary>
/// Tests that change process-wide state (the display language, the edition switch, the random source, the
/// published script runner, the task host, the game's statics, an environment variable) join this collection so they
/// never run beside each other in one process: the assembly's framework (<see cref="ApartFramework"/>) runs its
/// classes in worker processes of their own side by side, one class (or part of a big class) at a time in each.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string Name = "Global state";
}

/// <summary>
/// On a class of <see cref="GlobalStateCollection"/>: it runs whole in a worker process started for it alone, which
/// runs nothing before it (for a check that reads the whole process's processor time, which a thread an earlier test
/// left running would add to).
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class OwnProcessAttribute : Attribute;
