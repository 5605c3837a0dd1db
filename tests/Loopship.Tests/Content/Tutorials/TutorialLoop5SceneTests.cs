using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The fifth loop played through the scene fixture from its set-up and from its first nightfall, straight and reloaded.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop5SceneTests
{
    private const string Class = nameof(TutorialLoop5Scenario);

    private static int Seat(GameData gd, int charaId) => TutorialFrame.SeatOf(gd, charaId);

    // reloaded at the first morning's save?
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_loop_is_cast_once_and_opens_on_calder_cold_toward_the_player_into_the_discussion(bool reload)
    {
        using var f = new SceneFixture(Class);
        var states = new List<int>();
        var floors = new List<(int Day, ushort Row11, float Toward0, float TowardCalder)>();
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            if (states.Count == 0 || states[^1] != gd.baseData.state) states.Add(gd.baseData.state);
            int calder = Seat(gd, TutorialLoop5Scenario.CalderId);
            if (gd.baseData.state == GameData.gs_MorningScene && calder > 0)
                floors.Add((gd.baseData.day, gd.peopleFlg[11], gd.b_trust_min[0][1], gd.b_trust_min[calder][1]));
        };
        f.Play(new int[0], reload);
        var g = f.Gd;
        var img = g.baseData;

        Assert.Equal(new[] { 0, 1, 2 }, f.Ran);
        Assert.Equal(GameData.gs_Discussion, img.state);
        Assert.False(states.Contains(GameData.gs_PreStart), string.Join(",", states));
        Assert.Equal(TutorialLoop5Scenario.Loop5Cast.People, g.chara.Select(c => (int)c.id));
        Assert.Equal((2, 1, 1), (g.chara.Count(c => c.i_yaku == (int)Y.y_Ravud), g.chara.Count(c => c.i_yaku == (int)Y.y_Uranai),
            g.chara.Count(c => c.i_yaku == (int)Y.y_Kari)));
        Assert.Equal((int)Y.y_Murabito, g.chara[0].i_yaku);
        // The record holds Calder and the cast mark; Calder starts out as no friend of the player's.
        var rec = g.sceOn.Single(r => r.id == f.Stage.ScenarioId);
        int calderSeat = Seat(g, TutorialLoop5Scenario.CalderId);
        Assert.Equal(calderSeat, rec.mainP);
        Assert.NotEqual(0, rec.flg & ScenarioContents.sof_Setup);
        Assert.Equal(g.chara.Min(c => c.friendship[0]), g.chara[calderSeat].friendship[0]);
        Assert.True(g.chara[calderSeat].friendship[0] < 0f);
        Assert.True(g.chara[calderSeat].i_trust[0] <= 0.11f, "Calder's trust in the player: " + g.chara[calderSeat].i_trust[0]);
        Assert.NotEqual(0UL, img.sce_all_flg & GameData.saf_MyRoomOpen);
        Assert.NotEqual(0UL, img.sce_flg & GameData.sf_TutorialLoop);
        // The ordinary set-up and the rate changes stay shut.
        foreach (string shut in new[] { "MakeLoopScenario", "RateModScenario" })
            Assert.False(g.sceOn.Any(r => Data.Scenario[r.id].GetType().Name == shut), shut);
        // Day 1's floors: the player and Calder shielded from the votes, everyone's trust in them at least 0.5.
        Assert.NotEmpty(floors);
        ushort both = (ushort)(1 | (1 << calderSeat));
        Assert.All(floors, x => Assert.Equal((1, both, 0.5f, 0.5f), (x.Day, (ushort)(x.Row11 & both), x.Toward0, x.TowardCalder)));
    }

    // stage, reloaded at the night's save? -> the player's first thought in the corridor (no one frozen yet, or one)
    [Theory]
    [InlineData(":night1", false, 19)]
    [InlineData(":night1", true, 19)]
    [InlineData(":frozen", true, 20)]
    [InlineData(":frozen", false, 20)]
    public void The_first_nights_free_time_is_calders_lesson_once_with_the_lounge_pictures(string variant, bool reload, int row)
    {
        using var f = new SceneFixture(Class + variant);
        MessageLog.ClearLog();
        f.Until = gd => f.Ran.Contains(5) && gd.baseData.state == GameData.gs_FreeTime && (SceneStage.MapWaits(gd) || SceneStage.Idle(gd));
        f.Play(new int[0], reload, 6000);
        var g = f.Gd;

        Assert.Equal(new[] { 3, 4, 5 }, f.Ran);
        var rec = g.sceOn.Single(r => r.id == f.Stage.ScenarioId);
        Assert.NotEqual(0, rec.flg & TutorialLoop5Scenario.NightLessonRan);
        Assert.NotEqual(0UL, g.baseData.sce_flg & GameData.sf_FreeTimeSceneTaken);
        Assert.Equal(new uint[] { 1, 1 }, g.baseData.memEventList[6].childImg.Take(2));
        var rs = Data.sp!.m_rs!;
        // the log keeps each shown line of a row as its own entry: the rows and the log compared as flowing text
        string Said(int r) => rs.GetScenarioTutorialText(5, r, -1).Replace("\n", " ");
        string log = string.Join(" ", MessageLog.mesLogText.Select(l => l.Replace(MessageLog.HighlightOpen, "").Replace(MessageLog.HighlightClose, "").Trim()));
        Assert.Contains(Said(row), log);
        Assert.DoesNotContain(Said(row == 19 ? 20 : 19), log);
        Assert.Contains(Said(30), log); // the last of the flash cuts' lines
    }

    /// <summary>
    /// In the lounge Calder's second line turns her face (her portrait cross-fades to expression 3, the camera staying):
    /// when the black comes over the view for the first picture, that face is the one shown.
    /// </summary>
    [Fact]
    public void In_the_lounge_calders_second_line_shows_her_turned_face_before_the_first_picture()
    {
        using var f = new SceneFixture(Class + ":night1");
        var sp = Data.sp!;
        bool? turned = null;
        bool faded = false;
        f.Until = gd =>
        {
            if (!f.Ran.Contains(5)) return false;
            // the line's portrait change: a copy of the portraits fading at 30
            faded |= sp.m_sb.ContainsKey(30);
            if (sp.m_sb.TryGetValue(40, out var black) && black is ColorScreen
                && sp.m_sb.TryGetValue(SceneKit.Portraits, out var p) && p is not null)
            {
                uint key = (uint)TutorialLoop5Scenario.CalderId * 100;
                turned = p.m_spriteMap.TryGetValue(key + 3, out var face) && face.GetVisible();
                return true;
            }
            return false;
        };
        f.Play(new int[0], reload: false, 6000);
        Assert.True(turned, "Calder's face 3 shown as the black comes");
        Assert.True(faded, "her portrait cross-fades to it");
    }

    // what holds at nightfall -> the night lesson does not play
    [Theory]
    [InlineData("taken")]
    [InlineData("day 2")]
    public void The_night_lesson_keeps_off_a_night_another_scene_took_and_later_days(string why)
    {
        using var f = new SceneFixture(Class + ":night1", stage =>
        {
            if (why == "taken") stage.SceFlg |= GameData.sf_FreeTimeSceneTaken;
            else stage.Day = 2;
        });
        f.Until = gd => gd.baseData.state == GameData.gs_FreeTime && SceneStage.MapWaits(gd);
        f.Play(new int[0], reload: false, 6000);
        Assert.Empty(f.Ran);
        Assert.Equal(0, f.Gd.sceOn.Single(r => r.id == f.Stage.ScenarioId).flg & TutorialLoop5Scenario.NightLessonRan);
    }

    [Fact]
    public void The_night_lessons_mark_survives_the_next_mornings_reload_and_the_lesson_does_not_come_again()
    {
        // After the lesson the player rests at once: the map's decision into the night's choices.
        using var f = new SceneFixture(Class + ":night1", stage => stage.Moves[GameData.gs_FreeTime] = gd =>
        {
            if (!SceneStage.MapWaits(gd)) return false;
            Data.sp!.RemoveScreen(100);
            gd.forward = gd.forwardNext = true;
            gd.SetState(GameData.gs_SelectEngineer);
            return true;
        });
        f.Until = gd => gd.baseData.day == 2 && gd.baseData.state == GameData.gs_Discussion;
        f.Play(new int[0], reload: true, 12000);
        var g = f.Gd;
        Assert.Equal(2, g.baseData.day);
        Assert.Equal(new[] { 3, 4, 5 }, f.Ran);
        Assert.NotEqual(0, g.sceOn.Single(r => r.id == f.Stage.ScenarioId).flg & TutorialLoop5Scenario.NightLessonRan);
        Assert.Equal(0UL, g.baseData.sce_flg & GameData.sf_FreeTimeSceneTaken); // the morning cleared the night's mark
    }

    // row of the morning talk -> who stands where while it shows (character id, portrait position), the lines that
    // keep the portraits of the line before them left out
    public static TheoryData<int, int, int> MorningPositions => new()
    {
        { 5, TutorialLoop5Scenario.FennaId, 2 }, { 6, TutorialLoop5Scenario.CalderId, 1 }, { 7, TutorialLoop5Scenario.MiroId, 0 },
        { 8, TutorialLoop5Scenario.DovanId, 2 }, { 9, TutorialLoop5Scenario.CalderId, 1 }, { 12, TutorialLoop5Scenario.MiroId, 0 },
        { 13, TutorialLoop5Scenario.CalderId, 1 }, { 14, TutorialLoop5Scenario.MiroId, 0 }, { 15, TutorialLoop5Scenario.CalderId, 1 },
        { 16, TutorialLoop5Scenario.MiroId, 0 },
    };

    [Fact]
    public void The_morning_talk_stands_each_speaker_at_the_lines_position_over_its_two_pieces_of_music()
    {
        using var f = new SceneFixture(Class);
        var rs = Data.sp!.m_rs!;
        var audio = f.Session.Host.Audio;
        string Asset(string key) => rs.m_config!.m_soundPathMap[key];
        string[] Playing() => Enumerable.Range(0, audio.MusicPlayerCount).Select(audio.Music)
            .Where(m => m.IsPlaying).Select(m => m.AssetName ?? "").ToArray();
        string Row(int r) => Util.FillPlaceholders(rs.GetScenarioTutorialText(5, r, -1), SceneKit.Name(0));
        var standing = new Dictionary<int, (int Id, int Pos)[]>();
        var music = new Dictionary<int, string[]>();
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            if (gd.baseData.state != GameData.gs_MorningScene || f.WindowText() is not { Length: > 0 } text) return;
            for (int r = 3; r <= 16; r++)
            {
                if (text != Row(r) || standing.ContainsKey(r)) continue;
                music[r] = Playing();
                standing[r] = f.Standing();
            }
        };
        f.Play(new int[0], reload: false);
        foreach (var row in MorningPositions)
        {
            int r = (int)row[0], id = (int)row[1], pos = (int)row[2];
            Assert.True(standing.TryGetValue(r, out var who), "row " + r + " never showed");
            Assert.Equal(new[] { (id, pos) }, who);
        }
        // The first music comes in after the voice's opening line, the second after Calder's warning.
        Assert.DoesNotContain(Asset("bgm00"), music[3]);
        foreach (int r in new[] { 4, 5, 6, 7, 8, 9 })
        {
            Assert.Contains(Asset("bgm00"), music[r]);
            Assert.DoesNotContain(Asset("bgm01"), music[r]);
        }
        foreach (int r in new[] { 10, 11, 12, 13, 14, 15, 16 }) Assert.Contains(Asset("bgm01"), music[r]);
    }
}
