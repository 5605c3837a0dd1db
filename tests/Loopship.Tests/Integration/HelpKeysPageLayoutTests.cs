using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Menu;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The help's keys page as the window draws it, at the keyboard and with the gamepad's buttons, in every language: its
/// rows are pale bands on the paper, and everything of a row (the key's plate or the pad's button, the action's sign,
/// the key's name written on the plate, the row's words) lies inside its band; the paper between two bands is as wide
/// between every two rows and in every language; and under the rows the paragraphs (the page's words, the skip chord's
/// line at the keyboard) stand as far apart as each other in every language.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class HelpKeysPageLayoutTests
{
    /// <summary>The bands' fill, as the page's picture has it.</summary>
    private static readonly (byte R, byte G, byte B) Band = (0xE0, 0xE6, 0xF0);

    /// <summary>Where the rows lie on the page (page pixels): above the words under them; a column through every band
    /// that only the bands cross; and where the keys' plates and signs start across, right of every row's words.</summary>
    private const float RowsFoot = 330f, BandColumn = 300f, PlatesLeft = 840f;

    /// <summary>The room, in page pixels, a row's plates and sign keep inside its band above and below.</summary>
    private const float Inside = 1f;

    /// <summary>How much two gaps between bands may differ, in page pixels (the fixed rows stand on half pixels).</summary>
    private const float Even = 1.5f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_row_holds_its_plates_and_words_and_the_rows_stand_evenly_in_every_language(bool gamepad)
    {
        var gaps = new Dictionary<DeviceLanguage, List<float>>();
        var paragraphs = new Dictionary<DeviceLanguage, List<float>>();
        var faults = new List<string>();
        foreach (var language in new[] { DeviceLanguage.English, DeviceLanguage.Japanese, DeviceLanguage.ChineseSimplified })
        {
            var (rows, steps, found) = Read(language, gamepad);
            paragraphs[language] = steps;
            faults.AddRange(found.Select(f => $"{language}: {f}"));
            if (rows.Count != HelpPageLayout.KeyActions.Length)
            {
                faults.Add($"{language}: {rows.Count} bands, not {HelpPageLayout.KeyActions.Length}: " + string.Join(", ", rows));
                continue;
            }
            var g = rows.Zip(rows.Skip(1), (a, b) => b.Top - a.Bottom).ToList();
            gaps[language] = g;
            if (g.Max() - g.Min() > Even) faults.Add($"{language}: the paper between the bands runs from {g.Min():0.#} to {g.Max():0.#} px: " + string.Join(", ", g.Select(x => x.ToString("0.#"))));
        }
        var breaks = paragraphs.Values.SelectMany(g => g).ToList();
        if (breaks.Count > 0 && breaks.Max() - breaks.Min() > Even)
            faults.Add("the paragraphs under the rows stand apart by different steps: " + string.Join("; ", paragraphs.Select(kv => $"{kv.Key} " + string.Join(", ", kv.Value.Select(x => x.ToString("0.#"))))));
        var all = gaps.Values.SelectMany(g => g).ToList();
        if (all.Count > 0 && all.Max() - all.Min() > Even)
            faults.Add("the gaps between the bands differ between the languages: " + string.Join("; ", gaps.Select(kv => $"{kv.Key} " + string.Join(", ", kv.Value.Select(x => x.ToString("0.#"))))));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Opens the keys page in a language and reads its bands (top and bottom, page pixels, top down), the steps
    /// between the paragraphs under them (from one paragraph's last line to the next one's first, where the lines part
    /// by more than a line) and what of a row lies outside its band.</summary>
    private static (List<(float Top, float Bottom)> Rows, List<float> Paragraphs, List<string> Faults) Read(DeviceLanguage language, bool gamepad)
    {
        // tools/demo/help-pages.input to the keys page: the help (frame 640), Controls, its first entry.
        const string keys = "400 tap Escape\n480 tap Enter\n560 tap DownArrow\n580 tap DownArrow\n600 tap DownArrow\n640 tap Enter\n720 tap DownArrow\n760 tap Enter\n820 tap Enter\n";
        var measurer = Loopship.Config.FontFileMeasurer.Load();
        Assert.NotNull(measurer);
        using var ink = GlyphInk.Load(measurer);
        Assert.NotNull(ink);
        using var s = new GameSession(1, language: language, script: InputScript.Parse(keys), measurer: measurer, stallLimit: 3600, gamepad: gamepad);
        Assert.True(Loopship.Game.Loop.NotebookDemo.TryStart(s.App, normalEndingCleared: true));
        int lang = PackPictures.LanguageOf(language);
        var pictures = new PackPictures(lang);
        s.Play.AutoForward = false;
        GameMenuHelpScreen? help = null;
        int shown = 0;
        s.Play.Player = _ =>
        {
            help = s.App.m_frontBuffer.TryGetValue(GameMenuScreen.PageLayer, out var open) ? open as GameMenuHelpScreen : null;
            bool up = help is { selectLvl: 2, selectState: 0 } && help.m_spriteMap.TryGetValue(3000, out var page) && page.Node.Name == GameMenuHelpScreen.KeysPage;
            shown = up ? shown + 1 : 0;
        };
        s.Play.RunUntil(() => shown > 3, 1100);
        Assert.NotNull(help);
        var list = s.Host.LastFrame;
        var cmds = list.Commands;
        int at = -1;
        for (int i = 0; i < cmds.Length; i++) if (ReferenceEquals(cmds[i].Node, help!.m_spriteMap[3000].Node)) at = i;
        Assert.True(at >= 0, "the keys page is not drawn");
        ref readonly var pageCmd = ref cmds[at];
        Assert.EndsWith(gamepad ? "_GP" : "_KB", pageCmd.Texture);
        var r = DrawnLayoutAudit.Rect(in pageCmd);
        float sx = r.Width / HelpPageLayout.PageWidth, sy = r.Height / HelpPageLayout.PageHeight;
        (byte A, byte R, byte G, byte B)? At(in DrawCommand c, float x, float y) => pictures.PixelAt(in c, r.X + (x + 0.5f) * sx, r.Y + (y + 0.5f) * sy);

        // The bands: the runs of the bands' fill down a column only they cross.
        var rows = new List<(float Top, float Bottom)>();
        float? top = null;
        for (int y = 0; y <= RowsFoot; y++)
        {
            bool band = y < RowsFoot && At(in pageCmd, BandColumn, y) is { } p && Near(p, Band, 3);
            if (band && top is null) top = y;
            if (!band && top is float t) { rows.Add((t, y)); top = null; }
        }
        var faults = new List<string>();
        if (rows.Count == 0) return (rows, [], ["no bands"]);
        float foot = rows[^1].Bottom;
        int? RowOf(float y0, float y1) { for (int k = 0; k < rows.Count; k++) if (y0 < rows[k].Bottom && y1 > rows[k].Top) return k; return null; }
        int Nearest(float y)
        {
            int best = 0;
            for (int k = 1; k < rows.Count; k++)
                if (MathF.Abs(y - (rows[k].Top + rows[k].Bottom) / 2f) < MathF.Abs(y - (rows[best].Top + rows[best].Bottom) / 2f)) best = k;
            return best;
        }

        // The plates and signs: every pixel right of the words that is neither paper nor band (nor the blend of the
        // two at a band's edge) stands inside a band, clear of its top and bottom.
        var past = new Dictionary<int, (float Y0, float Y1)>();
        for (int y = 0; y < RowsFoot; y++)
            for (int x = (int)PlatesLeft; x < HelpPageLayout.PageWidth - 60; x++)
            {
                if (At(in pageCmd, x, y) is not { } p || p.A < 128 || !Marked(p)) continue;
                int k = Nearest(y + 0.5f);
                if (y >= rows[k].Top + Inside && y + 1 <= rows[k].Bottom - Inside) continue;
                past[k] = past.TryGetValue(k, out var e) ? (MathF.Min(e.Y0, y), MathF.Max(e.Y1, y + 1)) : (y, y + 1);
            }
        foreach (var (k, e) in past.OrderBy(kv => kv.Key))
            faults.Add($"row {k} ({HelpPageLayout.KeyActions[Math.Min(k, HelpPageLayout.KeyActions.Length - 1)]}): its plates and sign reach {e.Y0:0}..{e.Y1:0}, past its band {rows[k].Top:0}..{rows[k].Bottom:0} (less {Inside:0} px inside)");

        // The words of each row and the keys' names written on the plates, as the font draws them: inside a band.
        int read = 0;
        var lineTops = new List<float>();
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind != DrawKind.Text || c.Node is not { } node || !IsUnder(node, help.m_spriteMap[3000].Node)) continue;
            // Each line's glyph box, as the window sets it.
            float glyphTop = TextLayout.FirstGlyphTop(measurer, in c), step = TextLayout.LineStep(measurer, in c);
            int count = 1;
            foreach (char ch in c.ShownText) if (ch == '\n') count++;
            for (int k = 0; k < count; k++)
                if ((glyphTop + k * step - r.Y) / sy > foot) lineTops.Add((glyphTop + k * step - r.Y) / sy);
            foreach (var box in ink.Lines(in c, lang))
            {
                float y0 = (box.Y - r.Y) / sy, y1 = (box.Bottom - r.Y) / sy;
                if (y0 > foot) continue;
                read++;
                int? k = RowOf(y0, y1);
                if (k is not int row) faults.Add($"\"{c.ShownText}\" ({node.Name}) stands at {y0:0.#}..{y1:0.#}, on the paper between the bands");
                else if (y0 < rows[row].Top || y1 > rows[row].Bottom)
                    faults.Add($"\"{c.ShownText}\" ({node.Name}) stands at {y0:0.#}..{y1:0.#}, past its band {rows[row].Top:0}..{rows[row].Bottom:0}");
            }
        }
        if (read < rows.Count) faults.Add($"the words of {read} rows read, of {rows.Count}");
        lineTops.Sort();
        var apart = lineTops.Zip(lineTops.Skip(1), (a, b) => b - a).ToList();
        float line = apart.Count > 0 ? apart.Min() : 0f;
        return (rows, apart.Where(d => d > line + 2f).ToList(), faults);
    }

    private static bool IsUnder(SceneNode node, SceneNode page)
    {
        for (var n = node.Parent; n is not null; n = n.Parent) if (ReferenceEquals(n, page)) return true;
        return false;
    }

    private static bool Near((byte A, byte R, byte G, byte B) p, (byte R, byte G, byte B) c, int d)
        => Math.Abs(p.R - c.R) <= d && Math.Abs(p.G - c.G) <= d && Math.Abs(p.B - c.B) <= d;

    /// <summary>A pixel of something drawn on the paper or a band: darker than the band in some channel (the blend of
    /// paper and band at a band's rounded edge lies between the two).</summary>
    private static bool Marked((byte A, byte R, byte G, byte B) p)
        => p.R < Band.R - 8 || p.G < Band.G - 8 || p.B < Band.B - 8;
}
