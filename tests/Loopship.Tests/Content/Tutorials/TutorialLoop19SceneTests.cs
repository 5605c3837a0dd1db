using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>
/// The loop in which the player first plays the bug, played through the scene fixture from its first morning, its
/// first night, its second day and its end, straight and reloaded at the game's save points.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop19SceneTests
{
    private const string Class = nameof(TutorialLoop19Scenario);

    private static int Miro(GameData gd) => TutorialFrame.SeatOf(gd, TutorialLoop19Scenario.MiroId);

    private static string Log => string.Join("\n", MessageLog.mesLogText).Replace("\n", "");

    private static string Said(int row, params string[] fill)
    {
        string text = Util.FillPlaceholders(Data.sp!.m_rs!.GetScenarioTutorialText(14, row, -1), fill).Replace("\n", "");
        return text.Length > 24 ? text[..24] : text;
    }

    /// <summary>Per frame while the loop runs: the pins the rebuilds leave (Miro's floors, the engineers' scan weight of the
    /// player, the player out of the attack's targets), and whether Miro is then an awake Kelmir.</summary>
    private static List<(float Trust, float Friend, float Scan, bool Spared, bool MiroAwakeKelmir)> WatchPins(SceneFixture f)
    {
        var pins = new List<(float, float, float, bool, bool)>();
        var inner = f.Session.Play.Player;
        f.Session.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            var gd = f.Gd;
            int m = Miro(gd);
            if (m <= 0 || gd.seState != GameData.ScenarioState.ss_wait || !gd.sceOn.Any(r => r.id == 29)) return;
            int eng = gd.chara.FindIndex(c => c.i_yaku == (int)Y.y_Uranai);
            pins.Add((gd.b_trust_min[0][m], gd.b_love_min[0][m], eng > 0 ? gd.chara[eng].yakuBias[0] : float.NaN,
                (gd.peopleFlg[10] & 1) != 0, gd.chara[m].doa == 0 && gd.chara[m].i_yaku == (int)Y.y_Ravud));
        };
        return pins;
    }

    // stage (closed before 0, 1 or 2 times), reloaded at the morning's save? -> Miro's three rows
    [Theory]
    [InlineData(":morning", false, new[] { 4, 5, 6 })]
    [InlineData(":morning", true, new[] { 4, 5, 6 })]
    [InlineData(":morning-second", false, new[] { 7, 8, 9 })]
    [InlineData(":morning-second", true, new[] { 7, 8, 9 })]
    [InlineData(":morning-third", false, new[] { 10, 11, 12 })]
    [InlineData(":morning-third", true, new[] { 10, 11, 12 })]
    public void Miro_visits_the_player_on_the_first_morning_names_her_role_and_the_two_know_each_other(string variant, bool reload,
        int[] rows)
    {
        using var f = new SceneFixture(Class + variant);
        MessageLog.ClearLog();
        var dialogs = f.RecordDialogs();
        float[]? before = null;
        var inner = f.Session.Play.Player;
        f.Session.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            var gd = f.Gd;
            if (before is null && gd.baseData.state == GameData.gs_Morning && gd.chara.Count > 1)
                before = Enumerable.Range(0, gd.chara.Count).SelectMany(s => new[] { gd.GetFriend(s, 0), gd.GetInsideTrust(s, 0, false) }).ToArray();
        };
        f.Play([], reload, 15000);
        var g = f.Gd;
        int m = Miro(g);

        Assert.Equal(new[] { 2, 3 }, f.Ran);
        Assert.Equal(GameData.gs_Discussion, g.baseData.state);
        foreach (int row in rows) Assert.Contains(Said(row, SceneKit.Name(0)), Log);
        foreach (int row in new[] { 4, 7, 10 }.Except(rows)) Assert.DoesNotContain(Said(row, SceneKit.Name(0)), Log);
        Assert.Contains(Said(14), Log);
        // The dialog names Miro's true role in the game's language, in two lines.
        string role = Setting.YakushokuName[g.chara[m].i_yaku];
        Assert.Single(dialogs, d => d.Text.Replace("\n", "") == Util.FillPlaceholders(Data.sp!.m_rs!.GetScenarioTutorialText(14, 13, -1), role).Replace("\n", "") && d.Lines == 2);
        // Knowledge both ways: the player knows Miro's role; Miro holds the bug to be crew.
        Assert.Equal((Y)g.chara[m].i_yaku, g.chara[0].knowledge[m]);
        Assert.Equal(Y.y_Murabito, g.chara[m].knowledge[0]);
        Assert.Equal(Y.y_Fox, (Y)g.chara[0].i_yaku);
        // The information page shows the player, the bug, as crew.
        Assert.True(InGamePages.OpenPanel(Data.sp!, Setting.Screen.s_Info, null));
        for (int i = 0; i < 5; i++) f.Session.Play.Step();
        var info = Assert.IsType<InfoScreen>(Data.sp!.m_sb[InGamePages.PageLayer]);
        int me = info.idList.IndexOf(0);
        Assert.Equal("icon_" + (int)Y.y_Murabito, info.m_spriteMap[3500 + (uint)me].Node.Name);
        var entry = g.nissiList.Single(n => n.sid == 29);
        Assert.Equal((3, 5, m | (g.chara[m].p_yaku << 4), g.chara[m].i_yaku, 15),
            ((int)entry.aid, (int)entry.kakushi, (int)entry.talkerP, (int)entry.mainP, (int)entry.tgtP));
        Assert.NotEqual(0u, g.baseData.memEventList[12].childImg[2] & (1u << 5));
        // Everyone warmed to the player at the end of the first morning phase.
        Assert.NotNull(before);
        for (int s = 1; s < g.chara.Count; s++)
            Assert.True(g.GetFriend(s, 0) > before![2 * s] - 1e-4f && g.GetInsideTrust(s, 0, false) > before[2 * s + 1] - 1e-4f
                && (g.GetFriend(s, 0) > before[2 * s] || g.GetInsideTrust(s, 0, false) > before[2 * s + 1]), "seat " + s);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_free_time_plays_the_corridor_and_the_pins_hold_while_miro_is_an_awake_kelmir(bool reload)
    {
        using var f = new SceneFixture(Class + ":night1");
        MessageLog.ClearLog();
        var pins = WatchPins(f);
        f.Play([], reload, 15000);
        Assert.Equal(new[] { 4, 5 }, f.Ran);
        Assert.Contains(Said(18), Log);
        Assert.NotEmpty(pins);
        Assert.All(pins, p =>
        {
            Assert.Equal((0.9f, 0.25f, 0.0001f), (p.Trust, p.Friend, p.Scan));
            Assert.Equal(p.MiroAwakeKelmir, p.Spared);
        });
        Assert.Contains(pins, p => p.Spared);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_day_two_nothing_of_the_loop_plays_but_its_pins(bool reload)
    {
        using var f = new SceneFixture(Class + ":day2");
        var pins = WatchPins(f);
        f.Play([], reload, 20000);
        Assert.Empty(f.Ran);
        Assert.NotEmpty(pins);
        Assert.All(pins, p => Assert.Equal((0.9f, 0.25f, 0.0001f, p.MiroAwakeKelmir), (p.Trust, p.Friend, p.Scan, p.Spared)));
    }

    [Fact]
    public void A_win_as_the_bug_plays_the_closing_and_marks_the_bug_introduced_once_its_first_dialog_is_answered()
    {
        using var f = new SceneFixture(Class + ":bug-win");
        MessageLog.ClearLog();
        var dialogs = f.RecordDialogs();
        ulong atClosing = ulong.MaxValue;
        var inner = f.Session.Play.Player;
        f.Session.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            if (atClosing == ulong.MaxValue && f.Ran.Contains(7)) atClosing = f.Gd.baseData.sce_all_flg;
        };
        f.Until = gd => gd.baseData.state == GameData.gs_Result && f.Ran.Contains(7) && Data.sp!.scriptQueue.Count == 0;
        f.Play([], false, 15000);
        var g = f.Gd;
        Assert.Equal(new[] { 6, 7 }, f.Ran);
        // Clear as the closing begins, set by its first dialog.
        Assert.Equal(0UL, atClosing & GameData.saf_BugIntroduced);
        Assert.NotEqual(0UL, g.baseData.sce_all_flg & GameData.saf_BugIntroduced);
        foreach (int row in new[] { 21, 22, 23 }) Assert.Contains(Said(row), Log);
        string Box(int row) => Data.sp!.m_rs!.GetScenarioTutorialText(14, row, -1).Replace("\n", "");
        Assert.Equal(new[] { 2, 3, 1 },
            dialogs.Where(d => d.Text.Replace("\n", "") is var t && (t == Box(24) || t == Box(25) || t == Box(26))).Select(d => d.Lines));
        Assert.False(f.Scenario.CanOpen(g));
    }

    // loop, story bit 8 set? -> the bug's loop may open at the set-up
    [Theory]
    [InlineData(15, false, false)]
    [InlineData(16, false, true)]
    [InlineData(40, false, true)]
    [InlineData(16, true, false)]
    public void The_bugs_loop_opens_from_loop_sixteen_until_the_bug_is_introduced(int loop, bool introduced, bool opens)
    {
        using var f = new SceneFixture(Class + ":morning");
        var gd = f.Gd;
        Data.sp!.RemoveAllScreen();
        gd.ClearLoop();
        gd.baseData.loop = (ushort)loop;
        gd.baseData.sce_all_flg = introduced ? GameData.saf_BugIntroduced : 0;
        gd.SetState(GameData.gs_MakeLoop);
        var sc = f.Scenario;
        Assert.Equal(opens, sc.CanOpen(gd));
        if (!opens) return;
        // The first time it always takes the draw; once begun, one loop in four.
        var rec = new GameData.scenarioData { id = sc.id };
        Assert.Equal(1f, sc.GetRate(gd, ref rec));
        Assert.True(sc.Open(gd));
        Assert.Equal(0x4018UL, gd.baseData.sce_flg & 0x4018UL);
        Assert.False(Data.Scenario.First(x => x?.GetType().Name == "MakeLoopScenario").CanOpen(gd));
        Assert.Equal(4f, sc.GetRate(gd, ref rec));
        // Its closings: the first, the second, then nothing more.
        var ind = gd.baseData.sce_ind_flg;
        var open = gd.sceOn[^1];
        sc.Close(gd, ref open);
        Assert.Equal(0x4, ind[sc.id] & 0xC);
        sc.Close(gd, ref open);
        Assert.Equal(0xC, ind[sc.id] & 0xC);
        sc.Close(gd, ref open);
        Assert.Equal(0xD, ind[sc.id] & 0xF);
        Assert.False(sc.CanOpen(gd) && (gd.baseData.sce_flg & GameData.sf_TutorialLoop) != 0);
    }
    // begun in an earlier loop?, the acceptance draw, the set-up aimed at this loop? -> it opens
    [Theory]
    [InlineData(false, 0.99f, false, true)]   // the first time: always
    [InlineData(true, 0.2f, false, true)]     // once begun: one loop in four
    [InlineData(true, 0.3f, false, false)]
    [InlineData(true, 0.99f, true, true)]     // the set-up aimed at it takes no draw
    public void Once_begun_the_bugs_loop_takes_one_draw_in_four_unless_the_set_up_aims_at_it(bool begun, float draw, bool aimed,
        bool opens)
    {
        using var f = new SceneFixture(Class + ":morning");
        var gd = f.Gd;
        Data.sp!.RemoveAllScreen();
        gd.ClearLoop();
        gd.baseData.loop = 16;
        gd.baseData.sce_all_flg = 0;
        var sc = f.Scenario;
        gd.baseData.sce_ind_flg[sc.id] = begun ? (ushort)1 : (ushort)0;
        gd.baseData.sce_flg = aimed ? (ulong)sc.id << GameData.sf_TargetScenarioShift : 0UL;
        gd.SetState(GameData.gs_MakeLoop);
        int before = gd.sceOn.Count;
        // The one candidate's pick, then the acceptance draw.
        using (ScriptedRandomSource.Install(new ScriptedRandomSource(0.5f, draw)))
            Assert.Equal(opens, sc.CanOpen(gd) && sc.Open(gd));
        Assert.Equal(opens ? before + 1 : before, gd.sceOn.Count);
        Assert.Equal(opens ? 0x4018UL : 0UL, gd.baseData.sce_flg & 0x4018UL);
    }
}
