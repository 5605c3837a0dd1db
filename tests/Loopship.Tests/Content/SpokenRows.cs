using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using Loopship.Core;
using Loopship.Game.Characters;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Tests.Content;

/// <summary>
/// Every row of a scene's table the code gives a person to say, on every branch: read from the compiled game (its IL,
/// <see cref="IlFlow"/>), not from a play. Each call that puts a row into the message window as a line (the scene
/// kit's Say, SayWith, Text after Window, SayText and the script runner's SetNormalSerifu given a row's text) is one
/// call site; its row and its speaker's seat are followed through the code that gives them (a constant, a choice
/// between constants, a helper's argument at each of its callers, a local, a field, an element of a table of lines, a
/// seat looked up by a person's id, the open record's and the action's people, which the scenario's header and its
/// own code give). A call site whose row or speaker cannot be followed to a row and a person is listed as unread, and
/// the check that reads the rows fails on it: no row is left out because the reader could not tell who says it.
/// </summary>
internal static class SpokenRows
{
    /// <summary>A row of a table said by someone at a call site: the table's class, the sheet, the row, the speaker
    /// (a person's English name, <see cref="Voices.Narration"/>, or null for an unnamed voice such as the ship's
    /// guide), the names its placeholders take (by English name; "-" for a name the code does not tell), and where the
    /// call is (its method).</summary>
    public sealed record Said(string Table, int Sheet, int Row, string? Speaker, string[] Fill, string Site)
    {
        /// <summary>The people the row is said to (by English name; none where it is said to no one the code tells).</summary>
        public string[] To { get; init; } = [];
    }

    /// <summary>A call site the reader could not follow, and why.</summary>
    public sealed record Unread(string Site, string Why)
    {
        /// <summary>The rows the call site says, where the reader could read them but not who says them.</summary>
        public IReadOnlyList<(string Table, int Sheet, int Row)> Rows { get; init; } = [];
    }

    /// <summary>Everything the reader found: the rows said, the call sites it could not read, the number of call sites,
    /// of those that give no row of a table (a text of the character sheets, a given text), and the call sites by the
    /// source file their method is written in (the program database's).</summary>
    public sealed record Reading(IReadOnlyList<Said> Rows, IReadOnlyList<Unread> Unread, int Sites, int NotRows, IReadOnlyDictionary<string, int> SitesByFile);

    private static readonly Lazy<Reading> All = new(() => new Reader().Read());

    /// <summary>Every row said at every call site of the game's code, and the call sites that could not be read.</summary>
    public static Reading Read() => All.Value;

    // ---- what a value stands for -----------------------------------------------------------------------------------

    private abstract record R;
    private sealed record RInt(long N) : R;
    private sealed record RStr(string S) : R;
    private sealed record RNull : R;
    private sealed record RPerson(int Id) : R;
    /// <summary>One of the open record's or the action's people: main, target, counter, actionMain, actionTarget.</summary>
    private sealed record RRole(string Role, Type Owner, MethodBase? Root = null) : R;
    /// <summary>The open record (sd) or the action (ad) a scene's code is given, as the engine runs it.</summary>
    private sealed record RRecord(Type Of, Type Owner) : R;
    /// <summary>The scenario's own scene kit.</summary>
    private sealed record RKit(Type Owner) : R;
    /// <summary>GameData.personFromId, the seats by character id.</summary>
    private sealed record RSeats : R;
    /// <summary>A thing made at an instruction (an object, an array, a delegate, a method's address, a token).</summary>
    private sealed record RMade(MethodBase M, int Offset, Ctx Ctx) : R
    {
        public bool Equals(RMade? o) => o is not null && o.M == M && o.Offset == Offset && ReferenceEquals(o.Ctx, Ctx);
        public override int GetHashCode() => HashCode.Combine(M, Offset);
    }
    private sealed record ROpaque(string Why) : R;

    /// <summary>Where a value is read: a method, the values of its arguments as its caller gave them (null where it is
    /// read without its caller), and the scenario class whose instance runs it.</summary>
    private sealed class Ctx(MethodBase m, (IlFlow.V V, Ctx C)[]? args, Ctx? parent, Type owner, Dictionary<int, R>? bound = null)
    {
        /// <summary>Locals of the method bound to one thing each (a line of a table the method walks).</summary>
        public readonly Dictionary<int, R>? Bound = bound;
        public readonly MethodBase M = m;
        public readonly (IlFlow.V V, Ctx C)[]? Args = args;
        public readonly Type Owner = owner;
        public readonly int Depth = parent is null ? 0 : parent.Depth + 1;
        /// <summary>The method no code calls that the chain of callers starts from (a scene's lambda, an action's).</summary>
        public readonly MethodBase Root = parent?.Root ?? m;
        public readonly Ctx? Parent = parent;
    }

    private sealed class Reader
    {
        private readonly IlFlow _flow = new(typeof(SceneKit).Assembly);
        private readonly Dictionary<Type, ScenarioContents> _instances = new();
        private readonly List<Type> _registered = [];
        private readonly HashSet<(IlFlow.Atom, object)> _busy = new();
        private readonly Dictionary<(IlFlow.Atom, MethodBase, Type), HashSet<R>> _rootMemo = new();
        private int _steps, _cuts;

        private static readonly MethodInfo Say = typeof(SceneKit).GetMethod(nameof(SceneKit.Say))!;
        private static readonly MethodInfo SayWith = typeof(SceneKit).GetMethod(nameof(SceneKit.SayWith))!;
        private static readonly MethodInfo SayText = typeof(SceneKit).GetMethod(nameof(SceneKit.SayText))!;
        private static readonly MethodInfo Text = typeof(SceneKit).GetMethod(nameof(SceneKit.Text))!;
        private static readonly MethodInfo Window = typeof(SceneKit).GetMethod(nameof(SceneKit.Window))!;
        private static readonly MethodInfo Serifu = typeof(ScriptParser).GetMethod(nameof(ScriptParser.SetNormalSerifu))!;
        private static readonly MethodInfo Row = typeof(SceneKit).GetMethod(nameof(SceneKit.Row))!;

        public Reader()
        {
            for (int i = 0; i < ScenarioRegistry.ScenarioCount; i++)
            {
                var sc = ScenarioRegistry.Classes[i]();
                sc.id = -1;
                try { sc.SetParam(i); }
                catch (Exception e) when (e is NullReferenceException or InvalidOperationException or IndexOutOfRangeException or ArgumentException) { }
                _instances[sc.GetType()] = sc;
                _registered.Add(sc.GetType());
            }
        }

        public Reading Read()
        {
            var said = new List<Said>();
            var unread = new List<Unread>();
            int sites = 0, notRows = 0;
            var bySite = _flow.CallsTo(c => c == Say || c == SayWith || c == Text || c == SayText || c == Serifu)
                // The speaking calls themselves (Say is SayText of a row; the runner's own) are no call site of a scene.
                .Where(c => !(c.M.DeclaringType == typeof(SceneKit) && c.M.Name is nameof(SceneKit.Say) or nameof(SceneKit.SayWith) or nameof(SceneKit.SayText) or nameof(SceneKit.Text)))
                .Where(c => c.M.DeclaringType?.Namespace?.StartsWith("Loopship.Core", StringComparison.Ordinal) != true)
                .GroupBy(c => c.M)
                .OrderBy(g => g.Key.DeclaringType!.FullName, StringComparer.Ordinal).ThenBy(g => g.Key.Name, StringComparer.Ordinal).ThenBy(g => g.Key.MetadataToken);
            // The actions' picks beside their scenes, read once before any call site.
            (_steps, _limit) = (0, long.MaxValue);
            PicksOf(typeof(SpokenRows).GetMethod(nameof(Read))!);
            _limit = 200000;
            foreach (var group in bySite)
            {
                var m = group.Key;
                var calls = group.OrderBy(c => c.Offset).ToList();
                sites += calls.Count;
                var anyRow = new bool[calls.Count];
                foreach (var ctx in Contexts(m, 0).SelectMany(LineBound))
                {
                    _steps = 0;
                    var reached = Eval(ctx).Calls;
                    for (int k = 0; k < calls.Count; k++)
                    {
                        var (_, offset, call) = calls[k];
                        // A call no path of this context reaches (a branch its bound values rule out) says nothing here.
                        if (!reached.TryGetValue(offset, out var args)) { anyRow[k] = true; continue; }
                        string site = SiteName(m, offset);
                        _steps = 0;
                        var read = ReadSite(m, offset, call, args, ctx, site, out string? why, out bool isRow);
                        // A speaker the code does not tell, or one of several, read as each person it may be: the
                        // method walked again with the local (or argument) the speaker is read from holding that
                        // person, so that what the code says by who it is (the row a person's id picks) goes with them.
                        var unreadRows = _unreadRows;
                        if (isRow && (why is not null && why.StartsWith("its speaker", StringComparison.Ordinal) || read.Select(r => r.Speaker).Distinct().Count() > 1)
                            && SpeakerPlace(ctx, offset, call) is int place && Persons(ctx, args, call, why is not null) is { } persons)
                        {
                            var each = new List<Said>();
                            string? eachWhy = null;
                            int reaching = 0;
                            foreach (var person in persons)
                            {
                                var one = Holding(ctx, place, new RPerson(person));
                                if (!Eval(one).Calls.TryGetValue(offset, out var oneArgs)) continue;
                                reaching++;
                                _steps = 0;
                                each.AddRange(ReadSite(m, offset, call, oneArgs, one, site, out string? w, out _));
                                eachWhy ??= w;
                            }
                            // A speaker the code does not tell is read so only where who they are decides whether the
                            // line is said (else it is anyone's, which the code does not say: unread).
                            if (eachWhy is null && (why is null || reaching < persons.Count)) { read = each; why = null; }
                            else if (eachWhy is null)
                            {
                                // Every person reaches the call, but some rows only some say (the row a person's id
                                // picks): those are theirs; a row every one of them says is anyone's, unread.
                                var byRow = each.GroupBy(r => (r.Table, r.Sheet, r.Row)).ToList();
                                read = [.. byRow.Where(g => g.Select(r => r.Speaker).Distinct().Count() < persons.Count).SelectMany(g => g)];
                                unreadRows = [.. byRow.Where(g => g.Select(r => r.Speaker).Distinct().Count() >= persons.Count).Select(g => g.Key)];
                                if (unreadRows.Count == 0) why = null;
                            }
                        }
                        anyRow[k] |= isRow;
                        if (why is not null)
                            unread.Add(new Unread(site + (ctx.Owner != IlFlow.Outer(m) ? " in " + ctx.Owner.Name : ""), why) { Rows = unreadRows });
                        said.AddRange(read);
                    }
                }
                notRows += anyRow.Count(a => !a);
            }
            var byFile = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var group in bySite)
                if (FileOf(group.Key) is { } file) byFile[file] = byFile.GetValueOrDefault(file) + group.Count();
            return new Reading(said.Distinct(SaidComparer.It).ToList(), unread.DistinctBy(u => u.Site + u.Why + string.Join(",", u.Rows)).ToList(), sites, notRows, byFile);
        }

        private System.Reflection.Metadata.MetadataReader? _pdb;

