using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.Menu;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Screens.Title;

namespace Loopship.Tests.Screens.Menu;

[Collection(GlobalStateCollection.Name)]
public sealed class HelpPageTests
{
    private const int Submit = 0, Cancel = 1, Menu = 6, Up = 7, Down = 8, Left = 9, Right = 10;

    private static GameMenuHelpScreen Open(TitleWorld w)
    {
        Assert.True(w.Sdm.CreateNewSlot(0));
        w.H.Sp.SetColorScreen(0x00688260u, GameMenuScreen.VeilLayer);
        var help = w.Open<GameMenuHelpScreen>(Setting.Screen.s_GameMenuHelp, GameMenuScreen.PageLayer);
        w.H.Frame();
        return help;
    }

    private static void Settle(TitleWorld w, GameMenuHelpScreen help)
    {
        for (int i = 0; i < 60 && (w.H.Sp.scriptQueue.Count > 0 || help.selectState != 0); i++) w.H.Frame();
        Assert.Equal(0, help.selectState);
    }

    private static string[] Lines(GameMenuHelpScreen help, string area)
        => help.m_textAreaMap[area].strList.Where(l => l.Length > 0).ToArray();

    private static string Shown(GameMenuHelpScreen help) => help.m_spriteMap[3000].Node.Name;

    // topic, entry, moved-to index (wrapped within the topic) -> the page opened; the counts are the desktop edition's
    [Theory]
    [InlineData(0, 11, 0, 1, 0)]    // past the last page of a topic: the first of the next
    [InlineData(4, 6, 0, 0, 0)]     // past the very last page: back to the first
    [InlineData(0, 0, 11, 4, 6)]    // before the very first page: the last page of the last topic
    [InlineData(2, 0, 2, 1, 11)]    // before the first page of a short topic
    [InlineData(1, 4, 5, 1, 5)]
    [InlineData(1, 4, 3, 1, 3)]
    public void ThePagesRunAsOneChainThroughAllTopics(int t, int p, int moved, int t2, int p2)
        => Assert.Equal((t2, p2), GameMenuHelpScreen.ChainMove(t, p, moved, new[] { 12, 12, 3, 12, 7 }));

    [Fact]
    public void FromTheHubThroughThePagesAndBackToTheHubOnHelp()
    {
        using var w = new TitleWorld();
        Assert.True(w.Sdm.CreateNewSlot(0));
        w.H.Sp.select[8] = GameMenuScreen.EntryHelp;
        w.H.Sp.SetColorScreen(0x00688260u, GameMenuScreen.VeilLayer);
        w.Open<GameMenuScreen>(Setting.Screen.s_GameMenu, GameMenuScreen.Layer);
        w.H.Frame();
        w.Press(Submit);
        for (int i = 0; i < 120 && w.H.Map[GameMenuScreen.PageLayer] is not GameMenuHelpScreen; i++) w.H.Frame();
        var help = Assert.IsType<GameMenuHelpScreen>(w.H.Map[GameMenuScreen.PageLayer]);
        Settle(w, help);
        Assert.Equal(0, help.selectLvl);
        Assert.Equal(7, help.EntryCount(4));
        Assert.Equal(new[] { "The Loop", "Controls", "Records", "Roles", "Growth" }, Lines(help, "lvl1"));

        w.Press(Submit);                                    // topic 0's entries
        Assert.Equal(1, help.selectLvl);
        w.Press(Up);                                        // the entry cursor wraps within the topic
        Assert.Equal((0, 11), (help.selectTgt[0], help.selectTgt[1]));
        w.Press(Down);
        w.Press(Right);                                     // the first page
        Settle(w, help);
        Assert.Equal("help_cont01_01", Shown(help));
        Assert.Equal("What is happening aboard", string.Concat(Lines(help, "lvl3")));
        w.Press(Up);                                        // before the first page: the last of topic 4
        Settle(w, help);
        Assert.Equal("help_cont05_07", Shown(help));
        Assert.False(help.m_spriteMap[440].GetVisible());   // topics 3 and 4 have no title line
        Assert.Equal("", string.Concat(Lines(help, "lvl3")));
        w.Press(Submit);                                    // Submit turns the page: back round to the first
        Settle(w, help);
        Assert.Equal("help_cont01_01", Shown(help));
        w.Press(Down);
        Settle(w, help);
        Assert.Equal("help_cont01_02", Shown(help));

        w.Press(Left);                                      // page -> entries -> topics -> hub
        Assert.Equal(1, help.selectLvl);
        Assert.False(help.m_spriteMap.ContainsKey(3000));
        Assert.Equal(1, help.selectTgt[1]);
        w.Press(Cancel);
        Assert.Equal(0, help.selectLvl);
        Assert.Empty(w.H.Sp.scriptQueue);
        w.Press(Cancel);
        Assert.True(help.isScreenEnd);
        for (int i = 0; i < 120 && !(w.H.Map[GameMenuScreen.Layer] is GameMenuScreen && w.H.Sp.scriptQueue.Count == 0); i++) w.H.Frame();
        var hub = Assert.IsType<GameMenuScreen>(w.H.Map[GameMenuScreen.Layer]);
        Assert.Equal(GameMenuScreen.EntryHelp, hub.selectTgt);
        Assert.Null(w.H.Map[GameMenuScreen.PageLayer]);
        Assert.NotNull(w.H.Map[GameMenuScreen.VeilLayer]);
    }

