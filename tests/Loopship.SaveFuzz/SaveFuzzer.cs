using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Core.Platform.Headless;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.SaveFuzz;

/// <summary>Where in a save file's layers a hostile case does its damage.</summary>
public enum FuzzLayer
{
    /// <summary>The file's bytes: flips, cuts, appends, splices, zero fill.</summary>
    RawBytes,
    /// <summary>A sound cipher over a gzip stream that is not one (damaged, a second member, an inflation bomb).</summary>
    CipherOverBadGzip,
    /// <summary>Sound gzip over a record stream that is not the layout.</summary>
    GzipOverBadRecords,
    /// <summary>A sound record stream over JSON text that is damaged as text.</summary>
    RecordsOverBadJsonText,
    /// <summary>Well-formed JSON whose tree does not fit the image: members missing, of the wrong kind, deep, huge.</summary>
    BadJsonTree,
    /// <summary>Well-formed JSON of the right shape with a value beyond its type, or at the edge of what the game uses.</summary>
    ValuesOutOfRange,
    /// <summary>A slot file in place of the options file, and the other way round.</summary>
    SwappedKind,
}

/// <summary>How the game took a hostile file.</summary>
public enum FuzzOutcome
{
    /// <summary>Refused as damaged, the file kept and nothing changed.</summary>
    Refused,
    /// <summary>Loaded; the save after it, the rules and engine pass and the load of what was saved all went through.</summary>
    Loaded,
    /// <summary>An exception left the load, or the save, the rules or the reload after it.</summary>
    Thrown,
    /// <summary>The case was still running after the hang limit by the clock (in a worker of the kinds' runner: the
    /// worker was ended).</summary>
    Hung,
    /// <summary>The load changed or lost the hostile file, or a refused load changed the current game.</summary>
    Changed,
    /// <summary>The case took more than two seconds of processor time (and ended).</summary>
    OverTime,
    /// <summary>The case allocated more than 256 MB.</summary>
    OverMemory,
    /// <summary>The process running the case died (a native fault, an abort).</summary>
    Crashed,
}

/// <summary>One hostile file and the load it goes through.</summary>
public sealed record FuzzCase(int Index, FuzzLayer Layer, bool AsOptions, string What, byte[] Bytes);

/// <summary>The outcome of one case.</summary>
public sealed record FuzzResult(FuzzCase Case, FuzzOutcome Outcome, string? Detail);

/// <summary>
/// A seeded generator of hostile save files, made with the game's own codecs at every layer, and a runner that puts
/// each through the loads the game makes: a slot file through <see cref="SaveDataManager.LoadSlot"/> of the running
/// game's save manager, an options file through <see cref="SaveDataManager.Initialize"/> of a new one, as a start
/// would. A file that loads is saved again, the rules and the engine's rebuild run over it, and what was saved must
/// load. The game runs headless, started to its title once.
/// </summary>
public sealed class SaveFuzzer : IDisposable
{
    private static readonly DateTime FixedNow = new(2026, 3, 14, 9, 26, 53, DateTimeKind.Local);

    private readonly int _seed;
    private readonly string _root;
    private readonly string _gameDir;
    private readonly string _startDir;
    private readonly HeadlessHost _host;
    private readonly Application _app;

    private readonly Data.CharaData[] _chara = (Data.CharaData[])Data.Chara.Clone();
    private readonly GameData _gd = Data.gd;
    private readonly GameData _ravud = Ravud.mydata;
    private readonly ScriptParser? _sp = Data.sp;
    private readonly SaveCipherSettings _cipher = Encryptor.Settings;

    // Sound files and their inner layers, made by the game itself.
    private readonly Sound[] _slots;
    private readonly Sound _options;
    private byte[]? _bomb;

    private sealed record Sound(string Name, byte[] File, byte[] Gzip, byte[] Stream, byte[] Json);

    private static readonly Dictionary<string, Type> SlotMembers = MembersOf(typeof(SaveDataManager.SaveDataFileImage));
    private static readonly Dictionary<string, Type> OptionMembers = MembersOf(typeof(SaveDataManager.PrefDataFileImage));

    private readonly bool? _only;

