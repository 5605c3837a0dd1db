using System.Numerics;
using Loopship.Core;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core.Visual;

[Collection(GlobalStateCollection.Name)]
public sealed class TextAreaTests
{
    private const string O = TextArea.OpenTag;
    private const string C = TextArea.CloseTag;

    public static TheoryData<int, int, string, string[]> Breaks => new()
    {
        // Japanese with M = 5
        { 0, 5, "あいうえおかき", new[] { "あいうえお", "かき" } },
        { 0, 5, "あいうえお、", new[] { "あいうえお、" } },
        // a stop just past the count stays on the line, and the closing mark after it begins the next
        { 0, 5, "あいうえお。」か", new[] { "あいうえお。", "」か" } },
        { 0, 5, "あいうえ「おか", new[] { "あいうえ", "「おか" } },
        { 0, 5, "あいうえおっか", new[] { "あいうえ", "おっか" } },
        // Chinese follows the same rules
        { 2, 4, "我们走吧。", new[] { "我们走吧。" } },
        { 2, 4, "我们走吧。好吗", new[] { "我们走", "吧。好吗" } },
        // English with maxLength 10: the break falls after the second space, which stays on the line
        { 1, 10, "aaa bbb ccc ddd", new[] { "aaa bbb ", "ccc ddd" } },
        { 1, 10, "abcdefghijklmno", new[] { "abcdefghij", "klmno" } },
        // no break needed; a trailing line feed makes an empty line
        { 1, 20, "short", new[] { "short" } },
        { 1, 20, "short\n", new[] { "short", "" } },
        // lines beyond maxLine (3) are dropped
        { 1, 20, "a\nb\nc\nd", new[] { "a", "b", "c" } },
        // a highlighted word in a line that needs no break keeps its tags where they were
        { 1, 20, "say " + O + "yes" + C + " now", new[] { "say " + O + "yes" + C + " now" } },
        // a span that continues over a break is closed on the first line and reopened on the next
        { 0, 5, "あい" + O + "うえおか" + C + "き", new[] { "あい" + O + "うえお" + C, O + "か" + C + "き" } },
        // a Latin word in Japanese or Chinese breaks where the line ends, as any other characters do
        { 0, 5, "あいうAdaは", new[] { "あいうAd", "aは" } },
        { 2, 5, "我们找Ada了", new[] { "我们找Ad", "a了" } },
        { 0, 6, "あいうAdaは", new[] { "あいうAda", "は" } },
        { 0, 5, "あいうAda" + O + "は" + C, new[] { "あいうAd", "a" + O + "は" + C } },
        // a word longer than the line is cut where the line ends
        { 0, 5, "Adalbertaは", new[] { "Adalb", "ertaは" } },
        // a line of one character that is a surrogate pair leaves no empty line after it
        { 1, 1, "\U0001F600\U0001F600", new[] { "\U0001F600", "\U0001F600" } },
    };

    /// <summary>
    /// A box narrower than its count of characters breaks each line at the box's width: the fixed measurer gives a
    /// Latin letter 10 pixels and a kana 20 at size 20; a line that fits stays whole.
    /// </summary>
    [Theory]
    [InlineData(1, 100f, "aaa bbb ccc ddd", new[] { "aaa bbb ", "ccc ddd" })]
    [InlineData(1, 150f, "aaa bbb ccc ddd", new[] { "aaa bbb ccc ddd" })]
    [InlineData(1, 60f, "abcdefghij", new[] { "abcdef", "ghij" })]
    [InlineData(0, 100f, "あいうえおかき", new[] { "あいうえお", "かき" })]
    [InlineData(0, 80f, "あいうAdaは", new[] { "あいうAd", "aは" })]
    [InlineData(1, 100f, "say " + O + "yes" + C + " now or never", new[] { "say " + O + "yes" + C + " ", "now or ", "never" })]
    public void Lines_break_at_the_width_of_their_box(int language, float width, string text, string[] expected)
    {
        var fit = new LineFit(new Loopship.Core.Platform.FixedTextMeasurer(), 20f, width);
        var lines = TextArea.BreakLines(text, 80, 9, language, fit);
        Assert.Equal(expected, lines);
    }

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Lines_break_by_the_language_rules(int language, int maxLength, string text, string[] expected)
    {
        Assert.Equal(expected, TextArea.BreakLines(text, maxLength, 3, language));
    }

