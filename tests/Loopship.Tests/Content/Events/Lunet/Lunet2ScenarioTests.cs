using Loopship.Content.Events.Lunet;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Lunet;

/// <summary>LuNet, Nirel and Quorl in the lobby at night, played through the scene fixture, straight and reloaded.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Lunet2ScenarioTests
{
    private sealed record Result(string Outcome, List<int> Ran, float[] Friends, List<string> Lines);

    // friendships among the three, in the order: Quorl to LuNet, Nirel to LuNet, Nirel to Quorl, Quorl to Nirel, LuNet to Nirel
    private static float[] Friends(GameData gd)
    {
        int l = gd.personFromId[Lunet2Scenario.LunetId], n = gd.personFromId[Lunet2Scenario.NirelId],
            q = gd.personFromId[Lunet2Scenario.QuorlId];
        return new[] { gd.chara[q].friendship[l], gd.chara[n].friendship[l], gd.chara[n].friendship[q], gd.chara[q].friendship[n],
            gd.chara[l].friendship[n] };
    }

    private static Result Run(bool reload)
    {
        using var f = new SceneFixture(nameof(Lunet2Scenario));
        var lines = new List<string>();
        f.Session.Play.Player = _ =>
        {
            var t = f.WindowText();
            if (!string.IsNullOrEmpty(t) && (lines.Count == 0 || lines[^1] != t)) lines.Add(t);
        };
        f.Play(Array.Empty<int>(), reload);
        return new Result(f.Outcome(), f.Ran, Friends(f.Gd), lines);
    }

    [Fact]
    public void The_lobby_scene_plays_once_and_leaves_the_same_marks_straight_and_reloaded()
    {
        float[] before;
        using (var built = new SceneFixture(nameof(Lunet2Scenario))) before = Friends(built.Build());
        var straight = Run(false);
        var reloaded = Run(true);
        Assert.Equal(new[] { 0, 1 }, straight.Ran);
        Assert.Equal(straight.Ran, reloaded.Ran);
        Assert.Equal(straight.Outcome, reloaded.Outcome);
        Assert.Contains("state " + GameData.gs_SelectEngineer + " ", straight.Outcome);
        Assert.Contains(" exp 100 ", straight.Outcome); // once, not again after the reload
        Assert.Contains(" ind 7\n", straight.Outcome);
        // LuNet's note 1 and Nirel's note 2; all three placed in the lobby
        Assert.Contains(" id 13 all 2 place 15\n", straight.Outcome);
        Assert.Contains(" id 12 all 4 place 15\n", straight.Outcome);
        Assert.Contains(" id 7 all 0 place 15\n", straight.Outcome);
        // Quorl cools toward LuNet; the rest warm
        Assert.True(straight.Friends[0] < before[0], "Quorl toward LuNet");
        for (int k = 1; k < 5; k++) Assert.True(straight.Friends[k] > before[k], "friendship " + k);
        for (int k = 0; k < 5; k++) Assert.Equal(straight.Friends[k], reloaded.Friends[k], 0.01f);
        // the lines in their order, Nirel's first and her last goodnight to Quorl
        Assert.StartsWith("Quorl, the water readings", straight.Lines[0]);
        Assert.Contains(straight.Lines, l => l.StartsWith("Someone on this ship should.", StringComparison.Ordinal));
    }

    // what the stage changes -> the event does not open
    [Theory]
    [InlineData("miro's note hidden")]
    [InlineData("quorl asleep")]
    [InlineData("no quorl")]
    [InlineData("quorl to nirel 0")]
    [InlineData("nirel to quorl 0")]
    [InlineData("nirel to lunet 0")]
    [InlineData("completed")]
    public void The_event_stays_shut_when_a_gate_fails_at_its_boundary(string change)
    {
        using var f = new SceneFixture(nameof(Lunet2Scenario));
        var gd = f.Build();
        var sc = f.Scenario;
        Assert.True(sc.CanOpen(gd));
        int l = gd.personFromId[Lunet2Scenario.LunetId], n = gd.personFromId[Lunet2Scenario.NirelId],
            q = gd.personFromId[Lunet2Scenario.QuorlId];
        switch (change)
        {
            case "miro's note hidden": gd.baseData.s_chara_all_flg[Lunet2Scenario.MiroId] &= ~(1UL << 1); break;
            case "quorl asleep": gd.peopleFlg[0] &= (ushort)~(1 << q); break;
            case "no quorl": gd.personFromId[Lunet2Scenario.QuorlId] = -1; break;
            case "quorl to nirel 0": Zero(gd, q, n); break;
            case "nirel to quorl 0": Zero(gd, n, q); break;
            case "nirel to lunet 0": Zero(gd, n, l); break;
            case "completed": gd.baseData.sce_ind_flg[f.Stage.ScenarioId] |= 0x2; break;
        }
        Assert.False(sc.CanOpen(gd));
    }

    private static void Zero(GameData gd, int from, int to)
    {
        gd.chara[from].friendship[to] = 0f;
        gd.b_love[to][from] = gd.ba_love[to][from] = 0f;
        Assert.Equal(0f, gd.GetFriend(from, to));
    }

    // LuNet's and Nirel's reserves -> whether the aimed opening takes the pair
    [Theory]
    [InlineData(0.2f, 1f, false)]
    [InlineData(0.21f, 1f, true)]
    [InlineData(1f, 0.15f, false)]
    [InlineData(1f, 0.16f, true)]
    public void The_pair_needs_more_than_half_of_each_charge_in_reserve(float lunetRes, float nirelRes, bool opens)
    {
        using var f = new SceneFixture(nameof(Lunet2Scenario));
        var gd = f.Build();
        gd.chara[gd.personFromId[Lunet2Scenario.LunetId]].scenarioRes = lunetRes;
        gd.chara[gd.personFromId[Lunet2Scenario.NirelId]].scenarioRes = nirelRes;
        Assert.Equal(opens, f.Scenario.Open(gd));
    }

    // the acceptance draw of an unaimed loop (the pair weighs 1, the rate is 2) -> accepted
    [Theory]
    [InlineData(0.49f, true)]
    [InlineData(0.51f, false)]
    public void An_unaimed_night_takes_the_pair_on_about_half_of_the_draws(float draw, bool opens)
    {
        using var f = new SceneFixture(nameof(Lunet2Scenario) + ":unaimed");
        var gd = f.Build();
        using (ScriptedRandomSource.Install(new ScriptedRandomSource(0.1f, draw)))
            Assert.Equal(opens, f.Scenario.Open(gd));
    }
}
