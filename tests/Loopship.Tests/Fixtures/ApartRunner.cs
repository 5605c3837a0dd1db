using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Loopship.Tests.Fixtures.ApartFramework", "Loopship.Tests")]

namespace Loopship.Tests.Fixtures;

/// <summary>
/// The test framework of this assembly: xunit's own, with two changes to how a run goes.
/// <list type="bullet">
/// <item>The classes of <see cref="GlobalStateCollection"/> change process-wide state, so no two of them may run in
/// one process at once. Rather than run them one after another in the test host, each runs in a worker process of its
/// own (this assembly started again, see <see cref="ApartWorker"/>), one class (or part of a big class) at a time per
/// worker, as many workers side by side as there are processors, beside the host's own parallel collections. What one
/// class leaves process-wide never reaches a class running in another worker; within a worker, classes follow each
/// other as they did in the one collection. The host relays every result to the run as its own test's.</item>
/// <item>A line of progress (how many tests are done of how many, how many failed) goes to the run's output every
/// half minute, so a long run shows it is moving.</item>
/// </list>
/// </summary>
public sealed class ApartFramework : XunitTestFramework
{
    // Only the progress lines reach the run's output: xunit's other notes (shown since the runner's settings turn
    // its diagnostic messages on, the one way a line gets to the console) stay as quiet as they were.
    public ApartFramework(IMessageSink messageSink) : base(new ProgressOnly(messageSink)) { }

    private sealed class ProgressOnly(IMessageSink inner) : LongLivedMarshalByRefObject, IMessageSink
    {
        public bool OnMessage(IMessageSinkMessage message) =>
            message is IDiagnosticMessage and not ProgressMessage || inner.OnMessage(message);
    }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new ApartExecutor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);
}

internal sealed class ApartExecutor : XunitTestFrameworkExecutor
{
    public ApartExecutor(AssemblyName name, ISourceInformationProvider source, IMessageSink diagnostics)
        : base(name, source, diagnostics) { }

    protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink,
        ITestFrameworkExecutionOptions executionOptions)
    {
        using var runner = new ApartAssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
        await runner.RunAsync();
    }
}

internal sealed class ApartAssemblyRunner : XunitTestAssemblyRunner
{
    private Task<RunSummary>? _apart;
    private ProgressBus? _progress;

    public ApartAssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
        IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        : base(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions) { }

    internal static bool IsApart(ITestCollection collection) =>
        collection.CollectionDefinition?.Name == typeof(GlobalStateCollection).FullName;

    protected override IMessageBus CreateMessageBus()
    {
        _progress = new ProgressBus(base.CreateMessageBus(), TestCases.Count(), DiagnosticMessageSink);
        return _progress;
    }

    protected override async Task<RunSummary> RunTestCollectionsAsync(IMessageBus messageBus, CancellationTokenSource cancellationTokenSource)
    {
        var apart = TestCases.Where(c => IsApart(c.TestMethod.TestClass.TestCollection)).ToList();
        // Started first, so the workers run beside the parallel collections rather than after them.
        if (apart.Count > 0)
            _apart = Task.Run(() => new ApartRun(apart, messageBus, cancellationTokenSource).RunAsync());
        try
        {
            return await base.RunTestCollectionsAsync(messageBus, cancellationTokenSource);
        }
        finally
        {
            _progress?.Stop();
        }
    }

    protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection,
        IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource) =>
        _apart != null && IsApart(testCollection)
            ? _apart
            : base.RunTestCollectionAsync(messageBus, testCollection, testCases, cancellationTokenSource);
}

internal sealed class ProgressMessage(string line) : DiagnosticMessage(line);

/// <summary>
/// Passes every message on, counts the test cases finished and the tests' results, and says every half minute how far
/// the run is (a theory whose rows are found only as it runs is one case of several tests). The line is told from a
/// thread of its own: a timer's callback is queued to the thread pool behind the tests' own work, which the tests'
/// waits keep the pool from reaching on a loaded machine (a run at a load of 60 to 177 went 87.6 s without a line).
/// </summary>
internal sealed class ProgressBus : IMessageBus
{
    /// <summary>How often the line is told.</summary>
    public static readonly TimeSpan Every = TimeSpan.FromSeconds(30);

