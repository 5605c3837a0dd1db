using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.InGame;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The notebook opened over the vote (the move map's walk is read with the other notebook looks), its hub and every
/// page visited by keys, in each language: nothing the screen under it draws shows
/// partly under the notebook's page and partly beside it, where it would read as part of the page (see
/// <see cref="DrawnLayoutAudit.UnderPageEdges"/>).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class NotebookPageEdgeTests
{
    [Theory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void Nothing_under_the_notebook_over_the_vote_shows_past_its_pages_edges(DeviceLanguage language)
    {
        using var w = new NotebookWalk(5, Edition.Desktop, Loopship.Game.State.GameData.saf_DataOpen, untilNight: false,
            language: language, stallLimit: 20000, pageEdgesOnly: true);
        w.ToVote();
        Assert.IsType<VoteScreen>(w.At(40));
        w.Key(Key.A);
        w.PageIs<DataScreen>();
        w.Key(Key.Enter);
        w.PageIs<DataLogScreen>();
        w.Key(Key.Z);
        w.Key(Key.RightArrow);
        w.Key(Key.Enter);
        w.PageIs<DataResultsScreen>();
        w.Key(Key.RightArrow);
        w.PageIs<DataResultsScreen>();
        w.Key(Key.Z);
        w.Key(Key.LeftArrow);
        w.Key(Key.Enter);
        w.PageIs<DataVoteScreen>();
        w.Key(Key.Z);
        w.Key(Key.DownArrow);
        w.Key(Key.Enter);
        w.PageIs<DataJoinSelScreen>();
        w.Key(Key.Enter);
        w.PageIs<DataJoinScreen>();
        w.Key(Key.Z);
        w.Key(Key.A);
        Assert.Null(w.Page);

        var screens = "DataScreen DataLogScreen DataEngineer DataDoctor DataVoteScreen DataJoinSelScreen DataJoinScreen".Split(' ');
        var missing = screens.Where(n => !w.Layout!.Screens.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "not reached: " + string.Join(", ", missing));
        Assert.True(w.Layout!.Count == 0, w.Layout.Report());
    }
}
