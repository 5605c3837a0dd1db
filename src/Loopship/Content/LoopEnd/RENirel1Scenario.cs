using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Nirel, on the crew, after the crew won with a human player.</summary>
public class RENirel1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(49, sheet: 11, priority: -9000, generic: false, selMain: Chara(Nirel), eatMain: 0.15f);

    protected override bool Opens(GameData gd) => CrewWonWith(gd, Nirel);
}
