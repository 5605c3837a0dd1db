/*
 * Plays a night event in the dining room through SceneFixture and checks its traces in the game
 * state, then probes the conditions and the rarity under which it may open. Played tests call Play
 * and read the state afterwards; gate and rate tests call Build, alter one value and ask the
 * scenario directly. Some tests write to the static tables under Data, which outlive a fixture, so
 * they restore them in a finally block. The shared collection matters for the same reason: xUnit
 * does not run tests of one collection in parallel with each other.
 */
using Loopship.Content.Events.Miro;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Miro;

/// <summary>Miro's first event played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Miro1ScenarioTests
{
    private const int Slot = 100;

    // the player's pick (action index, -1 going on) -> the actions that ran
    [Theory]
    [InlineData(2, new[] { 0, 1, 2, 4 }, false)]
    [InlineData(3, new[] { 0, 1, 3, 4 }, false)]
    [InlineData(-1, new[] { 0, 1, 4 }, false)]
    [InlineData(2, new[] { 0, 1, 2, 4 }, true)]
    [InlineData(3, new[] { 0, 1, 3, 4 }, true)]
    public void The_evening_in_the_dining_room_teaches_the_skill_and_cools_the_three(int pick, int[] ran, bool reload)
    {
        // Filled from inside Prepare, once the stage is set up, so the later comparison measures
        // the scene alone.
        float[] before = [];
        using var f = new SceneFixture(nameof(Miro1Scenario), stage =>
        {
            var prepare = stage.Prepare;
            stage.Prepare = g =>
            {
                prepare?.Invoke(g);
                before = Among(g);
            };
        });
        var shown = f.RecordDialogs();
        var banners = new List<string>();
        // The handler standing after RecordDialogs is kept and called first in the new one.
        // Assigning over it without that call would cut off whatever it does on each call.
        var dialogs = f.Session.Play.Player;
        f.Session.Play.Player = frame =>
        {
            dialogs?.Invoke(frame);
            if (f.BannerText() is { Length: > 0 } b && (banners.Count == 0 || banners[^1] != b)) banners.Add(b);
        };
        f.Play(new[] { pick }, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int miro = gd.personFromId[Miro1Scenario.MiroId], iko = gd.personFromId[Miro1Scenario.IkoId];
        int dreth = gd.personFromId[Miro1Scenario.DrethId];
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.Equal("It sounds useful / Sounds like lying", f.Offers[0]);
        // Masking with the skill's own bit makes the check independent of other flags the player
        // holds. All the rows expect the bit, so the skill does not depend on the answer given.
        Assert.Equal(1UL << Miro1Scenario.Skill, gd.chara[0].allFlg & (1UL << Miro1Scenario.Skill));
        Assert.Equal(50u, img.gainExp);
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        // This mask has one bit per character id, unlike peopleFlg below, which has one bit per
        // seat.
        Assert.Equal(1 << Miro1Scenario.MiroId, img.sce_ind_charaFlg[Slot] & (1 << Miro1Scenario.MiroId));
        // gallery event 49, scene 1: variants 0 and 4 only
        Assert.Equal(0x11u, img.memEventList[Miro1Scenario.GalleryEvent].childImg[1]);
        // the three placed in the dining room and busy tonight; the map shows Iko
        Assert.Equal((byte)(0x80 | iko), gd.placeUsed[Miro1Scenario.DiningRoom]);
        foreach (int s in new[] { miro, iko, dreth })
        {
            Assert.Equal(Miro1Scenario.DiningRoom, gd.chara[s].place);
            Assert.NotEqual(0, gd.peopleFlg[5] & (1 << s));
        }
        // every trust and liking the scene touches has fallen
        var after = Among(gd);
        // A relation must fall by more than 0.01, so rounding noise does not pass for a change.
        // The index k in the message is the position in the array Among returns.
        for (int k = 0; k < after.Length; k++) Assert.True(after[k] < before[k] - 0.01f, $"relation {k}: {before[k]} -> {after[k]}");
        var rs = Data.sp!.m_rs!;
        // Line breaks can stand in the sheet as a backslash followed by n or as a real newline,
        // and both are stripped before the text is looked up among the recorded dialogs.
        Assert.Contains((rs.GetText(rs.scenarioMiroText, 0, 22, -1).Replace("\\n", "").Replace("\n", ""), 3), shown);
        Assert.Contains(banners, b => b.Contains(rs.GetText(rs.scenarioMiroText, 0, 21, -1), StringComparison.Ordinal));
    }

    /// <summary>Miro's and Drethmoor's trust in Iko, Drethmoor's in Miro, Iko's in Miro; Miro's and Iko's liking for each other.</summary>
    private static float[] Among(GameData gd)
    {
        int miro = gd.personFromId[Miro1Scenario.MiroId], iko = gd.personFromId[Miro1Scenario.IkoId];
        int dreth = gd.personFromId[Miro1Scenario.DrethId];
        // Both snapshots are compared position by position, so the order must stay the same for
        // each call. The outer index is the one who feels, the inner one the target: entry 0 is
        // Miro's trust in Iko.
        return
        [
            gd.chara[miro].i_trust[iko], gd.chara[dreth].i_trust[iko], gd.chara[dreth].i_trust[miro], gd.chara[iko].i_trust[miro],
            gd.chara[miro].friendship[iko], gd.chara[iko].friendship[miro],
        ];
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_run_reloaded_at_the_nights_save_ends_as_the_straight_run(int pick)
    {
        // Each run owns a fixture that is disposed before the next one is built; only the outcome
        // string leaves the function.
        string Run(bool reload)
        {
            using var f = new SceneFixture(nameof(Miro1Scenario));
            f.Play(new[] { pick }, reload);
            return f.Outcome();
        }
        Assert.Equal(Run(false), Run(true));
    }

    /// <summary>Iko is cut short once her line runs on to a second line; a line that fits on one still lets the scene on.</summary>
    [Fact]
    public void The_interrupted_line_cannot_hold_the_scene_when_it_fits_on_one_line()
    {
        using var f = new SceneFixture(nameof(Miro1Scenario));
        // This is the live array of the shared text sheet, not a copy, so writing to its entries
        // changes what the scene shows. A shallow clone is enough to keep the old lines because
        // strings are immutable.
        var text = Data.sp!.m_rs!.scenarioMiroText.sheets[0].list[12].text;
        var kept = (string[])text.Clone();
        try
        {
            // Each entry is replaced, so the short line appears whichever entry the scene reads.
            for (int k = 0; k < text.Length; k++) text[k] = "Miro!";
            f.Play(new[] { 2 }, reload: false);
            Assert.Equal(new[] { 0, 1, 2, 4 }, f.Ran);
            Assert.Equal(1UL << Miro1Scenario.Skill, f.Gd.chara[0].allFlg & (1UL << Miro1Scenario.Skill));
        }
        finally
        {
            // Copies the lines back into the same array, even after a failed assert, so later
            // tests read the real text.
            kept.CopyTo(text, 0);
        }
    }

    // what changes -> whether the event may open (the boundaries of each condition)
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("Iko's Perform 0.29", true)]
    [InlineData("Iko's Perform 0.28", false)]
    [InlineData("Miro's friendship 0", true)]
    [InlineData("Miro's friendship below 0", false)]
    [InlineData("Drethmoor's trust 0.45", true)]
    [InlineData("Drethmoor's trust below 0.45", false)]
    [InlineData("Drethmoor a Kelmir feigning trust", true)]
    [InlineData("public trust 0.4", true)]
    [InlineData("public trust below 0.4", false)]
    [InlineData("the player's public trust below 0.4", false)]
    [InlineData("p_rate 0", false)]
    [InlineData("Drethmoor exposed", false)]
    [InlineData("the player a confirmed pair", false)]
    [InlineData("Iko asleep", false)]
    [InlineData("no Drethmoor", false)]
    [InlineData("an event running", false)]
    [InlineData("completed", false)]
    [InlineData("events locked", false)]
    public void The_gate_holds_at_its_boundaries(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Miro1Scenario));
        var gd = f.Build();
        int miro = gd.personFromId[Miro1Scenario.MiroId], iko = gd.personFromId[Miro1Scenario.IkoId];
        int dreth = gd.personFromId[Miro1Scenario.DrethId];
        var ikoData = Data.Chara[Miro1Scenario.IkoId];
        // Both values are saved before the switch because two of the cases overwrite them in the
        // static character table.
        int perform = (int)Setting.E_abil.ab_Perform;
        (float abil, float max) kept = (ikoData.abil[perform], ikoData.abilMax[perform]);
        try
        {
            // Each case breaks or just meets one condition and leaves the rest as staged. The
            // paired rows show that the limits are inclusive: trust of 0.45 opens the event and
            // 0.449 does not, public trust of 0.4 opens it and 0.399 does not.
            switch (change)
            {
                case "Iko's Perform 0.29": IkoPerform(gd, iko, 0.29f); break;
                case "Iko's Perform 0.28": IkoPerform(gd, iko, 0.28f); break;
                case "Miro's friendship 0": Friendship(gd, miro, 0f); break;
                case "Miro's friendship below 0": Friendship(gd, miro, -0.01f); break;
                case "Drethmoor's trust 0.45": gd.chara[dreth].i_trust[miro] = 0.45f; break;
                case "Drethmoor's trust below 0.45": gd.chara[dreth].i_trust[miro] = 0.449f; break;
                case "Drethmoor a Kelmir feigning trust":
                    // his own trust in Miro is gone, but he shows the trust of his full public belief in her
                    gd.chara[dreth].i_yaku = (int)Setting.Yakuwari.y_Ravud;
                    gd.chara[dreth].i_trust[miro] = 0f;
                    gd.chara[dreth].p_rate[miro] = 1f;
                    break;
                case "public trust 0.4": gd.chara[iko].p_trust[dreth] = 0.4f; break;
                case "public trust below 0.4": gd.chara[iko].p_trust[dreth] = 0.399f; break;
                case "the player's public trust below 0.4": gd.chara[0].p_trust[miro] = 0.39f; break;
                case "p_rate 0": gd.chara[dreth].p_rate[0] = 0f; break;
                case "Drethmoor exposed": gd.peopleFlg[9] |= (ushort)(1 << dreth); break;
                // Bit 0 is the player, who sits in seat 0.
                case "the player a confirmed pair": gd.peopleFlg[7] |= 1; break;
                // The bit is cleared directly, with doa left alone; calling RemakePeopleFlg after
                // this would derive the flags anew and undo the change.
                case "Iko asleep": gd.peopleFlg[0] &= (ushort)~(1 << iko); break;
                case "no Drethmoor": gd.personFromId[Miro1Scenario.DrethId] = -1; break;
                case "an event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
                case "completed": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
                case "events locked": gd.baseData.sce_all_flg &= ~GameData.saf_EventsOpen; break;
            }
            Assert.Equal(opens, f.Scenario.CanOpen(gd));
        }
        finally
        {
            ikoData.abil[perform] = kept.abil;
            ikoData.abilMax[perform] = kept.max;
        }
    }

    /// <summary>Iko's Perform ability whatever her growth (her base and her top at <paramref name="v"/>).</summary>
    private static void IkoPerform(GameData gd, int iko, float v)
    {
        // Data.Chara is indexed by character id while GetAbil takes a seat, hence the two
        // different indexes for the same person.
        var d = Data.Chara[Miro1Scenario.IkoId];
        int perform = (int)Setting.E_abil.ab_Perform;
        d.abil[perform] = v;
        d.abilMax[perform] = v;
        // Confirms that the ability really comes out at v, so a wrong gate result cannot stem from
        // growth shifting the value.
        Assert.Equal(v, gd.GetAbil(iko, Setting.E_abil.ab_Perform, false), 0.0001f);
    }

    // the player's Perform ability -> the event's rarity
    [Theory]
    [InlineData(0.29f, 1f)]
    [InlineData(0.28f, 3f)]
    public void The_evening_is_rarer_while_the_player_could_not_learn_the_skill(float perform, float rate)
    {
        using var f = new SceneFixture(nameof(Miro1Scenario));
        var gd = f.Build();
        // The player is entry 0 both here and in gd.chara. The old value is put back in the
        // finally block because the table is static.
        ref var me = ref Data.Chara[0];
        int a = (int)Setting.E_abil.ab_Perform;
        float kept = me.abil[a];
        try
        {
            me.abil[a] = perform;
            // A higher rate means a rarer event: 0.29 gives 1, while 0.28 falls short of the limit
            // and gives 3.
            var sd = new GameData.scenarioData { id = Slot };
            Assert.Equal(rate, f.Scenario.GetRate(gd, ref sd));
        }
        finally
        {
            Data.Chara[0].abil[a] = kept;
        }
    }

    [Fact]
    public void A_completed_event_never_opens_again_in_the_save()
    {
        using var f = new SceneFixture(nameof(Miro1Scenario));
        f.Play(new[] { 3 }, reload: false);
        var gd = f.Gd;
        // Play has carried the game past the night, so the state and the people flags are brought
        // back to what the gate needs. Without this the first assert could pass for the wrong
        // reason.
        gd.SetState(GameData.gs_Night);
        gd.RemakePeopleFlg();
        Assert.False(f.Scenario.CanOpen(gd));
        // ~0x2 is the negative int -3, which a constant cast to ushort accepts only when
        // unchecked; it gives 0xFFFD, clearing the completed bit and keeping the others.
        gd.baseData.sce_ind_flg[Slot] &= unchecked((ushort)~0x2);
        Assert.True(f.Scenario.CanOpen(gd)); // only the completed mark keeps it shut
    }

    /// <summary>
    /// Sets a seat's liking for the player and zeroes the matching entries of both love tables, so
    /// that they cannot shift the value being tested at the limit of 0.
    /// </summary>
    private static void Friendship(GameData gd, int seat, float v)
    {
        gd.chara[seat].friendship[0] = v;
        gd.b_love[0][seat] = gd.ba_love[0][seat] = 0f;
    }
}
