using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Scenario;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>
/// The twelfth loop: its deal and pins on prepared stores, and its set-up, first night and second day played through
/// the scene fixture, straight and reloaded at the game's save points.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop14SceneTests
{
    private const string Class = nameof(TutorialLoop14Scenario);
    private const int Sid = 27;

    private static int Seat(GameData gd, int charaId) => TutorialFrame.SeatOf(gd, charaId);

    private static ScenarioContents Scenario => Data.Scenario[Sid];

    private static string Row(int row, params string[] names) => TutorialRows.Row(12, row, names);

    private static string Said(int row, params string[] names) => TutorialRows.Said(12, row, names);

    private static string Log => TutorialRows.Log;

    // reloaded at the first morning's save?
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_set_up_screen_deals_thirteen_with_lunet_missing_and_the_roll_call_leads_into_the_discussion(bool reload)
    {
        // The relations are drawn with the deal: the run needs a deal that leaves the relations the loop relies on.
        int seed = SeedSearch.Find(SceneFixture.Seed, seed => RollCallRelations(seed, reload),
            "LuNet fond of Miro, Miro cold toward her and warm toward the player at the discussion");
        using var f = new SceneFixture(Class, seed: seed);
        var states = new List<int>();
        bool screenSeen = false;
        var preStart = Data.Scenario.First(s => s?.GetType().Name == "PreStartScenario");
        int ordinaryDeals = 0;
        var deal = preStart.actions[0].DoIt;
        preStart.actions[0].DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
        {
            ordinaryDeals++;
            deal(ref sd, ref ad);
        };
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            if (states.Count == 0 || states[^1] != gd.baseData.state) states.Add(gd.baseData.state);
            if (Data.sp!.m_sb.TryGetValue(100, out var scr) && scr.GetType().Name == "MakeLoopScreen") screenSeen = true;
        };
        try
        {
            MessageLog.ClearLog();
            f.Play(new int[0], reload, 12000);
        }
        finally
        {
            preStart.actions[0].DoIt = deal;
        }
        var g = f.Gd;
        var img = g.baseData;

        Assert.Equal(new[] { 0, 1, 2, 3 }, f.Ran);
        Assert.Equal(0, ordinaryDeals);
        Assert.True(screenSeen);
        Assert.Equal(new[] { GameData.gs_MakeLoop, GameData.gs_PreStart, GameData.gs_Morning }, states.Take(3));
        Assert.Equal(GameData.gs_Discussion, img.state);
        Assert.Equal(TutorialLoop14Scenario.Cast13, g.chara.Select(c => (int)c.id));
        int Count(Y r) => g.chara.Count(c => c.i_yaku == (int)r);
        Assert.Equal((2, 1, 1, 1, 1, 0, 0), (Count(Y.y_Ravud), Count(Y.y_Uranai), Count(Y.y_Reibai), Count(Y.y_Kari),
            Count(Y.y_Kyojin), Count(Y.y_Lover), Count(Y.y_Fox)));
        // The record: LuNet (missing), Nirel, and the other Kelmir.
        var rec = g.sceOn.Single(r => r.id == Sid);
        int lunet = Seat(g, TutorialLoop14Scenario.LuNetId), miro = Seat(g, TutorialLoop14Scenario.MiroId);
        Assert.Equal((lunet, Seat(g, TutorialLoop14Scenario.NirelId), TutorialLoop14Scenario.OtherKelmir(g)),
            (rec.mainP, rec.counterP, rec.targetP));
        Assert.NotEqual(lunet, rec.targetP);
        Assert.Equal((int)Y.y_Ravud, g.chara[rec.targetP].i_yaku);
        Assert.Equal((int)Setting.Doa.doa_Fumei, g.chara[lunet].doa);
        Assert.Equal(0, g.peopleFlg[0] & (1 << lunet));
        // LuNet fond of Miro, Miro cold toward her and warm toward the player.
        Assert.True(g.chara[lunet].friendship[miro] > 0.5f, "LuNet toward Miro " + g.chara[lunet].friendship[miro]);
        Assert.True(g.chara[miro].friendship[lunet] < g.chara[lunet].friendship[miro]);
        Assert.True(g.chara[miro].friendship[0] > 0.5f, "Miro toward the player " + g.chara[miro].friendship[0]);
        foreach (string shut in new[] { "MakeLoopScenario", "RateModScenario", "TutorialAfterBugScenario" })
            Assert.False(g.sceOn.Any(r => Data.Scenario[r.id].GetType().Name == shut), shut);
        // The roll call was heard, the guide voice and the player's own thought among it.
        foreach (int row in new[] { 4, 9, 17, 18, 21, 22 }) Assert.Contains(Said(row), Log);
    }

    /// <summary>Whether a run of the set-up and roll call reaches the discussion with the relations the loop relies on.</summary>
    private static bool RollCallRelations(int seed, bool reload)
    {
        using var f = new SceneFixture(Class, seed: seed);
        f.Play(new int[0], reload, 12000);
        var g = f.Gd;
        if (g.baseData.state != GameData.gs_Discussion) return false;
        int lunet = Seat(g, TutorialLoop14Scenario.LuNetId), miro = Seat(g, TutorialLoop14Scenario.MiroId);
        return lunet >= 0 && miro >= 0 && g.chara[lunet].friendship[miro] > 0.5f
               && g.chara[miro].friendship[lunet] < g.chara[lunet].friendship[miro] && g.chara[miro].friendship[0] > 0.5f;
    }

    /// <summary>A random source whose first draw is given and whose others come from the source it replaces.</summary>
    private sealed class FirstDraw(float first, IRandomSource rest) : IRandomSource
    {
        private bool _used;

        public void Seed(int seed) => rest.Seed(seed);

        public uint NextUInt32()
        {
            if (_used) return rest.NextUInt32();
            _used = true;
            const uint steps = 1u << 24;
            return (uint)Math.Round(first * steps) + steps + 1;
        }
    }

    // the player's own role on the set-up screen, the first draw -> LuNet dealt a Kelmir
    [Theory]
    [InlineData(Y.y_Unknown, 0.29f, true)]
    [InlineData(Y.y_Unknown, 0.30f, false)]
    [InlineData(Y.y_Murabito, 0.0f, true)]
    [InlineData(Y.y_Ravud, 0.0f, false)]
    public void The_deal_makes_lunet_a_kelmir_on_a_draw_below_the_bound_unless_the_player_chose_to_be_one(Y own, float draw, bool lunetKelmir)
    {
        using var s = new Loopship.Tests.Integration.GameSession(7);
        var gd = s.Gd;
        gd.baseData.loop = 12;
        gd.ClearLoop();
        gd.SetState(GameData.gs_MakeLoop);
        var sd = new GameData.scenarioData();
        sd.Initialize();
        sd.id = Sid;
        sd.flg = ScenarioContents.sof_Open;
        var ad = new GameData.actionData();
        ad.Initialize();
        Data.sp!.RemoveAllScreen();
        Scenario.actions[0].DoIt(ref sd, ref ad);
        Data.sp.scriptQueue.Clear();
        while (gd.charaYakuList.Count < Data.CharaNum) gd.charaYakuList.Add(Y.y_Unknown);
        gd.charaYakuList[0] = own;
        gd.SetState(GameData.gs_PreStart);
        var before = Util.RandomSource;
        Util.RandomSource = new FirstDraw(draw, before);
        try
        {
            Scenario.actions[1].DoIt(ref sd, ref ad);
        }
        finally
        {
            Util.RandomSource = before;
        }
        int lunet = Seat(gd, TutorialLoop14Scenario.LuNetId);
        Assert.Equal(lunetKelmir, gd.chara[lunet].i_yaku == (int)Y.y_Ravud);
        Assert.Equal(2, gd.chara.Count(c => c.i_yaku == (int)Y.y_Ravud));
        // The record's target: the other Kelmir, the player when the player is the one.
        int other = Enumerable.Range(0, gd.chara.Count).Last(x => gd.chara[x].i_yaku == (int)Y.y_Ravud && x != lunet);
        Assert.Equal(other, sd.targetP);
        if (own == Y.y_Ravud) Assert.Equal((int)Y.y_Ravud, gd.chara[0].i_yaku);
        Assert.Equal((int)Setting.Doa.doa_Fumei, gd.chara[lunet].doa);
        // The deal leaves the go-ahead to the set-up screen.
        Assert.False(gd.forwardNext);
    }

    // day, the other Kelmir's seat (-1: none in the loop) -> the pins of a bias pass
    [Theory]
    [InlineData(1, 4)]
    [InlineData(1, 0)]
    [InlineData(1, -1)]
    [InlineData(2, 4)]
    public void The_pins_hold_the_player_miro_and_the_other_kelmir_on_day_one_and_miros_friendship_every_day(int day, int kelmir)
    {
        var gd = Loopship.Tests.Game.Scenario.TestStore.Make(GameData.gs_Discussion, TutorialLoop14Scenario.Cast13);
        gd.baseData.day = (byte)day;
        int miro = Seat(gd, TutorialLoop14Scenario.MiroId), lunet = Seat(gd, TutorialLoop14Scenario.LuNetId);
        var sc = new TutorialLoop14Scenario();
        sc.SetParam(Sid);
        var sd = new GameData.scenarioData();
        sd.Initialize();
        sd.flg = ScenarioContents.sof_Open;
        sd.mainP = lunet;
        sd.targetP = kelmir;
        foreach (var row in gd.b_trust_min.Concat(gd.b_love_min))
            for (int j = 0; j < row.Count; j++) row[j] = -1f;
        sc.CalcBias(gd, ref sd);
        ushort shielded = (ushort)(1 | (1 << miro) | (kelmir >= 0 ? 1 << kelmir : 0));
        Assert.Equal(day == 1 ? shielded : 0, gd.peopleFlg[11]);
        Assert.Equal(day == 1 ? (ushort)(shielded | (1 << lunet)) : 0, gd.peopleFlg[10]);
        int n = gd.chara.Count;
        for (int a = 0; a < n; a++)
            for (int b = 0; b < n; b++)
            {
                bool pinned = day == 1 && a != b && (a == 0 || a == miro || a == kelmir);
                Assert.Equal(pinned ? 0.5f : -1f, gd.b_trust_min[a][b]);
                Assert.Equal(a == 0 && b == miro ? 0.15f : -1f, gd.b_love_min[a][b]);
            }
    }

    // the player's sex, the answer to LuNet (11 the player's own, 12 Miro's) -> Miro's friendship and love toward the
    // player rise, stay or fall (1, 0, -1)
    [Theory]
    [InlineData(1, 11, 1, 1)]
    [InlineData(0, 11, 0, 0)]
    [InlineData(2, 11, 0, 0)]
    [InlineData(1, 12, 1, 0)]
    [InlineData(0, 12, -1, 0)]
    [InlineData(2, 12, -1, 0)]
    public void The_answer_to_lunet_moves_miro_by_the_players_sex(int sex, int action, int friendship, int love)
    {
        using var s = new Loopship.Tests.Integration.GameSession(7);
        var gd = Loopship.Tests.Game.Scenario.TestStore.Make(GameData.gs_FreeTimeScene, TutorialLoop14Scenario.Cast13);
        int miro = Seat(gd, TutorialLoop14Scenario.MiroId);
        var sc = new TutorialLoop14Scenario();
        sc.SetParam(Sid);
        int keep = Data.Chara[0].sex;
        Data.Chara[0].sex = (byte)sex;
        try
        {
            var sd = new GameData.scenarioData();
            sd.Initialize();
            var ad = new GameData.actionData();
            ad.Initialize();
            sc.actions[action].DoAfter(ref sd, ref ad);
        }
        finally
        {
            Data.Chara[0].sex = (byte)keep;
        }
        Assert.Equal(friendship, Math.Sign(gd.chara[miro].friendship[0]));
        Assert.Equal(love, Math.Sign(gd.chara[miro].love[0]));
    }

    // the player's picks at the offers of the night (an action index, -1 to go on) -> the actions of the night in order,
    // reloaded at the night's save?
    [Theory]
    [InlineData(new int[0], new[] { 4, 5, 8, 7, 7, 7, 9, 10, 12, 13 }, false)]
    [InlineData(new int[0], new[] { 4, 5, 8, 7, 7, 7, 9, 10, 12, 13 }, true)]
    [InlineData(new[] { 6, 11 }, new[] { 4, 5, 6, 10, 11, 13 }, false)]
    [InlineData(new[] { -1, 7, -1, -1, 9, 11 }, new[] { 4, 5, 8, 7, 7, 7, 9, 10, 11, 13 }, true)]
    public void The_first_night_is_the_talk_with_miro_then_lunet_found_and_her_story(int[] picks, int[] night, bool reload)
    {
        using var f = new SceneFixture(Class + ":night1");
        MessageLog.ClearLog();
        var banners = new List<(int Count, bool Awake)>();
        f.Until = gd => f.Ran.Contains(13) && gd.baseData.state == GameData.gs_FreeTime && (SceneStage.MapWaits(gd) || SceneStage.Idle(gd));
        f.Play(picks, reload, 12000);
        var g = f.Gd;

        Assert.Equal(night, f.Ran);
        Assert.Equal(night, f.RanBy.Select(r => r.Action));
        // A command the player took runs with the player as its main person, a step Miro took with someone else.
        Assert.Equal(picks.Where(p => p >= 0), f.RanBy.Where(r => r.Seat == 0).Select(r => r.Action));
        var rec = g.sceOn.Single(r => r.id == Sid);
        Assert.NotEqual(0, rec.flg & TutorialLoop14Scenario.NightTaken);
        int lunet = Seat(g, TutorialLoop14Scenario.LuNetId);
        // LuNet joined the loop awake, with her first special note; the gallery holds the night's pictures.
        Assert.Equal((int)Setting.Doa.doa_Seizon, g.chara[lunet].doa);
        Assert.NotEqual(0, g.peopleFlg[0] & (1 << lunet));
        Assert.Equal(1UL, g.chara[lunet].allFlg & 1UL);
        Assert.NotEqual(0u, g.baseData.memEventList[13].childImg[0]);
        // The player's own lines only where the player took the command.
        string me = SceneKit.Name(0);
        Assert.Equal(picks.Contains(7), Log.Contains(Said(31)));
        Assert.Equal(picks.Contains(6), Log.Contains(Said(27)));
        Assert.Contains(Said(63, me), Log);
    }

    // the player's picks in the talk (6 at the first to the fifth step; none: Miro goes on to 9), reloaded at the
    // night's save? -> the talk's actions up to LuNet found
    [Theory]
    [InlineData(new[] { 6 }, new[] { 4, 5, 6, 10 }, false)]
    [InlineData(new[] { -1, 6 }, new[] { 4, 5, 8, 6, 10 }, true)]
    [InlineData(new[] { -1, -1, 6 }, new[] { 4, 5, 8, 7, 6, 10 }, false)]
    [InlineData(new[] { -1, -1, -1, 6 }, new[] { 4, 5, 8, 7, 7, 6, 10 }, true)]
    [InlineData(new[] { -1, -1, -1, -1, 6 }, new[] { 4, 5, 8, 7, 7, 7, 6, 10 }, false)]
    [InlineData(new int[0], new[] { 4, 5, 8, 7, 7, 7, 9, 10 }, false)]
    public void Taking_the_warm_word_at_any_step_ends_the_talk_with_miro_fonder_of_the_player(int[] picks, int[] talk, bool reload)
    {
        using var f = new SceneFixture(Class + ":night1");
        // Miro's friendship toward the player on either side of the talk's after-effect, as the night plays it.
        var moved = new List<(int Action, float Before, float After)>();
        var acts = f.Scenario.actions;
        var kept = (acts[6].DoAfter, acts[9].DoAfter);
        foreach (int a in new[] { 6, 9 })
        {
            var inner = acts[a].DoAfter;
            acts[a].DoAfter = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                var c = f.Gd.chara[Seat(f.Gd, TutorialLoop14Scenario.MiroId)];
                float before = c.friendship[0];
                inner(ref sd, ref ad);
                moved.Add((a, before, f.Gd.chara[Seat(f.Gd, TutorialLoop14Scenario.MiroId)].friendship[0]));
            };
        }
        try
        {
            f.Until = gd => f.Ran.Contains(13) && gd.baseData.state == GameData.gs_FreeTime && (SceneStage.MapWaits(gd) || SceneStage.Idle(gd));
            f.Play(picks, reload, 12000);
        }
        finally
        {
            (acts[6].DoAfter, acts[9].DoAfter) = kept;
        }
        var g = f.Gd;

        Assert.Equal(talk, f.Ran.TakeWhile(a => a != 10).Append(10));
        bool warm = picks.Contains(6);
        // The warm word: Miro fonder; Miro's last word instead: colder, with its own picture in the gallery.
        var (action, before, after) = Assert.Single(moved);
        Assert.Equal(warm ? 6 : 9, action);
        Assert.True(warm ? after > before : after < before, $"Miro toward the player {before} -> {after}");
        Assert.Equal(!warm, (g.baseData.memEventList[12].childImg[2] & (1u << 3)) != 0);
        // 6 as the player's own command; nothing of the talk after it.
        Assert.Equal(warm ? new[] { 6 } : new int[0], f.RanBy.Where(r => r.Seat == 0 && r.Action < 10).Select(r => r.Action));
    }

    [Fact]
    public void Lunets_note_and_banner_come_only_after_the_whole_night_scene()
    {
        using var f = new SceneFixture(Class + ":night1");
        MessageLog.ClearLog();
        bool lastLineSeen = false;
        int noteAt = -1, bannerAt = -1, frame = 0;
        string noteRan = "";
        string? banner = null;
        f.Session.Play.Player = _ =>
        {
            var g = f.Gd;
            frame++;
            // Miro's goodnight, the scene's last line (the player's name is known once the stage is built).
            string last = Said(64, SceneKit.Name(0));
            lastLineSeen |= MessageLog.mesLogText.Concat(MessageLog.mesLogText_now).Any(l => l.Replace("\n", "").Contains(last));
            int lunet = Seat(g, TutorialLoop14Scenario.LuNetId);
            if (noteAt < 0 && (g.chara[lunet].allFlg & 1UL) != 0) (noteAt, noteRan) = (lastLineSeen ? frame : 0, string.Join(",", f.Ran));
            if (bannerAt < 0 && f.BannerText() is { Length: > 0 } b)
            {
                bannerAt = frame;
                banner = b;
            }
        };
        f.Until = gd => f.Ran.Contains(13) && gd.baseData.state == GameData.gs_FreeTime && (SceneStage.MapWaits(gd) || SceneStage.Idle(gd));
        f.Play(new int[0], reload: false, 12000);

        Assert.True(noteAt > 0, "the note came before Miro's last line, after " + noteRan);
        Assert.True(bannerAt >= noteAt, $"banner at {bannerAt}, note at {noteAt}");
        Assert.Contains(Row(65), banner);
    }

    // what holds at nightfall -> the night scene does not play and LuNet stays missing
    [Theory]
    [InlineData("taken")]
    [InlineData("day 2")]
    public void The_night_scene_keeps_off_a_night_another_scene_took_and_later_days(string why)
    {
        using var f = new SceneFixture(Class + ":night1", stage =>
        {
            if (why == "taken") stage.SceFlg |= GameData.sf_FreeTimeSceneTaken;
            else stage.Day = 2;
        });
        f.Until = gd => gd.baseData.state == GameData.gs_FreeTime && SceneStage.MapWaits(gd);
        f.Play(new int[0], reload: false, 6000);
        Assert.Empty(f.Ran);
        int lunet = Seat(f.Gd, TutorialLoop14Scenario.LuNetId);
        Assert.Equal((int)Setting.Doa.doa_Fumei, f.Gd.chara[lunet].doa);
    }

    // stage, reloaded at the morning's save -> whether LuNet speaks at day 2's report
    [Theory]
    [InlineData(":day2", false, true)]
    [InlineData(":day2", true, true)]
    [InlineData(":day2-missing", false, false)]
    public void Lunet_speaks_once_at_the_second_days_report_only_when_awake(string variant, bool reload, bool speaks)
    {
        using var f = new SceneFixture(Class + variant);
        MessageLog.ClearLog();
        bool heard = false;
        f.Session.Play.Player = _ => heard |= f.WindowText() is { Length: > 8 } w && Row(67).StartsWith(w, StringComparison.Ordinal);
        f.Play(new int[0], reload, 8000);
        Assert.Equal(speaks ? new[] { 14 } : new int[0], f.Ran);
        Assert.Equal(speaks, heard);
        var rec = f.Gd.sceOn.Single(r => r.id == Sid);
        Assert.Equal(speaks, (rec.flg & TutorialLoop14Scenario.ReportSpoken) != 0);
    }

    [Fact]
    public void The_twelfth_loop_plays_by_keys_from_its_set_up_screen_through_the_night_into_the_next_loop()
    {
        using var s = new Loopship.Tests.Integration.GameSession(7);
        s.BeginLoop(new int[0], loop: 12, storyFlags: SceneStage.StoryByLoop12);
        var gd = s.Gd;
        string? atMorning = null;
        using var run = new TutorialKeysRun(s, Sid, 12, _ =>
        {
            // What stands at layer 100 as the first morning begins: the set-up screen has closed after its role
            // announcement was read, so the loop's opening does not start under it.
            if (gd.baseData.loop == 12 && gd.baseData.state == GameData.gs_Morning && atMorning is null)
                atMorning = Data.sp!.m_sb.TryGetValue(100, out var scr) ? scr.GetType().Name : "";
        });
        var (ran, states, audit) = (run.Ran, run.States, run.Audit);
        bool reached = s.Play.RunUntil(() => gd.baseData.loop == 13 && gd.baseData.state != GameData.gs_MakeLoop, 150000);
        Assert.True(reached, string.Join(",", states) + "\n" + s.Play.Watch.Dump());

        Assert.Equal(1, ran.Count(a => a == 0));
        Assert.Equal(1, ran.Count(a => a == 1));
        Assert.All(new[] { 2, 3, 4, 5, 10, 13 }, a => Assert.Contains(a, ran));
        Assert.Equal(new[] { GameData.gs_MakeLoop, GameData.gs_PreStart, GameData.gs_Morning }, states.Take(3));
        Assert.Equal("", atMorning);
        Assert.Contains(GameData.gs_Result, states);
        Assert.DoesNotContain(gd.sceOn, r => r.id == Sid);
        Assert.False(Data.Scenario[Sid].CanOpen(gd));
        Assert.True(audit.Count == 0, audit.Report());
    }
}
