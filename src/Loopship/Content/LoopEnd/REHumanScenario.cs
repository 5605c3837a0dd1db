using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>Loop-end scene 146: the generic scene of the crew after their win.</summary>
public class REHumanScenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(146, sheet: 3, priority: -100, generic: true);

    protected override bool Opens(GameData gd) => PlayerHuman(gd) && Outcome(Ravud.end_CrewWin);

    /// <summary>
    /// The player's awake human cooperation partner alone when there is one; otherwise every human crew member by
    /// friendship toward the player.
    /// </summary>
    public override float CalTaste(GameData gd, int mainNum, int tgtNum)
    {
        int p = Partner(gd);
        if (p > 0 && LoopSteps.Awake(gd, p) && IsHuman(RoleOf(gd, p))) return mainNum == p ? 1f : 0f;
        return IsHuman(RoleOf(gd, mainNum)) ? Liking(gd, mainNum) : 0f;
    }

    /// <summary>
    /// The lowest seat of the player's cooperation partner set, or -1: none, or a bit that is no seat of this loop.
    /// </summary>
    public static int Partner(GameData gd)
    {
        if (gd.chara.Count == 0) return -1;
        var buf = gd.chara[0].buf;
        int set = buf.Count > 7 ? buf[7] : 0;
        if (set == 0) return -1;
        int p = System.Numerics.BitOperations.TrailingZeroCount(set);
        return LoopSteps.IsSeat(gd, p) ? p : -1;
    }
}
