/*
 * Plays a visit in which the visitor proposes a partnership and the player answers. PlaceAction
 * from the base class puts the visitor on the map; once the player stands at the same place, the
 * meeting action speaks the offer and raises sof_VisitBegun. That mark opens the two answer
 * actions, acceptance and refusal, which share Answer as their select step. Either one clears the
 * mark and closes the night through EndVisit. Acceptance writes the partnership into row 7 of both
 * seats' buf, which CanOpen and CalTaste read to rule out a second partner.
 */
using Loopship.Core;
using Loopship.Game.State;
using T = Loopship.Core.Setting.E_att;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Loop;

/// <summary>
/// The night visit of someone who offers the player cooperation: the only way two people become partners (the
/// player and the visitor). The player accepts or refuses on the command list; an acceptance makes both trust each
/// other fully and be friends.
/// </summary>
public class RSKyoryokuScenario : NightVisitScenario
{
    /// <summary>Dovan, Fenna, Drethmoor, Quorl, Pyrel, Ardo, Nirel and Telvari.</summary>
    public const uint Visitors = 0x55B8;

    /// <summary>
    /// The sheet of the night-visit table that holds this visit's action names, diary texts and
    /// player lines.
    /// </summary>
    public const int Sheet = 5;

    public override void SetParam(int _id)
    {
        VisitHeader(_id, -900, Visitors, 0xFFFFFFFF00000010UL);
        // VisitHeader has no parameter for this bar, so the field is set directly, after the
        // header call.
        canNotOpenBySceFlg = GameData.sf_PartnerLost;
        PlaceAction(VisitText(Sheet, 0));
        Act(States(GameData.gs_AtPlace), needs: af_First, forbids: AllButFirst, sets: af_Done, clears: af_First,
            needSelect: -1, name: VisitText(Sheet, 1), nissi: new[] { VisitText(Sheet, 2) },
            select: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                // Until the visitor has been placed and the player is at that place, power stays
                // unset and the meeting is not put forward.
                if (!Met(Data.gd, sd)) return;
                ad.mainP = sd.mainP;
                ad.power = 100f;
                ad.type = 0;
            },
            doIt: static (ref GameData.scenarioData sd, ref GameData.actionData _) =>
            {
                var gd = Data.gd;
                int v = sd.mainP;
                int cid = gd.chara[v].id;
                QueueMeeting(gd, ref sd, cid == 10 ? "bgm09" : cid == 4 ? "bgm06" : "bgm02", 0f);
                // Answer refuses to offer anything without this mark, so it has to be set before
                // the choices can appear.
                sd.flg |= sof_VisitBegun;
                // The callback runs just before the line whose face number is 100 or more is
                // queued, so the music fade and the sound land on that line.
                SpeakLines(gd, v, 3, "", static () =>
                {
                    Data.sp.FadeBgmInScript(0f, 1f, 5f, false, -1);
                    Data.sp.PlaySeInScript("se_jin_24", 1f);
                });
            },
            doAfter: (ref GameData.scenarioData sd, ref GameData.actionData _) =>
                Data.gd.RegNissiData(id, 1, 1, LoopSteps.Talker(Data.gd, sd.mainP), 255, 0));
        // Acceptance needs af_Done, which the meeting action sets, so it cannot come before the
        // offer has been made.
        Act(States(GameData.gs_AtPlace), needs: af_Done, forbids: ~af_Done, sets: 0xFFFFFFFFUL, clears: 0, needSelect: 0,
            name: VisitText(Sheet, 3), nissi: new[] { VisitText(Sheet, 5) },
            select: static (ref GameData.scenarioData sd, ref GameData.actionData ad) => Answer(sd, ref ad, 0f),
            doIt: static (ref GameData.scenarioData _, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                int m = ad.mainP, v = ad.targetP;
                // The pair is recorded before the lines are queued; the changes in feeling wait
                // for doAfter.
                Pair(gd, m, v);
                Data.sp.FadeBgmInScript(0f, 1f, 2f, false, -1);
                Data.sp.PlaySeInScript("se_jin_10", 1f);
                PlayerLine(Sheet, 4, v, NameOf(gd, v));
                SpeakLines(gd, v, 4, "");
            },
            doAfter: (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                // Closes the question: with the mark gone, Answer offers neither choice again. The
                // cast is needed because the bitwise operation yields an int.
                sd.flg = (ushort)(sd.flg & ~sof_VisitBegun);
                int m = ad.mainP, v = ad.targetP;
                gd.RegNissiData(id, 2, 1, LoopSteps.Talker(gd, m), 255, 0);
                // Feelings are stored per direction, so both calls are needed to make the bond
                // mutual.
                Bond(gd, m, v);
                Bond(gd, v, m);
            },
            finAtHere: static (ref GameData.scenarioData _, ref GameData.actionData _) => EndVisit(Data.gd, 1.5f, 1f));
        Act(States(GameData.gs_AtPlace), needs: af_Done, forbids: ~af_Done, sets: 0xFFFFFFFFUL, clears: 0, needSelect: 0,
            name: VisitText(Sheet, 6), nissi: new[] { VisitText(Sheet, 9) },
            select: static (ref GameData.scenarioData sd, ref GameData.actionData ad) => Answer(sd, ref ad, 1f),
            doIt: static (ref GameData.scenarioData _, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                int v = ad.targetP;
                // Answer fills mainP with the visitor's seat, so 0 here means the player was put
                // in afterwards and gave the refusal; that picks row 7, and any other seat picks
                // row 8. The diary entry below depends on the same test.
                PlayerLine(Sheet, ad.mainP == 0 ? 7 : 8, v, NameOf(gd, v));
                SpeakLines(gd, v, 5, "");
            },
            doAfter: (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                sd.flg = (ushort)(sd.flg & ~sof_VisitBegun);
                int v = ad.targetP;
                if (ad.mainP == 0) gd.RegNissiData(id, 3, 1, 16 * gd.chara[0].p_yaku, 255, 0);
                // The refusal is felt unequally: the player warms to the visitor by 0.25, while
                // the visitor cools toward the player by 0.5.
                gd.ChangeFriend(0, v, 0.25f, false);
                gd.ChangeFriend(v, 0, -0.5f, false);
            },
            finAtHere: static (ref GameData.scenarioData _, ref GameData.actionData _) => EndVisit(Data.gd, 1.5f, 1f));
    }

    /// <summary>The player's answer: offered while the meeting waits for it; the engine's own draw can take only the refusal.</summary>
    private static void Answer(in GameData.scenarioData sd, ref GameData.actionData ad, float power)
    {
        var gd = Data.gd;
        if ((sd.flg & sof_VisitBegun) == 0 || !Met(gd, sd)) return;
        ad.canPlayUser = 1;
        ad.mainP = sd.mainP;
        ad.targetP = sd.mainP;
        ad.type = 0;
        ad.power = power;
    }

    /// <summary>The pair: each partner's row 7 names the other, the strain counters start at 0.</summary>
    public static void Pair(GameData gd, int m, int v)
    {
        // One bad seat leaves both untouched, so no half-made pair can arise. Both buf lists must
        // reach index 8.
        if (!LoopSteps.IsSeat(gd, m) || !LoopSteps.IsSeat(gd, v)) return;
        // The partner is kept as a seat bit, so seat 3 is stored as 8 and the player, seat 0, as
        // 1. This leaves 0 free to mean that there is no partner.
        gd.chara[m].buf[7] = (ushort)(1 << v);
        gd.chara[m].buf[8] = 0;
        gd.chara[v].buf[7] = (ushort)(1 << m);
        gd.chara[v].buf[8] = 0;
    }

    /// <summary>
    /// Raises what a feels for b, and nothing in return.
    /// </summary>
    private static void Bond(GameData gd, int a, int b)
    {
        gd.ChangeInsideTrust(a, b, 1f);
        gd.ChangePersonaTrust(a, b, 1f, 1f, 1f, true);
        gd.ChangeFriend(a, b, 1.5f, true);
    }

    /// <summary>
    /// The counts are tested before indexing; a non-zero row 7 means the player already has a
    /// partner.
    /// </summary>
    public override bool CanOpen(GameData gd)
        => base.CanOpen(gd) && gd.chara.Count > 0 && gd.chara[0].buf.Count > 7 && gd.chara[0].buf[7] == 0;

    /// <summary>How much visitor <paramref name="v"/> wants to offer the player cooperation.</summary>
    public override float CalTaste(GameData gd, int v, int tgtNum)
    {
        if (!LoopSteps.IsSeat(gd, v) || v == 0) return 0f;
        var me = gd.chara[v];
        if (me.buf.Count > 7 && me.buf[7] != 0) return 0f;
        float t = gd.GetInsideTrust(v, 0, false);
        bool human = me.i_yaku <= 5;
        // Written as negated comparisons so that NaN is refused too. A role up to 5 needs both
        // rates for the player above 0, a higher role just p_rate.
        if (!(me.p_rate[0] > 0f) || (human && !(me.i_rate[0] > 0f))) return 0f;
        if ((gd.peopleFlg[9] & 1) != 0) return 0f;
        float r = human ? me.i_rate[0] : me.p_rate[0];
        float f = gd.GetFriend(v, 0);
        float social = gd.GetAttr(v, T.at_Social, false), playful = gd.GetAttr(v, T.at_Playful, false);
        float logic = gd.GetAttr(v, T.at_Logic, false);
        // Trust, friendship and rate count by their distance from 0.5, 0.2 and 0.55. With 0.7,
        // 0.4, 0.65 and attributes of 0.5 this is 0.15 + 0.15 + 0.0625 = 0.3625.
        float s = (t - 0.5f) * ((1f - social) * 0.5f + 0.5f) + (f - 0.2f) * (playful * 0.5f + 0.5f)
                  + (r - 0.55f) * (logic * 0.75f + 0.25f);
        int p = gd.chara[0].i_yaku;
        // Two Ravud or two Lover have no use for the offer in this score: the example's 0.3625
        // drops to -9.6375, which the threshold below turns into 0.
        if ((me.i_yaku == (int)Y.y_Ravud && p == (int)Y.y_Ravud) || (me.i_yaku == (int)Y.y_Lover && p == (int)Y.y_Lover)) s -= 10f;
        if (!(s > 0.0075f)) return 0f;
        // The three shares add up to 1, and low courage raises the wish. With attributes of 0.5
        // the example ends at 0.3625 * 0.5 = 0.18125.
        return s * (gd.GetAttr(v, T.at_Desire, false) * 0.35f + social * 0.35f + (1f - gd.GetAttr(v, T.at_Courage, false)) * 0.3f);
    }
}
