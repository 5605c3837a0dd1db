using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Screens.LoopRoom;
using Loopship.Screens.Menu;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The game menu opens the same way from every screen of play that offers it (Escape): the start sound, the veil, the
/// opener frozen under it and the hub; Escape again closes it and the opener takes input as before. Played headless
/// over the late loop of fifteen by keys.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MenuOpenersTests
{
    public enum Opener { MoveMap, Discussion, Vote }

    [Theory]
    [InlineData(Opener.MoveMap)]
    [InlineData(Opener.Discussion)]
    [InlineData(Opener.Vote)]
    public void Escape_opens_the_one_hub_over_each_opener_and_closes_it_again(Opener opener)
    {
        using var w = new NotebookWalk(5, untilNight: opener == Opener.MoveMap);
        uint layer;
        Type kind;
        switch (opener)
        {
            case Opener.MoveMap:
                w.ToMoveMap();
                (layer, kind) = (100u, typeof(Move2Screen));
                break;
            case Opener.Discussion:
                w.ToDiscussionCommands();
                (layer, kind) = (50u, typeof(InterfaceScreen));
                break;
            default:
                w.ToVote();
                (layer, kind) = (40u, typeof(VoteScreen));
                break;
        }
        var before = w.Textures();
        var audio = w.S.Host.Audio;
        int logged = audio.Log.Count;

        w.Key(Key.Escape);
        Assert.IsType<GameMenuScreen>(w.At(GameMenuScreen.Layer));
        var veil = Assert.IsType<ColorScreen>(w.At(GameMenuScreen.VeilLayer));
        Assert.Equal(ColorF.FromRgba(0x00688260u), veil.color!.Color); // the standard blue at alpha 0x60
        Assert.IsType(kind, w.At(layer));
        Assert.Single(audio.Log.Skip(logged), l => l.StartsWith("effect ", StringComparison.Ordinal)); // the start sound, once
        Assert.Contains("menu", w.Textures().Counted);

        w.Key(Key.Escape);
        w.Settle();
        Assert.Null(w.At(GameMenuScreen.Layer));
        Assert.Null(w.At(GameMenuScreen.VeilLayer));
        Assert.IsType(kind, w.At(layer));
        Assert.Equal(before, w.Textures());
        Assert.True(w.Audit.Count == 0, w.Audit.Report());
    }
}
