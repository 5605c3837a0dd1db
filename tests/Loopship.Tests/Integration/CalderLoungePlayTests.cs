using Loopship.Content.Events.Calder;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.LoopRoom;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Calder's lounge visits of two bug loops in one save, played by keys only: the first loop's nightfall saved into a
/// slot and loaded back, the move map walked by the arrows to the sky lounge, the ability screen opened from the visit's
/// commands and points moved on it by the arrows, the parting, and the rest of the loop through its result into the next
/// loop's set-up, the save carried across the loop's end as the game carries it; then the next bug loop of that save at
/// its nightfall, where Calder waits in the lounge again and, the first visit being behind the player, the visit is the
/// short one with its way out.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CalderLoungePlayTests
{
    private const int Slot = Calder6Scenario.Slot;

    /// <summary>Keys pressed one after another on the ability screen, a few frames apart, once it takes input.</summary>
    private sealed class ScreenKeys(GameSession s, Key[] keys)
    {
        private int _next, _wait = 30;

        public bool Done => _next == keys.Length;

        public void Step()
        {
            var sp = Data.sp!;
            if (Done || !sp.m_sb.TryGetValue(SceneKit.WindowLayer, out var w) || w is not ParamChangeScreen || sp.scriptQueue.Count > 0)
                return;
            s.Play.TapEvery = 0;
            if (_wait-- > 0) return;
            s.Host.Input.Enqueue(InputEvent.KeyDown(keys[_next]));
            s.Host.Input.Enqueue(InputEvent.KeyUp(keys[_next]));
            _wait = SceneFixture.KeyGap;
            if (++_next == keys.Length) s.Play.TapEvery = 20;
        }
    }

    /// <summary>
    /// Plays the loop standing in the session from its nightfall: to the lounge by the map, the commands of
    /// <paramref name="commands"/> by keys (then going on), until the night has gone on to the engineer's choice; the
    /// actions of the visit that ran.
    /// </summary>
    private static (List<int> Ran, List<string> Offers, MapKeys Map) Visit(GameSession s, LoopRun loop, int[] commands,
        ScreenKeys? screen)
    {
        var gd = s.Gd;
        var ran = ActionsRun.Record(Data.Scenario[Slot]);
        var offers = new List<string>();
        int day = gd.baseData.day;
        var map = MapKeys.Attach(s, g => g.baseData.day == day && !ran.Contains(1) ? Calder6Scenario.SkyLounge : -1);
        CommandKeys.Attach(s, g =>
        {
            string labels = string.Join(" / ", Enumerable.Range(0, Loopship.Screens.InGame.CommandPick.Count(g))
                .Select(i => Loopship.Screens.InGame.CommandPick.Label(g, i)));
            if (g.baseData.state == GameData.gs_AtPlace && (offers.Count == 0 || offers[^1] != labels)) offers.Add(labels);
            foreach (int c in commands)
                if (!ran.Contains(c) && Loopship.Screens.InGame.CommandPick.Find(g, Slot, c) >= 0) return (Slot, c);
            return null;
        });
        if (screen is not null)
        {
            var before = s.Play.Player;
            s.Play.Player = f =>
            {
                before?.Invoke(f);
                screen.Step();
            };
        }
        bool parted = s.Play.RunUntil(() => ran.Count > 2 && gd.baseData.state == GameData.gs_SelectEngineer, 20000);
        Assert.True(parted, $"went {map.Went}, ran {string.Join(",", ran)}, faults {string.Join("; ", loop.Faults)}\n" + s.Play.Watch.Dump());
        Assert.Equal(Calder6Scenario.SkyLounge, map.Went);
        return (ran, offers, map);
    }

    [Fact]
    public void The_abilities_are_moved_in_one_bug_loop_and_Calder_waits_again_in_the_next()
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(SceneFixture.Seed);
        s.LoadStage(SceneStage.For(nameof(Calder6Scenario))!, static gd => gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown);
        var gd = s.Gd;
        var img = gd.baseData;
        int firstLoop = img.loop;
        var loop = new LoopRun(s);
        // the ability screen: two points off the first ability, one more onto the second
        var screen = new ScreenKeys(s, [Key.LeftArrow, Key.LeftArrow, Key.DownArrow, Key.RightArrow, Key.Enter]);
        var (ran, offers, _) = Visit(s, loop, [2], screen);
        Assert.True(screen.Done, "the ability screen took its keys");
        Assert.Equal(new[] { 0, 1, 2, 5 }, ran);
        Assert.Equal("Change abilities / See memories", offers[0]);
        Assert.Equal(new byte[] { 3, 6, 5, 5, 5, 5 }, img.pellAbil);
        Assert.NotEqual(0UL, img.sce_flg & GameData.sf_Calder6Played);
        Assert.Equal(Calder6Scenario.sif_FirstVisitDone, img.sce_ind_flg[Slot] & Calder6Scenario.sif_FirstVisitDone);

        // the rest of the loop, through its result, into the next loop's set-up
        Assert.True(loop.Play(120000), $"the loop's end: faults {string.Join("; ", loop.Faults)}\n" + s.Play.Watch.Dump());
        Assert.Empty(loop.Faults);
        img = s.Gd.baseData;
        Assert.Equal(firstLoop + 1, img.loop);
        Assert.Equal(0UL, img.sce_flg & GameData.sf_Calder6Played);
        Assert.Equal(Calder6Scenario.sif_FirstVisitDone, img.sce_ind_flg[Slot] & Calder6Scenario.sif_FirstVisitDone);
        Assert.Equal(new byte[] { 3, 6, 5, 5, 5, 5 }, img.pellAbil);

        // the next bug loop of the same save, at its nightfall: the visit is the later one, and the player leaves
        s.LoadStage(SceneStage.For(nameof(Calder6Scenario))!, newSlot: false);
        img = s.Gd.baseData;
        Assert.Equal(firstLoop + 1, img.loop);
        loop = new LoopRun(s);
        var (again, offersAgain, _) = Visit(s, loop, [4], null);
        Assert.Equal(new[] { 0, 1, 4 }, again);
        Assert.Equal("Change abilities / See memories / Leave", offersAgain[0]);
        Assert.NotEqual(0UL, img.sce_flg & GameData.sf_Calder6Played);
        Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal));
    }
}
