using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Story;

/// <summary>
/// Every picture, place picture and sound a story loop takes while its scenes play is given back by the time the loop
/// has ended into the next set-up: each count stands where it stood on the morning the story took over, and nothing
/// is released more often than it was taken (a release at zero would be ignored and hide a missing one).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class StoryResourceTests
{
    // the stage, the player's picks (an action index, -1 going on) -> a picture the scenes are sure to take
    public static TheoryData<string, int[], string> Stories => new()
    {
        { "MainWithoutKfirstScenario", [], "corridor" },
        { "MainWithoutKfirstScenario:alone", [], "corridor" },
        { "MainWithoutKScenario", [2], "corridor" },
        { "MainWithoutKScenario", [3], "corridor" },
        { "MainWithoutKScenario", [], "corridor" },
        { "MainWithoutKScenario:alone", [], "corridor" },
        // the full-cast loop's paths: each answer, passing once and again at the questions, Miro's side at the third
        { "MainWithoutKafterScenario", [4, 9, 12, 15], "ivep00_01_07" },
        { "MainWithoutKafterScenario", [5, 10, -1, 15], "ive008_1_99" },
        { "MainWithoutKafterScenario", [-1, 6, -1, -1, 10, 12, -1, 15], "ivep00_01_09" },
        { "MainWithoutKafterScenario", [-1, -1, 4, 9, 13, -1, -1, 15], "ivep00_01_13" },
        { "MainKelmMaxScenario", [], "ivep00_02_4" },
    };

    [Theory]
    [MemberData(nameof(Stories))]
    public void Every_count_the_story_took_is_back_at_its_start_once_the_loop_has_ended(string stage, int[] picks, string picture)
    {
        using var devLog = new DevLogCapture(resetOnce: true);
        var log = devLog.Lines;
        Play(stage, picks, picture);
        Assert.DoesNotContain(log, l => l.Contains("released more often than loaded", StringComparison.Ordinal));
    }

    private static void Play(string stage, int[] picks, string picture)
    {
        using var f = new SceneFixture(stage);
        var rs = f.Session.App.m_resourceManager;
        Dictionary<string, int>? start = null;
        var touched = new SortedSet<string>(StringComparer.Ordinal);
        Dictionary<string, int> Counts() =>
            rs.m_textureMap.Select(kv => ("tex:" + kv.Key, kv.Value.count))
                .Concat(rs.m_voiceDataMap.Select(kv => ("se:" + kv.Key, kv.Value.count)))
                .ToDictionary(p => p.Item1, p => p.Item2, StringComparer.Ordinal);
        f.Session.Play.Player = _ =>
        {
            var state = f.Gd.baseData.state;
            if (start is null && state == GameData.gs_Morning) start = Counts();
            if (start is null || state != GameData.gs_MorningScene) return;
            foreach (var (key, n) in Counts())
                if (n != start.GetValueOrDefault(key)) touched.Add(key);
        };
        // a story that took the loop over at its set-up is over once the loop has ended into the next one
        f.Until = gd => start is not null && SceneStage.Reached(gd, GameData.gs_MakeLoop);
        f.Play(picks, reload: false, maxFrames: 60000);
        Assert.NotNull(start);
        Assert.Contains("tex:" + picture, touched);
        var end = Counts();
        var off = touched.Where(k => end.GetValueOrDefault(k) != start!.GetValueOrDefault(k))
            .Select(k => $"{k}: {start!.GetValueOrDefault(k)} -> {end.GetValueOrDefault(k)}").ToList();
        Assert.True(off.Count == 0, string.Join("\n", off));
    }
}
