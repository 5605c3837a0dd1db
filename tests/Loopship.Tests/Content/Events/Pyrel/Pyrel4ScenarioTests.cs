/*
 * Stages one night scene in which the player answers Pyrel or goes on, plays it through
 * SceneFixture and checks the skill gained, the marks left and how Pyrel's regard moves. Start
 * builds a stage without playing it to give the relations beforehand, and Run plays the same stage
 * and seed, so the difference is the scene's doing. Whether Pyrel sees through an answer hangs on
 * a random draw, so that test searches seeds for both results. The checks also read static game
 * data, which is why each fixture is disposed before another is built.
 */
using Loopship.Content.Events.Pyrel;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Pyrel;

/// <summary>Pyrel's fourth event played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Pyrel4ScenarioTests
{
    /// <summary>
    /// The event's id, used here as its index into sce_ind_flg.
    /// </summary>
    private const int Slot = 77;

    // the player's pick (action index, -1 going on), reloaded -> the actions that ran, gallery 53's scene 0
    public static TheoryData<int, bool, int[], int> Paths => new()
    {
        { -1, false, new[] { 0, 1, 2, 5 }, 0x3 },
        { -1, true, new[] { 0, 1, 2, 5 }, 0x3 },
        { 3, false, new[] { 0, 1, 3, 5 }, 0xB },
        { 3, true, new[] { 0, 1, 3, 5 }, 0xB },
        { 4, false, new[] { 0, 1, 4, 5 }, 0xB },
        { 4, true, new[] { 0, 1, 4, 5 }, 0xB },
    };

    /// <summary>
    /// One of actions 2, 3 and 4 runs between 1 and 5: going on gives 2, an answer gives its own
    /// index. Either answer also adds bit 3 to the gallery value, turning 0x3 into 0xB.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void The_scene_teaches_the_skill_and_opens_it_in_the_discussion(int pick, bool reload, int[] ran, int scene0)
    {
        using var f = new SceneFixture(nameof(Pyrel4Scenario));
        var shown = f.RecordDialogs();
        f.Play(new[] { pick }, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int p = gd.personFromId[Pyrel4Scenario.PyrelId], iko = gd.personFromId[Pyrel4Scenario.IkoId];
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.Equal(1UL << 4, gd.chara[0].allFlg & (1UL << 4));
        Assert.NotEqual(0UL, img.sce_all_flg & GameData.saf_SayHumanOpen);
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        Assert.Equal(50u, img.gainExp);
        Assert.Equal((byte)scene0, img.memEventList[Pyrel4Scenario.GalleryEvent].childImg[0]);
        // both placed in the dining room and busy tonight; the map shows Pyrel
        Assert.Equal((byte)(0x80 | p), gd.placeUsed[Pyrel4Scenario.DiningRoom]);
        Assert.Equal(Pyrel4Scenario.DiningRoom, gd.chara[iko].place);
        // peopleFlg holds one bit per seat, so for seats 3 and 5 the mask would be 8 + 32 = 40.
        // Both bits must be set; others in the same entry are ignored.
        Assert.Equal((1 << p) | (1 << iko), gd.peopleFlg[5] & ((1 << p) | (1 << iko)));
        Assert.Equal("I'm human / Refuse to say it", f.Offers[0]);
        var rs = Data.sp!.m_rs!;
        Assert.Contains((rs.GetText(rs.scenarioPyrelText, 3, 28, -1).Replace("\n", ""), 3), shown);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_run_reloaded_at_the_nights_save_ends_as_the_straight_run(int pick)
    {
        // Both runs use the same seed, so the reload is the only difference between them. Outcomes
        // must be identical and relations may differ by 0.001.
        var straight = Run(pick, false, SceneFixture.Seed, null);
        var reloaded = Run(pick, true, SceneFixture.Seed, null);
        Assert.Equal(straight.Outcome, reloaded.Outcome);
        for (int i = 0; i < straight.Rel.Length; i++) Assert.Equal(straight.Rel[i], reloaded.Rel[i], 0.001f);
    }

    [Fact]
    public void Going_on_without_an_answer_lowers_pyrels_regard()
    {
        // The starting values come from a separate stage with the same seed, in the order
        // friendship, love, trust that Run also uses.
        var start = Start(SceneFixture.Seed);
        var r = Run(-1, false, SceneFixture.Seed, null).Rel;
        Assert.True(r[0] < start[0], "friendship");
        Assert.True(r[1] < start[1], "love");
        Assert.True(r[2] < start[2], "trust");
    }

    // the player's true role, the answer -> whether Pyrel may see through it
    [Theory]
    [InlineData("", 3, false)]
    [InlineData(":adherent", 3, false)]
    [InlineData(":kelmir", 3, true)]
    [InlineData(":bug", 3, true)]
    [InlineData("", 4, true)]
    [InlineData(":adherent", 4, true)]
    [InlineData(":kelmir", 4, false)]
    [InlineData(":bug", 4, false)]
    public void The_answer_is_seen_through_on_a_draw_under_pyrels_sense_only_for_the_roles_it_can_betray(string role, int pick, bool drawn)
    {
        // Seeds on both sides of the chance, found in a bounded range: the effects follow the side the draw fell on.
        var seen = new List<int>();
        var believed = new List<int>();
        // The search stops once each side has turned up, or after seed 60. For a role and answer
        // that can't be seen through, seen stays empty and all 60 seeds are played, which is what
        // backs the check that it is empty.
        for (int seed = 1; seed <= 60 && (seen.Count == 0 || believed.Count == 0); seed++)
        {
            var r = Run(pick, false, seed, role);
            (r.Seen ? seen : believed).Add(seed);
            // The baseline is built from the very seed just played, so differences in staging
            // between seeds don't pass for an effect of the answer.
            var start = Start(seed, role);
            if (pick == 3 && r.Seen)
            {
                Assert.Equal(0f, r.Rel[2], 0.001f);          // trust in the player gone
                Assert.True(r.Knows, "the player marked not human in Pyrel's table");
            }
            else if (pick == 3) Assert.True(r.Rel[2] > start[2], "believed: trust rises");
            else if (r.Seen) Assert.True(r.Rel[2] > start[2], "an honest refusal seen through: trust rises");
            else Assert.True(r.Rel[2] < start[2] && r.Rel[0] < start[0], "refused: trust and friendship fall");
        }
        Assert.NotEmpty(believed);
        // For these roles believing is the only allowed result, so the test ends here; the check
        // further down needs a seed that was seen through.
        if (!drawn)
        {
            Assert.Empty(seen);
            return;
        }
        Assert.True(seen.Count > 0, "no seed in 1..60 fell under the chance of " + Chance(role));
        // A loop with the tutorial's mark never sees through: the same seed is believed.
        Assert.False(Run(pick, false, seen[0], role, tutorialMark: true).Seen);
    }

    // what the stage changes -> the event opens
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("no Iko", false)]
    [InlineData("Pyrel a Kelmir", false)]
    [InlineData("Pyrel an adherent", false)]
    [InlineData("Pyrel the bug", true)]
    [InlineData("Pyrel the engineer", true)]
    [InlineData("sure of the player 0", false)]
    [InlineData("sure of the player 1", false)]
    [InlineData("sure of Iko 1", false)]
    [InlineData("no sense", false)]
    public void The_event_opens_while_pyrel_is_unsure_of_the_player_and_iko(string change, bool opens)
    {
        // Only the stage is built, and CanOpen is asked after one change. "as staged" matches no
        // case and leaves it as it was.
        using var f = new SceneFixture(nameof(Pyrel4Scenario));
        var gd = f.Build();
        int p = gd.personFromId[Pyrel4Scenario.PyrelId], iko = gd.personFromId[Pyrel4Scenario.IkoId];
        var pyrel = gd.chara[p];
        // Kept so that the finally block can put it back, even when the assertion throws, and the
        // -10 of the "no sense" case doesn't outlast the test.
        float tkelm = pyrel.tkelm;
        try
        {
            switch (change)
            {
                case "no Iko": gd.personFromId[Pyrel4Scenario.IkoId] = -1; break;
                case "Pyrel a Kelmir": pyrel.i_yaku = (int)Y.y_Ravud; break;
                case "Pyrel an adherent": pyrel.i_yaku = (int)Y.y_Kyojin; break;
                case "Pyrel the bug": pyrel.i_yaku = (int)Y.y_Fox; break;
                case "Pyrel the engineer": pyrel.i_yaku = (int)Y.y_Uranai; break;
                // Both ends of the scale count as certainty: 0 and 1 each keep the event shut, and
                // it opens only while Pyrel's rate lies between them.
                case "sure of the player 0": pyrel.i_rate[0] = 0f; break;
                case "sure of the player 1": pyrel.i_rate[0] = 1f; break;
                case "sure of Iko 1": pyrel.i_rate[iko] = 1f; break;
                case "no sense": pyrel.tkelm = -10f; break;
            }
            Assert.Equal(opens, f.Scenario.CanOpen(gd));
        }
        finally { pyrel.tkelm = tkelm; }
    }

    private static float Chance(string role)
    {
        // Used only in the failure message. The rate is read from static game data, so the stage
        // must be built first and still be alive; a rate of 0.5 gives 0.5 * 0.3 + 0.001 = 0.151.
        using var f = new SceneFixture(nameof(Pyrel4Scenario) + role);
        f.Build();
        return Ravud.GetLieSenceRate(f.Gd.personFromId[Pyrel4Scenario.PyrelId], 0) * 0.3f + 0.001f;
    }

    /// <summary>Pyrel's friendship, love and trust toward the player as the stage leaves them.</summary>
    private static float[] Start(int seed, string role = "")
    {
        using var f = new SceneFixture(nameof(Pyrel4Scenario) + role, seed: seed);
        f.Build();
        var pyrel = f.Gd.chara[f.Gd.personFromId[Pyrel4Scenario.PyrelId]];
        return new[] { pyrel.friendship[0], pyrel.love[0], pyrel.i_trust[0] };
    }

    private static (string Outcome, float[] Rel, bool Seen, bool Knows) Run(int pick, bool reload, int seed, string? role,
        bool tutorialMark = false)
    {
        // Start builds and disposes its own fixture, so it has to finish before the one below is
        // created. Its trust value is what a refusal is judged against.
        float startTrust = Start(seed, role ?? "")[2];
        // The callback adjusts the stage's settings before it is built, so the mark is already in
        // place when the scene makes its draw.
        using var f = new SceneFixture(nameof(Pyrel4Scenario) + (role ?? ""), s =>
        {
            if (tutorialMark) s.SceFlg |= GameData.sf_BugIntro;
        }, seed: seed);
        f.Play(new[] { pick }, reload);
        var gd = f.Gd;
        int p = gd.personFromId[Pyrel4Scenario.PyrelId];
        var pyrel = gd.chara[p];
        // The two answers leave different traces. Answer 3 is read from the player's bit in
        // buf[11]; for any other pick seen means trust ended strictly above its start, so a trust
        // of 0.5 that ends at 0.5 counts as not seen.
        float trust0 = pyrel.i_trust[0];
        // the answer saying "human" seen through: Pyrel has caught the player lying; the refusal seen through: trust rose
        bool seen = pick == 3 ? (pyrel.buf[11] & 1) != 0 : trust0 > startTrust;
        // The check reads roles from the static game data, so it must run before this fixture is
        // disposed.
        bool knows = IsMarkedNotHuman(pyrel.i_knowTable);
        return (f.Outcome(), new[] { pyrel.friendship[0], pyrel.love[0], trust0 }, seen, knows);
    }

    /// <summary>Every human role's slot of a know table holds the player's bit.</summary>
    private static bool IsMarkedNotHuman(List<ushort> table)
    {
        var gd = Data.gd;
        // Without this flag a loop with no human role in range would return true without having
        // checked a single entry.
        bool any = false;
        for (int k = 0; k < table.Count && k < gd.chara.Count; k++)
        {
            // Roles above y_Murabito in the enum are not human ones and are skipped. Bit 0 is the
            // player's seat, and one human entry without it makes the whole answer false.
            if (gd.chara[k].i_yaku > (int)Y.y_Murabito) continue;
            any = true;
            if ((table[k] & 1) == 0) return false;
        }
        return any;
    }
}
