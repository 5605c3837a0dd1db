/*
 * Drives the notebook through its pages with keys, clicks, taps and swipes, and checks what the
 * recorded frames draw. A test makes a NotebookWalk, brings the game to a screen that may open the
 * notebook, notes the textures in use, and then alternates one input with one of the page
 * checkers. The checkers compare the page object's own fields and the last frame's texts and
 * pictures with the loop the fixture prepared, so input has to settle before they run. Later
 * checks rely on the cursor, log position and view left by earlier steps, so steps can't be
 * reordered freely. Most walks end by checking that the screen underneath is back, with the same
 * textures as before.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Screens.LoopRoom;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Integration;

/// <summary>
/// The notebook over a late fifteen-person loop, opened from the move map in free time and walked through every page
/// by keys, by the pointer and by the touch edition's taps and swipes, as a player would; what each page draws is read
/// from the recorded frames.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class NotebookWalkTests
{
    /// <summary>
    /// The walks depend on the loop this seed produces, for example on a vote tie on day 3; the
    /// fixture test below checks the same facts for this seed and three others.
    /// </summary>
    private const int Seed = 5;

    /// <summary>
    /// Expected labels come from the running session's own tables, so the same check works in
    /// whichever language the walk was started.
    /// </summary>
    private static string ScreenText(NotebookWalk w, int sheet, int row) => w.S.App.m_resourceManager.GetScreenText(sheet, row);

    private static string RoleName(int role) => Setting.YakushokuName[role];

    /// <summary>
    /// The layer's texts are joined with line breaks before the search, so a phrase wrapped over
    /// two drawn lines is not found whole. Callers with long texts therefore pass just the first
    /// word.
    /// </summary>
    private static void Has(NotebookWalk w, params string[] texts)
    {
        string all = w.Text();
        foreach (var t in texts) Assert.True(all.Contains(t, StringComparison.Ordinal), $"\"{t}\" is not drawn on {w.Page?.GetType().Name}:\n{all}");
    }

    /// <summary>
    /// Unlike the text check, this compares whole atlas frame names: "icon_1" would not be
    /// satisfied by "icon_10".
    /// </summary>
    private static void Drawn(NotebookWalk w, params string[] pictures)
    {
        var all = w.Pictures();
        foreach (var p in pictures) Assert.True(all.Contains(p), $"{p} is not drawn on {w.Page?.GetType().Name}: {string.Join(" ", all)}");
    }

    /// <summary>
    /// Portrait frames are named by character id, while the game state is indexed by seat, so the
    /// seat has to be translated first.
    /// </summary>
    private static string Portrait(NotebookWalk w, int seat) => "charaTelling_" + w.Gd.chara[seat].id;

    // ---- what each page must show, checked the same way on every walk ----------------------------------------------

    private static void HubShows(NotebookWalk w, int cursor, bool liked = true)
    {
        var hub = w.PageIs<DataScreen>();
        // The cursor is checked along with the contents because returning from a page must leave
        // it on the item that page was opened from.
        Assert.Equal(cursor, hub.selectTgt);
        var f = w.F;
        Has(w, w.Name(0), RoleName((int)Y.y_Ravud), w.Name(f.FellowKelmir[0]), w.Name(f.FellowKelmir[1]));
        // The most and least liked names are expected when the hub is opened from the night's move
        // map; walks that open it over the discussion, the vote or the result pass false.
        if (liked) Has(w, w.Name(f.LikedMost), w.Name(f.LikedLeast));
        Drawn(w, "data_group_kelmir", Portrait(w, f.FellowKelmir[0]), Portrait(w, f.FellowKelmir[1]),
            // every item is open: the player has voted and both roles have published results
            "data_item01_on", "data_item02_on", "data_item03_on", "data_item04_on", "data_item05_on");
    }

    private static void EngineerShows(NotebookWalk w)
    {
        var page = w.PageIs<DataEngineerScreen>();
        var f = w.F;
        // Both sides are sorted, so the check is about who the two claimers are and not which of
        // them the page puts first.
        Assert.Equal(new[] { f.Engineer, f.FalseEngineer }.Order(), page.claimers.Order());
        Has(w, w.Name(f.Engineer), w.Name(f.FalseEngineer));
        foreach (int t in f.Scans) Has(w, w.Name(t));
        // The true engineer's Kelmir find, the human results and the false engineer's cells.
        Drawn(w, "data_engineer_B1", "data_engineer_B2", "data_engineer_S1_r", "data_engineer_S1_g", "data_engineer_S2_g", "data_RB");
    }

    private static void DoctorShows(NotebookWalk w)
    {
        var page = w.PageIs<DataDoctorScreen>();
        var f = w.F;
        Assert.Equal(new[] { f.Doctor }, page.claimers);
        // The page lists the frozen in the reverse of the fixture's order. LINQ's Reverse, reached
        // through AsEnumerable, yields a new sequence and leaves the fixture's list as it was.
        Assert.Equal(f.Frozen.AsEnumerable().Reverse(), page.rows);
        Has(w, w.Name(f.Doctor));
        foreach (int s in f.Frozen) Has(w, w.Name(s));
        Drawn(w, "data_doctor_B1", "data_doctor_S1_g", "charaTelling_blue", "data_LB");
    }

    /// <summary>
    /// The day counts from 1 and the trial from 0, so (3, 1) is the re-vote of day 3.
    /// </summary>
    private static void VoteShows(NotebookWalk w, int day, int trial)
    {
        var page = w.PageIs<DataVoteScreen>();
        Assert.Equal((day, trial), (page.day, page.trial));
        string header = ScreenText(w, 7, 0);
        Has(w, header);
        Assert.True(w.Texts().Count(t => t.StartsWith('→')) >= 10, "vote lines: " + w.Text());
        var pics = w.Pictures();
        // Tells which ballots ended in a tie: both of day 3 and the first of day 1. So (3, 0) and
        // (3, 1) must show two re-vote marks, while (4, 0) must show a single cold-sleep mark.
        bool tie = day == 3 || (day == 1 && trial == 0);
        if (tie) Assert.Equal(2, pics.Count(p => p == "data_votes_revote"));
        else Assert.Equal(1, pics.Count(p => p == "data_votes_cold"));
        // A re-vote carries a second heading besides the common one.
        if (trial == 1) Has(w, ScreenText(w, 7, 1));
        Drawn(w, "charaIndex_blue", "charaIndex_red", "charaIndex_kelmir");
    }

    private static void LogShows(NotebookWalk w)
    {
        // This holds just where the visible rows have speakers on both sides and the engineer
        // among them, so call it at log positions known to show that.
        var page = w.PageIs<DataLogScreen>();
        Has(w, ScreenText(w, 5, 0));
        // Speakers on both sides, their names drawn.
        string left = RoomFixtureText(page, "nameL"), right = RoomFixtureText(page, "nameR");
        Assert.False(string.IsNullOrWhiteSpace(left), "no speaker on the left");
        Assert.False(string.IsNullOrWhiteSpace(right), "no speaker on the right");
        // The names are taken from the page's text areas and then looked for in the recorded
        // frame, which proves that they were really drawn and not merely set.
        foreach (var n in (left + "\n" + right).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) Has(w, n);
        Drawn(w, "data_log_telling", "charaTelling_" + w.Gd.chara[w.F.Engineer].id);
    }

    /// <summary>
    /// A missing area gives an empty string, so the caller fails with its own message about the
    /// speaker instead of a key lookup error.
    /// </summary>
    private static string RoomFixtureText(Screen s, string area)
        => s.m_textAreaMap.TryGetValue(area, out var a) ? string.Join("\n", a.strList) : "";

    /// <summary>A bubble of the page tinted as the role's speakers are (engineer claims and reports).</summary>
    private static bool EngineerTintDrawn(NotebookWalk w)
    {
        foreach (ref readonly var c in w.S.Host.LastFrame.Commands)
            if (c.Kind == DrawKind.Image && c.Node?.Name == "data_log_telling"
                && MathF.Abs(c.Color.R - 0.86f) < 0.01f && MathF.Abs(c.Color.G - 0.96f) < 0.01f) return true;
        return false;
    }

    private static void CrewShows(NotebookWalk w, int cursor)
    {
        var page = w.PageIs<DataJoinSelScreen>();
        // Fifteen aboard less the player, who sits in seat 0; the name loop below starts at seat 1
        // for the same reason.
        Assert.Equal(14, page.maxKouho);
        Assert.Equal(cursor, page.selectTgt);
        for (int s = 1; s < w.Gd.chara.Count; s++) Has(w, w.Name(s));
        Drawn(w, "cursor", "charaIndex_1", "charaIndex_9");
    }

    private static void ProfileShows(NotebookWalk w, int index, bool ability)
    {
        var page = w.PageIs<DataJoinScreen>();
        Assert.Equal(index, page.nowPeople);
        // Three numberings meet here: the index is a place in the page's list, the list gives the
        // seat, and the seat's character id gives the record. Mixing them up would compare one
        // person's page with another's data.
        int seat = page.idList[index];
        var rec = Data.Chara[w.Gd.chara[seat].id];
        Has(w, rec.name);
        if (ability)
        {
            // The page's state is 3 in the ability view and 0 in the notes view.
            Assert.Equal(3, page.state);
            Drawn(w, "data_talent_" + rec.id);
            Has(w, rec.t_temp[0].Split(' ')[0]);
        }
        else
        {
            Assert.Equal(0, page.state);
            var pics = w.Pictures();
            int found = 0;
            for (int n = 0; n < rec.d_tokkiNum; n++)
            {
                // Bit n of the seat's flags says whether note n has been found. With five notes
                // and bits 0 and 2 set, two texts must be drawn, with two bars of the first kind
                // and three of the second. The 1UL keeps the shift 64 bits wide; a plain int would
                // wrap from bit 32 on.
                if ((w.Gd.chara[seat].allFlg & (1UL << n)) == 0) continue;
                found++;
                Has(w, rec.d_tokki[n].Split(' ')[0]);
            }
            Assert.Equal(found, pics.Count(p => p == "data_chara_notes_bar01"));
            Assert.Equal(rec.d_tokkiNum - found, pics.Count(p => p == "data_chara_notes_bar02"));
        }
    }

    /// <summary>
    /// Pass the textures read just before the notebook was opened, with the move map standing. A
    /// difference afterwards means that opening and closing did not give back what it took.
    /// </summary>
    private static void Closed(NotebookWalk w, (int, string) texturesBefore)
    {
        Assert.Null(w.Page);
        Assert.Null(w.At(Notebook.VeilLayer));
        Assert.Equal(texturesBefore, w.Textures());
        Assert.Equal(GameData.gs_FreeTime, w.Gd.baseData.state);
        var map = Assert.IsType<Move2Screen>(w.At(100));
        if (w.Edition == Edition.Desktop)
        {
            // The move map takes input again: its cursor moves.
            int before = map.selectTgt;
            // Which direction has a neighbour depends on where the cursor stands, so the four are
            // tried in turn. The loop stops at the first move, since a further key could bring the
            // cursor back to its start and hide that it had moved.
            foreach (var k in new[] { Key.RightArrow, Key.UpArrow, Key.LeftArrow, Key.DownArrow })
            {
                w.Key(k);
                if (map.selectTgt != before) break;
            }
            Assert.NotEqual(before, map.selectTgt);
        }
        else
        {
            // The move map takes taps again: its Data button opens the notebook once more.
            w.Click(NotebookWalk.Centre(map, 9002));
            w.PageIs<DataScreen>();
            // Sprite 5000 closes the whole notebook, unlike 5002, which goes back one page.
            w.Click(5000);
            Assert.Null(w.Page);
            Assert.Equal(texturesBefore, w.Textures());
        }
        // The audit has read the frames since the walk was set up, so this one check covers the
        // pages passed through as well.
        Assert.True(w.Audit.Count == 0, w.Audit.Report());
    }

    // ---- the walks -------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(Seed)]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(2026)]
    public void The_fixture_is_a_late_fifteen_person_loop_with_everything_the_pages_read(int seed)
    {
        using var w = new NotebookWalk(seed);
        var gd = w.Gd;
        var f = w.F;
        Assert.Equal(15, gd.chara.Count);
        Assert.Equal(4, gd.baseData.day);
        Assert.Equal((int)Y.y_Ravud, gd.chara[0].i_yaku);
        Assert.Equal(2, f.FellowKelmir.Length);
        // Two seats claim the engineer's role in public, the true one and the false one; the
        // player's role above is read from i_yaku, the claims from p_yaku.
        Assert.Equal(2, Enumerable.Range(0, 15).Count(s => gd.chara[s].p_yaku == (int)Y.y_Uranai));
        Assert.Equal((int)Y.y_Reibai, gd.chara[f.Doctor].p_yaku);
        Assert.Equal(3, f.Frozen.Count);
        Assert.All(f.Frozen, s => Assert.Equal((int)Setting.Doa.doa_Shokei, gd.chara[s].doa));
        Assert.Equal((int)Setting.Doa.doa_Kamare, gd.chara[f.Attacked].doa);
        Assert.Single(Enumerable.Range(0, 15), s => gd.chara[s].doa == (int)Setting.Doa.doa_Kamare);
        // Day 1 and day 3 held a re-vote; every scan of the engineer and every check of the doctor is published.
        Assert.Equal(2, gd.chara[0].tohyo_rireki[0].Count);
        Assert.Equal(2, gd.chara[0].tohyo_rireki[2].Count);
        Assert.All(gd.chara[f.Engineer].yaku_rireki.Take(3), l => Assert.True((Assert.Single(l) & 0x80) != 0));
        Assert.Contains(gd.chara[f.Engineer].yaku_rireki[1], b => (b & 0x10) != 0);
        Assert.All(gd.chara[f.Doctor].yaku_rireki.Take(2), l => Assert.True((Assert.Single(l) & 0x80) != 0));
        // A long log of every kind, each entry's line present.
        Assert.True(gd.nissiList.Count >= 40, "log entries: " + gd.nissiList.Count);
        // The low seven bits of kakushi give the kind and bit 0x80 marks a hidden entry: 0x81 is
        // kind 1, hidden. The mask lets hidden entries count for their kind too.
        foreach (int kind in new[] { 0, 1, 2, 3, 4, 11 }) Assert.Contains(gd.nissiList, e => (e.kakushi & 0x7F) == kind);
        foreach (var e in gd.nissiList)
        {
            var a = Data.Scenario[e.sid].actions[e.aid];
            Assert.InRange(e.tgtP >> 4, 0, a.nissi.Count - 1);
        }
        // Seat 0 is the player, so a value above zero means that another person was found for both
        // places.
        Assert.True(f.LikedMost > 0 && f.LikedLeast > 0);
    }

    [Theory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.Chinese)]
    public void Every_page_is_walked_by_keys_from_the_move_map_and_the_map_goes_on(DeviceLanguage language)
    {
        using var w = new NotebookWalk(Seed, language: language);
        w.ToMoveMap();
        // Read after the map has settled and before the first key, so that it can serve as the
        // baseline for the closing check.
        var textures = w.Textures();

        w.Key(Key.A);
        HubShows(w, 0);

        // The public log: the newest seven entries, scrolled, and the day jumps.
        w.Key(Key.Enter);
        LogShows(w);
        var log = w.PageIs<DataLogScreen>();
        int end = log.startNum;
        // The log opens with its last rows in view: with 47 entries and seven rows the first
        // visible one is number 40.
        Assert.Equal(log.nissiIdList.Count - DataLogScreen.Rows, end);
        w.Key(Key.UpArrow);
        Assert.Equal(end - 1, log.startNum);
        w.Key(Key.LeftArrow);
        Assert.Contains(log.startNum, log.nissiDateList);
        // The bound keeps a jump that stops working from looping without end; the assertion after
        // it then reports the position reached.
        for (int i = 0; i < 8 && log.startNum > 0; i++) w.Key(Key.LeftArrow);
        Assert.Equal(0, log.startNum);
        Has(w, w.Name(w.F.Engineer), RoleName((int)Y.y_Uranai));
        Assert.True(EngineerTintDrawn(w), "no engineer claim tinted on the first page of the log");
        w.Key(Key.RightArrow);
        // From the very top, one jump forward lands on the head of the second day in the list.
        Assert.Equal(log.nissiDateList[1], log.startNum);
        LogShows(w);
        w.Key(Key.Z);
        HubShows(w, 0);

        // The hub's items stand in two columns, 0 and 1, then 2 and 3, then 4. That is why item 2
        // is reached from 1 by left and down, and item 4 from 3 in the same way.
        w.Key(Key.RightArrow);
        w.Key(Key.Enter);
        EngineerShows(w);
        w.Key(Key.Z);
        HubShows(w, 1);

        // The vote history opens on the player's latest ballot and pages back across the re-votes.
        w.Key(Key.LeftArrow);
        w.Key(Key.DownArrow);
        w.Key(Key.Enter);
        VoteShows(w, 4, 0);
        // Left goes back by one ballot and not by one day, so day 4 is followed by the re-vote of
        // day 3 and then by its first vote.
        w.Key(Key.LeftArrow);
        VoteShows(w, 3, 1);
        w.Key(Key.LeftArrow);
        VoteShows(w, 3, 0);
        w.Key(Key.RightArrow);
        VoteShows(w, 3, 1);
        w.Key(Key.Z);
        HubShows(w, 2);

        w.Key(Key.RightArrow);
        w.Key(Key.Enter);
        DoctorShows(w);
        w.Key(Key.Z);
        HubShows(w, 3);

        // The crew list and a profile in both views, paged to the next person and back.
        w.Key(Key.LeftArrow);
        w.Key(Key.DownArrow);
        w.Key(Key.Enter);
        CrewShows(w, 0);
        w.Key(Key.Enter);
        ProfileShows(w, 0, ability: false);
        w.Key(Key.DownArrow);
        ProfileShows(w, 0, ability: true);
        w.Key(Key.UpArrow);
        ProfileShows(w, 0, ability: false);
        w.Key(Key.RightArrow);
        ProfileShows(w, 1, ability: false);
        w.Key(Key.LeftArrow);
        ProfileShows(w, 0, ability: false);
        // Paging on before going back shows that the crew list's cursor follows the person last
        // viewed, not the one the profile was opened on.
        w.Key(Key.RightArrow);
        w.Key(Key.Z);
        CrewShows(w, 1);
        w.Key(Key.Z);
        HubShows(w, 4);

        w.Key(Key.A);
        Closed(w, textures);
    }

    [Fact]
    public void Every_page_is_walked_by_the_pointer_and_closed_by_its_button()
    {
        using var w = new NotebookWalk(Seed);
        w.ToMoveMap();
        var textures = w.Textures();

        w.Click(NotebookWalk.Centre(w.At(100)!, 9002));
        HubShows(w, 0);

        // An item is chosen by a first click and opened by a second.
        void Open(int item)
        {
            w.Click(1200u + (uint)item);
            // The second click is given just while the hub is still up. If the first click already
            // opened the item, another one would land on the newly opened page.
            if (w.Page is DataScreen) w.Click(1200u + (uint)item);
        }

        Open(0);
        LogShows(w);
        var log = w.PageIs<DataLogScreen>();
        int end = log.startNum;
        // The up arrow steps while the pointer is held on it; moved away, it stops.
        var up = NotebookWalk.Centre(log, 5010);
        // The events are queued by hand because Click sends press and release together, which
        // would leave no frames with the button held.
        w.S.Host.Input.Enqueue(InputEvent.Move(up));
        w.S.Host.Input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
        w.S.Play.Run(20);
        w.S.Host.Input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
        w.S.Host.Input.Enqueue(InputEvent.Move(new Vector2(640f, 360f)));
        w.Settle();
        // How many steps fit into the hold is left open; at least one must have been made.
        Assert.InRange(log.startNum, 0, end - 1);
        int stopped = log.startNum;
        w.S.Play.Run(30);
        Assert.Equal(stopped, log.startNum);
        w.Click(5002);
        HubShows(w, 0);

        Open(1);
        EngineerShows(w);
        // 9301 turns to the next page and 9300 to the previous one, here between the engineer and
        // the doctor and further down between ballots.
        w.Click(9301);
        DoctorShows(w);
        w.Click(9300);
        EngineerShows(w);
        w.Click(5002);
        HubShows(w, 1);

        Open(2);
        VoteShows(w, 4, 0);
        w.Click(9300);
        VoteShows(w, 3, 1);
        w.Click(9301);
        VoteShows(w, 4, 0);
        w.Click(5002);
        HubShows(w, 2);

        Open(4);
        CrewShows(w, 0);
        // Crew entries have sprite keys from 1000 up. The first click moves the cursor to the
        // entry and the second opens its profile.
        w.Click(1000u + 2);
        CrewShows(w, 2);
        w.Click(1000u + 2);
        var profile = w.PageIs<DataJoinScreen>();
        Assert.Equal(2, profile.nowPeople);
        ProfileShows(w, 2, ability: false);
        w.Click(100);
        ProfileShows(w, 1, ability: false);
        w.Click(100);
        ProfileShows(w, 0, ability: false);
        // 3200 shows the ability view and 3100 the notes view, in place of the down and up keys.
        w.Click(3200);
        ProfileShows(w, 0, ability: true);
        w.Click(3100);
        ProfileShows(w, 0, ability: false);
        // The profile was opened on person 2 and paged back to 0, so the list must come back with
        // its cursor on 0.
        w.Click(5002);
        CrewShows(w, 0);
        w.Click(5000);
        Closed(w, textures);
    }

    /// <summary>The walk by taps and swipes, in each language, with every frame's layout audited as the window lays it out.</summary>
    [Theory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void The_touch_edition_walks_the_pages_by_taps_and_swipes(DeviceLanguage language)
    {
        // Measuring is what creates the layout audit; without it Layout would be null and the
        // checks at the end would throw.
        using var w = new NotebookWalk(Seed, Edition.Touch, language: language, measured: true);
        Assert.False(Util.IsGooglePlayGamesPC());
        w.ToMoveMap();
        var textures = w.Textures();

        w.Click(NotebookWalk.Centre(w.At(100)!, 9002));
        HubShows(w, 0);

        // A tap moves the cursor to an item, a tap on the cursor item opens it.
        w.Click(1200u + 1);
        HubShows(w, 1);
        w.Click(1200u + 1);
        EngineerShows(w);
        w.SwipeSideways(+1);
        DoctorShows(w);
        w.SwipeSideways(-1);
        EngineerShows(w);
        w.Click(5002);
        HubShows(w, 1);

        w.Click(1200u + 0);
        w.Click(1200u + 0);
        var log = w.PageIs<DataLogScreen>();
        int end = log.startNum;
        w.Swipe(new Vector2(640f, 250f), new Vector2(640f, 450f)); // down: back in time
        Assert.Equal(end - 1, log.startNum);
        w.SwipeSideways(+1); // to the left: the head of the day, or the one before
        Assert.Contains(log.startNum, log.nissiDateList);
        LogShows(w);
        w.Click(5002);

        w.Click(1200u + 2);
        w.Click(1200u + 2);
        VoteShows(w, 4, 0);
        w.SwipeSideways(-1);
        VoteShows(w, 3, 1);
        w.Click(5002);

        w.Click(1200u + 4);
        w.Click(1200u + 4);
        CrewShows(w, 0);
        // The cursor already stands on the first person, so a single tap opens the profile.
        w.Click(1000u);
        ProfileShows(w, 0, ability: false);
        w.Swipe(new Vector2(640f, 450f), new Vector2(640f, 250f)); // up: the ability view
        ProfileShows(w, 0, ability: true);
        // A sideways swipe from the ability view brings up the next person in the notes view.
        w.SwipeSideways(+1);
        ProfileShows(w, 1, ability: false);
        w.Click(5000);
        Closed(w, textures);
        // An audit without faults proves little if it read almost nothing, so a minimum number of
        // measured texts is required first.
        Assert.True(w.Layout!.TextsRead > 500, w.Layout.TextsRead + " texts measured");
        Assert.True(w.Layout.Count == 0, w.Layout.Report());
    }

    [Fact]
    public void Once_unlocked_the_notebook_opens_from_the_discussion_and_the_vote_and_the_day_goes_on()
    {
        using var w = new NotebookWalk(Seed, storyFlags: GameData.saf_DataOpen, untilNight: false);
        var gd = w.Gd;
        // Regular taps carry the day forward. They are switched off before the notebook is opened,
        // as they would otherwise land on its pages.
        w.S.Play.TapEvery = 20;
        // Day 4's morning and reports play; the discussion offers the player's commands.
        w.Until(() => gd.baseData.state == GameData.gs_Discussion && gd.seState == GameData.ScenarioState.ss_wait
                      && w.Sp.scriptQueue.Count == 0 && w.At(50) is InterfaceScreen i
                      && i.m_spriteMap.TryGetValue(1100, out var d) && d.Node.Active, 6000, "the discussion's commands");
        w.S.Play.TapEvery = 0;
        var textures = w.Textures();
        w.Key(Key.A);
        HubShows(w, 0, liked: false);
        w.Key(Key.Enter);
        LogShows(w);
        // The same key that opens the notebook closes it from an inner page in one step, without
        // passing through the hub as Z does.
        w.Key(Key.A);
        Assert.Null(w.Page);
        Assert.Null(w.At(Notebook.VeilLayer));
        Assert.IsType<InterfaceScreen>(w.At(50));
        Assert.Equal(textures, w.Textures());

        // The discussion goes on to the vote; the vote screen opens the notebook too.
        w.S.Play.TapEvery = 20;
        w.Until(() => w.At(40) is VoteScreen && w.Sp.scriptQueue.Count == 0, 20000, "the vote screen");
        w.S.Play.TapEvery = 0;
        // The vote screen holds other pictures than the discussion did, so the baseline is taken
        // anew.
        textures = w.Textures();
        w.Key(Key.A);
        HubShows(w, 0, liked: false);
        w.Key(Key.DownArrow);
        w.Key(Key.Enter);
        // The player has not voted on day 4 yet, so the latest ballot in the history is the
        // re-vote of day 3.
        VoteShows(w, 3, 1);
        w.Key(Key.A);
        Assert.Null(w.Page);
        Assert.IsType<VoteScreen>(w.At(40));
        Assert.Equal(textures, w.Textures());

        // The vote is cast and the day ends in its night's free time.
        w.S.Play.TapEvery = 20;
        w.Until(() => gd.baseData.state == GameData.gs_FreeTime, 20000, "the night's free time");
        Assert.Equal(4, gd.baseData.day);
        // Index 3 is day 4: the ballot cast after the notebook was closed has been recorded.
        Assert.NotEmpty(gd.chara[0].tohyo_rireki[3]);
        Assert.True(w.Audit.Count == 0, w.Audit.Report());
    }

    [Fact]
    public void The_hosts_notebook_demo_builds_the_loop_after_the_title_and_reaches_the_move_map()
    {
        using var s = new GameSession(1);
        // This start does without NotebookWalk's own preparation, so the session's play settings
        // are set by hand below.
        Assert.True(Loopship.Game.Loop.NotebookDemo.TryStart(s.App));
        s.Play.AutoForward = false;
        s.Play.TapEvery = 0;
        Assert.True(s.Play.RunUntil(() => Loopship.Game.Scenario.SceneStage.MapWaits(s.Gd) && s.App.m_scriptParser!.scriptQueue.Count == 0, 600),
            s.Play.Watch.Dump());
        Assert.Equal(4, s.Gd.baseData.day);
        Assert.Equal(15, s.Gd.chara.Count);
        // The demo writes the player's name into the shared character table, which outlives the
        // session.
        Assert.Equal(Loopship.Game.Loop.NotebookDemo.PlayerName, Data.Chara[0].name);
    }

    [Fact]
    public void At_the_loops_result_the_log_shows_the_hidden_night_entries_and_the_true_roles()
    {
        using var w = new NotebookWalk(Seed);
        var gd = w.Gd;
        w.ToMoveMap();
        // During the loop the night's own entries stay out of the log.
        w.Key(Key.A);
        w.Key(Key.Enter);
        int hidden = gd.nissiList.Count(e => (e.kakushi & 0x80) != 0);
        Assert.True(hidden >= 6, "hidden entries: " + hidden);
        // The page's list is the log less its hidden entries: of 48 entries with 6 hidden, 42
        // would be listed.
        Assert.Equal(gd.nissiList.Count - hidden, w.PageIs<DataLogScreen>().nissiIdList.Count);
        w.Key(Key.A);

        // The loop plays on by keys to its end; the result screen opens the notebook.
        w.S.Play.TapEvery = 20;
        w.Until(() => w.At(100) is ResultScreen { state: 0 } && w.Sp.scriptQueue.Count == 0, 60000, "the loop's result");
        w.S.Play.TapEvery = 0;
        Assert.Equal(GameData.gs_Result, gd.baseData.state);
        var textures = w.Textures();
        w.Key(Key.A);
        HubShows(w, 0, liked: false);
        w.Key(Key.Enter);
        var log = w.PageIs<DataLogScreen>();
        // Once the loop is over, the hidden entries are listed as well, so the page's count equals
        // the whole log's.
        Assert.Equal(gd.nissiList.Count, log.nissiIdList.Count);

        // Somewhere up the log the false engineer speaks with the claimed role's icon and the true one beside it.
        string speaker = Portrait(w, w.F.FalseEngineer), trueRole = "icon_" + (int)Y.y_Kyojin;
        bool seen = false;
        // The log opens at its newest rows and goes up by one row per key, so as many tries as
        // there are entries are enough to reach the top. Portrait and role icon must appear in the
        // same frame.
        for (int i = 0; i < log.nissiIdList.Count && !seen; i++)
        {
            var pics = w.Pictures();
            seen = pics.Contains(speaker) && pics.Contains(trueRole);
            if (!seen) w.Key(Key.UpArrow);
        }
        Assert.True(seen, "the false engineer's true role is never shown");

        w.Key(Key.A);
        Assert.Null(w.Page);
        Assert.IsType<ResultScreen>(w.At(100));
        Assert.Equal(textures, w.Textures());
        Assert.True(w.Audit.Count == 0, w.Audit.Report());
    }

    [Fact]
    public void Until_it_is_unlocked_the_discussion_and_the_vote_do_not_open_the_notebook()
    {
        using var w = new NotebookWalk(Seed, untilNight: false);
        var gd = w.Gd;
        // Makes sure that the unlocking flag is really off, since the rest of the test would mean
        // nothing with it set.
        Assert.Equal(0UL, gd.baseData.sce_all_flg & GameData.saf_DataOpen);
        w.S.Play.TapEvery = 20;
        w.Until(() => gd.baseData.state == GameData.gs_Discussion && gd.seState == GameData.ScenarioState.ss_wait
                      && w.Sp.scriptQueue.Count == 0 && w.At(50) is InterfaceScreen i
                      && i.m_spriteMap.TryGetValue(1000, out var speak) && speak.Node.Active, 6000, "the discussion's commands");
        w.S.Play.TapEvery = 0;
        var interfaceScreen = (InterfaceScreen)w.At(50)!;
        // The wait above ended with the speak button active, so the commands are up and the Data
        // button is absent for its own reason, not because the window was still coming in.
        Assert.False(interfaceScreen.m_spriteMap[1100].Node.Active, "the Data button shows before the notebook is unlocked");
        w.Key(Key.A);
        Assert.Null(w.Page);
        Assert.Null(w.At(Notebook.VeilLayer));

        w.S.Play.TapEvery = 20;
        w.Until(() => w.At(40) is VoteScreen && w.Sp.scriptQueue.Count == 0, 20000, "the vote screen");
        w.S.Play.TapEvery = 0;
        w.Key(Key.A);
        Assert.Null(w.Page);
        w.S.Play.TapEvery = 20;
        w.Until(() => gd.baseData.state == GameData.gs_FreeTime, 20000, "the night's free time");
        // The move map opens it all the same.
        w.S.Play.TapEvery = 0;
        w.ToMoveMap();
        w.Key(Key.A);
        // Fails by itself if the hub is not the page that opened, so no further assertion is
        // needed.
        w.PageIs<DataScreen>();
    }
}
