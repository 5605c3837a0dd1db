/*
 * Plays five of the events from their stages, both straight and reloaded, and compares the
 * actions, marks, notes, experience and relation changes they leave. For four of them Play runs a
 * stage and packs the result into a Run, which the tests check and Alike compares between the two
 * routes. The fifth event and the reopening check drive a fixture themselves, because they need
 * game data that Run does not carry. Relation changes are measured from the first free-time
 * callback, not from the stage's start.
 */
using Loopship.Content.Events.Dovan;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Dovan;

/// <summary>Dovan's first four events played through the scene fixture from their stages, straight and reloaded at the
/// night's save: every answer, the walk away, the repeated prompt, each event's marks, skills, notes and relations.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DovanRoomEventTests
{
    /// <summary>
    /// Friend and Love are gains over the play, not final values, and MostDone is the longest done
    /// list seen at the repeated prompt. The lists would compare by reference under the record's
    /// own equality, so Alike goes through the members itself.
    /// </summary>
    private sealed record Run(string Outcome, List<int> Ran, float Friend, float Love, ulong DovanAll, ulong PlayerAll,
        uint Exp, int State, ushort Ind, int MostDone, float[] All, List<(string Text, int Lines)> Dialogs);

    /// <summary>
    /// Plays a stage once and returns its result. Answers come from picks, or, when
    /// promptsBeforeChoice is above zero, from a chooser that lets that many prompts pass before
    /// giving choose.
    /// </summary>
    private static Run Play(string stage, int[] picks, bool reload, int choose = -1, int promptsBeforeChoice = 0)
    {
        using var f = new SceneFixture(stage);
        var dialogs = f.RecordDialogs();
        float friend0 = float.NaN, love0 = 0f;
        int most = 0, offers = 0;
        f.Until = gd =>
        {
            int d = gd.personFromId[3];
            // Takes the baseline once, at the first free-time callback; NaN marks it as not yet
            // taken. If free time never came, the differences would be NaN and the checks on them
            // could not pass.
            if (gd.baseData.state == GameData.gs_FreeTime && float.IsNaN(friend0))
            {
                friend0 = gd.chara[d].friendship[0];
                love0 = gd.chara[d].love[0];
            }
            // Action 2 is the repeated prompt in the events that use this figure, so the list is
            // measured while that prompt was the last thing to run.
            if (f.Ran.Count > 0 && f.Ran[^1] == 2) most = Math.Max(most, gd.actionsDid.Count);
            return false;
        };
        // The counter goes up with each offer: with six prompts, offers 0 to 5 answer -1 and the
        // seventh returns the choice.
        if (promptsBeforeChoice > 0)
            f.Choose = _ => offers++ < promptsBeforeChoice ? -1 : choose;
        f.Play(picks, reload);
        var g = f.Gd;
        var dovan = g.chara[g.personFromId[3]];
        int sid = f.Stage.ScenarioId;
        return new Run(f.Outcome(), f.Ran, dovan.friendship[0] - friend0, dovan.love[0] - love0, dovan.allFlg, g.chara[0].allFlg,
            g.baseData.gainExp, g.baseData.state, g.baseData.sce_ind_flg[sid], most, f.Relations(), dialogs);
    }

    /// <summary>
    /// Outcome and actions must match exactly. Relations may differ by up to 0.001, which leaves
    /// room for small float differences between the two routes.
    /// </summary>
    private static void Alike(Run straight, Run reloaded)
    {
        Assert.Equal(straight.Outcome, reloaded.Outcome);
        Assert.Equal(straight.Ran, reloaded.Ran);
        for (int i = 0; i < straight.All.Length; i++) Assert.Equal(straight.All[i], reloaded.All[i], 0.001f);
    }

    // stage, the answer picked -> the actions that ran, whether Dovan warms, his mark, the player's skills, his note, experience
    public static TheoryData<string, int, int[], int, int, ulong, int, uint> Answers => new()
    {
        { "Dovan2Scenario", 3, new[] { 0, 1, 3 }, 1, 32, Dovan2Scenario.Skills, -1, 50u },
        { "Dovan2Scenario", 4, new[] { 0, 1, 4 }, -1, 32, Dovan2Scenario.Skills, -1, 50u },
        { "Dovan3Scenario", 3, new[] { 0, 1, 3 }, 1, 33, 0UL, -1, 0u },
        { "Dovan3Scenario", 4, new[] { 0, 1, 4 }, -1, 33, 0UL, -1, 0u },
        { "Dovan4Scenario", 3, new[] { 0, 1, 3 }, 1, 34, 0UL, 3, 50u },
        { "Dovan4Scenario", 4, new[] { 0, 1, 4 }, -1, 34, 0UL, 3, 50u },
        { "Dovan6Scenario", 3, new[] { 0, 1, 3, 5 }, 1, 36, Dovan6Scenario.SkillBit, -1, 50u },
        { "Dovan6Scenario", 4, new[] { 0, 1, 4, 5 }, -1, 36, Dovan6Scenario.SkillBit, -1, 50u },
    };

    /// <summary>
    /// The rows cover both answers of four events. Within an event the mark, skills, note and
    /// experience are the same for either answer; the answer decides the closing action and whether
    /// Dovan warms.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_ends_the_talk_with_its_marks(string stage, int pick, int[] ran, int warms, int mark, ulong skills,
        int note, uint exp)
    {
        var straight = Play(stage, new[] { pick }, false);
        var reloaded = Play(stage, new[] { pick }, true);
        foreach (var r in new[] { straight, reloaded })
        {
            Assert.Equal(ran, r.Ran);
            Assert.Equal(GameData.gs_SelectEngineer, r.State);
            // The three low bits are begun, completed and finished, and a talk played to its end
            // sets them together.
            Assert.Equal(0x7, r.Ind & 0x7);
            Assert.NotEqual(0UL, r.DovanAll & (1UL << mark));
            // The mask joins the skills of the second and sixth events, so a row with 0 proves
            // that neither was given, and a row with one shows the other was not.
            Assert.Equal(skills, r.PlayerAll & (Dovan2Scenario.Skills | Dovan6Scenario.SkillBit));
            // Notes lie in the low 32 bits and talk marks from bit 32 up. Mark 33 therefore leaves
            // the low half at zero, and a row with note -1 fails if any note was written.
            Assert.Equal(note >= 0, (r.DovanAll & 0xFFFFFFFFUL) != 0);
            if (note >= 0) Assert.NotEqual(0UL, r.DovanAll & (1UL << note));
            Assert.Equal(exp, r.Exp);
            // +0.3 or -0.3 before the player's charm scales it; love +0.1 or -0.075
            Assert.Equal(warms, Math.Sign(r.Friend));
            // The size may run from 0.087 to 0.301, as charm can shrink the change; the sign is
            // checked separately above. Love on the next line has a fixed size.
            Assert.InRange(Math.Abs(r.Friend), 0.3f * 0.29f, 0.301f);
            Assert.Equal(warms > 0 ? 0.1f : -0.075f, r.Love, 0.001f);
        }
        Alike(straight, reloaded);
        // Events that grant skills must show a dialog of three lines. The rows without skills are
        // not checked for it.
        if (skills != 0) Assert.Contains(straight.Dialogs, d => d.Lines == 3);
    }

    [Theory]
    [InlineData("Dovan2Scenario", 3, new int[0])]
    [InlineData("Dovan3Scenario", 4, new int[0])]
    [InlineData("Dovan4Scenario", 3, new int[0])]
    [InlineData("Dovan6Scenario", 4, new[] { 5 })]
    public void Going_on_repeats_the_prompt_and_keeps_the_done_list_at_four(string stage, int pick, int[] after)
    {
        var r = Play(stage, Array.Empty<int>(), false, choose: pick, promptsBeforeChoice: 6);
        // Six passes give action 2 six times between the opening 0, 1 and the pick. The sixth
        // event then adds its closing action 5.
        Assert.Equal(new[] { 0, 1, 2, 2, 2, 2, 2, 2, pick }.Concat(after), r.Ran);
        // The lower end of 1 shows that the prompt was really observed; the upper end shows that
        // six repeats do not make the list grow past the bound.
        Assert.InRange(r.MostDone, 1, DovanRoomEvent.PromptBound);
        Assert.Equal(GameData.gs_SelectEngineer, r.State);
    }

    // ---- the shower room ------------------------------------------------------------------------------------------------

    [Fact]
    public void Going_in_completes_the_first_event_with_its_note_and_pictures()
    {
        var straight = Play(nameof(Dovan1Scenario), new[] { 2 }, false);
        var reloaded = Play(nameof(Dovan1Scenario), new[] { 2 }, true);
        foreach (var r in new[] { straight, reloaded })
        {
            Assert.Equal(new[] { 0, 1, 2 }, r.Ran);
            Assert.Equal(GameData.gs_SelectEngineer, r.State);
            // Equality on the low half means that this note is set and no other one is.
            Assert.Equal(1UL << Dovan1Scenario.Note, r.DovanAll & 0xFFFFFFFFUL);
            Assert.Equal(50u, r.Exp);
            Assert.Equal(0x7, r.Ind & 0x7);
            Assert.True(r.Friend < 0f, "Dovan cools toward the player who walked in on them");
            // The value 229 is 1 + 4 + 32 + 64 + 128, and the comma in the text keeps a longer
            // number from matching.
            Assert.Contains("gallery 51 229,", r.Outcome); // variants 0, 2, 5, 6, 7
        }
        Alike(straight, reloaded);
    }

    /// <summary>
    /// With no picks the event takes its own way out through action 3. It leaves no note,
    /// experience or completion, which is what lets it open again.
    /// </summary>
    [Fact]
    public void Walking_away_ends_the_night_and_leaves_the_event_to_come_again()
    {
        foreach (bool reload in new[] { false, true })
        {
            var r = Play(nameof(Dovan1Scenario), Array.Empty<int>(), reload);
            Assert.Equal(new[] { 0, 1, 3 }, r.Ran);
            Assert.Equal(GameData.gs_SelectEngineer, r.State);
            Assert.Equal(0UL, r.DovanAll & 0xFFFFFFFFUL);
            Assert.Equal(0u, r.Exp);
            Assert.Equal(0x4, r.Ind & 0x7); // finished once, never begun nor completed
            Assert.Equal(0f, r.Friend, 0.001f);
        }
        // the finished record closes at the next selection, and a later night may open the event again
        using var f = new SceneFixture(nameof(Dovan1Scenario));
        // Play gives back a Run and disposes its fixture, so a separate run is made here to keep
        // live game data for the reopening check.
        f.Play(Array.Empty<int>(), reload: false);
        var gd = f.Gd;
        var rec = gd.sceOn.Find(sd => sd.id == f.Stage.ScenarioId);
        gd.SetState(GameData.gs_Night);
        // ShouldClose only answers the question, so the record is removed by hand on the next
        // line. CanOpen is asked after that, with no record of the event left in the list.
        Assert.True(f.Scenario.ShouldClose(gd, ref rec));
        gd.sceOn.RemoveAll(sd => sd.id == f.Stage.ScenarioId);
        Assert.True(f.Scenario.CanOpen(gd));
    }

    // ---- the fifth event's two rounds ----------------------------------------------------------------------------------

    // the player's picks (-1 going on) -> the actions that ran, gallery event 50's variants, love gained, friendship's sign
    public static TheoryData<int[], int[], uint, float, int> FifthPaths => new()
    {
        { new[] { 2, 7 }, new[] { 0, 1, 2, 6, 7 }, 0xF7u, 0.025f, 0 },
        { new[] { 3, 8 }, new[] { 0, 1, 3, 6, 8 }, 0x53u, 0.07f, 0 },
        { new[] { -1, -1 }, new[] { 0, 1, 5, 6, 10 }, 0xF3u, 0.075f, 1 },
        { new[] { 4, 4, 2, 9, 8 }, new[] { 0, 1, 4, 4, 2, 6, 9, 8 }, 0x7Bu, 0.15f, 1 },
    };

    /// <summary>
    /// The first round runs among actions 2 to 5, action 6 leads over, and the second runs among 7
    /// to 10. Going on twice gives 5 and 10, while the last row lingers on 4 twice and 9 once
    /// before moving on.
    /// </summary>
    [Theory]
    [MemberData(nameof(FifthPaths))]
    public void The_fifth_event_plays_each_way_through_to_the_same_note(int[] picks, int[] ran, uint gallery, float love, int warms)
    {
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture(nameof(Dovan5Scenario));
            float love0 = float.NaN, friend0 = 0f;
            f.Until = gd =>
            {
                if (gd.baseData.state == GameData.gs_FreeTime && float.IsNaN(love0))
                {
                    var d0 = gd.chara[gd.personFromId[3]];
                    love0 = d0.love[0];
                    friend0 = d0.friendship[0];
                }
                return false;
            };
            f.Play(picks, reload);
            var g = f.Gd;
            var d = g.chara[g.personFromId[3]];
            Assert.Equal(ran, f.Ran);
            Assert.Equal(GameData.gs_SelectEngineer, g.baseData.state);
            Assert.NotEqual(0UL, d.allFlg & (1UL << Dovan5Scenario.Note));
            Assert.NotEqual(0UL, d.allFlg & (1UL << DovanRoomEvent.FifthMark));
            Assert.Equal(50u, g.baseData.gainExp);
            // An exact match on the variant bits, so an extra picture fails as much as a missing
            // one. For example 0x53 is variants 0, 1, 4 and 6, and 0xF7 is 0 to 7 without 3.
            Assert.Equal(gallery, g.baseData.memEventList[Dovan5Scenario.GalleryEvent].childImg[0]);
            Assert.Equal(love, d.love[0] - love0, 0.002f);
            // A row with 0 makes no claim about friendship; it does not mean that the value stayed
            // the same.
            if (warms > 0) Assert.True(d.friendship[0] > friend0);
            Assert.Equal(0x7, g.baseData.sce_ind_flg[f.Stage.ScenarioId] & 0x7);
        }
    }
}
