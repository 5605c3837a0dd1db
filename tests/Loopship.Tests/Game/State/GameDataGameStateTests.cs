/*
 * Exercises the parts of GameData that run during a loop: state changes, the bit sets of people,
 * name lists, death counts, reports, the public log and gallery registration. Each test takes a
 * small seated store from StateFixture, puts raw values into it, makes one or a few calls and
 * reads the fields back. People are mostly addressed as bits, with bit s standing for seat s.
 * Because the code under test reads global settings, the class runs in the global-state collection
 * and puts the language back after each case.
 */
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.State;

[Collection(GlobalStateCollection.Name)]
public class GameDataGameStateTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this holds the language from just before
    /// the case, and Dispose restores it even when an assertion fails.
    /// </summary>
    private readonly int _language = Setting.language;

    public void Dispose() => Setting.language = _language;

    private static GameData.scenarioData Open(int id) => new() { id = id, flg = 0x1 };

    [Fact]
    public void EnteringAnExclusiveStateMovesTheOwnerMark()
    {
        var gd = StateFixture.Seats(3);
        gd.SetState(GameData.gs_Discussion);
        // A different record holds the mark first, so the test can see it leave index 0 of sceOn
        // as well as arrive on sd. Bit 0x20 of sce_flg follows the exclusive state itself.
        var other = Open(7);
        other.flg |= GameData.sof_StateOwner;
        gd.sceOn.Add(other);
        var sd = Open(3);
        gd.sceOn.Add(sd);

        gd.SetState(GameData.gs_MorningScene, ref sd);
        Assert.NotEqual(0, sd.flg & GameData.sof_StateOwner);
        Assert.Equal(0, gd.sceOn[0].flg & GameData.sof_StateOwner);
        Assert.NotEqual(0UL, gd.baseData.sce_flg & 0x20);

        // no record given: the scene flag goes, the mark stays
        gd.SetState(GameData.gs_Discussion);
        Assert.NotEqual(0, sd.flg & GameData.sof_StateOwner);
        Assert.Equal(0UL, gd.baseData.sce_flg & 0x20);

        gd.SetState(GameData.gs_MorningScene, ref sd);
        // Leaving with the record passed in clears its mark, unlike the call above without one.
        gd.SetState(GameData.gs_Discussion, ref sd);
        Assert.Equal(0, sd.flg & GameData.sof_StateOwner);
        Assert.Equal(0UL, gd.baseData.sce_flg & 0x20);
    }

    [Fact]
    public void OneExclusiveStateAfterAnotherKeepsTheMark()
    {
        var gd = StateFixture.Seats(3);
        var sd = Open(3);
        gd.SetState(GameData.gs_MorningScene, ref sd);
        // Going straight from one exclusive state to another with the same record must not drop
        // the mark or the scene flag on the way.
        gd.SetState(GameData.gs_NightScene, ref sd);
        Assert.NotEqual(0, sd.flg & GameData.sof_StateOwner);
        Assert.NotEqual(0UL, gd.baseData.sce_flg & 0x20);
    }

    [Theory]
    [InlineData(GameData.gs_Night, true, true)]
    [InlineData(GameData.gs_SelectEngineer, false, false)]
    [InlineData(GameData.gs_Morning, true, false)]
    [InlineData(GameData.gs_Result, true, false)]
    [InlineData(GameData.gs_EndAtNight, true, false)]
    [InlineData(GameData.gs_Discussion, false, false)]
    public void SelectionRequestsAndTheNightReset(int state, bool selection, bool nightReset)
    {
        var gd = StateFixture.Seats(3);
        // The start values 7, 1 and 3 differ from what the night reset writes (255, 255 and 0), so
        // both a reset and its absence are visible. The same goes for phase 4, which a state
        // change sets to 0.
        foreach (var c in gd.chara) c.place = 7;
        Array.Fill(gd.placeUsed, (byte)1);
        gd.peopleFlg[5] = 3;
        gd.selScenario = false;
        gd.stateChanged = false;
        gd.baseData.phase = 4;
        gd.SetState(state);
        Assert.Equal(selection, gd.selScenario);
        Assert.True(gd.stateChanged);
        Assert.Equal(1UL << state, gd.stateFlg);
        Assert.Equal(state, gd.baseData.state);
        Assert.Equal(0, gd.baseData.phase);
        Assert.Equal(Setting.FinishPhaseList[state], gd.baseData.phaseMax);
        Assert.Equal(nightReset, gd.chara.All(c => c.place == 255));
        Assert.Equal(nightReset, gd.placeUsed.All(p => p == 255));
        Assert.Equal(nightReset ? 0 : 3, gd.peopleFlg[5]);
    }

    [Fact]
    public void FreeTimeHasTenPhasesAndHighStatesAreRefused()
    {
        var gd = StateFixture.Seats(2);
        gd.baseData.phase = 3;
        gd.SetState(GameData.gs_FreeTime);
        Assert.Equal(10, gd.baseData.phaseMax);
        Assert.Equal(0, gd.baseData.phase);
        // C# masks the shift count of a ulong to six bits, so 1UL << 64 is 1 and 1UL << -1 is bit
        // 63. Without a range check these calls would set a wrong but plausible flag. State 63 is
        // the last one that fits.
        gd.SetState(64);
        gd.SetState(-1);
        Assert.Equal(GameData.gs_FreeTime, gd.baseData.state);
        gd.SetState(63);
        Assert.Equal(1UL << 63, gd.stateFlg);
    }

    [Fact]
    public void PersonSetsFollowTheSeats()
    {
        var gd = StateFixture.Seats(5);
        // Each seat lands in one row according to its doa: seat 0, left as seated, in row 0 (value
        // 1), seat 1 in row 2 (value 2), seat 2 in row 3 (value 4) and seat 3 in row 4 (value 8).
        // Seat 4, with doa 6, is in none of these four.
        gd.chara[1].doa = (int)Setting.Doa.doa_Kamare;
        gd.chara[2].doa = (int)Setting.Doa.doa_Shokei;
        gd.chara[3].doa = (int)Setting.Doa.doa_Fumei;
        gd.chara[4].doa = 6;
        gd.peopleFlg[6] = 0xFF;
        gd.peopleFlg[7] = 0x11;
        gd.RemakePeopleFlg();
        Assert.Equal(new ushort[] { 1, 2, 4, 8 },
            new[] { gd.peopleFlg[0], gd.peopleFlg[2], gd.peopleFlg[3], gd.peopleFlg[4] });
        // The rebuild empties row 6 but leaves row 7 as it was.
        Assert.Equal(0, gd.peopleFlg[6]);
        Assert.Equal(0x11, gd.peopleFlg[7]);
    }

    /// <summary>
    /// The set has one bit per seat, so 0b0110 names P1 and P2. Language 1 puts commas before the
    /// last joiner and turns "、" into " and ", language 2 ignores the joiner it is given, and
    /// language 0 repeats it between names. In languages 0 and 2 a zero-width space follows each
    /// joiner.
    /// </summary>
    [Theory]
    [InlineData(1, 0b0111, " and ", "P0, P1 and P2")]
    [InlineData(1, 0b0111, "、", "P0, P1 and P2")]
    [InlineData(1, 0b0111, " or ", "P0, P1 or P2")]
    [InlineData(1, 0b0110, " and ", "P1 and P2")]
    [InlineData(1, 0b0100, " or ", "P2")]
    [InlineData(2, 0b0111, "x", "P0，\u200BP1和\u200BP2")]
    [InlineData(2, 0b0011, "x", "P0和\u200BP1")]
    [InlineData(0, 0b0111, "と", "P0と\u200BP1と\u200BP2")]
    [InlineData(0, 0b1000, "と", "P3")]
    [InlineData(1, 0, " and ", "")]
    public void NameListsByLanguage(int language, int set, string tunagi, string expected)
    {
        var gd = StateFixture.Seats(4);
        Setting.language = language;
        Assert.Equal(expected, gd.GetNameList(1, set, tunagi));
    }

    [Fact]
    public void NameListCarriesTheSpeakersFormOfAddress()
    {
        var gd = StateFixture.Seats(4);
        Setting.language = 0;
        // The form of address comes from the speaker, not from the people named: speaker 2 adds it
        // to both names, while speaker 1 adds nothing. Speaker 9 has no seat here and gets an
        // empty string.
        Data.Chara[2].t_keisho = "さん";
        Assert.Equal("P0さんと\u200BP3さん", gd.GetNameList(2, 0b1001, "と"));
        Assert.Equal("P0と\u200BP3", gd.GetNameList(1, 0b1001, "と"));
        Assert.Equal("", gd.GetNameList(9, 0b1001, "と"));
    }

    [Fact]
    public void DeathAndColdSleepCountsByDay()
    {
        var gd = StateFixture.Seats(5);
        // One entry per seat holds the day of death, and 255 means none. An argument d counts
        // entries equal to d - 1, so GetDeadNum(3) finds the two seats stamped 2, and -1 counts
        // the entries of any day.
        byte[] dead = { 255, 1, 2, 2, 255 };
        byte[] cold = { 255, 255, 255, 255, 0 };
        dead.CopyTo(gd.baseData.deadList, 0);
        cold.CopyTo(gd.baseData.shokeiList, 0);
        Assert.Equal(3, gd.GetDeadNum(-1));
        Assert.Equal(2, gd.GetDeadNum(3));
        Assert.Equal(0b01100, gd.GetDeadFlg(3));
        Assert.Equal(1, gd.GetDeadNum(2));
        Assert.Equal(0, gd.GetDeadNum(1));
        Assert.Equal(1, gd.GetShokeiNum(1));
        Assert.Equal(0b10000, gd.GetShokeiFlg(-1));
        // The count runs over totalNum seats, so zero gives 0 although deadList still has its
        // entries.
        gd.baseData.totalNum = 0;
        Assert.Equal(0, gd.GetDeadNum(-1));
    }

    [Fact]
    public void ReportsListOnlyPublishedResultsOfEngineerAndDoctorClaimers()
    {
        var gd = StateFixture.Seats(5);
        gd.baseData.day = 2;
        var eng = gd.chara[1];
        eng.p_yaku = (int)Setting.Yakuwari.y_Uranai;
        // Bit 0x80 marks a result as published and the low bits name the seat it is about. The
        // list index is the day counted from 0, so on day 2 only indexes 0 and 1 are read.
        eng.yaku_rireki[0].Add(0x80 | 0x10 | 3);
        eng.yaku_rireki[1].Add(2);                 // not published
        eng.yaku_rireki[2].Add(0x80 | 4);          // beyond the current day
        var doc = gd.chara[2];
        doc.p_yaku = (int)Setting.Yakuwari.y_Reibai;
        doc.yaku_rireki[1].Add(0x80 | 3);
        var liar = gd.chara[4];
        liar.p_yaku = (int)Setting.Yakuwari.y_Kari;
        liar.yaku_rireki[0].Add(0x80 | 3);
        gd.MakeReportedList();
        // Seat 3 gets one entry per claimer, with the claimer's seat in the low bits: 1 for the
        // engineer, whose 0x10 is carried over and who also gets 0x20, and a bare 2 for the
        // doctor.
        Assert.Equal(new byte[] { 0x20 | 0x10 | 1, 2 }, gd.chara[3].reported);
        Assert.Empty(gd.chara[2].reported);
        Assert.Empty(gd.chara[4].reported);
        // A second call rebuilds the lists and does not append, so the count stays 2.
        gd.MakeReportedList();
        Assert.Equal(2, gd.chara[3].reported.Count);
    }

    [Fact]
    public void PublicLogKeepsTheNewest1024()
    {
        var gd = StateFixture.Seats(2);
        for (int i = 0; i < 1030; i++) gd.RegNissiData(i % 200, i % 7, 1, 0, 1, 255);
        Assert.Equal(1024, gd.nissiList.Count);
        // 1030 - 1024 = 6 entries fall off the front, so the oldest one left is i = 6.
        Assert.Equal((ushort)(6 % 200), gd.nissiList[0].sid);
        var last = gd.nissiList[^1];
        Assert.Equal((1029 % 200, 1029 % 7, 1, 0, 1, 255),
            (last.sid, last.aid, last.kakushi, last.talkerP, last.mainP, last.tgtP));
    }

    [Fact]
    public void TalkingNeedsASeatedAwakePersonWhoHasNotActed()
    {
        var gd = StateFixture.Seats(3);
        Assert.True(gd.CanTalkFromId(1));
        gd.peopleFlg[6] = 1 << 1;
        Assert.False(gd.CanTalkFromId(1));
        Assert.True(gd.CanTalkFromId(2));
        gd.chara[2].doa = (int)Setting.Doa.doa_Kamare;
        // The rebuild also clears row 6, so seat 2 is refused for its doa and not for having
        // acted.
        gd.RemakePeopleFlg();
        Assert.False(gd.CanTalkFromId(2));
        Assert.False(gd.CanTalkFromId(9));
        Assert.False(gd.CanTalkFromId(15));
        Assert.False(gd.CanTalkFromId(-1));
    }

    /// <summary>
    /// 12 is 0b1100, whose lowest set bit is 2. Zero has no set bit and gives 64, one past the last
    /// position.
    /// </summary>
    [Theory]
    [InlineData(0UL, 64)]
    [InlineData(1UL, 0)]
    [InlineData(12UL, 2)]
    [InlineData(0x8000000000000000UL, 63)]
    [InlineData(0xFFFFFFFFFFFFFFFFUL, 0)]
    [InlineData(0x0000010000000000UL, 40)]
    public void LowestSetBit(ulong x, int expected)
    {
        var gd = StateFixture.Seats(1);
        Assert.Equal(expected, gd.GetZeroNum(x));
        // the placeholder store, constructed but never bound to an image, answers the same
        Assert.Equal(expected, new GameData().GetZeroNum(x));
    }

    [Fact]
    public void GalleryRegistrationHappensOnce()
    {
        var gd = StateFixture.Seats(1);
        var img = gd.baseData;
        gd.RegMemEvent(9, 0, 0, false);
        gd.RegMemEvent(5, 2, 0, false);
        // The stored number is the event's place in order of registration: event 9 came first and
        // has 0, event 5 has 1.
        Assert.Equal(1, img.memEventRedistedList[5]);
        Assert.Equal(1u << 2, img.memEventList[5].sceneList);
        Assert.Equal(1u, img.memEventList[5].childImg[2]);
        gd.RegMemEvent(5, 2, 0, false);
        Assert.Equal(2, gd.memEventRedistedNum);
        Assert.Equal(1, img.memEventRedistedList[5]);
        Assert.Equal(new byte[] { 9, 5 }, gd.memEventRedistedOrder[..2]);

        // Image 1 of a known scene only adds its bit, making childImg 0b11 = 3, and the event is
        // not counted again.
        gd.RegMemEvent(5, 2, 1, true);
        Assert.Equal(3u, img.memEventList[5].childImg[2]);
        Assert.Equal(1u << 2, img.memEventList[5].sceneList);
        Assert.Equal(2, gd.memEventRedistedNum);

        // Event 90, scene 16, image 16 and event -1 are out of range, and none of them may raise
        // the count.
        gd.RegMemEvent(90, 0, 0, false);
        gd.RegMemEvent(5, 16, 0, false);
        gd.RegMemEvent(5, 0, 16, false);
        gd.RegMemEvent(-1, 0, 0, false);
        Assert.Equal(2, gd.memEventRedistedNum);
    }

    [Fact]
    public void PortraitPositionsCycle()
    {
        var gd = StateFixture.Seats(1);
        Assert.Equal(new[] { 1, 2, 0, 1 }, new[] { gd.GetNextPos(), gd.GetNextPos(), gd.GetNextPos(), gd.GetNextPos() });
    }
}
