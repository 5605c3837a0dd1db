/*
 * Checks the gates of Nirel's event by asking the scenario directly; only the last test plays a
 * night through. Each test builds a stage with SceneFixture, changes one term of the built
 * GameData and then asks for a verdict. The opening is asked with CanOpen at the morning state,
 * while the word and the placing are asked with SelectUser, whose answer is the power it leaves in
 * the action data. The changes have to come after Build and before the question, and those that
 * freeze people also rebuild what is derived from them.
 */
using Loopship.Content.Events.Nirel;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Nirel;

/// <summary>When Nirel's first event opens, when her word may come, and what a missed or a finished night leaves.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Nirel1GateTests
{
    /// <summary>
    /// Serves both as the id of the event's record in sceOn and as its index in sce_ind_flg.
    /// </summary>
    private const int Slot = 98;

    /// <summary>
    /// Takes character ids, not seats, and each must be aboard: an id without a seat maps to -1,
    /// which cannot index chara.
    /// </summary>
    private static void Freeze(GameData gd, params int[] ids)
    {
        foreach (int id in ids) gd.chara[gd.personFromId[id]].doa = (int)Setting.Doa.doa_Shokei;
        // The gates read flags and counts derived from doa, so both are rebuilt once the last doa
        // is written; otherwise the frozen would still count as awake.
        gd.RemakePeopleFlg();
        Ravud.MakeYakuAliveNum(gd);
    }

    /// <summary>
    /// Takes a seat, not an id. Seat 0 is the player, and the love entries between the two are
    /// zeroed so that the friendship given is the only feeling set here.
    /// </summary>
    private static void FriendTowardPlayer(GameData gd, int seat, float value)
    {
        gd.chara[seat].friendship[0] = value;
        gd.b_love[0][seat] = gd.ba_love[0][seat] = 0f;
    }

    // the change to the night's stage (six aboard, all awake) -> whether the event opens at a morning
    [Theory]
    [InlineData("as built", true)]
    [InlineData("friendship -0.2", false)]
    [InlineData("friendship -0.19", true)]
    [InlineData("five awake", true)]
    [InlineData("four awake", false)]
    [InlineData("no bug awake", false)]
    [InlineData("Nirel the bug, no skill", false)]
    [InlineData("Nirel the bug, the skill", true)]
    [InlineData("Dovan sure she is not", false)]
    [InlineData("Dovan sure she is", false)]
    [InlineData("Dovan nearly sure", true)]
    [InlineData("no Dovan", false)]
    [InlineData("completed", false)]
    public void The_event_opens_at_a_morning_only_within_its_gates(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Nirel1Scenario));
        var gd = f.Build();
        // The stage is built for the night, and the question here is about a morning.
        gd.SetState(GameData.gs_Morning);
        // Both seats are read before the switch, since one case overwrites Dovan's entry with -1.
        int nirel = gd.personFromId[12], dovan = gd.personFromId[3];
        switch (change)
        {
            // The bound itself is refused: -0.2 keeps the event shut and -0.19 opens it.
            case "friendship -0.2": FriendTowardPlayer(gd, nirel, -0.2f); break;
            case "friendship -0.19": FriendTowardPlayer(gd, nirel, -0.19f); break;
            // Six are aboard, so one frozen leaves five, which is still enough; the next case
            // freezes two and leaves four, which is not.
            case "five awake": Freeze(gd, 11); break;
            case "four awake": Freeze(gd, 11, 4); break;
            // Id 9 holds the bug's role on this stage.
            case "no bug awake": Freeze(gd, 9); break;
            case "Nirel the bug, no skill":
            case "Nirel the bug, the skill":
            {
                // The skill's ability, for a moment below its line for the one without it.
                int ab = Setting.SkillNeedAbil1[Nirel1Scenario.Skill];
                // Data.Chara is static and outlives the fixture, so the ability is kept here and
                // put back in the finally block even when an assertion fails.
                float kept = Data.Chara[12].abil[ab];
                bool has = change.EndsWith("the skill", StringComparison.Ordinal);
                gd.chara[nirel].i_yaku = (int)Setting.Yakuwari.y_Fox;
                gd.chara[nirel].tkelm = 0f;
                if (!has) Data.Chara[12].abil[ab] = 0f;
                try
                {
                    // Checks the premise first: a failure here means the skill's own terms
                    // changed, not the event's gate.
                    Assert.Equal(has, Ravud.HaveSkill(nirel, Nirel1Scenario.Skill));
                    Assert.Equal(opens, f.Scenario.CanOpen(gd));
                }
                finally { Data.Chara[12].abil[ab] = kept; }
                // Leaves before the shared assertion below, which would ask again with the ability
                // already restored.
                return;
            }
            // Certainty either way shuts the event, at 0 as well as at 1, while 0.999 still counts
            // as doubt.
            case "Dovan sure she is not": gd.chara[dovan].p_ravudRate[nirel] = 0f; break;
            case "Dovan sure she is": gd.chara[dovan].p_ravudRate[nirel] = 1f; break;
            case "Dovan nearly sure": gd.chara[dovan].p_ravudRate[nirel] = 0.999f; break;
            case "no Dovan": gd.personFromId[3] = -1; break;
            case "completed": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // seats aboard, seats frozen -> whether the event opens (from seven awake on, four must be out of play)
    [Theory]
    [InlineData(10, 3, false)]
    [InlineData(11, 4, true)]
    [InlineData(11, 3, false)]
    [InlineData(12, 5, true)]
    public void Seven_or_more_awake_need_four_out_of_play(int seats, int frozen, bool opens)
    {
        // Ids added to the stage's six in this order. The frozen are taken from the front of the
        // same list, so they are aboard and are never Nirel, Dovan or the bug.
        int[] extra = [1, 2, 5, 6, 7, 8, 10, 13, 14];
        using var f = new SceneFixture(nameof(Nirel1Scenario), st =>
        {
            st.Cast = [.. st.Cast, .. extra.Take(seats - 6)];
            // the night's own preparation opens the event; here only its terms are set
            st.Prepare = static gd =>
            {
                int nirel = gd.personFromId[12];
                gd.chara[nirel].friendship[0] = 0.2f;
                gd.chara[gd.personFromId[3]].p_ravudRate[nirel] = 0.3f;
            };
        });
        var gd = f.Build();
        gd.SetState(GameData.gs_Morning);
        Freeze(gd, extra.Take(frozen).ToArray());
        // Confirms the count before the gate is asked: 10 seats with 3 frozen and 11 with 4 both
        // leave seven awake, so only the number out of play tells them apart.
        Assert.Equal(seats - frozen, gd.aliveNum);
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // the change to the discussion's stage (phase 2 of 5) -> whether the word is a candidate
    [Theory]
    [InlineData("as built", true)]
    [InlineData("phase 1", false)]
    [InlineData("last phase", true)]
    [InlineData("friendship -0.2", true)]
    [InlineData("friendship -0.21", false)]
    [InlineData("the loop's call made", false)]
    [InlineData("said in this instance", false)]
    [InlineData("Nirel spoke this phase", false)]
    [InlineData("Dovan spoke this phase", false)]
    [InlineData("Dovan exposed", false)]
    [InlineData("the player's claim ruled out", false)]
    [InlineData("Dovan sure", false)]
    [InlineData("no bug awake", false)]
    public void The_word_comes_only_in_the_last_three_phases_while_both_may_speak(string change, bool candidate)
    {
        using var f = new SceneFixture("Nirel1Scenario:word");
        var gd = f.Build();
        var img = gd.baseData;
        int nirel = gd.personFromId[12], dovan = gd.personFromId[3];
        int at = gd.sceOn.FindIndex(sd => sd.id == Slot);
        var rec = gd.sceOn[at];
        switch (change)
        {
            // With five phases this is 5 - 4 = 1, the last phase that is too early; the next case
            // sets 5 - 1 = 4, the final one allowed.
            case "phase 1": img.phase = (byte)(img.phaseMax - 4); break;
            case "last phase": img.phase = (byte)(img.phaseMax - 1); break;
            // Unlike the opening, the word accepts the bound itself: -0.2 passes and -0.21 fails.
            case "friendship -0.2": FriendTowardPlayer(gd, nirel, -0.2f); break;
            case "friendship -0.21": FriendTowardPlayer(gd, nirel, -0.21f); break;
            case "the loop's call made": img.sce_flg |= GameData.sf_DontVoteClosed; break;
            case "said in this instance": rec.flg |= Nirel1Scenario.sof_WordSaid; break;
            // peopleFlg holds one bit for each seat; entry 6 marks who spoke this phase and entry
            // 9 who is exposed.
            case "Nirel spoke this phase": gd.peopleFlg[6] |= (ushort)(1 << nirel); break;
            case "Dovan spoke this phase": gd.peopleFlg[6] |= (ushort)(1 << dovan); break;
            case "Dovan exposed": gd.peopleFlg[9] |= (ushort)(1 << dovan); break;
            case "the player's claim ruled out": gd.chara[nirel].p_rate[0] = 0f; break;
            case "Dovan sure": gd.chara[dovan].p_ravudRate[nirel] = 1f; break;
            case "no bug awake": Freeze(gd, 9); break;
        }
        var ad = new GameData.actionData();
        f.Scenario.actions[0].SelectUser(ref rec, ref ad);
        Assert.Equal(candidate, ad.power > 0f);
        // A refused action is judged by its power alone; the seats are checked only for a
        // candidate.
        if (!candidate) return;
        Assert.Equal((nirel, dovan, 10000f), (ad.mainP, ad.targetP, ad.power));
        // & binds tighter than ^, so this is (canPlayUser & mask) ^ mask, which is zero only when
        // both bits are set. With seats 2 and 3 the mask is 12; if only seat 2 were set, 4 ^ 12
        // would give 8.
        Assert.Equal(0, ad.canPlayUser & (1 << nirel | 1 << dovan) ^ (1 << nirel | 1 << dovan));
    }

    /// <summary>
    /// Selects and places her on one night, then moves to the next without the visit and selects
    /// again through the same record.
    /// </summary>
    [Fact]
    public void A_missed_night_leaves_her_to_be_placed_again_on_the_next()
    {
        using var f = new SceneFixture(nameof(Nirel1Scenario));
        var gd = f.Build();
        var act = f.Scenario.actions[1];
        gd.SetState(GameData.gs_FreeTime);
        int at = gd.sceOn.FindIndex(sd => sd.id == Slot);
        var rec = gd.sceOn[at];
        var ad = new GameData.actionData();
        act.SelectUser(ref rec, ref ad);
        Assert.Equal(10000f, ad.power);
        act.DoIt(ref rec, ref ad);
        // The room's entry carries the high bit together with the seat of the one placed there.
        Assert.Equal((byte)(0x80 | rec.mainP), gd.placeUsed[Nirel1Scenario.WaterRoom]);
        // A fresh action data keeps the first answer's power from passing for the second's.
        ad = new GameData.actionData();
        act.SelectUser(ref rec, ref ad);
        Assert.True(ad.power < 0f, "placed once a night");

        // the player went elsewhere; the next night starts (the selection clears the night's mark) and frees the rooms
        rec.flg &= unchecked((ushort)~ScenarioContents.sof_PlacedTonight);
        gd.SetState(GameData.gs_Night);
        // A missed night must not close the event, or there would be no record left to place her
        // from.
        Assert.False(f.Scenario.ShouldClose(gd, ref rec));
        gd.SetState(GameData.gs_FreeTime);
        ad = new GameData.actionData();
        act.SelectUser(ref rec, ref ad);
        Assert.Equal(10000f, ad.power);
        Assert.Equal(0, rec.flg & ScenarioContents.sof_Begun); // nothing charged for the missed night
    }

    /// <summary>
    /// The counterpart of the missed night: here ShouldClose turns true, and CanOpen stays false
    /// until the completed bit is cleared by hand.
    /// </summary>
    [Fact]
    public void A_finished_night_never_opens_the_event_again()
    {
        using var f = new SceneFixture(nameof(Nirel1Scenario));
        f.Play(new[] { 3, 6 }, reload: false);
        var gd = f.Gd;
        var rec = gd.sceOn.Find(sd => sd.id == Slot);
        gd.SetState(GameData.gs_Morning);
        Assert.True(f.Scenario.ShouldClose(gd, ref rec));
        Assert.False(f.Scenario.CanOpen(gd));
        gd.baseData.sce_ind_flg[Slot] &= unchecked((ushort)~0x2);
        Assert.True(f.Scenario.CanOpen(gd)); // only the completed mark keeps it shut
    }
}
