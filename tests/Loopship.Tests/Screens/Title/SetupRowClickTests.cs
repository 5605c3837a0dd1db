using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Title;
using Loopship.Tests.Fixtures;
using SkiaSharp;

namespace Loopship.Tests.Screens.Title;

/// <summary>
/// The set-up form's ability rows under the mouse, through real frames: a row's cursor picture (as the game loads it,
/// in each language) lights a band of the row, and a click anywhere on that band, from its first lit column through
/// the ability's name to its last, selects that row.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SetupRowClickTests
{
    private static readonly string Assets = AssetPaths.FindAssetsDirectory() ?? throw new InvalidOperationException("no assets");

    /// <summary>The first and last lit columns of the ability row's cursor picture along its middle (picture pixels).</summary>
    private static (int Left, int Right, float Width) LitBand(PellSetScreen set, string file)
    {
        Assert.True(set.m_resourceManager!.m_config!.TryGetPackedTexture("entry", "cursor_parameter", out var rect));
        using var atlas = SKBitmap.Decode(Path.Combine(Assets, "textures", "title", file));
        Assert.NotNull(atlas);
        int y = (int)(rect.Y + rect.Height / 2f), left = -1, right = -1;
        // The frame's sides are the lit columns of the middle row; a column lights when its pixel is mostly opaque.
        for (int x = 0; x < (int)rect.Width; x++)
        {
            if (atlas.GetPixel((int)rect.X + x, y).Alpha < 128) continue;
            if (left < 0) left = x;
            right = x;
        }
        Assert.True(left >= 0, "the row's cursor lights nothing");
        return (left, right, rect.Width);
    }

    [Theory]
    [InlineData(DeviceLanguage.English, "entry_EN.png")]
    [InlineData(DeviceLanguage.Japanese, "entry_JP.png")]
    [InlineData(DeviceLanguage.Chinese, "entry_ZH.png")]
    public void A_click_anywhere_on_a_rows_lit_band_selects_the_row(DeviceLanguage language, string file)
    {
        using var run = new TitleRun(language: language);
        var set = run.OpenSetUp();
        run.Play.Run(30);
        var (left, right, _) = LitBand(set, file);
        // The cursor stands at its authored place; its band's columns on the frame.
        float cursorX = PellSetScreen.RowCursorAt.X * 4f / 3f;
        float litLeft = cursorX + left, litRight = cursorX + right;
        var missed = new List<string>();
        for (int row = 0; row < 6; row++)
        {
            float y = (PellSetScreen.RowCursorAt.Y + 28f * row) * 4f / 3f + 20f;
            // From the first lit column, over the name's first letters, to the last lit column.
            foreach (float x in new[] { litLeft + 1f, litLeft + 12f, litLeft + 30f, (litLeft + litRight) / 2f, litRight - 1f })
            {
                // Away on another row first, so that the click has a row to change.
                int other = (row + 3) % 6;
                run.Click(litLeft + 60f, (PellSetScreen.RowCursorAt.Y + 28f * other) * 4f / 3f + 20f, 3);
                run.Click(x, y, 3);
                if (set.selectTgt != 10 * (row + 1)) missed.Add($"row {row + 1} at ({x:0}, {y:0}): cell {set.selectTgt}");
            }
        }
        Assert.True(missed.Count == 0, $"lit from x {litLeft:0} to {litRight:0}; clicks that missed their row: " + string.Join("; ", missed));
    }
}
