using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;

namespace Loopship.Screens.InGame;

/// <summary>
/// One ballot of the daily vote, apart from its screen: the display order of the people, the candidate and voter
/// positions, casting a vote (record byte, trust and friendship), each computer-controlled voter's choice, the tally
/// and the game state that follows. The vote screen drives it one step per pacing interval; tests drive it directly.
/// </summary>
/// <remarks>
/// Positions index <see cref="idList"/>: candidates first (position 0 is the player, a candidate or not), then the
/// other awake people, the cold-slept (latest first), the attacked (latest first) and the missing. Record bytes: bit
/// 7 candidate, bit 6 cold-slept, bit 5 attacked, bit 4 missing, bits 3..0 the seat voted for.
/// </remarks>
public sealed class VoteBallot
{
    public const byte Candidate = 0x80, ColdSlept = 0x40, Attacked = 0x20, Missing = 0x10;

    public readonly List<int> idList = new(16);
    public int maxKouho, maxKouho_s, maxTohyo, maxTohyo_s, nowPlayer;
    public readonly List<int> hyoList = new(16);
    public readonly List<int> selectedList = new(16);
    public ushort reitoKouho;
    public bool blackFinded;

    private GameData _gd = null!;

    /// <summary>The candidate row this ballot was opened on (row 1, or everyone awake when row 1 was empty).</summary>
    public ushort Candidates { get; private set; }

    /// <summary>The first candidate position: 0 when the player is a candidate, else 1.</summary>
    public int Start => (Candidates & 1) != 0 ? 0 : 1;

    /// <summary>True once every voter position has voted (or abstained).</summary>
    public bool AllVoted => nowPlayer >= maxTohyo_s;

    /// <summary>True once the tally has run.</summary>
    public bool Counted => nowPlayer > maxTohyo_s;

    /// <summary>Seat at a position, -1 outside the list.</summary>
    public int SeatAt(int position) => (uint)position < (uint)idList.Count ? idList[position] : -1;

    /// <summary>The position of a seat, -1 when it is not shown.</summary>
    public int PositionOf(int seat) => idList.IndexOf(seat);

    /// <summary>Opens the ballot over the store: record bytes, the display order and the position counts.</summary>
    public void Open(GameData gd)
    {
        _gd = gd ?? throw new ArgumentNullException(nameof(gd));
        var img = gd.baseData;
        int n = Math.Min((int)img.totalNum, Math.Min(gd.chara.Count, 16));
        ushort awake = gd.peopleFlg[0];
        // A ballot over nobody would leave the screen with nothing to pick: an empty candidate row is everyone awake.
        ushort cand = gd.peopleFlg[1] != 0 ? gd.peopleFlg[1] : awake;
        gd.peopleFlg[1] = cand;
        Candidates = cand;
        int day = DayIndex(img.day);

        // 1. Record bytes.
        for (int s = 0; s < n; s++)
        {
            var rec = gd.chara[s].tohyo_rireki;
            while (rec.Count <= day) rec.Add(new List<byte>());
            rec[day].Add(StatusByte(s));
        }

        // 2. An exposed hostile person still awake.
        blackFinded = (awake & gd.peopleFlg[9]) != 0;

        // 3. Candidate counts.
        maxKouho = Count(cand);
        maxKouho_s = maxKouho + ((cand & 1) == 0 ? 1 : 0);
        hyoList.Clear();
        for (int i = 0; i < maxKouho_s; i++) hyoList.Add(0);

        // 4. Display order.
        idList.Clear();
        idList.Add(0);
        for (int s = 1; s < n; s++) if (Has(cand, s)) idList.Add(s);
        for (int s = 1; s < n; s++) if (Has(awake, s) && !Has(cand, s)) idList.Add(s);
        AddByDay(gd.peopleFlg[3], img.shokeiList, n, img.day);
        AddByDay(gd.peopleFlg[2], img.deadList, n, img.day);
        for (int s = 1; s < n; s++)
            if (Has(gd.peopleFlg[4], s) && !idList.Contains(s)) idList.Add(s);

        // 5. Voter counts.
        maxTohyo = Count(awake);
        maxTohyo_s = maxTohyo;
        nowPlayer = 0;
        if ((awake & 1) == 0)
        {
            maxTohyo_s++;
            nowPlayer = 1;
        }
        selectedList.Clear();
        reitoKouho = 0;
    }

