/*
 * Exercises the event in slot 101, where the player answers two questions in the dining room and
 * comes away with a skill. Whole nights are played through the fixture, by picks or by raw keys,
 * and checked by the actions run, the gallery bits and how Miro's feelings moved. The gate, rate
 * and placement tests only build the stage, alter one condition and call CanOpen, GetRate or
 * SelectUser themselves. Because game state is global, each run uses a fresh fixture, and the test
 * that edits the static ability table restores it.
 */
using Loopship.Content.Events.Iko;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.InGame;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Iko;

/// <summary>Iko's second event played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Iko2ScenarioTests
{
    private const int Slot = 101;

    // the player's first answer, the answer to Miro -> Miro's inside trust, friendship and love toward the player
    // (the parting's own +0.3 / +0.4 / +0.1 included)
    [Theory]
    [InlineData(2, 5, false)]
    [InlineData(3, 6, false)]
    [InlineData(2, 6, true)]
    [InlineData(3, 5, true)]
    public void The_dining_room_night_teaches_the_counterattack_and_each_answer_moves_Miro(int first, int second, bool reload)
    {
        (float Trust, float Friend, float Love) before = default;
        using var f = new SceneFixture(nameof(Iko2Scenario), stage =>
        {
            var prepare = stage.Prepare;
            stage.Prepare = g =>
            {
                prepare?.Invoke(g);
                // Read after the stage's own preparation, so the starting point already includes
                // the relations it sets.
                before = TowardMe(g, g.personFromId[Iko2Scenario.MiroId]);
            };
        });
        var shown = f.RecordDialogs();
        var banners = new List<string>();
        var dialogs = f.Session.Play.Player;
        f.Session.Play.Player = frame =>
        {
            dialogs?.Invoke(frame);
            // Runs on each frame, so a banner that stays up is noted once and empty text is
            // ignored.
            if (f.BannerText() is { Length: > 0 } b && (banners.Count == 0 || banners[^1] != b)) banners.Add(b);
        };
        f.Play(new[] { first, second }, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int miro = gd.personFromId[Iko2Scenario.MiroId], iko = gd.personFromId[Iko2Scenario.IkoId];
        int dreth = gd.personFromId[Iko2Scenario.DrethId];
        Assert.Equal(new[] { 0, 1, first, 4, second, 7 }, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.Equal(new[] { "It suits you / Lose the outfit", "You were fair / A little harsh" }, f.Offers);
        Assert.Equal(1UL << Iko2Scenario.Skill, gd.chara[0].allFlg & (1UL << Iko2Scenario.Skill));
        Assert.Equal(50u, img.gainExp);
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        // This field is indexed by character id, unlike the people flags below, which use the seat
        // number as the bit.
        Assert.Equal(1 << Iko2Scenario.MiroId, img.sce_ind_charaFlg[Slot] & (1 << Iko2Scenario.MiroId));
        // gallery: event 49 scene 1 variants 0, 3, 4; event 12 scene 2 variants 3, 4, 5, 7 and 6 with the warm answer
        Assert.Equal(0x19u, img.memEventList[49].childImg[1]);
        // 0xB8 is 8 + 16 + 32 + 128, bits 3, 4, 5 and 7. The warm answer adds bit 6, worth 64,
        // which makes 0xF8.
        Assert.Equal(second == 5 ? 0xF8u : 0xB8u, img.memEventList[12].childImg[2]);
        Assert.Equal((byte)(0x80 | iko), gd.placeUsed[Iko2Scenario.DiningRoom]);
        foreach (int s in new[] { miro, iko, dreth })
        {
            Assert.Equal(Iko2Scenario.DiningRoom, gd.chara[s].place);
            Assert.NotEqual(0, gd.peopleFlg[5] & (1 << s));
        }
        var after = TowardMe(gd, miro);
        if (second == 5)
        {
            // The parting alone gives about 0.3 trust, so passing 0.5 shows that the warm answer
            // added to it.
            Assert.True(after.Trust > before.Trust + 0.5f, $"trust {before.Trust} -> {after.Trust}");
            Assert.True(after.Friend > before.Friend + 0.5f, $"friendship {before.Friend} -> {after.Friend}");
            Assert.True(after.Love > before.Love + 0.2f, $"love {before.Love} -> {after.Love}");
        }
        else
        {
            Assert.InRange(after.Trust - before.Trust, 0.05f, 0.45f);
            // The parting's 0.1 is included, so a net change between -0.15 and -0.05 means the
            // harsh answer itself took off 0.15 to 0.25.
            Assert.InRange(after.Love - before.Love, -0.15f, -0.05f);
        }
        var rs = Data.sp!.m_rs!;
        Assert.Contains((rs.GetText(rs.scenarioIkoText, 1, 24, -1).Replace("\\n", "").Replace("\n", ""), 3), shown);
        Assert.Contains(banners, b => b.Contains(rs.GetText(rs.scenarioIkoText, 1, 23, -1), StringComparison.Ordinal));
        Assert.False(f.Scenario.CanOpen(gd));
    }

    /// <summary>The player answers both questions by keys alone: Speak opens the answers, the arrow picks the second,
    /// Enter takes it.</summary>
    [Fact]
    public void A_night_answered_by_keys_alone_takes_the_answers_the_keys_chose()
    {
        using var f = new SceneFixture(nameof(Iko2Scenario));
        int sid = f.Stage.ScenarioId, waits = 0, answered = 0;
        f.Press = gd =>
        {
            if (gd.baseData.state != GameData.gs_AtPlace) return null;
            if (Data.sp?.m_sb.TryGetValue(ScriptParser.MessageLayer, out var s) != true || s is not InterfaceScreen window)
                return Array.Empty<Key>();
            // W is sent on every 15th call without a command list, not on each one; the first
            // press comes on call 15.
            if (window.select != InterfaceScreen.CommandList) return ++waits % 15 == 0 ? new[] { Key.W } : Array.Empty<Key>();
            // A list with fewer than two commands offers no choice, so it is passed over without
            // being counted as one of the two answers.
            if (CommandPick.Count(gd) < 2 || answered >= 2) return null;
            answered++;
            // The arrow moves from the first entry to the second before Enter, so both questions
            // take their second answer, actions 3 and 6.
            return new[] { Key.DownArrow, Key.Enter };
        };
        f.Play(Array.Empty<int>(), reload: false);
        Assert.Equal(new[] { 0, 1, 3, 4, 6, 7 }, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, f.Gd.baseData.state);
        Assert.Equal(0xB8u, f.Gd.baseData.memEventList[12].childImg[2]);
    }

    /// <summary>
    /// Reads the stored values from the given seat toward seat 0, the player.
    /// </summary>
    private static (float Trust, float Friend, float Love) TowardMe(GameData gd, int seat)
        => (gd.chara[seat].i_trust[0], gd.chara[seat].friendship[0], gd.chara[seat].love[0]);

    [Theory]
    [InlineData(2, 5)]
    [InlineData(3, 6)]
    public void A_run_reloaded_at_the_nights_save_ends_as_the_straight_run(int first, int second)
    {
        (string, float[]) Run(bool reload)
        {
            using var f = new SceneFixture(nameof(Iko2Scenario));
            f.Play(new[] { first, second }, reload);
            return (f.Outcome(), f.Relations());
        }
        var (straight, relStraight) = Run(false);
        var (reloaded, relReloaded) = Run(true);
        Assert.Equal(straight, reloaded);
        // The outcome must match exactly, but relations are floating-point sums that may drift a
        // little across a reload, so each may differ by up to 0.02.
        for (int k = 0; k < relStraight.Length; k++) Assert.Equal(relStraight[k], relReloaded[k], 0.02f);
    }

    /// <summary>
    /// Going on without answering Miro ends the night before the parting: the event stays open for a later night with
    /// the skill learned, and playing it again pays no second 50 experience.
    /// </summary>
    [Fact]
    public void A_night_left_before_the_parting_plays_again_without_paying_twice()
    {
        using var f = new SceneFixture(nameof(Iko2Scenario));
        // Picks the first answer, then goes on at Miro's question. The night then ends after
        // action 4 and the parting, action 7, never runs.
        f.Play(new[] { 2, -1 }, reload: false, maxFrames: 20000);
        var gd = f.Gd;
        Assert.Equal(new[] { 0, 1, 2, 4 }, f.Ran);
        Assert.Equal(50u, gd.baseData.gainExp);
        Assert.Equal(1UL << Iko2Scenario.Skill, gd.chara[0].allFlg & (1UL << Iko2Scenario.Skill));
        // With 0x2 still clear the event is not completed, which is what lets a later night open
        // it again.
        Assert.Equal(0, gd.baseData.sce_ind_flg[Slot] & 0x2);
        // the scene's Miro part played again on a later night
        var sd = new GameData.scenarioData { id = Slot, mainP = gd.personFromId[Iko2Scenario.MiroId], targetP = gd.personFromId[Iko2Scenario.IkoId] };
        var ad = new GameData.actionData();
        ad.Initialize();
        var sp = Data.sp!;
        sp.scriptQueue.Clear();
        // Called directly, without the engine, on a hand-made record. The script queue is emptied
        // before and after, so no lines queued by the action are left to play.
        f.Scenario.actions[4].DoIt(ref sd, ref ad);
        sp.scriptQueue.Clear();
        // The total stays at 50; a second payment would make it 100.
        Assert.Equal(50u, gd.baseData.gainExp);
    }
    // what changes -> whether the event may open (the boundaries of each condition)
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("the player cannot exaggerate", false)]
    [InlineData("Miro's friendship 0.15", true)]
    [InlineData("Miro's friendship 0.149", false)]
    [InlineData("Miro short of the skill", false)]
    [InlineData("Drethmoor's trust 0.45", true)]
    [InlineData("Drethmoor's trust below 0.45", false)]
    [InlineData("public trust 0.4", true)]
    [InlineData("public trust 0.39", false)]
    [InlineData("p_rate 0", false)]
    [InlineData("trust in themselves 0", true)]
    [InlineData("Iko exposed", false)]
    [InlineData("the player a confirmed pair", false)]
    [InlineData("Drethmoor asleep", false)]
    [InlineData("no Drethmoor", false)]
    [InlineData("no Iko", false)]
    [InlineData("an event running", false)]
    [InlineData("completed", false)]
    [InlineData("events locked", false)]
    public void The_gate_holds_at_its_boundaries(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Iko2Scenario));
        var gd = f.Build();
        // The seats are looked up before the switch, because two cases overwrite the lookup with
        // -1 and that must not be used as an index here.
        int miro = gd.personFromId[Iko2Scenario.MiroId], iko = gd.personFromId[Iko2Scenario.IkoId];
        int dreth = gd.personFromId[Iko2Scenario.DrethId];
        switch (change)
        {
            case "the player cannot exaggerate": gd.chara[0].allFlg &= ~(1UL << Iko2Scenario.Needed); break;
            case "Miro's friendship 0.15": Friendship(gd, miro, 0.15f); break;
            case "Miro's friendship 0.149": Friendship(gd, miro, 0.149f); break;
            case "Miro short of the skill": gd.chara[miro].kelm = 0f; gd.chara[miro].tkelm = 0f; break;
            // The limit itself still passes: 0.45 opens and 0.449 does not. Drethmoor's public
            // trust in Iko behaves the same way at 0.4.
            case "Drethmoor's trust 0.45": gd.chara[dreth].i_trust[miro] = 0.45f; break;
            case "Drethmoor's trust below 0.45": gd.chara[dreth].i_trust[miro] = 0.449f; break;
            case "public trust 0.4": gd.chara[dreth].p_trust[iko] = 0.4f; break;
            case "public trust 0.39": gd.chara[dreth].p_trust[iko] = 0.39f; break;
            case "p_rate 0": gd.chara[iko].p_rate[0] = 0f; break;
            case "trust in themselves 0":
                // Clears each one's trust and rating of themselves. The event still opens, so the
                // gate must not count a person's view of their own seat.
                foreach (int s in new[] { 0, miro, iko, dreth }) gd.chara[s].p_trust[s] = gd.chara[s].p_rate[s] = 0f;
                break;
            case "Iko exposed": gd.peopleFlg[9] |= (ushort)(1 << iko); break;
            // Bit 0 is seat 0, the player.
            case "the player a confirmed pair": gd.peopleFlg[7] |= 1; break;
            case "Drethmoor asleep": gd.peopleFlg[0] &= (ushort)~(1 << dreth); break;
            // -1 marks a character id that has no seat in this loop.
            case "no Drethmoor": gd.personFromId[Iko2Scenario.DrethId] = -1; break;
            case "no Iko": gd.personFromId[Iko2Scenario.IkoId] = -1; break;
            case "an event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            case "completed": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
            case "events locked": gd.baseData.sce_all_flg &= ~GameData.saf_EventsOpen; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    private static void Friendship(GameData gd, int seat, float v)
    {
        gd.chara[seat].friendship[0] = v;
        // GetFriend does not necessarily return the raw field, so the love adjustments for this
        // pair are zeroed as well. The check below confirms the gate will see v, with a tolerance
        // ten times finer than the step from 0.149 to 0.15.
        gd.b_love[0][seat] = gd.ba_love[0][seat] = 0f;
        Assert.Equal(v, gd.GetFriend(seat, 0), 0.0001f);
    }

    // the player's Logic and Perform against the skill's lines (0.49 each) -> the event's rarity
    [Theory]
    [InlineData(0.49f, 0.49f, 1f)]
    [InlineData(0.48f, 0.49f, 3f)]
    [InlineData(0.49f, 0.48f, 3f)]
    public void The_night_is_three_times_rarer_while_the_player_could_not_learn_the_skill(float logic, float perform, float rate)
    {
        using var f = new SceneFixture(nameof(Iko2Scenario));
        var gd = f.Build();
        var abil = Data.Chara[0].abil;
        int l = (int)Setting.E_abil.ab_Logic, p = (int)Setting.E_abil.ab_Perform;
        (float, float) kept = (abil[l], abil[p]);
        try
        {
            abil[l] = logic;
            abil[p] = perform;
            var sd = new GameData.scenarioData { id = Slot };
            // Both abilities at 0.49 give rate 1. Either one a hundredth short is enough for 3.
            Assert.Equal(rate, f.Scenario.GetRate(gd, ref sd));
        }
        finally
        {
            abil[l] = kept.Item1;
            abil[p] = kept.Item2;
        }
    }

    [Fact]
    public void Nobody_is_placed_when_the_dining_room_is_taken_or_one_of_the_three_already_has_a_place()
    {
        // The first entry changes nothing and serves as the control: without it, an action that
        // never placed anyone would pass.
        foreach (var taken in new Action<GameData>[]
                 {
                     _ => { },
                     gd => gd.placeUsed[Iko2Scenario.DiningRoom] = 0x80,
                     gd => gd.chara[gd.personFromId[Iko2Scenario.DrethId]].place = 3,
                 })
        {
            using var f = new SceneFixture(nameof(Iko2Scenario));
            var gd = f.Build();
            for (int s = 0; s < gd.chara.Count; s++) gd.chara[s].place = 255;
            for (int p = 0; p < gd.placeUsed.Length; p++) gd.placeUsed[p] = 255;
            taken(gd);
            // Worked out from the state after the change, giving true, false, false over the three
            // rounds. One person with a place, or the room being taken, is enough to rule out the
            // whole group.
            bool free = gd.placeUsed[Iko2Scenario.DiningRoom] == 255 && gd.chara.All(c => c.place == 255);
            var sd = new GameData.scenarioData { mainP = gd.personFromId[Iko2Scenario.MiroId], targetP = gd.personFromId[Iko2Scenario.IkoId] };
            var ad = new GameData.actionData();
            ad.Initialize();
            f.Scenario.actions[0].SelectUser(ref sd, ref ad);
            Assert.Equal(free, ad.power > 0f);
        }
    }
}
