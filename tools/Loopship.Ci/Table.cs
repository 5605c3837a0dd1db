namespace Loopship.Ci;

/// <summary>A picture taken on one of the game's events (--screenshot-on EVENT:PATH), PATH under the output folder.</summary>
public sealed record Shot(string Event, string Picture);

/// <summary>A named check run on a run's log or files once it has ended (see <see cref="Checks"/>).</summary>
public sealed record Check(string Name, IReadOnlyList<string> Args)
{
    public override string ToString() => Args.Count == 0 ? Name : Name + " " + string.Join(' ', Args);
}

/// <summary>
/// One run of the table: the game (in the window, or headless when its arguments say --headless) or a tool project,
/// with its arguments, the shots it takes and its extra checks. A run <see cref="After"/> another plays after it, in
/// the same job, over the other's data folder. <see cref="Timed"/> runs under /usr/bin/time -v (peak memory).
/// <see cref="Fault"/> names a native crash put into the game (tools/Loopship.Ci/fault.c, preloaded), and
/// <see cref="Limit"/> the seconds it may play (0: the runner's own limit).
/// </summary>
public sealed record Run(string Name, IReadOnlyList<string> Args, IReadOnlyList<Shot> Shots, IReadOnlyList<Check> Checks,
    string? After = null, bool Timed = false, string? Tool = null, int Line = 0, string? Fault = null, int Limit = 0)
{
    /// <summary>The crashes and hangs fault.c can put in.</summary>
    public static readonly string[] Faults =
        ["double-free", "double-free-thread", "segv", "wait", "spin", "poll", "uninterruptible", "spin-parent-stopped", "stop"];

    public bool Headless => Tool is not null || Args.Contains("--headless");

    /// <summary>The frames the run asks for (--frames), 0 when it names none.</summary>
    public int Frames
    {
        get
        {
            int i = Args.ToList().IndexOf("--frames");
            return i >= 0 && i + 1 < Args.Count && int.TryParse(Args[i + 1], out int f) ? f : 0;
        }
    }
}

