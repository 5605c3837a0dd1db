using System.Globalization;
using Loopship.Core;
using Loopship.Save;
using Loopship.Screens.Title;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Save;

/// <summary>
/// The notices of a copy set aside and the slot questions that name where such copies stay, laid out as the yes/no
/// dialog lays them: in every language and for a short, the default and a long data folder, no line break falls inside
/// a folder's name, the game's name, its date or its time.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SetAsideWordsLayoutTests
{
    private static readonly DateTime Written = new(2027, 1, 2, 13, 57, 0);

    private static string DefaultFolder()
        => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Loopship", "save", "slot0");

    // the data folders: short, where the game keeps its data by default, under a long folder name, deep
    public static TheoryData<int, string> Cases()
    {
        var data = new TheoryData<int, string>();
        foreach (int language in new[] { 0, 1, 2 })
            foreach (string folder in new[] { "short", "default", "long", "deep" })
                data.Add(language, folder);
        return data;
    }

    private static string Folder(string kind) => kind switch
    {
        "short" => "/srv/lp/save/slot0",
        "default" => DefaultFolder(),
        "long" => "/home/ada/a-rather-long-folder-name/Loopship/save/slot0",
        _ => "/home/ada/games/very/deeply/nested/folders/of/the/player/a-rather-long-folder-name/Loopship/save/slot0",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_notice_or_question_breaks_a_folders_name_a_name_or_a_time(int language, string folderKind)
    {
        int was = Setting.language;
        try
        {
            Setting.language = language;
            var rm = new ResourceManager();
            rm.LoadTextTables();
            string folder = Folder(folderKind);
            var messages = new List<(string What, string Text)>();
            foreach (string name in new[] { "Ada", "Bartholomew Q", "Quorlinetta" })
            {
                var game = new SetAsideGame(name, 12, 7, Written);
                messages.Add(("copy of " + name, SetAsideWords.Notice(rm, new SetAsideNotice(SetAsideKind.Copy, game, folder, "auto.data.aside"))));
                messages.Add(("options place of " + name, SetAsideWords.Notice(rm,
                    new SetAsideNotice(SetAsideKind.OptionsPlace, game, Path.GetDirectoryName(Path.GetDirectoryName(folder))!, "setting.data.game0"))));
            }
            messages.Add(("unread copy", SetAsideWords.Notice(rm, new SetAsideNotice(SetAsideKind.Copy, null, folder, "auto.data.aside"))));
            foreach (var (sheet, row) in new[] { (1, 2), (1, 3), (1, 4), (17, 5), (17, 6) })
                messages.Add(($"question {sheet}/{row}", SetAsideWords.WithKeptOnDelete(rm, rm.GetScreenText(sheet, row), folder)));

            string date = Written.ToString("yyyy'/'MM'/'dd", CultureInfo.InvariantCulture);
            string time = Written.ToString("HH':'mm", CultureInfo.InvariantCulture);
            foreach (var (what, text) in messages)
            {
                var lines = YesNoDialogScreen.Lines(text, language);
                string said = $"{what}: {string.Join(" | ", lines)}";
                Assert.True(SetAsideWords.Fits(text), "cut short: " + said);
                Assert.All(lines, l => Assert.True(l.Length <= YesNoDialogScreen.CharsPerLine(language), "too long a line: " + said));
                // Every whole word a reader must keep together stands whole on one line wherever it is shown.
                var whole = new List<string> { date + " " + time, "Bartholomew Q", "Quorlinetta", "setting.data.game0" };
                var parts = folder.Split('/', StringSplitOptions.RemoveEmptyEntries);
                whole.AddRange(parts);
                string joined = string.Concat(lines);
                foreach (string w in whole)
                    for (int at = joined.IndexOf(w, StringComparison.Ordinal); at >= 0; at = joined.IndexOf(w, at + 1, StringComparison.Ordinal))
                    {
                        // a folder's name counts where it stands as a part of the path: after a "/", before one or the end
                        if (parts.Contains(w) && (at == 0 || joined[at - 1] != '/'
                                                  || (at + w.Length < joined.Length && joined[at + w.Length] != '/'))) continue;
                        Assert.False(Splits(lines, at, w.Length), $"\"{w}\" is broken: {said}");
                    }
                // A time is never parted from its minutes, even where the date is dropped.
                Assert.DoesNotContain(lines, l => l.EndsWith(time[..4], StringComparison.Ordinal));
                // The shown path's lines break only after a "/": no line of the path opens inside a folder's name.
                int pathLine = lines.FindIndex(l => l.StartsWith('/') || l.StartsWith('~') || l.StartsWith("...", StringComparison.Ordinal));
                if (pathLine >= 0)
                    for (int i = pathLine; i + 1 < lines.Count; i++)
                        Assert.True(lines[i].EndsWith('/'), $"a path line breaks after \"{lines[i]}\": {said}");
            }
        }
        finally
        {
            Setting.language = was;
        }
    }

    // The names of the set-aside files the notices give, each a word a reader must find whole.
    private static readonly string[] SetAsideNames =
        [".aside.99", ".aside", "setting.data.game", ".game.99", "setting.data.damaged", ".damaged.99"];

    /// <summary>
    /// The notices of a save, a new game and an options file stopped by every set-aside name taken, laid out as the
    /// dialog lays them: in every language and for every data folder, each file name they give stands whole on one
    /// line, as each folder's name does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void No_notice_of_every_name_taken_breaks_a_files_name(int language, string folderKind)
    {
        int was = Setting.language;
        try
        {
            Setting.language = language;
            var rm = new ResourceManager();
            rm.LoadTextTables();
            string folder = Folder(folderKind);
            var messages = new List<(string What, string Text)>
            {
                ("the save's", AutoSaveScreen.NamesTakenNotice(rm, folder)),
                ("the new game's", CreateSlotScreen.CannotCreateNotice(rm, folder)),
            };
            foreach (var why in new[] { OptionsKeptInPlace.GameNamesTaken, OptionsKeptInPlace.UnreadableNamesTaken })
                messages.Add(("the options file's, " + why, SetAsideWords.KeptInPlace(rm, why, Path.GetDirectoryName(Path.GetDirectoryName(folder))!)));
            foreach (var (what, text) in messages)
            {
                var lines = YesNoDialogScreen.Lines(text, language);
                SetAsideNamesWhole(lines, what);
                // The row's own words are all there: none dropped past the dialog's last line.
                Assert.Equal(text.Replace("\n", ""), string.Concat(lines));
            }
        }
        finally
        {
            Setting.language = was;
        }
    }

    /// <summary>Each name of a set-aside file in the lines a notice is shown in stands whole on one line (and one is there).</summary>
    internal static void SetAsideNamesWhole(IReadOnlyList<string> lines, string what)
    {
        string said = $"{what}: {string.Join(" | ", lines)}";
        string joined = string.Concat(lines);
        int named = 0;
        foreach (string w in SetAsideNames)
            for (int at = joined.IndexOf(w, StringComparison.Ordinal); at >= 0; at = joined.IndexOf(w, at + 1, StringComparison.Ordinal))
            {
                named++;
                Assert.False(Splits([.. lines], at, w.Length), $"\"{w}\" is broken: {said}");
            }
        Assert.True(named > 0, "no name of a set-aside file: " + said);
    }

    // Whether a line of the laid-out lines ends inside [at, at + length) of their run-together text.
    private static bool Splits(List<string> lines, int at, int length)
    {
        int end = 0;
        foreach (string l in lines)
        {
            end += l.Length;
            if (end > at && end < at + length) return true;
        }
        return false;
    }
    /// <summary>A damaged row of the notices' sheets (a brace left open, a placeholder out of range or negative, a
    /// format the words do not take) still gives a notice to read: the title and the autosave never fail on their own
    /// words.</summary>
    [Theory]
    [InlineData("{0} {-1} {9}")]
    [InlineData("{0:D2} {1")]
    [InlineData("{ {} }{3}{")]
    public void A_damaged_row_still_gives_the_notice(string damaged)
    {
        var rm = new ResourceManager();
        rm.LoadTextTables();
        foreach (int sheet in new[] { 0, SetAsideWords.Sheet, 17 })
            foreach (var row in rm.screenText.sheets[sheet].list)
                row.text = [damaged, damaged, damaged];
        string folder = Folder("long");
        var game = new SetAsideGame("Ada", 12, 7, Written);
        var said = new List<string>
        {
            SetAsideWords.Notice(rm, new SetAsideNotice(SetAsideKind.Copy, game, folder, "auto.data.aside")),
            SetAsideWords.Notice(rm, new SetAsideNotice(SetAsideKind.Copy, null, folder, "auto.data.aside")),
            SetAsideWords.Game(rm, game),
            SetAsideWords.KeptOnDelete(rm, folder),
            SetAsideWords.WithKeptOnDelete(rm, "Delete?", folder),
            LoadSlotScreen.EarlierSaveNotice(rm, 3, 2),
        };
        foreach (var why in Enum.GetValues<OptionsKeptInPlace>()) said.Add(SetAsideWords.KeptInPlace(rm, why, folder));
        Assert.All(said, t => Assert.False(string.IsNullOrEmpty(t)));
    }
}
