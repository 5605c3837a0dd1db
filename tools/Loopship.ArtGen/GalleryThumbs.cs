using Loopship.Config;
using SkiaSharp;

namespace Loopship.ArtGen;

/// <summary>
/// The gallery list's thumbnails: each event's card shows the picture its first scene opens with, cut to a tall strip
/// around the person in it and scaled to the card's height. A scene of a place with someone in it (a portrait or a
/// whole-body picture over a room) shows that person standing in the room.
/// </summary>
public static class GalleryThumbs
{
    private static readonly object s_lock = new();
    private static Dictionary<(int Event, int W, int H), SKBitmap>? s_cards;

    /// <summary>The picture of event <paramref name="ev"/>'s card, <paramref name="w"/> by <paramref name="h"/> pixels;
    /// the same object for the same arguments (drawn once, all cards of a size together).</summary>
    public static SKBitmap Card(int ev, int w, int h)
    {
        lock (s_lock)
        {
            s_cards ??= [];
            if (s_cards.TryGetValue((ev, w, h), out var done)) return done;
            var events = Events();
            var offsets = EventArt.Offsets();
            // The lazily built tables of the event pictures are read by every card: built before the cards are drawn side by side.
            EventArt.SetOf("ive000_0");
            EventArt.FocusX("ive000_0", offsets);
            var drawn = Enumerable.Range(0, events.Count).AsParallel().AsOrdered().Select(i => Draw(events[i], w, h, offsets)).ToList();
            for (int i = 0; i < drawn.Count; i++) s_cards[(i, w, h)] = drawn[i];
            return s_cards.TryGetValue((ev, w, h), out var card) ? card : s_cards[(0, w, h)];
        }
    }

    /// <summary>The gallery's events, in id order.</summary>
    public static IReadOnlyList<MemEventData> Events()
    {
        var config = new Loopship.Config.Config();
        config.Initialize();
        return config.m_eventData;
    }

    /// <summary>What a card shows: the first scene's first picture and, for a person laid over a room, that person.</summary>
    public static (string Ground, string? Person) PicturesOf(MemEventData ev)
    {
        var scene = ev.scenes[0];
        string ground = scene.images[0].imgName;
        string? person = null;
        if (scene.type == memSceneType.memSceneType_Chara)
            foreach (var img in scene.images)
                if (img.type is memImgType.memImgType_Chara or memImgType.memImgType_CharaSingle) { person = img.imgName; break; }
        return (ground, person);
    }

    private static SKBitmap Draw(MemEventData ev, int w, int h, IReadOnlyDictionary<string, SKPointI> offsets)
    {
        var (ground, person) = PicturesOf(ev);
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        string groundPath = ArtBuild.TexturePath(ground);
        bool picture = EventArt.Paths().Contains(groundPath);
        var (pw, ph) = picture ? StandInGenerator.GetTextureSize(ground) : (ShipRoom.Width, ShipRoom.Height);
        // With someone laid over the ground they stand in its middle; else the strip follows the picture's own person.
        float focus = person is not null || !picture ? pw / 2f : EventArt.FocusX(ground, offsets);
        float k = h / (float)ph;
        float x = Math.Clamp(w / 2f - focus * k, w - pw * k, 0);
        c.Translate(x, 0);
        c.Scale(k);
        if (picture) EventArt.DrawOn(c, groundPath, offsets);
        else Places.DrawOn(c, ground);
        if (person is not null)
        {
            // The person's picture stands over a 1280 by 720 composition of the ground.
            float fit = Math.Max(pw / 1280f, ph / 720f);
            c.Translate((pw - 1280 * fit) / 2, (ph - 720 * fit) / 2);
            c.Scale(fit);
            EventArt.Near(c, FigureOf(person), 640);
        }
        c.Flush();
        // Six bits a channel, as the event pictures keep: the cards are in every language's copy of the atlas.
        EventArt.Posterize(bmp);
        return bmp;
    }

    private static Figure FigureOf(string person)
    {
        var row = ConfigData.PortraitAtlases.FirstOrDefault(r => r.Name == person);
        return row is not null ? PortraitArt.FigureOf(row, Face.Calm) : EventArt.StandingFigure(person);
    }
}
