/*
 * Pins down how InputState turns queued events into answers for each poll, and checks the key
 * names, input scripts and touches used with it. The state tests queue events, call Poll and only
 * then read: went-down and went-up flags, wheel and typed characters last for one poll, while held
 * buttons and keys carry over. A release queued behind its own press waits for the next poll, so
 * some tests go on polling after the last event.
 */
using System.Numerics;
using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

public class InputTests
{
    [Fact]
    public void PressAndReleaseInOneFrameIsKeptAsAPressThenAReleaseNextFrame()
    {
        var input = new InputState();
        input.Enqueue(InputEvent.KeyDown(Key.Enter));
        input.Enqueue(InputEvent.KeyUp(Key.Enter));

        input.Poll();
        Assert.True(input.WentDown(Key.Enter));
        Assert.True(input.IsHeld(Key.Enter));
        Assert.False(input.WentUp(Key.Enter));
        Assert.True(input.AnyKeyWentDown);

        input.Poll();
        Assert.False(input.WentDown(Key.Enter));
        Assert.False(input.IsHeld(Key.Enter));
        Assert.True(input.WentUp(Key.Enter));

        input.Poll();
        Assert.False(input.WentUp(Key.Enter));
        // Pending back at 0 shows that the held-back release has left the queue and will not be
        // played again.
        Assert.Equal(0, input.Pending);
    }

    [Fact]
    public void TwoTapsInOneFrameGiveTwoPresses()
    {
        var input = new InputState();
        for (int i = 0; i < 2; i++)
        {
            input.Enqueue(InputEvent.KeyDown(Key.Z));
            input.Enqueue(InputEvent.KeyUp(Key.Z));
        }
        int presses = 0;
        // The two taps are four changes, which cannot all show in one poll; six polls leave room
        // for them, and a press reported twice would push the count above 2.
        for (int f = 0; f < 6; f++)
        {
            input.Poll();
            if (input.WentDown(Key.Z)) presses++;
        }
        Assert.Equal(2, presses);
    }

    [Fact]
    public void KeyRepeatAndStrayReleasesChangeNothing()
    {
        var input = new InputState();
        input.Enqueue(InputEvent.KeyUp(Key.A)); // never pressed
        input.Poll();
        Assert.False(input.WentUp(Key.A));
        input.Enqueue(InputEvent.KeyDown(Key.A));
        input.Poll();
        input.Enqueue(InputEvent.KeyDown(Key.A)); // auto-repeat
        input.Poll();
        Assert.False(input.WentDown(Key.A));
        Assert.True(input.IsHeld(Key.A));
    }

    [Fact]
    public void MouseWheelPointerAndCharacters()
    {
        var input = new InputState();
        input.Enqueue(InputEvent.Move(new Vector2(10, 20)));
        input.Enqueue(InputEvent.MouseDown(MouseButton.Right));
        input.Enqueue(InputEvent.Scroll(new Vector2(0, 1)));
        input.Enqueue(InputEvent.Scroll(new Vector2(0, 1)));
        input.Enqueue(InputEvent.Char('ア'));
        input.Enqueue(InputEvent.Char('b'));
        input.Poll();
        Assert.Equal(new Vector2(10, 20), input.Pointer);
        Assert.True(input.WentDown(MouseButton.Right));
        Assert.False(input.AnyKeyWentDown); // a mouse button is not a key
        // Steps taken in one poll add up: (0, 1) twice gives (0, 2).
        Assert.Equal(new Vector2(0, 2), input.Wheel);
        Assert.Equal("アb", input.TypedChars.ToString());
        input.Poll();
        Assert.Equal(Vector2.Zero, input.Wheel);
        Assert.Equal(0, input.TypedChars.Length);
        Assert.True(input.IsHeld(MouseButton.Right));
    }

    [Theory]
    [InlineData("Enter", Key.Enter)]
    [InlineData("Return", Key.Enter)]
    [InlineData("W", Key.W)]
    [InlineData("z", Key.Z)]
    [InlineData("Escape", Key.Escape)]
    [InlineData("Esc", Key.Escape)]
    [InlineData("UpArrow", Key.UpArrow)]
    [InlineData("leftArrow", Key.LeftArrow)]
    [InlineData("Down", Key.DownArrow)]
    [InlineData("7", Key.Digit7)]
    [InlineData("Digit7", Key.Digit7)]
    [InlineData("PageDown", Key.PageDown)]
    public void KeyNamesParse(string name, Key expected)
    {
        Assert.True(KeyNames.TryParse(name, out var key));
        Assert.Equal(expected, key);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("None")]
    [InlineData("Hyper")]
    public void OddKeyNamesBindNothing(string? name)
    {
        // TryParse fails even for "None", though Key.None exists, so its result tells a real key
        // from nothing; Parse turns the same inputs, null included, into Key.None without
        // throwing.
        Assert.False(KeyNames.TryParse(name, out _));
        Assert.Equal(Key.None, KeyNames.Parse(name));
    }