    /// <param name="only">True: options files alone; false: slot files alone; null: both (four in ten options).</param>
    public SaveFuzzer(int seed, string? root = null, bool? only = null)
    {
        _seed = seed;
        _only = only;
        _root = root ?? Scratch.Make("saves");
        _gameDir = Path.Combine(_root, "game");
        _startDir = Path.Combine(_root, "start");
        Directory.CreateDirectory(_gameDir);

        _host = new HeadlessHost(new DirectoryStorage(_gameDir), new FileAssetSource(AssetPaths.FindAssetsDirectory()),
            DeviceLanguage.English, Edition.Desktop, clock: () => FixedNow);
        _host.Platform.RandomSeed = seed;
        AndroidManager.SetInstance(new AndroidManager(_host.Games));
        _app = Application.CreateDefault();
        _host.Start(_app);
        for (int i = 0; i < 1500 && !AtTitle(); i++) _host.RunFrame();
        if (!AtTitle()) throw new InvalidOperationException("the headless start-up did not reach the title");

        // A new game, then a loop of fifteen cast by the store and saved at its first morning.
        var sdm = Sdm;
        if (!sdm.CreateNewSlot(0)) throw new InvalidOperationException("the new game was not created");
        var newGame = ReadSound("new game", Path.Combine(_gameDir, "save/slot0/0100.data"));
        var options = ReadSound("options", Path.Combine(_gameDir, "save/setting/setting.data"));
        MakeLoop(sdm.m_gameData);
        if (!sdm.SaveData(0)) throw new InvalidOperationException("the loop was not saved");
        var loop = ReadSound("loop", Path.Combine(_gameDir, "save/slot0/auto.data"));
        _slots = [newGame, loop];
        _options = options;
    }

    /// <summary>The sound files the game made: a new game's slot file, a loop's slot file, and the options.</summary>
    public byte[] NewGameFile => _slots[0].File;
    public byte[] LoopFile => _slots[1].File;
    public byte[] OptionsFile => _options.File;

    private SaveDataManager Sdm => _app.m_gameLogManager.m_saveDataManager;

    private bool AtTitle() => _app.m_initialized && _app.StartupTask == null
                              && _app.m_frontBuffer.TryGetValue(0, out var s) && s?.GetType().Name == "TitleScreen"
                              && _app.m_scriptParser!.scriptQueue.Count == 0;

    private static void MakeLoop(GameData gd)
    {
        var img = gd.baseData;
        img.loop = 1;
        img.totalNum = 15;
        Array.Clear(img.yakuNum);
        img.yakuNum[(int)Y.y_Uranai] = 1;
        img.yakuNum[(int)Y.y_Reibai] = 1;
        img.yakuNum[(int)Y.y_Kari] = 1;
        img.yakuNum[(int)Y.y_Lover] = 2;
        img.yakuNum[(int)Y.y_Kyojin] = 1;
        img.yakuNum[(int)Y.y_Ravud] = 3;
        img.yakuNum[(int)Y.y_Fox] = 1;
        gd.ClearLoop();
        gd.SetState(GameData.gs_MakeLoop);
        gd.MakeLoop();
        gd.RemakePeopleFlg();
        gd.SetState(GameData.gs_PreStart);
        RulesPass(gd);
        gd.SetState(GameData.gs_Morning);
    }

    private static Sound ReadSound(string name, string path)
    {
        byte[] file = File.ReadAllBytes(path);
        byte[] gz = Encryptor.Decrypt(file);
        byte[] stream = GZipCompressor.Decompress(gz);
        string text = BinarySerializer.Deserialize(stream) ?? throw new InvalidOperationException("no text in " + name);
        return new Sound(name, file, gz, stream, Encoding.UTF8.GetBytes(text));
    }

    // The engine's rebuild over a store and the rules' end test, as the game runs them after a load.
    private static void RulesPass(GameData gd)
    {
        gd.RemakePeopleFlg();
        ScenarioEngineObj.MakeRateTables(gd);
        Ravud.RecalTrustAndTarget(gd);
        gd.makeRate = false;
        Ravud.CheckEnd();
    }

    private static Dictionary<string, Type> MembersOf(Type t)
        => t.GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(f => f.Name, f => f.FieldType);

    // ------------------------------------------------------------------ generation

