/*
 * Plays the event's three meetings from differently staged starts and compares the end state with
 * the regard that was recorded just before play. The Fixture helper chains onto the stage's
 * Prepare step and fills a Start object, which the tests read afterwards to work out how much
 * friendship and love changed. Other tests skip playing: they create save slot 0, build the stage,
 * and call the scenario's own hooks on the event's record in sceOn. Those tests must rebuild the
 * people masks after putting someone to sleep, before they ask the scenario anything.
 */
using Loopship.Content.Events.Ardo;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Ardo;

/// <summary>Ardo's fourth event played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Ardo4ScenarioTests
{
    /// <summary>
    /// Serves both as the id of the event's record in sceOn and as its index in sce_ind_flg.
    /// </summary>
    private const int Slot = 113;

    /// <summary>A stage's seats of Ardo, Miro and Telvari, and Miro's and Ardo's regard for the player as staged.</summary>
    private sealed class Start
    {
        /// <summary>
        /// These stay 0 until the stage's Prepare step runs, so they mean something only after
        /// Play. Start is a class so that the lambda in Fixture writes into the very object the
        /// test holds.
        /// </summary>
        public float MiroFriend, MiroLove, ArdoFriend, ArdoLove;
    }

    /// <summary>
    /// Builds a fixture whose stage also records the starting regard into start; also is an
    /// optional extra change to the staged game.
    /// </summary>
    private static SceneFixture Fixture(string stage, Start start, Action<GameData>? also = null)
        => new(stage, s =>
        {
            // Taken before the assignment below, so that the new lambda calls the stage's own
            // preparation and not itself.
            var prepare = s.Prepare;
            s.Prepare = g =>
            {
                prepare?.Invoke(g);
                // Runs before the figures are read, so whatever it changes belongs to the baseline
                // and does not show up as a gain or loss of the event.
                also?.Invoke(g);
                var miro = g.chara[g.personFromId[Ardo4Scenario.MiroId]];
                var ardo = g.chara[g.personFromId[Ardo4Scenario.ArdoId]];
                start.MiroFriend = miro.friendship[0];
                start.MiroLove = miro.love[0];
                start.ArdoFriend = ardo.friendship[0];
                start.ArdoLove = ardo.love[0];
            };
        });

    private static void SeenBefore(GameData gd) => gd.baseData.sce_ind_flg[Slot] |= Ardo4Scenario.ind_FirstSeen;

    // pick (action, -1 going on), seen before, reloaded -> the actions that ran, Miro's friendship and love change
    public static TheoryData<int, bool, bool, int[], bool, float> FirstMeetings => new()
    {
        { 2, false, false, new[] { 0, 1, 2 }, true, 0.05f },
        { 2, false, true, new[] { 0, 1, 2 }, true, 0.05f },
        { 3, false, false, new[] { 0, 1, 3, 5 }, true, 0.15f },
        { 3, false, true, new[] { 0, 1, 3, 5 }, true, 0.15f },
        { -1, false, false, new[] { 0, 1, 4, 5 }, true, 0.05f },
        { -1, false, true, new[] { 0, 1, 4, 5 }, true, 0.05f },
        { 2, true, false, new[] { 0, 1, 2 }, true, 0f },
        { 3, true, true, new[] { 0, 1, 3, 5 }, true, 0f },
        { -1, true, false, new[] { 0, 1, 4, 5 }, true, 0f },
    };

    /// <summary>
    /// A meeting seen before runs the same actions and still raises friendship, but adds no love:
    /// pick 3 gives 0.15 the first time and 0 when SeenBefore has set the flag.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstMeetings))]
    public void The_first_meeting_plays_each_answer_and_begins_the_event(int pick, bool seen, bool reload, int[] ran,
        bool warmer, float love)
    {
        var start = new Start();
        using var f = Fixture(nameof(Ardo4Scenario), start, seen ? SeenBefore : null);
        f.Play(new[] { pick }, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int ardo = gd.personFromId[Ardo4Scenario.ArdoId], miro = gd.personFromId[Ardo4Scenario.MiroId];
        Assert.Equal(ran, f.Ran);
        Assert.Equal("Leave them be / It wasn't a lie", f.Offers[0]);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        // Single also checks that exactly one record of the event is on; it throws for none or for
        // several.
        var sd = gd.sceOn.Single(r => r.id == Slot);
        // The finish bit is in the mask but not in the expected value, so this also demands that
        // the event is still open after its first meeting.
        Assert.Equal(Ardo4Scenario.FirstDone | ScenarioContents.sof_Begun,
            sd.flg & (Ardo4Scenario.FirstDone | ScenarioContents.sof_Begun | ScenarioContents.sof_Finish));
        // Of the low three bits only 0x1 may be set; 0x2, which marks completion, must still be
        // clear.
        Assert.Equal(Ardo4Scenario.ind_FirstSeen | 0x1, img.sce_ind_flg[Slot] & (Ardo4Scenario.ind_FirstSeen | 0x7));
        Assert.NotEqual(0UL, img.sce_flg & GameData.sf_EventRunning);
        Assert.Equal(1, gd.chara[ardo].scenarioFlg & 1);
        Assert.Equal(1, gd.chara[miro].scenarioFlg & 1);
        Assert.Equal((byte)(0x80 | ardo), gd.placeUsed[Ardo4Scenario.Lounge]);
        Assert.Equal(Ardo4Scenario.Lounge, gd.chara[miro].place);
        Assert.Equal(warmer, gd.chara[miro].friendship[0] - start.MiroFriend > 0.01f);
        // The difference of two floats is compared within 0.002, far below the 0.05 that separates
        // the smallest gain from none.
        Assert.Equal(love, gd.chara[miro].love[0] - start.MiroLove, 0.002f);
        // the answers raise Miro's friendship by their own amounts: 0.5 over 0.2 over 0.1 (before the charm's scale)
        if (pick == 3) Assert.True(gd.chara[miro].friendship[0] - start.MiroFriend > 0.14f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_meeting_reloaded_at_the_nights_save_ends_as_the_straight_run(bool seen)
    {
        // Pick 3 is used because it takes the longer path, through actions 3 and 5, and gives the
        // largest change in love, for both a new and an already seen meeting.
        string Run(bool reload)
        {
            using var f = Fixture(nameof(Ardo4Scenario), new Start(), seen ? SeenBefore : null);
            f.Play(new[] { 3 }, reload);
            return f.Outcome();
        }
        Assert.Equal(Run(false), Run(true));
    }

    // stage variant, reloaded -> the actions that ran, the event finished, completed
    [Theory]
    [InlineData("Ardo4Scenario:second", false, new[] { 6, 7 }, false, false)]
    [InlineData("Ardo4Scenario:second", true, new[] { 6, 7 }, false, false)]
    [InlineData("Ardo4Scenario:second-alone", false, new[] { 6, 7 }, true, false)]
    [InlineData("Ardo4Scenario:second-alone", true, new[] { 6, 7 }, true, false)]
    [InlineData("Ardo4Scenario:third-alone", false, new[] { 8, 9 }, true, false)]
    [InlineData("Ardo4Scenario:third-alone", true, new[] { 8, 9 }, true, false)]
    [InlineData("Ardo4Scenario:third", false, new[] { 8, 10 }, true, true)]
    [InlineData("Ardo4Scenario:third", true, new[] { 8, 10 }, true, true)]
    public void The_later_meetings_end_well_only_with_miro_awake(string stage, bool reload, int[] ran, bool finished,
        bool completed)
    {
        var start = new Start();
        using var f = Fixture(stage, start);
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int ardo = gd.personFromId[Ardo4Scenario.ArdoId], miro = gd.personFromId[Ardo4Scenario.MiroId];
        int telv = gd.personFromId[Ardo4Scenario.TelvariId];
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        var sd = gd.sceOn.Single(r => r.id == Slot);
        Assert.Equal(finished, (sd.flg & ScenarioContents.sof_Finish) != 0);
        Assert.Equal(completed, (img.sce_ind_flg[Slot] & 0x2) != 0);
        // The second action that ran tells the ending: 7 belongs to the second meeting, 10 to the
        // good end. Alone is what remains: { 6, 7 } finished and { 8, 9 } are bad ends, while { 6,
        // 7 } unfinished merely goes on and { 8, 10 } ends well.
        bool second = ran[1] == 7, good = ran[1] == 10, alone = !good && !(second && !finished);
        Assert.Equal(second, (img.sce_ind_flg[Slot] & Ardo4Scenario.ind_SecondSeen) != 0);
        Assert.Equal(!second, (img.sce_ind_flg[Slot] & Ardo4Scenario.ind_ThirdSeen) != 0);
        // the bad ends cost Ardo's regard for the player; the good one raises Miro's and gives the notes
        Assert.Equal(alone, gd.chara[ardo].friendship[0] - start.ArdoFriend < -0.1f);
        // A bad end takes 0.15 of Ardo's love; the other two endings must leave it where it was.
        Assert.Equal(alone ? -0.15f : 0f, gd.chara[ardo].love[0] - start.ArdoLove, 0.002f);
        Assert.Equal(good ? 0.1f : 0f, gd.chara[miro].love[0] - start.MiroLove, 0.002f);
        // Comparing with good checks both directions: Ardo's bit 6 and Telvari's bit 5 appear with
        // the good end and stay clear after the others.
        Assert.Equal(good, (gd.chara[ardo].allFlg & (1UL << 6)) != 0);
        Assert.Equal(good, (gd.chara[telv].allFlg & (1UL << 5)) != 0);
        Assert.Equal(good ? 100u : 0u, img.gainExp);
        Assert.Equal(good ? 8u : 0u, img.memEventList[Ardo4Scenario.GalleryEvent].childImg[2] & 8u);
        // The second meeting's mark is checked only while the event goes on, since it is then that
        // a later meeting can still follow.
        if (second && !finished) Assert.NotEqual(0, sd.flg & Ardo4Scenario.SecondDone);
    }

    /// <summary>
    /// The third meeting's seen flag is set before play. Love then stays put, but friendship still
    /// falls by more than 0.1, so the flag spares only the love.
    /// </summary>
    [Fact]
    public void A_bad_end_seen_before_loses_no_more_love()
    {
        var start = new Start();
        using var f = Fixture("Ardo4Scenario:third-alone", start,
            g => g.baseData.sce_ind_flg[Slot] |= Ardo4Scenario.ind_ThirdSeen);
        f.Play(Array.Empty<int>(), reload: false);
        var ardo = f.Gd.chara[f.Gd.personFromId[Ardo4Scenario.ArdoId]];
        Assert.Equal(0f, ardo.love[0] - start.ArdoLove, 0.002f);
        Assert.True(ardo.friendship[0] - start.ArdoFriend < -0.1f);
    }

    /// <summary>The floors are the store's [looked-at][holder] bounds: what they raise is Miro's regard for Ardo and
    /// for the player, through a reload of the night's save.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_under_way_miro_regards_ardo_and_the_player_at_least_at_the_floors(bool reload)
    {
        using var f = new SceneFixture("Ardo4Scenario:second", s =>
        {
            var prepare = s.Prepare;
            s.Prepare = g =>
            {
                prepare?.Invoke(g);
                var miro = g.chara[g.personFromId[Ardo4Scenario.MiroId]];
                // Both regards start at -0.9, far below the floors, so reaching 0.35 later cannot
                // be put down to the staging.
                miro.friendship[0] = miro.friendship[g.personFromId[Ardo4Scenario.ArdoId]] = -0.9f;
            };
        });
        // Stops the play once people are at their places, so that the floors are read while the
        // event is still under way.
        f.Until = g => g.baseData.state == GameData.gs_AtPlace;
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        int ardo = gd.personFromId[Ardo4Scenario.ArdoId], miro = gd.personFromId[Ardo4Scenario.MiroId];
        Assert.True(gd.GetFriend(miro, ardo) >= 0.35f, "Miro's regard for Ardo");
        Assert.True(gd.GetFriend(miro, 0) >= 0.35f, "Miro's regard for the player");
        // The small allowance covers float rounding in the computed trust; the two friendship
        // floors are compared without one.
        Assert.True(gd.GetInsideTrust(miro, ardo, false) >= 0.65f - 1e-4f, "Miro's trust in Ardo");
        // One bit per seat, with the player at seat 0: were Ardo in seat 3, the mask would be 8 |
        // 1 = 9 and both bits would have to be set.
        Assert.Equal((1 << ardo) | 1, gd.chara[miro].buf[13] & ((1 << ardo) | 1));
    }

    // people awake (the player, Ardo and Miro among them) -> Ardo and the player spared from the attack
    [Theory]
    [InlineData(8, true)]
    [InlineData(5, true)]
    [InlineData(4, false)]
    public void A_kelmir_miro_spares_ardo_and_the_player_while_five_or_more_are_awake(int awake, bool spared)
    {
        using var f = new SceneFixture("Ardo4Scenario:kelmir-miro");
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        int ardo = gd.personFromId[Ardo4Scenario.ArdoId], miro = gd.personFromId[Ardo4Scenario.MiroId];
        // Puts people to sleep from the last seat down until awake remain, passing over Ardo and
        // Miro; s > 0 keeps the player awake. The count starts from the full cast, so the stage
        // must begin with everyone awake: with ten seats and awake at 5, five are put to sleep.
        for (int s = gd.chara.Count - 1, n = gd.chara.Count; s > 0 && n > awake; s--)
        {
            if (s == ardo || s == miro) continue;
            gd.chara[s].doa = 2;
            n--;
        }
        // Setting doa does not update the masks or the head count, so both are rebuilt here before
        // the scenario reads them; the assertion on aliveNum confirms that the staging worked.
        gd.RemakePeopleFlg();
        Loopship.Game.Rules.Ravud.MakeYakuAliveNum(gd);
        Assert.Equal(awake, gd.aliveNum);
        // Cleared so that any bit found afterwards was put there by CalcBias.
        gd.peopleFlg[10] = 0;
        int i = gd.sceOn.FindIndex(r => r.id == Slot);
        // An element of a list cannot be passed by ref, so the record goes through a local
        // variable.
        var sd = gd.sceOn[i];
        f.Scenario.CalcBias(gd, ref sd);
        Assert.Equal(spared ? (1 << ardo) | 1 : 0, gd.peopleFlg[10] & ((1 << ardo) | 1));
        Assert.Equal((1 << ardo) | 1, gd.chara[miro].buf[13] & ((1 << ardo) | 1)); // Miro's own shield either way
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ardo_asleep_closes_the_event_and_releases_the_marks(bool runningBefore)
    {
        using var f = new SceneFixture("Ardo4Scenario:second");
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        int ardo = gd.personFromId[Ardo4Scenario.ArdoId], miro = gd.personFromId[Ardo4Scenario.MiroId];
        int i = gd.sceOn.FindIndex(r => r.id == Slot);
        var sd = gd.sceOn[i];
        // Applies the event's marks first, so that Close has something to release. The check that
        // follows is the control: with Ardo awake the event must not ask to close.
        f.Scenario.CalcBias(gd, ref sd);
        Assert.False(f.Scenario.ShouldClose(gd, ref sd));
        gd.chara[ardo].doa = 2;
        // Rebuilds the people masks after the change to doa, so that ShouldClose judges by the new
        // state.
        gd.RemakePeopleFlg();
        Assert.True(f.Scenario.ShouldClose(gd, ref sd));
        // another event's close may have cleared the running mark already: closing leaves it clear either way
        if (!runningBefore) gd.baseData.sce_flg &= ~GameData.sf_EventRunning;
        f.Scenario.Close(gd, ref sd);
        // Checked for both rows: Close must clear a running mark that is set and must not switch
        // on one that is already clear.
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        Assert.Equal(0, gd.chara[ardo].scenarioFlg & 1);
        Assert.Equal(0, gd.chara[miro].scenarioFlg & 1);
        Assert.Equal(0, gd.chara[miro].buf[13] & ((1 << ardo) | 1));
    }

    // what changes -> whether the event may open
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("Telvari asleep", true)]
    [InlineData("no note 4 of Telvari's", false)]
    [InlineData("no Telvari", false)]
    [InlineData("no Miro", false)]
    [InlineData("an event running", false)]
    [InlineData("the bug's story not over", false)]
    [InlineData("completed", false)]
    public void The_gate(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Ardo4Scenario));
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        int telv = gd.personFromId[Ardo4Scenario.TelvariId];
        // The stage puts a record of this event in sceOn; it is removed so that CanOpen is asked
        // about an event that has not been opened yet.
        gd.sceOn.RemoveAll(r => r.id == Slot);
        switch (change)
        {
            // Telvari has to be in the game but need not be awake: this case still opens, while a
            // seat of -1 below does not.
            case "Telvari asleep": gd.chara[telv].doa = 3; gd.RemakePeopleFlg(); break;
            case "no note 4 of Telvari's": gd.chara[telv].allFlg &= ~(1UL << 4); break;
            case "no Telvari": gd.personFromId[Ardo4Scenario.TelvariId] = -1; break;
            case "no Miro": gd.personFromId[Ardo4Scenario.MiroId] = -1; break;
            // Unlike the third event, this one may not open while another is running.
            case "an event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            case "the bug's story not over": gd.baseData.sce_all_flg &= ~GameData.saf_AfterBugDone; break;
            case "completed": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    /// <summary>
    /// Asks the first action directly for its power, once with no event running and once with the
    /// running flag set.
    /// </summary>
    [Fact]
    public void The_first_night_places_nobody_while_another_event_runs()
    {
        using var f = new SceneFixture(nameof(Ardo4Scenario));
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        int ardo = gd.personFromId[Ardo4Scenario.ArdoId], miro = gd.personFromId[Ardo4Scenario.MiroId];
        gd.SetState(GameData.gs_FreeTime);
        // A record made by hand in the open state, with neither the begun nor the first-done flag,
        // so that the first night's action is the one due.
        var sd = new GameData.scenarioData { id = Slot, flg = ScenarioContents.sof_Open, mainP = ardo, targetP = miro, counterP = -1 };
        float Power()
        {
            // A fresh action is made for each call with power at -1, so a negative result means
            // that SelectUser did not choose anyone, and the 100 of the first call cannot carry
            // over into the second.
            var ad = new GameData.actionData { power = -1f, mainP = -1, targetP = -1, counterP = -1 };
            f.Scenario.actions[0].SelectUser(ref sd, ref ad);
            return ad.power;
        }
        // The control: without a running event the same record is placed at power 100, so the
        // negative result below comes from the flag alone.
        Assert.Equal(100f, Power());
        gd.baseData.sce_flg |= GameData.sf_EventRunning;
        Assert.True(Power() < 0f);
    }
}
