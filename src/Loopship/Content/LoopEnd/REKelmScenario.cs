using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>Loop-end scene 145: the generic scene of the player's fellow Kelmir after their win.</summary>
public class REKelmScenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(145, sheet: 2, priority: -100, generic: true);

    protected override bool Opens(GameData gd) => PlayerIs(gd, Y.y_Ravud) && Outcome(Ravud.end_KelmirWinWithPlayer);

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => KelmirByFriendship(gd, mainNum);
}
