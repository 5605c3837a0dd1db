using Loopship.Core;
using Loopship.Game.State;
using Loopship.Save;

namespace Loopship.Tests.Game.State;

/// <summary>
/// Small stand-in character records and stores for the game-state tests: every person gets distinct personality
/// and ability values, four special notes and a plain name, so formulas and name lists can be checked by hand.
/// </summary>
internal static class StateFixture
{
    public static void FillCharas()
    {
        for (int id = 0; id < Data.CharaNum; id++)
        {
            var love = new List<float>();
            for (int k = 0; k < 24; k++) love.Add(0.5f);
            Data.Chara[id] = new Data.CharaData
            {
                id = (byte)id,
                name = "P" + id,
                attr = new List<float> { 0.1f + id * 0.05f, 0.5f, 0.5f, 0.3f + id * 0.02f, 0.4f, 0.2f + id * 0.04f },
                abil = new List<float> { 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.4f },
                abilMax = new List<float> { 0.6f, 0.7f, 0.8f, 0.9f, 1.0f, 0.8f },
                love = love,
                hpMin = 1.0f,
                hpWithKelm = 0.5f,
                d_tokkiNum = 4,
                t_keisho = "",
            };
        }
    }

    /// <summary>A default image with neutral love entries, zero appetites and the given seats and role counts.</summary>
    public static SaveDataManager.SaveDataFileImage NewImage(int n, params (int role, int count)[] roles)
    {
        var img = new SaveDataManager.SaveDataFileImage();
        img.Init();
        foreach (var row in img.s_loveList) Array.Fill(row.data, 32767u);
        img.totalNum = (byte)n;
        Array.Clear(img.yakuNum);
        foreach (var (role, count) in roles) img.yakuNum[role] = (byte)count;
        return img;
    }

    /// <summary>An initialised store over <paramref name="img"/>, made current, with the loop cleared.</summary>
    public static GameData NewStore(SaveDataManager.SaveDataFileImage img)
    {
        FillCharas();
        var gd = new GameData();
        gd.Initialize(img);
        Data.gd = gd;
        Loopship.Game.Rules.Ravud.mydata = gd;
        gd.ClearLoop();
        return gd;
    }

    /// <summary>A store with a seeded loop of <paramref name="n"/> seats built and its person sets rebuilt.</summary>
    public static GameData MadeLoop(int n, int seed, params (int role, int count)[] roles)
    {
        var gd = NewStore(NewImage(n, roles));
        Util.SetRand(seed);
        gd.MakeLoop();
        gd.RemakePeopleFlg();
        return gd;
    }

    /// <summary>
    /// A hand-built store of <paramref name="n"/> seats (seat s holds character s, everybody crew and awake)
    /// without any random draw.
    /// </summary>
    public static GameData Seats(int n)
    {
        var img = NewImage(n);
        var gd = NewStore(img);
        gd.charaUseList.Clear();
        for (int s = 0; s < n; s++) gd.charaUseList.Add(s);
        // Build the tables through MakeLoop with an all-crew mix, then fix ids to the seat numbers.
        Util.SetRand(1);
        gd.MakeLoop();
        Array.Fill(gd.personFromId, -1);
        for (int s = 0; s < n; s++)
        {
            var seat = gd.chara[s];
            seat.id = (byte)s;
            gd.personFromId[s] = s;
            seat.i_yaku = seat.p_yaku = (int)Setting.Yakuwari.y_Murabito;
            seat.tkelm = 0;
            seat.kelm = 0;
            seat.allFlg = 0;
            for (int k = 0; k < n; k++)
            {
                seat.friendship[k] = 0;
                seat.love[k] = 0;
                seat.i_trust[k] = 0.5f;
                seat.p_trust[k] = 0.5f;
                seat.i_rate[k] = 0.5f;
                seat.p_rate[k] = 0.5f;
                seat.knowledge[k] = k == s ? Setting.Yakuwari.y_Murabito : Setting.Yakuwari.y_Unknown;
            }
        }
        gd.RemakePeopleFlg();
        return gd;
    }
}
