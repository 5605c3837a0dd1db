using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Loopship.Desktop;

/// <summary>
/// Whether a window can be opened, asked before Raylib is: Raylib's window start carries on into the graphics calls
/// when its platform layer could not start, and dies there with a segmentation fault instead of reporting it. On
/// Linux and the BSDs the window goes through X11 (the bundled GLFW has no Wayland back end, so a Wayland session
/// needs XWayland's DISPLAY too): the display that DISPLAY names must open, which is the first thing GLFW's own
/// start does, and the window's OpenGL 3.3 context needs GLX on it, able to make that context. Elsewhere (Windows,
/// macOS) a desktop is always there and nothing is asked.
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
    /// OpenGL library is there and GLX gives the window's OpenGL 3.3 context); otherwise the reason why not. On
    /// success the probe's connection stays open until <see cref="Done"/>.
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
            nint gl = 0;
            foreach (var name in GlLibraries)
                if (NativeLibrary.TryLoad(name, out gl)) break;
            if (gl == 0) return "no OpenGL library (libGL) is installed";
            if (WhyNoContext(x11, gl, d) is { } why) return why;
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

    /// <summary>What the player is told to try, after the reason <see cref="WhyNoWindow"/> gave.</summary>
    public static string Advice(string reason) => reason.StartsWith(NoGl33, StringComparison.Ordinal)
        ? "try LIBGL_ALWAYS_SOFTWARE=1 (Mesa's software renderer), a newer graphics driver, or the computer's own display instead of a remote one"
        : "the README says how to run it under Xvfb";

    private const string NoGl33 = "this display offers no OpenGL 3.3";

    // GLX's names, as glx.h and glxext.h give them.
    private const int GlxDrawableType = 0x8010, GlxRenderType = 0x8011, GlxWindowBit = 1, GlxRgbaBit = 1, GlxDoubleBuffer = 5;
    private const int GlxContextMajorVersion = 0x2091, GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126, GlxContextCoreProfileBit = 1;

    // The first X error that arrived while the probe's own handler was in place (0: none).
    private static int s_xErrorCode;

    /// <summary>
    /// Null when GLX on the display gives the context the window will ask for: Raylib asks GLFW for OpenGL 3.3 with
    /// the core profile (not forward-compatible, no debug context), which GLFW creates through
    /// glXCreateContextAttribsARB on a double-buffered RGBA frame buffer config that can draw to a window. Where GLX
    /// refuses it (an old card or driver, a virtual machine, remote X's indirect rendering, a version capped by
    /// MESA_GL_VERSION_OVERRIDE), Raylib goes on without a context and dies in its first GL call; the probe asks the
    /// same and says why not instead. The context is made and destroyed on the probe's connection.
    /// </summary>
    private static string? WhyNoContext(nint x11, nint gl, nint d)
    {
        if (!NativeLibrary.TryGetExport(gl, "glXQueryVersion", out var queryVersionAt)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var extensionsAt)
            || !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var chooseAt)
            || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroyAt)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var procAt)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var screenAt)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var handlerAt)
            || !NativeLibrary.TryGetExport(x11, "XSync", out var syncAt)
            || !NativeLibrary.TryGetExport(x11, "XFree", out var freeAt))
            return $"{NoGl33} (the OpenGL library lacks GLX 1.3's functions)";
        var queryVersion = (delegate* unmanaged[Cdecl]<nint, int*, int*, int>)queryVersionAt;
        var extensions = (delegate* unmanaged[Cdecl]<nint, int, byte*>)extensionsAt;
        var choose = (delegate* unmanaged[Cdecl]<nint, int, int*, int*, nint*>)chooseAt;
        var destroy = (delegate* unmanaged[Cdecl]<nint, nint, void>)destroyAt;
        var getProc = (delegate* unmanaged[Cdecl]<byte*, nint>)procAt;
        var defaultScreen = (delegate* unmanaged[Cdecl]<nint, int>)screenAt;
        var setHandler = (delegate* unmanaged[Cdecl]<nint, nint>)handlerAt;
        var sync = (delegate* unmanaged[Cdecl]<nint, int, int>)syncAt;
        var free = (delegate* unmanaged[Cdecl]<void*, int>)freeAt;

        // A refusal comes as an X error (GLXBadFBConfig, BadMatch), and Xlib's own handler ends the process on any:
        // the probe's handler takes them while it asks, and XSync brings in every error of a request before it is
        // judged and the handler put back.
        s_xErrorCode = 0;
        nint before = setHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&OnXError);
        try
        {
            int major = 0, minor = 0;
            if (queryVersion(d, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
                return $"{NoGl33} (its GLX is version {major}.{minor}; the window needs 1.3)";
            int screen = defaultScreen(d);
            string glx = Marshal.PtrToStringUTF8((nint)extensions(d, screen)) ?? "";
            var names = glx.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            foreach (var needed in (ReadOnlySpan<string>)["GLX_ARB_create_context", "GLX_ARB_create_context_profile"])
                if (Array.IndexOf(names, needed) < 0) return $"{NoGl33} (its GLX lacks {needed})";
            nint createAt;
            fixed (byte* name = "glXCreateContextAttribsARB\0"u8) createAt = getProc(name);
            if (createAt == 0) return $"{NoGl33} (the OpenGL library has no glXCreateContextAttribsARB)";
            var create = (delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint>)createAt;

            int count = 0;
            int* wanted = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
            nint* configs = choose(d, screen, wanted, &count);
            sync(d, 0);
            if (configs == null || count <= 0 || s_xErrorCode != 0)
            {
                if (configs != null) free(configs);
                return s_xErrorCode != 0
                    ? $"{NoGl33} (GLX refused to list its frame buffers: {XErrorName(x11, d, s_xErrorCode)})"
                    : $"{NoGl33} (GLX has no double-buffered RGBA frame buffer for a window)";
            }
            int* context = stackalloc int[]
            {
                GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0,
            };
            nint made = create(d, configs[0], 0, 1, context);
            sync(d, 0);
            free(configs);
            if (made != 0)
            {
                destroy(d, made);
                sync(d, 0);
            }
            if (made != 0 && s_xErrorCode == 0) return null;
            return s_xErrorCode == 0
                ? $"{NoGl33} (GLX made no 3.3 core context)"
                : $"{NoGl33} (GLX refused a 3.3 core context: {XErrorName(x11, d, s_xErrorCode)})";
        }
        finally
        {
            setHandler(before);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnXError(nint display, nint errorEvent)
    {
        // XErrorEvent: int type; Display* display; XID resourceid; unsigned long serial; unsigned char error_code; ...
        // (error_code lies four words in, on 32 and 64 bits alike).
        int code = ((byte*)errorEvent)[4 * sizeof(nint)];
        if (s_xErrorCode == 0) s_xErrorCode = code == 0 ? -1 : code;
        return 0;
    }

    // Xlib's name for an error code (the GLX library adds its own, such as "GLXBadFBConfig"), else the number.
    private static string XErrorName(nint x11, nint d, int code)
    {
        if (code > 0 && NativeLibrary.TryGetExport(x11, "XGetErrorText", out var textAt))
        {
            var text = (delegate* unmanaged[Cdecl]<nint, int, byte*, int, int>)textAt;
            byte* buffer = stackalloc byte[128];
            buffer[0] = 0;
            text(d, code, buffer, 128);
            string? name = Marshal.PtrToStringUTF8((nint)buffer);
            if (!string.IsNullOrWhiteSpace(name)) return $"{name}, X error {code}";
        }
        return $"X error {code}";
    }

    private static readonly string[] GlLibraries = ["libGLX.so.0", "libGL.so.1", "libGL.so"];
}
