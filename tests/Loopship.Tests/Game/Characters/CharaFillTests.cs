/*
 * Runs the fills that build the static Data.Chara records and checks them against CharaTables and
 * CharaLayout, and against written-out values for characters 0 and 6. FillAll clears the records
 * and the noted colour calls, runs the affinity pass, then fills ids 0 to 14 with Synthetic as the
 * text source. The two affinity tests run that pass alone, and the note test reads only the
 * tables. The records and ColourCalls are static, so a test that reads them refills them first,
 * and the collection attribute keeps the class from running in parallel with others of that
 * collection.
 */
using System.Reflection;
using Loopship.Game.Characters;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Characters;

/// <summary>Fills against a synthetic pack whose row text is "sheet:row", so every stored string names its row.</summary>
[Collection(GlobalStateCollection.Name)]
public class CharaFillTests
{
    /// <summary>
    /// A negative face means the entry has none, so the bar is dropped with it: sheet 1, row 19,
    /// face 2 gives "1:19|2", while sheet 0, row 154, face -1 gives "0:154".
    /// </summary>
    private static string Synthetic(int sheet, int row, int face) => face >= 0 ? $"{sheet}:{row}|{face}" : $"{sheet}:{row}";

    /// <summary>
    /// Keeps the calls in the order they were made, because one test compares the whole sequence.
    /// It outlives a single test, so without the clearing in FillAll the calls would pile up from
    /// test to test.
    /// </summary>
    private static readonly List<(int id, int colour)> ColourCalls = new();

    private static void FillAll()
    {
        // Puts the elements back to their default, so a value left by an earlier test can't
        // satisfy an assertion here.
        Array.Clear(Data.Chara);
        ColourCalls.Clear();
        CharaFill.FillAllLove();
        for (int id = 0; id < 15; id++)
            CharaFill.FillRecord(id, Synthetic, (c, n) => ColourCalls.Add((c, n)));
    }

    /// <summary>
    /// Reads a field by its name in the layout. A name that is no public instance field throws
    /// here, so a misspelling can't pass for an absent list; a field that was never assigned comes
    /// back as null.
    /// </summary>
    private static object? Field(Data.CharaData rec, string name) =>
        typeof(Data.CharaData).GetField(name, BindingFlags.Public | BindingFlags.Instance)!.GetValue(rec);

