using System.Text.RegularExpressions;

namespace Loopship.Tests.Content;

/// <summary>
/// A voice reads as one person speaking naturally, not as one ending said over and over: in a scene's run of a
/// person's lines no ending a reader hears as marked (the explaining んだ, だよ, だね, よね, かな, でしょう, a
/// sentence-final よ or ね) closes most of the sentences of a few rows, and across all their scenes no such ending
/// holds a share of the person's sentence ends far above the share their character sheet gives it. The rows read are
/// the ones the voice checks read (<see cref="Voices.SheetLines"/>, <see cref="Voices.SceneLines"/>).
/// </summary>
public sealed partial class VoiceRunTests
{
    /// <summary>The rows of one scene that count as one run of a person's lines: a window of this many rows.</summary>
    public const int RunRows = 4;

    /// <summary>The sentences of one ending that make a run within <see cref="RunRows"/> rows.</summary>
    public const int RunLength = 3;

    /// <summary>The least count of a person's scene sentences whose shares are read against the sheet's.</summary>
    public const int ShareFloor = 100;

    /// <summary>An ending's share of the scenes' sentence ends is far above the sheet's when it is more than this many
    /// times the sheet's share and more than <see cref="ShareMargin"/> above it.</summary>
    public const double ShareTimes = 3, ShareMargin = 0.06;

    /// <summary>The marked endings, each read as the longest first: a sentence ends in the first whose pattern it
    /// matches. でしょう and だろう (a guess) come before the explaining ん/の, which comes before the particles; の after
    /// もの, その and their kin is no explaining の.</summary>
    private static readonly (string Name, Regex Pattern)[] Marked =
    [
        ("でしょう", new Regex(@"(?:でしょう|だろう)(?:か|ね)?$")),
        ("のだ", new Regex(@"(?<![もそこあど])のだ(?:よ|ね)?$")),
        ("んだ", new Regex(@"(?:ん|(?<![もそこあど])の)(?:だ|です)(?:よ|ね|よね|けど|けどね|から)?$")),
        ("だよ", new Regex(@"だよ$")),
        ("だね", new Regex(@"だね$")),
        ("よね", new Regex(@"よね$")),
        ("かな", new Regex(@"かな(?:あ)?$")),
        ("よ", new Regex(@"よ$")),
        ("ね", new Regex(@"ね$")),
    ];

    /// <summary>The endings whose share of a voice is read against the sheet's: the particles よ and ね are not, as
    /// talk between two people in a scene takes them more often than the lines of the day's discussion.</summary>
    private static readonly HashSet<string> Shared = ["でしょう", "のだ", "んだ", "だよ", "だね", "よね", "かな"];

    /// <summary>The marked ending a sentence closes on (as <see cref="VoiceReading.Sentences"/> gives its words), or
    /// null for an unmarked one (a plain verb, だ, a noun, a request).</summary>
    public static string? EndingOf(string body)
    {
        foreach (var (name, pattern) in Marked)
            if (pattern.IsMatch(body)) return name;
        return null;
    }

    /// <summary>A row of a person's, with its row number in its scene's file and its sentences' endings.</summary>
    private sealed record Said(string File, int Row, string Where, string Ja, string?[] Endings);