    [Fact]
    public void A_surrogate_pair_is_never_split_by_a_break()
    {
        var lines = TextArea.BreakLines("abcd\U0001F600ef", 5, 3, 1);
        foreach (var l in lines)
        {
            Assert.False(l.Length > 0 && char.IsHighSurrogate(l[^1]));
            Assert.False(l.Length > 0 && char.IsLowSurrogate(l[0]));
        }
        Assert.Equal("abcd\U0001F600ef", string.Concat(lines));
    }

    [Theory]
    [InlineData("ab" + O + "cd", 3, "ab")]            // inside the opening tag: back to before it
    [InlineData("ab" + O + "cd", 18, "ab" + O)]       // just after it
    [InlineData("ab" + O + "cd" + C, 21, "ab" + O + "cd")] // inside the closing tag
    [InlineData("a\U0001F600b", 2, "a")]              // between the halves of a pair
    [InlineData("a\U0001F600b", 3, "a\U0001F600")]
    public void A_label_never_shows_half_a_tag_or_half_a_pair(string line, int count, string shown)
    {
        Assert.Equal(shown, TextArea.LabelText(line, count));
    }

    [Theory]
    [InlineData("<color=red>Bob</color>", "\uFF1Ccolor=red>Bob\uFF1C/color>")]
    [InlineData("<color=\"yellow\">x", "\uFF1Ccolor=\"yellow\">x")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("Pell", "Pell")]
    public void Player_text_cannot_open_mark_up(string name, string escaped)
    {
        Assert.Equal(escaped, TextArea.EscapePlayerText(name));
    }

    [Fact]
    public void A_name_filled_into_a_line_cannot_open_mark_up()
    {
        string line = Util.FillPlaceholders("{0} waves. " + O + "Hi" + C, "<color=\"yellow\">Pell</color>");
        Assert.Equal("\uFF1Ccolor=\"yellow\">Pell\uFF1C/color> waves. " + O + "Hi" + C, line);
        var lines = TextArea.BreakLines(line, 60, 3, 1);
        Assert.Equal(line, lines[0]); // only the line's own highlight is a tag
    }

    [Theory]
    [InlineData(1, "one two " + O + "three four" + C + " five six", 14, "one two " + O + "three " + C, O + "four" + C + " five six")]
    [InlineData(0, "あいう" + O + "えおかき" + C + "くけこ", 5, "あいう" + O + "えお" + C, O + "かき" + C + "くけこ")]
    public void A_highlight_broken_over_two_lines_ends_where_its_words_end(int language, string text, int max, string first, string second)
    {
        var lines = TextArea.BreakLines(text, max, 3, language);
        Assert.Equal([first, second], lines);
    }

    [Fact]
    public void Only_the_highlight_tag_is_mark_up_on_a_label()
    {
        string line = "x<color=red>y" + O + "z" + C;
        Assert.Equal("x\uFF1Ccolor=red>y" + O + "z" + C, TextArea.LabelText(line, line.Length));
    }

    private static (ScreenHarness h, Screen s, TextArea a) Area(int showTime, int maxLength = 20, int lines = 3)
    {
        var h = new ScreenHarness();
        var s = new Screen();
        s.Initialize(h.Rs, h.Sp, true);
        var a = new TextArea();
        s.SetTextArea(a, "test", maxLength, lines, 40, new Vector2(10, 20), showTime, 0, null, TextAlign.k_text_Left);
        return (h, s, a);
    }

