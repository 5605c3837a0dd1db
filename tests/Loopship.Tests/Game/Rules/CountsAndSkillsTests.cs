/*
 * Checks the head counts, claim statistics and skill rules that Ravud derives from the state of a
 * loop. CountsTests changes claims, fates or rates on a fixture, calls the matching Make method or
 * Rebuild, and reads the arrays it filled, which are indexed by role number. SkillTests sets
 * abilities, learned bits and claims and asks the yes-or-no and rate methods. Several of those
 * take no game state and read that of the current fixture, so both classes sit in the global state
 * collection. Derived counts do not follow a change by themselves: the recount has to be called
 * before they are read.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Rules;

[Collection(GlobalStateCollection.Name)]
public class CountsTests
{
    /// <summary>
    /// In the second case two engineer claimers less one real engineer leave 1, and four crew
    /// claimers less three real crew leave 1. In the first, the engineer who claims crew is not
    /// counted as a liar, so six crew claimers leave 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 5, 5, 5, 5, 5 }, 0, 2)] // nobody claims: both hostile persons are crew claimers beyond the count
    [InlineData(new[] { 5, 1, 5, 1, 5, 5 }, 1, 1)] // the AC adherent claims engineer too
    [InlineData(new[] { 5, 1, 1, 1, 5, 5 }, 2, 0)]
    public void Lie_counts_are_the_claimers_beyond_each_roles_holders(int[] claims, int engLiars, int crewLiars)
    {
        // Seats: 0 crew, 1 engineer, 2 Kelmir, 3 AC adherent, 4 crew, 5 crew.
        using var f = new RulesFixture(5, 1, 7, 6, 5, 5);
        for (int s = 0; s < claims.Length; s++) f[s].p_yaku = claims[s];
        Ravud.MakeTLerNum(f.G);
        Assert.Equal(engLiars, f.G.yakuLieNum[1]);
        Assert.Equal(crewLiars, f.G.yakuLieNum[5]);
        Assert.Equal(0, f.G.yakuLieNum[7]);
    }

    /// <summary>
    /// The entries are ushort: 65530 + 10 would be 65540 and stops at 65535, and 3 - 5 would be -2
    /// and stops at 0.
    /// </summary>
    [Theory]
    [InlineData(65530, 10, 65535)]
    [InlineData(3, -5, 0)]
    [InlineData(100, 1, 101)]
    public void Buf_counters_saturate_instead_of_wrapping(int start, int delta, int expected)
    {
        using var f = new RulesFixture(5, 1, 7, 5);
        f[1].buf[8] = (ushort)start;
        Ravud.AddBufCounter(1, 8, delta);
        Assert.Equal(expected, f[1].buf[8]);
        Ravud.AddBufCounter(-1, 8, delta); // not a seat: ignored
        Ravud.AddBufCounter(1, 999, delta); // not an entry: ignored
        Assert.Equal(expected, f[1].buf[8]);
    }

    /// <summary>
    /// The expected values agree with (awake - 1) / 2 in whole numbers: 2 awake give 0, and 3 or 4
    /// give 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    public void OtherNum_by_awake_count(int awake, int expected)
    {
        using var f = new RulesFixture(5, 5, 7, 5);
        for (int s = awake; s < 4; s++) f.Remove(s, Setting.Doa.doa_Shokei, 0);
        Ravud.MakeYakuAliveNum(f.G);
        Assert.Equal(awake, f.G.aliveNum);
        Assert.Equal(expected, f.G.otherNum);
    }

    [Fact]
    public void Before_the_loop_is_built_everyone_counts_awake_and_no_claim_counts()
    {
        using var f = new RulesFixture(5, 1, 7, 5);
        f.G.madeData = false;
        // The removal would lower the count to 3 in a built loop. While madeData is false it is
        // ignored, so all four seats count.
        f.Remove(0, Setting.Doa.doa_Kamare, 0);
        Ravud.MakeYakuAliveNum(f.G);
        Assert.Equal(4, f.G.aliveNum);
        Assert.Equal(0, f.G.deadNum);
        Assert.All(f.G.yakuCONum, c => Assert.Equal(0, c));
    }

    [Fact]
    public void Claims_stay_open_only_with_their_story_flags()
    {
        using var f = new RulesFixture(5, 1, 2, 4, 4, 7);
        Ravud.MakeYakuAliveNum(f.G);
        Assert.False(f.G.canCoByYaku[1]);
        // Bit r of the flags opens role r: 0x2, 0x4 and 0x10 are bits 1, 2 and 4. Without them the
        // first check finds role 1 closed.
        f.G.baseData.sce_all_flg = 0x2 | 0x4 | 0x10;
        Ravud.MakeYakuAliveNum(f.G);
        Assert.True(f.G.canCoByYaku[1] && f.G.canCoByYaku[2] && f.G.canCoByYaku[4]);
        // The claim of seat 1 closes role 1 again, although its flag is still set.
        f.Claim(1, 1);
        Ravud.MakeYakuAliveNum(f.G);
        Assert.False(f.G.canCoByYaku[1]);
    }

    [Fact]
    public void MakeYakuRate_ties_and_single_claimers()
    {
        using var f = new RulesFixture(5, 1, 5, 5, 7, 5);
        f.Claim(1, 1);
        f.Claim(4, 1);
        f.Claim(2, 2); // doctor not dealt: still counted as claimed role
        // Seats 1 and 4 are equal in both rates, so neither is the high or the low person and -1
        // stands for no one. A lone claimer, seat 2, is the high person but not the low one.
        f.G.rate[1] = 0.5f; f.G.lowrate[1] = 0.4f;
        f.G.rate[4] = 0.5f; f.G.lowrate[4] = 0.4f;
        f.G.rate[2] = 0.3f; f.G.lowrate[2] = 0.3f;
        Ravud.MakeYakuRate(f.G);
        Assert.Equal(-1, f.G.yakuLowRatePerson[1]);
        Assert.Equal(-1, f.G.yakuHighRatePerson[1]);
        Assert.Equal(0.5f, f.G.yakuAverageRate[1], 5);
        Assert.Equal(2, f.G.yakuHighRatePerson[2]);
        Assert.Equal(-1, f.G.yakuLowRatePerson[2]);
        Assert.Equal(-1, f.G.yakuHighRatePerson[3]);
        Assert.Equal(0f, f.G.yakuAverageRate[3]);

        // A third claimer beats the tie.
        f.Claim(3, 1);
        // Seat 3 now leads with 0.9, while seats 1 and 4 still share the bottom, so there is no
        // low person.
        f.G.rate[3] = 0.9f; f.G.lowrate[3] = 0.5f;
        Ravud.MakeYakuRate(f.G);
        Assert.Equal(3, f.G.yakuHighRatePerson[1]);
        Assert.Equal(-1, f.G.yakuLowRatePerson[1]);

        // Every claimer certain: no low person.
        f.G.rate[1] = f.G.rate[4] = f.G.rate[3] = 1f;
        // The rates tie at 1, and seat 3, with the highest lowrate of 0.3, is the high person.
        // Seat 4 has the lowest lowrate and is still not named as the low person.
        f.G.lowrate[1] = 0.2f; f.G.lowrate[4] = 0.1f; f.G.lowrate[3] = 0.3f;
        Ravud.MakeYakuRate(f.G);
        Assert.Equal(-1, f.G.yakuLowRatePerson[1]);
        Assert.Equal(3, f.G.yakuHighRatePerson[1]);
    }

    [Fact]
    public void Alivable_counts_drop_for_certain_dead_and_never_wrap()
    {
        using var f = new RulesFixture(5, 1, 5, 7, 5, 5);
        f.Claim(1, 1);
        f.Remove(1, Setting.Doa.doa_Kamare, 0);
        f.Remove(3, Setting.Doa.doa_Shokei, 0);
        // A set bit rules a seat out for the role of that row. Clearing bit 1 alone leaves seat 1
        // as the one possible engineer.
        f.G.knowTable[1] = (ushort)(f.G.kt_allNo & ~0b10); // the dead engineer is certain
        Ravud.IsY(7, 3, f.G.knowTable); // the frozen one certainly the Kelmir
        f.Rebuild();
        Assert.Equal(0, f.G.yakuAlivableNum[1]);
        Assert.Equal(0, f.G.yakuAlivableNum[7]);
        // Six seats less the two removed leave four who may be awake crew.
        Assert.Equal(4, f.G.yakuAlivableNum[5]);
        // An unsigned count taken below zero would come out huge, and the bound of 15 catches
        // that.
        Assert.All(f.G.yakuAlivableNum, v => Assert.True(v <= 15));
    }
}

[Collection(GlobalStateCollection.Name)]
public class SkillTests
{
    /// <summary>
    /// The border values agree with the ability times 50, rounded: 0.79 gives 39.5 and so 40, while
    /// 0.789 gives 39.45 and so 39.
    /// </summary>
    [Theory]
    // skill, ability, value, expected
    [InlineData(11, Setting.E_abil.ab_Charisma, 0.79f, true)]
    [InlineData(11, Setting.E_abil.ab_Charisma, 0.789f, false)]
    [InlineData(0, Setting.E_abil.ab_Charisma, 0.19f, true)]
    [InlineData(0, Setting.E_abil.ab_Charisma, 0.18f, false)]
    [InlineData(9, Setting.E_abil.ab_Charm, 0.29f, true)]
    [InlineData(9, Setting.E_abil.ab_Perform, 0.29f, false)] // skill 9 reads Charm, not Perform
    [InlineData(18, Setting.E_abil.ab_Stealth, 0.69f, true)]
    public void CanGetSkill_lines(int skill, Setting.E_abil abil, float v, bool expected)
    {
        using var f = new RulesFixture(5, 5, 7);
        // All abilities start at 0, so the result depends on the one under test.
        for (int a = 0; a < 6; a++) f.Abil(1, (Setting.E_abil)a, 0f);
        f.Abil(1, abil, v);
        Assert.Equal(expected, Ravud.CanGetSkill(1, skill));
    }

    [Fact]
    public void Skill_14_needs_both_Logic_and_Perform()
    {
        using var f = new RulesFixture(5, 5, 7);
        f.Abil(1, Setting.E_abil.ab_Logic, 0.59f);   // 30 points
        f.Abil(1, Setting.E_abil.ab_Perform, 0.39f); // 20 points
        Assert.False(Ravud.CanGetSkill(1, 14));
        f.Abil(1, Setting.E_abil.ab_Perform, 0.49f);
        Assert.True(Ravud.CanGetSkill(1, 14));
        // The fixture has seats 0 to 2, so -1 and 3 are nobody and are refused whatever the skill.
        Assert.False(Ravud.CanGetSkill(-1, 14));
        Assert.False(Ravud.CanGetSkill(3, 14));
    }

    [Fact]
    public void The_player_needs_the_learned_bit_a_character_its_repertoire()
    {
        using var f = new RulesFixture(5, 5, 5, 5, 7);
        // Logic is at its top for everyone, so a refusal below comes from the missing bit or
        // repertoire and not from the ability.
        for (int s = 0; s < 5; s++) f.Abil(s, Setting.E_abil.ab_Logic, 1f);
        Assert.False(Ravud.HaveSkill(0, 5));
        f[0].allFlg = 1UL << 5;
        Assert.True(Ravud.HaveSkill(0, 5));
        Assert.True(Ravud.HaveSkill(3, 5));  // id 3 carries skill 5
        Assert.False(Ravud.HaveSkill(2, 5)); // id 2 does not
        Assert.True(Ravud.HaveSkill(2, 1));  // skills 0..3 belong to everyone
    }

    [Fact]
    public void CanRoller_needs_room_and_no_claimer_shown_human()
    {
        using var f = new RulesFixture(5, 1, 5, 5, 7, 5);
        f.Claim(1, 1);
        f.Claim(4, 1);
        // Room means that otherNum covers the claimers: 2 against the two claimers is enough, and
        // 1 after two removals is not.
        Ravud.MakeYakuAliveNum(f.G); // six awake: otherNum 2
        Assert.True(Ravud.CanRoller(1));
        f.Remove(0, Setting.Doa.doa_Kamare, 0);
        f.Remove(2, Setting.Doa.doa_Kamare, 1);
        Ravud.MakeYakuAliveNum(f.G); // four awake: otherNum 1 < 2 claimers
        Assert.False(Ravud.CanRoller(1));
        Assert.False(f.G.canRollerYaku[1]);

        // CanRoller takes no state, so from here on it answers for this newer fixture. One claimer
        // among seven awake leaves room, and the flag set below is then the sole reason for the
        // refusal.
        using var g = new RulesFixture(5, 1, 5, 5, 7, 5, 5);
        g.Claim(1, 1);
        Ravud.MakeYakuAliveNum(g.G);
        Assert.True(Ravud.CanRoller(1));
        g.G.peopleFlg[7] = 0b10;
        Assert.False(Ravud.CanRoller(1));
    }

    [Fact]
    public void GetRollerRate_refusals()
    {
        using var f = new RulesFixture(5, 1, 5, 5, 7, 5, 5);
        f.Claim(1, 1);
        f.Claim(4, 1);
        // Rebuild fills the counts that are overwritten further down, so it has to come first.
        f.Rebuild();
        // A seat that does not exist gets -5, which keeps it apart from the -10 of a refusal. The
        // check after it shows that nothing is refused yet.
        Assert.Equal(-5f, Ravud.GetRollerRate(-1, 1));
        Assert.NotEqual(-10f, Ravud.GetRollerRate(2, 1));
        f.G.peopleFlg[7] = 0b10; // one claimer shown human
        Assert.Equal(-10f, Ravud.GetRollerRate(2, 1));
        // The flag is taken back, so that the next -10 can come from the empty counts alone.
        f.G.peopleFlg[7] = 0;
        f.G.yakuAlivableNum[7] = 0; // no Kelmir and no bug can be awake
        f.G.yakuAlivableNum[8] = 0;
        Assert.Equal(-10f, Ravud.GetRollerRate(2, 1));
    }
}
