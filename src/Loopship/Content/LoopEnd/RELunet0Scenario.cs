using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of LuNet, a Kelmir, alone with the player at the end, after the Kelmir won; LuNet must like the player a little.</summary>
public class RELunet0Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(50, sheet: 18, priority: -9000, generic: false, selMain: Chara(LuNet));

    protected override bool Opens(GameData gd) =>
        PlayerHuman(gd) &&
        Present(gd, LuNet) &&
        CharaIs(gd, LuNet, Y.y_Ravud) &&
        gd.aliveNum == 2 &&
        Outcome(Ravud.end_KelmirWin) &&
        gd.GetFriend(Seat(gd, LuNet), 0) >= 0.15f;
}
