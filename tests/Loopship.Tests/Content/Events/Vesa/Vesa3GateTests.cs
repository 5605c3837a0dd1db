/*
 * Checks the terms of Vesa's third event stage by stage: its opening, the lobby night, the private
 * room, the last morning and its closing. Built prepares a stage that qualifies, a test alters one
 * condition in the game data or in the event's record, and the scenario is then asked directly,
 * with no scene played. For the two nights the answer is the power that SelectUser gives an
 * action, read through Power. The lobby-seen flag in sce_ind_flg links the stages: it ends the
 * lobby night and lets the private room follow.
 */
using Loopship.Content.Events.Vesa;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Vesa;

/// <summary>When Vesa's third event opens, when each of its nights places her, and when the last morning is due: each
/// condition flipped alone on a built stage.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Vesa3GateTests
{
    /// <summary>
    /// Builds the stage but does not play it, so the tests see the state before the event acts. The
    /// slot comes first, then the build; the caller disposes the fixture.
    /// </summary>
    private static SceneFixture Built(string stage)
    {
        var f = new SceneFixture(stage);
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        return f;
    }

    // what changes -> the event opens (a Kelmir Vesa: no draw)
    [Theory]
    [InlineData("", true)]
    [InlineData("no Fenna", false)]
    [InlineData("one Kelmir", false)]
    [InlineData("player adherent", false)]
    [InlineData("note 2 locked", false)]
    [InlineData("friendship -0.15", false)]
    [InlineData("friendship -0.14", true)]
    [InlineData("lobby seen", true)]
    [InlineData("another event running", false)]
    [InlineData("completed", false)]
    public void The_event_opens_only_on_its_terms(string change, bool opens)
    {
        using var f = Built(nameof(Vesa3Scenario));
        var gd = f.Gd;
        // Removes the event's record from the open list, so that the question is whether it may
        // open anew.
        gd.sceOn.RemoveAll(r => r.id == f.Stage.ScenarioId);
        int v = gd.personFromId[Vesa3Scenario.VesaId];
        var vesa = gd.chara[v];
        switch (change)
        {
            case "no Fenna": gd.personFromId[Vesa3Scenario.FennaId] = -1; break;
            case "one Kelmir": gd.baseData.yakuNum[(int)Y.y_Ravud] = 1; break;
            case "player adherent": gd.chara[0].i_yaku = (int)Y.y_Kyojin; break;
            case "note 2 locked": vesa.allFlg &= ~(1UL << 2); break;
            // The two friendship rows bracket the limit from both sides: at -0.15 the event stays
            // shut and at -0.14 it opens, so the limit itself does not qualify. The biases are
            // cleared because a shift of 0.01 would already swap the two answers.
            case "friendship -0.15": vesa.friendship[0] = -0.15f; Unbiased(gd, v); break;
            case "friendship -0.14": vesa.friendship[0] = -0.14f; Unbiased(gd, v); break;
            case "lobby seen": gd.baseData.sce_ind_flg[f.Stage.ScenarioId] |= Vesa3Scenario.ind_LobbySeen; break;
            case "another event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            case "completed": gd.baseData.sce_ind_flg[f.Stage.ScenarioId] |= 0x2; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    [Fact]
    public void A_crew_Vesa_opens_it_about_one_pass_in_seven_until_the_lobby_is_seen_and_never_after()
    {
        using var f = Built(nameof(Vesa3Scenario));
        var gd = f.Gd;
        gd.sceOn.RemoveAll(r => r.id == f.Stage.ScenarioId);
        gd.chara[gd.personFromId[Vesa3Scenario.VesaId]].i_yaku = (int)Y.y_Murabito;
        // A fixed seed makes the count of openings repeatable from run to run.
        Util.SetRand(SceneFixture.Seed);
        int opened = 0;
        const int passes = 400;
        for (int p = 0; p < passes; p++)
        {
            // Each turn gets its own pair of day and phase, as a new pass of the engine would:
            // turn 130 becomes phase 2 of day 3. The draw may change between pairs but must hold
            // within one.
            gd.baseData.phase = (byte)(p % 64);
            gd.baseData.day = (byte)(1 + p / 64);
            bool first = f.Scenario.CanOpen(gd);
            // the engine asks twice in one pass (to list, then to open): the same answer both times
            Assert.Equal(first, f.Scenario.CanOpen(gd));
            if (first) opened++;
        }
        // For 400 passes the bounds are 32 and 88 openings. One in seven would be about 57, so the
        // range leaves room for chance on both sides while still catching a draw that nearly
        // always or hardly ever succeeds.
        Assert.InRange(opened, passes * 8 / 100, passes * 22 / 100);
        // With the lobby seen there is no draw left for a crew Vesa, so a whole round of 64 phases
        // must refuse; a single phase could refuse by luck.
        gd.baseData.sce_ind_flg[f.Stage.ScenarioId] |= Vesa3Scenario.ind_LobbySeen;
        for (int p = 0; p < 64; p++)
        {
            gd.baseData.phase = (byte)p;
            Assert.False(f.Scenario.CanOpen(gd));
        }
    }

    // what changes at free time -> Vesa and Fenna take the lobby
    [Theory]
    [InlineData("", true)]
    [InlineData("lobby seen", false)]
    [InlineData("Fenna asleep", false)]
    [InlineData("Vesa sure Fenna is hostile", false)]
    [InlineData("Fenna sure Vesa is hostile", false)]
    [InlineData("lobby taken", false)]
    [InlineData("Fenna placed", false)]
    public void The_lobby_is_taken_only_on_its_terms(string change, bool placed)
    {
        using var f = Built(nameof(Vesa3Scenario));
        var gd = f.Gd;
        int v = gd.personFromId[Vesa3Scenario.VesaId], fenna = gd.personFromId[Vesa3Scenario.FennaId];
        gd.SetState(GameData.gs_FreeTime);
        switch (change)
        {
            case "lobby seen": gd.baseData.sce_ind_flg[f.Stage.ScenarioId] |= Vesa3Scenario.ind_LobbySeen; break;
            // The masks are rebuilt after doa changes, so that code reading peopleFlg and code
            // reading doa agree that Fenna is asleep.
            case "Fenna asleep": gd.chara[fenna].doa = (int)Setting.Doa.doa_Shokei; gd.RemakePeopleFlg(); break;
            // An estimate of 0 means certainty of hostility. The two rows set it in one direction
            // each, which shows that either one's certainty is enough to keep them apart.
            case "Vesa sure Fenna is hostile": gd.chara[v].p_rate[fenna] = 0f; break;
            case "Fenna sure Vesa is hostile": gd.chara[fenna].p_rate[v] = 0f; break;
            // A place in use carries 0x80 together with a seat number, here seat 3, so the lobby
            // already has an occupant when Vesa's action is weighed.
            case "lobby taken": gd.placeUsed[Vesa3Scenario.Lobby] = 0x83; break;
            case "Fenna placed": gd.chara[fenna].place = 7; break;
        }
        Assert.Equal(placed, Power(f, 0) > 0f);
        // the private room waits for the lobby to be seen (then it is the Kelmir Vesa's night from day 2)
        Assert.Equal(change == "lobby seen", Power(f, 2) > 0f);
    }

    // what changes at free time -> Vesa takes private room 1
    [Theory]
    [InlineData("", true)]
    [InlineData("day 1", false)]
    [InlineData("Vesa crew", false)]
    [InlineData("another event running", false)]
    [InlineData("own lobby running", true)]
    [InlineData("friendship -0.15", true)]
    [InlineData("friendship -0.16", false)]
    [InlineData("played this loop", false)]
    [InlineData("room taken", false)]
    public void The_private_room_is_taken_only_on_its_terms(string change, bool placed)
    {
        using var f = Built("Vesa3Scenario:room");
        var gd = f.Gd;
        int v = gd.personFromId[Vesa3Scenario.VesaId];
        gd.SetState(GameData.gs_FreeTime);
        int k = gd.sceOn.FindIndex(r => r.id == f.Stage.ScenarioId);
        var sd = gd.sceOn[k];
        switch (change)
        {
            case "day 1": gd.baseData.day = 1; break;
            case "Vesa crew": gd.chara[v].i_yaku = (int)Y.y_Murabito; break;
            case "another event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            // The running mark is the same bit as in the case above; LobbyPlayed in the event's
            // own record is what tells its own lobby night from a foreign event, and lets the room
            // follow.
            case "own lobby running": gd.baseData.sce_flg |= GameData.sf_EventRunning; sd.flg |= Vesa3Scenario.LobbyPlayed; break;
            // Here the limit itself qualifies: -0.15 is accepted and -0.16 refused, whereas the
            // opening of the event refuses -0.15. The two comparisons must not be merged into one.
            case "friendship -0.15": gd.chara[v].friendship[0] = -0.15f; Unbiased(gd, v); break;
            case "friendship -0.16": gd.chara[v].friendship[0] = -0.16f; Unbiased(gd, v); break;
            case "played this loop": sd.flg |= Vesa3Scenario.RoomPlayed; break;
            case "room taken": gd.placeUsed[Vesa3Scenario.PrivateRoom] = 0x83; break;
        }
        // Puts the edited record back in the list, because Power fetches it from there again.
        gd.sceOn[k] = sd;
        Assert.Equal(placed, Power(f, 2) > 0f);
        Assert.False(Power(f, 0) > 0f); // the lobby is seen: never taken again
    }

    // what changes on the morning after the private room -> the morning is hers
    [Theory]
    [InlineData("", true)]
    [InlineData("two Kelmir awake", false)]
    [InlineData("no private room this loop", false)]
    [InlineData("a bug awake", false)]
    [InlineData("player asleep", false)]
    public void The_last_morning_comes_only_with_Vesa_the_one_Kelmir_awake(string change, bool due)
    {
        using var f = Built("Vesa3Scenario:last-morning");
        var gd = f.Gd;
        int k = gd.sceOn.FindIndex(r => r.id == f.Stage.ScenarioId);
        var sd = gd.sceOn[k];
        switch (change)
        {
            case "two Kelmir awake":
                // Wakes a second Kelmir. The order matters: first the state, then the masks made
                // from it, then the count of those awake by role, which the last morning depends
                // on.
                gd.chara[gd.personFromId[9]].doa = (int)Setting.Doa.doa_Seizon;
                gd.RemakePeopleFlg();
                Ravud.MakeYakuAliveNum(gd);
                break;
            case "no private room this loop": sd.flg &= unchecked((ushort)~Vesa3Scenario.RoomPlayed); break;
            // Raises only the count for the role, without giving it to anybody, so the count alone
            // has to hold the morning back.
            case "a bug awake": gd.yakuAliveNum[(int)Y.y_Fox] = 1; break;
            case "player asleep": gd.peopleFlg[0] &= unchecked((ushort)~1); break;
        }
        // The record is handed over directly, so a change to sd needs no writing back to the list
        // here.
        Assert.Equal(due, Vesa3Scenario.LastMorningDue(gd, sd));
    }

    // Vesa's state -> the event closes at the next selection (and with it the shield of the private room)
    [Theory]
    [InlineData(Setting.Doa.doa_Seizon, false)]
    [InlineData(Setting.Doa.doa_Shokei, true)]
    [InlineData(Setting.Doa.doa_Kamare, true)]
    [InlineData(Setting.Doa.doa_Fumei, true)]
    public void The_shield_lasts_while_Vesa_is_awake(Setting.Doa doa, bool closes)
    {
        using var f = Built("Vesa3Scenario:last-morning");
        var gd = f.Gd;
        gd.chara[gd.personFromId[9]].doa = (int)Setting.Doa.doa_Seizon; // two Kelmir: no last morning
        gd.chara[gd.personFromId[Vesa3Scenario.VesaId]].doa = (int)doa;
        // Brings the masks in line with both states set above before ShouldClose is asked.
        gd.RemakePeopleFlg();
        int k = gd.sceOn.FindIndex(r => r.id == f.Stage.ScenarioId);
        var sd = gd.sceOn[k];
        Assert.Equal(closes, f.Scenario.ShouldClose(gd, ref sd));
        // a closing record that played its private room clears the running mark (never sets it)
        f.Scenario.Close(gd, ref sd);
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        // The second call begins with the mark already clear. Code that flipped the bit instead of
        // clearing it would pass the first check and fail after this one.
        f.Scenario.Close(gd, ref sd);
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
    }

    /// <summary>
    /// Asks one action whether it would take its place now: action 0 is the lobby and action 2 the
    /// private room. A result above 0 means yes. The event's record must be in sceOn, since
    /// FindIndex gives -1 otherwise and the lookup throws.
    /// </summary>
    private static float Power(SceneFixture f, int action)
    {
        var gd = f.Gd;
        int k = gd.sceOn.FindIndex(r => r.id == f.Stage.ScenarioId);
        var sd = gd.sceOn[k];
        // Starting from -1 means that a SelectUser which returns without touching the power counts
        // as a refusal.
        var ad = new GameData.actionData { power = -1f };
        f.Scenario.actions[action].SelectUser(ref sd, ref ad);
        return ad.power;
    }

    /// <summary>
    /// Clears the love and trust biases between seat p and the player, both ways, so that cases a
    /// hundredth apart differ by nothing but the friendship they set.
    /// </summary>
    private static void Unbiased(GameData gd, int p)
    {
        gd.b_love[p][0] = gd.ba_love[p][0] = gd.b_love[0][p] = gd.ba_love[0][p] = 0f;
        gd.b_trust[p][0] = gd.ba_trust[p][0] = gd.b_trust[0][p] = gd.ba_trust[0][p] = 0f;
    }
}