    /// <summary>The case of an index: the same seed and index always give the same file.</summary>
    public FuzzCase Make(int index)
    {
        var rng = new Random(CaseSeed.Of(_seed, index, 0x5AFE));
        var layer = (FuzzLayer)(index % Enum.GetValues<FuzzLayer>().Length);
        bool asOptions = rng.Next(10) < 4;
        asOptions = _only ?? asOptions;
        var sound = asOptions ? _options : _slots[rng.Next(_slots.Length)];
        var members = asOptions ? OptionMembers : SlotMembers;
        string what;
        byte[] bytes;
        switch (layer)
        {
            case FuzzLayer.RawBytes:
                (what, bytes) = MutateBytes(rng, sound.File);
                break;
            case FuzzLayer.CipherOverBadGzip:
                (what, bytes) = BadGzip(rng, sound);
                bytes = Encryptor.Encrypt(bytes);
                break;
            case FuzzLayer.GzipOverBadRecords:
                (what, bytes) = BadRecords(rng, sound);
                bytes = Encryptor.Encrypt(GZipCompressor.Compress(bytes));
                break;
            case FuzzLayer.RecordsOverBadJsonText:
                (what, bytes) = BadJsonText(rng, sound.Json);
                bytes = Wrap(bytes);
                break;
            case FuzzLayer.BadJsonTree:
                (what, bytes) = BadTree(rng, sound.Json);
                bytes = Wrap(bytes);
                break;
            case FuzzLayer.ValuesOutOfRange:
                (what, bytes) = OutOfRange(rng, sound.Json, members);
                bytes = Wrap(bytes);
                break;
            default:
            {
                var other = asOptions ? _slots[rng.Next(_slots.Length)] : _options;
                what = other.Name + " file in place of " + (asOptions ? "the options file" : "a slot file");
                bytes = other.File;
                if (rng.Next(3) == 0)
                {
                    var (how, tree) = OutOfRange(rng, other.Json, asOptions ? SlotMembers : OptionMembers);
                    what += ", " + how;
                    bytes = Wrap(tree);
                }
                break;
            }
        }
        return new FuzzCase(index, layer, asOptions, (asOptions ? "options: " : "slot: ") + sound.Name + ": " + what, bytes);
    }

    private static byte[] Wrap(byte[] json) => Encryptor.Encrypt(GZipCompressor.Compress(BinarySerializer.SerializeUtf8(json)));

    private (string, byte[]) MutateBytes(Random rng, byte[] data)
    {
        var b = new List<byte>(data);
        var what = new List<string>();
        int ops = 1 + rng.Next(3);
        for (int o = 0; o < ops; o++)
        {
            switch (rng.Next(6))
            {
                case 0:
                {
                    int k = 1 + rng.Next(8);
                    for (int i = 0; i < k && b.Count > 0; i++) b[rng.Next(b.Count)] ^= (byte)(1 << rng.Next(8));
                    what.Add($"{k} bits flipped");
                    break;
                }
                case 1:
                {
                    int n = rng.Next(3) == 0 ? rng.Next(b.Count / 16 + 1) * 16 : rng.Next(b.Count + 1);
                    b.RemoveRange(n, b.Count - n);
                    what.Add($"cut to {n}");
                    break;
                }
                case 2:
                {
                    int n = rng.Next(2) == 0 ? 16 * (1 + rng.Next(4)) : 1 + rng.Next(64);
                    for (int i = 0; i < n; i++) b.Add((byte)rng.Next(256));
                    what.Add($"{n} bytes appended");
                    break;
                }
                case 3:
                {
                    var other = rng.Next(2) == 0 ? _options.File : _slots[rng.Next(_slots.Length)].File;
                    int from = rng.Next(other.Length), len = rng.Next(Math.Min(256, other.Length - from) + 1);
                    int at = rng.Next(b.Count + 1);
                    b.InsertRange(at, other.AsSpan(from, len).ToArray());
                    what.Add($"{len} bytes of another file spliced in at {at}");
                    break;
                }
                case 4:
                {
                    if (b.Count == 0) break;
                    int at = rng.Next(b.Count), len = Math.Min(b.Count - at, 1 + rng.Next(64));
                    for (int i = 0; i < len; i++) b[at + i] = 0;
                    what.Add($"{len} bytes zeroed at {at}");
                    break;
                }
                default:
                {
                    if (b.Count < 16) break;
                    int blocks = b.Count / 16, from = rng.Next(blocks), to = rng.Next(blocks);
                    var block = b.GetRange(from * 16, 16);
                    b.RemoveRange(to * 16, 16);
                    b.InsertRange(to * 16, block);
                    what.Add($"cipher block {from} copied over block {to}");
                    break;
                }
            }
        }
        return (string.Join(", ", what), b.ToArray());
    }

