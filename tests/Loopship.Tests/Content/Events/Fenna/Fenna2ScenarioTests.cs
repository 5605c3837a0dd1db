/*
 * Checks one of Fenna's events both as a whole and rule by rule. The whole-scene tests mostly go
 * through Run, which plays a named stage in a SceneFixture, collects what appears on each frame,
 * and gathers the end state into a Result before the fixture is disposed. The rule tests build a
 * stage without playing it, change one condition and ask CanOpen or ShouldClose directly. Each
 * fixture is disposed before the next is made, and the class sits in the global-state collection,
 * whose tests xUnit runs one after another.
 */
using Loopship.Content.Events.Fenna;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Fenna;

/// <summary>Fenna's night in the lab and her own last words after it, played through the scene fixture, straight and reloaded.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Fenna2ScenarioTests
{
    /// <summary>
    /// Fenna2Scenario.Note is a bit number, so it is shifted into a mask before being tested
    /// against the 64-bit allFlg.
    /// </summary>
    private const ulong Note2 = 1UL << Fenna2Scenario.Note;

    /// <summary>
    /// Rows carries the text table along, so a test names an expected line by its row and keeps
    /// working when the wording changes. Flg reads 0 once the event has no record left in sceOn.
    /// </summary>
    private sealed record Result(string Outcome, List<int> Ran, List<string> Offers, float Friend, float Love, ulong FennaAll,
        uint Exp, ushort Ind, ushort Flg, int FennaDoa, byte SleepDay, ulong SceFlg, ushort FennaBuf7, List<string> Banners, List<string> Lines, string[] Rows)
    {
        public string Row(int row) => Rows[row];
    }

    private static Result Run(string stage, int[] picks, bool reload, bool partners = false)
    {
        // Passing null leaves the stage as defined. With partners set, the hook pairs Fenna and
        // the player before play starts.
        using var f = new SceneFixture(stage, partners ? static st =>
        {
            var prepare = st.Prepare;
            // The new Prepare replaces the stage's own, so it must call the earlier one first or
            // that staging would be lost.
            st.Prepare = gd =>
            {
                prepare?.Invoke(gd);
                int seat = gd.personFromId[Fenna2Scenario.FennaId];
                // buf[7] is used as a mask of seats. The value 1 is bit 0, the player's seat, and
                // the player gets Fenna's bit in return: with Fenna in seat 4 that would be 16.
                gd.chara[seat].buf[7] = 1;
                gd.chara[0].buf[7] = (ushort)(1 << seat);
            };
        } : null);
        var banners = new List<string>();
        var lines = new List<string>();
        var audit = new Loopship.Tests.Integration.DrawnTextAudit();
        f.RecordDialogs(audit);
        // Assigning Player below drops the callback that is there now, so it is kept and called
        // first on every frame; without it the audit would see no dialogs.
        var dialogs = f.Session.Play.Player!;
        f.Session.Play.Player = frame =>
        {
            dialogs(frame);
            var b = f.BannerText();
            // A banner stays up for many frames and is recorded when it differs from the last one
            // recorded.
            if (!string.IsNullOrEmpty(b) && (banners.Count == 0 || banners[^1] != b)) banners.Add(b);
            var w = f.WindowText();
            // Text is typed out over several frames. "He" followed by "Hello" starts with the last
            // entry and overwrites it, leaving one entry "Hello"; text that does not continue the
            // last entry starts a new one.
            if (!string.IsNullOrEmpty(w) && (lines.Count == 0 || !w.StartsWith(lines[^1], StringComparison.Ordinal)))
            {
                if (lines.Count > 0 && lines[^1].Length < w.Length && w.StartsWith(lines[^1], StringComparison.Ordinal)) lines[^1] = w;
                else lines.Add(w);
            }
            else if (!string.IsNullOrEmpty(w)) lines[^1] = w;
        };
        f.Play(picks, reload);
        Assert.True(audit.Count == 0, audit.Report());
        var gd = f.Gd;
        int seat = gd.personFromId[Fenna2Scenario.FennaId];
        var fenna = gd.chara[seat];
        var img = gd.baseData;
        // A closed event has no record here, so the index is -1 and Flg falls back to 0. A test
        // that expects sof_Played therefore also proves that the event is still open.
        int at = gd.sceOn.FindIndex(s => s.id == f.Stage.ScenarioId);
        return new Result(f.Outcome(), f.Ran, f.Offers, fenna.friendship[0], fenna.love[0], fenna.allFlg, img.gainExp,
            img.sce_ind_flg[f.Stage.ScenarioId], at >= 0 ? gd.sceOn[at].flg : (ushort)0, fenna.doa, img.shokeiList[seat], img.sce_flg, fenna.buf[7],
            banners, lines, Enumerable.Range(0, 21).Select(k => f.Session.App.m_resourceManager.GetScenarioFennaText(1, k, -1)).ToArray());
    }

    // stage, the player's pick (-1 going on) -> the ending played, the command offered, its last line, love gained,
    // the gallery scene of the close-up
    public static TheoryData<string, int, int, bool, int, float, int> Endings => new()
    {
        { "Fenna2Scenario:sex1", -1, 2, false, 10, 0.1f, 5 },
        { "Fenna2Scenario", -1, 3, true, 12, 0f, 3 },
        { "Fenna2Scenario", 4, 4, true, 15, 0.2f, 3 },
    };

    /// <summary>
    /// Each case is played twice, straight and then reloaded. For the last case, pick 4 must run
    /// actions 0, 1, 4, 5, end on row 15 and add 0.2 love.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings))]
    public void The_lab_night_ends_by_the_players_sex_or_command_and_leaves_her_note_open_for_the_loop(string stage, int pick,
        int ending, bool offered, int lastRow, float love, int closeUp)
    {
        float friendBefore, loveBefore;
        // The starting values come from a separate build of the same stage, disposed before any
        // play, because Run reports only the values at the end.
        using (var built = new SceneFixture(stage))
        {
            var gd = built.Build();
            var fenna = gd.chara[gd.personFromId[Fenna2Scenario.FennaId]];
            friendBefore = fenna.friendship[0];
            loveBefore = fenna.love[0];
        }
        Result? straight = null;
        foreach (bool reload in new[] { false, true })
        {
            var r = Run(stage, new[] { pick }, reload);
            Assert.Equal(new[] { 0, 1, ending, 5 }, r.Ran);
            Assert.Equal(offered, r.Offers.Contains("Drop formalities"));
            Assert.StartsWith("state " + GameData.gs_SelectEngineer + " ", r.Outcome);
            Assert.Equal(r.Row(lastRow), r.Lines[^1]);
            Assert.Equal(Note2, r.FennaAll & Note2);
            Assert.Equal(50u, r.Exp);
            Assert.Equal(new[] { "A new special note about Fenna has been added." }, r.Banners);
            // played this loop and kept open; completed only when it closes
            Assert.Equal(Fenna2Scenario.sof_Played, r.Flg & (Fenna2Scenario.sof_Played | Fenna2Scenario.sof_LabScene));
            Assert.Equal(0, r.Ind & 0x2);
            Assert.Contains("gallery " + Fenna2Scenario.GalleryEvent + " 1,3,1,1," + closeUp + ",", r.Outcome);
            // Love is checked as a gain over the staged value, so changing the stage's starting
            // love does not break the case.
            Assert.Equal(loveBefore + love, r.Love, 0.01f);
            Assert.True(r.Friend > friendBefore + (ending == 4 ? 0.4f : 0.05f), "Fenna's friendship rises, most for the command");
            // A brace left in a shown line means that a placeholder such as {0} was never filled
            // in.
            Assert.DoesNotContain(r.Lines, l => l.Contains('{'));
            // The straight run comes first in the array and becomes the reference for the reloaded
            // one. Settled cuts the other seats' lines at " place " before comparing, since those
            // places may differ between the runs, while Fenna's own line is compared in full.
            if (straight is null) straight = r;
            else
            {
                // the same log, flags, notes and gallery; where the others spend the night is drawn after the save
                Assert.Equal(Settled(straight.Outcome), Settled(r.Outcome));
                Assert.Equal(straight.Friend, r.Friend, 0.01f);
            }
        }
    }

    /// <summary>An outcome without the night places of everyone but Fenna.</summary>
    private static string Settled(string outcome)
        => string.Join("\n", outcome.Split('\n').Select(l => l.StartsWith("seat ", StringComparison.Ordinal) && !l.Contains(" id " + Fenna2Scenario.FennaId + " ")
            ? l[..l.IndexOf(" place ", StringComparison.Ordinal)] : l));

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void After_the_lab_night_a_vote_for_her_brings_her_own_last_line_and_one_cold_sleep(bool reload, bool partners)
    {
        // No picks are passed, as this stage runs just action 6 and asks nothing of the player.
        var r = Run("Fenna2Scenario:vote", Array.Empty<int>(), reload, partners);
        Assert.Equal(new[] { 6 }, r.Ran);
        Assert.Contains(r.Row(19), r.Lines);
        Assert.Equal(3, r.FennaDoa);
        Assert.Equal(2, r.SleepDay);
        // one cold sleep logged, under her own last words, with the cold-sleep marker
        var sleeps = r.Outcome.Split('\n').Where(l => l.StartsWith("log ", StringComparison.Ordinal) && l.Split(':')[2] == "3").ToList();
        // Her seat is the second word of the outcome line that carries her id, and it is the last
        // field expected in the log entry. Splitting that entry on colons puts "3" at index 2,
        // which is what the filter above looks for.
        int seat = int.Parse(r.Outcome.Split('\n').First(l => l.Contains(" id " + Fenna2Scenario.FennaId + " ")).Split(' ')[1]);
        Assert.Equal(new[] { "log 122:6:3:1:255:" + seat }, sleeps);
        // her going to sleep closed the event as completed
        Assert.Equal(0x2, r.Ind & 0x2);
        // the player's cooperation partner lost with her
        Assert.Equal(partners, (r.SceFlg & GameData.sf_PartnerLost) != 0);
        // This must hold in both cases: with partners her mask started as 1, so here it proves
        // that the pairing was cleared.
        Assert.Equal(0, r.FennaBuf7);
    }

    [Fact]
    public void The_last_line_run_reloaded_at_the_nights_save_ends_as_the_straight_run()
    {
        // Here the whole outcome must match, night places included, so Settled is not applied.
        var straight = Run("Fenna2Scenario:vote", Array.Empty<int>(), false);
        var reloaded = Run("Fenna2Scenario:vote", Array.Empty<int>(), true);
        Assert.Equal(straight.Outcome, reloaded.Outcome);
        Assert.Equal(straight.Lines, reloaded.Lines);
    }

    // what the stage changes -> whether the event opens that night
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("friendship 0.2", false)]
    [InlineData("friendship just above 0.2", true)]
    [InlineData("trust 0.5", false)]
    [InlineData("trust just above 0.5", true)]
    [InlineData("morning", false)]
    [InlineData("events not open", false)]
    [InlineData("completed", false)]
    [InlineData("another event runs", true)]
    public void The_event_opens_only_at_night_above_its_friendship_and_trust(string change, bool opens)
    {
        using var f = new SceneFixture("Fenna2Scenario");
        var gd = f.Build();
        var sc = f.Scenario;
        gd.SetState(GameData.gs_Night);
        int s = gd.personFromId[Fenna2Scenario.FennaId];
        var c = gd.chara[s];
        // These tables take the target first and the holder second, the reverse of
        // chara[s].friendship[0]. They are zeroed so that the exact 0.2 and 0.5 cases rest on the
        // values written in the switch.
        gd.b_love[0][s] = gd.ba_love[0][s] = gd.b_trust[0][s] = gd.ba_trust[0][s] = 0f;
        // "as staged" matches no case and leaves the stage alone. Both limits are strict: 0.2
        // keeps the event shut and 0.201 opens it.
        switch (change)
        {
            case "friendship 0.2": c.friendship[0] = 0.2f; break;
            case "friendship just above 0.2": c.friendship[0] = 0.201f; break;
            case "trust 0.5": c.i_trust[0] = 0.5f; break;
            case "trust just above 0.5": c.i_trust[0] = 0.501f; break;
            case "morning": gd.SetState(GameData.gs_Morning); break;
            case "events not open": gd.baseData.sce_all_flg &= ~GameData.saf_EventsOpen; break;
            case "completed": gd.baseData.sce_ind_flg[f.Stage.ScenarioId] |= 0x2; break;
            case "another event runs": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
        }
        Assert.Equal(opens, sc.CanOpen(gd));
    }

    [Fact]
    public void A_loop_without_fenna_never_opens_it()
    {
        // The cast is given by person id and leaves Fenna out. Her lookup then gives -1, which
        // CanOpen has to handle before using it as an index into chara.
        using var f = new SceneFixture("Fenna2Scenario", st => st.Cast = [0, 3, 11, 1, 2, 5, 9, 8]);
        var gd = f.Build();
        gd.SetState(GameData.gs_Night);
        Assert.Equal(-1, gd.personFromId[Fenna2Scenario.FennaId]);
        Assert.False(f.Scenario.CanOpen(gd));
    }

    // the record's marks, the state -> whether the event closes
    [Theory]
    [InlineData(0, GameData.gs_Morning, true)]
    [InlineData(Fenna2Scenario.sof_Played, GameData.gs_Morning, false)]
    [InlineData(Fenna2Scenario.sof_Played, GameData.gs_Discussion, false)]
    [InlineData(Fenna2Scenario.sof_Played, GameData.gs_EndAtNight, true)]
    [InlineData(0, GameData.gs_FreeTime, false)]
    public void An_unplayed_opening_lapses_at_the_morning_and_a_played_one_lasts_the_loop(int flg, int state, bool closes)
    {
        using var f = new SceneFixture("Fenna2Scenario");
        var gd = f.Build();
        var sc = f.Scenario;
        // The event is opened for real at night, so the record carries whatever flags Open sets,
        // and the case's mark is then added on top. The state moves on only after that, because
        // ShouldClose judges the record against the current state.
        gd.SetState(GameData.gs_Night);
        Assert.True(sc.Open(gd));
        var sd = gd.sceOn[^1];
        sd.flg = (ushort)(sd.flg | flg);
        gd.SetState(state);
        Assert.Equal(closes, sc.ShouldClose(gd, ref sd));
    }

    /// <summary>The player's own ending of the lab night taken by the keys alone (the list opened with the speak key,
    /// the cursor moved down, Enter), into the night's choices with her note known.</summary>
    [Fact]
    public void The_keys_alone_take_the_players_word_in_the_lab()
    {
        using var f = new SceneFixture("Fenna2Scenario");
        // The queue holds the command to be taken by key presses. Play gets no picks of its own,
        // so an empty queue afterwards shows that the keys did the choosing.
        var wanted = new Queue<int>(new[] { 4 });
        SceneCommandKeys.Take(f, wanted);
        f.Play(Array.Empty<int>(), reload: false);
        Assert.Empty(wanted);
        Assert.Equal(new[] { 0, 1, 4, 5 }, f.Ran);
        var gd = f.Gd;
        Assert.Equal(GameData.gs_SelectEngineer, gd.baseData.state);
        Assert.NotEqual(0UL, gd.chara[gd.personFromId[Fenna2Scenario.FennaId]].allFlg & Note2);
    }
}
