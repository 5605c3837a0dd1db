using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;

namespace Loopship.Tests.Game.Loop;

[Collection(GlobalStateCollection.Name)]
public sealed class ResultNoticeTests
{
    private const Setting.Doa Frozen = Setting.Doa.doa_Shokei, Attacked = Setting.Doa.doa_Kamare;

    // Seats: 0 player, 1 and 2 Kelmir, 3 bug, 4 and 5 crew.
    [Theory]
    // crew win (no Kelmir, no bug awake): row 1 from the third loop on
    [InlineData(3, "1,2,3", -1, 1)]
    [InlineData(2, "1,2,3", -1, -1)]
    [InlineData(1, "1,2,3", -1, -1)]
    // bug win with no Kelmir awake: row 1; with Kelmir awake: row 2
    [InlineData(3, "1,2", -1, 1)]
    [InlineData(3, "4,5", -1, 2)]
    // Kelmir win: always row 2
    [InlineData(5, "3,4,5", -1, 2)]
    // the player removed: no notice
    [InlineData(3, "", 0, -1)]
    public void The_notice_shows_from_the_third_loop_for_a_sides_win(int loop, string frozen, int attacked, int row)
    {
        using var f = new RulesFixture(5, 7, 7, 8, 5, 5);
        f.G.baseData.loop = (ushort)loop;
        foreach (var part in frozen.Split(',', StringSplitOptions.RemoveEmptyEntries))
            f.Remove(int.Parse(part), Frozen, 0);
        if (attacked >= 0) f.Remove(attacked, Attacked, 0);
        Assert.Equal(row, ResultScenario.NoticeRow(f.G));
    }

    [Fact]
    public void A_loop_that_goes_on_or_ends_at_the_day_limit_shows_no_notice()
    {
        using var f = new RulesFixture(5, 7, 5, 5, 5, 5);
        f.G.baseData.loop = 9;
        Assert.Equal(-1, ResultScenario.NoticeRow(f.G));
        f.G.baseData.day = 15;
        Assert.Equal(-1, ResultScenario.NoticeRow(f.G));
    }
}
