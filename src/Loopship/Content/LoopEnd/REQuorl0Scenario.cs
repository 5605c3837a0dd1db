using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Quorl, a Kelmir, after the Kelmir beat a human player.</summary>
public class REQuorl0Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(38, sheet: 14, priority: -4000, generic: false, selMain: Chara(Quorl), eatMain: 0.1f, rateWhenBegun: 2f);

    protected override bool Opens(GameData gd) => KelmirBeatHuman(gd, Quorl);
}
