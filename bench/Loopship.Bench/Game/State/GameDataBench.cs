using BenchmarkDotNet.Attributes;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Save;

namespace Loopship.Bench.Game.State;

/// <summary>Building a full fifteen-person loop, and packing and rebuilding a played loop through its save image.</summary>
[MemoryDiagnoser]
public class GameDataBench
{
    private GameData m_store = null!;
    private GameData m_loaded = null!;

    private static void FillCharas()
    {
        for (int id = 0; id < Data.CharaNum; id++)
        {
            var love = new List<float>();
            for (int k = 0; k < 24; k++) love.Add(0.5f);
            Data.Chara[id] = new Data.CharaData
            {
                id = (byte)id,
                name = "P" + id,
                attr = new List<float> { 0.3f, 0.5f, 0.5f, 0.4f, 0.4f, 0.6f },
                abil = new List<float> { 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.4f },
                abilMax = new List<float> { 0.6f, 0.7f, 0.8f, 0.9f, 1.0f, 0.8f },
                love = love,
                hpMin = 1f,
                hpWithKelm = 0.5f,
                d_tokkiNum = 5,
                t_keisho = "",
            };
        }
    }

    private static GameData NewStore()
    {
        var img = new SaveDataManager.SaveDataFileImage();
        img.Init();
        foreach (var row in img.s_loveList) Array.Fill(row.data, 32767u);
        img.totalNum = 15;
        Array.Clear(img.yakuNum);
        img.yakuNum[1] = 1; img.yakuNum[2] = 1; img.yakuNum[3] = 1; img.yakuNum[4] = 2;
        img.yakuNum[6] = 1; img.yakuNum[7] = 3; img.yakuNum[8] = 1;
        var gd = new GameData();
        gd.Initialize(img);
        Data.gd = gd;
        Ravud.mydata = gd;
        gd.ClearLoop();
        return gd;
    }

    [GlobalSetup]
    public void Setup()
    {
        FillCharas();
        m_store = NewStore();
        m_loaded = NewStore();
        Util.SetRand(1);
        m_loaded.MakeLoop();
        m_loaded.RemakePeopleFlg();
        m_loaded.baseData.day = 6;
        for (int s = 0; s < 15; s++)
            for (int d = 0; d < 5; d++)
            {
                m_loaded.chara[s].tohyo_rireki[d].Add((byte)((s + d) % 15));
                if (s % 4 == 0) m_loaded.chara[s].yaku_rireki[d].Add((byte)(0x80 | ((s + d + 1) % 15)));
            }
        for (int i = 0; i < 600; i++) m_loaded.RegNissiData(i % 148, i % 9, 1, i % 15, (i + 3) % 15, 255);
        for (int i = 0; i < 40; i++) m_loaded.sceOn.Add(new GameData.scenarioData { id = i, flg = 1, mainP = i % 15 });
        m_loaded.SetState(GameData.gs_Discussion);
    }

    [Benchmark]
    public int MakeLoop15()
    {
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
        if (!m_loaded.GetFromBaseData(m_loaded.baseData)) throw new InvalidOperationException(m_loaded.lastLoadError);
        return m_loaded.chara.Count;
    }
}
