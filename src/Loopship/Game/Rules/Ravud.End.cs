/*
 * Decides the loop's end by fixed precedence: scenario flags, then the fate of the player in seat
 * 0, then the balance of awake persons. CheckEnd needs the person sets and MakeYakuAliveNum
 * refreshed beforehand; debug builds compare both with the seats through AssertCountsLive.
 */
using System.Diagnostics;

namespace Loopship.Game.Rules;

// The loop end test.
public static partial class Ravud
{
    public const int end_None = -1;
    public const int end_PlayerAttacked = 0;
    public const int end_PlayerFrozen = 1;
    public const int end_CrewWin = 2;
    public const int end_KelmirWinWithPlayer = 3;
    public const int end_KelmirWin = 4;
    public const int end_BugWinPlayer = 5;
    public const int end_BugWin = 6;
    public const int end_Special7 = 7;
    public const int end_Special8 = 8;
    public const int end_Special9 = 9;
    public const int end_Special10 = 10;
    public const int end_Special11 = 11;
    public const int end_DayLimit = 12;

    /// <summary>
    /// Whether the loop is over and how: <see cref="end_None"/> while it goes on, else an end code 0..12.
    /// Reads the refreshed role counts (<c>yakuAliveNum</c>) and the awake row; changes nothing.
    /// </summary>
    public static int CheckEnd()
    {
        var g = mydata;
        var bd = g.baseData;
        ulong f = bd.sce_flg;
        // If several flags are set, the first one tested decides, so the order of these lines
        // matters; it does not follow the bit numbers.
        if ((f & (1UL << 19)) != 0) return end_Special7;
        if ((f & (1UL << 22)) != 0) return end_Special8;
        if ((f & (1UL << 23)) != 0) return end_Special9;
        if ((f & (1UL << 25)) != 0) return end_Special10;
        if ((f & (1UL << 20)) != 0) return end_Special11;
        if (g.chara.Count == 0) return end_None;
        var player = g.chara[0];
        if (player.doa == doaKamare) return end_PlayerAttacked;
        if (player.doa == doaShokei) return end_PlayerFrozen;

        int a = System.Numerics.BitOperations.PopCount((uint)(g.peopleFlg[0] & AllSeats));
        int k = g.yakuAliveNum[yRavud];
        int fox = g.yakuAliveNum[yFox];
        AssertCountsLive(a, k, fox);
        // The loop goes on while yRavud are fewer than half of the awake: 5 awake with 2 continue,
        // 4 with 2 end. From day 15 the same balance gives the day limit.
        if (k > 0 && a > 2 * k) return bd.day < 15 ? end_None : end_DayLimit;
        // Once the balance has ended the loop, an awake yFox takes the win from either side, so
        // this must precede the k == 0 test.
        if (fox != 0) return player.i_yaku == yFox ? end_BugWinPlayer : end_BugWin;
        if (k == 0) return end_CrewWin;
        // A yKyojin player shares the yRavud win.
        return player.i_yaku == yRavud || player.i_yaku == yKyojin ? end_KelmirWinWithPlayer : end_KelmirWin;
    }

    [Conditional("DEBUG")]
    private static void AssertCountsLive(int awake, int kelmir, int fox)
    {
        var ch = mydata.chara;
        int n = N;
        int la = 0, lk = 0, lf = 0;
        for (int s = 0; s < n; s++)
        {
            if (ch[s].doa != doaSeizon) continue;
            la++;
            if (ch[s].i_yaku == yRavud) lk++;
            if (ch[s].i_yaku == yFox) lf++;
        }
        Debug.Assert(la == awake && lk == kelmir && lf == fox,
            "CheckEnd: refreshed counts disagree with the seats (refresh the person sets and role counts first)");
    }
}
