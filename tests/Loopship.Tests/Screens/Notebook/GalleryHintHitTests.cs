using System.Numerics;
using Loopship.Core.Platform;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.Notebook;

/// <summary>
/// The list's key hints on the desktop edition: each hint's hit area has its own full size whatever the labels' room,
/// and a point anywhere on a hint is that hint's, never its neighbour's, where the areas overlap.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GalleryHintHitTests
{
    // hint key -> the hit area's name and width (frame pixels); every one 45 high
    private static readonly (uint Key, string Name, float Width)[] Hints =
        { (2000, "btnA", 165f), (2010, "btnB", 135f), (2040, "btnLstickUD", 210f), (2050, "btnLstickLR", 125f) };

    // language, gamepad
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void Each_hint_of_the_list_has_its_full_hit_area_and_takes_every_press_on_itself(int lang, bool gamepad)
    {
        using var r = new GalleryRig(language: lang);
        r.F.H.Scene.TextMeasurer = Loopship.Config.FontFileMeasurer.Load() ?? throw new InvalidOperationException("no fonts");
        r.Gd.pf_uiMode = gamepad ? 1 : 0;
        // More than ten events: the up/down hint shows too.
        var s = r.Unlock(Enumerable.Range(0, 12).ToArray()).Open();
        Assert.Equal(1, s.selectState);
        foreach (var (key, name, width) in Hints)
        {
            var hint = s.m_spriteMap[key];
            Assert.True(hint.GetVisible(), $"hint {key}");
            var area = hint.Node.Children.OfType<RectNode>().Single(c => c.Name == name);
            Assert.Equal(new Vector2(width, 45f), area.Size);
            // Its right edge is the hint's: it reaches left over the label.
            Assert.Equal(hint.Node.Size.X, area.Position.X + area.Size.X, 3);

            var m = hint.Node.WorldMatrix;
            Vector2 At(float x) => Vector2.Transform(new Vector2(x, hint.Node.Size.Y * 0.5f) - hint.Node.Pivot * hint.Node.Size, m);
            foreach (float x in new[] { 1f, hint.Node.Size.X * 0.5f, hint.Node.Size.X - 1f })
            {
                var hit = r.F.H.Scene.HitTest(At(x));
                Assert.True(hit == area, $"hint {key} ({lang}, pad {gamepad}) at {x}: {hit?.Name ?? "nothing"}");
            }
        }
    }
}