    private static int DayIndex(int day) => Math.Clamp(day - 1, 0, 63);

    private byte StatusByte(int s)
    {
        var f = _gd.peopleFlg;
        if (Has(Candidates, s)) return Candidate;
        if (Has(f[3], s)) return ColdSlept;
        if (Has(f[2], s)) return Attacked;
        if (Has(f[4], s)) return Missing;
        return 0;
    }

    private void AddByDay(ushort set, byte[]? days, int n, int today)
    {
        if (days is null) return;
        for (int d = today; d >= 0; d--)
            for (int s = 1; s < n && s < days.Length; s++)
            {
                int e = days[s] == 255 ? 0 : days[s];
                if (e == d && Has(set, s) && !idList.Contains(s)) idList.Add(s);
            }
    }

    private static bool Has(ushort set, int seat) => (uint)seat < 16u && (set & (1 << seat)) != 0;

    private static int Count(ushort set) => System.Numerics.BitOperations.PopCount(set);

    /// <summary>Whether a position is one a vote may go to (a candidate position).</summary>
    public bool IsCandidatePosition(int position) => position >= Start && position < maxKouho_s;

    /// <summary>
    /// Casts the vote of the voter at <see cref="nowPlayer"/> for the candidate at position <paramref name="tgt"/>.
    /// False (and the voter still to vote) for a position that is no candidate or every voter has voted.
    /// </summary>
    public bool SetHyo(int tgt)
    {
        if (AllVoted || !IsCandidatePosition(tgt)) return false;
        int v = SeatAt(nowPlayer), t = SeatAt(tgt);
        if (v < 0 || t < 0) return false;
        var gd = _gd;
        hyoList[tgt]++;
        var rec = gd.chara[v].tohyo_rireki;
        int day = DayIndex(gd.baseData.day);
        if (day < rec.Count && rec[day].Count > 0) rec[day][^1] |= (byte)(t & 0x0F);
        float k = (gd.GetAbil(v, Setting.E_abil.ab_Charm, true) * 0.75f + 0.25f) * -0.1f;
        gd.ChangeInsideTrust(t, v, k * (gd.GetAttr(t, Setting.E_att.at_Neat, true) * 0.5f + gd.GetAttr(t, Setting.E_att.at_Logic, false) * 0.5f));
        gd.ChangeFriend(t, v, 2f * k * (gd.GetAttr(t, Setting.E_att.at_Desire, false) * 0.5f + gd.GetAttr(t, Setting.E_att.at_Logic, true) * 0.5f), false);
        nowPlayer++;
        return true;
    }

    /// <summary>The voter at <see cref="nowPlayer"/> passes without a vote (no candidate but its own position).</summary>
    public void Abstain()
    {
        if (!AllVoted) nowPlayer++;
    }

    /// <summary>
    /// The computer vote of the voter at <see cref="nowPlayer"/>: scores every candidate position and casts the vote
    /// for the best; a voter with no candidate but itself abstains. Returns the position voted for, or -1.
    /// </summary>
    public int ComputerVote()
    {
        if (AllVoted) return -1;
        int c = ComputerChoice();
        if (c < 0 || !SetHyo(c))
        {
            Abstain();
            return -1;
        }
        return c;
    }

