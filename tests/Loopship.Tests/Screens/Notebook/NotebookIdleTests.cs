/*
 * Opens one notebook page at a time over the veil and measures how many bytes its frames allocate,
 * first with no pointer and then with the pointer held on the close button. The scans, votes and
 * cursor slots are written before the page is opened, and a few frames run before each
 * measurement, so that only a page standing still is counted.
 */
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.LoopRoom;
using Book = Loopship.Screens.Notebook.Notebook;

namespace Loopship.Tests.Screens.Notebook;

/// <summary>A notebook page left standing allocates nothing frame after frame, on either edition.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class NotebookIdleTests
{
    [Theory]
    [InlineData(Setting.Screen.s_Data, false)]
    [InlineData(Setting.Screen.s_DataEngineer, false)]
    [InlineData(Setting.Screen.s_DataDoctor, false)]
    [InlineData(Setting.Screen.s_DataJoinSel, false)]
    [InlineData(Setting.Screen.s_DataJoin, false)]
    [InlineData(Setting.Screen.s_DataVote, false)]
    [InlineData(Setting.Screen.s_DataLog, false)]
    [InlineData(Setting.Screen.s_Data, true)]
    [InlineData(Setting.Screen.s_DataJoin, true)]
    [InlineData(Setting.Screen.s_DataLog, true)]
    public void Idle_page_frames_allocate_nothing(Setting.Screen kind, bool touch)
    {
        using var f = new RoomFixture(touch: touch);
        foreach (var t in new[] { "data_all", "data", "data_engineer", "data_doctor", "data_join", "cIndex", "data_vote", "data_log" })
            f.H.Rs.LoadTexture(t);
        NotebookScreens.Register();
        var gd = f.Cast(9);
        gd.baseData.day = 2;
        for (int s = 0; s < 9; s++) gd.chara[s].tohyo_rireki[0].Add((byte)(s == 0 ? 0x01 : 0x81));
        gd.chara[1].allFlg = 1;
        f.Sp.select[6] = 1;
        f.Sp.select[7] = 0;
        f.Sp.SetColorScreen(Book.Veil, Book.VeilLayer);
        f.Sp.SetScreen(kind, Book.PageLayer, true);
        // Five frames pass unmeasured, which keeps what the opening allocates out of the count.
        f.Frames(5);
        long bytes = Allocation.Smallest(() => f.Frames(60));
        Assert.True(bytes == 0, kind + ": " + bytes + " bytes in 60 idle frames");
        // the pointer resting over the close button, its highlight lit
        var close = f.CentreOf(f.H.Map[Book.PageLayer]!.m_spriteMap[5000].Node);
        // One frame puts the pointer on the button before the measuring starts, so lighting the
        // highlight is not charged to the idle frames.
        f.Frame(close);
        long hovering = Allocation.Smallest(() => { for (int i = 0; i < 60; i++) f.Frame(close); });
        Assert.True(hovering == 0, kind + ": " + hovering + " bytes in 60 frames under the pointer");
    }
}
