using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Rules;
using Loopship.Game.State;

namespace Loopship.Content.Tutorials;

// The steps several tutorials take alike: a scripted role claim and its settlement, and the reserved main person.
public abstract partial class TutorialFrame
{
    /// <summary>
    /// A scripted role claim by <paramref name="seat"/>: declared (its own public table holds the role, the public table
    /// rules out its other human roles, its claimed role becomes <paramref name="role"/>), the claim counts made again, the
    /// role's history of the days past made public (the true one for a true holder, an invented one otherwise), the
    /// seat marked as having spoken this phase, the role rates asked for again and the claimer's hate raised. Returns the
    /// seats the history names (0 on day 1 or for a seat outside the loop).
    /// </summary>
    public static ushort ScriptedClaim(GameData gd, int seat, int role)
    {
        if (!gd.IsSeat(seat)) return 0;
        RavudNormalScenario.DeclareClaim(seat, role);
        Ravud.MakeYakuAliveNum(gd);
        ushort named = Ravud.MakeFakeRireki(seat, role, gd);
        if (seat < 16) gd.peopleFlg[6] |= (ushort)(1 << seat);
        gd.makeRate = true;
        gd.GainHate(seat, 0.2f);
        return named;
    }

    /// <summary>The claimer's own claim line for a role (its "{0}" is the role's name, <see cref="RoleName"/>).</summary>
    public static string ClaimLine(int seat, int role) => SpeechLines.Of(seat, static c => c.t_co, role, "t_co");

    /// <summary>The name of a role, or "" for a number that is none.</summary>
    public static string RoleName(int role) => (uint)role < (uint)Setting.YakushokuName.Length ? Setting.YakushokuName[role] : "";

    /// <summary>
    /// A scripted claim settled at its phase's end: logged under the scenario's action, the role rates asked for again,
    /// and the discussion's own settlement (the claimer and the counter-claimers fall out, the named are accused, every
    /// other awake person is publicly not of the role).
    /// </summary>
    public static void SettleScriptedClaim(GameData gd, int scenarioId, int action, int seat, int role, ushort counterClaimers,
        ushort named)
    {
        if (!gd.IsSeat(seat)) return;
        gd.RegNissiData(scenarioId, action, 2, Staging.Talker(seat), (uint)role < 16u ? role : 255, 15);
        gd.makeRate = true;
        RavudNormalScenario.SettleClaim(seat, role, counterClaimers, named);
    }

    /// <summary>
    /// The record's main person becomes the character's seat, reserved for the loop (bit 0 of its scenario marks, which
    /// keeps other scenarios from choosing it). Returns the seat, -1 for a character outside the loop.
    /// </summary>
    public static int Reserve(GameData gd, ref GameData.scenarioData sd, int charaId)
    {
        sd.mainP = SeatOf(gd, charaId);
        if (!gd.IsSeat(sd.mainP)) return -1;
        var c = gd.chara[sd.mainP];
        c.scenarioFlg |= 1;
        gd.chara[sd.mainP] = c;
        return sd.mainP;
    }
}
