using Loopship.Core;
using Loopship.Game.Rules;

namespace Loopship.Game.State;

// Personality, abilities, growth, friendship, love, trust, hate, role bias, the win estimate and the saved copy of
// the knowledge tables. Operations that take seats ignore seats outside 0..n-1 and return their fixed fallback.
public partial class GameData
{
    private const int Seizon = (int)Setting.Doa.doa_Seizon;

    /// <summary>Number of seats of the loop (the image's <c>totalNum</c>, bounded by the seats built).</summary>
    public int SeatNum => chara.Count;

    /// <summary>True when <paramref name="seat"/> is a seat of the loop.</summary>
    public bool IsSeat(int seat) => (uint)seat < (uint)chara.Count;

    private static bool InSet(uint set, int seat) => (uint)seat < 32u && ((set >> seat) & 1u) != 0;

    private int AwakeCount() => Util.Count16(peopleFlg[0]);

    // ---- personality and abilities ----

    /// <summary>Personality value of the person in seat <paramref name="cid"/>; 1 - v when reversed. 0.5 for an invalid seat.</summary>
    public float GetAttr(int cid, Setting.E_att attr, bool reverse)
    {
        if (!IsSeat(cid)) return 0.5f;
        float v = Data.Chara[chara[cid].id].attr[(int)attr];
        return reverse ? 1f - v : v;
    }

    public float GetAttr(int cid, int attr, bool reverse) => GetAttr(cid, (Setting.E_att)attr, reverse);

    /// <summary>
    /// Effective ability: crew grow from <c>abil</c> toward <c>abilMax</c> with their growth level; the player has
    /// its own abilities. Clamped to 0..1; Stealth is halved while <c>buf</c>[10] is set. 0.01 for an invalid seat.
    /// </summary>
    public float GetAbil(int cid, Setting.E_abil abil, bool reverse)
    {
        if (!IsSeat(cid)) return 0.01f;
        var seat = chara[cid];
        int a = (int)abil;
        ref var cd = ref Data.Chara[seat.id];
        float v;
        if (seat.id != 0)
            v = cd.abil[a] + (cd.abilMax[a] - cd.abil[a]) * seat.tkelm;
        else
            v = Data.Chara[0].abil[a];
        v = Math.Clamp(v, 0f, 1f);
        if (abil == Setting.E_abil.ab_Stealth && seat.buf.Count > 10 && seat.buf[10] != 0) v *= 0.5f;
        return reverse ? 1f - v : v;
    }

    public float GetAbil(int cid, int abil, bool reverse) => GetAbil(cid, (Setting.E_abil)abil, reverse);

    /// <summary>Debate hit points; 0.01 for an invalid seat.</summary>
    public float GetHp(int cid)
    {
        if (!IsSeat(cid)) return 0.01f;
        var seat = chara[cid];
        ref var cd = ref Data.Chara[seat.id];
        if (seat.id != 0) return cd.hpMin + cd.hpWithKelm * seat.tkelm;
        return cd.hpMin + cd.hpWithKelm * (baseData.pellLv / 266f);
    }

    // ---- growth ----

    /// <summary>
    /// Growth level: each known special note adds 0.5 / <c>d_tokkiNum</c>; without <paramref name="eventOnly"/>
    /// the kept growth <c>kelm</c> is added. At most 1; 0 for an invalid seat.
    /// </summary>
    public float GetKelm(int cid, bool eventOnly)
    {
        if (!IsSeat(cid)) return 0f;
        var seat = chara[cid];
        int num = Data.Chara[seat.id].d_tokkiNum;
        float s = 0f;
        for (int i = 0; i < num && i < 64; i++)
            if (((seat.allFlg >> i) & 1UL) != 0) s += 0.5f / num;
        return eventOnly ? Math.Min(s, 1f) : Math.Min(s + seat.kelm, 1f);
    }

    /// <summary>
    /// Whether the player knows every special note of the whole crew: for each character id 1 to 14 the bits below its
    /// <c>d_tokkiNum</c> in the save image's note word are all set (bits at or above that count play no part; a
    /// character without notes adds nothing). The player's own word is not asked.
    /// </summary>
    public bool KnowsEveryNote()
    {
        var words = baseData?.s_chara_all_flg;
        if (words is null) return false;
        for (int id = 1; id < Data.CharaNum; id++)
        {
            int n = Data.Chara[id].d_tokkiNum;
            if (n == 0) continue;
            ulong need = n >= 64 ? ulong.MaxValue : (1UL << n) - 1;
            if (id >= words.Length || (words[id] & need) != need) return false;
        }
        return true;
    }

