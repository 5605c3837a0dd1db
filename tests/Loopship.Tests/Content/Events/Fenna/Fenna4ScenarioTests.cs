/*
 * Plays Fenna's fourth event from named stages and checks which actions ran, which lines showed
 * and which flags were left behind. Most tests go through Run, which builds a SceneFixture,
 * records window and banner text frame by frame while it plays, and returns a Result to assert on.
 * The rule tests build the fixture's state without playing it, change one thing and call the
 * scenario's CanOpen, Open, CalcBias, ShouldClose, Close or an action's SelectUser directly. Tests
 * that stage extra state wrap the stage's Prepare and call the earlier one first. The classes
 * share one xunit collection, so they do not run in parallel with one another over the global
 * state.
 */
using Loopship.Content.Events.Fenna;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Fenna;

/// <summary>Fenna's fourth event played through the scene fixture from its stages, straight and reloaded at the saves it
/// crosses.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Fenna4ScenarioTests
{
    /// <summary>
    /// The event's id, used in three ways: to find its record in sceOn, to index sce_ind_flg, and
    /// to match the sid of log entries in nissiList.
    /// </summary>
    private const int Slot = 124;

    /// <summary>
    /// What a run left, read once at its end. Flg is 0 both when the record is gone and when it has
    /// no flags, so Open tells the two apart. Gd is the fixture's own game data object, still read
    /// by tests after Run has disposed the fixture.
    /// </summary>
    private sealed record Result(string Outcome, string Kept, List<int> Ran, List<string> Offers, List<string> Lines, List<string> Banners,
        ushort Flg, bool Open, int FennaDoa, ulong FennaAll, float FennaFriend, float FennaLove, uint Exp, ushort Ind,
        ulong SceFlg, int State, float[] Relations, string[] Rows, GameData Gd)
    {
        /// <summary>Row <paramref name="row"/> of the sheet as the window shows it ("{0}" the player's name).</summary>
        public string Row(int row) => Rows[row];

        /// <summary>
        /// Matches a whole recorded line, so a row counts only if the window's text reached exactly
        /// that row, with the player's name filled in. A row cut off halfway through its typing
        /// does not count.
        /// </summary>
        public bool Shown(int row) => Lines.Contains(Rows[row]);
    }

    /// <summary>
    /// Plays one stage to its end and gathers the Result. The adjust callback changes the stage
    /// before the fixture is built from it; atTheEnd runs after play but before the values are
    /// read, so whatever it changes in the game data shows in the Result.
    /// </summary>
    private static Result Run(string stage, int[] picks, bool reload, Action<SceneStage>? adjust = null,
        Action<SceneFixture>? atTheEnd = null)
    {
        using var f = new SceneFixture(stage, adjust);
        var banners = new List<string>();
        var lines = new List<string>();
        var audit = new Loopship.Tests.Integration.DrawnTextAudit();
        f.RecordDialogs(audit);
        // Taken after RecordDialogs, and called first in the wrapper below, so that whatever was
        // already hooked to the player callback still gets each frame. Assigning the new callback
        // without this call would drop it.
        var dialogs = f.Session.Play.Player!;
        f.Session.Play.Player = frame =>
        {
            dialogs(frame);
            var b = f.BannerText();
            // A banner that stands for many frames is recorded once; the same text is recorded
            // again only after a different banner came between.
            if (!string.IsNullOrEmpty(b) && (banners.Count == 0 || banners[^1] != b)) banners.Add(b);
            var w = f.WindowText();
            if (string.IsNullOrEmpty(w)) return;
            // Text that grows in the window replaces its own shorter form: "He", "Hello", "Hello."
            // ends as the single entry "Hello.". A text that is a beginning of the last entry is
            // dropped, so one line never leaves fragments behind.
            if (lines.Count > 0 && w.StartsWith(lines[^1], StringComparison.Ordinal)) lines[^1] = w;
            else if (lines.Count == 0 || !lines[^1].StartsWith(w, StringComparison.Ordinal)) lines.Add(w);
        };
        f.Play(picks, reload);
        // The audit's findings fail every test that goes through Run, before its own assertions
        // are reached.
        Assert.True(audit.Count == 0, audit.Report());
        atTheEnd?.Invoke(f);
        var gd = f.Gd;
        var img = gd.baseData;
        var fenna = gd.chara[gd.personFromId[Fenna4Scenario.FennaId]];
        // FindIndex gives -1 once the record has been removed, and the Result then carries flag 0
        // and Open false instead of indexing the list.
        int at = gd.sceOn.FindIndex(s => s.id == Slot);
        string player = SceneKit.Name(0);
        // Rows 0 to 119 of the sheet, with "{0}" replaced by the name of seat 0, so they can be
        // compared with the window's text. Other placeholders stay as they are, so a row that
        // names someone else would not match what is shown.
        var rows = Enumerable.Range(0, 120)
            .Select(k => f.Session.App.m_resourceManager.GetScenarioFennaText(3, k, -1).Replace("{0}", player)).ToArray();
        return new Result(f.Outcome(), f.KeptOutcome(), f.Ran, f.Offers, lines, banners, at >= 0 ? gd.sceOn[at].flg : (ushort)0, at >= 0,
            fenna.doa, fenna.allFlg, fenna.friendship[0], fenna.love[0], img.gainExp, img.sce_ind_flg[Slot], img.sce_flg,
            img.state, f.Relations(), rows, gd);
    }

    // stage, picks -> a run reloaded at the saves it crosses ends as the straight one
    public static TheoryData<string, int[]> Runs => new()
    {
        { "Fenna4Scenario", [] },
        { "Fenna4Scenario:lab", [Fenna4Lab.StandBy] },
        { "Fenna4Scenario:lab", [] },
        { "Fenna4Scenario:lab-alone", [] },
        { "Fenna4Scenario:return", [] },
        { "Fenna4Scenario:talk-miro", [] },
        { "Fenna4Scenario:lounge", [12] },
        { "Fenna4Scenario:end", [-1, -1, 17] },
    };

    /// <summary>
    /// Plays the same stage and picks twice and compares the two Results. The picks have to be the
    /// same in both runs, since the actions that ran are compared in order.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_reloaded_at_the_saves_it_crosses_ends_as_the_straight_run(string stage, int[] picks)
    {
        var straight = Run(stage, picks, reload: false);
        var reloaded = Run(stage, picks, reload: true);
        Assert.Equal(straight.Ran, reloaded.Ran);
        // Not where the others stand: the load's rebuild draws every awake seat's aim again, and the night's placement
        // follows the aims (with Fenna gone and Miro cold-slept, the lab alone run sends someone else elsewhere).
        Assert.Equal(straight.Kept, reloaded.Kept);
        // Lines must match in number and order too, so a line repeated or lost across a reload
        // fails here.
        Assert.Equal(straight.Lines, reloaded.Lines);
        Assert.Equal(straight.Flg, reloaded.Flg);
        Assert.Equal(straight.Relations.Length, reloaded.Relations.Length);
        // Relations may differ by up to 0.02 after a reload. The lengths are compared first, so
        // the index cannot run past the shorter array.
        for (int k = 0; k < straight.Relations.Length; k++) Assert.Equal(straight.Relations[k], reloaded.Relations[k], 0.02f);
        // A brace left in a shown line means a placeholder was never filled in.
        Assert.DoesNotContain(straight.Lines, l => l.Contains('{'));
    }

    private static class Fenna4Lab
    {
        /// <summary>
        /// The number of the action the player picks to stay with her; it is the same 5 that ends
        /// the list of actions run in the lab night that leads to her return.
        /// </summary>
        public const int StandBy = 5;
    }

    /// <summary>
    /// Run both straight and reloaded, since the flags, the log entry and her missing state all
    /// have to survive the saves crossed on the way to the discussion.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_morning_Fenna_walks_out_of_the_console_and_is_missing_for_the_discussion(bool reload)
    {
        var r = Run("Fenna4Scenario", [], reload);
        var gd = r.Gd;
        Assert.Equal(new[] { 0, 1 }, r.Ran);
        Assert.Equal(GameData.gs_Discussion, r.State);
        Assert.Equal((int)Setting.Doa.doa_Fumei, r.FennaDoa);
        int fenna = gd.personFromId[Fenna4Scenario.FennaId], ardo = gd.personFromId[Fenna4Scenario.ArdoId];
        // The peopleFlg rows are bit masks by seat. Being missing moves her bit: it must stand in
        // row 4 and be gone from row 0, the row that holds her again after her return.
        Assert.NotEqual(0, gd.peopleFlg[4] & (1 << fenna));
        Assert.Equal(0, gd.peopleFlg[0] & (1 << fenna));
        Assert.Equal(Fenna4Scenario.MorningPlayed, r.Flg & Fenna4Scenario.MorningPlayed);
        // The mask 0x103 looks at bits 0, 1 and 8 together: bits 0 and 8 must be set and bit 1
        // clear. Bit 1 is the completion mark that Close sets, so the event has begun but is not
        // completed.
        Assert.Equal(0x101, r.Ind & 0x103);
        // Both marks must stand at once: the loop is owned by this event, and the event is
        // running. Close later clears only the second.
        Assert.Equal(GameData.sf_LoopOwned | GameData.sf_EventRunning, r.SceFlg & (GameData.sf_LoopOwned | GameData.sf_EventRunning));
        Assert.Equal(1, gd.chara[fenna].scenarioFlg & 1);
        Assert.Equal(1, gd.chara[ardo].scenarioFlg & 1);
        Assert.Contains(gd.nissiList, n => n.sid == Slot && n.aid == 1 && n.tgtP == fenna);
        Assert.True(r.Shown(2) && r.Shown(9) && r.Shown(11), string.Join("\n", r.Lines));
        // Calder's complaint costs her his regard, Quorl and Ardo warm to her
        var calder = gd.chara[gd.personFromId[Fenna4Scenario.CalderId]];
        var quorl = gd.chara[gd.personFromId[Fenna4Scenario.QuorlId]];
        // Compares Calder's regard with Quorl's at the end, not with its own starting value, so it
        // holds only while the two start close enough for the event's changes to decide the order.
        Assert.True(calder.friendship[fenna] < quorl.friendship[fenna]);
    }

    // stage, picks -> actions run, the command offered, finished, Fenna will return, the last line
    public static TheoryData<string, int[], int[], bool, bool, bool, int> LabNights => new()
    {
        { "Fenna4Scenario:lab-alone", [], [2, 3], false, true, false, 18 },
        { "Fenna4Scenario:lab", [], [2, 4, 6], true, true, false, 43 },
        { "Fenna4Scenario:lab", [Fenna4Lab.StandBy], [2, 4, 5], true, false, true, 40 },
    };

    /// <summary>
    /// Three ways through the night: alone, with Miro but without the pick, and with the pick. Only
    /// the last leaves WillReturn set and the event unfinished.
    /// </summary>
    [Theory]
    [MemberData(nameof(LabNights))]
    public void The_first_night_in_the_lab_ends_the_event_unless_the_player_stands_by_her_with_Miro(string stage, int[] picks,
        int[] ran, bool offered, bool finished, bool returns, int lastRow)
    {
        // Created before the run so that it can hear the lines as they are spoken.
        using var heard = new LinesHeard();
        var r = Run(stage, picks, reload: false);
        Assert.Equal(ran, r.Ran);
        // Miro's lines and Fenna's in the lab, each from the speaker's own seat (the record's target is Ardo)
        int miro = r.Gd.personFromId[Fenna4Scenario.MiroId], fenna = r.Gd.personFromId[Fenna4Scenario.FennaId];
        // Action number to the rows each of the two speaks in it. Actions 5 and 6 are alternative
        // endings of the same night, so at least one entry is always expected to be silent.
        var speakers = new Dictionary<int, (int[] Miro, int[] Fenna)>
        {
            [4] = ([20, 21, 22, 26, 28, 29], [23, 24, 25, 27, 30]),
            [5] = ([36, 40], [35, 37, 38]),
            [6] = ([42], [43]),
        };
        foreach (var (action, (miroRows, fennaRows)) in speakers)
        {
            bool played = ran.Contains(action);
            // Each row must be heard exactly once, from the expected seat, when its action ran,
            // and not at all when it did not. With lab-alone none of 4, 5 and 6 runs, so every
            // list is expected empty.
            Assert.All(miroRows, row => Assert.Equal(played ? new[] { miro } : [], heard.From(row)));
            Assert.All(fennaRows, row => Assert.Equal(played ? new[] { fenna } : [], heard.From(row)));
        }
        Assert.Equal(offered, r.Offers.Any(o => o.Contains(r.Row(33), StringComparison.Ordinal)));
        Assert.Equal(GameData.gs_SelectEngineer, r.State);
        Assert.Equal(finished, (r.Flg & ScenarioContents.sof_Finish) != 0);
        Assert.Equal(returns, (r.Flg & Fenna4Scenario.WillReturn) != 0);
        // The same outcome is kept twice: WillReturn in the loop's record, and bit 0x200 in the
        // event's flags in baseData. They have to agree.
        Assert.Equal(returns ? 0x200 : 0, r.Ind & 0x200);
        Assert.NotEqual(0, r.Flg & Fenna4Scenario.VisitOver);
        Assert.Equal((int)Setting.Doa.doa_Fumei, r.FennaDoa);
        // Searches back for the last line that is a row of this sheet, since the run goes on to
        // the engineer's selection and other text may follow the scene.
        Assert.Equal(r.Row(lastRow), r.Lines.Last(l => Array.IndexOf(r.Rows, l) >= 0));
        // the lab's gallery scene: its base and the variants this night showed
        var lab = r.Gd.baseData.memEventList[Fenna4Scenario.GalleryEvent].childImg[1];
        // At least one of the three low bits must be set. Bit 6 then goes with standing by her,
        // and bit 3 with the stage where she is alone.
        Assert.NotEqual(0u, lab & 0x7u);
        Assert.Equal(returns, (lab & (1u << 6)) != 0);
        Assert.Equal(stage.EndsWith("alone", StringComparison.Ordinal), (lab & (1u << 3)) != 0);
    }

    // who is asleep in the loop -> the optional lines of the return: Miro's, Iko's, Dovan's, Quorl's
    public static TheoryData<int[], bool, bool, bool, bool> Returns => new()
    {
        { [], true, true, true, false },
        { [3], true, true, false, true },
        { [3, 7], true, true, false, false },
        { [11], false, true, true, false },
    };

    /// <summary>
    /// The asleep lists hold person ids, not seats; each is turned into a seat through personFromId
    /// when the stage is prepared.
    /// </summary>
    [Theory]
    [MemberData(nameof(Returns))]
    public void Her_return_in_the_report_reveals_her_note_with_the_lines_of_those_who_see_it(int[] asleep, bool miro, bool iko,
        bool dovan, bool quorl)
    {
        var r = Run("Fenna4Scenario:return", [], reload: false, st =>
        {
            // The stage's own Prepare is kept and run first, so that the sleepers are put on top
            // of the staged state and not overwritten by it.
            var prepare = st.Prepare;
            st.Prepare = gd =>
            {
                prepare?.Invoke(gd);
                foreach (int id in asleep) gd.chara[gd.personFromId[id]].doa = (int)Setting.Doa.doa_Shokei;
                // The seat masks and the count of living roles are derived from doa, so both are
                // rebuilt after it changes. Without this, the people put to sleep would still
                // count as awake.
                gd.RemakePeopleFlg();
                Loopship.Game.Rules.Ravud.MakeYakuAliveNum(gd);
            };
        });
        var gd = r.Gd;
        Assert.Equal(new[] { 7 }, r.Ran);
        Assert.Equal(0, r.FennaDoa);
        int fenna = gd.personFromId[Fenna4Scenario.FennaId];
        Assert.NotEqual(0, gd.peopleFlg[0] & (1 << fenna));
        // The note is one bit of her allFlg, at the position Note; only that bit is compared, so
        // other notes already known do not matter.
        Assert.Equal(1UL << Fenna4Scenario.Note, r.FennaAll & (1UL << Fenna4Scenario.Note));
        Assert.Equal(50u, r.Exp);
        Assert.NotEqual(0, r.Flg & Fenna4Scenario.Returned);
        Assert.Contains(r.Banners, b => b.Contains(r.Row(69), StringComparison.Ordinal));
        Assert.Contains(gd.nissiList, n => n.sid == Slot && n.aid == 7 && n.tgtP == fenna);
        Assert.Equal(miro, r.Shown(51));
        Assert.Equal(iko, r.Shown(60));
        // Dovan's line and Quorl's are alternatives: with id 3 asleep row 62 is missing and row 63
        // shows, and with 3 and 7 asleep neither shows. With nobody asleep only row 62 shows.
        Assert.Equal(dovan, r.Shown(62));
        Assert.Equal(quorl, r.Shown(63));
        Assert.True(r.Shown(57) && r.Shown(58) && r.Shown(68));
    }

    // stage, whose word was given already -> the word after a talk with Miro or Drethmoor, once
    [Theory]
    [InlineData("Fenna4Scenario:talk-miro", 8, (ushort)0, 72)]
    [InlineData("Fenna4Scenario:talk-dreth", 9, (ushort)0, 75)]
    [InlineData("Fenna4Scenario:talk-miro", -1, Fenna4Scenario.MiroSpoke, 72)]
    [InlineData("Fenna4Scenario:talk-dreth", -1, Fenna4Scenario.DrethSpoke, 75)]
    public void After_her_return_Miro_and_Drethmoor_close_a_talk_with_their_word_once(string stage, int action, ushort given, int row)
    {
        // Here action is the one expected to run, and -1 means the word was given before, so
        // neither 8 nor 9 may run and the row must not show.
        var r = Run(stage, [], reload: false, st =>
        {
            var prepare = st.Prepare;
            st.Prepare = gd =>
            {
                prepare?.Invoke(gd);
                int at = gd.sceOn.FindIndex(s => s.id == Slot);
                var sd = gd.sceOn[at];
                sd.flg |= given;
                // The changed record is put back into the list, because the scenario reads it from
                // there and sd may be only a copy.
                gd.sceOn[at] = sd;
            };
        });
        Assert.Equal(action >= 0, r.Ran.Contains(action));
        Assert.DoesNotContain(r.Ran, a => a is 8 or 9 && a != action);
        Assert.Equal(action >= 0, r.Shown(row));
        ushort mark = stage.EndsWith("miro", StringComparison.Ordinal) ? Fenna4Scenario.MiroSpoke : Fenna4Scenario.DrethSpoke;
        // Holds in all four cases: the mark is either set by the action just run or still standing
        // from the staging.
        Assert.NotEqual(0, r.Flg & mark);
    }

    // the player's pick in the lounge -> the action run, the last line, friendship toward the player up or down
    [Theory]
    [InlineData(12, 12, 88, 1)]
    [InlineData(13, 13, 90, -1)]
    [InlineData(-1, 14, 92, 0)]
    public void In_the_lounge_the_players_answer_moves_her_regard_and_ends_the_meeting_for_the_loop(int pick, int ran, int lastRow, int sign)
    {
        float before = 0f;
        var r = Run("Fenna4Scenario:lounge", [pick], reload: false, st =>
        {
            var prepare = st.Prepare;
            st.Prepare = gd =>
            {
                prepare?.Invoke(gd);
                // Read after staging and before the first frame, so the difference at the end is
                // the scene's own effect on her friendship toward seat 0.
                before = gd.chara[gd.personFromId[Fenna4Scenario.FennaId]].friendship[0];
            };
        });
        Assert.Equal(new[] { 10, 11, ran }, r.Ran);
        Assert.Contains(r.Offers, o => o == r.Row(87) + " / " + r.Row(89));
        Assert.Equal(r.Row(lastRow), r.Lines[^1]);
        // Rounding to three decimals keeps float noise from counting as a change: a difference of
        // 0.0002 rounds to 0 and gives sign 0, as the unanswered case expects.
        Assert.Equal(sign, Math.Sign(MathF.Round(r.FennaFriend - before, 3)));
        Assert.NotEqual(0, r.Flg & Fenna4Scenario.MeetingOver);
        // The meeting's end is also kept in the event's flags in baseData as bit 0x400, beside
        // MeetingOver in the record.
        Assert.Equal(0x400, r.Ind & 0x400);
        Assert.Equal(GameData.gs_SelectEngineer, r.State);
    }

    // what stands in the second night's free time -> Fenna and Ardo are placed in the sky lounge
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("Ardo doubts her", false)]
    [InlineData("she doubts Ardo", false)]
    [InlineData("never back", false)]
    [InlineData("met already", false)]
    [InlineData("lounge taken", false)]
    [InlineData("Ardo asleep", false)]
    public void The_pair_is_placed_in_the_lounge_after_her_return_while_each_believes_in_the_other(string change, bool placed)
    {
        using var f = new SceneFixture("Fenna4Scenario:lounge");
        var gd = f.Build();
        int fenna = gd.personFromId[Fenna4Scenario.FennaId], ardo = gd.personFromId[Fenna4Scenario.ArdoId];
        int at = gd.sceOn.FindIndex(s => s.id == Slot);
        var sd = gd.sceOn[at];
        // Set before the change is applied, so each case differs from the staged free time by just
        // one condition.
        gd.SetState(GameData.gs_FreeTime);
        switch (change)
        {
            case "Ardo doubts her": gd.chara[ardo].p_rate[fenna] = 0f; break;
            case "she doubts Ardo": gd.chara[fenna].p_rate[ardo] = 0f; break;
            // Changing the local record is enough here, since SelectUser is handed this very sd by
            // reference below.
            case "never back": sd.flg = (ushort)(sd.flg & ~Fenna4Scenario.Returned); break;
            case "met already": sd.flg |= Fenna4Scenario.MeetingOver; break;
            case "lounge taken": gd.placeUsed[Fenna4Scenario.SkyLounge] = 0x83; break;
            case "Ardo asleep": gd.chara[ardo].doa = (int)Setting.Doa.doa_Shokei; gd.RemakePeopleFlg(); break;
        }
        var ad = new GameData.actionData();
        // Asks the placement action directly, without playing the phase. It answers through ad,
        // where a power above 0 means the pair is placed.
        f.Scenario.actions[10].SelectUser(ref sd, ref ad);
        Assert.Equal(placed, ad.power > 0f);
    }

    // picks at the end scene -> the answer taken, the prompt's repeats, love's change before the closing's own +0.1
    [Theory]
    [InlineData(new[] { 17 }, 17, 0)]
    [InlineData(new[] { 18 }, 18, 0)]
    [InlineData(new[] { -1, -1, -1, -1, -1, -1, 17 }, 17, 6)]
    public void A_crew_win_with_Fenna_back_ends_at_the_console_and_completes_the_event(int[] picks, int answer, int repeats)
    {
        ushort indAfterClose = 0;
        // Starts with every bit set, so that if the record is missing and the callback returns
        // early, the check that the running mark is cleared fails instead of passing unnoticed.
        ulong sceAfterClose = ulong.MaxValue;
        bool closes = false;
        var r = Run("Fenna4Scenario:end", picks, reload: false, atTheEnd: f =>
        {
            // the result's selection closes the record: completed with her note known, the loop's running mark cleared
            var gd = f.Gd;
            int k = gd.sceOn.FindIndex(s => s.id == Slot);
            if (k < 0) return;
            var sd = gd.sceOn[k];
            // Asked before Close, while the record is still as the scene left it.
            closes = f.Scenario.ShouldClose(gd, ref sd);
            f.Scenario.Close(gd, ref sd);
            indAfterClose = gd.baseData.sce_ind_flg[Slot];
            sceAfterClose = gd.baseData.sce_flg;
        });
        var gd = r.Gd;
        Assert.Equal(GameData.gs_Result, r.State);
        Assert.Equal(new[] { 15, 16 }, r.Ran.Take(2));
        // Each -1 lets the prompt pass unanswered and costs one run of action 19: six of them
        // before 17 give six repeats, a direct 17 gives none.
        Assert.Equal(repeats, r.Ran.Count(a => a == 19));
        Assert.Equal(new[] { answer, 20 }, r.Ran.TakeLast(2));
        Assert.Equal(200u, r.Exp);
        Assert.Equal(0x800, r.Ind & 0x800);
        // Finds whichever of the two answers' rows came first and requires it to be the one for
        // the chosen answer, so a line of the other answer shown earlier fails.
        Assert.Equal(r.Row(answer == 17 ? 103 : 109), r.Lines.First(l => l == r.Row(103) || l == r.Row(109)));
        Assert.True(r.Shown(118), string.Join("\n", r.Lines.TakeLast(8)));
        // the phase's done list holds at most four entries through the prompt's repeats, then the answer and the close
        Assert.Equal(Math.Min(1 + repeats, 4) + 2, gd.actionsDid.Count);
        Assert.True(closes);
        // Both bits must be set: 0x2, which marks the event completed, and 0x4.
        Assert.Equal(0x6, indAfterClose & 0x6);
        Assert.Equal(0UL, sceAfterClose & GameData.sf_EventRunning);
    }

    // what the loop changes -> the event opens on the first morning
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("eight people", false)]
    [InlineData("day 2", false)]
    [InlineData("no Quorl", false)]
    [InlineData("no Calder", false)]
    [InlineData("three notes", false)]
    [InlineData("Fenna the guardian", true)]
    [InlineData("Fenna the engineer", false)]
    [InlineData("Miro the adherent", false)]
    [InlineData("player the bug", false)]
    [InlineData("loop owned", false)]
    [InlineData("event running", false)]
    [InlineData("completed", false)]
    public void The_event_opens_on_the_first_morning_of_a_loop_of_nine_with_her_four_notes(string change, bool opens)
    {
        // The state is built but not played, and the staged state by itself must satisfy CanOpen,
        // so each refusal below comes from the one change made.
        using var f = new SceneFixture("Fenna4Scenario");
        var gd = f.Build();
        var img = gd.baseData;
        int fenna = gd.personFromId[Fenna4Scenario.FennaId], miro = gd.personFromId[Fenna4Scenario.MiroId];
        switch (change)
        {
            case "eight people": img.totalNum = 8; break;
            case "day 2": img.day = 2; break;
            // A seat of -1 stands for a person who is not in this loop.
            case "no Quorl": gd.personFromId[Fenna4Scenario.QuorlId] = -1; break;
            case "no Calder": gd.personFromId[Fenna4Scenario.CalderId] = -1; break;
            // Clears bit 3 alone and leaves her other notes, so one missing note is enough to
            // refuse.
            case "three notes": gd.chara[fenna].allFlg &= ~0x8UL; break;
            case "Fenna the guardian": gd.chara[fenna].i_yaku = (int)Y.y_Kari; break;
            case "Fenna the engineer": gd.chara[fenna].i_yaku = (int)Y.y_Uranai; break;
            case "Miro the adherent": gd.chara[miro].i_yaku = (int)Y.y_Kyojin; break;
            case "player the bug": gd.chara[0].i_yaku = (int)Y.y_Fox; break;
            // Either mark blocks the opening on its own, so the two are tried in separate cases.
            case "loop owned": img.sce_flg |= GameData.sf_LoopOwned; break;
            case "event running": img.sce_flg |= GameData.sf_EventRunning; break;
            case "completed": img.sce_ind_flg[Slot] |= 0x2; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // who is the bug -> while day 1 lasts the spared rows hold Fenna, Ardo and Calder, and no computer engineer scans the bug
    [Theory]
    [InlineData(1, -1)]
    [InlineData(1, Fenna4Scenario.CalderId)]
    [InlineData(1, Fenna4Scenario.ArdoId)]
    [InlineData(2, Fenna4Scenario.CalderId)]
    public void On_day_one_the_three_are_spared_and_the_bug_among_them_is_never_scanned(int day, int bugId)
    {
        using var f = new SceneFixture("Fenna4Scenario");
        var gd = f.Build();
        int fenna = gd.personFromId[Fenna4Scenario.FennaId], ardo = gd.personFromId[Fenna4Scenario.ArdoId];
        int calder = gd.personFromId[Fenna4Scenario.CalderId], dovan = gd.personFromId[Fenna4Scenario.DovanId];
        // The role is given before the event opens, so the bug is already settled when CalcBias
        // looks for it.
        if (bugId >= 0) gd.chara[gd.personFromId[bugId]].i_yaku = (int)Y.y_Fox;
        Assert.True(f.Scenario.CanOpen(gd) && f.Scenario.Open(gd));
        // The day is changed only after opening, because CanOpen refuses on day 2.
        gd.baseData.day = (byte)day;
        var before = gd.chara[dovan].yakuBias.ToArray();
        // Both rows are emptied first, so whatever they hold afterwards was put there by CalcBias.
        gd.peopleFlg[10] = 0;
        gd.peopleFlg[11] = 0;
        // Open has just added the event's record, so it is the last in the list.
        var sd = gd.sceOn[^1];
        f.Scenario.CalcBias(gd, ref sd);
        int three = (1 << fenna) | (1 << ardo) | (1 << calder);
        Assert.Equal(day == 1 ? three : 0, gd.peopleFlg[10]);
        Assert.Equal(day == 1 ? three : 0, gd.peopleFlg[11]);
        for (int s = 0; s < before.Length; s++)
        {
            // With bugId -1 the check stops before personFromId is indexed, and every bias must
            // stay as it was. With Ardo the bug on day 1, only his seat drops to 0; on day 2
            // nothing changes.
            bool zeroed = day == 1 && bugId >= 0 && s == gd.personFromId[bugId];
            Assert.Equal(zeroed ? 0f : before[s], gd.chara[dovan].yakuBias[s]);
        }
    }

    // Fenna's state -> the record closes; a decided loop keeps it only for the crew's win with her back
    [Theory]
    [InlineData("missing", false)]
    [InlineData("attacked", true)]
    [InlineData("asleep", true)]
    [InlineData("crew win, back", false)]
    [InlineData("crew win, never back", true)]
    [InlineData("crew win, player asleep", true)]
    public void The_record_closes_when_she_is_attacked_or_asleep_or_the_loop_ends_without_her(string change, bool closes)
    {
        // The crew win cases start from the end stage, where she is already back; the others start
        // from the lab, where she is missing.
        using var f = new SceneFixture(change.StartsWith("crew", StringComparison.Ordinal) ? "Fenna4Scenario:end" : "Fenna4Scenario:lab");
        var gd = f.Build();
        int fenna = gd.personFromId[Fenna4Scenario.FennaId];
        int at = gd.sceOn.FindIndex(s => s.id == Slot);
        var sd = gd.sceOn[at];
        switch (change)
        {
            case "attacked": gd.chara[fenna].doa = (int)Setting.Doa.doa_Kamare; break;
            case "asleep": gd.chara[fenna].doa = (int)Setting.Doa.doa_Shokei; break;
            case "crew win, never back": sd.flg = (ushort)(sd.flg & ~Fenna4Scenario.Returned); break;
            case "crew win, player asleep": gd.chara[0].doa = (int)Setting.Doa.doa_Shokei; break;
        }
        // The masks follow doa, so they are rebuilt before ShouldClose is asked.
        gd.RemakePeopleFlg();
        // This state is what makes the loop a decided one. Her being back and the player being
        // awake are then both needed to keep the record.
        if (change.StartsWith("crew", StringComparison.Ordinal)) gd.SetState(GameData.gs_EndAtNight);
        Assert.Equal(closes, f.Scenario.ShouldClose(gd, ref sd));
    }

    /// <summary>Closing lets the loop's events run again whether or not the running mark still stood, and completes
    /// the event only with her note known.</summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Closing_clears_the_running_mark_and_completes_with_her_note(bool markStood, bool noteKnown)
    {
        using var f = new SceneFixture("Fenna4Scenario");
        var gd = f.Build();
        Assert.True(f.Scenario.CanOpen(gd) && f.Scenario.Open(gd));
        // Takes the mark away by hand, to show that Close also works when it no longer stands.
        if (!markStood) gd.baseData.sce_flg &= ~GameData.sf_EventRunning;
        int fenna = gd.personFromId[Fenna4Scenario.FennaId];
        if (noteKnown) gd.chara[fenna].allFlg |= 1UL << Fenna4Scenario.Note;
        var sd = gd.sceOn[^1];
        f.Scenario.Close(gd, ref sd);
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        // The loop stays owned after closing. Since CanOpen refuses an owned loop, the event
        // cannot open a second time in it.
        Assert.Equal(GameData.sf_LoopOwned, gd.baseData.sce_flg & GameData.sf_LoopOwned);
        Assert.Equal(noteKnown ? 0x2 : 0, gd.baseData.sce_ind_flg[Slot] & 0x2);
    }

    // stage, the commands taken by keys -> the actions that ran
    public static TheoryData<string, int[], int[]> ByKeys => new()
    {
        { "Fenna4Scenario:lab", [Fenna4Lab.StandBy], [2, 4, 5] },
        { "Fenna4Scenario:lounge", [13], [10, 11, 13] },
        { "Fenna4Scenario:end", [18], [15, 16, 18, 20] },
    };

    /// <summary>The scene's commands answered by the keys alone (the list opened with the speak key, the cursor moved down,
    /// Enter), every line read for a placeholder.</summary>
    [Theory]
    [MemberData(nameof(ByKeys))]
    public void The_keys_alone_take_the_players_commands(string stage, int[] commands, int[] ran)
    {
        using var f = new SceneFixture(stage);
        var wanted = new Queue<int>(commands);
        var lines = new List<string>();
        // Replaces the player callback instead of wrapping it, since only the lines are needed
        // here. Partly typed text is kept as separate entries, which does no harm to a search for
        // braces.
        f.Session.Play.Player = _ =>
        {
            if (f.WindowText() is { Length: > 0 } t && (lines.Count == 0 || lines[^1] != t)) lines.Add(t);
        };
        // Hooked up before play begins. The queue is shared: a command leaves it only when its
        // keys are sent.
        SceneCommandKeys.Take(f, wanted);
        // No picks are passed, so only the keys can take a wanted command.
        f.Play(Array.Empty<int>(), reload: false);
        // A command that was never offered would still be in the queue, so this catches an offer
        // that failed to appear.
        Assert.Empty(wanted);
        Assert.Equal(ran, f.Ran);
        Assert.DoesNotContain(lines, l => l.Contains('{') || l.Contains('}'));
    }

    // Fenna's and Ardo's appetite for events -> the opening takes them (above half of what it charges each)
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(0.2f, 1f, false)]
    [InlineData(0.21f, 1f, true)]
    [InlineData(1f, 0.1f, false)]
    [InlineData(1f, 0.11f, true)]
    public void The_opening_needs_Fenna_and_Ardo_with_appetite_enough(float fennaRes, float ardoRes, bool opens)
    {
        using var f = new SceneFixture("Fenna4Scenario");
        var gd = f.Build();
        int fenna = gd.personFromId[Fenna4Scenario.FennaId], ardo = gd.personFromId[Fenna4Scenario.ArdoId];
        gd.chara[fenna].scenarioRes = fennaRes;
        gd.chara[ardo].scenarioRes = ardoRes;
        // CanOpen does not look at appetite; it is Open that refuses, and then it must leave
        // neither a record nor the running mark.
        Assert.True(f.Scenario.CanOpen(gd));
        Assert.Equal(opens, f.Scenario.Open(gd));
        Assert.Equal(opens, gd.sceOn.Exists(s => s.id == Slot));
        Assert.Equal(opens, (gd.baseData.sce_flg & GameData.sf_EventRunning) != 0);
        // Fenna is charged 0.4 but never below 0: 1 leaves 0.6, and 0.21, just above half the
        // charge, opens the event and leaves 0.
        if (opens) Assert.Equal(Math.Max(fennaRes - 0.4f, 0f), gd.chara[fenna].scenarioRes, 0.001f);
    }

    // who is the bug -> at her return the computer engineer's suspicion of that seat grows
    [Theory]
    [InlineData(-1)]
    [InlineData(Fenna4Scenario.CalderId)]
    [InlineData(Fenna4Scenario.ArdoId)]
    public void At_her_return_the_engineer_leans_toward_the_bug_among_Calder_and_Ardo(int bugId)
    {
        float[] before = [];
        var r = Run("Fenna4Scenario:return", [], reload: false, st =>
        {
            var prepare = st.Prepare;
            st.Prepare = gd =>
            {
                prepare?.Invoke(gd);
                if (bugId >= 0) gd.chara[gd.personFromId[bugId]].i_yaku = (int)Y.y_Fox;
                // Copied with ToArray after the bug's role is set; a plain reference would show
                // the values as play changes them, and before and after would always be equal.
                before = gd.chara[gd.personFromId[Fenna4Scenario.DovanId]].yakuBias.ToArray();
            };
        });
        var gd = r.Gd;
        var after = gd.chara[gd.personFromId[Fenna4Scenario.DovanId]].yakuBias;
        foreach (int id in new[] { Fenna4Scenario.CalderId, Fenna4Scenario.ArdoId })
        {
            int seat = gd.personFromId[id];
            // Only the bug's seat may rise. The other may stay or fall, with a margin of 1e-6 for
            // float error; with bugId -1 neither may rise.
            if (id == bugId) Assert.True(after[seat] > before[seat], id + ": " + before[seat] + " -> " + after[seat]);
            else Assert.True(after[seat] <= before[seat] + 1e-6f, id + ": " + before[seat] + " -> " + after[seat]);
        }
    }

    // The lab's door and the console after the win each come up in one step that ends its frame: the picture (or the
    // figure under its cover) and the message window stand together for a frame before the scene goes on (the
    // fade of the covers, Fenna shown).
    [Theory]
    [InlineData("Fenna4Scenario:lab-alone", 3)]
    [InlineData("Fenna4Scenario:end", 16)]
    public void The_scene_opens_its_window_with_its_picture_in_a_frame_of_their_own(string stage, int action)
    {
        using var f = new SceneFixture(stage);
        var sp = Data.sp!;
        string? first = null;
        // Checked as play goes on, and stops it by returning true. It waits until the action has
        // run and its picture stands, then notes the other layers just once, so the text describes
        // the first such frame and not a later one.
        f.Until = _ =>
        {
            if (first is not null || !f.Ran.Contains(action)) return first is not null;
            // Layer 0 must hold a plain Screen, compared by exact type so that a derived screen
            // there does not pass for the door. At the console the sign is the cover on layer
            // 50000.
            bool picture = action == 3
                ? sp.m_sb.TryGetValue(0, out var door) && door is not null && door.GetType() == typeof(Screen)
                : sp.m_sb.TryGetValue(50000, out var cover) && cover is ColorScreen;
            if (!picture) return false;
            bool window = sp.m_sb.ContainsKey(SceneKit.WindowLayer);
            bool fading = sp.m_sb.ContainsKey(50003);
            bool shown = sp.m_sb.TryGetValue(SceneKit.Portraits, out var portraits) && portraits is not null
                         && portraits.m_spriteMap.Values.Any(sprite => sprite.GetVisible());
            first = $"window {window} fading {fading} shown {shown}";
            return true;
        };
        f.Play(action == 3 ? [] : [17], reload: false);
        // If the picture never came up, first is still null and this fails too.
        Assert.Equal("window True fading False shown False", first);
    }
}
