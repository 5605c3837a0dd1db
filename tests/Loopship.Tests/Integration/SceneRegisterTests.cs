using Loopship.Core;
using Loopship.Tests.Content;
using Loopship.Tests.Fixtures;
using Loopship.TextGen;

namespace Loopship.Tests.Integration;

/// <summary>
/// A person speaks to each other person in one register: every scene demo played as <see cref="SceneVoiceTests"/>
/// plays it, each row said to someone (the line's target, or the person the row calls by name) read as polite, plain
/// or neither (<see cref="VoiceRegister"/>); a speaker heard both politely and plainly toward one person fails, unless
/// their voice is polite to everyone (the voice table's polite register) or their own character sheet ends sentences
/// politely too (a lady's ましょう beside her plain わ).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SceneRegisterTests
{
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);

    [Fact]
    public void Each_speaker_keeps_one_register_toward_each_person()
    {
        var voices = Voices.ReadVoices();
        var rows = SameSenseTests.Rows().ToDictionary(r => r.Where, r => r.Cells);
        // The voices whose sheet itself mixes the registers.
        var mixed = Voices.SheetLines().Where(s => VoiceReading.Sentences(s.Ja).Any(x => VoiceRegister.OfSentence(x.Body) == VoiceRegister.Register.Polite))
            .Select(s => s.Speaker).ToHashSet(StringComparer.Ordinal);
        var said = new Dictionary<(string From, string To), Dictionary<VoiceRegister.Register, SortedSet<string>>>();
        int read = 0;
        foreach (var scene in SceneVoiceTests.Scenes())
        {
            var heard = SceneVoiceTests.Play((string)scene[0], (string)scene[1]);
            foreach (var (table, sheet, row, speaker, to) in heard.Addressed.Distinct())
            {
                if (table == nameof(Entity_CharaText) || Voices.Where(table, sheet, row, rows) is not { } where
                    || rows[where] is not { } cells || cells[1] is not { } ja) continue;
                if (VoiceRegister.Of(ja) is not { } register) continue;
                var addressed = VoiceRegister.Called(ja).Append(to).OfType<string>().Where(p => p != speaker).Distinct();
                foreach (string person in addressed)
                {
                    read++;
                    if (!said.TryGetValue((speaker, person), out var by)) said[(speaker, person)] = by = [];
                    if (!by.TryGetValue(register, out var at)) by[register] = at = new SortedSet<string>(StringComparer.Ordinal);
                    at.Add(where);
                }
            }
        }
        Assert.True(read > 1000, $"only {read} rows said to someone were read");
        var faults = new List<string>();
        foreach (var ((from, to), by) in said.OrderBy(p => p.Key.From, StringComparer.Ordinal).ThenBy(p => p.Key.To, StringComparer.Ordinal))
        {
            if (by.Count < 2 || mixed.Contains(from) || (voices.TryGetValue(from, out var v) && v.Register == "polite")) continue;
            var polite = by[VoiceRegister.Register.Polite];
            var plain = by[VoiceRegister.Register.Plain];
            faults.Add($"{from} speaks to {to} politely in {string.Join(", ", polite.Take(6))} and plainly in {string.Join(", ", plain.Take(6))}"
                + (plain.Count > 6 ? $" (and {plain.Count - 6} more)" : "") + "\n"
                + string.Join("\n", polite.Take(6).Select(w => $"    {w}: {rows[w][1]}")));
        }
        Assert.True(faults.Count == 0, $"{faults.Count} speakers change register toward one person:\n" + string.Join("\n", faults));
    }

    /// <summary>The reading of registers: a row wholly polite or wholly plain, and the rows of both or neither.</summary>
    [Theory]
    [InlineData("いいんですよ。今夜は誰も、無理に話さなくていいんです。", "Polite")]
    [InlineData("じゃあ明日は、みんなで一緒に座りましょう。", "Polite")]
    [InlineData("理由を述べてください。", "Polite")]
    [InlineData("いいんだよ。今夜は誰も、無理に話さなくていい。", "Plain")]
    [InlineData("じゃあ明日は、みんなで一緒に座ろう。", "Plain")]
    [InlineData("ループが閉じるたび、私はここでまた目を覚ます。同じ朝に。", "Plain")]
    [InlineData("……予想外の結論です。ですが、データとは合う。", null)]
    [InlineData("ありがとう、ヴェサ。歌のこと、覚えててくれて。", null)]
    [InlineData("また？　私たちは今起きたばかりですよ、ヴェサ。", "Polite")]
    [InlineData("「行ってください」と書いてある。", "Plain")]
    public void A_rows_register_is_read(string ja, string? register) => Assert.Equal(register, VoiceRegister.Of(ja)?.ToString());

    [Theory]
    [InlineData("ドレスムーア、見てきた港の話は、もう全部聞いたよ。", "Drethmoor")]
    [InlineData("私たちは今起きたばかりだ、ヴェサ。", "Vesa")]
    [InlineData("ドレスムーアの星、ラウンジ、あの約束……", null)]
    public void A_rows_calls_name_whom_it_is_said_to(string ja, string? person)
        => Assert.Equal(person is null ? [] : [person], VoiceRegister.Called(ja).ToList());
}
