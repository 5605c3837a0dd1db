using Loopship.Config;
using SkiaSharp;

namespace Loopship.ArtGen;

/// <summary>What an event's picture shows beside its people.</summary>
public enum Motif { None, Loop, Stars, Bowl, Cat, Flowers, Notes, Question, Screen, Cards, Slime, Eye, Void, Tears, Song }

/// <summary>
/// One set of event pictures: whose event it is, where it happens, who else is there, how it is lit, what it shows,
/// and the faces its pictures go through (picture n wears face n of the list, an overlay k the face k places on).
/// A set with <paramref name="FrontFrom"/> above 0 also has its motif in front, low in the picture where a close view
/// looks below the frame; from that overlay on, each overlay moves the motif on a step (a bowl being eaten).
/// </summary>
public sealed record EventSet(string Key, int Who, string Place, int[] Others, float Light, Motif Motif, Face[] Faces, uint Mood = 0,
    int FrontFrom = 0);

/// <summary>
/// The event pictures: every "ive…" and "ivep…" picture of the texture table, composed from its set's row over the
/// set's place (<see cref="Places"/>) with the people drawn by <see cref="People"/>. A picture's number picks its
/// shot (the room and both people, the two of them nearer, the person close, the motif with the person); an overlay
/// is the same picture with the next face, cut to where the gallery and the scenes lay it over its base, so a variant
/// differs from its base only in that face. Whole-body pictures of the character directory stand on a clear ground.
/// The player is drawn as a silhouette, the same for every player.
/// </summary>
public static class EventArt
{
    private static readonly Face[] Plain = [Face.Calm, Face.Smile, Face.Serious, Face.Surprised, Face.Smile, Face.Calm];
    private static readonly Face[] Gloom = [Face.Sad, Face.Pained, Face.Calm, Face.Sad, Face.Serious, Face.Smile];
    private static readonly Face[] Tense = [Face.Serious, Face.Angry, Face.Surprised, Face.Sly, Face.Serious, Face.Calm];
    private static readonly Face[] Bright = [Face.Smile, Face.Surprised, Face.Smile, Face.Calm, Face.Sly, Face.Smile];
    // Miro over the one waking: glad at the first answer, hurt at "You don't remember me?", anxious when none comes.
    private static readonly Face[] Waking = [Face.Calm, Face.Smile, Face.Worried, Face.Grave];
    // Calder in the lab, composed in both pictures: what is said over the nearer one is said low ("...Don't look at me
    // like that. I'm not going to apologise.", "Sit by the window. Close your eyes.", "Remember me, at least.").
    private static readonly Face[] Composed = [Face.Serious, Face.Serious];

