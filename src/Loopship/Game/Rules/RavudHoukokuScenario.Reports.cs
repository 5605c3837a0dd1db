/*
 * Carries the engineers' and doctors' reports on the night from the choice of speaker to their
 * effect on trust and the record. The select methods put claimants who owe a report into _walk for
 * Draw; the statement methods read the speaker's night list, update knowledge tables, mark the
 * bytes used and speak; the after methods work from what ad then holds. A night-list byte carries
 * the seat in its low four bits, 0x10 for a Kelmir result and 0x80 once told. A further report is
 * worded against the one found through Opening.
 */
using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Rules.DayTalk;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Rules;

// The engineer and doctor reports.
public partial class RavudHoukokuScenario
{
    private const int Engineer = (int)Y.y_Uranai;
    private const int Doctor = (int)Y.y_Reibai;

    // ---- engineers ------------------------------------------------------------------------------------------

    private void SelectFirstEngineer(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        // Phase 0 is when SelectAnnouncer works, so a first report waits for a later phase.
        if (G.baseData.phase == 0) return;
        SelectEngineer(ref ad, further: false);
    }

    private void SelectFurtherEngineer(ref GameData.scenarioData sd, ref GameData.actionData ad)
        => SelectEngineer(ref ad, further: true);

    /// <summary>The claimed engineers due to report who hold a result for the night; a same-target boost for a further report.</summary>
    private void SelectEngineer(ref GameData.actionData ad, bool further)
    {
        var gd = G;
        if (gd.peopleFlg[5] == 0) return;
        ad.canPlayUser = (ushort)(gd.peopleFlg[0] & gd.peopleFlg[5] & ~gd.peopleFlg[6]);
        // Seat 0 is checked apart because the loop below skips it when autoMode is set. It keeps
        // its bit only with a claimed engineer role and a result to tell.
        bool playerOk = PlayerMay(gd) && gd.chara[0].p_yaku == Engineer && LastResult(gd, NightList(gd, 0)) >= 0;
        if (!playerOk) ad.canPlayUser = (ushort)(ad.canPlayUser & ~1);
        // -1 matches no seat, so without an opening report no candidate gets the boost below.
        int before = -1;
        if (further && Opening.TryGet(out var o)) before = o.targetP;

        _walk.Clear();
        for (int s = gd.baseData.autoMode; s < Seats(gd); s++)
        {
            if (!Has(ad.canPlayUser, s) || gd.chara[s].p_yaku != Engineer) continue;
            var list = NightList(gd, s);
            int idx = LastResult(gd, list);
            if (idx < 0) continue;
            // The low four bits are the seat: 0x13 enters the walk as target 3 with type 1.
            int tgt = list![idx] & 0x0F;
            // Restraint of 1.1 or more silences the seat. Restraint 0.6 with social and playful at
            // 0.5 gives lead 0.5 and weight 0.5 * 50 * 0.5 = 12.5; a further report on the same
            // target makes it 125.
            float lead = 1.1f - Ravud.GetYokushi(s, 0f);
            if (lead <= 0f) continue;
            if (further && tgt == before) lead *= 10f;
            float w = lead * 50f * (0.5f * gd.GetAttr(s, Setting.E_att.at_Social, false)
                                    + 0.5f * (1f - gd.GetAttr(s, Setting.E_att.at_Playful, false)));
            _walk.Add(s, tgt, w, (list[idx] & 0x10) != 0 ? 1 : 0);
        }
        if (!Draw(_walk, ref ad) && (ad.canPlayUser & 1) != 0) ad.power = 0f;
    }

    private void DoFirstEngineer(ref GameData.scenarioData sd, ref GameData.actionData ad) => EngineerStatement(ref ad, further: false);

    private void DoFurtherEngineer(ref GameData.scenarioData sd, ref GameData.actionData ad) => EngineerStatement(ref ad, further: true);

