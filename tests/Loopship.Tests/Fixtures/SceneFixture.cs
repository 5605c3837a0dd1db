using System.Text;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Screens.InGame;
using Loopship.Tests.Integration;

namespace Loopship.Tests.Fixtures;

/// <summary>
/// Plays one scripted scenario headless through the real application, engine and script runner, from the
/// scenario's <see cref="SceneStage"/> on a new slot, with scripted choices, until the stage's end state.
/// Every scene test runs twice: straight, and reloaded at the game's save points while the scenario runs (the first
/// morning and the first night autosave it reaches): there the run is autosaved, loaded back (a load re-enters its state at phase 0) and played on with the
/// same input. Both runs autosave and reseed the random source at that point, since a save holds no random state.
/// The load asks for the rebuild the game's load screens ask for (rates, biases, vote candidates), in which every awake
/// seat aims anew: a comparison of the two runs holds what a reload must keep (<see cref="KeptOutcome"/>,
/// <see cref="KeptRelations"/>) where the aims reach the result.
/// </summary>
internal sealed class SceneFixture : IDisposable
{
    public const int Seed = 20261227;

    /// <summary>The states at whose start the game autosaves: the morning and the night (each taken once a run).</summary>
    public static readonly int[] SavePoints = { GameData.gs_Morning, GameData.gs_Night };
    private readonly GameSession _s;
    private readonly SceneStage _stage;
    private readonly int _seed;

    /// <param name="edition">The edition played: on the touch one the scripted player taps the dialogs' buttons and the
    /// message window with a finger instead of pressing keys.</param>
    /// <param name="seed">The seed of the run (a test that needs a draw's outcome finds its seed near <see cref="Seed"/>).</param>
    /// <param name="stallLimit">The stall watch's limit in frames (see <see cref="GameSession"/>).</param>
    public SceneFixture(string scenarioClass, Action<SceneStage>? adjust = null, Edition edition = Edition.Desktop, int seed = Seed,
        int stallLimit = 600, Func<string, Loopship.Core.Platform.IStorage>? storage = null)
    {
        // Texts are measured with the pack's fonts, so the dialogs and windows break their lines as the window does.
        _s = new GameSession(seed, edition: edition, stallLimit: stallLimit, storage: storage, measurer: Measurer);
        _seed = seed;
        try
        {
            _stage = SceneStage.For(scenarioClass) ?? throw new ArgumentException("no stage for " + scenarioClass);
            adjust?.Invoke(_stage);
        }
        catch
        {
            _s.Dispose();
            throw;
        }
        _s.Play.TapEvery = 3;
    }

    private static readonly Loopship.Core.Platform.ITextMeasurer? Measurer = Loopship.Config.FontFileMeasurer.Load();

    public GameSession Session => _s;
    public GameData Gd => _s.Gd;
    public SceneStage Stage => _stage;
    public ScenarioContents Scenario => Data.Scenario[_stage.ScenarioId];

    /// <summary>Labels of the commands offered each time the player was asked, in order.</summary>
    public List<string> Offers { get; } = new();

    /// <summary>
    /// Answers the offers once the given choices have run out: an action index of the scenario (it must be offered) or
    /// -1 to go on. Null: the player goes on.
    /// </summary>
    public Func<GameData, int>? Choose { get; set; }

    /// <summary>
    /// Keys the player presses at an offer instead of a pick (the discussion's speak key, the arrows, Submit), or null
    /// to leave the offer to <see cref="Choose"/>; no keys hold the offer (no taps, no go-ahead) until the next frame. The keys go in one every <see cref="KeyGap"/> frames, each pressed
    /// and let go, with the Submit taps held off until they are all in.
    /// </summary>
    public Func<GameData, Key[]?>? Press { get; set; }

    public const int KeyGap = 4;

    /// <summary>Whether a dialog stands open on some layer.</summary>
    public static bool DialogOpen(ScriptParser sp) => OpenDialog(sp) is not null;

    /// <summary>The dialog open on the lowest layer, if any.</summary>
    public static YesNoDialogScreen? OpenDialog(ScriptParser sp)
    {
        foreach (var layer in sp.m_sb)
            if (layer.Value is YesNoDialogScreen dialog) return dialog;
        return null;
    }

    /// <summary>While it holds, the player's Submit taps wait (a fade the scene runs plays out instead of being skipped).</summary>
    public Func<GameData, bool>? HoldTaps { get; set; }

