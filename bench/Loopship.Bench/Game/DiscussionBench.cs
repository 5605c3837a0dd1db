/*
 * Times single calls of ScenarioEngineObj.DoActSel on a discussion state assembled by hand instead
 * of played. Setup runs once, starts the headless game, then writes the cast, the relations, the
 * removals and the day straight into its GameData. Both benchmarks share that GameData and go
 * through Choose, so each one first resets the history and flags that the other, or its own last
 * call, may have left.
 */
using BenchmarkDotNet.Attributes;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Bench.Game;

/// <summary>
/// The discussion's candidate passes on a late day of a fifteen-person loop: one action-choice pass at the start of
/// a phase (every opener asks every speaker, target and reason) and one right after a suspicion (the follow-ups). A
/// whole computer-played discussion day through the real frame loop is <see cref="DiscussionDayBench"/>.
/// </summary>
[MemoryDiagnoser]
public class DiscussionBench
{
    private GameData _gd = null!;
    private BenchHost _host = null!;
    private GameData.actionData _suspicion;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchHost.StartAtTitle();
        var sdm = _host.Game.m_gameLogManager.m_saveDataManager;
        sdm.CreateNewSlot(0);
        _gd = sdm.m_gameData;
        var img = _gd.baseData;
        img.loop = 40;
        img.totalNum = 15;
        Array.Clear(img.yakuNum);
        // The counts add up to the fifteen of totalNum: 0+1+1+1+2+5+1+3+1.
        int[] deal = { 0, 1, 1, 1, 2, 5, 1, 3, 1 };
        for (int r = 0; r < deal.Length; r++) img.yakuNum[r] = (byte)deal[r];
        _gd.ClearLoop();
        _gd.SetState(GameData.gs_MakeLoop);
        _gd.MakeLoop();
        _gd.RemakePeopleFlg();
        Util.SetRand(9);
        // A late day: four removed, trust and friendship scattered, claims made, rates rebuilt.
        int n = _gd.chara.Count;
        for (int a = 0; a < n; a++)
            for (int b = 0; b < n; b++)
            {
                if (a == b) continue;
                _gd.chara[a].i_trust[b] = Util.GetRandF();
                _gd.chara[a].p_trust[b] = Util.GetRandF();
                _gd.chara[a].friendship[b] = Util.GetRandF() * 2 - 1;
            }
        for (int s = 0; s < n; s++) _gd.chara[s].hate = 0.2f + 0.6f * Util.GetRandF();
        img.day = 5;
        // Seat 0 is left out of the draw, and a seat already removed is skipped without counting,
        // with at most 100 draws. The second and fourth removals also get a deadList entry:
        // removed = 1 gives 3 and removed = 3 gives 2.
        for (int k = 0, removed = 0; removed < 4 && k < 100; k++)
        {
            int s = 1 + Util.GetRand(n - 1);
            if (_gd.chara[s].doa != 0) continue;
            _gd.chara[s].doa = removed % 2 == 0 ? (int)Setting.Doa.doa_Shokei : (int)Setting.Doa.doa_Kamare;
            if (removed % 2 == 1) img.deadList[s] = (byte)(3 - removed / 2);
            removed++;
        }
        // The doa values have just changed, so the flags are made again before slot 0 is copied to
        // slot 1.
        _gd.RemakePeopleFlg();
        _gd.peopleFlg[1] = _gd.peopleFlg[0];
        _gd.SetState(GameData.gs_Morning);
        ScenarioEngineObj.Instance!.DoSelScenario(_gd);
        _gd.SetState(GameData.gs_Discussion);
        ScenarioEngineObj.MakeRateTables(_gd);
        Ravud.RecalTrustAndTarget(_gd);
        _gd.makeRate = false;
        _gd.mainP = _gd.targetP = _gd.targetP_old = -1;

        _suspicion = new GameData.actionData();
        _suspicion.Initialize();
        // This is a position in sceOn, not an id, so it is looked up after DoSelScenario has run;
        // FindIndex gives -1 when no entry has id 0.
        _suspicion.scenarioNum = _gd.sceOn.FindIndex(s => s.id == 0);
        _suspicion.id = 0;
        _suspicion.mainP = 2;
        _suspicion.targetP = 3;
        _suspicion.type = 2;
        _suspicion.power3 = 0.6f;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Stop();

    private void Choose(ulong flags)
    {
        _gd.actions.Clear();
        _gd.actionsCanSelect.Clear();
        _gd.actionDoIt.id = -1;
        _gd.actionFlg = flags;
        ScenarioEngineObj.DoActSel(_gd);
    }

    [Benchmark]
    public void ChoiceAtPhaseStart()
    {
        _gd.actionsDid.Clear();
        _gd.peopleFlg[6] = 0;
        Choose(ScenarioContents.af_First);
    }

    [Benchmark]
    public void ChoiceAfterASuspicion()
    {
        _gd.actionsDid.Clear();
        _gd.actionsDid.Add(_suspicion);
        _gd.doFinishNum = 0;
        // Bits 2 and 3 are set, matching the suspicion's mainP 2 and targetP 3.
        _gd.peopleFlg[6] = 0b1100;
        Choose(ScenarioContents.af_Done | ScenarioContents.af_Retry);
    }
}
