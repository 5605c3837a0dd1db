using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Drethmoor, on the crew, after the crew won with a human player.</summary>
public class REDreth1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(35, sheet: 20, priority: -4000, generic: false, selMain: Chara(Drethmoor), eatMain: 0.12f, rateWhenBegun: 2f);

    protected override bool Opens(GameData gd) => CrewWonWith(gd, Drethmoor);
}
