/*
 * Times the game menu on two hosts kept apart: one shows the hub and only runs idle frames, the
 * other holds a skill screen with a load page opened over it. Setup must run first, because it
 * builds both hosts through Open and takes the skill screen from the front buffer for the redraw
 * benchmark. Cleanup stops both hosts.
 */
using BenchmarkDotNet.Attributes;
using Loopship.Core;
using Loopship.Screens.Menu;

namespace Loopship.Bench.Screens;

/// <summary>
/// The game menu on the headless platform over a slot in play: idle frames of the hub; opening the snapshot page over
/// 75 and over 1,000 snapshots; one redraw of the skill list.
/// </summary>
[MemoryDiagnoser]
public class MenuBench
{
    public const int Frames = 2_000;

    private BenchHost _hub = null!;
    private BenchHost _pages = null!;
    private GameMenuSkillScreen _skills = null!;

    /// <summary>
    /// BenchmarkDotNet runs Setup again for each value; only the second host gets these files, as
    /// the hub is opened with 0.
    /// </summary>
    [Params(75, 1000)]
    public int Snapshots;

    [GlobalSetup]
    public void Setup()
    {
        _hub = Open(0);
        var sp = _hub.Game.m_scriptParser!;
        sp.SetColorScreen(0x00688260u, GameMenuScreen.VeilLayer);
        sp.SetScreen(Setting.Screen.s_GameMenu, GameMenuScreen.Layer, true);
        _hub.Host.Run(10);
        _pages = Open(Snapshots);
        var psp = _pages.Game.m_scriptParser!;
        psp.SetColorScreen(0x00688260u, GameMenuScreen.VeilLayer);
        psp.SetScreen(Setting.Screen.s_GameMenuSkill, GameMenuScreen.PageLayer, true);
        _skills = (GameMenuSkillScreen)_pages.Game.m_frontBuffer[GameMenuScreen.PageLayer]!;
    }

    private static BenchHost Open(int snapshots)
    {
        var b = BenchHost.StartAtTitle();
        var sdm = b.Game.m_gameLogManager.m_saveDataManager;
        if (!sdm.CreateNewSlot(0)) throw new InvalidOperationException("no slot");
        var fs = sdm.Storage;
        var bytes = fs.ReadAllBytes("/save/slot0/auto.data");
        // The name joins i / 33 + 1 and i % 33, two digits each, so no two collide: i = 74 gives
        // 0308.data and i = 999 gives 3109.data.
        for (int i = 0; i < snapshots; i++)
            fs.WriteAllBytes("/save/slot0/past/" + (i / 33 + 1).ToString("D2") + (i % 33).ToString("D2") + ".data", bytes);
        return b;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void IdleHubFrames() => _hub.Host.Run(Frames);

    [Benchmark]
    public void OpenSnapshotPage()
    {
        var sp = _pages.Game.m_scriptParser!;
        // The page of the previous operation goes first; the skill screen one layer below stays in
        // place for SkillListRedraw.
        sp.RemoveScreen(GameMenuScreen.PageLayer + 1);
        sp.SetScreen(Setting.Screen.s_GameMenuLoad, GameMenuScreen.PageLayer + 1, true);
    }

    [Benchmark]
    public void SkillListRedraw() => _skills.DrawSkillText();

    [GlobalCleanup]
    public void Cleanup()
    {
        _hub.Stop();
        _pages.Stop();
    }
}
