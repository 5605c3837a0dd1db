using System.Text.RegularExpressions;
using Loopship.Core;
using Loopship.Game.Characters;
using Loopship.TextGen;

namespace Loopship.Tests.Game.Characters;

/// <summary>
/// The Japanese and Chinese spoken lines: written for those languages, holding the placeholders their readers fill, and
/// fitting the discussion's message window with the longest names filled in.
/// </summary>
public partial class CharaLineFitTests
{
    // The discussion message window: 31 characters a line in Japanese and Chinese, three lines shown.
    private const int Width = 31;
    internal const int Lines = 3;

    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);
    private static readonly CharaTextGenerator.Sheet[] Sheets = CharaTextGenerator.Build(Root);

    [GeneratedRegex(@"\{\d\}")]
    private static partial Regex Slot();

    [GeneratedRegex("[A-Za-z]")]
    private static partial Regex Latin();

    /// <summary>Fields whose name placeholders hold a list of people (joined by the speaker's joiner).</summary>
    private static bool IsList(string field, char slot) => field switch
    {
        "t_tohyo_sai" or "t_tohyo_jeno" or "t_tohyo_alive" or "t_tohyo_jeno_kettei" or "t_tohyo_alive_kettei"
            or "t_okuyami" or "t_okuyami_f" => slot == '0',
        "t_co_find" or "t_co_taiko" or "t_co_after" => slot == '1',
        _ when CharaLineRules.IsDoctorResult(field) => slot is '1' or '2',
        _ => false,
    };

    private static IEnumerable<(CharaTextGenerator.Row Row, string Person)> SpokenRows() =>
        Sheets.SelectMany(s => s.Rows.Select(r => (r, s.Name)))
            .Where(x => x.r.Entry is { } e && !CharaLineRules.IsProfileText(e.Field));

    /// <summary>The longest name a line may hold in a column: the longest name with the longest form of address.</summary>
    private static string LongestName(int lang)
    {
        var rows = Sheets.SelectMany(s => s.Rows).Where(r => r.Entry is not null).ToList();
        string name = rows.Where(r => r.Entry!.Value.Field == "name").Select(r => r.Text[lang]).MaxBy(t => t.Length)!;
        string address = rows.Where(r => r.Entry!.Value.Field == "t_keisho").Select(r => r.Text[lang]).MaxBy(t => t.Length) ?? "";
        return name + address;
    }

    private static string Fill(string text, string field, int lang)
    {
        string one = LongestName(lang);
        string two = one + (lang == 2 ? "和" : "と") + one;
        return Slot().Replace(text, m => IsList(field, m.Value[1]) ? two : one);
    }

    /// <summary>The lines of the message window a spoken line takes in a language, the longest names filled in.</summary>
    internal static int WindowLines(string text, string field, int lang) => BrokenWithLongestNames(text, field, lang).Count;

    private static List<string> BrokenWithLongestNames(string text, string field, int lang)
        => TextArea.BreakLines(Fill(Loopship.Core.ResourceManager.RemoveMetaString(text), field, lang), Width, 99, lang);

    public static TheoryData<int> Languages => new() { 0, 2 };

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryLineFitsTheMessageWindowWithTheLongestNames(int lang)
    {
        var problems = new List<string>();
        foreach (var (row, person) in SpokenRows())
        {
            var broken = BrokenWithLongestNames(row.Text[lang], row.Entry!.Value.Field, lang);
            if (broken.Count > Lines) problems.Add($"{person} {row.Key}: {broken.Count} lines: {string.Join(" / ", broken)}");
        }
        Assert.Empty(problems);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryLineKeepsThePlaceholdersOfItsEnglishAndNoBar(int lang)
    {
        var problems = new List<string>();
        foreach (var (row, person) in SpokenRows())
        {
            string text = row.Text[lang], en = row.Text[1];
            string field = row.Entry!.Value.Field;
            var want = Slot().Matches(en).Select(m => m.Value).ToHashSet();
            if (CharaLineRules.IsDoctorResult(field)) want.ExceptWith(["{3}", "{4}", "{5}"]);
            var got = Slot().Matches(text).Select(m => m.Value).ToHashSet();
            if (!got.SetEquals(want)) problems.Add($"{person} {row.Key}: holds {string.Join("", got.Order())}, English fills {string.Join("", want.Order())}");
            if (text.Contains('|')) problems.Add($"{person} {row.Key}: holds a bar");
        }
        Assert.Empty(problems);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void NoLineFallsBackToEnglish(int lang)
    {
        // Read as the game reads it: the table's "\n" is a line break, not a letter.
        var english = SpokenRows().Where(x => Latin().IsMatch(Loopship.Core.ResourceManager.RemoveMetaString(x.Row.Text[lang])))
            .Select(x => $"{x.Person} {x.Row.Key}").Distinct().ToList();
        Assert.Empty(english);
    }

    /// <summary>The notebook's profile boxes in Japanese and Chinese: place in two lines of ten, each no wider than the
    /// home's column, each note one line of 22, talent 22 x 4.</summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void ProfileTextsFitTheNotebookAndAreWrittenInTheLanguage(int lang)
    {
        var problems = new List<string>();
        foreach (var sheet in Sheets)
            foreach (var row in sheet.Rows)
            {
                if (row.Entry is not { } e) continue;
                (int width, int lines) = e.Field switch
                {
                    "d_place" => (Loopship.Screens.Notebook.DataJoinScreen.HomeLength, 2), "d_tokki" => (22, 1), "t_temp" => (22, 4), _ => (0, 0),
                };
                if (width == 0) continue;
                // Read as the game reads it: the table's "\n" is a line break.
                string text = Loopship.Core.ResourceManager.RemoveMetaString(row.Text[lang]);
                var broken = TextArea.BreakLines(text, width, 99, lang);
                int n = broken.Count;
                if (n > lines) problems.Add($"{sheet.Name} {row.Key}: {n} lines, room for {lines}");
                // The home's column between the portrait and the page's edge is narrower than its lines may be long.
                if (e.Field == "d_place" && broken.FirstOrDefault(l => l.Length > Loopship.Screens.Notebook.DataJoinScreen.HomeColumn) is { } wide)
                    problems.Add($"{sheet.Name} {row.Key}: \"{wide}\" is wider than the home's column");
                if (Latin().IsMatch(text)) problems.Add($"{sheet.Name} {row.Key}: not translated");
            }
        Assert.Empty(problems);
    }

    /// <summary>
    /// The notebook's profile in English: a home in three lines of ten (no word cut, no line lost), and each special
    /// note on its bar in one line (48 characters of the window font fill the bar).
    /// </summary>
    [Fact]
    public void EnglishHomesAndNotesFitTheProfile()
    {
        var problems = new List<string>();
        foreach (var sheet in Sheets)
            foreach (var row in sheet.Rows)
            {
                (int width, int most) = row.Entry?.Field switch { "d_place" => (10, 3), "d_tokki" => (48, 1), _ => (0, 0) };
                if (width == 0) continue;
                var lines = TextArea.BreakLines(row.Text[1], width, 99, 1);
                if (lines.Count > most || lines.Any(l => l.TrimStart().StartsWith(',')))
                    problems.Add($"{sheet.Name}: \"{row.Text[1]}\" breaks as {string.Join(" / ", lines)}");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void EveryToneVariantHasItsOwnTranslation()
    {
        // A variant falling back to its plain key's translation would speak every person in the cool tone.
        string[] source = File.ReadAllLines(Path.Combine(Root, CharaTextGenerator.TemplateDir, "lines.txt"));
        var keys = source.Where(l => l.Length > 0 && !l.StartsWith('#') && l.Contains(" = "))
            .Select(l => l[..l.IndexOf(" = ", StringComparison.Ordinal)].Trim()).ToHashSet();
        var missing = keys.Where(k => !k.Contains('#'))
            .SelectMany(k => new[] { k + "#ja", k + "#zh" }).Where(k => !keys.Contains(k)).ToList();
        Assert.Empty(missing);
    }
}
