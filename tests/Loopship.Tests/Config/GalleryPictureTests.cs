using System.Buffers.Binary;
using System.Numerics;
using Loopship.Config;

namespace Loopship.Tests.Config;

/// <summary>
/// The gallery's scenes against the committed pictures: every view a scene opens (its own or the full frame) and every
/// view one of its variants brings lies inside the scene's first picture, and every overlay lies over it, so the viewer
/// never shows black beside or below a picture.
/// </summary>
public sealed class GalleryPictureTests
{
    private static readonly string Textures = Path.Combine(InterfaceArtFixture.Root, "assets", "textures");

    /// <summary>The size in authoring units of a texture's committed picture, read from its file's header.</summary>
    private static Vector2 PictureSize(Loopship.Config.Config config, string name)
    {
        Assert.True(config.TryGetTexturePath(name, out var path), name + " has no texture path");
        string file = Path.Combine(Textures, path + ".png");
        Assert.True(File.Exists(file), name + " has no picture at " + file);
        Span<byte> head = stackalloc byte[24];
        using (var s = File.OpenRead(file)) s.ReadExactly(head);
        return new Vector2(BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..])) * 0.75f;
    }

    /// <summary>The extent (left, top, right, bottom) the first picture of a scene covers in the 960 by 540 frame.</summary>
    private static Vector4 BaseCover(Loopship.Config.Config config, MemSceneData scene)
    {
        var first = scene.images[0];
        Vector2 size;
        if (first.type == memImgType.memImgType_WithChild)
        {
            // The event atlas's entry is its body rectangle.
            var atlas = ConfigData.PortraitAtlases.First(a => a.Name == first.imgName);
            size = new Vector2(atlas.BodyWidth, atlas.BodyHeight) * 0.75f;
        }
        else size = PictureSize(config, first.imgName);
        return new Vector4(first.setPos.X, first.setPos.Y, first.setPos.X + size.X, first.setPos.Y + size.Y);
    }

    /// <summary>Every view a scene can show with where it comes from: the opening view and each variant's own.</summary>
    private static IEnumerable<(string What, Vector4 View)> Views(MemSceneData scene)
    {
        yield return ("opening view", scene.clipPos.Z > 0f && scene.clipPos.W > 0f ? scene.clipPos : new Vector4(0f, 0f, 960f, 540f));
        foreach (var img in scene.images)
            if (img.clipPos.Z > 0f && img.clipPos.W > 0f) yield return (img.imgName + "'s view", img.clipPos);
    }

    private static bool Inside(Vector4 cover, float left, float top, float right, float bottom)
        => left >= cover.X - 0.5f && top >= cover.Y - 0.5f && right <= cover.Z + 0.5f && bottom <= cover.W + 0.5f;

    [Fact]
    public void EveryViewOfEveryGallerySceneIsCoveredByItsFirstPicture()
    {
        var config = new Loopship.Config.Config();
        config.Initialize();
        var uncovered = new List<string>();
        for (int ev = 0; ev < config.m_eventData.Count; ev++)
            for (int sc = 0; sc < config.m_eventData[ev].scenes.Count; sc++)
            {
                var scene = config.m_eventData[ev].scenes[sc];
                var cover = BaseCover(config, scene);
                foreach (var (what, v) in Views(scene))
                    if (!Inside(cover, v.X, v.Y, v.X + v.Z, v.Y + v.W))
                        uncovered.Add($"event {ev} scene {sc}: {what} {v} past {scene.images[0].imgName} {cover}");
            }
        Assert.True(uncovered.Count == 0, string.Join("\n", uncovered));
    }

    [Fact]
    public void EveryOverlayOfAGallerySceneLiesOverItsFirstPicture()
    {
        var config = new Loopship.Config.Config();
        config.Initialize();
        var outside = new List<string>();
        for (int ev = 0; ev < config.m_eventData.Count; ev++)
            for (int sc = 0; sc < config.m_eventData[ev].scenes.Count; sc++)
            {
                var scene = config.m_eventData[ev].scenes[sc];
                var cover = BaseCover(config, scene);
                foreach (var img in scene.images)
                {
                    if (img.type != memImgType.memImgType_Packed) continue;
                    var size = PictureSize(config, img.imgName);
                    if (!Inside(cover, img.setPos.X, img.setPos.Y, img.setPos.X + size.X, img.setPos.Y + size.Y))
                        outside.Add($"event {ev} scene {sc}: {img.imgName} at {img.setPos} size {size} past {cover}");
                }
            }
        Assert.True(outside.Count == 0, string.Join("\n", outside));
    }
    /// <summary>
    /// Each overlay of a gallery scene shows something its base does not where it lies (a face, a pose, the motif moved
    /// on): a variant identical to its base would swap to a picture nobody can tell apart.
    /// </summary>
    [Fact]
    public void EveryGalleryOverlayDiffersFromItsBaseWhereItLies()
    {
        var config = new Loopship.Config.Config();
        config.Initialize();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var alike = new List<string>();
        foreach (var ev in config.m_eventData)
            foreach (var scene in ev.scenes)
            {
                var first = scene.images[0];
                if (first.type != memImgType.memImgType_Single) continue;
                using var under = Decode(config, first.imgName);
                foreach (var img in scene.images)
                {
                    if (img.type != memImgType.memImgType_Packed || !seen.Add(img.imgName)) continue;
                    using var over = Decode(config, img.imgName);
                    int ox = (int)MathF.Round(img.setPos.X * 4 / 3), oy = (int)MathF.Round(img.setPos.Y * 4 / 3);
                    int differ = 0, samples = 0;
                    for (int y = 0; y < over.Height && y + oy < under.Height; y += 2)
                        for (int x = 0; x < over.Width && x + ox < under.Width; x += 2)
                        {
                            samples++;
                            SkiaSharp.SKColor a = over.GetPixel(x, y), b = under.GetPixel(x + ox, y + oy);
                            if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 30) differ++;
                        }
                    // A face's change is a few hundred of these samples; a stray edge a handful.
                    if (differ < samples / 500) alike.Add($"{img.imgName} over {first.imgName}: {differ} of {samples} samples differ");
                }
            }
        Assert.True(alike.Count == 0, string.Join("\n", alike));
    }

    private static SkiaSharp.SKBitmap Decode(Loopship.Config.Config config, string name)
    {
        Assert.True(config.TryGetTexturePath(name, out var path), name);
        return SkiaSharp.SKBitmap.Decode(Path.Combine(Textures, path + ".png")) ?? throw new InvalidDataException(name);
    }
}
