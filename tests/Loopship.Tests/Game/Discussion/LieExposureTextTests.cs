using Loopship.Core;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Discussion;

/// <summary>The player's remark on catching a lie is two rows with the liar's name between them, in every language.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LieExposureTextTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_remark_on_a_caught_lie_has_both_of_its_rows(int language)
    {
        int old = Setting.language;
        try
        {
            Setting.language = language;
            var pack = new ResourceManager();
            pack.LoadTextTables();
            string line = pack.GetScenarioRERSText(7, 2, -1) + "Vesa" + pack.GetScenarioRERSText(7, 3, -1);
            Assert.DoesNotContain("[", line);
            Assert.True(line.Length > "Vesa".Length + 4, line);
        }
        finally { Setting.language = old; }
    }
}
