using Loopship.Game.State;

namespace Loopship.Game.Scenario;

// The repeating prompt of the scene kit: the line a scene plays again each time the player goes on without answering.
// See SceneKit.cs for the guide.
public partial class ScenarioContents
{
    /// <summary>
    /// The repeating prompt: beside a scene's answers (power-0 commands) the action of power <paramref name="power"/>
    /// the engine draws when the player goes on without choosing. It leaves the chain word as it is (nothing set or
    /// cleared unless given), so the same answers come up again after it; with <paramref name="offered"/> it is one of
    /// the player's commands as well. Before its scene plays it trims the phase's list of done actions: while the list
    /// holds <paramref name="bound"/> entries or more its last one is dropped, so the list never grows past the bound
    /// however often the prompt repeats. <paramref name="priority"/> is its action priority (that of the answers beside it).
    /// </summary>
    protected ActionContents RepeatingPrompt(ulong state, int label, int bound, ulong needs, ulong forbids,
        ActionContents._SelectUser select, Action<SceneKit> scene, bool offered = false, ulong sets = 0, ulong clears = 0,
        int priority = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bound, 1);
        return Act(state, label: label, offered: offered, needs: needs, forbids: forbids, sets: sets, clears: clears,
            priority: priority, select: select,
            doIt: (ref GameData.scenarioData _, ref GameData.actionData _) => TrimDone(Data.gd, bound),
            scene: scene);
    }

    /// <summary>Drops the last of the phase's done actions when they hold <paramref name="bound"/> entries or more.</summary>
    public static void TrimDone(GameData gd, int bound)
    {
        var did = gd.actionsDid;
        if (did.Count >= bound) did.RemoveAt(did.Count - 1);
    }
}
