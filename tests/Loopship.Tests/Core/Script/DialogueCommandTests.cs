/*
 * Checks the script commands that stage a line of dialogue: portraits and expressions, the zoom,
 * the message window and the backlog. A test queues steps on the fixture's ScriptParser, lets
 * RunQueue play frames until the queue is empty, then reads the screens at layers 0 (background),
 * 20 (portraits) and 50 (window). Passing press: false is a check in itself, because RunQueue
 * throws if steps are still left at its frame limit.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core.Dialogue;

/// <summary>
/// Data.gd, the character table and MessageLog are static, so the tests share one xUnit collection
/// and do not run in parallel with each other.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DialogueCommandTests : IDisposable
{
    private readonly DialogueFixture _f = new();

    public void Dispose() => _f.Dispose();

    // the pieces of a split line -> the expression shown
    [Theory]
    [InlineData(new[] { "Hello" }, 0)]
    [InlineData(new[] { "Hello", "5" }, 5)]
    [InlineData(new[] { "Hello", "105" }, 5)]
    [InlineData(new[] { "Hello", "100" }, 0)]
    [InlineData(new[] { "Hello", "0" }, 0)]
    [InlineData(new[] { "Hello", "-105" }, -5)]
    [InlineData(new[] { "Hello", "3", "4" }, 0)]
    [InlineData(new[] { "Hello", "abc" }, 0)]
    [InlineData(new[] { "Hello", "" }, 0)]
    [InlineData(new[] { "Hello", " 7 " }, 7)]
    [InlineData(new[] { "Hello", "4.5" }, 0)]
    [InlineData(new[] { "Hello", "99999999999" }, 0)]
    public void Face_numbers_of_a_line(string[] lang, int expression)
        => Assert.Equal(expression, ScriptParser.FaceOf(lang));

    /// <summary>
    /// A portrait's key is the character's id times 100, plus the expression for the face that goes
    /// with the body: character 3 with expression 5 gives 300 and 305. Sorting gives the tests a
    /// fixed order to compare with.
    /// </summary>
    private List<uint> VisiblePortraitKeys()
    {
        var keys = new List<uint>();
        foreach (var (k, s) in _f.Chara.m_spriteMap)
            if (k is >= 100 and < 1500 && s.GetVisible()) keys.Add(k);
        keys.Sort();
        return keys;
    }

    /// <summary>
    /// Seat 2 holds character 3, so the body is 300. "105" and "5" both end as expression 5 and add
    /// 305; "100" and a missing face end as 0 and add no second key.
    /// </summary>
    [Theory]
    [InlineData("105", new uint[] { 300, 305 })]
    [InlineData("5", new uint[] { 300, 305 })]
    [InlineData("100", new uint[] { 300 })]
    [InlineData(null, new uint[] { 300 })]
    public void A_line_of_seat_2_shows_its_portrait_with_the_expression(string? face, uint[] keys)
    {
        var lang = face is null ? new List<string> { "Good morning." } : new List<string> { "Good morning.", face };
        _f.Sp.SetNormalSerifu(2, -1, 1, lang, false, false, false, true);
        _f.RunQueue(press: false);
        Assert.Equal(keys, VisiblePortraitKeys());
        var body = _f.Chara.m_spriteMap[300];
        // The zoom onto position 1 starts at x 240 and is 480 wide, so its middle is 480, written
        // as 2 * 240. The body's centre is off that middle by the face offset scaled by the body's
        // size.
        Assert.Equal(body.m_faceCenter * body.GetSize() + 2 * 240, body.GetCenterPosition().X, 2);
        Assert.Equal(Screen.Placement(new Vector4(240f, 80f, 480f, 270f)), _f.H.Map[0]!.m_clipNew); // the zoom onto position 1
        Assert.Null(_f.H.Map[30]); // the frozen copy is gone
        Assert.Equal("Good morning.", DialogueFixture.Text(_f.Window, "test"));
        Assert.True(DialogueFixture.Visible(_f.Window, 300));
    }

    /// <summary>
    /// Seat 3 holds character 4, hence 400 and 402. Position 2 is passed, yet the clip is the whole
    /// 960 by 540 view. Sprite 300 is looked up in the window here, where it is the name plate and
    /// not a portrait.
    /// </summary>
    [Fact]
    public void The_player_speaking_to_seat_3_shows_seat_3_but_zooms_to_the_full_view_without_a_plate()
    {
        _f.Sp.SetNormalSerifu(0, 3, 2, new List<string> { "You there.", "2" }, false, false, false, true);
        _f.RunQueue(press: false);
        Assert.Equal(new uint[] { 400, 402 }, VisiblePortraitKeys());
        Assert.Equal(Screen.Placement(new Vector4(0f, 0f, 960f, 540f)), _f.H.Map[20]!.m_clipNew);
        Assert.False(DialogueFixture.Visible(_f.Window, 300));
        Assert.Equal("", DialogueFixture.Text(_f.Window, "mainname"));
    }

    /// <summary>
    /// The first line puts a portrait up, so the empty list after the second shows a real hide.
    /// Position 2 starts the clip at 2 * 240 = 480.
    /// </summary>
    [Fact]
    public void Nobody_speaking_hides_every_portrait_and_still_zooms_to_the_position()
    {
        _f.Sp.SetNormalSerifu(2, -1, 0, new List<string> { "a" }, false, false, false, true);
        _f.RunQueue(press: false);
        _f.Sp.SetNormalSerifu(-1, -1, 2, new List<string> { "b" }, false, false, false, true);
        _f.RunQueue(press: false);
        Assert.Empty(VisiblePortraitKeys());
        Assert.Equal(Screen.Placement(new Vector4(480f, 80f, 480f, 270f)), _f.H.Map[20]!.m_clipNew);
    }

    [Fact]
    public void Without_a_portrait_change_no_copy_is_made_and_the_portraits_stay()
    {
        _f.Sp.SetNormalSerifu(2, -1, 0, new List<string> { "a", "1" }, false, true, false, true);
        _f.RunQueue(press: false);
        var before = VisiblePortraitKeys();
        int queued = _f.Sp.scriptQueue.Count;
        _f.Sp.SetNormalSerifu(0, -1, 1, new List<string> { "narration" }, false, true, true, false);
        Assert.Equal(queued + 2, _f.Sp.scriptQueue.Count); // the window and the text only
        bool copy = false;
        // Layer 30 is read after each frame, since a copy could come and go before the last one.
        for (int i = 0; i < 10; i++) { _f.H.Frame(); copy |= _f.H.Map[30] is not null; }
        Assert.False(copy);
        Assert.Equal(before, VisiblePortraitKeys());
    }

    /// <summary>
    /// A 0 passed to the hide means every portrait, whereas a show for seat 0 returns 1 and queues
    /// nothing.
    /// </summary>
    [Fact]
    public void Show_after_show_keeps_both_expressions_and_zero_hides_them_all()
    {
        _f.Sp.ShowChara(2, 1, 0, 20, false);
        _f.Sp.ShowChara(2, 4, 0, 20, false);
        _f.RunQueue(press: false);
        Assert.Equal(new uint[] { 300, 301, 304 }, VisiblePortraitKeys());
        _f.Sp.UnvisibleAllChara(20, 0);
        _f.RunQueue(press: false);
        Assert.Empty(VisiblePortraitKeys());
        Assert.Equal(1, _f.Sp.ShowChara(0, 1, 0, 20, false));
        Assert.Empty(_f.Sp.scriptQueue);
    }

    /// <summary>
    /// Seat 4 holds character 5, and its show is queued behind the hide, so 500 appears after the
    /// hide has already run.
    /// </summary>
    [Fact]
    public void Show_reads_the_seat_when_called_and_the_single_hide_when_it_runs()
    {
        _f.Sp.ShowChara(2, 0, 0, 20, false); // seat 2 is character 3 now
        _f.Sp.UnvisibleAllChara(20, 2);
        _f.Gd.chara[2].id = 5; // the seat changes before the steps run
        _f.Sp.ShowChara(4, 0, 0, 20, false);
        _f.RunQueue(press: false);
        Assert.Equal(new uint[] { 300, 500 }, VisiblePortraitKeys()); // 300 was shown as called; the hide found 500, not shown yet
    }

    [Fact]
    public void A_waiting_line_ends_only_on_the_players_press_and_commits_the_line()
    {
        MessageLog.SetLogEnable(true);
        _f.Sp.SetNormalSerifu(2, -1, 1, new List<string> { "Wait for me." }, true, false, false, true);
        for (int i = 0; i < 200; i++) _f.H.Frame();
        Assert.NotEmpty(_f.Sp.scriptQueue); // still waiting for the player
        _f.RunQueue();
        Assert.Equal("", DialogueFixture.Text(_f.Window, "test"));
        Assert.False(DialogueFixture.Visible(_f.Window, 300));
        Assert.Contains(MessageLog.mesLogText, t => t.Contains("Wait for me.", StringComparison.Ordinal));
    }

    /// <summary>
    /// A seat's line makes two entries, the name and the indented text; the player's line makes one
    /// yellow entry without a name.
    /// </summary>
    public static TheoryData<int[], string> BacklogCases => new()
    {
        // speakers of the lines in turn (2: seat 2, 0: the player) -> the backlog after them
        { new[] { 2, 0 }, "<color=\"yellow\">()</color>|P3|  Line 0.|<color=\"yellow\">Line 1.</color>" },
        { new[] { 0 }, "<color=\"yellow\">()</color>|<color=\"yellow\">Line 0.</color>" },
        { new[] { 2, 2 }, "<color=\"yellow\">()</color>|P3|  Line 0.|P3|  Line 1." },
    };

    [Theory]
    [MemberData(nameof(BacklogCases))]
    public void Each_line_goes_to_the_backlog_once_and_clearing_the_window_adds_nothing(int[] speakers, string backlog)
    {
        MessageLog.ClearLog();
        for (int i = 0; i < speakers.Length; i++)
            _f.Sp.SetNormalSerifu(speakers[i], -1, 1, new List<string> { "Line " + i + "." }, true, false, true, true);
        _f.RunQueue();
        _f.Sp.HideInterface(50, true);
        _f.RunQueue();
        Assert.Equal(backlog, string.Join("|", MessageLog.mesLogText));
    }

    /// <summary>
    /// A step that waited for layer 777 would keep the queue filled past 20 frames and make
    /// RunQueue throw.
    /// </summary>
    [Fact]
    public void Steps_at_a_missing_layer_pass()
    {
        _f.Sp.SetText("x", true, 777, "test");
        _f.Sp.ShowChara(2, 1, 0, 777, false);
        _f.Sp.UnvisibleAllChara(777, 2);
        _f.Sp.SetInterface(777, 2, -1, true, true);
        _f.Sp.HideInterface(777, true);
        _f.RunQueue(max: 20, press: false);
        Assert.Equal(1, _f.Sp.ChangeCharaTexture(3, "p03", 10, 777, true));
    }

    /// <summary>
    /// The change hides 300 within the call, before another frame runs. With the last argument
    /// true, ShowChara takes 3 as a character id; as a seat it would mean character 4 and key 400.
    /// </summary>
    [Fact]
    public void A_changed_portrait_stays_hidden_until_shown()
    {
        _f.Sp.ShowChara(2, 0, 1, 20, false);
        _f.RunQueue(press: false);
        _f.Sp.ChangeCharaTexture(3, "p08a", 10, 20, true);
        Assert.DoesNotContain(300u, VisiblePortraitKeys());
        _f.Sp.ShowChara(3, 0, 1, 20, true);
        _f.RunQueue(press: false);
        Assert.Contains(300u, VisiblePortraitKeys());
    }
}
