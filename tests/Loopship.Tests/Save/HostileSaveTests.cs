/*
 * Builds save files that decipher and unzip properly but hold a record stream cut off at its
 * length prefix, and checks that each layer above copes. The decoder alone must throw its format
 * error, the save manager must report damage for an options file or a slot file, and a whole
 * headless game must still reach its title. The tests share the helpers that wrap a stream and a
 * temporary folder, which xUnit makes anew for each test along with the class instance.
 */
using Loopship.Core.Platform;
using Loopship.Core.Platform.Headless;
using Loopship.Core;
using Loopship.Save;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Save;

/// <summary>
/// Files made with the game's own codecs whose inner layer is hostile: they pass the cipher and gzip and must still
/// be refused as damaged, never end the game.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class HostileSaveTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose()
    {
        // The full-game test leaves global state behind, so it is cleared here before the folder
        // under it is deleted.
        HeadlessGlobals.Clear();
        _dir.Dispose();
    }

    /// <summary>A file holding the record stream as it is, gzipped and enciphered as the game writes.</summary>
    internal static byte[] Wrap(byte[] recordStream) => Encryptor.Encrypt(GZipCompressor.Compress(recordStream));

    /// <summary>The header, then a length prefix of two bytes with nothing after it.</summary>
    internal static byte[] PrefixAtTheEnd() => Wrap([.. BinarySerializer.Header, 0x81, 0x01]);

    /// <summary>
    /// The prefix holds seven bits a byte, lowest first, with the high bit meaning that another
    /// byte follows. So 0x81 0x01 announces 1 + 128 = 129 bytes, the five-byte case 1 &lt;&lt; 28 =
    /// 268435456, and 0x05 five, all with none present; the lone 0x81 ends inside the prefix
    /// itself.
    /// </summary>
    public static TheoryData<byte[]> StreamsEndingInsideOrRightAfterThePrefix() => new()
    {
        { [.. BinarySerializer.Header, 0x81, 0x01] },
        { [.. BinarySerializer.Header, 0x80, 0x80, 0x01] },
        { [.. BinarySerializer.Header, 0x80, 0x80, 0x80, 0x80, 0x01] },
        { [.. BinarySerializer.Header, 0x05] },
        { [.. BinarySerializer.Header, 0x81] },
    };

    [Theory]
    [MemberData(nameof(StreamsEndingInsideOrRightAfterThePrefix))]
    public void A_stream_that_ends_with_its_length_prefix_is_a_format_error(byte[] stream)
        => Assert.Throws<SaveFormatException>(() => BinarySerializer.Deserialize(stream));

    [Fact]
    public void The_crafted_options_file_is_kept_aside_and_start_up_takes_the_defaults()
    {
        byte[] crafted = PrefixAtTheEnd();
        Assert.Equal(48, crafted.Length);
        File.WriteAllBytes(Prepared(SaveDataManager.SettingPath), crafted);

        var m = SaveFixture.NewManager(new DirectoryStorage(_dir.Path));

        Assert.Equal(SaveLoadFailure.Damaged, m.prefLoadFailure);
        Assert.Equal(crafted, File.ReadAllBytes(_dir.Full(SaveDataManager.DamagedSettingPath)));
        Assert.False(m.HaveSlot());
        // the defaults were written in its place and read back at the next start
        var again = SaveFixture.NewManager(new DirectoryStorage(_dir.Path));
        // Had the crafted bytes stayed in place, this second start would report damage again.
        Assert.Equal(SaveLoadFailure.None, again.prefLoadFailure);
    }

    [Fact]
    public void The_crafted_stream_as_a_slot_file_loads_nothing_and_stays_as_it_is()
    {
        var m = SaveFixture.NewManager(new DirectoryStorage(_dir.Path));
        Assert.True(m.CreateNewSlot(0));
        // Held to show by reference that a refused load does not swap out the game in memory.
        var image = m.m_saveDataImage;
        byte[] crafted = PrefixAtTheEnd();
        string auto = _dir.Full("save/slot0/auto.data");
        File.WriteAllBytes(auto, crafted);

        Assert.False(m.LoadSlot(0, "auto.data"));

        Assert.Equal(SaveLoadFailure.Damaged, m.lastLoadFailure);
        Assert.Same(image, m.m_saveDataImage);
        Assert.Equal(crafted, File.ReadAllBytes(auto));
        // Creating the slot also wrote this loop start, so one damaged file does not cost the slot
        // its others.
        Assert.True(m.LoadSlot(0, "0100.data"));
    }

    [Fact]
    public void A_game_started_over_the_crafted_options_file_reaches_the_title()
    {
        File.WriteAllBytes(Prepared(SaveDataManager.SettingPath), PrefixAtTheEnd());
        var trace = new List<string>();
        var host = new HeadlessHost(new DirectoryStorage(_dir.Path), new FileAssetSource(AssetPaths.FindAssetsDirectory()),
            DeviceLanguage.English, Edition.Desktop, null);
        host.Platform.RandomSeed = 1;
        // Set before the start so that no screen line is missed.
        host.Platform.TraceSink = trace.Add;
        AndroidManager.SetInstance(new AndroidManager(host.Games));
        var app = Application.CreateDefault();
        host.Start(app);
        try
        {
            host.Run(600);
            Assert.Contains(trace, l => l.Contains("screen added 0 TitleScreen"));
            Assert.True(File.Exists(_dir.Full(SaveDataManager.DamagedSettingPath)));
        }
        finally
        {
            // Runs even when an assertion fails, so the host is stopped before Dispose clears the
            // globals and removes its folder.
            host.Stop();
        }
    }

    private string Prepared(string rel)
    {
        string full = _dir.Full(rel);
        // File.WriteAllBytes does not create missing folders.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return full;
    }
}
