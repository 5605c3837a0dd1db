using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Screens.Menu;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.Title;

namespace Loopship.Tests.Screens.Menu;

[Collection(GlobalStateCollection.Name)]
public sealed class SkillListTests
{
    [Fact]
    public void TheBasicCommandsAreAlwaysListedAndTheBlackAndWhiteCallAddsTwoEntries()
    {
        Assert.Equal(Enumerable.Range(0, 12), GameMenuSkillScreen.Listed(0));
        var both = GameMenuSkillScreen.Listed(1UL << (int)Setting.SkillList.sk_Logic_SayBlackWhite);
        Assert.Equal(14, both.Count);
        Assert.Equal(new[] { 23, 24 }, both.Skip(12));
        Assert.Equal(30, GameMenuSkillScreen.Listed(ulong.MaxValue).Count);
    }

    // from, row step, column step, M, desktop -> to
    [Theory]
    [InlineData(19, 1, 0, 21, true, 20)]    // the right cell of the second-last row, Down: the last row's left cell
    [InlineData(19, 1, 0, 21, false, 1)]    // ... and on the touch edition the first row's right cell
    [InlineData(20, 0, 1, 21, true, 20)]    // Right on the last cell moves nowhere
    [InlineData(20, 0, 1, 21, false, 19)]
    [InlineData(1, -1, 0, 21, true, 20)]    // Up from position 1 is the missing right cell of the last row
    [InlineData(1, -1, 0, 21, false, 19)]
    [InlineData(0, -1, 0, 21, true, 20)]    // Up from 0: the left cell of the last row
    [InlineData(20, 1, 0, 21, true, 0)]     // Down from the last row: back to the first
    [InlineData(4, 0, 1, 12, true, 5)]
    [InlineData(5, 0, 1, 12, true, 4)]      // Right toggles the column within the row
    [InlineData(11, 1, 0, 12, true, 1)]
    public void TheGridMovesAsTheRulesSay(int from, int r, int c, int m, bool desktop, int to)
        => Assert.Equal(to, GameMenuSkillScreen.Move(from, r, c, m, desktop));

    [Theory]
    [InlineData(16, 0, 18, 21, 2, 20)]      // onto the ninth row: one more row shows below
    [InlineData(3, 2, 20, 21, 0, 18)]       // onto the first row of a scrolled page: back by one row
    [InlineData(20, 0, 18, 21, 4, 21)]      // a wrap to the last row shows the last page
    [InlineData(0, 4, 21, 21, 0, 18)]       // and back to the first
    [InlineData(10, 0, 18, 21, 0, 18)]
    public void ThePageFollowsTheCursor(int p, int s, int l, int m, int start, int last)
        => Assert.Equal((start, last), GameMenuSkillScreen.Page(p, s, l, m));

    /// <summary>The skill list opened from the game menu over a new game whose player learned <paramref name="learned"/>,
    /// in <paramref name="language"/> (English by default), its texts measured by <paramref name="measurer"/> when one is given.</summary>
    internal static (TitleWorld W, GameMenuSkillScreen Page) Open(ulong learned, float logic, int slot8 = -1, bool desktop = true,
        int language = 1, ITextMeasurer? measurer = null)
    {
        var w = new TitleWorld(desktop);
        Setting.language = language;
        if (measurer is not null) w.H.Scene.TextMeasurer = measurer;
        Assert.True(w.Sdm.CreateNewSlot(0));
        var gd = w.Sdm.m_gameData;
        var seat = new GameData.character();
        seat.Initialize(1);
        seat.allFlg = learned;
        gd.chara.Clear();
        gd.chara.Add(seat);
        Data.Chara[0].abil = new List<float> { 0.5f, 0.5f, 0.5f, logic, 0.5f, 0.5f };
        Ravud.SetData(gd);
        w.H.Sp.select[8] = slot8;
        w.H.Sp.SetColorScreen(0x00688260u, GameMenuScreen.VeilLayer);
        var page = w.Open<GameMenuSkillScreen>(Setting.Screen.s_GameMenuSkill, GameMenuScreen.PageLayer);
        w.H.Frame();
        return (w, page);
    }

