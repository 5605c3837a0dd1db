using Loopship.Core;
using Loopship.Game.Characters;
using Loopship.Game.Discussion;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;
using Loopship.TextGen;

namespace Loopship.Tests.Game.Discussion;

/// <summary>
/// The discussion scenario over a hand-built loop (<see cref="RulesFixture"/>: seat s holds character s, plain
/// personality 0.5, the real English speech lists) with a real script runner, opened as the morning opens it, in
/// <see cref="GameData.gs_Discussion"/>. Actions are called directly on records the test prepares.
/// </summary>
internal sealed class DiscussionFixture : IDisposable
{
    private readonly Data.CharaData[] _chara = (Data.CharaData[])Data.Chara.Clone();
    private readonly IRandomSource _previousRandom = Util.RandomSource;
    private readonly ScenarioContents[] _previousTable = Data.Scenario;
    private readonly ScriptParser? _previousSp = Data.sp;

    public RulesFixture F { get; }
    public GameData G => F.G;
    public ScreenHarness H { get; }
    public RavudNormalScenario S { get; }
    public readonly List<(int speaker, int target, string text)> Lines = new();

    public DiscussionFixture(int seed, params int[] roles)
    {
        H = new ScreenHarness(1);
        var rm = H.Rs;
        rm.LoadTextTablesFrom(Path.Combine(CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory), "assets"));
        Array.Clear(Data.Chara);
        CharaFill.FillAllLove();
        for (int id = 0; id < 15; id++) CharaFill.FillRecord(id, rm.GetCharaText, null);
        F = new RulesFixture(roles);
        Util.SetRand(seed);
        Data.sp = H.Sp;
        Data.Scenario = new ScenarioContents[Data.ScenarioNum];
        for (int i = 0; i < Data.Scenario.Length; i++) Data.Scenario[i] = new ScenarioContents();
        S = new RavudNormalScenario();
        S.SetParam(0);
        Data.Scenario[0] = S;
        G.baseData.autoMode = 1;
        G.baseData.loop = 3;
        Staging.Spoken = (s, t, text) => Lines.Add((s, t, text));
        F.Rebuild();
        G.SetState(GameData.gs_Morning);
        Assert.True(S.CanOpen(G));
        Assert.True(S.Open(G));
        G.SetState(GameData.gs_Discussion);
        G.actionFlg = ScenarioContents.af_First;
        G.mainP = G.targetP = G.targetP_old = -1;
    }

    public GameData.scenarioData Open0 => G.sceOn[0];

    /// <summary>A fresh candidate record of action <paramref name="aid"/>, as the engine hands it to the choice.</summary>
    public GameData.actionData Select(int aid)
    {
        var sd = G.sceOn[0];
        var ad = new GameData.actionData();
        ad.Initialize();
        ad.scenarioNum = 0;
        ad.id = aid;
        S.actions[aid].SelectUser(ref sd, ref ad);
        G.sceOn[0] = sd;
        return ad;
    }

    /// <summary>Runs action <paramref name="aid"/> on a record as the engine does (DoIt, then the masks).</summary>
    public GameData.actionData Run(GameData.actionData ad)
    {
        var act = S.actions[ad.id];
        var sd = G.sceOn[0];
        G.isLie = 0;
        act.DoIt(ref sd, ref ad);
        G.sceOn[0] = sd;
        if ((G.actionFlg & ScenarioContents.af_Retry) != 0 && (act.canNotPlayByActionFlg & ScenarioContents.af_Retry) != 0)
            G.actionFlg &= ~ScenarioContents.af_Retry;
        G.actionFlg = (G.actionFlg | act.changedActionFlg) & ~act.reduceActionFlg;
        return ad;
    }

    /// <summary>Makes a record the opening record of the chain (the only action done so far).</summary>
    public void Open(GameData.actionData opening)
    {
        G.actionsDid.Clear();
        G.actionsDid.Add(opening);
        G.doFinishNum = 0;
    }

    public GameData.actionData Opening => G.actionsDid[G.doFinishNum];

    public static GameData.actionData Record(int aid, int main, int target, int type)
    {
        var ad = new GameData.actionData();
        ad.Initialize();
        ad.scenarioNum = 0;
        ad.id = aid;
        ad.mainP = main;
        ad.targetP = target;
        ad.type = type;
        ad.power = 0;
        return ad;
    }

    public void After(ref GameData.actionData ad)
    {
        var sd = G.sceOn[0];
        S.actions[ad.id].DoAfter(ref sd, ref ad);
        G.sceOn[0] = sd;
    }

    public void Dispose()
    {
        Staging.Spoken = null;
        F.Dispose();
        Array.Copy(_chara, Data.Chara, Data.Chara.Length);
        H.Dispose();
        Util.RandomSource = _previousRandom;
        Data.Scenario = _previousTable;
        Data.sp = _previousSp!;
    }
}
