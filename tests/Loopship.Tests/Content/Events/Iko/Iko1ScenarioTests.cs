/*
 * Exercises one story event, kept under slot 121, in two ways. Some tests let the fixture play a
 * staged scene with given answers, then read the actions that ran, the answers offered and the
 * flags, notes and experience left behind. Others only build the stage, change one condition and
 * call the scenario's own entry points (SelectUser, CanOpen, Open, CalcBias, ShouldClose)
 * directly. They share process-wide state, such as the Data tables, the Util random source and the
 * selection pass counter, so the class sits in a collection whose tests do not run in parallel
 * with each other.
 */
using Loopship.Content.Events.Iko;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.InGame;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Iko;

/// <summary>Iko's first event played through the scene fixture from its stages, straight and reloaded at the saves
/// it crosses.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Iko1ScenarioTests
{
    /// <summary>
    /// Serves both as the index into sce_ind_flg, where the event's lasting marks are kept, and as
    /// the id of its running record in sceOn.
    /// </summary>
    private const int Slot = 121;

    // the player's two answers (-1: going on) -> the actions that ran, the sign of Iko's love toward the player
    [Theory]
    [InlineData(new[] { 3, 6 }, new[] { 1, 2, 3, 5, 6, 8 }, -1, false)]
    [InlineData(new[] { 4, 7 }, new[] { 1, 2, 4, 5, 7, 8 }, -1, false)]
    [InlineData(new[] { -1, 6 }, new[] { 1, 2, 4, 5, 6, 8 }, 1, false)]
    [InlineData(new[] { -1, -1 }, new[] { 1, 2, 4, 5, 7, 8 }, -1, true)]
    [InlineData(new[] { 3, 6 }, new[] { 1, 2, 3, 5, 6, 8 }, -1, true)]
    public void The_partners_night_in_the_bedroom_teaches_the_skill_once(int[] picks, int[] ran, int loveSign, bool reload)
    {
        // Filled by the callback once the stage's own preparation has run, so the later comparison
        // measures only what the scene did and not what the staging set.
        float love = 0f;
        using var f = new SceneFixture(nameof(Iko1Scenario), s => After(s, gd => love = gd.chara[gd.personFromId[2]].love[0]));
        var shown = f.RecordDialogs();
        var banners = new List<string>();
        var dialogs = f.Session.Play.Player;
        // The callback already installed is kept and called first; replacing it outright would
        // drop whatever it does on each frame. It may be null, hence the conditional call.
        f.Session.Play.Player = frame =>
        {
            dialogs?.Invoke(frame);
            // A banner stays up for many frames, so a text is added only when it differs from the
            // last one added. A, A, B, A is recorded as A, B, A; null or empty text is skipped.
            if (f.BannerText() is { Length: > 0 } b && (banners.Count == 0 || banners[^1] != b)) banners.Add(b);
        };
        f.Play(picks, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int iko = gd.personFromId[Iko1Scenario.IkoId];
        // Going on at the first question runs action 4, the same as picking it, and going on at
        // the second runs 7. Love rises only in the row that runs 4 and then 6; the other rows
        // lower it.
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.Equal(new[] { "I came to sleep / Me too", "Really coming? / I'll go it alone" }, f.Offers);
        Assert.Equal(1UL << Iko1Scenario.Skill, gd.chara[0].allFlg & (1UL << Iko1Scenario.Skill));
        Assert.Equal(50u, img.gainExp);
        // The mask looks at bits 0, 1 and 8. Expecting 0x101 means bits 0 and 8 are set while 0x2,
        // the bit that shuts the gate as completed, is still clear after this first part.
        Assert.Equal(0x101, img.sce_ind_flg[Slot] & 0x103);
        // A taken place holds the occupant's seat number with the high bit set: seat 5 would read
        // 0x85.
        Assert.Equal((byte)(0x80 | iko), gd.placeUsed[Iko1Scenario.Dormitory]);
        // The same bit that the placement test sets to make Iko count as occupied.
        Assert.Equal(1, gd.chara[iko].scenarioFlg & 1);
        Assert.Equal(GameData.sf_EventRunning, img.sce_flg & GameData.sf_EventRunning);
        var sd = gd.sceOn.Single(r => r.id == Slot);
        Assert.Equal(Iko1Scenario.FirstPartDone, sd.flg & Iko1Scenario.FirstPartDone);
        // Compares the direction of the change only. A love value left exactly as staged would
        // give sign 0 and fail in every row.
        Assert.Equal(loveSign, Math.Sign(gd.chara[iko].love[0] - love));
        var rs = Data.sp!.m_rs!;
        // The text table may hold a line break as a real newline or as a backslash followed by n.
        // Both are stripped so that the text is compared as one unbroken line.
        Assert.Contains((rs.GetText(rs.scenarioIkoText, 0, 33, -1).Replace("\\n", "").Replace("\n", ""), 3), shown);
        Assert.Contains(banners, b => b.Contains(rs.GetText(rs.scenarioIkoText, 0, 32, -1), StringComparison.Ordinal));
        // the close lets the loop go and leaves the story mark
        f.Scenario.Close(gd, ref sd);
        // The running mark was asserted as set just before the close, so finding it clear here
        // shows that Close itself removed it.
        Assert.Equal(0UL, img.sce_flg & GameData.sf_EventRunning);
        Assert.Equal(GameData.saf_Iko1Done, img.sce_all_flg & GameData.saf_Iko1Done);
        // Bit 0 of buf[13] is what CalcBias sets to make Iko spare the player; it must not outlive
        // the event.
        Assert.Equal(0, gd.chara[iko].buf[13] & 1);
    }

    [Fact]
    public void A_run_reloaded_at_the_nights_save_ends_as_the_straight_run()
    {
        // Each run gets its own fixture, disposed when the function returns, so the second run
        // starts only after the first has let go of the shared state.
        string Run(bool reload)
        {
            using var f = new SceneFixture(nameof(Iko1Scenario));
            f.Play(new[] { 4, 6 }, reload);
            // The scene's log, flags, notes and gallery; not where the others stand, which after a load follows the
            // aims its rebuild draws again.
            return f.KeptOutcome();
        }
        Assert.Equal(Run(false), Run(true));
    }

    // what stands that night -> whether Iko waits in the bedroom
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("first part seen", false)]
    [InlineData("not the partner", false)]
    [InlineData("another event running", false)]
    [InlineData("the bedroom taken", false)]
    [InlineData("Iko occupied", false)]
    public void Iko_waits_in_the_bedroom_only_for_her_partner_and_only_until_the_first_part_is_seen(string change, bool placed)
    {
        using var f = new SceneFixture(nameof(Iko1Scenario));
        var gd = f.Build();
        int iko = gd.personFromId[Iko1Scenario.IkoId];
        // 255 stands for no place on a character and for no occupant on a place. Both tables are
        // cleared first, so that a refusal can come only from the one condition changed below.
        for (int s = 0; s < gd.chara.Count; s++) gd.chara[s].place = 255;
        for (int p = 0; p < gd.placeUsed.Length; p++) gd.placeUsed[p] = 255;
        switch (change)
        {
            case "first part seen": gd.baseData.sce_ind_flg[Slot] |= Iko1Scenario.FirstPartSeen; break;
            case "not the partner": gd.chara[0].buf[7] = 0; break;
            case "another event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            case "the bedroom taken": gd.placeUsed[Iko1Scenario.Dormitory] = 0x80; break;
            case "Iko occupied": gd.chara[iko].scenarioFlg |= 1; break;
        }
        var sd = gd.sceOn.Single(r => r.id == Slot);
        var ad = new GameData.actionData();
        ad.Initialize();
        f.Scenario.actions[1].SelectUser(ref sd, ref ad);
        // SelectUser answers through the action record: a power above zero means the action offers
        // itself, anything else means it declines.
        Assert.Equal(placed, ad.power > 0f);
    }

    // the player's answer, then the last command (-1: going on) -> the human ending
    [Theory]
    [InlineData(15, 18, false)]
    [InlineData(16, -1, false)]
    [InlineData(15, -1, true)]
    [InlineData(16, 18, true)]
    public void A_crew_win_with_Iko_on_the_human_side_ends_in_the_sky_lounge_and_completes_the_event(int first, int last, bool reload)
    {
        using var f = new SceneFixture("Iko1Scenario:human-end");
        var shown = f.RecordDialogs();
        f.Play(new[] { first, last }, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int iko = gd.personFromId[Iko1Scenario.IkoId];
        // Action 18 runs whether the player picks the promise or goes on, so this list cannot tell
        // the two apart; the gallery bit checked below does.
        Assert.Equal(new[] { 9, 10, first, 17, 18 }, f.Ran);
        Assert.Equal(new[] { "Tell me / Don't force it", "I promise" }, f.Offers);
        Assert.Equal(GameData.gs_Result, img.state);
        Assert.Equal(250u, img.gainExp);
        // Masking with both note bits makes one comparison prove two things: the human note was
        // gained and the Kelmir note was not.
        Assert.Equal(1UL << Iko1Scenario.HumanNote, gd.chara[iko].allFlg & ((1UL << Iko1Scenario.HumanNote) | (1UL << Iko1Scenario.KelmirNote)));
        Assert.Equal(0x6, img.sce_ind_flg[Slot] & 0x6);
        // gallery 55: the player's own promise adds its picture
        Assert.Equal(last == 18, (img.memEventList[Iko1Scenario.ConfidenceGallery].childImg[0] & 0x40u) != 0);
        var rs = Data.sp!.m_rs!;
        Assert.Contains((rs.GetText(rs.scenarioIkoText, 0, 36, -1), 1), shown);
        Assert.Contains((rs.GetText(rs.scenarioIkoText, 0, 77, -1).Replace("\\n", "").Replace("\n", ""), 2), shown);
        var sd = gd.sceOn.Single(r => r.id == Slot);
        Assert.True(f.Scenario.ShouldClose(gd, ref sd));
        f.Scenario.Close(gd, ref sd);
        // The ending left 0x2 set in the slot's flags, as asserted above, and that bit alone is
        // enough to shut the gate.
        Assert.False(f.Scenario.CanOpen(gd));
    }

    /// <summary>The crew's win answered by keys alone: the second answer by arrow and Enter, then the promise by Enter.</summary>
    [Fact]
    public void The_human_ending_answered_by_keys_alone_takes_the_answers_the_keys_chose()
    {
        using var f = new SceneFixture("Iko1Scenario:human-end");
        int waits = 0, answered = 0;
        f.Press = gd =>
        {
            if (gd.baseData.state != GameData.gs_EndScene) return null;
            // Comparing with true covers both a missing script parser and a missing message layer.
            // In either case there is no window yet to receive a key.
            if (Data.sp?.m_sb.TryGetValue(ScriptParser.MessageLayer, out var s) != true || s is not InterfaceScreen window)
                return Array.Empty<Key>();
            // Until the command list is up, W is pressed on every 15th waiting call only: nothing
            // on calls 1 to 14, W on 15, then again on 30.
            if (window.select != InterfaceScreen.CommandList) return ++waits % 15 == 0 ? new[] { Key.W } : Array.Empty<Key>();
            if (answered >= 2) return null;
            // The first list gets the arrow and Enter, which takes its second entry, action 16.
            // The next gets Enter alone, which takes the entry already under the cursor, the
            // promise.
            return answered++ == 0 ? new[] { Key.DownArrow, Key.Enter } : new[] { Key.Enter };
        };
        f.Play(Array.Empty<int>(), reload: false);
        var gd = f.Gd;
        Assert.Equal(new[] { 9, 10, 16, 17, 18 }, f.Ran);
        Assert.Equal(GameData.gs_Result, gd.baseData.state);
        Assert.NotEqual(0u, gd.baseData.memEventList[Iko1Scenario.ConfidenceGallery].childImg[0] & 0x40u); // the player's promise
        Assert.Equal(250u, gd.baseData.gainExp);
    }

    [Theory]
    [InlineData(12, false)]
    [InlineData(13, false)]
    [InlineData(12, true)]
    public void A_Kelmir_win_with_Iko_a_Kelmir_lets_the_player_see_her_for_what_she_is(int answer, bool reload)
    {
        using var f = new SceneFixture("Iko1Scenario:kelmir-end");
        var shown = f.RecordDialogs();
        f.Play(new[] { answer }, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int iko = gd.personFromId[Iko1Scenario.IkoId];
        Assert.Equal(new[] { 9, 10, answer, 14 }, f.Ran);
        Assert.Equal(GameData.gs_Result, img.state);
        Assert.Equal(Y.y_Ravud, gd.chara[0].knowledge[iko]);
        Assert.Equal(1UL << Iko1Scenario.KelmirNote, gd.chara[iko].allFlg & ((1UL << Iko1Scenario.HumanNote) | (1UL << Iko1Scenario.KelmirNote)));
        // This ending leaves its own mark but not 0x2, so the event is not completed and may still
        // open in a later loop, as the gate test's Kelmir ending cases show.
        Assert.Equal(Iko1Scenario.KelmirEndingSeen, img.sce_ind_flg[Slot] & (Iko1Scenario.KelmirEndingSeen | 0x2));
        Assert.Equal(0u, img.gainExp);
        var rs = Data.sp!.m_rs!;
        Assert.Contains((rs.GetText(rs.scenarioIkoText, 0, 54, -1).Replace("\\n", "").Replace("\n", ""), 2), shown);
    }

    /// <summary>Going on at Iko's question in the lounge repeats her prompt; the phase's list never grows past four.</summary>
    [Fact]
    public void Going_on_at_the_lounge_question_repeats_the_prompt_without_piling_up()
    {
        using var f = new SceneFixture("Iko1Scenario:human-end");
        int most = 0;
        // Samples the list on each frame, because its length at the end would not reveal a peak
        // reached earlier.
        f.Session.Play.Player = _ => most = Math.Max(most, f.Gd.actionsDid.Count);
        f.Play(new[] { -1, -1, -1, -1, -1, -1, 15 }, reload: false);
        // Six times going on give six runs of action 11 before 15 is picked. That makes 11 actions
        // in total, so a list that kept them all would break the limit of 7 below.
        Assert.Equal(new[] { 9, 10, 11, 11, 11, 11, 11, 11, 15, 17, 18 }, f.Ran);
        Assert.InRange(most, 1, 7); // the opening, three prompts at most, the answer and the two after it
    }

    // what the loop changes -> the event may open on its first morning (the draws aside)
    [Theory]
    [InlineData("Iko a Kelmir", true)]
    [InlineData("Iko crew, the draw 0.9", true)]
    [InlineData("Iko crew, the draw below 0.9", false)]
    [InlineData("Iko crew, seen", true)]
    [InlineData("Iko a Kelmir, seen", true)]
    [InlineData("Iko a Kelmir, Kelmir ending seen, the draw below 0.9", false)]
    [InlineData("Iko a Kelmir, Kelmir ending seen, the draw 0.9", true)]
    [InlineData("the player a Kelmir", false)]
    [InlineData("the player the bug", false)]
    [InlineData("Iko the bug", false)]
    [InlineData("Iko the AC adherent", false)]
    [InlineData("Iko of the pair", false)]
    [InlineData("Iko short of the skill", false)]
    [InlineData("Iko crew, seen, the draw below 0.9", true)]
    [InlineData("Iko a Kelmir, the draw below 0.9", true)]
    [InlineData("day 2", false)]
    [InlineData("completed", false)]
    public void The_first_morning_opens_by_roles_and_one_draw(string change, bool opens)
    {
        // The draw decides in two situations: Iko is crew and the first part is unseen, or she is
        // a Kelmir whose ending was already seen. Both need a draw of at least 0.9. Crew with the
        // first part seen, or a Kelmir without that ending, opens on a low draw too.
        using var f = new SceneFixture(nameof(Iko1Scenario));
        var gd = f.Build();
        var img = gd.baseData;
        int iko = gd.personFromId[Iko1Scenario.IkoId];
        img.day = 1;
        gd.SetState(GameData.gs_Morning);
        // Cases that do not begin with "Iko crew" start with her as a Kelmir, including "day 2"
        // and "completed". The switch below then overrides the role where a case names another.
        gd.chara[iko].i_yaku = change.StartsWith("Iko crew") ? (int)Y.y_Murabito : (int)Y.y_Ravud;
        // This ability lives in the static character table, which outlasts the fixture. It is put
        // back in the finally block so that a failed assertion cannot leak a zero into later
        // tests.
        float kept = Data.Chara[2].abil[2];
        // "Kelmir ending seen" also contains "seen", so those cases carry both marks: the first
        // part and the ending.
        if (change.Contains("seen")) img.sce_ind_flg[Slot] |= Iko1Scenario.FirstPartSeen;
        if (change.Contains("Kelmir ending seen")) img.sce_ind_flg[Slot] |= Iko1Scenario.KelmirEndingSeen;
        switch (change)
        {
            case "the player a Kelmir": gd.chara[0].i_yaku = (int)Y.y_Ravud; break;
            case "the player the bug": gd.chara[0].i_yaku = (int)Y.y_Fox; break;
            case "Iko the bug": gd.chara[iko].i_yaku = (int)Y.y_Fox; break;
            case "Iko the AC adherent": gd.chara[iko].i_yaku = (int)Y.y_Kyojin; break;
            case "Iko of the pair": gd.chara[iko].i_yaku = (int)Y.y_Lover; break;
            // Her own two values and the table's ability are all zeroed, so that none of them can
            // lift her to the skill's requirement.
            case "Iko short of the skill": gd.chara[iko].kelm = 0f; gd.chara[iko].tkelm = 0f; Data.Chara[2].abil[2] = 0f; break;
            case "day 2": img.day = 2; break;
            case "completed": img.sce_ind_flg[Slot] |= 0x2; break;
        }
        try
        {
            // a new pass, its draw at the wanted side of 0.9 (high where the draw is not what the case is about, so
            // that only the changed condition can shut the event)
            bool wantLow = change.EndsWith("below 0.9");
            // Must come after the stage is built and directly before the gate is asked, since any
            // draw in between would move the source past the chosen value.
            DrawAhead(d => wantLow ? d < 0.9f : d >= 0.9f);
            ScenarioEngineObj.SelectionPass++;
            Assert.Equal(opens, f.Scenario.CanOpen(gd));
        }
        finally
        {
            Data.Chara[2].abil[2] = kept;
        }
    }

    /// <summary>The selection asks the gate twice in one pass: both calls see one draw; the next pass draws anew.</summary>
    [Fact]
    public void The_opening_chance_is_drawn_once_per_selection_pass()
    {
        using var f = new SceneFixture(nameof(Iko1Scenario));
        var gd = f.Build();
        gd.baseData.day = 1;
        gd.SetState(GameData.gs_Morning);
        gd.chara[gd.personFromId[Iko1Scenario.IkoId]].i_yaku = (int)Y.y_Murabito;
        Util.SetRand(SceneFixture.Seed);
        Util.GetRandF();
        // The second value of the seeded sequence. If the two gate calls together take one draw,
        // this is what the source yields next; two draws would yield the third value instead.
        float second = Util.GetRandF();
        Util.SetRand(SceneFixture.Seed);
        // Without a new pass the gate could reuse a draw kept from an earlier one and take none
        // here, and the final check would then see the first value.
        ScenarioEngineObj.SelectionPass++;
        bool a = f.Scenario.CanOpen(gd);
        bool b = f.Scenario.CanOpen(gd);
        Assert.Equal(a, b);
        Assert.Equal(second, Util.GetRandF()); // one draw taken by the two calls
    }

    [Fact]
    public void Open_warms_Iko_to_the_player_and_everyone_to_Iko()
    {
        using var f = new SceneFixture(nameof(Iko1Scenario));
        var gd = f.Build();
        int iko = gd.personFromId[Iko1Scenario.IkoId], miro = gd.personFromId[11];
        gd.baseData.day = 1;
        gd.SetState(GameData.gs_Morning);
        gd.chara[iko].scenarioRes = 1f;
        // The three values are read before Open because it changes them in place. Miro's seat
        // stands in for the rest of the crew.
        float toMe = gd.chara[iko].friendship[0], toIko = gd.chara[miro].friendship[iko], trust = gd.chara[miro].i_trust[iko];
        Assert.True(f.Scenario.Open(gd));
        Assert.True(gd.chara[iko].friendship[0] > toMe);
        Assert.True(gd.chara[miro].friendship[iko] > toIko);
        Assert.True(gd.chara[miro].i_trust[iko] > trust);
    }

    // the interjection's gate: the loop, the story mark, the phase's opening record
    [Theory]
    [InlineData("as set", true)]
    [InlineData("loop 49", false)]
    [InlineData("no story mark", false)]
    [InlineData("first part not seen", false)]
    [InlineData("already this loop", false)]
    [InlineData("no opening record", false)]
    [InlineData("the request to someone else", false)]
    public void From_loop_50_the_player_answers_Ikos_request_aloud_once_a_loop(string change, bool offered)
    {
        using var f = new SceneFixture(nameof(Iko1Scenario));
        var gd = f.Build();
        var img = gd.baseData;
        int iko = gd.personFromId[Iko1Scenario.IkoId];
        img.loop = change == "loop 49" ? (ushort)49 : (ushort)50;
        if (change != "no story mark") img.sce_all_flg |= GameData.saf_MiroLobbySeen;
        if (change != "first part not seen") img.sce_ind_flg[Slot] |= Iko1Scenario.FirstPartSeen;
        // Emptied so that the request added below, when there is one, is the only action recorded
        // in the phase.
        gd.actionsDid.Clear();
        gd.doFinishNum = 0;
        if (change != "no opening record")
        {
            var request = new GameData.actionData();
            request.Initialize();
            request.mainP = iko;
            // Seat 0 is the player, so the staged request is addressed to the player unless the
            // case sends it to Miro.
            request.targetP = change == "the request to someone else" ? gd.personFromId[11] : 0;
            gd.actionsDid.Add(request);
        }
        // The once-a-loop mark is on the running record's flg, not in the slot's lasting flags, so
        // a fresh record can offer the interjection again.
        var sd = new GameData.scenarioData { id = Slot, mainP = iko, flg = change == "already this loop" ? Iko1Scenario.Interjected : (ushort)0 };
        var ad = new GameData.actionData();
        ad.Initialize();
        f.Scenario.actions[0].SelectUser(ref sd, ref ad);
        Assert.Equal(offered, ad.power > 0f);
        gd.actionsDid.Clear();
    }

    // what stands at the crew's win -> whether Iko takes the loop's end
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("the partnership lost", false)]
    [InlineData("Iko a Kelmir at the crew's win", false)]
    [InlineData("Iko asleep", false)]
    [InlineData("the player asleep", false)]
    [InlineData("first part never seen", false)]
    [InlineData("an action done in the phase", false)]
    public void The_loop_end_is_Ikos_only_for_her_partner_at_her_sides_win(string change, bool takes)
    {
        using var f = new SceneFixture("Iko1Scenario:human-end");
        var gd = f.Build();
        int iko = gd.personFromId[Iko1Scenario.IkoId];
        gd.SetState(GameData.gs_EndAtNight);
        gd.baseData.phase = 0;
        // The loop's end is offered only while nothing has been done in the phase, so leftovers
        // from the staging are removed here and one case puts an action back.
        gd.actionsDid.Clear();
        switch (change)
        {
            case "the partnership lost": gd.chara[0].buf[7] = 0; break;
            case "Iko a Kelmir at the crew's win": gd.chara[iko].i_yaku = (int)Y.y_Ravud; break;
            // Changing doa alone is not enough: the people flags are derived from it and must be
            // rebuilt before the scenario reads them.
            case "Iko asleep": gd.chara[iko].doa = (int)Setting.Doa.doa_Shokei; gd.RemakePeopleFlg(); break;
            case "the player asleep": gd.chara[0].doa = (int)Setting.Doa.doa_Shokei; gd.RemakePeopleFlg(); break;
            // The complement is a negative int. Without unchecked, the compiler rejects narrowing
            // it to ushort when it is a constant.
            case "first part never seen": gd.baseData.sce_ind_flg[Slot] &= unchecked((ushort)~Iko1Scenario.FirstPartSeen); break;
            case "an action done in the phase":
                var done = new GameData.actionData();
                done.Initialize();
                gd.actionsDid.Add(done);
                break;
        }
        // Runs after the switch so that the role counts reflect the changed role or state. Counted
        // earlier, they would still describe the crew as staged.
        Loopship.Game.Rules.Ravud.MakeYakuAliveNum(gd);
        var sd = gd.sceOn.Single(r => r.id == Slot);
        var ad = new GameData.actionData();
        ad.Initialize();
        f.Scenario.actions[9].SelectUser(ref sd, ref ad);
        bool stays = !f.Scenario.ShouldClose(gd, ref sd);
        // A case counts as refused when the action declines or when the event would already close,
        // so a false row does not say which of the two stopped it.
        Assert.Equal(takes, ad.power > 0f && stays);
        gd.actionsDid.Clear();
    }

    // the record's state and day -> Iko favours the player as a partner (buf 12) and spares the player (buf 13)
    [Theory]
    [InlineData(1, false, false, false, false)]
    [InlineData(2, false, false, true, false)]
    [InlineData(1, true, false, true, false)]
    [InlineData(2, false, true, true, true)]
    public void Iko_favours_her_partner_from_day_2_and_spares_the_player_once_begun(int day, bool seen, bool begun, bool favours, bool spares)
    {
        using var f = new SceneFixture(nameof(Iko1Scenario));
        var gd = f.Build();
        int iko = gd.personFromId[Iko1Scenario.IkoId];
        gd.baseData.day = (byte)day;
        if (seen) gd.baseData.sce_ind_flg[Slot] |= Iko1Scenario.FirstPartSeen;
        // Cleared first so that a bit found afterwards can only have been set by CalcBias.
        gd.chara[iko].buf[12] = gd.chara[iko].buf[13] = 0;
        var sd = gd.sceOn.Single(r => r.id == Slot);
        if (begun) sd.flg |= ScenarioContents.sof_Begun;
        f.Scenario.CalcBias(gd, ref sd);
        // Favouring needs either day 2 or the first part seen, so day 1 with the mark already
        // passes. Sparing follows the begun flag alone.
        Assert.Equal(favours, (gd.chara[iko].buf[12] & 1) != 0);
        Assert.Equal(spares, (gd.chara[iko].buf[13] & 1) != 0);
    }

    /// <summary>Leaves the random source where its next draw satisfies <paramref name="wanted"/>: the fixture's seed, then
    /// as many draws skipped as it takes.</summary>
    private static void DrawAhead(Func<float, bool> wanted)
    {
        // Tries each start from 0 to 199 skipped draws. If the third draw of the seed is the first
        // to fit, the loop stops at skip 2 with two draws taken and the third still to come.
        for (int skip = 0; skip < 200; skip++)
        {
            Util.SetRand(SceneFixture.Seed);
            for (int k = 0; k < skip; k++) Util.GetRandF();
            if (!wanted(Util.GetRandF())) continue;
            // Testing the value consumed it, so the source is seeded again and advanced to just
            // before it.
            Util.SetRand(SceneFixture.Seed);
            for (int k = 0; k < skip; k++) Util.GetRandF();
            return;
        }
        // Throws, so a caller never goes on with a draw on the wrong side and a misleading result.
        Assert.Fail("no draw of the fixture's seed within 200 shows the wanted side");
    }

    private static void After(SceneStage s, Action<GameData> then)
    {
        // Taken into a local before the property is replaced. Reading s.Prepare inside the new
        // callback would make it call itself without end.
        var prepare = s.Prepare;
        s.Prepare = gd =>
        {
            prepare?.Invoke(gd);
            then(gd);
        };
    }
}
