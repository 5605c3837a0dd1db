/*
 * Checks how Quorl's first event opens, runs and ends, and what it leaves in the save. One group
 * of tests plays a stage through SceneFixture.Play, some of them also with a reload, and then
 * reads GameData; the other builds a stage without playing it, changes a value or two and calls
 * CanOpen, SelectUser, CalcBias or Close directly. In the second group the event's open record is
 * found in sceOn by its slot and handed by reference to the scenario method. The text table
 * reached through Data.sp is shared state, so a test that edits it has to put it back.
 */
using Loopship.Content.Events.Quorl;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Quorl;

/// <summary>Quorl's first event played through the scene fixture, straight and reloaded at the save points it crosses.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Quorl1ScenarioTests
{
    /// <summary>
    /// One number serves as the event's index in sce_ind_flg, the id of its record in sceOn and the
    /// sid of its entries in nissiList.
    /// </summary>
    private const int Slot = 90;

    /// <summary>Plays a stage with the development log read; returns the log's lines.</summary>
    private static List<string> PlayLogged(SceneFixture f, int[] picks, bool reload)
    {
        // The capture has to stand before Play starts and ends when this method returns. The list
        // itself is handed back, so callers can still search it afterwards.
        using var devLog = new DevLogCapture(resetOnce: true);
        var log = devLog.Lines;
        f.Play(picks, reload);
        return log;
    }

    /// <summary>No picture change lands on a layer still taken (the move map's own layer 100 is the walk's).</summary>
    private static void NoLayerTaken(List<string> log)
        => Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal) && !l.Contains("layer 100 ", StringComparison.Ordinal));

    // the player's answer (action index, -1 going on) -> the actions that ran; Quorl's love for the player raised
    [Theory]
    [InlineData("Quorl1Scenario", 3, new[] { 1, 2, 3, 6 }, false, false)]
    [InlineData("Quorl1Scenario", 4, new[] { 1, 2, 4, 6 }, false, false)]
    [InlineData("Quorl1Scenario", 5, new[] { 1, 2, 5, 6 }, true, false)]
    [InlineData("Quorl1Scenario", -1, new[] { 1, 2, 3, 6 }, false, false)]
    [InlineData("Quorl1Scenario", 4, new[] { 1, 2, 4, 6 }, false, true)]
    [InlineData("Quorl1Scenario", 5, new[] { 1, 2, 5, 6 }, true, true)]
    [InlineData("Quorl1Scenario:no-calder", 3, new[] { 1, 2, 3, 6 }, false, false)]
    public void The_free_rooms_meeting_plays_each_answer_and_is_kept_as_seen(string stage, int pick, int[] ran, bool fond, bool reload)
    {
        // Filled by the Prepare hook below, so the love at the end is compared with what the stage
        // really started from, not with a fixed number.
        float love = 0f;
        using var f = new SceneFixture(stage, s =>
        {
            // The stage's own Prepare is kept and run first. Assigning a new one without calling
            // it would lose the staging, and reading love before it could miss a value it sets.
            var prepare = s.Prepare;
            s.Prepare = g =>
            {
                prepare?.Invoke(g);
                love = g.chara[g.personFromId[Quorl1Scenario.QuorlId]].love[0];
            };
        });
        var log = PlayLogged(f, [pick], reload);
        var gd = f.Gd;
        var img = gd.baseData;
        // personFromId turns a person's id into a seat, the index used for chara and for the bit
        // masks. It holds -1 for someone not cast, so a seat must be looked up for the stage at
        // hand.
        int quorl = gd.personFromId[Quorl1Scenario.QuorlId], dovan = gd.personFromId[Quorl1Scenario.DovanId];
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        // Without Calder the middle answer is not offered, so the list shrinks to two while the
        // action indexes in the data rows stay as they are.
        Assert.Equal(stage.EndsWith("no-calder", StringComparison.Ordinal)
            ? "I'll watch Iko / I trust you, Quorl"
            : "I'll watch Iko / Ask Calder / I trust you, Quorl", f.Offers[0]);
        Assert.Equal(Quorl1Scenario.SeenMeeting, img.sce_ind_flg[Slot] & Quorl1Scenario.SeenMeeting);
        Assert.Equal(1, img.sce_ind_flg[Slot] & 0x7); // begun; neither finished nor completed
        Assert.NotEqual(0UL, img.sce_flg & GameData.sf_EventRunning);
        // The byte holds 0x80 together with the seat in its low bits: Quorl in seat 3 would give
        // 0x83.
        Assert.Equal((byte)(0x80 | quorl), gd.placeUsed[Quorl1Scenario.SynthesisPlant]);
        Assert.Equal(Quorl1Scenario.SynthesisPlant, gd.chara[dovan].place);
        // the event's pins hold after the night's play (and after the reload that rebuilt them)
        int iko = gd.personFromId[Quorl1Scenario.IkoId];
        // In both cap tables the first index is the person regarded and the second the one who
        // regards, so [iko][quorl] limits what Quorl can feel for Iko. Swapping them would test
        // her feelings for him.
        Assert.Equal(-0.4f, gd.b_love_max[iko][quorl]);
        Assert.Equal(0.35f, gd.b_trust_max[iko][quorl]);
        // buf[13] is a mask with one bit per seat: for Quorl in seat 3 the bit tested is 8.
        Assert.NotEqual(0, gd.chara[iko].buf[13] & (1 << quorl));
        float now = gd.chara[quorl].love[0];
        // Just the rows with answer 5 expect the 0.05 rise. The others must leave love where it
        // began, within the same small tolerance, so a stray gain from the night's play would fail
        // here.
        if (fond) Assert.Equal(love + 0.05f, now, 0.0001f);
        else Assert.Equal(love, now, 0.0001f);
        NoLayerTaken(log);
    }

    /// <summary>
    /// Both stages expect the same ending with no picks given. The pact stage adds a partner to
    /// lose, which is why its two extra checks hang on the stage's name.
    /// </summary>
    [Theory]
    [InlineData("Quorl1Scenario:vote", false)]
    [InlineData("Quorl1Scenario:vote", true)]
    [InlineData("Quorl1Scenario:vote-pact", false)]
    public void Ikos_farewell_and_the_night_in_quorls_room_end_the_event_for_the_save(string stage, bool reload)
    {
        using var f = new SceneFixture(stage);
        var log = PlayLogged(f, [], reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int quorl = gd.personFromId[Quorl1Scenario.QuorlId], iko = gd.personFromId[Quorl1Scenario.IkoId];
        // Action 9 is the night spent in the room; the missed stages run 10 in its place after the
        // same 7 and 8.
        Assert.Equal(new[] { 7, 8, 9 }, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.Equal((int)Setting.Doa.doa_Shokei, gd.chara[iko].doa);
        Assert.Equal(2, img.shokeiList[iko]);
        // frozen once: one cold-sleep entry for her in the public log
        Assert.Single(gd.nissiList, n => n.sid == Slot && n.aid == 7 && (n.tgtP & 0x0F) == iko);
        Assert.Equal((int)Setting.Doa.doa_Fumei, gd.chara[quorl].doa);
        // QuorlNote and IkoNote are bit numbers, not masks, so they are shifted into place. The
        // shift starts from 1UL because allFlg is 64 bits wide, and an int shift would wrap from
        // bit 32 on.
        Assert.Equal(1UL << Quorl1Scenario.QuorlNote, gd.chara[quorl].allFlg & (1UL << Quorl1Scenario.QuorlNote));
        Assert.Equal(1UL << Quorl1Scenario.IkoNote, gd.chara[iko].allFlg & (1UL << Quorl1Scenario.IkoNote));
        Assert.Equal(100u, img.gainExp);
        // The low three bits are 1 for begun, 4 for finished and 2 for completed, so 7 is all of
        // them. The missed night leaves 5, which lacks the completed bit.
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        // Bit 0 of an entry marks that gallery scene, and a full ending has it on scenes 0 to 7. A
        // missed night must leave 2 to 7 wholly at zero.
        for (int scene = 0; scene <= 7; scene++) Assert.Equal(1u, img.memEventList[Quorl1Scenario.GalleryEvent].childImg[scene] & 1u);
        Assert.Equal(Quorl1Scenario.PrivateRoom, gd.chara[quorl].place);
        if (stage.EndsWith("pact", StringComparison.Ordinal))
        {
            // Quorl's loss has to show on both sides of the pact: the loop's flag is set, and
            // buf[7] of the player, who sits in seat 0, no longer names a partner.
            Assert.NotEqual(0UL, img.sce_flg & GameData.sf_PartnerLost);
            Assert.Equal(0, gd.chara[0].buf[7]);
        }
        else Assert.Equal(0UL, img.sce_flg & GameData.sf_PartnerLost);
        NoLayerTaken(log);
    }

    /// <summary>
    /// The counterpart of the full ending: Quorl is lost here too, but the notes, the room's
    /// experience and the completed bit must all be withheld.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_night_the_player_stays_away_ends_in_quorl_missing_the_next_morning(bool reload)
    {
        using var f = new SceneFixture("Quorl1Scenario:missed");
        var log = PlayLogged(f, [], reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int quorl = gd.personFromId[Quorl1Scenario.QuorlId], iko = gd.personFromId[Quorl1Scenario.IkoId];
        Assert.Equal(new[] { 7, 8, 10 }, f.Ran);
        Assert.Equal(GameData.gs_Report, img.state);
        Assert.Equal(4, img.day);
        Assert.Equal((int)Setting.Doa.doa_Fumei, gd.chara[quorl].doa);
        Assert.Equal(0UL, gd.chara[quorl].allFlg & (1UL << Quorl1Scenario.QuorlNote));
        Assert.Equal(0UL, gd.chara[iko].allFlg & (1UL << Quorl1Scenario.IkoNote));
        Assert.True(img.gainExp < 100u, img.gainExp + " experience: the room's 100 given"); // the day's own gains only
        Assert.Equal(0x5, img.sce_ind_flg[Slot] & 0x7); // finished, not completed: a later loop may play it again
        for (int scene = 2; scene <= 7; scene++) Assert.Equal(0u, img.memEventList[Quorl1Scenario.GalleryEvent].childImg[scene]);
        // The low four bits of tgtP hold the seat, so the rest is masked off before comparing.
        // Assert.Single also catches a second entry written after the reload.
        Assert.Single(gd.nissiList, n => n.sid == Slot && n.aid == 10 && (n.tgtP & 0x0F) == quorl);
        NoLayerTaken(log);
    }

    /// <summary>
    /// The night's attack leaves three awake; Quorl gone the next morning leaves one Kelmir against the player, so the
    /// morning ends the loop rather than going on to the report.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quorl_gone_the_morning_the_kelmir_draw_level_ends_the_loop(bool reload)
    {
        using var f = new SceneFixture("Quorl1Scenario:missed-end");
        var log = PlayLogged(f, [], reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int quorl = gd.personFromId[Quorl1Scenario.QuorlId], dreth = gd.personFromId[5];
        Assert.Equal(new[] { 7, 8, 10 }, f.Ran);
        Assert.Equal(GameData.gs_EndAtMorning, img.state);
        Assert.Equal(4, img.day);
        Assert.Equal((int)Setting.Doa.doa_Fumei, gd.chara[quorl].doa);
        // A doa of 0 on both the player and Dreth shows the count is one against one, which is
        // what makes the end test below meaningful.
        Assert.Equal(0, gd.chara[0].doa);
        Assert.Equal(0, gd.chara[dreth].doa);
        // The state alone says that the loop ended, not who won, so the rule is asked directly:
        // level numbers count as a win for the Kelmir.
        Assert.Equal(Loopship.Game.Rules.Ravud.end_KelmirWin, Loopship.Game.Loop.LoopSteps.EndTest(gd));
        Assert.Equal(0x5, img.sce_ind_flg[Slot] & 0x7); // finished, not completed
        Assert.Equal(0UL, gd.chara[quorl].allFlg & (1UL << Quorl1Scenario.QuorlNote));
        Assert.Single(gd.nissiList, n => n.sid == Slot && n.aid == 10 && (n.tgtP & 0x0F) == quorl);
        NoLayerTaken(log);
    }

    /// <summary>
    /// Carries plain values out of one seed's discussion, since its fixture is disposed when
    /// Discussion returns. Partners joins both buf[7] masks with OR, so it is 0 only if neither Iko
    /// nor Quorl has a partner.
    /// </summary>
    private sealed record AskedRun(bool Replied, bool Asked, int[] Ran, string Said, bool Running, int Partners, int Lines, string Why)
    {
        /// <summary>
        /// Prints the short reason instead of the record's default listing, which would include all
        /// the text spoken.
        /// </summary>
        public override string ToString() => Why;
    }

    /// <summary>A text without its white space (the window breaks a line where its width ends).</summary>
    private static string Squeeze(string text) => string.Concat(text.Where(c => !char.IsWhiteSpace(c)));

    /// <summary>
    /// Reads a row of sheet 0 from a freshly loaded table, so it needs no living fixture. Index 1
    /// is English, after Japanese at 0. The row comes back raw, so one with a placeholder would not
    /// match the text as spoken.
    /// </summary>
    private static string English(int row)
    {
        var rm = new ResourceManager();
        Assert.True(rm.LoadTextTables());
        return rm.scenarioQuorlText.sheets[0].list[row].text[1]!;
    }

    /// <summary>The day's discussion played from <paramref name="seed"/> until Quorl has replied or the vote comes.</summary>
    private static AskedRun Discussion(string stage, int seed)
    {
        using var f = new SceneFixture(stage, seed: seed);
        var said = new System.Text.StringBuilder();
        string last = "";
        bool asked = false;
        // Besides deciding when to stop, this gathers what is seen on the way, because the
        // window's text and the current opening are gone once play has moved on.
        f.Until = gd =>
        {
            // A text still standing at the next poll is not added again. The bar after each one is
            // not white space, so it survives Squeeze and keeps a search from matching across two
            // windows.
            if (f.WindowText() is { Length: > 0 } t && t != last)
            {
                said.Append(t).Append('|');
                last = t;
            }
            int iko = gd.personFromId[Quorl1Scenario.IkoId], quorl = gd.personFromId[Quorl1Scenario.QuorlId];
            // Asked stays true once set: the opening may have changed by the time Quorl replies.
            if (Loopship.Game.Discussion.Opening.TryGet(out var o) && o.mainP == iko && o.targetP == quorl) asked = true;
            int k = gd.sceOn.FindIndex(r => r.id == Slot);
            bool replied = k >= 0 && (gd.sceOn[k].flg & Quorl1Scenario.Replied) != 0;
            // The reply's flag alone is not enough, as its lines may still be queued and would be
            // missing from the gathered text. Leaving the discussion also stops the run, which
            // ends seeds where Iko never asks.
            return (replied && Data.sp.scriptQueue.Count == 0) || gd.baseData.state != GameData.gs_Discussion;
        };
        f.Play([], reload: false);
        var g = f.Gd;
        int at = g.sceOn.FindIndex(r => r.id == Slot);
        bool done = at >= 0 && (g.sceOn[at].flg & Quorl1Scenario.Replied) != 0;
        int quorlSeat = g.personFromId[Quorl1Scenario.QuorlId], ikoSeat = g.personFromId[Quorl1Scenario.IkoId];
        return new AskedRun(done, asked, f.Ran.ToArray(), said.ToString(), (g.baseData.sce_flg & GameData.sf_EventRunning) != 0,
            g.chara[quorlSeat].buf[7] | g.chara[ikoSeat].buf[7], g.actionsDid.Count,
            $"replied {done} asked {asked} ran [{string.Join(",", f.Ran)}] state {g.baseData.state}");
    }

    // the synthesis plant's meeting seen in an earlier loop -> the rows of the exchange, and the reply beginning the event
    [Theory]
    [InlineData("Quorl1Scenario:discussion", false)]
    [InlineData("Quorl1Scenario:discussion-later", true)]
    public void Ikos_request_in_the_discussion_is_met_by_quorls_refusal_in_place_of_the_ordinary_answer(string stage, bool later)
    {
        // Whether Iko asks Quorl turns on the seed, so seeds are tried from the fixture's own
        // until a run has the reply. The checks that follow all read that one run.
        var (seed, run) = SeedSearch.Find(SceneFixture.Seed, s => Discussion(stage, s), r => r.Replied,
            "Iko's request to Quorl answered in the discussion", count: 20);
        Assert.True(run.Asked, run.Why);
        Assert.Equal(new[] { 0 }, run.Ran);
        string said = Squeeze(run.Said);
        Assert.Contains(Squeeze(English(1)), said, StringComparison.Ordinal);
        Assert.Contains(Squeeze(English(2)), said, StringComparison.Ordinal);
        // The third row belongs to the later loop alone, so the first stage must not speak it.
        Assert.Equal(later, said.Contains(Squeeze(English(3)), StringComparison.Ordinal));
        Assert.True(said.IndexOf(Squeeze(English(1)), StringComparison.Ordinal) < said.IndexOf(Squeeze(English(2)), StringComparison.Ordinal),
            "seed " + seed + ": " + run.Said);
        // turned down: no pact; in a later loop the reply itself begins the event and holds the loop
        Assert.Equal(0, run.Partners);
        Assert.Equal(later, run.Running);
        Assert.Equal(2, run.Lines); // the phase's request and the reply in its place, nothing else between
        Assert.False(said.StartsWith(Squeeze(English(1)), StringComparison.Ordinal), run.Said); // the request spoke first
    }

    /// <summary>The stage built, in <paramref name="state"/>, and the event's open record.</summary>
    private static (GameData Gd, int Record) Built(SceneFixture f, int state)
    {
        // Builds without playing, so a test can change values before anything runs. The index
        // returned is the record's place in sceOn and holds as long as that list is unchanged.
        var gd = f.Build();
        gd.SetState(state);
        int k = gd.sceOn.FindIndex(r => r.id == Slot);
        Assert.True(k >= 0, "the event is open");
        return (gd, k);
    }

    // what changes -> whether the event may open on a morning (the boundaries of each condition)
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("one Kelmir cast", false)]
    [InlineData("Iko human", false)]
    [InlineData("Quorl a Kelmir", false)]
    [InlineData("Quorl's note 2 unknown", false)]
    [InlineData("Calder's saved note 3 unknown", false)]
    [InlineData("Calder not cast", true)]
    [InlineData("Dovan asleep", false)]
    [InlineData("Quorl's trust in Dovan 0.38", true)]
    [InlineData("Quorl's trust in Dovan below 0.38", false)]
    [InlineData("Dovan's trust in Quorl below 0.38", false)]
    [InlineData("Quorl's trust in the player 0.38", true)]
    [InlineData("Quorl's trust in the player below 0.38", false)]
    [InlineData("Dovan's p_rate of Quorl 0", false)]
    [InlineData("an event running", false)]
    [InlineData("completed", false)]
    [InlineData("no loop with a bug yet", false)]
    public void The_gate_holds_at_its_boundaries(string change, bool opens)
    {
        using var f = new SceneFixture("Quorl1Scenario");
        // The event already has an open record here, and that does not keep CanOpen from saying
        // yes, as the untouched row shows.
        var (gd, _) = Built(f, GameData.gs_Morning);
        int quorl = gd.personFromId[Quorl1Scenario.QuorlId], iko = gd.personFromId[Quorl1Scenario.IkoId];
        int dovan = gd.personFromId[Quorl1Scenario.DovanId];
        // "as staged" has no case on purpose of control: nothing changes and the gate must be
        // open. Each other row alters one value, so a refusal points to that condition; a misspelt
        // row would silently act as the control.
        switch (change)
        {
            case "one Kelmir cast": gd.baseData.yakuNum[(int)Setting.Yakuwari.y_Ravud] = 1; break;
            case "Iko human": gd.chara[iko].i_yaku = (int)Setting.Yakuwari.y_Murabito; break;
            case "Quorl a Kelmir": gd.chara[quorl].i_yaku = (int)Setting.Yakuwari.y_Ravud; break;
            case "Quorl's note 2 unknown": gd.chara[quorl].allFlg &= ~(1UL << 2); break;
            // The saved notes sit in baseData under a fixed index, not under a seat as allFlg on
            // chara does, so Calder's are found whatever seat he has.
            case "Calder's saved note 3 unknown": gd.baseData.s_chara_all_flg[9] &= ~(1UL << 3); break;
            case "Calder not cast": gd.personFromId[Quorl1Scenario.CalderId] = -1; break;
            case "Dovan asleep": gd.peopleFlg[0] &= (ushort)~(1 << dovan); break;
            case "Quorl's trust in Dovan 0.38": gd.chara[quorl].p_trust[dovan] = 0.38f; break;
            // Paired with the row at exactly 0.38, this shows that the limit itself passes and
            // 0.379 does not.
            case "Quorl's trust in Dovan below 0.38": gd.chara[quorl].p_trust[dovan] = 0.379f; break;
            case "Dovan's trust in Quorl below 0.38": gd.chara[dovan].p_trust[quorl] = 0.379f; break;
            case "Quorl's trust in the player 0.38": gd.chara[quorl].p_trust[0] = 0.38f; break;
            case "Quorl's trust in the player below 0.38": gd.chara[quorl].p_trust[0] = 0.379f; break;
            case "Dovan's p_rate of Quorl 0": gd.chara[dovan].p_rate[quorl] = 0f; break;
            case "an event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            case "completed": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
            case "no loop with a bug yet": gd.baseData.sce_all_flg &= ~GameData.saf_AfterBugDone; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // the three's public trust -> whether tonight's meeting is arranged (stricter than the opening's 0.38)
    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.39f, false)]
    [InlineData(0.38f, false)]
    public void The_meeting_needs_trust_of_0_4(float trust, bool arranged)
    {
        using var f = new SceneFixture("Quorl1Scenario");
        var (gd, k) = Built(f, GameData.gs_FreeTime);
        int quorl = gd.personFromId[Quorl1Scenario.QuorlId], dovan = gd.personFromId[Quorl1Scenario.DovanId];
        // Just one trust is lowered and the rest stay as staged, so the result depends on it: 0.38
        // would still open the event, yet the meeting is refused until 0.4, which itself passes.
        gd.chara[dovan].p_trust[quorl] = trust;
        var sd = gd.sceOn[k];
        var ad = new GameData.actionData();
        // SelectUser answers through ad: a power above 0 offers the action, and leaving it at 0
        // declines. The people in ad are checked only when it is offered.
        f.Scenario.actions[1].SelectUser(ref sd, ref ad);
        Assert.Equal(arranged, ad.power > 0f);
        if (arranged) Assert.Equal(dovan, ad.targetP);
    }

    // the phase's first action (who asked whom) -> Quorl's reply offered in its place
    [Theory]
    [InlineData("Iko asks Quorl", true)]
    [InlineData("Quorl asks Iko", false)]
    [InlineData("Iko asks Dovan", false)]
    [InlineData("no first action", false)]
    [InlineData("Iko held by another event", false)]
    [InlineData("already replied", false)]
    public void Quorl_replies_only_to_ikos_request_to_him(string chain, bool replies)
    {
        using var f = new SceneFixture("Quorl1Scenario");
        var (gd, k) = Built(f, GameData.gs_Discussion);
        int quorl = gd.personFromId[Quorl1Scenario.QuorlId], iko = gd.personFromId[Quorl1Scenario.IkoId];
        int dovan = gd.personFromId[Quorl1Scenario.DovanId];
        var sd = gd.sceOn[k];
        sd.flg &= unchecked((ushort)~Quorl1Scenario.Replied);
        // Earlier actions are cleared so that the one added by Asks is the first of the phase,
        // which is the one the reply looks at.
        gd.actionsDid.Clear();
        gd.doFinishNum = 0;
        void Asks(int from, int to) => gd.actionsDid.Add(new GameData.actionData { mainP = from, targetP = to });
        switch (chain)
        {
            case "Iko asks Quorl": Asks(iko, quorl); break;
            case "Quorl asks Iko": Asks(quorl, iko); break;
            case "Iko asks Dovan": Asks(iko, dovan); break;
            case "no first action": break;
            // The request is the right one here, but bit 1 of scenarioFlg marks Iko as held by an
            // event, and that must be enough to refuse.
            case "Iko held by another event": Asks(iko, quorl); gd.chara[iko].scenarioFlg |= 1; break;
            case "already replied": Asks(iko, quorl); sd.flg |= Quorl1Scenario.Replied; break;
        }
        var ad = new GameData.actionData();
        f.Scenario.actions[0].SelectUser(ref sd, ref ad);
        Assert.Equal(replies, ad.power > 0f);
        // The reply mirrors the request: Iko to Quorl comes back as Quorl to Iko.
        if (replies) Assert.Equal((quorl, iko), (ad.mainP, ad.targetP));
    }

    // day, reply given, meeting seen, Dovan awake -> Iko's push to ask Quorl, and the caps on Dovan's regard for her
    [Theory]
    [InlineData(1, false, false, true, false, false)]
    [InlineData(2, false, false, true, true, false)]
    [InlineData(2, true, false, true, false, false)]
    [InlineData(2, true, true, true, false, true)]
    [InlineData(2, true, false, false, false, true)]
    public void While_open_iko_spares_quorl_and_is_pushed_to_ask_him_until_he_replies(int day, bool replied, bool seen,
        bool dovanAwake, bool pushed, bool dovanCapped)
    {
        using var f = new SceneFixture("Quorl1Scenario");
        var (gd, k) = Built(f, GameData.gs_Discussion);
        int quorl = gd.personFromId[Quorl1Scenario.QuorlId], iko = gd.personFromId[Quorl1Scenario.IkoId];
        int dovan = gd.personFromId[Quorl1Scenario.DovanId];
        gd.baseData.day = (byte)day;
        if (seen) gd.baseData.sce_ind_flg[Slot] |= Quorl1Scenario.SeenMeeting;
        // With Dovan no longer awake the meeting cannot be seen any more, and the last row expects
        // the same caps as if it had been.
        if (!dovanAwake) gd.chara[dovan].doa = (int)Setting.Doa.doa_Kamare;
        var sd = gd.sceOn[k];
        sd.flg = (ushort)(replied ? sd.flg | Quorl1Scenario.Replied : sd.flg & ~Quorl1Scenario.Replied);
        var i = gd.chara[iko];
        // The push and Dovan's caps are reset first, as building the stage may already have set
        // them. What is found afterwards is then the work of this one CalcBias call, and a cap
        // still at 1 means it was left alone.
        i.buf[12] = 0;
        i.scenarioFlg &= unchecked((byte)~2);
        gd.b_love_max[iko][dovan] = 1f;
        gd.b_trust_max[iko][dovan] = 1f;
        f.Scenario.CalcBias(gd, ref sd);
        // Quorl's regard and trust for Iko capped; Iko spares him
        Assert.Equal(-0.4f, gd.b_love_max[iko][quorl]);
        Assert.Equal(0.35f, gd.b_trust_max[iko][quorl]);
        Assert.NotEqual(0, i.buf[13] & (1 << quorl));
        Assert.Equal(pushed, (i.scenarioFlg & 2) != 0);
        // The push has two parts that must agree, bit 2 of scenarioFlg and the target's seat bit
        // in buf[12]: 8 for Quorl in seat 3, or 0 when she is not pushed.
        Assert.Equal(pushed ? 1 << quorl : 0, (int)i.buf[12]);
        Assert.Equal(dovanCapped ? -0.6f : 1f, gd.b_love_max[iko][dovan]);
        Assert.Equal(dovanCapped ? 0.15f : 1f, gd.b_trust_max[iko][dovan]);
    }

    [Fact]
    public void Opening_raises_ikos_cold_regard_and_trust_for_quorl_toward_0_4_and_0_6()
    {
        float liking = 0f, trust = 0f;
        using var f = new SceneFixture("Quorl1Scenario", stage =>
        {
            var prepare = stage.Prepare;
            // The cold values go in before the stage's own Prepare, the reverse of the meeting
            // test, so they are in place for whatever it does with the event.
            stage.Prepare = g =>
            {
                int q = g.personFromId[Quorl1Scenario.QuorlId], i = g.personFromId[Quorl1Scenario.IkoId];
                g.chara[i].friendship[q] = -0.2f;
                g.chara[i].i_trust[q] = 0.1f;
                g.chara[i].i_rate[q] = 0.5f;
                // The start is read through GetFriend rather than taken as -0.2, so the expected
                // rise is worked out from the liking the game itself reports.
                liking = g.GetFriend(i, q);
                trust = g.chara[i].i_trust[q];
                prepare?.Invoke(g);
            };
        });
        var gd = f.Build();
        int quorl = gd.personFromId[Quorl1Scenario.QuorlId], iko = gd.personFromId[Quorl1Scenario.IkoId];
        // a rise of 0.4 less the liking, scaled by Quorl's charm as every liking is
        float charm = gd.GetAbil(quorl, Setting.E_abil.ab_Charm, false);
        // With a liking of -0.2 and a charm of 0.5 the factor is 0.65, so the rise is 0.6 * 0.65 =
        // 0.39 and the result 0.19. The full 0.4 is reached only at a charm of 1.
        Assert.Equal(liking + (0.4f - liking) * (0.7f * charm + 0.3f), gd.chara[iko].friendship[quorl], 0.001f);
        // her trust as she shows it (a Kelmir's feigned one) is lifted toward 0.6: her own rises with it
        Assert.True(gd.chara[iko].i_trust[quorl] > trust + 0.3f, trust + " -> " + gd.chara[iko].i_trust[quorl]);
    }

    [Fact]
    public void Closing_clears_the_running_mark_rather_than_flipping_it()
    {
        using var f = new SceneFixture("Quorl1Scenario");
        var (gd, k) = Built(f, GameData.gs_Night);
        int quorl = gd.personFromId[Quorl1Scenario.QuorlId], iko = gd.personFromId[Quorl1Scenario.IkoId];
        var sd = gd.sceOn[k];
        sd.flg |= Quorl1Scenario.MeetingPlayed;
        // Set by hand so that its absence after Close proves that Close removed it, and not that
        // it was never there.
        gd.chara[iko].buf[13] |= (ushort)(1 << quorl);
        // another event's close already cleared the mark: a flip would set it again
        gd.baseData.sce_flg &= ~GameData.sf_EventRunning;
        f.Scenario.Close(gd, ref sd);
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        Assert.Equal(0, gd.chara[quorl].scenarioFlg & 1);
        Assert.Equal(0, gd.chara[iko].buf[13] & (1 << quorl));
    }

    /// <summary>The music comes back once Quorl's line runs on past its first line; a line that fits one line in some
    /// language still lets the scene on, since the wait also ends when the line has typed.</summary>
    [Fact]
    public void A_line_that_fits_one_line_cannot_hold_the_night_in_quorls_room()
    {
        using var f = new SceneFixture("Quorl1Scenario:vote");
        // This is the live array that the scene reads, not a copy, so it is fetched after the
        // fixture is made and edited in place.
        var text = Data.sp!.m_rs!.scenarioQuorlText.sheets[0].list[55].text;
        // A shallow clone is enough because strings cannot change; only the array's entries are
        // replaced.
        var kept = (string[])text.Clone();
        try
        {
            for (int k = 0; k < text.Length; k++) text[k] = "...";
            f.Play([], reload: false);
            // Reaching action 9 is the point: a wait that ended only on a second line would never
            // let the night finish with this text.
            Assert.Equal(new[] { 7, 8, 9 }, f.Ran);
            Assert.Equal((int)Setting.Doa.doa_Fumei, f.Gd.chara[f.Gd.personFromId[Quorl1Scenario.QuorlId]].doa);
        }
        finally
        {
            // Copied back into the same array, and in a finally, so that a failed check does not
            // leave "..." in the shared table for later tests.
            kept.CopyTo(text, 0);
        }
    }
}
