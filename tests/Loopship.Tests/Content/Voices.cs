using System.Text.RegularExpressions;
using Loopship.TextGen;

namespace Loopship.Tests.Content;

/// <summary>
/// Who speaks each row the game shows, and the words by which a speaker names themself and the others in Japanese and
/// Chinese. A person's lines of the character sheet are theirs (their own lines of people.txt; the lines of lines.txt
/// are the voice every tone shares); a scene's row is the speaker's whose seat the scene script gives the line: a
/// person's seat by its name (<c>miro</c>, <c>Seat(IkoId)</c>) or the player (<c>Me</c>). A seat bound by the open
/// record (<c>s.P</c>, <c>s.T</c>) is not known from the script alone (an event's main person is not always its own
/// person), so its rows are not read.
/// </summary>
internal static partial class Voices
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);

    /// <summary>The voice table beside the people's texts.</summary>
    public const string File = VoiceTable.File;

    /// <summary>The speaker of the shared lines of lines.txt, as the voice table names it.</summary>
    public const string Shared = VoiceTable.Shared;

    /// <summary>The speaker of a line no one speaks (a scene's narration, in the window with no name plate).</summary>
    public const string Narration = "narration";

    /// <summary>A person's names: English, Japanese, Chinese.</summary>
    public sealed record Person(string En, string Ja, string Zh);

    /// <summary>A row as a speaker says it: where it stands (as the exceptions name it), the speaker's English name
    /// and its Japanese and Chinese cells as read.</summary>
    public sealed record Spoken(string Where, string Speaker, string Ja, string Zh);

    public static IReadOnlyList<Person> People { get; } = ReadPeople();

    private static List<Person> ReadPeople()
    {
        var people = new List<Person>();
        string? en = null, ja = null;
        foreach (var line in System.IO.File.ReadLines(Path.Combine(Root, "assets", "text-src", "chara", "people.txt")))
        {
            if (line.StartsWith("name = ", StringComparison.Ordinal)) en = line[7..].Trim();
            else if (line.StartsWith("name#ja = ", StringComparison.Ordinal)) ja = line[10..].Trim();
            else if (line.StartsWith("name#zh = ", StringComparison.Ordinal) && en is not null && ja is not null)
                people.Add(new Person(en, ja, line[10..].Trim()));
        }
        return people;
    }

    public static Dictionary<string, VoiceTable.Voice> ReadVoices() => VoiceTable.Read(Root);

    // ---- the words ----------------------------------------------------------------------------------------------

    /// <summary>The Japanese first persons, each as the pattern that reads it as a word: 私 not in 私たち, 私室 or
    /// 公私, わし not in a word of わす (交わした, かわし, まわし) or わしづかみ.</summary>
    public static readonly (string Word, Regex Pattern)[] FirstPersons =
    [
        ("私", new Regex(@"(?<![公無])私(?!たち|達|室|物|服|的|設|立|生活|事|用|語|有|情|費|欲|道|鉄|刑|心)")),
        ("わたし", new Regex(@"わたし(?!たち)")),
        ("わたくし", new Regex(@"わたくし(?!たち|ども)")),
        ("僕", new Regex(@"僕(?!たち|ら|達)")),
        ("ぼく", new Regex(@"(?<![\p{IsHiragana}])ぼく(?!たち|ら)")),
        ("俺", new Regex(@"俺(?!たち|ら|達)")),
        ("おれ", new Regex(@"(?<![\p{IsHiragana}])おれ(?!たち|ら|る|な|ば|た|て)")),
        ("わし", new Regex(@"(?<![かまこ交回壊])わし(?!たち|ら|づか|た|て)")),
        ("あたし", new Regex(@"あたし(?!たち)")),
    ];

    /// <summary>The Japanese first persons of many ("we"), each with the first person it is made of: a speaker says
    /// the plural of their own "I" (私たち of 私, 俺たち and 俺ら of 俺, わしら of わし); 我々 belongs to no one voice.</summary>
    public static readonly (string Word, string Of, Regex Pattern)[] PluralFirstPersons =
    [
        ("私たち", "私", new Regex(@"(?<![公無])私(?:たち|達)")),
        ("わたしたち", "わたし", new Regex(@"わたし(?:たち|達)")),
        ("わたくしたち", "わたくし", new Regex(@"わたくし(?:たち|ども)")),
        ("僕たち", "僕", new Regex(@"僕(?:たち|ら|達)")),
        ("ぼくたち", "ぼく", new Regex(@"(?<![\p{IsHiragana}])ぼく(?:たち|ら)")),
        ("俺たち", "俺", new Regex(@"俺(?:たち|ら|達)")),
        ("おれたち", "おれ", new Regex(@"(?<![\p{IsHiragana}])おれ(?:たち|ら)(?!れ)")),
        ("わしら", "わし", new Regex(@"(?<![かまこ交回壊])わし(?:たち|ら)")),
        ("あたしたち", "あたし", new Regex(@"あたし(?:たち|ら)")),
    ];

    /// <summary>The Japanese words for "you": 君 not a name's suffix (ミロ君, {0}君) nor in a word (諸君, 暴君, 君主), but
    /// after a word in kanji (一度君と, 今夜君が) and before らしい (君らしくない).</summary>
    public static readonly (string Word, Regex Pattern)[] SecondPersons =
    [
        ("あなた", new Regex(@"あなた(?!たち|方|がた)")),
        ("あんた", new Regex(@"あんた(?!たち|ら|方)")),
        ("きみ", new Regex(@"(?<![ひ])きみ(?!たち|ら|ょう|が悪)")),
        ("君", new Regex(@"(?<![\p{IsKatakana}ー\}諸主暴父母細夫姫若名明])君(?!たち|ら(?!し)|達|主|臨)")),
        ("お前さん", new Regex(@"お前さん(?!たち|ら|方|がた)")),
        ("お前", new Regex(@"お前(?!さん|たち|ら|達)")),
        ("おまえ", new Regex(@"おまえ(?!さん|たち|ら)")),
        ("お主", new Regex(@"お主(?!たち|ら)")),
        ("おぬし", new Regex(@"おぬし(?!たち|ら)")),
        ("貴様", new Regex(@"貴様(?!ら)")),
    ];

    /// <summary>The suffixes a Japanese name may carry.</summary>
    private static readonly string[] Honorifics = ["さん", "様", "さま", "ちゃん", "くん", "君", "殿", "先生"];

    /// <summary>The Chinese words for "you" (你们 and 您们 are many and not read).</summary>
    public static readonly (string Word, Regex Pattern)[] ZhSecondPersons =
    [
        ("你", new Regex(@"你(?!们)")),
        ("您", new Regex(@"您(?!们)")),
    ];

    /// <summary>A cell as read, with the placeholders blanked (a name filled in is no word of the row's own).</summary>
    private static string Words(string cell) => SameSenseTests.Read(cell);

    /// <summary>What does not fit the speaker's voice in one row: each as (what, how), what being "voice.first",
    /// "voice.you", "voice.name" or "voice.zh-you".</summary>
    public static List<(string What, string How)> Faults(VoiceTable.Voice voice, string ja, string zh)
    {
        var found = new List<(string, string)>();
        string j = Words(ja), z = Words(zh);
        foreach (var (word, pattern) in FirstPersons)
            if (!voice.First.Contains(word) && pattern.IsMatch(j))
                found.Add(("voice.first", $"{voice.Person} says \"{word}\", whose first person is {string.Join(" or ", voice.First.DefaultIfEmpty("none"))}"));
        foreach (var (word, of, pattern) in PluralFirstPersons)
            if (!voice.First.Contains(of) && pattern.IsMatch(j))
                found.Add(("voice.first", $"{voice.Person} says \"{word}\", whose first person is {string.Join(" or ", voice.First.DefaultIfEmpty("none"))}"));
        foreach (var (word, pattern) in SecondPersons)
            if (!voice.You.Contains(word) && pattern.IsMatch(j))
                found.Add(("voice.you", $"{voice.Person} says \"{word}\", who says {string.Join(" or ", voice.You.DefaultIfEmpty("no word"))} for you"));
        // The player's thoughts and a scene's asides in brackets describe, and there a name stands bare.
        string aside = Aside().Replace(j, m => new string('\u3000', m.Length));
        foreach (var p in People)
        {
            if (p.En == voice.Person) continue;
            string expected = voice.Suffix.TryGetValue(p.En, out var own) ? own : voice.Suffix.GetValueOrDefault("*", "");
            int at = 0;
            while ((at = j.IndexOf(p.Ja, at, StringComparison.Ordinal)) >= 0)
            {
                int end = at + p.Ja.Length;
                bool whole = (at == 0 || !IsKatakana(j[at - 1])) && (end >= j.Length || !IsKatakana(j[end]));
                if (whole)
                {
                    string rest = j[end..];
                    string got = Honorifics.FirstOrDefault(h => rest.StartsWith(h, StringComparison.Ordinal)) ?? "";
                    // A name the speaker gives a suffix stands with it wherever they name that person: called,
                    // in a list, or spoken of (クオールさんが, ミロさんの); a suffix the speaker does not use for that
                    // person is always read.
                    if (got != expected && (got.Length > 0 || aside[at] != '\u3000'))
                        found.Add(("voice.name", $"{voice.Person} calls {p.En} \"{p.Ja}{got}\", where they say \"{p.Ja}{expected}\""));
                }
                at = end;
            }
        }
        foreach (var (word, pattern) in ZhSecondPersons)
            if (!voice.ZhYou.Contains(word) && pattern.IsMatch(z))
                found.Add(("voice.zh-you", $"{voice.Person} says \"{word}\", who says {string.Join(" or ", voice.ZhYou.DefaultIfEmpty("no word"))}"));
        return found;
    }

    /// <summary>A Japanese cell with each "{k}" that a person's name fills (by English name; "-" none) written as
    /// that person's Japanese name, so that the form the speaker gives it is read.</summary>
    public static string Filled(string ja, string[] fill)
    {
        for (int k = 0; k < fill.Length; k++)
            if (People.FirstOrDefault(p => p.En == fill[k]) is { } p)
                ja = ja.Replace("{" + k.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}", p.Ja, StringComparison.Ordinal);
        return ja;
    }

    private static bool IsKatakana(char c) => c is >= '\u30A1' and <= '\u30FA' or '\u30FC';

    // ---- who speaks ---------------------------------------------------------------------------------------------

    /// <summary>Every row of the character sheets a person speaks, as their sheet holds it: their own lines
    /// (people.txt) and the shared lines (lines.txt) in their words; and the shared lines as written, once, under
    /// <see cref="Shared"/>.</summary>
    public static IEnumerable<Spoken> SheetLines()
    {
        var rows = SameSenseTests.Rows().ToDictionary(r => r.Where, r => r.Cells);
        foreach (var sheet in CharaTextGenerator.Build(Root))
            foreach (var row in sheet.Rows)
            {
                if (row.Entry is not { } entry || Loopship.Game.Characters.CharaLineRules.IsProfileText(entry.Field)) continue;
                if (row.Key == "gap") continue;
                bool own = row.Key.StartsWith(sheet.Name + ".", StringComparison.Ordinal);
                yield return new Spoken((own ? "people.txt:" : "lines.txt:") + row.Key, sheet.Name, row.Text[0], row.Text[2]);
            }
        foreach (var (where, cells) in rows)
            // A register's line (key~register) is no shared line: the sheets of its voices give it, read above.
            if (where.StartsWith("lines.txt:", StringComparison.Ordinal) && cells[0] is not null && where != "lines.txt:gap"
                && !where.Contains('~', StringComparison.Ordinal))
                yield return new Spoken(where, Shared, cells[1] ?? cells[0]!, cells[2] ?? cells[0]!);
    }

    [GeneratedRegex(@"（[^（）]*）")]
    private static partial Regex Aside();

    [GeneratedRegex(@"public readonly (Entity_\w+) (\w+) = new\(\);")]
    private static partial Regex TableField();

    [GeneratedRegex(@"UseText\(static rs => rs\.(\w+), (?:sheet: )?(\w+)")]
    private static partial Regex UseText();

    /// <summary>An entry of the tutorial frame's owners: <c>new("TutorialLoop5Scenario", id, sheet, ...)</c>.</summary>
    [GeneratedRegex(@"new\(""(\w+)"", *\d+, *(\d+),")]
    private static partial Regex FrameOwner();

    [GeneratedRegex(@"const int (\w+) = (\d+);")]
    private static partial Regex Constant();

    [GeneratedRegex(@"(?:\.Say(?:With)?\(|\bSayNamed\(s, *)(\d+), *-?\d+, *([^,()]+(?:\([^()]*\))?),")]
    private static partial Regex Say();

    /// <summary>A row typed into the window filled for a speaker: <c>.Window(from, to).Text(row)</c>.</summary>
    [GeneratedRegex(@"\.Window\(([^,()]+(?:\([^()]*\))?), *[^()]*(?:\([^()]*\))?[^()]*\)\s*\.Text\((\d+)")]
    private static partial Regex WindowText();

    /// <summary>A row of a scene's talk array: <c>new(row, face, from, to, ...)</c> with a person's seat or id.</summary>
    [GeneratedRegex(@"\bnew(?: Beat| Talk| Line)?\((\d+), *-?\d+, *(\w+(?:\([^()]*\))?), *\w+(?:\([^()]*\))?, *\d")]
    private static partial Regex TalkRow();

    [GeneratedRegex(@"(?:Seat|SeatOf)\((?:gd, *|Data\.gd, *)?(\w+?)Id\)")]
    private static partial Regex SeatOfId();

    /// <summary>The person a seat expression of a scene names, or null where the script does not say.</summary>
    internal static string? SpeakerOf(string seat)
    {
        seat = seat.Trim();
        if (seat is "Me" or "SceneKit.Me") return "Pell";
        if (seat is "Nobody" or "SceneKit.Nobody" or "Narration") return Narration;
        var m = SeatOfId().Match(seat);
        string name = m.Success ? m.Groups[1].Value : seat;
        if (!m.Success && name.Length > 4 && name.EndsWith("Id", StringComparison.Ordinal)) name = name[..^2];
        if (!Regex.IsMatch(name, @"^[A-Za-z]{3,}$")) return null;
        foreach (var p in People)
        {
            string en = p.En.ToLowerInvariant(), n = name.ToLowerInvariant();
            if (n == en || (n.Length >= 4 && en.StartsWith(n, StringComparison.Ordinal))) return p.En;
        }
        return null;
    }

    /// <summary>Where row <paramref name="row"/> of sheet <paramref name="sheet"/> of a table class stands in the
    /// sources ("Entity_X/03.dining.tsv:12"; a sheet may be written in several files, one a topic), or null.</summary>
    public static string? Where<T>(string table, int sheet, int row, IReadOnlyDictionary<string, T> rows)
    {
        string dir = Path.Combine(Root, "assets", "text-src", "tables", table);
        if (!Directory.Exists(dir)) return null;
        string head = sheet.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ".";
        foreach (var file in Directory.EnumerateFiles(dir, "*.tsv").Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal))
            if (file.StartsWith(head, StringComparison.Ordinal) && rows.ContainsKey($"{table}/{file}:{row}"))
                return $"{table}/{file}:{row}";
        return null;
    }

    /// <summary>The scenes' rows whose speaker the code gives: every row the compiled code says to a speaker it
    /// follows to a person, on every branch (<see cref="SpokenRowTests.Spoken"/>), and the rows whose speaker the
    /// script's text names (a line said, a scene's own way of saying one, a row typed into the window filled for a
    /// speaker), each once per speaker.</summary>
    public static IEnumerable<Spoken> SceneLines()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in SpokenRowTests.Spoken().Concat(ScriptLines()))
            if (seen.Add(s.Where + " " + s.Speaker)) yield return s;
    }

    /// <summary>The scenes' rows whose speaker the script's text names, as the script reads.</summary>
    private static IEnumerable<Spoken> ScriptLines()
    {
        var src = Path.Combine(Root, "src", "Loopship");
        var tables = TableField().Matches(System.IO.File.ReadAllText(Path.Combine(src, "Core", "Text", "ResourceManager.Text.cs")))
            .ToDictionary(m => m.Groups[2].Value, m => m.Groups[1].Value);
        var rows = SameSenseTests.Rows().ToDictionary(r => r.Where, r => r.Cells);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var framed = FrameOwner().Matches(System.IO.File.ReadAllText(Path.Combine(src, "Content", "Tutorials", "TutorialFrame.cs")))
            .ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
        var files = Directory.EnumerateFiles(Path.Combine(src, "Content"), "*.cs", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(src, "Game"), "*.cs", SearchOption.AllDirectories))
            .Order(StringComparer.Ordinal).ToList();
        foreach (var path in files)
        {
            string text = System.IO.File.ReadAllText(path);
            if (!text.Contains("Say", StringComparison.Ordinal) && !text.Contains(".Text(", StringComparison.Ordinal) && !TalkRow().IsMatch(text)) continue;
            // The table and sheet: the file's own binding, or that of the class's other parts.
            string cls = Path.GetFileNameWithoutExtension(path).Split('.')[0];
            string bound = string.Concat(files.Where(f => Path.GetFileNameWithoutExtension(f).Split('.')[0] == cls
                && Path.GetDirectoryName(f) == Path.GetDirectoryName(path)).Select(System.IO.File.ReadAllText));
            var uses = UseText().Matches(bound).Select(m => (Table: m.Groups[1].Value, Sheet: m.Groups[2].Value)).Distinct().ToList();
            // A tutorial the shared frame serves binds the sheet its owner's entry gives.
            if (uses.Count == 0 && framed.TryGetValue(cls, out var frameSheet)) uses = [("scenarioTutorialText", frameSheet)];
            if (uses.Count != 1 || !tables.TryGetValue(uses[0].Table, out var table)) continue;
            string sheetWord = uses[0].Sheet;
            if (!int.TryParse(sheetWord, out int sheet))
            {
                var c = Constant().Matches(bound).FirstOrDefault(m => m.Groups[1].Value == sheetWord);
                if (c is null) continue;
                sheet = int.Parse(c.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
            }

            var said = Say().Matches(text).Concat(TalkRow().Matches(text)).Select(m => (Row: m.Groups[1].Value, Seat: m.Groups[2].Value))
                .Concat(WindowText().Matches(text).Select(m => (Row: m.Groups[2].Value, Seat: m.Groups[1].Value)));
            foreach (var (rowText, seat) in said)
            {
                string? speaker = SpeakerOf(seat);
                if (speaker is null) continue;
                string? where = Where(table, sheet, int.Parse(rowText, System.Globalization.CultureInfo.InvariantCulture), rows);
                if (where is null || rows[where] is not { } cells || cells[0] is null) continue;
                if (!seen.Add(where + " " + speaker)) continue;
                yield return new Spoken(where, speaker, cells[1]!, cells[2]!);
            }
        }
    }
}

