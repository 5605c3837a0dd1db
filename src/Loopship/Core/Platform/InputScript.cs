using System.Globalization;
using System.Numerics;

namespace Loopship.Core.Platform;

/// <summary>
/// Scripted input, one event a line: "&lt;frame&gt; down|up|tap &lt;KeyName&gt;", "&lt;frame&gt; click &lt;x&gt; &lt;y&gt;"
/// (frame pixels), "&lt;frame&gt; move &lt;x&gt; &lt;y&gt;" (the pointer moves there, nothing pressed: hover and sliding off),
/// "&lt;frame&gt; wheel &lt;n&gt;" (the wheel turns by n, positive away from the user), "&lt;frame&gt; text &lt;characters&gt;"
/// (the rest of the line after one blank). Frames count from 1 (the
/// host's first frame). A tap is a down and an up in the same frame (the press queue turns it into a press in that frame
/// and a release in the next); a click moves the pointer there and taps the left button. Blank lines and lines starting
/// with '#' are skipped. Key names are those of <see cref="KeyNames"/>; "mouse" names the left mouse button.
/// </summary>
public sealed class InputScript
{
    private readonly List<(long Frame, InputEvent Event)> _events = new();
    private int _next;

    public IReadOnlyList<(long Frame, InputEvent Event)> Events => _events;

    public static InputScript Parse(string text)
    {
        var script = new InputScript();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
            try { script.ParseLine(line.TrimStart()); }
            catch (FormatException e) { throw new FormatException($"input line {i + 1}: {e.Message} ({trimmed})"); }
        }
        return script.Stabilised();
    }

    private InputScript Stabilised()
    {
        // Keep the file order inside one frame (List.Sort is unstable).
        var ordered = _events.Select((e, i) => (e, i)).OrderBy(x => x.e.Frame).ThenBy(x => x.i).Select(x => x.e).ToList();
        _events.Clear();
        _events.AddRange(ordered);
        return this;
    }

    private void ParseLine(string line)
    {
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw new FormatException("expected '<frame> <command> ...'");
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1)
            throw new FormatException($"bad frame number '{parts[0]}'");
        string cmd = parts[1].ToLowerInvariant();
        string arg = parts.Length > 2 ? parts[2] : "";
        switch (cmd)
        {
            case "down":
            case "up":
            case "tap":
                {
                    var name = arg.Trim();
                    bool mouse = name.Equals("mouse", StringComparison.OrdinalIgnoreCase);
                    Key key = Key.None;
                    if (!mouse && !KeyNames.TryParse(name, out key)) throw new FormatException($"unknown key '{name}'");
                    var down = mouse ? InputEvent.MouseDown(MouseButton.Left) : InputEvent.KeyDown(key);
                    var up = mouse ? InputEvent.MouseUp(MouseButton.Left) : InputEvent.KeyUp(key);
                    if (cmd != "up") _events.Add((frame, down));
                    if (cmd != "down") _events.Add((frame, up));
                    break;
                }
            case "click":
            case "move":
                {
                    var xy = arg.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                    if (xy.Length != 2 ||
                        !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ||
                        !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) ||
                        !float.IsFinite(x) || !float.IsFinite(y))
                        throw new FormatException(cmd + " needs two numbers: <x> <y>");
                    _events.Add((frame, InputEvent.Move(new Vector2(x, y))));
                    if (cmd == "move") break;
                    _events.Add((frame, InputEvent.MouseDown(MouseButton.Left)));
                    _events.Add((frame, InputEvent.MouseUp(MouseButton.Left)));
                    break;
                }
            case "wheel":
                {
                    if (!float.TryParse(arg.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || !float.IsFinite(n))
                        throw new FormatException("wheel needs a number: <n>");
                    _events.Add((frame, InputEvent.Scroll(new Vector2(0f, n))));
                    break;
                }
            case "text":
                {
                    // The characters are everything after "text" and one blank, taken as they stand.
                    int at = line.IndexOf(parts[1], parts[0].Length, StringComparison.Ordinal) + parts[1].Length;
                    var chars = line[at..];
                    if (chars.Length > 0 && (chars[0] == ' ' || chars[0] == '\t')) chars = chars[1..];
                    if (chars.Length == 0) throw new FormatException("text needs characters");
                    foreach (char c in chars) _events.Add((frame, InputEvent.Char(c)));
                    break;
                }
            default:
                throw new FormatException($"unknown command '{parts[1]}' (down, up, tap, click, move, wheel, text)");
        }
    }

    /// <summary>Queues every event of this frame (and any earlier one not yet given) into the input state.</summary>
    public void Feed(long frame, InputState input)
    {
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            input.Enqueue(_events[_next].Event);
            _next++;
        }
    }

    /// <summary>True once every event has been fed.</summary>
    public bool Done => _next >= _events.Count;
}
