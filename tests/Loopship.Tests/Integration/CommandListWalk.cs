using System.Numerics;
using System.Text;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// A scene's offers of commands played through the discussion window as a person presses, headless on real frames,
/// with the scene demo as the scene's other player (its moves and go-aheads), and what the player met read from the
/// trace and the recorded frames. The speak key is pressed through every turn's opening, from the moment the last
/// answer was given until a list opens, at every other frame (a press counts in the next frame), the even frames in
/// one turn and the odd ones in the next; each list is then answered in turn by Enter at once, by the arrows to
/// its last row, by two clicks on a row, or left standing while another go-ahead lets the engine go on, after which
/// a press and a click try to decide on it. A fault is written for:
/// a list that opens while the engine does not wait for the player with those commands (or before the steps of the
/// offer's line have run); a decision whose label is not the one drawn at its row in the frame before it, or that
/// differs from the command then run, or not by the player; a target whose drawn name is not the one run; a list
/// left standing after its offer ended, or a decision on one; a line in the window while a list stands without the
/// window's paper drawn, or a command-name banner that goes before its time while a list stands.
/// </summary>
internal sealed class CommandListWalk : IDisposable, ScenarioEngineObj.IActionWatcher
{
    private readonly GameSession _s;
    private readonly SceneDemo _demo;
    private readonly List<string> _faults = new();
    private readonly StringBuilder _sb = new();

    public CommandListWalk(string stage, string? start, DeviceLanguage language, int seed = 1)
    {
        _s = new GameSession(seed, language: language, measurer: Loopship.Config.FontFileMeasurer.Load(), stallLimit: 1200);
        var demo = SceneDemo.Create(stage, start, null, out var error);
        if (demo is null)
        {
            _s.Dispose();
            throw new ArgumentException(error);
        }
        _demo = demo;
        _s.Play.AutoForward = false;
        _s.Play.TapEvery = 0;
        _s.Play.Player = _ => BeforeFrame();
        _s.Host.Platform.TraceSink = OnTrace;
        ScenarioEngineObj.Watcher = this;
    }

    public IReadOnlyList<string> Faults => _faults;

    /// <summary>Lists opened, decisions made (commands and targets) and lists closed under the player.</summary>
    public int Opened { get; private set; }
    public int Decided { get; private set; }
    public int TargetsDecided { get; private set; }
    public int ClosedStale { get; private set; }

    /// <summary>The labels decided on, in order.</summary>
    public List<string> Labels { get; } = new();

    private static InterfaceScreen? Window
        => Data.sp?.m_sb.TryGetValue(ScriptParser.MessageLayer, out var s) == true ? s as InterfaceScreen : null;

    private GameData Gd => Data.gd;

    private long Frame => _s.Host.Host.FrameCount;

    private void Fault(string what) => _faults.Add($"frame {Frame} ({Gd.baseData.state}): {what}");

    // ---- the player ----

    private int _turn = -1;
    private int _listFrames;
    private bool _staleTried, _stalePending;
    private uint _staleWait, _listWait;
    private long _staleFrom;
    private int _enterEvery;
    private (bool Waits, int Queue, int Offer, uint Wait) _before;
    private int _selectBefore = InterfaceScreen.Idle;
    private string? _expected;
    private int _expectedKind = -1;
    private string? _expectedTarget;

    /// <summary>Plays until <paramref name="frames"/> have run or the demo's scene has reached the state.</summary>
    public void Run(int frames, int endState)
    {
        try
        {
            for (int i = 0; i < frames; i++)
            {
                if (endState >= 0 && Gd.baseData.state == endState) return;
                _s.Play.Step();
                AfterFrame();
            }
        }
        finally
        {
            ScenarioEngineObj.Watcher = null;
        }
    }

    private void Tap(Key key)
    {
        _s.Host.Input.Enqueue(InputEvent.KeyDown(key));
        _s.Host.Input.Enqueue(InputEvent.KeyUp(key));
    }

