using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.Notebook;
using Kind = Loopship.Screens.Notebook.DataLogScreen.RowKind;

namespace Loopship.Tests.Integration;

/// <summary>
/// A row of the notebook's public log is one line of its column, drawn on the row's picture: the day headings in the
/// centred column on their bar, the events on theirs short of the event's mark, a speaker's words in the bubble on
/// either side (the right-hand rows indented past the portrait's corner). A row's text that the column would break, or
/// that runs past its picture, shifts every row below it or leaves the picture: each such row is a fault.
/// </summary>
internal static class LogRowFit
{
    private static readonly ITextMeasurer Measurer = Loopship.Config.FontFileMeasurer.Load()
        ?? throw new InvalidOperationException("the pack's font files are missing");

    /// <summary>How far a row's words stay from the end of its picture (or from the event's mark), in frame pixels.</summary>
    internal const float Margin = 12f;

    private const float ToFrame = 4f / 3f;

    private static readonly float RowWidth = Loopship.Config.InterfaceAtlasLayout.All.First(a => a.Name == "data_log").Rects
        .First(r => r.Sprite == "data_log_telling").W;

    internal static float FontSize => TextArea.GetHeight(null) * DataLogScreen.TextSize;

    /// <summary>The width a row's text has, in frame pixels, from its column's left edge (the day column: its whole
    /// width about its centre).</summary>
    internal static float Room(Kind kind, bool left) => kind switch
    {
        Kind.Day => 2f * (DataLogScreen.RowLeft * ToFrame + RowWidth - Margin - DataLogScreen.DayCentre * ToFrame),
        Kind.Event => (DataLogScreen.MarkerLeft - DataLogScreen.TextLeft) * ToFrame - Margin,
        _ => DataLogScreen.RowLeft * ToFrame + RowWidth + (left ? 0f : DataLogScreen.MirrorShift) - Margin - DataLogScreen.TextLeft * ToFrame,
    };

    /// <summary>What is wrong with a row's text in its column, or null when it reads on one line inside its picture.</summary>
    internal static string? Fault(string row, Kind kind, bool left, int lang)
    {
        int length = kind == Kind.Day ? DataLogScreen.DayLength : DataLogScreen.TextLength(lang);
        var lines = TextArea.BreakLines(row, length, 99, lang);
        if (lines.Count > 1) return $"{lines.Count} lines: {string.Join(" / ", lines)}";
        float w = Measurer.MeasureWidth(row.TrimEnd(), FontSize), room = Room(kind, left);
        return w > room ? $"\"{row.TrimStart()}\" is {w:0} wide, the row {room:0}" : null;
    }

    /// <summary>The names a row can hold at their longest: every person's, the player's at the form's most letters (of
    /// the widest in Japanese and Chinese), and the roles' (a claim's row names a role).</summary>
    internal static List<string> LongestNames(int lang)
    {
        var all = Data.Chara.Select(c => c.name ?? "").Where(n => n.Length > 0).ToList();
        int most = lang == 1 ? Loopship.Screens.Title.PellSetScreen.MAX_TEXT_LENGTH_EN : Loopship.Screens.Title.PellSetScreen.MAX_TEXT_LENGTH;
        // In English of letters of a common width (eight of the widest, "WWWWWWWW", would fill half a row).
        all.Add(lang == 1 ? "Jonathan" : TextArea.EscapePlayerText(new string('Ｗ', most)));
        all.AddRange(Setting.YakushokuName.Where(n => !string.IsNullOrEmpty(n)));
        var longest = all.MaxBy(n => n.Length)!;
        var widest = all.MaxBy(n => Measurer.MeasureWidth(n, FontSize))!;
        return longest == widest ? [longest] : [longest, widest];
    }

    /// <summary>
    /// The faults of the rows an entry of a played log takes, on each side it can stand (a speaker's row alternates
    /// with its place in the log), with each of the longest names in place of the one it holds.
    /// </summary>
    internal static IEnumerable<string> Faults(GameData.nissiData e, int lang, List<string> names, string where)
    {
        var kind = DataLogScreen.KindOf(e);
        foreach (bool left in kind == Kind.Speaker ? new[] { true, false } : new[] { true })
            foreach (string name in names)
            {
                string row = DataLogScreen.RowText(e, left, _ => name, lang);
                if (Fault(row, kind, left, lang) is { } f)
                    yield return $"{where}: scenario {e.sid} action {e.aid} line {e.tgtP >> 4}, {kind}{(kind == Kind.Speaker ? left ? " on the left" : " on the right" : "")}: {f}";
            }
    }

    /// <summary>Whether a log line is a day's heading: it holds the day, as "{0}日目", "第{0}天", "day {0}" or the night's
    /// "night {0}" (the night's heading names its day so too).</summary>
    internal static bool IsDayHeading(string line)
        => line.Contains("{0}日目", StringComparison.Ordinal) || line.Contains("第{0}天", StringComparison.Ordinal)
           || line.Contains("day {0}", StringComparison.OrdinalIgnoreCase) || line.Contains("night {0}", StringComparison.OrdinalIgnoreCase);
}
