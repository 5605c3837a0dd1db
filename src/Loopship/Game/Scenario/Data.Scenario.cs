using Loopship.Game.Scenario;

namespace Loopship.Game.State;

public static partial class Data
{
    /// <summary>
    /// The scenario table by scenario id. Until the registry fills it every slot holds an empty scenario (id -1), so
    /// a walk that stops at the first id of -1 never meets a missing object.
    /// </summary>
    public static ScenarioContents[] Scenario = MakeEmptySlots();

    private static ScenarioContents[] MakeEmptySlots()
    {
        var slots = new ScenarioContents[ScenarioNum];
        for (int i = 0; i < slots.Length; i++) slots[i] = new ScenarioContents();
        return slots;
    }
}
