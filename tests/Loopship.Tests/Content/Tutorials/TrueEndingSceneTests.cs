/*
 * Checks the way from the extra morning command to the cleared title by running stages in a
 * SceneFixture, where a suffix on the stage name selects the variant. A test sets Choose (the
 * command to take, or -1 to pass), Until (when to stop) and often a Player callback that gathers
 * window text or screens during play. These hooks must be in place before Play, after which the
 * collected data and the action ids in f.Ran are compared with the expected ones. The classes
 * cover the whole route, a refused options write, the discussion with picked against drawn steps,
 * and the conditions on single actions and lines.
 */
using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>
/// The true ending of the first loop played through the scene fixture: the extra command of the first morning by the
/// options' record, the route's morning, discussion and vote scene, the finale and the return to the title.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TrueEndingSceneTests
{
    /// <summary>
    /// Base of the stage names: a suffix such as ":trueend" selects a variant, and an empty one
    /// gives the plain stage.
    /// </summary>
    private const string Stage = nameof(TutorialLoop1Scenario);

    /// <summary>The actions of the first loop's scenario offered to the player now.</summary>
    private static int[] Offered(GameData gd, int sid)
        => Enumerable.Range(0, CommandPick.Count(gd))
            .Select(c => CommandPick.TryCandidate(gd, c, out var cand) && gd.sceOn[cand.scenarioNum].id == sid ? cand.id : -1)
            .Where(a => a >= 0).OrderBy(a => a).ToArray();

    /// <summary>
    /// The title on layer 0 is not enough: the script queue must be empty too. Gives false while
    /// Data.sp is null, so it can be asked from the first frame on.
    /// </summary>
    private static bool AtTitle(GameData _)
        => Data.sp is { } sp && sp.scriptQueue.Count == 0 && sp.m_sb.TryGetValue(0, out var s) && s.GetType().Name == "TitleScreen";

    // the stage (the options' record) -> the command the first answer adds (-1: none)
    public static TheoryData<string, int, bool> Gates => new()
    {
        { ":trueend", 40, false },
        { ":trueend", 40, true },
        { ":trueend-unmarked", 41, false },
        { ":trueend-unmarked", 41, true },
        { ":trueend-noname", -1, false },
        { ":trueend-none", -1, true },
        { "", -1, false },
    };

    /// <summary>
    /// The player passes at each offer, so the chain runs on by itself and the same list has to
    /// come up three times. A row with -1 expects the two answers alone, which covers a missing
    /// name, a missing ending and the plain stage.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gates))]
    public void The_first_answer_offers_the_extra_command_only_after_a_normal_ending_with_a_kept_name(string variant, int command, bool reload)
    {
        using var f = new SceneFixture(Stage + variant);
        var offers = new List<int[]>();
        int sid = f.Stage.ScenarioId;
        f.Choose = gd =>
        {
            offers.Add(Offered(gd, sid));
            return -1;
        };
        // Stopping at phase 1 keeps the offers of later phases out of the list; the count of three
        // depends on it.
        f.Until = gd => gd.baseData.state == GameData.gs_MorningScene && gd.baseData.phase == 1;
        f.Play(new int[0], reload);
        // Offered returns its ids sorted, so the extra command can simply be put after 3 and 4.
        int[] answers = command < 0 ? new[] { 3, 4 } : new[] { 3, 4, command };
        // Offered beside the two answers while the player passes (action 5 twice), gone once Miro gives up (6).
        Assert.Equal(3, offers.Count);
        Assert.All(offers, o => Assert.Equal(answers, o));
        Assert.Equal(new[] { 0, 1, 2, 5, 5, 6, 7 }, f.Ran);
    }

    /// <summary>
    /// The answer is handed to Play, while Choose passes at each offer it sees. Any offer that
    /// still reaches Choose therefore comes without the extra command.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void An_answer_to_miro_takes_the_command_away(int answer)
    {
        using var f = new SceneFixture(Stage + ":trueend");
        var offers = new List<int[]>();
        int sid = f.Stage.ScenarioId;
        f.Choose = gd =>
        {
            offers.Add(Offered(gd, sid));
            return -1;
        };
        // Runs on past the first phase, so that a command coming back later would be caught as
        // well.
        f.Until = gd => gd.baseData.state == GameData.gs_MorningScene && gd.baseData.phase == 2;
        f.Play(new[] { answer }, reload: false);
        // Both ids are refused although this stage offers 40: an answer must not bring up the
        // other variant either.
        Assert.DoesNotContain(offers, o => o.Contains(40) || o.Contains(41));
        Assert.DoesNotContain(f.Ran, a => a >= 40);
    }

    /// <summary>What the player meets at the first offer of a run: the scene, the chain, the record, the screens, the words.</summary>
    private static string AtFirstOffer(string variant)
    {
        using var f = new SceneFixture(Stage + variant);
        // Filled by the first offer and kept by ??= at later ones. Until ends the run once it is
        // set, so the ! at the return relies on at least one offer having come.
        string? seen = null;
        int sid = f.Stage.ScenarioId;
        f.Choose = gd =>
        {
            var sp = Data.sp!;
            var sd = gd.sceOn.Find(r => r.id == sid);
            seen ??= $"state {gd.baseData.state} day {gd.baseData.day} phase {gd.baseData.phase} chain {gd.actionFlg:X} " +
                     $"done {string.Join(",", gd.actionsDid.Select(a => gd.sceOn[a.scenarioNum].id + ":" + a.id + ":" + a.mainP + ":" + a.targetP))} " +
                     $"speakers {gd.peopleFlg[6]:X} record {sd.flg:X} {sd.mainP} {sd.targetP} place {gd.baseData.place} " +
                     $"screens {string.Join(",", sp.m_sb.Keys.Order().Select(k => k + ":" + sp.m_sb[k]!.GetType().Name))} " +
                     $"standing {string.Join(",", f.Standing())} text {f.WindowText()} offer {f.Offers[^1]} " +
                     $"forward {gd.forward} {gd.forwardNext}";
            return -1;
        };
        f.Until = _ => seen is not null;
        f.Play(new int[0], reload: false);
        return seen!;
    }

    /// <summary>
    /// Equal strings mean that starting directly in the morning gives the same state, chain,
    /// screens and text as playing up to it. A new field that the two stages must agree on has to
    /// be added to the string, or it is not compared.
    /// </summary>
    [Theory]
    [InlineData(":trueend", ":trueend-morning")]
    [InlineData(":trueend-unmarked", ":trueend-morning-unmarked")]
    public void The_morning_stage_meets_the_first_answer_as_a_new_game_does(string fromSetUp, string morning)
        => Assert.Equal(AtFirstOffer(fromSetUp), AtFirstOffer(morning));

    // the morning stage, the player's answers -> the extra command offered at first (then gone once Miro is answered
    // or gives up), the actions that ran by then
    public static TheoryData<string, int, int, int[]> MorningAnswers => new()
    {
        { ":trueend-morning", -1, 40, [2, 5, 5, 6, 7] },
        { ":trueend-morning-unmarked", -1, 41, [2, 5, 5, 6, 7] },
        { ":trueend-morning", 3, 40, [2, 3, 7] },
        { ":trueend-morning-unmarked", 4, 41, [2, 4, 7] },
    };

    /// <summary>
    /// Each offer is stored with the number of actions run before it, so the list can be split
    /// afterwards at the action that ends the question: the answer, or 6 if the player passes.
    /// </summary>
    [Theory]
    [MemberData(nameof(MorningAnswers))]
    public void The_morning_stage_offers_the_extra_command_at_once_until_miro_is_answered_or_gives_up(string variant, int answer,
        int command, int[] ran)
    {
        using var f = new SceneFixture(Stage + variant);
        var offers = new List<(int[] Offered, int RanBefore)>();
        int sid = f.Stage.ScenarioId;
        f.Choose = gd =>
        {
            offers.Add((Offered(gd, sid), f.Ran.Count));
            return offers.Count == 1 ? answer : -1;
        };
        // On to the corridor's offers, past the morning's first phase.
        f.Until = gd => gd.baseData.state == GameData.gs_MorningScene && gd.baseData.phase == 2;
        // The list given to Play is empty because the answer comes from Choose, at the first offer
        // only.
        f.Play(new int[0], reload: false);
        Assert.Equal(ran, f.Ran.Take(ran.Length));
        // Offered beside the two answers from the first offer and at each pass; none once an answer or Miro's giving up
        // has run.
        int untilGone = f.Ran.IndexOf(answer >= 0 ? answer : 6);
        // For 2, 5, 5, 6, 7 the index of 6 is 3, so offers made after up to three actions belong
        // to the first group: three of them. For 2, 3, 7 the index of 3 is 1, which leaves a
        // single offer.
        var before = offers.Where(o => o.RanBefore <= untilGone).ToList();
        Assert.Equal(answer >= 0 ? 1 : 3, before.Count);
        Assert.All(before, o => Assert.Equal(new[] { 3, 4, command }, o.Offered));
        var after = offers.Where(o => o.RanBefore > untilGone).ToList();
        Assert.NotEmpty(after);
        Assert.All(after, o => Assert.DoesNotContain(o.Offered, a => a is 40 or 41));
        Assert.DoesNotContain(f.Ran, a => a >= 40);
    }

    /// <summary>
    /// Takes 40 whenever it is offered and passes everything else, so what runs after it is the
    /// route's own chain up to the discussion.
    /// </summary>
    [Fact]
    public void The_extra_command_of_the_morning_stage_takes_the_route_to_the_infirmary_with_the_kept_name()
    {
        using var f = new SceneFixture(Stage + ":trueend-morning");
        int sid = f.Stage.ScenarioId;
        var shown = new List<string>();
        f.Choose = gd => Offered(gd, sid).Contains(40) ? 40 : -1;
        f.Session.Play.Player = _ =>
        {
            // A line stays in the window for many frames, so a text is added only when it differs
            // from the last one stored.
            string? text = f.WindowText();
            if (!string.IsNullOrEmpty(text) && (shown.Count == 0 || shown[^1] != text)) shown.Add(text);
        };
        f.Until = gd => gd.baseData.state == GameData.gs_Discussion;
        f.Play(new int[0], reload: false, maxFrames: 40000);
        // This stage starts at Miro's question, hence 2 as the first id where a run from set-up
        // has 0 and 1 before it.
        Assert.Equal(new[] { 2, 40, 42 }, f.Ran.Take(3));
        // Once 40 is taken, the question must be neither answered (3, 4) nor given up (6).
        Assert.DoesNotContain(f.Ran, a => a is >= 3 and <= 39);
        Assert.True(TutorialLoop1Scenario.OnRoute(f.Gd.sceOn.Find(r => r.id == sid)));
        // Row 211 has {2} in the place of the kept name, so the expected text is made from the
        // sheet and not written out here.
        Assert.Contains(shown, x => Same(x, Line(211).Replace("{2}", SceneStage.KeptName)));
    }

    // the answers in the morning (-1 none) and to Miro's question -> the actions that ran
    public static TheoryData<int, int, bool> Routes => new()
    {
        { -1, 62, false },
        { 43, 63, true },
        { 44, 64, false },
    };

    /// <summary>
    /// Plays the route once per row and gathers the evidence in the Player callback, because
    /// screens, layers and flags seen on the way are gone or changed when Play returns. The asserts
    /// after Play then work on these records.
    /// </summary>
    [Theory]
    [MemberData(nameof(Routes))]
    public void The_route_plays_its_chain_to_the_finale_and_returns_to_the_cleared_title(int morning, int answer, bool reload)
    {
        using var f = new SceneFixture(Stage + ":trueend");
        int sid = f.Stage.ScenarioId, asked = 0, mostDone = 0;
        bool ordinary = false, voteScreen = false, engineStopped = false;
        byte[]? slotBefore = null;
        string[]? slotFiles = null;
        var shown = new List<(string Text, bool Plate, bool Knows)>();
        string? askedAt = null;
        var unlocked = ((Loopship.Core.Platform.LocalGamesService)f.Session.Host.Games).Unlocked;
        string trophy = f.Session.App.m_gameLogManager.achievementID[Loopship.Save.GameLogManager.TROPHY_ID_TRUEEND];
        uint exp = 0;
        // Frames are counted by the callback itself, and -1 stands for an event not seen yet, so
        // each of these is set once.
        int frame = 0, clearedAt = -1, teardownAt = -1, lastLineAt = -1, titleAt = -1;
        float[]? relationsAtRoute = null, relationsAtClose = null;
        f.Choose = gd =>
        {
            var offered = Offered(gd, sid);
            if (offered.Contains(40)) return 40;
            if (morning >= 0 && offered.Contains(morning)) return morning;
            // asked rises only when the answer is on offer, thanks to the order of the two
            // conditions. Four offers are passed and the fifth is answered, which gives the four
            // 61s expected below.
            if (offered.Contains(answer) && ++asked > 4) return answer;
            return -1;
        };
        f.Until = AtTitle;
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            var sp = Data.sp!;
            int st = gd.baseData.state;
            // Looks at the action under way: one from another scenario during the discussion
            // counts as ordinary. The index is checked first because actionDoIt may point outside
            // sceOn.
            if (st == GameData.gs_Discussion && gd.seState == GameData.ScenarioState.ss_doing
                && gd.actionDoIt.scenarioNum >= 0 && gd.actionDoIt.scenarioNum < gd.sceOn.Count
                && gd.sceOn[gd.actionDoIt.scenarioNum].id != sid) ordinary = true;
            if (sp.m_sb.TryGetValue(40, out var v) && v.GetType().Name == "VoteScreen") voteScreen = true;
            if (st == GameData.gs_VoteScene)
            {
                // Only the time before the answer counts, as the limit asserted below is about the
                // repeated question.
                if (!f.Ran.Contains(answer)) mostDone = Math.Max(mostDone, gd.actionsDid.Count);
                // The baseline is taken once, when the vote scene is first seen. Taken later, it
                // could already contain a write made on the way to the title.
                if (slotBefore is null)
                {
                    slotBefore = f.Session.Read(f.Session.SlotPath(0, "auto.data"));
                    slotFiles = SlotFiles(f);
                    exp = gd.baseData.gainExp;
                }
            }
            // Kept as a flag, since the state can be a different one by the end of the run.
            if (gd.pf_cleared && gd.seState == GameData.ScenarioState.ss_none) engineStopped = true;
            frame++;
            // The two snapshots enclose the route: one when 40 is first found in f.Ran, the other
            // when the options are first seen cleared. Changes outside that span are not judged.
            if (relationsAtRoute is null && f.Ran.Contains(40)) relationsAtRoute = f.Relations();
            if (gd.pf_cleared && clearedAt < 0)
            {
                clearedAt = frame;
                relationsAtClose = f.Relations();
            }
            // The LightBallScreen on layer 500 marks the start of the teardown, which ends the
            // wait measured from the clearing of the options.
            if (teardownAt < 0 && sp.m_sb.TryGetValue(500, out var lights) && lights.GetType().Name == "LightBallScreen") teardownAt = frame;
            if (titleAt < 0 && sp.m_sb.TryGetValue(0, out var top) && top.GetType().Name == "TitleScreen") titleAt = frame;
            // Notes which layers are up when the trophy is first seen among the unlocked ones; the
            // layers checked below must be gone by then.
            if (askedAt is null && unlocked.Contains(trophy))
                askedAt = string.Join(",", sp.m_sb.Keys.Order());
            string? text = f.WindowText();
            if (!string.IsNullOrEmpty(text) && (shown.Count == 0 || shown[^1].Text != text))
            {
                // Each new line is stored with two facts as they stand when it appears: whether
                // Iko's unmasked flag is set, and whether the player both knows the role and has
                // Iko's bit in peopleFlg[9]. Comparing neighbouring lines shows at which step each
                // one changes.
                int iko = gd.personFromId[TutorialLoop1Scenario.IkoId];
                if (lastLineAt < 0 && Same(text, Line(442))) lastLineAt = frame;
                shown.Add((text, (gd.baseData.sce_flg & GameData.sf_IkoUnmasked) != 0,
                    gd.chara[0].knowledge[iko] == Setting.Yakuwari.y_Ravud && (gd.peopleFlg[9] & (1 << iko)) != 0));
            }
        };
        f.Play(new int[0], reload, maxFrames: 80000);
        var g = f.Gd;
        // A morning answer, if there is one, sits between 42 and 45. The number of 61s must match
        // the four passes made in Choose, so change the two together.
        var expect = new List<int> { 0, 1, 2, 40, 42 };
        if (morning >= 0) expect.Add(morning);
        expect.AddRange(new[] { 45, 46, 47, 48, 49, 50, 51, 52, 53, 54, 55, 56, 57, 58, 59, 60, 61, 61, 61, 61, answer, 65 });
        Assert.Equal(expect, f.Ran);
        // No ordinary discussion action and no vote in any pass of the route; the question's repeats keep the list short.
        Assert.False(ordinary, "an ordinary discussion action played on the route");
        Assert.False(voteScreen, "the vote screen opened on the route");
        // Action 60 and four 61s would make five entries if each were kept, so a maximum of 4
        // shows that the repeats do not pile up.
        Assert.InRange(mostDone, 1, 4);
        // Iko's plate from the step after her line 273, the player's knowledge from the step after her line 294.
        int Row(int row) => shown.FindIndex(x => Same(x.Text, Line(row)));
        // Row gives -1 for a line that was never shown, so the order is checked before the results
        // are used as indexes.
        Assert.True(Row(273) >= 0 && Row(274) > Row(273) && Row(295) > Row(294));
        Assert.False(shown[Row(273)].Plate);
        Assert.True(shown[Row(274)].Plate);
        Assert.False(shown[Row(294)].Knows);
        Assert.True(shown[Row(295)].Knows);
        // The kept name where it is marked, the current one elsewhere.
        Assert.Contains(shown, x => Same(x.Text, Line(211).Replace("{2}", SceneStage.KeptName)));
        Assert.Contains(shown, x => Same(x.Text, Line(240).Replace("{0}", Data.Chara[0].name)));
        // exp was read when the vote scene was first seen; the finale must not add to it.
        Assert.Equal(exp, g.baseData.gainExp);
        // Nobody's feelings toward the player move on the route.
        Assert.Equal(relationsAtRoute, relationsAtClose);
        // The player taps all along: the last line's long fade and the waits around it, and the half second after the
        // options' save, hold all the same (6.4 s + 2.6 s, and 0.5 s, at sixty frames a second).
        Assert.True(lastLineAt > 0 && titleAt - lastLineAt >= 540, $"last line at {lastLineAt}, title at {titleAt}");
        Assert.True(clearedAt > 0 && teardownAt - clearedAt >= 30, $"cleared at {clearedAt}, torn down at {teardownAt}");
        // The return: the engine stopped, the options cleared and written alone, the slot untouched, the cleared title,
        // the achievement asked once the title's cover had gone, and recorded.
        Assert.True(engineStopped);
        Assert.True(g.pf_cleared);
        Assert.Equal(0, g.saveType);
        Assert.Equal(3, Loopship.Game.GameSteps.TitleArtType(g));
        // The record is written a few frames after the report's answer.
        var fresh = f.Session.FreshManager();
        // Steps up to 120 more frames until a separate manager can read the achievement from disk.
        // Running out of frames ends the loop without an error, and the asserts after it report
        // the failure.
        for (int i = 0; i < 120 && !(fresh.LoadPrefData() && fresh.m_prefDataImage.pf_achievements[Loopship.Save.GameLogManager.TROPHY_ID_TRUEEND] == 1); i++)
            f.Session.Play.Step();
        Assert.True(fresh.LoadPrefData());
        Assert.True(fresh.m_prefDataImage.pf_cleared);
        Assert.Equal(1, fresh.m_prefDataImage.pf_achievements[Loopship.Save.GameLogManager.TROPHY_ID_TRUEEND]);
        // The bytes of the automatic save are compared, and then the names and sizes of all files
        // in the slot, so an extra file is noticed too.
        Assert.Equal(slotBefore, f.Session.Read(f.Session.SlotPath(0, "auto.data")));
        Assert.Equal(slotFiles, SlotFiles(f));
        Assert.NotNull(askedAt);
        // The list is split first so that only a whole layer number matches; a layer 1000 would
        // not count as 100.
        Assert.DoesNotContain("100", askedAt!.Split(','));
        Assert.DoesNotContain("300", askedAt.Split(','));
        Assert.Contains(trophy, unlocked);
        // Continue: the slot resumes at the first morning, the options still cleared.
        Assert.True(f.Session.Sdm.LoadSlot(0, Loopship.Save.SaveDataManager.AutoFileName));
        Assert.Equal((1, GameData.gs_Morning), (f.Gd.baseData.day, (int)f.Gd.baseData.state));
        Assert.True(f.Gd.pf_cleared);
    }

    /// <summary>
    /// Path and length of each file, sorted so that the order in which the directory lists them
    /// does not matter. Added, removed and resized files all change the result.
    /// </summary>
    private static string[] SlotFiles(SceneFixture f)
        => Directory.GetFiles(Path.Combine(f.Session.Dir, "save", "slot0"), "*", SearchOption.AllDirectories)
            .Select(p => p + ":" + new FileInfo(p).Length).Order().ToArray();

    /// <summary>
    /// Goes through Data.sp and its m_rs, so it can be called only once the fixture has set both
    /// up.
    /// </summary>
    private static string Line(int row) => Data.sp!.m_rs!.GetScenarioTutorialText(TutorialLoop1Scenario.Sheet, row, -1);

    private static bool Same(string shown, string row)
        => Squash(shown) == Squash(row);

    /// <summary>
    /// Drops whitespace and backslashes, so a text broken into lines differently in the window
    /// still equals its sheet row.
    /// </summary>
    private static string Squash(string s) => new(s.Where(c => !char.IsWhiteSpace(c) && c != '\\').ToArray());
}

