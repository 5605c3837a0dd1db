/*
 * Times the engine's scenario selection and its action choice separately, on one loop that Setup
 * builds after a fixed seed. Each pass empties the lists it names before calling the engine, so
 * entries do not pile up from call to call.
 */
using BenchmarkDotNet.Attributes;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;

namespace Loopship.Bench.Game;

/// <summary>One selection pass and one action-choice pass over the 148 registered scenarios with 15 seats.</summary>
[MemoryDiagnoser]
public class ScenarioEngineBench
{
    private GameData _gd = null!;

    [GlobalSetup]
    public void Setup()
    {
        Util.SetRand(3);
        var sp = new ScriptParser();
        sp.Initialize();
        sp.m_rs = new ResourceManager();
        sp.m_rs.LoadTextTables();
        ScenarioEngine.CharaLoveInitialize();
        ScenarioEngine.Initialize();

        var img = new SaveDataManager.SaveDataFileImage();
        img.Init();
        _gd = new GameData();
        _gd.Initialize(img);
        Data.gd = _gd;
        img.totalNum = 15;
        img.loop = 40;
        _gd.ClearLoop();
        _gd.MakeLoop();
        _gd.SetState(8);
    }

    [Benchmark]
    public void SelectionPass()
    {
        _gd.sceOn.Clear();
        ScenarioEngineObj.Instance!.DoSelScenario(_gd);
    }

    [Benchmark]
    public void ActionChoicePass()
    {
        // Both lists are emptied and the chosen id set to -1, so the last call's choice is not
        // carried into this one.
        _gd.actions.Clear();
        _gd.actionsCanSelect.Clear();
        _gd.actionDoIt.id = -1;
        ScenarioEngineObj.DoActSel(_gd);
    }
}
