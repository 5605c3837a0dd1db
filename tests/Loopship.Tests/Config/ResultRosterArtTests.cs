using Loopship.ArtGen;
using Loopship.Config;
using Loopship.Core;
using Loopship.TextGen;
using SkiaSharp;

namespace Loopship.Tests.Config;

/// <summary>
/// The loop result's roster: each person's name is centred over their portrait, and the mark of the role they claimed
/// stands at the portrait's top right, level with the name. Against the committed result pictures and the pack's
/// fonts, every name of the ship in every language ends short of the mark beside it, and the mark keeps clear of the
/// next column's portrait and of the longest name there.
/// </summary>
public sealed class ResultRosterArtTests
{
    // The roster's places (authoring units of the 960 by 540 frame): a column every 144, the names centred at 190 in
    // column 0, the claim mark's rectangle from 228 in English and 225 otherwise at 0.7 of its size, the portraits from 142.
    private const float Pitch = 144f, NameCentre = 190f, PortraitLeft = 142f, NameSize = 0.55f, MarkSize = 0.7f, Gap = 3f;
    private const float Frame = 4f / 3f;

    private static readonly string Root = ArtBuild.FindRepoRoot(AppContext.BaseDirectory);

    public static TheoryData<int> Languages() => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryNameEndsShortOfTheClaimMarkBesideIt(int lang)
    {
        var measurer = FontFileMeasurer.Load() ?? throw new InvalidOperationException("the pack's font files are missing");
        var names = CharaTextGenerator.Build(Root).SelectMany(s => s.Rows).Where(r => r.Entry is { Field: "name" })
            .Select(r => r.Text[lang]).Distinct().ToList();
        Assert.True(names.Count >= 14, $"{names.Count} names read");
        float fontSize = TextArea.GetHeight(null) * NameSize;
        var widest = names.MaxBy(n => measurer.MeasureWidth(n, fontSize))!;
        float half = measurer.MeasureWidth(widest, fontSize) / 2f;

        Assert.True(InterfaceAtlasLayout.TryGet("result", out var layout));
        using var atlas = SKBitmap.Decode(Path.Combine(Root, ArtBuild.OutputPath(layout.Path, lang)));
        Assert.NotNull(atlas);
        float markX = lang == 1 ? 228f : 225f;
        var problems = new List<string>();
        // A claim of 5 (crew, no claim) shows no mark: the atlas has none.
        foreach (int q in new[] { 1, 2, 3, 4, 6, 7, 8 })
        {
            string sprite = "icon_p_" + q;
            Assert.True(layout.TryGet(sprite, out var rect), sprite);
            int first = -1, last = -1;
            for (int x = 0; x < rect.W; x++)
                for (int y = 0; y < rect.H; y++)
                    if (atlas.GetPixel(rect.X + x, rect.Y + y).Alpha > 16)
                    {
                        if (first < 0) first = x;
                        last = x;
                        break;
                    }
            Assert.True(first >= 0, $"{sprite} draws nothing");
            // Column 0's places; every column is the same a pitch further on.
            float markLeft = markX * Frame + first * MarkSize, markRight = markX * Frame + (last + 1) * MarkSize;
            float nameRight = NameCentre * Frame + half;
            float nextName = (NameCentre + Pitch) * Frame - half, nextPortrait = (PortraitLeft + Pitch) * Frame;
            if (nameRight + Gap > markLeft)
                problems.Add($"{sprite}: \"{widest}\" ends at {nameRight:0.0}, the mark starts at {markLeft:0.0}");
            if (markRight + Gap > Math.Min(nextName, nextPortrait))
                problems.Add($"{sprite}: the mark ends at {markRight:0.0}, the next column's name starts at {nextName:0.0} and its portrait at {nextPortrait:0.0}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
