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
    // the stage, the person, the gallery's event and scene whose variants the scene unlocks
    public static TheoryData<string, int, int, int> GalleryScenes() => new()
    {
        // Fenna's night talk in the lab: the variants are the faces of her lines
        { "Ardo2Scenario:fenna-talk", 4, Loopship.Content.Events.Ardo.Ardo2Scenario.FennaGallery, 2 },
    };

    /// <summary>
    /// The gallery unlocks a person's picture in the variants named by the faces of the person's lines in the scene:
    /// every face the scene showed is offered, and none it did not show.
    /// </summary>
    [Theory]
    [MemberData(nameof(GalleryScenes))]
    public void TheGalleryOffersTheFacesTheSceneShowed(string stage, int id, int galleryEvent, int scene)
    {
        using var f = new SceneFixture(stage);
        var spoken = f.RecordFaces();
        f.Play([], reload: false);
        var shown = spoken.Where(l => l.Id == id && l.Expression > 0).Select(l => l.Expression).ToHashSet();
        uint bits = f.Gd.baseData.memEventList[galleryEvent].childImg[scene];
        var offered = Enumerable.Range(1, 15).Where(v => (bits & (1u << v)) != 0).ToHashSet();
        Assert.True(shown.Count > 0, "no line of the person was typed:\n" + string.Join("\n", spoken.Select(l => l.Text)));
        Assert.True(shown.SetEquals(offered), $"shown {string.Join(",", shown.Order())}, offered {string.Join(",", offered.Order())}");
    }
}