    // What a player could see of an area's labels, and what its owner could have left on them.
    private static string Labels(TextArea a) => string.Join("\n", a.textSpriteList.Select(l =>
        $"{l.Name} '{l.Text}' {l.ShownLength} {l.Active} {l.Position} {l.Size} {l.Pivot} {l.Scale} {l.Color} {l.FontSize} {l.Align} "
        + $"{l.RaycastTarget} {l.Tag ?? "-"} {l.PointerDown is null} {l.Children.Count} {l.Parent?.Name}"));

    [Fact]
    public void An_area_set_up_after_others_were_let_go_shows_what_a_first_area_shows()
    {
        var (h, s, first) = Area(showTime: 0, lines: 4);
        using var _ = h;
        string fresh = Labels(first);
        // What a day leaves on the labels of an area: text, colour, a click target and a hit box of its owner.
        s.SetText("test", "a line\nand another", true, false);
        foreach (var l in first.textSpriteList)
        {
            l.Tag = "owner";
            l.PointerDown = _ => { };
            l.AddChild(new Loopship.Core.Platform.RectNode("hit"));
            l.Scale = new Vector2(2f, 2f);
        }
        var labels = first.textSpriteList.ToList();
        s.RemoveTextArea("test");
        Assert.All(labels, l => Assert.Null(l.Parent));

        var again = new TextArea();
        s.SetTextArea(again, "test", 20, 4, 40, new Vector2(10, 20), 0, 0, null, TextAlign.k_text_Left);
        Assert.All(again.textSpriteList, l => Assert.Contains(l, labels));
        Assert.Equal(fresh, Labels(again));

        // Set up again in place: its labels go back and come again as new.
        s.SetText("test", "more", true, false);
        s.SetTextArea(again, "test", 20, 4, 40, new Vector2(10, 20), 0, 0, null, TextAlign.k_text_Left);
        Assert.Equal(fresh, Labels(again));
    }

    [Fact]
    public void Typewriter_reveals_by_milliseconds_per_character_then_pauses_four_times_that()
    {
        var (h, s, a) = Area(showTime: 50);
        using var _ = h;
        s.SetText("test", "abcdef", false, false);
        Assert.Equal(200, a.waitAfterHyoji);
        int frames = 0;
        while (a.posOld < TextArea.lastPos && frames < 100) { s.MyUpdate(0f, null, false); frames++; }
        // 6 characters at 50 ms need 300 ms: 18 frames of 1/60 s
        Assert.InRange(frames, 18, 19);
        Assert.False(a.Finished());
        int pause = 0;
        while (!a.Finished() && pause < 100) { s.MyUpdate(0f, null, false); pause++; }
        Assert.InRange(pause, 11, 13); // about 200 ms
        Assert.Equal("abcdef", a.textSpriteList[0].Shown.ToString());
    }

    [Fact]
    public void Zero_show_time_shows_everything_on_the_first_update_and_skip_ends_the_pause()
    {
        var (h, s, a) = Area(showTime: 0);
        using var _ = h;
        s.SetText("test", "hello there", true, false);
        Assert.Equal("hello there", a.textSpriteList[0].Shown.ToString());
        Assert.True(a.textSpriteList[0].Active);

        var (h2, s2, a2) = Area(showTime: 100);
        using var __ = h2;
        s2.SetText("test", "slow text", false, false);
        s2.MyUpdate(0f, null, false);
        a2.skip = true;
        s2.MyUpdate(0f, null, false);
        Assert.Equal("slow text", a2.textSpriteList[0].Shown.ToString());
        Assert.True(a2.Finished());
    }

