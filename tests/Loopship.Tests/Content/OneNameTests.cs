using System.Text.RegularExpressions;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;
using Loopship.TextGen;

namespace Loopship.Tests.Content;

/// <summary>
/// One name for one thing in each language, as the glossary (assets/text-src/glossary.tsv) lists them: the other words
/// once used for a term (a person, a job, a side, a role and its claim, a notebook page, a place, cold sleep and its
/// pod, the backlog, AUTO, Cancel) are gone from every row of every table source, the people's texts, the pictures'
/// words and the lines the game puts together, but where a row keeps one on purpose (text-exceptions.tsv); no Japanese
/// or Chinese row writes a person in Latin letters; a skill learned is named as the skill list names it; and the same
/// thing reads the same wherever two screens name it.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class OneNameTests
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);

    private static readonly Glossary Terms = Glossary.Read(Root);

    /// <summary>By language (0 Japanese, 1 English, 2 Chinese): an other word for a glossary term, the term and its
    /// word in that language.</summary>
    public static readonly (int Language, Regex Retired, string Term, string Kept)[] Retired =
        [.. Terms.Terms.SelectMany(t => Enumerable.Range(0, 3).SelectMany(l => t.NotWords[Column(l)].Select(r => (l, r, t.Id, t.Words[Column(l)]))))];

    /// <summary>A language's column in the glossary and the tables (English, Japanese, Chinese).</summary>
    internal static int Column(int language) => language switch { 1 => 0, 0 => 1, _ => 2 };

    /// <summary>Every cell of the sources: where it stands, its language and its words as read.</summary>
    private static IEnumerable<(string Where, int Language, string Text)> Cells() =>
        SameSenseTests.Rows().SelectMany(r => Enumerable.Range(0, 3).Where(c => r.Cells[c] is not null)
            .Select(c => (r.Where, c switch { 0 => 1, 1 => 0, _ => 2 }, r.Cells[c]!)));

    [Fact]
    public void No_table_or_picture_uses_a_retired_name()
    {
        var cells = Cells().ToList();
        Assert.True(cells.Count > 10000, "the sources were not read");
        var faults = new List<string>();
        Assert.True(Retired.Length > 80, "the glossary's other words were not read");
        foreach (var (language, pattern, term, kept) in Retired)
            foreach (var (where, l, text) in cells)
                if (l == language && !Terms.Excepted(where, term) && pattern.IsMatch(text))
                    faults.Add($"{where}: \"{pattern.Match(text).Value}\" where {term} is \"{kept}\": {text}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>A row of a words table: its cells by language (0 Japanese, 1 English, 2 Chinese).</summary>
    // The source row of a line read whole from one row (the gallery's titles), as the exceptions name it; null for a
    // line the game puts together from several.
    private static string? SourceRow(string where)
    {
        const string gallery = "gallery title Entity_OthersText 0:";
        return where.StartsWith(gallery, StringComparison.Ordinal) ? "Entity_OthersText/00.gallery.tsv:" + where[gallery.Length..] : null;
    }

    private static string[] Row(string file, string row)
    {
        var cells = File.ReadLines(Path.Combine(Root, file)).Select(l => l.Split('\t')).Single(c => c[0] == row);
        return [Unmarked(cells[2]), Unmarked(cells[1]), Unmarked(cells.Length > 3 ? cells[3] : cells[1])];
    }

    /// <summary>A cell's words as a reader sees them: the help's phrase break marks are not drawn.</summary>
    private static string Unmarked(string cell) =>
        cell.Replace(Loopship.Screens.Menu.HelpPageLayout.BreakMark.ToString(), "", StringComparison.Ordinal);

    private static string Label(string sprite, int language) => Row(Path.Combine("assets", "art-src", "labels.tsv"), sprite)[language];

    private static string Screen(string file, int row, int language) =>
        Row(Path.Combine("assets", "text-src", "tables", "Entity_ScreenText", file), row.ToString(System.Globalization.CultureInfo.InvariantCulture))[language];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_decide_button_reads_the_same_on_every_picture(int language)
    {
        string list = Label("action_start", language);
        Assert.Equal(list, Label("action_dicision", language));
        Assert.Equal(list, Label("keycon_bg/submit", language));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_help_topic_opens_under_a_tab_that_names_it(int language)
    {
        for (int t = 0; t < Loopship.Screens.Menu.GameMenuHelpScreen.Topics; t++)
        {
            string topic = Screen("11.help.tsv", t, language);
            string tab = Label(Loopship.Screens.Menu.GameMenuHelpScreen.TitleName(t), language);
            Assert.True(tab.Contains(topic, StringComparison.OrdinalIgnoreCase), $"topic \"{topic}\" opens under the tab \"{tab}\"");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_help_lists_the_abilities_in_the_order_of_the_form_and_the_menu(int language)
    {
        string help = Screen("11.help-pages.tsv", 144, language);
        var at = Enumerable.Range(0, 6).Select(a =>
        {
            string name = Label($"entry/a{a}", language);
            Assert.Equal(name, Label($"menu_window/a{a}", language));
            int i = help.IndexOf(name + (language == 1 ? ":" : "："), StringComparison.Ordinal);
            Assert.True(i >= 0, $"the help does not name {name}");
            return i;
        }).ToList();
        Assert.Equal(at.OrderBy(i => i), at);
    }

    /// <summary>A picture's words as one line: its line breaks ("|") read as a space in English (a hyphen at a break
    /// joins the word again) and as nothing in Japanese and Chinese.</summary>
    private static string OneLine(string words, int language)
    {
        var lines = words.Split('|');
        var sb = new System.Text.StringBuilder(lines[0]);
        for (int i = 1; i < lines.Length; i++)
        {
            if (language == 1 && sb.Length > 0 && sb[^1] == '-') sb.Length--;
            else if (language == 1) sb.Append(' ');
            sb.Append(lines[i]);
        }
        return sb.ToString();
    }

    /// <summary>Who was in cold sleep or attacked when a ballot opened reads the same on the vote screen, the vote
    /// record and the results pages' legend; and on the vote record it never reads as the mark of the one that ballot
    /// sent to cold sleep, which stands on the same page.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_standing_marks_read_alike_on_every_page_and_apart_from_the_ballots_result(int language)
    {
        string asleep = OneLine(Label("vote/charaIndex_blue", language), language);
        string attacked = OneLine(Label("vote/charaIndex_red", language), language);
        Assert.Equal(asleep, OneLine(Label("data_vote/charaIndex_blue", language), language));
        Assert.Equal(attacked, OneLine(Label("data_vote/charaIndex_red", language), language));
        foreach (string page in new[] { "data_engineer_description", "data_doctor_description" })
        {
            // The legend's cells first, then its other marks in their order.
            var legend = Label(page, language).Split('|');
            int marks = legend.Length - Loopship.ArtGen.AtlasArt.LegendMarks.Length;
            Assert.Equal(asleep, legend[marks + Array.IndexOf(Loopship.ArtGen.AtlasArt.LegendMarks, "cold")]);
            Assert.Equal(attacked, legend[marks + Array.IndexOf(Loopship.ArtGen.AtlasArt.LegendMarks, "attacked")]);
        }
        Assert.NotEqual(OneLine(Label("data_votes_cold", language), language), asleep);
    }

    /// <summary>The loop result's explanation and its short line after the day both say the player went to sleep, in
    /// the language's word for cold sleep (the English line has room for "asleep" alone).</summary>
    [Theory]
    [InlineData(0, "コールドスリープ")]
    [InlineData(1, "sleep")]
    [InlineData(2, "冷冻睡眠")]
    public void The_loop_result_says_cold_sleep_in_its_explanation_and_its_line(int language, string name)
    {
        Assert.Contains(name, Screen("23.ingame.tsv", 5, language));
        Assert.Contains(name, Screen("23.ingame.tsv", 6, language));
    }

    /// <summary>The keys page's skip sentence quotes no option but by the name the options page gives it.</summary>
    [Theory]
    [InlineData(0, "「([^」]*)」")]
    [InlineData(2, "“([^”]*)”")]
    public void The_keys_page_quotes_the_skip_options_by_their_names(int language, string quoted)
    {
        var options = new[] { Label("option_bg/skipEvent", language), Label("option_bg/skipTalk", language) };
        string keys = Screen("11.help.tsv", 55, language);
        foreach (Match m in Regex.Matches(keys, quoted))
            if (m.Groups[1].Value.Contains("スキップ", StringComparison.Ordinal) || m.Groups[1].Value.Contains("快进", StringComparison.Ordinal))
                Assert.Contains(m.Groups[1].Value, options);
    }

    [Fact]
    public void The_start_up_notice_is_written_in_every_language()
    {
        var notice = Screen("27.tsv", 0, 0);
        Assert.NotEqual(Screen("27.tsv", 0, 1), notice);
        Assert.NotEqual(Screen("27.tsv", 0, 1), Screen("27.tsv", 0, 2));
    }

    [Theory]
    [InlineData("ヴォスク", 0)]
    [InlineData("Vosk", 1)]
    [InlineData("沃斯克", 2)]
    public void Vosks_name_plate_reads_his_name_in_each_language(string name, int language)
    {
        var row = File.ReadLines(Path.Combine(Root, "assets", "text-src", "tables", "Entity_OthersText", "03.tsv"))
            .Single(l => l.StartsWith("0\t", StringComparison.Ordinal)).Split('\t');
        Assert.Equal(name, row[language == 1 ? 1 : language == 0 ? 2 : 3]);
    }

    private static string Other(int row, int language) =>
        Row(Path.Combine("assets", "text-src", "tables", "Entity_OthersText", "04.tsv"), row.ToString(System.Globalization.CultureInfo.InvariantCulture))[language];

    /// <summary>Every notice of a skill learned names the skill as the skill list does (rows 38 on of the names).</summary>
    [Fact]
    public void A_skill_learned_is_named_as_the_skill_list_names_it()
    {
        var learned = new[]
        {
            new Regex("スキル「([^」]+)」を習得|スキル習得：(.+)$"),
            new Regex("(?:New skill|Skill) learned: \"?([^\"]+)\"?$"),
            new Regex("习得了?技能[“：]([^”]+)”?$"),
        };
        var skills = Enumerable.Range(0, 3).Select(l => Enumerable.Range(38, 19).Select(r => Other(r, l)).ToHashSet()).ToArray();
        var faults = new List<string>();
        int seen = 0;
        foreach (var (where, l, text) in Cells())
        {
            var m = learned[l].Match(text);
            if (!m.Success) continue;
            seen++;
            string name = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
            if (!skills[l].Contains(name)) faults.Add($"{where}: \"{name}\" is not a skill of the list: {text}");
        }
        Assert.True(seen >= 3 * 16, $"only {seen} notices of a skill learned were read");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Japanese and Chinese write every person in their own letters, never by the English name.</summary>
    [Fact]
    public void No_Japanese_or_Chinese_row_spells_a_person_in_Latin_letters()
    {
        var people = File.ReadLines(Path.Combine(Root, "assets", "text-src", "chara", "people.txt"))
            .Where(l => l.StartsWith("name = ", StringComparison.Ordinal)).Select(l => l[7..].Trim()).Append("Vosk").ToList();
        Assert.True(people.Count >= 15, "the people's names were not read");
        var pattern = new Regex("(?i)(?<![A-Za-z])(" + string.Join("|", people) + ")(?![A-Za-z])");
        var faults = Cells().Where(c => c.Language != 1 && pattern.IsMatch(c.Text))
            .Select(c => $"{c.Where}: \"{pattern.Match(c.Text).Value}\": {c.Text}").ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Quorl's first meeting names the place where it meets, as the move map names that place.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Quorls_first_meeting_names_its_own_place(int language)
    {
        string place = Other(Loopship.Content.Events.Quorl.Quorl1Scenario.SynthesisPlant + 52, language);
        string file = Path.Combine("assets", "text-src", "tables", "Entity_ScenarioQoorlText", "00.letters.tsv");
        foreach (var row in new[] { "6", "8", "51" })
            Assert.Contains(place, Row(file, row)[language], StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The same names where the game puts a line together, read as it shows them in each language: the role reports
    /// joined round the longest names, the people's texts and the results as loaded, every line of the public log as
    /// its row shows it with a name filled in. A report joined from two rows reads as one sentence (one colon) and
    /// names the doctor's check or the engineer's scan, not both; the keys page parts a key's name from its work with
    /// one mark.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_lines_the_game_puts_together_keep_one_name(int language)
    {
        using var s = new GameSession(1, language: language switch
        {
            0 => DeviceLanguage.Japanese,
            1 => DeviceLanguage.English,
            _ => DeviceLanguage.ChineseSimplified,
        });
        var rm = s.App.m_resourceManager!;
        int lang = Setting.language;
        Assert.Equal(language, lang);
        var shown = BoxTextSettingTests.Texts(rm, lang).Select(t => (Where: t.Place, t.Text)).ToList();
        string name = Data.Chara.Skip(1).Select(c => c.name ?? "").MaxBy(n => n.Length)!;
        shown.AddRange(SameSenseTests.LogRows(name).Select(r => ($"log row: {r.Where}", r.Text)));
        Assert.True(shown.Count > 300, shown.Count + " lines read");
        var faults = new List<string>();
        foreach (var (l, pattern, term, kept) in Retired)
        {
            if (l != language) continue;
            foreach (var (where, text) in shown)
                if (pattern.IsMatch(text) && !(SourceRow(where) is { } row && Terms.Excepted(row, term)))
                    faults.Add($"{where}: \"{pattern.Match(text).Value}\" where {term} is \"{kept}\": {text}");
        }
        foreach (var (where, text) in shown.Where(t => t.Where.Contains("report", StringComparison.Ordinal) || t.Where.StartsWith("kelmir found", StringComparison.Ordinal)))
        {
            if (text.Count(c => c is ':' or '：') > 1) faults.Add($"{where}: two colons in one sentence: {text}");
            if (language == 2 && text.Contains("检查", StringComparison.Ordinal) && text.Contains("调查", StringComparison.Ordinal))
                faults.Add($"{where}: the doctor's 检查 and the engineer's 调查 in one report: {text}");
        }
        // The keys page: "Speak: ...", "Decide: ...", one mark between each key's name and what it does.
        var marks = Enumerable.Range(160, 3).Select(r => rm.GetScreenText(11, r))
            .Select(t => Regex.Match(t, "^[^:：;；/／]+([:：;；/／])").Groups[1].Value).ToList();
        if (marks.Distinct().Count() != 1) faults.Add("the keys page parts a key from its work with " + string.Join(" ", marks.Select(m => $"\"{m}\"")));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
