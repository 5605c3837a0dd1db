/*
 * Runs the statements that follow an opening suspicion or defence. Each Select copies the
 * participants from the opening record into ad, scores who may speak, and leaves speaker, type and
 * power there; the matching DoIt applies the social effects and adds its logic and performance to
 * the record. The record's power fields hold the opener's side and its cpower fields the opposing
 * side. Its power3 and cpower3 act as a pull that lets others join and shrinks by 0.3 with each
 * one. A counter has to be stored before anyone can join it, because it sets counterP and cpower3.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Ab = Loopship.Core.Setting.E_abil;

namespace Loopship.Game.Discussion;

// The follow-ups of a suspicion or a defence: joining it (1, 6), countering it (2, 7) and joining the counter (3, 8),
// the replies of the suspected and the defended (4, 9). Each reads and writes the opening record of the chain.
public sealed partial class RavudNormalScenario
{
    // ---- 1: join the suspicion ----------------------------------------------------------------------------------

    private void JoinSuspicionSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        // Without an opening record there is nothing to follow, and ad stays untouched.
        if (!Opening.TryGet(out var o)) return;
        ad.targetP = o.targetP;
        ad.tuizuiP = o.tuizuiP;
        int k = o.type;
        float trp = o.power3;
        ad.canPlayUser = (ushort)(MaySpeak() & ~Bit(ad.targetP));
        _walk.Clear();
        // The pull decides how many can join, since each joiner takes 0.3 from it: starting at
        // 0.8, the checks see 0.8, 0.5 and 0.2, and the fourth sees -0.1 and scores nobody.
        if (trp > 0f)
        {
            for (int s = FirstSpeaker; s < Seats; s++)
            {
                if (!Has(ad.canPlayUser, s)) continue;
                float r = Ravud.GetUtagaiTuizuiRate(s, o.mainP, ad.targetP, k, trp);
                if (!(r > K)) continue;
                var p = new Persona(s);
                // Openings of type 0 and 1 draw in people low in logic, later types people low in
                // neatness; low courage and high desire help in both cases.
                if (k <= 1) _walk.Add(s, ad.targetP, r * 100f * (0.4f * (1f - p.Co) + 0.3f * (1f - p.Lg) + 0.3f * p.De), 0);
                else _walk.Add(s, ad.targetP, r * 100f * (0.4f * (1f - p.Co) + 0.3f * (1f - p.Ne) + 0.3f * p.De), 1);
            }
        }
        _walk.Finish(ref ad);
    }

    /// <summary>
    /// Adds one follower to the suspicion. Invalid seats or a missing record end it before anything
    /// is changed.
    /// </summary>
    private void JoinSuspicionDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int j = ad.mainP, t = ad.targetP;
        if (!IsSeat(j) || !IsSeat(t) || !Opening.TryGet(out var o)) return;
        Spoke(j);
        int k = o.type;
        var cj = gd.chara[j];
        // The player's type is worked out here from the opening and the target's shown rate,
        // replacing what the selection left in ad.
        if (j == 0 && gd.baseData.autoMode != 0) ad.type = k < 2 || cj.p_rate[t] >= 1f ? 0 : 1;
        // A hostile speaker lies when joining against somebody it privately trusts or knows to be
        // genuine, the same test as TrustsPrivately.
        if (ad.type >= 1 && Hostile(j) && ((cj.i_trust[t] >= 0.65f && cj.i_rate[t] > 0f) || cj.i_rate[t] >= 1f))
            gd.isLie = 0.025f;

        bool player = cj.id == 0;
        // The opening's type picks the line, limited to entries 0 to 5; the player's character
        // uses entry 0.
        int x = player ? 0 : Math.Clamp(k, 0, 5);
        SpokenLine line;
        if (!player && cj.p_trust[t] >= 0.55f)
            line = Line(j, static c => c.t_suspect_t1, "t_suspect_t1", x, Name(t), Name(o.mainP));
        else
        {
            // Entry 6 is for a speaker who shows neither trust nor any rate for the target. The x
            // >= 1 test keeps it from the player and from openings of type 0.
            if (cj.p_trust[t] <= 0f && x >= 1 && cj.p_rate[t] <= 0f) x = 6;
            line = Line(j, static c => c.t_suspect_t0, "t_suspect_t0", x, Name(t), Name(o.mainP));
        }

        gd.GainHate(j, 0.05f);
        // The opener's charisma sets how strongly the joiner is swayed: from rate 0 to 1, the
        // private trust loss grows from 0.025 to 0.1.
        float c = Ravud.GetCharismaRate(o.mainP, t);
        gd.ChangeInsideTrust(j, t, -0.075f * c - 0.025f);
        // Private trust is read again after the loss above, so this call works from the lowered
        // value. The step itself is -0.05 at charisma rate 0 and -0.2 at rate 1.
        gd.ChangePersonaTrust(j, t, -0.05f - 0.15f * c, gd.GetInsideTrust(j, t, false) - 0.05f - 0.15f * c, 0.45f, true);
        if (k <= 3) gd.ChangeFriend(j, t, -0.3f * c - 0.1f, false);
        var pt = new Persona(t);
        // The suspected person resents the joiner. For personality values from 0 to 1 it loses
        // 0.025 to 0.125 trust and 0.05 to 0.2 friendship.
        gd.ChangeInsideTrust(t, j, -(0.1f * (0.4f * (1f - pt.Ne) + 0.6f * (1f - pt.Pl)) + 0.025f));
        gd.ChangeFriend(t, j, -(0.15f * (0.4f * (1f - pt.Ne) + 0.6f * pt.De) + 0.05f), false);

        // The joiner bit, the added powers and the reduced pull only reach the next follower
        // through Store, so all of them are set before it.
        o.tuizuiP |= Bit(j);
        o.power += 50f * Ravud.GetAttackLogic(j, t, 1f, 0.5f);
        o.power2 += 50f * Ravud.GetAttackPerform(j, t, 1f, 0.5f);
        o.power3 -= 0.3f;
        Opening.Store(o);
        Staging.Follower(j, t, line);
    }

    // ---- 3: join the counter --------------------------------------------------------------------------------------

    private void JoinCounterSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!Opening.TryGet(out var o)) return;
        var gd = Data.gd;
        ad.targetP = o.targetP;
        ad.tuizuiP = o.tuizuiP;
        ad.counterP = o.counterP;
        ad.ctuizuiP = o.ctuizuiP;
        int k = o.type;
        float trp = o.cpower3;
        // The target cannot join its own cover, and when two or fewer vote candidates remain,
        // these are left out too.
        ad.canPlayUser = WithoutFewCandidates((ushort)(MaySpeak() & ~Bit(ad.targetP)), 2);
        _walk.Clear();
        if (trp > 0f)
        {
            for (int s = FirstSpeaker; s < Seats; s++)
            {
                if (!Has(ad.canPlayUser, s)) continue;
                float r = Ravud.GetUtagaiHanronTuizuiRate(s, o.mainP, ad.targetP, o.counterP, k, trp);
                if (!(r > K)) continue;
                var p = new Persona(s);
                var cs = gd.chara[s];
                // Type 0 needs an early opening type and a speaker who shows some trust and some
                // rate for the target. Everyone else joins as type 1, where sociability counts
                // instead of low logic.
                if (k <= 1 && IsSeat(ad.targetP) && cs.p_trust[ad.targetP] > 0f && cs.p_rate[ad.targetP] > 0f)
                    _walk.Add(s, ad.targetP, r * 100f * (0.3f * (1f - p.Co) + 0.3f * (1f - p.Lg) + 0.4f * p.Ne), 0);
                else
                    _walk.Add(s, ad.targetP, r * 100f * (0.3f * (1f - p.Co) + 0.3f * p.So + 0.4f * p.Ne), 1);
            }
        }
        // The target was already taken from the opening record above, so the walk is told not to
        // set it.
        _walk.Finish(ref ad, setTarget: false);
    }

    private void JoinCounterDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int j = ad.mainP, t = ad.targetP;
        if (!IsSeat(j) || !IsSeat(t) || !Opening.TryGet(out var o)) return;
        // Entry 18 collects the people this speaker has spoken up for; the defending statements
        // set it and the attacking ones do not.
        MarkBuf(j, 18, t);
        Spoke(j);
        int k = o.type;
        var cj = gd.chara[j];
        if (j == 0 && gd.baseData.autoMode != 0) ad.type = k < 2 || cj.p_rate[t] <= 0f ? 0 : 1;
        // Here the lie runs the other way: a hostile speaker covers for somebody it privately
        // distrusts.
        if (ad.type >= 1 && Hostile(j) && DistrustsPrivately(cj, t)) gd.isLie = 0.025f;
        bool cold = cj.id != 0 && cj.p_trust[t] <= 0.45f;
        var line = cold
            ? Line(j, static c => c.t_hanron_t1, "t_hanron_t1", 0, Name(t), Name(o.mainP), Name(o.counterP))
            : Line(j, static c => c.t_hanron_t0, "t_hanron_t0", 0, Name(t), Name(o.mainP), Name(o.counterP));
        gd.GainHate(j, 0.05f);
        // The sway comes from the person who countered, measured against the opener, not from the
        // opener as when joining the suspicion.
        float c = Ravud.GetHanronCharismaRate(o.counterP, o.mainP);
        // Raises private trust by 0.04 to 0.1 for a rate from 0 to 1. It comes first because the
        // next call reads the raised value.
        gd.ChangeInsideTrust(j, t, 0.06f * c + 0.04f);
        gd.ChangePersonaTrust(j, t, 0.1f * c + 0.05f, 0.55f, gd.GetInsideTrust(j, t, false), false);
        var pt = new Persona(t);
        gd.ChangeInsideTrust(t, j, 0.0375f * (0.4f * (1f - pt.Co) + 0.6f * pt.Lg) + 0.01f);
        gd.ChangeFriend(t, j, 0.05f * (0.4f * pt.Ne + 0.6f * pt.De) + 0.025f, false);
        o.ctuizuiP |= Bit(j);
        // Joiners of this counter add at a scale of 25, half of what a joiner adds to the
        // suspicion, so equal numbers on both sides do not balance out.
        o.cpower += 25f * Ravud.GetCoverLogic(j, t, 1f);
        o.cpower2 += 25f * Ravud.GetCoverPerform(j, t, 1f);
        o.cpower3 -= 0.3f;
        Opening.Store(o);
        Staging.Follower(j, t, line);
    }

    /// <summary>Privately distrusts the target, or knows it for an enemy: (I ≤ 0.35 and Ir &lt; 1) or Ir ≤ 0.</summary>
    private static bool DistrustsPrivately(GameData.character c, int t) =>
        (c.i_trust[t] <= 0.35f && c.i_rate[t] < 1f) || c.i_rate[t] <= 0f;

    /// <summary>Privately trusts the target, or knows it for genuine: (I ≥ 0.65 and Ir &gt; 0) or Ir ≥ 1.</summary>
    private static bool TrustsPrivately(GameData.character c, int t) =>
        (c.i_trust[t] >= 0.65f && c.i_rate[t] > 0f) || c.i_rate[t] >= 1f;

    // ---- 6: join the defence --------------------------------------------------------------------------------------

    private void JoinDefenceSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!Opening.TryGet(out var o)) return;
        var gd = Data.gd;
        ad.targetP = o.targetP;
        ad.tuizuiP = o.tuizuiP;
        int k = o.type;
        float trp = o.power3;
        // As with other statements in the target's favour, vote candidates are dropped from the
        // speakers when only two or fewer are left.
        ad.canPlayUser = WithoutFewCandidates((ushort)(MaySpeak() & ~Bit(ad.targetP)), 2);
        _walk.Clear();
        if (trp > 0f)
        {
            for (int s = FirstSpeaker; s < Seats; s++)
            {
                if (!Has(ad.canPlayUser, s)) continue;
                float r = Ravud.GetKabaiTuizuiRate(s, o.mainP, ad.targetP, k, trp);
                if (!(r > K)) continue;
                var p = new Persona(s);
                // Both branches record type 0 for a defence from feeling; a speaker who shows no
                // rate for the target is merely weighed differently, by low playfulness instead of
                // low logic.
                if (k == 0 && IsSeat(ad.targetP) && gd.chara[s].p_rate[ad.targetP] > 0f)
                    _walk.Add(s, ad.targetP, r * 100f * (0.3f * (1f - p.Co) + 0.4f * (1f - p.Lg) + 0.3f * p.Ne), 0);
                else
                    _walk.Add(s, ad.targetP, r * 100f * (0.3f * (1f - p.Co) + 0.4f * (1f - p.Pl) + 0.3f * p.Ne), k);
            }
        }
        _walk.Finish(ref ad);
    }

    private void JoinDefenceDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int j = ad.mainP, t = ad.targetP;
        if (!IsSeat(j) || !IsSeat(t) || !Opening.TryGet(out var o)) return;
        MarkBuf(j, 18, t);
        Spoke(j);
        int k = o.type;
        var cj = gd.chara[j];
        // The player takes over the reason of the opening defence.
        if (j == 0 && gd.baseData.autoMode != 0) ad.type = k;
        if (ad.type >= 1 && Hostile(j) && DistrustsPrivately(cj, t)) gd.isLie = 0.025f;
        bool cold = cj.id != 0 && cj.p_trust[t] <= 0.45f;
        var line = cold
            ? Line(j, static c => c.t_trust_t1, "t_trust_t1", 0, Name(t), Name(o.mainP))
            : Line(j, static c => c.t_trust_t0, "t_trust_t0", 0, Name(t), Name(o.mainP));
        gd.GainHate(j, 0.05f);
        // The target's charm counts a quarter and the defender's charisma fully, capped at 1:
        // charm 0.8 and charisma 0.9 make 1.1, so 1 is used.
        float c = Math.Min(1f, 0.25f * Abil(t, Ab.ab_Charm) + Abil(o.mainP, Ab.ab_Charisma));
        gd.ChangeInsideTrust(j, t, 0.075f * c + 0.025f);
        // Uses the private trust already raised by the call above; the step runs from 0.05 to 0.2
        // as c goes from 0 to 1.
        gd.ChangePersonaTrust(j, t, 0.15f * c + 0.05f, 0.55f, 0.15f * c + gd.GetInsideTrust(j, t, false) + 0.05f, false);
        // Only a defence from feeling also makes friends: between 0.1 and 0.4 is added, depending
        // on c.
        if (k == 0) gd.ChangeFriend(j, t, 0.3f * c + 0.1f, false);
        var pt = new Persona(t);
        gd.ChangeInsideTrust(t, j, 0.075f * (0.6f * pt.De + 0.4f * (1f - pt.Lg)) + 0.025f);
        gd.ChangeFriend(t, j, 0.1125f * (0.7f * pt.Ne + 0.3f * pt.So) + 0.0375f, false);
        // Support goes to the opener's side of the record at a scale of 50, and the pull drops by
        // 0.3 for the next possible joiner.
        o.tuizuiP |= Bit(j);
        o.power += 50f * Ravud.GetCoverLogic(j, t, 1f);
        o.power2 += 50f * Ravud.GetCoverPerform(j, t, 1f);
        o.power3 -= 0.3f;
        Opening.Store(o);
        Staging.Follower(j, t, line);
    }

    // ---- 8: join the counter to a defence ---------------------------------------------------------------------------

    private void JoinCounterDefenceSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!Opening.TryGet(out var o)) return;
        ad.targetP = o.targetP;
        ad.tuizuiP = o.tuizuiP;
        ad.counterP = o.counterP;
        ad.ctuizuiP = o.ctuizuiP;
        int k = o.type;
        float trp = o.cpower3;
        // Speaking against the target is open to vote candidates however few remain, unlike
        // joining a counter in the target's favour.
        ad.canPlayUser = (ushort)(MaySpeak() & ~Bit(ad.targetP));
        _walk.Clear();
        if (trp > 0f)
        {
            for (int s = FirstSpeaker; s < Seats; s++)
            {
                if (!Has(ad.canPlayUser, s)) continue;
                float r = Ravud.GetKabaiHanronTuizuiRate(s, o.mainP, ad.targetP, o.counterP, k, trp);
                if (!(r > K)) continue;
                var p = new Persona(s);
                // The joiner keeps the type of the opening defence, so the attack is about the
                // same reason that was given for the trust.
                _walk.Add(s, ad.targetP, r * 100f * (0.3f * (1f - p.Co) + 0.4f * p.De + 0.3f * p.Ne), k);
            }
        }
        _walk.Finish(ref ad, setTarget: false);
    }

    /// <summary>
    /// Adds a follower to the attack on the defended person. Entry 18 is not marked, since the
    /// speaker does not stand up for the target.
    /// </summary>
    private void JoinCounterDefenceDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int j = ad.mainP, t = ad.targetP;
        if (!IsSeat(j) || !IsSeat(t) || !Opening.TryGet(out var o)) return;
        Spoke(j);
        int d = o.mainP;
        var cj = gd.chara[j];
        if (j == 0 && gd.baseData.autoMode != 0) ad.type = o.type;
        // Attacking is a lie for a hostile speaker who privately trusts the target or knows it to
        // be genuine.
        if (ad.type >= 1 && Hostile(j) && TrustsPrivately(cj, t)) gd.isLie = 0.025f;
        bool warm = cj.id != 0 && cj.p_trust[t] >= 0.55f;
        var line = warm
            ? Line(j, static c => c.t_thanron_t1, "t_thanron_t1", 0, Name(t), Name(d))
            : Line(j, static c => c.t_thanron_t0, "t_thanron_t0", 0, Name(t), Name(d));
        gd.GainHate(j, 0.05f);
        float c = Ravud.GetHanronCharismaRate(o.counterP, d);
        gd.ChangeInsideTrust(j, t, -0.075f * c - 0.025f);
        // Follows the private trust loss above and so starts from the lowered value, in the same
        // order as when joining a suspicion.
        gd.ChangePersonaTrust(j, t, -0.05f - 0.15f * c, gd.GetInsideTrust(j, t, false) - 0.05f - 0.15f * c, 0.45f, true);
        var pt = new Persona(t);
        gd.ChangeInsideTrust(t, j, -(0.0375f * (0.4f * pt.So + 0.6f * (1f - pt.Lg)) + 0.0125f));
        gd.ChangeFriend(t, j, -(0.05f * (0.3f * (1f - pt.Ne) + 0.7f * pt.De) + 0.025f), false);
        // Everything goes to the counter side of the record, at a scale of 50, twice that of
        // joining a counter to a suspicion.
        o.ctuizuiP |= Bit(j);
        o.cpower += 50f * Ravud.GetAttackLogic(j, t, 1f, 0.5f);
        o.cpower2 += 50f * Ravud.GetAttackPerform(j, t, 1f, 0.5f);
        o.cpower3 -= 0.3f;
        Opening.Store(o);
        Staging.Follower(j, t, line);
    }

    // ---- 2: counter the suspicion --------------------------------------------------------------------------------

    private void CounterSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!Opening.TryGet(out var o)) return;
        var gd = Data.gd;
        int t = o.targetP, a = o.mainP, k = o.type;
        ad.targetP = t;
        ad.tuizuiP = o.tuizuiP;
        ushort can = (ushort)(MaySpeak() & ~Bit(t));
        // Once somebody has countered, only that person can be picked for a further counter; a
        // negative counterP means nobody has yet.
        if (o.counterP >= 0) can &= Bit(o.counterP);
        ad.canPlayUser = WithoutFewCandidates(can, 2);
        _walk.Clear();
        // Speakers are scored only on a retry. On a first pass the walk stays empty and Finish
        // works on no entries.
        if (Retry && IsSeat(t))
        {
            float q = o.cpower3;
            for (int s = FirstSpeaker; s < Seats; s++)
            {
                if (!Has(ad.canPlayUser, s)) continue;
                var cs = gd.chara[s];
                float y = Ravud.GetYokushi(s, 0f);
                // Nobody stands up for a person they show no trust in or give no rate.
                if (!(cs.p_trust[t] > 0f) || !(cs.p_rate[t] > 0f)) continue;
                var p = new Persona(s);
                // Starts from the pull left on the counter side and adds half the difference in
                // friendship between target and accuser. Pull 0.2 with friendships 0.6 and -0.2
                // gives 0.2 + 0.4 = 0.6, less y.
                float g = q + 0.5f * (gd.GetFriend(s, t) - gd.GetFriend(s, a)) - y;
                if (k <= 1)
                {
                    if (g > K) _walk.Add(s, t, g * 100f * (0.3f * p.Co + 0.4f * p.Lg + 0.3f * p.So), 0);
                }
                else
                {
                    // From opening type 2 on, trust counts as well: private trust plus half the
                    // shown trust, target against accuser. An accuser without a valid seat counts
                    // 0 for the shown part.
                    g += gd.GetInsideTrust(s, t, false) + 0.5f * cs.p_trust[t]
                         - (gd.GetInsideTrust(s, a, false) + 0.5f * (IsSeat(a) ? cs.p_trust[a] : 0f));
                    // An opening of type 3 is harder to counter, as the score has to make up
                    // another 0.25.
                    if (k == 3) g -= 0.25f;
                    if (g > K) _walk.Add(s, t, g * 100f * (0.4f * p.Co + 0.4f * p.Ne + 0.2f * (1f - p.De)), 1);
                }
            }
        }
        _walk.Finish(ref ad);
    }

    /// <summary>
    /// Stores the speaker as the counter side's leader and opens that side to joiners through
    /// cpower3.
    /// </summary>
    private void CounterDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int c = ad.mainP;
        if (!IsSeat(c) || !Opening.TryGet(out var o) || !IsSeat(o.targetP)) return;
        int t = o.targetP, a = o.mainP, k = o.type;
        MarkBuf(c, 18, t);
        Spoke(c);
        var cc = gd.chara[c];
        bool command = c == 0 && gd.baseData.autoMode != 0;
        // The player's type is derived from the opening and the shown rate; the lie test belongs
        // to the other branch and is not run for a commanded player.
        if (command) ad.type = k < 2 || cc.p_rate[t] <= 0f ? 0 : 1;
        else if (ad.type == 1 && Hostile(c) && DistrustsPrivately(cc, t)) gd.isLie = 0.1f;
        float trustA = gd.GetInsideTrust(c, a, false);
        SpokenLine line;
        if (cc.id != 0 && cc.p_trust[t] <= 0.45f)
            line = Line(c, static x => x.t_hanron1, "t_hanron1", 0, Name(t), Name(a));
        else if (trustA <= 0.45f && trustA < gd.GetInsideTrust(c, t, false) - 0.1f)
            line = Line(c, static x => x.t_hanron0, "t_hanron0", 1, Name(t), Name(a));
        else
            line = Line(c, static x => x.t_hanron0, "t_hanron0", 0, Name(t), Name(a));
        // The suspicion's remaining pull works against the counter, but not on a retry, and a
        // spent, negative pull counts as 0.
        float d = Retry || o.power3 < 0f ? 0f : o.power3;
        gd.GainHate(c, d > 0f ? 0.05f * d + 0.15f : 0.15f);
        float h = Ravud.GetCharismaPower(c, Ravud.GetHanronCharismaRate(c, a));
        gd.ChangePersonaTrust(c, t, 0.2f, 0.55f, gd.GetInsideTrust(c, t, false), false);
        var pt = new Persona(t);
        gd.ChangeInsideTrust(t, c, 0.075f * (0.4f * (1f - pt.Co) + 0.6f * pt.Lg) + 0.02f);
        gd.ChangeFriend(t, c, 0.1f * (0.4f * pt.Ne + 0.6f * pt.De) + 0.05f, false);
        // Compared before counterP is overwritten below: a person countering again adds at a scale
        // of 100, a new one at 50.
        float m = o.counterP == c ? 100f : 50f;
        float oldPull = o.cpower3;
        o.counterP = c;
        o.cpower += m * Ravud.GetCoverLogic(c, t, 1f);
        o.cpower2 += m * Ravud.GetCoverPerform(c, t, 1f);
        // The counter's pull is its charisma power less the suspicion's remaining pull: 0.9 - 0.5
        // = 0.4 leaves room for two joiners. The previous pull, saved above because this
        // overwrites it, is added only when bit 58 is set.
        o.cpower3 = h - d + ((gd.actionFlg & (1UL << 58)) != 0 ? oldPull : 0f);
        Opening.Store(o);
        ad.targetP = t;
        Staging.Statement(c, t, line);
    }

    /// <summary>
    /// Only logs. The powers of the counter stay in the opening record and are not resolved here.
    /// </summary>
    private void CounterAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
        => Staging.Log(id, 2, 11, ad.mainP, ad.targetP, ad.type);

    // ---- 7: counter the defence ----------------------------------------------------------------------------------

    private void CounterDefenceSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!Opening.TryGet(out var o)) return;
        var gd = Data.gd;
        int t = o.targetP, def = o.mainP, k = o.type;
        ad.targetP = t;
        ad.tuizuiP = o.tuizuiP;
        ad.canPlayUser = (ushort)(MaySpeak() & ~Bit(t));
        _walk.Clear();
        // Unlike the counter to a suspicion, this one can be scored on a first pass too; a retry
        // only removes the defence's pull from the sum.
        if (IsSeat(t))
        {
            float d = Retry ? 0f : Max0(o.power3);
            float d0 = 0.5f * d;
            for (int s = FirstSpeaker; s < Seats; s++)
            {
                if (!Has(ad.canPlayUser, s)) continue;
                var cs = gd.chara[s];
                // For a defence by claim or trust, anyone convinced that the target is genuine
                // stays out. Hostile speakers judge by the enemy rate they show, others by their
                // private rates.
                if (k >= 1)
                {
                    if (cs.p_rate[t] >= 1f) continue;
                    if (Hostile(s) ? cs.p_enemyRate[t] <= 0f : cs.i_rate[t] >= 1f || cs.i_enemyRate[t] <= 0f) continue;
                }
                if (cs.p_trust[t] >= 1f) continue;
                float y = Ravud.GetYokushi(s, 0f);
                float pd = IsSeat(def) ? cs.p_trust[def] : 0f;
                // Dislike and distrust of the target speak for countering, trust in the defender
                // against it. With no friendships, private and shown trust 0.3 and 0.4 in the
                // target and 0.2 each in the defender, this gives 0.7 + 0.3 - 0.2 - 0.1 = 0.7.
                float w = -0.5f * (gd.GetFriend(s, t) + 0.5f * gd.GetFriend(s, def)) + (1f - gd.GetInsideTrust(s, t, false))
                          + 0.5f * (1f - cs.p_trust[t]) - gd.GetInsideTrust(s, def, false) - 0.5f * pd - Max0(d0 + y);
                if (!(w > K)) continue;
                var p = new Persona(s);
                _walk.Add(s, t, w * 100f * (0.3f * p.Co + 0.25f * p.So + 0.45f * (1f - p.Ne)), k);
            }
        }
        _walk.Finish(ref ad);
    }

    /// <summary>
    /// Stores the speaker as leader of the attack on the defended person, and lowers trust and
    /// friendship between the two.
    /// </summary>
    private void CounterDefenceDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int c = ad.mainP;
        if (!IsSeat(c) || !Opening.TryGet(out var o) || !IsSeat(o.targetP)) return;
        int t = o.targetP, def = o.mainP;
        Spoke(c);
        var cc = gd.chara[c];
        if (c == 0 && gd.baseData.autoMode != 0) ad.type = o.type;
        if (ad.type >= 1 && Hostile(c) && TrustsPrivately(cc, t)) gd.isLie = 0.1f;
        var line = cc.id != 0 && cc.p_trust[t] >= 0.55f
            ? Line(c, static x => x.t_thanron1, "t_thanron1", 0, Name(t), Name(def))
            : Line(c, static x => x.t_thanron0, "t_thanron0", 0, Name(t), Name(def));
        float d = Retry ? 0f : Max0(o.power3);
        // Speaking against a defence that still has pull draws a little more hate: 0.15, plus 0.05
        // for each full point of it.
        gd.GainHate(c, d > 0f ? 0.15f + 0.05f * d : 0.15f);
        float pull = Ravud.GetCharismaPower(c, Ravud.GetHanronCharismaRate(c, def));
        gd.ChangePersonaTrust(c, t, -0.2f, gd.GetInsideTrust(c, t, false), 0.45f, true);
        var pt = new Persona(t);
        gd.ChangeInsideTrust(t, c, -(0.075f * (0.4f * pt.So + 0.6f * (1f - pt.Lg)) + 0.025f));
        gd.ChangeFriend(t, c, -(0.1f * (0.3f * (1f - pt.Ne) + 0.7f * pt.De) + 0.05f), false);
        o.counterP = c;
        // The attack adds at a scale of 100 whoever leads it, without the halving a first counter
        // to a suspicion gets.
        o.cpower += 100f * Ravud.GetAttackLogic(c, t, 1f, 0.5f);
        o.cpower2 += 100f * Ravud.GetAttackPerform(c, t, 1f, 0.5f);
        // Replaces the old pull outright. If the defence's remaining pull is at least as large,
        // the result is not positive and nobody can join.
        o.cpower3 = pull - d;
        Opening.Store(o);
        ad.targetP = t;
        Staging.Statement(c, t, line);
    }

    private void CounterDefenceAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
        => Staging.Log(id, 7, 11, ad.mainP, ad.targetP, 0);

    // ---- 4: reply of the suspected -----------------------------------------------------------------------------------

    private void ReplySelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!Opening.TryGet(out var o)) return;
        int s = o.targetP, a = o.mainP, k = o.type;
        ad.mainP = s;
        ad.tuizuiP = o.tuizuiP;
        // There is one possible speaker, the suspected person, so no walk is needed: the set holds
        // its bit, or nothing if it may not speak.
        ad.canPlayUser = Has(MaySpeak(), s) ? Bit(s) : (ushort)0;
        if (CandidateWalk.PlayerMay(ad))
        {
            ad.type = k;
            ad.power = 0f;
            return;
        }
        if (ad.canPlayUser == 0) return;
        // The opener's average trust in the suspected person makes a reply more likely, and the
        // pull of the suspicion discourages it. Trust 0.6, y 0.1 and pull 0.4 give 0.6 - 0.1 - 0.2
        // = 0.3.
        float v = Ravud.GetAverageTrust(a, s, false, false) - Ravud.GetYokushi(s, 0f) - (Retry ? 0f : 0.5f * Max0(o.power3));
        if (!(v > 0f)) return;
        var p = new Persona(s);
        ad.power = v * 100f * (0.4f * p.De + 0.3f * (1f - p.Pl) + 0.3f * p.So);
        ad.type = k;
    }

    /// <summary>
    /// Strengthens the counter side on the suspected person's own behalf, and changes no trust or
    /// friendship.
    /// </summary>
    private void ReplyDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int s = ad.mainP;
        if (!IsSeat(s) || !Opening.TryGet(out var o)) return;
        Spoke(s);
        // A suspicion of type 0 is answered with entry 1 of the list, the other types with entry
        // 0.
        var line = Line(s, static x => x.t_suspected0, "t_suspected0", ad.type == 0 ? 1 : 0);
        gd.GainHate(s, Retry ? 0.1f : 0.05f * Max0(o.power3) + 0.1f);
        // A self-defence has no target seat, hence the -1, and adds at a scale of 30, less than a
        // first counter's 50.
        o.cpower += 30f * Ravud.GetCoverLogic(s, -1, 1f);
        o.cpower2 += 30f * Ravud.GetCoverPerform(s, -1, 1f);
        Opening.Store(o);
        Staging.Statement(s, -1, line, Staging.PlayerStage.KeepStage);
    }

    // ---- 9: reply of the defended ------------------------------------------------------------------------------------

    private void ThanksSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!Opening.TryGet(out var o)) return;
        var gd = Data.gd;
        int r = o.targetP, d = o.mainP;
        ad.mainP = r;
        ad.targetP = d;
        ad.tuizuiP = o.tuizuiP;
        // Checks only that the person is awake and not yet heard. MaySpeak would also rule out
        // someone exposed as an enemy, and that does not bar thanks.
        ad.canPlayUser = Has(gd.peopleFlg[0] & ~gd.peopleFlg[6], r) ? Bit(r) : (ushort)0;
        if (CandidateWalk.PlayerMay(ad))
        {
            ad.type = o.type;
            ad.power = 0f;
            return;
        }
        if (ad.canPlayUser == 0) return;
        float carried = Retry ? 0f : Max0(o.power3);
        // The less the defender trusts the person on average, the stronger the wish to thank.
        // Trust 0.4, y 0 and pull 0.2 give 0.396 - 0.1 = 0.296.
        float w = 0.66f * (1f - Ravud.GetAverageTrust(d, r, false, false)) - Ravud.GetYokushi(r, 0f) - 0.5f * carried;
        if (!(w > 0f)) return;
        var p = new Persona(r);
        ad.power = w * 100f * (0.3f * (1f - p.Lg) + 0.2f * p.Ne + 0.5f * p.So);
        ad.type = o.type;
    }

    /// <summary>
    /// Rewards the defence on both sides: the defended person grows friendlier to the defender, who
    /// gains trust and friendship in return. The opening record is read but not stored, so the
    /// thanks do not change the chain's powers.
    /// </summary>
    private void ThanksDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        if (!Opening.TryGet(out var o)) return;
        int r = ad.mainP, d = o.mainP;
        if (!IsSeat(r) || !IsSeat(d)) return;
        Spoke(r);
        var line = Line(r, static x => x.t_trusted0, "t_trusted0", 0, Name(d));
        gd.GainHate(r, 0.1f + 0.05f * Max0(o.power3));
        var pr = new Persona(r);
        gd.ChangeFriend(r, d, 0.225f * (0.4f * pr.Ne + 0.6f * pr.So) + 0.075f, false);
        var pd = new Persona(d);
        gd.ChangeInsideTrust(d, r, 0.1125f * (0.6f * pd.So + 0.4f * (1f - pd.Lg)) + 0.0375f);
        gd.ChangeFriend(d, r, 0.225f * (0.4f * pd.Pl + 0.6f * (1f - pd.So)) + 0.075f, false);
        // Those who joined the defence warm to the defended person as well, by about half as much
        // as the defender: at most 0.075 trust and 0.15 friendship for personality values up to 1.
        for (int f = 0; f < Seats; f++)
        {
            if (!Has(o.tuizuiP, f)) continue;
            var pf = new Persona(f);
            gd.ChangeInsideTrust(f, r, 0.06f * (0.6f * pf.So + 0.4f * (1f - pf.Lg)) + 0.015f);
            gd.ChangeFriend(f, r, 0.1125f * (0.4f * pf.Pl + 0.6f * (1f - pf.So)) + 0.0375f, false);
        }
        Staging.Statement(r, d, line, Staging.PlayerStage.KeepStage);
    }
}
