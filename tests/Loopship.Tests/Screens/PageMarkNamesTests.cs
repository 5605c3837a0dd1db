using System.Text.RegularExpressions;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Screens.Menu;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;
using Loopship.Tests.Screens.InGame;
using Loopship.Tests.Screens.LoopRoom;
using Book = Loopship.Screens.Notebook.Notebook;

namespace Loopship.Tests.Screens;

/// <summary>
/// Every mark a page can draw means one thing and is named where it is shown: on the page's legend, by its own words,
/// or on the help page for that page. Each page is built with every kind of mark it can draw showing (the vote as the
/// player picks and at its result, the night's choice, the notebook's hub, results pages, crew list, profile, vote
/// record and log, the loop's result), and every picture it draws is read: a ground, a control or a person's own plate
/// or face, or a mark, whose name the page's legend or its help page gives in every language and for every kind of
/// input, as the help shows it. A picture the table does not know fails, so a mark added later must be named.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PageMarkNamesTests
{
    /// <summary>What a picture is on its page.</summary>
    private enum Is { Ground, Control, Person, Mark }

    /// <summary>
    /// A kind of picture a page draws, read by its sprite's name (a whole texture by its own name), with "@" and its
    /// tint where the page tints it ("charaTelling_red@0,0,0"); for a mark, where its meaning is named and the words
    /// that name it there, each in Japanese, English and Chinese: the help pages (by their entry), the page's legend
    /// picture, a text the page writes beside it. A mark whose picture carries its own words in every language needs
    /// no more.
    /// </summary>
    private sealed record Rule(string Pattern, Is What, string Why, int[]? Help = null, string? Legend = null, string[][]? Words = null,
        string? Area = null, (int Sheet, int Row)? Text = null)
    {
        public Regex Re { get; } = new("^(?:" + Pattern + ")$", RegexOptions.CultureInvariant);
    }

    /// <summary>A picture drawn: its sprite's name and tint, as <see cref="Rule"/> reads it.</summary>
    private readonly record struct Drawn(string Key);

    /// <summary>What a page showed: the pictures it drew and the names of its text areas that hold words.</summary>
    private sealed record Shown(List<Drawn> Drawn, HashSet<string> Areas)
    {
        public Shown() : this(new List<Drawn>(), new HashSet<string>(StringComparer.Ordinal)) { }

        public Shown Add(Shown o)
        {
            Drawn.AddRange(o.Drawn);
            Areas.UnionWith(o.Areas);
            return this;
        }
    }

    private static readonly Loopship.ArtGen.Labels Labels = Loopship.ArtGen.Labels.Load(Loopship.ArtGen.ArtBuild.FindRepoRoot(AppContext.BaseDirectory));

    /// <summary>What a page draws: every sprite shown and not tinted away, by the name of the picture it was made with
    /// (a sprite changed in place to another picture of its kind, a title or a button, keeps its first name) and its
    /// tint, and every text area that holds words.</summary>
    private static Shown ShownBy(Screen screen)
    {
        var shown = new Shown();
        foreach (var (_, sprite) in screen.m_spriteMap)
        {
            var t = sprite.GetColorCoeff();
            if (!sprite.GetVisible() || t.W <= 0.01f) continue;
            string key = sprite.Node.Name ?? "?";
            if (t.X != 1f || t.Y != 1f || t.Z != 1f)
                key += FormattableString.Invariant($"@{Math.Round(t.X, 2)},{Math.Round(t.Y, 2)},{Math.Round(t.Z, 2)}");
            shown.Drawn.Add(new Drawn(key));
        }
        foreach (var (name, area) in screen.m_textAreaMap)
            if (area.strList.Any(l => l.Trim().Length > 0)) shown.Areas.Add(name);
        return shown;
    }

    // ---- the words ---------------------------------------------------------------------------------------------------

    private static string[] W(string ja, string en, string zh) => new[] { ja, en, zh };

    // The vote and its record (the help's pages of the vote and of cold sleep).
    private static readonly int[] VotePages = { 10, 11 };
    private static readonly string[] Grey = W("灰色の名札はその投票で選べない人", "a grey plate marks someone who cannot be voted for in that ballot", "灰色的名牌标出在那次投票中不能被选的人");
    private static readonly string[] OwnPlate = W("（先頭のあなた自身の名札もそうです）", "(your own, first, is one)", "（排在最前的你自己的名牌也是）");
    private static readonly string[] Asleep = W("「コールドスリープ中」の札が付いた青い名札はコールドスリープ中の人", "a blue plate tagged “In cold sleep” someone in cold sleep", "带“冷冻睡眠中”标签的蓝色名牌标出冷冻睡眠中的人");
    private static readonly string[] Attacked = W("「襲撃された」の札が付いた赤い名札は夜に襲撃された人", "a red plate tagged “Attacked” someone attacked in the night", "带“遇袭”标签的红色名牌标出夜里遇袭的人");
    private static readonly string[] Kelmir = W("名前を囲むピンクの枠はケルミアだと分かっている人", "a pink frame round a name someone you know to be a Kelmir", "名字周围的粉色边框标出你知道是克尔米亚的人");
    private static readonly string[] Human = W("札のない青い枠は、エンジニアかドクターのあなたの結果で人間と出た人", "a blue frame with no tag someone your own results as engineer or doctor showed to be human", "没有标签的蓝色边框标出你作为工程师或医生查出是人类的人");
    private static readonly string[] Chosen = W("白い「コールドスリープ」の札が選ばれた人", "a white tag “Cold sleep” marks the one chosen", "白色的“冷冻睡眠”标签标出被选中的人");
    private static readonly string[] Tied = W("黄色い「再投票」の札が同票の人", "amber tags “Revote” mark those tied", "黄色的“重新投票”标签标出平票的人");
    private static readonly string[] Votes = W("名札の横の数字は集めた票の数", "the number beside a plate is the votes it received", "名牌旁的数字是得到的票数");
    private static readonly string[] VoteClaim = W("左の小さなバッジはその人が名乗っている役職", "its small badge the role that person claims", "名牌左边的小徽章是那个人声明的职务");

    private static Rule[] VoteMarks(string cold, string revote) =>
    [
        new("charaIndex_gray", Is.Mark, "one who cannot be voted for", VotePages, Words: [Grey]),
        new(@"charaIndexK_0_\d+", Is.Mark, "the player's own plate: nobody votes for themselves", VotePages, Words: [Grey, OwnPlate]),
        new("charaIndex_blue", Is.Mark, "one in cold sleep", VotePages, Words: [Asleep]),
        new("charaIndex_red", Is.Mark, "one attacked", VotePages, Words: [Attacked]),
        new("charaIndex_kelmir", Is.Mark, "a known Kelmir", VotePages, Words: [Kelmir]),
        new("charaIndex_human", Is.Mark, "one the player's own results showed human", VotePages, Words: [Human]),
        new(@"icon_\d", Is.Mark, "the role a person claims", VotePages, Words: [VoteClaim]),
        new(@"vote_number\d+", Is.Mark, "the votes a person received", VotePages, Words: [Votes]),
        new(cold, Is.Mark, "the one the vote puts into cold sleep", VotePages, Words: [Chosen]),
        new(revote, Is.Mark, "those tied, voted on again", VotePages, Words: [Tied]),
    ];

    // The night's choice.
    private static readonly int[] NightPage = { 12 };
    private static readonly int[] LiePage = { 40 };

    private static Rule[] NightMarks() =>
    [
        new("charaIndex_gray", Is.Mark, "one who cannot be chosen that night", NightPage,
            Words: [W("灰色の名札はその夜に選べない人", "a grey plate marks someone you cannot choose that night", "灰色的名牌标出那一夜不能选的人")]),
        new("charaIndex_blue", Is.Mark, "one in cold sleep", NightPage, Words: [Asleep]),
        new("charaIndex_red", Is.Mark, "one attacked", NightPage, Words: [Attacked]),
        new("charaIndex_kelmir", Is.Mark, "a known Kelmir", NightPage, Words: [Kelmir]),
        new("charaIndex_human", Is.Mark, "one the player's own results showed human", NightPage, Words: [Human]),
        new(@"icon_\d", Is.Mark, "the role a person claims", NightPage,
            Words: [W("名札の左の小さなバッジはその人が名乗っている役職", "a small badge the role a person claims", "名牌左边的小徽章是那个人声明的职务")]),
        new("choise_(red|blue)Cursor", Is.Mark, "the cursor, a heavy frame with bright corners", NightPage,
            Words: [W("カーソルは角の明るい太い枠", "the cursor is a heavy frame with bright corners", "光标是四角发亮的粗边框")]),
        new("choise_redCursor@0,0,0", Is.Mark, "the one the Kelmir attack tonight, on a made-up report's choice", LiePage,
            Words: [W("黒い枠がその夜あなたの側が襲う人を示します", "a black frame marks the one your side attacks that night", "黑色边框标出你的一方当晚要袭击的人")]),
        new("icon_p_[57]", Is.Mark, "the result a made-up report gives, its word written beside it", Text: (24, 0),
            Words: [W("人間", "Human", "人类"), W("ケルミア", "Kelmir", "克尔米亚")]),
        new(@"choise_bg_\w+|choise_title_\w+|choise_red(Frame|Line)", Is.Ground, "the page's background, its title, the report's popup"),
    ];

    // The notebook.
    private static readonly int[] NotebookPage = { 29 };
    private static readonly string[] NotebookClaim = W("顔や名札の小さなバッジはその人が名乗っている役職", "the small badge on a face or plate is the role that person claims", "头像或名牌上的小徽章是那个人声明的职务");

    private static Rule[] HubMarks() =>
    [
        new(@"icon_\d", Is.Mark, "the role shown for the player, its name written under it", Area: "yaku"),
        new(@"icon_p_\d", Is.Mark, "the role the player claims, its name written beside it", Area: "p_yaku"),
        new(@"data_item0\d", Is.Mark, "an item that cannot be opened yet", NotebookPage,
            Words: [W("最初のページの灰色の項目は、まだ開けません", "a grey item of its first page cannot be opened yet", "首页上灰色的项目暂时还不能打开")]),
    ];

    private static Rule[] ResultsMarks(string page) =>
    [
        new(page + @"_S\d_r", Is.Mark, "a report of a Kelmir", Legend: page + "_description", Words: [W("ケルミア", "Kelmir", "克尔米亚")]),
        new(page + @"_S\d_g", Is.Mark, "a report of a human", Legend: page + "_description", Words: [W("人間", "Human", "人类")]),
        new(page + @"_S\d", Is.Mark, "no report", Legend: page + "_description", Words: [W("報告なし", "No report", "未报告")]),
        new(@"data_(engineer|doctor)_B\d", Is.Mark, "a claimer's number, which their cells carry", Legend: page + "_description",
            Words: [W("名乗った人の番号", "Claimant's number", "声明者的编号")]),
        new("charaTelling_blue@0.4,0.4,1", Is.Mark, "one in cold sleep", Legend: page + "_description", Words: [W("コールドスリープ中", "In cold sleep", "冷冻睡眠中")]),
        new("charaTelling_red", Is.Mark, "one attacked", Legend: page + "_description", Words: [W("襲撃された", "Attacked", "遇袭")]),
        new("icon_1", Is.Mark, "a claim of the engineer's role", Legend: page + "_description", Words: [W("エンジニアを名乗る", "Claims engineer", "自称工程师")]),
        new("icon_2", Is.Mark, "a claim of the doctor's role", Legend: page + "_description", Words: [W("ドクターを名乗る", "Claims doctor", "自称医生")]),
        new(@"icon_\d", Is.Mark, "a claim of another role", NotebookPage, Words: [NotebookClaim]),
        new(page + "_description", Is.Ground, "the legend itself"),
    ];

    private static readonly int[] DetailsPage = { 24 };

    private static Rule[] ProfileMarks() =>
    [
        new("data_chara_notes_bar01", Is.Ground, "a note found: its words written on it"),
        new("data_chara_notes_bar02", Is.Mark, "a note not found yet", DetailsPage, Words: [W("紹介の空の欄は、まだ見つけていない特記", "an empty row is a note not found yet", "档案中的空栏是尚未发现的备注")]),
        new("data_chara_notes_bar_oh", Is.Mark, "a note still to find", DetailsPage, Words: [W("「？」はこれから見つけられる特記", "“?” a note still to find", "“？”是还能找到的备注")]),
        new("data_chara_notes_bar_ok", Is.Mark, "a note found only on the Kelmir's side", DetailsPage,
            Words: [W("「！」はケルミアの側でだけ見つかる特記", "“!” one found only on the Kelmir's side", "“！”是只有站在克尔米亚一方才能找到的备注")]),
    ];

    private static readonly int[] LogPage = { 50 };

    private static Rule[] LogMarks() =>
    [
        new("data_log_telling", Is.Mark, "a statement", LogPage, Words: [W("白い行は発言", "a white row is a statement", "白色的行是发言")]),
        new("data_log_telling@0.95,0.95,0.95", Is.Mark, "an answer to one", LogPage, Words: [W("灰色の行はそれへの応答", "a grey row an answer to one", "灰色的行是对发言的回应")]),
        new("data_log_telling@0.86,0.96,1", Is.Mark, "the engineer's claim, call or report", LogPage, Words: [W("青緑はエンジニア", "teal the engineer's", "青绿色是工程师")]),
        new("data_log_telling@0.9,0.9,1", Is.Mark, "the doctor's", LogPage, Words: [W("薄紫はドクター", "lavender the doctor's", "淡紫色是医生")]),
        new("data_log_telling@1,0.98,0.9", Is.Mark, "the guardian angel's", LogPage, Words: [W("クリーム色は守護天使", "cream the guardian angel's", "奶油色是守护天使")]),
        new("data_log_telling@0.9,1,0.9", Is.Mark, "the caretakers'", LogPage, Words: [W("薄緑は留守番", "pale green the caretakers'", "淡绿色是留守者")]),
        new("data_log_telling@1,0.9,0.9", Is.Mark, "the Kelmir's", LogPage, Words: [W("ピンクはケルミア", "pink the Kelmir's", "粉色是克尔米亚")]),
        new(@"icon_\d", Is.Mark, "the role a speaker claims and, once the loop is over, the one they held", LogPage,
            Words: [W("顔の横のバッジはその人が名乗っている役職で、青緑はエンジニア、紫はドクター", "The badge on a portrait is the role that person claims: teal the engineer, purple the doctor", "头像上的徽章是那个人声明的职务：青绿色是工程师，紫色是医生"),
                W("ループが終わると、その下の二つ目のバッジが、名乗りと違う本当の役職を示します（赤はケルミア）", "Once the loop is over, a second badge under it shows the role that person truly held, where it differs (red for a Kelmir)", "循环结束后，下面的第二个徽章显示与声明不同的真实职务（红色是克尔米亚）")]),
        new("data_log_event_(cold|kelmir)", Is.Mark, "an event's badge: a cold sleep, an attack, its word on it"),
        new("data_log_date|data_log_event", Is.Ground, "a day's heading bar, an event's row (no one speaks it; its badge says what happened)"),
    ];

    private static readonly int[] ResultPage = { 13 };

    private static Rule[] LoopResultMarks() =>
    [
        new(@"charaTelling_\d+_2", Is.Mark, "one on the winning side", ResultPage, Words: [W("金色の縁と笑顔は勝った側の人", "a gold edge and a smile mark those on the winning side", "金色边框和笑脸表示获胜一方的人")]),
        new(@"charaTelling_\d+_3", Is.Mark, "one who lost, or was put out of the loop", ResultPage,
            Words: [W("灰色がかった悲しい顔は負けた人や脱落した人", "a greyed, sad face those who lost or were put out", "发灰的悲伤面孔表示落败或出局的人")]),
        new(@"charaTelling_\d+_4", Is.Mark, "a Kelmir", ResultPage, Words: [W("ピンクの縁はケルミア", "a pink edge a Kelmir", "粉色边框表示克尔米亚")]),
        new("charaTelling_blue@0.4,0.4,1", Is.Mark, "one in cold sleep", ResultPage, Words: [W("青い輪はコールドスリープ中の人", "a blue ring marks someone in cold sleep", "蓝色圆环标出冷冻睡眠中的人")]),
        new("charaTelling_red", Is.Mark, "one attacked", ResultPage, Words: [W("赤い輪は襲撃された人", "a red ring someone attacked", "红色圆环标出遇袭的人")]),
        new("charaTelling_red@0,0,0", Is.Mark, "one missing", ResultPage, Words: [W("黒い輪は行方不明の人", "a black ring someone missing", "黑色圆环标出失踪的人")]),
        new(@"icon_\d", Is.Mark, "the role a person held", ResultPage, Words: [W("顔の左のバッジはその人の役職", "The badge at a face's left is the role that person held", "头像左边的徽章是那个人的职务")]),
        new(@"icon_p_\d", Is.Mark, "the role a person claimed", ResultPage, Words: [W("右上の吹き出しは名乗った役職", "the bubble at its top right the role they claimed", "右上角的气泡是其声明的职务")]),
        new("result_(human|kelmir|cold|terrorist|killed)", Is.Mark, "the loop's outcome, its words on it"),
    ];

    /// <summary>What every page draws alike: its grounds, its controls and the people's own plates and faces.</summary>
    private static readonly Rule[] Common =
    [
        new(@"vote_bg|data_window|data_subFrame0\d|result_back|data_(engineer|doctor)_subFrame|data_votes_dateFrame", Is.Ground, "the page's window, panel or frame"),
        new(@"vote_title_\w+|data_title|data_\w+_title|result_title", Is.Ground, "the page's title"),
        new(@"data_main_\w+|data_chara_(name|age|sex|home|notes)|data_group_(kelmir|home)|data_item0\d_on", Is.Ground, "a label or an item whose words say what it is"),
        new(@"action_\w+|vote_cursor|vote_xbutton|data_cursor|cursor|cursor_yellow|data_[LR]B", Is.Control, "a button, a cursor, a page-turn arrow or cap"),
        new(@"charaIndex_\d+|charaTelling_\d+|charaTelling_0_\d+|data_chara_\d+|data_talent_\w+", Is.Person, "a person's own plate, face or picture, their name written with it"),
    ];

    /// <summary>Every page with its rules (its own first), the atlas its pictures' words are drawn in, and what it
    /// must show: each of its marks at least once.</summary>
    private static IEnumerable<(string Page, string Atlas, Rule[] Rules, Func<Shown> Show)> Pages() =>
    [
        ("the vote", "vote", VoteMarks("vote_cold", "vote_revote"), () => VotePick().Add(VoteResults())),
        ("the night's choice", "select_tgt", NightMarks(),
            () => NightChoice(SelectTgtScreen.Scan).Add(NightChoice(SelectTgtScreen.Attack)).Add(NightChoice(SelectTgtScreen.FakeEngineer))),
        ("the notebook's hub", "data", HubMarks(), () => Notebook(NotebookHub)),
        ("the engineer's results", "data_engineer", ResultsMarks("data_engineer"), () => Notebook(f => Results(f, engineer: true))),
        ("the doctor's results", "data_doctor", ResultsMarks("data_doctor"), () => Notebook(f => Results(f, engineer: false))),
        ("the crew list", "cIndex", [], () => Notebook(CrewList)),
        ("a profile", "data_join", ProfileMarks(), () => Notebook(Profile)),
        ("the vote record", "data_vote", VoteMarks("data_votes_cold", "data_votes_revote"),
            () => Notebook(f => VoteRecord(f, 0)).Add(Notebook(f => VoteRecord(f, 1)))),
        ("the log", "data_log", LogMarks(), () => LogPages(atResult: false).Add(LogPages(atResult: true))),
        ("the loop's result", "result", LoopResultMarks(), () => LoopResult(crewWin: true).Add(LoopResult(crewWin: false))),
    ];

    public static TheoryData<string> PageNames()
    {
        var data = new TheoryData<string>();
        foreach (var p in Pages()) data.Add(p.Page);
        return data;
    }

    private static readonly string[] Languages = { "Japanese", "English", "Chinese" };

    /// <summary>The words of a help page as the help shows them, with the breaks it may make between phrases taken
    /// out.</summary>
    private static string HelpShown(ResourceManager pack, int entry, GameMenuHelpScreen.InputMode inputs)
        => GameMenuHelpScreen.FillInputs(pack.GetScreenText(11, GameMenuHelpScreen.WordsRow(pack, entry, inputs)), pack, inputs,
                a => "K", new System.Text.StringBuilder())
            .Replace(HelpPageLayout.BreakMark.ToString(), "", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal);

    /// <summary>Whether a mark's picture carries its own words in every language.</summary>
    private static bool SaysItself(string atlas, string key)
    {
        string sprite = key.Split('@')[0];
        return Enumerable.Range(0, 3).All(l => !string.IsNullOrWhiteSpace(Labels.For(atlas, sprite, l)));
    }

    [Theory]
    [MemberData(nameof(PageNames))]
    public void Every_mark_a_page_draws_is_named_on_its_legend_or_its_help_page(string name)
    {
        var (page, atlas, own, show) = Pages().Single(p => p.Page == name);
        var shown = show();
        var rules = own.Concat(Common).ToArray();
        var faults = new List<string>();
        var used = new HashSet<Rule>();
        foreach (var key in shown.Drawn.Select(d => d.Key).Distinct().OrderBy(k => k, StringComparer.Ordinal))
        {
            var rule = rules.FirstOrDefault(r => r.Re.IsMatch(key));
            if (rule is null)
            {
                faults.Add($"{page} draws {key}, which is no ground, control or person's picture, and no mark the table names");
                continue;
            }
            used.Add(rule);
            if (rule.What != Is.Mark) continue;
            bool named = rule.Help is not null || rule.Legend is not null || rule.Area is not null || rule.Text is not null;
            if (!named && !SaysItself(atlas, key)) faults.Add($"{page} draws {key} ({rule.Why}): a mark named nowhere, with no words of its own");
            if (rule.Area is { } area && !shown.Areas.Contains(area)) faults.Add($"{page} draws {key} ({rule.Why}) with no words in \"{area}\" beside it");
        }
        // The page showed every mark it can draw: the table is no list of marks it never draws.
        foreach (var r in own.Where(r => r.What == Is.Mark && !used.Contains(r)))
            faults.Add($"{page} did not draw its mark {r.Pattern} ({r.Why}): the page's fixture misses it, or the table names a mark the page no longer draws");
        faults.AddRange(Unnamed(page, atlas, own.Where(used.Contains)));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The faults of the marks' names: words the help page, the legend or the page's text does not hold, in
    /// each language and for every kind of input.</summary>
    private static IEnumerable<string> Unnamed(string page, string atlas, IEnumerable<Rule> marks)
    {
        int old = Setting.language;
        try
        {
            for (int lang = 0; lang < 3; lang++)
            {
                Setting.language = lang;
                var pack = new ResourceManager();
                pack.LoadTextTables();
                foreach (var r in marks)
                {
                    if (r.Words is null) continue;
                    foreach (var words in r.Words)
                    {
                        string w = words[lang];
                        if (r.Legend is { } legend)
                        {
                            var rows = (Labels.For(legend.StartsWith("data_engineer", StringComparison.Ordinal) ? "data_engineer" : "data_doctor", legend, lang) ?? "").Split('|');
                            if (!rows.Contains(w)) yield return $"{page}: the legend {legend} has no row \"{w}\" for {r.Pattern} ({r.Why}) in {Languages[lang]}: {string.Join(" | ", rows)}";
                        }
                        if (r.Text is { } t && !pack.GetScreenText(t.Sheet, t.Row).Replace("\n", " ", StringComparison.Ordinal).Contains(w, StringComparison.Ordinal))
                            yield return $"{page}: the words written beside {r.Pattern} ({r.Why}) do not say \"{w}\" in {Languages[lang]}";
                        if (r.Help is { } help)
                            foreach (var inputs in Enum.GetValues<GameMenuHelpScreen.InputMode>())
                                if (!help.Any(e => HelpShown(pack, e, inputs).Contains(w, StringComparison.Ordinal)))
                                    yield return $"{page}: no help page of {string.Join(", ", help.Select(e => pack.GetScreenText(11, e)))} ({inputs}) says \"{w}\" for {r.Pattern} ({r.Why}) in {Languages[lang]}";
                    }
                }
            }
        }
        finally { Setting.language = old; }
    }

    // ---- the pages, each with every kind of mark it can draw ------------------------------------------------------------

    /// <summary>The player an engineer who knows seat 3 to be a Kelmir and scanned seat 4 human, claiming the engineer's
    /// role; seat 1 claims the doctor's.</summary>
    private static void Know(GameData gd)
    {
        var me = gd.chara[0];
        me.i_yaku = (int)Setting.Yakuwari.y_Uranai;
        me.p_yaku = (int)Setting.Yakuwari.y_Uranai;
        me.knowledge[3] = Setting.Yakuwari.y_Ravud;
        me.yaku_rireki[0].Add(4);
        gd.chara[1].p_yaku = (int)Setting.Yakuwari.y_Reibai;
    }

    private static Shown VotePick()
    {
        using var f = new RulesFixture(5, 5, 5, 7, 5, 5, 5, 2);
        using var h = new ScreenHarness();
        var old = Data.gd;
        try
        {
            Data.gd = f.G;
            h.LoadAllGroups();
            Know(f.G);
            Loopship.Tests.Screens.InGame.VoteMarkWordsTests.SeatEveryState(f.G);
            f.G.baseData.sce_all_flg |= 0x200;
            h.Sp.SetScreen(Setting.Screen.s_Vote, 40, true);
            var v = Assert.IsType<VoteScreen>(h.Map[40]);
            h.Frame();
            h.Frame();
            return ShownBy(v);
        }
        finally { Data.gd = old; }
    }

    /// <summary>The vote at its result, by keys: the player votes, the others are counted. Over a few draws of the
    /// others' votes both results show, one chosen for cold sleep and a tie.</summary>
    private static Shown VoteResults()
    {
        var all = new Shown();
        var random = Util.RandomSource;
        try
        {
            for (int seed = 1; seed <= 40 && !(all.Drawn.Any(d => d.Key == "vote_cold") && all.Drawn.Any(d => d.Key == "vote_revote")); seed++)
            {
                Util.RandomSource = new XoshiroRandomSource(seed);
                using var f = new RulesFixture(5, 1, 5, 7, 5, 5, 5, 2);
                using var h = new ScreenHarness();
                var keys = new KeyInput();
                var old = Data.gd;
                try
                {
                    h.Input = keys;
                    Data.gd = f.G;
                    h.LoadAllGroups();
                    f.G.chara[2].p_yaku = (int)Setting.Yakuwari.y_Uranai;
                    h.Sp.SetScreen(Setting.Screen.s_Vote, 40, true);
                    var v = Assert.IsType<VoteScreen>(h.Map[40]);
                    h.Frame();
                    h.Frame();
                    foreach (int key in new[] { 8, 0 })
                    {
                        keys.Pressed.Add(key);
                        h.Frame();
                        keys.Clear();
                    }
                    for (int i = 0; i < 600 && v.state != VoteScreen.Result; i++) h.Frame();
                    Assert.Equal(VoteScreen.Result, v.state);
                    h.Frame();
                    all.Add(ShownBy(v));
                }
                finally { Data.gd = old; }
            }
        }
        finally { Util.RandomSource = random; }
        return all;
    }

    /// <summary>The night's choice of a person: to scan, to attack, or (a Kelmir posing as the engineer) the result to
    /// report, with tonight's victim marked and the report's popup open.</summary>
    private static Shown NightChoice(int kind)
    {
        // Seats: 0 the player, 3 and 6 Kelmir.
        using var f = new RulesFixture(kind == SelectTgtScreen.Scan ? 1 : 7, 5, 5, 7, 5, 5, 7, 2);
        using var h = new ScreenHarness();
        var old = Data.gd;
        try
        {
            Data.gd = f.G;
            h.LoadAllGroups();
            f.G.baseData.day = 3;
            f.G.baseData.sce_all_flg = SelectTgtScreen.saf_FakeEngineerHintShown | SelectTgtScreen.saf_FakeDoctorHintShown;
            while (f.G.chara[0].yaku_rireki.Count < 3) f.G.chara[0].yaku_rireki.Add(new List<byte>());
            var me = f.G.chara[0];
            me.knowledge[3] = Setting.Yakuwari.y_Ravud;
            if (kind == SelectTgtScreen.Scan) me.yaku_rireki[0].Add(4);
            f.G.chara[1].p_yaku = (int)Setting.Yakuwari.y_Reibai;
            f.Remove(2, Setting.Doa.doa_Shokei, 0);
            f.G.peopleFlg[3] |= 1 << 2;
            f.Remove(5, Setting.Doa.doa_Kamare, 1);
            f.G.peopleFlg[2] |= 1 << 5;
            f.G.osou = 4;
            var ad = f.G.actionDoIt;
            ad.type = kind;
            f.G.actionDoIt = ad;
            h.Sp.SetScreen(Setting.Screen.s_SelectTgt, 100, true);
            var s = Assert.IsType<SelectTgtScreen>(h.Map[100]);
            h.Frame();
            h.Frame();
            var drawn = ShownBy(s);
            if (kind == SelectTgtScreen.FakeEngineer)
            {
                // The report's popup over the person chosen.
                s.PlaceSubSelect();
                s.state = SelectTgtScreen.Result;
                h.Frame();
                drawn.Add(ShownBy(s));
            }
            return drawn;
        }
        finally { Data.gd = old; }
    }

    /// <summary>A notebook page over the notebook's veil, as its openers lay it, after one frame.</summary>
    private static Shown Notebook(Func<RoomFixture, Screen> open)
    {
        using var f = new RoomFixture();
        foreach (var t in new[] { "data_all", "data", "data_engineer", "data_doctor", "data_join", "cIndex", "data_vote", "data_log" }) f.H.Rs.LoadTexture(t);
        NotebookScreens.Register();
        var scenarios = (Loopship.Game.Scenario.ScenarioContents[])Data.Scenario.Clone();
        try
        {
            var page = open(f);
            f.Frame();
            f.Frame();
            return ShownBy(page);
        }
        finally { Array.Copy(scenarios, Data.Scenario, scenarios.Length); }
    }

    private static T Page<T>(RoomFixture f, Setting.Screen kind) where T : Screen
    {
        f.Sp.SetColorScreen(Book.Veil, Book.VeilLayer);
        f.Sp.SetScreen(kind, Book.PageLayer, true);
        return (T)f.H.Map[Book.PageLayer]!;
    }

    /// <summary>The hub of a Kelmir with two fellows, claiming the engineer's role, on day 1 (the items of the votes
    /// and the results not yet open), with someone liking the player and someone not.</summary>
    private static Screen NotebookHub(RoomFixture f)
    {
        var gd = f.Cast(9);
        gd.baseData.day = 1;
        gd.baseData.sce_all_flg |= (1UL << 5) | (1UL << 7);
        gd.chara[0].i_yaku = gd.chara[3].i_yaku = gd.chara[6].i_yaku = (int)Setting.Yakuwari.y_Ravud;
        gd.chara[0].p_yaku = (int)Setting.Yakuwari.y_Uranai;
        gd.chara[2].friendship[0] = 0.5f;
        gd.chara[4].friendship[0] = -0.5f;
        return Page<DataScreen>(f, Setting.Screen.s_Data);
    }

    /// <summary>A results page of two claimers of its role (one in cold sleep, one attacked), listing people in cold
    /// sleep, one attacked and people claiming the other role and the caretakers', with reports of a Kelmir, of a human
    /// and none.</summary>
    private static Screen Results(RoomFixture f, bool engineer)
    {
        var gd = f.Cast(9);
        gd.baseData.day = 3;
        int role = engineer ? 1 : 2, other = engineer ? 2 : 1, flag = engineer ? 0x20 : 0;
        gd.chara[2].p_yaku = gd.chara[5].p_yaku = role;
        gd.chara[7].p_yaku = other;
        gd.chara[3].p_yaku = (int)Setting.Yakuwari.y_Lover;
        if (engineer)
        {
            gd.chara[2].yaku_rireki[0].Add(0x80 | 3);
            gd.chara[2].yaku_rireki[1].Add(0x80 | 0x10 | 4);
            gd.chara[5].yaku_rireki[1].Add(0x80 | 7);
        }
        foreach (var (seat, doa, day) in new[] { (2, Setting.Doa.doa_Kamare, 1), (3, Setting.Doa.doa_Shokei, 0), (4, Setting.Doa.doa_Kamare, 1), (5, Setting.Doa.doa_Shokei, 1), (7, Setting.Doa.doa_Shokei, 1) })
        {
            gd.chara[seat].doa = (int)doa;
            if (doa == Setting.Doa.doa_Shokei) gd.baseData.shokeiList[seat] = (byte)day;
            else gd.baseData.deadList[seat] = (byte)day;
        }
        gd.RemakePeopleFlg();
        gd.chara[4].reported.Add((byte)(flag | 0x10 | 2));
        gd.chara[3].reported.Add((byte)(flag | 5));
        gd.chara[7].reported.Add((byte)(flag | 0x10 | 5));
        return engineer ? Page<DataEngineerScreen>(f, Setting.Screen.s_DataEngineer) : Page<DataDoctorScreen>(f, Setting.Screen.s_DataDoctor);
    }

    private static Screen CrewList(RoomFixture f)
    {
        var gd = f.Cast(9);
        gd.chara[3].doa = (int)Setting.Doa.doa_Shokei;
        gd.RemakePeopleFlg();
        return Page<DataJoinSelScreen>(f, Setting.Screen.s_DataJoinSel);
    }

    /// <summary>Iko's profile with a note found, one not found of each marker and one with none.</summary>
    private static Screen Profile(RoomFixture f)
    {
        var gd = f.Cast(9);
        ref var r = ref Data.Chara[2];
        r.d_tokkiNum = 4;
        r.d_tokki = Enumerable.Range(0, 4).Select(k => "note " + k).ToList();
        r.d_tokkiType = new List<int> { 0, 1, 2, 0, 3, 3, 3 };
        r.t_temp = new List<string> { "ability A", "ability B" };
        r.d_place = "Home";
        r.age = 30;
        gd.chara[2].allFlg = 1UL << 0;
        f.Sp.select[7] = 1;
        return Page<DataJoinScreen>(f, Setting.Screen.s_DataJoin);
    }

    /// <summary>The vote record of day 1: ballot 0 chose seat 2 for cold sleep; ballot 1, a re-vote, tied seats 1 and
    /// 2. The player an engineer knowing a Kelmir and a human, with claims; seats 5 to 8 out of the ballot by their
    /// standing (awake, in cold sleep, attacked, missing).</summary>
    private static Screen VoteRecord(RoomFixture f, int trial)
    {
        var gd = f.Cast(9);
        gd.baseData.day = 1;
        gd.baseData.sce_all_flg |= (1UL << 5) | (1UL << 7);
        Know(gd);
        byte[] state = { 0x80, 0x80, 0x80, 0x80, 0x80, 0x00, 0x40, 0x20, 0x10 };
        for (int s = 0; s < 9; s++)
        {
            gd.chara[s].tohyo_rireki[0].Add((byte)(state[s] | (state[s] == 0x80 ? (s == 2 ? 1 : 2) : 0)));
            gd.chara[s].tohyo_rireki[0].Add((byte)(state[s] | (state[s] == 0x80 ? new[] { 1, 2, 1, 2, 3 }[s] : 0)));
        }
        f.Sp.select[6] = 1;
        f.Sp.select[7] = trial;
        return Page<DataVoteScreen>(f, Setting.Screen.s_DataVote);
    }

    /// <summary>The log of a day: its heading, a statement of a claimer of the engineer's role, an answer, a claim of
    /// each role that tints its row, reports, an event of each mark; at the loop's result the hidden entries show
    /// with the true role of a speaker whose claim was another's.</summary>
    private static DataLogScreen Log(RoomFixture f, bool atResult)
    {
        var gd = f.Cast(9);
        gd.baseData.sce_all_flg |= (1UL << 5) | (1UL << 7) | (1UL << 1) | (1UL << 2);
        gd.chara[3].i_yaku = (int)Setting.Yakuwari.y_Ravud;
        gd.chara[3].p_yaku = (int)Setting.Yakuwari.y_Uranai;
        static GameData.nissiData E(int kind, int talker, int main, int target)
            => new() { sid = 0, aid = 0, kakushi = (byte)kind, talkerP = (byte)talker, mainP = (byte)main, tgtP = (byte)target };
        var log = gd.nissiList;
        log.Add(E(0, 0, 1, 15));
        log.Add(E(1, 3 | (1 << 4), 255, 4));
        log.Add(E(11, 2 | (5 << 4), 255, 3));
        foreach (int role in new[] { 1, 2, 3, 4, 7 }) log.Add(E(2, 5 | (5 << 4), role, 15));
        log.Add(E(4, 3 | (1 << 4), 1, 4));
        log.Add(E(3, 1, 255, 4));
        log.Add(E(3, 2, 255, 5));
        log.Add(E(0x81, 3 | (1 << 4), 255, 6));
        if (atResult) gd.baseData.state = GameData.gs_Result;
        return Page<DataLogScreen>(f, Setting.Screen.s_DataLog);
    }

    /// <summary>The whole log, read a page of rows at a time from its end (where it opens) to its top.</summary>
    private static Shown LogPages(bool atResult)
    {
        using var f = new RoomFixture();
        foreach (var t in new[] { "data_all", "data_log" }) f.H.Rs.LoadTexture(t);
        NotebookScreens.Register();
        var scenarios = (Loopship.Game.Scenario.ScenarioContents[])Data.Scenario.Clone();
        try
        {
            var page = Log(f, atResult);
            f.Frame();
            f.Frame();
            var all = ShownBy(page);
            while (page.startNum > 0)
            {
                page.EraseDatas();
                page.startNum = Math.Max(0, page.startNum - DataLogScreen.Rows);
                page.ShowDatas();
                f.Frame();
                all.Add(ShownBy(page));
            }
            return all;
        }
        finally { Array.Copy(scenarios, Data.Scenario, scenarios.Length); }
    }

    /// <summary>The loop's result: a crew win with the Kelmir in cold sleep, someone attacked, someone missing and
    /// claims; or the player attacked, where no side won.</summary>
    private static Shown LoopResult(bool crewWin)
    {
        using var f = new RulesFixture(5, 5, 5, 7, 5, 1, 7, 2, 5);
        using var h = new ScreenHarness();
        var old = Data.gd;
        try
        {
            Data.gd = f.G;
            h.LoadAllGroups();
            var g = f.G;
            g.baseData.day = 4;
            g.baseData.loop = 1;
            g.baseData.sce_all_flg |= (1UL << 5) | (1UL << 7) | (1UL << 1);
            g.chara[5].p_yaku = 1;
            g.chara[3].p_yaku = 2;
            if (crewWin)
            {
                f.Remove(3, Setting.Doa.doa_Shokei, 1);
                f.Remove(6, Setting.Doa.doa_Shokei, 2);
                g.peopleFlg[3] = (1 << 3) | (1 << 6);
                f.Remove(2, Setting.Doa.doa_Kamare, 0);
                g.peopleFlg[2] = 1 << 2;
                f.Remove(8, Setting.Doa.doa_Fumei, 0);
                g.peopleFlg[4] = 1 << 8;
                g.yakuAliveNum[7] = 0;
            }
            else
            {
                f.Remove(0, Setting.Doa.doa_Kamare, 2);
                g.peopleFlg[2] = 1 << 0;
            }
            Ravud.MakeYakuAliveNum(g);
            if (crewWin) g.yakuAliveNum[7] = 0;
            h.Sp.SetScreen(Setting.Screen.s_Result, 100, true);
            var r = Assert.IsType<ResultScreen>(h.Map[100]);
            h.Frame();
            return ShownBy(r);
        }
        finally { Data.gd = old; }
    }
}
