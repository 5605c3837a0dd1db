using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The second loop played headless by keys alone through the real frames, to its result and into loop three.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop2PlayTests
{
    private const int Id = 17;

    /// <summary>What a keys-only run of the loop showed.</summary>
    private sealed record Run(List<int> Ran, List<int> States, int End, Y VesaRole, bool KelmirFrozen, long TextsRead, DrawnTextAudit Audit,
        ulong StoryMarks, bool StillOpen, bool OpensAgain)
    {
        public override string ToString() => $"Vesa {VesaRole}, ran {string.Join(",", Ran)}";
    }

    /// <summary>
    /// Plays loop 2 from its set-up by keys alone (the go-ahead tapped, <paramref name="voteKeys"/> pressed on the second
    /// day's vote screen before the vote is given) until loop 3 has begun.
    /// </summary>
    private static Run PlayLoopTwo(GameSession s, string[] voteKeys)
    {
        var gd = s.Gd;
        var ran = ActionsRun.Record(Data.Scenario[Id]);
        var audit = new DrawnTextAudit();
        var states = new List<int>();
        int pressed = 0, end = -1;
        long next = 0;
        Y vesaRole = Y.y_Unknown;
        bool kelmirFrozen = false;
        s.Play.Player = frame =>
        {
            var img = gd.baseData;
            audit.Look(s.Host.LastFrame, () => $"state {img.state} day {img.day} frame {frame}");
            if (states.Count == 0 || states[^1] != img.state)
            {
                states.Add(img.state);
                if (img.state is GameData.gs_EndAtNight or GameData.gs_EndAtMorning && img.loop == 2)
                {
                    end = Ravud.CheckEnd();
                    int vesa = gd.personFromId[TutorialLoop2Scenario.VesaId];
                    vesaRole = (Y)gd.chara[vesa].i_yaku;
                    kelmirFrozen = gd.chara.Any(c => c.i_yaku == (int)Y.y_Ravud && c.doa == (int)Setting.Doa.doa_Shokei);
                }
            }
            var vote = img.day == 2 && img.loop == 2 && s.App.m_frontBuffer.TryGetValue(VoteScreen.Layer, out var v) ? v as VoteScreen : null;
            if (vote is null || pressed > voteKeys.Length) return;
            s.Play.TapEvery = 0;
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
        bool reached = s.Play.RunUntil(() => gd.baseData.loop == 3, 80000);
        Assert.True(reached, string.Join(",", states) + "\n" + s.Play.Watch.Dump());
        return new Run(ran, states, end, vesaRole, kelmirFrozen, audit.TextsRead, audit, gd.baseData.sce_all_flg,
            gd.sceOn.Any(rec => rec.id == Id), Data.Scenario[Id].CanOpen(gd));
    }

    private static void AssertLoopRanAndClosed(Run r)
    {
        // cast once, the morning scene, the statement, the night, the claim and one branch after the vote, each once
        foreach (int once in new[] { 0, 1, 17, 18, 19, 36, 37, 38 }) Assert.Equal(1, r.Ran.Count(a => a == once));
        Assert.True(r.Ran.Contains(39) ^ r.Ran.Contains(45), string.Join(",", r.Ran));
        Assert.Equal(r.Ran.Contains(44), r.VesaRole == Y.y_Ravud && r.Ran.Contains(39));
        // the loop decided by the ordinary end test: the crew's win with the Kelmir asleep, else the Kelmir's
        Assert.Equal(r.KelmirFrozen ? Ravud.end_CrewWin : Ravud.end_KelmirWin, r.End);
        Assert.Contains(GameData.gs_Result, r.States);
        // the engineer introduced for good, the scenario closed and shut for loop 3
        Assert.Equal(GameData.saf_EngineerIntroduced, r.StoryMarks & GameData.saf_EngineerIntroduced);
        Assert.False(r.StillOpen);
        Assert.False(r.OpensAgain);
        Assert.True(r.TextsRead > 500, r.TextsRead + " texts read");
        Assert.True(r.Audit.Count == 0, r.Audit.Report());
    }

    // seed (where the search for one begins), keys on the second vote -> Vesa's role and the branch the vote took (39:
    // another chosen, 45: Vesa chosen); the seed searched for is the first whose loop deals that role and takes that branch
    // (the search goes on far enough for later content, which moves the set-up's draws, to leave such a seed in reach)
    [Theory]
    [InlineData(3, new[] { "DownArrow" }, Y.y_Uranai, 39)]
    [InlineData(6, new[] { "DownArrow" }, Y.y_Uranai, 45)]
    [InlineData(7, new string[0], Y.y_Ravud, 39)]
    [InlineData(11, new string[0], Y.y_Ravud, 45)]
    public void A_loop_two_slot_plays_by_keys_to_its_result_and_into_loop_three(int seed, string[] voteKeys, Y vesaRole, int branch)
    {
        var (_, r) = SeedSearch.Find(seed, sd =>
        {
            using var s = new GameSession(sd);
            s.BeginLoop(new int[0], loop: 2, storyFlags: GameData.saf_DataOpen);
            return PlayLoopTwo(s, voteKeys);
        }, x => x.VesaRole == vesaRole && x.Ran.Contains(branch), $"Vesa {vesaRole} and action {branch}", count: 120);
        Assert.Equal((vesaRole, true), (r.VesaRole, r.Ran.Contains(branch)));
        AssertLoopRanAndClosed(r);
    }

    [Fact]
    public void A_new_game_plays_by_keys_through_the_first_loop_and_the_second_into_loop_three()
    {
        using var s = new GameSession(5);
        s.BeginLoop(new int[0], loop: 1);
        var r = PlayLoopTwo(s, new string[0]);
        Assert.Equal(0, r.Ran[0]);
        AssertLoopRanAndClosed(r);
    }

    /// <summary>
    /// A restart from the loop's start (the game menu's restart loads the file written at the loop's set-up, and the
    /// loading screen hands a loop saved there back to the set-up): the tutorial opens again and casts the loop anew,
    /// with a record of its own (none of the first morning's marks) and its morning played again.
    /// </summary>
    [Fact]
    public void A_restart_from_the_loops_start_casts_the_second_loop_anew()
    {
        using var s = new GameSession(3);
        s.BeginLoop(new int[0], loop: 2, storyFlags: GameData.saf_DataOpen);
        var ran = ActionsRun.Record(Data.Scenario[Id]);
        s.AutoSave(); // the loop's start file, as the step into a new loop leaves it: the set-up of day 1
        Assert.True(s.Sdm.IsDataExist(0, SaveDataManager.LoopStartFileName));
        bool Statement() => s.Gd.sceOn.Any(r => r.id == Id && (r.flg & TutorialLoop2Scenario.StatementMade) != 0);
        Assert.True(s.Play.RunUntil(Statement, 40000), s.Play.Watch.Dump());
        Assert.Equal(1, ran.Count(a => a == 0));

        // the restart's road: the file loaded, every screen down, the loading screen hands the store over
        Assert.True(s.Sdm.LoadSlot(0, SaveDataManager.LoopStartFileName), s.Gd.lastLoadError);
        var sp = s.App.m_scriptParser!;
        sp.RemoveAllScreen();
        sp.SetScreen(Setting.Screen.s_Loading, 50001, true);
        bool Recast() => ran.Count(a => a == 0) == 2 && s.Gd.baseData.state == GameData.gs_MorningScene;
        Assert.True(s.Play.RunUntil(Recast, 40000), string.Join(",", ran) + "\n" + s.Play.Watch.Dump());
        var gd = s.Gd;
        Assert.Equal(2, gd.baseData.loop);
        Assert.Equal(new[] { 0, 1, 2, 3, 11 }, gd.chara.Select(c => (int)c.id).OrderBy(i => i));
        Assert.Equal(1, gd.chara.Count(c => c.i_yaku == (int)Y.y_Uranai));
        Assert.Equal(1, gd.chara.Count(c => c.i_yaku == (int)Y.y_Ravud));
        var rec = Assert.Single(gd.sceOn, r => r.id == Id);
        Assert.Equal(TutorialLoop2Scenario.LoopMade, rec.flg & TutorialLoop2Scenario.LoopMade);
        Assert.Equal(0, rec.flg & TutorialLoop2Scenario.StatementMade);
        Assert.Equal(gd.personFromId[TutorialLoop2Scenario.VesaId], rec.mainP);
        Assert.Equal(2, ran.Count(a => a == 1));
    }
}
