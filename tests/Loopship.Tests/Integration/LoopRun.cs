using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Integration;

/// <summary>
/// One loop played headless from the set-up screen to the next loop's set-up through the real frames, by keys only
/// (the go-ahead comes from the screens; <see cref="ScreenContracts"/> stands in for those not landed yet). It checks,
/// as the loop goes: the roles dealt as set up, each morning's day one higher with the night's choices consumed and
/// the day rows emptied, the result's outcome, and the empty loop the next one starts from. Failures are collected.
/// </summary>
internal sealed class LoopRun
{
    private readonly GameSession _s;
    private readonly ScreenContracts _contracts;
    private int _lastState = -1, _lastDay = -1;
    private bool _checkedCast, _claimed, _nextChecked;

    /// <param name="storyFlags">Story bits set besides <see cref="RolesOpen"/>.</param>
    public LoopRun(GameSession s, int[] yakuNum, Y playerRole = Y.y_Unknown, bool falseEngineer = false, int loop = Loopship.Game.Loop.LoopDemo.SetUpLoop,
        ulong storyFlags = 0)
    {
        _s = s;
        _contracts = new ScreenContracts(s);
        PlayerRole = playerRole;
        FalseEngineer = falseEngineer;
        s.BeginLoop(yakuNum, loop, storyFlags: RolesOpen | storyFlags);
        s.Play.Player = OnFrame;
        StartLoop = loop;
    }

    /// <summary>Plays on the loop the session holds (a loaded one), from where it stands.</summary>
    public LoopRun(GameSession s)
    {
        _s = s;
        _contracts = new ScreenContracts(s);
        _checkedCast = true;
        StartLoop = s.Gd.baseData.loop;
        _lastDay = s.Gd.baseData.state == GameData.gs_Morning ? s.Gd.baseData.day - 1 : s.Gd.baseData.day;
        s.Play.AutoForward = false;
        s.Play.TapEvery = 20;
        s.Play.Player = OnFrame;
    }

    /// <summary>The story bits that let the set-up screen keep the optional roles (1 to 4, 6 and 8), and the loop after the bug's introduction
    /// played (a save with the bug known and that loop still to come sets up the last tutorial loop, not an ordinary one).</summary>
    public const ulong RolesOpen = (1UL << 1) | (1UL << 2) | (1UL << 3) | (1UL << 4) | (1UL << 6) | (1UL << 8)
                                | GameData.saf_AfterBugDone;

    /// <summary>The full-cast stories that take a loop over at its set-up.</summary>
    private const int FullCastAfterFirst = 129, FullCastAllNotes = 130;

    public Y PlayerRole { get; }
    public bool FalseEngineer { get; }
    public int StartLoop { get; }
    public List<string> Faults { get; } = new();
    public List<int> States { get; } = new();
    public int Mornings { get; private set; }
    public int FakeNights { get; private set; }
    /// <summary>The player's own investigation entries (true or false reports) of the loop, counted at its result.</summary>
    public int PlayerEntries { get; private set; }
    public int Outcome { get; private set; } = -2;
    public int LastDay { get; private set; }
    public bool NextLoopReady { get; private set; }
    public ScreenContracts Contracts => _contracts;

    private Screen? _listChecked;

    /// <summary>Plays until the next loop's set-up screen stands; false when the frames ran out.</summary>
    public bool Play(int maxFrames) => _s.Play.RunUntil(() => NextLoopReady, maxFrames);

    private void Fault(string what) => Faults.Add($"loop {_s.Gd.baseData.loop} day {_s.Gd.baseData.day} state {_s.Gd.baseData.state}: {what}");

