/*
 * Checks the screen texts the notebook pages show, in languages 0, 1 and 2. The first theory reads
 * a fixed list of sheet and row pairs through GetScreenText and rejects blanks and placeholders.
 * The second puts real pages up and compares what their text areas hold with the source rows, and
 * the third measures the profile hint against the yes/no dialog's line width. Each case builds its
 * own RoomFixture for its language.
 */
using Loopship.Core;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.LoopRoom;

namespace Loopship.Tests.Screens.Notebook;

/// <summary>Every screen-text row the notebook pages read is written in each language: no placeholder shows.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class NotebookTextTests
{
    private static readonly (int sheet, int row)[] Rows =
    {
        (2, 0), (3, 0), (4, 0), (4, 1), (5, 0), (6, 0), (6, 1), (6, 2), (7, 0), (7, 1), (7, 2),
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_rows_the_pages_read_exist_in_every_language(int language)
    {
        using var f = new RoomFixture(language: language);
        foreach (var (sheet, row) in Rows)
        {
            string text = f.H.Rs.GetScreenText(sheet, row);
            // Commas are dropped first, so a row such as ",," counts as blank; sheet:row names the
            // culprit on failure.
            Assert.False(string.IsNullOrWhiteSpace(text.Replace(",", "")), sheet + ":" + row);
            // Rejects a text that is nothing but a bracketed word and two numbers, such as "[text
            // 4:1]".
            Assert.DoesNotMatch(@"^\[\w+ \d+:\d+\]$", text);
            Assert.DoesNotContain("{", text);
            // Text of plain Latin letters alone is taken as untranslated, except in language 1 and
            // on sheet 7.
            if (language != 1 && sheet != 7) Assert.DoesNotMatch("^[A-Za-z ,.]+$", text);
        }
    }
    // page, text area, sheet, row: one-line captions that must show whole
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void One_line_captions_show_whole(int language)
    {
        using var f = new RoomFixture(language: language);
        foreach (var t in new[] { "data_all", "data", "data_join", "data_log", "data_vote", "data_engineer", "data_doctor" }) f.H.Rs.LoadTexture(t);
        Loopship.Screens.Notebook.NotebookScreens.Register();
        var gd = f.Cast(4);
        gd.baseData.day = 1;
        for (int s = 0; s < 4; s++) gd.chara[s].tohyo_rireki[0].Add(0x01);
        foreach (var (kind, area, sheet, row) in new[]
                 {
                     (Setting.Screen.s_DataJoin, "tokki", 4, 0), (Setting.Screen.s_DataLog, "express", 5, 0),
                     (Setting.Screen.s_DataEngineer, "express", 3, 0), (Setting.Screen.s_DataDoctor, "express", 2, 0),
                     (Setting.Screen.s_Data, "n_g", 6, 1), (Setting.Screen.s_Data, "n_b", 6, 2),
                 })
        {
            f.Sp.SetScreen(kind, Loopship.Screens.Notebook.Notebook.PageLayer, true);
            var s = f.H.Map[Loopship.Screens.Notebook.Notebook.PageLayer]!;
            // Joining the lines and dropping breaks lets wrapping pass, while a cut-off character
            // fails.
            Assert.Equal(f.H.Rs.GetScreenText(sheet, row), string.Concat(s.m_textAreaMap[area].strList).Replace("\n", ""));
            f.H.Map.Remove(Loopship.Screens.Notebook.Notebook.PageLayer);
            // Removed and finalized by hand, so the next caption starts with no page on this
            // layer.
            s.MyFinalize();
        }
    }
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_profile_hint_fits_its_three_dialog_lines(int language)
    {
        using var f = new RoomFixture(language: language);
        var lines = f.H.Rs.GetScreenText(4, 1).Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.InRange(l.Length, 1, YesNoDialogScreen.CharsPerLine(language)));
    }
}
