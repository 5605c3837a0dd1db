using System.Numerics;
using Loopship.Core;
using Loopship.Game.Rules;
using static Loopship.Game.State.FixedPoint;

namespace Loopship.Game.State;

// Loop construction: clearing the previous loop, casting, seating, dealing roles and seeding the relations, and
// the characters' colours.
public partial class GameData
{
    /// <summary>Seat order by character id: the cast takes seats in this order.</summary>
    public static readonly int[] CastOrder = { 0, 11, 1, 2, 3, 4, 5, 6, 8, 10, 14, 12, 13, 7, 9 };

    /// <summary>Draw pool of large loops (or of the story step that brings in character 9).</summary>
    public static readonly int[] DrawPoolLarge = { 1, 2, 3, 4, 5, 11, 6, 8, 10, 14, 7, 9, 12, 13 };

    /// <summary>Draw pool of other loops (without character 9).</summary>
    public static readonly int[] DrawPoolSmall = { 1, 2, 3, 4, 5, 11, 6, 8, 10, 14, 7, 12, 13 };

    /// <summary>Character owning each colour number 0..11.</summary>
    public static readonly int[] ColorOwner = { 2, 6, 8, 5, 4, 11, 3, 1, 12, 10, 13, 7 };

    private static readonly float[][] ColorTable =
    {
        new[] { 0.83448917f, 0.006731004f, 0.083879225f },
        new[] { 0.8328155f, 0.17333674f, 0.65552807f },
        new[] { 0.024990877f, 0.8738383f, 0.36629012f },
        new[] { 0.9834618f, 0.298539f, 0.5954292f },
        new[] { 0.16864058f, 0.85930395f, 0.76553684f },
        new[] { 0.79656094f, 0.37158418f, 0.30876413f },
        new[] { 0.68348265f, 0.8738064f, 0.5197319f },
        new[] { 0.34251565f, 0.25530195f, 0.33736035f },
        new[] { 0.7802091f, 0.9954348f, 0.7999495f },
        new[] { 0.04627839f, 0.739439f, 0.18916838f },
        new[] { 0.44510302f, 0.9073776f, 0.7321639f },
        new[] { 0.6011729f, 0.18791957f, 0.58487105f },
    };

    private static readonly float[] DefaultColor = { 0.14015162f, 0.188007f, 0.26015028f };

    /// <summary>
    /// Warnings of the last <see cref="MakeLoop"/> about inputs it had to bound (role counts that the free seats
    /// cannot meet, seat counts out of range, unknown cast ids); empty when the inputs were sound.
    /// </summary>
    public List<string> loopWarnings = new();

    /// <summary>Gives character <paramref name="absoluteId"/> (0..14) a new colour list from colour number <paramref name="color"/>.</summary>
    public void SetColorData(int absoluteId, int color)
    {
        if ((uint)absoluteId >= Data.CharaNum) return;
        float[] c = (uint)color < ColorTable.Length ? ColorTable[color] : DefaultColor;
        Data.Chara[absoluteId].d_colorData = new List<float> { c[0], c[1], c[2] };
    }

    /// <summary>Component <paramref name="type"/> (0 red, 1 green, 2 blue) of the colour of seat <paramref name="cid"/>; 0 when unknown.</summary>
    public float GetColorData(int cid, int type)
    {
        if (!IsSeat(cid)) return 0f;
        var col = Data.Chara[chara[cid].id].d_colorData;
        return col != null && (uint)type < (uint)col.Count ? col[type] : 0f;
    }

    /// <summary>Wipes what belongs to the previous loop.</summary>
    public void ClearLoop()
    {
        baseData.place = 0;
        baseData.autoMode = 1;
        baseData.day = 1;
        baseData.gainExp = 0;
        baseData.sce_flg = 0;
        Array.Fill(baseData.kami_rireki, (byte)255);
        sceOn.Clear();
        Array.Clear(peopleFlg);
        // The seat records wait for the next loop's seats (see MakeLoop).
        _spareSeats.AddRange(chara);
        chara.Clear();
        rate.Clear();
        lowrate.Clear();
        knowTable.Clear();
        gTable.Clear();
        nissiList.Clear();
        t_knowTable.Clear();
        rateTbl.Clear();
        charaKakuList.Clear();
        t_charaKakuList.Clear();
        remadeData = false;
        charaUseList.Clear();
        charaYakuList.Clear();
        for (int i = 0; i < Data.CharaNum; i++) charaYakuList.Add(Setting.Yakuwari.y_Unknown);
        madeData = false;
        tClipPos = new Vector4(0, 0, 960, 540);
    }

