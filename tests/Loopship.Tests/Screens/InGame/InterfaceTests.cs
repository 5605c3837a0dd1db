/*
 * Checks what the dialogue window shows for a speaker and the person spoken to: plate, names, role
 * badge, icons and the faces of reporters. A test sets up character and story state through the
 * fixture, then calls Fill, which queues a SetInterface for window 50 and runs the queue, and
 * reads back sprites by numeric key and texts by name. The window survives from one fill to the
 * next, so some tests fill twice to see what the second call changes. Static settings are involved
 * too, so the class joins the global state collection and puts the role names back on disposal.
 */
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using static Loopship.Tests.Core.Dialogue.DialogueFixture;

namespace Loopship.Tests.Core.Dialogue;

[Collection(GlobalStateCollection.Name)]
public sealed class InterfaceTests : IDisposable
{
    private readonly DialogueFixture _f = new();
    /// <summary>
    /// A clone rather than a second reference, so writes to elements of the static table during a
    /// test do not reach the saved names.
    /// </summary>
    private readonly string[] _roles = (string[])Setting.YakushokuName.Clone();

    public void Dispose()
    {
        Setting.YakushokuName = _roles;
        _f.Dispose();
    }

    private ResourceManager Rs => _f.H.Rs;
    private Screen W => _f.Window;
    /// <summary>
    /// Running the queue right after queueing the command lets the asserts see the finished window.
    /// A target of -1 means nobody is spoken to, and vRole false holds back the badge, faces and
    /// mark.
    /// </summary>
    private void Fill(int main, int target, bool vRole = true)
    {
        _f.Sp.SetInterface(50, main, target, vRole, true);
        _f.RunQueue(press: false);
    }

    // speaker -> plate picture, name (sheet 3 row of the miscellaneous table, or -1 for the character's own name)
    [Theory]
    [InlineData(-2, "name_vosk", 0)]
    [InlineData(-3, "name_human", 1)]
    [InlineData(-7, "name_human", 1)]
    public void Voices_without_a_seat(int main, string plate, int row)
    {
        Fill(main, -1);
        Assert.True(Visible(W, 300));
        Assert.True(Shows(W, 300, plate));
        Assert.Equal(Rs.GetOthersText(3, row), Text(W, "mainname"));
        Assert.False(Visible(W, 500));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void The_player_and_nobody_show_no_plate(int main)
    {
        // This first fill puts up a plate and a target, so the asserts prove that the next one
        // takes them down, not merely that they never appeared.
        Fill(2, 3);
        Fill(main, -1);
        Assert.False(Visible(W, 300));
        Assert.Equal("", Text(W, "mainname"));
        Assert.False(Visible(W, 400));
        Assert.Equal("", Text(W, "targetname"));
    }

    // character id of seat 2, Kelmir known, sce_flg bits -> plate, name source (row of sheet 3, -1 own name)
    [Theory]
    [InlineData(3, false, 0UL, "name_human", -1)]
    [InlineData(3, true, 0UL, "name_kelmir", -1)]
    [InlineData(2, true, 1UL << 32, "name_human", 2)]
    [InlineData(2, true, (1UL << 32) | (1UL << 31), "name_human", 2)]
    [InlineData(2, true, 1UL << 31, "name_kelmir", 3)]
    [InlineData(2, false, 0UL, "name_human", -1)]
    public void The_plate_and_name_of_a_seat(int id, bool kelmir, ulong sceFlg, string plate, int row)
    {
        _f.Gd.chara[2].id = (byte)id;
        // What seat 0 knows about seat 2 decides the plate: for id 3 this alone turns name_human
        // into name_kelmir.
        if (kelmir) _f.Gd.chara[0].knowledge[2] = Setting.Yakuwari.y_Ravud;
        // Id 2 depends on these bits as well. Bit 31 alone gives row 3 and the Kelmir plate, but
        // with bits 31 and 32 both set the result is row 2 and name_human, as for bit 32 alone, so
        // bit 32 wins.
        _f.Gd.baseData.sce_flg = sceFlg;
        Fill(2, -1);
        Assert.True(Shows(W, 300, plate));
        Assert.Equal(row < 0 ? Data.Chara[id].name : Rs.GetOthersText(3, row), Text(W, "mainname"));
    }

    // claimed role, story flags -> badge shown, icon shown as the person spoken to
    [Theory]
    [InlineData(1, 0UL, false, false)]
    [InlineData(1, 1UL << 1, true, true)]
    [InlineData(2, 1UL << 1, false, false)]
    [InlineData(2, 1UL << 2, true, true)]
    [InlineData(4, 1UL << 4, true, true)]
    [InlineData(5, ulong.MaxValue, false, false)]
    [InlineData(7, 0UL, false, true)]
    [InlineData(3, 0UL, false, true)]
    public void Badges_and_icons_follow_the_story(int claimed, ulong sceAll, bool badge, bool icon)
    {
        // Speaker and target claim the same role, so one row covers both the badge and the icon.
        // Claims 1, 2 and 4 need the story bit of their own number; 3 and 7 get an icon without
        // any bit but no badge, and 5 gets neither even with all bits set.
        _f.Gd.chara[2].p_yaku = claimed;
        _f.Gd.chara[3].p_yaku = claimed;
        _f.Gd.baseData.sce_all_flg = sceAll;
        Fill(2, 3);
        Assert.Equal(badge, Visible(W, 500));
        Assert.Equal(badge ? Setting.YakushokuName[claimed] : "", Text(W, "role"));
        Assert.Equal(icon, Visible(W, 450));
        if (icon) Assert.True(Shows(W, 450, "icon_p_" + claimed));
        Assert.True(Visible(W, 400));
        Assert.True(Shows(W, 400, "charaIndex_" + _f.Gd.chara[3].id));
        Assert.Equal(Data.Chara[_f.Gd.chara[3].id].name, Text(W, "targetname"));
    }

    [Fact]
    public void Without_roles_shown_the_plate_and_names_stay_but_no_badge_face_or_mark()
    {
        var c = _f.Gd.chara[2];
        // The claim, its story bit, two reports and a partner would each put something on the
        // window, so their absence below comes from vRole being false.
        c.p_yaku = 1;
        _f.Gd.baseData.sce_all_flg = 1UL << 1;
        c.reported.AddRange(new byte[] { 0x13, 0x04 });
        c.buf[7] = 1 << 5;
        Fill(2, 0, vRole: false);
        Assert.True(Visible(W, 300));
        Assert.NotEqual("", Text(W, "mainname"));
        foreach (uint k in new uint[] { 500, 600, 610, 650, 660, 700 }) Assert.False(Visible(W, k), "sprite " + k);
        Assert.True(Visible(W, 410)); // the player as the person spoken to
        Assert.False(Visible(W, 400));
    }

    [Fact]
    public void Five_reporters_show_four_faces_and_a_partner_takes_the_fourth_slot()
    {
        var c = _f.Gd.chara[2];
        // The low four bits are the reporter's seat and 0x10 picks the icon: 0x11 is seat 1 with
        // icon_p_7, 0x03 is seat 3 with icon_p_5. The fifth entry finds no free slot.
        c.reported.AddRange(new byte[] { 0x11, 0x03, 0x14, 0x05, 0x00 });
        Fill(2, -1);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Visible(W, 600 + 10 * (uint)i));
            Assert.True(Shows(W, 650 + 10 * (uint)i, (c.reported[i] & 0x10) != 0 ? "icon_p_7" : "icon_p_5"));
        }
        Assert.True(Shows(W, 600, "charaTelling_" + _f.Gd.chara[1].id));
        Assert.False(Visible(W, 700));

