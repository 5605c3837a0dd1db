using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Dovan, on the crew, after the crew won with a human player.</summary>
public class REDovan1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(33, sheet: 13, priority: -9000, generic: false, selMain: Chara(Dovan), eatMain: 0.2f);

    protected override bool Opens(GameData gd) => CrewWonWith(gd, Dovan);
}
