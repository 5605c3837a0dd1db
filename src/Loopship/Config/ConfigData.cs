namespace Loopship.Config;

/// <summary>Compiled-in asset tables that are small enough to write by hand: sounds, load phases, experience.</summary>
internal static partial class ConfigData
{
    /// <summary>Texture names whose file name differs from the name.</summary>
    internal static readonly (string Name, string Path)[] TexturePathExceptions =
    [
        ("1", "pre/fade"),
        ("2", "pre/explode"),
        ("3", "pre/righttoleft"),
        ("4", "pre/inoutcircle"),
        ("5", "pre/lefttoright"),
        ("6", "pre/mushikui"),
        ("7", "pre/outincircle"),
        ("8", "pre/random"),
        ("discuss", "system/window_discussion"),
        ("update", "system/window_update"),
    ];

    /// <summary>Music keys and their tracks.</summary>
    internal static readonly (string Key, string Asset)[] Music =
    [
        ("bgm00", "K_bgm_01_strm"), ("bgm01", "K_bgm_02_strm"), ("bgm02", "K_bgm_03_strm"), ("bgm03", "K_bgm_04_strm"),
        ("bgm04", "K_bgm_05_strm"), ("bgm05", "K_bgm_06_strm"), ("bgm06", "K_bgm_07_strm"), ("bgm07", "K_uta_01_strm"),
        ("bgm08", "K_bgm_10_strm"), ("bgm09", "K_bgm_11_strm"), ("bgm10", "K_bgm_13_strm"), ("bgm11", "K_bgm_14_strm"),
        ("bgm12", "K_bgm_15_strm"), ("bgm13", "K_uta_02_strm"), ("bgm14", "K_bgm_18_strm"), ("bgm15", "K_bgm_19_strm"),
        ("bgm16", "K_bgm_21_strm"), ("bgm17", "K_bgm_22_strm"), ("bgm18", "K_bgm_23_strm"), ("bgm19", "K_bgm_24_strm"),
        ("bgm20", "K_uta_03_strm"), ("bgm21", "K_bgm_25_strm"), ("bgm22", "K_bgm_26_strm"), ("bgm23", "K_bgm_27_strm"),
        ("bgm96", "K_eiga_01_strm"), ("bgm97", "K_eiga_02_strm"), ("bgm98", "K_shower_strm"), ("bgm99", "K_running_strm"),
    ];

    /// <summary>Effect keys whose asset is the key with "K_" in front.</summary>
    internal static readonly string[] EffectsWithPrefix =
    [
        "se_alarm", "se_fukuwonugu", "se_hatsugen", "se_hikaruball", "se_hikaruball_03", "se_jidoudoa", "se_message",
        "se_nokku", "se_nokku_h", "se_okiagari", "se_gatyan", "se_pusyu", "se_fuku_02", "se_ashioto_09", "se_noiseB_03",
        "se_timestop_a", "se_bell", "se_drothmoor_01", "se_beam", "se_susuru", "se_ashioto_08", "se_ashioto_07",
        "se_Zugaikotsu_02", "se_Kinzoku_02", "se_fuku_05", "se_drill_02", "se_hirate_04", "se_kanpai_06", "se_ashioto_14",
        "se_ashioto_17", "se_gatyan_01", "se_switch_01", "se_ashioto_multi_01", "se_jelly", "se_jelly_attack", "se_syu_02",
        "se_fuku_03", "se_hirate_01", "se_kusari_01", "se_nirelawa_02", "se_ashioto_mizu_b", "se_akeru_02",
        "se_bell_happy_03", "se_party_ambi", "se_party_kanpai", "se_tsuri_soft",
    ];

    /// <summary>The numbered "se_se_NN" effects (asset "K_se_NN").</summary>
    internal static readonly string[] NumberedEffects = ["01", "02", "03", "04", "05", "08", "10", "11"];

    /// <summary>Effects whose key is its own asset name.</summary>
    internal static readonly string[] SelfNamedEffects = ["K_se_switch_door_03", "K_se_kyu_02"];

    /// <summary>Effects with an asset name of their own.</summary>
    internal static readonly (string Key, string Asset)[] OtherEffects =
    [
        ("se_cursormove", "s01"), ("se_square", "s02"), ("se_cancel", "s03"), ("se_select", "s04"),
        ("se_start", "s05"), ("se_countend", "s06"), ("se_countup", "s07"), ("se_ashioto_01", "K_se_ashioto_06"),
        ("se_ashioto_02", "K_se_ashioto_04"), ("se_ashioto_03", "K_se_ashioto_05"), ("se_noiseA", "K_se_noiseA_01"),
        ("se_noiseB", "K_se_noiseB_01"), ("se_uso", "K_se_uso_01"), ("se_nirelcar_02", "K_se_nirelcar_02b"),
        ("se_tsuri", "K_se_tsuri_181004"), ("se_break", "K_se_break_181004"),
    ];

    /// <summary>The effects loaded at start-up and kept for the whole run, in load order.</summary>
    internal static IEnumerable<string> AlwaysPhaseSounds()
    {
        string[] head =
        [
            "se_cursormove", "se_select", "se_cancel", "se_square", "se_start", "se_countup", "se_countend", "se_alarm",
            "se_ashioto_01", "se_ashioto_02", "se_ashioto_03", "se_fukuwonugu", "se_hatsugen", "se_hikaruball",
            "se_hikaruball_03", "se_jidoudoa", "se_message", "se_noiseA", "se_noiseB", "se_nokku", "se_nokku_h",
            "se_okiagari", "se_gatyan", "se_pusyu", "se_uso", "se_fuku_02", "se_ashioto_09", "se_noiseB_03",
            "se_timestop_a", "se_Kinzoku_02", "se_bell",
        ];
        foreach (var s in head) yield return s;
        for (int i = 1; i <= 12; i++) yield return $"se_jin_{i:D2}";
        foreach (var n in new[] { 16, 18, 19, 20, 22, 23, 24, 25 }) yield return $"se_jin_{n:D2}";
        foreach (var n in new[] { "01", "02", "03", "04", "08" }) yield return "se_se_" + n;
        yield return "se_drothmoor_01";
    }

    internal const int ExperienceEntries = 300;
    internal const int ExperienceCap = 50000;

    /// <summary>
    /// The experience cost of each level: 100 at level 0, growing by 5 % to level 33, 4 % to 92, 3 % to 140 and
    /// 2 % after, kept unrounded, each entry rounded and capped at 50000.
    /// </summary>
    internal static int[] BuildExperience()
    {
        var table = new int[ExperienceEntries];
        double x = 100;
        table[0] = 100;
        for (int n = 1; n < ExperienceEntries; n++)
        {
            double g = n <= 33 ? 1.05 : n <= 92 ? 1.04 : n <= 140 ? 1.03 : 1.02;
            x *= g;
            table[n] = (int)Math.Min(ExperienceCap, Math.Round(x, MidpointRounding.AwayFromZero));
        }
        return table;
    }
}
