using Loopship.ArtGen;
using Loopship.Config;
using SkiaSharp;

namespace Loopship.Tests.Config;

/// <summary>The interface pictures: rendered once for the class, compared with the committed files and checked against the look's rules.</summary>
public sealed class InterfaceArtFixture
{
    public static readonly string Root = ArtBuild.FindRepoRoot(AppContext.BaseDirectory);
    public ArtBuild.Result Art { get; } = ArtBuild.Build(Root);
    public Theme Theme { get; } = Theme.Load(Root);
}

public sealed class InterfaceArtTests : IClassFixture<InterfaceArtFixture>
{
    private readonly InterfaceArtFixture _f;

    public InterfaceArtTests(InterfaceArtFixture f) => _f = f;

    [Fact]
    public void CommittedPicturesAreWhatTheToolRenders()
    {
        var stale = new List<string>();
        foreach (var file in _f.Art.Files)
        {
            string path = Path.Combine(InterfaceArtFixture.Root, file.RelativePath);
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(file.Png)) stale.Add(file.RelativePath);
        }
        stale.AddRange(ArtBuild.StaleFiles(InterfaceArtFixture.Root, _f.Art));
        Assert.True(stale.Count == 0, "run `dotnet run --project tools/Loopship.ArtGen` and commit: " + string.Join(", ", stale));
    }

    [Fact]
    public void EveryInterfaceAtlasHasItsPictureInEveryLanguage()
    {
        foreach (var atlas in InterfaceAtlasLayout.All)
            for (int lang = 0; lang < 3; lang++)
            {
                bool any = _f.Art.Files.Any(f => f.RelativePath == ArtBuild.OutputPath(atlas.Path, lang) || f.RelativePath == ArtBuild.OutputPath(atlas.Path, null));
                Assert.True(any, $"no picture for {atlas.Name} in language {lang}");
                var file = _f.Art.Files.First(f => f.RelativePath == ArtBuild.OutputPath(atlas.Path, lang) || f.RelativePath == ArtBuild.OutputPath(atlas.Path, null));
                using var bmp = SKBitmap.Decode(file.Png);
                Assert.Equal((atlas.Width, atlas.Height), (bmp.Width, bmp.Height));
            }
    }

    [Fact]
    public void EveryWordFitsItsPlateInEveryLanguage()
    {
        var bad = _f.Art.Texts.Where(t => !t.Fits || !Inside(t.Bounds, t.Plate, 1f)).Select(Describe).ToList();
        Assert.True(bad.Count == 0, "words past their plate: " + string.Join("; ", bad));
    }

    /// <summary>A tag or a label of two lines breaks between its words: no word is cut by a hyphen at a line's end to
    /// fit a narrow box (the box takes its word), in any picture or language.</summary>
    [Fact]
    public void NoWordIsCutByAHyphenAtTheEndOfALine()
    {
        var bad = _f.Art.Texts.Where(t => System.Text.RegularExpressions.Regex.IsMatch(t.Text, @"\p{L}-[|\n]\s*\p{Ll}")).Select(Describe).ToList();
        Assert.True(bad.Count == 0, "words cut by a hyphen: " + string.Join("; ", bad));
    }

    [Fact]
    public void WordsStandOutFromTheirPlates()
    {
        var bad = _f.Art.Texts.Where(t => Contrast(t.Ink, t.Ground) < (t.Quiet ? 3.0 : 4.5))
            .Select(t => $"{Describe(t)} {Contrast(t.Ink, t.Ground):0.00}:1").ToList();
        Assert.True(bad.Count == 0, "low contrast: " + string.Join("; ", bad));
    }

    /// <summary>
    /// The single logo the staff roll shows on white and on black: every opaque pixel's ink stands out from both
    /// grounds (the arc's and the name's alike, antialiased rims aside), and nothing of it touches the picture's edges
    /// (an arc running out of the picture ends cut flat).
    /// </summary>
    [Fact]
    public void TheStaffRollsLogoReadsOnWhiteAndOnBlackAndKeepsInsideItsPicture()
    {
        var file = _f.Art.Files.Single(f => f.RelativePath == ArtBuild.OutputPath("title/title_logo", null));
        using var bmp = SKBitmap.Decode(file.Png);
        var white = new SKColor(255, 255, 255);
        var black = new SKColor(0, 0, 0);
        int solid = 0, faint = 0, edge = 0;
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
            {
                var p = bmp.GetPixel(x, y);
                if (p.Alpha < 128) continue;
                if (x < 2 || y < 2 || x >= bmp.Width - 2 || y >= bmp.Height - 2) edge++;
                if (p.Alpha < 250) continue;
                solid++;
                if (Contrast(p, white) < 3.0 || Contrast(p, black) < 3.0) faint++;
            }
        Assert.True(solid > 2000, solid + " solid pixels");
        Assert.True(faint * 50 < solid, $"{faint} of {solid} pixels hardly stand out on white or on black");
        Assert.True(edge == 0, edge + " pixels on the picture's edge");
    }

    /// <summary>The help page's Back and Next buttons in the keyboard's picture (the screen writes key hints only with
    /// the keyboard): the key hint the screen writes on or beside each (its left edge x from the button's middle and its
    /// width, in the picture's pixels, by language) stands clear of the button's word, with room between.</summary>
    [Fact]
    public void TheHelpPagesBackAndNextKeepTheirWordsClearOfTheirKeyHints()
    {
        var pages = Loopship.Screens.Menu.GameMenuHelpScreen.BackHintX;
        foreach (var (sprite, xs) in new[] { ("help_button_back", pages), ("help_button_down", Loopship.Screens.Menu.GameMenuHelpScreen.NextHintX) })
            for (int l = 0; l < 3; l++)
            {
                var t = _f.Art.Texts.Single(t => t.Atlas == "help_KB" && t.Sprite == sprite && t.Language == l);
                float left = t.Plate.MidX + xs[l], right = left + Loopship.Screens.Menu.GameMenuHelpScreen.PageHintWidth[l];
                Assert.True(t.Bounds.Right + 6f <= left || right + 6f <= t.Bounds.Left,
                    $"{Describe(t)}: the word {t.Bounds} is not clear of the key hint from {left} to {right}");
            }
    }

    /// <summary>
    /// Every help page picture, in every form (each language's keyboard picture, the gamepad's, the touch screen's):
    /// the paper ends on its foot line above the strip where the screen's page buttons sit, and nothing the page
    /// draws (the picture's frame, a pictogram, a key's band) runs into that strip or comes within a few rows of the
    /// foot line: the rows just above it are bare paper, the rows below it see-through.
    /// </summary>
    [Fact]
    public void NothingOnAHelpPageRunsIntoTheStripOfItsPageButtons()
    {
        const int Clear = 8;
        int foot = HelpArt.Height - HelpDiagram.PaperFoot;
        var bad = new List<string>();
        int pages = 0;
        foreach (var file in _f.Art.Files.Where(f => f.RelativePath.Replace('\\', '/').Contains("/help/help_cont", StringComparison.Ordinal)))
        {
            pages++;
            using var bmp = SKBitmap.Decode(file.Png);
            var paper = bmp.GetPixel(4, foot - Clear - 2);
            string? fault = null;
            for (int y = foot - Clear - 2; y < bmp.Height && fault is null; y++)
            {
                // The foot line itself: two rows drawn across the page's width.
                if (y >= foot - 1 && y <= foot + 1) continue;
                for (int x = 0; x < bmp.Width; x++)
                {
                    var p = bmp.GetPixel(x, y);
                    bool ok = y < foot ? p == paper : p.Alpha == 0;
                    if (ok) continue;
                    fault = y < foot ? $"something drawn {foot - y} rows above the foot line at {x},{y}" : $"something drawn in the button strip at {x},{y}";
                    break;
                }
            }
            if (fault is not null) bad.Add(file.RelativePath + ": " + fault);
        }
        Assert.True(pages > 40, $"only {pages} help pages rendered");
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    /// <summary>A button's key hint: a 45 by 23 label whose top-left corner lies (x, y) from the button's centre, y up
    /// (frame units): the action buttons' below their middle, the vote's skip button's at the left of its top half.</summary>
    [Theory]
    [InlineData("interface", "action_", -66f, -15f, 45f, 23f)]
    [InlineData("vote", "vote_xbutton", -55.9f, 18.1f, 45f, 23f)]
    public void KeyHintsNeverCoverAButtonsLabel(string atlas, string sprite, float x, float y, float w, float h)
    {
        const float k = 4f / 3f;
        var buttons = _f.Art.Texts.Where(t => t.Atlas == atlas && t.Sprite.StartsWith(sprite, StringComparison.Ordinal) && t.Sprite != "action_s_next").ToList();
        Assert.NotEmpty(buttons);
        foreach (var t in buttons)
        {
            var hint = new SKRect(t.Plate.MidX + x * k, t.Plate.MidY - y * k, t.Plate.MidX + (x + w) * k, t.Plate.MidY - y * k + h * k);
            Assert.False(hint.IntersectsWith(t.Bounds), $"{Describe(t)}: the key hint {hint} covers the label {t.Bounds}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryPadOfTheMoveMapCarriesItsPlaceNameClearOfTheOthers(int lang)
    {
        var names = _f.Art.Texts.Where(t => t.Sprite == "move_map" && t.Language == lang).ToList();
        Assert.Equal(Loopship.Screens.LoopRoom.Move2Screen.Places.Length, names.Count);
        for (int a = 0; a < names.Count; a++)
            for (int b = a + 1; b < names.Count; b++)
                Assert.False(SKRect.Intersect(names[a].Bounds, names[b].Bounds) is { Width: > 1, Height: > 1 },
                    $"\"{names[a].Text}\" and \"{names[b].Text}\" are written over each other");
    }

    [Fact]
    public void CursorsAndFocusFramesShowOnEveryPlateColour()
    {
        var t = _f.Theme;
        SKColor[] plates =
        [
            t["night"], t["panel"], t["panelTop"], t["paper"], t["button"], t["buttonTop"], t["item"], t["itemOn"], t["disabled"],
            t["kelmir"], t["human"], t["bug"], .. Enumerable.Range(0, 12).Select(i => { var c = StandInCaptions.PlayerColour(i); return new SKColor(c.R, c.G, c.B); }),
        ];
        Assert.NotEmpty(_f.Art.Frames);
        foreach (var frame in _f.Art.Frames)
            foreach (var plate in plates)
                Assert.True(frame.Strokes.Max(c => Contrast(c, plate)) >= 3.0,
                    $"{frame.Atlas}/{frame.Sprite} hardly shows on {plate}");
    }

    /// <summary>Each person's face picture, in every atlas that carries one, shows that person: their skin at the
    /// forehead in the plate's middle (the player's in every colour).</summary>
    [Fact]
    public void EveryFacePictureShowsItsPerson()
    {
        int checkedFaces = 0;
        foreach (var atlas in InterfaceAtlasLayout.All)
        {
            var faces = atlas.Rects.Where(r => PortraitArt.IsBadge(r.Sprite) && r.Sprite.Count(ch => ch == '_') == (r.Sprite.StartsWith("charaTelling_0_", StringComparison.Ordinal) ? 2 : 1)).ToList();
            if (faces.Count == 0) continue;
            var file = _f.Art.Files.First(f => f.RelativePath == ArtBuild.OutputPath(atlas.Path, 1) || f.RelativePath == ArtBuild.OutputPath(atlas.Path, null));
            using var bmp = SKBitmap.Decode(file.Png);
            foreach (var r in faces)
            {
                int id = int.Parse(r.Sprite.Split('_')[1], System.Globalization.CultureInfo.InvariantCulture);
                var skin = People.Look(id).Skin;
                var at = bmp.GetPixel(r.X + r.W / 2, r.Y + r.H / 2);
                Assert.True(Math.Abs(at.Red - skin.Red) + Math.Abs(at.Green - skin.Green) + Math.Abs(at.Blue - skin.Blue) <= 12,
                    $"{atlas.Name}/{r.Sprite}: {at} in the middle, not the skin {skin}");
                checkedFaces++;
            }
        }
        Assert.True(checkedFaces >= 26, $"only {checkedFaces} face pictures found");
    }

    [Fact]
    public void TheOptionSlidersShowTrackAndHandle()
    {
        var atlas = InterfaceAtlasLayout.All.First(a => a.Name == "menu_option");
        var file = _f.Art.Files.First(f => f.RelativePath == ArtBuild.OutputPath(atlas.Path, 1));
        using var bmp = SKBitmap.Decode(file.Png);
        Assert.True(atlas.TryGet("option_bg", out var panel));
        Assert.True(atlas.TryGet("option_scrollBar", out var handle));
        var track = _f.Theme["track"];
        // Each row's track runs under the whole travel of its handle (x 172 to 449 of the frame, the panel at 53, 27).
        foreach (float rowY in new[] { 203f, 293f, 416f })
        {
            int y = panel.Y + (int)((rowY + 14.25f - 27f) * 4f / 3f);
            for (float fx = 180f; fx <= 449f; fx += 15f)
            {
                int x = panel.X + (int)((fx - 53f) * 4f / 3f);
                Assert.Equal(track, bmp.GetPixel(x, y).WithAlpha(255));
            }
        }
        int opaque = 0;
        for (int y = handle.Y; y < handle.Bottom; y++)
            for (int x = handle.X; x < handle.Right; x++)
                if (bmp.GetPixel(x, y).Alpha > 200) opaque++;
        Assert.True(opaque > handle.W * handle.H / 2, "the slider handle is hardly drawn");
    }

    /// <summary>
    /// The loop set-up's role help: every role's picture carries the role's name, its side and at least one paragraph
    /// in every language, each inside the picture's rectangle at a readable size.
    /// </summary>
    [Fact]
    public void EveryRoleHelpPictureExplainsItsRoleInEveryLanguageAndFits()
    {
        Assert.True(InterfaceAtlasLayout.TryGet("setup", out var setup));
        var roles = setup.Rects.Select(r => r.Sprite).Where(s => s.StartsWith("setup_help_", StringComparison.Ordinal) && char.IsAsciiDigit(s[^1])).ToList();
        Assert.Equal(7, roles.Count);
        var bad = new List<string>();
        foreach (var sprite in roles)
        {
            setup.TryGet(sprite, out var rect);
            var box = new SKRect(rect.X, rect.Y, rect.Right, rect.Bottom);
            for (int lang = 0; lang < 3; lang++)
            {
                var texts = _f.Art.Texts.Where(t => t.Atlas == "setup" && t.Sprite == sprite && t.Language == lang).ToList();
                if (texts.Count < 3) bad.Add($"{sprite} [{lang}]: {texts.Count} pieces of text, want name, side and paragraphs");
                foreach (var t in texts)
                {
                    if (t.Text.Trim().Length == 0) bad.Add($"{Describe(t)} is blank");
                    if (!t.Fits || !Inside(t.Bounds, box, 0f)) bad.Add($"{Describe(t)} runs past the picture");
                    if (t.Size < AtlasArt.RoleHelpMinSize) bad.Add($"{Describe(t)} at {t.Size}px");
                }
            }
        }
        Assert.True(bad.Count == 0, string.Join("; ", bad));
    }

    /// <summary>Every word written on a tag or stamp (a cold sleep, a re-vote, an attack, a result) keeps clear of its
    /// plate's rim at both ends, in every language: along the word's middle the plate's ground shows for at least 4
    /// pixels either side of it before its rim or its edge.</summary>
    [Fact]
    public void EveryStampsWordKeepsClearOfItsPlatesEnds()
    {
        var bad = new List<string>();
        var pictures = new Dictionary<string, SKBitmap>();
        foreach (var t in _f.Art.Texts.Where(t => AtlasArt.IsStamp(t.Sprite) && t.Text.Trim().Length > 0))
        {
            string name = t.Atlas.EndsWith("_KB", StringComparison.Ordinal) ? t.Atlas[..^3] : t.Atlas;
            var atlas = InterfaceAtlasLayout.All.First(a => a.Name == name);
            var file = _f.Art.Files.First(f => f.RelativePath == ArtBuild.OutputPath(atlas.Path, t.Language) || f.RelativePath == ArtBuild.OutputPath(atlas.Path, null));
            if (!pictures.TryGetValue(file.RelativePath, out var bmp)) pictures[file.RelativePath] = bmp = SKBitmap.Decode(file.Png);
            int y = (int)t.Bounds.MidY;
            int Clear(int from, int step)
            {
                int n = 0;
                for (int x = from; n < 8 && x >= 0 && x < bmp.Width; x += step, n++)
                {
                    var p = bmp.GetPixel(x, y);
                    if (p.Alpha < 100 || Math.Abs(p.Red - t.Ground.Red) + Math.Abs(p.Green - t.Ground.Green) + Math.Abs(p.Blue - t.Ground.Blue) > 60) break;
                }
                return n;
            }
            int left = Clear((int)MathF.Floor(t.Bounds.Left) - 1, -1), right = Clear((int)MathF.Ceiling(t.Bounds.Right), 1);
            if (left < 4 || right < 4) bad.Add($"{Describe(t)}: {left} px of its plate left of it, {right} right");
        }
        foreach (var b in pictures.Values) b.Dispose();
        Assert.True(bad.Count == 0, string.Join("; ", bad));
    }

    /// <summary>The set-up form's ability names stand inside their rows' frames, which begin where a row takes the
    /// pointer: a click on a name's first letters is a click on its row.</summary>
    [Fact]
    public void EveryAbilityNameOfTheSetUpStandsWhereItsRowTakesThePointer()
    {
        Assert.True(InterfaceAtlasLayout.TryGet("entry", out var entry));
        Assert.True(entry.TryGet("bg", out var bg));
        var names = File.ReadLines(Path.Combine(InterfaceArtFixture.Root, "assets", "art-src", "labels.tsv"))
            .Select(l => l.Split('\t')).Where(c => c.Length >= 4 && c[0].StartsWith("entry/a", StringComparison.Ordinal) && c[0].Length == 8)
            .ToDictionary(c => c[0][^1] - '0', c => new[] { c[2], c[1], c[3] });
        Assert.Equal(6, names.Count);
        var frame = Loopship.Screens.Title.PellSetScreen.RowFrame;
        var bad = new List<string>();
        for (int lang = 0; lang < 3; lang++)
            for (int row = 0; row < 6; row++)
            {
                var t = _f.Art.Texts.Single(t => t.Atlas == "entry" && t.Sprite == "bg" && t.Language == lang && t.Text == names[row][lang]);
                var on = t.Bounds;
                on.Offset(-bg.X, -bg.Y); // frame pixels: the form's picture stands at the frame's corner
                var lit = new SKRect(frame.X * 4f / 3f, (frame.Y + 28f * row) * 4f / 3f, frame.Right * 4f / 3f, (frame.Bottom + 28f * row) * 4f / 3f);
                if (on.Left < Loopship.Screens.Title.PellSetScreen.RowHitLeft + 2f || !Inside(on, lit, 0f))
                    bad.Add($"{Describe(t)} at {on} (the row lights {lit}, takes the pointer from x {Loopship.Screens.Title.PellSetScreen.RowHitLeft})");
            }
        Assert.True(bad.Count == 0, string.Join("; ", bad));
    }

    /// <summary>Wrapping a paragraph keeps every word whole: Latin words (half- or full-width) never break inside,
    /// Japanese and Chinese break between characters but not before a closing mark, no line is wider than asked, and
    /// nothing is lost.</summary>
    [Theory]
    [InlineData("ＡＣ主義者は人間ですが、ケルミアの味方で「Engineer」を騙ります。", 0)]
    [InlineData("AC主义者是人类，却常常冒充Engineer，报告虚假的结果。", 2)]
    [InlineData("The AC adherent often claims to be an engineer.", 1)]
    public void WrappingKeepsLatinWordsWholeAndClosingMarksOnTheirLine(string text, int lang)
    {
        var root = InterfaceArtFixture.Root;
        using var latin = SKTypeface.FromFile(Path.Combine(root, "assets/fonts/DejaVuSans.ttf"));
        using var cjk = SKTypeface.FromFile(Path.Combine(root, "assets/fonts/DroidSansFallbackFull.ttf"));
        var art = new AtlasArt(_f.Theme, Labels.Load(root), latin, cjk, PlaceNames.Load(root));
        // Narrow enough to break every few characters, wide enough for the longest word with its brackets
        // ("「Engineer」", 129 px: a word longer than a line is cut where the line ends).
        const float width = 140;
        var lines = art.WrapLines(text, 20, lang, width).ToList();
        Assert.True(lines.Count > 3, string.Join(" / ", lines));
        // English breaks only at spaces (the lines joined by spaces give the text back); Japanese and Chinese between
        // characters, never between two letters of a word.
        bool spaced = lang == 1;
        Assert.Equal(text, string.Join(spaced ? " " : "", lines));
        static bool Latin(char c) => char.IsAsciiLetterOrDigit(c) || c is >= '\uFF10' and <= '\uFF5A';
        for (int i = 1; i < lines.Count; i++)
        {
            Assert.False(!spaced && Latin(lines[i - 1][^1]) && Latin(lines[i][0]), $"a word broken at \"{lines[i - 1]}\" / \"{lines[i]}\"");
            Assert.DoesNotContain(lines[i][0], "、。，」』）");
        }
        foreach (var line in lines) Assert.True(art.Measure(line, 20, lang) <= width, $"\"{line}\" is wider than {width} px");
    }

    private static string Describe(DrawnText t) => $"{t.Atlas}/{t.Sprite} [{t.Language}] \"{t.Text}\"";

    private static bool Inside(SKRect inner, SKRect outer, float slack)
        => inner.Left >= outer.Left - slack && inner.Top >= outer.Top - slack && inner.Right <= outer.Right + slack && inner.Bottom <= outer.Bottom + slack;

    /// <summary>The contrast ratio of two colours (WCAG 2: relative luminance, (L1 + 0.05) / (L2 + 0.05)).</summary>
    internal static double Contrast(SKColor a, SKColor b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(SKColor c)
    {
        static double Lin(byte v)
        {
            double s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Lin(c.Red) + 0.7152 * Lin(c.Green) + 0.0722 * Lin(c.Blue);
    }
}

public sealed class PackTextureNameTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "loopship-pack-" + Guid.NewGuid().ToString("N"));

    public PackTextureNameTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "textures", "pre"));
        Directory.CreateDirectory(Path.Combine(_dir, "textures", "title"));
        Directory.CreateDirectory(Path.Combine(_dir, "textures", "chara"));
        foreach (var f in new[] { "pre/interface_EN", "pre/interface_JP", "title/title0", "title/titleAll_KB", "title/titleAll_ZH", "chara/data_chara_3", "chara/data_chara_5_JP" })
            File.WriteAllBytes(Path.Combine(_dir, "textures", f + ".png"), [0]);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The language's file first, then the name's own, then the same without the input-device suffix; else the name as asked.</summary>
    [Theory]
    [InlineData("interface_KB", 1, "interface_EN")]
    [InlineData("interface_GP", 0, "interface_JP")]
    [InlineData("interface_MB", 2, "interface_MB")]
    [InlineData("title0", 0, "title0")]
    [InlineData("titleAll_KB", 2, "titleAll_KB")]
    [InlineData("titleAll_GP", 2, "titleAll_ZH")]
    [InlineData("titleAll_GP", 1, "titleAll_GP")]
    [InlineData("lobby", 1, "lobby")]
    [InlineData("data_chara_3_EN", 1, "data_chara_3")]
    [InlineData("data_chara_3_JP", 0, "data_chara_3")]
    [InlineData("data_chara_5_JP", 0, "data_chara_5_JP")]
    [InlineData("data_chara_5_EN", 1, "data_chara_5_EN")]
    public void FindsThePicturesFileByLanguageAndDevice(string asked, int language, string expected)
    {
        var rm = new Loopship.Core.ResourceManager
        {
            AssetSource = new Loopship.Core.Platform.FileAssetSource(_dir) { ImageDecoder = _ => new Loopship.Core.Platform.ImageData(1, 1, new byte[4]) },
        };
        Assert.Equal(expected, rm.PackTextureName(asked, language));
    }

    [Fact]
    public void WithoutADecoderTheNameStaysAsAsked()
    {
        var rm = new Loopship.Core.ResourceManager { AssetSource = new Loopship.Core.Platform.FileAssetSource(_dir) };
        Assert.Equal("interface_KB", rm.PackTextureName("interface_KB", 1));
    }
}

public sealed class StandInCaptionTests
{
    [Fact]
    public void APlayRunDrawsNoStandInCaptionsUnlessAskedTo()
    {
        var plain = Loopship.Core.Platform.HostOptions.Parse(["--frames", "10"], out _);
        Assert.False(plain!.StandInCaptions);
        var dev = Loopship.Core.Platform.HostOptions.Parse(["--standin-captions"], out _);
        Assert.True(dev!.StandInCaptions);
    }

    /// <summary>Pictures whose stand-in names what it is: with the captions off none of those words is left.</summary>
    [Theory]
    [InlineData("lobby")]
    [InlineData("cargo")]
    [InlineData("window_midium")]
    [InlineData("data_chara_3")]
    [InlineData("help_cont01_05")]
    public void WithoutCaptionsAStandInCarriesNoWords(string key)
    {
        if (!StandInGenerator.HasFonts) return;
        var with = StandInGenerator.DrawUncached(key, captions: true)!;
        var without = StandInGenerator.DrawUncached(key, captions: false)!;
        Assert.False(with.Rgba.AsSpan().SequenceEqual(without.Rgba), $"{key}: its stand-in has no caption to leave out");
        // The same picture drawn again without captions is the same: nothing but the captions came off.
        Assert.True(without.Rgba.AsSpan().SequenceEqual(StandInGenerator.DrawUncached(key, captions: false)!.Rgba));
    }
}
