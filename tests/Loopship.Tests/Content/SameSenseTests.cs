using System.Globalization;
using System.Text.RegularExpressions;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;
using Loopship.TextGen;

namespace Loopship.Tests.Content;

/// <summary>
/// Every row says the same facts in English, Japanese and Chinese: the people, the places and the roles it names (by
/// the glossary's words), its placeholders, its numbers and the times it names are the same in each language, a row that differs on purpose
/// listed with its reason in the exceptions file; and the public log's rows as the game fills them name the same
/// people in each language, in the same place in the sentence where the words show it. A person named in one language may stand as a pronoun in
/// another ("he" for アルド), but never be missing from a language that has no word for anyone there.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed partial class SameSenseTests
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);
    private static readonly Glossary Terms = Glossary.Read(Root);

    /// <summary>The words by which a language points at a person without naming them (by column: English, Japanese,
    /// Chinese).</summary>
    private static readonly Regex[] Pointing =
    [
        new(@"(?i)\b(he|she|him|her|his|hers|you|your|yours|they|them|their|we|us|our|I|me|my|sir|ma'am)\b"),
        new("彼|彼女|あなた|君|お前|あんた|二人|みんな|自分|わたし|私|俺|僕|わし|あたし|おぬし|お主|こいつ|あいつ|この子|あの子"),
        new("他|她|你|您|两人|俩|大家|自己|我"),
    ];

    /// <summary>Whether <paramref name="text"/> (a cell of column <paramref name="column"/>) names the person whose
    /// name in that language is <paramref name="name"/>: a whole word, not part of a longer one.</summary>
    internal static bool Names(string text, string name, int column)
    {
        int at = 0;
        while ((at = text.IndexOf(name, at, StringComparison.Ordinal)) >= 0)
        {
            char before = at > 0 ? text[at - 1] : ' ', after = at + name.Length < text.Length ? text[at + name.Length] : ' ';
            bool whole = column switch
            {
                0 => !char.IsLetter(before) && !char.IsLower(after),
                1 => !IsKatakana(before) && !IsKatakana(after),
                _ => true,
            };
            if (whole) return true;
            at++;
        }
        return false;
    }

    /// <summary>
    /// Whether a row is a title: a name over a scene, no sentence in any language ("Lounge: Ardo, Miro"). A title
    /// stands alone, before anyone speaks, so a pronoun or a count (二人, 两人, "the two") points at no one there: each
    /// person it names in one language it names in all.
    /// </summary>
    internal static bool IsTitle(string[] cells) =>
        Regex.IsMatch(cells[0], @"^[^.!?…""]*:\s") && cells.All(c => !Regex.IsMatch(c, @"[。！？!?…]|\.\s|\.$"));

    /// <summary>Whether a cell names a role: in English in any case, one or many ("engineers", "the Kelmir's").</summary>
    internal static bool NamesRole(string text, string word, int column) =>
        column == 0 ? Regex.IsMatch(text, $@"(?i)\b{Regex.Escape(word)}s?\b") : Names(text, word, column);

    /// <summary>The words by which a language points at a place without naming it (by column).</summary>
    private static readonly Regex[] Here =
    [
        new(@"(?i)\b(here|there|in there|in here|this room|that room)\b"),
        new("ここ|そこ|あそこ|こちら|そちら|この部屋|その部屋|あの部屋"),
        new("这里|那里|这儿|那儿|此处|这个房间|那个房间"),
    ];

    /// <summary>
    /// The kinds of time a row can name, each with its words in every language (by column): "tonight", 今夜 and 今晚
    /// are all the night; "last night" and 昨夜 both the night and yesterday; dawn is the morning's start ("until
    /// morning", 朝まで, 直到天亮), a greeting names its hour ("good morning", おはよう, 早上好). A leave-taking ("good
    /// night", "Night, you two", 晚安) and a meal that names no hour (晚饭, 晩飯, "dinner") are no time, nor is "late"
    /// (遅く, 这么晚) one.
    /// </summary>
    private static readonly (string Kind, Regex[] Words)[] Times =
    [
        ("night", [new(@"(?i)\b(to|mid|over|late-)?nights?\b|\bnightfall\b|\bevenings?\b"), new("夜(?!明け|更かし)|晩(?!飯|ご飯)|夕方|ナイト|こんばんは"), new("夜|(?<![很太么])晚(?![安了饭餐点到些])|早晚")]),
        ("morning", [new(@"(?i)\bmornings?\b|\bbreakfast\b|\b(dawn|daybreak|sunrise)\b"), new("朝|おはよ|夜明け|明け方"), new("早上|早晨|清晨|早饭|早餐|一早|大早|今早|明早|上午|早安|早晚|(?<![太还过么真很得])早(?=[啊！!。，—])|黎明|拂晓|破晓|天亮|日出")]),
        ("day", [new(@"(?i)\b(noon|midday|lunch|daylight|daytime)\b|(?<!(day |results |results\|))\bby day\b"), new("昼|弁当"), new("中午|正午|午饭|午餐|便当|白天|白昼")]),
        ("today", [new(@"(?i)\btoday('s)?\b|\bthis (morning|afternoon)\b"), new("今日|本日|今朝"), new("今天|今日|今早")]),
        ("yesterday", [new(@"(?i)\byesterday\b|(?<!(my|the|this|our|your|their) )\blast night\b"), new("昨日|昨夜|昨晩"), new("昨天|昨晚|昨夜|昨日")]),
        ("tomorrow", [new(@"(?i)\btomorrow\b"), new("明日|明朝|明晩"), new("明天|明早|明晚|明日")]),
    ];

    /// <summary>The leave-takings, which name no time (by column): "good night", "Night, you two", 晚安.</summary>
    private static readonly Regex[] LeaveTaking =
    [
        new(@"(?i)\bgood night\b|(?<=^|\.\.\.|[.!?] )night(?=[,!.])"),
        new("おやすみ"),
        new("晚安"),
    ];

    /// <summary>Whether a cell names a place: its map name (in English in any case, one or many) or a word the
    /// glossary gives as another name of the same place in that language.</summary>
    internal static bool NamesPlace(string text, Glossary.Term place, int column) =>
        (place.Words[column].Length > 0 && (column == 0
            ? Regex.IsMatch(text, $@"(?i)\b{Regex.Escape(place.Words[column])}s?\b")
            : text.Contains(place.Words[column], StringComparison.Ordinal)))
        || place.AlsoWords[column].Any(r => r.IsMatch(text));

    private static bool IsKatakana(char c) => c is >= '\u30A1' and <= '\u30FA' or '\u30FC';

    /// <summary>A cell as the reader reads it: no break marks, a table line feed read as a space, no face or colour
    /// mark-up.</summary>
    internal static string Read(string cell) => Loopship.Core.PhraseLines.Strip(cell)
        .Replace("\\n", " ", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal)
        .Replace(Loopship.Screens.Menu.HelpPageLayout.BreakMark.ToString(), "", StringComparison.Ordinal);

    [GeneratedRegex(@"\{\d\}")]
    private static partial Regex Slot();

    /// <summary>The placeholders of a cell, in order of number.</summary>
    internal static string Slots(string text) => string.Join(" ", Slot().Matches(text).Select(m => m.Value).Distinct().Order(StringComparer.Ordinal));

    private static readonly string[] EnglishUnits =
        ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "eleven", "twelve", "thirteen",
         "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen"];
    private static readonly string[] EnglishOrdinals =
        ["zeroth", "first", "second", "third", "fourth", "fifth", "sixth", "seventh", "eighth", "ninth", "tenth", "eleventh",
         "twelfth", "thirteenth", "fourteenth", "fifteenth", "sixteenth", "seventeenth", "eighteenth", "nineteenth"];
    private static readonly string[] EnglishTens = ["", "", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety"];

    [GeneratedRegex(@"(?i)\b(?:(twenty|thirty|forty|fifty|sixty|seventy|eighty|ninety)(?:-(\w+))?|(\w+))\b")]
    private static partial Regex EnglishWord();

    [GeneratedRegex(@"[0-9０-９]+")]
    private static partial Regex Digits();

    /// <summary>A Chinese or Japanese numeral counting something: two characters or more (四十, 十二; not 十分,
    /// "enough", nor 五分五分), one before a counter, after 第 or 到, or standing alone as a sentence ("十。").</summary>
    [GeneratedRegex(@"(?<=百分之)[一二三四五六七八九十]+|(?<![一二三四五六七八九十百两分])(?!十分|五分五分)(?:[一二三四五六七八九十百]{2,}|(?<=第|到)[一二三四五六七八九十百两]|[一二三四五六七八九十百两](?=[人夜日度回号つ名个次天番時点组位条遍年秒個本歳等只张份岁根枚晚晩種种项封通パ分]|まで)|(?<=^|[。、，！？…　\s])[一二三四五六七八九十百](?=[。、，！？…]|$))(?!分之)")]
    private static partial Regex CjkNumeral();

    /// <summary>
    /// The numbers a cell counts, three and up (one and two stand in too many words of every language: "no one",
    /// "both", 一緒, 二人 for "the two of them"): digits, English number words and ordinals, and Chinese or Japanese
    /// numerals before a counter or after 第.
    /// </summary>
    internal static string Numbers(string text, int column)
    {
        var values = new SortedSet<int>();
        foreach (Match m in Digits().Matches(Slot().Replace(text, "")))
            if (int.TryParse(string.Concat(m.Value.Select(c => c >= '０' ? (char)(c - '０' + '0') : c)), NumberStyles.None, CultureInfo.InvariantCulture, out int v)) values.Add(v);
        if (column == 0)
            foreach (Match m in EnglishWord().Matches(text))
            {
                if (m.Groups[1].Success)
                {
                    int tens = Array.IndexOf(EnglishTens, m.Groups[1].Value.ToLowerInvariant()) * 10;
                    string unit = m.Groups[2].Success ? m.Groups[2].Value.ToLowerInvariant() : "";
                    int u = Math.Max(Array.IndexOf(EnglishUnits, unit), Array.IndexOf(EnglishOrdinals, unit));
                    values.Add(tens + Math.Max(u, 0));
                }
                else
                {
                    string w = m.Groups[3].Value.ToLowerInvariant();
                    int u = Math.Max(Array.IndexOf(EnglishUnits, w), Array.IndexOf(EnglishOrdinals, w));
                    if (u < 0 && w.Length > 2 && char.IsDigit(w[0]) && w[^2..] is "st" or "nd" or "rd" or "th")
                        int.TryParse(w[..^2], NumberStyles.None, CultureInfo.InvariantCulture, out u);
                    if (w == "hundred") u = 100;
                    if (u > 0) values.Add(u);
                }
            }
        else
            foreach (Match m in CjkNumeral().Matches(text))
                values.Add(CjkValue(m.Value));
        return string.Join(" ", values.Where(v => v >= 3));
    }

    private static int CjkValue(string numeral)
    {
        int total = 0, digit = 0;
        foreach (char c in numeral)
        {
            int d = "〇一二三四五六七八九".IndexOf(c);
            if (c == '两') d = 2;
            if (d >= 0) { digit = d; continue; }
            int unit = c == '十' ? 10 : 100;
            total += (digit == 0 ? 1 : digit) * unit;
            digit = 0;
        }
        return total + digit;
    }

    /// <summary>Every row of the sources with its three cells as read (English, Japanese, Chinese): the table sources
    /// (an empty cell reads as the English), the pictures' words and the people's texts (a key and its #ja and #zh; a
    /// cell the key does not give is null).</summary>
    internal static IEnumerable<(string Where, string?[] Cells)> Rows()
    {
        var tables = Path.Combine(Root, "assets", "text-src", "tables");
        var files = Directory.EnumerateFiles(tables, "*.tsv", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => (Path: f, Name: Path.GetRelativePath(tables, f).Replace('\\', '/')))
            .Append((Path: Path.Combine(Root, "assets", "art-src", "labels.tsv"), Name: "labels.tsv"));
        foreach (var (path, name) in files)
            foreach (var line in File.ReadLines(path))
            {
                if (line.Length == 0 || line[0] is '#' or '@') continue;
                var cells = line.Split('\t');
                if (cells.Length < 2) continue;
                string en = cells[1];
                string At(int k) => k < cells.Length && cells[k].Length > 0 ? cells[k] : en;
                yield return ($"{name}:{cells[0]}", [Read(en), Read(At(2)), Read(At(3))]);
            }
        foreach (var file in new[] { "people.txt", "lines.txt" })
        {
            var byKey = new Dictionary<string, string?[]>(StringComparer.Ordinal);
            var order = new List<string>();
            string person = "";
            foreach (var line in File.ReadLines(Path.Combine(Root, "assets", "text-src", "chara", file)))
            {
                if (line.StartsWith('[')) person = line.Trim('[', ']', ' ');
                int eq = line.IndexOf(" = ", StringComparison.Ordinal);
                if (line.StartsWith('#') || eq < 0) continue;
                string key = line[..eq];
                int column = key.EndsWith("#ja", StringComparison.Ordinal) ? 1 : key.EndsWith("#zh", StringComparison.Ordinal) ? 2 : 0;
                if (column > 0) key = key[..^3];
                key = $"{file}:{(person.Length > 0 ? person + "." : "")}{key}";
                if (!byKey.TryGetValue(key, out var row)) { byKey[key] = row = new string?[3]; order.Add(key); }
                row[column] = Read(line[(eq + 3)..]);
            }
            foreach (string key in order) yield return (key, byKey[key]);
        }
    }

    /// <summary>The rows that have an English cell, a missing Japanese or Chinese cell read as the English (as the
    /// game reads it).</summary>
    private static IEnumerable<(string Where, string[] Cells)> Compared() =>
        Rows().Where(r => r.Cells[0] is not null).Select(r => (r.Where, new[] { r.Cells[0]!, r.Cells[1] ?? r.Cells[0]!, r.Cells[2] ?? r.Cells[0]! }));

    /// <summary>What differs between the languages of one row: the people named in some and not pointed at in the
    /// others, the placeholders, the numbers; each as (what, how it reads in each language).</summary>
    internal static List<(string What, string How)> Differences(string[] cells)
    {
        var found = new List<(string, string)>();
        bool title = IsTitle(cells);
        foreach (var t in Terms.OfKind("person"))
        {
            var named = Enumerable.Range(0, 3).Select(c => Names(cells[c], t.Words[c], c)).ToArray();
            if (named.All(n => n) || !named.Any(n => n)) continue;
            if (!title && Enumerable.Range(0, 3).All(c => named[c] || Pointing[c].IsMatch(cells[c]))) continue;
            found.Add((t.Id, string.Join(", ", Enumerable.Range(0, 3).Select(c => $"{Glossary.Languages[c]} {(named[c] ? "names" : "leaves out")} {t.Words[c]}"))));
        }
        // The roles, but the crew: 乗員 / 乘员 is the side, and English "crew" is also a ship's crew in general.
        foreach (var t in Terms.OfKind("role").Where(t => t.Id != "role.crew"))
        {
            var named = Enumerable.Range(0, 3).Select(c => NamesRole(cells[c], t.Words[c], c)).ToArray();
            if (named.Distinct().Count() > 1)
                found.Add((t.Id, string.Join(", ", Enumerable.Range(0, 3).Select(c => $"{Glossary.Languages[c]} {(named[c] ? "names" : "leaves out")} {t.Words[c]}"))));
        }
        // The places aboard, by the map's name or a word that names the same place; a place named in one language
        // may stand as "here" or "there" in another.
        foreach (var t in Terms.OfKind("place"))
        {
            var named = Enumerable.Range(0, 3).Select(c => NamesPlace(cells[c], t, c)).ToArray();
            if (named.All(n => n) || !named.Any(n => n)) continue;
            if (Enumerable.Range(0, 3).All(c => named[c] || Here[c].IsMatch(cells[c]))) continue;
            found.Add((t.Id, string.Join(", ", Enumerable.Range(0, 3).Select(c => $"{Glossary.Languages[c]} {(named[c] ? "names" : "leaves out")} {t.Words[c]}"))));
        }
        // The times: each kind named in some languages and not in the others.
        foreach (var (kind, words) in Times)
        {
            var named = Enumerable.Range(0, 3).Select(c => words[c].IsMatch(LeaveTaking[c].Replace(cells[c], ""))).ToArray();
            if (named.Distinct().Count() > 1)
                found.Add(($"time.{kind}", string.Join(", ", Enumerable.Range(0, 3).Select(c => $"{Glossary.Languages[c]} {(named[c] ? "names" : "leaves out")} {kind}"))));
        }
        var slots = cells.Select(Slots).ToArray();
        if (slots.Distinct().Count() > 1)
            found.Add(("slots", string.Join(", ", Enumerable.Range(0, 3).Select(c => $"{Glossary.Languages[c]} [{slots[c]}]"))));
        var numbers = Enumerable.Range(0, 3).Select(c => Numbers(cells[c], c)).ToArray();
        if (numbers.Distinct().Count() > 1)
            found.Add(("numbers", string.Join(", ", Enumerable.Range(0, 3).Select(c => $"{Glossary.Languages[c]} [{numbers[c]}]"))));
        found.AddRange(ShadeDifferences(cells));
        return found;
    }

    [Fact]
    public void Every_row_names_the_same_people_places_roles_placeholders_numbers_and_times_in_each_language()
    {
        var rows = Compared().ToList();
        Assert.True(rows.Count > 7000, $"only {rows.Count} rows were read");
        var faults = new List<string>();
        foreach (var (where, cells) in rows)
            foreach (var (what, how) in Differences(cells))
                if (!Terms.Excepted(where, what))
                    faults.Add($"{where}: {what}: {how}\n    {string.Join("\n    ", cells)}");
        Assert.True(faults.Count == 0, $"{faults.Count} rows say different things:\n" + string.Join("\n", faults));
    }

    /// <summary>Every exception names a row that exists and still differs as it says (or keeps the glossary term it
    /// names an old word of): a row set right loses its exception.</summary>
    [Fact]
    public void Every_exception_stands_for_a_row_that_needs_it()
    {
        var rows = Compared().ToDictionary(r => r.Where, r => r.Cells);
        var faults = new List<string>();
        // A voice's exceptions are read by VoiceTests.
        foreach (var e in Terms.Exceptions.Where(e => !e.What.StartsWith("voice.", StringComparison.Ordinal)))
        {
            if (!rows.TryGetValue(e.Where, out var cells)) { faults.Add($"{e.Where}: no such row"); continue; }
            // A term's exception: the row keeps an other word for it, or names it in some languages only.
            var term = Terms.Terms.FirstOrDefault(t => t.Id == e.What);
            bool keepsOld = term is not null && Enumerable.Range(0, 3).Any(c => term.NotWords[c].Any(r => r.IsMatch(cells[c])));
            if (!keepsOld && !Differences(cells).Any(d => d.What == e.What))
                faults.Add($"{e.Where}: keeps no other word for {e.What}, and its languages agree on it");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Cases of the reading of a row, each a real way a row went wrong.</summary>
    [Theory]
    [InlineData("Calder told Miro and {0} she is a Kelmir.", "自らケルミアだとミロと{0}に明かした。", "卡尔德向米罗和{0}坦白，她是克尔米亚。", "person.Calder")]
    [InlineData("What would you do? About {1}.", "{0}がわたしだったら？　{1}のこと。", "你会怎么做？关于{1}的事。", "slots")]
    [InlineData("The application: filed forty-one times.", "申請、提出回数四十二回。", "申请：已提交四十一次。", "numbers")]
    [InlineData("Day 3 begins.", "３日目が始まる。", "第二天开始。", "numbers")]
    [InlineData("Ardo, he's shaking.", "アルドが震えてる。", "他在发抖。", null)]
    [InlineData("Iko made tea.", "イコが紅茶をいれた。", "伊可泡了茶。", null)]
    [InlineData("Fourteen bowls.", "お椀は十四個。", "十四只碗。", null)]
    [InlineData("The twelfth loop.", "十二度目のループ。", "第十二次循环。", null)]
    [InlineData("Open the Dictionary.", "ライコを開く。", "打开。", null)]
    [InlineData("That's enough. Ten.", "それで十分。十。", "这就够了。十。", null)]
    [InlineData("Fuel at seventy percent, launch in four minutes.", "燃料は七十パーセント、発進まで四分。", "燃料剩余百分之七十，四分钟后发射。", null)]
    [InlineData("I stopped counting at forty. On three.", "四十を超えてやめた。三つ数えたら。", "过了四十封就不数了。数到三。", null)]
    [InlineData("Private room 4, a hundred times.", "個室４、何百回も。", "四号单人舱室，上百次。", null)]
    [InlineData("Forty-one times.", "四十一回。", "四十次。", "numbers")]
    [InlineData("Lounge: Ardo, Miro", "ラウンジの二人", "休息室的阿尔多和米罗", "person.Ardo person.Miro")]
    [InlineData("Lobby: Vesa, Fenna", "ロビーのヴェサとフェンナ", "大厅里的维萨和她", "person.Fenna")]
    [InlineData("Shower: Dovan, Iko", "シャワールームのドヴァンと彼女", "淋浴室的多凡和伊可", "person.Iko")]
    [InlineData("Lobby: Vesa, Fenna", "ロビーのヴェサとフェンナ", "大厅里的维萨和芬娜", null)]
    [InlineData("Fenna leaves", "席を立つフェンナ", "离开主控台的芬娜", "place.mainConsole")]
    [InlineData("Shower: Dovan, Iko", "ドヴァンとイコ", "淋浴室的多凡和伊可", "place.showerRoom")]
    [InlineData("Lobby: Vesa, Fenna", "ヴェサとフェンナ", "大厅里的维萨和芬娜", "place.lobby")]
    [InlineData("Come on, they're waiting at the console.", "みんなコンソールで待ってる。", "大家在主控台等着呢。", null)]
    [InlineData("To the pods", "コールドスリープ室へ", "前往冷冻睡眠室", null)]
    [InlineData("She does chatter with Fenna in the dining room.", "食堂でよくフェンナとしゃべっておるな。", "她在食堂常跟芬娜聊天。", null)]
    [InlineData("Three in the galley", "食堂の三人", "食堂里的三个人", "place.diningRoom")]
    [InlineData("Fresh from the galley.", "厨房でいま作ったものじゃ。", "刚从厨房做出来的。", null)]
    [InlineData("I've walked these corridors all morning.", "朝からずっと廊下を歩き回った。", "我一早上都在走廊里转。", null)]
    [InlineData("Dovan has asked you to private room 4.", "ドヴァンに個室４へ呼ばれた。", "多凡叫你去四号单人舱室。", null)]
    [InlineData("Gone. The lounge is empty.", "いない。あそこは空っぽだ。", "不见了。休息室空着。", null)]
    [InlineData("Tonight I'll be running a scan.", "今夜、スキャンをするつもりなの。", "今晚我要做一次扫描。", null)]
    [InlineData("Good night, you two. ...Night.", "おやすみ、二人とも。", "晚安，你们俩。", null)]
    [InlineData("It's late. Working late?", "もう遅い。遅くまで作業？", "很晚了。这么晚还在忙吗？", null)]
    [InlineData("Good morning. Pyrel and you watched the stars until dawn.", "おはよう。ピレルとあなたは、朝まで星を眺めていた。", "早上好。你和皮蕾尔一起看着星星直到天亮。", null)]
    [InlineData("Fool the crew by day.", "昼は乗員を欺く。", "白天欺骗乘员。", null)]
    [InlineData("Dinner's cold.", "晩飯が冷めちまった。", "晚饭都凉了。", null)]
    [InlineData("The show's cancelled.", "今夜の公演は中止だ。", "演出取消了。", "time.night")]
    [InlineData("I was reviewing the day's data.", "本日のデータを確認していた。", "我正在核对今天的数据。", "time.today")]
    [InlineData("I'll give this back in the morning.", "朝になったら返すね。", "我明早还你。", "time.tomorrow")]
    [InlineData("Asked everyone where they were.", "昨日の居場所を尋ねた。", "问了大家在哪里。", "time.yesterday")]
    [InlineData("You won as the bug. Attacks spare the bug; an engineer's scan ends it.", "バグは襲撃では消えず、エンジニアの調査でのみ消えます。", "漏洞不会被袭击消灭，只有被工程师调查时才会消失。", "says.only")]
    [InlineData("Only twice? Three of us left.", "たった二回？　残りは三人。", "才两次？只剩三个人了。", null)]
    [InlineData("I'm not accusing you. I'm asking.", "責めているのではない。聞いているだけだ。", "我不是在指责你。我只是在问。", null)]
    [InlineData("The door won't answer. I'll have to open it by hand.", "ドアが反応しない。手で開けるしかない。", "门没有反应。只能用手把它打开了。", null)]
    [InlineData("Ardo took the shuttle out and did not come back.", "アルドはシャトルで飛び立ち、戻らなかった。", "阿尔多驾驶穿梭机出发，独自一人再也没有回来。", "says.alone")]
    [InlineData("But one of us has work to do at night.", "でも、夜に仕事をする人が一人いるの。", "但我们之中，有一个人在夜里有工作。", null)]
    [InlineData("Tomorrow, don't argue.", "明日は一人で言い張るな。", "明天别一个人争。", "says.alone")]
    [InlineData("Leave him alone, Wylo.", "ほっといてあげて、ワイロ。", "别管他了，威洛。", null)]
    [InlineData("Fenna checks on everyone and on the capsule twice.", "フェンナは毎日みんなを見回る。", "芬娜每天看望大家一次。", "says.daily")]
    [InlineData("The guardian angel guards one person a night.", "守護天使は毎晩一人を守る。", "守护天使每晚守护一人。", null)]
    [InlineData("Then I'll never see you again.", "もう会えない。", "再也见不到你了。", null)]
    [InlineData("Go back before someone sees us together.", "誰かに見られる前に戻れ。", "趁没人看见我们在一起，回去吧。", "says.together")]
    [InlineData("A walk with Miro", "ミロと歩く", "和米罗一起走走", null)]
    [InlineData("Here, a honey biscuit.", "はい、はちみつビスケット。", "给，一块蜂蜜饼干。", null)]
    [InlineData("I always thought I'd be used to it.", "慣れてると思ってたのに。", "我以为自己早就习惯了。", "says.always")]
    public void A_rows_differences_are_found(string en, string ja, string zh, string? what)
    {
        var found = Differences([en, ja, zh]).Select(d => d.What).ToList();
        if (what is null) Assert.Empty(found);
        else Assert.Equal(what.Split(' '), found);
    }

    /// <summary>
    /// The public log's rows as the game fills them in each language, the target seat's name a name of its own
    /// (Zarnowe, ザルノウェ, 扎尔诺维): each filled row names the same people in every language, and where a language's
    /// words show who acts (the English and Chinese rows opening with a name, the Japanese marking one with が or は),
    /// no other language makes that person the one acted on (the English "to"/"of" before the name, the Japanese を or
    /// に after it, the Chinese 向, 对 or 把 before it).
    /// </summary>
    [Fact]
    public void The_public_logs_rows_say_who_acted_on_whom_in_every_language()
    {
        string[] target = ["Zarnowe", "ザルノウェ", "扎尔诺维"];
        var filled = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (int column in new[] { 0, 1, 2 })
        {
            using var s = new GameSession(1, language: column switch
            {
                0 => DeviceLanguage.English,
                1 => DeviceLanguage.Japanese,
                _ => DeviceLanguage.ChineseSimplified,
            });
            foreach (var (key, text) in LogRows(target[column]))
            {
                if (!filled.TryGetValue(key, out var row)) filled[key] = row = new string[3];
                row[column] = Read(text).Trim();
            }
        }
        Assert.True(filled.Count > 150, $"only {filled.Count} log rows were read");
        var people = Terms.OfKind("person").Select(t => t.Words).Append(target).ToList();
        var faults = new List<string>();
        foreach (var (key, cells) in filled)
        {
            if (cells.Any(c => c is null)) { faults.Add($"{key}: not read in every language"); continue; }
            foreach (var words in people)
            {
                var named = Enumerable.Range(0, 3).Select(c => Names(cells[c], words[c], c)).ToArray();
                if (named.Distinct().Count() > 1)
                    faults.Add($"{key}: {string.Join(", ", Enumerable.Range(0, 3).Select(c => $"{Glossary.Languages[c]} {(named[c] ? "names" : "leaves out")} {words[c]}"))}\n    {string.Join("\n    ", cells)}");
                else if (named[0])
                {
                    var roles = Enumerable.Range(0, 3).Select(c => RoleOf(cells[c], words[c], c)).ToArray();
                    if (roles.Contains(Role.Acts) && roles.Contains(Role.ActedOn))
                        faults.Add($"{key}: {words[0]} acts in {string.Join(" and ", Enumerable.Range(0, 3).Where(c => roles[c] == Role.Acts).Select(c => Glossary.Languages[c]))} but is acted on in {string.Join(" and ", Enumerable.Range(0, 3).Where(c => roles[c] == Role.ActedOn).Select(c => Glossary.Languages[c]))}\n    {string.Join("\n    ", cells)}");
                }
            }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} log rows differ:\n" + string.Join("\n", faults));
    }

    /// <summary>Every line of every scenario action's public-log entries as its row shows it in the running language,
    /// <paramref name="name"/> in the target seat's place.</summary>
    internal static IEnumerable<(string Where, string Text)> LogRows(string name)
    {
        int lang = Loopship.Core.Setting.language;
        for (int sid = 0; sid < Data.Scenario.Length; sid++)
        {
            var actions = Data.Scenario[sid]?.actions;
            for (int a = 0; actions is not null && a < actions.Count; a++)
                for (int v = 0; v < actions[a].nissi.Count; v++)
                {
                    var e = new GameData.nissiData();
                    e.Initialize(sid, a, 3, 0, 255, 1 | (v << 4));
                    yield return ($"scenario {sid} action {a} line {v}", DataLogScreen.RowText(e, true, _ => name, lang));
                }
        }
    }

    private enum Role { Unknown, Acts, ActedOn }

    /// <summary>An English passive after the subject: "was put", "were taken".</summary>
    [GeneratedRegex(@"^ (?:was|were|is|are|has been|had been|got) (?:\w+ed|put|taken|sent|\w+en|caught|found|left|seen|kept|told|shown|held|brought|thrown|cast|dealt)\b")]
    private static partial Regex Passive();

    /// <summary>Where a person stands in a log row, where the words show it: a subject acts unless the verb is
    /// passive ("was put", 送られた, 被送入), an object or the one spoken to is acted on.</summary>
    private static Role RoleOf(string text, string name, int column)
    {
        int at = text.IndexOf(name, StringComparison.Ordinal);
        string before = text[..at].TrimEnd(), after = text[(at + name.Length)..];
        return column switch
        {
            0 when at == 0 && !after.StartsWith('\'') => Passive().IsMatch(after) ? Role.ActedOn : Role.Acts,
            0 when Regex.IsMatch(before, @"(?i)\b(to|of|on|at|against|for)$") => Role.ActedOn,
            1 when Regex.IsMatch(after, "^(が|は)") => Regex.IsMatch(after, "(され|られ|われ|まれ|かれ|ばれ|たれ)") ? Role.ActedOn : Role.Acts,
            1 when Regex.IsMatch(after, "^(を|に(?!も))") => Role.ActedOn,
            2 when at == 0 && !after.StartsWith('的') => Regex.IsMatch(after, "^[^。]*(被|遭)") ? Role.ActedOn : Role.Acts,
            2 when Regex.IsMatch(before, "(向|对|把)$") => Role.ActedOn,
            _ => Role.Unknown,
        };
    }
}