    private void OnFrame(long frame)
    {
        var gd = _s.Gd;
        var img = gd.baseData;
        int state = img.state;

        // The player's role, chosen as the set-up would, before the loop is cast.
        if (state == GameData.gs_PreStart && !gd.madeData && PlayerRole != Y.y_Unknown && gd.charaYakuList.Count > 0)
            gd.charaYakuList[0] = PlayerRole;

        if (gd.madeData && !_checkedCast && state >= GameData.gs_Morning && img.loop == StartLoop)
        {
            _checkedCast = true;
            for (int r = 1; r <= 8; r++)
            {
                int dealt = gd.chara.Count(c => c.i_yaku == r);
                if (dealt != img.yakuNum[r]) Fault($"role {r} dealt {dealt}, set up {img.yakuNum[r]}");
            }
            if (PlayerRole != Y.y_Unknown && gd.chara[0].i_yaku != (int)PlayerRole) Fault("the player's role " + gd.chara[0].i_yaku);
        }

        // A false engineer: the player claims the role on the first day (the claim command's effect on the tables).
        if (FalseEngineer && !_claimed && state == GameData.gs_Discussion && gd.madeData)
        {
            _claimed = true;
            var p = gd.chara[0];
            p.p_yaku = (int)Y.y_Uranai;
            Loopship.Game.Rules.Ravud.ClearTable(p.p_knowTable);
            Loopship.Game.Rules.Ravud.IsY((int)Y.y_Uranai, 0, p.p_knowTable);
            gd.makeRate = true;
        }

        if (state != _lastState)
        {
            States.Add(state);
            if (state == GameData.gs_Morning && img.loop == StartLoop)
            {
                Mornings++;
                if (_lastDay >= 1 && img.day != _lastDay + 1) Fault($"the day went from {_lastDay} to {img.day}");
                if (gd.uranau != -1 || gd.osou != -1 || gd.mamoru != -1) Fault($"night choices left: {gd.uranau} {gd.osou} {gd.mamoru}");
                foreach (var c in gd.chara)
                    foreach (int row in new[] { 0, 1, 2, 3, 4, 16, 17, 18, 19 })
                        if (row < c.buf.Count && c.buf[row] != 0) Fault($"seat {c.id} row {row} = {c.buf[row]:X}");
                _lastDay = img.day;
            }
            if (img.loop == StartLoop) LastDay = img.day;
            if (state == GameData.gs_SelectFake && img.loop == StartLoop) FakeNights++;
            if (state == GameData.gs_Result && img.loop == StartLoop)
            {
                PlayerEntries = gd.chara[0].yaku_rireki.Sum(d => d.Count);
                Outcome = Loopship.Game.Rules.Ravud.CheckEnd();
                if (Outcome < 0) Fault("the result's outcome is " + Outcome);
            }
            if (state == GameData.gs_MakeLoop && img.loop == StartLoop + 1 && !_nextChecked
                && gd.seState != GameData.ScenarioState.ss_none)
            {
                // The next loop begins from an empty one (checked once the result has emptied the loop and restarted the
                // engine, before the engine's first cycle in it).
                _nextChecked = true;
                if (img.day != 1) Fault("day " + img.day);
                if (img.sce_flg != 0) Fault($"sce_flg {img.sce_flg:X}");
                if (gd.sceOn.Count != 0) Fault(gd.sceOn.Count + " scenarios open");
            }
            _lastState = state;
        }

        // A night's target list offers only people who are awake (never one in cold sleep, attacked or missing).
        if (_s.App.m_frontBuffer.TryGetValue(100, out var shownList) && shownList is Loopship.Screens.InGame.SelectTgtScreen tgt
            && tgt.selectType <= Loopship.Screens.InGame.SelectTgtScreen.Attack && !ReferenceEquals(tgt, _listChecked))
        {
            _listChecked = tgt;
            for (int i = 0; i < tgt.maxKouho_s && i < tgt.idList.Count; i++)
                if (gd.chara[tgt.idList[i]].doa != (int)Setting.Doa.doa_Seizon)
                    Fault($"target list {tgt.selectType} offers seat {tgt.idList[i]} in state {gd.chara[tgt.idList[i]].doa}");
        }

        _contracts.Step();
        if (img.loop == StartLoop + 1 && state == GameData.gs_MakeLoop
            && _s.App.m_frontBuffer.TryGetValue(100, out var scr) && scr is Loopship.Screens.LoopRoom.MakeLoopScreen)
            NextLoopReady = true;
        // A loop the contradiction ended stands at its result, whose way on is the replay from the loop's own start.
        if (img.loop == StartLoop && state == GameData.gs_Result && (img.sce_flg & GameData.sf_ContradictionEnd) != 0
            && _s.App.m_frontBuffer.TryGetValue(100, out var result) && result is Loopship.Screens.InGame.ResultScreen)
            NextLoopReady = true;
        // A next loop a tutorial owns has no set-up screen: its scenario casts it and goes on to its first morning.
        if (img.loop == StartLoop + 1 && state == GameData.gs_Morning && (img.sce_flg & GameData.sf_TutorialLoop) != 0)
            NextLoopReady = true;
        // Nor has a loop a full-cast story takes over at its set-up: it owns the loop as its cast wakes.
        if (img.loop == StartLoop + 1 && state == GameData.gs_Morning && gd.sceOn.Exists(sd => sd.id is FullCastAfterFirst or FullCastAllNotes))
            NextLoopReady = true;
    }
}
