using System.Runtime.CompilerServices;
using Loopship.Game.Scenario;

namespace Loopship.Desktop;

/// <summary>
/// Compiles the set-up frame's code (<see cref="StartUpCode"/>) on a worker while the window opens, so that frame
/// does not hold the start-up script back by the compiler's time, after deriving the save cipher's key and loading
/// its library (which that frame's reading or writing of the options file would otherwise do). The game never waits
/// for it: a method the worker has not reached yet is compiled by the frame as before.
/// </summary>
internal static class StartUpWarmUp
{
    public static void Start() => Task.Run(static () =>
    {
        // The options file is read or written in that frame: the cipher's key and library come first.
        try { Loopship.Save.Encryptor.WarmUp(); }
        catch (System.Security.Cryptography.CryptographicException) { }
        foreach (var m in StartUpCode.Methods())
        {
            try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException) { }
        }
    });
}
