using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;

namespace Loopship.Save;

/// <summary>
/// The values the save images take from their neighbours: the random source, the first game state's phase count,
/// the characters' master affinities and the display language.
/// </summary>
internal static class SaveLinks
{
    /// <summary>A uniform integer in [0, max - 1] from the game's one random source.</summary>
    internal static int Random(int max) => Util.GetRand(max);

    /// <summary>The phase count of game state 0.</summary>
    internal static int FirstPhaseMax() => Setting.FinishPhaseList[0];

    /// <summary>
    /// Character <c>holder</c>'s master affinity toward character <c>target</c>, 0..1 with 0.5 neutral; neutral while
    /// the character tables are not filled.
    /// </summary>
    internal static float MasterLove(int holder, int target)
        => holder < Data.Chara.Length && Data.Chara[holder].love is { } love && target < love.Count ? love[target] : 0.5f;

    /// <summary>The device's system language name ("Japanese", "ChineseTraditional", "Other", ...).</summary>
    internal static Func<string> DeviceLanguageName = static () =>
        PlatformServices.Current?.Device.Language.ToString() ?? nameof(DeviceLanguage.Unknown);

    /// <summary>The display language: 0 Japanese, 1 English, 2 Chinese.</summary>
    internal static int Language => Setting.language;

    /// <summary>Maps a system language name to the display language (Japanese 0, Chinese 2, anything else 1).</summary>
    public static int LanguageFromName(string? name) => Setting.LanguageFromDevice(name);

    /// <summary>Sets the display language from the device, or from the host's language option when it gives one.</summary>
    internal static void SetLanguageFromDevice()
        => Setting.language = PlatformServices.Current?.LanguageOverride ?? LanguageFromName(DeviceLanguageName());
}
