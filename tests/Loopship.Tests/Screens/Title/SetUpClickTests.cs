using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Title;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;

namespace Loopship.Tests.Screens.Title;

/// <summary>
/// The new game's set-up form in real headless frames, clicked (tapped on the touch edition) by the pointer as a player
/// does: each item (the name, the sex, each ability row, the colour and, once offered, the start) is chosen by a click
/// wherever its cursor's frame is drawn (its middle and 3 pixels inside each edge of its lit pixels, as the frame shows
/// them) and by none just outside it (8 pixels past each edge), in each language.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SetUpClickTests
{
    /// <summary>The items by their cell and the cursor picture that marks them.</summary>
    private static readonly (string What, int Cell, uint Cursor)[] Items =
    [
        ("the name", 0, 500), ("the sex", 1, 501), ("the colour", 70, 570), ("the start", 2, 580),
        ("ability row 1", 10, 510), ("ability row 2", 20, 510), ("ability row 3", 30, 510),
        ("ability row 4", 40, 510), ("ability row 5", 50, 510), ("ability row 6", 60, 510),
    ];

    [Theory]
    [MemberData(nameof(FramedClicks.LanguagesAndEditions), MemberType = typeof(FramedClicks))]
    public void Each_item_takes_a_click_where_its_frame_is_drawn_and_not_beside_it(DeviceLanguage language, Edition edition)
    {
        using var run = new TitleRun(edition: edition, language: language);
        var set = Open(run, edition);
        var pics = new PackPictures(PackPictures.LanguageOf(language));
        void Click(Vector2 p)
        {
            run.Click(p.X, p.Y, 3);
            // The pointer leaves the form's areas, so the next click comes in afresh.
            run.Host.Input.Enqueue(InputEvent.Move(new Vector2(1100f, 700f)));
            run.Play.Run(3);
        }
        RectF Lit(uint cursor, string what)
        {
            var node = set.m_spriteMap[cursor].Node;
            foreach (ref readonly var c in run.Host.LastFrame.Commands)
                if (ReferenceEquals(c.Node, node) && c.Kind == DrawKind.Image && c.Color.A >= 0.5f) return pics.Shown(in c, 128);
            throw new Xunit.Sdk.XunitException($"the cursor of {what} is not drawn (cell {set.selectTgt})");
        }

        // Name the form, spend the points: the start is offered and every item's cursor can be drawn.
        Click(Centre(set, "btnnameEvent"));
        if (set.inputFieldState != PellSetScreen.InputFieldState.active) Click(Centre(set, "btnnameEvent"));
        Assert.Equal(PellSetScreen.InputFieldState.active, set.inputFieldState);
        run.Type("Ada");
        // A tap off the field ends the typing (the touch edition has no Enter key to end it with).
        run.Click(1270f, 710f, 12);
        Click(Centre(set, "btnColorbar2Event"));
        for (int i = 0; i < PellSetScreen.ExtraPoints && !set.StartOffered; i++) Click(Centre(set, edition == Edition.Touch ? "btnTri1Event" : null, 1901));
        Assert.True(set.StartOffered, $"{set.abilLeft} points left");

        // Each item's frame, as drawn once the item is chosen (chosen by a click on its area's middle).
        var frames = new Dictionary<int, RectF>();
        foreach (var (what, cell, cursor) in Items)
        {
            Away(cell);
            Click(Centre(set, AreaOf(cell)));
            Assert.True(set.selectTgt == cell, $"{what}: a click on its area's middle chose cell {set.selectTgt}");
            frames[cell] = Lit(cursor, what);
        }

        // Away from the item first, on another one that is not chosen now (a click on the chosen one would act on it).
        void Away(int cell)
        {
            foreach (int other in new[] { 1, 70, 0 })
                if (other != cell && other != set.selectTgt)
                {
                    Click(Centre(set, AreaOf(other)));
                    Assert.Equal(other, set.selectTgt);
                    return;
                }
        }
        var faults = new List<string>();
        foreach (var (what, cell, _) in Items)
        {
            var r = frames[cell];
            var inside = FramedClicks.In(r);
            var outside = FramedClicks.Out(r);
            foreach (var p in inside)
            {
                Away(cell);
                Click(p);
                if (set.selectTgt != cell) faults.Add($"{what}: a click at {p.X:0},{p.Y:0} on its frame {r} chose cell {set.selectTgt}");
            }
            foreach (var p in outside)
            {
                Away(cell);
                Click(p);
                if (set.selectTgt == cell) faults.Add($"{what}: a click at {p.X:0},{p.Y:0} outside its frame {r} chose it");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Same(set, run.Top(0));
        Assert.Equal(0, set.selectState);
    }

    /// <summary>The hit area of a cell.</summary>
    private static string AreaOf(int cell) => cell switch
    {
        0 => "btnnameEvent",
        1 => "btnsexEvent",
        70 => "btncolorEvent",
        2 => "btnstartEvent",
        _ => "btnColorbar" + (cell / 10 - 1) + "Event",
    };

    /// <summary>The middle of a node of the form on the frame: a named one, else a sprite's.</summary>
    private static Vector2 Centre(PellSetScreen set, string? name, uint sprite = 0)
    {
        var n = name is not null ? set.transform.Find(name) ?? throw new Xunit.Sdk.XunitException("no node " + name) : set.m_spriteMap[sprite].Node;
        return Vector2.Transform(n.Size * 0.5f - n.Pivot * n.Size, n.WorldMatrix);
    }

    /// <summary>The set-up of a new game in slot 0: by keys on the desktop, by taps on the touch edition (whose title
    /// takes no keys; a first tap on an entry highlights it, the next acts).</summary>
    private static PellSetScreen Open(TitleRun run, Edition edition)
    {
        if (edition == Edition.Desktop)
        {
            var set = run.OpenSetUp();
            run.Play.Run(30);
            return set;
        }
        var title = (TitleScreen)run.Top(0)!;
        void TapAt(SceneNode n)
        {
            var c = Vector2.Transform(n.Size * 0.5f - n.Pivot * n.Size, n.WorldMatrix);
            run.Click(c.X, c.Y, 4);
        }
        run.Until(() => run.Idle, 600, "the title");
        TapAt(title.m_spriteMap[130].Node);
        TapAt(title.m_spriteMap[130].Node);
        var slots = run.UntilScreen<CreateSlotScreen>(200);
        run.Play.Run(5);
        TapAt(slots.m_spriteMap[110].Node);
        var form = run.UntilScreen<PellSetScreen>(0, 900);
        run.Play.Run(30);
        return form;
    }
}