    private void EngineerStatement(ref GameData.actionData ad, bool further)
    {
        var gd = G;
        int s = ad.mainP;
        if (!gd.IsSeat(s)) return;
        Acted(gd, s);
        var list = NightList(gd, s);
        // One byte is read, switched and marked: the last one that names a seat.
        int idx = LastResult(gd, list);
        // With nothing to tell, the seat still goes through Reported, but no line is spoken and no
        // knowledge changes.
        if (idx < 0)
        {
            Reported(gd, s);
            return;
        }
        // The walk leaves out seat 0 when autoMode is set, so the player's target and type are
        // read from the night list here.
        if (gd.baseData.autoMode != 0 && IsPlayer(gd, s))
        {
            ad.targetP = list![idx] & 0x0F;
            ad.type = (list[idx] & 0x10) != 0 ? 1 : 0;
        }
        int t = ad.targetP;
        var cd = Record(gd, s);
        bool removed = RemovedLastNight(gd, t);

        // A Kelmir result on a person attacked that night is told as not Kelmir.
        float lie = 0.2f;
        string? whole = null;
        int face = 0;
        // Byte and ad.type change together, so the knowledge tables, the wording and AfterEngineer
        // all follow the told result. Writing the bare seat drops the 0x10 flag: 0x13 becomes
        // 0x03, then 0x83 once marked below.
        if (removed && ad.type == 1)
        {
            ad.type = 0;
            list![idx] = (byte)t;
            if (!further || s == 0) lie = 0.4f;
            if (s == 0) (whole, face) = Split(Item(cd, cd.t_uranai_change, 0));
        }
        list![idx] = (byte)(list[idx] | 0x80);

        var tc = gd.chara[s];
        // Compares the told result with the speaker's own rate, so doubt counts as well as
        // certainty: a rate of 0.4 sets isLie for either answer. A result that fits leaves isLie
        // as it was.
        float r = Ravud.GetRate(t, tc.i_rateTbl, (int)Y.y_Ravud);
        if ((r > 0f && ad.type == 0) || (r < 1f && ad.type == 1)) gd.isLie = lie;

        if (ad.type == 1) Ravud.IsY((int)Y.y_Ravud, t, tc.p_knowTable);
        else Ravud.IsNotY((int)Y.y_Ravud, t, tc.p_knowTable);
        // The y_Fox exclusions below go into the speaker's p_ table in either case, but into the
        // i_ table only when the role is genuine, so a pretender learns nothing from an invented
        // result.
        bool trueEngineer = tc.i_yaku == Engineer;
        if (gd.IsSeat(t) && gd.chara[t].doa != (int)Setting.Doa.doa_Kamare)
        {
            Ravud.IsNotY((int)Y.y_Fox, t, tc.p_knowTable);
            if (trueEngineer) Ravud.IsNotY((int)Y.y_Fox, t, tc.i_knowTable);
        }
        // The others gone that night are excluded as y_Fox too. t is skipped because the condition
        // above has already decided its case, and this loop must not override it.
        ushort gone = RemovedLastNightSet(gd);
        for (int p = 0; p < Seats(gd); p++)
        {
            if (p == t || !Has(gone, p)) continue;
            Ravud.IsNotY((int)Y.y_Fox, p, tc.p_knowTable);
            if (trueEngineer) Ravud.IsNotY((int)Y.y_Fox, p, tc.i_knowTable);
        }

        string text;
        if (whole != null) text = whole;
        else
        {
            var (result, resultFace) = Split(Item(cd, ad.type == 1 ? cd.t_uranai_t : cd.t_uranai_f, 0));
            string opening;
            // A first report opens differently when the target is gone. A further one on the same
            // target agrees with or contradicts the opening report by type. The t_uranai_s and
            // t_uranai_b openings borrow the face of the result line; the others bring their own.
            if (!further)
            {
                if (removed) (opening, face) = Split(Item(cd, cd.t_uranai_o, 0));
                else (opening, face) = (TextOf(Item(cd, cd.t_uranai_s, 0)), resultFace);
            }
            else if (Opening.TryGet(out var o) && o.targetP == t)
                (opening, face) = Split(Item(cd, o.type == ad.type ? cd.t_houkoku_s : cd.t_houkoku_w, 0));
            else (opening, face) = (TextOf(Item(cd, cd.t_uranai_b, 0)), resultFace);
            text = PhraseLines.Join(opening, result);
        }
        text = Util.FillPlaceholders(text, KelmirName, Name(gd, t));

        gd.GainHate(s, 0.05f);
        if (ad.type == 1) KelmirSting();
        bool showTarget = s == 0 && gd.IsSeat(t) && gd.chara[t].doa == (int)Setting.Doa.doa_Seizon;
        DayStage.Statement(s, t, face, text, showTarget ? t : -1);

        Reported(gd, s);
        // Both flags are raised here and in DoctorStatement, which alter the knowledge tables;
        // DoNoResult alters none and leaves them alone.
        gd.makeRate = true;
        gd.flushDoFinish = true;
    }

