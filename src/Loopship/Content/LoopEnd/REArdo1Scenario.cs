using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Ardo and Quorl, both on the crew, after the crew won with a human player.</summary>
public class REArdo1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(45, sheet: 7, priority: -9050, generic: false, selMain: Chara(Ardo), selTgt: Chara(Quorl), eatMain: 0.15f);

    protected override bool Opens(GameData gd) =>
        PlayerHuman(gd) &&
        Present(gd, Ardo) &&
        CharaHuman(gd, Ardo) &&
        Present(gd, Quorl) &&
        CharaHuman(gd, Quorl) &&
        Outcome(Ravud.end_CrewWin);
}
