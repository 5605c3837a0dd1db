using Loopship.Content.Events.Iko;
using Loopship.Game.Scenario;
using Loopship.Screens.InGame;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Iko;

/// <summary>Iko's third event played through the scene fixture from its stages, straight and reloaded at the saves
/// it crosses, and its rules on small prepared loops.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Iko3ScenarioTests
{
    private const int Slot = Iko3Scenario.Id;

    private static GameData.scenarioData Record(GameData gd) => gd.sceOn.Single(r => r.id == Slot);

    private static void Write(GameData gd, GameData.scenarioData sd) => gd.sceOn[gd.sceOn.FindIndex(r => r.id == Slot)] = sd;

    // the player's answers (-1: going on), the first meeting seen in an earlier loop -> the actions that ran, Iko's
    // love toward the player gained
    [Theory]
    [InlineData(new[] { 3, 6, 11, 14 }, false, new[] { 1, 2, 3, 6, 9, 11, 13, 14, 16 }, 0f, false)]
    [InlineData(new[] { 3, 7, 12, 15 }, false, new[] { 1, 2, 3, 7, 9, 12, 13, 15, 16 }, 0.25f, false)]
    [InlineData(new[] { 3, -1, -1, 12, -1 }, false, new[] { 1, 2, 3, 8, 9, 10, 12, 13, 16 }, 0.05f, false)]
    [InlineData(new[] { 3, 7, 12, 15 }, false, new[] { 1, 2, 3, 7, 9, 12, 13, 15, 16 }, 0.25f, true)]
    [InlineData(new[] { 3, 7, 12, 15 }, true, new[] { 1, 2, 3, 7, 9, 12, 13, 15, 16 }, 0f, true)]
    [InlineData(new[] { -1, 3, 6, 11, -1 }, false, new[] { 1, 2, 5, 3, 6, 9, 11, 13, 16 }, 0f, true)]
    public void The_first_meeting_runs_its_three_rounds_and_leaves_the_event_open(int[] picks, bool seenBefore, int[] ran,
        float loveGained, bool reload)
    {
        float friend = 0f, love = 0f;
        using var f = new SceneFixture(nameof(Iko3Scenario), s => After(s, gd =>
        {
            if (seenBefore) gd.baseData.sce_ind_flg[Slot] |= Iko3Scenario.FirstMeetingSeen;
            var c = gd.chara[gd.personFromId[Iko3Scenario.IkoId]];
            friend = c.friendship[0];
            love = c.love[0];
        }));
        f.Play(picks, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int iko = gd.personFromId[Iko3Scenario.IkoId];
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        var sd = Record(gd);
        Assert.Equal(Iko3Scenario.FirstDone, sd.flg & Iko3Scenario.FirstDone);
        Assert.Equal(picks.Contains(12) ? Iko3Scenario.WantsToStop : 0, sd.flg & Iko3Scenario.WantsToStop);
        Assert.Equal(0, sd.flg & ScenarioContents.sof_Finish);
        Assert.Equal(Iko3Scenario.FirstMeetingSeen, img.sce_ind_flg[Slot] & Iko3Scenario.FirstMeetingSeen);
        Assert.Equal(GameData.sf_EventRunning, img.sce_flg & GameData.sf_EventRunning);
        Assert.Equal(1, gd.chara[iko].scenarioFlg & 1);
        Assert.Equal(Iko3Scenario.Room, gd.chara[iko].place);
        Assert.Equal((byte)(0x80 | iko), gd.placeUsed[Iko3Scenario.Room]);
        Assert.NotEqual(friend, gd.chara[iko].friendship[0]);
        Assert.Equal(loveGained, gd.chara[iko].love[0] - love, 3);
    }

    /// <summary>Stage's relations just before the meeting plays (after the night's save, so a reloaded run reads them too).</summary>
    private static void After(SceneStage s, Action<GameData> read)
    {
        var prepare = s.Prepare;
        s.Prepare = gd =>
        {
            prepare?.Invoke(gd);
            read(gd);
        };
    }

    [Theory]
    [InlineData(new[] { 4 }, new[] { 1, 2, 4 }, false)]
    [InlineData(new[] { -1, -1, 4 }, new[] { 1, 2, 5, 5, 4 }, true)]
    public void Turning_her_away_finishes_the_event_for_the_loop_and_its_close_costs_her_trust(int[] picks, int[] ran, bool reload)
    {
        using var f = new SceneFixture(nameof(Iko3Scenario));
        var offers = new List<int>();
        f.Play(picks, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int iko = gd.personFromId[Iko3Scenario.IkoId];
        Assert.Equal(ran, f.Ran);
        Assert.All(f.Offers, o => Assert.Equal("Go with her / Turn her away", o));
        var sd = Record(gd);
        Assert.Equal(ScenarioContents.sof_Finish, sd.flg & ScenarioContents.sof_Finish);
        Assert.Equal(0, img.sce_ind_flg[Slot] & Iko3Scenario.FirstMeetingSeen);
        float friend = gd.chara[iko].friendship[0];
        Assert.True(f.Scenario.ShouldClose(gd, ref sd));
        f.Scenario.Close(gd, ref sd);
        Assert.Equal(0UL, img.sce_flg & GameData.sf_EventRunning);
        Assert.Equal(0f, gd.chara[iko].i_trust[0]);
        Assert.True(gd.chara[iko].friendship[0] < friend || friend <= -1f);
    }

    // the stage, the player's answer (-1: going on) -> the actions that ran, the warm parting, the love gained
    [Theory]
    [InlineData("Iko3Scenario:second", new[] { 19 }, new[] { 17, 18, 19, 20 }, false, 0f, false)]
    [InlineData("Iko3Scenario:second", new int[0], new[] { 17, 18, 20 }, false, 0f, true)]
    [InlineData("Iko3Scenario:second-warm", new[] { 19 }, new[] { 17, 18, 19, 21 }, true, 0.25f, false)]
    [InlineData("Iko3Scenario:second-warm", new[] { 19 }, new[] { 17, 18, 19, 21 }, true, 0.25f, true)]
    public void The_second_meeting_ends_warmly_only_after_the_wish_to_stop_and_an_answer(string stage, int[] picks, int[] ran,
        bool warm, float loveGained, bool reload)
    {
        float love = 0f;
        using var f = new SceneFixture(stage, s => After(s, gd => love = gd.chara[gd.personFromId[Iko3Scenario.IkoId]].love[0]));
        var lines = RecordLines(f);
        f.Play(picks, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int iko = gd.personFromId[Iko3Scenario.IkoId];
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        var sd = Record(gd);
        Assert.Equal(Iko3Scenario.SecondDone | (warm ? Iko3Scenario.WarmParting : 0),
            sd.flg & (Iko3Scenario.SecondDone | Iko3Scenario.WarmParting));
        Assert.Equal(warm ? Iko3Scenario.WarmLoveGiven : 0, img.sce_ind_flg[Slot] & Iko3Scenario.WarmLoveGiven);
        Assert.Equal(loveGained, gd.chara[iko].love[0] - love, 3);
        // after the first meeting with nine awake she stands with the player, her floors in force (after a reload too)
        Assert.Equal((0.55f, 0.55f), (gd.b_trust_min[0][iko], gd.b_love_min[0][iko]));
        Assert.Equal(1, gd.chara[iko].buf[Iko3Scenario.StandsWith] & 1);
        // gallery 26: the photographs always, the answer's pictures and the warm parting's by the path
        var g = img.memEventList[Iko3Scenario.GalleryMeeting].childImg;
        Assert.Equal(0x3u, g[0] & 0x3u);
        Assert.Equal(picks.Contains(19), (g[3] & 0x3u) == 0x3u);
        Assert.Equal(warm, (g[4] & 0x3u) == 0x3u && g[5] != 0);
        var rs = Data.sp!.m_rs!;
        Assert.Contains(lines, l => l.StartsWith(rs.GetText(rs.scenarioIkoText, 2, warm ? 77 : 73, -1)[..8], StringComparison.Ordinal));
    }

    [Fact]
    public void The_warm_partings_love_is_given_once_ever()
    {
        using var f = new SceneFixture("Iko3Scenario:second-warm",
            s => After(s, gd => gd.baseData.sce_ind_flg[Slot] |= Iko3Scenario.WarmLoveGiven));
        float love = 0f;
        f.Until = gd =>
        {
            if (gd.baseData.state == GameData.gs_FreeTime && love == 0f) love = gd.chara[gd.personFromId[Iko3Scenario.IkoId]].love[0] + 10f;
            return false;
        };
        f.Play(new[] { 19 }, reload: false);
        var gd = f.Gd;
        Assert.Equal(new[] { 17, 18, 19, 21 }, f.Ran);
        Assert.Equal(love - 10f, gd.chara[gd.personFromId[Iko3Scenario.IkoId]].love[0], 3);
    }

    // the stage, the player's answers (-1: going on) -> the actions that ran, the second offer, the experience
    [Theory]
    [InlineData("Iko3Scenario:end", new[] { 28 }, new[] { 25, 26, 28 }, "", 150u, false)]
    [InlineData("Iko3Scenario:end", new[] { -1, 28 }, new[] { 25, 26, 27, 28 }, "", 150u, true)]
    [InlineData("Iko3Scenario:end", new[] { 29, -1 }, new[] { 25, 26, 29, 30 }, "Stay with her", 150u, false)]
    [InlineData("Iko3Scenario:end", new[] { 29, 30 }, new[] { 25, 26, 29, 30 }, "Stay with her", 150u, true)]
    [InlineData("Iko3Scenario:end-two", new[] { 29, 31 }, new[] { 25, 26, 29, 31 }, "Stay with her / Hold her close", 300u, false)]
    [InlineData("Iko3Scenario:end-two", new[] { 28 }, new[] { 25, 26, 28 }, "", 300u, true)]
    public void A_Kelmir_win_with_Iko_awake_ends_in_the_sky_lounge_with_her_note_and_completes_the_event(string stage,
        int[] picks, int[] ran, string second, uint exp, bool reload)
    {
        using var f = new SceneFixture(stage);
        var shown = f.RecordDialogs();
        f.Play(picks, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int iko = gd.personFromId[Iko3Scenario.IkoId];
        Assert.Equal(ran, f.Ran);
        Assert.Equal("It's over now / Tell me all", f.Offers[0]);
        if (second.Length > 0) Assert.Equal(second, f.Offers[^1]);
        Assert.Equal(GameData.gs_Result, img.state);
        Assert.Equal(exp, img.gainExp);
        Assert.Equal(1UL << Iko3Scenario.Note, gd.chara[iko].allFlg & (1UL << Iko3Scenario.Note));
        Assert.Equal(0x2, img.sce_ind_flg[Slot] & 0x2);
        var g = img.memEventList[Iko3Scenario.GalleryEnd].childImg;
        Assert.Equal(picks.Contains(29), g[0] != 0);
        Assert.Equal(!picks.Contains(31), g[1] != 0);
        Assert.Equal(picks.Contains(31), g[2] == 0xFu && g[3] == 0xFu && g[5] == 0x3u && g[8] != 0);
        var rs = Data.sp!.m_rs!;
        string Dialog(int row) => rs.GetText(rs.scenarioIkoText, 2, row, -1).Replace("\\n", "").Replace("\n", "");
        Assert.Equal((Dialog(88), 2), shown[0]);
        Assert.Equal((Dialog(picks.Contains(31) ? 167 : picks.Contains(29) ? 148 : 114), 1), shown[^1]);
        var sd = Record(gd);
        Assert.True(f.Scenario.ShouldClose(gd, ref sd));
        f.Scenario.Close(gd, ref sd);
        Assert.False(f.Scenario.CanOpen(gd));
    }

    // the odd roles dealt besides the crew and the Kelmir -> the row naming them in Iko's question after "I had no choice" (0: no question)
    [Theory]
    [InlineData(new Y[0], 0, false)]
    [InlineData(new[] { Y.y_Kyojin }, 35, false)]
    [InlineData(new[] { Y.y_Fox }, 36, true)]
    [InlineData(new[] { Y.y_Kyojin, Y.y_Fox }, 37, false)]
    public void Her_question_names_the_odd_roles_aboard(Y[] odd, int row, bool reload)
    {
        using var f = new SceneFixture(nameof(Iko3Scenario), s => s.RoleCounts = [.. s.RoleCounts, .. odd.Select(r => (r, 1))]);
        var lines = RecordLines(f);
        f.Play(new[] { 3, 6, 11, 14 }, reload);
        Assert.Equal(new[] { 1, 2, 3, 6, 9, 11, 13, 14, 16 }, f.Ran);
        var rs = Data.sp!.m_rs!;
        string question = rs.GetText(rs.scenarioIkoText, 2, 34, -1);
        string asked = question[..question.IndexOf('{', StringComparison.Ordinal)];
        if (row == 0)
        {
            Assert.DoesNotContain(lines, l => l.StartsWith(asked, StringComparison.Ordinal));
            return;
        }
        string named = rs.GetText(rs.scenarioIkoText, 2, row, -1);
        Assert.Contains(lines, l => l.StartsWith(asked + named + ",", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains('{', StringComparison.Ordinal));
    }

    // the player's answer why -> the rows Iko's reply reads after it
    [Theory]
    [InlineData(11, 48, 51)]
    [InlineData(12, 47, 50)]
    public void Her_reply_follows_the_answer_given_before_its_mark_is_set(int answer, int first, int second)
    {
        using var f = new SceneFixture(nameof(Iko3Scenario));
        var lines = RecordLines(f);
        f.Play(new[] { 3, 7, answer, 14 }, reload: false);
        var rs = Data.sp!.m_rs!;
        Assert.Contains(lines, l => l.EndsWith(rs.GetText(rs.scenarioIkoText, 2, first, -1), StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(rs.GetText(rs.scenarioIkoText, 2, second, -1), StringComparison.Ordinal));
    }

    // the stage, the answers the keys take -> the actions that ran
    [Theory]
    [InlineData("Iko3Scenario", new[] { 3, 7, 12, 15 }, new[] { 1, 2, 3, 7, 9, 12, 13, 15, 16 })]
    [InlineData("Iko3Scenario:end-two", new[] { 29, 31 }, new[] { 25, 26, 29, 31 })]
    public void The_answers_taken_by_keys_alone_play_as_the_keys_chose(string stage, int[] answers, int[] ran)
    {
        using var f = new SceneFixture(stage);
        // at each offer: the speak key opens the command list, the arrows and Enter take the answer offered there
        (int, int)? Want(GameData gd)
        {
            foreach (int a in answers)
                if (CommandPick.Find(gd, Slot, a) >= 0) return (Slot, a);
            return null;
        }
        Loopship.Tests.Integration.CommandKeys.Attach(f.Session, Want);
        f.Press = gd => Want(gd) is null ? null : Array.Empty<Loopship.Core.Platform.Key>();
        f.Play(Array.Empty<int>(), reload: false);
        Assert.Equal(ran, f.Ran);
    }

    // the stage and the answers -> a run reloaded at the night's save ends as the straight run: the same public log,
    // flags, notes, places, gallery and experience, nothing granted twice, the same liking and love for the player
    // (not the inside trust: the load's rebuild draws every aim again and cuts a crew seat's trust toward its new aim)
    [Theory]
    [InlineData("Iko3Scenario", new[] { 3, 7, 12, 15 })]
    [InlineData("Iko3Scenario", new[] { 4 })]
    [InlineData("Iko3Scenario:second-warm", new[] { 19 })]
    [InlineData("Iko3Scenario:end-two", new[] { 29, 31 })]
    public void A_run_reloaded_at_the_nights_save_ends_as_the_straight_run(string stage, int[] picks)
    {
        (string, float[]) Run(bool reload)
        {
            using var f = new SceneFixture(stage);
            f.Play(picks, reload);
            return (f.Outcome(), f.KeptRelations());
        }
        var (straight, relations) = Run(false);
        var (reloaded, again) = Run(true);
        Assert.Equal(straight, reloaded);
        Assert.Equal(relations.Length, again.Length);
        for (int k = 0; k < relations.Length; k++) Assert.Equal(relations[k], again[k], 2);
    }

    /// <summary>The message window's texts as they change, one entry each.</summary>
    private static List<string> RecordLines(SceneFixture f)
    {
        var lines = new List<string>();
        var inner = f.Session.Play.Player;
        f.Session.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            if (f.WindowText() is { Length: > 0 } t && (lines.Count == 0 || lines[^1] != t)) lines.Add(t);
        };
        return lines;
    }
}
