/*
 * Registers the night step that acts in gs_SelectAttack and hands over to gs_SelectGuardian.
 * Select lets AddWishes put each computer attacker's weighted targets into shared static lists,
 * draws one entry, may redraw once, and may pass the attacker's scapegoat on in counterP. A
 * negative ad.type marks a finished computer choice; otherwise Record reads the player's answer.
 * Record then publishes the target in gd.osou, which the guardian's step weighs next, so this step
 * has to finish first.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using A = Loopship.Core.Setting.E_abil;
using T = Loopship.Core.Setting.E_att;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Loop;

/// <summary>
/// The Kelmir's attack of the night: every awake computer Kelmir's wishes go into one pool and one draw picks the
/// attacker and its target (the attacker may hand its scapegoat to the others as their aim); a Kelmir player
/// chooses alone on the target screen. The choice goes to <c>osou</c> and the attack history.
/// </summary>
public class SelectRavudScenario : LoopScenario
{
    /// <summary>Open-record mark: tonight's attack has been chosen.</summary>
    public const ushort ChosenMark = 0x400;

    /// <summary>A pool entry: attacker, target, power and the attacker's scapegoat in <c>type</c>.</summary>
    private static readonly List<SelPlayerData> s_pool = new(128);
    /// <summary>
    /// Targets whose power was 0.0001 or less; the first fallback when s_pool is empty.
    /// </summary>
    private static readonly List<SelPlayerData> s_low = new(128);
    /// <summary>
    /// Targets marked in the attacker's buf[13]. They are kept out of the normal draw whatever
    /// their power, and serve only when both other lists are empty.
    /// </summary>
    private static readonly List<SelPlayerData> s_reserve = new(128);

    public override void SetParam(int _id)
    {
        NightHeader(_id);
        Act(States(GameData.gs_SelectAttack), needs: af_First, forbids: AllButFirst, sets: af_Done, clears: af_First,
            needSelect: -1, forceForward: true, name: LoopSteps.BaseText(13, 0), nissi: new[] { LoopSteps.BaseText(13, 1) },
            select: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                if ((sd.flg & ChosenMark) != 0) return;
                Select(Data.gd, ref ad);
            },
            doIt: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                sd.flg |= ChosenMark;
                if (ad.type < 0) Data.gd.forwardNext = true;
                else LoopSteps.QueueTargetScreen(3);
            },
            doAfter: (ref GameData.scenarioData _, ref GameData.actionData ad) => Record(Data.gd, ref ad, id),
            finAtHere: GoOn);
        MoveOn(GameData.gs_SelectAttack, GameData.gs_SelectGuardian, LoopSteps.BaseText(13, 2));
    }

    /// <summary>The pool, low and reserve lists of the last selection (tests read them).</summary>
    public static IReadOnlyList<SelPlayerData> Pool => s_pool;
    public static IReadOnlyList<SelPlayerData> Low => s_low;
    public static IReadOnlyList<SelPlayerData> Reserve => s_reserve;

    /// <summary>
    /// Fills ad with attacker, target and perhaps a scapegoat. On a player turn it returns before
    /// the lists are cleared, so they still show the previous computer draw.
    /// </summary>
    public static void Select(GameData gd, ref GameData.actionData ad)
    {
        ad.canPlayUser = (ushort)(gd.peopleFlg[0] & ~gd.peopleFlg[6]);
        if (LoopSteps.PlayerTurn(gd, ad.canPlayUser, Y.y_Ravud))
        {
            ad.type = 2;
            ad.power = 1f;
            return;
        }
        s_pool.Clear();
        s_low.Clear();
        s_reserve.Clear();
        float sum = 0f;
        int n = Math.Min(gd.chara.Count, 16);
        for (int k = gd.baseData.autoMode; k < n; k++)
        {
            if ((ad.canPlayUser & (1u << k)) == 0 || gd.chara[k].i_yaku != (int)Y.y_Ravud) continue;
            // The sum must match the powers in s_pool, feints included, or the walk would favour
            // or miss entries at the end.
            sum += AddWishes(gd, k);
        }
        if (s_pool.Count == 0)
        {
            // Low entries come before reserve ones. Each weighs 0.0001, so the sum is that times
            // the count and the chances are equal.
            var from = s_low.Count > 0 ? s_low : s_reserve;
            if (from.Count == 0) return;
            s_pool.AddRange(from);
            sum = 0.0001f * from.Count;
        }
        int pick = LoopSteps.Walk(s_pool, sum);
        var e = s_pool[pick];
        int t = e.tgt;
        // The target's bit in the attacker's buf[0], or the raised-trust flag with character 11 as
        // target, calls for a second draw.
        bool secondThought = (gd.chara[e.main].buf.Count > 0 && (gd.chara[e.main].buf[0] & (1 << t)) != 0)
                             || ((gd.baseData.sce_flg & GameData.sf_MiroTrustRaised) != 0 && gd.chara[t].id == 11);
        // Redraws once, without checking the new result, and the attacker may change too. If one
        // target alone is marked and holds 0.3 of the sum, it ends up chosen about 0.09 of the
        // time.
        if (secondThought)
        {
            int again = WalkOrNone(s_pool, sum);
            if (again >= 0) e = s_pool[again];
        }
        ad.power = sum;
        ad.mainP = e.main;
        ad.targetP = e.tgt;
        int k2 = e.main;
        // Chance of passing on the scapegoat, which the entry carries in type. With all three
        // values at 0.5 it is 0.25 + 0.2 + 0.15 = 0.6, and with five or fewer alive it rises to
        // 0.85.
        float c = 0.5f * gd.GetAbil(k2, A.ab_Logic, false) + 0.4f * gd.GetAttr(k2, T.at_Desire, false)
                  + 0.3f * (1f - gd.GetAttr(k2, T.at_Neat, false));
        if (gd.aliveNum <= 5) c += 0.5f * gd.GetAbil(k2, A.ab_Logic, false);
        if (c > Util.GetRandF()) ad.counterP = e.type;
        ad.type = -1;
    }

    /// <summary>A second walk whose run off the end chooses nothing (the first draw then stands).</summary>
    private static int WalkOrNone(List<SelPlayerData> list, float sum)
    {
        float r = Util.GetRandF() * sum;
        for (int i = 0; i < list.Count; i++)
        {
            if (r < list[i].power) return i;
            r -= list[i].power;
        }
        return -1;
    }

    /// <summary>Kelmir <paramref name="k"/>'s entries for every target, with its feint; returns what it adds to the pool's sum.</summary>
    private static float AddWishes(GameData gd, int k)
    {
        // Both are worked out once per attacker and hold for all of its targets.
        int partner = AttackWeight.Partner(gd, k);
        int goat = AttackWeight.Scapegoat(gd, k);
        var me = gd.chara[k];
        int n = Math.Min(gd.chara.Count, 16);
        float sum = 0f;
        int best = -1, second = -1;
        float ib = 0f, isec = 0f;
        bool bestAttacked = false;
        float charisma = gd.GetAbil(k, A.ab_Charisma, false);
        for (int t = 0; t < n; t++)
        {
            // These seats enter no list, so not even the fallbacks can pick them.
            if (t == k || !LoopSteps.Awake(gd, t) || (gd.peopleFlg[10] & (1 << t)) != 0
                || gd.chara[t].i_yaku == (int)Y.y_Ravud) continue;
            float power = AttackWeight.Power(gd, k, t, partner, goat, false, out bool before);
            var entry = new SelPlayerData();
            if (me.buf.Count > 13 && (me.buf[13] & (1 << t)) != 0)
            {
                entry.Initialize(k, t, 0.0001f, goat);
                s_reserve.Add(entry);
                continue;
            }
            if (power <= 0.0001f)
            {
                entry.Initialize(k, t, 0.0001f, goat);
                s_low.Add(entry);
                continue;
            }
            if (t == 0) power *= AttackWeight.PlayerFactor(gd);
            // Charisma scales the attacker's whole share in the common pool: 25 at charisma 0, 100
            // at 1, so a charismatic attacker's wishes can count four times as much.
            power *= 75f * charisma + 25f;
            entry.Initialize(k, t, power, goat);
            s_pool.Add(entry);
            sum += power;
            // Tracks the two strongest targets for the feint. A new best pushes the old one down
            // to second, and bestAttacked follows the best only.
            if (power > ib)
            {
                second = best;
                isec = ib;
                best = t;
                ib = power;
                bestAttacked = before;
            }
            else if (power > isec)
            {
                second = t;
                isec = power;
            }
        }
        float logic = gd.GetAttr(k, T.at_Logic, false);
        float courage = gd.GetAttr(k, T.at_Courage, false);
        // The feint needs a clear favourite, at least 1.5 times the runner-up. A second seat is
        // only recorded with a power above zero, so testing it first keeps the division from
        // hitting zero.
        if (best >= 0 && second >= 0 && gd.yakuAlivableNum[(int)Y.y_Kari] > 0 && ib / isec >= 1.5f
            && AttackWeight.Margin(gd) >= 2 && logic >= 0.45f)
        {
            float g = 0f;
            for (int u = 0; u < n; u++)
            {
                if (u == best || u == k || gd.chara[u].doa != 0 || gd.chara[u].p_yaku != (int)Y.y_Murabito) continue;
                // Adds up this attacker's estimated rates of y_Kari over the y_Murabito seats with
                // doa 0, leaving out itself and the favourite.
                g += Ravud.GetRate(u, me.i_rateTbl, (int)Y.y_Kari);
            }
            // With courage and logic at 0.5 the factor is 0.75, so a g of 0.4 gives a feint chance
            // of 0.3.
            if (Util.GetRandF() < g * (0.3f * (1f - courage) + 0.5f + 0.2f * logic))
            {
                float x = bestAttacked ? 0.8f : 0.4f;
                // Part of the gap goes to the runner-up. For 60 against 30, courage 0.5 and a
                // random 0.5, x at 0.4 gives 25.5 and a total of 55.5; x at 0.8 gives 31.5 and
                // 61.5, past the favourite.
                float f = (ib - isec) * (0.3f * (1f - courage) + 0.5f + x * Util.GetRandF());
                if (second == 0) f *= AttackWeight.PlayerFactor(gd);
                var feint = new SelPlayerData();
                feint.Initialize(k, second, f, goat);
                // A further entry for the same seat, so its chance is that of both entries
                // together; the returned sum has to include it.
                s_pool.Add(feint);
                sum += f;
            }
        }
        return sum;
    }

    /// <summary>
    /// The attack's record at the phase end: the player's answer from the mailbox; nothing for no choice or a seat
    /// that is not awake; else <c>osou</c>, the night's history entry, the scapegoat handed on, the log line and the
    /// side's table of the night.
    /// </summary>
    public static void Record(GameData gd, ref GameData.actionData ad, int sid)
    {
        if (ad.type >= 0)
        {
            // Select leaves mainP unset on a player turn, so seat 0 is filled in here before the
            // checks.
            ad.mainP = 0;
            ad.targetP = Data.sp.GetSelect(0);
        }
        if (!LoopSteps.IsSeat(gd, ad.mainP) || !LoopSteps.Awake(gd, ad.targetP) || ad.targetP == ad.mainP) return;
        int t = ad.targetP;
        gd.osou = t;
        int night = gd.baseData.day - 1;
        // The unsigned comparison rejects a negative night as well as one past the end of the
        // array.
        if ((uint)night < (uint)gd.baseData.kami_rireki.Length) gd.baseData.kami_rireki[night] = (byte)t;
        // A scapegoat equal to tonight's target is not handed on.
        if (ad.counterP >= 0 && ad.counterP != t && LoopSteps.IsSeat(gd, ad.counterP))
        {
            float charisma = gd.GetAbil(ad.mainP, A.ab_Charisma, false);
            int n = Math.Min(gd.chara.Count, 16);
            for (int k2 = 0; k2 < n; k2++)
            {
                if (!LoopSteps.Awake(gd, k2) || gd.chara[k2].i_yaku != (int)Y.y_Ravud) continue;
                // The attacker takes its own scapegoat without a roll; the other awake y_Ravud
                // seats decide by chance.
                if (k2 == ad.mainP)
                {
                    gd.chara[k2].nerau = (byte)ad.counterP;
                    continue;
                }
                float neat = gd.GetAttr(k2, T.at_Neat, false);
                // With charisma 1 and neat and social at 0.5, no friendship gives 0.75 + 0.15 +
                // 0.1 = 1; a friendship of 1 toward the scapegoat lowers it to 0.75.
                float take = 0.75f * charisma - 0.5f * gd.GetFriend(k2, ad.counterP) * neat + 0.3f * (1f - neat)
                             + 0.2f * gd.GetAttr(k2, T.at_Social, false);
                if (Util.GetRandF() < take) gd.chara[k2].nerau = (byte)ad.counterP;
            }
        }
        gd.RegNissiData(sid, 0, ad.type >= 0 ? 4 : 132, LoopSteps.Talker(gd, ad.mainP), gd.chara[ad.mainP].i_yaku, t);
        int seats = gd.chara.Count;
        // Rebuilt with one zero per seat before IsNotY receives it, so nothing from an earlier
        // night carries over.
        gd.gTable.Clear();
        for (int i = 0; i < seats; i++) gd.gTable.Add(0);
        Ravud.IsNotY((int)Y.y_Ravud, t, gd.gTable);
    }
}
