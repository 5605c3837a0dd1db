using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>
/// The tenth loop played through the scene fixture from its set-up, its first vote and its second day, straight and
/// reloaded at the game's save points.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop10SceneTests
{
    private const string Class = nameof(TutorialLoop10Scenario);

    private static int Seat(GameData gd, int charaId) => TutorialFrame.SeatOf(gd, charaId);

    private static string Said(int row, params string[] names) => TutorialRows.Said(10, row, names);

    private static string Log => TutorialRows.Log;

    private static string Name(GameData gd, int charaId) => SceneKit.Name(Seat(gd, charaId));

    /// <summary>The game's states in the order they came, one entry a change, beside the dialogs the fixture records.</summary>
    private static List<int> TrackStates(SceneFixture f, List<string>? coldSleep = null)
    {
        var states = new List<int>();
        var inner = f.Session.Play.Player;
        object? last = null;
        f.Session.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            int st = f.Gd.baseData.state;
            if (states.Count == 0 || states[^1] != st) states.Add(st);
            // The cold-sleep scene's dialog stands at its own layer.
            if (coldSleep is null || !f.Session.App.m_frontBuffer.TryGetValue(ColdSleepDialog, out var d) || d is null
                || ReferenceEquals(d, last)) return;
            last = d;
            coldSleep.Add(string.Concat(d.m_textAreaMap["mes"].strList));
        };
        return states;
    }

    private const uint ColdSleepDialog = 200;

    /// <summary>A random source whose first draw is given and whose others come from the source it replaces.</summary>
    private sealed class FirstDraw(float first, IRandomSource rest) : IRandomSource
    {
        private bool _used;

        public void Seed(int seed) => rest.Seed(seed);

        public uint NextUInt32()
        {
            if (_used) return rest.NextUInt32();
            _used = true;
            return (uint)Math.Round(first * (1u << 24)) + (1u << 24) + 1;
        }
    }

    // ---- the set-up and the first morning ----------------------------------------------------------------------------

    // the casting's draw -> Telvari forced to be a Kelmir
    [Theory]
    [InlineData(0.2499f, true, false)]
    [InlineData(0.2499f, true, true)]
    [InlineData(0.25f, false, false)]
    [InlineData(0.7f, false, true)]
    public void The_loop_is_cast_once_with_ardo_the_doctor_and_telvari_a_kelmir_only_below_the_draws_bound(float draw, bool forced,
        bool reload)
    {
        using var f = new SceneFixture(Class);
        var previous = Util.RandomSource;
        var cast = f.Scenario.actions[0].DoIt;
        f.Scenario.actions[0].DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
        {
            Util.RandomSource = new FirstDraw(draw, previous);
            try { cast(ref sd, ref ad); }
            finally { Util.RandomSource = previous; }
        };
        var floors = new List<(ushort Row10, ushort Row11, float ToPlayer, float ToArdo)>();
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            int ardo = Seat(gd, TutorialLoop10Scenario.ArdoId);
            if (gd.baseData.day == 1 && gd.baseData.state >= GameData.gs_MorningScene && ardo > 0 && gd.sceOn.Any(r => r.id == f.Stage.ScenarioId))
                floors.Add((gd.peopleFlg[10], gd.peopleFlg[11], gd.b_trust_min[0][1], gd.b_trust_min[ardo][1]));
        };
        var states = TrackStates(f);
        f.Play(new int[0], reload);
        var g = f.Gd;
        int ardoSeat = Seat(g, TutorialLoop10Scenario.ArdoId), telvari = Seat(g, TutorialLoop10Scenario.TelvariId);

        Assert.Equal(new[] { 0, 1, 2, 3 }, f.Ran);
        Assert.Equal(GameData.gs_Discussion, g.baseData.state);
        Assert.DoesNotContain(GameData.gs_PreStart, states);
        Assert.Equal(TutorialLoop10Scenario.Loop10People, g.chara.Select(c => (int)c.id));
        int Count(Y role) => g.chara.Count(c => c.i_yaku == (int)role);
        Assert.Equal((2, 1, 1, 1, 1, 5), (Count(Y.y_Ravud), Count(Y.y_Uranai), Count(Y.y_Reibai), Count(Y.y_Kari), Count(Y.y_Kyojin),
            Count(Y.y_Murabito)));
        Assert.Equal((int)Y.y_Murabito, g.chara[0].i_yaku);
        Assert.Equal((int)Y.y_Reibai, g.chara[ardoSeat].i_yaku);
        if (forced) Assert.Equal((int)Y.y_Ravud, g.chara[telvari].i_yaku);
        Assert.Equal(forced, g.charaYakuList.Count > 14 && g.charaYakuList[14] == Y.y_Ravud);
        var rec = g.sceOn.Single(r => r.id == f.Stage.ScenarioId);
        Assert.Equal((ardoSeat, telvari), (rec.mainP, rec.targetP));
        // Gallery event 11: the five scenes, and the last variant of scene 4 by Telvari's true role.
        bool kelmir = g.chara[telvari].i_yaku == (int)Y.y_Ravud;
        var ev = g.baseData.memEventList[11];
        Assert.Equal(0x1Fu, ev.sceneList & 0x1F);
        Assert.Equal(new uint[] { 1, 1, 2, 1, 0x10u | (kelmir ? 2u : 1u) }, ev.childImg.Take(5));
        // Day 1's shields: both kept from the night's attack and the voters' lead; nobody's trust below 0.5 and 0.45.
        Assert.NotEmpty(floors);
        ushort both = (ushort)(1 | (1 << ardoSeat));
        Assert.All(floors, x => Assert.Equal((both, both, 0.5f, 0.45f), ((ushort)(x.Row10 & both), (ushort)(x.Row11 & both), x.ToPlayer, x.ToArdo)));
    }

    // Telvari's friendship (bias lifting it) and trust before -> the rise asked of the store's change
    [Theory]
    [InlineData(0.2f, 0f, 1.3f)]
    [InlineData(-0.5f, 0f, 2.0f)]
    [InlineData(0.8f, 1.0f, 0.1f)]
    public void Telvari_warms_to_the_player_by_what_he_lacks_of_the_mark_or_a_little_when_above(float friendship, float bias, float rise)
    {
        using var f = new SceneFixture(Class + ":vote1");
        var gd = f.Gd;
        Data.sp!.RemoveAllScreen();
        f.Stage.Build(gd);
        int t = Seat(gd, TutorialLoop10Scenario.TelvariId);
        gd.chara[t].friendship[0] = friendship;
        gd.b_love[0][t] = bias;
        gd.b_love_max[0][t] = 2f;
        float charm = 0.7f * gd.GetAbil(0, Setting.E_abil.ab_Charm, false) + 0.3f;
        TutorialFrame.RaiseFriendship(gd, t, 1.5f, 0.1f);
        Assert.Equal(Math.Clamp(friendship + charm * rise, -1f, 1f), gd.chara[t].friendship[0], 4);
        TutorialFrame.RaiseFriendship(gd, 0, 1.5f, 0.1f); // the player's own seat: nothing
        TutorialFrame.RaiseFriendship(gd, -1, 1.5f, 0.1f);
        Assert.Equal(Math.Clamp(friendship + charm * rise, -1f, 1f), gd.chara[t].friendship[0], 4);
    }

    // ---- the first vote -----------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_vote_plays_the_cold_sleep_room_over_the_ordinary_cold_sleep_and_ardo_waits_there_for_the_night_talk(bool reload)
    {
        using var f = new SceneFixture(Class + ":vote1");
        MessageLog.ClearLog();
        var dialogs = new List<string>();
        var states = TrackStates(f, dialogs);
        f.Play(new int[0], reload, 12000);
        var g = f.Gd;
        int ardo = Seat(g, TutorialLoop10Scenario.ArdoId), wylo = Seat(g, TutorialLoop10Scenario.WyloId);

        Assert.Equal(new[] { 4, 5, 6, 7 }, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, g.baseData.state);
        // The vote's own scene came between the decision and the night, owned by this scenario's record.
        int decided = states.IndexOf(GameData.gs_VoteDecided), scene = states.IndexOf(GameData.gs_VoteScene);
        Assert.True(decided >= 0 && scene == decided + 1 && states[scene + 1] == GameData.gs_Night, string.Join(",", states));
        Assert.Equal((int)Setting.Doa.doa_Shokei, g.chara[wylo].doa);
        Assert.Single(dialogs, d => d.Contains(SceneKit.Name(wylo)));
        Assert.Contains(Said(23), Log);
        Assert.Contains(Said(24), Log);
        // Ardo waited in the cold-sleep room, and the player's walk there was the night talk.
        var rec = g.sceOn.Single(r => r.id == f.Stage.ScenarioId);
        Assert.Equal(TutorialLoop10Scenario.ArdoPlaced, rec.flg & (TutorialLoop10Scenario.ArdoPlaced | TutorialLoop10Scenario.NightTalk));
        Assert.Equal(0, rec.flg & ScenarioContents.sof_StateOwner);
        Assert.Equal(TutorialLoop10Scenario.ColdSleepPlace, g.chara[ardo].place);
        Assert.Equal(TutorialLoop10Scenario.ColdSleepPlace, g.baseData.place);
        Assert.NotEqual(0, g.peopleFlg[5] & (1 << ardo));
        foreach (int row in new[] { 27, 28, 29, 30, 31 }) Assert.Contains(Said(row), Log);
    }

    // variant -> the ordinary after-vote plays: no cold-sleep room of this scenario
    [Theory]
    [InlineData(":vote2", false)]
    [InlineData(":vote2", true)]
    public void A_later_vote_keeps_the_ordinary_cold_sleep(string variant, bool reload)
    {
        using var f = new SceneFixture(Class + variant);
        f.Until = gd => gd.baseData.state == GameData.gs_Night;
        var states = TrackStates(f);
        f.Play(new int[0], reload, 12000);
        Assert.DoesNotContain(4, f.Ran);
        Assert.DoesNotContain(5, f.Ran);
        Assert.DoesNotContain(GameData.gs_VoteScene, states);
        Assert.Equal((int)Setting.Doa.doa_Shokei, f.Gd.chara[Seat(f.Gd, TutorialLoop10Scenario.DrethmoorId)].doa);
    }

    // the chain word at a selection of gs_VoteDecided -> the cold-sleep room may play
    [Theory]
    [InlineData(0x1UL, false)]                  // the first pass: the last words come first
    [InlineData(0x8000000000000001UL, true)]    // the second pass after the last words and farewells, or a computer's plea
    [InlineData(0x8000000000000003UL, true)]    // the second pass right after the last words
    [InlineData(0x8000000000000009UL, false)]   // after the player's own plea (its mark stays in the word)
    [InlineData(0x8000000000000005UL, false)]   // a plea's verdict still to come
    public void The_cold_sleep_room_takes_only_the_second_pass_and_never_after_the_players_plea(ulong chain, bool plays)
    {
        using var f = new SceneFixture(Class + ":vote1");
        var gd = f.Gd;
        Data.sp!.RemoveAllScreen();
        f.Stage.Build(gd);
        gd.actionFlg = chain;
        var room = f.Scenario.actions[4];
        Assert.Equal(plays, room.CanPlay());
        gd.SetState(GameData.gs_Discussion);
        Assert.False(room.CanPlay());
    }

    // ---- day 2: the report, the claim, the summing-up -------------------------------------------------------------

    // stage (who slept after day 1's vote), reloaded at the second morning's save?, the player calls for the doctor?
    //   -> the rows of the claim and the summing-up
    [Theory]
    [InlineData(":day2", false, false, 36, 46)]
    [InlineData(":day2", true, true, 36, 46)]
    [InlineData(":day2-human", true, false, 36, 47)]
    [InlineData(":day2-human", false, true, 36, 47)]
    [InlineData(":day2-none", false, false, 50, 51)]
    [InlineData(":day2-none", true, true, 50, 51)]
    public void Ardo_claims_the_doctor_on_day_two_with_his_result_and_sums_it_up(string variant, bool reload, bool command, int report, int summing)
    {
        using var f = new SceneFixture(Class + variant);
        MessageLog.ClearLog();
        f.Until = gd => f.Ran.Contains(10) && SceneStage.Idle(gd);
        var dialogs = f.RecordDialogs();
        f.Play(command ? [9] : [-1], reload, 12000);
        var g = f.Gd;
        int ardo = Seat(g, TutorialLoop10Scenario.ArdoId);
        var rec = g.sceOn.Single(r => r.id == f.Stage.ScenarioId);
        Assert.Equal(new[] { 8, 9, 10 }, f.Ran);
        // Ardo claims either way: the player's command runs the claim as Ardo's.
        Assert.Equal(ardo, f.RanBy.Single(r => r.Action == 8).Seat);
        Assert.Equal(command ? 0 : ardo, f.RanBy.Single(r => r.Action == 9).Seat);
        Assert.Equal((int)Y.y_Reibai, g.chara[ardo].p_yaku);
        Assert.NotEqual((int)Y.y_Reibai, g.chara[0].p_yaku);
        Assert.NotEqual(0UL, g.baseData.sce_all_flg & TutorialLoop10Scenario.DoctorKnown);
        Assert.Single(g.nissiList, n => n.sid == f.Stage.ScenarioId && n.aid == 9);
        // The examined person: the one frozen after day 1's vote, named in the claim and the summing-up.
        int frozen = TutorialLoop10Scenario.Examined(g, ardo);
        Assert.Equal(variant == ":day2-none", frozen < 0);
        string[] names = frozen >= 0 ? [SceneKit.Name(frozen)] : [];
        Assert.Contains(Said(33), Log);
        Assert.Contains(Said(report, names), Log);
        Assert.Contains(Said(summing, names), Log);
        foreach (int other in new[] { 36, 46, 47, 50, 51 }.Where(r => r != report && r != summing))
            Assert.DoesNotContain(Said(other, names), Log);
        // The reactor: the first awake of Iko, Dovan, Drethmoor and Pyrel (Iko sleeps in ":day2").
        Assert.Contains(Said(variant == ":day2" ? 38 : 37), Log);
        // Both explanations, the second in its language's lines.
        string Box(int row) => Data.sp!.m_rs!.GetScenarioTutorialText(10, row, -1).Replace("\n", "");
        var boxes = dialogs.Where(d => d.Text.Replace("\n", "") == Box(42) || d.Text.Replace("\n", "") == Box(49)).ToList();
        Assert.True(boxes.Count == 2, string.Join(" | ", dialogs));
        Assert.Equal((SceneKit.ByLanguage(4, 3, 3), SceneKit.ByLanguage(1, 2, 2)), (boxes[0].Lines, boxes[1].Lines));
        Assert.NotEqual(0, rec.flg & TutorialLoop10Scenario.ClaimOver);
    }

    // reloaded at the second morning's save? -> Telvari, a Kelmir, counters Ardo's claim as the discussion's counter-claim
    // does (declared, and written back into the claim's counter-claimers): the settlement makes the two fall out and
    // leaves Telvari alone unmarked as not the doctor
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_counter_claim_of_the_doctor_falls_out_with_ardo_when_his_claim_settles(bool reload)
    {
        using var f = new SceneFixture(Class + ":day2");
        f.Until = gd => f.Ran.Contains(10) && SceneStage.Idle(gd);
        const int Doctor = (int)Y.y_Reibai;
        float? trustBefore = null;
        var inner = f.Scenario.actions[9].DoIt;
        f.Scenario.actions[9].DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
        {
            inner(ref sd, ref ad);
            var gd = f.Gd;
            int telvari = Seat(gd, TutorialLoop10Scenario.TelvariId), ardo = Seat(gd, TutorialLoop10Scenario.ArdoId);
            trustBefore = gd.chara[ardo].i_trust[telvari];
            Loopship.Game.Discussion.RavudNormalScenario.DeclareClaim(telvari, Doctor);
            ad.tuizuiP |= (ushort)(1 << telvari);
        };
        try
        {
            f.Play([-1], reload, 12000);
        }
        finally
        {
            f.Scenario.actions[9].DoIt = inner;
        }
        var g = f.Gd;
        int t = Seat(g, TutorialLoop10Scenario.TelvariId), a = Seat(g, TutorialLoop10Scenario.ArdoId);
        Assert.Contains(9, f.Ran);
        Assert.Equal(Doctor, g.chara[t].p_yaku);
        // The true doctor's own trust in his counter-claimer is gone.
        Assert.True(trustBefore > 0f, "Ardo did not trust Telvari before: " + trustBefore);
        Assert.Equal(0f, g.chara[a].i_trust[t]);
        Assert.False(Ravud.CheckNotY(Doctor, t, g.knowTable));
        for (int s = 0; s < g.baseData.totalNum; s++)
            if (s != a && s != t && g.chara[s].doa == 0) Assert.True(Ravud.CheckNotY(Doctor, s, g.knowTable), "seat " + s);
    }

    private sealed record CounterRun(int[] Counters, int Ardo, bool Settled, float[] ArdoTrust, int[] NotMarked, List<int> Ran)
    {
        public override string ToString() => $"counters {string.Join(",", Counters)}, ran {string.Join(",", Ran)}";
    }

    /// <summary>Day 2 on <paramref name="seed"/> (Iko and Telvari the Kelmir awake) up to Ardo's summing-up: who
    /// counter-claimed the doctor in the discussion, Ardo's trust in each after the settlement and the awake seats left
    /// unmarked as not the doctor.</summary>
    private static CounterRun DayTwoCounter(int seed, bool reload)
    {
        using var f = new SceneFixture(Class + ":day2-human", seed: seed);
        f.Until = gd => f.Ran.Contains(10) && SceneStage.Idle(gd);
        f.Play([-1], reload, 12000);
        var g = f.Gd;
        const int Doctor = (int)Y.y_Reibai;
        int a = Seat(g, TutorialLoop10Scenario.ArdoId);
        // The discussion's own counter-claim (its action 13) logged against the claim.
        int[] counters = g.nissiList.Where(n => n.sid == 0 && n.aid == 13 && n.mainP == Doctor).Select(n => n.talkerP & 0xF).ToArray();
        int[] unmarked = Enumerable.Range(0, g.baseData.totalNum)
            .Where(s => g.chara[s].doa == 0 && !Ravud.CheckNotY(Doctor, s, g.knowTable)).ToArray();
        return new CounterRun(counters, a, f.Ran.Contains(10), [.. counters.Select(c => g.chara[a].i_trust[c])], unmarked, [.. f.Ran]);
    }

    // reloaded at the second morning's save? -> someone counters Ardo's claim in the discussion itself on the first seed
    // that plays it: the settlement makes Ardo fall out with each counter-claimer and leaves only them and him unmarked
    // as not the doctor
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_counter_claim_the_discussion_makes_falls_out_with_ardo_when_his_claim_settles(bool reload)
    {
        var (_, r) = SeedSearch.Find(SceneFixture.Seed, seed => DayTwoCounter(seed, reload), x => x.Counters.Length > 0,
            "a counter-claim of the doctor in the discussion", count: 40);
        Assert.True(r.Settled, r.ToString());
        Assert.All(r.ArdoTrust, t => Assert.Equal(0f, t));
        Assert.Equal(r.Counters.Append(r.Ardo).Order(), r.NotMarked.Order());
    }
}