        c.buf[7] = 1 << 4; // seat 4
        Fill(2, -1);
        // Slot 630 belonged to the fourth report, 0x05, until the partner bit was set; now seat 4
        // has it.
        Assert.True(Shows(W, 630, "charaTelling_" + _f.Gd.chara[4].id));
        Assert.True(Visible(W, 700));
        Assert.Equal(288f, W.m_spriteMap[700].GetDisplayOffset().Y);
    }

    [Fact]
    public void A_report_by_the_player_shows_the_players_colour_face()
    {
        _f.Gd.baseData.pellColor = 3;
        // Seat 0 with the 0x10 bit set, so the face name ends in the pellColor value, 3, and the
        // icon is icon_p_7.
        _f.Gd.chara[2].reported.Add(0x10);
        Fill(2, -1);
        Assert.True(Shows(W, 600, "charaTelling_0_3"));
        Assert.True(Shows(W, 650, "icon_p_7"));
    }

    [Fact]
    public void Hiding_without_clearing_leaves_the_line_and_clears_the_names()
    {
        _f.Sp.SetNormalSerifu(2, 3, 1, new List<string> { "Still here." }, false, true, true, true);
        _f.RunQueue(press: false);
        // False keeps the spoken line and clears only names and sprites; the later call with true
        // empties the line as well.
        _f.Sp.HideInterface(50, false);
        _f.RunQueue(press: false);
        Assert.Equal("Still here.", Text(W, "test"));
        Assert.Equal("", Text(W, "mainname"));
        Assert.Equal("", Text(W, "targetname"));
        foreach (uint k in new uint[] { 300, 400, 410, 450, 500, 700 }) Assert.False(Visible(W, k));
        _f.Sp.HideInterface(50, true);
        _f.RunQueue(press: false);
        Assert.Equal("", Text(W, "test"));
    }

    [Fact]
    public void The_fill_step_clears_the_windows_refresh_flag()
    {
        // Raised by hand so that the false read afterwards can only come from the fill.
        W.interfaceUpdate = true;
        Fill(2, -1);
        Assert.False(W.interfaceUpdate);
    }
}