    [Fact]
    public void EveryKeyNameRoundTrips()
    {
        // The round trip only needs GetName to give a name that Parse takes back. The two lines
        // after it fix the spelling where several parse: "5" and not "Digit5", "Enter" and not
        // "Return".
        foreach (var k in KeyNames.All) Assert.Equal(k, KeyNames.Parse(KeyNames.GetName(k)));
        Assert.Equal("5", KeyNames.GetName(Key.Digit5));
        Assert.Equal("Enter", KeyNames.GetName(Key.Enter));
    }

    [Fact]
    public void InputScriptFeedsEventsByFrame()
    {
        // The lines are out of frame order, with a comment and a blank line among them; events
        // must still come out by frame number.
        var script = InputScript.Parse("# comment\n3 tap Enter\n1 click 640 360\n\n5 text 名前 ab\n2 down W\n4 up W\n");
        var input = new InputState();
        var seen = new List<string>();
        for (long f = 1; f <= 6; f++)
        {
            script.Feed(f, input);
            input.Poll();
            if (input.WentDown(MouseButton.Left)) seen.Add($"{f} click {input.Pointer.X},{input.Pointer.Y}");
            if (input.WentDown(Key.W)) seen.Add($"{f} W down");
            if (input.WentUp(Key.W)) seen.Add($"{f} W up");
            if (input.WentDown(Key.Enter)) seen.Add($"{f} Enter down");
            if (input.WentUp(Key.Enter)) seen.Add($"{f} Enter up");
            if (input.TypedChars.Length > 0) seen.Add($"{f} text {input.TypedChars.ToString()}");
        }
        // The tap on frame 3 shows its press in poll 3 and its release in poll 4. "4 W up" stands
        // before "4 Enter up" only because the loop asks for W first.
        Assert.Equal(new[] { "1 click 640,360", "2 W down", "3 Enter down", "4 W up", "4 Enter up", "5 text 名前 ab" }, seen);
        Assert.True(script.Done);
    }

    [Theory]
    [InlineData("x tap Enter")]
    [InlineData("0 tap Enter")]
    [InlineData("1 tap Hyper")]
    [InlineData("1 press Enter")]
    [InlineData("1 click 10")]
    [InlineData("1 click a b")]
    [InlineData("1 text")]
    [InlineData("1")]
    public void BadInputScriptLinesNameTheLine(string line)
    {
        // A good first line puts the bad one second, so the number in the message must count from
        // 1. Frame numbers start at 1 too, which is why "0 tap Enter" is refused.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("1 tap Enter\n" + line));
        Assert.Contains("input line 2", e.Message);
    }
}

public class TouchTests
{
    [Fact]
    public void TheLeftButtonIsFingerZeroThroughItsPhases()
        => Check();

    /// <summary>
    /// A call of Frame queues its events, polls once and records the first touch, or "none". Called
    /// without events it gives Stationary while the button is held, and "none" once Ended has been
    /// reported.
    /// </summary>
    private static void Check()
    {
        var input = new InputState();
        var phases = new List<string>();
        void Frame(params InputEvent[] events)
        {
            foreach (var e in events) input.Enqueue(e);
            input.Poll();
            var t = input.Touches;
            phases.Add(t.Length == 0 ? "none" : $"{t[0].Phase} {t[0].Position.X},{t[0].Position.Y}");
        }
        // Pointer y 700 must read as touch y 20, which is a flip over a height of 720: 720 - 700 =
        // 20.
        Frame(InputEvent.Move(new System.Numerics.Vector2(10, 700)), InputEvent.MouseDown(MouseButton.Left));
        Frame();
        Frame(InputEvent.Move(new System.Numerics.Vector2(30, 700)));
        Frame(InputEvent.MouseUp(MouseButton.Left));
        Frame();
        // y counts up from the bottom edge, as the input context reads touches
        Assert.Equal(new[] { "Began 10,20", "Stationary 10,20", "Moved 30,20", "Ended 30,20", "none" }, phases);
    }
}
