using Loopship.Core;
using Loopship.Game.Characters;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.TextGen;
using SS = Loopship.Game.State.GameData.ScenarioState;

namespace Loopship.Tests.Game.Rules;

/// <summary>
/// The morning-report and after-vote scenarios played by the real engine, script runner and task host one frame at a
/// time over a hand-built loop (<see cref="RulesFixture"/>: seat s holds character s with plain personality, the real
/// English speech lists), with a scripted player that gives every go-ahead. Records each action the engine runs and
/// every line queued.
/// </summary>
internal sealed class DayScenarioHarness : IDisposable
{
    public const int Report = 10, AfterVote = 1;

    private readonly Data.CharaData[] _chara = (Data.CharaData[])Data.Chara.Clone();
    private readonly TaskHost _previousHost = TaskHost.Current;
    private readonly IRandomSource _previousRandom = Util.RandomSource;
    private readonly ScenarioContents[] _previousTable = Data.Scenario;
    private readonly ScriptParser? _previousSp = Data.sp;
    private readonly int _language = Setting.language;

    public RulesFixture F { get; }
    public GameData G => F.G;
    public ScreenHarness H { get; }
    public ScriptParser Sp => H.Sp;
    public Loopship.Tests.Core.Dialogue.PressInput In { get; } = new();
    public readonly List<(int sid, int aid, int main, int target, int type, int phase, int state)> Done = new();
    public readonly List<(int speaker, int target, string text)> Lines = new();
    public int Frames { get; private set; }

    /// <summary>Choices of the scripted player when the engine offers commands and waits (return false to just go on).</summary>
    public Func<GameData, bool>? Player { get; set; }

    public DayScenarioHarness(int seed, params int[] roles)
    {
        H = new ScreenHarness(1) { RunScenarioEngine = true, Input = In };
        var rm = H.Rs;
        rm.LoadTextTablesFrom(Path.Combine(CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory), "assets"));
        Array.Clear(Data.Chara);
        CharaFill.FillAllLove();
        for (int id = 0; id < 15; id++) CharaFill.FillRecord(id, rm.GetCharaText, null);
        F = new RulesFixture(roles);
        Util.SetRand(seed);
        Data.sp = Sp;
        Data.Scenario = new ScenarioContents[Data.ScenarioNum];
        for (int i = 0; i < Data.Scenario.Length; i++) Data.Scenario[i] = new ScenarioContents();
        Data.Scenario[Report] = new RavudHoukokuScenario();
        Data.Scenario[Report].SetParam(Report);
        Data.Scenario[AfterVote] = new RavudTohyogoScenario();
        Data.Scenario[AfterVote].SetParam(AfterVote);
        Trace(Report);
        Trace(AfterVote);
        ScenarioEngineObj.CreateTaskRunners();
        G.baseData.autoMode = 1;
        G.baseData.day = 2;
        DayStage.Spoken = (s, t, text) => Lines.Add((s, t, text));
        F.Rebuild();
    }

    /// <summary>Every action of the scenario tells the harness when it runs (after its statement is made).</summary>
    private void Trace(int sid)
    {
        var acts = Data.Scenario[sid].actions;
        for (int a = 0; a < acts.Count; a++)
        {
            var inner = acts[a].DoIt;
            int aid = a;
            acts[a].DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                inner(ref sd, ref ad);
                Done.Add((sid, aid, ad.mainP, ad.targetP, ad.type, G.baseData.phase, G.baseData.state));
            };
        }
    }

    /// <summary>Opens one scenario as the morning does, then enters <paramref name="state"/>.</summary>
    public void Open(int sid, int state)
    {
        G.SetState(GameData.gs_Morning);
        Assert.True(Data.Scenario[sid].CanOpen(G));
        Assert.True(Data.Scenario[sid].Open(G));
        G.SetState(state);
        G.selScenario = false;
        G.seState = SS.ss_init;
    }

    /// <summary>The open record of a scenario.</summary>
    public GameData.scenarioData Record(int sid) => G.sceOn.First(s => s.id == sid);

    /// <summary>The scripted player keeps pressing Submit.</summary>
    public bool AnswerDialogs { get; set; } = true;

    public void Frame()
    {
        // The scripted player presses Submit every other frame: dialogs are answered, waits for a press go on.
        In.Pressed.Clear();
        if (AnswerDialogs && Frames % 2 == 1) In.Pressed.Add(0);
        if (G.seState == SS.ss_wait && !G.forward && !(Player?.Invoke(G) ?? false)) G.forward = true;
        H.Frame();
        Frames++;
    }

    /// <summary>Plays frames until <paramref name="done"/> holds; fails the test when it does not within the limit.</summary>
    public void RunUntil(Func<bool> done, int limit = 20000)
    {
        for (int i = 0; i < limit && !done(); i++) Frame();
        Assert.True(done(), "the day stalled in state " + G.baseData.state + " phase " + G.baseData.phase + ", engine "
                            + G.seState + ", queue " + Sp.scriptQueue.Count + ", actions " + string.Join(" ", Done.Select(d => d.sid + ":" + d.aid)));
    }

    /// <summary>Plays until the game state is <paramref name="state"/> and the script queue has played out.</summary>
    public void RunToState(int state, int limit = 20000)
        => RunUntil(() => G.baseData.state == state && Sp.scriptQueue.Count == 0 && G.seState is SS.ss_wait or SS.ss_select or SS.ss_init or SS.ss_finished, limit);

    /// <summary>The action ids the given scenario ran, in order.</summary>
    public int[] Actions(int sid) => Done.Where(d => d.sid == sid).Select(d => d.aid).ToArray();

    /// <summary>Gives seat <paramref name="seat"/> a public claim (and the claimer's own table records it).</summary>
    public void Claim(int seat, int yaku) => F.Claim(seat, yaku);

    /// <summary>Puts a result byte into the seat's list for the night just past.</summary>
    public void Result(int seat, params byte[] bytes) => G.chara[seat].yaku_rireki[G.baseData.day - 2].AddRange(bytes);

    /// <summary>Marks a seat removed in the night just past.</summary>
    public void RemovedLastNight(int seat)
    {
        G.chara[seat].doa = (int)Setting.Doa.doa_Kamare;
        G.baseData.deadList[seat] = (byte)(G.baseData.day - 2);
        F.RefreshAwake();
    }

    public void Dispose()
    {
        DayStage.Spoken = null;
        F.Dispose();
        Array.Copy(_chara, Data.Chara, Data.Chara.Length);
        H.Dispose();
        TaskHost.Current = _previousHost;
        Util.RandomSource = _previousRandom;
        Data.Scenario = _previousTable;
        Data.sp = _previousSp!;
        Setting.language = _language;
    }
}
