using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Miro's first mornings and loop-end scenes in real play: the stage saved into a slot, loaded back and played on by
/// keys alone through the real frames, the stall watch on: the morning taken over into the day's discussion, the won
/// loop's end into the result.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MiroPlayTests
{
    // the stage, its slot, the state its scene owns, the state the play goes on to
    [Theory]
    [InlineData("Miro3Scenario", 103, GameData.gs_MorningScene, GameData.gs_Discussion)]
    [InlineData("Miro5Scenario:bug", 104, GameData.gs_MorningScene, GameData.gs_Discussion)]
    [InlineData("Miro7Scenario", 105, GameData.gs_MorningScene, GameData.gs_Discussion)]
    [InlineData("Miro9Scenario", 131, GameData.gs_MorningScene, GameData.gs_Discussion)]
    [InlineData("Miro2Scenario", 102, GameData.gs_EndScene, GameData.gs_Result)]
    [InlineData("Miro7bScenario", 106, GameData.gs_EndScene, GameData.gs_Result)]
    public void The_scene_takes_its_state_and_hands_the_loop_on(string stage, int slot, int owned, int next)
        => PlayOwnedScene(stage, slot, owned, next);

    /// <summary>
    /// Loads <paramref name="stage"/> from a slot and plays on by keys until the state <paramref name="next"/> with the
    /// scenario of <paramref name="slot"/> finished, its record having owned <paramref name="owned"/> on the way; no
    /// fault, stall, placeholder or taken layer; the day unchanged. Returns the store at the end.
    /// </summary>
    internal static GameData PlayOwnedScene(string stage, int slot, int owned, int next, Action<GameData>? also = null)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(SceneFixture.Seed);
        s.LoadStage(SceneStage.For(stage)!, gd =>
        {
            gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown;
            also?.Invoke(gd);
        });
        var gd = s.Gd;
        var loop = new LoopRun(s);
        var audit = new DrawnTextAudit();
        bool owner = false;
        var inner = s.Play.Player;
        s.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            audit.Look(s.Host.LastFrame, () => $"day {gd.baseData.day} state {gd.baseData.state} frame {frame}");
            if (gd.baseData.state == owned && gd.sceOn.Any(o => o.id == slot && (o.flg & ScenarioContents.sof_StateOwner) != 0))
                owner = true;
        };
        int day = gd.baseData.day;
        bool done = s.Play.RunUntil(() => gd.baseData.state == next && (gd.baseData.sce_ind_flg[slot] & 0x4) != 0, 20000);
        Assert.True(done, s.Play.Watch.Dump());
        Assert.True(owner, "the scene owned its state");
        Assert.Equal(day, gd.baseData.day);
        Assert.Empty(loop.Faults);
        Assert.True(audit.Count == 0, audit.Report()); // no placeholder drawn
        Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal));
        return gd;
    }
}
