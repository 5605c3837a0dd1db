/*
 * Runs the announcement, the request to report and the closing as steps of select, do and after.
 * The first two select methods weigh the seats allowed to speak in _walk and let Draw choose into
 * ad; the do method then speaks for ad.mainP, and the after method applies lasting effects.
 * SelectAnnouncer leaves its count and seat set in ad for DoAnnounce, while sd.flg carries
 * sof_Announced and sof_RequestUnanswered to later steps. AfterClosing moves the game into the
 * discussion state.
 */
using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Rules.DayTalk;

namespace Loopship.Game.Rules;

// The announcement of the night, the request to report (or the complaint) and the closing.
public partial class RavudHoukokuScenario
{
    // ---- announcement ---------------------------------------------------------------------------------------

    private void SelectAnnouncer(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        if (gd.baseData.phase != 0 || (sd.flg & sof_Announced) != 0) return;
        ushort gone = RemovedLastNightSet(gd);
        int count = Util.Count16(gone);
        // Highest seat in the set, or -1 when it is empty; it is used only when count is 1. Seat 2
        // alone makes the set 4, shifted to bit 18 with 13 leading zeros, and 15 - 13 = 2.
        int last = count > 0 ? 15 - System.Numerics.BitOperations.LeadingZeroCount((uint)gone << 16) : -1;
        ad.type = count;
        ad.tuizuiP = gone;
        ad.canPlayUser = (ushort)(gd.peopleFlg[0] & ~gd.peopleFlg[6]);

        _walk.Clear();
        for (int s = gd.baseData.autoMode; s < Seats(gd); s++)
        {
            if (!Has(ad.canPlayUser, s)) continue;
            float a = 1f - Ravud.GetYokushi(s, 0f);
            if (count == 1)
            {
                // Friendship with the one lost adds 0 at -1 and 4 at 1, and a p_rate of zero for
                // them takes 2 off. A negative sum becomes 0.01, which keeps a slight chance:
                // restraint 0.3, friendship -1 and rate 0 give 0.7 - 2 = -1.3, then 0.01.
                a += 2f * (gd.GetFriend(s, last) + 1f);
                var pr = gd.chara[s].p_rate;
                if ((uint)last < (uint)pr.Count && pr[last] <= 0f) a -= 2f;
                if (a < 0f) a = 0.01f;
                if (a == 0f) continue;
            }
            else if (a <= 0f) continue;
            float w = a * 50f * (0.6f * gd.GetAttr(s, Setting.E_att.at_Social, false)
                                 + 0.4f * gd.GetAttr(s, Setting.E_att.at_Neat, false));
            _walk.Add(s, -1, w, count);
        }
        // Draw stands first so that it runs whatever the other two tests would give.
        if (!Draw(_walk, ref ad) && (ad.canPlayUser & 1) != 0 && gd.baseData.autoMode != 0) ad.power = 0f;
    }

    private void DoAnnounce(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        int s = ad.mainP;
        if (!gd.IsSeat(s)) return;
        Acted(gd, s);
        var cd = Record(gd, s);
        // Counted from the same seat set that supplies the names, so the chosen line and its names
        // agree.
        int count = Util.Count16(ad.tuizuiP);
        string line = count switch
        {
            0 => Item(cd, cd.t_okuyami_n, 0),
            1 => Item(cd, cd.t_okuyami, 0),
            _ => Item(cd, cd.t_okuyami_f, 0),
        };
        var (text, face) = Split(line);
        if (count > 0) text = Util.FillPlaceholders(text, gd.GetNameList(s, (ulong)ad.tuizuiP, BaseText(Sheet, 15)));
        gd.GainHate(s, 0.05f);
        DayStage.Statement(s, -1, face, text);

        // The saf flag is set inside the script callback, not when the dialog is queued.
        // forwardNext is raised even when there is no script player.
        if (count == 2 && (gd.baseData.sce_all_flg & GameData.saf_TwoGoneHintDone) == 0)
        {
            var sp = Data.sp;
            if (sp != null)
            {
                sp.WaitText(ScriptParser.MessageLayer, "test", true);
                sp.PlaySeInScript("se_square", 1f);
                sp.SetDialogScreen(50400, BaseText(Sheet, 16), 3, false);
                sp.AddScript(static _ =>
                {
                    Data.gd.baseData.sce_all_flg |= GameData.saf_TwoGoneHintDone;
                    return true;
                }, static _ => Data.sp.GetSelect(0) >= 0, false);
                sp.HideInterface(ScriptParser.MessageLayer, true);
            }
            gd.forwardNext = true;
        }
    }

