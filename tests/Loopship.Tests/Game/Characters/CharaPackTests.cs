/*
 * Holds the committed character texts against the generator that makes them and against the
 * tables, layouts and line rules that say how they are read. Most tests load the pack anew, take a
 * character's layout and use each entry's row as an index into the list of that character's sheet,
 * where text[0] is Japanese, text[1] English and text[2] Chinese. The skill test needs only the
 * layouts and rules. The two tests with many rules collect their problems and assert at the end,
 * so one run reports them all.
 */
using System.Text.RegularExpressions;
using Loopship.Core;
using Loopship.Game.Characters;
using Loopship.TextGen;

namespace Loopship.Tests.Game.Characters;

/// <summary>Checks of the committed character text table against the tables that read it.</summary>
public partial class CharaPackTests
{
    /// <summary>
    /// Searched for from the folder the tests run in, because both the committed assets and the
    /// generator's sources are found relative to the repository root.
    /// </summary>
    private static readonly string Root = CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory);

    internal static Entity_CharaText LoadPack()
    {
        var errors = new List<string>();
        // The loader reports trouble through the list, so it is asserted empty here; a bad table
        // then fails with its own messages instead of as a puzzling mismatch in the calling test.
        var pack = TextTableLoader.Load<Entity_CharaText>(Path.Combine(Root, "assets", "text"), errors);
        Assert.Empty(errors);
        return pack;
    }

    [Fact]
    public void CommittedPackIsWhatTheGeneratorMakes()
    {
        string generated = CharaTextGenerator.ToJson(CharaTextGenerator.Build(Root));
        // Only the committed side has its line endings evened out, so a checkout with CRLF still
        // matches. The generator's own output has to use "\n".
        string committed = File.ReadAllText(Path.Combine(Root, CharaTextGenerator.OutputFile)).ReplaceLineEndings("\n");
        // On a mismatch: dotnet run --project tools/Loopship.TextGen
        Assert.True(generated == committed, "assets/text/Entity_CharaText.json is out of date with assets/text-src/chara");
    }

    [Fact]
    public void EverySheetHoldsExactlyTheRowsItsTableNumbers()
    {
        var pack = LoadPack();
        Assert.Equal(15, pack.sheets.Count);
        foreach (var table in CharaTables.ById)
        {
            var layout = CharaLayout.Of(table);
            var rows = pack.sheets[table.Sheet].list;
            // Gap rows count too: sheet 0 must hold 155 rows although its entries use 154. A
            // missing or extra row would shift the texts behind it onto the wrong entries.
            Assert.Equal(layout.RowCount, rows.Count);
            foreach (var e in layout.Entries.Where(e => e.Kind == CharaEntryKind.Line))
            {
                var texts = rows[e.Row].text;
                Assert.Equal(3, texts.Length);
                Assert.All(texts, t => Assert.NotNull(t));
            }
        }
    }

    /// <summary>
    /// Takes in whatever stands between braces, not just digits, so that malformed placeholders are
    /// found and reported as well.
    /// </summary>
    [GeneratedRegex(@"\{[^}]*\}")]
    private static partial Regex Braces();

    [Fact]
    public void EveryTextUsesOnlyThePlaceholdersItsReaderFillsAndNoBar()
    {
        var pack = LoadPack();
        var problems = new List<string>();
        foreach (var table in CharaTables.ById)
        {
            var layout = CharaLayout.Of(table);
            foreach (var e in layout.Entries.Where(e => e.Kind == CharaEntryKind.Line))
            {
                var texts = pack.sheets[table.Sheet].list[e.Row].text;
                for (int lang = 0; lang < 3; lang++)
                {
                    string t = texts[lang]!;
                    string where = $"{table.Person} {e.Field}{(e.Inner >= 0 ? "[" + e.Inner + "]" : "")}[{e.Index}] row {e.Row} lang {lang}";
                    // A filled entry puts its face number after a bar, as in "text|2", so the text
                    // itself may not hold one.
                    if (t.Contains('|')) problems.Add(where + ": holds a bar");
                    // The form of address may be blank, since a language can name people without
                    // one; other lines must have text in all three columns.
                    bool mayBeEmpty = e.Field == "t_keisho";
                    if (!mayBeEmpty && string.IsNullOrWhiteSpace(t)) problems.Add(where + ": empty");
                    string allowed = CharaLineRules.Placeholders(e.Field, e.Inner, e.Index, lang);
                    // A valid placeholder is exactly three characters long, and its middle one
                    // must be among those allowed for this entry and language. "{10}" or "{name}"
                    // fails on length alone.
                    foreach (Match m in Braces().Matches(t))
                        if (m.Length != 3 || !allowed.Contains(m.Value[1]))
                            problems.Add($"{where}: {m.Value} not filled by its reader (allowed {allowed})");
                    // Counts occurrences across all three placeholders, so "{3}" with "{4}" is
                    // reported, and so is "{3}" used twice.
                    if (CharaLineRules.IsDoctorResult(e.Field))
                        if (Regex.Matches(t, @"\{[345]\}").Count > 1) problems.Add(where + ": more than one of {3} {4} {5}");
                }
            }
            // No entry points at a gap row, so the loop above never reaches it; its English text
            // is checked for a bar here.
            foreach (int gap in layout.GapRows)
                Assert.DoesNotContain('|', pack.sheets[table.Sheet].list[gap].text[1]!);
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void SkillListsFollowTheirOwners()
    {
        var problems = new List<string>();
        foreach (var table in CharaTables.ById)
        {
            var layout = CharaLayout.Of(table);
            foreach (var rule in CharaLineRules.Skills)
            {
                var list = layout.Find(rule.Field);
                string who = $"{table.Person} {rule.Field}";
                bool owner = rule.Owns(table.Id);
                // Rules come in two shapes. For an owner-only list, a character who doesn't own
                // the skill must have no list at all, and an owner must have one of the full
                // length made up entirely of lines.
                if (rule.OwnerOnlyList)
                {
                    if (!owner) { if (list is not null) problems.Add(who + ": filled for a non-owner"); continue; }
                    if (list is null) { problems.Add(who + ": missing for an owner"); continue; }
                    if (list.Entries.Count != rule.OwnerLength || list.Entries.Any(e => e.Kind != CharaEntryKind.Line))
                        problems.Add(who + ": an owner's list must be all lines");
                    continue;
                }
                if (list is null) { problems.Add(who + ": missing"); continue; }
                // In the other shape everyone has the list, and owning the skill decides its
                // length. Entries marked user-only must be empty for a non-owner, apart from the
                // known exceptions.
                int want = owner ? rule.OwnerLength : rule.OtherLength;
                if (list.Entries.Count != want) problems.Add($"{who}: {list.Entries.Count} entries, expected {want}");
                foreach (var e in list.Entries)
                {
                    bool userOnly = rule.UserOnly!.Contains(e.Index);
                    // Overrides ownership and exceptions: the player's first t_skill_dogeza entry
                    // must be empty, while the second is an ordinary line on row 153.
                    bool playerNeverSpeaks = table.IsPlayer && rule.Field == "t_skill_dogeza" && e.Index == 0;
                    var expected = playerNeverSpeaks || (userOnly && !owner && !CharaLineRules.IsKnownException(table.Id, rule.Field, e.Index))
                        ? CharaEntryKind.Empty
                        : CharaEntryKind.Line;
                    if (e.Kind != expected) problems.Add($"{who}[{e.Index}]: {e.Kind}, expected {expected}");
                }
            }
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void EachColumnHoldsItsOwnLanguage()
    {
        var pack = LoadPack();
        // Sheet 6 belongs to character 12, as sheet and character numbers differ. Row 9 is that
        // character's t_keisho.
        var nirel = pack.sheets[6].list;
        Assert.Equal(new[] { "ニレル", "Nirel", "妮蕾尔" }, nirel[0].text.Select(t => t!));
        // the Japanese form of address; English and Chinese name people without one
        Assert.Equal(new[] { "ちゃん", "", "" }, nirel[9].text.Select(t => t!));
        // The doubled backslash means the table stores a backslash and an "n" as two characters,
        // not a line break.
        Assert.Equal(new[] { "子ども、\\n水質管理室", "Child, water room", "儿童乘客，\\n水质管理室" },
            nirel[1].text.Select(t => t!));
        // doctor results keep the was/were placeholders out of the columns that never replace them
        var wylo = CharaLayout.Of(CharaTables.ById[6]);
        // Looked up through the layout instead of being written as a number, so the check still
        // finds its line when rows move. Sheet 1 is character 6's.
        int row = wylo.Find("t_reibai_t")!.Entries[0].Row;
        Assert.Contains("{3}", pack.sheets[1].list[row].text[1]);
        Assert.DoesNotContain("{3}", pack.sheets[1].list[row].text[0]);
    }

    [Fact]
    public void VoicesDifferAcrossTheCrew()
    {
        var pack = LoadPack();
        foreach (var (field, index) in new[] { ("t_suspect", 0), ("t_trust", 0), ("t_hanron0", 0), ("t_co", 1), ("t_co_taiko", 2), ("t_hosho", 0), ("t_uranai_t", 0), ("t_tohyo_go", 0), ("t_personal", 0) })
        {
            // Counts the different English texts among the 14 crew members; the player is left
            // out, having no personal lines. Find needs inner list 0 for the personal field and -1
            // for plain ones. The chosen entry must be a line for everybody, because an empty one
            // has row -1 and would throw on the lookup.
            var lines = CharaTables.ById.Where(t => !t.IsPlayer)
                .Select(t => pack.sheets[t.Sheet].list[CharaLayout.Of(t).Find(field, field == CharaEntry.Personal ? 0 : -1)!.Entries[index].Row].text[1])
                .Distinct().Count();
            // Some sharing is allowed: the test fails only when the crew has one or two different
            // texts for a field.
            Assert.True(lines >= 3, $"{field}: only {lines} different voices");
        }
    }
}
