/*
 * Puts the crew page or the backlog up on a touch fixture and drives its Back sprite with
 * simulated pointer frames. Open places the page in InGamePages.PageLayer and returns that object;
 * the theory then works sprite 5000 twice and checks by reference whether the same page still
 * holds the layer.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.LoopRoom;

namespace Loopship.Tests.Screens.InGame;

/// <summary>The touch edition's Back button of the crew page and of the backlog: a tap on it leaves, a slid-off one does not.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PageBackTouchTests : IDisposable
{
    private readonly RoomFixture _f = new(touch: true);

    public PageBackTouchTests()
    {
        _f.H.LoadAllGroups();
        _f.Cast(9);
    }

    public void Dispose() => _f.Dispose();

    public static TheoryData<Setting.Screen> Pages => new() { Setting.Screen.s_Info, Setting.Screen.s_MessageLog };

    private Screen Open(Setting.Screen kind)
    {
        Assert.True(InGamePages.OpenPanel(_f.Sp, kind, _f.Cc));
        _f.Frames(5);
        return _f.H.Map[InGamePages.PageLayer]!;
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_tap_on_Back_leaves_and_a_press_slid_off_it_does_not(Setting.Screen kind)
    {
        var page = Open(kind);
        Assert.True(page.m_spriteMap.TryGetValue(5000, out var back), "no Back button on the touch edition");
        back!.SetVisible(true);
        var at = _f.CentreOf(back.Node);

        // The press begins on the button and the release comes at (5, 700), so the page must still
        // be in place 30 frames later.
        _f.Frame(at);
        _f.Frame(at, press: true);
        _f.Frame(new Vector2(5, 700));
        _f.Frame(new Vector2(5, 700), release: true);
        _f.Frames(30);
        Assert.Same(page, _f.H.Map[InGamePages.PageLayer]);

        _f.Frame(at);
        _f.Frame(at, press: true);
        _f.Frame(at, release: true);
        _f.Frames(30);
        // An empty layer and a different screen both count as having left; just the same page
        // object still there fails.
        Assert.False(_f.H.Map.TryGetValue(InGamePages.PageLayer, out var still) && ReferenceEquals(still, page),
            "the tap on Back did not leave the page");
    }
}
