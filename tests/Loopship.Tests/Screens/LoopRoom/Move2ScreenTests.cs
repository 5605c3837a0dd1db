using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.LoopRoom;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.LoopRoom;

[Collection(GlobalStateCollection.Name)]
public sealed class Move2ScreenTests : IDisposable
{
    private readonly RoomFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Opens the map over a cast of <paramref name="n"/> with the given places marked, and runs to state 0.</summary>
    private Move2Screen Open(int n, params (int place, int value)[] marks)
    {
        var gd = _f.Cast(n);
        gd.baseData.sce_all_flg |= GameData.saf_MoveEventHintShown | GameData.saf_MoveRoomHintShown;
        foreach (var (p, v) in marks) gd.placeUsed[p] = (byte)v;
        var s = _f.Open<Move2Screen>(Setting.Screen.s_Move2, Move2Screen.Layer);
        for (int i = 0; i < 60 && s.state != 0 && s.state != 3 && !s.isScreenEnd; i++) _f.Frame();
        return s;
    }

    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 25)]
    public void The_cursor_starts_on_the_own_room_else_on_the_last_offered_place(bool room, int start)
    {
        var s = room ? Open(9, (5, 1), (6, 0), (25, 2)) : Open(9, (5, 1), (9, 2), (25, 3));
        Assert.Equal(start, s.selectTgt);
    }

    [Fact]
    public void Icons_and_the_person_at_the_cursor()
    {
        var s = Open(9, (5, 3), (6, 0), (7, 0x80 | 4), (12, 0));
        Assert.Equal("move_icon_chara", s.m_spriteMap[1005].Node.Name);
        Assert.Equal("move_icon_bed", s.m_spriteMap[1006].Node.Name);
        Assert.Equal("move_icon_ivent", s.m_spriteMap[1007].Node.Name);
        Assert.True(s.findEvent && s.findJisitsu);
        // On the own room (seat 0) no person shows.
        Assert.False(s.m_spriteMap[50].GetVisible());
        Assert.Equal("", RoomFixture.TextOf(s, "tname"));
        // Up-left from the own room: a person (seat 3 holds character 3).
        MoveTo(s, 5);
        Assert.True(s.m_spriteMap[8000].GetVisible());
        Assert.Equal("P3", RoomFixture.TextOf(s, "tname"));
        // A place naming seat 0 but not the own room shows nobody either.
        MoveTo(s, 12);
        Assert.False(s.m_spriteMap[50].GetVisible());
    }

    /// <summary>Each kind of place (a person's, the own room, an event's): the square a click takes lies in the middle
    /// of the cursor's picture as the cursor stands on that place, where the cursor frames it.</summary>
    [Fact]
    public void Each_places_square_lies_in_the_middle_of_its_cursor()
    {
        var s = Open(9, (5, 3), (6, 0), (7, 0x80 | 4));
        static RectF OnFrame(SceneNode n)
        {
            var m = Matrix3x2.CreateTranslation(-n.Pivot * n.Size) * n.WorldMatrix;
            var a = Vector2.Transform(Vector2.Zero, m);
            var z = Vector2.Transform(n.Size, m);
            return new RectF(a.X, a.Y, z.X - a.X, z.Y - a.Y);
        }
        foreach (int place in new[] { 5, 7, 6 })
        {
            MoveTo(s, place);
            var square = OnFrame(s.transform.Find("iconCollision" + (1000 + place))!);
            var cursor = OnFrame(s.m_spriteMap[2000].Node);
            Assert.Equal(Move2Screen.HitSize, square.Width, 0.01f);
            Assert.True(MathF.Abs(square.X + square.Width / 2f - (cursor.X + cursor.Width / 2f)) < 0.6f
                        && MathF.Abs(square.Y + square.Height / 2f - (cursor.Y + cursor.Height / 2f)) < 0.6f,
                $"place {place} ({s.m_spriteMap[1000u + (uint)place].Node.Name}): its square {square} is not in the middle of its cursor {cursor}");
        }
    }

    /// <summary>The place picture stands at its corner in the panel at its own size, whatever place is shown (the
    /// pack's pictures are made to the room the panel gives them: see the move map's art tests).</summary>
    [Fact]
    public void The_place_picture_is_drawn_as_it_is_at_its_corner()
    {
        var s = Open(9, (5, 3), (6, 0), (7, 0x80 | 4));
        foreach (int place in new[] { 5, 7, 6 })
        {
            MoveTo(s, place);
            var pic = s.m_spriteMap[7000];
            Assert.Equal(new Vector2(616f, 82f), pic.GetDisplayOffset());
            Assert.Equal(1f, pic.GetSize());
            Assert.Equal(pic.GetSizeInTexture(), pic.GetSizeInDisplay());
            Assert.Equal(pic.GetSizeInTexture(), pic.Node.Size);
        }
    }

    private void MoveTo(Move2Screen s, int place)
    {
        int i = s.selectList.IndexOf((byte)place);
        var icon = s.transform.Find("iconCollision" + (1000 + place))!;
        _f.Click(_f.CentreOf(icon));
        _f.Drain();
        _f.Frames(2);
        Assert.Equal(place, s.selectTgt);
        Assert.Equal(i, s.selectX);
    }

    // A place reserved by an event with nobody in it (the hangar's 128) shows the event's icon and no person, on the
    // map and to the map's own reading of the place; an event's mark with a seat shows that seat.
    [Theory]
    [InlineData(0x80, -1, "")]
    [InlineData(0x80 | 4, 4, "P4")]
    public void An_event_mark_shows_its_seat_or_nobody(int mark, int seat, string name)
    {
        var s = Open(9, (25, mark), (5, 3));
        Assert.Equal("move_icon_ivent", s.m_spriteMap[1025].Node.Name);
        Assert.Equal(seat, s.SeatAt(25));
        MoveTo(s, 5);
        MoveTo(s, 25);
        Assert.Equal(seat >= 0, s.m_spriteMap[8000].GetVisible());
        Assert.Equal(name, RoomFixture.TextOf(s, "tname"));
    }

    [Fact]
    public void A_seat_beyond_the_loop_shows_no_person()
    {
        var s = Open(5, (5, 12), (9, 1));
        MoveTo(s, 5);
        Assert.False(s.m_spriteMap[8000].GetVisible());
        Assert.Equal("", RoomFixture.TextOf(s, "tname"));
    }

    [Fact]
    public void A_close_place_off_the_line_wins_over_a_far_one_straight_ahead()
    {
        // From the main console (162, 139): the lounge (346, 139) lies straight right, 184 away; the meeting room
        // (175, 225) lies far below. Right goes to the lounge; with the recreation room in reach the score decides.
        var s = Open(9, (5, 1), (12, 2), (13, 3));
        MoveTo(s, 5);
        int best = s.Search(new Vector2(1f, 0f), 0.65f, MathF.PI / 2.7f, true);
        // The synthesis plant (207, 239) is 109.7 away at 65.8 degrees: beyond pi / 2.7, so the lounge wins.
        Assert.Equal(12, s.selectList[best]);
        // Down-right (45 degrees): the plant at 20.8 degrees off scores 109.7 * (0.65 * 0.363 + 1) = 135.6, the lounge
        // at 45 degrees 184 * (0.65 * 0.785 + 1) = 277.9.
        best = s.Search(new Vector2(1f, 1f), 0.65f, MathF.PI / 2.7f, true);
        Assert.Equal(13, s.selectList[best]);
        _f.Tap(Key.RightArrow);
        _f.Drain();
        _f.Frame();
        Assert.Equal(12, s.selectTgt);
    }

    /// <summary>Where the arrow keys take the cursor from offered place <paramref name="from"/>: the map's search
    /// within its cone, then within the half plane, as a key press does; -1 for nowhere.</summary>
    private static int Arrow(Move2Screen s, int from, Vector2 d)
    {
        s.selectX = from;
        s.selectTgt = s.selectList[from];
        int best = s.Search(d, 0.65f, MathF.PI / 2.7f, inclusive: true);
        return best >= 0 ? best : s.Search(d, 0.65f, MathF.PI / 2f, inclusive: false);
    }

    /// <summary>The offered places the arrows reach from <paramref name="start"/>.</summary>
    private static HashSet<byte> Reached(Move2Screen s, int start)
    {
        var seen = new HashSet<int> { start };
        var todo = new Queue<int>(seen);
        Vector2[] arrows = [new(1, 0), new(-1, 0), new(0, 1), new(0, -1)];
        while (todo.Count > 0)
        {
            int at = todo.Dequeue();
            foreach (var d in arrows)
                if (Arrow(s, at, d) is var next and >= 0 && seen.Add(next)) todo.Enqueue(next);
        }
        return seen.Select(i => s.selectList[i]).ToHashSet();
    }

    // The offered places of a night (every place, or a draw of some of them): from each one, the arrow keys alone
    // reach every other, so a player without a pointer can walk to any of them.
    [Theory]
    [InlineData(0, 26)]
    [InlineData(1, 12)]
    [InlineData(2, 8)]
    [InlineData(3, 5)]
    [InlineData(4, 3)]
    public void The_arrow_keys_reach_every_offered_place_from_every_other(int draw, int count)
    {
        var s = Open(15, Move2Screen.Places.Select(p => ((int)p.place, 1)).ToArray());
        var rng = new Random(draw);
        var offered = Move2Screen.Places.Select(p => p.place).OrderBy(_ => draw == 0 ? 0 : rng.Next()).Take(count).ToList();
        s.selectList.RemoveAll(p => !offered.Contains(p));
        Assert.Equal(count, s.selectList.Count);
        var unreachable = new List<string>();
        for (int i = 0; i < s.selectList.Count; i++)
        {
            var missed = s.selectList.Except(Reached(s, i)).ToList();
            if (missed.Count > 0) unreachable.Add($"from {s.selectList[i]}: not {string.Join(", ", missed)}");
        }
        Assert.True(unreachable.Count == 0, string.Join("\n", unreachable));
    }

    [Fact]
    public void A_place_straight_ahead_is_found_although_the_cosine_rounds_past_one()
    {
        // Three places in a row along a diagonal: the dot product over the lengths can come out as 1.0000001.
        var s = Open(9, (5, 1), (12, 2));
        s.placeXY[5] = new Vector2(100.1f, 100.3f);
        s.placeXY[12] = new Vector2(300.3f, 700.9f);
        s.selectX = 0;
        s.selectTgt = 5;
        var d = s.placeXY[12] - s.placeXY[5];
        Assert.Equal(1, s.Search(d, 1.2f, MathF.PI / 2.7f, true));
    }

    // pellLv, pellExp, own room offered -> level-up mark
    [Theory]
    [InlineData(1, 0, true, false)]
    [InlineData(1, 1000000, true, true)]
    [InlineData(1, 1000000, false, false)]
    [InlineData(265, 9999999, true, true)]
    [InlineData(266, 9999999, true, false)]
    public void The_level_up_mark(int lv, int exp, bool room, bool shows)
    {
        var gd = _f.Cast(9);
        gd.baseData.pellLv = (ushort)lv;
        gd.baseData.pellExp = (uint)exp;
        gd.baseData.sce_all_flg |= GameData.saf_MoveEventHintShown | GameData.saf_MoveRoomHintShown;
        gd.placeUsed[room ? 6 : 5] = 0;
        var s = _f.Open<Move2Screen>(Setting.Screen.s_Move2, Move2Screen.Layer);
        _f.Frames(10);
        Assert.Equal(shows, s.canLvup);
        Assert.Equal(shows, s.m_spriteMap.TryGetValue(1900, out var mark) && mark.GetVisible());
    }

    [Fact]
    public void The_hints_show_once_each_the_event_hint_first()
    {
        var gd = _f.Cast(9);
        gd.placeUsed[6] = 0;
        gd.placeUsed[7] = 0x81;
        var s = _f.Open<Move2Screen>(Setting.Screen.s_Move2, Move2Screen.Layer);
        for (int i = 0; i < 30 && s.state != 3; i++) _f.Frame();
        Assert.Equal(3, s.state);
        Assert.True(gd.HasStory(GameData.saf_MoveEventHintShown));
        Assert.False(gd.HasStory(GameData.saf_MoveRoomHintShown));
        _f.Answer(50400, yes: true);
        _f.Frame();
        Assert.Equal(0, s.state);
        // The room hint waits for the next opening; then neither shows again.
        _f.H.Map.Remove(Move2Screen.Layer);
        s.MyFinalize();
        s = _f.Open<Move2Screen>(Setting.Screen.s_Move2, Move2Screen.Layer);
        for (int i = 0; i < 30 && s.state != 3; i++) _f.Frame();
        Assert.True(gd.HasStory(GameData.saf_MoveRoomHintShown));
    }

    // place chosen, value there -> game state entered, music kept
    [Theory]
    [InlineData(6, 0, GameData.gs_MyRoomVisit)]
    [InlineData(6, 0x80, GameData.gs_AtPlace)]
    [InlineData(5, 3, GameData.gs_AtPlace)]
    public void Deciding_goes_to_the_place(int place, int value, int state)
    {
        var s = Open(9, (place, value));
        _f.Gd.SetState(GameData.gs_FreeTime);
        _f.Tap(Key.Enter);
        Assert.True(s.isScreenEnd);
        Assert.Equal(state, _f.Gd.baseData.state);
        Assert.True(_f.Gd.forward && _f.Gd.forwardNext);
        _f.Drain();
        Assert.Null(_f.H.Map[Move2Screen.Layer]);
        Assert.Equal(place, _f.Gd.baseData.place);
        // The opener's pictures (loaded once by the fixture) and the place picture the map loaded are released.
        Assert.Equal(0, _f.H.Rs.GetTexture("move")!.count);
        Assert.Equal(0, _f.H.Rs.GetTexture("base_bg")!.count);
        string picture = place == 6 ? "personalRoom_s" : "bg_mainConsole_s";
        Assert.Equal(0, _f.H.Rs.GetTexture(picture)?.count ?? 0);
    }

    [Fact]
    public void A_map_with_nothing_offered_ends_the_free_time()
    {
        var s = Open(9);
        Assert.True(s.isScreenEnd);
        Assert.Equal(GameData.gs_SelectEngineer, _f.Gd.baseData.state);
        Assert.True(_f.Gd.forward && _f.Gd.forwardNext);
        _f.Drain();
        Assert.Null(_f.H.Map[Move2Screen.Layer]);
    }

    [Fact]
    public void A_press_on_a_screen_kind_not_yet_built_opens_nothing()
    {
        var s = Open(9, (6, 0));
        bool had = ScreenFactory.IsRegistered(Setting.Screen.s_Info);
        _f.Tap(Key.Q);
        Assert.Equal(had, _f.H.Map[45001] is not null);
        Assert.Equal(0, s.state);
    }
}
