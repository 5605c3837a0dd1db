/*
 * Builds draw lists by hand and puts two questions to them: DrawList.ShowsOnlyBlack judges one
 * frame by itself, and BlackHold.Next, fed frames in order, tells whether a black one follows
 * another. Rect, Picture and Text each append one command, so the order of the calls is the order
 * of drawing. Only BlackHold carries anything from one frame to the next.
 */
using System.Numerics;
using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

/// <summary>
/// Telling a frame whose picture is black all over from one that shows anything, and a black frame that follows a
/// black frame (where a long frame changes nothing on the screen).
/// </summary>
public class BlackFrameTests
{
    private static readonly ColorF Grey = new(0.5f, 0.5f, 0.5f, 1f);

    private static void Rect(DrawList list, float x, float y, float w, float h, ColorF color, float rotation = 0f,
        Vector2 origin = default)
    {
        // Add returns the new entry by reference, so the fields set below land in the list itself.
        ref var c = ref list.Add();
        c.Kind = DrawKind.Rect;
        c.Position = new Vector2(x, y);
        c.Size = new Vector2(w, h);
        c.Origin = origin;
        c.Rotation = rotation;
        c.Color = color;
    }

    private static void Picture(DrawList list, ColorF color)
    {
        ref var c = ref list.Add();
        c.Kind = DrawKind.Image;
        c.Texture = "bg";
        c.Size = new Vector2(Scene.FrameWidth, Scene.FrameHeight);
        c.Color = color;
    }

    private static void Text(DrawList list, ColorF color)
    {
        ref var c = ref list.Add();
        c.Kind = DrawKind.Text;
        c.Text = "Loop 2";
        c.TextLength = 6;
        c.FontSize = 40f;
        c.Position = new Vector2(600, 340);
        c.Color = color;
    }

    /// <summary>
    /// Each row gives a name for the failure message, the drawing, and whether it shows only black.
    /// The alpha rows mark the limits: a cover at 0.99 is not enough and a picture at 0.01 over a
    /// cover counts as visible, while one at 0 does not. The centred cover still starts at the
    /// corner, as its position less its origin is (0, 0).
    /// </summary>
    public static TheoryData<string, Action<DrawList>, bool> Frames => new()
    {
        { "nothing drawn", _ => { }, true },
        { "a black cover over a picture", l => { Picture(l, ColorF.White); Rect(l, 0, 0, 1280, 720, ColorF.Black); }, true },
        { "a larger black cover", l => { Picture(l, ColorF.White); Rect(l, -10, -10, 1300, 740, ColorF.Black); }, true },
        { "a cover placed by its centre", l => Rect(l, 640, 360, 1280, 720, ColorF.Black, origin: new Vector2(640, 360)), true },
        { "a black cover, then a faded-out picture and text", l =>
            { Rect(l, 0, 0, 1280, 720, ColorF.Black); Picture(l, ColorF.Transparent); Text(l, new ColorF(1f, 1f, 1f, 0f)); }, true },
        { "a black cover, then text", l => { Rect(l, 0, 0, 1280, 720, ColorF.Black); Text(l, ColorF.White); }, false },
        { "a black cover, then a faint picture", l => { Rect(l, 0, 0, 1280, 720, ColorF.Black); Picture(l, new ColorF(1f, 1f, 1f, 0.01f)); }, false },
        { "a half-faded black cover", l => { Picture(l, ColorF.White); Rect(l, 0, 0, 1280, 720, new ColorF(0f, 0f, 0f, 0.99f)); }, false },
        { "a grey cover", l => Rect(l, 0, 0, 1280, 720, Grey), false },
        { "a cover one pixel short on the right", l => Rect(l, 0, 0, 1279, 720, ColorF.Black), false },
        { "a cover one pixel short at the bottom", l => Rect(l, 0, 1, 1280, 720, ColorF.Black), false },
        { "a turned cover", l => Rect(l, 0, 0, 1280, 720, ColorF.Black, rotation: 1f), false },
        { "a picture alone", l => Picture(l, ColorF.White), false },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_frame_shows_only_black_when_nothing_visible_is_drawn_over_a_full_black_cover(string what,
        Action<DrawList> draw, bool black)
    {
        var list = new DrawList();
        draw(list);
        Assert.True(black == list.ShowsOnlyBlack(), what);
    }

    [Fact]
    public void A_black_frame_counts_as_held_only_after_a_black_frame_and_a_reset_forgets_the_one_before()
    {
        var black = new DrawList();
        Rect(black, 0, 0, 1280, 720, ColorF.Black);
        var shown = new DrawList();
        Picture(shown, ColorF.White);
        var hold = new BlackHold();
        // One BlackHold takes all six frames, and ToArray runs them through it in order. The first
        // black frame has none before it, and the one after the shown picture starts over, so both
        // give false.
        var seen = new[] { black, black, black, shown, black, black }.Select(hold.Next).ToArray();
        Assert.Equal(new[] { false, true, true, false, false, true }, seen);
        // The last frame fed was black, so without the reset the next black one would count as
        // held.
        hold.Reset();
        Assert.False(hold.Next(black));
        Assert.True(hold.Next(black));
    }
}
