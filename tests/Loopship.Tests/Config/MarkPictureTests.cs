using Loopship.Config;
using Loopship.Core.Platform;
using SkiaSharp;

namespace Loopship.Tests.Config;

/// <summary>
/// Pictures that tell a state apart say it at a glance, in every language's atlas: the notebook hub's disabled items
/// are greyed (not the enabled items' colour), and the vote grid's marks of the person in cold sleep and the person
/// attacked in the night cover the chip with their colour and carry a tag saying why, where a bare rim was too faint.
/// </summary>
public sealed class MarkPictureTests
{
    private static readonly string Textures = Path.Combine(AssetPaths.FindAssetsDirectory()!, "textures");

    private static AtlasLayout Layout(string name) => InterfaceAtlasLayout.All.Single(l => l.Name == name);

    private static SKBitmap Cut(string path, AtlasRect r)
    {
        using var atlas = SKBitmap.Decode(path) ?? throw new FileNotFoundException(path);
        var bmp = new SKBitmap(r.W, r.H);
        atlas.ExtractSubset(bmp, new SKRectI(r.X, r.Y, r.Right, r.Bottom));
        return bmp.Copy();
    }

    private static float Saturation(SKColor c)
    {
        int max = Math.Max(c.Red, Math.Max(c.Green, c.Blue)), min = Math.Min(c.Red, Math.Min(c.Green, c.Blue));
        return max == 0 ? 0f : (max - min) / (float)max;
    }

    public static TheoryData<string, string> HubItems()
    {
        var data = new TheoryData<string, string>();
        foreach (string suffix in new[] { "_JP", "_EN", "_ZH" })
            foreach (string item in new[] { "data_item02", "data_item04", "data_item05" })
                data.Add(suffix, item);
        return data;
    }

    [Theory]
    [MemberData(nameof(HubItems))]
    public void A_disabled_hub_item_is_greyed_unlike_its_enabled_picture(string suffix, string item)
    {
        var layout = Layout("data");
        string path = Path.Combine(Textures, layout.Path + suffix + ".png");
        Assert.True(layout.TryGet(item, out var off), item);
        Assert.True(layout.TryGet(item + "_on", out var on), item + "_on");
        using var disabled = Cut(path, off);
        using var enabled = Cut(path, on);
        // The plate's ground just inside its left rim, at mid height, clear of the words.
        var d = disabled.GetPixel(12, disabled.Height / 2);
        var e = enabled.GetPixel(12, enabled.Height / 2);
        Assert.True(d.Alpha > 200, $"{item}{suffix}: the disabled picture draws no plate");
        Assert.True(Saturation(d) < 0.4f, $"{item}{suffix}: the disabled plate's ground {d} is coloured, not greyed");
        int diff = Math.Abs(d.Red - e.Red) + Math.Abs(d.Green - e.Green) + Math.Abs(d.Blue - e.Blue);
        Assert.True(diff > 90, $"{item}{suffix}: the disabled plate {d} looks like the enabled one {e}");
    }

    public static TheoryData<string, string> VoteMarks()
    {
        var data = new TheoryData<string, string>();
        foreach (string suffix in new[] { "_JP", "_EN", "_ZH" })
            foreach (string mark in new[] { "charaIndex_blue", "charaIndex_red" })
                data.Add(suffix, mark);
        return data;
    }

    [Theory]
    [MemberData(nameof(VoteMarks))]
    public void The_vote_grids_marks_of_who_cannot_be_chosen_cover_the_chip_and_say_why(string suffix, string mark)
    {
        var layout = Layout("vote");
        Assert.True(layout.TryGet(mark, out var r), mark);
        using var pic = Cut(Path.Combine(Textures, layout.Path + suffix + ".png"), r);
        int x0 = InterfaceAtlasLayout.VotePlateInsetX, y0 = InterfaceAtlasLayout.VotePlateInsetY;
        int w = Math.Min(r.W, InterfaceAtlasLayout.VotePlateWidth), h = Math.Min(r.H, InterfaceAtlasLayout.VotePlateHeight) - InterfaceAtlasLayout.VotePlateFoot;
        // The wash over the chip's inside, where a bare frame leaves it clear.
        var inside = pic.GetPixel((x0 + w) / 2, y0 + (h - y0) / 3);
        Assert.True(inside.Alpha >= 90, $"{mark}{suffix}: the chip's inside is left clear (alpha {inside.Alpha}): the mark is only a rim");
        // The tag in the lower right corner: an opaque plate with light words on it.
        int light = 0, opaque = 0;
        for (int y = h - 28; y < h - 10; y++)
            for (int x = (int)(w * 0.55f); x < w - 12; x++)
            {
                var p = pic.GetPixel(x, y);
                if (p.Alpha > 240) opaque++;
                if (p.Alpha > 240 && p.Red + p.Green + p.Blue > 500) light++;
            }
        Assert.True(opaque > 0 && light > 20, $"{mark}{suffix}: no tag with words in the chip's lower right corner ({opaque} opaque, {light} light px)");
    }

