/*
 * Checks the shared rules of ScenarioContents: when a scenario may open or must close, when an
 * action may play, how its people are cast, and how their resource is charged and refunded. Each
 * test makes a small store with TestStore, registers a Probe in the global scenario table and
 * changes only the fields in question. Casting tests replace the random source with a fixed list,
 * whose order must match the order of the draws in SelectPeople.
 */
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Scenario;

[Collection(GlobalStateCollection.Name)]
public class ScenarioContentsTests
{
    /// <summary>
    /// Taste and rate are plain fields that start at 1, so they leave the casting weights unchanged
    /// unless a test sets them.
    /// </summary>
    private sealed class Probe : ScenarioContents
    {
        public float Taste = 1f;
        public float Rate = 1f;
        public override float CalTaste(GameData gd, int mainNum, int tgtNum) => Taste;
        public override float GetRate(GameData gd, ref GameData.scenarioData sd) => Rate;
        public override void SetParam(int _id) => id = _id;
    }

    private static Probe Register(int sid = 3)
    {
        var p = new Probe();
        p.SetParam(sid);
        // ChangeSceOnFlg is static and receives only the record, so it can find the costs of a
        // scenario only through this table and the record's id.
        Data.Scenario[sid] = p;
        return p;
    }

    /// <summary>
    /// Each row starts from a scenario that opens in state 0 and changes one gate. A mask is met by
    /// any shared bit: progress 0x10 satisfies a need of 0x18, and a story word of 3 hits the
    /// forbidden bit 2.
    /// </summary>
    public static TheoryData<string, Action<GameData, ScenarioContents>, bool> OpenGates => new()
    {
        { "default mask allows state 0 only", (gd, s) => { }, true },
        { "state not in mask", (gd, s) => s.canOpenByState = ScenarioContents.States(8), false },
        { "state in mask", (gd, s) => s.canOpenByState = ScenarioContents.States(0, 8), true },
        { "state mask 0 never matches", (gd, s) => s.canOpenByState = 0, false },
        { "needs a progress bit it lacks", (gd, s) => s.canOpenByIndFlg = 0x8, false },
        { "needs a progress bit it has", (gd, s) => { s.canOpenByIndFlg = 0x18; gd.baseData.sce_ind_flg[s.id] = 0x10; }, true },
        { "needs a story flag", (gd, s) => s.canOpenByAllFlg = 1UL << 40, false },
        { "has the story flag", (gd, s) => { s.canOpenByAllFlg = 1UL << 40; gd.baseData.sce_all_flg = 1UL << 40; }, true },
        { "needs a loop flag", (gd, s) => s.canOpenBySceFlg = 4, false },
        { "forbidden by a loop flag", (gd, s) => { s.canNotOpenBySceFlg = 1UL << 63; gd.baseData.sce_flg = 1UL << 63; }, false },
        { "forbidden by a story flag", (gd, s) => { s.canNotOpenByAllFlg = 2; gd.baseData.sce_all_flg = 3; }, false },
        { "forbidden by the progress word", (gd, s) => { s.canNotOpenByIndFlg = 2; gd.baseData.sce_ind_flg[s.id] = 2; }, false },
    };

    [Theory]
    [MemberData(nameof(OpenGates))]
    public void CanOpenGates(string why, Action<GameData, ScenarioContents> setUp, bool expected)
    {
        var gd = TestStore.Make(0, 0, 6, 8);
        var sc = Register();
        setUp(gd, sc);
        Assert.True(expected == sc.CanOpen(gd), why);
    }

    /// <summary>
    /// One named person who is seated is enough, as with ids 6 and 8 when only 6 is there. The
    /// lowest named bit decides whether presence is tested: if it is the player's bit 0, the others
    /// are not looked for.
    /// </summary>
    [Theory]
    // state, selMainFlg, seated character ids (seat 0 is the player), expected
    [InlineData(8, 1u << 8, new[] { 0, 8 }, true)]
    [InlineData(8, 1u << 8, new[] { 0, 6 }, false)]
    [InlineData(8, (1u << 8) | (1u << 6), new[] { 0, 6 }, true)]
    [InlineData(8, 1u, new[] { 0 }, true)]            // naming the player needs nobody
    [InlineData(8, 1u | (1u << 8), new[] { 0 }, true)] // lowest bit is the player: no presence test
    [InlineData(1, 1u << 8, new[] { 0 }, true)]       // no cast yet: presence ignored
    public void CanOpenNeedsTheNamedCrewSeated(int state, uint selMain, int[] seated, bool expected)
    {
        var gd = TestStore.Make(state, seated);
        var sc = Register();
        // The mask follows the row's state, so only the presence of the named people can refuse.
        sc.canOpenByState = ScenarioContents.States(state);
        sc.selMainFlg = selMain;
        Assert.Equal(expected, sc.CanOpen(gd));
        // The same rows must hold when the people are named as targets instead, with the main mask
        // empty.
        sc.selMainFlg = 0;
        sc.selTgtFlg = selMain;
        Assert.Equal(expected, sc.CanOpen(gd));
    }

