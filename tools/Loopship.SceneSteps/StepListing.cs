using System.Globalization;
using System.Reflection;
using System.Text;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Core.Platform.Headless;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;

namespace Loopship.SceneSteps;

/// <summary>
/// The listing of one scene demo: the demo's stage played headless through the real application, engine and script
/// runner (as <c>--demo scene CLASS</c> plays it, the player pressing on every few frames), with every step the runner
/// plays written down in play order under the action that queued it: its number in that action, the frames it played
/// in, whether it ends its frame (single) or lets the next step run on in the same frame, what made it (the function
/// of its start, and the work a kit step was given), and the layers and pictures its functions set: each layer opened,
/// changed or removed with its screen, canvas and sort order, and each sprite's texture and whether it shows.
/// </summary>
public sealed class StepListing : ScriptParser.IStepWatcher, ScenarioEngineObj.IActionWatcher
{
    /// <summary>The seed of every listing (the scene tests' own), so that two runs write the same text.</summary>
    public const int Seed = 20261227;

    /// <summary>Frames a stage may play before its listing stops (a stage that never reaches its end).</summary>
    public const int DefaultMaxFrames = 30000;

    private static readonly DateTime FixedNow = new(2026, 3, 14, 9, 26, 53, DateTimeKind.Local);

    private readonly StringBuilder _out = new();
    private readonly Dictionary<ScriptParser.Script, Origin> _origins = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ScriptParser.Script, int> _started = new(ReferenceEqualityComparer.Instance);
    private ScriptParser? _sp;
    private Func<long> _frame = static () => 0;
    private int _queuedBefore;
    private int _runs;
    private Origin? _lastHeader;
    private Dictionary<uint, LayerState> _before = new();

    /// <summary>Where a step came from: the n-th action run of the play, its scenario and action, the step's number.</summary>
    private sealed record Origin(int Run, string Scenario, int Action, string Label, int Order, int Count);

    private StepListing() { }

    /// <summary>The steps written so far.</summary>
    public string Text => _out.ToString();

    /// <summary>The outcome of one stage's play.</summary>
    public readonly record struct Result(string Stage, string Text, bool Finished, int Steps, string? Problem);

