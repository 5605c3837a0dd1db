using System.Diagnostics;
using System.Runtime.InteropServices;
using Loopship.SaveFuzz;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Save;

/// <summary>
/// The hostile-input tool judges a case by the processor time its own work takes, never by a busy machine's clock: a
/// case that is slow only by the clock passes, one past the processor limit fails, the collections of what earlier
/// cases left are not the case's, and a case that never ends while it could run (waiting, or spinning) is a hang,
/// where one the machine freezes is waited for. Each report says both figures.
/// </summary>
[Collection(GlobalStateCollection.Name), OwnProcess] // alone: the measure reads the whole process's processor time
public class FuzzMeasureTests
{
    private sealed class Work : IFuzzKind
    {
        public readonly ManualResetEventSlim Release = new();
        public string Name => "measured";
        public bool Native => false;
        public KindCase Make(int index) => new(index, "any", "nothing", []);
        public (FuzzOutcome Outcome, string? Detail) Run(KindCase c) => (FuzzOutcome.Loaded, null);
        public bool LetsGo;
        public void Unblock(KindCase c) { if (LetsGo) Release.Set(); }
        public void Dispose() => Release.Set();
    }

    // Spins for a processor time of this thread alone (getrusage of the thread, Linux; elsewhere the process's, which
    // only makes the spin shorter), or until told to stop.
    private static void Spin(TimeSpan processor, ManualResetEventSlim? until = null)
    {
        var start = ThreadTime();
        while ((until is null || !until.IsSet) && ThreadTime() - start < processor) { }
    }

