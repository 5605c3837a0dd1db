using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Pyrel, on the crew, after the crew won with a human player.</summary>
public class REPyrel1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(41, sheet: 3, priority: -9050, generic: false, selMain: Chara(Pyrel), eatMain: 0.15f, rateWhenBegun: 2f);

    protected override bool Opens(GameData gd) => CrewWonWith(gd, Pyrel);
}
