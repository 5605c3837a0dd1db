using System.Collections.Concurrent;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Loopship.Tests.Fixtures;

/// <summary>
/// The classes that must run apart run in a worker process, and what the worker reports reaches the run as the
/// host's own results: a pass, a failure with its message, a skip with its reason; a worker that ends in the middle
/// of its class fails every test it did not finish, never passing one it did not run.
/// </summary>
public class ApartRunTests
{
    private const string ModeVariable = "LOOPSHIP_APART_PROBE";

    /// <summary>Not public, so the run never finds it: these checks hand its cases to a worker themselves.</summary>
#pragma warning disable xUnit1000 // hidden from the run on purpose
    internal sealed class Probe
#pragma warning restore xUnit1000
    {
        [Fact]
        public void Passes() => Assert.Contains(ApartWorker.Argument, Environment.GetCommandLineArgs());

        [Fact]
        public void Fails() => Assert.Fail("the probe fails here");

        [Fact(Skip = "the probe skips here")]
        public void Skipped() { }

        [Theory, InlineData(1), InlineData(2)]
        public void Rows(int n) => Assert.True(n > 0);

        [Fact]
        public void Exits()
        {
            if (Environment.GetEnvironmentVariable(ModeVariable) == "exit") Environment.Exit(3);
        }
    }

    private sealed class Bus : IMessageBus
    {
        public readonly ConcurrentQueue<IMessageSinkMessage> Messages = new();
        public bool QueueMessage(IMessageSinkMessage message) { Messages.Enqueue(message); return true; }
        public void Dispose() { }
    }

    private static List<IXunitTestCase> Cases(params string[] methods)
    {
        var assembly = new TestAssembly(new ReflectionAssemblyInfo(typeof(Probe).Assembly));
        var testClass = new TestClass(new TestCollection(assembly, null, "probe"), new ReflectionTypeInfo(typeof(Probe)));
        var cases = new List<IXunitTestCase>();
        foreach (var name in methods)
        {
            var method = new TestMethod(testClass, new ReflectionMethodInfo(typeof(Probe).GetMethod(name)!));
            cases.Add(name == nameof(Probe.Rows)
                ? new XunitTheoryTestCase(new NullMessageSink(), TestMethodDisplay.Method, TestMethodDisplayOptions.None, method)
                : new XunitTestCase(new NullMessageSink(), TestMethodDisplay.Method, TestMethodDisplayOptions.None, method));
        }
        return cases;
    }

    private static (RunSummary Summary, Bus Bus) Run(List<IXunitTestCase> cases, string mode)
    {
        var bus = new Bus();
        using var cancel = new CancellationTokenSource();
        var summary = new ApartRun(cases, bus, cancel, new Dictionary<string, string> { [ModeVariable] = mode }).RunAsync().GetAwaiter().GetResult();
        return (summary, bus);
    }

    private static void EveryCaseStartsAndFinishesOnce(List<IXunitTestCase> cases, Bus bus)
    {
        foreach (var c in cases)
        {
            Assert.Single(bus.Messages.OfType<ITestCaseStarting>(), m => m.TestCase == c);
            Assert.Single(bus.Messages.OfType<ITestCaseFinished>(), m => m.TestCase == c);
        }
    }

    [Fact]
    public void Each_result_a_worker_reports_reaches_the_run_as_the_hosts_own_case()
    {
        var cases = Cases(nameof(Probe.Passes), nameof(Probe.Fails), nameof(Probe.Skipped), nameof(Probe.Rows), nameof(Probe.Exits));
        var (summary, bus) = Run(cases, "");

        Assert.Equal(6, summary.Total); // the theory's two rows are two tests of one case
        Assert.Equal(1, summary.Failed);
        Assert.Equal(1, summary.Skipped);
        EveryCaseStartsAndFinishesOnce(cases, bus);
        // The pass proves it ran in a worker: the check reads the worker's command line.
        Assert.Single(bus.Messages.OfType<ITestPassed>(), m => m.TestCase == cases[0]);
        var failed = Assert.Single(bus.Messages.OfType<ITestFailed>());
        Assert.Same(cases[1], failed.TestCase);
        Assert.Contains("the probe fails here", failed.Messages[0]);
        var skipped = Assert.Single(bus.Messages.OfType<ITestSkipped>());
        Assert.Equal("the probe skips here", skipped.Reason);
        Assert.Equal(2, bus.Messages.OfType<ITestPassed>().Count(m => m.TestCase == cases[3]));
        Assert.Equal(4, bus.Messages.OfType<ITestPassed>().Count());
    }

    [Fact]
    public void A_worker_that_ends_midway_fails_every_test_it_did_not_finish_and_none_it_did()
    {
        var cases = Cases(nameof(Probe.Passes), nameof(Probe.Exits), nameof(Probe.Rows));
        var (summary, bus) = Run(cases, "exit");

        EveryCaseStartsAndFinishesOnce(cases, bus);
        var exited = Assert.Single(bus.Messages.OfType<ITestFailed>(), m => m.TestCase == cases[1]);
        Assert.Contains("exit code 3", exited.Messages[0]);
        // The others either passed before the exit or fail for want of a result; none is lost or counted twice.
        foreach (var c in new[] { cases[0], cases[2] })
        {
            var results = bus.Messages.OfType<ITestResultMessage>().Where(m => m.TestCase == c).ToList();
            Assert.NotEmpty(results);
            Assert.True(results.All(r => r is ITestPassed) || results.Single() is ITestFailed);
        }
        int failedTests = bus.Messages.OfType<ITestFailed>().Count();
        Assert.Equal(failedTests, summary.Failed);
        Assert.Equal(bus.Messages.OfType<ITestResultMessage>().Count(), summary.Total);
    }
}
