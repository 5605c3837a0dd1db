namespace Loopship.Tests.Content.Tutorials;

// The sheets of the late tutorial loops: how their scenes show each row.
public sealed partial class TutorialTextTests
{
    private static readonly SheetRows FinalLoopRows = new(
        Sheet: 0,
        Read: [.. Enumerable.Range(0, 25)],
        // the summing-up, and the player's role filled into the last box
        Dialogs: new() { [20] = (3, 4, 3, 0), [24] = (1, 1, 1, 1) },
        Labels: [0, 1, 2],
        Commands: [],
        DayHeading: -1,
        Statements: [],
        Events: [],
        OneName: [23],
        TwoNames: [],
        Joined: [],
        Unread: []);

    private static readonly SheetRows TwelfthLoopRows = new(
        Sheet: 12,
        Read: [.. Enumerable.Range(0, 68)],
        // the box on missing people
        Dialogs: new() { [55] = (3, 4, 3, 0) },
        Labels: [0, 1, 2, 3, 23, 24, 26, 30, 33, 35, 38, 43, 45, 47, 66],
        Commands: [26, 30, 35, 43, 45],
        DayHeading: -1,
        Statements: [],
        Events: [],
        // the player's name
        OneName: [25, 46, 48, 63, 64],
        TwoNames: [],
        Joined: [],
        Unread: []);

    private static readonly SheetRows ThirteenthLoopRows = new(
        Sheet: 13,
        Read: [.. Enumerable.Range(0, 86)],
        // the box on the stay-behind pair
        Dialogs: new() { [45] = (3, 4, 3, 0) },
        Labels: [0, 1, 2, 3, 24, 36, 47, 48, 53, 58, 62, 66, 76],
        Commands: [24, 53, 58, 66, 76],
        DayHeading: -1,
        // the two claims in the claimers' bubbles, filled with the role claimed
        Statements: [35, 46],
        Events: [],
        // the player's name
        OneName: [18, 51],
        TwoNames: [],
        Joined: [],
        Unread: []);

    public static TheoryData<SheetRows, int> LateSheetsAndLanguages()
    {
        var data = new TheoryData<SheetRows, int>();
        foreach (var sheet in new[] { TwelfthLoopRows, ThirteenthLoopRows, FinalLoopRows })
            foreach (int lang in new[] { 0, 1, 2 })
                data.Add(sheet, lang);
        return data;
    }
}
