using Loopship.ArtGen;
using SkiaSharp;

namespace Loopship.Tests.Config;

/// <summary>
/// The results pages' legend, read from the pictures: each of the grid's cell pictures (a Kelmir reported, a human
/// reported, no report) has its sample in the legend, of the cell's own colours, with a word just right of it and
/// level with it, in every language; so have the claimers' numbered badges, the grid's portrait frames (in cold sleep,
/// attacked) and the badges of both roles claimed (the page's own claimers' and the other role's); no word of the
/// legend stands apart from a sample.
/// </summary>
public sealed class ResultLegendArtTests
{
    private static readonly Lazy<ArtBuild.Result> Art = new(() => ArtBuild.Build(InterfaceArtFixture.Root, l => l.Name is "data_engineer" or "data_doctor"));

    private static SKBitmap Cut(SKBitmap atlas, string name, string sprite)
    {
        var r = Loopship.Config.InterfaceAtlasLayout.All.Single(l => l.Name == name).Rects.Single(q => q.Sprite == sprite);
        var bmp = new SKBitmap(r.W, r.H);
        atlas.ExtractSubset(bmp, new SKRectI(r.X, r.Y, r.X + r.W, r.Y + r.H));
        return bmp;
    }

    /// <summary>The colour most of a cell picture's drawn pixels have.</summary>
    private static SKColor MostOf(SKBitmap b)
    {
        var counts = new Dictionary<SKColor, int>();
        for (int y = 0; y < b.Height; y++)
            for (int x = 0; x < b.Width; x++)
                if (b.GetPixel(x, y) is { Alpha: 255 } p) counts[p] = counts.GetValueOrDefault(p) + 1;
        return counts.MaxBy(kv => kv.Value).Key;
    }

    private static bool Near(SKColor a, SKColor b)
        => Math.Abs(a.Red - b.Red) <= 8 && Math.Abs(a.Green - b.Green) <= 8 && Math.Abs(a.Blue - b.Blue) <= 8 && a.Alpha > 200;

    public static TheoryData<string, int> Pages()
    {
        var data = new TheoryData<string, int>();
        foreach (var page in new[] { "data_engineer", "data_doctor" })
            for (int lang = 0; lang < 3; lang++) data.Add(page, lang);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void Every_cell_has_its_sample_with_a_word_beside_it(string page, int lang)
    {
        var file = Art.Value.Files.Single(f => f.RelativePath.EndsWith("/" + page + ArtBuild.LanguageSuffixes[lang] + ".png", StringComparison.Ordinal));
        using var atlas = SKBitmap.Decode(file.Png);
        using var legend = Cut(atlas, page, page + "_description");
        var at = Loopship.Config.InterfaceAtlasLayout.All.Single(l => l.Name == page).Rects.Single(q => q.Sprite == page + "_description");
        // The words as drawn, in the legend picture's own pixels.
        // (The claimer's number written in its sample badge is part of the sample.)
        var words = Art.Value.Texts.Where(t => t.Atlas == page && t.Sprite == page + "_description" && t.Language == lang && !t.Quiet)
            .Select(t => (t.Text, Bounds: new SKRect(t.Bounds.Left - at.X, t.Bounds.Top - at.Y, t.Bounds.Right - at.X, t.Bounds.Bottom - at.Y))).ToList();
        var problems = new List<string>();
        var used = new HashSet<(string, SKRect)>();
        foreach (var cell in new[] { "_S1_r", "_S1_g", "_S1" })
        {
            using var pic = Cut(atlas, page, page + cell);
            var colour = MostOf(pic);
            // The legend's rows holding the cell's colour, and the box of those pixels.
            int l = int.MaxValue, t = int.MaxValue, r = -1, b = -1;
            for (int y = 0; y < legend.Height; y++)
                for (int x = 0; x < legend.Width; x++)
                    if (legend.GetPixel(x, y) == colour) { l = Math.Min(l, x); t = Math.Min(t, y); r = Math.Max(r, x); b = Math.Max(b, y); }
            if (r < 0 || (r - l + 1) * (b - t + 1) < 60)
            {
                problems.Add($"{cell}: no sample of the cell's colour {colour} in the legend");
                continue;
            }
            float mid = (t + b) / 2f;
            var word = words.FirstOrDefault(w => w.Bounds.Left > r && w.Bounds.Left - r <= 24 && MathF.Abs(w.Bounds.MidY - mid) <= 4);
            if (word.Text is null) problems.Add($"{cell}: no word just right of its sample ({l},{t}-{r},{b}) and level with it");
            else used.Add(word);
        }
        // The grid's other marks: the claimers' numbered badge (the panel's disc), the portrait frames of the one in
        // cold sleep and of the one attacked, and the badge of the other role claimed, each a sample with its word, as
        // the cells' are.
        var paper = legend.GetPixel(legend.Width - 2, legend.Height - 2);
        var theme = Theme.Load(InterfaceArtFixture.Root);
        var calm = theme["cursorCalm"];
        var marks = new (string What, SKColor Colour)[]
        {
            // the grid dims the frame's red and green to 0.4 for a person in cold sleep
            ("the cold sleep frame", new SKColor((byte)(calm.Red * 0.4f), (byte)(calm.Green * 0.4f), calm.Blue)),
            ("the attacked frame", theme["attack"]),
            ("the claimer's numbered badge", theme["panel"]),
            // the page shows both claimed roles' badges: its own claimers' beside their portraits, the other role's on
            // the grid's portraits
            ("the engineer claim's badge", AtlasArt.RoleBadge(1)),
            ("the doctor claim's badge", AtlasArt.RoleBadge(2)),
        };
        foreach (var (what, colour) in marks)
        {
            int t = int.MaxValue, b = -1, r = -1;
            for (int y = 0; y < legend.Height; y++)
                for (int x = 0; x < 46; x++)
                    if (Near(legend.GetPixel(x, y), colour)) { t = Math.Min(t, y); b = Math.Max(b, y); r = Math.Max(r, x); }
            if (b < 0) { problems.Add($"{what}: no sample of its colour {colour} in the legend"); continue; }
            float mid = (t + b) / 2f;
            var word = words.FirstOrDefault(w => !used.Contains(w) && w.Bounds.Left > r && w.Bounds.Left - r <= 24 && MathF.Abs(w.Bounds.MidY - mid) <= 4);
            if (word.Text is null) problems.Add($"{what}: no word just right of its sample and level with it");
            else used.Add(word);
        }
        // The badge of the other role: a drawn round mark left of the last word.
        foreach (var w in words.Where(w => !used.Contains(w)).ToList())
        {
            int y = (int)w.Bounds.MidY, ink = 0;
            for (int x = 8; x < (int)w.Bounds.Left - 4; x++)
                if (legend.GetPixel(x, y) is var p && p.Alpha > 200 && !Near(p, paper)) ink++;
            if (ink >= 12) used.Add(w);
        }
        if (words.Count != 8) problems.Add($"{words.Count} words in the legend, not the eight of its marks");
        foreach (var w in words.Where(w => !used.Contains(w)))
            problems.Add($"\"{w.Text}\" ({w.Bounds.Left:0},{w.Bounds.Top:0}) stands beside no sample");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
