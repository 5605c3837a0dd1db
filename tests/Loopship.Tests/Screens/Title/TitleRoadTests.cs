/*
 * Plays the title side from the first screen to the hand-over to the engine, and checks idle
 * allocation, touch, exit and pointer behaviour on the way. Input is only queued by a TitleRun and
 * takes effect as frames run, so each action is followed by a settle or by an Until that names the
 * step it waits for. Screens are looked up by layer: 0 holds the title or the set-up, 200 the slot
 * screens and set-up windows, 400 the questions, and 50001 the first start or loading screen.
 * Tests that continue a game start two runs, one after the other, on the same directory.
 */
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Screens.Title;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.Title;

/// <summary>Whole roads through the title side, played by real frames with scripted keys, typing and clicks.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TitleRoadTests
{
    [Fact]
    public void NewGameFromTheTitleReachesTheEngineAndContinueRestartAndDeleteGoBackToTheTitle()
    {
        // A run that is given its directory does not delete it on disposal, so the save outlives
        // the first run and the second can find it.
        string dir = Path.Combine(Path.GetTempPath(), "loopship-title-" + Guid.NewGuid().ToString("N"));
        using (var run = new TitleRun(dir))
        {
            Assert.False(run.Sdm.HaveSlot());
            run.NewGameByKeys("Ada");
            run.Until(() => run.Top(50001) is FirstLoadScreen, 300, "the first start");
            var gd = run.Sdm.m_gameData;
            Assert.Equal("Ada", gd.pellName);
            Assert.Equal(1, gd.baseData.loop);
            // These follow from the keys NewGameByKeys presses: two steps right in the sex window
            // give 2, one step in the colour window gives 1, and five points added to the first
            // ability's default 5 give 10.
            Assert.Equal(2, gd.baseData.pellSex);
            Assert.Equal(1, gd.baseData.pellColor);
            Assert.Equal(10, gd.baseData.pellAbil[0]);
            Assert.True(run.Sdm.IsSlotExist(0));
            Assert.True(File.Exists(Path.Combine(run.Dir, "save", "slot0", "auto.data")));
            // The first start ends once the engine has chosen and waits; the screen and its black go.
            run.Until(() => run.Top(50001) is null && run.Top(50000) is null && run.Idle, 2400, "the hand-over to the engine");
            // How far the engine has got by the frame the screens go is left open, so four states
            // pass.
            Assert.True(gd.seState is GameData.ScenarioState.ss_wait or GameData.ScenarioState.ss_dowait or GameData.ScenarioState.ss_doing
                        or GameData.ScenarioState.ss_init);
            // The name has to reach the running game's character table too, not only the save data
            // checked above.
            Assert.Equal("Ada", Data.Chara[0].name);
        }
        try
        {
            using var run = new TitleRun(dir);
            var title = (TitleScreen)run.Top(0)!;
            Assert.True(title.ContinueShown);
            Assert.Equal(1, title.selectTgt);   // the cursor starts on Continue
            run.Tap(Key.Enter);
            var load = run.UntilScreen<LoadSlotScreen>(200);
            run.Play.Run(6);
            Assert.Equal(0, load.selectTgt);
            // Restart asks first; no keeps everything.
            run.Tap(Key.W);
            run.Until(() => run.Top(400) is YesNoDialogScreen, 60, "the restart question");
            run.Play.Run(25);
            run.Tap(Key.Z);
            run.Until(() => run.Top(400) is null && load.m_saveState == Screen.SaveState.None, 60, "back from the question");
            // Delete the last slot: the options are written alone and the title comes back without Continue.
            run.Tap(Key.A);
            run.Until(() => run.Top(400) is YesNoDialogScreen, 60, "the delete question");
            run.Play.Run(25);
            run.Tap(Key.Enter);
            // The title seen at the start is ruled out by reference, so this waits for a newly
            // built one, whose entries reflect the deleted slot.
            run.Until(() => run.Top(0) is TitleScreen t && !ReferenceEquals(t, title) && run.Idle, 900, "the title after the delete");
            Assert.False(run.Sdm.HaveSlot());
            Assert.False(((TitleScreen)run.Top(0)!).ContinueShown);
            Assert.Null(run.Top(200));
            Assert.False(Directory.Exists(Path.Combine(dir, "save", "slot0")));
        }
        finally
        {
            // The run is disposed when the try block is left, before this line, so the host has
            // stopped by the time its directory is deleted.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ContinueLoadsTheAutosaveAndTheLoadingScreenTakesOver()
    {
        string dir = Path.Combine(Path.GetTempPath(), "loopship-title-" + Guid.NewGuid().ToString("N"));
        using (var run = new TitleRun(dir))
        {
            run.NewGameByKeys("Bo");
            // Waiting for both layers to clear and the queue to empty lets the first start finish
            // before the run is disposed, so the second run has an autosave to load.
            run.Until(() => run.Top(50001) is null && run.Top(50000) is null && run.Idle, 3000, "the hand-over to the engine");
        }
        try
        {
            using var run = new TitleRun(dir);
            run.Tap(Key.Enter);
            run.UntilScreen<LoadSlotScreen>(200);
            run.Play.Run(6);
            run.Tap(Key.Enter);
            run.Until(() => run.Top(50001) is Loopship.Screens.LoadingScreen, 120, "the loading screen");
            Assert.Null(run.Top(0));
            Assert.Equal("Bo", run.Sdm.m_gameData.pellName);
            run.Until(() => run.Top(50001) is null && run.Idle, 2400, "the loading screen hands over");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class TitleIdleTests
{
    /// <summary>
    /// Calls the screen's own FrameUpdate 120 times, passing values from 0 to about 1.98, outside
    /// the application's loop. The figure therefore covers that screen alone and not the rest of a
    /// frame.
    /// </summary>
    private static long IdleBytes(TitleRun run, Screen screen)
        => Allocation.Smallest(() =>
        {
            for (int i = 0; i < 120; i++) screen.FrameUpdate(i / 60f, run.App.m_controllerContext, false);
        });

    /// <summary>The new game's slots by the mouse: a first click on a slot not under the cursor moves the cursor there
    /// and opens nothing; a second click on it, now under the cursor, takes that slot to the set-up.</summary>
    [Fact]
    public void ASlotIsTakenByASecondClickOnItUnderTheCursor()
    {
        using var run = new TitleRun();
        run.Play.Run(30);
        run.Tap(Key.Enter);
        var slots = run.UntilScreen<CreateSlotScreen>(200);
        run.Play.Run(10);
        Assert.Equal(0, slots.selectTgt);
        var node = slots.m_spriteMap[130].Node;
        // Size * 0.5 - Pivot * Size is the centre measured from the pivot: a 100 by 40 node gives
        // (50, 20) with pivot (0, 0) and (0, 0) with pivot (0.5, 0.5). The world matrix then takes
        // it to frame pixels.
        var slot = System.Numerics.Vector2.Transform(node.Size * 0.5f - node.Pivot * node.Size, node.WorldMatrix);
        run.Click(slot.X, slot.Y, 4);
        Assert.Equal(2, slots.selectTgt);
        Assert.Same(slots, run.Top(200));
        // The same screen on layer 200 is not enough, because a queued script could still be about
        // to replace it; the empty queue shows that the first click started nothing.
        Assert.Empty(run.Sp.scriptQueue);
        run.Click(slot.X, slot.Y, 4);
        Assert.Equal(2, slots.selectTgt);
        run.UntilScreen<PellSetScreen>(0, 900);
    }

    /// <summary>
    /// Each screen is reached by keys and given some frames to settle before it is measured, so the
    /// one-time work of opening it is not counted.
    /// </summary>
    [Fact]
    public void TheTitleTheSlotScreensAndTheSetUpAllocateNothingOnIdleFrames()
    {
        using var run = new TitleRun();
        var title = (TitleScreen)run.Top(0)!;
        run.Play.Run(30);
        Assert.Equal(0, IdleBytes(run, title));

        run.Tap(Key.Enter);
        var slots = run.UntilScreen<CreateSlotScreen>(200);
        run.Play.Run(10);
        Assert.Equal(0, IdleBytes(run, slots));

        run.Tap(Key.Enter);
        var set = run.UntilScreen<PellSetScreen>(0, 900);
        run.Play.Run(10);
        Assert.Equal(0, IdleBytes(run, set));
    }

    [Fact]
    public void TheContinueScreenAllocatesNothingOnIdleFrames()
    {
        using var run = new TitleRun();
        Assert.True(run.Sdm.CreateNewSlot(2));
        // The slot was made after this title was built, so the title is removed and the load
        // screen put up directly instead of through Continue.
        run.Sp.RemoveScreen(0);
        run.Sp.SetScreen(Setting.Screen.s_LoadSlot, 200, true);
        var load = (LoadSlotScreen)run.Top(200)!;
        run.Play.Run(10);
        // Slot 2 is the only occupied one, so the cursor starts there and not on slot 0.
        Assert.Equal(2, load.selectTgt);
        Assert.Equal(0, IdleBytes(run, load));
    }
}

/// <summary>
/// Plays the touch edition by taps alone. A tap is sent as a mouse move, press and release, aimed
/// at a node found by sprite number or by name.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TitleTouchTests
{
    /// <summary>The centre of a node in frame pixels.</summary>
    private static System.Numerics.Vector2 Centre(Loopship.Core.Platform.SceneNode n)
        => System.Numerics.Vector2.Transform(n.Size * 0.5f - n.Pivot * n.Size, n.WorldMatrix);

    /// <summary>
    /// The centre is worked out anew for each tap, so a node that has moved since the last one is
    /// still hit.
    /// </summary>
    private static void Tap(TitleRun run, Loopship.Core.Platform.SceneNode n, int settle = 4)
    {
        var c = Centre(n);
        run.Click(c.X, c.Y, settle);
    }

    /// <summary>
    /// Turns a missing node into a failure that names it, instead of a null reference later in the
    /// tap.
    /// </summary>
    private static Loopship.Core.Platform.SceneNode Node(Screen s, string name)
        => s.transform.Find(name) ?? throw new Xunit.Sdk.XunitException("no node " + name);

    [Fact]
    public void OnTheTouchEditionANewGameIsMadeByTapsAlone()
    {
        using var run = new TitleRun(edition: Edition.Touch);
        var title = (TitleScreen)run.Top(0)!;
        // One entry fewer than the desktop's four, where the last is Exit.
        Assert.Equal(3, title.selectMax);
        // A first tap on another entry only highlights it; a tap on the highlighted entry acts.
        Tap(run, title.m_spriteMap[160].Node);
        Assert.Equal(2, title.selectTgt);
        Assert.Empty(run.Sp.scriptQueue);
        Tap(run, title.m_spriteMap[130].Node);
        Assert.Equal(0, title.selectTgt);
        Tap(run, title.m_spriteMap[130].Node);
        var slots = run.UntilScreen<CreateSlotScreen>(200);
        run.Play.Run(5);
        Tap(run, slots.m_spriteMap[110].Node);
        var set = run.UntilScreen<PellSetScreen>(0, 900);

        // The form opens with its cursor on the name cell, so a single tap already acts; the other
        // cells below need one tap to move the cursor and a second to act.
        Tap(run, Node(set, "btnnameEvent"));
        Assert.Equal(PellSetScreen.InputFieldState.active, set.inputFieldState);
        run.Type("Tia");
        // The point lies in the corner of the 1280 by 720 frame. The edit closes some updates
        // after it is ended, hence the longer settle.
        run.Click(1270f, 710f, 12);                  // a tap elsewhere ends the edit
        Assert.Equal("Tia", set.CommittedName);
        Assert.Equal(0, set.selectState);

        Tap(run, Node(set, "btncolorEvent"));
        Assert.Equal(70, set.selectTgt);
        Tap(run, Node(set, "btncolorEvent"));
        run.Until(() => run.Top(200) is ColorSelWindow, 60, "the colour window");
        var colours = (ColorSelWindow)run.Top(200)!;
        Tap(run, Node(colours, "btnEventBlue"));
        // The grid has four colours to a row, so column 2 of row 1 is 2 + 4 * 1 = 6, the value
        // stored once the window has answered.
        Assert.Equal((2, 1), (colours.selectX, colours.selectY));
        Tap(run, Node(colours, "btnEventBlue"));
        run.Until(() => run.Top(200) is null && run.Idle, 60, "the colour window closes");
        Assert.Equal(6, run.Sdm.m_gameData.baseData.pellColor);

        Tap(run, Node(set, "btnColorbar2Event"));
        // Ability rows are cells 10, 20, 30 and so on, so 30 is the third row and its points are
        // pellAbil[2].
        Assert.Equal(30, set.selectTgt);
        // Each tap moves one free point into the row: five taps take it from 5 to 10 and abilLeft
        // to 0, after which the start is offered.
        for (int i = 0; i < 5; i++) Tap(run, Node(set, "btnTri1Event"));
        Assert.Equal(0, set.abilLeft);
        Assert.Equal(10, run.Sdm.m_gameData.baseData.pellAbil[2]);
        Assert.True(set.StartOffered);

        Tap(run, Node(set, "btnstartEvent"));
        Assert.Equal(2, set.selectTgt);
        Tap(run, Node(set, "btnstartEvent"));
        run.Until(() => run.Top(200) is RegistWindow, 60, "the confirmation");
        var regist = (RegistWindow)run.Top(200)!;
        Tap(run, regist.m_spriteMap[1000].Node);
        run.Until(() => run.Top(50001) is FirstLoadScreen, 300, "the first start");
        Assert.Equal("Tia", run.Sdm.m_gameData.pellName);
        Assert.Equal(1, run.Sdm.m_gameData.baseData.loop);
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class TitleExitTests
{
    [Fact]
    public void OnTheDesktopUpFromNewGameWrapsToExitAndExitAsksTheHostToQuitOnce()
    {
        using var run = new TitleRun();
        var title = (TitleScreen)run.Top(0)!;
        Assert.Equal(4, title.selectMax);
        // The cursor starts on entry 0, so one step up wraps to the last, selectMax - 1 = 3.
        run.Tap(Key.UpArrow);
        Assert.Equal(3, title.selectTgt);
        Assert.False(run.Host.Host.QuitRequested);
        run.Tap(Key.Enter, settle: 3);
        Assert.True(run.Host.Host.QuitRequested);
        // Quitting goes straight to the host, with no script left queued to open another screen.
        Assert.Empty(run.Sp.scriptQueue);
    }
}

/// <summary>
/// The set-up's sex and colour windows under the pointer, through real frames: the pointer passing over a choice moves
/// nothing; a click on another choice moves the cursor there and answers nothing; a click on the choice under the
/// cursor answers it and closes the window (the desktop edition: a touch screen has no pointer that only passes).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SetUpWindowPointerTests
{
    private static System.Numerics.Vector2 Centre(Loopship.Core.Platform.SceneNode n)
        => System.Numerics.Vector2.Transform(n.Size * 0.5f - n.Pivot * n.Size, n.WorldMatrix);

    // window (sex or colour), the edition, the choice's area, the answer it stands for, the cursor it puts up
    [Theory]
    [InlineData("sex", Edition.Desktop, "btnWomanEvent", 1)]
    [InlineData("sex", Edition.Desktop, "btnNBEvent", 2)]
    [InlineData("colour", Edition.Desktop, "btnEventBlue", 6)]
    [InlineData("colour", Edition.Desktop, "btnEventWhite", 11)]
    public void PointingMovesNothingAClickMovesTheCursorAndASecondClickAnswers(string window, Edition edition, string area, int answer)
    {
        using var run = new TitleRun(edition: edition);
        var set = run.OpenSetUp();
        // From the name cell, Right leads to the sex cell (1) and Up to the colour row (70). The
        // form's cursor must stand on that same cell again once the window has closed.
        if (window == "sex") run.Tap(Key.RightArrow);
        else run.Tap(Key.UpArrow);
        run.Tap(Key.Enter);
        run.Until(() => run.Top(200) is SexSelWindow or ColorSelWindow, 120, "the " + window + " window");
        run.Play.Run(2);
        var win = run.Top(200)!;
        // Puts both windows on the scale of the stored answer. The colour grid counts four to a
        // row, so white at column 3 of row 2 is 3 + 4 * 2 = 11.
        int Cursor() => win is SexSelWindow s ? s.selectTgt : win is ColorSelWindow c ? c.selectX + 4 * c.selectY : -1;
        int before = Cursor();
        // Were the choice already under the cursor, the first click would answer it and the two
        // steps could not be told apart.
        Assert.NotEqual(answer, before);
        var at = Centre(win.transform.Find(area) ?? throw new Xunit.Sdk.XunitException("no node " + area));

        // The pointer comes in from a corner and rests on the choice: nothing moves, nothing answers.
        run.Host.Input.Enqueue(InputEvent.Move(new System.Numerics.Vector2(5f, 5f)));
        run.Play.Run(2);
        // The arrival is a move of its own, run after the corner position has been taken in, so
        // the window sees the pointer come onto the choice with no button pressed.
        run.Host.Input.Enqueue(InputEvent.Move(at));
        run.Play.Run(6);
        Assert.Equal(before, Cursor());
        Assert.Same(win, run.Top(200));

        run.Click(at.X, at.Y, 4);
        Assert.Equal(answer, Cursor());
        // The cursor has moved, yet the window must still stand: only the next click may answer.
        Assert.Same(win, run.Top(200));

        run.Click(at.X, at.Y, 4);
        run.Until(() => run.Top(200) is null && run.Idle, 120, "the " + window + " window closes");
        var image = run.Sdm.m_gameData.baseData;
        Assert.Equal(answer, window == "sex" ? image.pellSex : image.pellColor);
        Assert.Equal(window == "sex" ? 1 : 70, set.selectTgt);
    }
}
