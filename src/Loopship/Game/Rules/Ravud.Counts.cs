/*
 * Recomputes the store's per-role figures from the seats and the probability tables, overwriting
 * the previous figures in place. MakeTLerNum runs MakeYakuAliveNum first, because its surplus of
 * claimers is taken from the fresh claim counts. MakeYakuAlivableNum and MakeYakuRate use the rate
 * arrays instead, so those must be up to date before either is called. Each public method points
 * mydata at its argument, which makes N, Dealt and the other helpers read the same store that is
 * being written.
 */
using Loopship.Game.State;

namespace Loopship.Game.Rules;

// Role counts kept in the store around every rebuild of the role probabilities.
public static partial class Ravud
{
    /// <summary>Recounts awake, attacked and per-role figures, the open claims and the freeze-all possibilities.</summary>
    public static void MakeYakuAliveNum(GameData gamedata)
    {
        mydata = gamedata;
        var g = gamedata;
        var ch = g.chara;
        int n = N;
        g.aliveNum = 0;
        g.deadNum = 0;
        g.coldNum = 0;
        for (int r = 0; r < 9; r++)
        {
            g.yakuAliveNum[r] = 0;
            g.yakuCONum[r] = 0;
            g.yakuCOAliveNum[r] = 0;
            g.canCoByYaku[r] = false;
            g.canRollerYaku[r] = false;
        }
        for (int s = 0; s < n; s++)
        {
            // Until madeData is set, seats count as awake and nothing else, so the role and claim
            // figures stay at the zeros written above.
            if (!g.madeData)
            {
                g.aliveNum++;
                continue;
            }
            var c = ch[s];
            // A role number outside 0..8 is counted under 0, which keeps the array indexes below
            // in range.
            int py = (uint)c.p_yaku < 9u ? c.p_yaku : 0;
            int iy = (uint)c.i_yaku < 9u ? c.i_yaku : 0;
            switch (c.doa)
            {
                case doaSeizon:
                    g.yakuAliveNum[iy]++;
                    g.yakuCOAliveNum[py]++;
                    g.aliveNum++;
                    break;
                case doaKamare:
                    g.deadNum++;
                    break;
                case doaShokei:
                    g.coldNum++;
                    break;
            }
            // Claims count whatever the person's state. A doaFumei seat is counted here although
            // it enters none of the three totals, so those totals can add up to less than n.
            g.yakuCONum[py]++;
        }
        g.otherNum = g.aliveNum > 0 ? (g.aliveNum - 1) / 2 : 0;

        ulong all = g.baseData.sce_all_flg;
        // A lost claimer still fills yakuCONum, so the claim does not reopen when that person is
        // gone. The yLover claim stays open until two persons have made it.
        g.canCoByYaku[yUranai] = g.yakuCONum[yUranai] == 0 && Dealt(yUranai) > 0 && (all & GameData.saf_EngineerIntroduced) != 0;
        g.canCoByYaku[yReibai] = g.yakuCONum[yReibai] == 0 && Dealt(yReibai) > 0 && (all & GameData.saf_DoctorIntroduced) != 0;
        g.canCoByYaku[yLover] = g.yakuCONum[yLover] < 2 && Dealt(yLover) > 0 && (all & GameData.saf_PairIntroduced) != 0;
        g.canRollerYaku[yUranai] = CanRoller(yUranai);
        g.canRollerYaku[yReibai] = CanRoller(yReibai);
    }

    /// <summary>The engine's entry point of the counts: recounts, then the claimers beyond each role's holders.</summary>
    public static void MakeTLerNum(GameData gamedata)
    {
        MakeYakuAliveNum(gamedata);
        var g = gamedata;
        var ch = g.chara;
        int n = N;
        // For yMurabito the liars are counted directly, as claimers whose true role number is
        // above it; the other roles use claims minus dealt.
        int blackAsCrew = 0;
        for (int s = 0; s < n; s++)
            if (ch[s].p_yaku == yMurabito && ch[s].i_yaku > yMurabito) blackAsCrew++;
        for (int r = 0; r < 9; r++)
        {
            // Three claims on a role dealt once give 2. Fewer claims than dealt give a negative
            // number, which must be clamped before the ushort cast or it would wrap to a huge
            // count.
            int lie = r == yMurabito ? blackAsCrew : g.yakuCONum[r] - Dealt(r);
            g.yakuLieNum[r] = (ushort)Math.Max(0, lie);
        }
    }

