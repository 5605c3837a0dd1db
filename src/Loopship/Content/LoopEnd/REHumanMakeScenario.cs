using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>Loop-end scene 142: the generic scene of a Kelmir unmasking itself after the Kelmir beat a human player.</summary>
public class REHumanMakeScenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(142, sheet: 4, priority: -100, generic: true);

    protected override bool Opens(GameData gd) => PlayerHuman(gd) && Outcome(Ravud.end_KelmirWin);

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => KelmirByFriendship(gd, mainNum);
}