/// <summary>The close of the true ending when the storage refuses the options file: the notice stays until answered.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TrueEndingFailedSaveTests
{
    /// <summary>
    /// Follows the notice frame by frame: it has to appear, stay through five seconds without taps,
    /// and go only when its screen reports that it is finished. The title must not be on layer 0
    /// while it is up.
    /// </summary>
    [Fact]
    public void A_refused_options_write_is_shown_and_answered_before_the_title_comes()
    {
        using var f = new SceneFixture(nameof(TutorialLoop1Scenario) + ":trueend-vote");
        bool blocked = false, noticeSeen = false, titleWithNotice = false, goneUnanswered = false;
        Screen? last = null;
        int held = 0;
        string setting = Path.Combine(f.Session.Dir, "save", "setting", "setting.data");
        f.Until = gd => Data.sp is { } sp && sp.scriptQueue.Count == 0 && sp.m_sb.TryGetValue(0, out var s) && s.GetType().Name == "TitleScreen";
        // Looks at the first candidate alone and takes it if it is 62; otherwise the player
        // passes.
        f.Choose = gd => CommandPick.Count(gd) > 0 && CommandPick.TryCandidate(gd, 0, out var c) && c.id == 62 ? 62 : -1;
        f.Session.Play.Player = _ =>
        {
            var sp = Data.sp!;
            // The file has to be blocked after the options are cleared but before they are
            // written, so this acts on the first frame that shows pf_cleared, and only once.
            if (!blocked && f.Gd.pf_cleared)
            {
                // The options file becomes a directory: the save's rename onto it fails.
                blocked = true;
                if (File.Exists(setting)) File.Delete(setting);
                Directory.CreateDirectory(setting);
            }
            bool notice = sp.m_sb.TryGetValue(AutoSaveScreen.NoticeLayer, out var n);
            noticeSeen |= notice;
            if (notice)
            {
                last = n;
                // The player takes a while to read it: no taps for five seconds.
                if (++held < 300) f.Session.Play.TapEvery = 0;
            }
            else if (last is not null)
            {
                // The layer is empty now but held a notice before: if that screen had not
                // finished, it was removed without an answer. Clearing last lets a further notice
                // be judged on its own.
                goneUnanswered |= !last.IsFinished();
                last = null;
            }
            if (notice && sp.m_sb.TryGetValue(0, out var t) && t.GetType().Name == "TitleScreen") titleWithNotice = true;
        };
        f.Play(new int[0], reload: false, maxFrames: 80000);
        Assert.True(blocked);
        Assert.True(noticeSeen, "the failed save was not shown");
        Assert.False(titleWithNotice, "the title came up under the unanswered notice");
        Assert.False(goneUnanswered, "the notice was taken away before the player answered it");
        // The answered notice must not be left behind on its layer under the title.
        Assert.False(Data.sp!.m_sb.ContainsKey(AutoSaveScreen.NoticeLayer));
        Assert.True(f.Gd.pf_cleared);
    }
}

