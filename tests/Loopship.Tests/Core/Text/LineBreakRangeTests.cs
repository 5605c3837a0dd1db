/*
 * Holds TextArea.BreakLines to a reference breaker, Former, by running both over texts joined from
 * pairs of Pieces in a grid of languages and limits. A second test checks by reference, not by
 * value, that a reused list keeps its strings. Former works in two passes over one list: it splits
 * the text at line feeds, then walks the lines, cutting each one that is too long and inserting
 * the remainder right after it, so that the walk meets the remainder next. Tags are taken out
 * before measuring and put back by PutTags or by the cut itself.
 */
using Loopship.Core;

namespace Loopship.Tests.Core.Visual;

/// <summary>
/// Line breaking over ranges of the text: the lines come out as the breaking by whole substrings gave them (a copy of
/// that breaking is kept here to hold the two to each other), and a list broken again keeps the strings of the lines
/// that read as before.
/// </summary>
public sealed class LineBreakRangeTests
{
    private const string O = TextArea.OpenTag;
    private const string C = TextArea.CloseTag;

    /// <summary>
    /// Each piece brings an edge case: nothing at all, blanks at either end, stops and brackets
    /// near a cut, tags paired, reversed or left open, and surrogate pairs. Joining them two by two
    /// moves these to other columns.
    /// </summary>
    private static readonly string[] Pieces =
    {
        "", "short", "aaa bbb ccc ddd eee", "abcdefghijklmnopqrstu", "a b", " lead", "trail ",
        "あいうえおかきくけこ", "あいうえお、", "あいうえお。」か", "あいうえ「おか", "あいうえおっか", "我们走吧。好吗",
        "say " + O + "yes" + C + " now", "あい" + O + "うえおか" + C + "き", C + "open" + O + "close", O + "never closed here",
        "abcd\U0001F600efgh", "\U0001F600\U0001F600\U0001F600",
    };

    /// <summary>
    /// Gives 3 × 6 × 5 = 90 cases. The edges are deliberate: a maxLength of 0 counts as 1, and a
    /// maxLine of -1 or 0 leaves no lines.
    /// </summary>
    public static TheoryData<int, int, int> Shapes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (int language in new[] { 0, 1, 2 })
            foreach (int maxLength in new[] { 0, 1, 4, 5, 10, 31 })
                foreach (int maxLine in new[] { -1, 0, 1, 3, 99 })
                    data.Add(language, maxLength, maxLine);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Lines_come_out_as_breaking_by_substrings_gave_them(int language, int maxLength, int maxLine)
    {
        // Shared by all the texts of a case, so each break starts from the lines of the text
        // before it and a stale line would show up.
        var kept = new List<string>();
        foreach (var a in Pieces)
        {
            foreach (var b in Pieces)
            {
                foreach (var text in new[] { a + b, a + "\n" + b, a + "\n\n" + b + "\n", a + " " + b + "\n" + a })
                {
                    var expected = new List<string>();
                    Former.Break(text, maxLength, maxLine, language, expected);
                    // Into a fresh list and into one that held the last text's lines.
                    Assert.Equal(expected, TextArea.BreakLines(text, maxLength, maxLine, language));
                    TextArea.BreakLines(text, maxLength, maxLine, language, kept);
                    Assert.Equal(expected, kept);
                }
            }
        }
    }

    [Fact]
    public void A_list_broken_again_keeps_the_lines_that_read_as_before()
    {
        var lines = new List<string>();
        TextArea.BreakLines("Ardo→Fenna\nIko→Vesa\n", 30, 99, 1, lines);
        // Copies the references before the list is refilled, so that Assert.Same can tell a kept
        // string from an equal new one.
        var first = lines.ToArray();
        TextArea.BreakLines("Ardo→Fenna\nIko→Vesa\nMiro→Wylo\n", 30, 99, 1, lines);
        Assert.Equal(new[] { "Ardo→Fenna", "Iko→Vesa", "Miro→Wylo", "" }, lines);
        Assert.Same(first[0], lines[0]);
        Assert.Same(first[1], lines[1]);

        // A line that changed is made anew; a wrapped line whose piece reads as before keeps it.
        TextArea.BreakLines("Ardo→Dovan\nIko→Vesa and a long tail\n", 10, 99, 1, lines);
        var wrapped = lines.ToArray();
        TextArea.BreakLines("Ardo→Dovan\nIko→Vesa and a long tail\nmore", 10, 99, 1, lines);
        Assert.Equal("Ardo→Dovan", lines[0]);
        // The last entry is left out: it was the empty line after the final line feed, and it now
        // reads "more".
        for (int i = 0; i < wrapped.Length - 1; i++) Assert.Same(wrapped[i], lines[i]);

        // A text of one line that fits is the line.
        const string whole = "one line";
        TextArea.BreakLines(whole, 30, 3, 1, lines);
        Assert.Same(whole, Assert.Single(lines));
    }

    /// <summary>The breaking by whole substrings, as it stood.</summary>
    private static class Former
    {
        private static bool In(string set, char c) => set.IndexOf(c) >= 0;

