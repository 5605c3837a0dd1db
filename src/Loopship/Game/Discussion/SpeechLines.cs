using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Game.Discussion;

/// <summary>
/// The one way the day scenarios read a speech list of a character record: the entry asked for, else entry 0, else a
/// visible placeholder naming the character and the list, so a short or missing list never indexes past its end.
/// <see cref="CheckRecords"/> reports, at start-up, every record whose list is shorter than its readers need.
/// </summary>
public static class SpeechLines
{
    /// <summary>Entry <paramref name="index"/> of a list, else entry 0, else "[chara id:field]" (<paramref name="inner"/>:
    /// the personal list read, -1 for every other list). A line watcher is told of the row read.</summary>
    public static string Get(List<string>? list, int index, int charaId, string field, int inner = -1)
    {
        SceneKit.SaidOfSheet(charaId, field, inner, index);
        if (list != null)
        {
            if ((uint)index < (uint)list.Count && list[index] != null) return list[index];
            if (list.Count > 0 && list[0] != null) return list[0];
        }
        return "[chara " + charaId + ":" + field + "]";
    }

    /// <summary>The character id at a seat of the loop, or -1.</summary>
    public static int IdOf(int seat)
    {
        var gd = Data.gd;
        return gd != null && (uint)seat < (uint)gd.chara.Count ? gd.chara[seat].id : -1;
    }

    /// <summary>The record of the character at a seat; an empty record for a seat outside the loop.</summary>
    public static Data.CharaData RecordOf(int seat)
    {
        int id = IdOf(seat);
        return (uint)id < (uint)Data.Chara.Length ? Data.Chara[id] : default;
    }

    /// <summary>Entry <paramref name="index"/> of one of the seat's speech lists, read safely.</summary>
    public static string Of(int seat, Func<Data.CharaData, List<string>?> list, int index, string field, int inner = -1)
        => Get(list(RecordOf(seat)), index, IdOf(seat), field, inner);

    /// <summary>
    /// How many entries the discussion's readers index in each list (the highest index read, plus one), for the
    /// computer persons and for the player's own commands (0: the player's lines never read the list).
    /// </summary>
    public static readonly (string Field, int Need, int PlayerNeed, Func<Data.CharaData, List<string>?> List)[] Needs =
    [
        ("t_suspect", 8, 8, static c => c.t_suspect),
        ("t_suspect_r", 6, 0, static c => c.t_suspect_r),
        ("t_suspect_add", 1, 0, static c => c.t_suspect_add),
        ("t_suspect_t0", 7, 1, static c => c.t_suspect_t0),
        ("t_suspect_t1", 6, 0, static c => c.t_suspect_t1),
        ("t_suspected0", 2, 2, static c => c.t_suspected0),
        ("t_hanron0", 2, 2, static c => c.t_hanron0),
        ("t_hanron1", 1, 0, static c => c.t_hanron1),
        ("t_hanron_t0", 1, 1, static c => c.t_hanron_t0),
        ("t_hanron_t1", 1, 0, static c => c.t_hanron_t1),
        ("t_trust", 3, 3, static c => c.t_trust),
        ("t_trust_r", 3, 0, static c => c.t_trust_r),
        ("t_trust_t0", 1, 1, static c => c.t_trust_t0),
        ("t_trust_t1", 1, 0, static c => c.t_trust_t1),
        ("t_trusted0", 1, 1, static c => c.t_trusted0),
        ("t_thanron0", 1, 1, static c => c.t_thanron0),
        ("t_thanron1", 1, 0, static c => c.t_thanron1),
        ("t_thanron_t0", 1, 1, static c => c.t_thanron_t0),
        ("t_thanron_t1", 1, 0, static c => c.t_thanron_t1),
        ("t_tohyo_mae", 1, 1, static c => c.t_tohyo_mae),
        ("t_tohyo_go", 1, 1, static c => c.t_tohyo_go),
        ("t_skill_sayNingen", 7, 7, static c => c.t_skill_sayNingen),
        ("t_skill_zatsudan", 7, 7, static c => c.t_skill_zatsudan),
        ("t_skill_roller", 7, 7, static c => c.t_skill_roller),
        ("t_skill_doTohyo", 8, 8, static c => c.t_skill_doTohyo),
        ("t_skill_dontTohyo", 4, 4, static c => c.t_skill_dontTohyo),
        ("t_skill_kyoryoku", 3, 3, static c => c.t_skill_kyoryoku),
        ("t_skill_t_doui", 1, 1, static c => c.t_skill_t_doui),
        ("t_skill_t_hanronKinshi", 1, 1, static c => c.t_skill_t_hanronKinshi),
        ("t_skill_t_kyakushoku", 4, 4, static c => c.t_skill_t_kyakushoku),
        ("t_skill_h_uyamuya", 1, 1, static c => c.t_skill_h_uyamuya),
        ("t_skill_h_hangeki", 1, 1, static c => c.t_skill_h_hangeki),
        ("t_skill_h_dojo", 1, 1, static c => c.t_skill_h_dojo),
        ("t_skill_h_careful", 1, 1, static c => c.t_skill_h_careful),
        ("t_skill_h_help", 2, 2, static c => c.t_skill_h_help),
        // the comment on a claim, by its number of followers (none, one, more)
        ("t_co_after", 3, 0, static c => c.t_co_after),
    ];

    /// <summary>The personal line every crew member may speak when the contradiction comes to light: list 0, this entry.</summary>
    public const int ContradictionEntry = 11;

    /// <summary>The personal lists the loop-end scenes speak.</summary>
    public const int FirstLoopEndList = 8, LastLoopEndList = 19;

    /// <summary>
    /// Every (character, list) whose list is shorter than its readers need, as "character 5: t_suspect has 6 of 8".
    /// The player's record (id 0) is checked for the lists the player's own commands read.
    /// </summary>
    public static List<string> CheckRecords()
    {
        var problems = new List<string>();
        for (int id = 0; id < Data.Chara.Length; id++)
        {
            var rec = Data.Chara[id];
            foreach (var (field, need, playerNeed, list) in Needs)
            {
                if (!Reads(id, field)) continue;
                int want = id == 0 ? playerNeed : need;
                int have = list(rec)?.Count ?? 0;
                if (have < want) problems.Add("character " + id + ": " + field + " has " + have + " of " + want);
            }
            if (id == 0) continue;
            // The loop-end scenes speak whole personal lists 8 to 19 of every crew member: each needs a line.
            var personal = rec.t_personal;
            int first = personal is { Count: > 0 } ? personal[0]?.Count ?? 0 : 0;
            if (first <= ContradictionEntry)
                problems.Add("character " + id + ": t_personal 0 has " + first + " of " + (ContradictionEntry + 1));
            for (int list = FirstLoopEndList; list <= LastLoopEndList; list++)
            {
                int have = personal != null && list < personal.Count ? personal[list]?.Count ?? 0 : 0;
                if (have < 1) problems.Add("character " + id + ": t_personal " + list + " has " + have + " of 1");
            }
        }
        return problems;
    }

    /// <summary>A skill's list is read only from its owners; every other list from everybody.</summary>
    private static bool Reads(int charaId, string field)
    {
        foreach (var rule in Loopship.Game.Characters.CharaLineRules.Skills)
            if (rule.Field == field) return rule.Owns(charaId);
        return true;
    }

    /// <summary>Writes the problems of <see cref="CheckRecords"/> to the development log, once per start.</summary>
    public static void ReportShortRecords()
    {
        foreach (var p in CheckRecords()) DevLog.WriteOnce("speech:" + p, "speech list too short: " + p);
    }
}
