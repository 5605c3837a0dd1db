using System.Globalization;
using System.Text;

namespace Loopship.Core.Platform;

/// <summary>What a shot of <c>--screenshot-on</c> waits for.</summary>
public enum ShotEventKind : byte
{
    /// <summary>A screen of the named class added to the layer map ("screen added 20 VoteScreen").</summary>
    Screen,
    /// <summary>The named game state entered ("game state gs_Morning (4)").</summary>
    State,
    /// <summary>A text box's text fully typed, holding the given words ("line typed ...").</summary>
    Line,
    /// <summary>A screen of the named class removed from the layer map ("screen removed 45001 DataScreen").</summary>
    Gone,
    /// <summary>One line of a text box typed to its end, holding the given words ("row typed ..."): a moment between
    /// the lines of one text.</summary>
    Row,
    /// <summary>The given words come into view in a frame's draw list (any label, typed or not): the N-th time is the
    /// N-th frame they are drawn after a frame they were not.</summary>
    Text,
}

/// <summary>
/// One shot of <c>--screenshot-on EVENT[#N][+D]:PATH</c>: taken <see cref="Delay"/> frames after the
/// <see cref="Nth"/> time the event came, when the thing it names is still up.
/// </summary>
public sealed record ShotSpec(ShotEventKind Kind, string Name, int Nth, int Delay, string Path)
{
    public string Event => $"{Kind.ToString().ToLowerInvariant()}:{Name}#{Nth}+{Delay}";

    /// <summary>
    /// Parses "screen:CLASS", "gone:CLASS" (removed), "state:NAME", "line:WORDS", "row:WORDS" (one line of a text) or
    /// "text:WORDS" (drawn, typed or not), optionally followed by "#N" (the N-th time, from 1) and
    /// "+D" (D frames later), then ":PATH.png" (the path is what follows the last colon).
    /// </summary>
    public static ShotSpec? Parse(string spec, out string? error)
    {
        error = null;
        int last = spec.LastIndexOf(':');
        int first = spec.IndexOf(':');
        if (first <= 0 || last == first)
            return Fail(out error, $"--screenshot-on: '{spec}' is not EVENT:PATH (screen:CLASS, gone:CLASS, state:NAME, line:WORDS, row:WORDS or text:WORDS)");
        string path = spec[(last + 1)..].Trim();
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return Fail(out error, "--screenshot-on writes PNGs: give a path ending in .png");
        ShotEventKind kind;
        switch (spec[..first].Trim().ToLowerInvariant())
        {
            case "screen": kind = ShotEventKind.Screen; break;
            case "state": kind = ShotEventKind.State; break;
            case "line": kind = ShotEventKind.Line; break;
            case "gone": kind = ShotEventKind.Gone; break;
            case "row": kind = ShotEventKind.Row; break;
            case "text": kind = ShotEventKind.Text; break;
            default: return Fail(out error, $"--screenshot-on: '{spec[..first]}' is not screen, gone, state, line, row or text");
        }
        string name = spec[(first + 1)..last];
        int delay = 0, nth = 1;
        int plus = name.LastIndexOf('+');
        if (plus >= 0 && IsNumber(name.AsSpan(plus + 1), out int d))
        {
            delay = d;
            name = name[..plus];
        }
        int hash = name.LastIndexOf('#');
        if (hash >= 0 && IsNumber(name.AsSpan(hash + 1), out int n))
        {
            if (n < 1) return Fail(out error, $"--screenshot-on: '{spec}': the occurrence #N counts from 1");
            nth = n;
            name = name[..hash];
        }
        name = name.Trim();
        if (name.Length == 0) return Fail(out error, $"--screenshot-on: '{spec}' names no screen, state or line");
        return new ShotSpec(kind, name, nth, delay, path);
    }

    private static bool IsNumber(ReadOnlySpan<char> s, out int value)
        => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value <= 100000;

    private static ShotSpec? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}

/// <summary>
/// The host's watch over the game's own trace for <c>--screenshot-on</c>: it counts the events each shot waits for,
/// says which shots are due at a frame, and checks at the shot that what the shot names is up: the screen still in
/// the layer map (or, for a screen gone, none of its class back), the game still in the state, the line's (or the
/// text's) words drawn in the frame. A shot whose event never came, or
/// whose screen, state or line was gone when it was due, is a failure the host reports (and CI fails on).
/// </summary>
public sealed class ShotWatch
{
    private readonly ShotSpec[] _shots;
    private readonly int[] _seen;
    private readonly long[] _dueAt;
    private readonly bool[] _done;
    private readonly bool[] _inView;
    private readonly bool _watchesText;
    private readonly Dictionary<uint, string> _screens = new();
    private string? _state;

