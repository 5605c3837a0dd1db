using Loopship.Game.Discussion;
using Loopship.Game.State;

namespace Loopship.Game.Scenario;

// The talk take-over: an action that follows the first action of its phase and takes over that action's person: the
// person the player has just talked with in free time (the talk's record names the partner as its main person and
// puts the seat into person row 12), or the person a vote has just chosen. Events read the person through these
// helpers only; a phase without the pending record gives no person, so the action offers no candidate.
public partial class ScenarioContents
{
    /// <summary>Person row 12: the seats the player has talked with in free time since the last selection pass.</summary>
    public const int TalkedToRow = 12;

    /// <summary>
    /// The main person of the first action of the current phase whose after-effects are still due (the free-time talk's
    /// partner, the person the vote chose); false, with -1, when the phase holds no such action or its person is not a
    /// seat of the loop. A record without a main person of its own is read through its open scenario's main person.
    /// </summary>
    public static bool PendingPerson(out int seat)
    {
        seat = -1;
        var gd = Data.gd;
        if (gd is null || !Opening.TryGet(out var o)) return false;
        int s = o.mainP;
        if (s < 0 && (uint)o.scenarioNum < (uint)gd.sceOn.Count) s = gd.sceOn[o.scenarioNum].mainP;
        if (!gd.IsSeat(s) || s >= 16) return false;
        seat = s;
        return true;
    }

    /// <summary>
    /// The person the player is talking with in this free time: the pending action's person (see
    /// <see cref="PendingPerson"/>) when that seat is in person row 12; otherwise false, with -1.
    /// </summary>
    public static bool TalkPartner(out int seat)
    {
        if (!PendingPerson(out seat)) return false;
        var gd = Data.gd;
        if ((gd.peopleFlg[TalkedToRow] & (1 << seat)) != 0) return true;
        seat = -1;
        return false;
    }
}
