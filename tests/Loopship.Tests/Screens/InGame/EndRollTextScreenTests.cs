/*
 * Opens the end roll's text screen on layer 50 through ScreenHarness and checks its day plate, its
 * message window frame and the presence of its speaker sprites. The game data comes from
 * CommandStore, and both helpers are disposed after each test.
 */
using Loopship.Core;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.InGame;

[Collection(GlobalStateCollection.Name)]
public sealed class EndRollTextScreenTests : IDisposable
{
    private readonly ScreenHarness _h = new();
    private readonly CommandStore _s = new();

    public EndRollTextScreenTests() => _h.LoadAllGroups();

    public void Dispose()
    {
        _s.Dispose();
        _h.Dispose();
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(12, true)]
    public void The_day_plate_shows_only_on_a_day(int day, bool shown)
    {
        // The day is set before the screen opens, so the screen starts with it.
        _s.Gd.baseData.day = (byte)day;
        _h.Sp.SetScreen(Setting.Screen.s_EndRollText, 50, true);
        var w = Assert.IsType<EndRollTextScreen>(_h.Map[50]);
        Assert.Equal(shown, w.m_spriteMap[200].GetVisible());
        Assert.Equal(shown ? "Day 12" : "", string.Concat(w.m_textAreaMap["day"].strList).Trim());
    }

    [Fact]
    public void The_window_frame_follows_the_line_and_every_speaker_key_exists()
    {
        _h.Sp.SetScreen(Setting.Screen.s_EndRollText, 50, true);
        var w = (EndRollTextScreen)_h.Map[50]!;
        // Only the presence of the keys is checked, not whether the sprites show.
        foreach (uint k in new uint[] { 300, 400, 410, 450, 500, 600, 610, 620, 630, 650, 660, 670, 680, 700 })
            Assert.True(w.m_spriteMap.ContainsKey(k), "sprite " + k);
        _h.Frame();
        Assert.False(w.m_spriteMap[100].GetVisible());
        // The line goes through the script queue, so frames must run before the frame sprite 100
        // is expected.
        _h.Sp.SetNormalSerifu(2, -1, 1, new List<string> { "The lights of the ship dim one by one." }, false, false, false, false);
        for (int i = 0; i < 30; i++) _h.Frame();
        Assert.True(w.m_spriteMap[100].GetVisible());
        // Emptying the text hides the frame again on the next frame.
        w.SetText("test", "", false, false);
        _h.Frame();
        Assert.False(w.m_spriteMap[100].GetVisible());
    }
}