    /// <summary>Refreshes the cached growth level <c>tkelm</c>.</summary>
    public void CalKelm(int cid)
    {
        if (!IsSeat(cid)) return;
        chara[cid].tkelm = GetKelm(cid, false);
    }

    /// <summary>Adds to the kept growth, clamped to 0..<c>Setting.loopKelmMax</c>; does not refresh <c>tkelm</c>.</summary>
    public void GainKelm(int cid, float power)
    {
        if (!IsSeat(cid)) return;
        var seat = chara[cid];
        seat.kelm = Math.Clamp(seat.kelm + power, 0f, Setting.loopKelmMax);
    }

    // ---- friendship and love ----

    /// <summary>
    /// Changes friendship of <paramref name="cid"/> toward <paramref name="tgt"/>. Unless absolute, a rise is
    /// scaled by the target's charm and a fall by its reversed charm, and a cooperation partner's break counter
    /// falls or rises by one. Clamped to -1..1.
    /// </summary>
    public void ChangeFriend(int cid, int tgt, float val, bool absolute)
    {
        if (!IsSeat(cid) || !IsSeat(tgt)) return;
        var seat = chara[cid];
        if (absolute)
        {
            seat.friendship[tgt] += val;
        }
        else if (val > 0)
        {
            seat.friendship[tgt] += (0.7f * GetAbil(tgt, Setting.E_abil.ab_Charm, false) + 0.3f) * val;
            if (InSet(seat.buf[7], tgt) && seat.buf[8] > 0) seat.buf[8]--;
        }
        else if (val < 0)
        {
            seat.friendship[tgt] += (0.7f * GetAbil(tgt, Setting.E_abil.ab_Charm, true) + 0.3f) * val;
            if (InSet(seat.buf[7], tgt)) seat.buf[8] = SatAdd(seat.buf[8], 1);
        }
        seat.friendship[tgt] = Math.Clamp(seat.friendship[tgt], -1f, 1f);
    }

    /// <summary>Friendship with the scenario and whole-game biases, clamped by the bias bounds; -1 for an invalid seat.</summary>
    public float GetFriend(int cid, int tgt)
    {
        if (!IsSeat(cid) || !IsSeat(tgt)) return -1f;
        float f = chara[cid].friendship[tgt] + b_love[tgt][cid] + ba_love[tgt][cid];
        if (f < b_love_min[tgt][cid]) return b_love_min[tgt][cid];
        if (f > b_love_max[tgt][cid]) return b_love_max[tgt][cid];
        return f;
    }

    /// <summary>Changes love of <paramref name="cid"/> toward <paramref name="tgt"/>, clamped to -1..1.</summary>
    public void ChangeLove(int cid, int tgt, float val)
    {
        if (!IsSeat(cid) || !IsSeat(tgt)) return;
        var seat = chara[cid];
        seat.love[tgt] = Math.Clamp(seat.love[tgt] + val, -1f, 1f);
    }

    // ---- trust ----

    /// <summary>
    /// Changes inside trust of <paramref name="cid"/> toward <paramref name="tgt"/>. A full loss (val &lt;= -1) of
    /// a trusted seat spreads 0.75 over the other awake seats of positive rate and drops the trust to 0; otherwise
    /// the change applies while the rate allows it, clamped to 0..1.
    /// </summary>
    public void ChangeInsideTrust(int cid, int tgt, float val)
    {
        if (!IsSeat(cid) || !IsSeat(tgt)) return;
        var seat = chara[cid];
        if (val <= -1f && seat.i_trust[tgt] > 0f)
        {
            int n = chara.Count;
            int k = 0;
            for (int x = 0; x < n; x++)
                if (x != cid && x != tgt && seat.i_rate[x] > 0f && InSet(peopleFlg[0], x)) k++;
            if (k > 0)
            {
                float share = 0.75f / k;
                for (int x = 0; x < n; x++)
                    if (x != cid && x != tgt && seat.i_rate[x] > 0f && InSet(peopleFlg[0], x))
                        ChangeInsideTrust(cid, x, share);
            }
            seat.i_trust[tgt] = 0f;
            return;
        }
        if ((val > 0f && seat.i_rate[tgt] > 0f) || (val < 0f && seat.i_rate[tgt] < 1f))
            seat.i_trust[tgt] += val;
        seat.i_trust[tgt] = Math.Clamp(seat.i_trust[tgt], 0f, 1f);
    }