    /// <summary>
    /// In the flag word 0x1 is open, 0x2 begun and 0x8 finished, so 0x3 is running and 0xB
    /// finished. The default shouldCloseBySceOnFlg contains the finished bit; setting it to 0 keeps
    /// a finished scenario open.
    /// </summary>
    public static TheoryData<string, Action<GameData, ScenarioContents>, ushort, bool> CloseGates => new()
    {
        { "open and running", (gd, s) => { }, 0x3, false },
        { "finished closes by default", (gd, s) => { }, 0xB, true },
        { "closing state", (gd, s) => s.shouldCloseByState = gd.stateFlg, 0x3, true },
        { "own close mask", (gd, s) => s.shouldCloseBySceOnFlg = 0x40, 0x43, true },
        { "cleared close mask keeps a finished one", (gd, s) => s.shouldCloseBySceOnFlg = 0, 0xB, false },
        { "progress word", (gd, s) => { s.shouldCloseByIndFlg = 0x20; gd.baseData.sce_ind_flg[s.id] = 0x20; }, 0x3, true },
        { "story flag", (gd, s) => { s.shouldCloseByAllFlg = 1; gd.baseData.sce_all_flg = 1; }, 0x3, true },
        { "loop flag", (gd, s) => { s.shouldCloseBySceFlg = 1UL << 56; gd.baseData.sce_flg = 1UL << 56; }, 0x3, true },
    };

    [Theory]
    [MemberData(nameof(CloseGates))]
    public void ShouldCloseGates(string why, Action<GameData, ScenarioContents> setUp, ushort flg, bool expected)
    {
        var gd = TestStore.Make(8, 0, 6);
        var sc = Register();
        setUp(gd, sc);
        var sd = new GameData.scenarioData { id = sc.id, flg = flg };
        Assert.True(expected == sc.ShouldClose(gd, ref sd), why);
    }

    /// <summary>
    /// Needed bits must all be present, while one forbidden bit is enough to refuse. With a need of
    /// 0x41, the flags 0x01 fail and 0x43 pass, since the extra bit 0x02 does no harm.
    /// </summary>
    [Theory]
    // canPlayByState, needs, forbids, actionFlg, expected
    [InlineData(1UL << 8, 1UL, 0UL, 1UL, true)]
    [InlineData(1UL << 8, 1UL, 0UL, 2UL, false)]          // af_First gone
    [InlineData(1UL << 8, 0UL, 0UL, 0UL, true)]           // needs nothing
    [InlineData(1UL << 8, 0x41UL, 0UL, 0x01UL, false)]    // needs all bits
    [InlineData(1UL << 8, 0x41UL, 0UL, 0x43UL, true)]
    [InlineData(1UL << 8, 0UL, 1UL << 63, 1UL << 63, false)]
    [InlineData(1UL << 9, 1UL, 0UL, 1UL, false)]          // wrong state
    public void CanPlayMasks(ulong state, ulong needs, ulong forbids, ulong actionFlg, bool expected)
    {
        var gd = TestStore.Make(8, 0);
        // CanPlay has no parameter, so the action sees these flags only because the store made
        // here is the global one.
        gd.actionFlg = actionFlg;
        var a = new ScenarioContents.ActionContents
        {
            canPlayByState = state, canPlayByActionFlg = needs, canNotPlayByActionFlg = forbids,
        };
        Assert.Equal(expected, a.CanPlay());
    }

    [Fact]
    public void NoPeopleMeansOnePairOfNobody()
    {
        var gd = TestStore.Make(8, 0, 6);
        var sc = Register();
        // The first draw picks the pair and the second is the rarity roll, here just below the
        // weight of 1.
        using var _ = ScriptedRandomSource.Install(new ScriptedRandomSource(0.3f, 0.99f));
        var sd = new GameData.scenarioData { id = sc.id };
        Assert.True(sc.SelectPeople(gd, ref sd));
        // Without named people the cast is one pair of -1 and -1 with weight 1; SelectPeople
        // succeeds and does not report a missing cast.
        Assert.Equal((-1, -1, 1f), (sd.mainP, sd.targetP, sd.power));
    }