        /// <summary>The source file a method is written in, by the program database beside the assembly (its first
        /// sequence point's document, the path from src/ on), or null.</summary>
        private string? FileOf(MethodBase m)
        {
            if (_pdb is null)
            {
                string path = Path.ChangeExtension(typeof(SceneKit).Assembly.Location, ".pdb");
                var provider = System.Reflection.Metadata.MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(path));
                _pdb = provider.GetMetadataReader();
            }
            var handle = System.Reflection.Metadata.Ecma335.MetadataTokens.MethodDefinitionHandle(m.MetadataToken);
            foreach (var sp in _pdb.GetMethodDebugInformation(handle).GetSequencePoints())
            {
                if (sp.IsHidden || sp.Document.IsNil) continue;
                string name = _pdb.GetString(_pdb.GetDocument(sp.Document).Name).Replace('\\', '/');
                int at = name.LastIndexOf("/src/", StringComparison.Ordinal);
                return at >= 0 ? name[(at + 1)..] : name;
            }
            return null;
        }

        private sealed class SaidComparer : IEqualityComparer<Said>
        {
            public static readonly SaidComparer It = new();
            public bool Equals(Said? a, Said? b) => a is not null && b is not null && a.Table == b.Table && a.Sheet == b.Sheet
                && a.Row == b.Row && a.Speaker == b.Speaker && a.Fill.SequenceEqual(b.Fill) && a.Site == b.Site;
            public int GetHashCode(Said s) => HashCode.Combine(s.Table, s.Sheet, s.Row, s.Speaker, s.Site);
        }

        private static string SiteName(MethodBase m, int offset)
        {
            var outer = IlFlow.Outer(m);
            string name = m.DeclaringType == outer ? m.Name : m.DeclaringType!.Name + "." + m.Name;
            return $"{outer.Name}.{name}+IL_{offset:x4}";
        }

        // ---- the contexts a call site is read in: each chain of callers up to a method no code calls ------------

        private IEnumerable<Ctx> Contexts(MethodBase m, int depth)
        {
            var callers = _flow.CallersOf(m).Where(c => c.Caller != m).ToList();
            if (callers.Count == 0 || depth >= 6)
            {
                foreach (var owner in Owners(m)) yield return new Ctx(m, null, null, owner);
                yield break;
            }
            foreach (var (caller, offset) in callers)
            {
                var call = _flow.Calls[(caller, offset)];
                foreach (var up in Contexts(caller, depth + 1))
                {
                    var args = ArgsOf(m, call).Select(v => (v, up)).ToArray();
                    // A line of a table given to the method is read one line at a time: its row with its own speaker.
                    foreach (var split in Split(args.Length, k => ArgIsLine(m, k) ? Resolve(args[k].v, up) : null))
                    {
                        var these = ((IlFlow.V, Ctx)[])args.Clone();
                        foreach (var (k, one) in split) these[k] = (IlFlow.V.Of(new IlFlow.Fixed(one)), up);
                        yield return new Ctx(m, these, up, up.Owner);
                    }
                }
            }
        }

        /// <summary>Each choice of one thing for every place whose values are two or more things made apart (the
        /// lines of a table), the other places left as they are; one empty choice where there is none.</summary>
        private static IEnumerable<List<(int, R)>> Split(int places, Func<int, HashSet<R>?> values)
        {
            var choices = new List<List<(int, R)>> { new() };
            for (int k = 0; k < places; k++)
            {
                if (values(k) is not { } v) continue;
                // (A place that may also be none, a null, is read for each thing made; nothing is said of a null.)
                var made = v.Where(r => r is RMade).ToList();
                if (made.Count < 2 || v.Any(r => r is not (RMade or RNull)) || choices.Count * made.Count > 256) continue;
                choices = [.. choices.SelectMany(c => made.Select(r => new List<(int, R)>(c) { (k, r) }))];
            }
            return choices;
        }

        /// <summary>A value that may be a line of a table: a struct or a class of the game's own (a record of a
        /// line), or one of the runtime's tuples, not a number, a kit, the game's store or a delegate.</summary>
        private static bool IsLine(Type? t)
        {
            if (t is null) return false;
            if (t.IsByRef) t = t.GetElementType()!;
            if (Nullable.GetUnderlyingType(t) is { } u) t = u;
            if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t.IsArray || typeof(Delegate).IsAssignableFrom(t)) return false;
            if (t == typeof(SceneKit) || t == typeof(GameData) || typeof(ScenarioContents).IsAssignableFrom(t)) return false;
            if (t.IsGenericParameter) return false;
            if (t.IsValueType) return t.Module == typeof(SceneKit).Module || t.FullName?.StartsWith("System.ValueTuple", StringComparison.Ordinal) == true;
            return t.Module == typeof(SceneKit).Module && !IlFlow.IsCompilerMade(t);
        }

        private static bool ArgIsLine(MethodBase m, int k) => IsLine(ArgType(new IlFlow.Arg(m, k)));

        /// <summary>The local (k >= 0) or argument (-2 - k) a speaking call's speaker is read from, or null.</summary>
        private int? SpeakerPlace(Ctx ctx, int offset, IlFlow.Call call)
        {
            if (call.Callee == Text || !_places.TryGetValue(ctx, out var places) || !places.TryGetValue(offset, out var from)) return null;
            int k = call.Callee == Serifu ? 1 : call.Callee == SayText ? 2 : 3;
            return k < from.Length && from[k] != -1 ? from[k] : null;
        }

        /// <summary>The people a speaker may be: those read, or, where the code does not tell, every person.</summary>
        private List<int>? Persons(Ctx ctx, IlFlow.V[] args, IlFlow.Call call, bool unknown)
        {
            if (unknown) return [.. Enumerable.Range(0, CharaTables.ById.Count)];
            int k = call.Callee == Serifu ? 1 : call.Callee == SayText ? 2 : 3;
            var who = Expand(Resolve(args[k], ctx), 0);
            var ids = who.Select(r => r switch { RPerson p => p.Id, RInt { N: 0 } => 0, _ => -1 }).Where(id => id >= 0).Distinct().ToList();
            return ids.Count > 1 ? ids : null;
        }

        /// <summary>The context with a local (k >= 0) or an argument (-2 - k) holding one thing throughout.</summary>
        private static Ctx Holding(Ctx ctx, int place, R what)
        {
            if (place >= 0)
            {
                var bound = ctx.Bound is null ? new Dictionary<int, R>() : new Dictionary<int, R>(ctx.Bound);
                bound[place] = what;
                return new Ctx(ctx.M, ctx.Args, ctx.Parent, ctx.Owner, bound);
            }
            int arg = -2 - place;
            var args = ctx.Args is null ? new (IlFlow.V, Ctx)[arg + 1] : ((IlFlow.V, Ctx)[])ctx.Args.Clone();
            if (args.Length <= arg) Array.Resize(ref args, arg + 1);
            for (int k = 0; k < args.Length; k++) if (args[k].Item1 is null) args[k] = (IlFlow.V.Of(new IlFlow.Arg(ctx.M, k)), ctx);
            args[arg] = (IlFlow.V.Of(new IlFlow.Fixed(what)), ctx);
            return new Ctx(ctx.M, args, ctx.Parent, ctx.Owner, ctx.Bound);
        }

        /// <summary>A context with each local of the method that holds a line of a table bound to one line at a time.</summary>
        private IEnumerable<Ctx> LineBound(Ctx ctx)
        {
            var locals = ctx.M.GetMethodBody()?.LocalVariables;
            if (locals is null || locals.Count == 0) return [ctx];
            var splits = Split(locals.Count, i => IsLine(locals[i].LocalType) ? Resolve(new IlFlow.Loc(ctx.M, i), ctx) : null).ToList();
            if (splits.Count == 1 && splits[0].Count == 0) return [ctx];
            return splits.Select(sp => new Ctx(ctx.M, ctx.Args, ctx.Parent, ctx.Owner, sp.ToDictionary(x => x.Item1, x => x.Item2)));
        }

        /// <summary>The contexts a method runs in for one scenario's instance: the chains of its callers that start
        /// from a method that instance runs.</summary>
        private IEnumerable<Ctx> ContextsIn(MethodBase m, Type owner, int depth)
        {
            var callers = _flow.CallersOf(m).Where(c => c.Caller != m && RunsIn(c.Caller).Contains(owner)).ToList();
            if (callers.Count == 0 || depth >= 6)
            {
                if (RunsIn(m).Contains(owner)) yield return new Ctx(m, null, null, owner);
                yield break;
            }
            foreach (var (caller, offset) in callers)
            {
                var call = _flow.Calls[(caller, offset)];
                foreach (var up in ContextsIn(caller, owner, depth + 1))
                    yield return new Ctx(m, ArgsOf(m, call).Select(v => (v, up)).ToArray(), up, owner);
            }
        }

        private readonly Dictionary<MethodBase, HashSet<Type>> _runsIn = new();

        /// <summary>The scenario classes whose instance may run a method: the owners of the methods no code calls
        /// that reach it through its callers.</summary>
        private HashSet<Type> RunsIn(MethodBase m)
        {
            if (_runsIn.TryGetValue(m, out var done)) return done;
            var owners = new HashSet<Type>();
            _runsIn[m] = owners;
            var callers = _flow.CallersOf(m);
            if (callers.Count == 0) owners.UnionWith(Owners(m));
            foreach (var (caller, _) in callers) owners.UnionWith(RunsIn(caller));
            return owners;
        }

        /// <summary>A call's operands as the callee's arguments (a constructor's "this" first, which newobj makes).</summary>
        private static IlFlow.V[] ArgsOf(MethodBase callee, IlFlow.Call call)
            => call.New ? [IlFlow.V.Of(new IlFlow.Opaque("the new object")), .. call.Args] : call.Args;

        /// <summary>The scenario classes whose instance runs a method no code calls: its own class where the game
        /// registers it, else each registered class made from it (a base class's lambda runs in each).</summary>
        private IEnumerable<Type> Owners(MethodBase m)
        {
            var outer = IlFlow.Outer(m);
            if (_instances.ContainsKey(outer)) return [outer];
            // A lambda of a base class runs in the instances whose code makes it (a helper's lambda, where the
            // helper is called).
            var creators = _flow.CreatorsOf(m);
            if (creators.Count > 0)
            {
                var by = creators.SelectMany(RunsIn).Distinct().Where(t => _instances.ContainsKey(t)).ToList();
                if (by.Count > 0) return by;
            }
            var made = _registered.Where(outer.IsAssignableFrom).ToList();
            return made.Count > 0 ? made : [outer];
        }

        // ---- one call site in one context ------------------------------------------------------------------------

        private List<(string, int, int)> _unreadRows = [];

        private List<Said> ReadSite(MethodBase m, int offset, IlFlow.Call call, IlFlow.V[] given, Ctx ctx, string site, out string? why, out bool isRow)
        {
            _unreadRows = [];
            var args = given.Select(v => Resolve(v, ctx)).ToArray();
            why = null;
            isRow = true;
            var result = new List<Said>();
            HashSet<R> from;
            HashSet<R> to = [];
            var rows = new List<(string Table, int Sheet, HashSet<R> Rows)>();
            HashSet<R>? fill = null;
            if (call.Callee == Say || call.Callee == SayWith || call.Callee == Text)
            {
                var table = TableOf(args[0], out string? noTable);
                if (table is null) { why = "its kit's table: " + noTable; return result; }
                rows.Add((table.Value.Table, table.Value.Sheet, args[1]));
                if (call.Callee == Text)
                {
                    // The speaker is the one the window was last filled for, before it in the scene's chain.
                    var window = Eval(ctx).Calls.Where(c => c.Key < offset && _flow.Calls.TryGetValue((m, c.Key), out var w) && w.Callee == Window)
                        .OrderByDescending(c => c.Key).Select(c => c.Value).FirstOrDefault();
                    if (window is null) { why = "no Window before its Text"; return result; }
                    from = Resolve(window[1], ctx);
                    to = Resolve(window[2], ctx);
                    fill = args[3];
                }
                else
                {
                    from = args[3];
                    to = args[4];
                    if (call.Callee == Say) fill = args[6];
                }
            }
            else
            {
                // A text given whole: a row where it is a row looked up (the kit's Row, a label, a base text).
                var text = call.Callee == SayText ? given[1] : given[4];
                from = call.Callee == SayText ? args[2] : args[1];
                to = call.Callee == SayText ? args[3] : args[2];
                var found = new List<(string, int, HashSet<R>)>();
                FindLookups(text, ctx, found, 0, new HashSet<(IlFlow.Atom, MethodBase)>());
                if (found.Count == 0) { isRow = false; return result; }
                foreach (var f in found)
                {
                    if (f.Item1.StartsWith('!')) { why = f.Item1[1..]; return result; }
                    rows.Add(f);
                }
            }
            var speakers = Speakers(from, out string? noSpeaker);
            _unreadRows = [.. rows.SelectMany(r => r.Rows.OfType<RInt>().Where(x => x.N >= 0).Select(x => (r.Table, r.Sheet, (int)x.N)))];
            if (rows.Any(r => r.Rows.Any(x => x is not (RInt or RNull)))) _unreadRows = [];
            if (noSpeaker is not null) { why = "its speaker: " + noSpeaker; return result; }
            if (speakers.Count == 0) { why = "its speaker: no value found"; return result; }
            if (rows.Any(r => r.Rows.Count == 0)) { why = "its row: no value found"; return result; }
            string[] fills = fill is null ? [] : Fills(fill, ctx);
            string[] addressees = [.. Speakers(to, out string? noTo).OfType<string>().Where(p => p != Voices.Narration && noTo is null)];
            foreach (var (table, sheet, rowValues) in rows)
                foreach (var r in rowValues)
                {
                    // A row below 0 is the code's "no line" (a line said only where one is given); an empty
                    // table's element, none.
                    if (r is RInt { N: < 0 } or RNull) continue;
                    if (r is not RInt row) { why = "its row: " + Describe(r); return result; }
                    foreach (var speaker in speakers) result.Add(new Said(table, sheet, (int)row.N, speaker, fills, site) { To = addressees });
                }
            return result;
        }

        /// <summary>The names a line's placeholders take: each seat of the fill array, as a person (or "-").</summary>
        private string[] Fills(HashSet<R> fill, Ctx ctx)
        {
            var arrays = fill.OfType<RMade>().ToList();
            if (arrays.Count != 1) return [];
            var a = arrays[0];
            if (_flow.OpAt(a.M, a.Offset) != OpCodes.Newarr) return [];
            var size = Resolve(_flow.OperandsAt(a.M, a.Offset)[0], a.Ctx).OfType<RInt>().FirstOrDefault();
            if (size is null || size.N is <= 0 or > 6) return [];
            // The elements in order of their store (the compiler writes them in order).
            var elems = _flow.ElementStores.Where(e => e.M == a.M && e.Arr.Atoms.Contains(new IlFlow.At(a.M, a.Offset))).ToList();
            if (elems.Count != size.N) return [.. Enumerable.Repeat("-", (int)size.N)];
            return [.. elems.Select(e =>
            {
                var who = Speakers(Resolve(e.Value, a.Ctx), out string? no);
                return no is null && who.Count == 1 && who[0] is { } p && p != Voices.Narration ? p : "-";
            })];
        }

        /// <summary>The speakers a seat stands for: each person, the narration (nobody, alone), an unnamed voice
        /// (null); a person's seat looked up by id may be nobody when they are not aboard, which is not read.</summary>
        private List<string?> Speakers(HashSet<R> seats, out string? why)
        {
            why = null;
            var persons = new HashSet<string?>();
            var others = new HashSet<string?>();
            foreach (var r in Expand(seats, 0))
            {
                switch (r)
                {
                    case RPerson { Id: var id } when id >= 0 && id < CharaTables.ById.Count: persons.Add(CharaTables.ById[id].Person); break;
                    case RPerson: others.Add(Voices.Narration); break;
                    case RInt { N: 0 }: persons.Add("Pell"); break;
                    case RInt { N: -1 }: others.Add(Voices.Narration); break;
                    case RInt { N: < -1 }: others.Add(null); break;
                    case RInt n: others.Add("seat " + n.N); break;
                    case RNull: break;
                    default: why = Describe(r); return [];
                }
            }
            if (persons.Count > 0) return [.. persons];
            if (others.Any(o => o is not null && o.StartsWith("seat ", StringComparison.Ordinal)))
            {
                why = "a seat by number (" + string.Join(", ", others) + ")";
                return [];
            }
            return [.. others];
        }

        /// <summary>The people's roles (the record's main person...) as the seats they stand for.</summary>
        private HashSet<R> Expand(HashSet<R> values, int depth, HashSet<RRole>? seen = null)
        {
            if (depth > 12) return [new ROpaque("roles within roles")];
            seen ??= [];
            var result = new HashSet<R>();
            foreach (var r in values)
                if (r is RRole role) { if (seen.Add(role)) result.UnionWith(Expand(RoleSeats(role), depth + 1, seen)); }
                else result.Add(r);
            return result;
        }

        private readonly Dictionary<RRole, HashSet<R>> _roles = new();

        /// <summary>The seats of the record's or the action's people in a scenario: the main and target persons its
        /// header draws from (a person's bit) and those its code writes into the record, the action's people its code
        /// picks (none by default).</summary>
        private HashSet<R> RoleSeats(RRole role)
        {
            if (_roles.TryGetValue(role, out var done)) return done;
            // A role is read once, with a reading of its own (not what is left of the call site's).
            int steps = _steps;
            long limit = _limit;
            (_steps, _limit) = (0, 200000);
            try
            {
                var r = RoleSeatsNow(role);
                return r;
            }
            finally { (_steps, _limit) = (steps, limit); }
        }

        private HashSet<R> RoleSeatsNow(RRole role)
        {
            if (_roles.TryGetValue(role, out var done)) return done;
            // An action's people where the action's own pick is not known are those of the scenario's every action.
            if (role.Root is { } r && PicksOf(r) is null) return _roles[role] = RoleSeats(role with { Root = null });
            _roles[role] = [];
            var seats = new HashSet<R>();
            var sc = _instances.GetValueOrDefault(role.Owner);
            (Type type, string field) = role.Role switch
            {
                "main" => (typeof(GameData.scenarioData), nameof(GameData.scenarioData.mainP)),
                "target" => (typeof(GameData.scenarioData), nameof(GameData.scenarioData.targetP)),
                "counter" => (typeof(GameData.actionData), nameof(GameData.actionData.counterP)),
                "actionMain" => (typeof(GameData.actionData), nameof(GameData.actionData.mainP)),
                _ => (typeof(GameData.actionData), nameof(GameData.actionData.targetP)),
            };
            if (role.Role is "main" or "target")
            {
                uint mask = sc is null ? 0 : role.Role == "main" ? sc.selMainFlg : sc.selTgtFlg;
                for (int id = 0; id < 32; id++)
                    if ((mask & (1u << id)) != 0) seats.Add(new RPerson(id));
            }
            else seats.Add(new RInt(-1));
            var stores = _flow.StoresTo(type.GetField(field)!).ToList();
            bool action = role.Role.StartsWith("action", StringComparison.Ordinal) || role.Role == "counter";
            if (action)
            {
                // The engine's own pick of the action's people (gd.mainP...) is what the action picked.
                string gdField = role.Role switch { "counter" => nameof(GameData.counterP), "actionMain" => nameof(GameData.mainP), _ => nameof(GameData.targetP) };
                stores.AddRange(_flow.StoresTo(typeof(GameData).GetField(gdField)!));
            }
            if (!action) seats.UnionWith(CastSeats(role));
            // The action's people are those its own pick (the SelectUser given with the scene) writes, where the
            // scene is known; else those any code of the scenario writes.
            var picks = action && role.Root is { } root ? PicksOf(root) : null;
            // The player's own pick of a command offered to them makes them its main person; a pick the player can
            // make (its candidates, canPlayUser) likewise.
            if (role.Role == "actionMain" && role.Root is { } r0 && _offered.Contains(r0)) seats.Add(new RInt(0));
            // A pick's own stores are read as the call that made the pick gave it its values.
            var made = picks is not null && role.Root is { } rs && _selects!.TryGetValue(rs, out var ds) ? ds : [];
            // The stores the scenario's own code runs: those in a method its instance runs, or one it calls.
            // (The engine's own draw of the record's people, in the base of every scenario, is the header's bits.)
            // (The store's own records, made, loaded and cleared there, are none of a scene's people.)
            foreach (var (m, _, value) in stores.Where(st => !(st.M.DeclaringType == typeof(ScenarioContents) && st.M.Name == nameof(ScenarioContents.SelectPeople)) && st.M != CastLoop
                         && IlFlow.Outer(st.M).Namespace is not ("Loopship.Game.State" or "Loopship.Save")))
            {
                if (picks is not null && !picks.Contains(m)) continue;
                var own = made.Where(d => DelegateTarget(d) == m).ToList();
                if (own.Count > 0)
                {
                    foreach (var d in own)
                    {
                        var make = _flow.Calls[(d.M, d.Offset)];
                        int n = m.GetParameters().Length + (m.IsStatic ? 0 : 1);
                        var args = new (IlFlow.V, Ctx)[n];
                        for (int k = 0; k < n; k++) args[k] = (IlFlow.V.Of(new IlFlow.Arg(m, k)), d.Ctx);
                        if (!m.IsStatic) args[0] = (make.Args[0], d.Ctx);
                        var inPick = new Ctx(m, args, d.Ctx, role.Owner);
                        // (The pick's record and action are the scene's own.)
                        for (int k = m.IsStatic ? 0 : 1; k < n; k++)
                            if (ArgType(new IlFlow.Arg(m, k)) is var at && (at == typeof(GameData.scenarioData) || at == typeof(GameData.actionData)))
                                args[k] = (IlFlow.V.Of(new IlFlow.Fixed(new RRecord(at, role.Owner))), d.Ctx);
                        seats.UnionWith(Resolve(value, inPick));
                    }
                    continue;
                }
                // (Past a few dozen chains of callers, the stored value is read once without its callers' values.)
                var chains = ContextsIn(m, role.Owner, 0).Take(33).ToList();
                if (chains.Count > 32) chains = [Root(m, role.Owner)];
                foreach (var ctx in chains) seats.UnionWith(Resolve(value, ctx));
            }
            if (seats.Count == 0) seats.Add(new RInt(-1));
            _roles[role] = seats;
            return seats;
        }

        private static readonly MethodInfo CastLoop = typeof(Loopship.Content.Tutorials.TutorialFrame).GetMethod(nameof(Loopship.Content.Tutorials.TutorialFrame.CastLoop))!;

        /// <summary>
        /// The record's people a tutorial's cast gives (TutorialFrame.CastLoop: the main person is the seat of the
        /// character id it is given, the target the seat of the one dealt the Kelmir, of the roles it forces; with no
        /// Kelmir forced, whoever the deal makes one, which the code does not tell).
        /// </summary>
        private HashSet<R> CastSeats(RRole role)
        {
            var seats = new HashSet<R>();
            foreach (var (caller, offset) in _flow.CallersOf(CastLoop))
            {
                if (!RunsIn(caller).Contains(role.Owner)) continue;
                var call = _flow.Calls[(caller, offset)];
                var ctx = Root(caller, role.Owner);
                if (role.Role == "main") { seats.UnionWith(Resolve(call.Args[3], ctx).Select(r => r is RInt i ? new RPerson((int)i.N) : r)); continue; }
                bool forced = false;
                foreach (var pair in Resolve(call.Args[5], ctx).OfType<RMade>())
                    foreach (var (m, arr, value) in _flow.ElementStores)
                    {
                        if (m != pair.M || !Holds(arr, new IlFlow.At(pair.M, pair.Offset))) continue;
                        foreach (var tuple in Resolve(value, pair.Ctx).OfType<RMade>())
                        {
                            var make = _flow.Calls[(tuple.M, tuple.Offset)];
                            if (!Resolve(make.Args[1], tuple.Ctx).Contains(new RInt((int)Setting.Yakuwari.y_Ravud))) continue;
                            forced = true;
                            seats.UnionWith(Resolve(make.Args[0], tuple.Ctx).Select(r => r is RInt i ? new RPerson((int)i.N) : r));
                        }
                    }
                if (!forced) seats.Add(new ROpaque("the one the deal makes the Kelmir"));
            }
            return seats;
        }

        /// <summary>Whether a mask of seats may hold the player's bit (bit 0): not where it is cut by a mask without
        /// it.</summary>
        private bool MayHoldThePlayer(IlFlow.V mask, int depth)
        {
            if (depth > 6) return true;
            foreach (var a in mask.Atoms)
            {
                if (a is IlFlow.Const c) { if ((c.N & 1) != 0) return true; continue; }
                if (a is IlFlow.Loc l) { if (MayHoldThePlayer(_flow.StoredTo(l), depth + 1)) return true; continue; }
                if (a is IlFlow.At at && _flow.OpAt(at.M, at.Offset) is var op && (op == OpCodes.And || op == OpCodes.Or))
                {
                    var ops = _flow.OperandsAt(at.M, at.Offset);
                    bool l0 = MayHoldThePlayer(ops[0], depth + 1), r0 = MayHoldThePlayer(ops[1], depth + 1);
                    if (op == OpCodes.And ? l0 && r0 : l0 || r0) return true;
                    continue;
                }
                if (a is IlFlow.At conv && _flow.OpAt(conv.M, conv.Offset).Name!.StartsWith("conv", StringComparison.Ordinal)) continue;
                // A seat's bit (SeatBit, BitOf: 1 << seat) holds the player's only for the player's seat.
                if (a is IlFlow.At bit && _flow.Calls.TryGetValue((bit.M, bit.Offset), out var bc) && bc.Callee.Name is "SeatBit" or "BitOf" && bc.Args.Length == 1
                    && Expand(Resolve(bc.Args[0], Root(bit.M, IlFlow.Outer(bit.M))), 0) is { Count: > 0 } seat && seat.All(x => x is RPerson { Id: > 0 } or RInt { N: < 0 }))
                    continue;
                return true;
            }
            return false;
        }

        private Dictionary<MethodBase, List<RMade>>? _selects;
        private readonly HashSet<MethodBase> _offered = [];

        /// <summary>The methods an action's own pick of its people runs (its SelectUser and what that calls), for the
        /// scene or the action code given beside it in one call (Act's scene:, doIt:, after:...); null where the
        /// method is given to no call beside a pick. Each pick is the delegate made for it, read in the context of
        /// the call that makes it (a helper's lambda holds what that call of the helper gave it).</summary>
        private HashSet<MethodBase>? PicksOf(MethodBase root)
        {
            if (_selects is null)
            {
                _selects = new();
                foreach (var ((m, _), call) in _flow.Calls)
                {
                    if (call.Callee.GetParameters() is not { Length: > 0 } ps || !ps.Any(p => p.ParameterType == typeof(ScenarioContents.ActionContents._SelectUser))) continue;
                    int first = call.New || call.Callee.IsStatic ? 0 : 1;
                    int off = Array.FindIndex(ps, p => p.Name == "offered" && p.ParameterType == typeof(bool));
                    foreach (var ctx in Contexts(m, 0).Take(24))
                    {
                        var select = new List<RMade>();
                        var given = new List<MethodBase>();
                        for (int k = 0; k < ps.Length && first + k < call.Args.Length; k++)
                        {
                            if (!typeof(Delegate).IsAssignableFrom(ps[k].ParameterType)) continue;
                            _steps = 0;
                            foreach (var d in Resolve(call.Args[first + k], ctx).OfType<RMade>())
                                if (DelegateTarget(d) is { } target)
                                    if (ps[k].ParameterType == typeof(ScenarioContents.ActionContents._SelectUser)) select.Add(d);
                                    else given.Add(target);
                        }
                        if (select.Count == 0) continue;
                        // An action offered to the player (offered: true) runs with the player as its main person
                        // when the player picks it.
                        bool offered = off >= 0 && first + off < call.Args.Length && Resolve(call.Args[first + off], ctx).Contains(new RInt(1));
                        foreach (var g in given)
                        {
                            (_selects.TryGetValue(g, out var l) ? l : _selects[g] = []).AddRange(select);
                            if (offered) _offered.Add(g);
                        }
                    }
                }
            }
            if (!_selects.TryGetValue(root, out var selects)) return null;
            var reach = new HashSet<MethodBase>();
            var work = new Stack<(MethodBase, int)>(selects.Select(DelegateTarget).OfType<MethodBase>().Select(x => (x, 0)));
            while (work.Count > 0)
            {
                var (m, depth) = work.Pop();
                if (!reach.Add(m) || depth >= 4) continue;
                foreach (var callee in _flow.CalleesOf(m))
                    if (callee.Module == _flow.Module && callee.GetMethodBody() is not null)
                        work.Push((IlFlow.Key(callee), depth + 1));
            }
            return reach;
        }

        /// <summary>The table and sheet of a kit: the scenario's own (its UseText), or one made apart.</summary>
        private (string Table, int Sheet)? TableOf(HashSet<R> kits, out string? why)
        {
            why = null;
            var found = new HashSet<(string, int)>();
            foreach (var k in kits)
            {
                if (k is RKit { Owner: var owner } && _instances.GetValueOrDefault(owner)?.Kit is { } kit)
                {
                    var func = (Delegate)typeof(SceneKit).GetField("_table", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(kit)!;
                    if (TableOfFunc(func.Method) is not { } t) { why = "a table function " + func.Method.Name; return null; }
                    found.Add((t, kit.Sheet));
                }
                else if (k is RMade made && _flow.Calls.TryGetValue((made.M, made.Offset), out var c) && c.New && c.Callee.DeclaringType == typeof(SceneKit))
                {
                    string? t = Resolve(c.Args[0], made.Ctx).OfType<RMade>().Select(d => DelegateTarget(d)).OfType<MethodBase>()
                        .Select(TableOfFunc).FirstOrDefault(x => x is not null);
                    var sheets = Resolve(c.Args[1], made.Ctx);
                    if (t is null || sheets.Count != 1 || sheets.First() is not RInt s) { why = "a kit made apart"; return null; }
                    found.Add((t, (int)s.N));
                }
                else { why = Describe(k); return null; }
            }
            if (found.Count != 1) { why = found.Count == 0 ? "none" : "more than one"; return null; }
            return found.First();
        }

        private string? TableOfFunc(MethodBase f)
        {
            var field = _flow.Offsets(f).Select(o => _flow.MemberAt(f, o)).OfType<FieldInfo>().FirstOrDefault(x => x.DeclaringType == typeof(ResourceManager));
            return field?.FieldType.Name;
        }

        private MethodBase? DelegateTarget(RMade d)
        {
            if (!_flow.Calls.TryGetValue((d.M, d.Offset), out var c) || !c.New || !typeof(Delegate).IsAssignableFrom(c.Callee.DeclaringType)) return null;
            foreach (var f in Resolve(c.Args[1], d.Ctx).OfType<RMade>())
                if (_flow.MemberAt(f.M, f.Offset) is MethodBase target) return target;
            return null;
        }

        // ---- a method read path by path: the values its locals hold where, the branches its known values take ----

        /// <summary>One place of the evaluation stack: what it is made of on this path, and the local whose address it
        /// is (-1 none).</summary>
        private readonly record struct Slot(IlFlow.V V, int Addr = -1);

        /// <summary>The value an instruction makes from the operands it has on one path.</summary>
        private sealed record AtWith(MethodBase M, int Offset, IlFlow.V[] Ops) : IlFlow.Atom
        {
            public bool Equals(AtWith? o) => o is not null && o.M == M && o.Offset == Offset && o.Ops.SequenceEqual(Ops);
            public override int GetHashCode() => HashCode.Combine(M, Offset);
        }

        /// <summary>A field of an object as play gives it (a record's field the path has not written).</summary>
        private sealed record FieldAt(FieldInfo F, IlFlow.V Obj) : IlFlow.Atom;

        /// <summary>What the call at an offset writes into a field of the record it is given by reference.</summary>
        private sealed record WroteThrough(MethodBase M, int Offset, int Arg, FieldInfo F) : IlFlow.Atom;

        private Dictionary<MethodBase, List<(MethodBase, int)>>? _callsIn;

        /// <summary>The calls a method makes (where each is).</summary>
        private List<(MethodBase, int)> CallsIn(MethodBase m)
        {
            if (_callsIn is null)
            {
                _callsIn = new();
                foreach (var key in _flow.Calls.Keys) (_callsIn.TryGetValue(key.Item1, out var l) ? l : _callsIn[key.Item1] = []).Add(key);
            }
            return _callsIn.TryGetValue(m, out var r) ? r : [];
        }

        /// <summary>Whether a method writes a field of the record given as its argument <paramref name="arg"/>, itself
        /// or through the calls it gives that record to.</summary>
        private bool Writes(MethodBase m, int arg, FieldInfo f, int depth)
        {
            if (depth > 3 || m.Module != _flow.Module) return false;
            if (_flow.StoresTo(f).Any(st => st.M == m && st.Obj.Atoms.Contains(new IlFlow.Arg(m, arg)))) return true;
            foreach (var (caller, offset) in CallsIn(m))
            {
                var call = _flow.Calls[(caller, offset)];
                for (int k = 0; k < call.Args.Length; k++)
                    if (call.Args[k].Atoms.Contains(new IlFlow.Arg(m, arg)) && Writes(IlFlow.Key(call.Callee), k, f, depth + 1)) return true;
            }
            return false;
        }

        /// <summary>A comparison one path makes and leaves undecided: its operands, and the locals they were read
        /// from (-1 none), so that a branch on it tells what each is on each side.</summary>
        private sealed record Cmp(string Op, IlFlow.V A, int AAddr, IlFlow.V B, int BAddr) : IlFlow.Atom;

        private long _limit = 200000;

        /// <summary>What a branch's condition is, read with a small reading of its own: one too long to read is
        /// undecided (both ways are walked), never a wrong way.</summary>
        private HashSet<R> Decide(IlFlow.V v, Ctx ctx)
        {
            if (_decided.TryGetValue((v, ctx), out var known)) return known;
            long limit = _limit;
            _limit = Math.Min(_limit, _steps + 400);
            try
            {
                var r = Resolve(v, ctx);
                return _decided[(v, ctx)] = r.Any(x => x is ROpaque { Why: "too deep" }) ? [new ROpaque("undecided")] : r;
            }
            finally { _limit = limit; }
        }

        private readonly Dictionary<(IlFlow.V, Ctx), HashSet<R>> _decided = new(new DecidedKey());

        private sealed class DecidedKey : IEqualityComparer<(IlFlow.V, Ctx)>
        {
            public bool Equals((IlFlow.V, Ctx) a, (IlFlow.V, Ctx) b) => ReferenceEquals(a.Item2, b.Item2) && a.Item1.Equals(b.Item1);
            public int GetHashCode((IlFlow.V, Ctx) k) => HashCode.Combine(k.Item1.Atoms.Count, RuntimeHelpers.GetHashCode(k.Item2));
        }

        private static bool IsZero(IlFlow.V v) => v.Atoms.All(a => a is IlFlow.Opaque { Why: "zero" } or IlFlow.Const { N: 0 });


        private readonly Dictionary<Ctx, Dictionary<int, int[]>> _places = new(ReferenceEqualityComparer.Instance);

        private readonly Dictionary<Ctx, (Dictionary<int, IlFlow.V[]> Calls, IlFlow.V Returns)> _evals = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// A method walked in one context as its IL flows, its locals held place by place (what each is given on the
        /// path, not every value it is ever given), a branch whose condition the context decides taken alone, every
        /// other both ways: what each call is given on the paths that reach it, and what the method returns.
        /// </summary>
        private (Dictionary<int, IlFlow.V[]> Calls, IlFlow.V Returns) Eval(Ctx ctx)
        {
            if (_evals.TryGetValue(ctx, out var done)) return done;
            var m = ctx.M;
            var code = _flow.CodeOf(m);
            var calls = new Dictionary<int, IlFlow.V[]>();
            var returns = IlFlow.V.Empty;
            _evals[ctx] = (calls, returns);
            if (code.Length == 0) return (calls, returns);
            var body = m.GetMethodBody()!;
            int nLocals = body.LocalVariables.Count, nArgs = m.GetParameters().Length + (m.IsStatic ? 0 : 1);
            // The fields of a record given by reference (sd, ad) are held place by place too.
            var placeOf = new Dictionary<(FieldInfo, int), int>();
            for (int a = 0; a < nArgs; a++)
                if (ArgType(new IlFlow.Arg(m, a)) is var at0 && (at0 == typeof(GameData.scenarioData) || at0 == typeof(GameData.actionData)))
                    foreach (var f in at0.GetFields(BindingFlags.Public | BindingFlags.Instance))
                        placeOf[(f, a)] = nLocals + nArgs + placeOf.Count;
            var index = new Dictionary<int, int>();
            for (int k = 0; k < code.Length; k++) index[code[k].Offset] = k;
            var leaders = _flow.LeadersOf(m);
            var entry = new Dictionary<int, (Slot[] Stack, IlFlow.V[] Locals)>();
            var visits = new Dictionary<int, int>();
            var work = new Stack<int>();
            void Reach(int offset, List<Slot> stack, IlFlow.V[] locals)
            {
                if (!index.ContainsKey(offset)) return;
                if (!entry.TryGetValue(offset, out var old)) { entry[offset] = ([.. stack], [.. locals]); work.Push(offset); return; }
                if (old.Stack.Length != stack.Count) return;
                // A place reached again and again (a loop's head) keeps, of a value that goes on changing there,
                // every value it is ever given.
                int visit = visits[offset] = visits.GetValueOrDefault(offset) + 1;
                bool widen = visit > 3, give = visit > 12;
                bool changed = false;
                for (int k = 0; k < stack.Count; k++)
                {
                    var u = old.Stack[k].V.Union(stack[k].V);
                    if (widen) u = Flat(u);
                    if (u.Equals(old.Stack[k].V)) continue;
                    old.Stack[k] = old.Stack[k] with { V = give ? IlFlow.V.Of(new IlFlow.Opaque("a value a loop changes")) : u };
                    changed = true;
                }
                for (int k = 0; k < locals.Length; k++)
                {
                    var u = old.Locals[k].Union(locals[k]);
                    if (widen) u = Flat(u);
                    if (u.Equals(old.Locals[k])) continue;
                    // (A count a loop goes on stepping, past a dozen passes, is every value the local is ever given.)
                    var flow = k < nLocals ? IlFlow.V.Of(new IlFlow.Loc(m, k)) : IlFlow.V.Of(new IlFlow.Arg(m, k - nLocals));
                    if (give && old.Locals[k].Equals(flow)) continue;
                    old.Locals[k] = give ? flow : u;
                    changed = true;
                }
                if (changed) work.Push(offset);
            }
            // A local read before this path gave it anything (a loop's counter on its first pass) is every value
            // it is ever given.
            var start = new IlFlow.V[nLocals + nArgs + placeOf.Count];
            for (int k = 0; k < nLocals; k++) start[k] = IlFlow.V.Empty;
            for (int a = 0; a < nArgs; a++) start[nLocals + a] = IlFlow.V.Of(new IlFlow.Arg(m, a));
            foreach (var ((f, a), p) in placeOf) start[p] = IlFlow.V.Of(new FieldAt(f, IlFlow.V.Of(new IlFlow.Arg(m, a))));
            if (ctx.Bound is not null) foreach (var (l, r) in ctx.Bound) if (l < nLocals) start[l] = IlFlow.V.Of(new IlFlow.Fixed(r));
            Reach(0, [], start);
            foreach (var h in body.ExceptionHandlingClauses)
            {
                bool catches = h.Flags is ExceptionHandlingClauseOptions.Clause or ExceptionHandlingClauseOptions.Filter;
                Reach(h.HandlerOffset, catches ? [new Slot(IlFlow.V.Of(new IlFlow.Opaque("an exception")))] : [], start);
            }
            int guard = 0;
            while (work.Count > 0 && guard++ < 5000)
            {
                int at = work.Pop();
                var (st, lo) = entry[at];
                var stack = new List<Slot>(st);
                var locals = (IlFlow.V[])lo.Clone();
                int k = index[at];
                while (k < code.Length)
                {
                    var i = code[k];
                    if (i.Offset != at && leaders.Contains(i.Offset)) { Reach(i.Offset, stack, locals); break; }
                    if (!EvalStep(ctx, i, stack, locals, nLocals, placeOf, calls, ref returns, Reach)) break;
                    k++;
                }
            }
            _evals[ctx] = (calls, returns);
            return (calls, returns);
        }

        /// <summary>A value with what each instruction made on this path taken as everything it ever makes.</summary>
        private static IlFlow.V Flat(IlFlow.V v)
        {
            if (!v.Atoms.Any(a => a is AtWith)) return v;
            var r = IlFlow.V.Empty;
            foreach (var a in v.Atoms) r = r.Union(IlFlow.V.Of(a is AtWith w ? new IlFlow.At(w.M, w.Offset) : a));
            return r;
        }

        /// <summary>Whether a branch's condition holds: true, false, or null where its values do not decide.</summary>
        private static bool? Truth(HashSet<R> v)
        {
            if (v.Count == 0) return null;
            if (v.All(r => r is RInt { N: 0 } or RNull)) return false;
            if (v.All(r => r is RInt { N: not 0 } or RStr or RMade or RKit or RSeats)) return true;
            return null;
        }

        private static long? One(HashSet<R> v) => v.Count == 1 && v.First() is RInt i ? i.N : null;

        private static bool? Compare(string op, HashSet<R> a, HashSet<R> b)
        {
            if (One(a) is not long x || One(b) is not long y)
            {
                if (op is "beq" or "bne.un" or "ceq" && a.Count == 1 && b.Count == 1 && (a.First() is RNull || b.First() is RNull))
                {
                    if (a.First() is RNull && b.First() is RNull) return op != "bne.un";
                    if (a.First() is RMade or RStr || b.First() is RMade or RStr) return op == "bne.un";
                }
                return null;
            }
            return op switch
            {
                "beq" or "ceq" => x == y,
                "bne.un" => x != y,
                "bge" or "bge.un" => x >= y,
                "bgt" or "bgt.un" or "cgt" or "cgt.un" => x > y,
                "ble" or "ble.un" => x <= y,
                "blt" or "blt.un" or "clt" or "clt.un" => x < y,
                _ => null,
            };
        }

        private static readonly string[] Conditional = ["beq", "bne.un", "bge", "bge.un", "bgt", "bgt.un", "ble", "ble.un", "blt", "blt.un"];

        private bool EvalStep(Ctx ctx, IlFlow.Instr i, List<Slot> s, IlFlow.V[] locals, int nLocals, Dictionary<(FieldInfo, int), int> placeOf,
            Dictionary<int, IlFlow.V[]> calls, ref IlFlow.V returns, Action<int, List<Slot>, IlFlow.V[]> reach)
        {
            var m = ctx.M;
            string name = i.Op.Name!;
            Slot Pop() { if (s.Count == 0) return new Slot(IlFlow.V.Of(new IlFlow.Opaque("empty stack"))); var v = s[^1]; s.RemoveAt(s.Count - 1); return v; }
            void Push(IlFlow.V v, int addr = -1) => s.Add(new Slot(v, addr));
            bool Bound(int l) => ctx.Bound is not null && ctx.Bound.ContainsKey(l);
            int Var() => char.IsDigit(name[^1]) ? name[^1] - '0' : (int)i.Operand;
            // The value this instruction makes from these operands (an operand made by this very instruction on an
            // earlier pass of a loop stands for every value the instruction ever makes).
            IlFlow.V Made(params IlFlow.V[] ops)
            {
                bool loops = ops.Any(o => Holds(o, m, i.Offset, 0));
                return IlFlow.V.Of(loops ? new IlFlow.At(m, i.Offset) : new AtWith(m, i.Offset, ops));
            }
            // Whether a value is made, at any depth, by the instruction at an offset (or is too deep to tell).
            static bool Holds(IlFlow.V v, MethodBase m, int offset, int depth)
                => depth > 6 || v.Atoms.Any(x => x is IlFlow.At a && a.M == m && a.Offset == offset
                    || x is AtWith w && (w.M == m && w.Offset == offset || w.Ops.Any(o => Holds(o, m, offset, depth + 1))));
            IlFlow.V Local(int l) => locals[l].Atoms.IsEmpty ? IlFlow.V.Of(new IlFlow.Loc(m, l)) : locals[l];
            // A branch on whether two values are equal: on each side, a local compared is what that side leaves it
            // (equal: the other value; unequal: its values but the other one), and a side no value can take is none.
            void Branch(int target, Cmp? cmp, bool equal)
            {
                if (cmp is null) { reach(target, s, locals); return; }
                var narrowed = (IlFlow.V[])locals.Clone();
                // A count below or above a bound (a loop's counter): on each side, the counts that side leaves it.
                if (cmp.Op is "clt" or "cgt" or "clt.un" or "cgt.un")
                {
                    bool less = cmp.Op.StartsWith("clt", StringComparison.Ordinal);
                    if (Counts(cmp.A) is { } av && Counts(cmp.B) is { Count: 1 } bv && cmp.AAddr >= 0 && !Bound(cmp.AAddr))
                        narrowed[cmp.AAddr] = Consts(av.Where(x => (less ? x < bv[0] : x > bv[0]) == equal));
                    else if (Counts(cmp.B) is { } bv2 && Counts(cmp.A) is { Count: 1 } av2 && cmp.BAddr >= 0 && !Bound(cmp.BAddr))
                        narrowed[cmp.BAddr] = Consts(bv2.Where(x => (less ? av2[0] < x : av2[0] > x) == equal));
                    reach(target, s, narrowed);
                    return;
                }
                var a = Concrete(cmp.A);
                var b = Concrete(cmp.B);
                if (a is not null && b is not null)
                {
                    foreach (var (addr, mine, other) in new[] { (cmp.AAddr, a, b), (cmp.BAddr, b, a) })
                    {
                        // (No side is ruled out by it: the values a role is read to hold may be fewer than it holds.)
                        HashSet<R>? left = equal ? other : other.Count == 1 ? [.. mine.Where(x => !other.Any(o => Same(x, o)))] : null;
                        if (left is null || left.Count == 0) continue;
                        int at = addr >= 0 ? addr : addr <= -2 ? nLocals + (-2 - addr) : -1;
                        if (at < 0 || at < nLocals && Bound(at)) continue;
                        // Every place that holds the very value compared (a record's field given a local) is it too.
                        var was = locals[at];
                        for (int j = 0; j < locals.Length; j++)
                            if (j == at || locals[j].Equals(was) && !(j < nLocals && Bound(j))) narrowed[j] = VOf(left);
                    }
                }
                reach(target, s, narrowed);
            }
            // A value that is only counts (constants) as its numbers, or null.
            static List<long>? Counts(IlFlow.V v) => v.Atoms.Count > 0 && v.Atoms.All(a => a is IlFlow.Const) ? [.. v.Atoms.Cast<IlFlow.Const>().Select(c => c.N)] : null;
            static IlFlow.V Consts(IEnumerable<long> ns)
            {
                var r = IlFlow.V.Empty;
                foreach (long n in ns) r = r.Union(IlFlow.V.Of(new IlFlow.Const(n)));
                return r;
            }
            // A value as the seats and numbers it stands for, where it stands for nothing else.
            HashSet<R>? Concrete(IlFlow.V v)
            {
                var r = Expand(Resolve(v, ctx), 0);
                return r.Count > 0 && r.All(x => x is RPerson or RInt) ? r : null;
            }
            // The player's seat is 0 and the player's person 0: the same seat either way.
            static bool Same(R a, R b) => a.Equals(b) || a is RInt { N: 0 } && b is RPerson { Id: 0 } || a is RPerson { Id: 0 } && b is RInt { N: 0 };
            string bare = name.EndsWith(".s", StringComparison.Ordinal) ? name[..^2] : name;
            switch (bare)
            {
                case "ldarg" or "ldarg.0" or "ldarg.1" or "ldarg.2" or "ldarg.3" or "ldarga":
                    Push(locals[nLocals + Var()], -2 - Var()); return true;
                case "starg": locals[nLocals + Var()] = Pop().V; return true;
                case "ldloc" or "ldloc.0" or "ldloc.1" or "ldloc.2" or "ldloc.3" or "ldloca":
                    Push(Local(Var()), Var()); return true;
                case "stloc" or "stloc.0" or "stloc.1" or "stloc.2" or "stloc.3":
                {
                    var v = Pop().V;
                    if (!Bound(Var())) locals[Var()] = v;
                    return true;
                }
                case "ldnull": Push(IlFlow.V.Of(IlFlow.Null.It)); return true;
                case "ldc.i4.m1": Push(IlFlow.V.Of(new IlFlow.Const(-1))); return true;
                case "ldc.i4.0" or "ldc.i4.1" or "ldc.i4.2" or "ldc.i4.3" or "ldc.i4.4" or "ldc.i4.5" or "ldc.i4.6" or "ldc.i4.7" or "ldc.i4.8":
                    Push(IlFlow.V.Of(new IlFlow.Const(name[^1] - '0'))); return true;
                case "ldc.i4" or "ldc.i8": Push(IlFlow.V.Of(new IlFlow.Const(i.Operand))); return true;
                case "ldc.r4" or "ldc.r8":
                {
                    double d = name == "ldc.r4" ? BitConverter.Int32BitsToSingle((int)i.Operand) : BitConverter.Int64BitsToDouble(i.Operand);
                    Push(IlFlow.V.Of(new IlFlow.Opaque(d == 0 ? "zero" : "a number")));
                    return true;
                }
                case "ldstr": Push(IlFlow.StringOf(m, i) is { } str ? IlFlow.V.Of(new IlFlow.Str(str)) : IlFlow.V.Of(new IlFlow.Opaque("a string"))); return true;
                case "dup": { var t = Pop(); s.Add(t); s.Add(t); return true; }
                case "pop": Pop(); return true;
                case "ret":
                    if (m is MethodInfo mi && mi.ReturnType != typeof(void) && s.Count > 0) returns = returns.Union(Pop().V);
                    return false;
                case "call" or "callvirt" or "newobj":
                {
                    var callee = IlFlow.MethodOf(m, i);
                    if (callee is null) { s.Clear(); return false; }
                    bool isNew = name == "newobj";
                    bool self = callee.CallingConvention.HasFlag(CallingConventions.HasThis) && !isNew;
                    int n = callee.GetParameters().Length + (self ? 1 : 0);
                    var args = new Slot[n];
                    for (int k = n - 1; k >= 0; k--) args[k] = Pop();
                    var values = args.Select(a => a.V).ToArray();
                    calls[i.Offset] = calls.TryGetValue(i.Offset, out var old) ? [.. old.Zip(values, (x, y) => x.Union(y))] : values;
                    // The locals (and arguments: -2 - k) each operand was read from, where every path agrees.
                    var from = args.Select(a => a.Addr).ToArray();
                    if (!_places.TryGetValue(ctx, out var places)) _places[ctx] = places = new();
                    places[i.Offset] = places.TryGetValue(i.Offset, out var was) ? [.. was.Zip(from, (x, y) => x == y ? x : -1)] : from;
                    // A struct's constructor run on a local's address makes the local that value.
                    if (!isNew && callee is ConstructorInfo && n > 0 && args[0].Addr >= 0 && !Bound(args[0].Addr))
                        locals[args[0].Addr] = IlFlow.V.Of(new IlFlow.At(m, i.Offset));
                    var ps = callee.GetParameters();
                    // A record given by reference to a call holds, in each field the call writes, what it writes
                    // there (or what it held, where the call may leave it).
                    for (int k = 0, first = n - ps.Length; k < ps.Length; k++)
                    {
                        int a = -2 - args[first + k].Addr;
                        if (!ps[k].ParameterType.IsByRef || a < 0) continue;
                        foreach (var ((f, pa), p) in placeOf)
                            if (pa == a && Writes(IlFlow.Key(callee), first + k, f, 0))
                                locals[p] = locals[p].Union(IlFlow.V.Of(new WroteThrough(m, i.Offset, first + k, f)));
                    }
                    // A local given by its address (an out argument) holds what the call writes there.
                    for (int k = 0, first = n - ps.Length; k < ps.Length; k++)
                        if (ps[k].ParameterType.IsByRef && (ps[k].IsOut || !_flow.ArgStored(new IlFlow.Arg(IlFlow.Key(callee), first + k)).Atoms.IsEmpty)
                            && args[first + k].Addr >= 0 && !Bound(args[first + k].Addr) && args[first + k].Addr < nLocals)
                            locals[args[first + k].Addr] = IlFlow.V.Of(new IlFlow.Out(m, i.Offset, first + k));
                    if (!isNew && (callee is ConstructorInfo || callee is MethodInfo { ReturnType: var rt } && rt == typeof(void))) return true;
                    // Every kit is the scenario's own (see ResolveCall): a scene's chain of calls is its kit throughout.
                    if (callee is MethodInfo { ReturnType: var kt } && kt == typeof(SceneKit)) { Push(IlFlow.V.Of(new IlFlow.Fixed(new RKit(ctx.Owner)))); return true; }
                    Push(Made(values));
                    return true;
                }
                case "calli": s.Clear(); return false;
                case "ldfld" or "ldflda":
                {
                    var obj = Pop();
                    if (obj.Addr <= -2 && IlFlow.FieldOf(m, i) is { } f && placeOf.TryGetValue((f, -2 - obj.Addr), out int p)) Push(locals[p], p);
                    else Push(Made(obj.V));
                    return true;
                }
                case "ldsfld" or "ldsflda" or "ldftn" or "ldtoken": Push(IlFlow.V.Of(new IlFlow.At(m, i.Offset))); return true;
                case "ldvirtftn": Pop(); Push(IlFlow.V.Of(new IlFlow.At(m, i.Offset))); return true;
                case "stfld":
                {
                    var value = Pop().V;
                    var obj = Pop();
                    if (obj.Addr <= -2 && IlFlow.FieldOf(m, i) is { } f && placeOf.TryGetValue((f, -2 - obj.Addr), out int p))
                    {
                        locals[p] = value;
                    }
                    return true;
                }
                case "stsfld": Pop(); return true;
                case "initobj": { var a = Pop(); if (a.Addr >= 0 && !Bound(a.Addr)) locals[a.Addr] = IlFlow.V.Of(new IlFlow.Const(0)); return true; }
                case "newarr": Pop(); Push(IlFlow.V.Of(new IlFlow.At(m, i.Offset))); return true;
                case "ceq" or "cgt" or "cgt.un" or "clt" or "clt.un":
                {
                    var b = Pop();
                    var a = Pop();
                    Push(Compare(name, Decide(a.V, ctx), Decide(b.V, ctx)) is { } t ? IlFlow.V.Of(new IlFlow.Const(t ? 1 : 0))
                        : IlFlow.V.Of(new Cmp(name, a.V, a.Addr, b.V, b.Addr)));
                    return true;
                }
                case "brtrue" or "brfalse":
                {
                    var v = Pop().V;
                    bool? t = Truth(Decide(v, ctx));
                    bool jump = bare == "brtrue";
                    var cmp = v.Atoms.Count == 1 && v.Atoms.First() is Cmp c ? c : null;
                    if (t != !jump) Branch((int)i.Operand, cmp, jump);
                    if (t != jump) Branch(i.Next, cmp, !jump);
                    return false;
                }
                case "br": reach((int)i.Operand, s, locals); return false;
                case "leave": s.Clear(); reach((int)i.Operand, s, locals); return false;
                case "switch":
                {
                    var v = Decide(Pop().V, ctx);
                    if (v.Count > 0 && v.All(x => x is RInt))
                    {
                        foreach (var x in v.Cast<RInt>())
                            reach(x.N >= 0 && x.N < i.Targets!.Length ? i.Targets[x.N] : i.Next, s, locals);
                        return false;
                    }
                    foreach (int t in i.Targets!) reach(t, s, locals);
                    reach(i.Next, s, locals);
                    return false;
                }
                case "endfinally" or "endfilter" or "throw" or "rethrow": return false;
                case "add" or "sub" or "mul" or "div" or "div.un" or "rem" or "rem.un" or "and" or "or" or "xor" or "shl" or "shr" or "shr.un"
                    or "add.ovf" or "add.ovf.un" or "sub.ovf" or "sub.ovf.un" or "mul.ovf" or "mul.ovf.un":
                {
                    var b = Pop().V;
                    var a = Pop().V;
                    // Counts made from counts are counts (a loop's counter stepping), while they stay few.
                    if (Counts(a) is { } ca && Counts(b) is { } cb && ca.Count * cb.Count <= 32
                        && ca.SelectMany(x => cb.Select(y => Arith(i.Op, x, y))).ToList() is var made && made.All(x => x is RInt)
                        && made.Cast<RInt>().Select(x => x.N).Distinct().Count() <= 32)
                    {
                        Push(Consts(made.Cast<RInt>().Select(x => x.N)));
                        return true;
                    }
                    Push(Made(a, b));
                    return true;
                }
                case "neg" or "not": Push(Made(Pop().V)); return true;
                case "box" or "unbox.any" or "unbox" or "castclass" or "isinst" or "ldobj" or "ckfinite":
                    return true;
            }
            if (Conditional.Contains(bare))
            {
                var b = Pop();
                var a = Pop();
                bool? t = Compare(bare, Decide(a.V, ctx), Decide(b.V, ctx));
                // The jump taken where the comparison holds: beq equal; bne.un not; blt below; bge not below; bgt
                // above; ble not above.
                (string? op, bool jumpHolds) = bare switch
                {
                    "beq" => ("ceq", true), "bne.un" => ("ceq", false),
                    "blt" or "blt.un" => ("clt", true), "bge" or "bge.un" => ("clt", false),
                    "bgt" or "bgt.un" => ("cgt", true), "ble" or "ble.un" => ("cgt", false),
                    _ => (null, false),
                };
                var cmp = op is null ? null : new Cmp(op, a.V, a.Addr, b.V, b.Addr);
                if (t != false) Branch((int)i.Operand, cmp, jumpHolds);
                if (t != true) Branch(i.Next, cmp, !jumpHolds);
                return false;
            }
            if (name.StartsWith("conv.", StringComparison.Ordinal) || name.StartsWith("ldind.", StringComparison.Ordinal)) return true;
            if (name.StartsWith("stind.", StringComparison.Ordinal) || name == "stobj")
            {
                var v = Pop().V;
                var a = Pop();
                if (a.Addr >= 0 && !Bound(a.Addr)) locals[a.Addr] = v;
                return true;
            }
            if (name.StartsWith("ldelem", StringComparison.Ordinal))
            {
                var idx = Pop().V;
                var arr = Pop().V;
                Push(Made(arr, idx));
                return true;
            }
            if (name.StartsWith("stelem", StringComparison.Ordinal)) { Pop(); Pop(); Pop(); return true; }
            if (name == "ldlen") { Pop(); Push(IlFlow.V.Of(new IlFlow.Opaque("a length"))); return true; }
            for (int k = IlFlow.PopCount(i.Op.StackBehaviourPop); k > 0; k--) Pop();
            for (int k = i.Op.StackBehaviourPush == StackBehaviour.Push0 ? 0 : 1; k > 0; k--) Push(IlFlow.V.Of(new IlFlow.Opaque(name)));
            return i.Op.FlowControl is not (FlowControl.Return or FlowControl.Throw);
        }

        // ---- rows looked up in a text given whole ----------------------------------------------------------------

        private static readonly string[] BaseTextMethods = ["BaseText", "GetScenarioBaseText"];

        private void FindLookups(IlFlow.V text, Ctx ctx, List<(string, int, HashSet<R>)> found, int depth, HashSet<(IlFlow.Atom, MethodBase)> seen)
        {
            if (depth > 8) return;
            foreach (var atom in text.Atoms)
            {
                if (!seen.Add((atom, ctx.M))) continue;
                switch (atom)
                {
                    case IlFlow.Loc l: FindLookups(_flow.StoredTo(l), ctx, found, depth + 1, seen); break;
                    case IlFlow.Arg a when ctx.Args is not null && ctx.M == a.M && a.I < ctx.Args.Length:
                        FindLookups(ctx.Args[a.I].V, ctx.Args[a.I].C, found, depth + 1, seen);
                        break;
                    case AtWith w when _flow.Calls.TryGetValue((w.M, w.Offset), out var wcall):
                        FindLookupsIn(wcall with { Args = w.Ops }, ctx, found, depth, seen);
                        break;
                    case IlFlow.At at when _flow.Calls.TryGetValue((at.M, at.Offset), out var call):
                        FindLookupsIn(call, ctx, found, depth, seen);
                        break;
                }
            }
        }

        private void FindLookupsIn(IlFlow.Call call, Ctx ctx, List<(string, int, HashSet<R>)> found, int depth, HashSet<(IlFlow.Atom, MethodBase)> seen)
        {
            if (call.Callee == Row)
            {
                var table = TableOf(Resolve(call.Args[0], ctx), out string? why);
                if (table is null) found.Add(("!the kit of a row looked up: " + why, 0, []));
                else found.Add((table.Value.Table, table.Value.Sheet, Resolve(call.Args[1], ctx)));
            }
            else if (BaseTextMethods.Contains(call.Callee.Name) && call.Args.Length >= 2)
            {
                int first = call.Callee.IsStatic ? 0 : 1;
                foreach (var s in Resolve(call.Args[first], ctx))
                    if (s is RInt sheet) found.Add((nameof(Entity_ScenarioBaseText), (int)sheet.N, Resolve(call.Args[first + 1], ctx)));
                    else found.Add(("!the sheet of a base text: " + Describe(s), 0, []));
            }
            else if (call.Callee.Name == "Label" && call.Callee.DeclaringType == typeof(ScenarioContents))
            {
                var own = TableOf([new RKit(ctx.Owner)], out string? why);
                if (own is null) found.Add(("!the kit of a label: " + why, 0, []));
                else found.Add((own.Value.Table, own.Value.Sheet, Resolve(call.Args[1], ctx)));
            }
            else
            {
                var callee = call.Callee;
                foreach (var arg in call.Args) FindLookups(arg, ctx, found, depth + 1, seen);
                if (callee.Module == _flow.Module && callee.GetMethodBody() is not null && callee.DeclaringType != typeof(SceneKit))
                {
                    var inner = new Ctx(callee, [.. ArgsOf(callee, call).Select(v => (v, ctx))], ctx, ctx.Owner);
                    FindLookups(_flow.Returns(callee), inner, found, depth + 1, seen);
                }
            }
        }

        // ---- resolution ------------------------------------------------------------------------------------------

        private HashSet<R> Resolve(IlFlow.V v, Ctx ctx)
        {
            var result = new HashSet<R>();
            foreach (var a in v.Atoms) result.UnionWith(Resolve(a, ctx));
            if (result.Count > 64) return [new ROpaque("too many values")];
            return result;
        }

        private HashSet<R> Resolve(IlFlow.Atom atom, Ctx ctx)
        {
            switch (atom)
            {
                case IlFlow.Const c: return [new RInt(c.N)];
                case IlFlow.Str s: return [new RStr(s.S)];
                case IlFlow.Null: return [new RNull()];
                case IlFlow.Opaque o: return [new ROpaque(o.Why)];
                case IlFlow.Fixed f: return [(R)f.What];
            }
            if (++_steps > _limit) return [new ROpaque("too deep")];
            if (ctx.Depth > 40)
            {
                return [new ROpaque("too deep")];
            }
            bool root = ctx.Args is null && ctx.Bound is null;
            var key = (atom, ctx.M, ctx.Owner);
            if (root && _rootMemo.TryGetValue(key, out var memo)) return memo;
            object at = root ? (ctx.M, ctx.Owner) : ctx;
            if (!_busy.Add((atom, at))) { _cuts++; return [new ROpaque("a value made from itself (a loop's counter)")]; }
            int cuts = _cuts;
            try
            {
                var r = ResolveNow(atom, ctx);
                if (root && cuts == _cuts && !r.Any(x => x is ROpaque { Why: "too deep" })) _rootMemo[key] = r;
                return r;
            }
            finally { _busy.Remove((atom, at)); }
        }

        private Ctx Root(MethodBase m, Type owner) => new(m, null, null, owner);

        private Type OwnerFor(MethodBase m, Type owner)
        {
            var outer = IlFlow.Outer(m);
            return outer.IsAssignableFrom(owner) ? owner : outer;
        }

        private HashSet<R> ResolveNow(IlFlow.Atom atom, Ctx ctx)
        {
            var result = new HashSet<R>();
            switch (atom)
            {
                case IlFlow.Arg a:
                {
                    result.UnionWith(Resolve(_flow.ArgStored(a), ctx));
                    if (ctx.Args is not null && ctx.M == a.M)
                    {
                        if (a.I < ctx.Args.Length) result.UnionWith(Resolve(ctx.Args[a.I].V, ctx.Args[a.I].C));
                        return result;
                    }
                    var type = ArgType(a);
                    if (type == typeof(SceneKit)) { result.Add(new RKit(ctx.Owner)); return result; }
                    if (type == typeof(GameData.scenarioData) || type == typeof(GameData.actionData)) { result.Add(new RRecord(type, ctx.Owner)); return result; }
                    var callers = _flow.CallersOf(a.M);
                    if (callers.Count == 0 || callers.Count > 60)
                    {
                        result.Add(new ROpaque($"argument {a.I} of {a.M.DeclaringType?.Name}.{a.M.Name}" + (callers.Count > 0 ? $", called from {callers.Count} places" : "")));
                        return result;
                    }
                    foreach (var (caller, offset) in callers)
                    {
                        var call = _flow.Calls[(caller, offset)];
                        var args = ArgsOf(a.M, call);
                        if (a.I < args.Length) result.UnionWith(Resolve(args[a.I], Root(caller, OwnerFor(caller, ctx.Owner))));
                    }
                    return result;
                }
                case IlFlow.Loc l:
                    if (ctx.Bound is not null && l.M == ctx.M && ctx.Bound.TryGetValue(l.I, out var one)) return [one];
                    return Resolve(_flow.StoredTo(l), ctx);
                case IlFlow.At at: return ResolveAt(at.M, at.Offset, null, ctx);
                case AtWith w: return ResolveAt(w.M, w.Offset, w.Ops, ctx);
                case Cmp: return [new RInt(0), new RInt(1)];
                case FieldAt fa: return ResolveField(fa.F, fa.Obj, ctx);
                case WroteThrough wt:
                {
                    var call = _flow.Calls[(wt.M, wt.Offset)];
                    var callee = IlFlow.Key(call.Callee);
                    var inner = new Ctx(callee, [.. ArgsOf(callee, call).Select(v => (v, ctx))], ctx, ctx.Owner);
                    var wrote = new HashSet<R>();
                    foreach (var st in _flow.StoresTo(wt.F).Where(st => st.M == callee && st.Obj.Atoms.Contains(new IlFlow.Arg(callee, wt.Arg))))
                        wrote.UnionWith(Resolve(st.Value, inner));
                    // Written further down, through a call the record is given to in turn.
                    foreach (var (caller, offset) in CallsIn(callee))
                        if (_flow.Calls[(caller, offset)] is var inCall)
                        for (int k = 0; k < inCall.Args.Length; k++)
                            if (inCall.Args[k].Atoms.Contains(new IlFlow.Arg(callee, wt.Arg)) && Writes(IlFlow.Key(inCall.Callee), k, wt.F, 1))
                                wrote.UnionWith(Resolve(new WroteThrough(caller, offset, k, wt.F), inner));
                    return wrote;
                }
                case IlFlow.Out o:
                {
                    // What a call writes through an argument: the stores its own code makes there.
                    if (!_flow.Calls.TryGetValue((o.M, o.Offset), out var call) || call.Callee.Module != _flow.Module || call.Callee.GetMethodBody() is null)
                        return [new ROpaque("what a call writes to its argument")];
                    var callee = IlFlow.Key(call.Callee);
                    var inner = new Ctx(callee, [.. ArgsOf(callee, call).Select(v => (v, ctx))], ctx, ctx.Owner);
                    var stored = _flow.ArgStored(new IlFlow.Arg(callee, o.I + (call.New ? 1 : 0)));
                    return stored.Atoms.IsEmpty ? [new ROpaque("what a call writes to its argument")] : Resolve(stored, inner);
                }
            }
            return [new ROpaque(atom.ToString())];
        }

        /// <summary>The value the instruction at an offset makes, from the operands one path gives it (null: every
        /// operand the instruction is ever given).</summary>
        private HashSet<R> ResolveAt(MethodBase m, int offset, IlFlow.V[]? given, Ctx ctx)
        {
            var result = new HashSet<R>();
            var at = new IlFlow.At(m, offset);
            if (_flow.Calls.TryGetValue((m, offset), out var call))
                return ResolveCall(given is null ? call : call with { Args = given }, at, ctx);
            var op = _flow.OpAt(m, offset);
            var ops = given ?? _flow.OperandsAt(m, offset);
            if (op == OpCodes.Ldfld || op == OpCodes.Ldflda || op == OpCodes.Ldsfld || op == OpCodes.Ldsflda)
                return ResolveField((FieldInfo)_flow.MemberAt(m, offset)!, ops.FirstOrDefault(), ctx);
            if (op.Name!.StartsWith("ldelem", StringComparison.Ordinal)) return ResolveElem(ops[0], ops[1], ctx);
            if (op == OpCodes.Newarr || op == OpCodes.Ldftn || op == OpCodes.Ldvirtftn || op == OpCodes.Ldtoken)
                return [new RMade(m, offset, ctx)];
            if (ops.Length == 2)
            {
                var x = Resolve(ops[0], ctx);
                var y = Resolve(ops[1], ctx);
                // A value made from itself (a loop's counter) is none of the values it starts from.
                if (x.Count == 0 || y.Count == 0) return [new ROpaque("a value counted in a loop")];
                foreach (var p in x)
                    foreach (var q in y)
                        result.Add(p is RInt i && q is RInt j ? Arith(op, i.N, j.N) : new ROpaque(op.Name + " of values not known"));
                return result.Count > 64 ? [new ROpaque("too many values")] : result;
            }
            if (ops.Length == 1 && op == OpCodes.Neg)
                return [.. Resolve(ops[0], ctx).Select(p => p is RInt i ? new RInt(-i.N) : (R)new ROpaque("neg"))];
            if (ops.Length == 1 && op == OpCodes.Not)
                return [.. Resolve(ops[0], ctx).Select(p => p is RInt i ? new RInt(~i.N) : (R)new ROpaque("not"))];
            return [new ROpaque(op.Name!)];
        }

        private static R Arith(OpCode op, long a, long b) => op.Name switch
        {
            "add" or "add.ovf" or "add.ovf.un" => new RInt(a + b),
            "sub" or "sub.ovf" or "sub.ovf.un" => new RInt(a - b),
            "mul" or "mul.ovf" or "mul.ovf.un" => new RInt(a * b),
            "and" => new RInt(a & b),
            "or" => new RInt(a | b),
            "xor" => new RInt(a ^ b),
            "shl" => new RInt(a << (int)b),
            "shr" or "shr.un" => new RInt(a >> (int)b),
            "div" or "div.un" when b != 0 => new RInt(a / b),
            "rem" or "rem.un" when b != 0 => new RInt(a % b),
            _ => new ROpaque(op.Name!),
        };

        private static Type ArgType(IlFlow.Arg a)
        {
            int i = a.I;
            if (!a.M.IsStatic)
            {
                if (i == 0) return a.M.DeclaringType!;
                i--;
            }
            var ps = a.M.GetParameters();
            if (i >= ps.Length) return typeof(void);
            var t = ps[i].ParameterType;
            return t.IsByRef ? t.GetElementType()! : t;
        }

        private HashSet<R> ResolveCall(IlFlow.Call call, IlFlow.At at, Ctx ctx)
        {
            var callee = call.Callee;
            if (call.New) return [new RMade(at.M, at.Offset, ctx)];
            // Only UseText makes a scene's kit (the character sheets' kits are the watcher's alone), and no scenario
            // holds another's: every kit a scenario's code gets is its own.
            if (callee is MethodInfo { ReturnType: var kitType } && kitType == typeof(SceneKit)) return [new RKit(ctx.Owner)];
            if (callee.DeclaringType == typeof(SceneKit) && callee.Name is "get_P" or "get_T" or "get_Counter" or "get_ActionMain" or "get_ActionTarget")
            {
                string role = callee.Name switch { "get_P" => "main", "get_T" => "target", "get_Counter" => "counter", "get_ActionMain" => "actionMain", _ => "actionTarget" };
                var result = new HashSet<R>();
                foreach (var k in Resolve(call.Args[0], ctx))
                    result.Add(k is RKit kit ? new RRole(role, kit.Owner, role.StartsWith("action", StringComparison.Ordinal) || role == "counter" ? ctx.Root : null) : new ROpaque("a role of a kit made apart"));
                return result;
            }
            if (callee.DeclaringType == typeof(ScenarioContents) && callee.Name == "get_Kit") return [new RKit(ctx.Owner)];
            // A person's seat is a seat of the loop (one not aboard is none: the seat of -1, which no line is said from).
            if (callee.Name is "IsSeat" && callee is MethodInfo { ReturnType: var b } && b == typeof(bool) && call.Args.Length > 0)
            {
                var seat = Expand(Resolve(call.Args[^1], ctx), 0);
                if (seat.Count > 0 && seat.All(x => x is RPerson { Id: >= 0 } or RInt { N: 0 })) return [new RInt(1)];
                if (seat.Count > 0 && seat.All(x => x is RInt { N: < 0 } or RPerson { Id: < 0 })) return [new RInt(0)];
            }
            // The runtime's own: a number kept within bounds is one of the numbers from the lower to the upper.
            if (callee.DeclaringType == typeof(Math) && callee.Name == nameof(Math.Clamp) && call.Args.Length == 3)
            {
                var lo = One(Resolve(call.Args[1], ctx));
                var hi = One(Resolve(call.Args[2], ctx));
                if (lo is long l && hi is long h && h - l is >= 0 and <= 16)
                    return [.. Enumerable.Range(0, (int)(h - l) + 1).Select(k => (R)new RInt(l + k))];
            }
            if (callee.DeclaringType == typeof(Array) && callee.Name == nameof(Array.Empty)) return [new RNull()];
            // A nullable's value is what it was made of; an enumerator's current element, an element of what it
            // walks (an array).
            if (callee.DeclaringType is { IsGenericType: true } nt && nt.GetGenericTypeDefinition() == typeof(Nullable<>)
                && callee.Name is "get_Value" or "GetValueOrDefault" && call.Args.Length == 1)
            {
                var result = new HashSet<R>();
                foreach (var o in Resolve(call.Args[0], ctx))
                    if (o is RMade made && _flow.Calls.TryGetValue((made.M, made.Offset), out var make) && make.Callee is ConstructorInfo)
                        result.UnionWith(Resolve(make.Args[make.New ? 0 : 1], made.Ctx));
                    else if (o is not (RNull or RInt { N: 0 })) result.Add(new ROpaque("a nullable not known"));
                return result;
            }
            if (callee.Name == "get_Current" && call.Args.Length == 1)
            {
                var result = new HashSet<R>();
                foreach (var a in call.Args[0].Atoms.SelectMany(x => x is IlFlow.Loc l ? _flow.StoredTo(l).Atoms : [x]))
                {
                    var walked = a switch
                    {
                        AtWith w when _flow.Calls.TryGetValue((w.M, w.Offset), out var g) && g.Callee.Name == "GetEnumerator" => w.Ops.FirstOrDefault(),
                        IlFlow.At at2 when _flow.Calls.TryGetValue((at2.M, at2.Offset), out var g) && g.Callee.Name == "GetEnumerator" => g.Args.FirstOrDefault(),
                        _ => null,
                    };
                    if (walked is null) { result.Add(new ROpaque("an enumerator not known")); continue; }
                    result.UnionWith(ResolveElem(walked, IlFlow.V.Of(new IlFlow.Opaque("any place")), ctx));
                }
                return result;
            }
            if (callee.Name == "Invoke" && typeof(Delegate).IsAssignableFrom(callee.DeclaringType))
            {
                var result = new HashSet<R>();
                foreach (var d in Resolve(call.Args[0], ctx))
                {
                    if (d is not RMade made || !_flow.Calls.TryGetValue((made.M, made.Offset), out var make) || !make.New) { result.Add(new ROpaque("a delegate not known")); continue; }
                    var target = DelegateTarget(made);
                    if (target is null || target.Module != _flow.Module) { result.Add(new ROpaque("a delegate's method not known")); continue; }
                    (IlFlow.V, Ctx)[] args = target.IsStatic
                        ? [.. call.Args.Skip(1).Select(v => (v, ctx))]
                        : [(make.Args[0], made.Ctx), .. call.Args.Skip(1).Select(v => (v, ctx))];
                    result.UnionWith(Returned(new Ctx(target, args, ctx, ctx.Owner)));
                }
                return result;
            }
            if (callee.Module == _flow.Module && callee.GetMethodBody() is { } body)
            {
                var args = ArgsOf(callee, call).Select(v => (v, ctx)).ToArray();
                return Returned(new Ctx(IlFlow.Key(callee), args, ctx, ctx.Owner));
            }
            return [new ROpaque("what " + callee.DeclaringType?.Name + "." + callee.Name + " returns")];
        }

        /// <summary>What a method of the game's own returns, called in <paramref name="inner"/>: a small method that
        /// gives a number (a seat, a row) read path by path, the branches its arguments decide taken alone (a switch
        /// over who speaks); any other, every value it returns.</summary>
        private HashSet<R> Returned(Ctx inner)
        {
            var m = inner.M;
            if (m.GetMethodBody() is { } body && body.GetILAsByteArray()!.Length <= 400 && inner.Depth < 16 && inner.Args is { } given)
            {
                // The same method given the same values returns the same: its arguments followed first.
                var args = given.Select(a => Resolve(a.V, a.C)).ToArray();
                // (Only where an argument is a known number or person is there a branch for it to decide.)
                if (!args.Any(a => a.Count is > 0 and <= 16 && a.All(x => x is RInt or RPerson or RMade)))
                    return Resolve(_flow.Returns(m), inner);
                var key = new ReturnKey(m, args, inner.Owner);
                if (_returned.TryGetValue(key, out var known)) return known;
                _returned[key] = [];
                var fixedCtx = new Ctx(m, [.. args.Select(a => (VOf(a), inner))], inner, inner.Owner);
                // A line of a table the method walks is one line at a time: what it returns of one line, with it.
                var result = new HashSet<R>();
                foreach (var one in LineBound(fixedCtx)) result.UnionWith(Resolve(Eval(one).Returns, one));
                if (result.Any(r => r is ROpaque { Why: "too deep" })) _returned.Remove(key);
                else _returned[key] = result;
                return result;
            }
            return Resolve(_flow.Returns(m), inner);
        }

        private static IlFlow.V VOf(HashSet<R> r)
        {
            var v = IlFlow.V.Empty;
            foreach (var x in r) v = v.Union(IlFlow.V.Of(new IlFlow.Fixed(x)));
            return v;
        }

        private sealed record ReturnKey(MethodBase M, HashSet<R>[] Args, Type Owner)
        {
            public bool Equals(ReturnKey? o) => o is not null && o.M == M && o.Owner == Owner && o.Args.Length == Args.Length
                && o.Args.Zip(Args).All(p => p.First.SetEquals(p.Second));
            public override int GetHashCode() => HashCode.Combine(M, Args.Length, Args.Sum(a => a.Count));
        }

        private readonly Dictionary<ReturnKey, HashSet<R>> _returned = new();

        private HashSet<R> ResolveField(FieldInfo f, IlFlow.V? obj, Ctx ctx)
        {
            var t = f.DeclaringType;
            // The people of the record and the action the engine gives the scene's code (its sd and ad, and the
            // action the engine runs, gd.actionDoIt, whose people are also gd.mainP...); another record's people
            // (a copy of another action, of another scenario's record) are no one the code tells.
            if (t == typeof(GameData) && f.Name == nameof(GameData.actionDoIt)) return [new RRecord(typeof(GameData.actionData), ctx.Owner)];
            bool people = (t == typeof(GameData.scenarioData) && f.Name is "mainP" or "targetP")
                || (t == typeof(GameData.actionData) && f.Name is "mainP" or "targetP" or "counterP");
            if (people || t == typeof(GameData) && f.Name is "mainP" or "targetP" or "counterP")
            {
                var records = t == typeof(GameData) ? [new RRecord(typeof(GameData.actionData), ctx.Owner)] : obj is null ? [] : Resolve(obj, ctx);
                var result0 = new HashSet<R>();
                foreach (var rec in records)
                    if (rec is RRecord { Owner: var owner } r && (r.Of == t || t == typeof(GameData)))
                        result0.Add(t == typeof(GameData.scenarioData)
                            ? new RRole(f.Name == "mainP" ? "main" : "target", owner)
                            : new RRole(f.Name switch { "mainP" => "actionMain", "targetP" => "actionTarget", _ => "counter" }, owner, ctx.Root));
                    else result0.Add(new ROpaque("the people of another record than the scene's"));
                return result0.Count > 0 ? result0 : [new ROpaque("the people of a record not known")];
            }
            if (t == typeof(GameData) && f.Name == nameof(GameData.personFromId)) return [new RSeats()];
            // The character id of a person's seat (gd.chara[seat].id) is that person's.
            if (t == typeof(GameData.character) && f.Name == nameof(GameData.character.id) && obj is not null && SeatOfCharacter(obj, ctx) is { } of)
                return of;
            // The rest of the game's state (the records' other fields, the store's) is what play makes it.
            if (t == typeof(GameData.scenarioData) || t == typeof(GameData.actionData) || t == typeof(GameData) || t == typeof(GameData.character))
                return [new ROpaque($"{t.Name}.{f.Name}, as play makes it")];
            if (f.FieldType == typeof(SceneKit)) return [new RKit(ctx.Owner)];
            var result = new HashSet<R>();
            bool matched = false;
            if (obj is not null && !f.IsStatic)
            {
                foreach (var o in Resolve(obj, ctx).OfType<RMade>())
                {
                    if (!_flow.Calls.TryGetValue((o.M, o.Offset), out var make)) continue;
                    matched = true;
                    // A tuple's item is its constructor's argument of that place.
                    if (t is { IsGenericType: true } && t.FullName!.StartsWith("System.ValueTuple", StringComparison.Ordinal) && f.Name.StartsWith("Item", StringComparison.Ordinal))
                    {
                        int k = int.Parse(f.Name[4..], System.Globalization.CultureInfo.InvariantCulture) - 1;
                        int first = make.New ? 0 : 1;
                        if (first + k < make.Args.Length) result.UnionWith(Resolve(make.Args[first + k], o.Ctx));
                        continue;
                    }
                    // What the constructor itself stores there, and what code stores into that very object.
                    var ctor = IlFlow.Key(make.Callee);
                    var args = (make.New ? ArgsOf(ctor, make) : make.Args).Select(v => (v, o.Ctx)).ToArray();
                    foreach (var (m, sobj, value) in _flow.StoresTo(f))
                    {
                        if (m == ctor && sobj.Atoms.Contains(new IlFlow.Arg(ctor, 0)))
                            result.UnionWith(Resolve(value, new Ctx(ctor, args, o.Ctx, o.Ctx.Owner)));
                        else if (Holds(sobj, new IlFlow.At(o.M, o.Offset)))
                            result.UnionWith(Resolve(value, m == o.M ? o.Ctx : Root(m, OwnerFor(m, ctx.Owner))));
                    }
                }
            }
            // An object whose field no store of its own reaches (a closure passed on): every store of the field.
            if (matched && result.Count == 0) matched = false;
            if (!matched)
                foreach (var (m, _, value) in _flow.StoresTo(f))
                    result.UnionWith(Resolve(value, Root(m, OwnerFor(m, ctx.Owner))));
            if (!matched && _flow.StoresTo(f).Count == 0) result.Add(new ROpaque("the field " + t?.Name + "." + f.Name));
            return result;
        }

        /// <summary>The ids of the people whose record a value is (an element of gd.chara at a person's seat), or null
        /// where it is no such element or its seat is no one known.</summary>
        private HashSet<R>? SeatOfCharacter(IlFlow.V obj, Ctx ctx)
        {
            var ids = new HashSet<R>();
            foreach (var a in obj.Atoms)
            {
                IlFlow.V[]? ops = a switch
                {
                    AtWith w when _flow.Calls.TryGetValue((w.M, w.Offset), out var c) && c.Callee.Name == "get_Item" => w.Ops,
                    IlFlow.At at when _flow.Calls.TryGetValue((at.M, at.Offset), out var c) && c.Callee.Name == "get_Item" => c.Args,
                    IlFlow.Loc l => null,
                    _ => null,
                };
                if (a is IlFlow.Loc loc)
                {
                    if (SeatOfCharacter(_flow.StoredTo(loc), ctx) is { } inner) { ids.UnionWith(inner); continue; }
                    return null;
                }
                if (ops is null || ops.Length != 2 || !Resolve(ops[0], ctx).Any(r => r is ROpaque { Why: var w } && w.Contains("get_chara", StringComparison.Ordinal))
                    && !IsCharaList(ops[0])) return null;
                foreach (var r in Expand(Resolve(ops[1], ctx), 0))
                    if (r is RPerson p) ids.Add(new RInt(p.Id));
                    else if (r is RInt { N: 0 }) ids.Add(new RInt(0));
                    else return null;
            }
            return ids.Count > 0 ? ids : null;
        }

        /// <summary>Whether a value is gd.chara, the loop's records by seat.</summary>
        private bool IsCharaList(IlFlow.V v) => v.Atoms.All(a => a switch
        {
            AtWith w => _flow.MemberAt(w.M, w.Offset) is FieldInfo { Name: nameof(GameData.chara) } f && f.DeclaringType == typeof(GameData),
            IlFlow.At at => _flow.MemberAt(at.M, at.Offset) is FieldInfo { Name: nameof(GameData.chara) } f && f.DeclaringType == typeof(GameData),
            IlFlow.Loc l => IsCharaList(_flow.StoredTo(l)),
            _ => false,
        }) && v.Atoms.Count > 0;

        /// <summary>Whether a value is the thing made at <paramref name="made"/>, as it stands or through a local.</summary>
        private bool Holds(IlFlow.V v, IlFlow.At made)
            => v.Atoms.Contains(made) || v.Atoms.OfType<IlFlow.Loc>().Any(l => _flow.StoredTo(l).Atoms.Contains(made));

        private HashSet<R> ResolveElem(IlFlow.V arr, IlFlow.V idx, Ctx ctx)
        {
            var result = new HashSet<R>();
            foreach (var a in Resolve(arr, ctx))
            {
                if (a is RNull) { result.Add(a); continue; }
                if (a is RSeats)
                {
                    foreach (var i in Resolve(idx, ctx))
                        result.Add(i is RInt id ? new RPerson((int)id.N) : new ROpaque("a seat of an id not known"));
                    continue;
                }
                if (a is not RMade made || _flow.OpAt(made.M, made.Offset) != OpCodes.Newarr) { result.Add(new ROpaque("an element of " + Describe(a))); continue; }
                var self = new IlFlow.At(made.M, made.Offset);
                foreach (var (m, sarr, value) in _flow.ElementStores)
                {
                    if (m != made.M) continue;
                    if (Holds(sarr, self))
                        result.UnionWith(Resolve(value, made.Ctx));
                }
            }
            return result;
        }

        private static string Describe(R r) => r switch
        {
            ROpaque o => o.Why,
            RRole role => $"{role.Owner.Name}'s {role.Role}",
            RKit k => $"{k.Owner.Name}'s kit",
            RMade m => $"a thing made in {m.M.DeclaringType?.Name}.{m.M.Name}",
            RInt i => i.N.ToString(System.Globalization.CultureInfo.InvariantCulture),
            RStr s => "\"" + s.S + "\"",
            _ => r.ToString() ?? "?",
        };
    }
}
