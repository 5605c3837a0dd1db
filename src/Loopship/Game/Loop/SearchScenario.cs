using Loopship.Core;
using Loopship.Game.State;

namespace Loopship.Game.Loop;

/// <summary>
/// The automatic loop planner: a table of aims, each a character event or loop-end scene the player has not seen yet
/// with the loop that gives it its chance; <see cref="Select"/> draws one reachable aim by weight and exposes its loop
/// (the fewest people, the Kelmir range, the roles needed or barred, the player's barred and favoured roles). Not a
/// scenario and nothing of it is saved; the loop set-up screen makes one for an automatic set-up.
/// </summary>
public sealed class SearchScenario
{
    /// <summary>One aim of the table: the aimed scenario, its two tests, the loop it asks for and its weight.</summary>
    public sealed class SearchContents
    {
        public delegate bool _IsGot(GameData gd);
        public delegate bool _CanGet(GameData gd);

        public int scenarioId;
        /// <summary>The aimed scene has already been seen.</summary>
        public _IsGot IsGot = static _ => false;
        /// <summary>The aimed scene can be reached now.</summary>
        public _CanGet CanGet = static _ => true;
        /// <summary>Roles the player must not hold, roles the player is preferably given (bit 1 &lt;&lt; role).</summary>
        public uint badYaku, goodYaku;
        /// <summary>Roles that must be in the loop, roles that must not be (each aim has lists of its own).</summary>
        public List<int> needYaku = new(), kinsiYaku = new();
        public int pMin = 15, gMin = 2, gMax = 5;
        public float power = 1f;

        public SearchContents() { }

        public SearchContents(int scenarioId, _IsGot isGot, _CanGet canGet, uint badYaku, uint goodYaku, List<int> needYaku,
            List<int> kinsiYaku, float power, int pMin, int gMin, int gMax)
        {
            this.scenarioId = scenarioId;
            IsGot = isGot;
            CanGet = canGet;
            this.badYaku = badYaku;
            this.goodYaku = goodYaku;
            this.needYaku = needYaku;
            this.kinsiYaku = kinsiYaku;
            this.power = power;
            this.pMin = pMin;
            this.gMin = gMin;
            this.gMax = gMax;
        }
    }

    /// <summary>A scenario id no scenario has: no aim chosen yet.</summary>
    public const int NoAim = 255;

    public readonly List<SearchContents> sc = new();
    public int scenarioId = NoAim;
    public int ninzu = 15;
    public int gmin = 2;
    public int gmax = 5;
    public uint badYaku;
    public uint goodYaku;
    /// <summary>Roles that must be in the loop: the chosen aim's, copied (the table's own lists stay untouched).</summary>
    public readonly List<int> needYaku = new();
    /// <summary>Roles that must not be in the loop: the chosen aim's, copied.</summary>
    public readonly List<int> kinsiYaku = new();

    private readonly List<int> _eligible = new(64);

    /// <summary>Appends the 57 aims in table order (or, when a test supplies <see cref="Aims"/>, those).</summary>
    public void Initialize()
    {
        if (Aims is { } given)
        {
            sc.AddRange(given());
            return;
        }
        foreach (var row in Table) sc.Add(row());
    }

    /// <summary>A table that tests put in place of the real one; null for the real table.</summary>
    public static Func<IEnumerable<SearchContents>>? Aims;

    /// <summary>The first aim of the table: no particular scenario, a plain loop of 9 or more people.</summary>
    public static SearchContents FirstAim() => Table[0]();

    /// <summary>Empties the table; the result fields keep their values.</summary>
    public void Delete() => sc.Clear();

    /// <summary>
    /// Draws one aim among those not seen, reachable and affordable by their scenario's people; true when one was
    /// chosen (its values copied into the result fields), false with every field left as it was.
    /// </summary>
    public bool Select(GameData gd)
    {
        _eligible.Clear();
        float sum = 0f;
        for (int i = 0; i < sc.Count; i++)
        {
            var a = sc[i];
            if (a.IsGot(gd)) continue;
            if (!a.CanGet(gd)) continue;
            if (a.scenarioId >= 1 && !Affordable(gd, a.scenarioId)) continue;
            _eligible.Add(i);
            sum += a.power;
        }
        float r = Util.GetRandF();
        if (_eligible.Count == 0) return false;
        float x = sum * r;
        foreach (int i in _eligible)
        {
            var a = sc[i];
            if (a.power > x)
            {
                badYaku = a.badYaku;
                goodYaku = a.goodYaku;
                needYaku.Clear();
                needYaku.AddRange(a.needYaku);
                kinsiYaku.Clear();
                kinsiYaku.AddRange(a.kinsiYaku);
                gmin = a.gMin;
                gmax = a.gMax;
                scenarioId = a.scenarioId;
                ninzu = a.pMin;
                return true;
            }
            x -= a.power;
        }
        return false;
    }