    /// <summary>
    /// The player holds the skip chord (Cancel and Down) from the first frame and gives no go-ahead of its own: Submit
    /// is tapped only while a dialog is open, since a dialog wants its answer.
    /// </summary>
    public bool HoldChord { get; set; }

    private readonly Queue<Key> _keys = new();
    private int _keyWait;

    /// <summary>Ends the play early (before the stage's end state) once it holds.</summary>
    public Func<GameData, bool>? Until { get; set; }

    /// <summary>The actions of the scenario that ran, in order.</summary>
    public List<int> Ran { get; } = new();

    /// <summary>The actions of the scenario that ran with the seat that took each (its <c>mainP</c>), in order.</summary>
    public List<(int Action, int Seat)> RanBy { get; } = new();

    /// <summary>The stage built on a new slot without playing (for a look at what it sets up); the store.</summary>
    public GameData Build()
    {
        _s.Sdm.CreateNewSlot(0);
        _stage.Build(_s.Gd);
        return _s.Gd;
    }

    /// <summary>
    /// Builds the stage and plays until its end state. <paramref name="choices"/> answers each offer in turn: the
    /// action index of the scenario to pick, or -1 to go on without picking (the engine's own draw); once they run out
    /// the player goes on. With <paramref name="reload"/> the run is saved and loaded back at each save point.
    /// </summary>
    public void Play(int[] choices, bool reload, int maxFrames = 20000)
    {
        if (!_s.Sdm.CreateNewSlot(0)) throw new InvalidOperationException("no new slot");
        var app = _s.App;
        var sp = app.m_scriptParser!;
        sp.RemoveAllScreen();
        app.m_resourceManager.LoadGameSceneData();
        _stage.Build(_s.Gd);
        var actions = Data.Scenario[_stage.ScenarioId].actions;
        for (int i = 0; i < actions.Count; i++)
        {
            int index = i;
            var inner = actions[i].DoIt;
            actions[i].DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                Ran.Add(index);
                RanBy.Add((index, ad.mainP));
                inner(ref sd, ref ad);
            };
        }
        ScenarioEngine.MyStart();
        if (HoldChord)
        {
            _s.Host.Input.Enqueue(InputEvent.KeyDown(Key.Z));
            _s.Host.Input.Enqueue(InputEvent.KeyDown(Key.DownArrow));
        }

