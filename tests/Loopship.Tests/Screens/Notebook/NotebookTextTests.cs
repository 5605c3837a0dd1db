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
            Assert.False(string.IsNullOrWhiteSpace(text.Replace(",", "")), sheet + ":" + row);
            Assert.DoesNotMatch(@"^\[\w+ \d+:\d+\]$", text);
            Assert.DoesNotContain("{", text);
            if (language != 1 && sheet != 7) Assert.DoesNotMatch("^[A-Za-z ,.]+$", text);
        }
    }
}
