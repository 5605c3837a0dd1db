using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Wylo, a Kelmir, after the Kelmir beat a human player.</summary>
public class REWylo0Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(36, sheet: 0, priority: -9050, generic: false, selMain: Chara(Wylo), eatMain: 0.2f, rateWhenBegun: 2f);

    protected override bool Opens(GameData gd) => KelmirBeatHuman(gd, Wylo);
}
