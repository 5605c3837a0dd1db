using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Menu;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The help's topics and entries and the skill list's rows, clicked by the mouse in a played game: each row takes its
/// click on its see-through area, the size and place its line gives it, and draws nothing there but its pictures and
/// words (no plate or filled rectangle of its own); a click anywhere in that area (its middle and two pixels in from
/// each corner), and on the row's mark, picks the row, while a click in the gap between two areas, or where a list
/// has no row, picks nothing.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class RowPlateClickTests
{
    private static RectF OnFrame(SceneNode n) => FramedClicks.OnFrame(n);

    /// <summary>The middle of a area and points 2.5 pixels in from its corners.</summary>
    private static IEnumerable<Vector2> OnTheArea(RectF r)
    {
        const float d = 2.5f;
        yield return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        yield return new Vector2(r.X + d, r.Y + d);
        yield return new Vector2(r.Right - d, r.Y + d);
        yield return new Vector2(r.X + d, r.Bottom - d);
        yield return new Vector2(r.Right - d, r.Bottom - d);
    }

    /// <summary>What takes a row's click, while it takes clicks.</summary>
    private static RectNode? Area(Screen s, string name)
        => s.transform.Find(name) is RectNode n && n.ActiveInHierarchy && n.RaycastTarget ? n : null;

    /// <summary>The filled rectangles the screen draws: none of its own (its pictures and words are all it shows).</summary>
    private static IEnumerable<string> Filled(SceneNode n)
    {
        foreach (var c in n.Children)
        {
            if (!c.Active) continue;
            if (c is RectNode r && r.Color.A > 0f) yield return r.Name;
            foreach (var d in Filled(c)) yield return d;
        }
    }

    private static NotebookWalk ToMenuPage<T>(int entry, string what) where T : Screen
    {
        var w = new NotebookWalk(5, stallLimit: 100_000);
        w.ToMoveMap();
        w.OpenMenuPage<T>(entry, what);
        return w;
    }

    [Fact]
    public void A_click_on_a_help_row_s_area_picks_it_and_one_between_areas_picks_nothing()
    {
        using var w = ToMenuPage<GameMenuHelpScreen>(3, "the help");
        var help = (GameMenuHelpScreen)w.At(GameMenuScreen.PageLayer)!;
        var topics = Enumerable.Range(0, GameMenuHelpScreen.Topics).Select(i => Area(help, "Lv1_Collision" + i)).ToList();
        Assert.All(topics, p => Assert.NotNull(p));
        // Each topic opens its entries at a click anywhere on its area (from another topic's list).
        for (int i = 0; i < topics.Count; i++)
            foreach (var at in OnTheArea(OnFrame(topics[i]!)))
            {
                w.Click(OnFrame(topics[(i + 1) % topics.Count]!) is var o ? new Vector2(o.X + o.Width * 0.5f, o.Y + o.Height * 0.5f) : default);
                Assert.Equal((i + 1) % topics.Count, help.selectTgt[0]);
                w.Click(at);
                Assert.True(help.selectLvl == 1 && help.selectTgt[0] == i, $"a click at {at} on topic {i}'s area opened topic {help.selectTgt[0]} (level {help.selectLvl})");
            }
        // A click on a topic's mark opens it.
        for (int i = 0; i < topics.Count; i++)
        {
            var mark = OnFrame(help.m_spriteMap[120u + (uint)i].Node);
            w.Click(new Vector2(mark.X + mark.Width * 0.5f, mark.Y + mark.Height * 0.5f));
            Assert.True(help.selectLvl == 1 && help.selectTgt[0] == i, $"a click on topic {i}'s mark opened topic {help.selectTgt[0]} (level {help.selectLvl})");
        }
        // Between two topics' areas nothing is picked.
        for (int i = 0; i + 1 < topics.Count; i++)
        {
            RectF a = OnFrame(topics[i]!), b = OnFrame(topics[i + 1]!);
            Assert.True(b.Y - a.Bottom >= 4f, $"topics {i} and {i + 1} have no gap between their areas");
            w.Click(new Vector2(a.X + a.Width * 0.5f, (a.Bottom + b.Y) * 0.5f));
            Assert.True(help.selectLvl == 1 && help.selectTgt[0] == topics.Count - 1, $"a click between topics {i} and {i + 1} picked topic {help.selectTgt[0]}");
        }
        // The first topic's entries: a first click anywhere on an entry's area moves the cursor onto it.
        w.Click(new Vector2(OnFrame(topics[0]!).X + 20f, OnFrame(topics[0]!).Y + 20f));
        Assert.Equal((1, 0), (help.selectLvl, help.selectTgt[0]));
        int n = help.EntryCount(0);
        var entries = Enumerable.Range(0, n).Select(j => Area(help, "Lv2_Collision" + j)).ToList();
        Assert.All(entries, p => Assert.NotNull(p));
        for (int j = 0; j < n; j++)
            foreach (var at in OnTheArea(OnFrame(entries[j]!)))
            {
                var o = OnFrame(entries[(j + 1) % n]!);
                w.Click(new Vector2(o.X + 30f, o.Y + o.Height * 0.5f));
                w.Click(at);
                Assert.True(help.selectLvl == 1 && help.selectTgt[1] == j, $"a click at {at} on entry {j}'s area picked entry {help.selectTgt[1]} (level {help.selectLvl})");
            }
        // A click on an entry's mark moves the cursor onto it; the list draws no plate or rectangle of its own.
        for (int j = 0; j < n; j++)
        {
            var mark = OnFrame(help.m_spriteMap[140u + (uint)j].Node);
            w.Click(new Vector2(mark.X + mark.Width * 0.5f, mark.Y + mark.Height * 0.5f));
            Assert.True(help.selectLvl == 1 && help.selectTgt[1] == j, $"a click on entry {j}'s mark picked entry {help.selectTgt[1]} (level {help.selectLvl})");
        }
        Assert.Empty(Filled(help.transform));
        for (int j = 0; j + 1 < n; j++)
        {
            RectF a = OnFrame(entries[j]!), b = OnFrame(entries[j + 1]!);
            Assert.True(b.Y - a.Bottom >= 4f, $"entries {j} and {j + 1} have no gap between their areas");
            w.Click(new Vector2(a.X + 40f, (a.Bottom + b.Y) * 0.5f));
            Assert.True(help.selectLvl == 1 && help.selectTgt[1] == n - 1, $"a click between entries {j} and {j + 1} picked entry {help.selectTgt[1]} (level {help.selectLvl})");
        }
        // A topic of three entries takes clicks on three areas; below them nothing is picked.
        w.Click(new Vector2(OnFrame(topics[2]!).X + 20f, OnFrame(topics[2]!).Y + 20f));
        Assert.Equal((1, 2), (help.selectLvl, help.selectTgt[0]));
        int three = help.EntryCount(2);
        Assert.Null(Area(help, "Lv2_Collision" + three));
        var last = OnFrame(Area(help, "Lv2_Collision" + (three - 1))!);
        w.Click(new Vector2(last.X + 40f, last.Bottom + 40f));
        Assert.True(help.selectLvl == 1 && help.selectTgt[1] == 0, $"a click below the last entry picked entry {help.selectTgt[1]} (level {help.selectLvl})");
        // On a page the entries take no click, and nothing of the screen's own is drawn there either.
        w.Key(Key.Enter);
        w.Until(() => help.selectLvl == 2 && help.selectState == 0 && w.Sp.scriptQueue.Count == 0, 600, "a help page");
        Assert.All(Enumerable.Range(0, GameMenuHelpScreen.EntryLines), j => Assert.Null(Area(help, "Lv2_Collision" + j)));
        Assert.Empty(Filled(help.transform));
    }

    [Fact]
    public void A_click_on_a_skill_row_s_area_picks_it_and_one_between_areas_picks_nothing()
    {
        using var w = ToMenuPage<GameMenuSkillScreen>(1, "the skill list");
        var skills = (GameMenuSkillScreen)w.At(GameMenuScreen.PageLayer)!;
        int shown = skills.lastNum - skills.startNum;
        Assert.True(shown >= 4, $"the skill list shows {shown} rows");
        RectF AreaAt(int q)
        {
            var p = Area(skills, (q % 2 == 0 ? "btnSkillL" : "btnSkillR") + q / 2);
            Assert.True(p is not null, $"position {q} draws no area");
            return OnFrame(p!);
        }
        Vector2 Middle(RectF r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // Every listed row, in both columns, is picked from anywhere on its area (the pointer coming from another row).
        for (int q = 0; q < shown; q++)
            foreach (var at in OnTheArea(AreaAt(q)))
            {
                int from = q == 0 ? 1 : 0;
                w.Click(Middle(AreaAt(from)));
                Assert.Equal(skills.startNum + from, skills.selectTgt);
                w.Click(at);
                Assert.True(skills.selectTgt == skills.startNum + q, $"a click at {at} on position {q}'s area picked {skills.selectTgt}");
            }
        // The two columns' areas stand apart, and so do the rows: a click between them picks nothing.
        var gaps = new List<Vector2>();
        for (int q = 0; q + 2 < shown; q++)
        {
            RectF a = AreaAt(q), b = AreaAt(q + 2);
            Assert.True(b.Y - a.Bottom >= 4f, $"positions {q} and {q + 2} have no gap between their areas");
            gaps.Add(new Vector2(a.X + 40f, (a.Bottom + b.Y) * 0.5f));
        }
        RectF left = AreaAt(0), right = AreaAt(1);
        Assert.True(right.X - left.Right >= 4f, "the columns' areas touch");
        gaps.Add(new Vector2((left.Right + right.X) * 0.5f, left.Y + left.Height * 0.5f));
        foreach (var at in gaps)
        {
            w.Click(Middle(AreaAt(3)));
            Assert.Equal(skills.startNum + 3, skills.selectTgt);
            w.Click(at);
            Assert.True(skills.selectTgt == skills.startNum + 3, $"a click at {at}, between areas, picked {skills.selectTgt}");
        }
        Assert.Empty(Filled(skills.transform));
        // Rows the page has no command for take no click.
        for (int q = shown; q < GameMenuSkillScreen.PageSize; q++)
            Assert.Null(Area(skills, (q % 2 == 0 ? "btnSkillL" : "btnSkillR") + q / 2));
    }

    [Fact]
    public void On_a_later_page_of_the_skill_list_the_row_it_leaves_empty_takes_no_click()
    {
        using var w = new NotebookWalk(5, stallLimit: 100_000);
        w.ToMoveMap();
        // Seven learned skills beside the twelve everyone has: nineteen rows, so the last page leaves its right
        // column's last row empty, where the first page listed a command.
        foreach (int gate in GameMenuSkillScreen.Gates.Take(7)) w.Gd.chara[0].allFlg |= 1UL << gate;
        var skills = w.OpenMenuPage<GameMenuSkillScreen>(1, "the skill list");
        Assert.Equal(19, skills.selectMax);
        // The right column's last row is taken on the first page.
        var firstPage = Area(skills, "btnSkillR8");
        Assert.NotNull(firstPage);
        var empty = OnFrame(firstPage!);
        // Down the left column to the last entry: the page turns.
        w.Keys(Key.DownArrow, 9);
        Assert.Equal(18, skills.selectTgt);
        Assert.True(skills.startNum > 0, "the list did not turn its page");
        Assert.True(skills.lastNum - skills.startNum < GameMenuSkillScreen.PageSize, "the last page is full");
        Assert.Null(Area(skills, "btnSkillR8"));
        int before = skills.selectTgt;
        w.Click(new Vector2(empty.X + empty.Width * 0.5f, empty.Y + empty.Height * 0.5f));
        Assert.True(skills.selectTgt == before && skills.startNum > 0,
            $"a click on the empty row moved the cursor to {skills.selectTgt} (page from {skills.startNum})");
    }
}
