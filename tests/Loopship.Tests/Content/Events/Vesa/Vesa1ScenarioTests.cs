/*
 * Plays the lobby meeting at slot 80 and checks what it leaves behind: the actions that ran, the
 * event's flags, the lobby's occupant and the pins that stand once the engine has rebuilt its
 * biases. A theory row supplies the picks, SceneFixture plays them straight or with a reload, and
 * the asserts then read the fixture's game data. The comparing tests go through Run, which plays a
 * fixture of its own and returns plain results. Sharing one xUnit collection keeps these tests
 * from running in parallel with others that use the same global state.
 */
using Loopship.Content.Events.Vesa;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Vesa;

/// <summary>Vesa's first event, the lobby meeting, played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Vesa1ScenarioTests
{
    private const int Slot = 80;

    // the player's picks (action index, -1 going on) -> the actions that ran, the fourth reply's mark
    public static TheoryData<int[], int[], bool, bool> Replies => new()
    {
        { new[] { 2, 4 }, new[] { 0, 1, 2, 3, 4 }, false, false },
        { new[] { 2, 4 }, new[] { 0, 1, 2, 3, 4 }, false, true },
        { new[] { -1, 5 }, new[] { 0, 1, 3, 5 }, false, false },
        { new[] { -1, 5 }, new[] { 0, 1, 3, 5 }, false, true },
        { new[] { 2, 6 }, new[] { 0, 1, 2, 3, 6 }, false, false },
        { new[] { -1, -1 }, new[] { 0, 1, 3, 6 }, false, true },
        { new[] { 2, 7 }, new[] { 0, 1, 2, 3, 7 }, true, false },
        { new[] { 2, 7 }, new[] { 0, 1, 2, 3, 7 }, true, true },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void The_lobby_meeting_plays_the_chosen_reply_and_pins_the_protection(int[] picks, int[] ran, bool fourth,
        bool reload)
    {
        using var f = new SceneFixture(nameof(Vesa1Scenario));
        f.Play(picks, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        int v = gd.personFromId[Vesa1Scenario.VesaId];
        var sd = Open(gd);
        Assert.Equal(Vesa1Scenario.Met, (ushort)(sd.flg & Vesa1Scenario.Met));
        Assert.Equal(fourth, (sd.flg & Vesa1Scenario.FourthReply) != 0);
        Assert.Equal(0, sd.flg & ScenarioContents.sof_InRoom);
        Assert.NotEqual(0UL, img.sce_flg & GameData.sf_EventRunning);
        // A used place holds 0x80 with the occupant's seat in the low bits, so Vesa in seat 5
        // would give 0x85.
        Assert.Equal((byte)(0x80 | v), gd.placeUsed[Vesa1Scenario.Lobby]);
        // begun, not completed: the event waits for its reveal
        Assert.Equal(0x1, img.sce_ind_flg[Slot] & 0x7);
        Assert.Equal(fourth, (img.sce_ind_flg[Slot] & Vesa1Scenario.ind_LoveGiven) != 0);
        // the reply asks for the pins again: the engine's next cycle rebuilds them
        Assert.True(gd.setBias);
        // Steps until the rebuild clears setBias. The cap of 600 steps turns a rebuild that never
        // comes into a failed assert instead of an endless loop.
        for (int k = 0; k < 600 && gd.setBias; k++) f.Session.Play.Step();
        Assert.False(gd.setBias);
        // the pins after the reply's rebuild: no false claim, the player out of the night's attack, and after the fourth
        // reply out of Vesa's votes
        Assert.NotEqual(0, gd.chara[v].scenarioFlg & 4);
        Assert.NotEqual(0, gd.peopleFlg[10] & 1);
        Assert.Equal(fourth, (gd.chara[v].buf[13] & 1) != 0);
        Assert.Equal("Why is she up?", f.Offers[0]);
        Assert.Equal("I'll be careful / What she knows / Say nothing / I trust you", f.Offers[1]);
    }

    [Theory]
    [InlineData(new[] { 2, 4 })]
    [InlineData(new[] { -1, 5 })]
    [InlineData(new[] { 2, 7 })]
    public void A_run_reloaded_at_the_nights_save_ends_as_the_straight_run(int[] picks)
    {
        var straight = Run(picks, reload: false);
        var reloaded = Run(picks, reload: true);
        Assert.Equal(straight.Outcome, reloaded.Outcome);
        Assert.Equal(straight.Ran, reloaded.Ran);
        // The lengths are compared first because the loop below runs over the straight run's
        // length: extra values in the reloaded run would otherwise go unnoticed.
        Assert.Equal(straight.All.Length, reloaded.All.Length);
        for (int i = 0; i < straight.All.Length; i++) Assert.Equal(straight.All[i], reloaded.All[i], 0.001f);
    }

    [Theory]
    [InlineData(new[] { 2, 4 }, 0.2f, 0f)]
    [InlineData(new[] { 2, 5 }, 0.05f, 0f)]
    [InlineData(new[] { 2, 6 }, 0f, 0f)]
    [InlineData(new[] { 2, 7 }, 0.75f, 0.1f)]
    public void Each_reply_moves_Vesa_toward_the_player_by_its_own_measure(int[] picks, float friend, float love)
    {
        // The baseline is the reply that moves nothing, so the row 2, 6 compares two equal runs
        // and expects no rise. In the other rows a positive friend or love asks for a rise of more
        // than 0.001 over this baseline; for 2, 5 that means friendship rises and love does not.
        var plain = Run(new[] { 2, 6 }, reload: false);
        var r = Run(picks, reload: false);
        Assert.Equal(friend > 0f, r.Rel[0] > plain.Rel[0] + 0.001f);
        Assert.Equal(love > 0f, r.Rel[1] > plain.Rel[1] + 0.001f);
    }

    /// <summary>
    /// Finds the event's record by id, since its position in sceOn is not fixed. A missing record
    /// throws here, so the caller never asserts on an empty one.
    /// </summary>
    private static GameData.scenarioData Open(GameData gd)
    {
        foreach (var sd in gd.sceOn)
            if (sd.id == Slot) return sd;
        throw new InvalidOperationException("Vesa's first event is not open");
    }

    private static (string Outcome, List<int> Ran, float[] Rel, float[] All) Run(int[] picks, bool reload)
    {
        using var f = new SceneFixture(nameof(Vesa1Scenario));
        f.Play(picks, reload);
        var gd = f.Gd;
        var vesa = gd.chara[gd.personFromId[Vesa1Scenario.VesaId]];
        // Reads the results while the fixture still stands, as it is disposed on return. Index 0
        // is the player's seat, so Rel holds Vesa's friendship and love toward the player.
        return (f.Outcome(), f.Ran, new[] { vesa.friendship[0], vesa.love[0] }, f.Relations());
    }
}
