using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.InGame;
using Loopship.Screens.Menu;
using Loopship.Screens.Title;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.Title;

namespace Loopship.Tests.Integration;

/// <summary>
/// Where a picture takes the click, what it draws fills it: the vote's plates, the set-up's colour swatches and the help
/// page's Next button, clicked by the pointer in real headless frames, in each language. A plate's drawn pixels reach
/// each edge of what takes its click; a click between two plates (twice, as a player who means a plate clicks it) picks
/// nothing and casts nothing; a key hint written on a button stands on its plate, and a click on it is the button's.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PlateGapClickTests
{
    /// <summary>How far inside what takes the click a plate's drawn pixels may end (its rounded corners aside).</summary>
    private const float Rim = 3f;

    public static TheoryData<DeviceLanguage> Languages => new() { DeviceLanguage.English, DeviceLanguage.Japanese, DeviceLanguage.ChineseSimplified };

    private static RectF? DrawnRect(DrawList list, SceneNode node, PackPictures pics, bool whole)
    {
        foreach (ref readonly var c in list.Commands)
            if (ReferenceEquals(c.Node, node) && c.Kind == DrawKind.Image && c.Color.A >= 0.5f)
                return whole ? DrawnLayoutAudit.Rect(in c) : pics.Shown(in c, 128);
        return null;
    }

    private static RectF OnFrame(SceneNode n) => FramedClicks.OnFrame(n);

    private static string? Fills(RectF lit, RectF area, string what)
        => lit.X - area.X > Rim || lit.Y - area.Y > Rim || area.Right - lit.Right > Rim || area.Bottom - lit.Bottom > Rim
            ? $"{what}: its picture draws {lit}, short of what takes its click, {area}"
            : null;

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_votes_plates_fill_what_takes_their_click_and_a_click_between_two_picks_nobody(DeviceLanguage language)
    {
        using var w = new NotebookWalk(5, Edition.Desktop, untilNight: false, language: language, stallLimit: 100_000);
        w.S.Play.TapEvery = 20;
        w.Until(() => w.At(VoteScreen.Layer) is VoteScreen, 20000, "the vote");
        w.S.Play.TapEvery = 0;
        w.Until(() => w.At(VoteScreen.Layer) is VoteScreen { state: VoteScreen.Pick } v && w.Sp.scriptQueue.Count == 0
                      && v.m_spriteMap[6000].GetVisible(), 600, "the vote's pick");
        w.S.Play.Run(30);
        var vote = (VoteScreen)w.At(VoteScreen.Layer)!;
        var pics = new PackPictures(PackPictures.LanguageOf(language));
        void Click(Vector2 p)
        {
            w.Click(p);
            w.S.Host.Input.Enqueue(InputEvent.Move(new Vector2(1270f, 20f)));
            w.S.Play.Run(2);
        }
        int candidates = vote.ballot.maxKouho_s;
        var faults = new List<string>();
        var lit = new RectF[candidates];
        for (int p = 1; p < candidates; p++)
        {
            var node = vote.m_spriteMap[1000 + (uint)p].Node;
            var shown = DrawnRect(w.S.Host.LastFrame, node, pics, whole: false) ?? throw new Xunit.Sdk.XunitException($"plate {p} is not drawn");
            lit[p] = shown;
            if (node.RaycastTarget && Fills(shown, DrawnRect(w.S.Host.LastFrame, node, pics, whole: true)!.Value, $"plate {p}") is { } f) faults.Add(f);
        }
        var pickable = Enumerable.Range(1, candidates - 1).Where(vote.ballot.IsCandidatePosition).ToList();
        Assert.True(pickable.Count > 2, $"{pickable.Count} people to pick from");
        // Between each two plates of a column, with either of them chosen: two clicks there choose nobody else and cast
        // no vote.
        for (int p = 1; p + 1 < candidates; p++)
        {
            if (p / 6 != (p + 1) / 6) continue;
            RectF a = lit[p], b = lit[p + 1];
            Assert.True(b.Y - a.Bottom >= 4f, $"plates {p} and {p + 1} have no gap between them ({a}, {b})");
            var gap = new Vector2(a.X + a.Width * 0.5f, (a.Bottom + b.Y) * 0.5f);
            foreach (int chosen in new[] { p, p + 1 }.Where(pickable.Contains))
            {
                if (vote.selectTgt != chosen) Click(FramedClicks.Middle(lit[chosen]));
                Assert.Equal(chosen, vote.selectTgt);
                Click(gap);
                Click(gap);
                if (vote.selectTgt != chosen || vote.state != VoteScreen.Pick || vote.ballot.nowPlayer != 0)
                    faults.Add($"two clicks at {gap.X:0},{gap.Y:0}, between plates {p} and {p + 1}, with {chosen} chosen: chose {vote.selectTgt}, the vote's state {vote.state}");
                if (vote.state != VoteScreen.Pick) break;
            }
            if (vote.state != VoteScreen.Pick) break;
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_crew_lists_plates_fill_what_takes_their_click(DeviceLanguage language)
    {
        using var w = new NotebookWalk(5, language: language);
        w.ToMoveMap();
        w.Key(Key.A);
        w.Keys(Key.DownArrow, 2);
        w.Key(Key.Enter);
        var page = w.PageIs<Loopship.Screens.Notebook.DataJoinSelScreen>();
        var pics = new PackPictures(PackPictures.LanguageOf(language));
        var faults = new List<string>();
        for (int k = 0; k < page.maxKouho; k++)
        {
            var node = page.m_spriteMap[1000 + (uint)k].Node;
            Assert.True(node.RaycastTarget, $"entry {k}'s plate takes no click");
            var lit = DrawnRect(w.S.Host.LastFrame, node, pics, whole: false) ?? throw new Xunit.Sdk.XunitException($"entry {k} is not drawn");
            if (Fills(lit, DrawnRect(w.S.Host.LastFrame, node, pics, whole: true)!.Value, $"entry {k}") is { } f) faults.Add(f);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_colour_swatches_fill_what_takes_their_click_and_a_click_between_two_picks_nothing(DeviceLanguage language)
    {
        using var run = new TitleRun(language: language);
        run.OpenSetUp();
        run.Tap(Key.UpArrow);
        run.Tap(Key.Enter);
        run.Until(() => run.Top(200) is ColorSelWindow, 120, "the colour window");
        run.Play.Run(4);
        var win = (ColorSelWindow)run.Top(200)!;
        var pics = new PackPictures(PackPictures.LanguageOf(language));
        var window = win.m_spriteMap[0].Node;
        ref readonly DrawCommand Window()
        {
            var cmds = run.Host.LastFrame.Commands;
            for (int i = 0; i < cmds.Length; i++)
                if (ReferenceEquals(cmds[i].Node, window) && cmds[i].Color.A > 0.5f) return ref cmds[i];
            throw new Xunit.Sdk.XunitException("the colour window is not drawn");
        }
        RectF Area(int col, int row) => OnFrame(win.transform.Find("btnEvent" + ColorSelWindow.ColourNames[4 * row + col])
            ?? throw new Xunit.Sdk.XunitException("no area for colour " + (4 * row + col)));
        var faults = new List<string>();
        // The panel's ground, where no swatch is: a point under the first one, half way to the next row's.
        var first = Area(0, 0);
        var ground = pics.PixelAt(in Window(), first.X + first.Width * 0.5f, (first.Bottom + Area(0, 1).Y) * 0.5f)!.Value;
        bool Swatch(Vector2 p) => pics.PixelAt(in Window(), p.X, p.Y) is { } px
                                  && Math.Abs(px.R - ground.R) + Math.Abs(px.G - ground.G) + Math.Abs(px.B - ground.B) > 40;
        // A colour's swatch: its colour, or its rim's lighter tint of it.
        bool SwatchOf(Vector2 p, int colour)
        {
            if (pics.PixelAt(in Window(), p.X, p.Y) is not { } px) return false;
            var c = Loopship.Config.StandInCaptions.PlayerColour(colour);
            int Near(float r, float g, float b) => (int)(Math.Abs(px.R - r) + Math.Abs(px.G - g) + Math.Abs(px.B - b));
            // The colour, its rim's tint and the blend between them where the rim's edge is smoothed.
            for (float t = 0f; t <= 0.35f; t += 0.07f)
                if (Near(c.R + (255 - c.R) * t, c.G + (255 - c.G) * t, c.B + (255 - c.B) * t) < 60) return true;
            return false;
        }
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
            {
                var r = Area(col, row);
                // Inside each edge of the area, and inside its corners past their rounding, the swatch is drawn.
                foreach (var p in FramedClicks.In(r).Concat([new(r.X + 6f, r.Y + 6f), new(r.Right - 6f, r.Y + 6f), new(r.X + 6f, r.Bottom - 6f), new(r.Right - 6f, r.Bottom - 6f)]))
                    if (!SwatchOf(p, 4 * row + col)) faults.Add($"colour {4 * row + col}: at {p.X:0},{p.Y:0}, inside what takes its click {r}, no swatch is drawn");
            }
        int Chosen() => win.selectX + 4 * win.selectY;
        void Click(Vector2 p)
        {
            run.Click(p.X, p.Y, 3);
            run.Host.Input.Enqueue(InputEvent.Move(new Vector2(1270f, 710f)));
            run.Play.Run(3);
        }
        // Between two swatches across and down, with one of them chosen: two clicks there choose nothing and answer
        // nothing.
        foreach (var (a, b, across) in new[] { ((0, 0), (1, 0), true), ((2, 1), (3, 1), true), ((1, 0), (1, 1), false), ((3, 1), (3, 2), false) })
        {
            RectF ra = Area(a.Item1, a.Item2), rb = Area(b.Item1, b.Item2);
            float room = across ? rb.X - ra.Right : rb.Y - ra.Bottom;
            Assert.True(room >= 4f, $"colours {a} and {b} take clicks with no gap between them ({ra}, {rb})");
            var gap = across ? new Vector2((ra.Right + rb.X) * 0.5f, ra.Y + ra.Height * 0.5f) : new Vector2(ra.X + ra.Width * 0.5f, (ra.Bottom + rb.Y) * 0.5f);
            if (Swatch(gap)) faults.Add($"colours {a} and {b}: the gap between them at {gap.X:0},{gap.Y:0} is drawn as a swatch");
            int chosen = a.Item1 + 4 * a.Item2;
            // A click on the chosen colour would answer: step away to another first.
            if (Chosen() == chosen) Click(FramedClicks.Middle(Area(0, 2)));
            Click(FramedClicks.Middle(ra));
            Assert.Equal(chosen, Chosen());
            Click(gap);
            Click(gap);
            if (Chosen() != chosen || !ReferenceEquals(run.Top(200), win))
                faults.Add($"two clicks at {gap.X:0},{gap.Y:0}, between colours {a} and {b}: chose {Chosen()}, the window {(ReferenceEquals(run.Top(200), win) ? "open" : "closed")}");
            if (!ReferenceEquals(run.Top(200), win)) break;
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_help_pages_Next_holds_its_key_hint_on_its_plate_and_takes_a_click_there(DeviceLanguage language)
    {
        using var w = new NotebookWalk(5, language: language, stallLimit: 100_000);
        w.ToMoveMap();
        var help = w.OpenMenuPage<GameMenuHelpScreen>(3, "the help");
        w.Key(Key.Enter);
        w.Until(() => help.selectLvl == 1 && w.Sp.scriptQueue.Count == 0, 600, "the entries");
        w.Key(Key.Enter);
        w.Until(() => help.selectLvl == 2 && help.selectState == 0 && w.Sp.scriptQueue.Count == 0, 600, "a help page");
        w.S.Play.Run(10);
        var pics = new PackPictures(PackPictures.LanguageOf(language));
        var next = help.m_spriteMap[430].Node;
        var lit = DrawnRect(w.S.Host.LastFrame, next, pics, whole: false) ?? throw new Xunit.Sdk.XunitException("Next is not drawn");
        // Next stands at the window's right edge, its picture reaching past it: what takes a click is what of it lies
        // on the screen.
        var whole = DrawnRect(w.S.Host.LastFrame, next, pics, whole: true)!.Value;
        var area = new RectF(whole.X, whole.Y, Math.Min(whole.Right, 1280f) - whole.X, whole.Height);
        Assert.True(Fills(lit, area, "Next") is null, Fills(lit, area, "Next"));
        var hint = next.Children.OfType<TextNode>().Single(t => t.Name == "buttonIcon");
        Assert.True(hint.Active && !string.IsNullOrEmpty(hint.Text), "Next shows no key hint");
        var box = OnFrame(hint);
        Assert.True(box.X >= lit.X + 1f && box.Right <= lit.Right - 1f && box.Y >= lit.Y && box.Bottom <= lit.Bottom,
            $"Next's key hint \"{hint.Text}\" at {box} stands off its plate {lit}");
        // A click on the hint turns the page, as a click anywhere on the plate does.
        int page = help.selectTgt[1];
        w.Click(FramedClicks.Middle(box));
        w.S.Play.Run(20);
        Assert.True(help.selectTgt[1] == page + 1, $"a click on Next's key hint at {FramedClicks.Middle(box)} went from page {page} to {help.selectTgt[1]}");
    }
}
