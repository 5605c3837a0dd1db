/*
 * Checks Telvari's third event in two ways. Two tests play a stage to its stop through
 * SceneFixture and then read the seats, marks, log and gallery left in the game data. The other
 * two build the stage without playing it, bend one condition, and call CanOpen, SelectUser,
 * ShouldClose and Close directly. Ravud.CheckEnd takes no game data, so it reads shared state;
 * xUnit runs the classes of one collection one after another, which keeps these tests from
 * disturbing each other.
 */
using Loopship.Content.Events.Telv;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Telv;

/// <summary>Telvari's third event: the loop she casts, its gates, and the pods' end scene through the scene fixture.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Telv3ScenarioTests
{
    /// <summary>
    /// One number serves three lookups: the id of the event's record in sceOn, the index of its
    /// marks in sce_ind_flg, and the sid of its log entries.
    /// </summary>
    private const int Slot = 109;

    /// <summary>
    /// Turns a character id into an index in gd.chara, negative when that character is not aboard.
    /// Seats depend on the cast, so each test looks them up after the stage is built or played.
    /// </summary>
    private static int Seat(GameData gd, int id) => Telv1Scenario.Seat(gd, id);

    // the stage (the set-up forcing others into the pair, or not), reloaded at the first morning's save
    [Theory]
    [InlineData("Telv3Scenario", false)]
    [InlineData("Telv3Scenario", true)]
    [InlineData("Telv3Scenario:forced", false)]
    [InlineData("Telv3Scenario:forced", true)]
    public void The_loop_start_casts_the_six_with_telvari_and_quorl_the_only_pair(string stage, bool reload)
    {
        using var f = new SceneFixture(stage);
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        Assert.Equal(new[] { 0 }, f.Ran);
        Assert.Equal(9, gd.chara.Count);
        foreach (int id in Telv3Scenario.Cast) Assert.True(Seat(gd, id) >= 0, "character " + id + " aboard");
        int telv = Seat(gd, Telv3Scenario.TelvariId), quorl = Seat(gd, Telv3Scenario.QuorlId);
        Assert.Equal((int)Y.y_Lover, gd.chara[telv].i_yaku);
        Assert.Equal((int)Y.y_Lover, gd.chara[quorl].i_yaku);
        // With the two asserts above, a count of exactly 2 leaves no room for a third member of
        // the pair.
        Assert.Equal(2, gd.chara.Count(c => c.i_yaku == (int)Y.y_Lover));
        // the two know each other
        Assert.Equal(Y.y_Lover, gd.chara[telv].knowledge[quorl]);
        Assert.Equal(Y.y_Lover, gd.chara[quorl].knowledge[telv]);
        if (stage.EndsWith(":forced"))
            Assert.Equal((int)Y.y_Uranai, gd.chara[Seat(gd, Telv3Scenario.MiroId)].i_yaku); // the set-up's other forced role stands
        // Single throws on none or on two, so this also proves that the reload did not open the
        // event a second time.
        var rec = gd.sceOn.Single(r => r.id == Slot);
        Assert.Equal((telv, quorl), (rec.mainP, rec.targetP));
        // The running mark is still on here because the play stops in the first discussion, before
        // nightfall can close the event.
        Assert.NotEqual(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        Assert.Equal(GameData.gs_Discussion, gd.baseData.state);
    }

    // what the set-up changes -> the event opens at the loop start
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("eight seats", false)]
    [InlineData("a pair of one", false)]
    [InlineData("a pair of three", false)]
    [InlineData("the player forced into the pair", false)]
    [InlineData("the player forced engineer", true)]
    [InlineData("Iko's note instead of Telvari's", true)]
    [InlineData("neither Telvari's nor Iko's note", false)]
    [InlineData("no note of Miro's", false)]
    [InlineData("a tutorial loop", false)]
    [InlineData("a loop owned", false)]
    [InlineData("an event running", false)]
    [InlineData("the bug's story not played", false)]
    public void The_event_opens_only_on_the_set_ups_it_can_cast(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Telv3Scenario));
        // Builds the set-up by hand and stops short of playing it, so the changes below reach the
        // head count, role counts and forced roles before CanOpen judges them. "as staged" has no
        // case and passes through unchanged.
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        var img = gd.baseData;
        switch (change)
        {
            case "eight seats": img.totalNum = 8; break;
            // One and three both refuse, so a check for only a minimum or only a maximum would
            // fail one of the two rows.
            case "a pair of one": img.yakuNum[(int)Y.y_Lover] = 1; break;
            case "a pair of three": img.yakuNum[(int)Y.y_Lover] = 3; break;
            // Entry 0 is the player's forced role. Only a place in the pair refuses the event; the
            // engineer row shows that a forced role as such does not.
            case "the player forced into the pair": gd.charaYakuList[0] = Y.y_Lover; break;
            case "the player forced engineer": gd.charaYakuList[0] = Y.y_Uranai; break;
            case "Iko's note instead of Telvari's":
                // Swaps one note for the other: bit 2 of character 14 goes, bit 1 of character 2
                // comes. The next case clears the same bit without the swap, so the two rows
                // together show that either note is enough.
                img.s_chara_all_flg[14] &= ~(1UL << 2);
                img.s_chara_all_flg[2] |= 1UL << 1;
                break;
            case "neither Telvari's nor Iko's note": img.s_chara_all_flg[14] &= ~(1UL << 2); break;
            case "no note of Miro's": img.s_chara_all_flg[11] &= ~(1UL << 1); break;
            case "a tutorial loop": img.sce_flg |= 1UL << 3; break;
            case "a loop owned": img.sce_flg |= GameData.sf_LoopOwned; break;
            case "an event running": img.sce_flg |= GameData.sf_EventRunning; break;
            case "the bug's story not played": img.sce_all_flg &= ~GameData.saf_AfterBugDone; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    /// <summary>
    /// Plays from day 1 with both of the pair out, and reads the state the takeover leaves behind.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_pair_out_on_day_1_the_pods_close_over_everyone_and_the_loop_ends_in_its_story(bool reload)
    {
        using var f = new SceneFixture("Telv3Scenario:day1");
        int endAtNight = -1;
        // Samples the outcome once, on the first frame of the night's end state; -1 means not
        // sampled yet. Asking CheckEnd after the play would judge a later state.
        f.Session.Play.Player = _ =>
        {
            if (endAtNight < 0 && f.Gd.baseData.state == GameData.gs_EndAtNight) endAtNight = Ravud.CheckEnd();
        };
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int telv = Seat(gd, Telv3Scenario.TelvariId), quorl = Seat(gd, Telv3Scenario.QuorlId);
        Assert.Equal(new[] { 1, 2 }, f.Ran);
        Assert.Equal(6, img.day); // five days on from day 1
        // Covers seat 0 as well, so the player must be taken like the others and only the pair may
        // stay awake.
        for (int s = 0; s < gd.chara.Count; s++)
        {
            int doa = gd.chara[s].doa;
            if (s == telv || s == quorl) Assert.Equal((int)Setting.Doa.doa_Seizon, doa);
            else Assert.Equal((int)Setting.Doa.doa_Kamare, doa); // frozen in the pods, then taken; the player last
        }
        // Bit 3 is Telvari's note 3. The fourth event's gate test clears this same bit and expects
        // a refusal, so losing it here would shut that event.
        Assert.NotEqual(0UL, gd.chara[telv].allFlg & (1UL << 3));
        Assert.Equal(50u, img.gainExp);
        // Three low marks must all be on. Among them 0x2 stands for completion: the unfinished
        // close below expects it to be off.
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        Assert.Equal(GameData.sf_EndSceneRan | Telv3Scenario.sf_StayBehindEnding,
            img.sce_flg & (GameData.sf_EndSceneRan | Telv3Scenario.sf_StayBehindEnding));
        Assert.Equal(0UL, img.sce_flg & GameData.sf_EventRunning); // closed at nightfall, its mark cleared
        // Bit 0 of scenes 0 to 3 unlocks the event's own gallery entry. The check after it masks
        // 0xC0, bits 6 and 7, so variants gained elsewhere would not disturb it.
        for (int scene = 0; scene < 4; scene++) Assert.Equal(1u, img.memEventList[43].childImg[scene] & 1u);
        Assert.Equal(0xC0u, img.memEventList[12].childImg[2] & 0xC0u);
        Assert.Equal(9, endAtNight); // the story ending, decided at night
        Assert.Contains(gd.nissiList, n => n.sid == Slot && n.aid == 1);
        Assert.Contains(gd.nissiList, n => n.sid == Slot && n.aid == 2);
    }

    /// <summary>
    /// Calls the action and the close by hand, so the refusal and the unfinished end are seen
    /// without a whole night being played.
    /// </summary>
    [Fact]
    public void Without_both_of_the_pair_out_nothing_plays_and_nightfall_closes_it_unfinished()
    {
        using var f = new SceneFixture("Telv3Scenario:day1");
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        int quorl = Seat(gd, Telv3Scenario.QuorlId);
        // Takes back only Quorl's claimed role. Telvari's stays out, which gives the half-open
        // case that PairOut has to refuse.
        gd.chara[quorl].p_yaku = (int)Y.y_Unknown;
        int i = gd.sceOn.FindIndex(r => r.id == Slot);
        var sd = gd.sceOn[i];
        Assert.False(Telv3Scenario.PairOut(gd, sd));
        // An action offers itself by raising power to zero or more. Starting at -1 makes an
        // untouched record read as no candidate.
        var ad = new GameData.actionData { power = -1f, mainP = -1, targetP = -1, counterP = -1 };
        f.Scenario.actions[1].SelectUser(ref sd, ref ad);
        Assert.True(ad.power < 0f, "no discussion scene with one of the pair out");
        // The close is asked for only after the state has moved to night, since nightfall is what
        // ends an event whose pair never came out.
        gd.SetState(GameData.gs_Night);
        Assert.True(f.Scenario.ShouldClose(gd, ref sd));
        f.Scenario.Close(gd, ref sd);
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        f.Scenario.Close(gd, ref sd); // a second close leaves it cleared (the mark is never flipped back on)
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        // Completion stays off, unlike the 0x7 of the played ending, so the event is closed but
        // not counted as done.
        Assert.Equal(0, gd.baseData.sce_ind_flg[Slot] & 0x2);
    }
}
