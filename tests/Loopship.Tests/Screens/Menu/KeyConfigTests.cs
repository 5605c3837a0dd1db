using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Menu;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.Title;

namespace Loopship.Tests.Screens.Menu;

[Collection(GlobalStateCollection.Name)]
public sealed class KeyConfigTests
{
    // from slot, Up/Down, Left/Right -> slot
    [Theory]
    [InlineData(3, 0, -1, 3)]
    [InlineData(3, 0, 1, 7)]
    [InlineData(0, -1, 0, 4)]
    [InlineData(4, 1, 0, 0)]
    [InlineData(8, 1, 0, 5)]
    [InlineData(2, 1, 1, 7)]     // Left/Right wins when it moves
    public void TheGridMovesByItsTable(int from, int d, int c, int to) => Assert.Equal(to, GameMenuKeyConfigScreen.Navigate(from, d, c));

    [Theory]
    [InlineData(0, Key.W, new[] { "W", "Enter", "Z", "A", "Q", "E", "C" })]      // Submit to W: Speak takes Enter
    [InlineData(6, Key.Q, new[] { "Enter", "W", "Z", "A", "C", "E", "Q" })]      // BackLog to Q: StatusView takes C
    [InlineData(1, Key.W, new[] { "Enter", "W", "Z", "A", "Q", "E", "C" })]      // the key it already has: nothing
    [InlineData(2, Key.X, new[] { "Enter", "W", "X", "A", "Q", "E", "C" })]
    public void BindingAKeySwapsWithTheActionThatHadIt(int action, Key key, string[] after)
        => Assert.Equal(after, GameMenuKeyConfigScreen.Assign(KeyConfig.DefaultNames, action, key));

    [Fact]
    public void TheStoredNamesAreReadAsTheyAreInEffect()
    {
        // A hand-edited file with an unknown name and a doubled key: the names in effect, as the hints read them.
        var names = GameMenuKeyConfigScreen.Assign(new[] { "Nope", "W", "W", "A", "Q", "E", "C" }, 3, Key.B);
        Assert.Equal(new[] { "Enter", "W", "Z", "B", "Q", "E", "C" }, names);
    }

    [Theory]
    [InlineData("w", "W")]
    [InlineData("leftShift", "LeftShift")]
    [InlineData("Enter", "Enter")]
    [InlineData("1", "1")]
    public void ControlNamesBecomeDisplayNames(string name, string shown) => Assert.Equal(shown, GameMenuKeyConfigScreen.ChangeAlphabetToUpper(name));

    [Theory]
    [InlineData(Key.Escape, true)]
    [InlineData(Key.UpArrow, true)]
    [InlineData(Key.LeftArrow, true)]
    [InlineData(Key.Enter, false)]
    [InlineData(Key.W, false)]
    public void EscapeAndTheArrowsAreRefused(Key key, bool refused) => Assert.Equal(refused, GameMenuKeyConfigScreen.CheckUnavailableKey(key));

