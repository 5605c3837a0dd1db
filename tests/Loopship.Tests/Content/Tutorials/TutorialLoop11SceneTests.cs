using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>
/// The eleventh loop played through the scene fixture from its set-up, its first night and vote and its ending of the
/// last two, straight and reloaded at the game's save points.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop11SceneTests
{
    private const string Class = nameof(TutorialLoop11Scenario);
    private const int Sid = 26;

    private static int Seat(GameData gd, int charaId) => TutorialFrame.SeatOf(gd, charaId);

    private static string Said(int row, params string[] names) => TutorialRows.Said(11, row, names);

    private static bool Logged(string start)
        => MessageLog.mesLogText.Concat(MessageLog.mesLogText_now).Any(l => l.Replace("\n", "").Contains(start));

    private static GameData.scenarioData Record(GameData gd) => gd.sceOn.Single(r => r.id == Sid);

    // the player's picks in the first morning (3 the question, 4 the record, 6 the hand, -1 going on), reloaded at the
    // morning's save? -> the actions of the morning that ran, who took the record, Miro's love for the player moved by
    [Theory]
    [InlineData(new int[0], false, new[] { 0, 1, 2, 4, 5, 7, 8 }, false, 0f)]
    [InlineData(new[] { 3, 4, 6 }, true, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 }, true, 0.05f)]
    [InlineData(new[] { 4 }, false, new[] { 0, 1, 2, 4, 5, 7, 8 }, true, 0f)]
    [InlineData(new[] { -1, 6 }, true, new[] { 0, 1, 2, 4, 5, 6, 7, 8 }, false, 0.05f)]
    public void The_first_morning_shows_miros_record_gives_the_notes_and_reveals_him_as_the_phase_ends(int[] picks, bool reload,
        int[] ran, bool recordByPlayer, float love)
    {
        using var f = new SceneFixture(Class);
        MessageLog.ClearLog();
        bool? notesAtLine16 = null, knownBeforeEnd = null, rateAskedAtReveal = null;
        float? loveBefore = null;
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            var img = gd.baseData;
            if (img.state != GameData.gs_MorningScene || gd.chara.Count < 2) return;
            int miro = Seat(gd, TutorialLoop11Scenario.MiroId);
            loveBefore ??= gd.chara[miro].love[0];
            if (notesAtLine16 is null && Logged(Said(16))) notesAtLine16 = (gd.chara[miro].allFlg & 1) != 0;
            // While the room's lines play the player does not know Miro yet.
            if (knownBeforeEnd is null && Logged(Said(29))) knownBeforeEnd = gd.chara[0].knowledge[miro] == Y.y_Ravud;
            // The reveal asks for the public rates to be made again, with the player's new knowledge in them.
            if (rateAskedAtReveal is null && gd.chara[0].knowledge[miro] == Y.y_Ravud) rateAskedAtReveal = gd.makeRate;
        };
        f.Play(picks, reload, 20000);
        var g = f.Gd;
        int m = Seat(g, TutorialLoop11Scenario.MiroId);
        Assert.Equal(ran, f.Ran.Distinct());
        Assert.All(ran, a => Assert.Equal(1, f.Ran.Count(x => x == a)));
        Assert.Equal(recordByPlayer ? 0 : m, f.RanBy.Single(r => r.Action == 4).Seat);
        Assert.Equal(recordByPlayer, Logged(Said(9)));
        // The cast: Miro a reserved Kelmir, the player the guardian angel, one more Kelmir among the others.
        Assert.Equal((int)Y.y_Kari, g.chara[0].i_yaku);
        Assert.Equal((int)Y.y_Ravud, g.chara[m].i_yaku);
        Assert.Equal(2, g.chara.Take(g.baseData.totalNum).Count(c => c.i_yaku == (int)Y.y_Ravud));
        Assert.NotEqual(0, g.chara[m].scenarioFlg & 1);
        Assert.True(g.GetFriend(m, 0) >= 1.0f - 0.001f, "Miro's friendship " + g.GetFriend(m, 0));
        // Everyone's first special note, given when line 16 had been shown.
        Assert.False(notesAtLine16, "the notes came before line 16");
        Assert.All(Enumerable.Range(1, g.baseData.totalNum - 1), s => Assert.NotEqual(0UL, g.chara[s].allFlg & 1));
        // The reveal only when the phase ended: the player's knowledge, the log.
        Assert.False(knownBeforeEnd, "Miro was known before the phase ended");
        Assert.Equal(Y.y_Ravud, g.chara[0].knowledge[m]);
        Assert.True(rateAskedAtReveal, "the reveal left the public rates as they were");
        // The gallery's memory of the reveal: its scene's three pictures.
        Assert.Equal(0b111u, g.baseData.memEventList[12].childImg[2] & 0b111u);
        var e = Assert.Single(g.nissiList, n => n.sid == Sid && n.aid == 7);
        Assert.Equal((5, m + 16 * g.chara[m].p_yaku, (int)Y.y_Ravud, 15), ((int)e.kakushi, (int)e.talkerP, (int)e.mainP, (int)e.tgtP));
        Assert.Equal(loveBefore!.Value + love, g.chara[m].love[0], 3);
        Assert.Equal(GameData.gs_Discussion, g.baseData.state);
        Assert.Equal(0, Record(g).flg & GameData.sof_StateOwner);
        // While Miro is awake the Kelmir pass the player over, and his regard holds its floors.
        Assert.NotEqual(0, g.peopleFlg[10] & 1);
        Assert.Equal(1.0f, g.b_love_min[0][m]);
        Assert.Equal(0.6f, g.b_trust_min[0][m]);
    }

    private sealed record VisitRun(bool Placed, bool Visited, float Friendship, float Expected, float Res, bool Flag, int State, List<int> Ran)
    {
        public override string ToString() => $"placed {Placed}, visited {Visited}, ran {string.Join(",", Ran)}";
    }

    /// <summary>The first night on <paramref name="seed"/>, the player walking to Miro when he waits on the map.</summary>
    private static VisitRun NightVisit(int seed, bool reload)
    {
        using var f = new SceneFixture(Class + ":night1", seed: seed);
        bool placed = false;
        float? friendBefore = null, resBefore = null;
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            if (gd.chara.Count < 2) return;
            int miro = Seat(gd, TutorialLoop11Scenario.MiroId);
            friendBefore ??= gd.chara[miro].friendship[0];
            resBefore ??= gd.chara[miro].scenarioRes;
            if (gd.baseData.state == GameData.gs_FreeTime && Array.IndexOf(gd.placeUsed, (byte)miro) >= 0) placed = true;
        };
        f.Play(new int[0], reload, 12000);
        var g = f.Gd;
        int m = Seat(g, TutorialLoop11Scenario.MiroId);
        // A visit's friendship, weighed by the player's charm as every gain is, within its ceiling of 1.
        float gain = Math.Min(friendBefore!.Value + (0.7f * g.GetAbil(0, Setting.E_abil.ab_Charm, false) + 0.3f) * 0.1f, 1f)
                     - friendBefore.Value;
        return new VisitRun(placed, f.Ran.Contains(9), g.chara[m].friendship[0] - friendBefore.Value, gain,
            g.chara[m].scenarioRes - resBefore!.Value, (Record(g).flg & TutorialLoop11Scenario.Visited) != 0, g.baseData.state,
            [.. f.Ran]);
    }

    // reloaded at the night's save? -> the walk to Miro plays his scene in place of the talk and ends the free time
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_night_visit_to_miro_plays_his_scene_and_ends_the_free_time(bool reload)
    {
        var (_, r) = SeedSearch.Find(SceneFixture.Seed, seed => NightVisit(seed, reload), x => x.Placed, "Miro waiting on the map",
            count: 20);
        Assert.True(r.Visited, r.ToString());
        Assert.Equal(1, r.Ran.Count(a => a == 9));
        Assert.True(r.Expected > 0f, "no room for the visit's friendship");
        Assert.Equal(r.Expected, r.Friendship, 3);
        Assert.Equal(0.03f, r.Res, 3);
        Assert.True(r.Flag, "the visit's mark");
        Assert.Equal(GameData.gs_SelectEngineer, r.State);
    }

    private sealed record NightRun(int Victim, int State)
    {
        public override string ToString() => $"victim {Victim}, state {State}";
    }

    /// <summary>
    /// The second night on <paramref name="seed"/> from its save (six awake: the player, Miro and Iko the Kelmir, Vesa,
    /// Fenna and Telvari), played into the third morning; without <paramref name="shield"/> the night's attack is chosen
    /// as if the player were not passed over. The seat the attack took (-1: nobody).
    /// </summary>
    private static NightRun SecondNight(int seed, bool shield, bool reload)
    {
        using var f = new SceneFixture(Class + ":night2", seed: seed);
        var attack = Data.Scenario.First(s => s is Loopship.Game.Loop.SelectRavudScenario).actions[0];
        var choose = attack.SelectUser;
        if (!shield)
            attack.SelectUser = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                Data.gd.peopleFlg[10] &= unchecked((ushort)~1);
                choose(ref sd, ref ad);
            };
        int[]? before = null;
        try
        {
            f.Session.Play.Player = _ => before ??= f.Gd.chara.Count > 2 ? f.Gd.chara.Select(c => c.doa).ToArray() : null;
            f.Until = gd => gd.baseData.day >= 3 || gd.baseData.state >= GameData.gs_EndAtMorning;
            f.Play(new int[0], reload, 20000);
        }
        finally
        {
            attack.SelectUser = choose;
        }
        var g = f.Gd;
        int victim = Enumerable.Range(0, g.chara.Count)
            .FirstOrDefault(s => g.chara[s].doa == (int)Setting.Doa.doa_Kamare && before![s] != (int)Setting.Doa.doa_Kamare, -1);
        return new NightRun(victim, g.baseData.state);
    }

    [Fact]
    public void No_night_attack_takes_the_player_while_miro_is_awake_also_after_a_reload()
    {
        // A night whose attack, chosen without the player passed over, falls on the player...
        var (seed, _) = SeedSearch.Find(SceneFixture.Seed, s => SecondNight(s, shield: false, reload: true), r => r.Victim == 0,
            "an attack on the player left unshielded", count: 30);
        // ...the same night, reloaded from its save with the scenario's pins made again, passes the player over.
        var r = SecondNight(seed, shield: true, reload: true);
        Assert.True(r.Victim != 0 && r.State < GameData.gs_EndAtMorning, r.ToString());
    }

    // the stage (the vote chose Miro or another) -> Miro's own line and cold sleep played
    [Theory]
    [InlineData(":vote-miro", false, true)]
    [InlineData(":vote-miro", true, true)]
    [InlineData(":vote-other", false, false)]
    public void A_vote_that_chooses_miro_puts_him_to_sleep_with_his_line_and_log(string variant, bool reload, bool miroChosen)
    {
        using var f = new SceneFixture(Class + variant);
        MessageLog.ClearLog();
        f.Play(new int[0], reload, 15000);
        var g = f.Gd;
        int m = Seat(g, TutorialLoop11Scenario.MiroId);
        Assert.Equal(miroChosen, f.Ran.Contains(10));
        Assert.Equal(miroChosen ? 1 : 0, g.nissiList.Count(n => n.sid == Sid && n.aid == 10));
        Assert.Equal(miroChosen, Logged(Said(39, SceneKit.Name(0))));
        if (!miroChosen)
        {
            Assert.Equal(0, g.chara[m].doa);
            return;
        }
        var e = g.nissiList.Single(n => n.sid == Sid && n.aid == 10);
        Assert.Equal((3, 1, 255, m), ((int)e.kakushi, (int)e.talkerP, (int)e.mainP, (int)e.tgtP));
        Assert.Equal((int)Setting.Doa.doa_Shokei, g.chara[m].doa);
        Assert.Equal(0, g.baseData.shokeiList[m]);
        // Asleep, Miro no longer shields the player from the night's attack.
        g.setBias = true;
        f.Session.Play.Run(2);
        Assert.Equal(0, g.peopleFlg[10] & 1);
    }

    private sealed record LateRun(List<int> Ran, int End, uint Exp, float Love, int Loop)
    {
        public override string ToString() => $"end {End}, ran {string.Join(",", Ran)}";
    }

    /// <summary>
    /// The third day on <paramref name="seed"/> with four awake (the player, Miro the last Kelmir, Vesa and Fenna),
    /// played by keys alone (the player goes on at every offer) through the days and nights to the loop's own result:
    /// the loop's end, the experience and Miro's love gained on the way.
    /// </summary>
    private static LateRun ByKeysToTheEnd(int seed, bool reload)
    {
        using var f = new SceneFixture(Class + ":day3-four", seed: seed);
        uint? exp = null;
        float? love = null;
        int end = -9;
        f.Until = gd =>
        {
            if (gd.chara.Count < 2) return false;
            exp ??= gd.baseData.gainExp;
            love ??= gd.chara[Seat(gd, TutorialLoop11Scenario.MiroId)].love[0];
            if (end == -9 && gd.baseData.state is GameData.gs_EndAtMorning or GameData.gs_EndAtNight)
                end = Loopship.Game.Loop.LoopSteps.EndTest(gd);
            return gd.baseData.state == GameData.gs_Result;
        };
        f.Play(new int[0], reload, 40000);
        var g = f.Gd;
        return new LateRun([.. f.Ran], end, g.baseData.gainExp - exp!.Value,
            g.chara[Seat(g, TutorialLoop11Scenario.MiroId)].love[0] - love!.Value, g.baseData.loop);
    }

    // reloaded at the game's saves? -> on the first seed whose days leave the player and Miro the last two, the ending
    // plays by keys alone: the experience, the scene without a first choice and Miro's closing lines, the result
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Played_by_keys_the_last_days_can_leave_the_player_and_miro_the_last_two(bool reload)
    {
        var (_, r) = SeedSearch.Find(SceneFixture.Seed, seed => ByKeysToTheEnd(seed, reload), x => x.Ran.Contains(11),
            "the last two", count: 30);
        Assert.Equal(new[] { 11, 12, 16, 17 }, r.Ran.Where(a => a >= 11));
        Assert.True(r.Exp >= TutorialLoop11Scenario.LastTwoExp, r.ToString() + " exp " + r.Exp);
        Assert.Equal(-0.05f + 0.1f, r.Love, 2);
        Assert.Equal(11, r.Loop);
    }

    // the stage, the player's picks in the ending -> the actions that ran, Miro's love for the player moved by
    [Theory]
    [InlineData(":end", new[] { 13, 18 }, new[] { 11, 12, 13, 17, 18 }, 0.15f)]
    [InlineData(":end", new[] { 14, 19 }, new[] { 11, 12, 14, 17, 19 }, -0.025f + 0.1f - 0.05f)]
    [InlineData(":end", new[] { 15 }, new[] { 11, 12, 15, 17 }, 0.15f)]
    [InlineData(":end", new int[0], new[] { 11, 12, 16, 17 }, 0.05f)]
    [InlineData(":end-other-kelmir", new int[0], new int[0], 0f)]
    [InlineData(":end-three", new int[0], new int[0], 0f)]
    [InlineData(":end-player-frozen", new int[0], new int[0], 0f)]
    public void The_last_two_end_the_loop_with_miro_and_the_players_two_choices(string variant, int[] picks, int[] ran, float love)
    {
        using var f = new SceneFixture(Class + variant);
        float? before = null;
        uint? expBefore = null;
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            if (gd.chara.Count < 2) return;
            before ??= gd.chara[Seat(gd, TutorialLoop11Scenario.MiroId)].love[0];
            expBefore ??= gd.baseData.gainExp;
        };
        uint? expAtResult = null;
        f.Until = gd =>
        {
            // the loop's own result: the run stops there, before the next loop's tutorial can move Miro's love
            if (gd.baseData.state != GameData.gs_Result) return false;
            expAtResult ??= gd.baseData.gainExp;
            return true;
        };
        f.Play(picks, reload: true, 15000);
        var g = f.Gd;
        int m = Seat(g, TutorialLoop11Scenario.MiroId);
        Assert.Equal(ran, f.Ran.Where(a => a >= 11));
        Assert.Equal(GameData.gs_Result, g.baseData.state);
        Assert.Equal(11, (int)g.baseData.loop);
        Assert.Equal(before!.Value + love, g.chara[m].love[0], 3);
        Assert.Equal(ran.Length > 0, f.Ran.Contains(11));
        if (ran.Length > 0) Assert.True(expAtResult - expBefore >= TutorialLoop11Scenario.LastTwoExp, "experience " + expBefore + " to " + expAtResult);
    }
}