    public static IEnumerable<object[]> Ids() => Enumerable.Range(0, 15).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Ids))]
    public void EveryEntryHoldsItsRowAndFace(int id)
    {
        FillAll();
        var rec = Data.Chara[id];
        var table = CharaTables.ById[id];
        int sheet = table.Sheet;
        foreach (var f in CharaLayout.Of(table).Fields)
        {
            // The expected strings are worked out from the layout's entries alone. Only a line has
            // a row to name; an empty entry is stored as "" and a literal as a bare "|0", with no
            // text before the bar.
            var expected = f.Entries.Select(e => e.Kind switch
            {
                CharaEntryKind.Empty => "",
                CharaEntryKind.Literal => "|0",
                _ => e.Face >= 0 ? $"{sheet}:{e.Row}|{e.Face}" : $"{sheet}:{e.Row}",
            }).ToList();
            // Three fields hold a single string and are wrapped in a list so one comparison serves
            // all. The personal lines are a list of lists, picked by f.Inner, and the rest are
            // reached by reflection. A field the layout names but the fill left null fails the
            // comparison below.
            List<string> actual = f.Name switch
            {
                "name" => [rec.name],
                "d_place" => [rec.d_place],
                "t_keisho" => [rec.t_keisho],
                CharaEntry.Personal => rec.t_personal[f.Inner],
                _ => (List<string>)Field(rec, f.Name)!,
            };
            Assert.Equal(expected, actual);
        }
        Assert.Equal(id, rec.id);
    }

    /// <summary>
    /// These values are written out rather than derived from the layout, so a mistake shared by the
    /// layout and the fill still shows. Character 6 reads sheet 1, hence the "1:" prefix
    /// throughout.
    /// </summary>
    [Fact]
    public void WyloMatchesItsTable()
    {
        FillAll();
        var w = Data.Chara[6];
        Assert.Equal("1:0", w.name);
        Assert.Equal("1:1", w.d_place);
        Assert.Equal(["1:2", "1:3", "1:4", "1:5", "1:6", "1:7"], w.d_tokki);
        Assert.Equal(["1:19|2", "1:20|3", "1:21|0", "1:22|0", "1:23|5", "1:24|1", "", ""], w.t_suspect_r);
        Assert.Equal(["", "1:139|3", "1:140|2", "", "", "", ""], w.t_skill_sayNingen);
        Assert.Equal(["", "1:148|3", "1:149|5", "1:150|2", "", ""], w.t_skill_roller);
        Assert.Equal(["1:164|3"], w.t_skill_dogeza);
        Assert.Equal([""], w.t_skill_h_uyamuya);
        Assert.Equal(["|0"], w.t_personal[3]);
        Assert.Equal(["1:182|5", "1:183|103", "1:184|1"], w.t_personal[1]);
        Assert.Equal(20, w.t_personal.Count);
        Assert.Equal(17, w.t_personal[0].Count);
        Assert.Equal("", w.t_keisho);
        Assert.Null(w.t_skill_t_doui);
        Assert.Null(w.t_skill_t_hanronKinshi);
        Assert.Null(w.t_skill_t_kyakushoku);
        Assert.Equal((byte)0, w.sex);
        Assert.Equal(25u, w.age);
        // Goes with the markers below: of the seven, only the last is 3, which leaves six notes,
        // the same six strings d_tokki holds above.
        Assert.Equal((byte)6, w.d_tokkiNum);
        Assert.Equal([0, 0, 2, 0, 1, 0, 3], w.d_tokkiType);
        // Bits 8 and 17, both clear in the hate mask on the next line.
        Assert.Equal(0x20100UL, w.likePlace);
        Assert.Equal(0x7ffc725fUL, w.hatePlace);
        Assert.Equal((140f, 130f), (w.hpMin, w.hpWithKelm));
        Assert.Equal([0.8f, 0.45f, 0.11f, 0.81f, 0.82f, 0.5f], w.attr);
        Assert.Equal([0.2f, 0.34f, 0.27f, 0.15f, 0.21f, 0.3f], w.abil);
        Assert.Equal([0.5f, 0.78f, 0.62f, 0.37f, 0.53f, 0.67f], w.abilMax);
    }

    [Fact]
    public void ThePlayersRecordIsTheReducedForm()
    {
        FillAll();
        var p = Data.Chara[0];
        Assert.Equal("0:0", p.name);
        Assert.Equal(["0:154"], p.t_uranai_change);
        Assert.Equal(["0:91|0"], p.t_uranai_n);
        Assert.Equal(["0:93"], p.t_reibai_s);
        Assert.Equal(["0:37"], p.t_tohyo_go);
        Assert.Equal(["", "0:153"], p.t_skill_dogeza);
        Assert.Equal(["0:141"], p.t_skill_t_doui);
        Assert.Equal(["0:142"], p.t_skill_t_hanronKinshi);
        Assert.Equal(["0:143", "0:144", "0:145", "0:146"], p.t_skill_t_kyakushoku);
        Assert.Equal("", p.t_keisho);
        // Null means the fill never assigned the field. An empty list would fail, unlike t_keisho,
        // which must be an empty string.
        foreach (string absent in new[] { "t_temp", "t_suspect_add", "t_suspect_r", "t_suspect_t1", "t_hanron1", "t_hanron_t1",
                     "t_trust_r", "t_trust_t1", "t_thanron1", "t_thanron_t1", "t_personal", "d_tokki", "d_tokkiType" })
            Assert.Null(Field(p, absent));
        Assert.Null(p.d_place);
        Assert.Equal((100f, 400f), (p.hpMin, p.hpWithKelm));
        // The two masks are joined with OR, so the result is zero only when both are.
        Assert.Equal(0UL, p.likePlace | p.hatePlace);
        Assert.DoesNotContain(ColourCalls, c => c.id == 0);
    }

    [Fact]
    public void ListsNoTableFillsStayAbsentAndOnlyThePlayerFillsTheChangedReport()
    {
        FillAll();
        for (int id = 0; id < 15; id++)
        {
            var r = Data.Chara[id];
            Assert.Null(r.t_suspect0);
            Assert.Null(r.t_imkyojin);
            Assert.Null(r.t_imfox);
            Assert.Null(r.t_kari);
            Assert.Null(r.d_colorData); // the colour setter given here records calls only
            if (id != 0) Assert.Null(r.t_uranai_change);
        }
    }

    /// <summary>
    /// Comparing the whole list checks the number, the id order and that no character is set twice
    /// or left out. Character 0 has no entry. Colour numbers need not be unique: characters 2 and
    /// 14 both use 0.
    /// </summary>
    [Fact]
    public void EveryCrewFillSetsItsColourOnceWithItsNumber()
    {
        FillAll();
        Assert.Equal(
            [(1, 7), (2, 0), (3, 6), (4, 4), (5, 3), (6, 1), (7, 11), (8, 2), (9, 12), (10, 9), (11, 5), (12, 8), (13, 10), (14, 0)],
            ColourCalls);
    }

    [Fact]
    public void AffinityListsHave24EntriesPaddedWithHalf()
    {
        // FillRecord is left out on purpose, so the assertions see what the affinity pass does by
        // itself.
        Array.Clear(Data.Chara);
        CharaFill.FillAllLove();
        for (int id = 0; id < 15; id++)
        {
            var love = Data.Chara[id].love;
            Assert.Equal(24, love.Count);
            // Fifteen entries come from the table, one for each character id; the other nine are
            // padding.
            Assert.All(love.Skip(15), v => Assert.Equal(0.5f, v));
            Assert.Equal(CharaTables.ById[id].Love, love.Take(15));
            Assert.Null(Data.Chara[id].name); // the affinity pass touches nothing else
        }
        Assert.Equal(0.8f, Data.Chara[10].love[14]);
        Assert.All(Data.Chara[14].love, v => Assert.Equal(0.5f, v));
    }

    [Fact]
    public void SaveDefaultsAreTheAffinityTimes65535RoundedDown()
    {
        Array.Clear(Data.Chara);
        CharaFill.FillAllLove();
        for (int j = 0; j < 15; j++)
            for (int k = 0; k < 15; k++)
            {
                // the decimal value of the table, times 65535, rounded down
                decimal exact = Math.Floor(decimal.Parse(CharaTables.ById[j].Love[k].ToString("R", System.Globalization.CultureInfo.InvariantCulture),
                    System.Globalization.CultureInfo.InvariantCulture) * 65535m);
                // The float product, cut to a whole number, must equal the exact decimal result.
                // For 0.8 the "R" text is "0.8" and 0.8 x 65535 is 52428 exactly; a product
                // landing just under that would be cut to 52427. Table values that round badly in
                // this way fail here.
                Assert.Equal((uint)exact, (uint)(Data.Chara[j].love[k] * 65535f));
            }
    }

    [Fact]
    public void EveryCrewRecordAvoidsThePlacesNotInUseAndNoPlaceIsInBothMasks()
    {
        // Bits 0 to 4, 6, 14, 20, 21 and 23, together 0xB0405F. Character 14's hate mask, checked
        // after the loop, is exactly this set and nothing more.
        const ulong mustHate = 0x1FUL | 1UL << 6 | 1UL << 14 | 1UL << 20 | 1UL << 21 | 1UL << 23;
        FillAll();
        for (int id = 1; id < 15; id++)
        {
            var r = Data.Chara[id];
            Assert.Equal(mustHate, r.hatePlace & mustHate);
            Assert.Equal(0UL, r.hatePlace & r.likePlace);
            // Character 14 gets a bit added so that its empty mask passes; the emptiness itself is
            // asserted after the loop.
            Assert.NotEqual(0UL, r.likePlace | (id == 14 ? 1UL : 0UL)); // Telvari alone likes no place
            // Shifting right by 31 keeps only bit 31 and above, so places may use bits 0 to 30.
            Assert.Equal(0UL, (r.hatePlace | r.likePlace) >> 31);
        }
        Assert.Equal(0xB0405FUL, Data.Chara[14].hatePlace);
        Assert.Equal(0UL, Data.Chara[14].likePlace);
    }

    [Fact]
    public void NoteCountsAndMarkersAgree()
    {
        // Starts at 1 because the player's record has neither notes nor markers.
        for (int id = 1; id < 15; id++)
        {
            var t = CharaTables.ById[id];
            Assert.Equal(7, t.TokkiType!.Length);
            int notes = CharaLayout.Of(t).Find("d_tokki")!.Entries.Count;
            Assert.InRange(t.TokkiNum, 1, notes);
            // A marker of 3 stands for no counted note: character 6 has 0, 0, 2, 0, 1, 0, 3 and a
            // count of six.
            Assert.Equal(t.TokkiNum, t.TokkiType.Count(x => x != 3));
        }
    }
}
