/*
 * Boots the application headless to its title, then swaps in toy scenarios, to show that a loop
 * advances over real frames and that a stuck one is reported. StartToyLoop does the boot, replaces
 * the scenario table and the store, and starts the engine; each test then drives frames through
 * HeadlessPlay. The table and the store are global, so they are saved when xUnit creates the
 * object for a test and put back in Dispose.
 */
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Core.Platform.Headless;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Tests.Fixtures;
using SS = Loopship.Game.State.GameData.ScenarioState;

namespace Loopship.Tests.Game.Scenario;

/// <summary>The real application, headless on the fixed clock, with toy scenarios in the engine.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class HeadlessPlayTests : IDisposable
{
    /// <summary>
    /// The new GUID gives each test an empty save directory, so no save from another run can change
    /// the start-up.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "loopship-play-" + Guid.NewGuid().ToString("N"));
    private readonly ScenarioContents[] _table = Data.Scenario;
    private readonly GameData _store = Data.gd;

    public void Dispose()
    {
        Data.Scenario = _table;
        Data.gd = _store;
        HeadlessGlobals.Clear();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The actions are declared by the fill callback inside SetParam, so a toy has none until
    /// SetParam has run.
    /// </summary>
    private sealed class Toy(Action<ScenarioContents> fill) : ScenarioContents
    {
        public override void SetParam(int _id)
        {
            id = _id;
            fill(this);
        }

        /// <summary>
        /// The select step gives a fixed power of 1, so a toy action is a candidate whenever its
        /// masks allow it. By default that needs the af_First bit.
        /// </summary>
        public void Add(ulong state, ActionContents._DoIt doIt, ulong needs = af_First) =>
            Act(state, needs: needs, select: static (ref GameData.scenarioData _, ref GameData.actionData ad) => ad.power = 1f,
                doIt: doIt);
    }

    /// <summary>Starts the application and runs its start-up to the title, then puts a toy loop in the engine.</summary>
    private (HeadlessPlay play, Application app) StartToyLoop(Action<Toy> fill, int stallLimit)
    {
        var host = new HeadlessHost(new DirectoryStorage(_dir), new FileAssetSource(AssetPaths.FindAssetsDirectory()),
            DeviceLanguage.English, Edition.Desktop);
        host.Platform.RandomSeed = 5;
        AndroidManager.SetInstance(new AndroidManager(host.Games));
        var app = Application.CreateDefault();
        host.Start(app);
        // No key taps: the title would take them as the player's choice and start a new game.
        var play = new HeadlessPlay(host, app, stallLimit) { TapEvery = 0 };
        // Waits for the end of start-up, the title layer and an empty script queue, so that no
        // script left over runs into the toy loop. Start-up fails the test after 1200 frames.
        Assert.True(play.RunUntil(() => app.m_initialized && app.StartupTask == null && app.m_frontBuffer.ContainsKey(0)
                                        && app.m_scriptParser!.scriptQueue.Count == 0, 1200));

        Data.Scenario = new ScenarioContents[Data.ScenarioNum];
        // Fills every slot with a blank scenario, so code walking the table meets no null; slot 0
        // is replaced by the toy below.
        for (int i = 0; i < Data.Scenario.Length; i++) Data.Scenario[i] = new ScenarioContents();
        var gd = TestStore.Make(8, 0, 6, 8, 10);
        gd.baseData.phaseMax = 4;
        gd.selScenario = true;
        var toy = new Toy(s =>
        {
            s.canOpenByState = ScenarioContents.States(8);
            fill((Toy)s);
        });
        Data.Scenario[0] = toy;
        toy.SetParam(0);
        ScenarioEngine.MyStart();
        return (play, app);
    }

    [Fact]
    public void AToyLoopPlaysThroughRealFramesWithoutStalling()
    {
        int lines = 0;
        var (play, _) = StartToyLoop(t =>
            t.Add(ScenarioContents.States(8), (ref GameData.scenarioData _, ref GameData.actionData _) =>
            {
                lines++;
                // Makes each action last for several frames, so the engine has to wait for the
                // script and resume instead of finishing within one frame.
                Data.sp.WaitSec(0.1f, false);
            }), stallLimit: 600);
        play.Run(3000);
        // phaseMax is 4, so this means that all phases were played, with at least one action for
        // each.
        Assert.True(Data.gd.baseData.phase >= 4, play.Watch.Dump());
        Assert.True(lines >= 4);
    }

    [Fact]
    public void ASoftLockFailsWithADump()
    {
        var (play, app) = StartToyLoop(t =>
            t.Add(ScenarioContents.States(8), (ref GameData.scenarioData _, ref GameData.actionData _) =>
                Data.sp.AddScript(ScriptParser.Script.StartAtOnce, static _ => false, false)), stallLimit: 600);
        long start = play.Frames;
        var ex = Assert.Throws<StallException>(() => play.Run(5000));
        // The stall limit is 600 frames without progress; the other 120 are the allowance for the
        // title.
        Assert.InRange(play.Frames - start, 600, 720); // the title may still be settling for a few frames
        Assert.Contains("engine ss_doing", ex.Message);
        Assert.Contains("state 8 phase 0", ex.Message);
        Assert.Contains("layers 0", ex.Message); // the title is still the bottom layer
        Assert.Equal(SS.ss_doing, Data.gd.seState);
        Assert.True(app.m_frontBuffer.ContainsKey(0));
    }
}
