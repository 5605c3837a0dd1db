/*
 * Tests an event that spans two nights of one loop: the first with Vesa and Quorl, the second with
 * Vesa and Calder in the lounge. The plain fixture name stages the first night, ":second" starts
 * at action 4 with the event already open, and ":across" plays both with the day between. Tests
 * either play the scene and read the marks left in GameData, or build the stage and call CanOpen,
 * SelectUser or Close directly. The helpers WalkElsewhere and the longer Frames come from the
 * first event's tests.
 */
using Loopship.Content.Events.Calder;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Calder;

/// <summary>Calder's second event played through the scene fixture, each night straight and reloaded from its save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Calder2ScenarioTests
{
    /// <summary>
    /// Index into sce_ind_flg and id of the event's record in sceOn, as well as the sid of its log
    /// entries.
    /// </summary>
    private const int Slot = 86;

    /// <summary>
    /// Seats are looked up from the person's id in the GameData at hand, so no test relies on a
    /// fixed seat number.
    /// </summary>
    private static int Seat(GameData gd, int id) => Calder2Scenario.Seat(gd, id);

    /// <summary>
    /// Find gives the type's default when no record matches, so a caller that needs the event open
    /// has to check the id, as the first night's test does.
    /// </summary>
    private static GameData.scenarioData Record(GameData gd) => gd.sceOn.Find(s => s.id == Slot);

    // the player's picks at the first night (action index, -1 going on), reloaded -> the actions that ran
    [Theory]
    [InlineData(new int[0], false, new[] { 0, 1, 3 })]
    [InlineData(new int[0], true, new[] { 0, 1, 3 })]
    [InlineData(new[] { 2 }, false, new[] { 0, 1, 2, 3 })]
    [InlineData(new[] { 2 }, true, new[] { 0, 1, 2, 3 })]
    public void The_first_night_plays_vesa_and_quorl_and_keeps_the_event_for_a_later_night(int[] picks, bool reload, int[] ran)
    {
        using var f = new SceneFixture(nameof(Calder2Scenario));
        f.Play(picks, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int vesa = Seat(gd, Calder2Scenario.VesaId), calder = Seat(gd, Calder2Scenario.CalderId), quorl = Seat(gd, Calder2Scenario.QuorlId);
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        var sd = Record(gd);
        Assert.Equal(Slot, sd.id);
        // Both bits are in the mask but only one in the expected value: the first part must be
        // done and the in-room mark must be gone again.
        Assert.Equal(ScenarioContents.sof_FirstPartDone, sd.flg & (ScenarioContents.sof_FirstPartDone | ScenarioContents.sof_InRoom));
        // 0x101 under the mask 0x107 means begun, with 0x100 set as well, but neither completed
        // (0x2) nor finished (0x4): the event has to stay alive for its second night.
        Assert.Equal(0x101, img.sce_ind_flg[Slot] & 0x107);
        Assert.NotEqual(0UL, img.sce_flg & GameData.sf_EventRunning);
        foreach (int s in new[] { vesa, calder, quorl }) Assert.Equal(1, gd.chara[s].scenarioFlg & 1);
        Assert.Equal((byte)(0x80 | vesa), gd.placeUsed[Calder2Scenario.EvaRoom]);
        Assert.Equal(Calder2Scenario.EvaRoom, gd.chara[quorl].place);
        // Vesa and Calder must be in group 5 and Quorl out of it; his bit is in the mask only to
        // prove that it is clear.
        Assert.Equal((1 << vesa) | (1 << calder), gd.peopleFlg[5] & ((1 << vesa) | (1 << calder) | (1 << quorl)));
        // gallery event 3's first scene; event 1's scene 1: variants 1 to 4, and 0 after the player's hello
        Assert.Equal(1u, img.memEventList[3].childImg[0]);
        Assert.Equal(picks.Length > 0 ? 0x1Fu : 0x1Eu, img.memEventList[1].childImg[1]);
        Assert.Equal(0u, img.gainExp);
        Assert.Equal(new[] { "Greet Quorl" }, f.Offers);
    }

    // The confrontation shows its 23 lines in order (21 between Vesa and Quorl, two of the player's), with the player's
    // hello or without it.
    [Theory]
    [InlineData(new int[0], false)]
    [InlineData(new[] { 2 }, true)]
    public void The_confrontation_shows_its_twenty_three_lines_in_order(int[] picks, bool reload)
    {
        // The expected list starts with the line still standing when action 3 begins, row 4 or,
        // after the hello, row 9. Then come rows 11 to 33, which makes the 23 lines.
        using var f = new SceneFixture(nameof(Calder2Scenario));
        static string Flat(string t) => t.Replace("\n", "", StringComparison.Ordinal);
        string[]? rows = null;
        var shown = new List<int>();
        // Samples the window while the scene plays and returns false throughout, so it never stops
        // the run.
        f.Until = _ =>
        {
            // Nothing is recorded until action 3 has started, which keeps the earlier talk out of
            // the list.
            if (!f.Ran.Contains(3)) return false;
            rows ??= Enumerable.Range(0, 84).Select(r => Flat(Data.sp!.m_rs!.GetText(Data.sp.m_rs.scenarioCalderText, 1, r, -1))).ToArray();
            // Text that matches no row gives -1 and is skipped. A line stays in the window over
            // many frames, so a row is added only when it differs from the last one recorded.
            if (f.WindowText() is { Length: > 0 } t && Array.IndexOf(rows, Flat(t)) is int row and >= 0
                && (shown.Count == 0 || shown[^1] != row)) shown.Add(row);
            return false;
        };
        f.Play(picks, reload);
        // the line before it (the opening's last, or the player's after the hello) still stands as it starts
        Assert.Equal(new[] { picks.Length > 0 ? 9 : 4 }.Concat(Enumerable.Range(11, 23)), shown);
    }

    // Each action's name is its own row of the event's table (the second night's placement is "Vesa and Calder in the
    // lounge", not a line of the first night's talk).
    [Fact]
    public void Every_action_is_named_by_its_own_row()
    {
        using var f = new SceneFixture(nameof(Calder2Scenario));
        // The position in this list is the action's index and the value is its text row: action 4
        // is named by row 34. The comparison covers the length too, so adding an action means
        // adding its row here.
        int[] rows = [0, 1, 5, 10, 34, 35, 39, 58, 61, 63, 65, 67];
        var rs = Data.sp!.m_rs!;
        Assert.Equal(rows.Select(r => rs.GetText(rs.scenarioCalderText, 1, r, -1)), f.Scenario.actions.Select(a => a.name));
        Assert.Equal("Vesa and Calder", f.Scenario.actions[4].name);
    }

    // the player's picks at the second night -> the actions that ran
    [Theory]
    [InlineData(new[] { 6 }, false, new[] { 4, 5, 6, 10, 11 })]
    [InlineData(new[] { 6 }, true, new[] { 4, 5, 6, 10, 11 })]
    [InlineData(new[] { 6, 9 }, false, new[] { 4, 5, 6, 9, 11 })]
    [InlineData(new[] { -1, -1, 6, 9 }, true, new[] { 4, 5, 8, 8, 6, 9, 11 })]
    public void Going_with_vesa_reveals_quorl_and_calders_two_notes(int[] picks, bool reload, int[] ran)
    {
        // This stage begins at the second night, so the runs start with action 4. Each -1 lets the
        // offer pass and runs action 8 once, as in -1, -1, 6, 9 giving 8, 8, 6, 9. After 6, going
        // on leads to action 10 and a pick of 9 to action 9; both end in 11.
        using var f = new SceneFixture("Calder2Scenario:second");
        f.Play(picks, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int vesa = Seat(gd, Calder2Scenario.VesaId), calder = Seat(gd, Calder2Scenario.CalderId), quorl = Seat(gd, Calder2Scenario.QuorlId);
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        // All three who were in on it, the player in seat 0, Vesa and Calder, must hold the same
        // knowledge of Quorl.
        foreach (int k in new[] { 0, vesa, calder }) Assert.Equal(Y.y_Ravud, gd.chara[k].knowledge[quorl]);
        // The two notes are bits 1 and 2 of allFlg, hence 0x6.
        Assert.Equal(0x6UL, gd.chara[calder].allFlg & 0x6UL);
        Assert.Equal(100u, img.gainExp);
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        // 0x65 sets bits 0, 2, 5 and 6, and the exact match also proves that no other variant of
        // this scene was opened.
        Assert.Equal(0x65u, img.memEventList[23].childImg[0]);
        Assert.Equal(1u, img.memEventList[3].childImg[1]);
        Assert.Contains(gd.nissiList, n => n.sid == Slot && n.aid == 6);
        Assert.Equal((byte)(0x80 | calder), gd.placeUsed[Calder2Scenario.SkyLounge]);
    }

    /// <summary>What a loop played from the first night to the second shows.</summary>
    private sealed record Across(string Ran, int FirstDay, int SecondDay, string FirstOffer, bool Known, ulong Notes, uint Exp,
        int Marks, bool Logged);

    // One loop from the first night through its morning and day to the second: straight, and reloaded at the morning
    // save. The night between may take Vesa, which closes the event: the seed is one whose night spares her.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_nights_play_in_one_loop_across_the_morning_between_them(bool reload)
    {
        // Plays one whole loop under the given seed and sums it up, so that the seed search can
        // judge the run and the asserts can read the same result.
        Across Run(int seed)
        {
            using var f = new SceneFixture("Calder2Scenario:across", seed: seed);
            // -1 stands for not seen yet, so each value is taken only once, on the first call that
            // finds it.
            int firstDay = -1, secondDay = -1, loop = -1;
            uint expBefore = 0;
            f.Until = g =>
            {
                if (loop < 0) loop = g.baseData.loop;
                if (f.Ran.Count > 0 && f.Ran[^1] == 3 && firstDay < 0) firstDay = g.baseData.day;
                // Experience is noted as action 5 starts the lounge scene, so what the day between
                // the nights brought is left out of the difference taken at the end.
                if (f.Ran.Count > 0 && f.Ran[^1] == 5 && secondDay < 0) (secondDay, expBefore) = (g.baseData.day, g.baseData.gainExp);
                bool completed = (g.baseData.sce_ind_flg[Slot] & 0x2) != 0;
                // Completion alone does not stop the run; it goes on to the engineer selection,
                // where the other tests also read their results.
                if (completed) return g.baseData.state == GameData.gs_SelectEngineer;
                // closed before its second night played, or the loop over
                return f.Ran.Contains(3) && !g.sceOn.Exists(o => o.id == Slot) || g.baseData.loop != loop;
            };
            // The day's own offers are left to the engine; in the corridor the player goes with Vesa.
            f.Choose = _ => f.Offers[^1].StartsWith("Go with Vesa", StringComparison.Ordinal) ? 6 : -1;
            // The picks hold only a -1 for the first night's hello, and Choose answers the later
            // offers. The frame limit is raised because the run covers two nights and the day
            // between.
            f.Play(new[] { -1 }, reload, maxFrames: 40000);
            var gd = f.Gd;
            int vesa = Seat(gd, Calder2Scenario.VesaId), calder = Seat(gd, Calder2Scenario.CalderId), quorl = Seat(gd, Calder2Scenario.QuorlId);
            bool known = new[] { 0, vesa, calder }.All(k => gd.chara[k].knowledge[quorl] == Y.y_Ravud);
            return new Across(string.Join(",", f.Ran), firstDay, secondDay, f.Offers.Count > 0 ? f.Offers[0] : "", known,
                gd.chara[calder].allFlg & 0x6UL, gd.baseData.gainExp - expBefore, gd.baseData.sce_ind_flg[Slot] & 0x107,
                gd.nissiList.Exists(n => n.sid == Slot && n.aid == 6));
        }

        // Tries up to 12 seeds from the fixture's own and keeps the first run whose last action is
        // 11. A night that takes Vesa or Calder closes the event early, and such a run is passed
        // over.
        var (_, r) = SeedSearch.Find(SceneFixture.Seed, Run, static r => r.Ran.EndsWith(",11", StringComparison.Ordinal),
            "a night that spares Vesa and Calder", count: 12);
        Assert.Equal("0,1,3,4,5,6,10,11", r.Ran);
        Assert.Equal(2, r.FirstDay);
        Assert.Equal(3, r.SecondDay);
        Assert.Equal("Greet Quorl", r.FirstOffer);
        Assert.True(r.Known, "the player, Vesa and Calder know Quorl for a Kelmir");
        Assert.Equal(0x6UL, r.Notes);
        Assert.Equal(100u, r.Exp); // gained in the lounge
        // Compared with 0x101 after the first night, the completed and finished bits have joined
        // the two that were already set.
        Assert.Equal(0x107, r.Marks);
        Assert.True(r.Logged, "the log has the walk to the lounge");
    }

    /// <summary>
    /// Pick 7 turns Vesa down. The event then counts as finished but not completed, and this
    /// difference is what lets a later loop open it again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Turning_vesa_down_finishes_the_event_for_this_loop_only(bool reload)
    {
        using var f = new SceneFixture("Calder2Scenario:second");
        float before = 0f;
        f.Until = g =>
        {
            // Zero means not sampled yet, so the first nonzero friendship seen in free time is
            // kept as the value to compare with after the refusal.
            if (before == 0f && g.baseData.state == GameData.gs_FreeTime) before = g.chara[Seat(g, Calder2Scenario.VesaId)].friendship[0];
            return false;
        };
        f.Play(new[] { 7 }, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int vesa = Seat(gd, Calder2Scenario.VesaId), calder = Seat(gd, Calder2Scenario.CalderId);
        Assert.Equal(new[] { 4, 5, 7 }, f.Ran);
        Assert.Equal("Go with Vesa / Not tonight", f.Offers[0]);
        Assert.True(gd.chara[vesa].friendship[0] < before, "Vesa's friendship toward the player falls");
        Assert.Equal(0x5, img.sce_ind_flg[Slot] & 0x7); // begun and finished, not completed
        Assert.Equal(0u, img.gainExp);
        Assert.Equal(0UL, gd.chara[calder].allFlg & 0x6UL);

        // The next selection closes it: the running mark and the sparing of Calder go with it.
        Assert.True(Frames(f, () => !gd.sceOn.Exists(s => s.id == Slot)), "closed");
        Assert.Equal(0UL, img.sce_flg & GameData.sf_EventRunning);
        // The sparing is a bit for Calder's seat in each character's buffer. The loop starts at 1
        // because seat 0 is the player, who never gets the bit.
        for (int s = 1; s < gd.chara.Count; s++) Assert.Equal(0, gd.chara[s].buf[Calder2Scenario.Spared] & (1 << calder));
        // A later loop of the save may open it again and play it from its first night.
        gd.SetState(GameData.gs_Night);
        // Stands in for a new loop: an early day, and the taken marks cleared from the whole cast,
        // since those marks hold for the rest of a loop and would keep the event shut.
        img.day = 2;
        foreach (var c in gd.chara) c.scenarioFlg = 0;
        Assert.True(f.Scenario.CanOpen(gd));
    }

    /// <summary>
    /// Five times going on gives five runs of action 8 before the refusal, enough to show whether
    /// the list of done actions grows with each repeat.
    /// </summary>
    [Fact]
    public void Waiting_on_vesa_repeats_her_line_and_keeps_the_phase_list_short()
    {
        using var f = new SceneFixture("Calder2Scenario:second");
        int most = 0;
        f.Until = g =>
        {
            // The list is measured only while action 8 is the latest to have run, and the largest
            // size is kept.
            if (f.Ran.Count > 0 && f.Ran[^1] == 8) most = Math.Max(most, g.actionsDid.Count);
            return false;
        };
        f.Play(new[] { -1, -1, -1, -1, -1, 7 }, reload: false);
        Assert.Equal(new[] { 4, 5, 8, 8, 8, 8, 8, 7 }, f.Ran);
        // The lower bound proves that the probe saw the waiting at all, and the upper bound of 4
        // is below the five repeats, so growth by one entry each time would fail.
        Assert.InRange(most, 1, 4);
    }

    /// <summary>
    /// Play is stopped at free time, before the lounge scene, so the event is open and begun but
    /// unfinished when Vesa is taken out.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Calder_is_spared_while_the_event_is_open_and_its_close_refunds_half_when_vesa_falls_asleep(bool reload)
    {
        using var f = new SceneFixture("Calder2Scenario:second");
        f.Until = g => g.baseData.state == GameData.gs_FreeTime;
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        int vesa = Seat(gd, Calder2Scenario.VesaId), calder = Seat(gd, Calder2Scenario.CalderId);
        for (int s = 1; s < gd.chara.Count; s++)
            Assert.Equal(1 << calder, gd.chara[s].buf[Calder2Scenario.Spared] & (1 << calder));
        Assert.Equal(0, gd.chara[0].buf[Calder2Scenario.Spared] & (1 << calder)); // the player's own choices stay free

        // Vesa goes into cold sleep: the next selection closes the begun, unfinished event with half its charge back.
        gd.chara[vesa].scenarioRes = 0.5f;
        gd.chara[calder].scenarioRes = 0.5f;
        // The order matters: the people flags are rebuilt from the characters' condition, so
        // Vesa's has to change first, and both must be in place before the night state starts the
        // next selection.
        gd.chara[vesa].doa = (int)Setting.Doa.doa_Shokei;
        gd.RemakePeopleFlg();
        gd.SetState(GameData.gs_Night);
        Assert.True(Frames(f, () => !gd.sceOn.Exists(s => s.id == Slot)), "closed");
        // From 0.5, Vesa gains 0.2 and Calder 0.255. As half of what was charged, that makes the
        // full charges 0.4 and 0.51.
        Assert.Equal(0.7f, gd.chara[vesa].scenarioRes, 0.001f);
        Assert.Equal(0.755f, gd.chara[calder].scenarioRes, 0.001f);
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        for (int s = 1; s < gd.chara.Count; s++) Assert.Equal(0, gd.chara[s].buf[Calder2Scenario.Spared] & (1 << calder));
    }

    // the marks of the record, whether the loop's running mark stands as the event closes -> whether it stands after
    [Theory]
    [InlineData((ushort)0, true, true)] // the first night unplayed: the mark is another event's, left alone
    [InlineData(ScenarioContents.sof_FirstPartDone, true, false)]
    [InlineData(ScenarioContents.sof_FirstPartDone, false, false)] // cleared already: a close never sets it again
    [InlineData(ScenarioContents.sof_Ended, false, false)]
    public void Its_close_clears_the_running_mark_once_it_has_played_and_never_sets_it(ushort marks, bool before, bool after)
    {
        // Close is called on a record made by hand, so each mix of marks can be tried without
        // playing up to it.
        using var f = new SceneFixture(nameof(Calder2Scenario));
        var gd = f.Build();
        var sd = new GameData.scenarioData();
        // Initialize comes before the fields are filled in, so it cannot overwrite the values this
        // test sets.
        sd.Initialize();
        sd.id = Slot;
        sd.mainP = Seat(gd, Calder2Scenario.VesaId);
        sd.targetP = Seat(gd, Calder2Scenario.CalderId);
        sd.flg = (ushort)(ScenarioContents.sof_Open | marks);
        // The running mark is written in both branches, so the case does not depend on how the
        // stage left it.
        if (before) gd.baseData.sce_flg |= GameData.sf_EventRunning;
        else gd.baseData.sce_flg &= ~GameData.sf_EventRunning;
        f.Scenario.Close(gd, ref sd);
        Assert.Equal(after, (gd.baseData.sce_flg & GameData.sf_EventRunning) != 0);
    }

    /// <summary>
    /// The player spends the night in another place, so only the placement runs and the morning has
    /// to close the event as if it had never begun.
    /// </summary>
    [Fact]
    public void An_unplayed_first_night_closes_the_event_at_morning_with_nothing_charged()
    {
        using var f = new SceneFixture(nameof(Calder2Scenario),
            s => s.Moves[GameData.gs_FreeTime] = Calder1ScenarioTests.WalkElsewhere(Calder2Scenario.EvaRoom));
        f.Play(Array.Empty<int>(), reload: false);
        var gd = f.Gd;
        int vesa = Seat(gd, Calder2Scenario.VesaId), quorl = Seat(gd, Calder2Scenario.QuorlId);
        Assert.Equal(new[] { 0 }, f.Ran);
        Assert.True(Calder1ScenarioTests.Frames(f, () => gd.baseData.state == GameData.gs_Morning && !gd.sceOn.Exists(s => s.id == Slot), 6000),
            "closed at morning");
        // The whole word is compared, without a mask, so even the begun mark must be missing.
        Assert.Equal(0, gd.baseData.sce_ind_flg[Slot]);
        Assert.Equal(1f, gd.chara[vesa].scenarioRes, 0.001f);
        // Quorl must not be left marked as taken, as he would be after a first night that was
        // played.
        Assert.Equal(0, gd.chara[quorl].scenarioFlg & 1);
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
    }

    // the day, Vesa's friendship toward the player -> Vesa and Calder are placed in the lounge
    [Theory]
    [InlineData(3, 0f, true)]
    [InlineData(3, -0.01f, false)]
    [InlineData(2, 0.2f, true)]
    [InlineData(1, 0.2f, false)]
    public void The_second_night_comes_from_day_two_while_vesa_is_not_cold(int day, float friendship, bool placed)
    {
        // The limits are day 2 at the earliest and a friendship of exactly 0 still accepted, while
        // -0.01 is refused even on day 3.
        using var f = new SceneFixture("Calder2Scenario:second");
        var gd = f.Build();
        gd.SetState(GameData.gs_FreeTime);
        gd.baseData.day = (byte)day;
        // Build has already opened the event on this stage, so its real record is used, and Vesa
        // is its mainP.
        var sd = Record(gd);
        int vesa = sd.mainP;
        gd.chara[vesa].friendship[0] = friendship;
        gd.b_love[0][vesa] = gd.ba_love[0][vesa] = 0f;
        var ad = new GameData.actionData();
        // Action 4 is the second night's placement; a power above zero means that it can be
        // chosen.
        f.Scenario.actions[4].SelectUser(ref sd, ref ad);
        Assert.Equal(placed, ad.power > 0f);
        // A fresh record, so the second night's power cannot pass for the answer of the first
        // night's placement.
        ad = new GameData.actionData();
        f.Scenario.actions[0].SelectUser(ref sd, ref ad);
        Assert.True(ad.power < 0f, "the first night's placement never comes back once Quorl is taken");
    }

    // what the stage changes -> the event opens
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("day 3", true)]
    [InlineData("day 4", false)]
    [InlineData("Quorl on the crew", false)]
    [InlineData("Vesa an adherent", false)]
    [InlineData("Vesa the engineer", true)]
    [InlineData("friendship -0.15", false)]
    [InlineData("friendship -0.14", true)]
    [InlineData("trust 0.4", false)]
    [InlineData("trust 0.41", true)]
    [InlineData("no Quorl", false)]
    [InlineData("an event running", false)]
    [InlineData("completed before", false)]
    [InlineData("both notes, no story bit, loop 39", false)]
    [InlineData("both notes, no story bit, loop 40", true)]
    [InlineData("note 1, story bit, loop 39", false)]
    [InlineData("note 1, story bit, loop 40", true)]
    [InlineData("no notes, story bit, loop 40", true)]
    [InlineData("note 2 alone, story bit, loop 39", false)]
    [InlineData("no notes, no story bit, loop 40", false)]
    public void The_event_opens_at_its_gates(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Calder2Scenario));
        var gd = f.Build();
        var img = gd.baseData;
        int vesa = Seat(gd, Calder2Scenario.VesaId), quorl = Seat(gd, Calder2Scenario.QuorlId);
        var v = gd.chara[vesa];
        gd.b_love[0][vesa] = gd.ba_love[0][vesa] = gd.b_trust[0][vesa] = gd.ba_trust[0][vesa] = 0f;
        // Loop 20 is the baseline for the plain cases and is below the 40 that the note and story
        // rows need; those rows set their own loop through Notes.
        img.loop = 20;
        // Sets the two note bits, the story bit and the loop together, leaving all other flags as
        // they were. The rows show that loop 40 opens with both notes or with the story bit, while
        // 39 does not, and that having neither refuses even at 40.
        void Notes(ulong notes, bool story, int loop)
        {
            v.allFlg = (v.allFlg & ~0x6UL) | notes;
            img.sce_all_flg = story ? img.sce_all_flg | GameData.saf_Dreth5Done : img.sce_all_flg & ~GameData.saf_Dreth5Done;
            img.loop = (ushort)loop;
        }
        // "as staged" matches no case and tests the stage with only the resets above. The edges
        // are strict: friendship must be above -0.15 and trust above 0.4, while day 3 is the last
        // that opens.
        switch (change)
        {
            case "day 3": img.day = 3; break;
            case "day 4": img.day = 4; break;
            case "Quorl on the crew": gd.chara[quorl].i_yaku = (int)Y.y_Murabito; break;
            case "Vesa an adherent": v.i_yaku = (int)Y.y_Kyojin; break;
            case "Vesa the engineer": v.i_yaku = (int)Y.y_Uranai; break;
            case "friendship -0.15": v.friendship[0] = -0.15f; break;
            case "friendship -0.14": v.friendship[0] = -0.14f; break;
            case "trust 0.4": v.i_trust[0] = 0.4f; break;
            case "trust 0.41": v.i_trust[0] = 0.41f; break;
            // -1 in personFromId takes Quorl out of the cast, though his seat was already looked
            // up above.
            case "no Quorl": gd.personFromId[Calder2Scenario.QuorlId] = -1; break;
            case "an event running": img.sce_flg |= GameData.sf_EventRunning; break;
            case "completed before": img.sce_ind_flg[Slot] |= 0x2; break;
            case "both notes, no story bit, loop 39": Notes(0x6, false, 39); break;
            case "both notes, no story bit, loop 40": Notes(0x6, false, 40); break;
            case "note 1, story bit, loop 39": Notes(0x2, true, 39); break;
            case "note 1, story bit, loop 40": Notes(0x2, true, 40); break;
            case "no notes, story bit, loop 40": Notes(0x0, true, 40); break;
            case "note 2 alone, story bit, loop 39": Notes(0x4, true, 39); break;
            case "no notes, no story bit, loop 40": Notes(0x0, false, 40); break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    /// <summary>Plays frames (the player going on) until <paramref name="done"/> holds; false after 600.</summary>
    private static bool Frames(SceneFixture f, Func<bool> done)
    {
        for (int i = 0; i < 600; i++)
        {
            if (done()) return true;
            f.Session.Play.Step();
        }
        // A last test after the final step, so a change made in frame 600 is not missed.
        return done();
    }
}