    [Fact]
    public void RarityRollFailsOnlyOnExactlyOneWithWeightOne()
    {
        var gd = TestStore.Make(8, 0, 6);
        var sc = Register();
        // Only the second draw differs from the test above: 0.99 passes and 1 fails, so the roll
        // has to be strictly below the weight.
        using var _ = ScriptedRandomSource.Install(new ScriptedRandomSource(0.3f, 1f));
        var sd = new GameData.scenarioData { id = sc.id };
        Assert.False(sc.SelectPeople(gd, ref sd));
    }

    [Theory]
    // resource / eatMain ratio, expected weight (0 = pair skipped)
    [InlineData(0.5f, 0f)]
    [InlineData(0.6f, 0.6f)]
    [InlineData(1.5f, 1f)]
    public void MainResourceRatioScalesTheWeight(float ratio, float weight)
    {
        var gd = TestStore.Make(8, 0, 6);
        var sc = Register();
        sc.selMainFlg = ScenarioContents.Chara(6);
        // A row of 0 asks for no flags and so accepts the named person. Without any row nobody
        // would qualify.
        sc.peopleMainFlg.Add(0);
        sc.eatMain = 0.5f;
        // Avoids the rarity roll, so one scripted draw is enough.
        sc.absolute = true;
        // For the ratio 0.6 the person holds 0.3 against a cost of 0.5, and the weight is 0.6. A
        // surplus is capped at 1, and at half the cost the pair is dropped.
        gd.chara[1].scenarioRes = ratio * sc.eatMain;
        using var _ = ScriptedRandomSource.Install(new ScriptedRandomSource(0f));
        var sd = new GameData.scenarioData { id = sc.id };
        bool ok = sc.SelectPeople(gd, ref sd);
        Assert.Equal(weight > 0, ok);
        if (ok) Assert.Equal(weight, sd.power, 4);
    }

    [Fact]
    public void MainAndTargetAreNeverTheSameSeatAndOccupiedSeatsWait()
    {
        var gd = TestStore.Make(8, 0, 6, 8);
        var sc = Register();
        // Ids 6 and 8 sit in seats 1 and 2, and only seat 1 may be the target. That leaves seat 2
        // with seat 1 as the only pair.
        sc.selMainFlg = ScenarioContents.Chara(6, 8);
        sc.selTgtFlg = ScenarioContents.Chara(6);
        sc.peopleMainFlg.Add(0);
        sc.peopleTgtFlg.Add(0);
        sc.absolute = true;
        using var _ = ScriptedRandomSource.Install(new ScriptedRandomSource(0f, 0f, 0f));
        var sd = new GameData.scenarioData { id = sc.id };
        Assert.True(sc.SelectPeople(gd, ref sd));
        Assert.Equal((2, 1), (sd.mainP, sd.targetP)); // (1,1) is never formed

        gd.chara[2].scenarioFlg = 1; // Pyrel is busy
        // With seat 2 busy the main person could only be seat 1, which is also the only target, so
        // no pair is left.
        Assert.False(sc.SelectPeople(gd, ref sd));
        // Lets a busy seat be chosen as the main person again, which brings the same pair back.
        sc.canSelMainWithSenyu = true;
        Assert.True(sc.SelectPeople(gd, ref sd));
    }

    [Fact]
    public void EmptyRowListQualifiesNobody()
    {
        var gd = TestStore.Make(8, 0, 6);
        var sc = Register();
        sc.selMainFlg = ScenarioContents.Chara(6);
        var sd = new GameData.scenarioData { id = sc.id };
        // Person 6 is named and seated, but with no row in peopleMainFlg there is nothing to
        // qualify by.
        Assert.False(sc.SelectPeople(gd, ref sd));
        gd.madeData = false;
        // The missing row is supplied, so this refusal can only come from madeData.
        sc.peopleMainFlg.Add(0);
        Assert.False(sc.SelectPeople(gd, ref sd)); // people are needed and no loop is built
    }

    [Fact]
    public void TargetScenarioByteSkipsTheRarityRoll()
    {
        var gd = TestStore.Make(8, 0, 6);
        var sc = Register(75);
        // Such a high rate makes the scenario so rare that the roll of 0.5 fails.
        sc.Rate = 1000f;
        var sd = new GameData.scenarioData { id = sc.id };
        using var _ = ScriptedRandomSource.Install(new ScriptedRandomSource(0.1f, 0.5f, 0.1f));
        Assert.False(sc.SelectPeople(gd, ref sd));
        // The top byte of the loop flags holds the id of a wanted scenario. With 75 there, the
        // second call uses only the pair draw and passes despite the rate.
        gd.baseData.sce_flg = 75UL << 56;
        Assert.True(sc.SelectPeople(gd, ref sd));
    }

