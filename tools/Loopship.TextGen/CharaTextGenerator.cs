using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Loopship.Game.Characters;

namespace Loopship.TextGen;

/// <summary>
/// Builds the character text table (one sheet per person) from the authored templates in assets/text-src/chara/ and
/// the people's tables: every row a table uses gets the template of its list position, in the tone the person's voice
/// fixes or else their personality picks, in their register's own words where a variant is written for it and in
/// their own first person and "you" (voices.tsv); rows that no entry uses get a neutral line. The output is
/// deterministic.
/// </summary>
public static partial class CharaTextGenerator
{
    [System.Text.RegularExpressions.GeneratedRegex(@"(\{\d\})\u200B?さん")]
    private static partial System.Text.RegularExpressions.Regex FilledName();

    public const string TemplateDir = "assets/text-src/chara";
    public const string OutputFile = "assets/text/Entity_CharaText.json";

    public static readonly string[] Tones = ["cool", "sharp", "soft"];

    /// <summary>One generated row: the three columns (Japanese, English, Chinese) and where it came from.</summary>
    public sealed record Row(string[] Text, CharaEntry? Entry, string Key);

    public sealed record Sheet(string Name, Row[] Rows);

    /// <summary>Reads the templates below <paramref name="repoRoot"/> and builds the fifteen sheets.</summary>
    public static Sheet[] Build(string repoRoot)
    {
        var lines = ParseKeyed(File.ReadAllLines(Path.Combine(repoRoot, TemplateDir, "lines.txt")), null);
        var people = ParsePeople(File.ReadAllLines(Path.Combine(repoRoot, TemplateDir, "people.txt")));
        var voices = VoiceTable.Read(repoRoot);
        if (!voices.TryGetValue(VoiceTable.Shared, out var shared))
            throw new InvalidDataException($"{VoiceTable.File} has no voice \"{VoiceTable.Shared}\"");
        // A register's variants are written against the lines of one tone: every voice of it speaks that tone.
        foreach (var g in voices.Values.Where(v => v.Register is not null).GroupBy(v => v.Register))
            if (g.Any(v => v.Tone is null) || g.Select(v => v.Tone).Distinct().Count() > 1)
                throw new InvalidDataException($"{VoiceTable.File}: the voices of register {g.Key} ({string.Join(", ", g.Select(v => v.Person))}) do not fix one tone");
        var sheets = new Sheet[15];
        foreach (var table in CharaTables.ById)
        {
            if (!people.TryGetValue(table.Person, out var own))
                throw new InvalidDataException($"people.txt has no block [{table.Person}]");
            if (!voices.TryGetValue(table.Person, out var voice))
                throw new InvalidDataException($"{VoiceTable.File} has no voice for {table.Person}");
            var layout = CharaLayout.Of(table);
            var rows = new Row?[layout.RowCount];
            foreach (var e in layout.Entries)
            {
                if (e.Kind != CharaEntryKind.Line) continue;
                rows[e.Row] = MakeRow(table, e, lines, own, shared, voice);
            }
            foreach (int gap in layout.GapRows)
                rows[gap] = new Row(Columns(lines, "gap", null, false), null, "gap");
            for (int r = 0; r < rows.Length; r++)
                if (rows[r] is null)
                    throw new InvalidOperationException($"{table.Person}: row {r} has no text");
            sheets[table.Sheet] = new Sheet(table.Person, rows!);
        }
        return sheets;
    }

    /// <summary>The tone a person speaks a list in: personality decides, with a fixed per-list nudge for variety.</summary>
    public static string ToneOf(CharaTable table, string field, int inner)
    {
        if (table.IsPlayer) return "cool";
        float[] a = table.Attr; // playful, social, logic, neat, desire, courage
        float sharp = a[5] + a[4];
        float cool = a[2] + a[3];
        float soft = a[1] + a[0];
        string family = inner >= 0 ? "p" + inner : field;
        float[] score = [cool, sharp, soft];
        int best = 0;
        for (int t = 0; t < 3; t++)
        {
            score[t] += Jitter(table.Person + "/" + family + "/" + Tones[t]);
            if (score[t] > score[best]) best = t;
        }
        return Tones[best];
    }

