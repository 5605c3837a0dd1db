using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>Loops played headless through the real frame loop, the go-ahead coming only from the screens.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LoopPlayTests
{
    // Nine people: engineer, doctor, guardian, four crew, two Kelmir.
    private static readonly int[] Nine = { 0, 1, 1, 1, 0, 4, 0, 2, 0 };

    [Fact]
    public void A_new_loop_goes_from_the_set_up_screen_to_the_first_discussion_by_keys_alone()
    {
        using var s = new GameSession(7);
        s.BeginLoop(Nine);
        var gd = s.Gd;
        var seen = new List<int>();
        bool reached = s.Play.RunUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != gd.baseData.state) seen.Add(gd.baseData.state);
            return gd.baseData.state == GameData.gs_Discussion && s.App.m_scriptParser!.scriptQueue.Count == 0;
        }, 6000);
        Assert.True(reached, s.Play.Watch.Dump());
        Assert.Equal(new[] { GameData.gs_MakeLoop, GameData.gs_PreStart, GameData.gs_Morning, GameData.gs_Discussion }, seen);
        Assert.Equal(1, gd.baseData.day);

        // The loop was cast as set up.
        Assert.True(gd.madeData);
        Assert.Equal(9, gd.chara.Count);
        for (int r = 1; r <= 8; r++)
            Assert.Equal(gd.baseData.yakuNum[r], gd.chara.Count(c => c.i_yaku == r));

        // The day's screens stand; the covers and phase screens are gone.
        var map = s.App.m_frontBuffer;
        Assert.IsType<BgScreen>(map[0]);
        Assert.IsType<CharaScreen>(map[20]);
        Assert.IsType<Loopship.Screens.InGame.InterfaceScreen>(map[50]);
        foreach (uint gone in new uint[] { 100, 50000, 50001, 60000 }) Assert.False(map.ContainsKey(gone), "layer " + gone);

        // The morning saved its snapshot of day 1.
        Assert.True(s.Host.Platform.Storage.FileExists(s.SlotPath(0, "past/0104.data")));
    }
}