    /// <summary>The candidate position the voter at <see cref="nowPlayer"/> would vote for; -1 when none but its own.</summary>
    public int ComputerChoice()
    {
        var gd = _gd;
        int L = SeatAt(nowPlayer);
        if (L < 0) return -1;
        int start = Start;
        bool any = false;
        for (int i = start; i < maxKouho_s; i++) if (i != nowPlayer) { any = true; break; }
        if (!any) return -1;

        var f = gd.peopleFlg;
        ushort awake = f[0];
        int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
        var me = gd.chara[L];
        int top = 0;
        for (int i = 0; i < hyoList.Count; i++) top = Math.Max(top, hyoList[i]);
        bool noSureAC = true;
        int possibleK = 0, lastK = -1;
        for (int p = 0; p < n && p < 16; p++)
        {
            if (!Has(awake, p)) continue;
            if (Ravud.GetRate(p, me.i_rateTbl, (int)Setting.Yakuwari.y_Kyojin) >= 1f) noSureAC = false;
            if (At(me.i_ravudRate, p) > 0f)
            {
                possibleK++;
                lastK = p;
            }
        }
        ushort others = (ushort)(Candidates & ~(1 << L) & ~f[11]);
        float best = -10000f;
        int choice = start;

        for (int i = start; i < maxKouho_s; i++)
        {
            if (i == nowPlayer) continue;
            int T = SeatAt(i);
            if (T < 0) continue;
            float N = Score(L, T, awake, noSureAC, possibleK, lastK);
            // every voter
            if (!(T == 0 && gd.baseData.day == 1))
                N += Util.GetRandF() * (A(L, Setting.E_att.at_Playful) * 0.25f + 0.25f);
            if (others != 0 && Has(f[11], T) && hyoList[i] >= top - 2) N -= 10000f;
            if (Has(Buf(me, 13), T)) N -= 10000f;
            if (N > best)
            {
                best = N;
                choice = i;
            }
        }
        // The starting choice may be the voter's own position when every score fell to -10000: take the first other.
        if (choice == nowPlayer)
        {
            for (int i = start; i < maxKouho_s; i++) if (i != nowPlayer) { choice = i; break; }
        }
        return choice;
    }

    private float A(int seat, Setting.E_att a) => _gd.GetAttr(seat, a, false);
    private float Ar(int seat, Setting.E_att a) => _gd.GetAttr(seat, a, true);
    private float B(int seat, Setting.E_abil b) => _gd.GetAbil(seat, b, false);
    private float C(int L, float k) => (A(L, Setting.E_att.at_Logic) * 0.75f + 0.25f) * k;

    private static float At(List<float>? list, int i) => list is not null && (uint)i < (uint)list.Count ? list[i] : 0f;

    private static ushort Buf(GameData.character c, int row) => (uint)row < (uint)c.buf.Count ? c.buf[row] : (ushort)0;

    private static float U(int role) => (uint)role < (uint)Setting.UsefulByYaku.Length ? Setting.UsefulByYaku[role] : 0f;

    private float AvgRate(int claimed)
        => (uint)claimed < (uint)_gd.yakuAverageRate.Length ? _gd.yakuAverageRate[claimed] : 0f;

