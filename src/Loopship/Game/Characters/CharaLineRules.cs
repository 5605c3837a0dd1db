namespace Loopship.Game.Characters;

/// <summary>
/// What the readers of the character records expect of each entry: which placeholders they fill, and which entries of
/// the skill lists only the skill's owners speak. The pack generator and the pack checks use the same rules.
/// </summary>
public static class CharaLineRules
{
    /// <summary>Lists whose line is a report's opening: the result text follows it directly.</summary>
    public static bool IsReportLeadIn(string field) => field is "t_uranai_s" or "t_uranai_o" or "t_uranai_b"
        or "t_houkoku_s" or "t_houkoku_w" or "t_reibai_s";

    /// <summary>Doctor results, whose English text may also hold "{3}", "{4}" and "{5}".</summary>
    public static bool IsDoctorResult(string field) => field is "t_reibai_t" or "t_reibai_f" or "t_reibai_ft" or "t_reibai_ff";

    /// <summary>Profile and address texts: shown or joined as they are, never split at a face tag.</summary>
    public static bool IsProfileText(string field) => field is "name" or "d_place" or "d_tokki" or "t_temp" or "t_keisho";

    /// <summary>The placeholder digits (0..5) that the reader of this entry replaces, in the given language column.</summary>
    public static string Placeholders(string field, int inner, int index, int language = 1)
    {
        if (field == CharaEntry.Personal)
        {
            if (inner == 0 && index == 16) return "";
            return inner is 1 or 2 or 6 or 7 ? "01" : "0";
        }
        if (IsDoctorResult(field)) return language == 1 ? "012345" : "012";
        return field switch
        {
            "t_suspect" => index == 7 ? "01" : "0",
            "t_suspect_r" or "t_suspect_add" => "0",
            "t_suspect_t0" or "t_suspect_t1" => "01",
            "t_hanron0" or "t_hanron1" => "01",
            "t_hanron_t0" or "t_hanron_t1" => "012",
            "t_trust" or "t_trust_r" or "t_trusted0" => "0",
            "t_trust_t0" or "t_trust_t1" => "01",
            "t_thanron0" or "t_thanron1" or "t_thanron_t0" or "t_thanron_t1" => "01",
            "t_hosho" or "t_hosho_enemy" => "01",
            "t_hosho_miss" => "0",
            "t_hosho_get" => index == 0 ? "01" : "0",
            "t_wakare" or "t_tohyo_sai" or "t_tohyo_jeno" or "t_tohyo_alive" => "0",
            "t_tohyo_jeno_kettei" or "t_tohyo_alive_kettei" => "0",
            "t_co" or "t_co_req" => "0",
            "t_co_find" or "t_co_taiko" or "t_co_after" => "01",
            "t_okuyami" or "t_okuyami_f" or "t_houkoku_not" => "0",
            "t_uranai_s" or "t_uranai_o" or "t_uranai_b" or "t_houkoku_s" or "t_houkoku_w" => "01",
            "t_reibai_s" => "012",
            "t_uranai_t" or "t_uranai_f" or "t_uranai_change" => "01",
            "t_skill_sayNingen" => index is 2 or 6 ? "0" : "",
            "t_skill_zatsudan" => index == 6 ? "0" : "",
            "t_skill_roller" => index switch { 1 or 3 => "012", 2 => "01", _ => "0" },
            "t_skill_doTohyo" => index switch { 0 => "01", 1 or 2 => "0", 7 => "012", _ => "01" },
            "t_skill_dontTohyo" => index switch { 0 => "0", 3 => "012", _ => "01" },
            "t_skill_kyoryoku" or "t_skill_t_doui" or "t_skill_t_hanronKinshi" => "0",
            "t_skill_t_kyakushoku" => index == 2 ? "012" : "01",
            "t_skill_h_careful" or "t_skill_h_hangeki" or "t_skill_h_help" => "0",
            "t_skill_dogeza" => index == 0 ? "0" : "",
            _ => "",
        };
    }

    /// <summary>Owner rule of one skill list: owners by character id, and the entries only an owner speaks.</summary>
    public sealed record SkillRule(string Field, int Skill, ushort Owners, int[]? UserOnly, int OwnerLength, int OtherLength)
    {
        public bool Owns(int charaId) => charaId is >= 0 and < 16 && (Owners & (1 << charaId)) != 0;

        /// <summary>True when every entry of the list is the owner's (the list is absent for everyone else).</summary>
        public bool OwnerOnlyList => UserOnly is null;
    }

    private static ushort Ids(params int[] ids)
    {
        int mask = 0;
        foreach (int id in ids) mask |= 1 << id;
        return (ushort)mask;
    }

    /// <summary>The skill lists with their fixed owner sets (the player, id 0, owns every skill list).</summary>
    public static readonly IReadOnlyList<SkillRule> Skills =
    [
        new("t_skill_sayNingen", 4, Ids(0, 1, 8, 9, 10, 11), [0, 3, 4, 5, 6], 7, 7),
        new("t_skill_doTohyo", 5, Ids(0, 3, 4, 9, 10, 11), [0, 1, 2], 8, 8),
        new("t_skill_dontTohyo", 6, Ids(0, 1, 3, 4, 9, 11, 12), [0], 4, 4),
        new("t_skill_zatsudan", 7, Ids(0, 2, 5, 6, 10, 13), [0, 1, 2], 7, 7),
        new("t_skill_roller", 8, Ids(0, 3, 4, 9, 11, 12), [0, 4, 5, 6], 7, 6),
        new("t_skill_kyoryoku", 9, Ids(0, 2, 6, 7, 9, 13, 14), [0], 3, 3),
        new("t_skill_t_doui", 10, Ids(0, 5, 9, 10, 11, 13), null, 1, 0),
        new("t_skill_t_hanronKinshi", 11, Ids(0, 5, 9), null, 1, 0),
        new("t_skill_t_kyakushoku", 12, Ids(0, 2, 3, 10, 13, 14), null, 4, 0),
        new("t_skill_h_uyamuya", 13, Ids(0, 2, 5, 10, 13), [0], 1, 1),
        new("t_skill_h_hangeki", 14, Ids(0, 3, 7, 9, 11, 13), [0], 1, 1),
        new("t_skill_h_dojo", 15, Ids(0, 2, 7, 12, 14), [0], 1, 1),
        new("t_skill_h_help", 16, Ids(0, 2, 4, 7, 9, 13, 14), [0], 2, 2),
        new("t_skill_h_careful", 17, Ids(0, 1, 6, 7, 8), [0], 1, 1),
        new("t_skill_dogeza", 18, Ids(0, 13), [1], 2, 1),
    ];

    /// <summary>The one entry that holds a line although its person does not own the skill (nothing reads it).</summary>
    public static bool IsKnownException(int charaId, string field, int index) =>
        charaId == 10 && field == "t_skill_roller" && index == 0;
}
