using System.Text.RegularExpressions;
using Loopship.Core;
using Loopship.Tests.Fixtures;
using Loopship.TextGen;

namespace Loopship.Tests.Content;

/// <summary>
/// Every row as the game types it (each table of the pack as loaded, the people's lines already in their own words,
/// and the words drawn into the pictures) read for the faults a reader of Japanese or Chinese stops at: the English
/// three dots for the language's own ellipsis, a narrow blank after a full-width question or exclamation mark, a line
/// left hanging on a middle dot, and the ship's company named with the crew role's word in one language and the
/// company's own in the other.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class RowFormTests
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);

    /// <summary>Every row of every table in the pack and of the pictures' words: where it stands and its words by
    /// language (0 Japanese, 1 English, 2 Chinese), with the line breaks as the boxes draw them.</summary>
    internal static List<(string Where, string[] Text)> Rows()
    {
        var rm = new ResourceManager();
        Assert.True(rm.LoadTextTables(Path.Combine(Root, "assets")));
        var rows = new List<(string, string[])>();
        foreach (var table in rm.AllTextTables())
            for (int s = 0; s < table.sheets.Count; s++)
                for (int r = 0; r < table.sheets[s].list.Count; r++)
                {
                    var t = table.sheets[s].list[r].text;
                    if (t is not { Length: 3 }) continue;
                    rows.Add(($"{table.TableName} {s}:{r}", t.Select(Shown).ToArray()));
                }
        foreach (var line in File.ReadLines(Path.Combine(Root, "assets", "art-src", "labels.tsv")))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            var c = line.Split('\t');
            if (c.Length < 4) continue;
            // A picture's words break their lines at '|'.
            rows.Add(($"labels.tsv {c[0]}", new[] { c[2], c[1], c[3] }.Select(x => Shown(x).Replace('|', '\n')).ToArray()));
        }
        return rows;
    }

    /// <summary>A text as a box draws it: its table breaks as line breaks, the phrase marks not drawn.</summary>
    private static string Shown(string? text) =>
        (text ?? "").Replace("\\n", "\n", StringComparison.Ordinal)
            .Replace(Loopship.Screens.Menu.HelpPageLayout.BreakMark.ToString(), "", StringComparison.Ordinal);

    /// <summary>The faults of one Japanese or Chinese text, each with what a reader would have met instead.</summary>
    internal static IEnumerable<string> MarkFaults(string text)
    {
        if (text.Contains("...", StringComparison.Ordinal)) yield return "three dots \"...\" for the ellipsis \"…\"";
        foreach (Match m in Regex.Matches(text, "[？！] "))
            yield return $"a narrow blank after \"{m.Value[0]}\" where the lines keep a full-width one";
        foreach (var line in text.Split('\n'))
            if (line.EndsWith('・')) yield return $"a line left hanging on the middle dot: \"{line}\"";
    }

    public static TheoryData<string, string?> MarkCases() => new()
    {
        { "投票中…", null },
        { "投票中...", "three dots" },
        { "本当？　信じていいの？", null },
        { "本当？ 信じていいの？", "narrow blank" },
        { "まさか！ そんな！", "narrow blank" },
        { "研究室、\nシステム解析", null },
        { "研究室・\nシステム解析", "middle dot" },
        { "調理・補給、\n第二デッキ", null },
    };

    /// <summary>The check itself, on the faults the readers met and the forms they expect.</summary>
    [Theory]
    [MemberData(nameof(MarkCases))]
    public void The_mark_check_finds_what_a_reader_stops_at(string text, string? fault)
    {
        var found = MarkFaults(text).ToList();
        if (fault is null) Assert.Empty(found);
        else Assert.Contains(found, f => f.Contains(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void No_Japanese_or_Chinese_row_writes_English_dots_a_narrow_blank_after_a_full_stop_mark_or_a_hanging_middle_dot()
    {
        var rows = Rows();
        Assert.True(rows.Count > 8000, $"only {rows.Count} rows were read");
        var faults = new List<string>();
        foreach (var (where, text) in rows)
            foreach (int lang in new[] { 0, 2 })
                foreach (var f in MarkFaults(text[lang]))
                    faults.Add($"{where} ({(lang == 0 ? "Japanese" : "Chinese")}): {f}: {text[lang]}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Whether a row names the crew role or side in Japanese (乗員, not the company 乗組員, the side 乗員側 or the
    /// crew page), and the same for Chinese (乘员), and whether it names the ship's company (乗組員, 船员).</summary>
    private static readonly Regex JaRole = new("乗員(?!側|ページ|の紹介)"), JaCompany = new("乗組員"),
        ZhRole = new("乘员"), ZhCompany = new("船员");

    /// <summary>The fault of one row's Japanese and Chinese words for the ship's company, or null.</summary>
    internal static string? CompanyFault(string ja, string zh)
    {
        if (JaRole.IsMatch(ja) && !JaCompany.IsMatch(ja) && ZhCompany.IsMatch(zh) && !ZhRole.IsMatch(zh))
            return "Japanese names the crew role (乗員) where Chinese names the ship's company (船员): 乗組員";
        if (ZhRole.IsMatch(zh) && !ZhCompany.IsMatch(zh) && JaCompany.IsMatch(ja) && !JaRole.IsMatch(ja))
            return "Chinese names the crew role (乘员) where Japanese names the ship's company (乗組員): 船员";
        return null;
    }

    public static TheoryData<string, string, bool> CompanyCases() => new()
    {
        { "乗組員に乾杯！", "敬船员！", false },
        { "乗員に乾杯！", "敬船员！", true },
        { "乗員の勝利だ。", "乘员获胜了。", false },
        { "乗員側の勝利です。", "乘员方获胜。", false },
        { "乗組員の皆さん、こちらはヴォスク。", "各位乘员，这里是沃斯克。", true },
        { "乗員と名乗りの一覧", "乘员及其声明", false },
    };

    [Theory]
    [MemberData(nameof(CompanyCases))]
    public void The_company_check_tells_the_ships_company_from_the_crew_role(string ja, string zh, bool fault)
        => Assert.Equal(fault, CompanyFault(ja, zh) is not null);

    /// <summary>The glossary's one word for the ship's company (乗組員, 船员) and another for the crew role and side
    /// (乗員, 乘员): where one language names the company, the other names it with its own word too.</summary>
    [Fact]
    public void Every_row_names_the_ships_company_with_its_own_word_in_Japanese_and_Chinese_alike()
    {
        var faults = new List<string>();
        foreach (var (where, text) in Rows())
            if (CompanyFault(text[0], text[2]) is { } f) faults.Add($"{where}: {f}: {text[0]} / {text[2]}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
