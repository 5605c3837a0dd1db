using Loopship.Core;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;

namespace Loopship.Tests.Screens.InGame;

[Collection(GlobalStateCollection.Name)]
public sealed class PageTests : IDisposable
{
    private readonly RulesFixture _f = new(5, 1, 5, 7, 5, 5, 7, 2);
    private readonly ScreenHarness _h = new();
    private readonly KeyInput _in = new();

    public PageTests()
    {
        _h.Input = _in;
        Data.gd = _f.G;
        _h.LoadAllGroups();
        _f.G.baseData.day = 4;
    }

    public void Dispose()
    {
        _h.Dispose();
        _f.Dispose();
    }

    private T Open<T>(Setting.Screen kind) where T : Screen
    {
        InGamePages.OpenPanel(_h.Sp, kind, _in);
        var s = Assert.IsType<T>(_h.Map[InGamePages.PageLayer]);
        for (int i = 0; i < 5; i++) _h.Frame();
        return s;
    }

    // logic -> lines remembered
    [Theory]
    [InlineData(0f, 0, 1)]
    [InlineData(0.1f, 5, 1)]
    [InlineData(0.2f, 10, 2)]
    [InlineData(0.3f, 20, 2)]
    [InlineData(0.4f, 30, 3)]
    [InlineData(0.5f, 50, 3)]
    [InlineData(0.6f, 70, 4)]
    [InlineData(0.7f, 111, 4)]
    [InlineData(0.798f, 149, 5)]
    [InlineData(0.8f, 150, 5)]
    [InlineData(0.9f, 233, 5)]
    [InlineData(1f, 316, 5)]
    public void Memory_levels(float logic, int lines, int level)
    {
        Assert.Equal(level, MessageLogScreen.Level(logic, out int got));
        Assert.Equal(lines, got);
    }

    [Fact]
    public void An_empty_backlog_gets_its_header_and_shows_a_page_that_does_not_scroll()
    {
        MessageLog.mesLogText.Clear();
        var v = Open<MessageLogScreen>(Setting.Screen.s_MessageLog);
        Assert.Single(MessageLog.mesLogText);
        Assert.Equal(MessageLogScreen.Browsing, v.state);
        Assert.True(v.nowLine < 0);
        _in.Pressed.Add(7);
        _h.Frame();
        _in.Clear();
        Assert.Equal(-11, v.nowLine);
        Assert.False(v.m_spriteMap[1].GetVisible());
        Assert.False(v.m_spriteMap[2].GetVisible());
        Assert.True(_h.Sp.waitNext);
        _in.Pressed.Add(1);
        _h.Frame();
        _in.Clear();
        Assert.False(_h.Map.ContainsKey(InGamePages.PageLayer));
        Assert.False(_h.Map.ContainsKey(InGamePages.ColourLayer));
        Assert.False(_h.Sp.waitNext);
    }

    [Fact]
    public void A_long_backlog_scrolls_up_to_the_limit_line_and_pages_down_to_the_end()
    {
        MessageLog.mesLogText.Clear();
        for (int i = 0; i < 300; i++) MessageLog.mesLogText.Add("line " + i);
        var v = Open<MessageLogScreen>(Setting.Screen.s_MessageLog);
        int memory = v.memoryMax;
        Assert.Equal(300 - 12, v.nowLine);
        for (int i = 0; i < 40; i++)
        {
            _in.Pressed.Add(9);
            _h.Frame();
            _in.Clear();
        }
        Assert.Equal(300 - memory - 1, v.nowLine);
        Assert.Equal(v.cannotMemoryText, v.m_textAreaMap["testlog"].strList[0]);
        _in.Pressed.Add(10);
        _h.Frame();
        _in.Clear();
        Assert.Equal(300 - memory - 1 + 12, v.nowLine);
    }

