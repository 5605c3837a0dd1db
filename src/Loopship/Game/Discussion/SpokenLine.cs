using System.Globalization;
using Loopship.Core;
using Loopship.Game.State;

namespace Loopship.Game.Discussion;

/// <summary>
/// One line of speech as the day scenarios stage it: a speech-list item or a text row ("text" or "text|face") split
/// at "|" first, the names filled in afterwards in one pass, so a name that holds "|" or "{1}" (the player's typed
/// one among them) is never split or expanded again.
/// </summary>
public readonly struct SpokenLine
{
    public readonly string Text;
    public readonly int Face;

    public SpokenLine(string text, int face)
    {
        Text = text;
        Face = face;
    }

    /// <summary>
    /// Splits an item at "|": part 0 is the text; when the split gives exactly two parts, part 1 is the face number
    /// (0 when it is no number), otherwise the face is 0. The names are then filled into the text.
    /// </summary>
    public static SpokenLine Of(string? item, params string?[] names)
    {
        item ??= "";
        int bar = item.IndexOf('|');
        string text;
        int face = 0;
        if (bar < 0) text = item;
        else
        {
            text = item.Substring(0, bar);
            if (item.IndexOf('|', bar + 1) < 0
                && int.TryParse(item.AsSpan(bar + 1).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int f))
                face = f;
        }
        if (names.Length > 0) text = Util.FillPlaceholders(text, names);
        return new SpokenLine(text, face);
    }

    /// <summary>The split form the script runner's standard line takes: the text, and the face when there is one.</summary>
    public List<string> ToLang() => new() { Text, Face.ToString(CultureInfo.InvariantCulture) };

    /// <summary>The display name of the character at a seat, or "" for a seat outside the loop.</summary>
    public static string NameOf(int seat)
    {
        var gd = Data.gd;
        if (gd == null || (uint)seat >= (uint)gd.chara.Count) return "";
        int id = gd.chara[seat].id;
        return (uint)id < (uint)Data.Chara.Length ? Data.Chara[id].name ?? "" : "";
    }
}
