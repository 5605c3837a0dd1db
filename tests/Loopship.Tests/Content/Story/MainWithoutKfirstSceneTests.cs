using Loopship.Content.Story;
using Loopship.Core;
using TextArea = Loopship.Core.TextArea;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Story;

/// <summary>
/// The first loop without a Kelmir through the scene fixture from its first morning: played straight and reloaded at
/// the morning's autosave, its five scenes in one chain on day 0, the achievement, the gallery, the story mark and the
/// loop's end into the next set-up, and the gates that keep it closed.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MainWithoutKfirstSceneTests
{
    private const string Class = nameof(MainWithoutKfirstScenario);
    private const int Sid = 128;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_five_scenes_play_on_day_0_and_the_loop_ends_into_the_next_set_up(bool reload)
    {
        using var f = new SceneFixture(Class);
        var days = new SortedSet<int>();
        int sceneFrames = 0;
        f.Session.Play.Player = _ =>
        {
            if (f.Gd.baseData.state != GameData.gs_MorningScene) return;
            days.Add(f.Gd.baseData.day);
            sceneFrames++;
        };
        ushort loop = 0;
        f.Until = gd =>
        {
            if (gd.baseData.state == GameData.gs_Morning) loop = gd.baseData.loop;
            return false;
        };
        f.Play([], reload, maxFrames: 60000);
        var gd = f.Gd;
        var img = gd.baseData;

        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, f.Ran);
        Assert.True(sceneFrames > 0);
        Assert.Equal(new[] { 0 }, days);
        // the next set-up: day 1, nothing of the abandoned loop open or marked, the loop count kept
        Assert.Equal(GameData.gs_MakeLoop, img.state);
        Assert.Equal(1, img.day);
        Assert.Equal(loop, img.loop);
        Assert.Equal(0UL, img.sce_flg & ~(0xFFUL << GameData.sf_TargetScenarioShift));
        Assert.DoesNotContain(gd.sceOn, sd => sd.id == Sid);
        Assert.True(Data.sp.m_sb.TryGetValue(100, out var setUp) && setUp?.GetType().Name == "MakeLoopScreen",
            "the set-up screen shows");
        // story bit 30, begun, completed and finished, Miro's bit
        Assert.NotEqual(0UL, img.sce_all_flg & GameData.saf_MainFirstDone);
        Assert.Equal(0x7, img.sce_ind_flg[Sid] & 0x7);
        Assert.Equal(1 << MainWithoutKfirstScenario.Miro, img.sce_ind_charaFlg[Sid]);
        // the gallery: event 19's seven scenes with scene 4's eight variants, the variants of events 5 and 12
        var ev = img.memEventList;
        Assert.Equal(0x7FU, ev[19].sceneList);
        Assert.Equal(new uint[] { 1, 1, 1, 1, 0x1FF, 1, 1 }, ev[19].childImg.Take(7));
        Assert.Equal(0U, ev[5].sceneList);
        Assert.Equal((1U << 5) | (1U << 7), ev[5].childImg[2]);
        Assert.Equal((1U << 3) | (1U << 7), ev[12].childImg[2]);
        Assert.NotEqual((byte)255, img.memEventRedistedList[19]);
    }

    [Fact]
    public void A_reloaded_run_ends_as_the_straight_one()
    {
        string Run(bool reload)
        {
            using var f = new SceneFixture(Class);
            f.Play([], reload, maxFrames: 60000);
            return string.Join(",", f.Ran) + "\n" + f.Outcome();
        }
        Assert.Equal(Run(false), Run(true));
    }

    [Fact]
    public void The_save_after_the_story_holds_the_next_set_up_and_its_load_reaches_it()
    {
        using var f = new SceneFixture(Class);
        f.Play([], reload: false, maxFrames: 60000);
        var m = f.Session.FreshManager();
        Assert.True(m.LoadSlot(0, SaveDataManager.AutoFileName), m.m_gameData.lastLoadError);
        var img = m.m_gameData.baseData;
        Assert.Equal(GameData.gs_MakeLoop, img.state);
        Assert.Equal(1, img.day);
        Assert.NotEqual(0UL, img.sce_all_flg & GameData.saf_MainFirstDone);
        Assert.Equal(0x7, img.sce_ind_flg[Sid] & 0x7);
        Assert.False(Data.Scenario[Sid].CanOpen(WithMorningOf(m.m_gameData)), "the story never opens again");
    }

    /// <summary>The store as a later morning without a Kelmir would stand in it (the first loop's story marks kept).</summary>
    private static GameData WithMorningOf(GameData gd)
    {
        gd.baseData.day = 1;
        gd.baseData.yakuNum[(int)Y.y_Ravud] = 0;
        gd.personFromId[MainWithoutKfirstScenario.Miro] = 1;
        gd.SetState(GameData.gs_Morning);
        return gd;
    }

    [Fact]
    public void The_engine_waits_for_the_go_ahead_only_after_the_third_scene_with_its_last_line_open()
    {
        using var f = new SceneFixture(Class);
        var sc = Data.Scenario[Sid];
        var goesOn = new List<bool>();
        string openLine = "";
        int doneBeforeHook = -1;
        for (int i = 0; i < sc.actions.Count; i++)
        {
            int index = i;
            var inner = sc.actions[i].DoIt;
            sc.actions[i].DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                if (index == 0) doneBeforeHook = Data.gd.actionsDid.Count;
                if (index == 4 && Data.sp.m_sb.TryGetValue(SceneKit.WindowLayer, out var w) && w is not null)
                    openLine = string.Concat(w.m_textAreaMap[SceneKit.WindowText].strList);
                inner(ref sd, ref ad);
                goesOn.Add(Data.gd.forwardNext);
            };
        }
        f.Play([], reload: false, maxFrames: 60000);
        Assert.Equal(new[] { true, true, true, false, true, true }, goesOn);
        string row74 = Data.sp.m_rs!.GetScenarioWithoutText(2, 74, -1);
        Assert.Equal(row74.Replace("\n", "").Replace(" ", ""), openLine.Replace(" ", ""));
        Assert.Equal(1, doneBeforeHook); // the morning's own first action ran before the takeover, in its phase
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_achievement_is_reported_once_when_the_first_story_picture_has_faded_in(bool reload)
    {
        var spy = new Loopship.Tests.Save.SpyGamesService();
        try
        {
            using var f = new SceneFixture(Class);
            AndroidManager.SetInstance(new AndroidManager(spy));
            AndroidManager.Initialize();
            f.Session.Sdm.m_prefDataImage.pf_achievements[GameLogManager.TROPHY_ID_KELMIR0] = 0;
            int frame = 0, fadedIn = -1, gone = -1;
            f.Session.Play.Player = _ =>
            {
                spy.Frame = ++frame;
                var sb = Data.sp.m_sb;
                bool picture = sb.TryGetValue(5, out var p) && p is not null && p.m_spriteMap.TryGetValue(0, out var s) && s.GetVisible();
                // the player is asked before each frame: what it sees is what the frame before left standing
                if (fadedIn < 0 && picture && !sb.ContainsKey(31)) fadedIn = frame - 1;
                if (fadedIn >= 0 && gone < 0 && !picture) gone = frame - 1;
            };
            f.Play([], reload, maxFrames: 60000);
            string id = f.Session.App.m_gameLogManager.achievementID[GameLogManager.TROPHY_ID_KELMIR0];
            var reports = spy.Reports.Where(r => r.Id == id).ToList();
            Assert.Single(reports);
            Assert.True(fadedIn > 0 && reports[0].Frame >= fadedIn && reports[0].Frame <= gone + 2,
                $"reported at frame {reports[0].Frame}, the picture stood from {fadedIn} to {gone}");
            Assert.Equal(1, f.Session.Sdm.m_prefDataImage.pf_achievements[GameLogManager.TROPHY_ID_KELMIR0]);
        }
        finally
        {
            AndroidManager.SetInstance(null);
        }
    }

    /// <summary>The rows the scenes speak (every row but the scene names and the closing dialog) and those filled with the name.</summary>
    private static readonly int[] Spoken = Enumerable.Range(2, 106).Except(new[] { 10, 36, 75, 91 }).ToArray();
    private static readonly int[] Named = [4, 6, 7, 9, 12, 25, 27, 29, 31, 35, 40, 77, 80, 82, 86, 89, 90, 97, 103, 104];

    [Fact]
    public void With_only_Miro_aboard_every_line_plays_unnamed_and_only_the_marked_rows_carry_the_players_name()
    {
        using var f = new SceneFixture(Class + ":alone");
        var shown = new HashSet<string>(StringComparer.Ordinal);
        var plates = new HashSet<string>(StringComparer.Ordinal);
        f.Session.Play.Player = _ =>
        {
            if (!Data.sp.m_sb.TryGetValue(SceneKit.WindowLayer, out var w) || w is null) return;
            var area = w.m_textAreaMap[SceneKit.WindowText];
            if (area.strList.Count == 0 || area.posOld < TextArea.lastPos) return;
            shown.Add(Squeeze(string.Concat(area.strList)));
            plates.Add(string.Concat(w.m_textAreaMap["mainname"].strList));
        };
        f.Play([], reload: false, maxFrames: 60000);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, f.Ran);
        var rs = Data.sp.m_rs!;
        string player = Data.Chara[0].name;
        Assert.False(string.IsNullOrEmpty(player));
        var missing = Spoken.Select(r => (r, text: rs.GetScenarioWithoutText(2, r, -1)))
            .Select(x => (x.r, want: Squeeze(Named.Contains(x.r) ? x.text.Replace("{0}", player) : x.text)))
            .Where(x => !shown.Contains(x.want)).Select(x => $"row {x.r}: {x.want}").ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
        // nobody but Miro and the player is aboard: no other plate is ever shown
        Assert.DoesNotContain(plates, p => p.Length > 0 && p != Data.Chara[MainWithoutKfirstScenario.Miro].name);
    }

    private static string Squeeze(string s) => new(s.Where(c => !char.IsWhiteSpace(c)).ToArray());

    // what the stage is given -> the first loop's story stays closed
    public static TheoryData<string, Action<SceneStage>> Closed => new()
    {
        { "a Kelmir", s => s.RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)] },
        // every loop casts Miro: a store in which she has no seat stands for one without her
        { "no Miro", s => s.Prepare = gd => gd.personFromId[MainWithoutKfirstScenario.Miro] = -1 },
        { "day 2", s => s.Day = 2 },
        { "events not open", s => s.SceAllFlg = 0 },
        { "the first story told", s => s.SceAllFlg |= GameData.saf_MainFirstDone },
        { "the loop owned", s => s.SceFlg |= GameData.sf_LoopOwned },
    };

    [Theory]
    [MemberData(nameof(Closed))]
    public void A_gate_keeps_the_story_closed(string why, Action<SceneStage> adjust)
    {
        using var f = new SceneFixture(Class, adjust);
        bool opened = false;
        f.Until = gd =>
        {
            opened |= gd.sceOn.Exists(sd => sd.id == Sid);
            return gd.baseData.state is not (GameData.gs_Morning or GameData.gs_MakeLoop or GameData.gs_PreStart);
        };
        f.Play([], reload: false, maxFrames: 20000);
        Assert.False(opened, why);
        Assert.Empty(f.Ran);
        Assert.Equal(0, f.Gd.baseData.sce_ind_flg[Sid] & 0x1);
    }
}