    private (string, byte[]) BadGzip(Random rng, Sound s)
    {
        byte[] gz = (byte[])s.Gzip.Clone();
        switch (rng.Next(9))
        {
            case 0: return MutateBytes(rng, gz);
            case 1: gz[rng.Next(3)] ^= (byte)(1 + rng.Next(255)); return ("gzip magic or method changed", gz);
            case 2: gz[^(1 + rng.Next(8))] ^= (byte)(1 + rng.Next(255)); return ("gzip checksum or length changed", gz);
            case 3: return ("two gzip members", [.. gz, .. GZipCompressor.Compress("x"u8)]);
            case 4: return ("inflation bomb of 24 MiB", Bomb());
            case 5:
            {
                // The trailer claims a small size; only the inflated bytes can show the bomb.
                byte[] lie = (byte[])Bomb().Clone();
                BitConverter.TryWriteBytes(lie.AsSpan(lie.Length - 4), 100);
                return ("inflation bomb whose trailer claims 100 bytes", lie);
            }
            case 6: return ("deflate data cut short, trailer kept", [.. gz[..(10 + rng.Next(Math.Max(1, gz.Length - 18)))], .. gz[^8..]]);
            case 7:
            {
                byte[] r = new byte[rng.Next(64)];
                rng.NextBytes(r);
                return ($"{r.Length} random bytes", r);
            }
            default:
            {
                // A gzip header with every optional field flag set and nothing behind it.
                byte[] h = [0x1F, 0x8B, 8, 0x1F, 0, 0, 0, 0, 0, 3, 0xFF, 0xFF];
                return ("gzip header with all flags and no data", [.. h, .. gz[^8..]]);
            }
        }
    }

    private byte[] Bomb() => _bomb ??= GZipCompressor.Compress(new byte[24 * 1024 * 1024]);

    private (string, byte[]) BadRecords(Random rng, Sound s)
    {
        byte[] h = BinarySerializer.Header.ToArray();
        byte[] text = s.Json;
        switch (rng.Next(10))
        {
            case 0: return MutateBytes(rng, s.Stream);
            case 1:
            {
                int n = 1 + rng.Next(5);
                var p = Enumerable.Range(0, n).Select(i => (byte)(i < n - 1 ? 0x80 | rng.Next(128) : rng.Next(128))).ToArray();
                return ($"stream ends after a {n}-byte length prefix", [.. h, .. p]);
            }
            case 2: return ("length prefix of six bytes", [.. h, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, .. text, 11]);
            case 3:
            {
                int delta = rng.Next(2) == 0 ? -1 - rng.Next(3) : 1 + rng.Next(3);
                return ($"length prefix off by {delta}", [.. h, .. Prefix(text.Length + delta), .. text, 11]);
            }
            case 4: return ("no end record", [.. h, .. Prefix(text.Length), .. text]);
            case 5: return ("data after the end record", [.. h, .. Prefix(text.Length), .. text, 11, 0]);
            case 6:
            {
                byte[] r = (byte[])s.Stream.Clone();
                r[17] = (byte)rng.Next(256);
                return ($"root record type {r[17]}", r);
            }
            case 7:
            {
                byte[] r = (byte[])s.Stream.Clone();
                int at = rng.Next(17);
                r[at] ^= (byte)(1 + rng.Next(255));
                return ($"header byte {at} changed", r);
            }
            case 8:
            {
                byte[] t = (byte[])text.Clone();
                t[rng.Next(t.Length)] = (byte)(0x80 + rng.Next(128));
                return ("text that is not UTF-8", [.. h, .. Prefix(t.Length), .. t, 11]);
            }
            default: return ("header only", h);
        }
    }

    private static byte[] Prefix(int n)
    {
        var r = new List<byte>();
        uint v = (uint)n;
        while (v >= 0x80) { r.Add((byte)(v | 0x80)); v >>= 7; }
        r.Add((byte)v);
        return r.ToArray();
    }

    private static readonly string[] Junk = ["{", "}", "[", "]", ",", ":", "\"", "-", ".", "0", "9", "e", "E", "\\", " ", "n", "t", "f",
        "null", "true", "1e999", "-0", "\u0000", "\uFEFF", "\\u0000", "\\ud800", "\u00e9", "夜"];

