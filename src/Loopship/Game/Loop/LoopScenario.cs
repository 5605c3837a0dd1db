using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Game.Loop;

/// <summary>
/// The base of the loop's frame and night scenarios: the pieces several of them share, so each class reads as its
/// header and its action table.
/// </summary>
public abstract class LoopScenario : ScenarioContents
{
    /// <summary>Every action-flag bit but <c>af_First</c>.</summary>
    public const ulong AllButFirst = ~af_First;

    /// <summary>Bits 1 to 61: a move-on action tolerates only <c>af_First</c>, <c>af_LastPhase</c> and <c>af_Retry</c>.</summary>
    public const ulong MoveOnForbids = 0x3FFFFFFFFFFFFFFEUL;

    /// <summary>The header of the night-choice scenarios: open at every night start, closed in the morning.</summary>
    protected void NightHeader(int sid)
        => Header(sid, absolute: true, canOpenByState: States(GameData.gs_Night),
            shouldCloseByState: States(GameData.gs_Morning));

    /// <summary>
    /// A move-on action: offered only in the engine's second pass of a phase, it lets the engine go on and its phase
    /// end sets <paramref name="next"/> (when given) and the go-ahead.
    /// </summary>
    protected ActionContents MoveOn(int state, int next, string name, Action<GameData>? atEnd = null)
        => Act(States(state), needs: af_First | af_Retry, forbids: MoveOnForbids, sets: 0, clears: af_First,
            needSelect: -1, forceForward: true, name: name,
            select: static (ref GameData.scenarioData _, ref GameData.actionData ad) => ad.power = 1f,
            doIt: static (ref GameData.scenarioData _, ref GameData.actionData _) => Data.gd.forwardNext = true,
            finAtHere: (ref GameData.scenarioData _, ref GameData.actionData _) =>
            {
                var gd = Data.gd;
                if (atEnd != null) atEnd(gd);
                else
                {
                    gd.forwardNext = true;
                    gd.SetState(next);
                }
            });

    /// <summary>A one-shot frame action of the first pass: it needs <c>af_First</c> and tolerates nothing else.</summary>
    protected ActionContents FirstPass(int state, string name, ActionContents._SelectUser select, ActionContents._DoIt doIt,
        ActionContents._DoAfter? doAfter = null, ActionContents._FinAtHere? finAtHere = null, string[]? nissi = null)
        => Act(States(state), needs: af_First, forbids: AllButFirst, sets: af_Done, clears: af_First, needSelect: -1,
            forceForward: true, name: name, select: select, doIt: doIt, doAfter: doAfter, finAtHere: finAtHere,
            nissi: nissi ?? Array.Empty<string>());

    protected static readonly ActionContents._FinAtHere GoOn =
        static (ref GameData.scenarioData _, ref GameData.actionData _) => Data.gd.forwardNext = true;

    protected static readonly ActionContents._SelectUser PowerOne =
        static (ref GameData.scenarioData _, ref GameData.actionData ad) => ad.power = 1f;
}
