using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Drethmoor, a Kelmir, after the Kelmir beat a human player.</summary>
public class REDreth0Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(34, sheet: 19, priority: -9000, generic: false, selMain: Chara(Drethmoor), eatMain: 0.1f, rateWhenBegun: 2f, marksNight: true);

    protected override bool Opens(GameData gd) => KelmirBeatHuman(gd, Drethmoor);
}
