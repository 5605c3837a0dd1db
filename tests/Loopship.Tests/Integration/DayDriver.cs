using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Integration;

/// <summary>
/// Plays whole days through the real frame loop of a <see cref="GameSession"/>: the scenario engine opens the day's
/// scenarios and runs the discussion by itself; the driver steps in, only while the engine waits with nothing chosen
/// and the script queue is empty, for the parts of the day whose owners have not landed: the morning's move to the
/// report and the discussion (with the day screens), the report phase when its scenario has no actions, the vote's
/// outcome when no vote screen opened, the after-vote when its scenario has no actions, and the night's choices with
/// the move to the next day. After each night it refreshes the awake rows and the rates and runs the end test. Once
/// the loop's night scenarios run the night themselves, the driver counts the nights they resolve and lets the screen
/// stand-ins of <see cref="ScreenContracts"/> answer the night's screens and the loop's result.
/// Every draw comes from the seeded random source, so one seed gives one run.
/// </summary>
internal sealed class DayDriver
{
    private readonly GameSession _session;
    private readonly ScreenContracts _contracts;
    private int _standIns;
    private int _lastDay = -1, _lastLoop = -1;

    public DayDriver(GameSession session)
    {
        _session = session;
        session.Play.Player = OnFrame;
        _contracts = new ScreenContracts(session) { NextLoop = _ => { } };
        // The vote call waits for the player to press on; the title, which took taps as choices, is gone by then.
        session.Play.TapEvery = 20;
    }

    /// <summary>Nights resolved so far (each closes one day).</summary>
    public int Days { get; private set; }

    /// <summary>Vote calls made (discussions, and re-vote discussions, that reached the vote).</summary>
    public int DiscussionDays => Done.Count(d => d.sid == 0 && d.aid is 11 or 26);

    /// <summary>The end code of the last loop that ended, or <see cref="Ravud.end_None"/>.</summary>
    public int LastEnd { get; private set; } = Ravud.end_None;

    /// <summary>Loops that ended.</summary>
    public int LoopsEnded { get; private set; }

    /// <summary>When true, an ended loop is followed by the next one at once (loop number + 1).</summary>
    public bool Continue { get; set; } = true;

    /// <summary>Called after each of the driver's own steps, with its name ("morning", "vote", "night", ...).</summary>
    public Action<string>? AfterStep { get; set; }

    /// <summary>Extra choices of the scripted player, run before the driver looks (command picks).</summary>
    public Action<long>? Player { get; set; }

    /// <summary>Actions done by every phase, in order: (scenario id, action id, state, speaker, target, type).</summary>
    public List<(int sid, int aid, int state, int main, int target, int type)> Done { get; } = new();

    /// <summary>Actions done in each phase (a phase's count is closed when the next one starts).</summary>
    public List<int> PhaseLengths { get; } = new();

    private int _seenDone;
    private (int, int, int, int) _idleKey;
    private int _idleFrames;

    /// <summary>Frames the engine must idle in one state and phase before the driver stands in for its owner.</summary>
    public const int IdleBeforeStandIn = 30;

    /// <summary>
    /// Story flags the run's save holds (bits 1, 2 and 4: the engineer's, the doctor's and the pair's claims are open,
    /// as in a save past the first tutorials); story flags last across loops. 0 plays as a fresh save does.
    /// </summary>
    public ulong StoryFlags { get; set; } = 0x16;

    /// <summary>Starts the engine on the loop the session built (its first morning).</summary>
    public void Start()
    {
        var gd = _session.Gd;
        // The days run in ordinary loops: the loops the scripted tutorials own (up to the thirteenth) would open their
        // own scenes when the game moves on to them.
        if (gd.baseData.loop < Loopship.Game.Loop.LoopDemo.SetUpLoop) gd.baseData.loop = Loopship.Game.Loop.LoopDemo.SetUpLoop;
        if (StoryFlags != 0)
        {
            gd.baseData.sce_all_flg |= StoryFlags;
            GameSession.Rebuild(gd);
        }
        OpenDayScreens();
        ScenarioEngine.MyStart();
        gd.seState = GameData.ScenarioState.ss_init;
    }

    /// <summary>Plays frames until <paramref name="days"/> nights have been resolved; false when the frames ran out.</summary>
    public bool PlayDays(int days, int maxFrames) => _session.Play.RunUntil(() => Days >= days, maxFrames);

    private static ScriptParser Sp => Data.sp;

