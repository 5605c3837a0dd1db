using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Miro, a Kelmir, after the Kelmir won with the player on their side (from loop 20).</summary>
public class REMiro0Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(46, sheet: 16, priority: -9000, generic: false, selMain: Chara(Miro), eatMain: 0.2f);

    protected override bool Opens(GameData gd) =>
        gd.baseData.loop >= 20 &&
        (PlayerIs(gd, Y.y_Ravud) || PlayerIs(gd, Y.y_Kyojin)) &&
        Present(gd, Miro) &&
        CharaIs(gd, Miro, Y.y_Ravud) &&
        Outcome(Ravud.end_KelmirWinWithPlayer);
}
