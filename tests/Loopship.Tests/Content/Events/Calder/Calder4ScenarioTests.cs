/*
 * Tests Calder's partnership event in two ways, both through SceneFixture. Some tests name a
 * stage, wrap its Prepare step to set or record starting values, run Play with the player's picks,
 * and then read f.Ran, f.Offers and the game data. Others call Build, edit the staged data by hand
 * and question the scenario directly through CanOpen, ShouldClose, Close, CalcBias or SelectUser.
 * Text hooks have to be in place before Play, because they collect lines while it runs. Seats are
 * looked up through personFromId, where id 9 is Calder and 11 is Miro; seat 0 is the player.
 */
using Loopship.Content.Events.Calder;
using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Calder;

/// <summary>
/// Calder's partnership loop played through the scene fixture: the opening on the first morning, Miro's visit and the
/// room meeting of a night of free time, and the finale of the decided loop, straight and reloaded at the save points.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Calder4ScenarioTests
{
    /// <summary>
    /// Used both as the id searched for in sceOn and as the index into sce_ind_flg, so one constant
    /// ties an open event to its lasting flags.
    /// </summary>
    private const int Slot = Calder4Scenario.Slot;

    /// <summary>
    /// Reads group 3 of the Calder text table. Data.sp and its m_rs are taken as non-null here, so
    /// the game data must be loaded before a row is asked for.
    /// </summary>
    private static string Row(int row) => Data.sp!.m_rs!.GetText(Data.sp.m_rs.scenarioCalderText, 3, row, -1);

    /// <summary>
    /// Compares by containment after dropping line breaks, so neither the window's wrapping nor
    /// extra text around a row matters. Just the part before "{0}" is looked for, since the shown
    /// line has a name where the table has the placeholder.
    /// </summary>
    private static bool Shown(List<string> seen, int row)
    {
        string want = Row(row).Split("{0}")[0].Replace("\n", "", StringComparison.Ordinal);
        return seen.Exists(t => t.Replace("\n", "", StringComparison.Ordinal).Contains(want, StringComparison.Ordinal));
    }

    /// <summary>
    /// Takes over f.Until to watch the window, so a test that needs its own stop condition cannot
    /// use this helper as well. The returned list is empty at first and fills during Play.
    /// </summary>
    private static List<string> Lines(SceneFixture f)
    {
        var seen = new List<string>();
        f.Until = _ =>
        {
            // The same text stays up for many frames, so a line is added just when it differs from
            // the last one: frames showing A, A, B, A give A, B, A. The false that follows keeps
            // the play running to its own end.
            if (f.WindowText() is { Length: > 0 } t && (seen.Count == 0 || seen[^1] != t)) seen.Add(t);
            return false;
        };
        return seen;
    }

    /// <summary>
    /// Starts Calder from known low values, plays the opening without a pick, and checks what the
    /// event leaves behind: its entry in sceOn, the raised regard and the marks on Calder. Both
    /// runs must end alike, with and without the reload.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_morning_opens_it_and_raises_calders_regard_for_the_player(bool reload)
    {
        float friendBefore = 0f, trustBefore = 0f;
        using var f = new SceneFixture("Calder4Scenario", s =>
        {
            // The stage's own Prepare is kept and run first; called after the overrides, it could
            // undo them.
            var prepare = s.Prepare;
            s.Prepare = g =>
            {
                prepare?.Invoke(g);
                int c = g.personFromId[9];
                // Low starting values leave room for the rise to show: trust goes from 0.3 to the
                // 0.6 asserted below, which a start already at 0.6 could not prove.
                g.chara[c].friendship[0] = 0.1f;
                g.chara[c].i_trust[0] = 0.3f;
                // Read back through the getters that the asserts use, not from the raw arrays, so
                // that before and after are measured the same way.
                friendBefore = g.GetFriend(c, 0);
                trustBefore = g.GetInsideTrust(c, 0, false);
            };
        });
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        int calder = gd.personFromId[9], miro = gd.personFromId[11];
        var sd = Assert.Single(gd.sceOn, s => s.id == Slot);
        Assert.Equal(calder, sd.mainP);
        Assert.Equal(miro, sd.targetP);
        // The whole low byte is compared, so any further progress flag inside it fails the test
        // too; bits above it are ignored.
        Assert.Equal(ScenarioContents.sof_Open, sd.flg & 0xFF);
        Assert.True(gd.GetFriend(calder, 0) > friendBefore, "friendship raised");
        Assert.Equal(0.6f, gd.GetInsideTrust(calder, 0, false), 0.01f);
        Assert.True(trustBefore < 0.6f);
        // Calder prefers the player as her partner while it is open
        Assert.Equal(1, gd.chara[calder].buf[12] & 1);
        Assert.Equal(2, gd.chara[calder].scenarioFlg & 2);
        // Opening does not yet hold the loop. The hold is found set after the room meeting, in the
        // visit test below.
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
    }

    // what changes -> whether the event may open on the first morning
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("no Miro", false)]
    [InlineData("no Calder", false)]
    [InlineData("no third note", false)]
    [InlineData("day 2", false)]
    [InlineData("the player the bug", false)]
    [InlineData("a Kelmir player, Calder human", false)]
    [InlineData("a Kelmir player, Calder a Kelmir", true)]
    [InlineData("a Kelmir player, Calder an adherent", true)]
    [InlineData("an adherent player", true)]
    [InlineData("an event running", false)]
    [InlineData("completed", false)]
    [InlineData("the bug's story not played", false)]
    public void The_gate_holds(string change, bool opens)
    {
        // Build stages the morning without playing it, so one fact can be changed before the gate
        // is asked. "as staged" has no case in the switch and leaves the data untouched.
        using var f = new SceneFixture("Calder4Scenario");
        var gd = f.Build();
        var img = gd.baseData;
        int calder = gd.personFromId[9];
        switch (change)
        {
            // A seat of -1 stands for a person who is not in this loop's crew.
            case "no Miro": gd.personFromId[11] = -1; break;
            case "no Calder": gd.personFromId[9] = -1; break;
            // Bit 0x8 is the third note; the finale test expects the fourth in the next bit, 0x10.
            case "no third note": gd.chara[calder].allFlg &= ~0x8UL; break;
            case "day 2": img.day = 2; break;
            case "the player the bug": gd.chara[0].i_yaku = (int)Y.y_Fox; break;
            case "a Kelmir player, Calder human": gd.chara[0].i_yaku = (int)Y.y_Ravud; break;
            // The chained assignment gives both the same role. Compared with the case above, it
            // shows that a Kelmir player is refused for Calder's being human, not for the player's
            // own role.
            case "a Kelmir player, Calder a Kelmir": gd.chara[0].i_yaku = gd.chara[calder].i_yaku = (int)Y.y_Ravud; break;
            case "a Kelmir player, Calder an adherent":
                gd.chara[0].i_yaku = (int)Y.y_Ravud;
                gd.chara[calder].i_yaku = (int)Y.y_Kyojin;
                break;
            case "an adherent player": gd.chara[0].i_yaku = (int)Y.y_Kyojin; break;
            case "an event running": img.sce_flg |= GameData.sf_EventRunning; break;
            // Bit 0x2 is the one the finale leaves set, so this case stands for a later loop after
            // the story has been played to its end.
            case "completed": img.sce_ind_flg[Slot] |= 0x2; break;
            case "the bug's story not played": img.sce_all_flg &= ~GameData.saf_AfterBugDone; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // the stage, the player's pick in the visit (-1 going on), reloaded -> the actions that ran
    [Theory]
    [InlineData("Calder4Scenario:visit", -1, false, new[] { 1, 2, 4, 5, 6, 7 })]
    [InlineData("Calder4Scenario:visit", -1, true, new[] { 1, 2, 4, 5, 6, 7 })]
    [InlineData("Calder4Scenario:visit", 3, false, new[] { 1, 2, 3, 5, 6, 7 })]
    [InlineData("Calder4Scenario:visit", 4, true, new[] { 1, 2, 4, 5, 6, 7 })]
    [InlineData("Calder4Scenario:later", -1, false, new[] { 6, 7 })]
    [InlineData("Calder4Scenario:later", -1, true, new[] { 6, 7 })]
    public void Miros_visit_plays_once_and_calder_meets_the_player_in_her_room(string stage, int pick, bool reload, int[] ran)
    {
        // Recorded after the stage's Prepare has run, so the later comparison measures what the
        // play changed and not what the staging set.
        float miroBefore = 0f;
        using var f = new SceneFixture(stage, s =>
        {
            var prepare = s.Prepare;
            s.Prepare = g =>
            {
                prepare?.Invoke(g);
                miroBefore = g.GetFriend(g.personFromId[11], 0);
            };
        });
        var seen = Lines(f);
        // A pick of -1 becomes an empty list. In the visit that still runs action 4, the same one
        // that pick 4 leads to, while pick 3 replaces it with action 3.
        f.Play(pick < 0 ? Array.Empty<int>() : new[] { pick }, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int calder = gd.personFromId[9], miro = gd.personFromId[11];
        bool visit = stage.EndsWith(":visit", StringComparison.Ordinal);
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        if (visit) Assert.Equal("Is Calder a risk? / I'll watch her", f.Offers[0]);
        var sd = Assert.Single(gd.sceOn, s => s.id == Slot);
        // Both flags are in the mask but one is expected, so this checks two things at once: the
        // talk is marked done and the playing mark is gone.
        Assert.Equal(Calder4Scenario.sof_RoomTalkDone, sd.flg & (Calder4Scenario.sof_RoomTalkDone | Calder4Scenario.sof_Playing));
        // The later stage skips the visit, so this flag must stay clear there, although the next
        // check finds the visit's lasting seen mark in both stages.
        Assert.Equal(visit ? Calder4Scenario.sof_MiroVisit : 0, sd.flg & Calder4Scenario.sof_MiroVisit);
        // Equality over the whole mask 0x103 means that a stray bit inside it fails the test just
        // as a missing one does.
        Assert.Equal(Calder4Scenario.sif_MiroVisitSeen | 0x1, img.sce_ind_flg[Slot] & 0x103);
        // From the meeting on the event holds the loop, and bit 1 of scenarioFlg marks both Calder
        // and Miro as taken by it.
        Assert.NotEqual(0UL, img.sce_flg & GameData.sf_EventRunning);
        Assert.Equal(1, gd.chara[calder].scenarioFlg & 1);
        Assert.Equal(1, gd.chara[miro].scenarioFlg & 1);
        // The byte carries the occupant's seat with the top bit set: seat 3 would read 0x83. An
        // empty place reads 255.
        Assert.Equal((byte)(0x80 | calder), gd.placeUsed[Calder4Scenario.PrivateRoom]);
        // Miro's friendship: the visit's rise, else nothing
        if (visit) Assert.True(gd.GetFriend(miro, 0) > miroBefore + 0.05f, "the visit's rise");
        else Assert.Equal(miroBefore, gd.GetFriend(miro, 0), 0.005f);
        Assert.Equal(visit, Shown(seen, 8));
        Assert.Equal(pick == 3, Shown(seen, 11));
        // Going on without a pick runs action 4 too, yet row 14 belongs to the explicit pick
        // alone. Row 15 follows in both cases, which is why the next check excludes just pick 3.
        Assert.Equal(pick == 4, Shown(seen, 14));
        Assert.Equal(visit && pick != 3, Shown(seen, 15));
        foreach (int r in new[] { 24, 25, 26, 27, 28 }) Assert.True(Shown(seen, r), "meeting row " + r);
        // A line still carrying "{0}" would mean that a name was not filled in before the text
        // reached the window.
        Assert.DoesNotContain(seen, t => t.Contains("{0}", StringComparison.Ordinal));
        // the meeting's gallery entry and its public-log entry, told by Calder
        Assert.NotEqual(0u, img.memEventList[Calder4Scenario.GalleryEvent].childImg[1] & 0x1u);
        Assert.Contains(gd.nissiList, n => n.sid == Slot && n.aid == 7 && (n.talkerP & 0xF) == calder);
        // from the meeting on Miro spares the two
        gd.setBias = true;
        Assert.True(Calder1ScenarioTests.Frames(f, () => (gd.chara[miro].buf[13] & (1 | (1 << calder))) == (1 | (1 << calder)), 60));
    }

    /// <summary>Once the visit has been seen Calder waits in her room at free time, and again the next night when the player
    /// went elsewhere.</summary>
    [Fact]
    public void Calder_waits_in_her_room_each_free_time_until_the_meeting()
    {
        // The free-time move is replaced by one that answers false, so the player does not go to
        // the room and action 7, the meeting, stays out of the run.
        using var f = new SceneFixture("Calder4Scenario:later", s => s.Moves[GameData.gs_FreeTime] = static _ => false);
        var gd = f.Gd;
        // Stops the play as soon as the room has an occupant during free time, which leaves the
        // scene at the waiting stage for the checks below.
        f.Until = g => g.baseData.state == GameData.gs_FreeTime && g.placeUsed[Calder4Scenario.PrivateRoom] != 255;
        f.Play(Array.Empty<int>(), reload: false);
        Assert.Equal(new[] { 6 }, f.Ran);
        int calder = gd.personFromId[9];
        Assert.Equal((byte)(0x80 | calder), gd.placeUsed[Calder4Scenario.PrivateRoom]);
        Assert.Equal(Calder4Scenario.PrivateRoom, gd.chara[calder].place);
        Assert.NotEqual(0, gd.peopleFlg[5] & (1 << calder));
        // the player went elsewhere: the next night's free time has her wait there again
        Assert.True(Calder1ScenarioTests.Frames(f, () => gd.baseData.state == GameData.gs_FreeTime && gd.seState == GameData.ScenarioState.ss_wait, 300));
        // Calder's place and the room's occupant are two records of one fact and are emptied
        // together. The wait below ends when the room is no longer 255, so a leftover occupant
        // would let it pass at once.
        gd.chara[calder].place = 255;
        gd.placeUsed[Calder4Scenario.PrivateRoom] = 255;
        gd.baseData.day = 3;
        // Enters free time again by hand on day 3, from phase 0 and with a scenario selection
        // requested, in place of playing the whole day between the two nights.
        gd.SetState(GameData.gs_FreeTime);
        gd.baseData.phase = 0;
        gd.selScenario = true;
        Assert.True(Calder1ScenarioTests.Frames(f, () => gd.placeUsed[Calder4Scenario.PrivateRoom] != 255, 300), "placed again");
        // Action 6 ran once for each night, and the meeting's action 7 is still absent.
        Assert.Equal(new[] { 6, 6 }, f.Ran);
    }

    // the stage, the player's answer (-1 none), reloaded -> the answer that ran, Calder's love change
    [Theory]
    [InlineData("Calder4Scenario:finale", -1, false, 13, 0f)]
    [InlineData("Calder4Scenario:finale", -1, true, 13, 0f)]
    [InlineData("Calder4Scenario:finale", 10, false, 10, 0f)]
    [InlineData("Calder4Scenario:finale", 11, true, 11, 0.05f)]
    [InlineData("Calder4Scenario:finale", 12, false, 12, -0.1f)]
    [InlineData("Calder4Scenario:finale-kelmir", -1, false, 13, 0f)]
    [InlineData("Calder4Scenario:finale-kelmir", 11, true, 11, 0.05f)]
    public void The_finale_ends_the_won_loop_with_calders_fourth_note(string stage, int pick, bool reload, int answer, float love)
    {
        // Love is compared as a difference from this value, so the result does not depend on what
        // the stage starts with.
        float loveBefore = 0f;
        using var f = new SceneFixture(stage, s =>
        {
            var prepare = s.Prepare;
            s.Prepare = g =>
            {
                prepare?.Invoke(g);
                loveBefore = g.chara[g.personFromId[9]].love[0];
            };
        });
        var dialogs = f.RecordDialogs();
        var seen = new List<string>();
        // The session already has a per-frame hook. It is kept and called first, so that recording
        // the text adds to that hook instead of switching it off.
        var audit = f.Session.Play.Player;
        f.Session.Play.Player = frame =>
        {
            audit?.Invoke(frame);
            if (f.WindowText() is { Length: > 0 } t && (seen.Count == 0 || seen[^1] != t)) seen.Add(t);
        };
        f.Play(pick < 0 ? Array.Empty<int>() : new[] { pick }, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int calder = gd.personFromId[9];
        // The picks carry the numbers of the actions they lead to, 10 to 12, and no pick leads to
        // 13. Whatever the answer, 8 and 9 come before it and 14 after it.
        Assert.Equal(new[] { 8, 9, answer, 14 }, f.Ran);
        Assert.Equal("I'll remember / Pick her again / It was just to win", f.Offers[0]);
        Assert.Equal(GameData.gs_Result, img.state);
        Assert.Equal(0x10UL, gd.chara[calder].allFlg & 0x10UL);
        Assert.True(img.gainExp >= 200u, "the note's experience");
        // The tolerance of 0.002 is far below the smallest change expected, 0.05, so an answer
        // that moves love cannot pass for one that does not.
        Assert.Equal(love, gd.chara[calder].love[0] - loveBefore, 0.002f);
        Assert.NotEqual(0UL, img.sce_all_flg & GameData.saf_Calder4Done);
        // The gallery entry has two sets of pictures: the finale must leave the first three bits
        // of set 0, and bit 0 of set 1 is the one the room meeting sets.
        Assert.Equal(0x7u, img.memEventList[Calder4Scenario.GalleryEvent].childImg[0] & 0x7u);
        Assert.Equal(0x1u, img.memEventList[Calder4Scenario.GalleryEvent].childImg[1] & 0x1u);
        // The completed bit, the one that makes the opening gate refuse the event in later loops.
        Assert.Equal(0x2, img.sce_ind_flg[Slot] & 0x2);
        // the lounge's call and the closing dialog (the notebook's own hint may come between them)
        Assert.Equal((Row(32), 1), dialogs[0]);
        Assert.Equal((Row(71), 1), dialogs[^1]);
        // Maps the answer that ran to rows of its own branch, so the text is checked against the
        // branch and not just against the action number. Action 13, no answer, falls to the
        // default pair.
        int[] own = answer switch { 10 => new[] { 39, 41 }, 11 => new[] { 46, 47 }, 12 => new[] { 50, 51 }, _ => new[] { 55, 56 } };
        foreach (int r in own) Assert.True(Shown(seen, r), "answer row " + r);
        foreach (int r in new[] { 33, 59, 62, 64, 66, 69 }) Assert.True(Shown(seen, r), "finale row " + r);
        // the loop's own end scenes stayed shut, and the event closes for good
        Assert.DoesNotContain(gd.sceOn, s => s.id == SceneStage.IdOf("REHumanScenario") || s.id == SceneStage.IdOf("REKelmScenario"));
        // The event is still allowed to be in sceOn when Play returns, so its closing is awaited;
        // the hold is checked after that.
        Assert.True(Calder1ScenarioTests.Frames(f, () => !gd.sceOn.Exists(s => s.id == Slot)), "closed");
        Assert.Equal(0UL, img.sce_flg & GameData.sf_EventRunning);
    }

    /// <summary>
    /// A decided loop the event does not stay for (the partnership broken before the end) closes it at the decision, and
    /// a loop-end scene of the crew's win opens in that same selection: the close let go of the loop's hold.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_the_finale_the_loops_own_end_scene_plays(bool reload)
    {
        using var f = new SceneFixture("Calder4Scenario:finale", s =>
        {
            var prepare = s.Prepare;
            s.Prepare = g =>
            {
                prepare?.Invoke(g);
                // buf[7] holds a partner as one bit per seat. Clearing it on both sides breaks the
                // partnership before the decision is played.
                g.chara[0].buf[7] = 0;
                g.chara[g.personFromId[9]].buf[7] = 0;
            };
        });
        bool endSceneOpened = false;
        f.Until = g =>
        {
            // The |= remembers a sighting in any frame, because the end scene may have closed
            // again by the time the play is over.
            endSceneOpened |= g.sceOn.Exists(s => Data.Scenario[s.id] is Loopship.Content.LoopEnd.LoopEndScenario);
            return false;
        };
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        // The event closed at the decision, so not one of its own actions got to run.
        Assert.Empty(f.Ran);
        Assert.Equal(GameData.gs_Result, gd.baseData.state);
        Assert.DoesNotContain(gd.sceOn, s => s.id == Slot);
        Assert.True(endSceneOpened, "a loop-end scene of the crew's win");
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        Assert.Equal(0, gd.baseData.sce_ind_flg[Slot] & 0x2); // not completed: a later loop may open it again
        // The mask 0x18 covers the third and fourth notes: the third, 0x8, is still there, and the
        // fourth, 0x10, was not earned.
        Assert.Equal(0x8UL, gd.chara[gd.personFromId[9]].allFlg & 0x18UL);
    }

    // what changes at the decision -> whether the event stays open into its finale
    [Theory]
    [InlineData("Calder4Scenario:finale", "as staged", false)]
    [InlineData("Calder4Scenario:finale", "no meeting", true)]
    [InlineData("Calder4Scenario:finale", "no partner", true)]
    [InlineData("Calder4Scenario:finale", "Calder asleep", true)]
    [InlineData("Calder4Scenario:finale", "Calder a Kelmir", true)]
    [InlineData("Calder4Scenario:finale", "Calder the bug", false)]
    [InlineData("Calder4Scenario:finale-kelmir", "as staged", false)]
    [InlineData("Calder4Scenario:finale-kelmir", "Calder human", true)]
    [InlineData("Calder4Scenario:finale-kelmir", "the player asleep", true)]
    public void At_the_decision_it_stays_only_for_its_own_finale(string stage, string change, bool closes)
    {
        using var f = new SceneFixture(stage);
        var gd = f.Build();
        // The event is asked at nightfall of the decided loop, because the answer depends on the
        // moment: during the loop a missing partnership alone does not close it, as the next test
        // shows.
        gd.SetState(GameData.gs_EndAtNight);
        int calder = gd.personFromId[9];
        int k = gd.sceOn.FindIndex(s => s.id == Slot);
        var sd = gd.sceOn[k];
        switch (change)
        {
            // The complement lies outside the range of ushort, so the cast is marked unchecked to
            // keep its low 16 bits. The changed flags reach ShouldClose through the ref argument.
            case "no meeting": sd.flg &= unchecked((ushort)~Calder4Scenario.sof_RoomTalkDone); break;
            case "no partner": gd.chara[0].buf[7] = 0; break;
            case "Calder asleep": gd.chara[calder].doa = (int)Setting.Doa.doa_Shokei; break;
            // Each stage wants its own role for Calder. Turning Calder into a Kelmir closes the
            // event in the plain finale, while turning Calder human closes it in the Kelmir one.
            case "Calder a Kelmir": gd.chara[calder].i_yaku = (int)Y.y_Ravud; break;
            case "Calder the bug": gd.chara[calder].i_yaku = (int)Y.y_Fox; break;
            case "Calder an adherent": gd.chara[calder].i_yaku = (int)Y.y_Kyojin; break;
            case "Calder human": gd.chara[calder].i_yaku = (int)Y.y_Murabito; break;
            case "the player asleep": gd.chara[0].doa = (int)Setting.Doa.doa_Shokei; break;
        }
        // Roles and sleep were edited directly, so the people flags and the counts of living roles
        // are rebuilt before the scenario reads the state.
        gd.RemakePeopleFlg();
        Ravud.MakeYakuAliveNum(gd);
        Assert.Equal(closes, f.Scenario.ShouldClose(gd, ref sd));
    }

    /// <summary>During the loop it stays open without the partnership until another event holds the loop.</summary>
    [Fact]
    public void Without_the_partnership_another_events_hold_on_the_loop_closes_it()
    {
        using var f = new SceneFixture("Calder4Scenario:later");
        var gd = f.Build();
        var sd = gd.sceOn[gd.sceOn.FindIndex(s => s.id == Slot)];
        // The four asks walk through the combinations of partnership and hold: the event closes
        // just when the partnership is missing and the hold is set.
        Assert.False(f.Scenario.ShouldClose(gd, ref sd));
        gd.chara[0].buf[7] = 0;
        Assert.False(f.Scenario.ShouldClose(gd, ref sd));
        gd.baseData.sce_flg |= GameData.sf_EventRunning;
        Assert.True(f.Scenario.ShouldClose(gd, ref sd));
        // with the partnership back the same hold leaves it open
        gd.chara[0].buf[7] = (ushort)(1 << sd.mainP);
        Assert.False(f.Scenario.ShouldClose(gd, ref sd));
    }

    /// <summary>
    /// A close after the meeting clears the loop's hold, never flips it: a second close (or the hold already cleared by
    /// another) leaves it clear; and Miro spares the two no more.
    /// </summary>
    [Fact]
    public void Closing_after_the_meeting_clears_the_hold_and_miros_spared_marks()
    {
        using var f = new SceneFixture("Calder4Scenario:finale");
        var gd = f.Build();
        int calder = gd.personFromId[9], miro = gd.personFromId[11];
        var sd = gd.sceOn[gd.sceOn.FindIndex(s => s.id == Slot)];
        // No frames are played here, so the marks are set by a direct call. Without them in place
        // first, finding them clear after Close would prove nothing.
        f.Scenario.CalcBias(gd, ref sd);
        Assert.Equal(1 | (1 << calder), gd.chara[miro].buf[13] & (1 | (1 << calder)));
        f.Scenario.Close(gd, ref sd);
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        Assert.Equal(0, gd.chara[miro].buf[13] & (1 | (1 << calder)));
        f.Scenario.Close(gd, ref sd);
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
    }

    // the request's asker and addressee, Miro's state -> whether Miro cuts in
    [Theory]
    [InlineData("Calder asks the player", true)]
    [InlineData("Calder asks another", false)]
    [InlineData("another asks the player", false)]
    [InlineData("cut in before", false)]
    [InlineData("Miro taken", false)]
    [InlineData("an event running", false)]
    [InlineData("Miro asleep", false)]
    [InlineData("no request", false)]
    public void Miro_cuts_in_once_and_only_on_calders_request_to_the_player(string change, bool offered)
    {
        using var f = new SceneFixture("Calder4Scenario:later");
        var gd = f.Build();
        int calder = gd.personFromId[9], miro = gd.personFromId[11], other = gd.personFromId[1];
        var sd = gd.sceOn[gd.sceOn.FindIndex(s => s.id == Slot)];
        gd.SetState(GameData.gs_Discussion);
        var request = new GameData.actionData();
        request.Initialize();
        // Seat 0 is the player. The defaults make Calder ask the player, and two of the changes
        // swap one side for an unrelated person, so asker and addressee are tested apart.
        request.mainP = change == "another asks the player" ? other : calder;
        request.targetP = change == "Calder asks another" ? other : 0;
        // Emptied before the request is added, so it is the sole action on record and nothing left
        // from the staging can be taken for it.
        gd.actionsDid.Clear();
        gd.doFinishNum = 0;
        if (change != "no request") gd.actionsDid.Add(request);
        switch (change)
        {
            case "cut in before": sd.flg |= Calder4Scenario.sof_MiroCutIn; break;
            case "Miro taken": gd.chara[miro].scenarioFlg |= 1; break;
            case "an event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            case "Miro asleep":
                gd.chara[miro].doa = (int)Setting.Doa.doa_Shokei;
                // Needed in this case alone, as it is the one that changes who is awake.
                gd.RemakePeopleFlg();
                break;
        }
        var ad = new GameData.actionData();
        ad.Initialize();
        // Action 0 is the cut-in. It answers through ad: a power of zero or more is an offer and a
        // negative one a refusal. An offer names Miro as the actor and Calder as the target,
        // though the request was addressed to the player.
        f.Scenario.actions[0].SelectUser(ref sd, ref ad);
        Assert.Equal(offered, ad.power >= 0f);
        if (offered) Assert.Equal((miro, calder), (ad.mainP, ad.targetP));
    }

    /// <summary>What the first day's discussion played from the morning shows: the actions that ran, Calder's requests
    /// to the player and to others, Miro's three lines in order, the record's mark.</summary>
    private sealed record Discussion(string Ran, int CutIns, int AskedMe, int AskedOthers, bool MiroLines, bool Marked);

    /// <summary>
    /// Plays from the morning up to the vote with the given seed and condenses the run into counts
    /// and marks, so that a search over seeds can judge it by a simple condition.
    /// </summary>
    private static Discussion PlayTheFirstDiscussion(int seed)
    {
        using var f = new SceneFixture("Calder4Scenario:discussion", seed: seed);
        var seen = new List<string>();
        int askedMe = 0, askedOthers = 0;
        string? me = null;
        f.Until = g =>
        {
            if (f.WindowText() is { Length: > 0 } t && (seen.Count == 0 || seen[^1] != t))
            {
                seen.Add(t);
                // Takes the speaker from the window's name area; a missing window or area gives an
                // empty name, which then counts as nobody's request.
                string speaker = f.Session.App.m_frontBuffer.TryGetValue(SceneKit.WindowLayer, out var w) && w is not null
                                 && w.m_textAreaMap.TryGetValue("mainname", out var a) ? string.Concat(a.strList) : "";
                me ??= SceneKit.Name(0);
                // her request, not her answer after Miro's cut-in
                if (speaker == "Calder" && t.Contains("work with me", StringComparison.Ordinal)
                    && !t.Contains(Row(3), StringComparison.Ordinal))
                {
                    // A request to the player starts with the player's name and a comma; one that
                    // starts otherwise counts as made to someone else. New text alone gets this
                    // far, so a request shown for many frames is counted once.
                    if (t.StartsWith(me + ",", StringComparison.Ordinal)) askedMe++;
                    else askedOthers++;
                }
            }
            // Any of the three vote outcomes ends the play, since the discussion is over by then.
            int st = g.baseData.state;
            return st == GameData.gs_VoteDecided || st == GameData.gs_VoteTie || st == GameData.gs_VoteTieAgain;
        };
        f.Play(Array.Empty<int>(), reload: false, maxFrames: 30000);
        int at1 = seen.FindIndex(t => t.StartsWith(Row(1).Split("{0}")[0], StringComparison.Ordinal) || t.Contains("wait.", StringComparison.Ordinal));
        int at2 = seen.FindIndex(t => t.Contains(Row(2), StringComparison.Ordinal));
        int at3 = seen.FindIndex(t => t.Contains(Row(3), StringComparison.Ordinal));
        var sd = f.Gd.sceOn.Find(s => s.id == Slot);
        // Only the first index needs its own test against -1: if the second or third line is
        // missing, its -1 already breaks the rising order.
        return new Discussion(string.Join(",", f.Ran), f.Ran.Count(a => a == 0), askedMe, askedOthers,
            at1 >= 0 && at1 < at2 && at2 < at3, (sd.flg & Calder4Scenario.sof_MiroCutIn) != 0);
    }

    // The first day's discussion played through real frames from the morning: Miro cuts in once when Calder asks the
    // player to work with her, and stays out of her requests to others.
    [Fact]
    public void Miro_cuts_in_once_in_a_played_discussion_and_only_for_calders_request_to_the_player()
    {
        // Whether Calder asks the player depends on the seed, so a suitable run is searched for
        // instead of being tied to one seed.
        var (_, asked) = SeedSearch.Find(SceneFixture.Seed, PlayTheFirstDiscussion, static r => r.AskedMe > 0,
            "Calder asking the player in the first discussion", count: 12);
        Assert.Equal(1, asked.CutIns);
        Assert.True(asked.MiroLines, "Miro's two lines, then Calder's answer");
        Assert.True(asked.Marked);

        // Runs in which the player was asked as well are left out, because there a cut-in would be
        // right and zero could not be demanded.
        var (_, others) = SeedSearch.Find(SceneFixture.Seed, PlayTheFirstDiscussion,
            static r => r.AskedMe == 0 && r.AskedOthers > 0, "Calder asking only others in the first discussion", count: 16);
        Assert.Equal(0, others.CutIns);
        Assert.False(others.Marked);
    }

    // Miro's visit puts the corridor and its black cover up in a step that ends its frame: the cover stands a whole
    // frame before Miro is shown behind it, as in the room meeting and the lounge.
    [Fact]
    public void The_corridor_cover_stands_a_frame_before_miro_is_shown()
    {
        using var f = new SceneFixture("Calder4Scenario:visit");
        var sp = Data.sp!;
        // Null means that the cover has not been seen yet. The value is settled in the first frame
        // that has it and is not overwritten later.
        bool? shownWithCover = null;
        f.Until = _ =>
        {
            if (shownWithCover is null && f.Ran.Contains(2) && sp.m_sb.TryGetValue(40, out var cover) && cover is ColorScreen)
                shownWithCover = sp.m_sb.TryGetValue(SceneKit.Portraits, out var portraits)
                                 && portraits.m_spriteMap.Values.Any(sprite => sprite.GetVisible());
            // Ends the play as soon as the first covered frame has been judged, as the rest of the
            // visit has no bearing on the result.
            return shownWithCover is not null;
        };
        f.Play([], reload: false);
        // A cover that was not seen leaves null, which becomes true here and fails, so the test
        // cannot pass without having looked at anything.
        Assert.False(shownWithCover ?? true, "the cover never stood, or Miro was shown in its first frame");
    }
}
