/*
 * Drives the loop set-up screen with keys, clicks and dialog answers, and checks the counts it
 * holds against those it writes back. Open fills the image first and then shows the screen, which
 * corrects the counts it finds. Enter leads to a refusal (state 1) or a question (state 2) on
 * layer 200, and a yes to the question stores the choice and moves to state 5. The later tests
 * cover what follows: the cast, the announcement of the player's role and the screen's leaving.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.LoopRoom;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.LoopRoom;

[Collection(GlobalStateCollection.Name)]
public sealed class MakeLoopScreenTests : IDisposable
{
    /// <summary>
    /// Bit r opens role r. Crew (5) and Kelmir (7) have no bit here, and the fresh-image test gets
    /// both with a story of 0.
    /// </summary>
    private const ulong AllRoles = (1UL << 1) | (1UL << 2) | (1UL << 3) | (1UL << 4) | (1UL << 6) | (1UL << 8);
    private readonly RoomFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Leaves the crew count at zero in the image, because the screen works it out as the people
    /// not taken by other roles. Roles not listed are cleared, so nothing carries over from the
    /// image's earlier counts.
    /// </summary>
    private MakeLoopScreen Open(int people, int kelmir, ulong story = GameData.saf_EventsOpen | AllRoles, params (int role, int count)[] roles)
    {
        var img = _f.Img;
        img.loop = 20;
        img.totalNum = (byte)people;
        Array.Clear(img.yakuNum);
        img.yakuNum[7] = (byte)kelmir;
        foreach (var (r, c) in roles) img.yakuNum[r] = (byte)c;
        img.sce_all_flg = story;
        var s = _f.Open<MakeLoopScreen>(Setting.Screen.s_MakeLoop, MakeLoopScreen.Layer);
        _f.Frame();
        return s;
    }

    /// <summary>
    /// Looks before running each frame, so a dialog already up costs no frame. After 30 frames it
    /// gives null, which DialogText turns into an empty text, so a missing dialog shows up as a
    /// failed comparison.
    /// </summary>
    private YesNoDialogScreen? DialogAt(uint layer)
    {
        for (int i = 0; i < 30; i++)
        {
            if (_f.H.Map[layer] is YesNoDialogScreen { state: >= 0 and < 99 } d) return d;
            _f.Frame();
        }
        return null;
    }

    private string DialogText(uint layer = 200) => DialogAt(layer) is { } d ? RoomFixture.TextOf(d, "mes") : "";

    /// <summary>
    /// Expected texts come from the same resource the screen uses, so the tests hold no wording of
    /// their own.
    /// </summary>
    private string Row(int row) => _f.H.Rs.GetScreenText(18, row);

    [Fact]
    public void A_fresh_image_opens_playable_and_is_confirmed_by_keys()
    {
        // A new slot's image holds no people; without the events open only the player's role can change.
        var s = Open(0, 0, story: 0);
        // The empty image is raised to the minimum: 5 people and 1 Kelmir, which leaves 5 - 1 = 4
        // crew. The selection starts on the last row, the player's role.
        Assert.Equal(5, s.people);
        Assert.Equal(1, s.yakuNum[7]);
        Assert.Equal(4, s.yakuNum[5]);
        Assert.Equal(s.yakuTgt.Count - 1, s.selectTgt);
        _f.Tap(Key.Enter);
        Assert.Equal(2, s.state);
        Assert.Equal(Row(11), DialogText());
        _f.Answer(200, yes: true);
        _f.Frame();
        Assert.Equal(5, _f.Img.totalNum);
        Assert.Equal(1, _f.Img.yakuNum[7]);
        Assert.Equal(4, _f.Img.yakuNum[5]);
        Assert.True(_f.Gd.forward);
        Assert.Equal(5, s.state);
    }

    [Fact]
    public void A_click_on_a_roles_slot_or_a_rows_arrow_acts_through_the_row_areas()
    {
        var s = Open(12, 2);
        Assert.Equal(0, s.yakuNum[1]);
        _f.Click(_f.CentreOf(s.m_spriteMap[1000].Node)); // the engineer's left slot
        _f.Frames(2);
        Assert.Equal(1, s.yakuNum[1]);
        var crew = s.transform.Find("btnCrew")!;
        // The row has to be selected before its arrow is clicked, because sprites 200 and 300 are
        // shared and stand for the selected row's left and right arrows.
        _f.Click(Vector2.Transform(new Vector2(8f, crew.Size.Y / 2f), crew.WorldMatrix)); // the pointer on the people row
        Assert.Equal(0, s.selectTgt);
        int people = s.people;
        _f.Click(_f.CentreOf(s.m_spriteMap[300].Node)); // its right arrow
        _f.Frames(2);
        Assert.Equal(people + 1, s.people);
    }

    [Fact]
    public void Without_the_events_open_only_the_players_role_moves()
    {
        var s = Open(9, 2, story: AllRoles);
        int row = s.selectTgt;
        _f.Tap(Key.UpArrow);
        _f.Tap(Key.DownArrow);
        Assert.Equal(row, s.selectTgt);
        Assert.Equal(0, s.ChosenRole);
        // The choice passes over roles with a count of zero, so although their story bits are set
        // it goes from chance (0) to crew (5) and then Kelmir (7).
        _f.Tap(Key.RightArrow);
        Assert.Equal(5, s.ChosenRole);
        _f.Tap(Key.RightArrow);
        Assert.Equal(7, s.ChosenRole);
        Assert.Equal(9, s.people);
    }

    // people, Kelmir, no-Kelmir loops open -> Kelmir after opening, arrows of row 0 (left, right), of row 1 (left, right)
    [Theory]
    [InlineData(5, 1, false, 1, false, true, false, false)]
    [InlineData(6, 1, false, 1, true, true, false, false)]
    [InlineData(7, 1, false, 1, true, true, false, true)]
    [InlineData(9, 3, false, 3, true, true, true, false)]
    [InlineData(15, 6, false, 6, true, false, true, false)]
    [InlineData(15, 9, false, 6, true, false, true, false)]
    [InlineData(9, 0, false, 1, true, true, false, true)]
    [InlineData(9, 1, true, 1, true, true, true, true)]
    [InlineData(9, 0, true, 0, true, true, false, true)]
    public void Kelmir_bounds_and_arrows_by_people(int people, int kelmir, bool noKelmir, int held, bool l0, bool r0, bool l1, bool r1)
    {
        // The cases fit an upper bound of (people - 3) / 2 rounded down: 7 people allow 2 Kelmir,
        // 9 allow 3 and 15 allow 6, so 9 Kelmir among 15 are cut to 6. The lower bound is 1, or 0
        // once the no-Kelmir flag is set. An arrow shows only while its direction has room left.
        ulong story = GameData.saf_EventsOpen | (noKelmir ? GameData.saf_NoKelmirOpen : 0);
        var s = Open(people, kelmir, story);
        Assert.Equal(held, s.yakuNum[7]);
        Assert.Equal((l0, r0), (s.m_spriteMap[200].GetVisible(), s.m_spriteMap[300].GetVisible()));
        _f.Tap(Key.DownArrow);
        Assert.Equal(1, s.selectTgt);
        Assert.Equal((l1, r1), (s.m_spriteMap[200].GetVisible(), s.m_spriteMap[300].GetVisible()));
    }

    [Fact]
    public void People_stay_within_five_and_fifteen_and_pull_the_Kelmir_down()
    {
        var s = Open(9, 3);
        // Four presses reach 5 and the other two change nothing. Going up, ten of the twelve reach
        // 15, and the Kelmir count stays at 1 instead of returning to 3.
        _f.Taps(Key.LeftArrow, 6);
        Assert.Equal(5, s.people);
        Assert.Equal(1, s.yakuNum[7]);
        _f.Taps(Key.RightArrow, 12);
        Assert.Equal(15, s.people);
        Assert.Equal("15\n1", RoomFixture.TextOf(s, "ninzu"));
    }

    [Fact]
    public void Removing_the_chosen_role_falls_back_to_chance()
    {
        var s = Open(9, 2, GameData.saf_EventsOpen | AllRoles, (1, 1));
        // Choose the engineer on the player's row, then remove the engineer on its own row.
        _f.Tap(Key.UpArrow);
        while (s.ChosenRole != 1) _f.Tap(Key.RightArrow);
        _f.Taps(Key.DownArrow, 3); // row 0 -> 1 -> 2 (engineer)
        Assert.Equal(1, s.yakuTgt[s.selectTgt]);
        _f.Tap(Key.RightArrow);
        Assert.Equal(0, s.yakuNum[1]);
        // A role no longer in play cannot stay chosen, so the player's row drops to 0, which is
        // chance.
        Assert.Equal(0, s.ChosenRole);
        Assert.Equal(Setting.YakushokuName[0], RoomFixture.TextOf(s, "yaku"));
        // Left puts it back; the pair always counts two.
        _f.Tap(Key.LeftArrow);
        Assert.Equal(1, s.yakuNum[1]);
        _f.Taps(Key.DownArrow, 3);
        Assert.Equal(4, s.yakuTgt[s.selectTgt]);
        _f.Tap(Key.LeftArrow);
        Assert.Equal(2, s.yakuNum[4]);
        // Crew is the remainder: 9 people less one engineer, the pair and two Kelmir leaves 4.
        Assert.Equal(9 - 1 - 2 - 2, s.yakuNum[5]);
    }

    // people, Kelmir, roles present -> refusal row (or question row) and its state
    [Theory]
    [InlineData(5, 1, new[] { 1, 2, 3, 4 }, 5, 1)]      // crew count negative comes before the pair rule
    [InlineData(6, 1, new[] { 4 }, 11, 2)]             // pair with six people: fine
    [InlineData(5, 1, new[] { 4 }, 6, 1)]              // pair with five
    [InlineData(9, 2, new int[0], 11, 2)]
    public void Confirmation_rules_in_order(int people, int kelmir, int[] present, int row, int state)
    {
        // Role 4 is the pair, so it enters with a count of two. In the first case the crew comes
        // to 5 - 1 - 3 - 2 = -1, which is refused with row 5 before the pair's own rule (row 6) is
        // reached.
        var roles = present.Select(r => (r, r == 4 ? 2 : 1)).ToArray();
        var s = Open(people, kelmir, GameData.saf_EventsOpen | AllRoles, roles);
        _f.Tap(Key.Enter);
        Assert.Equal(state, s.state);
        Assert.Equal(Row(row), DialogText());
        _f.Answer(200, yes: true);
        _f.Frame();
        // Closing a refusal returns to editing in state 0 and leaves forward unset; only the
        // answered question moves on.
        Assert.Equal(state == 1 ? 0 : 5, s.state);
        Assert.Equal(state == 2, _f.Gd.forward);
    }

    [Fact]
    public void A_Kelmir_count_of_zero_becomes_fifteen_people_without_the_bug()
    {
        var s = Open(9, 0, GameData.saf_EventsOpen | GameData.saf_NoKelmirOpen | GameData.saf_AfterBugDone | AllRoles, (8, 1));
        // Choose the bug: the correction that drops it must not leave the player holding a role out of play.
        _f.Taps(Key.UpArrow, 1);
        while (s.ChosenRole != 8) _f.Tap(Key.RightArrow);
        _f.Tap(Key.Enter);
        // The dialog breaks the long first line at its window's width.
        Assert.Equal(Row(10).Replace("\n", ""), DialogText().Replace("\n", ""));
        // The correction already shows in the screen's own counts while the question is up; the
        // image is checked after the yes.
        Assert.Equal(15, s.people);
        Assert.Equal(0, s.yakuNum[8]);
        Assert.Equal(0, s.ChosenRole);
        _f.Answer(200, yes: true);
        _f.Frame();
        Assert.Equal(15, _f.Img.totalNum);
        Assert.Equal(0, _f.Img.yakuNum[8]);
        Assert.Equal(0, _f.Gd.shujinkoYaku);
    }

    [Fact]
    public void A_Kelmir_count_beyond_the_people_bound_is_refused()
    {
        var s = Open(9, 3);
        // The keys stop at 3 Kelmir for 9 people, so the count is written directly. Crew would
        // still be 9 - 4 = 5, so row 5 appears here for the Kelmir bound and not for a negative
        // crew.
        s.yakuNum[7] = 4; // as a planner's exact count may leave it
        s.CountMura();
        _f.Tap(Key.Enter);
        Assert.Equal(1, s.state);
        Assert.Equal(Row(5), DialogText());
    }

    [Fact]
    public void The_bug_introduction_makes_the_player_the_bug_with_one_crew_member_fewer()
    {
        var s = Open(9, 2);
        // Set after opening, so the test relies on the screen reading this flag later than its
        // opening frame.
        _f.Img.sce_flg |= GameData.sf_BugIntro;
        _f.Tap(Key.Enter);
        _f.Answer(200, yes: true);
        _f.Frames(3);
        Assert.Equal(8, _f.Gd.shujinkoYaku);
        Assert.Equal(Setting.Yakuwari.y_Fox, _f.Gd.charaYakuList[0]);
        Assert.Equal(1, _f.Img.yakuNum[8]);
        // The bug takes its place from the crew, which falls from 7 to 6, so the total stays at 9.
        Assert.Equal(9 - 2 - 1, _f.Img.yakuNum[5]);
        Assert.Equal(_f.H.Rs.GetScreenText(18, 12), DialogText());
    }

    // chosen role, dealt role, Kelmir in the loop -> an announcement shows
    [Theory]
    [InlineData(1, 1, 2, false)]
    [InlineData(5, 5, 2, false)]
    [InlineData(7, 7, 1, false)]
    [InlineData(7, 7, 2, true)]
    [InlineData(4, 4, 1, true)]
    [InlineData(0, 5, 2, true)]
    public void Announcements(int chosen, int dealt, int kelmir, bool shows)
    {
        // Text is due when the role was left to chance or the dealt role has fellows to name. A
        // lone Kelmir who chose that role therefore gets none, while two Kelmir or the pair do.
        var s = Open(9, kelmir);
        var gd = StateFixtureLoop(9, dealt, kelmir);
        string? text = s.AnnouncementText(gd, chosen, out _);
        Assert.Equal(shows, text is not null);
    }

    [Fact]
    public void The_announcement_names_the_fellow_Kelmir()
    {
        var s = Open(9, 3);
        var gd = StateFixtureLoop(9, 7, 3);
        string text = s.AnnouncementText(gd, 0, out int lines)!;
        Assert.Equal(2, lines);
        Assert.Equal(Row(13) + Setting.YakushokuName[7] + Row(14) + "\nP1 and P2" + Row(17), text);
    }

    /// <summary>A cast store: seat s holds character s; the player and seats 1.. (kelmir - 1) hold <paramref name="dealt"/>.</summary>
    private static GameData StateFixtureLoop(int n, int dealt, int kelmir)
    {
        // The global game is put back after Seats, so the screen under test keeps the fixture's
        // game and the returned store is used only as an argument.
        var keep = Data.gd;
        var gd = Loopship.Tests.Game.State.StateFixture.Seats(n);
        Data.gd = keep;
        gd.baseData.yakuNum[7] = (byte)kelmir;
        gd.chara[0].i_yaku = dealt;
        // Fellows exclude the player: 3 Kelmir give 2, in seats 1 and 2, and the pair gives 1.
        // Other roles have none.
        int fellows = dealt == 7 ? kelmir - 1 : dealt == 4 ? 1 : 0;
        for (int s = 1; s <= fellows; s++) gd.chara[s].i_yaku = dealt;
        return gd;
    }

    [Fact]
    public void After_the_cast_the_screen_leaves_and_the_backlog_records_again()
    {
        var s = Open(9, 2);
        Assert.False(MessageLog.canLogMessage);
        _f.Tap(Key.UpArrow);
        _f.Tap(Key.RightArrow); // crew chosen
        _f.Tap(Key.Enter);
        _f.Answer(200, yes: true);
        _f.Frame();
        Assert.Equal(5, s.state);
        // Confirming has already set forward; clearing it lets the later check prove that the
        // screen sets it again after the cast.
        _f.Gd.forward = false;
        // The engine casts the loop: the player is dealt crew as chosen, so nothing is announced.
        Loopship.Tests.Game.State.StateFixture.FillCharas();
        _f.Gd.MakeLoop();
        Assert.Equal(5, _f.Gd.chara[0].i_yaku);
        _f.Frames(3);
        Assert.True(_f.Gd.forward);
        Assert.True(MessageLog.canLogMessage);
        _f.Drain();
        Assert.Null(_f.H.Map[MakeLoopScreen.Layer]);
        // Crew was picked on the player's row, so the seat must not be marked as left to chance.
        Assert.Equal(0UL, _f.Gd.chara[0].allFlg & GameData.cf_RoleLeftToChance);
    }
}