    internal static (string, byte[]) BadJsonText(Random rng, byte[] json)
    {
        string t = Encoding.UTF8.GetString(json);
        var what = new List<string>();
        int ops = 1 + rng.Next(3);
        for (int o = 0; o < ops; o++)
        {
            int at = rng.Next(t.Length + 1);
            switch (rng.Next(6))
            {
                case 0: t = t[..at]; what.Add($"text cut at {at}"); break;
                case 1:
                {
                    string j = Junk[rng.Next(Junk.Length)];
                    t = t.Insert(at, j);
                    what.Add($"\"{Escape(j)}\" inserted at {at}");
                    break;
                }
                case 2:
                {
                    int len = Math.Min(t.Length - at, 1 + rng.Next(40));
                    t = t.Remove(at, len);
                    what.Add($"{len} characters removed at {at}");
                    break;
                }
                case 3:
                {
                    if (at >= t.Length) break;
                    string j = Junk[rng.Next(Junk.Length)];
                    t = t[..at] + j + t[(at + 1)..];
                    what.Add($"character {at} replaced by \"{Escape(j)}\"");
                    break;
                }
                case 4:
                {
                    int len = Math.Min(t.Length - at, 1 + rng.Next(200));
                    t = t.Insert(at, t.Substring(at, len));
                    what.Add($"{len} characters doubled at {at}");
                    break;
                }
                default:
                {
                    int n = 10 + rng.Next(3000);
                    t = t.Insert(at, new string('[', n));
                    what.Add($"{n} brackets opened at {at}");
                    break;
                }
            }
        }
        return (string.Join(", ", what), Encoding.UTF8.GetBytes(t));
    }

    private static string Escape(string s) => s.Replace("\u0000", "\\0").Replace("\uFEFF", "BOM");

    private static (string, byte[]) BadTree(Random rng, byte[] json)
    {
        var root = JsonNode.Parse(json)!.AsObject();
        var names = root.Select(p => p.Key).ToArray();
        string name = names[rng.Next(names.Length)];
        string what;
        switch (rng.Next(9))
        {
            case 0: root.Remove(name); what = $"\"{name}\" removed"; break;
            case 1:
            {
                JsonNode? v = rng.Next(6) switch
                {
                    0 => JsonValue.Create("x"),
                    1 => JsonValue.Create(true),
                    2 => null,
                    3 => new JsonObject(),
                    4 => new JsonArray(),
                    _ => JsonValue.Create(7),
                };
                root[name] = v;
                what = $"\"{name}\" made {v?.GetValueKind().ToString() ?? "null"}";
                break;
            }
            case 2:
            {
                JsonNode deep = new JsonArray();
                int depth = 2 + rng.Next(60);
                for (int i = 0; i < depth; i++) deep = new JsonArray(deep);
                root[name] = deep;
                what = $"\"{name}\" nested {depth} deep";
                break;
            }
            case 3:
            {
                int n = rng.Next(2) == 0 ? 100_000 : 1 + rng.Next(100);
                var a = new JsonArray();
                for (int i = 0; i < n; i++) a.Add(rng.Next(256));
                root[name] = a;
                what = $"\"{name}\" an array of {n} numbers";
                break;
            }
            case 4:
            {
                if (root[name] is not JsonArray a || a.Count == 0) goto case 1;
                int keep = rng.Next(a.Count);
                while (a.Count > keep) a.RemoveAt(a.Count - 1);
                what = $"\"{name}\" cut to {keep} entries";
                break;
            }
            case 5:
            {
                if (root[name] is not JsonArray a || a.Count == 0) goto case 1;
                int i = rng.Next(a.Count);
                a[i] = rng.Next(3) switch { 0 => JsonValue.Create("x"), 1 => new JsonObject(), _ => null };
                what = $"\"{name}\"[{i}] of the wrong kind";
                break;
            }
            case 6:
            {
                if (root[name] is not JsonArray a || a.Count == 0) goto case 1;
                int copies = 1 + rng.Next(3);
                int count = a.Count;
                for (int c = 0; c < copies; c++)
                    for (int i = 0; i < count; i++) a.Add(a[i]?.DeepClone());
                what = $"\"{name}\" {copies + 1} times as long";
                break;
            }
            case 7:
            {
                // A record inside an array with a member of the wrong kind or missing.
                if (root[name] is not JsonArray a || a.Count == 0 || a[0] is not JsonObject) goto case 1;
                int i = rng.Next(a.Count);
                var rec = a[i]!.AsObject();
                string inner = rec.Select(p => p.Key).ToArray() is { Length: > 0 } keys ? keys[rng.Next(keys.Length)] : "data";
                if (rng.Next(2) == 0) rec.Remove(inner);
                else rec[inner] = JsonValue.Create("x");
                what = $"\"{name}\"[{i}].{inner} broken";
                break;
            }
            default:
            {
                root["zz_unknown_" + rng.Next(100)] = new JsonArray(new JsonObject { ["a"] = new JsonArray(1, 2, 3) });
                what = "an unknown member added";
                break;
            }
        }
        string text = root.ToJsonString();
        if (rng.Next(8) == 0)
        {
            // A member twice: the reader must take one or refuse, never mix.
            text = "{\"" + name + "\":" + (rng.Next(2) == 0 ? "255" : "[]") + "," + text[1..];
            what += ", and given twice";
        }
        return (what, Encoding.UTF8.GetBytes(text));
    }

