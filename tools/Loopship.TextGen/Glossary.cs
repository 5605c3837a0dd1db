using System.Text.RegularExpressions;

namespace Loopship.TextGen;

/// <summary>
/// The game's terms (assets/text-src/glossary.tsv): each person, job, side, role, notebook page, place and fixed
/// word with its word in each language and the other words once used for it, and the rows that keep a word on
/// purpose (assets/text-src/text-exceptions.tsv). The text checks read every row against it, and the Chinese word
/// segmenter takes its words as user words.
/// </summary>
public sealed class Glossary
{
    public const string File = "assets/text-src/glossary.tsv";
    public const string ExceptionsFile = "assets/text-src/text-exceptions.tsv";

    /// <summary>The languages in the order of a table's cells: English, Japanese, Chinese.</summary>
    public static readonly string[] Languages = ["English", "Japanese", "Chinese"];

    /// <summary>A term: its id ("kind.name"), its word by table column (0 English, 1 Japanese, 2 Chinese; "" for
    /// none), the other words for it by column that no row may use, each a pattern, and the words by column that
    /// also name it where people speak of it (a place's "pods", "the lounge"), each a pattern.</summary>
    public sealed record Term(string Id, string[] Words, Regex[][] NotWords, Regex[][] AlsoWords)
    {
        public string Kind => Id[..Id.IndexOf('.')];
    }

    /// <summary>A row that differs on purpose: where it stands ("Table/sheet.tsv:row", or a line's key), what it
    /// keeps (a term's id, or the name of the check) and why.</summary>
    public sealed record Exception(string Where, string What, string Reason);

    public IReadOnlyList<Term> Terms { get; }
    public IReadOnlyList<Exception> Exceptions { get; }

    private Glossary(IReadOnlyList<Term> terms, IReadOnlyList<Exception> exceptions)
    {
        Terms = terms;
        Exceptions = exceptions;
    }

    public IEnumerable<Term> OfKind(string kind) => Terms.Where(t => t.Kind == kind);

    public Term this[string id] => Terms.Single(t => t.Id == id);

    /// <summary>Whether the row at <paramref name="where"/> keeps <paramref name="what"/> on purpose.</summary>
    public bool Excepted(string where, string what) => Exceptions.Any(e => e.Where == where && e.What == what);

    public static Glossary Read(string repoRoot)
    {
        var terms = new List<Term>();
        int n = 0;
        foreach (string line in System.IO.File.ReadLines(Path.Combine(repoRoot, File)))
        {
            n++;
            if (line.Length == 0 || line[0] == '#') continue;
            var cells = line.Split('\t');
            if (cells.Length < 2 || !cells[0].Contains('.'))
                throw new InvalidDataException($"{File}:{n}: a term is \"kind.name\" and its words, tab-separated");
            string Cell(int k) => k < cells.Length ? cells[k].Trim() : "";
            var words = new[] { Cell(1), Cell(2), Cell(3) };
            Regex[][] Patterns(int first)
            {
                var patterns = new Regex[3][];
                for (int l = 0; l < 3; l++)
                    patterns[l] = Cell(first + l).Split(" ; ", StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                        .Select(p =>
                        {
                            try { return new Regex(p, RegexOptions.CultureInvariant); }
                            catch (ArgumentException e) { throw new InvalidDataException($"{File}:{n}: \"{p}\" is not a pattern: {e.Message}"); }
                        }).ToArray();
                return patterns;
            }
            terms.Add(new Term(cells[0], words, Patterns(4), Patterns(7)));
        }
        var dupes = terms.GroupBy(t => t.Id).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (dupes.Count > 0) throw new InvalidDataException($"{File}: the terms {string.Join(", ", dupes)} are listed twice");
        var exceptions = new List<Exception>();
        string path = Path.Combine(repoRoot, ExceptionsFile);
        n = 0;
        foreach (string line in System.IO.File.Exists(path) ? System.IO.File.ReadLines(path) : [])
        {
            n++;
            if (line.Length == 0 || line[0] == '#') continue;
            var cells = line.Split('\t');
            if (cells.Length < 3 || cells[2].Trim().Length == 0)
                throw new InvalidDataException($"{ExceptionsFile}:{n}: an exception is where, what and why, tab-separated");
            exceptions.Add(new Exception(cells[0].Trim(), cells[1].Trim(), cells[2].Trim()));
        }
        return new Glossary(terms, exceptions);
    }
}
