/*
 * Checks that a failed Trace.Assert reaches an AssertLog as a single line through its Sink, and
 * that control then returns to the statement after it.
 */
using System.Diagnostics;
using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core.Platform;

[Collection(GlobalStateCollection.Name)]
public class AssertLogTests
{
    [Fact]
    public void AFailedCheckIsReportedAndTheProcessGoesOn()
    {
        // Trace.Listeners is shared by the whole process, so the finally block must put these back
        // even when an assertion fails.
        var saved = new TraceListener[Trace.Listeners.Count];
        Trace.Listeners.CopyTo(saved, 0);
        var lines = new List<string>();
        try
        {
            Trace.Listeners.Clear();
            Trace.Listeners.Add(new AssertLog { Sink = lines.Add });
            Trace.Assert(false, "counts disagree");
            Assert.Single(lines);
            Assert.Contains("internal check failed: counts disagree", lines[0]);
        }
        finally
        {
            Trace.Listeners.Clear();
            Trace.Listeners.AddRange(saved);
        }
    }
}
