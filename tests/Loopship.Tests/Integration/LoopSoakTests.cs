using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Integration;

/// <summary>
/// Seeded loops back to back, each from the set-up screen to the next loop's, by keys only, with the stall watch on:
/// a few in every test run, as many as <c>LOOPSHIP_LOOP_SOAK</c> asks in CI.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LoopSoakTests
{
    private static readonly int[] Nine = { 0, 1, 1, 1, 0, 4, 0, 2, 0 };
    private static readonly int[] Fifteen = { 0, 1, 1, 1, 2, 5, 1, 3, 1 };
    private static readonly Y[] Roles = { Y.y_Unknown, Y.y_Murabito, Y.y_Uranai, Y.y_Kari, Y.y_Ravud };

    [Fact]
    public void Seeded_loops_play_to_their_end_without_a_stall()
    {
        int loops = int.TryParse(Environment.GetEnvironmentVariable("LOOPSHIP_LOOP_SOAK"), out int n) && n > 0 ? n : 3;
        var failures = new List<string>();
        var outcomes = new int[13];
        for (int i = 0; i < loops; i++)
        {
            int seed = 1000 + i;
            using var s = new GameSession(seed);
            var run = new LoopRun(s, i % 2 == 0 ? Nine : Fifteen, Roles[i % Roles.Length]);
            try
            {
                if (!run.Play(200_000)) failures.Add($"seed {seed}: frames ran out\n{s.Play.Watch.Dump()}");
            }
            catch (Loopship.Game.Scenario.StallException e)
            {
                failures.Add($"seed {seed}: {e.Message}");
            }
            failures.AddRange(run.Faults.Select(f => $"seed {seed}: {f}"));
            if (run.Outcome is >= 0 and <= 12) outcomes[run.Outcome]++;
            if (failures.Count > 5) break;
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.Equal(loops, outcomes.Sum());
    }
}