/// <summary>
/// How a person ends their sentences, and the sex their record gives in every row: the endings a Japanese reader
/// hears as a woman's or a man's (わ, のよ, かしら; ぜ, ぞ, a plain command), the polite register of a speaker who
/// speaks only politely, and the words for "he" and "she" in each language against the record of each person a row
/// names.
/// </summary>
internal static partial class Endings
{
    /// <summary>The record's sex of a person (0 a man, 1 a woman, 2 neither), or null for the player, whose sex is
    /// the player's own choice.</summary>
    public static int? SexOf(string person) => person == "Pell"
        ? null
        : Loopship.Game.Characters.CharaTables.ById.FirstOrDefault(t => t.Person == person)?.Sex;

    /// <summary>The voice table agrees with every record's sex where it gives one.</summary>
    public static IEnumerable<string> TableSexFaults() =>
        from v in Columns
        let rec = SexOf(v.Key)
        where v.Value.Sex >= 0 && rec is not null && rec != v.Value.Sex
        select $"{v.Key}: the voice table gives sex {v.Value.Sex}, the record {rec}";

    /// <summary>The voice table's columns after the Chinese "you", where it gives them: sex (0, 1, 2; "-" none),
    /// tone, register, the endings a person's sentences take, and the endings they never say.</summary>
    private sealed record Own(int Sex, string? Register, string[] Endings, string[] Not);