/// <summary>The route's discussion, phase by phase: the player's command against the engine's draw of each step.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TrueEndingTalkTests
{
    // the phase -> its chain, the lines the player's commands add (or put in the place of the others'), the others' lines
    // they take the place of
    public static TheoryData<int, int[], int[], int[]> Phases => new()
    {
        { 0, new[] { 48 }, new int[0], new int[0] },
        { 1, new[] { 49, 50, 51, 52 }, new[] { 270, 277, 299 }, new[] { 271, 278 } },
        { 2, new[] { 53, 54, 55 }, new[] { 307, 314 }, new int[0] },
        { 3, new[] { 56, 57 }, new[] { 357 }, new int[0] },
        { 4, new[] { 58, 59 }, new[] { 364 }, new[] { 365 } },
    };

    /// <summary>
    /// Plays the phase twice, passing every offer and then taking them, and compares the lines. In
    /// phase 1 the picked run must show 270, 277 and 299 but not 271 and 278, and the drawn run the
    /// reverse.
    /// </summary>
    [Theory]
    [MemberData(nameof(Phases))]
    public void Each_step_is_the_draw_and_the_players_command_and_picking_it_changes_only_its_opening_line(int phase,
        int[] chain, int[] playerRows, int[] replaced)
    {
        var (drawn, drawnRan, drawnBy, _) = Play(phase, pick: false, playerRows);
        // The player's rows come first and the replaced ones after them; the Take and Skip below
        // split the texts by that order.
        var (picked, pickedRan, pickedBy, rows) = Play(phase, pick: true, playerRows.Concat(replaced).ToArray());
        Assert.Equal(chain, drawnRan);
        Assert.Equal(chain, pickedRan);
        // The engine's draws have Miro speak; the picked steps ran with the player as their main person.
        Assert.DoesNotContain(drawnBy, s => s == 0);
        // Seat 0 is the player, so a single step left to the draw would fail here.
        Assert.All(pickedBy, s => Assert.Equal(0, s));
        var mine = rows.Take(playerRows.Length).ToArray();
        var theirs = rows.Skip(playerRows.Length).ToArray();
        Assert.All(mine, m => Assert.Contains(m, picked));
        Assert.All(mine, m => Assert.DoesNotContain(m, drawn));
        Assert.All(theirs, t => Assert.Contains(t, drawn));
        Assert.All(theirs, t => Assert.DoesNotContain(t, picked));
        // With each side's own lines taken out, the rest must be equal in content and in order.
        Assert.Equal(drawn.Where(t => !theirs.Contains(t)), picked.Where(t => !mine.Contains(t)));
        Assert.True(drawn.Count > 2, "the phase's lines were shown");
    }

    /// <summary>
    /// Plays one phase and stops as soon as the game leaves it. Lines are squashed before they are
    /// stored, so texts from two runs and from the sheet can be compared directly.
    /// </summary>
    private static (List<string> Shown, List<int> Ran, List<int> By, string[] Rows) Play(int phase, bool pick, int[] rows)
    {
        using var f = new SceneFixture(nameof(TutorialLoop1Scenario) + ":trueend-talk" + phase);
        int sid = f.Stage.ScenarioId;
        var shown = new List<string>();
        f.Choose = gd =>
        {
            if (!pick) return -1;
            // Takes the first candidate that belongs to this scenario and skips those of others.
            for (int c = 0; c < CommandPick.Count(gd); c++)
                if (CommandPick.TryCandidate(gd, c, out var cand) && gd.sceOn[cand.scenarioNum].id == sid) return cand.id;
            return -1;
        };
        f.Until = gd => gd.baseData.state != GameData.gs_Discussion || gd.baseData.phase != phase;
        f.Session.Play.Player = _ =>
        {
            string? t = f.WindowText();
            if (!string.IsNullOrEmpty(t) && (shown.Count == 0 || shown[^1] != Squash(t))) shown.Add(Squash(t));
        };
        f.Play(new int[0], reload: false, maxFrames: 40000);
        // The sheet rows are turned into text here, before the fixture is disposed, because Line
        // reads them through Data.sp.
        return (shown, f.Ran, f.RanBy.Select(r => r.Seat).ToList(), rows.Select(Line).ToArray());
    }

    private static string Line(int row)
        => Squash(Data.sp!.m_rs!.GetScenarioTutorialText(TutorialLoop1Scenario.Sheet, row, -1));

    private static string Squash(string s) => new(s.Where(c => !char.IsWhiteSpace(c) && c != '\\').ToArray());
}

