using System.Buffers.Text;
using System.Diagnostics;
using Microsoft.Win32.SafeHandles;

namespace Loopship.Desktop;

/// <summary>
/// The frames the game has made, counted into a file for a watch beside it (CI's runner, the stress script): a run
/// that makes no frame for a while is stuck, whatever its threads are doing (waiting, spinning, or sleeping and
/// waking to look again). Only when LOOPSHIP_FRAME_FILE names the file. The file is made, holding 0, before the
/// first frame, so that the watch knows the run is starting; then the count is written at the first frame and at
/// most once a second after it: one small write into the file's first bytes, no allocation, nothing per frame but
/// a count and a clock read. The count is written as text (21 bytes: the number, blanks, a line end).
/// </summary>
internal static class FrameBeat
{
    public const string Variable = "LOOPSHIP_FRAME_FILE";
    private const int Width = 21;

    private static SafeFileHandle? _file;
    private static long _frames, _next;

    /// <summary>Opens the file the variable names (an empty or unset variable: nothing is counted).</summary>
    public static void Open()
    {
        string? path = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(path)) return;
        try
        {
            _file = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            Write(0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Loopship: cannot count the frames into {path}: {e.Message}");
            _file = null;
        }
    }

    /// <summary>A frame was made (called once a frame, on the thread that makes them).</summary>
    public static void Made()
    {
        _frames++;
        if (_file is null) return;
        long now = Stopwatch.GetTimestamp();
        if (_frames > 1 && now < _next) return;
        _next = now + Stopwatch.Frequency;
        Write(_frames);
    }

    /// <summary>Writes the last count (the frames of the last second were not written yet) and closes the file.</summary>
    public static void Close()
    {
        if (_file is null) return;
        Write(_frames);
        _file?.Dispose();
        _file = null;
    }

    private static void Write(long count)
    {
        Span<byte> text = stackalloc byte[Width];
        text.Fill((byte)' ');
        Utf8Formatter.TryFormat(count, text, out _);
        text[Width - 1] = (byte)'\n';
        try { RandomAccess.Write(_file!, text, 0); }
        catch (IOException e)
        {
            // A full or lost disk: the game goes on uncounted, and the watch sees no more frames from it.
            Console.Error.WriteLine($"Loopship: the frame count is no longer written: {e.Message}");
            _file!.Dispose();
            _file = null;
        }
    }
}