    /// <summary>
    /// The unsigned comparison rejects a negative index as well, and an index out of range gives an
    /// empty name instead of an exception.
    /// </summary>
    private static string KelmirName => (uint)Y.y_Ravud < (uint)Setting.YakushokuName.Length ? Setting.YakushokuName[(int)Y.y_Ravud] : "";

    /// <summary>The music swells back and the alarm sounds when a Kelmir is named.</summary>
    private static void KelmirSting()
    {
        var sp = Data.sp;
        if (sp == null) return;
        sp.FadeBgmInScript(0f, 1f, 2f, false, -1);
        sp.PlaySeInScript("se_jin_04", 1f);
    }

    private void AfterEngineer(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        int s = ad.mainP, t = ad.targetP;
        if (!gd.IsSeat(s) || !gd.IsSeat(t)) return;
        bool kelmir = ad.type == 1;
        var sc = gd.chara[s];
        var tc = gd.chara[t];
        // Speaker and claimed role share one number, seat 2 with role 3 giving 2 + 48 = 50. The
        // target uses the night list's format without the told mark.
        gd.RegNissiData(id, ad.id, 4, s + 16 * sc.p_yaku, sc.p_yaku, t + (kelmir ? 0x10 : 0));
        // Persona trust judges the report against the target's claimed role, not the true one: a
        // result that agrees with the claim passes positive values, a mismatch passes -1.
        bool claimsKelmir = tc.p_yaku == (int)Y.y_Ravud;
        if (kelmir)
        {
            if (claimsKelmir) gd.ChangePersonaTrust(s, t, 1f, 1f, 1f, true);
            else gd.ChangePersonaTrust(s, t, -1f, 0f, 0f, true);
        }
        else
        {
            if (claimsKelmir) gd.ChangePersonaTrust(s, t, -1f, 0f, 0f, true);
            else gd.ChangePersonaTrust(s, t, 0.3f, 0.55f, 1f, true);
            if (sc.i_yaku != Engineer) gd.ChangeInsideTrust(s, t, 0.6f);
        }
        // The target judges by its true role. A y_Ravud named Kelmir knows the report is right and
        // gains trust, while another role so named loses it. Told not Kelmir, y_Ravud and y_Fox
        // lose trust and the rest gain 0.3.
        if (kelmir) gd.ChangeInsideTrust(t, s, tc.i_yaku == (int)Y.y_Ravud ? 1f : -1f);
        else gd.ChangeInsideTrust(t, s, tc.i_yaku is (int)Y.y_Ravud or (int)Y.y_Fox ? -1f : 0.3f);
        // Friendship follows what was said, whether or not it is true.
        if (kelmir) gd.ChangeFriend(t, s, -1f, true);
        else gd.ChangeFriend(t, s, 0.5f, false);
    }

    private void SelectNoResult(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        if (gd.baseData.phase == 0 || gd.peopleFlg[5] == 0) return;
        ad.canPlayUser = (ushort)(gd.peopleFlg[0] & gd.peopleFlg[5] & ~gd.peopleFlg[6]);
        // An engineer qualifies either here or in SelectEngineer, since this step needs LastResult
        // below zero and that one zero or more.
        bool playerOk = PlayerMay(gd) && gd.chara[0].p_yaku == Engineer && LastResult(gd, NightList(gd, 0)) < 0;
        if (!playerOk) ad.canPlayUser = (ushort)(ad.canPlayUser & ~1);
        _walk.Clear();
        for (int s = gd.baseData.autoMode; s < Seats(gd); s++)
        {
            if (!Has(ad.canPlayUser, s) || gd.chara[s].p_yaku != Engineer) continue;
            if (LastResult(gd, NightList(gd, s)) >= 0) continue;
            float w = SpeakWeight(gd, s, 1.1f);
            if (w <= 0f) continue;
            _walk.Add(s, -1, w, 0);
        }
        if (!Draw(_walk, ref ad) && (ad.canPlayUser & 1) != 0) ad.power = 0f;
    }

