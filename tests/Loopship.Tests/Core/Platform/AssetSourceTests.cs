using Loopship.Core.Platform;

namespace Loopship.Tests.Core.Platform;

public sealed class AssetSourceTests : IDisposable
{
    /// <summary>
    /// Only a name at this point: tests that write files create the folders themselves. xUnit
    /// builds a new instance for each case, so no two cases share a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "loopship-assets-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests never create the folder, and Directory.Delete would throw on a missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>A host's or a test's own pack, held in memory: data files by their path under the pack.</summary>
    private sealed class MemorySource : IAssetSource
    {
        public readonly Dictionary<string, byte[]> Files = new(StringComparer.Ordinal);
        public readonly List<string> Asked = new();
        public ImageData? LoadTexture(string name) => null;
        public SoundData? LoadSound(string name) => null;
        public Func<string, ImageData?>? TextureStandIn { get; set; }
        public Func<string, SoundData?>? SoundStandIn { get; set; }
        public byte[]? LoadData(string path)
        {
            // Recorded before the lookup, so a path that is not in the pack still shows up as
            // asked for.
            Asked.Add(path);
            return Files.TryGetValue(path, out var b) ? b : null;
        }
    }

    private static string Pack(string name) => Path.Combine(Loopship.TextGen.CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory), "assets", name);

    [Fact]
    public void The_text_tables_and_the_stand_in_font_come_from_the_asset_source_a_test_supplies()
    {
        var src = new MemorySource();
        // The row holds the same text three times, so the assertion on GetScreenText(0, 0) does
        // not depend on which of the three is read.
        src.Files["text/Entity_ScreenText.json"] = System.Text.Encoding.UTF8.GetBytes(
            """{"sheets":[{"name":"s","list":[{"text":["an own row","an own row","an own row"]}]}]}""");
        src.Files["text/Entity_OthersText.json"] = [1, 2, 3]; // damaged: that table stays empty, the others load
        var rm = new Loopship.Core.ResourceManager { AssetSource = src };
        // True although one table is damaged and others are missing: those faults are listed in
        // TextLoadErrors instead.
        Assert.True(rm.LoadTextTables());
        Assert.Equal("an own row", rm.GetScreenText(0, 0));
        Assert.Contains("text/Entity_CharaText.json", src.Asked);
        Assert.Contains(rm.TextLoadErrors, e => e.Contains("unreadable: text/Entity_OthersText.json", StringComparison.Ordinal));
        Assert.Contains(rm.TextLoadErrors, e => e.Contains("missing: text/Entity_CharaText.json", StringComparison.Ordinal));

        // The same source is loaded before and after the font is added, so the font bytes alone
        // make the difference in HasFonts.
        Assert.False(Loopship.Config.StandInFont.Load(src).HasFonts);
        src.Files["fonts/DejaVuSans.ttf"] = File.ReadAllBytes(Pack(Path.Combine("fonts", "DejaVuSans.ttf")));
        var font = Loopship.Config.StandInFont.Load(src);
        Assert.True(font.HasFonts);
        Assert.True(font.Measure("Decide", 32) > 40);
    }

    // path under the pack -> read
    [Theory]
    [InlineData("text/Entity_ScreenText.json", true)]
    [InlineData("fonts/DejaVuSans.ttf", true)]
    [InlineData("text/none.json", false)]
    [InlineData("../assets/text/Entity_ScreenText.json", false)]
    [InlineData("text/../text/Entity_ScreenText.json", false)]
    [InlineData("", false)]
    public void The_pack_on_disk_gives_its_data_files_and_nothing_outside_it(string path, bool read)
    {
        // The parent of the fonts folder is the assets folder itself, which becomes the root of
        // the source.
        var src = new FileAssetSource(Path.GetDirectoryName(Pack("fonts"))!);
        // The pattern is false for null and for an empty array alike. The two rows with ".." lead
        // to a file that exists, so their false comes from the form of the path and not from a
        // missing file.
        Assert.Equal(read, src.LoadData(path) is { Length: > 0 });
        // This file exists too, and Path.Combine drops whatever stands before a rooted path, so
        // simply joining it to the root would reach it.
        Assert.Null(src.LoadData(Pack(Path.Combine("text", "Entity_ScreenText.json")))); // a rooted path
    }

    [Fact]
    public void WavRoundTripsAndMusicNamesLoop()
    {
        // Six samples on two channels make three frames, with both 16-bit extremes among them.
        // Loop is false here, so the true expected of the music below has to come from its name.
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
        // Four bytes cannot hold even a RIFF header.
        File.WriteAllBytes(Path.Combine(_dir, "sounds", "broken.wav"), new byte[] { 1, 2, 3, 4 });
        Directory.CreateDirectory(Path.Combine(_dir, "textures", "title"));
        File.WriteAllBytes(Path.Combine(_dir, "textures", "title", "TitleBG.png"), new byte[] { 9 });
        var warnings = new List<string>();
        var src = new FileAssetSource(_dir) { Warn = warnings.Add, ImageDecoder = _ => throw new InvalidDataException("bad png") };
        // With no hooks set, a failed load gives null.
        Assert.Null(src.LoadSound("broken"));
        Assert.Null(src.LoadTexture("title/TitleBG"));

        var asked = new List<string>();
        src.SoundStandIn = n => { asked.Add(n); return new SoundData(8000, 1, new short[8], false); };
        src.TextureStandIn = n => { asked.Add(n); return new ImageData(1, 1, new byte[4]); };
        Assert.NotNull(src.LoadSound("broken"));
        Assert.NotNull(src.LoadSound("never_made"));
        Assert.NotNull(src.LoadTexture("title/TitleBG"));
        // The hooks get the name as the caller gave it, without folder or extension, and once per
        // load.
        Assert.Equal(new[] { "broken", "never_made", "title/TitleBG" }, asked);
        Assert.Contains(warnings, w => w.Contains("bad png"));
    }

    // Whatever a picture reader throws, read ahead or on the spot, the picture gets its stand-in and a line that
    // names the failure, never an exception past the loader.
    [Theory]
    [InlineData("overflow", false)]
    [InlineData("overflow", true)]
    [InlineData("a reader's own fault", false)]
    [InlineData("a reader's own fault", true)]
    public void Any_failure_of_a_picture_reader_gets_the_stand_in_and_a_warning(string failure, bool ahead)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "textures"));
        File.WriteAllBytes(Path.Combine(_dir, "textures", "Odd.png"), [1, 2, 3]);
        Func<string, ImageData?> reader = _ => failure == "overflow"
            ? throw new OverflowException("Arithmetic operation resulted in an overflow.")
            : throw new NullReferenceException("a reader's own fault");
        var warnings = new List<string>();
        var standIn = new ImageData(1, 1, new byte[4]);
        // Both decoders are the same failing function, so the expectations hold whether the
        // picture is decoded ahead or at LoadTexture.
        var src = new FileAssetSource(_dir)
        {
            Warn = warnings.Add, ImageDecoder = reader, AheadDecoder = reader, DecodeAhead = ahead, TextureStandIn = _ => standIn,
        };
        src.ReadAhead("Odd");
        Assert.Same(standIn, src.LoadTexture("Odd"));
        // A decode that failed ahead must not stay counted as pending.
        Assert.Equal(0, src.PendingAhead);
        // Exactly one line: a failure met while reading ahead is not reported again when the
        // picture is loaded.
        var line = Assert.Single(warnings);
        Assert.StartsWith("texture Odd: ", line);
        Assert.Contains(failure == "overflow" ? "OverflowException" : "NullReferenceException", line);
    }

    /// <summary>
    /// The second row is a RIFF header whose form type is AVI, so the first four bytes alone are
    /// not enough to be taken as a wave.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'A', (byte)'V', (byte)'I', (byte)' ' })]
    public void NonWaveDataIsRefused(byte[] data) =>
        Assert.Throws<InvalidDataException>(() => FileAssetSource.ReadWav(data, false));

    // A damaged header's sample rate (found by the hostile WAV runs: 2147483647 Hz gave a sound of minus 200 seconds,
    // and the file the audio backend is handed a byte rate that overflowed): refused as damaged, with its line, and
    // the stand-in plays; every rate a sound has still reads.
    [Theory]
    [InlineData(8000u, true)]
    [InlineData(384_000u, true)]
    [InlineData(384_001u, false)]
    [InlineData(1_073_741_824u, false)]
    [InlineData(2_147_483_647u, false)]
    [InlineData(0x80000000u, false)]
    [InlineData(0xFFFFFFFFu, false)]
    public void A_sample_rate_no_sound_has_is_refused_as_damaged(uint rate, bool reads)
    {
        // 400 samples on two channels are 200 frames, hence the length of 200.0 / rate expected
        // below.
        var wav = FileAssetSource.WriteWav(new SoundData(8000, 2, new short[400], false));
        // The sample rate is the little-endian field at byte 24 of the WAV header. The other
        // fields stay as written for 8000 Hz, so the rate alone decides the outcome.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(24), rate);
        Directory.CreateDirectory(Path.Combine(_dir, "sounds"));
        File.WriteAllBytes(Path.Combine(_dir, "sounds", "se_odd.wav"), wav);
        var warnings = new List<string>();
        var standIn = new SoundData(8000, 1, new short[8], false);
        var src = new FileAssetSource(_dir) { Warn = warnings.Add, SoundStandIn = _ => standIn };
        var sound = src.LoadSound("se_odd");
        if (reads)
        {
            Assert.NotSame(standIn, sound);
            Assert.Equal((int)rate, sound!.SampleRate);
            Assert.Equal(200.0 / rate, sound.Seconds, 9);
            // Writing the sound out and reading it back must keep the rate, up to the highest one
            // accepted, 384000.
            var again = FileAssetSource.ReadWav(FileAssetSource.WriteWav(sound), false);
            Assert.Equal(sound.SampleRate, again.SampleRate);
        }
        else
        {
            Assert.Same(standIn, sound);
            Assert.Contains(warnings, w => w.StartsWith("sound se_odd: ", StringComparison.Ordinal) && w.Contains("sample rate"));
        }
        Assert.True(src.SoundLength("se_odd") > 0);
    }

    /// <summary>
    /// Two samples on two channels are one frame, lasting 1 / 2147483647 of a second. In 32-bit
    /// arithmetic the rate times the channels would wrap to -2 and give a length of -1, so the
    /// length must not be worked out that way.
    /// </summary>
    [Fact]
    public void A_sound_of_a_high_rate_has_a_positive_length()
        => Assert.Equal(1.0 / int.MaxValue, new SoundData(int.MaxValue, 2, new short[2], false).Seconds, 15);

    [Fact]
    public void TheRegistryVersionChangesWhenAPictureIsReplaced()
    {
        var reg = new TextureRegistry();
        reg.Register("a", new ImageData(1, 1, new byte[4]));
        Assert.True(reg.TryGet("a", out _, out int v1));
        // Registering a name again replaces its picture, and the changed version lets a holder of
        // v1 notice.
        reg.Register("a", new ImageData(2, 1, new byte[8]));
        Assert.True(reg.TryGet("a", out var img, out int v2));
        Assert.NotEqual(v1, v2);
        Assert.Equal(2, img!.Width);
        Assert.True(reg.Unregister("a"));
        Assert.False(reg.TryGet("a", out _));
    }
}
