using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Save;

namespace Loopship.Tests.Game.Rules;

/// <summary>
/// A hand-built loop for the rules library: seat s holds character id s and the given true role; the knowledge
/// tables start as a freshly dealt loop has them. Character records are swapped for plain ones (personality and
/// abilities 0.5) and restored on dispose.
/// </summary>
public sealed class RulesFixture : IDisposable
{
    private readonly Data.CharaData[] _savedChara;
    private readonly GameData _savedGd;
    private readonly GameData _savedRavud;

    public GameData G { get; }
    public int N { get; }

    public RulesFixture(params int[] roles)
    {
        _savedChara = (Data.CharaData[])Data.Chara.Clone();
        _savedGd = Data.gd;
        _savedRavud = Ravud.mydata;
        for (int id = 0; id < Data.CharaNum; id++)
        {
            var cd = Data.Chara[id];
            cd.id = (byte)id;
            cd.attr = Enumerable.Repeat(0.5f, 6).ToList();
            cd.abil = Enumerable.Repeat(0.5f, 6).ToList();
            cd.abilMax = Enumerable.Repeat(0.5f, 6).ToList();
            cd.love = Enumerable.Repeat(0.5f, 24).ToList();
            cd.hpMin = 1f;
            cd.hpWithKelm = 0f;
            Data.Chara[id] = cd;
        }

        N = roles.Length;
        var img = new SaveDataManager.SaveDataFileImage();
        img.Init();
        var g = new GameData();
        g.Initialize(img);
        G = g;
        img.totalNum = (byte)N;
        img.day = 1;
        img.sce_flg = 0;
        img.sce_all_flg = 0;
        img.gainExp = 0;
        Array.Clear(img.yakuNum);
        foreach (int r in roles) img.yakuNum[r]++;
        g.kt_allNo = (ushort)((1 << N) - 1);
        g.chara.Clear();
        for (int s = 0; s < N; s++)
        {
            var c = new GameData.character();
            c.Initialize(N);
            c.id = (byte)s;
            c.i_yaku = roles[s];
            c.p_yaku = (int)Setting.Yakuwari.y_Murabito;
            c.doa = (int)Setting.Doa.doa_Seizon;
            g.chara.Add(c);
            img.deadList[s] = 255;
            img.shokeiList[s] = 255;
            g.personFromId[s] = s;
        }
        g.rate = Enumerable.Repeat(0f, N).ToList();
        g.lowrate = Enumerable.Repeat(0f, N).ToList();
        g.knowTable = new ushort[N].ToList();
        g.t_knowTable = new ushort[N].ToList();
        g.gTable = new ushort[N].ToList();
        g.NewBiasTables(N);

        // Knowledge as a fresh deal leaves it.
        for (int s = 0; s < N; s++)
        {
            var c = g.chara[s];
            ushort bit = (ushort)(1 << s);
            for (int k = 0; k < N; k++)
            {
                c.i_knowTable[k] = k == s ? (ushort)(g.kt_allNo & ~bit) : bit;
                if (roles[k] >= 6) c.p_knowTable[k] |= bit;
                c.i_trust[k] = 0.5f;
                c.p_trust[k] = 0.5f;
            }
            c.knowledge[s] = Setting.Yakuwari.y_Murabito;
            c.hate = 0.5f;
        }
        for (int a = 0; a < N; a++)
            for (int b = 0; b < N; b++)
            {
                if (a == b || roles[a] != roles[b] || roles[a] == (int)Setting.Yakuwari.y_Murabito) continue;
                for (int k = 0; k < N; k++) g.chara[a].i_knowTable[k] |= g.chara[b].i_knowTable[k];
                g.chara[a].knowledge[b] = (Setting.Yakuwari)roles[a];
            }
        g.madeData = true;
        g.peopleFlg[0] = g.kt_allNo;
        g.peopleFlg[1] = g.kt_allNo;
        Data.gd = g;
        Ravud.SetData(g);
    }

    public GameData.character this[int seat] => G.chara[seat];

    /// <summary>Sets a personality value of a character (by seat, seat s holds id s).</summary>
    public void Attr(int seat, Setting.E_att a, float v) => Data.Chara[G.chara[seat].id].attr[(int)a] = v;

    /// <summary>Sets an ability of a character (start and ceiling alike).</summary>
    public void Abil(int seat, Setting.E_abil a, float v)
    {
        var cd = Data.Chara[G.chara[seat].id];
        cd.abil[(int)a] = v;
        cd.abilMax[(int)a] = v;
    }

    /// <summary>Marks a seat removed in the way the night or the vote does, and refreshes the awake row.</summary>
    public void Remove(int seat, Setting.Doa doa, int dayIndex)
    {
        G.chara[seat].doa = (int)doa;
        if (doa == Setting.Doa.doa_Kamare) G.baseData.deadList[seat] = (byte)dayIndex;
        if (doa == Setting.Doa.doa_Shokei) G.baseData.shokeiList[seat] = (byte)dayIndex;
        RefreshAwake();
    }

    public void RefreshAwake()
    {
        ushort a = 0;
        for (int s = 0; s < N; s++) if (G.chara[s].doa == 0) a |= (ushort)(1 << s);
        G.peopleFlg[0] = a;
    }

