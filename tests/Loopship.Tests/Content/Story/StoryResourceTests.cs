using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Story;

/// <summary>
/// Every picture, place picture and sound a story loop takes while its scenes play is given back by the time the loop
/// has ended into the next set-up: each count stands where it stood on the morning the story took over.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class StoryResourceTests
{
    public static TheoryData<string, int[]> Stories => new()
    {
        { "MainWithoutKfirstScenario", [] },
        { "MainWithoutKfirstScenario:alone", [] },
        { "MainWithoutKScenario", [2] },
        { "MainWithoutKScenario", [3] },
        { "MainWithoutKScenario", [] },
        { "MainWithoutKScenario:alone", [] },
    };

    [Theory]
    [MemberData(nameof(Stories))]
    public void Every_count_the_story_took_is_back_at_its_start_once_the_loop_has_ended(string stage, int[] picks)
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
        f.Play(picks, reload: false, maxFrames: 60000);
        Assert.NotNull(start);
        Assert.Contains("tex:corridor", touched);
        var end = Counts();
        var off = touched.Where(k => end.GetValueOrDefault(k) != start!.GetValueOrDefault(k))
            .Select(k => $"{k}: {start!.GetValueOrDefault(k)} -> {end.GetValueOrDefault(k)}").ToList();
        Assert.True(off.Count == 0, string.Join("\n", off));
    }
}
