using System.Globalization;
using Loopship.Core;
using Loopship.Save;

namespace Loopship.Screens.Title;

/// <summary>
/// The words that tell a player of a copy of a game set aside: which game it is (its name, loop, level and when it was
/// written, where a file of it can be read) and the folder it lies in. The rows are those of the title notice sheet.
/// </summary>
public static class SetAsideWords
{
    /// <summary>The sheet of the title notices.</summary>
    public const int Sheet = 26;
    public const int CopyRow = 1;
    public const int OptionsPlaceRow = 2;
    public const int GameRow = 3;
    public const int UnreadRow = 4;
    public const int KeptOnDeleteRow = 5;
    /// <summary>The settings notice when a game's file stood in the options file's place.</summary>
    public const int GameInOptionsPlaceRow = 6;
    /// <summary>The settings notice when a game's file in the options file's place stays there.</summary>
    public const int GameKeptInOptionsPlaceRow = 7;
    /// <summary>The settings notice when the unreadable options file stays in its place.</summary>
    public const int UnreadableKeptInPlaceRow = 8;
    /// <summary>Why it stays: every name of a kept game taken; every name of a set-aside options file taken; the move failed.</summary>
    public const int GameNamesTakenRow = 9;
    public const int DamagedNamesTakenRow = 10;
    public const int NotMovedRow = 11;

    /// <summary>The settings notice of an options file that stays in its place: what it is, why, and its folder.</summary>
    public static string KeptInPlace(ResourceManager rm, OptionsKeptInPlace why, string folder)
    {
        bool game = why is OptionsKeptInPlace.GameNamesTaken or OptionsKeptInPlace.GameNotMoved;
        string row = rm.GetScreenText(Sheet, game ? GameKeptInOptionsPlaceRow : UnreadableKeptInPlaceRow);
        string reason = rm.GetScreenText(Sheet, why switch
        {
            OptionsKeptInPlace.GameNamesTaken => GameNamesTakenRow,
            OptionsKeptInPlace.UnreadableNamesTaken => DamagedNamesTakenRow,
            _ => NotMovedRow,
        });
        return Fitted(shown => Util.FillPlaceholders(row, shown, reason), folder);
    }

    /// <summary>
    /// The notice of a copy set aside. A folder path long enough to fill the window's last lines (a narrow script's
    /// line holds fewer characters) takes the place of the time the game was written, and where it still does not fit
    /// it is shortened by its first parts: the folder is what the player needs to find.
    /// </summary>
    public static string Notice(ResourceManager rm, SetAsideNotice n)
    {
        string row = rm.GetScreenText(Sheet, n.Kind == SetAsideKind.OptionsPlace ? OptionsPlaceRow : CopyRow);
        string full = Util.FillPlaceholders(row, Game(rm, n.Game), Path(n.Folder), Path(n.FileName));
        if (Fits(full)) return full;
        string game = Game(rm, n.Game?.Written is null ? n.Game : n.Game with { Written = null });
        return Fitted(folder => Util.FillPlaceholders(row, game, folder, Path(n.FileName)), n.Folder);
    }

    /// <summary>
    /// The message made with the folder's path as it fits the window: whole; else with the user's home folder as "~";
    /// else its last parts after "..." (the save folder's own parts stay).
    /// </summary>
    public static string Fitted(Func<string, string> make, string folder) => YesNoDialogScreen.WithFolderFitted(make, folder);

    /// <summary>The line that names a game kept aside, or says its files cannot be read.</summary>
    public static string Game(ResourceManager rm, SetAsideGame? g)
    {
        if (g is null) return rm.GetScreenText(Sheet, UnreadRow);
        string date = g.Written is { } w
            ? w.ToString("yyyy'/'MM'/'dd HH':'mm", CultureInfo.InvariantCulture)
            : "";
        return LaidFields(rm.GetScreenText(Sheet, GameRow),
            TextArea.EscapePlayerText(g.Name), g.Loop, g.Level.ToString("D3", CultureInfo.InvariantCulture), date).Trim(' ', '\u3000', '\n');
    }

