using Loopship.Game.State;

namespace Loopship.Game.Discussion;

/// <summary>
/// The opening record of the phase's chain (entry doFinishNum of the actions done), read and written through one
/// guarded pair: a follow-up whose opening record is missing (character events set the same chain bits) offers
/// nothing instead of indexing past the list.
/// </summary>
public static class Opening
{
    public static bool TryGet(out GameData.actionData o)
    {
        var gd = Data.gd;
        int k = gd.doFinishNum;
        if ((uint)k < (uint)gd.actionsDid.Count)
        {
            o = gd.actionsDid[k];
            return true;
        }
        o = default;
        o.Initialize();
        return false;
    }

    /// <summary>The opening record when it is action <paramref name="action"/> of the open scenario <paramref name="scenarioId"/>
    /// (another scenario's opening sets the same chain bits).</summary>
    public static bool TryGetOf(int scenarioId, int action, out GameData.actionData o)
        => TryGet(out o) && o.id == action && (uint)o.scenarioNum < (uint)Data.gd.sceOn.Count
           && Data.gd.sceOn[o.scenarioNum].id == scenarioId;

    /// <summary>Writes the opening record back; nothing when it is missing.</summary>
    public static void Store(in GameData.actionData o)
    {
        var gd = Data.gd;
        int k = gd.doFinishNum;
        if ((uint)k < (uint)gd.actionsDid.Count) gd.actionsDid[k] = o;
    }
}
