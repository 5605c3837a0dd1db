using System.Numerics;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

/// <summary>
/// The eleventh loop: the player the guardian angel beside Miro, a Kelmir. Eleven aboard with two Kelmir, an engineer,
/// a doctor and an AC adherent. On the first morning Miro shows the record of earlier loops she kept, gives the player
/// her notes on everyone and tells the player what she is. While she is awake the Kelmir pass the player over at night
/// and her regard for the player stays high; a visit to her at night ends the free time with a short scene; a vote
/// that chooses her puts her to sleep with her own line; a loop that ends with the two of them the last awake gives
/// the player 500 experience and closes with two choices. The record's main person is Miro's seat.
/// </summary>
public partial class TutorialLoop11Scenario : TutorialFrame
{
    public const int MiroId = 11;

    /// <summary>The record's mark: the player has visited Miro at night (at least once).</summary>
    public const ushort Visited = 0x400;

    /// <summary>The experience the ending of the last two gives.</summary>
    public const uint LastTwoExp = 500;

    /// <summary>The place of the ending of the last two.</summary>
    public const byte LastTwoPlace = 31;

    public static readonly int[] Loop11People = [0, MiroId, 1, 2, 3, 4, 5, 6, 8, 10, 14];

    public static readonly Cast Loop11Cast = new(
        People: Loop11People,
        Kelmir: 2,
        Roles: [(Y.y_Uranai, 1), (Y.y_Reibai, 1), (Y.y_Kari, 1), (Y.y_Kyojin, 1)],
        Forced: [(0, Y.y_Kari), (MiroId, Y.y_Ravud)]);

    private const Line W = Line.W, N = Line.N, C = Line.C;

    private static GameData G => Data.gd;
    private static ScriptParser Sp => Data.sp;