    public ShotWatch(IReadOnlyList<ShotSpec> shots)
    {
        _shots = shots.ToArray();
        _seen = new int[_shots.Length];
        _dueAt = new long[_shots.Length];
        Array.Fill(_dueAt, -1L);
        _done = new bool[_shots.Length];
        _inView = new bool[_shots.Length];
        _watchesText = _shots.Any(s => s.Kind == ShotEventKind.Text);
    }

    public IReadOnlyList<ShotSpec> Shots => _shots;

    /// <summary>Reports of shots taken, failed and missed, one line each ("shot ok ...", "shot failed ...").</summary>
    public List<string> Reports { get; } = new();

    /// <summary>
    /// Given each report the moment it is made: a shot's line as the shot is taken, the missed ones at the end. A run
    /// that dies later has still told which shots it took.
    /// </summary>
    public Action<string>? Reported { get; set; }

    private void Report(string line)
    {
        Reports.Add(line);
        Reported?.Invoke(line);
    }

    /// <summary>True once a shot has failed its check or been missed.</summary>
    public bool Failed { get; private set; }

    /// <summary>Reads one trace line ("frame N: message").</summary>
    public void Observe(string traceLine)
    {
        int colon = traceLine.IndexOf(": ", StringComparison.Ordinal);
        if (!traceLine.StartsWith("frame ", StringComparison.Ordinal) || colon < 0) return;
        if (!long.TryParse(traceLine.AsSpan(6, colon - 6), NumberStyles.None, CultureInfo.InvariantCulture, out long frame)) return;
        Observe(frame, traceLine[(colon + 2)..]);
    }

    /// <summary>Reads one trace message of frame <paramref name="frame"/>.</summary>
    public void Observe(long frame, string message)
    {
        ShotEventKind kind;
        string name;
        if (TryScreen(message, "screen added ", out uint key, out string? type))
        {
            _screens[key] = type!;
            kind = ShotEventKind.Screen;
            name = type!;
        }
        else if (TryScreen(message, "screen removed ", out key, out type))
        {
            _screens.Remove(key);
            kind = ShotEventKind.Gone;
            name = type!;
        }
        else if (message.StartsWith("game state ", StringComparison.Ordinal))
        {
            string rest = message["game state ".Length..];
            int paren = rest.IndexOf(" (", StringComparison.Ordinal);
            _state = paren >= 0 ? rest[..paren] : rest;
            kind = ShotEventKind.State;
            name = _state;
        }
        else if (message.StartsWith(LineTypedPrefix, StringComparison.Ordinal))
        {
            kind = ShotEventKind.Line;
            name = message[LineTypedPrefix.Length..];
        }
        else if (message.StartsWith(RowTypedPrefix, StringComparison.Ordinal))
        {
            kind = ShotEventKind.Row;
            name = message[RowTypedPrefix.Length..];
        }
        else return;

        for (int i = 0; i < _shots.Length; i++)
        {
            var s = _shots[i];
            if (_done[i] || _dueAt[i] >= 0 || s.Kind != kind || !Matches(s, name)) continue;
            if (++_seen[i] == s.Nth) _dueAt[i] = frame + s.Delay;
        }
    }

    /// <summary>
    /// Reads the words a frame draws, for the shots that wait on words in view ("text:"): each counts the frames its
    /// words come into view. Call it with every frame's draw list before asking which shots are due.
    /// </summary>
    public void See(long frame, DrawList drawn)
    {
        if (!_watchesText) return;
        string? shown = null;
        for (int i = 0; i < _shots.Length; i++)
        {
            var s = _shots[i];
            if (s.Kind != ShotEventKind.Text || _done[i] || _dueAt[i] >= 0) continue;
            shown ??= Squeeze(Shown(drawn));
            bool now = shown.Contains(Squeeze(s.Name), StringComparison.Ordinal);
            if (now && !_inView[i] && ++_seen[i] == s.Nth) _dueAt[i] = frame + s.Delay;
            _inView[i] = now;
        }
    }

