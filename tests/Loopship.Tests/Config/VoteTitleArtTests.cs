using Loopship.ArtGen;
using SkiaSharp;

namespace Loopship.Tests.Config;

/// <summary>
/// The vote's title tab and the discussion's day plate, both laid in the screen's top left corner: the day plate stays
/// up over the tab while the vote's opening lines are read, so every title's word, in every language, lies clear of
/// the plate's drawn pixels.
/// </summary>
public sealed class VoteTitleArtTests
{
    private static readonly Lazy<ArtBuild.Result> Art = new(() => ArtBuild.Build(InterfaceArtFixture.Root,
        l => l.Name == "vote" || l.Rects.Any(r => r.Sprite == "window_date")));

    /// <summary>Pixels a title's word keeps off the day plate.</summary>
    private const float Clearance = 3f;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_title_word_stands_clear_of_the_day_plate(int lang)
    {
        var dateLayout = Loopship.Config.InterfaceAtlasLayout.All.First(l => l.Rects.Any(r => r.Sprite == "window_date"));
        var date = dateLayout.Rects.Single(r => r.Sprite == "window_date");
        var names = new[] { "" }.Concat(ArtBuild.LanguageSuffixes).Select(x => "assets/textures/" + dateLayout.Path + x + ".png").ToList();
        var file = Art.Value.Files.Where(f => names.Contains(f.RelativePath)).OrderByDescending(f => f.RelativePath.EndsWith(ArtBuild.LanguageSuffixes[lang] + ".png", StringComparison.Ordinal)).First();
        using var atlas = SKBitmap.Decode(file.Png);
        // The day plate's drawn box, laid at the screen's corner.
        int right = -1, bottom = -1;
        for (int y = 0; y < date.H; y++)
            for (int x = 0; x < date.W; x++)
                if (atlas.GetPixel(date.X + x, date.Y + y).Alpha > 16) { right = Math.Max(right, x); bottom = Math.Max(bottom, y); }
        Assert.True(right > 0, "the day plate draws nothing");
        var plate = new SKRect(0, 0, right + 1 + Clearance, bottom + 1 + Clearance);
        var vote = Loopship.Config.InterfaceAtlasLayout.All.Single(l => l.Name == "vote");
        var titles = vote.Rects.Where(r => r.Sprite.StartsWith("vote_title_", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(titles);
        var problems = new List<string>();
        foreach (var t in titles)
        {
            var words = Art.Value.Texts.Where(d => d.Atlas == "vote" && d.Sprite == t.Sprite && d.Language == lang).ToList();
            if (words.Count == 0) problems.Add($"{t.Sprite} writes no word");
            foreach (var d in words)
            {
                var box = new SKRect(d.Bounds.Left - t.X, d.Bounds.Top - t.Y, d.Bounds.Right - t.X, d.Bounds.Bottom - t.Y);
                if (box.IntersectsWith(plate)) problems.Add($"{t.Sprite} \"{d.Text}\" ({box.Left:0}..{box.Right:0}) lies under the day plate (to {plate.Right:0})");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