    private void DoNoResult(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        int s = ad.mainP;
        if (!gd.IsSeat(s)) return;
        Acted(gd, s);
        // No night-list byte is marked and no knowledge table is touched, because there is no
        // result to pass on.
        var (text, face) = Split(Item(Record(gd, s), Record(gd, s).t_uranai_n, 0));
        gd.GainHate(s, 0.05f);
        int t = ad.targetP;
        bool show = s == 0 && gd.IsSeat(t) && gd.chara[t].doa == (int)Setting.Doa.doa_Seizon;
        DayStage.Statement(s, t, face, text, show ? t : -1);
        Reported(gd, s);
    }

    // ---- doctors --------------------------------------------------------------------------------------------

    private void SelectFirstDoctor(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (G.baseData.phase == 0) return;
        SelectDoctor(ref ad);
    }

    private void SelectFurtherDoctor(ref GameData.scenarioData sd, ref GameData.actionData ad) => SelectDoctor(ref ad);

    private void SelectDoctor(ref GameData.actionData ad)
    {
        var gd = G;
        if (gd.peopleFlg[5] == 0) return;
        ad.canPlayUser = (ushort)(gd.peopleFlg[0] & gd.peopleFlg[5] & ~gd.peopleFlg[6]);
        bool playerOk = PlayerMay(gd) && gd.chara[0].p_yaku == Doctor;
        if (!playerOk) ad.canPlayUser = (ushort)(ad.canPlayUser & ~1);
        _walk.Clear();
        for (int s = gd.baseData.autoMode; s < Seats(gd); s++)
        {
            if (!Has(ad.canPlayUser, s) || gd.chara[s].p_yaku != Doctor) continue;
            // The number of results enters the walk as the type, and a doctor with none is left
            // out.
            int n = ResultCount(gd, NightList(gd, s));
            if (n == 0) continue;
            float w = SpeakWeight(gd, s, 1.1f);
            if (w <= 0f) continue;
            _walk.Add(s, -1, w, n);
        }
        // Seat 0 can keep its bit in canPlayUser without holding results, so the count is tested
        // here before ad.power is zeroed.
        if (!Draw(_walk, ref ad) && (ad.canPlayUser & 1) != 0 && ResultCount(gd, NightList(gd, 0)) > 0) ad.power = 0f;
    }

    private void DoFirstDoctor(ref GameData.scenarioData sd, ref GameData.actionData ad) => DoctorStatement(ref ad, further: false);

    private void DoFurtherDoctor(ref GameData.scenarioData sd, ref GameData.actionData ad) => DoctorStatement(ref ad, further: true);