    /// <summary>A public claim: the claimer's public table records it.</summary>
    public void Claim(int seat, int yaku)
    {
        var c = G.chara[seat];
        c.p_yaku = yaku;
        Ravud.ClearTable(c.p_knowTable);
        Ravud.IsY(yaku, seat, c.p_knowTable);
    }

    /// <summary>
    /// A claim as the discussion settles it: also publicly the claimer holds no other human role, and every other
    /// awake person who does not claim the same role is publicly not its holder.
    /// </summary>
    public void ClaimSettled(int seat, int yaku)
    {
        Claim(seat, yaku);
        for (int r = 1; r <= 5; r++)
            if (r != yaku) Ravud.IsNotY(r, seat, G.knowTable);
        for (int t = 0; t < N; t++)
            if (t != seat && G.chara[t].doa == 0 && G.chara[t].p_yaku != yaku) Ravud.IsNotY(yaku, t, G.knowTable);
    }

    /// <summary>The engine's rebuild sequence.</summary>
    public void Rebuild()
        => Loopship.Game.Scenario.ScenarioEngineObj.MakeRateTables(G);

    /// <summary>
    /// A seeded late-game loop of fifteen: day 5, four persons removed, engineer, doctor and guardian claims
    /// (true and false) with their histories, scattered trust and friendship, rates rebuilt. Draws only from
    /// <see cref="Util"/>'s source, seeded here.
    /// </summary>
    public static RulesFixture LateGame(int seed)
    {
        Util.SetRand(seed);
        var roles = new List<int> { 1, 2, 3, 4, 4, 6, 7, 7, 7, 8, 5, 5, 5, 5, 5 };
        for (int i = roles.Count - 1; i > 0; i--)
        {
            int j = Util.GetRand(i + 1);
            (roles[i], roles[j]) = (roles[j], roles[i]);
        }
        var f = new RulesFixture(roles.ToArray());
        var g = f.G;
        int n = f.N;
        for (int a = 0; a < n; a++)
            for (int b = 0; b < n; b++)
            {
                if (a == b) continue;
                f[a].i_trust[b] = Util.GetRandF();
                f[a].p_trust[b] = Util.GetRandF();
                f[a].friendship[b] = Util.GetRandF() * 2 - 1;
            }
        for (int s = 0; s < n; s++)
        {
            f[s].hate = 0.2f + 0.6f * Util.GetRandF();
            for (int k = 0; k < 6; k++) Data.Chara[s].attr[k] = Util.GetRandF();
        }

        // Four nights and days have passed: two attacked, two frozen (never the player).
        g.baseData.day = 5;
        int removed = 0;
        while (removed < 4)
        {
            int s = 1 + Util.GetRand(n - 1);
            if (f[s].doa != 0) continue;
            int d = removed / 2;
            if (removed % 2 == 0) f.Remove(s, Setting.Doa.doa_Shokei, d);
            else f.Remove(s, Setting.Doa.doa_Kamare, d);
            removed++;
        }
        for (int s = 0; s < n; s++)
            for (int d = 0; d < 4; d++)
                f[s].tohyo_rireki[d].Add((byte)Util.GetRand(n));
        // True investigators have real histories.
        for (int s = 0; s < n; s++)
        {
            int y = f[s].i_yaku;
            if (y != 1 && y != 3) continue;
            for (int d = 0; d < 4; d++)
            {
                int t = Util.GetRand(n);
                byte e = (byte)(t | (y == 1 && f[t].i_yaku == 7 ? 0x10 : 0));
                f[s].yaku_rireki[d].Add(e);
            }
        }
        f.Rebuild();

        // Claims: the true engineer and doctor when awake, and two hostile false claimers.
        int claims = 0;
        for (int s = 0; s < n && claims < 4; s++)
        {
            var c = f[s];
            if (c.doa != 0) continue;
            int claim = c.i_yaku switch
            {
                1 => 1,
                2 => 2,
                7 when claims % 2 == 0 => 1,
                6 => 2,
                _ => 0,
            };
            if (claim == 0) continue;
            f.ClaimSettled(s, claim);
            Ravud.MakeFakeRireki(s, claim, g);
            claims++;
            f.Rebuild();
        }
        return f;
    }

    /// <summary>Plays one night: a scan, an attack on a non-Kelmir and a protection, drawn from the seeded source.</summary>
    public void PlayNight()
    {
        int Pick(Func<int, bool> ok)
        {
            for (int k = 0; k < 50; k++)
            {
                int s = Util.GetRand(N);
                if (G.chara[s].doa == 0 && ok(s)) return s;
            }
            return -1;
        }
        G.uranau = Pick(s => G.chara[s].i_yaku != 1);
        G.osou = Pick(s => G.chara[s].i_yaku != 7);
        G.mamoru = Pick(s => G.chara[s].i_yaku != 3);
        int d = G.baseData.day - 1;
        for (int s = 0; s < N; s++)
        {
            var c = G.chara[s];
            if (c.doa != 0) continue;
            if (c.i_yaku == 1 && G.uranau >= 0) c.yaku_rireki[d].Add((byte)G.uranau);
            if (c.i_yaku == 3 && G.mamoru >= 0) c.yaku_rireki[d].Add((byte)G.mamoru);
        }
        Ravud.NextDay(G);
        RefreshAwake();
    }

    public void Dispose()
    {
        Array.Copy(_savedChara, Data.Chara, Data.Chara.Length);
        Data.gd = _savedGd;
        Ravud.SetData(_savedRavud);
    }
}