    // Values beyond the member's type, and values inside the type at the edges the game uses (seats, days, states).
    private static readonly string[] Beyond = ["-1", "256", "65536", "4294967296", "18446744073709551616", "-9223372036854775809",
        "1.5", "1e308", "-1e308", "1e-320", "\"1\"", "true", "null"];
    private static readonly string[] Edges = ["0", "1", "14", "15", "16", "31", "32", "35", "36", "63", "64", "127", "128", "200",
        "254", "255", "32767", "65535", "2147483647", "4294967295", "9223372036854775807", "18446744073709551615", "-2147483648"];

    private static (string, byte[]) OutOfRange(Random rng, byte[] json, Dictionary<string, Type> members)
    {
        var root = JsonNode.Parse(json)!.AsObject();
        var numeric = root.Where(p => members.TryGetValue(p.Key, out var t) && IsNumberish(t)).Select(p => p.Key).ToArray();
        int count = 1 + (rng.Next(4) == 0 ? rng.Next(8) : 0);
        var what = new List<string>();
        for (int c = 0; c < count; c++)
        {
            string name = numeric[rng.Next(numeric.Length)];
            bool beyond = rng.Next(3) == 0;
            string literal = beyond ? Beyond[rng.Next(Beyond.Length)] : Edges[rng.Next(Edges.Length)];
            var value = JsonNode.Parse(literal);
            JsonNode? node = root[name];
            string where = name;
            // Into an array, or an array of records, down to one number.
            while (node is JsonArray a && a.Count > 0)
            {
                int i = rng.Next(a.Count);
                if (a[i] is JsonArray || a[i] is JsonObject)
                {
                    where += $"[{i}]";
                    node = a[i] is JsonObject o ? o.FirstOrDefault(p => p.Value is JsonArray).Value ?? o.First().Value : a[i];
                    if (a[i] is JsonObject) where += ".data";
                    continue;
                }
                if (rng.Next(6) == 0)
                {
                    for (int k = 0; k < a.Count; k++) a[k] = value?.DeepClone();
                    where += "[all]";
                }
                else
                {
                    a[i] = value;
                    where += $"[{i}]";
                }
                node = null;
                break;
            }
            if (node is not null && node is not JsonArray) root[name] = value;
            what.Add($"{where} = {literal}");
        }
        return (string.Join(", ", what), Encoding.UTF8.GetBytes(root.ToJsonString()));
    }

    private static bool IsNumberish(Type t)
    {
        while (t.IsArray) t = t.GetElementType()!;
        return t.IsPrimitive || (t.IsClass && t != typeof(string));
    }

    // ------------------------------------------------------------------ running

    /// <summary>
    /// Runs one case through the load it targets, judged as the kinds' workers judge theirs
    /// (<see cref="KindRunner.Measure(IFuzzKind, KindCase)"/>): past <see cref="KindRunner.ProcessorLimit"/> of processor
    /// time it is over its time, and only a case still running after <see cref="KindRunner.HangAfter"/> by the clock is
    /// hung, so that a busy machine's clock judges nothing. Never throws for the case itself.
    /// </summary>
    public FuzzResult Run(FuzzCase c)
    {
        var (outcome, detail, _, _) = KindRunner.Measure(throughNative: false, unblock: null, () => Load(c), KindRunner.HangAfter, TimeSpan.Zero);
        return new FuzzResult(c, outcome, detail);
    }

    /// <summary>The case's load and what follows it, on the caller's thread, unmeasured (the caller measures it); an
    /// exception from the game leaves it.</summary>
    public (FuzzOutcome, string?) Load(FuzzCase c) => c.AsOptions ? RunOptions(c) : RunSlot(c);

