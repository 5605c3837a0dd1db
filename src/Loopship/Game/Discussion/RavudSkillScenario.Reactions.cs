/*
 * Decides who may cut into an opening statement and plays the reaction out in three steps. A
 * select method fills the action record with speaker, target and power, where a negative power
 * rules the reaction out, zero leaves it to the player's command and a positive value is a
 * computer person's weight. The acting method then reads the opener again through TryOpener, adds
 * to its pull and strength or to those of its counter, hands it back through StoreOpener and
 * stages the line on Kit. The after method logs the action and, for some reactions, applies late
 * effects. The opener record is the main shared state, so one reaction's changes to power3,
 * cpower3 or counterP steer the next selection.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Core.Setting.E_abil;
using static Loopship.Core.Setting.SkillList;
using static Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Discussion;

// The reactions that cut into the phase's opening statement (a suspicion, a defence, a vote call or a plea):
// agreement (28, 31), no counter (29), exaggeration (30, 32), evasion (33), counter-attack (34), sympathy (35),
// caution (36) and help (37, 38).
public partial class RavudSkillScenario
{
    /// <summary>
    /// These selectors are handed to Speech with an entry number and the list's key, so one routine
    /// can read any of the lists. A character's list may be null. The lambdas capture nothing, so
    /// one delegate serves all calls.
    /// </summary>
    private static readonly Func<Data.CharaData, List<string>?> DouiList = static c => c.t_skill_t_doui;
    private static readonly Func<Data.CharaData, List<string>?> HanronKinshiList = static c => c.t_skill_t_hanronKinshi;
    private static readonly Func<Data.CharaData, List<string>?> KyakushokuList = static c => c.t_skill_t_kyakushoku;
    private static readonly Func<Data.CharaData, List<string>?> UyamuyaList = static c => c.t_skill_h_uyamuya;
    private static readonly Func<Data.CharaData, List<string>?> HangekiList = static c => c.t_skill_h_hangeki;
    private static readonly Func<Data.CharaData, List<string>?> DojoList = static c => c.t_skill_h_dojo;
    private static readonly Func<Data.CharaData, List<string>?> CarefulList = static c => c.t_skill_h_careful;
    private static readonly Func<Data.CharaData, List<string>?> HelpList = static c => c.t_skill_h_help;

    /// <summary>The kind of the opening statement: the first of the chain bits 1, 12, 15, 16 that is set, else -1.</summary>
    private static int OpenerKind()
    {
        if (ChainBit(1)) return 1;
        if (ChainBit(12)) return 12;
        if (ChainBit(15)) return 15;
        if (ChainBit(16)) return 16;
        return -1;
    }

    /// <summary>
    /// These two kinds go against their target, while 12 and 16 speak for it. The accused's own
    /// answers are therefore gated on this pair.
    /// </summary>
    private static bool SuspicionOrVoteCall => ChainBit(1) || ChainBit(15);

    /// <summary>
    /// How willing <paramref name="c"/> is to back the opener (or, with <paramref name="counter"/>, its counter), by the
    /// follow rate of the opener's kind; 0 or less when <paramref name="c"/> will not, also when its pledges forbid it.
    /// </summary>
    private static float FollowRate(int c, in GameData.actionData o, int kind, bool counter, float pull, bool rateTest = true)
    {
        int s = o.mainP, t = o.targetP, k = o.counterP;
        switch (kind)
        {
            case 1:
                return counter ? Ravud.GetUtagaiHanronTuizuiRate(c, s, t, k, o.type, pull) : Ravud.GetUtagaiTuizuiRate(c, s, t, o.type, pull);
            case 12:
                return counter ? Ravud.GetKabaiHanronTuizuiRate(c, s, t, k, o.type, pull) : Ravud.GetKabaiTuizuiRate(c, s, t, o.type, pull);
            case 15:
                // The two pledge rows are used crosswise. Row 1 bars countering a vote call and
                // backing a plea, row 3 bars backing a vote call and countering a plea. The -1
                // fails the caller's test for a rate above 0 just as 0 would.
                if (counter) return In(Buf(c, 1), t) ? -1f : Ravud.GetDotohyoHanronTuizuiRate(c, s, t, k, o.type, pull);
                // With rateTest left on, a p_rate of 1 or more for the target also bars backing
                // the vote call, whatever the follow rate would have been.
                if ((rateTest && Rate(G.chara[c].p_rate, t) >= 1f) || In(Buf(c, 3), t)) return -1f;
                return Ravud.GetDotohyoTuizuiRate(c, s, t, o.type, pull);
            case 16:
                if (counter) return In(Buf(c, 3), t) ? -1f : Ravud.GetDonttohyoHanronTuizuiRate(c, s, t, k, o.type, pull);
                return In(Buf(c, 1), t) ? -1f : Ravud.GetDonttohyoTuizuiRate(c, s, t, o.type, pull);
            default:
                return -1f;
        }
    }

    /// <summary>
    /// The selection the reactions to the opener share: the candidate takes the opener's target (and, for the counter
    /// side, its counter); nothing while the pull of that side is spent (only the player), nothing with fewer than
    /// three people left to speak; every computer person with the skill is weighed by <paramref name="weight"/> of its
    /// follow rate.
    /// </summary>
    private void ReactionSelect(ref GameData.actionData ad, Setting.SkillList skill, bool counter, bool fewOnlyPlayer,
        Func<int, float, float> weight)
    {
        // Without an opener the method leaves ad exactly as the caller passed it, power included.
        int kind = OpenerKind();
        if (kind < 0 || !TryOpener(out var o)) return;
        int t = o.targetP;
        // The target and the list of earlier backers are filled in before the later exits, so a
        // power of 0 offered to the player already comes with its target.
        ad.targetP = t;
        ad.tuizuiP = o.tuizuiP;
        if (counter)
        {
            ad.counterP = o.counterP;
            ad.ctuizuiP = o.ctuizuiP;
        }
        ad.canPlayUser = Without(FreeSpeakers, t);
        // With three or fewer possible speakers besides the target, the mask is cut to bit 0, the
        // player. For example 0b1011 becomes 0b0001, and 0b1110 becomes empty.
        if (fewOnlyPlayer && Count(ad.canPlayUser) <= 3) ad.canPlayUser &= 1;
        // A vote call of type 3 cannot be backed, only countered. The power is not written on this
        // exit.
        if (!counter && o.type == 3 && ChainBit(15)) return;
        // Each side has its own pull: power3 belongs to the opener, cpower3 to its counter.
        // Agreement raises it, while exaggeration and the no-counter call lower it by 0.3.
        float pull = counter ? o.cpower3 : o.power3;
        bool playerMay = (ad.canPlayUser & 1) != 0 && AutoMode && Has(0, skill);
        if (pull <= 0f)
        {
            ad.power = playerMay ? 0f : -1f;
            return;
        }
        // The player's offer is made before the head count below, so it does not depend on how
        // many people are left to speak.
        OfferPlayer(ref ad, skill);
        // With Total 5 and three people already acted, two are left and no computer person is
        // considered.
        if (Total - Count(ActedRow) < 3) return;
        // The candidates are gathered between BeginList and Draw, and Draw then settles ad from
        // that list. Moving either call would break the choice.
        BeginList();
        for (int c = FirstComputer; c < Total; c++)
        {
            if (!In(ad.canPlayUser, c) || !Has(c, skill)) continue;
            // On the first day a person whose p_rate for the target lies strictly between 0 and 1
            // stays out. A rate of 0.5 is skipped, while 0 and 1 go on to the follow rate.
            if (Day <= 1)
            {
                float pr = Rate(G.chara[c].p_rate, t);
                if (pr > 0f && pr < 1f) continue;
            }
            float r = FollowRate(c, o, kind, counter, pull);
            // Written as a negated comparison so that a NaN rate is rejected too, which a test for
            // r <= 0 would let through.
            if (!(r > 0f)) continue;
            float w = weight(c, r);
            if (w > 0f) List(c, t, w, 0);
        }
        // When no computer person is drawn, power 0 keeps the reaction open to a player who has
        // the skill and may speak, and -1 closes it.
        if (!Draw(ref ad)) ad.power = (ad.canPlayUser & 1) != 0 && Has(0, skill) ? 0f : -1f;
    }

    /// <summary>What backing the opener does between the backer and the person it is about, by the opener's kind.</summary>
    private static void BackOpenerRelations(int u, in GameData.actionData o, int kind, bool markDefended)
    {
        // Kind 16 has no case below, so backing a plea changes no relation here. In the cases that
        // exist, u is the backer, t the person spoken about and s the opener's speaker, whose
        // influence scales u's change of view.
        int s = o.mainP, t = o.targetP;
        switch (kind)
        {
            case 1:
            {
                // The speaker's charisma rate scales how far u turns on t. At a rate of 1 trust
                // falls by 0.1 and friendship by 0.4, at 0 by 0.025 and 0.1. Friendship falls only
                // for types up to 3.
                float cr = Ravud.GetCharismaRate(s, t);
                Trust(u, t, -(0.075f * cr + 0.025f));
                // Read before ChangePersonaTrust because an argument of that call is this reading
                // less the same step. At a charisma rate of 0.5 the step is 0.05 + 0.075 = 0.125.
                float i = IT(u, t);
                G.ChangePersonaTrust(u, t, -(0.05f + 0.15f * cr), i - 0.05f - 0.15f * cr, 0.45f, true);
                if (o.type <= 3) Friend(u, t, -(0.3f * cr + 0.1f));
                // The target answers in kind: the less neat and the less playful it is, the more
                // trust u loses. With both traits at 0.5 the loss is 0.5 * 0.2 + 0.05 = 0.15.
                Trust(t, u, -(((1f - Neat(t)) * 0.4f + (1f - Playful(t)) * 0.6f) * 0.2f + 0.05f));
                Friend(t, u, -(((1f - Neat(t)) * 0.4f + Desire(t) * 0.6f) * 0.3f + 0.1f));
                break;
            }
            case 12:
            {
                // Agreement and exaggeration record the defended person in row 18 of the backer.
                // The no-counter call passes false and leaves no such entry.
                if (markDefended) AddToBuf(u, 18, t);
                // The target's charm counts for a quarter and the speaker's charisma in full,
                // capped at 1. Charm 0.8 and charisma 0.9 give 1.1, which becomes 1, so trust
                // rises by at most 0.1.
                float x = Math.Min(Ab(t, ab_Charm) * 0.25f + Ab(s, ab_Charisma), 1f);
                Trust(u, t, 0.075f * x + 0.025f);
                float i = IT(u, t);
                G.ChangePersonaTrust(u, t, 0.15f * x + 0.05f, 0.55f, i + 0.05f + 0.15f * x, false);
                Friend(u, t, (Neat(u) * 0.5f + Social(t) * 0.5f) * 0.2f + 0.05f);
                Trust(t, u, (Desire(t) * 0.6f + (1f - Logic(t)) * 0.4f) * 0.075f + 0.025f);
                Friend(t, u, (Neat(t) * 0.7f + Social(t) * 0.3f) * 0.1125f + 0.0375f);
                break;
            }
            case 15:
                // Backing a vote call changes only the target's view of the backer, by exactly
                // half the amounts used for a suspicion.
                Trust(t, u, -(((1f - Neat(t)) * 0.4f + (1f - Playful(t)) * 0.6f) * 0.1f + 0.025f));
                Friend(t, u, -(((1f - Neat(t)) * 0.4f + Desire(t) * 0.6f) * 0.15f + 0.05f));
                break;
        }
    }

    /// <summary>What siding with the counter does between the backer and the person the opener is about.</summary>
    private static void BackCounterRelations(int u, in GameData.actionData o, int kind)
    {
        int s = o.mainP, t = o.targetP, k = o.counterP;
        // The counter speaker's charisma against the opener's speaker replaces the plain charisma
        // rate used on the opener's side. The directions are also turned round: countering a
        // suspicion brings u and t closer, countering a defence drives them apart. A plea has no
        // case and changes nothing.
        float h = Ravud.GetHanronCharismaRate(k, s);
        switch (kind)
        {
            case 1:
            {
                // Siding against a suspicion is a defence of t, so the mark in row 18 is set here
                // without a flag to hold it back.
                AddToBuf(u, 18, t);
                Trust(u, t, 0.06f * h + 0.04f);
                float i = IT(u, t);
                G.ChangePersonaTrust(u, t, 0.1f * h + 0.05f, 0.55f, i, false);
                Trust(t, u, ((1f - Courage(t)) * 0.4f + Logic(t) * 0.6f) * 0.0375f + 0.01f);
                Friend(t, u, (Neat(t) * 0.4f + Desire(t) * 0.6f) * 0.05f + 0.025f);
                break;
            }
            case 12:
            {
                Trust(u, t, -(0.075f * h + 0.025f));
                float i = IT(u, t);
                G.ChangePersonaTrust(u, t, -(0.05f + 0.15f * h), i - 0.05f - 0.15f * h, 0.45f, true);
                Trust(t, u, -((Social(t) * 0.4f + (1f - Logic(t)) * 0.6f) * 0.0375f + 0.0125f));
                Friend(t, u, -(((1f - Neat(t)) * 0.3f + Desire(t) * 0.7f) * 0.05f + 0.025f));
                break;
            }
            case 15:
                Trust(t, u, ((1f - Courage(t)) * 0.4f + Logic(t) * 0.6f) * 0.05f + 0.015f);
                Friend(t, u, (Neat(t) * 0.4f + Desire(t) * 0.6f) * 0.07f + 0.03f);
                break;
        }
    }

    /// <summary>The speaker of a statement warms to whoever backs it.</summary>
    private static void SpeakerWarms(int speaker, int u)
    {
        // For traits between 0 and 1 the trust gain stays within 0.025 to 0.1 and the friendship
        // gain within 0.05 to 0.2. Little neatness raises both, little playfulness the trust and
        // strong desire the friendship.
        Trust(speaker, u, ((1f - Neat(speaker)) * 0.4f + (1f - Playful(speaker)) * 0.6f) * 0.075f + 0.025f);
        Friend(speaker, u, ((1f - Neat(speaker)) * 0.4f + Desire(speaker) * 0.6f) * 0.15f + 0.05f);
    }

    /// <summary>The attack or cover weight a backer adds, by the kind of statement it backs.</summary>
    private static (float L, float P) Weight(int u, int t, bool attack, float rate, float defence, bool named = true)
        => attack
            ? (Ravud.GetAttackLogic(u, named ? t : -1, rate, defence), Ravud.GetAttackPerform(u, named ? t : -1, rate, defence))
            : (Ravud.GetCoverLogic(u, named ? t : -1, rate), Ravud.GetCoverPerform(u, named ? t : -1, rate));

    // ---- agreement (actions 28 and 31) --------------------------------------------------------------------------

    private void AgreeSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
        => ReactionSelect(ref ad, sk_Charisma_Doui, false, true, AgreeWeight);

    /// <summary>
    /// Uses the same skill and weight as plain agreement. Only the counter flag differs, which
    /// switches the follow rate and the pull to the counter's side.
    /// </summary>
    private void AgreeCounterSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
        => ReactionSelect(ref ad, sk_Charisma_Doui, true, true, AgreeWeight);

    private static readonly Func<int, float, float> AgreeWeight = static (c, r) =>
    {
        // A product of 0 or less becomes weight 0, which ReactionSelect does not list. With r 0.5,
        // charisma 0.5 and no restraint, v is 0.625. If the three traits are 0.5 as well, the
        // weight is 0.625 * 50 * 0.5, about 15.6.
        float v = r * (Ab(c, ab_Charisma) + 0.75f - Ravud.GetYokushi(c, 0.2f));
        return v > 0f ? v * 50f * (0.5f * Social(c) + 0.25f * Courage(c) + 0.25f * Playful(c)) : 0f;
    };

    private void Agree(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int a = ad.mainP, kind = OpenerKind();
        // Tested before Acted, so a missing opener neither uses up the speaker's turn nor brings
        // any hate.
        if (!TryOpener(out var o)) return;
        int s = o.mainP, t = o.targetP;
        Acted(a);
        float cp = Ravud.GetCharismaPower(a, Ab(a, ab_Charisma));
        G.GainHate(a, 0.3f);
        BackOpenerRelations(a, o, kind, markDefended: true);
        // The added weight follows the opener's direction: attack for a suspicion or vote call,
        // cover for a defence or plea. For a plea named is false, so the weight functions receive
        // -1 in place of the target.
        var (x, y) = kind switch
        {
            1 or 15 => Weight(a, t, true, 1f, 0.5f),
            12 => Weight(a, t, false, 1f, 0f),
            _ => Weight(a, t, false, 1f, 0f, named: false),
        };
        o.power += 50f * x;
        o.power2 += 50f * y;
        o.tuizuiP = With(o.tuizuiP, a);
        // Agreement feeds the pull that ReactionSelect passes to the follow rates, so a
        // charismatic backer keeps the chain of followers going. A charisma power of 0.4 adds 0.3,
        // which just offsets one exaggeration.
        o.power3 += 0.75f * cp;
        // The changes to o above reach the opener through this call, so any further change to it
        // must be made before this point.
        StoreOpener(o);
        // These two sums equal those in SpeakerWarms with s as the speaker. Changing the numbers
        // there alone would leave agreement with the old ones.
        Trust(s, a, (0.4f * (1f - Neat(s)) + 0.6f * (1f - Playful(s))) * 0.075f + 0.025f);
        Friend(s, a, (0.4f * (1f - Neat(s)) + 0.6f * Desire(s)) * 0.15f + 0.05f);
        var (text, face) = Split(Speech(a, DouiList, 0, "t_skill_t_doui"), Name(s));
        AgreementStaging(a, s, text, face);
    }

    /// <summary>
    /// Mirrors Agree on the counter's fields: cpower, cpower2, cpower3 and ctuizuiP change, and the
    /// opener's own strength stays as it was.
    /// </summary>
    private void AgreeCounter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int a = ad.mainP, kind = OpenerKind();
        if (!TryOpener(out var o)) return;
        int t = o.targetP, k = o.counterP;
        Acted(a);
        float cp = Ravud.GetCharismaPower(a, Ab(a, ab_Charisma));
        G.GainHate(a, 0.3f);
        BackCounterRelations(a, o, kind);
        // Attack and cover swap places compared with Agree, since countering a suspicion shields
        // the target and countering a defence goes against it.
        var (x, y) = kind switch
        {
            1 or 15 => Weight(a, t, false, 1f, 0f),
            12 => Weight(a, t, true, 1f, 0.5f),
            _ => Weight(a, t, true, 1f, 0.5f, named: false),
        };
        // Backing the counter to a suspicion counts half as much as backing any other counter. A
        // logic weight of 0.6 adds 15 instead of 30.
        float f = kind == 1 ? 25f : 50f;
        o.cpower += f * x;
        o.cpower2 += f * y;
        o.ctuizuiP = With(o.ctuizuiP, a);
        o.cpower3 += 0.75f * cp;
        StoreOpener(o);
        // The counter may not be a seated person, so the warming is guarded. The opener's speaker
        // in Agree is used without this test.
        if (IsSeat(k)) SpeakerWarms(k, a);
        var (text, face) = Split(Speech(a, DouiList, 0, "t_skill_t_doui"), Name(k));
        AgreementStaging(a, k, text, face);
    }

    /// <summary>
    /// A computer speaker is shown in person. When the player speaks, the person agreed with is
    /// shown instead, with the face that came from the player's line.
    /// </summary>
    private void AgreementStaging(int a, int agreedWith, string text, int face)
    {
        var kit = Kit!;
        kit.FadeMusic(-1f, 0f, 0.05f).Se("se_jin_19", 1f)
           .Step(static _ => { Data.sp!.SetColorScreen(0x000000FFu, 30); return true; }, static _ => true, endFrame: true)
           .Hide();
        if (a != 0)
        {
            // The seat position shifts each crop by 240. At position 1 the moving copy slides from
            // x 400 to x 320, while the still layers show x 240 to 720.
            int pos = G.GetNextPos();
            kit.Show(a, face, pos)
               .Clip(Scene0And20, FullView, 0f, 1f, wait: false)
               .Copy(Scene0And20, 28, removeFrom: false)
               .Clip([28], new Vector4(240f * pos + 80f, 130f, 240f, 135f), 0.4f, 1f, wait: false,
                   from: new Vector4(240f * pos + 160f, 130f, 240f, 135f))
               .Clip(Scene0And20, new Vector4(240f * pos, 80f, 480f, 270f), 0f, 1f, wait: false)
               .CrossFade([30], 31, 0.2f, 0, wait: true, removeFrom: true, skip: true)
               .FadeTo(28, 0.2f, 0f, endFrame: false)
               .WaitFade(true, true, 28);
        }
        else
        {
            G.pos = 1;
            kit.Show(agreedWith, face, 1)
               .Clip(Scene0And20, FullView, 0f, 1f, wait: false)
               .CrossFade([30], 31, 0.4f, 0, wait: true, removeFrom: true, skip: true);
        }
        // Brings back the music that was faded out at the start of the staging, just before the
        // line appears.
        kit.FadeMusic(0f, 1f, 4f);
        WindowLine(a, -1, text);
    }

    private void AgreeAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
        => Log(28, 11, Talker(ad.mainP), 255, TryOpener(out var o) ? o.mainP & 0xF : 15);

    /// <summary>
    /// The log takes four bits for the person. A counter of -1 masked with 0xF gives 15, the same
    /// value that is logged when there is no opener.
    /// </summary>
    private void AgreeCounterAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
        => Log(31, 11, Talker(ad.mainP), 255, TryOpener(out var o) ? o.counterP & 0xF : 15);

    // ---- no counter (action 29) ---------------------------------------------------------------------------------

    private void NoCounterSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
        => ReactionSelect(ref ad, sk_Charisma_DontHanron, false, false, static (c, r) =>
        {
            // A random draw is added for each candidate, so even someone whose follow rate is
            // below their restraint may be listed. With r 0.2, restraint 0.3 and a draw of 0.4, e
            // is 0.3. Another evaluation of the same person gives another weight.
            float e = r - Ravud.GetYokushi(c, 0.3f) + Util.GetRandF();
            return e > 0f ? e * 100f * (Social(c) * 0.35f + (1f - Neat(c)) * 0.4f + Desire(c) * 0.25f) : 0f;
        });

    /// <summary>
    /// Strengthens the opener's statement like an agreement but draws more hate, 0.45 against 0.3,
    /// and spends pull instead of adding it.
    /// </summary>
    private void NoCounter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int u = ad.mainP, kind = OpenerKind();
        if (!TryOpener(out var o)) return;
        int s = o.mainP, t = o.targetP;
        Acted(u);
        G.GainHate(u, 0.45f);
        BackOpenerRelations(u, o, kind, markDefended: false);
        var (x, y) = kind switch
        {
            1 or 15 => Weight(u, t, true, 1f, 0.5f),
            12 => Weight(u, t, false, 1f, 0f),
            _ => Weight(u, t, false, 1f, 0f, named: false),
        };
        o.power += 50f * x;
        o.power2 += 50f * y;
        o.tuizuiP = With(o.tuizuiP, u);
        // The lower pull makes further backing less likely. From 0.25 it drops to -0.05, and
        // ReactionSelect then offers the opener's side to the player at most.
        o.power3 -= 0.3f;
        StoreOpener(o);
        SpeakerWarms(s, u);
        var (text, face) = Split(Speech(u, HanronKinshiList, 0, "t_skill_t_hanronKinshi"), Name(s));

        var kit = Kit!;
        kit.FadeMusic(-1f, 0f, 0.15f)
           .Step(static _ => { Data.sp!.SetColorScreen(0x000000FFu, 30); return true; }, static _ => true, endFrame: true)
           .Hide().Wait(0.15f).Se("se_jin_23", 1f);
        if (u != 0)
        {
            int pos = G.GetNextPos();
            // The copied layer narrows from this 320 by 180 box to 240 by 135 around nearly the
            // same centre, x 240 * pos + 240, which reads as a zoom in. It is then faded out from
            // 0.75 over the still picture.
            var box = new Vector4(240f * pos + 80f, 130f, 320f, 180f);
            kit.Show(u, face, pos)
               .Clip(Scene0And20, FullView, 0f, 1f, wait: false)
               .Copy(Scene0And20, 28, removeFrom: false)
               .Remove(30)
               .Clip(Scene0And20, box, 0f, 1f, wait: false)
               .Clip([28], new Vector4(240f * pos + 120f, 152f, 240f, 135f), 0.25f, 1f, wait: false, from: box);
        }
        else
        {
            // The player's own line is staged with the opener's speaker on screen, at the fixed
            // position 1.
            G.pos = 1;
            kit.Show(s, face, 1)
               .Clip(Scene0And20, FullView, 0f, 1f, wait: false)
               .Copy(Scene0And20, 28, removeFrom: false)
               .Remove(30)
               .Clip([28], new Vector4(180f, 102f, 600f, 337.5f), 0.25f, 1f, wait: false);
        }
        kit.FadeTo(28, 0.2f, 0f, endFrame: false, type: 0, from: 0.75f).WaitFade(true, true, 28).FadeMusic(0f, 1f, 4f);
        WindowLine(u, -1, text);
    }

    private void NoCounterAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
        => Log(29, 11, Talker(ad.mainP), 255, TryOpener(out var o) ? o.mainP & 0xF : 15);

    // ---- exaggeration (actions 30 and 32) -----------------------------------------------------------------------

    private static readonly Func<int, float, float> ExaggerateWeight = static (c, r) =>
    {
        // Built like AgreeWeight but driven by the performing skill, with playfulness making up
        // half of the trait blend and a lack of logic 0.3. The restraint factor is lower too, 0.15
        // against 0.2.
        float m = r * (Ab(c, ab_Perform) + 0.75f - Ravud.GetYokushi(c, 0.15f));
        return m > 0f ? m * 50f * (Social(c) * 0.2f + (1f - Logic(c)) * 0.3f + Playful(c) * 0.5f) : 0f;
    };

    /// <summary>
    /// Passes false for fewOnlyPlayer, so computer persons may still exaggerate when three or fewer
    /// speakers are free, where agreement would be left to the player.
    /// </summary>
    private void ExaggerateSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
        => ReactionSelect(ref ad, sk_Perform_Kyakushoku, false, false, ExaggerateWeight);

    private void ExaggerateCounterSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
        => ReactionSelect(ref ad, sk_Perform_Kyakushoku, true, false, ExaggerateWeight);

    /// <summary>
    /// Adds more strength than an agreement by using a rate of 1.5 and a gain that grows with
    /// skill, but takes pull away, so it trades later followers for immediate weight.
    /// </summary>
    private void Exaggerate(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int u = ad.mainP, kind = OpenerKind();
        if (!TryOpener(out var o)) return;
        int s = o.mainP, t = o.targetP;
        Acted(u);
        G.GainHate(u, 0.2f);
        BackOpenerRelations(u, o, kind, markDefended: true);
        var (L, P) = kind switch
        {
            1 or 15 => Weight(u, t, true, 1.5f, 0.25f),
            12 => Weight(u, t, false, 1.5f, 0f),
            _ => Weight(u, t, false, 1.5f, 0f, named: false),
        };
        // The gain runs from 50 without any performing skill to 100 at a skill of 1. A skill of
        // 0.5 gives 75.
        float gain = 50f * Ab(u, ab_Perform) + 50f;
        o.tuizuiP = With(o.tuizuiP, u);
        o.power += L * gain;
        o.power2 += P * gain;
        o.power3 -= 0.3f;
        StoreOpener(o);
        SpeakerWarms(s, u);
        // The entry picks the wording by kind: 1 for a defence, 3 for a plea, 0 for a suspicion or
        // vote call. Entry 2 is used by ExaggerateCounter, so the order of the character's list
        // matters.
        int entry = kind == 12 ? 1 : kind == 16 ? 3 : 0;
        ExaggerationLine(u, Speech(u, KyakushokuList, entry, "t_skill_t_kyakushoku"), Name(s), Name(t));
    }

    private void ExaggerateCounter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int u = ad.mainP, kind = OpenerKind();
        if (!TryOpener(out var o)) return;
        int s = o.mainP, t = o.targetP, k = o.counterP;
        Acted(u);
        G.GainHate(u, 0.2f);
        BackCounterRelations(u, o, kind);
        var (L, P) = kind switch
        {
            1 or 15 => Weight(u, t, false, 1.5f, 0f, named: false),
            12 => Weight(u, t, true, 1.5f, 0.25f),
            _ => Weight(u, t, true, 1.5f, 0f),
        };
        // Only the fixed part of the gain is halved for a suspicion, the skill part is not. At a
        // skill of 0.5 the gain is 50 there and 75 for the other kinds.
        float e = kind == 1 ? 25f : 50f;
        float gain = 50f * Ab(u, ab_Perform) + e;
        o.ctuizuiP = With(o.ctuizuiP, u);
        o.cpower += L * gain;
        o.cpower2 += P * gain;
        o.cpower3 -= 0.3f;
        StoreOpener(o);
        if (IsSeat(k)) SpeakerWarms(k, u);
        // The names go in as speaker, target, counter. The counter's name comes third, so the
        // first two places mean the same as in Exaggerate.
        ExaggerationLine(u, Speech(u, KyakushokuList, 2, "t_skill_t_kyakushoku"), Name(s), Name(t), Name(k));
    }

    /// <summary>
    /// Exaggeration has no staging of its own. For the player the portraits already on screen are
    /// kept and the position is set to 0 before the line is said.
    /// </summary>
    private void ExaggerationLine(int u, string line, params string?[] fill)
    {
        Kit!.Se("se_jin_20", 1f);
        if (u == 0) G.pos = 0;
        Say(u, -1, line, keepPortraits: u == 0, fill: fill);
    }

    private void ExaggerateAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
        => Log(30, 11, Talker(ad.mainP), 255, TryOpener(out var o) ? o.mainP & 0xF : 15);

    private void ExaggerateCounterAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
        => Log(32, 11, Talker(ad.mainP), 255, TryOpener(out var o) ? o.counterP & 0xF : 15);

    // ---- the accused's own answers: evasion, counter-attack, sympathy, caution, help ----------------------------

    /// <summary>The accused of a suspicion or vote call, when it may still speak: its bit alone in canPlayUser.</summary>
    private static bool AccusedFrame(ref GameData.actionData ad, out GameData.actionData o, Setting.SkillList skill)
    {
        // The out value has to be set by hand here, because TryOpener is not called at all when
        // the opener is neither a suspicion nor a vote call.
        if (!SuspicionOrVoteCall || !TryOpener(out o)) { o = default; return false; }
        int u = o.targetP;
        ad.mainP = u;
        ad.tuizuiP = o.tuizuiP;
        // The mask holds the accused's bit or is empty when the accused may no longer speak. The
        // method can return true with an empty mask, so its callers test canPlayUser again before
        // weighing a computer person.
        ad.canPlayUser = Only(FreeSpeakers, u);
        return IsSeat(u) && Has(u, skill);
    }

    /// <summary>The player accused takes the answer as a command (power 0).</summary>
    private static bool PlayerAnswers(ref GameData.actionData ad, int type)
    {
        // The callers' mask holds no one but the accused, so bit 0 is set only when the player is
        // the accused. Without AutoMode the player goes on to the same sum as a computer person.
        if ((ad.canPlayUser & 1) == 0 || !AutoMode) return false;
        ad.type = type;
        ad.power = 0f;
        return true;
    }

    /// <summary>
    /// The opener's pull as pressure on the accused. A negative pull counts as 0, and a retry
    /// removes the pressure altogether. Evasion adds it to its score, while the counter-attack,
    /// sympathy and caution subtract half of it.
    /// </summary>
    private static float Pull(in GameData.actionData o, float factor) => Retry ? 0f : Math.Max(o.power3, 0f) * factor;

    /// <summary>
    /// Answering a strong statement costs more: a pull of 2 with a base of 0.1 gives 0.2. A retry
    /// costs only the base.
    /// </summary>
    private static float AnswerHate(in GameData.actionData o, float baseHate)
        => Retry ? baseHate : Math.Max(o.power3, 0f) * 0.05f + baseHate;

    private void EvadeSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!AccusedFrame(ref ad, out var o, sk_Stealth_Uyamuya)) return;
        int u = o.targetP;
        float pull = Pull(o, 1f);
        if (PlayerAnswers(ref ad, o.type)) return;
        if (!In(ad.canPlayUser, u)) return;
        float a = Ravud.GetAverageTrust(u, u, false, false);
        // Evasion is for someone under pressure and little trusted. With pull 0.6, average trust
        // 0.4 and restraint 0.1, m is 0.6 + 0.1 - 0.1 = 0.6. At 0 or below, the power keeps the
        // value it came in with.
        float m = pull - (a - 0.5f) - Ravud.GetYokushi(u, 0.1f);
        if (m > 0f)
        {
            ad.power = m * Ab(u, ab_Stealth) * 100f * (Desire(u) * 0.4f + Playful(u) * 0.3f + (1f - Courage(u)) * 0.3f);
            ad.type = o.type;
        }
    }

    private void Evade(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int u = ad.mainP;
        if (!TryOpener(out var o)) return;
        Acted(u);
        G.GainHate(u, AnswerHate(o, 0.1f));
        float st = Ab(u, ab_Stealth);
        // The stealth skill adds the same amount to both counter strengths, 50 each at a skill of
        // 0.5, on top of a cover weight that names no target.
        o.cpower += 50f * Ravud.GetCoverLogic(u, -1, 1f) + 100f * st;
        o.cpower2 += 50f * Ravud.GetCoverPerform(u, -1, 1f) + 100f * st;
        StoreOpener(o);
        var (text, face) = Split(Speech(u, UyamuyaList, 0, "t_skill_h_uyamuya"));
        var kit = Kit!;
        kit.FadeMusic(-1f, 0.25f, 0.1f);
        if (u != 0)
        {
            int pos = G.GetNextPos();
            // A computer person is shown twice, first with face 2 and then, after a short wait and
            // the music change, with the face of the spoken line. Each change crosses over through
            // layer 30, so the waits must stay between them.
            kit.CrossFade(Scene0And20, 30, 0.1f, 4, wait: false, removeFrom: false, skip: true)
               .Hide().Show(u, 2, pos)
               .Clip(Scene0And20, new Vector4(240f * pos, 80f, 480f, 270f), 0f, 1f, wait: false)
               .WaitFade(true, true, 30).Wait(0.2f).Music("bgm22", 0f, 1f, -1, true)
               .CrossFade(Scene0And20, 30, 0.1f, 0, wait: false, removeFrom: false, skip: true)
               .Hide().Show(u, face, pos)
               .WaitFade(true, true, 30);
        }
        else
        {
            kit.CrossFade(Scene0And20, 30, 0.1f, 0, wait: false, removeFrom: false, skip: true)
               .Clip(Scene0And20, FullView, 0f, 1f, wait: false)
               .WaitFade(true, true, 30).Wait(0.2f).Music("bgm22", 0f, 1f, -1, true).Wait(0.1f);
        }
        WindowLine(u, -1, text);
    }

    private void EvadeAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int u = ad.mainP;
        Log(33, 11, Talker(u), 255, TryOpener(out var o) ? o.mainP & 0xF : 15);
        // Only people who are awake and have not acted react to the evasion. Playfulness 0.8
        // brings 0.03 of friendship, 0.2 costs the same, and 0.5 changes nothing.
        ushort awake = Awake, acted = ActedRow;
        for (int p = 0; p < Total; p++)
            if (p != u && In(awake, p) && !In(acted, p)) Friend(p, u, (Playful(p) - 0.5f) * 0.1f);
    }

    private void HangekiSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        // Only a suspicion can be answered with a counter-attack, not a vote call. AccusedFrame
        // admits both, so its steps are repeated here with the opener's speaker as the target.
        if (!ChainBit(1) || !TryOpener(out var o)) return;
        int u = o.targetP, a = o.mainP;
        ad.mainP = u;
        ad.targetP = a;
        ad.tuizuiP = o.tuizuiP;
        ad.canPlayUser = Only(FreeSpeakers, u);
        if (!IsSeat(u) || !In(Candidates, a) || !Has(u, sk_Perform_Hangeki)) return;
        // Comes before the rate tests below, so those limits bind computer persons and not a
        // player giving the command.
        if (PlayerAnswers(ref ad, 0)) return;
        var cu = G.chara[u];
        // Gives up when u's p_rate for the speaker has reached 1 or the speaker is in one of the
        // two exposed sets.
        if (Rate(cu.p_rate, a) >= 1f || In(ExposedAc, a) || In(ExposedHostile, a)) return;
        // The human side goes by its own i_ rates and needs one below 1 and an enemy rate above 0.
        // The other side only needs p_enemyRate above 0.
        if (HumanSide(u) ? Rate(cu.i_rate, a) >= 1f || Rate(cu.i_enemyRate, a) <= 0f : Rate(cu.p_enemyRate, a) <= 0f) return;
        if (!In(ad.canPlayUser, u)) return;
        float t = Ravud.GetAverageTrust(a, u, false, false);
        // Trust speaks for striking back, restraint and pull against it, and low IT and F values
        // add to it. With trust 0.5, restraint 0.1, pull 0.4, IT 0.3 and F 0.2, m is 0.5 - 0.1 -
        // 0.2 + 0.1 = 0.3.
        float m = t - Ravud.GetYokushi(u, 0.1f) - Pull(o, 0.5f) + (0.5f - IT(u, a) - 0.5f * F(u, a));
        if (m > 0f)
        {
            ad.power = m * 100f * (Courage(u) * 0.4f + (1f - Neat(u)) * 0.4f + (1f - Desire(u)) * 0.2f);
            ad.type = 0;
        }
    }

    /// <summary>
    /// Works on two records. A small cover weight goes to the opener's counter side, and a full
    /// attack on the speaker goes into ad for HangekiAfter to resolve.
    /// </summary>
    private void Hangeki(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int u = ad.mainP, a = ad.targetP;
        if (!TryOpener(out var o) || !IsSeat(a)) return;
        Acted(u);
        G.GainHate(u, AnswerHate(o, 0.1f));
        o.cpower += 30f * Ravud.GetCoverLogic(u, -1, 1f);
        o.cpower2 += 30f * Ravud.GetCoverPerform(u, -1, 1f);
        StoreOpener(o);
        // HangekiAfter passes these three values to CalAttackResult within ad, so they must be
        // complete when this method ends.
        ad.power = 100f * Ravud.GetAttackLogic(u, a, 1f, 0.5f);
        ad.power2 = 100f * Ravud.GetAttackPerform(u, a, 1f, 0.5f);
        ad.power3 = Ravud.GetCharismaPower(u, Ravud.GetCharismaRate(u, a));
        G.ChangePersonaTrust(u, a, -0.2f, 0f, 0.45f, true);
        var (text, face) = Split(Speech(u, HangekiList, 0, "t_skill_h_hangeki"), Name(a));

        var kit = Kit!;
        kit.FadeMusic(-1f, 0f, 0.15f).CrossFade(Scene0And20, 30, 0.15f, 2, wait: false, removeFrom: false, skip: true).Hide();
        if (u != 0)
        {
            int pos = G.GetNextPos();
            kit.Show(u, face, pos)
               .Clip(Scene0And20, new Vector4(240f * pos, 80f, 480f, 270f), 0f, 1f, wait: false)
               .WaitFade(true, true, 30).FadeMusic(0f, 1f, 4f).Se("se_se_02", 1f)
               .Copy(Scene0And20, 28, removeFrom: false)
               .Clip([28], new Vector4(120f, 68f, 720f, 405f), 0.25f, 1f, wait: false);
        }
        else
        {
            // For the player the attacked person is shown at the current position, without moving
            // on to a new one.
            kit.Show(a, face, G.pos)
               .Clip(Scene0And20, FullView, 0f, 1f, wait: false)
               .WaitFade(false, true, 30).FadeMusic(0f, 1f, 4f).Se("se_se_02", 1f)
               .Copy(Scene0And20, 28, removeFrom: false).Remove(30)
               .Clip([28], new Vector4(120f, 68f, 720f, 405f), 0.25f, 1f, wait: false);
        }
        kit.FadeTo(28, 0.15f, 0f, endFrame: false, type: 0, from: 0.5f).WaitFade(true, true, 28).Wait(0.1f);
        WindowLine(u, a, text);
        G.flushDoFinish = true;
    }

    private void HangekiAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        Log(34, 1, Talker(ad.mainP), 255, ad.targetP & 0xF);
        // The attack is resolved before the music is chosen, so that a choice based on trust can
        // take the result into account.
        if (IsSeat(ad.targetP)) Ravud.CalAttackResult(ref ad);
        Data.sp?.ChangeBgmWithTrust();
    }

    private void DojoSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!AccusedFrame(ref ad, out var o, sk_Charm_Dojo)) return;
        int u = o.targetP, a = o.mainP;
        if (PlayerAnswers(ref ad, o.type)) return;
        if (!In(ad.canPlayUser, u)) return;
        // Being trusted helps here, the reverse of evasion. With trust 0.6, no restraint and pull
        // 0.4, m is 0.6 - 0.2 = 0.4, which is then scaled by charm, desire and lack of logic.
        float m = Ravud.GetAverageTrust(a, u, false, false) - Ravud.GetYokushi(u, 0f) - Pull(o, 0.5f);
        if (m > 0f)
        {
            ad.power = m * Ab(u, ab_Charm) * 100f * (Desire(u) * 0.6f + (1f - Logic(u)) * 0.4f);
            ad.type = o.type;
        }
    }

    private void Dojo(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int u = ad.mainP;
        if (!TryOpener(out var o)) return;
        Acted(u);
        G.GainHate(u, AnswerHate(o, 0.1f));
        o.cpower += 30f * Ravud.GetCoverLogic(u, -1, 1f);
        o.cpower2 += 30f * Ravud.GetCoverPerform(u, -1, 1f);
        // Sets the counter's pull outright instead of adding to it. A charm of 0.8 gives 0.4, and
        // ReactionSelect reads that value when people side with the counter.
        o.cpower3 = Ab(u, ab_Charm) * 0.5f;
        StoreOpener(o);
        var (text, face) = Split(Speech(u, DojoList, 0, "t_skill_h_dojo"));
        var kit = Kit!;
        kit.FadeMusic(-1f, 0f, 0.2f).Se("se_se_04", 1f)
           .CrossFade(Scene0And20, 30, 0.15f, 0, wait: false, removeFrom: false, skip: true).Hide();
        if (u != 0)
        {
            int pos = G.GetNextPos();
            kit.Show(u, face, pos).Clip(Scene0And20, new Vector4(240f * pos + 40f, 100f, 400f, 227f), 0f, 1f, wait: false);
        }
        else kit.Clip(Scene0And20, FullView, 0.4f, -2.5f, wait: false, from: new Vector4(120f, 68f, 720f, 405f));
        // The tint and the three fades start together in one step, so the layers stay in time with
        // each other. The waits after it hold the line back until they have finished.
        kit.Do(static () =>
        {
            Data.sp!.SetColorScreen(0x8F8FFF5Fu, 28);
            FadeScreenNow(0, 0.4f, 0.75f, 2, 0.7f, 0);
            FadeScreenNow(20, 0.4f, 0.75f, 2, 0.55f, 1);
            FadeScreenNow(28, 0.4f, 0f, 0, 1f, -1);
        }, endFrame: false).WaitFade(true, true, 28, 30).WaitFade(false, true, 0, 20).FadeMusic(0f, 1f, 4f);
        WindowLine(u, -1, text);
    }

    private void DojoAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int u = ad.mainP;
        bool has = TryOpener(out var o);
        Log(35, 11, Talker(u), 255, has ? o.mainP & 0xF : 15);
        // Starts with those who are awake and have not acted. The cast is needed because bit
        // operations on ushort values yield an int.
        ushort listeners = (ushort)(Awake & ~ActedRow);
        if (has)
        {
            // The counter speaker and everyone who sided with it are put back in, although having
            // acted would have left them out.
            listeners = With(listeners, o.counterP);
            listeners |= o.ctuizuiP;
        }
        float charm = Ab(u, ab_Charm);
        // The speaker may be among the listeners and is skipped. Neatness 0.5 and charm 0.8 give a
        // listener 0.5 * 0.8 * 0.4 = 0.16 of friendship.
        for (int p = 0; p < Total; p++)
            if (p != u && In(listeners, p)) Friend(p, u, Neat(p) * charm * 0.4f);
    }

    private void CarefulSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!AccusedFrame(ref ad, out var o, sk_Sence_Careful)) return;
        int u = o.targetP, a = o.mainP;
        ad.targetP = a;
        // CarefulAfter writes the cautioner into row 10 of the suspecting person, so as long as
        // that row holds an entry nobody can caution the same person again.
        if (!IsSeat(a) || Buf(a, 10) != 0) return;
        // From the last phase but one onwards, a speaker who claims y_Murabito cannot be
        // cautioned. With phaseMax 5 this starts at phase 4.
        if (G.baseData.phase >= G.baseData.phaseMax - 1 && Claimed(a) == (int)y_Murabito) return;
        var cu = G.chara[u];
        // On the human side any i_rate above 0 for the speaker rules caution out. On the other
        // side it takes a rate above 0 in both directions, and even then caution stays possible if
        // the speaker is u's nerau and the two are not both y_Ravud.
        if (HumanSide(u))
        {
            if (Rate(cu.i_rate, a) > 0f) return;
        }
        else if (Rate(cu.p_rate, a) > 0f && Rate(G.chara[a].i_rate, a) > 0f)
        {
            if (cu.nerau != a) return;
            if (TrueRole(u) == (int)y_Ravud && TrueRole(a) == (int)y_Ravud) return;
        }
        // Stands after the tests above, so unlike in HangekiSelect they also limit the player.
        if (PlayerAnswers(ref ad, o.type)) return;
        if (!In(ad.canPlayUser, u)) return;
        float t = Ravud.GetAverageTrust(a, u, false, false);
        // With trust 0.8, F 0.2, restraint 0.1 and pull 0.2, m is 0.4 - 0.1 - 0.1 - 0.1 = 0.1.
        float m = 0.5f * t - 0.5f * F(u, a) - Ravud.GetYokushi(u, 0.15f) - Pull(o, 0.5f);
        if (m > 0f)
        {
            // The skill factor runs from 0.5 to 1.25, so caution keeps a weight even at a skill of
            // 0, where evasion and sympathy would come to nothing.
            ad.power = m * (0.75f * Ab(u, ab_Sence) + 0.5f) * 100f * (Desire(u) * 0.3f + (1f - Logic(u)) * 0.5f + (1f - Playful(u)) * 0.2f);
            ad.type = o.type;
        }
    }

    private void Careful(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int u = ad.mainP, a = ad.targetP;
        if (!TryOpener(out var o) || !IsSeat(a)) return;
        Acted(u);
        G.GainHate(u, AnswerHate(o, 0.15f));
        o.cpower += 30f * Ravud.GetCoverLogic(u, -1, 1f);
        o.cpower2 += 30f * Ravud.GetCoverPerform(u, -1, 1f);
        StoreOpener(o);
        var (text, face) = Split(Speech(u, CarefulList, 0, "t_skill_h_careful"), Name(a));
        var kit = Kit!;
        kit.FadeMusic(-1f, 0f, 0.05f).Se("se_jin_22", 1f).Cover(0xFFFFFFFFu, 30, endFrame: false);
        if (u != 0)
        {
            int pos = G.GetNextPos();
            // Layers 0 and 20 end on the same crop but start apart. At position 1 they slide to x
            // 320 from 400 and from 560, so one moves faster than the other.
            kit.Hide().Show(u, face, pos)
               .Clip([0], new Vector4(240f * pos + 80f, 120f, 320f, 180f), 0.4f, -2.5f, wait: false,
                   from: new Vector4(240f * pos + 160f, 130f, 320f, 180f))
               .Clip([20], new Vector4(240f * pos + 80f, 120f, 320f, 180f), 0.4f, -2.5f, wait: false,
                   from: new Vector4(240f * pos + 320f, 120f, 320f, 180f));
        }
        else
        {
            G.pos = 1;
            kit.Hide().Show(a, face, 1)
               .Clip(Scene0And20, FullView, 0.4f, -2.5f, wait: false, from: new Vector4(240f, 80f, 480f, 270f));
        }
        kit.CrossFade([30], 31, 0.4f, 0, wait: true, removeFrom: true, skip: true);
        Sp.WaitClipAnim(Scene0And20, true);
        kit.FadeMusic(0f, 1f, 3f);
        WindowLine(u, a, text);
    }

    private void CarefulAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int u = ad.mainP, a = ad.targetP;
        Log(36, 11, Talker(u), 255, a & 0xF);
        if (!IsSeat(a)) return;
        // This entry closes caution against a for later selections. The hate goes to the person
        // who raised the suspicion and grows with the cautioner's skill, 0.25 at a skill of 0.5.
        AddToBuf(a, 10, u);
        G.GainHate(a, Ab(u, ab_Sence) * 0.5f);
    }

    private void HelpSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!AccusedFrame(ref ad, out var o, sk_Perform_Help)) return;
        int u = o.targetP;
        if (PlayerAnswers(ref ad, o.type)) return;
        if (!In(ad.canPlayUser, u)) return;
        float y = Ravud.GetYokushi(u, 0f);
        BeginList();
        // Starts at 0 and not at the first computer person, so the player can be asked for help as
        // well.
        for (int h = 0; h < Total; h++)
        {
            if (h == u || !In(FreeSpeakers, h)) continue;
            var ch = G.chara[h];
            float s = Rate(ch.p_trust, u);
            if (!(s > 0f) || !(Rate(ch.p_rate, u) > 0f)) continue;
            // The helper's trust in u and F(u, h) raise the score, a low IT(u, h) and restraint
            // lower it. Trust 0.7, F 0.3, IT 0.8 and restraint 0.1 give 0.2 + 0.3 - 0.1 - 0.1 =
            // 0.3.
            s = s - 0.5f + F(u, h) - 0.5f * (1f - IT(u, h)) - y;
            if (!(s > 0f)) continue;
            // The actor is always the accused and the target varies, the other way round from the
            // lists in ReactionSelect.
            List(u, h, s * Ab(u, ab_Perform) * 20f * ((1f - Logic(u)) * 0.3f + Social(u) * 0.4f + Desire(u) * 0.3f), 0);
        }
        if (!Draw(ref ad)) ad.power = -1f;
    }

    private void Help(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int u = ad.mainP, h = ad.targetP;
        if (!TryOpener(out var o) || !IsSeat(h)) return;
        Acted(u);
        G.GainHate(u, AnswerHate(o, 0.1f));
        // Makes the person asked the counter speaker. ReplySelect finds them through this field,
        // and later backers of the counter side with them, so it has to be stored before the reply
        // is selected.
        o.counterP = h;
        // Replaces the counter's pull. Performing and charisma at 0.5 each give 0.2 + 0.1 = 0.3.
        o.cpower3 = Ab(u, ab_Perform) * 0.4f + Ab(u, ab_Charisma) * 0.2f;
        StoreOpener(o);
        var (text, face) = Split(Speech(u, HelpList, 0, "t_skill_h_help"), Name(h));
        var kit = Kit!;
        kit.FadeMusic(0f, 1f, 4f).Se("se_jin_16", 1f).Cover(0xFFFFFFFFu, 30, endFrame: false);
        if (u != 0)
        {
            int pos = G.GetNextPos();
            kit.Hide().Show(u, face, pos).Clip(Scene0And20, new Vector4(240f * pos, 80f, 480f, 270f), 0f, 1f, wait: false);
        }
        else
        {
            G.pos = 1;
            kit.Hide().Show(h, face, 1).Clip(Scene0And20, FullView, 0.4f, -2.5f, wait: false, from: new Vector4(120f, 68f, 720f, 405f));
        }
        kit.CrossFade([30], 31, 0.4f, 0, wait: true, removeFrom: true, skip: true).Wait(0.15f);
        WindowLine(u, h, text);
    }

    private void HelpAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
        => Log(37, 11, Talker(ad.mainP), 255, ad.targetP & 0xF);

    private void ReplySelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        // The reply needs a counter already set on the opener, and a negative counterP means there
        // is none. No skill is asked for, since being called on is enough.
        if (!SuspicionOrVoteCall || !TryOpener(out var o) || o.counterP < 0 || !IsSeat(o.counterP)) return;
        ad.mainP = o.counterP;
        ad.targetP = o.targetP;
        // Built from an empty mask and not from the free speakers, so the counter is the only one
        // who can take this action. The fixed power of 0.1 makes it available without weighing any
        // traits.
        ad.canPlayUser = With(0, o.counterP);
        ad.power = 0.1f;
        ad.type = 0;
    }

    private void Reply(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int h = ad.mainP, u = ad.targetP;
        if (!IsSeat(u)) return;
        Acted(h);
        G.GainHate(h, 0.05f);
        // Entry 1 of the help list is the answer, entry 0 the request spoken in Help. The opener
        // is not changed here, so the strength of the counter stays as Help left it.
        var (text, face) = Split(Speech(h, HelpList, 1, "t_skill_h_help"), Name(u));
        var kit = Kit!;
        kit.FadeMusic(-1f, 0f, 0.2f).CrossFade(Scene0And20, 30, 0.25f, 0, wait: false, removeFrom: false, skip: true);
        if (h != 0)
        {
            int pos = G.GetNextPos();
            // The layers are cropped differently by position: at 1 both start at x 180, at 0 they
            // start at 0 and -60, at 2 at 360 and 420.
            kit.Hide().Show(h, face, pos)
               .Clip([0], new Vector4(180f * pos, 60f, 600f, 337.5f), 0.4f, -2.5f, wait: false)
               .Clip([20], new Vector4(240f * pos - 60f, 60f, 600f, 337.5f), 0.4f, -2.5f, wait: false);
        }
        else kit.Show(u, face, G.pos).Camera(-1);
        Sp.WaitClipAnim(Scene0And20, true);
        kit.WaitFade(true, true, 30);
        WindowLine(h, u, text);
        kit.FadeMusic(0f, 1f, 4f);
    }

    private void ReplyAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int h = ad.mainP, u = ad.targetP;
        Log(38, 11, Talker(h), 255, u & 0xF);
        // Being answered costs the helper some of the accused's friendship, in step with the
        // accused's desire: 0.15 at a desire of 0.5 and nothing at 0.
        if (IsSeat(u) && IsSeat(h)) Friend(u, h, -0.3f * Desire(u));
    }
}
