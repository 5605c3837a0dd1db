namespace Loopship.Game.Characters;

/// <summary>What one entry of a text field holds.</summary>
public enum CharaEntryKind
{
    /// <summary>A looked-up line: text of <see cref="CharaEntry.Row"/>, plus "|face" when the face is 0 or more.</summary>
    Line,
    /// <summary>The empty text: a step the person never speaks. Takes no row.</summary>
    Empty,
    /// <summary>The literal "|0": an empty line with face 0. Takes no row.</summary>
    Literal,
}

/// <summary>
/// One entry of a text field. <see cref="Inner"/> is the inner list of <c>t_personal</c> (0..19) or -1 for every other
/// field; <see cref="Index"/> is the entry's position within its list.
/// </summary>
public readonly record struct CharaEntry(string Field, int Inner, int Index, CharaEntryKind Kind, int Row, int Face)
{
    public const string Personal = "t_personal";

    /// <summary>The stored string for a looked-up text <paramref name="text"/> (ignored for the literal kinds).</summary>
    public string Compose(string text) => Kind switch
    {
        CharaEntryKind.Empty => "",
        CharaEntryKind.Literal => "|0",
        _ => Face >= 0 ? text + "|" + Face.ToString(System.Globalization.CultureInfo.InvariantCulture) : text,
    };
}

/// <summary>The text fields of one person with every row assigned, in fill order.</summary>
public sealed class CharaLayout
{
    private CharaLayout(CharaTable table, List<CharaField> fields, int rowCount, List<int> gapRows)
    {
        Table = table;
        Fields = fields;
        RowCount = rowCount;
        GapRows = gapRows;
    }

    public CharaTable Table { get; }

    /// <summary>The text fields in fill order.</summary>
    public IReadOnlyList<CharaField> Fields { get; }

    /// <summary>Rows 0 .. RowCount - 1 of the sheet exist; every one is used once except the <see cref="GapRows"/>.</summary>
    public int RowCount { get; }

    /// <summary>Rows that lie inside the sheet but no entry uses.</summary>
    public IReadOnlyList<int> GapRows { get; }

    public IEnumerable<CharaEntry> Entries => Fields.SelectMany(f => f.Entries);

    public CharaField? Find(string field, int inner = -1) =>
        Fields.FirstOrDefault(f => f.Name == field && f.Inner == inner);

    private static readonly Dictionary<CharaTable, CharaLayout> Cache = new();

    public static CharaLayout Of(CharaTable table)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(table, out var layout))
            {
                layout = Build(table);
                Cache[table] = layout;
            }
            return layout;
        }
    }

    /// <summary>Walks the table once: every line takes the next row, gap tokens skip one, deferred lines go last.</summary>
    public static CharaLayout Build(CharaTable table)
    {
        var fields = new List<CharaField>();
        var gaps = new List<int>();
        var deferred = new List<(List<CharaEntry> list, int at)>();
        var seen = new HashSet<(string, int)>();
        int row = 0;
        foreach (string spec in table.Lines)
        {
            int colon = spec.IndexOf(':');
            if (colon <= 0)
                throw new FormatException($"{table.Person}: field spec without a name: \"{spec}\"");
            string name = spec[..colon].Trim();
            int inner = -1;
            if (name.Length > 1 && name[0] == 'p' && char.IsDigit(name[1]))
            {
                inner = int.Parse(name.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture);
                if (inner is < 0 or > 19)
                    throw new FormatException($"{table.Person}: personal list {inner} out of 0..19");
                name = CharaEntry.Personal;
            }
            if (!seen.Add((name, inner)))
                throw new FormatException($"{table.Person}: field {name} {inner} given twice");

            var entries = new List<CharaEntry>();
            foreach (string token in spec[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                switch (token)
                {
                    case "E":
                        entries.Add(new CharaEntry(name, inner, entries.Count, CharaEntryKind.Empty, -1, -1));
                        break;
                    case "Z":
                        entries.Add(new CharaEntry(name, inner, entries.Count, CharaEntryKind.Literal, -1, 0));
                        break;
                    case "~":
                        gaps.Add(row++);
                        break;
                    default:
                        bool late = token[0] == '^';
                        int face = int.Parse(late ? token.AsSpan(1) : token, System.Globalization.CultureInfo.InvariantCulture);
                        if (late)
                        {
                            deferred.Add((entries, entries.Count));
                            entries.Add(new CharaEntry(name, inner, entries.Count, CharaEntryKind.Line, -1, face));
                        }
                        else
                        {
                            entries.Add(new CharaEntry(name, inner, entries.Count, CharaEntryKind.Line, row++, face));
                        }
                        break;
                }
            }
            fields.Add(new CharaField(name, inner, entries));
        }
        foreach (var (list, at) in deferred)
            list[at] = list[at] with { Row = row++ };
        return new CharaLayout(table, fields, row, gaps);
    }
}

/// <summary>One text field (or one inner list of <c>t_personal</c>) with its entries.</summary>
public sealed record CharaField(string Name, int Inner, IReadOnlyList<CharaEntry> Entries);
