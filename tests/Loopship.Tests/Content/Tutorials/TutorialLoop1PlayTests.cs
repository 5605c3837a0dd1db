using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;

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
        var ran = RecordActionsRun();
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
        // Until the second loop's ordinary set-up screen stands.
        bool reached = s.Play.RunUntil(() => gd.baseData.loop == 2 && gd.baseData.state == GameData.gs_MakeLoop
                                             && s.App.m_frontBuffer.TryGetValue(100, out var scr)
                                             && scr is Loopship.Screens.LoopRoom.MakeLoopScreen, 60000);
        Assert.True(reached, string.Join(",", states) + "\n" + s.Play.Watch.Dump());

        Assert.Equal(Road.Concat(end), ran);
        Assert.Equal(new[]
        {
            GameData.gs_MakeLoop, GameData.gs_Morning, GameData.gs_MorningScene, GameData.gs_VoteDecided, GameData.gs_VoteScene,
            GameData.gs_Night, GameData.gs_FreeTime, GameData.gs_FreeTimeScene,
        }, states.Take(8));
        Assert.Contains(GameData.gs_Result, states);
        Assert.Equal(GameData.saf_DataOpen, gd.baseData.sce_all_flg & GameData.saf_DataOpen);
        // The scenario closed with the loop, its marks gone, and it does not open again.
        Assert.DoesNotContain(gd.sceOn, r => r.id == Id);
        Assert.Equal(0UL, gd.baseData.sce_flg & (GameData.sf_TutorialLoop | GameData.sf_EndSceneRan));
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
        var ran = RecordActionsRun();
        ScenarioEngine.MyStart();
        Assert.True(s.Play.RunUntil(() => s.Gd.baseData.loop == 2 && s.App.m_frontBuffer.TryGetValue(100, out var scr)
                                          && scr is Loopship.Screens.LoopRoom.MakeLoopScreen, 60000), s.Play.Watch.Dump());
        // The loop was not cast again, and it ended by one of its two ends, once.
        Assert.DoesNotContain(0, ran);
        if (day == 2 && state == GameData.gs_Night) Assert.Empty(ran);
        else Assert.True(ran.Contains(36) ^ ran.Contains(39), string.Join(",", ran));
    }

    // Wraps the scenario's actions so that each run is noted by its index, in order.
    private static List<int> RecordActionsRun()
    {
        var ran = new List<int>();
        var acts = Data.Scenario[Id].actions;
        for (int i = 0; i < acts.Count; i++)
        {
            int index = i;
            var inner = acts[i].DoIt;
            acts[i].DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                ran.Add(index);
                inner(ref sd, ref ad);
            };
        }
        return ran;
    }
}