    [Fact]
    public void Tag_characters_count_in_the_timing_but_are_never_shown_half()
    {
        var (h, s, a) = Area(showTime: 17);
        using var _ = h;
        s.SetText("test", "a" + O + "b" + C, false, false);
        var seen = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            s.MyUpdate(0f, null, false);
            seen.Add(a.textSpriteList[0].Shown.ToString());
        }
        Assert.All(seen, t => Assert.True(t == "" || t == "a" || t == "a" + O || t == "a" + O + "b" || t == "a" + O + "b" + C, t));
        // 1 + 16 + 1 + 8 = 26 characters at about one a frame: the whole line is not shown before frame 25
        Assert.NotEqual("a" + O + "b" + C, seen[20]);
        Assert.Equal("a" + O + "b" + C, seen[^1]);
    }

    [Fact]
    public void Typing_allocates_nothing_per_frame_and_draws_the_revealed_part_of_each_line()
    {
        var (h, s, a) = Area(showTime: 30, maxLength: 30, lines: 3);
        using var _ = h;
        const string text = "The night shift logs a fault in\nthe " + O + "cold-sleep bay" + C + " and nobody\nsigns for it before the morning.";
        s.SetText("test", text, false, false);
        for (int i = 0; i < 4; i++) s.MyUpdate(0f, null, false);
        h.Scene.BuildDrawList(h.LastFrame);

        long bytes = Allocation.Smallest(() =>
        {
            for (int i = 0; i < 8; i++)
            {
                s.MyUpdate(0f, null, false);
                h.Scene.BuildDrawList(h.LastFrame);
            }
        });

        Assert.Equal(0, bytes);
        Assert.True(a.posOld is > 0 and < TextArea.lastPos, "the measured frames were typing frames");
        // What is drawn is the revealed start of the first line, never more.
        var drawn = h.LastFrame.Commands.ToArray().Where(c => c.Kind == Loopship.Core.Platform.DrawKind.Text).ToArray();
        Assert.Single(drawn);
        Assert.Equal("The night shift logs a fault in"[..a.posOld], drawn[0].ShownText.ToString());
    }

    [Fact]
    public void A_covered_screen_stops_typing()
    {
        var (h, s, a) = Area(showTime: 17);
        using var _ = h;
        s.SetText("test", "abcdef", false, false);
        for (int i = 0; i < 3; i++) s.MyUpdate(0f, null, true);
        Assert.Equal(0, a.posOld);
        Assert.Equal(0f, a.timer);
        s.MyUpdate(0f, null, false);
        s.MyUpdate(0f, null, false);
        Assert.True(a.posOld > 0);
    }

    [Fact]
    public void An_area_with_no_text_is_finished_and_an_empty_text_only_clears()
    {
        var (h, s, a) = Area(showTime: 50);
        using var _ = h;
        Assert.True(a.Finished());
        s.SetText("test", "x", true, false);
        s.SetText("test", "", false, false);
        Assert.Empty(a.strList);
        Assert.True(a.Finished());
    }

    [Fact]
    public void Lines_are_placed_a_line_height_apart_in_canvas_units()
    {
        var (h, s, a) = Area(showTime: 0);
        using var _ = h;
        // (10, 20) authoring → canvas (13.33, 26.67) from the top-left; height 40 → 53.33 between lines
        Assert.Equal(13.333f, a.textSpriteList[0].Position.X, 2);
        Assert.Equal(26.667f, a.textSpriteList[0].Position.Y, 2);
        Assert.Equal(26.667f + 53.333f, a.textSpriteList[1].Position.Y, 2);
    }

    [Fact]
    public void Missing_text_area_names_are_skipped()
    {
        var (h, s, _) = Area(showTime: 0);
        using var __ = h;
        Assert.Equal(1, s.SetText("nothing", "x", true, true));
        s.m_textAreaMap["nothing"].SetText("y");
        Assert.Equal(1, s.RemoveTextArea("nothing"));
    }
}

internal static class TextAreaTestExtensions
{
    public static void SetText(this TextArea a, string text)
    {
        string s = text;
        a.SetText(ref s, false, false);
    }
}
