using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Telvari and Vesa, both on the crew, after the crew won with a human player.</summary>
public class RETelv1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(59, sheet: 9, priority: -9000, generic: false, selMain: Chara(Telvari), selTgt: Chara(Vesa), eatMain: 0.15f, eatTgt: 0.15f);

    protected override bool Opens(GameData gd) =>
        PlayerHuman(gd) &&
        Present(gd, Vesa) &&
        CharaHuman(gd, Vesa) &&
        Present(gd, Telvari) &&
        CharaHuman(gd, Telvari) &&
        Outcome(Ravud.end_CrewWin);
}
