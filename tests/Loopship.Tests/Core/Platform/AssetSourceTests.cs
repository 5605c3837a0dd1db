using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

public sealed class AssetSourceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "loopship-assets-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void WavRoundTripsAndMusicNamesLoop()
    {
        var snd = new SoundData(22050, 2, new short[] { 0, 1, -1, short.MaxValue, short.MinValue, 42 }, loop: false);
        Directory.CreateDirectory(Path.Combine(_dir, "sounds"));
        File.WriteAllBytes(Path.Combine(_dir, "sounds", "K_bgm_02_strm.wav"), FileAssetSource.WriteWav(snd));
        File.WriteAllBytes(Path.Combine(_dir, "sounds", "se_select.wav"), FileAssetSource.WriteWav(snd));
        var src = new FileAssetSource(_dir);
        var music = src.LoadSound("K_bgm_02_strm")!;
        Assert.Equal(snd.Samples, music.Samples);
        Assert.Equal(22050, music.SampleRate);
        Assert.Equal(2, music.Channels);
        Assert.True(music.Loop);
        Assert.False(src.LoadSound("se_select")!.Loop);
    }

    [Fact]
    public void MissingOrDamagedFilesGoToTheStandInHookAndNothingThrows()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "sounds"));
        File.WriteAllBytes(Path.Combine(_dir, "sounds", "broken.wav"), new byte[] { 1, 2, 3, 4 });
        Directory.CreateDirectory(Path.Combine(_dir, "textures", "title"));
        File.WriteAllBytes(Path.Combine(_dir, "textures", "title", "TitleBG.png"), new byte[] { 9 });
        var warnings = new List<string>();
        var src = new FileAssetSource(_dir) { Warn = warnings.Add, ImageDecoder = _ => throw new InvalidDataException("bad png") };
        Assert.Null(src.LoadSound("broken"));
        Assert.Null(src.LoadTexture("title/TitleBG"));

        var asked = new List<string>();
        src.SoundStandIn = n => { asked.Add(n); return new SoundData(8000, 1, new short[8], false); };
        src.TextureStandIn = n => { asked.Add(n); return new ImageData(1, 1, new byte[4]); };
        Assert.NotNull(src.LoadSound("broken"));
        Assert.NotNull(src.LoadSound("never_made"));
        Assert.NotNull(src.LoadTexture("title/TitleBG"));
        Assert.Equal(new[] { "broken", "never_made", "title/TitleBG" }, asked);
        Assert.Contains(warnings, w => w.Contains("bad png"));
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'A', (byte)'V', (byte)'I', (byte)' ' })]
    public void NonWaveDataIsRefused(byte[] data) =>
        Assert.Throws<InvalidDataException>(() => FileAssetSource.ReadWav(data, false));

    [Fact]
    public void TheRegistryVersionChangesWhenAPictureIsReplaced()
    {
        var reg = new TextureRegistry();
        reg.Register("a", new ImageData(1, 1, new byte[4]));
        Assert.True(reg.TryGet("a", out _, out int v1));
        reg.Register("a", new ImageData(2, 1, new byte[8]));
        Assert.True(reg.TryGet("a", out var img, out int v2));
        Assert.NotEqual(v1, v2);
        Assert.Equal(2, img!.Width);
        Assert.True(reg.Unregister("a"));
        Assert.False(reg.TryGet("a", out _));
    }
}
