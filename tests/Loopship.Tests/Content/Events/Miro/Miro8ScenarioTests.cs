/*
 * Checks one story event against the game's own state in two ways. Some tests let SceneFixture
 * play a staged loop: hooks such as Player, Press and Until are set first, Play runs the loop, and
 * the outcome is then read from Ran, Offers and Gd. The others call Build to stage a loop without
 * playing it, alter a condition and call the scenario's methods directly, among them CanOpen,
 * GetRate, CalcBias and SelectUser. Much of the outcome sits in bit fields, so many checks mask
 * out the bits they care about. Static game data is shared between tests, hence the global-state
 * collection.
 */
using Loopship.Content.Events.Miro;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Miro;

/// <summary>
/// Miro's eighth event played through the scene fixture in a fifteen-person loop, straight and reloaded at the
/// morning's and the night's saves: the first morning, Dovan's night, the second night, the talks and the end.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Miro8ScenarioTests
{
    /// <summary>
    /// Serves both as the id of the event's record in sceOn and as its index into sce_ind_flg.
    /// </summary>
    private const int Slot = Miro8Scenario.SlotId;

    /// <summary>
    /// Single throws when the event has no record or two, so each use also checks that exactly one
    /// is present.
    /// </summary>
    private static GameData.scenarioData Record(GameData gd) => gd.sceOn.Single(r => r.id == Slot);

    // stage -> whether the note is new (its banner and experience), the actions that ran
    [Theory]
    [InlineData("Miro8Scenario", true, false)]
    [InlineData("Miro8Scenario", true, true)]
    [InlineData("Miro8Scenario:known", false, false)]
    [InlineData("Miro8Scenario:known", false, true)]
    public void The_first_morning_gathers_the_crew_and_goes_on_to_the_discussion(string stage, bool newNote, bool reload)
    {
        using var f = new SceneFixture(stage);
        bool bannerSeen = false;
        // The banner is polled during the play and latched, because by the time Play returns it
        // may have left the screen.
        f.Session.Play.Player = _ => { if (f.BannerText() is { Length: > 0 }) bannerSeen = true; };
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int miro = gd.personFromId[Miro8Scenario.MiroId], dovan = gd.personFromId[Miro8Scenario.DovanId];
        Assert.Equal(new[] { 0, 1 }, f.Ran);
        Assert.Equal(GameData.gs_Discussion, img.state);
        Assert.Equal(Miro8Scenario.Console, img.place);
        // The note's bit must be set in both stages; what tells them apart is the experience and
        // the banner, which come only when the note is new.
        Assert.Equal(1UL << Miro8Scenario.FirstNote, gd.chara[miro].allFlg & (1UL << Miro8Scenario.FirstNote));
        Assert.Equal(newNote ? 50u : 0u, img.gainExp);
        Assert.Equal(newNote, bannerSeen);
        var rec = Record(gd);
        Assert.Equal(Miro8Scenario.MorningPlayed, rec.flg & Miro8Scenario.MorningPlayed);
        // Comparing the masked value with the whole mask demands both bits; a test for non-zero
        // would pass with one of them missing.
        Assert.Equal(Miro8Scenario.EverMorning | 1, img.sce_ind_flg[Slot] & (Miro8Scenario.EverMorning | 1));
        // Both marks are still up when the discussion begins. Either one shuts this event's gate,
        // as The_gate_holds shows.
        Assert.Equal(GameData.sf_EventRunning | GameData.sf_LoopOwned, img.sce_flg & (GameData.sf_EventRunning | GameData.sf_LoopOwned));
        Assert.Equal(1, gd.chara[miro].scenarioFlg & 1);
        Assert.Equal(1, gd.chara[dovan].scenarioFlg & 1);
    }

    // the player's pick at Dovan's question (-1 going on) -> the actions that ran, Dovan's love for the player moved by
    [Theory]
    [InlineData(5, new[] { 2, 3, 5, 6 }, 0f, false)]
    [InlineData(5, new[] { 2, 3, 5, 6 }, 0f, true)]
    [InlineData(-1, new[] { 2, 3, 4, 6 }, -0.1f, false)]
    [InlineData(-1, new[] { 2, 3, 4, 6 }, -0.1f, true)]
    public void The_first_night_takes_the_free_time_for_dovans_log(int pick, int[] ran, float love, bool reload)
    {
        // Filled in while the stage is prepared, so the differences taken at the end measure what
        // the play itself changed.
        float loveBefore = 0f, trustBefore = 0f, friendBefore = 0f;
        using var f = new SceneFixture("Miro8Scenario:night1", s =>
        {
            // The stage's own preparation is kept and run first; replacing it outright would lose
            // the staging, and running it last could overwrite the values set here.
            var prepare = s.Prepare;
            s.Prepare = g =>
            {
                prepare?.Invoke(g);
                var d = g.chara[g.personFromId[Miro8Scenario.DovanId]];
                // From these starting values the later checks need a trust above 0.3 and a
                // friendship above -0.4.
                d.i_trust[0] = 0.2f;
                d.friendship[0] = -0.5f;
                (loveBefore, trustBefore, friendBefore) = (d.love[0], d.i_trust[0], d.friendship[0]);
            };
        });
        bool takenInScene = false;
        // The free-time scene and its flag have to be seen together during the play, since the
        // final state is already gs_SelectEngineer. f.Gd is read afresh in each call instead of
        // being captured before the play.
        f.Session.Play.Player = _ =>
        {
            if (f.Gd.baseData.state == GameData.gs_FreeTimeScene && (f.Gd.baseData.sce_flg & GameData.sf_FreeTimeSceneTaken) != 0)
                takenInScene = true;
        };
        // A pick of -1 becomes an empty list of picks. Action 4 then runs where action 5 would
        // have, and Dovan's love drops by 0.1.
        f.Play(pick >= 0 ? new[] { pick } : Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        var d = gd.chara[gd.personFromId[Miro8Scenario.DovanId]];
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.True(takenInScene);
        // The tolerance of 0.002 absorbs float rounding while still telling a change of 0.1 from
        // none.
        Assert.Equal(love, d.love[0] - loveBefore, 0.002f);
        Assert.True(d.i_trust[0] > trustBefore + 0.1f, "Dovan's trust in the player rose");
        Assert.True(d.friendship[0] > friendBefore + 0.1f, "Dovan's liking for the player rose");
        Assert.Equal(Miro8Scenario.DovansNight, Record(gd).flg & Miro8Scenario.DovansNight);
        Assert.Equal(Miro8Scenario.EverDovansNight, img.sce_ind_flg[Slot] & Miro8Scenario.EverDovansNight);
        Assert.Equal(0x3u, img.memEventList[Miro8Scenario.GalleryEvent].sceneList & 0x3u);
        if (pick >= 0) Assert.Contains(f.Offers, o => o.Contains("Say you'll listen", StringComparison.Ordinal));
        // the pins stand after the night's save was loaded back as they did before it
        int miro = gd.personFromId[Miro8Scenario.MiroId];
        // One bit per seat: the player is seat 0 and Miro's seat gives the other. With Miro in
        // seat 4 this is 1 | 16 = 17. Masking with it lets other seats be marked in the same rows.
        int pair = 1 | (1 << miro);
        Assert.Equal(pair, gd.peopleFlg[10] & pair);
        Assert.Equal(pair, gd.peopleFlg[11] & pair);
        // The first index is the person regarded and the second the one who regards, so [0][miro]
        // caps what Miro feels for the player.
        Assert.Equal((-0.25f, 0.4f), (gd.b_love_max[0][miro], gd.b_trust_max[0][miro]));
        // GetFriend gives the value after the cap has been applied; the 0.0001 leaves room for
        // float rounding at the limit.
        Assert.True(gd.GetFriend(miro, 0) <= -0.25f + 0.0001f, "Miro's regard for the player held down");
    }

    // stage -> whether the second night's scene plays (Vesa and Fenna both awake)
    [Theory]
    [InlineData("Miro8Scenario:night2", true, false)]
    [InlineData("Miro8Scenario:night2", true, true)]
    [InlineData("Miro8Scenario:night2-asleep", false, false)]
    public void The_second_night_overhears_vesa_and_fenna_only_with_both_awake(string stage, bool plays, bool reload)
    {
        using var f = new SceneFixture(stage);
        // Created before Play so that it is already listening when the scene's lines are spoken.
        using var heard = new LinesHeard();
        int waited = 0;
        // Stops at free time once action 8 has run. When the scene is not due, action 8 never
        // comes, so the count ends the wait at the 401st check. Short-circuiting keeps the count
        // still outside free time and after action 8.
        f.Until = g => g.baseData.state == GameData.gs_FreeTime && (f.Ran.Contains(8) || ++waited > 400);
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        // Fenna speaks first, then Vesa, each from her own seat (not the record's Miro and Dovan).
        int vesa = gd.personFromId[Miro8Scenario.VesaId], fenna = gd.personFromId[Miro8Scenario.FennaId];
        // Comparing whole lists checks the speaker and also that nobody else spoke the row; the
        // empty list covers the stage where the scene stays away.
        Assert.Equal(plays ? new[] { fenna } : Array.Empty<int>(), heard.From(68));
        Assert.Equal(plays ? new[] { vesa } : Array.Empty<int>(), heard.From(69));
        Assert.Equal(plays ? new[] { 7, 8 } : Array.Empty<int>(), f.Ran);
        Assert.Equal(plays, (Record(gd).flg & Miro8Scenario.SecondNight) != 0);
        Assert.Equal(plays, (gd.baseData.sce_ind_flg[Slot] & Miro8Scenario.EverSecondNight) != 0);
        // The flag must stay clear when the scene does not play, so a night without it does not
        // use up the free-time scene.
        Assert.Equal(plays, (gd.baseData.sce_flg & GameData.sf_FreeTimeSceneTaken) != 0);
        if (plays) Assert.Equal(new[] { gd.personFromId[Miro8Scenario.VesaId] }, f.RanBy.Where(r => r.Action == 8).Select(r => r.Seat));
    }

    // stage, the player's picks -> the actions that ran
    public static TheoryData<string, int[], int[]> Endings() => new()
    {
        { "Miro8Scenario:end", new[] { 15, 17 }, new[] { 11, 13, 15, 17 } },
        { "Miro8Scenario:end", new[] { -1, 15, -1, -1, 17 }, new[] { 11, 13, 14, 15, 16, 16, 17 } },
        { "Miro8Scenario:few", new[] { 15, 17 }, new[] { 12, 13, 15, 17 } },
    };

    /// <summary>
    /// In the picks above, -1 goes on without answering. In the second row the first -1 runs action
    /// 14 before 15 is picked, and the next two run action 16 twice before 17. The "few" stage
    /// differs in its first action, 12 in place of 11.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings))]
    public void The_alarm_ends_the_loop_with_miro_gone(string stage, int[] picks, int[] ran)
    {
        // Both ways of playing share one data row, each with its own fixture, which is disposed
        // before the next pass begins.
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture(stage);
            using var devLog = new DevLogCapture(resetOnce: true);
            var log = devLog.Lines;
            // Holds the largest number of done actions seen during the end scene. The later range
            // of 1 to 7 bounds the list from above, and its lower end also proves that the hook
            // saw the end scene, as it would otherwise still be 0.
            int longest = 0;
            bool blackOverLines = false;
            f.Session.Play.Player = _ =>
            {
                if (f.Gd.baseData.state != GameData.gs_EndScene) return;
                longest = Math.Max(longest, f.Gd.actionsDid.Count);
                // the takeover's black cover is gone once the scene speaks
                if (f.WindowText() is { Length: > 0 } && Data.sp!.m_sb.ContainsKey(Loopship.Game.Loop.LoopSteps.Cover)) blackOverLines = true;
            };
            // The night state alone is not enough, because the play also starts from a night;
            // action 17 marks the one that follows the end scene.
            f.Until = g => g.baseData.state == GameData.gs_Night && f.Ran.Contains(17);
            f.Play(picks, reload);
            var gd = f.Gd;
            var img = gd.baseData;
            int miro = gd.personFromId[Miro8Scenario.MiroId];
            // Names the stage and the way it was played in a failure message, since the loop hides
            // which pass failed.
            string at = stage + (reload ? " reloaded" : "");
            Assert.Equal(ran, f.Ran);
            Assert.Equal((int)Setting.Doa.doa_Fumei, gd.chara[miro].doa);
            Assert.Equal(1UL << Miro8Scenario.LastNote, gd.chara[miro].allFlg & (1UL << Miro8Scenario.LastNote));
            Assert.Equal(250u, img.gainExp);
            // Bit 0x2 in this mask is the one The_gate_holds sets for "completed".
            Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
            Assert.NotEqual(0UL, img.sce_flg & GameData.sf_MiroGone);
            Assert.Equal(Ravud.end_Special10, Ravud.CheckEnd());
            // 0x1FC covers bits 2 to 8 of the gallery entry; Dovan's night accounts for bits 0 and
            // 1.
            Assert.Equal(0x1FCu, img.memEventList[Miro8Scenario.GalleryEvent].sceneList & 0x1FCu);
            Assert.InRange(longest, 1, 7);
            Assert.False(blackOverLines, at);
            Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal));
            Assert.Contains(f.Offers, o => o.Contains("Take Miro's hand", StringComparison.Ordinal));
            Assert.Contains(f.Offers, o => o.Contains("Tell Miro to go", StringComparison.Ordinal));
            // completed: never again in this save
            img.day = 1;
            img.state = GameData.gs_Morning;
            // Cleared as a whole because a leftover sf_LoopOwned or sf_EventRunning would shut the
            // gate by itself, and the refusal would then say nothing about completion.
            img.sce_flg = 0;
            Assert.False(f.Scenario.CanOpen(gd), at);
        }
    }

    // who the player talks with, whether talked to in this free time (person row 12), whether the done-actions list
    // reaches the talk, Dovan's night played -> which of the two talk take-overs is a candidate (9 Dovan's, 10 Miro's)
    [Theory]
    [InlineData(Miro8Scenario.DovanId, true, true, true, 9)]
    [InlineData(Miro8Scenario.MiroId, true, true, true, 10)]
    [InlineData(Miro8Scenario.FennaId, true, true, true, -1)]
    [InlineData(Miro8Scenario.DovanId, false, true, true, -1)]
    [InlineData(Miro8Scenario.DovanId, true, false, true, -1)]
    [InlineData(Miro8Scenario.MiroId, true, true, false, -1)]
    public void A_talk_with_dovan_or_miro_is_taken_over(int withId, bool talked, bool inList, bool dovansNight, int taken)
    {
        using var f = new SceneFixture("Miro8Scenario:night2");
        var gd = f.Build();
        int seat = gd.personFromId[withId];
        // The list is reduced to a single talk at index 0, so what SelectUser finds does not
        // depend on the stage's earlier actions.
        gd.actionsDid.Clear();
        gd.actionsDid.Add(new GameData.actionData { id = 0, mainP = seat, targetP = 0, scenarioNum = 0 });
        // With one entry at index 0, a value of 0 keeps the talk within reach and 1 moves past it.
        gd.doFinishNum = inList ? 0 : 1;
        if (talked) gd.peopleFlg[ScenarioContents.TalkedToRow] |= (ushort)(1 << seat);
        var sd = Record(gd);
        // Without this bit Miro's talk is no candidate, even though she was talked with and the
        // talk is in reach.
        if (!dovansNight) sd.flg = (ushort)(sd.flg & ~Miro8Scenario.DovansNight);
        foreach (int action in new[] { 9, 10 })
        {
            // Starts below zero, so that a power of 100 afterwards can only have come from
            // SelectUser.
            var ad = new GameData.actionData { power = -1f };
            f.Scenario.actions[action].SelectUser(ref sd, ref ad);
            // Negative results are folded into -1, since a refusal is told by the sign and not by
            // the exact value. For Dovan's row action 9 must give 100 and action 10 a negative
            // power.
            Assert.Equal(action == taken ? 100f : -1f, ad.power < 0f ? -1f : ad.power);
            // A refused action has no speaker or target to check and must not be carried out.
            if (action != taken) continue;
            Assert.Equal((seat, 0), (ad.mainP, ad.targetP));
            // The talk is spoken from the seat of the person talked with, who is the one marked as having acted.
            using var heard = new LinesHeard();
            // Emptied first, so the equality after DoIt proves that this seat's bit is the single
            // one set.
            gd.peopleFlg[6] = 0;
            f.Scenario.actions[action].DoIt(ref sd, ref ad);
            // Dovan's talk has one row. Miro's depends on MiroTalked as it stands after DoIt: row
            // 78 with the bit set, rows 74 and 76 without it.
            int[] rows = action == 9 ? [72] : (sd.flg & Miro8Scenario.MiroTalked) != 0 ? [78] : [74, 76];
            Assert.All(rows, r => Assert.Equal(new[] { seat }, heard.From(r)));
            Assert.Equal(1 << seat, gd.peopleFlg[6]);
        }
    }

    // what changes -> whether the event may open
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("fourteen aboard", false)]
    [InlineData("day 2", false)]
    [InlineData("no first main-story step", false)]
    [InlineData("no Dovan's seventh event", false)]
    [InlineData("no Vesa's third event", false)]
    [InlineData("no LuNet", false)]
    [InlineData("no Calder", false)]
    [InlineData("the player a Kelmir", false)]
    [InlineData("Miro the engineer", false)]
    [InlineData("Miro the doctor", false)]
    [InlineData("Miro the guardian", true)]
    [InlineData("the loop owned", false)]
    [InlineData("an event running", false)]
    [InlineData("completed", false)]
    public void The_gate_holds(string change, bool opens)
    {
        // The stage opens as it stands and each case alters one condition, so a refusal points at
        // that condition. "as staged" has no case and falls through; a misspelt change would do
        // the same and leave the loop untouched.
        using var f = new SceneFixture("Miro8Scenario");
        var gd = f.Build();
        var img = gd.baseData;
        int miro = gd.personFromId[Miro8Scenario.MiroId];
        switch (change)
        {
            case "fourteen aboard": img.totalNum = 14; break;
            case "day 2": img.day = 2; break;
            case "no first main-story step": img.sce_all_flg &= ~GameData.saf_MainFirstDone; break;
            case "no Dovan's seventh event": img.sce_all_flg &= ~GameData.saf_Dovan7Done; break;
            case "no Vesa's third event": img.sce_all_flg &= ~GameData.saf_VesaLastMorning; break;
            // A crew member who is not in the loop is expressed by a seat of -1.
            case "no LuNet": gd.personFromId[Miro8Scenario.LuNetId] = -1; break;
            case "no Calder": gd.personFromId[Miro8Scenario.CalderId] = -1; break;
            case "the player a Kelmir": gd.chara[0].i_yaku = (int)Setting.Yakuwari.y_Ravud; break;
            // Engineer and doctor shut the gate while the guardian below leaves it open, so that
            // row shows that the gate does not refuse every special role.
            case "Miro the engineer": gd.chara[miro].i_yaku = (int)Setting.Yakuwari.y_Uranai; break;
            case "Miro the doctor": gd.chara[miro].i_yaku = (int)Setting.Yakuwari.y_Reibai; break;
            case "Miro the guardian": gd.chara[miro].i_yaku = (int)Setting.Yakuwari.y_Kari; break;
            case "the loop owned": img.sce_flg |= GameData.sf_LoopOwned; break;
            case "an event running": img.sce_flg |= GameData.sf_EventRunning; break;
            case "completed": img.sce_ind_flg[Slot] |= 0x2; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // stage -> the rate: twice as rare until the event has opened once
    [Theory]
    [InlineData("Miro8Scenario", 2f)]
    [InlineData("Miro8Scenario:night1", 1f)]
    public void The_rate_halves_until_it_has_opened(string stage, float rate)
    {
        using var f = new SceneFixture(stage);
        var gd = f.Build();
        // A new record with nothing but its id, so the difference in rate has to come from the
        // game data and not from the staged record. A larger rate means a rarer event.
        var sd = new GameData.scenarioData { id = Slot };
        Assert.Equal(rate, f.Scenario.GetRate(gd, ref sd));
    }

    // day -> whether Dovan is spared the false reports too
    [Theory]
    [InlineData("Miro8Scenario:night1", true)]
    [InlineData("Miro8Scenario:night2", false)]
    public void While_open_the_player_and_miro_are_spared_and_the_regards_pinned(string stage, bool dovanSpared)
    {
        using var f = new SceneFixture(stage);
        var gd = f.Build();
        int miro = gd.personFromId[Miro8Scenario.MiroId], dovan = gd.personFromId[Miro8Scenario.DovanId];
        // Cleared so that the exact comparisons below see just the bits CalcBias sets.
        gd.peopleFlg[10] = gd.peopleFlg[11] = 0;
        var sd = Record(gd);
        f.Scenario.CalcBias(gd, ref sd);
        int pair = 1 | (1 << miro);
        Assert.Equal(pair, gd.peopleFlg[10]);
        // With Miro in seat 3 and Dovan in seat 5, pair is 1 | 8 = 9; the first night's stage then
        // expects 9 | 32 = 41 here and the second night's stage 9.
        Assert.Equal(pair | (dovanSpared ? 1 << dovan : 0), gd.peopleFlg[11]);
        for (int a = 0; a < gd.chara.Count; a++)
        {
            if (a == 0) continue;
            if (a == miro)
            {
                // The same two numbers act as a ceiling for Miro's regard for the player and as a
                // floor for what the others feel towards the player and Miro.
                Assert.Equal((-0.25f, 0.4f), (gd.b_love_max[0][a], gd.b_trust_max[0][a]));
                continue;
            }
            Assert.Equal((-0.25f, 0.4f), (gd.b_love_min[0][a], gd.b_trust_min[0][a]));
            Assert.Equal((-0.25f, 0.4f), (gd.b_love_min[miro][a], gd.b_trust_min[miro][a]));
        }
        // The loop skips seat 0, so the player's regard for Miro is checked here. It gets a floor,
        // whereas Miro's regard for the player gets a ceiling.
        Assert.Equal((-0.25f, 0.4f), (gd.b_love_min[miro][0], gd.b_trust_min[miro][0]));
        // closed: nothing pinned by it any more, and the loop's event mark let go
        sd.flg = 0;
        // CalcBias adds bits to the row, so the ones from the open event must go first or they
        // would look like fresh ones.
        gd.peopleFlg[10] = 0;
        f.Scenario.CalcBias(gd, ref sd);
        Assert.Equal(0, gd.peopleFlg[10]);
        gd.baseData.sce_flg |= GameData.sf_EventRunning;
        f.Scenario.Close(gd, ref sd);
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        // A toggle would pass the first check and bring the mark back here; a plain clear passes
        // both.
        f.Scenario.Close(gd, ref sd);
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning); // closing twice never sets it again
    }

    /// <summary>No picture change of the morning or of either night finds its layer taken (each removes what it replaces).</summary>
    [Theory]
    [InlineData("Miro8Scenario", new int[0])]
    [InlineData("Miro8Scenario:night1", new[] { 5 })]
    [InlineData("Miro8Scenario:night2", new int[0])]
    public void No_scene_finds_its_layer_taken(string stage, int[] picks)
    {
        using var f = new SceneFixture(stage);
        using var devLog = new DevLogCapture(resetOnce: true);
        var log = devLog.Lines;
        f.Until = g => g.baseData.state == GameData.gs_FreeTime && f.Ran.Contains(8);
        f.Play(picks, reload: false);
        // Guards against an empty pass: if nothing had been played, the log would hold no
        // complaint either.
        Assert.NotEmpty(f.Ran);
        Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal));
    }

    /// <summary>
    /// The end's two answers given by the keys alone (the list opened with the speak key, the cursor moved down, Enter),
    /// from a decided loop's night to the night that reports the special ending; every line read for a placeholder.
    /// </summary>
    [Fact]
    public void The_keys_alone_take_the_player_through_the_end()
    {
        using var f = new SceneFixture("Miro8Scenario:end");
        int sid = f.Stage.ScenarioId;
        var wanted = new Queue<int>(new[] { 15, 17 });
        var lines = new List<string>();
        f.Session.Play.Player = _ =>
        {
            // The window keeps its text over many frames, so a line is stored when it differs from
            // the last one stored.
            if (f.WindowText() is { Length: > 0 } t && (lines.Count == 0 || lines[^1] != t)) lines.Add(t);
        };
        // Returns null when there is no command to give, an empty list while the window is not
        // ready, and otherwise the keys. One answer takes two steps: W opens the list, and a later
        // call with the list open chooses from it.
        f.Press = gd =>
        {
            if (gd.baseData.state != GameData.gs_EndScene || wanted.Count == 0) return null;
            // Gives the action's position in the command list, or a negative number while it is
            // not offered.
            int command = Loopship.Screens.InGame.CommandPick.Find(gd, sid, wanted.Peek());
            if (command < 0) return null;
            if (Data.sp?.m_sb.TryGetValue(ScriptParser.MessageLayer, out var s) != true || s is not Loopship.Screens.InGame.InterfaceScreen window)
                return [];
            if (window.select == Loopship.Screens.InGame.InterfaceScreen.Idle) return [Loopship.Core.Platform.Key.W];
            if (window.select != Loopship.Screens.InGame.InterfaceScreen.CommandList) return [];
            // Removed as its keys are handed over, so the next call looks for the following
            // answer.
            wanted.Dequeue();
            // The position is the number of steps down from the top: 2 gives Down, Down, Enter,
            // and 0 gives Enter alone.
            return [.. Enumerable.Repeat(Loopship.Core.Platform.Key.DownArrow, command), Loopship.Core.Platform.Key.Enter];
        };
        f.Until = g => g.baseData.state == GameData.gs_Night && f.Ran.Contains(17);
        f.Play(Array.Empty<int>(), reload: false);
        // No picks were passed to Play, so an empty queue shows that both answers went in through
        // the keys.
        Assert.Empty(wanted);
        Assert.Equal(new[] { 11, 13, 15, 17 }, f.Ran);
        Assert.Equal(Ravud.end_Special10, Ravud.CheckEnd());
        Assert.DoesNotContain(lines, l => l.Contains('{') || l.Contains('}'));
        // Finding the player's name shows that placeholders were filled in, which the absence of
        // braces alone would not.
        Assert.Contains(lines, l => l.Contains(SceneKit.Name(0), StringComparison.Ordinal));
    }
}
