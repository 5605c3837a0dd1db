using Loopship.ArtGen;
using Loopship.Screens.LoopRoom;
using SkiaSharp;

namespace Loopship.Tests.Config;

/// <summary>
/// The move map's picture against the marks the screen lays over it: every place name is written clear of every
/// place's pad and marks (the person up and right of it, the event's "!" and the bed on it, the own room's "Lv UP!"),
/// clear of the other names, and near its own place: nearer it than any other, or joined to it by a line.
/// </summary>
public sealed class MoveMapArtTests
{
    private static readonly Lazy<ArtBuild.Result> Art = new(() => ArtBuild.Build(InterfaceArtFixture.Root, l => l.Name == "move"));

    private const float FramePixel = 4f / 3f;

    /// <summary>A frame point of the screen in the map picture's pixels (the map stands at (22, 34)).</summary>
    private static SKPoint At(float x, float y) => new((x - 22f) * FramePixel, (y - 34f) * FramePixel);

    /// <summary>A mark's picture at its top-left frame point, as large as the atlas makes it.</summary>
    private static SKRect Mark(string sprite, float x, float y)
    {
        var rect = Loopship.Config.InterfaceAtlasLayout.All.Single(l => l.Name == "move").Rects.Single(r => r.Sprite == sprite);
        var p = At(x, y);
        return new SKRect(p.X, p.Y, p.X + rect.W, p.Y + rect.H);
    }

    private static IEnumerable<(string What, byte Place, SKRect Box)> Covers()
    {
        foreach (var (place, x, y) in Move2Screen.Places)
        {
            yield return ($"the event at place {place}", place, Mark("move_icon_ivent", x - 12f, y - 12f));
            if (place != Move2Screen.OwnRoom) yield return ($"the person at place {place}", place, Mark("move_icon_chara", x - 6f, y - 24f));
            else
            {
                yield return ("the bed", place, Mark("move_icon_bed", x - 11f, y - 11f));
                yield return ("Lv UP!", place, Mark("move_LvUP", x + 11f, y - 26f));
            }
        }
    }

    private static float Gap(SKRect r, SKPoint p) => AtlasArt.Gap(r, p);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_name_stands_clear_of_every_mark_and_nearest_its_own_place(int lang)
    {
        var names = Art.Value.Texts.Where(t => t.Sprite == "move_map" && t.Language == lang).ToList();
        Assert.Equal(Move2Screen.Places.Length, names.Count);
        var problems = new List<string>();
        var covers = Covers().ToList();
        for (int i = 0; i < names.Count; i++)
        {
            var box = names[i].Bounds;
            var own = Move2Screen.Places[i];
            // Another place's mark keeps a few pixels off a name: one just under or beside it reads as the name's own.
            foreach (var (what, place, mark) in covers)
            {
                float clear = place == own.place ? 0f : AtlasArt.MapMarkClearance - 1f;
                var near = new SKRect(mark.Left - clear, mark.Top - clear, mark.Right + clear, mark.Bottom + clear);
                if (SKRect.Intersect(near, box) is { Width: > 1, Height: > 1 }) problems.Add($"{what} covers or touches \"{names[i].Text}\"");
            }
            float mine = Gap(box, At(own.x, own.y));
            // A name nearer another place than its own has a line drawn to its own.
            bool joined = Art.Value.Leaders.Any(l => l.Language == lang && l.Text == names[i].Text && l.Place == At(own.x, own.y));
            foreach (var other in Move2Screen.Places)
                if (other.place != own.place && Gap(box, At(other.x, other.y)) <= mine && !joined)
                    problems.Add($"\"{names[i].Text}\" stands nearer place {other.place} than its own");
            if (mine > 40f) problems.Add($"\"{names[i].Text}\" stands {mine} pixels from its place");
        }
        Assert.Empty(problems);
    }
}