    /// <summary>
    /// The aimed scenario's first main and first target character (lowest ids of its masks) have the resource it costs;
    /// a resource byte equal to the cost passes.
    /// </summary>
    private static bool Affordable(GameData gd, int sid)
    {
        if ((uint)sid >= (uint)Data.Scenario.Length || Data.Scenario[sid] is not { } s) return true;
        var res = gd.baseData.s_chara_resource;
        int m = gd.GetZeroNum(s.selMainFlg);
        if (m < 15 && (res == null || m >= res.Length || s.eatMain * 255f > res[m])) return false;
        int t = gd.GetZeroNum(s.selTgtFlg);
        if (t < 15 && (res == null || t >= res.Length || s.eatTgt * 255f > res[t])) return false;
        return true;
    }

    // ---- the aim table ---------------------------------------------------------------------------------------------

    private const int Pell = 0, Vesa = 1, Iko = 2, Dovan = 3, Fenna = 4, Dreth = 5, Wylo = 6, Quorl = 7, Pyrel = 8,
        Calder = 9, Ardo = 10, Miro = 11, Nirel = 12, Lunet = 13, Telv = 14;

    /// <summary>Bit <paramref name="bit"/> of a character's special-note word (64-bit: Dovan's bits 32 and 33 too).</summary>
    private static bool N(GameData gd, int cid, int bit)
    {
        var w = gd.baseData.s_chara_all_flg;
        return w != null && (uint)cid < (uint)w.Length && (w[cid] & (1UL << bit)) != 0;
    }

    private static bool S(GameData gd, int bit) => (gd.baseData.sce_all_flg & (1UL << bit)) != 0;
    private static int L(GameData gd) => gd.baseData.loop;

    private static float Charm()
    {
        var abil = Data.Chara[0].abil;
        return abil != null && abil.Count > (int)Setting.E_abil.ab_Charm ? abil[(int)Setting.E_abil.ab_Charm] : 0f;
    }

    private static bool VesaFour(GameData gd)
    {
        var w = gd.baseData.s_chara_all_flg;
        return w != null && Util.Count16((uint)(w[Vesa] & 0xFF)) > 3;
    }

    private static readonly SearchContents._IsGot Never = static _ => false;
    private static readonly SearchContents._CanGet Always = static _ => true;

    private static SearchContents._IsGot Got(int cid, int bit) => gd => N(gd, cid, bit);
    private static SearchContents._IsGot GotStory(int bit) => gd => S(gd, bit);

    private static Func<SearchContents> Aim(int sid, SearchContents._IsGot got, SearchContents._CanGet can, uint bad, uint good,
        int[] need, int[] kinsi, int pMin, int gMin, int gMax, float power)
        => () => new SearchContents(sid, got, can, bad, good, new List<int>(need), new List<int>(kinsi), power, pMin, gMin, gMax);

    private static readonly int[] None = Array.Empty<int>();
    private static int[] R(params int[] roles) => roles;

