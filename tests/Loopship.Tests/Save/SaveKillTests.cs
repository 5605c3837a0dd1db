using System.Diagnostics;
using Loopship.Core.Platform;
using Loopship.Save;
using Loopship.SaveCrashChild;
using Loopship.Tests.Fixtures;
using Xunit.Abstractions;

namespace Loopship.Tests.Save;

/// <summary>
/// A child process saves and is killed, as a player's game may be at any moment; the next start must find every slot
/// holding the game of the last save the child acknowledged, or of the one under way, with that game's snapshot
/// beside it and no snapshot of a later time.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class SaveKillTests(ITestOutputHelper output)
{
    /// <summary>How often the endless autosaves are killed, each time at a random moment after the first save.</summary>
    private const int RandomKills = 10;

    /// <summary>Long past any first save of a loaded machine: only a child that hangs reaches it.</summary>
    private static readonly TimeSpan ChildHangLimit = TimeSpan.FromMinutes(2);

    internal static string ChildPath => Path.Combine(AppContext.BaseDirectory, "Loopship.SaveCrashChild.dll");

    private static string DotnetHost()
        => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    private static Process StartChild(params string[] args)
    {
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A killed runtime leaves its debugger pipes and diagnostics socket in the temporary folder: the child opens none.
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(ChildPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    internal static async Task<(int Exit, List<string> Lines, string Error)> RunChild(params string[] args)
    {
        using var child = StartChild(args);
        var error = child.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (await child.StandardOutput.ReadLineAsync() is { } line) lines.Add(line);
        if (!child.WaitForExit(60_000))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail("the kill child did not end");
        }
        return (child.ExitCode, lines, await error);
    }

    [Fact]
    public async Task Killed_at_every_write_point_each_slot_holds_the_last_acknowledged_game_or_the_one_under_way()
    {
        Assert.True(File.Exists(ChildPath), "the crash child is built beside the tests");
        using var whole = new TempDir();
        var (exit, lines, error) = await RunChild(whole.Path, "--script");
        Assert.True(exit == 0, error);
        var points = lines.Where(l => l.StartsWith("point ")).ToList();
        int n = int.Parse(lines[^1].Split(' ')[1]);
        Assert.Equal(n, points.Count);
        // the operation each point belongs to: the number of acknowledgements before it
        var opOfPoint = new int[n + 1];
        int acks = 0;
        foreach (var l in lines)
        {
            if (l.StartsWith("ack ")) acks++;
            else if (l.StartsWith("point ")) opOfPoint[int.Parse(l.Split(' ')[1])] = acks;
        }
        Assert.Equal(SaveKillScript.Operations.Length, acks);
        Verify(whole.Path, acks - 1, "the run that was not killed", out _);

        var dirs = Enumerable.Range(0, n + 1).Select(_ => new TempDir()).ToArray();
        try
        {
            var runs = new (int Exit, List<string> Lines, string Error)[n + 1];
            using var gate = new SemaphoreSlim(Math.Max(2, Environment.ProcessorCount / 2));
            await Task.WhenAll(Enumerable.Range(1, n).Select(async k =>
            {
                await gate.WaitAsync();
                try { runs[k] = await RunChild(dirs[k].Path, "--script", k.ToString()); }
                finally { gate.Release(); }
            }));

            int mended = 0;
            var perOp = new int[SaveKillScript.Operations.Length];
            for (int k = 1; k <= n; k++)
            {
                var run = runs[k];
                string where = points[k - 1];
                Assert.True(run.Exit != 0 && !run.Lines.Any(l => l.StartsWith("points ")), $"{where}: the child was not killed\n{run.Error}");
                Assert.Equal(where.Split(' ')[2], run.Lines.Last(l => l.StartsWith("point ")).Split(' ')[2]);
                int acked = run.Lines.Where(l => l.StartsWith("ack ")).Select(l => int.Parse(l[4..])).DefaultIfEmpty(-1).Max();
                Assert.Equal(opOfPoint[k] - 1, acked);
                perOp[acked + 1]++;
                Verify(dirs[k].Path, acked, where, out bool wasMended);
                if (wasMended) mended++;
            }
            output.WriteLine($"{n} write points; killed at each; start-up mended the snapshots after {mended} of them");
            for (int i = 0; i < perOp.Length; i++)
                output.WriteLine($"  {perOp[i],3} points in \"{SaveKillScript.Operations[i].Name}\"");
            // a kill between the auto file and its snapshot is what start-up mends
            Assert.True(mended > 0);
        }
        finally
        {
            foreach (var d in dirs) d.Dispose();
        }
    }

    /// <summary>
    /// The next start over what a kill left: every slot holds the game the operations up to <paramref name="acked"/>
    /// left there, or the one the next operation was making; a slot in use loads, has the snapshot of its auto file
    /// and none later; nothing half-written or set aside is left.
    /// </summary>
    private static void Verify(string dir, int acked, string where, out bool mended)
    {
        mended = Enumerable.Range(0, SaveDataManager.MAX_SLOTID_NUM).Any(s => SnapshotsOutOfStep(dir, s));
        var m = SaveFixture.NewManager(new DirectoryStorage(dir));
        var ops = SaveKillScript.Operations;
        for (int slot = 0; slot < SaveDataManager.MAX_SLOTID_NUM; slot++)
        {
            var allowed = new List<SlotGame?> { acked >= 0 ? ops[acked].SlotsAfter[slot] : null };
            if (acked + 1 < ops.Length) allowed.Add(ops[acked + 1].SlotsAfter[slot]);
            SlotGame? seen = null;
            if (m.IsSlotExist(slot))
            {
                Assert.True(m.LoadSlot(slot, "auto.data"), $"{where}: slot {slot} is in use but its auto file does not load");
                var img = m.m_saveDataImage;
                seen = new SlotGame(img.loop, img.day, img.state);
                Assert.False(SnapshotsOutOfStep(dir, slot), $"{where}: slot {slot}'s snapshots are out of step with its auto file after start-up");
                if (seen == ops[5].SlotsAfter[0] && slot == 0)
                    // what the slot's list shows (a later snapshot the mend set aside is out of it, kept by name)
                    Assert.Equal(SaveKillScript.PastOfSlot0AfterSaveC, Directory.GetFiles(Path.Combine(dir, "save/slot0/past")).Select(Path.GetFileName)
                        .Where(SaveDataManager.IsSnapshotName).Order(StringComparer.Ordinal));
            }
            Assert.True(allowed.Contains(seen), $"{where}: slot {slot} holds {seen?.ToString() ?? "nothing"}, expected {string.Join(" or ", allowed.Select(a => a?.ToString() ?? "nothing"))}");
        }
        var left = Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".tmp", StringComparison.Ordinal) || f.EndsWith(SaveDataManager.DeletingSuffix, StringComparison.Ordinal));
        Assert.True(!left.Any(), $"{where}: left behind: {string.Join(", ", left)}");
        foreach (var f in Directory.EnumerateFiles(Path.Combine(dir, "save"), "*.data", SearchOption.AllDirectories))
        {
            byte[] bytes = File.ReadAllBytes(f);
            if (Path.GetFileName(f) == "setting.data") SavePipeline.Decode<SaveDataManager.PrefDataFileImage>(bytes);
            else SavePipeline.Decode<SaveDataManager.SaveDataFileImage>(bytes);
        }
    }

    /// <summary>True when a slot's auto file lacks its snapshot (or has a different one), or a later snapshot exists.</summary>
    private static bool SnapshotsOutOfStep(string dir, int slot)
    {
        string slotDir = Path.Combine(dir, "save", "slot" + slot);
        string auto = Path.Combine(slotDir, "auto.data");
        if (!File.Exists(auto)) return false;
        byte[] bytes = File.ReadAllBytes(auto);
        var img = SavePipeline.Decode<SaveDataManager.SaveDataFileImage>(bytes);
        string snapshot = img.day == 1 && img.state == 0
            ? Path.Combine(slotDir, "0100.data")
            : Path.Combine(slotDir, "past", SaveDataManager.SnapshotName(img.day, img.state));
        if (!File.Exists(snapshot) || !File.ReadAllBytes(snapshot).AsSpan().SequenceEqual(bytes)) return true;
        string past = Path.Combine(slotDir, "past");
        return Directory.Exists(past) && Directory.GetFiles(past).Select(Path.GetFileName)
            .Any(name => SaveDataManager.IsSnapshotName(name) && int.Parse(name!.AsSpan(0, 4)) > img.day * 100 + img.state);
    }

    [Fact]
    public async Task Killed_at_random_moments_of_endless_autosaves_the_slot_holds_the_last_acknowledged_save_or_the_next()
    {
        Assert.True(File.Exists(ChildPath), "the crash child is built beside the tests");
        using var dir = new TempDir();
        var rng = new Random(8);
        int last = 0;
        for (int kill = 0; kill < RandomKills; kill++)
        {
            using var child = StartChild(dir.Path);
            var error = child.StandardError.ReadToEndAsync();
            var seen = new List<int>();
            var firstSave = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var reading = Task.Run(async () =>
            {
                while (await child.StandardOutput.ReadLineAsync() is { } line)
                    if (line.StartsWith("saved "))
                    {
                        lock (seen) seen.Add(int.Parse(line[6..]));
                        firstSave.TrySetResult();
                    }
            });
            // The child's first save, or its end without one; the limit only catches a child that hangs.
            var first = await Task.WhenAny(firstSave.Task, reading, Task.Delay(ChildHangLimit));
            if (first != firstSave.Task)
            {
                if (!child.HasExited) child.Kill(entireProcessTree: true);
                await child.WaitForExitAsync();
                await reading;
                Assert.Fail((first == reading ? $"kill {kill + 1}: the crash child ended without saving: "
                    : $"kill {kill + 1}: the crash child printed no save in {ChildHangLimit.TotalMinutes} min: ") + await error);
            }
            await Task.Delay(rng.Next(5, 120));
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync();
            await reading;
            string childError = await error;
            lock (seen) Assert.True(seen.Count > 0, "the crash child did not save: " + childError);

            // This run went on from the game the last one left, and its last acknowledged save, or the one after it,
            // is what the slot holds now.
            int acked = seen[^1];
            Assert.Equal(last + 1, seen[0]);
            var m = SaveFixture.NewManager(new DirectoryStorage(dir.Path));
            Assert.True(m.IsSlotExist(0));
            Assert.True(m.LoadSlot(0, "auto.data"));
            int loop = m.m_saveDataImage.loop;
            Assert.True(loop == acked || loop == acked + 1, $"the slot holds save {loop}, the child acknowledged {acked}");
            Assert.False(SnapshotsOutOfStep(dir.Path, 0));
            last = loop;
        }
        Assert.DoesNotContain(Directory.EnumerateFiles(dir.Path, "*", SearchOption.AllDirectories), f => f.EndsWith(".tmp"));
    }
}
