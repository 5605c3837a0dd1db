using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Tests.Fixtures;
using Xunit.Abstractions;

namespace Loopship.Tests.Integration;

/// <summary>
/// The real start-up, the save manager, the store, the rules and the autosave step working together on one game:
/// a fifteen-person loop played a few days, autosaved by real frames and loaded back.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SaveAndLoadIntegrationTests
{
    private const int Seed = 20260314;

    private readonly ITestOutputHelper _out;

    public SaveAndLoadIntegrationTests(ITestOutputHelper output) => _out = output;

    // The codes keep the whole part of the scaled value: P16 codes are 1/65535 apart, S16 2/65535, B8 1/255, and a
    // loaded value lies below the saved one by less than one step.
    private const float P16 = 1f / 65535f + 1e-6f;
    private const float S16 = 2f / 65535f + 1e-6f;
    private const float B8 = 1f / 255f + 1e-6f;

    /// <summary>Plays the loop from its first morning through <paramref name="nights"/> nights, autosaving each night and morning.</summary>
    private static void PlayNights(GameSession s, int nights)
    {
        var gd = s.Gd;
        s.AutoSave(); // day 1 morning
        for (int i = 0; i < nights; i++)
        {
            int end = GameSession.PlayDayAndNight(gd);
            Assert.Equal(Ravud.end_None, end);
            s.AutoSave();
        }
    }

    [Fact]
    public void A_loop_saved_by_the_autosave_step_loads_back_into_a_fresh_store_as_it_was()
    {
        using var s = new GameSession(Seed);
        s.NewLoop();
        Assert.True(s.Sdm.IsSlotExist(0));
        PlayNights(s, 3);
        var saved = s.Gd;
        Assert.Equal(4, saved.baseData.day);
        Assert.Equal(GameData.gs_Morning, saved.baseData.state);
        Assert.Equal(0, saved.baseData.phase);
        Assert.Contains(saved.chara, c => c.doa != 0);
        byte[] first = s.Read(s.SlotPath(0, "auto.data"));

        var fresh = s.FreshManager();
        Assert.NotSame(saved, fresh.m_gameData);
        Assert.True(fresh.LoadSlot(0, SaveDataManager.AutoFileName), fresh.m_gameData.lastLoadError);
        var loaded = fresh.m_gameData;
        AssertSameStore(saved, loaded);
        Assert.Same(loaded, Data.gd);
        Assert.Same(loaded, Ravud.mydata);
        s.Play.Run(5); // frames go on over the loaded store


        // The loaded store, saved again untouched, writes the same image.
        Assert.True(fresh.SaveData(0));
        byte[] second = s.Read(s.SlotPath(0, "auto.data"));
        string a = SavePipeline.DecodeText(first), b = SavePipeline.DecodeText(second);
        if (a != b) _out.WriteLine(FirstDifference(a, b));
        Assert.Equal(a, b);
        Assert.Equal(first, second);

        // What the engine derives at its next cycle comes out as it was before the save.
        loaded.RemakePeopleFlg();
        GameSession.Rebuild(loaded);
        for (int row = 0; row <= 4; row++) Assert.Equal(saved.peopleFlg[row], loaded.peopleFlg[row]);
        Assert.Equal(saved.yakuAliveNum, loaded.yakuAliveNum);
        Assert.Equal(saved.yakuAlivableNum, loaded.yakuAlivableNum);
        for (int k = 0; k < saved.rate.Count; k++) Assert.InRange(loaded.rate[k] - saved.rate[k], -1e-3f, 1e-3f);
        Ravud.SetData(saved);
        int endSaved = Ravud.CheckEnd();
        Ravud.SetData(loaded);
        Assert.Equal(endSaved, Ravud.CheckEnd());
        Data.gd = loaded;
    }

    internal static string FirstDifference(string a, string b)
    {
        int i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
        int from = Math.Max(0, i - 120);
        return $"first difference at {i}:\n{a.Substring(from, Math.Min(240, a.Length - from))}\n---\n{b.Substring(from, Math.Min(240, b.Length - from))}";
    }

    internal static void AssertSameStore(GameData x, GameData y)
    {
        var ix = x.baseData;
        var iy = y.baseData;
        Assert.Equal(ix.day, iy.day);
        Assert.Equal(ix.state, iy.state);
        Assert.Equal(ix.phase, iy.phase);
        Assert.Equal(ix.loop, iy.loop);
        Assert.Equal(ix.totalNum, iy.totalNum);
        Assert.Equal(ix.yakuNum, iy.yakuNum);
        Assert.Equal(ix.yakuStart, iy.yakuStart);
        Assert.Equal(ix.sce_flg, iy.sce_flg);
        Assert.Equal(ix.sce_all_flg, iy.sce_all_flg);
        Assert.Equal(ix.deadList, iy.deadList);
        Assert.Equal(ix.shokeiList, iy.shokeiList);
        Assert.Equal(ix.gainExp, iy.gainExp);
        Assert.Equal(x.stateFlg, y.stateFlg);
        Assert.Equal(x.knowTable, y.knowTable);
        Assert.Equal(x.personFromId, y.personFromId);
        Assert.Equal(x.shujinkoYaku, y.shujinkoYaku);
        Assert.Equal(x.kt_allNo, y.kt_allNo);
        foreach (int row in new[] { 5, 7, 8, 9 }) Assert.Equal(x.peopleFlg[row], y.peopleFlg[row]);
        Assert.Equal(x.sceOn.Count, y.sceOn.Count);
        Assert.Equal(x.nissiList.Count, y.nissiList.Count);
        for (int j = 0; j < x.sce_harapeko.Length; j++) Assert.InRange(y.sce_harapeko[j] - x.sce_harapeko[j], -P16, P16);

        Assert.Equal(x.chara.Count, y.chara.Count);
        int n = x.chara.Count;
        for (int s = 0; s < n; s++)
        {
            var a = x.chara[s];
            var b = y.chara[s];
            string at = $"seat {s}";
            Assert.True(a.id == b.id, at + " id");
            Assert.True(a.doa == b.doa, at + " doa");
            Assert.True(a.place == b.place, at + " place");
            Assert.True(a.i_yaku == b.i_yaku, at + " role");
            Assert.True(a.p_yaku == b.p_yaku, at + " claimed role");
            Assert.True(a.scenarioFlg == b.scenarioFlg, at + " scenario flag");
            Assert.True(a.allFlg == b.allFlg, at + " special notes");
            Assert.True(a.nerau == b.nerau, at + " aim");
            Near(a.hate, b.hate, P16, at + " hate");
            Near(a.kelm, b.kelm, P16, at + " growth");
            Near(a.scenarioRes, b.scenarioRes, B8, at + " resource");
            Assert.Equal(a.tkelm, b.tkelm);
            Assert.Equal(a.knowledge, b.knowledge);
            Assert.Equal(a.i_knowTable, b.i_knowTable);
            Assert.Equal(a.p_knowTable, b.p_knowTable);
            Assert.Equal(a.buf, b.buf);
            Assert.Equal(Days(a.yaku_rireki, ix.day), Days(b.yaku_rireki, ix.day));
            Assert.Equal(Days(a.tohyo_rireki, ix.day), Days(b.tohyo_rireki, ix.day));
            for (int k = 0; k < n; k++)
            {
                string pair = $"{at} toward {k}";
                Near(a.i_trust[k], b.i_trust[k], P16, pair + " inside trust");
                Near(a.p_trust[k], b.p_trust[k], P16, pair + " public trust");
                Near(a.i_rate[k], b.i_rate[k], P16, pair + " inside rate");
                Near(a.p_rate[k], b.p_rate[k], P16, pair + " public rate");
                Near(a.yakuBias[k], b.yakuBias[k], P16, pair + " role bias");
                Near(a.friendship[k], b.friendship[k], S16, pair + " friendship");
                Near(a.love[k], b.love[k], S16, pair + " love");
            }
        }
    }

    private static string Days(List<List<byte>> days, int day)
        => string.Join("|", days.Take(day).Select(d => string.Join(",", d)));

    private static void Near(float expected, float actual, float tolerance, string what)
    {
        Assert.True(Math.Abs(expected - actual) <= tolerance, $"{what}: saved {expected}, loaded {actual}");
    }
}
