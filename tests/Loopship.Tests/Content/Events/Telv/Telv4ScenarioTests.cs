/*
 * Follows Telvari's fourth event from its gates to the result screen. Gate and selection tests
 * build a stage, change one fact and call CanOpen, Open or an action's SelectUser; the playing
 * tests hand picks to SceneFixture and compare the actions that ran with the marks left in the
 * save. Facts that the end scene itself changes, such as the loop's outcome and Miro's love, are
 * sampled by a frame handler while the play runs. The alarm test works on the static Data.sp and
 * has to leave it as it found it.
 */
using Loopship.Content.Events.Telv;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Telv;

/// <summary>Telvari's fourth event: its gates, the opening's shifts, Ardo's word at Telvari's vote, the end scene after
/// the crew's win with its two optional words, and the finale's seats, day, log, story mark and result.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Telv4ScenarioTests
{
    /// <summary>
    /// The event's id in sceOn and in the log, and also the index of its marks in sce_ind_flg and
    /// sce_ind_charaFlg.
    /// </summary>
    private const int Slot = 114;

    private static int Seat(GameData gd, int id) => Telv1Scenario.Seat(gd, id);

    // what the loop changes -> the event opens on the morning
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("the player in the stay-behind pair", true)]
    [InlineData("the player an adherent", false)]
    [InlineData("Miro a Kelmir", false)]
    [InlineData("Miro the bug", false)]
    [InlineData("Telvari on the crew", false)]
    [InlineData("Ardo without note 2", false)]
    [InlineData("Ardo without note 4", false)]
    [InlineData("Telvari without note 3", false)]
    [InlineData("the bug's story not played", false)]
    [InlineData("another event running", false)]
    [InlineData("completed before", false)]
    [InlineData("at night", false)]
    public void The_event_opens_only_in_the_loops_it_fits(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Telv4Scenario));
        // Unlike the third event's gates, these look at a loop already dealt, so the changes below
        // go to the seats' roles and notes and not to the set-up.
        var gd = f.Build();
        var img = gd.baseData;
        int miro = Seat(gd, 11), telv = Seat(gd, 14), ardo = Seat(gd, 10);
        switch (change)
        {
            // The pair leaves the player fit for the event while the adherent in the next case
            // does not, so the gate sorts by role and does not simply demand a crew member.
            case "the player in the stay-behind pair": gd.chara[0].i_yaku = (int)Y.y_Lover; break;
            case "the player an adherent": gd.chara[0].i_yaku = (int)Y.y_Kyojin; break;
            case "Miro a Kelmir": gd.chara[miro].i_yaku = (int)Y.y_Ravud; break;
            case "Miro the bug": gd.chara[miro].i_yaku = (int)Y.y_Fox; break;
            case "Telvari on the crew": gd.chara[telv].i_yaku = (int)Y.y_Murabito; break;
            // Notes are bits of allFlg counted by their number: note 2 is 1 << 2, note 4 is 1 <<
            // 4. Each is cleared alone, so Ardo needs both.
            case "Ardo without note 2": gd.chara[ardo].allFlg &= ~(1UL << 2); break;
            case "Ardo without note 4": gd.chara[ardo].allFlg &= ~(1UL << 4); break;
            case "Telvari without note 3": gd.chara[telv].allFlg &= ~(1UL << 3); break;
            case "the bug's story not played": img.sce_all_flg &= ~GameData.saf_AfterBugDone; break;
            case "another event running": img.sce_flg |= GameData.sf_EventRunning; break;
            // The completion mark belongs to the save, so one finished run keeps the event shut in
            // later loops.
            case "completed before": img.sce_ind_flg[Slot] |= 0x2; break;
            case "at night": gd.SetState(GameData.gs_Night); break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    /// <summary>
    /// Stages the loop with one needed character replaced, where the gate test above only alters
    /// characters who are aboard.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(14)]
    public void A_loop_without_one_of_the_three_never_opens_it(int missing)
    {
        using var f = new SceneFixture(nameof(Telv4Scenario), st =>
        {
            // Character 9 takes the empty place, so the number aboard stays the same and only the
            // absence can explain the refusal.
            st.Cast = st.Cast.Select(c => c == missing ? 9 : c).ToArray();
            st.Roles = st.Roles.Where(r => r.Chara != missing).Append((9, missing == 14 ? Y.y_Ravud : Y.y_Murabito)).ToArray();
        });
        var gd = f.Build();
        // Proves that the swap took effect; otherwise the refusal below might come from something
        // else.
        Assert.Equal(-1, Seat(gd, missing));
        Assert.False(f.Scenario.CanOpen(gd));
    }

    /// <summary>
    /// Opens the event by direct calls and compares the regard between the seats before and after.
    /// </summary>
    [Fact]
    public void Opening_leans_ardo_to_miro_and_telvari_to_ardo_turns_the_rest_from_telvari_and_guards_miro()
    {
        using var f = new SceneFixture(nameof(Telv4Scenario));
        var gd = f.Build();
        int miro = Seat(gd, 11), telv = Seat(gd, 14), ardo = Seat(gd, 10);
        // Levels friendship to 0 and trust to 0.5 between all seats, so the sign of a value after
        // opening is the direction of its shift and the dealt feelings cannot hide it.
        foreach (var c in gd.chara)
            for (int t = 0; t < gd.chara.Count; t++)
            {
                c.friendship[t] = 0f;
                c.i_trust[t] = 0.5f;
            }
        // ToArray copies the values. Keeping the live arrays would compare them with themselves,
        // and no shift would ever show.
        var before = gd.chara.Select(c => (c.friendship.ToArray(), c.i_trust.ToArray())).ToArray();
        // Open runs only if CanOpen agreed, the order the event relies on, and both must return
        // true.
        Assert.True(f.Scenario.CanOpen(gd) && f.Scenario.Open(gd));
        var rec = gd.sceOn.Single(r => r.id == Slot);
        Assert.Equal((miro, ardo), (rec.mainP, rec.targetP));
        Assert.Equal(ScenarioContents.sof_Open, rec.flg); // open, not begun
        Assert.NotEqual(0UL, gd.baseData.sce_flg & GameData.sf_MiroTrustRaised);
        Assert.Equal(before[0].Item1, gd.chara[0].friendship.ToArray()); // the player's own regard stays
        Assert.Equal(before[0].Item2, gd.chara[0].i_trust.ToArray());
        Assert.True(gd.chara[ardo].friendship[miro] > 0f);
        Assert.True(gd.chara[telv].friendship[ardo] > 0f);
        float cooled = 0f;
        // Starts at seat 1 because the player's row was compared in full above.
        for (int s = 1; s < gd.chara.Count; s++)
        {
            for (int t = 0; t < gd.chara.Count; t++)
            {
                // Three shifts are allowed: Ardo towards Miro, Telvari towards Ardo, and the
                // remaining seats towards Telvari. Ardo's regard for Telvari, for one, is not
                // among them and must still be 0.
                bool shifted = (s == ardo && t == miro) || (s == telv && t == ardo) || (s != ardo && s != telv && t == telv);
                if (!shifted) Assert.Equal(before[s].Item1[t], gd.chara[s].friendship[t]);
            }
            if (s == ardo || s == telv) continue;
            // A single seat may stay at exactly 0, so the proof that the group cools lies in the
            // sum, which has to fall below -0.2. As all began at 0, the sum is the total shift.
            Assert.True(gd.chara[s].friendship[telv] <= 0f, "seat " + s + " cools on Telvari");
            cooled += gd.chara[s].friendship[telv];
        }
        Assert.True(cooled < -0.2f, "the others turn away from Telvari: " + cooled);
    }

    // The event opens on the morning as the engine's selection opens it, and stays open; reloaded at the morning's save.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_morning_opens_it_and_miro_stays_guarded(bool reload)
    {
        using var f = new SceneFixture(nameof(Telv4Scenario));
        // Stops at the first idle moment of a morning that has the event's record. Waiting for
        // idle lets the selection pass finish before the state is read.
        f.Until = gd => gd.baseData.state == GameData.gs_Morning && gd.sceOn.Any(r => r.id == Slot)
                        && SceneStage.Idle(gd);
        f.Play(Array.Empty<int>(), reload);
        var g = f.Gd;
        var rec = g.sceOn.Single(r => r.id == Slot);
        Assert.Equal((Seat(g, 11), Seat(g, 10)), (rec.mainP, rec.targetP));
        Assert.NotEqual(0UL, g.baseData.sce_flg & GameData.sf_MiroTrustRaised);
        // Opening plays no action of its own; the first one waits for the vote on Telvari.
        Assert.Empty(f.Ran);
    }

    // picks at the two points -> the actions that ran, the gallery variants of event 12 scene 2, Miro's love gained
    [Theory]
    [InlineData(new int[0], new[] { 0, 1, 2, 4, 7 }, 0xE0u, 0.2f)]
    [InlineData(new[] { 3, 5 }, new[] { 0, 1, 2, 3, 4, 5, 7 }, 0xE0u, 0.3f)]
    [InlineData(new[] { -1, 6 }, new[] { 0, 1, 2, 4, 6, 7 }, 0xE8u, 0.2f)]
    [InlineData(new[] { 3, -1 }, new[] { 0, 1, 2, 3, 4, 7 }, 0xE0u, 0.3f)]
    public void Ardo_speaks_at_telvaris_vote_and_the_crews_win_ends_in_miros_walk(int[] picks, int[] ran, uint variants, float love)
    {
        // Picks answer the two optional points in order, and -1 declines one. With { -1, 6 }
        // action 3 is skipped, and 6 runs between 4 and 7 and adds gallery bit 0x08, 0xE0 becoming
        // 0xE8. Rows { 3, 5 } and { 3, -1 } both gain 0.3, so the extra 0.1 of love comes from
        // action 3 and not from 5.
        using var f = new SceneFixture("Telv4Scenario:vote");
        var lost = new HashSet<string>();
        int endAtStart = int.MinValue;
        float loveBefore = float.NaN;
        // Keeps the handler already installed and runs it first on each frame; the sampling is
        // added to it and does not replace it.
        var inner = f.Session.Play.Player;
        f.Session.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            var g = f.Gd;
            // Joins the rows of the message area on layer 200, so a sentence broken over several
            // rows can still be searched. The set drops the repeats from a text that stays up for
            // many frames.
            if (f.Session.App.m_frontBuffer.TryGetValue(200, out var d) && d is not null && d.m_textAreaMap.TryGetValue("mes", out var mes))
                lost.Add(string.Concat(mes.strList));
            // Passes only on the first frame of the end scene. Outcome and love must be read
            // there, because the scene goes on to change both.
            if (endAtStart != int.MinValue || g.baseData.state != GameData.gs_EndScene) return;
            endAtStart = Ravud.CheckEnd();
            loveBefore = g.chara[Seat(g, 11)].love[0];
        };
        f.Play(picks, reload: false);
        var gd = f.Gd;
        var img = gd.baseData;
        int miro = Seat(gd, 11), telv = Seat(gd, 14), ardo = Seat(gd, 10);
        Assert.Equal(ran, f.Ran);
        Assert.Equal(ardo, f.RanBy[0].Seat); // Ardo speaks
        Assert.Equal(miro, f.RanBy[^1].Seat);
        // The same check gives two answers: the crew's win on entering the scene, and the player
        // attacked after it, because the scene marks Miro and the player as taken.
        Assert.Equal(Ravud.end_CrewWin, endAtStart); // the scene was entered on the crew's win
        Assert.Equal((int)Setting.Doa.doa_Kamare, gd.chara[miro].doa);
        Assert.Equal((int)Setting.Doa.doa_Kamare, gd.chara[0].doa);
        Assert.Equal((int)Setting.Doa.doa_Seizon, gd.chara[telv].doa);
        Assert.Equal(Ravud.end_PlayerAttacked, Ravud.CheckEnd());
        Assert.Equal(3, img.day); // a day on during the scene
        Assert.NotEqual(0UL, img.sce_all_flg & GameData.saf_Telv4Done);
        // Bit 0x2 is the completion mark that the gate test sets for "completed before", so a
        // played ending also keeps the event from returning.
        Assert.Equal(0x6, img.sce_ind_flg[Slot] & 0x6);
        // The bit here is Miro's character id, 11, and not her seat, so it keeps its meaning when
        // another loop seats her elsewhere.
        Assert.NotEqual(0, img.sce_ind_charaFlg[Slot] & (1 << 11));
        // Compares the whole low byte, so a variant of a word that was not picked would fail the
        // row.
        Assert.Equal(variants, img.memEventList[12].childImg[2] & 0xFFu);
        for (int scene = 0; scene <= 6; scene++) Assert.Equal(1u, img.memEventList[44].childImg[scene] & 1u);
        var log = gd.nissiList.Where(n => n.sid == Slot && n.aid == 7).ToList();
        Assert.Equal(2, log.Count);
        Assert.Equal((0, 255, 3, 15), ((int)log[0].kakushi, (int)log[0].talkerP, (int)log[0].mainP, (int)log[0].tgtP));
        // The last value joins Miro's seat with bit 0x10: seat 3, for instance, would give 0x13,
        // or 19.
        Assert.Equal((3, 2, 255, miro | 0x10), ((int)log[1].kakushi, (int)log[1].talkerP, (int)log[1].mainP, (int)log[1].tgtP));
        // Love is capped at 1, so a start of 0.9 with a gain of 0.2 must end at 1 and not at 1.1.
        Assert.Equal(Math.Min(loveBefore + love, 1f), gd.chara[miro].love[0], 3);
        Assert.Contains(lost, t => t.Contains("When the lights came back on,") && t.Contains(SceneKit.Name(miro) + " was nowhere"));
        // the result's selection pass closes it, and its guard over Miro goes with it
        for (int i = 0; i < 120 && gd.sceOn.Any(r => r.id == Slot); i++) f.Session.Play.Step();
        Assert.Equal(0UL, img.sce_flg & GameData.sf_MiroTrustRaised);
        Assert.DoesNotContain(gd.sceOn, r => r.id == Slot);
    }

    // why the end is not the event's -> neither Ardo's word nor the takeover plays, and the loop ends as usual
    [Theory]
    [InlineData("Ardo a candidate too")]
    [InlineData("Ardo asleep")]
    [InlineData("Miro asleep")]
    public void Without_ardos_word_or_miro_the_loop_ends_as_usual(string change)
    {
        using var f = new SceneFixture("Telv4Scenario:vote", st =>
        {
            // Holds on to the stage's own preparation and runs it before the change, so the change
            // lands on the finished vote and is not overwritten by it.
            var prepare = st.Prepare!;
            st.Prepare = gd =>
            {
                prepare(gd);
                int ardo = gd.personFromId[10], miro = gd.personFromId[11];
                switch (change)
                {
                    // Row 1 of peopleFlg holds the candidates, one bit per seat: seat 4 would add
                    // 1 << 4, or 16.
                    case "Ardo a candidate too": gd.peopleFlg[1] |= (ushort)(1 << ardo); break;
                    // The rows of peopleFlg are worked out from doa, so they have to be rebuilt
                    // once a sleeper is set by hand.
                    case "Ardo asleep": gd.chara[ardo].doa = (int)Setting.Doa.doa_Shokei; gd.RemakePeopleFlg(); break;
                    case "Miro asleep": gd.chara[miro].doa = (int)Setting.Doa.doa_Shokei; gd.RemakePeopleFlg(); break;
                }
            };
        });
        f.Play(Array.Empty<int>(), reload: false);
        Assert.DoesNotContain(1, f.Ran);
        // With Miro asleep Ardo may still say his word, so only the takeover, action 1, is ruled
        // out for that row.
        if (change != "Miro asleep") Assert.DoesNotContain(0, f.Ran);
        Assert.Equal(0UL, f.Gd.baseData.sce_all_flg & GameData.saf_Telv4Done);
        Assert.Equal(0, f.Gd.baseData.sce_ind_flg[Slot] & 0x2);
    }

    // the phase's pending record and Ardo's rows -> Ardo speaks for Telvari (power 10000) or no candidate
    [Theory]
    [InlineData("Telvari chosen", true)]
    [InlineData("no pending record", false)]
    [InlineData("someone else chosen", false)]
    [InlineData("Ardo a candidate", false)]
    [InlineData("Ardo acted in the phase", false)]
    [InlineData("Ardo asleep", false)]
    public void Ardo_speaks_only_for_telvari_and_only_as_a_free_bystander(string change, bool speaks)
    {
        using var f = new SceneFixture("Telv4Scenario:vote");
        var gd = f.Build();
        int telv = Seat(gd, 14), ardo = Seat(gd, 10), dovan = Seat(gd, 3);
        var sd = gd.sceOn.Single(r => r.id == Slot);
        // The list and its finished count are reset together, so the record added next is the only
        // one and counts as pending.
        gd.actionsDid.Clear();
        gd.doFinishNum = 0;
        if (change != "no pending record")
            gd.actionsDid.Add(new GameData.actionData { mainP = change == "someone else chosen" ? dovan : telv, scenarioNum = -1 });
        // Writes straight to the rows that hold candidates, those who acted and those awake. One
        // bit changes per case, so each refusal has a single cause.
        switch (change)
        {
            case "Ardo a candidate": gd.peopleFlg[1] |= (ushort)(1 << ardo); break;
            case "Ardo acted in the phase": gd.peopleFlg[6] |= (ushort)(1 << ardo); break;
            case "Ardo asleep": gd.peopleFlg[0] &= (ushort)~(1 << ardo); break;
        }
        var ad = new GameData.actionData { power = -1f, mainP = -1, targetP = -1, counterP = -1 };
        f.Scenario.actions[0].SelectUser(ref sd, ref ad);
        // The offer must name Ardo as speaker and Telvari as target, not only carry the high
        // power.
        if (speaks) Assert.Equal((10000f, ardo, telv), (ad.power, ad.mainP, ad.targetP));
        else Assert.True(ad.power < 0f, "no candidate");
    }

    /// <summary>
    /// Drives the hold's condition directly, through no layer, a fresh layer and a half-faded one.
    /// </summary>
    [Fact]
    public void The_holds_before_the_last_pictures_pass_with_the_alarm_at_full_colour_or_no_alarm_at_all()
    {
        using var f = new SceneFixture("Telv4Scenario:vote");
        f.Build();
        var sp = Data.sp!;
        sp.RemoveScreen(Telv4Scenario.AlarmLayer);
        Assert.True(Telv4Scenario.AlarmAllowsNext());
        sp.SetScreen(Setting.Screen.s_VoskCaution, Telv4Scenario.AlarmLayer, true);
        // Makes sure the layer exists. If it did not, the next check would pass by the path for no
        // alarm and prove nothing about full colour.
        Assert.True(sp.m_sb.ContainsKey(Telv4Scenario.AlarmLayer));
        Assert.True(Telv4Scenario.AlarmAllowsNext());
        // Only the fourth component, the opacity, drops to 0.5, and that alone makes the hold
        // wait.
        sp.m_sb[Telv4Scenario.AlarmLayer]!.SetColorCoeff(new System.Numerics.Vector4(1f, 1f, 1f, 0.5f));
        Assert.False(Telv4Scenario.AlarmAllowsNext());
        // Data.sp is static and outlives this test, so the layer must not stay behind for the next
        // one.
        sp.RemoveScreen(Telv4Scenario.AlarmLayer);
    }
}