    [Fact]
    public void TheTouchEditionOpensOnTheFirstTopicsEntriesWithEightInTheLastTopic()
    {
        using var w = new TitleWorld(desktop: false);
        var help = Open(w);
        Assert.Equal(1, help.selectLvl);
        Assert.Equal(8, help.EntryCount(4));
        Assert.Equal("Taps and swipes", help.koumokuLv2[4][7]);
        Assert.Equal("The crew page", help.koumokuLv2[1][1].TrimEnd());
        Assert.True(help.m_spriteMap[300].GetVisible());
        Assert.Equal("What is happening aboard", Lines(help, "lvl2")[0]);
    }

    [Fact]
    public void APageNamesTheBoundKeysAndTheEntryTitlesCarryTheViewKeys()
    {
        using var w = new TitleWorld();
        Assert.True(w.Sdm.CreateNewSlot(0));
        var keys = w.Sdm.m_gameData.pf_keyConfigs;
        keys[0] = "Return";
        keys[4] = "R";
        w.H.Sp.SetColorScreen(0x00688260u, GameMenuScreen.VeilLayer);
        var help = w.Open<GameMenuHelpScreen>(Setting.Screen.s_GameMenuHelp, GameMenuScreen.PageLayer);
        w.H.Frame();
        Assert.Equal("The crew page (R key)", help.koumokuLv2[1][1]); // the title's own space before the bracket
        var labels = OpenKeysPage(w, help);
        // One label for each row of the label table: Speak, Submit, Data and the menu; the page's other keys are
        // named in their rows' words, and nothing is written where their labels would stand.
        Assert.Equal(new[] { "buttonIcon_Data", "buttonIcon_Menu", "buttonIcon_Speak", "buttonIcon_Submit" },
            labels.Keys.Where(k => k.StartsWith("buttonIcon_", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        Assert.Equal(("W", "Enter", "A", "Esc"), (labels["buttonIcon_Speak"], labels["buttonIcon_Submit"], labels["buttonIcon_Data"], labels["buttonIcon_Menu"]));
        var words = labels.Where(l => l.Key.StartsWith("helpWords", StringComparison.Ordinal)).Select(l => l.Value).ToList();
        Assert.Contains("Cancel: hide the windows to look at the picture (Z)", words);
        Assert.Contains("Open the crew page (R)", words);
        Assert.Contains("Open the role page (E)", words);
        Assert.Contains("Read back the lines said so far (C)", words);
        foreach (var key in new[] { "Z", "R", "E", "C" }) Assert.DoesNotContain(key, words);
        Assert.Equal("Hold Z and the down arrow to skip lines. It stops at notices and yes/no questions, and where you may speak unless you turn the skip stops off in Options.",
            labels["helpWordsChord"].Replace('\n', ' '));
        w.Press(Menu);                                      // Menu from a page closes the whole menu
        for (int i = 0; i < 60 && w.H.Map[GameMenuScreen.PageLayer] is not null; i++) w.H.Frame();
        Assert.Null(w.H.Map[GameMenuScreen.PageLayer]);
        Assert.Null(w.H.Map[GameMenuScreen.VeilLayer]);
        Assert.Null(w.H.Map[GameMenuScreen.Layer]);
    }

    [Fact]
    public void InGamepadModeTheKeysPageWritesNoLabelsAndLeavesThePadsButtonsToItsPicture()
    {
        using var w = new TitleWorld();
        Assert.True(w.Sdm.CreateNewSlot(0));
        w.Sdm.m_gameData.pf_uiMode = 1;
        w.Sdm.m_gameData.pf_keyConfigs[1] = "F3";           // a bound key the page must not name
        w.H.Sp.SetColorScreen(0x00688260u, GameMenuScreen.VeilLayer);
        var help = w.Open<GameMenuHelpScreen>(Setting.Screen.s_GameMenuHelp, GameMenuScreen.PageLayer);
        w.H.Frame();
        Assert.Equal("The crew page (LB button)", help.koumokuLv2[1][1]);
        var labels = OpenKeysPage(w, help);
        // The rings print their buttons in the picture: the screen writes no label on them, and no chord.
        Assert.DoesNotContain(labels.Keys, k => k.StartsWith("buttonIcon_", StringComparison.Ordinal));
        Assert.False(labels.ContainsKey("helpWordsChord"));
        var rows = labels.Where(l => l.Key.StartsWith("helpWords", StringComparison.Ordinal)).Select(l => l.Value).ToList();
        // The picture prints every row's button, the rows without a label's ring too: the words name none of them.
        foreach (var button in new[] { "B", "LB", "RB", "LT" }) Assert.DoesNotContain(button, rows);
        Assert.Contains("Open the crew page", rows);
        string words = string.Join(' ', rows);
        Assert.Contains("reads no gamepad", words);
        Assert.DoesNotContain("F3", words);
    }

    // Moves in topic 0's entry list (Down +1, Up -1, wrapping within its twelve) -> the entry the cursor frames.
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 1, 1, 1 }, 3)]
    [InlineData(new[] { -1 }, 11)]
    public void TheEntryCursorStandsAtItsRowOfTheList(int[] moves, int entry)
    {
        using var w = new TitleWorld();
        var help = Open(w);
        w.Press(Submit);                                    // topic 0's entries
        foreach (int m in moves) w.Press(m > 0 ? Down : Up);
        Assert.Equal(entry, help.selectTgt[1]);
        Assert.Equal(new System.Numerics.Vector2(305f, 32f + 42f * entry), help.m_spriteMap[300].GetDisplayOffset());
    }

