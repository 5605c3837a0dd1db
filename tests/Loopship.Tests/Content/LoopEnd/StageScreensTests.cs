using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.LoopEnd;

/// <summary>
/// The stages that end a loop at a morning, or open a day scenario and then go to the night, leave the layers of the
/// day's screens as play leaves them there: empty. The scene then puts up its own place behind it, and no screen of
/// it is refused.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class StageScreensTests
{
    private static readonly uint[] DayLayers = [0, 20, 50];

    [Theory]
    [InlineData("REKelmScenario", "diningRoom")]      // a morning end
    [InlineData("REAcScenario", "bg_mainConsole")]
    [InlineData("REPyrel1Scenario", "lobby")]
    [InlineData("REMiro1Scenario", "personalRoom")]
    [InlineData("RENirel1Scenario", "waterRoom")]
    [InlineData("REArdo0Scenario", "bg_mainConsole")]
    [InlineData("RETelv1Scenario", "bg_mainConsole")]
    [InlineData("REDreth0Scenario:morning", "bg_mainConsole")]
    public void A_morning_end_shows_the_scenes_own_place(string stage, string place)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var f = new SceneFixture(stage);
        var sp = Data.sp!;
        List<uint>? atStart = null;
        var shown = new HashSet<string>(StringComparer.Ordinal);
        f.Until = gd =>
        {
            atStart ??= DayLayers.Where(sp.m_sb.ContainsKey).ToList();
            if (gd.baseData.state == GameData.gs_EndScene && sp.m_sb.TryGetValue(0, out var bg) && bg is BgScreen
                && bg.m_spriteMap.TryGetValue(0, out var pic) && pic.Node.Texture is { } texture)
                shown.Add(texture);
            return false;
        };
        f.Play([], reload: false);
        Assert.Empty(atStart!);
        Assert.Contains(place, shown);
        Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Fenna1Scenario:ending-vote")]   // a day scenario opened at the morning, the stage at the morning
    [InlineData("Lunet1Scenario:night")]         // opened at the morning, the stage at nightfall
    [InlineData("Nirel1Scenario")]
    [InlineData("Fenna3Scenario:lobby")]
    public void A_stage_at_a_morning_or_nightfall_finds_the_day_layers_empty(string stage)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var f = new SceneFixture(stage);
        Data.sp!.RemoveAllScreen(); // the title's screens, as a scene's start takes them away
        var gd = f.Build();
        Assert.Contains(gd.baseData.state, new[] { GameData.gs_Morning, GameData.gs_Night });
        Assert.DoesNotContain(DayLayers, Data.sp!.m_sb.ContainsKey);
        Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal));
    }
}
