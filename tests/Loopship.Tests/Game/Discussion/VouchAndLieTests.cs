using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Discussion;

/// <summary>Vouches, enemy declarations, their rebuttals and replies, and the lie exposure.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class VouchAndLieTests
{
    private const int Vouch = 17, Enemy = 18, Unfounded = 19, Needless = 20, EnemyUnfounded = 21, EnemyNeedless = 22,
        Thanks = 23, Reaction = 24, Lie = 28;

    private static DiscussionFixture Loop() => new(4, 5, 5, 5, 1, 5, 7);

    [Fact]
    public void A_rebutted_vouch_leaves_only_its_log_entry()
    {
        using var f = Loop();
        var o = DiscussionFixture.Record(Vouch, 1, 3, 1);
        o.counterP = 2;
        float before = f.G.chara[2].i_trust[3];
        int white = f.G.peopleFlg[8];
        f.After(ref o);
        Assert.Equal(before, f.G.chara[2].i_trust[3]);
        Assert.Equal(white, f.G.peopleFlg[8]);
        var e = f.G.nissiList[^1];
        Assert.Equal(Vouch, e.aid);
        Assert.Equal(3 | (1 << 4), e.tgtP);
    }

    [Fact]
    public void A_standing_vouch_raises_trust_and_marks_the_person()
    {
        using var f = Loop();
        for (int s = 0; s < f.F.N; s++) { f.G.chara[s].i_rate[3] = 1f; f.G.chara[s].i_trust[3] = 0.2f; f.G.chara[s].p_trust[3] = 0.2f; }
        f.G.chara[3].p_yaku = 1;
        var o = DiscussionFixture.Record(Vouch, 1, 3, 0);
        f.After(ref o);
        Assert.Equal(1f, f.G.chara[2].i_trust[3], 0.0001f);
        Assert.Equal(1f, f.G.chara[2].p_trust[3], 0.0001f);
        Assert.Equal(Setting.Yakuwari.y_Uranai, f.G.chara[2].knowledge[3]);
        Assert.NotEqual(0, f.G.peopleFlg[7] & (1 << 3));
        Assert.True(f.G.makeRate);
    }

    [Theory]
    // type, marks row 8, marks row 9
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(5, false)]
    public void A_standing_enemy_declaration_exposes_the_person(int type, bool human)
    {
        using var f = Loop();
        var o = DiscussionFixture.Record(Enemy, 1, 5, type);
        f.After(ref o);
        Assert.NotEqual(0, f.G.peopleFlg[9] & (1 << 5));
        Assert.Equal(human, (f.G.peopleFlg[8] & (1 << 5)) != 0);
        Assert.Equal(0f, f.G.chara[2].p_trust[5]);
        Assert.Equal(5 | (type << 4), f.G.nissiList[^1].tgtP);
    }

    [Fact]
    public void A_rebuttal_cancels_the_vouch_and_costs_the_voucher()
    {
        using var f = Loop();
        for (int s = 0; s < f.F.N; s++) f.G.chara[s].i_trust[1] = 0.8f;
        var vouch = DiscussionFixture.Record(Vouch, 1, 3, 1);
        f.Open(vouch);
        f.G.actionFlg = 0x101;
        var r = DiscussionFixture.Record(Unfounded, 2, 1, 1);
        r = f.Run(r);
        Assert.Equal(2, f.Opening.counterP);
        Assert.Equal(0xfffffffffffeUL, f.G.actionFlg); // bits 0 to 47 set, af_First cleared: the chain is closed
        f.After(ref r);
        Assert.Equal(0.8f - 0.55f, f.G.chara[4].i_trust[1], 0.0001f);
        Assert.Equal(0, f.G.nissiList[^1].tgtP);
    }

    [Fact]
    public void The_second_form_answers_only_a_person_already_cleared()
    {
        using var f = Loop();
        f.Open(DiscussionFixture.Record(Vouch, 1, 3, 0));
        f.G.actionFlg = 0x101;
        Assert.Equal(-1f, f.Select(Needless).power);
        f.G.peopleFlg[7] |= 1 << 3;
        Assert.True(f.Select(Needless).power > 0f);
    }

    [Fact]
    public void The_vouched_player_thanks_only_by_command_and_the_exposed_player_never_reacts()
    {
        using var f = Loop();
        f.Open(DiscussionFixture.Record(Vouch, 1, 0, 0));
        f.G.actionFlg = 0x8000000000000100;
        Assert.Equal(0f, f.Select(Thanks).power);
        f.Open(DiscussionFixture.Record(Enemy, 1, 0, 1));
        f.G.actionFlg = 0x8000000000000200;
        Assert.Equal(-1f, f.Select(Reaction).power);
        f.Open(DiscussionFixture.Record(Enemy, 1, 5, 1));
        Assert.Equal(1f, f.Select(Reaction).power);
    }

    [Fact]
    public void The_vouch_hint_shows_once_per_save()
    {
        using var f = Loop();
        f.G.peopleFlg[1] = f.G.peopleFlg[0];
        var ad = DiscussionFixture.Record(Vouch, 1, 3, 1);
        int before = f.H.Sp.scriptQueue.Count;
        f.Run(ad);
        int withHint = f.H.Sp.scriptQueue.Count - before;
        Assert.True(f.G.forwardNext);
        f.G.forwardNext = false;
        f.G.baseData.sce_all_flg |= GameData.saf_HintVouchSeen;
        f.G.peopleFlg[6] = 0;
        before = f.H.Sp.scriptQueue.Count;
        f.Run(DiscussionFixture.Record(Vouch, 1, 3, 1));
        Assert.True(f.H.Sp.scriptQueue.Count - before < withHint);
        Assert.False(f.G.forwardNext);
    }

    // ---- the lie exposure ----------------------------------------------------------------------------------------

    private static DiscussionFixture LieLoop(int loop)
    {
        var f = Loop();
        f.G.baseData.loop = (ushort)loop;
        for (int s = 0; s < f.F.N; s++) f.G.chara[s].i_rate[5] = 0.5f;
        f.G.actionsDid.Clear();
        f.G.actionsDid.Add(DiscussionFixture.Record(12, 5, -1, 1));
        f.G.actionFlg = 0x10;
        f.G.isLie = 0.2f;
        return f;
    }

    [Fact]
    public void Equal_sence_and_perform_give_each_listener_a_chance_of_0_101()
    {
        using var f = LieLoop(3);
        Assert.Equal(0.101f, RavudNormalScenario.LieChance(1, 5), 0.0001f);
        f.G.chara[5].id = 12;
        f.G.baseData.sce_flg |= GameData.sf_NirelShield;
        Assert.Equal(0.0101f, RavudNormalScenario.LieChance(1, 5), 0.00001f);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Lies_are_exposed_only_from_the_third_loop(int loop, bool offered)
    {
        using var f = LieLoop(loop);
        using var _ = ScriptedRandomSource.Install(new ScriptedRandomSource(0f, 0f, 0f, 0f, 0f, 0f));
        var ad = f.Select(Lie);
        Assert.Equal(offered ? 10000f : -1f, ad.power);
        if (offered)
        {
            Assert.Equal(5, ad.targetP);
            Assert.NotEqual(0, ad.tuizuiP & 1);
        }
    }

    [Fact]
    public void The_scripted_player_is_never_caught_and_a_liar_outside_the_loop_is_not_offered()
    {
        using var f = LieLoop(3);
        f.G.actionsDid[0] = DiscussionFixture.Record(12, 0, -1, 1);
        f.G.baseData.sce_flg |= GameData.sf_BugIntro;
        using (ScriptedRandomSource.Install(new ScriptedRandomSource(0f, 0f, 0f, 0f, 0f, 0f)))
            Assert.Equal(0f, f.Select(Lie).power);
        f.G.actionsDid[0] = DiscussionFixture.Record(12, 9, -1, 1);
        Assert.Equal(-1f, f.Select(Lie).power);
    }

    [Fact]
    public void A_detector_marks_the_liar_privately_and_is_logged_hidden_unless_it_is_the_player()
    {
        using var f = LieLoop(3);
        var ad = DiscussionFixture.Record(Lie, 2, 5, -1);
        ad.tuizuiP = (1 << 0) | (1 << 2);
        f.G.chara[2].i_trust[5] = 0.9f;
        f.Run(ad);
        Assert.Equal(0f, f.G.chara[2].i_trust[5]);
        Assert.NotEqual(0, f.G.chara[2].buf[11] & (1 << 5));
        f.After(ref ad);
        var kinds = f.G.nissiList.Where(e => e.aid == Lie).Select(e => (int)e.kakushi).ToArray();
        Assert.Equal([1, 129], kinds);
    }
}
