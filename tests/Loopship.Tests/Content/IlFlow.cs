using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Loopship.Tests.Content;

/// <summary>
/// The compiled code of one assembly read as a flow of values, on every path at once: each method's IL is walked over
/// all its branches (the stacks of two paths that meet are joined), and every value a call, a field, a local or an
/// array element can hold is written down as the atoms it is made of (a constant, a method's argument, a local, the
/// value an instruction makes). <see cref="Resolve"/> then follows the atoms to what they stand for, through the
/// callers of a method (its arguments), what the locals, fields and array elements were given anywhere, and what the
/// methods called return. A branch the program takes only in some states is read like every other: nothing is run.
/// </summary>
internal sealed class IlFlow
{
    // ---- atoms: what a value is made of, as the code writes it ------------------------------------------------------

    public abstract record Atom;
    public sealed record Const(long N) : Atom;
    public sealed record Str(string S) : Atom;
    public sealed record Null : Atom { public static readonly Null It = new(); }
    /// <summary>Argument <see cref="I"/> of a method (0 is "this" of an instance method).</summary>
    public sealed record Arg(MethodBase M, int I) : Atom;
    public sealed record Loc(MethodBase M, int I) : Atom;
    /// <summary>The value the instruction at <see cref="Offset"/> of a method makes (a call's result, a field read,
    /// an array element, a new object or array, a sum...).</summary>
    public sealed record At(MethodBase M, int Offset) : Atom;
    public sealed record Opaque(string Why) : Atom;
    /// <summary>What the call at <see cref="Offset"/> of a method writes through its argument <see cref="I"/> (an out
    /// or ref argument).</summary>
    public sealed record Out(MethodBase M, int Offset, int I) : Atom;
    /// <summary>A value already followed to what it stands for (a reader's own, standing in for an argument).</summary>
    public sealed record Fixed(object What) : Atom;

    /// <summary>A value: the atoms it may be, on the paths that reach it.</summary>
    public sealed class V : IEquatable<V>
    {
        public static readonly V Empty = new(ImmutableHashSet<Atom>.Empty);
        public readonly ImmutableHashSet<Atom> Atoms;
        private V(ImmutableHashSet<Atom> atoms) => Atoms = atoms;
        public static V Of(Atom a) => new(ImmutableHashSet.Create(a));
        public V Union(V other)
        {
            if (other.Atoms.IsSubsetOf(Atoms)) return this;
            var u = Atoms.Union(other.Atoms);
            return new V(u.Count > MaxAtoms ? ImmutableHashSet.Create<Atom>(new Opaque("too many values")) : u);
        }
        public bool Equals(V? other) => other is not null && Atoms.SetEquals(other.Atoms);
        public override bool Equals(object? obj) => Equals(obj as V);
        public override int GetHashCode() => Atoms.Count;
    }

    private const int MaxAtoms = 64;

    /// <summary>A call, a new object or a delegate made at an instruction, with the values of its operands (for an
    /// instance call the receiver first).</summary>
    public sealed record Call(MethodBase Callee, bool New, V[] Args);

    // ---- what the walk writes down -------------------------------------------------------------------------------

    public readonly Module Module;
    private readonly Dictionary<MethodBase, Instr[]> _code = new();
    private readonly Dictionary<MethodBase, HashSet<int>> _leaders = new();
    private readonly Dictionary<(MethodBase, int), Instr> _instr = new();
    private readonly Dictionary<(MethodBase, int), V[]> _operands = new();
    public readonly Dictionary<(MethodBase, int), Call> Calls = new();
    private readonly Dictionary<(MethodBase, int), V> _locStores = new();
    private readonly Dictionary<(MethodBase, int), V> _argStores = new();
    private readonly Dictionary<FieldInfo, List<(MethodBase M, V Obj, V Value)>> _fieldStores = new();
    private readonly List<(MethodBase M, V Arr, V Value)> _elemStores = new();
    private readonly Dictionary<MethodBase, V> _returns = new();
    private readonly Dictionary<MethodBase, List<(MethodBase Caller, int Offset)>> _callers = new();