    public static TheoryData<string, string> NoteMarks()
    {
        var data = new TheoryData<string, string>();
        foreach (string suffix in new[] { "_JP", "_EN", "_ZH" })
            foreach (string mark in new[] { "data_chara_notes_bar_oh", "data_chara_notes_bar_ok", "data_chara_notes_bar01", "data_chara_notes_bar02" })
                data.Add(suffix, mark);
        return data;
    }

    /// <summary>The profile's note rows and the hint marks on them take no click: neither is drawn as a button, with a
    /// plate and a rim round it. A mark is a sign with clear paper round it; a row is one tint edge to edge, ruled
    /// along its foot only.</summary>
    [Theory]
    [MemberData(nameof(NoteMarks))]
    public void The_profiles_note_rows_and_hint_marks_are_not_drawn_as_buttons(string suffix, string sprite)
    {
        var layout = Layout("data_join");
        Assert.True(layout.TryGet(sprite, out var r), sprite);
        using var pic = Cut(Path.Combine(Textures, layout.Path + suffix + ".png"), r);
        if (sprite.Contains("_bar_o", StringComparison.Ordinal))
        {
            int opaque = 0;
            for (int y = 0; y < pic.Height; y++)
                for (int x = 0; x < pic.Width; x++)
                    if (pic.GetPixel(x, y).Alpha > 200) opaque++;
            Assert.True(opaque * 4 < pic.Width * pic.Height, $"{sprite}{suffix}: {opaque} of {pic.Width * pic.Height} px opaque: a plate, as a button's");
            return;
        }
        // The row's ground at its middle, its left and right ends and its top: one tint, no rim.
        var ground = pic.GetPixel(pic.Width / 2, pic.Height / 2);
        foreach (var (x, y) in new[] { (1, pic.Height / 2), (pic.Width - 2, pic.Height / 2), (pic.Width / 2, 1) })
        {
            var p = pic.GetPixel(x, y);
            int diff = Math.Abs(p.Red - ground.Red) + Math.Abs(p.Green - ground.Green) + Math.Abs(p.Blue - ground.Blue) + Math.Abs(p.Alpha - ground.Alpha);
            Assert.True(diff < 24, $"{sprite}{suffix}: {p} at {x},{y} against the row's {ground}: a rim round the row, as a button's");
        }
    }

    public static TheoryData<string> NotebookAtlases() => new() { "", "_KB_EN", "_KB_JP", "_KB_ZH" };

    /// <summary>The pages' back plate stands over the notebook page's right rim: the page leaves it that corner, its
    /// rim stepping round the plate, so no line of the page runs under or through the plate.</summary>
    [Theory]
    [MemberData(nameof(NotebookAtlases))]
    public void The_notebook_page_leaves_the_back_plate_its_corner(string suffix)
    {
        const float px = 4f / 3f;
        var data = Layout("data_all");
        Assert.True(data.TryGet("data_window", out var wr));
        Assert.True(Layout("interface").TryGet("action_back_one", out var br));
        using var page = Cut(Path.Combine(Textures, data.Path + suffix + ".png"), wr);
        // The plate as drawn (it leaves a corner of its picture to the log's portrait), a pixel round each of its pixels.
        using var plate = Cut(Path.Combine(Textures, Layout("interface").Path + "_EN.png"), br);
        int dx = (int)MathF.Round((839f - 21f) * px), dy = (int)MathF.Round((429f - 26f) * px);
        int hit = 0;
        for (int y = 0; y < page.Height; y++)
            for (int x = 0; x < page.Width; x++)
            {
                if (page.GetPixel(x, y).Alpha <= 20) continue;
                bool near = false;
                for (int oy = -1; oy <= 1 && !near; oy++)
                    for (int ox = -1; ox <= 1 && !near; ox++)
                    {
                        int qx = x - dx + ox, qy = y - dy + oy;
                        near = qx >= 0 && qy >= 0 && qx < plate.Width && qy < plate.Height && plate.GetPixel(qx, qy).Alpha >= 128;
                    }
                if (near) hit++;
            }
        Assert.True(hit == 0, $"data_window{suffix}: {hit} px of the page under or beside the back plate");
    }

