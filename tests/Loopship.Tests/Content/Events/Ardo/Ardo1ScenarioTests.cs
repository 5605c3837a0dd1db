/*
 * Plays the scenario of slot 110 through SceneFixture and also questions it directly. The played
 * tests hook the stage's Prepare to read relations before the scene begins, run Play with a list
 * of picks, then compare the actions that ran and the marks left in GameData. The gate and
 * gathering tests skip Play: they create a save slot, build the stage, change one value, and ask
 * CanOpen or an action's SelectUser. Marks are read through bit masks, and it matters whether a
 * mask goes by person id or by seat.
 */
using Loopship.Content.Events.Ardo;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Ardo;

/// <summary>Ardo's first event played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Ardo1ScenarioTests
{
    /// <summary>
    /// Indexes both sce_ind_flg and sce_ind_charaFlg, and is the id of the event's record while it
    /// is open.
    /// </summary>
    private const int Slot = 110;

    // the player's picks (action index, -1 going on) -> the actions that ran, whether Vesa's and Ardo's love rose
    public static TheoryData<int[], int[], bool, bool, bool> Paths => new()
    {
        { new[] { 2, 4 }, new[] { 0, 1, 2, 3, 4, 5 }, true, true, false },
        { new[] { 2, 4 }, new[] { 0, 1, 2, 3, 4, 5 }, true, true, true },
        { new[] { -1, -1 }, new[] { 0, 1, 3, 5 }, false, false, false },
        { new[] { -1, -1 }, new[] { 0, 1, 3, 5 }, false, false, true },
        { new[] { 2, -1 }, new[] { 0, 1, 2, 3, 5 }, true, false, false },
        { new[] { -1, 4 }, new[] { 0, 1, 3, 4, 5 }, false, true, true },
    };

    /// <summary>
    /// A pick that names an action adds it to the run and -1 leaves it out: { 2, -1 } runs 0, 1, 2,
    /// 3, 5, with action 2 present and action 4 missing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void The_three_meet_in_the_power_room_and_the_scene_leaves_its_marks(int[] picks, int[] ran, bool vesaWarmer,
        bool ardoWarmer, bool reload)
    {
        // Filled by the hook below in the order Vesa's love, Ardo's love, Vesa's friendship,
        // Ardo's friendship, each toward the player in seat 0.
        var start = new float[4];
        using var f = new SceneFixture(nameof(Ardo1Scenario), stage =>
        {
            // Held in a local because the lambda replaces stage.Prepare; calling the property from
            // inside it would call the lambda itself without end.
            var prepare = stage.Prepare;
            stage.Prepare = g =>
            {
                // The stage's own preparation goes first, so the values read after it are those
                // the scene starts from.
                prepare?.Invoke(g);
                var v = g.chara[g.personFromId[Ardo1Scenario.VesaId]];
                var a = g.chara[g.personFromId[Ardo1Scenario.ArdoId]];
                start[0] = v.love[0];
                start[1] = a.love[0];
                start[2] = v.friendship[0];
                start[3] = a.friendship[0];
            };
        });
        f.Play(picks, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int ardo = gd.personFromId[Ardo1Scenario.ArdoId], vesa = gd.personFromId[Ardo1Scenario.VesaId];
        int iko = gd.personFromId[Ardo1Scenario.IkoId];
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.Equal(1UL << 2, gd.chara[ardo].allFlg & (1UL << 2));
        // Masked to the low three bits, all of which must be set; 0x2 among them is the completed
        // mark that shuts the gate.
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        // The bit here goes by person id, while placeUsed and peopleFlg below go by seat number.
        Assert.Equal(1 << Ardo1Scenario.ArdoId, img.sce_ind_charaFlg[Slot] & (1 << Ardo1Scenario.ArdoId));
        Assert.Equal(50u, img.gainExp);
        // gallery event 23, scene 0: variants 0, 1 and 5 only, the scene itself not marked seen
        Assert.Equal(0x23u, img.memEventList[Ardo1Scenario.GalleryEvent].childImg[0]);
        // all three placed in the power room and busy tonight; the map shows Ardo
        Assert.Equal((byte)(0x80 | ardo), gd.placeUsed[Ardo1Scenario.PowerRoom]);
        foreach (int s in new[] { ardo, vesa, iko })
        {
            Assert.Equal(Ardo1Scenario.PowerRoom, gd.chara[s].place);
            // Each seat owns one bit of the mask, so seat 3 is tested with 8.
            Assert.NotEqual(0, gd.peopleFlg[5] & (1 << s));
        }
        // the command at each offer: row 5 first, row 13 second
        Assert.Equal("Who is it, Vesa?", f.Offers[0]);
        // The second offer is recorded whatever was picked, so this holds for the rows that go on
        // with -1 too.
        Assert.Equal("Ardo, go on", f.Offers[1]);
        // the love of the one addressed rises by 0.05, the friendship by 0.15 scaled by the player's charm
        Assert.Equal(vesaWarmer ? 0.05f : 0f, gd.chara[vesa].love[0] - start[0], 0.002f);
        Assert.Equal(ardoWarmer ? 0.05f : 0f, gd.chara[ardo].love[0] - start[1], 0.002f);
        // Compares two truths: the gain must pass 0.04 when the answer was given and must not when
        // it was passed over.
        Assert.Equal(vesaWarmer, gd.chara[vesa].friendship[0] - start[2] > 0.04f);
        Assert.Equal(ardoWarmer, gd.chara[ardo].friendship[0] - start[3] > 0.04f);
        // The ceiling is the unscaled 0.15 plus a small tolerance, so the charm may lessen the
        // gain but not enlarge it; the floor forbids a loss.
        Assert.InRange(gd.chara[vesa].friendship[0] - start[2], -0.002f, 0.151f);
    }

    [Theory]
    [InlineData(new[] { 2, 4 })]
    [InlineData(new[] { -1, -1 })]
    public void A_run_reloaded_at_the_nights_save_ends_as_the_straight_run(int[] picks)
    {
        var straight = Run(picks, reload: false);
        var reloaded = Run(picks, reload: true);
        Assert.Equal(straight.Outcome, reloaded.Outcome);
        Assert.Equal(straight.Ran, reloaded.Ran);
        // Relations are floats, so they are compared within 0.001, while the outcome and the list
        // of actions must match exactly.
        for (int i = 0; i < straight.Rel.Length; i++) Assert.Equal(straight.Rel[i], reloaded.Rel[i], 0.001f);
    }

    /// <summary>
    /// The tuple is read out before the using declaration disposes the fixture on return.
    /// </summary>
    private static (string Outcome, List<int> Ran, float[] Rel) Run(int[] picks, bool reload)
    {
        using var f = new SceneFixture(nameof(Ardo1Scenario));
        f.Play(picks, reload);
        return (f.Outcome(), f.Ran, f.Relations());
    }

    // what changes -> whether the event may open (the boundaries of each condition)
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("public trust 0.4", true)]
    [InlineData("public trust below 0.4", false)]
    [InlineData("the player's trust in themself below 0.4", false)]
    [InlineData("Iko's trust in herself below 0.4", false)]
    [InlineData("p_rate 0", false)]
    [InlineData("p_rate just above 0", true)]
    [InlineData("friendship 0.05", true)]
    [InlineData("friendship below 0.05", false)]
    [InlineData("Ardo exposed", true)]
    [InlineData("Ardo's trust in the player 0", true)]
    [InlineData("Vesa exposed", false)]
    [InlineData("the player exposed", false)]
    [InlineData("Iko asleep", false)]
    [InlineData("no Iko", false)]
    [InlineData("no Ardo", false)]
    [InlineData("an event running", false)]
    [InlineData("completed", false)]
    [InlineData("events locked", false)]
    public void The_gate_holds_at_its_boundaries(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Ardo1Scenario));
        // The event is not played here, so the slot and the staged state are set up by hand before
        // the gate is asked.
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        int vesa = gd.personFromId[Ardo1Scenario.VesaId], iko = gd.personFromId[Ardo1Scenario.IkoId];
        int ardo = gd.personFromId[Ardo1Scenario.ArdoId];
        // "as staged" has no case, so the built stage goes to the gate unchanged.
        switch (change)
        {
            case "public trust 0.4": gd.chara[vesa].p_trust[iko] = 0.4f; break;
            case "public trust below 0.4": gd.chara[vesa].p_trust[iko] = 0.399f; break;
            case "the player's trust in themself below 0.4": gd.chara[0].p_trust[0] = 0.39f; break;
            case "Iko's trust in herself below 0.4": gd.chara[iko].p_trust[iko] = 0.39f; break;
            case "p_rate 0": gd.chara[0].p_rate[vesa] = 0f; break;
            case "p_rate just above 0": gd.chara[0].p_rate[vesa] = 0.001f; break;
            case "friendship 0.05": Friends(gd, vesa, iko, 0.05f); break;
            // The seats are swapped against the case above: this lowers Iko's regard for Vesa, and
            // that direction alone is enough to shut the gate.
            case "friendship below 0.05": Friends(gd, iko, vesa, 0.049f); break;
            case "Ardo exposed": gd.peopleFlg[9] |= (ushort)(1 << ardo); break;
            case "Ardo's trust in the player 0": gd.chara[ardo].p_trust[0] = 0f; gd.chara[ardo].p_rate[0] = 0f; break;
            case "Vesa exposed": gd.peopleFlg[9] |= (ushort)(1 << vesa); break;
            // The player sits in seat 0, hence bit 1.
            case "the player exposed": gd.peopleFlg[9] |= 1; break;
            case "Iko asleep": gd.peopleFlg[0] &= (ushort)~(1 << iko); break;
            // A seat of -1 stands for a person who is not aboard.
            case "no Iko": gd.personFromId[Ardo1Scenario.IkoId] = -1; break;
            case "no Ardo": gd.personFromId[Ardo1Scenario.ArdoId] = -1; break;
            case "an event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            case "completed": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
            case "events locked": gd.baseData.sce_all_flg &= ~GameData.saf_EventsOpen; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    [Fact]
    public void The_gathering_waits_while_the_power_room_is_taken()
    {
        using var f = new SceneFixture(nameof(Ardo1Scenario));
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        gd.SetState(GameData.gs_FreeTime);
        int ardo = gd.personFromId[Ardo1Scenario.ArdoId], vesa = gd.personFromId[Ardo1Scenario.VesaId];
        // A hand-made open record with the two main seats filled in, so SelectUser can be asked
        // without running the night.
        var sd = new GameData.scenarioData { id = Slot, flg = ScenarioContents.sof_Open, mainP = ardo, targetP = vesa, counterP = -1 };
        var gather = f.Scenario.actions[0];
        // Power starts at -1, so an action that declines without writing to it reads as negative,
        // the same as an explicit refusal.
        float Power(ref GameData.scenarioData r)
        {
            var ad = new GameData.actionData { power = -1f, mainP = -1, targetP = -1, counterP = -1 };
            gather.SelectUser(ref r, ref ad);
            return ad.power;
        }
        Assert.Equal(100f, Power(ref sd));
        gd.placeUsed[Ardo1Scenario.PowerRoom] = 3;
        Assert.True(Power(ref sd) < 0f);
        // The room is released again, so that the next refusal can come only from Iko's place.
        gd.placeUsed[Ardo1Scenario.PowerRoom] = 255;
        gd.chara[gd.personFromId[Ardo1Scenario.IkoId]].place = 7; // Iko already somewhere else tonight
        Assert.True(Power(ref sd) < 0f);
    }

    [Fact]
    public void A_completed_event_never_opens_again_in_the_save()
    {
        using var f = new SceneFixture(nameof(Ardo1Scenario));
        f.Play(new[] { 2, 4 }, reload: false);
        var gd = f.Gd;
        // The played scene ends in gs_SelectEngineer; the state goes back to night so that the
        // completed mark is what decides.
        gd.SetState(GameData.gs_Night);
        Assert.False(f.Scenario.CanOpen(gd));
        // The constant ~0x2 is negative, so the cast to ushort compiles only inside unchecked.
        gd.baseData.sce_ind_flg[Slot] &= unchecked((ushort)~0x2);
        Assert.True(f.Scenario.CanOpen(gd)); // only the completed mark keeps it shut
    }

    /// <summary>
    /// Sets how a regards b, one way only, and clears the matching entries of the two love tables,
    /// which are indexed the other way round, [b][a].
    /// </summary>
    private static void Friends(GameData gd, int a, int b, float v)
    {
        gd.chara[a].friendship[b] = v;
        gd.b_love[b][a] = gd.ba_love[b][a] = 0f;
    }
}