    /// <summary>The sets, one row each.</summary>
    public static readonly EventSet[] Sets =
    [
        // The story's pictures.
        // A new game opens on Miro in the infirmary, bending over the player who wakes there.
        new("ive000", 11, "infirmary", [], 0.85f, Motif.None, Waking),
        new("ive00", 0, "skyLounge", [], 0.5f, Motif.Stars, Plain, 0x203060),
        new("ive001", 1, "EVARoom", [0], 0.9f, Motif.Stars, Bright),
        new("ive002", 8, "diningRoom", [0, 2], 1f, Motif.Bowl, Bright, FrontFrom: 4),
        new("ive003", 4, "corridor", [0], 0.8f, Motif.None, Gloom),
        new("ive004", 9, "lab", [], 0.55f, Motif.Eye, Composed, 0x602030),
        new("ive005", 12, "recreationRoom", [0], 1f, Motif.Cat, Bright),
        new("ive006", -1, "corridor2", [], 0.5f, Motif.Void, Plain, 0x701828),
        new("ive007", 14, "skyLounge", [0], 0.9f, Motif.Flowers, Bright),
        new("ive008", 11, "personalRoom", [0], 0.8f, Motif.Notes, Tense),
        new("ive009", 13, "dormitory", [0], 0.8f, Motif.None, Plain),
        new("ive010", 12, "lab", [7], 1f, Motif.Screen, Bright),
        new("ive011", 14, "skyLounge", [0], 0.6f, Motif.Stars, Plain, 0x203060),
        new("ive012", 14, "lobby", [], 0.9f, Motif.Song, Bright),
        new("ive013", 14, "recreationRoom", [0], 1f, Motif.None, Bright),
        new("ive014", 9, "coldSleepRoom", [0], 0.6f, Motif.Flowers, Gloom, 0x203050),
        // The player's own pictures.
        new("ivep00_00", 0, "lobby", [1, 2, 8], 1f, Motif.Stars, Bright),
        new("ivep00_01", 0, "skyLounge", [], 0.45f, Motif.Loop, Plain, 0x182850),
        new("ivep00_02", 0, "skyLounge", [], 0.5f, Motif.Loop, Gloom, 0x182850),
        new("ivep00_03", 0, "bg_mainConsole", [3], 0.85f, Motif.Screen, Tense),
        new("ivep00_04", 0, "infirmary", [11], 0.9f, Motif.None, Plain),
        // The crew's events.
        new("ivep01_00", 1, "EVARoom", [0], 0.9f, Motif.None, Tense),
        new("ivep01_01", 1, "lobby", [0], 1f, Motif.Question, Plain),
        new("ivep01_02", 1, "showerRoom", [0], 1f, Motif.None, Bright),
        new("ivep01_03", 1, "EVARoom", [0], 0.8f, Motif.Stars, Bright),
        new("ivep02_00", 2, "skyLounge", [0], 0.9f, Motif.Stars, Plain),
        new("ivep02_02", 2, "skyLounge", [0], 0.7f, Motif.Tears, Gloom),
        new("ivep02_03", 2, "skyLounge", [0], 0.7f, Motif.Tears, Gloom),
        new("ivep03_00", 3, "lobby", [0], 1f, Motif.Question, Tense),
        new("ivep03_01", 3, "personalRoom", [0], 0.8f, Motif.Question, Plain),
        new("ivep04_00", 4, "corridor", [5], 0.9f, Motif.Flowers, Bright),
        new("ivep04_01", 4, "skyLounge", [0], 0.9f, Motif.Flowers, Plain),
        new("ivep04_02", 4, "lobby", [0], 0.9f, Motif.Tears, Gloom),
        new("ivep04_03", 4, "skyLounge", [0], 0.8f, Motif.Screen, Plain),
        new("ivep05_00", 5, "recreationRoom", [0], 1f, Motif.Cards, Bright),
        new("ivep05_01", 5, "showerRoom", [0], 1f, Motif.None, Plain),
        new("ivep06_00", 6, "gym", [0], 1f, Motif.None, Tense),
        new("ivep07_00", 7, "freeRoom", [0], 0.7f, Motif.Notes, Gloom),
        new("ivep07_01", 7, "powerRoom", [0], 0.8f, Motif.None, Plain),
        new("ivep08_00", 8, "showerRoom", [0], 1f, Motif.None, Bright),
        new("ivep08_01", 8, "corridor", [0], 0.9f, Motif.Slime, Bright),
        new("ivep08_02", 8, "corridor2", [0], 0.5f, Motif.Void, Tense, 0x701828),
        new("ivep09_00", 9, "lab", [0], 0.6f, Motif.Eye, Tense, 0x602030),
        new("ivep09_01", 9, "skyLounge", [0], 0.6f, Motif.Stars, Plain, 0x302060),
        new("ivep09_02", 9, "personalRoom", [0], 0.6f, Motif.Eye, Tense, 0x602030),
        new("ivep09_03", 9, "lab", [0], 0.5f, Motif.Void, Tense, 0x701828),
        new("ivep10_00", 10, "lobby", [0], 0.8f, Motif.None, Gloom),
        new("ivep10_01", 4, "lobby", [0], 1f, Motif.None, Bright), // Fenna's ending in the lobby
        new("ivep11_00", 11, "recreationRoom", [0], 1f, Motif.Cards, Bright),
        new("ivep11_01", 11, "infirmary", [0], 0.9f, Motif.None, Plain),
        new("ivep11_02", 11, "infirmary", [0], 0.7f, Motif.Loop, Gloom),
        new("ivep13_00", 13, "gym", [0], 1f, Motif.Stars, Bright),
        new("ivep13_01", 13, "dormitory", [0], 0.8f, Motif.None, Plain),
        new("ivep14_01", 14, "lobby", [0], 1f, Motif.Question, Plain),
        new("ivep14_02", 14, "personalRoom", [0], 0.9f, Motif.None, Bright),
        new("ivep14_03", 14, "corridor", [0], 0.7f, Motif.Song, Plain),
        new("ivep14_04", 14, "cargo", [0], 0.9f, Motif.None, Tense),
    ];