    /// <summary>The vote record's marks of the person in cold sleep and the one attacked say which in a tag in the
    /// chip's lower right corner, and leave the rest of the chip, where the page writes the name, to a wash the words
    /// read through.</summary>
    [Theory]
    [MemberData(nameof(VoteMarks))]
    public void The_vote_records_marks_say_why_and_leave_the_name_and_vote_clear(string suffix, string mark)
    {
        var layout = Layout("data_vote");
        Assert.True(layout.TryGet(mark, out var r), mark);
        using var pic = Cut(Path.Combine(Textures, layout.Path + suffix + ".png"), r);
        var tag = Loopship.ArtGen.AtlasArt.ShadeTag(Math.Min(r.W, InterfaceAtlasLayout.VotePlateWidth), Math.Min(r.H, InterfaceAtlasLayout.VotePlateHeight - InterfaceAtlasLayout.VotePlateFoot));
        int light = 0, opaque = 0;
        for (int y = (int)tag.Top + 3; y < (int)tag.Bottom - 3; y++)
            for (int x = (int)tag.Left + 3; x < (int)tag.Right - 3; x++)
            {
                var p = pic.GetPixel(x, y);
                if (p.Alpha > 240) opaque++;
                if (p.Alpha > 240 && p.Red + p.Green + p.Blue > 500) light++;
            }
        Assert.True(opaque > 0 && light > 30, $"{mark}{suffix}: no tag with words in the chip's lower right corner ({opaque} opaque, {light} light px)");
        int covered = 0;
        (int, int) first = default;
        // Inside the plate's rim, above the tag.
        for (int y = 4; y < (int)tag.Top - 3; y++)
            for (int x = 4; x < r.W - 4; x++)
                if (pic.GetPixel(x, y).Alpha > 160 && covered++ == 0) first = (x, y);
        Assert.True(covered == 0, $"{mark}{suffix}: {covered} px over the chip's name and vote are not a see-through wash, the first at {first} of {r.W}x{r.H}");
        var inside = pic.GetPixel(r.W / 3, r.H / 2);
        Assert.True(inside.Alpha >= 60, $"{mark}{suffix}: the chip's inside is left clear (alpha {inside.Alpha}): the mark is only a rim");
    }

    public static TheoryData<string, string, string> Shades()
    {
        var data = new TheoryData<string, string, string>();
        foreach (string atlas in new[] { "vote", "data_vote", "select_tgt" })
            foreach (string suffix in new[] { "_JP", "_EN", "_ZH" })
                foreach (string shade in new[] { "charaIndex_gray", "charaIndex_blue", "charaIndex_red" })
                    data.Add(atlas, suffix, shade);
        return data;
    }

    /// <summary>A frame round a plate says what the player knows of the person (a known Kelmir, a person shown human);
    /// the shades of those who cannot be chosen are a wash over the plate and wear no frame, so that an attacked or a
    /// cold-slept person's plate never reads as one of those. Along the plate's left side, between its rounded corners,
    /// the shade's pixels are its wash, as they are inside.</summary>
    [Theory]
    [MemberData(nameof(Shades))]
    public void The_shades_of_who_cannot_be_chosen_wear_no_frame(string atlas, string suffix, string shade)
    {
        var layout = Layout(atlas);
        Assert.True(layout.TryGet(shade, out var r), shade);
        using var pic = Cut(Path.Combine(Textures, layout.Path + suffix + ".png"), r);
        int h = atlas == "data_vote" ? Math.Min(r.H, InterfaceAtlasLayout.VotePlateHeight - InterfaceAtlasLayout.VotePlateFoot) : r.H;
        var inside = pic.GetPixel(12, h / 2);
        Assert.True(inside.Alpha >= 60, $"{atlas}/{shade}{suffix}: the plate is not washed (alpha {inside.Alpha} at 12,{h / 2})");
        for (int y = h / 4; y < 3 * h / 4; y++)
            for (int x = 2; x < 10; x++)
            {
                var p = pic.GetPixel(x, y);
                int diff = Math.Abs(p.Red - inside.Red) + Math.Abs(p.Green - inside.Green) + Math.Abs(p.Blue - inside.Blue) + Math.Abs(p.Alpha - inside.Alpha);
                Assert.True(diff < 30, $"{atlas}/{shade}{suffix}: {p} at {x},{y} against the wash's {inside}: a frame along the plate's side");
            }
    }

    public static TheoryData<string, string> PageTurnCaps()
    {
        var data = new TheoryData<string, string>();
        foreach (string suffix in new[] { "_KB_EN", "_KB_JP", "_KB_ZH" })
            foreach (string cap in new[] { "data_LB", "data_RB" })
                data.Add(suffix, cap);
        return data;
    }

