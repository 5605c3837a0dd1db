using Loopship.Core.Platform;
using Loopship.Game.Loop;
using Loopship.Game.State;

namespace Loopship.Tests.Integration;

/// <summary>
/// What the frame thread allocates over a whole computer-played loop of nine, the loop demo played by the Enter key
/// every 20 frames from its set-up to the next loop's set-up, after one loop played the same way (the save worker's
/// own allocations are on its thread and not counted).
/// </summary>
[Collection(Fixtures.GlobalStateCollection.Name)]
public sealed class WholeLoopAllocationTests
{
    [Fact]
    public void A_whole_loop_allocates_little_on_the_frame_thread_and_frames_that_build_no_screen_less()
    {
        // A seed whose second loop's road is an ordinary one: the frames that build no screen allocate from about 26 to
        // 95 bytes by the road the draws take, most of it in the mornings of some roads (2-4 KB a frame while the morning
        // waits); seed 5's mornings are light (the second tutorial loop's own record changed the draws once more).
        using var s = new GameSession(5);
        Assert.True(s.Play.RunUntil(() => LoopDemo.TryStart(s.App), 600), "the demo did not start");
        long frame = 0;
        (long Frames, long Bytes, long SteadyFrames, long SteadyBytes) PlayLoop()
        {
            int loop = s.Gd.baseData.loop;
            long frames = 0, bytes = 0, steadyFrames = 0, steadyBytes = 0;
            for (int i = 0; i < 100_000; i++)
            {
                bool key = frame % 20 == 0;
                if (key)
                {
                    s.Host.Input.Enqueue(InputEvent.KeyDown(Key.Enter));
                    s.Host.Input.Enqueue(InputEvent.KeyUp(Key.Enter));
                }
                long layers = s.Host.Scene.LayersMade;
                long before = GC.GetAllocatedBytesForCurrentThread();
                s.Host.RunFrame();
                long made = GC.GetAllocatedBytesForCurrentThread() - before;
                frame++;
                frames++;
                bytes += made;
                if (!key && s.Host.Scene.LayersMade == layers)
                {
                    steadyFrames++;
                    steadyBytes += made;
                }
                if (s.Gd.baseData.loop != loop && s.Gd.baseData.state == GameData.gs_MakeLoop) return (frames, bytes, steadyFrames, steadyBytes);
            }
            throw new Xunit.Sdk.XunitException($"loop {loop} did not end in {frames} frames");
        }

        PlayLoop();
        var (all, allBytes, steady, steadyBytes) = PlayLoop();
        Assert.True(all > 1000, $"a loop of {all} frames");
        // Measured at about 295 bytes a frame over the loop, most of it in the frames that build a screen, and about
        // 30 in the others (a loop's new tables, tasks the scenarios start, lines set as they are spoken).
        Assert.True(allBytes <= 400L * all, $"{allBytes / (double)all:0} bytes a frame over {all} frames");
        Assert.True(steadyBytes <= 64L * steady, $"{steadyBytes / (double)steady:0} bytes a frame over {steady} frames that built no screen and took no key");
    }
}
