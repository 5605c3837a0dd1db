using Loopship.ArtGen;
using Loopship.Config;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.LoopRoom;
using SkiaSharp;

namespace Loopship.Tests.Screens.Notebook;

/// <summary>
/// The bottom bar measured with the game's own fonts: the desktop hints stand where the list gives them, and on
/// both editions every label of the guide text stands in the bar on its one line, clear of every hint and button,
/// each label just before its own key.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GalleryBarTests
{
    private static readonly ITextMeasurer Measurer = Loopship.Config.FontFileMeasurer.Load()
        ?? throw new InvalidOperationException("the game's fonts are missing");

    private static GalleryRig Rig(int language, int mode, bool touch = false)
    {
        var r = new GalleryRig(touch: touch, language: language);
        r.F.H.Scene.TextMeasurer = Measurer;
        r.Gd.pf_uiMode = mode;
        return r;
    }

    /// <summary>A shown picture of the bar as (left, right) in authoring units.</summary>
    private static (float L, float R) Span(GalleryScreen s, uint key)
    {
        var h = s.m_spriteMap[key];
        return (h.GetDisplayOffset().X, h.GetDisplayOffset().X + h.GetSizeInDisplay().X * 0.75f);
    }

    /// <summary>
    /// Each label's (left, right) in authoring units on the right-aligned guide line, found in order; the line is
    /// one line within the count of characters its language gives.
    /// </summary>
    private static List<(float L, float R)> Labels(GalleryScreen s, IEnumerable<string> labels)
    {
        var area = s.m_textAreaMap["downMes"];
        Assert.Single(area.strList);
        string line = area.strList[0];
        Assert.True(line.Length <= GalleryScreen.GuideLength, $"{line.Length} characters: \"{line}\"");
        float font = area.textSpriteList[0].FontSize;
        var spans = new List<(float, float)>();
        int from = 0;
        foreach (string label in labels)
        {
            int at = line.IndexOf(label, from, StringComparison.Ordinal);
            Assert.True(at >= 0, $"\"{label}\" is not in \"{line}\"");
            float left = 936f - Measurer.MeasureWidth(line.AsSpan(at), font) / (4f / 3f);
            spans.Add((left, left + Measurer.MeasureWidth(label, font) / (4f / 3f)));
            from = at + label.Length;
        }
        return spans;
    }

    /// <summary>A keyboard guide row of the viewer, or the gamepad's row that stands for it.</summary>
    private static int Viewer(int row, int mode) => mode == 0 ? row : row switch { 9 => 7, _ => row - 7 };

    private static string[] Row(GalleryRig r, int row) => r.F.H.Rs.GetScreenText(10, row).Split(';').Select(t => t.Trim()).ToArray();

    /// <summary>Label i stands before key i and after key i - 1; no label runs under any shown key.</summary>
    private static void LabelsBeforeTheirKeys(GalleryScreen s, uint[] keys, string[] labels)
    {
        var spans = Labels(s, labels);
        var shown = GalleryScreen.HintKeys.Where(k => s.m_spriteMap[k].m_visible).Select(k => Span(s, k)).OrderBy(p => p.L).ToList();
        Assert.Equal(keys.Length, shown.Count);
        for (int i = 0; i < keys.Length; i++)
        {
            var key = Span(s, keys[i]);
            Assert.True(spans[i].R <= key.L, $"\"{labels[i]}\" ends at {spans[i].R}, its key starts at {key.L}");
            if (i > 0) Assert.True(spans[i].L >= Span(s, keys[i - 1]).R, $"\"{labels[i]}\" starts at {spans[i].L}, under the key before it");
            Assert.True(spans[i].L >= 8f, $"\"{labels[i]}\" starts at {spans[i].L}");
            foreach (var k in shown) Assert.False(spans[i].L < k.R && k.L < spans[i].R, $"\"{labels[i]}\" runs under a key");
        }
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i - 1].R <= shown[i].L);
    }

    private static readonly string Root = ArtBuild.FindRepoRoot(AppContext.BaseDirectory);
    private static readonly Dictionary<int, SKBitmap> s_barPictures = new();

    /// <summary>Where a shown hint's cap begins to be drawn (authoring units): the first column of its picture, in the
    /// desktop edition's committed gallery atlas of the language, that holds ink.</summary>
    private static float CapLeft(GalleryScreen s, uint key, int language)
    {
        var h = s.m_spriteMap[key];
        Assert.True(InterfaceAtlasLayout.TryGet("gallery", out var layout));
        Assert.True(layout.TryGet(h.Node.Name, out var rect), h.Node.Name);
        SKBitmap atlas;
        lock (s_barPictures)
            if (!s_barPictures.TryGetValue(language, out atlas!))
                s_barPictures[language] = atlas = SKBitmap.Decode(Path.Combine(Root, ArtBuild.OutputPath(layout.Path + "_KB", language)))
                    ?? throw new InvalidOperationException("the gallery's keyboard atlas is missing");
        for (int x = 0; x < rect.W; x++)
            for (int y = 0; y < rect.H; y++)
                if (atlas.GetPixel(rect.X + x, rect.Y + y).Alpha > 64)
                    return Span(s, key).L + (Span(s, key).R - Span(s, key).L) * x / rect.W;
        throw new Xunit.Sdk.XunitException(h.Node.Name + " draws nothing");
    }

    /// <summary>
    /// The room between each label's last letter and the cap of its key, as drawn: every label of a bar keeps the
    /// same clear gap before its cap (none touches it, none stands apart from it), whichever cap picture the mode shows.
    /// </summary>
    private static void EvenGapsBeforeTheCaps(GalleryScreen s, int language, uint[] keys, string[] labels)
    {
        var spans = Labels(s, labels);
        var gaps = keys.Select((k, i) => CapLeft(s, k, language) - spans[i].R).ToArray();
        string all = string.Join(", ", labels.Select((l, i) => $"\"{l}\" {gaps[i]:0.0}"));
        Assert.True(gaps.Min() >= MinCapGap, $"a label touches its cap: {all}");
        Assert.True(gaps.Max() - gaps.Min() <= CapGapSpread, $"the labels stand unevenly before their caps: {all}");
    }

    /// <summary>The least room (authoring units) before a cap, and how far the rooms of one bar may differ.</summary>
    private const float MinCapGap = 4f, CapGapSpread = 2f;

    /// <summary>
    /// The direction hints, made on the blank key cap: with the gamepad they show the stick's signs (their labels are
    /// hidden then), on the keyboard the cap their labels write the arrows on; a switch of the input mode re-points them.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_direction_hints_show_the_sticks_signs_with_the_gamepad(int mode)
    {
        using var r = Rig(1, mode);
        r.Unlock(Enumerable.Range(20, 11).ToArray());
        var s = r.Open();
        void Shows(int m)
        {
            foreach (var (key, sign) in new[] { (2040u, "gallery_Lstijouge"), (2050u, "gallery_Lstisayuu") })
            {
                string want = m == 1 ? sign : "gallery_Y_KB";
                Assert.True(r.F.H.Config.TryGetPackedTexture("gallery", want, out var rect));
                var h = s.m_spriteMap[key];
                Assert.Equal(rect.m_sizeInTexture, h.GetSizeInTexture());
                Assert.True(r.F.H.Config.TryGetPackedTexture("gallery", m == 1 ? "gallery_Y_KB" : sign, out var other));
                Assert.NotEqual(other.m_textureOffset.X, h.GetTextureOffset().X);
                Assert.Equal(rect.m_textureOffset.X, h.GetTextureOffset().X);
            }
        }
        Shows(mode);
        r.Gd.pf_uiMode = 1 - mode;
        s.ChangeActionButton();
        r.F.Frame();
        r.F.Frame();
        Shows(1 - mode);
    }

    public static TheoryData<int, int> LanguagesAndModes() => new() { { 0, 0 }, { 1, 0 }, { 2, 0 }, { 0, 1 }, { 1, 1 }, { 2, 1 } };

    [Theory]
    [MemberData(nameof(LanguagesAndModes))]
    public void The_list_hints_stand_where_the_list_gives_them_with_their_labels_before_them(int language, int mode)
    {
        using var r = Rig(language, mode);
        r.Unlock(Enumerable.Range(20, 11).ToArray());
        var s = r.Open();
        float[] kb = language switch { 0 => [390.75f, 564.525f, 675.3f, 829.575f], 1 => [491.25f, 653.925f, 757.65f, 859.875f], _ => [523.95f, 629.55f, 739.08f, 848.4f] };
        float[] pad = language switch { 0 => [438f, 609.75f, 711.75f, 842.25f], 1 => [528f, 688.875f, 788.775f, 877.65f], _ => [571.95f, 678.525f, 780.075f, 866.55f] };
        uint[] keys = [2040, 2050, 2000, 2010];
        for (int i = 0; i < keys.Length; i++)
        {
            var h = s.m_spriteMap[keys[i]];
            Assert.Equal((mode == 1 ? pad : kb)[i], h.GetDisplayOffset().X, 3);
            Assert.Equal(507.75f, h.GetDisplayOffset().Y, 3);
            var size = h.GetSizeInDisplay() * 0.75f;
            Assert.Equal(mode == 1 ? 34f : 59f, size.X, 2);
            Assert.Equal(mode == 1 ? 34f : 36f, size.Y, 2);
        }
        Assert.Equal("gallery_Y_KB", s.m_spriteMap[2040].Node.Name);
        Assert.Equal("gallery_Y_KB", s.m_spriteMap[2050].Node.Name);
        string[] labels = [.. Row(r, 0), .. Row(r, mode == 1 ? 2 : 8)];
        LabelsBeforeTheirKeys(s, keys, labels);
        EvenGapsBeforeTheCaps(s, language, keys, labels);
    }

    [Theory]
    [MemberData(nameof(LanguagesAndModes))]
    public void Ten_or_fewer_memories_leave_the_jump_hint_out(int language, int mode)
    {
        using var r = Rig(language, mode);
        var s = r.Unlock(1, 2, 3).Open();
        Assert.False(s.m_spriteMap[2040].m_visible);
        LabelsBeforeTheirKeys(s, [2050, 2000, 2010], Row(r, mode == 1 ? 2 : 8));
        EvenGapsBeforeTheCaps(s, language, [2050, 2000, 2010], Row(r, mode == 1 ? 2 : 8));
    }

    [Theory]
    [MemberData(nameof(LanguagesAndModes))]
    public void A_scene_with_every_optional_hint_keeps_each_label_before_its_key(int language, int mode)
    {
        using var r = Rig(language, mode);
        r.Gd.RegMemEvent(5, 1, 0, false);   // wide, with a second variant
        r.Gd.RegMemEvent(5, 1, 1, true);
        var s = r.Open();
        r.Tap(s, Key.Enter);
        Assert.True(s.moveLR);
        string[] labels = [.. Row(r, Viewer(12, mode)), .. Row(r, Viewer(13, mode)), .. Row(r, Viewer(9, mode))];
        LabelsBeforeTheirKeys(s, [2050, 2020, 2030, 2000, 2010], labels);
        EvenGapsBeforeTheCaps(s, language, [2050, 2020, 2030, 2000, 2010], labels);
    }

    [Theory]
    [MemberData(nameof(LanguagesAndModes))]
    public void A_character_scene_keeps_its_zoom_label_before_its_key(int language, int mode)
    {
        using var r = Rig(language, mode);
        r.Gd.RegMemEvent(5, 2, 0, false);
        r.Gd.RegMemEvent(5, 2, 2, true);
        var s = r.Open();
        r.Tap(s, Key.Enter);
        while (!s.moveCD && s.selectScene < s.selectableScene.Count - 1) r.Tap(s, Key.Enter);
        Assert.True(s.moveCD);
        var keys = new List<uint> { 2040 };
        var labels = new List<string>(Row(r, Viewer(11, mode)));
        if (s.m_spriteMap[2020].m_visible) { keys.Add(2020); labels.AddRange(Row(r, Viewer(13, mode))); }
        keys.AddRange([2030, 2000, 2010]);
        labels.AddRange(Row(r, Viewer(9, mode)));
        LabelsBeforeTheirKeys(s, [.. keys], [.. labels]);
        EvenGapsBeforeTheCaps(s, language, [.. keys], [.. labels]);
    }

    /// <summary>On touch devices the guide's words end left of the leftmost button shown, in the list and the viewer.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_touch_guide_ends_left_of_the_buttons(int language)
    {
        using var r = Rig(language, 0, touch: true);
        r.Unlock(Enumerable.Range(20, 11).ToArray());
        r.Gd.RegMemEvent(5, 1, 0, false);
        r.Gd.RegMemEvent(5, 1, 1, true);
        var s = r.Open();
        void Check(string words)
        {
            float leftmost = GalleryScreen.TouchKeys.Where(k => s.m_spriteMap[k].m_visible).Min(k => Span(s, k).L);
            var span = Labels(s, [words]).Single();
            Assert.True(span.R <= leftmost, $"the guide ends at {span.R}, the buttons start at {leftmost}");
            Assert.True(span.L >= 8f, $"the guide starts at {span.L}");
        }
        Check(r.F.H.Rs.GetScreenText(10, 14));
        var open = r.F.CentreOf(s.m_spriteMap[4070].Node.Children.OfType<RectNode>().First());
        r.F.Frame(open);
        r.F.Frame(open, press: true);
        r.F.Frame(open, release: true);
        r.Settle(s);
        Assert.True(s.moveLR);
        string apart = language == 1 ? "  " : "\u3000";
        Check(string.Join(apart, new[] { 12, 13, 9 }.Select(k => r.F.H.Rs.GetScreenText(10, k).Replace(";", apart))));
    }
}
