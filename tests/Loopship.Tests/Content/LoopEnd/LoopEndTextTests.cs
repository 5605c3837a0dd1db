using Loopship.Core;

namespace Loopship.Tests.Content.LoopEnd;

/// <summary>Every row the loop-end scenes read is in the pack in English, Japanese and Chinese, translated.</summary>
public sealed class LoopEndTextTests
{
    // Loop-end table: sheet and its last row (0 and 1 the action names, then announcements, a third action, closings).
    private static readonly (int Sheet, int Last)[] LoopEndSheets = { (0, 3), (1, 3), (2, 4), (3, 4), (4, 3) };

    // Ending table: the sheets of the characters' scenes that play, and their last row.
    private static readonly (int Sheet, int Last)[] EndingSheets =
    {
        // Pyrel, Ardo, Telvari, Nirel, Miro, LuNet, Calder
        (2, 8), (3, 11), (6, 10), (7, 12), (8, 11), (9, 11), (10, 6), (11, 10), (16, 10), (17, 11), (18, 8), (25, 10), (26, 8),
        (0, 9), (1, 9), (4, 28), (5, 10), (12, 6), (13, 11), (14, 8), (15, 14), (19, 6), (20, 5), (21, 20), (22, 8),
        (23, 14), (24, 7),
    };

    // The ending rows that name someone: "{0}" the player, "{1}" a person frozen on the last day.
    private static readonly Dictionary<(int Sheet, int Row), string> Named = new()
    {
        [(1, 5)] = "{1}",
        [(4, 6)] = "{0}", [(4, 15)] = "{0}", [(4, 20)] = "{0}",
        [(21, 6)] = "{0}", [(21, 13)] = "{0}",
        [(23, 3)] = "{0}", [(23, 4)] = "{0}", [(23, 7)] = "{0}",
        [(24, 3)] = "{0}", [(24, 4)] = "{0}", [(24, 5)] = "{0}",
        [(15, 12)] = "{0}",
        // Pyrel, Ardo, Telvari, Nirel, Miro, LuNet
        [(3, 6)] = "{0}", [(3, 7)] = "{0}", [(3, 8)] = "{0}", [(6, 8)] = "{0}", [(6, 9)] = "{0}",
        [(8, 8)] = "{0}", [(8, 9)] = "{0}", [(8, 10)] = "{0}", [(10, 3)] = "{0}", [(11, 7)] = "{0}",
        [(16, 3)] = "{0}", [(16, 5)] = "{0}", [(16, 9)] = "{0}", [(17, 4)] = "{0}", [(17, 6)] = "{0}", [(17, 9)] = "{0}",
        [(18, 3)] = "{0}",
    };

    private static int LastRow(int sheet)
    {
        foreach (var (s, last) in EndingSheets) if (s == sheet) return last;
        return 1;
    }

    public static TheoryData<string, int, int> Rows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (sheet, last) in LoopEndSheets)
            for (int r = 0; r <= last; r++) data.Add("loop-end", sheet, r);
        for (int sheet = 0; sheet < 27; sheet++)
            for (int r = 0; r <= LastRow(sheet); r++) data.Add("ending", sheet, r);
        return data;
    }

    /// <summary>Only the rows a scene fills name anyone, with the same slot in every language; no row holds a face bar.</summary>
    [Fact]
    public void The_ending_rows_hold_exactly_the_names_their_scenes_fill()
    {
        var rm = new ResourceManager();
        Assert.True(rm.LoadTextTables());
        var problems = new List<string>();
        foreach (var (sheet, last) in EndingSheets)
            for (int r = 0; r <= last; r++)
            {
                string want = Named.GetValueOrDefault((sheet, r), "");
                foreach (var text in rm.scenarioEndingText.sheets[sheet].list[r].text)
                {
                    string slots = string.Concat(System.Text.RegularExpressions.Regex.Matches(text ?? "", @"\{\d\}").Select(m => m.Value));
                    if (slots != want || (text ?? "").Contains('|')) problems.Add($"{sheet}:{r} holds '{slots}', wants '{want}': {text}");
                }
            }
        Assert.Empty(problems);
    }

    /// <summary>The scenes' lines, banners and dialogs in Japanese and Chinese fit the message window with the longest names.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_character_scene_texts_fit_the_message_window_with_the_longest_names(int lang)
    {
        var rm = new ResourceManager();
        Assert.True(rm.LoadTextTables());
        Assert.Empty(Overflowing(rm.scenarioEndingText, EndingSheets, lang));
    }

    /// <summary>Rows 2 on of some sheets that take more lines of the message window than a crew member's line may.</summary>
    private static List<string> Overflowing(TextTableBase table, (int Sheet, int Last)[] sheets, int lang)
    {
        var problems = new List<string>();
        foreach (var (sheet, last) in sheets)
            for (int r = 2; r <= last; r++)
            {
                string text = table.sheets[sheet].list[r].text[lang] ?? "";
                int n = Loopship.Tests.Game.Characters.CharaLineFitTests.WindowLines(text, "", lang);
                if (n > Loopship.Tests.Game.Characters.CharaLineFitTests.Lines) problems.Add($"{sheet}:{r}: {n} lines: {text}");
            }
        return problems;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_row_read_is_there_in_three_languages(string table, int sheet, int row)
    {
        var rm = new ResourceManager();
        Assert.True(rm.LoadTextTables());
        TextTableBase t = table == "loop-end" ? rm.scenarioRERSText : rm.scenarioEndingText;
        Assert.True(sheet < t.sheets.Count && row < t.sheets[sheet].list.Count, $"{table} {sheet}:{row} is missing");
        var text = t.sheets[sheet].list[row].text; // Japanese, English, Chinese
        Assert.Equal(3, text.Length);
        Assert.All(text, x => Assert.False(string.IsNullOrWhiteSpace(x), $"{table} {sheet}:{row} has an empty cell"));
        Assert.NotEqual(text[1], text[0]);
        Assert.NotEqual(text[1], text[2]);
    }

    /// <summary>The announcements and closings (rows 2 on) in Japanese and Chinese take no more of the message window than a crew member's line.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_loop_end_texts_fit_the_message_window_with_the_longest_names(int lang)
    {
        var rm = new ResourceManager();
        Assert.True(rm.LoadTextTables());
        Assert.Empty(Overflowing(rm.scenarioRERSText, LoopEndSheets, lang));
    }
}

/// <summary>Every person's own unmasking, bug and thanks lines, with the telling words on the marked line.</summary>
[Collection(Loopship.Tests.Fixtures.GlobalStateCollection.Name)]
public sealed class LoopEndSpeechTests
{
    [Theory]
    [InlineData(17, "Kelmir")]
    [InlineData(18, "bug")]
    [InlineData(19, "Kelmir")]
    public void The_marked_line_of_each_persons_list_says_what_the_scene_reveals(int list, string word)
    {
        using var s = new Loopship.Tests.Integration.GameSession(1);
        var seen = new HashSet<string>();
        for (int id = 1; id <= 14; id++)
        {
            var lines = Loopship.Game.State.Data.Chara[id].t_personal[list];
            Assert.NotEmpty(lines);
            foreach (var l in lines) Assert.True(seen.Add(l.Split('|')[0]), $"character {id}, list {list}: a line another person speaks too: {l}");
            int marked = lines.FindIndex(l => l.Contains('|') && int.Parse(l[(l.IndexOf('|') + 1)..], System.Globalization.CultureInfo.InvariantCulture) >= 100);
            if (marked >= 0) Assert.Contains(word, lines[marked], StringComparison.OrdinalIgnoreCase);
        }
    }
}
