/*
 * Plays Vesa's cooperation event from the night meetings to its two outcomes: a Kelmir Vesa who
 * disappears and is reported missing, or the ending of a crew win with the vow. A stage name picks
 * the point in the event, a Prepare hook adjusts the built stage where a case needs it, and f.Play
 * runs it with the player's picks. The tests then compare the actions that ran, the record's flags
 * and the completion bits. Where wording matters, an f.Until callback collects window text during
 * the play.
 */
using Loopship.Content.Events.Vesa;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Vesa;

/// <summary>Vesa's fifth event through the scene fixture, straight and reloaded at the saves it crosses: the three night
/// meetings with their choices, a Kelmir Vesa missing after the first and the report of it, and the ending of a crew
/// win with the vow.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Vesa5ScenarioTests
{
    /// <summary>
    /// Has to match the id of the event's record in sceOn, and also selects its entry in
    /// sce_ind_flg.
    /// </summary>
    private const int Slot = 84;

    // the stage, the player's picks (-1 going on) -> the actions that ran, the marks the record holds after, the vow
    public static TheoryData<string, int[], int[], ushort> Meetings => new()
    {
        { nameof(Vesa5Scenario), new[] { -1 }, new[] { 1, 2 }, Vesa5Scenario.FirstPlayed },
        { "Vesa5Scenario:second", new[] { 6 }, new[] { 4, 5, 6 }, Vesa5Scenario.SecondPlayed },
        { "Vesa5Scenario:second", new[] { 7 }, new[] { 4, 5, 7 }, Vesa5Scenario.SecondPlayed },
        { "Vesa5Scenario:second", new[] { -1 }, new[] { 4, 5, 7 }, Vesa5Scenario.SecondPlayed },
        { "Vesa5Scenario:third", new[] { 10 }, new[] { 8, 9, 10 }, Vesa5Scenario.ThirdPlayed },
        { "Vesa5Scenario:third", new[] { 11 }, new[] { 8, 9, 11 }, (ushort)(Vesa5Scenario.ThirdPlayed | Vesa5Scenario.Vow) },
        { "Vesa5Scenario:third", new[] { -1 }, new[] { 8, 9 }, Vesa5Scenario.ThirdPlayed },
    };

    /// <summary>
    /// Going on without a pick differs by meeting: at the second it leads to action 7, as picking 7
    /// does, but at the third neither 10 nor 11 runs and no vow is made. Only pick 11 leaves the
    /// Vow mark.
    /// </summary>
    [Theory]
    [MemberData(nameof(Meetings))]
    public void Each_meeting_plays_to_the_engineers_choice_and_leaves_its_mark(string stage, int[] picks, int[] ran, ushort marks)
    {
        // Each pass gets its own fixture, so the reloaded run starts from a freshly built stage.
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture(stage);
            f.Play(picks, reload);
            var gd = f.Gd;
            Assert.Equal(ran, f.Ran);
            Assert.Equal(GameData.gs_SelectEngineer, gd.baseData.state);
            var sd = gd.sceOn.Single(r => r.id == Slot);
            const ushort playing = Vesa5Scenario.FirstPlaying | Vesa5Scenario.SecondPlaying | Vesa5Scenario.ThirdPlaying;
            // None of the three playing marks may remain, whichever meeting was played.
            Assert.Equal(0, sd.flg & playing);
            // Vow is always part of the mask, so a case that does not list it also proves it
            // absent: after pick 10 a record with ThirdPlayed and Vow both set would fail.
            Assert.Equal(marks, (ushort)(sd.flg & (marks | Vesa5Scenario.Vow)));
            int v = gd.personFromId[Vesa5Scenario.VesaId];
            Assert.Equal((int)Setting.Doa.doa_Seizon, gd.chara[v].doa); // a crew Vesa never goes missing
            // The meetings only lead up to the ending, so the completion bit must still be clear.
            Assert.Equal(0, gd.baseData.sce_ind_flg[Slot] & 0x2);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_Kelmir_Vesa_is_missing_after_the_first_meeting_and_the_report_names_it(bool reload)
    {
        using var f = new SceneFixture("Vesa5Scenario:kelmir");
        f.Play(Array.Empty<int>(), reload, maxFrames: 30000);
        var gd = f.Gd;
        int v = gd.personFromId[Vesa5Scenario.VesaId];
        Assert.Equal(new[] { 1, 2, 3 }, f.Ran);
        Assert.Equal((int)Setting.Doa.doa_Fumei, gd.chara[v].doa);
        Assert.Equal(0x4, gd.baseData.sce_ind_flg[Slot] & 0x6); // finished, not completed
        // finished: the record closes at the next selection, clearing the running mark and the shield of her votes
        int k = gd.sceOn.FindIndex(r => r.id == Slot);
        // The record may already have been closed and removed during the play, in which case k is
        // -1. The two assertions below have to hold either way.
        if (k >= 0)
        {
            var sd = gd.sceOn[k];
            Assert.True(f.Scenario.ShouldClose(gd, ref sd));
            f.Scenario.Close(gd, ref sd);
        }
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        Assert.Equal(0, gd.chara[v].buf[13] & 1);
    }

    // who is present at the report -> the row that opens it
    [Theory]
    [InlineData(new int[0], 15)]
    [InlineData(new[] { 2 }, 16)]
    [InlineData(new[] { 2, 11 }, 17)]
    public void The_report_is_opened_by_Iko_else_Miro_else_the_player(int[] asleep, int row)
    {
        // Puts the listed characters to sleep before the play begins. Ids are turned into indexes
        // first, and the flags are rebuilt only after every doa is written, with peopleFlg[1]
        // copied last from the result.
        using var f = new SceneFixture("Vesa5Scenario:kelmir", stage => stage.Prepare += gd =>
        {
            foreach (int id in asleep)
            {
                int s = gd.personFromId[id];
                gd.chara[s].doa = (int)Setting.Doa.doa_Shokei;
                gd.baseData.shokeiList[s] = 1;
            }
            gd.RemakePeopleFlg();
            gd.peopleFlg[1] = gd.peopleFlg[0];
        });
        var lines = new List<string>();
        // Text is collected only while the state is gs_Report, so a line spoken at another time
        // cannot count as the report's opening.
        f.Until = gd =>
        {
            string? t = f.WindowText();
            if (gd.baseData.state == GameData.gs_Report && !string.IsNullOrEmpty(t) && (lines.Count == 0 || lines[^1] != t)) lines.Add(t);
            return false;
        };
        f.Play(Array.Empty<int>(), reload: false, maxFrames: 30000);
        var rs = Data.sp!.m_rs!;
        string Row(int r) => rs.GetText(rs.scenarioVesaText, 4, r, -1).Split('|')[0];
        // Checks all three rows in each case: with character 2 asleep, row 16 must be spoken while
        // 15 and 17 must not.
        foreach (int r in new[] { 15, 16, 17 })
            Assert.Equal(r == row, lines.Any(l => l.Contains(Row(r), StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crew_win_with_the_vow_ends_on_the_hull_and_completes_the_event(bool reload)
    {
        using var f = new SceneFixture("Vesa5Scenario:ending");
        // Recording has to start before Play, or the dialogs shown during it would be missed; two
        // are expected by the end.
        var shown = f.RecordDialogs();
        f.Play(Array.Empty<int>(), reload, maxFrames: 30000);
        var gd = f.Gd;
        var img = gd.baseData;
        int v = gd.personFromId[Vesa5Scenario.VesaId];
        Assert.Equal(new[] { 12, 13 }, f.Ran);
        Assert.Equal(GameData.gs_Result, img.state);
        Assert.Equal(0x6, img.sce_ind_flg[Slot] & 0x6);
        Assert.Equal(250u, img.gainExp);
        Assert.Equal(1f, gd.chara[v].love[0], 0.001f);
        // Requires the eight lowest scene bits of the ending's gallery entry to be set, and
        // ignores higher ones.
        Assert.Equal(0xFFu, img.memEventList[Vesa5Scenario.EndingGallery].sceneList & 0xFF);
        Assert.Equal(2, shown.Count);
    }

    // what the loop's end holds -> the ending plays
    [Theory]
    [InlineData("", true)]
    [InlineData("no vow", false)]
    [InlineData("partner changed", false)]
    public void The_ending_needs_the_vow_and_the_partnership(string change, bool plays)
    {
        using var f = new SceneFixture("Vesa5Scenario:ending", stage => stage.Prepare += gd =>
        {
            int k = gd.sceOn.FindIndex(r => r.id == Slot);
            var sd = gd.sceOn[k];
            // The complement is a negative int, so the cast needs unchecked to keep its low 16
            // bits.
            if (change == "no vow") sd.flg &= unchecked((ushort)~Vesa5Scenario.Vow);
            // The flag was changed on the local; storing it back is what carries the change into
            // the list.
            gd.sceOn[k] = sd;
            if (change == "partner changed") gd.chara[0].buf[7] = (ushort)(1 << gd.personFromId[Vesa5Scenario.IkoId]);
        });
        f.Play(Array.Empty<int>(), reload: false, maxFrames: 30000);
        // Action 13 tells whether the ending played. The loop reaches gs_Result in every case, so
        // the state alone would not show the difference; the completion bit must follow the
        // ending.
        Assert.Equal(plays, f.Ran.Contains(13));
        Assert.Equal(GameData.gs_Result, f.Gd.baseData.state);
        Assert.Equal(plays ? 0x2 : 0, f.Gd.baseData.sce_ind_flg[Slot] & 0x2);
    }
}