    private readonly IMessageBus _inner;
    private readonly int _total;
    private readonly IMessageSink _sink;
    private readonly ManualResetEventSlim _stop = new();
    private readonly Thread _teller;
    private int _cases, _tests, _failed, _skipped;

    public ProgressBus(IMessageBus inner, int total, IMessageSink sink) : this(inner, total, sink, Every) { }

    /// <summary>Tells the line every <paramref name="every"/> (the checks of the teller itself).</summary>
    internal ProgressBus(IMessageBus inner, int total, IMessageSink sink, TimeSpan every)
    {
        _inner = inner;
        _total = total;
        _sink = sink;
        _teller = new Thread(() => { while (!_stop.Wait(every)) Tell(); })
        {
            IsBackground = true, Name = "test progress",
        };
        _teller.Start();
    }

    public bool QueueMessage(IMessageSinkMessage message)
    {
        switch (message)
        {
            case ITestCaseFinished: Interlocked.Increment(ref _cases); break;
            case ITestFailed: Interlocked.Increment(ref _failed); Interlocked.Increment(ref _tests); break;
            case ITestSkipped: Interlocked.Increment(ref _skipped); Interlocked.Increment(ref _tests); break;
            case ITestPassed: Interlocked.Increment(ref _tests); break;
        }
        return _inner.QueueMessage(message);
    }

    private void Tell() =>
        _sink.OnMessage(new ProgressMessage($"{Volatile.Read(ref _cases)} of {_total} test cases done: {Volatile.Read(ref _tests)} tests run, "
            + $"{Volatile.Read(ref _failed)} failed, {Volatile.Read(ref _skipped)} skipped"));

    public void Stop() => _stop.Set();

    public void Dispose()
    {
        _stop.Set();
        _inner.Dispose();
    }
}

/// <summary>
/// One line between a worker and the host: a test case starting or finished, a test's result, a failure outside any
/// test (a class's clean-up), or the end of a class.
/// </summary>
internal sealed class ApartLine
{
    public const string Mark = "\u0001loopship-apart ";

    public string K { get; set; } = "";
    public string? Id { get; set; }
    public string? Name { get; set; }
    public string? Result { get; set; }
    public decimal Time { get; set; }
    public string? Output { get; set; }
    public string? Reason { get; set; }
    public string[]? Types { get; set; }
    public string[]? Messages { get; set; }
    public string[]? Stacks { get; set; }
    public int[]? Parents { get; set; }
    public int Run { get; set; }
    public int Failed { get; set; }
    public int Skipped { get; set; }

    /// <summary>The line's content, or null for anything else (what a test or a child of one printed there).</summary>
    public static ApartLine? Parse(string line)
    {
        if (!line.StartsWith(Mark, StringComparison.Ordinal)) return null;
        try
        {
            return JsonSerializer.Deserialize<ApartLine>(line.AsSpan(Mark.Length));
        }
        catch (JsonException)
        {
            return null; // broken by another writer: its test then fails for want of a result
        }
    }

    public string Format() => Mark + JsonSerializer.Serialize(this);
}

/// <summary>The host's side: the apart classes handed out one at a time to workers running side by side.</summary>
internal sealed class ApartRun
{
    private readonly IMessageBus _bus;
    private readonly CancellationTokenSource _cancel;
    private readonly ConcurrentQueue<List<IXunitTestCase>> _classes;
    private readonly int _workers;
    private readonly IReadOnlyDictionary<string, string>? _environment;

