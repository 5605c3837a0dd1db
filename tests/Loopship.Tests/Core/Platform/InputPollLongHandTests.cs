/*
 * Drives two input implementations with the same text-coded events and compares what they report.
 * Play owns the loop: for each frame it has Feed turn the tokens into events for one input and
 * then the other, polls both, and hands them to the test's callback. One test compares keys and
 * buttons directly, another compares actions built over each input, and the last checks InputState
 * alone against fixed answers. Both inputs must be fed and polled in step, or later answers would
 * no longer belong to the same frame.
 */
using System.Globalization;
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core.Platform;

/// <summary>
/// The input state clears only what the last poll changed and counts its held keys; the long-hand poll clears every
/// slot and asks every key. Over a table of event sequences both must answer alike after every poll, key by key, and
/// so must the actions read through them, whatever the bindings.
/// </summary>
public sealed class InputPollLongHandTests
{
    // A frame's events, space-separated: "Enter+" / "Enter-" a key down / up, "#n+" / "#n-" a raw key code, "@L+" /
    // "@R-" a mouse button, "~x,y" a pointer move, "^" a wheel step, "'c" a typed character, "!" everything released.
    // Frames are separated by '|'.
    private static readonly string[] SequenceTable =
    {
        "Enter+ Enter-",
        "Z+ Z- Z+ Z-",
        "A+ | | | A-",
        "A+ B+ | A- | C+ | B- C-",
        "Space+ Space+ | Space- Space-",
        "X- | X-",
        "Enter+ @L+ ~10,10 @L- Enter- ~20,20",
        "@L+ @L- Q+ Q- | @R+ 'a 'b ^ | @R-",
        "Tab+ Tab- Tab+ | Escape+",
        "#0+ #-1+ #999+ | #0-",
        "NumpadPeriod+ | NumpadPeriod- Enter+ | Enter-",
        "A+ B+ @L+ | ! | ! A+",
        "LeftShift+ C+ C- C+ C- | LeftShift- | C+",
        "@L+ ~5,5 @R+ | @L- @R- | ~6,6",
        "@M+ @M- @M+ | DownArrow+ | DownArrow- DownArrow+ DownArrow- | ",
    };

    public static TheoryData<string> Sequences => new(SequenceTable);