    /// <summary>The line the slot's delete question adds when its folder holds copies set aside, which the delete keeps.</summary>
    public static string KeptOnDelete(ResourceManager rm, string folder)
        => Util.FillPlaceholders(rm.GetScreenText(Sheet, KeptOnDeleteRow), Path(folder));

    /// <summary>A question that deletes a slot, ended with where the copies set aside in its folder stay.</summary>
    public static string WithKeptOnDelete(ResourceManager rm, string question, string folder)
        => Fitted(shown => question + "\n" + Util.FillPlaceholders(rm.GetScreenText(Sheet, KeptOnDeleteRow), shown), folder);

    /// <summary>Whether a dialog shows the whole message (its lines beyond the most it shows are dropped).</summary>
    public static bool Fits(string message) => YesNoDialogScreen.Fits(message);

    /// <summary>The number of lines a dialog shows the message in.</summary>
    public static int LinesOf(string message) => YesNoDialogScreen.Lines(message, Setting.language).Count;

    /// <summary>
    /// A folder's or a file's path as the dialog shows it: in lines of at most the dialog's characters a line, each
    /// broken only after a "/" (or "\"), so that no folder's name is parted. A part longer than a whole line is left
    /// to the dialog's own breaker.
    /// </summary>
    private static string Path(string path) => Laid(TextArea.EscapePlayerText(path), YesNoDialogScreen.CharsPerLine(Setting.language));

    /// <summary><paramref name="path"/> laid in lines of at most <paramref name="perLine"/> characters, broken only after
    /// a separator (<see cref="YesNoDialogScreen.LaidPath"/>).</summary>
    public static string Laid(string path, int perLine) => YesNoDialogScreen.LaidPath(path, perLine);

    /// <summary>
    /// The fields of a line put together from <paramref name="row"/> laid in lines of at most the dialog's characters a
    /// line: a break only in the blanks the row itself puts between two fields, never inside a value (a name, a time).
    /// </summary>
    private static string LaidFields(string row, params object[] values)
    {
        int perLine = YesNoDialogScreen.CharsPerLine(Setting.language);
        // The row's text and its values, each piece marked as the row's own or a value.
        var pieces = new List<(string Text, bool Own)>();
        int at = 0;
        while (at < row.Length)
        {
            int open = row.IndexOf('{', at);
            int close = open < 0 ? -1 : row.IndexOf('}', open);
            if (open < 0 || close < 0 || !int.TryParse(row.AsSpan(open + 1, close - open - 1), out int index) || index < 0 || index >= values.Length)
            {
                pieces.Add((row[at..], true));
                break;
            }
            if (open > at) pieces.Add((row[at..open], true));
            pieces.Add((Convert.ToString(values[index], CultureInfo.InvariantCulture) ?? "", false));
            at = close + 1;
        }
        // Words: what stands between the row's own blanks; a blank run is where a line may break.
        var words = new List<string>();
        var gaps = new List<string>();
        var word = new System.Text.StringBuilder();
        var gap = new System.Text.StringBuilder();
        foreach (var (text, own) in pieces)
        {
            foreach (char c in text)
            {
                bool blank = own && (c == ' ' || c == '\u3000');
                if (blank)
                {
                    gap.Append(c);
                    continue;
                }
                if (gap.Length > 0)
                {
                    if (word.Length > 0) { words.Add(word.ToString()); gaps.Add(gap.ToString()); word.Clear(); }
                    gap.Clear();
                }
                word.Append(c);
            }
        }
        if (word.Length > 0) words.Add(word.ToString());
        var sb = new System.Text.StringBuilder();
        int lineLength = 0;
        for (int i = 0; i < words.Count; i++)
        {
            if (i > 0)
            {
                string g = gaps[i - 1];
                if (lineLength + g.Length + words[i].Length > perLine)
                {
                    sb.Append('\n');
                    lineLength = 0;
                }
                else
                {
                    sb.Append(g);
                    lineLength += g.Length;
                }
            }
            sb.Append(words[i]);
            lineLength += words[i].Length;
        }
        return sb.ToString();
    }
}
