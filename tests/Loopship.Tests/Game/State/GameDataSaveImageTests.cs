/*
 * Checks how a GameData store is written to a save image and read back. The first tests cover the
 * FixedPoint codes that squeeze floats and seats into integers; the rest fill a store, call
 * SetToBaseData to write its image, often pass that through JSON, and load it with
 * GetFromBaseData. A load first validates the image and either adopts it, becoming the global
 * store, or refuses it with lastLoadError set and nothing changed. Played builds the busy loop
 * that most mapping tests share. Codes truncate, so loaded values may be up to one step lower than
 * those saved.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Tests.Fixtures;
using static Loopship.Game.State.FixedPoint;

namespace Loopship.Tests.Game.State;

/// <summary>
/// A successful load replaces the static Data.gd and Ravud.mydata and rewrites Data.Chara[0], so
/// these tests must not run beside others that use the same globals; sharing the collection keeps
/// them in sequence.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class GameDataSaveImageTests
{
    // ---- codes ----

    [Theory]
    [InlineData(1.0f, 65535)]
    [InlineData(0.5f, 32767)]
    [InlineData(0.0f, 0)]
    [InlineData(-0.2f, 0)]
    [InlineData(1.7f, 65535)]
    [InlineData(float.NaN, 0)]
    public void UnsignedSixteen(float v, int code) => Assert.Equal(code, EncodeP16(v));

    /// <summary>
    /// The range -1 to 1 is mapped onto the same 16 bits as (v + 1) / 2, so 0 lands on 32767.5 and
    /// is cut to 32767.
    /// </summary>
    [Theory]
    [InlineData(-1.0f, 0)]
    [InlineData(0.0f, 32767)]
    [InlineData(1.0f, 65535)]
    [InlineData(-3f, 0)]
    [InlineData(2f, 65535)]
    public void SignedSixteen(float v, int code) => Assert.Equal(code, EncodeS16(v));

    /// <summary>
    /// One byte for 0 to 1, also truncated: 0.3 * 255 = 76.5 gives 76.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 76)]
    [InlineData(1.0f, 255)]
    [InlineData(0f, 0)]
    [InlineData(4f, 255)]
    public void Byte(float v, int code) => Assert.Equal(code, EncodeB8(v));

    [Fact]
    public void DecodedValuesAreTheNearestQuotients()
    {
        Assert.Equal(1.0f, DecodeP16(65535));
        Assert.Equal(0.49999237f, DecodeP16(32767));
        Assert.Equal(-1f, DecodeS16(0));
        Assert.Equal(1f, DecodeS16(65535));
        Assert.Equal(0.29803923f, DecodeB8(76));
        // A step of 97 samples the range; the tolerance is well below one code step, about 1.5e-5,
        // so a decode that is off by one code fails.
        for (uint c = 0; c <= 65535; c += 97)
            Assert.True(Math.Abs(DecodeP16(c) - c / 65535.0) < 1e-6);
    }

    [Fact]
    public void EveryCodeSurvivesADecodeAndEncode()
    {
        // Because encoding truncates, a decoded float that lies slightly under its exact quotient
        // would come back as the code below, and each save would lose another step. Rounding
        // differs from code to code, so the loop tries them all.
        for (uint c = 0; c <= 65535; c++)
        {
            Assert.Equal(c, EncodeP16(DecodeP16(c)));
            Assert.Equal(c, EncodeS16(DecodeS16(c)));
        }
        for (uint c = 0; c <= 255; c++) Assert.Equal(c, EncodeB8(DecodeB8(c)));
    }

    /// <summary>
    /// Any negative seat is stored as 255, the byte that stands for no seat.
    /// </summary>
    [Theory]
    [InlineData(-1, 255)]
    [InlineData(-7, 255)]
    [InlineData(0, 0)]
    [InlineData(14, 14)]
    public void Seats(int seat, int code) => Assert.Equal(code, EncodeSeat(seat));

    // ---- mapping ----

    private static GameData Played(int n, int seed)
    {
        var gd = StateFixture.MadeLoop(n, seed, (1, 1), (2, 1), (3, 1), (7, 2), (8, 1));
        gd.baseData.day = 3;
        var e = gd.chara[2];
        e.yaku_rireki[0].Add(0x80 | 4);
        e.yaku_rireki[1].Add(0x90 | 5);
        e.yaku_rireki[2].Add(3);
        gd.chara[4].tohyo_rireki[1].Add(6);
        gd.chara[4].tohyo_rireki[1].Add(7);
        gd.chara[3].buf[7] = 0b110;
        gd.chara[3].buf[31] = 65535;
        gd.chara[5].nerau = 1;
        gd.chara[6].doa = (int)Setting.Doa.doa_Kamare;
        gd.baseData.deadList[6] = 1;
        gd.knowTable[2] = 0x11;
        gd.chara[1].p_yaku = (int)Setting.Yakuwari.y_Uranai;
        gd.chara[1].i_rate[3] = 0.25f;
        gd.chara[1].p_rate[4] = 0.75f;
        gd.chara[7].scenarioRes = 0.3f;
        gd.peopleFlg[5] = 0x3;
        gd.peopleFlg[7] = 0x10;
        gd.peopleFlg[8] = 0x20;
        gd.peopleFlg[9] = 0x40;
        gd.sce_harapeko[17] = 0.6f;
        gd.sceOn.Add(new GameData.scenarioData { id = 8, flg = 0x21, targetP = 3, mainP = 1, counterP = 2, tuizuiP = 6, ctuizuiP = 8, power = 0.75f });
        // This scenario has no seats and a power of 0, two things that do not come back as they
        // were: the load turns the power into 1 and the missing counter into seat 0.
        gd.sceOn.Add(new GameData.scenarioData { id = 9, flg = 1, targetP = -1, mainP = -1, counterP = -1, power = 0f });
        for (int i = 0; i < 5; i++) gd.RegNissiData(10 + i, i, 2, 1, 2, 255);
        gd.SetState(GameData.gs_Discussion);
        return gd;
    }

    /// <summary>
    /// Gives an independent copy in the form a load would see, so a test can damage or reload it
    /// without touching the store's own image.
    /// </summary>
    private static SaveDataManager.SaveDataFileImage ThroughJson(SaveDataManager.SaveDataFileImage img) =>
        SaveJson.Deserialize<SaveDataManager.SaveDataFileImage>(SaveJson.Serialize(img));

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void An_open_scenario_s_seats_outside_the_loop_are_saved_as_none_so_the_save_loads_back(int people)
    {
        var gd = people > 0 ? StateFixture.MadeLoop(people, 3, (7, 1)) : StateFixture.NewStore(StateFixture.NewImage(0));
        var sd = new GameData.scenarioData();
        sd.Initialize(); // a fresh record's counter is seat 0, a seat of any loop with people
        sd.id = 31;
        // Seat 9 does not exist in a loop of five, so it must be saved as 255. The counter's seat
        // 0 does exist there and is kept as 0, but with no people at all it is written as 255 too.
        sd.targetP = 9;
        gd.sceOn.Add(sd);
        gd.SetToBaseData();
        Assert.Null(GameData.CheckImage(gd.baseData));
        Assert.Equal(255, gd.baseData.s_sceon_Ptgt[0]);
        Assert.Equal(people > 0 ? 0 : 255, gd.baseData.s_sceon_Pcounter[0]);
    }

    // A loop's set-up is saved before anyone is cast: a new slot's seat arrays (character 0 in every seat) load back
    // with the count the set-up asks for, each seat read and checked; a loop under way with the same seat arrays is
    // refused, and so is a set-up with a seat's value out of range (the last seat's place).
    [Theory]
    [InlineData(GameData.gs_MakeLoop, 255, null)]
    [InlineData(GameData.gs_Morning, 255, "seat 1: character id 0 seated twice")]
    [InlineData(GameData.gs_MakeLoop, 99, "seat 8: place 99 out of range")]
    public void A_loops_set_up_loads_its_seats_before_anyone_is_cast(int state, int lastPlace, string? refused)
    {
        var gd = StateFixture.NewStore(StateFixture.NewImage(0));
        var img = gd.baseData;
        img.loop = 14;
        img.day = 1;
        img.totalNum = 9;
        img.yakuNum[5] = 4;
        gd.SetState(state);
        gd.SetToBaseData();
        var saved = ThroughJson(img);
        // Seat 8 is the last of the nine, so refusing 99 here shows that the seat checks run to
        // the end of the loop even though nobody has been cast. The value 255 is accepted as a
        // place.
        saved.s_place[8] = (byte)lastPlace;
        var b = new GameData();
        b.Initialize(StateFixture.NewImage(0));
        Assert.Equal(refused is null, b.GetFromBaseData(saved));
        Assert.Equal(refused, b.lastLoadError);
        if (refused is not null) return;
        Assert.Equal(9, b.chara.Count);
        Assert.All(b.chara, c => Assert.Equal(0, (int)c.id));
        Assert.Equal(((byte)9, (byte)4, GameData.gs_MakeLoop), (b.baseData.totalNum, b.baseData.yakuNum[5], b.baseData.state));
    }

    [Fact]
    public void RoundTripThroughJsonKeepsTheLoop()
    {
        var a = Played(10, 21);
        a.SetToBaseData();
        string json = SaveJson.Serialize(a.baseData);
        var img = SaveJson.Deserialize<SaveDataManager.SaveDataFileImage>(json);

        var b = new GameData();
        b.Initialize(img);
        Assert.True(b.GetFromBaseData(img), b.lastLoadError);
        Assert.Same(b, Data.gd);
        Assert.Same(b, Ravud.mydata);

        // One code step for each format, with a little room for float error. The signed step is
        // twice as large because its range is 2 wide. The range checks below start at 0:
        // truncation may lower a value but must not raise it.
        const float p16 = 1f / 65535 + 1e-6f, s16 = 2f / 65535 + 1e-6f, b8 = 1f / 255 + 1e-6f;
        Assert.Equal(a.chara.Count, b.chara.Count);
        for (int s = 0; s < a.chara.Count; s++)
        {
            var x = a.chara[s];
            var y = b.chara[s];
            Assert.Equal((x.id, x.doa, x.place, x.i_yaku, x.p_yaku, x.nerau, x.allFlg),
                (y.id, y.doa, y.place, y.i_yaku, y.p_yaku, y.nerau, y.allFlg));
            Assert.Equal(x.knowledge, y.knowledge);
            Assert.Equal(x.i_knowTable, y.i_knowTable);
            Assert.Equal(x.p_knowTable, y.p_knowTable);
            Assert.Equal(x.buf, y.buf);
            for (int d = 0; d < 3; d++)
            {
                Assert.Equal(x.yaku_rireki[d], y.yaku_rireki[d]);
                Assert.Equal(x.tohyo_rireki[d], y.tohyo_rireki[d]);
            }
            Assert.InRange(x.hate - y.hate, 0, p16);
            Assert.InRange(x.kelm - y.kelm, 0, p16);
            Assert.InRange(x.scenarioRes - y.scenarioRes, 0, b8);
            // tkelm is worked out again from the loaded kelm, so it inherits that rounding and is
            // compared loosely.
            Assert.Equal(x.tkelm, y.tkelm, 1e-4f);
            for (int k = 0; k < a.chara.Count; k++)
            {
                Assert.InRange(x.i_trust[k] - y.i_trust[k], 0, p16);
                Assert.InRange(x.p_trust[k] - y.p_trust[k], 0, p16);
                Assert.InRange(x.i_rate[k] - y.i_rate[k], 0, p16);
                Assert.InRange(x.p_rate[k] - y.p_rate[k], 0, p16);
                Assert.InRange(x.yakuBias[k] - y.yakuBias[k], 0, p16);
                Assert.InRange(x.friendship[k] - y.friendship[k], 0, s16);
                Assert.InRange(x.love[k] - y.love[k], 0, s16);
            }
            // The lookup from character to seat has to be rebuilt as the exact inverse of the seat
            // list.
            Assert.Equal(s, b.personFromId[y.id]);
        }
        Assert.Equal(a.knowTable, b.knowTable);
        Assert.Equal(a.nissiList, b.nissiList);
        Assert.Equal(2, b.sceOn.Count);
        var o = b.sceOn[0];
        Assert.Equal((8, (ushort)0x21, 3, 1, 2, (ushort)6, (ushort)8), (o.id, o.flg, o.targetP, o.mainP, o.counterP, o.tuizuiP, o.ctuizuiP));
        Assert.Equal(0.75f, o.power, 1e-4f);
        var o2 = b.sceOn[1];
        // Saved as none (as saves made before a fresh record's counter was seat 0 hold it), it loads as a fresh record's 0.
        Assert.Equal(255, a.baseData.s_sceon_Pcounter[1]);
        Assert.Equal((-1, -1, 0, 1f), (o2.targetP, o2.mainP, o2.counterP, o2.power));
        Assert.Equal(0.6f, b.sce_harapeko[17], 1e-4f);
        Assert.Equal(new ushort[] { 3, 0x10, 0x20, 0x40 }, new[] { b.peopleFlg[5], b.peopleFlg[7], b.peopleFlg[8], b.peopleFlg[9] });
        Assert.Equal(GameData.gs_Discussion, b.baseData.state);
        // A loaded loop counts as made, while madeRateOnce starts out false. The player's role is
        // taken from seat 0.
        Assert.True(b.madeData);
        Assert.False(b.madeRateOnce);
        Assert.Equal(a.chara[0].i_yaku, b.shujinkoYaku);
        Assert.Equal(a.kt_allNo, b.kt_allNo);

        // saving the loaded store again gives the same image, byte for byte, but for the power that a stored 0 turns
        // into 1 and the counter seat that a stored none turns into a fresh record's 0
        var sd = a.sceOn[1];
        sd.power = 1f;
        sd.counterP = 0;
        a.sceOn[1] = sd;
        // Saving both stores after levelling the two known differences shows that encoding the
        // decoded values reproduces the same codes.
        a.SetToBaseData();
        b.SetToBaseData();
        Assert.Equal(SaveJson.Serialize(a.baseData), SaveJson.Serialize(b.baseData));
    }

    [Fact]
    public void ManyLoadAndSaveCyclesNeverDrift()
    {
        var gd = Played(15, 3);
        gd.SetToBaseData();
        var img = ThroughJson(gd.baseData);
        // The first load and save applies what loading changes, such as the power of 0 becoming 1.
        // The reference text is taken after it, so any difference found later is real drift.
        var once = new GameData();
        Assert.True(once.GetFromBaseData(img));
        once.SetToBaseData();
        string first = SaveJson.Serialize(img);
        for (int i = 0; i < 5; i++)
        {
            img = ThroughJson(img);
            var next = new GameData();
            next.Initialize(img);
            Assert.True(next.GetFromBaseData(img));
            // The store has taken img as its own image, so this writes into img itself, and the
            // next pass copies that result.
            next.SetToBaseData();
        }
        Assert.Equal(first, SaveJson.Serialize(img));
    }

    [Fact]
    public void PartEdgeCasesOfTheMapping()
    {
        var gd = Played(8, 5);
        gd.chara[1].i_trust[2] = 1.0f;
        gd.chara[1].i_trust[3] = 0.5f;
        gd.chara[1].friendship[2] = -1f;
        gd.chara[1].friendship[3] = 0f;
        gd.chara[1].friendship[4] = 1f;
        gd.baseData.phase = 3;
        gd.SetToBaseData();
        var img = gd.baseData;
        // Rows are the target seat and the position inside a row is the holder, so the trust of
        // seat 1 in seat 2 is found at [2].data[1]. The friend table follows the same order.
        Assert.Equal(65535u, img.s_inside_trust[2].data[1]);
        Assert.Equal(32767u, img.s_inside_trust[3].data[1]);
        Assert.Equal(new uint[] { 0, 32767, 65535 }, new[] { img.s_friend[2].data[1], img.s_friend[3].data[1], img.s_friend[4].data[1] });
        // This array is indexed by character id and not by seat. The value is 0.3 in one byte, 76,
        // which is read back as 76 / 255 = 0.29803923.
        Assert.Equal(76, img.s_chara_resource[gd.chara[7].id]);
        Assert.Equal(255, img.s_sceon_Pcounter[1]);
        // Two scenarios are open, so slot 2 holds the 0xFFFF that ends the list.
        Assert.Equal(0xFFFF, img.s_sceon_id[2]);

        var b = new GameData { pf_loadDialogChecked = true };
        img.pellAbil = [10, 20, 30, 40, 50, 1];
        img.pellName = "Ada";
        img.pellSex = 1;
        img.pellColor = 4;
        Assert.True(b.GetFromBaseData(img));
        Assert.Equal(1f, b.chara[1].i_trust[2]);
        Assert.Equal(0.49999237f, b.chara[1].i_trust[3]);
        Assert.Equal(0.29803923f, b.chara[7].scenarioRes);
        // The phase was saved as 3, but a load starts again from phase 0.
        Assert.Equal(0, b.baseData.phase);
        Assert.NotEqual(0UL, img.sce_all_flg & (1UL << 49));
        var pc = Data.Chara[0];
        Assert.Equal(("Ada", (byte)1), (pc.name, pc.sex));
        // The stored points are divided by 50, and the third and fourth change places: 30 becomes
        // 0.6 in slot 3 and 40 becomes 0.8 in slot 2.
        Assert.Equal(new[] { 0.2f, 0.4f, 0.8f, 0.6f, 1.0f, 0.02f }, pc.abil);
        Assert.Equal(0.16864058f, pc.d_colorData[0]);
        Assert.Equal("Ada", b.pellName);
    }

    [Fact]
    public void AShorterLogClearsTheOldTailAndStopsAtItsEnd()
    {
        var gd = Played(8, 8);
        gd.nissiList.Clear();
        for (int i = 0; i < 100; i++) gd.RegNissiData(1, 2, 3, 4, 5, 6);
        gd.SetToBaseData();
        var img = gd.baseData;
        img.s_koukai_scenario_id[150] = 77;  // beyond the end marker at 100: never reached
        // Forty entries stay. The second save must blank slots 40 to 99, which still hold the
        // longer log, and may stop at the 0xFFFF in slot 100. The 77 planted further on shows that
        // it stopped there and did not sweep the whole array.
        gd.nissiList.RemoveRange(40, 60);
        gd.SetToBaseData();
        Assert.Equal(1, img.s_koukai_scenario_id[39]);
        for (int i = 40; i < 100; i++)
        {
            Assert.Equal(0xFFFF, img.s_koukai_scenario_id[i]);
            Assert.Equal((0, 0, 255, 255, 255), (img.s_koukai_nissi_id[i], img.s_koukai_date[i],
                img.s_koukai_Ptalk[i], img.s_koukai_Pmain[i], img.s_koukai_Ptgt[i]));
        }
        Assert.Equal(77, img.s_koukai_scenario_id[150]);
    }

    [Fact]
    public void FixedArraysAreNeverOverrun()
    {
        var gd = Played(8, 2);
        for (int i = 0; i < 200; i++) gd.sceOn.Add(new GameData.scenarioData { id = 5 });
        for (int i = 0; i < 12; i++) gd.chara[1].yaku_rireki[0].Add((byte)(i % 6));
        for (int i = 0; i < 1100; i++) gd.nissiList.Add(new GameData.nissiData { sid = 3 });
        gd.SetToBaseData();
        var img = gd.baseData;
        // 202 scenarios compete for 128 slots. The last slot is reserved for the end marker, so
        // 127 are kept and the rest are dropped. The histories likewise keep 10 of 12 entries in a
        // day, and the log 1024 of 1105.
        Assert.Equal(0xFFFF, img.s_sceon_id[127]);
        Assert.Equal(5, img.s_sceon_id[126]);
        var b = new GameData();
        Assert.True(b.GetFromBaseData(img));
        Assert.Equal(127, b.sceOn.Count);
        Assert.Equal(10, b.chara[1].yaku_rireki[0].Count);
        Assert.Equal(1024, b.nissiList.Count);
    }

    [Fact]
    public void AFreshImageLoads()
    {
        // No seats are built in this test, so the character table has to be filled by hand before
        // the store is used.
        StateFixture.FillCharas();
        var img = new SaveDataManager.SaveDataFileImage();
        img.Init();
        img.SetDefaultValues();
        var gd = new GameData();
        gd.Initialize(img);
        Assert.True(gd.GetFromBaseData(img));
        Assert.Empty(gd.chara);
        Assert.False(gd.madeData);
        Assert.Equal(0, gd.kt_allNo);
        Assert.Equal(253, img.yakuNum[5]);
        Assert.True(gd.selScenario);
    }

    /// <summary>
    /// Each entry is a label and one edit to an otherwise valid image of eight seats, for which 8
    /// is the first seat number out of range. The cases cover values out of range, a duplicate
    /// character, and arrays that are missing or too short at the outer or the inner level.
    /// </summary>
    public static TheoryData<string, Action<SaveDataManager.SaveDataFileImage>> Damage => new()
    {
        { "too many seats", i => i.totalNum = 16 },
        { "day beyond the histories", i => i.day = 17 },
        { "state 64", i => i.state = 64 },
        { "place 33", i => i.place = 33 },
        { "seat's place 40", i => i.s_place[3] = 40 },
        { "character id 15", i => i.s_id[2] = 15 },
        { "character seated twice", i => i.s_id[3] = i.s_id[2] },
        { "aim outside the seats", i => i.s_nerau[1] = 9 },
        { "role 9", i => i.s_inside_yaku[1] = 9 },
        { "claimed role 12", i => i.s_persona_yaku[1] = 12 },
        { "known role -1", i => i.s_knowledge[2].data[1] = -1 },
        { "history entry 300", i => i.s_yaku_rireki[0].array[1].data[0] = 300 },
        { "vote entry -5", i => i.s_tohyo_rireki[2].array[1].data[1] = -5 },
        { "scenario id 200", i => i.s_sceon_id[0] = 200 },
        { "scenario seat outside", i => i.s_sceon_Pmain[0] = 8 },
        { "gallery number 90", i => i.memEventRedistedList[4] = 90 },
        { "short friend row", i => i.s_friend[3].data = new uint[4] },
        { "too few friend rows", i => i.s_friend = i.s_friend[..5] },
        { "short love table", i => i.s_loveList = i.s_loveList[..14] },
        { "missing hate", i => i.s_hate = null! },
        { "short seat ids", i => i.s_id = new byte[5] },
        { "short history days", i => i.s_yaku_rireki[3].array[2].data = new int[2] },
        { "short buffer rows", i => i.s_buf = i.s_buf[..31] },
        { "short appetites", i => i.sce_ind_harapeko = new ushort[199] },
        { "short role counts", i => i.yakuNum = new byte[8] },
        { "missing log", i => i.s_koukai_Ptgt = null! },
        { "missing gallery", i => i.memEventList = null! },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedImagesAreRefusedWithNothingChanged(string what, Action<SaveDataManager.SaveDataFileImage> damage)
    {
        var gd = Played(8, 13);
        gd.SetToBaseData();
        var good = gd.baseData;
        var bad = ThroughJson(good);
        // Shows that the copy is valid before the edit, so the refusal that follows can only be
        // caused by the damage.
        Assert.Null(GameData.CheckImage(bad));
        damage(bad);
        // Taken after the edit, because the comparison further down asks whether the refused load
        // altered the image it was given.
        string before = SaveJson.Serialize(bad);

        var other = new GameData();
        // Both globals are pointed at the running game first, so that a refused load which had
        // already published the new store would be noticed.
        Data.gd = gd;
        Ravud.mydata = gd;
        var seats = gd.chara.ToArray();
        string name = Data.Chara[0].name;
        Assert.False(other.GetFromBaseData(bad), what);
        Assert.NotNull(other.lastLoadError);
        Assert.Same(gd, Data.gd);
        Assert.Same(gd, Ravud.mydata);
        Assert.Null(other.baseData);
        Assert.Empty(other.chara);
        Assert.Equal(name, Data.Chara[0].name);
        Assert.Equal(before, SaveJson.Serialize(bad));

        // a store that already holds a game keeps it
        Assert.False(gd.GetFromBaseData(bad));
        // Same image object and same seats: validation has to finish before the store gives up
        // anything of the game it holds.
        Assert.Same(good, gd.baseData);
        Assert.Equal(seats, gd.chara);
    }

    [Fact]
    public void ImagesWithLongerOrShorterListsThanNeededStillLoad()
    {
        var gd = Played(8, 4);
        gd.SetToBaseData();
        var img = ThroughJson(gd.baseData);
        // Lists that are read up to an end marker may be shorter than usual, unlike the per-seat
        // tables, where a short array is refused. One of the two scenarios and three of the five
        // log entries are left.
        img.s_sceon_id = img.s_sceon_id[..1];        // no room for the end marker: the load stops at the length
        img.s_yaku_rireki = img.s_yaku_rireki[..4];  // fewer entries per day
        img.s_koukai_scenario_id = img.s_koukai_scenario_id[..3];
        var b = new GameData();
        Assert.True(b.GetFromBaseData(img), b.lastLoadError);
        Assert.Single(b.sceOn);
        Assert.Equal(3, b.nissiList.Count);
    }
}
