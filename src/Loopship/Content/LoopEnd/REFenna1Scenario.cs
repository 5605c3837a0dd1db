using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Fenna, on the crew, after the crew won with the player her guardian angel.</summary>
public class REFenna1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(55, sheet: 24, priority: -4000, generic: false, selMain: Chara(Fenna), eatMain: 0.1f, rateWhenBegun: 2f);

    protected override bool Opens(GameData gd) =>
        PlayerIs(gd, Y.y_Kari) &&
        Present(gd, Fenna) &&
        CharaHuman(gd, Fenna) &&
        Outcome(Ravud.end_CrewWin) &&
        Data.Chara[0].sex == 0 &&
        GuardedOnce(gd, Seat(gd, Fenna));
}
