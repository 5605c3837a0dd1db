using Loopship.TextGen;

namespace Loopship.Tests.Content;

/// <summary>
/// Each person keeps one voice across their rows: in Japanese the same first person, the same word for "you" and the
/// same form of the others' names (the voice table, assets/text-src/chara/voices.tsv), in Chinese the same 你 or 您;
/// a scene's narration says no "I" and no "you". Every row with a known speaker (<see cref="Voices"/>) is read; a
/// row that says another form on purpose is listed in text-exceptions.tsv with its reason.
/// </summary>
public sealed class VoiceTests
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);
    private static readonly Glossary Terms = Glossary.Read(Root);

    private static List<Voices.Spoken> Spoken() => [.. Voices.SheetLines(), .. Voices.SceneLines()];

    [Fact]
    public void Every_speaker_keeps_their_own_first_person_words_for_you_and_names_of_the_others()
    {
        var voices = Voices.ReadVoices();
        var spoken = Spoken();
        int own = spoken.Count(s => s.Where.StartsWith("people.txt:", StringComparison.Ordinal));
        int shared = spoken.Count(s => s.Where.StartsWith("lines.txt:", StringComparison.Ordinal));
        int scenes = spoken.Count(s => s.Where.StartsWith("Entity_", StringComparison.Ordinal));
        Assert.True(own > 100 && shared > 2000 && scenes > 800, $"only {own} own lines, {shared} shared lines and {scenes} scene rows were read");
        foreach (var p in Voices.People)
            Assert.True(spoken.Any(s => s.Speaker == p.En), $"no row of {p.En} was read");
        var faults = new List<string>();
        foreach (var s in spoken)
        {
            if (!voices.TryGetValue(s.Speaker, out var voice)) { faults.Add($"{s.Where}: {s.Speaker} has no voice in {Voices.File}"); continue; }
            foreach (var (what, how) in Voices.Faults(voice, s.Ja, s.Zh).Concat(Endings.Faults(s.Speaker, s.Ja)))
                if (!Terms.Excepted(s.Where, what))
                    faults.Add($"{s.Where}: {what}: {how}\n    {s.Ja}\n    {s.Zh}");
        }
        Assert.True(faults.Count == 0, $"{faults.Count} rows leave their speaker's voice:\n" + string.Join("\n", faults));
    }

    /// <summary>Every row of the tables the game shows speaks of each person it names as the sex their record gives:
    /// no "he" where it names no man, no "she" where it names no woman, in English, Japanese and Chinese alike; and no
    /// English name carries a Japanese suffix.</summary>
    [Fact]
    public void Every_row_speaks_of_each_person_as_their_record_s_sex()
    {
        var faults = new List<string>();
        int read = 0;
        foreach (var (where, cells) in SameSenseTests.Rows())
        {
            if (!where.StartsWith("Entity_", StringComparison.Ordinal) || cells[0] is null) continue;
            read++;
            foreach (var (what, how) in Endings.SexFaults(cells[0]!, cells[1] ?? cells[0]!, cells[2] ?? cells[0]!, Endings.SceneOwner(where)))
                if (!Terms.Excepted(where, what))
                    faults.Add($"{where}: {what}: {how}\n    {cells[0]}\n    {cells[1]}\n    {cells[2]}");
        }
        Assert.True(read > 5000, $"only {read} rows were read");
        // An exception stands only while its row still says the word it is kept for.
        var all = SameSenseTests.Rows().ToDictionary(r => r.Where, r => r.Cells);
        foreach (var e in Terms.Exceptions.Where(e => e.What == Endings.HeShe))
            if (!all.TryGetValue(e.Where, out var c) || c[0] is null
                || !Endings.SexFaults(c[0]!, c[1] ?? c[0]!, c[2] ?? c[0]!, Endings.SceneOwner(e.Where)).Any(f => f.What == Endings.HeShe))
                faults.Add($"{e.Where}: the exception for {Endings.HeShe} stands for no such word");
        Assert.True(faults.Count == 0, $"{faults.Count} rows give a person another sex than their record's:\n" + string.Join("\n", faults));
    }

    /// <summary>Where the voice table gives a person's sex, it is the sex their record gives.</summary>
    [Fact]
    public void The_voice_tables_sex_is_the_records() => Assert.Empty(Endings.TableSexFaults());

    /// <summary>Cases of the reading of sexed words: a row's "he" and "she" against the people it names.</summary>
    [Theory]
    [InlineData("Have you seen Miro today? She looked sad.", "今日のミロを見た？", "你今天看到米罗了吗？她看起来很难过。", Endings.HeShe)]
    [InlineData("Have you seen Miro today? Miro looked sad.", "今日のミロを見た？", "你今天看到米罗了吗？米罗看起来很难过。", null)]
    [InlineData("LuNet didn't come, and nobody's seen her since.", "ルネットは来なかった。", "卢内特没有来。", Endings.HeShe)]
    [InlineData("LuNet didn't come, and nobody's seen him since.", "ルネットは来なかった。", "卢内特没有来，从那以后没人见过他。", null)]
    [InlineData("Calder, what is Dovan this time?", "カルダー、今回の彼は何なの？", "卡尔德，这一次多凡到底是什么？", Endings.HeShe)]
    [InlineData("Dovan and the others ran.", "ドヴァンたちは走った。", "多凡和其他人跑了。", null)]
    [InlineData("Calder. And behind her, Fenna.", "カルダー。その後ろにフェンナ。", "卡尔德。她身后还有芬娜。", null)]
    [InlineData("Calder. And behind him, Fenna.", "カルダー。その後ろにフェンナ。", "卡尔德。他身后还有芬娜。", Endings.HeShe)]
    [InlineData("He said so.", "彼がそう言った。", "他这么说。", null)]
    [InlineData("Goodnight, Quorl-san.", "おやすみ、クオールさん。", "晚安，奎尔。", "voice.name")]
    // the one called is spoken to: "him" is then the other one named, Dovan, of neither sex
    [InlineData("Leave him alone, Wylo. This is what Dovan having fun looks like.", "ほっといてあげて、ワイロ。", "别管他了，威洛。多凡开心的时候就是这个样子。", Endings.HeShe)]
    [InlineData("Let it be, Wylo. This is what Dovan having fun looks like.", "ほっといてあげて、ワイロ。", "别打扰了，威洛。多凡开心的时候就是这个样子。", null)]
    [InlineData("Wylo, leave him alone. He's having fun, Dovan.", "ワイロ、ほっといて。", "威洛，别管他。", null)]
    // a name stands bare in English and Chinese, before a title or after
    [InlineData("Into the galley socket, Mr Quorl.", "厨房のコンセントです、クオールさん。", "插在厨房的插座上，奎尔。", "voice.name")]
    [InlineData("Into the galley socket, Quorl.", "厨房のコンセントです、クオールさん。", "插在厨房的插座上，奎尔先生。", "voice.name")]
    [InlineData("Then you never saw Mister Fluff on my bunk.", "モフさんのこと。", "那你也没看见我床上的毛毛先生。", null)]
    // someone the English leaves unknown ("they", a name filled in) is given no sex in the other languages
    [InlineData("I keep thinking about {1}. I hope they dream of something nice.", "{1}のことが頭から離れねえ。", "我一直在想{1}。希望他能做个好梦。", Endings.HeShe)]
    [InlineData("I keep thinking about {1}. I hope they dream of something nice.", "{1}のことが頭から離れねえ。", "我一直在想{1}。但愿能做个好梦。", null)]
    [InlineData("Say that you trust someone and stand by them.", "誰かを信じると言い切る。", "宣称你信任某人并站在他那边。", Endings.HeShe)]
    [InlineData("Defended {0} and questioned her accuser.", "{0}をかばい、疑った者を問いただした。", "为{0}作保，并质问了怀疑她的人。", Endings.HeShe)]
    [InlineData("Defended {0} and questioned the accuser.", "{0}をかばい、疑った者を問いただした。", "为{0}作保，并质问了怀疑者。", null)]
    [InlineData("Will you come with me, {0}? I'd rather not face her alone.", "一緒に来てくれる？　{0}。\\n彼女と一人で向き合うのは怖くて。", "你能陪我去吗，{0}？我不太想一个人面对她。", null)]
    public void A_rows_he_and_she_are_read_against_the_people_it_names(string en, string ja, string zh, string? expected)
    {
        var found = Endings.SexFaults(en, ja, zh).Select(f => f.What).Distinct().ToList();
        if (expected is null) Assert.Empty(found);
        else Assert.Equal([expected], found);
    }

    /// <summary>A row that names no one, in a scene of a person of neither sex, may speak of them: it gives no one a
    /// sex (or says whom it speaks of in the exceptions); in other scenes such a row is not read.</summary>
    [Theory]
    [InlineData("Entity_ScenarioMiroText/09.lobby.tsv:23", "...She didn't even look back.", "……振り返りもしなかった。", "……她连头都没回。", Endings.HeShe)]
    [InlineData("Entity_ScenarioMiroText/09.lobby.tsv:23", "...Not even a look back.", "……振り返りもしなかった。", "……连头都没回。", null)]
    [InlineData("Entity_ScenarioEndingText/12.dovan-kelmir.tsv:6", "He led the crew where he wanted.", "乗組員を導いていた。", "把船员引到了想要的地方。", Endings.HeShe)]
    [InlineData("Entity_ScenarioEndingText/11.nirel-crew.tsv:3", "She didn't even look back.", "振り返りもしなかった。", "她连头都没回。", null)]
    [InlineData("Entity_ScenarioMiroText/04.pictures.tsv:35", "I've never seen Nirel smile like that. She's happy.", "ニレルのあんな笑顔。", "我从没见过妮蕾尔那样笑。", null)]
    public void A_row_that_names_no_one_is_read_against_its_scenes_person(string where, string en, string ja, string zh, string? expected)
    {
        var found = Endings.SexFaults(en, ja, zh, Endings.SceneOwner(where)).Select(f => f.What).Distinct().ToList();
        if (expected is null) Assert.Empty(found);
        else Assert.Equal([expected], found);
    }

    /// <summary>Cases of the reading of endings against the voice table and the record's sex: a polite speaker's
    /// plain sentence, an ending the table says the person never says (even where one of their own is its last
    /// letter: the player's のよ beside their よ), and a command of the other sex than the record's.</summary>
    [Theory]
    // Fenna and Telvari speak politely to everyone: a plain sentence is no sentence of theirs
    [InlineData("Fenna", "怖いよ、ミロさん。", "voice.ending")]
    [InlineData("Fenna", "怖いです、ミロさん。顔を見てあげてください。", null)]
    [InlineData("Fenna", "では、記録のために。", null)]
    [InlineData("Fenna", "「ループ」って言ったよね。", "voice.ending")]
    [InlineData("Fenna", "ただ、どう受け止めればいいのか……。", "voice.ending")]
    [InlineData("Telvari", "起きていましたか。よかった。", "voice.ending")]
    [InlineData("Telvari", "起きていましたか。よかったです。", null)]
    [InlineData("Telvari", "取り消さないよ。見て。", "voice.ending")]
    [InlineData("Telvari", "はい、はい。外で待っています。あまり待たせないでくださいね。", null)]
    // LuNet is a man of 俺 and 君, soft but no woman's or girl's endings
    [InlineData("LuNet", "いいでしょ？　頼んだわよ。", "voice.ending")]
    [InlineData("LuNet", "最初にこの名前を呼んでくれよな？", null)]
    [InlineData("LuNet", "ちょっと、プレッシャーかけないでくれよ！", null)]
    [InlineData("LuNet", "ちょっと、プレッシャーかけないでよ！", "voice.sex")]
    [InlineData("LuNet", "最初に俺の名前を呼んでね？", "voice.sex")]
    [InlineData("LuNet", "冗談だよ。決まってるでしょ。", "voice.ending")]
    // Calder commands as a woman: わ, のよ, なさい; never a man's rough or lordly endings, nor his plain command
    [InlineData("Calder", "そんな目で見るなよ、{0}。行けよ。", "voice.ending")]
    [InlineData("Calder", "覚えておけ。", "voice.sex")]
    [InlineData("Calder", "今夜のことはほかの連中には言うなよ。", "voice.ending")]
    [InlineData("Calder", "ついてきたまえ。当然だろう。", "voice.ending")]
    [InlineData("Calder", "そんな目で見ないで。覚えておきなさい。", null)]
    [InlineData("Calder", "もういいわ。行くのよ。", null)]
    // Nirel speaks as a girl: no grown man's だろう
    [InlineData("Nirel", "冗談だろう、{1}！", "voice.ending")]
    [InlineData("Nirel", "冗談でしょ、{1}！　投票しないで。", null)]
    // Miro and Dovan are of neither sex: neither a woman's ending (noun+よ, のね, the bare の) nor a man's (his plain
    // command, his ん for ない, じゃあな); their だよ, だね, んだ and a request are no one sex's
    [InlineData("Miro", "笑わないでね。", null)]
    [InlineData("Miro", "もういいわ。みんな探してたのよ。", "voice.ending")]
    [InlineData("Miro", "よく見て、{0}。ニレルよ。笑ってる。", "voice.sex")]
    [InlineData("Miro", "私たち三人よ。", "voice.sex")]
    [InlineData("Miro", "大丈夫だよ、{0}。眠るだけよ。", "voice.sex")]
    [InlineData("Miro", "来てくれたのね、{0}。", "voice.sex")]
    [InlineData("Miro", "見せたいものがあるの。", "voice.sex")]
    [InlineData("Miro", "ひとりだと動かないの……", "voice.sex")]
    [InlineData("Miro", "大好きな人たちと過ごせたんだもの。", "voice.sex")]
    [InlineData("Miro", "よく見て、{0}。ニレルだよ。来てくれたんだね。見せたいものがあるんだ。", null)]
    [InlineData("Miro", "どうしてそう言い切れるの？　本物の。", null)]
    [InlineData("Dovan", "全部思い出したぞ。", "voice.ending")]
    [InlineData("Dovan", "全部思い出した。", null)]
    [InlineData("Dovan", "座れ。", "voice.sex")]
    [InlineData("Dovan", "私の部屋だ。二人とも来い。", "voice.sex")]
    [InlineData("Dovan", "もう遅い。君も寝ろ。", "voice.sex")]
    [InlineData("Dovan", "二人とも、出ていけ。", "voice.sex")]
    [InlineData("Dovan", "誰にも言うなよ。", "voice.sex")]
    [InlineData("Dovan", "イコ。言っても仕方ないだろうが……じゃあな。", "voice.sex")]
    [InlineData("Dovan", "……すまん。", "voice.sex")]
    [InlineData("Dovan", "最後かもしれん。その代償はわからん。", "voice.sex")]
    [InlineData("Dovan", "{0}、戻る前に少しいいかね。", "voice.sex")]
    [InlineData("Dovan", "ここは冷えるな。", "voice.sex")]
    [InlineData("Dovan", "よく聞け。慎重に選べ。", "voice.sex")]
    [InlineData("Dovan", "ゆっくり眠るといい。また会えるかもな。", "voice.sex")]
    [InlineData("Miro", "よく見て。一緒に来て。", null)]
    [InlineData("Dovan", "座って。誰にも言わないでほしい。最後かもしれない。", null)]
    [InlineData("Dovan", "どちらにも属さないもの。これが最後の負けだ、友よ。", null)]
    // a woman gives no man's command, his tag question or his だな; her wistful と思うな is anyone's
    [InlineData("Iko", "今日はおとなしくしていろ。", "voice.sex")]
    [InlineData("Pyrel", "礼を言うとは思うなよ。", "voice.sex")]
    [InlineData("Iko", "勝ったんだな、{0}。", "voice.sex")]
    [InlineData("Iko", "まあ、なんとも言えないだろう？", "voice.sex")]
    [InlineData("Iko", "{1}が{0}に気をつけてるの、正しいと思うな。", null)]
    [InlineData("Iko", "今日はおとなしくしていてね。", null)]
    // a man's reason closed by もの is a woman's or a child's
    [InlineData("Wylo", "みんな暗い顔してるんだもの。", "voice.sex")]
    // a man's woman's ending the table's list leaves out is read by the record's sex
    [InlineData("Wylo", "そうなのね。", "voice.sex")]
    [InlineData("Iko", "ミロ、お茶どうぞ。ちょっと言っただけよ。", null)]
    // the player, whose sex the player chooses, ends no sentence as either sex
    [InlineData("Pell", "もういいわ。行くぞ。", "voice.ending")]
    [InlineData("Pell", "そうなのよ。", "voice.ending")]
    [InlineData("Pell", "行くぜ。", "voice.ending")]
    [InlineData("Pell", "もういい。行こう。そうだよね。", null)]
    public void A_speakers_endings_are_read_against_their_register_and_sex(string who, string ja, string? expected)
    {
        var found = Endings.Faults(who, ja).Select(f => f.What).Distinct().ToList();
        if (expected is null) Assert.Empty(found);
        else Assert.Equal([expected], found);
    }

    private static readonly string[] SexedFixture =
        ["# a small table", "@noun\tだけ", "@woman\tのよ Nよ Uの。", "@man\tEろ Iろ 来い Kけ", "@any\t友よ"];

    /// <summary>The table's lists of each sex's endings as it writes them: "N" a noun (kanji, katakana or a word of
    /// @noun) before the ending, "E" and "I" a kana of their row, "K" a kanji (a verb's stem before its command), a word closed by a mark read only before it, up to
    /// two of か ね よ な after a word closed by none; the longest word the sentence ends in.</summary>
    [Theory]
    [InlineData("woman", "ニレルよ", '。', "Nよ", 2)]
    [InlineData("woman", "眠るだけよ", '。', "Nよ", 3)]
    [InlineData("woman", "一緒に行くよ", '。', null, 0)]
    [InlineData("woman", "見せたいものがあるの", '。', "Uの。", 2)]
    [InlineData("woman", "見せたいものがあるの", '？', null, 0)]
    [InlineData("woman", "そうなのよね", '。', "のよ", 3)]
    [InlineData("man", "覚えろ", '。', "Eろ", 2)]
    [InlineData("man", "待ってろよ", '！', "Eろ", 3)]
    [InlineData("man", "おとなしくしていろ", '。', "Iろ", 2)]
    [InlineData("man", "二人とも来いよな", '。', "来い", 4)]
    [InlineData("man", "座って", '。', null, 0)]
    [InlineData("man", "私に聞け", '。', "Kけ", 2)]
    [InlineData("man", "だっけ", '？', null, 0)]
    [InlineData("any", "最後の負けだ、友よ", '。', "友よ", 2)]
    public void The_lists_of_each_sexs_endings_read_their_words(string list, string body, char mark, string? word, int length)
        => Assert.Equal((word, length), VoiceTable.SexedEndings.Read(SexedFixture).EndIn(list, body, mark));

    /// <summary>A voice of neither sex never says a woman's nor a man's ending; a man no woman's and no soft one, a
    /// woman no man's.</summary>
    [Fact]
    public void A_voice_of_neither_sex_says_no_womans_and_no_mans_ending()
    {
        Assert.Equal([VoiceTable.SexedEndings.Woman, VoiceTable.SexedEndings.Man], VoiceTable.SexedEndings.NeverOf(2));
        Assert.Equal([VoiceTable.SexedEndings.Woman, VoiceTable.SexedEndings.Soft], VoiceTable.SexedEndings.NeverOf(0));
        Assert.Equal([VoiceTable.SexedEndings.Man], VoiceTable.SexedEndings.NeverOf(1));
        var table = VoiceReading.Sexed;
        foreach (var (list, words) in new[] { ("woman", new[] { "のよ", "のね", "Nよ", "Uの。" }), ("man", ["Eろ", "来い", "らん", "じゃあな"]) })
            foreach (string w in words)
                Assert.Contains(w, table.Words(list));
    }

    [Theory]
    [InlineData("@women\tのよ")]
    [InlineData("@man\tXろ")]
    [InlineData("@man\tN")]
    public void A_list_of_endings_the_table_cannot_read_is_refused(string line)
        => Assert.Throws<InvalidDataException>(() => VoiceTable.SexedEndings.Read([line]));

    /// <summary>Every exception of a voice names a row that still differs as it says: from its speaker's voice where
    /// the scripts name the speaker, else (a row only a played scene gives its speaker) from some person's.</summary>
    [Fact]
    public void Every_voice_exception_stands_for_a_row_that_needs_it()
    {
        var voices = Voices.ReadVoices();
        var spoken = Spoken();
        var all = SameSenseTests.Rows().ToDictionary(r => r.Where, r => r.Cells);
        var faults = new List<string>();
        foreach (var e in Terms.Exceptions.Where(e => e.What.StartsWith("voice.", StringComparison.Ordinal) && e.What != Endings.HeShe))
        {
            var rows = spoken.Where(s => s.Where == e.Where).ToList();
            if (rows.Count == 0 && all.TryGetValue(e.Where, out var cells) && cells[0] is not null)
                rows = [.. voices.Keys.Select(v => new Voices.Spoken(e.Where, v, cells[1] ?? cells[0]!, cells[2] ?? cells[0]!))];
            if (rows.Count == 0) faults.Add($"{e.Where}: no such row");
            else if (!rows.Any(s => Voices.Faults(voices[s.Speaker], s.Ja, s.Zh).Concat(Endings.Faults(s.Speaker, s.Ja)).Any(f => f.What == e.What)))
                faults.Add($"{e.Where}: its speaker's voice holds for {e.What}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static readonly VoiceTable.Voice Miro = new("Miro", ["私"], ["あなた"], [], ["你"]);
    private static readonly VoiceTable.Voice Fenna = new("Fenna", ["私"], ["あなた"], new() { ["*"] = "さん" }, ["您"]);
    private static readonly VoiceTable.Voice Drethmoor = new("Drethmoor", ["わし"], ["お前さん"], [], ["你"]);
    private static readonly VoiceTable.Voice Nirel = new("Nirel", ["わたし"], ["あなた"], new() { ["*"] = "ちゃん" }, ["你"]);
    private static readonly VoiceTable.Voice Iko = new("Iko", ["私"], ["あなた"], new() { ["Nirel"] = "ちゃん" }, ["你"]);
    private static readonly VoiceTable.Voice None = new("narration", [], [], [], []);

    /// <summary>Cases of the reading: the words that are a first person, a "you" or a name's form, and those that only
    /// look like one.</summary>
    public static TheoryData<string, string, string, string?> Cases() => new()
    {
        // a first person not the speaker's, in the middle of a line or opening it
        { "Miro", "ねえ、{0}。僕はここにいる。", "嘿，{0}。我在这里。", "voice.first" },
        { "Miro", "わたしも、そう思う。", "我也这么想。", "voice.first" },
        { "Drethmoor", "俺はもう少し星を見ていく。", "我再看一会儿星星。", "voice.first" },
        // words that hold the letters and are no first person
        { "Miro", "私たちの船。私室の灯り。公私の別。", "我们的船。", null },
        { "Drethmoor", "ワシントンの話を交わした。かわしきれない。", "我们聊过了。", null },
        { "Drethmoor", "わしの若い頃なら、お前さんらを見つけておった。", "我年轻的时候早就找到你了。", null },
        // "you" that is not the speaker's, and a 君 that is a name's suffix (read as the name's form)
        { "Miro", "君はどう思う？", "你怎么想？", "voice.you" },
        { "Miro", "ニレル君とあなたの話。", "你和尼雷尔的事。", "voice.name" },
        { "Drethmoor", "お前の番じゃ。", "轮到你了。", "voice.you" },
        { "Drethmoor", "君ならもう分かっていただろう。", "你早就明白了吧。", "voice.you" },
        // a name's form: a suffix the speaker does not give that person, or a bare call where they give one
        { "Fenna", "ルネット様、そのお顔は？", "卢内特，您怎么了？", "voice.name" },
        { "Fenna", "ルネットさん、そのお顔は？", "卢内特，您怎么了？", null },
        { "Fenna", "アルド！　待ってください。", "阿尔多！请等一下。", "voice.name" },
        { "Fenna", "アルドのシャトルです。", "这是阿尔多的穿梭机。", "voice.name" },
        { "Fenna", "アルドさんのシャトルです。", "这是阿尔多的穿梭机。", null },
        { "Nirel", "クオールはあまり眠らないし、わたしもそう。", "奎尔不怎么睡。", "voice.name" },
        { "Nirel", "ミロ・クオール・フェンナ、みんな来て。", "米罗、奎尔、芬娜，大家都来。", "voice.name" },
        { "Fenna", "（アルドのシャトルが見える。）", "（看得见阿尔多的穿梭机。）", null },
        // a first person of many: the plural of the speaker's own "I"
        { "Miro", "ループするのは、わたしたちだけ。", "只有我们在循环。", "voice.first" },
        { "Miro", "ループするのは、私たちだけ。", "只有我们在循环。", null },
        { "Drethmoor", "俺たち全員の分まで覚えておけ。", "替我们所有人记住。", "voice.first" },
        { "Drethmoor", "我々全員の分まで覚えておけ。", "替我们所有人记住。", null },
        { "Nirel", "クオールさん、見て。", "奎尔，你看。", "voice.name" },
        { "Nirel", "クオールちゃん、ミロちゃん、見て。", "奎尔，米罗，你看。", null },
        // one person's own form beside the others' bare names
        { "Iko", "ニレルちゃんとミロの話。", "妮蕾尔和米罗的事。", null },
        { "Iko", "ニレルとミロの話。", "妮蕾尔和米罗的事。", "voice.name" },
        { "Iko", "ニレルちゃんとミロさんの話。", "妮蕾尔和米罗的事。", "voice.name" },
        // 你 and 您, and their many (你们) that is no one person
        { "Fenna", "谢谢你。", "谢谢你。", "voice.zh-you" },
        { "Miro", "谢谢您。", "谢谢您。", "voice.zh-you" },
        { "Fenna", "你们都累了。", "你们都累了。", null },
        // narration says no one's "I" or "you"
        { "narration", "（食堂の真ん中にドレスムーアが立っている。）", "（德雷斯穆尔站在食堂中央。）", null },
        { "narration", "（私はそっと扉を閉めた。）", "（我轻轻关上了门。）", "voice.first" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_words_of_a_voice_are_read_as_words(string who, string ja, string zh, string? expected)
    {
        var voice = who switch { "Miro" => Miro, "Fenna" => Fenna, "Drethmoor" => Drethmoor, "Nirel" => Nirel, "Iko" => Iko, _ => None };
        var found = Voices.Faults(voice, ja, zh).Select(f => f.What).Distinct().ToList();
        if (expected is null) Assert.Empty(found);
        else Assert.Equal([expected], found);
    }

    /// <summary>
    /// The words read as a first person or a "you" are the pronouns MeCab finds (where MeCab and IPADIC are installed,
    /// as on CI): in every Japanese row a known speaker says, each word is read as often as MeCab finds it as a pronoun
    /// (名詞,代名詞) not followed by a plural (たち, ら, 方), お前 before さん read as お前さん, 君 after a mark or a
    /// word of time or amount read as "you" (MeCab takes it for a suffix there), おれ after て read as the verb おる
    /// (待っておれん). わし is not checked so: the dictionary reads it as the bird.
    /// </summary>
    [SkippableFact]
    public void The_words_read_as_a_voice_are_the_pronouns_MeCab_finds()
    {
        Skip.IfNot(JapaneseWords.MecabAvailable, $"MeCab is not on this machine (apt-get install {JapaneseWords.Packages})");
        // A name filled in stands as a name, as the other checks part the rows.
        var texts = Spoken().Select(s => System.Text.RegularExpressions.Regex.Replace(SameSenseTests.Read(s.Ja), @"\{\d\}", JapaneseWords.NameStandIn))
            .Distinct().ToList();
        var words = Voices.FirstPersons.Concat(Voices.SecondPersons).Where(w => w.Word != "わし").ToList();
        var sentences = JapaneseWords.Morphemes(texts).Select(ts => ts.Select(t => (t.Surface, t.Features)).ToList()).ToList();
        var faults = new List<string>();
        for (int i = 0; i < texts.Count; i++)
        {
            var tokens = sentences[i];
            var found = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int t = 0; t < tokens.Count; t++)
            {
                var (surface, f) = tokens[t];
                // 君 after a stop or a comma, or after a word of time or amount (今夜君が, 全部君の), is no name's
                // suffix, whatever the dictionary says (……君と, 。君に).
                bool afterMark = t == 0 || tokens[t - 1].Features[0] == "記号"
                    || tokens[t - 1].Features is ["名詞", "副詞可能", ..];
                if (f.Length < 2 || f[0] != "名詞" || !(f[1] == "代名詞" || (surface == "君" && f[1] == "接尾" && afterMark))) continue;
                int after = t + 1;
                // おれ after て is the verb おる (待っておれん), whatever the dictionary says.
                if (surface == "おれ" && t > 0 && tokens[t - 1].Surface is "て" or "で") continue;
                if (surface == "お前" && after < tokens.Count && tokens[after].Surface == "さん") { surface = "お前さん"; after++; }
                string next = after < tokens.Count ? tokens[after].Surface : "";
                if (next is "たち" or "達" or "ら" or "方" or "がた") continue;
                found[surface] = found.GetValueOrDefault(surface) + 1;
            }
            foreach (var (word, pattern) in words)
            {
                int read = pattern.Matches(texts[i]).Count, mecabs = found.GetValueOrDefault(word);
                if (read != mecabs) faults.Add($"\"{word}\" read {read} times, MeCab's pronoun {mecabs} times: {texts[i]}");
            }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} differences:\n" + string.Join("\n", faults));
    }

    /// <summary>A shared line takes the person's own first person and "you" in Japanese and "you" in Chinese, and
    /// nothing else: 私室 stays, a plural follows its word, 你们 stays.</summary>
    [Theory]
    [InlineData("Drethmoor", "私はエンジニアだ。あなたを信じる。", "我是工程师。我相信你。", "わしはエンジニアだ。お前さんを信じる。", "我是工程师。我相信你。")]
    [InlineData("Drethmoor", "私室の私たち。あんたの番だ。", "你们的房间。", "私室のわしたち。お前さんの番だ。", "你们的房间。")]
    [InlineData("Fenna", "あんたが{0}だ。", "{0}，你和你们。", "あなたが{0}だ。", "{0}，您和你们。")]
    [InlineData("Pell", "私はあなたの味方。", "我站在你这边。", "私はあなたの味方。", "我站在你这边。")]
    public void A_shared_line_is_spoken_in_the_persons_own_words(string person, string ja, string zh, string ownJa, string ownZh)
    {
        var voices = Voices.ReadVoices();
        Assert.Equal((ownJa, ownZh), VoiceTable.InOwnWords(voices[Voices.Shared], voices[person], ja, zh));
    }

    /// <summary>The scripts' seats read as the people they name, and the seats a record binds as no one known.</summary>
    [Theory]
    [InlineData("miro", "Miro")]
    [InlineData("dreth", "Drethmoor")]
    [InlineData("Seat(LuNetId)", "LuNet")]
    [InlineData("SeatOf(gd, TelvariId)", "Telvari")]
    [InlineData("Me", "Pell")]
    [InlineData("Nobody", "narration")]
    [InlineData("s.P", null)]
    [InlineData("d", null)]
    public void A_seat_of_a_script_reads_as_its_person(string seat, string? person)
        => Assert.Equal(person, Voices.SpeakerOf(seat));
}