    /// <summary>
    /// The trust <paramref name="cid"/> shows toward <paramref name="tgt"/> (with <paramref name="trueVal"/> its real
    /// feeling): inside trust plus biases; a hostile person (AC adherent, Kelmir, bug) feigns it from the public
    /// view. Clamped by the bias bounds and raised to the cooperation floor for a partner. 0 for an invalid seat.
    /// </summary>
    public float GetInsideTrust(int cid, int tgt, bool trueVal)
    {
        if (!IsSeat(cid) || !IsSeat(tgt)) return 0f;
        var seat = chara[cid];
        float bias = b_trust[tgt][cid] + ba_trust[tgt][cid];
        float a = seat.i_trust[tgt] + bias;
        if (!trueVal && seat.i_yaku > (int)Setting.Yakuwari.y_Murabito)
        {
            float pr = seat.p_rate[tgt];
            if (pr <= 0f) a = 0f;
            else if (pr >= 1f) a = 1f;
            else
            {
                float ir = seat.i_rate[tgt];
                float r = tgt < rate.Count ? rate[tgt] : 0f;
                bool t = seat.knowledge[tgt] == Setting.Yakuwari.y_Ravud
                         || (ir <= 0f && r > 0f) || (ir >= 1f && r < 1f);
                bool aimOther = seat.nerau != 255 && tgt != seat.nerau && aliveNum > 2;
                if (t)
                {
                    a = Ravud.GetAverageTrust(cid, tgt, false, true) + bias;
                    float neat = GetAttr(cid, Setting.E_att.at_Neat, false);
                    float rdesire = GetAttr(cid, Setting.E_att.at_Desire, true);
                    if (a < 0.45f - 0.5f * neat * rdesire) a -= 0.3f;
                    else if (seat.knowledge[tgt] == Setting.Yakuwari.y_Fox) a -= 0.2f;
                    else
                    {
                        a += -0.2f * (ir - r);
                        if (aimOther) a += 0.5f / (aliveNum - 2);
                    }
                }
                else if (!InSet(peopleFlg[8], tgt))
                {
                    a += GetAttr(cid, Setting.E_att.at_Courage, false) * (-0.3f * (ir - r));
                    if (aimOther) a += 0.5f / (aliveNum - 2);
                }
                float back = chara[tgt].p_trust[cid];
                if (back > 0.5f && a < back) a += (back - a) * 0.5f;
                if (tgt == seat.nerau)
                    a = Math.Min(a, 0.3f - 0.45f * GetAttr(cid, Setting.E_att.at_Courage, false));
            }
            a += seat.fudoTrust[tgt];
        }
        if (a < b_trust_min[tgt][cid]) a = b_trust_min[tgt][cid];
        else if (a > b_trust_max[tgt][cid]) a = b_trust_max[tgt][cid];
        if (InSet(seat.buf[7], tgt)) return Math.Max(a, GetMinTrustWithKyoryoku(cid));
        return a;
    }

    /// <summary>The trust floor toward a cooperation partner; falls as the break counter grows. 1 for an invalid seat.</summary>
    public float GetMinTrustWithKyoryoku(int cid)
    {
        if (!IsSeat(cid)) return 1f;
        float m = 20f * (1f - GetAttr(cid, Setting.E_att.at_Neat, false)) + 5f
                  + 15f * (1f - GetAttr(cid, Setting.E_att.at_Playful, false));
        return (m - chara[cid].buf[8]) / m;
    }

