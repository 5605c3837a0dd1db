/*
 * Plays the stages of Quorl3Scenario, the first night, the second, the ending and the talk, by
 * stage name through SceneFixture, and checks which actions ran and what marks, love and
 * experience they left. PlayLogged wraps Play to catch the log that NoLayerTaken reads, and Record
 * finds the event's entry in sceOn, whose marks are checked beside those in sce_ind_flg. Two tests
 * play nothing: they build a stage, change it and ask CanOpen or an action's SelectUser directly.
 * Hooks that read or set a feeling go in through the stage's Prepare, before the play.
 */
using Loopship.Content.Events.Quorl;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Quorl;

/// <summary>Quorl's nights in the power room and his ending played through the scene fixture, straight and reloaded.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Quorl3ScenarioTests
{
    private const int Slot = 92;

    private static List<string> PlayLogged(SceneFixture f, int[] picks, bool reload)
    {
        // The capture covers the play alone: it is disposed as this returns, and the caller checks
        // the list afterwards.
        using var devLog = new DevLogCapture(resetOnce: true);
        var log = devLog.Lines;
        f.Play(picks, reload);
        return log;
    }

    /// <summary>
    /// Layer 100 is let through; the space after the number keeps a layer such as 1000 from passing
    /// as 100.
    /// </summary>
    private static void NoLayerTaken(List<string> log)
        => Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal) && !l.Contains("layer 100 ", StringComparison.Ordinal));

    /// <summary>
    /// Find gives the type's default when no record has this id, so a missing record cannot pass a
    /// check for a mark that must be set.
    /// </summary>
    private static GameData.scenarioData Record(GameData gd) => gd.sceOn.Find(r => r.id == Slot);

    // stage, the player's answer (-1 none) -> the actions that ran, the record's marks, finished, Quorl's love raised
    [Theory]
    [InlineData("Quorl3Scenario", 2, new[] { 0, 1, 2 }, 0x2000, false, 0.1f, false)]
    [InlineData("Quorl3Scenario", 3, new[] { 0, 1, 3 }, 0x3000, false, 0f, false)]
    [InlineData("Quorl3Scenario", 4, new[] { 0, 1, 4 }, 0x2000, true, -0.15f, false)]
    [InlineData("Quorl3Scenario", -1, new[] { 0, 1, 5 }, 0x2000, true, 0f, false)]
    [InlineData("Quorl3Scenario", 3, new[] { 0, 1, 3 }, 0x3000, false, 0f, true)]
    [InlineData("Quorl3Scenario:sex0", 2, new[] { 0, 1, 2 }, 0x2000, false, 0.1f, true)]
    public void The_first_night_in_the_power_room_plays_each_answer(string stage, int pick, int[] ran, int marks, bool finished,
        float loveChange, bool reload)
    {
        float love = 0f;
        using var f = new SceneFixture(stage, s =>
        {
            var prepare = s.Prepare;
            s.Prepare = g =>
            {
                prepare?.Invoke(g);
                // Read after the stage's own preparation, which may set it, and before the play,
                // so that loveChange is counted from the staged figure.
                love = g.chara[g.personFromId[Quorl3Scenario.QuorlId]].love[0];
            };
        });
        // The pick is the number of the action that answers: 2 runs 0, 1, 2. With -1 no answer is
        // given and action 5 runs in its place.
        var log = PlayLogged(f, [pick], reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int quorl = gd.personFromId[Quorl3Scenario.QuorlId];
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.Equal(stage.EndsWith("sex0", StringComparison.Ordinal)
            ? "I trust you / Just tactics"
            : "I trust you / Can't lose you / Just tactics", f.Offers[0]);
        // Each row leaves 0x2000, and answer 3 alone adds 0x1000, which makes 0x3000.
        Assert.Equal(marks, Record(gd).flg & 0x3000);
        // 0x5 is 0x1 and 0x4 without 0x2: an answer may finish the event, but the completed mark
        // must stay clear in each case.
        Assert.Equal(finished ? 0x5 : 0x1, img.sce_ind_flg[Slot] & 0x7);
        Assert.Equal(love + loveChange, gd.chara[quorl].love[0], 0.0001f);
        Assert.NotEqual(0UL, img.sce_flg & GameData.sf_EventRunning);
        Assert.Equal((byte)(0x80 | quorl), gd.placeUsed[Quorl3Scenario.PowerRoom]);
        NoLayerTaken(log);
    }

    // stage, picks -> the actions that ran, completed by the second meeting
    [Theory]
    [InlineData("Quorl3Scenario:second", new[] { 9 }, new[] { 7, 8, 9, 12, 14 }, true, false)]
    [InlineData("Quorl3Scenario:second", new[] { 10, 13 }, new[] { 7, 8, 10, 12, 13, 14 }, true, false)]
    [InlineData("Quorl3Scenario:second", new int[0], new[] { 7, 8, 11, 12, 14 }, true, true)]
    [InlineData("Quorl3Scenario:second-route", new[] { 9 }, new[] { 7, 8, 9, 12, 14 }, false, false)]
    [InlineData("Quorl3Scenario:second-route", new[] { 9 }, new[] { 7, 8, 9, 12, 14 }, false, true)]
    public void The_second_night_gives_note_4_and_completes_the_event_off_the_ending_route(string stage, int[] picks, int[] ran,
        bool completed, bool reload)
    {
        using var f = new SceneFixture(stage);
        var log = PlayLogged(f, picks, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int quorl = gd.personFromId[Quorl3Scenario.QuorlId];
        // Actions 9 and 10 answer the first offer and 11 runs on silence; picking 13 adds it
        // between 12 and 14, and otherwise 12 leads straight to 14.
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.NotEqual(0UL, gd.chara[quorl].allFlg & (1UL << Quorl3Scenario.Note));
        Assert.Equal(50u, img.gainExp);
        Assert.Equal(1u, img.memEventList[Quorl3Scenario.GalleryEvent].childImg[3] & 1u);
        Assert.Equal(completed ? 0x7 : 0x1, img.sce_ind_flg[Slot] & 0x7);
        // On the ending route the event stays open with 0x1 alone, so the second meeting shows on
        // the record instead, as SecondOver.
        if (!completed) Assert.Equal(Quorl3Scenario.SecondOver, Record(gd).flg & Quorl3Scenario.SecondOver);
        NoLayerTaken(log);
    }

    [Theory]
    [InlineData(new[] { 17, 18 }, false)]
    [InlineData(new int[0], false)]
    [InlineData(new[] { 17, 18 }, true)]
    public void A_crew_win_with_quorl_fond_of_the_player_ends_the_loop_with_his_scene(int[] picks, bool reload)
    {
        float love = 0f;
        using var f = new SceneFixture("Quorl3Scenario:ending", s =>
        {
            var prepare = s.Prepare;
            s.Prepare = g =>
            {
                prepare?.Invoke(g);
                love = g.chara[g.personFromId[Quorl3Scenario.QuorlId]].love[0];
            };
        });
        var log = PlayLogged(f, picks, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int quorl = gd.personFromId[Quorl3Scenario.QuorlId];
        Assert.Equal(new[] { 15, 16, 17, 18 }, f.Ran);
        Assert.Equal(GameData.gs_Result, img.state);
        // A lower bound: this run goes on to the loop's result, and further experience gained
        // there does not fail the test.
        Assert.True(img.gainExp >= 250u, img.gainExp + " experience");
        var mem = img.memEventList[Quorl3Scenario.GalleryEvent];
        // Bit 0 must be set for each scene from 3 to 7; scenes 5 and 6 must hold bit 1 as well,
        // hence the 0x3 below.
        for (int scene = 3; scene <= 7; scene++) Assert.Equal(1u, mem.childImg[scene] & 1u);
        Assert.Equal(0x3u, mem.childImg[5] & 0x3u);
        Assert.Equal(0x3u, mem.childImg[6] & 0x3u);
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        // The gain of 1 is capped at 1: a staged love of 0.2 ends at 1, and only a negative one,
        // such as -0.2, ends lower, at 0.8.
        Assert.Equal(Math.Min(1f, love + 1f), gd.chara[quorl].love[0], 0.0001f);
        NoLayerTaken(log);
    }

    // what changes -> whether the event may open at nightfall (the boundaries of each condition)
    [Theory]
    [InlineData("as staged", 1, true)]
    [InlineData("Quorl's liking -0.25", 1, false)]
    [InlineData("Quorl's liking -0.249", 1, true)]
    [InlineData("Quorl's trust 0.33", 1, true)]
    [InlineData("Quorl's trust below 0.33", 1, false)]
    [InlineData("not defended today", 1, false)]
    [InlineData("note 1 unknown", 1, false)]
    [InlineData("note 3 unknown", 1, false)]
    [InlineData("Quorl of a stay-behind pair", 0, false)]
    [InlineData("the player a bug", 1, false)]
    [InlineData("the player a bug", 0, true)]
    [InlineData("both Kelmir", 0, false)]
    [InlineData("both Kelmir", 2, false)]
    [InlineData("the player a Kelmir", 2, true)]
    [InlineData("an event running", 1, false)]
    [InlineData("completed", 1, false)]
    public void The_gate_holds_at_its_boundaries(string change, byte sex, bool opens)
    {
        using var f = new SceneFixture("Quorl3Scenario");
        var gd = f.Build();
        // Chara is static and outlives the fixture, so sex is kept here and put back in the
        // finally, even when the assert throws.
        ref var me = ref Data.Chara[0];
        byte keptSex = me.sex;
        try
        {
            me.sex = sex;
            int quorl = gd.personFromId[Quorl3Scenario.QuorlId];
            var q = gd.chara[quorl];
            switch (change)
            {
                // Liking has an exclusive bound, -0.25 shut and -0.249 open; trust has an
                // inclusive one, 0.33 open and 0.329 shut.
                case "Quorl's liking -0.25": q.friendship[0] = -0.25f; break;
                case "Quorl's liking -0.249": q.friendship[0] = -0.249f; break;
                case "Quorl's trust 0.33": q.i_trust[0] = 0.33f; break;
                case "Quorl's trust below 0.33": q.i_trust[0] = 0.329f; break;
                case "not defended today": gd.chara[0].buf[18] = 0; break;
                // Note n is bit n of allFlg, so notes 1 and 3 are masks 0x2 and 0x8; lacking
                // either one shuts the gate.
                case "note 1 unknown": q.allFlg &= ~(1UL << 1); break;
                case "note 3 unknown": q.allFlg &= ~(1UL << 3); break;
                case "Quorl of a stay-behind pair": q.i_yaku = (int)Setting.Yakuwari.y_Lover; break;
                // The role alone does not decide: the same change opens the gate with sex 0 and
                // shuts it with sex 1.
                case "the player a bug": gd.chara[0].i_yaku = (int)Setting.Yakuwari.y_Fox; break;
                case "both Kelmir":
                    gd.chara[0].i_yaku = (int)Setting.Yakuwari.y_Ravud;
                    q.i_yaku = (int)Setting.Yakuwari.y_Ravud;
                    break;
                case "the player a Kelmir": gd.chara[0].i_yaku = (int)Setting.Yakuwari.y_Ravud; break;
                case "an event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
                case "completed": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
            }
            Assert.Equal(opens, f.Scenario.CanOpen(gd));
        }
        finally
        {
            Data.Chara[0].sex = keptSex;
        }
    }

    // Quorl's liking for the player on the ending route, who the talk is with -> his short reply takes the talk over
    [Theory]
    [InlineData(-0.31f, true, true)]
    [InlineData(0.4f, true, true)]
    [InlineData(0.41f, true, false)]
    [InlineData(0.3f, false, false)]
    public void On_the_ending_route_a_talk_with_quorl_turns_into_his_reply_while_he_is_cool(float liking, bool withQuorl, bool replies)
    {
        using var f = new SceneFixture("Quorl3Scenario:second-route");
        var gd = f.Build();
        gd.SetState(GameData.gs_AtPlace);
        int quorl = gd.personFromId[Quorl3Scenario.QuorlId];
        int k = gd.sceOn.FindIndex(r => r.id == Slot);
        var sd = gd.sceOn[k];
        gd.chara[quorl].friendship[0] = liking;
        // the player opened a talk with Quorl: the talk's first action and the talked-to row
        gd.actionsDid.Clear();
        // The finished count goes back to 0 with the emptied list, so that the one talk added next
        // is not counted as done.
        gd.doFinishNum = 0;
        gd.actionsDid.Add(new GameData.actionData { mainP = quorl, targetP = 0 });
        gd.peopleFlg[12] = (ushort)(1 << quorl);
        // Clearing the row alone, with the action left in the list, shows that the talked-to bit
        // is needed for the reply.
        if (!withQuorl) gd.peopleFlg[12] = 0;
        var ad = new GameData.actionData();
        // SelectUser makes its bid by filling ad: a power above 0 puts action 6 forward, from
        // Quorl to seat 0. A liking of 0.4 still gives it and 0.41 does not.
        f.Scenario.actions[6].SelectUser(ref sd, ref ad);
        Assert.Equal(replies, ad.power > 0f);
        if (replies) Assert.Equal((quorl, 0), (ad.mainP, ad.targetP));
    }

    // Quorl's liking for the player on the ending route -> the short reply the player's talk with him turns into
    [Theory]
    [InlineData(-0.5f, "Not now. I've nothing to say to you.", false)]
    [InlineData(-0.15f, "...I'm busy. Another time.", false)]
    [InlineData(0.2f, "Sorry. I'm not good company tonight. Tomorrow, maybe.", false)]
    [InlineData(-0.5f, "Not now. I've nothing to say to you.", true)]
    [InlineData(0.2f, "Sorry. I'm not good company tonight. Tomorrow, maybe.", true)]
    public void A_talk_with_a_cool_quorl_on_the_ending_route_is_his_short_reply_by_his_liking(float liking, string reply, bool reload)
    {
        using var f = new SceneFixture("Quorl3Scenario:talk", stage =>
        {
            var prepare = stage.Prepare;
            stage.Prepare = g =>
            {
                prepare?.Invoke(g);
                g.chara[g.personFromId[Quorl3Scenario.QuorlId]].friendship[0] = liking;
            };
        });
        var shown = new HashSet<string>();
        // NaN compares false with any number, so if gs_FreeTime is never seen, the check that the
        // liking rose fails.
        float before = float.NaN;
        f.Until = gd =>
        {
            // Taken anew at each call in gs_FreeTime, so the last value from free time is the one
            // compared at the end.
            if (gd.baseData.state == GameData.gs_FreeTime) before = gd.GetFriend(gd.personFromId[Quorl3Scenario.QuorlId], 0);
            if (f.WindowText() is { Length: > 0 } t) shown.Add(t);
            return false;
        };
        var log = PlayLogged(f, [], reload);
        var g = f.Gd;
        int quorl = g.personFromId[Quorl3Scenario.QuorlId];
        Assert.Equal(new[] { 6 }, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, g.baseData.state);
        Assert.Contains(reply, shown);
        string[] rows = ["Not now. I've nothing to say to you.", "...I'm busy. Another time.", "Sorry. I'm not good company tonight. Tomorrow, maybe."];
        // One reply and no more may be seen: the likings -0.5, -0.15 and 0.2 each bring a
        // different one of the three.
        Assert.Single(rows, r => shown.Contains(r));
        // the reply warms him a little; the record stays on the ending route, no second meeting placed
        Assert.True(g.GetFriend(quorl, 0) > before, before + " -> " + g.GetFriend(quorl, 0));
        Assert.Equal(Quorl3Scenario.EndingRoute, Record(g).flg & (Quorl3Scenario.EndingRoute | Quorl3Scenario.Placed));
        NoLayerTaken(log);
    }

    /// <summary>Quorl's note 4 known from an earlier loop: the second night plays on with no banner and no experience.</summary>
    [Fact]
    public void A_note_already_known_gives_no_banner_and_no_experience_again()
    {
        using var f = new SceneFixture("Quorl3Scenario:second", stage =>
        {
            var prepare = stage.Prepare;
            stage.Prepare = g =>
            {
                prepare?.Invoke(g);
                g.chara[g.personFromId[Quorl3Scenario.QuorlId]].allFlg |= 1UL << Quorl3Scenario.Note;
            };
        });
        var banners = new List<string>();
        f.Session.Play.Player = _ =>
        {
            if (f.BannerText() is { Length: > 0 } b && (banners.Count == 0 || banners[^1] != b)) banners.Add(b);
        };
        f.Play([9], reload: false);
        Assert.Equal(new[] { 7, 8, 9, 12, 14 }, f.Ran);
        // The same pick with the note still unknown gives 50, so the experience hangs on the note
        // being new; the event is completed all the same.
        Assert.Equal(0u, f.Gd.baseData.gainExp);
        Assert.Empty(banners);
        Assert.Equal(0x7, f.Gd.baseData.sce_ind_flg[Slot] & 0x7);
    }
}
