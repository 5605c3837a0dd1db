using Loopship.Content.Events.Quorl;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Quorl's first arc in a later loop played by keys across days from a saved discussion: the day's own discussion and
/// vote (the player's vote by the taps, everyone else's by the engine) chose Iko, whose farewell to Quorl replaces the
/// ordinary cold sleep; at night the player walks from the move map into Quorl's room, or into an empty room, and on
/// the missed night the next morning finds Quorl gone before the report. The stall watch is on throughout.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class QuorlFarewellPlayTests
{
    private const int Slot = 90;

    private sealed record ArcRun(bool Done, bool IkoVoted, bool Farewell, int IkoFreezes, bool Walked, int Day, int State,
        int QuorlDoa, bool Notes, int Ind, uint Exp, bool Missing, List<string> Taken, string Dump)
    {
        public override string ToString()
            => $"done {Done} Iko voted {IkoVoted} farewell {Farewell} walked {Walked} day {Day} state {State} Quorl {QuorlDoa}";
    }

    private static ArcRun Arc(int seed, bool visit)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(seed);
        s.LoadStage(SceneStage.For("Quorl1Scenario:accused")!, static gd => gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown);
        s.Play.AutoForward = false;
        s.Play.TapEvery = 20;
        TargetKeys.Attach(s);
        var gd = s.Gd;
        int iko = gd.personFromId[Quorl1Scenario.IkoId], quorl = gd.personFromId[Quorl1Scenario.QuorlId];
        bool walked = false, otherVoted = false;
        var previous = s.Play.Player;
        s.Play.Player = frame =>
        {
            previous?.Invoke(frame);
            var img = gd.baseData;
            // the vote chose someone else: nothing of the arc follows
            if (img.state == GameData.gs_Night && gd.chara[iko].doa == 0) otherVoted = true;
            if (walked || NightVisitPlayTests.VisitorWaiting(gd, out int place) < 0) return;
            walked = true;
            if (!visit)
            {
                // a room nobody waits in
                place = Array.FindIndex(gd.placeUsed, 1, b => b == 255);
            }
            NightVisitPlayTests.TakeMapDecision(gd, place);
            walked = place >= 0 && (visit ? place == Quorl1Scenario.PrivateRoom : gd.placeUsed[Quorl1Scenario.PrivateRoom] != 255);
        };
        bool done = s.Play.RunUntil(() => otherVoted
                                          || (visit && gd.baseData.day == 3 && gd.baseData.state == GameData.gs_SelectEngineer
                                              && (gd.baseData.sce_ind_flg[Slot] & 0x2) != 0)
                                          || (!visit && gd.baseData.day == 4 && gd.baseData.state == GameData.gs_Report)
                                          || gd.baseData.day > 4, 60000);
        var img2 = gd.baseData;
        return new ArcRun(done, gd.chara[iko].doa == (int)Setting.Doa.doa_Shokei && img2.shokeiList[iko] == 2,
            gd.nissiList.Any(n => n.sid == Slot && n.aid == 7),
            gd.nissiList.Count(n => n.sid == Slot && n.aid == 7 && (n.tgtP & 0x0F) == iko), walked, img2.day, img2.state,
            gd.chara[quorl].doa,
            (gd.chara[quorl].allFlg & (1UL << Quorl1Scenario.QuorlNote)) != 0 && (gd.chara[iko].allFlg & (1UL << Quorl1Scenario.IkoNote)) != 0,
            img2.sce_ind_flg[Slot], img2.gainExp, gd.nissiList.Any(n => n.sid == Slot && n.aid == 10),
            log.Where(l => l.Contains("is taken", StringComparison.Ordinal)).ToList(), done ? "" : s.Play.Watch.Dump());
    }

    /// <summary>The day's draws decide whom the vote chooses: the seed is searched from the scene fixture's on.</summary>
    [Fact]
    public void The_vote_on_iko_and_the_night_in_quorls_room_end_the_arc_for_the_save()
    {
        var (_, r) = SeedSearch.Find(SceneFixture.Seed, static seed => Arc(seed, visit: true),
            static a => a.IkoVoted && a.Walked, "the vote on Iko and the walk into Quorl's room", count: 20);
        Assert.True(r.Done, r.Dump);
        Assert.True(r.Farewell, "her farewell in place of the ordinary cold sleep");
        Assert.Equal(1, r.IkoFreezes);
        Assert.Equal((3, GameData.gs_SelectEngineer), (r.Day, r.State));
        Assert.Equal((int)Setting.Doa.doa_Fumei, r.QuorlDoa);
        Assert.True(r.Notes, "Quorl's and Iko's notes known");
        Assert.Equal(0x7, r.Ind & 0x7);
        Assert.True(r.Exp >= 100u, r.Exp + " experience");
        Assert.False(r.Missing);
        Assert.Empty(r.Taken);
    }

    [Fact]
    public void The_vote_on_iko_and_a_night_elsewhere_leave_quorl_missing_the_next_morning()
    {
        var (_, r) = SeedSearch.Find(SceneFixture.Seed, static seed => Arc(seed, visit: false),
            static a => a.IkoVoted && a.Walked, "the vote on Iko and a night away from Quorl's room", count: 20);
        Assert.True(r.Done, r.Dump);
        Assert.True(r.Farewell, "her farewell in place of the ordinary cold sleep");
        Assert.Equal(1, r.IkoFreezes);
        Assert.Equal((4, GameData.gs_Report), (r.Day, r.State));
        Assert.Equal((int)Setting.Doa.doa_Fumei, r.QuorlDoa);
        Assert.True(r.Missing, "the morning's disappearance logged");
        Assert.False(r.Notes);
        Assert.Equal(0x5, r.Ind & 0x7); // finished, not completed: a later loop may play it again
        Assert.Empty(r.Taken);
    }
}
