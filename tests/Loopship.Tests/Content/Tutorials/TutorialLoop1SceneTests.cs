using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The first loop played through the scene fixture from a new game's set-up, straight and reloaded at its saves.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop1SceneTests
{
    // the player's picks (action index, -1 going on) -> the actions of the first loop that ran on day 1, in order
    public static TheoryData<int[], int[], bool> Day1 => new()
    {
        { new int[0], new[] { 0, 1, 2, 5, 5, 6, 7, 8, 11, 12, 13, 14, 15, 16, 17 }, false },
        { new int[0], new[] { 0, 1, 2, 5, 5, 6, 7, 8, 11, 12, 13, 14, 15, 16, 17 }, true },
        { new[] { 3, 9 }, new[] { 0, 1, 2, 3, 7, 8, 9, 13, 14, 15, 16, 17 }, false },
        { new[] { 4, -1, 10 }, new[] { 0, 1, 2, 4, 7, 8, 11, 10, 13, 14, 15, 16, 17 }, true },
        { new[] { -1, 3, 10 }, new[] { 0, 1, 2, 5, 3, 7, 8, 10, 13, 14, 15, 16, 17 }, false },
    };

    [Theory]
    [MemberData(nameof(Day1))]
    public void Day_one_plays_its_chain_by_the_answers_and_dovan_sleeps(int[] picks, int[] ran, bool reload)
    {
        using var f = new SceneFixture(nameof(TutorialLoop1Scenario));
        f.Play(picks, reload);
        var gd = f.Gd;
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_Night, gd.baseData.state);
        int dovan = gd.personFromId[TutorialLoop1Scenario.DovanId];
        Assert.Equal((int)Setting.Doa.doa_Shokei, gd.chara[dovan].doa);
        Assert.Equal(0, gd.baseData.shokeiList[dovan]);
    }
}
