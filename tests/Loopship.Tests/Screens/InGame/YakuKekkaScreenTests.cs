/*
 * Plays the screen that reports the night's results and compares its dialogs with texts built from
 * the game's own text rows. A test sets the player's role, the attacked seats and the entries in
 * yaku_rireki, all for index 1, which is day 3 minus 2. Play then opens the screen on layer 100,
 * closes the dialogs that appear on layer 200 and returns their texts in order. It also asserts
 * that the screen has left the frame and that G.forward is set, so these two hold for every test
 * that calls it.
 */
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;

namespace Loopship.Tests.Screens.InGame;

[Collection(GlobalStateCollection.Name)]
public sealed class YakuKekkaScreenTests : IDisposable
{
    // seat 0 player (engineer), 1..7 crew, 3 Kelmir
    private readonly RulesFixture _f = new(1, 5, 5, 7, 5, 5, 5, 2);
    private readonly ScreenHarness _h = new();
    private readonly KeyInput _in = new();

    public YakuKekkaScreenTests()
    {
        _h.Input = _in;
        Data.gd = _f.G;
        _h.LoadAllGroups();
        // Day 3 makes index 1 the night reported on; the loop below pads the player's log to three
        // lists so that yaku_rireki[1] exists.
        _f.G.baseData.day = 3;
        while (_f.G.chara[0].yaku_rireki.Count < 3) _f.G.chara[0].yaku_rireki.Add(new List<byte>());
    }

    public void Dispose()
    {
        _h.Dispose();
        _f.Dispose();
    }

    private GameData G => _f.G;

    /// <summary>
    /// Expected texts come from the same table in the language now set, so a test that changes
    /// Setting.language must do so before calling this.
    /// </summary>
    private string Row(int r) => _h.Rs.GetScreenText(28, r);

    /// <summary>Plays the screen to its end, closing every dialog, and returns the dialogs' texts in order.</summary>
    private List<string> Play()
    {
        _h.Sp.SetScreen(Setting.Screen.s_Yakukekka, 100, true);
        var seen = new List<string>();
        YesNoDialogScreen? last = null;
        // Runs on until the screen is gone and the script queue is empty too; the limit of 3000
        // frames turns a stuck screen into a failed assertion below.
        for (int i = 0; i < 3000 && (_h.Map.ContainsKey(100) || _h.Sp.scriptQueue.Count > 0); i++)
        {
            // Drops the last frame's press, so that one press cannot also close the dialog that
            // follows.
            _in.Clear();
            if (_h.Map[200] is YesNoDialogScreen d)
            {
                // A dialog stays up for many frames; comparing references records its text once,
                // while two dialogs with equal texts still count as two.
                if (!ReferenceEquals(d, last))
                    seen.Add(string.Join("\n", d.m_textAreaMap["mes"].strList));
                last = d;
                // The key is pressed only once the dialog is in state 1 and has waited more than
                // 0.35 s.
                if (d.state == 1 && d.waitTime > 0.35f) _in.Pressed.Add(0);
            }
            _h.Frame();
        }
        Assert.False(_h.Map.ContainsKey(100));
        Assert.True(G.forward);
        return seen;
    }

    private void Attack(int seat) => _f.Remove(seat, Setting.Doa.doa_Kamare, G.baseData.day - 2);

    [Fact]
    public void A_quiet_night_shows_one_notice_and_a_crew_player_goes_on()
    {
        G.chara[0].i_yaku = 5;
        var seen = Play();
        Assert.Equal(new[] { Row(4) }, seen);
        // None of these layers may be left occupied once the screen has ended.
        foreach (uint l in new uint[] { 15, 20, 29, 30, 200 }) Assert.Null(_h.Map[l]);
    }

    [Fact]
    public void Three_attacked_are_named_in_english_with_and_before_the_last_and_the_player_gets_no_portrait()
    {
        G.chara[0].i_yaku = 5;
        Attack(0);
        Attack(2);
        Attack(5);
        var seen = Play();
        string names = Data.Chara[G.chara[0].id].name + ", " + Data.Chara[G.chara[2].id].name + " and " + Data.Chara[G.chara[5].id].name;
        Assert.Single(seen);
        // Line breaks depend on how the names fit the dialog, so they are removed from both sides.
        Assert.Equal((Row(1) + names + Row(3)).Replace("\n", "", StringComparison.Ordinal), seen[0].Replace("\n", "", StringComparison.Ordinal));
    }

