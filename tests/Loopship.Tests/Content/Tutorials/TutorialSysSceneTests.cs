using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>
/// The tips of the ordinary discussion and the contradiction scene that ends a loop, played through the scene fixture
/// from a loop's second morning, straight and reloaded at the morning's save.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialSysSceneTests
{
    private const string Class = nameof(TutorialSysScenario);

    private static string Log => string.Join("\n", MessageLog.mesLogText).Replace("\n", "");

    private static string Row(int row) => Data.sp!.m_rs!.GetScenarioTutorialText(16, row, -1);

    private static string Start(string text) => text.Length > 20 ? text[..20] : text;

    private static bool ResultUp(SceneFixture f)
        => f.Ran.Contains(5) && Data.sp!.m_sb.TryGetValue(100, out var r) && r.GetType().Name == "ResultScreen"
           && Data.sp.scriptQueue.Count == 0;

    // stage, reloaded at the morning's save? -> who speaks Dovan's lines
    [Theory]
    [InlineData(":contradiction", false)]
    [InlineData(":contradiction", true)]
    [InlineData(":contradiction-no-dovan", false)]
    [InlineData(":contradiction-no-dovan", true)]
    public void A_contradiction_ends_the_loop_in_its_scene_and_the_result_with_the_engine_stopped(string variant, bool reload)
    {
        using var f = new SceneFixture(Class + variant);
        MessageLog.ClearLog();
        var dialogs = f.RecordDialogs();
        var states = new List<int>();
        var inner = f.Session.Play.Player;
        f.Session.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            int st = f.Gd.baseData.state;
            if (states.Count == 0 || states[^1] != st) states.Add(st);
        };
        f.Until = _ => ResultUp(f);
        f.Play([], reload, 20000);
        var g = f.Gd;
        var img = g.baseData;

        Assert.Equal(new[] { 4, 5 }, f.Ran);
        // Straight from the discussion to the result, with the loop's end marked as the contradiction's.
        int discussion = states.LastIndexOf(GameData.gs_Discussion);
        Assert.True(discussion >= 0 && states[discussion + 1] == GameData.gs_Result, string.Join(",", states));
        Assert.NotEqual(0UL, img.sce_flg & GameData.sf_ContradictionEnd);
        Assert.Equal(Ravud.end_Special8, Ravud.CheckEnd());
        Assert.True(g.stopScenario || g.seState == GameData.ScenarioState.ss_none);
        // The first who noticed: awake, not the player, with a line of their own, and named by the log.
        int m = f.RanBy.Single(r => r.Action == 4).Seat;
        Assert.True(m > 0 && g.chara[m].doa == 0, "seat " + m);
        var entry = g.nissiList.Last(n => n.sid == 15);
        Assert.Equal((4, 3, 0, 255, m), (entry.aid, (int)entry.kakushi, (int)entry.talkerP, (int)entry.mainP, (int)entry.tgtP));
        string said = Util.FillPlaceholders(TutorialSysScenario.ContradictionLine(m).Split('|')[0], SceneKit.Name(0)).Replace("\n", "");
        Assert.Contains(Start(said), Log);
        foreach (int row in new[] { 11, 12, 13, 14, 15, 16, 17 }) Assert.Contains(Start(Row(row).Replace("\n", "")), Log);
        // Dovan's four lines carry his name plate when he is aboard; the unnamed plate without him.
        bool dovan = TutorialFrame.SeatOf(g, TutorialSysScenario.DovanId) > 0;
        Assert.Equal(variant == ":contradiction", dovan);
        // The three boxes, the first in its language's lines.
        string Box(int row) => Row(row).Replace("\n", "");
        var boxes = dialogs.Where(d => d.Text.Replace("\n", "") is var x && (x == Box(18) || x == Box(19) || x == Box(20)))
            .Select(d => d.Lines).ToList();
        Assert.Equal(new[] { SceneKit.ByLanguage(3, 2, 2), 3, 1 }, boxes);
        // The scenario is finished and closes; the result screen shows the contradiction's outcome.
        var rec = g.sceOn.Where(r => r.id == f.Stage.ScenarioId).ToList();
        Assert.All(rec, r => Assert.NotEqual(0, r.flg & ScenarioContents.sof_Finish));
    }

    // ---- the tips in the discussion ---------------------------------------------------------------------------------

    /// <summary>What one run of a tips day shows.</summary>
    private sealed record TipsRun(List<int> Ran, List<GameData.actionData> AfterStepIn, float HateRise, float TrustFall,
        float FriendFall, int Suspecter, ulong Story, ulong Loop, string Log, List<(string Text, int Lines)> Dialogs, bool Again,
        Dictionary<int, string> Rows);

    private static TipsRun PlayTips(string variant, int seed, bool reload, Action<SceneStage>? adjust = null)
    {
        using var f = new SceneFixture(Class + variant, adjust, seed: seed);
        MessageLog.ClearLog();
        var dialogs = f.RecordDialogs();
        var after = new List<GameData.actionData>();
        float hate = 0f, trust = 0f, friend = 0f;
        int suspecter = -1;
        var stepIn = f.Scenario.actions[0];
        var doIt = stepIn.DoIt;
        stepIn.DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
        {
            var gd = f.Gd;
            int miro = ad.mainP;
            suspecter = ad.counterP;
            float h = gd.chara[miro].hate, t = gd.GetInsideTrust(suspecter, miro, false), fr = gd.GetFriend(suspecter, miro);
            doIt(ref sd, ref ad);
            Opening.TryGet(out var last);
            after.Add(last);
            (hate, trust, friend) = (gd.chara[miro].hate - h, t - gd.GetInsideTrust(suspecter, miro, false), fr - gd.GetFriend(suspecter, miro));
        };
        f.Play([], reload, 20000);
        var g = f.Gd;
        // Once the tips are given, a second suspicion of the player or claim finds none of them again.
        var probe = new GameData.actionData();
        probe.Initialize();
        var sc = f.Scenario;
        var rec = new GameData.scenarioData { id = sc.id, mainP = -1, targetP = -1, flg = ScenarioContents.sof_Open };
        bool again = false;
        foreach (int a in new[] { 0, 2, 3 })
        {
            var cand = probe;
            if (f.Ran.Contains(a)) { sc.actions[a].SelectUser(ref rec, ref cand); again |= cand.power >= 0f; }
        }
        return new TipsRun(f.Ran.ToList(), after, hate, trust, friend, suspecter, g.baseData.sce_all_flg, g.baseData.sce_flg, Log,
            dialogs.ToList(), again, new[] { 3, 4, 7 }.ToDictionary(x => x, x => Util.FillPlaceholders(Row(x), SceneKit.Name(0)).Replace("\n", "")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Miro_steps_in_for_the_player_suspected_of_keeping_a_low_profile_once_per_save(bool reload)
    {
        var (_, r) = SeedSearch.Find(SceneFixture.Seed, sd => PlayTips(":day1", sd, reload), x => x.Ran.Contains(0),
            "Miro stepping in on day 1", count: 12);
        Assert.Single(r.Ran, a => a == 0);
        // The suspicion's after-effects apply nothing; Miro takes the blame and the suspecter thinks less of her.
        var s = Assert.Single(r.AfterStepIn);
        Assert.Equal((0f, 0f, 0f), (s.power, s.power2, s.power3));
        Assert.Equal(0, s.targetP);
        Assert.Equal(r.Suspecter, s.mainP);
        // (the trust falls as far as its bounds allow)
        Assert.True(r.HateRise > 0f && r.TrustFall >= 0f && r.TrustFall <= 0.2001f && r.FriendFall > 0f, $"{r.HateRise} {r.TrustFall} {r.FriendFall}");
        Assert.Equal(GameData.saf_MiroCoverShown | GameData.saf_DataOpen, r.Story & (GameData.saf_MiroCoverShown | GameData.saf_DataOpen));
        Assert.Contains(Start(r.Rows[3]), r.Log);
        Assert.Single(r.Dialogs, d => d.Text.Replace("\n", "") == r.Rows[4] && d.Lines == 3);
        Assert.False(r.Again);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_claim_draws_one_comment_a_loop_and_from_day_two_the_tip_on_claims_once_per_save(bool reload)
    {
        var (_, r) = SeedSearch.Find(SceneFixture.Seed, sd => PlayTips("", sd, reload, st => st.SceAllFlg &= ~GameData.saf_DataOpen),
            x => x.Ran.Contains(2), "the tip on claims on day 2", count: 20);
        Assert.Single(r.Ran, a => a == 1);
        Assert.Single(r.Ran, a => a == 2);
        Assert.NotEqual(0UL, r.Loop & GameData.sf_ClaimCommented);
        Assert.NotEqual(0UL, r.Story & GameData.saf_DataOpen);
        Assert.Single(r.Dialogs, d => d.Text.Replace("\n", "") == r.Rows[7] && d.Lines == 3);
        Assert.False(r.Again);
    }

    // the last action (kind, target, the chain word, the day), Miro aboard? -> Miro may step in
    [Theory]
    [InlineData(3, 0, 0x2UL, true, true)]
    [InlineData(1, 0, 0x2UL, true, true)]
    [InlineData(1, 0, 0x0100000000000002UL, true, true)]   // a chain mark of bits 56-59 does not matter
    [InlineData(5, 0, 0x2UL, true, false)]                 // another kind of suspicion
    [InlineData(3, 2, 0x2UL, true, false)]                 // aimed at someone else
    [InlineData(3, 0, 0x4000000000000002UL, true, false)]  // the day's last phase
    [InlineData(3, 0, 0x2UL, false, false)]                // Miro not aboard: her seat is -1, no bit of any row
    public void Miro_steps_in_only_right_after_the_worst_suspicions_of_the_player_outside_the_last_phase(int kind, int target,
        ulong chain, bool miroAboard, bool offered)
    {
        using var f = new SceneFixture(Class + ":day1");
        var gd = f.Gd;
        Data.sp!.RemoveAllScreen();
        f.Stage.Build(gd);
        gd.SetState(GameData.gs_Discussion);
        if (!miroAboard) gd.personFromId[TutorialSysScenario.MiroId] = -1;
        var last = new GameData.actionData();
        last.Initialize();
        (last.type, last.targetP, last.mainP, last.power) = (kind, target, 3, 1f);
        gd.actionsDid.Clear();
        gd.actionsDid.Add(last);
        gd.doFinishNum = 0;
        gd.actionFlg = chain;
        var act = f.Scenario.actions[0];
        var rec = new GameData.scenarioData { id = f.Scenario.id, mainP = -1, targetP = -1, flg = ScenarioContents.sof_Open };
        var cand = new GameData.actionData();
        cand.Initialize();
        bool playable = act.CanPlay();
        if (playable) act.SelectUser(ref rec, ref cand);
        Assert.Equal(offered, playable && cand.power > 0f);
        // The opener missing (an index past the chain's record): nothing either.
        gd.doFinishNum = 5;
        cand.Initialize();
        act.SelectUser(ref rec, ref cand);
        Assert.False(cand.power > 0f);
    }

    // the player's true role, the claim (kind, claimer seat, followers), the day, the story bits of tips given -> the tip on
    // claims, the tip on a false claim
    [Theory]
    [InlineData(Y.y_Murabito, 1, 0, 0, 2, 0UL, false, true)]    // the player claims the engineer without being one
    [InlineData(Y.y_Murabito, 2, 0, 0, 3, 0UL, false, true)]    // ... or the doctor
    [InlineData(Y.y_Uranai, 1, 0, 0, 2, 0UL, false, false)]     // the true engineer's own claim
    [InlineData(Y.y_Uranai, 2, 0, 0, 2, 0UL, false, true)]      // the engineer claims the doctor
    [InlineData(Y.y_Murabito, 1, 3, 1, 2, 0UL, false, true)]    // the player joins someone's claim
    [InlineData(Y.y_Murabito, 1, 3, 4, 2, 0UL, true, false)]    // someone claims, the player stays out: the tip on claims
    [InlineData(Y.y_Murabito, 1, 0, 0, 1, 0UL, false, false)]   // day 1: neither tip
    [InlineData(Y.y_Murabito, 1, 3, 0, 1, 0UL, false, false)]
    [InlineData(Y.y_Murabito, 1, 0, 0, 2, GameData.saf_MyRoomOpen, false, false)]  // given (the own room's story bit)
    [InlineData(Y.y_Murabito, 1, 3, 4, 2, GameData.saf_DataOpen, false, false)]    // Miro's step-in box told of claims
    [InlineData(Y.y_Murabito, 3, 0, 0, 2, 0UL, false, false)]   // a suspicion, not a claim
    public void The_claim_tips_follow_who_claimed_what_from_day_two(Y playerRole, int kind, int claimer, int followers, int day,
        ulong given, bool claimTip, bool falseClaimTip)
    {
        using var f = new SceneFixture(Class, st => st.SceAllFlg &= ~(GameData.saf_DataOpen | GameData.saf_MyRoomOpen));
        var gd = f.Gd;
        Data.sp!.RemoveAllScreen();
        f.Stage.Build(gd);
        gd.baseData.day = (byte)day;
        gd.chara[0].i_yaku = (int)playerRole;
        gd.baseData.sce_all_flg |= given;
        gd.SetState(GameData.gs_Discussion);
        var last = new GameData.actionData();
        last.Initialize();
        (last.type, last.mainP, last.tuizuiP, last.power) = (kind, claimer, (ushort)followers, 1f);
        gd.actionsDid.Clear();
        gd.actionsDid.Add(last);
        gd.doFinishNum = 0;
        gd.actionFlg = 0x10UL;
        bool Offered(int a)
        {
            var act = f.Scenario.actions[a];
            var rec = new GameData.scenarioData { id = f.Scenario.id, mainP = -1, targetP = -1, flg = ScenarioContents.sof_Open };
            var cand = new GameData.actionData();
            cand.Initialize();
            if (!act.CanPlay()) return false;
            act.SelectUser(ref rec, ref cand);
            return cand.power > 0f;
        }
        Assert.Equal((claimTip, falseClaimTip), (Offered(2), Offered(3)));
    }

    // a comment has named a claim's followers before (story bit 22)?, the claim has followers? -> someone comments even on
    // draws of 0
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void Once_followers_have_been_named_every_claim_with_followers_draws_a_comment(bool named, bool followers, bool offered)
    {
        using var f = new SceneFixture(Class);
        var gd = f.Gd;
        Data.sp!.RemoveAllScreen();
        f.Stage.Build(gd);
        if (named) gd.baseData.sce_all_flg |= GameData.saf_ClaimFollowersNamed;
        gd.SetState(GameData.gs_Discussion);
        int claimer = TutorialFrame.SeatOf(gd, 1), follower = TutorialFrame.SeatOf(gd, 4), reported = TutorialFrame.SeatOf(gd, 5);
        var last = new GameData.actionData();
        last.Initialize();
        (last.type, last.mainP, last.power) = ((int)Y.y_Uranai, claimer, 1f);
        last.tuizuiP = followers ? (ushort)(1 << follower) : (ushort)0;
        last.ctuizuiP = (ushort)(1 << reported);
        gd.actionsDid.Clear();
        gd.actionsDid.Add(last);
        gd.doFinishNum = 0;
        gd.actionFlg = 0x10UL;
        gd.peopleFlg[6] = (ushort)(1 << claimer);
        var rec = new GameData.scenarioData { id = f.Scenario.id, mainP = -1, targetP = -1, flg = ScenarioContents.sof_Open };
        var cand = new GameData.actionData();
        cand.Initialize();
        using (ScriptedRandomSource.Install(new ScriptedRandomSource(Enumerable.Repeat(0f, 16).ToArray())))
            f.Scenario.actions[1].SelectUser(ref rec, ref cand);
        Assert.Equal(offered, cand.power > 0f);
        if (!offered) return;
        // Not the claimer (spoken this phase), nor a person the claimer's results name; the claim's people carried on.
        Assert.True(cand.mainP > 0 && cand.mainP != claimer && cand.mainP != reported, "commenter " + cand.mainP);
        Assert.Equal((claimer, last.tuizuiP, (int)Y.y_Uranai), (cand.targetP, cand.tuizuiP, cand.type));
    }

    // the game's language, the commenter (character id), the claim's followers (character ids) -> how the claimer and the
    // followers are joined in the comment
    [Theory]
    [InlineData(1, 6, new[] { 4 }, new[] { " or " })]           // Wylo weighs one follower against the claimer
    [InlineData(1, 8, new[] { 4 }, new[] { " and " })]
    [InlineData(1, 6, new[] { 4, 5 }, new[] { ", ", " and " })]
    [InlineData(0, 8, new[] { 4 }, new[] { "*" })]               // the discussion's joining word
    [InlineData(2, 8, new[] { 4, 5 }, new[] { "，", "和" })]            // a comma between names, 和 before the last
    public void A_comment_on_a_claim_with_followers_names_them_all_with_the_languages_joiners(int language, int speakerId,
        int[] followerIds, string[] joiners)
    {
        using var f = new SceneFixture(Class);
        int old = Setting.language;
        try
        {
            Setting.language = language;
            var gd = f.Gd;
            var sp = Data.sp!;
            sp.RemoveAllScreen();
            f.Session.App.m_resourceManager.LoadTextTables();
            f.Session.App.m_resourceManager.LoadGameSceneData();
            f.Stage.Build(gd);
            gd.SetState(GameData.gs_Discussion);
            gd.stopScenario = true;
            sp.SetScreen(Setting.Screen.s_BG, 0, true);
            sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
            sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
            int claimer = TutorialFrame.SeatOf(gd, 1), speaker = TutorialFrame.SeatOf(gd, speakerId);
            ushort follow = 0;
            foreach (int id in followerIds) follow |= (ushort)(1 << TutorialFrame.SeatOf(gd, id));
            var ad = new GameData.actionData();
            ad.Initialize();
            (ad.mainP, ad.targetP, ad.tuizuiP, ad.type) = (speaker, claimer, follow, (int)Y.y_Uranai);
            var rec = new GameData.scenarioData { id = f.Scenario.id, mainP = -1, targetP = -1, flg = ScenarioContents.sof_Open };
            f.Scenario.actions[1].DoIt(ref rec, ref ad);
            string? shown = null;
            for (int frame = 0; frame < 600 && sp.scriptQueue.Count > 0; frame++)
            {
                f.Session.Play.Step();
                shown = f.WindowText() ?? shown;
            }
            string keisho = Data.Chara[speakerId].t_keisho ?? "";
            string join(int k) => joiners[k] == "*" ? sp.m_rs!.GetScenarioBaseText(4, 70, -1) : joiners[k];
            var names = new[] { 1 }.Concat(followerIds).Select(id => Data.Chara[id].name + keisho).ToArray();
            string expected = names[0];
            for (int k = 1; k < names.Length; k++) expected += join(k - 1) + names[k];
            Assert.Contains(expected, (shown ?? "").Replace("\n", ""));
            Assert.NotEqual(0UL, gd.baseData.sce_all_flg & GameData.saf_ClaimFollowersNamed);
            Assert.NotEqual(0UL, gd.baseData.sce_flg & GameData.sf_ClaimCommented);
        }
        finally
        {
            Setting.language = old;
        }
    }

    // awake besides the player -> the contradiction is offered
    [Theory]
    [InlineData(6, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    [InlineData(0, false)]
    public void The_contradiction_needs_two_awake_people_besides_the_player(int awake, bool offered)
    {
        using var f = new SceneFixture(Class + ":contradiction");
        var gd = f.Gd;
        Data.sp!.RemoveAllScreen();
        f.Stage.Build(gd);
        for (int s = 1, kept = 0; s < gd.chara.Count; s++)
        {
            if (gd.chara[s].doa != 0) continue;
            if (kept++ >= awake) gd.chara[s].doa = (int)Setting.Doa.doa_Shokei;
        }
        gd.RemakePeopleFlg();
        gd.rateError = true;
        var rec = new GameData.scenarioData { id = f.Scenario.id, mainP = -1, targetP = -1, flg = ScenarioContents.sof_Open };
        var cand = new GameData.actionData();
        cand.Initialize();
        f.Scenario.actions[4].SelectUser(ref rec, ref cand);
        Assert.Equal(offered, cand.power > 0f);
        if (offered)
        {
            Assert.NotEqual(cand.mainP, cand.targetP);
            Assert.True(cand.mainP > 0 && cand.targetP > 0 && gd.chara[cand.mainP].doa == 0 && gd.chara[cand.targetP].doa == 0);
            Assert.Equal(100f * awake * (awake - 1), cand.power);
        }
        gd.rateError = false;
        cand.Initialize();
        f.Scenario.actions[4].SelectUser(ref rec, ref cand);
        Assert.False(cand.power > 0f);
    }
}