    private (FuzzOutcome, string?) RunSlot(FuzzCase c)
    {
        var sdm = Sdm;
        string slotDir = Path.Combine(_gameDir, "save", "slot0");
        if (Directory.Exists(slotDir)) Directory.Delete(slotDir, true);
        Directory.CreateDirectory(Path.Combine(slotDir, "past"));
        string name = (c.Index / 7 % 3) switch { 0 => "auto.data", 1 => "0100.data", _ => "past/0420.data" };
        string path = Path.Combine(slotDir, name);
        File.WriteAllBytes(path, c.Bytes);

        var imageBefore = sdm.m_saveDataImage;
        int slotBefore = sdm.m_currentSlotId;
        bool loaded = sdm.LoadSlot(0, name);
        if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(c.Bytes))
            return (FuzzOutcome.Changed, "the load changed the file");
        if (Directory.GetFileSystemEntries(slotDir, "*", SearchOption.AllDirectories).Length != 2)
            return (FuzzOutcome.Changed, "the load wrote into the slot");
        if (!loaded)
        {
            if (sdm.lastLoadFailure != SaveLoadFailure.Damaged) return (FuzzOutcome.Changed, "refused as " + sdm.lastLoadFailure);
            if (!ReferenceEquals(imageBefore, sdm.m_saveDataImage) || slotBefore != sdm.m_currentSlotId)
                return (FuzzOutcome.Changed, "a refused load changed the current game");
            return (FuzzOutcome.Refused, null);
        }
        if (!sdm.SaveData(0)) return (FuzzOutcome.Thrown, "the save after the load failed");
        RulesPass(sdm.m_gameData);
        if (!sdm.LoadSlot(0, "auto.data")) return (FuzzOutcome.Thrown, "what was saved after the load does not load: " + sdm.m_gameData.lastLoadError);
        RulesPass(sdm.m_gameData);
        return (FuzzOutcome.Loaded, null);
    }

    private (FuzzOutcome, string?) RunOptions(FuzzCase c)
    {
        if (Directory.Exists(_startDir)) Directory.Delete(_startDir, true);
        string setting = Path.Combine(_startDir, "save", "setting", "setting.data");
        Directory.CreateDirectory(Path.GetDirectoryName(setting)!);
        File.WriteAllBytes(setting, c.Bytes);
        bool withSlot = c.Index / 7 % 2 == 1;
        if (withSlot)
        {
            Directory.CreateDirectory(Path.Combine(_startDir, "save", "slot2", "past"));
            File.WriteAllBytes(Path.Combine(_startDir, "save", "slot2", "auto.data"), _slots[0].File);
            File.WriteAllBytes(Path.Combine(_startDir, "save", "slot2", "0100.data"), _slots[0].File);
        }

        var m = new SaveDataManager(() => new DirectoryStorage(_startDir));
        m.Initialize();
        // A damaged options file is kept as "setting.data.damaged", a game's file in its place as "setting.data.game".
        string aside = Path.Combine(_startDir, "save", "setting",
            m.prefLoadFailure == SaveLoadFailure.GameFile ? "setting.data.game" : "setting.data.damaged");
        bool kept = m.prefLoadFailure switch
        {
            SaveLoadFailure.None => File.ReadAllBytes(setting).AsSpan().SequenceEqual(c.Bytes),
            SaveLoadFailure.Damaged or SaveLoadFailure.GameFile => File.Exists(aside) && File.ReadAllBytes(aside).AsSpan().SequenceEqual(c.Bytes),
            _ => false,
        };
        if (!kept) return (FuzzOutcome.Changed, "start-up lost or changed the options file (" + m.prefLoadFailure + ")");
        if (withSlot && !File.ReadAllBytes(Path.Combine(_startDir, "save", "slot2", "auto.data")).AsSpan().SequenceEqual(_slots[0].File))
            return (FuzzOutcome.Changed, "start-up changed a sound slot file");
        // A slot file in the options' place reads as options (the codec is shared); taken, the next save writes the
        // options over the game it holds. Every other case is an options file, never set aside as a game's.
        if (c.Layer == FuzzLayer.SwappedKind && m.prefLoadFailure == SaveLoadFailure.None)
            return (FuzzOutcome.Changed, "start-up took a game's file for the options: the next save writes over it");
        if (c.Layer != FuzzLayer.SwappedKind && m.prefLoadFailure == SaveLoadFailure.GameFile)
            return (FuzzOutcome.Changed, "start-up set an options file aside as a game's");
        if (m.prefLoadFailure is SaveLoadFailure.Damaged or SaveLoadFailure.GameFile)
        {
            if (withSlot && !m.IsSlotExist(2)) return (FuzzOutcome.Changed, "start-up over damaged options lost the slot on disk");
            return (FuzzOutcome.Refused, null);
        }
        // Taken: what the title and the option screen do with the options next.
        for (int s = 0; s < SaveDataManager.MAX_SLOTID_NUM; s++) m.GetSlotParam(s, new SaveDataManager.SaveDataSlotParam());
        m.HaveSlot();
        if (!m.SaveData(2)) return (FuzzOutcome.Thrown, "the options save after the start failed");
        var again = new SaveDataManager(() => new DirectoryStorage(_startDir));
        again.Initialize();
        if (again.prefLoadFailure != SaveLoadFailure.None) return (FuzzOutcome.Thrown, "the options saved after the start do not load");
        return (FuzzOutcome.Loaded, null);
    }

    /// <summary>Runs cases 0..count-1 and counts their outcomes by layer; stops after a hang (the hung case still runs).</summary>
    public FuzzReport RunMany(int count, Action<FuzzResult>? onResult = null)
    {
        var report = new FuzzReport();
        for (int i = 0; i < count; i++)
        {
            var r = Run(Make(i));
            report.Add(r);
            onResult?.Invoke(r);
            if (r.Outcome == FuzzOutcome.Hung) break;
        }
        return report;
    }

    public void Dispose()
    {
        try { _host.Stop(); } catch (Exception) { }
        PlatformServices.Current = null;
        AndroidManager.SetInstance(null);
        TaskHost.Current.Clear();
        Array.Copy(_chara, Data.Chara, Data.Chara.Length);
        Data.gd = _gd;
        Ravud.SetData(_ravud);
        if (_sp is not null) Data.sp = _sp;
        Encryptor.Settings = _cipher;
        Scratch.Remove(_root);
    }
}

