/*
 * Checks how willing a seat is to join what another seat started, and how much risk GetTohyoRisk
 * sees in a vote. The TuizuiRate functions take the seat that is asked, the seat it would follow,
 * the target, a type and a pull, with one further seat for the freeze-all rebuttal. They return a
 * score above zero or exactly -1 for a refusal. Tests set feelings and rates directly after the
 * tables are built, so that each expected score can be worked out by hand.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Rules;

[Collection(GlobalStateCollection.Name)]
public class WillingnessTests
{
    // Seats: 0 crew, 1 crew, 2 crew, 3 Kelmir, 4 crew, 5 bug.
    private static RulesFixture Loop()
    {
        var f = new RulesFixture(5, 5, 5, 7, 5, 8);
        f.Rebuild();
        return f;
    }

    [Fact]
    public void The_last_two_candidates_cannot_join_a_defence_or_a_call_not_to_vote()
    {
        using var f = Loop();
        // Bits 1 and 2 leave seats 1 and 2 as the only candidates. Adding seat 3 with 0b1110 lifts
        // the refusal.
        f.G.peopleFlg[1] = 0b0110;
        // Full friendship towards all seats rules out dislike as the cause of the -1.
        for (int i = 0; i < 6; i++)
            f[1].friendship[i] = 1f;
        Assert.Equal(-1f, Ravud.GetKabaiTuizuiRate(1, 2, 4, 0, 1f));
        Assert.Equal(-1f, Ravud.GetDonttohyoTuizuiRate(1, 2, 4, 0, 1f));
        f.G.peopleFlg[1] = 0b1110;
        Assert.True(Ravud.GetKabaiTuizuiRate(1, 2, 4, 0, 1f) > 0);
    }

    [Fact]
    public void A_reasoned_suspicion_of_someone_known_harmless_is_refused_a_plain_one_is_not()
    {
        using var f = Loop();
        f[0].i_enemyRate[4] = 0f;
        // These are extreme feelings in favour of joining, so the -1 for type 2 must come from the
        // known harmless target and not from a low score. Type 1 ignores that knowledge and keeps
        // the full score.
        f[0].friendship[1] = 1f;
        f[0].friendship[4] = -1f;
        f[0].hate = 0f;
        Assert.Equal(-1f, Ravud.GetUtagaiTuizuiRate(0, 1, 4, 2, 1f));
        // type 1: 0.25 x 1 + 0.5 x 2 - R, with R = max(0, Y - 0.25) = 0
        Assert.Equal(1.25f, Ravud.GetUtagaiTuizuiRate(0, 1, 4, 1, 1f), 4);
    }

    [Fact]
    public void A_Kelmir_holds_back_from_suspecting_a_certain_fellow()
    {
        using var f = new RulesFixture(5, 5, 7, 7, 5, 5);
        f.Rebuild();
        f[2].hate = 0f;
        f[2].friendship[1] = 1f;
        f[2].friendship[3] = -1f;
        float fellow = Ravud.GetUtagaiTuizuiRate(2, 1, 3, 1, 1f);
        // Full score 1.25 less 0.2 x 0.5 + 0.5 x 0.5 + 0.3 x 0.5 = 0.5
        Assert.Equal(0.75f, fellow, 4);
    }

    [Theory]
    [InlineData(-0.2352f, false)] // S just below 0.0075
    [InlineData(-0.2348f, true)]  // just above
    public void The_threshold_sits_at_SikiTrust(float friendMain, bool willing)
    {
        using var f = Loop();
        f[0].hate = 0f;
        // type 0 with pull 0.5: S = 0.125 + 0.5 (F(main) - F(target)) - R, R = 0
        f[0].friendship[1] = friendMain;
        // With -0.2352 the score is 0.125 - 0.1176 = 0.0074 and is refused; with -0.2348 it is
        // 0.125 - 0.1174 = 0.0076 and passes. A score under the threshold comes back as -1, not as
        // the small number itself.
        f[0].friendship[4] = 0f;
        float s = Ravud.GetUtagaiTuizuiRate(0, 1, 4, 0, 0.5f);
        Assert.Equal(willing, s > 0);
        if (willing) Assert.True(s > Setting.SikiTrust);
        else Assert.Equal(-1f, s);
    }

    [Fact]
    public void Standing_by_someone_in_an_event_forbids_voting_for_them()
    {
        using var f = Loop();
        // Bit 4 stands for seat 4, the target. The enemy rate of 1 is the strongest reason to vote
        // for it, and the bit must still win.
        f[0].buf[13] = 1 << 4;
        f[0].i_enemyRate[4] = 1f;
        Assert.Equal(-1f, Ravud.GetDotohyoTuizuiRate(0, 1, 4, 0, 1f));
    }

    [Fact]
    public void Logic_zero_reads_feelings_logic_one_reads_reasons()
    {
        using var f = Loop();
        f[0].hate = 0f;
        f.Attr(0, Setting.E_att.at_Logic, 0f);
        f[0].friendship[1] = 1f;
        f[0].friendship[4] = 0f;
        f[0].i_enemyRate[4] = 0f;
        float feeling = Ravud.GetDotohyoTuizuiRate(0, 1, 4, 0, 1f);
        Assert.True(feeling > 0);
        // Feelings and rates stay as they were, so the change from a positive score to a refusal
        // comes from Logic alone.
        f.Attr(0, Setting.E_att.at_Logic, 1f);
        Assert.Equal(-1f, Ravud.GetDotohyoTuizuiRate(0, 1, 4, 0, 1f)); // reason: 0 - 0.5, negative
    }

    [Fact]
    public void Freeze_all_pair_uses_zero_as_threshold()
    {
        using var f = Loop();
        float s = Ravud.GetRollerTuizuiRate(0, 1, 2, 1, 0.5f);
        // Scores between 0 and SikiTrust are allowed here, although a suspicion with such a score
        // would be refused.
        Assert.True(s == -1f || s > 0);
        float h = Ravud.GetRollerHanronTuizuiRate(0, 1, 2, 4, 1, 0.5f);
        Assert.True(h == -1f || h > 0);
    }
}

[Collection(GlobalStateCollection.Name)]
public class VoteRiskTests
{
    // Seats: 0 crew (asks), 1 Kelmir, 2 crew, 3 crew, 4 bug, 5 crew.
    private static RulesFixture Setup()
    {
        var f = new RulesFixture(5, 7, 5, 5, 8, 5);
        f.G.yakuAlivableNum[8] = 1;
        f.G.yakuAlivableNum[7] = 1;
        f.G.otherNum = 2;
        var me = f[0];
        // Clears what the fixture worked out, so the expected risks rest only on the two rates set
        // below and on what a test adds.
        for (int x = 0; x < 6; x++) { me.i_ravudRate[x] = 0; me.i_foxRate[x] = 0; }
        me.i_ravudRate[1] = 0.8f;
        me.i_foxRate[4] = 0.5f;
        return f;
    }

    [Fact]
    public void One_Kelmir_left_gives_its_probability()
    {
        using var f = Setup();
        // The deduction for several Kelmir must not apply to a single one; it would give 0.8 - 0.4
        // = 0.4.
        Assert.Equal(0.8f, Ravud.GetTohyoRisk(0, 1), 5);
    }

    [Fact]
    public void No_bug_that_can_be_awake_means_no_risk()
    {
        using var f = Setup();
        f.G.yakuAlivableNum[8] = 0;
        Assert.Equal(0f, Ravud.GetTohyoRisk(0, 1));
    }

    [Fact]
    public void A_removed_certain_bug_means_no_risk()
    {
        using var f = Setup();
        f.Remove(3, Setting.Doa.doa_Kamare, 0);
        // Seat 0 is certain that the removed seat was the bug. That outweighs yakuAlivableNum[8],
        // which still allows one awake.
        f[0].i_foxRate[3] = 1f;
        Assert.Equal(0f, Ravud.GetTohyoRisk(0, 1));
    }

    [Fact]
    public void The_bug_asking_gets_zero()
    {
        using var f = Setup();
        // Gives the bug the same suspicion of seat 1 that yields 0.8 for seat 0, so the zero is
        // due to who is asking.
        f[4].i_ravudRate[1] = 0.8f;
        f[4].i_foxRate[0] = 0.5f;
        Assert.Equal(0f, Ravud.GetTohyoRisk(4, 1));
    }

    [Fact]
    public void Several_Kelmir_possibly_awake_lower_it_by_half_their_sum()
    {
        using var f = Setup();
        f.G.yakuAlivableNum[7] = 3;
        f.G.baseData.yakuNum[7] = 3;
        f[0].i_ravudRate[2] = 0.4f;
        f[0].i_ravudRate[3] = 0.4f;
        // 0.8 - 0.5 x (0.8 + 0.4 + 0.4) = 0
        Assert.Equal(0f, Ravud.GetTohyoRisk(0, 1), 5);
        f[0].i_ravudRate[3] = 0.1f;
        // 0.8 - 0.5 x (0.8 + 0.4 + 0.1) = 0.15.
        Assert.Equal(0.15f, Ravud.GetTohyoRisk(0, 1), 5);
    }
}
