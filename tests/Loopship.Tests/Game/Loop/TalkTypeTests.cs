/*
 * Pins down which talk type number TalkScenario.TalkType gives seat 1 when it talks to the player,
 * and which numbers TalkScenario.Warms accepts. Each case of the first theory builds its own
 * three-seat game, writes flags, trust and friendship straight into it, and then asks for the
 * type. The conditions are ranked, so a case that aims at a later one has to keep the earlier ones
 * from holding. The class belongs to the global state collection, so xUnit does not run it in
 * parallel with the other classes there.
 */
using Loopship.Game.Loop;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;

namespace Loopship.Tests.Game.Loop;

[Collection(GlobalStateCollection.Name)]
public sealed class TalkTypeTests
{
    // Seat 1 talks to the player (seat 0). Roles: player, talker, a third person.
    [Theory]
    // exposed talker, whatever else holds
    [InlineData(5, 5, true, false, false, false, false, 1f, 1f, 0)]
    // the player exposed: two Kelmir, or not
    [InlineData(7, 7, false, true, false, false, false, 0.5f, 0.5f, 12)]
    [InlineData(5, 5, false, true, false, false, false, 0.5f, 0.5f, 1)]
    [InlineData(7, 7, false, false, false, false, false, 0.5f, 0.5f, 9)]
    [InlineData(5, 5, false, false, false, false, false, 0f, 0f, 2)]
    [InlineData(5, 5, false, false, true, false, false, 0.5f, 0f, 10)]
    [InlineData(5, 5, false, false, false, true, true, 1f, 0f, 3)]
    [InlineData(5, 5, false, false, false, true, false, 1f, 0f, 4)]
    [InlineData(5, 5, false, false, false, false, false, 0.75f, 0.5f, 5)]
    [InlineData(5, 5, false, false, false, false, false, 0.74f, 0.5f, 6)]
    [InlineData(5, 5, false, false, false, false, false, 0.5f, -0.5f, 15)]
    [InlineData(5, 5, false, false, false, false, false, 0.24f, 0f, 8)]
    [InlineData(5, 5, false, false, false, false, false, 0.5f, 0.15f, 13)]
    [InlineData(5, 5, false, false, false, false, false, 0.5f, -0.15f, 7)]
    [InlineData(5, 5, false, false, false, false, false, 0.5f, -0.2f, 14)]
    public void The_first_row_that_holds_names_the_talk(int playerRole, int talkerRole, bool talkerExposed,
        bool playerExposed, bool partners, bool playerWhite, bool talkerWhite, float trust, float friend, int type)
    {
        using var f = new RulesFixture(playerRole, talkerRole, 5);
        var g = f.G;
        // The peopleFlg entries are seat masks: bit 0 is the player and bit 1 the talker.
        if (talkerExposed) g.peopleFlg[9] |= 0b10;
        if (playerExposed) g.peopleFlg[9] |= 0b1;
        if (playerWhite) g.peopleFlg[7] |= 0b1;
        if (talkerWhite) g.peopleFlg[7] |= 0b10;
        if (partners) f[1].buf[7] = 1;
        f[1].i_trust[0] = trust;
        // Zero trust also zeroes p_rate, which happens in the case expecting type 2; trust of 0.24
        // keeps p_rate at 0.5 and gives type 8.
        f[1].p_rate[0] = trust > 0f ? 0.5f : 0f;
        f[1].i_rate[0] = 0.5f;
        f[1].friendship[0] = friend;
        Assert.Equal(type, TalkScenario.TalkType(g, 1));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(8, false)]
    [InlineData(3, true)]
    [InlineData(9, true)]
    [InlineData(12, true)]
    [InlineData(14, true)]
    [InlineData(15, true)]
    public void Only_the_warm_types_raise_friendship(int type, bool warms) => Assert.Equal(warms, TalkScenario.Warms(type));
}
