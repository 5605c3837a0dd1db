using Loopship.ArtGen;

namespace Loopship.Tests.Config;

/// <summary>What a spoken line feels like, as far as the face shown with it can contradict it.</summary>
public enum Mood
{
    /// <summary>A win, thanks, a warm word.</summary>
    Glad,
    /// <summary>A loss, a farewell, a partnership broken off.</summary>
    Grave,
    /// <summary>A line of the crew's side: anything but the Kelmir's reveal.</summary>
    Crew,
}

internal static class LineMoods
{
    /// <summary>True when <paramref name="face"/> contradicts a line of <paramref name="mood"/> on screen.</summary>
    public static bool Unsuited(Mood mood, Face face) => mood switch
    {
        // no tears, pain or shouting, no Kelmir's red eyes, nor the grave or worried look of bad news
        Mood.Glad => face is Face.Sad or Face.Pained or Face.Angry or Face.Sly or Face.Grave or Face.Worried,
        // no laugh with the eyes shut, no beaming smile, no red eyes
        Mood.Grave => face is Face.Smile or Face.Glad or Face.Sly,
        _ => face == Face.Sly,
    };
}
