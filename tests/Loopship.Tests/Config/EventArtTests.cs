using Loopship.ArtGen;
using Loopship.Content.Tutorials;

namespace Loopship.Tests.Config;

/// <summary>The event pictures show the people their scenes speak with.</summary>
public sealed class EventArtTests
{
    /// <summary>
    /// A new game opens on Miro's first words over the opening pictures, her name on the plate: the pictures are of
    /// Miro (character 11, seated beside the player in every loop),
    /// not of the player, who is not in them.
    /// </summary>
    [Fact]
    public void TheOpeningPicturesShowMiroWhoSpeaksOverThem()
    {
        foreach (string name in TutorialLoop1Scenario.OpeningPictures)
        {
            var set = EventArt.SetOf(name);
            Assert.NotNull(set);
            Assert.Equal(11, set.Who);
            Assert.DoesNotContain(0, set.Others);
        }
    }
}
