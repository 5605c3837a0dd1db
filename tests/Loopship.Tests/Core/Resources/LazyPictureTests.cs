using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;
using StbImageWriteSharp;

namespace Loopship.Tests.Core.Visual;

/// <summary>
/// A picture a load registers is read from its file, or made by the stand-in generator, only when it is first asked
/// for (a backend's upload): its size comes from the file's header or the generator's layout, and is the size of the
/// picture that is made then; it is made once; a file that cannot be read then goes to the generator, as a load would.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LazyPictureTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "loopship-lazy-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private void WritePng(string dir, string name, int w, int h)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "textures", dir));
        using var f = File.Create(Path.Combine(_dir, "textures", dir, name + ".png"));
        new ImageWriter().WritePng(new byte[w * h * 4], w, h, ColorComponents.RedGreenBlueAlpha, f);
    }

    public enum Kind { StandIn, File, UnreadableFile }

    [Theory]
    [InlineData(Kind.StandIn)]
    [InlineData(Kind.File)]
    [InlineData(Kind.UnreadableFile)]
    public void A_loaded_picture_is_made_once_when_first_asked_for_at_the_size_it_was_given(Kind kind)
    {
        using var h = new ScreenHarness();
        if (kind != Kind.StandIn) WritePng("bg", "diningRoom", 37, 21);
        int made = 0;
        var src = new FileAssetSource(_dir)
        {
            ImageDecoder = path =>
            {
                made++;
                return kind == Kind.UnreadableFile ? null : new ImageData(37, 21, new byte[37 * 21 * 4]);
            },
        };
        ResourceManager.InstallStandIns(src);
        var standIn = src.TextureStandIn!;
        src.TextureStandIn = n => { made++; return standIn(n); };
        h.Rs.AssetSource = src;
        h.LoadAllGroups();

        h.Rs.LoadTexture("diningRoom");
        var tex = h.Rs.GetTexture("diningRoom")!.texture!;
        Assert.Equal(0, made);
        (int w, int ht) = kind == Kind.StandIn ? (1280, 720) : (37, 21);
        Assert.Equal((w, ht), (tex.Width, tex.Height));
        Assert.False(tex.IsStandIn);

        Assert.True(h.Scene.Textures.TryGet("diningRoom", out ImageData? pixels, out int version));
        // an unreadable file goes to the generator once more, as a load would
        Assert.Equal(kind == Kind.UnreadableFile ? 2 : 1, made);
        Assert.NotNull(pixels);
        if (kind != Kind.UnreadableFile) Assert.Equal((w, ht), (pixels.Width, pixels.Height));

        Assert.True(h.Scene.Textures.TryGet("diningRoom", out ImageData? again, out int same));
        Assert.Same(pixels, again);
        Assert.Equal(version, same);
        h.Scene.Textures.DropPixels("diningRoom", version);
        Assert.True(h.Scene.Textures.TryGet("diningRoom", out ImageData? dropped, out _));
        Assert.Null(dropped);
        Assert.Equal(kind == Kind.UnreadableFile ? 2 : 1, made);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(640, 360)]
    [InlineData(2048, 3)]
    public void A_png_file_gives_its_size_from_its_header(int w, int h)
    {
        WritePng("pre", "effect", w, h);
        var src = new FileAssetSource(_dir) { ImageDecoder = _ => null };
        Assert.True(src.TryGetTextureSize("effect", out int width, out int height));
        Assert.Equal((w, h), (width, height));
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 0, 0, 0, 0, 1 })]
    [InlineData(new byte[] { (byte)'G', (byte)'I', (byte)'F', (byte)'8', (byte)'9', (byte)'a', 1, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void A_file_without_a_sound_png_header_is_read_at_once(byte[] head)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "textures", "pre"));
        File.WriteAllBytes(Path.Combine(_dir, "textures", "pre", "effect.png"), head);
        var src = new FileAssetSource(_dir) { ImageDecoder = _ => null, TextureStandInSize = _ => (5, 5) };
        Assert.False(src.TryGetTextureSize("effect", out _, out _));
    }
}
