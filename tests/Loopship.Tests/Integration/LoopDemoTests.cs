using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>The window's loop demo, played headless by taps from its start to the loop's result.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LoopDemoTests
{
    [Fact]
    public void The_demo_names_the_player_and_the_result_shows_that_name()
    {
        using var s = new GameSession(1);
        Assert.True(s.Play.RunUntil(() => LoopDemo.TryStart(s.App), 600), "the demo did not start");
        Assert.Equal(LoopDemo.PlayerName, s.Gd.pellName);
        Assert.Equal(LoopDemo.PlayerName, Data.Chara[0].name);

        // the demo's taps every 20 frames play the loop to its result, as a person presses
        s.Play.AutoForward = false;
        s.Play.TapEvery = 20;
        Assert.True(s.Play.RunUntil(() => s.Gd.baseData.state == GameData.gs_Result
                                          && s.App.m_frontBuffer.TryGetValue(100, out var r) && r is ResultScreen
                                          && s.App.m_scriptParser!.scriptQueue.Count == 0, 120_000),
            "the result was not reached:\n" + s.Play.Watch.Dump());
        s.Play.TapEvery = 0;
        s.Play.Run(5);
        var drawn = new List<string>();
        foreach (ref readonly var c in s.Host.LastFrame.Commands)
            if (c.Kind == Loopship.Core.Platform.DrawKind.Text && c.Text is { } t) drawn.Add(t);
        string all = string.Join("\n", drawn);
        Assert.Contains(LoopDemo.PlayerName, all);
        Assert.DoesNotContain("???", all);
    }

    // The loop's start file, written as the demo enters the loop's set-up, is one the loader takes: a loop that repeats
    // (the story outcome that replays it, or the menu's restart) comes back to that set-up, not to a new game's.
    [Fact]
    public void The_loop_start_file_loads_back_into_the_same_loops_set_up()
    {
        using var s = new GameSession(1);
        Assert.True(s.Play.RunUntil(() => LoopDemo.TryStart(s.App), 600), "the demo did not start");
        s.Play.AutoForward = false;
        s.Play.TapEvery = 20;
        Assert.True(s.Play.RunUntil(() => s.Gd.baseData.state == GameData.gs_Discussion, 3000), "the first discussion did not come");
        Assert.Equal(9, s.Gd.chara.Count);
        s.Sdm.WaitForSave();
        Assert.True(s.Sdm.LoadSlot(0, SaveDataManager.LoopStartFileName), s.Sdm.lastLoadFailure + ": " + s.Gd.lastLoadError);
        // the set-up's counts asked for and nobody seated yet, as when the loop began
        var img = s.Gd.baseData;
        Assert.Equal((LoopDemo.SetUpLoop, (ushort)1, GameData.gs_MakeLoop), (img.loop, img.day, img.state));
        Assert.Equal(LoopDemo.Roles, img.yakuNum.Take(LoopDemo.Roles.Length).Select(b => (int)b));
        Assert.Equal((byte)LoopDemo.Roles.Sum(), img.totalNum);
        Assert.Empty(s.Gd.chara);

        // through the loading screen, as a replay goes, the same loop plays again from its set-up
        var sp = s.App.m_scriptParser!;
        sp.RemoveAllScreen();
        s.App.m_resourceManager!.UnloadAllData(false, false);
        sp.SetColorScreen(0x000000FFu, 50000);
        sp.SetScreen(Loopship.Core.Setting.Screen.s_Loading, 50001, true);
        Assert.True(s.Play.RunUntil(() => s.Gd.baseData.state == GameData.gs_Discussion, 3000),
            "the replayed loop did not reach its discussion:\n" + s.Play.Watch.Dump());
        Assert.Equal((LoopDemo.SetUpLoop, 9), (s.Gd.baseData.loop, s.Gd.chara.Count));
    }
}
