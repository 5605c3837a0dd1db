using Loopship.Content.Events.Dreth;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Drethmoor's and Ardo's claim clash in a real loop: the day where both claim the engineer, its discussion built into
/// the running game and played on through the real frames by keys alone (the talk, the vote, the night, the days after,
/// the result), the stall watch on, to the next loop's set-up. The seeds are searched for the two ways the day can
/// go: the vote takes one of the two claimers, who speaks his last words, or it takes neither and Quorl's card game
/// exposes one of them that night.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DrethClashPlayTests
{
    private const int Slot = 96;

    private sealed record Run(List<int> Ran, int ChosenId, int ClashPhase, int ExposedId, bool Done, List<string> Faults,
        bool Taken, int Outcome)
    {
        public bool LastWords => Ran.Contains(1);
        public bool CardGame => Ran.Contains(3);
        public override string ToString()
            => $"ran [{string.Join(",", Ran)}] chosen {ChosenId} clash phase {ClashPhase} exposed {ExposedId} done {Done} faults {Faults.Count}";
    }

    private static Run Play(int seed)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(seed);
        // a discussion is no save point: the stage is built into the running game as its morning left it
        Assert.True(s.Sdm.CreateNewSlot(0));
        s.App.m_scriptParser!.RemoveAllScreen();
        s.App.m_resourceManager.LoadGameSceneData();
        SceneStage.For(nameof(Dreth2Scenario))!.Build(s.Gd);
        s.Gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown;
        s.Gd.loadFlg = true;
        ScenarioEngine.MyStart();
        var gd = s.Gd;
        var img = gd.baseData;
        int day = img.day;
        var ran = ActionsRun.Record(Data.Scenario[Slot]);
        var loop = new LoopRun(s);
        int clashPhase = -1, chosenId = -1, exposedId = -1;
        var inner = s.Play.Player;
        s.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            if (clashPhase < 0 && ran.Contains(0)) clashPhase = img.phase;
            // the card game's end: the one it exposed, in cold sleep and known to the player as a Kelmir
            if (exposedId < 0 && ran.Contains(3) && img.state == GameData.gs_SelectEngineer)
                foreach (int id in new[] { Dreth2Scenario.DrethId, Dreth2Scenario.ArdoId })
                {
                    int x = gd.personFromId[id];
                    if (gd.chara[x].doa == (int)Setting.Doa.doa_Shokei && (gd.peopleFlg[9] & (1 << x)) != 0
                        && gd.chara[0].knowledge[x] == Setting.Yakuwari.y_Ravud) exposedId = id;
                }
            if (chosenId < 0 && img.day == day && img.state == GameData.gs_VoteDecided)
            {
                int chosen = gd.peopleFlg[1] & ~gd.peopleFlg[6];
                for (int k = 0; k < gd.chara.Count; k++)
                    if ((chosen & (1 << k)) != 0 && gd.chara[k].doa == (int)Setting.Doa.doa_Shokei) chosenId = gd.chara[k].id;
            }
        };
        bool done = loop.Play(120000);
        return new Run(ran, chosenId, clashPhase, exposedId, done, loop.Faults, log.Exists(l => l.Contains("is taken")), loop.Outcome);
    }

    [Fact]
    public void The_vote_takes_a_claimer_who_speaks_his_last_words_and_the_loop_plays_to_its_end()
    {
        var (seed, run) = SeedSearch.Find(SceneFixture.Seed, Play, r => r.LastWords, "the vote taking Drethmoor or Ardo", 12);
        Assert.True(run.Done, $"seed {seed}: {run}");
        Assert.Equal(new[] { 0, 1 }, run.Ran);
        Assert.Equal(3, run.ClashPhase);
        Assert.Contains(run.ChosenId, new[] { Dreth2Scenario.DrethId, Dreth2Scenario.ArdoId });
        Assert.Empty(run.Faults);
        Assert.False(run.Taken, "a layer was taken over");
    }

    [Fact]
    public void The_vote_takes_neither_and_the_card_game_that_night_exposes_one()
    {
        var (seed, run) = SeedSearch.Find(SceneFixture.Seed, Play, r => r.CardGame, "the vote taking neither claimer", 12);
        Assert.True(run.Done, $"seed {seed}: {run}");
        Assert.Equal(new[] { 0, 2, 3 }, run.Ran);
        Assert.Equal(3, run.ClashPhase);
        Assert.DoesNotContain(run.ChosenId, new[] { Dreth2Scenario.DrethId, Dreth2Scenario.ArdoId });
        // the stage's Ardo is the Kelmir
        Assert.Equal(Dreth2Scenario.ArdoId, run.ExposedId);
        Assert.Empty(run.Faults);
        Assert.False(run.Taken, "a layer was taken over");
    }
}
