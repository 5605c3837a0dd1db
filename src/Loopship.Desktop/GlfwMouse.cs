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
/// file's symbol table (<see cref="NativeSymbols.ReadFunctions"/>: defined functions of non-zero size in the file's
/// code), placed by the distance of an exported function (checked on a second export, so a file that is not the
/// library loaded is never trusted), each inside the library's executable mapping. Where that cannot be done (a
/// stripped library, a system other than Linux), <see cref="TryInstall"/> gives null and the host reads Raylib's
/// per-frame state as before; a queue that turns out deaf (<see cref="MouseQueueCheck"/>) is abandoned the same
/// way.</para>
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

    /// <summary>
    /// Stops feeding the queue (the host found it deaf and reads Raylib's per-frame state instead); Raylib's own
    /// callbacks still run through the chain.
    /// </summary>
    public static void Abandon() => s_queue = null;

    private static Functions? Find()
    {
        try
        {
            if (!OperatingSystem.IsLinux() || !BitConverter.IsLittleEndian) return null;
            if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var anchor)
                || !NativeLibrary.TryGetExport(lib, "IsMouseButtonPressed", out var check)) return null;
            var maps = File.ReadAllLines("/proc/self/maps");
            string? path = NativeSymbols.MappedFile(maps, (ulong)anchor);
            if (path is null) return null;
            using var file = File.OpenRead(path);
            var symbols = NativeSymbols.ReadFunctions(file, "InitWindow", "IsMouseButtonPressed", "glfwGetCurrentContext",
                "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback");
            if (symbols is null || symbols[0] == 0) return null;
            nint bias = anchor - (nint)symbols[0];
            if (symbols[1] == 0 || bias + (nint)symbols[1] != check) return null;
            // Each function called must be one the table gives as such, and lie in the library's code as mapped.
            foreach (var value in symbols)
                if (value == 0 || !NativeSymbols.InExecutableMapping(maps, path, (ulong)(bias + (nint)value))) return null;
            return new Functions(bias + (nint)symbols[2], bias + (nint)symbols[3], bias + (nint)symbols[4]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException
                                   or ArgumentException or IndexOutOfRangeException or EndOfStreamException)
        {
            return null;
        }
    }
}