    /// <summary>How many holders of each role can still be awake, as far as the public probabilities tell.</summary>
    public static void MakeYakuAlivableNum(GameData gamedata)
    {
        mydata = gamedata;
        var g = gamedata;
        var ch = g.chara;
        int n = N;
        Span<int> fig = stackalloc int[9];
        Span<bool> seen = stackalloc bool[9];
        for (int r = 0; r < 9; r++) fig[r] = Dealt(r);
        for (int s = 0; s < n; s++)
        {
            var c = ch[s];
            if (c.doa == doaSeizon)
            {
                // One awake person with a chance above zero is enough to keep a role possible; a
                // role nobody awake can hold ends at 0 whatever fig says.
                for (int r = 1; r <= 8; r++)
                    if (!seen[r] && Dealt(r) > 0 && GetRate(s, g.rateTbl, r) > 0) seen[r] = true;
                continue;
            }
            float rs = g.rate[s];
            if (rs >= 1)
            {
                // A lost person whose public rate is 1 is taken at their word, so the claimed role
                // loses one holder.
                if (c.p_yaku != yMurabito && (uint)c.p_yaku < 9u) fig[c.p_yaku]--;
            }
            else if (rs <= 0)
            {
                // A lost person with rate 0 takes one holder from the first hostile role that is
                // certain. Rates between 0 and 1 subtract nothing, so the figure is an upper
                // bound: three yRavud dealt and one such certain loss leave 2.
                if (GetRate(s, g.rateTbl, yRavud) >= 1) fig[yRavud]--;
                else if (GetRate(s, g.rateTbl, yKyojin) >= 1) fig[yKyojin]--;
                else if (GetRate(s, g.rateTbl, yFox) >= 1) fig[yFox]--;
            }
        }
        g.yakuAlivableNum[0] = (ushort)Math.Max(0, fig[0]);
        for (int r = 1; r <= 8; r++)
            g.yakuAlivableNum[r] = seen[r] ? (ushort)Math.Max(0, fig[r]) : (ushort)0;
    }

    /// <summary>Per public role: the least and the most believable claimer and the mean public probability.</summary>
    public static void MakeYakuRate(GameData gamedata)
    {
        mydata = gamedata;
        var g = gamedata;
        var ch = g.chara;
        int n = N;
        Span<int> count = stackalloc int[9];
        Span<float> sum = stackalloc float[9];
        Span<float> lowR = stackalloc float[9];
        Span<float> lowL = stackalloc float[9];
        Span<float> highR = stackalloc float[9];
        Span<float> highL = stackalloc float[9];
        var low = g.yakuLowRatePerson;
        var high = g.yakuHighRatePerson;
        for (int r = 0; r < 9; r++)
        {
            low[r] = -1;
            high[r] = -1;
            g.yakuAverageRate[r] = 0;
            // The start values lie outside 0..1, so the first claimer compared replaces them.
            lowR[r] = 2;
            lowL[r] = 2;
            highR[r] = -1;
            highL[r] = -1;
        }
        for (int s = 0; s < n; s++)
        {
            var c = ch[s];
            int r = c.p_yaku;
            if ((uint)r >= 9u) continue;
            float R = g.rate[s], L = g.lowrate[s];
            count[r]++;
            sum[r] += R;
            bool awake = c.doa == doaSeizon;
            if (awake)
            {
                if (R < lowR[r]) { lowR[r] = R; lowL[r] = L; low[r] = s; }
                else if (R == lowR[r])
                {
                    if (L < lowL[r]) { low[r] = s; lowL[r] = L; }
                    else if (L == lowL[r])
                    {
                        // A tie on both R and L leaves no single lowest person. If the same seat
                        // was also the highest, that is ambiguous too and is dropped with it.
                        if (low[r] == high[r]) high[r] = -1;
                        low[r] = -1;
                    }
                }
            }
            // For a role dealt once, claimers who are no longer awake also compete for the highest
            // place, while the lowest is sought among the awake only.
            if (awake || Dealt(r) == 1)
            {
                if (R > highR[r]) { highR[r] = R; highL[r] = L; high[r] = s; }
                else if (R == highR[r])
                {
                    if (L > highL[r]) { high[r] = s; highL[r] = L; }
                    else if (L == highL[r])
                    {
                        // The seat can have become the lowest just above and still tie here with a
                        // lost claimer: a lost one at 0.5 followed by an awake one at 0.5 with
                        // equal L clears both places.
                        if (low[r] == high[r] || s == low[r]) low[r] = -1;
                        high[r] = -1;
                    }
                }
            }
        }
        for (int r = 0; r < 9; r++)
        {
            if (count[r] == 0) continue;
            // A lone claimer is both lowest and highest and keeps only the highest place.
            if (low[r] == high[r]) low[r] = -1;
            if (lowR[r] >= 1) low[r] = -1;
            g.yakuAverageRate[r] = sum[r] / count[r];
        }
    }
}