        public static void Break(string text, int maxLength, int maxLine, int language, List<string> lines)
        {
            // At least 1, so that every cut takes something off the line and the walk comes to an
            // end.
            int m = Math.Max(1, maxLength);
            lines.Clear();
            for (int from = 0; ;)
            {
                int nl = text.IndexOf('\n', from);
                if (nl < 0)
                {
                    // Added even when empty, so "a\n" gives "a" and "".
                    lines.Add(from == 0 ? text : text[from..]);
                    break;
                }
                lines.Add(text[from..nl]);
                from = nl + 1;
            }
            for (int i = 0; i < lines.Count; i++)
            {
                if (i >= maxLine) break;
                string raw = lines[i];
                int s = raw.IndexOf(O, StringComparison.Ordinal);
                int e = raw.IndexOf(C, StringComparison.Ordinal);
                string line = raw.Replace(O, "", StringComparison.Ordinal).Replace(C, "", StringComparison.Ordinal);
                // Tag positions in the stripped line.
                int sS = s < 0 ? -1 : s - (e >= 0 && e < s ? C.Length : 0);
                int eS = e < 0 ? -1 : e - (s >= 0 && s < e ? O.Length : 0);

                if (line.Length <= m)
                {
                    lines[i] = PutTags(line, sS, eS);
                    continue;
                }

                int c;
                if (language == 1)
                {
                    // The search starts at m - 1, so the blank stays on the line within the count.
                    // "aaa bbb ccc ddd eee" with m = 10 finds the blank at 7 and cuts at 8; with
                    // no blank, the word is cut at m.
                    int sp = line.LastIndexOf(' ', m - 1);
                    c = sp >= 0 ? sp + 1 : m;
                }
                else
                {
                    // A stop that ends the line may hang one past the count: "あいうえお、" with m = 5
                    // stays whole.
                    if (In(TextArea.kinsoku_kuten, line[m]) && m == line.Length - 1)
                    {
                        lines[i] = PutTags(line, sS, eS);
                        continue;
                    }
                    // A stop past the count takes a closing mark after it along, else the last place kinsoku allows.
                    c = m;
                    // Cutting at m + 1 keeps the stop here and lets the closing mark begin the
                    // next line: "あいうえお。」か" with m = 5 gives "あいうえお。" and "」か".
                    if (In(TextArea.kinsoku_kuten, line[m]) && m + 1 < line.Length && In(TextArea.kinsoku_first, line[m + 1])) c = m + 1;
                    else
                        for (int a = m; a >= 1; a--)
                        {
                            // Steps back past cuts that would end a line on an opening mark or
                            // start one with a forbidden character. "あいうえ「おか" with m = 5 is cut at
                            // 4; if no place will do, c stays m.
                            if (In(TextArea.kinsoku_last, line[a - 1]) || In(TextArea.kinsoku_first, line[a])) continue;
                            c = a;
                            break;
                        }
                }
                // Between the halves of a pair, the cut moves back so the pair goes down whole. At
                // c = 1 that would leave an empty line, so it moves forward instead.
                if (c > 0 && c < line.Length && char.IsHighSurrogate(line[c - 1]) && char.IsLowSurrogate(line[c])) c = c > 1 ? c - 1 : c + 1;
                c = Math.Clamp(c, 1, line.Length);
                // Reached when the cut moved to the end, as for a single surrogate pair with m =
                // 1: nothing is left for another line.
                if (c >= line.Length)
                {
                    lines[i] = PutTags(line, sS, eS);
                    continue;
                }

                string kept = line[..c];
                string rest = line[c..];
                if (sS >= 0 && sS < c)
                {
                    if (eS >= 0 && eS <= c)
                    {
                        kept = PutTags(kept, sS, eS);
                    }
                    else
                    {
                        // The span runs over the cut, so it is closed here and reopened on the
                        // rest. "あい" + O + "うえおか" + C + "き" cut at 5 has its closing tag at 6,
                        // which lands at 6 - 5 = 1 in the rest.
                        kept = kept.Insert(sS, O) + C;
                        if (eS >= 0)
                            rest = O + rest.Insert(Math.Clamp(eS - c, 0, rest.Length), C);
                        else rest = O + rest;
                    }
                }
                else if (sS >= c)
                {
                    rest = PutTags(rest, sS - c, eS >= 0 ? eS - c : -1);
                }
                else if (eS >= 0)
                {
                    // A closing tag without an opening one stays where it was.
                    if (eS <= c) kept = kept.Insert(eS, C);
                    else rest = rest.Insert(Math.Clamp(eS - c, 0, rest.Length), C);
                }
                lines[i] = kept;
                // The rest carries its tags, so the next turn of the loop strips and measures it
                // like any other line.
                lines.Insert(i + 1, rest);
            }
            // The clamp to 0 keeps a negative maxLine from becoming a negative start index.
            if (lines.Count > maxLine) lines.RemoveRange(Math.Max(0, maxLine), lines.Count - Math.Max(0, maxLine));
        }
        /// <summary>
        /// Positions count in the stripped line, and -1 means no such tag. The opening tag goes in
        /// first, so a closing tag after it has to shift by the length of O.
        /// </summary>
        private static string PutTags(string line, int sS, int eS)
        {
            if (sS < 0 && eS < 0) return line;
            if (sS >= 0 && eS >= 0 && eS < sS)
            {
                // The closing tag came first: put them back in the order they stood.
                line = line.Insert(Math.Clamp(sS, 0, line.Length), O);
                return line.Insert(Math.Clamp(eS, 0, line.Length), C);
            }
            if (sS >= 0) line = line.Insert(Math.Clamp(sS, 0, line.Length), O);
            if (eS >= 0) line = line.Insert(Math.Clamp(eS + (sS >= 0 ? O.Length : 0), 0, line.Length), C);
            return line;
        }
    }
}
