/*
 * Checks a lobby event between three characters at two levels. The play-through tests hand a list
 * of picks to a `SceneFixture` and, once `Play` returns, compare the game data it left. The
 * opening and placement tests only `Build` the stage, alter one thing and call `CanOpen` or the
 * first action's `SelectUser` directly. Character ids are first turned into seat numbers through
 * `personFromId`; seats index the per-character arrays and flag bits, and seat 0 is the player.
 * Each test case disposes its own fixture, and the shared collection keeps xUnit from running
 * these tests in parallel with others in it.
 */
using Loopship.Content.Events.Wylo;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Wylo;

/// <summary>Wylo's fourth event played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Wylo4ScenarioTests
{
    /// <summary>
    /// Indexes the event's entries in `sce_ind_flg` and `sce_ind_charaFlg`, and is the scenario id
    /// given to `SelectUser`.
    /// </summary>
    private const int Slot = 63;

    // the player's picks (action index, -1 going on), reloaded -> the actions that ran
    public static TheoryData<int[], bool, int[]> Paths => new()
    {
        { new[] { 2, 4 }, false, new[] { 0, 1, 2, 3, 4, 5 } },
        { new[] { 2, 4 }, true, new[] { 0, 1, 2, 3, 4, 5 } },
        { new[] { -1, -1 }, false, new[] { 0, 1, 3, 5 } },
        { new[] { -1, -1 }, true, new[] { 0, 1, 3, 5 } },
        { new[] { 2, -1 }, true, new[] { 0, 1, 2, 3, 5 } },
        { new[] { -1, 4 }, false, new[] { 0, 1, 3, 4, 5 } },
    };

    /// <summary>
    /// Picks decide only whether actions 2 and 4 run: { 2, -1 } adds 2 and skips 4, giving 0, 1, 2,
    /// 3, 5. Every end-state check below is the same for all rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void The_three_talk_in_the_lobby_and_the_close_gives_both_notes(int[] picks, bool reload, int[] ran)
    {
        using var f = new SceneFixture(nameof(Wylo4Scenario));
        f.Play(picks, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int w = gd.personFromId[Wylo4Scenario.WyloId], d = gd.personFromId[Wylo4Scenario.DrethmoorId];
        int m = gd.personFromId[Wylo4Scenario.MiroId];
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        // The mask compares the whole low byte, so bit 5 must be set and the other seven clear;
        // higher bits are ignored.
        Assert.Equal(1UL << 5, gd.chara[w].allFlg & 0xFFUL);
        Assert.Equal(1UL << 1, gd.chara[d].allFlg & 0xFFUL);
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        // This mask is built from the character id, unlike `peopleFlg` below, which is indexed by
        // seat.
        Assert.Equal(1 << Wylo4Scenario.WyloId, img.sce_ind_charaFlg[Slot]);
        Assert.Equal(100u, img.gainExp);
        Assert.Equal(1u << 5, img.memEventList[Wylo4Scenario.GalleryEvent].childImg[Wylo4Scenario.GalleryScene]);
        foreach (int s in new[] { w, d, m })
        {
            Assert.Equal(Wylo4Scenario.Lobby, gd.chara[s].place);
            Assert.NotEqual(0, gd.peopleFlg[5] & (1 << s));
        }
        // The byte holds the top bit plus Wylo's seat, so seat 3 would read 0x83.
        Assert.Equal((byte)(0x80 | w), gd.placeUsed[Wylo4Scenario.Lobby]);
        Assert.Equal("What's it about?", f.Offers[0]);
        Assert.Equal("His usual table?", f.Offers[1]);
        Assert.InRange(gd.chara[w].friendship[m], 0.45f, 1f);
    }

    [Fact]
    public void Asking_Wylo_warms_him_beyond_the_close_and_asking_Drethmoor_changes_nothing_by_itself()
    {
        // The first pick answers for action 2 (Wylo) and the second for action 4 (Drethmoor); the
        // three runs differ in nothing else.
        var both = Relations(new[] { 2, 4 });
        var neither = Relations(new[] { -1, -1 });
        var drethOnly = Relations(new[] { -1, 4 });
        Assert.True(both[0] > neither[0] + 0.05f, "Wylo's friendship toward the player");
        Assert.Equal(neither[1] + 0.05f, both[1], 0.002f);
        // Compares all four numbers exactly, so this also relies on separate plays giving
        // identical floats.
        Assert.Equal(neither, drethOnly);
    }

    // what the stage changes -> the event opens
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("no Miro", false)]
    [InlineData("Miro asleep", false)]
    [InlineData("Miro without note 4", false)]
    [InlineData("Wylo toward Drethmoor -0.15", false)]
    [InlineData("Drethmoor toward Wylo -0.15", false)]
    [InlineData("Wylo toward Miro -0.2", false)]
    [InlineData("Miro toward Wylo -0.2", false)]
    [InlineData("Miro toward Wylo -0.19", true)]
    [InlineData("Wylo toward the player 0", false)]
    [InlineData("Drethmoor toward the player -0.15", false)]
    [InlineData("Drethmoor toward the player -0.1", true)]
    [InlineData("completed", false)]
    public void The_event_opens_at_nightfall_with_Miros_note_and_no_bad_terms_among_the_three(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Wylo4Scenario));
        var gd = f.Build();
        int w = gd.personFromId[Wylo4Scenario.WyloId], d = gd.personFromId[Wylo4Scenario.DrethmoorId];
        int m = gd.personFromId[Wylo4Scenario.MiroId];
        // Puts the tested relations on neutral or better terms, so that only the change below can
        // close the event. It must come before the switch: `Math.Max(-0.15f, 0.1f)` would lift a
        // staged bad value back to 0.1.
        foreach (var (a, b) in new[] { (w, d), (d, w), (w, m), (m, w), (w, 0), (d, 0) })
        {
            gd.b_love[b][a] = gd.ba_love[b][a] = 0f;
            gd.chara[a].friendship[b] = Math.Max(gd.chara[a].friendship[b], 0.1f);
        }
        // "as staged" matches no case and leaves the stage alone; the other strings must match the
        // `InlineData` text exactly.
        switch (change)
        {
            case "no Miro": gd.personFromId[Wylo4Scenario.MiroId] = -1; break;
            // Clears only Miro's bit: for seat 3 the mask is 0xFFF7.
            case "Miro asleep": gd.peopleFlg[0] &= (ushort)~(1 << m); break;
            case "Miro without note 4": gd.chara[m].allFlg &= ~(1UL << 4); break;
            case "Wylo toward Drethmoor -0.15": gd.chara[w].friendship[d] = -0.15f; break;
            case "Drethmoor toward Wylo -0.15": gd.chara[d].friendship[w] = -0.15f; break;
            case "Wylo toward Miro -0.2": gd.chara[w].friendship[m] = -0.2f; break;
            // With the -0.19 case this pins the limit: -0.2 already closes the event, -0.19 does
            // not.
            case "Miro toward Wylo -0.2": gd.chara[m].friendship[w] = -0.2f; break;
            case "Miro toward Wylo -0.19": gd.chara[m].friendship[w] = -0.19f; break;
            case "Wylo toward the player 0": gd.chara[w].friendship[0] = 0f; break;
            case "Drethmoor toward the player -0.15": gd.chara[d].friendship[0] = -0.15f; break;
            case "Drethmoor toward the player -0.1": gd.chara[d].friendship[0] = -0.1f; break;
            case "completed": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // Miro, Drethmoor or the lobby not free -> nobody in the lobby tonight
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("lobby taken", false)]
    [InlineData("Miro elsewhere", false)]
    [InlineData("Drethmoor elsewhere", false)]
    [InlineData("Wylo asleep", false)]
    public void The_three_are_placed_only_when_all_are_free(string change, bool placed)
    {
        using var f = new SceneFixture(nameof(Wylo4Scenario));
        var gd = f.Build();
        gd.SetState(GameData.gs_FreeTime);
        int w = gd.personFromId[Wylo4Scenario.WyloId], d = gd.personFromId[Wylo4Scenario.DrethmoorId];
        int m = gd.personFromId[Wylo4Scenario.MiroId];
        switch (change)
        {
            case "lobby taken": gd.placeUsed[Wylo4Scenario.Lobby] = 3; break;
            case "Miro elsewhere": gd.chara[m].place = 7; break;
            case "Drethmoor elsewhere": gd.chara[d].place = 7; break;
            case "Wylo asleep": gd.peopleFlg[0] &= (ushort)~(1 << w); break;
        }
        // Only Wylo and Drethmoor are passed in; `SelectUser` has to find Miro itself and report
        // him in `counterP`.
        var sd = new GameData.scenarioData { id = Slot, mainP = w, targetP = d };
        var ad = new GameData.actionData();
        ad.Initialize();
        f.Scenario.actions[0].SelectUser(ref sd, ref ad);
        // A `power` above zero is how the action reports that it can take place.
        Assert.Equal(placed, ad.power > 0f);
        if (placed) Assert.Equal(m, ad.counterP);
    }

    /// <summary>
    /// Returns Wylo's friendship and love toward the player, then Drethmoor's, in that order; the
    /// callers index by it. The numbers are copied out before the fixture is disposed.
    /// </summary>
    private static float[] Relations(int[] picks)
    {
        using var f = new SceneFixture(nameof(Wylo4Scenario));
        f.Play(picks, reload: false);
        var gd = f.Gd;
        var wylo = gd.chara[gd.personFromId[Wylo4Scenario.WyloId]];
        var dreth = gd.chara[gd.personFromId[Wylo4Scenario.DrethmoorId]];
        return new[] { wylo.friendship[0], wylo.love[0], dreth.friendship[0], dreth.love[0] };
    }
}