/// <summary>
/// Reads the table (runs.txt). A run is one line "NAME [timed] [tool PROJECT] [after RUN] [fault KIND] [limit SECONDS]: ARGS" (ARGS split at
/// spaces, 'single' or "double" quotes keep spaces, {out} is the output folder), followed by its indented lines:
/// "EVENT -> PICTURE" for a shot, "check NAME ARGS" for an extra check ("check exit N": the run ends with exit code
/// N, where every other run must end with 0). "#" starts a comment line.
/// </summary>
public static class Table
{
    public static List<Run> Parse(string text, string source = "runs.txt")
    {
        var runs = new List<Run>();
        var names = new HashSet<string>();
        string? name = null, after = null, tool = null, fault = null; bool timed = false; int at = 0, limit = 0;
        List<string> args = []; List<Shot> shots = []; List<Check> checks = [];
        void Close()
        {
            if (name is not null) runs.Add(new Run(name, args, shots, checks, after, timed, tool, at, fault, limit));
            name = null;
        }
        string[] lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].TrimEnd('\r');
            string trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
            string where = $"{source}:{n + 1}";
            if (!char.IsWhiteSpace(line[0]))
            {
                Close();
                int colon = line.IndexOf(": ", StringComparison.Ordinal);
                if (colon < 0 && line.EndsWith(':')) colon = line.Length - 1;
                if (colon < 0) throw new FormatException($"{where}: a run is \"NAME: ARGS\"");
                string[] head = line[..colon].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                name = head[0]; after = null; tool = null; fault = null; timed = false; at = n + 1; limit = 0;
                if (!names.Add(name)) throw new FormatException($"{where}: the run {name} is named twice");
                for (int i = 1; i < head.Length; i++)
                {
                    if (head[i] == "timed") timed = true;
                    else if (head[i] == "after" && i + 1 < head.Length) after = head[++i];
                    else if (head[i] == "tool" && i + 1 < head.Length) tool = head[++i];
                    else if (head[i] == "fault" && i + 1 < head.Length)
                    {
                        fault = head[++i];
                        if (!Run.Faults.Contains(fault)) throw new FormatException($"{where}: unknown fault \"{fault}\" (known: {string.Join(", ", Run.Faults)})");
                    }
                    else if (head[i] == "limit" && i + 1 < head.Length)
                    {
                        if (!int.TryParse(head[++i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out limit) || limit < 1)
                            throw new FormatException($"{where}: \"limit\" takes the seconds the run may play");
                    }
                    else throw new FormatException($"{where}: unknown word \"{head[i]}\" before the colon");
                }
                if (after is not null && !names.Contains(after)) throw new FormatException($"{where}: {after} is not an earlier run");
                args = Split(line[(colon + 1)..], where); shots = []; checks = [];
            }
            else if (name is null) throw new FormatException($"{where}: an indented line before any run");
            else if (trimmed.StartsWith("check ", StringComparison.Ordinal))
            {
                var words = Split(trimmed[6..], where);
                if (words.Count == 0 || !Checks.Known.Contains(words[0]))
                    throw new FormatException($"{where}: unknown check \"{(words.Count > 0 ? words[0] : "")}\" (known: {string.Join(", ", Checks.Known)})");
                if (words[0] == "exit" && (words.Count != 2 || !int.TryParse(words[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _)))
                    throw new FormatException($"{where}: \"check exit\" takes the one exit code the run ends with");
                if (words[0] == "glyphs" && (words.Count < 7 || !words.Skip(2).Take(4).All(IsNumber) || !words.Skip(6).All(w => int.TryParse(w, out int n) && n > 0)))
                    throw new FormatException($"{where}: \"check glyphs\" is PICTURE LEFT TOP ADVANCE LINE and the characters of each line");
                if (words[0] == "crash" && (words.Count != 3 || !Checks.CrashSignals.ContainsKey(words[1])))
                    throw new FormatException($"{where}: \"check crash\" is SIGNAL ({string.Join(", ", Checks.CrashSignals.Keys)}) and the function the crashing thread is in");
                if (words[0] == "hang" && words.Count != 2)
                    throw new FormatException($"{where}: \"check hang\" takes the function the frame thread stands in");
                if (words[0] == "managed" && words.Count != 2)
                    throw new FormatException($"{where}: \"check managed\" takes the managed frame to find");
                if (words[0] is "exit" or "crash" or "hang" && checks.Any(c => c.Name is "exit" or "crash" or "hang"))
                    throw new FormatException($"{where}: a run expects one exit code");
                checks.Add(new Check(words[0], words.Skip(1).ToList()));
            }
            else
            {
                int arrow = trimmed.LastIndexOf(" -> ", StringComparison.Ordinal);
                if (arrow <= 0) throw new FormatException($"{where}: a shot is \"EVENT -> PICTURE\"");
                shots.Add(new Shot(trimmed[..arrow], trimmed[(arrow + 4)..].Trim()));
            }
        }
        Close();
        return runs;
    }

    static bool IsNumber(string s) => double.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double d) && d >= 0;

    /// <summary>Splits at spaces; '...' and "..." keep what they hold as it stands.</summary>
    internal static List<string> Split(string text, string where)
    {
        var words = new List<string>();
        var word = new System.Text.StringBuilder();
        bool inWord = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c is '\'' or '"')
            {
                int end = text.IndexOf(c, i + 1);
                if (end < 0) throw new FormatException($"{where}: a quote is not closed");
                word.Append(text, i + 1, end - i - 1); i = end; inWord = true;
            }
            else if (char.IsWhiteSpace(c)) { if (inWord) { words.Add(word.ToString()); word.Clear(); inWord = false; } }
            else { word.Append(c); inWord = true; }
        }
        if (inWord) words.Add(word.ToString());
        return words;
    }

    /// <summary>The table's runs in jobs: a run and the runs after it play one after another.</summary>
    public static List<List<Run>> Jobs(IEnumerable<Run> runs)
    {
        var jobs = new List<List<Run>>();
        var jobOf = new Dictionary<string, List<Run>>();
        foreach (var run in runs)
        {
            if (run.After is not null && jobOf.TryGetValue(run.After, out var job)) job.Add(run);
            else { job = [run]; jobs.Add(job); }
            jobOf[run.Name] = job;
        }
        return jobs;
    }
}
