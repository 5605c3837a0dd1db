using System.Runtime.InteropServices;

namespace Loopship.Desktop;

/// <summary>
/// Mesa's software renderer (llvmpipe, used where there is no graphics card or with LIBGL_ALWAYS_SOFTWARE=1) hands each
/// frame to rasterizer threads of its own, and Mesa 22.3 can free a frame's fence while one of those threads still
/// signals it (the drawing thread reads the fence done without its lock and reuses its scene): once in a long while
/// the game then hangs in the swap or its heap is corrupted. With LP_NUM_THREADS=0 the drawing thread rasterizes
/// itself, at about the same processor time, and that hand-over does not exist. The window host sets it before any
/// graphics library is loaded, unless the player has set it to a count of threads; a graphics card's driver does not
/// read it.
/// </summary>
internal static class SoftwareRasterizer
{
    public const string Variable = "LP_NUM_THREADS";

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>Sets LP_NUM_THREADS=0 in the process's own environment (the one native libraries read) unless the
    /// player gave a count of threads. Call it first, before any thread of ours starts: the C library's environment is
    /// not guarded against a reader on another thread.</summary>
    public static void RasterizeOnDrawingThread()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (IsCount(Environment.GetEnvironmentVariable(Variable))) return;
        try
        {
            // Overwriting: a value that is no count (empty, blanks, words, a negative number) is not the player's
            // choice of threads; Mesa reads it as its default, a thread a processor, or -1 as its most, 32.
            SetEnv(Variable, "0", 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library by that name: the renderer keeps its own threads, as it would have anyway.
        }
    }

    /// <summary>Whether a value of the variable is a count of threads (decimal digits, blanks around them allowed,
    /// as Mesa reads them): only such a value is the player's.</summary>
    public static bool IsCount(string? value)
    {
        var digits = (value ?? "").AsSpan().Trim();
        if (digits.IsEmpty) return false;
        foreach (char c in digits)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }
}
