/*
 * Fills the shared record table Data.Chara from the text tables under the assets folder, then
 * checks the names and spoken lines read back from it. FillFromPack leaves its result in that
 * global table, so each test calls it before reading, and CharaRecordReadTests uses it the same
 * way. Speak walks the field layout of one person and turns each stored entry into the text a
 * player would see, with Args and DoctorVerbs supplying the words. The tests then look for
 * leftovers of the format, for names filled twice and for values surviving a change of language.
 */
using System.Reflection;
using System.Text;
using Loopship.Core;
using Loopship.Game.Characters;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.TextGen;
using Xunit.Abstractions;

namespace Loopship.Tests.Game.Characters;

/// <summary>
/// Fills the fifteen records from the shipped pack in English and speaks a sample of every entry of every list the
/// way its reader does: split off the face, fill the placeholders in one pass, then the doctor's was/were.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class CharaTranscriptTests(ITestOutputHelper output)
{
    /// <summary>
    /// The order is the character id, so position 6 is Wylo; the name test compares the whole
    /// sequence, and a reordering fails it.
    /// </summary>
    private static readonly string[] Crew =
        ["Pell", "Vesa", "Iko", "Dovan", "Fenna", "Drethmoor", "Wylo", "Quorl", "Pyrel", "Calder", "Ardo", "Miro", "Nirel", "LuNet", "Telvari"];

    /// <summary>
    /// Language 0 fills the Japanese text and 1 the English. Only Setting.language is put back
    /// afterwards: the records stay in the language asked for, so a caller whose reader also looks
    /// at the setting must set it itself.
    /// </summary>
    internal static void FillFromPack(int language)
    {
        var rm = new ResourceManager();
        rm.LoadTextTablesFrom(Path.Combine(CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory), "assets"));
        Assert.DoesNotContain(rm.TextLoadErrors, e => e.Contains("Entity_CharaText"));
        int before = Setting.language;
        Setting.language = language;
        try
        {
            // Clearing first keeps a value of an earlier fill, perhaps in the other language, from
            // passing for one of this fill.
            Array.Clear(Data.Chara);
            CharaFill.FillAllLove();
            for (int id = 0; id < 15; id++) CharaFill.FillRecord(id, rm.GetCharaText, null);
        }
        finally
        {
            Setting.language = before;
        }
    }

    /// <summary>A plausible value for each placeholder of an entry: role names, name lists, a digit or a name.</summary>
    private static string?[] Args(string field, int index, int speaker)
    {
        // The result runs from 1 to 14, so the player at 0 is never named. Speaker 14 with k = 1
        // gives 15 % 14 + 1 = 2; for k from 1 to 3 the three people differ from each other and
        // from the speaker.
        string Name(int k) => Data.Chara[(speaker + k) % 14 + 1].name;
        string two = Name(1) + " and " + Name(2);
        string role = field is "t_uranai_t" or "t_uranai_f" or "t_uranai_change" or "t_reibai_t" or "t_reibai_f"
            or "t_reibai_ft" or "t_reibai_ff" ? "Kelmir" : "Engineer";
        // The position in each array is the placeholder's number: the first value goes to {0}.
        // Entries of t_hosho_get after index 0 fall through to the three plain names.
        return field switch
        {
            "t_co" or "t_co_req" or "t_skill_roller" => [role, Name(1), field == "t_skill_roller" ? "2" : Name(2)],
            "t_co_find" or "t_co_taiko" or "t_co_after" => [role, two, Name(3)],
            "t_uranai_t" or "t_uranai_f" or "t_uranai_change" => [role, Name(1)],
            "t_reibai_t" or "t_reibai_f" => [role, Name(1), Name(1)],
            "t_reibai_ft" or "t_reibai_ff" => [role, two, Name(2)],
            "t_hosho" or "t_hosho_enemy" => [Name(1), "Doctor"],
            "t_hosho_get" when index == 0 => [Name(1), "Engineer"],
            "t_okuyami_f" or "t_houkoku_not" or "t_tohyo_jeno" or "t_tohyo_alive" or "t_tohyo_sai"
                or "t_tohyo_jeno_kettei" or "t_tohyo_alive_kettei" => [two],
            _ => [Name(1), Name(2), Name(3)],
        };
    }

    /// <summary>The English doctor's rule: only the first of {3}, {4}, {5} in the line is replaced.</summary>
    private static string DoctorVerbs(string line, string all, string found)
    {
        // Finds the earliest of the three marks. {3} goes by the whole list, {4} and {5} by the
        // found one, and a list is plural when it contains "and": with found "Quorl and Pyrel",
        // {4} becomes "were" and {5} "weren't".
        int[] at = [line.IndexOf("{3}", StringComparison.Ordinal), line.IndexOf("{4}", StringComparison.Ordinal), line.IndexOf("{5}", StringComparison.Ordinal)];
        int first = -1;
        for (int i = 0; i < 3; i++) if (at[i] >= 0 && (first < 0 || at[i] < at[first])) first = i;
        if (first < 0) return line;
        string verb = first switch
        {
            0 => all.Contains("and") ? "were" : "was",
            1 => found.Contains("and") ? "were" : "was",
            _ => found.Contains("and") ? "weren't" : "wasn't",
        };
        return line.Remove(at[first], 3).Insert(at[first], verb);
    }

    /// <summary>
    /// An iterator: Data.Chara[0] and [6] are read while the caller enumerates, so the table must
    /// stay filled until the loop ends.
    /// </summary>
    private static IEnumerable<(string label, string text)> Speak(int id)
    {
        var rec = Data.Chara[id];
        var table = CharaTables.ById[id];
        foreach (var f in CharaLayout.Of(table).Fields)
        {
            if (CharaLineRules.IsProfileText(f.Name)) continue;
            // The personal lines are a list of lists picked by Inner. The others are found by
            // reflection, so a layout name must match a public field of CharaData exactly or the
            // lookup fails on null.
            List<string> list = f.Name == CharaEntry.Personal
                ? rec.t_personal[f.Inner]
                : (List<string>)typeof(Data.CharaData).GetField(f.Name, BindingFlags.Public | BindingFlags.Instance)!.GetValue(rec)!;
            foreach (var e in f.Entries)
            {
                if (e.Kind != CharaEntryKind.Line) continue;
                var parts = Util.Split(list[e.Index], ['|']);
                string text = parts[0];
                string label = $"{table.Person} {f.Name}{(f.Inner >= 0 ? f.Inner.ToString() : "")}[{e.Index}]";
                if (f.Name == CharaEntry.Personal)
                {
                    // Entry 16 of inner list 0 is taken as it stands, so a brace in it would be
                    // reported by the test. The rest get the player's name and that of one other
                    // person.
                    if (!(f.Inner == 0 && e.Index == 16))
                        text = Util.FillPlaceholders(text, Data.Chara[0].name, Data.Chara[(id + 3) % 14 + 1].name);
                    yield return (label, text);
                    continue;
                }
                if (CharaLineRules.IsReportLeadIn(f.Name))
                {
                    // a lead-in is spoken with its result appended
                    string result = Util.Split(rec.t_uranai_f?[0] ?? Data.Chara[6].t_uranai_f[0], ['|'])[0];
                    text += f.Name == "t_reibai_s" ? Util.Split(rec.t_reibai_f[0], ['|'])[0] : result;
                }
                // After the joining, the placeholders belong to the appended result, so the
                // arguments are those of the result's list: t_reibai_s is filled as t_reibai_f.
                string argsOf = !CharaLineRules.IsReportLeadIn(f.Name) ? f.Name : f.Name == "t_reibai_s" ? "t_reibai_f" : "t_uranai_f";
                var args = Args(argsOf, e.Index, id);
                text = Util.FillPlaceholders(text, args);
                // Args has values for {0} to {2} at most; the verb marks {3} to {5} are left to
                // this step, which needs the same lists the names came from.
                if (CharaLineRules.IsDoctorResult(f.Name) || f.Name == "t_reibai_s")
                    text = DoctorVerbs(text, args[1] ?? "", args.Length > 2 ? args[2] ?? "" : "");
                yield return (label, text);
            }
        }
    }

    [Fact]
    public void EveryListReadsWithoutBracesBarsOrEmptyLines()
    {
        FillFromPack(1);
        var transcript = new StringBuilder();
        var problems = new List<string>();
        int count = 0;
        for (int id = 0; id < 15; id++)
        {
            foreach (var (label, text) in Speak(id))
            {
                count++;
                transcript.Append(label).Append(": ").AppendLine(text);
                if (text.Contains('{') || text.Contains('|') || string.IsNullOrWhiteSpace(text))
                    problems.Add($"{label}: \"{text}\"");
            }
        }
        output.WriteLine(transcript.ToString());
        Assert.Empty(problems);
        // Without this floor, a walk that skipped its entries would find no problems and pass.
        Assert.True(count > 3000, $"only {count} lines spoken");
    }

    [Fact]
    public void NamesAreFilledInOnePassSoANameHoldingAPlaceholderStaysAsItIs()
    {
        FillFromPack(1);
        var wylo = Data.Chara[6];
        string line = Util.Split(wylo.t_suspect[7], ['|'])[0];
        Assert.Contains("{0}", line);
        Assert.Contains("{1}", line);
        string spoken = Util.FillPlaceholders(line, "Odd{1}Name", "Vesa");
        Assert.Contains("Odd{1}Name", spoken);
        Assert.DoesNotContain("{0}", spoken);
        // Splitting on a text gives one part more than its occurrences, so this compares the
        // number of {1} marks in the line with the number of times Vesa is spoken. A second pass
        // would also turn the {1} inside the odd name into Vesa and break the count.
        Assert.Equal(line.Split("{1}").Length - 1, spoken.Split("Vesa").Length - 1);
    }

    [Fact]
    public void RecordsFilledInJapaneseTakeTheJapaneseNames()
    {
        FillFromPack(0);
        Assert.Equal("ニレル", Data.Chara[12].name);
        Assert.Equal("ちゃん", Data.Chara[12].t_keisho);
        Assert.Equal("", Data.Chara[6].t_keisho);
        // Filling again in English over the Japanese records shows that the form of address does
        // not linger: Nirel's goes from ちゃん to empty.
        FillFromPack(1);
        Assert.Equal(Crew, Data.Chara.Select(c => c.name));
        Assert.Equal("", Data.Chara[12].t_keisho);
    }
}
