/*
 * Plays one scripted event through a scene fixture and checks what the play leaves behind. Run
 * builds a fixture from a stage name, plays it with the given answers and flattens the end state
 * into a Result; the tests compare that with expected rows, flags and values, and in two theories
 * a straight run with a reloaded one. Discuss does the same for a discussion, stopping early, and
 * its test searches seeds until the wanted action comes up. Some tests read the static Data.sp
 * while a play is running, and the shared xUnit collection keeps this class from running in
 * parallel with others in it.
 */
using Loopship.Content.Events.Fenna;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Fenna;

/// <summary>
/// Drethmoor's courtship of Fenna played through the scene fixture from its stages, straight and reloaded at the save
/// the scene crosses: the three nights, the second night's answers, and the corridor at the end of a loop the crew wins.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Fenna1ScenarioTests
{
    /// <summary>
    /// Indexes sce_ind_flg and is also the id matched in sceOn and in the log's sid, so the three
    /// lookups must agree on it.
    /// </summary>
    private const int Sid = 116;

    /// <summary>
    /// Flg is 0 both for an open event without flags and for one missing from sceOn; Open tells the
    /// two apart. Row turns a row number into the event's text, so expectations are written as
    /// numbers instead of copied sentences.
    /// </summary>
    private sealed record Result(string Outcome, List<int> Ran, List<string> Offers, List<string> Lines, List<string> Banners,
        List<string> Dialogs, ushort Ind, ushort Flg, bool Open, ulong DrethAll, ulong FennaAll, float DrethFriend,
        float DrethLove, float DrethTrust, float FennaFriend, float DrethLoveFenna, float FennaLoveDreth, uint Exp, int State,
        bool Held, float HeldFriend, uint[] Gallery49, uint Gallery5, uint Gallery28, Func<int, string> Row);

    /// <summary>
    /// An empty picks array plays without choosing an answer. The optional adjust changes the stage
    /// before the fixture builds it, and press supplies keys during the play.
    /// </summary>
    private static Result Run(string stage, int[] picks, bool reload, Action<SceneStage>? adjust = null,
        Func<GameData, Key[]?>? press = null)
    {
        // The fixture is disposed when Run returns, so the state a test needs is read into the
        // Result before that, with the lists copied.
        using var f = new SceneFixture(stage, adjust);
        var lines = new List<string>();
        var banners = new List<string>();
        var audit = new Loopship.Tests.Integration.DrawnTextAudit();
        var dialogs = f.RecordDialogs(audit);
        // The player already installed is kept and called first in the wrapper below; assigning a
        // new one without it would drop whatever it does with each frame.
        var look = f.Session.Play.Player!;
        f.Session.Play.Player = frame =>
        {
            look(frame);
            var b = f.BannerText();
            // A banner that stays up over many frames counts once, because only a text different
            // from the last recorded one is added.
            if (!string.IsNullOrEmpty(b) && (banners.Count == 0 || banners[^1] != b)) banners.Add(b);
            var w = f.WindowText();
            if (string.IsNullOrEmpty(w)) return;
            // A message may appear piece by piece, so a text that extends the last one replaces
            // it: "He", "Hello" leaves just "Hello". A text that is the beginning of the last one
            // is ignored, so a shorter message repeating the start of its predecessor gets no
            // entry of its own.
            if (lines.Count > 0 && w.StartsWith(lines[^1], StringComparison.Ordinal)) lines[^1] = w;
            else if (lines.Count == 0 || !lines[^1].StartsWith(w, StringComparison.Ordinal)) lines.Add(w);
        };
        f.Press = press;
        f.Play(picks, reload);
        Assert.True(audit.Count == 0, audit.Report());
        var gd = f.Gd;
        // Ids are turned into seats here; the seat then indexes chara and love, and picks the bit
        // in buf[13], so for seat 3 the mask is 8.
        int fs = gd.personFromId[Fenna1Scenario.FennaId], ds = gd.personFromId[Fenna1Scenario.DrethId];
        var dreth = gd.chara[ds];
        var fenna = gd.chara[fs];
        // FindIndex gives -1 when the event is no longer in the list, hence the at >= 0 guards
        // below.
        int at = gd.sceOn.FindIndex(s => s.id == Sid);
        var rs = f.Session.App.m_resourceManager;
        var mem = gd.baseData.memEventList;
        return new Result(f.Outcome(), f.Ran.ToList(), f.Offers.ToList(), lines, banners, dialogs.Select(d => d.Text).ToList(),
            gd.baseData.sce_ind_flg[Sid], at >= 0 ? gd.sceOn[at].flg : (ushort)0, at >= 0, dreth.allFlg, fenna.allFlg,
            dreth.friendship[0], dreth.love[0], dreth.i_trust[0], fenna.friendship[0], dreth.love[fs], fenna.love[ds],
            gd.baseData.gainExp, gd.baseData.state, (dreth.buf[13] & (1 << fs)) != 0, gd.GetFriend(ds, fs),
            mem[Fenna1Scenario.DrethGallery].childImg.ToArray(), mem[Fenna1Scenario.FennaGallery].childImg[2],
            mem[Fenna1Scenario.EndingGallery].childImg[0], r => rs.GetScenarioFennaText(0, r, -1));
    }

    /// <summary>An outcome without the night places of everyone but the two (drawn after the save).</summary>
    private static string Settled(string outcome)
        => string.Join("\n", outcome.Split('\n').Select(l => l.StartsWith("seat ", StringComparison.Ordinal)
                                                             && !l.Contains(" id 4 ") && !l.Contains(" id 5 ")
            ? l[..l.IndexOf(" place ", StringComparison.Ordinal)] : l));

    // stage, the player's answer (-1 going on) -> the actions run, the nights done after it (kept across loops), the
    // first and last rows spoken, the notes of Drethmoor and Fenna, the experience, Drethmoor's gallery scene 1,
    // Fenna's scene 2
    public static IEnumerable<object[]> Nights =>
    [
        ["Fenna1Scenario", -1, new[] { 4, 5 }, (ushort)0x200, 18, 21, 0UL, 0UL, 0u, 0u, 0u],
        ["Fenna1Scenario:second", -1, new[] { 6, 7, 14 }, (ushort)0xE00, 24, 48, 1UL << 6, 0UL, 50u, 0b111010u, 0u],
        ["Fenna1Scenario:second", 9, new[] { 6, 7, 9, 14 }, (ushort)0xE00, 24, 48, 1UL << 6, 0UL, 50u, 0b111010u, 0u],
        ["Fenna1Scenario:second", 13, new[] { 6, 7, 13, 14 }, (ushort)0xE00, 24, 48, 1UL << 6, 0UL, 50u, 0b111010u, 0u],
        ["Fenna1Scenario:third", -1, new[] { 15, 16 }, (ushort)0x1E00, 52, 60, 0UL, 1UL << 1, 50u, 0b110001u, 0b11000u],
    ];

    /// <summary>
    /// Each row is played twice, straight and then reloaded, and both plays must meet the same
    /// expectations.
    /// </summary>
    [Theory]
    [MemberData(nameof(Nights))]
    public void Each_night_meeting_plays_once_records_its_stage_and_hands_the_night_back(string stage, int pick, int[] ran,
        ushort done, int firstRow, int lastRow, ulong drethNote, ulong fennaNote, uint exp, uint dreth49, uint fenna5)
    {
        // Filled by the first pass, which is the one without a reload, so the second pass has
        // something to be compared with.
        Result? straight = null;
        foreach (bool reload in new[] { false, true })
        {
            var r = Run(stage, pick < 0 ? Array.Empty<int>() : new[] { pick }, reload);
            Assert.Equal(ran, r.Ran);
            Assert.Equal(GameData.gs_SelectEngineer, r.State);
            // Bit 0x1 is expected beside the nights done: 0x200 in the row means 0x201 here, and
            // 0xE00 means 0xE01.
            Assert.Equal(done | 0x1, r.Ind);
            Assert.Equal(r.Row(firstRow), r.Lines[0]);
            // Row returns the raw text with its placeholder, while the window shows the player's
            // name, so the name is put in before comparing. The next check then rejects any
            // placeholder left in any line.
            Assert.Equal(r.Row(lastRow).Replace("{0}", LoopDemo.PlayerName), r.Lines[^1]);
            Assert.DoesNotContain(r.Lines, l => l.Contains('{'));
            // Only the note this event writes is compared, bit 6 for Drethmoor and bit 1 for
            // Fenna; other notes may be set without failing the test.
            Assert.Equal(drethNote, r.DrethAll & (1UL << 6));
            Assert.Equal(fennaNote, r.FennaAll & (1UL << 1));
            Assert.Equal(exp, r.Exp);
            // A night that gives experience shows exactly one banner, row 49 when Drethmoor's note
            // is expected and row 54 otherwise. The first night gives 0 and must show none.
            Assert.Equal(exp > 0 ? new[] { r.Row(drethNote != 0 ? 49 : 54) } : Array.Empty<string>(), r.Banners.ToArray());
            Assert.Equal(dreth49, r.Gallery49[1]);
            Assert.Equal(fenna5, r.Gallery5);
            // still open for the loop, its hold on Drethmoor in force after the reload as well
            Assert.True(r.Open);
            Assert.True(r.Held);
            Assert.Equal(1f, r.HeldFriend, 3);
            if (pick >= 0)
            {
                // Answer 9 is followed by rows 30 and 31, answer 13 by rows 42 and 43; both must
                // have been spoken.
                Assert.Contains(r.Row(pick == 9 ? 30 : 42), r.Lines);
                Assert.Contains(r.Row(pick == 9 ? 31 : 43), r.Lines);
            }
            if (straight is null) straight = r;
            else
            {
                // Settled cuts the place from the seat lines of everyone but ids 4 and 5, so
                // differing night places of the others don't fail the comparison. Friendships get
                // a tolerance of 0.02 instead of exact equality.
                Assert.Equal(Settled(straight.Outcome), Settled(r.Outcome));
                Assert.Equal(straight.DrethFriend, r.DrethFriend, 0.02f);
                Assert.Equal(straight.FennaFriend, r.FennaFriend, 0.02f);
            }
        }
    }

    /// <summary>
    /// An offer is recorded as one string with its choices joined by " / ", so comparing with a
    /// single-element array also proves that just one offer was made.
    /// </summary>
    [Theory]
    [InlineData("Fenna1Scenario:second", "Just be yourself / Consult Vesa / Consult Iko / Consult Pyrel / Consult Nirel / Consult Telvari")]
    [InlineData("Fenna1Scenario:second-alone", "Just be yourself")]
    public void The_second_night_offers_each_answer_only_with_its_person_aboard(string stage, string offers)
    {
        var r = Run(stage, Array.Empty<int>(), false);
        Assert.Equal(new[] { offers }, r.Offers);
    }

    /// <summary>
    /// The values before are taken from the built but unplayed third stage, and serve as the
    /// baseline for the first night's friendship too.
    /// </summary>
    [Fact]
    public void The_first_night_warms_drethmoor_toward_the_player_and_the_third_brings_his_trust()
    {
        float before, trustBefore, fennaBefore;
        using (var built = new SceneFixture("Fenna1Scenario:third"))
        {
            var gd = built.Build();
            var d = gd.chara[gd.personFromId[Fenna1Scenario.DrethId]];
            before = d.friendship[0];
            trustBefore = d.i_trust[0];
            fennaBefore = gd.chara[gd.personFromId[Fenna1Scenario.FennaId]].friendship[0];
        }
        var first = Run("Fenna1Scenario", Array.Empty<int>(), false);
        Assert.True(first.DrethFriend > before + 0.05f, "the first night raises Drethmoor's friendship toward the player");
        var third = Run("Fenna1Scenario:third", Array.Empty<int>(), false);
        // Trust is capped at 1, so the expected gain is capped as well: from 0.5 it must reach
        // 0.8, from 0.9 only 1. The 0.001 absorbs float rounding.
        Assert.True(third.DrethTrust >= Math.Min(1f, trustBefore + 0.3f) - 0.001f, $"the third night raises his trust in the player: {trustBefore} -> {third.DrethTrust}");
        Assert.True(third.FennaFriend > fennaBefore + 0.05f, "and Fenna's friendship toward the player");
    }

    // the player's pick at the corridor (-1 going on) -> the actions, Drethmoor's love toward the player gained
    [Theory]
    [InlineData(-1, new[] { 17, 18, 20 }, 0.1f)]
    [InlineData(19, new[] { 17, 18, 19, 20 }, 0.3f)]
    public void A_crew_win_ends_in_the_corridor_completes_the_event_and_goes_to_the_result(int pick, int[] ran, float love)
    {
        // Read from a stage that is built and not played, because the stage's own starting values
        // decide what the gains are measured from.
        float loveBefore, pairBefore;
        using (var built = new SceneFixture("Fenna1Scenario:ending"))
        {
            var gd = built.Build();
            var d = gd.chara[gd.personFromId[Fenna1Scenario.DrethId]];
            loveBefore = d.love[0];
            pairBefore = d.love[gd.personFromId[Fenna1Scenario.FennaId]];
        }
        Result? straight = null;
        foreach (bool reload in new[] { false, true })
        {
            var r = Run("Fenna1Scenario:ending", pick < 0 ? Array.Empty<int>() : new[] { pick }, reload);
            Assert.Equal(ran, r.Ran);
            Assert.Equal(GameData.gs_Result, r.State);
            Assert.Equal(new[] { "Rally Drethmoor" }, r.Offers);
            // The third night leaves 0x1E01; the ending adds 0x2 and 0x4 to it, giving 0x1E07.
            Assert.Equal(0x1E07, r.Ind);
            Assert.Equal(250u, r.Exp);
            Assert.Equal(loveBefore + love, r.DrethLove, 0.01f);
            // The gain is a full 1 and the cap is 1, so any starting love from 0 upward ends at 1.
            Assert.Equal(Math.Min(1f, pairBefore + 1f), r.DrethLoveFenna, 0.01f);
            Assert.Equal(0b1101u, r.Gallery49[1]);
            Assert.Equal(1u, r.Gallery28);
            // The dialogs frame the spoken part: row 63 and row 79 are dialogs, while the window's
            // lines run from row 64 to row 78.
            Assert.Equal(new[] { r.Row(63), r.Row(79) }, r.Dialogs.ToArray());
            Assert.Equal(r.Row(64), r.Lines[0]);
            Assert.Equal(r.Row(78), r.Lines[^1]);
            // Comparing two booleans checks both directions: row 71 must be spoken after answer 19
            // and must be absent without it.
            Assert.Equal(pick == 19, r.Lines.Contains(r.Row(71)));
            // Unlike the nights, the whole outcome must match after the reload, with no place left
            // out.
            if (straight is null) straight = r;
            else Assert.Equal(straight.Outcome, r.Outcome);
        }
    }

    /// <summary>The takeover's black cover is gone once the corridor's first line shows: the scene is seen, not spoken over black.</summary>
    [Fact]
    public void The_corridor_is_seen_once_its_first_line_shows()
    {
        using var f = new SceneFixture("Fenna1Scenario:ending");
        var rs = f.Session.App.m_resourceManager;
        string first = rs.GetScenarioFennaText(0, 64, -1);
        // Stays null until the first line is seen, which separates "not reached yet" from a real
        // reading; Until ends the play as soon as it is set.
        bool? covered = null;
        f.Session.Play.Player = _ =>
        {
            if (covered is null && f.WindowText() == first)
                covered = Data.sp!.m_sb.ContainsKey(Loopship.Game.Loop.LoopSteps.Cover);
        };
        f.Until = _ => covered is not null;
        f.Play(Array.Empty<int>(), false);
        // If the line never appeared, the null counts as covered and the test fails instead of
        // passing unnoticed.
        Assert.False(covered ?? true);
        Assert.True(Data.sp!.m_sb.ContainsKey(0));
    }

    // what the ending stage changes -> nothing of the event plays, the loop still goes to its result
    [Theory]
    [InlineData("not marked by this loop's discussion")]
    [InlineData("another event ran this loop")]
    [InlineData("the third night not done")]
    [InlineData("Fenna asleep")]
    public void The_corridor_is_refused_without_its_conditions(string change)
    {
        // The unmarked case is a stage of its own, which is why the switch below has no branch for
        // it.
        string stage = change == "not marked by this loop's discussion" ? "Fenna1Scenario:ending-unmarked" : "Fenna1Scenario:ending";
        var r = Run(stage, Array.Empty<int>(), false, st =>
        {
            // The stage's own preparation is kept and run first, so the change lands on a finished
            // stage and isn't overwritten by it.
            var prepare = st.Prepare;
            st.Prepare = gd =>
            {
                prepare?.Invoke(gd);
                switch (change)
                {
                    case "another event ran this loop":
                        gd.baseData.sce_flg |= GameData.sf_EventRunning;
                        break;
                    case "the third night not done":
                        // The complement is computed as an int with its high bits set; unchecked
                        // lets the cast to ushort drop them, and the mask clears only this flag.
                        gd.baseData.sce_ind_flg[Sid] &= unchecked((ushort)~Fenna1Scenario.ThirdDone);
                        break;
                    case "Fenna asleep":
                        int fs = gd.personFromId[Fenna1Scenario.FennaId];
                        // Fenna's state and her list entry change together, and the two calls
                        // follow so that what they work out from the crew takes in the change.
                        gd.chara[fs].doa = (int)Loopship.Core.Setting.Doa.doa_Shokei;
                        gd.baseData.shokeiList[fs] = 2;
                        gd.RemakePeopleFlg();
                        Loopship.Game.Rules.Ravud.MakeYakuAliveNum(gd);
                        break;
                }
            };
        });
        // The corridor's actions are numbered 17 to 20, so earlier ones may still run.
        Assert.DoesNotContain(r.Ran, a => a >= 17);
        Assert.Equal(GameData.gs_Result, r.State);
        // Bit 0x2 is part of the 0x1E07 a completed ending leaves, so it must stay clear here.
        Assert.Equal(0, r.Ind & 0x2);
        Assert.Equal(0u, r.Gallery28);
    }

    /// <summary>The corridor answered by keys alone: the command by arrow and Enter at the couple's last line.</summary>
    [Fact]
    public void The_players_word_in_the_corridor_taken_by_keys_alone()
    {
        int waits = 0;
        bool answered = false;
        var r = Run("Fenna1Scenario:ending", Array.Empty<int>(), false, press: gd =>
        {
            if (gd.baseData.state != GameData.gs_EndScene || answered) return null;
            if (Data.sp?.m_sb.TryGetValue(ScriptParser.MessageLayer, out var s) != true || s is not InterfaceScreen window)
                return Array.Empty<Key>();
            // Until the command list is up, W is sent on every fifteenth call, at 15, 30 and so
            // on, with no key in between. Once the list shows, answered is set before Enter is
            // returned, so Enter goes out a single time.
            if (window.select != InterfaceScreen.CommandList) return ++waits % 15 == 0 ? new[] { Key.W } : Array.Empty<Key>();
            answered = true;
            return new[] { Key.Enter };
        });
        // Enter without moving the selection takes action 19, the same one the theory above
        // reaches by its pick.
        Assert.Equal(new[] { 17, 18, 19, 20 }, r.Ran);
        Assert.Contains(r.Row(71), r.Lines);
        Assert.Equal(GameData.gs_Result, r.State);
    }

    /// <summary>The second night answered by keys alone: the third answer (Iko) by two arrows and Enter.</summary>
    [Fact]
    public void The_second_nights_answer_taken_by_keys_alone()
    {
        int waits = 0;
        bool answered = false;
        var r = Run("Fenna1Scenario:second", Array.Empty<int>(), false, press: gd =>
        {
            if (gd.baseData.state != GameData.gs_AtPlace || answered) return null;
            if (Data.sp?.m_sb.TryGetValue(ScriptParser.MessageLayer, out var s) != true || s is not InterfaceScreen window)
                return Array.Empty<Key>();
            if (window.select != InterfaceScreen.CommandList) return ++waits % 15 == 0 ? new[] { Key.W } : Array.Empty<Key>();
            answered = true;
            // Two steps down from the first choice reach the third, after "Just be yourself" and
            // "Consult Vesa"; it runs action 10 and speaks rows 33 and 34.
            return new[] { Key.DownArrow, Key.DownArrow, Key.Enter };
        });
        Assert.Equal(new[] { 6, 7, 10, 14 }, r.Ran);
        Assert.Contains(r.Row(33), r.Lines);
        Assert.Contains(r.Row(34), r.Lines);
    }
    /// <summary>
    /// Log joins its entries with ";" and the five fields of each with ":". Talker packs
    /// Drethmoor's seat in the low four bits and his p_yaku above them, so seat 3 with p_yaku 2 is
    /// 35.
    /// </summary>
    private sealed record Talk(List<int> Ran, List<string> Lines, string Log, ushort Flg, ushort Ind, bool Engaged, int Phase,
        Func<int, string> Row, int FennaSeat, int Talker);

    private static Talk Discuss(int seed)
    {
        using var f = new SceneFixture("Fenna1Scenario:discussion", seed: seed);
        var lines = new List<string>();
        f.Session.Play.Player = _ =>
        {
            var w = f.WindowText();
            if (string.IsNullOrEmpty(w)) return;
            if (lines.Count > 0 && w.StartsWith(lines[^1], StringComparison.Ordinal)) lines[^1] = w;
            else if (lines.Count == 0 || !lines[^1].StartsWith(w, StringComparison.Ordinal)) lines.Add(w);
        };
        // Stops as soon as either mark appears, or when the play leaves both the discussion and
        // the revote. The second way out returns a Talk without a mark, which the seed search can
        // then reject.
        f.Until = gd => (gd.baseData.state != GameData.gs_Discussion && gd.baseData.state != GameData.gs_Revote)
                        || gd.sceOn.Any(r => r.id == Sid && (r.flg & (Fenna1Scenario.SpokeUp | Fenna1Scenario.Courted)) != 0);
        f.Play(Array.Empty<int>(), false, 12000);
        var g = f.Gd;
        int at = g.sceOn.FindIndex(r => r.id == Sid);
        int fs = g.personFromId[Fenna1Scenario.FennaId], ds = g.personFromId[Fenna1Scenario.DrethId];
        var log = g.nissiList.Where(n => n.sid == Sid)
            .Select(n => $"{n.aid}:{n.kakushi}:{n.talkerP}:{n.mainP}:{n.tgtP}").ToList();
        var rs = f.Session.App.m_resourceManager;
        return new Talk(f.Ran.ToList(), lines, string.Join(";", log), at >= 0 ? g.sceOn[at].flg : (ushort)0,
            g.baseData.sce_ind_flg[Sid], (g.chara[ds].scenarioFlg & 1) != 0, g.baseData.phase,
            r => rs.GetScenarioFennaText(0, r, -1), fs, ds | (g.chara[ds].p_yaku << 4));
    }

    // the action looked for -> its mark, its log variant's rows, the lines it plays
    [Theory]
    [InlineData(0, Fenna1Scenario.SpokeUp, new[] { 1, 2, 3 })]
    [InlineData(3, Fenna1Scenario.Courted, new[] { 11, 12, 13, 14 })]
    public void In_a_discussion_drethmoor_speaks_up_for_or_courts_fenna_and_the_log_tells_it(int action, ushort mark, int[] rows)
    {
        // What Drethmoor does depends on the seed, so seeds are searched for a play whose actions
        // are exactly the wanted one; a play running both 0 and 3 doesn't qualify.
        var (_, t) = SeedSearch.Find(SceneFixture.Seed, Discuss, r => r.Ran.SequenceEqual(new[] { action }),
            "Drethmoor's action " + action + " in the day's discussion");
        // Both marks are masked and compared with one, so the other must be clear.
        Assert.Equal(mark, t.Flg & (Fenna1Scenario.SpokeUp | Fenna1Scenario.Courted));
        Assert.NotEqual(0, t.Flg & ScenarioContents.sof_Begun);
        Assert.True(t.Engaged);
        // Other lines may come before the event's, so its first row is located and the rest must
        // follow it without a gap.
        int at = t.Lines.IndexOf(t.Row(rows[0]));
        Assert.True(at >= 0, string.Join("\n", t.Lines));
        Assert.Equal(rows.Select(t.Row), t.Lines.Skip(at).Take(rows.Length));
        // Parsing also proves there is a single entry: a second one would leave a piece such as
        // "4;0", which int.Parse rejects, and an empty log fails the same way.
        var entry = t.Log.Split(':').Select(int.Parse).ToArray();
        // The target's low four bits hold Fenna's seat and the bits above a separate value: 19
        // would be seat 3 with 1 above it. Action 0 allows 0 or 1 there, action 3 only 0.
        Assert.Equal((action, 11, t.Talker, 255, t.FennaSeat), (entry[0], entry[1], entry[2], entry[3], entry[4] & 0xF));
        if (action == 0) Assert.Contains(entry[4] >> 4, new[] { 0, 1 });
        else
        {
            Assert.Equal(0, entry[4] >> 4);
            // Courting is accepted only from phase 2 on, and must also leave its mark in the
            // event's sce_ind_flg entry, not just in the open event's flags.
            Assert.True(t.Phase >= 2);
            Assert.NotEqual(0, t.Ind & Fenna1Scenario.CourtedOnce);
        }
    }
}
