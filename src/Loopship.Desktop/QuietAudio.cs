using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Loopship.Core;
using Raylib_cs;

namespace Loopship.Desktop;

/// <summary>
/// Starts Raylib's audio device without letting the sound libraries talk on the console. While the device opens, the
/// Linux sound library's error messages (dozens of them on a machine with no sound card) go to the development log
/// instead of standard error, and Raylib's own trace is held back. When no device opened, the host prints
/// <see cref="NoDeviceLine"/> once the window is open: a game that cannot open its window runs neither with sound nor
/// without it.
/// </summary>
internal static unsafe class QuietAudio
{
    /// <summary>The line printed when the machine has no usable sound device.</summary>
    public const string NoDeviceLine = "Loopship: no sound device; the game runs silent";

    /// <summary>Opens the audio device; true when it is ready.</summary>
    public static bool Start(TraceLogLevel restoreLevel)
    {
        bool quieted = OperatingSystem.IsLinux() && SetAlsaHandler(&OnAlsaError);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(restoreLevel);
            // Later messages of a working device are the library's to print as usual.
            if (quieted) SetAlsaHandler(null);
        }
        return Raylib.IsAudioDeviceReady();
    }

    private static bool SetAlsaHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler)
    {
        try
        {
            snd_lib_error_set_handler((nint)handler);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // no ALSA on this machine: nothing of it can print either
        }
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(nint handler);

    // The library's handler also takes a printf-style tail, which this one does not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* fmt)
    {
        if (!DevLog.Enabled) return;
        DevLog.Write("sound library: " + new string(file) + ":" + line + " " + new string(function) + " (error " + err + ")");
    }
}
