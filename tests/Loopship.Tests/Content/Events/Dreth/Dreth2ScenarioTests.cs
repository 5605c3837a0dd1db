/*
 * Drives Dreth2Scenario through its actions: 0 is the clash in the discussion, 1 the last words
 * after the vote, 2 and 3 the night scene. The playing tests pick a stage variant by the suffix
 * after the class name, let the fixture run and read the result. The others call Build, alter one
 * condition, refresh the derived flags where needed and ask SelectUser, CanPlay, CanOpen or Close
 * directly. The event's state is spread over its open record in sceOn, its slot in sce_ind_flg,
 * the running mark in sce_flg and the spared seats in entry 13 of a person's buf.
 */
using Loopship.Content.Events.Dreth;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Dreth;

/// <summary>
/// Drethmoor's second event through the scene fixture: the clash in the discussion, the last words at the vote, the
/// night scene with its exposure (straight and reloaded from the night's save); its gates, its shield and its close.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Dreth2ScenarioTests
{
    /// <summary>
    /// Serves as the id of the open record, the index into sce_ind_flg and the sid of the log
    /// entries.
    /// </summary>
    private const int Slot = 96;
    private const string Class = nameof(Dreth2Scenario);

    /// <summary>
    /// The ids used below are 4 Fenna, 5 Drethmoor, 7 Quorl, 8 Pyrel, 10 Ardo and 11 Miro. A person
    /// who is absent has seat -1, which must not be used as an index.
    /// </summary>
    private static int Seat(GameData gd, int id) => gd.personFromId[id];

    /// <summary>The seats a person spares (entry 13 of its list; none when the list is shorter).</summary>
    private static int Spared(GameData gd, int seat) => gd.chara[seat].buf.Count > 13 ? gd.chara[seat].buf[13] : 0;

    /// <summary>
    /// The first "|"-separated piece of a row in sheet 1: "a|b" gives "a". The text resource must
    /// already be loaded, or this throws.
    /// </summary>
    private static string Row(int row)
    {
        var rs = Data.sp!.m_rs!;
        return rs.GetText(rs.scenarioDrothText, 1, row, -1).Split('|')[0];
    }

    /// <summary>The open record of the event (its index in the open list), or -1.</summary>
    private static int Record(GameData gd) => gd.sceOn.FindIndex(o => o.id == Slot);

    /// <summary>Every text the message window showed while the scene played (collected each frame).</summary>
    private static HashSet<string> Watch(SceneFixture f)
    {
        // The set is returned empty and fills while Play runs, so call Watch before Play. It hooks
        // into f.Until, so a test with its own stop condition must set that first; assigning Until
        // afterwards would drop the collector.
        var seen = new HashSet<string>();
        var until = f.Until;
        f.Until = g =>
        {
            if (f.WindowText() is { Length: > 0 } t) seen.Add(t);
            // Without an earlier condition the comparison is null == true, which is false, so
            // watching alone never ends the run.
            return until?.Invoke(g) == true;
        };
        return seen;
    }

    // ---- the clash ---------------------------------------------------------------------------------------------------

    [Fact]
    public void The_clash_late_in_the_discussion_marks_the_event_and_holds_the_three_votes_back()
    {
        using var f = new SceneFixture(Class);
        // Stops only after the clash has run and the game has moved past phase 3 or out of the
        // discussion, so that the clash's effects are in place when they are checked.
        f.Until = g => f.Ran.Contains(0) && (g.baseData.phase > 3 || g.baseData.state != GameData.gs_Discussion);
        var seen = Watch(f);
        f.Play([], reload: false);
        var gd = f.Gd;
        var img = gd.baseData;
        int dreth = Seat(gd, 5), ardo = Seat(gd, 10), quorl = Seat(gd, 7);
        Assert.Equal(new[] { 0 }, f.Ran);
        // Record gives -1 once the event is closed and the indexer would then throw, so this also
        // requires the record to be still open.
        var sd = gd.sceOn[Record(gd)];
        Assert.Equal(Dreth2Scenario.sof_Clashed, sd.flg & Dreth2Scenario.sof_Clashed);
        Assert.Equal(GameData.sf_EventRunning | GameData.sf_DrethFake, img.sce_flg & (GameData.sf_EventRunning | GameData.sf_DrethFake));
        // Bit 0x1 is set, while 0x2 (completed) and 0x4 (finished) are still clear.
        Assert.Equal(0x1, img.sce_ind_flg[Slot] & 0x7);
        // The same bit of scenarioFlg makes the gate refuse a person whom another event has taken.
        foreach (int s in new[] { dreth, ardo, quorl }) Assert.Equal(1, gd.chara[s].scenarioFlg & 1);
        Assert.Equal(0.7f, gd.chara[dreth].scenarioRes, 0.001f);
        Assert.Equal(0.7f, gd.chara[ardo].scenarioRes, 0.001f);
        // the shield and the held-back votes
        Assert.NotEqual(0, gd.peopleFlg[11] & (1 << quorl));
        // Entry 13 is a mask of seats: Drethmoor and Ardo spare each other and Quorl spares both.
        // With Drethmoor in seat 2 and Ardo in seat 4, Quorl's mask holds 0x14.
        Assert.Equal(1 << dreth, gd.chara[ardo].buf[13] & (1 << dreth));
        Assert.Equal(1 << ardo, gd.chara[dreth].buf[13] & (1 << ardo));
        Assert.Equal((1 << dreth) | (1 << ardo), gd.chara[quorl].buf[13] & ((1 << dreth) | (1 << ardo)));
        // the log: Drethmoor speaking as the claimed engineer
        var log = Assert.Single(gd.nissiList, n => n.sid == Slot);
        // talkerP packs two values, the seat in the low four bits and the claimed role above them,
        // so seat 3 adds 3 to sixteen times the role.
        Assert.Equal((0, 1, dreth + 16 * (int)Y.y_Uranai, 255, 0), (log.aid, log.kakushi, log.talkerP, log.mainP, log.tgtP));
        // the claimed role's name in his line
        string filled = Row(3).Replace("{0}", Setting.YakushokuName[(int)Y.y_Uranai]);
        Assert.Contains(filled, seen);
        // A placeholder left in a shown text would mean that the role's name was not filled in.
        Assert.DoesNotContain(seen, t => t.Contains("{0}"));
    }

    // what changes -> whether the clash is offered (5000) in the staged discussion
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("phase 2", false)]
    [InlineData("phase 4", true)]
    [InlineData("both claim the doctor", true)]
    [InlineData("both claim the crew", false)]
    [InlineData("different claims", false)]
    [InlineData("a third living claimer", false)]
    [InlineData("Drethmoor proven human", false)]
    [InlineData("Ardo proven human", false)]
    [InlineData("Quorl asleep", false)]
    [InlineData("Miro exposed", false)]
    [InlineData("clashed already", false)]
    public void The_clash_wants_the_same_claim_by_its_two_living_claimers_late_in_the_day(string change, bool offered)
    {
        using var f = new SceneFixture(Class);
        var gd = f.Build();
        int dreth = Seat(gd, 5), ardo = Seat(gd, 10), quorl = Seat(gd, 7), miro = Seat(gd, 11);
        // Phase 3 is the earliest that passes: the rows refuse phase 2 and accept 3 and 4.
        gd.baseData.phase = 3;
        int k = Record(gd);
        var sd = gd.sceOn[k];
        switch (change)
        {
            case "phase 2": gd.baseData.phase = 2; break;
            case "phase 4": gd.baseData.phase = 4; break;
            case "both claim the doctor": gd.chara[dreth].p_yaku = gd.chara[ardo].p_yaku = (int)Y.y_Reibai; break;
            // Equal claims are not enough: two people claiming to be plain crew do not clash.
            case "both claim the crew": gd.chara[dreth].p_yaku = gd.chara[ardo].p_yaku = (int)Y.y_Murabito; break;
            case "different claims": gd.chara[ardo].p_yaku = (int)Y.y_Reibai; break;
            // Miro becomes a third living claimer of the engineer's role, and the clash needs
            // exactly two.
            case "a third living claimer": gd.chara[miro].p_yaku = (int)Y.y_Uranai; break;
            case "Drethmoor proven human": gd.peopleFlg[7] |= (ushort)(1 << dreth); break;
            case "Ardo proven human": gd.peopleFlg[7] |= (ushort)(1 << ardo); break;
            case "Quorl asleep": gd.chara[quorl].doa = (int)Setting.Doa.doa_Shokei; break;
            case "Miro exposed": gd.peopleFlg[9] |= (ushort)(1 << miro); break;
            case "clashed already": sd.flg |= Dreth2Scenario.sof_Clashed; break;
        }
        // Sleep is written to doa, so the masks derived from it have to be rebuilt. The other
        // cases set mask bits by hand and skip the rebuild, so those bits stay as set.
        if (change == "Quorl asleep") gd.RemakePeopleFlg();
        // Comes after the switch, so that what it derives is based on the changed claims.
        Loopship.Game.Rules.Ravud.MakeYakuAliveNum(gd);
        // Preset to -1 so that a refusal shows: SelectUser must then leave power at -1, and an
        // offer must overwrite it with 5000.
        var ad = new GameData.actionData { mainP = -1, targetP = -1, counterP = -1, power = -1f };
        f.Scenario.actions[0].SelectUser(ref sd, ref ad);
        Assert.Equal(offered ? 5000f : -1f, ad.power);
        if (offered) Assert.Equal((dreth, ardo, quorl), (ad.mainP, ad.targetP, ad.counterP));
    }

    // the action flags of the phase -> whether the clash may play: only as the first action, never in the vote's phase
    [Theory]
    [InlineData(ScenarioContents.af_First, true)]
    [InlineData(ScenarioContents.af_Done, false)]
    [InlineData(ScenarioContents.af_First | ScenarioContents.af_Done, false)]
    [InlineData(ScenarioContents.af_First | ScenarioContents.af_LastPhase, false)]
    [InlineData(ScenarioContents.af_First | ScenarioContents.af_Retry, false)]
    public void The_clash_is_a_phase_first_action_outside_the_vote_phase(ulong flags, bool plays)
    {
        using var f = new SceneFixture(Class);
        var gd = f.Build();
        // af_First has to stand alone; combined with any of the other flags tried here it no
        // longer lets the action play.
        gd.actionFlg = flags;
        Assert.Equal(plays, f.Scenario.actions[0].CanPlay());
    }

    // ---- the last words --------------------------------------------------------------------------------------------------

    // stage variant -> the one the vote chose, his line; reloaded or not
    [Theory]
    [InlineData("vote-dreth", 5, 16, false)]
    [InlineData("vote-dreth", 5, 16, true)]
    [InlineData("vote-ardo", 10, 17, false)]
    [InlineData("vote-ardo", 10, 17, true)]
    public void The_claimant_the_vote_chose_speaks_last_and_sleeps_for_nothing_gained(string variant, int chosenId, int row, bool reload)
    {
        using var f = new SceneFixture(Class + ":" + variant);
        var seen = Watch(f);
        f.Play([], reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int chosen = Seat(gd, chosenId), dreth = Seat(gd, 5), ardo = Seat(gd, 10), quorl = Seat(gd, 7);
        // The stage variant starts after the clash, so action 0 does not run again here.
        Assert.Equal(new[] { 1 }, f.Ran);
        Assert.Contains(Row(row), seen);
        Assert.Equal((int)Setting.Doa.doa_Shokei, gd.chara[chosen].doa);
        // The day has already advanced when the play stops, so the sleep is recorded under the day
        // before: on day 4 the entry is 3.
        Assert.Equal(img.day - 1, img.shokeiList[chosen]);
        var log = Assert.Single(gd.nissiList, n => n.sid == Slot);
        Assert.Equal((1, 3, 1, 255, chosen), (log.aid, log.kakushi, log.talkerP, log.mainP, log.tgtP));
        // finished, never completed: no note, no experience, no picture
        Assert.Equal(0x4, img.sce_ind_flg[Slot] & 0x6);
        // Bit 4 of Drethmoor's flags and bit 5 of Ardo's are the two notes that the night scene
        // grants; this ending must leave both unset.
        Assert.Equal(0UL, gd.chara[dreth].allFlg & (1UL << 4));
        Assert.Equal(0UL, gd.chara[ardo].allFlg & (1UL << 5));
        Assert.Equal(0u, img.gainExp);
        Assert.All(img.memEventList[Dreth2Scenario.GalleryEvent].childImg, v => Assert.Equal(0u, v));
        // closed at nightfall: the running mark and the held-back votes are gone
        Assert.Equal(-1, Record(gd));
        Assert.Equal(0UL, img.sce_flg & GameData.sf_EventRunning);
        // Spared reads a list that is too short as sparing nobody, so these checks do not depend
        // on the list's length after the close.
        Assert.Equal(0, Spared(gd, quorl) & ((1 << dreth) | (1 << ardo)));
        Assert.Equal(0, Spared(gd, ardo) & (1 << dreth));
        Assert.Equal(0, Spared(gd, dreth) & (1 << ardo));
        Assert.Equal(0, img.sce_ind_flg[Slot] & 0x2);
    }

    // ---- the night scene ---------------------------------------------------------------------------------------------------

    // stage variant, who is changed first -> the exposed character, whether Fenna's picture line shows, reloaded or not
    [Theory]
    [InlineData("night", "", 10, false, false)]
    [InlineData("night", "", 10, false, true)]
    [InlineData("night-quorl", "", 5, false, false)]
    [InlineData("night-quorl", "", 5, false, true)]
    [InlineData("night-fenna", "", 10, true, false)]
    [InlineData("night-fenna", "Fenna asleep", 10, false, false)]
    [InlineData("night", "Pyrel asleep", 10, false, false)]
    [InlineData("night", "the exposed is the player's partner", 10, false, false)]
    [InlineData("night-quorl", "the exposed is the player's partner", 5, false, true)]
    public void The_card_game_exposes_one_as_a_Kelmir_and_gives_both_notes(string variant, string change, int exposedId,
        bool fennaLine, bool reload)
    {
        using var f = new SceneFixture(Class + ":" + variant, stage =>
        {
            // Keeps the stage's own preparation, which runs first; the row's change is then made
            // on top of it, before the scene is played.
            var prepare = stage.Prepare;
            stage.Prepare = g =>
            {
                prepare?.Invoke(g);
                int x = g.personFromId[exposedId];
                switch (change)
                {
                    case "Fenna asleep": g.chara[g.personFromId[4]].doa = (int)Setting.Doa.doa_Shokei; break;
                    case "Pyrel asleep": g.chara[g.personFromId[8]].doa = (int)Setting.Doa.doa_Shokei; break;
                    case "the exposed is the player's partner":
                        // Entry 7 is a mask of partners and is set on both sides: the exposed gets
                        // bit 0 for the player, and the player gets the bit of the exposed seat, 8
                        // for seat 3.
                        g.chara[x].buf[7] = 1;
                        g.chara[0].buf[7] = (ushort)(1 << x);
                        break;
                }
                // Rebuilds the flags derived from doa after the switch; otherwise the sleepers set
                // above would not show in them.
                g.RemakePeopleFlg();
            };
        });
        var seen = Watch(f);
        f.Play([], reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int x = Seat(gd, exposedId), dreth = Seat(gd, 5), ardo = Seat(gd, 10);
        // Only one of the two claimants is exposed; the other has to be still awake at the end.
        int other = x == dreth ? ardo : dreth;
        Assert.Equal(new[] { 2, 3 }, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        // the exposure: cold sleep, the hostile side's row, the player's knowledge
        Assert.Equal((int)Setting.Doa.doa_Shokei, gd.chara[x].doa);
        Assert.Equal(img.day - 1, img.shokeiList[x]);
        Assert.NotEqual(0, gd.peopleFlg[9] & (1 << x));
        Assert.Equal(Y.y_Ravud, gd.chara[0].knowledge[x]);
        Assert.Equal((int)Setting.Doa.doa_Seizon, gd.chara[other].doa);
        var log = Assert.Single(gd.nissiList, n => n.sid == Slot);
        Assert.Equal((3, 3, 1, 255, x), (log.aid, log.kakushi, log.talkerP, log.mainP, log.tgtP));
        // both notes, 100 experience, the eight pictures, completed
        Assert.Equal(1UL << 4, gd.chara[dreth].allFlg & (1UL << 4));
        Assert.Equal(1UL << 5, gd.chara[ardo].allFlg & (1UL << 5));
        Assert.Equal(100u, img.gainExp);
        // Only bit 0 of the eight pictures is compared, so other bits may hold anything.
        for (int scene = 0; scene < 8; scene++)
            Assert.Equal(1u, img.memEventList[Dreth2Scenario.GalleryEvent].childImg[scene] & 1u);
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        Assert.NotEqual(0UL, img.sce_flg & GameData.sf_FreeTimeSceneTaken);
        Assert.False(f.Scenario.CanOpen(gd));
        // who speaks
        Assert.Equal(fennaLine, seen.Contains(Row(27)));
        // The closing lines come in two parallel blocks, from row 33 when Ardo is exposed and from
        // row 40 when Drethmoor is. The second row of a block shows unless Pyrel is asleep, and
        // the third is demanded where Fenna's line is expected: for Ardo, 33, 34 and 35.
        int first = exposedId == 10 ? 33 : 40;
        Assert.Contains(Row(first), seen);
        Assert.Equal(change != "Pyrel asleep", seen.Contains(Row(first + 1)));
        Assert.Equal(variant == "night-fenna" && change == "", seen.Contains(Row(first + 2)) && fennaLine);
        // the partnership ends with the sleep
        bool partner = change == "the exposed is the player's partner";
        Assert.Equal(partner, (img.sce_flg & GameData.sf_PartnerLost) != 0);
        // Both masks must end at zero, whether a partnership was staged or not.
        Assert.Equal(0, gd.chara[x].buf[7]);
        Assert.Equal(0, gd.chara[0].buf[7]);
    }

    // what the night holds -> whether the free time becomes the event's scene
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("another scene took the night", false)]
    [InlineData("Quorl asleep", false)]
    [InlineData("Ardo asleep", false)]
    [InlineData("no clash", false)]
    public void The_night_scene_wants_the_clash_a_free_night_and_the_three_awake(string change, bool taken)
    {
        using var f = new SceneFixture(Class + ":night");
        var gd = f.Build();
        int k = Record(gd);
        var sd = gd.sceOn[k];
        switch (change)
        {
            case "another scene took the night": gd.baseData.sce_flg |= GameData.sf_FreeTimeSceneTaken; break;
            case "Quorl asleep": gd.chara[Seat(gd, 7)].doa = (int)Setting.Doa.doa_Shokei; break;
            case "Ardo asleep": gd.chara[Seat(gd, 10)].doa = (int)Setting.Doa.doa_Shokei; break;
            // Drops only the clash mark from the record passed to SelectUser; the rest of the
            // night stays as staged.
            case "no clash": sd.flg = (ushort)(sd.flg & ~Dreth2Scenario.sof_Clashed); break;
        }
        gd.RemakePeopleFlg();
        var ad = new GameData.actionData { mainP = -1, targetP = -1, counterP = -1, power = -1f };
        f.Scenario.actions[2].SelectUser(ref sd, ref ad);
        // Here any positive power counts as taken, as the exact weight is not part of this check.
        Assert.Equal(taken, ad.power > 0f);
    }

    // ---- opening and closing -------------------------------------------------------------------------------------------------

    // the clash mark, the running mark before the close -> the running mark after it (cleared, never set again)
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void Closing_clears_the_running_mark_only_after_the_clash_and_always_lets_the_votes_go(bool clashed, bool running, bool after)
    {
        using var f = new SceneFixture(Class + ":night");
        var gd = f.Build();
        int dreth = Seat(gd, 5), ardo = Seat(gd, 10), quorl = Seat(gd, 7);
        int k = Record(gd);
        var sd = gd.sceOn[k];
        // The night stage comes with the clash mark set, so the rows without a clash have to
        // remove it.
        if (!clashed) sd.flg = (ushort)(sd.flg & ~Dreth2Scenario.sof_Clashed);
        f.Scenario.CalcBias(gd, ref sd);
        // Both bits are put into the three masks by hand, so there is something for Close to clear
        // whatever CalcBias left. The bits for a person's own seat are set too but not checked.
        foreach (int s in new[] { dreth, ardo, quorl }) gd.chara[s].buf[13] |= (ushort)((1 << dreth) | (1 << ardo));
        gd.baseData.sce_flg = running ? gd.baseData.sce_flg | GameData.sf_EventRunning : gd.baseData.sce_flg & ~GameData.sf_EventRunning;
        f.Scenario.Close(gd, ref sd);
        // Without the clash mark Close leaves the running mark as it found it: set stays set, and
        // clear stays clear.
        Assert.Equal(after, (gd.baseData.sce_flg & GameData.sf_EventRunning) != 0);
        Assert.Equal(0, gd.chara[ardo].buf[13] & (1 << dreth));
        Assert.Equal(0, gd.chara[dreth].buf[13] & (1 << ardo));
        Assert.Equal(0, gd.chara[quorl].buf[13] & ((1 << dreth) | (1 << ardo)));
    }

    // what changes at the morning -> whether the event may open
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("Quorl the Kelmir instead", true)]
    [InlineData("both Kelmir", true)]
    [InlineData("no Kelmir of the two", false)]
    [InlineData("neither engineer nor doctor", false)]
    [InlineData("Ardo the doctor", true)]
    [InlineData("Quorl taken by another event", false)]
    [InlineData("Miro asleep", false)]
    [InlineData("Ardo exposed", false)]
    [InlineData("no Miro", false)]
    [InlineData("an event running", false)]
    [InlineData("completed", false)]
    [InlineData("the bug's loop not yet played", false)]
    public void The_gate_holds_for_each_condition(string change, bool opens)
    {
        using var f = new SceneFixture(Class + ":night");
        var gd = f.Build();
        gd.SetState(GameData.gs_Morning);
        // Turns the night stage back into a morning before the event: no open record, no running
        // mark and nobody taken. The rows below show that a running mark or a taken Quorl is
        // enough to refuse.
        gd.sceOn.Clear();
        gd.baseData.sce_flg &= ~GameData.sf_EventRunning;
        int dreth = Seat(gd, 5), ardo = Seat(gd, 10), quorl = Seat(gd, 7), miro = Seat(gd, 11);
        foreach (var c in gd.chara) c.scenarioFlg = 0;
        const int kelmir = (int)Y.y_Ravud, crew = (int)Y.y_Murabito;
        // As staged, Ardo is the Kelmir and Drethmoor holds one of the two special roles. The rows
        // show two separate needs: a Kelmir in Ardo or Quorl, and an engineer or doctor in
        // Drethmoor or Ardo.
        switch (change)
        {
            case "Quorl the Kelmir instead": gd.chara[quorl].i_yaku = kelmir; gd.chara[ardo].i_yaku = crew; break;
            case "both Kelmir": gd.chara[quorl].i_yaku = kelmir; break;
            case "no Kelmir of the two": gd.chara[ardo].i_yaku = crew; break;
            case "neither engineer nor doctor": gd.chara[dreth].i_yaku = crew; break;
            // Moves both needs at once: Drethmoor loses his role, Quorl becomes the Kelmir and
            // Ardo the doctor, and the gate still opens.
            case "Ardo the doctor": gd.chara[dreth].i_yaku = crew; gd.chara[quorl].i_yaku = kelmir; gd.chara[ardo].i_yaku = (int)Y.y_Reibai; break;
            case "Quorl taken by another event": gd.chara[quorl].scenarioFlg |= 1; break;
            case "Miro asleep": gd.chara[miro].doa = (int)Setting.Doa.doa_Shokei; break;
            case "Ardo exposed": gd.peopleFlg[9] |= (ushort)(1 << ardo); break;
            case "no Miro": gd.personFromId[11] = -1; break;
            case "an event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            case "completed": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
            case "the bug's loop not yet played": gd.baseData.sce_all_flg &= ~GameData.saf_AfterBugDone; break;
        }
        // Only the sleep needs the rebuild; the exposure is written straight into its mask and is
        // left as set.
        if (change == "Miro asleep") gd.RemakePeopleFlg();
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }
}
