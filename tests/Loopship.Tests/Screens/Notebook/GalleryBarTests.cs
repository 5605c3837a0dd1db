using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.LoopRoom;

namespace Loopship.Tests.Screens.Notebook;

/// <summary>The desktop bar: hints never overlap one another or the text, in every language and input mode.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GalleryBarTests
{
    /// <summary>The shown hints as (left, right) in authoring units, left to right.</summary>
    private static List<(float L, float R)> Hints(GalleryScreen s)
        => GalleryScreen.HintKeys.Where(k => s.m_spriteMap[k].m_visible)
            .Select(k => s.m_spriteMap[k]).Select(h => (h.GetDisplayOffset().X, h.GetDisplayOffset().X + h.GetSizeInDisplay().X * 0.75f))
            .OrderBy(p => p.Item1).ToList();

    private static void NoOverlap(List<(float L, float R)> hints, int expected)
    {
        Assert.Equal(expected, hints.Count);
        for (int i = 1; i < hints.Count; i++) Assert.True(hints[i - 1].R <= hints[i].L, $"hint {i} overlaps the one before it");
        Assert.True(hints[0].L >= 0f && hints[^1].R <= 936f);
    }

    // language, input mode (0 keyboard, 1 gamepad)
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    public void Hints_sit_apart_in_the_list_and_in_a_scene_with_every_optional_hint(int language, int mode)
    {
        using var r = new GalleryRig(language: language);
        r.Gd.pf_uiMode = mode;
        r.Unlock(Enumerable.Range(20, 11).ToArray());
        r.Gd.RegMemEvent(5, 1, 0, false);   // wide, with a second variant
        r.Gd.RegMemEvent(5, 1, 1, true);
        var s = r.Open();
        NoOverlap(Hints(s), 4);
        Assert.Contains(r.F.H.Rs.GetScreenText(10, mode == 1 ? 2 : 8).Split(';')[1], RoomFixture.TextOf(s, "downMes"));
        r.Tap(s, Key.Enter);
        Assert.True(s.moveLR);
        NoOverlap(Hints(s), 5);              // left/right, variant, Data, Submit, Cancel
        Assert.Equal(mode == 1 ? "gallery_Lstisayuu" : "gallery_Y_KB", s.m_spriteMap[2050].Node.Name);
    }
}
