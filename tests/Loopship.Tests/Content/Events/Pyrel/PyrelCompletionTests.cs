using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Pyrel;

/// <summary>Pyrel's room events played to their end are barred for the rest of the save, by their completed mark alone.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PyrelCompletionTests
{
    [Theory]
    [InlineData("Pyrel2Scenario", 76)]
    [InlineData("Pyrel4Scenario", 77)]
    public void A_completed_event_never_opens_again_in_the_save(string scenario, int slot)
    {
        using var f = new SceneFixture(scenario);
        f.Play(Array.Empty<int>(), reload: false);
        var gd = f.Gd;
        Assert.Equal(2, gd.baseData.sce_ind_flg[slot] & 2);
        gd.SetState(GameData.gs_Night);
        Assert.False(f.Scenario.CanOpen(gd));
        gd.baseData.sce_ind_flg[slot] &= unchecked((ushort)~0x2);
        Assert.True(f.Scenario.CanOpen(gd)); // only the completed mark keeps it shut
    }
}