/// <summary>The vote scene's and the finale's gates, and the morning's last step picked against drawn.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TrueEndingGateTests
{
    // the record's route mark, its ownership of the scene, the day -> whether 60 to 65 are offered
    [Theory]
    [InlineData(true, true, 1, true)]
    [InlineData(true, true, 0, true)]
    [InlineData(true, true, 2, false)]
    [InlineData(true, false, 1, false)]
    [InlineData(false, true, 1, false)]
    public void The_vote_scene_and_the_finale_need_both_marks_and_the_first_day(bool route, bool owner, int day, bool offered)
    {
        // Until is true at once, so Play only brings the stage up. The marks and the day are then
        // set by hand and SelectUser is asked directly, without playing the scene.
        using var f = new SceneFixture(nameof(TutorialLoop1Scenario) + ":trueend-vote");
        f.Until = _ => true;
        f.Play(new int[0], reload: false);
        var gd = f.Gd;
        gd.baseData.day = (byte)day;
        var sd = gd.sceOn.Single(r => r.id == f.Stage.ScenarioId);
        // Both marks are cleared first and then only the wanted ones set, so the record's other
        // flags stay as the stage made them.
        sd.flg = (ushort)((sd.flg & ~(TutorialLoop1Scenario.TrueEndRoute | ScenarioContents.sof_StateOwner))
                          | (route ? TutorialLoop1Scenario.TrueEndRoute : 0) | (owner ? ScenarioContents.sof_StateOwner : 0));
        int iko = gd.personFromId[TutorialLoop1Scenario.IkoId];
        for (int a = 60; a <= 65; a++)
        {
            // power starts at -1, and a value still below zero afterwards means the action is not
            // offered. A new record for each id keeps one result from leaking into the next.
            var ad = new GameData.actionData { id = a, mainP = -1, targetP = -1, counterP = -1, power = -1f, type = -1 };
            f.Scenario.actions[a].SelectUser(ref sd, ref ad);
            Assert.Equal(offered, ad.power >= 0f);
            if (!offered) continue;
            // 62 to 64 are the player's answers: power 0 with the lowest bit of canPlayUser set.
            // 60, 61 and 65 get 10000 with that bit clear.
            Assert.Equal(a is >= 62 and <= 64 ? 0f : 10000f, ad.power);
            Assert.Equal(sd.mainP, ad.mainP);
            Assert.Equal(a is >= 62 and <= 64 ? 1 : 0, ad.canPlayUser & 1);
            if (a == 65) Assert.Equal(iko, ad.targetP);
        }
    }

    /// <summary>
    /// Plays the morning twice with action 47 passed or picked. The same actions must run, and the
    /// lines may differ only by row 237.
    /// </summary>
    [Fact]
    public void Picking_the_walk_to_the_console_adds_the_players_line_and_leaves_the_rest_as_drawn()
    {
        var drawn = Morning(pick: false, out var ranDrawn, out string mine);
        var picked = Morning(pick: true, out var ranPicked, out _);
        Assert.Equal(ranDrawn, ranPicked);
        Assert.Contains(mine, picked);
        Assert.DoesNotContain(mine, drawn);
        Assert.Equal(drawn, picked.Where(t => t != mine));
    }

    /// <summary>
    /// A name such as "{0}&lt;b&gt;" would be altered if placeholders were filled in after it was
    /// inserted: {0} would turn into the player's current name. The line must therefore keep {0}
    /// and not contain that name.
    /// </summary>
    [Fact]
    public void A_kept_name_holding_a_placeholder_is_shown_as_it_stands()
    {
        using var f = new SceneFixture(nameof(TutorialLoop1Scenario) + ":trueend",
            st => st.Prepare = gd => SceneStage.KeepNormalEnding(gd, true, true, "{0}<b>"));
        int sid = f.Stage.ScenarioId;
        var shown = new List<string>();
        f.Choose = gd => CommandPick.Find(gd, sid, 40) >= 0 ? 40 : -1;
        f.Until = _ => f.Ran.Contains(43) || f.Ran.Contains(45);
        f.Session.Play.Player = _ =>
        {
            if (f.WindowText() is { Length: > 0 } t && (shown.Count == 0 || shown[^1] != t)) shown.Add(t);
        };
        f.Play(new int[0], reload: false, maxFrames: 40000);
        string name = Data.Chara[0].name;
        // Single also fails if the line was shown twice or not at all.
        var line = shown.Single(t => t.StartsWith("That voice", StringComparison.Ordinal));
        Assert.Contains("{0}", line);
        Assert.DoesNotContain(name, line);
    }

    // the player's answer in the infirmary (-1: none) -> whether Miro's first line after it moves the camera
    [Theory]
    [InlineData(-1, false)]
    [InlineData(43, true)]
    [InlineData(44, true)]
    public void An_answer_in_the_infirmary_makes_miros_next_line_move_the_camera(int answer, bool moves)
    {
        using var f = new SceneFixture(nameof(TutorialLoop1Scenario) + ":trueend");
        int sid = f.Stage.ScenarioId;
        // Key 0 is the line of row 216, 1 the player's answer (218 for 43, 220 for 44) and 2 row
        // 222. Each keeps the m_clipNew of layer 0 from the first frame its line is seen.
        var views = new Dictionary<int, System.Numerics.Vector4>();
        string[] rows = new string[3];
        f.Choose = gd =>
        {
            if (CommandPick.Find(gd, sid, 40) >= 0) return 40;
            return answer >= 0 && CommandPick.Find(gd, sid, answer) >= 0 ? answer : -1;
        };
        f.Until = _ => f.Ran.Contains(46);
        f.Session.Play.Player = _ =>
        {
            var sp = Data.sp!;
            // The rows are read once, as soon as m_rs is there; until then they are null and match
            // no text.
            if (rows[0] is null && sp.m_rs is { } rs)
                for (int i = 0; i < 3; i++) rows[i] = Squash(rs.GetScenarioTutorialText(TutorialLoop1Scenario.Sheet, new[] { 216, answer < 0 ? 216 : answer == 43 ? 218 : 220, 222 }[i], -1));
            if (f.WindowText() is not { Length: > 0 } t || !sp.m_sb.TryGetValue(0, out var back)) return;
            for (int i = 0; i < 3; i++)
                if (Squash(t) == rows[i] && !views.ContainsKey(i)) views[i] = back.m_clipNew;
        };
        f.Play(new int[0], reload: false, maxFrames: 40000);
        // With no answer, row 216 stands at both 0 and 1 and fills two entries, so three are
        // expected in every case.
        Assert.Equal(3, views.Count);
        // Before the line: after Miro's last words (or the player's answer, which looks at the whole scene).
        Assert.Equal(moves, views[2] != views[1]);
        // Without an answer the view has to stay the same from Miro's last words to the next line.
        if (!moves) Assert.Equal(views[0], views[2]);
    }

    /// <summary>
    /// Takes 40 to enter the route, then 47 only if pick is set, and stops at the discussion. mine
    /// is read from the sheet before the fixture is disposed.
    /// </summary>
    private static List<string> Morning(bool pick, out List<int> ran, out string mine)
    {
        using var f = new SceneFixture(nameof(TutorialLoop1Scenario) + ":trueend");
        int sid = f.Stage.ScenarioId;
        var shown = new List<string>();
        f.Choose = gd =>
        {
            var offered = Enumerable.Range(0, CommandPick.Count(gd))
                .Select(c => CommandPick.TryCandidate(gd, c, out var cand) && gd.sceOn[cand.scenarioNum].id == sid ? cand.id : -1).ToList();
            if (offered.Contains(40)) return 40;
            return pick && offered.Contains(47) ? 47 : -1;
        };
        f.Until = gd => gd.baseData.state == GameData.gs_Discussion;
        f.Session.Play.Player = _ =>
        {
            string? t = f.WindowText();
            if (!string.IsNullOrEmpty(t) && (shown.Count == 0 || shown[^1] != Squash(t))) shown.Add(Squash(t));
        };
        f.Play(new int[0], reload: false, maxFrames: 40000);
        ran = f.Ran.ToList();
        mine = Squash(Data.sp!.m_rs!.GetScenarioTutorialText(TutorialLoop1Scenario.Sheet, 237, -1));
        return shown;
    }

    private static string Squash(string s) => new(s.Where(c => !char.IsWhiteSpace(c) && c != '\\').ToArray());
}