    /// <summary>The morning frame's screens: background, portraits and message window, over whatever the title left.</summary>
    private void OpenDayScreens()
    {
        var sp = Sp;
        sp.RemoveAllScreen();
        sp.SetScreen(Setting.Screen.s_BG, 0, true);
        sp.SetScreen(Setting.Screen.s_Chara, 20, true);
        sp.SetScreen(Setting.Screen.s_Interface, 50, true);
    }

    private void OnFrame(long frame)
    {
        Player?.Invoke(frame);
        var gd = _session.Gd;
        RecordDone(gd);
        CountNights(gd);
        if (gd.baseData.state == GameData.gs_Result && _resultLoop != gd.baseData.loop) AfterResult(gd);
        // The move map, the own room, the target screens and the role result own their go-ahead: the taps drive them.
        int st = gd.baseData.state;
        bool phaseScreen = Sp.m_sb.ContainsKey(100);
        _session.Play.AutoForward = !(st is GameData.gs_FreeTime or GameData.gs_MyRoomVisit
                                      || (phaseScreen && st is GameData.gs_Morning or (>= GameData.gs_SelectEngineer and <= GameData.gs_SelectFake)));
        if (_contracts.Step()) return;
        var key = (gd.baseData.state, gd.baseData.phase, gd.baseData.day, (int)gd.baseData.loop);
        bool idle = gd.seState == GameData.ScenarioState.ss_wait && gd.actionDoIt.id < 0 && Sp.scriptQueue.Count == 0;
        if (!idle || key != _idleKey)
        {
            _idleKey = key;
            _idleFrames = 0;
            return;
        }
        // The owners of the day's parts that have landed (the night's frame, the morning's) move on by themselves within
        // a frame or two; the driver steps in only when nothing did.
        if (++_idleFrames < IdleBeforeStandIn) return;
        _idleFrames = 0;
        int state = gd.baseData.state;
        switch (state)
        {
            case GameData.gs_Morning:
                gd.clearKouho = true;
                gd.SetState(gd.baseData.day >= 2 ? GameData.gs_Report : GameData.gs_Discussion);
                Step("morning");
                break;
            case GameData.gs_Report:
                if (ActionsOf(typeof(RavudHoukokuScenario)) == 0 || gd.baseData.phase >= gd.baseData.phaseMax)
                {
                    gd.SetState(GameData.gs_Discussion);
                    Step("report");
                }
                break;
            case GameData.gs_Discussion:
            case GameData.gs_Revote:
                if (LastDoneIsVoteCall(gd) && !Sp.m_sb.ContainsKey(RavudNormalScenario.VoteLayer)) Vote(gd);
                break;
            case GameData.gs_VoteDecided:
            case GameData.gs_VoteTie:
            case GameData.gs_VoteTieAgain:
                if (ActionsOf(typeof(RavudTohyogoScenario)) == 0)
                {
                    gd.SetState(GameData.gs_Night);
                    Step("after-vote");
                }
                break;
            case GameData.gs_Night:
                Night(gd);
                break;
        }
    }

    /// <summary>A night resolved by the night scenarios shows as the day rising within one loop.</summary>
    private void CountNights(GameData gd)
    {
        int day = gd.baseData.day, loop = gd.baseData.loop;
        if (loop == _lastLoop && day == _lastDay + 1) Days++;
        _lastDay = day;
        _lastLoop = loop;
    }

    private int _resultLoop = -1;

    /// <summary>
    /// A loop reached its result: the end is recorded; the game then starts the next loop itself (the set-up screen
    /// and the casting), or, without <see cref="Continue"/>, the engine stops here.
    /// </summary>
    private void AfterResult(GameData gd)
    {
        _resultLoop = gd.baseData.loop;
        LastEnd = Ravud.CheckEnd();
        LoopsEnded++;
        Step("end");
        if (!Continue) gd.seState = GameData.ScenarioState.ss_none;
        else
        {
            // The next loop passes over the tutorial loops that play scenes of their own: those wait for a player's
            // choices (the move map of a scene, its dialogs) that this driver does not make.
            int next = gd.baseData.loop + 1;
            while (TutorialOwns(next)) next++;
            gd.baseData.loop = (ushort)(next - 1);
            _resultLoop = gd.baseData.loop;
        }
    }

    /// <summary>A tutorial loop scenario with actions of its own is written for loop <paramref name="loop"/>.</summary>
    private static bool TutorialOwns(int loop)
    {
        string name = "TutorialLoop" + loop.ToString(System.Globalization.CultureInfo.InvariantCulture) + "Scenario";
        foreach (var sc in Data.Scenario)
            if (sc != null && sc.GetType().Name == name) return sc.actions.Count > 0;
        return false;
    }

