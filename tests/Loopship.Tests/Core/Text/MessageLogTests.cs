/*
 * Exercises the static backlog in MessageLog: RecordLog takes in pending words, RegistLog commits
 * them to mesLogText, and neither has any effect until ClearLog has started the log. Most tests
 * call these directly, while the last one goes through a Screen with two text areas, whose
 * ClearText does the committing. Since the log and Setting.language are shared by the whole
 * process, each test starts from a reset and ends with one.
 */
using Loopship.Core;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core.Visual;

/// <summary>
/// Classes in one xUnit collection don't run in parallel with each other, which the static state
/// needs.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MessageLogTests : IDisposable
{
    private const string O = MessageLog.HighlightOpen;
    private const string C = MessageLog.HighlightClose;

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before each one. Tests that
    /// don't set a language rely on 1 and its "()" pair.
    /// </summary>
    public MessageLogTests()
    {
        MessageLog.Reset();
        Setting.language = 1;
    }

    public void Dispose()
    {
        MessageLog.Reset();
        Setting.language = 0;
    }

    [Fact]
    public void Before_any_clear_nothing_is_recorded()
    {
        MessageLog.RecordLog(messageLogType.messageLogType_Text, "x");
        MessageLog.RegistLog(messageLogType.messageLogType_Text);
        Assert.Empty(MessageLog.mesLogText);
        Assert.Empty(MessageLog.mesLogText_now);
    }

    [Theory]
    [InlineData(0, "（）")]
    [InlineData(1, "()")]
    [InlineData(2, "（）")]
    public void A_cleared_backlog_starts_with_one_highlighted_bracket_pair(int language, string pair)
    {
        Setting.language = language;
        MessageLog.ClearLog();
        Assert.Equal(new[] { O + pair + C }, MessageLog.mesLogText);
    }

    /// <summary>
    /// An op is a kind letter and its words ("N:Vesa"), or "R:" and the kind to commit. The first
    /// expected line is written without its tags, which the test adds; later highlighted lines
    /// carry their own.
    /// </summary>
    public static TheoryData<int, string[], string[]> Entries => new()
    {
        // name and text: the name line, then the indented lines
        { 1, new[] { "N:Vesa", "T:Hello", "T:there", "R:T" }, new[] { "()", "Vesa", "  Hello", "  there" } },
        // text without a name: highlighted
        { 1, new[] { "T:narration", "R:T" }, new[] { "()", O + "narration" + C } },
        // a dialog entry is preceded by a blank line, and the text after it too
        { 1, new[] { "D:Save?", "R:D", "T:after", "R:T" }, new[] { "()", "  ", "          Save?", "  ", O + "after" + C } },
        // text after text: no separator; committing a name adds nothing
        { 0, new[] { "T:a", "R:T", "N:x", "R:N", "T:b", "R:T" }, new[] { "（）", O + "a" + C, O + "b" + C } },
        { 0, new[] { "N:名", "T:行", "R:T" }, new[] { "（）", "名", "\u3000行" } },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Backlog_lines(int language, string[] ops, string[] expected)
    {
        Setting.language = language;
        MessageLog.ClearLog();
        foreach (var op in ops)
        {
            var kind = op[0] switch
            {
                'N' => messageLogType.messageLogType_Name,
                'T' => messageLogType.messageLogType_Text,
                _ => messageLogType.messageLogType_Dialog,
            };
            if (op.StartsWith("R:"))
            {
                var k = op[2] switch { 'N' => messageLogType.messageLogType_Name, 'T' => messageLogType.messageLogType_Text, _ => messageLogType.messageLogType_Dialog };
                MessageLog.RegistLog(k);
            }
            else MessageLog.RecordLog(kind, op[2..]);
        }
        var exp = expected.Select((e, i) => i == 0 ? O + e + C : e).ToArray();
        Assert.Equal(exp, MessageLog.mesLogText);
    }

    [Fact]
    public void The_backlog_keeps_at_most_1000_lines()
    {
        MessageLog.ClearLog();
        // Each commit adds one line, since text after text has no separator. With the bracket pair
        // that makes 1001, one over the limit, so the oldest line goes.
        for (int i = 0; i < 1000; i++)
        {
            MessageLog.RecordLog(messageLogType.messageLogType_Text, "line " + i);
            MessageLog.RegistLog(messageLogType.messageLogType_Text);
        }
        Assert.Equal(1000, MessageLog.mesLogText.Count);
        Assert.Equal(O + "line 0" + C, MessageLog.mesLogText[0]); // the bracket pair was pushed out
        MessageLog.RecordLog(messageLogType.messageLogType_Text, "line 1000");
        MessageLog.RegistLog(messageLogType.messageLogType_Text);
        Assert.Equal(1000, MessageLog.mesLogText.Count);
        Assert.Equal(O + "line 1" + C, MessageLog.mesLogText[0]);
    }

    [Fact]
    public void A_text_area_records_its_lines_and_commits_them_when_cleared()
    {
        using var h = new ScreenHarness();
        MessageLog.ClearLog();
        var s = new Screen();
        s.Initialize(h.Rs, h.Sp, true);
        var name = new TextArea();
        var text = new TextArea();
        s.SetTextArea(name, "mainname", 20, 1, 30, new System.Numerics.Vector2(0, 0), 0, 0, null, TextAlign.k_text_Left);
        s.SetTextArea(text, "test", 10, 3, 30, new System.Numerics.Vector2(0, 40), 0, 0, null, TextAlign.k_text_Left);
        name.logType = messageLogType.messageLogType_Name;
        text.logType = messageLogType.messageLogType_Text;
        s.SetText("mainname", "Vesa", true, true);
        s.SetText("test", "aaa bbb ccc ddd", true, true);
        // The text goes first because its commit brings the pending name along. As the "R:N" entry
        // above shows, a name committed before its text is not listed. The break at 10 characters
        // leaves the blank at the end of "aaa bbb ".
        text.ClearText(0, true);
        name.ClearText(0, true);
        Assert.Equal(new[] { O + "()" + C, "Vesa", "  aaa bbb ", "  ccc ddd" }, MessageLog.mesLogText);
    }
}
