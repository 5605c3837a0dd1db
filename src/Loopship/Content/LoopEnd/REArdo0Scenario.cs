using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Ardo and Iko, both Kelmir, after the Kelmir beat a human player.</summary>
public class REArdo0Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(44, sheet: 6, priority: -4000, generic: false, selMain: Chara(Ardo), selTgt: Chara(Iko), eatMain: 0.15f, eatTgt: 0.1f, rateWhenBegun: 2f);

    protected override bool Opens(GameData gd) =>
        PlayerHuman(gd) &&
        Present(gd, Ardo) &&
        CharaIs(gd, Ardo, Y.y_Ravud) &&
        Present(gd, Iko) &&
        CharaIs(gd, Iko, Y.y_Ravud) &&
        Outcome(Ravud.end_KelmirWin);
}
