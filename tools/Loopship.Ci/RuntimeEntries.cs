using System.Globalization;

// One file, compiled into the window runner and the hostile inputs' runner alike (each its own internal copy): both
// end processes of the game and remove what their runtimes leave behind.
namespace Loopship.Tooling;

/// <summary>
/// The entries the .NET runtime of a process makes in its temporary folder ($TMPDIR, else /tmp): the debugger's two
/// pipes and the diagnostic socket, named by the process's id and its start time (the kernel's, in clock ticks after
/// boot, as /proc/PID/stat gives it). The runtime removes them as it exits on its own; a process ended by a signal
/// (killed, or terminated) leaves them.
/// </summary>
internal static class RuntimeEntries
{
    /// <summary>The three entries of the process of that id and start time.</summary>
    public static string[] Of(int pid, long start, string? tempDir = null)
    {
        string dir = tempDir ?? Path.GetTempPath();
        return [Path.Combine(dir, $"clr-debug-pipe-{pid}-{start}-in"), Path.Combine(dir, $"clr-debug-pipe-{pid}-{start}-out"),
            Path.Combine(dir, $"dotnet-diagnostic-{pid}-{start}-socket")];
    }

    /// <summary>A process's start time (/proc/PID/stat's 22nd field), or null when there is no such process.</summary>
    public static long? StartTime(int pid)
    {
        string stat;
        try { stat = File.ReadAllText($"/proc/{pid}/stat"); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        // After the name (which may hold blanks): the state is the 3rd field, the start time the 22nd.
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return f.Length > 19 && long.TryParse(f[19], NumberStyles.None, CultureInfo.InvariantCulture, out long t) ? t : null;
    }

    /// <summary>Whether the process of that id has ended and waits to be reaped (state Z).</summary>
    public static bool Zombie(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            int at = stat.LastIndexOf(')');
            return at > 0 && at + 2 < stat.Length && stat[at + 2] is 'Z' or 'X';
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Removes the entries of a process that is gone: only those of that process, by its id and start time (another
    /// process's, one that has the same id later among them, are left); nothing of a process still there, which a
    /// tool may still reach through its diagnostic socket. Gives what it removed.
    /// </summary>
    public static List<string> Remove(int pid, long start, string? tempDir = null)
    {
        var removed = new List<string>();
        if (StartTime(pid) == start && !Zombie(pid)) return removed; // still there (a zombie uses nothing of them)
        foreach (var entry in Of(pid, start, tempDir))
        {
            try
            {
                if (!File.Exists(entry)) continue; // a pipe or a socket is there as a file is
                File.Delete(entry);
                removed.Add(entry);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return removed;
    }
}
