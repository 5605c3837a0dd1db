/*
 * Checks the terms on which Vesa's second event opens at night, whom she suspects, and how the
 * event lapses once nobody is left to suspect. Nothing is played through: Built sets up a stage
 * that meets the terms, a test changes one thing in its game data and then asks the scenario
 * directly through CanOpen, Suspect, SelectUser or ShouldClose. The unchanged case proves that the
 * stage itself qualifies, so a refusal in another row comes from that row's change. Each test
 * builds its own stage because the changes are made in place.
 */
using Loopship.Content.Events.Vesa;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Vesa;

/// <summary>When Vesa's second event opens and whom she suspects: each condition flipped alone on a built stage.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Vesa2GateTests
{
    /// <summary>
    /// Prepares the stage without playing it. The save slot is created before the stage is built
    /// into the game data, and the caller owns the fixture and must dispose it.
    /// </summary>
    private static SceneFixture Built(string stage)
    {
        var f = new SceneFixture(stage);
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        return f;
    }

    // what the night changes -> the event opens
    [Theory]
    [InlineData("", true)]
    [InlineData("no Pyrel", false)]
    [InlineData("no Miro", false)]
    [InlineData("three notes", false)]
    [InlineData("Vesa hostile", false)]
    [InlineData("nobody caught", false)]
    [InlineData("trust 0.45", false)]
    [InlineData("friendship 0.15", false)]
    [InlineData("caught one asleep", false)]
    [InlineData("note 3 known, crew player", false)]
    [InlineData("completed", false)]
    public void The_event_opens_at_nightfall_only_on_its_terms(string change, bool opens)
    {
        using var f = Built(nameof(Vesa2Scenario));
        var gd = f.Gd;
        // Takes the event's own record off the open list, so CanOpen is asked about an event that
        // has not begun.
        gd.sceOn.RemoveAll(r => r.id == f.Stage.ScenarioId);
        gd.SetState(GameData.gs_Night);
        int v = gd.personFromId[Vesa2Scenario.VesaId], calder = gd.personFromId[9];
        var vesa = gd.chara[v];
        switch (change)
        {
            case "no Pyrel": gd.personFromId[Vesa2Scenario.PyrelId] = -1; break;
            case "no Miro": gd.personFromId[Vesa2Scenario.MiroId] = -1; break;
            case "three notes": vesa.allFlg &= ~0x1UL; break;
            case "Vesa hostile": vesa.i_yaku = (int)Y.y_Ravud; break;
            case "nobody caught": vesa.buf[11] = 0; break;
            // The biases toward the player are zeroed as well, so that 0.45 is judged as it stands
            // and no bias from the build lifts it over the limit.
            case "trust 0.45": vesa.i_trust[0] = 0.45f; Unbiased(gd, v); break;
            case "friendship 0.15": vesa.friendship[0] = 0.15f; Unbiased(gd, v); break;
            // Only the awake mask changes: with Calder in seat 3, the bit 0x8 goes out of
            // peopleFlg[0] while Vesa's own record of whom she caught stays.
            case "caught one asleep": gd.peopleFlg[0] &= (ushort)~(1 << calder); break;
            case "note 3 known, crew player": vesa.allFlg |= 1UL << 3; break;
            case "completed": gd.baseData.sce_ind_flg[f.Stage.ScenarioId] |= 0x2; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    [Fact]
    public void With_note_3_known_it_opens_again_only_for_a_Kelmir_player()
    {
        using var f = Built("Vesa2Scenario:kelmir");
        var gd = f.Gd;
        gd.sceOn.RemoveAll(r => r.id == f.Stage.ScenarioId);
        gd.SetState(GameData.gs_Night);
        gd.chara[gd.personFromId[Vesa2Scenario.VesaId]].allFlg |= 1UL << 3;
        Assert.True(f.Scenario.CanOpen(gd));
        // The same stage with the note still held now refuses, so the player's role alone made the
        // difference.
        gd.chara[0].i_yaku = (int)Y.y_Murabito;
        Assert.False(f.Scenario.CanOpen(gd));
    }

    // the player's side, who Vesa caught (character ids), the player's estimate ruling one out -> the suspect's id (-1: none)
    [Theory]
    [InlineData(Y.y_Murabito, new[] { 9 }, -1, 9)]
    [InlineData(Y.y_Murabito, new[] { 2 }, -1, 2)]         // a crew player: anyone caught
    [InlineData(Y.y_Kyojin, new[] { 2 }, -1, -1)]          // an adherent: only a Kelmir
    [InlineData(Y.y_Kyojin, new[] { 2, 9 }, -1, 9)]
    [InlineData(Y.y_Murabito, new[] { 9, 2 }, 9, 2)]       // ruled out by the player's estimate
    [InlineData(Y.y_Murabito, new[] { 9, 2 }, 2, 9)]
    [InlineData(Y.y_Murabito, new[] { 9, 2 }, -2, -99)]    // the highest seat of the two
    [InlineData(Y.y_Murabito, new int[0], -1, -1)]
    public void Vesa_suspects_the_highest_seat_she_caught_that_the_players_side_allows(Y player, int[] caught, int ruledOut, int expect)
    {
        using var f = Built(nameof(Vesa2Scenario));
        var gd = f.Gd;
        int v = gd.personFromId[Vesa2Scenario.VesaId];
        gd.chara[0].i_yaku = (int)player;
        ushort set = 0;
        foreach (int id in caught)
        {
            // The caught set is a bit mask by seat, not by id: ids in seats 3 and 5 give 0x8 |
            // 0x20 = 0x28. An estimate of 0 rules a seat out and 0.5 leaves it open; a ruledOut of
            // -1 or -2 matches no id in the rows.
            int s = gd.personFromId[id];
            set |= (ushort)(1 << s);
            gd.chara[0].p_rate[s] = id == ruledOut ? 0f : 0.5f;
        }
        gd.chara[v].buf[11] = set;
        int got = Vesa2Scenario.Suspect(gd, v);
        // Seats are known only once the stage is built, so -99 stands for whichever of the two ids
        // sits higher. With id 9 in seat 4 and id 2 in seat 6, the expected id is 2.
        if (expect == -99) expect = gd.chara[Math.Max(gd.personFromId[9], gd.personFromId[2])].id;
        Assert.Equal(expect, got < 0 ? -1 : gd.chara[got].id);
    }

    [Fact]
    public void With_nobody_left_to_suspect_Vesa_takes_no_room_and_the_event_lapses_at_morning()
    {
        using var f = Built(nameof(Vesa2Scenario));
        var gd = f.Gd;
        int v = gd.personFromId[Vesa2Scenario.VesaId];
        gd.SetState(GameData.gs_FreeTime);
        int k = gd.sceOn.FindIndex(r => r.id == f.Stage.ScenarioId);
        var sd = gd.sceOn[k];
        var ad = new GameData.actionData();
        f.Scenario.actions[0].SelectUser(ref sd, ref ad);
        Assert.True(ad.power > 0f);
        gd.chara[v].buf[11] = 0; // the one she caught is no longer a suspect
        // A fresh actionData keeps the positive power of the first call from being read as the
        // answer to the second.
        ad = new GameData.actionData();
        f.Scenario.actions[0].SelectUser(ref sd, ref ad);
        Assert.True(ad.power < 0f);
        gd.SetState(GameData.gs_Morning);
        Assert.True(f.Scenario.ShouldClose(gd, ref sd));
    }

    /// <summary>
    /// Zeroes love and trust biases in both directions between seat p and the player in seat 0,
    /// leaving the value set by the case to decide.
    /// </summary>
    private static void Unbiased(GameData gd, int p)
    {
        gd.b_love[p][0] = gd.ba_love[p][0] = gd.b_love[0][p] = gd.ba_love[0][p] = 0f;
        gd.b_trust[p][0] = gd.ba_trust[p][0] = gd.b_trust[0][p] = gd.ba_trust[0][p] = 0f;
    }
}
