using System.Numerics;
using Loopship.Core;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core.Dialogue;

/// <summary>Button presses the test sets for one frame.</summary>
public sealed class PressInput : IControllerInput
{
    public readonly HashSet<int> Pressed = new();
    public bool IsButtonPressed(int key) => Pressed.Contains(key);
    public bool IsButtonDown(int key) => false;
    public bool IsMouseEnterPressed() => false;
    public bool IsDirPressing(int dir, int firstBeat, int contBeat) => false;
}

[Collection(GlobalStateCollection.Name)]
public sealed class YesNoDialogTests : IDisposable
{
    private readonly ScreenHarness _h = new();
    private readonly PressInput _in = new();

    public YesNoDialogTests() => _h.Input = _in;

    public void Dispose() => _h.Dispose();

    private YesNoDialogScreen Open(bool canSelect, int lines = 1, uint layer = 60400, string text = "Overwrite the save?")
    {
        _h.Sp.SetDialogScreen(layer, text, lines, canSelect);
        for (int i = 0; i < 30; i++)
        {
            _h.Frame();
            if (_h.Map[layer] is YesNoDialogScreen { state: 1 } d) return d;
        }
        throw new InvalidOperationException("the dialog never showed");
    }

    private void Press(int button)
    {
        _in.Pressed.Add(button);
        _h.Frame();
        _in.Pressed.Clear();
    }

    private void PastGuard() => _h.Frames(20);

