using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Kind = Loopship.Screens.Notebook.DataLogScreen.RowKind;

namespace Loopship.Tests.Integration;

/// <summary>
/// Every line the public log can show, in every language, fits its row (see <see cref="LogRowFit"/>) with the longest
/// names it can hold: a day's heading with the highest day in the day column, every other line as an event's row and
/// as a speaker's on either side.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LogRowFitTests
{
    [Theory]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void Every_line_of_the_log_fits_its_row(DeviceLanguage language)
    {
        using var s = new GameSession(1, language: language);
        int lang = Setting.language;
        var names = LogRowFit.LongestNames(lang);
        var faults = new List<string>();
        int read = 0;
        for (int sid = 0; sid < Data.Scenario.Length; sid++)
        {
            var sc = Data.Scenario[sid];
            for (int a = 0; a < sc.actions.Count; a++)
            {
                var lines = sc.actions[a].nissi;
                for (int v = 0; v < lines.Count; v++)
                {
                    string line = lines[v] ?? "";
                    if (line.Length == 0) continue;
                    read++;
                    string where = $"scenario {sid} ({sc.GetType().Name}) action {a} line {v}";
                    // Each row as the page builds it from an entry of the line's action and variant.
                    if (LogRowFit.IsDayHeading(line))
                    {
                        var day = Entry(sid, a, 0, 255, 15, 0x0F | (v << 4));
                        if (LogRowFit.Fault(DataLogScreen.RowText(day, true, _ => null, lang), Kind.Day, true, lang) is { } f)
                            faults.Add($"{where}, a day's heading: {f}");
                        continue;
                    }
                    // The table does not say which kind of row a line takes: every line but a day's heading fits each.
                    foreach (string name in names)
                        foreach (var (kind, left) in new[] { (Kind.Event, true), (Kind.Speaker, true), (Kind.Speaker, false) })
                        {
                            var e = Entry(sid, a, kind == Kind.Event ? 3 : 1, kind == Kind.Event ? 0 : 1, 255, 1 | (v << 4));
                            if (LogRowFit.Fault(DataLogScreen.RowText(e, left, _ => name, lang), kind, left, lang) is { } f)
                            {
                                faults.Add($"{where}, {(kind == Kind.Event ? "an event" : left ? "a speaker on the left" : "a speaker on the right")}: {f}");
                                break;
                            }
                        }
                }
            }
        }
        Assert.True(read > 150, read + " lines read");
        Assert.True(faults.Count == 0, $"{faults.Count} rows of {read} lines do not fit:\n" + string.Join("\n", faults));
    }

    /// <summary>A day's heading in each language's one form, saying what the rows under it cover: the day ("{0}日目",
    /// "第{0}天", "Day {0}": its morning, its talk and its vote, up to the night's heading), its night ("{0}日目の夜",
    /// "第{0}天的夜晚", "Night of day {0}"), or the day and a short note after a colon ("{0}日目：…", "第{0}天：…",
    /// "Day {0}: ..."); never the morning alone, which the day's vote would stand under, nor a sentence with its stop.</summary>
    internal static readonly string[] HeadingForm =
    {
        @"^\{0\}日目(|の夜|：[^。！]+)$",
        @"^(Night of day \{0\}|Day \{0\}|Day \{0\}: [^.!]+)$",
        @"^第\{0\}天(|的夜晚|：[^。！]+)$",
    };

    [Theory]
    [InlineData(0, "{0}日目", true)]
    [InlineData(0, "{0}日目の朝", false)]
    [InlineData(0, "{0}日目の朝が始まった。", false)]
    [InlineData(0, "{0}日目：船じゅうに警報", true)]
    [InlineData(0, "{0}日目。あまりにも静かだ。", false)]
    [InlineData(2, "第{0}天", true)]
    [InlineData(2, "第{0}天的早晨", false)]
    [InlineData(2, "第{0}天的早晨开始了。", false)]
    [InlineData(1, "Day {0}", true)]
    [InlineData(1, "Morning of day {0}", false)]
    [InlineData(1, "Night of day {0}", true)]
    [InlineData(1, "Day {0}. Far too quiet.", false)]
    public void The_heading_form_is_read_as_written(int lang, string heading, bool kept)
        => Assert.Equal(kept, System.Text.RegularExpressions.Regex.IsMatch(heading, HeadingForm[lang]));

    /// <summary>Every day's heading the public log can show is written in its language's one form.</summary>
    [Theory]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void Every_days_heading_of_the_log_has_one_form(DeviceLanguage language)
    {
        using var s = new GameSession(1, language: language);
        int lang = Setting.language;
        var faults = new List<string>();
        int read = 0;
        for (int sid = 0; sid < Data.Scenario.Length; sid++)
        {
            var sc = Data.Scenario[sid];
            for (int a = 0; a < sc.actions.Count; a++)
                foreach (string line in sc.actions[a].nissi)
                    if (!string.IsNullOrEmpty(line) && LogRowFit.IsDayHeading(line))
                    {
                        read++;
                        if (!System.Text.RegularExpressions.Regex.IsMatch(line, HeadingForm[lang]))
                            faults.Add($"scenario {sid} ({sc.GetType().Name}) action {a}: \"{line}\"");
                    }
        }
        Assert.True(read >= 3, read + " headings read");
        Assert.True(faults.Count == 0, "headings out of the one form:\n" + string.Join("\n", faults));
    }

    private static GameData.nissiData Entry(int sid, int aid, int kind, int talker, int main, int target)
    {
        var e = new GameData.nissiData();
        e.Initialize(sid, aid, kind, talker, main, target);
        return e;
    }

    /// <summary>The check itself: a row broken in two, a row past its picture, a right-hand row past its characters.</summary>
    [Theory]
    [InlineData(0, "ドレスムーアは二度目の投票でコールドスリープへ。", Kind.Speaker, false, "2 lines")]
    [InlineData(0, "ドレスムーアは二度目の投票でコールドスリープへ。", Kind.Event, true, "")]
    [InlineData(0, "ドレスムーアは再投票でコールドスリープへ。", Kind.Speaker, false, "")]
    [InlineData(1, "Drethmoor was put into cold sleep over the disputed claim, after last words.", Kind.Event, true, "wide")]
    [InlineData(1, "Day 15. The ship woke far too quietly.", Kind.Day, true, "2 lines")]
    [InlineData(2, "德雷斯穆尔在奎尔的牌桌上被揭穿为克尔米亚，送入了冷冻睡眠。", Kind.Event, true, "2 lines")]
    public void The_check_finds_a_row_that_does_not_fit(int lang, string text, Kind kind, bool left, string expected)
    {
        string row = kind == Kind.Speaker && !left ? DataLogScreen.RightIndent(lang) + text : text;
        string? fault = LogRowFit.Fault(row, kind, left, lang);
        if (expected.Length == 0) Assert.Null(fault);
        else Assert.Contains(expected, fault ?? "", StringComparison.Ordinal);
    }

    /// <summary>The log of a late loop of fifteen as the game wrote it, each entry as its page builds its row, on each
    /// side it can take, with the longest names.</summary>
    [Theory]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void The_rows_of_a_played_log_fit(DeviceLanguage language)
    {
        using var w = new NotebookWalk(5, language: language);
        int lang = Setting.language;
        var names = LogRowFit.LongestNames(lang);
        var log = w.Gd.nissiList;
        Assert.True(log.Count >= 40, log.Count + " entries");
        var faults = log.SelectMany((e, i) => LogRowFit.Faults(e, lang, names, "entry " + i)).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
