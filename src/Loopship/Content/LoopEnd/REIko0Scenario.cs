using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Iko, a Kelmir, and Quorl on the crew, after the Kelmir beat a human player; opens without a roll.</summary>
public class REIko0Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(54, sheet: 21, priority: -9060, generic: false, selMain: Chara(Iko), selTgt: Chara(Quorl), eatMain: 0.1f, eatTgt: 0.1f, absolute: true);

    protected override bool Opens(GameData gd) =>
        PlayerHuman(gd) &&
        Present(gd, Iko) && Present(gd, Quorl) &&
        CharaIs(gd, Iko, Y.y_Ravud) &&
        CharaHuman(gd, Quorl) &&
        Outcome(Ravud.end_KelmirWin);
}
