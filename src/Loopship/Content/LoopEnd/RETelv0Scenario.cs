using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Telvari, a Kelmir, with Ardo on the Kelmir side, after the Kelmir beat a human player.</summary>
public class RETelv0Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(58, sheet: 8, priority: -9000, generic: false, selMain: Chara(Telvari), selTgt: Chara(Ardo), eatMain: 0.1f, eatTgt: 0.1f);

    protected override bool Opens(GameData gd) =>
        PlayerHuman(gd) &&
        Present(gd, Telvari) &&
        CharaIs(gd, Telvari, Y.y_Ravud) &&
        Present(gd, Ardo) &&
        (CharaIs(gd, Ardo, Y.y_Ravud) || CharaIs(gd, Ardo, Y.y_Kyojin)) &&
        Outcome(Ravud.end_KelmirWin);
}
