using System.Text.RegularExpressions;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.InGame;
using Loopship.Tests.Content.Events;
using Loopship.Tests.Content.Tutorials;
using Loopship.Tests.Fixtures;
using Loopship.TextGen;

namespace Loopship.Tests.Integration;

/// <summary>
/// Every text a box of the game shows, in each language, laid into its box as the game lays it (the box's own line
/// breaking, at its font size, measured with the glyphs of the pack's fonts): no line is wider than the box, and a
/// text takes no more lines than its box holds. The names it can hold are filled in at their longest: the longest
/// key name, the longest name a player can give in the widest letters, the longest name of a person of the ship.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed partial class BoxFitTests : IDisposable
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);
    private static readonly ITextMeasurer Measurer = Loopship.Config.FontFileMeasurer.Load()
        ?? throw new InvalidOperationException("the pack's font files are missing");

    private readonly int _language = Setting.language;
    private readonly bool _mobile = Setting.isPlatformMobile;

    public void Dispose()
    {
        Setting.language = _language;
        Setting.isPlatformMobile = _mobile;
    }

    [GeneratedRegex(@"\{\d\}")]
    private static partial Regex Slot();

    /// <summary>A text a box shows: where it comes from, the text with its names filled in, the most lines it may take.</summary>
    public sealed record Shown(string Where, string Text, int Lines);

    /// <summary>
    /// A box: its width in frame pixels (the room its lines have), its line breaking as the game does it (the text, the
    /// language, the measurer: the lines drawn) and its font size, and the texts it shows in a language.
    /// </summary>
    public sealed record Box(string Name, float Width, float FontSize, Func<string, int, ITextMeasurer, List<string>> Lay,
        Func<int, IEnumerable<Shown>> Texts)
    {
        public override string ToString() => Name;
    }

    // ---- the texts ----

    /// <summary>The tutorials' help dialogs, the bound keys' names filled in: the window grows to the lines a message takes, up to its most.</summary>
    private static IEnumerable<Shown> TutorialDialogs(int lang)
    {
        var rm = TutorialTextTests.Pack(lang);
        string key = TutorialTextTests.LongestKeyName(rm);
        foreach (var sheet in TutorialTextTests.AllSheets)
            foreach (var (row, d) in sheet.Dialogs)
                yield return new Shown($"tutorial sheet {sheet.Sheet} row {row}",
                    Util.FillPlaceholders(rm.GetScenarioTutorialText(sheet.Sheet, row, -1), key, key), YesNoDialogScreen.MostLines);
    }

    /// <summary>The tutorials' lines in the message window, the player's name filled in.</summary>
    private static IEnumerable<Shown> TutorialMessages(int lang)
    {
        var rm = TutorialTextTests.Pack(lang);
        foreach (var sheet in TutorialTextTests.AllSheets)
            foreach (int row in sheet.ReadRows())
            {
                if (sheet.Dialogs.ContainsKey(row) || sheet.Labels.Contains(row) || sheet.IsLog(row)) continue;
                string name = TutorialTextTests.LongestPlayerName;
                yield return new Shown($"tutorial sheet {sheet.Sheet} row {row}",
                    Util.FillPlaceholders(rm.GetScenarioTutorialText(sheet.Sheet, row, -1), name, name, name), InterfaceScreen.MessageLines);
            }
    }

    /// <summary>The people's spoken lines of the discussion, the longest person's name filled in.</summary>
    private static IEnumerable<Shown> SpokenLines(int lang)
    {
        string name = TutorialTextTests.LongestPersonName(lang);
        foreach (var sheet in CharaTextGenerator.Build(Root))
            foreach (var row in sheet.Rows)
            {
                if (row.Entry is not { } e || Loopship.Game.Characters.CharaLineRules.IsProfileText(e.Field) || e.Field == "name") continue;
                yield return new Shown($"{sheet.Name} {row.Key}", Slot().Replace(row.Text[lang], name), InterfaceScreen.MessageLines);
            }
    }

    /// <summary>The characters' events, as their text checks list their rows (see <see cref="EventTextChecks"/>).</summary>
    private static IEnumerable<(string Name, EventTextChecks Checks)> Events() =>
        typeof(EventTextTests).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.IsSubclassOf(typeof(EventTextTests)))
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .Select(t => (t.Name, ((EventTextTests)Activator.CreateInstance(t)!).Checks));

    /// <summary>The events' rows of one kind (dialogs, labels, or the lines of the message window), names filled in
    /// with the widest a player can give.</summary>
    private static IEnumerable<Shown> EventRows(int lang, Func<EventTextChecks, (int Sheet, int Row), bool> kind, int lines)
    {
        var rm = new ResourceManager();
        Assert.True(rm.LoadTextTables());
        string name = TutorialTextTests.LongestPlayerName;
        foreach (var (className, checks) in Events())
        {
            var table = checks.Table(rm);
            foreach (var (sheet, last) in checks.Sheets)
                for (int r = 0; r <= last; r++)
                {
                    if (!kind(checks, (sheet, r))) continue;
                    string text = (table.sheets[sheet].list[r].text[lang] ?? "").Replace("\\n", "\n");
                    yield return new Shown($"{className} {sheet}:{r}", Slot().Replace(text, name), lines);
                }
        }
    }

    private static bool IsDialog(EventTextChecks c, (int, int) row) => c.Dialogs.ContainsKey(row);

    private static bool IsLabel(EventTextChecks c, (int, int) row) => c.Labels.Contains(row);

    /// <summary>The tutorials' command labels and the events'.</summary>
    private static IEnumerable<Shown> CommandLabels(int lang)
    {
        var rm = TutorialTextTests.Pack(lang);
        foreach (var sheet in TutorialTextTests.AllSheets)
            foreach (int row in sheet.Commands)
                yield return new Shown($"tutorial sheet {sheet.Sheet} row {row}", rm.GetScenarioTutorialText(sheet.Sheet, row, -1), 1);
        foreach (var e in EventRows(lang, IsLabel, 1)) yield return e;
    }

    /// <summary>The names a name plate shows: every person of the ship's, and the longest a player can give.</summary>
    private static IEnumerable<Shown> Names(int lang)
    {
        foreach (var sheet in CharaTextGenerator.Build(Root))
            foreach (var row in sheet.Rows)
                if (row.Entry is { Field: "name" }) yield return new Shown($"{sheet.Name} name", row.Text[lang], 1);
        yield return new Shown("the player's longest name", TutorialTextTests.LongestPlayerName, 1);
    }

    // ---- the boxes ----

    /// <summary>The dialog's window: 820 wide with a rim of 4 each side.</summary>
    private static readonly Box Dialog = new("the dialog", 820f - 2 * 4f, YesNoDialogScreen.FontSize(null),
        (text, lang, m) => YesNoDialogScreen.Lines(text, lang, m, null),
        lang => TutorialDialogs(lang).Concat(EventRows(lang, IsDialog, YesNoDialogScreen.MostLines)));

    /// <summary>The discussion's message window: from the text's left edge to the window's inner right edge.</summary>
    private static readonly Box MessageWindow = new("the message window", InterfaceScreen.MessageRoom, InterfaceScreen.MessageFontSize(null),
        (text, lang, m) => InterfaceScreen.MessageLinesOf(text, lang, m, null), lang => TutorialMessages(lang).Concat(SpokenLines(lang))
            .Concat(EventRows(lang, (c, row) => !IsDialog(c, row) && !IsLabel(c, row), InterfaceScreen.MessageLines)));

    /// <summary>The smallest size, in frame pixels, a label may be drawn at and stay readable: a pixel under the key
    /// hints' names on the buttons (19).</summary>
    private const float Readable = 18f;

    /// <summary>A row of the command list: one line, its label drawn smaller when long (down to half its size), but
    /// no smaller than <see cref="Readable"/>.</summary>
    private static readonly Box CommandRow = new("a row of the command list", InterfaceScreen.CommandRoom, Readable,
        (text, lang, m) => TextArea.BreakLines(text, InterfaceScreen.CommandLength[lang], 99, lang), CommandLabels);

    /// <summary>The speaker's name plate of the message window.</summary>
    private static readonly Box NamePlate = new("the speaker's name plate", InterfaceScreen.NameRoom, InterfaceScreen.NameFontSize(null),
        (text, lang, m) => [text], Names);

    /// <summary>The new game's start question: one line, which the box cuts where its characters run out.</summary>
    private static readonly Box StartQuestion = new("the set-up's start question", Loopship.Screens.Title.RegistWindow.QuestionRoom,
        TextArea.GetHeight(null) * Loopship.Screens.Title.RegistWindow.QuestionSize,
        (text, lang, m) => TextArea.BreakLines(text, Loopship.Screens.Title.RegistWindow.QuestionLength, 99, lang),
        lang => [new Shown("screen sheet 25 row 0", TutorialTextTests.Pack(lang).GetScreenText(25, 0), 1)]);

    public static TheoryData<Box, int> BoxesAndLanguages()
    {
        var data = new TheoryData<Box, int>();
        foreach (var box in new[] { Dialog, MessageWindow, NamePlate, CommandRow, StartQuestion })
            foreach (int lang in new[] { 0, 1, 2 })
                data.Add(box, lang);
        return data;
    }

    [Theory]
    [MemberData(nameof(BoxesAndLanguages))]
    public void Every_text_a_box_shows_fits_it_in_every_language(Box box, int lang)
    {
        Setting.language = lang;
        Setting.isPlatformMobile = false;
        var problems = new List<string>();
        int read = 0;
        foreach (var shown in box.Texts(lang).ToList())
        {
            read++;
            var lines = box.Lay(shown.Text, lang, Measurer);
            foreach (var line in lines)
            {
                float w = Measurer.MeasureWidth(line.TrimEnd(), box.FontSize);
                if (w > box.Width) problems.Add($"{shown.Where}: \"{line}\" is {w:0} wide, the box {box.Width:0}");
            }
            if (lines.Count > shown.Lines) problems.Add($"{shown.Where}: {lines.Count} lines, room for {shown.Lines}: {string.Join(" / ", lines)}");
        }
        Assert.True(read > 0, "no texts read");
        Assert.True(problems.Count == 0, $"{problems.Count} of {read} texts do not fit {box.Name}:\n" + string.Join("\n", problems));
    }
}
