using System.Numerics;
using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

/// <summary>
/// The window system's button changes between two frames, drained into the press queue once a frame as the window
/// host does: no press or release is lost, however many come between two frames, and each lands where it was made.
/// </summary>
public class MouseButtonQueueTests
{
    // One frame of the host: the changes since the last frame drained into the input, then the input's poll.
    private static void Frame(MouseButtonQueue queue, InputState input, Vector2 pointerNow, float scale = 1f, Vector2 offset = default)
    {
        queue.Drain(input, pointerNow, scale, offset);
        input.Poll();
    }

    // What each frame's poll shows of the left button: "d" went down, "u" went up, "h" held, "." nothing.
    private static string Seen(InputState input)
        => (input.WentDown(MouseButton.Left) ? "d" : "") + (input.WentUp(MouseButton.Left) ? "u" : "")
           + (input.IsHeld(MouseButton.Left) ? "h" : "") is { Length: > 0 } s ? s : ".";

    [Theory]
    // Changes of the left button (+ down, - up) before each frame, separated by '|'; what each frame shows.
    [InlineData("+-", "dh u . .")]              // a click inside one frame: one press, one release, then nothing
    [InlineData("+-+-", "dh u dh u")]           // two clicks inside one frame: two clicks
    [InlineData("+|-", "dh u . .")]             // a click over two frames, as before
    [InlineData("+||-", "dh h u .")]            // a held button stays held until its release
    [InlineData("+-+", "dh u dh h")]            // a click, then a press still held
    [InlineData("-", ". . . .")]                // a stray release (the press came before the window) changes nothing
    public void Every_press_and_release_reaches_the_game_in_order(string changes, string expected)
    {
        var queue = new MouseButtonQueue();
        var input = new InputState();
        var frames = changes.Split('|');
        var seen = new List<string>();
        for (int f = 0; f < 4; f++)
        {
            if (f < frames.Length)
                foreach (char c in frames[f]) queue.Changed(0, c == '+');
            Frame(queue, input, new Vector2(100, 100));
            seen.Add(Seen(input));
        }
        Assert.Equal(expected, string.Join(" ", seen));
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void A_quick_click_lands_where_it_was_made_in_frame_coordinates()
    {
        var queue = new MouseButtonQueue();
        var input = new InputState();
        // A window twice the frame's size with bars of 40 px above and below: frame = (window - offset) / 2.
        var offset = new Vector2(0, 40);
        queue.Moved(new Vector2(200, 240));
        queue.Changed(0, true);
        queue.Moved(new Vector2(220, 260));
        queue.Changed(0, false);
        // By the frame the pointer has moved on.
        Frame(queue, input, new Vector2(600, 640), 2f, offset);
        Assert.True(input.WentDown(MouseButton.Left));
        Assert.Equal(new Vector2(100, 100), input.Pointer);
        Frame(queue, input, new Vector2(600, 640), 2f, offset);
        Assert.True(input.WentUp(MouseButton.Left));
        Assert.Equal(new Vector2(110, 110), input.Pointer);
        Frame(queue, input, new Vector2(600, 640), 2f, offset);
        Assert.Equal(new Vector2(300, 300), input.Pointer);
        Assert.False(input.IsHeld(MouseButton.Left));
    }

    [Fact]
    public void Each_button_keeps_its_own_clicks_and_unread_buttons_are_dropped()
    {
        var queue = new MouseButtonQueue();
        var input = new InputState();
        queue.Changed(1, true);
        queue.Changed(1, false);
        queue.Changed(2, true);
        queue.Changed(2, false);
        queue.Changed(3, true); // a side button: not read by the game
        queue.Changed(7, false);
        int rightDown = 0, rightUp = 0, middleDown = 0, middleUp = 0;
        for (int f = 0; f < 6; f++)
        {
            Frame(queue, input, new Vector2(5, 5));
            rightDown += input.WentDown(MouseButton.Right) ? 1 : 0;
            rightUp += input.WentUp(MouseButton.Right) ? 1 : 0;
            middleDown += input.WentDown(MouseButton.Middle) ? 1 : 0;
            middleUp += input.WentUp(MouseButton.Middle) ? 1 : 0;
        }
        Assert.Equal((1, 1, 1, 1), (rightDown, rightUp, middleDown, middleUp));
        Assert.False(input.IsHeld(MouseButton.Right) || input.IsHeld(MouseButton.Middle));
        Assert.Equal(0, input.Pending);
    }

    [Fact]
    public void Many_changes_in_one_frame_are_all_kept()
    {
        var queue = new MouseButtonQueue();
        var input = new InputState();
        for (int i = 0; i < 50; i++)
        {
            queue.Changed(0, true);
            queue.Changed(0, false);
        }
        int clicks = 0;
        for (int f = 0; f < 120; f++)
        {
            Frame(queue, input, new Vector2(5, 5));
            clicks += input.WentUp(MouseButton.Left) ? 1 : 0;
        }
        Assert.Equal(50, clicks);
    }
}
