using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Save;

namespace Loopship.Tests.Fixtures;

/// <summary>What a headless run of the application leaves published process-wide, and how a test clears it.</summary>
internal static class HeadlessGlobals
{
    /// <summary>
    /// Drops the published platform and games-service stand-in, the queued background tasks and the random seed the
    /// start-up took from the platform.
    /// </summary>
    public static void Clear()
    {
        PlatformServices.Current = null;
        Util.SeedOverride = null;
        AndroidManager.SetInstance(null);
        TaskHost.Current.Clear();
    }
}
