/*
 * Checks how RateModScenario fixes roles on characters ahead of the cast. Store sets how many of
 * each role the loop has; SetYaku then draws one role for one character, while SetMod runs a pass
 * of rules, either aimed at one scenario number or general with -1. Both leave their results in
 * charaYakuList (role by character), charaUseList (the cast) and yakuNokoriList (roles still
 * free). Index 0 of charaYakuList is the player, whose role decides which rules a general pass
 * reaches, so it is set before SetMod.
 */
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Game.Loop;

/// <summary>The role pre-assignment's draws and passes on a small store.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class RateModTests
{
    private const int Uranai = 1, Reibai = 2, Kari = 3, Lover = 4, Murabito = 5, Kyojin = 6, Ravud_ = 7, Fox = 8;

    /// <summary>
    /// The fixture's three seats serve just to get a store; the old role counts are cleared so that
    /// the given pairs alone remain. The caller takes over the fixture and must dispose it, hence
    /// the using line after each call.
    /// </summary>
    private static (RulesFixture f, RateModScenario sc) Store(params (int role, int count)[] counts)
    {
        var f = new RulesFixture(5, 5, 5);
        var g = f.G;
        g.ClearLoop();
        Array.Clear(g.baseData.yakuNum);
        int total = 0;
        foreach (var (r, c) in counts)
        {
            g.baseData.yakuNum[r] = (byte)c;
            total += c;
        }
        g.baseData.totalNum = (byte)total;
        var sc = new RateModScenario();
        sc.SetParam(132);
        return (f, sc);
    }

    /// <summary>
    /// Fills the free-role counts by hand for tests that call SetYaku directly. SetMod needs no
    /// such step, as it works them out from yakuNum and the roles already fixed.
    /// </summary>
    private static void Left(RateModScenario sc, GameData g)
    {
        for (int r = 0; r < 9; r++) sc.yakuNokoriList[r] = g.baseData.yakuNum[r];
    }

    /// <summary>
    /// A negative type draws from a group. With the full list for -1, x = 0.3199 gives Lover and
    /// 0.32 gives Kari, so a value on a threshold belongs to the next role. If the drawn role has
    /// run out, a later one in the order is taken, and failing that the first that remains. A
    /// positive type asks for that very role and fixes nothing when none is left.
    /// </summary>
    public static TheoryData<int, float, string, int> Draws => new()
    {
        // type, x, roles left ("role:count,..."), role fixed (0 none)
        { -1, 0.1199f, "2:1,4:2,3:1,1:1,5:3", Reibai },
        { -1, 0.12f, "2:1,4:2,3:1,1:1,5:3", Lover },
        { -1, 0.3199f, "2:1,4:2,3:1,1:1,5:3", Lover },
        { -1, 0.32f, "2:1,4:2,3:1,1:1,5:3", Kari },
        { -1, 0.44f, "2:1,4:2,3:1,1:1,5:3", Uranai },
        { -1, 0.56f, "2:1,4:2,3:1,1:1,5:3", Murabito },
        { -1, 0.05f, "4:2,5:3", Lover },          // no doctor left: the next that fits
        { -1, 0.9f, "2:1", Reibai },               // no crew: the first that remains
        { -1, 0.9f, "7:1,8:1", 0 },                // no human role at all
        { -2, 0.2499f, "6:1,7:1", Kyojin },
        { -2, 0.25f, "6:1,7:1", Ravud_ },
        { -2, 0.25f, "6:1", Kyojin },
        { -2, 0.1f, "7:1", Ravud_ },
        { -3, 0.1499f, "8:1,6:1,7:1", Fox },
        { -3, 0.1501f, "8:1,6:1,7:1", Kyojin },
        { -3, 0.25f, "8:1,6:1,7:1", Ravud_ },
        { -3, 0.25f, "8:1,6:1", Fox },
        { -3, 0.9f, "6:1", Kyojin },
        { 3, 0.5f, "3:1", Kari },
        { 3, 0.5f, "5:1", 0 },
        { 8, 0.5f, "8:1", Fox },
        { 9, 0.5f, "5:1", 0 },
        { 0, 0.5f, "5:1", 0 },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void SetYaku_draws_a_role_that_remains_with_strict_thresholds(int type, float x, string left, int fixedRole)
    {
        var counts = left.Split(',').Select(p => p.Split(':')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToArray();
        var (f, sc) = Store(counts);
        using var _f = f;
        Left(sc, f.G);
        using var _ = ScriptedRandomSource.Install(new ScriptedRandomSource(x));
        sc.SetYaku(f.G, RateModScenario.Pyrel, type);
        Assert.Equal((Y)fixedRole, f.G.charaYakuList[RateModScenario.Pyrel]);
        Assert.Equal(fixedRole != 0, f.G.charaUseList.Contains(RateModScenario.Pyrel));
        if (fixedRole != 0) Assert.Equal(counts.First(c => c.Item1 == fixedRole).Item2 - 1, sc.yakuNokoriList[fixedRole]);
    }

    [Fact]
    public void Miro_is_fixed_but_never_appended_to_the_cast()
    {
        var (f, sc) = Store((Murabito, 5));
        using var _f = f;
        Left(sc, f.G);
        sc.SetYaku(f.G, RateModScenario.Miro, -1);
        Assert.Equal(Y.y_Murabito, f.G.charaYakuList[RateModScenario.Miro]);
        Assert.DoesNotContain(RateModScenario.Miro, f.G.charaUseList);
    }

    [Fact]
    public void An_aimed_pass_fires_its_rule_for_certain_and_the_general_pass_sees_what_it_fixed()
    {
        // Vesa's first event: Vesa made a Kelmir when the conditions hold; aimed, no chance is rolled.
        var (f, sc) = Store((Ravud_, 2), (Murabito, 6));
        using var _f = f;
        var g = f.G;
        g.baseData.s_chara_resource[RateModScenario.Vesa] = 90;
        g.charaYakuList[0] = Y.y_Murabito;
        // A draw of 0.99 would fail nearly any chance roll, so Vesa becoming a Kelmir shows that
        // the aimed pass does not depend on one.
        using var _ = ScriptedRandomSource.Install(new ScriptedRandomSource(Enumerable.Repeat(0.99f, 200).ToArray()));
        sc.SetMod(g, 80);
        Assert.Equal(Y.y_Ravud, g.charaYakuList[RateModScenario.Vesa]);
        Assert.Contains(RateModScenario.Vesa, g.charaUseList);
        Assert.Equal(1, sc.yakuNokoriList[Ravud_]);
        // The general pass recounts from the fixed roles: one Kelmir left, and Vesa is cast already.
        sc.SetMod(g, -1);
        // Still 1 and not 0: the recount starts from two Kelmir and takes off Vesa's once, even
        // though the aimed pass had already lowered the number.
        Assert.Equal(1, sc.yakuNokoriList[Ravud_]);
        Assert.Single(g.charaUseList, RateModScenario.Vesa);
    }

    [Fact]
    public void An_aimed_rule_whose_conditions_fail_fixes_nothing()
    {
        var (f, sc) = Store((Ravud_, 2), (Murabito, 6));
        using var _f = f;
        var g = f.G;
        g.baseData.s_chara_resource[RateModScenario.Vesa] = 89; // not above 89
        g.charaYakuList[0] = Y.y_Murabito;
        sc.SetMod(g, 80);
        Assert.Equal(Y.y_Unknown, g.charaYakuList[RateModScenario.Vesa]);
        Assert.Empty(g.charaUseList);
    }

    [Fact]
    public void No_role_is_fixed_past_its_count_whatever_the_aim()
    {
        for (int aim = 0; aim < 148; aim++)
        {
            var (f, sc) = Store((Ravud_, 1), (Kyojin, 1), (Fox, 1), (Kari, 1), (Murabito, 4));
            using var _f = f;
            var g = f.G;
            // Full resources and flags open as many rules as possible, which puts the most
            // pressure on the role counts. An aim of 0 stands for a run with the general pass
            // alone.
            Array.Fill(g.baseData.s_chara_resource, (byte)255);
            Array.Fill(g.baseData.s_chara_all_flg, ulong.MaxValue);
            g.baseData.loop = 70;
            g.baseData.sce_all_flg = (1UL << 23) | (1UL << 28) | (1UL << 33);
            foreach (var p in new[] { Y.y_Unknown, Y.y_Ravud, Y.y_Kyojin, Y.y_Fox })
            {
                g.ClearLoop();
                g.charaYakuList[0] = p;
                Util.SetRand(aim);
                if (aim > 0) sc.SetMod(g, aim);
                sc.SetMod(g, -1);
                for (int r = 1; r <= 8; r++)
                {
                    // The player at index 0 is counted too. With one Kelmir in the store and a
                    // Kelmir player, the limit is already reached and no other character may get
                    // that role.
                    int fixedNum = g.charaYakuList.Count(y => (int)y == r);
                    Assert.True(fixedNum <= g.baseData.yakuNum[r], $"aim {aim}, player {p}: role {r} fixed {fixedNum} times");
                }
                Assert.DoesNotContain(RateModScenario.Miro, g.charaUseList);
            }
        }
    }

    [Fact]
    public void A_bug_player_runs_only_the_rules_for_every_role()
    {
        // Group A would fix Miro (chance 0.6 at a draw of 0): a bug player never reaches it.
        var (f, sc) = Store((Murabito, 6), (Fox, 1));
        using var _f = f;
        var g = f.G;
        g.charaYakuList[0] = Y.y_Fox;
        // Draws of 0 let chance rolls succeed, so Miro staying unknown comes from the player's
        // role and not from luck. The second half, with a crew player, shows the rule firing.
        using var _ = ScriptedRandomSource.Install(new ScriptedRandomSource(Enumerable.Repeat(0f, 50).ToArray()));
        sc.SetMod(g, -1);
        Assert.Equal(Y.y_Unknown, g.charaYakuList[RateModScenario.Miro]);
        g.charaYakuList[0] = Y.y_Murabito;
        sc.SetMod(g, -1);
        Assert.Equal(Y.y_Murabito, g.charaYakuList[RateModScenario.Miro]);
    }

    [Theory]
    [InlineData(14, false)] // 14 / 50 = 0.28
    [InlineData(15, true)]  // 0.30, above 0.29: integer division would give 0
    public void Wylos_rule_reads_the_stored_points_as_a_fraction(byte points, bool fires)
    {
        var (f, sc) = Store((Ravud_, 2), (Murabito, 6));
        using var _f = f;
        var g = f.G;
        g.baseData.loop = 25;
        g.baseData.pellAbil[3] = points;
        // The player takes one of the two Kelmir, which leaves one free for Wylo; the points are
        // then what decides between the two rows.
        g.charaYakuList[0] = Y.y_Ravud;
        sc.yakuNokoriList[0] = 0;
        sc.SetMod(g, 60); // aimed at Wylo's first event: no chance rolled
        Assert.Equal(fires, g.charaYakuList[RateModScenario.Wylo] == Y.y_Ravud);
    }
}