    /// <summary>
    /// Changes persona trust of <paramref name="cid"/> toward <paramref name="tgt"/> with momentum, then bounds it
    /// by <paramref name="min"/> and <paramref name="max"/> (max wins a conflict only with <paramref name="maxYusen"/>).
    /// </summary>
    public void ChangePersonaTrust(int cid, int tgt, float val, float min, float max, bool maxYusen)
    {
        if (!IsSeat(cid) || !IsSeat(tgt)) return;
        var seat = chara[cid];
        if (val <= -1f && InSet(seat.buf[7], tgt)) seat.buf[8] = SatAdd(seat.buf[8], 100);
        if ((val > 0f && seat.p_rate[tgt] > 0f) || (val < 0f && seat.p_rate[tgt] < 1f))
        {
            seat.p_trust[tgt] += val;
            float m = seat.fudoTrust[tgt];
            if ((val < 0f && m > 0f) || (val > 0f && m < 0f)) m = 0f;
            seat.fudoTrust[tgt] = 0.75f * m + val;
        }
        if (max > 1f) max = 1f;
        if (seat.p_trust[tgt] > max) seat.p_trust[tgt] = max;
        if (!(min > 0f)) min = 0f;
        if (seat.p_trust[tgt] < min) seat.p_trust[tgt] = min;
        if (max < min && maxYusen) seat.p_trust[tgt] = max;
    }

    // ---- hate ----

    /// <summary>Raises the suspicion drawn by <paramref name="cid"/> at the others' expense, then renormalises.</summary>
    public void GainHate(int cid, float power)
    {
        if (!IsSeat(cid)) return;
        var seat = chara[cid];
        float h = seat.hate;
        float stealth = GetAbil(cid, Setting.E_abil.ab_Stealth, false);
        if (h >= 0.55f) power /= 3f * stealth + 1f;
        else if (h > 0.35f) power /= 3f * stealth * (h - 0.35f) * 5f + 1f;
        if (h < 0.5f) power *= (0.5f - h) * 2f + 1f;
        seat.hate += power;
        SpreadHate(cid, -power);
        RecalHate();
    }

    /// <summary>Lowers the suspicion drawn by <paramref name="cid"/>, spreading it over the others, then renormalises.</summary>
    public void ReduceHate(int cid, float power)
    {
        if (!IsSeat(cid)) return;
        var seat = chara[cid];
        float h = seat.hate;
        if (h > 0.5f) power *= (h - 0.5f) * 2f + 1f;
        seat.hate -= power;
        SpreadHate(cid, power);
        RecalHate();
    }

    // Every other awake seat gets delta / (awake - 1); nothing when nobody else is awake.
    private void SpreadHate(int cid, float delta)
    {
        int a = AwakeCount();
        if (a - 1 <= 0) return;
        float share = delta / (a - 1);
        for (int s = 0; s < chara.Count; s++)
            if (s != cid && InSet(peopleFlg[0], s)) chara[s].hate += share;
    }

    /// <summary>Clamps the awake seats' hate and scales it so that they average 0.5 (floor 0.01, cap 1).</summary>
    public void RecalHate()
    {
        float sum = 0f;
        int a = AwakeCount();
        for (int s = 0; s < chara.Count; s++)
        {
            if (!InSet(peopleFlg[0], s)) continue;
            var seat = chara[s];
            seat.hate = Math.Clamp(seat.hate, 0f, 1f);
            sum += seat.hate;
        }
        for (int s = 0; s < chara.Count; s++)
        {
            if (!InSet(peopleFlg[0], s)) continue;
            var seat = chara[s];
            if (seat.hate < 0.01f || sum <= 0f) seat.hate = 0.01f;
            else seat.hate = Math.Min(seat.hate * (a * 0.5f / sum), 1f);
        }
    }

    // ---- role bias ----

    // The seats cid may not pick: itself, those not awake and, for an engineer (true or claimed), the seat of the
    // last scan of every day so far.
    private ulong IneligibleSeats(int cid, bool byDoa)
    {
        var seat = chara[cid];
        int n = chara.Count;
        ulong e = 1UL << cid;
        for (int s = 0; s < n; s++)
        {
            bool awake = byDoa ? chara[s].doa == Seizon : InSet(peopleFlg[0], s);
            if (!awake) e |= 1UL << s;
        }
        if (seat.i_yaku == (int)Setting.Yakuwari.y_Uranai || seat.p_yaku == (int)Setting.Yakuwari.y_Uranai)
        {
            int days = Math.Min(baseData.day, seat.yaku_rireki.Count);
            for (int d = 0; d < days; d++)
            {
                var list = seat.yaku_rireki[d];
                if (list.Count == 0) continue;
                int t = list[^1] & 0x0F;
                if (t < n) e |= 1UL << t;
            }
        }
        return e;
    }