    [Fact]
    public void PressingAnEntryFirstMovesTheCursorThenOpensThePage()
    {
        using var w = new TitleWorld();
        var help = Open(w);
        help.EnterSelectLv1(2);
        w.H.Frame();
        Assert.Equal((1, 2), (help.selectLvl, help.selectTgt[0]));
        help.EnterSelectLv2(2);
        w.H.Frame();
        Assert.Equal((1, 2), (help.selectLvl, help.selectTgt[1]));
        help.EnterSelectLv2(7);                             // past the three entries of this topic: nothing
        Assert.Equal(2, help.selectTgt[1]);
        help.EnterSelectLv1(2);                             // the topic already shown: its first entry again
        w.H.Frame();
        Assert.Equal((1, 0), (help.selectLvl, help.selectTgt[1]));
        help.EnterSelectLv2(0);
        w.H.Frame();
        Settle(w, help);
        Assert.Equal("help_cont03_01", Shown(help));
    }

    [Fact]
    public void AShownPageAllocatesNothingOnIdleFrames()
    {
        using var w = new TitleWorld();
        var help = Open(w);
        w.Press(Submit);
        w.Press(Submit);
        Settle(w, help);
        w.H.Frames(3);
        Assert.Equal(0, Allocation.Smallest(() =>
        {
            for (int i = 0; i < 120; i++) help.FrameUpdate(i / 60f, w.In, false);
        }));
    }

    [Fact]
    public void OnTheTouchEditionTheBackButtonOfTheEntryListReturnsToTheHubAndAPressOffTheButtonDoesNothing()
    {
        using var w = new TitleWorld(desktop: false);
        var help = Open(w);
        w.H.Frame();
        var back = help.m_spriteMap[5002].Node;
        back.PointerUp!(back);                              // released without the pointer over it: ignored
        w.H.Frame();
        Assert.False(help.isScreenEnd);
        back.PointerEnter!(back);
        back.PointerUp!(back);
        w.H.Frame();
        Assert.True(help.isScreenEnd);
        for (int i = 0; i < 120 && !(w.H.Map[GameMenuScreen.Layer] is GameMenuScreen && w.H.Sp.scriptQueue.Count == 0); i++) w.H.Frame();
        Assert.Equal(GameMenuScreen.EntryHelp, Assert.IsType<GameMenuScreen>(w.H.Map[GameMenuScreen.Layer]).selectTgt);
        Assert.Null(w.H.Map[GameMenuScreen.PageLayer]);
    }