    private static void Feed(string frame, Action<InputEvent> enqueue, Action releaseAll)
    {
        foreach (var t in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Acts at once instead of queueing an event, so its place among the frame's tokens
            // counts: in "! A+" the release comes before A is queued.
            if (t == "!") { releaseAll(); continue; }
            switch (t[0])
            {
                case '~':
                    var xy = t[1..].Split(',');
                    enqueue(InputEvent.Move(new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture))));
                    continue;
                case '^': enqueue(InputEvent.Scroll(new Vector2(0, 1))); continue;
                case '\'': enqueue(InputEvent.Char(t[1])); continue;
            }
            // The direction is the last character only: "#-1+" is a press of "#-1", whose own
            // minus sign stays part of the number.
            bool down = t[^1] == '+';
            string name = t[..^1];
            if (name[0] == '@')
            {
                var b = name[1] switch { 'L' => MouseButton.Left, 'R' => MouseButton.Right, _ => MouseButton.Middle };
                enqueue(down ? InputEvent.MouseDown(b) : InputEvent.MouseUp(b));
                continue;
            }
            var kind = down ? InputEventKind.KeyDown : InputEventKind.KeyUp;
            // A raw number skips the name look-up, which lets zero, negative and large codes reach
            // the inputs.
            int code = name[0] == '#' ? int.Parse(name[1..], CultureInfo.InvariantCulture) : (int)KeyNames.Parse(name);
            // Parse gives Key.None for a name it does not know, so a typo in the table would feed
            // both inputs the same wrong code and the comparison could pass without testing the
            // key meant.
            Assert.True(name[0] == '#' || code != 0, "unknown key name in the table: " + name);
            enqueue(new InputEvent(kind, code, default));
        }
    }

    /// <summary>Plays a sequence into both inputs, checking after each poll (and a few empty polls after it).</summary>
    private static void Play(string sequence, Action<int, InputState, LongHandInput> check)
    {
        var quick = new InputState();
        var longHand = new LongHandInput();
        // Split keeps blank frames, so "A+ | | | A-" is four frames and, with the three added,
        // seven polls. The added ones let changes held back from a crowded frame come out: "Z+ Z-
        // Z+ Z-" has four changes in one frame and gets four polls.
        var frames = sequence.Split('|').Concat(new[] { "", "", "" }).ToArray();
        for (int f = 0; f < frames.Length; f++)
        {
            Feed(frames[f], quick.Enqueue, quick.ReleaseAll);
            Feed(frames[f], longHand.Enqueue, longHand.ReleaseAll);
            quick.Poll();
            longHand.Poll();
            check(f, quick, longHand);
        }
    }

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Every_key_and_button_reads_as_the_long_hand_poll_gives_it(string sequence)
    {
        Play(sequence, (f, quick, longHand) =>
        {
            string at = $"{sequence} @ poll {f}";
            // Starts at 0 and includes the end, so the code fed by "#0+" is compared as well. Code
            // -1 is not asked for here; a difference in handling it could still show in the
            // any-key flags or Pending below.
            for (int k = 0; k <= KeyNames.KeyCount; k++)
            {
                var key = (Key)k;
                Assert.True((longHand.WentDown(key), longHand.IsHeld(key), longHand.WentUp(key))
                    == (quick.WentDown(key), quick.IsHeld(key), quick.WentUp(key)), $"{at}: key {key}");
            }
            foreach (var b in new[] { MouseButton.Left, MouseButton.Right, MouseButton.Middle })
                Assert.True((longHand.WentDown(b), longHand.IsHeld(b), longHand.WentUp(b))
                    == (quick.WentDown(b), quick.IsHeld(b), quick.WentUp(b)), $"{at}: button {b}");
            Assert.True((longHand.AnyKeyWentDown, longHand.AnyKeyHeld, longHand.AnyKeyWentUp)
                == (quick.AnyKeyWentDown, quick.AnyKeyHeld, quick.AnyKeyWentUp), $"{at}: any key");
            Assert.True((longHand.Pointer, longHand.Wheel, longHand.Pending) == (quick.Pointer, quick.Wheel, quick.Pending), at);
            Assert.Equal(longHand.TypedChars.ToString(), quick.TypedChars.ToString());
        });
    }

    // Bindings replaced at run time: none; the last key of the set; a second "any key"; a name that binds nothing.
    public static TheoryData<string, string> Bindings => new()
    {
        { "", "" },
        { "Submit", "<Keyboard>/numpadPeriod" },
        { "Cancel", "<Keyboard>/anyKey" },
        { "Data", "<Keyboard>/noSuchKey" },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void Every_action_went_down_held_and_went_up_as_over_the_long_hand_poll(string action, string path)
    {
        foreach (var sequence in SequenceTable)
        {
            KelmirInputSystem? quickSet = null, longSet = null;
            Play(sequence, (f, quick, longHand) =>
            {
                // Play makes the inputs itself, so the callback is the first place to reach them.
                // The sets are therefore built after the first poll, once for each sequence, and
                // must still read that frame's changes alike.
                if (quickSet is null)
                {
                    quickSet = Bound(new KelmirInputSystem(quick), action, path);
                    longSet = Bound(new KelmirInputSystem(longHand), action, path);
                }
                for (int i = 0; i < quickSet.Actions.Count; i++)
                {
                    var q = quickSet.Actions[i];
                    // Pairing by index relies on both sets being built and rebound by the same
                    // steps.
                    var l = longSet!.Actions[i];
                    Assert.True((l.WasPressedThisFrame(), l.IsPressed(), l.WasReleasedThisFrame())
                        == (q.WasPressedThisFrame(), q.IsPressed(), q.WasReleasedThisFrame()), $"{sequence} @ poll {f}: {q.name}");
                }
            });
        }
    }

    /// <summary>
    /// An empty action name keeps the bindings as built. Otherwise the override is applied after
    /// Enable, so it changes a set that is already switched on.
    /// </summary>
    private static KelmirInputSystem Bound(KelmirInputSystem set, string action, string path)
    {
        set.Enable();
        if (action.Length > 0)
        {
            var a = set.FindAction(action, true)!;
            a.ApplyBindingOverride(a.KeyboardBindingIndex(), path);
        }
        return set;
    }

    [Fact]
    public void Any_key_is_held_until_the_last_held_key_goes_up_and_a_button_is_no_key()
    {
        var input = new InputState();
        (bool Held, bool Up) Any() => (input.AnyKeyHeld, input.AnyKeyWentUp);
        input.Enqueue(InputEvent.KeyDown(Key.A));
        input.Enqueue(InputEvent.KeyDown(Key.B));
        input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
        input.Poll();
        Assert.Equal((true, false), Any());
        input.Enqueue(InputEvent.KeyUp(Key.A));
        input.Poll();
        // A's release sets the went-up flag although B keeps a key held: the flag marks the
        // release of a key, not the moment when none is left.
        Assert.Equal((true, true), Any());
        input.Enqueue(InputEvent.KeyUp(Key.B));
        input.Poll();
        Assert.Equal((false, true), Any());
        input.Poll(); // the button is still held
        Assert.Equal((false, false), Any());
        Assert.True(input.IsHeld(MouseButton.Left));
    }
}
