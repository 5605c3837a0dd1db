/*
 * Drives one whole playthrough from a prepared options file to a reloaded slot, with queued key
 * events standing in for the player. A first TitleRun on a temporary directory writes the options
 * and is disposed; a second on the same directory must find them there. From then on a callback
 * run during play presses the keys, while the recorder from ActionsRun collects the action ids for
 * the final checks. The callback has to be set before Until runs and is dropped before Continue,
 * which sends its own keys.
 */
using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.Title;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>
/// The true ending played headless by keys alone through the real frames: the options keep a normal ending, a new game
/// from the title, the extra command picked on the first morning, every scene to the cleared title, then Continue.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TrueEndingPlayTests
{
    private const int Id = 16;

    [Fact]
    public void A_new_game_after_a_normal_ending_plays_the_true_ending_by_keys_back_to_the_cleared_title()
    {
        string dir = Path.Combine(Path.GetTempPath(), "loopship-true-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The options as the normal ending leaves them, written to the options file.
            using (var first = new TitleRun(dir))
            {
                var g0 = first.Sdm.m_gameData;
                SceneStage.KeepNormalEnding(g0, true, true, SceneStage.KeptName);
                g0.saveType = 2;
                first.Sdm.SaveData(2);
                first.Sdm.WaitForSave();
            }
            using var run = new TitleRun(dir);
            var gd = run.Sdm.m_gameData;
            // The record has to come back through the second TitleRun. The title art is type 2
            // here and must be 3 after the true ending.
            Assert.True(gd.pf_clearNormal && gd.clearName == SceneStage.KeptName);
            Assert.Equal(2, Loopship.Game.GameSteps.TitleArtType(gd));
            run.NewGameByKeys("Ada");
            var ran = ActionsRun.Record(Data.Scenario[Id]);
            var keys = new Queue<Key>();
            int gap = 0, asked = 0, waits = 0;
            run.Play.AutoForward = false;
            run.Play.TapEvery = 20;
            run.Play.Player = frame =>
            {
                var g = run.Sdm.m_gameData;
                run.Play.TapEvery = 20;
                // Keys go out one at a time: a press sets gap to 4, so the next four calls only
                // count down and the fifth may press again. Taps are off meanwhile, so none lands
                // between two cursor moves.
                if (keys.Count > 0 || gap > 0)
                {
                    run.Play.TapEvery = 0;
                    if (gap > 0) { gap--; return; }
                    var k = keys.Dequeue();
                    run.Host.Input.Enqueue(InputEvent.KeyDown(k));
                    run.Host.Input.Enqueue(InputEvent.KeyUp(k));
                    gap = 4;
                    return;
                }
                if (g.seState != GameData.ScenarioState.ss_wait || run.Sp.scriptQueue.Count != 0) return;
                // 40 is taken as soon as it is offered; 63 has to wait until asked reaches 2.
                int want = CommandPick.Find(g, Id, 40) >= 0 ? 40
                    : CommandPick.Find(g, Id, 63) >= 0 && asked >= 2 ? 63 : -1;
                // asked goes from 0 to 1 when the last action is 60, and from 1 to 2 when it is
                // 61, so one offer seen over many frames counts once.
                if (want < 0)
                {
                    // The question is passed twice before it is answered.
                    if (CommandPick.Find(g, Id, 63) >= 0 && g.actionsDid.Count > 0 && g.actionsDid[^1].id == 60 + Math.Min(asked, 1))
                        asked++;
                    return;
                }
                run.Play.TapEvery = 0;
                if (run.Map[ScriptParser.MessageLayer] is not InterfaceScreen window) return;
                // With another part of the window selected, W is sent on every fifteenth such
                // call, not on each.
                if (window.select != InterfaceScreen.CommandList)
                {
                    if (++waits % 15 == 0) keys.Enqueue(Key.W);
                    return;
                }
                // The position found is the number of steps down from the top: 2 queues Down,
                // Down, Enter.
                for (int i = 0; i < CommandPick.Find(g, Id, want); i++) keys.Enqueue(Key.DownArrow);
                keys.Enqueue(Key.Enter);
            };
            run.Until(() => ran.Contains(65) && run.Top(0) is Loopship.Screens.Title.TitleScreen && run.Idle, 80000, "the title after the true ending");
            // The first 21 ids and the last two are fixed. How often 61 repeats between them is
            // left open, as long as it runs at least once.
            Assert.Equal(new[] { 0, 1, 2, 40, 42, 45, 46, 47, 48, 49, 50, 51, 52, 53, 54, 55, 56, 57, 58, 59, 60 }, ran.Take(21));
            Assert.Equal(new[] { 63, 65 }, ran.TakeLast(2));
            Assert.NotEmpty(ran.Skip(21).SkipLast(2));
            Assert.All(ran.Skip(21).SkipLast(2), a => Assert.Equal(61, a));
            Assert.True(gd.pf_cleared);
            Assert.Equal(3, Loopship.Game.GameSteps.TitleArtType(gd));

            // Continue: the slot resumes at the first morning.
            run.Play.Player = null;
            run.Play.TapEvery = 0;
            run.Play.Run(30);
            run.Tap(Key.Enter);
            run.UntilScreen<Loopship.Screens.Title.LoadSlotScreen>(200);
            run.Play.Run(6);
            run.Tap(Key.Enter);
            run.Until(() => run.Top(50001) is Loopship.Screens.LoadingScreen, 120, "the loading screen");
            var loaded = run.Sdm.m_gameData;
            Assert.Equal((1, GameData.gs_Morning, 1), ((int)loaded.baseData.day, (int)loaded.baseData.state, (int)loaded.baseData.loop));
            Assert.True(loaded.pf_cleared);
        }
        finally
        {
            // run is declared inside the try, so it is disposed before its directory is deleted,
            // even after a failed assertion.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