    private static TimeSpan ThreadTime()
    {
        var u = new long[18]; // struct rusage: the user and system times (seconds, microseconds), then 14 counts
        if (!OperatingSystem.IsLinux() || getrusage(1 /* RUSAGE_THREAD */, u) != 0) return Environment.CpuUsage.TotalTime;
        return TimeSpan.FromMicroseconds((u[0] + u[2]) * 1_000_000.0 + u[1] + u[3]);
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int getrusage(int who, [System.Runtime.InteropServices.Out] long[] usage);

    public enum Case { SlowByTheClock, OverTheProcessorLimit, Waits, Spins, BlockedUntilLetGo }

    [Theory]
    [InlineData(Case.SlowByTheClock, FuzzOutcome.Loaded)]
    [InlineData(Case.OverTheProcessorLimit, FuzzOutcome.OverTime)]
    [InlineData(Case.Waits, FuzzOutcome.Hung)]
    [InlineData(Case.Spins, FuzzOutcome.Hung)]
    [InlineData(Case.BlockedUntilLetGo, FuzzOutcome.Hung)]
    public void A_case_is_judged_by_its_processor_time_and_a_hang_by_the_clock(Case what, FuzzOutcome expected)
    {
        using var kind = new Work { LetsGo = what == Case.BlockedUntilLetGo };
        var c = kind.Make(0);
        Func<(FuzzOutcome, string?)> run = what switch
        {
            // 3 s by the clock, next to no processor time: as a case on a processor shared with busy loops.
            Case.SlowByTheClock => () => { Thread.Sleep(3000); Spin(TimeSpan.FromMilliseconds(200)); return (FuzzOutcome.Loaded, null); },
            Case.OverTheProcessorLimit => () => { Spin(TimeSpan.FromSeconds(KindRunner.ProcessorLimit + 0.3)); return (FuzzOutcome.Loaded, null); },
            Case.Spins => () => { Spin(TimeSpan.FromHours(1), kind.Release); return (FuzzOutcome.Loaded, null); },
            _ => () => { kind.Release.Wait(); return (FuzzOutcome.Loaded, null); },
        };
        var hangAfter = what == Case.SlowByTheClock || what == Case.OverTheProcessorLimit ? TimeSpan.FromSeconds(30) : TimeSpan.FromSeconds(1);
        var (outcome, detail, hung, took) = KindRunner.Measure(kind, c, run, hangAfter, TimeSpan.FromMilliseconds(500));
        kind.Release.Set();

        Assert.True(outcome == expected, $"{outcome}: {detail} ({took.Text})");
        Assert.Equal(expected == FuzzOutcome.Hung, hung);
        switch (what)
        {
            case Case.SlowByTheClock:
                Assert.True(took.Clock >= 3 && took.Processor < KindRunner.ProcessorLimit, took.Text);
                break;
            case Case.OverTheProcessorLimit:
                Assert.True(took.Processor > KindRunner.ProcessorLimit, took.Text);
                Assert.Matches(@"took \d+\.\d\d s of processor time, \d+\.\d s by the clock( \(the worker \d+\.\d\d s more besides the case's own\))? \(Loaded\)", detail);
                break;
            default:
                Assert.Matches(@"still running after 1 s it could run \(\d+ s by the clock\)", detail);
                Assert.Contains("s of processor time", detail);
                if (what == Case.BlockedUntilLetGo) Assert.Contains("it ended once let go", detail);
                break;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    [Fact]
    public void A_case_the_machine_freezes_past_its_hang_limit_is_waited_for()
    {
        using var kind = new Work();
        // A case waiting for a child of its own, which stops the whole process (this one) 0.4 s in for four seconds
        // and lets it go: past twice the hang limit by the clock, none of those four seconds it could run.
        Func<(FuzzOutcome, string?)> run = () =>
        {
            using var freezer = Process.Start("/bin/sh", ["-c", $"sleep 0.4; kill -STOP {Environment.ProcessId}; sleep 4; kill -CONT {Environment.ProcessId}"])!;
            freezer.WaitForExit();
            return (FuzzOutcome.Loaded, null);
        };
        var (outcome, detail, hung, took) = KindRunner.Measure(kind, kind.Make(0), run, TimeSpan.FromSeconds(1.5), TimeSpan.FromMilliseconds(500));
        Assert.True(outcome == FuzzOutcome.Loaded && !hung, $"{outcome}: {detail} ({took.Text})");
        Assert.True(took.Clock > 4, took.Text);
    }

    [Fact]
    public void The_collections_of_a_heap_earlier_cases_left_are_not_the_cases_processor_time()
    {
        using var kind = new Work();
        // What earlier cases left: a heap of a million small objects, which every full collection walks.
        var left = new List<object>();
        for (int i = 0; i < 1_000_000; i++) left.Add(new byte[24]);
        // The case does next to nothing itself; the collections (as a worker short of memory collects, again and
        // again) take past the limit of processor time.
        Func<(FuzzOutcome, string?)> run = () =>
        {
            var mine = ThreadTime();
            while (ThreadTime() - mine < TimeSpan.FromSeconds(KindRunner.ProcessorLimit + 0.5))
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            Spin(TimeSpan.FromMilliseconds(50));
            return (FuzzOutcome.Loaded, null);
        };
        var (outcome, detail, _, took) = KindRunner.Measure(kind, kind.Make(0), run, TimeSpan.FromSeconds(60), TimeSpan.FromMilliseconds(500));
        GC.KeepAlive(left);
        Assert.True(outcome == FuzzOutcome.Loaded, $"{outcome}: {detail} ({took.Text})");
        Assert.True(took.Processor < 1, took.Text);
        Assert.True(took.Besides > KindRunner.ProcessorLimit, took.Text);
        Assert.Contains("more besides the case's own", took.Text);
    }

    // Pages of a block of native memory made resident.
    private static IntPtr Resident(long bytes)
    {
        IntPtr block = System.Runtime.InteropServices.Marshal.AllocHGlobal((IntPtr)bytes);
        for (long at = 0; at < bytes; at += 4096) System.Runtime.InteropServices.Marshal.WriteByte(block, (int)at, 1);
        return block;
    }

    [Fact]
    public void Memory_the_process_gives_back_as_a_case_starts_is_not_the_cases_and_what_it_makes_resident_is()
    {
        if (!File.Exists("/proc/self/clear_refs")) return; // the resident peak is Linux's
        // A worker whose earlier cases left a large heap: a collection gives it back just as the next case's peak is
        // set (the collection's decommit is paced by the clock, so how much falls there is the machine's business).
        IntPtr left = Resident(300L << 20);
        var peak = ResidentPeak.Start(meanwhile: () => System.Runtime.InteropServices.Marshal.FreeHGlobal(left));
        Assert.True(peak.Grown < 32L << 20, $"a case that made nothing resident grew {peak.Grown >> 20} MB");

        var made = ResidentPeak.Start();
        IntPtr block = Resident(100L << 20);
        try { Assert.True(made.Grown >= 90L << 20, $"100 MB made resident counted {made.Grown >> 20} MB"); }
        finally { System.Runtime.InteropServices.Marshal.FreeHGlobal(block); }
    }
}
