/*
 * Checks the list that StartUpCode.Methods() returns from two sides: that it covers the
 * parameterless constructor and the SetParam of each registered scenario, and that the runtime can
 * compile what it names. Both tests read the same static copy of the list, and collect their
 * failures so that one run reports them together.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Loopship.Game.Scenario;

namespace Loopship.Tests.Game.Scenario;

public class StartUpCodeTests
{
    /// <summary>
    /// Must stay above Handles: static field initialisers run in textual order, and Handles is
    /// built from this list.
    /// </summary>
    private static readonly List<MethodBase> Listed = StartUpCode.Methods().ToList();
    private static readonly HashSet<RuntimeMethodHandle> Handles = Listed.Select(m => m.MethodHandle).ToHashSet();

    [Fact]
    public void EveryRegisteredScenarioHasItsConstructorAndTableListed()
    {
        var missing = new List<string>();
        for (int i = 0; i < ScenarioRegistry.ScenarioCount; i++)
        {
            var type = ScenarioRegistry.Classes[i]().GetType();
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor is null || !Handles.Contains(ctor.MethodHandle)) missing.Add($"{i} {type.Name} constructor");
            // The table the slot's SetParam runs: the class's own, or the one it inherits.
            var set = type.GetMethod(nameof(ScenarioContents.SetParam), [typeof(int)])!;
            if (!Handles.Contains(set.MethodHandle)) missing.Add($"{i} {type.Name} {set.DeclaringType!.Name}.SetParam");
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void EveryListedMethodCanBeCompiledAhead()
    {
        var failed = new List<string>();
        foreach (var m in Listed)
        {
            // PrepareMethod compiles the method without running it.
            try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
            catch (Exception e) { failed.Add($"{m.DeclaringType!.Name}.{m.Name}: {e.GetType().Name}"); }
        }
        Assert.True(failed.Count == 0, string.Join("\n", failed));
    }
}
