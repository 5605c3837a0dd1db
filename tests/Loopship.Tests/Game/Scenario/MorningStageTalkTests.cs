using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Scenario;

/// <summary>
/// A stage built at a morning and played on into the day's discussion: the people talk before anyone calls the vote,
/// as on the first morning of a loop the game cast itself.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MorningStageTalkTests
{
    // The discussion's vote call, vote proposal, the player's vote and the skip to the last phase.
    private static readonly int[] WayToTheVote = [11, 25, 26, 27];

    private sealed record Day(List<int> Ran)
    {
        /// <summary>Someone spoke up (a suspicion, a defence, a claim...) before the way to the vote began.</summary>
        public bool Talked => Ran.TakeWhile(a => !WayToTheVote.Contains(a)).Any();

        public override string ToString() => "discussion actions " + string.Join(",", Ran);
    }

    /// <summary>The discussion's actions as they run, from the morning stage until the vote is under way or the night.</summary>
    private static Day PlayIntoTheDiscussion(string stage, bool reload, int seed)
    {
        // Played on past the state the scene's own tests stop at.
        using var f = new SceneFixture(stage, static s => s.EndState = -1, seed: seed);
        int talk = SceneStage.IdOf("RavudNormalScenario");
        var ran = new List<int>();
        int lastSlot = -1, lastId = -1;
        f.Until = gd =>
        {
            var ad = gd.actionDoIt;
            bool doing = gd.seState == GameData.ScenarioState.ss_doing;
            if (doing && gd.baseData.state == GameData.gs_Discussion && (uint)ad.scenarioNum < (uint)gd.sceOn.Count
                && gd.sceOn[ad.scenarioNum].id == talk && (ad.scenarioNum != lastSlot || ad.id != lastId))
                ran.Add(ad.id);
            (lastSlot, lastId) = doing ? (ad.scenarioNum, ad.id) : (-1, -1);
            return gd.baseData.state > GameData.gs_Discussion || ran.Contains(11) || ran.Contains(26);
        };
        f.Play([], reload, maxFrames: 40000);
        return new Day(ran);
    }

    [Theory]
    [InlineData("Calder4Scenario")]
    [InlineData("Iko4Scenario")]
    [InlineData("Pyrel5Scenario")]
    public void A_discussion_played_on_from_a_morning_stage_talks_before_the_vote(string stage)
    {
        var (_, day) = SeedSearch.Find(SceneFixture.Seed, seed => PlayIntoTheDiscussion(stage, reload: false, seed),
            static d => d.Talked, "talk in the discussion before the vote");
        Assert.Contains(11, day.Ran);
    }
}