    private void BeforeFrame()
    {
        _demo.Frame(_s.App);
        var gd = Gd;
        var sp = Data.sp!;
        var w = Window;
        _before = (gd.seState == GameData.ScenarioState.ss_wait && !gd.forward, sp.scriptQueue.Count, CommandPick.Count(gd), gd.waitCount);
        _selectBefore = w?.select ?? InterfaceScreen.Idle;
        bool offerStands = _before.Waits && _before.Offer > 0;
        if (_stalePending)
        {
            if (gd.waitCount == _staleWait && Frame - _staleFrom < 150) return;
            _stalePending = false;
            Tap(Key.Enter);
            _s.Host.Input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
            _s.Host.Input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
            return;
        }
        if (w is null || w.select == InterfaceScreen.Hidden || SceneFixture.DialogOpen(sp) || !w.isMouseEnable && w.select < 0)
        {
            // Dialogs and the scenes' own waits take Enter.
            if (++_enterEvery % 3 == 0) Tap(Key.Enter);
            return;
        }
        if (w.select == InterfaceScreen.Idle)
        {
            _listFrames = 0;
            // The turn's opening: Speak at every other frame (a press counts in the frame after it is made, so one made
            // while the list is opening would close it), on the even frames in one turn and on the odd ones in the
            // next; between them Enter now and then for the lines that wait for it (never while the commands are
            // offered, where it would go on without them).
            if ((Frame + _turn) % 2 != 0) Tap(Key.W);
            else if (!offerStands && ++_enterEvery % 3 == 0) Tap(Key.Enter);
            return;
        }
        _listFrames++;
        if (w.select == InterfaceScreen.TargetList)
        {
            if (_listFrames % 4 == 0) Tap(_turn % 2 == 1 && _listFrames == 4 ? Key.DownArrow : Key.Enter);
            return;
        }
        switch (_turn % 4)
        {
            case 0:
                if (_listFrames % 4 == 0) Tap(Key.Enter);
                break;
            case 1:
                if (_listFrames % 4 != 0) break;
                if (w.selectPos[0] < w.selectBottom - 1) Tap(Key.DownArrow);
                else Tap(Key.Enter);
                break;
            case 2:
            {
                // Two clicks on the second row (the first where there is one): the first moves the cursor, the second
                // decides.
                int row = Math.Min(1, w.selectBottom - 1);
                var area = w.m_textAreaMap["command"];
                var hit = area.textSpriteList[row].Children.FirstOrDefault();
                if (hit is null) break;
                if (_listFrames == 2) _s.Host.Input.Enqueue(InputEvent.Move(Middle(hit)));
                if (_listFrames is 6 or 12 or 18 or 24)
                {
                    _s.Host.Input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
                    _s.Host.Input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
                }
                break;
            }
            default:
                // Another go-ahead while the list stands (a demo's, a test player's): the offer ends under the list, and
                // once the engine has made its next offer (or a while later) the player presses and clicks on the row
                // under the cursor.
                if (_listFrames == 3)
                {
                    _staleTried = true;
                    _stalePending = true;
                    _staleWait = gd.waitCount;
                    _staleFrom = Frame;
                    gd.forward = true;
                    var hit = w.m_textAreaMap["command"].textSpriteList[0].Children.FirstOrDefault();
                    if (hit is not null) _s.Host.Input.Enqueue(InputEvent.Move(Middle(hit)));
                }
                break;
        }
    }

    private static Vector2 Middle(SceneNode n)
    {
        var m = Matrix3x2.CreateTranslation(-n.Pivot * n.Size) * n.WorldMatrix;
        return Vector2.Transform(n.Size * 0.5f, m);
    }

    // ---- what the player met ----

    private readonly string[] _rows = new string[8];
    private readonly string[] _targets = new string[14];
    private int _rowsTop;
    private bool _rowsUp;
    private int _bannerFrom = -1;
    private bool _bannerWas;

    private void AfterFrame()
    {
        var w = Window;
        var gd = Gd;
        if (w is null)
        {
            _rowsUp = false;
            return;
        }
        if (_selectBefore == InterfaceScreen.Idle && w.select == InterfaceScreen.CommandList)
        {
            Opened++;
            _turn++;
            _staleTried = false;
            _listWait = gd.waitCount;
            _staleSeen = false;
            if (!_before.Waits || _before.Offer == 0) Fault("a list opened while the engine did not wait for the player with commands");
            if (_before.Queue != 0) Fault($"a list opened while {_before.Queue} steps were still queued");
            if (w.selectBottom != _before.Offer) Fault($"the list shows {w.selectBottom} commands of the {_before.Offer} offered");
        }
        if (w.select >= 0 && (!(gd.seState == GameData.ScenarioState.ss_wait && !gd.forward) || gd.waitCount != _listWait))
        {
            // A frame runs the window's update before the engine's: an offer ended in this frame is seen in the next.
            if (_lateFrames++ >= 1 && !_staleSeen)
            {
                _staleSeen = true;
                Fault("a list stands after the offer it shows has ended");
            }
        }
        else _lateFrames = 0;

        // The frame as drawn: the rows' words, the window's paper and the banner.
        var frame = _s.Host.LastFrame;
        _rowsUp = w.select >= 0;
        _rowsTop = w.selectTop;
        var area = w.m_textAreaMap["command"];
        for (int k = 0; k < _rows.Length; k++) _rows[k] = k < area.textSpriteList.Count ? Drawn(frame, area.textSpriteList[k]) : "";
        for (int k = 0; k < _targets.Length; k++)
        {
            var (name, at) = w.selectNum[1] < 8 ? ("tgt_s", k) : k < 7 ? ("tgt_ll", k) : ("tgt_lr", k - 7);
            var t = w.m_textAreaMap[name];
            _targets[k] = at < t.textSpriteList.Count ? Drawn(frame, t.textSpriteList[at]) : "";
        }
        var test = w.m_textAreaMap["test"];
        bool line = test.strList.Count > 0 && test.visible && test.IsActive;
        bool paper = DrawnPicture(frame, w.m_spriteMap[100].Node);
        bool banner = DrawnPicture(frame, w.m_spriteMap[800].Node);
        if (w.select >= 0 && line && !paper) Fault("a line stands in the window over no paper while a list is open: " + string.Concat(test.strList));
        // A banner once up stays for three seconds while its line stands.
        if (banner && !_bannerWas) _bannerFrom = (int)Frame;
        if (!line) _bannerFrom = -1;
        if (_bannerFrom >= 0 && !banner && Frame - _bannerFrom < 180 && w.select >= 0)
            Fault("the command-name banner went before its time while a list is open");
        if (!banner && Frame - _bannerFrom >= 180) _bannerFrom = -1;
        _bannerWas = banner;
    }

