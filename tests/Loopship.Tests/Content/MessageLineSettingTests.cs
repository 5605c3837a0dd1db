using System.Text.Json;
using System.Text.RegularExpressions;
using Loopship.Core;
using Loopship.Game.Characters;
using Loopship.Screens.InGame;
using Loopship.Tests.Content.Story;
using Loopship.Tests.Content.Tutorials;
using Loopship.Tests.Integration;
using Loopship.TextGen;

namespace Loopship.Tests.Content;

/// <summary>
/// How the Japanese and Chinese lines of the scene tables and the spoken lines set in the message window, broken by the
/// game's own breaker at the window's 31 characters with a name of one to six letters in every placeholder (the
/// crew's names reach six): no line opens with a closing mark or a small kana, no break parts a name or a katakana
/// word, no break, the breaker's or the table's, falls inside a phrase (the phrases as the segmenter of the text tool
/// finds them), and the last line of a sentence that runs over a break holds at least three characters besides its
/// closing marks.
/// </summary>
public partial class MessageLineSettingTests
{
    private const int Width = 31;
    private const string Name = "Hikaru";

    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);

    /// <summary>Marks that close a phrase: those the breaker keeps from a line's start, the full-width ones it lets
    /// through, and the Chinese comma, colon and semicolon.</summary>
    private const string Closing = TextArea.kinsoku_first + "？！）」』】〕，：；";

    /// <summary>Marks after which a sentence has ended, so that a table break after them starts a new one.</summary>
    private const string SentenceEnd = "。！？!?…」』）】";

    /// <summary>Rows where no wording sets well, by the row's place and language ("table sheet:row lang").</summary>
    private static readonly HashSet<string> Exceptions = [];

    [GeneratedRegex(@"\{\d\}")]
    private static partial Regex Slot();

    [GeneratedRegex("<color=\"yellow\">|</color>")]
    private static partial Regex Tag();

    public enum Fault { Tail, ClosingMarkFirst, NameSplit, KatakanaSplit, BreakInPhrase, TableBreakInPhrase }

    private static bool IsKatakana(char c) => c is >= '\u30A1' and <= '\u30FA' or '\u30FC' or >= '\u31F0' and <= '\u31FF';

    /// <summary>The letters of a line: its characters besides its marks and blanks (a small kana or a long-vowel mark
    /// is a letter).</summary>
    private static int Letters(string line) => line.Count(char.IsLetterOrDigit);

    /// <summary>What is wrong with a row (its table breaks as line feeds) set with <paramref name="name"/> in every
    /// placeholder.</summary>
    internal static List<Fault> Faults(string row, string name, int lang, int width = Width)
    {
        var faults = new List<Fault>();
        string plain = Tag().Replace(AsSet(row, name, lang, width), "");
        string joined = plain.Replace("\n", "");
        var phrases = PhraseSegmenter.For(Root, lang).BoundariesOf(joined, lang);
        // The filled row, and for each of its characters the place in the joined row as written (-1 inside a name
        // after its first letter, -2 at a table break).
        var filled = new System.Text.StringBuilder();
        var place = new List<int>();
        var names = new List<(int At, int Length)>();
        int j = 0;
        for (int i = 0; i < plain.Length;)
        {
            var m = Slot().Match(plain, i);
            if (m.Success && m.Index == i)
            {
                names.Add((filled.Length, name.Length));
                for (int k = 0; k < name.Length; k++) { filled.Append(name[k]); place.Add(k == 0 ? j : -1); }
                j += m.Length; i += m.Length;
                continue;
            }
            filled.Append(plain[i]);
            place.Add(plain[i] == '\n' ? -2 : j++);
            i++;
        }
        place.Add(j);
        string text = filled.ToString();
        var lines = TextArea.BreakLines(text, width, 99, lang);
        // Walk the lines through the text: each ends at a table break (its line feed skipped) or at a cut of the breaker.
        int at = 0;
        bool continues = false; // the line goes on with a sentence from the line before
        for (int l = 0; l < lines.Count; l++)
        {
            string line = lines[l];
            int end = at + line.Length;
            bool cut = end < text.Length && text[end] != '\n';
            bool tableBreak = end < text.Length && text[end] == '\n';
            if (l > 0 && line.Length > 0 && Closing.Contains(line[0]) && !names.Any(n => n.At == at)) faults.Add(Fault.ClosingMarkFirst);
            if (continues && !cut && line.Length > 0 && Letters(line) <= 2) faults.Add(Fault.Tail);
            if (cut)
            {
                if (names.Any(n => end > n.At && end < n.At + n.Length)) faults.Add(Fault.NameSplit);
                else
                {
                    if (IsKatakana(text[end - 1]) && IsKatakana(text[end]) && !names.Any(n => end == n.At || end == n.At + n.Length))
                        faults.Add(Fault.KatakanaSplit);
                    if (!phrases.Contains(place[end])) faults.Add(Fault.BreakInPhrase);
                }
                continues = true;
            }
            else if (tableBreak)
            {
                int next = end + 1;
                if (line.Length > 0 && next < text.Length && text[next] != '\n' && !phrases.Contains(place[next]))
                    faults.Add(Fault.TableBreakInPhrase);
                string bare = line.TrimEnd('\u3000', ' ');
                continues = bare.Length > 0 && !SentenceEnd.Contains(bare[^1]);
                end = next;
            }
            at = end;
        }
        return faults;
    }

    /// <summary>A row marked between its phrases (a line the game puts together) as the text box sets it with
    /// <paramref name="name"/> in every placeholder: its marks out, a line feed where the box's setter breaks it. A row
    /// without marks as it stands.</summary>
    internal static string AsSet(string row, string name, int lang, int width = Width)
    {
        if (row.IndexOf(PhraseLines.Mark) < 0) return row;
        var filled = new System.Text.StringBuilder();
        var at = new List<int>(); // for each character of the filled row, its place in the row
        for (int i = 0; i < row.Length;)
        {
            var m = Slot().Match(row, i);
            if (m.Success && m.Index == i)
            {
                foreach (char c in name) { filled.Append(c); at.Add(i); }
                i += m.Length;
                continue;
            }
            filled.Append(row[i]);
            at.Add(i++);
        }
        string f = filled.ToString(), set = PhraseLines.Set(f, width, lang);
        var breaks = new HashSet<int>();
        for (int i = 0, j = 0; i < f.Length && j < set.Length;)
        {
            if (f[i] == PhraseLines.Mark) { i++; continue; }
            if (set[j] == '\n' && f[i] != '\n') { breaks.Add(at[i]); j++; continue; }
            i++; j++;
        }
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < row.Length; i++)
        {
            if (breaks.Contains(i)) sb.Append('\n');
            if (row[i] != PhraseLines.Mark) sb.Append(row[i]);
        }
        return sb.ToString();
    }

    /// <summary>Every scene table's row and every spoken line in a language, with its place, its table breaks as line
    /// feeds.</summary>
    internal static IEnumerable<(string Place, string Row)> Rows(int lang)
    {
        var own = OwnWindowRows();
        foreach (string file in Directory.GetFiles(Path.Combine(Root, "assets", "text"), "Entity_Scenario*.json").Order(StringComparer.Ordinal))
        {
            string table = Path.GetFileNameWithoutExtension(file)["Entity_Scenario".Length..^"Text".Length];
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            int s = 0;
            foreach (var sheet in doc.RootElement.GetProperty("sheets").EnumerateArray())
            {
                int r = 0;
                foreach (var row in sheet.GetProperty("list").EnumerateArray())
                {
                    var text = row.GetProperty("text");
                    if (text.GetArrayLength() > lang)
                    {
                        string t = ResourceManager.RemoveMetaString(text[lang].GetString() ?? "");
                        // A text of more lines than the window holds is a page set line by line (the staff roll's).
                        if (t.Trim().Length > 0 && t.Count(c => c == '\n') < InterfaceScreen.MessageLines && !own.Contains($"Entity_Scenario{table}Text {s}:{r}"))
                            yield return ($"{table} {s}:{r}", t);
                    }
                    r++;
                }
                s++;
            }
        }
        foreach (var sheet in CharaTextGenerator.Build(Root))
            foreach (var row in sheet.Rows)
            {
                if (row.Entry is not { } e || CharaLineRules.IsProfileText(e.Field) || e.Field is "name" or "t_keisho") continue;
                string t = ResourceManager.RemoveMetaString(row.Text[lang]);
                if (t.Trim().Length > 0) yield return ($"Chara {sheet.Name} {row.Key}", t);
            }
    }

    /// <summary>The scene rows shown in a window of their own, the dialogs, whose lines their authors set for it: the
    /// tutorials', the events' and the story's ("table sheet:row").</summary>
    internal static SortedSet<string> OwnWindowRows()
    {
        var rows = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var sheet in TutorialTextTests.AllSheets)
            foreach (int row in sheet.Dialogs.Keys) rows.Add($"Entity_ScenarioTutorialText {sheet.Sheet}:{row}");
        foreach (var sheet in StoryTextTests.AllSheets)
            if (sheet.Dialog >= 0) rows.Add($"Entity_ScenarioWithoutText {sheet.Sheet}:{sheet.Dialog}");
        var rm = new ResourceManager();
        foreach (var (_, checks) in BoxFitTests.Events())
        {
            string table = checks.Table(rm).GetType().Name;
            foreach (var (sheet, row) in checks.Dialogs.Keys) rows.Add($"{table} {sheet}:{row}");
        }
        return rows;
    }

    /// <summary>The text tool's line setter leaves the dialogs as their authors set them: its list of them is the
    /// tests' own.</summary>
    [Fact]
    public void The_setter_leaves_the_dialogs_alone()
        => Assert.Equal(string.Join("\n", OwnWindowRows()), string.Join("\n", LineSetter.OwnWindowRows(Root).Order(StringComparer.Ordinal)));

    public static TheoryData<int> Languages => new() { 0, 2 };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_row_sets_well_with_names_of_one_to_six_letters(int lang)
    {
        var problems = new List<string>();
        int kinds = Enum.GetValues<Fault>().Length;
        var counts = new int[kinds];
        var longest = new int[kinds];
        int total = 0, wrapping = 0;
        foreach (var (place, row) in Rows(lang))
        {
            total++;
            if (Exceptions.Contains(place + " " + lang)) continue;
            var all = new SortedSet<Fault>();
            for (int n = 1; n <= Name.Length; n++)
                foreach (var f in Faults(row, Name[..n], lang)) all.Add(f);
            foreach (var f in Faults(row, Name[..5], lang)) counts[(int)f]++;
            foreach (var f in Faults(row, Name, lang)) longest[(int)f]++;
            if (row.Split('\n').Any(part => TextArea.BreakLines(Slot().Replace(part, Name), Width, 99, lang).Count > 1)) wrapping++;
            if (all.Count > 0) problems.Add($"{place}: {string.Join(", ", all)}: {row.Replace("\n", " / ")}");
        }
        string Counts(int[] c) => string.Join(", ", Enum.GetValues<Fault>().Select(f => $"{c[(int)f]} {f}"));
        Assert.True(problems.Count == 0,
            $"of {total} rows, {wrapping} wrap in the window with a six-letter name; with five letters: {Counts(counts)}; with six: {Counts(longest)}; " +
            $"with one to six letters, {problems.Count} rows:\n" + string.Join("\n", problems));
    }

    /// <summary>The kinds of table break a Chinese line of the window does not need.</summary>
    public enum Unneeded { RowFitsOneLine, BreakInClause }

    /// <summary>
    /// The table breaks of a Chinese row (its breaks as line feeds, marks and colour tags allowed) that the window does
    /// not need: one that ends no sentence in a row that, with the longest name in every placeholder, fits one line of
    /// the window whole; and one inside a clause (after no mark, or after a name) whose two lines fit one line
    /// together. A break after a sentence's end is the writer's (a sentence a line), and one after a comma in a row
    /// that takes more than one line may be the setter's.
    /// </summary>
    internal static List<Unneeded> UnneededBreaks(string row)
    {
        var found = new List<Unneeded>();
        var parts = PhraseLines.Strip(Tag().Replace(row, "")).Split('\n');
        if (parts.Length < 2) return found;
        bool fits = !LineSetter.Wraps(string.Concat(parts), 2);
        for (int k = 1; k < parts.Length; k++)
        {
            string before = parts[k - 1].TrimEnd('\u3000', ' ');
            if (before.Length == 0 || parts[k].Length == 0 || SentenceEnd.Contains(before[^1])) continue;
            bool afterMark = char.IsPunctuation(before[^1]) && !Slot().IsMatch(before[^Math.Min(3, before.Length)..]);
            if (fits) found.Add(Unneeded.RowFitsOneLine);
            else if (!afterMark && !LineSetter.Wraps(before + parts[k], 2)) found.Add(Unneeded.BreakInClause);
        }
        return found;
    }

    /// <summary>No Chinese row of the message window keeps a line break it does not need (see
    /// <see cref="UnneededBreaks"/>): a break carried over from the Japanese, or put in by hand, where the line fits.</summary>
    [Fact]
    public void No_Chinese_row_keeps_a_break_the_window_does_not_need()
    {
        var problems = new List<string>();
        int total = 0, broken = 0;
        foreach (var (place, row) in Rows(2))
        {
            total++;
            if (row.Contains('\n')) broken++;
            var found = UnneededBreaks(row);
            if (found.Count > 0) problems.Add($"{place}: {string.Join(", ", found.Distinct())}: {row.Replace("\n", " / ")}");
        }
        Assert.True(broken > 200, $"only {broken} of {total} Chinese rows hold a break");
        Assert.True(problems.Count == 0, $"of {total} Chinese rows, {broken} hold a break; {problems.Count} keep one the window does not need:\n" +
            string.Join("\n", problems));
    }

    /// <summary>The check of unneeded breaks itself, on rows that showed each fault and on their mended forms.</summary>
    [Theory]
    [InlineData("就像{1}说的，对{0}不放心的人\n挺多的吧。", "RowFitsOneLine")]
    [InlineData("就像{1}说的，对{0}不放心的人挺多的吧。", "")]
    [InlineData("听{1}这么一说，\n{0}还真是一直没出声啊。", "RowFitsOneLine")]
    [InlineData("谎言被识破了。\n识破的人会不再信任说谎者，\n也不再看重其说法。", "RowFitsOneLine")]
    [InlineData("谎言被识破了。\n识破的人会不再信任说谎者，也不再看重其说法。", "")]
    [InlineData("克尔米亚夺取了飞船。\n同伴们聚在一起分享胜利。", "")]
    [InlineData("不管{0}是什么职务，\n{0}既不是克尔米亚也不是漏洞。\n这点我确定。", "")]
    [InlineData("我每天晚上都来检查水质，因为休眠舱里也要用这些水。\n我每天晚上都\n来检查水质。", "BreakInClause")]
    [InlineData("我每天晚上都来检查水质，因为休眠舱里也要用这些水。\n我每天晚上都来检查水质。", "")]
    [InlineData("我每天晚上都来检查水质，因为休眠舱里也要用这些水。\n我来检查{0}\n的水质。", "BreakInClause")]
    [InlineData("我每天晚上都来检查水质，因为休眠舱里也要用这些水，我每天晚上\n都来检查{0}的水质，因为休眠舱里也要用。", "")]
    public void The_unneeded_break_check_finds_each_fault(string row, string want)
        => Assert.Equal(want, string.Join(",", UnneededBreaks(row)));

    /// <summary>
    /// The move map's description of each place (its window holds 17 characters a line in Japanese and Chinese, four
    /// lines) is set by its table breaks between phrases, as the message window's lines are: no cut inside a phrase,
    /// no short last line, no more lines than the window has.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void The_move_maps_place_descriptions_set_well(int lang)
    {
        const int width = 17, lines = 4;
        var problems = new List<string>();
        string path = Path.Combine(Root, "assets", "text-src", "tables", "Entity_ScreenText", "19.room.tsv");
        foreach (var cells in File.ReadLines(path).Select(l => l.Split('\t')))
        {
            if (cells.Length < 4 || !int.TryParse(cells[0], out int row) || row > 25) continue;
            string text = cells[lang == 0 ? 2 : 3].Replace("\\n", "\n");
            var faults = Faults(text, "", lang, width);
            int count = TextArea.BreakLines(text, width, 99, lang).Count;
            if (faults.Count > 0 || count > lines)
                problems.Add($"row {row}: {string.Join(", ", faults)} ({count} lines): {text.Replace("\n", " / ")}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The text tool's phrase segmenter finds the boundaries BudouX's own parser finds with the same models
    /// (the cases as that parser gives them), the short ends of a sentence included.</summary>
    [Theory]
    [InlineData("安易な答えは人を傷つける。", 0, "3,6,8")]
    [InlineData("コールドスリープに入る。", 0, "9")]
    [InlineData("数値は大丈夫です。", 0, "3")]
    [InlineData("エンジニアと守護天使", 0, "6")]
    [InlineData("今夜のあなたは、いつもと違う。", 0, "3,8,12")]
    [InlineData("え？", 0, "")]
    [InlineData("是由信任决定的。", 2, "1,2,4,6")]
    [InlineData("全部记录下来。", 2, "2,4")]
    [InlineData("和我第一个循环时看到的一模一样。", 2, "1,2,4,5,8,10,11,12,13")]
    [InlineData("我每天晚上都来检查水质。", 2, "1,2,3,5,6,7,9")]
    public void The_segmenter_parts_phrases_as_budoux_does(string sentence, int lang, string want)
        => Assert.Equal(want, string.Join(",", PhraseSegmenter.For(Root, lang).Boundaries(sentence)));

    /// <summary>The committed scene and spoken lines are as the text tool's line setter leaves them, so a run of it
    /// after words change sets only the parts that then wrap; the help pages' words carry a break mark between every
    /// two of their phrases as the same run marks them, and no other cell of any table carries one.</summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void The_setter_changes_nothing_in_the_committed_lines(int lang)
    {
        var seg = PhraseSegmenter.For(Root, lang);
        var own = LineSetter.OwnWindowRows(Root);
        var assembled = LineSetter.AssembledLines(Root);
        var changed = new List<string>();
        foreach (string dir in Directory.GetDirectories(Path.Combine(Root, SheetTextGenerator.SourceDir), "Entity_Scenario*"))
            foreach (string file in Directory.GetFiles(dir, "*.tsv"))
                foreach (string line in File.ReadAllLines(file))
                {
                    var cells = line.Split('\t');
                    if (line.StartsWith('#') || cells.Length <= (lang == 0 ? 2 : 3)) continue;
                    string sheet = Path.GetFileName(file).Split('.')[0].TrimStart('0');
                    string place = $"{Path.GetFileName(dir)} {(sheet.Length == 0 ? "0" : sheet)}:{cells[0]}";
                    if (own.Contains(place) && !assembled.Contains(place)) continue;
                    string cell = cells[lang == 0 ? 2 : 3];
                    if (cell.Length > 0 && LineSetter.SetRow(place, cell, lang, seg, assembled) != cell) changed.Add($"{Path.GetFileName(file)} {cells[0]}: {cell}");
                }
        foreach (string name in new[] { "lines.txt", "people.txt" })
            foreach (string line in File.ReadAllLines(Path.Combine(Root, CharaTextGenerator.TemplateDir, name)))
            {
                int eq = line.IndexOf(" = ", StringComparison.Ordinal);
                if (eq < 0 || line.StartsWith('#') || !line[..eq].EndsWith(lang == 0 ? "#ja" : "#zh", StringComparison.Ordinal)) continue;
                if (!(line.StartsWith("t_", StringComparison.Ordinal) || Regex.IsMatch(line, @"^p\d"))) continue;
                string cell = line[(eq + 3)..];
                if (LineSetter.SetLine(line[..eq].Trim(), cell, lang, seg, assembled) != cell) changed.Add($"{name}: {line}");
            }
        var help = HelpPhrases.Rows();
        foreach (string dir in Directory.GetDirectories(Path.Combine(Root, SheetTextGenerator.SourceDir)))
            foreach (string file in Directory.GetFiles(dir, "*.tsv"))
            {
                bool helpSheet = Path.GetFileName(dir) == HelpPhrases.Table && Path.GetFileName(file).StartsWith($"{HelpPhrases.Sheet:00}.", StringComparison.Ordinal);
                string sheet = Path.GetFileName(file).Split('.')[0].TrimStart('0');
                foreach (string line in File.ReadAllLines(file))
                {
                    var cells = line.Split('\t');
                    if (line.StartsWith('#') || !int.TryParse(cells[0], out int row)) continue;
                    string place = $"{Path.GetFileName(dir)} {(sheet.Length == 0 ? "0" : sheet)}:{row}";
                    for (int c = 1; c < cells.Length; c++)
                    {
                        // The lines the game puts together and the rows a box sets carry marks, read above or here.
                        bool put = assembled.Contains(place) && c >= 2;
                        if (put && (c != (lang == 0 ? 2 : 3) || cells[c].Length == 0)) continue;
                        if (put)
                        {
                            if (LineSetter.SetRow(place, cells[c], lang, seg, assembled) != cells[c]) changed.Add($"{place}: {cells[c]}");
                            continue;
                        }
                        bool marked = helpSheet && help.Contains(row) && c >= 2;
                        if (marked && c != (lang == 0 ? 2 : 3)) continue; // the other language's run reads it
                        if (marked ? HelpPhrases.MarkCell(cells[c], lang, seg) != cells[c] : cells[c].Contains(HelpPhrases.Mark))
                            changed.Add($"{Path.GetFileName(dir)}/{Path.GetFileName(file)} {row}: {cells[c]}");
                    }
                }
            }
        Assert.True(changed.Count == 0, $"{changed.Count} lines the setter would set again:\n" + string.Join("\n", changed));
    }

    /// <summary>The help pages' words are marked between their phrases ("/" stands for the mark here), never inside
    /// an input mark, a short quoted name or a word the model parts into characters left alone in a row, nor before a
    /// closing mark; a cell is marked anew, paragraph by paragraph, and a cell marked so is marked the same again.</summary>
    [Theory]
    // A compound verb is one word (食い違う, 名乗り出る), and こと stays with the verb before it.
    [InlineData("誰と誰の話が食い違うかこそが議論の中身です。", 0, "誰と/誰の/話が/食い違うかこそが/議論の/中身です。")]
    [InlineData("役職を持つ者に名乗り出るよう迫る。", 0, "役職を/持つ者に/名乗り出るよう/迫る。")]
    [InlineData("それなら、全員をまとめて見逃すことを提案する。", 0, "それなら、/全員を/まとめて/見逃すことを/提案する。")]
    // No mark inside a word the word segmenter finds (the model parts 人昨／晚, 更／改, 免／受), none before 地.
    [InlineData("我调查的人昨晚消失了。", 2, "我/调查的/人/昨晚/消失了。")]
    [InlineData("查看技能、更改选项和按键。", 2, "查看/技能、/更改/选项/和/按键。")]
    [InlineData("保护其免受克尔米亚的袭击。", 2, "保护/其/免受克尔米亚的/袭击。")]
    [InlineData("同样的日子还会一次又一次地重来。", 2, "同样的/日子/还会/一次又一次地/重来。")]
    [InlineData("{StatusView}を押している間は開いたままで、離すと閉じます。", 0, "{StatusView}を/押している間は/開いたままで、/離すと/閉じます。")]
    // The model parts 「嘘を／暴く」: the command's name stays whole.
    [InlineData("ありえない名乗りです。「嘘を暴く」でそれを指摘します。", 0, "ありえない/名乗りです。/「嘘を暴く」で/それを/指摘します。")]
    [InlineData("データ手帳（{Data}）にも残ります。", 0, "データ手帳/（{Data}）にも/残ります。")]
    // The model parts 循／环 here, and 你／的: each pair is read as one.
    [InlineData("循环结束时，很多东西会留下：你的经验。", 2, "循环/结束/时，/很多/东西/会/留下：/你的/经验。")]
    // A cell marked before (here wrongly) is marked anew, each paragraph on its own.
    [InlineData("自/分のペースで読み返せます。\\n{Cancel}で閉じます。", 0, "自分の/ペースで/読み返せます。\\n{Cancel}で/閉じます。")]
    public void The_help_pages_words_are_marked_between_their_phrases(string cell, int lang, string want)
    {
        var seg = PhraseSegmenter.For(Root, lang);
        string marked = HelpPhrases.MarkCell(cell.Replace('/', HelpPhrases.Mark), lang, seg);
        Assert.Equal(want, marked.Replace(HelpPhrases.Mark, '/'));
        Assert.Equal(marked, HelpPhrases.MarkCell(marked, lang, seg));
    }

    /// <summary>The check itself, on rows made to show each fault and on their mended forms.</summary>
    [Theory]
    [InlineData("今夜は、ここに残ります。あなたのことが気になって眠れないからです、きっと。", 0, "BreakInPhrase")]
    [InlineData("今夜は、ここに残ります。\nあなたのことが気になって眠れないからです、きっと。", 0, "")]
    [InlineData("今夜は、ここに残ります。あなたのことが\n気になって眠れないからです、きっと。", 0, "")]
    [InlineData("今夜は、ここに残ります。あなたのこと\nが気になって眠れないからです、きっと。", 0, "TableBreakInPhrase")]
    [InlineData("ずいぶん長いあいだ、みんなであなたの目覚めを待っていたんだよ。ね。", 0, "Tail")]
    [InlineData("ずいぶん長いあいだ、みんなであなたの目覚めを待っていたんだよ。\nね。", 0, "")]
    [InlineData("ずいぶん長いあいだ、みんなであなたの目覚めを待っていた\nんだよ。", 0, "TableBreakInPhrase")]
    [InlineData("ずいぶん長いあいだ、みんなであなたの目覚めを待っていたん\nだよ。", 0, "Tail,TableBreakInPhrase")]
    [InlineData("（ずいぶん長いあいだ、みんなであなたの目覚めを待っていたんだよ。）", 0, "Tail,ClosingMarkFirst")]
    [InlineData("ずいぶん長いあいだ、みんなであなたの目覚めを待っていた{0}さん、おはよう。", 0, "NameSplit,BreakInPhrase")]
    [InlineData("ずいぶん長いあいだ、みんなであなたの目覚めを待っていた\n{0}さん、おはよう。", 0, "")]
    [InlineData("ずいぶん長いあいだ、みんなであなたの目覚めを待ったのがエンジニアです", 0, "KatakanaSplit,BreakInPhrase")]
    [InlineData("ずいぶん長いあいだ、みんなであなたの目覚めを待ったのが\nエンジニアです", 0, "")]
    [InlineData("我每天晚上都来检查水质，因为休眠舱里也要用这些水。一切都是由信任决定的。", 2, "BreakInPhrase")]
    [InlineData("我每天晚上都来检查水质，因为休眠舱里也要用这些水。\n一切都是由信任决定的。", 2, "")]
    [InlineData("我每天晚上都来检查水质，因为休眠舱也要用这些水。水干净，他们就安全。", 2, "Tail")]
    [InlineData("我每天晚上都来检查水质，因为休眠舱也要用这些水。\n水干净，他们就安全。", 2, "")]
    public void The_check_finds_each_fault(string row, int lang, string want)
    {
        var all = new SortedSet<Fault>();
        for (int n = 1; n <= Name.Length; n++) all.UnionWith(Faults(row, Name[..n], lang));
        Assert.Equal(want, string.Join(",", all));
    }
}
