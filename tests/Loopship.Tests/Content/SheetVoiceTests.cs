using Loopship.Game.Characters;
using Loopship.TextGen;

namespace Loopship.Tests.Content;

/// <summary>
/// Each person's character sheet speaks in one voice: every row they say, their own and the shared lines as their
/// sheet holds them, ends its sentences as the person does (the voice table's endings and never its "not"), says
/// the plural of their own "I" and gives a name filled in their own suffix; every row gives each person it speaks of
/// the sex of their record, in every language, and a person the row cannot know (a name filled in) none; the name
/// lists a person speaks take their own form of the names. A row that differs on purpose is listed in
/// text-exceptions.tsv with its reason.
/// </summary>
public sealed class SheetVoiceTests
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);
    private static readonly Glossary Terms = Glossary.Read(Root);

    [Fact]
    public void The_voice_table_gives_each_person_the_sex_of_their_record()
    {
        var voices = Voices.ReadVoices();
        var faults = new List<string>();
        foreach (var table in CharaTables.ById)
            if (!voices.TryGetValue(table.Person, out var v)) faults.Add($"{table.Person} has no voice");
            else if (v.Sex != table.Sex) faults.Add($"{table.Person}: the voice table says sex {v.Sex}, the record {table.Sex}");
            else
            {
                // The voice of that sex: an "I" a person of it says, and the other sex's endings never.
                var (firsts, never) = SexedVoice[table.Sex];
                foreach (string f in v.First.Take(1).Where(f => !firsts.Contains(f)))
                    faults.Add($"{table.Person} (sex {table.Sex}) says \"{f}\" for I, where a person of their sex says {string.Join(" or ", firsts)}");
                foreach (string n in never.Where(n => !v.Not.Contains(n)))
                    faults.Add($"{table.Person} (sex {table.Sex}): the voice table lets them end a sentence in \"{n}\"");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>By sex (0 male, 1 female, 2 neither): the first persons a voice of it may say, and the endings it
    /// never says (a man no わ, のよ or かしら, a woman no ぞ or ぜ, one of neither sex none of them).</summary>
    private static readonly (string[] First, string[] Never)[] SexedVoice =
    [
        (["俺", "僕", "わし", "私", "おれ", "ぼく"], ["わ", "わね", "わよ", "のよ", "かしら"]),
        (["私", "わたし", "あたし"], ["ぞ", "ぜ"]),
        (["私"], ["わ", "わね", "わよ", "のよ", "かしら", "ぞ", "ぜ"]),
    ];

    [Fact]
    public void Every_sheet_row_ends_its_sentences_as_its_speaker_does()
    {
        var voices = Voices.ReadVoices();
        var faults = new List<string>();
        int read = 0;
        foreach (var s in Voices.SheetLines())
        {
            if (s.Speaker == Voices.Shared) continue;
            var voice = voices[s.Speaker];
            read++;
            foreach (var (what, how) in VoiceReading.EndingFaults(voice, s.Ja)
                         .Concat(VoiceReading.PluralFaults(voice, s.Ja))
                         .Concat(VoiceReading.FilledNameFaults(voice, s.Ja)))
                if (!Terms.Excepted(s.Where, what))
                    faults.Add($"{s.Where} ({s.Speaker}): {what}: {how}\n    {s.Ja}");
        }
        Assert.True(read > 2500, $"only {read} sheet rows were read");
        Assert.True(faults.Count == 0, $"{faults.Count} sheet rows leave their speaker's voice:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Every_sheet_row_gives_each_person_the_sex_of_their_record()
    {
        var voices = Voices.ReadVoices();
        var people = Voices.People;
        var faults = new List<string>();
        foreach (var sheet in CharaTextGenerator.Build(Root))
            foreach (var row in sheet.Rows)
            {
                if (row.Entry is not { } entry || row.Key == "gap" || entry.Field is "name" or "t_keisho") continue;
                string[] cells = [row.Text[0], row.Text[1], row.Text[2]];
                string where = (row.Key.StartsWith(sheet.Name + ".", StringComparison.Ordinal) ? "people.txt:" : "lines.txt:") + row.Key;
                string who;
                int sex;
                if (CharaLineRules.IsProfileText(entry.Field)) (who, sex) = (sheet.Name, voices[sheet.Name].Sex);
                else
                {
                    // The one a spoken row speaks of: the one other person it names, else someone it cannot know.
                    var named = people.Where(p => p.En != sheet.Name
                        && (cells[1].Contains(p.En, StringComparison.Ordinal) || cells[0].Contains(p.Ja, StringComparison.Ordinal) || cells[2].Contains(p.Zh, StringComparison.Ordinal))).ToList();
                    (who, sex) = named.Count == 1 ? (named[0].En, voices[named[0].En].Sex) : ("the one it speaks of", -1);
                }
                foreach (var (what, how) in VoiceReading.SexFaults(who, sex, cells))
                    if (!Terms.Excepted(where, what))
                        faults.Add($"{sheet.Name} {where}: {how}\n    {string.Join("\n    ", cells)}");
            }
        Assert.True(faults.Count == 0, $"{faults.Count} sheet rows give a sex the record does not:\n" + string.Join("\n", faults.Distinct()));
    }

    /// <summary>
    /// A voice is heard in every language: where two sheets hold one list position and their Japanese differ beyond
    /// each speaker's own words for "I" and "you" and the form of a name filled in (a register's line, a person's own
    /// line), their English differ and their Chinese differ too (beyond 你 and 您), so that no one speaks their own
    /// Japanese over another voice's English or Chinese word for word.
    /// </summary>
    [Fact]
    public void A_voice_heard_in_Japanese_is_heard_in_English_and_Chinese()
    {
        var voices = Voices.ReadVoices();
        var byPosition = new Dictionary<(string, int, int), List<(string Person, string[] Text)>>();
        foreach (var sheet in CharaTextGenerator.Build(Root))
            foreach (var row in sheet.Rows)
            {
                if (row.Entry is not { } e || row.Key == "gap" || CharaLineRules.IsProfileText(e.Field) || e.Field == "t_keisho") continue;
                var pos = (e.Field, e.Inner, e.Index);
                if (!byPosition.TryGetValue(pos, out var list)) byPosition[pos] = list = [];
                list.Add((sheet.Name, row.Text));
            }
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var ((field, inner, index), rows) in byPosition)
            foreach (var a in rows)
                foreach (var b in rows)
                {
                    if (string.CompareOrdinal(a.Person, b.Person) >= 0) continue;
                    var (va, vb) = (voices[a.Person], voices[b.Person]);
                    if (VoiceFree(va, a.Text[0]) == VoiceFree(vb, b.Text[0])) continue;
                    string at = $"{(inner >= 0 ? "p" + inner : field)}.{index}";
                    if (a.Text[1] == b.Text[1])
                        faults.Add($"{at}: {a.Person} and {b.Person} differ in Japanese and say one English: {a.Text[1]}\n    {a.Text[0]}\n    {b.Text[0]}");
                    if (ZhFree(va, a.Text[2]) == ZhFree(vb, b.Text[2]))
                        faults.Add($"{at}: {a.Person} and {b.Person} differ in Japanese and say one Chinese: {a.Text[2]}\n    {a.Text[0]}\n    {b.Text[0]}");
                }
        Assert.True(faults.Count == 0, $"{faults.Count} rows carry a voice in Japanese only:\n" + string.Join("\n", faults));
    }

    /// <summary>A Japanese row with the speaker's own "I", "you" and suffix of a name filled in written as the shared
    /// voice's, and its line breaks and phrase marks taken out (a line set anew for a longer name is no other
    /// wording): what is left is the wording.</summary>
    internal static string VoiceFree(VoiceTable.Voice v, string ja)
    {
        ja = ja.Replace("\\n", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal).Replace("\u200B", "", StringComparison.Ordinal).Replace("\u3000", "", StringComparison.Ordinal);
        if (v.First.Length > 0 && v.First[0] != "私") ja = ja.Replace(v.First[0], "私", StringComparison.Ordinal);
        foreach (string you in v.You.Append("あんた")) ja = ja.Replace(you, "あなた", StringComparison.Ordinal);
        foreach (string suffix in v.Suffix.Values.Distinct())
            ja = System.Text.RegularExpressions.Regex.Replace(ja, @"(\{\d\})\u200B?" + suffix, "$1");
        return ja;
    }

    internal static string ZhFree(VoiceTable.Voice v, string zh)
    {
        foreach (string you in v.ZhYou) zh = zh.Replace(you, "你", StringComparison.Ordinal);
        return zh;
    }

    [Theory]
    // a register's Japanese over the tone's English and Chinese, and the same line in each one's own words
    [InlineData("Drethmoor", "何の用じゃ？", "What do you want?", "你想干什么？", "Dovan", "何の用だ？", "What do you want?", "你想干什么？", 2)]
    [InlineData("Drethmoor", "何の用じゃ？", "Well, what is it you're after, eh?", "你想干什么？", "Dovan", "何の用だ？", "What do you want?", "你想干什么？", 1)]
    [InlineData("Drethmoor", "何の用じゃ？", "Well, what is it you're after, eh?", "说吧，找老头子有什么事？", "Dovan", "何の用だ？", "What do you want?", "你想干什么？", 0)]
    [InlineData("Drethmoor", "わしはお前さんを信じる。", "I trust you.", "我相信你。", "Dovan", "私は君を信じる。", "I trust you.", "我相信你。", 0)]
    [InlineData("Fenna", "{0}さん、ありがとうございます。", "Thank you, {0}.", "谢谢您，{0}。", "Telvari", "{0}、ありがとうございます。", "Thank you, {0}.", "谢谢你，{0}。", 0)]
    public void A_rows_wording_is_read_apart_from_its_speakers_own_words(string a, string jaA, string enA, string zhA,
        string b, string jaB, string enB, string zhB, int faults)
    {
        var voices = Voices.ReadVoices();
        var (va, vb) = (voices[a], voices[b]);
        int found = VoiceFree(va, jaA) == VoiceFree(vb, jaB) ? 0 : (enA == enB ? 1 : 0) + (ZhFree(va, zhA) == ZhFree(vb, zhB) ? 1 : 0);
        Assert.Equal(faults, found);
    }

    /// <summary>Every name a sheet row says in English or Chinese, a person's or one filled in, stands bare: no Mr
    /// before it, no 先生 after it.</summary>
    [Fact]
    public void Every_sheet_row_says_names_bare_in_English_and_Chinese()
    {
        var faults = new List<string>();
        foreach (var sheet in CharaTextGenerator.Build(Root))
            foreach (var row in sheet.Rows.Where(r => r.Entry is not null && r.Key != "gap"))
                foreach (var (what, how) in Content.Endings.TitleFaults(row.Text[1], row.Text[2]))
                    if (!Terms.Excepted(row.Key.StartsWith(sheet.Name + ".", StringComparison.Ordinal) ? "people.txt:" + row.Key : "lines.txt:" + row.Key, what))
                        faults.Add($"{sheet.Name} {row.Key}: {how}\n    {row.Text[1]}\n    {row.Text[2]}");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    [Theory]
    [InlineData("Thank you, Mr {0}.", "谢谢你，{0}。", 1)]
    [InlineData("Thank you, {0}.", "谢谢您，{0}先生。", 1)]
    [InlineData("Ask Ms Calder.", "去问卡尔德女士。", 2)]
    [InlineData("Ask Calder. Ladies and gentlemen, the Engineer!", "去问卡尔德。女士们先生们，工程师来了！", 0)]
    public void A_title_on_a_name_is_read(string en, string zh, int faults) => Assert.Equal(faults, Content.Endings.TitleFaults(en, zh).Count());

    /// <summary>A name list a person speaks carries their form of the names (its form of address): none in English and
    /// Chinese, the voice table's suffix for all in Japanese.</summary>
    [Fact]
    public void The_names_a_person_lists_take_their_own_form()
    {
        var voices = Voices.ReadVoices();
        var faults = new List<string>();
        foreach (var sheet in CharaTextGenerator.Build(Root))
        {
            var keisho = sheet.Rows.FirstOrDefault(r => r.Entry?.Field == "t_keisho");
            string[] text = keisho?.Text ?? ["", "", ""];
            string all = voices[sheet.Name].Suffix.GetValueOrDefault("*", "");
            if (text[0] != all) faults.Add($"{sheet.Name}: Japanese lists say \"{text[0]}\", the voice \"{all}\"");
            if (text[1].Length > 0) faults.Add($"{sheet.Name}: English lists say \"{text[1]}\" after each name");
            if (text[2].Length > 0) faults.Add($"{sheet.Name}: Chinese lists say \"{text[2]}\" after each name");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>A person of one form of address for all (Fenna's さん, Nirel's ちゃん, Quorl's さん) gives it to every
    /// person a shared line of their sheet names, where the line's register variants show the place holds a name
    /// (written there as {0}さん), whether or not a variant of their own register stands for the line.</summary>
    [Fact]
    public void A_person_of_one_form_of_address_gives_it_to_every_name_their_shared_lines_fill_in()
    {
        var voices = Voices.ReadVoices();
        var named = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(Path.Combine(Root, CharaTextGenerator.TemplateDir, "lines.txt")))
        {
            var m = System.Text.RegularExpressions.Regex.Match(line, @"^([^~@#\s]+)~[a-z]+#ja = (.*)$");
            if (!m.Success) continue;
            foreach (System.Text.RegularExpressions.Match n in System.Text.RegularExpressions.Regex.Matches(m.Groups[2].Value, @"(\{\d\})\u200B?さん"))
                (named.TryGetValue(m.Groups[1].Value, out var set) ? set : named[m.Groups[1].Value] = []).Add(n.Groups[1].Value);
        }
        var faults = new List<string>();
        int read = 0;
        foreach (var s in Voices.SheetLines())
        {
            if (s.Speaker == Voices.Shared || !s.Where.StartsWith("lines.txt:", StringComparison.Ordinal)) continue;
            string form = voices[s.Speaker].Suffix.GetValueOrDefault("*", "");
            string key = s.Where["lines.txt:".Length..].Split('~', '@')[0];
            if (form.Length == 0 || !named.TryGetValue(key, out var slots)) continue;
            foreach (string slot in slots)
            {
                read++;
                if (System.Text.RegularExpressions.Regex.IsMatch(s.Ja, System.Text.RegularExpressions.Regex.Escape(slot) + "(?!\u200B?" + form + ")")
                    && !Terms.Excepted(s.Where, "voice.name"))
                    faults.Add($"{s.Speaker} {s.Where}: {slot} without {form}\n    {s.Ja}");
            }
        }
        Assert.True(read > 100, $"only {read} names filled in were read");
        Assert.True(faults.Count == 0, $"{faults.Count} shared lines name a person without the speaker's form:\n" + string.Join("\n", faults));
    }

    private static readonly VoiceTable.Voice Fenna = new("Fenna", ["私"], ["あなた"], new() { ["*"] = "さん" }, ["您"], 1, "cool", "polite",
        ["です", "ます", "ました", "でした", "ません", "ましょう", "ください", "でしょう", "ございます", "はい"],
        ["だ", "だよ", "だろう", "る", "た", "て", "ない", "い", "よ", "ね", "の", "な", "ぞ", "わ", "か", "う", "め"]);
    private static readonly VoiceTable.Voice Drethmoor = new("Drethmoor", ["わし"], ["お前さん"], [], ["你"], 0, "cool", "old",
        ["じゃ", "じゃろう", "のう", "わい", "おる", "かの"], ["だ", "だよ", "だね", "だろう", "ね", "の", "わ", "かしら"]);
    private static readonly VoiceTable.Voice LuNet = new("LuNet", ["俺"], ["君"], [], ["你"], 0, "soft", "softm",
        ["よ", "ぜ", "さ"], ["てね", "でしょ", "わ", "のよ", "かしら", "なの。"]);
    private static readonly VoiceTable.Voice Dovan = new("Dovan", ["私"], ["君"], [], ["你"], 2, "cool", null, ["だ"], ["わ", "ぞ", "ぜ"]);
    private static readonly VoiceTable.Voice Vesa = new("Vesa", ["私"], ["あなた"], [], ["你"], 1, "cool", "even", ["だ", "よ", "ね"],
        ["ぞ", "だな", "うなよ", "だ？", "のか？"]);

    /// <summary>Cases of the reading of endings, plurals and names filled in.</summary>
    public static TheoryData<string, string, string?> Endings() => new()
    {
        // a plain sentence where the person is formal, and their own formal ones with their particles
        { "Fenna", "ルネットの言う通りだ。カルダー、ヴェサを疑うのは不公平だ。", "voice.ending" },
        { "Fenna", "疲れた顔ね。", "voice.ending" },
        { "Fenna", "今は休め。よくやった。", "voice.ending" },
        { "Fenna", "そうですよね。お休みください……", null },
        { "Fenna", "はい。{0}さん、ありがとうございます！", null },
        { "Fenna", "フェンナ・ヴォス、当直士官。", null },
        // an old man's じゃ, and the soft sentence he never says
        { "Drethmoor", "そうじゃのう。わしも見ておったよ。", null },
        { "Drethmoor", "冗談だろう、{1}！", "voice.ending" },
        { "Drethmoor", "それは困るの。", "voice.ending" },
        { "Drethmoor", "話はしたかの？", null },
        // a young man: なの as a question is his, as a statement is not; てね is not
        { "LuNet", "本当なの？", null },
        { "LuNet", "俺、怖いんだよ。", null },
        { "LuNet", "全然平気なの。", "voice.ending" },
        { "LuNet", "優しくしてね。", "voice.ending" },
        // his own よ holds only the last letter of のよ, which he never says
        { "LuNet", "そうなのよ。", "voice.ending" },
        { "LuNet", "そうなんだよ。", null },
        // the plural of another first person, and of one's own
        { "Dovan", "俺たちで決めよう。", "voice.first" },
        { "Dovan", "私たちで決めよう。", null },
        { "LuNet", "私たちの船だ。", "voice.first" },
        // a name filled in with a suffix the speaker gives no one
        { "Fenna", "{0}様、ご発言を記録いたしました。", "voice.name" },
        { "Dovan", "{0}さん、座って。", "voice.name" },
        { "Dovan", "ここは寒いわ。", "voice.ending" },
        // one of neither sex: a woman's ending the voice's own list leaves out, and a man's, by the table's lists
        { "Dovan", "{0}、座れ。", "voice.sex" },
        { "Dovan", "ここよ。写真と同じ角度。", "voice.sex" },
        { "Dovan", "ここだよ。写真と同じ角度。座って。", null },
        // a never-word that is one's own ending with a mark after it (だ with な), or one read only before its mark
        { "Vesa", "勝ったんだな、{0}。", "voice.ending" },
        { "Vesa", "勝ったんだね、{0}。それだけのことだよ。", null },
        { "Vesa", "{0}。何の用だ？", "voice.ending" },
        { "Vesa", "何の用？　用がないなら、ここまでだ。", null },
        { "Vesa", "礼を言うとは思うなよ。", "voice.ending" },
        { "Vesa", "今夜は鍵をかけなよ、{0}。", null },
        { "Vesa", "暇つぶしに来たのか？", "voice.ending" },
        { "Vesa", "どうして出てきたのか。そうか、ここで終わりか……", null },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_rows_endings_plurals_and_names_are_read_against_the_voice(string who, string ja, string? expected)
    {
        var voice = who switch { "Fenna" => Fenna, "Drethmoor" => Drethmoor, "LuNet" => LuNet, "Vesa" => Vesa, _ => Dovan };
        var found = VoiceReading.EndingFaults(voice, ja).Concat(VoiceReading.PluralFaults(voice, ja))
            .Concat(VoiceReading.FilledNameFaults(voice, ja)).Select(f => f.What).Distinct().ToList();
        if (expected is null) Assert.Empty(found);
        else Assert.Equal([expected], found);
    }

    [Theory]
    [InlineData(2, "ミロは医務室にいる。", "Miro is in the infirmary, she says.", "米罗在医务室。", 1)]
    [InlineData(2, "ドヴァンは自室にいる。", "Dovan is in their room.", "他在房间里。", 1)]
    [InlineData(2, "彼らの部屋。", "Their room, for the others.", "其他人和他们的房间。", 0)]
    [InlineData(0, "彼はルネット。", "He is LuNet; his show.", "他是卢内特。", 0)]
    [InlineData(0, "彼女の番。", "Her turn.", "她的。", 3)]
    [InlineData(-1, "{0}は人間だ。", "{0} is human; I trust him.", "我相信{0}。", 1)]
    [InlineData(1, "彼女の投票の呼びかけ。", "Her calls to vote carry weight.", "她呼吁投票时很有分量。", 0)]
    public void The_words_that_give_a_sex_are_read_against_the_record(int sex, string ja, string en, string zh, int faults)
        => Assert.Equal(faults, VoiceReading.SexFaults("them", sex, [ja, en, zh]).Count);
}
