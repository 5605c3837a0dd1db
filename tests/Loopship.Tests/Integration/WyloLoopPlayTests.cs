using Loopship.Core;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Integration;

/// <summary>
/// A whole loop of Wylo's first event played by keys from the set-up to the next loop: loop 40 (no charm needed), the
/// player and Wylo the two Kelmir among nine. The first morning turns into the scene in the player's room and the day's
/// discussion follows; the loop goes on soundly to its end and the next loop's set-up.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WyloLoopPlayTests
{
    private static readonly int[] Nine = { 0, 1, 1, 1, 0, 4, 0, 2, 0 };

    private sealed record Seen(bool Played, string Dump, List<string> Faults, int LoopsOn, ushort Ind, ulong WyloNotes,
        bool Taken, List<int> States)
    {
        public override string ToString() => $"played {Played} ind {Ind:X} notes {WyloNotes:X}";
    }

    [Fact]
    public void A_loop_of_two_Kelmir_from_the_set_up_opens_with_Wylo_in_the_players_room_and_plays_on_to_the_next_loop()
    {
        var (_, seen) = SeedSearch.Find(1, Play, r => r.Played && (r.Ind & 0x100) != 0, "the first morning taken over", 10);
        Assert.Empty(seen.Faults);
        Assert.Equal(1, seen.LoopsOn);
        Assert.False(seen.Taken);
        Assert.Equal(0x6UL, seen.WyloNotes & 0x6UL);
        // the morning scene state between the morning and the day's discussion
        int scene = seen.States.IndexOf(GameData.gs_MorningScene);
        Assert.True(scene > 0 && seen.States[scene - 1] == GameData.gs_Morning && seen.States[scene + 1] == GameData.gs_Discussion,
            string.Join(",", seen.States));
    }

    [Fact]
    public void A_Kelmir_win_shared_with_Wylo_passes_through_his_lobby_scene_into_the_result_and_the_next_loop()
    {
        var (_, seen) = SeedSearch.Find(1, Play, r => r.Played && (r.Ind & 0x900) == 0x900, "the lobby scene after a shared win", 60);
        Assert.Empty(seen.Faults);
        Assert.Equal(1, seen.LoopsOn);
        Assert.False(seen.Taken);
        int end = seen.States.IndexOf(GameData.gs_EndScene);
        Assert.True(end > 0 && seen.States[end + 1] == GameData.gs_Result, string.Join(",", seen.States));
        Assert.Equal(0, seen.Ind & 0x2); // the skill was never taught in this save: not completed
    }

    private static Seen Play(int seed)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(seed);
        var run = new LoopRun(s, Nine, Y.y_Ravud, loop: 40, storyFlags: GameData.saf_EventsOpen);
        var inner = s.Play.Player;
        ulong notes = 0;
        s.Play.Player = frame =>
        {
            var gd = s.Gd;
            // The set-up's choice: Wylo aboard as the other Kelmir.
            if (gd.baseData.state == GameData.gs_PreStart && !gd.madeData && gd.charaYakuList.Count > 6)
            {
                if (!gd.charaUseList.Contains(6)) gd.charaUseList.Add(6);
                gd.charaYakuList[6] = Y.y_Ravud;
            }
            inner?.Invoke(frame);
            if (gd.madeData && gd.baseData.loop == run.StartLoop && (uint)6 < (uint)gd.personFromId.Length && gd.personFromId[6] >= 0)
                notes = gd.chara[gd.personFromId[6]].allFlg;
        };
        bool ok = run.Play(200_000);
        return new Seen(ok, ok ? "" : s.Play.Watch.Dump(), run.Faults.ToList(), s.Gd.baseData.loop - run.StartLoop,
            s.Gd.baseData.sce_ind_flg[60], notes, log.Any(l => l.Contains("is taken", StringComparison.Ordinal)),
            run.States.ToList());
    }
}
