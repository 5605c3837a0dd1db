using System.Text.Json;
using System.Text.RegularExpressions;
using Loopship.Core;
using Loopship.TextGen;

namespace Loopship.Tests.Content;

/// <summary>
/// The Japanese and Chinese texts are set between words: every break mark the game is given (the help pages, the lines
/// it puts together, the skill descriptions) and every table break the message window keeps stands between two words
/// as a real segmenter finds them, with the game's terms as its user words: in Chinese jieba's words, never before the
/// particle 地 or 得; in Japanese MeCab's phrases (bunsetsu), as the text tool committed them (see
/// <see cref="WordBreaks"/>; the lines as shown are read the same way by HelpPagePhraseTests, SeenLineTests and
/// BoxTextSettingTests).
/// </summary>
public sealed partial class WordBreakTests
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);

    /// <summary>A placeholder or an input mark, read as a name of its own.</summary>
    [GeneratedRegex(@"\{[^{}]*\}")]
    private static partial Regex Slot();

    private static IReadOnlyList<(int At, int Length)> Slots(string text)
        => Slot().Matches(text).Select(m => (m.Index, m.Length)).ToList();

    public static TheoryData<int> Languages => new() { 0, 2 };

    /// <summary>The column of a language in the generated tables.</summary>
    private static int Column(int lang) => lang == 0 ? 0 : 2;

    /// <summary>Every Japanese or Chinese text of the generated tables that carries break marks: (table, sheet, row, text).</summary>
    private static IEnumerable<(string Place, string Text)> MarkedTexts(int lang)
    {
        foreach (string file in Directory.GetFiles(Path.Combine(Root, "assets", "text"), "*.json").Order(StringComparer.Ordinal))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var sheet in doc.RootElement.GetProperty("sheets").EnumerateArray())
            {
                int row = 0;
                foreach (var item in sheet.GetProperty("list").EnumerateArray())
                {
                    var text = item.GetProperty("text");
                    if (text.GetArrayLength() > Column(lang) && text[Column(lang)].ValueKind == JsonValueKind.String
                        && text[Column(lang)].GetString() is { } cell && cell.Contains(PhraseLines.Mark))
                        yield return ($"{Path.GetFileNameWithoutExtension(file)} {sheet.GetProperty("name").GetString()}:{row}", cell);
                    row++;
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_break_mark_stands_between_two_words(int lang)
    {
        var faults = new List<string>();
        int texts = 0;
        foreach (var (place, text) in MarkedTexts(lang))
        {
            texts++;
            foreach (string paragraph in text.Split("\\n"))
                foreach (string f in WordBreaks.BadMarks(paragraph, Slots, lang))
                    faults.Add($"{place}: {f}");
        }
        Assert.True(texts > 100, $"only {texts} marked texts were found");
        Assert.True(faults.Count == 0, $"{faults.Count} marks inside a word:\n" + string.Join("\n", faults));
    }

    /// <summary>The table breaks the message window keeps (a scene row's or a spoken line's Japanese or Chinese parted
    /// by its line feeds, the window's own lines) fall between two words too.</summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_table_break_stands_between_two_words(int lang)
    {
        var faults = new List<string>();
        int broken = 0;
        foreach (string file in Directory.GetFiles(Path.Combine(Root, "assets", "text"), "*.json").Order(StringComparer.Ordinal))
        {
            string table = Path.GetFileNameWithoutExtension(file);
            if (!table.StartsWith("Entity_Scenario", StringComparison.Ordinal) && table != "Entity_CharaText") continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var sheet in doc.RootElement.GetProperty("sheets").EnumerateArray())
            {
                int row = 0;
                foreach (var item in sheet.GetProperty("list").EnumerateArray())
                {
                    var text = item.GetProperty("text");
                    if (text.GetArrayLength() > Column(lang) && text[Column(lang)].GetString() is { } cell && cell.Contains("\\n", StringComparison.Ordinal) && !cell.Contains('<'))
                    {
                        broken++;
                        var lines = PhraseLines.Strip(cell).Split("\\n");
                        foreach (string f in WordBreaks.Find(lines, Slots(string.Concat(lines)), lang))
                            faults.Add($"{table} {sheet.GetProperty("name").GetString()}:{row}: {f}: {string.Join(" / ", lines)}");
                    }
                    row++;
                }
            }
        }
        Assert.True(broken > 100, $"only {broken} broken rows were found");
        Assert.True(faults.Count == 0, $"{faults.Count} table breaks inside a word:\n" + string.Join("\n", faults));
    }

    /// <summary>The check itself on lines as a box could lay them: the faults the issue names, and breaks it must let
    /// pass (between words, 得 or 地 opening a word of its own, after a comma).</summary>
    [Theory]
    [InlineData("我调查的人昨|晚消失了。", "「昨晚」")]
    [InlineData("同样的日子还会一次又一次|地重来。", "opening with 地")]
    [InlineData("他跑|得很快。", "opening with 得")]
    [InlineData("可以从游戏|菜单读取。", "「游戏菜单」")]
    [InlineData("打开数据手账里的乘员|档案。", "「乘员档案」")]
    [InlineData("查看技能、更|改选项和按键。", "「更改」")]
    [InlineData("比基本指令更|强的招数。", "「更强」")]
    [InlineData("保护其免|受克尔米亚的袭击。", "「免受」")]
    [InlineData("你们中间有克尔|米亚。", "「克尔米亚」")]
    [InlineData("再通过投票把一个人送|进冷冻睡眠。", "「送进」")]
    [InlineData("她说|过别去找她。", "「说过」")]
    [InlineData("你说|过会去看看的。", "「说过」")]
    [InlineData("话难说|出口时来这里。", "「说出口」")]
    [InlineData("有些话当着大家的面说|出来可不容易。", "「说出来」")]
    [InlineData("多凡刚才正说|到你。", "「说到」")]
    [InlineData("我会把他们全找|出来。", "「找出来」")]
    [InlineData("我把这件事写|进报告里。", "「写进」")]
    [InlineData("老头子总得派|上点用场。", "「派上」")]
    [InlineData("秘密是最难藏|住的。", "「藏住」")]
    [InlineData("我调查的人|昨晚消失了。", "")]
    [InlineData("你会|得知夜里发生的事。", "")]
    [InlineData("所有醒着的人各选一人，|得票最多的人会被送进冷冻睡眠。", "")]
    [InlineData("在船内|地图上选一个地点。", "")]
    [InlineData("一次又一次地|重来。", "")]
    public void The_check_finds_a_break_inside_a_word(string laid, string want)
    {
        var lines = laid.Split('|');
        var faults = WordBreaks.Find(lines);
        if (want.Length == 0) Assert.Empty(faults);
        else Assert.Contains(faults, f => f.Contains(want, StringComparison.Ordinal));
    }

    /// <summary>At run time too a marked Chinese text opens no line with 地 or 得, unless after a stop or a comma.</summary>
    [Theory]
    [InlineData("日子|还会|一次又一次|地|重来。", 9, "日子还会/一次又一次地重来。")]
    [InlineData("所有人|都|投了|一票，|得票|最多的|人|出局。", 9, "所有人都投了一票，/得票最多的人出局。")]
    public void A_marked_line_opens_with_no_particle(string marked, int width, string want)
    {
        string set = PhraseLines.Set(marked.Replace('|', PhraseLines.Mark), width, 2);
        Assert.Equal(want, set.Replace('\n', '/'));
    }

    [Fact]
    public void The_segmenter_knows_the_games_terms()
    {
        var words = WordBreaks.Words;
        foreach (string term in new[] { "克尔米亚", "工程师", "游戏菜单", "冷冻睡眠" })
            Assert.Contains(term, words.UserWords);
        string text = "从游戏菜单看克尔米亚";
        Assert.Contains(words.Words(text), w => text.Substring(w.Start, w.Length) == "游戏菜单");
        Assert.Contains(words.Words(text), w => text.Substring(w.Start, w.Length) == "克尔米亚");
    }

    /// <summary>The Japanese check on lines as a box could lay them (rows of the game, "{0}" a name filled in): the
    /// breaks inside a word the issue names, a break between a word and its ending or auxiliary, one inside a
    /// compound particle or between a name and its particle, and breaks it must let pass.</summary>
    [Theory]
    [InlineData("経験、能力、覚えたスキル、人に|ついて見つけたメモ", "「人に／ついて」")]
    [InlineData("経験、能力、覚え|たスキル", "「覚え／た」")]
    [InlineData("わた|したちの間で、それが", "「わた／したちの」")]
    [InlineData("さかの|ぼれる長さは", "「さかの／ぼれる」")]
    [InlineData("最後のいく|つかだけ。", "「いく／つかだけ。」")]
    [InlineData("船内は静まり|返っている。", "「静まり／返っている。」")]
    [InlineData("探すのはその|後になる。", "「その／後に」")]
    [InlineData("武器は言葉と投票だけです。乗員と|して、", "「乗員と／して、」")]
    [InlineData("誰が誰に|ついて何を言ったかという", "「誰に／ついて」")]
    [InlineData("何を言ったかと|いう毎日の", "「言ったかと／いう」")]
    [InlineData("また乗員のイベントを|通して、", "「イベントを／通して、」")]
    [InlineData("ミロで、もう|一度投票しよう", "「もう／一度」")]
    [InlineData("あなたが{0}|ね。ワイロは", "「ヒカル／ね。」")]
    [InlineData("経験、能力、覚えた|スキル、人について|見つけたメモ", "")]
    [InlineData("船内は|静まり返っている。", "")]
    [InlineData("何を|言ったかという|毎日の", "")]
    [InlineData("あなたが|{0}ね。|ワイロは", "")]
    public void The_check_finds_a_break_inside_a_Japanese_phrase(string laid, string want)
    {
        const string name = "ヒカル";
        int at = laid.Replace("|", "", StringComparison.Ordinal).IndexOf("{0}", StringComparison.Ordinal);
        var lines = laid.Replace("{0}", name, StringComparison.Ordinal).Split('|');
        var faults = WordBreaks.Find(lines, at < 0 ? null : [(at, name.Length)], 0);
        if (want.Length == 0) Assert.Empty(faults);
        else Assert.Contains(faults, f => f.Contains(want, StringComparison.Ordinal));
    }

    /// <summary>How MeCab's morphemes make phrases ("surface/features" each, "¦" between two phrases in the result): a
    /// word keeps its endings, auxiliaries and particles; a compound noun, a compound verb, a noun and its する, an
    /// opening mark and what it opens, a compound particle MeCab parts and a game's term are one.</summary>
    [Theory]
    [InlineData("見つけ/動詞,自立,*,*,一段,連用形,見つける た/助動詞,*,*,*,特殊・タ,基本形,た メモ/名詞,サ変接続 を/助詞,格助詞 もう一度/副詞,一般 見る/動詞,自立,*,*,一段,基本形,見る",
        "見つけた¦メモを¦もう一度¦見る")]
    [InlineData("静まり返っ/動詞,自立,*,*,五段・ラ行,連用タ接続,静まり返る て/助詞,接続助詞 いる/動詞,非自立,*,*,一段,基本形,いる 。/記号,句点",
        "静まり返っている。")]
    [InlineData("ミロ/名詞,固有名詞 と/助詞,格助詞,引用 いう/動詞,自立,*,*,五段・ワ行促音便,基本形,いう 人/名詞,一般 に/助詞,格助詞 よれ/動詞,自立,*,*,五段・ラ行,仮定形,よる ば/助詞,接続助詞",
        "ミロという¦人によれば")]
    [InlineData("「/記号,括弧開 嘘/名詞,一般 を/助詞,格助詞 暴く/動詞,自立,*,*,五段・カ行イ音便,基本形,暴く 」/記号,括弧閉 で/助詞,格助詞 提案/名詞,サ変接続 する/動詞,自立,*,*,サ変・スル,基本形,する",
        "「嘘を¦暴く」で¦提案する")]
    [InlineData("コールド/名詞,一般 スリープ/名詞,一般 室/名詞,接尾 へ/助詞,格助詞 見つけ/動詞,自立,*,*,一段,連用形,見つける 出す/動詞,自立,*,*,五段・サ行,基本形,出す 、/記号,読点 わたし/名詞,代名詞 たち/名詞,接尾",
        "コールドスリープ室へ¦見つけ出す、¦わたしたち")]
    [InlineData("ワイ/名詞,固有名詞 ロ/名詞,固有名詞 は/助詞,係助詞 ドレス/名詞,一般 ムーア/名詞,一般 を/助詞,格助詞 呼び/動詞,自立,*,*,五段・バ行,連用形,呼ぶ かけ/動詞,自立,*,*,一段,連用形,かける",
        "ワイロは¦ドレスムーアを¦呼びかけ")]
    public void Morphemes_make_phrases_as_a_reader_reads_them(string morphemes, string want)
    {
        var tokens = morphemes.Split(' ').Select(m => m.Split('/')).Select(p => new JapaneseWords.Token(p[0], p[1].Split(','))).ToList();
        string text = string.Concat(tokens.Select(t => t.Surface));
        var starts = JapaneseWords.Starts(text, tokens, ["ワイロ", "ドレスムーア"]);
        Assert.Equal(want, string.Concat(text.Select((c, i) => (starts.Contains(i) ? "¦" : "") + c)));
    }

    /// <summary>The committed Japanese phrases are MeCab's for the tables as they stand (where MeCab and IPADIC are
    /// installed, as CI installs them): words changed without a run of the setter fail here.</summary>
    [SkippableFact]
    public void The_committed_Japanese_phrases_are_MeCabs()
    {
        Skip.IfNot(JapaneseWords.MecabAvailable, $"MeCab is not on this machine (apt-get install {JapaneseWords.Packages})");
        var fresh = JapaneseWords.Read(JapaneseWords.Build(Root).Split('\n'));
        var committed = JapaneseWords.Read(File.ReadAllLines(Path.Combine(Root, JapaneseWords.File)));
        var gone = committed.Except(fresh).Take(10).ToList();
        var added = fresh.Except(committed).Take(10).ToList();
        Assert.True(gone.Count == 0 && added.Count == 0,
            $"{JapaneseWords.File} is not MeCab's for the tables: run dotnet run --project tools/Loopship.TextGen -- --set-lines\n" +
            "committed, not found now:\n" + string.Join("\n", gone) + "\nfound now, not committed:\n" + string.Join("\n", added));
    }

    /// <summary>MeCab reads the game's terms as its user words: a name the dictionary parts (ワイ／ロ, ドレス／ムーア)
    /// is one word, and the phrases round it fall as round any name.</summary>
    [SkippableFact]
    public void MeCab_knows_the_games_terms()
    {
        Skip.IfNot(JapaneseWords.MecabAvailable, $"MeCab is not on this machine (apt-get install {JapaneseWords.Packages})");
        var terms = JapaneseWords.GameTerms(Root);
        foreach (string term in new[] { "ワイロ", "ドレスムーア", "ケルミア", "守護天使", "コールドスリープ" })
            Assert.Contains(term, terms);
        Assert.Equal(["ワイロは¦ドレスムーアの¦賄賂を¦守護天使に¦見せた。"], JapaneseWords.Part(["ワイロはドレスムーアの賄賂を守護天使に見せた。"], terms));
    }
}
