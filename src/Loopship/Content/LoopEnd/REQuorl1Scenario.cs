using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Quorl and Dovan, both on the crew, after the crew won with a human player.</summary>
public class REQuorl1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(39, sheet: 15, priority: -4000, generic: false, selMain: Chara(Quorl), selTgt: Chara(Dovan), eatMain: 0.15f);

    protected override bool Opens(GameData gd) =>
        PlayerHuman(gd) &&
        Present(gd, Quorl) &&
        CharaHuman(gd, Quorl) &&
        Present(gd, Dovan) &&
        CharaHuman(gd, Dovan) &&
        Outcome(Ravud.end_CrewWin);
}