    /// <summary>The keyboard's page-turn caps take a click: each draws an arrow head saying which way it turns the
    /// page, back for the left one and on for the right one (its point on that side), in the dark ink of the key's
    /// face.</summary>
    [Theory]
    [MemberData(nameof(PageTurnCaps))]
    public void The_keyboards_page_turn_caps_show_which_way_they_turn(string suffix, string cap)
    {
        var layout = Layout("data_all");
        Assert.True(layout.TryGet(cap, out var r), cap);
        using var pic = Cut(Path.Combine(Textures, layout.Path + suffix + ".png"), r);
        int n = 0, left = int.MaxValue, right = -1;
        long sum = 0;
        for (int y = 0; y < pic.Height; y++)
            for (int x = 0; x < pic.Width; x++)
            {
                var p = pic.GetPixel(x, y);
                if (p.Alpha < 200 || p.Red > 60 || p.Green > 70 || p.Blue > 90) continue;
                n++;
                sum += x;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        Assert.True(n >= 12, $"{cap}{suffix}: no arrow head on the cap ({n} px of its ink)");
        float mass = sum / (float)n, middle = (left + right) / 2f;
        // A head's broad end is away from its point: a point on the left leaves the ink's mass right of its middle.
        if (cap == "data_LB") Assert.True(mass > middle, $"{cap}{suffix}: the arrow head does not point back (left)");
        else Assert.True(mass < middle, $"{cap}{suffix}: the arrow head does not point on (right)");
    }

    /// <summary>The screen writes the page-turn key's name in a bold grey (0.5), where every other key hint is white on
    /// a dark cap: on a dark cap the grey reads as a key out of use, though the key works. The cap's face is lighter
    /// than the grey, which then reads as the letter printed on a key, at the contrast of large bold type.</summary>
    [Theory]
    [MemberData(nameof(PageTurnCaps))]
    public void The_page_turn_caps_grey_key_name_reads_as_a_key_in_use(string suffix, string cap)
    {
        var layout = Layout("data_all");
        Assert.True(layout.TryGet(cap, out var r), cap);
        using var pic = Cut(Path.Combine(Textures, layout.Path + suffix + ".png"), r);
        // The face: the commonest opaque colour in the cap's middle, where the screen writes the key's name.
        var face = Enumerable.Range(pic.Height / 4, pic.Height / 2)
            .SelectMany(y => Enumerable.Range(pic.Width / 4, pic.Width / 2).Select(x => pic.GetPixel(x, y)))
            .Where(p => p.Alpha >= 250).GroupBy(p => p).OrderByDescending(g => g.Count()).Select(g => g.Key).FirstOrDefault();
        Assert.True(face.Alpha >= 250, $"{cap}{suffix}: no face under the key's name");
        static double Lum(SKColor c)
        {
            static double L(byte v) { double s = v / 255.0; return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4); }
            return 0.2126 * L(c.Red) + 0.7152 * L(c.Green) + 0.0722 * L(c.Blue);
        }
        var grey = new SKColor(128, 128, 128);
        double ratio = (Lum(face) + 0.05) / (Lum(grey) + 0.05);
        Assert.True(ratio >= 3.0, $"{cap}{suffix}: the grey key name on its face {face} stands at {ratio:0.00}:1, a dim key");
    }

    public static TheoryData<int> People() => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14 };

    /// <summary>The profile lays its large portrait (31 authoring units across) over the left-hand panel's rim (47
    /// across, 3 pixels wide): the portrait's card begins right of the rim, a few pixels clear of it, so the rim runs
    /// beside the card and not across it.</summary>
    [Theory]
    [MemberData(nameof(People))]
    public void The_profiles_portrait_stands_clear_of_the_left_panels_rim(int id)
    {
        string path = Path.Combine(Textures, "chara", $"data_chara_{id}.png");
        using var pic = SKBitmap.Decode(path) ?? throw new FileNotFoundException(path);
        int clear = (int)MathF.Ceiling((47f - 31f) * 4f / 3f + 3f + 3f);
        int hit = 0;
        (int, int) first = default;
        for (int y = 0; y < pic.Height; y++)
            for (int x = 0; x < clear; x++)
                if (pic.GetPixel(x, y).Alpha > 20 && hit++ == 0) first = (x, y);
        Assert.True(hit == 0, $"data_chara_{id}: {hit} px of the portrait on or beside the panel's rim (within {clear} px of the picture's left edge), the first at {first}");
    }
}
