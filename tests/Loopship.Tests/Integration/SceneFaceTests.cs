using Loopship.ArtGen;
using Loopship.Tests.Config;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The scenes' own lines, played through real frames: while a line of the table is typed, the speaker's portrait
/// shows a face that suits it (the expression the scene gives the line, drawn as that person's face for it).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SceneFaceTests
{
    // the stage, the commands to pick, words of the line, its mood
    public static TheoryData<string, int[], string, Mood> Lines() => new()
    {
        // Wylo's promise of a dinner for everyone when the loops are over
        { "REWylo1Scenario", [], "I'm cooking. Everyone eats.", Mood.Glad },
        // Wylo taking Pyrel's nickname for him, on no side at all: no red eyes
        { "Wylo2Scenario", [], "Crate. I like it. Honest.", Mood.Crew },
        // Dovan at the crew's win in his seventh event
        { "Dovan7Scenario:ending", [], "We won. The Kelmir are gone", Mood.Glad },
        // Ardo's laugh when his audience comes to the hangar
        { "Ardo4Scenario:third", [], "Now that's an audience worth landing for", Mood.Glad },
        // Pyrel on the human side, unsure of what was heard: no red eyes
        { "Pyrel1Scenario", [], "I keep asking myself", Mood.Crew },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void EachLineOfTheTableIsSpokenWithAFaceThatSuitsIt(string stage, int[] picks, string words, Mood mood)
    {
        using var f = new SceneFixture(stage);
        var spoken = f.RecordFaces();
        f.Play(picks, reload: false);
        var lines = spoken.Where(l => l.Text.Contains(words, StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count > 0, $"\"{words}\" was never typed:\n" + string.Join("\n", spoken.Select(l => l.Text)));
        foreach (var (text, id, expression) in lines)
        {
            Assert.True(id > 0, $"no one portrait stands while \"{text}\" is typed");
            var face = PeopleFaces.OfExpression(id, expression);
            Assert.False(LineMoods.Unsuited(mood, face), $"\"{text}\" ({mood}) is spoken with expression {expression}: {face}");
        }
    }
}
