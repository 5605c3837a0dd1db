using System.Numerics;
using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

// The steps several tutorials take alike: the opening of a loop set up on the set-up screen, a scripted role claim and
// its settlement, and the reserved main person.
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

    /// <summary>
    /// Actions 0 to 3 of a loop set up on the set-up screen. 0: the screen over <paramref name="cast"/>, its starting
    /// <paramref name="counts"/> and the <paramref name="forced"/> roles, its confirmation going on to the deal. 1: the
    /// deal, ahead of the ordinary one (<paramref name="deal"/>, which leaves out a go-ahead of its own: the set-up
    /// screen's, after its role announcement, ends the phase). 2: the loop card, then <paramref name="openingId"/> at the
    /// main console (the step opening its screens ending its frame with <paramref name="openingEndsFrame"/>). 3: <paramref name="firstScene"/> in the first phase of day 1, ended by <paramref name="sceneEnd"/>
    /// (which goes on into the discussion).
    /// </summary>
    protected void SetUpScreenOpening(int[] cast, (Y Role, int Count)[] counts, (int Chara, Y Role)[] forced,
        ActionContents._DoIt deal, int openingId, bool openingEndsFrame, Action<SceneKit> firstScene,
        ActionContents._FinAtHere sceneEnd)
    {
        Act(States(gs_MakeLoop), label: 0, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & sof_Setup) != 0) return;
                ad.type = 0;
                ad.power = 1f;
            },
            doIt: (ref scenarioData sd, ref actionData _) =>
            {
                sd.flg |= sof_Setup;
                TutorialCast.Prepare(Data.gd, cast, counts, forced);
                Scene(sd).SetUpOpening();
            },
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                Data.gd.SetState(gs_PreStart, ref sd);
                Data.gd.forwardNext = true;
            });
        Act(States(gs_PreStart), label: 1, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), priority: 10000,
            forceForward: true, select: static (ref scenarioData _, ref actionData ad) => ad.power = 1f, doIt: deal,
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                Data.gd.SetState(gs_Morning, ref sd);
                Data.gd.forwardNext = true;
            });
        TakeMorning(2, (ref scenarioData sd, ref actionData _) =>
        {
            var size = Data.sp.m_rs?.m_displaySize;
            float w = size?.width ?? 960f, h = size?.height ?? 540f;
            StandardOpening(ref sd, 5, openingEndsFrame, openingId, 0, new Vector4(w * 0.25f, 80f, w * 0.5f, h * 0.5f));
        });
        Act(States(gs_MorningScene), label: 3, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsFirstPhase(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            scene: firstScene, finAtHere: sceneEnd);
    }
}