    /// <summary>
    /// Once this flag is set, SelectAnnouncer returns at once, which keeps the night from being
    /// announced again.
    /// </summary>
    private static void AfterAnnounce(ref GameData.scenarioData sd, ref GameData.actionData ad)
        => sd.flg = (ushort)(sd.flg | sof_Announced);

    // ---- request to report ----------------------------------------------------------------------------------

    private void SelectRequest(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        if (gd.baseData.phase == 0 || gd.peopleFlg[5] == 0) return;
        // peopleFlg[5] holds those due to report, so the request has to come from someone awake
        // who does not owe one.
        ad.canPlayUser = (ushort)(gd.peopleFlg[0] & ~gd.peopleFlg[5] & ~gd.peopleFlg[6]);
        _walk.Clear();
        for (int s = gd.baseData.autoMode; s < Seats(gd); s++)
        {
            if (!Has(ad.canPlayUser, s) || s == gd.mainP) continue;
            float w = SpeakWeight(gd, s, 1f);
            if (w <= 0f) continue;
            _walk.Add(s, -1, w, 0);
        }
        if (!Draw(_walk, ref ad) && (ad.canPlayUser & 1) != 0 && gd.baseData.autoMode != 0) ad.power = 0f;
    }

    private void DoRequest(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        int s = ad.mainP;
        if (!gd.IsSeat(s)) return;
        Acted(gd, s);
        var cd = Record(gd, s);
        var img = gd.baseData;
        string text;
        int face;
        if (img.phase + 1 == img.phaseMax || (sd.flg & sof_RequestUnanswered) != 0)
        {
            // Moves phase to the last one, which is what AfterRequest tests before it charges the
            // silent. With phaseMax 4, phase 1 and the unanswered flag set, phase becomes 3 and 3
            // + 1 == 4 holds there.
            img.phase = (byte)Math.Max(img.phaseMax - 1, 0);
            (text, face) = Split(Item(cd, cd.t_houkoku_not, 0));
            text = Util.FillPlaceholders(text, gd.GetNameList(s, (ulong)gd.peopleFlg[5], BaseText(4, 70)));
        }
        else (text, face) = Split(Item(cd, cd.t_houkoku_req, 0));
        gd.GainHate(s, 0.05f);
        DayStage.Statement(s, -1, face, text);
    }

    /// <summary>Those who kept silent through the complaint lose the others' trust and friendship.</summary>
    private static void AfterRequest(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        var img = gd.baseData;
        if (img.phase + 1 != img.phaseMax || gd.peopleFlg[5] == 0) return;
        ushort due = gd.peopleFlg[5];
        // The loss runs one way, from those in peopleFlg[1] who owe nothing towards those who do:
        // two silent seats and five others make ten pairs.
        ushort cands = (ushort)(gd.peopleFlg[1] & ~due);
        int n = Seats(gd);
        for (int t = 0; t < n; t++)
        {
            if (!Has(due, t)) continue;
            for (int c = 0; c < n; c++)
            {
                if (!Has(cands, c)) continue;
                gd.ChangeInsideTrust(c, t, -0.3f);
                gd.ChangeFriend(c, t, -0.5f, true);
            }
        }
        // Comes after the loops so that the changed trust is already in place.
        Data.sp?.ChangeBgmWithTrust();
    }

    private static void FinRequest(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        // Turns the next DoRequest into the complaint, whatever phase it is.
        sd.flg = (ushort)(sd.flg | sof_RequestUnanswered);
        Data.sp?.SetNormalClipAnim(-1);
    }

    // ---- closing --------------------------------------------------------------------------------------------

    private static void SelectClosing(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (G.actionsDid.Count == 0) ad.power = 1f;
    }

    private static void DoClosing(ref GameData.scenarioData sd, ref GameData.actionData ad) => G.forwardNext = true;

    private static void AfterClosing(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        // Slot 10 is cleared before the change of state, so discussion starts with it at zero;
        // shorter buffers are skipped.
        foreach (var c in gd.chara)
            if (c.buf.Count > 10) c.buf[10] = 0;
        gd.SetState(GameData.gs_Discussion);
    }
}
