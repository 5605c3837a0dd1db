using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Miro, on the crew and fond of the player, after the crew won (from loop 40, her loop-end note known).</summary>
public class REMiro1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(47, sheet: 17, priority: -9000, generic: false, selMain: Chara(Miro), eatMain: 0.2f);

    protected override bool Opens(GameData gd) =>
        gd.baseData.loop >= 40 &&
        PlayerHuman(gd) &&
        Present(gd, Miro) &&
        CharaHuman(gd, Miro) &&
        FriendshipToPlayer(gd, Miro) > 0.5f &&
        (NotesOf(gd, Miro) & 2UL) != 0 &&
        Outcome(Ravud.end_CrewWin);
}
