using Loopship.Content.Tutorials;
using Loopship.Core;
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
