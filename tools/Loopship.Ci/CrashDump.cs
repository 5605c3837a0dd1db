using System.Diagnostics;

namespace Loopship.Ci;

/// <summary>
/// The evidence of a window run that dies: each starts with the .NET runtime's dump on a crash switched on (a full
/// dump, one file a run under dumps/ of the output folder). A run that failed keeps its dump, and its native
/// backtrace (every thread's, read by gdb) goes into its log and onto the console; every other run's dump is deleted.
/// </summary>
public static class CrashDump
{
    /// <summary>Where a run's dump goes.</summary>
    public static string PathOf(string outDir, Run run) => Path.Combine(outDir, "dumps", run.Name + ".dmp");

    /// <summary>The variables that make the runtime write the run's dump when the process crashes.</summary>
    public static IReadOnlyDictionary<string, string> Environment(string outDir, Run run)
    {
        string dump = PathOf(outDir, run);
        Directory.CreateDirectory(Path.GetDirectoryName(dump)!);
        File.Delete(dump); // a dump left by an earlier run is not this run's
        return new Dictionary<string, string>
        {
            ["DOTNET_DbgEnableMiniDump"] = "1",
            ["DOTNET_DbgMiniDumpType"] = "4",
            ["DOTNET_DbgMiniDumpName"] = dump,
        };
    }

    /// <summary>
    /// After the run: a failed run's dump is kept and its backtrace appended to the log (and printed); a passed run's
    /// dump, if any, is deleted. Gives the backtrace's text, or null when there was none to read.
    /// </summary>
    public static string? Settle(string outDir, Run run, int exitCode, string log, Func<string, string?>? backtrace = null)
    {
        string dump = PathOf(outDir, run);
        if (!File.Exists(dump)) return null;
        if (exitCode == 0)
        {
            File.Delete(dump);
            return null;
        }
        string text = (backtrace ?? Backtrace)(dump) ?? "gdb is not available: the dump is kept unread";
        string report = $"\nci: {run.Name} crashed (exit {exitCode}); its dump is kept: {dump}\nci: native backtrace:\n{text}\n";
        File.AppendAllText(log, report);
        Console.WriteLine(report);
        return text;
    }

    /// <summary>Every thread's native backtrace of a dump, by gdb; null when gdb cannot be started.</summary>
    public static string? Backtrace(string dump)
    {
        try
        {
            var psi = new ProcessStartInfo("gdb") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-batch", "-nx", "-ex", "set pagination off", "-ex", "thread apply all bt 40", Dotnet(), dump })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            string text = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(TimeSpan.FromMinutes(5))) p.Kill(entireProcessTree: true);
            return text + err.Result;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    // The executable the dump came from: the dotnet host that ran the game.
    private static string Dotnet()
    {
        var fromPath = (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(d => Path.Combine(d, "dotnet")).FirstOrDefault(File.Exists);
        return fromPath ?? Process.GetCurrentProcess().MainModule?.FileName ?? "dotnet";
    }
}
