using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Dovan, a Kelmir, after the Kelmir beat a human player.</summary>
public class REDovan0Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(32, sheet: 12, priority: -4000, generic: false, selMain: Chara(Dovan), eatMain: 0.1f, rateWhenBegun: 2f);

    protected override bool Opens(GameData gd) => KelmirBeatHuman(gd, Dovan);
}
