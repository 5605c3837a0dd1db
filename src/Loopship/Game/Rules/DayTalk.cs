using Loopship.Core;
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
    /// The weighted pick over <paramref name="list"/>: one draw in [0, 1] times the sum, walking the list until the
    /// draw falls below a weight; past the end the first candidate is taken. Writes power (the sum), main, target
    /// and type into <paramref name="ad"/>; an empty list leaves it untouched and returns false.
    /// </summary>
    public static bool Draw(List<ScenarioContents.SelPlayerData> list, ref GameData.actionData ad)
    {
        if (list.Count == 0) return false;
        float sum = 0f;
        foreach (var c in list) sum += c.power;
        float x = Util.GetRandF() * sum;
        var pick = list[0];
        foreach (var c in list)
        {
            if (x < c.power) { pick = c; break; }
            x -= c.power;
        }
        ad.power = sum;
        ad.mainP = pick.main;
        ad.targetP = pick.tgt;
        ad.type = pick.type;
        return true;
    }

    /// <summary>One candidate record.</summary>
    public static ScenarioContents.SelPlayerData Cand(int main, int tgt, float power, int type)
    {
        var c = new ScenarioContents.SelPlayerData();
        c.Initialize(main, tgt, power, type);
        return c;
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

    /// <summary>
    /// The phase's opening record (the entry at doFinishNum of the actions done), false when there is none yet.
    /// </summary>
    public static bool Opening(GameData gd, out GameData.actionData o)
    {
        if ((uint)gd.doFinishNum < (uint)gd.actionsDid.Count)
        {
            o = gd.actionsDid[gd.doFinishNum];
            return true;
        }
        o = default;
        o.Initialize();
        return false;
    }

    /// <summary>Writes a changed opening record back.</summary>
    public static void SetOpening(GameData gd, in GameData.actionData o)
    {
        if ((uint)gd.doFinishNum < (uint)gd.actionsDid.Count) gd.actionsDid[gd.doFinishNum] = o;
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

    /// <summary>Entry <paramref name="k"/> of a speech list, "" when the list or the entry is missing.</summary>
    public static string Item(List<string>? list, int k) => list != null && (uint)k < (uint)list.Count ? list[k] ?? "" : "";

    /// <summary>A line split at "|": the text and its face (0 unless the split gives exactly two parts).</summary>
    public static (string text, int face) Split(string line)
    {
        var parts = Util.Split(line, Bar);
        return (parts.Count > 0 ? parts[0] : "", ScriptParser.FaceOf(parts));
    }

    private static readonly char[] Bar = { '|' };

    /// <summary>The text part of a line (without its face).</summary>
    public static string TextOf(string line) => Split(line).text;

    /// <summary>A row of the base scenario table in the current language, without a face.</summary>
    public static string BaseText(int sheet, int row) => Rs.GetScenarioBaseText(sheet, row, -1);

    /// <summary>A row of the base scenario table with its face tag.</summary>
    public static string BaseText(int sheet, int row, int face) => Rs.GetScenarioBaseText(sheet, row, face);

    private static ResourceManager Rs => Data.sp?.m_rs ?? FallbackRs;
    private static readonly ResourceManager FallbackRs = new();
}
