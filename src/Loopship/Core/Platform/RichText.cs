/*
 * Turns a marked-up label into coloured runs, lazily, as a foreach asks for them. RunEnumerator
 * keeps the unread tail of the text and the colour in force; each MoveNext cuts the next run off
 * that tail. TryTag decides whether a '<' starts a real tag and relies on TryParseColor for the
 * value, so a tag with an unreadable colour stays in the text. VisibleLength walks the same runs,
 * so its count agrees with what is shown.
 */
namespace Loopship.Core.Platform;

/// <summary>
/// The label mark-up: <c>&lt;color="yellow"&gt;</c>, <c>&lt;color=yellow&gt;</c> or <c>&lt;color=#RRGGBB[AA]&gt;</c>
/// opens a coloured span and <c>&lt;/color&gt;</c> closes it (spans do not nest: a close returns to the label's own
/// colour). Any other text, a lone '&lt;' included, is shown as it stands. Walking the runs allocates nothing.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Text is a slice of the caller's span, not a copy, so a run can't outlive the text it came
    /// from.
    /// </summary>
    public readonly ref struct Run
    {
        public Run(ReadOnlySpan<char> text, ColorF color) { Text = text; Color = color; }
        public ReadOnlySpan<char> Text { get; }
        public ColorF Color { get; }
    }

    /// <summary>Splits a line into runs of one colour; tags themselves are dropped.</summary>
    public ref struct RunEnumerator
    {
        private ReadOnlySpan<char> _rest;
        private readonly ColorF _base;
        private ColorF _color;
        private Run _current;

        public RunEnumerator(ReadOnlySpan<char> text, ColorF baseColor)
        {
            _rest = text;
            _base = baseColor;
            _color = baseColor;
            _current = default;
        }

        public readonly Run Current => _current;

        /// <summary>
        /// Hands foreach a copy, so looping doesn't advance the enumerator it was called on.
        /// </summary>
        public readonly RunEnumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            while (_rest.Length > 0)
            {
                int start = 0;
                while (true)
                {
                    int lt = _rest[start..].IndexOf('<');
                    if (lt < 0) { start = _rest.Length; break; }
                    lt += start;
                    if (TryTag(_rest[lt..], out int tagLen, out ColorF? color))
                    {
                        // Text before a tag goes out first in the old colour, and the tag stays at
                        // the front of the tail for the next call. "a<color=red>b" gives "a", then
                        // the tag is consumed and "b" comes out red.
                        if (lt > 0)
                        {
                            _current = new Run(_rest[..lt], _color);
                            _rest = _rest[lt..];
                            return true;
                        }
                        _color = color ?? _base;
                        _rest = _rest[tagLen..];
                        // -1 means a tag was consumed without producing a run, so the outer loop
                        // scans the new tail.
                        start = -1;
                        break;
                    }
                    // Not a tag: the '<' stays in the run and the search resumes after it, so "a <
                    // b" is one run.
                    start = lt + 1;
                }
                if (start < 0) continue;
                _current = new Run(_rest, _color);
                _rest = default;
                return true;
            }
            return false;
        }

        private readonly bool TryTag(ReadOnlySpan<char> s, out int length, out ColorF? color)
        {
            length = 0;
            color = null;
            int gt = s.IndexOf('>');
            if (gt < 0) return false;
            var tag = s[1..gt];
            if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                // The colour stays null, which MoveNext reads as a return to the base colour.
                length = gt + 1;
                return true;
            }
            if (!tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase)) return false;
            var value = tag[6..].Trim('"');
            if (!TryParseColor(value, out var c)) return false;
            // The label's own alpha still applies: a tag alpha of 0.5 on a base of 0.5 gives 0.25.
            color = c.WithAlpha(c.A * _base.A);
            length = gt + 1;
            return true;
        }
    }

    /// <summary>Length of the text once tags are removed.</summary>
    public static int VisibleLength(ReadOnlySpan<char> text)
    {
        int n = 0;
        foreach (var run in new RunEnumerator(text, ColorF.White)) n += run.Text.Length;
        return n;
    }

    private static readonly (string Name, uint Rgba)[] NamedColors =
    {
        ("yellow", 0xFFEB04FF), ("red", 0xFF0000FF), ("green", 0x00FF00FF), ("blue", 0x0000FFFF),
        ("white", 0xFFFFFFFF), ("black", 0x000000FF), ("orange", 0xFFA500FF), ("grey", 0x808080FF), ("gray", 0x808080FF),
    };

    public static bool TryParseColor(ReadOnlySpan<char> value, out ColorF color)
    {
        // A failed parse returns false and leaves white in the out value.
        color = ColorF.White;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8) ||
                !uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
            // Six digits get an opaque alpha byte: FF0000 becomes 0xFF0000FF.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = ColorF.FromRgba(v);
            return true;
        }
        uint? named = null;
        foreach (var (name, rgba) in NamedColors)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase)) { named = rgba; break; }
        }
        if (named is null) return false;
        color = ColorF.FromRgba(named.Value);
        return true;
    }
}
