/*
 * Checks how a finished loop is scored and shown, in two classes. ResultArithmeticTests feeds
 * literal numbers to the static sums of ResultScreen, while ResultScreenTests stages a loop in a
 * RulesFixture and opens the real screen over it in a ScreenHarness. A test there shapes G first,
 * often through CrewWin, then calls Open, because the screen settles outcome, experience and
 * achievements while opening. Later steps are driven frame by frame, either by keys or by setting
 * the screen's state and select[0] directly.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Loopship.Save;
using Loopship.Tests.Game.Rules;

namespace Loopship.Tests.Screens.InGame;

/// <summary>
/// Works on static methods and literal inputs, so it has no fixture and does not join the global
/// state collection as the class below does.
/// </summary>
public sealed class ResultArithmeticTests
{
    // others' sum, other seats, player's sum -> ratio
    [Theory]
    [InlineData(12f, 4, 3f, 1f)]
    [InlineData(12f, 4, 2f, 1.5f)]
    [InlineData(12f, 4, 0.5f, 2f)]
    [InlineData(12f, 4, 0f, 2f)]
    [InlineData(0f, 0, 3f, 1f)]
    [InlineData(0f, 0, 0f, 1f)]
    public void The_ability_ratio_is_held_within_one_and_two_and_never_undefined(float others, int seats, float mine, float ratio)
        => Assert.Equal(ratio, ResultScreen.AbilityRatio(others, seats, mine), 4);

    /// <summary>
    /// The rows sit on both sides of the band edges: 100 to 101 is a small step, and from 200 up
    /// the weight stays at 368.47, even at 65535. The tolerance of 0.1 is absolute.
    /// </summary>
    [Theory]
    [InlineData(1, 1.035f)]
    [InlineData(100, 31.19f)]
    [InlineData(101, 31.97f)]
    [InlineData(200, 368.47f)]
    [InlineData(201, 368.47f)]
    [InlineData(65535, 368.47f)]
    public void The_loop_weight_in_each_band(int loop, float weight)
        => Assert.Equal(weight, ResultScreen.LoopWeight(loop), 0.1f);

    /// <summary>
    /// The rows agree with the sum of both amounts times the whole part of the factor: (100 + 50) x
    /// 1 = 150 for 1.035, and 0 for 0.99. 31,050 x 368 = 11,426,400 is cut to 9,999,999. Two
    /// amounts of 4,000,000,000 would already overflow 32 bits when added, and a NaN factor must
    /// give 0.
    /// </summary>
    [Theory]
    [InlineData(100u, 50u, 1.035f, 150u)]
    [InlineData(100u, 50u, 0.99f, 0u)]
    [InlineData(4_000_000_000u, 4_000_000_000u, 368.47f, 9_999_999u)]
    [InlineData(30_000u, 1050u, 368.47f, 9_999_999u)]
    [InlineData(0u, 50u, float.NaN, 0u)]
    public void Experience_is_worked_out_in_64_bits_and_held_at_the_cap(uint gained, uint earned, float f, uint expected)
        => Assert.Equal(expected, ResultScreen.CreditedExp(gained, earned, f));

    // side's rate, base -> bonus
    [Theory]
    [InlineData(0.5f, 200, 200u)]
    [InlineData(0.8f, 200, 125u)]
    [InlineData(1f, 400, 200u)]
    [InlineData(0f, 200, 2000u)]
    [InlineData(0.25f, 200, 363u)]
    public void The_bonus_rewards_the_outsider(float x, int @base, uint bonus) => Assert.Equal(bonus, ResultScreen.Bonus(x, @base));
}

/// <summary>
/// The tests write static state (Data.gd, Setting.language, Data.Chara), and xUnit does not run
/// classes of one collection in parallel with each other.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ResultScreenTests : IDisposable
{
    // the player crew; seats 3 and 6 Kelmir
    private readonly RulesFixture _f = new(5, 5, 5, 7, 5, 1, 7, 2);
    private readonly ScreenHarness _h = new();
    /// <summary>
    /// A key added to Pressed stays there until Clear, so a single press is Add, one Frame, then
    /// Clear; without the Clear the next frame would see it again.
    /// </summary>
    private readonly KeyInput _in = new();

    public ResultScreenTests()
    {
        _h.Input = _in;
        Data.gd = _f.G;
        _h.LoadAllGroups();
        G.baseData.day = 4;
        G.baseData.loop = 1;
        // Distinct starting amounts tell replacing from adding: once credited, gainExp holds the
        // credited sum itself, while pellExp holds 10 plus that sum.
        G.baseData.gainExp = 100;
        G.baseData.pellExp = 10;
    }

    public void Dispose()
    {
        _h.Dispose();
        _f.Dispose();
    }

    private GameData G => _f.G;

    private ResultScreen Open()
    {
        // Clearing the layer first lets a test call Open twice and get a newly built result over
        // the same game data.
        _h.Sp.RemoveScreen(100);
        Ravud.MakeYakuAliveNum(G); // the result scenario opens the screen after the engine's refresh
        _h.Sp.SetScreen(Setting.Screen.s_Result, 100, true);
        return Assert.IsType<ResultScreen>(_h.Map[100]);
    }

    private void CrewWin()
    {
        _f.Remove(3, Setting.Doa.doa_Shokei, 1);
        _f.Remove(6, Setting.Doa.doa_Shokei, 2);
        // Bits 3 and 6 (8 + 64 = 72) mark both Kelmir seats as sleepers. The row is assigned, not
        // or-ed, so a test that wants more seats in it must add them after CrewWin.
        G.peopleFlg[3] = (1 << 3) | (1 << 6);
        G.yakuAliveNum[7] = 0;
    }

    [Fact]
    public void A_crew_win_credits_the_loop_once_and_a_reloaded_result_credits_nothing_again()
    {
        CrewWin();
        var r = Open();
        Assert.Equal(Ravud.end_CrewWin, r.resultType);
        // Worked out from the screen's own getExp and multiplier, so this checks where the amount
        // is booked; the arithmetic has its own tests above.
        uint expected = ResultScreen.CreditedExp(100, r.getExp, r.multiplier);
        // 50 is all that an undecided loop earns, so anything above it shows that the win added a
        // bonus.
        Assert.True(r.getExp > 50);
        Assert.Equal(expected, G.baseData.gainExp);
        Assert.Equal(10 + expected, G.baseData.pellExp);
        float growth = G.chara[1].kelm;
        Assert.True(growth > 0f);
        // the same store shown again (as after a load in the result state)
        Open();
        // A second crediting would leave pellExp at more than 10 plus one award and would raise
        // the growth again.
        Assert.Equal(expected, G.baseData.gainExp);
        Assert.Equal(10 + expected, G.baseData.pellExp);
        Assert.Equal(growth, G.chara[1].kelm);
    }

    // language -> the result line's two lines, the experience in place of {0}: the outcome on the first, the
    // experience on the second, each whole at fifteen characters a line
    [Theory]
    [InlineData(1, "Day 4, won!", "+{0} EXP")]
    [InlineData(0, "4日目、乗員の勝利！", "{0}EXP獲得")]
    [InlineData(2, "第4天，乘员胜利！", "获得{0}Exp")]
    public void The_result_line_shows_the_outcome_and_the_experience_a_line_each(int language, string outcome, string experience)
    {
        // The language is static, so it is put back in the finally block even when an assertion
        // throws.
        int keep = Setting.language;
        try
        {
            Setting.language = language;
            CrewWin();
            var r = Open();
            var lines = r.m_textAreaMap["kekka"].strList.Select(l => l.Trim()).ToArray();
            // Read after Open, gainExp is already the credited amount, the number the line has to
            // show. The 4 in the outcome is the day set in the constructor.
            Assert.Equal(new[] { outcome, string.Format(System.Globalization.CultureInfo.InvariantCulture, experience, G.baseData.gainExp) }, lines);
        }
        finally { Setting.language = keep; }
    }

    [Fact]
    public void The_roster_lists_the_player_the_awake_then_the_sleepers_latest_first()
    {
        CrewWin();
        _f.Remove(2, Setting.Doa.doa_Kamare, 0);
        G.peopleFlg[2] = 1 << 2;
        // CrewWin removed seat 6 at day index 2 and seat 3 at index 1, yet after this write seat 3
        // is expected ahead of seat 6. Seat 2, marked in the attacked row, closes the list.
        G.baseData.shokeiList[6] = 255;
        var r = Open();
        Assert.Equal(new[] { 0, 1, 4, 5, 7, 3, 6, 2 }, r.idList);
    }

    // The achievement table. Role counts of the loop as the save image holds them: crew, AC adherent, Kelmir, bug.
    public static TheoryData<string, int, int[], int, int[]> Achievements => new()
    {
        // case, player's true role, role counts (5, 6, 7, 8), days with a hit, achievements in the order reported
        { "crew win with six Kelmir", 5, new[] { 8, 0, 6, 0 }, 0, new[] { GameLogManager.TROPHY_ID_HUMANPLAY } },
        { "crew win with five Kelmir", 5, new[] { 8, 0, 5, 0 }, 0, new int[0] },
        { "guardian with two hits and six Kelmir", 3, new[] { 8, 0, 6, 0 }, 2,
            new[] { GameLogManager.TROPHY_ID_HUMANPLAY, GameLogManager.TROPHY_ID_SHUGOPLAY } },
        { "guardian with one hit", 3, new[] { 8, 0, 2, 0 }, 1, new int[0] },
        { "engineer with three hits", 1, new[] { 8, 0, 2, 0 }, 3, new[] { GameLogManager.TROPHY_ID_ENGINEERPLAY } },
        { "engineer with two hits", 1, new[] { 8, 0, 2, 0 }, 2, new int[0] },
        { "AC adherent on the losing side", 6, new[] { 8, 0, 6, 0 }, 0, new int[0] },
        { "the only Kelmir of fifteen wins", 7, new[] { 14, 0, 1, 0 }, 0, new[] { GameLogManager.TROPHY_ID_KELMIRPLAY } },
        { "one of two Kelmir wins", 7, new[] { 13, 0, 2, 0 }, 0, new int[0] },
        { "AC adherent wins against the odds", 6, new[] { 16, 1, 1, 0 }, 0, new[] { GameLogManager.TROPHY_ID_ACPLAY } },
        { "AC adherent wins with the odds", 6, new[] { 12, 1, 3, 0 }, 0, new int[0] },
        { "bug wins against the odds", 8, new[] { 6, 0, 1, 1 }, 0, new[] { GameLogManager.TROPHY_ID_BUGPLAY } },
        { "bug wins with the odds", 8, new[] { 6, 0, 3, 1 }, 0, new int[0] },
    };

    [Theory]
    [MemberData(nameof(Achievements))]
    public void The_result_reports_the_achievements_of_its_table(string @case, int role, int[] counts, int hits, int[] expected)
    {
        // The counts of the case go into yakuNum and totalNum, while the outcome is staged with
        // the eight seats of the fixture. That is how a case can count six Kelmir although two are
        // seated.
        var img = G.baseData;
        Array.Clear(img.yakuNum);
        img.yakuNum[5] = (byte)counts[0];
        img.yakuNum[6] = (byte)counts[1];
        img.yakuNum[7] = (byte)counts[2];
        img.yakuNum[8] = (byte)counts[3];
        // The four counts cover roles 5 to 8, so a player who is engineer (1) or guardian (3) is
        // added separately: 8 + 0 + 2 + 0 + 1 = 11 for the engineer cases.
        img.totalNum = (byte)(counts.Sum() + (role is 1 or 3 ? 1 : 0));
        var me = G.chara[0];
        me.i_yaku = role;
        me.p_yaku = 1; // a claimed role: the AC adherent and the bug report only then
        // Each hit goes into the list of a different day, as the table counts days. The byte joins
        // seat 3, a Kelmir, with the 0x10 mark of a Kelmir finding.
        for (int d = 0; d < hits; d++) me.yaku_rireki[d].Add(0x10 | 3);
        if (role is 6 or 7)
        {
            // the crew frozen until the Kelmir side is as many as the rest
            foreach (int seat in new[] { 1, 2, 4, 5 }) _f.Remove(seat, Setting.Doa.doa_Shokei, 1);
            // Seats 0, 3, 6 and 7 remain. With the player as AC adherent that is two Kelmir
            // against two others; with the player as Kelmir, three against one.
            G.peopleFlg[3] = (1 << 1) | (1 << 2) | (1 << 4) | (1 << 5);
        }
        else CrewWin();
        var r = Open();
        int outcome = role switch { 6 or 7 => Ravud.end_KelmirWinWithPlayer, 8 => Ravud.end_BugWinPlayer, _ => Ravud.end_CrewWin };
        // Assert.True is used for its message, which names the failing case of the table.
        Assert.True(outcome == r.resultType, @case + ": outcome " + r.resultType);
        // Compared in order: with six Kelmir and two hits, HUMANPLAY has to be reported before
        // SHUGOPLAY.
        Assert.Equal(expected, r.trophies);
    }

    [Fact]
    public void An_undecided_loop_shows_a_plain_result_with_no_bonus_or_growth()
    {
        // Nobody has been removed, so neither side has won when the screen opens.
        var r = Open();
        Assert.Equal(Ravud.end_None, r.resultType);
        Assert.Equal(50u, r.getExp);
        Assert.Empty(r.trophies);
        Assert.Equal(0f, G.chara[1].kelm);
    }

    [Fact]
    public void Confirming_goes_to_the_next_loop_and_no_stays()
    {
        CrewWin();
        var r = Open();
        _h.Frame();
        _in.Pressed.Add(0);
        _h.Frame();
        _in.Clear();
        Assert.Equal(4, r.state);
        // Waits for the dialog on layer 50400 to reach state 1 before answering 0, which is no.
        // The bound of 30 frames keeps a dialog that never opens from hanging the test.
        for (int i = 0; i < 30 && _h.Sp.select[0] < 0; i++)
        {
            _h.Frame();
            if (_h.Map[50400] is YesNoDialogScreen { state: 1 }) _h.Sp.select[0] = 0;
        }
        // The dialog is taken away by hand; the following frames let the result screen pick up the
        // answer and return to state 0. The counter staying at 1 proves that no loop was begun.
        _h.Sp.RemoveScreen(50400);
        for (int i = 0; i < 5; i++) _h.Frame();
        Assert.Equal(0, r.state);
        Assert.Equal(1, G.baseData.loop);
    }

    [Theory]
    [InlineData((ushort)1, (ushort)2)]
    [InlineData((ushort)65535, (ushort)65535)]
    public void The_next_loop_raises_the_counter_up_to_its_ceiling(ushort loop, ushort after)
    {
        CrewWin();
        G.baseData.loop = loop;
        var r = Open();
        _h.Frame();
        // State 4 with 1 in select[0] is the confirmation answered yes, set directly to skip the
        // dialog. One frame must then carry out the change.
        r.state = 4;
        _h.Sp.select[0] = 1;
        _h.Frame();
        Assert.Equal(1, r.state);
        // The counter is a ushort, so 65535 + 1 would wrap to 0; it has to stay at 65535 instead.
        Assert.Equal(after, G.baseData.loop);
        Assert.Equal(1, G.baseData.day);
        Assert.Equal(GameData.gs_MakeLoop, G.baseData.state);
    }

    [Fact]
    public void A_replay_without_its_start_snapshot_gives_the_notice_and_the_player_stays()
    {
        G.baseData.sce_flg |= 1UL << 22; // the story outcome that repeats the loop
        var r = Open();
        Assert.Equal(Ravud.end_Special8, r.resultType);
        // This outcome credits nothing: the 100 set in the constructor is replaced by 0.
        Assert.Equal(0u, G.baseData.gainExp);
        _h.Frame();
        r.state = 4;
        _h.Sp.select[0] = 1;
        _h.Frame();
        Assert.Equal(2, r.state);
        // The notice on layer 45400 may take several frames to appear, so up to 30 are run and the
        // assertion after the loop decides.
        for (int i = 0; i < 30 && !_h.Map.ContainsKey(45400); i++) _h.Frame();
        Assert.True(_h.Map.ContainsKey(45400));
    }

    // The first name of the roster in English stands left of its column when the player's claimed-role icon is beside
    // a long name; otherwise, and in the other languages, it keeps its column's place.
    [Theory]
    [InlineData(1, 1, "Alexandra", 245.5f, 222.6667f)]
    [InlineData(1, 1, "Adalbert", 245.5f, 222.6667f)]
    [InlineData(1, 1, "Ada", 253.3333f, 222.6667f)]
    [InlineData(1, 5, "Alexandra", 253.3333f, 222.6667f)]
    [InlineData(0, 1, "Alexandra", 253.3333f, 226.6667f)]
    public void The_first_roster_name_moves_left_only_in_English_beside_the_claim_icon(int language, int claim, string name,
        float x, float y)
    {
        int keep = Setting.language;
        // Names are held by character id, not by seat, in the static Data.Chara; without the
        // restore below, the changed name would reach later tests.
        int id = G.chara[0].id;
        string oldName = Data.Chara[id].name;
        try
        {
            Setting.language = language;
            Data.Chara[id].name = name;
            G.chara[0].p_yaku = claim;
            var r = Open();
            // The first line's sprite carries the position. A long name beside the icon shifts it
            // by 253.3333 - 245.5 = 7.8333, and English sets it 4 higher whether or not it shifts.
            var line = r.m_textAreaMap["name0"].textSpriteList[0].Position;
            Assert.Equal(x, line.X, 0.01f);
            Assert.Equal(y, line.Y, 0.01f);
        }
        finally
        {
            Setting.language = keep;
            Data.Chara[id].name = oldName;
        }
    }

    [Fact]
    public void On_loop_three_the_notice_comes_before_the_buttons()
    {
        G.baseData.loop = 3;
        var r = Open();
        // The screen opens in state 3 and the first frame takes it to 2, the state the replay test
        // also sees before its notice. Sprite 900 must still be hidden at that point.
        Assert.Equal(3, r.state);
        _h.Frame();
        Assert.Equal(2, r.state);
        Assert.False(r.m_spriteMap[900].GetVisible());
    }
}
