using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.InGame;
using Loopship.Screens.LoopRoom;
using Loopship.Screens.Menu;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Xunit.Abstractions;

namespace Loopship.Tests.Integration;

/// <summary>
/// A press on a page laid over another screen is the page's: every page a player opens over the move map, the
/// discussion and the vote (the notebook's hub and pages, the game menu and its pages, its dialogs, the backlog and the
/// information pages) is clicked over a grid of points in real frames, and nothing under it may react (see
/// <see cref="PointerThrough"/>).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class OverlayPointerTests
{
    private readonly ITestOutputHelper _out;

    public OverlayPointerTests(ITestOutputHelper output) => _out = output;

    private void Probe(NotebookWalk w, string what) => _out.WriteLine(PointerThrough.Probe(w.S, what));

    private static void Is<T>(NotebookWalk w, uint layer) where T : Screen
    {
        var s = w.At(layer);
        Assert.True(s is T, $"expected {typeof(T).Name} at {layer}, found {s?.GetType().Name ?? "nothing"}");
    }

    /// <summary>A key pressed where a dialog may hold the script queue: a fixed run of frames instead of a settle.</summary>
    private static void Tap(NotebookWalk w, Key k)
    {
        w.S.Host.Input.Enqueue(InputEvent.KeyDown(k));
        w.S.Host.Input.Enqueue(InputEvent.KeyUp(k));
        w.S.Play.Run(90);
    }

    public enum Opener { MoveMap, Discussion, Vote }

    private static NotebookWalk To(Opener opener, DeviceLanguage language = DeviceLanguage.English, Edition edition = Edition.Desktop)
    {
        var w = new NotebookWalk(5, edition, Loopship.Game.State.GameData.saf_DataOpen, untilNight: opener == Opener.MoveMap,
            language: language, stallLimit: 20000);
        switch (opener)
        {
            case Opener.MoveMap:
                w.ToMoveMap();
                break;
            case Opener.Discussion:
                w.ToDiscussionCommands();
                break;
            default:
                w.ToVote();
                break;
        }
        return w;
    }

    /// <summary>The notebook's hub and every page over the move map, walked by keys, in each language.</summary>
    [Theory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void No_click_on_a_notebook_page_reaches_the_move_map_under_it(DeviceLanguage language)
    {
        using var w = To(Opener.MoveMap, language);
        var map = Assert.IsType<Move2Screen>(w.At(100));
        int place = map.selectTgt;

        w.Key(Key.A);
        w.PageIs<DataScreen>();
        Probe(w, "hub");
        w.Key(Key.Enter);
        w.PageIs<DataLogScreen>();
        Probe(w, "log");
        w.Key(Key.Z);
        w.Key(Key.RightArrow);
        w.Key(Key.Enter);
        w.PageIs<DataEngineerScreen>();
        Probe(w, "engineer");
        w.Key(Key.Z);
        w.Key(Key.LeftArrow);
        w.Key(Key.DownArrow);
        w.Key(Key.Enter);
        w.PageIs<DataVoteScreen>();
        Probe(w, "votes");
        w.Key(Key.Z);
        w.Key(Key.RightArrow);
        w.Key(Key.Enter);
        w.PageIs<DataDoctorScreen>();
        Probe(w, "doctor");
        w.Key(Key.Z);
        w.Key(Key.LeftArrow);
        w.Key(Key.DownArrow);
        w.Key(Key.Enter);
        w.PageIs<DataJoinSelScreen>();
        Probe(w, "crew");
        w.Key(Key.Enter);
        w.PageIs<DataJoinScreen>();
        Probe(w, "profile, notes");
        w.Key(Key.DownArrow);
        Probe(w, "profile, abilities");
        w.Key(Key.Z);
        w.Key(Key.Z);
        w.PageIs<DataScreen>();
        w.Key(Key.A);
        Assert.Null(w.Page);
        Assert.Equal(place, map.selectTgt);
    }

    /// <summary>The touch edition's taps: the hub and its pages opened by taps over the move map.</summary>
    [Fact]
    public void No_tap_on_a_notebook_page_reaches_the_move_map_under_it()
    {
        using var w = To(Opener.MoveMap, edition: Edition.Touch);
        Assert.False(Util.IsGooglePlayGamesPC());
        w.Click(NotebookWalk.Centre(w.At(100)!, 9002));
        w.PageIs<DataScreen>();
        Probe(w, "hub, touch");
        foreach (int item in new[] { 0, 1, 2, 4 })
        {
            w.Click(1200u + (uint)item);
            if (w.Page is DataScreen) w.Click(1200u + (uint)item);
            Assert.IsNotType<DataScreen>(w.Page);
            Probe(w, w.Page!.GetType().Name + ", touch");
            if (w.Page is DataJoinSelScreen)
            {
                w.Click(1000u);
                w.PageIs<DataJoinScreen>();
                Probe(w, "profile, touch");
                w.Click(5002);
            }
            w.Click(5002);
            w.PageIs<DataScreen>();
        }
        w.Click(5000);
        Assert.Null(w.Page);
    }

    /// <summary>The notebook's hub over each screen that opens it.</summary>
    [Theory]
    [InlineData(Opener.MoveMap)]
    [InlineData(Opener.Discussion)]
    [InlineData(Opener.Vote)]
    public void No_click_on_the_notebook_reaches_the_screen_that_opened_it(Opener opener)
    {
        using var w = To(opener);
        w.Key(Key.A);
        w.PageIs<DataScreen>();
        Probe(w, "notebook over " + opener);
        w.Key(Key.A);
        Assert.Null(w.Page);
    }

    /// <summary>The game menu's hub over each screen that opens it.</summary>
    [Theory]
    [InlineData(Opener.MoveMap)]
    [InlineData(Opener.Discussion)]
    [InlineData(Opener.Vote)]
    public void No_click_on_the_game_menu_reaches_the_screen_that_opened_it(Opener opener)
    {
        using var w = To(opener);
        w.Key(Key.Escape);
        Is<GameMenuScreen>(w, GameMenuScreen.Layer);
        Probe(w, "game menu over " + opener);
        w.Key(Key.Escape);
        w.Settle();
        Assert.Null(w.At(GameMenuScreen.Layer));
    }

    /// <summary>The game menu's pages and dialogs over the move map: the first opening's notice, the snapshot list,
    /// the skill list, the options and the key configuration, the help topics and a help page, the restart question.</summary>
    [Fact]
    public void No_click_on_a_menu_page_or_dialog_reaches_the_move_map_under_it()
    {
        using var w = To(Opener.MoveMap);
        w.Gd.pf_clearNormal = true;
        Tap(w, Key.Escape);
        Is<YesNoDialogScreen>(w, GameMenuScreen.DialogLayer);
        Probe(w, "the menu's notice");
        Tap(w, Key.Enter);
        Is<GameMenuScreen>(w, GameMenuScreen.Layer);
        Tap(w, Key.Enter);
        Is<GameMenuLoadScreen>(w, GameMenuScreen.PageLayer);
        Probe(w, "snapshot list");
        Tap(w, Key.Z);
        Tap(w, Key.DownArrow);
        Tap(w, Key.Enter);
        Is<GameMenuSkillScreen>(w, GameMenuScreen.PageLayer);
        Probe(w, "skill list");
        Tap(w, Key.Z);
        Tap(w, Key.DownArrow);
        Tap(w, Key.Enter);
        Is<GameMenuOptionScreen>(w, GameMenuScreen.PageLayer);
        Probe(w, "options");
        Tap(w, Key.A);
        Is<GameMenuKeyConfigScreen>(w, 45200);
        Probe(w, "key configuration");
        Tap(w, Key.Z);
        Tap(w, Key.Z);
        Is<GameMenuScreen>(w, GameMenuScreen.Layer);
        Tap(w, Key.DownArrow);
        Tap(w, Key.Enter);
        Is<GameMenuHelpScreen>(w, GameMenuScreen.PageLayer);
        Probe(w, "help topics");
        Tap(w, Key.Enter);
        Tap(w, Key.Enter);
        Probe(w, "a help page");
        Tap(w, Key.Z);
        Tap(w, Key.Z);
        Tap(w, Key.Z);
        Is<GameMenuScreen>(w, GameMenuScreen.Layer);
        Tap(w, Key.DownArrow);
        Tap(w, Key.Enter);
        Is<YesNoDialogScreen>(w, GameMenuScreen.DialogLayer);
        Probe(w, "a menu question");
        Tap(w, Key.Z);
    }

    /// <summary>
    /// While the notebook or the game menu comes in over the move map and goes again (the map frozen into a fading
    /// copy over the veil), a click every other frame on the map's rooms chooses none: the map is covered until the last copy is
    /// gone (a click also cuts the fades short, as a press of Enter does). Clicked by a player who goes on clicking
    /// where the rooms were.
    /// </summary>
    [Theory]
    [InlineData(Key.A)]
    [InlineData(Key.Escape)]
    public void No_click_while_a_page_comes_and_goes_reaches_the_move_map(Key key)
    {
        using var w = To(Opener.MoveMap);
        var map = Assert.IsType<Move2Screen>(w.At(100));
        int place = map.selectTgt;
        var rooms = map.selectList.Where(p => p != place).Select(p => NotebookWalk.Centre(map, 1000u + p)).ToList();
        var input = w.S.Host.Input;
        int n = 0;
        bool Covered() => w.S.App.m_frontBuffer.Count > 1;
        void ClickRooms()
        {
            do
            {
                var at = rooms[n++ % rooms.Count];
                input.Enqueue(InputEvent.Move(at));
                input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
                input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
                w.S.Play.Run(2); // the press in the first frame, the release in the next
                Assert.Equal(0, input.Pending);
            } while (Covered() && w.Sp.scriptQueue.Count > 0);
        }

        input.Enqueue(InputEvent.KeyDown(key));
        input.Enqueue(InputEvent.KeyUp(key));
        Assert.True(w.S.Play.RunUntil(Covered, 10), "nothing opened over the map");
        ClickRooms();
        int opening = n;
        Assert.True(opening >= 1, "no click while the page came in");
        Assert.True(w.At(45001) is DataScreen or GameMenuScreen, $"found {w.At(45001)?.GetType().Name ?? "nothing"} at 45001");
        Assert.Equal(place, map.selectTgt);

        input.Enqueue(InputEvent.KeyDown(key));
        input.Enqueue(InputEvent.KeyUp(key));
        Assert.True(w.S.Play.RunUntil(() => w.Sp.scriptQueue.Count > 0, 10), "the page did not start to close");
        ClickRooms();
        Assert.True(n > opening, "no click while the page went");
        Assert.Equal(place, map.selectTgt);
        Assert.False(map.isDicision);
        w.S.Play.Run(5);
        Assert.Null(w.At(45001));
        Assert.Equal(place, map.selectTgt);
    }

    /// <summary>The pages the title opens over itself: the new game's slot list, the options and the key
    /// configuration (the credits take a click anywhere themselves).</summary>
    [Fact]
    public void No_click_on_a_page_of_the_title_reaches_the_title_under_it()
    {
        using var run = new Loopship.Tests.Screens.Title.TitleRun();
        void Probe(string what) => _out.WriteLine(PointerThrough.Probe(run.Host, run.App, run.Play, what));
        void Back(uint layer)
        {
            run.Tap(Key.Z);
            run.Until(() => run.Top(layer) is null && run.Idle, 600, "the title again");
            run.Play.Run(30);
        }

        run.Tap(Key.Enter);
        run.UntilScreen<Loopship.Screens.Title.CreateSlotScreen>(200);
        run.Until(() => run.Idle, 600, "the slot list");
        Probe("the new game's slot list");
        Back(200);

        run.Tap(Key.DownArrow);
        run.Tap(Key.Enter);
        run.UntilScreen<GameMenuOptionScreen>(400);
        run.Until(() => run.Idle, 600, "the options");
        Probe("the options over the title");
        run.Tap(Key.A);
        run.UntilScreen<GameMenuKeyConfigScreen>(450);
        run.Until(() => run.Idle, 600, "the key configuration");
        Probe("the key configuration over the title");
        Back(450);
        Back(400);
    }

    /// <summary>The backlog and the two information pages over the discussion.</summary>
    [Theory]
    [InlineData(Key.C)]
    [InlineData(Key.E)]
    [InlineData(Key.Q)]
    public void No_click_on_an_information_page_reaches_the_discussion_under_it(Key key)
    {
        using var w = To(Opener.Discussion);
        w.Key(key);
        var map = w.S.App.m_frontBuffer;
        Assert.Contains(Enumerable.Range(0, map.Count), i => map.ValueAt(i) is MessageLogScreen or InfoPageScreen);
        Probe(w, "page of " + key + " over the discussion");
    }
}
