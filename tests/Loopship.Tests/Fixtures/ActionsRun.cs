using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Tests.Fixtures;

/// <summary>Notes which of a scenario's actions run, by index, in the order they run.</summary>
public static class ActionsRun
{
    /// <summary>Wraps each action of <paramref name="scenario"/> so that its run is added to <paramref name="into"/>
    /// (a new list when none is given) before the action itself runs; the list.</summary>
    public static List<int> Record(ScenarioContents scenario, List<int>? into = null)
    {
        var ran = into ?? new List<int>();
        var acts = scenario.actions;
        for (int i = 0; i < acts.Count; i++)
        {
            int index = i;
            var inner = acts[i].DoIt;
            acts[i].DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                ran.Add(index);
                inner(ref sd, ref ad);
            };
        }
        return ran;
    }
}
