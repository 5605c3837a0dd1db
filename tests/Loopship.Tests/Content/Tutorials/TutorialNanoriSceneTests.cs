using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>
/// Miro's night talk on the role claim played through the scene fixture from the first night of an ordinary loop,
/// straight and reloaded at the night's save.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialNanoriSceneTests
{
    private const string Class = nameof(TutorialNanoriScenario);

    private static int Miro(GameData gd) => TutorialFrame.SeatOf(gd, TutorialNanoriScenario.MiroId);

    /// <summary>The start of row <paramref name="row"/> as the message log keeps it, "{0}" the player's name.</summary>
    private static string Said(int row)
    {
        string text = Util.FillPlaceholders(Data.sp!.m_rs!.GetScenarioTutorialText(15, row, -1), SceneKit.Name(0)).Replace("\n", "");
        return text.Length > 24 ? text[..24] : text;
    }

    private static string Log => string.Join("\n", MessageLog.mesLogText).Replace("\n", "");

    private static bool TalkOverAndMapUp(SceneFixture f) => f.Ran.Contains(6) && SceneStage.MapWaits(f.Gd);

    // the player's answer (an action index, -1: none) -> the actions run, Miro's love of the player after, the rows heard
    [Theory]
    [InlineData(2, false, new[] { 0, 1, 2, 5, 6 }, 0.025f, new[] { 6, 7, 14, 19 })]
    [InlineData(2, true, new[] { 0, 1, 2, 5, 6 }, 0.025f, new[] { 6, 7, 14, 19 })]
    [InlineData(3, false, new[] { 0, 1, 3, 6 }, 0f, new[] { 9, 10 })]
    [InlineData(3, true, new[] { 0, 1, 3, 6 }, 0f, new[] { 9, 10 })]
    [InlineData(-1, false, new[] { 0, 1, 4, 5, 6 }, -0.025f, new[] { 12, 14, 19 })]
    [InlineData(-1, true, new[] { 0, 1, 4, 5, 6 }, -0.025f, new[] { 12, 14, 19 })]
    public void Miro_teaches_the_claim_by_the_players_answer_and_the_skill_is_learned_once_per_save(int answer, bool reload,
        int[] ran, float loveChange, int[] heard)
    {
        using var f = new SceneFixture(Class);
        MessageLog.ClearLog();
        var dialogs = f.RecordDialogs();
        float before = float.NaN;
        var inner = f.Session.Play.Player;
        f.Session.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            if (float.IsNaN(before) && f.Ran.Contains(1)) before = f.Gd.chara[Miro(f.Gd)].love[0];
        };
        f.Until = _ => TalkOverAndMapUp(f);
        f.Play([answer], reload, 15000);
        var g = f.Gd;
        int miro = Miro(g);

        Assert.Equal(ran, f.Ran);
        Assert.Equal(miro, f.RanBy.Single(r => r.Action == 1).Seat);
        // The two answers were the player's commands, the talk ran as Miro's.
        Assert.Contains(f.Offers, o => o.Contains(Data.sp!.m_rs!.GetScenarioTutorialText(15, 5, -1))
                                       && o.Contains(Data.sp!.m_rs!.GetScenarioTutorialText(15, 8, -1)));
        Assert.Equal(before + loveChange, g.chara[miro].love[0], 4);
        Assert.Equal(1UL, g.chara[0].allFlg & 1UL);
        var img = g.baseData;
        int sid = f.Stage.ScenarioId;
        Assert.Equal(0x6, img.sce_ind_flg[sid] & 0x6);
        Assert.Equal(1 << TutorialNanoriScenario.MiroId, img.sce_ind_charaFlg[sid]);
        bool explained = ran.Contains(5);
        uint variants = img.memEventList[12].childImg[2];
        Assert.Equal(explained ? (1u << 3) | (1u << 6) | (1u << 7) : 1u << 6, variants & ((1u << 3) | (1u << 6) | (1u << 7)));
        Assert.NotEqual(0UL, img.sce_flg & GameData.sf_FreeTimeSceneTaken);
        // Back in free time with the move map; the talk is closed and stays shut in this save.
        Assert.Equal(GameData.gs_FreeTime, img.state);
        Assert.DoesNotContain(g.sceOn, r => r.id == sid && (r.flg & ScenarioContents.sof_Finish) == 0);
        Assert.False(f.Scenario.CanOpen(g));
        foreach (int row in heard.Concat([2, 3, 4, 21, 22, 23, 28, 29])) Assert.Contains(Said(row), Log);
        foreach (int row in new[] { 6, 7, 9, 10, 12, 14 }.Except(heard)) Assert.DoesNotContain(Said(row), Log);
        // The boxes: the claim (after the explanation), the skill, and the call in its language's lines.
        string Box(int row) => Data.sp!.m_rs!.GetScenarioTutorialText(15, row, -1).Replace("\n", "");
        var boxes = dialogs.Where(d => d.Text.Replace("\n", "") is var t && (t == Box(18) || t == Box(26) || t == Box(27)))
            .Select(d => d.Lines).ToList();
        Assert.Equal(explained ? [2, 2, SceneKit.ByLanguage(2, 3, 3)] : new[] { 2, SceneKit.ByLanguage(2, 3, 3) }, boxes);
    }

    // stage -> the talk opens at the night's selection
    [Theory]
    [InlineData("", true)]
    [InlineData(":engineer", true)]
    [InlineData(":loop5", false)]
    [InlineData(":miro-kelmir", false)]
    [InlineData(":adherent", false)]
    public void The_talk_waits_from_the_sixth_loop_for_a_night_with_miro_and_the_player_on_the_human_side(string variant, bool opens)
    {
        using var f = new SceneFixture(Class + variant);
        f.Until = gd => gd.baseData.state == GameData.gs_FreeTime && SceneStage.MapWaits(gd) || f.Ran.Contains(1);
        f.Play([], false, 8000);
        Assert.Equal(opens, f.Ran.Contains(1));
        Assert.Equal(opens, f.Ran.Contains(0));
    }

    [Fact]
    public void Another_scene_of_the_night_keeps_the_talk_waiting_and_the_move_comes_as_usual()
    {
        using var f = new SceneFixture(Class, s => s.SceFlg |= GameData.sf_FreeTimeSceneTaken);
        f.Until = gd => SceneStage.MapWaits(gd);
        f.Play([], false, 8000);
        Assert.Empty(f.Ran);
        Assert.Contains(f.Gd.sceOn, r => r.id == f.Stage.ScenarioId);
        Assert.Equal(0, f.Gd.baseData.sce_ind_flg[f.Stage.ScenarioId] & 0x2);
    }

    [Fact]
    public void The_talk_closes_once_miro_is_no_longer_awake()
    {
        using var f = new SceneFixture(Class);
        var gd = f.Gd;
        Data.sp!.RemoveAllScreen();
        f.Stage.Build(gd);
        var sc = f.Scenario;
        Assert.True(sc.CanOpen(gd));
        var sd = new GameData.scenarioData { id = sc.id, mainP = Miro(gd), targetP = 0, flg = ScenarioContents.sof_Open };
        Assert.False(sc.ShouldClose(gd, ref sd));
        gd.chara[Miro(gd)].doa = (int)Setting.Doa.doa_Kamare;
        gd.RemakePeopleFlg();
        Assert.True(sc.ShouldClose(gd, ref sd));
        // Miro not in the loop at all: no seat to read a role from, and no opening.
        gd.personFromId[TutorialNanoriScenario.MiroId] = -1;
        Assert.False(sc.CanOpen(gd));
    }
}