    [Fact]
    public void ALearnedSkillOutOfReachIsGreyAndItsRequirementTinted()
    {
        var keep = Ravud.mydata;
        var (w, page) = Open(1UL << (int)Setting.SkillList.sk_Logic_DoTohyo, logic: 0.1f);   // needs Logic 10: 0.19
        using var _ = w;
        try
        {
            Assert.Equal(13, page.selectMax);
            Assert.Equal("13 / 30", string.Concat(page.m_textAreaMap["com_Num"].strList));
            var right = page.m_textAreaMap["com_L"];                 // position 12: left column, row 6
            Assert.Equal(new ColorF(0.7f, 0.7f, 0.7f, 1f), right.textSpriteList[6].Color);
            for (int i = 0; i < 6; i++) w.Press(8);
            Assert.Equal(12, page.selectTgt);
            var need = page.m_textAreaMap["com_Noryoku"];
            Assert.Equal(new ColorF(1f, 0.7f, 0.7f, 1f), need.textSpriteList[0].Color);
            Assert.True(page.m_spriteMap[300].GetVisible());
            Assert.False(page.m_spriteMap[310].GetVisible());
            Assert.Empty(w.H.Sp.scriptQueue);
            w.Press(0);                                              // Submit does nothing
            Assert.Empty(w.H.Sp.scriptQueue);
        }
        finally { Ravud.SetData(keep); }
    }

    [Fact]
    public void FromTheRoomThereIsNoCloseAndBackReturnsToTheRoom()
    {
        var keep = Ravud.mydata;
        var (w, page) = Open(0, 0.5f, slot8: 99);
        using var _ = w;
        try
        {
            Assert.True(page.fromRoom);
            w.H.Frame();
            Assert.False(page.m_spriteMap[5000].GetVisible());
            w.Press(6);
            Assert.Empty(w.H.Sp.scriptQueue);
            w.Press(1);
            for (int i = 0; i < 60 && w.H.Map[GameMenuScreen.PageLayer] is not null; i++) w.H.Frame();
            Assert.Null(w.H.Map[GameMenuScreen.PageLayer]);
            Assert.Null(w.H.Map[GameMenuScreen.VeilLayer]);
            Assert.Null(w.H.Map[GameMenuScreen.Layer]);
        }
        finally { Ravud.SetData(keep); }
    }

    // On the touch edition a long list shows both arrows; a press at the middle of each stated touch area (frame pixels
    // from the frame's centre, y upwards) lands on that arrow's area, not on the arrow's picture, and holds the arrow.
    [Theory]
    [InlineData(true, -474.5f, 198.5f)]
    [InlineData(false, -474.5f, -322.8f)]
    public void OnTheTouchEditionEachArrowTakesPressesOnItsStatedArea(bool up, float x, float y)
    {
        var keep = Ravud.mydata;
        var (w, page) = Open(ulong.MaxValue, 0.5f, desktop: false);
        using var _ = w;
        try
        {
            w.H.Frame();
            var arrow = page.m_spriteMap[up ? 5010u : 5020u];
            Assert.True(arrow.GetVisible());
            var hit = w.H.Scene.HitTest(new System.Numerics.Vector2(640f + x, 360f - y));
            Assert.Equal(up ? "btnUpEvent" : "btnDownEvent", hit?.Name);
            Assert.Same(arrow.Node, hit!.Parent);
            var centre = System.Numerics.Vector2.Transform(hit.Size * (new System.Numerics.Vector2(0.5f, 0.5f) - hit.Pivot), hit.WorldMatrix);
            Assert.InRange(centre.X, 640f + x - 0.5f, 640f + x + 0.5f);
            Assert.InRange(centre.Y, 360f - y - 0.5f, 360f - y + 0.5f);
            hit.PointerDown!(hit);
            Assert.True(up ? page.isCommandUp : page.isCommandDown);
        }
        finally { Ravud.SetData(keep); }
    }

    [Fact]
    public void WithoutASeatTheListHoldsTheBasicCommands()
    {
        using var w = new TitleWorld();
        w.Sdm.m_gameData.chara.Clear();
        w.H.Sp.SetColorScreen(0x00688260u, GameMenuScreen.VeilLayer);
        var page = w.Open<GameMenuSkillScreen>(Setting.Screen.s_GameMenuSkill, GameMenuScreen.PageLayer);
        Assert.Equal(12, page.selectMax);
    }
}
