using Loopship.Content.Events.Calder;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Calder's third event in real play: loop 40's first morning saved into a slot, loaded back and played on by keys
/// through the flash and Calder's admission (the player's answer picked by <see cref="CommandPick"/>), the day's
/// discussions and votes (the player's vote by the taps) to a vote on Calder, and the talk in the cold-sleep room with
/// both of the player's answers picked, to the night. The stall watch is on.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Calder3PlayTests
{
    private const int Slot = Calder3Scenario.Slot;

    private sealed record Run(bool Done, bool CalderVoted, int Picked, int Ind, ulong Notes, uint Exp, int State,
        bool Memory, List<string> Taken, string Dump)
    {
        public override string ToString() => $"done {Done} Calder voted {CalderVoted} picked {Picked} state {State}";
    }

    private static Run Play(int seed, string stage, int[] morning, int[] room)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(seed);
        s.LoadStage(SceneStage.For(stage)!,
            static gd => gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown);
        s.Play.AutoForward = false;
        s.Play.TapEvery = 20;
        TargetKeys.Attach(s);
        var gd = s.Gd;
        var sp = s.App.m_scriptParser!;
        int calder = gd.personFromId[Calder3Scenario.CalderId];
        int nextMorning = 0, nextRoom = 0, loop = gd.baseData.loop;
        bool opened = false;
        var previous = s.Play.Player;
        s.Play.Player = frame =>
        {
            previous?.Invoke(frame);
            opened |= gd.sceOn.Exists(o => o.id == Slot);
            if (gd.seState != GameData.ScenarioState.ss_wait || sp.scriptQueue.Count != 0) return;
            int state = gd.baseData.state;
            if (state == GameData.gs_MorningScene && nextMorning < morning.Length)
            {
                int i = CommandPick.Find(gd, Slot, morning[nextMorning]);
                if (i >= 0 && CommandPick.Pick(gd, i)) nextMorning++;
            }
            else if (state == GameData.gs_VoteScene && nextRoom < room.Length)
            {
                int i = CommandPick.Find(gd, Slot, room[nextRoom]);
                if (i >= 0 && CommandPick.Pick(gd, i)) nextRoom++;
            }
        };
        bool done = s.Play.RunUntil(() =>
            (gd.baseData.sce_ind_flg[Slot] & 0x2) != 0 && gd.baseData.state == GameData.gs_Night
            || opened && !gd.sceOn.Exists(o => o.id == Slot) || gd.baseData.loop != loop || gd.baseData.day > 4, 80000);
        var img = gd.baseData;
        return new Run(done, gd.chara[calder].doa == (int)Setting.Doa.doa_Shokei && (img.sce_ind_flg[Slot] & 0x2) != 0,
            nextMorning + nextRoom, img.sce_ind_flg[Slot], gd.chara[calder].allFlg, img.gainExp, img.state,
            (img.memEventList[40].childImg[2] & 1u) != 0,
            log.Where(l => l.Contains("is taken", StringComparison.Ordinal)).ToList(), done ? "" : s.Play.Watch.Dump());
    }

    // the stage (the long opening, or the short one of a later loop after Miro's sleep), the player's answers: to Miro
    // in the morning, then to Calder twice in the cold-sleep room (none: going on)
    [Theory]
    [InlineData("Calder3Scenario:across", new[] { 3 }, new[] { 15, 19 })]
    [InlineData("Calder3Scenario:across", new int[0], new int[0])]
    [InlineData("Calder3Scenario:short-across", new[] { 8 }, new[] { 16 })]
    public void Loop_forty_by_keys_from_the_flash_to_a_vote_on_calder_and_her_sleep(string stage, int[] morning, int[] room)
    {
        var (_, r) = SeedSearch.Find(SceneFixture.Seed, seed => Play(seed, stage, morning, room),
            static e => e.CalderVoted && e.Done, "a vote on Calder", count: 20);
        Assert.Equal(morning.Length + room.Length, r.Picked);
        Assert.Equal(GameData.gs_Night, r.State);
        Assert.Equal(Calder3Scenario.sif_OpeningSeen | 0x2, r.Ind & (Calder3Scenario.sif_OpeningSeen | 0x2));
        Assert.Equal(0x8UL, r.Notes & 0x8UL);
        Assert.True(r.Exp >= 400u, r.Exp + " experience");
        // Miro's memory of his sleep, the answer only a later loop offers, leaves its gallery picture
        Assert.Equal(morning.Contains(8), r.Memory);
        Assert.Empty(r.Taken);
    }
}
