using System.Diagnostics;
using Loopship.Tests.Save;

namespace Loopship.Tests.Fixtures;

/// <summary>
/// The held watch tells a thread held in an open (a pipe with no writer) from one that waits on something else for
/// longer than its still time, and passes on what the work threw.
/// </summary>
public sealed class HeldWatchTests
{
    [SkippableFact]
    public void An_open_of_a_pipe_with_no_writer_is_held_and_a_long_wait_elsewhere_is_not()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the thread's state is read on Linux");
        using var dir = new TempDir();
        string pipe = Path.Combine(dir.Path, "pipe");
        using (var mk = Process.Start("mkfifo", pipe)) mk.WaitForExit();
        try
        {
            Assert.False(HeldWatch.Finishes(() => { using var r = File.OpenRead(pipe); }));
        }
        finally
        {
            // Lets the held open go on, so that its thread ends.
            using var w = File.OpenHandle(pipe, FileMode.Open, FileAccess.Write);
        }
        using var never = new ManualResetEventSlim();
        Assert.True(HeldWatch.Finishes(() => never.Wait(HeldWatch.StillFor + TimeSpan.FromSeconds(2))));
        Assert.Throws<InvalidDataException>(() => HeldWatch.Finishes(() => throw new InvalidDataException("the work's own")));
    }
}
