namespace Loopship.Tests.Content.Tutorials;

// The sheets of the late tutorial loops: how their scenes show each row.
public sealed partial class TutorialTextTests
{
    private static readonly SheetRows FinalLoopRows = new(
        Sheet: 0,
        Read: [.. Enumerable.Range(0, 25)],
        // the summing-up, and the player's role filled into the last box
        Dialogs: new() { [20] = (3, 3, 3, 0), [24] = (1, 1, 1, 1) },
        Labels: [0, 1, 2],
        Commands: [],
        DayHeading: -1,
        Statements: [],
        Events: [],
        OneName: [23],
        TwoNames: [],
        Joined: [],
        Unread: []);

    public static TheoryData<SheetRows, int> LateSheetsAndLanguages()
    {
        var data = new TheoryData<SheetRows, int>();
        foreach (var sheet in new[] { FinalLoopRows })
            foreach (int lang in new[] { 0, 1, 2 })
                data.Add(sheet, lang);
        return data;
    }
}
