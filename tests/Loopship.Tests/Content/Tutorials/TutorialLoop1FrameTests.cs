/*
 * Checks the first loop's scenario piece by piece: its opening condition, its casting, the bounds
 * it pins on relations, and the days on which its actions are offered. Only the casting test runs
 * the real engine in a GameSession; the others build a small store or record by hand and call
 * CanOpen, CalcBias, SelectUser or DoAfter directly. Those records name people by seat, with mainP
 * 1 for Miro and targetP 3 for Iko, so the order of ids given to TestStore.Make has to agree with
 * them.
 */
using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Scenario;
using Loopship.Tests.Integration;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The first loop's frame: when it opens, what its opening shuts, the cast, and the relation pins.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop1FrameTests
{
    /// <summary>
    /// Index of the scenario in Data.Scenario, and also the id its open record carries in sceOn.
    /// </summary>
    private const int Id = 16;

    // loop, state, loop bits already set -> opens
    [Theory]
    [InlineData(1, GameData.gs_MakeLoop, 0UL, true)]
    [InlineData(1, GameData.gs_MakeLoop, GameData.sf_TutorialLoop | GameData.sf_EndSceneRan, true)]
    [InlineData(1, GameData.gs_Morning, 0UL, false)]
    [InlineData(1, GameData.gs_PreStart, 0UL, false)]
    [InlineData(0, GameData.gs_MakeLoop, 0UL, false)]
    [InlineData(2, GameData.gs_MakeLoop, 0UL, false)]
    [InlineData(14, GameData.gs_MakeLoop, 0UL, false)]
    public void It_opens_at_the_set_up_of_loop_one_only(int loop, int state, ulong sceFlg, bool opens)
    {
        // Loop and state decide the result together: loop 1 fails in any tested state but the
        // set-up, and the set-up fails in loops 0, 2 and 14. Loop bits that are already set do not
        // block the opening.
        var gd = TestStore.Make(state);
        gd.madeData = false;
        gd.baseData.loop = (ushort)loop;
        gd.baseData.sce_flg = sceFlg;
        var sc = new TutorialLoop1Scenario();
        sc.SetParam(Id);
        Assert.Equal(opens, sc.CanOpen(gd));
    }

    [Fact]
    public void A_new_game_casts_five_people_once_with_iko_the_one_kelmir_and_the_ordinary_set_up_shut()
    {
        using var s = new GameSession(3);
        Assert.True(s.Sdm.CreateNewSlot(0));
        s.App.m_scriptParser!.RemoveAllScreen();
        var gd = s.Gd;
        gd.baseData.loop = 1;
        gd.ClearLoop();
        gd.SetState(GameData.gs_MakeLoop);
        // Action 0 makes the cast. Its delegate is wrapped before the engine starts, and the old
        // one is kept in a local first, so the wrapper counts the call and then runs the real
        // casting instead of calling itself.
        var cast = Data.Scenario[Id].actions[0];
        var inner = cast.DoIt;
        int casts = 0;
        cast.DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
        {
            casts++;
            inner(ref sd, ref ad);
        };
        var seen = new List<int>();
        ScenarioEngine.MyStart();
        s.Play.AutoForward = true;
        Assert.True(s.Play.RunUntil(() =>
        {
            // A state is added only when it differs from the last one, so seen is the path of
            // states and not one entry per check. The run stops at the first state numbered above
            // gs_Morning.
            if (seen.Count == 0 || seen[^1] != gd.baseData.state) seen.Add(gd.baseData.state);
            return gd.baseData.state > GameData.gs_Morning;
        }, 6000), s.Play.Watch.Dump());

        // The loop skips the set-up screen and the casting state.
        Assert.Equal(new[] { GameData.gs_MakeLoop, GameData.gs_Morning }, seen.Take(2));
        Assert.DoesNotContain(GameData.gs_PreStart, seen);
        Assert.Equal(1, casts);
        // Ids are sorted before comparing, so this fixes who is cast and leaves the seating open.
        Assert.Equal(new[] { 0, 1, 2, 3, 11 }, gd.chara.Select(c => (int)c.id).OrderBy(i => i));
        Assert.Equal(5, gd.baseData.totalNum);
        Assert.Equal(1, gd.chara.Count(c => c.i_yaku == (int)Y.y_Ravud));
        // personFromId turns a character id into a seat, which is also what mainP and targetP of
        // the record hold.
        Assert.Equal((int)Y.y_Ravud, gd.chara[gd.personFromId[TutorialLoop1Scenario.IkoId]].i_yaku);
        Assert.All(gd.chara.Where(c => c.id != TutorialLoop1Scenario.IkoId), c => Assert.Equal((int)Y.y_Murabito, c.i_yaku));

        var rec = gd.sceOn.Single(r => r.id == Id);
        Assert.Equal(gd.personFromId[TutorialLoop1Scenario.MiroId], rec.mainP);
        Assert.Equal(gd.personFromId[TutorialLoop1Scenario.IkoId], rec.targetP);
        Assert.Equal(TutorialLoop1Scenario.LoopMade, rec.flg & TutorialLoop1Scenario.LoopMade);
        Assert.Equal(GameData.sf_TutorialLoop | GameData.sf_EndSceneRan,
            gd.baseData.sce_flg & (GameData.sf_TutorialLoop | GameData.sf_EndSceneRan));
        // The ordinary set-up and the role pre-assignment never opened in this loop.
        foreach (var shut in new[] { typeof(MakeLoopScenario), typeof(RateModScenario) })
        {
            // Scenarios are found by exact type, and the null check allows for empty entries in
            // the array. If the type were missing, sid would be -1 and the CanOpen line below
            // would throw, so the check cannot pass by finding nothing.
            int sid = Array.FindIndex(Data.Scenario, x => x?.GetType() == shut);
            Assert.DoesNotContain(gd.sceOn, r => r.id == sid);
            Assert.False(Data.Scenario[sid].CanOpen(gd));
        }
    }


    // Seats: 0 player, 1 Miro, 2 Vesa, 3 Iko, 4 Dovan. Bounds are written [toward whom][whose].
    // day, mainP, targetP -> row 10, row 11, and the bounds that moved ("kind toward,whose=value")
    public static TheoryData<int, int, int, int, int, string> Pins => new()
    {
        { 1, 1, 3, 0b00011, 0b01111,
            "lmin0,1=0.25 tmin0,1=0.75 lmin0,3=0.25 tmin0,3=0.75 lmax0,4=-0.99 tmax0,4=0 "
            + "lmin1,0=0 tmin1,0=0.5 lmin1,2=0 tmin1,2=0.5 lmin1,3=0 tmin1,3=0.5 lmin1,4=0 tmin1,4=0.5 "
            + "lmin3,0=0 tmin3,0=0.5 lmin3,1=0 tmin3,1=0.5 lmin3,2=0 tmin3,2=0.5 lmin3,4=0 tmin3,4=0.5" },
        { 2, 1, 3, 0b00001, 0b00001,
            "lmin0,1=0.25 tmin0,1=0.75 lmin0,3=0.25 tmin0,3=0.75 lmax0,4=-0.99 tmax0,4=0 "
            + "lmax1,3=-0.4 tmax1,3=0.2 lmax3,1=-0.4 tmax3,1=0.2" },
        { 3, 1, 3, 0b00001, 0b00001,
            "lmin0,1=0.25 tmin0,1=0.75 lmin0,3=0.25 tmin0,3=0.75 lmax0,4=-0.99 tmax0,4=0" },
        // Before the cast is made: no main or target seat, nothing shifted by -1.
        { 1, -1, -1, 0b00001, 0b01101, "lmax0,4=-0.99 tmax0,4=0" },
        // A seat past the cast pins nothing either.
        { 1, 9, 15, 0b00001, 0b01101, "lmax0,4=-0.99 tmax0,4=0" },
    };

    [Theory]
    [MemberData(nameof(Pins))]
    public void The_pins_follow_the_day_and_skip_seats_not_cast(int day, int main, int target, int row10, int row11, string bounds)
    {
        // Each row is a bit mask by seat: on day 1 row 11 is 0b01111, seats 0 to 3 set and Dovan's
        // seat 4 clear. Only bounds that moved are compared, so an unexpected extra pin fails as
        // surely as a missing one. In the table "tmin0,1=0.75" is Miro's lowest trust toward the
        // player.
        var (r10, r11, moved) = TutorialPins.Of(new TutorialLoop1Scenario { id = Id }, day, main, target);
        Assert.Equal((row10, row11), (r10, r11));
        Assert.Equal(TutorialPins.Table(bounds), moved);
    }

    [Fact]
    public void A_record_not_open_pins_nothing_and_a_loop_without_dovan_keeps_the_rest()
    {
        // Four ids, with Dovan's 3 left out of the end, so Miro and Iko keep seats 1 and 3 and the
        // record below still points at them.
        var gd = TestStore.Make(GameData.gs_Morning, 0, 11, 1, 2);
        gd.baseData.day = 1;
        TutorialPins.ResetBounds(gd, 4);
        var sd = new GameData.scenarioData();
        sd.Initialize();
        sd.mainP = 1;
        sd.targetP = 3;
        var sc = new TutorialLoop1Scenario();
        sc.CalcBias(gd, ref sd);
        // The record has its seats but not sof_Open, so both rows must stay 0 and the lower bound
        // must stay at -1.
        Assert.Equal(0, gd.peopleFlg[10] | gd.peopleFlg[11]);
        Assert.Equal(-1f, gd.b_love_min[0][1]);

        // Only the open flag changes between the two calls, so the pins that now appear are due to
        // it alone.
        sd.flg = ScenarioContents.sof_Open;
        sc.CalcBias(gd, ref sd);
        Assert.Equal(0b1111, gd.peopleFlg[11]);
        Assert.Equal(0.75f, gd.b_trust_min[0][1]);
        for (int i = 0; i < 4; i++) Assert.Equal(1f, gd.b_love_max[0][i]); // no Dovan: nobody held cold
    }

    /// <summary>The days on which an action is offered, over the phases, the record's marks and the chain's first step.</summary>
    private static SortedSet<int> DaysOffered(ScenarioContents sc, int action)
    {
        // Tries 54 set-ups, 3 days by 3 phases by 3 sets of marks by 2 counts of done actions. A
        // day is kept if any of its 18 set-ups offers the action, so the result tells on which
        // days it can play, not under which conditions.
        var days = new SortedSet<int>();
        foreach (int day in new[] { 1, 2, 3 })
            foreach (int phase in new[] { 0, 1, 2 })
                foreach (ushort marks in new ushort[] { 0x803, 0x803 | TutorialLoop1Scenario.MiroChosen, 0x803 | 0x1000 })
                    foreach (int done in new[] { 0, 3 })
                    {
                        // The store, the record and the action are built anew for each
                        // combination, so nothing SelectUser writes carries over into the next
                        // one.
                        var gd = TestStore.Make(GameData.gs_MorningScene, 0, 11, 1, 2, 3);
                        gd.baseData.day = (byte)day;
                        gd.baseData.phase = (byte)phase;
                        gd.peopleFlg[1] = gd.peopleFlg[0];
                        // Blank entries are enough to move the count of done actions from 0 to 3.
                        for (int i = 0; i < done; i++) gd.actionsDid.Add(new GameData.actionData());
                        var sd = new GameData.scenarioData();
                        sd.Initialize();
                        sd.id = Id;
                        sd.flg = marks;
                        sd.mainP = 1;
                        sd.targetP = 3;
                        var ad = new GameData.actionData();
                        ad.Initialize();
                        sc.actions[action].SelectUser(ref sd, ref ad);
                        // SelectUser answers through the action's power: zero or more counts as
                        // offered, a negative value as not offered.
                        if (ad.power >= 0f) days.Add(day);
                    }
        return days;
    }

    [Fact]
    public void Day_one_actions_play_on_day_one_only_and_day_two_actions_on_day_two_only()
    {
        var sc = new TutorialLoop1Scenario();
        sc.SetParam(Id);
        // Pins the number of actions, because the default arm below expects no days: an action
        // added at the end would otherwise be checked against an empty list without anyone
        // choosing its days.
        Assert.Equal(66, sc.actions.Count);
        var wrong = new List<string>();
        for (int a = 0; a < sc.actions.Count; a++)
        {
            // The arm for 33 has to stand before the range 29 to 39 that contains it. Actions 40
            // to 65 fall to the last arm.
            int[] want = a switch
            {
                0 => Array.Empty<int>(),          // the loop is cast in every configuration here
                >= 1 and <= 28 => new[] { 1 },
                33 => new[] { 1, 2, 3 },           // the accusations wait for the discussion, whatever the day
                >= 29 and <= 39 => new[] { 2 },
                _ => Array.Empty<int>(),          // the true-ending route offers nothing yet
            };
            // The set is sorted, so it compares directly with the ascending days in want.
            // Mismatches are gathered and reported together, each as the action number and the
            // days found.
            var got = DaysOffered(sc, a);
            if (!got.SequenceEqual(want)) wrong.Add(a + ": " + string.Join(",", got));
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }

    [Fact]
    public void Without_dovan_in_the_loop_his_cold_sleep_marks_and_logs_nobody()
    {
        // The same four seats as in the test without Dovan above, now at the decided vote of day
        // 1.
        var gd = TestStore.Make(GameData.gs_VoteDecided, 0, 11, 1, 2);
        gd.baseData.day = 1;
        var sc = new TutorialLoop1Scenario();
        sc.SetParam(Id);
        var sd = new GameData.scenarioData();
        sd.Initialize();
        sd.id = Id;
        sd.flg = 0x803;
        sd.mainP = 1;
        sd.targetP = 3;
        var ad = new GameData.actionData();
        ad.Initialize();
        sc.actions[16].SelectUser(ref sd, ref ad);
        // With nobody to put to sleep, the selection leaves seat -1 and an empty mask of users.
        Assert.Equal((-1, (ushort)0), (ad.mainP, ad.canPlayUser));
        int logged = gd.nissiList.Count, awake = gd.peopleFlg[0];
        // DoAfter is called with that seat of -1 still in place, so it must cope with having no
        // target: no log entry, no changed doa, and the same bits in row 0 as before.
        sc.actions[16].DoAfter(ref sd, ref ad);
        Assert.Equal(logged, gd.nissiList.Count);
        Assert.All(gd.chara, c => Assert.Equal(0, c.doa));
        Assert.Equal(awake, gd.peopleFlg[0]);
    }
}
