/*
 * Checks that save files can be read without the game's own decoder, so a change to the key
 * derivation, cipher, compression, header or JSON member order shows up as a failure.
 * OutsideReader holds the shared Python prelude and runs a script on one file. Each test class
 * appends its own printing lines to that prelude, writes the script beside the save in a temporary
 * directory and parses the JSON that comes back. One class builds the file's bytes stage by stage,
 * the other lets SaveDataManager write them. Both skip when the tools are missing.
 */
using System.Diagnostics;
using Loopship.Core;
using Loopship.Save;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Save;

/// <summary>
/// Reads a save file the way an outside tool would: decrypts it with the openssl command line (key and IV derived by
/// Python's hashlib), gunzips it, strips the 22-byte header, the length prefix and the end record and parses the text
/// with Python's json, leaving the object in <c>img</c> for the rest of the script to print.
/// </summary>
internal static class OutsideReader
{
    /// <summary>
    /// Looks for a file of exactly this name, with no extension added. Empty PATH entries are
    /// passed over because combining one with the name would give a relative path and search the
    /// current directory.
    /// </summary>
    public static bool OnPath(string tool)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));

    public static bool Available => OnPath("openssl") && OnPath("python3");

    /// <summary>
    /// The length prefix holds seven bits per byte, low group first, with the high bit meaning
    /// another byte follows: AC 02 gives 44 + (2 &lt;&lt; 7) = 300. The closing newline is added
    /// because a raw string ends without one, and the caller's script must start on its own line.
    /// </summary>
    public const string Decode = """
        import gzip, hashlib, json, os, subprocess, sys
        pw = os.environ["LS_PW"].encode("utf-8"); salt = os.environ["LS_SALT"].encode("utf-8")
        d = hashlib.pbkdf2_hmac("sha1", pw, salt, 1000, 32)
        plain = subprocess.run(["openssl", "enc", "-d", "-aes-128-cbc", "-K", d[:16].hex(), "-iv", d[16:].hex(),
                                "-in", sys.argv[1]], check=True, capture_output=True).stdout
        stream = gzip.decompress(plain)
        assert stream[:22] == bytes([0,1,0,0,0,255,255,255,255,1,0,0,0,0,0,0,0,6,1,0,0,0]), "header"
        assert stream[-1] == 11, "end record"
        pos, n, shift = 22, 0, 0
        while True:
            b = stream[pos]; pos += 1
            n |= (b & 0x7F) << shift; shift += 7
            if b < 0x80: break
        text = stream[pos:-1]
        assert len(text) == n, "length prefix"
        img = json.loads(text.decode("utf-8"))
        """ + "\n";

    /// <summary>Runs the Python script on the file with the cipher settings; returns what it printed.</summary>
    public static string Run(string script, string path, SaveCipherSettings settings)
    {
        var psi = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The order matters: the file's path has to be the script's first argument, which the
        // prelude reads as sys.argv[1].
        psi.ArgumentList.Add(script);
        psi.ArgumentList.Add(path);
        psi.Environment["LS_PW"] = settings.Password;
        psi.Environment["LS_SALT"] = settings.Salt;
        // The scripts write raw UTF-8 bytes with non-ASCII characters left unescaped, so another
        // console encoding would garble names such as "Zoë 夜の船".
        psi.StandardOutputEncoding = System.Text.Encoding.UTF8;
        using var p = Process.Start(psi)!;
        // Standard output is drained in the background while standard error is read; reading them
        // one after the other could hang once the child fills the pipe nobody is reading.
        var output = p.StandardOutput.ReadToEndAsync();
        string error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        // A failed assert in the script or a failing openssl ends Python with a nonzero code, and
        // its traceback becomes the test's message.
        Assert.True(p.ExitCode == 0, error);
        return output.Result;
    }
}

public class SaveInteropTests
{
    // Prints a few members back.
    private const string Script = OutsideReader.Decode + """
        out = {"keys": list(img.keys())[:3], "pellName": img["pellName"], "sce_all_flg": str(img["sce_all_flg"]),
               "pellAbil": img["pellAbil"], "s_chara_all_flg": str(img["s_chara_all_flg"][2])}
        sys.stdout.buffer.write(json.dumps(out, ensure_ascii=False).encode("utf-8"))
        """;

