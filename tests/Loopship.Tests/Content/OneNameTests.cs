using System.Text.RegularExpressions;
using Loopship.TextGen;

namespace Loopship.Tests.Content;

/// <summary>
/// One name for one thing in each language: the words the game's tables and its pictures' words once used beside the
/// name kept (the main console, the sky lounge, the water room, the data notebook, the backlog, the AC adherent, the
/// guardian angel, Cancel) are gone from every row of every table source, the people's texts and the pictures' words.
/// </summary>
public sealed class OneNameTests
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);

    /// <summary>By language (0 Japanese, 1 English, 2 Chinese): a retired name and the name that replaces it.</summary>
    public static readonly (int Language, string Retired, string Kept)[] Retired =
    {
        (0, "操縦室", "メインコンソール"), (0, "艦橋", "メインコンソール"), (0, "主コンソール", "メインコンソール"),
        (0, "スカイラウンジ", "展望ラウンジ"), (0, "水質ラボ", "水質管理室"), (0, "データ画面", "データ手帳"),
        (0, "冷凍", "コールドスリープ"),
        (0, "(?<!データ)手帳", "データ手帳"), (0, "キャンセル", "取り消し"), (0, "ＡＣ信者", "ＡＣ主義者"),
        (0, "AC信奉者", "ＡＣ主義者"), (0, "台詞の記録", "バックログ"), (0, "出身", "所属"),
        (1, "(?i)observation lounge", "sky lounge"), (1, "(?i)water lab", "water room"), (1, "(?i)data screen", "data notebook"),
        (1, "(?i)\\bguardians?\\b(?! angel)", "guardian angel"), (1, "(?i)on the bridge", "at the main console"),
        (2, "操控台", "主控台"), (2, "主控制台", "主控台"), (2, "观景厅", "观景休息室"), (2, "天空休息室", "观景休息室"),
        (2, "水质实验室", "水质管理室"), (2, "数据画面", "数据手册"), (2, "AC信奉者", "AC主义者"), (2, "ＡＣ主义者", "AC主义者"),
        (2, "历史记录", "对话记录"), (2, "台词记录", "对话记录"),
    };

    /// <summary>Rows that keep an old word: a navigator's bridge on the ships of his past, and the guardian angel's
    /// name in the role lists, whose ten characters a line (the night's target list) cannot hold the whole name.</summary>
    private static readonly string[] Kept = { "Entity_ScenarioDrethText/00.lobby.tsv:11", "Entity_OthersText/04.tsv:5" };

    /// <summary>Every cell of the sources: where it stands, its language and its words.</summary>
    private static IEnumerable<(string Where, int Language, string Text)> Cells()
    {
        var tables = Path.Combine(Root, "assets", "text-src", "tables");
        var files = Directory.EnumerateFiles(tables, "*.tsv", SearchOption.AllDirectories)
            .Select(f => (Path: f, Name: Path.GetRelativePath(tables, f).Replace('\\', '/')))
            .Append((Path: Path.Combine(Root, "assets", "art-src", "labels.tsv"), Name: "labels.tsv"));
        foreach (var (path, name) in files)
            foreach (var line in File.ReadLines(path))
            {
                if (line.Length == 0 || line[0] is '#' or '@') continue;
                var cells = line.Split('\t');
                // The cells: English, Japanese, Chinese after the row's name.
                for (int c = 1; c < cells.Length && c <= 3; c++)
                    yield return ($"{name}:{cells[0]}", c == 1 ? 1 : c == 2 ? 0 : 2, cells[c]);
            }
        foreach (var file in new[] { "people.txt", "lines.txt" })
            foreach (var line in File.ReadLines(Path.Combine(Root, "assets", "text-src", "chara", file)))
            {
                int eq = line.IndexOf(" = ", StringComparison.Ordinal);
                if (line.StartsWith('#') || eq < 0) continue;
                string key = line[..eq];
                int language = key.EndsWith("#ja", StringComparison.Ordinal) ? 0 : key.EndsWith("#zh", StringComparison.Ordinal) ? 2 : 1;
                yield return ($"{file}:{key}", language, line[(eq + 3)..]);
            }
    }

    [Fact]
    public void No_table_or_picture_uses_a_retired_name()
    {
        var cells = Cells().ToList();
        Assert.True(cells.Count > 10000, "the sources were not read");
        var faults = new List<string>();
        foreach (var (language, retired, kept) in Retired)
        {
            var pattern = new Regex(retired);
            foreach (var (where, l, text) in cells)
                if (l == language && !Kept.Contains(where) && pattern.IsMatch(text))
                    faults.Add($"{where}: \"{pattern.Match(text).Value}\" where the name is \"{kept}\": {text}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("ヴォスク", 0)]
    [InlineData("Vosk", 1)]
    [InlineData("沃斯克", 2)]
    public void Vosks_name_plate_reads_his_name_in_each_language(string name, int language)
    {
        var row = File.ReadLines(Path.Combine(Root, "assets", "text-src", "tables", "Entity_OthersText", "03.tsv"))
            .Single(l => l.StartsWith("0\t", StringComparison.Ordinal)).Split('\t');
        Assert.Equal(name, row[language == 1 ? 1 : language == 0 ? 2 : 3]);
    }
}
