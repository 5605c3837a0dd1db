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
        // the set-up's counts asked for and its seats as the new slot left them, as when the loop began
        var img = s.Gd.baseData;
        Assert.Equal((LoopDemo.SetUpLoop, (ushort)1, GameData.gs_MakeLoop), (img.loop, img.day, img.state));
        Assert.Equal(LoopDemo.Roles, img.yakuNum.Take(LoopDemo.Roles.Length).Select(b => (int)b));
        Assert.Equal((byte)LoopDemo.Roles.Sum(), img.totalNum);
        Assert.Equal(img.totalNum, s.Gd.chara.Count);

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

    // A loop of the demo that breaks down mid-way ends at the contradiction's result, whose way on replays that loop
    // from the start file the demo wrote: the next screen after the loading is the same loop's set-up (its counts, nobody
    // seated), never a new game's, and the loop plays again from its first morning.
    [Fact]
    public void A_loop_that_breaks_down_is_replayed_from_its_set_up()
    {
        using var s = new GameSession(1);
        Assert.True(s.Play.RunUntil(() => LoopDemo.TryStart(s.App), 600), "the demo did not start");
        s.Play.AutoForward = false;
        s.Play.TapEvery = 20;
        var gd = s.Gd;
        var front = s.App.m_frontBuffer;
        bool broken = false, loading = false;
        int outcome = -1, resultDay = 0;
        Loopship.Core.Screen? next = null;
        s.Play.Player = _ =>
        {
            var img = gd.baseData;
            // The second morning's records hold three of the crew's side as exposed hostiles, which no dealing of the
            // roles explains: the rebuild finds the contradiction, and the discussion's first action breaks the loop.
            if (!broken && img.day == 2 && img.state == GameData.gs_Morning && gd.madeData)
            {
                broken = true;
                for (int seat = 1, marked = 0; seat < gd.chara.Count && marked < 3; seat++)
                {
                    if (gd.chara[seat].i_yaku is < (int)Setting.Yakuwari.y_Uranai or > (int)Setting.Yakuwari.y_Murabito) continue;
                    gd.peopleFlg[9] |= (ushort)(1 << seat);
                    marked++;
                }
                gd.makeRate = true;
            }
            if (outcome < 0 && front.TryGetValue(100, out var r) && r is ResultScreen result) (outcome, resultDay) = (result.resultType, img.day);
            if (front.TryGetValue(50001, out var l) && l is Loopship.Screens.LoadingScreen) loading = true;
            else if (loading && next is null)
                next = front.TryGetValue(0, out var back) ? back : front.TryGetValue(100, out var top) ? top : null;
        };
        Assert.True(s.Play.RunUntil(() => next is not null, 20_000),
            $"no screen came after a replay's loading (broken {broken}, outcome {outcome}):\n" + s.Play.Watch.Dump());
        Assert.Equal((Loopship.Game.Rules.Ravud.end_Special8, 2), (outcome, resultDay));
        Assert.IsType<Loopship.Screens.LoopRoom.MakeLoopScreen>(next);
        var img = gd.baseData;
        Assert.Equal((LoopDemo.SetUpLoop, (ushort)1, GameData.gs_MakeLoop), (img.loop, img.day, img.state));
        Assert.Equal(LoopDemo.Roles, img.yakuNum.Take(LoopDemo.Roles.Length).Select(b => (int)b));
        Assert.Empty(gd.chara);
        Assert.Equal(0UL, img.sce_flg & GameData.sf_ContradictionEnd);

        // set up and dealt again by the taps, the same loop's first day
        Assert.True(s.Play.RunUntil(() => gd.baseData.state == GameData.gs_Discussion, 3000),
            "the replayed loop did not reach its discussion:\n" + s.Play.Watch.Dump());
        Assert.Equal((LoopDemo.SetUpLoop, (ushort)1, 9), (gd.baseData.loop, gd.baseData.day, gd.chara.Count));
    }
}
