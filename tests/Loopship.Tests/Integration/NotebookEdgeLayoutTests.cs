using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The notebook at its fullest, in each language, measured as the window lays it out with the pack's pictures and
/// fonts: the night's move map it opens from, the hub with its group panel, every row of the public log on every page
/// (scrolled one row at a time from the newest entries to the first, so every entry stands in every row on its side),
/// both results pages, every ballot of the vote history, the crew list and every person's page in both views, the
/// player under a name as long as the form takes. No text or card (a portrait, a bubble, the group panel, a mark)
/// crosses the edge or a notch of the panel it stands on, or lies under a button, and no mark (a role icon, a result
/// cell, a claimer's badge) lies on or touches a portrait it does not stand on; no role mark lies on a rim or a state
/// ring, its own portrait's included; nothing of the move map shows partly under a page and partly beside it; and the
/// profile's neighbours, cut by the window's edge, are not drawn framed like buttons (see <see cref="DrawnLayoutAudit"/>).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class NotebookEdgeLayoutTests
{
    [Theory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void No_text_or_card_of_the_notebook_or_the_map_crosses_a_panels_edge_or_a_button(DeviceLanguage language)
    {
        using var w = new NotebookWalk(5, language: language, measured: true, edges: true);
        // A name as long as the set-up form takes in the language (in English of letters of a common width: eight of
        // the widest, "WWWWWWWW", would reach the back button's key hint from the log's right-hand column).
        w.Gd.pellName = language == DeviceLanguage.English ? "Jonathan"
            : new string('鬱', Loopship.Screens.Title.PellSetScreen.MAX_TEXT_LENGTH);
        w.ToMoveMap();
        w.Key(Key.A);
        w.PageIs<DataScreen>();

        // The log, from its newest rows up to the first, one row at a time.
        w.Key(Key.Enter);
        var log = w.PageIs<DataLogScreen>();
        Assert.True(log.nissiIdList.Count > 2 * DataLogScreen.Rows, log.nissiIdList.Count + " log rows");
        for (int guard = 0; log.startNum > 0 && guard < 400; guard++) w.Key(Key.UpArrow);
        Assert.Equal(0, log.startNum);
        w.Key(Key.Z);

        // The engineer's page and its neighbour, the doctor's.
        w.Key(Key.RightArrow);
        w.Key(Key.Enter);
        w.PageIs<DataResultsScreen>();
        w.Key(Key.RightArrow);
        w.PageIs<DataResultsScreen>();
        w.Key(Key.Z);

        // Every ballot of the vote history (the hub's cursor stands on the doctor's item the page was left from).
        w.Key(Key.LeftArrow);
        w.Key(Key.Enter);
        w.PageIs<DataVoteScreen>();
        w.Keys(Key.LeftArrow, 8);
        w.Key(Key.Z);

        // The crew list, then every person's page in the notes view and again in the ability view.
        w.Key(Key.DownArrow);
        w.Key(Key.Enter);
        w.PageIs<DataJoinSelScreen>();
        w.Key(Key.Enter);
        int people = w.PageIs<DataJoinScreen>().idList.Count;
        Assert.Equal(14, people); // everyone aboard but the player
        w.Keys(Key.RightArrow, people);
        w.Key(Key.DownArrow);
        w.Keys(Key.RightArrow, people);
        w.Key(Key.Z);
        w.Key(Key.A);
        Assert.Null(w.Page);

        var screens = "Move2Screen DataScreen DataLogScreen DataEngineer DataDoctor DataVoteScreen DataJoinSelScreen DataJoinScreen".Split(' ');
        var missing = screens.Where(n => !w.Layout!.Screens.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "not reached: " + string.Join(", ", missing) + "; seen: " + string.Join(", ", w.Layout!.Screens.Order()));
        Assert.True(w.Layout!.Count == 0, w.Layout.Report());
    }
}
