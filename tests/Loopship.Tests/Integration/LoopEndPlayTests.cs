using Loopship.Content.LoopEnd;
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Integration;

/// <summary>
/// Whole loops played by keys from the set-up to the next loop: each decided loop passes through the loop-end scene
/// its outcome and the player's side call for (or, for the outcomes without one, the result's own close), at a
/// night's or a morning's end, and no screen of a scene finds its layer taken.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LoopEndPlayTests
{
    private static readonly int[] Nine = { 0, 1, 1, 1, 0, 4, 0, 2, 0 };
    private static readonly int[] NineBug = { 0, 1, 1, 1, 0, 3, 0, 2, 1 };
    private static readonly int[] NineAdherent = { 0, 1, 1, 1, 0, 3, 1, 2, 0 };

    public static TheoryData<string, Y, int, int, int, int> Loops() => new()
    {
        // roles (a day after '@': the loop's first morning counted as that day), the player's role, the first seed tried, outcome,
        // the end state, the scene played in state 26 (-1 none)
        { "nine", Y.y_Murabito, 5, 2, GameData.gs_EndAtNight, 146 },      // the crew's win
        { "bug", Y.y_Murabito, 4, 4, GameData.gs_EndAtNight, 142 },       // the Kelmir's win over a human
        { "bug", Y.y_Murabito, 9, 4, GameData.gs_EndAtMorning, 142 },    // ... decided in the morning
        { "bug", Y.y_Murabito, 15, 6, GameData.gs_EndAtNight, 144 },      // the bug's win
        { "nine", Y.y_Ravud, 49, 3, GameData.gs_EndAtNight, 145 },        // the win of the player's Kelmir
        { "nine", Y.y_Ravud, 1281, 3, GameData.gs_EndAtMorning, 145 }, // ... decided in the morning (rare: about one seed in a hundred)
        { "nine", Y.y_Ravud, 65, 3, GameData.gs_EndAtMorning, -1 },       // the player the only Kelmir awake
        { "adherent", Y.y_Kyojin, 4, 3, GameData.gs_EndAtNight, 143 },   // the adherent's side won
        { "nine", Y.y_Murabito, 6, 0, GameData.gs_EndAtMorning, -1 },     // the player attacked: the result's own close
        { "nine", Y.y_Murabito, 3, 1, GameData.gs_EndAtNight, -1 },       // the player frozen
        { "nine@15", Y.y_Murabito, 1, 12, GameData.gs_EndAtMorning, -1 },  // the last day runs out with the Kelmir awake
    };

    /// <summary>What one whole loop showed.</summary>
    private sealed record Seen(int Seed, bool Played, string Dump, List<string> Faults, int Outcome, int Ended, int Scene,
        int SceneStates, int LoopsOn, int LastDay, List<string> Log)
    {
        public override string ToString() => $"outcome {Outcome} at {Ended}, scene {Scene}";
    }

    /// <summary>Seeds tried from the given one on: the road a seed takes moves whenever a loop's scenario changes what
    /// the random source is asked.</summary>
    private const int SeedsTried = 1000;

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_decided_loop_passes_through_its_scene_to_the_next_loop(string roles, Y player, int seed, int outcome,
        int endState, int scene)
    {
        int at = roles.IndexOf('@');
        int firstDay = at < 0 ? 1 : int.Parse(roles[(at + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        if (at >= 0) roles = roles[..at];
        var table = roles switch { "bug" => NineBug, "adherent" => NineAdherent, _ => Nine };
        var (_, seen) = SeedSearch.Find(seed, k =>
        {
            var run = Play(table, player, firstDay, k);
            // every loop tried reaches the next one soundly, whatever its outcome
            Assert.True(run.Played, "seed " + k + ":\n" + run.Dump);
            Assert.Empty(run.Faults);
            Assert.Equal(1, run.LoopsOn);
            Assert.DoesNotContain(run.Log, l => l.Contains("is taken", StringComparison.Ordinal));
            return run;
        }, run => run.Outcome == outcome && run.Ended == endState && run.Scene == scene,
            $"outcome {outcome} at {endState} with scene {scene}", SeedsTried);
        if (scene < 0) Assert.Equal(0, seen.SceneStates);
        Assert.True(seen.LastDay >= firstDay, "the loop ended on day " + seen.LastDay);
    }

    private static Seen Play(int[] table, Y player, int firstDay, int seed)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(seed);
        var run = new LoopRun(s, table, player);
        int played = -1, ended = -1, sceneStates = 0;
        bool dayMoved = firstDay == 1;
        var inner = s.Play.Player;
        s.Play.Player = frame =>
        {
            var gd = s.Gd;
            // The loop taken to its later day at its first morning, before the run sees that morning.
            if (!dayMoved && gd.baseData.loop == run.StartLoop && gd.baseData.state == GameData.gs_Morning)
            {
                gd.baseData.day = (byte)firstDay;
                dayMoved = true;
            }
            inner?.Invoke(frame);
            if (gd.baseData.loop != run.StartLoop) return;
            if (gd.baseData.state is GameData.gs_EndAtMorning or GameData.gs_EndAtNight) ended = gd.baseData.state;
            if (gd.baseData.state != GameData.gs_EndScene) return;
            sceneStates++;
            foreach (var o in gd.sceOn)
                if (Data.Scenario[o.id] is LoopEndScenario && (o.flg & Loopship.Game.Scenario.ScenarioContents.sof_StateOwner) != 0) played = o.id;
        };
        bool ok = run.Play(200_000);
        return new Seen(seed, ok, ok ? "" : s.Play.Watch.Dump(), run.Faults.ToList(), run.Outcome, ended, played, sceneStates,
            s.Gd.baseData.loop - run.StartLoop, run.LastDay, log);
    }
}