    private void Step(string name)
    {
        _standIns++;
        AfterStep?.Invoke(name);
    }

    private void RecordDone(GameData gd)
    {
        if (gd.actionsDid.Count < _seenDone)
        {
            PhaseLengths.Add(_seenDone);
            _seenDone = 0;
        }
        for (; _seenDone < gd.actionsDid.Count; _seenDone++)
        {
            var a = gd.actionsDid[_seenDone];
            int sid = (uint)a.scenarioNum < (uint)gd.sceOn.Count ? gd.sceOn[a.scenarioNum].id : -1;
            Done.Add((sid, a.id, gd.baseData.state, a.mainP, a.targetP, a.type));
        }
    }

    private static int ActionsOf(Type scenario)
    {
        foreach (var sc in Data.Scenario)
            if (sc != null && sc.GetType() == scenario) return sc.actions.Count;
        return 0;
    }

    private static bool LastDoneIsVoteCall(GameData gd)
    {
        if (gd.actionsDid.Count == 0) return false;
        var last = gd.actionsDid[^1];
        if ((uint)last.scenarioNum >= (uint)gd.sceOn.Count || gd.sceOn[last.scenarioNum].id != 0) return false;
        return last.id is 11 or 26;
    }

    /// <summary>The vote's outcome: every awake person votes for one drawn candidate (never the player), who is frozen.</summary>
    private void Vote(GameData gd)
    {
        var img = gd.baseData;
        int dayIdx = img.day - 1;
        int frozen = Pick(gd, s => s != 0 && (gd.peopleFlg[1] & (1 << s)) != 0);
        if (frozen < 0) frozen = Pick(gd, s => s != 0);
        if (frozen >= 0)
        {
            for (int s = 0; s < gd.chara.Count; s++)
                if (gd.chara[s].doa == 0 && dayIdx < gd.chara[s].tohyo_rireki.Count) gd.chara[s].tohyo_rireki[dayIdx].Add((byte)frozen);
            gd.chara[frozen].doa = (int)Setting.Doa.doa_Shokei;
            img.shokeiList[frozen] = (byte)dayIdx;
        }
        gd.RemakePeopleFlg();
        gd.SetState(GameData.gs_VoteDecided);
        gd.makeRate = true;
        Step("vote");
    }

    /// <summary>The night: scan, attack and protection drawn, the night resolved, the next morning or the loop's end.</summary>
    private void Night(GameData gd)
    {
        var img = gd.baseData;
        int n = gd.chara.Count;
        int dayIdx = img.day - 1;
        gd.uranau = Pick(gd, s => gd.chara[s].i_yaku != (int)Y.y_Uranai);
        gd.osou = Pick(gd, s => s != 0 && gd.chara[s].i_yaku != (int)Y.y_Ravud);
        gd.mamoru = Pick(gd, s => gd.chara[s].i_yaku != (int)Y.y_Kari);
        for (int s = 0; s < n; s++)
        {
            var c = gd.chara[s];
            if (c.doa != 0 || dayIdx >= c.yaku_rireki.Count) continue;
            if (c.i_yaku == (int)Y.y_Uranai && gd.uranau >= 0) c.yaku_rireki[dayIdx].Add((byte)gd.uranau);
            if (c.i_yaku == (int)Y.y_Kari && gd.mamoru >= 0) c.yaku_rireki[dayIdx].Add((byte)gd.mamoru);
        }
        Ravud.NextDay(gd);
        gd.RemakePeopleFlg();
        GameSession.Rebuild(gd);
        int end = Ravud.CheckEnd();
        if (end != Ravud.end_None || img.day > 15)
        {
            LastEnd = end;
            LoopsEnded++;
            Step("end");
            if (!Continue)
            {
                gd.seState = GameData.ScenarioState.ss_none;
                return;
            }
            _session.NextLoop(img.loop + 1);
            OpenDayScreens();
            gd.seState = GameData.ScenarioState.ss_init;
            return;
        }
        gd.SetState(GameData.gs_Morning);
        Step("night");
    }

    private static int Pick(GameData gd, Func<int, bool> ok)
    {
        for (int k = 0; k < 200; k++)
        {
            int s = Util.GetRand(gd.chara.Count);
            if (gd.chara[s].doa == 0 && ok(s)) return s;
        }
        return -1;
    }
}