        int next = 0;
        var saved = new HashSet<int>();
        int sid = _stage.ScenarioId;
        for (int f = 0; f < maxFrames; f++)
        {
            var gd = _s.Gd;
            if (_stage.EndState >= 0 && SceneStage.Reached(gd, _stage.EndState)) return;
            if (Until?.Invoke(gd) == true) return;
            int point = Array.FindIndex(SavePoints, st => !saved.Contains(st) && SceneStage.Reached(gd, st));
            if (point >= 0)
            {
                saved.Add(SavePoints[point]);
                // The engine holds still while the save's frames play, so both runs go on from the same point.
                var held = gd.seState;
                gd.seState = GameData.ScenarioState.ss_none;
                _s.AutoSave();
                gd.seState = held;
                if (reload)
                {
                    if (!_s.Sdm.LoadSlot(0, SaveDataManager.AutoFileName))
                        throw new InvalidOperationException("the save at state " + SavePoints[point] + " did not load: " + _s.Gd.lastLoadError);
                    // As the load screens do: the role rates, relation biases and vote candidates are rebuilt from the
                    // loaded state when the engine starts again (and with the rates every awake seat aims anew).
                    _s.Gd.RequestRebuildAfterLoad();
                    ScenarioEngine.MyStart();
                }
                Util.SetRand(_seed + 1);
                continue;
            }
            // No taps on the move map (its hint dialogs aside): the stage's walk is the player's choice there.
            _s.Play.TapEvery = gd.baseData.state == GameData.gs_FreeTime && !sp.m_sb.ContainsKey(50400) ? 0 : 3;
            if (HoldChord) _s.Play.TapEvery = DialogOpen(sp) ? 3 : 0;
            if (HoldTaps?.Invoke(gd) == true) _s.Play.TapEvery = 0;
            _s.Play.AutoForward = !HoldChord;
            if (_keys.Count > 0 || _keyWait > 0)
            {
                _s.Play.TapEvery = 0;
                _s.Play.AutoForward = false;
                if (_keyWait > 0) _keyWait--;
                else
                {
                    var key = _keys.Dequeue();
                    _s.Host.Input.Enqueue(InputEvent.KeyDown(key));
                    _s.Host.Input.Enqueue(InputEvent.KeyUp(key));
                    _keyWait = KeyGap;
                }
            }
            else if (_stage.Advance(gd)) { }
            else if (Press is not null && gd.seState == GameData.ScenarioState.ss_wait && gd.actionsCanSelect.Count > 0
                     && sp.scriptQueue.Count == 0 && Press(gd) is { } keys)
            {
                // An empty answer holds the offer (no taps) until the screen is ready for the keys.
                foreach (var k in keys) _keys.Enqueue(k);
                _s.Play.TapEvery = 0;
                _s.Play.AutoForward = false;
            }
            else if (gd.seState == GameData.ScenarioState.ss_wait && gd.actionsCanSelect.Count > 0 && sp.scriptQueue.Count == 0)
            {
                Offers.Add(string.Join(" / ", Enumerable.Range(0, CommandPick.Count(gd)).Select(c => CommandPick.Label(gd, c))));
                int want = next < choices.Length ? choices[next++] : Choose?.Invoke(gd) ?? -1;
                if (want >= 0)
                {
                    int command = Enumerable.Range(0, CommandPick.Count(gd))
                        .FirstOrDefault(c => CommandPick.TryCandidate(gd, c, out var cand)
                                             && gd.sceOn[cand.scenarioNum].id == sid && cand.id == want, -1);
                    if (command < 0 || !CommandPick.Pick(gd, command))
                        throw new InvalidOperationException("action " + want + " was not offered: " + Offers[^1]);
                }
            }
            _s.Play.Step();
        }
        throw new InvalidOperationException("the scene did not reach state " + _stage.EndState + ":\n" + _s.Play.Watch.Dump());
    }

    /// <summary>
    /// Each dialog as it opens during the play (its text and line count), from the next frame on; every frame is read
    /// by <paramref name="audit"/> when given. It takes the scripted player's per-frame hook.
    /// </summary>
    public List<(string Text, int Lines)> RecordDialogs(DrawnTextAudit? audit = null)
    {
        var shown = new List<(string Text, int Lines)>();
        object? last = null;
        _s.Play.Player = frame =>
        {
            audit?.Look(_s.Host.LastFrame, () => "frame " + frame);
            if (!_s.App.m_frontBuffer.TryGetValue(SceneKit.DialogLayer, out var d) || d is null || ReferenceEquals(d, last)) return;
            last = d;
            shown.Add((string.Concat(d.m_textAreaMap["mes"].strList), d.m_textAreaMap["mes"].maxLine));
        };
        return shown;
    }

    /// <summary>The text the message window shows in the frame drawn last (null when no window stands).</summary>
    public string? WindowText()
        => _s.App.m_frontBuffer.TryGetValue(SceneKit.WindowLayer, out var w) && w is not null
           && w.m_textAreaMap.TryGetValue(SceneKit.WindowText, out var area) ? string.Concat(area.strList) : null;

    /// <summary>The name of the person spoken to in the message window now ("" for none), or null without a window.</summary>
    public string? TargetName()
        => _s.App.m_frontBuffer.TryGetValue(SceneKit.WindowLayer, out var w) && w is not null
           && w.m_textAreaMap.TryGetValue("targetname", out var area) ? string.Concat(area.strList) : null;

    /// <summary>The text of the information banner standing now (all its areas), or null when none stands.</summary>
    public string? BannerText()
        => _s.App.m_frontBuffer.TryGetValue(SceneKit.Banner, out var b) && b is not null
            ? string.Concat(b.m_textAreaMap.Values.Select(a => string.Concat(a.strList)))
            : null;

    /// <summary>
    /// The portraits standing on the portrait layer now, as (character id, position -1..2; -9 off every position), in
    /// sprite key order.
    /// </summary>
    public (int Id, int Pos)[] Standing()
    {
        var sp = _s.App.m_scriptParser!;
        if (!sp.m_sb.TryGetValue(SceneKit.Portraits, out var layer)) return [];
        var shown = new List<(int, int)>();
        foreach (var (key, body) in layer.m_spriteMap.OrderBy(e => e.Key))
        {
            if (key % 100 != 0 || !body.GetVisible()) continue;
            int pos = -9;
            for (int p = -1; p <= 2; p++)
                if (Math.Abs(sp.PortraitCenterX(body, p) - body.GetCenterPosition().X) < 1f) pos = p;
            shown.Add(((int)key / 100, pos));
        }
        return shown.ToArray();
    }

    /// <summary>
    /// Each text the message window types during the play, with the portrait standing while it is typed (its character
    /// id and the expression its face shows, 0 for the body's own face; -1 and 0 when no portrait or several stand), from
    /// the next frame on. It chains onto the scripted player's per-frame hook.
    /// </summary>
    public List<(string Text, int Id, int Expression)> RecordFaces()
    {
        var spoken = new List<(string Text, int Id, int Expression)>();
        var inner = _s.Play.Player;
        _s.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            string? text = WindowText();
            if (string.IsNullOrEmpty(text)) return;
            // A line grows as it types, the speaker's portrait standing; once typed it may stay in the window while the
            // next line's portrait comes up, so only a longer text takes the face of the frame.
            bool typing = spoken.Count > 0 && text.StartsWith(spoken[^1].Text, StringComparison.Ordinal);
            if (typing && text.Length == spoken[^1].Text.Length) return;
            var (id, expression) = StandingFace();
            if (typing) spoken[^1] = (text, id, expression);
            else spoken.Add((text, id, expression));
        };
        return spoken;
    }

    /// <summary>The one portrait standing on the portrait layer and the expression its face shows (-1 when none or
    /// several stand).</summary>
    private (int Id, int Expression) StandingFace()
    {
        var sp = _s.App.m_scriptParser!;
        if (!sp.m_sb.TryGetValue(SceneKit.Portraits, out var layer)) return (-1, 0);
        int id = -1, expression = 0;
        foreach (var (key, sprite) in layer.m_spriteMap)
        {
            if (key % 100 != 0 || !sprite.GetVisible()) continue;
            if (id >= 0) return (-1, 0);
            id = (int)key / 100;
            expression = 0;
            for (int k = 1; k < 100; k++)
                if (layer.m_spriteMap.TryGetValue(key + (uint)k, out var face) && face.GetVisible()) { expression = k; break; }
        }
        return (id, expression);
    }

    /// <summary>What a scene leaves behind that a player could see or a later scene reads.</summary>
    public string Outcome() => Outcome(places: true);

    /// <summary>
    /// What a reload must keep of the <see cref="Outcome"/>: all of it but where the computer people stand. A load
    /// rebuilds the role rates, and with them every awake seat draws its aim again, so a night placement after the
    /// reload follows the new aims; the player's own place is the player's walk and stays in.
    /// </summary>
    public string KeptOutcome() => Outcome(places: false);

    private string Outcome(bool places)
    {
        var gd = _s.Gd;
        var img = gd.baseData;
        var sb = new StringBuilder();
        sb.Append("state ").Append(img.state).Append(" day ").Append(img.day).Append(" exp ").Append(img.gainExp);
        sb.Append(" sce ").Append(img.sce_flg.ToString("X")).Append(" all ").Append(img.sce_all_flg.ToString("X"));
        sb.Append(" ind ").Append(img.sce_ind_flg[_stage.ScenarioId]).Append('\n');
        foreach (var n in gd.nissiList) sb.Append("log ").Append(n.sid).Append(':').Append(n.aid).Append(':').Append(n.kakushi)
            .Append(':').Append(n.talkerP).Append(':').Append(n.mainP).Append(':').Append(n.tgtP).Append('\n');
        for (int s = 0; s < gd.chara.Count; s++)
        {
            var c = gd.chara[s];
            sb.Append("seat ").Append(s).Append(" id ").Append(c.id).Append(" all ").Append(c.allFlg.ToString("X"));
            if (places || s == 0) sb.Append(" place ").Append(c.place);
            sb.Append('\n');
        }
        for (int k = 0; k < img.memEventList.Length; k++)
            if (img.memEventList[k].childImg.Any(v => v != 0))
                sb.Append("gallery ").Append(k).Append(' ').Append(string.Join(",", img.memEventList[k].childImg)).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Every seat's friendship, love and inside trust toward the player. A save keeps them as codes a small step
    /// apart, so a reloaded run matches the straight one within a few steps, not to the last bit.
    /// </summary>
    public float[] Relations()
    {
        var gd = _s.Gd;
        var r = new List<float>();
        foreach (var c in gd.chara) r.AddRange(new[] { c.friendship[0], c.love[0], c.i_trust[0] });
        return r.ToArray();
    }

    /// <summary>
    /// What a reload must keep of the <see cref="Relations"/>: every seat's friendship and love toward the player (as
    /// codes a small step apart). Not the inside trust: the load's new aims cut a crew seat's trust toward its aim.
    /// </summary>
    public float[] KeptRelations()
    {
        var r = new List<float>();
        foreach (var c in _s.Gd.chara) r.AddRange(new[] { c.friendship[0], c.love[0] });
        return r.ToArray();
    }

    public void Dispose() => _s.Dispose();
}
