using Loopship.Config;
using Loopship.Core.Platform;
using SkiaSharp;

namespace Loopship.Tests.Config;

/// <summary>
/// Plates, caps and frames as the screens lay them over one another: each picture cut from the pack's atlas file and
/// set at the place its screen gives it (authoring units, 4/3 of a pixel), then read where they meet. A plate keeps
/// inside the window and inside the page it stands on, a cap stands on its page and no rim runs under it, a grid stands
/// in the middle of its panel and a cursor frames its plate evenly.
/// </summary>
public sealed class PlateFitArtTests
{
    private const float Px = 4f / 3f;
    private static readonly string Textures = Path.Combine(AssetPaths.FindAssetsDirectory()!, "textures");

    private static readonly string[] Languages = ["_JP", "_EN", "_ZH"];

    /// <summary>A sprite's picture from its atlas file of that suffix (or the atlas's one file, for an atlas with no
    /// words in it).</summary>
    private static SKBitmap Picture(string atlas, string sprite, string suffix)
    {
        var layout = InterfaceAtlasLayout.All.Single(l => l.Name == atlas);
        Assert.True(layout.TryGet(sprite, out var r), atlas + "/" + sprite);
        string path = Path.Combine(Textures, layout.Path + suffix + ".png");
        if (!File.Exists(path)) path = Path.Combine(Textures, layout.Path + ".png");
        using var all = SKBitmap.Decode(path) ?? throw new FileNotFoundException(path);
        var bmp = new SKBitmap(r.W, r.H);
        all.ExtractSubset(bmp, new SKRectI(r.X, r.Y, r.Right, r.Bottom));
        return bmp.Copy();
    }

    private static bool Drawn(SKColor c) => c.Alpha >= 128;

    public static TheoryData<string, string, string, float, float, float, float> BackPlatePapers()
    {
        var data = new TheoryData<string, string, string, float, float, float, float>();
        foreach (string lang in Languages)
        {
            // The profile's right-hand panel and the snapshot list's window under their Back (the notebook's page
            // under every page's: MarkPictureTests). The log's and the results pages' panel keeps its rim under the
            // plate's edge, where the log's last portrait stands on it.
            data.Add(lang, "data_all", "data_subFrame02", 352f, 80f, 839f, 429f);
            data.Add(lang, "menu_load", "load_window", 35f, 16f, 839f, 403f);
        }
        return data;
    }

    /// <summary>The pages' Back plate stands over the corner of the paper it is laid on: the paper steps round the
    /// plate as it is drawn, a pixel clear of it at least, so no rim or paper runs on under it (a notch left in the
    /// plate and its foot had lain over the page's rim, the rim running through under them).</summary>
    [Theory]
    [MemberData(nameof(BackPlatePapers))]
    public void The_pages_back_plate_stands_clear_of_the_paper_under_it(string lang, string atlas, string paper, float px, float py, float bx, float by)
    {
        using var plate = Picture("interface", "action_back_one", lang);
        using var page = Picture(atlas, paper, atlas == "data_all" ? "" : lang);
        int dx = (int)MathF.Round((bx - px) * Px), dy = (int)MathF.Round((by - py) * Px);
        int hit = 0;
        (int X, int Y) first = default;
        for (int y = 0; y < plate.Height; y++)
            for (int x = 0; x < plate.Width; x++)
            {
                if (!Drawn(plate.GetPixel(x, y))) continue;
                for (int oy = -1; oy <= 1; oy++)
                    for (int ox = -1; ox <= 1; ox++)
                    {
                        int qx = x + dx + ox, qy = y + dy + oy;
                        if (qx < 0 || qy < 0 || qx >= page.Width || qy >= page.Height || page.GetPixel(qx, qy).Alpha <= 20) continue;
                        if (hit++ == 0) first = (x, y);
                        goto next;
                    }
            next:;
            }
        Assert.True(hit == 0, $"{atlas}/{paper}{lang}: {hit} px of the Back plate lie on or beside the paper, the first at {first} of the plate");
    }