    private void LoopWarn(string message)
    {
        loopWarnings.Add(message);
        DevLog.Write("make Loop: " + message);
    }

    // The last loop's seat records, from the loop's clearing to the next loop's seats, and a seat's rate tables while
    // the seat is made fresh.
    private readonly List<character> _spareSeats = new();
    private readonly List<RateTable> _spareRateTables = new();

    /// <summary>
    /// Builds a new loop from the image's seat count, role counts and story flags and the store's cast and forced
    /// roles. The random draws come in a fixed order (cast, roles by role number, resources, then per seat the
    /// relations), so a seeded random source gives the same loop. Inputs that cannot be met are bounded (see
    /// <see cref="loopWarnings"/>) without changing the draws of inputs that can.
    /// </summary>
    public void MakeLoop()
    {
        loopWarnings.Clear();
        DevLog.Write("make Loop");
        var img = baseData;

        // 2. counters
        for (int r = 0; r < RoleNum; r++)
        {
            img.yakuStart[r] = 255;
            yakuLieNum[r] = yakuAliveNum[r] = yakuAlivableNum[r] = yakuCONum[r] = yakuCOAliveNum[r] = 0;
            yakuAverageRate[r] = 0;
            yakuLowRatePerson[r] = yakuHighRatePerson[r] = -1;
            canCoByYaku[r] = canRollerYaku[r] = false;
        }
        Array.Fill(personFromId, -1);

        int n = img.totalNum;
        if (n > Data.CharaNum)
        {
            LoopWarn($"seat count {n} above {Data.CharaNum}; using {Data.CharaNum}");
            n = Data.CharaNum;
            img.totalNum = (byte)n;
        }

        // 3.
        aliveNum = n;
        deadNum = coldNum = otherNum = 0;
        kt_allNo = (ushort)((1 << n) - 1);

        // 4. per-seat tables. The last loop's seat records are made fresh seats again (every list new, the rate
        // tables, two of 2 KB a seat, cleared), so that a loop does not make them all anew.
        _spareSeats.AddRange(chara);
        chara.Clear();
        for (int s = 0; s < n; s++)
        {
            character seat;
            if (_spareSeats.Count > 0)
            {
                seat = _spareSeats[^1];
                _spareSeats.RemoveAt(_spareSeats.Count - 1);
                seat.allFlg = 0;
                _spareRateTables.Add(seat.i_rateTbl);
                _spareRateTables.Add(seat.p_rateTbl);
            }
            else seat = new character();
            seat.Initialize(n, _spareRateTables);
            _spareRateTables.Clear();
            chara.Add(seat);
        }
        _spareSeats.Clear();
        rate.Clear(); rate.AddRange(Zeros(n));
        lowrate.Clear(); lowrate.AddRange(Zeros(n));
        rateTbl.Clear();
        knowTable = RefilledU(knowTable, n);
        gTable = RefilledU(gTable, n);
        t_knowTable = RefilledU(t_knowTable, n);
        NewBiasTables(n);
        for (int s = 0; s < n; s++)
        {
            img.deadList[s] = 255;
            img.shokeiList[s] = 255;
        }

        // 5. crew count
        var yakuNum = img.yakuNum;
        int others = yakuNum[1] + yakuNum[2] + yakuNum[3] + yakuNum[4] + yakuNum[6] + yakuNum[7] + yakuNum[8];
        int crew = n - others;
        if (crew < 0)
        {
            LoopWarn($"role counts need {others} seats of {n}; roles are dealt while free seats last");
            crew = 0;
        }
        if (yakuNum[5] != crew) yakuNum[5] = (byte)crew;

        // 6. pool
        ulong all = img.sce_all_flg;
        bool large = n > 12 || (((all >> 35) & 1) != 0 && (all & saf_MainFirstDone) == 0);
        var pool = new List<int>(large ? DrawPoolLarge : DrawPoolSmall);

        // 7. cast
        var cast = new List<int>(n + 2);
        if (charaUseList.Count > 0)
        {
            cast.Add(0);
            cast.Add(11);
            pool.Remove(11);
            foreach (int id in charaUseList)
            {
                if (cast.Count >= n) break;
                if ((uint)id >= Data.CharaNum)
                {
                    LoopWarn($"cast id {id} is not a character; skipped");
                    continue;
                }
                if (cast.Contains(id)) continue;
                cast.Add(id);
                pool.Remove(id);
            }
            while (cast.Count < n && pool.Count > 0)
            {
                int id = pool[Util.GetRand(pool.Count)];
                if (cast.Contains(id)) continue;
                cast.Add(id);
                pool.Remove(id);
            }
        }
        else
        {
            for (int j = 0; j < n; j++)
            {
                if (j == 0) { cast.Add(0); continue; }
                if (j == 1) { cast.Add(11); pool.Remove(11); continue; }
                if (pool.Count == 0) break;
                int id;
                do id = pool[Util.GetRand(pool.Count)]; while (cast.Contains(id));
                cast.Add(id);
                pool.Remove(id);
            }
        }

        // 8. seats follow the cast order; a cast longer than the seats (fewer than two seats) keeps the first ones
        int next = 0;
        foreach (int id in CastOrder)
        {
            if (next >= n) break;
            if (!cast.Contains(id)) continue;
            chara[next].id = (byte)id;
            personFromId[id] = next;
            next++;
        }
        if (next < n) LoopWarn($"only {next} of {n} seats could be cast");

        // 9. own knowledge
        for (int s = 0; s < n; s++)
        {
            var seat = chara[s];
            seat.knowledge[s] = Setting.Yakuwari.y_Murabito;
            ushort bit = (ushort)(1 << s);
            for (int k = 0; k < n; k++)
                seat.i_knowTable[k] = k == s ? (ushort)(kt_allNo & ~bit) : (ushort)(seat.i_knowTable[k] | bit);
            seat.i_yaku = (int)Setting.Yakuwari.y_Unknown;
            seat.p_yaku = (int)Setting.Yakuwari.y_Murabito;
        }

        // 10. forced roles by seat
        var forced = new Setting.Yakuwari[n];
        for (int s = 0; s < n; s++)
        {
            int id = chara[s].id;
            forced[s] = id < charaYakuList.Count ? charaYakuList[id] : Setting.Yakuwari.y_Unknown;
        }

        // 11. dealing
        var members = new List<int>(n);
        ReadOnlySpan<int> dealt = [1, 2, 3, 4, 6, 7, 8];
        foreach (int j in dealt)
        {
            if (yakuNum[j] == 0) continue;
            members.Clear();
            for (int s = 0; s < n; s++)
            {
                if ((int)forced[s] != j) continue;
                chara[s].i_yaku = j;
                members.Add(s);
            }
            int c = members.Count;
            int want = yakuNum[j];
            if (c < want)
            {
                int free = 0;
                for (int s = 0; s < n; s++)
                    if (chara[s].i_yaku == (int)Setting.Yakuwari.y_Unknown && forced[s] == Setting.Yakuwari.y_Unknown) free++;
                if (c + free < want)
                {
                    LoopWarn($"role {j}: {want} wanted, {c + free} can be dealt");
                    want = c + free;
                    yakuNum[j] = (byte)Math.Max(want, 0);
                }
            }
            while (c < want)
            {
                int s = Util.GetRand(n);
                if (members.Contains(s) || chara[s].i_yaku != (int)Setting.Yakuwari.y_Unknown
                    || forced[s] != Setting.Yakuwari.y_Unknown) continue;
                chara[s].i_yaku = j;
                members.Add(s);
                c++;
            }
            foreach (int a in members)
                foreach (int b in members)
                {
                    if (a == b) continue;
                    chara[a].knowledge[b] = (Setting.Yakuwari)j;
                    Ravud.PileTableOR(chara[a].i_knowTable, chara[b].i_knowTable);
                }
        }

        // 12. the rest are crew
        int crewDealt = 0;
        for (int s = 0; s < n; s++)
        {
            if (chara[s].i_yaku == (int)Setting.Yakuwari.y_Unknown) chara[s].i_yaku = (int)Setting.Yakuwari.y_Murabito;
            if (chara[s].i_yaku == (int)Setting.Yakuwari.y_Murabito) crewDealt++;
        }
        if (loopWarnings.Count > 0) yakuNum[5] = (byte)crewDealt;

        // 13.
        shujinkoYaku = n > 0 ? chara[0].i_yaku : 0;

        // 14. first seat of each role; in public everybody stands outside the hostile slots
        for (int s = 0; s < n; s++)
        {
            var seat = chara[s];
            if (img.yakuStart[seat.i_yaku] == 255) img.yakuStart[seat.i_yaku] = (byte)s;
            for (int k = 0; k < n; k++)
                if (chara[k].i_yaku > (int)Setting.Yakuwari.y_Murabito)
                    seat.p_knowTable[k] = (ushort)(seat.p_knowTable[k] | (1 << s));
        }

        // 15. scenario resource
        for (int s = 0; s < n; s++)
        {
            int c = chara[s].id;
            int v = img.s_chara_resource[c] + 12 + Util.GetRand(12);
            img.s_chara_resource[c] = (byte)Math.Min(v, 255);
        }

        // 16. relations
        int ownerOfColor = img.pellColor < ColorOwner.Length ? ColorOwner[img.pellColor] : -1;
        float kelmFriendChance = n > 1 ? (float)((yakuNum[7] - 1) / (double)(n - 1)) : 0f;
        for (int cid = 0; cid < n; cid++)
        {
            InitYakuBias(cid);
            var seat = chara[cid];
            int c = seat.id;
            seat.buf = RefilledU(seat.buf, BufNum);
            // Read through the save codes' own decoding, so that saving the loop writes back the same codes.
            seat.kelm = DecodeP16(img.s_kelmList[c]);
            seat.scenarioRes = DecodeB8(img.s_chara_resource[c]);
            seat.allFlg = img.s_chara_all_flg[c];
            seat.hate = 0.5f;
            CalKelm(cid);
            bool isKelm = seat.i_yaku == (int)Setting.Yakuwari.y_Ravud;
            for (int t = 0; t < n; t++)
            {
                int u = chara[t].id;
                seat.love[t] = DecodeS16(img.s_loveList[u].data[c]);
                if (cid != 0)
                {
                    seat.friendship[t] = Util.GetRandF() - 0.5f;
                    ChangeFriend(cid, t, 0.5f * seat.love[t], true);
                    if (!isKelm && Util.GetRandF() < kelmFriendChance)
                        ChangeFriend(cid, t, 0.5f * Util.GetRandF() + 0.3f, true);
                    if (t == 0 && ownerOfColor == c)
                        ChangeFriend(cid, 0, 0.2f * Util.GetRandF() + 0.1f, true);
                }
                else
                {
                    seat.friendship[t] = seat.love[t];
                }
                var know = seat.knowledge[t];
                if (know == Setting.Yakuwari.y_Ravud)
                {
                    seat.i_trust[t] = 0f;
                    ChangeFriend(cid, t, 0.4f * Util.GetRandF() + 0.2f * GetAttr(cid, Setting.E_att.at_Neat, false)
                                         + 0.2f * GetAttr(cid, Setting.E_att.at_Courage, false), true);
                }
                else if (know == Setting.Yakuwari.y_Lover)
                {
                    seat.i_trust[t] = 1f;
                    ChangeFriend(cid, t, 0.25f * GetAttr(cid, Setting.E_att.at_Neat, false)
                                         + 0.25f * GetAttr(cid, Setting.E_att.at_Desire, true), true);
                }
                else if (cid == 0)
                {
                    seat.i_trust[t] = 0.4f;
                }
                else
                {
                    seat.i_trust[t] = 0.3f * seat.friendship[t] + 0.3f + Util.GetRandF() * (isKelm ? 0.5f : 0.3f);
                }
                seat.i_trust[t] = Math.Clamp(seat.i_trust[t], 0f, 1f);
                seat.p_trust[t] = 0.5f;
                if (((all >> 33) & 1) != 0 && u == 3 && chara[t].i_yaku == (int)Setting.Yakuwari.y_Fox
                    && ((all >> 34) & 1) == 0)
                {
                    ChangeFriend(cid, t, 0.35f * Util.GetRandF() + 0.15f, true);
                    ChangeInsideTrust(cid, t, 0.15f * Util.GetRandF() + 0.05f);
                }
            }
        }

        // 17.
        madeData = true;
        madeRateOnce = false;
        tClipPos = new Vector4(0, 0, 960, 540);
    }

    /// <summary>Fresh relation-bias tables for <paramref name="n"/> seats: no bias, trust bounds 0..1, love bounds -1..1.</summary>
    internal void NewBiasTables(int n)
    {
        b_hate = Refilled(b_hate, n, 0f);
        ba_hate = Refilled(ba_hate, n, 0f);
        b_trust = Refilled(b_trust, n, 0f);
        b_trust_max = Refilled(b_trust_max, n, 1f);
        b_trust_min = Refilled(b_trust_min, n, 0f);
        b_love = Refilled(b_love, n, 0f);
        b_love_max = Refilled(b_love_max, n, 1f);
        b_love_min = Refilled(b_love_min, n, -1f);
        ba_trust = Refilled(ba_trust, n, 0f);
        ba_love = Refilled(ba_love, n, 0f);
    }

    // An n by n matrix of v: the rows the matrix has refilled, rows added or dropped to make n.
    private static List<List<float>> Refilled(List<List<float>> m, int n, float v)
    {
        if (m.Count > n) m.RemoveRange(n, m.Count - n);
        for (int i = 0; i < m.Count; i++) Refilled(m[i], n, v);
        while (m.Count < n) m.Add(Filled(n, v));
        return m;
    }
}