    /// <summary>The 57 aims, in table order (the draw walks them in this order).</summary>
    private static readonly Func<SearchContents>[] Table =
    {
        Aim(0, Never, Always, 1, 0, None, None, 9, 2, 5, 0.01f),
        Aim(36, Got(Wylo, 1), gd => L(gd) < 40 && (L(gd) < 25 || Charm() < 0.29f), 449, 62, R(1), R(8), 9, 3, 5, 1f),
        Aim(60, gd => N(gd, Wylo, 2) && N(gd, Pell, 9), gd => N(gd, Wylo, 1) || L(gd) >= 40 || (L(gd) >= 25 && Charm() > 0.29f),
            383, 128, R(1), None, 9, 2, 4, 3f),
        Aim(62, Got(Wylo, 4), gd => N(gd, Pell, 9), 449, 62, R(1), None, 9, 2, 4, 1f),
        Aim(41, Got(Pyrel, 1), Always, 449, 62, R(1), R(8), 7, 1, 3, 0.5f),
        Aim(75, Got(Pyrel, 3), Always, 449, 62, R(1, 6), None, 7, 2, 4, 1f),
        Aim(76, Got(Pyrel, 4), Always, 449, 62, R(1), None, 9, 2, 5, 1f),
        Aim(78, Got(Pyrel, 5), gd => N(gd, Pyrel, 4) && N(gd, Miro, 1) && N(gd, Lunet, 2), 449, 62, R(1), None, 15, 3, 4, 1f),
        Aim(79, Got(Pyrel, 6), gd => N(gd, Pyrel, 3) && N(gd, Pyrel, 4) && L(gd) >= 60, 383, 128, R(1), R(8), 13, 3, 3, 2f),
        Aim(53, Got(Vesa, 1), Always, 449, 62, R(1), R(8), 7, 1, 3, 1f),
        Aim(80, Got(Vesa, 2), Always, 129, 0, R(1), None, 9, 2, 4, 1f),
        Aim(81, Got(Vesa, 3), VesaFour, 383, 128, R(1, 2, 3), None, 15, 3, 5, 1f),
        Aim(83, GotStory(39), gd => N(gd, Vesa, 2), 449, 62, R(1), R(8), 11, 2, 3, 2f),
        Aim(45, Got(Ardo, 1), gd => L(gd) < 35, 449, 62, R(1), R(8), 9, 2, 3, 1f),
        Aim(111, Got(Ardo, 3), gd => N(gd, Ardo, 2) && (N(gd, Ardo, 1) || L(gd) >= 35), 449, 62, R(1), R(4), 15, 3, 4, 1f),
        Aim(109, Got(Telv, 3), gd => N(gd, Miro, 1) && (N(gd, Telv, 2) || N(gd, Iko, 1)), 17, 0, R(1, 4), None, 15, 3, 4, 2f),
        Aim(114, GotStory(36), gd => N(gd, Ardo, 2) && N(gd, Telv, 2) && N(gd, Telv, 3), 449, 2, R(1, 6), R(8), 11, 2, 4, 2f),
        Aim(115, Got(Telv, 4), gd => S(gd, 36), 449, 62, R(1), R(8), 13, 2, 3, 1f),
        Aim(99, Got(Nirel, 5), gd => L(gd) >= 40, 259, 0, R(8), None, 7, 1, 3, 2f),
        Aim(67, Got(Dovan, 3), gd => N(gd, Dovan, 33), 0, 0, R(1, 6, 8), None, 9, 2, 5, 1f),
        Aim(68, Got(Dovan, 4), gd => N(gd, Dovan, 2) && N(gd, Dovan, 3), 0, 0, R(1, 2), None, 15, 2, 5, 1f),
        Aim(118, Got(Dovan, 5), gd => N(gd, Dovan, 4) && N(gd, Calder, 4), 449, 8, R(1, 3), None, 11, 2, 3, 3f),
        Aim(119, GotStory(34), gd => N(gd, Dovan, 5), 467, 60, R(8), None, 11, 2, 4, 5f),
        Aim(91, Got(Quorl, 1), gd => S(gd, 40) || L(gd) >= 80, 0, 0, R(1, 8), None, 13, 2, 4, 1f),
        Aim(92, Got(Quorl, 4), gd => N(gd, Quorl, 1) && N(gd, Quorl, 3), 449, 62, None, R(4), 15, 3, 4, 1f),
        Aim(102, Got(Miro, 1), Always, 257, 0, R(1), None, 7, 1, 3, 2f),
        Aim(127, Got(Miro, 5), gd => N(gd, Dovan, 5) && S(gd, 30) && S(gd, 39), 449, 62, None, None, 15, 3, 4, 1f),
        Aim(74, Got(Lunet, 2), gd => N(gd, Lunet, 1), 383, 128, R(1), None, 13, 3, 4, 1.5f),
        Aim(73, GotStory(28), gd => N(gd, Miro, 1), 383, 128, None, None, 9, 2, 4, 5f),
        Aim(96, Got(Dreth, 4), gd => N(gd, Calder, 2), 0, 0, R(1, 2), None, 11, 2, 4, 1f),
        Aim(54, Got(Iko, 1), gd => L(gd) < 30, 449, 62, R(1), R(8), 9, 3, 5, 1f),
        Aim(121, Got(Iko, 3), Always, 449, 62, None, R(8), 7, 2, 4, 1f),
        Aim(125, Got(Iko, 4), gd => N(gd, Iko, 2) && N(gd, Iko, 3) && S(gd, 33), 383, 128, None, None, 12, 2, 3, 2f),
        Aim(133, Got(Iko, 1), gd => L(gd) >= 25, 383, 128, R(1), R(8), 9, 2, 4, 5f),
        Aim(116, Got(Fenna, 1), gd => N(gd, Dreth, 5), 0, 62, R(1), None, 9, 2, 3, 1f),
        Aim(124, Got(Fenna, 4), gd => N(gd, Fenna, 1) && N(gd, Fenna, 2) && N(gd, Fenna, 3), 449, 62, R(1), None, 15, 3, 4, 1f),
        Aim(87, Got(Calder, 3), gd => N(gd, Calder, 2) && S(gd, 28) && L(gd) >= 40, 449, 62, R(1, 8), None, 15, 3, 3, 3f),
        Aim(88, Got(Calder, 4), gd => N(gd, Calder, 3), 385, 8, R(3), None, 9, 2, 3, 3f),
        Aim(33, Got(Dovan, 1), Always, 449, 62, R(1), R(8), 7, 1, 3, 0.5f),
        Aim(49, Got(Nirel, 1), Always, 449, 62, R(1), None, 7, 1, 3, 0.5f),
        Aim(98, Got(Nirel, 3), Always, 259, 0, R(1, 8), None, 9, 2, 4, 1f),
        Aim(66, Got(Dovan, 33), gd => N(gd, Dovan, 32), 0, 0, R(1, 3, 8), None, 9, 2, 5, 1f),
        Aim(86, Got(Calder, 1), gd => (N(gd, Vesa, 1) && N(gd, Vesa, 2) && S(gd, 31)) || (L(gd) >= 30 && (N(gd, Vesa, 1) || S(gd, 31))),
            0, 0, None, None, 15, 3, 3, 3f),
        Aim(63, Got(Wylo, 5), gd => N(gd, Miro, 4), 0, 0, None, None, 15, 2, 5, 0.5f),
        Aim(110, Got(Ardo, 2), Always, 0, 0, None, None, 9, 1, 5, 0.5f),
        Aim(113, Got(Ardo, 6), gd => N(gd, Telv, 4), 0, 0, None, None, 13, 2, 3, 0.5f),
        Aim(108, Got(Ardo, 4), gd => N(gd, Calder, 1), 0, 0, None, None, 15, 3, 3, 1f),
        Aim(71, Got(Lunet, 1), gd => N(gd, Miro, 1), 0, 0, None, None, 9, 2, 5, 0.5f),
        Aim(90, Got(Quorl, 3), gd => N(gd, Quorl, 2) && N(gd, Calder, 3), 0, 0, None, None, 11, 2, 5, 1f),
        Aim(95, Got(Dreth, 3), gd => L(gd) >= 30, 0, 0, None, None, 15, 2, 5, 0.5f),
        Aim(97, Got(Dreth, 5), gd => N(gd, Fenna, 2), 0, 0, None, None, 9, 2, 4, 0.5f),
        Aim(122, Got(Fenna, 2), Always, 0, 0, None, None, 7, 1, 5, 0.5f),
        Aim(94, Got(Dreth, 2), gd => N(gd, Dreth, 1), 0, 0, None, None, 9, 2, 5, 0.5f),
        Aim(64, Got(Dovan, 2), Always, 0, 0, None, None, 7, 1, 5, 0.5f),
        Aim(107, Got(Telv, 1), Always, 0, 0, None, None, 11, 2, 5, 0.5f),
        Aim(61, Got(Wylo, 3), Always, 0, 0, None, R(4), 7, 1, 5, 0.5f),
        Aim(106, GotStory(35), gd => S(gd, 34), 449, 62, None, R(8), 7, 1, 5, 1f),
    };
}