    /// <summary>
    /// Plays the stage <paramref name="stage"/> (a class of the scene table, or "Class:variant") from a fresh data
    /// directory and lists its steps; the play stops at the stage's end state, after <paramref name="maxFrames"/>, or
    /// when the run stalls (named in the result). <paramref name="picks"/> answer the offers of commands in turn, as the
    /// scene demo's picks do (an action index of the scenario, -1 to go on); none: the player goes on at every offer.
    /// </summary>
    public static Result Play(string stage, int seed = Seed, int maxFrames = DefaultMaxFrames, IReadOnlyList<int>? picks = null)
    {
        var demo = SceneDemo.Create(stage, null, picks, out var error);
        var ends = SceneStage.For(stage);
        if (demo is null || ends is null) return new Result(stage, "", false, 0, error ?? "no stage");
        string dir = Path.Combine(Path.GetTempPath(), "loopship-steps-" + Guid.NewGuid().ToString("N"));
        var listing = new StepListing();
        // What a run changes process-wide, put back afterwards, so that each stage's listing is the same alone or in a batch.
        var chara0 = (Data.CharaData[])Data.Chara.Clone();
        var gd0 = Data.gd;
        var ravud0 = Loopship.Game.Rules.Ravud.mydata;
        var sp0 = Data.sp;
        var cipher0 = Encryptor.Settings;
        bool mobile0 = Setting.isPlatformMobile;
        HeadlessHost? host = null;
        bool finished = false, quiet = false;
        string? problem = null;
        try
        {
            host = new HeadlessHost(new DirectoryStorage(dir), new FileAssetSource(AssetPaths.FindAssetsDirectory()),
                DeviceLanguage.English, Edition.Desktop, null, clock: () => FixedNow);
            if (Loopship.Config.FontFileMeasurer.Load() is { } measurer) host.Scene.TextMeasurer = measurer;
            host.Platform.RandomSeed = seed;
            AndroidManager.SetInstance(new AndroidManager(host.Games));
            var app = Application.CreateDefault();
            host.Start(app);
            var play = new HeadlessPlay(host, app) { TapEvery = 0, AutoForward = false };
            bool atTitle = play.RunUntil(() => app.m_initialized && app.StartupTask == null
                                               && app.m_frontBuffer[0]?.GetType().Name == "TitleScreen"
                                               && app.m_scriptParser!.scriptQueue.Count == 0, 1500);
            if (!atTitle) return new Result(stage, "", false, 0, "the start-up did not reach the title");

            listing._sp = app.m_scriptParser;
            listing._frame = () => play.Frames;
            listing._out.Append("# ").Append(stage).Append("  (seed ").Append(seed.ToString(CultureInfo.InvariantCulture))
                .Append(", the frames counted from the title)\n");
            long title = play.Frames;
            listing._frame = () => play.Frames - title;
            ScriptParser.Watcher = listing;
            ScenarioEngineObj.Watcher = listing;
            bool started = false;
            play.Player = _ =>
            {
                demo.Frame(app);
                var gd = Data.gd;
                started |= gd is not null && gd.seState != GameData.ScenarioState.ss_none;
                // No taps on the move map (its dialogs aside): the stage's walk is the player's choice there. None
                // either while the demo holds an offer of commands for its next pick: a press would go on past it.
                play.TapEvery = demo.AwaitsPick || gd is not null && gd.baseData.state == GameData.gs_FreeTime
                                && !app.m_scriptParser!.m_sb.ContainsKey(SceneKit.DialogLayer) ? 0 : 3;
            };
            try
            {
                listing._own = ends.ScenarioId;
                finished = play.RunUntil(() =>
                {
                    if (!started) return false;
                    if (ends.EndState >= 0 && SceneStage.Reached(Data.gd, ends.EndState)) return true;
                    // A stage without an end state (or one the play does not reach) ends once its scenario has
                    // queued nothing for a while.
                    long now = play.Frames - title;
                    quiet = listing._lastOwn >= 0 ? now - listing._lastOwn > (ends.EndState < 0 ? QuietFrames : 3 * QuietFrames)
                        : now > 3 * QuietFrames;
                    return quiet || listing._repeats >= Repeats;
                }, maxFrames);
                if (listing._repeats >= Repeats)
                {
                    finished = false;
                    problem = "an action repeats unanswered";
                    listing._out.Append("\n(action ").Append(listing._lastOwnAction.ToString(CultureInfo.InvariantCulture))
                        .Append(" ran ").Append(Repeats.ToString(CultureInfo.InvariantCulture))
                        .Append(" times in a row: a prompt the demo, which picks nothing, leaves unanswered; the listing stops here)\n");
                    quiet = true;
                }
                else if (quiet && listing._lastOwn < 0)
                {
                    finished = false;
                    problem = "the scenario ran no action";
                    listing._out.Append("\n(the scenario ran no action in ").Append((3 * QuietFrames).ToString(CultureInfo.InvariantCulture))
                        .Append(" frames)\n");
                }
                else if (quiet)
                {
                    finished = ends.EndState < 0;
                    listing._out.Append("\n(the scenario queued nothing more for ").Append((ends.EndState < 0 ? QuietFrames : 3 * QuietFrames).ToString(CultureInfo.InvariantCulture))
                        .Append(" frames").Append(ends.EndState < 0 ? "; the stage names no end state)\n" : "; its end state not reached)\n");
                    if (!finished) problem = "the end state was not reached";
                }
                else if (!finished)
                    problem = "the end state was not reached in " + maxFrames + " frames";
            }
            catch (StallException)
            {
                problem = "the play stalled at frame " + (play.Frames - title).ToString(CultureInfo.InvariantCulture);
            }
            if (quiet) { }
            else if (problem is not null) listing._out.Append("\n(").Append(problem).Append(")\n");
            else listing._out.Append("\n(the stage's end state reached at frame ")
                .Append((play.Frames - title).ToString(CultureInfo.InvariantCulture)).Append(")\n");
        }
        finally
        {
            ScriptParser.Watcher = null;
            ScenarioEngineObj.Watcher = null;
            host?.Stop();
            PlatformServices.Current = null;
            AndroidManager.SetInstance(null);
            TaskHost.Current.Clear();
            Array.Copy(chara0, Data.Chara, Data.Chara.Length);
            Data.gd = gd0;
            Loopship.Game.Rules.Ravud.SetData(ravud0);
            if (sp0 is not null) Data.sp = sp0;
            Encryptor.Settings = cipher0;
            Setting.isPlatformMobile = mobile0;
            try
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return new Result(stage, listing.Text, finished, listing._steps, problem);
    }

    private int _steps;

    /// <summary>Frames after the stage's scenario last queued a step at which a stage without an end state is done.</summary>
    public const int QuietFrames = 1800;

    private int _own = -1;
    private long _lastOwn = -1;
    private int _lastOwnAction = -1, _repeats;

    /// <summary>Runs in a row of one action of the stage's scenario at which the listing stops (a prompt left unanswered).</summary>
    public const int Repeats = 6;

    // ---- the engine's side: which action queued which steps --------------------------------------------------------------

    void ScenarioEngineObj.IActionWatcher.Running(GameData gd, in GameData.actionData action)
        => _queuedBefore = _sp?.scriptQueue.Count ?? 0;

    void ScenarioEngineObj.IActionWatcher.Ran(GameData gd, in GameData.actionData action)
    {
        if (_sp is null) return;
        int slot = action.scenarioNum;
        int sid = (uint)slot < (uint)gd.sceOn.Count ? gd.sceOn[slot].id : -1;
        var scenario = (uint)sid < (uint)Data.Scenario.Length ? Data.Scenario[sid] : null;
        string name = scenario?.GetType().Name ?? "scenario " + sid.ToString(CultureInfo.InvariantCulture);
        string label = scenario is not null && (uint)action.id < (uint)scenario.actions.Count ? scenario.actions[action.id].name : "";
        int count = _sp.scriptQueue.Count - _queuedBefore;
        if (sid == _own)
        {
            _lastOwn = _frame();
            _repeats = action.id == _lastOwnAction ? _repeats + 1 : 1;
            _lastOwnAction = action.id;
        }
        int run = ++_runs;
        int i = 0, order = 0;
        foreach (var step in _sp.scriptQueue)
        {
            if (i++ < _queuedBefore) continue;
            _origins[step] = new Origin(run, name, action.id, label, ++order, count);
        }
    }

    // ---- the runner's side: each step as it plays -------------------------------------------------------------------------

    void ScriptParser.IStepWatcher.Playing(ScriptParser.Script step) => _before = Snapshot();

    void ScriptParser.IStepWatcher.Played(ScriptParser.Script step, bool ends)
    {
        long frame = _frame();
        if (!_started.ContainsKey(step)) _started[step] = (int)frame;
        var after = Snapshot();
        var changes = Diff(_before, after);
        bool first = step.state == 1 && !_written.Contains(step);
        if (changes.Count > 0 || ends || first)
        {
            if (!_written.Contains(step))
            {
                _written.Add(step);
                WriteStep(step, frame);
            }
            foreach (var c in changes) _out.Append("        ").Append(c).Append('\n');
        }
        if (ends)
        {
            int from = _started.TryGetValue(step, out int f) ? f : (int)frame;
            if (frame != from) _out.Append("        (ended at frame ").Append(frame.ToString(CultureInfo.InvariantCulture)).Append(")\n");
            _started.Remove(step);
            _origins.Remove(step);
            _written.Remove(step);
        }
    }

    private readonly HashSet<ScriptParser.Script> _written = new(ReferenceEqualityComparer.Instance);

    private void WriteStep(ScriptParser.Script step, long frame)
    {
        _steps++;
        _origins.TryGetValue(step, out var o);
        if (o is not null && !ReferenceEquals(o, _lastHeader) && (_lastHeader is null || _lastHeader.Run != o.Run))
        {
            _out.Append('\n').Append(o.Scenario).Append(" action ").Append(o.Action.ToString(CultureInfo.InvariantCulture));
            if (o.Label.Length > 0 && o.Label != "なし") _out.Append(" \"").Append(o.Label).Append('"');
            _out.Append("  (run ").Append(o.Run.ToString(CultureInfo.InvariantCulture)).Append(", ")
                .Append(o.Count.ToString(CultureInfo.InvariantCulture)).Append(" steps queued)\n");
        }
        if (o is null && _lastHeader is not null) _out.Append("\n(steps of the engine and the screens)\n");
        _lastHeader = o;
        _out.Append("  ").Append(o is null ? "  -" : o.Order.ToString(CultureInfo.InvariantCulture).PadLeft(3))
            .Append("  f").Append(frame.ToString(CultureInfo.InvariantCulture).PadRight(6))
            .Append(step.isSingle ? " single  " : " runs on ")
            .Append(Describe(step)).Append('\n');
    }

    // ---- what made a step -------------------------------------------------------------------------------------------------

    private static readonly Dictionary<MethodInfo, string> s_names = new();

    /// <summary>The function of the step's start (and of its end test when it is not "at once"), readably.</summary>
    internal static string Describe(ScriptParser.Script step)
    {
        var sb = new StringBuilder();
        string start = Name(step.MainFunc);
        sb.Append(start);
        if (!ReferenceEquals(step.EndFunc, ScriptParser.Script.EndAtOnce))
        {
            string end = Name(step.EndFunc);
            sb.Append(end == start ? "  (until it has played)" : "  until " + end);
        }
        return sb.ToString();
    }

    private static string Name(Delegate d)
    {
        if (ReferenceEquals(d, ScriptParser.Script.StartAtOnce)) return "(at once)";
        var target = d.Target;
        // A step of the runner's own kinds: its kind's start or end function.
        if (target is not null && target.GetType().DeclaringType is { IsGenericType: true } kindType
            && kindType.Name.StartsWith("StepKind", StringComparison.Ordinal))
        {
            var kind = target.GetType().GetField("_kind", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(target);
            string field = d.Method.Name == "Start" ? "_start" : "_end";
            if (kind?.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(kind) is Delegate inner
                && !MethodName(inner.Method).EndsWith("ctor", StringComparison.Ordinal))
                return MethodName(inner.Method);
            return "ScriptParser." + target.GetType().GetGenericArguments()[0].Name;
        }
        string name = MethodName(d.Method);
        if (name.EndsWith("ctor", StringComparison.Ordinal) || name.EndsWith(".lambda", StringComparison.Ordinal))
            name = FieldName(d) ?? name;
        // A kit step made around the scene's own work: name the work too.
        if (target is not null)
        {
            foreach (var f in target.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (f.GetValue(target) is Delegate work && !ReferenceEquals(work, d) && typeof(Action).IsAssignableFrom(f.FieldType))
                    return name + " <- " + MethodName(work.Method);
            }
        }
        return name;
    }

    /// <summary>A delegate made in a constructor or a field's initializer, named by the field that holds it.</summary>
    private static string? FieldName(Delegate d)
    {
        var type = d.Method.DeclaringType;
        while (type?.DeclaringType is not null && type.Name.StartsWith('<')) type = type.DeclaringType;
        if (type is null) return null;
        const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var f in type.GetFields(Any | BindingFlags.Static))
            if (typeof(Delegate).IsAssignableFrom(f.FieldType) && ReferenceEquals(f.GetValue(null), d)) return type.Name + "." + f.Name;
        if (d.Target is { } owner && owner.GetType() == type)
            foreach (var f in type.GetFields(Any | BindingFlags.Instance))
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) && ReferenceEquals(f.GetValue(owner), d)) return type.Name + "." + f.Name;
        return null;
    }

    /// <summary>"Type.Method" of a method, a lambda named by the method it was written in.</summary>
    private static string MethodName(MethodInfo m)
    {
        lock (s_names)
        {
            if (s_names.TryGetValue(m, out var known)) return known;
            var type = m.DeclaringType;
            while (type?.DeclaringType is not null && type.Name.StartsWith('<')) type = type.DeclaringType;
            string method = m.Name;
            int lt = method.IndexOf('<'), gt = method.IndexOf('>');
            if (lt >= 0 && gt > lt + 1) method = method[(lt + 1)..gt];
            else if (lt >= 0 && gt == lt + 1 && m.DeclaringType?.Name is { } closure && closure.StartsWith('<'))
                method = "lambda";
            string typeName = type?.Name ?? "?";
            int tick = typeName.IndexOf('`');
            if (tick >= 0) typeName = typeName[..tick];
            return s_names[m] = typeName + "." + method;
        }
    }

    // ---- the layers a step sets ---------------------------------------------------------------------------------------------

    private sealed record LayerState(string Head, SortedDictionary<uint, string> Sprites);

    private Dictionary<uint, LayerState> Snapshot()
    {
        var map = new Dictionary<uint, LayerState>();
        if (_sp is null) return map;
        foreach (var (depth, screen) in _sp.m_sb)
        {
            var canvas = screen.HasCanvas ? screen.Canvas : null;
            string head = screen.GetType().Name + " \"" + screen.name + "\" order "
                          + (canvas?.SortOrder ?? 0).ToString(CultureInfo.InvariantCulture)
                          + (screen.charaLayerFlag ? " (portrait layer)" : "");
            var sprites = new SortedDictionary<uint, string>();
            foreach (var (key, sprite) in screen.m_spriteMap)
            {
                string texture = sprite.m_texture?.texture?.Name ?? "-";
                sprites[key] = texture + (sprite.m_visible ? "" : " (hidden)");
            }
            map[depth] = new LayerState(head, sprites);
        }
        return map;
    }

    /// <summary>A new layer with more sprites than this has them summed up by picture.</summary>
    private const int ManySprites = 12;

    private static List<string> Diff(Dictionary<uint, LayerState> before, Dictionary<uint, LayerState> after)
    {
        var lines = new List<string>();
        foreach (var depth in before.Keys.Concat(after.Keys).Distinct().OrderBy(k => k))
        {
            string layer = "layer " + depth.ToString(CultureInfo.InvariantCulture);
            bool had = before.TryGetValue(depth, out var b), has = after.TryGetValue(depth, out var a);
            if (had && !has)
            {
                lines.Add("- " + layer + " " + b!.Head);
                continue;
            }
            if (!had || b!.Head != a!.Head) lines.Add("+ " + layer + " " + a!.Head);
            var old = had && b!.Head == a.Head ? b.Sprites : new SortedDictionary<uint, string>();
            if (old.Count == 0 && a.Sprites.Count > ManySprites)
            {
                // A screen of many parts (the window, the move map): the pictures it uses, how many sprites each.
                var groups = a.Sprites.Values.GroupBy(t => t.Replace(" (hidden)", "", StringComparison.Ordinal))
                    .Select(g => g.Key + " x" + g.Count().ToString(CultureInfo.InvariantCulture)
                                 + " (" + g.Count(t => !t.EndsWith("(hidden)", StringComparison.Ordinal)).ToString(CultureInfo.InvariantCulture) + " shown)");
                lines.Add("    " + layer + " sprites: " + string.Join(", ", groups));
                continue;
            }
            foreach (var (key, texture) in a.Sprites)
            {
                if (old.TryGetValue(key, out var was) && was == texture) continue;
                lines.Add("    " + layer + " sprite " + key.ToString(CultureInfo.InvariantCulture) + ": " + texture);
            }
            foreach (var key in old.Keys)
                if (!a.Sprites.ContainsKey(key))
                    lines.Add("    " + layer + " sprite " + key.ToString(CultureInfo.InvariantCulture) + ": gone");
        }
        return lines;
    }
}
