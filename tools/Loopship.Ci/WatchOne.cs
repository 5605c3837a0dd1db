using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Loopship.Tooling;

namespace Loopship.Ci;

/// <summary>
/// CI's watch over one command, for the scripts that play the game outside the runner (bench/crash-stress.sh):
///   Loopship.Ci watch --folder DIR --log LOG [--name NAME] [--frame-limit S] [--limit S] -- COMMAND...
/// COMMAND runs in a session and process group of its own, its output appended to LOG; it runs the game through
/// <see cref="CrashDump.Wrapper"/> with DIR as the folder (DIR/pid, DIR/exit, the game's frame file DIR/frames, its
/// cores). The watch is the runner's own (<see cref="Watch"/>): a hang is no frame for S seconds it could run (60 by
/// default; no first frame within twice that; a main thread with no processor time for S where no frames are counted),
/// still there 10 s after crash words, a stop nobody lets go of for 600 s by the clock, the limit (0: none) in the
/// time it could run; each ends the run with its live backtrace and core, its whole process group with it, and
/// what its runtimes leave removed. Ends with the game's own exit code, 137 when the watch ended it, 124 at its limit,
/// 143 when the watch itself was stopped (SIGTERM, SIGINT); the log's last line gives the game's processor time.
/// </summary>
public static class WatchOne
{
    public static int Run(string[] args)
    {
        string? folder = null, log = null, name = null;
        double frameLimit = 60, limit = 0;
        int at = 0;
        for (; at < args.Length && args[at] != "--"; at++)
        {
            string a = args[at];
            if (at + 1 >= args.Length) return Usage($"{a} needs a value");
            string v = args[++at];
            switch (a)
            {
                case "--folder": folder = Path.GetFullPath(v); break;
                case "--log": log = Path.GetFullPath(v); break;
                case "--name": name = v; break;
                case "--frame-limit" when double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out frameLimit) && frameLimit > 0: break;
                case "--limit" when double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out limit) && limit >= 0: break;
                default: return Usage($"unknown option or value: {a} {v}");
            }
        }
        if (folder is null || log is null || at + 1 >= args.Length) return Usage("--folder, --log and a command after -- are needed");
        Directory.CreateDirectory(folder);
        var psi = new ProcessStartInfo("setsid");
        foreach (var a in new[] { "/bin/sh", "-c", "log=$1; shift; exec \"$@\" >>\"$log\" 2>&1 </dev/null", "sh", log }) psi.ArgumentList.Add(a);
        foreach (var a in args[(at + 1)..]) psi.ArgumentList.Add(a);
        bool stopped = false;
        void OnStop(PosixSignalContext context) { context.Cancel = true; stopped = true; }
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStop);
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStop);
        using var p = Process.Start(psi)!;
        var watch = new Watch
        {
            FrameLimit = TimeSpan.FromSeconds(frameLimit), StartUpLimit = TimeSpan.FromSeconds(2 * frameLimit),
            StallLimit = TimeSpan.FromSeconds(frameLimit), Limit = TimeSpan.FromSeconds(limit), Stopping = () => stopped,
        };
        watch.Run(p, Path.Combine(folder, "pid"), log, name ?? Path.GetFileName(folder), folder, Path.Combine(folder, "frames"));
        p.WaitForExit();
        string exitFile = Path.Combine(folder, "exit");
        int code = watch.Ended switch
        {
            Ending.Limit => Runner.LimitExit,
            Ending.RunnerStopped => Runner.StoppedExit,
            not null => Checks.HungExit,
            null => File.Exists(exitFile) && int.TryParse(File.ReadAllText(exitFile).Trim(), out int c) ? c : p.ExitCode,
        };
        var removed = watch.Seen.SelectMany(s => RuntimeEntries.Remove(s.Pid, s.Start)).ToList();
        if (removed.Count > 0) File.AppendAllText(log, $"ci: the runtime's entries its ended processes left are removed: {string.Join(", ", removed)}\n");
        File.AppendAllText(log, FormattableString.Invariant($"ci-watch: the game used {watch.GameProcessorSeconds:F1} processor seconds\n"));
        return code;
    }

    static int Usage(string why)
    {
        Console.Error.WriteLine($"ci watch: {why}\nusage: Loopship.Ci watch --folder DIR --log LOG [--name NAME] [--frame-limit S] [--limit S] -- COMMAND...");
        return 2;
    }
}