    /// <summary>The score of candidate <paramref name="T"/> for voter <paramref name="L"/> before the terms every
    /// voter shares (the random term, the shield and the never-vote row).</summary>
    private float Score(int L, int T, ushort awake, bool noSureAC, int possibleK, int lastK)
    {
        var gd = _gd;
        var f = gd.peopleFlg;
        var me = gd.chara[L];
        var them = gd.chara[T];
        const Setting.E_att Logic = Setting.E_att.at_Logic, Neat = Setting.E_att.at_Neat, Desire = Setting.E_att.at_Desire;
        const Setting.E_att Courage = Setting.E_att.at_Courage, Playful = Setting.E_att.at_Playful;
        float logic = A(L, Logic), logicR = Ar(L, Logic);
        float bLogic = B(L, Setting.E_abil.ab_Logic);

        float N = (them.hate * 0.25f + 0.75f) * (1f - gd.GetInsideTrust(L, T, false) * (Ar(L, Playful) * 0.3f + 0.7f))
                  - gd.GetFriend(L, T) * (logicR * 0.5f + 0.5f) * 0.5f;
        bool white = Has(f[7], T);
        ushort b1 = Buf(me, 1), b2 = Buf(me, 2), b3 = Buf(me, 3), b4 = Buf(me, 4), b5 = Buf(me, 5), b6 = Buf(me, 6);
        bool pledged = (Has(b5, T) || Has(b6, T)) && !Has(b3, T) && !Has(b4, T);
        bool day1Engineers = gd.baseData.day == 1 && them.p_yaku == 1 && me.p_yaku == 1;
        int role = me.i_yaku;

        float CallTermsWithRisk(float risk)
        {
            float x = 0f;
            if ((Has(b1, T) || Has(b5, T)) && !white) x += 10f;
            else if ((Has(b2, T) || Has(b6, T)) && !white) x += 1f;
            else if (logic > 0.3f) x -= risk * risk * bLogic * (2f * Ar(L, Courage) + 2.5f);
            if (Has(b3, T)) x -= 10f;
            else if (Has(b4, T)) x -= 1f;
            return x;
        }

        void Clearance(bool publicTables)
        {
            if (white) N -= C(L, 0.75f);
            if (Has(f[8], T)) N -= C(L, 0.65f);
            else if (At(publicTables ? me.p_enemyRate : me.i_enemyRate, T) <= 0f) N -= C(L, 0.5f);
        }

        if (role <= 5)
        {
            float risk = Ravud.GetTohyoRisk(L, T);
            N += (At(me.i_rate, T) - AvgRate(them.p_yaku)) * (bLogic * 0.5f + logic * 0.5f);
            Clearance(publicTables: false);
            if (!pledged)
            {
                int known = (uint)T < (uint)me.knowledge.Count ? (int)me.knowledge[T] : 0;
                if (known != 0)
                {
                    float term = U(known) * logic * 2f;
                    if (known == (int)Setting.Yakuwari.y_Ravud) term *= 1f - risk;
                    N -= term;
                }
                else
                {
                    N -= 2f * U(them.p_yaku) * At(me.i_rate, T) * logic + U(them.p_yaku) * At(me.i_trust, T) * logicR;
                    if (day1Engineers) N -= A(L, Neat) * 0.5f + logic * 0.25f + Ar(L, Desire) * 0.25f;
                }
            }
            N += CallTermsWithRisk(risk);
            return N;
        }

        float r2 = Ravud.GetTohyoRisk(L, T);
        if (!Has(f[9], L))
        {
            N += (At(me.p_rate, T) - AvgRate(them.p_yaku)) * (bLogic * 0.5f + logic * 0.5f);
            if (!pledged)
            {
                N -= 2f * U(them.p_yaku) * At(me.p_rate, T) * logic + U(them.p_yaku) * At(me.p_trust, T) * logicR;
                if (day1Engineers) N -= A(L, Neat) * 0.4f + logic * 0.25f + Ar(L, Courage) * 0.35f;
            }
        }

        if (role == (int)Setting.Yakuwari.y_Fox)
        {
            Clearance(publicTables: true);
            if ((Has(b1, T) || Has(b5, T)) && !white) N += 10f;
            else if ((Has(b2, T) || Has(b6, T)) && !white) N += 1f;
            if (Has(b3, T)) N -= 10f;
            else if (Has(b4, T)) N -= 1f;
            return N;
        }

        // Kelmir (7) or AC adherent (6): the mode.
        bool ac = role == (int)Setting.Yakuwari.y_Kyojin;
        int a = Count(awake);
        int kAwake = gd.yakuAliveNum.Length > 7 ? gd.yakuAliveNum[7] : 0;
        Mode mode;
        if (a <= 3) mode = ac ? Mode.AC : Mode.K2;
        else if (a - 2 * kAwake > 1 || noSureAC || blackFinded) mode = Mode.Blend;
        else mode = ac ? Mode.AC : Mode.K1K2;

        float p7 = Ravud.GetRate(T, me.i_rateTbl, 7), p6 = Ravud.GetRate(T, me.i_rateTbl, 6);
        switch (mode)
        {
            case Mode.Blend:
                if (!Has(f[9], T))
                {
                    Clearance(publicTables: true);
                    float avg = Ravud.GetAverageTrust(L, T, false, false);
                    if (At(me.p_trust, T) > 0.45f - 0.5f * A(L, Neat) * Ar(L, Desire))
                    {
                        N -= p7 * (A(L, Neat) * 0.6f + Ar(L, Desire) * 0.4f) * (avg + (1f - avg) * 0.5f * A(L, Courage));
                        if (At(me.i_foxRate, T) <= 0f) N -= 0.3f * p6 * A(L, Neat);
                    }
                }
                N += CallTermsWithRisk(r2);
                break;
            case Mode.K1K2:
                N -= 100f * p7;
                if ((uint)T < (uint)me.knowledge.Count && me.knowledge[T] == Setting.Yakuwari.y_Ravud) N -= 100f;
                goto case Mode.K2;
            case Mode.K2:
                if (At(me.i_foxRate, T) <= 0f)
                {
                    N -= p6 * logic * 2f;
                    if (p6 >= 1f) N -= 100f;
                }
                break;
            case Mode.AC:
                N -= At(me.i_ravudRate, T) * (1f - gd.GetInsideTrust(L, T, true));
                if (At(me.i_ravudRate, T) >= 1f) N -= 100f;
                break;
        }

        if (ac)
        {
            if (them.i_yaku == (int)Setting.Yakuwari.y_Ravud)
            {
                if (At(me.i_ravudRate, T) >= 1f && !Has(f[9], L) && !Has(f[9], T) && gd.aliveNum * 0.5f - possibleK - 1 < 1f)
                {
                    float g = Util.GetRandF();
                    if (logic + bLogic > g * 0.5f) N -= 1000f;
                }
                float sence = B(L, Setting.E_abil.ab_Sence);
                if (sence >= 0.4f && !Has(f[9], T)) N -= 0.5f * sence;
            }
            if (T == lastK && possibleK == 1)
            {
                float g = Util.GetRandF();
                if (logic + bLogic > g * 0.5f) N -= 1000f;
            }
        }
        return N;
    }

