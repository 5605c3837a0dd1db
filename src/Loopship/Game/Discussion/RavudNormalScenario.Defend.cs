/*
 * Lets one person speak up for a distrusted vote candidate, or turn on the person who opened the
 * chain. Each action runs in three steps that share the action data: Select scores speaker and
 * target pairs in the shared _walk and finishes into ad, DoIt applies the statement's effects to
 * hate, trust and friendship and fills the powers, and After logs and resolves those powers. DoIt
 * relies on the speaker, target and type being set in ad, and After relies on the powers from
 * DoIt. The weight methods repeat the scoring for the player, whose reason is drawn only when the
 * statement is made.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;
using Ab = Loopship.Core.Setting.E_abil;

namespace Loopship.Game.Discussion;

// Action 5: as the first statement of a phase one person speaks up for a vote candidate the others distrust, from
// feeling (type 0), for the believability of its claim (1) or from private trust (2). Action 10: the opener of the
// chain is turned on instead.
public sealed partial class RavudNormalScenario
{
    private void DefendSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int n = Seats;
        // With two or fewer vote candidates left, these are taken out of the speakers, so the
        // defence must come from somebody who is not up for the vote.
        ad.canPlayUser = WithoutFewCandidates(MaySpeak(), 2);
        // The walk is shared by the actions, so entries of an earlier selection have to be cleared
        // before scoring.
        _walk.Clear();
        ushort candidates = gd.peopleFlg[1];
        for (int s = FirstSpeaker; s < n; s++)
        {
            if (!Has(ad.canPlayUser, s) || s == gd.mainP) continue;
            // The value from GetYokushi is subtracted from all three scores below, so a higher one
            // keeps the person quiet.
            float y = Ravud.GetYokushi(s, 0f);
            var p = new Persona(s);
            var cs = gd.chara[s];
            bool hostile = cs.i_yaku >= (int)Y.y_Kyojin;
            float logicAbil = Abil(s, Ab.ab_Logic);
            for (int t = 0; t < n; t++)
            {
                if (t == s || !Has(candidates, t)) continue;
                float at = Ravud.GetAverageTrust(s, t, true, false);
                // Only targets whose average trust is below 0.45 need a defence; the negated
                // comparison also drops a NaN.
                if (!(at < 0.45f)) continue;
                if (Has(gd.peopleFlg[9], t) || cs.p_rate[t] <= 0f) continue;
                float it = gd.GetInsideTrust(s, t, false);
                float f = gd.GetFriend(s, t);
                float h = gd.chara[t].hate;

                // Type 0 needs friendship above half the speaker's logic value. With friendship
                // 0.6, logic 0.4, private trust 0.6, average trust 0.3, hate 1 and y 0, a is 0.4
                // and the score 0.27 + 0.4 - 0.3 = 0.37, which must still exceed K.
                float a = f - 0.5f * p.Lg;
                if (a > 0f)
                {
                    a = (0.45f * it + a - at) * h - y;
                    if (a > K) _walk.Add(s, t, a * 75f * (0.3f * (1f - p.Lg) + 0.4f * p.So + 0.3f * p.Pl), 0);
                }

                if (ClaimDefensible(s, t, hostile, logicAbil))
                {
                    // Type 1 asks whether private trust beats the average by more than 0.15,
                    // corrected by the claim term. Its threshold is 0, where the other two types
                    // use K.
                    float c = it - at - 0.15f - y + ClaimTerm(s, t, withLowRate: true);
                    // Dislike lowers the score, and less so for a social speaker: friendship -0.4
                    // with social value 0.5 gives 0.625 * -0.4 * 0.5 = -0.125.
                    if (f < 0f) c += (0.75f * (1f - p.So) + 0.25f) * f * 0.5f;
                    if (c > 0f) _walk.Add(s, t, c * 150f * (0.15f * (1f - p.Pl) + 0.5f * p.Lg + 0.35f * p.So), 1);
                }

                if (it > 0.55f)
                {
                    // Type 2 grows with the gap between what the speaker privately thinks of the
                    // target and the trust it shows, multiplied by the target's hate.
                    float d = h * (2f * (it - cs.p_trust[t]) + 0.5f * f) - y + DefendKelmirTerm(s, t, p);
                    if (d > K) _walk.Add(s, t, d * 150f * (0.35f * p.Ne + 0.4f * p.So + 0.25f * (1f - p.Lg)), 2);
                }
            }
        }
        // When no pair scored but the player may act, the method leaves with zero power and type 0
        // and does not call Finish.
        if (_walk.Count == 0 && CandidateWalk.PlayerMay(ad))
        {
            ad.power = 0f;
            ad.type = 0;
            return;
        }
        _walk.Finish(ref ad);
    }

    /// <summary>Reason 1's conditions: the target is the most believable claimer of its role, in the speaker's eyes.</summary>
    private static bool ClaimDefensible(int s, int t, bool hostile, float logicAbil)
    {
        var gd = Data.gd;
        var cs = gd.chara[s];
        int role = gd.chara[t].p_yaku;
        // The unsigned comparison rejects a negative role as well as one past the end of the
        // table, so the index on the next statement stays in range.
        if (logicAbil < 0.2f || Has(gd.peopleFlg[7], t) || (uint)role >= (uint)gd.yakuHighRatePerson.Length) return false;
        if (gd.yakuHighRatePerson[role] != t || !(cs.p_trust[t] > 0f)) return false;
        float rate = gd.rate[t];
        // The public rate must not exceed the speaker's own: hostile speakers compare with the
        // rate they show (p_rate), others with the one they hold privately (i_rate).
        return hostile ? rate <= cs.p_rate[t] : rate <= cs.i_rate[t];
    }

    /// <summary>Reason 1's claim term against the mean of the claimers of the speaker's own claimed role.</summary>
    private static float ClaimTerm(int s, int t, bool withLowRate)
    {
        var gd = Data.gd;
        int own = gd.chara[s].p_yaku;
        float v = (uint)own < (uint)gd.yakuAverageRate.Length ? gd.yakuAverageRate[own] : 0f;
        float rate = gd.rate[t];
        // A margin of 0.1 is taken off, so a rate only just above the mean still counts against
        // the target: 0.7 against 0.5 gives 0.1, but 0.55 against 0.5 gives -0.05.
        if (rate > v) return rate - v - 0.1f;
        // At or below the mean, the distance from lowrate becomes a penalty: rate 0.4 with lowrate
        // 0.3 gives -0.1. The player's weights switch this off and get 0.
        return withLowRate ? -(rate - gd.lowrate[t]) : 0f;
    }

    /// <summary>
    /// Multiplies the speaker's private rate for the target being y_Ravud by a mix of courage,
    /// neatness and low desire, then halves it. Speakers of other roles get 0, so only these two
    /// roles are drawn to defend a suspected y_Ravud.
    /// </summary>
    private static float DefendKelmirTerm(int s, int t, in Persona p)
    {
        int role = C(s).i_yaku;
        if (role != (int)Y.y_Ravud && role != (int)Y.y_Kyojin) return 0f;
        return Ravud.GetRate(t, C(s).i_rateTbl, (int)Y.y_Ravud) * (0.3f * p.Co + 0.4f * p.Ne + 0.3f * (1f - p.De)) * 0.5f;
    }

    /// <summary>
    /// Carries out the defence. Invalid seats end it before the speaker is marked as heard, so
    /// nothing has changed in that case.
    /// </summary>
    private void DefendDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int d = ad.mainP, t = ad.targetP;
        if (!IsSeat(d) || !IsSeat(t)) return;
        Spoke(d);
        MarkBuf(d, 18, t);
        // Read before the trust changes below, because both the player's reason and the
        // ChangePersonaTrust call use the value from before the statement.
        float i = gd.GetInsideTrust(d, t, false);
        if (d == 0 && gd.baseData.autoMode != 0) ad.type = PlayerDefendReason(t, i);
        var cd = gd.chara[d];
        // A defence from feeling is no lie; one for belief or trust is, when a hostile speaker
        // privately distrusts the target.
        if (ad.type >= 1 && Hostile(d) && DistrustsPrivately(cd, t)) gd.isLie = 0.1f;
        int index = ad.type < 0 ? 2 : ad.type;
        var line = cd.id != 0 && cd.p_trust[t] <= 0.45f
            ? Line(d, static x => x.t_trust_r, "t_trust_r", index, Name(t))
            : Line(d, static x => x.t_trust, "t_trust", index, Name(t));
        ad.power3 = Ravud.GetCharismaPower(d, Abil(d, Ab.ab_Charisma) + 0.5f * Abil(t, Ab.ab_Charm));
        gd.GainHate(d, 0.2f);
        if (ad.type == 1) gd.ChangeInsideTrust(d, t, 0.2f);
        gd.ChangePersonaTrust(d, t, 0.2f, 0.55f, i, false);
        if (ad.type <= 0) gd.ChangeFriend(d, t, 0.25f, false);
        // The defended person warms to the defender. For personality values from 0 to 1 the trust
        // gain runs from 0.0375 to 0.15 and the friendship gain from 0.075 to 0.3.
        var pt = new Persona(t);
        gd.ChangeInsideTrust(t, d, 0.1125f * (0.6f * pt.De + 0.4f * (1f - pt.Lg)) + 0.0375f);
        gd.ChangeFriend(t, d, 0.225f * (0.7f * pt.Ne + 0.3f * pt.So) + 0.075f, false);
        ad.power = 100f * Ravud.GetCoverLogic(d, t, 1f);
        ad.power2 = 100f * Ravud.GetCoverPerform(d, t, 1f);
        Staging.Statement(d, t, line, Staging.PlayerStage.TargetAtCurrent);
    }

    /// <summary>The reason of the player's own defence: three weights from the player's view, drawn; 0 when none is positive.</summary>
    internal static int PlayerDefendReason(int t, float i)
    {
        Span<float> w = stackalloc float[3];
        PlayerDefendWeights(t, i, w);
        int drawn = CandidateWalk.DrawIndex(w);
        return drawn < 0 ? 0 : drawn;
    }

    /// <summary>
    /// Rebuilds the three scores of DefendSelect for seat 0, but leaves out GetYokushi and the
    /// personality mix, and holds type 1 to K instead of 0. The span needs room for three weights,
    /// and a reason that fails its test is written as 0.
    /// </summary>
    internal static void PlayerDefendWeights(int t, float i, Span<float> w)
    {
        var gd = Data.gd;
        var p = new Persona(0);
        var cs = gd.chara[0];
        float f = gd.GetFriend(0, t);
        float h = gd.chara[t].hate;
        float at = Ravud.GetAverageTrust(0, t, true, false);
        float a = f - 0.5f * p.Lg;
        float w0 = 0f;
        if (a > 0f)
        {
            a = (0.45f * i + a - at) * h;
            w0 = a > K ? 75f * a : 0f;
        }
        float w1 = 0f;
        if (ClaimDefensible(0, t, cs.i_yaku >= (int)Y.y_Kyojin, Abil(0, Ab.ab_Logic)))
        {
            float c = i - at - 0.15f + ClaimTerm(0, t, withLowRate: false);
            if (f < 0f) c += (0.75f * (1f - p.So) + 0.25f) * f * 0.5f;
            w1 = c > K ? 150f * c : 0f;
        }
        float d = i > 0.55f ? h * (2f * (i - cs.p_trust[t]) + 0.5f * f) + DefendKelmirTerm(0, t, p) : 0f;
        // Private trust of 0.55 or less gives a d of zero; any positive trust then lifts it to
        // 0.1, worth a weight of 15 if 0.1 exceeds K.
        if (d == 0f && i > 0f) d = 0.1f;
        w[0] = w0;
        w[1] = w1;
        w[2] = d > K ? 150f * d : 0f;
    }

    private void DefendAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        Staging.Log(id, 5, 1, ad.mainP, ad.targetP, ad.type);
        // The reason shifts weight between the logic and the performance power, for both sides,
        // and this has to happen before CalCoverResult uses them. Feeling turns 60 and 40 into 30
        // and 60, belief in the claim turns them into 90 and 20, and type 2 leaves them alone.
        if (ad.type == 0)
        {
            ad.power *= 0.5f; ad.power2 *= 1.5f; ad.cpower *= 0.5f; ad.cpower2 *= 1.5f;
        }
        else if (ad.type == 1)
        {
            ad.power *= 1.5f; ad.power2 *= 0.5f; ad.cpower *= 1.5f; ad.cpower2 *= 0.5f;
        }
        Ravud.CalCoverResult(ref ad);
        Data.sp?.ChangeBgmWithTrust();
    }

    // ---- 10: turn on the opener -------------------------------------------------------------------------------------

    private void TurnSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        // Turning on the opener is possible only while nobody has joined it yet.
        if (!Opening.TryGet(out var o) || o.tuizuiP != 0) return;
        var gd = Data.gd;
        int x = o.mainP;
        if (!IsSeat(x)) return;
        ad.targetP = x;
        ad.canPlayUser = (ushort)(MaySpeak() & ~Bit(o.targetP));
        float h = gd.chara[x].hate;
        // The opener's hate must reach about 0.84, the root of 0.7. At hate 1 the base is 0.3,
        // which contributes 0.75 to each speaker's score below.
        float base0 = h * h - 0.7f;
        if (base0 < 0f) return;
        _walk.Clear();
        for (int s = FirstSpeaker; s < Seats; s++)
        {
            if (!Has(ad.canPlayUser, s)) continue;
            // Private trust and friendship toward the opener hold the speaker back. With the 0.75
            // above, trust 0.2 and friendship -0.6, 0.55 remains before the last term, and Max0
            // keeps a negative one from raising it.
            float w = 2.5f * base0 - 0.5f * gd.GetInsideTrust(s, x, false) - 0.25f * (gd.GetFriend(s, x) + 1f)
                      - Max0(Ravud.GetYokushi(s, 0f));
            if (!(w > K)) continue;
            if (!PlayerRule(x, s)) continue;
            var p = new Persona(s);
            _walk.Add(s, x, w * 200f * (0.4f * (1f - p.Ne) + 0.6f * (1f - p.So)), 1);
        }
        if (_walk.Count == 0 && CandidateWalk.PlayerMay(ad))
        {
            ad.power = 0f;
            ad.type = 1;
            return;
        }
        _walk.Finish(ref ad);
    }

    /// <summary>
    /// Applies the attack on the opener: trust and friendship fall on both sides, and the opener
    /// also loses 0.15 hate for having been turned on.
    /// </summary>
    private void TurnDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int s = ad.mainP, x = ad.targetP;
        if (!IsSeat(s) || !IsSeat(x)) return;
        Spoke(s);
        gd.GainHate(s, 0.2f);
        gd.ChangePersonaTrust(s, x, -0.2f, gd.GetInsideTrust(s, x, false), 0.45f, true);
        gd.ChangeFriend(s, x, -0.25f, false);
        var px = new Persona(x);
        gd.ChangeInsideTrust(x, s, -(0.2f * (0.4f * (1f - px.Ne) + 0.6f * (1f - px.Pl)) + 0.05f));
        gd.ChangeFriend(x, s, -(0.3f * (0.4f * (1f - px.Ne) + 0.6f * px.De) + 0.1f), false);
        ad.power3 = Ravud.GetCharismaPower(s, Ravud.GetCharismaRate(s, x));
        if (Has(BufOf(x, 7), s)) Ravud.AddBufCounter(x, 8, 5);
        float sence = 50f * Ravud.GetAttackSence(s, -1, 1f, 0.5f);
        ad.power = 100f * Ravud.GetAttackLogic(s, x, 1f, 0.5f) + sence;
        ad.power2 = 100f * Ravud.GetAttackPerform(s, x, 1f, 0.5f) + sence;
        gd.ReduceHate(x, 0.15f);
        gd.flushDoFinish = true;
        // The attack's powers go into the counter side of the opening record, so the chain sees
        // this statement as its opposition.
        if (Opening.TryGet(out var o))
        {
            o.cpower = ad.power;
            o.cpower2 = ad.power2;
            Opening.Store(o);
        }
        var line = Line(s, static c => c.t_suspect, "t_suspect", 1, Name(x));
        Data.sp?.SetNormalSerifu(s, x, gd.GetNextPos(), line.ToLang(), false, false, false, true);
    }

    /// <summary>
    /// Resolves the statement as an attack, from the powers TurnDoIt left in ad.
    /// </summary>
    private void TurnAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        Staging.Log(id, 10, 1, ad.mainP, ad.targetP, 0);
        Ravud.CalAttackResult(ref ad);
        Data.sp?.ChangeBgmWithTrust();
    }
}
