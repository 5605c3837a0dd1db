using System.Globalization;
using System.Text.RegularExpressions;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;

namespace Loopship.Tests.Screens.Notebook;

/// <summary>
/// The public log fills the "{0}" of a claim's row, a call for a role and a role made known with the role's name (the
/// entry's main byte), not a person's: such a row says what that name is ("Claimed to be the {0}.") and names no role
/// of its own beside it, or the role is named twice and the name filled in reads as a person's ("Claimed the
/// engineer's role and named Engineer."). The rows are found from the code: every entry the game logs with a role in
/// it, by the scenario and the action that log it.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LogRoleRowTests
{
    /// <summary>Every log row the game fills with a role's name: by the scenario class, the action's index and the row
    /// of its log lines that the entry's target byte names (its high four bits; the claims and calls of the discussion
    /// and the tutorials, a role made known in a scene: all of them the first).</summary>
    private static readonly (string Scenario, int Action, int Line)[] RoleRows =
    {
        ("RavudNormalScenario", 12, 0), ("RavudNormalScenario", 13, 0), ("RavudNormalScenario", 14, 0), ("RavudNormalScenario", 15, 0),
        ("RavudSkillScenario", 9, 0),
        ("TutorialLoop2Scenario", 37, 0),
        ("TutorialLoop4Scenario", 7, 0), ("TutorialLoop4Scenario", 8, 0),
        ("TutorialLoop8Scenario", 3, 0),
        ("TutorialLoop10Scenario", 9, 0),
        ("TutorialLoop11Scenario", 7, 0),
        ("TutorialLoop17Scenario", 4, 0), ("TutorialLoop17Scenario", 5, 0),
        ("TutorialLoop19Scenario", 3, 0),
        ("Dovan7Scenario", 1, 0),
        ("Calder3Scenario", 1, 0), ("Calder3Scenario", 2, 0),
        ("Miro9Scenario", 1, 0),
        ("Telv5Scenario", 0, 0),
    };

    /// <summary>The row kinds the log fills with a role (the entry's kind, less its hidden bit, as the page reads it).</summary>
    private static bool RoleFilled(int kind)
    {
        int k = kind & 0x0F;
        int type = k < 11 ? k : k - 10;
        return type is 2 or 5;
    }

    /// <summary>The first class a source file declares.</summary>
    private static string? ClassOf(string source)
        => Regex.Match(source, @"^\s*(?:(?:public|internal|private|sealed|static|abstract|partial)\s+)*class\s+(\w+)", RegexOptions.Multiline) is { Success: true } m
            ? m.Groups[1].Value : null;

    /// <summary>The arguments of a call whose opening parenthesis stands at <paramref name="open"/>, split at its own
    /// commas.</summary>
    private static List<string> Arguments(string source, int open)
    {
        var args = new List<string>();
        int depth = 0, start = open + 1;
        for (int i = open; i < source.Length; i++)
        {
            char c = source[i];
            if (c is '(' or '[' or '{') depth++;
            else if (c is ')' or ']' or '}')
            {
                if (--depth == 0) { args.Add(source[start..i].Trim()); return args; }
            }
            else if (c == ',' && depth == 1) { args.Add(source[start..i].Trim()); start = i + 1; }
        }
        return args;
    }

    /// <summary>The whole numbers an argument can be: a number, or each branch of a choice between numbers; none for
    /// anything else (a value passed on).</summary>
    private static IEnumerable<int> Literals(string arg)
    {
        foreach (Match m in Regex.Matches(arg, @"(?<![\w.])(0x[0-9A-Fa-f]+|\d+)(?![\w.])"))
        {
            string t = m.Value;
            yield return t.StartsWith("0x", StringComparison.Ordinal) ? int.Parse(t[2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture) : int.Parse(t, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Every log entry the code makes with a role in its row, by the class that makes it, the action and the line (null
    /// where they are not written as numbers): the game's own call (its third argument the kind), the discussion
    /// skills' (their second), and the tutorials' scripted claim (always a claim's row, its third argument the action).
    /// </summary>
    internal static List<(string File, string Class, int? Action, int? Line)> LoggedWithARole()
    {
        string src = Path.Combine(Loopship.ArtGen.ArtBuild.FindRepoRoot(AppContext.BaseDirectory), "src", "Loopship");
        var found = new List<(string, string, int?, int?)>();
        foreach (string file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            if (ClassOf(text) is not { } cls) continue;
            foreach (var (pattern, kindAt, actionAt, targetAt) in new[] { (@"\bRegNissiData\(", 2, 1, 5), (@"(?<![\w.])Log\(", 1, 0, 4), (@"\bSettleScriptedClaim\(", -1, 2, -1) })
                foreach (Match m in Regex.Matches(text, pattern))
                {
                    // The helpers' own bodies pass their caller's values on; their callers are read instead.
                    string before = text[Math.Max(0, m.Index - 120)..m.Index];
                    if (Regex.IsMatch(before, @"(public|private|internal)\s+(static\s+)?void\s+\w*\s*$")) continue;
                    var args = Arguments(text, m.Index + m.Length - 1);
                    if (args.Count <= Math.Max(kindAt, actionAt)) continue;
                    if (pattern.Contains("Log", StringComparison.Ordinal) && cls != "RavudSkillScenario") continue;
                    if (kindAt >= 0 && !Literals(args[kindAt]).Any(RoleFilled)) continue;
                    if (kindAt >= 0 && args[0] is "scenarioId") continue;
                    int? action = Regex.IsMatch(args[actionAt], @"^\d+$") ? int.Parse(args[actionAt], CultureInfo.InvariantCulture) : null;
                    // The scripted claim logs its first line (its target byte 15); a target written as a number names
                    // its line in the high four bits, any other the check cannot read.
                    int? line = targetAt < 0 ? 0 : targetAt < args.Count && Regex.IsMatch(args[targetAt], @"^\d+$") ? int.Parse(args[targetAt], CultureInfo.InvariantCulture) >> 4 : null;
                    found.Add((Path.GetRelativePath(src, file), cls, action, line));
                }
        }
        return found;
    }

    [Fact]
    public void Every_entry_logged_with_a_role_is_one_of_the_rows_read()
    {
        var found = LoggedWithARole();
        Assert.True(found.Count >= 15, $"{found.Count} entries logged with a role found in the code");
        var unread = found.Where(f => !RoleRows.Any(r => r.Scenario == f.Class && (f.Action is not { } a || r.Action == a) && (f.Line is not { } l || r.Line == l)))
            .Select(f => $"{f.File}: {f.Class} action {f.Action?.ToString(CultureInfo.InvariantCulture) ?? "(not a number)"} line {f.Line?.ToString(CultureInfo.InvariantCulture) ?? "(not a number)"}").ToList();
        Assert.True(unread.Count == 0, "entries logged with a role whose rows the check does not read:\n" + string.Join("\n", unread));
    }

    /// <summary>The words each language names a role with: the role list's names (a claim's row fills one in) and the
    /// glossary's words for them.</summary>
    private static List<Regex> RoleWords(int lang)
    {
        var words = Setting.YakushokuName.Skip(1).Where(n => !string.IsNullOrEmpty(n)).ToList();
        string glossary = Path.Combine(Loopship.ArtGen.ArtBuild.FindRepoRoot(AppContext.BaseDirectory), "assets", "text-src", "glossary.tsv");
        // The glossary's columns: English, Japanese, Chinese after the key.
        int column = 1 + (lang == 1 ? 0 : lang == 0 ? 1 : 2);
        foreach (string line in File.ReadLines(glossary))
            if (line.StartsWith("role.", StringComparison.Ordinal) && line.Split('\t') is { Length: > 3 } cells && cells[column].Length > 0)
                words.Add(cells[column]);
        return words.Distinct().Select(w => lang == 1 ? new Regex($@"(?i)\b{Regex.Escape(w)}") : new Regex(Regex.Escape(w))).ToList();
    }

    [Theory]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void A_row_the_log_fills_with_a_role_names_no_role_of_its_own(DeviceLanguage language)
    {
        using var s = new GameSession(1, language: language);
        int lang = Setting.language;
        var words = RoleWords(lang);
        var faults = new List<string>();
        int read = 0;
        foreach (var (scenario, a, v) in RoleRows)
        {
            var sc = Data.Scenario.Single(c => c.GetType().Name == scenario);
            int sid = Array.IndexOf(Data.Scenario, sc);
            Assert.True(a < sc.actions.Count && v < sc.actions[a].nissi.Count, $"{scenario} has no line {v} of action {a}");
            string line = sc.actions[a].nissi[v] ?? "";
            if (!line.Contains("{0}", StringComparison.Ordinal)) continue;
            read++;
            string own = line.Replace("{0}", " ", StringComparison.Ordinal);
            if (words.FirstOrDefault(w => w.IsMatch(own)) is { } named)
            {
                var e = new GameData.nissiData();
                e.Initialize(sid, a, 2, 1, (int)Setting.Yakuwari.y_Uranai, 15 | (v << 4));
                faults.Add($"{scenario} action {a} line {v}: \"{line}\" names a role of its own ({named}) beside the one the log fills in: \"{DataLogScreen.RowText(e, true, _ => null, lang)}\"");
            }
        }
        Assert.True(read >= 14, read + " rows read");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