    // mode, button pressed -> answer in slot 0 (-1: none, the dialog stays open)
    [Theory]
    [InlineData(true, 0, 1)]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 0)]
    [InlineData(false, 1, -1)]
    public void Answers_by_mode(bool canSelect, int button, int answer)
    {
        var d = Open(canSelect);
        PastGuard();
        Press(button);
        Assert.Equal(answer, _h.Sp.GetSelect(0));
        Assert.Equal(-1, _h.Sp.GetSelect(0));
        Assert.Equal(answer >= 0, d.IsFinished());
        _h.Frame();
        Assert.Equal(answer >= 0, _h.Map[60400] is null); // the opening step removed it
    }

    // mode, first press, second press a frame later -> answer left in slot 0
    [Theory]
    [InlineData(true, 0, 1, 1)]
    [InlineData(true, 1, 0, 0)]
    public void A_dialog_left_on_its_layer_after_answering_takes_no_second_answer(bool canSelect, int first, int second, int answer)
    {
        // Opened directly, as a screen does for its own notices: nobody removes it in the frame it answers.
        var d = new YesNoDialogScreen();
        _h.Sp.SetScreen(d, 60400, false);
        d.SetDialogMessage("Saved.", 1, canSelect);
        for (int i = 0; i < 30 && d.state != 1; i++) _h.Frame();
        PastGuard();
        Press(first);
        Assert.True(d.IsFinished());
        Press(second);
        Assert.Equal(answer, _h.Sp.GetSelect(0));
        Assert.Same(d, _h.Map[60400]);
    }

    [Fact]
    public void Input_inside_the_guard_is_ignored_and_a_pointer_choice_stays_latched()
    {
        var d = Open(true);
        Press(0);
        Assert.False(d.IsFinished());
        d.PointerEnter(1);
        d.EnterActionButton(1); // the no button, during the guard
        Assert.True(d.isNo);
        PastGuard();
        Assert.True(d.IsFinished());
        Assert.Equal(0, _h.Sp.GetSelect(0));
    }

    [Fact]
    public void The_guard_counts_frame_time_not_the_phase_clock()
    {
        var d = Open(true);
        // The frame loop hands in the wrapped clock (here half a minute in): the guard must still hold.
        _in.Pressed.Add(0);
        d.MyUpdate(30f, _in, false);
        d.MyUpdate(45f, _in, false);
        Assert.False(d.IsFinished());
        Assert.Equal(-1, _h.Sp.select[0]);
    }

    [Fact]
    public void A_covered_dialog_takes_no_input_and_does_not_type()
    {
        var d = Open(false, text: "A long notice that types slowly across the window");
        _h.Map[60500] = new Screen { coverOther = true };
        var area = d.m_textAreaMap["mes"];
        area.showTime = 200;
        var before = area.posNow;
        PastGuard();
        Press(0);
        Assert.False(d.IsFinished());
        Assert.Equal(before, area.posNow);
        Assert.False(d.isMouseEnable);
        _h.Map.Remove(60500);
        PastGuard(); // the guard counts only frames the dialog is uncovered
        Press(0);
        Assert.True(d.IsFinished());
    }

    [Fact]
    public void Opening_a_dialog_empties_every_mailbox_slot()
    {
        for (int i = 0; i < _h.Sp.select.Length; i++) _h.Sp.select[i] = 5;
        Open(true);
        Assert.All(_h.Sp.select, v => Assert.Equal(-1, v));
    }

    // lines the message is broken into, lines asked for -> first line y, window top, extra window height: the message
    // is placed for the lines asked for, and for more only when it breaks into more
    [Theory]
    [InlineData(1, 1, 245f, 181f, 0f)]
    [InlineData(3, 3, 209f, 181f, 0f)]
    [InlineData(4, 4, 169f, 141f, 40f)]
    [InlineData(1, 2, 227f, 181f, 0f)]
    [InlineData(1, 3, 209f, 181f, 0f)]
    [InlineData(2, 4, 169f, 141f, 40f)]
    [InlineData(4, 2, 169f, 141f, 40f)]
    public void Layout_by_line_count(int lines, int asked, float textY, float windowY, float taller)
    {
        var message = string.Join("\n", Enumerable.Repeat("a few words", lines));
        Assert.InRange(YesNoDialogScreen.MessageY(Math.Max(lines, asked)), textY - 0.01f, textY + 0.01f);
        var d = Open(false, asked, text: message);
        var area = d.m_textAreaMap["mes"];
        Assert.Equal(lines, area.strList.Count);
        Assert.Equal(-textY * 4f / 3f, area.position.Y, 3); // frame pixels, y up
        var window = d.m_spriteMap[0];
        Assert.Equal(new Vector2(193f, windowY), window.GetDisplayOffset());
        Assert.True(window.GetVisible());
        Assert.Equal(0, window.Node.SiblingIndex);
        float height = window.GetSizeInDisplay().Y;
        PastGuard();
        Press(0);
        var one = Open(false, 1);
        Assert.Equal(taller, height - one.m_spriteMap[0].GetSizeInDisplay().Y, 3);
    }

    /// <summary>
    /// A message of four lines or more, in its taller window, keeps its first line at least as far under the window's
    /// top as a message of three does, and its last line above the buttons.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_taller_message_stays_inside_its_window_above_the_buttons(int lines)
    {
        // The window's top, the first line's top and the last line's foot, the buttons' top (frame pixels, y down).
        (float Top, float First, float Last, float Buttons) Place(int n)
        {
            var d = Open(false, n, text: string.Join("\n", Enumerable.Repeat("a few words", n)));
            var window = d.m_spriteMap[0];
            var labels = d.m_textAreaMap["mes"].textSpriteList;
            var place = (window.GetDisplayOffset().Y * 4f / 3f, labels[0].Position.Y,
                labels[n - 1].Position.Y + labels[n - 1].Size.Y, d.m_spriteMap[1000].GetDisplayOffset().Y * 4f / 3f);
            PastGuard();
            Press(0);
            return place;
        }
        var three = Place(3);
        var taller = Place(lines);
        Assert.True(taller.First - taller.Top >= three.First - three.Top - 0.01f,
            $"the first line stands {taller.First - taller.Top} under the window's top, three lines' {three.First - three.Top}");
        Assert.True(taller.Last <= taller.Buttons, $"the last line runs {taller.Last - taller.Buttons} into the buttons");
    }

    /// <summary>A long message is broken by its characters a line alone (80 in English), however wide its letters: the
    /// words are written to fit the window, the dialog sets no width of its own; every line is kept.</summary>
    [Fact]
    public void A_long_message_is_broken_by_characters_alone_and_kept_whole()
    {
        Setting.language = 1;
        var message = string.Join(" ", Enumerable.Repeat("WWWW", 40));
        var d = Open(false, 1, text: message);
        var area = d.m_textAreaMap["mes"];
        var lines = area.strList;
        Assert.True(lines.Count > 1);
        Assert.All(lines.SkipLast(1), l => Assert.InRange(l.Length, 76, 80));
        Assert.Equal(0f, area.maxWidth);
        Assert.Equal(message, string.Concat(lines));
    }

    [Theory]
    [InlineData(0, 30)]
    [InlineData(1, 80)]
    [InlineData(2, 30)]
    public void Characters_per_line_by_language(int language, int chars)
    {
        Setting.language = language;
        var d = Open(false);
        Assert.Equal(chars, d.m_textAreaMap["mes"].maxLength);
    }

    [Fact]
    public void On_a_touch_screen_a_touch_on_no_shows_its_cursor_and_answers_on_release()
    {
        Setting.isPlatformMobile = true;
        var d = Open(true);
        PastGuard();
        var no = d.m_spriteMap[1001].Node;
        no.PointerUp!(no); // a release without entering first does not count
        _h.Frame();
        Assert.False(d.IsFinished());
        no.PointerEnter!(no);
        Assert.True(d.m_spriteMap[1051].GetVisible());
        no.PointerUp!(no);
        _h.Frame();
        Assert.True(d.IsFinished());
        Assert.Equal(0, _h.Sp.GetSelect(0));
    }

    [Fact]
    public void Key_hints_name_submit_and_cancel_and_follow_the_mode()
    {
        var gd = Loopship.Game.State.Data.gd;
        int ui = gd.pf_uiMode;
        try
        {
            gd.pf_uiMode = 0;
            var d = Open(true);
            Assert.Equal(new[] { "Enter", "Z" }, d.hints.Select(h => h.Text));
            Assert.All(d.hints, h => Assert.True(h.IsShown));
            gd.pf_uiMode = 1;
            _h.Sp.ChangeUITexture();
            Assert.All(d.hints, h => Assert.False(h.IsShown));
        }
        finally { gd.pf_uiMode = ui; }
    }

    [Fact]
    public void The_answer_goes_to_the_backlog_as_a_dialog_entry()
    {
        MessageLog.SetLogEnable(true);
        Open(false, text: "Saved.");
        PastGuard();
        Press(0);
        Assert.Contains(MessageLog.mesLogText, t => t.Contains("Saved.", StringComparison.Ordinal));
    }

    // A dialog builds from what the last one let go: after a dialog of either mode was answered, the next one draws what
    // a dialog opened first draws, takes its answer as one does, and was built from the last one's sprites.
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 2)]
    [InlineData(false, true, 1)]
    public void A_dialog_after_an_answered_one_draws_and_answers_as_the_first_one_does(bool firstCanSelect, bool canSelect, int lines)
    {
        static string[] Drawn(ScreenHarness h)
        {
            var list = new List<string>();
            foreach (ref readonly var c in h.LastFrame.Commands)
                list.Add($"{c} {c.Layer.Name} {c.Origin} {c.Source} {c.Material?.Type} {c.Node.Name} {c.Node.RaycastTarget}");
            return list.ToArray();
        }
        YesNoDialogScreen OpenIn(ScreenHarness h, bool select, string text)
        {
            h.Sp.SetDialogScreen(60400, text, lines, select);
            for (int i = 0; i < 30; i++)
            {
                h.Frame();
                if (h.Map[60400] is YesNoDialogScreen { state: 1 } d)
                {
                    h.Frames(20);
                    return d;
                }
            }
            throw new InvalidOperationException("the dialog never showed");
        }

        var fresh = new ScreenHarness { Input = _in };
        OpenIn(fresh, canSelect, "Leave the bridge?");
        var first = Drawn(fresh);

        var again = new ScreenHarness { Input = _in };
        var earlier = OpenIn(again, firstCanSelect, "Overwrite the save?\nIt cannot be undone.");
        var earlierSprites = earlier.m_spriteMap.Values.ToHashSet();
        _in.Pressed.Add(0);
        again.Frame();
        _in.Pressed.Clear();
        again.Frames(2);
        Assert.Null(again.Map[60400]);
        var d = OpenIn(again, canSelect, "Leave the bridge?");
        Assert.Equal(first, Drawn(again));
        Assert.Contains(d.m_spriteMap.Values, earlierSprites.Contains);

        _in.Pressed.Add(0);
        again.Frame();
        _in.Pressed.Clear();
        Assert.Equal(canSelect ? 1 : 0, again.Sp.GetSelect(0));
        fresh.Dispose();
        again.Dispose();
    }
}