    /// <summary>The trace message of a text box whose text has been typed to its end.</summary>
    public const string LineTypedPrefix = "line typed ";

    /// <summary>The trace message of one line of a text box typed to its end.</summary>
    public const string RowTypedPrefix = "row typed ";

    private static bool Matches(ShotSpec s, string name) => s.Kind switch
    {
        ShotEventKind.Line or ShotEventKind.Row => Squeeze(name).Contains(Squeeze(s.Name), StringComparison.Ordinal),
        _ => string.Equals(s.Name, name, StringComparison.Ordinal),
    };

    private static bool TryScreen(string message, string prefix, out uint key, out string? type)
    {
        key = 0;
        type = null;
        if (!message.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var rest = message.AsSpan(prefix.Length);
        int space = rest.IndexOf(' ');
        if (space <= 0 || !uint.TryParse(rest[..space], NumberStyles.None, CultureInfo.InvariantCulture, out key)) return false;
        type = rest[(space + 1)..].ToString();
        return true;
    }

    /// <summary>The shots due at <paramref name="frame"/> (their event came <see cref="ShotSpec.Delay"/> frames ago).</summary>
    public IEnumerable<ShotSpec> Due(long frame)
    {
        for (int i = 0; i < _shots.Length; i++)
            if (!_done[i] && _dueAt[i] >= 0 && _dueAt[i] <= frame) yield return _shots[i];
    }

    /// <summary>
    /// Checks a due shot against what is up now and records the outcome; <paramref name="drawn"/> is the frame's draw
    /// list (the words of a line shot must be in it). Returns null when the shot shows what it names, else why not.
    /// </summary>
    public string? Check(ShotSpec shot, long frame, DrawList drawn, bool written = true)
    {
        int i = Array.IndexOf(_shots, shot);
        if (i < 0) throw new ArgumentException("not a shot of this watch", nameof(shot));
        _done[i] = true;
        string? why = shot.Kind switch
        {
            ShotEventKind.Screen => _screens.ContainsValue(shot.Name) ? null : $"no {shot.Name} is up",
            ShotEventKind.Gone => _screens.ContainsValue(shot.Name) ? $"a {shot.Name} is up again" : null,
            ShotEventKind.State => _state == shot.Name ? null : $"the game state is {_state ?? "none"}",
            _ => Drawn(drawn, shot.Name) ? null : "the line's words are not drawn",
        };
        if (!written && why is null) why = "the picture could not be written";
        string at = $"frame {frame} (event {shot.Event})";
        if (why is null) Report($"shot ok {shot.Path} at {at}");
        else
        {
            Failed = true;
            Report($"shot failed {shot.Path} at {at}: {why}");
        }
        return why;
    }

    /// <summary>At the end of the run: every shot not taken is reported as missed.</summary>
    public void Finish(long frame)
    {
        for (int i = 0; i < _shots.Length; i++)
        {
            if (_done[i]) continue;
            _done[i] = true;
            Failed = true;
            var s = _shots[i];
            Report(_dueAt[i] >= 0
                ? $"shot missed {s.Path}: due at frame {_dueAt[i]}, the run ended at frame {frame}"
                : $"shot missed {s.Path}: {s.Event} came {_seen[i]} of {s.Nth} times by frame {frame}");
        }
    }

    /// <summary>True when the words are drawn in the frame: the visible text commands, read in drawing order, hold
    /// them (white space and colour tags ignored, so a text broken over lines still matches).</summary>
    public static bool Drawn(DrawList drawn, string words)
        => Squeeze(Shown(drawn)).Contains(Squeeze(words), StringComparison.Ordinal);

    /// <summary>The visible text commands' words in drawing order.</summary>
    private static string Shown(DrawList drawn)
    {
        var sb = new StringBuilder();
        foreach (ref readonly var c in drawn.Commands)
            if (c.Kind == DrawKind.Text && c.Color.A > 0.5f) sb.Append(c.ShownText);
        return sb.ToString();
    }

    /// <summary>The text without white space and colour tags (read as the labels read them).</summary>
    public static string Squeeze(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var run in new RichText.RunEnumerator(text, default))
            foreach (char ch in run.Text)
                if (!char.IsWhiteSpace(ch)) sb.Append(ch);
        return sb.ToString();
    }
}