    private static int CountIn(ulong e, int n)
    {
        ulong mask = n >= 64 ? ulong.MaxValue : (1UL << n) - 1;
        return System.Numerics.BitOperations.PopCount(e & mask);
    }

    /// <summary>Spreads <paramref name="cid"/>'s role bias evenly over the seats it may pick.</summary>
    public void InitYakuBias(int cid)
    {
        if (!IsSeat(cid)) return;
        int n = chara.Count;
        ulong e = IneligibleSeats(cid, true);
        int m = n - CountIn(e, n);
        var bias = chara[cid].yakuBias;
        for (int s = 0; s < n; s++)
            bias[s] = m < 1 || ((e >> s) & 1) != 0 ? 0f : 1f / m;
    }

    /// <summary>Moves the bias of seats that became ineligible onto the others, in seat order, capped at 1.</summary>
    public void RecalYakuBias(int cid)
    {
        if (!IsSeat(cid) || !InSet(peopleFlg[0], cid)) return;
        int n = chara.Count;
        ulong e = IneligibleSeats(cid, false);
        var bias = chara[cid].yakuBias;
        float sum = 0f;
        for (int s = 0; s < n; s++)
            if (((e >> s) & 1) != 0) { sum += bias[s]; bias[s] = 0f; }
        int free = n - CountIn(e, n);
        if (free <= 0) return;
        float share = sum / free;
        for (int s = 0; s < n; s++)
        {
            if (((e >> s) & 1) != 0) continue;
            if (share + bias[s] > 1f) { bias[s] = 1f; return; }
            bias[s] += share;
        }
    }

    /// <summary>Once a loop is built: <see cref="RecalYakuBias"/> for every awake engineer or guardian angel (true or claimed).</summary>
    public void RecalAllYakuBias()
    {
        if (!madeData) return;
        for (int s = 0; s < chara.Count; s++)
        {
            if (!InSet(peopleFlg[0], s)) continue;
            var seat = chara[s];
            if (IsPicker(seat.i_yaku) || IsPicker(seat.p_yaku)) RecalYakuBias(s);
        }
        static bool IsPicker(int y) => y == (int)Setting.Yakuwari.y_Uranai || y == (int)Setting.Yakuwari.y_Kari;
    }

    /// <summary>
    /// Shifts <paramref name="power"/> of <paramref name="cid"/>'s role bias onto <paramref name="tgt"/> and
    /// rebalances the other eligible seats so the distribution still sums to 1.
    /// </summary>
    public void ChangeYakuBias(int cid, int tgt, float power)
    {
        if (!IsSeat(cid) || !IsSeat(tgt) || !InSet(peopleFlg[0], cid)) return;
        int n = chara.Count;
        ulong e = IneligibleSeats(cid, false);
        if (((e >> tgt) & 1) != 0) return;
        var bias = chara[cid].yakuBias;
        if (bias[tgt] + power > 1f)
        {
            OneHot(bias, n, tgt);
            return;
        }
        float sum = 0f;
        for (int s = 0; s < n; s++)
            if (((e >> s) & 1) != 0) { sum += bias[s]; bias[s] = 0f; }
        if (bias[tgt] + power < 0f)
        {
            sum += bias[tgt];
            bias[tgt] = 0f;
        }
        else
        {
            bias[tgt] += power;
            sum -= power;
        }
        e |= 1UL << tgt;
        while (true)
        {
            int free = n - CountIn(e, n);
            if (free <= 0) return;
            float share = sum / free;
            bool restart = false;
            for (int s = 0; s < n; s++)
            {
                if (((e >> s) & 1) != 0) continue;
                if (share + bias[s] > 1f)
                {
                    OneHot(bias, n, s);
                    return;
                }
                if (share + bias[s] < 0f)
                {
                    sum += bias[s];
                    bias[s] = 0f;
                    e |= 1UL << s;
                    restart = true;
                    break;
                }
            }
            if (restart) continue;
            for (int s = 0; s < n; s++)
                if (((e >> s) & 1) == 0) bias[s] += share;
            return;
        }
    }

    private static void OneHot(List<float> bias, int n, int seat)
    {
        for (int s = 0; s < n; s++) bias[s] = s == seat ? 1f : 0f;
    }