    public override void SetParam(int sid)
    {
        FrameHeader(sid);

        ulong scene = States(gs_MorningScene), end = States(gs_EndScene);
        // 0, 1: the cast and the loop's opening in the player's room with Miro.
        Casting(Loop11Cast, MiroReserved);
        MorningHook(TheOpening);
        // 2 to 8: the first morning.
        MorningActions(scene);
        // 9: the night visit to Miro.
        Act(States(gs_AtPlace), label: 36, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: 0, priority: 10,
            select: VisitSelect, doIt: TheVisit, doAfter: Visit,
            finAtHere: static (ref scenarioData _, ref actionData _) =>
            {
                G.forwardNext = true;
                G.SetState(gs_SelectEngineer);
            });
        // 10: the vote chooses Miro.
        Act(States(gs_VoteDecided), label: 38, needs: Bit(0), forbids: ~Bit(0, 1), sets: Bit(1), clears: 0, priority: 10,
            select: ChosenSelect, doIt: MiroChosen, doAfter: MiroAsleep,
            finAtHere: static (ref scenarioData _, ref actionData _) => Sp.SetNormalClipAnim(-1),
            nissi: [Label(40)]);
        // 11 to 19: the ending of the last two.
        Act(States(gs_EndAtMorning, gs_EndAtNight), label: 41, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0),
            priority: 10000, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (LastTwo(G, sd.mainP)) ad.power = 1f;
            },
            doIt: static (ref scenarioData _, ref actionData _) =>
            {
                G.baseData.gainExp += LastTwoExp;
                G.forwardNext = true;
            },
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                G.SetState(gs_EndScene, ref sd);
                G.forwardNext = true;
            });
        Act(end, label: 42, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), priority: 10000, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsEndPhase(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            doIt: ClosingOpens);
        FirstChoice(end, 45, ChoiceOne, 0f);
        FirstChoice(end, 48, ChoiceTwo, -0.025f);
        FirstChoice(end, 54, ChoiceThree, 0.05f);
        Act(end, label: 59, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsEndPhase(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
                ad.targetP = Me;
            },
            doIt: NoChoice, doAfter: static (ref scenarioData sd, ref actionData _) => ChangeLoveOfMiro(sd.mainP, -0.05f));
        Act(end, label: 61, needs: Bit(2), forbids: ~Bit(1, 2), sets: Bit(3), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsEndPhase(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
                ad.targetP = Me;
            },
            doIt: LastWords, doAfter: static (ref scenarioData sd, ref actionData _) => ChangeLoveOfMiro(sd.mainP, 0.1f),
            finAtHere: (ref scenarioData sd, ref actionData _) => Closing(sd, -1));
        SecondChoice(end, 70, 0.05f, 1);
        SecondChoice(end, 71, -0.05f, 3);
    }

    /// <summary>The end scene's phase this record owns (the first).</summary>
    private static bool OwnsEndPhase(in scenarioData sd) => (sd.flg & sof_StateOwner) != 0 && G.baseData.phase == 0;

    private void FirstChoice(ulong end, int label, Action<SceneKit> lines, float love)
        => Act(end, label: label, offered: true, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsEndPhase(sd)) return;
                ad.power = 0f;
                ad.targetP = sd.mainP;
            },
            scene: lines,
            doAfter: love == 0f ? null : (ref scenarioData sd, ref actionData _) => ChangeLoveOfMiro(sd.mainP, love));

    private void SecondChoice(ulong end, int label, float love, int face)
        => Act(end, label: label, offered: true, needs: Bit(3), forbids: ~Bit(1, 2, 3), sets: Bit(4), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsEndPhase(sd)) return;
                ad.power = 0f;
                ad.targetP = sd.mainP;
            },
            doIt: static (ref scenarioData _, ref actionData _) => G.forwardNext = true,
            doAfter: (ref scenarioData sd, ref actionData _) => ChangeLoveOfMiro(sd.mainP, love),
            finAtHere: (ref scenarioData sd, ref actionData _) => Closing(sd, face));

    // ---- the shared tests -----------------------------------------------------------------------------------------------

    private static ushort BitOf(int seat) => (uint)seat < 16u ? (ushort)(1 << seat) : (ushort)0;

    private static void ChangeLoveOfMiro(int miro, float by)
    {
        if (G.IsSeat(miro) && miro != Me) G.ChangeLove(miro, Me, by);
    }

    /// <summary>
    /// The ending of the last two is due: the loop's first phase, decided (the end test at least 2: neither undecided nor
    /// the player removed), one Kelmir awake among two awake, nothing done yet this phase, the player and Miro awake.
    /// </summary>
    public static bool LastTwo(GameData gd, int miro)
        => gd.baseData.phase == 0 && BitOf(miro) != 0 && miro != Me && Ravud.CheckEnd() >= 2
           && gd.yakuAliveNum[(int)Y.y_Ravud] == 1 && gd.aliveNum == 2 && gd.actionsDid.Count == 0
           && (gd.peopleFlg[0] & 1) != 0 && (gd.peopleFlg[0] & BitOf(miro)) != 0;

    // ---- 0, 1: the cast and the opening ---------------------------------------------------------------------------------

    /// <summary>Miro becomes the record's reserved person and warms to the player: toward 1.5 friendship, or a little above it.</summary>
    private static void MiroReserved(ref scenarioData sd, ref actionData _)
    {
        var gd = G;
        int miro = Reserve(gd, ref sd, MiroId);
        if (miro <= 0) return;
        float r = gd.GetFriend(miro, Me);
        gd.ChangeFriend(miro, Me, 1.5f - r < 0f ? 0.1f : 1.5f - r, false);
    }

    private void TheOpening(ref scenarioData sd, ref actionData _) => StandardOpening(ref sd, 6, screensEndFrame: true, MiroId, 5);

    /// <summary>
    /// While the record is open: the Kelmir's night attack passes the player over as long as Miro is awake, and Miro's
    /// friendship toward the player and her trust in the player keep floors of 1.0 and 0.6 every day.
    /// </summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Open) == 0) return;
        int miro = sd.mainP;
        if (!gd.IsSeat(miro) || miro == Me || miro >= 16) return;
        if (gd.chara[miro].doa == 0) gd.peopleFlg[10] |= 1;
        gd.b_love_min[0][miro] = 1.0f;
        gd.b_trust_min[0][miro] = 0.6f;
    }

    // ---- 9: the night visit ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Offered when the phase's opening talk met Miro: its main person is her seat, marked in the row of the people met
    /// tonight. Nothing when the opening record is missing (the list is read through its guard) or names nobody.
    /// </summary>
    private static void VisitSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        if (!Loopship.Game.Discussion.Opening.TryGet(out var opening)) return;
        int met = opening.mainP;
        ad.mainP = met;
        ad.targetP = Me;
        if (met < 0 || met >= 16 || met != sd.mainP || (gd.peopleFlg[12] & BitOf(met)) == 0) return;
        ad.power = 100f;
    }

    private void TheVisit(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int miro = sd.mainP;
        gd.peopleFlg[6] |= BitOf(miro);
        Scene(sd, ad).At(gd.pos).Say(37, 0, miro, Me, W, Me)
            .Wait(0.05f, false)
            .CrossFade(SceneLayers, 40002, 0.4f).UnloadPlace()
            .WaitFade(true, true, 40002).Wait(0.4f).StopSe();
        gd.forwardNext = true;
    }

    private static void Visit(ref scenarioData sd, ref actionData _)
    {
        var gd = G;
        int miro = sd.mainP;
        sd.flg |= Visited;
        if (!gd.IsSeat(miro) || miro == Me) return;
        gd.ChangeFriend(miro, Me, 0.1f, false);
        gd.GainKelm(miro, 0.0005f);
        var c = gd.chara[miro];
        c.scenarioRes = Math.Min(c.scenarioRes + 0.03f, 1f);
        gd.chara[miro] = c;
    }

    private static readonly uint[] SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer };

    // ---- 10: the vote chooses Miro --------------------------------------------------------------------------------------

    private static void ChosenSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        ushort chosen = (ushort)(gd.peopleFlg[1] & ~gd.peopleFlg[6]);
        if ((chosen & BitOf(sd.mainP)) == 0 || sd.mainP == Me) return;
        ad.mainP = sd.mainP;
        ad.targetP = Me;
        ad.power = 10000f;
        ad.type = 0;
    }

    private void MiroChosen(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int miro = sd.mainP;
        gd.peopleFlg[6] |= BitOf(miro);
        Scene(sd, ad).Say(39, 1, miro, Me, Line.None, Me);
        gd.GainHate(miro, 0.1f);
        gd.flushDoFinish = true;
    }

    private void MiroAsleep(ref scenarioData sd, ref actionData _)
    {
        var gd = G;
        int miro = sd.mainP;
        if (!gd.IsSeat(miro) || miro == Me) return;
        gd.RegNissiData(id, 10, 3, 1, 255, miro);
        var c = gd.chara[miro];
        c.doa = (int)Setting.Doa.doa_Shokei;
        gd.chara[miro] = c;
        var list = gd.baseData.shokeiList;
        if (list is not null && miro < list.Length) list[miro] = (byte)(gd.baseData.day - 1);
    }
}
