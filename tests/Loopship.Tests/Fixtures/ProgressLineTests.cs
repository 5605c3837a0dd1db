using Xunit.Abstractions;
using Xunit.Sdk;

namespace Loopship.Tests.Fixtures;

/// <summary>
/// The run's progress line keeps its beat while every thread of the pool is busy, as the tests' own waits keep it on
/// a loaded machine: the line is told from a thread of its own.
/// </summary>
[Collection(GlobalStateCollection.Name), OwnProcess] // holds the whole thread pool
public class ProgressLineTests
{
    private sealed class Inner : IMessageBus
    {
        public bool QueueMessage(IMessageSinkMessage message) => true;
        public void Dispose() { }
    }

    private sealed class Lines : LongLivedMarshalByRefObject, IMessageSink
    {
        public int Count;
        public bool OnMessage(IMessageSinkMessage message)
        {
            if (message is ProgressMessage) Interlocked.Increment(ref Count);
            return true;
        }
    }

    [Fact]
    public void The_progress_line_is_told_while_the_thread_pool_is_held()
    {
        ThreadPool.GetMinThreads(out int min, out int io);
        ThreadPool.GetMaxThreads(out int max, out int maxIo);
        Assert.True(ThreadPool.SetMaxThreads(min, maxIo));
        using var release = new ManualResetEventSlim();
        using var held = new CountdownEvent(min);
        try
        {
            // Every thread the pool may have waits (as tests blocked on a process, a file, a lock).
            for (int i = 0; i < min; i++) ThreadPool.QueueUserWorkItem(_ => { held.Signal(); release.Wait(); });
            Assert.True(held.Wait(TimeSpan.FromMinutes(1)), "the pool's threads were not all taken");
            var lines = new Lines();
            using var bus = new ProgressBus(new Inner(), 10, lines, TimeSpan.FromMilliseconds(100));
            // Three lines at least, a tenth of a second apart; waited for up to 20 s, as a loaded machine may take.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (Volatile.Read(ref lines.Count) < 3 && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(50);
            Assert.True(lines.Count >= 3, $"{lines.Count} lines in {clock.Elapsed} with the pool held");
        }
        finally
        {
            release.Set();
            ThreadPool.SetMaxThreads(max, maxIo);
        }
    }
}
