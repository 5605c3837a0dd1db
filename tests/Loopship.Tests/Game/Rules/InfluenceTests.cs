/*
 * Checks the arithmetic behind persuasion in Ravud: contests between two abilities, the strength
 * of attack and cover, restraint, average trust, and the effect of a finished action on its
 * listeners. Each test builds a small RulesFixture, sets only the figures its formula reads, then
 * compares the result with a number worked out by hand. The fixture must exist before any Ravud
 * call, because those calls take seat numbers and look the rest up in shared game state. That
 * sharing is also why the class belongs to the global-state collection, whose tests xunit does not
 * run in parallel with each other.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Rules;

[Collection(GlobalStateCollection.Name)]
public class InfluenceTests
{
    /// <summary>
    /// Seats 0 and 1 get one chosen ability each, and seat 2 only fills the table. The caller owns
    /// the fixture and must dispose it.
    /// </summary>
    private static RulesFixture Two(Setting.E_abil a0, float v0, Setting.E_abil a1, float v1)
    {
        var f = new RulesFixture(5, 5, 7);
        f.Abil(0, a0, v0);
        f.Abil(1, a1, v1);
        return f;
    }

    /// <summary>
    /// The rows fit 0.5 + (stealth - sence) / 2, so equal abilities meet at 0.5. Seat 0 holds sence
    /// and seat 1 stealth, the reverse of the parameter order.
    /// </summary>
    [Theory]
    // stealth of tgt (1) against sence of cid (0)
    [InlineData(0f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    public void Stealth_contest(float stealth, float sence, float expected)
    {
        using var f = Two(Setting.E_abil.ab_Sence, sence, Setting.E_abil.ab_Stealth, stealth);
        Assert.Equal(expected, Ravud.GetStealthRate(0, 1), 5);
    }

    [Theory]
    [InlineData(1f, 0f, 2f)]      // 2.5 clamped at 2
    [InlineData(1f, 0.5f, 1.5f)]
    [InlineData(0f, 1f, 0f)]
    public void Lie_sence_reaches_two(float sence, float perform, float expected)
    {
        using var f = Two(Setting.E_abil.ab_Sence, sence, Setting.E_abil.ab_Perform, perform);
        Assert.Equal(expected, Ravud.GetLieSenceRate(0, 1), 5);
        // An asker of -1 stands for nobody and gives exactly 0, whatever seat 1 can do.
        Assert.Equal(0f, Ravud.GetLieSenceRate(-1, 1));
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    public void Charisma_contests(float charisma, float other, float expected)
    {
        using var f = Two(Setting.E_abil.ab_Charisma, charisma, Setting.E_abil.ab_Charm, other);
        // Seat 1 carries the same value as charm and as charisma, so one expected number serves
        // both calls below.
        f.Abil(1, Setting.E_abil.ab_Charisma, other);
        Assert.Equal(expected, Ravud.GetCharismaRate(0, 1), 5);
        Assert.Equal(expected, Ravud.GetHanronCharismaRate(0, 1), 5);
    }

    /// <summary>
    /// Charisma sets a ceiling and also a floor. At 0.1 a power of 0.8 is cut to 0.29 while 0.2
    /// passes unchanged; at 0.9 a power of 0.02 is lifted to 0.09.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.8f, 0.29f)]
    [InlineData(0.1f, 0.2f, 0.2f)]
    [InlineData(0.3f, 0.7f, 0.59f)]
    [InlineData(0.6f, 0.95f, 0.89f)]
    [InlineData(0.9f, 0.95f, 0.95f)]
    [InlineData(0.9f, 0.02f, 0.09f)]
    public void Charisma_caps_the_power(float charisma, float power, float expected)
    {
        using var f = Two(Setting.E_abil.ab_Charisma, charisma, Setting.E_abil.ab_Charm, 0.5f);
        Assert.Equal(expected, Ravud.GetCharismaPower(0, power), 5);
    }

    /// <summary>
    /// The followers argument is a bit mask. With one bit set the share falls as charisma grows
    /// (0.3 gives 0.831, 0.6 gives 0.455, 1.0 gives 0.275), and an empty mask gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0b111u, 1f)]
    [InlineData(1.0f, 0b1u, 0.275f)]
    [InlineData(0.5f, 0b11u, 1f)]
    [InlineData(0.6f, 0b1u, 0.455f)]
    [InlineData(0.3f, 0b1u, 0.83133f)]
    [InlineData(0.9f, 0u, 0f)]
    public void Charisma_share_over_followers(float charisma, uint followers, float expected)
    {
        using var f = Two(Setting.E_abil.ab_Charisma, charisma, Setting.E_abil.ab_Charm, 0.5f);
        Assert.Equal(expected, Ravud.GetCharismaRateReduce(0, 1, followers), 4);
    }

    [Fact]
    public void Attack_and_cover_strength()
    {
        // Attack is logic x power, 0.8 x 0.5 = 0.4. Defence is seat 1's charm times the last
        // argument, so 0.9 x 1 swamps the attack and 0.9 x 0.1 takes 0.09 off it.
        using var f = Two(Setting.E_abil.ab_Logic, 0.8f, Setting.E_abil.ab_Charm, 0.9f);
        Assert.Equal(0.4f, Ravud.GetAttackLogic(0, -1, 0.5f, 1f), 5); // no defender
        Assert.Equal(0f, Ravud.GetAttackLogic(0, 1, 0.5f, 1f));       // defence larger: 0, not negative
        Assert.Equal(0.4f - 0.09f, Ravud.GetAttackLogic(0, 1, 0.5f, 0.1f), 5);
        Assert.Equal(1.6f, Ravud.GetCoverLogic(0, 1, 2f), 5);
        Assert.Equal(0.9f, Ravud.GetDefenceCharm(1), 5);
    }

    [Fact]
    public void Restraint_grows_with_hate_and_power_and_stops_at_one()
    {
        using var f = new RulesFixture(5, 5, 7);
        f[0].hate = 0.5f;
        // (0.5)^2 x (0.5 + 0.3 x 0.5 + 0.2 x 0.5) = 0.1875
        Assert.Equal(0.1875f, Ravud.GetYokushi(0, 0f), 5);
        Assert.Equal(1f, Ravud.GetYokushi(0, 2f));
    }

    [Fact]
    public void Average_trust_with_nobody_counted_is_zero()
    {
        using var f = new RulesFixture(5, 5, 7);
        f.G.peopleFlg[0] = 0b001;
        Assert.Equal(0f, Ravud.GetAverageTrust(0, 1, false, false));
        f.G.peopleFlg[0] = 0b111;
        f[0].p_rate[1] = 0; f[2].p_rate[1] = 0;
        Assert.Equal(0f, Ravud.GetAverageTrust(0, 1, true, true));
        // Only the third argument differs from the call above. With it set, the zeroed p_rate
        // entries leave nobody to average.
        Assert.Equal(0.5f, Ravud.GetAverageTrust(0, 1, false, true));
    }

    [Fact]
    public void A_fully_countered_suspicion_still_moves_the_listeners_but_never_the_target()
    {
        using var f = new RulesFixture(5, 5, 5, 7);
        for (int s = 0; s < 4; s++)
            for (int t = 0; t < 4; t++) f[s].i_rate[t] = 0.5f;
        f.Attr(1, Setting.E_att.at_Logic, 1f);
        var ad = new GameData.actionData();
        ad.Initialize();
        ad.targetP = 3;
        ad.power = 5; ad.cpower = 20;
        // The counter exceeds the power by 15, so a plain difference would be negative and would
        // raise trust in the target instead of lowering it.
        ad.power2 = 5; ad.cpower2 = 20;
        f.G.peopleFlg[6] = 0b0001; // seat 0 has acted: not a listener
        Ravud.CalAttackResult(ref ad);
        Assert.Equal(1f, ad.power, 5); // floored at 1, divided by hp 1
        Assert.Equal(0.5f, f[0].i_trust[3]);
        Assert.Equal(0f, f[1].i_trust[3]); // 0.5 - 1.25 x 1, clamped
        Assert.Equal(0.5f, f[3].i_trust[3]); // the target itself never changes
        Assert.True(f[2].friendship[3] < 0);

        var cover = new GameData.actionData();
        cover.Initialize();
        cover.targetP = 3; cover.power = 0.2f; cover.power2 = 0.1f;
        // Clearing the mask makes seat 0 a listener again. It sat out the attack with its trust
        // still at 0.5, so any rise seen below comes from the cover alone.
        f.G.peopleFlg[6] = 0;
        Ravud.CalCoverResult(ref cover);
        Assert.True(f[0].i_trust[3] > 0.5f);
    }

    [Fact]
    public void A_standing_of_zero_does_not_make_the_effect_infinite()
    {
        using var f = new RulesFixture(5, 5, 7);
        var cd = Data.Chara[2];
        // The effect is divided by the target's standing, and a float division by zero throws
        // nothing: it would yield infinity and carry it on into the listeners' trust.
        cd.hpMin = 0f;
        Data.Chara[2] = cd;
        var ad = new GameData.actionData();
        ad.Initialize();
        ad.targetP = 2; ad.power = 3; ad.power2 = 3;
        Ravud.CalAttackResult(ref ad);
        Assert.True(float.IsFinite(ad.power));
        Assert.True(float.IsFinite(f[0].i_trust[2]));
    }
}
