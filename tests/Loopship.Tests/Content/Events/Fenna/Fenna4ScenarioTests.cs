using Loopship.Content.Events.Fenna;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Fenna;

/// <summary>Fenna's fourth event played through the scene fixture from its stages, straight and reloaded at the saves it
/// crosses.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Fenna4ScenarioTests
{
    private const int Slot = 124;

    [Theory]
    [InlineData("Fenna4Scenario")]
    [InlineData("Fenna4Scenario:lab")]
    [InlineData("Fenna4Scenario:lab-alone")]
    [InlineData("Fenna4Scenario:return")]
    [InlineData("Fenna4Scenario:talk-miro")]
    [InlineData("Fenna4Scenario:talk-dreth")]
    [InlineData("Fenna4Scenario:lounge")]
    [InlineData("Fenna4Scenario:end")]
    public void Probe(string stage)
    {
        using var f = new SceneFixture(stage);
        var audit = new Loopship.Tests.Integration.DrawnTextAudit();
        f.RecordDialogs(audit);
        f.Play(Array.Empty<int>(), false);
        Assert.Fail(stage + ": ran " + string.Join(",", f.Ran) + " offers " + string.Join(" | ", f.Offers) + " state " + f.Gd.baseData.state + " audit " + audit.Report());
    }
}
