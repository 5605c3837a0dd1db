using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;
using Loopship.Tests.Screens.LoopRoom;
using Book = Loopship.Screens.Notebook.Notebook;

namespace Loopship.Tests.Screens.Notebook;

/// <summary>
/// The engineer's and the doctor's results pages, as a frame draws them in every language at their fullest (four
/// claimers, three columns of people): every picture of the page (its frames, its legend, the claimers' badges, the
/// portraits, marks and cells) lies inside the notebook's window, and none of them lies under the page's buttons.
/// The title tab, the buttons and the neighbour's arrow stand on the window's edge by design and are not measured; the
/// inner frame is cut round the buttons.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ResultsPageLayoutTests
{
    /// <summary>Pixels of the window's own rim, inside its picture's rectangle, that a picture of the page keeps off.</summary>
    private const float Rim = 4f;

    /// <summary>The page's buttons: close, back and the neighbour's arrow.</summary>
    private static readonly uint[] Buttons = { 5000, 5002, 9300, 9301 };

    /// <summary>What the page draws besides its own pictures: the window, the title tab and the buttons' hover frames.</summary>
    private static readonly uint[] NotMeasured = { 0, 500, 5050, 5052 };

    public static TheoryData<int, int> PagesAndLanguages() => new() { { 1, 0 }, { 1, 1 }, { 1, 2 }, { 2, 0 }, { 2, 1 }, { 2, 2 } };

    [Theory]
    [MemberData(nameof(PagesAndLanguages))]
    public void Every_picture_of_the_page_lies_inside_the_window_and_clear_of_its_buttons(int role, int lang)
    {
        using var f = new RoomFixture(n: 15, language: lang);
        foreach (var t in new[] { "data_all", "data_engineer", "data_doctor", "cIndex" }) f.H.Rs.LoadTexture(t);
        NotebookScreens.Register();
        var gd = f.Cast(15);
        gd.baseData.day = 15;
        // Four claimers of each role, each with a published result about every person but the player, and all of
        // them asleep: both pages list everyone, in three columns.
        for (int c = 1; c <= 8; c++) gd.chara[c].p_yaku = c <= 4 ? 1 : 2;
        for (int seat = 1; seat < 15; seat++)
            for (int c = 1; c <= 8; c++)
            {
                gd.chara[c].yaku_rireki[seat - 1].Add((byte)(0x80 | seat));
                gd.chara[seat].reported.Add((byte)((c <= 4 ? 0x20 : 0) | c));
            }
        for (int seat = 1; seat < 15; seat++)
        {
            gd.chara[seat].doa = (int)Setting.Doa.doa_Shokei;
            gd.baseData.shokeiList[seat] = (byte)(seat - 1);
        }
        gd.RemakePeopleFlg();
        f.Sp.SetColorScreen(Book.Veil, Book.VeilLayer);
        f.Sp.SetScreen(role == 1 ? Setting.Screen.s_DataEngineer : Setting.Screen.s_DataDoctor, Book.PageLayer, true);
        var page = Assert.IsAssignableFrom<DataResultsScreen>(f.H.Map[Book.PageLayer]);
        f.Frames(3);
        Assert.Equal(4, page.claimers.Count);
        Assert.True(page.rows.Count >= 13, $"{page.rows.Count} rows");

        var list = f.H.LastFrame;
        var window = Drawn(list, page.m_spriteMap[0].Node) ?? throw new Xunit.Sdk.XunitException("the window is not drawn");
        var inside = new RectF(window.X + Rim, window.Y + Rim, window.Width - 2f * Rim, window.Height - 2f * Rim);
        var buttons = Buttons.Where(page.m_spriteMap.ContainsKey).Select(k => (Key: k, Box: Drawn(list, page.m_spriteMap[k].Node)))
            .Where(b => b.Box is not null).Select(b => (b.Key, Box: b.Box!.Value)).ToList();
        Assert.Contains(buttons, b => b.Key == 5002);
        var faults = new List<string>();
        int measured = 0;
        foreach (var (key, sprite) in page.m_spriteMap)
        {
            if (Buttons.Contains(key) || NotMeasured.Contains(key) || Drawn(list, sprite.Node) is not { } box) continue;
            measured++;
            string what = $"{key} ({sprite.Node.Name}) at {box.X:0},{box.Y:0} {box.Width:0}x{box.Height:0}";
            if (box.X < inside.X || box.Y < inside.Y || box.Right > inside.Right || box.Bottom > inside.Bottom)
                faults.Add($"{what} runs past the window ({inside.X:0},{inside.Y:0} to {inside.Right:0},{inside.Bottom:0})");
            // The inner frame's picture is cut round the buttons' corners: only its rectangle reaches under them.
            if (key == 10) continue;
            foreach (var (b, at) in buttons)
                if (box.X < at.Right && at.X < box.Right && box.Y < at.Bottom && at.Y < box.Bottom)
                    faults.Add($"{what} lies under the button {b} ({at.X:0},{at.Y:0} {at.Width:0}x{at.Height:0})");
        }
        Assert.True(measured >= 80, $"{measured} pictures measured");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The rectangle a node's picture is drawn in on the frame, or null when the frame does not draw it.</summary>
    private static RectF? Drawn(DrawList list, SceneNode node)
    {
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Length; i++)
            if (ReferenceEquals(cmds[i].Node, node) && cmds[i].Kind == DrawKind.Image && cmds[i].Color.A > 0.05f)
                return DrawnLayoutAudit.Rect(in cmds[i]);
        return null;
    }
}
