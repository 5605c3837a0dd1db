/*
 * Drives one night event from the outside: which actions run, what the player gains, when it may
 * open and when its room placement is refused. Each test makes its own SceneFixture, then either
 * lets Play run the scene or calls Build and changes the staged GameData before asking CanOpen,
 * Open, GetRate or SelectUser directly. Game data is also reached through statics such as Data.sp
 * and Data.Chara, so the class sits in the global-state collection and each fixture is disposed
 * before the next starts. WalkElsewhere and Frames also serve the second event's tests.
 */
using Loopship.Content.Events.Calder;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Calder;

/// <summary>Calder's first event played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Calder1ScenarioTests
{
    /// <summary>
    /// Serves both as the index into sce_ind_flg and as the id of the event's record in sceOn.
    /// </summary>
    private const int Slot = 85;

    // the player's pick (action index, -1 going on), reloaded -> the actions that ran, the dialog row shown
    public static TheoryData<int, bool, int[], int> Paths => new()
    {
        { -1, false, new[] { 0, 1, 2 }, 12 },
        { -1, true, new[] { 0, 1, 2 }, 12 },
        { 3, false, new[] { 0, 1, 3, 6 }, 22 },
        { 3, true, new[] { 0, 1, 3, 6 }, 22 },
        { 4, false, new[] { 0, 1, 4, 6 }, 22 },
        { 5, true, new[] { 0, 1, 5, 6 }, 22 },
    };

    /// <summary>
    /// With no pick, action 2 runs and the scene ends there. Picks 3, 4 and 5 each run their own
    /// action and then meet in action 6, which is why they share dialog row 22.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void The_lesson_teaches_the_skill_whether_the_player_answers_or_not(int pick, bool reload, int[] ran, int dialog)
    {
        using var f = new SceneFixture(nameof(Calder1Scenario));
        var shown = f.RecordDialogs();
        string? banner = null;
        // Until is only a probe here: it keeps the first banner text it sees and returns false, so
        // it never ends the play itself.
        f.Until = _ =>
        {
            banner ??= f.BannerText();
            return false;
        };
        // A pick of -1 becomes an empty list, which leaves the player going on when the answers
        // are offered.
        f.Play(pick < 0 ? Array.Empty<int>() : new[] { pick }, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        var rs = Data.sp!.m_rs!;
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.NotEqual(0UL, gd.chara[0].allFlg & (1UL << Calder1Scenario.Skill));
        // Bit 0x2 is the completed mark, and a full run must show it together with 0x1 and 0x4;
        // the mask leaves higher bits out of the check.
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        Assert.Equal(50u, img.gainExp);
        // gallery event 38: scenes 0 to 2, the first picture of each
        var ev = img.memEventList[Calder1Scenario.GalleryEvent];
        Assert.Equal(0x7u, ev.sceneList & 0x7u);
        for (int sc = 0; sc < 3; sc++) Assert.Equal(1u, ev.childImg[sc]);
        int calder = Calder1Scenario.Seat(gd, Calder1Scenario.CalderId);
        // The high bit marks the room for the event and the low bits carry the seat, so seat 5
        // would read 0x85.
        Assert.Equal((byte)(0x80 | calder), gd.placeUsed[Calder1Scenario.PrivateRoom]);
        Assert.Equal(Calder1Scenario.PrivateRoom, gd.chara[calder].place);
        Assert.Equal(1, gd.chara[calder].scenarioFlg & 1);
        Assert.Contains((rs.GetText(rs.scenarioCalderText, 0, dialog, -1).Replace("\n", ""), 3), shown);
        // The banner is the table row just before the dialog's: row 11 when the player goes on,
        // row 21 after an answer.
        Assert.Equal(rs.GetText(rs.scenarioCalderText, 0, dialog - 1, -1), banner);
        // The offer is recorded even when nothing is picked, so the same single entry is expected
        // on all paths.
        Assert.Equal(new[] { "Why help me? / Say you'll try it / Sounds cold" }, f.Offers);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_run_reloaded_at_the_nights_save_ends_as_the_straight_run(int pick)
    {
        (string Outcome, List<int> Ran, float[] Rel) Run(bool reload)
        {
            using var f = new SceneFixture(nameof(Calder1Scenario));
            f.Play(pick < 0 ? Array.Empty<int>() : new[] { pick }, reload);
            return (f.Outcome(), f.Ran, f.Relations());
        }
        var straight = Run(false);
        var reloaded = Run(true);
        Assert.Equal(straight.Outcome, reloaded.Outcome);
        Assert.Equal(straight.Ran, reloaded.Ran);
        // Relations are floats and get a tolerance of 0.001, which is why they are compared apart
        // from the outcome, where the match must be exact.
        for (int i = 0; i < straight.Rel.Length; i++) Assert.Equal(straight.Rel[i], reloaded.Rel[i], 0.001f);
    }

    // what the stage changes -> the event opens
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("loop 49", false)]
    [InlineData("loop 50", true)]
    [InlineData("friendship 0.2", false)]
    [InlineData("friendship 0.21", true)]
    [InlineData("trust 0.5", false)]
    [InlineData("trust 0.51", true)]
    [InlineData("no Iko", false)]
    [InlineData("no Calder", false)]
    [InlineData("Calder without the skill", false)]
    [InlineData("no bug story", false)]
    [InlineData("completed before", false)]
    public void The_event_opens_at_its_gates(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Calder1Scenario));
        var gd = f.Build();
        int calder = Calder1Scenario.Seat(gd, Calder1Scenario.CalderId);
        var c = gd.chara[calder];
        // Zeroed before the switch so that the friendship and trust cases start from known values.
        // The first index is the person felt about, the second the one who feels.
        gd.b_love[0][calder] = gd.ba_love[0][calder] = gd.b_trust[0][calder] = gd.ba_trust[0][calder] = 0f;
        // "as staged" matches no case and leaves the stage as built. The paired rows pin the
        // edges: loop 50 is enough, while friendship must be above 0.2 and trust above 0.5.
        switch (change)
        {
            case "loop 49": gd.baseData.loop = 49; break;
            case "loop 50": gd.baseData.loop = 50; break;
            case "friendship 0.2": c.friendship[0] = 0.2f; break;
            case "friendship 0.21": c.friendship[0] = 0.21f; break;
            case "trust 0.5": c.i_trust[0] = 0.5f; break;
            case "trust 0.51": c.i_trust[0] = 0.51f; break;
            case "no Iko": gd.personFromId[Calder1Scenario.IkoId] = -1; break;
            case "no Calder": gd.personFromId[Calder1Scenario.CalderId] = -1; break;
            case "Calder without the skill": c.tkelm = -10f; break;
            case "no bug story": gd.baseData.sce_all_flg &= ~GameData.saf_AfterBugDone; break;
            case "completed before": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // Calder's friendship toward Iko -> the opening picks the pair (a pair weighing nothing is never drawn)
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    [InlineData(-0.3f, false)]
    public void The_event_opens_only_while_calder_is_fond_of_iko(float toIko, bool opens)
    {
        using var f = new SceneFixture(nameof(Calder1Scenario));
        var gd = f.Build();
        int calder = Calder1Scenario.Seat(gd, Calder1Scenario.CalderId), iko = Calder1Scenario.Seat(gd, Calder1Scenario.IkoId);
        gd.chara[calder].friendship[iko] = toIko;
        gd.b_love[iko][calder] = gd.ba_love[iko][calder] = 0f;
        // The gates hold in all three cases, so a refusal below comes from Open finding no pair to
        // draw, not from CanOpen.
        Assert.True(f.Scenario.CanOpen(gd));
        Assert.Equal(opens, f.Scenario.Open(gd));
        if (opens) Assert.Equal(1, gd.chara[calder].scenarioFlg & 1);
    }

    // the player's charisma reaching the skill or not, the rarity draw -> the pair (weight 0.5) is accepted
    [Theory]
    [InlineData(true, 0.45f, true)]
    [InlineData(true, 0.55f, false)]
    [InlineData(false, 0.45f, false)]
    [InlineData(false, 0.16f, true)]
    public void The_rarity_roll_is_three_times_harder_for_a_player_who_cannot_learn_the_skill(bool canLearn, float draw, bool opens)
    {
        using var f = new SceneFixture(nameof(Calder1Scenario));
        var gd = f.Build();
        gd.baseData.sce_flg &= ~GameData.sf_TargetScenario; // not aimed: the roll decides
        Data.Chara[0].abil[(int)Setting.E_abil.ab_Charisma] = canLearn ? 0.85f : 0.1f;
        // Checks the setup itself: charisma 0.85 must reach the skill and 0.1 must not, or the
        // rate below would be tested on the wrong player.
        Assert.Equal(canLearn, Loopship.Game.Rules.Ravud.CanGetSkill(0, Calder1Scenario.Skill));
        var sd = new GameData.scenarioData();
        Assert.Equal(canLearn ? 1f : 3f, f.Scenario.GetRate(gd, ref sd));
        // The script gives 0 first and the rarity draw second. At rate 1 the weight 0.5 accepts
        // 0.45 and refuses 0.55; at rate 3 it shrinks to about 0.167, which accepts 0.16 and
        // refuses 0.45.
        using (ScriptedRandomSource.Install(new ScriptedRandomSource(0f, draw)))
            Assert.Equal(opens, f.Scenario.Open(gd));
    }

    // the room taken, Calder asleep or placed elsewhere -> Calder is not placed in her room
    [Theory]
    [InlineData("room taken")]
    [InlineData("Calder asleep")]
    [InlineData("Calder elsewhere")]
    public void Calder_is_not_placed_when_the_room_or_calder_is_not_free(string change)
    {
        using var f = new SceneFixture(nameof(Calder1Scenario), s =>
        {
            // The fixture's own step is kept in a local because the new delegate calls it; reading
            // s.Prepare inside the lambda would make it call itself without end.
            var prepare = s.Prepare;
            s.Prepare = gd =>
            {
                prepare?.Invoke(gd);
                gd.SetState(GameData.gs_FreeTime);
            };
        });
        var gd = f.Build();
        int calder = Calder1Scenario.Seat(gd, Calder1Scenario.CalderId);
        var sd = new GameData.scenarioData { id = Slot, mainP = calder, targetP = Calder1Scenario.Seat(gd, Calder1Scenario.IkoId) };
        var ad = new GameData.actionData();
        var place = f.Scenario.actions[0];
        place.SelectUser(ref sd, ref ad);
        // A control on the untouched stage: the placement is accepted here, so the refusal after
        // the switch can only come from the change made there.
        Assert.Equal(100f, ad.power);
        switch (change)
        {
            case "room taken": gd.placeUsed[Calder1Scenario.PrivateRoom] = 3; break;
            case "Calder asleep": gd.peopleFlg[0] &= (ushort)~(1 << calder); break;
            case "Calder elsewhere": gd.chara[calder].place = 7; break;
        }
        // A fresh record keeps the 100 of the first call from being mistaken for the second call's
        // answer.
        ad = new GameData.actionData();
        place.SelectUser(ref sd, ref ad);
        Assert.True(ad.power < 0f);
    }

    /// <summary>
    /// The player's free-time move is replaced by a walk to another place, so only the placement,
    /// action 0, ever runs.
    /// </summary>
    [Fact]
    public void A_night_the_player_spends_elsewhere_closes_the_event_at_morning_and_it_stays_shut_that_loop()
    {
        using var f = new SceneFixture(nameof(Calder1Scenario), s => s.Moves[GameData.gs_FreeTime] = WalkElsewhere(Calder1Scenario.PrivateRoom));
        f.Play(Array.Empty<int>(), reload: false);
        var gd = f.Gd;
        var img = gd.baseData;
        int calder = Calder1Scenario.Seat(gd, Calder1Scenario.CalderId);
        Assert.Equal(new[] { 0 }, f.Ran);
        Assert.NotEqual(Calder1Scenario.PrivateRoom, img.place);

        // The night goes on without the scene; the morning closes the event with nothing gained, and Calder stays
        // taken for the loop, so the next nightfall does not open it again.
        Assert.True(Frames(f, () => img.state == GameData.gs_Morning && !gd.sceOn.Exists(s => s.id == Slot), 6000),
            "closed at morning");
        Assert.Equal(0UL, gd.chara[0].allFlg & (1UL << Calder1Scenario.Skill));
        Assert.Equal(0, img.sce_ind_flg[Slot] & 0x7);
        Assert.Equal(0u, img.memEventList[Calder1Scenario.GalleryEvent].sceneList);
        gd.SetState(GameData.gs_Night);
        // Here false is the good result: the event was not seen open in 600 frames, nor after the
        // last of them.
        Assert.False(Frames(f, () => gd.sceOn.Exists(s => s.id == Slot)), "open again the same loop");
        Assert.Equal(1, gd.chara[calder].scenarioFlg & 1);
    }

    /// <summary>The player walks to a place someone else holds tonight, once an event has marked
    /// <paramref name="eventRoom"/> on the move map.</summary>
    internal static Func<GameData, bool> WalkElsewhere(byte eventRoom) => gd =>
    {
        // Returning false means no move was made yet: the walk has to wait until the event has
        // marked its room and the map is ready.
        if ((gd.placeUsed[eventRoom] & 0x80) == 0 || !SceneStage.MapWaits(gd)) return false;
        int place = -1;
        // Takes the first place from 7 up that is neither 255 nor marked with the high bit, so it
        // can't choose the event's own room.
        for (int p = 7; p < gd.placeUsed.Length && place < 0; p++)
            if (gd.placeUsed[p] != 255 && (gd.placeUsed[p] & 0x80) == 0) place = p;
        if (place < 0) return false;
        gd.placeUsed[place] |= 0x80; // the stage's walk goes only to a marked place
        bool walked = SceneStage.WalkInto((byte)place)(gd);
        // The mark is taken off again whether or not the walk succeeded: a place holding 3 goes to
        // 0x83 for the walk and back to 3.
        gd.placeUsed[place] &= 0x7F;
        return walked;
    };

    /// <summary>Plays frames (the player going on) until <paramref name="done"/> holds; false after <paramref name="limit"/>.</summary>
    internal static bool Frames(SceneFixture f, Func<bool> done, int limit = 600)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done()) return true;
            f.Session.Play.Step();
        }
        // The condition is tested once more after the last step, so a change made by that step
        // still counts.
        return done();
    }
}