    /// <summary>
    /// A backlog of talk as the message window and a dialog feed it (a speaker's name on a line of its own, the lines
    /// under it, a dialog between blank lines), read back to its top with the count of lines memory keeps ending on
    /// each kind of line in turn (a name, a spoken line, a dialog's): the limit line stands in for the line the count
    /// puts it on, and under it are the latest <see cref="MessageLogScreen.memoryMax"/> lines, whichever they are.
    /// </summary>
    [Fact]
    public void The_backlog_keeps_the_latest_lines_by_count_wherever_the_limit_falls_in_the_talk()
    {
        Setting.language = 1;
        MessageLogScreen.Level(_f.G.GetAbil(0, Setting.E_abil.ab_Logic, false), out int memory);
        Assert.InRange(memory, 11, 200);
        var kinds = new HashSet<string>();
        void Say(string name, params string[] lines)
        {
            MessageLog.RecordLog(messageLogType.messageLogType_Name, name);
            foreach (var l in lines) MessageLog.RecordLog(messageLogType.messageLogType_Text, l);
            MessageLog.RegistLog(messageLogType.messageLogType_Text);
            MessageLog.RegistLog(messageLogType.messageLogType_Name);
        }
        // One round of talk is ten lines: Vesa's name and three lines, a dialog's three, Miro's name and two lines.
        for (int length = memory + 30; length < memory + 40; length++)
        {
            MessageLog.ClearLog();
            while (MessageLog.mesLogText.Count < length + 10)
            {
                Say("Vesa", "one", "two", "three");
                MessageLog.RecordLog(messageLogType.messageLogType_Dialog, "Keep going?");
                MessageLog.RegistLog(messageLogType.messageLogType_Dialog);
                Say("Miro", "four", "five");
            }
            var log = MessageLog.mesLogText;
            log.RemoveRange(length, log.Count - length);
            var v = Open<MessageLogScreen>(Setting.Screen.s_MessageLog);
            int e = length - memory - 1;
            string limited = log[e];
            kinds.Add(limited.Length == 0 ? "blank" : limited.StartsWith("          ", StringComparison.Ordinal) ? "dialog"
                : limited.StartsWith("  ", StringComparison.Ordinal) ? "spoken" : "name");
            Assert.Equal(e, v.upMax);
            for (int i = 0; i < (length - MessageLogScreen.MaxLine - e) / MessageLogScreen.MaxLine + 1; i++)
            {
                _in.Pressed.Add(9);
                _h.Frame();
                _in.Clear();
            }
            Assert.Equal(e, v.nowLine);
            var page = v.m_textAreaMap["testlog"].strList;
            Assert.Equal(v.cannotMemoryText, page[0]);
            for (int i = 1; i < MessageLogScreen.MaxLine; i++) Assert.Equal(log[e + i], page[i]);
            Assert.Equal(memory, length - 1 - e);
            _in.Pressed.Add(1);
            _h.Frame();
            _in.Clear();
            Assert.False(_h.Map.ContainsKey(InGamePages.PageLayer));
        }
        Assert.Superset(new HashSet<string> { "name", "spoken", "dialog" }, kinds);
    }

    [Fact]
    public void The_crew_page_lists_the_player_the_awake_and_the_sleepers_latest_first()
    {
        _f.Remove(2, Setting.Doa.doa_Shokei, 0);
        _f.Remove(5, Setting.Doa.doa_Shokei, 2);
        _f.Remove(4, Setting.Doa.doa_Kamare, 1);
        _f.G.peopleFlg[3] = (1 << 2) | (1 << 5);
        _f.G.peopleFlg[2] = 1 << 4;
        var p = Open<InfoScreen>(Setting.Screen.s_Info);
        Assert.Equal(new[] { 0, 1, 3, 6, 7, 5, 2, 4 }, p.idList);
        Assert.True(p.m_spriteMap.ContainsKey(3000 + 5)); // seat 5's sleep mark at position 5
        Assert.True(_h.Sp.waitNext);
    }

    [Fact]
    public void The_role_page_lights_the_roles_in_play()
    {
        _f.G.baseData.sce_all_flg = (1UL << 1) | (1UL << 3);
        var p = Open<InfoRScreen>(Setting.Screen.s_InfoR);
        Assert.Equal(new[] { 1, 3 }, p.roles);
        Assert.Equal(510f, p.m_spriteMap[1100].GetDisplayOffset().X); // an engineer is dealt
        Assert.Equal(566f, p.m_spriteMap[1110].GetDisplayOffset().X); // no guardian
        Assert.Equal(new[] { "8", "2" }, p.m_textAreaMap["ninzu"].strList.Where(l => l.Length > 0));
    }

    // people aboard, Kelmir -> the counts beside the crew's and the Kelmir's names, and the words after them
    [Theory]
    [InlineData(5, 1)]
    [InlineData(9, 2)]
    [InlineData(15, 0)]
    public void The_role_page_counts_everyone_aboard_beside_the_crew_and_the_Kelmir_among_them(int people, int kelmir)
    {
        _f.G.baseData.totalNum = (byte)people;
        _f.G.baseData.yakuNum[7] = (byte)kelmir;
        var p = Open<InfoRScreen>(Setting.Screen.s_InfoR);
        Assert.Equal(new[] { Setting.YakushokuName[5], Setting.YakushokuName[7] }, p.m_textAreaMap["yaku1"].strList.Where(l => l.Length > 0));
        Assert.Equal(new[] { people + "", kelmir + "" }, p.m_textAreaMap["ninzu"].strList.Where(l => l.Length > 0));
        // The first count holds the Kelmir too: its words say it is everyone, the second's that they hide among them.
        Assert.Equal(new[] { "in all", "hidden" }, p.m_textAreaMap["setumei1"].strList.Where(l => l.Length > 0));
    }

    [Fact]
    public void A_panel_whose_page_has_no_class_leaves_no_colour_layer()
    {
        Assert.False(InGamePages.OpenPanel(_h.Sp, (Setting.Screen)60, _in));
        Assert.False(_h.Map.ContainsKey(InGamePages.ColourLayer));
    }
}
