using System.Security.Cryptography;
using System.Text;

namespace Loopship.SaveFuzz;

/// <summary>One hostile input of a kind: its files (name under the case's folder, bytes) and what was done to them.</summary>
public sealed record KindCase(int Index, string Layer, string What, IReadOnlyList<(string Name, byte[] Bytes)> Files)
{
    /// <summary>Entries of the case that are not regular files ("fifo NAME", "dir NAME", "link NAME -> TARGET").</summary>
    public IReadOnlyList<string> Special { get; init; } = [];

    /// <summary>A digest of everything the case is made of: two processes that make the same case agree on it.</summary>
    public string Hash()
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        h.AppendData(Encoding.UTF8.GetBytes(Layer + "\n" + What + "\n"));
        foreach (var (name, bytes) in Files)
        {
            h.AppendData(Encoding.UTF8.GetBytes(name + "\n" + bytes.Length + "\n"));
            h.AppendData(bytes);
        }
        foreach (var s in Special) h.AppendData(Encoding.UTF8.GetBytes(s + "\n"));
        return Convert.ToHexString(h.GetHashAndReset()).ToLowerInvariant();
    }

    /// <summary>Writes the case's files and a description into a folder (kept failing inputs).</summary>
    public void WriteTo(string dir, string kind, int seed, string outcome, string? detail)
    {
        Directory.CreateDirectory(dir);
        foreach (var (name, bytes) in Files)
        {
            string path = Path.Combine(dir, "files", name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        var sb = new StringBuilder();
        sb.AppendLine($"kind {kind}, seed {seed}, case {Index} ({Layer}): {outcome}");
        sb.AppendLine("made again by: dotnet run -c Release --project tests/Loopship.SaveFuzz -- " +
                      $"--kind {kind} --seed {seed} --case {Index}");
        sb.AppendLine("what: " + What);
        foreach (var s in Special) sb.AppendLine("entry that is not a regular file: " + s);
        sb.AppendLine("sha256 " + Hash());
        if (detail is not null) sb.AppendLine().AppendLine(detail);
        File.WriteAllText(Path.Combine(dir, "case.txt"), sb.ToString());
    }
}

/// <summary>
/// A kind of file the game reads at run time, with a seeded maker of hostile inputs of that kind and a run of one
/// input through the game's own reading of it. <see cref="Run"/> may throw: the caller counts it as thrown.
/// </summary>
public interface IFuzzKind : IDisposable
{
    string Name { get; }

    /// <summary>True when the reading goes through native code, where a fault can end the process.</summary>
    bool Native { get; }

    /// <summary>The case of an index: the same seed and index always give the same case, in any process.</summary>
    KindCase Make(int index);

    /// <summary>Refused, Loaded or Changed (with a detail for Changed), from the game's reading of the case.</summary>
    (FuzzOutcome Outcome, string? Detail) Run(KindCase c);

    /// <summary>Called when a case overruns its time: lets go of anything the case blocks on (a FIFO's open).</summary>
    void Unblock(KindCase c) { }
}

/// <summary>The kinds by name.</summary>
public static class FuzzKinds
{
    public static readonly string[] Names = ["slot", "options", "startup", "index", "text", "picture", "wav", "ogg", "font", "music"];

    public static IFuzzKind Create(string name, int seed) => name switch
    {
        "slot" => new SaveKind(seed, options: false),
        "options" => new SaveKind(seed, options: true),
        "startup" => new StartupKind(seed),
        "index" => new IndexKind(seed),
        "text" => new TextKind(seed),
        "picture" => new PictureKind(seed),
        "wav" => new WavKind(seed),
        "ogg" => new OggKind(seed),
        "font" => new FontKind(seed),
        "music" => new MusicKind(seed),
        _ => throw new ArgumentException("unknown kind " + name + " (kinds: " + string.Join(", ", Names) + ")"),
    };

    /// <summary>A salt per kind, so that the kinds' cases of one seed and index are not made of the same draws.</summary>
    public static int Salt(string kind) => kind.Aggregate(17, (h, ch) => h * 31 + ch);
}

/// <summary>Damage to bytes that knows nothing of the format: flips, cuts, appends, splices, zero fill, edge numbers.</summary>
public static class Damage
{
    private static readonly uint[] EdgeNumbers = [0, 1, 2, 0x7F, 0x80, 0xFF, 0x100, 0x7FFF, 0x8000, 0xFFFF, 0x10000, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 0xFFFFFFFE];

    public static (string, byte[]) Bytes(Random rng, byte[] data, byte[]? other = null)
    {
        var b = new List<byte>(data);
        var what = new List<string>();
        int ops = 1 + rng.Next(3);
        for (int o = 0; o < ops; o++)
        {
            switch (rng.Next(7))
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
                    int n = rng.Next(b.Count + 1);
                    b.RemoveRange(n, b.Count - n);
                    what.Add($"cut to {n}");
                    break;
                }
                case 2:
                {
                    int n = 1 + rng.Next(64);
                    for (int i = 0; i < n; i++) b.Add((byte)rng.Next(256));
                    what.Add($"{n} bytes appended");
                    break;
                }
                case 3:
                {
                    var src = other ?? data;
                    if (src.Length == 0) break;
                    int from = rng.Next(src.Length), len = rng.Next(Math.Min(512, src.Length - from) + 1);
                    int at = rng.Next(b.Count + 1);
                    b.InsertRange(at, src.AsSpan(from, len).ToArray());
                    what.Add($"{len} bytes from {from} spliced in at {at}");
                    break;
                }
                case 4:
                {
                    if (b.Count == 0) break;
                    int at = rng.Next(b.Count), len = Math.Min(b.Count - at, 1 + rng.Next(64));
                    byte fill = rng.Next(2) == 0 ? (byte)0 : (byte)0xFF;
                    for (int i = 0; i < len; i++) b[at + i] = fill;
                    what.Add($"{len} bytes at {at} set to {fill}");
                    break;
                }
                case 5:
                {
                    if (b.Count < 4) break;
                    int at = rng.Next(b.Count - 3);
                    uint v = EdgeNumbers[rng.Next(EdgeNumbers.Length)];
                    bool big = rng.Next(2) == 0;
                    for (int i = 0; i < 4; i++) b[at + i] = (byte)(big ? v >> (24 - 8 * i) : v >> (8 * i));
                    what.Add($"0x{v:X} written at {at} ({(big ? "big" : "little")} end first)");
                    break;
                }
                default:
                {
                    if (b.Count == 0) break;
                    int at = rng.Next(b.Count), len = Math.Min(b.Count - at, 1 + rng.Next(256));
                    b.RemoveRange(at, len);
                    what.Add($"{len} bytes removed at {at}");
                    break;
                }
            }
        }
        return (string.Join(", ", what), b.ToArray());
    }

    /// <summary>Damage inside one region, the length kept: flips, edge numbers, zero fill, random bytes.</summary>
    public static string InPlace(Random rng, byte[] b, int start, int length)
    {
        if (length <= 0 || start < 0 || start >= b.Length) return "nothing (an empty region)";
        length = Math.Min(length, b.Length - start);
        switch (rng.Next(4))
        {
            case 0:
            {
                int k = 1 + rng.Next(8);
                for (int i = 0; i < k; i++) b[start + rng.Next(length)] ^= (byte)(1 << rng.Next(8));
                return $"{k} bits flipped in {start}..{start + length}";
            }
            case 1:
            {
                if (length < 2) goto case 0;
                int at = start + rng.Next(length - 1);
                uint v = EdgeNumbers[rng.Next(EdgeNumbers.Length)];
                int n = Math.Min(4, start + length - at);
                for (int i = 0; i < n; i++) b[at + i] = (byte)(v >> (8 * (n - 1 - i)));
                return $"0x{v:X} written big end first at {at}";
            }
            case 2:
            {
                int at = start + rng.Next(length), len = Math.Min(start + length - at, 1 + rng.Next(64));
                Array.Fill(b, (byte)(rng.Next(2) == 0 ? 0 : 0xFF), at, len);
                return $"{len} bytes filled at {at}";
            }
            default:
            {
                int at = start + rng.Next(length), len = Math.Min(start + length - at, 1 + rng.Next(16));
                for (int i = 0; i < len; i++) b[at + i] = (byte)rng.Next(256);
                return $"{len} random bytes at {at}";
            }
        }
    }
}
