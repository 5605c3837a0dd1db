using System.Text.RegularExpressions;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Title;
using Loopship.Tests.Fixtures;
using Loopship.TextGen;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>
/// The tutorial loops' text table: every sheet of the tutorials written in Japanese and Chinese, and each row of the
/// sheets of the first to seventh loops fitting the window it is shown in, in every language, with the longest names
/// and key names filled in, and holding exactly the placeholders it is filled with.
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

    // ---- how each loop shows its rows ----

    /// <summary>
    /// How the scenes of one tutorial loop show the rows of its sheet: the dialogs (lines in Japanese, English and
    /// Chinese, and how many key names fill them), the action names (those of the player's commands are listed in the
    /// command window), the public-log lines (the day heading, the statements drawn in the speaker's bubble, the
    /// events), the message-window lines filled with one name and with two, rows read joined around a name, and the
    /// rows never read.
    /// </summary>
    public sealed record SheetRows(
        int Sheet,
        int[] Read,
        Dictionary<int, (int Ja, int En, int Zh, int Keys)> Dialogs,
        int[] Labels,
        int[] Commands,
        int DayHeading,
        int[] Statements,
        int[] Events,
        int[] OneName,
        int[] TwoNames,
        (int Before, int After)[] Joined,
        int[] Unread,
        int[]? Kept = null)
    {
        /// <summary>The placeholders a row is filled with: "{2}" alone in a row of the name kept from a normal ending.</summary>
        public IEnumerable<string> Wanted(int row)
            => Kept?.Contains(row) == true ? ["{2}"] : Enumerable.Range(0, Placeholders(row)).Select(i => "{" + i + "}");

        public IEnumerable<int> ReadRows() => Read.Where(r => !Unread.Contains(r));

        public bool IsLog(int row) => row == DayHeading || Statements.Contains(row) || Events.Contains(row);

        public int Placeholders(int row) =>
            Dialogs.TryGetValue(row, out var d) ? d.Keys
            : TwoNames.Contains(row) ? 2
            : IsLog(row) || OneName.Contains(row) ? 1 : 0;

        public override string ToString() => $"sheet {Sheet}";
    }

    private static readonly SheetRows FirstLoopRows = new(
        Sheet: 1,
        Read: [.. Enumerable.Range(0, 450)],
        Dialogs: new()
        {
            // touch edition
            [5] = (3, 3, 2, 0), [16] = (2, 2, 2, 0), [83] = (3, 2, 3, 0), [136] = (2, 2, 2, 0), [146] = (3, 4, 3, 0),
            [168] = (3, 3, 3, 0), [189] = (3, 3, 3, 0),
            // both editions
            [174] = (3, 3, 3, 0), [176] = (2, 3, 2, 0), [178] = (2, 2, 2, 0), [200] = (2, 1, 2, 0), [204] = (3, 4, 3, 0),
            // desktop edition, with the bound keys
            [443] = (2, 3, 2, 2), [444] = (2, 2, 2, 2), [445] = (3, 2, 3, 1), [446] = (2, 2, 2, 2), [447] = (3, 4, 3, 2),
            [448] = (3, 3, 3, 1), [449] = (3, 3, 3, 1),
        },
        Labels: [0, 1, 2, 6, 10, 14, 17, 22, 25, 28, 32, 38, 41, 44, 56, 58, 64, 73, 74, 84, 87, 90, 92, 95, 98, 101, 104,
                 109, 118, 121, 131, 137, 147, 158, 164, 169, 180, 183, 190,
                 // the true ending
                 205, 207, 209, 217, 219, 221, 228, 236, 246, 266, 269, 276, 298, 301, 306, 313, 329, 356, 360, 363, 388,
                 393, 395, 398, 401, 404],
        Commands: [6, 10, 28, 32, 84, 87, 95, 98,
                   205, 207, 217, 219, 236, 246, 266, 269, 276, 298, 301, 306, 313, 329, 356, 360, 363, 395, 398, 401],
        DayHeading: 119,
        Statements: [150, 151, 152, 153, 154, 155, 156, 157],
        Events: [63, 120, 163, 182],
        // filled with the player's name
        OneName: [24, 27, 31, 46, 50, 53, 54, 69, 71, 76, 79, 82, 93, 100, 103, 105, 106, 107, 110, 111, 112, 114, 115,
                  116, 117, 124, 125, 126, 128, 143, 148, 149, 166, 172, 179, 184, 187, 188, 194, 196, 198,
                  // the true ending: the current name
                  240, 242, 243, 249, 263, 312, 418],
        TwoNames: [],
        Joined: [],
        Unread: [4, 34, 36, 42, 142, 193],
        // the true ending: the name the player had at the normal ending
        Kept: [211, 214, 215, 225, 239, 390, 391, 392, 405, 406, 408, 425, 426, 428, 434, 436]);

    private static readonly SheetRows SecondLoopRows = new(
        Sheet: 2,
        // 205 to 207 stand in for 118, 122 and 126 when nobody went into cold sleep on the first day
        Read: [.. Enumerable.Range(0, 208)],
        Dialogs: new()
        {
            [10] = (3, 3, 3, 0), [16] = (3, 3, 3, 0), [154] = (3, 4, 3, 0), [167] = (2, 1, 2, 0), [186] = (3, 4, 3, 0),
        },
        Labels: [0, 1, 2, 6, 14, 17, 22, 24, 26, 31, 33, 35, 39, 41, 43, 49, 52, 55, 62, 70, 71, 76, 84, 89, 95, 99, 102,
                 105, 108, 110, 115, 119, 123, 127, 134, 137, 140, 149, 156, 168, 170, 174, 177, 180, 183, 188, 191],
        Commands: [6, 22, 31, 39, 49, 62, 76, 84, 89, 99, 102, 105, 115, 119, 134, 137, 149, 174, 177],
        DayHeading: -1,
        Statements: [69, 155, 187],
        Events: [169, 190],
        // filled with the name of the person each line is given: Iko (7), the one put to sleep that day (118, 122,
        // 126), Vesa (111, 116, 120), the one Vesa names (152, 153, 166), else the speaker of the statement (68) or
        // the player
        OneName: [7, 11, 68, 75, 86, 98, 104, 107, 111, 116, 118, 120, 122, 124, 126, 142, 143, 152, 153, 159, 164, 166],
        TwoNames: [165, 195],
        Joined: [(184, 185)],
        Unread: [146, 147, 148]);

    private static readonly SheetRows ThirdLoopRows = new(
        Sheet: 3,
        // 26 stands in for 21 when nobody went into cold sleep that day; 22 joins the names of 21 in Japanese
        Read: [.. Enumerable.Range(0, 27)],
        Dialogs: new() { [18] = (3, 3, 3, 0), [25] = (3, 3, 3, 0) },
        Labels: [0, 1, 2, 9, 12, 19, 20],
        Commands: [9],
        DayHeading: -1,
        Statements: [],
        Events: [],
        // filled with the names of the people put into cold sleep that day
        OneName: [21],
        TwoNames: [],
        Joined: [],
        Unread: []);

    private static readonly SheetRows FourthLoopRows = new(
        Sheet: 4,
        Read: [.. Enumerable.Range(0, 113)],
        Dialogs: new()
        {
            [6] = (1, 2, 1, 0), [27] = (3, 3, 3, 0), [40] = (2, 3, 2, 0), [61] = (2, 2, 2, 0), [86] = (3, 3, 3, 0),
            [90] = (2, 2, 2, 0),
        },
        Labels: [0, 1, 2, 7, 10, 13, 17, 24, 30, 34, 35, 37, 50, 54, 56, 62, 64, 68, 71, 91, 99, 100, 106, 110],
        Commands: [7, 10, 24, 50, 64, 91, 106, 110],
        DayHeading: -1,
        // the claim and the counter-claim in the claimant's bubble, filled with the role claimed
        Statements: [29, 33],
        Events: [],
        // filled with the name of the claimant (26, 31) or the player
        OneName: [26, 31, 36, 38, 41, 48, 49, 52, 58, 59, 60, 63, 65, 69, 101, 105, 109, 112],
        // the player and the claimant
        TwoNames: [66],
        Joined: [],
        Unread: [28]);

    private static readonly SheetRows FifthLoopRows = new(
        Sheet: 5,
        Read: [.. Enumerable.Range(0, 35)],
        Dialogs: new() { [32] = (3, 3, 3, 0) },
        Labels: [0, 1, 2, 17, 18, 23],
        Commands: [],
        DayHeading: -1,
        Statements: [],
        Events: [],
        OneName: [3, 6, 11, 21],
        TwoNames: [],
        Joined: [],
        Unread: []);

    private static readonly SheetRows SixthLoopRows = new(
        Sheet: 6,
        Read: [.. Enumerable.Range(0, 20)],
        Dialogs: new()
        {
            // touch edition
            [9] = (3, 3, 3, 0), [14] = (3, 3, 3, 0),
            // desktop edition, with the keys of the crew list and the roles in play
            [18] = (3, 3, 3, 2), [19] = (3, 3, 3, 2),
        },
        Labels: [0, 1, 2, 5, 10, 15],
        Commands: [5, 10],
        DayHeading: -1,
        Statements: [],
        Events: [],
        OneName: [4],
        TwoNames: [],
        Joined: [],
        Unread: []);

    private static readonly SheetRows SeventhLoopRows = new(
        Sheet: 7,
        Read: [.. Enumerable.Range(0, 67)],
        Dialogs: new() { [52] = (3, 3, 3, 0) },
        Labels: [0, 1, 2, 4, 7, 10, 12, 15, 27, 33, 34, 38, 41, 44, 46, 48, 55, 60],
        Commands: [4, 7, 38, 41, 55],
        DayHeading: -1,
        // Pyrel's suspicion and accusation, drawn in Pyrel's bubble
        Statements: [54, 66],
        Events: [],
        // the player's name, and the accused's in 61, 63 and 65
        OneName: [11, 13, 16, 17, 35, 37, 45, 47, 49, 50, 61, 63, 65],
        TwoNames: [],
        Joined: [],
        Unread: []);

    private static readonly SheetRows TenthLoopRows = new(
        Sheet: 10,
        // 50 and 51 stand in for 36 and for 46/47 when Ardo examined nobody
        Read: [.. Enumerable.Range(0, 52)],
        Dialogs: new() { [42] = (3, 4, 3, 0), [49] = (2, 1, 2, 0) },
        Labels: [0, 1, 2, 17, 21, 22, 25, 26, 32, 34, 44],
        Commands: [34],
        DayHeading: -1,
        // Ardo's claim, drawn in his bubble, filled with the role claimed
        Statements: [43],
        Events: [],
        // the player's name, and the examined person's in 36, 46 and 47
        OneName: [9, 11, 36, 46, 47],
        TwoNames: [],
        Joined: [],
        Unread: []);

    private static readonly SheetRows ClaimTalkRows = new(
        Sheet: 15,
        Read: [.. Enumerable.Range(0, 30)],
        Dialogs: new() { [18] = (2, 2, 2, 0), [26] = (2, 2, 2, 0), [27] = (3, 2, 3, 0) },
        Labels: [0, 1, 5, 8, 11, 13, 20],
        Commands: [5, 8],
        DayHeading: -1,
        Statements: [],
        Events: [],
        // the player's name
        OneName: [2, 3, 4],
        TwoNames: [],
        Joined: [],
        Unread: [25]);

    private static readonly SheetRows EighthLoopRows = new(
        Sheet: 8,
        Read: [.. Enumerable.Range(0, 80)],
        Dialogs: new() { [5] = (2, 2, 2, 0), [13] = (2, 2, 2, 0) },
        Labels: [0, 1, 2, 14, 17, 18, 28, 32, 40, 41, 51, 60, 63, 68, 69, 72, 75],
        Commands: [28, 32, 72, 75],
        DayHeading: 61,
        // Dovan's claim (the role's name) and the attack (the victim's), drawn in the speaker's bubble
        Statements: [16, 50],
        Events: [62],
        // the player's name in 6, the victim's in the others
        OneName: [6, 42, 43, 44, 46, 47, 48, 52, 54, 55, 58],
        TwoNames: [45],
        Joined: [],
        Unread: []);

    private static readonly SheetRows NinthLoopRows = new(
        Sheet: 9,
        Read: [.. Enumerable.Range(0, 34)],
        Dialogs: new() { [27] = (3, 3, 3, 0), [33] = (2, 2, 2, 0) },
        Labels: [0, 1, 2, 17, 20],
        Commands: [17, 20],
        DayHeading: -1,
        // Fenna's suspicion of Wylo, drawn in her bubble
        Statements: [19],
        Events: [],
        OneName: [],
        TwoNames: [],
        Joined: [],
        Unread: []);

    private static readonly SheetRows TipsRows = new(
        Sheet: 16,
        Read: [.. Enumerable.Range(2, 21)],
        Dialogs: new() { [4] = (3, 3, 3, 0), [7] = (3, 3, 3, 0), [9] = (2, 2, 2, 0), [18] = (2, 3, 2, 0), [19] = (3, 3, 3, 0), [20] = (1, 1, 1, 0) },
        Labels: [2, 5, 6, 8, 10, 22],
        Commands: [],
        DayHeading: -1,
        Statements: [],
        // the contradiction's entry, "{0}" the first who noticed it
        Events: [21],
        // the player's name in Miro's words for the player
        OneName: [3],
        TwoNames: [],
        Joined: [],
        Unread: []);

    private static readonly SheetRows EleventhLoopRows = new(
        Sheet: 11,
        Read: [.. Enumerable.Range(0, 72).Where(r => r != 15)],
        Dialogs: new() { [31] = (3, 3, 3, 0) },
        Labels: [0, 1, 2, 6, 8, 18, 25, 28, 34, 36, 38, 41, 42, 45, 48, 54, 59, 61, 70, 71],
        Commands: [6, 8, 25, 45, 48, 54, 70, 71],
        DayHeading: -1,
        Statements: [],
        // Miro's reveal and his cold sleep
        Events: [33, 40],
        // the player's name
        OneName: [4, 5, 11, 22, 23, 30, 37, 39, 52, 56, 63, 65, 66, 67, 69],
        TwoNames: [],
        Joined: [],
        Unread: [15]);

    private static readonly SheetRows BugLoopRows = new(
        Sheet: 14,
        Read: [.. Enumerable.Range(0, 27)],
        Dialogs: new() { [13] = (2, 2, 2, 1), [24] = (2, 2, 2, 0), [25] = (3, 3, 3, 0), [26] = (1, 1, 1, 0) },
        Labels: [0, 1, 2, 3, 16, 17, 19, 20],
        Commands: [],
        DayHeading: -1,
        // Miro's role told in confidence, drawn in her bubble with the role's name
        Statements: [15],
        Events: [],
        // the player's name
        OneName: [8, 11],
        TwoNames: [],
        Joined: [],
        Unread: []);

    /// <summary>Every sheet whose rows the scenes show.</summary>
    internal static SheetRows[] AllSheets =>
    [
        FirstLoopRows, SecondLoopRows, ThirdLoopRows, FourthLoopRows, FifthLoopRows, SixthLoopRows, SeventhLoopRows,
        EighthLoopRows, NinthLoopRows, TenthLoopRows, EleventhLoopRows, ClaimTalkRows, TipsRows, BugLoopRows,
        TwelfthLoopRows, ThirteenthLoopRows, FinalLoopRows,
    ];

    public static TheoryData<SheetRows, int> SheetsAndLanguages()
    {
        var data = new TheoryData<SheetRows, int>();
        foreach (var sheet in new[] { FirstLoopRows, SecondLoopRows, ThirdLoopRows, FourthLoopRows, FifthLoopRows, SixthLoopRows, SeventhLoopRows,
                     EighthLoopRows, NinthLoopRows, TenthLoopRows, EleventhLoopRows, ClaimTalkRows, TipsRows, BugLoopRows })
            foreach (int lang in new[] { 0, 1, 2 })
                data.Add(sheet, lang);
        return data;
    }

    // ---- the windows ----

    // The message window: 31 characters a line in Japanese and Chinese, 74 in English, three lines.
    private static int WindowWidth(int lang) => lang == 1 ? 74 : 31;
    private const int WindowLines = 3;

    // The command window: one command a line of 10 characters (20 in English).
    private static int CommandWidth(int lang) => lang == 1 ? 20 : 10;

    // The public log page: one line a row of 25 characters (80 in English); a bubble on the right indents its text
    // by three ideographic spaces (twelve spaces in English).
    private static int LogWidth(int lang, bool bubble) => (lang == 1 ? 80 : 25) - (bubble ? (lang == 1 ? 12 : 3) : 0);


    internal static ResourceManager Pack(int lang)
    {
        Setting.language = lang;
        var rm = new ResourceManager();
        rm.LoadTextTablesFrom(Path.Combine(Root, "assets"));
        return rm;
    }

    /// <summary>The longest name a key hint can show in the current language: any key, or any gamepad button.</summary>
    internal static string LongestKeyName(ResourceManager rm)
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
    internal static string LongestPersonName(int lang) =>
        CharaTextGenerator.Build(Root).SelectMany(s => s.Rows)
            .Where(r => r.Entry is { Field: "name" }).Select(r => r.Text[lang]).MaxBy(t => t.Length)!;

    /// <summary>The longest name a player can give, in the widest letters.</summary>
    internal static readonly string LongestPlayerName =
        new('Ｗ', Math.Max(PellSetScreen.MAX_TEXT_LENGTH, PellSetScreen.MAX_TEXT_LENGTH_EN));

    [Theory]
    [MemberData(nameof(SheetsAndLanguages))]
    [MemberData(nameof(LateSheetsAndLanguages))]
    public void EveryRowOfATutorialLoopFitsItsWindowWithTheLongestNames(SheetRows sheet, int lang)
    {
        var rm = Pack(lang);
        string key = LongestKeyName(rm), person = LongestPersonName(lang);
        var problems = new List<string>();
        foreach (int row in sheet.ReadRows())
        {
            string text = rm.GetScenarioTutorialText(sheet.Sheet, row, -1);
            (int width, int most, string filled, string bare) = row switch
            {
                _ when sheet.Dialogs.TryGetValue(row, out var d) => (YesNoDialogScreen.CharsPerLine(lang),
                    lang switch { 0 => d.Ja, 1 => d.En, _ => d.Zh }, Util.FillPlaceholders(text, key, key), Util.FillPlaceholders(text, "", "")),
                _ when sheet.Labels.Contains(row) => sheet.Commands.Contains(row) ? (CommandWidth(lang), 1, text, text) : (0, 0, text, text),
                _ when row == sheet.DayHeading => (LogWidth(lang, false), 1, Util.FillPlaceholders(text, "99"), text),
                _ when sheet.IsLog(row) => (LogWidth(lang, sheet.Statements.Contains(row)), 1, Util.FillPlaceholders(text, person), text),
                _ => (WindowWidth(lang), WindowLines,
                    Util.FillPlaceholders(text, LongestPlayerName, LongestPlayerName, LongestPlayerName), text),
            };
            if (width == 0) continue;
            // A dialog breaks its message by characters alone (its words keep each line inside the window: see
            // BoxFitTests) and is placed for the lines it takes.
            bool dialog = sheet.Dialogs.ContainsKey(row);
            var lines = dialog ? YesNoDialogScreen.Lines(filled, lang) : TextArea.BreakLines(filled, width, 99, lang);
            int room = dialog ? YesNoDialogScreen.MostLines : most;
            if (lines.Count > room) problems.Add($"row {row}: {lines.Count} lines, room for {room}: {string.Join(" / ", lines)}");
            if (dialog && YesNoDialogScreen.Lines(bare, lang).Count != most)
                problems.Add($"row {row}: takes {YesNoDialogScreen.Lines(bare, lang).Count} lines, not the {most} written down here");
        }
        // Rows read around a name make one line of the message window together.
        foreach (var (before, after) in sheet.Joined)
        {
            string text = rm.GetScenarioTutorialText(sheet.Sheet, before, -1) + person + rm.GetScenarioTutorialText(sheet.Sheet, after, -1);
            var lines = TextArea.BreakLines(text, WindowWidth(lang), 99, lang);
            if (lines.Count > WindowLines) problems.Add($"rows {before} and {after}: {lines.Count} lines: {string.Join(" / ", lines)}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(SheetsAndLanguages))]
    [MemberData(nameof(LateSheetsAndLanguages))]
    public void EveryRowOfATutorialLoopHoldsThePlaceholdersItIsFilledWith(SheetRows sheet, int lang)
    {
        var rm = Pack(lang);
        var problems = new List<string>();
        foreach (int row in sheet.ReadRows())
        {
            string text = rm.GetScenarioTutorialText(sheet.Sheet, row, -1);
            if (text.Length == 0 || text.StartsWith('[')) { problems.Add($"row {row}: missing ({text})"); continue; }
            var want = sheet.Wanted(row).ToHashSet();
            var got = Slot().Matches(text).Select(m => m.Value).ToHashSet();
            if (!got.SetEquals(want)) problems.Add($"row {row}: holds {string.Join("", got.Order())}, filled with {string.Join("", want.Order())}");
            if (text.Contains('|')) problems.Add($"row {row}: holds a bar, which would read as a face");
        }
        foreach (int row in sheet.Unread)
            if (rm.scenarioTutorialText.GetRaw(sheet.Sheet, row, lang) is { Length: > 0 }) problems.Add($"row {row}: is never read but written");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void EveryTutorialSheetIsWrittenInJapaneseAndChinese()
    {
        var sheets = SheetTextGenerator.Build(Root)[Table];
        var problems = new List<string>();
        for (int s = 0; s <= 16 && s < sheets.Length; s++)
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
