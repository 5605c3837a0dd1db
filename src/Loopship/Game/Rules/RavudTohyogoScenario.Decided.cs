/*
 * Carries a vote that has settled on somebody through last words, farewells, an optional plea and
 * its verdict, to the freezing and the move to night. Select methods fill the action record with
 * who may speak and a weight, Do methods speak the line and shift feelings, After methods log or
 * freeze, and Fin methods close the scene. The phase's opening record links the steps: it names
 * the seat being judged and carries the plea's strength, in power and power2, to the verdict. Seat
 * masks decide who takes part: peopleFlg[0] the awake, peopleFlg[1] those under judgement,
 * peopleFlg[6] those who have already acted.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Rules.DayTalk;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Rules;

// A decided vote: last words, farewells, the pleas and the cold sleep.
public partial class RavudTohyogoScenario
{
    private const int PleaSkill = (int)Setting.SkillList.sk_Stealth_Dogeza;

    /// <summary>Character id whose plea verdicts carry a line of her own.</summary>
    private const int LunetId = 13;

    // ---- last words -----------------------------------------------------------------------------------------

    private void SelectLastWords(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        // Only the awake can speak: a candidate frozen earlier in the day is never heard or frozen twice.
        ad.canPlayUser = (ushort)(gd.peopleFlg[1] & gd.peopleFlg[0] & ~gd.peopleFlg[6]);
        // The selectors share this list, so it is emptied before filling; leftovers would be drawn
        // as candidates for the wrong action.
        _walk.Clear();
        for (int s = 0; s < Seats(gd); s++)
        {
            if (!Has(ad.canPlayUser, s)) continue;
            // The 0.3 keeps an unsociable person in the draw: at_Social 0 weighs 0.3, at_Social 1
            // weighs 1.0.
            _walk.Add(s, -1, 0.7f * Attr(gd, s, Setting.E_att.at_Social) + 0.3f, 0);
        }
        Draw(_walk, ref ad);
    }

    private void DoLastWords(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        int s = ad.mainP;
        if (!gd.IsSeat(s)) return;
        Acted(gd, s);
        var cd = Record(gd, s);
        Say(s, -1, Item(cd, cd.t_shokei, Has(gd.peopleFlg[9], s) ? 1 : 0));
        gd.GainHate(s, 0.1f);
        gd.flushDoFinish = true;
    }

    private void AfterLastWords(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        // Seat 0 is not frozen here while af_PlayerPleaded is set, because the plea's outcome
        // decides; a refusal freezes in AfterPleaRefused.
        if ((gd.actionFlg & af_PlayerPleaded) != 0 && ad.mainP == 0) return;
        Freeze(gd, ad.mainP, id, ad.id);
    }

    // ---- farewell -------------------------------------------------------------------------------------------

    private void SelectFarewell(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        if (!Opening.TryGet(out var o) || !gd.IsSeat(o.mainP)) return;
        int t = o.mainP;
        ad.targetP = t;
        ad.canPlayUser = Bystanders(gd);
        // Days count from 1 and the vote history from 0. The unsigned comparison below also
        // rejects −1, so a day without votes simply skips the check.
        int dayIdx = gd.baseData.day - 1;
        _walk.Clear();
        // With autoMode 0 seat 0 is drawn like the others; with 1 the loop starts at seat 1 and
        // leaves the player to the command below.
        for (int c = gd.baseData.autoMode; c < Seats(gd); c++)
        {
            if (!Has(ad.canPlayUser, c)) continue;
            var cc = gd.chara[c];
            // The day's last vote, when the day has one: who voted for the leaving person does not see them off.
            if ((uint)dayIdx < (uint)cc.tohyo_rireki.Count)
            {
                // The last entry counts, and its low four bits hold the seat voted for: 0x23 means
                // seat 3.
                var votes = cc.tohyo_rireki[dayIdx];
                if (votes.Count > 0 && (votes[^1] & 0x0F) == t) continue;
            }
            float pr = (uint)t < (uint)cc.p_rate.Count ? cc.p_rate[t] : 0f;
            // Friendship counts from its midpoint 0.5. Friendship 0.8, restraint 0.1, p_rate 0.5
            // and sociability 0.6 give 0.6 − 0.1 − 0.2 = 0.3; with at_Neat 0.5 the weight is then
            // 30 × 0.63 = 18.9.
            float e = 2f * (gd.GetFriend(c, t) - 0.5f) - Ravud.GetYokushi(c, 0f)
                      - (1f - pr) * (1f - Attr(gd, c, Setting.E_att.at_Social));
            // Seeing off a known y_Ravud takes courage: at_Courage 0.5 subtracts 0.5, which turns
            // a score of 0.3 into −0.2 and drops the speaker.
            if ((uint)t < (uint)cc.knowledge.Count && cc.knowledge[t] == Y.y_Ravud)
                e -= 1f - Attr(gd, c, Setting.E_att.at_Courage);
            if (e <= 0f) continue;
            float w = e * 100f * (0.5f * Attr(gd, c, Setting.E_att.at_Neat) + 0.3f * Attr(gd, c, Setting.E_att.at_Social) + 0.2f);
            _walk.Add(c, t, w, 0);
        }
        // With no one drawn, power 0 still leaves the farewell open as the player's command,
        // provided seat 0 may speak and autoMode is on.
        if (Draw(_walk, ref ad)) ad.targetP = t;
        else if ((ad.canPlayUser & 1) != 0 && gd.baseData.autoMode != 0) ad.power = 0f;
    }

    private void DoFarewell(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        int s = ad.mainP, t = ad.targetP;
        if (!gd.IsSeat(s) || !gd.IsSeat(t)) return;
        Acted(gd, s);
        string line = Item(Record(gd, s), Record(gd, s).t_wakare, 0);
        var (text, face) = Split(line);
        gd.GainHate(s, 0.1f);
        // Each direction has its own random draw from 0.25 upward, so the two friendships usually
        // grow by different amounts.
        gd.ChangeFriend(s, t, 0.25f + 0.25f * Util.GetRandF(), false);
        gd.ChangeFriend(t, s, 0.25f + 0.25f * Util.GetRandF(), false);
        if (s == 0) gd.pos = 1;
        DayStage.Statement(s, t, face, Util.FillPlaceholders(text, Name(gd, t)), s == 0 ? t : -1);
    }

    // ---- cold sleep -----------------------------------------------------------------------------------------

    private static void SelectColdSleep(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        // Needs no speaker: both seats are −1, no one is offered the command, and the huge power
        // puts it ahead of ordinary weights.
        ad.canPlayUser = 0;
        ad.power = 10000f;
        ad.mainP = -1;
        ad.targetP = -1;
        ad.type = 0;
    }

    private static void FinColdSleep(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        ToNight(1.5f, 0.8f);
        Data.sp?.ShowColdDialogue();
    }

    // ---- the plea of a computer character -------------------------------------------------------------------

    private void SelectPlea(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        var img = gd.baseData;
        // DoPlea sets sf_PleaDone, so a second computer plea is blocked for as long as that flag
        // stands.
        if ((img.sce_flg & GameData.sf_PleaDone) != 0 || (img.sce_all_flg & GameData.saf_PleaOpen) == 0) return;
        ad.canPlayUser = (ushort)(gd.peopleFlg[1] & gd.peopleFlg[0] & ~gd.peopleFlg[6]);
        _walk.Clear();
        // Starts at seat 1 because the player pleads through SelectPlayerPlea.
        for (int c = 1; c < Seats(gd); c++)
        {
            if (!Has(ad.canPlayUser, c) || !Ravud.HaveSkill(c, PleaSkill)) continue;
            float w = Ravud.GetAverageTrust(c, c, true, false) * (0.7f * Attr(gd, c, Setting.E_att.at_Social) + 0.3f);
            _walk.Add(c, -1, w, 0);
        }
        if (!Draw(_walk, ref ad)) return;
        // Without bit 0x8 in the character's allFlg the plea is strongly favoured; otherwise it is
        // tripled only if the player lacks the skill. A drawn power of 0.5 becomes 10.5 or 1.5.
        if ((gd.chara[ad.mainP].allFlg & 0x8) == 0) ad.power += 10f;
        else if (!Ravud.HaveSkill(0, PleaSkill)) ad.power *= 3f;
    }

    private void DoPlea(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        int s = ad.mainP;
        if (!gd.IsSeat(s)) return;
        gd.baseData.sce_flg |= GameData.sf_PleaDone | GameData.sf_PleaToday;
        Acted(gd, s);
        gd.GainHate(s, 0.3f);
        // From here power is no longer a selection weight but the plea's strength, which
        // SelectPleaGranted doubles. A reading of 0.6 becomes 6 without bit 0x8 and adds 12 to the
        // verdict.
        ad.power = gd.GetAbil(s, Setting.E_abil.ab_Perform, false);
        if ((gd.chara[s].allFlg & 0x8) == 0) ad.power *= 10f;
        PleaScene(s, withPortrait: true);
        gd.flushDoFinish = true;
    }

    private void SelectPlayerPlea(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        if ((gd.baseData.sce_flg & GameData.sf_PlayerPleaded) != 0) return;
        if (!Opening.TryGet(out var o)) return;
        // Only the seat named by the opening record may plead, and only while it is still under
        // judgement; the command itself further requires that seat to be the player's.
        ad.canPlayUser = Has(gd.peopleFlg[1], o.mainP) ? SeatBit(o.mainP) : (ushort)0;
        if (o.mainP == 0 && gd.baseData.autoMode != 0 && Ravud.HaveSkill(0, PleaSkill)) ad.power = 0f;
    }

    private void DoPlayerPlea(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        ad.mainP = 0;
        gd.baseData.sce_flg |= GameData.sf_PlayerPleaded;
        Acted(gd, 0);
        gd.GainHate(0, 0.3f);
        // The player's strength is the plain ability reading, without the tenfold boost a computer
        // pleader can get.
        ad.power = gd.GetAbil(0, Setting.E_abil.ab_Perform, false);
        PleaScene(0, withPortrait: false);
        gd.flushDoFinish = true;
    }

    /// <summary>
    /// Must match the layer number 30 painted in PleaScene, since the fades there wait for and then
    /// handle this layer.
    /// </summary>
    private static readonly uint[] BlackLayer = { 30 };
    private static readonly uint[] Stage0And20 = { 0, ScriptParser.CharaLayerNo };

    /// <summary>The plea: the music swells, a black cut-in, the plea line, then the pleader alone in close-up.</summary>
    private static void PleaScene(int s, bool withPortrait)
    {
        var sp = Data.sp;
        var gd = G;
        // Without a stage only the display is skipped; the callers have already set the flags,
        // hate and power.
        if (sp == null) return;
        sp.FadeBgmInScript(0f, 1f, 1.2f, false, -1);
        sp.PlaySeInScript("se_fuku_02", 1f);
        // Queued so that the black screen appears in its turn, after the music and sound steps.
        // The lambda is static and cannot capture sp, so it reads Data.sp again when it runs.
        sp.AddScript(static _ =>
        {
            var p = Data.sp;
            p.SetColorScreen(0x000000FFu, 30);
            if (p.m_sb.TryGetValue(30, out var black)) black.SetFade(0.1f, 1f, 0, 0f);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.WaitFade(BlackLayer, false, true);
        int pos = gd.GetNextPos();
        var plea = SpokenLine.Of(Item(Record(gd, s), Record(gd, s).t_skill_dogeza, 1));
        int face = plea.Face;
        DayStage.Told(s, -1, plea.Text);
        sp.SetNormalSerifu(s, -1, 1, plea.ToLang(), false, true, true, true);
        sp.WaitSec(0.6f, true);
        sp.UnvisibleAllChara(ScriptParser.CharaLayerNo, -1);
        // The player's plea passes false, so no portrait is put up and the view does not move.
        if (withPortrait)
        {
            sp.ShowChara(s, face, pos, ScriptParser.CharaLayerNo, false);
            var rs = sp.m_rs;
            float w = rs?.m_displaySize.width ?? 960, h = rs?.m_displaySize.height ?? 540;
            // The window is half the screen in each direction and slides a quarter width per
            // position: on 960 × 540, position 1 gives x 240, y 80, size 480 × 270.
            sp.SetClipAnim(Stage0And20, new Vector4(w / 4f * pos, 80f, w / 2f, h / 2f), 0f, 1f, true, null, true);
        }
        sp.SetFadeScreen(BlackLayer, 31, 0.4f, 0, true, true, true);
    }


    private void AfterPlea(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        int s = ad.mainP;
        if (!gd.IsSeat(s)) return;
        // Seat and p_yaku are packed into one number, seat in the low four bits: seat 5 with
        // p_yaku 2 logs 37.
        gd.RegNissiData(id, ad.id, 1, s + 16 * gd.chara[s].p_yaku, 255, 0);
    }

    // ---- support and verdicts -------------------------------------------------------------------------------

    private void SelectPleaSupport(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        if (!Opening.TryGet(out var o) || !gd.IsSeat(o.mainP)) return;
        int p = o.mainP;
        ad.targetP = p;
        ad.canPlayUser = Bystanders(gd);
        _walk.Clear();
        for (int c = 1; c < Seats(gd); c++)
        {
            if (!Has(ad.canPlayUser, c)) continue;
            // Maps friendship from −1…1 to 0…1, so neutral 0 still gives 0.5 and only −1 or less
            // rules a supporter out.
            float f = (gd.GetFriend(c, p) + 1f) * 0.5f;
            if (f <= 0f) continue;
            float w = f * 1000f * (0.3f * Attr(gd, c, Setting.E_att.at_Playful) + 0.5f * Attr(gd, c, Setting.E_att.at_Social) + 0.2f);
            _walk.Add(c, p, w, 0);
        }
        Draw(_walk, ref ad);
    }

    private void DoPleaSupport(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        int s = ad.mainP;
        if (!gd.IsSeat(s) || !Opening.TryGet(out var o)) return;
        int p = o.mainP;
        Acted(gd, s);
        gd.GainHate(s, 0.1f);
        // Support can hurt: charisma 0.8 with at_Neat 0.9 gives +0.32, with at_Neat 0.2 it gives
        // −0.24. Storing the record passes the value on to the verdict.
        o.power2 = gd.GetAbil(s, Setting.E_abil.ab_Charisma, false) * (Attr(gd, s, Setting.E_att.at_Neat) - 0.5f);
        Opening.Store(o);
        var (text, face) = Split(Item(Record(gd, s), Record(gd, s).t_skill_dogeza, 0));
        if (s == 0) gd.pos = 1;
        DayStage.Follower(s, p, face, Util.FillPlaceholders(text, Name(gd, p)), s == 0 ? p : -1);
    }

    private static void SelectPleaRefused(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        // Refusal has a fixed weight of 1, while SelectPleaGranted computes its own from the plea
        // and the judges.
        if (!Opening.TryGet(out var o)) return;
        ad.mainP = o.mainP;
        ad.power = 1f;
    }

    private void SelectPleaGranted(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        if (!Opening.TryGet(out var o) || !gd.IsSeat(o.mainP)) return;
        int p = o.mainP;
        ad.mainP = p;
        float power = 2f * o.power + 0.5f * o.power2;
        // Counts the awake who are not under judgement and averages their opinions: seven awake
        // with one judged gives k = 1/6. With no judges k is 0.
        int n = Util.Count16(gd.peopleFlg[0]) - Util.Count16(gd.peopleFlg[1]);
        float k = n >= 1 ? 1f / n : n;
        for (int s = 0; s < Seats(gd); s++)
        {
            if (!Has(gd.peopleFlg[0], s) || Has(gd.peopleFlg[1], s) || s == p) continue;
            var er = gd.chara[s].i_enemyRate;
            float e = (uint)p < (uint)er.Count ? er[p] : 0f;
            // A judge whose enemy rate for the pleader reaches 1 always subtracts 1; the others
            // add a random whim that grows with at_Playful.
            float h = e >= 1f ? -1f : Util.GetRandF() * Attr(gd, s, Setting.E_att.at_Playful);
            power += k * (gd.GetFriend(s, p) * Attr(gd, s, Setting.E_att.at_Neat)
                          + 0.5f * (gd.GetInsideTrust(s, p, false) - 0.5f)
                          - e * Attr(gd, s, Setting.E_att.at_Logic) + h)
                     * gd.GetAbil(s, Setting.E_abil.ab_Charisma, false);
        }
        if (Has(gd.peopleFlg[9], p)) power -= 1f;
        // Mercy shrinks as the crew does: four alive costs 1, fewer costs 10, which a plea
        // strength of 6, doubled to 12, can still outweigh.
        if (gd.aliveNum < 4) power -= 10f;
        else if (gd.aliveNum == 4) power -= 1f;
        ad.power = power;
    }

    private void DoPleaRefused(ref GameData.scenarioData sd, ref GameData.actionData ad) => Verdict(ad.mainP, 25, 26, 3);

    private void DoPleaGranted(ref GameData.scenarioData sd, ref GameData.actionData ad) => Verdict(ad.mainP, 29, 30, 1);

    /// <summary>The verdict, spoken from the player's seat; one pleader answers it with a line of her own.</summary>
    private static void Verdict(int pleader, int row, int ownRow, int ownFace)
    {
        var gd = G;
        var sp = Data.sp;
        if (!gd.IsSeat(pleader)) return;
        Acted(gd, pleader);
        DayStage.Told(0, -1, BaseText(Sheet, row));
        if (sp == null) return;
        sp.SetNormalSerifu(0, -1, 1, SpokenLine.Of(BaseText(Sheet, row)).ToLang(), false, false, false, true);
        if (gd.chara[pleader].id == LunetId)
        {
            // Waits until the verdict has been read before the pleader's answer replaces it.
            sp.WaitText(ScriptParser.MessageLayer, "test", true);
            sp.HideInterface(ScriptParser.MessageLayer, true);
            sp.SetNormalSerifu(pleader, -1, gd.GetNextPos(), SpokenLine.Of(BaseText(Sheet, ownRow, ownFace)).ToLang(),
                false, false, false, true);
        }
    }

    /// <summary>
    /// Runs after the verdict has been spoken, so the pleader is still awake to answer it.
    /// </summary>
    private void AfterPleaRefused(ref GameData.scenarioData sd, ref GameData.actionData ad) => Freeze(G, ad.mainP, id, ad.id);

    private void AfterPleaGranted(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        int p = ad.mainP;
        if (!gd.IsSeat(p)) return;
        gd.RegNissiData(id, ad.id, 3, 255, 255, p);
        for (int c = 0; c < Seats(gd); c++)
        {
            if (c == p || !Has(gd.peopleFlg[0], c)) continue;
            // Being spared costs goodwill among the other awake people: at_Playful 0.2 loses 0.4,
            // at_Playful 1 loses nothing.
            gd.ChangeFriend(c, p, -0.5f * (1f - Attr(gd, c, Setting.E_att.at_Playful)), false);
        }
    }
}
