using Loopship.ArtGen;
using Loopship.Config;
using SkiaSharp;

namespace Loopship.Tests.Config;

/// <summary>
/// The gallery list's thumbnails against the committed pictures: each card is a strip of its own event's opening
/// picture (closer to it than to the picture of any event in another place or about another person), and events in
/// different places or about different people have cards that differ, so the list tells one event from another.
/// </summary>
public sealed class GalleryThumbTests
{
    private const int Rows = 24;
    /// <summary>The card's picture starts inside the frame; this far in, the frame and its round corners are left out.</summary>
    private const int Margin = 6, FrameInset = 4;

    /// <summary>A picture as running sums of each colour channel, so the mean over any rectangle costs four reads.</summary>
    private sealed class Sums
    {
        private readonly long[,,] _s;
        public int W { get; }
        public int H { get; }

        public Sums(SKBitmap bmp, SKRectI area)
        {
            W = area.Width;
            H = area.Height;
            _s = new long[H + 1, W + 1, 3];
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    var p = bmp.GetPixel(area.Left + x, area.Top + y);
                    for (int ch = 0; ch < 3; ch++)
                        _s[y + 1, x + 1, ch] = (ch == 0 ? p.Red : ch == 1 ? p.Green : p.Blue) + _s[y, x + 1, ch] + _s[y + 1, x, ch] - _s[y, x, ch];
                }
        }

        public double Mean(float x0, float y0, float x1, float y1, int ch)
        {
            int a = Math.Clamp((int)MathF.Round(x0), 0, W), b = Math.Clamp((int)MathF.Round(x1), a + 1, W);
            int c = Math.Clamp((int)MathF.Round(y0), 0, H), d = Math.Clamp((int)MathF.Round(y1), c + 1, H);
            a = Math.Min(a, b - 1);
            c = Math.Min(c, d - 1);
            return (_s[d, b, ch] - _s[c, b, ch] - _s[d, a, ch] + _s[c, a, ch]) / (double)((b - a) * (d - c));
        }

