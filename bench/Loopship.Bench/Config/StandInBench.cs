using BenchmarkDotNet.Attributes;
using Loopship.Config;

namespace Loopship.Bench.Config;

/// <summary>Cost of drawing stand-in pictures and sounds the first time (the cache is dropped before each call).</summary>
[MemoryDiagnoser]
public class StandInBench
{
    [Params("interface", "p01", "lobby", "ive00_2", "menu")]
    public string Key { get; set; } = "";

    [IterationSetup]
    public void Drop() => StandInGenerator.ClearCache();

    [Benchmark]
    public int DrawTexture() => StandInGenerator.MakeTexture(Key).Width;

    [Benchmark]
    public int MakeMusic() => StandInGenerator.MakeSound("bgm08").Samples.Length;
}

/// <summary>Per-frame table lookups: a hashed lookup each, no allocation.</summary>
[MemoryDiagnoser]
public class ConfigLookupBench
{
    private readonly Loopship.Config.Config m_config = new();

    [GlobalSetup]
    public void Setup()
    {
        m_config.Initialize();
        m_config.SetTexturePackData(1);
    }

    [Benchmark]
    public float PackedLookup() => m_config.TryGetPackedTexture("interface", "action_dicision", out var r) ? r.Width : 0;

    [Benchmark]
    public int AssetNameByPath() => m_config.TryGetTextureAssetName("sytem/menu_keyconfig", out var a) ? a.Length : 0;
}
