/*
 * Covers an event set in the shower room, from its placing and its opening terms to the dialog
 * that ends it. Scripted plays go through SceneFixture straight and reloaded, and Run reduces them
 * to values that can be compared. Condition tests build the stage, change one thing and ask
 * CanOpen or the placing action's SelectUser. Where the event has to close or open by itself,
 * Frames steps the live session until the change is seen. The xunit collection keeps these tests
 * from running in parallel with others that use the same global state, such as the language.
 */
using Loopship.Content.Events.Pyrel;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Pyrel;

/// <summary>Pyrel's second event played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Pyrel2ScenarioTests
{
    /// <summary>
    /// The event's id: the index of its marks in sce_ind_flg and the id of its record in gd.sceOn.
    /// </summary>
    private const int Slot = 76;

    // the player's picks (action index, -1 going on), reloaded -> the actions that ran, gallery 36's scenes 0 and 1
    public static TheoryData<int[], bool, int[], int, int> Paths => new()
    {
        { new[] { -1, -1 }, false, new[] { 0, 1, 2, 5, 7, 8 }, 0x1, 0x3F },
        { new[] { -1, -1 }, true, new[] { 0, 1, 2, 5, 7, 8 }, 0x1, 0x3F },
        { new[] { 3, 6 }, false, new[] { 0, 1, 3, 5, 6, 8 }, 0x3, 0x1F },
        { new[] { 3, 6 }, true, new[] { 0, 1, 3, 5, 6, 8 }, 0x3, 0x1F },
        { new[] { -1, 6 }, false, new[] { 0, 1, 2, 5, 6, 8 }, 0x1, 0x1F },
        { new[] { 3, -1 }, true, new[] { 0, 1, 3, 5, 7, 8 }, 0x3, 0x3F },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_full_scene_plays_the_chosen_answers_and_leaves_its_marks(int[] picks, bool reload, int[] ran, int scene0, int scene1)
    {
        using var f = new SceneFixture(nameof(Pyrel2Scenario));
        f.Play(picks, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int p = gd.personFromId[Pyrel2Scenario.PyrelId];
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.Equal(1UL << 4, gd.chara[p].allFlg & (1UL << 4));
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        Assert.Equal(50u, img.gainExp);
        // The gallery bits follow the answers. Action 3 adds bit 1 to scene 0, turning 0x1 into
        // 0x3; action 7 adds bit 5 to scene 1, turning 0x1F into 0x3F.
        Assert.Equal((byte)scene0, img.memEventList[Pyrel2Scenario.GalleryEvent].childImg[0]);
        Assert.Equal((byte)scene1, img.memEventList[Pyrel2Scenario.GalleryEvent].childImg[1]);
        Assert.Equal((byte)(0x80 | p), gd.placeUsed[Pyrel2Scenario.ShowerRoom]);
        // Pyrel's seat must also be set in peopleFlg[5], a separate set of seats from the awake
        // people in peopleFlg[0].
        Assert.NotEqual(0, gd.peopleFlg[5] & (1 << p));
        Assert.Equal("Just came to talk / Back out silently", f.Offers[0]);
        Assert.Equal("Ask why so late", f.Offers[1]);
    }

    /// <summary>
    /// The pick 4 is included because backing out ends the scene early, and that shorter path has
    /// to survive the reload too.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1, -1 })]
    [InlineData(new[] { 3, 6 })]
    [InlineData(new[] { 4 })]
    public void A_run_reloaded_at_the_nights_save_ends_as_the_straight_run(int[] picks)
    {
        var straight = Run(picks, reload: false);
        var reloaded = Run(picks, reload: true);
        Assert.Equal(straight.Outcome, reloaded.Outcome);
        Assert.Equal(straight.Ran, reloaded.Ran);
        for (int i = 0; i < straight.Rel.Length; i++) Assert.Equal(straight.Rel[i], reloaded.Rel[i], 0.001f);
    }

    [Fact]
    public void Going_on_at_the_first_answer_changes_nothing_and_the_warm_answer_raises_all_three()
    {
        // The after-effects come when the scene's phase ends: the two runs differ only in the first answer.
        var plain = Run(new[] { -1, -1 }, false).Rel;
        // The second answer is -1 in both runs, so action 7 follows in each and only 3 against
        // going on can cause a difference.
        var warm = Run(new[] { 3, -1 }, false).Rel;
        Assert.Equal(0.6f, plain[2], 0.001f); // the staged trust: neither going on nor the close touch it
        Assert.True(warm[0] > plain[0], "friendship");
        Assert.True(warm[1] > plain[1], "love");
        Assert.True(warm[2] > plain[2], "trust");
    }

    [Fact]
    public void Backing_out_ends_the_scene_unfinished_refunds_half_the_appetite_and_opens_again_that_loop()
    {
        using var f = new SceneFixture(nameof(Pyrel2Scenario));
        f.Play(new[] { 4 }, reload: false);
        var gd = f.Gd;
        var img = gd.baseData;
        int p = gd.personFromId[Pyrel2Scenario.PyrelId];
        // Action 4 ends the scene at once: 5 and the closing 8 never run, which is why the
        // finished and completed marks, the experience and gallery scene 1 stay unset below.
        Assert.Equal(new[] { 0, 1, 4 }, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.True(gd.chara[p].friendship[0] < 0.6f, "friendship falls");
        Assert.Equal(0x1, img.sce_ind_flg[Slot] & 0x7); // begun, neither finished nor completed
        Assert.Equal(0UL, gd.chara[p].allFlg & (1UL << 4));
        Assert.Equal(0u, img.gainExp);
        Assert.Equal((byte)0x1, img.memEventList[Pyrel2Scenario.GalleryEvent].childImg[0]);
        Assert.Equal((byte)0, img.memEventList[Pyrel2Scenario.GalleryEvent].childImg[1]);
        // The appetite starts at 1.0, so the charge of 0.6 leaves 0.4. Half of the charge, 0.3,
        // comes back when the event closes, which gives the 0.7 checked below.
        Assert.Equal(0.4f, gd.chara[p].scenarioRes, 0.001f); // charged 0.6 as the scene began

        // The morning closes it with half the appetite back; the next nightfall of the same loop opens it again.
        gd.SetState(GameData.gs_Morning);
        // SetState only changes the state; the record is dropped while frames run, so the session
        // is stepped until it is gone. The refund is read after that.
        Assert.True(Frames(f, () => !gd.sceOn.Exists(s => s.id == Slot)), "closed at morning");
        Assert.Equal(0.7f, gd.chara[p].scenarioRes, 0.001f);
        gd.SetState(GameData.gs_Night);
        // The record was seen to be gone above, so finding it here means the event opened anew and
        // didn't just stay open.
        Assert.True(Frames(f, () => gd.sceOn.Exists(s => s.id == Slot)), "open again at nightfall");
    }

    // what the stage changes -> the event opens
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("friendship 0.15", false)]
    [InlineData("friendship 0.16", true)]
    [InlineData("trust 0.45", false)]
    [InlineData("trust 0.46", true)]
    [InlineData("no bug story", false)]
    [InlineData("no Pyrel", false)]
    public void The_event_opens_on_good_terms_after_the_bugs_story(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Pyrel2Scenario));
        var gd = f.Build();
        int p = gd.personFromId[Pyrel2Scenario.PyrelId];
        var pyrel = gd.chara[p];
        // The biases would be added to the staged values and blur the limits. Without them 0.15
        // friendship and 0.45 trust are refused, while 0.16 and 0.46 open.
        gd.b_love[0][p] = gd.ba_love[0][p] = gd.b_trust[0][p] = gd.ba_trust[0][p] = 0f;
        switch (change)
        {
            case "friendship 0.15": pyrel.friendship[0] = 0.15f; break;
            case "friendship 0.16": pyrel.friendship[0] = 0.16f; break;
            case "trust 0.45": pyrel.i_trust[0] = 0.45f; break;
            case "trust 0.46": pyrel.i_trust[0] = 0.46f; break;
            // Clears the one save-wide mark and keeps the others, so the refusal is due to the
            // bug's story alone.
            case "no bug story": gd.baseData.sce_all_flg &= ~GameData.saf_AfterBugDone; break;
            case "no Pyrel": gd.personFromId[Pyrel2Scenario.PyrelId] = -1; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // the place taken, Pyrel asleep or placed elsewhere -> nobody in the shower room tonight
    [Theory]
    [InlineData("room taken")]
    [InlineData("Pyrel asleep")]
    [InlineData("Pyrel elsewhere")]
    public void Pyrel_is_not_placed_when_the_room_or_Pyrel_is_not_free(string change)
    {
        using var f = new SceneFixture(nameof(Pyrel2Scenario), s =>
        {
            // The stage's own Prepare is kept in a local and run first, then free time is set on
            // top. Calling s.Prepare inside the lambda would call the lambda itself without end.
            // It may be null, hence the ?. call.
            var prepare = s.Prepare;
            s.Prepare = gd =>
            {
                prepare?.Invoke(gd);
                gd.SetState(GameData.gs_FreeTime);
            };
        });
        var gd = f.Build();
        int p = gd.personFromId[Pyrel2Scenario.PyrelId];
        // The event hasn't been opened here, so a record is made by hand with just what the
        // placing action is given: the id, Pyrel as main person and -1 for no target.
        var sd = new GameData.scenarioData { id = Slot, mainP = p, targetP = -1 };
        var ad = new GameData.actionData();
        var place = f.Scenario.actions[0];
        place.SelectUser(ref sd, ref ad);
        // The unchanged stage must place Pyrel, so the negative power at the end can only come
        // from the change.
        Assert.Equal(100f, ad.power);
        switch (change)
        {
            case "room taken": gd.placeUsed[Pyrel2Scenario.ShowerRoom] = 3; break;
            // Sleep is staged through the awake flags alone; doa is left as it was.
            case "Pyrel asleep": gd.peopleFlg[0] &= (ushort)~(1 << p); break;
            case "Pyrel elsewhere": gd.chara[p].place = 7; break;
        }
        // A fresh actionData, so that the 100 left by the first call can't be taken for the second
        // answer.
        ad = new GameData.actionData();
        place.SelectUser(ref sd, ref ad);
        Assert.True(ad.power < 0f);
    }

    // edition -> the closing dialog's row (the desktop's naming the cancel key) in two lines
    [Theory]
    [InlineData(Edition.Desktop, Pyrel2Scenario.DesktopDialogRow)]
    [InlineData(Edition.Touch, Pyrel2Scenario.TouchDialogRow)]
    public void The_closing_dialog_is_the_editions_row(Edition edition, int row)
    {
        // The language is static and outlives the fixture, so it is remembered here and put back
        // in finally even when an assertion fails; later tests would otherwise run in the wrong
        // language.
        int was = Setting.language;
        try
        {
            using var f = new SceneFixture(nameof(Pyrel2Scenario), edition: edition);
            Setting.language = 1;
            // Recording has to start before the play, as the dialog comes up during it.
            var shown = f.RecordDialogs();
            f.Play(Array.Empty<int>(), reload: false);
            var rs = Data.sp!.m_rs!;
            // Builds the expected text as the game's row with its placeholder filled by the cancel
            // key's name. Line breaks are removed, so the two lines are checked through the
            // recorded count and not through the text.
            string want = Util.FillPlaceholders(rs.GetText(rs.scenarioPyrelText, 1, row, -1), rs.GetButtonName(Pyrel2Scenario.CancelKey))
                .Replace("\n", "");
            Assert.Contains((want, 2), shown);
            // A brace left in the text would mean that a placeholder was not filled. The key's
            // name is required only on the desktop, whose row mentions it.
            Assert.DoesNotContain("{", want);
            if (edition == Edition.Desktop) Assert.Contains(rs.GetButtonName(Pyrel2Scenario.CancelKey), want);
        }
        finally
        {
            Setting.language = was;
        }
    }

    /// <summary>
    /// Plays once in its own fixture and returns plain values; Rel is Pyrel's friendship, love and
    /// trust toward the player, in that order. Leaving out until lets the play run to its usual
    /// end.
    /// </summary>
    private static (string Outcome, List<int> Ran, float[] Rel) Run(int[] picks, bool reload, Func<GameData, bool>? until = null)
    {
        using var f = new SceneFixture(nameof(Pyrel2Scenario));
        f.Until = until;
        f.Play(picks, reload);
        var gd = f.Gd;
        var pyrel = gd.chara[gd.personFromId[Pyrel2Scenario.PyrelId]];
        return (f.Outcome(), f.Ran, new[] { pyrel.friendship[0], pyrel.love[0], pyrel.i_trust[0] });
    }

    /// <summary>Plays frames (the player going on) until <paramref name="done"/> holds; false after 600.</summary>
    private static bool Frames(SceneFixture f, Func<bool> done)
    {
        // The condition is tested before each step, so one that already holds plays no frame. The
        // check after the loop is the only one that sees the effect of the 600th step.
        for (int i = 0; i < 600; i++)
        {
            if (done()) return true;
            f.Session.Play.Step();
        }
        return done();
    }
}
