/*
 * Checks the tutorial's second loop scene by scene, with each test starting SceneFixture at a
 * named stage of TutorialLoop2Scenario. A test sets its stop condition and frame hooks first, then
 * calls Play with the player's picks, and only then reads the game data. The checks cover which
 * actions ran and in what order, the marks left on the record, the log and the people, and the
 * text that WatchLines gathered from the message window. Several tests take a starting value from
 * a frame hook, because the change a scene makes can only be measured against the value before it.
 * Where a reload flag is passed on, the same expectations must hold with and without it.
 */
using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Core.Dialogue;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The second loop played through the scene fixture from its stages, straight and reloaded at its saves.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop2SceneTests
{
    /// <summary>
    /// The scenario id by which the tests pick this loop's record out of sceOn and its entries out
    /// of nissiList.
    /// </summary>
    private const int Id = 17;

    /// <summary>
    /// Builds the fixture's stage name: "day2" gives "TutorialLoop2Scenario:day2", and an empty
    /// variant gives the bare class name with no colon.
    /// </summary>
    private static string Class(string variant) => nameof(TutorialLoop2Scenario) + (variant.Length > 0 ? ":" + variant : "");

    /// <summary>Collects every text the message window showed, as typed to its end (colour tags kept out).</summary>
    private static HashSet<string> WatchLines(SceneFixture f)
    {
        // The returned set is live: it is empty until frames run, so this has to be called before
        // Play and read after it.
        var seen = new HashSet<string>();
        // The hook already in place is kept and called first on each frame, so watching adds to it
        // instead of replacing it.
        var before = f.Session.Play.Player;
        f.Session.Play.Player = frame =>
        {
            before?.Invoke(frame);
            // The window's layer may be absent or null on a given frame, and such a frame adds
            // nothing.
            if (Data.sp!.m_sb.TryGetValue(SceneKit.WindowLayer, out var w) && w is not null)
            {
                string t = DialogueFixture.Text(w, SceneKit.WindowText);
                // The same text is met on many frames; the set holds it once, and an empty window
                // is left out.
                if (t.Length > 0) seen.Add(t);
            }
        };
        return seen;
    }

    /// <summary>Row <paramref name="row"/> of the loop's sheet in English, names filled.</summary>
    private static string Row(int row, params string[] names)
    {
        var rs = Data.sp!.m_rs!;
        string text = rs.GetText(rs.scenarioTutorialText, TutorialLoop2Scenario.Sheet, row, -1);
        // Only the part before the first bar is kept, so "a|b" becomes "a"; a text without a bar
        // stays whole.
        int bar = text.IndexOf('|');
        if (bar >= 0) text = text[..bar];
        // Names go in after the cut, so a bar inside a name could not shorten the text.
        return Util.FillPlaceholders(text, names);
    }

    /// <summary>
    /// Takes a character id, not a seat. A caller holding a seat has to go through
    /// gd.chara[seat].id first, as the claim test does. A missing name becomes an empty string.
    /// </summary>
    private static string Name(GameData gd, int charaId) => Data.Chara[charaId].name ?? "";

    /// <summary>
    /// Matches a part of a shown text, case and all, so a row still counts when the window shows it
    /// inside a longer line.
    /// </summary>
    private static bool Saw(HashSet<string> seen, string text) => seen.Any(t => t.Contains(text, StringComparison.Ordinal));

    /// <summary>The loop's second night has come (or the loop has been decided there).</summary>
    private static bool SecondNight(GameData gd)
        => gd.baseData.day >= 2 && ((gd.baseData.state == GameData.gs_Night && (Data.sp?.scriptQueue.Count ?? 0) == 0)
                                    || gd.baseData.state >= GameData.gs_EndAtMorning);

    // ---- day 1 -----------------------------------------------------------------------------------------------------

    // the player's picks (action index, -1 going on) -> the actions of the morning scene and the statement, in order
    public static TheoryData<int[], int[], bool> Morning => new()
    {
        { new int[0], new[] { 0, 1, 2, 4, 5, 7, 8, 10, 11, 13, 14, 16, 17, 18 }, false },
        { new int[0], new[] { 0, 1, 2, 4, 5, 7, 8, 10, 11, 13, 14, 16, 17, 18 }, true },
        { new[] { 3, 6, 9, 12, 15 }, new[] { 0, 1, 2, 3, 5, 6, 8, 9, 11, 12, 14, 15, 17, 18 }, false },
        { new[] { -1, 6, -1, 12, -1, 18 }, new[] { 0, 1, 2, 4, 5, 6, 8, 10, 11, 12, 14, 16, 17, 18 }, true },
    };

    /// <summary>
    /// A pick replaces the action that runs when the player goes on. With no picks 4, 7, 10, 13 and
    /// 16 run; picks 3, 6, 9, 12 and 15 run in their place; and -1, 6, -1, 12, -1 gives 4, 6, 10,
    /// 12, 16. Action 18 runs in all the rows, and picking it only makes the player its speaker.
    /// </summary>
    [Theory]
    [MemberData(nameof(Morning))]
    public void The_first_morning_plays_its_pairs_by_the_players_picks_and_the_statement_opens_the_discussion(int[] picks,
        int[] ran, bool reload)
    {
        using var f = new SceneFixture(Class(""));
        // Stops once the statement is in the log, so 18 is the last action run and RanBy[^1] below
        // is its entry.
        f.Until = gd => gd.nissiList.Any(n => n.sid == Id && n.aid == 18);
        f.Play(picks, reload);
        var gd = f.Gd;
        Assert.Equal(ran, f.Ran);
        bool playerSpoke = picks.Contains(18);
        int iko = gd.personFromId[TutorialLoop2Scenario.IkoId], dovan = gd.personFromId[TutorialLoop2Scenario.DovanId];
        // Seat 0 is the player. Iko makes the statement when the player leaves it.
        int speaker = playerSpoke ? 0 : iko;
        Assert.Equal((18, speaker), f.RanBy[^1]);
        // the statement once, logged with its speaker, and Dovan's public trust in the speaker capped
        var entry = gd.nissiList.Single(n => n.sid == Id && n.aid == 18);
        // The low four bits of talkerP hold the speaker's seat, so the mask drops whatever the
        // higher bits carry.
        Assert.Equal(speaker, entry.talkerP & 0xF);
        // The small margin allows for float rounding at the cap of 0.45.
        Assert.True(gd.chara[dovan].p_trust[speaker] <= 0.45f + 1e-4f);
        // the statement draws suspicion on its speaker and on Dovan, who questions it, above every other seat's
        for (int s = 0; s < gd.chara.Count; s++)
            if (s != speaker && s != dovan)
                Assert.True(gd.chara[s].hate < Math.Min(gd.chara[speaker].hate, gd.chara[dovan].hate),
                    $"seat {s}'s suspicion {gd.chara[s].hate} against the speaker's {gd.chara[speaker].hate} and Dovan's {gd.chara[dovan].hate}");
        var rec = gd.sceOn.Single(r => r.id == Id);
        Assert.Equal(TutorialLoop2Scenario.StatementMade, rec.flg & TutorialLoop2Scenario.StatementMade);
        Assert.Equal(GameData.gs_Discussion, gd.baseData.state);
        // Masking with both flags and comparing with both demands that the two are set together,
        // whatever other flags are up.
        Assert.Equal(GameData.sf_TutorialLoop | GameData.sf_EndSceneRan,
            gd.baseData.sce_flg & (GameData.sf_TutorialLoop | GameData.sf_EndSceneRan));
    }

    // the player's first pick -> Iko's friendship toward the player and toward Dovan and her love of the player moved,
    // at the scene's end
    // spoken to? the language -> her answer read in it
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    [InlineData(true, 0)]
    [InlineData(true, 2)]
    public void Speaking_to_iko_costs_her_liking_of_the_player_and_more_of_dovans_and_her_answer_follows_her_role(bool speak, int language)
    {
        // The language is a static setting shared with other tests, so it is put back in a finally
        // even when an assertion fails.
        int was = Setting.language;
        try { IkoSpokenTo(speak, language); }
        finally { Setting.language = was; }
    }

    /// <summary>
    /// Measures how far Iko's feelings moved between the first full frame of the morning scene and
    /// the discussion, then checks which answer she gave.
    /// </summary>
    private static void IkoSpokenTo(bool speak, int language)
    {
        using var f = new SceneFixture(Class(""));
        Setting.language = language; // after the session read the options
        var seen = WatchLines(f);
        float[]? start = null;
        f.Session.Play.Player += _ =>
        {
            var g = f.Gd;
            // Taken once only, and not before all five people are cast, since the seats of Iko and
            // Dovan are looked up here. The order is friendship toward the player, friendship
            // toward Dovan, love toward the player.
            if (start is null && g.baseData.state == GameData.gs_MorningScene && g.chara.Count == 5)
            {
                int ik = g.personFromId[TutorialLoop2Scenario.IkoId];
                start = new[] { g.chara[ik].friendship[0], g.chara[ik].friendship[g.personFromId[TutorialLoop2Scenario.DovanId]],
                    g.chara[ik].love[0] };
            }
        };
        f.Until = gd => gd.baseData.state == GameData.gs_Discussion;
        f.Play(speak ? new[] { 3 } : new int[0], reload: false);
        var gd = f.Gd;
        int iko = gd.personFromId[TutorialLoop2Scenario.IkoId], dovan = gd.personFromId[TutorialLoop2Scenario.DovanId];
        float toPlayer = gd.chara[iko].friendship[0] - start![0], toDovan = gd.chara[iko].friendship[dovan] - start[1];
        // her love toward the player drops a little only when spoken to
        Assert.Equal(speak ? -0.05f : 0f, gd.chara[iko].love[0] - start[2], 3);
        // Left alone, Iko keeps her friendship toward the player, yet her friendship toward Dovan
        // still falls. She gives no answer to check, so the test ends here.
        if (!speak)
        {
            Assert.Equal(0f, toPlayer, 3);
            Assert.True(toDovan < 0f);
            return;
        }
        // Both changes are negative and Dovan's is the lower, so he loses more of her liking than
        // the player does.
        Assert.True(toPlayer < 0f && toDovan < toPlayer, $"{toPlayer} {toDovan}");
        bool kelmir = gd.chara[iko].i_yaku == (int)Y.y_Ravud;
        // Row 8 belongs to Iko as the Kelmir and row 9 to any other role. The opposite row must be
        // absent, so showing both would fail.
        Assert.True(Saw(seen, Row(kelmir ? 8 : 9)), "Iko's answer by her role");
        Assert.False(Saw(seen, Row(kelmir ? 9 : 8)));
    }

    // stage, the state played to -> the record's people and the pins the store holds there, the same after a reload
    [Theory]
    [InlineData("", GameData.gs_Discussion)]
    [InlineData("night1", GameData.gs_FreeTime)]
    [InlineData("day2", GameData.gs_Discussion)]
    [InlineData("day2-kelmir", GameData.gs_Discussion)]
    public void The_pins_and_the_records_people_are_the_same_after_a_reload(string variant, int state)
    {
        (int, int, int, int, string) PinsAt(bool reload)
        {
            // Each call plays a session of its own, which is disposed on return. The result
            // therefore holds plain numbers and the pins joined into one string, which also lets
            // tuple equality compare their contents.
            using var f = new SceneFixture(Class(variant));
            f.Until = gd => gd.baseData.state == state && gd.chara.Count == 5;
            f.Play(new int[0], reload);
            var g = f.Gd;
            var rec = g.sceOn.Single(r => r.id == Id);
            return (rec.mainP, rec.targetP, g.peopleFlg[10], g.peopleFlg[11], string.Join(" ", TutorialPins.Moved(g, 5)));
        }
        var straight = PinsAt(false);
        // Checked apart from the comparison, because two runs that both lacked a main person would
        // still be equal.
        Assert.True(straight.Item1 >= 0, "the record names its main person");
        Assert.Equal(straight, PinsAt(true));
    }

    // ---- night 1 -----------------------------------------------------------------------------------------------------

    // the player's picks in the night -> the actions that ran, Vesa's love for the player moved by the scene
    public static TheoryData<string, int[], int[], float, bool> Night => new()
    {
        { "night1", new int[0], new[] { 19, 20, 24, 28, 29, 32, 33, 36 }, -0.05f, false },
        { "night1", new int[0], new[] { 19, 20, 24, 28, 29, 32, 33, 36 }, -0.05f, true },
        { "night1", new[] { 21, 25, 30, 34 }, new[] { 19, 20, 21, 24, 25, 28, 29, 30, 33, 34, 36 }, 0.025f, false },
        { "night1", new[] { 22, 26, 31, 35 }, new[] { 19, 20, 22, 24, 26, 28, 29, 31, 33, 35, 36 }, 0.075f, true },
        { "night1-kelmir", new[] { 23, 27, -1, 35 }, new[] { 19, 20, 23, 24, 27, 28, 29, 32, 33, 35, 36 }, -0.025f, false },
        { "night1-open", new[] { -1, -1, 31 }, new[] { 19, 20, 24, 28, 29, 31, 33, 36 }, 0.05f, true },
    };

    /// <summary>
    /// Going on adds no action at the first, second and fourth choice, but at the third it runs 32.
    /// So picks 23, 27, -1, 35 give 23, 27, 32 and 35 among the fixed actions, and -1, -1, 31 gives
    /// only 31.
    /// </summary>
    [Theory]
    [MemberData(nameof(Night))]
    public void The_first_night_is_the_walk_and_vesas_scene_and_her_love_follows_the_answers(string variant, int[] picks,
        int[] ran, float love, bool reload)
    {
        float? before = null;
        ushort row10 = 0;
        using var f = new SceneFixture(Class(variant));
        var seen = WatchLines(f);
        f.Session.Play.Player += _ =>
        {
            var g = f.Gd;
            if (g.baseData.state != GameData.gs_FreeTimeScene) return;
            // Only the scene's first frame sets the starting love; the flags on the next line are
            // overwritten each frame, so the scene's last value remains.
            before ??= g.chara[g.personFromId[TutorialLoop2Scenario.VesaId]].love[0];
            row10 = g.peopleFlg[10];
        };
        f.Play(picks, reload);
        var gd = f.Gd;
        Assert.Equal(ran, f.Ran);
        int vesa = gd.personFromId[TutorialLoop2Scenario.VesaId];
        Assert.Equal(love, gd.chara[vesa].love[0] - before!.Value, 3);
        // night 1 spared the player and Vesa, after a reload too
        Assert.Equal(1 | (1 << vesa), row10);
        Assert.Equal(0, gd.chara[0].doa);
        Assert.Equal(0, gd.chara[vesa].doa);
        // the scene's pictures in the gallery: event 1, scenes 0, 1 and 2
        var ev = gd.baseData.memEventList[1];
        Assert.Equal(0b111u, ev.sceneList & 0b111u);
        // the day's frozen person named, or the rows for a day with the pods empty
        int answer = ran.First(a => a is 30 or 31 or 32);
        int[] named = { 118, 122, 126 }, empty = { 205, 206, 207 };
        // Turns the third answer into an index: 31 gives 1, which means row 122 with Dovan's name,
        // or row 206 when the pods are empty.
        int k = answer - 30;
        if (variant == "night1-open") Assert.True(Saw(seen, Row(empty[k])), "the empty pods' row");
        else Assert.True(Saw(seen, Row(named[k], Name(gd, TutorialLoop2Scenario.DovanId))), "Dovan named");
        // A brace left in a shown text means a placeholder was never filled with its name.
        Assert.DoesNotContain(seen, t => t.Contains('{'));
        // the one-night mark is gone with the night, and day 2 has begun
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_FreeTimeSceneTaken);
        Assert.Equal(2, gd.baseData.day);
    }

    [Fact]
    public void The_engineers_night_scan_falls_on_the_kelmir_after_vesas_scene()
    {
        using var f = new SceneFixture(Class("night1"));
        f.Play(new int[0], reload: false);
        var gd = f.Gd;
        int vesa = gd.personFromId[TutorialLoop2Scenario.VesaId], iko = gd.personFromId[TutorialLoop2Scenario.IkoId];
        Assert.Equal((int)Y.y_Uranai, gd.chara[vesa].i_yaku);
        var night = gd.chara[vesa].yaku_rireki[0];
        Assert.NotEmpty(night);
        // The low four bits are the scanned seat and 0x10 marks the Kelmir, so Iko at seat 1 would
        // read 0x11. The mask leaves out 0x80, which the claim test reads as the public mark.
        Assert.Equal(iko | 0x10, night[^1] & 0x1F);
    }

    // ---- day 2 -------------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData("day2", false)]
    [InlineData("day2", true)]
    [InlineData("day2-kelmir", false)]
    public void Vesas_claim_publishes_her_report_introduces_the_engineer_and_is_made_once(string variant, bool reload)
    {
        using var f = new SceneFixture(Class(variant));
        var seen = WatchLines(f);
        f.Until = SecondNight;
        f.Play(new int[0], reload);
        var gd = f.Gd;
        Assert.Equal(1, f.Ran.Count(a => a == TutorialLoop2Scenario.ClaimAction));
        Assert.Equal(1, f.Ran.Count(a => a == 38));
        // The answer, 38, has to come after the claim it replies to.
        Assert.True(f.Ran.IndexOf(38) > f.Ran.IndexOf(TutorialLoop2Scenario.ClaimAction));
        int vesa = gd.personFromId[TutorialLoop2Scenario.VesaId];
        Assert.Equal((int)Y.y_Uranai, gd.chara[vesa].p_yaku);
        Assert.Equal(GameData.saf_EngineerIntroduced, gd.baseData.sce_all_flg & GameData.saf_EngineerIntroduced);
        // The record may be gone from sceOn if the loop was decided. ClaimMade then stands in, so
        // the flag is tested only on a record still there, while the log entry below is tested in
        // both cases.
        var rec = gd.sceOn.Where(r => r.id == Id).Select(r => (int)r.flg).DefaultIfEmpty(TutorialLoop2Scenario.ClaimMade).First();
        Assert.Equal(TutorialLoop2Scenario.ClaimMade, rec & TutorialLoop2Scenario.ClaimMade);
        Assert.Single(gd.nissiList, n => n.sid == Id && n.aid == TutorialLoop2Scenario.ClaimAction);
        var report = gd.chara[vesa].yaku_rireki[0];
        if (variant == "day2")
        {
            // her real scan of the Kelmir, made public
            int iko = gd.personFromId[TutorialLoop2Scenario.IkoId];
            // 0x90 joins the public mark 0x80 and the Kelmir mark 0x10, so a public finding
            // against seat 1 is 0x91.
            Assert.Contains(report, e => (e & 0x0F) == iko && (e & 0x90) == 0x90);
        }
        else
        {
            // as the Kelmir: one invented public entry naming Miro, the last awake other
            int miro = gd.personFromId[TutorialLoop2Scenario.MiroId];
            // The whole report must be this one byte: with Miro at seat 4 it would be 0x94.
            Assert.Equal(new[] { (byte)(miro + 0x90) }, report);
        }
        // the teaching's last line: with a counter-claimer both names, without it the player's alone
        bool countered = gd.chara.Where((c, s) => s != vesa && c.p_yaku == (int)Y.y_Uranai).Any();
        string player = Name(gd, 0);
        int named = variant == "day2" ? gd.personFromId[TutorialLoop2Scenario.IkoId] : gd.personFromId[TutorialLoop2Scenario.MiroId];
        string namedName = Name(gd, gd.chara[named].id);
        Assert.True(countered ? Saw(seen, Row(165, player, namedName)) : Saw(seen, Row(164, player)), countered ? "165" : "164");
        Assert.DoesNotContain(seen, t => t.Contains('{'));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tied_vote_leads_into_the_revote_where_vesas_claim_is_neither_offered_nor_made_again(bool reload)
    {
        using var f = new SceneFixture(Class("day2-tie"));
        // -1 means the re-vote has not been reached; a count of zero would be a real value.
        int ranBeforeRevote = -1, revoteFrames = 0;
        ushort tied = 0;
        var offeredInRevote = new List<int>();
        f.Session.Play.Player += _ =>
        {
            var g = f.Gd;
            if (g.baseData.state != GameData.gs_Revote) return;
            if (ranBeforeRevote < 0)
            {
                // Noted on the first re-vote frame only, to split the actions run before it from
                // those run during it.
                ranBeforeRevote = f.Ran.Count;
                tied = g.peopleFlg[1];
            }
            revoteFrames++;
            // Gathers what this scenario offers on each re-vote frame, picked or not. The unsigned
            // comparison rejects a negative scenarioNum and one past the end together, before it
            // is used as an index.
            for (int c = 0; c < CommandPick.Count(g); c++)
                if (CommandPick.TryCandidate(g, c, out var cand) && (uint)cand.scenarioNum < (uint)g.sceOn.Count
                    && g.sceOn[cand.scenarioNum].id == Id) offeredInRevote.Add(cand.id);
        };
        // on through the re-vote's discussion until the second vote takes the day on
        f.Until = g => ranBeforeRevote >= 0 && g.baseData.state != GameData.gs_Revote;
        f.Play(new int[0], reload);
        var gd = f.Gd;
        Assert.True(ranBeforeRevote >= 0, "the tied vote led into the re-vote");
        Assert.True(revoteFrames > 0);
        // two seats tied, Vesa among them
        int vesa = gd.personFromId[TutorialLoop2Scenario.VesaId];
        // One bit per tied seat: seats 1 and 3 would give 0b1010, which counts as 2.
        Assert.Equal(2, System.Numerics.BitOperations.PopCount(tied));
        Assert.NotEqual(0, tied & (1 << vesa));
        // the claim and its answer were made once in the first discussion, and nothing of them in the re-vote
        Assert.Equal(1, f.Ran.Count(a => a == TutorialLoop2Scenario.ClaimAction));
        Assert.Equal(1, f.Ran.Count(a => a == 38));
        Assert.DoesNotContain(TutorialLoop2Scenario.ClaimAction, f.Ran.Skip(ranBeforeRevote));
        Assert.DoesNotContain(38, f.Ran.Skip(ranBeforeRevote));
        // An action can be offered without being run, so the offers are checked as well as the
        // actions.
        Assert.DoesNotContain(TutorialLoop2Scenario.ClaimAction, offeredInRevote);
        Assert.DoesNotContain(38, offeredInRevote);
        Assert.Single(gd.nissiList, n => n.sid == Id && n.aid == TutorialLoop2Scenario.ClaimAction);
        Assert.Equal((int)Y.y_Uranai, gd.chara[vesa].p_yaku);
    }

    // the stage's vote on day 2 -> the actions that ran, who sleeps, the loop's end
    public static TheoryData<string, int[], int[], int> Votes => new()
    {
        { "vesa", new int[0], new[] { 45, 46 }, TutorialLoop2Scenario.VesaId },
        { "other", new int[0], new[] { 39, 40, 43 }, TutorialLoop2Scenario.IkoId },
        { "other", new[] { 41 }, new[] { 39, 40, 41, 43 }, TutorialLoop2Scenario.IkoId },
        { "other-kelmir", new[] { 42 }, new[] { 39, 40, 42, 43, 44 }, TutorialLoop2Scenario.MiroId },
        { "other-kelmir", new[] { 41 }, new[] { 39, 40, 41, 43, 44 }, TutorialLoop2Scenario.MiroId },
        { "vesa-alone", new int[0], new[] { 45, 46 }, TutorialLoop2Scenario.VesaId },
    };

    /// <summary>
    /// Freezing Vesa runs 45 and 46. Freezing another runs 39 and 40, then 41 or 42 if picked, then
    /// 43, and 44 follows in the other-kelmir rows. The last value is a character id, turned into a
    /// seat before use.
    /// </summary>
    [Theory]
    [MemberData(nameof(Votes))]
    public void The_second_votes_outcome_plays_its_branch_into_the_night(string variant, int[] picks, int[] ran, int frozenId)
    {
        float? before = null;
        using var f = new SceneFixture(Class(variant));
        var seen = WatchLines(f);
        f.Session.Play.Player += _ =>
        {
            var g = f.Gd;
            // The first frame with all five people gives Vesa's starting love, before the branch
            // can move it.
            if (g.chara.Count == 5) before ??= g.chara[g.personFromId[TutorialLoop2Scenario.VesaId]].love[0];
        };
        f.Until = SecondNight;
        f.Play(picks, reload: false);
        var gd = f.Gd;
        var img = gd.baseData;
        Assert.Equal(ran, f.Ran);
        int frozen = gd.personFromId[frozenId], vesa = gd.personFromId[TutorialLoop2Scenario.VesaId];
        Assert.Equal((int)Setting.Doa.doa_Shokei, gd.chara[frozen].doa);
        Assert.Equal(1, img.shokeiList[frozen]);
        Assert.Single(gd.nissiList, n => n.sid == Id && n.aid == ran[0]);
        // Pick 41 raises Vesa's love by 0.05 and 42 lowers it by as much; with neither it must
        // stay where it was.
        float love = picks.Contains(41) ? 0.05f : picks.Contains(42) ? -0.05f : 0f;
        Assert.Equal(love, gd.chara[vesa].love[0] - before!.Value, 3);
        bool lie = ran.Contains(44);
        // The hint flag and the log entry must both follow action 44: present when it ran and
        // absent when it did not.
        Assert.Equal(lie, (img.sce_all_flg & GameData.saf_HintLieSeen) != 0);
        Assert.Equal(lie, gd.nissiList.Any(n => n.sid == Id && n.aid == 44));
        // Bit 3 of event 1 is its scene 3, which must be in the gallery exactly when 43 ran.
        Assert.Equal(ran.Contains(43), (img.memEventList[1].sceneList & 0b1000u) != 0);
        if (variant == "vesa")
        {
            // her farewell to the last awake other: Iko
            Assert.True(Saw(seen, Row(192)), "Iko's line");
            Assert.True(Saw(seen, Row(195, Name(gd, 0), Name(gd, TutorialLoop2Scenario.IkoId))));
        }
        if (variant == "vesa-alone")
        {
            // nobody else awake: her own lines alone, no partner's and none naming one
            Assert.True(Saw(seen, Row(199)) && Saw(seen, Row(200)), "Vesa's own farewell");
            foreach (int r in new[] { 192, 193, 194, 196, 197, 198, 201, 202, 203 }) Assert.False(Saw(seen, Row(r)), "row " + r);
            // Row 195 carries names, and here there is no partner to name. Filling them with line
            // breaks and keeping the first piece leaves the words before the first name, which
            // must not have been shown.
            Assert.False(Saw(seen, Row(195, "\n", "\n").Split('\n')[0]), "row 195");
        }
        // The window shows the two rows with Vesa's name between them as one text, so they are
        // joined before the search.
        if (lie) Assert.True(Saw(seen, Row(184) + Name(gd, TutorialLoop2Scenario.VesaId) + Row(185)), "the lie seen through");
        Assert.DoesNotContain(seen, t => t.Contains('{'));
    }

    [Fact]
    public void The_vote_on_the_player_alone_is_left_to_the_ordinary_after_vote()
    {
        using var f = new SceneFixture(Class("player"));
        // Stops when the state leaves the decided vote or as soon as an action runs, so an action
        // of this scenario would still be in Ran for the check below.
        f.Until = gd => gd.baseData.state != GameData.gs_VoteDecided || f.Ran.Count > 0;
        f.Play(new int[0], reload: false);
        Assert.Empty(f.Ran);
    }
}