    private static readonly Dictionary<string, Own> Columns = ReadColumns();

    private static Dictionary<string, Own> ReadColumns()
    {
        var own = new Dictionary<string, Own>(StringComparer.Ordinal);
        string root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);
        foreach (var line in System.IO.File.ReadLines(Path.Combine(root, VoiceTable.File)))
        {
            if (line.Length == 0 || line[0] is '#' or '@') continue;
            var c = line.Split('\t');
            if (c.Length < 6) continue;
            string Cell(int k) => k < c.Length ? c[k].Trim() : "";
            string[] Words(int k) => Cell(k).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            own[Cell(0)] = new Own(int.TryParse(Cell(5), out int sx) ? sx : -1, Cell(7) is "" or "-" ? null : Cell(7), Words(8), Words(9));
        }
        return own;
    }

    [GeneratedRegex(@"、(?:\{\d\}|[\p{IsKatakana}ー]+)(?:さん|ちゃん|くん|様|さま)?$")]
    private static partial Regex Vocative();

    [GeneratedRegex(@"「[^「」]*」|『[^『』]*』|（[^（）]*）")]
    private static partial Regex Quoted();

    /// <summary>
    /// What in one row a speaker says does not fit how they end their sentences, each as (what, how): "voice.ending"
    /// a sentence that ends as the voice table says the person never ends one (unless one of their own endings holds
    /// more of its end: <see cref="VoiceReading.OwnEnd"/>); else "voice.sex" a sentence that ends as the record's sex
    /// does not speak, whatever the person's own lists leave out, by the table's lists of each sex's endings
    /// (<see cref="VoiceReading.SexedFault"/>): a woman's or a soft ending from a man, a man's (his plain command and
    /// his ん for ない too) from a woman, either from one of neither sex. The player, whose sex is the player's choice,
    /// is held to the table alone.
    /// </summary>
    public static List<(string What, string How)> Faults(string speaker, string ja)
    {
        var found = new List<(string, string)>();
        Columns.TryGetValue(speaker, out var own);
        int? sex = SexOf(speaker);
        string said = Quoted().Replace(SameSenseTests.Read(ja), "。");
        foreach (Match m in Regex.Matches(said, @"([^。！？!?\n]+)([。！？!?]*)"))
        {
            // A call closing the sentence (怖いです、ミロさん) is no part of how it ends.
            string body = Vocative().Replace(m.Groups[1].Value.Trim(), "").TrimEnd('…', '―', 'ー', '～', '〜', '、', '　', ' ', '♪', '・', '☆', '"', '」', '』', '）');
            body = Vocative().Replace(body, "");
            if (body.Length == 0 || body.EndsWith("どうぞ", StringComparison.Ordinal)) continue;
            int held = own is null ? 0 : VoiceReading.OwnEnd(body, own.Endings);
            // Where the cell ends without a mark, the sentence has ended as at a full stop.
            string marks = m.Groups[2].Value;
            char mark = marks.Length == 0 ? '。' : marks[0] switch { '!' => '！', '?' => '？', var x => x };
            string? not = own?.Not.FirstOrDefault(n => VoiceReading.EndsInNever(body, mark, n, held));
            if (not is not null)
            {
                found.Add(("voice.ending", $"{speaker} ends a sentence in \"{not}\" ({body}), whose endings are {string.Join(" ", own!.Endings.DefaultIfEmpty("-"))}"));
                continue;
            }
            // The record's sex, for the endings the table's lists of a person leave out: its lists of each sex's
            // endings; an ending the table gives the person as their own holds against them.
            if (sex is not null && VoiceReading.SexedFault(speaker, sex.Value, body, mark, held) is { } sexed)
                found.Add(sexed);
        }
        return found;
    }

    // ---- the words for "he" and "she" ---------------------------------------------------------------------------

    [GeneratedRegex(@"\b(?:he|him|his|himself)\b", RegexOptions.IgnoreCase)]
    private static partial Regex EnHe();

    [GeneratedRegex(@"\b(?:she|her|hers|herself)\b", RegexOptions.IgnoreCase)]
    private static partial Regex EnShe();

    /// <summary>他 as "he" (not 其他, 他们 many, 他人 others, 他乡).</summary>
    [GeneratedRegex(@"(?<![其])他(?!们|人|乡|者|处)")]
    private static partial Regex ZhHe();

    [GeneratedRegex(@"她(?!们)")]
    private static partial Regex ZhShe();

    /// <summary>彼 as "he" (not 彼女 she, 彼ら many, 彼方, 彼岸).</summary>
    [GeneratedRegex(@"彼(?!女|ら|方|岸|等)")]
    private static partial Regex JaHe();

    [GeneratedRegex(@"彼女(?!ら|たち)")]
    private static partial Regex JaShe();

    [GeneratedRegex(@"\b(?:they|them|their|theirs|themselves|themself)\b", RegexOptions.IgnoreCase)]
    private static partial Regex EnThey();

    /// <summary>A cell with the calls of <paramref name="name"/> taken out: the name opening a sentence before a
    /// comma, or closing one after a comma (in Japanese and Chinese with its suffix).</summary>
    private static string Uncalled(string cell, string name, bool english) => english
        ? Regex.Replace(cell, @"(^|[.!?…]\s*)" + Regex.Escape(name) + @",|,\s*" + Regex.Escape(name) + @"(?=[.!?…]|$)", "$1")
        : Regex.Replace(cell, @"(^|[。！？…\n]|\\n)" + Regex.Escape(name) + @"(?:さん|ちゃん)?[、，]|[、，]" + Regex.Escape(name) + @"(?:さん|ちゃん)?(?=[。！？…]|$)", "$1");

    [GeneratedRegex(@"\{\d\}")]
    private static partial Regex Slot();

    /// <summary>A title on a name in English (Mr Quorl, Ms {0}) or in Chinese (奎尔先生, {0}女士), each as
    /// ("voice.name", how): every form of a name is bare in English and Chinese, the voice table's suffixes being the
    /// Japanese ones.</summary>
    public static IEnumerable<(string What, string How)> TitleFaults(string en, string zh)
    {
        foreach (string name in Voices.People.Select(p => Regex.Escape(p.En)).Append(@"\{\d\}"))
            if (Regex.Match(en, @"\b(?:Mr|Mrs|Ms|Miss|Mister|Sir|Madam|Lady)\.? " + name + (name[0] == '\\' ? "" : @"\b")) is { Success: true } t)
                yield return ("voice.name", $"English puts a title before a name: \"{t.Value}\"");
        foreach (string name in Voices.People.Select(p => Regex.Escape(p.Zh)).Append(@"\{\d\}"))
            if (Regex.Match(zh, name + "(?:先生|女士|小姐|太太|阁下)") is { Success: true } z)
                yield return ("voice.name", $"Chinese puts a title after a name: \"{z.Value}\"");
    }

    /// <summary>A cell with the calls of a name filled in taken out ("{0}, ..." or "..., {0}." and a call standing
    /// alone, "{0}。"), so that what is left speaks of someone.</summary>
    private static string UncalledSlots(string cell, bool english) => english
        ? Regex.Replace(cell, @"(^|[.!?…]\s*)\{\d\}(?:-\w+)?(?=[,.!?])|,\s*\{\d\}(?=[.!?…]|$)", "$1")
        : Regex.Replace(cell, @"(^|[。！？…\n　]|\\n)小?\{\d\}(?:さん|ちゃん)?(?=[、，。！？])|[、，]\{\d\}(?:さん|ちゃん)?(?=[。！？…]|$)", "$1");

    /// <summary>The person whose scene a table row stands in ("Entity_ScenarioMiroText/..." and the ending
    /// "Entity_ScenarioEndingText/12.dovan-kelmir.tsv:6" are Miro's and Dovan's), or null.</summary>
    public static string? SceneOwner(string where)
    {
        var m = Regex.Match(where, @"^Entity_Scenario(\w+?)Text/(?:\d+\.([a-z]+)-)?");
        if (!m.Success) return null;
        return Voices.SpeakerOf(m.Groups[1].Value == "Ending" && m.Groups[2].Success ? m.Groups[2].Value : m.Groups[1].Value);
    }

    /// <summary>A Japanese suffix hung on a name in English (Vesa-san).</summary>
    [GeneratedRegex(@"\b[A-Z][a-zA-Z]+-(?:san|chan|sama|kun|dono)\b")]
    private static partial Regex EnSuffix();

    /// <summary>
    /// What in one row speaks of a person as a sex their record does not give: a word for "he" in a row that names
    /// no man, a word for "she" in a row that names no woman (a person of neither is "they" or their name), in any
    /// language; and a Japanese suffix on a name in English. A row that names no one is not read: its "he" may be
    /// anyone's. Each as (what, how), what being <see cref="HeShe"/> or "voice.name".
    /// </summary>
    /// <summary>The exceptions' name for a row's "he" or "she" of another sex than the record's.</summary>
    public const string HeShe = "voice.he-she";

    public static List<(string What, string How)> SexFaults(string en, string ja, string zh, string? owner = null)
    {
        var found = new List<(string, string)>();
        // A person called (", Wylo." / "Wylo, ...") is the one spoken to, not the one spoken of.
        var named = Voices.People.Where(p => SexOf(p.En) is not null
            && (Regex.IsMatch(Uncalled(en, p.En, true), @"\b" + p.En + @"\b") || Uncalled(ja, p.Ja, false).Contains(p.Ja, StringComparison.Ordinal)
                || Uncalled(zh, p.Zh, false).Contains(p.Zh, StringComparison.Ordinal)))
            .ToList();
        if (EnSuffix().Match(en) is { Success: true } suffix)
            found.Add(("voice.name", $"English hangs a Japanese suffix on a name: \"{suffix.Value}\""));
        found.AddRange(TitleFaults(en, zh));
        if (named.Count == 0)
        {
            // A row that names no one speaks of someone the talk around it gives: in the scene of a person of
            // neither sex that may be them, and where the English says "they" it is someone the row leaves unknown.
            var words = new[] { ("English", en, EnHe(), EnShe()), ("Japanese", ja, JaHe(), JaShe()), ("Chinese", zh, ZhHe(), ZhShe()) }
                .SelectMany(l => new[] { (l.Item1, l.Item3.Match(l.Item2)), (l.Item1, l.Item4.Match(l.Item2)) })
                .Where(w => w.Item2.Success).ToList();
            if (owner is not null && SexOf(owner) == 2)
                foreach (var (lang, w) in words)
                    found.Add((HeShe, $"{lang} says \"{w.Value}\" in a row of {owner}'s scene that names no one: say whom it speaks of"));
            else if (EnThey().IsMatch(en) && !EnHe().IsMatch(en) && !EnShe().IsMatch(en))
                foreach (var (lang, w) in words)
                    found.Add((HeShe, $"{lang} says \"{w.Value}\" of someone the English leaves unknown (\"they\")"));
            // A name filled in that the row speaks of, not only calls, may be anyone's.
            else if (Slot().IsMatch(UncalledSlots(en, true) + UncalledSlots(ja, false) + UncalledSlots(zh, false)))
                foreach (var (lang, w) in words)
                    found.Add((HeShe, $"{lang} says \"{w.Value}\" in a row that speaks of a name filled in, which may be anyone's"));
            return found;
        }
        bool man = named.Any(p => SexOf(p.En) == 0), woman = named.Any(p => SexOf(p.En) == 1);
        string who = string.Join(", ", named.Select(p => $"{p.En} ({SexOf(p.En) switch { 0 => "a man", 1 => "a woman", _ => "neither" }})"));
        foreach (var (lang, text, he, she) in new[] { ("English", en, EnHe(), EnShe()), ("Japanese", ja, JaHe(), JaShe()), ("Chinese", zh, ZhHe(), ZhShe()) })
        {
            if (!man && he.Match(text) is { Success: true } h)
                found.Add((HeShe, $"{lang} says \"{h.Value}\" in a row that names no man: {who}"));
            if (!woman && she.Match(text) is { Success: true } w)
                found.Add((HeShe, $"{lang} says \"{w.Value}\" in a row that names no woman: {who}"));
        }
        return found;
    }
}
