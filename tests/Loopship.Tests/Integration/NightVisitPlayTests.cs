using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>The cooperation offer placed at nightfall, walked to from the move map, played and answered, headless.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class NightVisitPlayTests
{
    private static readonly int[] Nine = { 0, 1, 1, 1, 0, 4, 0, 2, 0 };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_cooperation_offer_is_met_and_answered(bool accept)
    {
        // A seed whose first night has the offer's visitor waiting on the map, found from CooperationSeed on (another
        // event may take the night's room, and the draws move whenever the loops' content changes).
        var (_, r) = SeedSearch.Find(CooperationSeed, k => Cooperation(k, accept), t => t.Answered,
            "the offer's visitor waiting on the map and answered", count: 30);
        Assert.InRange(r.Visitor, 1, 8);
        Assert.Contains(r.VisitorId, new[] { 3, 4, 5, 7, 8, 10, 12, 14 });
        if (accept)
        {
            Assert.Equal(1 << r.Visitor, r.PlayerPartner);
            Assert.Equal(1, r.VisitorPartner);
            Assert.Equal(1f, r.FriendAfter, 3);
        }
        else
        {
            Assert.Equal(0, r.PlayerPartner);
            Assert.True(r.FriendAfter < r.FriendBefore);
        }
        Assert.True(r.Logged, "the answer logged");
    }

    private const int CooperationSeed = 32;

    private sealed record CooperationTry(bool Answered, string Why, int Visitor = -1, int VisitorId = -1, int PlayerPartner = 0,
        int VisitorPartner = 0, float FriendBefore = 0f, float FriendAfter = 0f, bool Logged = false)
    {
        public override string ToString() => Why;
    }

    /// <summary>One try of the cooperation offer from <paramref name="seed"/>: not answered when its visitor never waits on the map.</summary>
    private static CooperationTry Cooperation(int seed, bool accept)
    {
        using var s = new GameSession(seed);
        s.BeginLoop(Nine, storyFlags: LoopRun.RolesOpen | GameData.saf_MoveRoomHintShown);
        var gd = s.Gd;
        bool aimed = false, walked = false, answered = false;
        int visitor = -1;
        float friendBefore = 0f;
        s.Play.Player = _ =>
        {
            var img = gd.baseData;
            if (!aimed && img.state == GameData.gs_Night && gd.madeData)
            {
                // Tonight the offer is the planned scene, and every possible visitor believes in the player.
                aimed = true;
                img.sce_flg = (img.sce_flg & ~GameData.sf_TargetScenario) | (140UL << GameData.sf_TargetScenarioShift);
                SceneStage.AllBelieveInThePlayer(gd);
            }
            var sp = Data.sp;
            if (!walked && VisitorWaiting(gd, out int place) is var seat && seat >= 0)
            {
                walked = true;
                visitor = seat;
                friendBefore = gd.chara[visitor].friendship[0];
                TakeMapDecision(gd, place);
            }
            if (walked && !answered && img.state == GameData.gs_AtPlace && gd.seState == GameData.ScenarioState.ss_wait
                && sp.scriptQueue.Count == 0)
            {
                int i = CommandPick.Find(gd, 140, accept ? 2 : 3);
                if (i >= 0 && CommandPick.Pick(gd, i)) answered = true;
            }
        };
        bool done = s.Play.RunUntil(() => (answered && gd.baseData.state == GameData.gs_SelectEngineer)
                                         || (!answered && gd.baseData.state == GameData.gs_SelectEngineer), 20000);
        string why = $"aimed {aimed} walked {walked} answered {answered}";
        if (!answered) return new CooperationTry(false, why);
        Assert.True(done, why + "\n" + s.Play.Watch.Dump());
        return new CooperationTry(true, why, visitor, gd.chara[visitor].id, gd.chara[0].buf[7], gd.chara[visitor].buf[7],
            friendBefore, gd.chara[visitor].friendship[0], gd.nissiList.Any(n => n.sid == 140 && n.aid == (accept ? 2 : 3)));
    }

    /// <summary>
    /// The cooperation offer's scene stage (the one the window's demo plays): from nightfall the player walks to the
    /// marked room and meets the visitor, played straight and reloaded at the night's save.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_cooperation_stage_walks_the_player_to_the_visitor(bool reload)
    {
        using var f = new SceneFixture("RSKyoryokuScenario");
        Util.SetRand(1);
        f.Play(Array.Empty<int>(), reload);
        var entry = Assert.Single(f.Gd.nissiList, n => n.sid == 140 && n.aid == 1);
        int visitor = entry.talkerP & 0xF;
        Assert.InRange(visitor, 1, f.Gd.chara.Count - 1);
        Assert.Contains(f.Gd.chara[visitor].id, new[] { 3, 4, 5, 7, 8, 10, 12, 14 });
    }

    /// <summary>
    /// A Kelmir player in a late loop: tonight the agreed attack is the planned scene and the fellow Kelmir has the
    /// reserve for it (a reserve of 0.05 or less keeps a person from being drawn, as the opening rules say, and a new
    /// save's reserves lie about there). The fellow waits on the move map, names a victim who is awake and no Kelmir
    /// when the player walks in, and the hidden public-log entry records it; free time then ends.
    /// </summary>
    [Fact]
    public void The_agreed_attack_is_met_and_names_an_awake_victim_who_is_no_Kelmir()
    {
        // A seed whose first night has the fellow waiting on the map, found from AttackSeed on (the draws move whenever
        // the loops' content changes).
        SeedSearch.Find(AttackSeed, AgreedAttack, t => t.Walked, "the fellow waiting on the map", count: 30);
    }

    private sealed record AttackTry(bool Walked, string Why)
    {
        public override string ToString() => Why;
    }

    /// <summary>One try of the agreed attack from <paramref name="seed"/>: not walked when the fellow never waits on the map.</summary>
    private static AttackTry AgreedAttack(int seed)
    {
        int[] nine = { 0, 1, 1, 1, 0, 4, 0, 2, 0 };
        using var s = new GameSession(seed);
        s.BeginLoop(nine, loop: 17, storyFlags: LoopRun.RolesOpen | GameData.saf_MoveRoomHintShown);
        var gd = s.Gd;
        bool aimed = false, walked = false;
        int visitor = -1, fellow = -1;
        s.Play.Player = _ =>
        {
            var img = gd.baseData;
            if (img.state == GameData.gs_PreStart && !gd.madeData && gd.charaYakuList.Count > 0)
                gd.charaYakuList[0] = Setting.Yakuwari.y_Ravud;
            if (!aimed && img.state == GameData.gs_Night && gd.madeData)
            {
                aimed = true;
                img.sce_flg = (img.sce_flg & ~GameData.sf_TargetScenario) | (141UL << GameData.sf_TargetScenarioShift);
                for (int v = 1; v < gd.chara.Count; v++)
                    if (gd.chara[v].i_yaku == (int)Setting.Yakuwari.y_Ravud)
                    {
                        gd.chara[v].scenarioRes = 1f;
                        if (fellow < 0) fellow = v;
                    }
            }
            // The fellow's room (another scene may have taken a room of its own tonight, even the fellow: only the
            // agreed attack's own placement counts).
            if (aimed && !walked && fellow >= 0 && VisitorWaiting(gd, out int place, fellow) is var seat && seat >= 0
                && gd.sceOn.Exists(sd => sd.id == 141 && (sd.flg & 0x8000) != 0))
            {
                walked = true;
                visitor = seat;
                TakeMapDecision(gd, place);
            }
        };
        bool done = s.Play.RunUntil(() => (walked && gd.baseData.state == GameData.gs_SelectEngineer)
                                         || (aimed && !walked && gd.baseData.state == GameData.gs_SelectEngineer), 20000);
        string why = $"aimed {aimed} walked {walked}";
        if (!walked) return new AttackTry(false, why);
        Assert.True(done, why + "\n" + s.Play.Watch.Dump());
        Assert.Equal((int)Setting.Yakuwari.y_Ravud, gd.chara[visitor].i_yaku);
        var entry = Assert.Single(gd.nissiList, n => n.sid == 141 && n.aid == 1);
        Assert.Equal(visitor, entry.talkerP & 0xF);
        Assert.Equal((int)Setting.Yakuwari.y_Ravud, entry.mainP);
        int victim = entry.tgtP;
        Assert.InRange(victim, 1, gd.chara.Count - 1);
        Assert.Equal((int)Setting.Doa.doa_Seizon, gd.chara[victim].doa);
        Assert.NotEqual((int)Setting.Yakuwari.y_Ravud, gd.chara[victim].i_yaku);
        return new AttackTry(true, why);
    }

    private const int AttackSeed = 41;

    /// <summary>
    /// The lie confronted, in the second night of a late loop: a crew member who caught someone lying in the day's
    /// discussion (row 11 of its list) and trusts the player, and whom the player trusts, is tonight's planned visitor;
    /// met on the move map it names the liar it caught, and the accusation is logged with the liar as its target.
    /// </summary>
    [Fact]
    public void The_lie_confronted_is_met_and_names_the_liar_the_visitor_caught()
    {
        // The seed is found: the first from LieSeed on whose second night the planned visitor waits on the map (content
        // landing later changes the draws of every loop).
        var (_, r) = SeedSearch.Find(LieSeed, PlayLieConfronted, x => x.Walked && x.Played,
            "the planned visitor waiting on the move map with the lie's scene (another event may take the visitor's room)",
            count: 30);
        Assert.Equal(r.Visitor, r.Met);
        Assert.True(r.Logged, "the accusation logged with the liar as its target");
    }

    private sealed record LieRun(bool Walked, int Visitor, int Met, bool Logged, bool Played = false)
    {
        public override string ToString() => $"walked {Walked}, met {Met} for {Visitor}";
    }

    private static LieRun PlayLieConfronted(int seed)
    {
        int[] nine = { 0, 1, 1, 1, 0, 4, 0, 2, 0 };
        using var s = new GameSession(seed);
        s.BeginLoop(nine, loop: 17, storyFlags: LoopRun.RolesOpen | GameData.saf_MoveRoomHintShown);
        var gd = s.Gd;
        bool aimed = false, walked = false;
        int visitor = -1, liar = -1, met = -1;
        s.Play.Player = _ =>
        {
            var img = gd.baseData;
            if (img.loop != 17) return;
            if (img.state == GameData.gs_PreStart && !gd.madeData && gd.charaYakuList.Count > 0)
                gd.charaYakuList[0] = Setting.Yakuwari.y_Murabito;
            if (!aimed && img.state == GameData.gs_Night && img.day >= 2 && gd.madeData)
            {
                for (int v = 1; v < gd.chara.Count && visitor < 0; v++)
                {
                    var c = gd.chara[v];
                    if (c.doa != 0 || c.i_yaku > (int)Setting.Yakuwari.y_Murabito || (RSUsoScenario.Visitors & (1u << c.id)) == 0) continue;
                    for (int l = 1; l < gd.chara.Count; l++)
                        if (l != v && gd.chara[l].doa == 0) { visitor = v; liar = l; break; }
                }
                if (visitor < 0) return;
                aimed = true;
                img.sce_flg = (img.sce_flg & ~GameData.sf_TargetScenario) | (139UL << GameData.sf_TargetScenarioShift);
                var vc = gd.chara[visitor];
                vc.buf[11] = (ushort)(1 << liar);
                vc.scenarioRes = 1f;
                vc.i_trust[0] = 0.9f;
                vc.friendship[0] = 0.8f;
                vc.i_rate[0] = vc.p_rate[0] = 0.9f;
                vc.p_rate[liar] = 0.5f;
                gd.chara[0].p_trust[visitor] = 0.9f;
                gd.chara[0].p_rate[liar] = 0.5f;
            }
            // The place the planned visitor waits at (another night scene may mark a place of its own).
            if (aimed && !walked && VisitorWaiting(gd, out int place, visitor) is var seat && seat >= 0)
            {
                walked = true;
                met = seat;
                TakeMapDecision(gd, place);
            }
        };
        // A loop that ends before a second night with a visitor to aim shows nothing (the run stops as it moves on).
        bool done = s.Play.RunUntil(() => gd.baseData.loop != 17
                                          || (walked && gd.baseData.state == GameData.gs_SelectEngineer)
                                          || (aimed && !walked && gd.baseData.state == GameData.gs_SelectEngineer), 30000);
        Assert.True(done, $"seed {seed} aimed {aimed} walked {walked}\n" + s.Play.Watch.Dump());
        bool logged = gd.nissiList.Any(n => n.sid == 139 && n.aid == 1 && (n.talkerP & 0xF) == visitor && n.tgtP == liar);
        bool played = gd.nissiList.Any(n => n.sid == 139 && n.aid == 1);
        return new LieRun(walked, visitor, met, logged, played);
    }

    /// <summary>
    /// The seat waiting at the first place the night's move map marks with a visitor, once the map stands in free time
    /// with nothing queued (with <paramref name="seat"/>, the place that seat waits at); -1 before that or when nobody waits.
    /// </summary>
    internal static int VisitorWaiting(GameData gd, out int place, int seat = -1)
    {
        var sp = Data.sp;
        place = -1;
        if (gd.baseData.state != GameData.gs_FreeTime || gd.seState != GameData.ScenarioState.ss_wait
            || sp.scriptQueue.Count != 0 || !sp.m_sb.ContainsKey(100) || sp.m_sb.ContainsKey(50400)) return -1;
        place = seat >= 0 ? Array.IndexOf(gd.placeUsed, (byte)(seat | 0x80)) : Array.FindIndex(gd.placeUsed, b => b != 255 && b >= 128);
        return place < 0 ? -1 : gd.placeUsed[place] - 128;
    }

    /// <summary>The map's decision for a place, as the move map takes it.</summary>
    internal static void TakeMapDecision(GameData gd, int place)
    {
        var sp = Data.sp;
        sp.RemoveScreen(100);
        gd.forward = gd.forwardNext = true;
        sp.LoadPlace((byte)place, true);
        gd.SetState(GameData.gs_AtPlace);
    }

    private const int LieSeed = 42;

    /// <summary>
    /// A room event's stage from its nightfall, saved into a slot and played on through the real frames by keys (the
    /// move map's decision for the marked place, the <paramref name="picks"/> by <see cref="CommandPick"/> at the
    /// place), the stall watch on, until <paramref name="mark"/> of the event's slot is set and the night has gone on
    /// to the engineer's choice; the map must have marked <paramref name="room"/>, no layer may be taken over, and
    /// <paramref name="after"/> checks the game at the end.
    /// </summary>
    internal static void PlayRoomNight(string stage, int slot, int room, int[] picks, int mark, Action<GameData> after)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(SceneFixture.Seed);
        s.LoadStage(SceneStage.For(stage)!, static gd => gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown);
        WalkRoomNight(s, slot, room, picks, mark);
        after(s.Gd);
        Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal));
    }

    /// <summary>
    /// From a loaded nightfall, plays on through the real frames by keys: the move map's decision for the marked place
    /// (asserted to be <paramref name="room"/>), then the commands of <paramref name="picks"/> (action indices of the
    /// scenario in <paramref name="slot"/>) as they are offered, until the night goes on to the engineer's choice with
    /// <paramref name="mark"/> in the scenario's save bits. With <paramref name="visitor"/> (a seat) the map's place is
    /// the one that person waits in, where others wait too.
    /// </summary>
    internal static void WalkRoomNight(GameSession s, int slot, int room, int[] picks, int mark, int visitor = -1)
    {
        var sp = s.App.m_scriptParser!;
        Assert.Equal(GameData.gs_Night, s.Gd.baseData.state);
        s.Play.AutoForward = false;
        s.Play.TapEvery = 20;
        var gd = s.Gd;
        int marked = -1, next = 0;
        s.Play.Player = _ =>
        {
            if (marked < 0 && NightVisitPlayTests.VisitorWaiting(gd, out int place, visitor) >= 0)
            {
                marked = place;
                NightVisitPlayTests.TakeMapDecision(gd, place);
            }
            if (next < picks.Length && gd.baseData.state == GameData.gs_AtPlace && gd.seState == GameData.ScenarioState.ss_wait
                && sp.scriptQueue.Count == 0)
            {
                int i = CommandPick.Find(gd, slot, picks[next]);
                if (i >= 0 && CommandPick.Pick(gd, i)) next++;
            }
        };
        bool done = s.Play.RunUntil(() => (gd.baseData.sce_ind_flg[slot] & mark) != 0 && gd.baseData.state == GameData.gs_SelectEngineer, 20000);
        Assert.True(done, $"marked {marked} picked {next}\n" + s.Play.Watch.Dump());
        Assert.Equal(room, marked);
        Assert.Equal(picks.Length, next);
    }
}