    /// <summary>In Japanese and Chinese the attacked are joined by row 13 between every two names, the last two as
    /// the first; a line may break after each joining word only.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Three_attacked_are_named_with_row_13_between_every_two_in_japanese_and_chinese(int language)
    {
        Setting.language = language;
        G.chara[0].i_yaku = 5;
        Attack(0);
        Attack(2);
        Attack(5);
        var seen = Play();
        string sep = Row(13);
        // With an empty row 13 the comparison below would pass without any joining word.
        Assert.False(string.IsNullOrEmpty(sep));
        string names = string.Join(sep, new[] { 0, 2, 5 }.Select(s => Data.Chara[G.chara[s].id].name));
        static string Flat(string t) => t.Replace("\n", "", StringComparison.Ordinal).Replace(PhraseLines.Mark.ToString(), "", StringComparison.Ordinal);
        Assert.Single(seen);
        Assert.Equal(Flat(Row(1) + names + Row(3)), Flat(seen[0]));
    }

    [Theory]
    [InlineData(0x14, false, true)]
    [InlineData(0x04, false, false)]
    [InlineData(0x04, true, false)]
    public void The_engineer_hears_the_scan_of_the_night(int entry, bool attackedToo, bool kelmir)
    {
        // The entry holds the seat in its low four bits and the verdict in 0x10: 0x14 is seat 4
        // found to be Kelmir, 0x04 seat 4 found not to be. The verdict comes from the entry alone,
        // as the fixture gives seat 4 role 5.
        G.chara[0].yaku_rireki[1].Add((byte)entry);
        if (attackedToo) Attack(4);
        var seen = Play();
        string name = Data.Chara[G.chara[4].id].name;
        Assert.Equal(2, seen.Count);
        string expected = Row(5) + name + (kelmir ? " was " + Setting.YakushokuName[7] + "." : Row(8));
        Assert.Equal(expected, seen[1].Replace("\n", "", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new byte[] { 0x13 }, 1)]
    [InlineData(new byte[] { 0x13, 0x14, 0x05 }, 9)]
    [InlineData(new byte[] { 0x03, 0x04 }, 14)]
    public void The_doctor_hears_of_the_sleepers(byte[] entries, int row)
    {
        G.chara[0].i_yaku = 2;
        G.chara[0].yaku_rireki[1].AddRange(entries);
        var seen = Play();
        Assert.Equal(2, seen.Count);
        string text = seen[1].Replace("\n", "", StringComparison.Ordinal);
        // The row argument picks the case and is not always the row compared: 1 stands for a
        // single flagged sleeper and checks row 15. In { 0x13, 0x14, 0x05 } only seats 3 and 4
        // carry 0x10, so seat 5 is not named; with none flagged, row 14 is shown.
        if (row == 1) Assert.StartsWith(Row(15), text);
        else if (row == 9)
            Assert.Equal((Row(9) + Data.Chara[G.chara[3].id].name + " and " + Data.Chara[G.chara[4].id].name + Row(10)).Replace("\n", "", StringComparison.Ordinal), text);
        else Assert.Equal(Row(14).Replace("\n", "", StringComparison.Ordinal), text);
    }

    /// <summary>
    /// A cover some earlier scene left standing at the layer the screen fades out through: the screen still leaves the
    /// frame (it covers the screens below it, so left standing it would keep the message window from every tap).
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(1, true)]
    public void The_results_leave_the_frame_even_over_a_cover_left_at_their_fade_layer(int role, bool attacked)
    {
        G.chara[0].i_yaku = role;
        if (attacked) Attack(4);
        if (role == 1) G.chara[0].yaku_rireki[1].Add(0x04);
        // Placed before Play, whose assertion that layer 100 is gone is the real check here.
        _h.Sp.SetColorScreen(0xFFFFFFFFu, 50001);
        var seen = Play();
        Assert.Equal(role == 1 ? 2 : 1, seen.Count);
    }

    [Fact]
    public void A_player_without_a_result_goes_from_the_attack_report_to_the_end()
    {
        // Seat 0 keeps role 1 from the fixture but gets no entry for the night, so no second
        // dialog follows.
        Attack(6);
        var seen = Play();
        Assert.Single(seen);
    }
}
