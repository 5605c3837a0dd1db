using Loopship.Core.Platform;
using Loopship.Save;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Save;

/// <summary>The options file is never lost: not to a long array, not to a file too large to read, not to a password.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class OptionsFileKeepTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly SaveCipherSettings _oldCipher = Encryptor.Settings;
    private readonly string? _oldPassword = Environment.GetEnvironmentVariable(SaveCipherSettings.PasswordVariable);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(SaveCipherSettings.PasswordVariable, _oldPassword);
        Encryptor.Settings = _oldCipher;
        _dir.Dispose();
    }

    private SaveDataManager Start() => SaveFixture.NewManager(new DirectoryStorage(_dir.Path));

    private string SettingFile => _dir.Full(SaveDataManager.SettingPath);

    private void WriteOptionsText(string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingFile)!);
        File.WriteAllBytes(SettingFile, HostileSaveTests.Wrap(BinarySerializer.Serialize(json)));
    }

    // array member, its entry, how many entries -> the length the options keep
    [Theory]
    [InlineData("slotParam", "null", 1_000_000, SaveDataManager.MAX_SLOTID_NUM)]
    [InlineData("usedSlot", "true", 200_000, SaveDataManager.MAX_SLOTID_NUM)]
    [InlineData("pf_achievements", "1", 500_000, SaveDataManager.PrefDataFileImage.ACHIEVEMENT_NUM)]
    [InlineData("pf_keyConfigs", "\"K\"", 300_000, SaveDataManager.PrefDataFileImage.KEY_CONFIG_NUM)]
    public void An_array_longer_than_its_length_is_cut_at_load_and_the_options_survive_the_next_write_and_start(
        string member, string entry, int count, int length)
    {
        WriteOptionsText("{\"pf_msgSpeed\":70,\"" + member + "\":[" + string.Join(",", Enumerable.Repeat(entry, count)) + "]}");
        var m = Start();
        Assert.Equal(SaveLoadFailure.None, m.prefLoadFailure);
        var field = typeof(SaveDataManager.PrefDataFileImage).GetField(member)!;
        Assert.Equal(length, ((Array)field.GetValue(m.m_prefDataImage)!).Length);

        Assert.True(m.SaveData(2));
        var again = Start();
        Assert.Equal(SaveLoadFailure.None, again.prefLoadFailure);
        Assert.Equal(70u, again.m_prefDataImage.pf_msgSpeed);
        Assert.Equal(length, ((Array)field.GetValue(again.m_prefDataImage)!).Length);
    }

    [Fact]
    public void No_write_replaces_a_readable_options_file_with_one_the_reader_would_refuse()
    {
        var m = Start();
        m.m_gameData.pf_msgSpeed = 60;
        Assert.True(m.SaveData(2));
        byte[] sound = File.ReadAllBytes(SettingFile);

        // A clear name that inflates beyond what the reader accepts (it compresses to almost nothing).
        m.m_gameData.clearName = new string('x', GZipCompressor.MaxInflatedBytes);
        Assert.False(m.SaveData(2));
        Assert.Throws<SaveFormatException>(() => m.SavePrefData());
        Assert.Equal(sound, File.ReadAllBytes(SettingFile));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(SettingFile)!, "*.tmp"));
        Assert.Equal(60u, Start().m_prefDataImage.pf_msgSpeed);
    }

    [Fact]
    public void A_game_image_too_large_to_be_read_back_is_not_written_and_the_slot_keeps_its_game()
    {
        var m = Start();
        Assert.True(m.CreateNewSlot(0));
        m.m_saveDataImage.day = 2;
        m.m_saveDataImage.state = 4;
        Assert.True(m.SaveData(0));
        byte[] auto = File.ReadAllBytes(_dir.Full("save/slot0/auto.data"));
        m.m_saveDataImage.day = 3;
        m.m_gameData.pellName = new string('y', GZipCompressor.MaxInflatedBytes);
        Assert.False(m.SaveData(0));
        Assert.Equal(auto, File.ReadAllBytes(_dir.Full("save/slot0/auto.data")));
        Assert.True(Start().LoadSlot(0, "auto.data"));
    }

    [Fact]
    public void A_start_under_a_wrong_password_loses_no_options_file()
    {
        var m = Start();
        m.m_gameData.pf_msgSpeed = 42;
        Assert.True(m.SaveData(2));
        byte[] original = File.ReadAllBytes(SettingFile);

        // one start under another well-formed password: the file cannot be read and is set aside
        Environment.SetEnvironmentVariable(SaveCipherSettings.PasswordVariable, "OtherWord");
        var wrong = Start();
        Assert.Equal(SaveLoadFailure.Damaged, wrong.prefLoadFailure);
        Environment.SetEnvironmentVariable(SaveCipherSettings.PasswordVariable, _oldPassword);

        // the right password again: the defaults written under the wrong one are set aside beside the original
        var right = Start();
        Assert.Equal(SaveLoadFailure.Damaged, right.prefLoadFailure);
        Assert.Equal(original, File.ReadAllBytes(_dir.Full(SaveDataManager.DamagedSettingName(0))));
        Assert.True(File.Exists(_dir.Full(SaveDataManager.DamagedSettingName(1))));
        Assert.Equal(42u, SavePipeline.Decode<SaveDataManager.PrefDataFileImage>(original).pf_msgSpeed);
    }

    /// <summary>
    /// Each unreadable options file is set aside under the next number, and none set aside before is ever deleted to
    /// make room: any of them may be the player's options under another password, or a game's file that cannot be
    /// read (one cut short, kept at the name the rotation once dropped first).
    /// </summary>
    [Fact]
    public void Set_aside_files_are_numbered_and_every_one_is_kept()
    {
        var seen = new List<byte[]>();
        for (int i = 0; i < SaveDataManager.DamagedSettingKeep + 3; i++)
        {
            byte[] bad = [.. Enumerable.Repeat((byte)i, 16)];
            if (i == 1)
            {
                // a game's file cut short
                var m = SaveFixture.NewManager(new DirectoryStorage(_dir.Path));
                Assert.True(m.CreateNewSlot(2));
                bad = File.ReadAllBytes(_dir.Full("save/slot2/auto.data"))[..^16];
            }
            Directory.CreateDirectory(Path.GetDirectoryName(SettingFile)!);
            File.WriteAllBytes(SettingFile, bad);
            seen.Add(bad);
            Assert.Equal(SaveLoadFailure.Damaged, Start().prefLoadFailure);
        }
        var kept = Enumerable.Range(0, seen.Count).Select(n => File.ReadAllBytes(_dir.Full(SaveDataManager.DamagedSettingName(n)))).ToList();
        Assert.Equal(seen, kept);
        Assert.False(File.Exists(_dir.Full(SaveDataManager.DamagedSettingName(seen.Count))));
    }

    [Fact]
    public void A_directory_set_aside_stays_with_what_it_holds_and_no_file_is_dropped()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingFile)!);
        for (int n = 0; n < SaveDataManager.DamagedSettingKeep; n++)
        {
            string name = _dir.Full(SaveDataManager.DamagedSettingName(n));
            if (n == 1)
            {
                Directory.CreateDirectory(name);
                File.WriteAllText(Path.Combine(name, "mine.txt"), "mine");
            }
            else File.WriteAllBytes(name, [(byte)n]);
        }
        byte[] bad = [9, 9, 9];
        File.WriteAllBytes(SettingFile, bad);

        Assert.Equal(SaveLoadFailure.Damaged, Start().prefLoadFailure);

        Assert.Equal("mine", File.ReadAllText(Path.Combine(_dir.Full(SaveDataManager.DamagedSettingName(1)), "mine.txt")));
        Assert.Equal([0], File.ReadAllBytes(_dir.Full(SaveDataManager.DamagedSettingName(0))));
        // every one stays where it was, the new one after them
        Assert.Equal([2], File.ReadAllBytes(_dir.Full(SaveDataManager.DamagedSettingName(2))));
        Assert.Equal([3], File.ReadAllBytes(_dir.Full(SaveDataManager.DamagedSettingName(3))));
        Assert.Equal([4], File.ReadAllBytes(_dir.Full(SaveDataManager.DamagedSettingName(4))));
        Assert.Equal(bad, File.ReadAllBytes(_dir.Full(SaveDataManager.DamagedSettingName(5))));
    }

    [Fact]
    public void An_options_file_that_cannot_be_set_aside_is_never_written_over()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingFile)!);
        for (int n = 0; n < SaveDataManager.DamagedSettingNames; n++)
        {
            string name = _dir.Full(SaveDataManager.DamagedSettingName(n));
            Directory.CreateDirectory(name);
            File.WriteAllText(Path.Combine(name, "mine.txt"), "mine " + n);
        }
        byte[] bad = [7, 7, 7, 7];
        File.WriteAllBytes(SettingFile, bad);

        var m = Start();
        Assert.Equal(SaveLoadFailure.Damaged, m.prefLoadFailure);
        Assert.Equal(bad, File.ReadAllBytes(SettingFile));
        // a new game is made and saved without the options; a save of the options alone says it failed
        Assert.True(m.CreateNewSlot(0));
        Assert.True(m.SaveData(0));
        Assert.False(m.SaveData(2));
        Assert.Equal(bad, File.ReadAllBytes(SettingFile));
        // the next start finds the game by its files
        var again = Start();
        Assert.True(again.IsSlotExist(0));
        Assert.True(again.LoadSlot(0, "auto.data"));
        Assert.Equal(bad, File.ReadAllBytes(SettingFile));
        for (int n = 0; n < SaveDataManager.DamagedSettingNames; n++)
            Assert.Equal("mine " + n, File.ReadAllText(Path.Combine(_dir.Full(SaveDataManager.DamagedSettingName(n)), "mine.txt")));
        Assert.Equal(bad, File.ReadAllBytes(SettingFile));
    }
}