    [Fact]
    public void EachPageShownCarriesItsWordsWithTheKeysThePlayerBound()
    {
        using var w = new TitleWorld();
        Assert.True(w.Sdm.CreateNewSlot(0));
        var keys = w.Sdm.m_gameData.pf_keyConfigs;
        keys[4] = "R";                                      // the crew page on R
        keys[6] = "Tab";                                    // the log on Tab
        w.H.Sp.SetColorScreen(0x00688260u, GameMenuScreen.VeilLayer);
        var help = w.Open<GameMenuHelpScreen>(Setting.Screen.s_GameMenuHelp, GameMenuScreen.PageLayer);
        w.H.Frame();
        w.Press(0);
        w.Press(0);                                         // the first page
        Settle(w, help);
        var seen = new HashSet<string>();
        for (int n = 0; n < 60; n++)
        {
            var page = help.m_spriteMap[3000].Node;
            if (!seen.Add(page.Name)) break;
            string words = string.Concat(page.Children.OfType<TextNode>().Where(c => c.Name.StartsWith("helpWords", StringComparison.Ordinal))
                .Select(c => c.Text));
            Assert.True(words.Length > 60, page.Name + " shows no words: " + words);
            Assert.DoesNotContain("{", words);
            if (page.Name == "help_cont02_02") Assert.Contains("Press R in a loop", words);
            if (page.Name == "help_cont01_05") Assert.Contains("Press Tab to open", words);
            if (page.Name == "help_cont04_08") Assert.StartsWith("Claiming a role", words); // its title, as the title bar has none
            w.Press(8);                                     // Down: the next page, through every topic
            Settle(w, help);
        }
        Assert.Equal(12 + 12 + 3 + 12 + 7, seen.Count);
    }

    /// <summary>The page on looking over the crew names both view keys: the role page's key has its label and the only
    /// badge, with what its key does beside it; the crew page's key, bound to R here, is named in the page's words.</summary>
    [Fact]
    public void ThePageNamingBothViewKeysLabelsOneAndNamesTheOtherInItsWords()
    {
        using var w = new TitleWorld();
        Assert.True(w.Sdm.CreateNewSlot(0));
        w.Sdm.m_gameData.pf_keyConfigs[4] = "R";
        w.H.Sp.SetColorScreen(0x00688260u, GameMenuScreen.VeilLayer);
        var help = w.Open<GameMenuHelpScreen>(Setting.Screen.s_GameMenuHelp, GameMenuScreen.PageLayer);
        w.H.Frame();
        OpenKeysPage(w, help);
        for (int i = 0; i < 6; i++)
        {
            w.Press(Down);
            Settle(w, help);
        }
        Assert.Equal("help_cont02_07", Shown(help));
        var nodes = help.m_spriteMap[3000].Node.Children.OfType<TextNode>().ToList();
        Assert.Equal("E", nodes.Single(n => n.Name == "buttonIcon_SettingView").Text);
        Assert.Single(nodes, n => n.Name.StartsWith("buttonIcon_", StringComparison.Ordinal));
        var words = nodes.Where(n => n.Name.StartsWith("helpWords", StringComparison.Ordinal)).ToList();
        Assert.Single(words, n => n.Text == "Open the role page");
        Assert.DoesNotContain(words, n => n.Text is "R" or "Open the crew page");
        Assert.Contains("Hold R for the crew page", string.Join(" ", words.Select(n => n.Text)));
    }

    /// <summary>From the help's first topic, opens the keys page and gives its labels by name.</summary>
    private static Dictionary<string, string> OpenKeysPage(TitleWorld w, GameMenuHelpScreen help)
    {
        w.Press(Down);
        w.Press(Submit);
        w.Press(Submit);
        Settle(w, help);
        Assert.Equal("help_cont02_01", Shown(help));
        return help.m_spriteMap[3000].Node.Children.OfType<TextNode>().ToDictionary(n => n.Name, n => n.Text);
    }
}
