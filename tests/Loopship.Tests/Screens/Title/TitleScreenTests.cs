/*
 * Checks the title screen by stepping it frame by frame over a save manager in a temporary
 * directory. Each test builds a TitleWorld, prepares its save state, opens the title on layer 0,
 * then feeds button indices through KeyInput and asserts on the screen's fields and the harness's
 * layer map. The world changes static game data and settings, so each test disposes of it at the
 * end, and the class joins a shared xUnit collection.
 */
using Loopship.Core;
using Loopship.Save;
using Loopship.Screens.Title;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Save;

namespace Loopship.Tests.Screens.Title;

/// <summary>Keys by button index: pressed this frame, or held.</summary>
internal sealed class KeyInput : IControllerInput
{
    public readonly HashSet<int> Pressed = new();
    public readonly HashSet<int> Held = new();
    public bool IsButtonPressed(int key) => Pressed.Contains(key);
    public bool IsButtonDown(int key) => Held.Contains(key);
    public bool IsMouseEnterPressed() => false;
    /// <summary>
    /// Direction repeat reports nothing, so a menu move here can come only from a button index,
    /// such as 7 for Up.
    /// </summary>
    public bool IsDirPressing(int dir, int firstBeat, int contBeat) => false;
}

/// <summary>A screen harness over a save manager in a temporary directory, with the title group registered.</summary>
internal sealed class TitleWorld : IDisposable
{
    public readonly ScreenHarness H = new();
    public readonly TempDir Dir = new();
    public readonly FaultyStorage Fs;
    public readonly SaveDataManager Sdm;
    public readonly KeyInput In = new();
    /// <summary>
    /// Data.gd and Data.Chara are static: their contents are kept here so that Dispose can put them
    /// back for the next test.
    /// </summary>
    private readonly Loopship.Game.State.GameData _gd = Loopship.Game.State.Data.gd;
    private readonly Loopship.Game.State.Data.CharaData[] _chara = (Loopship.Game.State.Data.CharaData[])Loopship.Game.State.Data.Chara.Clone();

    public TitleWorld(bool desktop = true)
    {
        Fs = new FaultyStorage(Dir.Path);
        Sdm = SaveFixture.NewManager(Fs);
        H.Sp.m_gameLogManager = new GameLogManager(Sdm);
        H.Input = In;
        H.LoadAllGroups();
        // The edition has to be set before a title is opened, as the tests read the entry count
        // straight after opening.
        Setting.isPlatformMobile = !desktop;
        TitleScreens.Register();
    }

    public T Open<T>(Setting.Screen kind, uint layer) where T : Screen
    {
        H.Sp.SetScreen(kind, layer, true);
        // The screen is read from its layer with no frame in between; a screen of another type
        // fails at the cast.
        return (T)H.Map[layer]!;
    }

    /// <summary>One frame with the given buttons pressed in it.</summary>
    public void Press(params int[] buttons)
    {
        foreach (int b in buttons) In.Pressed.Add(b);
        H.Frame();
        // Without this the button would count as pressed anew in each later frame.
        In.Pressed.Clear();
    }

    public void Dispose()
    {
        H.Dispose();
        Dir.Dispose();
        Loopship.Game.State.Data.gd = _gd;
        // Copied back into the existing array, so code that holds a reference to it sees the
        // restored entries.
        Array.Copy(_chara, Loopship.Game.State.Data.Chara, _chara.Length);
    }
}

