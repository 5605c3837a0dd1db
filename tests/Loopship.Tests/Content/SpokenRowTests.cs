using System.Text.RegularExpressions;
using Loopship.TextGen;

namespace Loopship.Tests.Content;

/// <summary>
/// Every row the code gives a person to say, on every branch, read as that person says it: the rows come from the
/// compiled game (<see cref="SpokenRows"/>: every call site that puts a row of a scene's table into the message
/// window, its row and its speaker followed through the code), not from what a walk of a scene plays; each is read
/// with the character sheets' rows (each sheet's own lines and the shared lines as the sheet takes them) for how its
/// sentences end (<see cref="SentenceEnds"/>): no woman's ending of a man or of a voice of neither sex, no man's
/// ending of a woman or of a voice of neither sex, none of either of the player (whose sex is the player's choice),
/// unless the person's voice table gives it as their own.
/// </summary>
public sealed partial class SpokenRowTests
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);
    private static readonly Glossary Terms = Glossary.Read(Root);

    /// <summary>
    /// The rows whose speaker the code gives but the reader cannot follow (a talk partner the action's pick holds to
    /// one person's seat by the power it gives the action, a speaker chosen by their place in a table the code walks
    /// with a counter), each with who says it and why. A row here must be one the reader reads unread, or read with
    /// more speakers than these (it then holds to these).
    /// </summary>
    internal static readonly (string Where, string[] Speakers, string Why)[] Given =
    [
        ("Entity_ScenarioCalderText/02.coldsleep.tsv:62", ["Calder"], "the talk partner, said where it is the record's main person (the action is drawn only for Calder's or Miro's seat)"),
        ("Entity_ScenarioCalderText/02.coldsleep.tsv:63", ["Miro"], "the talk partner where it is not Calder: the action is drawn only for Calder's or Miro's seat"),
        ("Entity_ScenarioDovanText/06.infirmary.tsv:19", ["Dovan"], "the talk partner, whom the action's pick holds to Dovan's seat"),
        ("Entity_ScenarioDovanText/07.lobby.tsv:41", ["Dovan"], "the talk partner, whom the action's pick holds to Dovan's seat"),
        ("Entity_ScenarioDovanText/07.lobby.tsv:42", ["Dovan"], "the talk partner, whom the action's pick holds to Dovan's seat"),
        ("Entity_ScenarioEndingText/07.ardo-crew.tsv:4", ["Pyrel"], "said by the counter person where withPyrel: the seat PlaySelect gives is Pyrel's, or 0 for none, which withPyrel (> 0) leaves out"),
        ("Entity_ScenarioEndingText/07.ardo-crew.tsv:6", ["Pyrel"], "said by the counter person where withPyrel: Pyrel's seat, never 0"),
        ("Entity_ScenarioFennaText/02.votecall.tsv:1", ["Fenna"], "the one calling the vote: the discussion's walk picks her among the record's main person, Fenna"),
        ("Entity_ScenarioFennaText/02.votecall.tsv:2", ["Fenna"], "the one calling the vote, Fenna"),
        ("Entity_ScenarioFennaText/02.votecall.tsv:3", ["Fenna"], "the one calling the vote, Fenna"),
        ("Entity_ScenarioFennaText/02.votecall.tsv:4", ["Fenna"], "the one calling the vote, Fenna"),
        ("Entity_ScenarioFennaText/03.missing.tsv:72", ["Miro"], "AfterTheReturn(71, MiroId, ...): the talk partner held to Miro's seat"),
        ("Entity_ScenarioFennaText/03.missing.tsv:74", ["Drethmoor"], "AfterTheReturn(73, DrethId, ...): the talk partner held to Drethmoor's seat"),
        ("Entity_ScenarioFennaText/03.missing.tsv:75", ["Drethmoor"], "AfterTheReturn(73, DrethId, ...): the talk partner held to Drethmoor's seat"),
        ("Entity_ScenarioMiroText/07.fullcrew.tsv:72", ["Dovan"], "TalkWith(sd => sd.targetP): the talk partner held to the record's target, Dovan"),
        ("Entity_ScenarioMiroText/07.fullcrew.tsv:74", ["Miro"], "TalkWith(sd => sd.mainP): the talk partner held to the record's main person, Miro"),
        ("Entity_ScenarioMiroText/07.fullcrew.tsv:76", ["Miro"], "TalkWith(sd => sd.mainP): the talk partner held to Miro"),
        ("Entity_ScenarioMiroText/07.fullcrew.tsv:78", ["Miro"], "TalkWith(sd => sd.mainP): the talk partner held to Miro"),
        ("Entity_ScenarioTelvText/04.hangar.tsv:47", ["Miro"], "the talk partner, whom the action's pick holds to Miro's seat"),
        ("Entity_ScenarioTelvText/04.hangar.tsv:48", ["Miro"], "the talk partner, whom the action's pick holds to Miro's seat"),
        ("Entity_ScenarioTelvText/04.hangar.tsv:49", ["Miro"], "the talk partner, whom the action's pick holds to Miro's seat"),
        ("Entity_ScenarioTutorialText/02.loop2.tsv:194", ["Miro", "Pell"], "the last awake besides Vesa by seat, not Iko nor Dovan (their rows are 192 and 193): Miro, or the player"),
        ("Entity_ScenarioTutorialText/02.loop2.tsv:198", ["Miro", "Pell"], "the last awake besides Vesa by seat, not Iko nor Dovan: Miro, or the player"),
        ("Entity_ScenarioTutorialText/02.loop2.tsv:203", ["Miro", "Pell"], "the last awake besides Vesa by seat, not Iko nor Dovan: Miro, or the player"),
        ("Entity_ScenarioTutorialText/07.loop7.tsv:16", ["Wylo"], "the record's target, Wylo's seat until Pyrel singles out a hostile on a later night"),
        ("Entity_ScenarioTutorialText/07.loop7.tsv:19", ["Wylo"], "the record's target, Wylo"),
        ("Entity_ScenarioTutorialText/07.loop7.tsv:21", ["Wylo"], "the record's target, Wylo"),
        ("Entity_ScenarioTutorialText/07.loop7.tsv:23", ["Wylo"], "the record's target, Wylo"),
        ("Entity_ScenarioTutorialText/07.loop7.tsv:26", ["Wylo"], "the record's target, Wylo"),
        ("Entity_ScenarioDrethText/01.claims.tsv:33", ["Miro"], "the bystanders' rows by their place in the table { miro, pyrel, fenna }"),
        ("Entity_ScenarioDrethText/01.claims.tsv:34", ["Pyrel"], "the bystanders' rows by their place in the table { miro, pyrel, fenna }"),
        ("Entity_ScenarioDrethText/01.claims.tsv:35", ["Fenna"], "the bystanders' rows by their place in the table { miro, pyrel, fenna }"),
        ("Entity_ScenarioDrethText/01.claims.tsv:40", ["Miro"], "the bystanders' rows by their place in the table { miro, pyrel, fenna }"),
        ("Entity_ScenarioDrethText/01.claims.tsv:41", ["Pyrel"], "the bystanders' rows by their place in the table { miro, pyrel, fenna }"),
        ("Entity_ScenarioDrethText/01.claims.tsv:42", ["Fenna"], "the bystanders' rows by their place in the table { miro, pyrel, fenna }"),
        ("Entity_ScenarioNirelText/00.waterroom.tsv:2", ["Iko"], "Reactions: (IkoId, 2, ...)"),
        ("Entity_ScenarioNirelText/00.waterroom.tsv:3", ["Ardo"], "Reactions: (ArdoId, 3, ...)"),
        ("Entity_ScenarioNirelText/00.waterroom.tsv:4", ["Miro"], "Reactions: (MiroId, 4, ...)"),
        ("Entity_ScenarioNirelText/00.waterroom.tsv:5", ["Dovan"], "Reactions: (DovanId, 5, ...)"),
        ("Entity_ScenarioTutorialText/10.loop10.tsv:37", ["Iko"], "Reactors: (IkoId, 37, 5)"),
        ("Entity_ScenarioTutorialText/10.loop10.tsv:38", ["Dovan"], "Reactors: (DovanId, 38, 0)"),
        ("Entity_ScenarioTutorialText/10.loop10.tsv:39", ["Drethmoor"], "Reactors: (DrethmoorId, 39, 6)"),
        ("Entity_ScenarioTutorialText/10.loop10.tsv:40", ["Pyrel"], "Reactors: (PyrelId, 40, 5)"),
        ("Entity_ScenarioTutorialText/04.loop4.tsv:94", ["Drethmoor"], "the asker who is neither the player (93) nor Iko (92): Asker() is Iko or Drethmoor"),
        ("Entity_ScenarioTutorialText/04.loop4.tsv:96", ["Iko"], "ad.mainP == iko ? 96 : 97"),
        ("Entity_ScenarioTutorialText/04.loop4.tsv:97", ["Drethmoor"], "the asker who is not Iko: Asker() is Iko or Drethmoor"),
        ("Entity_ScenarioTutorialText/04.loop4.tsv:72", ["Drethmoor"], "dreth ? 72 : 73 said by First(DrethmoorId, IkoId): Drethmoor where he is awake"),
        ("Entity_ScenarioTutorialText/04.loop4.tsv:73", ["Iko"], "dreth ? 72 : 73 said by First(DrethmoorId, IkoId): Iko where Drethmoor is not awake"),
        ("Entity_ScenarioTutorialText/04.loop4.tsv:74", ["Vesa"], "vesa ? 74 : 75 said by First(VesaId, DovanId): Vesa where she is awake"),
        ("Entity_ScenarioTutorialText/04.loop4.tsv:75", ["Dovan"], "vesa ? 74 : 75 said by First(VesaId, DovanId): Dovan where Vesa is not awake"),
        ("Entity_ScenarioTutorialText/04.loop4.tsv:80", ["Dovan"], "dovan ? 80 : 81 said by First(DovanId, VesaId): Dovan where he is awake"),
        ("Entity_ScenarioTutorialText/04.loop4.tsv:81", ["Vesa"], "dovan ? 80 : 81 said by First(DovanId, VesaId): Vesa where Dovan is not awake"),
        ("Entity_ScenarioTutorialText/04.loop4.tsv:83", ["Iko"], "iko ? 83 : 84 said by First(IkoId, DrethmoorId): Iko where she is awake"),
        ("Entity_ScenarioTutorialText/04.loop4.tsv:84", ["Drethmoor"], "iko ? 83 : 84 said by First(IkoId, DrethmoorId): Drethmoor where Iko is not awake"),
        ("Entity_ScenarioTutorialText/04.loop4.tsv:88", ["Miro"], "88 + (Awake(Seat(MiroId)) ? 0 : 1) said by First(MiroId, IkoId): Miro where she is awake"),
        ("Entity_ScenarioTutorialText/04.loop4.tsv:89", ["Iko"], "88 + (Awake(Seat(MiroId)) ? 0 : 1) said by First(MiroId, IkoId): Iko where Miro is not awake"),
    ];

    /// <summary>Every row the code gives a speaker, as (where the row stands in the sources, the speaker: a person's
    /// English name or narration), the reader's rows with <see cref="Given"/> applied; and what could not be so read.</summary>
    internal static (List<(string Where, string Speaker)> Rows, List<string> Problems) Attributed()
    {
        var reading = SpokenRows.Read();
        var cells = SameSenseTests.Rows().ToDictionary(r => r.Where, r => r.Cells);
        var problems = new List<string>();
        var read = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var s in reading.Rows)
        {
            if (s.Speaker is null) continue;
            string? where = Voices.Where(s.Table, s.Sheet, s.Row, cells);
            if (where is null) { problems.Add($"{s.Site}: says row {s.Row} of {s.Table} sheet {s.Sheet}, which no source holds"); continue; }
            (read.TryGetValue(where, out var set) ? set : read[where] = new(StringComparer.Ordinal)).Add(s.Speaker);
        }
        var unreadRows = new HashSet<string>(StringComparer.Ordinal);
        foreach (var u in reading.Unread)
        {
            if (u.Rows.Count == 0) { problems.Add($"{u.Site}: {u.Why}"); continue; }
            foreach (var (table, sheet, row) in u.Rows)
                if (Voices.Where(table, sheet, row, cells) is { } where) unreadRows.Add(where);
                else problems.Add($"{u.Site}: says row {row} of {table} sheet {sheet}, which no source holds");
        }
        var given = Given.ToDictionary(g => g.Where, g => g.Speakers, StringComparer.Ordinal);
        foreach (var where in unreadRows.Where(w => !given.ContainsKey(w)))
            problems.Add($"{where}: the code says it from a seat the reader cannot follow to a person, and no row of Given says who");
        foreach (var (where, speakers, _) in Given)
        {
            if (read.TryGetValue(where, out var set) && !unreadRows.Contains(where))
            {
                if (set.SetEquals(speakers)) problems.Add($"{where}: Given says what the code's reading already does");
                else if (!speakers.All(set.Contains)) problems.Add($"{where}: Given says {string.Join(", ", speakers)}, the code {string.Join(", ", set)}");
            }
            else if (!unreadRows.Contains(where)) problems.Add($"{where}: Given stands for a row the code does not say");
            read[where] = new HashSet<string>(speakers, StringComparer.Ordinal);
        }
        var rows = read.SelectMany(kv => kv.Value.Select(sp => (kv.Key, sp))).OrderBy(r => r.Key, StringComparer.Ordinal).ThenBy(r => r.sp, StringComparer.Ordinal).ToList();
        return (rows, problems);
    }

    /// <summary>The code's rows as the voice checks read them: each row's Japanese and Chinese, by speaker.</summary>
    internal static IEnumerable<Voices.Spoken> Spoken()
    {
        var cells = SameSenseTests.Rows().ToDictionary(r => r.Where, r => r.Cells);
        foreach (var (where, speaker) in Attributed().Rows)
            if (cells[where] is { } c && c[0] is not null)
                yield return new Voices.Spoken(where, speaker, c[1] ?? c[0]!, c[2] ?? c[0]!);
    }

    [Fact]
    public void Every_call_site_that_says_a_row_is_read_to_its_speaker()
    {
        var reading = SpokenRows.Read();
        var (rows, problems) = Attributed();
        Assert.True(reading.Sites > 3000 && rows.Count > 3500, $"only {reading.Sites} call sites and {rows.Count} rows were read");
        foreach (var p in Voices.People)
            Assert.True(rows.Any(r => r.Speaker == p.En), $"no row of {p.En} was read");
        Assert.True(problems.Count == 0, $"{problems.Count} call sites or rows are not read to a speaker:\n" + string.Join("\n", problems));
    }

    /// <summary>The sex a speaker's rows are read as: the record's, the player's neither (the player's record takes its
    /// sex from the player's choice, so no row of theirs may give one).</summary>
    internal static int SexOfVoice(VoiceTable.Voice v) => v.Person == "Pell" ? 2 : v.Sex;

    /// <summary>
    /// What in each row a person says ends as another sex than theirs: each sentence's end read by its words
    /// (<see cref="SentenceEnds.Read"/>) and by the voice table's lists (<see cref="VoiceReading.SexedFault"/>), and a
    /// man's "you" (お前) from anyone not a man; an ending the person's own endings (or the table's words any voice
    /// says) hold as much of is theirs. Each as (where, speaker, how).
    /// </summary>
    internal static List<(string Where, string Speaker, string How)> SexedFaults(IEnumerable<Voices.Spoken> rows)
    {
        var voices = Voices.ReadVoices();
        var list = rows.Where(r => voices.TryGetValue(r.Speaker, out var v) && SexOfVoice(v) >= 0).ToList();
        var split = list.Select(r => (Row: r, Sentences: SentenceEnds.Split(r.Ja).ToList())).ToList();
        var tokens = SentenceEnds.Parse(split.SelectMany(x => x.Sentences.Select(s => s.Body)));
        var faults = new List<(string, string, string)>();
        foreach (var (row, sentences) in split)
        {
            var voice = voices[row.Speaker];
            int sex = SexOfVoice(voice);
            var never = VoiceTable.SexedEndings.NeverOf(sex);
            string sexName = sex switch { 0 => "a man", 1 => "a woman", _ => row.Speaker == "Pell" ? "the player, of neither sex" : "of neither sex" };
            if (sex != 0 && SentenceEnds.MansYou().Match(SameSenseTests.Read(row.Ja)) is { Success: true } you)
                faults.Add((row.Where, row.Speaker, $"{row.Speaker}, {sexName}, says a man's \"{you.Value}\""));
            foreach (var (body, mark) in sentences)
            {
                if (body.EndsWith("どうぞ", StringComparison.Ordinal)) continue;
                // An ending of the person's own holds as much of the end as it is, with no particle after it: one
                // of theirs with a particle after it (Dovan's だ with な) is no ending of theirs.
                int held = Math.Max(voice.Endings.Where(e => e.Length > 0 && body.EndsWith(e, StringComparison.Ordinal)).Select(e => e.Length).DefaultIfEmpty(0).Max(),
                    VoiceReading.Sexed.EndIn(VoiceTable.SexedEndings.Any, body, mark == '、' ? '。' : mark).Length);
                foreach (var e in SentenceEnds.Read(tokens[body], mark))
                    if (never.Contains(e.List) && e.Word.Length > held)
                        faults.Add((row.Where, row.Speaker, $"{row.Speaker}, {sexName}, ends \"{body}{mark}\" with the {e.List}'s \"{e.Word}\" ({e.How})"));
                if (mark != '、' && VoiceReading.SexedFault(row.Speaker, sex, body, mark, held) is { } listed
                    && !(listed.How.Contains("だろう？", StringComparison.Ordinal) && SentenceEnds.Wonders(tokens[body])))
                    faults.Add((row.Where, row.Speaker, listed.How));
            }
        }
        return [.. faults.Distinct()];
    }

    /// <summary>Every row a person says, their sheet's own and shared lines as the sheet takes them and every row the
    /// code gives them in a scene on every branch, ends its sentences as a speaker of their sex does (the player as
    /// one of neither).</summary>
    [SkippableFact]
    public void Every_row_a_person_says_ends_as_a_speaker_of_their_sex_does()
    {
        Skip.IfNot(JapaneseWords.MecabAvailable, $"MeCab is not on this machine (apt-get install {JapaneseWords.Packages})");
        var rows = Voices.SheetLines().Where(s => s.Speaker != Voices.Shared).Concat(Spoken().Where(s => s.Speaker != Voices.Narration)).ToList();
        Assert.True(rows.Count > 6000, $"only {rows.Count} rows were read");
        var faults = SexedFaults(rows).Where(f => !Terms.Excepted(f.Where, "voice.sex"))
            .Select(f => $"{f.Where} ({f.Speaker}): {f.How}").Distinct().ToList();
        Assert.True(faults.Count == 0, $"{faults.Count} sentences end as another sex's:\n" + string.Join("\n", faults));
    }

    /// <summary>The words that call someone by a sex (a girl, a lad, a miss), in Japanese, English (as a call) and
    /// Chinese.</summary>
    [GeneratedRegex(@"(?:^|[。！？…、\s])(?:お嬢さん|お嬢ちゃん|お嬢|嬢ちゃん|坊や|坊主|坊ちゃん|兄ちゃん|お兄さん|姉ちゃん|お姉さん|おじさん|おばさん|娘さん|少年|少女|小僧|若造)(?=[。！？…、]|$)")]
    private static partial Regex JaSexedCall();

    [GeneratedRegex(@"(?:^|[.!?…]\s*)(?:lass|lassie|lad|laddie|girl|boy|miss|missy|sonny|son|young man|young lady|ma'am|madam|sir)\b,|,\s*(?:my\s+)?(?:lass|lassie|lad|laddie|girl|boy|miss|missy|sonny|son|young man|young lady|ma'am|madam|sir)\s*(?=[.!?…]|$)", RegexOptions.IgnoreCase)]
    private static partial Regex EnSexedCall();

    [GeneratedRegex(@"(?:^|[。！？…，、\s])(?:小丫头|丫头|小姑娘|姑娘|小伙子|小子|闺女|小妞|小姐)(?=[。！？…，、]|$)")]
    private static partial Regex ZhSexedCall();

    /// <summary>No row the code gives someone to say to a person of neither sex, or to the player (whose sex is the
    /// player's choice), calls them by a sex (お嬢さん, lass, 丫头), in any language.</summary>
    [Fact]
    public void No_row_said_to_a_person_of_neither_sex_calls_them_by_a_sex()
    {
        var voices = Voices.ReadVoices();
        var cells = SameSenseTests.Rows().ToDictionary(r => r.Where, r => r.Cells);
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        int read = 0;
        foreach (var s in SpokenRows.Read().Rows)
        {
            var of = s.To.Where(p => voices.TryGetValue(p, out var v) && SexOfVoice(v) == 2).ToList();
            if (of.Count == 0 || Voices.Where(s.Table, s.Sheet, s.Row, cells) is not { } where || cells[where] is not { } c || c[0] is null) continue;
            read++;
            string en = c[0]!, ja = c[1] ?? en, zh = c[2] ?? en;
            foreach (var m in new[] { JaSexedCall().Match(SameSenseTests.Read(ja)), EnSexedCall().Match(en), ZhSexedCall().Match(zh) })
                if (m.Success && !Terms.Excepted(where, "voice.sex"))
                    faults.Add($"{where}: said to {string.Join(" and ", of)}, of neither sex, calls them \"{m.Value.Trim(' ', ',', '.', '、', '，', '。')}\"\n    {en}\n    {ja}\n    {zh}");
        }
        Assert.True(read > 1000, $"only {read} rows said to a person of neither sex were read");
        Assert.True(faults.Count == 0, $"{faults.Count} rows call a person of neither sex by a sex:\n" + string.Join("\n", faults));
    }

    [GeneratedRegex(@"\.(?:Say|SayWith|SayText|Text)\(|\bSetNormalSerifu\(")]
    private static partial Regex SpeakingCall();

    /// <summary>The call sites read are every call in the sources that says a line: in each file of the game outside
    /// the engine's core and the kit's own, as many calls of Say, SayWith, Text, SayText and SetNormalSerifu as the
    /// reader read call sites in the methods written there.</summary>
    [Fact]
    public void The_call_sites_read_are_every_speaking_call_of_the_sources()
    {
        var reading = SpokenRows.Read();
        var src = Path.Combine(Root, "src", "Loopship");
        var faults = new List<string>();
        int total = 0;
        foreach (var path in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string file = Path.GetRelativePath(Root, path).Replace('\\', '/');
            if (file.StartsWith("src/Loopship/Core/", StringComparison.Ordinal) || Path.GetFileName(file).StartsWith("SceneKit.", StringComparison.Ordinal)) continue;
            int calls = File.ReadLines(path).Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal)).Sum(l => SpeakingCall().Matches(l).Count);
            int sites = reading.SitesByFile.GetValueOrDefault(file);
            total += calls;
            if (calls != sites) faults.Add($"{file}: {calls} speaking calls in the source, {sites} call sites read");
        }
        Assert.True(total > 3000, $"only {total} speaking calls were found in the sources");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