    private enum Mode { Blend, K1K2, K2, AC }

    /// <summary>The tally, once every voter has voted: the positions with the most votes and their seats.</summary>
    public void Tally()
    {
        if (Counted) return;
        int top = 0;
        for (int i = Start; i < hyoList.Count; i++) top = Math.Max(top, hyoList[i]);
        selectedList.Clear();
        reitoKouho = 0;
        for (int i = Start; i < hyoList.Count; i++)
        {
            if (hyoList[i] != top) continue;
            selectedList.Add(i);
            int s = SeatAt(i);
            if ((uint)s < 16u) reitoKouho |= (ushort)(1 << s);
        }
        nowPlayer = maxTohyo_s + 1;
    }

    /// <summary>The game state that follows the tally (16 decided, 17 tie, 18 the same persons tied again).</summary>
    public int NextState()
    {
        const int decided = 16, tie = 17, tieAgain = 18;
        if (selectedList.Count == 1) return decided;
        var f = _gd.peopleFlg;
        if (reitoKouho != Candidates) return tie;
        if (reitoKouho != f[0]) return tieAgain;
        var rec = _gd.chara.Count > 0 ? _gd.chara[0].tohyo_rireki : null;
        int day = DayIndex(_gd.baseData.day);
        int ballots = rec is not null && day < rec.Count ? rec[day].Count : 0;
        return ballots >= 3 ? tieAgain : tie;
    }

    /// <summary>The decision: the next game state, then the candidate row becomes the chosen or tied set.</summary>
    public int Decide()
    {
        if (!Counted) Tally();
        int next = NextState();
        _gd.SetState(next);
        _gd.peopleFlg[1] = reitoKouho;
        return next;
    }
}
