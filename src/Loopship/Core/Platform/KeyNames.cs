namespace Loopship.Core.Platform;

/// <summary>
/// Key names as stored in the options file and written in input scripts. Parsing ignores case and accepts the common
/// aliases ("Return" and "NumpadEnter" for Enter stay distinct: "Return" means Enter; "Esc" is Escape; "Up", "Down",
/// "Left", "Right" are the arrows; "Digit1" and "1" are the same key; "Ctrl"/"Shift"/"Alt" mean the left ones).
/// </summary>
public static class KeyNames
{
    private static readonly string[] Names = BuildNames();
    private static readonly Dictionary<string, Key> Lookup = BuildLookup();

    /// <summary>Every key except <see cref="Key.None"/>.</summary>
    public static IEnumerable<Key> All
    {
        get
        {
            for (int i = 1; i < Names.Length; i++) yield return (Key)i;
        }
    }

    public const int KeyCount = (int)Key.NumpadPeriod + 1;

    /// <summary>The stored name: letters as "A", digits as "0".."9", every other key by its enumerator name.</summary>
    public static string GetName(Key key) => (uint)key < (uint)Names.Length ? Names[(int)key] : "None";

    public static bool TryParse(string? name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        return Lookup.TryGetValue(name.Trim(), out key) && key != Key.None;
    }

    /// <summary>The key of a name, or <see cref="Key.None"/> for an unknown one (an odd binding binds nothing).</summary>
    public static Key Parse(string? name) => TryParse(name, out var k) ? k : Key.None;

    private static string[] BuildNames()
    {
        var names = new string[KeyCount];
        for (int i = 0; i < names.Length; i++)
        {
            var k = (Key)i;
            names[i] = k is >= Key.Digit0 and <= Key.Digit9 ? ((char)('0' + (k - Key.Digit0))).ToString() : k.ToString();
        }
        return names;
    }

    private static Dictionary<string, Key> BuildLookup()
    {
        var d = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        for (int i = 1; i < KeyCount; i++)
        {
            var k = (Key)i;
            d[k.ToString()] = k;
            d[Names[i]] = k;
        }
        d["Return"] = Key.Enter;
        d["Esc"] = Key.Escape;
        d["Up"] = Key.UpArrow;
        d["Down"] = Key.DownArrow;
        d["Left"] = Key.LeftArrow;
        d["Right"] = Key.RightArrow;
        d["Ctrl"] = Key.LeftCtrl;
        d["LeftControl"] = Key.LeftCtrl;
        d["RightControl"] = Key.RightCtrl;
        d["Shift"] = Key.LeftShift;
        d["Alt"] = Key.LeftAlt;
        d["Spacebar"] = Key.Space;
        d["Del"] = Key.Delete;
        d["Ins"] = Key.Insert;
        d["Equals"] = Key.Equal;
        return d;
    }
}
