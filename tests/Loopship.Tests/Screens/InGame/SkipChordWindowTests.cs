using Loopship.Core;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.InGame;

/// <summary>
/// The message window's go-ahead under the held skip chord (Cancel and Down): it goes on as a press does, and where
/// the skip stop swallows a press (the glow of offered commands) the chord stays stopped until it is let go.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SkipChordWindowTests : IDisposable
{
    private const int Cancel = 1, Down = 8;
    private readonly DiscussionWindow _w = new();

    public void Dispose() => _w.Dispose();

    private void Hold(bool on)
    {
        _w.In.Pressed.Clear();
        _w.In.Down.Clear();
        if (on) _w.In.Down.UnionWith(new[] { Cancel, Down });
    }

    // commands offered, skip stop on -> whether the held chord gives the go-ahead at once
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void The_held_chord_gives_the_go_ahead_unless_the_skip_stop_holds_it(bool offered, bool stop, bool goesOn)
    {
        var gd = _w.Store.Gd;
        gd.pf_skipStopAtRavud = stop;
        if (!offered) gd.actionsCanSelect.Clear();
        Hold(true);
        _w.H.Frame();
        Assert.Equal(goesOn, gd.forward);
        Assert.False(_w.H.Map.ContainsKey(InGamePages.HideLayer));
        if (goesOn) return;
        // stopped: it stays so while the chord is held, past the bright part of the glow
        _w.H.Frames(90);
        Assert.False(gd.forward);
        // let go and held again, it goes on
        Hold(false);
        _w.H.Frame();
        Hold(true);
        _w.H.Frame();
        Assert.True(gd.forward);
    }
}