    // ---- win estimate ----

    /// <summary>
    /// Expected win rate of role <paramref name="tyaku"/>'s side for the role mix <paramref name="yakuNumList"/>
    /// (nine counts by role): the hostile side's logistic estimate, or one minus it for the human side.
    /// </summary>
    public float GetWLrate(int tyaku, IReadOnlyList<byte> yakuNumList)
    {
        double s = Setting.yakuWLKeisu[0];
        for (int r = 1; r < RoleNum && r < yakuNumList.Count; r++)
            if (yakuNumList[r] > 0) s += Setting.yakuWLKeisu[r] * yakuNumList[r];
        return WinRate(tyaku, s);
    }

    public float GetWLrate(int tyaku, IReadOnlyList<int> yakuNumList)
    {
        double s = Setting.yakuWLKeisu[0];
        for (int r = 1; r < RoleNum && r < yakuNumList.Count; r++)
            if (yakuNumList[r] > 0) s += Setting.yakuWLKeisu[r] * yakuNumList[r];
        return WinRate(tyaku, s);
    }

    private static float WinRate(int tyaku, double s)
    {
        float p = (float)(1.0 / (1.0 + Math.Exp(-s)));
        return tyaku < 6 ? 1f - p : p;
    }

    // ---- saved copy of the knowledge tables ----

    /// <summary>Saves <c>madedPerson</c>, <c>charaKakuList</c>, <c>knowTable</c> and every seat's private and public tables.</summary>
    public void CopyToTempRate()
    {
        t_madedPerson = madedPerson;
        t_charaKakuList = SnapshotGroups(t_charaKakuList, charaKakuList);
        t_knowTable = Snapshot(t_knowTable, knowTable);
        foreach (var seat in chara)
        {
            seat.t_i_knowTable = Snapshot(seat.t_i_knowTable, seat.i_knowTable);
            seat.t_p_knowTable = Snapshot(seat.t_p_knowTable, seat.p_knowTable);
        }
    }

    // The rate rebuild takes a snapshot every time it runs: refill the snapshot's own lists instead of making new
    // ones, and never let a snapshot share a list object with the live tables.
    private static List<ushort> Snapshot(List<ushort> snapshot, List<ushort> live)
    {
        if (ReferenceEquals(snapshot, live)) snapshot = new List<ushort>(live.Count);
        CopyInto(snapshot, live);
        return snapshot;
    }

    private static List<List<int>> SnapshotGroups(List<List<int>> snapshot, List<List<int>> live)
    {
        if (ReferenceEquals(snapshot, live)) snapshot = new List<List<int>>(live.Count);
        if (snapshot.Count > live.Count) snapshot.RemoveRange(live.Count, snapshot.Count - live.Count);
        for (int i = 0; i < live.Count; i++)
        {
            if (i == snapshot.Count) snapshot.Add(new List<int>(live[i]));
            else if (ReferenceEquals(snapshot[i], live[i]) || ContainsList(live, snapshot[i])) snapshot[i] = new List<int>(live[i]);
            else
            {
                snapshot[i].Clear();
                snapshot[i].AddRange(live[i]);
            }
        }
        return snapshot;
    }

    private static bool ContainsList(List<List<int>> lists, List<int> list)
    {
        foreach (var l in lists) if (ReferenceEquals(l, list)) return true;
        return false;
    }

    /// <summary>Restores what <see cref="CopyToTempRate"/> saved; the saved copies stay intact.</summary>
    public void CopyFromTempRate()
    {
        madedPerson = t_madedPerson;
        charaKakuList.Clear();
        foreach (var group in t_charaKakuList) charaKakuList.Add(new List<int>(group));
        CopyInto(knowTable, t_knowTable);
        foreach (var seat in chara)
        {
            CopyInto(seat.i_knowTable, seat.t_i_knowTable);
            CopyInto(seat.p_knowTable, seat.t_p_knowTable);
        }
    }

    // Replaces the contents of dst by those of src, keeping the list object (holders of it stay valid).
    private static void CopyInto(List<ushort> dst, List<ushort> src)
    {
        dst.Clear();
        dst.AddRange(src);
    }

    private static ushort SatAdd(ushort v, int add) => (ushort)Math.Min(v + add, ushort.MaxValue);
}
