using Loopship.ArtGen;
using Loopship.Config;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.TextGen;
using SkiaSharp;

namespace Loopship.Tests.Config;

/// <summary>
/// The loop result's roster: each person's name is centred over their portrait, and the mark of the role they claimed
/// stands at the portrait's top right, beside or under the name's line. Against the committed result pictures and the
/// pack's fonts, no name of the ship in any language meets the mark beside it, nor does the player's own name at any
/// length the name form takes; and the mark keeps clear of the next column's portrait and of the longest name there.
/// </summary>
public sealed class ResultRosterArtTests
{
    // The roster's places (authoring units of the 960 by 540 frame): a column every 144, the names centred at 190 in
    // column 0 with their line's top at 167 in English and 170 otherwise, the claim mark's rectangle from (228, 176) in
    // English and (225, 173) otherwise at 0.7 of its size, the portraits from 142.
    private const float Pitch = 144f, NameCentre = 190f, PortraitLeft = 142f, NameSize = 0.55f, MarkSize = 0.7f, Gap = 3f;
    private const float Frame = 4f / 3f;

    private static readonly string Root = ArtBuild.FindRepoRoot(AppContext.BaseDirectory);

    public static TheoryData<int> Languages() => new() { 0, 1, 2 };

    /// <summary>The claims that show a mark: a claim of 5 (crew, no claim) shows none, and the atlas has none.</summary>
    private static readonly int[] Claims = [1, 2, 3, 4, 6, 7, 8];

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

        using var atlas = Atlas(lang, out var layout);
        var problems = new List<string>();
        foreach (int q in Claims)
        {
            var mark = Mark(atlas, layout, q, lang);
            // Column 0's places; every column is the same a pitch further on.
            var name = NameLine(NameCentre * Frame, half * 2f, lang, measurer, fontSize);
            if (Meets(name, mark))
                problems.Add($"icon_p_{q}: \"{widest}\" {Show(name)} meets the mark {Show(mark)}");
            float nextName = (NameCentre + Pitch) * Frame - half, nextPortrait = (PortraitLeft + Pitch) * Frame;
            if (mark.Right + Gap > Math.Min(nextName, nextPortrait))
                problems.Add($"icon_p_{q}: the mark ends at {mark.Right:0.0}, the next column's name starts at {nextName:0.0} and its portrait at {nextPortrait:0.0}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The player's own name, first in column 0: at every length the set-up's name form takes (the longest of its
    /// languages' limits, since a name typed in one language is shown in any), written in the widest character a name
    /// may be typed in, it never meets the player's claim mark beside it, wherever the roster writes that line (in
    /// English a first line of eight letters or more beside a mark stands a little left).
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void ThePlayersNameAtEveryLengthEndsShortOfTheirClaimMark(int lang)
    {
        var measurer = FontFileMeasurer.Load() ?? throw new InvalidOperationException("the pack's font files are missing");
        float fontSize = TextArea.GetHeight(null) * NameSize;
        // The widest character of those a name may be typed in: printable ASCII, kana, Han and full-width letters.
        var candidates = Enumerable.Range(33, 94).Select(c => ((char)c).ToString()).Concat(["あ", "ア", "鬱", "Ｗ", "Ｍ"]);
        string widest = candidates.MaxBy(c => measurer.MeasureWidth(c, fontSize))!;
        int longest = Enumerable.Range(0, 3).Max(Loopship.Screens.Title.PellSetScreen.NameLimit);
        Assert.True(longest >= 8, $"the name form takes {longest}");

        using var atlas = Atlas(lang, out var layout);
        var problems = new List<string>();
        foreach (int q in Claims)
        {
            var mark = Mark(atlas, layout, q, lang);
            for (int n = 1; n <= longest; n++)
            {
                string text = string.Concat(Enumerable.Repeat(widest, n));
                // The roster's English first line of eight letters or more beside a claim mark stands at 245.5 pixels.
                float centre = lang == 1 && n >= 8 ? 245.5f : NameCentre * Frame;
                var name = NameLine(centre, measurer.MeasureWidth(text, fontSize), lang, measurer, fontSize);
                if (Meets(name, mark))
                    problems.Add($"icon_p_{q}: the player's name of {n} ({widest}) {Show(name)} meets the mark {Show(mark)}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static SKBitmap Atlas(int lang, out AtlasLayout layout)
    {
        Assert.True(InterfaceAtlasLayout.TryGet("result", out layout!));
        return SKBitmap.Decode(Path.Combine(Root, ArtBuild.OutputPath(layout.Path, lang)))
            ?? throw new InvalidOperationException("the result atlas is missing");
    }

    /// <summary>Where column 0's claim mark draws its ink on the frame (pixels): its picture's inked box, placed at
    /// the mark's place and size.</summary>
    private static SKRect Mark(SKBitmap atlas, AtlasLayout layout, int claim, int lang)
    {
        string sprite = "icon_p_" + claim;
        Assert.True(layout.TryGet(sprite, out var rect), sprite);
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int x = 0; x < rect.W; x++)
            for (int y = 0; y < rect.H; y++)
                if (atlas.GetPixel(rect.X + x, rect.Y + y).Alpha > 16)
                {
                    left = Math.Min(left, x); right = Math.Max(right, x);
                    top = Math.Min(top, y); bottom = Math.Max(bottom, y);
                }
        Assert.True(right >= 0, $"{sprite} draws nothing");
        float ax = (lang == 1 ? 228f : 225f) * Frame, ay = (lang == 1 ? 176f : 173f) * Frame;
        return new SKRect(ax + left * MarkSize, ay + top * MarkSize, ax + (right + 1) * MarkSize, ay + (bottom + 1) * MarkSize);
    }

    /// <summary>Column 0's first name line: centred at <paramref name="centre"/>, a line of the names' size high.</summary>
    private static SKRect NameLine(float centre, float width, int lang, ITextMeasurer measurer, float fontSize)
    {
        float top = (lang == 1 ? 167f : 170f) * Frame;
        return new SKRect(centre - width / 2f, top, centre + width / 2f, top + measurer.LineHeight(fontSize));
    }

    private static bool Meets(SKRect name, SKRect mark)
        => name.Left < mark.Right + Gap && mark.Left < name.Right + Gap && name.Top < mark.Bottom + Gap && mark.Top < name.Bottom + Gap;

    private static string Show(SKRect r) => $"({r.Left:0.0},{r.Top:0.0} to {r.Right:0.0},{r.Bottom:0.0})";
}
