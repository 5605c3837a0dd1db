using System.Text.Json;
using System.Text.RegularExpressions;
using Loopship.Core;
using Loopship.Game.Characters;
using Loopship.TextGen;

namespace Loopship.Tests.Content;

/// <summary>
/// How the Japanese and Chinese lines of the scene tables and the spoken lines set in the message window: broken by the
/// game's own breaker at the window's 31 characters, with a player's name of one to five letters in every placeholder,
/// no part of a line (the text between two of the table's line breaks) ends on a tail of one or two characters, starts
/// a line with a closing mark, parts a name or parts a katakana word.
/// </summary>
public partial class MessageLineSettingTests
{
    private const int Width = 31;
    private const string Name = "Hikar";

    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);

    /// <summary>Marks that close a phrase: those the breaker keeps from a line's start, and the full-width ones it lets
    /// through.</summary>
    private const string Closing = TextArea.kinsoku_first + "？！）」』】〕";

    /// <summary>Parts where no wording sets well, by the part's place and language ("table sheet:row.part lang").</summary>
    private static readonly HashSet<string> Exceptions = [];

    [GeneratedRegex(@"\{\d\}")]
    private static partial Regex Slot();

    [GeneratedRegex("<color=\"yellow\">|</color>")]
    private static partial Regex Tag();

    public enum Fault { Tail, ClosingMarkFirst, NameSplit, KatakanaSplit }

    private static bool IsKatakana(char c) => c is >= '\u30A1' and <= '\u30FA' or '\u30FC' or >= '\u31F0' and <= '\u31FF';

    /// <summary>What is wrong with one part of a line, set with <paramref name="name"/> in every placeholder.</summary>
    internal static List<Fault> Faults(string part, string name, int lang)
    {
        var faults = new List<Fault>();
        string plain = Tag().Replace(part, "");
        var names = new List<(int At, int Length)>();
        var filled = new System.Text.StringBuilder();
        int from = 0;
        foreach (Match m in Slot().Matches(plain))
        {
            filled.Append(plain, from, m.Index - from);
            names.Add((filled.Length, name.Length));
            filled.Append(name);
            from = m.Index + m.Length;
        }
        filled.Append(plain, from, plain.Length - from);
        string text = filled.ToString();
        var lines = TextArea.BreakLines(text, Width, 99, lang);
        if (lines.Count < 2) return faults;
        var cuts = new List<int>();
        int at = 0;
        for (int i = 0; i < lines.Count - 1; i++) cuts.Add(at += lines[i].Length);
        if (lines[^1].Length <= 2) faults.Add(Fault.Tail);
        if (lines.Skip(1).Any(l => l.Length > 0 && Closing.Contains(l[0]))) faults.Add(Fault.ClosingMarkFirst);
        if (cuts.Any(c => names.Any(n => c > n.At && c < n.At + n.Length))) faults.Add(Fault.NameSplit);
        if (cuts.Any(c => c > 0 && c < text.Length && IsKatakana(text[c - 1]) && IsKatakana(text[c])
                && !names.Any(n => c == n.At || c == n.At + n.Length)))
            faults.Add(Fault.KatakanaSplit);
        return faults;
    }

    /// <summary>Every part of every scene table's row and every spoken line in a language, with its place.</summary>
    internal static IEnumerable<(string Place, string Part)> Parts(int lang)
    {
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
                        var parts = ResourceManager.RemoveMetaString(text[lang].GetString() ?? "").Split('\n');
                        for (int p = 0; p < parts.Length; p++)
                            if (parts[p].Trim().Length > 0) yield return ($"{table} {s}:{r}.{p}", parts[p]);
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
                var parts = ResourceManager.RemoveMetaString(row.Text[lang]).Split('\n');
                for (int p = 0; p < parts.Length; p++)
                    if (parts[p].Trim().Length > 0) yield return ($"Chara {sheet.Name} {row.Key}.{p}", parts[p]);
            }
    }

    public static TheoryData<int> Languages => new() { 0, 2 };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_part_sets_well_with_names_of_one_to_five_letters(int lang)
    {
        var problems = new List<string>();
        var counts = new int[4];
        var sceneCounts = new int[4];
        int total = 0, scene = 0;
        foreach (var (place, part) in Parts(lang))
        {
            total++;
            bool inScene = !place.StartsWith("Chara ", StringComparison.Ordinal);
            if (inScene) scene++;
            if (Exceptions.Contains(place + " " + lang)) continue;
            var all = new SortedSet<Fault>();
            for (int n = 1; n <= Name.Length; n++)
                foreach (var f in Faults(part, Name[..n], lang)) all.Add(f);
            foreach (var f in Faults(part, Name, lang))
            {
                counts[(int)f]++;
                if (inScene) sceneCounts[(int)f]++;
            }
            if (all.Count > 0) problems.Add($"{place}: {string.Join(", ", all)}: {part}");
        }
        Assert.True(problems.Count == 0,
            $"of {total} parts, with a five-letter name: {counts[0]} tails, {counts[1]} closing marks first, {counts[2]} names split, " +
            $"{counts[3]} katakana words split (the scene tables' {scene}: {string.Join("/", sceneCounts)}); with one to five letters, {problems.Count} parts:\n" + string.Join("\n", problems));
    }

    /// <summary>The check itself, on parts made to show each fault and on their mended forms.</summary>
    [Theory]
    [InlineData("あいうえおかきくけこさしすせそたちつてとなにぬねのはひふへほまみ。", 0, "Tail")]
    [InlineData("あいうえおかきくけこさしすせそたちつてとなにぬねのはひふへ。\nほまみ。", 0, "")]
    [InlineData("あいうえおかきくけこさしすせそたちつてとなにぬねのはひふへほま？", 0, "ClosingMarkFirst,Tail")]
    [InlineData("あいうえおかきくけこさしすせそたちつてとなにぬねのはひ{0}へほまみむめもや", 0, "NameSplit")]
    [InlineData("あいうえおかきくけこさしすせそたちつてとなにぬねのはひふへほドヴァンのこと", 0, "KatakanaSplit")]
    [InlineData("あいうえおかきくけこさしすせそたちつてとなにぬねのはひふへほ、ドヴァンのこと", 0, "")]
    [InlineData("一二三四五六七八九十一二三四五六七八九十一二三四五六七八九十一二", 2, "Tail")]
    public void The_check_finds_each_fault(string part, int lang, string want)
        => Assert.Equal(want, string.Join(",", Faults(part, Name, lang).Order().Select(f => f.ToString()).Order(StringComparer.Ordinal)));
}
