/*
 * Times two operations on two separate stores, so that rebuilding one does not disturb the other.
 * MakeLoop15 clears and remakes m_store on each call, while SaveAndLoadRoundTrip packs m_loaded,
 * which Setup fills once, into its own baseData and reads it back from there.
 */
using BenchmarkDotNet.Attributes;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Tests.Game.State;

namespace Loopship.Bench.Game.State;

/// <summary>Building a full fifteen-person loop, and packing and rebuilding a played loop through its save image.</summary>
[MemoryDiagnoser]
public class GameDataBench
{
    private GameData m_store = null!;
    private GameData m_loaded = null!;

    /// <summary>The test fixture's store over fifteen seats with a full mix of roles.</summary>
    private static GameData NewStore()
        => StateFixture.NewStore(StateFixture.NewImage(15, (1, 1), (2, 1), (3, 1), (4, 2), (6, 1), (7, 3), (8, 1)));

    [GlobalSetup]
    public void Setup()
    {
        m_store = NewStore();
        m_loaded = NewStore();
        Util.SetRand(1);
        m_loaded.MakeLoop();
        m_loaded.RemakePeopleFlg();
        m_loaded.baseData.day = 6;
        for (int s = 0; s < 15; s++)
            for (int d = 0; d < 5; d++)
            {
                // The seat number wraps at fifteen: seat 13 on day index 4 records 17 % 15 = 2.
                m_loaded.chara[s].tohyo_rireki[d].Add((byte)((s + d) % 15));
                // Seats 0, 4, 8 and 12 also get an entry with the top bit set over a seat number:
                // seat 12 at index 3 stores 0x81.
                if (s % 4 == 0) m_loaded.chara[s].yaku_rireki[d].Add((byte)(0x80 | ((s + d + 1) % 15)));
            }
        for (int i = 0; i < 600; i++) m_loaded.RegNissiData(i % 148, i % 9, 1, i % 15, (i + 3) % 15, 255);
        for (int i = 0; i < 40; i++) m_loaded.sceOn.Add(new GameData.scenarioData { id = i, flg = 1, mainP = i % 15 });
        m_loaded.SetState(GameData.gs_Discussion);
    }

    [Benchmark]
    public int MakeLoop15()
    {
        // Both statics must point at the store being rebuilt, and reseeding gives every call the
        // same random sequence.
        Data.gd = m_store;
        Ravud.mydata = m_store;
        Util.SetRand(7);
        m_store.ClearLoop();
        m_store.MakeLoop();
        return m_store.chara.Count;
    }

    [Benchmark]
    public int SaveAndLoadRoundTrip()
    {
        m_loaded.SetToBaseData();
        // A refused load throws, so a failed round trip is not timed as a good one.
        if (!m_loaded.GetFromBaseData(m_loaded.baseData)) throw new InvalidOperationException(m_loaded.lastLoadError);
        return m_loaded.chara.Count;
    }
}
