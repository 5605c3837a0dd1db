using System.Text.RegularExpressions;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.InGame;
using Loopship.Screens.Menu;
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
        Setting.ResetLanguageData();
    }

    [GeneratedRegex(@"\{\d\}")]
    private static partial Regex Slot();

    /// <summary>A text a box shows: where it comes from, the text with its names filled in, the most lines it may take,
    /// and the room its lines have when it is not the box's own (the boxes of one kind that differ in width: buttons).</summary>
    public sealed record Shown(string Where, string Text, int Lines, float? Room = null);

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

    /// <summary>The tutorials' help dialogs, the bound keys' names filled in, each held to the lines its scene asks for
    /// in the language (see <see cref="Placed"/>).</summary>
    private static IEnumerable<Shown> TutorialDialogsAtTheirLines(int lang)
    {
        var rm = TutorialTextTests.Pack(lang);
        string key = TutorialTextTests.LongestKeyName(rm);
        foreach (var sheet in TutorialTextTests.AllSheets)
            foreach (var (row, d) in sheet.Dialogs)
            {
                int lines = lang switch { 0 => d.Ja, 1 => d.En, _ => d.Zh };
                yield return new Shown($"tutorial sheet {sheet.Sheet} row {row}, asked for {lines}",
                    Util.FillPlaceholders(rm.GetScenarioTutorialText(sheet.Sheet, row, -1), key, key), Placed(lines));
            }
    }

    /// <summary>
    /// The dialogs of the game's own screens and rules (the title, the save slots, the game menu, the loop set-up, the
    /// move map, the rooms, the target choice, the role results, the loop result, the discussion's hints, the morning
    /// report, the saves that fail): the rows each opens, the names they hold filled in at their longest (a person of
    /// the ship, the player, a key).
    /// </summary>
    private static IEnumerable<Shown> ScreenDialogs(int lang)
    {
        var rm = Named(lang);
        string key = TutorialTextTests.LongestKeyName(rm), person = TutorialTextTests.LongestPersonName(lang);
        (int Sheet, int Row)[] screen =
        [
            (0, 1), (1, 2), (1, 3), (1, 4), (1, 5), (1, 7), (17, 4), (17, 5), (17, 6), (17, 8), (12, 5), (13, 0), (13, 1),
            (13, 2), (13, 3), (18, 3), (18, 5), (18, 6), (18, 7), (18, 10), (18, 11), (18, 12), (18, 20), (18, 21),
            (18, 22), (19, 26), (19, 27), (20, 4), (21, 0), (23, 33), (23, 34), (23, 35), (24, 1), (24, 2), (26, 0),
            (28, 4), (28, 14),
        ];
        foreach (var (sheet, row) in screen)
            yield return new Shown($"screen sheet {sheet} row {row}", rm.GetScreenText(sheet, row), YesNoDialogScreen.MostLines);
        yield return new Shown("screen sheet 20 row 0", rm.GetScreenText(20, 0).Replace("{0}", key, StringComparison.Ordinal), YesNoDialogScreen.MostLines);
        // the role results: who was attacked, who was found, who was scanned
        foreach (var (before, after) in new[] { (1, 3), (2, 3), (9, 10) })
            yield return new Shown($"screen sheet 28 rows {before} and {after}", rm.GetScreenText(28, before) + person + rm.GetScreenText(28, after),
                YesNoDialogScreen.MostLines);
        // a skill newly in reach, in the room and on the ability screen: the longest skill's name
        string skill = Setting.SkillName.Append(rm.GetScreenText(20, 2)).Append(rm.GetScreenText(21, 2)).MaxBy(n => n.Length) ?? "";
        foreach (int sheet in new[] { 20, 21 })
            yield return new Shown($"screen sheet {sheet} rows 1 and 3", rm.GetScreenText(sheet, 1) + skill + rm.GetScreenText(sheet, 3),
                YesNoDialogScreen.MostLines);
        yield return new Shown("others sheet 3 row 6", TutorialTextTests.LongestPlayerName + rm.GetOthersText(3, 6), YesNoDialogScreen.MostLines);
        yield return new Shown("others sheet 3 row 7", rm.GetOthersText(3, 7), YesNoDialogScreen.MostLines);
        foreach (int row in new[] { 38, 42, 60, 66 })
            yield return new Shown($"scenario base sheet 4 row {row}", rm.GetScenarioBaseText(4, row, -1), YesNoDialogScreen.MostLines);
        yield return new Shown("scenario base sheet 3 row 16", rm.GetScenarioBaseText(3, 16, -1), YesNoDialogScreen.MostLines);
    }

    /// <summary>
    /// The most lines a dialog may take when its caller asks for <paramref name="lines"/>: the window keeps its height
    /// up to three lines and grows past them, so a message may take three or the caller's count, whichever is more.
    /// </summary>
    private static int Placed(int lines) => Math.Max(lines, 3);

    /// <summary>
    /// The dialogs whose words are put together as the game puts them (rows around names, roles and joined lists),
    /// each held to the lines its caller asks for: the loop set-up's announcement of the role dealt, the morning's
    /// role results, the screens' own dialogs (the skill newly in reach, the room's hint with the longest key, the name
    /// given), the last tutorial loop's role told, the loop result's notice and the demos' own lines. The names are the longest there are (a person of
    /// the ship, the player at the most letters a name may have in the widest letter), every role, lists of one to
    /// three names (the set-up's as many fellows as a loop has Kelmir, the doctor's check as many Kelmir).
    /// </summary>
    private static IEnumerable<Shown> AssembledDialogs(int lang)
    {
        var rm = Named(lang);
        // the people of the ship, the widest name first (a list names each person once)
        var people = PeoplesNames(lang).Select(n => n.Text).Distinct()
            .OrderByDescending(n => Measurer.MeasureWidth(n, YesNoDialogScreen.FontSize(null))).ToList();
        string person = people[0];
        string player = new('Ｗ', Loopship.Screens.Title.PellSetScreen.NameLimit(lang));
        int maxFellows = Loopship.Screens.LoopRoom.MakeLoopScreen.MaxKelmir(Loopship.Game.State.Data.CharaNum) - 1;
        // the loop set-up: the role dealt, the pair's partner, the fellow Kelmir
        for (int role = 0; role < Setting.YakushokuName.Length; role++)
        {
            string text = Loopship.Screens.LoopRoom.MakeLoopScreen.Announcement(rm, role, null, lang, out int lines);
            yield return new Shown($"set-up announcement, role {role}", text, Placed(lines));
        }
        {
            string text = Loopship.Screens.LoopRoom.MakeLoopScreen.Announcement(rm, 4, [person], lang, out int lines);
            yield return new Shown("set-up announcement, the pair", text, Placed(lines));
        }
        for (int n = 1; n <= maxFellows; n++)
        {
            string text = Loopship.Screens.LoopRoom.MakeLoopScreen.Announcement(rm, 7, people.Take(n).ToList(), lang, out int lines);
            yield return new Shown($"set-up announcement, {n} fellow Kelmir", text, Placed(lines));
        }
        // the morning's role results
        for (int n = 1; n <= 3; n++)
        {
            var attacked = new[] { player }.Concat(people.Take(n - 1)).ToList();
            string joined = YakuKekkaScreen.JoinNames(rm, attacked, lang);
            foreach (bool bug in new[] { false, true })
            {
                var (text, lines) = YakuKekkaScreen.AttackReport(rm, joined, bug);
                yield return new Shown($"attack report, {n} attacked{(bug ? ", the bug about" : "")}", text, Placed(lines));
            }
        }
        // the doctor's check of the day's sleepers: as many Kelmir as a loop can have
        for (int n = 1; n <= maxFellows + 1; n++)
        {
            var (found, foundLines) = YakuKekkaScreen.KelmirFound(rm, YakuKekkaScreen.JoinNames(rm, people.Take(n).ToList(), lang));
            yield return new Shown($"the doctor's sleepers, {n} Kelmir", found, Placed(foundLines));
        }
        foreach (bool kelmir in new[] { false, true })
        {
            var (scan, scanLines) = YakuKekkaScreen.ScanReport(rm, person, kelmir, lang);
            yield return new Shown($"the engineer's scan, {(kelmir ? "a Kelmir" : "no Kelmir")}", scan, Placed(scanLines));
            var (sleeper, sleeperLines) = YakuKekkaScreen.SleeperReport(rm, person, kelmir, lang);
            yield return new Shown($"the doctor's sleeper, {(kelmir ? "a Kelmir" : "no Kelmir")}", sleeper, Placed(sleeperLines));
        }
        // the screens' own dialogs, at the lines their callers ask for
        (int Sheet, int Row, int Lines)[] asked =
        [
            (18, 3, 2), (18, 5, 2), (18, 6, 3), (18, 7, 2), (18, 10, 2), (18, 11, 1), (18, 12, 2), (18, 20, 2), (18, 21, 2),
            (18, 22, 2), (21, 0, 3), (20, 4, 3), (13, 0, 2), (13, 1, 2), (13, 2, 2), (13, 3, 1), (12, 5, 1), (23, 33, 1),
            (23, 34, 3), (23, 35, 1), (24, 1, 2), (24, 2, 3), (26, 0, 2), (28, 4, 1), (28, 14, 2), (1, 2, 2), (1, 3, 2), (1, 4, 3),
            (1, 5, 1), (1, 7, 1), (17, 3, 1), (17, 4, 1), (17, 5, 2), (17, 6, 3), (17, 7, 1), (17, 8, 1), (19, 26, 2), (19, 27, 3), (0, 1, 1), (4, 1, 3),
        ];
        foreach (var (sheet, row, lines) in asked)
            yield return new Shown($"screen sheet {sheet} row {row}, asked for {lines}", rm.GetScreenText(sheet, row), Placed(lines));
        yield return new Shown("the room's hint, asked for 3",
            rm.GetScreenText(20, 0).Replace("{0}", TutorialTextTests.LongestKeyName(rm), StringComparison.Ordinal), Placed(3));
        string skill = Setting.SkillName.Append(rm.GetScreenText(20, 2)).Append(rm.GetScreenText(21, 2)).MaxBy(n => n.Length) ?? "";
        foreach (int sheet in new[] { 20, 21 })
            yield return new Shown($"screen sheet {sheet} rows 1 and 3, asked for 2", rm.GetScreenText(sheet, 1) + skill + rm.GetScreenText(sheet, 3), Placed(2));
        yield return new Shown("others sheet 3 row 6, asked for 1", player + rm.GetOthersText(3, 6), Placed(1));
        yield return new Shown("others sheet 3 row 7, asked for 2", rm.GetOthersText(3, 7), Placed(2));
        // the discussion's and the morning report's hints
        foreach (var (sheet, row, lines) in new[] { (4, 38, lang == 1 ? 2 : 3), (4, 42, 2), (4, 60, 2), (4, 66, 3), (3, 16, 3) })
            yield return new Shown($"scenario base sheet {sheet} row {row}, asked for {lines}", rm.GetScenarioBaseText(sheet, row, -1), Placed(lines));
        // the last tutorial loop's dialog naming Miro's role: every role
        for (int role = 0; role < Setting.YakushokuName.Length; role++)
            yield return new Shown($"tutorial sheet 14 row 13, role {role}",
                Util.FillPlaceholders(rm.GetScenarioTutorialText(14, 13, -1), Setting.YakushokuName[role]), Placed(2));
        // the loop result's notice, and the demos
        foreach (int row in new[] { 1, 2 })
            yield return new Shown($"scenario base sheet 9 row {row}", rm.GetScenarioBaseText(9, row, -1), Placed(2));
        yield return new Shown("the gallery demo's notice", Loopship.Game.Loop.GalleryDemo.GoesOn, Placed(1));
        yield return new Shown("the dialogue demo's question", Loopship.Game.Scenario.DialogueDemo.Question, Placed(1));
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
    internal static IEnumerable<(string Name, EventTextChecks Checks)> Events() =>
        typeof(EventTextTests).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.IsSubclassOf(typeof(EventTextTests)))
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .Select(t => (t.Name, ((EventTextTests)Activator.CreateInstance(t)!).Checks));

    /// <summary>The events' rows of one kind (dialogs, labels, or the lines of the message window), names filled in
    /// with the widest a player can give (or the name given).</summary>
    private static IEnumerable<Shown> EventRows(int lang, Func<EventTextChecks, (int Sheet, int Row), bool> kind, int lines, string? name = null)
    {
        var rm = new ResourceManager();
        Assert.True(rm.LoadTextTables());
        name ??= TutorialTextTests.LongestPlayerName;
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

    /// <summary>The events' dialogs, the widest name a player can give filled in, each held to the lines its scene asks
    /// for in the language (see <see cref="Placed"/>).</summary>
    private static IEnumerable<Shown> EventDialogsAtTheirLines(int lang)
    {
        var rm = new ResourceManager();
        Assert.True(rm.LoadTextTables());
        foreach (var (className, checks) in Events())
        {
            var table = checks.Table(rm);
            foreach (var ((sheet, r), lines) in checks.Dialogs)
            {
                string text = (table.sheets[sheet].list[r].text[lang] ?? "").Replace("\\n", "\n");
                yield return new Shown($"{className} {sheet}:{r}, asked for {lines[lang]}", Slot().Replace(text, TutorialTextTests.LongestPlayerName),
                    Placed(lines[lang]));
            }
        }
    }

    private static bool IsLabel(EventTextChecks c, (int, int) row) => c.Labels.Contains(row);

    /// <summary>The tutorials' command labels, the events', and the name of every action of every scenario that the
    /// list can offer (the discussion's commands among them).</summary>
    internal static IEnumerable<Shown> CommandLabels(int lang)
    {
        var actions = Loopship.Tests.Screens.InGame.CommandNameTests.ActionNames(lang);
        foreach (var (where, name, _, listed) in actions)
            if (listed) yield return new Shown(where, Slot().Replace(name, EventTextChecks.LongestName(lang)), 1);
        var rm = TutorialTextTests.Pack(lang);
        foreach (var sheet in TutorialTextTests.AllSheets)
            foreach (int row in sheet.Commands)
                yield return new Shown($"tutorial sheet {sheet.Sheet} row {row}", rm.GetScenarioTutorialText(sheet.Sheet, row, -1), 1);
        // A label's name is the player's, at its longest in the language (the list counts its characters). The name
        // of a step the engine alone plays is drawn in no list (the events' own checks hold it to the message window).
        var offered = actions.Where(a => a.Listed).Select(a => Slot().Replace(a.Name, EventTextChecks.LongestName(lang))).ToHashSet();
        foreach (var e in EventRows(lang, IsLabel, 1, EventTextChecks.LongestName(lang)))
            if (offered.Contains(e.Text)) yield return e;
    }

    /// <summary>The names a name plate shows: every person of the ship's, and the longest a player can give.</summary>
    private static IEnumerable<Shown> Names(int lang)
    {
        foreach (var sheet in CharaTextGenerator.Build(Root))
            foreach (var row in sheet.Rows)
                if (row.Entry is { Field: "name" }) yield return new Shown($"{sheet.Name} name", row.Text[lang], 1);
        yield return new Shown("the player's longest name", TutorialTextTests.LongestPlayerName, 1);
    }

    /// <summary>The text pack of a language with the display names (roles, skills, times of day) of that language.</summary>
    private static ResourceManager Named(int lang)
    {
        var rm = TutorialTextTests.Pack(lang);
        Setting.SetLanguageData(rm);
        return rm;
    }

    /// <summary>The names of the people of the ship, whom the lists offer as targets.</summary>
    internal static IEnumerable<Shown> PeoplesNames(int lang) => Names(lang).Where(n => n.Text != TutorialTextTests.LongestPlayerName);

    /// <summary>The roles' names, which the target list offers when a command is about a role.</summary>
    internal static IEnumerable<Shown> RoleNames(int lang)
    {
        Named(lang);
        return Setting.YakushokuName.Select((n, i) => new Shown($"role {i}", n, 1)).ToList();
    }

    /// <summary>A plate's vote line: the arrow and the name voted for (the player's too).</summary>
    private static IEnumerable<Shown> VoteLines(int lang) => Names(lang).Select(n => n with { Text = "→" + n.Text });

    /// <summary>The help's topics.</summary>
    internal static IEnumerable<Shown> HelpTopics(int lang)
    {
        var rm = TutorialTextTests.Pack(lang);
        for (int t = 0; t < GameMenuHelpScreen.Topics; t++) yield return new Shown($"screen sheet 11 row {t}", rm.GetScreenText(11, t), 1);
    }

    /// <summary>The help's entries; the crew page's and the role page's name their key after the title, the longest key
    /// or the gamepad's shoulder button.</summary>
    internal static IEnumerable<Shown> HelpEntries(int lang)
    {
        var rm = TutorialTextTests.Pack(lang);
        // The key's name as the entry writes it (the suffix adds its own word for a key): the longest a key can have.
        string key = Loopship.Core.Platform.KeyNames.All.Select(Loopship.Core.Platform.KeyNames.GetName)
            .Select(n => n == "Return" ? "Enter" : n).MaxBy(n => n.Length)!;
        for (int t = 0; t < GameMenuHelpScreen.Topics; t++)
            for (int p = 0; p < GameMenuHelpScreen.EntryRows[t].Length; p++)
            {
                int row = GameMenuHelpScreen.EntryRows[t][p];
                string title = rm.GetScreenText(11, row);
                if (t == 1 && p is 1 or 2)
                    foreach (bool pad in new[] { false, true })
                        yield return new Shown($"screen sheet 11 row {row}", title + GameMenuHelpScreen.KeySuffix(p - 1, lang, pad, key), 1);
                else yield return new Shown($"screen sheet 11 row {row}", title, 1);
            }
    }

    /// <summary>The snapshot list's rows: the latest save, the loop's start, and a snapshot of each time of each day.</summary>
    private static IEnumerable<Shown> SnapshotRows(int lang)
    {
        var rm = Named(lang);
        var rows = new List<Shown> { new("screen sheet 12 row 0", rm.GetScreenText(12, 0), 1), new("screen sheet 12 row 2", rm.GetScreenText(12, 2), 1) };
        string dayWord = rm.GetScreenText(12, 4);
        for (int day = 1; day <= 15; day++)
            foreach (int state in new[] { 4, 8, 20 })
            {
                string name = (day * 100 + state).ToString("D4", System.Globalization.CultureInfo.InvariantCulture) + ".data";
                rows.Add(new Shown($"snapshot {name}", GameMenuLoadScreen.Label(name, dayWord, lang), 1));
            }
        return rows;
    }

    /// <summary>The skill list's names: every entry of the catalogue.</summary>
    internal static IEnumerable<Shown> SkillNames(int lang)
    {
        var rm = Named(lang);
        return Enumerable.Range(0, GameMenuSkillScreen.CatalogueSize)
            .Select(e => new Shown($"skill entry {e}", GameMenuSkillScreen.EntryName(rm, e), 1)).ToList();
    }

    /// <summary>The skill list's descriptions (the room's skill preview shows the same), each in the room its language's
    /// left edge leaves.</summary>
    private static IEnumerable<Shown> SkillDescriptions(int lang)
    {
        var rm = Named(lang);
        return Enumerable.Range(14, 31).Where(row => row != 35)
            .Select(row => new Shown($"screen sheet 14 row {row}", rm.GetScreenText(14, row), 14, GameMenuSkillScreen.DescRoom(lang))).ToList();
    }

    /// <summary>The heads of the on/off columns of the role page and the loop set-up (the role page's line is the shorter).</summary>
    private static IEnumerable<Shown> ColumnHeads(int lang)
    {
        var rm = Named(lang);
        return [new Shown("screen sheet 15 row 1", rm.GetScreenText(15, 1), 1), new Shown("screen sheet 18 row 1", rm.GetScreenText(18, 1), 1)];
    }

    /// <summary>The words on the buttons of the interface pictures (the action buttons, the menus' rows, the title's
    /// and the pages' buttons), each with the room its button gives its words and the lines that room holds at the
    /// readable size: the pictures write them at their type size and smaller until they fit.</summary>
    private static IEnumerable<Shown> ButtonWords(int lang)
    {
        var theme = Loopship.ArtGen.Theme.Load(Root);
        var labels = Loopship.ArtGen.Labels.Load(Root);
        foreach (var atlas in Loopship.Config.InterfaceAtlasLayout.All)
            foreach (var r in atlas.Rects)
            {
                if (Loopship.Config.StandInCaptions.ForSprite(atlas.Name, r.Sprite).Kind != Loopship.Config.StandInKind.Button) continue;
                // The title's credit line is written small under the menu, no button.
                if (r.Sprite == "title07_credit" || labels.For(atlas.Name, r.Sprite, lang) is not { } words) continue;
                var plate = Loopship.ArtGen.AtlasArt.ButtonPlate(r.Sprite, r.W, r.H);
                var box = Loopship.ArtGen.AtlasArt.ButtonWords(r.Sprite, (int)plate.Width, (int)plate.Height, theme);
                yield return new Shown($"{atlas.Name}/{r.Sprite}", words.Replace('|', '\n'), (int)(box.Height / (Readable * 1.2f)), box.Width);
            }
    }

    // ---- the boxes ----

    /// <summary>The dialog's window: the room its lines have inside the window's margins. The dialog breaks its lines by
    /// characters alone (30 a line, 80 in English), so it is each text's own line breaks that keep it inside.</summary>
    private static readonly Box Dialog = new("the dialog", YesNoDialogScreen.TextWidth, YesNoDialogScreen.FontSize(null),
        (text, lang, m) => YesNoDialogScreen.Lines(text, lang),
        lang => TutorialDialogs(lang).Concat(EventRows(lang, IsDialog, YesNoDialogScreen.MostLines)).Concat(ScreenDialogs(lang))
            .Concat(AssembledDialogs(lang)).Concat(EventDialogsAtTheirLines(lang))
            .Concat(TutorialDialogsAtTheirLines(lang)));

    /// <summary>The discussion's message window: from the text's left edge to the window's inner right edge.</summary>
    private static readonly Box MessageWindow = new("the message window", InterfaceScreen.MessageRoom, InterfaceScreen.MessageFontSize(null),
        (text, lang, m) => InterfaceScreen.MessageLinesOf(text, lang, m, null), lang => TutorialMessages(lang).Concat(SpokenLines(lang))
            .Concat(EventRows(lang, (c, row) => !IsDialog(c, row) && !IsLabel(c, row), InterfaceScreen.MessageLines)));

    /// <summary>The smallest size, in frame pixels, a label may be drawn at and stay readable: a pixel under the key
    /// hints' names on the buttons (19).</summary>
    internal const float Readable = 18f;

    /// <summary>A row of the command list: one line, its label at the list's own size, from the list's left edge to just
    /// short of the button column.</summary>
    private static readonly Box CommandRow = new("a row of the command list", InterfaceScreen.CommandRoom, InterfaceScreen.CommandFontSize(null),
        (text, lang, m) => TextArea.BreakLines(text, InterfaceScreen.CommandLength[lang], 99, lang), CommandLabels);

    /// <summary>The speaker's name plate of the message window.</summary>
    private static readonly Box NamePlate = new("the speaker's name plate", InterfaceScreen.NameRoom, InterfaceScreen.NameFontSize(null),
        (text, lang, m) => [text], Names);

    /// <summary>The new game's start question: one line, which the box cuts where its characters run out.</summary>
    private static readonly Box StartQuestion = new("the set-up's start question", Loopship.Screens.Title.RegistWindow.QuestionRoom,
        TextArea.GetHeight(null) * Loopship.Screens.Title.RegistWindow.QuestionSize,
        (text, lang, m) => TextArea.BreakLines(text, Loopship.Screens.Title.RegistWindow.QuestionLength, 99, lang),
        lang => [new Shown("screen sheet 25 row 0", TutorialTextTests.Pack(lang).GetScreenText(25, 0), 1)]);

    /// <summary>The discussion's target list: a person's name in its narrowest column, one line.</summary>
    private static readonly Box TargetName = new("a name of the target list", InterfaceScreen.TargetNameRoom, InterfaceScreen.TargetFontSize(null),
        (text, lang, m) => TextArea.BreakLines(text, InterfaceScreen.TargetLength(lang), 99, lang), PeoplesNames);

    /// <summary>The discussion's target list of roles, in its one column.</summary>
    private static readonly Box TargetRole = new("a role of the target list", InterfaceScreen.TargetRoleRoom, InterfaceScreen.TargetFontSize(null),
        (text, lang, m) => TextArea.BreakLines(text, InterfaceScreen.TargetLength(lang), 99, lang), RoleNames);

    /// <summary>The name on a person's plate: the vote's grid, the night's target choice, the notebook's vote record and
    /// crew list.</summary>
    private static readonly Box PlateName = new("the name on a person's plate", VoteScreen.NameRoom, VoteScreen.NameFontSize(null),
        (text, lang, m) => TextArea.BreakLines(text, VoteScreen.NameLength(lang), 99, lang), Names);

    /// <summary>The vote line under a plate's name.</summary>
    private static readonly Box PlateVote = new("the vote line on a person's plate", VoteScreen.VoteRoom, VoteScreen.VoteFontSize(null),
        (text, lang, m) => TextArea.BreakLines(text, VoteScreen.NameLength(lang), 99, lang), VoteLines);

    /// <summary>A topic of the help.</summary>
    private static readonly Box HelpTopic = new("a topic of the help", GameMenuHelpScreen.TopicRoom, TextArea.GetHeight(null) * GameMenuHelpScreen.ListSize,
        (text, lang, m) => TextArea.BreakLines(text, GameMenuHelpScreen.TopicLength(lang), 99, lang), HelpTopics);

    /// <summary>An entry of the help.</summary>
    private static readonly Box HelpEntry = new("an entry of the help", GameMenuHelpScreen.EntryRoom, TextArea.GetHeight(null) * GameMenuHelpScreen.ListSize,
        (text, lang, m) => TextArea.BreakLines(text, GameMenuHelpScreen.EntryLength(lang), 99, lang,
            new LineFit(m, TextArea.GetHeight(null) * GameMenuHelpScreen.ListSize, GameMenuHelpScreen.EntryRoom)), HelpEntries);

    /// <summary>A row of the game menu's snapshot list.</summary>
    private static readonly Box SnapshotRow = new("a row of the snapshot list", GameMenuLoadScreen.RowRoom, TextArea.GetHeight(null) * GameMenuLoadScreen.TextSize,
        (text, lang, m) => TextArea.BreakLines(text, GameMenuLoadScreen.RowLength, 99, lang), SnapshotRows);

    /// <summary>A row of the skill list.</summary>
    private static readonly Box SkillRow = new("a row of the skill list", GameMenuSkillScreen.NameRoom, TextArea.GetHeight(null) * GameMenuSkillScreen.ListSize,
        (text, lang, m) => TextArea.BreakLines(text, GameMenuSkillScreen.NameLength(lang), 99, lang), SkillNames);

    /// <summary>A skill's description beside the list.</summary>
    private static readonly Box SkillDescription = new("a skill's description", 0f, TextArea.GetHeight(null) * GameMenuSkillScreen.ListSize,
        (text, lang, m) => TextArea.BreakLines(text, GameMenuSkillScreen.DescLength(lang), 99, lang), SkillDescriptions);

    /// <summary>The heads over the role page's lamps: one line, from the text's left edge (502 authoring units) to 8 past
    /// the right lamp's picture (566, 64 pixels wide).</summary>
    private static readonly Box ColumnHead = new("the heads of the on/off columns", (566f - 502f) * 4f / 3f + 64f + 8f, TextArea.GetHeight(null) * 0.45f,
        (text, lang, m) => TextArea.BreakLines(text, new[] { 10, 20, 10 }[lang], 99, lang), ColumnHeads);

    /// <summary>The loop result's line: each outcome on day 15, with the most experience there is.</summary>
    private static readonly Box ResultLine = new("the loop result's line", ResultScreen.ResultLineRoom, TextArea.GetHeight(null) * ResultScreen.ResultLineSize,
        (text, lang, m) => ResultScreen.ResultLinesOf(text, lang), ResultLines);

    private static IEnumerable<Shown> ResultLines(int lang)
    {
        var rm = Named(lang);
        string day = rm.GetScreenText(23, 0), gained = rm.GetScreenText(23, 31), exp = ResultScreen.ExpCap.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string prefix = lang switch { 1 => day + "15, ", 2 => "第15天，", _ => "15" + day };
        for (int row = 1; row <= 30; row++)
        {
            string outcome = rm.GetScreenText(23, row);
            if (!outcome.Contains('\n')) continue; // an explanation
            yield return new Shown($"screen sheet 23 row {row}", lang == 2 ? prefix + outcome + gained + exp + "Exp" : prefix + outcome + exp + gained,
                ResultScreen.ResultLines);
        }
    }

    /// <summary>The special notes of every person, each on its bar of the profile.</summary>
    private static IEnumerable<Shown> Notes(int lang)
    {
        foreach (var sheet in CharaTextGenerator.Build(Root))
            foreach (var row in sheet.Rows)
                if (row.Entry is { Field: "d_tokki" }) yield return new Shown($"{row.Key}", row.Text[lang], 1, Loopship.Screens.Notebook.DataJoinScreen.NoteRoom(lang));
    }

    /// <summary>A note on its bar of a person's profile: one line, ending short of the bar's end.</summary>
    private static readonly Box NoteBar = new("a note on its bar", 0f, TextArea.GetHeight(null) * 0.6f,
        (text, lang, m) => TextArea.BreakLines(text, lang == 1 ? 60 : 22, 99, lang), Notes);

    /// <summary>A button's words, at no less than the readable size, in the room of their button (each its own).</summary>
    private static readonly Box Button = new("a button's words", 0f, Readable, (text, lang, m) => [.. text.Split('\n')], ButtonWords);

    /// <summary>
    /// The morning's dialogs that hold a list of names (who did not wake up, with or without the bug about, and the
    /// Kelmir the doctor's check found) at every length of the list, from one of the shortest names to as many of the
    /// longest as a loop can have: a short list reads in two lines at most (the words round it are not broken into
    /// stubs of a line each), a long one in no more lines than a short one would need and the list itself.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_list_of_names_reads_in_as_few_lines_as_its_words_need(int lang)
    {
        Setting.language = lang;
        var rm = Named(lang);
        var people = PeoplesNames(lang).Select(n => n.Text).Distinct()
            .OrderBy(n => Measurer.MeasureWidth(n, YesNoDialogScreen.FontSize(null))).ToList();
        int most = Loopship.Screens.LoopRoom.MakeLoopScreen.MaxKelmir(Loopship.Game.State.Data.CharaNum);
        var problems = new List<string>();
        int read = 0;
        foreach (var names in new[] { people, Enumerable.Reverse(people).ToList() })
            for (int n = 1; n <= most; n++)
            {
                string joined = YakuKekkaScreen.JoinNames(rm, names.Take(n).ToList(), lang);
                foreach (var (what, text) in new[]
                         {
                             ("attack report", YakuKekkaScreen.AttackReport(rm, joined, false).Text),
                             ("attack report, the bug about", YakuKekkaScreen.AttackReport(rm, joined, true).Text),
                             ("the doctor's sleepers", YakuKekkaScreen.KelmirFound(rm, joined).Text),
                         })
                {
                    read++;
                    var lines = YesNoDialogScreen.Lines(text, lang);
                    if (n == 1 && names == people && lines.Count > 2)
                        problems.Add($"{what}, one name: {lines.Count} lines: {string.Join(" / ", lines)}");
                    if (lines.Count > 3)
                        problems.Add($"{what}, {n} names: {lines.Count} lines: {string.Join(" / ", lines)}");
                }
            }
        Assert.True(read >= 6 * most, $"{read} dialogs read");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    public static TheoryData<Box, int> BoxesAndLanguages()
    {
        var data = new TheoryData<Box, int>();
        foreach (var box in new[] { Dialog, MessageWindow, NamePlate, CommandRow, StartQuestion, TargetName, TargetRole, PlateName, PlateVote,
                     HelpTopic, HelpEntry, SnapshotRow, SkillRow, SkillDescription, ColumnHead, ResultLine, NoteBar, Button })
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
            float room = shown.Room ?? box.Width;
            foreach (var line in lines)
            {
                float w = Measurer.MeasureWidth(line.TrimEnd(), box.FontSize);
                if (w > room) problems.Add($"{shown.Where}: \"{line}\" is {w:0} wide, the box {room:0}");
            }
            if (lines.Count > shown.Lines) problems.Add($"{shown.Where}: {lines.Count} lines, room for {shown.Lines}: {string.Join(" / ", lines)}");
        }
        Assert.True(read > 0, "no texts read");
        Assert.True(problems.Count == 0, $"{problems.Count} of {read} texts do not fit {box.Name}:\n" + string.Join("\n", problems));
    }
}
