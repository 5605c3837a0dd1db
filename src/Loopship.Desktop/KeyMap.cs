/*
 * Translates key values between the game's Key enum and Raylib's codes. One hand-written table,
 * indexed by Key, is the only source: the reverse dictionary is derived from it, so a new key
 * needs just one entry in Build. A zero in the table means the key has no Raylib code, and lookups
 * in either direction answer with a null key instead of throwing.
 */
using Loopship.Core.Platform;
using Raylib_cs;

namespace Loopship.Desktop;

/// <summary>Our key names to Raylib's key codes and back.</summary>
internal static class KeyMap
{
    private static readonly int[] ToRaylib = Build();
    /// <summary>
    /// Must stay below ToRaylib: static initializers run in textual order, and BuildReverse reads
    /// that array.
    /// </summary>
    private static readonly Dictionary<int, Key> FromRaylib = BuildReverse();

    /// <summary>
    /// The unsigned cast turns a negative key into a huge number, so one comparison rejects both
    /// ends of the range.
    /// </summary>
    public static KeyboardKey ToRaylibKey(Key key) => (uint)key < (uint)ToRaylib.Length ? (KeyboardKey)ToRaylib[(int)key] : KeyboardKey.Null;

    public static Key FromRaylibKey(int code) => FromRaylib.TryGetValue(code, out var k) ? k : Key.None;

    /// <summary>Every key we map, with its Raylib code.</summary>
    public static IEnumerable<(Key Key, KeyboardKey Code)> All
    {
        get
        {
            for (int i = 1; i < ToRaylib.Length; i++)
                if (ToRaylib[i] != 0) yield return ((Key)i, (KeyboardKey)ToRaylib[i]);
        }
    }

    private static int[] Build()
    {
        var m = new int[KeyNames.KeyCount];
        void Set(Key k, int code) => m[(int)k] = code;
        Set(Key.Enter, 257); Set(Key.Escape, 256); Set(Key.Space, 32); Set(Key.Backspace, 259); Set(Key.Tab, 258);
        Set(Key.UpArrow, 265); Set(Key.DownArrow, 264); Set(Key.LeftArrow, 263); Set(Key.RightArrow, 262);
        // The loops need consecutive Key members in each run; for example, Key.A + 2 gets 67, the
        // ASCII code of C.
        for (int i = 0; i < 26; i++) Set(Key.A + i, 65 + i);
        for (int i = 0; i < 10; i++) Set(Key.Digit0 + i, 48 + i);
        for (int i = 0; i < 12; i++) Set(Key.F1 + i, 290 + i);
        Set(Key.LeftShift, 340); Set(Key.RightShift, 344); Set(Key.LeftCtrl, 341); Set(Key.RightCtrl, 345);
        Set(Key.LeftAlt, 342); Set(Key.RightAlt, 346); Set(Key.Insert, 260); Set(Key.Delete, 261);
        Set(Key.Home, 268); Set(Key.End, 269); Set(Key.PageUp, 266); Set(Key.PageDown, 267);
        Set(Key.Minus, 45); Set(Key.Equal, 61); Set(Key.LeftBracket, 91); Set(Key.RightBracket, 93);
        Set(Key.Backslash, 92); Set(Key.Semicolon, 59); Set(Key.Quote, 39); Set(Key.Comma, 44);
        Set(Key.Period, 46); Set(Key.Slash, 47); Set(Key.Backquote, 96);
        for (int i = 0; i < 10; i++) Set(Key.Numpad0 + i, 320 + i);
        Set(Key.NumpadPeriod, 330); Set(Key.NumpadDivide, 331); Set(Key.NumpadMultiply, 332);
        Set(Key.NumpadMinus, 333); Set(Key.NumpadPlus, 334); Set(Key.NumpadEnter, 335);
        return m;
    }

    private static Dictionary<int, Key> BuildReverse()
    {
        var d = new Dictionary<int, Key>();
        // Unmapped keys are skipped, so code 0 never becomes an entry.
        for (int i = 1; i < ToRaylib.Length; i++) if (ToRaylib[i] != 0) d[ToRaylib[i]] = (Key)i;
        return d;
    }
}