/// <summary>
/// xUnit never runs tests of one collection in parallel, which keeps two worlds from changing the
/// static state at once.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TitleScreenTests
{
    // edition, a used slot -> visible entries, the entry the cursor starts on, Up from New game lands on
    [Theory]
    [InlineData(false, false, 3, 0, 2)]
    [InlineData(false, true, 4, 1, 3)]
    [InlineData(true, false, 4, 0, 3)]
    [InlineData(true, true, 5, 1, 4)]
    public void VisibleEntriesFollowTheEditionAndTheSlots(bool desktop, bool slot, int entries, int start, int upFromFirst)
    {
        using var w = new TitleWorld(desktop);
        if (slot) Assert.True(w.Sdm.CreateNewSlot(1));
        var t = w.Open<TitleScreen>(Setting.Screen.s_Title, 0);
        // Three entries are there in either case; a used slot adds one and the desktop edition
        // another, so both give 5, and Up from index 0 lands on 4.
        Assert.Equal(entries, t.selectMax);
        Assert.Equal(start, t.selectTgt);
        t.selectTgt = 0;
        w.H.Frame();
        // Up from the first entry wraps to the last visible one.
        var up = new KeyInput();
        up.Pressed.Add(7);
        w.H.Input = up;
        w.H.Frame();
        Assert.Equal(upFromFirst, t.selectTgt);
        // Sprite 140 exists with or without a slot and is only hidden, while sprite 170 is not
        // created at all off the desktop.
        Assert.Equal(slot, t.m_spriteMap[140].GetVisible());
        Assert.Equal(desktop, t.m_spriteMap.ContainsKey(170));
    }

    [Fact]
    public void TheClearedArtPansTwoUnitsAFrameBetweenItsLimits()
    {
        using var w = new TitleWorld();
        // Set before opening, since clearType is checked before any frame runs.
        w.Sdm.m_gameData.pf_clearNormal = true;
        var t = w.Open<TitleScreen>(Setting.Screen.s_Title, 0);
        Assert.Equal(2, t.clearType);
        var bg = t.m_spriteMap[100];
        Assert.Equal(-340f, bg.GetDisplayOffset().X);
        w.In.Held.Add(10);
        // At two units a frame, 69 frames go from -340 to -478, still short of the limit; ten more
        // would reach -498, so the picture must have stopped at the limit.
        w.H.Frames(69);
        Assert.True(bg.GetDisplayOffset().X > TitleScreen.PanLimit);
        w.H.Frames(10);
        Assert.Equal(TitleScreen.PanLimit, bg.GetDisplayOffset().X);
        Assert.Equal(0, t.selectTgt);   // Left and Right never move the menu
        w.In.Held.Clear();
        w.In.Held.Add(9);
        // 400 frames could cover 800 units, far more than the way back, so this also proves the
        // stop at 0.
        w.H.Frames(400);
        Assert.Equal(0f, bg.GetDisplayOffset().X);
    }

    [Fact]
    public void TheUnclearedArtDoesNotPan()
    {
        using var w = new TitleWorld();
        var t = w.Open<TitleScreen>(Setting.Screen.s_Title, 0);
        w.In.Held.Add(10);
        w.H.Frames(30);
        Assert.Equal(0f, t.m_spriteMap[100].GetDisplayOffset().X);
        Assert.Null(t.transform.Find("btnScroll_R_HitEvent"));
    }

    [Fact]
    public void TheStartUpNoticeShowsOncePerRunAndOnlyConfirmingEndsIt()
    {
        using var w = new TitleWorld();
        w.Sdm.initialState = 2;
        var t = w.Open<TitleScreen>(Setting.Screen.s_Title, 0);
        Assert.Equal(98, t.state);
        // Opening the title uses up the notice by lowering initialState from 2 to 1.
        Assert.Equal(1, w.Sdm.initialState);
        Assert.IsType<YesNoDialogScreen>(w.H.Map[TitleScreen.NoticeLayer]);
        w.H.Frames(40);
        w.Press(1);                      // Cancel does nothing on a notice
        w.H.Frames(2);
        Assert.Equal(98, t.state);
        w.Press(0);
        w.H.Frames(3);
        Assert.Equal(0, t.state);
        Assert.Null(w.H.Map[TitleScreen.NoticeLayer]);
        // A title opened again in the same run shows none.
        w.H.Sp.RemoveScreen(0);
        var again = w.Open<TitleScreen>(Setting.Screen.s_Title, 0);
        // With no notice to wait for, the title opens in state 1 instead of 98.
        Assert.Equal(1, again.state);
        Assert.Null(w.H.Map[TitleScreen.NoticeLayer]);
    }

    [Fact]
    public void OptionsOpensItsPageFromTheTitleAndCreditsOpensAndClosesBackOnCredits()
    {
        using var w = new TitleWorld();
        var t = w.Open<TitleScreen>(Setting.Screen.s_Title, 0);
        t.selectTgt = 1;                 // Options: no slot, so visible index 1
        w.Press(0);
        // Waits for the page however long the fade takes; after 200 frames the loop gives up and
        // the type check below fails.
        for (int i = 0; i < 200 && w.H.Map[400] is not Loopship.Screens.Menu.GameMenuOptionScreen; i++) w.H.Frame();
        var options = Assert.IsType<Loopship.Screens.Menu.GameMenuOptionScreen>(w.H.Map[400]);
        Assert.True(options.fromTitle);
        w.H.Frames(5);
        w.Press(1);                      // Back: the page and the tint fade away and the title takes input again
        // The script queue must be empty too, or the next press could arrive while the closing is
        // still under way.
        for (int i = 0; i < 200 && (w.H.Map[400] is not null || w.H.Map[100] is not null || w.H.Sp.scriptQueue.Count > 0); i++) w.H.Frame();
        Assert.Null(w.H.Map[400]);
        Assert.Null(w.H.Map[100]);
        Assert.Equal(1, t.selectTgt);
        t.selectTgt = 2;                 // Credits
        w.Press(0);
        for (int i = 0; i < 200 && w.H.Map[CreditScreen.Layer] is not CreditScreen; i++) w.H.Frame();
        Assert.IsType<CreditScreen>(w.H.Map[CreditScreen.Layer]);
        w.H.Frames(60);
        w.Press(1);
        w.H.Frames(60);
        Assert.Null(w.H.Map[CreditScreen.Layer]);
        Assert.Equal(2, t.selectTgt);
    }
}
