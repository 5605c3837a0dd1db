using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>Loop-end scene 143: the generic scene of a Kelmir thanking the AC adherent after the Kelmir won with the player.</summary>
public class REAcScenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(143, sheet: 0, priority: -100, generic: true);

    protected override bool Opens(GameData gd) => PlayerIs(gd, Y.y_Kyojin) && Outcome(Ravud.end_KelmirWinWithPlayer);

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => KelmirByFriendship(gd, mainNum);
}