    [SkippableFact]
    public void A_game_file_decrypts_with_openssl_and_parses_with_python()
    {
        Skip.IfNot(OutsideReader.Available, "openssl or python3 is not on this machine");
        using var dir = new TempDir();
        var img = new SaveDataManager.SaveDataFileImage();
        img.Init();
        img.pellName = "Zoë 夜の船";
        // The top bit is set, so the value exceeds a signed 64-bit integer and a double could not
        // hold its low bits: 2^63 + 160 = 9223372036854775968, the digits expected below.
        img.sce_all_flg = 0x8000_0000_0000_00A0UL;
        img.s_chara_all_flg[2] = ulong.MaxValue;
        img.pellAbil = [10, 20, 30, 40, 50, 0];
        var settings = SaveCipherSettings.Default;
        // The stages run in the reverse of the reader's order: JSON, then header and length, then
        // gzip, then encryption. The settings are passed explicitly, and the same ones go to the
        // script.
        byte[] file = Encryptor.Encrypt(GZipCompressor.Compress(BinarySerializer.SerializeUtf8(SaveJson.SerializeToUtf8(img))), settings);
        string path = Path.Combine(dir.Path, "auto.data");
        File.WriteAllBytes(path, file);
        string script = Path.Combine(dir.Path, "check.py");
        File.WriteAllText(script, Script);

        string output = OutsideReader.Run(script, path, settings);

        using var doc = System.Text.Json.JsonDocument.Parse(output);
        var root = doc.RootElement;
        Assert.Equal(["slotNum", "pellName", "pellLv"], root.GetProperty("keys").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("Zoë 夜の船", root.GetProperty("pellName").GetString());
        Assert.Equal("9223372036854775968", root.GetProperty("sce_all_flg").GetString());
        Assert.Equal("18446744073709551615", root.GetProperty("s_chara_all_flg").GetString());
        Assert.Equal([10, 20, 30, 40, 50, 0], root.GetProperty("pellAbil").EnumerateArray().Select(e => e.GetInt32()));
    }
}

/// <summary>
/// Shares the global-state collection because the manager's files are read back with the static
/// Encryptor.Settings, which must not change between the save and the read.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class SaveInteropOfGameFilesTests
{
    // Prints the member names in order and the object itself.
    private const string Script = OutsideReader.Decode + """
        sys.stdout.buffer.write(json.dumps({"keys": list(img.keys()), "img": img}, ensure_ascii=False).encode("utf-8"))
        """;

    /// <summary>
    /// Clone detaches the element from its document, so it can be returned on its own.
    /// </summary>
    private static System.Text.Json.JsonElement ReadOutside(string path, string script)
        => System.Text.Json.JsonDocument.Parse(OutsideReader.Run(script, path, Encryptor.Settings)).RootElement.Clone();

    [SkippableFact]
    public void The_files_a_save_writes_decrypt_with_openssl_and_parse_with_python()
    {
        Skip.IfNot(OutsideReader.Available, "openssl or python3 is not on this machine");
        using var dir = new TempDir();
        var m = SaveFixture.NewManager(new Loopship.Core.Platform.DirectoryStorage(dir.Path));
        Assert.True(m.CreateNewSlot(1));
        m.m_gameData.pellName = "Zoë 夜の船";
        m.m_saveDataImage.sce_all_flg = 0x8000_0000_0000_00A0UL;
        m.m_saveDataImage.day = 3;
        m.m_saveDataImage.state = 20;
        m.m_gameData.pf_bgmVolume = 0.3f;
        m.m_prefDataImage.pf_achievements[26] = 1;
        // The argument is not the slot number: 0 here saves the game in slot 1, writing the
        // snapshot, the auto file and the options.
        Assert.True(m.SaveData(0));
        string script = Path.Combine(dir.Path, "check.py");
        File.WriteAllText(script, Script);

        // The snapshot's name is the day and the state in two digits each: day 3, state 20 gives
        // 0320.
        var game = ReadOutside(dir.Full("save/slot1/past/0320.data"), script);
        Assert.Equal(SaveJson.MemberNames(typeof(SaveDataManager.SaveDataFileImage)),
            game.GetProperty("keys").EnumerateArray().Select(e => e.GetString()));
        var img = game.GetProperty("img");
        Assert.Equal("Zoë 夜の船", img.GetProperty("pellName").GetString());
        Assert.Equal(0x8000_0000_0000_00A0UL, img.GetProperty("sce_all_flg").GetUInt64());
        Assert.Equal(1024, img.GetProperty("s_koukai_scenario_id").GetArrayLength());
        Assert.Equal(16, img.GetProperty("memEventList")[89].GetProperty("childImg").GetArrayLength());
        // Comparing raw text shows that the auto file and the snapshot hold the same members,
        // order and values.
        Assert.Equal(ReadOutside(dir.Full("save/slot1/auto.data"), script).GetRawText(), game.GetRawText());

        var options = ReadOutside(dir.Full("save/setting/setting.data"), script);
        Assert.Equal(SaveJson.MemberNames(typeof(SaveDataManager.PrefDataFileImage)),
            options.GetProperty("keys").EnumerateArray().Select(e => e.GetString()));
        var pref = options.GetProperty("img");
        Assert.Equal([false, true, false], pref.GetProperty("usedSlot").EnumerateArray().Select(e => e.GetBoolean()));
        Assert.StartsWith("Zoë 夜の船\n", pref.GetProperty("slotParam")[1].GetProperty("detail").GetString());
        // The float is widened first because the saved number is its exact value, about
        // 0.3000000119, which differs from the double 0.3.
        Assert.Equal((double)0.3f, pref.GetProperty("pf_bgmVolume").GetDouble());
        Assert.Equal(27, pref.GetProperty("pf_achievements").GetArrayLength());
        Assert.Equal(1, pref.GetProperty("pf_achievements")[26].GetInt32());
        Assert.Equal(["Enter", "W", "Z", "A", "Q", "E", "C"],
            pref.GetProperty("pf_keyConfigs").EnumerateArray().Select(e => e.GetString()));
    }
}