    [Fact]
    public void ChangeSceOnFlgChargesOnceAndRecordsTheFirstCompleter()
    {
        var gd = TestStore.Make(8, 0, 6, 8);
        var sc = Register(40);
        sc.eatMain = 0.3f;
        sc.eatTgt = 0.2f;
        var sd = new GameData.scenarioData { id = 40, mainP = 1, targetP = 2, flg = 1 };
        ScenarioContents.ChangeSceOnFlg(gd, ref sd, 0x2);
        // The begun bit is already set, so the repeated call must charge nothing. Without that
        // check seat 1 would be at 0.4 instead of 1 - 0.3 = 0.7.
        ScenarioContents.ChangeSceOnFlg(gd, ref sd, 0x2);
        Assert.Equal(0.7f, gd.chara[1].scenarioRes, 5);
        Assert.Equal(0.8f, gd.chara[2].scenarioRes, 5);
        // sce_harapeko adds up what both people paid: 0.3 + 0.2 = 0.5.
        Assert.Equal(0.5f, gd.sce_harapeko[40], 5);

        ScenarioContents.ChangeSceOnFlg(gd, ref sd, 0x18);
        Assert.Equal(0x7, gd.baseData.sce_ind_flg[40]);
        // The mask uses the character id and not the seat: seat 1 holds character 6.
        Assert.Equal(1 << 6, gd.baseData.sce_ind_charaFlg[40]);
        sd.mainP = 2;
        ScenarioContents.ChangeSceOnFlg(gd, ref sd, 0x10);
        Assert.Equal(1 << 6, gd.baseData.sce_ind_charaFlg[40]); // a later completer is not recorded
        // The bits add up over the calls: 0x1, 0x2, 0x8 and 0x10 make 0x1B.
        Assert.Equal(0x1B, sd.flg);
    }

    [Theory]
    [InlineData(0x3, 0.65f, 0.9f)] // begun, not finished: half back, seats 1 and above
    [InlineData(0xB, 0.5f, 0.8f)]  // finished: nothing back
    [InlineData(0x1, 0.5f, 0.8f)]  // never begun: nothing back
    public void CloseRefundsHalfOfAnUnfinishedBegin(ushort flg, float mainRes, float tgtRes)
    {
        var gd = TestStore.Make(8, 0, 6, 8);
        var sc = Register();
        sc.eatMain = 0.3f;
        sc.eatTgt = 0.2f;
        // Set to levels that leave room for a refund. Half the costs back gives 0.5 + 0.15 = 0.65
        // and 0.8 + 0.1 = 0.9.
        gd.chara[1].scenarioRes = 0.5f;
        gd.chara[2].scenarioRes = 0.8f;
        var sd = new GameData.scenarioData { id = sc.id, mainP = 1, targetP = 2, flg = flg };
        sc.Close(gd, ref sd);
        Assert.Equal(mainRes, gd.chara[1].scenarioRes, 5);
        Assert.Equal(tgtRes, gd.chara[2].scenarioRes, 5);
        // Closing asks for both bias updates in every row, whether or not something was refunded.
        Assert.True(gd.setBias && gd.setAllBias);
    }

    [Fact]
    public void ThePlayerPaysButIsNeverRefunded()
    {
        var gd = TestStore.Make(8, 0, 6);
        var sc = Register();
        sc.eatMain = 0.4f;
        var sd = new GameData.scenarioData { id = sc.id, mainP = 0, targetP = -1, flg = 1 };
        ScenarioContents.ChangeSceOnFlg(gd, ref sd, 0x2);
        Assert.Equal(0.6f, gd.chara[0].scenarioRes, 5);
        // The scenario is begun and not finished, so another seat would get 0.2 back and stand at
        // 0.8. Seat 0 stays at 0.6, and the target of -1 is passed over.
        sc.Close(gd, ref sd);
        Assert.Equal(0.6f, gd.chara[0].scenarioRes, 5);
    }

    [Fact]
    public void MaskHelpersRejectOutOfRangeNumbers()
    {
        // Bits 0 and 63 are the two ends of the allowed range.
        Assert.Equal(0x8000000000000001UL, ScenarioContents.States(0, 63));
        // C# uses only the low six bits of the shift count for a ulong, so 1UL << 64 would quietly
        // name state 0. The helper has to throw instead.
        Assert.Throws<ArgumentOutOfRangeException>(() => ScenarioContents.States(64));
        Assert.Throws<ArgumentOutOfRangeException>(() => ScenarioContents.Chara(-1));
        Assert.Equal(0x4001u, ScenarioContents.Chara(0, 14));
    }
}
