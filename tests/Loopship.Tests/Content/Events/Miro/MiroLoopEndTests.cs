/*
 * Plays two events that run when a loop is decided at night and follows them into the loop's
 * result, and in one test on to the next start of the game. The playing tests install a Player
 * hook that records windows, dialogs or camera views, call Play, and then compare with the script
 * rows and the saved flags. The gate tests stage a loop with Build, move it to gs_EndAtNight and
 * change one condition before asking CanOpen. The two events share sf_EndSceneRan, which marks
 * that a loop-end scene has run and shuts the gate for another.
 */
using Loopship.Content.Events.Miro;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Miro;

/// <summary>
/// Miro's two loop-end scenes (her second event in the corridor, her loop-end event at the console) played through the
/// scene fixture from a decided loop's nightfall, straight and reloaded at the night's save, into the loop's result.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MiroLoopEndTests
{
    /// <summary>
    /// Indexes of the corridor scene and the console scene in sce_ind_flg.
    /// </summary>
    private const int Second = 102, AtTheConsole = 106;

    // stage, the player's pick (-1 going on) -> the actions that ran, the opening dialog's row and lines, the loop's row
    [Theory]
    [InlineData("Miro2Scenario", 2, new[] { 0, 1, 2, 4 }, 2, 1, 18)]
    [InlineData("Miro2Scenario", 3, new[] { 0, 1, 3, 4 }, 2, 1, 18)]
    [InlineData("Miro2Scenario", -1, new[] { 0, 1, 4 }, 2, 1, 18)]
    [InlineData("Miro2Scenario:kelmir", 3, new[] { 0, 1, 3, 4 }, 3, 2, 18)]
    [InlineData("Miro2Scenario:loop61", -1, new[] { 0, 1, 4 }, 2, 1, 15)]
    public void The_corridor_scene_ends_the_won_loop_with_miros_note(string stage, int pick, int[] ran, int opening, int lines,
        int loopRow)
    {
        foreach (bool reload in new[] { false, true })
        {
            float loveBefore = 0f;
            using var f = new SceneFixture(stage, s =>
            {
                var prepare = s.Prepare;
                // The stage's own preparation runs first, so the love noted here is the value the
                // play starts from.
                s.Prepare = g =>
                {
                    prepare?.Invoke(g);
                    loveBefore = g.chara[g.personFromId[Miro2Scenario.MiroId]].love[0];
                };
            });
            var dialogs = f.RecordDialogs();
            var seen = new List<string>();
            // The fixture's hook is kept and called from the new one; assigning Player alone would
            // silence it.
            var audit = f.Session.Play.Player;
            f.Session.Play.Player = frame =>
            {
                audit?.Invoke(frame);
                if (f.WindowText() is { Length: > 0 } t && (seen.Count == 0 || seen[^1] != t)) seen.Add(t);
            };
            f.Play(pick >= 0 ? new[] { pick } : Array.Empty<int>(), reload);
            var gd = f.Gd;
            var img = gd.baseData;
            int miro = gd.personFromId[Miro2Scenario.MiroId];
            Assert.Equal(ran, f.Ran);
            Assert.Equal(GameData.gs_Result, img.state);
            Assert.Equal(1UL << Miro2Scenario.Note, gd.chara[miro].allFlg & (1UL << Miro2Scenario.Note));
            // A lower bound, so experience from elsewhere in the loop's end does not break the
            // check.
            Assert.True(img.gainExp >= 50u, "the note's experience");
            // The gain is the same 0.1 for each pick, going on without an answer included.
            Assert.Equal(0.1f, gd.chara[miro].love[0] - loveBefore, 0.002f);
            // variants 6 and 7, and 5 with an answer
            Assert.Equal(0xC0u | (pick >= 0 ? 0x20u : 0u), img.memEventList[12].childImg[2]);
            Assert.Equal(0x7, img.sce_ind_flg[Second] & 0x7);
            Assert.Equal(GameData.sf_EndSceneRan, img.sce_flg & GameData.sf_EndSceneRan);
            var rs = Data.sp!.m_rs!;
            string Row(int r) => rs.GetText(rs.scenarioMiroText, 1, r, -1);
            // Line breaks are removed from the row in both forms, the written-out \n and the real
            // character, since the recorded text carries none. The number of lines is checked
            // separately.
            Assert.Equal(Row(opening).Replace("\\n", "").Replace("\n", ""), dialogs[0].Text);
            Assert.Equal(lines, dialogs[0].Lines);
            Assert.Equal(Row(27), dialogs[^1].Text);
            // The values go in by position: the player's name first, then the loop number.
            string loopLine = Util.FillPlaceholders(Row(loopRow), new string?[] { Data.Chara[0].name, img.loop.ToString() });
            Assert.Contains(seen, l => loopLine.StartsWith(l[..Math.Min(20, l.Length)], StringComparison.Ordinal));
            // The comparison above covers at most 20 characters, so this checks separately that
            // the chosen row contains the loop number.
            Assert.Contains(img.loop.ToString(), loopLine);
        }
    }

    // the player's pick (-1 none) -> Miro's answer row; the first line after the opening moves the camera only without one
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(2, 8)]
    [InlineData(3, 11)]
    public void The_loops_she_counted_move_the_camera_only_when_no_answer_was_picked(int pick, int answerRow)
    {
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture(nameof(Miro2Scenario));
            // Maps a position in rows to the camera's view when that line was first shown: 0 the
            // opening's last line, 1 Miro's answer, 2 the counted loops.
            var views = new Dictionary<int, System.Numerics.Vector4>();
            int[] rows = { 5, answerRow, 13 };
            string?[] texts = new string?[3];
            var audit = f.Session.Play.Player;
            f.Session.Play.Player = frame =>
            {
                audit?.Invoke(frame);
                var sp = Data.sp!;
                // The texts are read on the first frame that has the script resources. Row 5 is
                // present in each case, so texts[0] tells whether this has been done.
                if (texts[0] is null && sp.m_rs is { } rs)
                    for (int i = 0; i < 3; i++)
                        if (rows[i] >= 0)
                            texts[i] = Squash(Util.FillPlaceholders(rs.GetText(rs.scenarioMiroText, 1, rows[i], -1),
                                new string?[] { Data.Chara[0].name }));
                if (f.WindowText() is not { Length: > 0 } t || !sp.m_sb.TryGetValue(0, out var back)) return;
                // The first sighting counts. A row of -1 leaves its text null and is passed over,
                // so without a pick views has no entry 1.
                for (int i = 0; i < 3; i++)
                    if (texts[i] is { } row && Squash(t) == row && !views.ContainsKey(i)) views[i] = back.m_clipNew;
            };
            f.Play(pick >= 0 ? new[] { pick } : Array.Empty<int>(), reload);
            // Both entries must exist before they are compared; a line that was missed then fails
            // with this message and not with a missing key.
            Assert.True(views.ContainsKey(0) && views.ContainsKey(2), "the opening's last line and the counted loops shown");
            if (pick < 0)
                Assert.NotEqual(views[0], views[2]);
            else
            {
                Assert.True(views.ContainsKey(1), "Miro's answer shown");
                // With an answer the camera moves for Miro's reply and must hold still for the
                // counted loops. Without one the move falls on the counted loops.
                Assert.NotEqual(views[0], views[1]);
                Assert.Equal(views[1], views[2]);
            }
        }
    }

    private static string Squash(string s) => new(s.Where(c => !char.IsWhiteSpace(c) && c != '\\').ToArray());

    // stage, what changes -> whether the corridor scene may open
    [Theory]
    [InlineData("Miro2Scenario", "as staged", true)]
    [InlineData("Miro2Scenario:kelmir", "as staged", true)]
    [InlineData("Miro2Scenario", "Miro an adherent", false)]
    [InlineData("Miro2Scenario", "the player an adherent", false)]
    [InlineData("Miro2Scenario", "both adherents", true)]
    [InlineData("Miro2Scenario:kelmir", "Miro on the crew", false)]
    [InlineData("Miro2Scenario", "undecided", false)]
    [InlineData("Miro2Scenario", "the bug awake", false)]
    [InlineData("Miro2Scenario", "a loop-end scene ran", false)]
    [InlineData("Miro2Scenario", "an event running", false)]
    [InlineData("Miro2Scenario", "the bug's story not played", false)]
    [InlineData("Miro2Scenario", "completed", false)]
    [InlineData("Miro7bScenario", "as staged", true)]
    [InlineData("Miro7bScenario:kelmir", "as staged", true)]
    [InlineData("Miro7bScenario", "Miro an adherent", false)]
    [InlineData("Miro7bScenario", "undecided", false)]
    [InlineData("Miro7bScenario", "no Calder", false)]
    [InlineData("Miro7bScenario", "no Dovan's story", false)]
    [InlineData("Miro7bScenario", "the main story begun", false)]
    [InlineData("Miro7bScenario", "run before", false)]
    [InlineData("Miro7bScenario:later", "as staged", true)]
    [InlineData("Miro7bScenario:later", "the main story begun", false)]
    [InlineData("Miro7bScenario", "a loop-end scene ran", false)]
    public void The_gate_holds(string stage, string change, bool opens)
    {
        using var f = new SceneFixture(stage);
        var gd = f.Build();
        var img = gd.baseData;
        // Set before the change is applied, so each case alters a loop that already stands at its
        // decided night.
        gd.SetState(GameData.gs_EndAtNight);
        int miro = gd.personFromId[Miro2Scenario.MiroId];
        switch (change)
        {
            // An adherent on one side alone shuts the corridor scene, whether Miro or the player;
            // with both of them adherents it opens again.
            case "Miro an adherent": gd.chara[miro].i_yaku = (int)Y.y_Kyojin; break;
            case "the player an adherent": gd.chara[0].i_yaku = (int)Y.y_Kyojin; break;
            case "both adherents": gd.chara[miro].i_yaku = gd.chara[0].i_yaku = (int)Y.y_Kyojin; break;
            case "Miro on the crew": gd.chara[miro].i_yaku = (int)Y.y_Murabito; break;
            // Bringing character 2 back among the living takes away the decision that the stage
            // had reached.
            case "undecided": Wake(gd, 2); break;
            case "the bug awake": gd.chara[gd.personFromId[3]].i_yaku = (int)Y.y_Fox; break;
            case "a loop-end scene ran": img.sce_flg |= GameData.sf_EndSceneRan; break;
            case "an event running": img.sce_flg |= GameData.sf_EventRunning; break;
            case "the bug's story not played": img.sce_all_flg &= ~GameData.saf_AfterBugDone; break;
            // Two scenarios share this test, so the index comes from the stage and not from a
            // constant.
            case "completed": img.sce_ind_flg[f.Stage.ScenarioId] |= 0x2; break;
            case "no Calder": gd.personFromId[9] = -1; break;
            case "no Dovan's story": img.sce_all_flg &= ~GameData.saf_Dovan8Done; break;
            case "the main story begun": img.sce_all_flg |= GameData.saf_MainFirstDone; break;
            // The bit that the console scene sets itself when it plays; without Calder's fifth
            // event it keeps the scene from returning.
            case "run before": img.sce_all_flg |= GameData.saf_NoKelmirOpen; break;
        }
        // Roles and life states were edited directly, so the counts of living roles must be
        // rebuilt before CanOpen or it would judge the loop by old numbers.
        Ravud.MakeYakuAliveNum(gd);
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    /// <summary>
    /// Rebuilds the seat flags after the change of doa so that the two agree. The role counts are
    /// left to the caller.
    /// </summary>
    private static void Wake(GameData gd, int charaId)
    {
        gd.chara[gd.personFromId[charaId]].doa = (int)Setting.Doa.doa_Seizon;
        gd.RemakePeopleFlg();
    }

    /// <summary>Once either scene has opened, the ordinary loop-end scene of the crew's win stays shut in the loop.</summary>
    [Theory]
    [InlineData("Miro2Scenario")]
    [InlineData("Miro7bScenario")]
    public void An_opened_scene_keeps_the_other_loop_end_scenes_shut(string stage)
    {
        using var f = new SceneFixture(stage);
        var gd = f.Build();
        gd.SetState(GameData.gs_EndAtNight);
        var crewEnd = Data.Scenario[SceneStage.IdOf("REHumanScenario")];
        // Shows that the ordinary scene could have opened, without which its refusal after Open
        // would prove nothing.
        Assert.True(crewEnd.CanOpen(gd));
        Assert.True(f.Scenario.CanOpen(gd));
        Assert.True(f.Scenario.Open(gd));
        Assert.False(crewEnd.CanOpen(gd));
    }

    // stage -> the console's lines (the first run's or the later runs'), story bit 35 after the run
    [Theory]
    [InlineData("Miro7bScenario", 5, 9, false)]
    [InlineData("Miro7bScenario", 5, 9, true)]
    [InlineData("Miro7bScenario:kelmir", 5, 9, false)]
    [InlineData("Miro7bScenario:later", 9, 5, false)]
    public void The_console_scene_opens_loops_without_kelmir_and_the_options_keep_it(string stage, int shownRow, int notRow,
        bool reload)
    {
        using var f = new SceneFixture(stage);
        var dialogs = f.RecordDialogs();
        var seen = new List<string>();
        var audit = f.Session.Play.Player;
        f.Session.Play.Player = frame =>
        {
            audit?.Invoke(frame);
            if (f.WindowText() is { Length: > 0 } t && (seen.Count == 0 || seen[^1] != t)) seen.Add(t);
        };
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        Assert.Equal(new[] { 0, 1 }, f.Ran);
        Assert.Equal(GameData.gs_Result, img.state);
        // The story bit behind the changed lines: a first run shows row 5, the "later" stage row
        // 9, and the row of the other variant must not appear.
        Assert.NotEqual(0UL, img.sce_all_flg & GameData.saf_NoKelmirOpen);
        Assert.Equal(0x28u, img.memEventList[12].childImg[2] & 0x28u); // variants 3 and 5
        Assert.Equal(0, img.sce_ind_flg[AtTheConsole] & 0x2); // never completed: the story bits bring it back
        Assert.True(gd.pf_clearKelm0);
        var rs = Data.sp!.m_rs!;
        string Row(int r) => rs.GetText(rs.scenarioMiroText, 6, r, -1);
        Assert.Contains(seen, l => Row(shownRow).StartsWith(l[..Math.Min(16, l.Length)], StringComparison.Ordinal));
        Assert.DoesNotContain(seen, l => Row(notRow).StartsWith(l[..Math.Min(16, l.Length)], StringComparison.Ordinal));
        Assert.Equal(Row(12), dialogs[^1].Text);
        // the mark reaches the options file with the next save
        Assert.Equal(1, gd.saveType);
        f.Session.AutoSave();
        var sdm = f.Session.Sdm;
        // The options in memory are replaced by an empty set, so the mark checked below has to
        // come from the file.
        sdm.m_prefDataImage = new();
        Assert.True(sdm.LoadPrefData());
        Assert.True(sdm.m_prefDataImage.pf_clearKelm0);
    }

    /// <summary>After its first run the console scene comes back only once Calder's fifth event has played.</summary>
    [Fact]
    public void The_console_scene_comes_back_only_after_calders_fifth_event()
    {
        using var f = new SceneFixture(nameof(Miro7bScenario));
        f.Play(Array.Empty<int>(), reload: false);
        var gd = f.Gd;
        gd.SetState(GameData.gs_EndAtNight);
        // Either mark left over from the run would refuse the scene by itself; with both cleared,
        // the refusal rests on the story bits.
        gd.baseData.sce_flg &= ~(GameData.sf_EndSceneRan | GameData.sf_EventRunning);
        Assert.False(f.Scenario.CanOpen(gd));
        // This one bit is the whole difference between the refusal above and the opening below.
        gd.baseData.sce_all_flg |= GameData.saf_Calder5Done;
        Assert.True(f.Scenario.CanOpen(gd));
    }

    /// <summary>
    /// The console scene played to its result and on through the result's own save into the next loop's set-up, by the
    /// scene fixture or (<paramref name="byKeys"/>) by the scene demo with the window's scripted keys; the next start of
    /// the game over what it left shows the title in its form after the first Kelmir ending, with that form's picture,
    /// and the game to continue.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_next_start_shows_the_title_of_the_first_kelmir_ending(bool byKeys)
    {
        // A fresh name for each run, so that files of another run are not taken for this one's.
        string next = Path.Combine(Path.GetTempPath(), "loopship-next-start-" + Guid.NewGuid().ToString("N"));
        bool result = false;
        // True once the result has been seen and the next loop is being set up with no save under
        // way. It latches the result as it goes, so it must be called throughout the play. Waiting
        // for isSaving to clear keeps a half-written save from being copied.
        bool Saved(GameSession s)
        {
            int state = s.Gd.baseData.state;
            result |= state == GameData.gs_Result;
            return result && state == GameData.gs_MakeLoop && !Data.sp.m_sb.ContainsKey(55000) && !s.Sdm.isSaving;
        }
        if (byKeys)
        {
            var script = Loopship.Core.Platform.InputScript.Parse(File.ReadAllText(
                Path.Combine(Loopship.Core.Platform.AssetPaths.FindAssetsDirectory()!, "..", "tools", "demo", "miro.input")));
            // Create reports trouble through error and gives no demo, so the reason is asserted
            // before the session starts.
            var demo = SceneDemo.Create(nameof(Miro7bScenario), null, null, out var error);
            Assert.True(demo is not null, error);
            using var s = new GameSession(1, script: script);
            s.Play.AutoForward = false;
            s.Play.Player = _ => demo.Frame(s.App);
            // The run is bounded at 1500, so a demo that gets stuck fails with the watch's dump
            // and does not hang.
            Assert.True(s.Play.RunUntil(() => Saved(s), 1500), s.Play.Watch.Dump());
            Assert.True(s.Gd.pf_clearKelm0);
            // The session is stopped before its directory is copied, so nothing is still writing
            // to it.
            s.Stop();
            GameSession.CopyDirectory(s.Dir, next);
        }
        else
        {
            // The end state is set to -1 and Until decides the stop, which lets the play run past
            // the result into the next set-up.
            using var f = new SceneFixture(nameof(Miro7bScenario), st => st.EndState = -1);
            f.Until = _ => Saved(f.Session);
            f.Play(Array.Empty<int>(), reload: false);
            Assert.True(f.Gd.pf_clearKelm0);
            f.Session.Stop();
            GameSession.CopyDirectory(f.Session.Dir, next);
        }
        // A new session over the copied directory: what the title shows must come from the files,
        // not from the memory of the finished game.
        using var n = new GameSession(SceneFixture.Seed, dir: next);
        var title = Assert.IsType<Loopship.Screens.Title.TitleScreen>(n.App.m_frontBuffer[0]);
        Assert.Equal(1, title.clearType);
        Assert.True(title.ContinueShown);
        var picture = n.App.m_resourceManager.GetTexture("title1");
        Assert.NotNull(picture?.texture);
        Assert.False(picture.texture.IsStandIn);
        // Same compares references, so these parts must use the very texture looked up above and
        // not another one that looks alike.
        foreach (uint part in new uint[] { 100, 110, 130 })
            Assert.Same(picture, title.m_spriteMap[part].m_texture);
    }
}
