/*
 * Checks the rules of the fourth tutorial loop's scenario on hand-built game stores, calling one
 * scenario method at a time and reading back what it wrote, with no frames played. Except for the
 * opening test, which makes a bare store, each test starts from Loop: seven fixed seats and an
 * open record whose mainP is the guardian's seat and targetP the claimant's. A test then changes
 * the one or two facts its rule depends on, such as a public role or a held room. The shared xUnit
 * collection keeps these tests from running in parallel with others that touch the same global
 * state.
 */
using Loopship.Content.Tutorials;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Scenario;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The fourth loop's frame: when it opens and the relation pins by day.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop4FrameTests
{
    private const int Id = 19;

    [Theory]
    [InlineData(4, GameData.gs_MakeLoop, true)]
    [InlineData(4, GameData.gs_Morning, false)]
    [InlineData(3, GameData.gs_MakeLoop, false)]
    [InlineData(5, GameData.gs_MakeLoop, false)]
    public void It_opens_at_the_set_up_of_loop_four_only(int loop, int state, bool opens)
    {
        var gd = TestStore.Make(state);
        gd.madeData = false;
        gd.baseData.loop = (ushort)loop;
        var sc = new TutorialLoop4Scenario();
        sc.SetParam(Id);
        Assert.Equal(opens, sc.CanOpen(gd));
        if (opens) Assert.True(sc.Open(gd));
        // A refused opening must leave the flags untouched, and a successful one must set the
        // tutorial mark and no other bit.
        Assert.Equal(opens ? GameData.sf_TutorialLoop : 0UL, gd.baseData.sce_flg);
    }

    // Seats: 0 the player (engineer), 1 Miro, 2 Vesa, 3 Iko (the claimant), 4 Dovan, 5 Fenna (guardian), 6 Drethmoor.
    // day, Fenna awake, Iko claimed -> rows 10 and 11
    [Theory]
    [InlineData(1, true, false, 0b1111110, 0b0100001)]
    [InlineData(1, true, true, 0b1111110, 0b0101001)]
    [InlineData(2, true, true, 0b1011111, 0b0000001)]
    [InlineData(2, false, true, 0b0000001, 0b0000001)]
    [InlineData(3, true, true, 0b0000001, 0b0000001)]
    public void The_pins_steer_the_attack_by_day(int day, bool fennaAwake, bool ikoClaimed, int row10, int row11)
    {
        // Each row is a mask with bit n for seat n. On day 1, 0b1111110 is everyone but the
        // player, and 0b0100001 is the player and Fenna; Iko's claim adds bit 3, giving 0b0101001.
        // On day 2 with Fenna awake, 0b1011111 leaves out only seat 5.
        var (gd, sd) = Loop(day);
        if (!fennaAwake) gd.chara[5].doa = 1;
        if (ikoClaimed) gd.chara[3].p_yaku = (int)Y.y_Uranai;
        new TutorialLoop4Scenario().CalcBias(gd, ref sd);
        Assert.Equal(row10, gd.peopleFlg[10]);
        Assert.Equal(row11, gd.peopleFlg[11]);
    }

    [Fact]
    public void The_guardian_aims_at_the_player_alone_with_the_whole_aim_when_the_rebuild_left_none()
    {
        var (gd, sd) = Loop(1);
        // This is the guardian's own array, not a copy, so the final check also requires CalcBias
        // to rewrite it in place.
        var aim = gd.chara[5].yakuBias;
        for (int j = 0; j < 7; j++) aim[j] = j == 5 ? 0f : 0.2f;
        aim[0] = 0f; // the rebuilt aim gave the player nothing: the guard would have had nobody to go to
        gd.chara[3].p_yaku = (int)Y.y_Uranai;
        gd.chara[3].yakuBias[5] = 0.4f;
        new TutorialLoop4Scenario().CalcBias(gd, ref sd);
        Assert.Equal(new[] { 1f, 0f, 0f, 0f, 0f, 0f, 0f }, aim);
        Assert.Equal(0f, gd.chara[3].yakuBias[5]); // the claimant stops aiming at Fenna
    }

    [Fact]
    public void Everyone_but_the_claimant_trusts_the_player_and_on_day_one_fenna_and_the_claimants()
    {
        var (gd, sd) = Loop(1);
        gd.chara[3].p_yaku = (int)Y.y_Uranai;
        new TutorialLoop4Scenario().CalcBias(gd, ref sd);
        // The first index is the one trusted, the second the one who trusts. Seat 3 keeps a floor
        // of 0 toward the player, since the claimant is the player's rival.
        for (int c = 1; c < 7; c++) Assert.Equal(c == 3 ? 0f : 0.5f, gd.b_trust_min[0][c]);
        for (int c = 0; c < 7; c++)
        {
            Assert.Equal(c == 5 ? 0f : 0.5f, gd.b_trust_min[5][c]);
            Assert.Equal(c == 3 ? 0f : 0.5f, gd.b_trust_min[3][c]);
            // Miro's row stands for a seat that is given no floor.
            Assert.Equal(0f, gd.b_trust_min[1][c]);
        }
        // Not open: nothing at all.
        var (gd2, sd2) = Loop(1);
        // Clears the open mark that Loop sets, so CalcBias has to leave both rows empty.
        sd2.flg = 0;
        new TutorialLoop4Scenario().CalcBias(gd2, ref sd2);
        Assert.Equal(0, gd2.peopleFlg[10] | gd2.peopleFlg[11]);
    }

    // the opening entry of the phase: whose claim it is (this scenario's or the discussion's), its action -> countered
    [Theory]
    [InlineData(true, 7, true)]
    [InlineData(false, 7, false)]
    [InlineData(true, 8, false)]
    public void The_player_counters_only_this_scenarios_own_false_claim(bool ours, int action, bool counters)
    {
        var (gd, sd) = Loop(1);
        var sc = new TutorialLoop4Scenario();
        sc.SetParam(Id);
        var other = new GameData.scenarioData();
        other.Initialize();
        other.id = 0; // the discussion's own claims set the same chain bit
        sd.id = Id;
        gd.sceOn.Add(other);
        gd.sceOn.Add(sd);
        var claim = new GameData.actionData();
        claim.Initialize();
        // scenarioNum is an index into sceOn, not a scenario id: 0 is the discussion's record and
        // 1 this scenario's, following the order of the two Add calls.
        claim.scenarioNum = ours ? 1 : 0;
        claim.id = action;
        claim.mainP = 3;
        claim.type = (int)Y.y_Uranai;
        claim.tuizuiP = 0b100;
        gd.actionsDid.Add(claim);
        gd.doFinishNum = 0;
        var ad = new GameData.actionData();
        ad.Initialize();
        sc.actions[8].SelectUser(ref sd, ref ad);
        Assert.Equal(counters, ad.power >= 0f);
        if (!counters) return;
        // The counter comes from seat 0 against seat 3, and takes over the claim's tuizuiP mask
        // (bit 2, Vesa) and its role.
        Assert.Equal((0, 3, (ushort)0b100, (int)Y.y_Uranai), (ad.mainP, ad.targetP, ad.tuizuiP, ad.type));
        Assert.Equal(0, ad.canPlayUser & 1); // never the player's own command
    }

    // day, Fenna awake, room 4 already held, Fenna placed elsewhere, placed tonight already -> Fenna goes to room 4
    [Theory]
    [InlineData(2, true, false, false, false, true)]
    [InlineData(2, false, false, false, false, false)]
    [InlineData(2, true, true, false, false, false)]
    [InlineData(2, true, false, true, false, false)]
    [InlineData(2, true, false, false, true, false)]
    [InlineData(3, true, false, false, false, false)]
    public void Fenna_waits_in_room_four_only_on_the_second_night_awake_and_with_the_room_free(int day, bool awake, bool roomHeld,
        bool placed, bool already, bool goes)
    {
        var (gd, sd) = Loop(day);
        // 255 marks a free room and a person without a place, so each case starts with nobody
        // placed.
        Array.Fill(gd.placeUsed, (byte)255);
        foreach (var c in gd.chara) c.place = 255;
        if (!awake)
        {
            gd.chara[5].doa = 1;
            // Being out is held both in doa and in this mask, so both are changed together. The
            // constant ~(1 << 5) is negative, and its cast to ushort compiles only inside
            // unchecked.
            gd.peopleFlg[0] &= unchecked((ushort)~(1 << 5));
        }
        if (roomHeld) gd.placeUsed[TutorialLoop4Scenario.FennasRoom] = 2;
        if (placed) gd.chara[5].place = 12;
        if (already) sd.flg |= TutorialLoop4Scenario.FennaPlaced;
        var sc = new TutorialLoop4Scenario();
        sc.SetParam(Id);
        var ad = new GameData.actionData();
        ad.Initialize();
        sc.actions[20].SelectUser(ref sd, ref ad);
        Assert.Equal(goes, ad.power >= 0f);
        if (!goes) return;
        sc.actions[20].DoIt(ref sd, ref ad);
        // The room holds the seat plus 0x80, here 133, which sets an event's wait apart from an
        // ordinary placement such as the 2 used above.
        Assert.Equal(5 + 0x80, gd.placeUsed[TutorialLoop4Scenario.FennasRoom]);
        Assert.Equal(TutorialLoop4Scenario.FennasRoom, gd.chara[5].place);
        Assert.NotEqual(0, gd.peopleFlg[5] & (1 << 5));
    }

    // the draws of the walk (seats 3 and 4 the Kelmir) -> the claimant, the draws left over
    [Theory]
    [InlineData(new[] { 0.4f }, 3, 0)]
    [InlineData(new[] { 0.5f, 0.9f }, 4, 0)]
    [InlineData(new[] { 0.6f, 0.1f }, 4, 0)]
    [InlineData(new[] { 0f, 0.3f }, 3, 1)]
    public void The_claimant_is_the_lower_kelmir_on_a_draw_below_half_else_the_other(float[] draws, int claimant, int left)
    {
        var (gd, _) = Loop(1);
        var source = new ScriptedRandomSource(draws);
        using (ScriptedRandomSource.Install(source))
            Assert.Equal(claimant, TutorialLoop4Scenario.Claimant(gd));
        // The leftover count pins how many draws are used: 0.4 settles on seat 3 with one draw,
        // while 0.5 passes it over and a second draw is spent on seat 4, whatever its value (0.9
        // or 0.1). A change here would shift later random results.
        Assert.Equal(left, source.Remaining);
    }

    private static (GameData, GameData.scenarioData) Loop(int day)
    {
        var gd = TestStore.Make(GameData.gs_Night, TutorialLoop4Scenario.Cast);
        gd.baseData.day = (byte)day;
        TutorialPins.ResetBounds(gd, 7);
        // Indexed by seat: the engineer at 0, the two Kelmir at 3 and 4, the guardian at 5. The
        // public role starts the same for everyone, so no claim stands until a test sets one.
        int[] roles = { 1, 5, 5, 7, 7, 3, 5 };
        for (int s = 0; s < 7; s++)
        {
            gd.chara[s].i_yaku = roles[s];
            gd.chara[s].p_yaku = (int)Y.y_Murabito;
        }
        var sd = new GameData.scenarioData();
        sd.Initialize();
        sd.flg = ScenarioContents.sof_Open;
        sd.mainP = 5;
        sd.targetP = 3;
        return (gd, sd);
    }
}