    public static TheoryData<int, bool> HelpNextVariants()
    {
        var data = new TheoryData<int, bool>();
        for (int lang = 0; lang < 3; lang++) { data.Add(lang, true); data.Add(lang, false); }
        return data;
    }

    /// <summary>The help page's Next button stands at the window's right edge, its picture reaching past it: its plate
    /// ends on the screen with its rim, at the edge at the most (its fill had run past the edge, its rim off the
    /// screen).</summary>
    [Theory]
    [MemberData(nameof(HelpNextVariants))]
    public void The_help_pages_next_plate_ends_inside_the_window(int lang, bool keyboard)
    {
        string suffix = (keyboard ? "_KB" : "") + Languages[lang];
        using var next = Picture("help", "help_button_down", suffix);
        float left = Loopship.Screens.Menu.GameMenuHelpScreen.DownButtonX(lang, keyboard) * Px;
        int lastDrawn = -1;
        for (int x = 0; x < next.Width; x++)
            for (int y = 0; y < next.Height; y++)
                if (Drawn(next.GetPixel(x, y))) { lastDrawn = x; break; }
        Assert.True(lastDrawn >= 0, "Next draws nothing");
        float right = left + lastDrawn + 1;
        Assert.True(right <= 1280f, $"help_button_down{suffix}: its plate reaches {right:0.#} of the window's 1280");
        // Its last drawn column is the rim's, not the fill's.
        var rim = next.GetPixel(lastDrawn, next.Height / 2);
        var fill = next.GetPixel(lastDrawn - 6, next.Height / 2);
        Assert.True(Math.Abs(rim.Red - fill.Red) + Math.Abs(rim.Green - fill.Green) + Math.Abs(rim.Blue - fill.Blue) > 60,
            $"help_button_down{suffix}: its plate ends in its fill {rim}, with no rim");
    }

