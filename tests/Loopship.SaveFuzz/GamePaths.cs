using Loopship.Core.Platform;
using Loopship.Desktop;

namespace Loopship.SaveFuzz;

/// <summary>
/// The game's own entries that the kinds call, in one place: where the game's start changes how it reads a kind
/// (a new font start, a new picture decoder), this is the one line to change.
/// </summary>
public static class GamePaths
{
    /// <summary>The window host's picture decoder: the managed PNG reader, and what it leaves to Raylib.</summary>
    public static ImageData? DecodePicture(string path) => RaylibInterop.DecodePicture(path);

    /// <summary>The font as the window's start makes it (EarlyStart): the merged font over the pack's fonts folder and
    /// its text tables' characters, its glyphs rasterised before the window opens. The atlases are let go after. The
    /// lines the start says about its files (a file not used, a file some of whose characters are damaged) go to
    /// <paramref name="lines"/>, without the "Loopship: " the window writes them with.</summary>
    public static int StartFont(string fontsDir, string? textDir, int column, Action<string>? lines = null)
    {
        var font = new MergedFont(fontsDir, textDir, column, lines);
        try
        {
            font.Prepare();
            return font.GlyphCount;
        }
        finally
        {
            font.Dispose();
        }
    }

    /// <summary>The window host's sound device, opened as its start opens it; true when it is ready.</summary>
    public static bool StartAudio() => QuietAudio.Start(Raylib_cs.TraceLogLevel.None);

    public static void StopAudio() => Raylib_cs.Raylib.CloseAudioDevice();

    /// <summary>The window host's audio (its two music players and the effects) over an asset source, on the open
    /// device; its lines go to <paramref name="warn"/>.</summary>
    internal static RaylibAudio Audio(IAssetSource assets, Action<string> warn) => new(assets, deviceReady: true, warn);

    /// <summary>Raylib writes its log to the standard output, which carries a worker's results: kept quiet.</summary>
    public static void QuietNative() => Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
}
