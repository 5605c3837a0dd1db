/*
 * Plays Nirel's event through SceneFixture and compares what it leaves in the game state, the
 * dialogs and the message log. The night tests go through Night, which plays the given picks and
 * returns a NightRun of gains and end values, so that runs with other picks, a reload or other
 * story flags can be set side by side. The word tests stop the play with Said, once the word is
 * marked as said and the script queue has run empty, and then search the log for the expected
 * rows. The log and the resource data are static, hence the shared collection and the clearing
 * before each word run.
 */
using Loopship.Content.Events.Nirel;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Nirel;

/// <summary>Nirel's first event: her word in the discussion and the night in the water-quality room, played through
/// the scene fixture, straight and reloaded at the save points the scene crosses.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Nirel1ScenarioTests
{
    /// <summary>
    /// The event's id in sceOn and in the nissi list, and its index in sce_ind_flg.
    /// </summary>
    private const int Slot = 98;

    private static int NirelSeat(GameData gd) => gd.personFromId[Nirel1Scenario.NirelId];

    // the player's picks (action index, -1 going on) -> the actions that ran, the friendship and love gains before
    // the player's charm scales the friendship
    public static TheoryData<int[], int[], float, float> NightPaths => new()
    {
        { new[] { 3, 6 }, new[] { 1, 2, 3, 5, 6, 7 }, 0.55f, 0.2f },
        { new[] { 3, -1 }, new[] { 1, 2, 3, 5, 7 }, 0.5f, 0.2f },
        { new[] { 4, 6 }, new[] { 1, 2, 4, 5, 6, 7 }, 0.15f, 0.05f },
        { new[] { 4, -1 }, new[] { 1, 2, 4, 5, 7 }, 0.1f, 0.05f },
        { new[] { -1, 6 }, new[] { 1, 2, 5, 6, 7 }, 0.05f, 0f },
        { new[] { -1, -1 }, new[] { 1, 2, 5, 7 }, 0f, 0f },
    };

    /// <summary>
    /// Friend and Love are gains since the evening's free time, not levels; the other figures are
    /// read as they stand at the end of the play.
    /// </summary>
    private sealed record NightRun(string Outcome, List<int> Ran, List<string> Offers, float Friend, float Love, float[] All,
        List<(string Text, int Lines)> Dialogs, ulong NirelAll, ulong PlayerAll, uint Exp, int State, ushort Ind);

    /// <summary>
    /// Plays one night and measures it. The starting values live in locals outside the game state,
    /// so a reload in the middle does not lose them.
    /// </summary>
    private static NightRun Night(int[] picks, bool reload, string stage = nameof(Nirel1Scenario), bool notesSeen = false)
    {
        // Bit 19 set beforehand makes the save count as having had its first note, which leaves
        // that dialog out.
        using var f = new SceneFixture(stage, notesSeen ? st => st.SceAllFlg |= 1UL << 19 : null);
        var dialogs = f.RecordDialogs();
        float friend0 = 0f, love0 = 0f;
        // Used as an observer only: it returns false each time, so it never ends the play.
        f.Until = gd =>
        {
            // Takes the starting values in free time, before the visit changes them; once friend0
            // is no longer zero they are not taken again.
            if (gd.baseData.state == GameData.gs_FreeTime && friend0 == 0f)
            {
                var n = gd.chara[NirelSeat(gd)];
                friend0 = n.friendship[0];
                love0 = n.love[0];
            }
            return false;
        };
        f.Play(picks, reload);
        var g = f.Gd;
        var nirel = g.chara[NirelSeat(g)];
        return new NightRun(f.Outcome(), f.Ran, f.Offers, nirel.friendship[0] - friend0, nirel.love[0] - love0, f.Relations(),
            dialogs, nirel.allFlg, g.chara[0].allFlg, g.baseData.gainExp, g.baseData.state, g.baseData.sce_ind_flg[Slot]);
    }

    [Theory]
    [MemberData(nameof(NightPaths))]
    public void The_night_plays_the_chosen_answers_and_teaches_the_call(int[] picks, int[] ran, float friend, float love)
    {
        // The same expectations hold for both runs, so a reload may neither repeat an action nor
        // lose or double a gain.
        foreach (bool reload in new[] { false, true })
        {
            var r = Night(picks, reload);
            Assert.Equal(ran, r.Ran);
            // The scene must hand the night on to the next state rather than stay in free time.
            Assert.Equal(GameData.gs_SelectEngineer, r.State);
            Assert.Equal(1UL << Nirel1Scenario.Note, r.NirelAll & (1UL << Nirel1Scenario.Note));
            Assert.Equal(1UL << Nirel1Scenario.Skill, r.PlayerAll & (1UL << Nirel1Scenario.Skill));
            Assert.Equal(100u, r.Exp);
            // Bit 0x2 among these three is the completed mark that keeps the event from opening
            // again.
            Assert.Equal(0x7, r.Ind & 0x7);
            Assert.Equal(love, r.Love, 0.01f);
            // The path without a friendship gain is checked apart, since the ratio below would
            // divide by zero. For the others the charm may bring a gain of 0.55 down to about
            // 0.16.
            if (friend == 0f) Assert.Equal(0f, r.Friend, 0.01f);
            else Assert.InRange(r.Friend / friend, 0.29f, 1.01f); // scaled by the player's charm
            // the two answers offered after the opening, the one answer after Nirel goes on
            Assert.Equal("Thanks for that / Say it was risky", r.Offers[0]);
            Assert.Contains("I'll remember", r.Offers);
        }
    }

    /// <summary>
    /// Works the charm's factor out of one path and predicts another with it: a factor of 0.6 would
    /// turn 0.55 into 0.33 and 0.15 into 0.09.
    /// </summary>
    [Fact]
    public void Every_path_scales_its_friendship_by_the_same_charm()
    {
        var full = Night(new[] { 3, 6 }, false);
        var small = Night(new[] { 4, 6 }, false);
        float k = full.Friend / 0.55f;
        Assert.Equal(0.15f * k, small.Friend, 0.01f);
    }

    /// <summary>
    /// Covers the path with both answers and the one with none, the largest and the smallest change
    /// to carry over a reload.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 6 })]
    [InlineData(new[] { -1, -1 })]
    public void A_run_reloaded_at_the_nights_save_ends_as_the_straight_run(int[] picks)
    {
        var straight = Night(picks, reload: false);
        var reloaded = Night(picks, reload: true);
        Assert.Equal(straight.Outcome, reloaded.Outcome);
        Assert.Equal(straight.Ran, reloaded.Ran);
        // Relations are compared with a small tolerance, as floats that went through a save.
        for (int i = 0; i < straight.All.Length; i++) Assert.Equal(straight.All[i], reloaded.All[i], 0.001f);
    }

    [Fact]
    public void The_first_note_of_the_save_shows_its_dialog_once_before_the_skills_own()
    {
        // Both runs take the same picks, so the story bit alone accounts for the difference in
        // dialogs.
        var first = Night(new[] { 3, 6 }, false);
        var later = Night(new[] { 3, 6 }, false, notesSeen: true);
        // the notebook's first-note dialog comes once, right before the skill's own three-line dialog closes the scene
        Assert.Equal(later.Dialogs.Count + 1, first.Dialogs.Count);
        Assert.Equal(later.Dialogs[^1], first.Dialogs[^1]);
        Assert.Equal(3, later.Dialogs[^1].Lines);
        Assert.DoesNotContain(first.Dialogs[^2], later.Dialogs);
    }

    /// <summary>
    /// The actions expected are those of the same picks on the ordinary stage, so the earlier call
    /// changes nothing in the visit.
    /// </summary>
    [Fact]
    public void A_night_after_her_own_call_not_to_vote_still_brings_the_visit()
    {
        var r = Night(new[] { 3, 6 }, false, stage: "Nirel1Scenario:skill");
        Assert.Equal(new[] { 1, 2, 3, 5, 6, 7 }, r.Ran);
        Assert.Equal(0x7, r.Ind & 0x7);
    }

    // ---- the word in the discussion ----------------------------------------------------------------------------------

    private static bool Said(GameData gd)
        => gd.sceOn.Exists(sd => sd.id == Slot && (sd.flg & Nirel1Scenario.sof_WordSaid) != 0)
           && (Data.sp?.scriptQueue.Count ?? 1) == 0;

    /// <summary>
    /// Joins the finished log and the text still being written, then drops the line breaks so that
    /// a sentence split over two entries can be found.
    /// </summary>
    private static string Log => string.Join("\n", MessageLog.mesLogText.Concat(MessageLog.mesLogText_now)).Replace("\n", "");

    /// <summary>A text without its white space (the log keeps a line's wrapping).</summary>
    private static string Squeeze(string text) => string.Concat(text.Where(c => !char.IsWhiteSpace(c)));

    /// <summary>
    /// Loads its own tables, so the row is read independently of the running session; index 1 is
    /// English.
    /// </summary>
    private static string English(int row)
    {
        var rm = new ResourceManager();
        Assert.True(rm.LoadTextTables());
        return rm.scenarioNirelText.sheets[0].list[row].text[1]!;
    }

    // the one in the cast besides Nirel, Dovan, the bug and the Kelmir -> the reaction's row
    [Theory]
    [InlineData("Nirel1Scenario:word", 4)]
    [InlineData("Nirel1Scenario:word-iko", 2)]
    [InlineData("Nirel1Scenario:word-ardo", 3)]
    [InlineData("Nirel1Scenario:word-dovan", 5)]
    public void Her_word_comes_late_in_the_discussion_with_one_answer_by_the_cast(string stage, int reaction)
    {
        foreach (bool reload in new[] { false, true })
        {
            // The log is static: without this, text from the straight run would still be found in
            // the reloaded one.
            MessageLog.ClearLog();
            using var f = new SceneFixture(stage) { Until = Said };
            var before = f.Build();
            f.Play(Array.Empty<int>(), reload);
            var gd = f.Gd;
            var img = gd.baseData;
            int nirel = NirelSeat(gd), dovan = gd.personFromId[Nirel1Scenario.DovanId];
            Assert.Equal(new[] { 0 }, f.Ran);
            // The lower end matches the gate, which still refuses at phaseMax - 3 - 1.
            Assert.InRange(img.phase, img.phaseMax - 3, img.phaseMax);
            // Two marks are expected: the loop's flag, which blocks a second call in this loop,
            // and one among the save's story flags.
            Assert.NotEqual(0UL, img.sce_flg & GameData.sf_DontVoteClosed);
            Assert.NotEqual(0UL, img.sce_all_flg & GameData.saf_DontVoteOpen);
            var log = Assert.Single(gd.nissiList, n => n.sid == Slot);
            // talkerP packs the seat and p_yaku into one number: seat 3 with a p_yaku of 2 gives 3
            // + 32 = 35.
            Assert.Equal((0, 1, nirel + 16 * gd.chara[nirel].p_yaku, 255, 15), (log.aid, log.kakushi, log.talkerP, log.mainP, log.tgtP));
            Assert.Equal(0.4f, gd.chara[dovan].i_trust[nirel], 0.001f);
            string said = Squeeze(Log);
            // The chained == reads as (row == reaction) == contained, so the cast's own row must
            // be in the log and the other three must not. For reaction 4, finding row 2, 3 or 5
            // fails the test.
            foreach (int row in new[] { 2, 3, 4, 5 })
                Assert.True(row == reaction == said.Contains(Squeeze(English(row)), StringComparison.Ordinal), $"row {row} reload {reload}: {said}");
            // Row 11 is expected whatever the cast.
            Assert.Contains(Squeeze(English(11)), said, StringComparison.Ordinal);
        }
    }
}