        /// <summary>Mean colours of a grid of cells over a rectangle, row by row.</summary>
        public double[] Cells(float x, float y, float w, float h, int cols, int rows)
        {
            var cells = new double[cols * rows * 3];
            for (int r = 0; r < rows; r++)
                for (int k = 0; k < cols; k++)
                    for (int ch = 0; ch < 3; ch++)
                        cells[(r * cols + k) * 3 + ch] = Mean(x + w * k / cols, y + h * r / rows, x + w * (k + 1) / cols, y + h * (r + 1) / rows, ch);
            return cells;
        }
    }

    private static SKBitmap Load(string texturePath)
    {
        string file = Path.Combine(InterfaceArtFixture.Root, ArtBuild.OutputPath(texturePath, null));
        return SKBitmap.Decode(file) ?? throw new FileNotFoundException(file);
    }

    private sealed record Card(int Event, string Ground, string? Person, double[] Cells, int Cols, float Aspect)
    {
        /// <summary>Where the opening scene is and whose it is: the place and the person shown.</summary>
        public (string Place, int Who) Scene => SceneOf(Ground, Person);
    }

    private static (string Place, int Who) SceneOf(string ground, string? person)
    {
        string place = EventArt.SetOf(ground)?.Place ?? ground;
        if (person is null) return (place, EventArt.SetOf(ground)!.Who);
        return (place, person[0] == 'p' && char.IsAsciiDigit(person[1]) ? int.Parse(person.AsSpan(1, 2)) : EventArt.SetOf(person)!.Who);
    }

    private static List<Card> Cards()
    {
        var layout = InterfaceAtlasLayout.All.First(l => l.Name == "gallery");
        using var atlas = SKBitmap.Decode(Path.Combine(InterfaceArtFixture.Root, ArtBuild.OutputPath(layout.Path, 1)));
        var cards = new List<Card>();
        var events = GalleryThumbs.Events();
        for (int ev = 0; ev < events.Count; ev++)
        {
            Assert.True(layout.TryGet("gallery_s" + ev.ToString("D2"), out var r), "no thumbnail for event " + ev);
            var area = new SKRectI(r.X + Margin, r.Y + Margin, r.X + r.W - Margin, r.Y + r.H - Margin);
            var sums = new Sums(atlas, area);
            int cols = Math.Max(1, (int)MathF.Round(Rows * area.Width / (float)area.Height));
            var (ground, person) = GalleryThumbs.PicturesOf(events[ev]);
            cards.Add(new Card(ev, ground, person, sums.Cells(0, 0, sums.W, sums.H, cols, Rows), cols, area.Width / (float)area.Height));
        }
        return cards;
    }

    /// <summary>
    /// How near a card comes to a strip of a picture: the least mean colour difference over every place across it, the
    /// strip as tall as the picture less the frame's margin, over the card's first <paramref name="rows"/> rows.
    /// </summary>
    private static double Nearest(Card card, Sums picture, float cardHeight, int rows)
    {
        float k = picture.H / cardHeight;
        float top = (Margin - FrameInset) * k, h = (cardHeight - 2 * (Margin - FrameInset)) * k, w = h * card.Aspect;
        double best = double.MaxValue;
        for (float x = top; x + w <= picture.W - top + 0.5f; x += h / Rows / 2)
        {
            var cells = picture.Cells(x, top, w, h, card.Cols, Rows);
            double sum = 0;
            int n = rows * card.Cols * 3;
            for (int i = 0; i < n; i++) sum += Math.Abs(cells[i] - card.Cells[i]);
            best = Math.Min(best, sum / n);
        }
        return best;
    }

    [Fact]
    public void EachThumbnailIsAStripOfItsOwnEventsPictureRatherThanAnothers()
    {
        var layout = InterfaceAtlasLayout.All.First(l => l.Name == "gallery");
        Assert.True(layout.TryGet("gallery_s00", out var r0));
        float cardHeight = r0.H - 2 * FrameInset;
        var cards = Cards();
        var pictures = cards.Select(c => c.Ground).Distinct().ToDictionary(g => g, g =>
        {
            using var bmp = Load(ArtBuild.TexturePath(g));
            return new Sums(bmp, new SKRectI(0, 0, bmp.Width, bmp.Height));
        });
        var bad = new List<string>();
        foreach (var card in cards)
        {
            // Someone laid over a room hides its middle: only the band above their head is the room's own.
            int rows = card.Person is null ? Rows : Rows / 8;
            double own = Nearest(card, pictures[card.Ground], cardHeight, rows);
            if (own > 12) bad.Add($"event {card.Event}: {own:0.0} from its picture {card.Ground}");
            foreach (var (name, other) in pictures)
            {
                // Another event of the same person in the same room may open on much the same view.
                if (name == card.Ground || cards.Any(c => c.Ground == name && c.Scene == card.Scene)) continue;
                // Above a laid-over person's head the card shows the room alone, as every picture in that room does.
                if (card.Person is not null && (EventArt.SetOf(name)?.Place ?? name) == card.Scene.Place) continue;
                double d = Nearest(card, other, cardHeight, rows);
                if (d <= own) bad.Add($"event {card.Event}: nearer {name} ({d:0.0}) than its own {card.Ground} ({own:0.0})");
            }
        }
        Assert.True(bad.Count == 0, string.Join("; ", bad));
    }

    [Fact]
    public void EventsInOtherPlacesOrOfOtherPeopleHaveDifferentThumbnails()
    {
        var cards = Cards();
        var same = new List<string>();
        for (int i = 0; i < cards.Count; i++)
            for (int j = i + 1; j < cards.Count; j++)
            {
                var (a, b) = (cards[i], cards[j]);
                if (a.Scene == b.Scene) continue;
                double d = a.Cells.Zip(b.Cells, (x, y) => Math.Abs(x - y)).Average();
                if (d < 2) same.Add($"{a.Event} and {b.Event} ({d:0.00})");
            }
        Assert.True(same.Count == 0, "thumbnails alike: " + string.Join(", ", same));
    }
}
