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
/// One name for one thing in each language, the game's glossary: the words the game's tables and its pictures' words
/// once used beside the name kept (the places, the people, a role and its claim, cold sleep and its pod, the data
/// notebook and its button, the backlog, the AC adherent, the guardian angel, AUTO, Cancel) are gone from every row of
/// every table source, the people's texts and the pictures' words; no Japanese or Chinese row writes a person in Latin
/// letters; a skill learned is named as the skill list names it; and the same thing reads the same wherever two
/// screens name it.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class OneNameTests
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);

    /// <summary>By language (0 Japanese, 1 English, 2 Chinese): a retired name and the name that replaces it.</summary>
    public static readonly (int Language, string Retired, string Kept)[] Retired =
    {
        (0, "操縦室", "メインコンソール"), (0, "艦橋", "メインコンソール"), (0, "主コンソール", "メインコンソール"),
        (0, "スカイラウンジ", "展望ラウンジ"), (0, "水質ラボ", "水質管理室"), (0, "データ画面", "データ手帳"),
        (0, "冷凍", "コールドスリープ"),
        (0, "(?<!データ)手帳", "データ手帳"), (0, "キャンセル", "取り消し"), (0, "ＡＣ信者", "ＡＣ主義者"),
        (0, "AC信奉者", "ＡＣ主義者"), (0, "台詞の記録", "バックログ"), (0, "出身", "所属"),
        (1, "(?i)observation lounge", "sky lounge"), (1, "(?i)water lab", "water room"), (1, "(?i)data screen", "data notebook"),
        (1, "(?i)\\bguardians?\\b(?! angel)", "guardian angel"), (1, "(?i)on the bridge", "at the main console"),
        (2, "操控台", "主控台"), (2, "主控制台", "主控台"), (2, "观景厅", "观景休息室"), (2, "天空休息室", "观景休息室"),
        (2, "水质实验室", "水质管理室"), (2, "数据画面", "数据手册"), (2, "AC信奉者|AC信徒", "AC主义者"), (2, "ＡＣ主义者", "AC主义者"),
        (2, "历史记录", "对话记录"), (2, "台词记录", "对话记录"),
        // The ship's places as the move map names them.
        (1, "(?i)water quality", "water room"), (1, "(?i)\\bEVA prep|preparation room", "EVA room"), (1, "(?i)engine[- ]room", "power room"),
        (1, "(?i)free room", "synthesis plant"), (0, "ＥＶＡ室|EVA", "ＥＶＡ準備室"), (0, "機関室", "動力室"), (0, "フリールーム", "合成プラント"),
        (2, "舱外准备室|EVA室", "EVA准备室"), (2, "(?<!穿梭)机舱|机房", "动力室"), (2, "自由活动室", "合成厂"), (2, "(?<!主)控制台", "主控台"),
        (0, "自分の部屋", "自室"),
        // The people, as each language writes them everywhere else.
        (0, "ドレスモア", "ドレスムーア"), (2, "德雷斯莫尔", "德雷斯穆尔"), (2, "米萝|米洛", "米罗"), (2, "夸尔", "奎尔"),
        (2, "[泰特]尔瓦里", "特尔瓦莉"), (2, "露内特", "卢内特"), (2, "尼雷尔", "妮蕾尔"), (2, "皮雷尔", "皮蕾尔"), (2, "阿尔德", "阿尔多"),
        (2, "德万", "多凡"),
        // A person's role and its claim: 役職 / 职务 and 名乗り / 自称, the true role 本当の役職 / 真实职务.
        (2, "职业|身份", "职务"), (2, "表明职务|真正的职务", "自称职务 / 真实职务"), (0, "職業|身分", "役職"),
        // Cold sleep and its pod.
        (2, "冷冻沉睡", "冷冻睡眠"), (2, "冷冻睡眠舱|冷冻舱|(?<!休)睡眠舱", "休眠舱"),
        // The set-up's planner button is written as the button reads.
        (0, "ＡＵＴＯ", "AUTO"), (2, "ＡＵＴＯ", "AUTO"),
        // The notebook's button, named as it reads.
        (1, "(?i)data button", "Notebook button"), (0, "データボタン", "データ手帳ボタン"), (2, "数据按钮|数据笔记", "数据手册"),
        // Chinese: the arrow keys are 方向键 (右键 alone is the mouse's right button), quotes are “”, and counts are 人.
        (2, "[左右]键(?!取消)", "左方向键 / 右方向键"), (2, "[「」『』]", "“”"), (2, "人中", "人"),
        // The crew's side is the crew role's own word, 乗員 / 乘员 (船员 stays a ship's crew in general: a captain's,
        // a first voyage's); the side as it wins or loses, stands against the Kelmir, is counted or sided with.
        (0, "クルー", "乗員"),
        (2, "船员们?(获胜|胜利|落败|失败|方|一方|这边|阵营|手中|期望|已经?无法|已失去|的假设|和克尔米亚|撑)|(站在|不是|作为|超过了?|胜过|醒着的)船员|船员曾站|克尔米亚[和与]船员", "乘员"),
        // The roles as the role list names them: the engineer, the doctor (a medic is a post), the role page's title.
        (2, "技师", "工程师"), (0, "医者", "ドクター"), (2, "^职责$", "职务"),
        (2, "循环的角色分配", "分配循环角色"),
        // The skills as the skill list names them: seek agreement, grieve, freeze them all.
        (1, "(?i)agree out loud|plead for sympathy", "seek agreement / grieve"), (2, "大声赞同|^博取同情$|“博取同情”", "寻求同意 / 悲伤"),
        (0, "全員凍結", "全員排除"),
    };

    /// <summary>Rows that keep an old word: a navigator's bridge on the ships of his past, and the guardian angel's
    /// name in the role lists, whose ten characters a line (the night's target list) cannot hold the whole name.</summary>
    private static readonly string[] Kept = { "Entity_ScenarioDrethText/00.lobby.tsv:11", "Entity_OthersText/04.tsv:5",
        // The hangar's own console, not the main one.
        "Entity_ScenarioTelvText/04.hangar.tsv:92",
        // Speech that says "my own room" as people say it, not the map's name of it.
        "Entity_ScenarioTutorialText/01.loop1.tsv:75", "Entity_ScenarioTutorialText/04.loop4.tsv:94",
        // Miro's post, a medic's, not the doctor's role.
        "Entity_ScenarioEndingText/17.miro-crew.tsv:10", "Entity_ScenarioEndingText/16.miro-kelmir.tsv:6" };

    /// <summary>Every cell of the sources: where it stands, its language and its words.</summary>
    private static IEnumerable<(string Where, int Language, string Text)> Cells()
    {
        var tables = Path.Combine(Root, "assets", "text-src", "tables");
        var files = Directory.EnumerateFiles(tables, "*.tsv", SearchOption.AllDirectories)
            .Select(f => (Path: f, Name: Path.GetRelativePath(tables, f).Replace('\\', '/')))
            .Append((Path: Path.Combine(Root, "assets", "art-src", "labels.tsv"), Name: "labels.tsv"));
        foreach (var (path, name) in files)
            foreach (var line in File.ReadLines(path))
            {
                if (line.Length == 0 || line[0] is '#' or '@') continue;
                var cells = line.Split('\t');
                // The cells: English, Japanese, Chinese after the row's name, as read (without the help's break marks).
                for (int c = 1; c < cells.Length && c <= 3; c++)
                    yield return ($"{name}:{cells[0]}", c == 1 ? 1 : c == 2 ? 0 : 2, Unmarked(cells[c]));
            }
        foreach (var file in new[] { "people.txt", "lines.txt" })
            foreach (var line in File.ReadLines(Path.Combine(Root, "assets", "text-src", "chara", file)))
            {
                int eq = line.IndexOf(" = ", StringComparison.Ordinal);
                if (line.StartsWith('#') || eq < 0) continue;
                string key = line[..eq];
                int language = key.EndsWith("#ja", StringComparison.Ordinal) ? 0 : key.EndsWith("#zh", StringComparison.Ordinal) ? 2 : 1;
                yield return ($"{file}:{key}", language, line[(eq + 3)..]);
            }
    }

    [Fact]
    public void No_table_or_picture_uses_a_retired_name()
    {
        var cells = Cells().ToList();
        Assert.True(cells.Count > 10000, "the sources were not read");
        var faults = new List<string>();
        foreach (var (language, retired, kept) in Retired)
        {
            var pattern = new Regex(retired);
            foreach (var (where, l, text) in cells)
                if (l == language && !Kept.Contains(where) && pattern.IsMatch(text))
                    faults.Add($"{where}: \"{pattern.Match(text).Value}\" where the name is \"{kept}\": {text}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>A row of a words table: its cells by language (0 Japanese, 1 English, 2 Chinese).</summary>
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
        for (int sid = 0; sid < Data.Scenario.Length; sid++)
        {
            var actions = Data.Scenario[sid]?.actions;
            for (int a = 0; actions is not null && a < actions.Count; a++)
                for (int v = 0; v < actions[a].nissi.Count; v++)
                {
                    var e = new GameData.nissiData();
                    e.Initialize(sid, a, 3, 0, 255, 1 | (v << 4));
                    shown.Add(($"log row: scenario {sid} action {a} line {v}", DataLogScreen.RowText(e, true, _ => name, lang)));
                }
        }
        Assert.True(shown.Count > 300, shown.Count + " lines read");
        var faults = new List<string>();
        foreach (var (l, retired, kept) in Retired)
        {
            if (l != language) continue;
            var pattern = new Regex(retired);
            foreach (var (where, text) in shown)
                if (pattern.IsMatch(text)) faults.Add($"{where}: \"{pattern.Match(text).Value}\" where the name is \"{kept}\": {text}");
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
