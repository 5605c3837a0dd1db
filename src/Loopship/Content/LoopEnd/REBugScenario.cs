using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>Loop-end scene 144: the generic scene of the bug after it outlived both sides.</summary>
public class REBugScenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(144, sheet: 1, priority: -100, generic: true);

    protected override bool Opens(GameData gd) => Outcome(Ravud.end_BugWin);

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => RoleOf(gd, mainNum) == (int)Y.y_Fox ? 1f : 0f;
}
