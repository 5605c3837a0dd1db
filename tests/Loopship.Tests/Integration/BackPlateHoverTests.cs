using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The notebook pages' Back, whose picture takes its click and whose plate fills what the hover ring goes round, with
/// the pointer resting on it on every page that has it: the
/// highlight it lights stands where the page lays it under the button, at its own size, and frames the picture, drawn
/// neither past what takes the click nor well inside it, and no click lands beside the plate (see
/// <see cref="DrawnLayoutAudit"/>).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class BackPlateHoverTests
{
    [Fact]
    public void The_pages_back_button_lights_its_highlight_where_it_is_laid_round_the_picture_that_takes_its_click()
    {
        using var w = new NotebookWalk(5, measured: true, edges: true);
        w.ToMoveMap();
        w.Key(Key.A);
        w.PageIs<DataScreen>();
        int lit = 0;
        void Hover()
        {
            var page = w.Page!;
            w.S.Play.Run(10);
            w.S.Host.Input.Enqueue(InputEvent.Move(NotebookWalk.Centre(page, 5002)));
            w.S.Play.Run(6);
            if (page.m_spriteMap.TryGetValue(5052, out var h) && h.Node.Active)
            {
                lit++;
                Assert.Equal(new Vector2(-1.125f, -0.75f), h.GetDisplayOffset());
                Assert.Equal(h.GetSizeInTexture(), h.Node.Size);
                Assert.True(page.m_spriteMap[5002].Node.RaycastTarget, "the Back picture takes no click of its own");
            }
            w.S.Host.Input.Enqueue(InputEvent.Move(new Vector2(640f, 360f)));
            w.S.Play.Run(4);
        }

        w.Key(Key.Enter);
        w.PageIs<DataLogScreen>();
        Hover();
        w.Key(Key.Z);
        w.Key(Key.RightArrow);
        w.Key(Key.Enter);
        w.PageIs<DataResultsScreen>();
        Hover();
        w.Key(Key.RightArrow);
        w.PageIs<DataResultsScreen>();
        Hover();
        w.Key(Key.Z);
        // The hub's cursor stands on the doctor's item the page was left from.
        w.Key(Key.LeftArrow);
        w.Key(Key.Enter);
        w.PageIs<DataVoteScreen>();
        Hover();
        w.Key(Key.Z);
        w.Key(Key.DownArrow);
        w.Key(Key.Enter);
        w.PageIs<DataJoinSelScreen>();
        Hover();
        w.Key(Key.Enter);
        w.PageIs<DataJoinScreen>();
        Hover();

        Assert.Equal(6, lit);
        Assert.True(w.Layout!.Count == 0, w.Layout.Report());
    }
}