    private int _lateFrames;
    private bool _staleSeen;

    /// <summary>The words a text line drew in the frame.</summary>
    private string Drawn(DrawList frame, SceneNode line)
    {
        _sb.Clear();
        foreach (ref readonly var c in frame.Commands)
            if (c.Kind == DrawKind.Text && ReferenceEquals(c.Node, line) && !c.ShowsNothing) _sb.Append(c.ShownText);
        return _sb.ToString().Trim();
    }

    private static bool DrawnPicture(DrawList frame, SceneNode node)
    {
        foreach (ref readonly var c in frame.Commands)
            if (c.Kind == DrawKind.Image && ReferenceEquals(c.Node, node) && !c.ShowsNothing) return true;
        return false;
    }

    private void OnTrace(string line)
    {
        int k = line.IndexOf(": ", StringComparison.Ordinal);
        string what = k >= 0 ? line[(k + 2)..] : line;
        if (what == "command closed")
        {
            ClosedStale++;
            if (!_staleTried) Fault("a list closed under the player though its offer stood");
            return;
        }
        var w = Window;
        if (what.StartsWith("command decided ", StringComparison.Ordinal))
        {
            var rest = what["command decided ".Length..];
            int sp = rest.IndexOf(' ');
            int n = int.Parse(sp < 0 ? rest : rest[..sp], System.Globalization.CultureInfo.InvariantCulture);
            string label = sp < 0 ? "" : rest[(sp + 1)..];
            Decided++;
            Labels.Add(label);
            if (_staleTried) Fault($"decided {n} \"{label}\" on a list whose offer had ended");
            string shown = _rowsUp && n - _rowsTop is >= 0 and < 8 ? _rows[n - _rowsTop] : "(no row)";
            if (shown != label.Trim()) Fault($"decided {n} \"{label}\" where the row showed \"{shown}\"");
            if (!_before.Waits || _before.Wait != Gd.waitCount) Fault($"decided \"{label}\" outside the wait it was offered in");
            var test = w?.m_textAreaMap["test"];
            if (test is not null && test.strList.Count > 0 && !test.Finished()) Fault($"decided \"{label}\" before the line had typed");
            _expected = label;
            _expectedKind = CommandPick.TargetKind(Gd, n);
            return;
        }
        if (what.StartsWith("target decided ", StringComparison.Ordinal))
        {
            int n = int.Parse(what["target decided ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            TargetsDecided++;
            _expectedTarget = (uint)n < (uint)_targets.Length ? _targets[n] : "(no row)";
        }
    }

    public void Running(GameData gd, in GameData.actionData action)
    {
        if (_expected is null) return;
        string ran = ActionName(gd, action);
        if (ran != _expected) Fault($"decided \"{_expected}\" and \"{ran}\" ran");
        if (action.mainP != 0) Fault($"\"{ran}\" ran by seat {action.mainP}, not the player");
        if (_expectedKind >= 1)
        {
            string target = _expectedKind is 1 or 5
                ? ((uint)action.targetP < (uint)gd.chara.Count ? TextArea.EscapePlayerText(Data.Chara[gd.chara[action.targetP].id].name) : "?")
                : (uint)action.type < (uint)Setting.YakushokuName.Length ? Setting.YakushokuName[action.type] : "?";
            if (_expectedTarget is null) Fault($"\"{ran}\" ran without a target decided");
            else if (target.Trim() != _expectedTarget) Fault($"\"{ran}\" ran on \"{target}\" where the row showed \"{_expectedTarget}\"");
        }
        _expected = null;
        _expectedTarget = null;
        _expectedKind = -1;
    }

    private static string ActionName(GameData gd, in GameData.actionData a)
    {
        if ((uint)a.scenarioNum >= (uint)gd.sceOn.Count) return "?";
        int sid = gd.sceOn[a.scenarioNum].id;
        var sc = (uint)sid < (uint)Data.Scenario.Length ? Data.Scenario[sid] : null;
        return sc is not null && (uint)a.id < (uint)sc.actions.Count ? sc.actions[a.id].name : "?";
    }

    public void Ran(GameData gd, in GameData.actionData action) { }

    public void Dispose()
    {
        ScenarioEngineObj.Watcher = null;
        _s.Dispose();
    }
}
