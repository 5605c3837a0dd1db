using Loopship.Core.Platform;
using Loopship.Game.Loop;
using Loopship.Game.State;
using Loopship.Screens.LoopRoom;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The collection that gives a finished loop's memory back takes longer than a frame: played by the Enter key from
/// the loop demo's set-up into the next loop's card, it runs only where a black frame follows a black frame, and the
/// loop's end holds black long enough for it to run before the next loop's card shows. The start-up runs it too, once
/// the game's tables are read, before the title.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MemoryTrimPlayTests
{
    [Fact]
    public void The_memory_trim_runs_at_the_start_up_and_in_the_loop_ends_black_hold_and_only_in_frames_held_black()
    {
        bool was = MemoryTrim.Enabled;
        MemoryTrim.Enabled = true;
        try
        {
            SeedSearch.Find(1, PlayIntoTheNextLoop, road => road.NextCard > 0, "a first loop that goes on to the next loop's card", count: 8);
        }
        finally
        {
            MemoryTrim.Enabled = was;
        }
    }

    private sealed record Road(long StartUpTrims, int Frames, int EndFrame, int NextCard, List<int> Trims)
    {
        public override string ToString()
            => $"{StartUpTrims} trims up to the title, {Frames} frames, the loop's end at {EndFrame}, the next card at {NextCard}, trims at {string.Join(" ", Trims)}";
    }

    private static Road PlayIntoTheNextLoop(int seed)
    {
        long before = MemoryTrim.Runs;
        using var s = new GameSession(seed);
        long startUpTrims = MemoryTrim.Runs - before;
        Assert.True(startUpTrims >= 1, "no trim from the start-up to the title");
        Assert.True(s.Play.RunUntil(() => LoopDemo.TryStart(s.App), 600), "the demo did not start");
        int loop = s.Gd.baseData.loop, endFrame = 0;
        var trims = new List<int>();
        bool lastBlack = false;
        for (int frame = 1; frame <= 30_000; frame++)
        {
            if (frame % 20 == 0)
            {
                s.Host.Input.Enqueue(InputEvent.KeyDown(Key.Enter));
                s.Host.Input.Enqueue(InputEvent.KeyUp(Key.Enter));
            }
            long runs = MemoryTrim.Runs;
            s.Host.RunFrame();
            bool black = s.Host.LastFrame.ShowsOnlyBlack();
            if (MemoryTrim.Runs != runs)
            {
                Assert.True(black && lastBlack, $"the trim ran in frame {frame}, which or whose frame before shows more than black");
                trims.Add(frame);
            }
            lastBlack = black;
            if (s.Gd.baseData.loop != loop && s.Gd.baseData.state == GameData.gs_MakeLoop && endFrame == 0) endFrame = frame;
            if (endFrame > 0 && s.App.m_frontBuffer[LoopSteps.PhaseScreenLayer] is MakeLoopScreen && !black)
            {
                var road = new Road(startUpTrims, frame, endFrame, frame, trims);
                Assert.True(trims.Exists(t => t > endFrame), $"no trim between the loop's end and the next loop's card: {road}");
                return road;
            }
        }
        return new Road(startUpTrims, 0, endFrame, 0, trims);
    }
}
