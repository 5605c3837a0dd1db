using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

[Collection(GlobalStateCollection.Name)]
public sealed class DiscussionDayTests
{
    [Fact]
    public void A_few_computer_played_days_run_through_the_real_frames()
    {
        using var session = new GameSession(seed: 11);
        session.NewLoop();
        var driver = new DayDriver(session);
        driver.Start();
        Assert.True(driver.PlayDays(4, 60_000), session.Play.Watch.Dump());
        Assert.True(driver.DiscussionDays >= 4);
        Assert.Contains(driver.Done, d => d.sid == 0 && d.state == GameData.gs_Discussion);
    }
}