    /// <param name="environment">Variables set for the workers alone, beside what they inherit.</param>
    public ApartRun(List<IXunitTestCase> cases, IMessageBus bus, CancellationTokenSource cancel,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        _environment = environment;
        _bus = bus;
        _cancel = cancel;
        // A class goes out in parts of a few cases (a big or slow one would otherwise hold its worker long after the
        // others are done), unless it has a class fixture, which its tests then share as they do in one run. The parts
        // go out a class's first part after another's, then every class's second part, and so on, so every class has
        // begun early and what is left at the end is short parts.
        var parts = cases.GroupBy(c => c.TestMethod.TestClass.Class.Name).Select(g => g.ToList())
            .OrderByDescending(g => g.Count)
            .Select(g => HasClassFixture(g[0]) || OwnProcess(g[0]) ? [g] : g.Chunk(PartSize).Select(p => p.ToList()).ToList())
            .ToList();
        var classes = new List<List<IXunitTestCase>>();
        for (int round = 0; classes.Count < parts.Sum(p => p.Count); round++)
            foreach (var p in parts)
                if (round < p.Count) classes.Add(p[round]);
        _classes = new ConcurrentQueue<List<IXunitTestCase>>(classes);
        _workers = Math.Max(1, Math.Min(Environment.ProcessorCount, classes.Count));
    }

    /// <summary>The most test cases of a class a worker takes at once (a part).</summary>
    internal const int PartSize = 4;

    private static bool OwnProcess(IXunitTestCase testCase) =>
        testCase.TestMethod.TestClass.Class.ToRuntimeType().IsDefined(typeof(OwnProcessAttribute), false);

