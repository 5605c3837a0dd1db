using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

/// <summary>
/// The window host's judgement of its click queue, once a frame: a queue that never hears of a press the per-frame
/// reading saw is deaf and abandoned for the per-frame reading, once; a queue that has heard anything is kept.
/// </summary>
public class MouseQueueCheckTests
{
    [Theory]
    // Frames separated by spaces: "q" the queue had changes, "p" the per-frame reading saw a press, "." neither.
    // The frame the queue is found deaf (-1: never) and the state after the last frame.
    [InlineData(". p", 1, "deaf")]             // a press the queue did not hear: deaf at once
    [InlineData(". . . p p p", 3, "deaf")]      // found deaf in the first such frame, and said once
    [InlineData("p . p", 2, "deaf")]            // the first frame's press may come from before the queue was chained
    [InlineData("p", -1, "watching")]
    [InlineData("qp p p", -1, "trusted")]       // a queue that heard a press is kept, whatever follows
    [InlineData(". . q . p", -1, "trusted")]    // a release alone proves it too
    [InlineData(". . . .", -1, "watching")]     // nothing pressed: nothing to judge
    [InlineData("qp qp qp", -1, "trusted")]
    public void A_deaf_queue_is_found_in_the_first_frame_a_press_misses_it(string frames, int deafAt, string state)
    {
        var check = new MouseQueueCheck();
        int found = -1, said = 0;
        var each = frames.Split(' ');
        for (int f = 0; f < each.Length; f++)
        {
            if (!check.Watching) continue; // the host asks no more once judged
            if (check.Frame(each[f].Contains('q') ? 1 : 0, each[f].Contains('p')))
            {
                said++;
                if (found < 0) found = f;
            }
        }
        Assert.Equal(deafAt, found);
        Assert.Equal(deafAt < 0 ? 0 : 1, said);
        Assert.Equal(state, check.Deaf ? "deaf" : check.Trusted ? "trusted" : "watching");
        // Asked again once judged, it says nothing new.
        if (!check.Watching) Assert.False(check.Frame(0, true));
    }

    [Fact]
    public void The_check_of_a_frame_allocates_nothing()
    {
        var check = new MouseQueueCheck();
        check.Frame(0, false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++) check.Frame(0, false);
        check.Frame(0, true);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(check.Deaf);
    }
}
