using System.Diagnostics;
using Loopship.SaveFuzz;
using Loopship.Tests.Fixtures;
using Xunit.Abstractions;

namespace Loopship.Tests.Save;

/// <summary>
/// Hostile save files at every layer of the format, through the loads of a game started headless: none may throw,
/// hang, or change the file it was given. CI runs the same generator over ten thousand cases.
/// </summary>
[Collection(GlobalStateCollection.Name), OwnProcess] // alone: each case is judged by the whole process's processor time
public class SaveFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void Hostile_save_files_are_refused_or_loaded_and_never_throw_hang_or_change_a_file()
    {
        using var fuzzer = new SaveFuzzer(seed: 26);
        var report = fuzzer.RunMany(350);
        output.WriteLine(report.Table());

        Assert.True(report.Failures.Count == 0, string.Join("\n", report.Failures.Take(5).Select(f => $"case {f.Case.Index} {f.Outcome}: {f.Case.What}: {f.Detail}")));
        Assert.Equal(350, report.Cases);
        // Every layer is reached and refused at least once, and some files of the right shape get through, so the
        // save and the rules after a load run too.
        foreach (var layer in Enum.GetValues<FuzzLayer>())
            Assert.True(report.Count(layer, FuzzOutcome.Refused) > 0, layer + " was never refused");
        Assert.True(report.Count(FuzzOutcome.Loaded) > 0);
    }

    [Fact]
    public void A_case_is_the_same_file_for_the_same_seed_and_index()
    {
        byte[][] first;
        using (var a = new SaveFuzzer(seed: 5)) first = Enumerable.Range(0, 40).Select(i => a.Make(i).Bytes).ToArray();
        using var b = new SaveFuzzer(seed: 5);
        for (int i = 0; i < 40; i++) Assert.True(first[i].AsSpan().SequenceEqual(b.Make(i).Bytes), $"case {i} differs");
    }

    // A failure found by one run is made again by another: every kind's cases are the same in two processes (the
    // runtime's string and hash codes are salted per process, so nothing of a case may come from them).
    [Fact]
    public async Task Every_kind_makes_the_same_case_in_another_process()
    {
        string tool = Path.Combine(AppContext.BaseDirectory, "Loopship.SaveFuzz.dll");
        Assert.True(File.Exists(tool), tool);
        var runs = Enumerable.Range(0, 2).Select(_ => Task.Run(() =>
        {
            var psi = new ProcessStartInfo("dotnet", $"\"{tool}\" --kind all --hashes 24 --seed 7")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            string text = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(300_000), "the tool did not end");
            Assert.True(p.ExitCode == 0, err.GetAwaiter().GetResult());
            return text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        })).ToArray();
        string[] first = await runs[0], second = await runs[1];
        Assert.Equal(FuzzKinds.Names.Length * 24, first.Length);
        foreach (var kind in FuzzKinds.Names) Assert.Contains(first, l => l.StartsWith(kind + " ", StringComparison.Ordinal));
        for (int i = 0; i < first.Length; i++) Assert.True(first[i] == second[i], $"{first[i]} and, in another process, {second[i]}");
    }
}