    private static bool HasClassFixture(IXunitTestCase testCase) =>
        testCase.TestMethod.TestClass.Class.ToRuntimeType().GetInterfaces()
            .Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IClassFixture<>));

    public async Task<RunSummary> RunAsync()
    {
        var summaries = await Task.WhenAll(Enumerable.Range(0, _workers).Select(_ => Task.Run(WorkAsync)));
        var total = new RunSummary();
        foreach (var s in summaries) total.Aggregate(s);
        return total;
    }

    private async Task<RunSummary> WorkAsync()
    {
        var summary = new RunSummary();
        Worker? worker = null;
        try
        {
            while (!_cancel.IsCancellationRequested && _classes.TryDequeue(out var group))
            {
                if (OwnProcess(group[0]))
                {
                    using var own = Worker.Start(_environment);
                    await RunClassAsync(own, group, summary);
                    continue;
                }
                worker ??= Worker.Start(_environment);
                if (!await RunClassAsync(worker, group, summary))
                {
                    worker.Dispose();
                    worker = null;
                }
            }
        }
        finally
        {
            worker?.Dispose();
        }
        return summary;
    }

    /// <summary>Runs one class in the worker and relays what it reports; false when the worker is gone.</summary>
    private async Task<bool> RunClassAsync(Worker worker, List<IXunitTestCase> group, RunSummary summary)
    {
        var byId = new Dictionary<string, IXunitTestCase>();
        var open = new HashSet<string>();
        var finished = new HashSet<string>();
        var sent = new List<IXunitTestCase>();
        foreach (var testCase in group)
        {
            string serialized;
            try
            {
                serialized = SerializationHelper.Serialize(testCase);
            }
            catch (Exception e)
            {
                Lost(testCase, started: false, $"the test case could not be handed to a worker process: {e.Message}", summary);
                continue;
            }
            byId[testCase.UniqueID] = testCase;
            sent.Add(testCase);
            await worker.Input.WriteLineAsync("case " + serialized);
        }
        await worker.Input.WriteLineAsync("run");
        await worker.Input.FlushAsync();

        bool done = false;
        string? text;
        while ((text = await worker.Output.ReadLineAsync()) != null)
        {
            var line = ApartLine.Parse(text);
            if (line == null) continue; // what a test printed on the worker's own output
            if (line.K == "done") { done = true; break; }
            IXunitTestCase? testCase = line.Id != null && byId.TryGetValue(line.Id, out var c) ? c : null;
            switch (line.K)
            {
                case "start" when testCase != null:
                    open.Add(testCase.UniqueID);
                    _bus.QueueMessage(new TestCaseStarting(testCase));
                    break;
                case "result" when testCase != null:
                {
                    var test = new XunitTest(testCase, line.Name ?? testCase.DisplayName);
                    _bus.QueueMessage(new TestStarting(test));
                    summary.Total++;
                    summary.Time += line.Time;
                    switch (line.Result)
                    {
                        case "pass":
                            _bus.QueueMessage(new TestPassed(test, line.Time, line.Output));
                            break;
                        case "skip":
                            summary.Skipped++;
                            _bus.QueueMessage(new TestSkipped(test, line.Reason));
                            break;
                        default:
                            summary.Failed++;
                            _bus.QueueMessage(new TestFailed(test, line.Time, line.Output, line.Types ?? [], line.Messages ?? [],
                                line.Stacks ?? [], line.Parents ?? []));
                            break;
                    }
                    _bus.QueueMessage(new TestFinished(test, line.Time, line.Output));
                    break;
                }
                case "finish" when testCase != null:
                    open.Remove(testCase.UniqueID);
                    finished.Add(testCase.UniqueID);
                    _bus.QueueMessage(new TestCaseFinished(testCase, line.Time, line.Run, line.Failed, line.Skipped));
                    break;
                case "error":
                    _bus.QueueMessage(new ErrorMessage(sent, line.Types ?? [], line.Messages ?? [], line.Stacks ?? [], line.Parents ?? []));
                    break;
            }
        }

        // Whatever the worker never finished fails: a test is never counted as run when its result did not come back.
        foreach (var testCase in sent)
        {
            if (finished.Contains(testCase.UniqueID)) continue;
            string why = done
                ? "the worker process ran its class but reported no result for this test"
                : $"the worker process running this class ended before the test's result ({worker.Ending()})";
            Lost(testCase, open.Contains(testCase.UniqueID), why, summary);
        }
        return done;
    }

    private void Lost(IXunitTestCase testCase, bool started, string why, RunSummary summary)
    {
        if (!started) _bus.QueueMessage(new TestCaseStarting(testCase));
        var test = new XunitTest(testCase, testCase.DisplayName);
        _bus.QueueMessage(new TestStarting(test));
        _bus.QueueMessage(new TestFailed(test, 0m, "", ["Loopship.Tests.ApartWorkerLost"], [why], [""], [-1]));
        _bus.QueueMessage(new TestFinished(test, 0m, ""));
        _bus.QueueMessage(new TestCaseFinished(testCase, 0m, 1, 1, 0));
        summary.Total++;
        summary.Failed++;
    }

    /// <summary>A worker: this assembly started again by the same runtime, reading classes on its input.</summary>
    private sealed class Worker : IDisposable
    {
        private readonly Process _process;
        private readonly Queue<string> _errors = new();

        public StreamWriter Input => _process.StandardInput;
        public StreamReader Output => _process.StandardOutput;

        private Worker(Process process) => _process = process;

        public static Worker Start(IReadOnlyDictionary<string, string>? environment)
        {
            string assembly = typeof(ApartWorker).Assembly.Location;
            string host = Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path : "dotnet";
            var info = new ProcessStartInfo(host)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = Environment.CurrentDirectory,
            };
            info.ArgumentList.Add("exec");
            info.ArgumentList.Add("--runtimeconfig");
            info.ArgumentList.Add(Path.ChangeExtension(assembly, ".runtimeconfig.json"));
            info.ArgumentList.Add("--depsfile");
            info.ArgumentList.Add(Path.ChangeExtension(assembly, ".deps.json"));
            info.ArgumentList.Add(assembly);
            info.ArgumentList.Add(ApartWorker.Argument);
            foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
            var process = new Process { StartInfo = info };
            var worker = new Worker(process);
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (worker._errors)
                {
                    worker._errors.Enqueue(e.Data);
                    while (worker._errors.Count > 20) worker._errors.Dequeue();
                }
            };
            process.Start();
            process.BeginErrorReadLine();
            return worker;
        }

        /// <summary>How the worker ended: its exit code and the last lines of its error output.</summary>
        public string Ending()
        {
            _process.WaitForExit();
            lock (_errors)
                return $"exit code {_process.ExitCode}" + (_errors.Count > 0 ? ": " + string.Join("\n", _errors) : "");
        }

        public void Dispose()
        {
            try
            {
                _process.StandardInput.Close();
                _process.WaitForExit();
            }
            catch (Exception)
            {
                // already gone
            }
            _process.Dispose();
        }
    }
}

