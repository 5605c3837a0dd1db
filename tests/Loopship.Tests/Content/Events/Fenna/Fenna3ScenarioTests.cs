/*
 * Covers Fenna's vote call in three stages: the call in the discussion, the lobby talk that
 * follows that night, and the rules for opening, rating and closing the event. Played tests run a
 * SceneFixture with a per-frame watcher and compare the lines, log and flags left behind; RunLobby
 * packs the lobby's results into a Lobby record. The other tests only build a stage, alter one
 * fact and call SelectUser, LobbyTerms, GetRate, CanOpen or Close themselves. The thread between
 * call and lobby is Fenna's buf[1], a mask of the seats she is pledged to vote for.
 */
using Loopship.Content.Events.Fenna;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Fenna;

/// <summary>
/// Fenna's call for a vote in the discussion, the skills' answers to it, and the lobby talk that teaches the player the
/// call, played through the scene fixture (the lobby straight and reloaded at the night's save).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Fenna3ScenarioTests
{
    /// <summary>
    /// The first is the sid that the skills' answers carry in the public log; the second is a bit
    /// number in the player's allFlg, giving the mask 32.
    /// </summary>
    private const int SkillScenario = 31, VoteCallBit = 5;

    /// <summary>
    /// Turns a person id into this loop's seat. Seats depend on the cast, so ids must not be used
    /// to index chara; an absent person gives -1.
    /// </summary>
    private static int Seat(GameData gd, int id) => gd.personFromId[id];

    /// <summary>
    /// Stop condition for Play. The called mark alone would stop too early, so it also waits for
    /// the phase to advance and the script queue to drain, by which time the answers can be in the
    /// log.
    /// </summary>
    private static bool CallMade(GameData gd)
        => gd.sceOn.Any(s => s.id == 117 && (s.flg & Fenna3Scenario.sof_Called) != 0) && gd.baseData.phase > 0
           && Data.sp!.scriptQueue.Count == 0;

    /// <summary>The lines the message window showed, each as typed to its end.</summary>
    private static List<string> WatchLines(SceneFixture f)
    {
        // The list is returned at once and fills while the scene plays. This replaces the Player
        // callback instead of chaining to it, so a caller that needs the earlier one must save it
        // first.
        var lines = new List<string>();
        f.Session.Play.Player = _ =>
        {
            var w = f.WindowText();
            if (string.IsNullOrEmpty(w)) return;
            // Longer text that continues the last entry overwrites it, and a shorter beginning of
            // that entry is ignored. "Vo", "Vote", "Vo" therefore leaves the single entry "Vote".
            if (lines.Count > 0 && w.StartsWith(lines[^1], StringComparison.Ordinal)) lines[^1] = w;
            else if (lines.Count == 0 || !lines[^1].StartsWith(w, StringComparison.Ordinal)) lines.Add(w);
        };
        return lines;
    }

    [Fact]
    public void In_the_discussion_fenna_calls_a_vote_on_the_reported_kelmir_and_the_skills_answer_her_call()
    {
        using var f = new SceneFixture("Fenna3Scenario");
        var lines = WatchLines(f);
        // Must be set before Play, which otherwise has no reason to stop right after the call.
        f.Until = CallMade;
        f.Play(Array.Empty<int>(), false, 8000);
        var gd = f.Gd;
        int fenna = Seat(gd, 4), iko = Seat(gd, 2), vesa = Seat(gd, 1);
        // RanBy pairs an action's index with the seat that performed it: action 0, done by Fenna.
        Assert.Equal(new[] { (0, fenna) }, f.RanBy);
        var rs = f.Session.App.m_resourceManager;
        string Row(int r) => rs.GetScenarioFennaText(2, r, -1);
        // her four lines, the called person and the reporter named in one pass
        int first = lines.IndexOf(Row(1));
        // On failure the message prints every line seen, since an index of -1 alone would not show
        // what was said instead.
        Assert.True(first >= 0, string.Join("\n", lines));
        // In this row {1} is the reporter and {0} the person called. The index steps from first on
        // also prove that her lines follow one another with nothing between them.
        Assert.Equal(Row(2).Replace("{1}", "Vesa").Replace("{0}", "Iko"), lines[first + 1]);
        Assert.Equal(Row(3), lines[first + 2]);
        Assert.Equal(Row(4).Replace("{0}", "Iko"), lines[first + 3]);
        // the story bit, today's mark, the event's own mark and hold on Fenna
        Assert.NotEqual(0UL, gd.baseData.sce_all_flg & GameData.saf_VoteCallOpen);
        Assert.NotEqual(0UL, gd.baseData.sce_flg & GameData.sf_FennaVoteCall);
        Assert.Equal(1, gd.chara[fenna].scenarioFlg & 1);
        // the public log: her call under the event, then the skills' answers to it in the same phase
        var log = gd.nissiList.ToList();
        int call = log.FindIndex(n => n.sid == 117);
        Assert.True(call >= 0);
        // talkerP packs two values: the seat in the low four bits and the claimed role above them.
        // Seat 5 with p_yaku 1 would give 5 + 16 = 21. The target is masked with 0xF so that just
        // its seat is compared.
        Assert.Equal((0, 1, fenna | (gd.chara[fenna].p_yaku << 4), 255, iko),
            ((int)log[call].aid, (int)log[call].kakushi, (int)log[call].talkerP, (int)log[call].mainP, log[call].tgtP & 0xF));
        // Searching starts after the call's own index, so an earlier skill entry cannot pass for
        // an answer.
        var answers = log.Skip(call + 1).Where(n => n.sid == SkillScenario).ToList();
        Assert.NotEmpty(answers);
        // those who joined her and Fenna herself are pledged to vote for Iko; nobody is pledged against anyone else
        Assert.NotEqual(0, gd.chara[fenna].buf[1] & (1 << iko));
        // The range starts at seat 1, so the player's own pledge does not count as someone joining
        // her.
        Assert.Contains(Enumerable.Range(1, gd.chara.Count - 1), s => s != fenna && (gd.chara[s].buf[1] & (1 << iko)) != 0);
        // Clearing Iko's bit must leave zero for everyone, including those who pledged nothing.
        Assert.All(gd.chara, c => Assert.Equal(0, c.buf[1] & ~(1 << iko)));
        Assert.NotEqual(vesa, fenna);
    }

    // what the stage changes -> whether the event's call is a candidate
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("day 1", false)]
    [InlineData("called today", false)]
    [InlineData("called this opening", false)]
    [InlineData("fenna spoke this phase", false)]
    [InlineData("fenna claims the engineer", false)]
    [InlineData("fenna's own report first", false)]
    [InlineData("the reporter exposed", false)]
    [InlineData("the target known human", false)]
    [InlineData("the report is on dovan", false)]
    [InlineData("the report is on the player", false)]
    public void The_call_needs_day_two_a_valid_report_by_someone_else_and_a_target_that_is_neither_player_nor_dovan(
        string change, bool offered)
    {
        using var f = new SceneFixture("Fenna3Scenario");
        var gd = f.Build();
        // the rates the first frame would take again
        ScenarioEngineObj.MakeRateTables(gd);
        // Both recalculations come before the switch, because they could otherwise overwrite
        // values that a case sets by hand, such as i_enemyRate.
        Loopship.Game.Rules.Ravud.RecalTrustAndTarget(gd);
        var sc = f.Scenario;
        int fenna = Seat(gd, 4), iko = Seat(gd, 2), vesa = Seat(gd, 1), dovan = Seat(gd, 3);
        int at = gd.sceOn.FindIndex(s => s.id == sc.id);
        var sd = gd.sceOn[at];
        // Moves Vesa's report from Iko to another seat and has everyone rate that seat as an enemy
        // with certainty. The call is then refused because of who the target is, not for lack of
        // suspicion.
        void MoveReport(int to)
        {
            gd.chara[iko].reported.Clear();
            gd.chara[to].reported.Add((byte)(vesa | 0x10));
            foreach (var c in gd.chara) c.i_enemyRate[to] = 1f;
        }
        switch (change)
        {
            case "day 1": gd.baseData.day = 1; break;
            case "called today": gd.baseData.sce_flg |= GameData.sf_FennaVoteCall; break;
            case "called this opening": sd.flg |= Fenna3Scenario.sof_Called; break;
            // peopleFlg entries are masks with one bit per seat, so the case adds Fenna's bit and
            // leaves the others as staged.
            case "fenna spoke this phase": gd.peopleFlg[6] |= (ushort)(1 << fenna); break;
            case "fenna claims the engineer": gd.chara[fenna].p_yaku = 1; break;
            // Inserted at index 0, her report stands ahead of Vesa's, and the order in the list
            // decides whose report counts as first.
            case "fenna's own report first": gd.chara[iko].reported.Insert(0, (byte)(fenna | 0x10)); break;
            case "the reporter exposed": gd.peopleFlg[9] |= (ushort)(1 << vesa); break;
            case "the target known human": gd.peopleFlg[7] |= (ushort)(1 << iko); break;
            case "the report is on dovan": MoveReport(dovan); break;
            case "the report is on the player": MoveReport(0); break;
        }
        var ad = new GameData.actionData();
        ad.Initialize();
        // SelectUser is called directly and writes its choice into ad. A power above 0 means the
        // action is a candidate, and mainP and targetP then hold the caller and the called person.
        sc.actions[0].SelectUser(ref sd, ref ad);
        Assert.Equal(offered, ad.power > 0f);
        if (offered) Assert.Equal((fenna, iko), (ad.mainP, ad.targetP));
    }

    /// <summary>
    /// Collected before the fixture is disposed, so the straight and reloaded runs can be compared
    /// afterwards. DovanFriend is his friendship toward Fenna, not hers toward him.
    /// </summary>
    private sealed record Lobby(List<(int, int)> Ran, List<string> Lines, List<(string Text, int Lines)> Dialogs, string Outcome,
        ulong PlayerAll, uint Exp, ushort Ind, float DovanFriend, string[] Rows);

    private static Lobby RunLobby(string stage, bool reload)
    {
        using var f = new SceneFixture(stage);
        var dialogs = f.RecordDialogs();
        // The order matters: RecordDialogs installs its callback, which is saved here before
        // WatchLines replaces it, and the watcher is saved in turn. The final callback runs both,
        // so neither record is lost.
        var recordDialogs = f.Session.Play.Player!;
        var lines = WatchLines(f);
        var watch = f.Session.Play.Player!;
        f.Session.Play.Player = frame =>
        {
            recordDialogs(frame);
            watch(frame);
            var b = f.BannerText();
            // Banners go into the same list as the spoken lines, once per text, so a test can look
            // for either with Contains.
            if (!string.IsNullOrEmpty(b) && !lines.Contains(b)) lines.Add(b);
        };
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var rs = f.Session.App.m_resourceManager;
        return new Lobby(f.RanBy.ToList(), lines, dialogs, f.Outcome(), gd.chara[0].allFlg, gd.baseData.gainExp,
            gd.baseData.sce_ind_flg[f.Stage.ScenarioId], gd.chara[Seat(gd, 3)].friendship[Seat(gd, 4)],
            Enumerable.Range(0, 20).Select(r => rs.GetScenarioFennaText(2, r, -1)).ToArray());
    }

    // stage -> Dovan's doubt, by whether Fenna still takes the called person for human
    [Theory]
    [InlineData("Fenna3Scenario:lobby", 11)]
    [InlineData("Fenna3Scenario:lobby-doubt", 10)]
    public void That_night_the_lobby_talk_names_the_called_person_and_teaches_the_player_the_call(string stage, int doubt)
    {
        Lobby? straight = null;
        foreach (bool reload in new[] { false, true })
        {
            var r = RunLobby(stage, reload);
            Assert.Equal(new[] { 1, 2 }, r.Ran.Select(x => x.Item1));
            Assert.StartsWith("state " + GameData.gs_SelectEngineer + " ", r.Outcome);
            Assert.Contains(r.Rows[8].Replace("{1}", "Iko"), r.Lines);
            Assert.Contains(r.Rows[doubt].Replace("{1}", "Iko"), r.Lines);
            // Rows 10 and 11 are the two versions of the doubt, and 21 - doubt picks the other: 21
            // - 11 = 10. Exactly one of them may be spoken.
            Assert.DoesNotContain(r.Rows[21 - doubt].Replace("{1}", "Iko"), r.Lines);
            Assert.Contains(r.Rows[13].Replace("{1}", "Iko"), r.Lines);
            Assert.Contains(r.Rows[18], r.Lines);
            Assert.Equal(1UL << VoteCallBit, r.PlayerAll & (1UL << VoteCallBit));
            Assert.Equal(50u, r.Exp);
            // the lesson's dialog, after the move map's own hint
            Assert.Equal((r.Rows[19].Replace("\n", ""), 3), r.Dialogs[^1]);
            // The lobby talk completes the event that same night, so the 0x2 mark is already set
            // when the play ends.
            Assert.Equal(0x2, r.Ind & 0x2);
            Assert.Contains("gallery " + Fenna3Scenario.GalleryEvent + " 1,", r.Outcome);
            Assert.DoesNotContain(r.Lines, l => l.Contains('{'));
            if (straight is null) straight = r;
            else
            {
                // The reloaded run must show the same lines in the same order, whereas friendship
                // is allowed a difference of 0.01.
                Assert.Equal(straight.Lines, r.Lines);
                Assert.Equal(straight.DovanFriend, r.DovanFriend, 0.01f);
                Assert.Equal(straight.PlayerAll, r.PlayerAll);
            }
        }
    }

    [Fact]
    public void The_lobby_raises_dovans_friendship_toward_fenna()
    {
        float before;
        // Builds the stage once just to read the starting friendship, and disposes it before
        // RunLobby makes its own fixture.
        using (var built = new SceneFixture("Fenna3Scenario:lobby"))
        {
            var gd = built.Build();
            before = gd.chara[Seat(gd, 3)].friendship[Seat(gd, 4)];
        }
        var r = RunLobby("Fenna3Scenario:lobby", false);
        Assert.True(r.DovanFriend > before + 0.3f, $"{before} -> {r.DovanFriend}");
    }

    // what the stage changes -> whether the two take the lobby that night
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("no call today", false)]
    [InlineData("dovan's friendship -0.5", true)]
    [InlineData("dovan's friendship below -0.5", false)]
    [InlineData("dovan's trust 0.3", false)]
    [InlineData("dovan's trust above 0.3", true)]
    [InlineData("dovan doubts her", false)]
    [InlineData("dovan asleep", false)]
    public void The_lobby_needs_the_days_call_and_dovans_standing_with_fenna(string change, bool meets)
    {
        using var f = new SceneFixture("Fenna3Scenario:lobby");
        var gd = f.Build();
        int fenna = Seat(gd, 4), dovan = Seat(gd, 3);
        var d = gd.chara[dovan];
        // Cleared so that the limits are met by the numbers in the switch. The index order is
        // target, then holder: Fenna first, though the value belongs to Dovan.
        gd.b_love[fenna][dovan] = gd.ba_love[fenna][dovan] = 0f;
        // The two limits differ at the edge: a friendship of exactly -0.5 still passes, while a
        // trust of exactly 0.3 does not.
        switch (change)
        {
            case "no call today": gd.baseData.sce_flg &= ~GameData.sf_FennaVoteCall; break;
            case "dovan's friendship -0.5": d.friendship[fenna] = -0.5f; break;
            case "dovan's friendship below -0.5": d.friendship[fenna] = -0.51f; break;
            case "dovan's trust 0.3": d.p_trust[fenna] = 0.3f; break;
            case "dovan's trust above 0.3": d.p_trust[fenna] = 0.31f; break;
            case "dovan doubts her": d.p_rate[fenna] = 0f; break;
            // The seat masks are derived from doa, so they have to be rebuilt after it changes or
            // they would still show him awake.
            case "dovan asleep": d.doa = 3; gd.RemakePeopleFlg(); break;
        }
        Assert.Equal(meets, Fenna3Scenario.LobbyTerms(gd, fenna, dovan));
    }

    [Fact]
    public void Without_anyone_called_today_the_lobby_talk_offers_nothing()
    {
        using var f = new SceneFixture("Fenna3Scenario:lobby");
        var gd = f.Build();
        var sc = f.Scenario;
        int fenna = Seat(gd, 4);
        int at = gd.sceOn.FindIndex(s => s.id == sc.id);
        var sd = gd.sceOn[at];
        sd.flg |= 0x8000;
        // Fenna and the player are put in the same place, so that the mask in the loop below is
        // what decides between the two passes.
        gd.chara[fenna].place = 15;
        gd.baseData.place = 15;
        // The first pass has Iko pledged against and the second nobody. The talk finds its subject
        // in Fenna's mask: with Iko in seat 3 the mask is 8 and counterP must come out as 3.
        foreach (ushort called in new ushort[] { (ushort)(1 << Seat(gd, 2)), 0 })
        {
            gd.chara[fenna].buf[1] = called;
            var ad = new GameData.actionData();
            ad.Initialize();
            sc.actions[2].SelectUser(ref sd, ref ad);
            Assert.Equal(called != 0, ad.power > 0f);
            if (called != 0) Assert.Equal(Seat(gd, 2), ad.counterP);
        }
    }

    // the story bit, the player's reach of the call -> the event's rarity
    [Theory]
    [InlineData(false, 0f, 3f)]
    [InlineData(true, 0f, 1f)]
    [InlineData(false, 1f, 1f)]
    public void The_event_is_three_times_rarer_until_the_call_is_open_or_within_the_players_reach(bool open, float abilities, float rate)
    {
        using var f = new SceneFixture("Fenna3Scenario");
        var gd = f.Build();
        var me = Data.Chara[0];
        // Data.Chara is static and outlives the fixture, so the abilities are copied here and put
        // back in the finally block even when an assert fails. Otherwise later tests would start
        // with altered values.
        var kept = me.abil.ToList();
        try
        {
            for (int a = 0; a < me.abil.Count; a++) me.abil[a] = abilities;
            // Both branches write the bit, so the case does not depend on how the stage left it.
            // Either the open bit or abilities of 1 brings the rate down from 3 to 1.
            if (open) gd.baseData.sce_all_flg |= GameData.saf_VoteCallOpen;
            else gd.baseData.sce_all_flg &= ~GameData.saf_VoteCallOpen;
            var sd = gd.sceOn[gd.sceOn.FindIndex(s => s.id == f.Scenario.id)];
            Assert.Equal(rate, f.Scenario.GetRate(gd, ref sd));
        }
        finally
        {
            for (int a = 0; a < me.abil.Count; a++) me.abil[a] = kept[a];
        }
    }

    // what the stage changes -> whether the event opens that morning
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("day 1", false)]
    [InlineData("no dovan", false)]
    [InlineData("completed", false)]
    public void The_event_opens_from_day_two_with_fenna_and_dovan_aboard(string change, bool opens)
    {
        // The cast has to be set before Build seats the people, so this case is handled at
        // construction and the others after it. The list leaves out id 3, Dovan.
        using var f = new SceneFixture("Fenna3Scenario", change == "no dovan" ? static st => st.Cast = [0, 4, 8, 1, 2, 11, 5, 9] : null);
        var gd = f.Build();
        gd.SetState(GameData.gs_Morning);
        if (change == "day 1") gd.baseData.day = 1;
        if (change == "completed") gd.baseData.sce_ind_flg[f.Stage.ScenarioId] |= 0x2;
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // the record's mark of the event's own call -> whether closing releases Fenna
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_releases_fenna_only_after_the_events_own_call(bool called)
    {
        using var f = new SceneFixture("Fenna3Scenario:lobby");
        var gd = f.Build();
        var sc = f.Scenario;
        int fenna = Seat(gd, 4);
        var sd = gd.sceOn[gd.sceOn.FindIndex(s => s.id == sc.id)];
        // Takes away the event's own mark but leaves the hold on Fenna, as the next assert
        // confirms. Close must then leave that hold in place, since the record no longer says that
        // this event took it.
        if (!called) sd.flg = (ushort)(sd.flg & ~Fenna3Scenario.sof_Called);
        Assert.Equal(1, gd.chara[fenna].scenarioFlg & 1);
        sc.Close(gd, ref sd);
        Assert.Equal(called ? 0 : 1, gd.chara[fenna].scenarioFlg & 1);
    }
}
