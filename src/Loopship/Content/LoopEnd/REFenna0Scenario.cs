using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Fenna, a Kelmir in a large loop nearly emptied, after the Kelmir beat a human player.</summary>
public class REFenna0Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(123, sheet: 23, priority: -9000, generic: false, selMain: Chara(Fenna), eatMain: 0.15f);

    protected override bool Opens(GameData gd) =>
        PlayerHuman(gd) &&
        Present(gd, Fenna) &&
        Data.Chara[0].sex == 0 &&
        CharaIs(gd, Fenna, Y.y_Ravud) &&
        gd.baseData.totalNum >= 11 &&
        gd.aliveNum <= 6 &&
        (NotesOf(gd, Fenna) & 4UL) != 0 &&
        Outcome(Ravud.end_KelmirWin);
}