    /// <summary>Each person's rows as the voice checks read them, each once: the scenes' rows and the sheet's.</summary>
    private static Dictionary<string, (List<Said> Scenes, List<Said> Sheet)> Rows(IEnumerable<Voices.Spoken> spoken)
    {
        var by = new Dictionary<string, (List<Said> Scenes, List<Said> Sheet)>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in spoken)
        {
            if (s.Speaker is Voices.Shared or Voices.Narration || !seen.Add(s.Speaker + " " + s.Where)) continue;
            if (!by.TryGetValue(s.Speaker, out var lists)) by[s.Speaker] = lists = ([], []);
            var endings = VoiceReading.Sentences(s.Ja).Select(x => EndingOf(x.Body)).ToArray();
            var at = RowOf().Match(s.Where);
            if (s.Where.StartsWith("Entity_", StringComparison.Ordinal) && at.Success)
                lists.Scenes.Add(new Said(at.Groups[1].Value, int.Parse(at.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), s.Where, s.Ja, endings));
            else lists.Sheet.Add(new Said("", 0, s.Where, s.Ja, endings));
        }
        return by;
    }

    [GeneratedRegex(@"^(.+):(\d+)$")]
    private static partial Regex RowOf();

    /// <summary>The runs in one person's rows of one scene's file: every window of <see cref="RunRows"/> rows in
    /// which <see cref="RunLength"/> or more of the person's sentences close on one marked ending, each run once.</summary>
    private static IEnumerable<string> Runs(string person, List<Said> rows)
    {
        foreach (var file in rows.GroupBy(r => r.File))
        {
            var ordered = file.OrderBy(r => r.Row).ToList();
            var told = new HashSet<string>(StringComparer.Ordinal);
            foreach (var first in ordered)
            {
                var window = ordered.Where(r => r.Row >= first.Row && r.Row < first.Row + RunRows).ToList();
                foreach (var group in window.SelectMany(r => r.Endings.Where(e => e is not null).Select(e => (Ending: e!, r.Row)))
                             .GroupBy(x => x.Ending))
                {
                    if (group.Count() < RunLength) continue;
                    var at = group.Select(x => x.Row).Distinct().ToList();
                    if (!told.Add(group.Key + string.Join(",", at))) continue;
                    yield return $"{file.Key}: {person} ends {group.Count()} sentences of rows {string.Join(", ", at)} in \"{group.Key}\":\n"
                        + string.Join("\n", window.Where(r => at.Contains(r.Row)).Select(r => $"    {r.Row}: {r.Ja}"));
                }
            }
        }
    }

    /// <summary>The endings of a person whose share of the scenes' sentence ends is far above the sheet's.</summary>
    private static IEnumerable<string> Shares(string person, List<Said> scenes, List<Said> sheet)
    {
        var sc = scenes.SelectMany(r => r.Endings).ToList();
        var sh = sheet.SelectMany(r => r.Endings).ToList();
        if (sc.Count < ShareFloor || sh.Count == 0) yield break;
        foreach (string ending in Shared)
        {
            double s = sc.Count(e => e == ending) / (double)sc.Count, h = sh.Count(e => e == ending) / (double)sh.Count;
            if (s > ShareTimes * h && s - h > ShareMargin)
                yield return $"{person} ends {sc.Count(e => e == ending)} of {sc.Count} sentences of their scenes in \"{ending}\" ({s:P0}), "
                    + $"where their sheet ends {sh.Count(e => e == ending)} of {sh.Count} so ({h:P0})";
        }
    }

    /// <summary>The faults of a set of rows: the runs of each person's scenes, then the shares far above the sheet's.</summary>
    private static List<string> Faults(IEnumerable<Voices.Spoken> spoken)
    {
        var faults = new List<string>();
        foreach (var (person, (scenes, sheet)) in Rows(spoken).OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            faults.AddRange(Runs(person, scenes));
            faults.AddRange(Shares(person, scenes, sheet));
        }
        return faults;
    }

    private static List<Voices.Spoken> Spoken() => [.. Voices.SheetLines(), .. Voices.SceneLines()];

    [Fact]
    public void No_voice_says_one_ending_over_and_over()
    {
        var spoken = Spoken();
        Assert.True(spoken.Count(s => s.Speaker == "Miro" && s.Where.StartsWith("Entity_", StringComparison.Ordinal)) > 200,
            "too few of Miro's scene rows were read");
        var faults = Faults(spoken);
        Assert.True(faults.Count == 0, $"{faults.Count} runs of one ending:\n" + string.Join("\n", faults));
    }

    /// <summary>The reading of endings: the marked ones, and the plain ones that only look like them.</summary>
    [Theory]
    [InlineData("見てほしいものがあるんだ", "んだ")]
    [InlineData("来てくれたんだね", "んだ")]
    [InlineData("ここにいたんですね", "んだ")]
    [InlineData("本当に終わったのです", "んだ")]
    [InlineData("これがループの残したものだよ", "だよ")]
    [InlineData("それがどこなのか知りたいのだ", "のだ")]
    [InlineData("それも答えなんだろうね", "でしょう")]
    [InlineData("似合ってるよね", "よね")]
    [InlineData("外から見た船って、こんなふうなのかな", "かな")]
    [InlineData("もう遅いね", "ね")]
    [InlineData("誰かに見ていてほしい", null)]
    [InlineData("ひとつ残らず数えてきた", null)]
    [InlineData("カルダーはケルミアだ", null)]
    [InlineData("一緒に行こう", null)]
    public void A_sentence_ends_in_its_marked_ending(string body, string? ending) => Assert.Equal(ending, EndingOf(body));

    /// <summary>Rows of one person in a scene: three of four rows closing on んだ make a run, two do not, and rows
    /// further apart than a run's window are no run.</summary>
    [Fact]
    public void Three_sentences_of_one_ending_in_four_rows_are_a_run()
    {
        static Voices.Spoken Row(int row, string ja) => new($"Entity_ScenarioMiroText/04.pictures.tsv:{row}", "Miro", ja, "");
        var run = Faults([Row(2, "見てほしいものがあるんだ。"), Row(3, "写真だよ。手元に残るんだ。"), Row(5, "それが知りたいんだ。")]);
        Assert.Single(run);
        Assert.Contains("\"んだ\"", run[0], StringComparison.Ordinal);
        Assert.Empty(Faults([Row(2, "見てほしいものがあるんだ。"), Row(3, "写真だよ。手元に残ってる。"), Row(5, "それが知りたいんだ。")]));
        Assert.Empty(Faults([Row(2, "見てほしいものがあるんだ。"), Row(5, "手元に残るんだ。"), Row(8, "それが知りたいんだ。")]));
    }
}