    /// <summary>On the vote record the two ballot caps (laid at 639, 349 and 909, 349) stand on the notebook's page:
    /// under each of them, the page (laid at 21, 26) with the day panel's picture (654, 334) over it is paper, a margin
    /// round the cap too; the next-ballot cap stands where the page's rim runs, and the paper reaches out round it
    /// there (the rim had run through under it).</summary>
    [Theory]
    [InlineData("_EN")]
    [InlineData("_JP")]
    [InlineData("_ZH")]
    public void The_vote_records_ballot_caps_stand_on_the_page(string lang)
    {
        using var page = Picture("data_all", "data_window", "");
        using var day = Picture("data_vote", "data_votes_dateFrame", lang);
        var paper = new SKColor(0xF1, 0xEC, 0xDF);
        var bad = new List<string>();
        foreach (var (name, cx) in new[] { ("data_LB", 639f), ("data_RB", 909f) })
        {
            using var cap = Picture("data_all", name, "_KB" + lang);
            int x0 = (int)MathF.Round(cx * Px), y0 = (int)MathF.Round(349f * Px);
            // Every pixel the cap draws, and two round it.
            bool Near(int x, int y)
            {
                for (int oy = -2; oy <= 2; oy++)
                    for (int ox = -2; ox <= 2; ox++)
                    {
                        int px = x - x0 + ox, py = y - y0 + oy;
                        if (px >= 0 && py >= 0 && px < cap.Width && py < cap.Height && cap.GetPixel(px, py).Alpha >= 128) return true;
                    }
                return false;
            }
            for (int y = y0 - 2; y < y0 + cap.Height + 2; y++)
                for (int x = x0 - 2; x < x0 + cap.Width + 2; x++)
                {
                    if (!Near(x, y)) continue;
                    // What stands there under the cap: the day panel's picture where it draws, else the page.
                    int qx = x - (int)MathF.Round(654f * Px), qy = y - (int)MathF.Round(334f * Px);
                    SKColor under = default;
                    if (qx >= 0 && qy >= 0 && qx < day.Width && qy < day.Height && day.GetPixel(qx, qy).Alpha >= 250) under = day.GetPixel(qx, qy);
                    else
                    {
                        int wx = x - (int)MathF.Round(21f * Px), wy = y - (int)MathF.Round(26f * Px);
                        if (wx >= 0 && wy >= 0 && wx < page.Width && wy < page.Height) under = page.GetPixel(wx, wy);
                    }
                    if (under.Alpha < 250 || Math.Abs(under.Red - paper.Red) + Math.Abs(under.Green - paper.Green) + Math.Abs(under.Blue - paper.Blue) > 12)
                    {
                        bad.Add($"{name}{lang}: at {x},{y} under it stands {under}, not the page's paper");
                        goto nextCap;
                    }
                }
        nextCap:;
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    /// <summary>The colour window's twelve swatches stand in the middle of its panel: as far from the panel's right rim
    /// as from its left (the grid had stood 13 pixels from the left and 41 from the right).</summary>
    [Theory]
    [InlineData("_EN")]
    [InlineData("_JP")]
    [InlineData("_ZH")]
    public void The_colour_windows_swatches_stand_in_the_middle_of_its_panel(string lang)
    {
        using var window = Picture("entry", "window_color", lang);
        // Across the first row of swatches, at its middle (the cells from 158 authoring units down, the window at 96).
        int y = (int)((158f - 96f) * Px + 116f / 2f);
        int panelLeft = -1, panelRight = -1;
        for (int x = 0; x < window.Width; x++)
            if (Drawn(window.GetPixel(x, y))) { if (panelLeft < 0) panelLeft = x; panelRight = x; }
        Assert.True(panelLeft >= 0, "the colour window draws no panel there");
        var ground = window.GetPixel(panelLeft + 8, y);
        static int Dist(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
        int first = panelLeft + 8, last = panelRight - 8;
        while (first < last && Dist(window.GetPixel(first, y), ground) < 60) first++;
        while (last > first && Dist(window.GetPixel(last, y), ground) < 60) last--;
        int leftGap = first - panelLeft, rightGap = panelRight - last;
        Assert.True(Math.Abs(leftGap - rightGap) <= 2, $"window_color{lang}: the swatches stand {leftGap} px from the panel's left and {rightGap} from its right");
    }

    /// <summary>The slot screens' cursor (laid at 317, 112 authoring units) frames the first slot (its window at 292, 43,
    /// the slot 26.67 and 88 pixels into it) as evenly on the right as on the left and at the foot as at the top (its
    /// frame had stood 7 pixels inside the plate's left and on its right edge).</summary>
    [Theory]
    [InlineData("_EN")]
    [InlineData("_JP")]
    [InlineData("_ZH")]
    public void The_slot_cursor_frames_its_plate_evenly(string lang)
    {
        using var slot = Picture("titleAll", "start_slot01", lang);
        using var cursor = Picture("titleAll", "start_cursor", lang);
        static (int L, int T, int R, int B) Extent(SKBitmap b)
        {
            int l = int.MaxValue, t = int.MaxValue, r = -1, bt = -1;
            for (int y = 0; y < b.Height; y++)
                for (int x = 0; x < b.Width; x++)
                    if (b.GetPixel(x, y).Alpha >= 128) { l = Math.Min(l, x); t = Math.Min(t, y); r = Math.Max(r, x + 1); bt = Math.Max(bt, y + 1); }
            return (l, t, r, bt);
        }
        var p = Extent(slot);
        var f = Extent(cursor);
        float ox = 317f * Px - (292f * Px + 26.67f), oy = 112f * Px - (43f * Px + 88f);
        float left = f.L + ox - p.L, right = p.R - (f.R + ox), top = f.T + oy - p.T, foot = p.B - (f.B + oy);
        Assert.True(left >= 0 && right >= 0 && top >= 0 && foot >= 0, $"start_cursor{lang}: its frame runs off the plate ({left:0.#}, {top:0.#}, {right:0.#}, {foot:0.#})");
        Assert.True(Math.Abs(left - right) <= 1.5f, $"start_cursor{lang}: its frame stands {left:0.#} px inside the plate's left and {right:0.#} inside its right");
        Assert.True(Math.Abs(top - foot) <= 1.5f, $"start_cursor{lang}: its frame stands {top:0.#} px inside the plate's top and {foot:0.#} inside its foot");
    }
}
