using System.Runtime.InteropServices;

namespace Loopship.Desktop;

/// <summary>
/// Whether a window can be opened, asked before Raylib is: Raylib's window start carries on into the graphics calls
/// when its platform layer could not start, and dies there with a segmentation fault instead of reporting it. On
/// Linux and the BSDs the window goes through X11 (the bundled GLFW has no Wayland back end, so a Wayland session
/// needs XWayland's DISPLAY too): the display that DISPLAY names must open, which is the first thing GLFW's own
/// start does, and the window's OpenGL context needs GLX on it. Elsewhere (Windows, macOS) a desktop is always there and nothing is asked.
/// </summary>
internal static unsafe class DisplayProbe
{
    // The probe's own connection, kept open until the window has its own: an X server with no client left resets
    // itself (Xvfb does, unless told not to), and a connection made during the reset fails, so closing the probe's
    // connection before GLFW opens its own would make GLFW's fail now and then.
    private static nint s_display;
    private static delegate* unmanaged[Cdecl]<nint, int> s_close;

    /// <summary>
    /// Null when a window can be opened as far as can be told before trying (the display opens, it offers GLX, an
    /// OpenGL library is there); otherwise the reason why not. On success the probe's connection stays open until
    /// <see cref="Done"/>.
    /// </summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "DISPLAY is not set (a Wayland session needs XWayland)"
                : "DISPLAY is not set";
        // GLFW loads the same library by the same name; it stays loaded for it.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
            return "libX11 is not installed";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openAt)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeAt))
            return "libX11 has no XOpenDisplay";
        var open = (delegate* unmanaged[Cdecl]<byte*, nint>)openAt;
        var close = (delegate* unmanaged[Cdecl]<nint, int>)closeAt;
        nint d = open(null);
        if (d == 0) return $"the display {display} cannot be opened";
        try
        {
            // The window's OpenGL context comes through GLX: the server must offer it and the library must be there
            // (GLFW looks for it by these names).
            if (NativeLibrary.TryGetExport(x11, "XQueryExtension", out var queryAt))
            {
                var query = (delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)queryAt;
                int op, ev, err;
                fixed (byte* glx = "GLX\0"u8)
                    if (query(d, glx, &op, &ev, &err) == 0) return $"the display {display} offers no OpenGL (GLX)";
            }
            bool gl = false;
            foreach (var name in GlLibraries)
                if (NativeLibrary.TryLoad(name, out _)) { gl = true; break; }
            if (!gl) return "no OpenGL library (libGL) is installed";
            s_display = d;
            s_close = close;
            d = 0;
        }
        finally
        {
            if (d != 0) close(d);
        }
        return null;
    }

    /// <summary>Closes the probe's connection: call once the window is open (or could not be opened).</summary>
    public static void Done()
    {
        if (s_display == 0) return;
        s_close(s_display);
        s_display = 0;
    }

    private static readonly string[] GlLibraries = ["libGLX.so.0", "libGL.so.1", "libGL.so"];
}
