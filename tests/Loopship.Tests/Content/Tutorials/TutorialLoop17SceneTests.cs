using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Scenario;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>
/// The thirteenth loop: its set-up, gathering and the pair's claims, and its first night, played through the scene
/// fixture straight and reloaded at the game's save points; its pins and its closing on prepared stores.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop17SceneTests
{
    private const string Class = nameof(TutorialLoop17Scenario);
    private const int Sid = 28;

    private static int Seat(GameData gd, int charaId) => TutorialFrame.SeatOf(gd, charaId);

    private static string Row(int row, params string[] names) => TutorialRows.Row(13, row, names);

    private static string Said(int row, params string[] names) => TutorialRows.Said(13, row, names);

    private static string Log => TutorialRows.Log;

    // reloaded at the first morning's save?
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void All_fifteen_gather_and_calder_and_quorl_claim_the_stay_behind_pair_on_the_first_day(bool reload)
    {
        using var f = new SceneFixture(Class);
        var record = f.Session.Sdm.m_prefDataImage.pf_achievements;
        record[Loopship.Save.GameLogManager.TROPHY_ID_ALLPEOPLE] = 0;
        var states = new List<int>();
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            if (states.Count == 0 || states[^1] != gd.baseData.state) states.Add(gd.baseData.state);
        };
        MessageLog.ClearLog();
        // Until the phase of the two claims has ended and settled them.
        f.Until = gd => f.Ran.Contains(5) && gd.baseData.state == GameData.gs_Discussion && gd.baseData.phase >= 1;
        f.Play(new int[0], reload, 30000);
        var g = f.Gd;
        var img = g.baseData;

        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, f.Ran.Take(6));
        Assert.Equal(new[] { GameData.gs_MakeLoop, GameData.gs_PreStart, GameData.gs_Morning }, states.Take(3));
        Assert.Equal(TutorialLoop17Scenario.Cast15, g.chara.Select(c => (int)c.id));
        int quorl = Seat(g, TutorialLoop17Scenario.QuorlId), calder = Seat(g, TutorialLoop17Scenario.CalderId),
            nirel = Seat(g, TutorialLoop17Scenario.NirelId);
        Assert.Equal(((int)Y.y_Lover, (int)Y.y_Lover, (int)Y.y_Murabito), (g.chara[quorl].i_yaku, g.chara[calder].i_yaku, g.chara[nirel].i_yaku));
        int Count(Y r) => g.chara.Count(c => c.i_yaku == (int)r);
        Assert.Equal((3, 1, 1, 1, 1, 2, 0), (Count(Y.y_Ravud), Count(Y.y_Uranai), Count(Y.y_Reibai), Count(Y.y_Kari),
            Count(Y.y_Kyojin), Count(Y.y_Lover), Count(Y.y_Fox)));
        var rec = g.sceOn.Single(r => r.id == Sid);
        Assert.Equal((nirel, quorl), (rec.mainP, rec.targetP));
        Assert.NotEqual(0, rec.flg & TutorialLoop17Scenario.ClaimsOver);
        // Everyone met: the achievement once, Calder's first note.
        Assert.Equal(1, record[Loopship.Save.GameLogManager.TROPHY_ID_ALLPEOPLE]);
        Assert.Equal(1UL, g.chara[calder].allFlg & 1UL);
        // The pair claimed, confirmed in public and brought in as a role the player knows.
        Assert.NotEqual(0UL, img.sce_all_flg & (1UL << (int)Y.y_Lover));
        Assert.Equal(((int)Y.y_Lover, (int)Y.y_Lover), (g.chara[quorl].p_yaku, g.chara[calder].p_yaku));
        ushort both = (ushort)((1 << quorl) | (1 << calder));
        Assert.Equal(both, g.peopleFlg[7] & both);
        Assert.Contains(g.nissiList, n => n.sid == Sid && n.aid == 4 && (n.talkerP & 0xF) == calder);
        Assert.Contains(g.nissiList, n => n.sid == Sid && n.aid == 5 && (n.talkerP & 0xF) == quorl);
        // Iko's answer by her true role.
        int iko = Seat(g, TutorialLoop17Scenario.IkoId);
        bool ikoKelmir = g.chara[iko].i_yaku == (int)Y.y_Ravud;
        Assert.Contains(Said(ikoKelmir ? 28 : 29), Log);
        Assert.DoesNotContain(Said(ikoKelmir ? 29 : 28), Log);
        Assert.Contains(Said(18, SceneKit.Name(0)), Log);
        // The deal's draws for the scenes to come: Dovan and Miro at 0.31, everyone else (the player too) below 0.4.
        var res = g.chara.Select(c => (Id: (int)c.id, Res: c.scenarioRes)).ToArray();
        foreach (var (id, r) in res)
            if (id is TutorialLoop17Scenario.DovanId or TutorialLoop17Scenario.MiroId) Assert.Equal(0.31f, r, 3);
            else Assert.InRange(r, 0f, 0.4f);
        Assert.True(res.Where(x => x.Id is not (3 or 11)).Select(x => x.Res).Distinct().Count() > 5, string.Join(",", res));
        // Everyone awake now trusts the confirmed pair fully, and the two trust each other.
        foreach (int c in Enumerable.Range(0, g.chara.Count).Where(c => g.chara[c].doa == (int)Setting.Doa.doa_Seizon))
            foreach (int t in new[] { calder, quorl })
                if (c != t) Assert.True(g.chara[c].p_trust[t] == 1f, $"seat {c} toward {t}: {g.chara[c].p_trust[t]}");
    }

    [Fact]
    public void Quorls_claim_follows_calders_once_and_only_right_after_it()
    {
        using var f = new SceneFixture(Class);
        f.Until = gd => gd.baseData.state == GameData.gs_Night;
        f.Play(new int[0], reload: false, 60000);
        Assert.Equal(GameData.gs_Night, f.Gd.baseData.state);
        Assert.Equal((1, 1), (f.Ran.Count(a => a == 4), f.Ran.Count(a => a == 5)));
        Assert.Equal(f.Ran.IndexOf(4) + 1, f.Ran.IndexOf(5));
    }

    // the phase's opening record (the first action whose after-effect is still to run) -> Quorl counted behind it
    [Theory]
    [InlineData("Calder's claim", true)]
    [InlineData("another scenario's action 4", false)]
    [InlineData("an earlier action of this scenario", false)]
    [InlineData("none", false)]
    public void Quorl_stands_behind_calders_own_claim_only(string opening, bool counted)
    {
        using var f = new SceneFixture(Class + ":night1");
        var gd = f.Build();
        gd.SetState(GameData.gs_Discussion);
        int own = gd.sceOn.FindIndex(r => r.id == Sid), quorl = Seat(gd, TutorialLoop17Scenario.QuorlId),
            calder = Seat(gd, TutorialLoop17Scenario.CalderId);
        var other = new GameData.scenarioData();
        other.Initialize();
        other.id = 5;
        gd.sceOn.Add(other);
        gd.actionsDid.Clear();
        gd.doFinishNum = 0;
        if (opening != "none")
        {
            var first = new GameData.actionData();
            first.Initialize();
            (first.scenarioNum, first.id) = opening switch
            {
                "Calder's claim" => (own, 4),
                "another scenario's action 4" => (gd.sceOn.Count - 1, 4),
                _ => (own, 3),
            };
            first.mainP = calder;
            gd.actionsDid.Add(first);
        }
        var sd = gd.sceOn[own];
        var ad = new GameData.actionData();
        ad.Initialize();
        (ad.mainP, ad.targetP, ad.type) = (quorl, calder, TutorialLoop17Scenario.Pair);
        f.Scenario.actions[5].DoIt(ref sd, ref ad);

        Assert.Equal(opening == "none" ? 0 : 1, gd.actionsDid.Count);
        if (gd.actionsDid.Count > 0) Assert.Equal(counted, (gd.actionsDid[0].tuizuiP & (1 << quorl)) != 0);
        // Quorl's own claim stands either way.
        Assert.Equal(TutorialLoop17Scenario.Pair, gd.chara[quorl].p_yaku);
    }

    // the player's picks at the night's offers (an action index, -1 to go on) -> the actions of the night, the banner
    // row; reloaded at the night's save?
    [Theory]
    [InlineData(new int[0], new[] { 6, 7, 8, 10, 11 }, 75, false)]
    [InlineData(new int[0], new[] { 6, 7, 8, 10, 11 }, 75, true)]
    [InlineData(new[] { 9, 12 }, new[] { 6, 7, 9, 10, 12 }, 85, false)]
    [InlineData(new[] { 8, 11 }, new[] { 6, 7, 8, 10, 11 }, 75, true)]
    public void The_first_night_meets_nirel_and_quorl_and_ends_in_the_nights_choices(int[] picks, int[] night, int banner, bool reload)
    {
        using var f = new SceneFixture(Class + ":night1");
        MessageLog.ClearLog();
        var banners = new List<string>();
        f.Session.Play.Player = _ =>
        {
            if (f.Session.App.m_frontBuffer.TryGetValue(SceneKit.Banner, out var b) && b is not null)
                foreach (var area in b.m_textAreaMap.Values)
                {
                    string t = string.Concat(area.strList);
                    if (t.Length > 0 && (banners.Count == 0 || banners[^1] != t)) banners.Add(t);
                }
        };
        f.Play(picks, reload, 12000);
        var g = f.Gd;
        Assert.Equal(night, f.Ran);
        Assert.Equal(picks.Where(p => p >= 0), f.RanBy.Where(r => r.Seat == 0).Select(r => r.Action));
        Assert.Equal(GameData.gs_SelectEngineer, g.baseData.state);
        int nirel = Seat(g, TutorialLoop17Scenario.NirelId), quorl = Seat(g, TutorialLoop17Scenario.QuorlId);
        Assert.Equal((1UL, 1UL), (g.chara[nirel].allFlg & 1UL, g.chara[quorl].allFlg & 1UL));
        Assert.Equal(new uint[] { 1, 1 }, g.baseData.memEventList[14].childImg.Take(2));
        Assert.Equal(TutorialLoop17Scenario.ScenePlace, g.baseData.place);
        Assert.Contains(banners, t => t.Contains(Row(banner), StringComparison.Ordinal));
        // The player's own lines only where the player answered.
        Assert.Equal(picks.Contains(8), Log.Contains(Said(54)));
        Assert.Equal(picks.Contains(11), Log.Contains(Said(67)));
        Assert.Equal(!picks.Contains(11) && !picks.Contains(12), Log.Contains(Said(68)));
    }

    // the player's picks at the night's offers, reloaded at the night's save? -> whom Quorl's two lines after the second
    // answer are spoken to ("" where they are not heard), and whether the player's friendship and love of Nirel and
    // of Quorl rose (1) or stayed (0): Nirel's friendship, Nirel's love, Quorl's friendship, Quorl's love
    [Theory]
    [InlineData(new int[0], "Nirel", new[] { 1, 0, 0, 0 }, false)]
    [InlineData(new[] { 8, 11 }, "me", new[] { 1, 0, 0, 1 }, true)]
    [InlineData(new[] { 9, 11 }, "me", new[] { 1, 1, 0, 1 }, false)]
    [InlineData(new[] { 8, 12 }, "", new[] { 1, 1, 1, 1 }, false)]
    [InlineData(new[] { 9, 12 }, "", new[] { 1, 1, 1, 1 }, true)]
    public void The_nights_answers_are_spoken_to_whoever_gave_them_and_warm_nirel_and_quorl_by_the_answer(int[] picks,
        string spokenTo, int[] rose, bool reload)
    {
        using var f = new SceneFixture(Class + ":night1");
        float[]? before = null;
        var heard = new Dictionary<int, string>();
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            int nirel = Seat(gd, TutorialLoop17Scenario.NirelId), quorl = Seat(gd, TutorialLoop17Scenario.QuorlId);
            if (before is null && f.Ran.Contains(6)) before = Toward(gd, nirel, quorl);
            if (f.WindowText() is not { Length: > 8 } w) return;
            foreach (int row in new[] { 69, 71 })
                if (Row(row).StartsWith(w.Replace("\n", ""), StringComparison.Ordinal)) heard[row] = f.TargetName() ?? "";
        };
        f.Play(picks, reload, 12000);
        var g = f.Gd;
        int n = Seat(g, TutorialLoop17Scenario.NirelId), q = Seat(g, TutorialLoop17Scenario.QuorlId);

        Assert.Equal(GameData.gs_SelectEngineer, g.baseData.state);
        string expected = spokenTo switch { "me" => SceneKit.Name(0), "Nirel" => SceneKit.Name(n), _ => "" };
        if (expected == "") Assert.Empty(heard);
        else Assert.Equal(new[] { (69, expected), (71, expected) }, heard.OrderBy(h => h.Key).Select(h => (h.Key, h.Value)));
        var after = Toward(g, n, q);
        Assert.NotNull(before);
        // A save keeps relations as codes a small step apart: a reloaded run that changed nothing may differ by one.
        Assert.Equal(rose, before!.Zip(after, (b, a) => a - b > 0.01f ? 1 : Math.Abs(a - b) <= 0.01f ? 0 : -1));
    }

    /// <summary>Nirel's friendship and love toward the player, then Quorl's.</summary>
    private static float[] Toward(GameData gd, int nirel, int quorl)
        => [gd.chara[nirel].friendship[0], gd.chara[nirel].love[0], gd.chara[quorl].friendship[0], gd.chara[quorl].love[0]];

    [Fact]
    public void The_night_scene_keeps_off_a_night_another_scene_took()
    {
        using var f = new SceneFixture(Class + ":night1", stage => stage.SceFlg |= GameData.sf_FreeTimeSceneTaken);
        f.Until = gd => gd.baseData.state == GameData.gs_FreeTime && SceneStage.MapWaits(gd);
        f.Play(new int[0], reload: false, 6000);
        Assert.Empty(f.Ran);
        Assert.Equal(0u, f.Gd.baseData.memEventList[14].childImg[0]);
    }

    // day -> the pins of a bias pass (beside a seat another scenario put in the voters' row)
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_pins_hold_the_player_nirel_quorl_and_iko_on_day_one_only(int day)
    {
        var gd = TestStore.Make(GameData.gs_Discussion, TutorialLoop17Scenario.Cast15);
        gd.baseData.day = (byte)day;
        int nirel = Seat(gd, TutorialLoop17Scenario.NirelId), quorl = Seat(gd, TutorialLoop17Scenario.QuorlId),
            iko = Seat(gd, TutorialLoop17Scenario.IkoId);
        var sc = new TutorialLoop17Scenario();
        sc.SetParam(Sid);
        var sd = new GameData.scenarioData();
        sd.Initialize();
        sd.flg = ScenarioContents.sof_Open;
        sd.mainP = nirel;
        sd.targetP = quorl;
        const ushort other = 1 << 5;
        gd.peopleFlg[11] = other;
        gd.peopleFlg[10] = 0;
        foreach (var row in gd.b_trust_min)
            for (int j = 0; j < row.Count; j++) row[j] = -1f;
        sc.CalcBias(gd, ref sd);
        bool one = day == 1;
        Assert.Equal(one ? (ushort)(other | 1 | (1 << nirel)) : (ushort)0, gd.peopleFlg[10]);
        Assert.Equal(one ? (ushort)(other | 1 | (1 << quorl) | (1 << iko)) : other, gd.peopleFlg[11]);
        int[] pinned = [0, nirel, quorl, iko];
        for (int j = 0; j < gd.chara.Count; j++)
            for (int i = 0; i < gd.chara.Count; i++)
                Assert.Equal(one && i != j && pinned.Contains(j) ? 0.5f : -1f, gd.b_trust_min[j][i]);
    }

    // how the loop ends at nightfall of day 2 (the day limit: of day 15), the end it is, reloaded at the night's save?
    // -> the character events open as the thirteenth loop closes at its result
    [Theory]
    [InlineData("crew win", Ravud.end_CrewWin, false)]
    [InlineData("Kelmir win", Ravud.end_KelmirWin, true)]
    [InlineData("player frozen", Ravud.end_PlayerFrozen, false)]
    [InlineData("player attacked", Ravud.end_PlayerAttacked, true)]
    [InlineData("day limit", Ravud.end_DayLimit, false)]
    public void The_character_events_open_however_the_thirteenth_loop_ends(string outcome, int end, bool reload)
    {
        using var f = new SceneFixture(Class + ":night1", stage =>
        {
            var prepare = stage.Prepare;
            stage.Day = outcome == "day limit" ? 15 : 2;
            stage.Prepare = gd =>
            {
                prepare?.Invoke(gd);
                // Iko, Dovan and Telvari are the Kelmir; nine of the others asleep leave them as many as the rest.
                int[] asleep = outcome switch
                {
                    "crew win" => [2, 3, 14],
                    "Kelmir win" => [11, 1, 4, 5, 6, 8, 10, 12, 13],
                    "player frozen" or "player attacked" => [0],
                    _ => [],
                };
                foreach (int id in asleep)
                {
                    int seat = gd.personFromId[id];
                    gd.chara[seat].doa = (int)(outcome == "player attacked" ? Setting.Doa.doa_Kamare : Setting.Doa.doa_Shokei);
                    if (outcome == "player attacked") gd.baseData.deadList[seat] = (byte)(gd.baseData.day - 1);
                    else gd.baseData.shokeiList[seat] = (byte)(gd.baseData.day - 1);
                }
                gd.RemakePeopleFlg();
            };
        });
        f.Until = gd => gd.baseData.state >= GameData.gs_Result && !gd.sceOn.Any(r => r.id == Sid);
        f.Play(new int[0], reload, 40000);
        var img = f.Gd.baseData;

        Assert.True(img.state >= GameData.gs_Result, $"{outcome}: state {img.state}");
        Assert.Equal(end, Loopship.Game.Loop.LoopSteps.EndTest(f.Gd));
        Assert.DoesNotContain(f.Gd.sceOn, r => r.id == Sid);
        Assert.NotEqual(0UL, img.sce_all_flg & GameData.saf_EventsOpen);
    }

    [Fact]
    public void Closing_the_thirteenth_loop_opens_the_character_events()
    {
        var gd = TestStore.Make(GameData.gs_MakeLoop, 0, 11, 12, 7);
        gd.baseData.loop = 13;
        var sc = new TutorialLoop17Scenario();
        sc.SetParam(Sid);
        Assert.True(sc.Open(gd));
        var sd = gd.sceOn[^1];
        Assert.Equal(0UL, gd.baseData.sce_all_flg & GameData.saf_EventsOpen);
        sc.Close(gd, ref sd);
        Assert.NotEqual(0UL, gd.baseData.sce_all_flg & GameData.saf_EventsOpen);
    }

    [Fact]
    public void The_thirteenth_loop_plays_by_keys_into_a_fourteenth_whose_set_up_screen_opens_every_row()
    {
        using var s = new Loopship.Tests.Integration.GameSession(7);
        s.BeginLoop(new int[0], loop: 13, storyFlags: SceneStage.StoryByLoop12);
        var gd = s.Gd;
        int firstRow = -1;
        using var run = new TutorialKeysRun(s, Sid, 13, _ =>
        {
            // The fourteenth loop's set-up screen: its cursor starts on the first row, not held on the player's own role.
            if (gd.baseData.loop == 14 && firstRow < 0 && Data.sp!.m_sb.TryGetValue(100, out var scr)
                && scr is Loopship.Screens.LoopRoom.MakeLoopScreen setUp)
                firstRow = setUp.selectTgt;
        });
        var (ran, states, audit) = (run.Ran, run.States, run.Audit);
        bool reached = s.Play.RunUntil(() => gd.baseData.loop == 14 && gd.baseData.state != GameData.gs_MakeLoop, 150000);
        Assert.True(reached, string.Join(",", states) + "\n" + s.Play.Watch.Dump());

        Assert.Equal(1, ran.Count(a => a == 0));
        Assert.Equal(1, ran.Count(a => a == 1));
        Assert.All(new[] { 2, 3, 4, 5 }, a => Assert.Contains(a, ran));
        Assert.Equal(new[] { GameData.gs_MakeLoop, GameData.gs_PreStart, GameData.gs_Morning }, states.Take(3));
        Assert.Contains(GameData.gs_Result, states);
        Assert.NotEqual(0UL, gd.baseData.sce_all_flg & GameData.saf_EventsOpen);
        Assert.Equal(0, firstRow);
        Assert.DoesNotContain(gd.sceOn, r => r.id == Sid);
        Assert.True(audit.Count == 0, audit.Report());
    }
}
