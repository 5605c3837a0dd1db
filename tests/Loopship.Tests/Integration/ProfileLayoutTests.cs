using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// A person's page of the notebook, for every person of the late loop and in each language, as the frame draws it with
/// the pack's pictures and fonts: the notes heading stays clear of the tab drawn on the panel's corner, the
/// previous-person cap shows whole on the frame beside the portrait, Close, Back and the note bars keep off one
/// another and off the panel's edge (no pixel where two of them are both solid), and the post's lines stand on the
/// left-hand panel clear of its rim.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ProfileLayoutTests
{
    [Theory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void The_profiles_pictures_and_heading_keep_clear_of_one_another(DeviceLanguage language)
    {
        using var w = new NotebookWalk(5, language: language, measured: true);
        var pictures = new PackPictures(PackPictures.LanguageOf(language));
        w.ToMoveMap();
        w.Key(Key.A);
        w.Keys(Key.DownArrow, 2);
        w.Key(Key.Enter);
        w.Key(Key.Enter);
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        int people = w.PageIs<DataJoinScreen>().idList.Count;
        Assert.True(people > 1);
        for (int k = 0; k < people; k++)
        {
            var page = w.PageIs<DataJoinScreen>();
            var list = w.S.Host.LastFrame;
            var cmds = list.Commands;
            string who = $"page {page.nowPeople}";
            int At(uint key, string what)
            {
                var node = page.m_spriteMap[key].Node;
                var all = list.Commands;
                for (int i = 0; i < all.Length; i++)
                    if (ReferenceEquals(all[i].Node, node) && all[i].Color.A > 0.5f) return i;
                throw new Xunit.Sdk.XunitException($"{who}: {what} is not drawn");
            }
            int tab = At(504, "the notes tab"), cap = At(100, "the previous-person cap"), portrait = At(400, "the portrait");
            int panel = At(30, "the notes panel"), close = At(5000, "Close"), back = At(5002, "Back");
            var heading = page.m_textAreaMap["tokki"].textSpriteList[0];
            int text = -1;
            for (int i = 0; i < cmds.Length; i++)
                if (ReferenceEquals(cmds[i].Node, heading) && cmds[i].Kind == DrawKind.Text) text = i;
            Assert.True(text >= 0, $"{who}: the notes heading is not drawn");
            foreach (var box in w.Layout!.LineBoxes(in cmds[text]))
                if (Solid(pictures, in cmds[tab], box) > 0) faults.Add($"{who}: the notes heading {Show(box)} runs into the notes tab");
            var shown = pictures.Shown(in cmds[cap]);
            if (shown.X < 0f) faults.Add($"{who}: the previous-person cap {Show(shown)} is cut by the frame's left edge");
            if (Both(pictures, in cmds[cap], in cmds[portrait]) > 0) faults.Add($"{who}: the portrait covers part of the previous-person cap");
            var solid = new List<(string, int)> { ("Close", close), ("Back", back) };
            for (int n = 0; n < 7; n++)
                if (page.m_spriteMap.TryGetValue(600u + (uint)n, out var bar) && bar.GetVisible()) solid.Add(($"note bar {n}", At(600u + (uint)n, "a note bar")));
            foreach (var (name, i) in solid.Take(2))
                if (Both(pictures, in cmds[i], in cmds[panel]) > 0) faults.Add($"{who}: {name} lies over the notes panel's edge");
            for (int a = 0; a < solid.Count; a++)
                for (int b = a + 1; b < solid.Count; b++)
                    if (Both(pictures, in cmds[solid[a].Item2], in cmds[solid[b].Item2]) > 0) faults.Add($"{who}: {solid[a].Item1} and {solid[b].Item1} lie over each other");
            // The post's lines beside the portrait stand on the left-hand panel, clear of its rim by a margin.
            int left = At(10, "the left-hand panel"), lines = 0;
            foreach (var node in page.m_textAreaMap["tokucho3"].textSpriteList)
                for (int i = 0; i < cmds.Length; i++)
                    if (ReferenceEquals(cmds[i].Node, node) && cmds[i].Kind == DrawKind.Text)
                        foreach (var box in w.Layout!.LineBoxes(in cmds[i]))
                        {
                            lines++;
                            var clear = new RectF(box.X - PostMargin, box.Y, box.Width + 2 * PostMargin, box.Height);
                            if (Solid(pictures, in cmds[left], clear) < Area(clear))
                                faults.Add($"{who}: the post's line {Show(box)} stands within {PostMargin} pixels of the left-hand panel's edge");
                        }
            if (lines == 0) faults.Add($"{who}: the post is not drawn");
            w.Key(Key.RightArrow);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>How far the post's lines keep inside the left-hand panel's outer edge, sideways (its rim and a blank).</summary>
    private const float PostMargin = 9f;

    /// <summary>The frame pixels <see cref="Solid"/> samples in a box.</summary>
    private static int Area(RectF box)
    {
        int n = 0;
        for (float y = box.Y + 0.5f; y < box.Bottom; y++)
            for (float x = box.X + 0.5f; x < box.Right; x++) n++;
        return n;
    }

    /// <summary>Solid pixels of a drawn picture within a frame box.</summary>
    private static int Solid(PackPictures pictures, in DrawCommand c, RectF box)
    {
        int n = 0;
        for (float y = box.Y + 0.5f; y < box.Bottom; y++)
            for (float x = box.X + 0.5f; x < box.Right; x++)
                if (Alpha(pictures, in c, x, y) >= 128) n++;
        return n;
    }

    /// <summary>Frame pixels where both pictures are solid.</summary>
    private static int Both(PackPictures pictures, in DrawCommand a, in DrawCommand b)
    {
        var ra = DrawnLayoutAudit.Rect(in a);
        var rb = DrawnLayoutAudit.Rect(in b);
        float x0 = MathF.Max(ra.X, rb.X), y0 = MathF.Max(ra.Y, rb.Y), x1 = MathF.Min(ra.Right, rb.Right), y1 = MathF.Min(ra.Bottom, rb.Bottom);
        int n = 0;
        for (float y = y0 + 0.5f; y < y1; y++)
            for (float x = x0 + 0.5f; x < x1; x++)
                if (Alpha(pictures, in a, x, y) >= 128 && Alpha(pictures, in b, x, y) >= 128) n++;
        return n;
    }

    /// <summary>The alpha of a drawn picture at a frame point (0 off the picture).</summary>
    private static int Alpha(PackPictures pictures, in DrawCommand c, float x, float y)
    {
        // The portraits serve every language under one file.
        if (c.Texture is null) return 0;
        var pic = pictures.Get(c.Texture);
        if (pic is null && c.Texture.Length > 3 && c.Texture[^3] == '_') pic = pictures.Get(c.Texture[..^3]);
        if (pic is null) return 0;
        var r = DrawnLayoutAudit.Rect(in c);
        if (x < r.X || y < r.Y || x >= r.Right || y >= r.Bottom) return 0;
        var src = c.Source.IsEmpty ? new RectF(0, 0, pic.Width, pic.Height) : c.Source;
        int px = (int)(src.X + (x - r.X) / r.Width * src.Width), py = (int)(src.Y + (y - r.Y) / r.Height * src.Height);
        return (uint)px < (uint)pic.Width && (uint)py < (uint)pic.Height ? pic.Alpha[py * pic.Width + px] : 0;
    }

    private static string Show(RectF r) => $"{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}";
}