    /// <summary>Every method and constructor read, in the assembly's order.</summary>
    public readonly List<MethodBase> Methods = [];

    /// <summary>One decoded instruction: its offset, opcode, operand (a number, a token, a branch's target) and
    /// a switch's targets, and the offset of the next.</summary>
    public readonly record struct Instr(int Offset, OpCode Op, long Operand, int[]? Targets, int Next);

    /// <summary>A method's decoded instructions (none for a method not read).</summary>
    public Instr[] CodeOf(MethodBase m) => _code.TryGetValue(m, out var c) ? c : [];

    /// <summary>The places of a method two paths may meet at, as the walk found them.</summary>
    public HashSet<int> LeadersOf(MethodBase m) => _leaders.TryGetValue(m, out var l) ? l : [];

    public static MethodBase? MethodOf(MethodBase m, Instr i) => ResolveMethod(m, (int)i.Operand);

    public static FieldInfo? FieldOf(MethodBase m, Instr i) => ResolveField(m, (int)i.Operand);

    public static string? StringOf(MethodBase m, Instr i)
    {
        try { return m.Module.ResolveString((int)i.Operand); } catch (ArgumentException) { return null; }
    }

    public IlFlow(Assembly assembly)
    {
        Module = assembly.ManifestModule;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (m.GetMethodBody() is null) continue;
                Methods.Add(m);
            }
        }
        foreach (var m in Methods) Walk(m);
    }

    public static bool IsCompilerMade(Type t) => t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.StartsWith('<');

    /// <summary>The type a method is written in: the first type out from it that the compiler did not make (a
    /// lambda's class, a closure's, an iterator's are the class of the method that holds them).</summary>
    public static Type Outer(MethodBase m)
    {
        var t = m.DeclaringType!;
        while (IsCompilerMade(t) && t.DeclaringType is { } d) t = d;
        return t;
    }

    private Dictionary<MethodBase, List<MethodBase>>? _callees;

    /// <summary>The methods a method calls (or makes a delegate of).</summary>
    public IReadOnlyList<MethodBase> CalleesOf(MethodBase m)
    {
        if (_callees is null)
        {
            _callees = new();
            foreach (var ((caller, _), call) in Calls)
                (_callees.TryGetValue(caller, out var l) ? l : _callees[caller] = []).Add(call.Callee);
            foreach (var ((mm, off), i) in _instr)
                if (i.Op == OpCodes.Ldftn && MemberAt(mm, off) is MethodBase f)
                    (_callees.TryGetValue(mm, out var l) ? l : _callees[mm] = []).Add(f);
        }
        return _callees.TryGetValue(m, out var r) ? r : [];
    }

    private Dictionary<MethodBase, List<MethodBase>>? _creators;

    /// <summary>The methods that make a delegate of a method (its ldftn): where a lambda is made.</summary>
    public IReadOnlyList<MethodBase> CreatorsOf(MethodBase m)
    {
        if (_creators is null)
        {
            _creators = new();
            foreach (var ((mm, off), i) in _instr)
                if ((i.Op == OpCodes.Ldftn || i.Op == OpCodes.Ldvirtftn) && MemberAt(mm, off) is MethodBase f)
                    (_creators.TryGetValue(f, out var l) ? l : _creators[f] = []).Add(mm);
        }
        return _creators.TryGetValue(m, out var r) ? r : [];
    }

    public IReadOnlyList<(MethodBase Caller, int Offset)> CallersOf(MethodBase m)
        => _callers.TryGetValue(Key(m), out var l) ? l : [];

    /// <summary>The method a call names, as the walk keys it (a generic method's definition).</summary>
    public static MethodBase Key(MethodBase m) => m is MethodInfo { IsGenericMethod: true, IsGenericMethodDefinition: false } g ? g.GetGenericMethodDefinition() : m;

    /// <summary>The instruction at an offset (its opcode's name and its operand's member).</summary>
    public OpCode OpAt(MethodBase m, int offset) => _instr[(m, offset)].Op;

    public MemberInfo? MemberAt(MethodBase m, int offset)
    {
        var i = _instr[(m, offset)];
        return i.Op.OperandType switch
        {
            OperandType.InlineField => ResolveField(m, (int)i.Operand),
            OperandType.InlineMethod => ResolveMethod(m, (int)i.Operand),
            OperandType.InlineType => ResolveType(m, (int)i.Operand),
            OperandType.InlineTok => ResolveMember(m, (int)i.Operand),
            _ => null,
        };
    }

    /// <summary>The offsets of a method's instructions.</summary>
    public IEnumerable<int> Offsets(MethodBase m) => _code.TryGetValue(m, out var c) ? c.Select(i => i.Offset) : [];

    /// <summary>The type of a method's local.</summary>
    public static Type? LocalType(MethodBase m, int i) => m.GetMethodBody()?.LocalVariables is { } l && i < l.Count ? l[i].LocalType : null;

    public V[] OperandsAt(MethodBase m, int offset) => _operands.TryGetValue((m, offset), out var o) ? o : [];

    public V StoredTo(Loc l) => _locStores.GetValueOrDefault((l.M, l.I), V.Empty);

    public V ArgStored(Arg a) => _argStores.GetValueOrDefault((a.M, a.I), V.Empty);

    public V Returns(MethodBase m) => _returns.GetValueOrDefault(m, V.Empty);

    public IReadOnlyList<(MethodBase M, V Obj, V Value)> StoresTo(FieldInfo f)
        => _fieldStores.TryGetValue(f, out var l) ? l : [];

    public IReadOnlyList<(MethodBase M, V Arr, V Value)> ElementStores => _elemStores;

    public IEnumerable<(MethodBase M, int Offset, Call Call)> CallsTo(Func<MethodBase, bool> which)
        => Calls.Where(c => which(c.Value.Callee)).Select(c => (c.Key.Item1, c.Key.Item2, c.Value));

    // ---- decoding ------------------------------------------------------------------------------------------------

    private static readonly OpCode[] OneByte = new OpCode[0x100], TwoByte = new OpCode[0x100];

    static IlFlow()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            ushort v = (ushort)op.Value;
            if (op.Size == 1) OneByte[v] = op;
            else TwoByte[v & 0xFF] = op;
        }
    }

    private static Instr[] Decode(byte[] il)
    {
        var list = new List<Instr>();
        int p = 0;
        while (p < il.Length)
        {
            int at = p;
            OpCode op = il[p] == 0xFE ? TwoByte[il[++p]] : OneByte[il[p]];
            p++;
            long operand = 0;
            int[]? targets = null;
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget: operand = (sbyte)il[p]; p += 1; operand += p; break;
                case OperandType.ShortInlineI: operand = op == OpCodes.Ldc_I4_S ? (sbyte)il[p] : il[p]; p += 1; break;
                case OperandType.ShortInlineVar: operand = il[p]; p += 1; break;
                case OperandType.InlineVar: operand = BitConverter.ToUInt16(il, p); p += 2; break;
                case OperandType.InlineBrTarget: operand = BitConverter.ToInt32(il, p); p += 4; operand += p; break;
                case OperandType.InlineI8: operand = BitConverter.ToInt64(il, p); p += 8; break;
                case OperandType.InlineR: operand = BitConverter.ToInt64(il, p); p += 8; break;
                case OperandType.ShortInlineR: operand = BitConverter.ToInt32(il, p); p += 4; break;
                case OperandType.InlineSwitch:
                    int n = BitConverter.ToInt32(il, p);
                    p += 4;
                    int end = p + 4 * n;
                    targets = new int[n];
                    for (int k = 0; k < n; k++) targets[k] = end + BitConverter.ToInt32(il, p + 4 * k);
                    p = end;
                    break;
                default: operand = BitConverter.ToInt32(il, p); p += 4; break;
            }
            list.Add(new Instr(at, op, operand, targets, p));
        }
        return [.. list];
    }

    private static Type[]? TypeArgs(MethodBase m) => m.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;

    private static Type[]? MethodArgs(MethodBase m) => m is MethodInfo { IsGenericMethod: true } g ? g.GetGenericArguments() : null;

    private static MethodBase? ResolveMethod(MethodBase m, int token)
    {
        try { return m.Module.ResolveMethod(token, TypeArgs(m), MethodArgs(m)); }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMethodException or BadImageFormatException) { return null; }
    }

    private static FieldInfo? ResolveField(MethodBase m, int token)
    {
        try { return m.Module.ResolveField(token, TypeArgs(m), MethodArgs(m)); }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingFieldException or BadImageFormatException) { return null; }
    }

    private static Type? ResolveType(MethodBase m, int token)
    {
        try { return m.Module.ResolveType(token, TypeArgs(m), MethodArgs(m)); }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException) { return null; }
    }

    private static MemberInfo? ResolveMember(MethodBase m, int token)
    {
        try { return m.Module.ResolveMember(token, TypeArgs(m), MethodArgs(m)); }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException) { return null; }
    }

    // ---- the walk --------------------------------------------------------------------------------------------------

    private static V Join(V? a, V b) => a is null ? b : a.Union(b);

    private void Add<TKey>(Dictionary<TKey, V> d, TKey k, V v) where TKey : notnull
        => d[k] = d.TryGetValue(k, out var old) ? old.Union(v) : v;

    private void Walk(MethodBase m)
    {
        var body = m.GetMethodBody()!;
        var il = body.GetILAsByteArray();
        if (il is null) return;
        var code = Decode(il);
        _code[m] = code;
        var index = new Dictionary<int, int>(code.Length);
        for (int k = 0; k < code.Length; k++)
        {
            index[code[k].Offset] = k;
            _instr[(m, code[k].Offset)] = code[k];
        }
        // The places two paths may meet: branch targets, the instruction after a branch, handler starts.
        var leaders = new HashSet<int> { 0 };
        foreach (var i in code)
        {
            if (i.Op.OperandType is OperandType.InlineBrTarget or OperandType.ShortInlineBrTarget) { leaders.Add((int)i.Operand); leaders.Add(i.Next); }
            if (i.Targets is not null) { foreach (int t in i.Targets) leaders.Add(t); leaders.Add(i.Next); }
            if (i.Op.FlowControl is FlowControl.Return or FlowControl.Throw) leaders.Add(i.Next);
        }
        _leaders[m] = leaders;
        var entry = new Dictionary<int, V[]>();
        var work = new Stack<int>();
        void Reach(int offset, List<V> stack)
        {
            if (!index.ContainsKey(offset)) return;
            if (!entry.TryGetValue(offset, out var old)) { entry[offset] = [.. stack]; work.Push(offset); return; }
            if (old.Length != stack.Count) return;
            bool changed = false;
            var merged = new V[old.Length];
            for (int k = 0; k < old.Length; k++)
            {
                merged[k] = old[k].Union(stack[k]);
                if (!merged[k].Equals(old[k])) changed = true;
            }
            if (changed) { entry[offset] = merged; work.Push(offset); }
        }
        Reach(0, []);
        foreach (var h in body.ExceptionHandlingClauses)
        {
            leaders.Add(h.HandlerOffset);
            bool catches = h.Flags is ExceptionHandlingClauseOptions.Clause or ExceptionHandlingClauseOptions.Filter;
            Reach(h.HandlerOffset, catches ? [V.Of(new Opaque("exception"))] : []);
            if (h.Flags == ExceptionHandlingClauseOptions.Filter) { leaders.Add(h.FilterOffset); Reach(h.FilterOffset, [V.Of(new Opaque("exception"))]); }
        }
        int guard = 0;
        while (work.Count > 0 && guard++ < 200000)
        {
            int start = work.Pop();
            var stack = new List<V>(entry[start]);
            int k = index[start];
            while (k < code.Length)
            {
                var i = code[k];
                if (i.Offset != start && leaders.Contains(i.Offset)) { Reach(i.Offset, stack); break; }
                if (!Step(m, i, stack, Reach)) break;
                k++;
            }
        }
    }

    private V Pop(List<V> s)
    {
        if (s.Count == 0) return V.Of(new Opaque("empty stack"));
        var v = s[^1];
        s.RemoveAt(s.Count - 1);
        return v;
    }

    /// <summary>How many values an instruction of this kind takes off the stack (a call's own count aside).</summary>
    internal static int PopCount(StackBehaviour b) => b switch
    {
        StackBehaviour.Pop0 => 0,
        StackBehaviour.Pop1 or StackBehaviour.Popi or StackBehaviour.Popref => 1,
        StackBehaviour.Pop1_pop1 or StackBehaviour.Popi_pop1 or StackBehaviour.Popi_popi or StackBehaviour.Popi_popi8
            or StackBehaviour.Popi_popr4 or StackBehaviour.Popi_popr8 or StackBehaviour.Popref_pop1 or StackBehaviour.Popref_popi => 2,
        StackBehaviour.Popi_popi_popi or StackBehaviour.Popref_popi_popi or StackBehaviour.Popref_popi_popi8 or StackBehaviour.Popref_popi_popr4
            or StackBehaviour.Popref_popi_popr8 or StackBehaviour.Popref_popi_popref or StackBehaviour.Popref_popi_pop1 => 3,
        _ => 0,
    };

    private static int PushCount(StackBehaviour b) => b switch
    {
        StackBehaviour.Push0 => 0,
        StackBehaviour.Push1_push1 => 2,
        StackBehaviour.Varpush => 0,
        _ => 1,
    };

    /// <summary>One instruction on one path; false where the path ends (a jump, a return, a throw).</summary>
    private bool Step(MethodBase m, Instr i, List<V> s, Action<int, List<V>> reach)
    {
        var op = i.Op;
        short v = op.Value;
        V At() => V.Of(new At(m, i.Offset));
        void Operands(params V[] o)
        {
            if (_operands.TryGetValue((m, i.Offset), out var old) && old.Length == o.Length)
                for (int k = 0; k < o.Length; k++) o[k] = old[k].Union(o[k]);
            _operands[(m, i.Offset)] = o;
        }
        string name = op.Name!;
        switch (name)
        {
            case "ldarg.0": case "ldarg.1": case "ldarg.2": case "ldarg.3":
                s.Add(V.Of(new Arg(m, name[^1] - '0'))); return true;
            case "ldarg.s": case "ldarg": case "ldarga.s": case "ldarga":
                s.Add(V.Of(new Arg(m, (int)i.Operand))); return true;
            case "starg.s": case "starg":
                Add(_argStores, (m, (int)i.Operand), Pop(s)); return true;
            case "ldloc.0": case "ldloc.1": case "ldloc.2": case "ldloc.3":
                s.Add(V.Of(new Loc(m, name[^1] - '0'))); return true;
            case "ldloc.s": case "ldloc": case "ldloca.s": case "ldloca":
                s.Add(V.Of(new Loc(m, (int)i.Operand))); return true;
            case "stloc.0": case "stloc.1": case "stloc.2": case "stloc.3":
                Add(_locStores, (m, name[^1] - '0'), Pop(s)); return true;
            case "stloc.s": case "stloc":
                Add(_locStores, (m, (int)i.Operand), Pop(s)); return true;
            case "ldnull": s.Add(V.Of(Null.It)); return true;
            case "ldc.i4.m1": s.Add(V.Of(new Const(-1))); return true;
            case "ldc.i4.0": case "ldc.i4.1": case "ldc.i4.2": case "ldc.i4.3": case "ldc.i4.4":
            case "ldc.i4.5": case "ldc.i4.6": case "ldc.i4.7": case "ldc.i4.8":
                s.Add(V.Of(new Const(name[^1] - '0'))); return true;
            case "ldc.i4.s": case "ldc.i4": case "ldc.i8":
                s.Add(V.Of(new Const(i.Operand))); return true;
            case "ldc.r4": case "ldc.r8": s.Add(V.Of(new Opaque("a number"))); return true;
            case "ldstr":
                string? text = null;
                try { text = m.Module.ResolveString((int)i.Operand); } catch (ArgumentException) { }
                s.Add(text is null ? V.Of(new Opaque("a string")) : V.Of(new Str(text)));
                return true;
            case "dup": { var t = Pop(s); s.Add(t); s.Add(t); return true; }
            case "pop": Pop(s); return true;
            case "ret":
                if (m is MethodInfo mi && mi.ReturnType != typeof(void) && s.Count > 0) Add(_returns, m, Pop(s));
                return false;
            case "call": case "callvirt": case "newobj":
            {
                var callee = ResolveMethod(m, (int)i.Operand);
                if (callee is null) { s.Clear(); return false; }
                bool isNew = name == "newobj";
                int n = callee.GetParameters().Length + (callee.CallingConvention.HasFlag(CallingConventions.HasThis) && !isNew ? 1 : 0);
                var args = new V[n];
                for (int k = n - 1; k >= 0; k--) args[k] = Pop(s);
                // What a call writes through an argument given as a local's address (an out argument) is that
                // local's value after the call.
                var ps = callee.GetParameters();
                for (int k = 0, first = n - ps.Length; k < ps.Length; k++)
                    if (ps[k].ParameterType.IsByRef && ps[k].IsOut)
                        foreach (var a in args[first + k].Atoms)
                            if (a is Loc l) Add(_locStores, (l.M, l.I), V.Of(new Out(m, i.Offset, first + k)));
                            // An out argument passed on is written by the call it is passed to.
                            else if (a is Arg g && g.M == m) Add(_argStores, (g.M, g.I), V.Of(new Out(m, i.Offset, first + k)));
                if (Calls.TryGetValue((m, i.Offset), out var old) && old.Args.Length == n)
                    for (int k = 0; k < n; k++) args[k] = old.Args[k].Union(args[k]);
                Calls[(m, i.Offset)] = new Call(callee, isNew, args);
                var key = Key(callee);
                if (!_callers.TryGetValue(key, out var list)) _callers[key] = list = [];
                if (!list.Contains((m, i.Offset))) list.Add((m, i.Offset));
                // A struct's constructor run on a local's address makes the local that value.
                if (!isNew && callee is ConstructorInfo && n > 0)
                    foreach (var a in args[0].Atoms)
                        if (a is Loc l) Add(_locStores, (l.M, l.I), At());
                        else if (a is Arg g) Add(_argStores, (g.M, g.I), At());
                // A constant array's elements, as the runtime fills it.
                if (callee.DeclaringType == typeof(RuntimeHelpers) && callee.Name == nameof(RuntimeHelpers.InitializeArray) && n == 2)
                    FillConstantArray(m, args[0], args[1]);
                if (isNew || (callee is MethodInfo r && r.ReturnType != typeof(void))) s.Add(At());
                return true;
            }
            case "calli": s.Clear(); return false;
            case "ldfld": case "ldflda": Operands(Pop(s)); s.Add(At()); return true;
            case "ldsfld": case "ldsflda": s.Add(At()); return true;
            case "stfld":
            {
                var value = Pop(s);
                var obj = Pop(s);
                StoreField(m, ResolveField(m, (int)i.Operand), obj, value);
                return true;
            }
            case "stsfld": StoreField(m, ResolveField(m, (int)i.Operand), V.Empty, Pop(s)); return true;
            case "stobj": case "stind.i": case "stind.i1": case "stind.i2": case "stind.i4": case "stind.i8": case "stind.r4":
            case "stind.r8": case "stind.ref":
            {
                var value = Pop(s);
                var addr = Pop(s);
                foreach (var a in addr.Atoms)
                    if (a is Loc l) Add(_locStores, (l.M, l.I), value);
                    else if (a is Arg g) Add(_argStores, (g.M, g.I), value);
                    else if (a is At at && _instr.TryGetValue((at.M, at.Offset), out var ai) && ai.Op == OpCodes.Ldflda
                             && ResolveField(at.M, (int)ai.Operand) is { } f)
                        StoreField(m, f, OperandsAt(at.M, at.Offset).FirstOrDefault() ?? V.Empty, value);
                return true;
            }
            case "initobj": Pop(s); return true;
            case "newarr": Operands(Pop(s)); s.Add(At()); return true;
            case "ldelem": case "ldelema": case "ldelem.i": case "ldelem.i1": case "ldelem.i2": case "ldelem.i4": case "ldelem.i8":
            case "ldelem.u1": case "ldelem.u2": case "ldelem.u4": case "ldelem.r4": case "ldelem.r8": case "ldelem.ref":
            {
                var idx = Pop(s);
                var arr = Pop(s);
                Operands(arr, idx);
                s.Add(At());
                return true;
            }
            case "stelem": case "stelem.i": case "stelem.i1": case "stelem.i2": case "stelem.i4": case "stelem.i8": case "stelem.r4":
            case "stelem.r8": case "stelem.ref":
            {
                var value = Pop(s);
                Pop(s);
                var arr = Pop(s);
                _elemStores.Add((m, arr, value));
                return true;
            }
            case "ldftn": s.Add(At()); return true;
            case "ldvirtftn": Pop(s); s.Add(At()); return true;
            case "ldtoken": s.Add(At()); return true;
            case "box": case "unbox.any": case "unbox": case "castclass": case "isinst": case "ldobj": case "ldind.i": case "ldind.i1":
            case "ldind.i2": case "ldind.i4": case "ldind.i8": case "ldind.u1": case "ldind.u2": case "ldind.u4": case "ldind.r4":
            case "ldind.r8": case "ldind.ref": case "ckfinite": case "mkrefany": case "refanyval":
                return true;
            case "add": case "sub": case "mul": case "div": case "div.un": case "rem": case "rem.un": case "and": case "or": case "xor":
            case "shl": case "shr": case "shr.un": case "add.ovf": case "add.ovf.un": case "sub.ovf": case "sub.ovf.un": case "mul.ovf": case "mul.ovf.un":
            {
                var b = Pop(s);
                var a = Pop(s);
                Operands(a, b);
                s.Add(At());
                return true;
            }
            case "neg": case "not": Operands(Pop(s)); s.Add(At()); return true;
            case "leave": case "leave.s": s.Clear(); reach((int)i.Operand, s); return false;
            case "endfinally": case "endfilter": case "throw": case "rethrow": return false;
            case "switch":
                Pop(s);
                foreach (int t in i.Targets!) reach(t, s);
                reach(i.Next, s);
                return false;
        }
        if (name.StartsWith("conv.", StringComparison.Ordinal)) return true;
        // Everything else by its stack behaviour: branches, comparisons, the rest.
        for (int k = PopCount(op.StackBehaviourPop); k > 0; k--) Pop(s);
        for (int k = PushCount(op.StackBehaviourPush); k > 0; k--) s.Add(V.Of(new Opaque(name)));
        if (op.FlowControl == FlowControl.Branch) { reach((int)i.Operand, s); return false; }
        if (op.FlowControl == FlowControl.Cond_Branch) { reach((int)i.Operand, s); reach(i.Next, s); return false; }
        return true;
    }

    private void StoreField(MethodBase m, FieldInfo? f, V obj, V value)
    {
        if (f is null) return;
        if (!_fieldStores.TryGetValue(f, out var l)) _fieldStores[f] = l = [];
        l.Add((m, obj, value));
    }

    private void FillConstantArray(MethodBase m, V arr, V token)
    {
        foreach (var a in arr.Atoms)
        {
            if (a is not At at || !_instr.TryGetValue((at.M, at.Offset), out var ni) || ni.Op != OpCodes.Newarr) continue;
            var type = ResolveType(at.M, (int)ni.Operand);
            var size = OperandsAt(at.M, at.Offset).FirstOrDefault()?.Atoms.OfType<Const>().FirstOrDefault();
            foreach (var t in token.Atoms)
            {
                if (type is null || size is null || t is not At ta || MemberAt(ta.M, ta.Offset) is not FieldInfo field) continue;
                var values = Array.CreateInstance(type, (int)size.N);
                try { RuntimeHelpers.InitializeArray(values, field.FieldHandle); }
                catch (ArgumentException) { continue; }
                foreach (var e in values)
                    if (e is IConvertible c && type.IsPrimitive && type != typeof(float) && type != typeof(double))
                        _elemStores.Add((m, V.Of(at), V.Of(new Const(c.ToInt64(System.Globalization.CultureInfo.InvariantCulture)))));
            }
        }
    }
}
