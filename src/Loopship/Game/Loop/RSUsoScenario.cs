/*
 * Stages a night visit in which a visitor accuses a third person before the player, and a later
 * comment if the player votes that person out. CalTaste weighs how much a visitor wants to come,
 * ChooseAccused picks the target, Accuse plays the scene and Farewell the comment. The seats in
 * sd.mainP (visitor) and sd.targetP (accused) and the bits sof_Begun and sof_VisitDone in sd.flg
 * carry the state between these steps. CalcBias and the farewell have no effect until
 * sof_VisitDone is set, and Close takes back marks left in the visitor's buf.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using T = Loopship.Core.Setting.E_att;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Loop;

/// <summary>
/// The night visit of someone who tells the player that a third person lied: a human-side visitor accuses a person it
/// caught lying, a Kelmir or an AC adherent invents the accusation (the player may see through it). Afterwards the
/// visitor stays set against the accused and close to the player while the scenario is open, and when the player
/// votes the accused into cold sleep, the visitor comments on the farewell.
/// </summary>
public class RSUsoScenario : NightVisitScenario
{
    /// <summary>Vesa, Iko, Wylo, Quorl, Pyrel, Ardo, Nirel, LuNet and Telvari.</summary>
    public const uint Visitors = 0x75C6;

    public const int Sheet = 7;

    public override void SetParam(int _id)
    {
        VisitHeader(_id, -1000, Visitors, 0xFFFFFFFF00000000UL);
        PlaceAction(VisitText(Sheet, 0), static (gd, v) => (ChooseAccused(gd, v), 100f));
        Act(States(GameData.gs_AtPlace), needs: af_First, forbids: AllButFirst, sets: af_Done, clears: af_First,
            needSelect: -1, name: VisitText(Sheet, 1), nissi: new[] { VisitText(Sheet, 4), VisitText(Sheet, 5) },
            select: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                if (!Met(Data.gd, sd)) return;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
                ad.power = 100f;
                ad.type = 0;
            },
            doIt: static (ref GameData.scenarioData sd, ref GameData.actionData ad) => Accuse(ref sd, ref ad),
            doAfter: (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                int v = sd.mainP, t = sd.targetP;
                // Bit t of the visitor's buf[5] marks the accused; Close clears the same bit, so a
                // change to one needs the same change in the other.
                if (LoopSteps.IsSeat(gd, v) && LoopSteps.IsSeat(gd, t)) gd.chara[v].buf[5] |= (ushort)(1 << t);
                gd.RegNissiData(id, 1, 1, LoopSteps.Talker(gd, v), 255, t);
                // Accuse left 1 in ad.type when the player saw through the lie; that adds a second
                // record, which names the visitor as seat + 16.
                if (ad.type == 1) gd.RegNissiData(id, 1, 1, 16 * gd.chara[0].p_yaku, 255, v + 16);
                // This bit opens the farewell action and the pins of CalcBias, so it is set before
                // setBias is raised.
                sd.flg |= sof_VisitDone;
                gd.setBias = true;
            },
            finAtHere: static (ref GameData.scenarioData _, ref GameData.actionData _) =>
            {
                EndVisit(Data.gd, 1.5f, 1f);
                Data.sp.StopAllSeInScript();
                Data.sp.UnloadSound("se_jin_21");
            });
        // Sets and clears no flags, so a repeat is stopped elsewhere: Farewell puts the accused
        // into peopleFlg[6], and select then no longer finds that seat in c.
        Act(States(GameData.gs_VoteDecided), needs: af_First, forbids: ~0x3UL, sets: 0, clears: 0, priority: 9,
            needSelect: -1, name: VisitText(Sheet, 6), nissi: new[] { VisitText(Sheet, 7) },
            select: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                if ((sd.flg & sof_VisitDone) == 0) return;
                int t = sd.targetP, v = sd.mainP;
                if (!LoopSteps.IsSeat(gd, t) || !LoopSteps.IsSeat(gd, v)) return;
                int day = gd.baseData.day - 1;
                var votes = gd.chara[0].tohyo_rireki;
                // The player's votes are indexed by day - 1, and the last entry of the day counts,
                // with the seat in its low four bits. On day 3 a last entry of 0x25 in votes[2]
                // means seat 5. A missing or empty day ends the test before [^1] could fail.
                if (day < 0 || day >= votes.Count || votes[day].Count == 0 || (votes[day][^1] & 0x0F) != t) return;
                int c = gd.peopleFlg[1] & ~gd.peopleFlg[6];
                // The accused must be in peopleFlg[1] and not yet handled in peopleFlg[6]; a
                // visitor who is in that same set cannot comment.
                if ((c & (1 << t)) == 0 || (c & (1 << v)) != 0) return;
                // The seats swap here: in this action mainP is the accused and targetP the
                // visitor, and Farewell and doAfter read them that way round.
                ad.mainP = t;
                ad.targetP = v;
                ad.power = 1f;
            },
            doIt: static (ref GameData.scenarioData _, ref GameData.actionData ad) => Farewell(ref ad),
            doAfter: (ref GameData.scenarioData _, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                int t = ad.mainP, v = ad.targetP;
                gd.baseData.gainExp += 50;
                gd.ChangeFriend(v, 0, 0.6f, false);
                gd.ChangeInsideTrust(v, 0, 0.35f);
                gd.ChangeLove(v, 0, 0.02f);
                RavudTohyogoScenario.Freeze(gd, t, id, 2);
            },
            finAtHere: static (ref GameData.scenarioData _, ref GameData.actionData _) => Data.sp.SetNormalClipAnim(-1));
    }

    /// <summary>
    /// Goes by i_yaku, not by p_yaku; any other role, the bug side too, takes the human-side path
    /// in CalTaste and ChooseAccused.
    /// </summary>
    private static bool LiarSide(GameData gd, int v) => gd.chara[v].i_yaku is (int)Y.y_Ravud or (int)Y.y_Kyojin;

    public override bool CanOpen(GameData gd) => base.CanOpen(gd) && gd.baseData.loop > 7 && gd.aliveNum > 3;

    public override bool ShouldClose(GameData gd, ref GameData.scenarioData sd)
    {
        if (base.ShouldClose(gd, ref sd)) return true;
        // Accuse sets sof_Begun, so a visit that never got that far is dropped in the morning,
        // while one that took place stays open for the vote.
        if (gd.baseData.state == GameData.gs_Morning && (sd.flg & sof_Begun) == 0) return true;
        if (!LoopSteps.Awake(gd, sd.mainP)) return true;
        // The target is tested from seat 1 up, so a scenario that has no accused yet is not closed
        // for it.
        if (sd.targetP >= 1 && !LoopSteps.Awake(gd, sd.targetP)) return true;
        // Lower than the 0.35 that CalTaste asks for, so a small loss of trust after the visit
        // does not close the scenario at once.
        return gd.chara[0].p_trust[sd.mainP] < 0.3f;
    }

    public override void Close(GameData gd, ref GameData.scenarioData sd)
    {
        int v = sd.mainP, t = sd.targetP;
        if (LoopSteps.IsSeat(gd, v) && LoopSteps.IsSeat(gd, t))
        {
            var b = gd.chara[v].buf;
            // Clears just the one bit: with t = 3, 0x0048 becomes 0x0040. Bit 0 of b[13] goes
            // under the same role and flag conditions under which CalcBias sets it.
            b[5] = (ushort)(b[5] & ~(1 << t));
            if (gd.chara[v].i_yaku == (int)Y.y_Ravud && (sd.flg & sof_VisitDone) != 0) b[13] = (ushort)(b[13] & ~1);
        }
        base.Close(gd, ref sd);
    }

    public override float GetRate(GameData gd, ref GameData.scenarioData sd) => 0.5f;

    /// <summary>The visitor's wish to come and accuse someone.</summary>
    public override float CalTaste(GameData gd, int v, int tgtNum)
    {
        if (!LoopSteps.IsSeat(gd, v) || v == 0) return 0f;
        var me = gd.chara[v];
        var pc = gd.chara[0];
        float f = gd.GetFriend(v, 0);
        float a;
        if (LiarSide(gd, v))
        {
            // The 0.4 draw is made anew on each call that reaches it, so a liar's wish can differ
            // between two calls on the same state.
            bool ok = me.i_rate[0] > 0f && me.i_ravudRate[0] < 0.5f && me.id != 1 && me.p_rate[0] > 0f
                      && pc.i_yaku != (int)Y.y_Ravud && pc.p_yaku != (int)Y.y_Uranai && me.p_yaku != (int)Y.y_Uranai
                      && gd.baseData.day >= 2 && Util.GetRandF() < 0.4f;
            a = ok ? (f + 0.2f) * (0.3f * gd.GetAttr(v, T.at_Playful, false) + 0.2f
                                   + 0.0625f * gd.GetAttr(v, T.at_Desire, false) * gd.GetAttr(v, T.at_Neat, true)) : 0f;
        }
        else
        {
            // The people caught lying, kept to those in peopleFlg[0] and without bit 0, the
            // player. With nobody left the wish is 0.
            int caught = me.buf[11] & gd.peopleFlg[0] & ~1;
            // With a friendship of 0.5 and a Courage of 0.5 this gives 0.7 * 0.7 = 0.49.
            a = caught != 0 && me.i_rate[0] > 0f && gd.baseData.day >= 2
                ? (f + 0.2f) * (0.6f * gd.GetAttr(v, T.at_Courage, false) + 0.4f) : 0f;
        }
        if (pc.p_trust[v] < 0.35f) a = 0f;
        if (!(a > 0f)) return 0f;
        float t = gd.GetInsideTrust(v, 0, false);
        if (t < 0.35f) return 0f;
        // Inside trust adds above 0.475 and subtracts below it. With a = 0.49 and both attributes
        // at 0.5 the factor is 0.7, so t = 0.675 gives 0.63 and t = 0.35 gives about 0.40.
        return a + (t - 0.475f) * (0.4f * gd.GetAttr(v, T.at_Desire, true) + 0.4f + 0.2f * gd.GetAttr(v, T.at_Social, false));
    }

    /// <summary>The person the visitor accuses: the best invented target for a liar, the last one caught for a human; -1 none.</summary>
    public static int ChooseAccused(GameData gd, int v)
    {
        var me = gd.chara[v];
        var pc = gd.chara[0];
        int n = Math.Min(gd.chara.Count, 16);
        int accused = -1;
        // The floor for an invented target: if no value exceeds 0.1 the liar gets -1. Human-side
        // visitors do not use it.
        float best = 0.1f;
        bool liar = LiarSide(gd, v);
        for (int s = 1; s < n; s++)
        {
            if (s == v || !LoopSteps.Awake(gd, s)) continue;
            if (liar)
            {
                if (!(pc.p_rate[s] < 1f && me.p_rate[s] < 1f && me.p_rate[s] > 0f && (me.p_ravudRate[s] > 0f || me.p_foxRate[s] > 0f)
                      && (me.i_rate[s] > 0f || me.i_foxRate[s] >= 1f))) continue;
                // Dislike, a high i_foxRate and low trust from the player raise the value; a
                // person who is likely a Kelmir and trusted by the visitor is spared. With a lie
                // sense of 0.5, friendship 0.4, player trust 0.3 and both rates 0 it is 0.5 * 0.5
                // = 0.25.
                float value = Ravud.GetLieSenceRate(v, s)
                              * ((1f - gd.GetFriend(v, s)) * 0.5f + 2f * me.i_foxRate[s] + 0.5f - pc.p_trust[s]
                                 - 2f * me.i_ravudRate[s] * gd.GetInsideTrust(v, s, false));
                // Strictly greater, so on a tie the lower seat stays.
                if (value > best)
                {
                    best = value;
                    accused = s;
                }
            }
            else if ((me.buf[11] & (1 << s)) != 0 && pc.p_rate[s] < 1f && me.p_rate[s] > 0f) accused = s;
        }
        // On the human side each match overwrites the one before, so the highest seat wins, not
        // the latest lie: with seats 3 and 5 both caught, 5 is returned.
        return accused;
    }

    /// <summary>The chance that the player sees through a false accusation: never below 0.001.</summary>
    public static float SeeThroughChance(GameData gd, int v)
    {
        float c = Ravud.GetLieSenceRate(0, v);
        var row = gd.chara[v].buf[10];
        if (row != 0)
        {
            int h = gd.GetZeroNum(row);
            // A seat found through the visitor's buf[10] can only raise the chance. If the
            // player's rate is 0.4 and that seat's is 0.8, the result is 0.201 instead of 0.101.
            if (LoopSteps.IsSeat(gd, h)) c = Math.Max(c, Ravud.GetLieSenceRate(h, v));
        }
        return 0.25f * c + 0.001f;
    }

    private static void Accuse(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        var sp = Data.sp;
        int v = sd.mainP, t = sd.targetP;
        ChangeSceOnFlg(gd, ref sd, sof_Begun);
        sp.LoadSound("se_jin_21");
        QueueMeeting(gd, ref sd, "bgm17", 0f);
        // Truth depends on the visitor's record of caught liars, not on its role, so a true
        // accusation is never seen through and draws no random number.
        bool truth = LoopSteps.IsSeat(gd, t) && (gd.chara[v].buf[11] & (1 << t)) != 0;
        bool seen = false;
        if (!truth) seen = Util.GetRandF() < SeeThroughChance(gd, v);
        ad.type = seen ? 1 : 0;
        SpeakLines(gd, v, 1, NameOf(gd, t));
        if (!seen)
        {
            sp.PlaySeInScript("se_jin_21", 1f);
            return;
        }
        sp.StopAllSeInScript();
        // Queued as a step so that the fade starts in script order, after the spoken lines;
        // WaitFade below then holds the message back until both layers are done.
        sp.AddScript(_ =>
        {
            if (sp.m_sb.TryGetValue(LoopSteps.BgLayer, out var bg)) bg.SetFade(0.8f, 1f, 5, -1f, -1, true);
            if (sp.m_sb.TryGetValue(LoopSteps.CharaLayer, out var ch)) ch.SetFade(0.8f, 1f, 100, -1f, -1, true);
            sp.m_soundManager?.FadeBgm(-1f, 0.15f, 0.05f, false, -1);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.PlaySeInScript("se_uso", 1f);
        sp.WaitFade(new uint[] { LoopSteps.BgLayer, LoopSteps.CharaLayer }, false, false);
        sp.WaitText(LoopSteps.MessageLayer, "test", true);
        sp.SetInterface(LoopSteps.MessageLayer, 0, v, true, true);
        string name = gd.chara[v].id < Data.Chara.Length ? Data.Chara[gd.chara[v].id].name ?? "" : "";
        sp.SetText(PhraseLines.Join(VisitText(Sheet, 2), name, VisitText(Sheet, 3)), false, LoopSteps.MessageLayer, "test");
        sp.FadeBgmInScript(-1f, 0.85f, 0.6f, false, -1);
    }

    private static void Farewell(ref GameData.actionData ad)
    {
        var gd = Data.gd;
        var sp = Data.sp;
        int t = ad.mainP, v = ad.targetP;
        gd.flushDoFinish = true;
        int pos = gd.GetNextPos();
        // Marks the accused as handled, which makes the farewell's select fail from now on.
        gd.peopleFlg[6] |= (ushort)(1 << t);
        int cid = gd.chara[t].id;
        var farewell = (uint)cid < (uint)Data.Chara.Length ? Data.Chara[cid].t_shokei : null;
        int entry = (gd.peopleFlg[9] & (1 << t)) != 0 ? 1 : 0;
        string raw = farewell != null && entry < farewell.Count ? farewell[entry] ?? "" : "";
        int bar = raw.IndexOf('|');
        // The part after the first bar goes in as a second string, "0" if there is no bar: "Bye|3"
        // becomes "Bye" and "3". A missing line ends up as an empty text with "0".
        var line = bar < 0 ? new List<string> { raw, "0" } : new List<string> { raw[..bar], raw[(bar + 1)..] };
        line[0] = Util.FillPlaceholders(line[0], LoopSteps.PlayerName);
        sp.SetNormalSerifu(t, -1, pos, line, true, false, false, true);
        // The visitor speaks from the next of three positions, wrapping round: after position 2
        // comes 0.
        SpeakLines(gd, v, 2, NameOf(gd, t), pos: (pos + 1) % 3);
        gd.GetNextPos();
    }

    /// <summary>The pins while the accusation stands: the visitor against the accused and close to the player.</summary>
    public override void CalcBias(GameData gd, ref GameData.scenarioData sd)
    {
        int v = sd.mainP, t = sd.targetP;
        if ((sd.flg & sof_VisitDone) == 0 || !LoopSteps.IsSeat(gd, v) || !LoopSteps.IsSeat(gd, t)) return;
        // The pins are skipped once the player's p_rate for the visitor has fallen to 0.
        if (!(gd.chara[0].p_rate[v] > 0f)) return;
        gd.b_love_max[t][v] = 0f;
        gd.b_trust_max[t][v] = 0f;
        gd.b_love_min[0][v] = 0.05f;
        gd.b_trust_min[0][v] = 0.55f;
        if (gd.chara[v].i_yaku == (int)Y.y_Ravud)
        {
            gd.chara[v].buf[13] |= 1;
            gd.peopleFlg[10] |= (ushort)(1 << t);
        }
    }
}