/// <summary>
/// The worker's side: reads test cases on its input, runs them by xunit's own framework when told "run", and writes
/// what happens as <see cref="ApartLine"/>s on the output it had at start (a test that prints or swaps the console
/// cannot break the lines).
/// </summary>
internal static class ApartWorker
{
    public const string Argument = "--apart-worker";

    public static int Run()
    {
        var output = new StreamWriter(Console.OpenStandardOutput(), new System.Text.UTF8Encoding(false));
        var input = new StreamReader(Console.OpenStandardInput());
        var quiet = new Sink(_ => { });
        using var framework = new XunitTestFramework(quiet);
        var executor = framework.GetExecutor(typeof(ApartWorker).Assembly.GetName());
        var options = new Options();
        options.SetValue("xunit.execution.DisableParallelization", true);
        var cases = new List<ITestCase>();
        string? text;
        while ((text = input.ReadLine()) != null)
        {
            if (text.StartsWith("case ", StringComparison.Ordinal))
            {
                cases.Add(executor.Deserialize(text["case ".Length..]));
                continue;
            }
            if (text != "run") continue;
            using var finished = new ManualResetEventSlim();
            void Write(ApartLine line)
            {
                string formatted = line.Format();
                lock (output)
                {
                    output.WriteLine(formatted);
                    output.Flush();
                }
            }
            var sink = new Sink(message =>
            {
                switch (message)
                {
                    case ITestCaseStarting s: Write(new ApartLine { K = "start", Id = s.TestCase.UniqueID }); break;
                    case ITestCaseFinished f:
                        Write(new ApartLine { K = "finish", Id = f.TestCase.UniqueID, Time = f.ExecutionTime, Run = f.TestsRun,
                            Failed = f.TestsFailed, Skipped = f.TestsSkipped });
                        break;
                    case ITestPassed p:
                        Write(new ApartLine { K = "result", Id = p.TestCase.UniqueID, Name = p.Test.DisplayName, Result = "pass",
                            Time = p.ExecutionTime, Output = p.Output });
                        break;
                    case ITestSkipped k:
                        Write(new ApartLine { K = "result", Id = k.TestCase.UniqueID, Name = k.Test.DisplayName, Result = "skip",
                            Time = k.ExecutionTime, Output = k.Output, Reason = k.Reason });
                        break;
                    case ITestFailed f:
                        Write(new ApartLine { K = "result", Id = f.TestCase.UniqueID, Name = f.Test.DisplayName, Result = "fail",
                            Time = f.ExecutionTime, Output = f.Output, Types = f.ExceptionTypes, Messages = f.Messages,
                            Stacks = f.StackTraces, Parents = f.ExceptionParentIndices });
                        break;
                    case ITestAssemblyFinished:
                        finished.Set();
                        break;
                    case IFailureInformation e:
                        Write(new ApartLine { K = "error", Types = e.ExceptionTypes, Messages = e.Messages, Stacks = e.StackTraces,
                            Parents = e.ExceptionParentIndices });
                        break;
                }
            });
            executor.RunTests(cases, sink, options);
            finished.Wait();
            cases.Clear();
            Write(new ApartLine { K = "done" });
        }
        // A thread a test left running (a game's worker, a timer) must not keep the worker, and so the whole run, alive:
        // the host's own process ends the same way once its tests are done.
        output.Flush();
        Environment.Exit(0);
        return 0;
    }

    private sealed class Sink(Action<IMessageSinkMessage> handle) : LongLivedMarshalByRefObject, IMessageSink
    {
        public bool OnMessage(IMessageSinkMessage message)
        {
            handle(message);
            return true;
        }
    }

    private sealed class Options : ITestFrameworkExecutionOptions
    {
        private readonly Dictionary<string, object?> _values = new();

        public TValue GetValue<TValue>(string name) => _values.TryGetValue(name, out var v) && v is TValue t ? t : default!;

        public void SetValue<TValue>(string name, TValue value) => _values[name] = value;
    }
}

/// <summary>The assembly's entry: a worker when started as one; the tests themselves run under <c>dotnet test</c>.</summary>
internal static class TestsProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == ApartWorker.Argument) return ApartWorker.Run();
        Console.Error.WriteLine("Loopship.Tests: run the tests with `dotnet test`.");
        return 2;
    }
}
