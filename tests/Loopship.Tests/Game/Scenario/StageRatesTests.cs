using System.Text;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Scenario;

/// <summary>
/// The role rates a stage sets up are the ones the game rebuilds from the stored state (what each person knows, the
/// claims, the reports), as it does after every load: a stage's doubt lives in that state, not in rates written over
/// it, or a reloaded run would play with other doubts than the straight one.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class StageRatesTests
{
    // Stages whose preparation marks what someone knows (a finding, a cold sleep, a claim) and leaves the rates to the
    // engine's next rebuild: until then their rates lag behind what the people know.
    private static readonly string[] s_ratesFollowLater =
        ["Telv3Scenario:day1", "TutorialLoop4Scenario", "TutorialLoop8Scenario", "TutorialLoop17Scenario:night1",
         "Iko3Scenario", "Dovan7Scenario", "REIko0Scenario"];

    /// <summary>Every seat's public and private rates, and the Kelmir and bug rates the scenes read.</summary>
    private static string Rates(GameData gd)
    {
        var sb = new StringBuilder();
        for (int s = 0; s < gd.chara.Count; s++)
        {
            var c = gd.chara[s];
            sb.Append("seat ").Append(s)
              .Append(" public ").AppendJoin(',', c.p_rate).Append(" inside ").AppendJoin(',', c.i_rate)
              .Append(" kelmir ").AppendJoin(',', c.p_ravudRate).Append(" bug ").AppendJoin(',', c.i_foxRate).Append('\n');
        }
        return sb.ToString();
    }

    [Fact]
    public void A_rebuild_from_the_stored_state_gives_back_the_rates_every_stage_sets_up()
    {
        var differ = new List<string>();
        foreach (var name in SceneStage.Known)
        {
            if (s_ratesFollowLater.Any(p => name == p || name.StartsWith(p + ":", StringComparison.Ordinal))) continue;
            using var f = new SceneFixture(name);
            var gd = f.Build();
            // A stage that asks for the rebuild itself has the engine make it before anything reads a rate.
            if (gd.makeRate) continue;
            string built = Rates(gd);
            ScenarioEngineObj.MakeRateTables(gd);
            string rebuilt = Rates(gd);
            if (built != rebuilt) differ.Add(name + ":\n" + built + "rebuilt:\n" + rebuilt);
        }
        Assert.True(differ.Count == 0, string.Join("\n", differ));
    }
}
