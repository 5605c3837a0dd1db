namespace Loopship.Save;

/// <summary>
/// The few values the save images take from their neighbours: the random source, the first game state's phase
/// count, the characters' master affinities and the display language. Each link is one line so it can point at the
/// real source directly; until a neighbour is in, the link gives the neutral value noted beside it.
/// </summary>
internal static class SaveLinks
{
    /// <summary>A uniform integer in [0, max - 1] from the game's one random source.</summary>
    // LINK: Util.GetRand once Loopship.Core.Util lands; until then appetites start at 0.
    internal static Func<int, int> Random = static _ => 0;

    /// <summary>The phase count of game state 0.</summary>
    // LINK: Setting.FinishPhaseList[0] once it lands (its value is 1).
    internal static Func<int> FirstPhaseMax = static () => 1;

    /// <summary>Character <c>holder</c>'s master affinity toward character <c>target</c>, 0..1 with 0.5 neutral.</summary>
    // LINK: Data.Chara[holder].love[target] once Loopship.Game.State.Data lands; until then neutral.
    internal static Func<int, int, float> MasterLove = static (_, _) => 0.5f;

    /// <summary>The device's system language name ("Japanese", "ChineseTraditional", "French", ...).</summary>
    // LINK: the platform's device interface once it lands.
    internal static Func<string> DeviceLanguageName = static () => "English";

    /// <summary>The display language: 0 Japanese, 1 English, 2 Chinese.</summary>
    // LINK: Setting.language once it lands.
    internal static int Language = 1;

    /// <summary>Maps a system language name to the display language (Japanese 0, Chinese 2, anything else 1).</summary>
    public static int LanguageFromName(string? name) => name switch
    {
        "Chinese" or "ChineseSimplified" or "ChineseTraditional" => 2,
        "Japanese" => 0,
        _ => 1,
    };

    internal static void SetLanguageFromDevice() => Language = LanguageFromName(DeviceLanguageName());
}