    /// <summary>The player's room in the evening and at night.</summary>
    public static readonly (string Name, float Light)[] RoomPictures = [("personalRoom2", 0.7f), ("personalRoom2b", 0.4f)];

    private static Dictionary<string, EventSet>? s_byKey;

    /// <summary>The set of a picture name: its longest key that starts the name.</summary>
    public static EventSet? SetOf(string name)
    {
        s_byKey ??= Sets.ToDictionary(s => s.Key, StringComparer.Ordinal);
        if (name.StartsWith("ivep", StringComparison.Ordinal) && name.Length >= 9 && s_byKey.TryGetValue(name[..9], out var s)) return s;
        if (name.StartsWith("ive0", StringComparison.Ordinal))
        {
            if (name.Length >= 6 && s_byKey.TryGetValue(name[..6], out s)) return s;
            if (name.Length >= 5 && s_byKey.TryGetValue(name[..5], out s)) return s;
        }
        return null;
    }

    /// <summary>The contact sheet a picture goes on: its person's two-digit id and name ("00-story" for the story's and
    /// the player's own).</summary>
    public static string SheetGroup(string name)
    {
        var set = SetOf(name);
        int who = set is null || name.StartsWith("ive0", StringComparison.Ordinal) || name.StartsWith("ivep00", StringComparison.Ordinal) ? 0 : set.Who;
        return who == 0 ? "00-story" : $"{who:00}-{People.Look(who).Name}";
    }

    /// <summary>The picture and overlay numbers after the set's key: "ivep02_02_3_1" is picture 3, overlay 1.</summary>
    public static (int Picture, int Overlay) NumbersOf(string name, EventSet set)
    {
        var parts = name[set.Key.Length..].Split('_', StringSplitOptions.RemoveEmptyEntries);
        int P(int i) => i < parts.Length && int.TryParse(parts[i], out int v) ? v : 0;
        // "_99" marks a last, special overlay: it wears the face after the others.
        return (P(0), parts.Length > 1 ? P(1) % 90 : 0);
    }

    /// <summary>Every event picture this draws, by texture path.</summary>
    public static IEnumerable<string> Paths()
    {
        foreach (var (dir, names) in ConfigData.TextureDirectories)
            foreach (var name in names)
                if (Draws(dir, name)) yield return dir + "/" + name;
    }

    private static bool Draws(string dir, string name) => dir switch
    {
        "event_c" or "event_m" => name != Loopship.Config.Config.EventAtlasName && (SetOf(name) is not null || RoomPictures.Any(r => r.Name == name)),
        "chara" => name.StartsWith("ivep", StringComparison.Ordinal) && SetOf(name) is not null,
        _ => false,
    };

    /// <summary>Where a picture lies over its base (an overlay's offset in pixels), from the gallery's rows.</summary>
    public static Dictionary<string, SKPointI> Offsets()
    {
        var config = new Loopship.Config.Config();
        config.Initialize();
        var at = new Dictionary<string, SKPointI>(StringComparer.Ordinal);
        foreach (var ev in config.m_eventData)
            foreach (var scene in ev.scenes)
                foreach (var img in scene.images)
                    if (img.type == memImgType.memImgType_Packed)
                        at.TryAdd(img.imgName, new SKPointI((int)MathF.Round(img.setPos.X * 4 / 3), (int)MathF.Round(img.setPos.Y * 4 / 3)));
        return at;
    }

    private static Dictionary<string, string>? s_baseOf;

