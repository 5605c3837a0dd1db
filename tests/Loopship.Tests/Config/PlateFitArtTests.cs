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

    public static TheoryData<string, float, float> NextPageCaps()
    {
        var data = new TheoryData<string, float, float>();
        foreach (string lang in Languages)
        {
            data.Add(lang, 909f, 349f);   // the vote record's next ballot
            data.Add(lang, 913f, 133f);   // the profile's next person
            data.Add(lang, 913f, 137f);   // the results pages' other page
        }
        return data;
    }

    /// <summary>The notebook's next-page cap stands where the notebook's page (laid at 21, 26) has its right rim, its key's
    /// name on the rim: laid over the page where each page lays it, the cap's plate stands on paper all round, two pixels
    /// out from it, the page's rim stepping round it (the rim had run through under the cap, half of it off the page).
    /// </summary>
    [Theory]
    [MemberData(nameof(NextPageCaps))]
    public void The_notebooks_next_page_cap_stands_on_the_page(string lang, float capX, float capY)
    {
        using var page = Picture("data_all", "data_window", "");
        using var cap = Picture("data_all", "data_RB", "_KB" + lang);
        var paperEdge = new SKColor(0x8C, 0x7A, 0x58);
        static int Dist(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
        // The cap's plate: what it draws in the key's own blue-white colours, not the page's warm paper and rim (nor
        // the two blended).
        bool Plate(int x, int y) => x >= 0 && y >= 0 && x < cap.Width && y < cap.Height && cap.GetPixel(x, y) is var p
            && p.Alpha >= 128 && p.Blue >= p.Red + 5;
        int x0 = (int)MathF.Round(capX * Px), y0 = (int)MathF.Round(capY * Px);
        int wx = (int)MathF.Round(21f * Px), wy = (int)MathF.Round(26f * Px);
        var bad = new List<string>();
        for (int y = -2; y < cap.Height + 2 && bad.Count < 3; y++)
            for (int x = -2; x < cap.Width + 2 && bad.Count < 3; x++)
            {
                if (Plate(x, y)) continue;
                bool near = false;
                for (int oy = -2; oy <= 2 && !near; oy++)
                    for (int ox = -2; ox <= 2 && !near; ox++) near = Plate(x + ox, y + oy);
                if (!near) continue;
                // What shows there: the cap's own pixel where it draws, else the page's.
                var c = x >= 0 && y >= 0 && x < cap.Width && y < cap.Height ? cap.GetPixel(x, y) : default;
                if (c.Alpha < 250)
                {
                    int px = x0 + x - wx, py = y0 + y - wy;
                    c = px >= 0 && py >= 0 && px < page.Width && py < page.Height ? page.GetPixel(px, py) : default;
                }
                // Off the page, or a rim (the page's, or the tab's come too close): not the paper the cap stands on
                // (a blend of the plate's edge into the paper is the paper).
                if (c.Alpha < 250 || Dist(c, paperEdge) < 60)
                    bad.Add($"data_RB{lang} at {capX},{capY}: beside its plate, at {x0 + x},{y0 + y}, stands {c}, not the page's paper");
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
