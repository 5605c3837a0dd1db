using System.Reflection;
using Loopship.Save;

namespace Loopship.Game.Scenario;

/// <summary>
/// The code the frame that sets the game up runs for the first time, in the order it runs it: the asset tables,
/// the options and the save store, the character records, then every scenario class's constructor and table (<see cref="ScenarioRegistry"/>).
/// Compiling it ahead, while the window opens, is all a host may do with this list (the window host does it on a
/// worker): preparing a method runs none of it, so nothing the game shows or keeps changes, only how long that frame takes.
/// </summary>
public static class StartUpCode
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>The methods and constructors to compile, each one once; none abstract or open generic.</summary>
    public static IEnumerable<MethodBase> Methods()
    {
        foreach (var t in new[] { typeof(Config.Config), typeof(Config.ConfigData), typeof(SaveDataManager),
                     typeof(Encryptor), typeof(Game.Characters.CharaFill), typeof(ScenarioRegistry), typeof(ScenarioContents) })
            foreach (var m in All(t)) yield return m;
        // The registry's makers are "new X()" each: the class is read from the maker's one instruction, so only the
        // classes the registry makes are loaded (not every type of the assembly).
        var seen = new HashSet<Type>();
        foreach (var make in ScenarioRegistry.Classes)
        {
            var ctor = MadeBy(make.Method);
            if (ctor is null) continue;
            for (var t = ctor.DeclaringType; t is not null && t != typeof(ScenarioContents) && seen.Add(t); t = t.BaseType)
            {
                foreach (var c in t.GetConstructors(Declared))
                    if (Compilable(c)) yield return c;
                var set = t.GetMethod(nameof(ScenarioContents.SetParam), Declared, [typeof(int)]);
                if (set is not null && Compilable(set)) yield return set;
            }
        }
    }

    // The constructor a maker's body "newobj ctor; ret" calls, or null for any other body.
    private static ConstructorInfo? MadeBy(MethodInfo maker)
    {
        var il = maker.GetMethodBody()?.GetILAsByteArray();
        if (il is not { Length: 6 } || il[0] != 0x73 || il[5] != 0x2A) return null;
        return maker.Module.ResolveMethod(BitConverter.ToInt32(il, 1)) as ConstructorInfo;
    }

    private static IEnumerable<MethodBase> All(Type t)
    {
        foreach (var c in t.GetConstructors(Declared))
            if (Compilable(c)) yield return c;
        foreach (var m in t.GetMethods(Declared))
            if (Compilable(m)) yield return m;
    }

    private static bool Compilable(MethodBase m)
        => !m.IsAbstract && !m.ContainsGenericParameters && m.DeclaringType is { ContainsGenericParameters: false }
           && m.GetMethodBody() is not null;
}
