using System.Text.Json;
using System.Text.RegularExpressions;
using Loopship.Core;
using Loopship.TextGen;

namespace Loopship.Tests.Content;

/// <summary>
/// The Chinese texts are set between words: every break mark the game is given (the help pages, the lines it puts
/// together, the skill descriptions) stands between two words as the word segmenter finds them, with the game's terms
/// as its user words, and never before the particle 地 or 得 (see <see cref="ChineseWordBreaks"/>; the lines as shown
/// are read the same way by HelpPagePhraseTests, SeenLineTests and BoxTextSettingTests).
/// </summary>
public sealed partial class ChineseWordBreakTests
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);

    /// <summary>A placeholder or an input mark, read as a name of its own.</summary>
    [GeneratedRegex(@"\{[^{}]*\}")]
    private static partial Regex Slot();

    private static IReadOnlyList<(int At, int Length)> Slots(string text)
        => Slot().Matches(text).Select(m => (m.Index, m.Length)).ToList();

    /// <summary>Every Chinese text of the generated tables that carries break marks: (table, sheet, row, text).</summary>
    private static IEnumerable<(string Place, string Text)> MarkedTexts()
    {
        foreach (string file in Directory.GetFiles(Path.Combine(Root, "assets", "text"), "*.json").Order(StringComparer.Ordinal))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var sheet in doc.RootElement.GetProperty("sheets").EnumerateArray())
            {
                int row = 0;
                foreach (var item in sheet.GetProperty("list").EnumerateArray())
                {
                    var text = item.GetProperty("text");
                    if (text.GetArrayLength() > 2 && text[2].ValueKind == JsonValueKind.String
                        && text[2].GetString() is { } zh && zh.Contains(PhraseLines.Mark))
                        yield return ($"{Path.GetFileNameWithoutExtension(file)} {sheet.GetProperty("name").GetString()}:{row}", zh);
                    row++;
                }
            }
        }
    }

    [Fact]
    public void Every_Chinese_break_mark_stands_between_two_words()
    {
        var faults = new List<string>();
        int texts = 0;
        foreach (var (place, text) in MarkedTexts())
        {
            texts++;
            foreach (string paragraph in text.Split("\\n"))
                foreach (string f in ChineseWordBreaks.BadMarks(paragraph, Slots))
                    faults.Add($"{place}: {f}");
        }
        Assert.True(texts > 100, $"only {texts} marked Chinese texts were found");
        Assert.True(faults.Count == 0, $"{faults.Count} marks inside a word:\n" + string.Join("\n", faults));
    }

    /// <summary>The table breaks the message window keeps (a scene row's or a spoken line's Chinese parted by its line
    /// feeds, the window's own lines) fall between two words too.</summary>
    [Fact]
    public void Every_Chinese_table_break_stands_between_two_words()
    {
        var faults = new List<string>();
        int broken = 0;
        foreach (string file in Directory.GetFiles(Path.Combine(Root, "assets", "text"), "*.json").Order(StringComparer.Ordinal))
        {
            string table = Path.GetFileNameWithoutExtension(file);
            if (!table.StartsWith("Entity_Scenario", StringComparison.Ordinal) && table != "Entity_CharaText") continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var sheet in doc.RootElement.GetProperty("sheets").EnumerateArray())
            {
                int row = 0;
                foreach (var item in sheet.GetProperty("list").EnumerateArray())
                {
                    var text = item.GetProperty("text");
                    if (text.GetArrayLength() > 2 && text[2].GetString() is { } zh && zh.Contains("\\n", StringComparison.Ordinal) && !zh.Contains('<'))
                    {
                        broken++;
                        var lines = PhraseLines.Strip(zh).Split("\\n");
                        foreach (string f in ChineseWordBreaks.Find(lines, Slots(string.Concat(lines))))
                            faults.Add($"{table} {sheet.GetProperty("name").GetString()}:{row}: {f}: {string.Join(" / ", lines)}");
                    }
                    row++;
                }
            }
        }
        Assert.True(broken > 100, $"only {broken} broken Chinese rows were found");
        Assert.True(faults.Count == 0, $"{faults.Count} table breaks inside a word:\n" + string.Join("\n", faults));
    }

    /// <summary>The check itself on lines as a box could lay them: the faults the issue names, and breaks it must let
    /// pass (between words, 得 or 地 opening a word of its own, after a comma).</summary>
    [Theory]
    [InlineData("我调查的人昨|晚消失了。", "「昨晚」")]
    [InlineData("同样的日子还会一次又一次|地重来。", "opening with 地")]
    [InlineData("他跑|得很快。", "opening with 得")]
    [InlineData("可以从游戏|菜单读取。", "「游戏菜单」")]
    [InlineData("打开数据手册里的乘员|档案。", "「乘员档案」")]
    [InlineData("查看技能、更|改选项和按键。", "「更改」")]
    [InlineData("比基本指令更|强的招数。", "「更强」")]
    [InlineData("保护其免|受克尔米亚的袭击。", "「免受」")]
    [InlineData("你们中间有克尔|米亚。", "「克尔米亚」")]
    [InlineData("我调查的人|昨晚消失了。", "")]
    [InlineData("你会|得知夜里发生的事。", "")]
    [InlineData("所有醒着的人各选一人，|得票最多的人会被送进冷冻睡眠。", "")]
    [InlineData("在船内|地图上选一个地点。", "")]
    [InlineData("一次又一次地|重来。", "")]
    public void The_check_finds_a_break_inside_a_word(string laid, string want)
    {
        var lines = laid.Split('|');
        var faults = ChineseWordBreaks.Find(lines);
        if (want.Length == 0) Assert.Empty(faults);
        else Assert.Contains(faults, f => f.Contains(want, StringComparison.Ordinal));
    }

    /// <summary>At run time too a marked Chinese text opens no line with 地 or 得, unless after a stop or a comma.</summary>
    [Theory]
    [InlineData("日子|还会|一次又一次|地|重来。", 9, "日子还会/一次又一次地重来。")]
    [InlineData("所有人|都|投了|一票，|得票|最多的|人|出局。", 9, "所有人都投了一票，/得票最多的人出局。")]
    public void A_marked_line_opens_with_no_particle(string marked, int width, string want)
    {
        string set = PhraseLines.Set(marked.Replace('|', PhraseLines.Mark), width, 2);
        Assert.Equal(want, set.Replace('\n', '/'));
    }

    [Fact]
    public void The_segmenter_knows_the_games_terms()
    {
        var words = ChineseWordBreaks.Words;
        foreach (string term in new[] { "克尔米亚", "工程师", "游戏菜单", "冷冻睡眠" })
            Assert.Contains(term, words.UserWords);
        string text = "从游戏菜单看克尔米亚";
        Assert.Contains(words.Words(text), w => text.Substring(w.Start, w.Length) == "游戏菜单");
        Assert.Contains(words.Words(text), w => text.Substring(w.Start, w.Length) == "克尔米亚");
    }
}