    [Fact]
    public void SubmitBoundToWIsSavedAndLiveAfterARestart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "loopship-keys-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var run = new TitleRun(dir))
            {
                run.Tap(Key.DownArrow);                         // Options
                run.Tap(Key.Enter);
                run.UntilScreen<GameMenuOptionScreen>(400);
                run.Tap(Key.A);                                 // Data: the key configuration
                var keys = run.UntilScreen<GameMenuKeyConfigScreen>(GameMenuKeyConfigScreen.TitleLayer, 300);
                Assert.True(keys.fromTitle);
                run.Tap(Key.Enter);                             // capture for Submit
                Assert.Equal(1, keys.selectState);
                run.Tap(Key.Escape);                            // refused: the capture goes on
                Assert.Equal(1, keys.selectState);
                run.Tap(Key.W, settle: 40);
                Assert.Equal(0, keys.selectState);
                Assert.Equal("W", keys.keyText[0]!.Text);
                Assert.Equal("Enter", keys.keyText[1]!.Text);
                run.Tap(Key.LeftArrow);                         // to slot 5, then down to Save
                run.Tap(Key.DownArrow);
                run.Tap(Key.DownArrow);
                run.Tap(Key.DownArrow);
                Assert.Equal(GameMenuKeyConfigScreen.SlotSave, keys.selectTgt);
                run.Tap(Key.W);                                 // W is Submit now
                run.UntilScreen<GameMenuOptionScreen>(400, 300);
            }
            using (var run = new TitleRun(dir))
            {
                Assert.Equal("W", run.Sdm.m_prefDataImage.pf_keyConfigs[0]);
                run.Host.Input.Enqueue(InputEvent.KeyDown(Key.W));
                run.Host.Input.Enqueue(InputEvent.KeyUp(Key.W));
                run.Play.Step();                                // the poll at the end of this frame sees W
                Assert.True(run.App.m_controllerContext.IsButtonPressed(0));
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>Each slot takes its click on the rectangle of its cursor's picture as the cursor stands on it: the
    /// area is the picture's size at the cursor's place. The key rows stand closer than that picture is high, so the
    /// areas lie over each other by the difference; the picture draws its frame within the row's own height, and
    /// every point of that, as the frame stands on its row, is that row's (the next row's area lies over the last
    /// pixels of the picture, below the frame).</summary>
    [Fact]
    public void EachSlotTakesItsClickOnItsCursorsPicture()
    {
        using var w = new TitleWorld();
        foreach (var t in new[] { "menu_option_keycon", "menu_option_keycon_cursor_1", "menu_option_keycon_cursor_2", "interface" })
            w.H.Rs.LoadTexture(t);
        w.H.Sp.select[8] = 99;
        var keys = w.Open<GameMenuKeyConfigScreen>(Setting.Screen.s_GameMenuKeyConfig, GameMenuKeyConfigScreen.TitleLayer);
        w.H.Frame();
        for (int n = 0; n < 9; n++)
        {
            bool two = n is GameMenuKeyConfigScreen.SlotRestore or GameMenuKeyConfigScreen.SlotSave;
            var area = keys.transform.Find("SelectBtn" + n)!;
            var picture = keys.m_spriteMap[two ? 120u : 110u];
            Assert.Equal(picture.Node.Size, area.Size);
            if (two) continue;
            // The cursor moved there as a click on the row moves it (the first row has it already).
            if (keys.selectTgt != n) keys.SelectEventBtn(n);
            w.H.Frame();
            Assert.Equal(n, keys.selectTgt);
            var cursor = Rect(picture.Node);
            Assert.Equal(Rect(area), cursor);
            float rowHeight = keys.cursor1MoveY * (4f / 3f);
            Assert.True(rowHeight <= cursor.Height, $"the rows stand {rowHeight} apart, further than the cursor is high ({cursor.Height})");
            for (float y = cursor.Y + 0.5f; y < cursor.Y + rowHeight; y += 2f)
                foreach (float x in new[] { cursor.X + 1f, cursor.X + cursor.Width / 2f, cursor.Right - 1f })
                {
                    var taker = w.H.Scene.HitTest(new System.Numerics.Vector2(x, y));
                    Assert.True(taker?.Name is { } name && (name == "SelectBtn" + n || !name.StartsWith("SelectBtn", StringComparison.Ordinal)),
                        $"slot {n}: ({x}, {y}) on its cursor's picture {cursor} is taken by {taker?.Name ?? "nothing"}");
                }
        }
    }

    // Rounded to hundredths: the cursor and the area are compared whole.
    private static RectF Rect(SceneNode n)
    {
        var r = Loopship.Tests.Fixtures.FramedClicks.OnFrame(n);
        return new RectF(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
    }

    [Fact]
    public void AFailedSaveShowsTheNoticeAndStaysSoSaveCanBeTriedAgain()
    {
        using var w = new TitleWorld();
        w.H.Sp.select[8] = 99;
        var keys = w.Open<GameMenuKeyConfigScreen>(Setting.Screen.s_GameMenuKeyConfig, GameMenuKeyConfigScreen.TitleLayer);
        w.H.Frame();
        keys.SetDefaultAssigment();
        w.Fs.FailAfterBytes = 0;
        w.Fs.FailWhen = name => name == "setting.data";
        keys.selectTgt = GameMenuKeyConfigScreen.SlotSave;
        w.Press(0);
        Assert.False(keys.isSave);
        Assert.Empty(w.H.Sp.scriptQueue);
        Assert.Same(keys, w.H.Map[GameMenuKeyConfigScreen.TitleLayer]);
        Assert.IsType<YesNoDialogScreen>(w.H.Map[AutoSaveScreen.NoticeLayer]);
        w.H.Frames(30);
        w.Press(0);                                            // the notice is acknowledged
        w.H.Frames(3);
        Assert.Null(w.H.Map[AutoSaveScreen.NoticeLayer]);
        w.Fs.FailAfterBytes = null;
        w.Press(0);                                            // Save again: written and back to the options
        Assert.True(keys.isSave);
        for (int i = 0; i < 120 && w.H.Map[400] is not GameMenuOptionScreen; i++) w.H.Frame();
        Assert.IsType<GameMenuOptionScreen>(w.H.Map[400]);
    }
}
