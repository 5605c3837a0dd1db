/*
 * Chooses, performs and settles one accusation. SuspectSelect scores speaker, target and reason
 * combinations into _walk, whose Finish fills the action record. SuspectDoIt then speaks the line,
 * shifts trust, friendship and hate, and computes the attack powers, which SuspectAfter rescales
 * by reason before the result is calculated. When seat 0 speaks with autoMode set, the reason is
 * redrawn from PlayerReasonWeights, which uses simpler formulas than the ones for other speakers.
 * A victim reason travels as 7 plus a seat until SuspectDoIt splits it.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;
using Ab = Loopship.Core.Setting.E_abil;

namespace Loopship.Game.Discussion;

// Action 0: one person voices a suspicion of another, for one of eight reasons (the record's type):
// 0 dislike, 1 disliked by many, 2 trusted by others but not by the speaker, 3 keeps a low profile,
// 4 least credible claimer, 5 deeper doubt than shown, 6 ends a cooperation, 7 (+ victim seat) the person removed last
// night distrusted the target.
public sealed partial class RavudNormalScenario
{
    /// <summary>
    /// Types from 7 upwards carry a seat: 7 + 3 = 10 means the victim in seat 3. New reasons can't
    /// be numbered above 7 without breaking this.
    /// </summary>
    private const int VictimReason = 7;
    private const ulong MiroQuietMarks = GameData.sf_DiscussionMusic | GameData.sf_MiroQuiet;

    private void SuspectSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        var img = gd.baseData;
        int n = Seats;
        ushort can = MaySpeak();
        ad.canPlayUser = can;
        _walk.Clear();
        // Both bits must be set; one alone does not silence the speaker with id 11.
        bool miroQuiet = (img.sce_flg & MiroQuietMarks) == MiroQuietMarks;
        int awake = Util.Count16(gd.peopleFlg[0]);
        ushort candidates = gd.peopleFlg[1];

        for (int s = FirstSpeaker; s < n; s++)
        {
            if (!Has(can, s) || s == gd.mainP) continue;
            var cs = gd.chara[s];
            if (miroQuiet && cs.id == 11) continue;
            // y is a restraint subtracted from the scores of reasons 0 to 5 and 7, so a high value
            // keeps this speaker quiet. Reason 6 ignores it.
            float y = Ravud.GetYokushi(s, 0f);
            var p = new Persona(s);
            bool hostile = cs.i_yaku >= (int)Y.y_Kyojin;
            float logicAbil = Abil(s, Ab.ab_Logic);
            float minCoop = gd.GetMinTrustWithKyoryoku(s);
            ushort partners = BufOf(s, 7);

            for (int t = 0; t < n; t++)
            {
                if (t == s || !Has(candidates, t)) continue;
                // A target is barred only when it was both the current and the previous one; being
                // accused once does not exclude it.
                if (t == gd.targetP && t == gd.targetP_old) continue;
                var ct = gd.chara[t];
                float it = gd.GetInsideTrust(s, t, false);
                float sr = Ravud.GetStealthRate(s, t);
                float h = ct.hate;
                float f = gd.GetFriend(s, t);
                // Damping for a stealthy target, which hate cancels: sr 0.5 and hate 0.2 give 1 -
                // 0.5 × 0.8 = 0.6, while hate 1 gives 1 whatever the stealth.
                float d = 1f - sr * (1f - h);
                bool settled = Settled(s, t, hostile);

                // Friendship has to be clearly negative. With p.Lg 0, y 0 and d 1, f = -1 scores 1
                // and f = -0.5 scores 0; a higher p.Lg demands even stronger dislike.
                float r = d * (-1f - 2f * f - p.Lg) - y;
                if (r > K) _walk.Add(s, t, r * 50f * (0.5f * (1f - p.Lg) + 0.5f * p.Pl), 0);

                // A settled target leaves only reasons 0, 1 and 6 open. Reason 1 is also harder
                // here, with 0.7 in place of 0.6 and half the multiplier.
                if (settled)
                {
                    r = 2.5f * (h * h - 0.7f) - 0.5f * it - 0.25f * (f + 1f) - y;
                    if (r > K && PlayerRule(t, s)) _walk.Add(s, t, r * 50f * (0.4f * (1f - p.Ne) + 0.6f * (1f - p.So)), 1);
                }
                else
                {
                    // Hate is squared, so only strong hate counts: h = 1, it = 0.5 and f = 0 give
                    // 1 - 0.25 - 0.25 = 0.5 before y is taken off.
                    r = 2.5f * (h * h - 0.6f) - 0.5f * it - 0.25f * (f + 1f) - y;
                    if (r > K && PlayerRule(t, s)) _walk.Add(s, t, r * 100f * (0.4f * (1f - p.Ne) + 0.6f * (1f - p.So)), 1);

                    // Computed ahead of the 0.55 test because WeakestClaimer needs it too.
                    float av = Ravud.GetAverageTrust(s, t, false, false);
                    if (av >= 0.55f)
                    {
                        r = (av - it) * d - 0.25f * (f + 1f) - y;
                        if (r > K) _walk.Add(s, t, r * 100f * (0.25f * p.Co + 0.25f * p.Lg + 0.5f * (1f - p.De)), 2);
                    }

                    // The hate ceiling for a low profile rises with the number awake: 0.2 with 5
                    // awake, 0.35 with 15.
                    if (h <= 0.015f * awake + 0.125f && sr < 1f)
                    {
                        r = 1.5f * (1f - h) * (1f - h) - 0.5f * it - 0.25f * (f + 1f) - y;
                        if (r > K && PlayerRule(t, s))
                            _walk.Add(s, t, (1f - sr) * r * 125f * (0.15f * (1f - p.Pl) + 0.5f * (1f - p.Lg) + 0.35f * p.So), 3);
                    }

                    if (logicAbil >= 0.2f)
                    {
                        float e = WeakestClaimer(s, t, hostile, av, y, f, it, p);
                        if (e > 0f) _walk.Add(s, t, e * 100f * (0.15f * (1f - p.Pl) + 0.65f * p.Lg + 0.2f * p.Co), 4);
                    }

                    float pt = cs.p_trust[t];
                    // Applies when the speaker's shown trust is above the inner one; the gap
                    // between them drives the score.
                    if (it < 0.45f && pt > it)
                    {
                        r = d * (2f * (pt - it) - 0.5f * f) - y - 0.5f * KelmirTerm(s, t, p);
                        if (r > K) _walk.Add(s, t, r * 100f * (0.25f * (1f - p.Ne) + 0.55f * p.So + 0.2f * p.Co), 5);
                    }

                    AddVictimReasons(s, t, hostile, it, f, d, y, p);
                }

                // Stands outside the settled branch and skips the K threshold. It depends only on
                // the partnership in entry 7 and on the speaker's lowest trust among partners
                // being 0.5 or less.
                if (Has(partners, t) && minCoop <= 0.5f)
                    _walk.Add(s, t, 200f * (0.25f * (1f - p.Ne) + 0.4f * p.So + 0.35f * (1f - p.Pl)), 6);
            }
        }
        _walk.Finish(ref ad);
    }

    /// <summary>The pair is settled when the target's role is publicly certain, it is exposed, or the speaker knows enough.</summary>
    private static bool Settled(int s, int t, bool hostile)
    {
        var gd = Data.gd;
        var cs = gd.chara[s];
        if (cs.p_rate[t] >= 1f || Has(gd.peopleFlg[8], t) || Has(gd.peopleFlg[9], t)) return true;
        // A hostile speaker is judged on its public enemy estimate, since its inner knowledge
        // would settle nearly everyone; others use their inner rates.
        return hostile ? cs.p_enemyRate[t] <= 0f : cs.i_rate[t] >= 1f || cs.i_enemyRate[t] <= 0f;
    }

    /// <summary>Reason 4's score of the target as the least credible claimer of its role; 0 or less when not considered.</summary>
    private static float WeakestClaimer(int s, int t, bool hostile, float av, float y, float f, float it, in Persona p)
    {
        var gd = Data.gd;
        var cs = gd.chara[s];
        int role = gd.chara[t].p_yaku;
        // The unsigned cast rejects a negative role along with one past the end of the table.
        if ((uint)role >= (uint)gd.yakuLowRatePerson.Length) return 0f;
        float rate = gd.rate[t];
        if (!(cs.p_rate[t] < 1f) || gd.yakuLowRatePerson[role] != t || !(rate < 1f)) return 0f;
        // The target's general rate must be at least the speaker's own estimate, public for
        // hostile speakers and inner for the rest.
        if (!(hostile ? rate >= cs.p_rate[t] : rate >= cs.i_rate[t])) return 0f;
        if (!(cs.p_trust[t] > 0f)) return 0f;
        float a = gd.yakuAverageRate[role];
        // With av 0.6, y 0.1, rate 0.3 and a role average of 0.5, e starts at 0.25 and gains 0.5 -
        // 0.3 - 0.1, reaching 0.35 before the personal deductions. At or above the average,
        // lowrate[t] replaces it as the yardstick.
        float e = av - 0.25f - y;
        if (rate < a) e += a - rate - 0.1f;
        else e += gd.lowrate[t] - rate;
        // Only positive friendship softens the score; dislike does not raise it here.
        if (f > 0f) e -= 0.5f * f * (0.75f * p.Ne + 0.25f);
        e -= 0.5f * it * (1f - p.Lg);
        if (cs.i_yaku >= (int)Y.y_Ravud) e -= 0.25f * (1f - p.De);
        if (Has(gd.peopleFlg[8], t)) e -= 0.5f;
        return e;
    }

    /// <summary>
    /// Reason 7 for every person removed during the last night whom the target had reason to fear: one candidate per
    /// victim, carried as 7 + the victim's seat.
    /// </summary>
    private void AddVictimReasons(int s, int t, bool hostile, float it, float f, float d, float y, in Persona p)
    {
        var gd = Data.gd;
        int day = gd.baseData.day;
        if (day < 2) return;
        var cs = gd.chara[s];
        if (!(hostile ? cs.p_ravudRate[t] > 0f : cs.i_ravudRate[t] > 0f)) return;
        int n = Seats;
        // A negative value means not yet computed, so KelmirTerm is left until some victim passes
        // the pull test.
        float kelmir = -1f;
        for (int k = 0; k < n; k++)
        {
            // deadList is matched against day - 2, so on day 2 the matching value is 0. The early
            // return for days below 2 keeps the comparison from going negative.
            if (gd.baseData.deadList[k] != day - 2) continue;
            float m = VictimPull(s, t, k, hostile, p.Lg, out float fk);
            if (!(m > 0.4f)) continue;
            float fkFriend = gd.GetFriend(s, k);
            // The pull is raised by friendship with the victim and lowered by friendship with the
            // target. Inner trust in the target below 0.5 also subtracts here, then d and y apply
            // as for other reasons.
            float v = (m * (0.5f * p.Lg + 0.25f * p.So + 0.25f)
                       - (0.5f - it) * (0.75f * (1f - p.Lg) + 0.25f)
                       + m * ((fkFriend + 1f) / 2f * (0.5f * p.Ne + 0.25f + 0.25f * (1f - p.Pl))
                              - (f + 1f) / 2f * (0.5f * (1f - p.Lg) + 0.25f + 0.25f * p.Ne))) * d - y;
            if (kelmir < 0f) kelmir = KelmirTerm(s, t, p);
            v -= 0.25f * kelmir;
            if (v > K) _walk.Add(s, t, v * 100f * (0.25f * p.Ne + 0.25f * p.So + 0.5f * p.Lg), VictimReason + k);
        }
    }

    /// <summary>
    /// M = (1 − fk) × v of the victim reason for victim k, or 0 when its entry conditions fail; <paramref name="lg"/>
    /// scales the vote terms (the player's reason list counts them whole: pass a negative value).
    /// </summary>
    private static float VictimPull(int s, int t, int k, bool hostile, float lg, out float fk)
    {
        var gd = Data.gd;
        var cs = gd.chara[s];
        // This is the victim's public trust in the target. Above 0.55 the victim is not taken as a
        // threat to the target, and the pull is 0.
        float pk = gd.chara[k].p_trust[t];
        fk = hostile ? cs.p_foxRate[k] : cs.i_foxRate[k];
        if (!(pk <= 0.55f) || !(fk < 1f) || !(gd.chara[t].p_rate[k] > 0f)) return 0f;
        float v = 0.5f - pk;
        float back = gd.chara[t].p_trust[k];
        if (back < 0.5f) v += 0.5f - back;
        // For an lg of 0 to 1 the votes count 0.4 to 1; a negative lg gives the full 1.
        float scale = lg < 0f ? 1f : 0.6f * lg + 0.4f;
        if (FirstVoteOfYesterday(k) == t) v += 0.5f * scale;
        if (FirstVoteOfYesterday(t) == k) v += 0.25f * scale;
        // Example: pk 0.2 gives 0.3, back 0.4 adds 0.1, and a vote by k against t at full scale
        // adds 0.5, so v is 0.9; with fk 0.25 the result is 0.675.
        return (1f - fk) * v;
    }

    private void SuspectDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int s = ad.mainP, t = ad.targetP;
        if (!IsSeat(s) || !IsSeat(t)) return;
        Spoke(s);
        MarkBuf(s, 16, t);
        // Read before any trust changes below, because the reason draw and ChangePersonaTrust both
        // work from the value held before the accusation.
        float it = gd.GetInsideTrust(s, t, false);
        if (s == 0 && gd.baseData.autoMode != 0) ad.type = PlayerSuspectReason(t, it);

        var cs = gd.chara[s];
        // A hostile speaker lies when it gives a reasoned accusation against someone it inwardly
        // rates as trustworthy or certain. LieSelect multiplies its chance by this 0.1. Reasons 0,
        // 1 and 6 never set it.
        if (ad.type >= 2 && ad.type != 6 && Hostile(s)
            && ((cs.i_trust[t] >= 0.65f && cs.i_rate[t] > 0f) || cs.i_rate[t] >= 1f))
            gd.isLie = 0.1f;

        // Taken before ChangePersonaTrust lowers it, since the choice of line depends on how far
        // the speaker had trusted the target until now.
        float pt = cs.p_trust[t];
        SpokenLine line;
        if (ad.type == 6)
            line = Line(s, static c => c.t_suspect, "t_suspect", 6, Name(t));
        else if (ad.type >= VictimReason)
        {
            // The seat must be split off before type is overwritten: type 10 becomes 7 with k = 3.
            // The later checks for 7 and the log in SuspectAfter rely on the plain value.
            int k = ad.type - VictimReason;
            ad.type = VictimReason;
            line = Line(s, static c => c.t_suspect, "t_suspect", VictimReason, Name(t), Name(k));
        }
        else if (s != 0 && pt >= 0.55f)
            line = Line(s, static c => c.t_suspect_r, "t_suspect_r", Math.Max(ad.type, 0), Name(t));
        else if (s != 0 && ad.type == 5 && gd.baseData.day == 1 && pt > 0.45f)
            line = Line(s, static c => c.t_suspect_add, "t_suspect_add", 0, Name(t));
        else
            line = Line(s, static c => c.t_suspect, "t_suspect", Math.Max(ad.type, 0), Name(t));

        ad.power3 = Ravud.GetCharismaPower(s, Ravud.GetCharismaRate(s, t));
        gd.GainHate(s, 0.2f);
        if (ad.type is 3 or 4 or 7) gd.ChangeInsideTrust(s, t, -0.2f);
        gd.ChangePersonaTrust(s, t, -0.2f, it, 0.45f, true);
        if (ad.type <= 3) gd.ChangeFriend(s, t, -0.25f, false);
        var pt2 = new Persona(t);
        // The target resents the speaker by 0.05 when its Ne and Pl are both 1, and by 0.25 when
        // both are 0.
        gd.ChangeInsideTrust(t, s, -(0.2f * (0.4f * (1f - pt2.Ne) + 0.6f * (1f - pt2.Pl)) + 0.05f));
        gd.ChangeFriend(t, s, -(0.3f * (0.4f * (1f - pt2.Ne) + 0.6f * pt2.De) + 0.1f), false);
        // Has to precede the reason 6 block, which empties the target's entry 7 and would make
        // this test fail.
        if (Has(BufOf(t, 7), s)) Ravud.AddBufCounter(t, 8, 5);
        ad.power = 100f * Ravud.GetAttackLogic(s, t, 1f, 0.5f);
        ad.power2 = 100f * Ravud.GetAttackPerform(s, t, 1f, 0.5f);
        // Reasons about how the others see the target add the same Sence share to both powers.
        if (ad.type is 1 or 3)
        {
            float sence = 100f * Ravud.GetAttackSence(s, -1, 1f, 0.5f);
            ad.power += sence;
            ad.power2 += sence;
        }
        if (ad.type == 1) gd.ReduceHate(t, 0.15f);
        if (ad.type == 3) gd.GainHate(t, 0.3f);
        if (ad.type == 6)
        {
            // Writes 0 over the whole mask on both sides, so each loses all partners held there,
            // not just the other person.
            SetBuf(s, 7, 0);
            gd.ChangeInsideTrust(s, t, -1f);
            gd.ChangeFriend(s, t, -1f, false);
            SetBuf(t, 7, 0);
            gd.ChangeInsideTrust(t, s, -1f);
            gd.ChangeFriend(t, s, -1f, false);
        }
        Staging.Statement(s, t, line, Staging.PlayerStage.TargetAtCurrent);
    }

    private static void SetBuf(int owner, int entry, ushort v)
    {
        // An invalid seat or entry is ignored, so callers need no check of their own.
        if (!IsSeat(owner)) return;
        var buf = C(owner).buf;
        if ((uint)entry < (uint)buf.Count) buf[entry] = v;
    }

    /// <summary>
    /// The reason of the player's own suspicion, drawn from the player's view: up to eight weights by reason; a sum of
    /// 0 or less gives reason 0; a drawn victim reason carries the victim's seat.
    /// </summary>
    internal static int PlayerSuspectReason(int t, float it)
    {
        Span<float> w = stackalloc float[8];
        int victim = PlayerReasonWeights(t, it, w);
        int drawn = CandidateWalk.DrawIndex(w);
        if (drawn < 0) return 0;
        // Slot 7 is filled only when PlayerReasonWeights found a victim, so its seat is usable
        // whenever that reason is drawn.
        return drawn == VictimReason ? VictimReason + victim : drawn;
    }

    /// <summary>Fills the player's reason weights (index = reason); returns the seat of the best victim, or -1.</summary>
    internal static int PlayerReasonWeights(int t, float it, Span<float> w)
    {
        var gd = Data.gd;
        const int s = 0;
        var cs = gd.chara[s];
        var p = new Persona(s);
        bool hostile = cs.i_yaku >= (int)Y.y_Kyojin;
        float h = gd.chara[t].hate;
        float f = gd.GetFriend(s, t);
        bool settled = Settled(s, t, hostile);
        // Slots that are not assigned below must read as 0, including 2 to 5 for a settled target.
        // Unlike SuspectSelect, these weights contain no restraint and, apart from reason 4, no
        // persona terms.
        w.Clear();
        w[0] = W(h * (-1.5f - 2f * f), 50f);
        if (settled) w[1] = W(2.5f * (h * h - 0.6f) - 0.5f * it - 0.25f * (f + 1f), 100f);
        else
        {
            w[1] = W(2.5f * (h * h - 0.6f) - 0.5f * it - 0.4f * (f + 1f), 100f);
            float av = Ravud.GetAverageTrust(s, t, false, false);
            w[2] = W(h * (av - it) - 0.25f * (f + 1f), 100f);
            float sr = Ravud.GetStealthRate(s, t);
            float x = 5f * ((1f - h) * (1f - h) - 0.8f) - 0.5f * it - 0.4f * (f + 1f);
            w[3] = x > K && sr < 1f ? x * (1f - sr) * 100f : 0f;
            w[4] = PlayerWeakestClaimer(t, hostile, f, p);
            float y = h * (2f * (cs.p_trust[t] - it) - 0.5f * f);
            // A zero or negative score is lifted to 0.1, worth a weight of 10 if it passes K, so
            // this reason can still compete when the others come to nothing.
            if (y <= 0f) y = 0.1f;
            w[5] = W(y, 100f);
        }
        w[6] = Has(BufOf(s, 7), t) && gd.GetMinTrustWithKyoryoku(s) <= 0.5f ? 200f : 0f;

        int best = -1;
        // Starting at 0.4 makes this the entry threshold, as in AddVictimReasons. Only a strictly
        // larger pull replaces the best, so on a tie the lower seat stays.
        float bestV = 0.4f;
        if (gd.baseData.day >= 2 && (hostile ? cs.p_ravudRate[t] > 0f : cs.i_ravudRate[t] > 0f))
        {
            for (int k = 0; k < Seats; k++)
            {
                if (gd.baseData.deadList[k] != gd.baseData.day - 2) continue;
                float v = VictimPull(s, t, k, hostile, -1f, out _);
                if (v > bestV)
                {
                    bestV = v;
                    best = k;
                }
            }
        }
        // A pull of 0.675 becomes a weight of 67.5.
        if (best >= 0) w[7] = bestV * 100f;
        return best;
    }

    private static float PlayerWeakestClaimer(int t, bool hostile, float f, in Persona p)
    {
        var gd = Data.gd;
        var cs = gd.chara[0];
        int role = gd.chara[t].p_yaku;
        if (Abil(0, Ab.ab_Logic) < 0.2f || (uint)role >= (uint)gd.yakuLowRatePerson.Length) return 0f;
        float rate = gd.rate[t];
        if (gd.yakuLowRatePerson[role] != t || !(rate > 0f) || !(rate < 1f)) return 0f;
        if (!(hostile ? rate >= cs.p_rate[t] : rate >= cs.i_rate[t])) return 0f;
        float e = gd.yakuAverageRate[role] - rate;
        // Each adjustment applies only while e is still positive, so a target at or above the
        // role's average gets 0. With average 0.5, rate 0.3, shown trust 0.6 and f 0, e goes from
        // 0.2 to 0.5, a weight of 50. Negative friendship raises it.
        if (e > 0f) e += cs.p_trust[t] - 0.3f;
        if (e > 0f) e -= 0.5f * f * (0.75f * p.Ne + 0.25f);
        return W(e, 100f);
    }

    /// <summary>w(x, m): x × m when x exceeds the threshold, else 0.</summary>
    private static float W(float x, float m) => x > K ? x * m : 0f;

    private void SuspectAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        // Logged after SuspectDoIt has reduced a victim reason to plain 7, so the seat is not part
        // of the entry.
        Staging.Log(id, 0, 1, ad.mainP, ad.targetP, ad.type);
        if (ad.type == 0)
        {
            // Dislike argues by performance and reason 4 by logic. Powers of 60 and 40 become 30
            // and 60 here, or 90 and 20 for reason 4. The scaling must come before
            // CalAttackResult, which works on this record.
            ad.power *= 0.5f; ad.cpower *= 0.5f; ad.power2 *= 1.5f; ad.cpower2 *= 1.5f;
        }
        else if (ad.type == 4)
        {
            ad.power *= 1.5f; ad.cpower *= 1.5f; ad.power2 *= 0.5f; ad.cpower2 *= 0.5f;
        }
        Ravud.CalAttackResult(ref ad);
        Data.sp?.ChangeBgmWithTrust();
    }
}
