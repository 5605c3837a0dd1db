using System.Text.RegularExpressions;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Title;
using Loopship.Tests.Fixtures;
using Loopship.TextGen;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>
/// The tutorial loops' text table: every sheet of the tutorials written in Japanese and Chinese, and each row of the
/// first loop's sheet fitting the window it is shown in, in every language, with the longest names and key names
/// filled in, and holding exactly the placeholders it is filled with.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed partial class TutorialTextTests : IDisposable
{
    private const string Table = "Entity_ScenarioTutorialText";
    private const int FirstLoop = 1;

    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);

    private readonly int _language = Setting.language;
    private readonly bool _mobile = Setting.isPlatformMobile;

    public void Dispose()
    {
        Setting.language = _language;
        Setting.isPlatformMobile = _mobile;
    }

    [GeneratedRegex(@"\{\d\}")]
    private static partial Regex Slot();

    [GeneratedRegex("[A-Za-z]")]
    private static partial Regex Latin();

    // ---- how the first loop shows its rows ----

    /// <summary>The help dialogs: lines in Japanese, English and Chinese, and how many key names fill them.</summary>
    private static readonly Dictionary<int, (int Ja, int En, int Zh, int Keys)> Dialogs = new()
    {
        // touch edition
        [5] = (3, 3, 2, 0), [16] = (2, 2, 2, 0), [83] = (3, 2, 3, 0), [136] = (2, 2, 2, 0), [146] = (3, 4, 3, 0),
        [168] = (3, 3, 3, 0), [189] = (3, 3, 3, 0),
        // both editions
        [174] = (3, 3, 3, 0), [176] = (2, 3, 2, 0), [178] = (2, 2, 2, 0), [200] = (2, 1, 2, 0), [204] = (3, 4, 3, 0),
        // desktop edition, with the bound keys
        [443] = (2, 3, 2, 2), [444] = (2, 2, 2, 2), [445] = (3, 2, 3, 1), [446] = (2, 2, 2, 2), [447] = (3, 4, 3, 2),
        [448] = (3, 3, 3, 1), [449] = (3, 3, 3, 1),
    };

    /// <summary>Names of the actions; those of the player's commands are listed in the command window.</summary>
    private static readonly int[] Labels =
        [0, 1, 2, 6, 10, 14, 17, 22, 25, 28, 32, 38, 41, 44, 56, 58, 64, 73, 74, 84, 87, 90, 92, 95, 98, 101, 104, 109,
         118, 121, 131, 137, 147, 158, 164, 169, 180, 183, 190];
    private static readonly int[] Commands = [6, 10, 28, 32, 84, 87, 95, 98];

    /// <summary>Public-log lines: the day heading, the statements (drawn in the speaker's bubble) and the events.</summary>
    private const int DayHeading = 119;
    private static readonly int[] Statements = [150, 151, 152, 153, 154, 155, 156, 157];
    private static readonly int[] Events = [63, 120, 163, 182];

    /// <summary>Lines of the message window that the scenes fill with the player's name.</summary>
    private static readonly int[] PlayerNamed =
        [24, 27, 31, 46, 50, 53, 54, 69, 71, 76, 79, 82, 93, 100, 103, 105, 106, 107, 110, 111, 112, 114, 115, 116, 117,
         124, 125, 126, 128, 143, 148, 149, 166, 172, 179, 184, 187, 188, 194, 196, 198];

    private static readonly int[] Unread = [4, 34, 36, 42, 142, 193];

    private static IEnumerable<int> ReadRows() =>
        Enumerable.Range(0, 205).Concat(Enumerable.Range(443, 7)).Where(r => !Unread.Contains(r));

    private static bool IsLog(int row) => row == DayHeading || Statements.Contains(row) || Events.Contains(row);

    private static bool IsWindowLine(int row) => !Dialogs.ContainsKey(row) && !Labels.Contains(row) && !IsLog(row);

    private static int Placeholders(int row) =>
        Dialogs.TryGetValue(row, out var d) ? d.Keys : IsLog(row) || PlayerNamed.Contains(row) ? 1 : 0;

    // ---- the windows ----

    // The message window: 31 characters a line in Japanese and Chinese, 80 in English, three lines.
    private static int WindowWidth(int lang) => lang == 1 ? 80 : 31;
    private const int WindowLines = 3;

    // The command window: one command a line of 10 characters (20 in English).
    private static int CommandWidth(int lang) => lang == 1 ? 20 : 10;

    // The public log page: one line a row of 25 characters (80 in English); a bubble on the right indents its text
    // by three ideographic spaces (twelve spaces in English).
    private static int LogWidth(int lang, bool bubble) => (lang == 1 ? 80 : 25) - (bubble ? (lang == 1 ? 12 : 3) : 0);

    private static ResourceManager Pack(int lang)
    {
        Setting.language = lang;
        var rm = new ResourceManager();
        rm.LoadTextTablesFrom(Path.Combine(Root, "assets"));
        return rm;
    }

    /// <summary>The longest name a key hint can show in the current language: any key, or any gamepad button.</summary>
    private static string LongestKeyName(ResourceManager rm)
    {
        Setting.isPlatformMobile = false;
        var names = new List<string>();
        rm.UiModeSource = static () => 0;
        foreach (var key in KeyNames.All)
        {
            string name = KeyNames.GetName(key);
            rm.KeyConfigSource = _ => name;
            names.Add(rm.GetButtonName(0));
        }
        names.Add(rm.GetButtonName(7));
        rm.UiModeSource = static () => 1;
        for (int b = 0; b < 8; b++) names.Add(rm.GetButtonName(b));
        return names.MaxBy(n => n.Length)!;
    }

    /// <summary>The longest name of a person of the ship in a language, as the log page writes it.</summary>
    private static string LongestPersonName(int lang) =>
        CharaTextGenerator.Build(Root).SelectMany(s => s.Rows)
            .Where(r => r.Entry is { Field: "name" }).Select(r => r.Text[lang]).MaxBy(t => t.Length)!;

    /// <summary>The longest name a player can give, in the widest letters.</summary>
    private static readonly string LongestPlayerName =
        new('Ｗ', Math.Max(PellSetScreen.MAX_TEXT_LENGTH, PellSetScreen.MAX_TEXT_LENGTH_EN));

    public static TheoryData<int> Languages => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryRowOfTheFirstLoopFitsItsWindowWithTheLongestNames(int lang)
    {
        var rm = Pack(lang);
        string key = LongestKeyName(rm), person = LongestPersonName(lang);
        var problems = new List<string>();
        foreach (int row in ReadRows())
        {
            string text = rm.GetScenarioTutorialText(FirstLoop, row, -1);
            (int width, int most, string filled, string bare) = row switch
            {
                _ when Dialogs.TryGetValue(row, out var d) => (YesNoDialogScreen.CharsPerLine(lang),
                    lang switch { 0 => d.Ja, 1 => d.En, _ => d.Zh }, Util.FillPlaceholders(text, key, key), Util.FillPlaceholders(text, "", "")),
                _ when Labels.Contains(row) => Commands.Contains(row) ? (CommandWidth(lang), 1, text, text) : (0, 0, text, text),
                DayHeading => (LogWidth(lang, false), 1, Util.FillPlaceholders(text, "99"), text),
                _ when IsLog(row) => (LogWidth(lang, Statements.Contains(row)), 1, Util.FillPlaceholders(text, person), text),
                _ => (WindowWidth(lang), WindowLines, Util.FillPlaceholders(text, LongestPlayerName), text),
            };
            if (width == 0) continue;
            var lines = TextArea.BreakLines(filled, width, 99, lang);
            if (lines.Count > most) problems.Add($"row {row}: {lines.Count} lines, room for {most}: {string.Join(" / ", lines)}");
            // A dialog's message is placed for its line count: one that runs short stands off the window's middle.
            if (Dialogs.ContainsKey(row) && TextArea.BreakLines(bare, width, 99, lang).Count != most)
                problems.Add($"row {row}: does not fill the dialog's {most} lines");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryRowOfTheFirstLoopHoldsThePlaceholdersItIsFilledWith(int lang)
    {
        var rm = Pack(lang);
        var problems = new List<string>();
        foreach (int row in ReadRows())
        {
            string text = rm.GetScenarioTutorialText(FirstLoop, row, -1);
            if (text.Length == 0 || text.StartsWith('[')) { problems.Add($"row {row}: missing ({text})"); continue; }
            var want = Enumerable.Range(0, Placeholders(row)).Select(i => "{" + i + "}").ToHashSet();
            var got = Slot().Matches(text).Select(m => m.Value).ToHashSet();
            if (!got.SetEquals(want)) problems.Add($"row {row}: holds {string.Join("", got.Order())}, filled with {string.Join("", want.Order())}");
            if (text.Contains('|')) problems.Add($"row {row}: holds a bar, which would read as a face");
        }
        foreach (int row in Unread)
            if (rm.scenarioTutorialText.GetRaw(FirstLoop, row, lang) is { Length: > 0 }) problems.Add($"row {row}: is never read but written");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void EveryTutorialSheetIsWrittenInJapaneseAndChinese()
    {
        var sheets = SheetTextGenerator.Build(Root)[Table];
        var problems = new List<string>();
        for (int s = 1; s <= 16 && s < sheets.Length; s++)
            foreach (var (row, r) in sheets[s].Rows.Select((x, i) => (i, x)))
            {
                // A row every column leaves empty is one the sheet does not use.
                if (r.Text.Length < 2 || string.IsNullOrEmpty(r.Text[1])) continue;
                string en = r.Text[1];
                foreach (int lang in new[] { 0, 2 })
                {
                    string? cell = r.Text[lang];
                    if (string.IsNullOrEmpty(cell)) problems.Add($"sheet {s} row {row}: no {(lang == 0 ? "Japanese" : "Chinese")}");
                    else if (cell == en && Latin().IsMatch(en)) problems.Add($"sheet {s} row {row}: the {(lang == 0 ? "Japanese" : "Chinese")} is the English");
                }
            }
        Assert.True(sheets.Length > FirstLoop && sheets[FirstLoop].Rows.Length > 0, "the first loop's sheet is missing");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
