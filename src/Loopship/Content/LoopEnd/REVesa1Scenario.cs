using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Vesa, on the crew and on good terms with the player, after the crew won.</summary>
public class REVesa1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(53, sheet: 5, priority: -9060, generic: false, selMain: Chara(Vesa), eatMain: 0.25f);

    protected override bool Opens(GameData gd) =>
        PlayerHuman(gd) &&
        Present(gd, Vesa) &&
        CharaHuman(gd, Vesa) &&
        Outcome(Ravud.end_CrewWin) &&
        FriendshipToPlayer(gd, Vesa) >= 0.15f;
}
