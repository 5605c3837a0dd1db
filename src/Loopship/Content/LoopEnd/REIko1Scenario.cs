using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Iko, the bug, after she outlived every Kelmir.</summary>
public class REIko1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(57, sheet: 22, priority: -9000, generic: false, selMain: Chara(Iko), eatMain: 0.2f, openByAllFlg: saf_AfterBugDone);

    protected override bool Opens(GameData gd) =>
        Present(gd, Iko) &&
        gd.yakuAliveNum[(int)Y.y_Ravud] == 0 &&
        CharaIs(gd, Iko, Y.y_Fox) &&
        Outcome(Ravud.end_BugWin);
}
