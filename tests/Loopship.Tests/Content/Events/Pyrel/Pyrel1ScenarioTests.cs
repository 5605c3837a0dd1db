/*
 * Plays an event's night scene through SceneFixture with scripted picks, then checks which actions
 * ran, which commands were offered and what marks stayed in the save. Run is the shared path for
 * tests that only compare results; tests that need the GameData afterwards hold their own fixture.
 * The opening conditions are tested without playing: the stage is built, one value is changed and
 * CanOpen is asked again. The xunit collection keeps these tests from running in parallel with
 * others that share the game's global state.
 */
using Loopship.Content.Events.Pyrel;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Pyrel;

/// <summary>Pyrel's first event played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Pyrel1ScenarioTests
{
    /// <summary>
    /// The event's id, which here indexes its marks in sce_ind_flg.
    /// </summary>
    private const int Slot = 75;

    // the player's picks (action index, -1 going on) -> the actions that ran, in order
    public static TheoryData<int[], int[], bool> Paths => new()
    {
        { new[] { 3, 7 }, new[] { 0, 1, 3, 4, 5, 7, 10 }, false },
        { new[] { 3, 7 }, new[] { 0, 1, 3, 4, 5, 7, 10 }, true },
        { new[] { -1, 8 }, new[] { 0, 1, 2, 4, 5, 8, 10 }, false },
        { new[] { -1, 8 }, new[] { 0, 1, 2, 4, 5, 8, 10 }, true },
        { new[] { 3, 9, 9, 7 }, new[] { 0, 1, 3, 4, 5, 9, 9, 7, 10 }, false },
        { new[] { 3, 9, 9, 7 }, new[] { 0, 1, 3, 4, 5, 9, 9, 7, 10 }, true },
    };

    /// <summary>
    /// Plays once in its own fixture and returns plain values. Rel is Pyrel's friendship, love and
    /// trust toward the player, in that order; All is the fixture's full list of relations.
    /// </summary>
    private static (string Outcome, List<int> Ran, List<string> Offers, float[] Rel, float[] All) Run(int[] picks, bool reload)
    {
        using var f = new SceneFixture(nameof(Pyrel1Scenario));
        f.Play(picks, reload);
        var gd = f.Gd;
        var pyrel = gd.chara[gd.personFromId[Pyrel1Scenario.PyrelId]];
        return (f.Outcome(), f.Ran, f.Offers, new[] { pyrel.friendship[0], pyrel.love[0], pyrel.i_trust[0] }, f.Relations());
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_scene_plays_the_chosen_answers_and_leaves_its_marks(int[] picks, int[] ran, bool reload)
    {
        using var f = new SceneFixture(nameof(Pyrel1Scenario));
        f.Play(picks, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        var pyrel = gd.chara[gd.personFromId[Pyrel1Scenario.PyrelId]];
        Assert.Equal(1UL << 3, pyrel.allFlg & (1UL << 3));
        // The three low marks together: 0x1 begun, 0x2 completed, 0x4 finished. A scene broken off
        // would lack the last two.
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        Assert.Equal(50u, img.gainExp);
        // gallery event 53, scene 0: variants 0 to 5 and 7
        Assert.Equal(0xBFu, img.memEventList[Pyrel1Scenario.GalleryEvent].childImg[0]);
        // A taken place stores 0x80 with the occupant's seat in the low bits, so seat 5 would read
        // 0x85.
        Assert.Equal((byte)(0x80 | gd.personFromId[Pyrel1Scenario.PyrelId]), gd.placeUsed[Pyrel1Scenario.DiningRoom]);
        // the commands offered at the first and second answer
        Assert.StartsWith("What's wrong?", f.Offers[0]);
        // Compared whole, so the wording, the number and the order of the commands are all fixed;
        // the first offer is checked only by its start.
        Assert.Equal("Trust your ears / Call it a mix-up / How is she sure?", f.Offers[1]);
    }

    [Theory]
    [InlineData(new[] { 3, 7 })]
    [InlineData(new[] { -1, 8 })]
    [InlineData(new[] { 3, 9, 9, 7 })]
    public void A_run_reloaded_at_the_nights_save_ends_as_the_straight_run(int[] picks)
    {
        var straight = Run(picks, reload: false);
        var reloaded = Run(picks, reload: true);
        Assert.Equal(straight.Outcome, reloaded.Outcome);
        Assert.Equal(straight.Ran, reloaded.Ran);
        // Checked before the loop, which runs to the straight run's length and would otherwise
        // miss extra values.
        Assert.Equal(straight.All.Length, reloaded.All.Length);
        for (int i = 0; i < straight.All.Length; i++) Assert.Equal(straight.All[i], reloaded.All[i], 0.001f);
    }

    [Fact]
    public void The_warm_answer_raises_more_than_the_cautious_one()
    {
        // Both runs pick 3 first and part only at the second answer, 7 against 8, so any
        // difference in the three values comes from that answer.
        var warm = Run(new[] { 3, 7 }, false).Rel;
        var cautious = Run(new[] { 3, 8 }, false).Rel;
        Assert.True(warm[0] > cautious[0], "friendship");
        Assert.True(warm[1] > cautious[1], "love");
        Assert.True(warm[2] > cautious[2], "trust");
    }

    [Fact]
    public void Going_on_without_picking_plays_the_scene_to_its_end()
    {
        var r = Run(Array.Empty<int>(), false);
        Assert.Equal(new[] { 0, 1, 2, 4, 5 }, r.Ran.Take(5));
        Assert.Equal(10, r.Ran[^1]);
        // What lies between the first five actions and the closing 10 isn't fixed when nothing is
        // picked, so only its range is checked.
        Assert.All(r.Ran.Skip(5).SkipLast(1), a => Assert.InRange(a, 6, 9));
    }

    [Fact]
    public void A_completed_event_never_opens_again_in_the_save()
    {
        using var f = new SceneFixture(nameof(Pyrel1Scenario));
        f.Play(new[] { 3, 7 }, reload: false);
        var gd = f.Gd;
        var sc = f.Scenario;
        // The play stops in the engineer's choice, a later state, so night is set again; otherwise
        // a refusal could come from the state and not from the mark.
        gd.SetState(GameData.gs_Night);
        // the next loop of the same save: the same people, the same terms
        gd.chara[gd.personFromId[Pyrel1Scenario.PyrelId]].scenarioFlg = 0;
        Assert.False(sc.CanOpen(gd));
        // Clears only bit 0x2 and leaves the others. The cast needs unchecked because ~0x2 is the
        // constant -3, which the compiler won't convert to ushort otherwise; the result is 0xFFFD.
        gd.baseData.sce_ind_flg[Slot] &= unchecked((ushort)~0x2);
        Assert.True(sc.CanOpen(gd)); // only the completed mark keeps it shut
    }

    // what the stage changes -> the event does not open
    [Theory]
    [InlineData("no Dovan")]
    [InlineData("no adherent")]
    [InlineData("hostile Pyrel")]
    [InlineData("friendship -0.15")]
    [InlineData("trust 0.42")]
    [InlineData("caught the player")]
    [InlineData("caught one asleep")]
    public void The_event_stays_shut_when_a_condition_fails(string change)
    {
        using var f = new SceneFixture(nameof(Pyrel1Scenario));
        var gd = f.Build();
        var sc = f.Scenario;
        // Shows that the stage opens as built, so the refusal at the end comes from the one change
        // made between.
        Assert.True(sc.CanOpen(gd));
        int p = gd.personFromId[Pyrel1Scenario.PyrelId];
        var pyrel = gd.chara[p];
        switch (change)
        {
            case "no Dovan": gd.personFromId[Pyrel1Scenario.DovanId] = -1; break;
            case "no adherent": gd.baseData.yakuNum[6] = 0; break;
            case "hostile Pyrel": pyrel.i_yaku = 7; break;
            // The limit itself is already refused: friendship must lie above -0.15, and the biases
            // are cleared so that the compared value is exactly this one.
            case "friendship -0.15": pyrel.friendship[0] = -0.15f; ClearBias(gd, p); break;
            case "trust 0.42": pyrel.i_trust[0] = 0.42f; ClearBias(gd, p); break;
            // buf[11] is a set of seats, one bit each, and bit 0 is seat 0, the player.
            case "caught the player": pyrel.buf[11] |= 1; break;
            // Takes the seats in buf[11] out of the awake people: if it holds 0b100, bit 2 is
            // cleared and seat 2 counts as asleep.
            case "caught one asleep": gd.peopleFlg[0] &= (ushort)~pyrel.buf[11]; break;
        }
        Assert.False(sc.CanOpen(gd));
    }

    /// <summary>
    /// Removes the biases on Pyrel's feelings toward the player, which would otherwise shift a
    /// value set right at a limit. The tables are indexed by the one felt toward first, then by the
    /// one who feels.
    /// </summary>
    private static void ClearBias(GameData gd, int p)
    {
        gd.b_love[0][p] = gd.ba_love[0][p] = 0f;
        gd.b_trust[0][p] = gd.ba_trust[0][p] = 0f;
    }
}
