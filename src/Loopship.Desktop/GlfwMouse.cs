using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Loopship.Core.Platform;
using Raylib_cs;

namespace Loopship.Desktop;

/// <summary>
/// The mouse buttons from the window system's own callbacks instead of Raylib's once-a-frame state, which loses a
/// press released before the next frame (Raylib keeps one current state per button, so a press and release in one
/// poll leave it as it was). The window's cursor and button callbacks are chained after Raylib's (Raylib's state
/// stays as it was) and feed a <see cref="MouseButtonQueue"/>.
/// <para>The GLFW inside Raylib's library does not export its functions: they are found by name in the library
/// file's symbol table, placed by the distance of an exported function (checked on a second export, so a file that
/// is not the library loaded is never trusted). Where that cannot be done (a stripped library, a system other than
/// Linux), <see cref="TryInstall"/> gives false and the host reads Raylib's per-frame state as before.</para>
/// <para>GLFW calls the callbacks from its event poll, which Raylib runs at the end of each frame on the frame
/// thread: the thread that drains the queue.</para>
/// </summary>
internal static unsafe class GlfwMouse
{
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> s_raylibCursor;
    private static MouseButtonQueue? s_queue;

    private readonly record struct Functions(nint GetCurrentContext, nint SetMouseButtonCallback, nint SetCursorPosCallback);

    /// <summary>Looks the functions up (no window needed: may run on a worker while the window opens).</summary>
    public static Task<object?> FindAsync() => Task.Run(static () => (object?)Find());

    /// <summary>
    /// Chains the callbacks onto the window (after InitWindow, on the frame thread) and gives the queue they feed, or
    /// null when the functions were not found.
    /// </summary>
    public static MouseButtonQueue? TryInstall(Task<object?> found)
    {
        if (found.GetAwaiter().GetResult() is not Functions f) return null;
        nint window = ((delegate* unmanaged[Cdecl]<nint>)f.GetCurrentContext)();
        if (window == 0) return null;
        var queue = new MouseButtonQueue();
        queue.Moved(Raylib.GetMousePosition());
        s_queue = queue;
        s_raylibButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)
            ((delegate* unmanaged[Cdecl]<nint, nint, nint>)f.SetMouseButtonCallback)(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        s_raylibCursor = (delegate* unmanaged[Cdecl]<nint, double, double, void>)
            ((delegate* unmanaged[Cdecl]<nint, nint, nint>)f.SetCursorPosCallback)(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursor);
        return queue;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (s_raylibButton != null) s_raylibButton(window, button, action, mods);
        // GLFW_PRESS 1, GLFW_RELEASE 0 (a button has no repeat).
        s_queue?.Changed(button, action != 0);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(nint window, double x, double y)
    {
        if (s_raylibCursor != null) s_raylibCursor(window, x, y);
        s_queue?.Moved(new Vector2((float)x, (float)y));
    }

    private static Functions? Find()
    {
        try
        {
            if (!OperatingSystem.IsLinux() || !BitConverter.IsLittleEndian) return null;
            if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var anchor)
                || !NativeLibrary.TryGetExport(lib, "IsMouseButtonPressed", out var check)) return null;
            string? path = MappedFile(anchor);
            if (path is null) return null;
            var symbols = ReadSymbols(path, "InitWindow", "IsMouseButtonPressed", "glfwGetCurrentContext",
                "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback");
            if (symbols is null) return null;
            nint bias = anchor - (nint)symbols[0];
            if (symbols[1] == 0 || bias + (nint)symbols[1] != check) return null;
            for (int i = 2; i < symbols.Length; i++) if (symbols[i] == 0) return null;
            return new Functions(bias + (nint)symbols[2], bias + (nint)symbols[3], bias + (nint)symbols[4]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException
                                   or ArgumentException or IndexOutOfRangeException or EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>The file mapped at an address of this process (from /proc/self/maps).</summary>
    private static string? MappedFile(nint address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            ulong start = ulong.Parse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            ulong end = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (a < start || a >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    /// <summary>
    /// The values of the named functions in a 64-bit little-endian ELF file's symbol table (0 for a name not there),
    /// or null when the file is not one or has no symbol table.
    /// </summary>
    internal static ulong[]? ReadSymbols(string path, params string[] names)
    {
        using var file = File.OpenRead(path);
        var header = Read(file, 0, 64);
        if (header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F'
            || header[4] != 2 || header[5] != 1) return null;
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        if (sectionSize < 64 || sectionCount == 0) return null;
        var sections = Read(file, sectionsAt, sectionSize * sectionCount);
        for (int s = 0; s < sectionCount; s++)
        {
            var sh = sections.AsSpan(s * sectionSize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            long at = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entry = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entry < 24 || link >= sectionCount || size > 64 << 20) return null;
            var strings = sections.AsSpan(link * sectionSize, 64);
            long stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            long stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsSize > 64 << 20) return null;
            var table = Read(file, at, (int)size);
            var text = Read(file, stringsAt, (int)stringsSize);
            var wanted = names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();
            var values = new ulong[names.Length];
            for (long o = 0; o + 24 <= size; o += entry)
            {
                var sym = table.AsSpan((int)o, 24);
                if ((sym[4] & 0xF) != 2) continue; // STT_FUNC
                int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (name <= 0 || name >= text.Length) continue;
                var rest = text.AsSpan(name);
                int zero = rest.IndexOf((byte)0);
                if (zero < 0) continue;
                rest = rest[..zero];
                for (int w = 0; w < wanted.Length; w++)
                    if (values[w] == 0 && rest.SequenceEqual(wanted[w])) values[w] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
            return values;
        }
        return null;
    }

    private static byte[] Read(FileStream file, long at, int count)
    {
        var buffer = new byte[count];
        file.Position = at;
        file.ReadExactly(buffer);
        return buffer;
    }
}