/// <summary>Counts of outcomes by layer, and the cases that failed.</summary>
public sealed class FuzzReport
{
    private readonly int[,] _counts = new int[Enum.GetValues<FuzzLayer>().Length, Enum.GetValues<FuzzOutcome>().Length];

    public List<FuzzResult> Failures { get; } = [];
    public int Cases { get; private set; }

    public void Add(FuzzResult r)
    {
        Cases++;
        _counts[(int)r.Case.Layer, (int)r.Outcome]++;
        if (r.Outcome is not (FuzzOutcome.Refused or FuzzOutcome.Loaded)) Failures.Add(r);
    }

    public int Count(FuzzOutcome o)
    {
        int n = 0;
        for (int l = 0; l < _counts.GetLength(0); l++) n += _counts[l, (int)o];
        return n;
    }

    public int Count(FuzzLayer l, FuzzOutcome o) => _counts[(int)l, (int)o];

    /// <summary>The table: one line per layer and a total, with the outcomes as columns.</summary>
    public string Table()
    {
        var sb = new StringBuilder();
        var outcomes = Enum.GetValues<FuzzOutcome>();
        sb.Append($"{"layer",-24}{"cases",8}");
        foreach (var o in outcomes) sb.Append($"{o.ToString().ToLowerInvariant(),9}");
        sb.AppendLine();
        foreach (var l in Enum.GetValues<FuzzLayer>())
        {
            int cases = outcomes.Sum(o => Count(l, o));
            sb.Append($"{Label(l),-24}{cases,8}");
            foreach (var o in outcomes) sb.Append($"{Count(l, o),9}");
            sb.AppendLine();
        }
        sb.Append($"{"total",-24}{Cases,8}");
        foreach (var o in outcomes) sb.Append($"{Count(o),9}");
        sb.AppendLine();
        return sb.ToString();
    }

    private static string Label(FuzzLayer l) => l switch
    {
        FuzzLayer.RawBytes => "raw bytes",
        FuzzLayer.CipherOverBadGzip => "cipher over bad gzip",
        FuzzLayer.GzipOverBadRecords => "gzip over bad records",
        FuzzLayer.RecordsOverBadJsonText => "records over bad text",
        FuzzLayer.BadJsonTree => "bad JSON tree",
        FuzzLayer.ValuesOutOfRange => "values out of range",
        _ => "slot and options swapped",
    };
}
