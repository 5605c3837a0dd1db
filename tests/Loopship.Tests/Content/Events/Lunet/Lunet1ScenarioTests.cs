/*
 * Plays LuNet's plea and her night talk through SceneFixture and checks what they leave in the
 * game state. Run plays a whole stage, with or without a reload, and condenses it into a Result
 * that the outcome tests compare. The gate tests instead build a stage without playing it, change
 * one thing, and ask CanOpen or an action's SelectUser for its verdict. A stage name may carry a
 * variant after a colon, such as "night", which starts from a different situation. Characters are
 * found by turning an id into a seat through personFromId, and seat 0 is the player.
 */
using Loopship.Content.Events.Lunet;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Lunet;

/// <summary>LuNet's plea before the cold sleep and her night talk, played through the scene fixture, straight and reloaded.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Lunet1ScenarioTests
{
    /// <summary>
    /// Both are single bits of a character's allFlg, but of different characters: Note3 is looked
    /// up in LuNet's flags, PleaSkill in the player's.
    /// </summary>
    private const ulong Note3 = 1UL << 3, PleaSkill = 1UL << 18;

    /// <summary>
    /// The values a test needs after the fixture is gone; Friend and Love are LuNet's feelings
    /// toward seat 0, the player.
    /// </summary>
    private sealed record Result(string Outcome, List<int> Ran, List<string> Offers, float Friend, float Love, ulong LunetAll,
        ulong PlayerAll, uint Exp, ushort Ind, ulong AllFlg, ulong SceFlg, int LunetDoa, List<string> Banners);

    /// <summary>
    /// Builds and plays one stage with the given picks, then reads the results while the fixture is
    /// still alive, since it is disposed on return.
    /// </summary>
    private static Result Run(string stage, int[] picks, bool reload)
    {
        using var f = new SceneFixture(stage);
        var banners = new List<string>();
        // Has to be set before Play, or the banners would pass unseen.
        f.Session.Play.Player = _ =>
        {
            var b = f.BannerText();
            // A banner stays up over several calls, so a text equal to the last one recorded is
            // dropped. Empty text is skipped without resetting that memory: the sequence A, A,
            // empty, A, B is recorded as A, B.
            if (!string.IsNullOrEmpty(b) && (banners.Count == 0 || banners[^1] != b)) banners.Add(b);
        };
        f.Play(picks, reload);
        var gd = f.Gd;
        var lunet = gd.chara[gd.personFromId[Lunet1Scenario.LunetId]];
        var img = gd.baseData;
        return new Result(f.Outcome(), f.Ran, f.Offers, lunet.friendship[0], lunet.love[0], lunet.allFlg, gd.chara[0].allFlg,
            img.gainExp, img.sce_ind_flg[f.Stage.ScenarioId], img.sce_all_flg, img.sce_flg, lunet.doa, banners);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_vote_for_lunet_brings_her_plea_the_answers_spare_her_and_she_waits_in_the_dormitory_that_night(bool reload)
    {
        var r = Run(nameof(Lunet1Scenario), Array.Empty<int>(), reload);
        Assert.Equal(new[] { 0, 1, 2, 3 }, r.Ran);
        Assert.Equal(0, r.LunetDoa); // spared by the after-vote's answer
        Assert.NotEqual(0UL, r.AllFlg & GameData.saf_PleaOpen);
        // Comparing with the mask itself demands each bit of sf_PleaDone, where a test against
        // zero would accept any one of them.
        Assert.Equal(GameData.sf_PleaDone, r.SceFlg & GameData.sf_PleaDone);
        Assert.Contains("log 70:0:1:", r.Outcome);
        Assert.Contains("gallery " + Lunet1Scenario.GalleryEvent + " 1,", r.Outcome);
        // the default ending: the note at its first reveal with its experience, the mark of a talk; not completed
        Assert.NotEqual(0UL, r.LunetAll & Note3);
        Assert.Equal(50u, r.Exp);
        Assert.Equal(Lunet1Scenario.TalkedOnce, r.Ind & Lunet1Scenario.TalkedOnce);
        // Bit 0x2 is the completion mark, the same one the "completed" case below sets to keep the
        // event shut.
        Assert.Equal(0, r.Ind & 0x2);
        Assert.Contains("A new special note about LuNet has been added.", r.Banners);
    }

    [Fact]
    public void The_plea_run_reloaded_at_the_nights_save_ends_as_the_straight_run()
    {
        // Both runs get the same empty picks, so the reload is the only difference between them.
        // The outcome text must match exactly, while friendship is allowed to differ by 0.01.
        var straight = Run(nameof(Lunet1Scenario), Array.Empty<int>(), false);
        var reloaded = Run(nameof(Lunet1Scenario), Array.Empty<int>(), true);
        Assert.Equal(straight.Outcome, reloaded.Outcome);
        Assert.Equal(straight.Ran, reloaded.Ran);
        Assert.Equal(straight.Friend, reloaded.Friend, 0.01f);
    }

    // stage variant, the player's pick (-1 going on), note known -> the ending played, experience, banners shown
    public static TheoryData<string, int, int, uint, string[]> Talks => new()
    {
        { "night", -1, 3, 50u, new[] { "note" } },
        { "night", 4, 4, 0u, new[] { "note" } },
        { "night", 5, 5, 50u, new[] { "skill", "note" } },
        { "night-known", -1, 3, 0u, Array.Empty<string>() },
        { "night-known", 4, 4, 0u, Array.Empty<string>() },
        { "night-known", 5, 5, 50u, new[] { "skill" } },
    };

    [Theory]
    [MemberData(nameof(Talks))]
    public void The_night_talk_ends_three_ways_and_only_the_lesson_completes_it(string variant, int pick, int ending, uint exp,
        string[] banners)
    {
        float before, loveBefore;
        // The starting values come from a stage that is built but not played. It is disposed
        // before the runs begin, so no two fixtures are alive together.
        using (var built = new SceneFixture(nameof(Lunet1Scenario) + ":" + variant))
        {
            var gd = built.Build();
            var lunet = gd.chara[gd.personFromId[Lunet1Scenario.LunetId]];
            before = lunet.friendship[0];
            loveBefore = lunet.love[0];
        }
        foreach (bool reload in new[] { false, true })
        {
            var r = Run(nameof(Lunet1Scenario) + ":" + variant, new[] { pick }, reload);
            // The night stage starts at action 1, and the last action run tells which ending was
            // reached: pick -1 leads to 3, while 4 and 5 lead to themselves.
            Assert.Equal(new[] { 1, 2, ending }, r.Ran);
            Assert.Equal("Call it shameful / Ask to be taught", r.Offers[0]);
            Assert.StartsWith("state " + GameData.gs_SelectEngineer + " ", r.Outcome);
            Assert.NotEqual(0UL, r.LunetAll & Note3);
            Assert.Equal(exp, r.Exp);
            // The short keys of the table are expanded to full banner texts and compared in order,
            // so "skill", "note" requires the skill banner to come first.
            Assert.Equal(banners.Select(b => b == "note" ? "A new special note about LuNet has been added." : "New skill learned: \"Grovel\""),
                r.Banners);
            bool lesson = ending == 5;
            Assert.Equal(lesson, (r.PlayerAll & PleaSkill) != 0);
            // The lesson sets both bits of 0x6, completion among them, and leaves TalkedOnce
            // clear; the other two endings do the reverse, so the talk can still be completed
            // later.
            Assert.Equal(lesson ? 0x6 : 0, r.Ind & 0x6);
            Assert.Equal(lesson ? 0 : Lunet1Scenario.TalkedOnce, r.Ind & Lunet1Scenario.TalkedOnce);
            if (ending == 4) Assert.True(r.Friend < before, "the cold answer lowers LuNet's friendship");
            else Assert.True(r.Friend > before, "LuNet's friendship rises");
            // Love rises by 0.1 with the lesson and stays put otherwise, within 0.01.
            Assert.Equal(loveBefore + (lesson ? 0.1f : 0f), r.Love, 0.01f);
        }
    }

    // what the stage changes -> the event does not open that morning
    [Theory]
    [InlineData("four awake")]
    [InlineData("friendship -0.15")]
    [InlineData("cannot plead")]
    [InlineData("before the bug's loop")]
    [InlineData("completed")]
    public void The_event_stays_shut_when_a_condition_fails(string change)
    {
        using var f = new SceneFixture(nameof(Lunet1Scenario) + ":night");
        var gd = f.Build();
        var sc = f.Scenario;
        // The stage is built for the night, so the state is moved to morning before the gate is
        // asked.
        gd.SetState(GameData.gs_Morning);
        // Proves that the untouched stage would open, so the refusal at the end can only come from
        // the one change made between.
        Assert.True(sc.CanOpen(gd));
        int l = gd.personFromId[Lunet1Scenario.LunetId];
        switch (change)
        {
            case "four awake":
                // Puts the first four seats other than the player's and LuNet's to sleep; with
                // LuNet in seat 3 these are 1, 2, 4 and 5.
                for (int s = 1, asleep = 0; s < gd.chara.Count && asleep < 4; s++)
                    if (s != l) { gd.chara[s].doa = 3; asleep++; }
                // The seat masks and the living count are derived from doa, so they are rebuilt in
                // this order before the count is checked; otherwise the gate would judge the old
                // crew.
                gd.RemakePeopleFlg();
                Loopship.Game.Rules.Ravud.MakeYakuAliveNum(gd);
                Assert.Equal(4, gd.aliveNum);
                break;
            case "friendship -0.15":
                gd.chara[l].friendship[0] = -0.15f;
                // These tables are indexed by target and then by source, the reverse of
                // friendship. Both are zeroed so that the value set above stands alone.
                gd.b_love[0][l] = gd.ba_love[0][l] = 0f;
                break;
            case "cannot plead": gd.chara[l].tkelm = 0f; break;
            case "before the bug's loop": gd.baseData.sce_all_flg &= ~GameData.saf_AfterBugDone; break;
            case "completed": gd.baseData.sce_ind_flg[f.Stage.ScenarioId] |= 0x2; break;
        }
        Assert.False(sc.CanOpen(gd));
    }

    // what stands at the vote -> the plea is offered
    [Theory]
    [InlineData("chosen", true)]
    [InlineData("someone else chosen", false)]
    [InlineData("already acted", false)]
    [InlineData("occupied", false)]
    [InlineData("pleas already open", false)]
    public void The_plea_is_offered_only_for_an_unoccupied_chosen_lunet_before_the_story_bit(string change, bool offered)
    {
        using var f = new SceneFixture(nameof(Lunet1Scenario));
        var gd = f.Build();
        var sc = f.Scenario;
        int l = gd.personFromId[Lunet1Scenario.LunetId];
        int at = gd.sceOn.FindIndex(s => s.id == sc.id);
        // SelectUser takes the entry by ref, which a list element cannot be passed as, so it is
        // taken into a local first.
        var sd = gd.sceOn[at];
        switch (change)
        {
            // Assignment replaces the whole mask of chosen seats, dropping LuNet's bit. The seat
            // put in is 1, or 2 when LuNet holds seat 1, so the mask becomes 2 or 4.
            case "someone else chosen": gd.peopleFlg[1] = (ushort)(1 << (l == 1 ? 2 : 1)); break;
            case "already acted": gd.peopleFlg[6] |= (ushort)(1 << l); break;
            // Bit 0 of scenarioFlg marks a character as occupied by a scenario.
            case "occupied": gd.chara[l].scenarioFlg |= 1; break;
            case "pleas already open": gd.baseData.sce_all_flg |= GameData.saf_PleaOpen; break;
        }
        var ad = new GameData.actionData();
        ad.Initialize();
        sc.actions[0].SelectUser(ref sd, ref ad);
        // A positive power means the action is offered; mainP, the acting seat, is meaningful only
        // then and is checked only then.
        Assert.Equal(offered, ad.power > 0f);
        if (offered) Assert.Equal(l, ad.mainP);
    }

    [Fact]
    public void A_repeated_tie_that_freezes_all_with_lunet_brings_her_plea_and_spares_her_alone()
    {
        int other = -1;
        using var f = new SceneFixture(nameof(Lunet1Scenario), s =>
        {
            // The stage's own preparation is kept and run first, so the second tied seat is added
            // to a mask that already holds the stage's choice.
            var inner = s.Prepare;
            s.Prepare = gd =>
            {
                inner?.Invoke(gd);
                // the same tie again: both tied are to be frozen together
                other = gd.personFromId[11];
                // The bit is added with OR, which leaves LuNet chosen as well. The seat is kept in
                // the outer variable because the assertions need it after play.
                gd.peopleFlg[1] |= (ushort)(1 << other);
            };
        });
        f.Play(Array.Empty<int>(), reload: false);
        var g = f.Gd;
        Assert.Equal(new[] { 0, 1, 2, 3 }, f.Ran);
        Assert.Equal(0, g.chara[g.personFromId[Lunet1Scenario.LunetId]].doa); // spared by the after-vote's answer
        Assert.Equal((int)Loopship.Core.Setting.Doa.doa_Shokei, g.chara[other].doa); // the other tied still sleeps
        Assert.NotEqual(0UL, g.baseData.sce_all_flg & GameData.saf_PleaOpen);
    }
}
