/*
 * Follows LuNet's small-talk event from its first morning to the night lesson that completes it,
 * and tests the conditions around both. Some tests play a stage to its end through SceneFixture;
 * others only build it and put a single question to CanOpen, Open or an action's SelectUser. The
 * built stage already has the event open and the loop owned, so tests that open it again first
 * remove its entry from sceOn and clear sf_LoopOwned. Open appends the new entry at the end of
 * sceOn, which is where the tests pick it up. An action answers through actionData, which is
 * initialised before each question: positive power is an offer, negative a refusal.
 */
using Loopship.Content.Events.Lunet;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Lunet;

/// <summary>LuNet's small-talk event: its first morning and its night lesson through the scene fixture, straight and reloaded.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Lunet3ScenarioTests
{
    /// <summary>
    /// Bit 7 of the player's allFlg, looked up after the night lesson.
    /// </summary>
    private const ulong TalkSkill = 1UL << 7;

    [Fact]
    public void The_first_morning_plays_once_into_the_discussion_and_owns_the_loop()
    {
        // Keeps the outcome of the straight run. The first pass compares it with itself, so the
        // check gains its force in the second pass, where the reloaded run has to give the same
        // text.
        string? first = null;
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture(nameof(Lunet3Scenario));
            f.Play(Array.Empty<int>(), reload);
            var gd = f.Gd;
            var img = gd.baseData;
            Assert.Equal(new[] { 0, 1 }, f.Ran);
            Assert.Equal(GameData.gs_Discussion, img.state);
            // MorningShown is what keeps the scene from playing again; the next test sets it by
            // hand to stand for a later loop.
            Assert.Equal(Lunet3Scenario.MorningShown, img.sce_ind_flg[f.Stage.ScenarioId] & Lunet3Scenario.MorningShown);
            Assert.Equal(0x1, img.sce_ind_flg[f.Stage.ScenarioId] & 0x3); // begun, not completed
            Assert.NotEqual(0UL, img.sce_flg & GameData.sf_LoopOwned);
            Assert.Equal(Lunet3Scenario.MainConsole, img.place);
            first ??= f.Outcome();
            Assert.Equal(first, f.Outcome());
        }
    }

    [Fact]
    public void A_later_opening_neither_plays_the_morning_nor_owns_the_loop()
    {
        using var f = new SceneFixture(nameof(Lunet3Scenario));
        var gd = f.Build();
        var sc = f.Scenario;
        // Sets up a later loop: the morning has been seen, the event is no longer running, the
        // loop is free and LuNet is unoccupied. All of this has to be in place before CanOpen is
        // asked, as an owned loop alone would keep the event shut.
        gd.baseData.sce_ind_flg[sc.id] |= Lunet3Scenario.MorningShown;
        gd.sceOn.RemoveAll(s => s.id == sc.id);
        gd.baseData.sce_flg &= ~GameData.sf_LoopOwned;
        int l = gd.personFromId[Lunet3Scenario.LunetId];
        gd.chara[l].scenarioFlg = 0;
        Assert.True(sc.CanOpen(gd));
        Assert.True(sc.Open(gd));
        // Open set neither mark again: the loop stays free for other events, and LuNet stays
        // unoccupied.
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_LoopOwned);
        Assert.Equal(0, gd.chara[l].scenarioFlg & 1);
        var sd = gd.sceOn[^1];
        var ad = new GameData.actionData();
        ad.Initialize();
        sc.actions[0].SelectUser(ref sd, ref ad);
        // Strictly below zero, so an untouched zero would fail too: the action has to refuse.
        Assert.True(ad.power < 0f, "the morning scene is offered again");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_night_lesson_teaches_small_talk_and_completes_the_event(bool reload)
    {
        float before;
        // Reads LuNet's friendship from an unplayed copy of the same stage, disposed before the
        // played one is created, as the baseline for the rise checked at the end.
        using (var built = new SceneFixture(nameof(Lunet3Scenario) + ":night"))
        {
            var gd0 = built.Build();
            before = gd0.chara[gd0.personFromId[Lunet3Scenario.LunetId]].friendship[0];
        }
        using var f = new SceneFixture(nameof(Lunet3Scenario) + ":night");
        f.Play(new[] { 6 }, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        // The pick, 6, is the index of the action chosen, and it appears in the list of actions
        // run between the talk and its close.
        Assert.Equal(new[] { 4, 5, 6, 7 }, f.Ran);
        Assert.Equal("That small talk", f.Offers[0]);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.NotEqual(0UL, gd.chara[0].allFlg & TalkSkill);
        Assert.Equal(50u, img.gainExp);
        // Both bits of 0x6 have to be set; 0x2 alone is what makes the "completed" case below
        // refuse to open.
        Assert.Equal(0x6, img.sce_ind_flg[f.Stage.ScenarioId] & 0x6);
        Assert.True(gd.chara[gd.personFromId[Lunet3Scenario.LunetId]].friendship[0] > before);
        // A used place holds the seat of whoever waits there with the top bit set: seat 3 would
        // give 0x83, or 131.
        Assert.Equal((byte)(0x80 | gd.personFromId[Lunet3Scenario.LunetId]), gd.placeUsed[Lunet3Scenario.RecreationRoom]);
    }

    [Fact]
    public void Without_lunets_small_talk_that_day_she_waits_nowhere()
    {
        // Clearing the stage's flags before it is built removes the sign that LuNet made small
        // talk that day, which the night scene depends on.
        using var f = new SceneFixture(nameof(Lunet3Scenario) + ":night",
            adjust: st => st.SceFlg = 0);
        // No scene is expected to start, so play is stopped once free time has come and the map is
        // waiting for the player; the frame limit ends the test if that never happens.
        f.Until = gd => gd.baseData.state == GameData.gs_FreeTime && SceneStageIdle(gd);
        f.Play(Array.Empty<int>(), reload: false, maxFrames: 3000);
        Assert.DoesNotContain(4, f.Ran);
        // 255 marks a place where nobody waits. The mask gives the same number whether the stored
        // byte is signed or not.
        Assert.Equal(255, f.Gd.placeUsed[Lunet3Scenario.RecreationRoom] & 0xFF);
    }

    private static bool SceneStageIdle(GameData gd) => Loopship.Game.Scenario.SceneStage.MapWaits(gd);

    // phase of the discussion -> LuNet may open it with small talk
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void Lunet_opens_small_talk_only_from_the_third_phase_on(int phase, bool offered)
    {
        using var f = new SceneFixture(nameof(Lunet3Scenario));
        var gd = f.Build();
        var sc = f.Scenario;
        int l = gd.personFromId[Lunet3Scenario.LunetId];
        // LuNet trusted by all, so the draw's lowest outcome still clears the bar from phase 2 on
        for (int s = 0; s < gd.chara.Count; s++) gd.chara[s].p_trust[l] = 1f;
        Assert.True(sc.Open(gd));
        var sd = gd.sceOn[^1];
        gd.SetState(GameData.gs_Discussion);
        // Phases count from zero, so the value 2 is the third phase, the first in which the offer
        // is expected.
        gd.baseData.phase = (byte)phase;
        gd.mainP = -1;
        // The scripted draws replace chance only inside this block, so the result depends on the
        // phase and not on luck.
        using (ScriptedRandomSource.Install(new ScriptedRandomSource(0.5f, 0f)))
        {
            var ad = new GameData.actionData();
            ad.Initialize();
            sc.actions[2].SelectUser(ref sd, ref ad);
            Assert.Equal(offered, ad.power > 0f);
            if (offered) Assert.Equal(l, ad.mainP);
        }
    }

    // what the stage changes -> the event does not open
    [Theory]
    [InlineData("day 2")]
    [InlineData("lunet kelmir")]
    [InlineData("lunet the adherent")]
    [InlineData("no lunet")]
    [InlineData("friendship 0")]
    [InlineData("loop owned")]
    [InlineData("completed")]
    public void The_event_stays_shut_when_a_condition_fails(string change)
    {
        using var f = new SceneFixture(nameof(Lunet3Scenario));
        var gd = f.Build();
        var sc = f.Scenario;
        gd.sceOn.RemoveAll(s => s.id == sc.id);
        gd.baseData.sce_flg &= ~GameData.sf_LoopOwned;
        Assert.True(sc.CanOpen(gd));
        // LuNet's seat is read before the switch because the "no lunet" case overwrites the lookup
        // with -1, the mark of someone not aboard.
        int l = gd.personFromId[Lunet3Scenario.LunetId];
        switch (change)
        {
            case "day 2": gd.baseData.day = 2; break;
            case "lunet kelmir": gd.chara[l].i_yaku = (int)Y.y_Ravud; break;
            case "lunet the adherent": gd.chara[l].i_yaku = (int)Y.y_Kyojin; break;
            case "no lunet": gd.personFromId[Lunet3Scenario.LunetId] = -1; break;
            case "friendship 0":
                gd.chara[l].friendship[0] = 0f;
                // Friendship toward the player is also fed by these two tables, so they are
                // cleared along with it to reach exactly zero, the boundary at which the event
                // must stay shut.
                gd.b_love[0][l] = gd.ba_love[0][l] = 0f;
                break;
            case "loop owned": gd.baseData.sce_flg |= GameData.sf_LoopOwned; break;
            case "completed": gd.baseData.sce_ind_flg[f.Stage.ScenarioId] |= 0x2; break;
        }
        Assert.False(sc.CanOpen(gd));
    }

    [Fact]
    public void After_lunets_small_talk_every_other_kelmir_marks_her_seat_in_its_seat_set()
    {
        using var f = new SceneFixture(nameof(Lunet3Scenario));
        var gd = f.Build();
        int l = gd.personFromId[Lunet3Scenario.LunetId], dreth = gd.personFromId[5];
        var buf = gd.chara[dreth].buf;
        while (buf.Count < 1) buf.Add(0);
        int other = l == 1 ? 2 : 1;
        // Another seat is marked beforehand to show that the fallout adds to the set and does not
        // replace it. With LuNet in seat 3, the set goes from 2 to 2 | 8 = 10.
        buf[0] = (ushort)(1 << other);
        Loopship.Game.Discussion.RavudSkillScenario.SmallTalkFallout(l, -1, 0);
        Assert.Equal((1 << other) | (1 << l), (int)gd.chara[dreth].buf[0]);
        // An empty list counts as unmarked, so LuNet passes whether or not she has a seat set.
        Assert.Equal(0, gd.chara[l].buf.Count > 0 ? gd.chara[l].buf[0] & (1 << l) : 0); // not the speaker's own
    }

    [Fact]
    public void The_close_of_the_first_small_talk_offers_nothing_without_the_phase_opener()
    {
        using var f = new SceneFixture(nameof(Lunet3Scenario));
        var gd = f.Build();
        var sc = f.Scenario;
        gd.SetState(GameData.gs_Morning);
        // The event is opened in the morning and the state moved to the discussion afterwards,
        // since the action asked about belongs to the discussion.
        Assert.True(sc.Open(gd));
        var sd = gd.sceOn[^1];
        gd.SetState(GameData.gs_Discussion);
        // With no actions recorded and none finished, there is no small talk by LuNet to close, so
        // the closing action has to refuse.
        gd.actionsDid.Clear();
        gd.doFinishNum = 0;
        var ad = new GameData.actionData();
        ad.Initialize();
        sc.actions[3].SelectUser(ref sd, ref ad);
        Assert.True(ad.power < 0f);
    }
}