    /// <summary>
    /// The picture each gallery overlay lies over (its scene's first picture), and each scene's first picture mapped to
    /// itself: a name numbered like an overlay ("ive003_0_1") that opens a scene is drawn as a whole picture.
    /// </summary>
    private static Dictionary<string, string> GalleryBases()
    {
        if (s_baseOf is not null) return s_baseOf;
        var config = new Loopship.Config.Config();
        config.Initialize();
        var of = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var ev in config.m_eventData)
            foreach (var scene in ev.scenes)
            {
                if (scene.images.Count == 0 || scene.images[0].type != memImgType.memImgType_Single) continue;
                string first = scene.images[0].imgName;
                of[first] = first;
                foreach (var img in scene.images)
                    if (img.type == memImgType.memImgType_Packed) of.TryAdd(img.imgName, first);
            }
        return s_baseOf = of;
    }

    private static Dictionary<string, float>? s_spots;

    /// <summary>
    /// Where the person of a gallery scene's first picture stands, in pixels across it: the middle of the scene's first
    /// overlay, so the face each overlay changes lies under it.
    /// </summary>
    private static Dictionary<string, float> Spots(IReadOnlyDictionary<string, SKPointI> offsets)
    {
        if (s_spots is not null) return s_spots;
        var spots = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var (overlay, first) in GalleryBases())
        {
            if (overlay == first || spots.ContainsKey(first) || !offsets.TryGetValue(overlay, out var at)) continue;
            var (ow, _) = StandInGenerator.GetTextureSize(overlay);
            spots[first] = at.X + ow / 2f;
        }
        return s_spots = spots;
    }

    /// <summary>A spot in pixels across a picture of a size, in the 1280 by 720 composition <see cref="Fit"/> lays over it.</summary>
    private static float InComposition(float px, int w, int h)
    {
        float k = Math.Max(w / 1280f, h / 720f);
        return (px - (w - 1280 * k) / 2) / k;
    }

    /// <summary>Draws the picture of a texture path ("event_c/ivep02_02_3_1"); the offsets are <see cref="Offsets"/>.</summary>
    public static SKBitmap Draw(string path, IReadOnlyDictionary<string, SKPointI> offsets)
    {
        string name = path[(path.IndexOf('/') + 1)..];
        var (w, h) = StandInGenerator.GetTextureSize(name);
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        DrawOn(c, path, offsets);
        c.Flush();
        return bmp;
    }

    /// <summary>Draws the picture of a texture path onto a canvas laid out at the picture's own size in pixels.</summary>
    public static void DrawOn(SKCanvas c, string path, IReadOnlyDictionary<string, SKPointI> offsets)
    {
        string dir = path[..path.IndexOf('/')], name = path[(path.IndexOf('/') + 1)..];
        var (w, h) = StandInGenerator.GetTextureSize(name);
        if (RoomPictures.FirstOrDefault(r => r.Name == name) is { Name: not null } room)
        {
            Fit(c, w, h);
            Places.DrawOn(c, "personalRoom", room.Light);
        }
        else
        {
            var set = SetOf(name)!;
            var (picture, overlay) = NumbersOf(name, set);
            if (dir == "chara") Standing(c, w, h, set, picture);
            else
            {
                // An overlay is its base drawn again with the next face, cut where it lies over the base (the picture
                // its gallery scene opens with, else the name without its overlay number).
                var bases = GalleryBases();
                string? baseName = bases.TryGetValue(name, out var b) ? b : null;
                float? whoX = null;
                if (overlay > 0 && baseName != name)
                {
                    var at = offsets.TryGetValue(name, out var o) ? o : new SKPointI(0, 0);
                    var (bw, bh) = StandInGenerator.GetTextureSize(baseName ?? name[..name.LastIndexOf('_')]);
                    bw = bw > 0 ? bw : 1280; bh = bh > 0 ? bh : 720;
                    c.Translate(-at.X, -at.Y);
                    Fit(c, bw, bh);
                    if (baseName is not null && Spots(offsets).TryGetValue(baseName, out var spot)) whoX = InComposition(spot, bw, bh);
                }
                else
                {
                    Fit(c, w, h);
                    if (Spots(offsets).TryGetValue(name, out var spot)) whoX = InComposition(spot, w, h);
                }
                Scene(c, set, picture, overlay, whoX);
            }
        }
    }

    /// <summary>
    /// Where across a whole picture (not an overlay) its person stands, in pixels: where <see cref="Scene"/> puts them
    /// for the picture's shot, the motif when the player is alone in it, or the middle when no one is shown.
    /// </summary>
    public static float FocusX(string name, IReadOnlyDictionary<string, SKPointI> offsets)
    {
        var (w, h) = StandInGenerator.GetTextureSize(name);
        var set = SetOf(name);
        if (set is null) return w / 2f;
        if (Spots(offsets).TryGetValue(name, out var spot)) return spot;
        var (picture, _) = NumbersOf(name, set);
        bool someone = set.Who >= 0 || set.Others.Length > 0;
        float x = !someone ? 640 : (picture % 4) switch { 0 => 820, 1 => 880, 2 => 640, _ => 930 };
        // The player alone is a dark figure of no one face: what the picture is about is its motif.
        if (set.Who == 0 && set.Others.Length == 0) x = (picture % 4) switch { 0 => 980, 1 => 620, 2 => 640, _ => 430 };
        float k = Math.Max(w / 1280f, h / 720f);
        return (w - 1280 * k) / 2 + x * k;
    }

    /// <summary>A person of a picture set as its picture <paramref name="picture"/> shows them, standing near with their
    /// feet below the frame at <paramref name="x"/> across the 1280 by 720 composition.</summary>
    public static void Near(SKCanvas c, Figure f, float x)
    {
        const float scale = 0.76f;
        c.Save();
        c.Translate(x - People.HeadX * scale, 820 - People.FrameHeight * scale);
        c.Scale(scale);
        DrawFigure(c, f, SKColors.Transparent);
        c.Restore();
    }

    /// <summary>The person a whole-body picture of the character directory shows, as <see cref="Standing"/> draws them.</summary>
    public static Figure StandingFigure(string name)
    {
        var set = SetOf(name) ?? throw new InvalidDataException("artgen: no picture set for " + name);
        return StandingFigure(set, NumbersOf(name, set).Picture);
    }

    private static Figure StandingFigure(EventSet set, int picture)
    {
        int id = set.Who >= 0 ? set.Who : 0;
        return FigureOf(id, set.Faces[picture % set.Faces.Length], picture % 3 == 1 ? Pose.Gesture : Pose.Stand, false);
    }

    /// <summary>Keeps the top six bits of each colour channel: the soft glows and fades then repeat in runs the
    /// picture file packs small, with no step the eye sees at this size.</summary>
    public static void Posterize(SKBitmap bmp)
    {
        var bytes = bmp.GetPixelSpan().ToArray();
        for (int i = 0; i < bytes.Length; i++)
            if ((i & 3) != 3) bytes[i] &= 0xFC;
        System.Runtime.InteropServices.Marshal.Copy(bytes, 0, bmp.GetPixels(), bytes.Length);
    }

    /// <summary>Scales the 1280 by 720 composition to cover a picture of another size (a tall or wide scene), centred.</summary>
    private static void Fit(SKCanvas c, int w, int h)
    {
        if (w == 1280 && h == 720) return;
        float k = Math.Max(w / 1280f, h / 720f);
        c.Translate((w - 1280 * k) / 2, (h - 720 * k) / 2);
        c.Scale(k);
    }

    private static SKColor C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    private static Figure FigureOf(int id, Face face, Pose pose, bool mirror) => new(id, face, pose, Mirror: mirror);

    /// <summary>
    /// The player as every player sees themself in a picture, whatever their sex and colour: a silhouette against the
    /// light, dark all over with no face or suit of anyone's (the hair of the neither-sex look, which reads as either),
    /// its crown and shoulders edged by the light behind it.
    /// </summary>
    private static readonly SKColor PlayerFill = new(0x16, 0x1C, 0x2A, 255), PlayerRim = new(0x9C, 0xB4, 0xD2, 255);

    /// <summary>A person drawn in their frame, the player as the silhouette, the others under the mood's tint.</summary>
    private static void DrawFigure(SKCanvas c, Figure f, SKColor mood)
    {
        if (f.Id != 0)
        {
            People.Draw(c, f, mood);
            return;
        }
        var player = f with { Sex = 2, Colour = 0, Face = Face.Calm };
        foreach (float dx in new[] { -5f, 5f })
        {
            c.Save();
            c.Translate(dx, -5);
            People.Draw(c, player, PlayerRim);
            c.Restore();
        }
        People.Draw(c, player, PlayerFill);
    }

    private static void Person(SKCanvas c, int id, Face face, Pose pose, float x, float bottom, float scale, bool mirror, SKColor mood)
    {
        c.Save();
        c.Translate(x - People.HeadX * scale, bottom - People.FrameHeight * scale);
        c.Scale(scale);
        DrawFigure(c, FigureOf(id, id == 0 ? Face.Calm : face, pose, mirror), mood);
        c.Restore();
    }

    /// <summary>
    /// The picture numbered <paramref name="picture"/> of a set, with overlay <paramref name="overlay"/>'s face; with
    /// <paramref name="whoX"/> the person stands there (the others and the motif on the other side when it is left of
    /// the middle).
    /// </summary>
    public static void Scene(SKCanvas c, EventSet set, int picture, int overlay, float? whoX = null)
    {
        Places.DrawOn(c, set.Place, set.Light);
        var mood = set.Mood == 0 ? SKColors.Transparent : C(set.Mood).WithAlpha(60);
        if (set.Mood != 0)
        {
            using var veil = new SKPaint { Color = C(set.Mood).WithAlpha(70) };
            c.DrawRect(new SKRect(0, 0, 1280, 720), veil);
        }
        var face = set.Faces[(picture + overlay) % set.Faces.Length];
        // An overlay shows another face than its base's: the list is walked on past faces equal to the base's.
        var baseFace = set.Faces[picture % set.Faces.Length];
        for (int k = 1; overlay > 0 && face == baseFace && k < set.Faces.Length; k++)
            face = set.Faces[(picture + overlay + k) % set.Faces.Length];
        var pose = (Pose)((picture / 2 + overlay) % 3 == 2 ? 1 : 0);
        int shot = picture % 4;
        // The player's own pictures are seen through the player's eyes: the one they are with is the person shown,
        // the player a dark figure beside them in the wider shots.
        int who = set.Who;
        int[] company = set.Others;
        if (who == 0 && company.Length > 0)
        {
            who = company[picture % company.Length];
            company = [0, .. company.Where(o => o != who)];
        }
        int other = company.Length > 0 ? company[picture % company.Length] : -1;
        // The player shows no face of their own: an overlay of a picture of the player moves them instead.
        if (who == 0 && overlay > 0) pose = (Pose)(overlay % 4 == 0 ? 1 : overlay % 4);
        bool left = whoX < 640f;
        float X(float x) => left ? 1280f - x : x;
        switch (shot)
        {
            case 0:
                // The room with everyone in it.
                DrawMotif(c, set.Motif, X(980), 300, 0.8f);
                for (int i = 0; i < company.Length; i++)
                    Person(c, company[i], Face.Calm, Pose.Stand, X(260 + i * 150), 740, 0.5f, left, mood);
                if (who >= 0) Person(c, who, face, pose, whoX ?? 820, 760, 0.58f, !left, mood);
                break;
            case 1:
                // The two of them, nearer.
                if (other >= 0) Person(c, other, Face.Calm, Pose.Stand, X(330), 800, 0.7f, left, mood);
                if (who >= 0) Person(c, who, face, pose == Pose.Stand ? Pose.Gesture : pose, whoX ?? 880, 820, 0.76f, !left, mood);
                DrawMotif(c, set.Motif, X(620), 180, 0.6f);
                break;
            case 2:
                // The person close; alone in the loop's own pictures, the motif fills them.
                if (who > 0) Person(c, who, face, pose, whoX ?? 640, 1010, 1.05f, false, mood);
                else
                {
                    DrawMotif(c, set.Motif, 640, 330, 1.8f);
                    if (who == 0) Person(c, 0, face, Pose.Stand, 640, 780, 0.45f, false, mood);
                }
                break;
            default:
                // The motif, the person beside it.
                DrawMotif(c, set.Motif, X(430), 360, 1.4f);
                if (who >= 0) Person(c, who, face, pose, whoX ?? 930, 860, who == 0 ? 0.55f : 0.8f, !left, mood);
                break;
        }
        if (set.FrontFrom > 0) DrawMotif(c, set.Motif, 640, 600, 1.15f, overlay >= set.FrontFrom ? overlay - set.FrontFrom + 1 : 0);
    }

    /// <summary>A whole figure on a clear ground: the scene's character standing in a gallery or scene picture.</summary>
    private static void Standing(SKCanvas c, int w, int h, EventSet set, int picture)
    {
        float s = Math.Min(w / People.FrameWidth, h / People.FrameHeight);
        c.Translate((w - People.FrameWidth * s) / 2, h - People.FrameHeight * s);
        c.Scale(s);
        DrawFigure(c, StandingFigure(set, picture), SKColors.Transparent);
    }

    /// <summary>The set's object or sign at a place in the picture, at a size; a later <paramref name="step"/> shows it
    /// moved on (a bowl: noodles lifted on the chopsticks, then nearly empty).</summary>
    public static void DrawMotif(SKCanvas c, Motif motif, float x, float y, float s, int step = 0)
    {
        using var p = new SKPaint { IsAntialias = true };
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeWidth = 8 * s };
        switch (motif)
        {
            case Motif.Loop:
                line.Color = C(0xF0B43C).WithAlpha(220);
                c.DrawArc(new SKRect(x - 120 * s, y - 120 * s, x + 120 * s, y + 120 * s), -70, 320, false, line);
                break;
            case Motif.Stars:
                p.Color = C(0xFFF0C0).WithAlpha(230);
                for (int i = 0; i < 7; i++) c.DrawCircle(x + (i * 53 % 200 - 100) * s, y + (i * 71 % 140 - 70) * s, (3 + i % 3 * 2) * s, p);
                break;
            case Motif.Bowl:
                p.Color = C(0xE8E0D0);
                c.DrawArc(new SKRect(x - 110 * s, y - 70 * s, x + 110 * s, y + 90 * s), 0, 180, true, p);
                p.Color = C(0xE8A848);
                float fill = step >= 2 ? 0.35f : 1f;
                c.DrawOval(new SKRect(x - 100 * s * fill, y - 20 * s * fill, x + 100 * s * fill, y + 20 * s * fill), p);
                line.Color = C(0x6A4A30); line.StrokeWidth = 5 * s;
                if (step == 1)
                {
                    // Lifted: the chopsticks hold a bundle of noodles up out of the bowl.
                    c.DrawLine(x - 10 * s, y - 170 * s, x + 60 * s, y - 60 * s, line);
                    c.DrawLine(x + 20 * s, y - 175 * s, x + 75 * s, y - 62 * s, line);
                    using var strands = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 * s, Color = C(0xE8A848) };
                    for (int i = 0; i < 4; i++) c.DrawLine(x + (56 + i * 5) * s, y - 66 * s, x + (30 + i * 14) * s, y - 4 * s, strands);
                }
                else if (step >= 2)
                {
                    // Nearly done: the chopsticks laid across the rim.
                    c.DrawLine(x - 120 * s, y - 30 * s, x + 120 * s, y - 10 * s, line);
                    c.DrawLine(x - 118 * s, y - 18 * s, x + 122 * s, y + 2 * s, line);
                }
                else
                {
                    c.DrawLine(x + 40 * s, y - 100 * s, x + 70 * s, y + 10 * s, line);
                    c.DrawLine(x + 70 * s, y - 100 * s, x + 90 * s, y + 10 * s, line);
                }
                break;
            case Motif.Cat:
                p.Color = C(0x3A3440);
                c.DrawOval(new SKRect(x - 70 * s, y, x + 70 * s, y + 80 * s), p);
                c.DrawCircle(x - 50 * s, y - 10 * s, 40 * s, p);
                using (var ears = new SKPath())
                {
                    ears.AddPoly([new SKPoint(x - 86 * s, y - 30 * s), new SKPoint(x - 80 * s, y - 76 * s), new SKPoint(x - 58 * s, y - 46 * s)], true);
                    ears.AddPoly([new SKPoint(x - 44 * s, y - 46 * s), new SKPoint(x - 20 * s, y - 76 * s), new SKPoint(x - 16 * s, y - 30 * s)], true);
                    c.DrawPath(ears, p);
                }
                p.Color = C(0xF0D040);
                c.DrawCircle(x - 64 * s, y - 14 * s, 6 * s, p); c.DrawCircle(x - 36 * s, y - 14 * s, 6 * s, p);
                line.Color = C(0x3A3440); c.DrawArc(new SKRect(x + 40 * s, y - 40 * s, x + 120 * s, y + 60 * s), 200, 140, false, line);
                break;
            case Motif.Flowers:
                for (int i = 0; i < 6; i++)
                {
                    float fx = x + MathF.Cos(i * 1.05f) * 70 * s, fy = y + MathF.Sin(i * 1.05f) * 30 * s;
                    p.Color = i % 2 == 0 ? C(0xF08AA8) : C(0xF8E070);
                    for (int k = 0; k < 5; k++) c.DrawCircle(fx + MathF.Cos(k * 1.26f) * 14 * s, fy + MathF.Sin(k * 1.26f) * 14 * s, 10 * s, p);
                    p.Color = C(0xFFFFFF);
                    c.DrawCircle(fx, fy, 6 * s, p);
                }
                break;
            case Motif.Notes:
                p.Color = C(0xF4F0E4);
                c.Save(); c.RotateDegrees(-8, x, y);
                c.DrawRect(new SKRect(x - 80 * s, y - 100 * s, x + 80 * s, y + 100 * s), p);
                line.Color = C(0x98A2BA); line.StrokeWidth = 5 * s;
                for (int i = 0; i < 6; i++) c.DrawLine(x - 60 * s, y - 70 * s + i * 28 * s, x + (40 - i % 3 * 20) * s, y - 70 * s + i * 28 * s, line);
                c.Restore();
                break;
            case Motif.Question:
                line.Color = C(0xF0B43C); line.StrokeWidth = 18 * s;
                using (var q = new SKPath())
                {
                    q.MoveTo(x - 40 * s, y - 40 * s); q.QuadTo(x - 40 * s, y - 100 * s, x, y - 100 * s); q.QuadTo(x + 44 * s, y - 100 * s, x + 44 * s, y - 56 * s);
                    q.QuadTo(x + 44 * s, y - 20 * s, x, y); q.LineTo(x, y + 26 * s);
                    c.DrawPath(q, line);
                }
                p.Color = C(0xF0B43C); c.DrawCircle(x, y + 70 * s, 14 * s, p);
                break;
            case Motif.Screen:
                p.Color = C(0x2A3A5A);
                c.DrawRoundRect(new SKRoundRect(new SKRect(x - 130 * s, y - 90 * s, x + 130 * s, y + 90 * s), 12 * s), p);
                p.Color = C(0x3FC2A6).WithAlpha(230);
                for (int i = 0; i < 4; i++) c.DrawRect(new SKRect(x - 100 * s, y - 60 * s + i * 34 * s, x + (80 - i * 30) * s, y - 48 * s + i * 34 * s), p);
                break;
            case Motif.Cards:
                for (int i = 0; i < 4; i++)
                {
                    c.Save(); c.RotateDegrees(-24 + i * 16, x, y + 120 * s);
                    p.Color = C(0xFFFFFF); c.DrawRoundRect(new SKRoundRect(new SKRect(x - 44 * s, y - 70 * s, x + 44 * s, y + 60 * s), 8 * s), p);
                    p.Color = i % 2 == 0 ? C(0xD8434B) : C(0x1E2A40); c.DrawCircle(x, y - 5 * s, 16 * s, p);
                    c.Restore();
                }
                break;
            case Motif.Slime:
                p.Color = C(0x8AD850).WithAlpha(230);
                foreach (var (dx, dy, r) in new[] { (0f, 0f, 60f), (70f, 20f, 40f), (-60f, 30f, 36f), (20f, 60f, 30f) }) c.DrawCircle(x + dx * s, y + dy * s, r * s, p);
                p.Color = C(0x2A4A20);
                c.DrawCircle(x - 18 * s, y - 10 * s, 7 * s, p); c.DrawCircle(x + 18 * s, y - 10 * s, 7 * s, p);
                break;
            case Motif.Eye:
                p.Color = C(0xF0E8E8).WithAlpha(220);
                c.DrawOval(new SKRect(x - 120 * s, y - 50 * s, x + 120 * s, y + 50 * s), p);
                p.Color = C(0xD8434B); c.DrawCircle(x, y, 40 * s, p);
                p.Color = C(0x1A0A10); c.DrawCircle(x, y, 16 * s, p);
                break;
            case Motif.Void:
                p.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), 260 * s, [C(0xFF5060).WithAlpha(160), C(0x400010).WithAlpha(0)], [0f, 1f], SKShaderTileMode.Clamp);
                c.DrawCircle(x, y, 260 * s, p);
                break;
            case Motif.Tears:
                p.Color = C(0x9FD8FF).WithAlpha(220);
                for (int i = 0; i < 3; i++)
                {
                    float tx = x + (i - 1) * 60 * s, ty = y + (i % 2) * 40 * s;
                    using var drop = new SKPath();
                    drop.MoveTo(tx, ty - 40 * s); drop.QuadTo(tx + 26 * s, ty, tx, ty + 14 * s); drop.QuadTo(tx - 26 * s, ty, tx, ty - 40 * s);
                    c.DrawPath(drop, p);
                }
                break;
            case Motif.Song:
                line.Color = C(0xFFF0C0).WithAlpha(230); line.StrokeWidth = 7 * s;
                p.Color = C(0xFFF0C0).WithAlpha(230);
                for (int i = 0; i < 3; i++)
                {
                    float nx = x + (i - 1) * 80 * s, ny = y + (i % 2) * 36 * s;
                    c.DrawOval(new SKRect(nx - 20 * s, ny - 14 * s, nx + 20 * s, ny + 14 * s), p);
                    c.DrawLine(nx + 18 * s, ny, nx + 18 * s, ny - 80 * s, line);
                }
                break;
        }
    }
}
