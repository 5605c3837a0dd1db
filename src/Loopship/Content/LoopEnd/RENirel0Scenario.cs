using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Nirel, a Kelmir, after the Kelmir beat a human player.</summary>
public class RENirel0Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(48, sheet: 10, priority: -4000, generic: false, selMain: Chara(Nirel), eatMain: 0.15f, rateWhenBegun: 2.5f);

    protected override bool Opens(GameData gd) => KelmirBeatHuman(gd, Nirel);
}
