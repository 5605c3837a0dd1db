using Loopship.Content.Events.Iko;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// A Kelmir player's lie seen through by Iko and carried through the loop in real play, by keys only: the stage's
/// loop (the player and Calder the Kelmir of nine, Iko and Quorl on the crew) saved at the second morning with nothing
/// seen through yet and loaded back; in the day's discussion the player speaks up for Quorl, whom the player does not
/// trust at all (the command picked from the player's offer), and Iko catches the lie; on each night she waits the
/// move map's cursor is walked by the arrows to her room and the player's answers are taken from the message window's
/// list: the first meeting (owning the lie, wanting to stop), then on the next night the second over her photographs.
/// The days are played by the taps, the Kelmir's night choice by <see cref="TargetKeys"/> walking past Iko, until the
/// Kelmir win with the player and Iko awake gives her the loop's end in the sky lounge, where the player's answers are
/// taken by keys again, to the result. The stall watch is on.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class IkoSecretLoopPlayTests
{
    private const int Slot = Iko3Scenario.Id, Discussion = 0, Defend = 5;

    // owning the lie, wanting to stop, the last word; still one of them; "tell me everything", staying with her
    private static readonly int[] Picks = [3, 7, 12, 15, 19, 29, 30];

    private sealed record Run(bool Done, List<int> Went, List<int> Ran, IkoKeysWatch Seen, int End, bool BothAwake,
        int MeetingNights, ulong IkoNotes, uint Exp, int Ind, uint GalleryEnd, uint GalleryMeeting,
        int Defences, int CaughtOn, int Logged, List<string> Faults, bool Taken)
    {
        public bool Ending => Ran.Contains(30);
        public override string ToString()
            => $"done {Done} defences {Defences} caught {CaughtOn} end {End} both awake {BothAwake} ran [{string.Join(",", Ran)}] faults {string.Join("; ", Faults.Take(2))}";
    }

    private static Run Play(int seed)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(seed);
        // the stage's loop saved at the second morning, before the discussion in which the player lies
        var stage = SceneStage.For(nameof(Iko3Scenario))!;
        stage.State = GameData.gs_Morning;
        var prepare = stage.Prepare;
        stage.Prepare = g =>
        {
            var c = g.chara[g.personFromId[Iko3Scenario.IkoId]];
            var knew = c.i_knowTable.ToArray();
            prepare?.Invoke(g);
            // nothing seen through yet: the lie is still to be told
            c.i_knowTable.Clear();
            c.i_knowTable.AddRange(knew);
            c.buf[Iko3Scenario.SeenThrough] = 0;
            // the player, a Kelmir, has no trust in Quorl
            int quorl = g.personFromId[Iko3Scenario.QuorlId];
            g.chara[0].i_trust[quorl] = 0.1f;
            g.chara[0].i_rate[quorl] = 0f;
        };
        s.LoadStage(stage, static gd => gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown);
        var gd = s.Gd;
        var img = gd.baseData;
        int start = img.loop, iko = gd.personFromId[Iko3Scenario.IkoId];
        var ran = ActionsRun.Record(Data.Scenario[Slot]);
        var loop = new LoopRun(s);
        TargetKeys.Attach(s, (kind, seat) => kind == SelectTgtScreen.Attack && seat == iko);
        var went = new List<int>();
        var nights = new HashSet<int>();
        var map = MapKeys.Attach(s, g =>
        {
            if (g.baseData.loop != start || g.baseData.state != GameData.gs_FreeTime || g.placeUsed[Iko3Scenario.Room] != (byte)(0x80 | iko))
                return -1;
            nights.Add(g.baseData.day);
            return Iko3Scenario.Room;
        });
        CommandKeys.Attach(s, g =>
        {
            foreach (int a in Picks)
                if (!ran.Contains(a) && CommandPick.Find(g, Slot, a) >= 0) return (Slot, a);
            return null;
        });
        var seen = IkoKeysWatch.Attach(s, Slot);
        int last = -1, caughtOn = -1, defences = 0, quorl = gd.personFromId[Iko3Scenario.QuorlId];
        var inner = s.Play.Player;
        s.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            if (map.Went != last) went.Add(last = map.Went);
            if (caughtOn < 0 && Iko3Scenario.HasSeenThrough(gd, iko)) caughtOn = img.day;
            // the lie: in a day's discussion the player, a Kelmir, speaks up for Quorl, whom the player does not
            // trust at all (taken at each offer until Iko has caught it)
            if (caughtOn >= 0 || img.loop != start || img.state != GameData.gs_Discussion
                || gd.seState != GameData.ScenarioState.ss_wait || s.App.m_scriptParser!.scriptQueue.Count != 0) return;
            int defend = CommandPick.Find(gd, Discussion, Defend);
            if (defend >= 0 && CommandPick.PickTarget(gd, defend, quorl)) defences++;
        };
        bool done = s.Play.RunUntil(() => img.loop != start || img.state == GameData.gs_Result, 200_000);
        if (!done) loop.Faults.Add("the frames ran out:\n" + s.Play.Watch.Dump());
        return new Run(done, went, ran, seen, LoopSteps.EndTest(gd), LoopSteps.Awake(gd, 0) && LoopSteps.Awake(gd, iko),
            nights.Count, gd.chara[iko].allFlg, img.gainExp, img.sce_ind_flg[Slot],
            img.memEventList[Iko3Scenario.GalleryEnd].childImg[0], img.memEventList[Iko3Scenario.GalleryMeeting].childImg[4],
            defences, caughtOn, gd.nissiList.Count(n => n.sid == Slot && n.aid == 0), loop.Faults,
            log.Exists(l => l.Contains("is taken", StringComparison.Ordinal)));
    }

    [Fact]
    public void Both_meetings_by_keys_then_the_Kelmir_win_gives_Iko_the_loops_end()
    {
        var (seed, r) = SeedSearch.Find(SceneFixture.Seed, Play, static r => r.Done && r.Ending,
            "both meetings and a Kelmir win with the player and Iko awake", count: 30);
        Assert.Empty(r.Faults);
        Assert.False(r.Taken, "a layer was taken over");
        // her room walked to on the two meeting nights, and only then
        Assert.Equal(2, r.MeetingNights);
        Assert.Equal(Iko3Scenario.Room, r.Went[^1]);
        // the false word caught in the day's discussion, once, with its hidden log line
        Assert.InRange(r.Defences, 1, 3);
        Assert.Equal(2, r.CaughtOn);
        Assert.Equal(1, r.Logged);
        // the catch, the first meeting's three rounds, the second's warm parting, then the lounge
        Assert.Equal(new[] { 0, 1, 2, 3, 7, 9, 12, 13, 15, 16, 17, 18, 19, 21, 25, 26, 29, 30 }, r.Ran);
        Assert.Equal(new[] { "Go with her / Turn her away", "I didn't lie / You heard that",
            "I had no choice / I want to stop", "Thank you / Why help me?", "I still am", "It's over now / Tell me all", "Stay with her" }, r.Seen.Offers);
        // what was said: the lie owned, her knowing, her answer to wanting to stop, the photographs, the hands, the lounge
        foreach (int row in new[] { 22, 27, 40, 59, 75, 91 })
            Assert.True(r.Seen.Saw(2, row), $"seed {seed}: row {row} never stood whole: {string.Join(" | ", r.Seen.Lines)}");
        Assert.DoesNotContain(r.Seen.Lines, l => l.Contains('{') || l.Contains('}'));
        Assert.Equal(Ravud.end_KelmirWinWithPlayer, r.End);
        Assert.True(r.BothAwake);
        // her note, the lounge's experience and the note's, the completion, the gallery of the end and the hands
        Assert.Equal(1UL << Iko3Scenario.Note, r.IkoNotes & (1UL << Iko3Scenario.Note));
        Assert.True(r.Exp >= 150u, r.Exp + " experience");
        Assert.Equal(Iko3Scenario.FirstMeetingSeen | Iko3Scenario.WarmLoveGiven | 0x6,
            r.Ind & (Iko3Scenario.FirstMeetingSeen | Iko3Scenario.WarmLoveGiven | 0x6));
        Assert.NotEqual(0u, r.GalleryEnd & 1u);
        Assert.NotEqual(0u, r.GalleryMeeting & 1u);
    }
}
