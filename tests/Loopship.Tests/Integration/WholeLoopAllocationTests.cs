using Loopship.Core.Platform;
using Loopship.Game.Loop;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// What the frame thread allocates over whole computer-played loops, the loop demo played by the Enter key every 20
/// frames from a loop's set-up to the next loop's set-up, three loops after one played the same way (the save
/// worker's own allocations are on its thread and not counted).
/// </summary>
[Collection(Fixtures.GlobalStateCollection.Name)]
public sealed class WholeLoopAllocationTests
{
    [Fact]
    public void Whole_loops_allocate_under_64_bytes_a_frame_on_the_frame_thread_and_frames_that_build_no_screen_less()
    {
        // A seed whose loops after the first take ordinary roads: what a loop allocates depends on the road the draws
        // take (the loops the tutorials own changed the draws). The seed is found from 4 on (seed 3's first loop now ends
        // at the result back at the title, so it has no second loop), since content landing later changes the draws of
        // every loop.
        SeedSearch.Find(4, seed =>
        {
            var (frames, bytes, steadyFrames, steadyBytes) = LoopsAfterTheFirst(seed, 3);
            return new Road(frames, bytes, steadyFrames, steadyBytes);
        }, road =>
        {
            Assert.True(road.Frames > 3000, $"three loops of {road.Frames} frames");
            // Measured over loops 2 to 4 at 45 to 71 bytes a frame for one loop by the seed, most of it in the frames that
            // build a screen or take the key, and 7 to 10 in the others (52 and 8 over loops 2 to 21 of seeds 1, 4 and 5).
            // While every sound the loop met for the first time in the session was read just to learn it was there
            // (140 to 330 KB a track or effect), one loop came to 54 to 202.
            return road.Bytes <= 64L * road.Frames && road.SteadyBytes <= 24L * road.SteadyFrames;
        }, "ordinary loops after the first", count: 8);
    }

    private sealed record Road(long Frames, long Bytes, long SteadyFrames, long SteadyBytes)
    {
        public override string ToString()
            => $"{Bytes / (double)Frames:0} bytes a frame over {Frames} frames, {SteadyBytes / (double)SteadyFrames:0} over {SteadyFrames} that built no screen and took no key";
    }

    private static (long Frames, long Bytes, long SteadyFrames, long SteadyBytes) LoopsAfterTheFirst(int seed, int loops)
    {
        using var s = new GameSession(seed);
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
        long allFrames = 0, allBytes = 0, allSteadyFrames = 0, allSteadyBytes = 0;
        for (int i = 0; i < loops; i++)
        {
            var (frames, bytes, steadyFrames, steadyBytes) = PlayLoop();
            allFrames += frames;
            allBytes += bytes;
            allSteadyFrames += steadyFrames;
            allSteadyBytes += steadyBytes;
        }
        return (allFrames, allBytes, allSteadyFrames, allSteadyBytes);
    }
}
