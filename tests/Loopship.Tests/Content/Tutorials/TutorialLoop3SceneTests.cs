using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The third loop played through the scene fixture, straight and reloaded at its saves.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop3SceneTests
{
    // the player's picks at the morning quarrel -> the actions that ran, whether Drethmoor cooled toward the player
    public static TheoryData<int[], int[], bool> Morning => new()
    {
        { new int[0], new[] { 0, 1, 2, 4 }, false },
        { new int[0], new[] { 0, 1, 2, 4 }, true },
        { new[] { 3 }, new[] { 0, 1, 2, 3, 4 }, false },
        { new[] { 3 }, new[] { 0, 1, 2, 3, 4 }, true },
    };

    [Theory]
    [MemberData(nameof(Morning))]
    public void The_morning_casts_seven_quarrels_and_cools_drethmoor_only_on_the_retort(int[] picks, int[] ran, bool reload)
    {
        using var f = new SceneFixture(nameof(TutorialLoop3Scenario));
        float friend0 = float.NaN, love0 = float.NaN;
        f.Session.Play.Player = _ =>
        {
            var g = f.Gd;
            if (float.IsNaN(friend0) && g.baseData.state == GameData.gs_MorningScene)
            {
                var d = g.chara[g.personFromId[TutorialLoop3Scenario.DrethmoorId]];
                (friend0, love0) = (d.friendship[0], d.love[0]);
            }
        };
        f.Play(picks, reload);
        var gd = f.Gd;
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_Discussion, gd.baseData.state);
        // Seats and roles: the seven in cast order, the player crew, one engineer and two Kelmir among the others.
        Assert.Equal(TutorialLoop3Scenario.Cast, gd.chara.Select(c => (int)c.id).ToArray());
        Assert.Equal((int)Y.y_Murabito, gd.chara[0].i_yaku);
        Assert.Equal(2, gd.chara.Count(c => c.i_yaku == (int)Y.y_Ravud));
        Assert.Equal(1, gd.chara.Count(c => c.i_yaku == (int)Y.y_Uranai));
        var rec = gd.sceOn.Single(r => r.id == f.Stage.ScenarioId);
        Assert.Equal(gd.personFromId[TutorialLoop3Scenario.FennaId], rec.mainP);
        Assert.Equal(gd.personFromId[TutorialLoop3Scenario.DrethmoorId], rec.targetP);
        Assert.Equal(0, rec.flg & ScenarioContents.sof_StateOwner);
        var dreth = gd.chara[rec.targetP];
        bool cooled = picks.Length > 0;
        // The friendship falls by the store's rule (scaled by the player's charm), the love by its 0.05 exactly.
        if (cooled) Assert.InRange(dreth.friendship[0], friend0 - 0.2f - 1e-4f, friend0 - 0.06f + 1e-4f);
        else Assert.Equal(friend0, dreth.friendship[0], 3);
        Assert.Equal(cooled ? love0 - 0.05f : love0, dreth.love[0], 3);
    }

    // the characters frozen by the first vote -> the actions of the night
    [Theory]
    [InlineData("night1", 0, false)]
    [InlineData("night1", 0, true)]
    [InlineData("night1-one", 1, true)]
    [InlineData("night1-two", 2, false)]
    public void The_first_night_takes_the_free_time_after_the_placements_and_the_map_leads_to_a_talk(string variant, int slept,
        bool reload)
    {
        using var f = new SceneFixture(nameof(TutorialLoop3Scenario) + ":" + variant);
        var states = new List<int>();
        var atPlace = new HashSet<string>();
        var typed = new List<string>();
        int placedWhenTaken = -1, frame = 0, voskCame = -1, voskSpoke = -1;
        f.Session.Play.Player = _ =>
        {
            var g = f.Gd;
            int st = g.baseData.state;
            frame++;
            if (voskCame < 0 && f.Session.App.m_frontBuffer.TryGetValue(35, out var vosk) && vosk is not null) voskCame = frame;
            if (voskCame >= 0 && voskSpoke < 0 && f.WindowText() is { Length: > 0 }) voskSpoke = frame;
            if (st == GameData.gs_FreeTimeScene && placedWhenTaken < 0) placedWhenTaken = g.placeUsed.Count(b => b != 255);
            if (st == GameData.gs_FreeTimeScene && f.Session.App.m_frontBuffer.TryGetValue(SceneKit.WindowLayer, out var w)
                && w is not null && w.m_textAreaMap.TryGetValue(SceneKit.WindowText, out var area))
            {
                string t = string.Concat(area.strList);
                if (t.Length > 0 && (typed.Count == 0 || typed[^1] != t)) typed.Add(t);
            }
            if (states.Count == 0 || states[^1] != st) states.Add(st);
            var a = g.actionDoIt;
            if (st == GameData.gs_AtPlace && a.id >= 0 && (uint)a.scenarioNum < (uint)g.sceOn.Count)
                atPlace.Add(Data.Scenario[g.sceOn[a.scenarioNum].id].GetType().Name);
        };
        f.Play(new int[0], reload);
        var gd = f.Gd;
        Assert.Equal(new[] { 5, 6 }, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, gd.baseData.state);
        Assert.Contains(GameData.gs_AtPlace, states);
        // The map's choice in the scene state went on to the talk with the person in that place.
        Assert.Contains("TalkScenario", atPlace);
        // Taken in the second pass: the night's people already had their places.
        Assert.True(placedWhenTaken >= 2, "places held when the free time was taken: " + placedWhenTaken);
        Assert.NotEqual(0UL, gd.baseData.sce_flg & GameData.sf_FreeTimeSceneTaken);
        // Vosk names those put to sleep today, joined by the sheet's joiner, or says nobody was.
        var rm = Data.sp!.m_rs!;
        ushort sleepers = gd.GetShokeiFlg(1);
        Assert.Equal(slept, System.Numerics.BitOperations.PopCount(sleepers));
        string want = slept == 0
            ? rm.GetScenarioTutorialText(3, TutorialLoop3Scenario.NobodySleptRow, -1)
            : Util.FillPlaceholders(rm.GetScenarioTutorialText(3, TutorialLoop3Scenario.SleptTodayRow, -1),
                gd.GetNameList(0, sleepers, rm.GetScenarioTutorialText(3, 22, -1)));
        Assert.Contains(want, typed);
        Assert.DoesNotContain(typed, t => t.Contains("{0}"));
        // The short waits before Vosk speaks give way to the player's taps (a quarter second would be 15 frames).
        Assert.True(voskCame > 0 && voskSpoke > voskCame && voskSpoke - voskCame < 10,
            $"Vosk came at frame {voskCame} and spoke at {voskSpoke}");
        Assert.True(states.IndexOf(GameData.gs_FreeTimeScene) < states.IndexOf(GameData.gs_AtPlace), string.Join(",", states));
    }
}
