using System.Reflection;
using Loopship.Game.State;

namespace Loopship.Game.Characters;

/// <summary>
/// The one fill engine for the fifteen character records: the affinity pass and the record pass walk a person's
/// <see cref="CharaTable"/> and write <see cref="Data.Chara"/>[id]. Every text is looked up once, in the language
/// current at the call, on the person's own sheet; rows come from <see cref="CharaLayout"/>.
/// </summary>
public static class CharaFill
{
    /// <summary>Looks up one line: (sheet, row, face) to the stored string ("text" or "text|face").</summary>
    public delegate string TextLookup(int sheet, int row, int face);

    /// <summary>Sets a record's colour values from a colour number: (character id, colour number).</summary>
    public delegate void ColorSetter(int charaId, int colour);

    public const int LoveLength = 24;

    /// <summary>The affinity list of a table: the fifteen values toward ids 0..14, then 0.5 up to 24 entries.</summary>
    public static List<float> MakeLove(CharaTable table)
    {
        var love = new List<float>(LoveLength);
        love.AddRange(table.Love);
        while (love.Count < LoveLength) love.Add(0.5f);
        return love;
    }

    /// <summary>The affinity fill of one person: sets only <c>love</c> of the record.</summary>
    public static void FillLove(int charaId)
    {
        var table = CharaTables.ById[charaId];
        Data.Chara[charaId].love = MakeLove(table);
    }

    /// <summary>Every affinity fill in character-id order 0..14 (the start-up's affinity pass).</summary>
    public static void FillAllLove()
    {
        for (int id = 0; id < CharaTables.ById.Count; id++) FillLove(id);
    }

    /// <summary>The record fill of one person through the script runner's text tables and the hub's store.</summary>
    public static void FillRecord(int charaId)
    {
        var rs = Data.sp?.m_rs ?? throw new InvalidOperationException("character fill needs the script runner's resource manager");
        FillRecord(charaId, rs.GetCharaText, Data.gd.SetColorData);
    }

    /// <summary>Every record fill in character-id order 0..14 (the start-up's record pass).</summary>
    public static void FillAllRecords()
    {
        for (int id = 0; id < CharaTables.ById.Count; id++) FillRecord(id);
    }

    /// <summary>
    /// The record fill of one person: every field but <c>love</c> and <c>d_colorData</c>, in fill order; the colour
    /// values come from <paramref name="setColor"/>, called with the person's colour number (never for the player).
    /// </summary>
    public static void FillRecord(int charaId, TextLookup text, ColorSetter? setColor)
    {
        var table = CharaTables.ById[charaId];
        var layout = CharaLayout.Of(table);
        ref Data.CharaData rec = ref Data.Chara[charaId];

        // Identity, profile, colour and numbers; the lists of texts follow in the order of the table.
        rec.id = table.Id;
        if (!table.IsPlayer)
        {
            rec.sex = table.Sex;
            rec.age = (uint)table.Age;
            rec.d_tokkiNum = table.TokkiNum;
            rec.d_tokkiType = new List<int>(table.TokkiType ?? []);
        }
        rec.attr = new List<float>(table.Attr);
        rec.abilMax = new List<float>(table.AbilMax);
        rec.abil = new List<float>(table.Abil);
        if (!table.IsPlayer)
        {
            rec.likePlace = table.LikePlace;
            rec.hatePlace = table.HatePlace;
        }
        rec.hpMin = table.HpMin;
        rec.hpWithKelm = table.HpWithKelm;
        rec.t_keisho = "";

        object boxed = rec;
        List<List<string>>? personal = null;
        foreach (var field in layout.Fields)
        {
            var values = new List<string>(field.Entries.Count);
            foreach (var e in field.Entries)
                values.Add(e.Kind == CharaEntryKind.Line ? text(table.Sheet, e.Row, e.Face) : e.Compose(""));

            switch (field.Name)
            {
                case "name": Scalar(field, values, ref boxed, "name"); break;
                case "d_place": Scalar(field, values, ref boxed, "d_place"); break;
                case "t_keisho": Scalar(field, values, ref boxed, "t_keisho"); break;
                case CharaEntry.Personal:
                    personal ??= new List<List<string>>(20);
                    if (field.Inner != personal.Count)
                        throw new InvalidOperationException($"{table.Person}: personal list {field.Inner} out of order");
                    personal.Add(values);
                    break;
                default:
                    ListField(field.Name).SetValue(boxed, values);
                    break;
            }
        }
        if (personal is not null)
        {
            if (personal.Count != 20)
                throw new InvalidOperationException($"{table.Person}: {personal.Count} personal lists, not 20");
            Fields["t_personal"].SetValue(boxed, personal);
        }
        rec = (Data.CharaData)boxed;

        if (table.Colour is int colour)
            setColor?.Invoke(charaId, colour);
    }

    private static void Scalar(CharaField field, List<string> values, ref object boxed, string name)
    {
        if (values.Count != 1)
            throw new InvalidOperationException($"{name} takes one line, not {values.Count}");
        Fields[name].SetValue(boxed, values[0]);
    }

    private static readonly Dictionary<string, FieldInfo> Fields =
        typeof(Data.CharaData).GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(f => f.Name);

    private static FieldInfo ListField(string name)
    {
        if (Fields.TryGetValue(name, out var f) && f.FieldType == typeof(List<string>)) return f;
        throw new InvalidOperationException($"the character record has no text list {name}");
    }
}
