/*
 * Checks one night event from two sides: what a played run leaves in the game data, and when the
 * event agrees to open. The played tests hand a pick to SceneFixture.Play, then compare the
 * finished GameData with values captured while the stage was being prepared. The gate test never
 * plays: it creates a slot, builds the stage, changes one value and asks CanOpen. The class
 * belongs to the global-state collection, as the fixture works on shared game state.
 */
using Loopship.Content.Events.Dreth;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Dreth;

/// <summary>Drethmoor's third event played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Dreth3ScenarioTests
{
    /// <summary>
    /// Index of this event in sce_ind_flg. Bit 0x2 there is the completed mark the gate test sets
    /// to make the event refuse.
    /// </summary>
    private const int Slot = 94;

    // the player's pick at his question (-1 none) -> the actions run, his love and friendship changes for the player
    // (the friendship by the player's charm: only its sign), the gallery variants of scene 1, reloaded or not
    public static TheoryData<int, int[], float, int, uint, bool> Paths => new()
    {
        { -1, new[] { 0, 1, 2, 5 }, -0.1f, -1, 0b011101u, false },
        { -1, new[] { 0, 1, 2, 5 }, -0.1f, -1, 0b011101u, true },
        { 3, new[] { 0, 1, 3, 5 }, 0.25f, 1, 0b110111u, false },
        { 3, new[] { 0, 1, 3, 5 }, 0.25f, 1, 0b110111u, true },
        { 4, new[] { 0, 1, 4, 5 }, -0.05f, 1, 0b010101u, false },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_shower_room_talk_leaves_the_note_and_the_answer_moves_him(int pick, int[] ran, float love, int friendSign,
        uint variants, bool reload)
    {
        var start = new float[2];
        using var f = new SceneFixture(nameof(Dreth3Scenario), stage =>
        {
            // The stage's own Prepare is kept and run first, so the starting values are read after
            // staging has set them. Replacing it outright would drop the staging and make the
            // differences below meaningless.
            var prepare = stage.Prepare;
            stage.Prepare = g =>
            {
                prepare?.Invoke(g);
                var d = g.chara[g.personFromId[Dreth3Scenario.DrethId]];
                start[0] = d.love[0];
                start[1] = d.friendship[0];
            };
        });
        f.Play([pick], reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int dreth = gd.personFromId[Dreth3Scenario.DrethId];
        Assert.Equal(ran, f.Ran);
        Assert.Equal(new[] { "Hurtful truth / A kind lie" }, f.Offers);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        // Bit n of allFlg holds note n: the gate needs bit 1, and the played event leaves bit 2.
        Assert.Equal(1UL << 2, gd.chara[dreth].allFlg & (1UL << 2));
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        Assert.Equal(50u, img.gainExp);
        var ev = img.memEventList[Dreth3Scenario.GalleryEvent];
        Assert.Equal(0x3u, ev.sceneList & 0x3u);
        Assert.Equal(1u, ev.childImg[0]);
        Assert.Equal(variants, ev.childImg[1]);
        // A used place stores the host's seat with the high bit set, so seat 3 would read 0x83.
        Assert.Equal((byte)(0x80 | dreth), gd.placeUsed[Dreth3Scenario.ShowerRoom]);
        Assert.Equal(love, gd.chara[dreth].love[0] - start[0], 0.002f);
        Assert.Equal(friendSign, Math.Sign(gd.chara[dreth].friendship[0] - start[1]));
        Assert.False(f.Scenario.CanOpen(gd));
    }

    [Fact]
    public void A_run_reloaded_at_the_nights_save_ends_as_the_straight_run()
    {
        // Each run gets its own fixture, disposed before the next starts, so the two outcomes
        // share no fixture.
        string Run(bool reload)
        {
            using var f = new SceneFixture(nameof(Dreth3Scenario));
            f.Play([3], reload);
            return f.Outcome();
        }
        Assert.Equal(Run(false), Run(true));
    }

    // what changes -> whether the event may open (the boundaries of each condition; equal values refuse)
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("friendship 0.3", false)]
    [InlineData("friendship just above 0.3", true)]
    [InlineData("trust 0.55", false)]
    [InlineData("trust just above 0.55", true)]
    [InlineData("no note 1", false)]
    [InlineData("an event running", true)]
    [InlineData("the loop owned", true)]
    [InlineData("no Drethmoor", false)]
    [InlineData("completed", false)]
    [InlineData("events not open", false)]
    public void The_gate_holds_at_its_boundaries(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Dreth3Scenario));
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        int dreth = gd.personFromId[Dreth3Scenario.DrethId];
        var d = gd.chara[dreth];
        // The bias entries between the player (seat 0) and Drethmoor are zeroed, so that the
        // thresholds are tested on the exact numbers set below. With a bias left in, 0.301 might
        // no longer stand just above 0.3.
        gd.b_love[0][dreth] = gd.ba_love[0][dreth] = gd.b_trust[0][dreth] = gd.ba_trust[0][dreth] = 0f;
        switch (change)
        {
            case "friendship 0.3": d.friendship[0] = 0.3f; break;
            case "friendship just above 0.3": d.friendship[0] = 0.301f; break;
            case "trust 0.55": d.i_trust[0] = 0.55f; break;
            case "trust just above 0.55": d.i_trust[0] = 0.551f; break;
            case "no note 1": d.allFlg &= ~(1UL << 1); break;
            case "an event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            case "the loop owned": gd.baseData.sce_flg |= GameData.sf_LoopOwned; break;
            case "no Drethmoor": gd.personFromId[Dreth3Scenario.DrethId] = -1; break;
            case "completed": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
            case "events not open": gd.baseData.sce_all_flg &= ~GameData.saf_EventsOpen; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }
}
