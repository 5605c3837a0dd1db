using System.Runtime.CompilerServices;
using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Game.Rules;

/// <summary>
/// What the morning-report and after-vote scenarios share: the weighted pick of a speaker, the safe readings of a
/// person's result list for the night just past and of the phase's opening record, and the speech-list lookups.
/// </summary>
internal static class DayTalk
{
    /// <summary>
    /// Ends a choice with one draw when there are candidates (power the sum; speaker, target and type from the
    /// pick) and returns true; with none it leaves the record as it is and returns false, so the caller decides
    /// whether the player may still take the command.
    /// </summary>
    public static bool Draw(CandidateWalk walk, ref GameData.actionData ad)
    {
        if (walk.Count == 0) return false;
        walk.Finish(ref ad);
        return true;
    }

    /// <summary>
    /// The seat's result list for the night just past (day index day − 2), or null when there is none: on day 1,
    /// for a bad seat, or when the history is shorter.
    /// </summary>
    public static List<byte>? NightList(GameData gd, int seat)
    {
        if (!gd.IsSeat(seat)) return null;
        int d = gd.baseData.day - 2;
        var hist = gd.chara[seat].yaku_rireki;
        return d >= 0 && d < hist.Count ? hist[d] : null;
    }

    /// <summary>True when the byte names a seat of the loop (bits 0..3).</summary>
    public static bool NamesSeat(GameData gd, byte b) => (b & 0x0F) < Math.Min(gd.baseData.totalNum, gd.chara.Count);

    /// <summary>Index of the last byte of the list that names a seat of the loop; -1 when none does.</summary>
    public static int LastResult(GameData gd, List<byte>? list)
    {
        if (list == null) return -1;
        for (int i = list.Count - 1; i >= 0; i--)
            if (NamesSeat(gd, list[i])) return i;
        return -1;
    }

    /// <summary>Number of bytes of the list that name a seat of the loop.</summary>
    public static int ResultCount(GameData gd, List<byte>? list)
    {
        if (list == null) return 0;
        int n = 0;
        foreach (byte b in list) if (NamesSeat(gd, b)) n++;
        return n;
    }

    /// <summary>A seat removed in the night just past (its removal day is today minus two).</summary>
    public static bool RemovedLastNight(GameData gd, int seat)
    {
        if (!gd.IsSeat(seat) || seat >= gd.baseData.deadList.Length) return false;
        byte d = gd.baseData.deadList[seat];
        return d != 255 && gd.baseData.day == d + 2;
    }

    /// <summary>The person set of the seats removed in the night just past.</summary>
    public static ushort RemovedLastNightSet(GameData gd)
    {
        ushort set = 0;
        int n = Math.Min(Math.Min(gd.baseData.totalNum, gd.chara.Count), 16);
        for (int s = 0; s < n; s++)
            if (RemovedLastNight(gd, s)) set |= (ushort)(1 << s);
        return set;
    }

    public static bool Has(ushort set, int seat) => seat >= 0 && seat < 16 && (set & (1 << seat)) != 0;

    public static ushort SeatBit(int seat) => seat >= 0 && seat < 16 ? (ushort)(1 << seat) : (ushort)0;

    /// <summary>The character record of a seat of the loop (a default record for a bad seat).</summary>
    public static Data.CharaData Record(GameData gd, int seat)
    {
        if (!gd.IsSeat(seat)) return default;
        int id = gd.chara[seat].id;
        return (uint)id < (uint)Data.Chara.Length ? Data.Chara[id] : default;
    }

    /// <summary>The name of the character at a seat, "" for a bad seat.</summary>
    public static string Name(GameData gd, int seat) => Record(gd, seat).name ?? "";

    /// <summary>True when the seat holds the player's own character (id 0).</summary>
    public static bool IsPlayer(GameData gd, int seat) => gd.IsSeat(seat) && gd.chara[seat].id == 0;

    /// <summary>
    /// Entry <paramref name="k"/> of one of the character's speech lists, read safely (entry 0 when it is short, a
    /// visible placeholder naming the list when it is missing).
    /// </summary>
    public static string Item(in Data.CharaData cd, List<string>? list, int k,
        [CallerArgumentExpression(nameof(list))] string expr = "")
        => SpeechLines.Get(list, k, cd.id, FieldOf(expr));

    /// <summary>The list's field name out of the expression that read it (the last "t_..." name in it).</summary>
    private static string FieldOf(string expr)
    {
        int at = expr.LastIndexOf("t_", StringComparison.Ordinal);
        if (at < 0) return expr;
        int end = at;
        while (end < expr.Length && (char.IsLetterOrDigit(expr[end]) || expr[end] == '_')) end++;
        return expr[at..end];
    }

    /// <summary>A line split at "|" as every day scenario splits it: the text and its face.</summary>
    public static (string text, int face) Split(string line)
    {
        var l = SpokenLine.Of(line);
        return (l.Text, l.Face);
    }

    /// <summary>The text part of a line (without its face).</summary>
    public static string TextOf(string line) => Split(line).text;

    /// <summary>A row of the base scenario table in the current language, without a face.</summary>
    public static string BaseText(int sheet, int row) => Rs.GetScenarioBaseText(sheet, row, -1);

    /// <summary>A row of the base scenario table with its face tag.</summary>
    public static string BaseText(int sheet, int row, int face) => Rs.GetScenarioBaseText(sheet, row, face);

    private static ResourceManager Rs => Data.sp?.m_rs ?? FallbackRs;
    private static readonly ResourceManager FallbackRs = new();
}