    private void DoctorStatement(ref GameData.actionData ad, bool further)
    {
        var gd = G;
        int s = ad.mainP;
        if (!gd.IsSeat(s)) return;
        Acted(gd, s);
        var list = NightList(gd, s);
        var tc = gd.chara[s];
        ad.type = ResultCount(gd, list);
        // Both sets are built up with |= below and must start empty: ctuizuiP gathers the examined
        // seats, tuizuiP those told as Kelmir.
        ad.tuizuiP = 0;
        ad.ctuizuiP = 0;
        bool lie = false;
        int single = -1;
        if (list != null)
        {
            for (int i = 0; i < list.Count; i++)
            {
                // A byte that names no seat is passed over and stays unmarked.
                if (!NamesSeat(gd, list[i])) continue;
                int p = list[i] & 0x0F;
                single = p;
                ad.ctuizuiP |= SeatBit(p);
                // One entry that the doctor's own rate does not fully support is enough to mark
                // the whole report: a Kelmir result needs a rate of 1, the opposite result a rate
                // of 0.
                float r = Ravud.GetRate(p, tc.i_rateTbl, (int)Y.y_Ravud);
                if ((list[i] & 0x10) != 0)
                {
                    Ravud.IsY((int)Y.y_Ravud, p, tc.p_knowTable);
                    ad.tuizuiP |= SeatBit(p);
                    if (r < 1f) lie = true;
                }
                else
                {
                    Ravud.IsNotY((int)Y.y_Ravud, p, tc.p_knowTable);
                    if (r > 0f) lie = true;
                }
                list[i] = (byte)(list[i] | 0x80);
            }
        }
        if (lie) gd.isLie = 0.2f;

        string joiner = BaseText(4, 70);
        string all = gd.GetNameList(s, (ulong)ad.ctuizuiP, joiner);
        string kel = gd.GetNameList(s, (ulong)ad.tuizuiP, joiner);
        var cd = Record(gd, s);
        bool found = ad.tuizuiP != 0;
        // Stays -1 for a report on several people. With one result, single is that person, and the
        // wording switches to the singular lists.
        ad.targetP = -1;
        List<string>? resultList;
        if (ad.type == 1)
        {
            ad.targetP = single;
            resultList = found ? cd.t_reibai_t : cd.t_reibai_f;
        }
        else resultList = found ? cd.t_reibai_ft : cd.t_reibai_ff;
        var (result, resultFace) = Split(Item(cd, resultList, 0));
        string opening;
        int face;
        if (!further) (opening, face) = (TextOf(Item(cd, cd.t_reibai_s, 0)), resultFace);
        else
        {
            // Only the Kelmir sets are compared, so two reports that found none agree even when
            // they examined different people.
            bool same = Opening.TryGet(out var o) && o.tuizuiP == ad.tuizuiP;
            (opening, face) = Split(Item(cd, same ? cd.t_houkoku_s : cd.t_houkoku_w, 0));
        }
        // The counts come from the seat sets, where a seat listed twice sets one bit, so they need
        // not equal ad.type.
        string text = DoctorLine(PhraseLines.Join(opening, result), all, kel, Util.Count16(ad.ctuizuiP), Util.Count16(ad.tuizuiP));

        gd.GainHate(s, 0.05f);
        if (found) KelmirSting();
        int t = ad.targetP;
        bool show = s == 0 && t >= 1 && gd.IsSeat(t) && gd.chara[t].doa == (int)Setting.Doa.doa_Seizon;
        DayStage.Statement(s, t, face, text, show ? t : -1);

        Reported(gd, s);
        gd.makeRate = true;
        gd.flushDoFinish = true;
    }

    /// <summary>
    /// Fills a doctor's line in one pass: "{0}" the Kelmir role name, "{1}" all examined, "{2}" those who were Kelmir;
    /// in English also the verbs, by how many persons each set holds: "{3}" "were"/"was" for all examined, "{4}"
    /// "were"/"was" and "{5}" "weren't"/"wasn't" for the Kelmir among them. Other languages keep "{3}".."{5}".
    /// </summary>
    public static string DoctorLine(string line, string all, string kel, int allCount, int kelCount)
    {
        // A count of zero takes the singular verbs, as one does.
        if (Setting.language == 1)
            return Util.FillPlaceholders(line, KelmirName, all, kel, allCount >= 2 ? "were" : "was",
                kelCount >= 2 ? "were" : "was", kelCount >= 2 ? "weren't" : "wasn't");
        return Util.FillPlaceholders(line, KelmirName, all, kel);
    }

    private void AfterDoctor(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        int s = ad.mainP;
        var list = NightList(gd, s);
        if (list == null) return;
        int py = gd.chara[s].p_yaku;
        int k = 0;
        // ad.type holds the number of results DoctorStatement found, and k advances only on bytes
        // that name a seat, so skipped bytes do not use up that number.
        for (int i = 0; i < list.Count && k < ad.type; i++)
        {
            if (!NamesSeat(gd, list[i])) continue;
            k++;
            // The mask removes the told mark and keeps seat and result: 0x93 is recorded as 0x13.
            gd.RegNissiData(id, ad.id, 4, s + 16 * py, py, list[i] & 0x1F);
        }
    }
}
