/*
 * Covers one event from two sides: what a finished play leaves in the game data, and when CanOpen
 * lets it start. The playing tests give SceneFixture a list of picks and a reload flag, let Play
 * run the scene, then read the fixture's records and GameData. Two gate tests stage the game
 * without playing, in the order CreateNewSlot, Build, edit, CanOpen, while the last one plays
 * first so that the completed mark is a real one. One test swaps the static random source and has
 * to put it back.
 */
using Loopship.Content.Events.Telv;
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Telv;

/// <summary>Telvari's first event played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Telv1ScenarioTests
{
    private const int Slot = 107;

    // the player's picks (action index, -1 going on), reloaded -> the actions that ran, in order
    public static TheoryData<int[], bool, int[]> Paths => new()
    {
        { new[] { 2, 4 }, false, new[] { 0, 1, 2, 3, 4, 5 } },
        { new[] { 2, 4 }, true, new[] { 0, 1, 2, 3, 4, 5 } },
        { new[] { -1, 4 }, false, new[] { 0, 1, 3, 4, 5 } },
        { new[] { 2, -1 }, true, new[] { 0, 1, 2, 3, 5 } },
        { new[] { -1, -1 }, false, new[] { 0, 1, 3, 5 } },
        { new[] { -1, -1 }, true, new[] { 0, 1, 3, 5 } },
    };

    /// <summary>
    /// The end state checked here is the same for every row: picks and reload may change which
    /// actions run, not the marks, places or offers. A pick of -1 drops just the chosen action, so
    /// { -1, 4 } runs 0, 1, 3, 4, 5 without 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void The_scene_plays_the_chosen_commands_and_leaves_both_notes(int[] picks, bool reload, int[] ran)
    {
        // Start stages the game in a fixture of its own and disposes it before this one is made,
        // so the comparison at the end relies on Build giving the same starting relations both
        // times.
        var before = Start();
        using var f = new SceneFixture(nameof(Telv1Scenario));
        f.Play(picks, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int telv = gd.personFromId[Telv1Scenario.TelvariId], nirel = gd.personFromId[Telv1Scenario.NirelId];
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.Equal(1UL << 1, gd.chara[telv].allFlg & (1UL << 1));
        Assert.Equal(1UL << 4, gd.chara[nirel].allFlg & (1UL << 4));
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        // Whole-value check: only Telvari's bit may be set. The bit number is her character id,
        // whereas placeUsed and peopleFlg below use the seat.
        Assert.Equal(1 << Telv1Scenario.TelvariId, img.sce_ind_charaFlg[Slot]);
        Assert.Equal(100u, img.gainExp);
        // both in the lobby, busy tonight and taken for the loop; the map shows Telvari
        Assert.Equal((byte)(0x80 | telv), gd.placeUsed[Telv1Scenario.Lobby]);
        // The byte for a place holds a single seat, so Nirel's presence has to be read from her
        // own place field.
        Assert.Equal(Telv1Scenario.Lobby, gd.chara[nirel].place);
        Assert.Equal((1 << telv) | (1 << nirel), gd.peopleFlg[5] & ((1 << telv) | (1 << nirel)));
        Assert.Equal(1, gd.chara[telv].scenarioFlg & 1);
        Assert.Equal(1, gd.chara[nirel].scenarioFlg & 1);
        Assert.Equal(new[] { "Tease Telvari", "Why the names?" }, f.Offers);
        // the two closer: friendship both ways, Nirel's trust in Telvari
        Assert.True(gd.chara[nirel].friendship[telv] > before.NirelToTelv + 0.3f, "Nirel's friendship");
        // The margins are lower bounds over the staged values and must hold on every path,
        // including the one where the player picks nothing.
        Assert.True(gd.chara[telv].friendship[nirel] > before.TelvToNirel + 0.2f, "Telvari's friendship");
        Assert.True(gd.chara[nirel].i_trust[telv] > before.Trust, "Nirel's trust");
    }

    [Theory]
    [InlineData(new[] { 2, 4 })]
    [InlineData(new[] { -1, -1 })]
    public void A_run_reloaded_at_the_nights_save_ends_as_the_straight_run(int[] picks)
    {
        (string Outcome, List<int> Ran, float[] All) Run(bool reload)
        {
            using var f = new SceneFixture(nameof(Telv1Scenario));
            f.Play(picks, reload);
            return (f.Outcome(), f.Ran.ToList(), f.Relations());
        }
        var straight = Run(false);
        var reloaded = Run(true);
        Assert.Equal(straight.Outcome, reloaded.Outcome);
        Assert.Equal(straight.Ran, reloaded.Ran);
        // The relations get a tolerance of 0.001, while the outcome and the action order must
        // match exactly.
        for (int i = 0; i < straight.All.Length; i++) Assert.Equal(straight.All[i], reloaded.All[i], 0.001f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Telvaris_portrait_jumps_nine_times_between_the_centre_and_the_left_as_she_shouts(bool reload)
    {
        using var f = new SceneFixture(nameof(Telv1Scenario));
        var moves = new List<int>();
        // -1 before the shout, 4 while positions are being recorded, 5 once Nirel has answered.
        int line = -1;
        f.Session.Play.Player = _ =>
        {
            // Telvari's place on every frame from her shouted line until Nirel's answer.
            var text = f.WindowText() ?? "";
            // The answer ends the recording only once the shout has started it, so an earlier line
            // beginning with Waah changes nothing.
            if (text.StartsWith("None! No favourite")) line = 4;
            else if (line == 4 && text.StartsWith("Waah")) line = 5;
            if (line != 4) return;
            // The fallback position -2 lets the check below skip a frame without Telvari; a
            // default tuple would give 0, which is a real position and would be recorded.
            int pos = f.Standing().FirstOrDefault(s => s.Id == Telv1Scenario.TelvariId, (Id: 0, Pos: -2)).Pos;
            // Only changes are kept: frames at 0, 0, 1, 1, 0 give 0, 1, 0.
            if (pos >= 0 && (moves.Count == 0 || moves[^1] != pos)) moves.Add(pos);
        };
        f.Play(new[] { -1, -1 }, reload);
        // Ten positions, counting the one she starts from, make nine jumps.
        Assert.Equal(new[] { 0, 1, 0, 1, 0, 1, 0, 1, 0, 1 }, moves);
    }

    [Fact]
    public void The_jumps_faces_are_drawn_as_the_scene_begins_not_while_it_plays()
    {
        using var f = new SceneFixture(nameof(Telv1Scenario));
        var counting = new CountingSource(Util.RandomSource);
        var keep = Util.RandomSource;
        // Swapped in after the fixture is constructed, so its construction is not counted, and
        // after the counter has captured the old source, which it still draws from.
        Util.RandomSource = counting;
        // Stays -1 if the wrapped action never runs, which then shows in the failure message.
        int during = -1;
        try
        {
            var act = Data.Scenario[f.Stage.ScenarioId].actions[1];
            // Taken out before DoIt is replaced, since a wrapper calling act.DoIt would call
            // itself.
            var inner = act.DoIt;
            act.DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                // The difference isolates this one action: 12 draws before and 30 after give 18.
                int before = counting.Draws;
                inner(ref sd, ref ad);
                during = counting.Draws - before;
            };
            f.Play(new[] { -1, -1 }, reload: false);
        }
        finally { Util.RandomSource = keep; }
        Assert.True(during >= Telv1Scenario.Jumps, "draws as the scene began: " + during);
    }

    /// <summary>A random source that counts its draws.</summary>
    private sealed class CountingSource(IRandomSource inner) : IRandomSource
    {
        public int Draws { get; private set; }
        public void Seed(int seed) => inner.Seed(seed);
        public uint NextUInt32()
        {
            Draws++;
            return inner.NextUInt32();
        }
    }

    // Telvari's friendship toward Nirel, Nirel's toward Telvari, the public role estimates -> the event opens
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, true)]
    [InlineData(0.2f, 0.2f, 0.5f, 0.5f, true)]
    [InlineData(0.1f, 0.5f, 0.5f, 0.5f, false)]
    [InlineData(0.5f, 0.1f, 0.5f, 0.5f, false)]
    [InlineData(-0.5f, -0.5f, 0.5f, 0.5f, false)]
    [InlineData(0.5f, 0.5f, 0f, 0.5f, false)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, false)]
    [InlineData(0.5f, 0.5f, 0.01f, 0.01f, true)]
    public void The_event_opens_while_the_two_like_each_other(float telvToNirel, float nirelToTelv, float telvRate,
        float nirelRate, bool opens)
    {
        // Friendship of 0.1 in either direction closes the event where 0.2 both ways passes, and a
        // role estimate of 0 on either side closes it where 0.01 on both still opens. The values
        // go in after Build so that staging can't overwrite them.
        using var f = new SceneFixture(nameof(Telv1Scenario));
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        int telv = gd.personFromId[Telv1Scenario.TelvariId], nirel = gd.personFromId[Telv1Scenario.NirelId];
        gd.chara[telv].friendship[nirel] = telvToNirel;
        gd.chara[nirel].friendship[telv] = nirelToTelv;
        gd.chara[telv].p_rate[nirel] = telvRate;
        gd.chara[nirel].p_rate[telv] = nirelRate;
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    [Fact]
    public void The_friendship_gate_holds_at_its_boundary_both_ways()
    {
        using var f = new SceneFixture(nameof(Telv1Scenario));
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        int telv = gd.personFromId[Telv1Scenario.TelvariId], nirel = gd.personFromId[Telv1Scenario.NirelId];
        // The limit itself is shut out: 0.15 closes, 0.151 opens. Each turn leaves its direction
        // at 0.151, so in the second turn only Nirel's side can be what closes the event.
        foreach (var (from, to) in new[] { (telv, nirel), (nirel, telv) })
        {
            // the stage leaves no bias on the pair: the friendship is what GetFriend reads
            gd.chara[from].friendship[to] = 0.15f;
            Assert.Equal(0.15f, gd.GetFriend(from, to), 0.0001f);
            Assert.False(f.Scenario.CanOpen(gd));
            gd.chara[from].friendship[to] = 0.151f;
            Assert.True(f.Scenario.CanOpen(gd));
        }
    }

    [Fact]
    public void Without_nirel_or_once_completed_it_never_opens()
    {
        using var f = new SceneFixture(nameof(Telv1Scenario));
        f.Play(new[] { -1, -1 }, reload: false);
        var gd = f.Gd;
        // Play ends in the engineer selection with both characters taken for the loop. Going back
        // to night and clearing scenarioFlg rules these out as reasons for CanOpen to refuse.
        gd.SetState(GameData.gs_Night);
        foreach (var c in gd.chara) c.scenarioFlg = 0;
        Assert.False(f.Scenario.CanOpen(gd));
        // ~0x2 is the int -3, and casting that constant to ushort compiles only inside unchecked;
        // it becomes 0xFFFD, which clears the completed bit alone.
        gd.baseData.sce_ind_flg[Slot] &= unchecked((ushort)~0x2);
        Assert.True(f.Scenario.CanOpen(gd)); // only the completed mark keeps it shut
        // The event could open just before this, so Nirel's absence alone closes it.
        gd.personFromId[Telv1Scenario.NirelId] = -1;
        Assert.False(f.Scenario.CanOpen(gd));
    }

    /// <summary>
    /// Relations as staged, before any action runs: the baseline for the scene's effects.
    /// </summary>
    private static (float TelvToNirel, float NirelToTelv, float Trust) Start()
    {
        using var f = new SceneFixture(nameof(Telv1Scenario));
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        int telv = gd.personFromId[Telv1Scenario.TelvariId], nirel = gd.personFromId[Telv1Scenario.NirelId];
        return (gd.chara[telv].friendship[nirel], gd.chara[nirel].friendship[telv], gd.chara[nirel].i_trust[telv]);
    }
}