    private static float Jitter(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) { h ^= c; h *= 16777619; }
        return (h % 1000) / 1000f * 0.35f;
    }

    private static Row MakeRow(CharaTable table, CharaEntry e, Dictionary<string, string> lines, Dictionary<string, string> own,
        VoiceTable.Voice shared, VoiceTable.Voice voice)
    {
        string? key = e.Field switch
        {
            "name" => "name",
            "d_place" => "place",
            "d_tokki" => "tokki." + e.Index,
            "t_temp" => "temp." + e.Index,
            "t_keisho" => "keisho",
            _ => null,
        };
        if (key is not null)
        {
            if (!own.ContainsKey(key))
                throw new InvalidDataException($"people.txt [{table.Person}] lacks {key}");
            return new Row(Columns(own, key, null, false), e, table.Person + "." + key);
        }

        string tone = voice.Tone ?? ToneOf(table, e.Field, e.Inner);
        string baseName = e.Inner >= 0 ? "p" + e.Inner : e.Field;
        // A person's own line for a list position wins over the shared ones.
        foreach (string c in new[] { $"{baseName}.{e.Index}", baseName })
            if (own.ContainsKey(c))
                return new Row(Columns(own, c, c, CharaLineRules.IsReportLeadIn(e.Field)), e, table.Person + "." + c);
        string[] candidates = tone == "cool"
            ? [$"{baseName}.{e.Index}", baseName]
            : [$"{baseName}.{e.Index}@{tone}", $"{baseName}.{e.Index}", $"{baseName}@{tone}", baseName];
        foreach (string c in candidates)
        {
            if (!lines.ContainsKey(c)) continue;
            string plain = c.Split('@')[0];
            var text = Columns(lines, c, plain, CharaLineRules.IsReportLeadIn(e.Field));
            string from = c;
            // The line as written for the person's register, where it is: its Japanese, English and Chinese take
            // the place of the shared ones (a register speaks in its own words in every language).
            if (voice.Register is { } reg && lines.TryGetValue($"{plain}~{reg}#ja", out var ja))
            {
                string r = $"{plain}~{reg}";
                // A register's line names a person filled in with さん; each voice gives them its own form.
                text[0] = FilledName().Replace(ja, "$1" + voice.Suffix.GetValueOrDefault("*", ""));
                if (lines.TryGetValue(r, out var en)) text[1] = CharaLineRules.IsReportLeadIn(e.Field) ? en + " " : en;
                if (lines.TryGetValue(r + "#zh", out var zh)) text[2] = zh;
                from = r;
            }
            // Without a line of their register, a voice of one form of address for all gives it to each person the
            // shared line names.
            else if (voice.Suffix.GetValueOrDefault("*", "") is { Length: > 0 } all)
                text[0] = WithForm(text[0], NamesOf(lines, plain), all);
            // A shared line is spoken in the person's own first person and "you".
            (text[0], text[2]) = VoiceTable.InOwnWords(shared, voice, text[0], text[2]);
            return new Row(text, e, from);
        }
        throw new InvalidDataException($"lines.txt has no line for {table.Person} {baseName}[{e.Index}]");
    }

    /// <summary>The placeholders of a shared line that stand for a person's name: those its register lines write with
    /// さん (a placeholder a role or a number fills takes none).</summary>
    internal static HashSet<string> NamesOf(Dictionary<string, string> lines, string plain)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        string head = plain + "~";
        foreach (var (key, text) in lines)
            if (key.StartsWith(head, StringComparison.Ordinal) && key.EndsWith("#ja", StringComparison.Ordinal))
                foreach (System.Text.RegularExpressions.Match m in FilledName().Matches(text))
                    names.Add(m.Groups[1].Value);
        return names;
    }

    /// <summary>A shared line as a voice of one form of address for all says it: each name filled in takes the form.</summary>
    internal static string WithForm(string ja, HashSet<string> names, string form)
    {
        foreach (string n in names)
            ja = System.Text.RegularExpressions.Regex.Replace(ja, System.Text.RegularExpressions.Regex.Escape(n) + "(?!\u200B?(?:さん|ちゃん|様|くん))", n + form);
        return ja;
    }

    /// <summary>Japanese, English, Chinese: a column without its own text repeats the English.</summary>
    private static string[] Columns(Dictionary<string, string> src, string key, string? plainKey, bool leadIn)
    {
        string en = src[key];
        string ja = src.GetValueOrDefault(key + "#ja") ?? (plainKey is null ? null : src.GetValueOrDefault(plainKey + "#ja")) ?? en;
        string zh = src.GetValueOrDefault(key + "#zh") ?? (plainKey is null ? null : src.GetValueOrDefault(plainKey + "#zh")) ?? en;
        if (leadIn)
        {
            // A report opening is followed directly by its result text.
            en += " ";
            ja = ja == src[key] ? ja + " " : ja;
            zh = zh == src[key] ? zh + " " : zh;
        }
        return [ja, en, zh];
    }

    private static Dictionary<string, string> ParseKeyed(IEnumerable<string> text, Dictionary<string, string>? into)
    {
        var map = into ?? new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string raw in text)
        {
            string line = raw.TrimEnd();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int eq = line.IndexOf(" = ", StringComparison.Ordinal);
            if (eq <= 0)
            {
                if (line.EndsWith(" =", StringComparison.Ordinal)) { map[line[..^2].Trim()] = ""; continue; }
                throw new InvalidDataException($"template line without \" = \": {line}");
            }
            string key = line[..eq].Trim();
            if (!map.TryAdd(key, line[(eq + 3)..].Trim()))
                throw new InvalidDataException($"template key given twice: {key}");
        }
        return map;
    }

    private static Dictionary<string, Dictionary<string, string>> ParsePeople(string[] text)
    {
        var all = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        Dictionary<string, string>? cur = null;
        var block = new List<string>();
        void Flush() { if (cur is not null) ParseKeyed(block, cur); block.Clear(); }
        foreach (string raw in text)
        {
            string line = raw.Trim();
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                Flush();
                cur = new Dictionary<string, string>(StringComparer.Ordinal);
                all.Add(line[1..^1], cur);
                continue;
            }
            if (cur is null) { if (line.Length > 0 && !line.StartsWith('#')) throw new InvalidDataException("people.txt: text before the first block"); continue; }
            block.Add(raw);
        }
        Flush();
        return all;
    }

    /// <summary>The table file: {"sheets":[{"name":..,"list":[{"text":[ja,en,zh]}, ...]}, ...]}, one row a line.</summary>
    public static string ToJson(Sheet[] sheets)
    {
        var opt = new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        var sb = new StringBuilder();
        sb.Append("{\"sheets\":[\n");
        for (int s = 0; s < sheets.Length; s++)
        {
            sb.Append("{\"name\":").Append(JsonSerializer.Serialize(sheets[s].Name, opt)).Append(",\"list\":[\n");
            var rows = sheets[s].Rows;
            for (int r = 0; r < rows.Length; r++)
            {
                sb.Append("{\"text\":").Append(JsonSerializer.Serialize(rows[r].Text, opt)).Append('}');
                sb.Append(r + 1 < rows.Length ? ",\n" : "\n");
            }
            sb.Append("]}").Append(s + 1 < sheets.Length ? ",\n" : "\n");
        }
        sb.Append("]}\n");
        return sb.ToString();
    }

    /// <summary>Finds the repository root (the directory holding Loopship.slnx) at or above <paramref name="start"/>.</summary>
    public static string FindRepoRoot(string start)
    {
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Loopship.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException($"no Loopship.slnx at or above {start}");
    }
}
