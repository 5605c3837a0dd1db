using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Xunit.Abstractions;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The second loop played through the scene fixture, straight and reloaded at its saves.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop2SceneTests
{
    private readonly ITestOutputHelper _out;
    public TutorialLoop2SceneTests(ITestOutputHelper o) => _out = o;

    [Theory]
    [InlineData("", false)]
    [InlineData(":night1", false)]
    [InlineData(":night1-kelmir", false)]
    [InlineData(":night1-open", false)]
    [InlineData(":day2", false)]
    [InlineData(":day2-kelmir", false)]
    [InlineData(":vesa", false)]
    [InlineData(":other", false)]
    [InlineData(":other-kelmir", false)]
    public void Probe(string variant, bool reload)
    {
        using var f = new SceneFixture(nameof(TutorialLoop2Scenario) + variant);
        try { f.Play(new int[0], reload); }
        finally
        {
            _out.WriteLine(string.Join(",", f.Ran));
            _out.WriteLine(string.Join("\n", f.Offers));
            _out.WriteLine(f.Outcome());
        }
    }
}
