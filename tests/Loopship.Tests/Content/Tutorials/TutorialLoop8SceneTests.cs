using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>
/// The eighth loop through the scene fixture: the cast, the alarm and Dovan's claim, the first night chosen with Dovan,
/// the morning of day 2, and the farewell of a loop won.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop8SceneTests
{
    private const string Class = nameof(TutorialLoop8Scenario);
    private const int Sid = 23, Engineer = (int)Y.y_Uranai;

    private static int Seat(GameData gd, int id) => TutorialFrame.SeatOf(gd, id);

    private static GameData.scenarioData Record(GameData gd) => gd.sceOn.Single(r => r.id == Sid);

    private static readonly Lazy<int> ClaimSeed = new(() => SeedSearch.Find(SceneFixture.Seed, seed =>
    {
        using var f = new SceneFixture(Class, seed: seed);
        Opening(f, claimedFirst: false, counter: false, reload: false);
        return f.Ran.Contains(3);
    }, "Dovan claiming engineer in the first discussion"));

    // Plays the loop's opening to the first discussion's end: whether the loop card showed, the morning's places,
    // Dovan's friendship toward the player as the discussion began.
    private static (bool Card, List<int> Places, float? FriendBefore) Opening(SceneFixture f, bool claimedFirst, bool counter, bool reload)
    {
        bool card = false, placedEarlier = false;
        var places = new List<int>();
        float? friendBefore = null;
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            var img = gd.baseData;
            if (f.Session.App.m_frontBuffer.TryGetValue(49999, out var loop) && loop?.GetType().Name == "LoopScreen") card = true;
            if (img.state is GameData.gs_MorningScene && (places.Count == 0 || places[^1] != img.place)) places.Add(img.place);
            if (img.state == GameData.gs_Discussion && claimedFirst && !placedEarlier)
            {
                // The true engineer spoke first.
                placedEarlier = true;
                gd.chara[Seat(gd, TutorialLoop8Scenario.VesaId)].p_yaku = Engineer;
                int engineer = Enumerable.Range(0, gd.chara.Count).First(s => gd.chara[s].i_yaku == Engineer);
                gd.chara[engineer].p_yaku = Engineer;
                Ravud.MakeYakuAliveNum(gd);
            }
            int dovan = Seat(gd, TutorialLoop8Scenario.DovanId);
            if (img.state == GameData.gs_Discussion) friendBefore ??= gd.chara[dovan].friendship[0];
            // The player's counter-claim, offered by the discussion right behind Dovan's claim.
            if (counter && f.Ran.Count > 0 && f.Ran[^1] == 3 && gd.seState == GameData.ScenarioState.ss_wait && gd.chara[0].p_yaku != Engineer)
                for (int c = 0; c < CommandPick.Count(gd); c++)
                    if (CommandPick.Label(gd, c) == "Counter-claim"
                        && CommandPick.Pick(gd, c)) break;
        };
        f.Until = gd => gd.baseData.state != GameData.gs_Discussion ? gd.baseData.day > 1 || gd.baseData.state > GameData.gs_Revote
            : gd.baseData.phase >= 2;
        f.Play(new int[0], reload, 15000);
        return (card, places, friendBefore);
    }

    // someone claimed engineer before the discussion began? the player counter-claims Dovan's claim? reloaded at the
    // morning's save? -> whether Dovan claimed
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, true, true, true)]
    public void The_loop_opens_under_the_alarm_with_Dovan_who_claims_engineer_once(bool claimedFirst, bool counter, bool reload,
        bool claims)
    {
        // Every case plays the seed on which, left alone, Dovan claims in the first discussion: an earlier claim is then
        // what keeps him quiet.
        using var f = new SceneFixture(Class, seed: ClaimSeed.Value);
        var (card, places, friendBefore) = Opening(f, claimedFirst, counter, reload);
        var g = f.Gd;
        var rec = Record(g);
        int dv = Seat(g, TutorialLoop8Scenario.DovanId);
        // The pair, Dovan reserved and the record's main person; the opening played once, the card over the alarm's room.
        Assert.Equal(((int)Y.y_Ravud, (int)Y.y_Ravud), (g.chara[0].i_yaku, g.chara[dv].i_yaku));
        Assert.Equal(1, g.chara[dv].scenarioFlg & 1);
        Assert.Equal(dv, rec.mainP);
        Assert.Equal(new[] { 0, 1, 2 }, f.Ran.Take(3));
        foreach (int a in new[] { 0, 1, 2, 3 }) Assert.True(f.Ran.Count(r => r == a) <= 1, "action " + a + " ran twice");
        Assert.True(card, "the loop card never showed");
        Assert.Equal(new[] { 6, 5 }, places.Distinct());
        var entries = g.nissiList.Where(n => n.sid == Sid && n.aid == 3).ToList();
        if (!claims)
        {
            Assert.DoesNotContain(3, f.Ran);
            Assert.Empty(entries);
            Assert.Equal(0, rec.flg & TutorialLoop8Scenario.Claimed);
            return;
        }
        Assert.Contains(3, f.Ran);
        Assert.NotEqual(0, rec.flg & TutorialLoop8Scenario.Claimed);
        Assert.Equal(Engineer, g.chara[dv].p_yaku);
        var e = Assert.Single(entries);
        Assert.Equal((2, dv + 16 * Engineer, Engineer, 15), ((int)e.kakushi, (int)e.talkerP, (int)e.mainP, (int)e.tgtP));
        // Everyone awake who did not counter-claim is publicly no engineer; a counter-claimer falls out with Dovan.
        for (int s = 0; s < g.chara.Count; s++)
        {
            if (s == dv || g.chara[s].doa != 0) continue;
            bool counterClaimed = g.chara[s].p_yaku == Engineer;
            Assert.Equal(!counterClaimed, Ravud.CheckNotY(Engineer, s, g.knowTable));
            if (counterClaimed)
            {
                Assert.True(g.chara[dv].p_trust[s] <= 0.01f && g.chara[s].p_trust[dv] <= 0.01f, "no fall-out with seat " + s);
            }
        }
        Assert.Equal(counter, g.chara[0].p_yaku == Engineer);
        // The fall-out takes a whole point of friendship, as far as its floor of -1 allows.
        float after = g.chara[dv].friendship[0], fallen = Math.Max(-1f, friendBefore!.Value - 1f);
        Assert.True(counter ? after <= fallen + 1e-4f : after > fallen + 1e-4f,
            $"Dovan's friendship went from {friendBefore.Value} to {after}");
    }

    // ---- the first night ----

    // the stage (the engineer claims), the player's picks at the meeting, reloaded at the night's save? -> the actions
    // that ran to day 2's report, event 8's scenes, Dovan's friendship and love toward the player at least this far
    [Theory]
    [InlineData(":night1", new int[0], false, new[] { 4, 5, 7, 8, 9, 11, 12 }, 19u, 0f, 0f)]
    [InlineData(":night1", new[] { 6 }, true, new[] { 4, 5, 6, 7, 8, 9, 11, 12 }, 19u, 0.1f, 0.05f)]
    [InlineData(":night1", new[] { 7 }, false, new[] { 4, 5, 7, 8, 9, 11, 12 }, 19u, 0f, 0f)]
    [InlineData(":night1-two", new[] { 6, -1 }, false, new[] { 4, 5, 6, 7, 8, 9, 11, 12 }, 19u, 0.1f, 0.05f)]
    [InlineData(":night1-three", new[] { 7 }, true, new[] { 4, 5, 7, 8, 9, 11, 12 }, 63u, 0f, -0.1f)]
    [InlineData(":night1-three", new[] { 6 }, false, new[] { 4, 5, 6, 7, 8, 9, 11, 12 }, 63u, 0.1f, -0.05f)]
    public void The_first_night_is_chosen_with_Dovan_by_the_number_of_engineer_claims(string variant, int[] picks, bool reload,
        int[] ran, uint gallery, float friendship, float love)
    {
        using var f = new SceneFixture(Class + variant);
        float? friendBefore = null, loveBefore = null;
        int? atGuardian = null;
        bool pinned = false;
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            int dovan = Seat(gd, TutorialLoop8Scenario.DovanId);
            if (gd.baseData.state == GameData.gs_NightScene)
            {
                friendBefore ??= gd.chara[dovan].friendship[0];
                loveBefore ??= gd.chara[dovan].love[0];
            }
            if (gd.baseData.state == GameData.gs_SelectGuardian && atGuardian is null)
            {
                atGuardian = gd.osou;
                // Day 1's floors and the vote shield hold through the night.
                pinned = (gd.peopleFlg[11] & 1) != 0 && (gd.peopleFlg[11] & (1 << dovan)) != 0
                         && Enumerable.Range(1, gd.chara.Count - 1).All(s => gd.b_trust_min[0][s] == 0.5f)
                         && Enumerable.Range(0, gd.chara.Count).Where(s => s != dovan).All(s => gd.b_trust_min[dovan][s] == 0.45f);
            }
        };
        f.Play(picks, reload, 20000);
        var g = f.Gd;
        int dv = Seat(g, TutorialLoop8Scenario.DovanId);
        Assert.Equal(ran, f.Ran);
        Assert.Equal(gallery, g.baseData.memEventList[8].childImg[0]);
        Assert.True(g.chara[dv].friendship[0] - friendBefore!.Value >= friendship - 0.001f,
            "friendship moved " + (g.chara[dv].friendship[0] - friendBefore!.Value));
        Assert.Equal(loveBefore!.Value + love, g.chara[dv].love[0], 3);
        // The victim chosen, the night's history and the hidden log entry hold it; the record gave the scene states up.
        int victim = atGuardian!.Value;
        Assert.True(g.IsSeat(victim) && victim != 0 && victim != dv, "victim " + victim);
        Assert.Equal(victim, g.baseData.kami_rireki[0]);
        var e = Assert.Single(g.nissiList, n => n.sid == Sid && n.aid == 9);
        Assert.Equal((132, 16 * g.chara[0].p_yaku, (int)Y.y_Ravud, victim), ((int)e.kakushi, (int)e.talkerP, (int)e.mainP, (int)e.tgtP));
        Assert.True(pinned, "day 1's floors did not hold at night");
        var rec = Record(g);
        Assert.NotEqual(0, rec.flg & TutorialLoop8Scenario.NightBegun);
        Assert.Equal(0, rec.flg & GameData.sof_StateOwner);
        Assert.Equal(GameData.gs_Report, g.baseData.state);
        // From day 2 the floors are gone.
        Assert.Equal(0, g.peopleFlg[11] & 1);
    }

    /// <summary>A pick that closes the target screen without a seat.</summary>
    private const int NoAnswer = TargetPicks.NoAnswer;

    private static void PickByKeys(SceneFixture f, Queue<int> wanted, List<int> picked, bool goAhead = false)
        => TargetPicks.ByKeys(f, wanted, picked, goAhead);

    // the stage, the characters picked by keys in turn -> the objections Dovan makes (the test's result each time), and
    // Dovan's love toward the player lost over the night (under three claims his advice costs 0.1 as well); with the
    // engine let go on while the screen stands, the choice still waits for the screen's answer
    [Theory]
    [InlineData(":night1", new[] { TutorialLoop8Scenario.MiroId }, new int[0], 0f)]
    [InlineData(":night1", new[] { TutorialLoop8Scenario.WyloId }, new int[0], 0f, true)]
    [InlineData(":night1-two", new[] { TutorialLoop8Scenario.VesaId, TutorialLoop8Scenario.MiroId }, new[] { -2 }, -0.1f)]
    [InlineData(":night1-two", new[] { TutorialLoop8Scenario.VesaId, TutorialLoop8Scenario.VesaId, TutorialLoop8Scenario.IkoId },
        new[] { -2, -2 }, -0.1f)]
    [InlineData(":night1-three", new[] { TutorialLoop8Scenario.MiroId }, new int[0], -0.1f)]
    [InlineData(":night1-three", new[] { TutorialLoop8Scenario.VesaId, TutorialLoop8Scenario.MiroId }, new[] { -3 }, -0.3f)]
    [InlineData(":night1", new[] { NoAnswer, TutorialLoop8Scenario.IkoId }, new[] { TutorialLoop8Scenario.NoVictim }, 0f)]
    public void The_victim_is_the_seat_picked_by_keys_and_Dovan_objects_to_a_give_away(string variant, int[] wanted, int[] objections,
        float love, bool goAhead = false)
    {
        using var f = new SceneFixture(Class + variant);
        var picked = new List<int>();
        var types = new List<int>();
        float? loveBefore = null;
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            if (gd.baseData.state == GameData.gs_NightScene) loveBefore ??= gd.chara[Seat(gd, TutorialLoop8Scenario.DovanId)].love[0];
        };
        PickByKeys(f, new Queue<int>(wanted), picked, goAhead);
        var inner = f.Scenario.actions[10].DoIt;
        f.Scenario.actions[10].DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
        {
            types.Add(ad.type);
            inner(ref sd, ref ad);
        };
        f.Until = gd => gd.baseData.state == GameData.gs_SelectGuardian;
        f.Play(new int[0], reload: false, 20000);
        var g = f.Gd;
        Assert.True(objections.SequenceEqual(types), "objections " + string.Join(",", types) + " picked " + string.Join(",", picked)
            + " osou " + g.osou + " ran " + string.Join(",", f.Ran) + " tests " + string.Join(",", Enumerable.Range(1, g.chara.Count - 1)
                .Select(s => g.chara[s].id + ":" + TutorialLoop8Scenario.VictimTest(g, s))));
        Assert.Equal(objections.Length + 1, f.Ran.Count(a => a == 8));
        Assert.Equal(picked[^1], g.osou);
        Assert.Equal(g.chara[g.osou].id, wanted[^1]);
        Assert.Equal(1, f.Ran.Count(a => a == 9));
        Assert.Equal(loveBefore!.Value + love, g.chara[Seat(g, TutorialLoop8Scenario.DovanId)].love[0], 3);
        Assert.Equal(objections.Any(o => o != TutorialLoop8Scenario.NoVictim), (Record(g).flg & TutorialLoop8Scenario.Objected) != 0);
        // No choice left unmade reaches the night's history or the log.
        Assert.Equal(g.osou, g.baseData.kami_rireki[0]);
    }

    /// <summary>
    /// In the attack Dovan speaks in the dark as himself: his lines to nobody, to the player and to the victim show his
    /// name plate but not his claim's badge or the faces of his reports, while his first line over the night picture
    /// shows them (he claimed engineer in the day, a role the player knows).
    /// </summary>
    [Fact]
    public void In_the_attack_Dovans_lines_in_the_dark_show_no_badge()
    {
        using var f = new SceneFixture(Class + ":night1");
        PickByKeys(f, new Queue<int>([TutorialLoop8Scenario.MiroId]), new List<int>());
        var lines = new List<(string Text, bool Badge)>();
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            var sp = Data.sp!;
            if (!f.Ran.Contains(9) || !sp.m_sb.TryGetValue(SceneKit.WindowLayer, out var w) || w is null) return;
            int dovan = Seat(gd, TutorialLoop8Scenario.DovanId);
            string text = Loopship.Tests.Core.Dialogue.DialogueFixture.Text(w, "test");
            if (!Loopship.Tests.Core.Dialogue.DialogueFixture.Visible(w, 300) || Loopship.Tests.Core.Dialogue.DialogueFixture.Text(w, "mainname") != Data.Chara[gd.chara[dovan].id].name
                || text.Length == 0) return;
            bool badge = new uint[] { 500, 600, 610, 620, 630, 650, 660, 670, 680, 700 }.Any(k => Loopship.Tests.Core.Dialogue.DialogueFixture.Visible(w, k));
            if (lines.Count == 0 || !text.StartsWith(lines[^1].Text, StringComparison.Ordinal) && !lines[^1].Text.StartsWith(text, StringComparison.Ordinal))
                lines.Add((text, badge));
            else lines[^1] = (text.Length > lines[^1].Text.Length ? text : lines[^1].Text, lines[^1].Badge || badge);
        };
        f.Until = gd => gd.baseData.state == GameData.gs_SelectGuardian;
        f.Play(new int[0], reload: false, 20000);
        Assert.True(f.Ran.Contains(9), "the attack played: ran " + string.Join(",", f.Ran));
        // rows 42, 44, 45, 48: the first with his badge, the three in the dark without
        Assert.Equal(new[] { true, false, false, false }, lines.Select(l => l.Badge).ToArray());
    }

    // ---- day 2 and the end ----

    // the game loaded just before the morning (the load screen's mark)? reloaded at the morning's save? -> whether the
    // morning saved (after a load it only clears the mark)
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_second_morning_is_the_tutorials_with_its_save_log_and_the_guides_warning(bool loaded, bool reload)
    {
        using var f = new SceneFixture(Class + ":day2");
        bool saving = false, marked = false;
        int end = int.MinValue;
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            if (loaded && !marked && gd.baseData.state == GameData.gs_Morning && f.Ran.Count == 0)
            {
                marked = true;
                gd.loadFlg = true;
            }
            if (f.Ran.Contains(11) && !f.Ran.Contains(12) && f.Session.App.m_frontBuffer.ContainsKey(60000)) saving = true;
            if (gd.baseData.state == GameData.gs_MorningScene && end == int.MinValue) end = Ravud.CheckEnd();
        };
        f.Play(new int[0], reload, 12000);
        var g = f.Gd;
        Assert.Equal(new[] { 11, 12 }, f.Ran);
        Assert.Equal(!loaded, saving);
        Assert.False(g.loadFlg);
        // Nine aboard, one taken: the morning the tutorial took over decides nothing.
        Assert.Equal(Ravud.end_None, end);
        int iko = Seat(g, TutorialLoop8Scenario.IkoId);
        var log = g.nissiList.Where(n => n.sid == Sid && n.aid == 11).Select(n => ((int)n.kakushi, (int)n.talkerP, (int)n.mainP, (int)n.tgtP));
        Assert.Equal(new[] { (0, 255, 2, 15), (3, 2, 255, iko + 16) }, log);
        Assert.Equal(GameData.gs_Report, g.baseData.state);
        Assert.Equal(0, Record(g).flg & GameData.sof_StateOwner);
    }

    // the stage, the player's picks in the corridor -> the actions that ran, who took the farewell, Dovan's love
    // toward the player moved by
    [Theory]
    [InlineData(":end", new int[0], new[] { 13, 14, 16 }, 3, 0.15f)]
    [InlineData(":end", new[] { 15 }, new[] { 13, 14, 15, 16 }, 3, 0.15f)]
    [InlineData(":end", new[] { 16 }, new[] { 13, 14, 16 }, 0, 0.1f)]
    [InlineData(":end-player-frozen", new int[0], new int[0], -1, 0f)]
    [InlineData(":end-dovan-asleep", new int[0], new int[0], -1, 0f)]
    public void A_loop_the_two_win_ends_with_Dovans_farewell(string variant, int[] picks, int[] ran, int farewellBy, float love)
    {
        using var f = new SceneFixture(Class + variant);
        float? before = null;
        f.Session.Play.Player = _ => before ??= f.Gd.chara[Seat(f.Gd, TutorialLoop8Scenario.DovanId)].love[0];
        f.Play(picks, reload: true, 12000);
        var g = f.Gd;
        int dv = Seat(g, TutorialLoop8Scenario.DovanId);
        if (farewellBy == 3) farewellBy = dv;
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_Result, g.baseData.state);
        if (farewellBy >= 0) Assert.Equal(farewellBy, f.RanBy.Single(r => r.Action == 16).Seat);
        Assert.Equal(before!.Value + love, g.chara[dv].love[0], 3);
    }
}
