/*
 * Drives the morning report scenario from its opening to the start of the discussion and checks
 * which actions ran, what was said and what game state was left behind. A test deals a fixed
 * eight-seat loop, sets claims, result bytes and the seats due to report, rebuilds the rate tables
 * where these matter, and then plays. Afterwards it reads the harness's records of actions and
 * lines alongside the live game data. Two tests go below that level, calling one action's speaker
 * selection or the doctor's line formatter directly. Setup has to be complete before the run,
 * because the run consumes it.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Game.Rules;

/// <summary>The morning reports played by the real engine over hand-built mornings.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ReportScenarioTests
{
    // Seat: 0 player (crew), 1 engineer, 2 doctor, 3 Kelmir, 4 crew, 5 crew, 6 bug, 7 Kelmir.
    private static readonly int[] Roles = { 5, 1, 2, 7, 5, 5, 8, 7 };
    /// <summary>
    /// Indexes into the report scenario's action list, compared with the recorded aid values. Index
    /// 5, the no-result line, has no constant here and is checked by number where it occurs.
    /// </summary>
    private const int Request = 0, FirstEngineer = 1, FurtherEngineer = 2, FirstDoctor = 3, FurtherDoctor = 4, Announce = 6, Closing = 7;

    private static DayScenarioHarness Morning(int seed = 3)
    {
        var h = new DayScenarioHarness(seed, Roles);
        return h;
    }

    /// <summary>
    /// Runs the whole report, so claims, results, the due row and the rebuild must all be in place
    /// before this call. It returns once the state reaches the discussion.
    /// </summary>
    private static void Play(DayScenarioHarness h)
    {
        h.Open(DayScenarioHarness.Report, GameData.gs_Report);
        h.RunToState(GameData.gs_Discussion);
    }

    /// <summary>
    /// Cuts a template at its first placeholder, leaving the fixed text that a spoken line must
    /// start with whatever names are filled in later.
    /// </summary>
    private static string Opening(List<string> list) => DayTalkText(list).Split('{')[0];

    /// <summary>
    /// Uses only the first template in the list and only its part before the first bar, so the list
    /// must not be empty.
    /// </summary>
    private static string DayTalkText(List<string> list) => list[0].Split('|')[0];

    [Fact]
    public void NobodyDueGivesTheAnnouncementThenTheClosing()
    {
        using var h = Morning();
        Play(h);
        Assert.Equal(new[] { Announce, Closing }, h.Actions(DayScenarioHarness.Report));
        Assert.Equal(GameData.gs_Discussion, h.G.baseData.state);
        // Nobody was removed: the announcement is the no-removal line.
        int s = h.Done[0].main;
        Assert.Equal(DayTalkText(Data.Chara[s].t_okuyami_n), h.Lines[0].text);
    }

    [Fact]
    public void EngineersReportInOnePhaseAndTheDoctorInAnother()
    {
        using var h = Morning(11);
        h.Claim(1, (int)Y.y_Uranai);
        h.Claim(4, (int)Y.y_Uranai);
        h.Claim(2, (int)Y.y_Reibai);
        h.Result(1, 5);
        // A result byte holds the seat in its low four bits, and 0x10 marks a Kelmir finding: 0x10
        // | 3 is 19, meaning seat 3 is Kelmir, while a bare 5 means seat 5 is not.
        h.Result(4, 0x10 | 3);
        h.Result(2, 0x10 | 7);
        // Row 5 is the set of seats still due to report, one bit per seat. Bits 1, 4 and 2 give
        // 22, and the row must be back at 0 once all three have spoken.
        h.G.peopleFlg[5] = (ushort)((1 << 1) | (1 << 4) | (1 << 2));
        h.F.Rebuild();
        Play(h);

        var report = h.Done.Where(d => d.sid == DayScenarioHarness.Report).ToList();
        Assert.Equal(Announce, report[0].aid);
        Assert.Equal(Closing, report[^1].aid);
        var engineers = report.Where(d => d.aid is FirstEngineer or FurtherEngineer).ToList();
        var doctors = report.Where(d => d.aid == FirstDoctor).ToList();
        Assert.Equal(new[] { FirstEngineer, FurtherEngineer }, engineers.Select(d => d.aid));
        Assert.Single(doctors);
        Assert.Equal(engineers[0].phase, engineers[1].phase);
        Assert.NotEqual(engineers[0].phase, doctors[0].phase);
        Assert.Equal(0, h.G.peopleFlg[5]);
        // Every result is published, and the log holds one report entry per result.
        Assert.Equal(0x80 | 5, h.G.chara[1].yaku_rireki[0][0]);
        // Publishing adds 0x80 and keeps the finding, so 0x17 becomes 0x97.
        Assert.Equal(0x80 | 0x10 | 7, h.G.chara[2].yaku_rireki[0][0]);
        Assert.Equal(3, h.G.nissiList.Count(e => e.kakushi == 4));
    }

    [Fact]
    public void ThePhaseLimitWithReportersLeftGivesTheClosing()
    {
        using var h = Morning();
        h.Claim(1, (int)Y.y_Uranai);
        h.Result(1, 5);
        h.G.peopleFlg[5] = 1 << 1;
        h.Open(DayScenarioHarness.Report, GameData.gs_Report);
        // Puts the phase at its limit after opening, while seat 1 is still due. Only the closing
        // may then run, and seat 1's due bit must survive it.
        h.G.baseData.phase = h.G.baseData.phaseMax;
        h.RunToState(GameData.gs_Discussion);
        Assert.Equal(new[] { Closing }, h.Actions(DayScenarioHarness.Report));
        Assert.Equal(1 << 1, h.G.peopleFlg[5]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFalseEngineersKelmirOnSomeoneAttackedThatNightIsToldAsNotKelmir(bool twoBytes)
    {
        using var h = Morning(5);
        h.Claim(4, (int)Y.y_Uranai); // crew claiming engineer
        h.RemovedLastNight(3);
        if (twoBytes) h.Result(4, 2);
        // Added after the optional byte 2, so the night's list is either {0x13} or {2, 0x13} and
        // this byte is last in both cases. Telling it as not Kelmir turns 0x13 into 0x83: the
        // Kelmir bit goes and the published bit is set.
        h.Result(4, 0x10 | 3);
        h.G.peopleFlg[5] = 1 << 4;
        h.F.Rebuild();
        Play(h);

        var list = h.G.chara[4].yaku_rireki[0];
        // The last byte is the one read, switched to the bare seat and published; an earlier byte is left alone.
        Assert.Equal(0x80 | 3, list[^1]);
        if (twoBytes) Assert.Equal(2, list[0]);
        var report = h.Done.Single(d => d.aid == FirstEngineer);
        Assert.Equal(3, report.target);
        Assert.Equal(0, report.type);
        var entry = h.G.nissiList.Single(e => e.kakushi == 4);
        Assert.Equal(3, entry.tgtP);
        Assert.StartsWith(Opening(Data.Chara[4].t_uranai_o), h.Lines.Single(l => l.speaker == 4).text);
    }

    [Fact]
    public void AnEngineerWhoScannedTheBugOpensWithTheVanishingAndMarksOnlyTheOtherRemovedNotBug()
    {
        using var h = Morning(7);
        h.Claim(1, (int)Y.y_Uranai);
        h.RemovedLastNight(6); // the bug, gone with the scan
        h.RemovedLastNight(5); // attacked
        h.Result(1, 6);
        h.G.peopleFlg[5] = 1 << 1;
        h.F.Rebuild();
        Play(h);

        var eng = h.G.chara[1];
        var line = h.Lines.Single(l => l.speaker == 1 && l.target == 6).text;
        Assert.StartsWith(Opening(Data.Chara[1].t_uranai_o), line);
        // Two seats vanished in the same night and the scan accounts for seat 6, so seat 5 is
        // ruled out as the bug in both of the engineer's tables. Seat 6 must stay possible as the
        // bug, yet is ruled out as Kelmir because its byte carries no 0x10.
        Assert.True(Ravud.CheckNotY((int)Y.y_Fox, 5, eng.p_knowTable));
        Assert.True(Ravud.CheckNotY((int)Y.y_Fox, 5, eng.i_knowTable));
        Assert.False(Ravud.CheckNotY((int)Y.y_Fox, 6, eng.p_knowTable));
        Assert.True(Ravud.CheckNotY((int)Y.y_Ravud, 6, eng.p_knowTable));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASecondEngineerOnTheSamePersonAgreesOrDisagrees(bool sameResult)
    {
        using var h = Morning(13);
        h.Claim(1, (int)Y.y_Uranai);
        h.Claim(4, (int)Y.y_Uranai);
        h.Result(1, 5);
        h.Result(4, (byte)(sameResult ? 5 : 0x10 | 5));
        h.G.peopleFlg[5] = (1 << 1) | (1 << 4);
        h.F.Rebuild();
        Play(h);

        // Either claimant may end up speaking second, so the speaker is taken from the record
        // instead of being assumed.
        var second = h.Done.Single(d => d.aid == FurtherEngineer);
        var cd = Data.Chara[second.main];
        string text = h.Lines.Single(l => l.speaker == second.main).text;
        Assert.StartsWith(Opening(sameResult ? cd.t_houkoku_s : cd.t_houkoku_w), text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASecondDoctorWithTheSameOrOtherFindingsAgreesOrDisagrees(bool sameFindings)
    {
        using var h = Morning(13);
        h.Claim(2, (int)Y.y_Reibai);
        h.Claim(4, (int)Y.y_Reibai);
        h.Result(2, 0x10 | 3);
        // Both doctors name seat 3, and only the 0x10 bit differs when the findings are meant to
        // clash.
        h.Result(4, (byte)(sameFindings ? 0x10 | 3 : 3));
        h.G.peopleFlg[5] = (1 << 2) | (1 << 4);
        h.F.Rebuild();
        Play(h);

        var first = h.Done.Single(d => d.aid == FirstDoctor);
        var second = h.Done.Single(d => d.aid == FurtherDoctor);
        Assert.NotEqual(first.main, second.main);
        var cd = Data.Chara[second.main];
        string text = h.Lines.Single(l => l.speaker == second.main).text;
        Assert.StartsWith(Opening(sameFindings ? cd.t_houkoku_s : cd.t_houkoku_w), text);
    }

    [Fact]
    public void TheAnnouncerOfOneRemovalLeansOnFriendshipAndShunsAnImpossibleVictim()
    {
        using var h = Morning();
        h.RemovedLastNight(5);
        h.Open(DayScenarioHarness.Report, GameData.gs_Report);
        var act = Data.Scenario[DayScenarioHarness.Report].actions[Announce];
        // Scores seat 4 as announcer for one friendship and one p_rate value towards the removed
        // seat 5. Row 6 bars every other awake seat, so the selection can only return 4, and the
        // record and action data are made afresh so that no earlier call affects the score.
        float Power(float friend, float prate)
        {
            // Only seat 4 may speak.
            h.G.peopleFlg[6] = (ushort)(h.G.peopleFlg[0] & ~(1 << 4));
            h.G.chara[4].friendship[5] = friend;
            h.G.chara[4].p_rate[5] = prate;
            var sd = h.Record(DayScenarioHarness.Report);
            var ad = new GameData.actionData();
            ad.Initialize();
            act.SelectUser(ref sd, ref ad);
            Assert.Equal(4, ad.mainP);
            Assert.Equal(1, ad.type);
            return ad.power;
        }
        float friendly = Power(1f, 0.5f), cold = Power(-1f, 0.5f), impossible = Power(1f, 0f), floor = Power(-1f, 0f);
        Assert.True(friendly > cold);
        Assert.True(impossible < friendly);
        // Even with the worst friendship and a zero rate the score stays above zero, so such a
        // speaker remains selectable.
        Assert.True(floor > 0f && floor < cold);
    }

    [Theory]
    [InlineData(2, false, true)]
    [InlineData(2, true, false)]
    [InlineData(3, false, false)]
    [InlineData(1, false, false)]
    public void TheTwoGoneHintShowsOncePerSaveForExactlyTwo(int removed, bool shownBefore, bool shows)
    {
        using var h = Morning();
        for (int k = 0; k < removed; k++) h.RemovedLastNight(4 + k);
        if (shownBefore) h.G.baseData.sce_all_flg |= GameData.saf_TwoGoneHintDone;
        bool dialog = false;
        h.Open(DayScenarioHarness.Report, GameData.gs_Report);
        // Checked at every step and accumulated, since the dialog entry need not still be there
        // when the discussion begins.
        h.RunUntil(() =>
        {
            dialog |= h.Sp.m_sb.TryGetValue(50400, out _);
            return h.G.baseData.state == GameData.gs_Discussion;
        });
        Assert.Equal(shows, dialog);
        // The flag ends up set if the hint was shown now or before; one or three removals must
        // leave it clear.
        Assert.Equal(shows || shownBefore, (h.G.baseData.sce_all_flg & GameData.saf_TwoGoneHintDone) != 0);
        Assert.Equal(new[] { Announce, Closing }, h.Actions(DayScenarioHarness.Report));
    }

    [Fact]
    public void ARequestLeftUnansweredTurnsIntoTheComplaintAndTheSilentLoseTrustAndFriendship()
    {
        using var h = Morning(17);
        // The player claims engineer and holds a result but never takes the command.
        h.Claim(0, (int)Y.y_Uranai);
        h.Result(0, 5);
        h.G.peopleFlg[5] = 1;
        h.F.Rebuild();
        // Read after the rebuild and before the run, so the difference measures only what the
        // report itself does.
        float trustBefore = h.G.chara[4].i_trust[0];
        h.Player = _ => false;
        Play(h);

        Assert.Equal(new[] { Announce, Request, Request, Closing }, h.Actions(DayScenarioHarness.Report));
        // The request and the complaint share one action index, so the complaint is the last of
        // the two records.
        var complaint = h.Done.Where(d => d.aid == Request).Last();
        var cd = Data.Chara[complaint.main];
        Assert.StartsWith(Opening(cd.t_houkoku_not), h.Lines.Last(l => l.speaker == complaint.main).text);
        Assert.Contains(Data.Chara[0].name, h.Lines.Last(l => l.speaker == complaint.main).text);
        for (int c = 1; c < 8; c++)
        {
            if (h.G.chara[c].doa != 0) continue;
            Assert.Equal(-0.5f, h.G.chara[c].friendship[0], 3);
        }
        // From a trust of 0.5, for example, the silence must bring it below 0.21.
        Assert.True(h.G.chara[4].i_trust[0] < trustBefore - 0.29f);
    }

    [Fact]
    public void TwoFrozenOneOfThemKelmirAreBothNamedByTheDoctor()
    {
        using var h = Morning(19);
        h.Claim(2, (int)Y.y_Reibai);
        h.Result(2, 0x10 | 3, 4);
        h.G.peopleFlg[5] = 1 << 2;
        h.F.Rebuild();
        Play(h);

        var report = h.Done.Single(d => d.aid == FirstDoctor);
        // The type counts the persons reported. With two there is no single target, hence -1,
        // whereas one finding gives type 1 and that person's seat.
        Assert.Equal(2, report.type);
        Assert.Equal(-1, report.target);
        string line = h.Lines.Single(l => l.speaker == 2).text;
        string keisho = Data.Chara[2].t_keisho ?? "";
        Assert.Contains(Data.Chara[3].name + keisho + " and " + Data.Chara[4].name + keisho, line);
        Assert.DoesNotContain("{", line);
        Assert.All(h.G.chara[2].yaku_rireki[0], b => Assert.True((b & 0x80) != 0));
    }

    /// <summary>
    /// {1} takes all names and {2} the Kelmir names; {3} agrees with the first count, {4} and {5}
    /// with the second. Counts of 2 and 1 therefore give "were" and "was", and a count of 0 takes
    /// the singular "wasn't".
    /// </summary>
    [Theory]
    // English: every verb follows the size of its own set; all placeholders of the line are filled.
    [InlineData(1, "{1} {3} checked; {2} {4} one.", "Ana and Bo", "Bo", 2, 1, "Ana and Bo were checked; Bo was one.")]
    [InlineData(1, "None of them {5} one.", "Ana and Bo", "", 2, 0, "None of them wasn't one.")]
    [InlineData(1, "{2} {4} and {2} {5}.", "Ana and Bo", "Ana and Bo", 2, 2, "Ana and Bo were and Ana and Bo weren't.")]
    [InlineData(1, "{1} {3} checked.", "Randall", "", 1, 0, "Randall was checked.")]
    // Other languages keep the verb placeholders.
    [InlineData(0, "{1}{3}{4}{5}", "アナ", "ボー", 2, 2, "アナ{3}{4}{5}")]
    public void TheDoctorLineFillsEveryPlaceholderOnce(int language, string line, string all, string kel, int nAll, int nKel, string expected)
    {
        // The language is a static setting, so it is put back even when the assertion fails;
        // otherwise later tests would run in the wrong language.
        int before = Setting.language;
        Setting.language = language;
        try { Assert.Equal(expected, RavudHoukokuScenario.DoctorLine(line, all, kel, nAll, nKel)); }
        finally { Setting.language = before; }
    }

    [Fact]
    public void ADayOneMorningOrAShortHistoryReadsAsNoResult()
    {
        using var h = Morning();
        h.Claim(1, (int)Y.y_Uranai);
        // Removes even the first night's list, so the lookup has no entry to index and must treat
        // that as no result.
        h.G.chara[1].yaku_rireki.Clear();
        h.G.peopleFlg[5] = 1 << 1;
        h.F.Rebuild();
        Play(h);
        // The claimed engineer has no result: the no-result line, never a report.
        Assert.DoesNotContain(h.Done, d => d.aid is FirstEngineer or FurtherEngineer);
        Assert.Contains(h.Done, d => d.sid == DayScenarioHarness.Report && d.aid == 5);
    }

    [Fact]
    public void AByteNamingNoSeatIsSkipped()
    {
        using var h = Morning();
        h.Claim(2, (int)Y.y_Reibai);
        h.Result(2, 4, 0x0E); // seat 14 is not in this loop of eight
        h.G.peopleFlg[5] = 1 << 2;
        h.F.Rebuild();
        Play(h);
        var report = h.Done.Single(d => d.aid == FirstDoctor);
        Assert.Equal(1, report.type);
        Assert.Equal(4, report.target);
        // The skipped byte is not published either: it keeps its value without 0x80, and the
        // report counts only seat 4.
        Assert.Equal(0x0E, h.G.chara[2].yaku_rireki[0][1]);
    }
}
