/*
 * Checks Ravud.GetAverageTrust, the mean of p_trust toward one target over the awake seats, with
 * two switches: the first drops seats whose p_rate for the target is 0, the second counts the
 * viewer in. The tests change the fixture's seats in place between calls.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.State;

namespace Loopship.Tests.Game.Rules;

[Collection(GlobalStateCollection.Name)]
public class AverageTrustTests
{
    [Fact]
    public void MeanOverTheAwakeOthers()
    {
        var gd = StateFixture.Seats(4);
        gd.chara[0].p_trust[2] = 0.2f;
        gd.chara[1].p_trust[2] = 0.4f;
        gd.chara[3].p_trust[2] = 0.9f;
        gd.chara[2].p_trust[2] = 0.0f;  // the target itself never counts
        // Seats 1 and 3 count: (0.4 + 0.9) / 2 = 0.65. With the viewer it is (0.2 + 0.4 + 0.9) / 3
        // = 0.5.
        Assert.Equal(0.65f, Ravud.GetAverageTrust(0, 2, false, false), 1e-5f);
        Assert.Equal(0.5f, Ravud.GetAverageTrust(0, 2, false, true), 1e-5f);

        gd.chara[3].p_rate[2] = 0f;     // holds the target's claim for certainly false
        Assert.Equal(0.4f, Ravud.GetAverageTrust(0, 2, true, false), 1e-5f);

        gd.chara[3].doa = (int)Setting.Doa.doa_Kamare;
        gd.RemakePeopleFlg();
        Assert.Equal(0.3f, Ravud.GetAverageTrust(3, 2, false, false), 1e-5f);
    }

    [Fact]
    public void NobodyCountsGivesZero()
    {
        var gd = StateFixture.Seats(2);
        Assert.Equal(0f, Ravud.GetAverageTrust(0, 1, false, false));
        gd.chara[0].p_rate[1] = 0f;
        Assert.Equal(0f, Ravud.GetAverageTrust(0, 1, true, true));
        // With two seats, 5 and -1 name nobody.
        Assert.Equal(0f, Ravud.GetAverageTrust(0, 5, false, true));
        Assert.Equal(0f, Ravud.GetAverageTrust(0, -1, false, true));
    }
}
