using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;
using Loopship.Tests.Screens.Title;
using Loopship.Save;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>A new game's first loop played headless by keys alone, through the real frames, into the second loop.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop1PlayTests
{
    private const int Id = 16;

    /// <summary>The actions of the loop up to the second day's vote when the player never picks a command.</summary>
    private static readonly int[] Road =
    {
        0, 1, 2, 5, 5, 6, 7, 8, 11, 12, 13, 14, 15, 16, 17,     // day 1
        18, 19, 22, 23, 26, 27, 28,                             // Iko's visit
        29, 30, 31, 32, 33, 33,                                 // day 2 up to the two accusations
    };

    // keys pressed on the second day's vote screen before the vote is given -> the end the loop takes
    [Theory]
    [InlineData(new string[0], new[] { 37, 38, 39 })]
    [InlineData(new[] { "DownArrow" }, new[] { 34, 35, 36 })]
    public void A_new_game_plays_the_first_loop_by_keys_into_loop_two(string[] voteKeys, int[] end)
    {
        using var s = new GameSession(5);
        s.BeginLoop(new int[0], loop: 1);
        var gd = s.Gd;
        var ran = ActionsRun.Record(Data.Scenario[Id]);
        var audit = new DrawnTextAudit();
        var states = new List<int>();
        int pressed = 0;
        long next = 0;
        s.Play.Player = frame =>
        {
            var img = gd.baseData;
            audit.Look(s.Host.LastFrame, () => $"state {img.state} day {img.day} frame {frame}");
            if (states.Count == 0 || states[^1] != img.state) states.Add(img.state);
            var vote = img.day == 2 && s.App.m_frontBuffer.TryGetValue(VoteScreen.Layer, out var v) ? v as VoteScreen : null;
            if (vote is null || pressed > voteKeys.Length) return;
            s.Play.TapEvery = 0; // the keys first, then the vote
            bool ready = vote.state == VoteScreen.Pick && s.App.m_scriptParser!.scriptQueue.Count == 0;
            if (!ready || frame < next) return;
            next = frame + 10;
            if (pressed == voteKeys.Length)
            {
                s.Play.TapEvery = 20;
                pressed++;
                return;
            }
            var key = Enum.Parse<Key>(voteKeys[pressed++]);
            s.Host.Input.Enqueue(InputEvent.KeyDown(key));
            s.Host.Input.Enqueue(InputEvent.KeyUp(key));
        };
        // Until the second loop's set-up, which the second loop's own tutorial takes.
        bool reached = s.Play.RunUntil(() => SecondLoopBegun(gd), 60000);
        Assert.True(reached, string.Join(",", states) + "\n" + s.Play.Watch.Dump());

        Assert.Equal(Road.Concat(end), ran);
        Assert.Equal(new[]
        {
            GameData.gs_MakeLoop, GameData.gs_Morning, GameData.gs_MorningScene, GameData.gs_VoteDecided, GameData.gs_VoteScene,
            GameData.gs_Night, GameData.gs_FreeTime, GameData.gs_FreeTimeScene,
        }, states.Take(8));
        Assert.Contains(GameData.gs_Result, states);
        Assert.Equal(GameData.saf_DataOpen, gd.baseData.sce_all_flg & GameData.saf_DataOpen);
        // The scenario closed with the loop and does not open again; the loop marks standing now are the second loop's
        // own, set by its tutorial as it opened at the set-up (the loop's making cleared the first loop's).
        Assert.DoesNotContain(gd.sceOn, r => r.id == Id);
        int second = Array.FindIndex(Data.Scenario, x => x is TutorialLoop2Scenario);
        Assert.Contains(gd.sceOn, r => r.id == second);
        Assert.Equal(GameData.sf_TutorialLoop | GameData.sf_EndSceneRan,
            gd.baseData.sce_flg & (GameData.sf_TutorialLoop | GameData.sf_EndSceneRan));
        Assert.False(Data.Scenario[Id].CanOpen(gd));
        Assert.True(audit.TextsRead > 500, audit.TextsRead + " texts read");
        Assert.True(audit.Count == 0, audit.Report());
    }

    // a save the game made in the first loop -> its state and day, loaded and played on by keys (the second night's
    // comes after either end ran: nothing of the loop runs again from there)
    [Theory]
    [InlineData("past/0104.data", GameData.gs_Morning, 1)]
    [InlineData("past/0120.data", GameData.gs_Night, 1)]
    [InlineData("past/0204.data", GameData.gs_Morning, 2)]
    [InlineData("past/0220.data", GameData.gs_Night, 2)]
    public void The_first_loops_own_saves_load_and_play_on_into_loop_two(string snapshot, int state, int day)
    {
        using var s = new GameSession(5);
        s.BeginLoop(new int[0], loop: 1);
        var gd0 = s.Gd;
        // Up to the loop's end (the next loop's first save would drop this loop's snapshots).
        Assert.True(s.Play.RunUntil(() => gd0.baseData.state is GameData.gs_EndAtMorning or GameData.gs_EndAtNight, 60000),
            s.Play.Watch.Dump());
        Assert.True(s.Sdm.IsDataExist(0, snapshot), snapshot);

        s.App.m_scriptParser!.RemoveAllScreen();
        Assert.True(s.Sdm.LoadSlot(0, snapshot), s.Gd.lastLoadError);
        var gd = s.Gd;
        Assert.Equal((state, day, 1), (gd.baseData.state, gd.baseData.day, (int)gd.baseData.loop));
        var rec = gd.sceOn.Single(r => r.id == Id);
        Assert.Equal(TutorialLoop1Scenario.LoopMade, rec.flg & TutorialLoop1Scenario.LoopMade);
        gd.loadFlg = true;
        gd.RequestRebuildAfterLoad();
        var ran = ActionsRun.Record(Data.Scenario[Id]);
        ScenarioEngine.MyStart();
        Assert.True(s.Play.RunUntil(() => SecondLoopBegun(s.Gd), 60000), s.Play.Watch.Dump());
        // The loop was not cast again, and it ended by one of its two ends, once.
        Assert.DoesNotContain(0, ran);
        if (day == 2 && state == GameData.gs_Night) Assert.Empty(ran);
        else Assert.True(ran.Contains(36) ^ ran.Contains(39), string.Join(",", ran));
    }

    [Fact]
    public void A_slot_left_in_the_player_set_up_holds_no_loop_and_loads_back_into_the_set_up()
    {
        string dir = Path.Combine(Path.GetTempPath(), "loopship-tut1-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var run = new TitleRun(dir)) run.OpenSetUp(); // the game ends there, before the set-up is confirmed
            var img = SavePipeline.Decode<SaveDataManager.SaveDataFileImage>(File.ReadAllBytes(Path.Combine(dir, "save", "slot0", SaveDataManager.LoopStartFileName)));
            Assert.Equal((0, GameData.gs_MakeLoop, 1), ((int)img.loop, (int)img.state, (int)img.day));
            using var again = new TitleRun(dir);
            again.Tap(Key.Enter); // Continue
            again.UntilScreen<Loopship.Screens.Title.LoadSlotScreen>(200);
            again.Play.Run(6);
            again.Tap(Key.Enter);
            again.Until(() => again.Top(50001) is Loopship.Screens.LoadingScreen, 120, "the loading screen");
            again.UntilScreen<Loopship.Screens.Title.PellSetScreen>(0, 900);
            Assert.Equal(0, again.Sdm.m_gameData.baseData.loop);
            Assert.DoesNotContain(again.Sdm.m_gameData.sceOn, r => r.id == Id);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    // how the title loads the new game's slot -> the state and day it loads at: restart takes the loop's set-up save
    // (the confirmed set-up's, loop 1 before the cast), continue the autosave of the first morning
    [Theory]
    [InlineData(false, GameData.gs_MakeLoop, 1)]
    [InlineData(true, GameData.gs_Morning, 1)]
    public void A_tutorial_save_loaded_through_the_title_plays_on_by_keys_into_loop_two(bool carryOn, int state, int day)
    {
        string dir = Path.Combine(Path.GetTempPath(), "loopship-tut1-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var run = new TitleRun(dir))
            {
                run.NewGameByKeys("Ada");
                run.Until(() => run.Top(50001) is Loopship.Screens.Title.FirstLoadScreen, 300, "the first start");
                // The confirmed set-up is the loop's set-up save: loop 1, the player's name, nothing cast yet.
                var setUp = SavePipeline.Decode<SaveDataManager.SaveDataFileImage>(File.ReadAllBytes(Path.Combine(dir, "save", "slot0", SaveDataManager.LoopStartFileName)));
                Assert.Equal((1, GameData.gs_MakeLoop, 1, "Ada"), ((int)setUp.loop, (int)setUp.state, (int)setUp.day, setUp.pellName));
                Assert.DoesNotContain((ushort)Id, setUp.s_sceon_id);
                if (carryOn)
                    run.Until(() => run.Sdm.IsDataExist(0, "past/0104.data") && run.Idle, 6000, "the first morning's save");
            }
            using var again = new TitleRun(dir);
            again.Tap(Key.Enter); // Continue
            var load = again.UntilScreen<Loopship.Screens.Title.LoadSlotScreen>(200);
            again.Play.Run(6);
            if (carryOn) again.Tap(Key.Enter);
            else
            {
                again.Tap(Key.W); // restart: the loop from its set-up save
                again.Until(() => again.Top(400) is Loopship.Core.YesNoDialogScreen, 60, "the restart question");
                again.Play.Run(25);
                again.Tap(Key.Enter);
            }
            again.Until(() => again.Top(50001) is Loopship.Screens.LoadingScreen, 120, "the loading screen");
            var gd = again.Sdm.m_gameData;
            Assert.Equal((state, day, 1, "Ada"), (gd.baseData.state, gd.baseData.day, (int)gd.baseData.loop, gd.pellName));
            var ran = ActionsRun.Record(Data.Scenario[Id]);
            var audit = new DrawnTextAudit();
            again.Play.AutoForward = false;
            again.Play.TapEvery = 20;
            again.Play.Player = frame => audit.Look(again.Host.LastFrame, () => $"state {gd.baseData.state} day {gd.baseData.day} frame {frame}");
            again.Until(() => SecondLoopBegun(gd), 60000, "loop two's set-up");
            // Cast once, from the set-up save only; either way the loop ran to Miro's end, once.
            Assert.Equal(carryOn ? 0 : 1, ran.Count(a => a == 0));
            Assert.Equal(new[] { 37, 38, 39 }, ran.TakeLast(3));
            Assert.True(audit.Count == 0, audit.Report());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>Loop 2 has begun: its own tutorial has opened at its set-up (it casts the loop itself).</summary>
    private static bool SecondLoopBegun(GameData gd)
    {
        int second = Array.FindIndex(Data.Scenario, x => x is TutorialLoop2Scenario);
        return gd.baseData.loop == 2 && gd.sceOn.Any(r => r.id == second);
    }
}
