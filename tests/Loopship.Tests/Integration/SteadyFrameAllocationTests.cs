using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Discussion;
using Loopship.Game.Loop;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Screens.LoopRoom;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The frames of a computer-played loop that wait on the player or only type a line allocate nothing on the frame
/// thread: the ballot waiting for the player's pick, the free-time map waiting for a place, and a discussion line being
/// typed. The loop demo is played by the Enter key every 20 frames, as <c>--demo loop</c> plays it, up to each of those
/// moments; there the keys stop and the next frames are measured (the smallest of a few windows, since the runtime may
/// allocate on the thread once in a while as it recompiles a method).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SteadyFrameAllocationTests
{
    [Fact]
    public void Waiting_on_the_player_and_typing_a_line_allocate_nothing()
    {
        var (_, road) = SeedSearch.Find(4, Play, static r => r.Reached, "a ballot, a free-time map and a typed discussion line", count: 8);
        Assert.Equal(0, road.Ballot);
        Assert.Equal(0, road.Map);
        Assert.Equal(0, road.Typing);
    }

    private sealed record Road(long Ballot, long Map, long Typing)
    {
        public bool Reached => Ballot >= 0 && Map >= 0 && Typing >= 0;
    }

    private static Road Play(int seed)
    {
        using var s = new GameSession(seed);
        Assert.True(s.Play.RunUntil(() => LoopDemo.TryStart(s.App), 600), "the demo did not start");
        long ballot = -1, map = -1, typing = -1;
        for (long frame = 0; frame < 30_000; frame++)
        {
            if (ballot < 0 && BallotWaitsForThePlayer(s)) ballot = Idle(s);
            if (map < 0 && MapWaits(s)) map = Idle(s);
            if (typing < 0 && LineTyping(s) is { } area)
            {
                long bytes = Allocation.Smallest(() => Frames(s, 4), attempts: 3);
                // Only a line still typing after the windows counts: one that ended meanwhile ran other work too.
                if (area.posNow < TextArea.lastPos) typing = bytes;
            }
            if (ballot >= 0 && map >= 0 && typing >= 0) break;
            if (frame % 20 == 0)
            {
                s.Host.Input.Enqueue(InputEvent.KeyDown(Key.Enter));
                s.Host.Input.Enqueue(InputEvent.KeyUp(Key.Enter));
            }
            s.Host.RunFrame();
        }
        return new Road(ballot, map, typing);
    }

    /// <summary>Frames with no key after a settling second: the smallest allocation of a few windows.</summary>
    private static long Idle(GameSession s)
    {
        Frames(s, 60);
        return Allocation.Smallest(() => Frames(s, 30));
    }

    private static void Frames(GameSession s, int n)
    {
        for (int i = 0; i < n; i++) s.Host.RunFrame();
    }

    private static T? Top<T>(GameSession s) where T : Screen
    {
        foreach (var kv in s.App.m_frontBuffer)
            if (kv.Value is T t) return t;
        return null;
    }

    private static bool BallotWaitsForThePlayer(GameSession s)
        => Top<VoteScreen>(s) is { } v && v.ballot.nowPlayer == 0 && !v.ballot.AllVoted && v.ballot.maxKouho_s > 1;

    private static bool MapWaits(GameSession s)
        => s.Gd.baseData.state == GameData.gs_FreeTime && Top<Move2Screen>(s) is not null && s.App.m_scriptParser!.scriptQueue.Count == 0;

    private static TextArea? LineTyping(GameSession s)
    {
        if (s.Gd.baseData.state != GameData.gs_Discussion) return null;
        if (!s.App.m_frontBuffer.TryGetValue(Staging.MessageLayer, out var window)) return null;
        if (!window.m_textAreaMap.TryGetValue("test", out var area)) return null;
        // Early in a line long enough to type on through the windows.
        return area.strList.Count > 0 && area.posNow > 0 && area.posNow < 5 && LineLength(area) > 30 ? area : null;
    }

    private static int LineLength(TextArea area)
    {
        int n = 0;
        foreach (var l in area.strList) n += l.Length;
        return n;
    }
}
