using System.Runtime.CompilerServices;
using Loopship.Game.Scenario;

namespace Loopship.Desktop;

/// <summary>
/// Compiles the set-up frame's code (<see cref="StartUpCode"/>) on a worker while the window opens, so that frame
/// does not hold the start-up script back by the compiler's time. The game never waits for it: a method the worker
/// has not reached yet is compiled by the frame as before.
/// </summary>
internal static class StartUpWarmUp
{
    public static void Start() => Task.Run(static () =>
    {
        foreach (var m in StartUpCode.Methods())
        {
            try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException) { }
        }
    });
}
