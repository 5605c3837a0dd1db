using Loopship.Core;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;

namespace Loopship.Tests.Core.Platform;

/// <summary>The developer-log capture the tests use sees a whole session and refuses to pass when it saw nothing.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DevLogCaptureTests
{
    // the start-up switches the engine log off; the capture made before it still sees the lines written after it
    [Fact]
    public void A_capture_made_before_a_session_sees_the_lines_after_its_start_up()
    {
        var capture = new DevLogCapture();
        int atStart;
        using (var s = new GameSession(1))
        {
            lock (capture.Lines) atStart = capture.Lines.Count;
            DevLog.Write("after the start-up");
            Assert.True(DevLog.Enabled);
        }
        Assert.Contains("after the start-up", capture.Lines);
        capture.Dispose();
        Assert.True(atStart > 0, "nothing of the start-up was seen");
    }

    [Fact]
    public void A_capture_that_caught_no_line_fails()
    {
        var capture = new DevLogCapture();
        Assert.ThrowsAny<Exception>(capture.Dispose);
    }

    // the log is held on only while a capture lives: a switch to off made meanwhile takes hold once it is let go
    [Fact]
    public void The_log_goes_back_to_its_switch_once_the_capture_is_let_go()
    {
        bool before = DevLog.Enabled;
        var capture = new DevLogCapture();
        DevLog.Enabled = false;
        Assert.True(DevLog.Enabled);
        DevLog.Write("held");
        capture.Dispose();
        Assert.False(DevLog.Enabled);
        DevLog.Enabled = before;
    }
}
