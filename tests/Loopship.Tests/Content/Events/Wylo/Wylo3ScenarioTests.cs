/*
 * Exercises Wylo3Scenario from its opening through the remark, the gym night and the scenes at the
 * loop's end. Full playthroughs check the order of actions and the saved marks, while narrower
 * tests build a stage, change one fact and ask an action's SelectUser whether it is a candidate.
 * Chance is controlled in two ways: a scripted draw placed just beside the limit, or a search for
 * a seed whose night ends as wanted. Tests that change the player's abilities restore them in a
 * finally block, because Data.Chara is static.
 */
using Loopship.Content.Events.Wylo;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Wylo;

/// <summary>Wylo's third event played through the scene fixture from its stages, straight and reloaded at the saves it
/// crosses.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Wylo3ScenarioTests
{
    /// <summary>
    /// Index of the marks kept across loops in sce_ind_flg, and the id of the loop's own record in
    /// sceOn. The two flag sets are separate, and several tests turn on which one holds a mark.
    /// </summary>
    private const int Slot = 62;

    // what the loop changes -> the event opens on its first morning
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("no Miro", false)]
    [InlineData("Wylo without note 1", false)]
    [InlineData("Miro without note 1", false)]
    [InlineData("skill not learned", false)]
    [InlineData("day 2", false)]
    [InlineData("player Kelmir, Wylo adherent", false)]
    [InlineData("player adherent, Wylo Kelmir", false)]
    [InlineData("player adherent, Wylo the bug", true)]
    [InlineData("player crew, Wylo Kelmir", true)]
    [InlineData("completed", false)]
    public void The_event_opens_on_a_first_morning_with_both_notes_and_the_skill_unless_both_are_hostile(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Wylo3Scenario));
        var gd = f.Build();
        int w = gd.personFromId[Wylo3Scenario.WyloId], m = gd.personFromId[Wylo3Scenario.MiroId];
        switch (change)
        {
            case "no Miro": gd.personFromId[Wylo3Scenario.MiroId] = -1; break;
            case "Wylo without note 1": gd.chara[w].allFlg &= ~0x2UL; break;
            case "Miro without note 1": gd.chara[m].allFlg &= ~0x2UL; break;
            case "skill not learned": gd.chara[0].allFlg &= ~(1UL << Wylo3Scenario.CooperationSkill); break;
            case "day 2": gd.baseData.day = 2; break;
            // The four role rows show that the refusal needs both of them to be Kelmir or
            // adherent, in either order. A bug Wylo beside an adherent player does not count, nor
            // does a Kelmir Wylo beside a player of the crew.
            case "player Kelmir, Wylo adherent": Roles(gd, w, Y.y_Ravud, Y.y_Kyojin); break;
            case "player adherent, Wylo Kelmir": Roles(gd, w, Y.y_Kyojin, Y.y_Ravud); break;
            case "player adherent, Wylo the bug": Roles(gd, w, Y.y_Kyojin, Y.y_Fox); break;
            case "player crew, Wylo Kelmir": Roles(gd, w, Y.y_Murabito, Y.y_Ravud); break;
            case "completed": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    [Fact]
    public void Open_Wylo_prefers_the_player_for_cooperation_until_the_gym_night_and_the_event_is_rarer_before_it()
    {
        using var f = new SceneFixture(nameof(Wylo3Scenario));
        f.Play(Array.Empty<int>(), reload: false);
        var gd = f.Gd;
        int w = gd.personFromId[Wylo3Scenario.WyloId];
        var sd = gd.sceOn.Single(r => r.id == Slot);
        // Bit 0 is the player's seat, and opening the event has already set it in Wylo's
        // preferences.
        Assert.Equal(1, gd.chara[w].buf[12] & 1);
        Assert.Equal(4f, f.Scenario.GetRate(gd, ref sd));
        gd.baseData.sce_ind_flg[Slot] |= Wylo3Scenario.SeenGym;
        Assert.Equal(1f, f.Scenario.GetRate(gd, ref sd));
        // The bit left by the opening has to be wiped first. Otherwise the check after CalcBias
        // would read the old preference and not what CalcBias does once the gym night is seen.
        gd.chara[w].buf[12] = 0;
        f.Scenario.CalcBias(gd, ref sd);
        Assert.Equal(0, gd.chara[w].buf[12] & 1);
    }

    // the phase's opening record, the loop and the story mark -> the player's word on the request
    [Theory]
    [InlineData("Wylo asks the player", true)]
    [InlineData("no opening record", false)]
    [InlineData("Wylo asks another", false)]
    [InlineData("another asks the player", false)]
    [InlineData("loop 59", false)]
    [InlineData("no story mark", false)]
    [InlineData("said this loop", false)]
    [InlineData("gym night seen", false)]
    public void The_remark_follows_Wylos_request_to_the_player_from_loop_60_with_the_story_mark(string change, bool candidate)
    {
        using var f = new SceneFixture(nameof(Wylo3Scenario));
        var gd = f.Build();
        int w = gd.personFromId[Wylo3Scenario.WyloId];
        // With the list emptied and its counter at zero, the opener made below is the phase's
        // first and only record, or there is none in the "no opening record" case.
        gd.actionsDid.Clear();
        gd.doFinishNum = 0;
        var opener = new GameData.actionData();
        opener.Initialize();
        opener.mainP = w;
        opener.targetP = 0;
        ushort flg = 0x1;
        switch (change)
        {
            case "Wylo asks another": opener.targetP = gd.personFromId[3]; break;
            case "another asks the player": opener.mainP = gd.personFromId[3]; break;
            // One short of the limit. The first row leaves the stage's loop alone and is accepted,
            // so this single step is what turns the remark off.
            case "loop 59": gd.baseData.loop = 59; break;
            case "no story mark": gd.baseData.sce_all_flg &= ~GameData.saf_MiroLobbySeen; break;
            // This mark goes into the loop's record, so it silences the remark for this loop,
            // whereas SeenGym in the next case is saved with the event and lasts beyond it.
            case "said this loop": flg |= Wylo3Scenario.RemarkPlayed; break;
            case "gym night seen": gd.baseData.sce_ind_flg[Slot] |= Wylo3Scenario.SeenGym; break;
        }
        if (change != "no opening record") gd.actionsDid.Add(opener);
        var sd = new GameData.scenarioData { id = Slot, mainP = w, targetP = -1, flg = flg };
        var ad = new GameData.actionData();
        ad.Initialize();
        f.Scenario.actions[0].SelectUser(ref sd, ref ad);
        Assert.Equal(candidate, ad.power > 0f);
        // The direction is reversed from the opener: Wylo asked the player, so now the player,
        // seat 0, speaks to him.
        if (candidate) Assert.Equal((0, w), (ad.mainP, ad.targetP));
    }

    // the player's pick at the answer (action index, -1 going on), reloaded -> the actions that ran
    [Theory]
    [InlineData(3, false, new[] { 1, 2, 3, 5, 7 })]
    [InlineData(4, true, new[] { 1, 2, 4, 5, 7 })]
    [InlineData(-1, false, new[] { 1, 2, 5, 7 })]
    [InlineData(-1, true, new[] { 1, 2, 5, 7 })]
    public void With_Wylo_the_players_partner_he_waits_in_the_gym_and_leaves_his_note(int pick, bool reload, int[] ran)
    {
        using var f = new SceneFixture("Wylo3Scenario:gym");
        // the answer is given at the gym's offer; any other offer of the night is passed by
        f.Choose = gd => gd.baseData.state == GameData.gs_AtPlace ? pick : -1;
        // The pick list is empty because Choose answers every offer by looking at the current
        // state, which also works when other offers come before the gym's.
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int w = gd.personFromId[Wylo3Scenario.WyloId];
        // Picking 3 or 4 adds that one action between 2 and 5, and going on adds none. All paths
        // meet again at 5 and 7, so the note, experience and gallery checks below are the same for
        // each.
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.Equal(1UL << 4, gd.chara[w].allFlg & (1UL << 4));
        // Bits 0 and 8 are set while 1 to 7 are clear, so the gym night is recorded without the
        // completion mark 0x2.
        Assert.Equal(0x101, img.sce_ind_flg[Slot] & 0x1FF);
        Assert.Equal(50u, img.gainExp);
        var ev = img.memEventList[Wylo3Scenario.GalleryEvent];
        Assert.Equal(0x7u, ev.sceneList & 0x7u);
        // The third entry, 0x87, is bits 0, 1, 2 and 7; the first two entries have bit 0 alone.
        Assert.Equal(new uint[] { 1, 1, 0x87 }, ev.childImg.Take(3).ToArray());
        Assert.Equal((byte)(0x80 | w), gd.placeUsed[Wylo3Scenario.Gym]);
        Assert.Equal(1, gd.chara[w].scenarioFlg & 1);
        var sd = gd.sceOn.Single(r => r.id == Slot);
        // The night must end with GymPlayed set and InGym cleared again, so the record no longer
        // claims that Wylo is waiting there.
        Assert.Equal(Wylo3Scenario.GymPlayed, sd.flg & (Wylo3Scenario.GymPlayed | Wylo3Scenario.InGym));
        Assert.Contains("I was worried / I wanted to talk", f.Offers);
    }

    // the player's partners besides Wylo (below or above his seat) -> Wylo waits in the gym
    [Theory]
    [InlineData(true, "none", true)]
    [InlineData(false, "none", false)]
    [InlineData(true, "below", false)]
    [InlineData(true, "above", true)]
    public void Only_Wylo_as_the_lowest_of_the_players_partners_takes_the_gym(bool wylo, string other, bool placed)
    {
        using var f = new SceneFixture("Wylo3Scenario:gym");
        var gd = f.Build();
        // The phase is moved to free time by hand, since the stage was built but not played and
        // the action is to be judged in that phase.
        gd.SetState(GameData.gs_FreeTime);
        int w = gd.personFromId[Wylo3Scenario.WyloId];
        ushort set = wylo ? (ushort)(1 << w) : (ushort)0;
        // Picks seat 1 for "below" and, on the next line, the seat right after Wylo's for "above".
        // With Wylo at seat 4 the sets would be 2 + 16 = 18 and 16 + 32 = 48. First throws on an
        // empty range, so the stage must seat him at 2 or higher and not last.
        if (other == "below") set |= (ushort)(1 << Enumerable.Range(1, w - 1).First());
        if (other == "above") set |= (ushort)(1 << Enumerable.Range(w + 1, gd.chara.Count - w - 1).First());
        gd.chara[0].buf[7] = set;
        var sd = gd.sceOn.Single(r => r.id == Slot);
        var ad = new GameData.actionData();
        ad.Initialize();
        f.Scenario.actions[1].SelectUser(ref sd, ref ad);
        Assert.Equal(placed, ad.power > 0f);
    }

    // Wylo's role, how the draw falls against the chance, a warner with a keener sense -> the lie is a candidate
    [Theory]
    [InlineData(Y.y_Ravud, -0.01f, false, true)]
    [InlineData(Y.y_Ravud, 0.01f, false, false)]
    [InlineData(Y.y_Kyojin, -0.01f, false, true)]
    [InlineData(Y.y_Fox, -0.01f, false, true)]
    [InlineData(Y.y_Murabito, -0.01f, false, false)]
    [InlineData(Y.y_Ravud, -0.01f, true, true)]
    public void A_hostile_Wylos_promise_is_seen_through_on_a_draw_below_the_senses_chance(Y role, float offset, bool warner, bool candidate)
    {
        using var f = new SceneFixture("Wylo3Scenario:gym-kelmir");
        var gd = f.Build();
        int w = gd.personFromId[Wylo3Scenario.WyloId];
        gd.chara[w].i_yaku = (int)role;
        // A copy is needed, as the loop below writes into the same list; keeping a reference would
        // restore the changed values.
        var kept = Data.Chara[0].abil.ToArray();
        try
        {
            // a player's sense that leaves room on both sides of the chance
            foreach (float sense in new[] { 0.5f, 0.7f, 0.3f, 0.9f, 0.1f })
            {
                Data.Chara[0].abil[(int)Setting.E_abil.ab_Sence] = sense;
                float t = Ravud.GetLieSenceRate(0, w) * 0.5f + 0.001f;
                // Stops at the first sense that puts the limit well inside 0 to 1, so that a draw
                // 0.01 to either side is still a possible one. If none fits, the last value tried
                // stays, and the range check in SeeThrough has the final say.
                if (t > 0.05f && t < 0.95f) break;
            }
            SeeThrough(f, gd, w, offset, warner, candidate);
        }
        finally
        {
            Data.Chara[0].abil = kept.ToList();
        }
    }

    /// <summary>
    /// Checks LieSenseRate first, with or without a warner, and then uses that rate to place one
    /// scripted draw just below or just above the limit. The caller must already have set Wylo's
    /// role and the player's sense, because the limit is worked out from them here.
    /// </summary>
    private static void SeeThrough(SceneFixture f, GameData gd, int w, float offset, bool warner, bool candidate)
    {
        float own = Ravud.GetLieSenceRate(0, w);
        if (warner)
        {
            // the lowest warner's sense counts when it is the better one
            int keen = Enumerable.Range(1, gd.chara.Count - 1).Where(s => s != w)
                .OrderByDescending(s => Ravud.GetLieSenceRate(s, w)).First();
            gd.chara[w].buf[10] = (ushort)(1 << keen);
            Assert.Equal(Math.Max(own, Ravud.GetLieSenceRate(keen, w)), Wylo3Scenario.LieSenseRate(gd, w), 0.0001f);
        }
        else Assert.Equal(own, Wylo3Scenario.LieSenseRate(gd, w), 0.0001f);
        // Half the rate plus a thousandth. A rate of 0.6 gives 0.301, so a draw of 0.291 sees
        // through the lie and one of 0.311 does not.
        float threshold = Wylo3Scenario.LieSenseRate(gd, w) * 0.5f + 0.001f;
        Assert.InRange(threshold, 0.02f, 0.99f);
        gd.chara[w].place = Wylo3Scenario.Gym;
        gd.baseData.place = Wylo3Scenario.Gym;
        var sd = new GameData.scenarioData { id = Slot, mainP = w, targetP = -1, flg = 0xC003 };
        var ad = new GameData.actionData();
        ad.Initialize();
        // The scripted source covers this one call, so the building of the stage and the rate
        // checks above do not use up its value.
        using (ScriptedRandomSource.Install(new ScriptedRandomSource(threshold + offset)))
            f.Scenario.actions[6].SelectUser(ref sd, ref ad);
        // For a crew Wylo the answer is no even with a draw below the limit: the role is a
        // condition of its own, separate from chance.
        Assert.Equal(candidate, ad.power > 0f);
        if (candidate) Assert.Equal((0, w), (ad.mainP, ad.targetP));
    }

    /// <summary>
    /// Runs whole nights instead of one selection, because the order in which the lie and the close
    /// are drawn depends on the game's own random stream. It looks for one seed of each outcome and
    /// compares trust, log and knowledge between them.
    /// </summary>
    [Fact]
    public void Seeded_gym_nights_of_a_Kelmir_Wylo_see_the_lie_through_or_not_and_never_after_the_close()
    {
        // A keen player: the chance is certain, so which of the lie and the close is drawn first decides.
        static (string Ran, float Trust, float Rate, bool Logged, bool Excluded) Night(int seed)
        {
            float[]? kept = null;
            using var f = new SceneFixture("Wylo3Scenario:gym-kelmir", s =>
            {
                var prepare = s.Prepare;
                s.Prepare = gd =>
                {
                    prepare?.Invoke(gd);
                    // A high starting trust makes the two outcomes easy to tell apart: it has to
                    // fall below 0.1 when the lie is seen and stay near 0.8 when it is not.
                    gd.chara[0].i_trust[gd.personFromId[6]] = 0.8f;
                    kept = Data.Chara[0].abil.ToArray();
                    Data.Chara[0].abil[(int)Setting.E_abil.ab_Sence] = 1f;
                };
            }, seed: seed);
            float rate;
            try
            {
                f.Play(Array.Empty<int>(), reload: false);
                // The rate is read before the finally block runs, since restoring the player's
                // abilities would change the sense it is worked out from.
                rate = Wylo3Scenario.LieSenseRate(f.Gd, f.Gd.personFromId[6]);
            }
            finally
            {
                // The copy is made inside Prepare, so it is null if the play failed before
                // reaching that point, and then there is nothing to put back.
                if (kept is not null) Data.Chara[0].abil = kept.ToList();
            }
            var gd = f.Gd;
            int w = gd.personFromId[6];
            return (string.Join(",", f.Ran), gd.chara[0].i_trust[w], rate,
                gd.nissiList.Any(n => n.sid == Slot && n.aid == 6 && n.kakushi != 0),
                Ravud.CheckNotY((int)Y.y_Uranai, w, gd.chara[0].i_knowTable));
        }
        // The search needs Night to depend on its seed alone, which is why it builds a new fixture
        // and restores the static abilities each time.
        var (_, seen) = SeedSearch.Find(SceneFixture.Seed, Night, r => r.Ran.Contains('6'), "the lie seen through");
        Assert.Equal("1,2,5,6,7", seen.Ran);
        Assert.True(seen.Rate >= 1f, "a keen sense: the draw itself never fails");
        Assert.True(seen.Trust < 0.1f, "the player's trust in Wylo falls");
        Assert.True(seen.Logged, "the hidden log line");
        Assert.True(seen.Excluded, "the player knows Wylo holds none of the human roles");
        var (_, missed) = SeedSearch.Find(SceneFixture.Seed, Night, r => !r.Ran.Contains('6'), "the close drawn first");
        // Action 6 is missing and the night goes from 5 straight to the close at 7, so a lie not
        // caught by then is not caught later.
        Assert.Equal("1,2,5,7", missed.Ran);
        Assert.Equal(0.8f, missed.Trust, 0.01f);
        Assert.False(missed.Logged);
        Assert.False(missed.Excluded);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_crews_win_with_Wylo_plays_the_console_scene_once(bool reload)
    {
        using var f = new SceneFixture("Wylo3Scenario:crew-end");
        var shown = f.RecordDialogs();
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        Assert.Equal(new[] { 8, 9 }, f.Ran);
        Assert.Equal(GameData.gs_Result, img.state);
        // The mask joins the three loop-end marks, 0xE00, with 0x2 and 0x4. Seeing the crew's
        // ending must therefore leave the other two endings unmarked and the event not completed.
        Assert.Equal(Wylo3Scenario.SeenCrewEnd | 0x4, img.sce_ind_flg[Slot] & 0xE06);
        Assert.Equal(1u << 3, img.memEventList[Wylo3Scenario.GalleryEvent].sceneList & (1u << 3));
        Assert.Equal(50u, img.gainExp);
        Assert.Equal(new[] { 1, 1 }, shown.Select(d => d.Lines).ToArray());
    }

    // the stage -> the actions that ran, whether the confrontation was offered and taken
    [Theory]
    [InlineData("Wylo3Scenario:hostile-end", new[] { 41 }, new[] { 10, 11 }, false)]
    [InlineData("Wylo3Scenario:hostile-end-seen", new[] { 12 }, new[] { 10, 11, 12 }, true)]
    [InlineData("Wylo3Scenario:hostile-end-seen", new[] { -1 }, new[] { 10, 11 }, false)]
    public void The_hostile_win_plays_the_corridor_and_the_confrontation_when_the_lie_was_seen(string stage, int[] picks, int[] ran,
        bool confronted)
    {
        // The straight and the reloaded run must give identical results, and each gets its own
        // fixture and its own list of dialogs.
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture(stage);
            var choices = picks[0] == 41 ? Array.Empty<int>() : picks; // 41: nothing to pick, no offer comes
            var shown = f.RecordDialogs();
            // the corridor's own close queues its noise cut and dialog as it hands the loop to the result
            f.Until = gd => gd.baseData.state == GameData.gs_Result && Data.sp!.scriptQueue.Count == 0;
            f.Play(choices, reload);
            var gd = f.Gd;
            var img = gd.baseData;
            int w = gd.personFromId[Wylo3Scenario.WyloId];
            Assert.Equal(ran, f.Ran);
            Assert.Equal(GameData.gs_Result, img.state);
            // After the corridor scene the player knows Wylo's role, whether or not the
            // confrontation follows.
            Assert.Equal((int)Y.y_Ravud, (int)gd.chara[0].knowledge[w]);
            int want = Wylo3Scenario.SeenHostileEnd | (confronted ? Wylo3Scenario.SeenConfrontation : 0);
            Assert.Equal(want, img.sce_ind_flg[Slot] & 0xE00);
            // The corridor gives 50 by itself and the confrontation adds 200, hence 250.
            Assert.Equal(confronted ? 250u : 50u, img.gainExp);
            Assert.Equal(confronted ? 0x70u : 0u, img.memEventList[Wylo3Scenario.GalleryEvent].sceneList & 0x70u);
            // The offer depends on the stage and not on the pick: the "-1" row is offered the
            // confrontation too and declines it, whereas the plain stage gets no offer at all.
            Assert.Equal(stage.EndsWith("seen", StringComparison.Ordinal) ? 1 : 0, f.Offers.Count);
            Assert.Equal(new[] { 1, 1 }, shown.Select(d => d.Lines).ToArray()); // the corridor's, then the last one
            var rs = Data.sp!.m_rs!;
            string last = rs.GetText(rs.scenarioWyloText, 2, confronted ? 47 : 40, -1);
            // The expected text is looked up in the loaded language rather than written out. Its
            // line breaks are removed because the recorded dialog holds the text without them.
            Assert.Equal(last.Replace("\n", ""), shown[^1].Text);
        }
    }

    [Fact]
    public void A_second_confrontation_gives_its_love_and_pictures_but_not_the_experience_again()
    {
        float before = 0f;
        using var f = new SceneFixture("Wylo3Scenario:hostile-end-seen", s =>
        {
            var prepare = s.Prepare;
            s.Prepare = gd =>
            {
                prepare?.Invoke(gd);
                // Added after the stage's own preparation, so the confrontation counts as seen in
                // an earlier loop while the stage still offers it.
                gd.baseData.sce_ind_flg[Slot] |= Wylo3Scenario.SeenConfrontation;
                before = gd.chara[gd.personFromId[6]].love[0];
            };
        });
        f.Until = gd => gd.baseData.state == GameData.gs_Result && Data.sp!.scriptQueue.Count == 0;
        f.Play(new[] { 12 }, reload: false);
        var gd = f.Gd;
        Assert.Equal(new[] { 10, 11, 12 }, f.Ran);
        Assert.Equal(50u, gd.baseData.gainExp); // the corridor's alone
        // The starting love was read at the end of Prepare, so the rise of more than 0.3 belongs
        // to what was played. Experience depends on the saved mark, but love does not.
        Assert.True(gd.chara[gd.personFromId[6]].love[0] > before + 0.3f, "Wylo's love toward the player");
        Assert.Equal(0x70u, gd.baseData.memEventList[Wylo3Scenario.GalleryEvent].sceneList & 0x70u);
    }

    [Fact]
    public void The_crews_win_scene_is_not_played_a_second_time()
    {
        using var f = new SceneFixture("Wylo3Scenario:crew-end", s =>
        {
            var prepare = s.Prepare;
            s.Prepare = gd =>
            {
                prepare?.Invoke(gd);
                // With the mark already saved, the ending must be skipped. The state check below
                // makes sure the loop still reaches its result without the scene.
                gd.baseData.sce_ind_flg[Slot] |= Wylo3Scenario.SeenCrewEnd;
            };
        });
        f.Play(Array.Empty<int>(), reload: false);
        Assert.Empty(f.Ran);
        Assert.Equal(GameData.gs_Result, f.Gd.baseData.state);
    }

    /// <summary>
    /// Asks the corridor's opening action three times about the same night, changing one fact
    /// between the calls. The first answer must be no, and then each of the two reasons is tried
    /// without the other.
    /// </summary>
    [Fact]
    public void A_later_hostile_win_needs_the_lie_seen_or_Wylo_ruled_out()
    {
        using var f = new SceneFixture("Wylo3Scenario:hostile-end-again");
        var gd = f.Build();
        int w = gd.personFromId[Wylo3Scenario.WyloId];
        gd.SetState(GameData.gs_EndAtNight);
        var takeover = f.Scenario.actions[10];
        var sd = gd.sceOn.Single(r => r.id == Slot);
        // Confirms that the night really is a Kelmir win. Without this, the refusal on the next
        // line could simply mean that the wrong side had won.
        Assert.Equal(Loopship.Game.Rules.Ravud.end_KelmirWin, Ravud.CheckEnd());
        Assert.False(Candidate(takeover, ref sd));
        // A rate of zero means the player has ruled Wylo out, and that is enough without having
        // seen the lie.
        gd.chara[0].i_rate[w] = 0f;
        Assert.True(Candidate(takeover, ref sd));
        // Put back above zero so that the last check rests on LieSeen alone.
        gd.chara[0].i_rate[w] = 0.5f;
        sd.flg |= Wylo3Scenario.LieSeen;
        Assert.True(Candidate(takeover, ref sd));
    }

    // the loop-end scenes seen before the close -> the event completes
    [Theory]
    [InlineData(0xE00, true)]
    [InlineData(0x600, false)]
    [InlineData(0xA00, false)]
    [InlineData(0xC00, false)]
    public void The_close_completes_the_event_once_all_three_loop_end_scenes_are_seen_in_any_order(int seen, bool completes)
    {
        using var f = new SceneFixture(nameof(Wylo3Scenario));
        var gd = f.Build();
        var img = gd.baseData;
        // The value is assigned, not added, so marks from the stage cannot fill a gap. 0xE00 is
        // 0x200 + 0x400 + 0x800; 0x600, 0xA00 and 0xC00 each lack one of the three and must not
        // complete the event.
        img.sce_ind_flg[Slot] = (ushort)seen;
        var sd = new GameData.scenarioData { id = Slot, mainP = gd.personFromId[6], targetP = -1, flg = 0x1 };
        f.Scenario.Close(gd, ref sd);
        Assert.Equal(completes ? 0x2 : 0, img.sce_ind_flg[Slot] & 0x2);
        // Completion also records Wylo as a bit at his person id, not at his seat.
        Assert.Equal(completes ? 1 << Wylo3Scenario.WyloId : 0, img.sce_ind_charaFlg[Slot]);
    }

    /// <summary>
    /// Starts from a newly initialized action on every call, so a power left by an earlier question
    /// cannot be taken for a yes. The record is passed by reference because SelectUser asks for it
    /// that way.
    /// </summary>
    private static bool Candidate(Loopship.Game.Scenario.ScenarioContents.ActionContents action, ref GameData.scenarioData sd)
    {
        var ad = new GameData.actionData();
        ad.Initialize();
        action.SelectUser(ref sd, ref ad);
        return ad.power > 0f;
    }

    /// <summary>
    /// The first role goes to the player at seat 0 and the second to Wylo, whose seat the caller
    /// has to look up first.
    /// </summary>
    private static void Roles(GameData gd, int wylo, Y player, Y role)
    {
        gd.chara[0].i_yaku = (int)player;
        gd.chara[wylo].i_yaku = (int)role;
    }
}
