/*
 * Runs three debates at the table, each in the same rhythm: a Select method decides who may act
 * and draws a computer seat by weight, the matching action method applies and presents the choice,
 * and an After method turns the outcome into vote buffers. The opening action holds the running
 * score: power, power2 and power3 for its side, cpower, cpower2 and cpower3 against it, with the
 * supporters of each side as bit sets. Joins and counters fetch it with TryOpener, change it and
 * hand it back through StoreOpener, so they need a stored opener and do nothing without one. Seat
 * 0 is the player and has its own path through selection and staging.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Core.Setting.E_abil;
using static Loopship.Core.Setting.SkillList;
using static Loopship.Core.Setting.Yakuwari;
using static Loopship.Game.State.GameData;

namespace Loopship.Game.Discussion;

// The line-up (actions 9 to 13), the call to vote for someone (14 to 19) and the plea not to (20 to 23).
public partial class RavudSkillScenario
{
    /// <summary>
    /// Speech picks a line from this list by index: 0 or 6 opens the line-up, 1 joins, 2 counters,
    /// 3 joins the counter, and 4 or 5 closes it.
    /// </summary>
    private static readonly Func<Data.CharaData, List<string>?> RollerList = static c => c.t_skill_roller;
    /// <summary>
    /// Indexes 0 to 3 are the call itself, one for each VoteReason result, and 3 also serves the
    /// rebuke; 4 joins, 5 is the target's answer, 6 counters and 7 joins the counter.
    /// </summary>
    private static readonly Func<Data.CharaData, List<string>?> DoTohyoList = static c => c.t_skill_doTohyo;
    /// <summary>
    /// Index 0 is the plea, 1 a join, 2 the counter and 3 a join to the counter.
    /// </summary>
    private static readonly Func<Data.CharaData, List<string>?> DontTohyoList = static c => c.t_skill_dontTohyo;

    /// <summary>
    /// Builds a bit set with bit s standing for seat s, so claims at seats 1 and 3 give 2 + 8 = 10.
    /// </summary>
    private static ushort ClaimersOf(int role)
    {
        ushort set = 0;
        for (int s = 0; s < Total; s++)
            if (Claimed(s) == role) set = With(set, s);
        return set;
    }

    /// <summary>
    /// The cast to uint turns a negative role into a huge number, so one comparison guards both
    /// ends of the table.
    /// </summary>
    private static string RoleName(int role)
        => (uint)role < (uint)Setting.YakushokuName.Length ? Setting.YakushokuName[role] : "";

    /// <summary>A role whose claimers can be lined up: claimed more than once, allowed, not yet lined up.</summary>
    private static bool RollerOpen(int role)
    {
        // Only role 1 has its own branch; whatever else is passed is tested against the
        // sf_RollerReibai flag, so callers keep to 1 and 2.
        ulong flag = role == 1 ? sf_RollerUranai : sf_RollerReibai;
        return (uint)role < (uint)G.yakuCONum.Length && G.yakuCONum[role] > 1
            && (uint)role < (uint)G.canRollerYaku.Length && G.canRollerYaku[role]
            && (G.baseData.sce_flg & flag) == 0;
    }

    // ---- the line-up call (action 9) ----------------------------------------------------------------------------

    private void RollerSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        // Set before the early return, so the field is filled even when no line-up can be called.
        ad.canPlayUser = FreeSpeakers;
        bool open1 = RollerOpen(1), open2 = RollerOpen(2);
        // RollerOpen looks at one role's flag, but here either flag stops both roles: after a
        // line-up of role 1, role 2 cannot be called while that flag stands.
        if ((!open1 && !open2) || (G.baseData.sce_flg & (sf_RollerUranai | sf_RollerReibai)) != 0) return;
        // The player needs an open role other than the one they claim. With both roles open a
        // claimer of role 1 still qualifies through role 2; with only role 1 open they do not.
        bool playerRole = (open1 && Claimed(0) != 1) || (open2 && Claimed(0) != 2);
        if (!(Has(0, sk_Logic_Roller) && playerRole)) ad.canPlayUser &= 0xFFFE;
        BeginList();
        for (int role = 1; role <= 2; role++)
        {
            if (!(role == 1 ? open1 : open2)) continue;
            for (int c = FirstComputer; c < Total; c++)
            {
                // A claimer of the role is skipped, since the call would line up the caller too.
                if (!In(ad.canPlayUser, c) || c == G.mainP || !Has(c, sk_Logic_Roller) || Claimed(c) == role) continue;
                float s = Ravud.GetRollerRate(c, role) - Ravud.GetYokushi(c, 0.2f);
                // The trait shares add up to 1. With Neat 0.2, Logic 0.5 and Desire 0.5 they give
                // 0.4 + 0.15 + 0.1 = 0.65, so s = 0.4 is listed with weight 26. The role travels
                // in the last argument and comes back as ad.type.
                if (s > 0f) List(c, -1, s * 100f * ((1f - Neat(c)) * 0.5f + Logic(c) * 0.3f + Desire(c) * 0.2f), role);
            }
        }
        // A line-up is aimed at a role and not at a seat, hence the target of -1.
        if (Draw(ref ad)) ad.targetP = -1;
        else PlayerOrNothing(ref ad);
    }

    private void Roller(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        // A type outside 1 and 2 falls back to role 1, which keeps the flag shift and the array
        // indexes below in range.
        int c = ad.mainP, r = ad.type is 1 or 2 ? ad.type : 1;
        // Role 1 sets bit 10 and role 2 sets bit 11. RollerOpen and RollerSelect read these
        // through the sf_Roller constants, so the shift and the constants have to agree.
        G.baseData.sce_flg |= 1UL << (9 + r);
        Acted(c);
        G.GainHate(c, 0.3f);
        // This is the pull that brings in supporters; RollerJoin takes 0.3 off it for each seat
        // that joins.
        ad.power3 = Ravud.GetCharismaPower(c, Ab(c, ab_Charisma));
        ad.power = 100f * Ravud.GetAttackLogic(c, -1, 1f, 0.5f);
        ad.power2 = 100f * Ravud.GetAttackPerform(c, -1, 1f, 0.5f);
        // Entry 0 is used while the claim count equals the count of living claimers, entry 6 once
        // they differ.
        int entry = G.yakuCONum[r] == G.yakuCOAliveNum[r] ? 0 : 6;
        var (text, face) = Split(Speech(c, RollerList, entry, "t_skill_roller"), RoleName(r));

        var kit = Kit!;
        kit.FadeMusic(0f, 0f, 0.05f, false).Se("se_bell", 1f);
        if (c != 0)
        {
            kit.Step(_ =>
            {
                Data.sp!.SetColorScreen(0x000000FFu, 35);
                FadeScreenNow(35, 0.1f, 0f, 0, 1f, -1);
                FadeScreenNow(0, 0.4f, 1f, 102, 0f, 0);
                FadeScreenNow(20, 0.4f, 1f, 102, 0f, 1);
                return true;
            }, static _ => true, endFrame: true);
            kit.Hide();
            int pos = G.GetNextPos();
            // The slot sets the framing: pos 1 puts the clip at x = 320, sliding in from x = 290.
            kit.Show(c, face, pos)
               .Clip(Scene0And20, new Vector4(240f * pos + 80f, 130f, 320f, 180f), 0.4f, -1.75f, wait: false,
                   from: new Vector4(240f * pos + 50f, 130f, 320f, 180f));
            Sp.WaitClipAnim(Scene0And20, true);
            kit.WaitFade(true, true, 35);
        }
        else
        {
            // When the player calls, no portrait is shown and the scene goes back to the full view
            // instead of a slot.
            kit.Hide().Do(static () =>
            {
                FadeScreenNow(0, 0.4f, 1f, 102, 0f, 0);
                FadeScreenNow(20, 0.4f, 1f, 102, 0f, 1);
                Data.sp!.SetColorScreen(0x000000FFu, 15);
            }, endFrame: false);
            kit.Clip(Scene0And20, FullView, 0.25f, -2.5f, wait: true)
               .CrossFade([15], 16, 0.075f, 0, wait: false, removeFrom: true, skip: true)
               .WaitFade(true, true, 16);
        }
        kit.WaitFade(false, true, 0, 20).FadeMusic(0f, 1f, 4f);
        WindowLine(c, -1, text);
    }

    /// <summary>
    /// Runs on the opener after joins and counters have added to it, and sorts the seats into three
    /// groups: undecided, calling side and countering side.
    /// </summary>
    private void RollerAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int c = ad.mainP, r = ad.type is 1 or 2 ? ad.type : 1;
        Log(9, 5, Talker(c), r, 15);
        // Share of undecided seats to win over. With power 80 against 30, power2 60 against 20 and
        // a logic ability of 0.5, it is (50 + 20) / (110 + 40 + 200 - 50) = 70 / 300, about 0.23.
        // A stronger counter makes it negative.
        float q = (ad.power - ad.cpower + (ad.power2 - ad.cpower2) * 0.5f)
                  / (ad.power + ad.cpower + (ad.power2 + ad.cpower2) * 0.5f + 200f - 100f * Ab(c, ab_Logic));
        // Carried means at least one joiner and more joiners than the counter has: 1 against 0
        // carries, 0 against 0 and 2 against 2 do not. The counter speaker is not counted.
        // RollerClose repeats this test for the spoken result, so change both together.
        bool carried = ad.tuizuiP != 0 && Count(ad.tuizuiP) > Count(ad.ctuizuiP);
        if (!carried) q *= 0.5f;
        ushort claimers = ClaimersOf(r);
        ushort awake = Awake, acted = ActedRow;
        for (int p = 0; p < Total; p++)
        {
            if (In(awake, p) && !In(acted, p))
            {
                // One draw decides for the whole set: the seat takes in all claimers or none.
                // Claimers of the role are never swayed this way.
                if (Claimed(p) != r && Util.GetRandF() < q)
                    SetBuf(p, 6, (ushort)(Buf(p, 6) | claimers));
            }
            else if (p == c || In(ad.tuizuiP, p))
            {
                for (int x = 0; x < Total; x++)
                {
                    if (!In(claimers, x)) continue;
                    // The caller takes in each claimer for certain, and so do joiners of a carried
                    // call. Otherwise a joiner draws anew for each claimer and may end up with
                    // only some of them.
                    if (p == c || carried || Util.GetRandF() < q) AddToBuf(p, 5, x);
                    float e = (1f - Neat(x)) * 0.4f + (1f - Playful(x)) * 0.6f;
                    float g = (1f - Neat(x)) * 0.4f + Desire(x) * 0.6f;
                    // Claimer x turns against those who want the line-up. With e and g both 0.5
                    // the caller loses 0.09 trust and 0.175 friendship; a joiner loses exactly
                    // half of each.
                    if (p == c) { Trust(x, p, -(e * 0.1f + 0.04f)); Friend(x, p, -(g * 0.2f + 0.075f)); }
                    else { Trust(x, p, -(e * 0.05f + 0.02f)); Friend(x, p, -(g * 0.1f + 0.0375f)); }
                    // Buffer 8 is used as a counter and not as a seat set. The cap comes before
                    // the cast, because 65534 + 3 would otherwise wrap round to 1.
                    if (In(Buf(x, 7), p)) SetBuf(x, 8, (ushort)Math.Min(Buf(x, 8) + 3, ushort.MaxValue));
                }
            }
            else if (p == ad.counterP || In(ad.ctuizuiP, p))
            {
                // The mirror case: claimers warm to the counter speaker and, more weakly, to those
                // who joined the counter. With e = 0.5 the trust gains are 0.125 and 0.0675.
                for (int x = 0; x < Total; x++)
                {
                    if (!In(claimers, x)) continue;
                    float e = (1f - Neat(x)) * 0.4f + (1f - Playful(x)) * 0.6f;
                    float g = (1f - Neat(x)) * 0.4f + Desire(x) * 0.6f;
                    if (p == ad.counterP) { Trust(x, p, e * 0.15f + 0.05f); Friend(x, p, g * 0.25f + 0.1f); }
                    else { Trust(x, p, e * 0.075f + 0.03f); Friend(x, p, g * 0.15f + 0.05f); }
                }
            }
        }
    }

    // ---- joins, counter and close of the line-up (actions 10 to 13) ---------------------------------------------

    private void RollerJoinSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        // Without an opener the action is left exactly as it came in.
        if (!TryOpener(out var o)) return;
        int r = o.type;
        ad.targetP = o.mainP;
        ad.tuizuiP = o.tuizuiP;
        ad.type = r;
        // Exposed hostile seats and seats that have already acted are barred. The bit operations
        // yield an int, hence the cast back to ushort.
        ad.canPlayUser = (ushort)(Candidates & ~ExposedHostile & ~ActedRow);
        // The player is barred from joining a line-up of their own claimed role, as computer seats
        // are inside the loop.
        if (Claimed(0) == r) ad.canPlayUser &= 0xFFFE;
        BeginList();
        for (int c = FirstComputer; c < Total; c++)
        {
            if (!In(ad.canPlayUser, c) || Claimed(c) == r) continue;
            // Passes on the opener's remaining power3, which is lower after each earlier join.
            float s = Ravud.GetRollerTuizuiRate(c, -1, o.mainP, r, o.power3);
            if (s > 0f) List(c, o.mainP, s * 100f * ((1f - Neat(c)) * 0.4f + Logic(c) * 0.3f + Playful(c) * 0.3f), r);
        }
        if (!Draw(ref ad)) PlayerOrNothing(ref ad);
    }

    /// <summary>"3", "2" or "1" by the number of claimers, full-width outside English.</summary>
    internal static string ClaimerDigit(int role)
    {
        // The role must be a valid index into yakuCONum; the caller passes only 1 or 2.
        int n = G.yakuCONum[role];
        // This is the number of claimers less one, held between 1 and 3: two claimers give 1,
        // three give 2, and four or more give 3.
        int d = n >= 4 ? 3 : n == 3 ? 2 : 1;
        // The full-width digits are consecutive characters, so adding d to the full-width zero
        // yields the right one.
        return Setting.language == 1 ? d.ToString(System.Globalization.CultureInfo.InvariantCulture) : ((char)('０' + d)).ToString();
    }

    private void RollerJoin(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int j = ad.mainP;
        if (!TryOpener(out var o)) return;
        int caller = o.mainP, r = o.type is 1 or 2 ? o.type : 1;
        Acted(j);
        G.GainHate(j, 0.05f);
        // The caller warms to the supporter by 0.025 to 0.1 as long as both traits lie between 0
        // and 1.
        Friend(caller, j, (Social(caller) * 0.4f + Logic(caller) * 0.6f) * 0.075f + 0.025f);
        o.tuizuiP = With(o.tuizuiP, j);
        // A joiner adds at half the opener's scale, 50 against 100, so two equally able joiners
        // match one caller.
        o.power += 50f * Ravud.GetAttackLogic(j, -1, 1f, 0.5f);
        o.power2 += 50f * Ravud.GetAttackPerform(j, -1, 1f, 0.5f);
        o.power3 -= 0.3f;
        // RollerJoinSelect and the counter methods read the opener through TryOpener, so the
        // changes count only once they are stored.
        StoreOpener(o);
        var (text, face) = Split(Speech(j, RollerList, 1, "t_skill_roller"), RoleName(r), Name(caller), ClaimerDigit(r));
        JoinPresentation(j, caller, text, face);
    }

    private void RollerCounterSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!TryOpener(out var o)) return;
        int r = o.type, caller = o.mainP;
        ad.targetP = caller;
        ad.tuizuiP = o.tuizuiP;
        ad.type = r;
        ad.canPlayUser = (ushort)(Candidates & ~ExposedHostile & ~ActedRow);
        if (Claimed(0) == r) ad.canPlayUser &= 0xFFFE;
        BeginList();
        for (int c = FirstComputer; c < Total; c++)
        {
            if (!In(ad.canPlayUser, c) || Claimed(c) == r) continue;
            // The opener's pull also holds back a counter, by a quarter of power3; on a retry that
            // part is dropped.
            float y = Ravud.GetYokushi(c, 0.1f) + (Retry ? 0f : o.power3 * 0.25f);
            // Opposition needs a negative line-up rate. A rate of -0.5, y of 0.1, trust in the
            // caller of 0.5 and friendship of 0.2 give 0.5 - 0.1 + 0 - 0.04 = 0.36. Clamping y at
            // 0 keeps a negative value from adding eagerness.
            float s = -Ravud.GetRollerRate(c, r) - Math.Max(y, 0f) + ((1f - IT(c, caller)) * 0.2f - 0.1f) - F(c, caller) * 0.2f;
            if (s > 0f) List(c, caller, s * 100f * (Neat(c) * 0.4f + Social(c) * 0.3f + (1f - Desire(c)) * 0.3f), r);
        }
        if (!Draw(ref ad)) PlayerOrNothing(ref ad);
    }

    private void RollerCounter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int k = ad.mainP;
        if (!TryOpener(out var o)) return;
        int caller = o.mainP, r = o.type is 1 or 2 ? o.type : 1;
        Acted(k);
        G.GainHate(k, 0.1f);
        o.counterP = k;
        // What is left after facing the caller's pull: 0.8 against 0.9 leaves -0.1, and
        // RollerCounterJoinSelect then lists no computer seat. On a retry nothing is subtracted.
        o.cpower3 = Ravud.GetCharismaPower(k, Ravud.GetHanronCharismaRate(k, caller)) - (Retry ? 0f : o.power3);
        Friend(caller, k, -((Social(caller) * 0.4f + Logic(caller) * 0.6f) * 0.15f + 0.05f));
        // The counter scores are set and not added to, so a line-up has one counter speaker's
        // strength as its base and only joins build on it.
        o.cpower = 100f * Ravud.GetAttackLogic(k, -1, 1f, 0.5f);
        o.cpower2 = 100f * Ravud.GetAttackPerform(k, -1, 1f, 0.5f);
        StoreOpener(o);
        Say(k, caller, Speech(k, RollerList, 2, "t_skill_roller"), fill: [RoleName(r), Name(caller)]);
    }

    private void RollerCounterAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
        => Log(11, 11, Talker(ad.mainP), 255, 0);

    private void RollerCounterJoinSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!TryOpener(out var o)) return;
        int r = o.type, caller = o.mainP;
        ad.targetP = caller;
        ad.tuizuiP = o.tuizuiP;
        ad.counterP = o.counterP;
        ad.ctuizuiP = o.ctuizuiP;
        ad.type = r;
        ad.canPlayUser = (ushort)(Candidates & ~ExposedHostile & ~ActedRow);
        if (Claimed(0) == r) ad.canPlayUser &= 0xFFFE;
        float trp = o.cpower3;
        // With no pull left, computer seats stay out, but the player may still be offered the
        // join.
        if (trp <= 0f) { PlayerOrNothing(ref ad); return; }
        BeginList();
        for (int c = FirstComputer; c < Total; c++)
        {
            if (!In(ad.canPlayUser, c) || Claimed(c) == r) continue;
            float s = Ravud.GetRollerHanronTuizuiRate(c, -1, caller, o.counterP, r, trp);
            if (s > 0f) List(c, caller, s * 100f * (Neat(c) * 0.25f + (1f - Social(c)) * 0.3f + (1f - Courage(c)) * 0.45f), r);
        }
        if (!Draw(ref ad)) PlayerOrNothing(ref ad);
    }

    private void RollerCounterJoin(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int j = ad.mainP;
        if (!TryOpener(out var o)) return;
        int caller = o.mainP, r = o.type is 1 or 2 ? o.type : 1;
        Acted(j);
        G.GainHate(j, 0.05f);
        o.ctuizuiP = With(o.ctuizuiP, j);
        // Limits the number of computer joins. Starting at 0.7, the pull falls to 0.4, 0.1 and
        // -0.2, so selection lists nobody after the third.
        o.cpower3 -= 0.3f;
        o.cpower += 50f * Ravud.GetAttackLogic(j, -1, 1f, 0.5f);
        o.cpower2 += 50f * Ravud.GetAttackPerform(j, -1, 1f, 0.5f);
        StoreOpener(o);
        Friend(caller, j, -((Social(caller) * 0.4f + Logic(caller) * 0.6f) * 0.075f + 0.025f));
        var (text, face) = Split(Speech(j, RollerList, 3, "t_skill_roller"), RoleName(r), Name(caller), Name(o.counterP));
        JoinPresentation(j, caller, text, face);
    }

    private void RollerCloseSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!TryOpener(out var o)) return;
        ad.mainP = o.mainP;
        ad.tuizuiP = o.tuizuiP;
        ad.counterP = o.counterP;
        ad.ctuizuiP = o.ctuizuiP;
        ad.type = o.type;
        // No draw is held, because the closing speaker is the opener itself; a small positive
        // power marks the action as available.
        ad.power = 0.01f;
    }

    private void RollerClose(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int c = ad.mainP, r = ad.type is 1 or 2 ? ad.type : 1;
        // Same test as in RollerAfter, so the closing line matches the effect on the vote buffers.
        bool carried = ad.tuizuiP != 0 && Count(ad.tuizuiP) > Count(ad.ctuizuiP);
        string line = Speech(c, RollerList, carried ? 4 : 5, "t_skill_roller");
        // If the call failed without any counter, the current position G.pos is passed on;
        // otherwise Say uses its default position.
        if (!carried && ad.counterP < 0) Say(c, -1, line, pos: G.pos, fill: RoleName(r));
        else Say(c, -1, line, fill: RoleName(r));
    }

    // ---- the call to vote for someone (actions 14 to 19) --------------------------------------------------------

    /// <summary>A published hostile report by a reporter who is not exposed as hostile.</summary>
    private static bool ValidHostile(byte report) => (report & 0x10) != 0 && !In(ExposedHostile, report & 0xF);

    /// <summary>
    /// In a report byte the low four bits hold the reporter's seat and bit 0x10 marks a hostile
    /// result, so 0x13 is seat 3 reporting t as hostile. A reporter who has been exposed no longer
    /// counts.
    /// </summary>
    private static bool HasValidHostileReport(int t)
    {
        if (!IsSeat(t)) return false;
        foreach (byte b in G.chara[t].reported)
            if (ValidHostile(b)) return true;
        return false;
    }

    /// <summary>The vote candidates exposed as hostile or reported hostile by a valid reporter.</summary>
    private static ushort VoteCallTargets()
    {
        ushort e = 0;
        for (int t = 0; t < Total; t++)
            if (In(Candidates, t) && (In(ExposedHostile, t) || HasValidHostileReport(t))) e = With(e, t);
        return e;
    }

    /// <summary>
    /// Why <paramref name="c"/> may call for a vote on <paramref name="t"/>: 2 exposed, 1 own hostile report,
    /// 0 another's hostile report (never for an engineer claimer), 3 none; the reporters of reason 0 in
    /// <paramref name="reporters"/>.
    /// </summary>
    internal static int VoteReason(int c, int t, bool forSelection, out ushort reporters)
    {
        // Assigned first because every return path must leave the out value set.
        reporters = 0;
        // Exposure outranks any report, even the caller's own.
        if (In(ExposedHostile, t)) return 2;
        int reason = 3;
        if (!IsSeat(t)) return reason;
        foreach (byte b in G.chara[t].reported)
        {
            if (!ValidHostile(b)) continue;
            int who = b & 0xF;
            // The caller's own report wins wherever it stands in the list. With valid reports by
            // seats 2 and 5, caller 5 gets reason 1, while caller 4 gets reason 0 and, outside
            // selection, the reporter set 4 + 32 = 36.
            if (who == c) return 1;
            if (forSelection)
            {
                // Only the selection pass denies reason 0 to a claimer of role 1, who then keeps 3
                // and is not listed. With forSelection false the same claimer gets 0.
                if (Claimed(c) != 1) reason = 0;
            }
            else
            {
                reporters = With(reporters, who);
                reason = 0;
            }
        }
        return reason;
    }

    private void VoteCallSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (Day < 2 || (G.baseData.sce_all_flg & saf_VoteCallOpen) == 0 || (G.baseData.sce_flg & sf_FennaVoteCall) != 0) return;
        ad.canPlayUser = FreeSpeakers;
        ushort e = VoteCallTargets();
        if (e == 0) return;
        // No counter exists at this point, so the field carries the set of allowed targets.
        ad.ctuizuiP = e;
        // Bit 0 is the player's own seat, so a set of 1 holds nobody else to name; 2 or more means
        // another seat is in it.
        bool playerMay = (sd.flg & sof_PlayerVoteCallMade) == 0 && e >= 2;
        OfferPlayer(ref ad, sk_Logic_DoTohyo, playerMay);
        // Comes after the player's offer: once a call has been made computer seats start no other,
        // while the player may still make theirs.
        if ((sd.flg & sof_VoteCallMade) != 0) return;
        BeginList();
        for (int c = FirstComputer; c < Total; c++)
        {
            if (!In(ad.canPlayUser, c) || c == G.mainP || !Has(c, sk_Logic_DoTohyo)) continue;
            float d = Ravud.GetYokushi(c, 0.2f);
            var ch = G.chara[c];
            for (int t = 0; t < Total; t++)
            {
                // Buffer 3 marks the seats that c has pleaded for (see PleaAfter), so nobody calls
                // for a vote on a seat they defended.
                if (t == c || !In(Candidates, t) || (t == G.targetP && t == G.targetP_old) || !In(e, t) || In(Buf(c, 3), t)) continue;
                int reason = VoteReason(c, t, true, out _);
                if (reason == 3) continue;
                if (Rate(ch.p_rate, t) >= 1f || In(White, t)) continue;
                float i = IT(c, t), sr = Ravud.GetStealthRate(c, t), L = Logic(c);
                // The emotional side: distrust weighted by Social and dislike weighted by Neat.
                // Trust 0.2, Social 0.6, friendship -0.4 and Neat 0.5 give 0.18 + 0.1 = 0.28.
                float v = (0.5f - i) * Social(c) - 0.5f * F(c, t) * Neat(c);
                if (TrueRole(c) is (int)y_Ravud or (int)y_Kyojin) v += Rate(ch.p_ravudRate, t) * (1f - Neat(c));
                float u = Rate(ch.i_enemyRate, t);
                if (In(ExposedAc, t)) u -= 0.5f;
                // A rate of zero costs another 0.5, so a target that c does not suspect at all is
                // rarely chosen on logic.
                if (Rate(ch.i_enemyRate, t) <= 0f) u -= 0.5f;
                // Only seats with Logic above 0.3 weigh the risk. For Courage between 0 and 1 the
                // last factor runs from 3 down to 2, so the bold still heed it.
                if (L > 0.3f) u -= Ravud.GetTohyoRisk(c, t) * Ab(c, ab_Logic) * ((1f - Courage(c)) + 2f);
                // Logic blends the two sides. With L 0.5, v 0.28, u 0.4 and d 0.1 the sum is 0.24;
                // a stealth rate of 0.5 and target hate of 0.2 scale it by 0.6 to 0.144. A target
                // already hated makes staying quiet matter less.
                float g = ((1f - L) * v + L * u - d) * (1f - sr * (1f - G.chara[t].hate));
                // Penalties on top of the blend: a wish of 0.8 falls to -0.2 for a seat in buffer
                // 7 and to -9.2 for one in buffer 13.
                if (In(Buf(c, 7), t)) g -= 1f;
                if (In(Buf(c, 13), t)) g -= 10f;
                if (g > Setting.SikiTrust)
                    List(c, t, g * 100f * ((1f - Neat(c)) * 0.3f + Social(c) * 0.2f + L * 0.5f), reason);
            }
        }
        if (!Draw(ref ad)) PlayerOrNothing(ref ad, (sd.flg & sof_PlayerVoteCallMade) == 0);
    }

    private void VoteCall(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int c = ad.mainP, t = ad.targetP;
        if (!IsSeat(t)) return;
        // VoteCallSelect tests this flag before anything else, so no further call is offered while
        // it is set. A call against seat 0 does not set it.
        if (CharaId(c) == 4 && t != 0 && CharaId(t) != 3 && ad.type == 0) G.baseData.sce_flg |= sf_FennaVoteCall;
        Acted(c);
        // Worked out again with forSelection false, because the spoken line needs the set of
        // reporters, which the selection pass does not fill.
        int reason = VoteReason(c, t, false, out ushort reporters);
        if (c == 0 && AutoMode) ad.type = reason;
        G.GainHate(c, 0.2f);
        ad.power3 = Ravud.GetCharismaPower(c, Ravud.GetCharismaRate(c, t));
        // The target resents the caller: with the traits at 0.5, trust falls by 0.15 and
        // friendship by 0.25.
        Trust(t, c, -(((1f - Neat(t)) * 0.4f + (1f - Playful(t)) * 0.6f) * 0.2f + 0.05f));
        Friend(t, c, -(((1f - Neat(t)) * 0.4f + Desire(t) * 0.6f) * 0.3f + 0.1f));
        // A caller in the target's buffer 7 adds 100 here, against 3 in VoteCallAfter; the cap
        // keeps the counter from wrapping.
        if (In(Buf(t, 7), c)) SetBuf(t, 8, (ushort)Math.Min(Buf(t, 8) + 100, ushort.MaxValue));
        ad.power = 100f * Ravud.GetAttackLogic(c, t, 1f, 0.5f);
        ad.power2 = 100f * Ravud.GetAttackPerform(c, t, 1f, 0.5f);
        // Keeps the type within the four opening lines; a type of -1 falls to entry 0.
        int entry = Math.Clamp(ad.type, 0, 3);
        // Only entry 0 rests on other seats' reports, so its second name is the list of reporters;
        // the other entries get the caller's name.
        string second = entry == 0 ? G.GetNameList(c, reporters, (Sp.m_rs?.GetScenarioBaseText(4, 70, -1) ?? "")) : Name(c);
        var (text, face) = Split(Speech(c, DoTohyoList, entry, "t_skill_doTohyo"), Name(t), second);

        var kit = Kit!;
        kit.FadeMusic(0f, 1f, 4f).Se("se_jin_07", 1f).Do(static () =>
        {
            Data.sp!.SetColorScreen(0x000000FFu, 30);
            FadeScreenNow(0, 0.05f, 0.6f, 102, 1f, 0);
            FadeScreenNow(20, 0.05f, 0.6f, 102, 1f, 1);
        }, endFrame: false).Hide();
        if (c != 0)
        {
            int pos = G.GetNextPos();
            kit.Show(c, face, pos)
               .Clip(Scene0And20, new Vector4(240f * pos, 80f, 480f, 270f), 0f, 1f, wait: false)
               .CrossFade([30], 31, 0.2f, 4, wait: true, removeFrom: true, skip: true);
        }
        else
        {
            // When the player calls, the portrait shown is that of the target, in slot 1.
            G.pos = 1;
            kit.Show(t, face, 1)
               .Clip(Scene0And20, FullView, 0f, 1f, wait: false)
               .CrossFade([30], 31, 0.2f, 0, wait: true, removeFrom: true, skip: true);
        }
        kit.Do(static () =>
        {
            FadeScreenNow(0, 0.2f, 1f, 102, 0.6f, 0);
            FadeScreenNow(20, 0.2f, 1f, 102, 0.6f, 1);
        }, endFrame: false).WaitFade(false, true, 0, 20);
        WindowLine(c, t, text);
    }

    private void VoteCallAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int c = ad.mainP, t = ad.targetP;
        Log(14, 1, Talker(c), 255, t & 0xF);
        // Two flags are kept, since any call silences the computer seats in VoteCallSelect but
        // only the player's own call uses up the player's turn.
        sd.flg |= sof_VoteCallMade;
        if (c == 0) sd.flg |= sof_PlayerVoteCallMade;
        // A call without grounds sways nobody and fills no buffer; RebukeSelect takes up that
        // case.
        if (ad.type == 3 || !IsSeat(t)) return;
        // Same quotient as in RollerAfter, but not halved for lack of support. Power 60 against 90
        // with both power2 at 40 and a logic ability of 0.5 gives -30 / 340, about -0.09.
        float q = (ad.power - ad.cpower + (ad.power2 - ad.cpower2) * 0.5f)
                  / (ad.power + ad.cpower + (ad.power2 + ad.cpower2) * 0.5f + 200f - 100f * Ab(c, ab_Logic));
        ushort awake = Awake, acted = ActedRow;
        for (int p = 0; p < Total; p++)
        {
            if (In(awake, p) && !In(acted, p) && p != t)
            {
                // Undecided seats are won by chance into buffer 2, while the caller and joiners go
                // into buffer 1 for certain. Other methods treat 1 as the firmer stand and use it
                // to bar a seat from defending t.
                if (Util.GetRandF() < q) AddToBuf(p, 2, t);
            }
            else if (p == c || In(ad.tuizuiP, p))
            {
                AddToBuf(p, 1, t);
                if (In(Buf(t, 7), p)) SetBuf(t, 8, (ushort)Math.Min(Buf(t, 8) + 3, ushort.MaxValue));
            }
        }
    }

    private void RebukeSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        // Only an opener of type 3 draws a rebuke. VoteCallSelect lists no computer seat with
        // reason 3, which is why the rebuke is aimed at seat 0.
        if (!TryOpener(out var o) || o.type != 3) return;
        ad.canPlayUser = Without(FreeSpeakers, o.targetP);
        ad.targetP = 0;
        // The seat the player named travels in counterP, because targetP is taken by the player;
        // Rebuke reads it back for the line.
        ad.counterP = o.targetP;
        BeginList();
        for (int c = FirstComputer; c < Total; c++)
        {
            if (!In(ad.canPlayUser, c)) continue;
            // The floor of 0.1 keeps friends of the player and restrained seats in the draw with a
            // small weight.
            float w = Math.Max(1f - Ravud.GetYokushi(c, 0f) - Rate(G.chara[c].friendship, 0), 0.1f);
            List(c, 0, w * 100f * (Social(c) * 0.3f + (1f - Neat(c)) * 0.3f + Logic(c) * 0.4f), 0);
        }
        // There is no fallback to the player here, since the player is the one being rebuked.
        if (Draw(ref ad)) ad.targetP = 0;
        else ad.power = -1f;
    }

    private void Rebuke(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int b = ad.mainP;
        Acted(b);
        Say(b, 0, Speech(b, DoTohyoList, 3, "t_skill_doTohyo"), fill: [Name(ad.counterP), Name(0)]);
        G.GainHate(b, 0.05f);
    }

    private void RebukeAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int b = ad.mainP;
        // Each awake seat other than the player reacts, whether or not it has acted, by fixed
        // amounts that ignore its traits.
        for (int p = 1; p < Total; p++)
        {
            if (!In(Awake, p)) continue;
            Trust(p, 0, -0.25f);
            Friend(p, 0, -0.4f);
            Trust(p, b, 0.05f);
            Friend(p, b, 0.1f);
        }
    }

    private void VoteJoinSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!TryOpener(out var o)) return;
        int t = o.targetP;
        ad.targetP = t;
        ad.tuizuiP = o.tuizuiP;
        ad.type = o.type;
        ad.canPlayUser = Without(FreeSpeakers, t);
        // A call without grounds can gain no computer supporters, so no draw is held.
        if (o.type == 3) return;
        float trp = o.power3;
        if (trp <= 0f) { PlayerOrNothing(ref ad); return; }
        BeginList();
        for (int c = FirstComputer; c < Total; c++)
        {
            // Barred are seats whose p_rate for t has reached 1 and seats that have pleaded for t.
            if (!In(ad.canPlayUser, c) || Rate(G.chara[c].p_rate, t) >= 1f || In(Buf(c, 3), t)) continue;
            float s = Ravud.GetDotohyoTuizuiRate(c, o.mainP, t, 0, trp);
            if (s > Setting.SikiTrust) List(c, t, s * 100f * ((1f - Social(c)) * 0.3f + (1f - Neat(c)) * 0.2f + Logic(c) * 0.5f), o.type);
        }
        if (!Draw(ref ad)) PlayerOrNothing(ref ad);
    }

    private void VoteJoin(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int j = ad.mainP;
        if (!TryOpener(out var o)) return;
        int caller = o.mainP, t = o.targetP;
        Acted(j);
        G.GainHate(j, 0.05f);
        Friend(caller, j, (Social(caller) * 0.4f + Logic(caller) * 0.6f) * 0.075f + 0.025f);
        // The target holds a joiner exactly half as guilty as the caller: the trust and friendship
        // losses are half those in VoteCall.
        Trust(t, j, -(((1f - Neat(t)) * 0.4f + (1f - Playful(t)) * 0.6f) * 0.1f + 0.025f));
        Friend(t, j, -(((1f - Neat(t)) * 0.4f + Desire(t) * 0.6f) * 0.15f + 0.05f));
        o.tuizuiP = With(o.tuizuiP, j);
        o.power += 50f * Ravud.GetAttackLogic(j, t, 1f, 0.5f);
        o.power2 += 50f * Ravud.GetAttackPerform(j, t, 1f, 0.5f);
        o.power3 -= 0.3f;
        StoreOpener(o);
        var (text, face) = Split(Speech(j, DoTohyoList, 4, "t_skill_doTohyo"), Name(t), Name(caller));
        JoinPresentation(j, t, text, face);
    }

    private void VoteAnswerSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!TryOpener(out var o)) return;
        int a = o.targetP, caller = o.mainP;
        ad.mainP = a;
        ad.targetP = caller;
        ad.tuizuiP = o.tuizuiP;
        ad.type = o.type;
        // An exposed hostile target gets an empty set and so cannot answer.
        ad.canPlayUser = In(ExposedHostile, a) ? (ushort)0 : With(0, a);
        if (o.type == 3 || !IsSeat(a)) return;
        if (a == 0)
        {
            // In auto mode the player's answer needs no choice, so the type is fixed at 0 and
            // power 0 marks it as the player's move.
            if (In(ad.canPlayUser, 0) && AutoMode) { ad.type = 0; ad.power = 0f; }
            return;
        }
        if (!In(ad.canPlayUser, a)) return;
        // Trust of 0.6, restraint of 0.1 and a pull of 0.4 leave 0.6 - 0.1 - 0.2 = 0.3. At zero or
        // below, power keeps the value it came in with.
        float s = Ravud.GetAverageTrust(caller, a, false, false) - Ravud.GetYokushi(a, 0f) - (Retry ? 0f : Math.Max(o.power3, 0f) * 0.5f);
        if (s > 0f)
        {
            ad.power = s * 100f * (Desire(a) * 0.4f + Courage(a) * 0.3f + Social(a) * 0.3f);
            ad.type = 0;
        }
    }

    private void VoteAnswer(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int a = ad.mainP;
        if (!TryOpener(out var o)) return;
        int caller = o.mainP;
        Acted(a);
        G.GainHate(a, Retry ? 0.1f : Math.Max(o.power3, 0f) * 0.1f + 0.1f);
        // The answer adds to the counter side before any counter is made; VoteCounter also adds,
        // so this contribution is kept.
        o.cpower += 50f * Ravud.GetCoverLogic(a, -1, 1f);
        o.cpower2 += 50f * Ravud.GetCoverPerform(a, -1, 1f);
        StoreOpener(o);
        if (a == 0) G.pos = 0;
        Say(a, caller, Speech(a, DoTohyoList, 5, "t_skill_doTohyo"), fill: [Name(a), Name(caller)]);
    }

    private void VoteCounterSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!TryOpener(out var o)) return;
        int t = o.targetP, caller = o.mainP;
        ad.targetP = t;
        ad.tuizuiP = o.tuizuiP;
        ad.type = o.type;
        ad.canPlayUser = Without(FreeSpeakers, t);
        // Once a counter speaker is recorded, nobody else may take that role.
        if (o.counterP >= 0) ad.canPlayUser = Only(ad.canPlayUser, o.counterP);
        if (o.type == 3) return;
        float pull = Retry ? 0f : Math.Max(o.power3, 0f) * 0.5f;
        BeginList();
        for (int c = FirstComputer; c < Total; c++)
        {
            if (!In(ad.canPlayUser, c) || In(Buf(c, 1), t)) continue;
            var ch = G.chara[c];
            if (!(G.yakuAlivableNum[8] > 0 || Rate(ch.p_ravudRate, t) < 1f)) continue;
            // Without chain bit 58 the old counter pull is cleared and stored, so that both this
            // draw and the addition in VoteCounter start from 0. It is reached only once a
            // candidate has passed the tests above.
            if (!ChainBit(58))
            {
                o.cpower3 = 0f;
                StoreOpener(o);
            }
            float gPull = o.cpower3;
            // Compares c's feelings for the target with those for the caller. Friendship 0.6
            // against 0.2 and trust 0.7 against 0.5, with Neat and Social at 1 and equal p_trust,
            // give (0.4 + 0.2) * 0.5 = 0.3 before the pull and restraint.
            float L = ((F(c, t) - F(c, caller)) * (Neat(c) * 0.75f + 0.25f)
                       + (IT(c, t) + 0.5f * Rate(ch.p_trust, t) - IT(c, caller) - 0.5f * Rate(ch.p_trust, caller)) * (Social(c) * 0.5f + 0.5f)) * 0.5f
                      - Math.Max(pull + Ravud.GetYokushi(c, 0f), 0f) + gPull;
            if (TrueRole(c) is (int)y_Ravud or (int)y_Kyojin) L -= Rate(ch.p_ravudRate, t) * (1f - Neat(c));
            float O = (1f - Rate(ch.i_enemyRate, t)) * (Neat(c) * 0.5f + 0.5f) + (In(ExposedAc, t) ? 1f : 0f);
            // The risk of voting t out speaks for a defence here, whereas VoteCallSelect subtracts
            // it with the same factors.
            if (Logic(c) > 0.3f) O += Ravud.GetTohyoRisk(c, t) * Ab(c, ab_Logic) * ((1f - Courage(c)) + 2f);
            float s = (1f - Logic(c)) * L + Logic(c) * O;
            if (s > Setting.SikiTrust) List(c, t, s * 100f * (Social(c) * 0.35f + Neat(c) * 0.45f + (1f - Playful(c)) * 0.2f), o.type);
        }
        if (!Draw(ref ad)) PlayerOrNothing(ref ad);
    }

    private void VoteCounter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int k = ad.mainP;
        if (!TryOpener(out var o)) return;
        int caller = o.mainP, t = o.targetP;
        Acted(k);
        // A negative pull counts as none, so an exhausted opener cannot strengthen the counter.
        float h = !Retry && o.power3 >= 0f ? o.power3 : 0f;
        G.GainHate(k, h > 0f ? h * 0.05f + 0.15f : 0.15f);
        Trust(t, k, ((1f - Courage(t)) * 0.4f + Logic(t) * 0.6f) * 0.075f + 0.02f);
        Friend(t, k, (Neat(t) * 0.4f + Desire(t) * 0.6f) * 0.1f + 0.05f);
        Trust(caller, k, -(((1f - Neat(caller)) * 0.4f + (1f - Playful(caller)) * 0.6f) * 0.05f + 0.0125f));
        Friend(caller, k, -(((1f - Neat(caller)) * 0.4f + Desire(caller) * 0.6f) * 0.1f + 0.035f));
        // Must be read before counterP is overwritten: a seat already recorded as counter speaker
        // adds at 120, a new one at 75.
        float K = o.counterP == k ? 120f : 75f;
        o.counterP = k;
        // Supporters joined the previous counter, so a new one starts with none.
        o.ctuizuiP = 0;
        // From 0, a charisma power of 0.9 against a pull of 0.4 leaves 0.5, enough for two
        // computer joins at 0.3 each.
        o.cpower3 += Ravud.GetCharismaPower(k, Ravud.GetHanronCharismaRate(k, caller)) - h;
        o.cpower += K * Ravud.GetCoverLogic(k, t, 1f);
        o.cpower2 += K * Ravud.GetCoverPerform(k, t, 1f);
        StoreOpener(o);
        if (k == 0) G.pos = 0;
        Say(k, t, Speech(k, DoTohyoList, 6, "t_skill_doTohyo"), fill: [Name(t), Name(caller)]);
    }

    private void VoteCounterAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
        => Log(18, 11, Talker(ad.mainP), 255, ad.targetP & 0xF);

    private void VoteCounterJoinSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!TryOpener(out var o)) return;
        int t = o.targetP;
        ad.targetP = t;
        ad.tuizuiP = o.tuizuiP;
        ad.ctuizuiP = o.ctuizuiP;
        ad.counterP = o.counterP;
        ad.type = o.type;
        ad.canPlayUser = Without(FreeSpeakers, t);
        float trp = o.cpower3;
        if (trp <= 0f) { PlayerOrNothing(ref ad); return; }
        BeginList();
        for (int c = FirstComputer; c < Total; c++)
        {
            // A seat in buffer 1 has itself called for the vote on t and cannot defend it.
            if (!In(ad.canPlayUser, c) || In(Buf(c, 1), t)) continue;
            float s = Ravud.GetDotohyoHanronTuizuiRate(c, o.mainP, t, o.counterP, 0, trp);
            if (s > Setting.SikiTrust) List(c, t, s * 100f * ((1f - Courage(c)) * 0.35f + Neat(c) * 0.3f + (1f - Desire(c)) * 0.35f), o.type);
        }
        if (!Draw(ref ad)) PlayerOrNothing(ref ad);
    }

    private void VoteCounterJoin(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int j = ad.mainP;
        if (!TryOpener(out var o)) return;
        int caller = o.mainP, t = o.targetP;
        Acted(j);
        G.GainHate(j, 0.05f);
        Trust(t, j, ((1f - Courage(t)) * 0.4f + Logic(t) * 0.6f) * 0.05f + 0.015f);
        Friend(t, j, (Neat(t) * 0.4f + Desire(t) * 0.6f) * 0.07f + 0.03f);
        Trust(caller, j, -(((1f - Neat(caller)) * 0.4f + (1f - Playful(caller)) * 0.6f) * 0.03f + 0.0075f));
        Friend(caller, j, -(((1f - Neat(caller)) * 0.4f + Desire(caller) * 0.6f) * 0.075f + 0.02f));
        // A counter joiner adds at 50, below the 75 or 120 of the counter speaker, and lowers the
        // pull for the next one.
        o.ctuizuiP = With(o.ctuizuiP, j);
        o.cpower += 50f * Ravud.GetCoverLogic(j, t, 1f);
        o.cpower2 += 50f * Ravud.GetCoverPerform(j, t, 1f);
        o.cpower3 -= 0.3f;
        StoreOpener(o);
        var (text, face) = Split(Speech(j, DoTohyoList, 7, "t_skill_doTohyo"), Name(t), Name(caller), Name(o.counterP));
        JoinPresentation(j, t, text, face);
    }

    // ---- the plea not to vote for someone (actions 20 to 23) ----------------------------------------------------

    private static bool PledgedFor(int seat, int t)
        => In(Buf(seat, 1), t) || In(Buf(seat, 2), t) || In(Buf(seat, 5), t) || In(Buf(seat, 6), t);

    private void PleaSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if ((G.baseData.sce_all_flg & saf_DontVoteOpen) == 0 || (G.baseData.sce_flg & sf_DontVoteClosed) != 0) return;
        ad.canPlayUser = FreeSpeakers;
        // With two candidates or fewer, a candidate's plea for the other would point at themselves
        // or settle the vote, so only seats outside the candidates may speak.
        if (Count(Candidates) <= 2) ad.canPlayUser = (ushort)(ad.canPlayUser & ~Candidates);
        OfferPlayer(ref ad, sk_Logic_DontTohyo, (sd.flg & sof_PlayerPleaMade) == 0);
        if ((sd.flg & sof_PleaMade) != 0) return;
        BeginList();
        for (int c = FirstComputer; c < Total; c++)
        {
            if (!In(ad.canPlayUser, c) || c == G.mainP || !Has(c, sk_Logic_DontTohyo)) continue;
            float y = Ravud.GetYokushi(c, 0.2f);
            // These conditions bind computer seats only; the player has already been offered the
            // plea above.
            if (!(G.yakuAlivableNum[8] > 0 && TrueRole(c) != (int)y_Fox && G.otherNum >= 2)) continue;
            var ch = G.chara[c];
            for (int t = 0; t < Total; t++)
            {
                if (t == c || !In(Candidates, t) || (t == G.targetP && t == G.targetP_old)) continue;
                // A seat that has called for the vote on t does not plead for them.
                if (In(Buf(c, 1), t)) continue;
                float a = Ravud.GetAverageTrust(c, t, false, false);
                if (!(Rate(ch.p_rate, t) < 1f) || In(White, t) || In(ExposedAc, t)) continue;
                // From a trust of 0.45 upward, c pleads only after having taken a stand against t.
                // Such a pledge also makes e equal 1 below, so 2 * (0.5 - a) is used only for
                // trust under 0.45 and stays positive.
                if (a >= 0.45f && !PledgedFor(c, t)) continue;
                float r = Ravud.GetTohyoRisk(c, t);
                if (r < 0.5f) continue;
                float e = In(ExposedHostile, t) || AnyonePledgedFor(t) ? 1f : 2f * (0.5f - a);
                // With e 0.4, risk 0.8, logic ability 0.5 and restraint 0.1 the wish is 0.4 * 1.4
                // - 0.1 = 0.46. The risk has already been held to at least 0.5.
                float p = e * (r * Ab(c, ab_Logic) + 1f) - y;
                if (!(p > Setting.SikiTrust)) continue;
                List(c, t, (p + Ab(c, ab_Logic)) * 100f * (0.2f * (1f - Playful(c)) + 0.4f * (1f - Courage(c)) + 0.4f * Logic(c)), 0);
            }
        }
        if (!Draw(ref ad))
        {
            // Power 0 leaves the move to the player and -1 means there is none; the type of -1
            // marks that nothing was drawn.
            ad.power = (ad.canPlayUser & 1) != 0 && (sd.flg & sof_PlayerPleaMade) == 0 ? 0f : -1f;
            if (ad.power == 0f) ad.type = -1;
        }
    }

    /// <summary>
    /// Looks through the buffers filled by VoteCallAfter (1 and 2) and RollerAfter (5 and 6), over
    /// all seats, including those that cannot speak.
    /// </summary>
    private static bool AnyonePledgedFor(int t)
    {
        for (int s = 0; s < Total; s++)
            if (PledgedFor(s, t)) return true;
        return false;
    }

    private void Plea(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int p = ad.mainP, t = ad.targetP;
        if (!IsSeat(t)) return;
        // Closes the plea: PleaSelect returns at once while this flag is set.
        if (CharaId(p) == 12) G.baseData.sce_flg |= sf_DontVoteClosed;
        Acted(p);
        G.GainHate(p, 0.3f);
        ad.power3 = Ravud.GetCharismaPower(p, Ab(p, ab_Charisma) + 0.5f * Ab(t, ab_Charm));
        // A plea scores with the cover rates and its counter with the attack rates, the reverse of
        // a call to vote.
        ad.power = 100f * Ravud.GetCoverLogic(p, -1, 1f);
        ad.power2 = 100f * Ravud.GetCoverPerform(p, -1, 1f);
        var (text, face) = Split(Speech(p, DontTohyoList, 0, "t_skill_dontTohyo"), Name(t));

        var kit = Kit!;
        kit.FadeMusic(0f, 1f, 4f).Se("se_jin_08", 1f).Do(static () =>
        {
            Data.sp!.SetColorScreen(0xFFFFFFFFu, 30);
            // The tint lasts only for the transition and is undone by the later step that sets
            // both layers back to Vector4.One.
            ColourNow(0, new Vector4(0.7f, 0.7f, 1f, 1f));
            ColourNow(20, new Vector4(0.7f, 0.7f, 1f, 1f));
            Data.sp.SetColorScreen(0xCFCFFF3Fu, 28);
        }, endFrame: false).Hide();
        if (p != 0)
        {
            int pos = G.GetNextPos();
            kit.Show(p, face, pos).Clip(Scene0And20, new Vector4(240f * pos, 80f, 480f, 270f), 0f, 1f, wait: false);
        }
        else
        {
            G.pos = 1;
            kit.Show(t, face, 1).Clip(Scene0And20, FullView, 0f, 1f, wait: false);
        }
        kit.CrossFade([30], 31, 0.2f, p != 0 ? 2 : 0, wait: true, removeFrom: true, skip: true)
           .CrossFade(Scene0And20, 30, 0.2f, 0, wait: false, removeFrom: false, skip: true)
           .CrossFade([28], 31, 0.2f, 0, wait: false, removeFrom: true, skip: true)
           .Do(static () =>
           {
               ColourNow(0, Vector4.One);
               ColourNow(20, Vector4.One);
           }, endFrame: false)
           .WaitFade(true, true, 30, 31);
        WindowLine(p, t, text);
    }

    private void PleaAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int p = ad.mainP, t = ad.targetP;
        Log(20, 1, Talker(p), 255, t & 0xF);
        sd.flg |= sof_PleaMade;
        if (p == 0) sd.flg |= sof_PlayerPleaMade;
        if (!IsSeat(t)) return;
        float x = ad.power - ad.cpower + 0.5f * (ad.power2 - ad.cpower2);
        // The denominator grows with the lead itself and not with the sum of both sides. A lead of
        // 70 and a logic ability of 0.5 give 70 / (70 + 150 - 50) = 70 / 170, about 0.41.
        float den = x + 150f - 100f * Ab(p, ab_Logic);
        // The share is a chance: none when the plea is outweighed or the quotient has no sense, never above one.
        float q = x > 0f && den > 0f ? Math.Min(x / den, 1f) : 0f;
        ushort awake = Awake, acted = ActedRow;
        for (int s = 0; s < Total; s++)
        {
            if (In(awake, s) && !In(acted, s) && s != t)
            {
                // Buffer 4 holds those won by chance and buffer 3 the pleader and joiners.
                // VoteCallSelect, VoteJoinSelect and PleaCounterSelect read buffer 3 to keep these
                // seats from turning on t.
                if (Util.GetRandF() < q) AddToBuf(s, 4, t);
            }
            else if (s == p || In(ad.tuizuiP, s)) AddToBuf(s, 3, t);
        }
    }

    private void PleaJoinSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!TryOpener(out var o)) return;
        int p = o.mainP, t = o.targetP;
        ad.targetP = t;
        ad.tuizuiP = o.tuizuiP;
        ad.canPlayUser = Without(FreeSpeakers, t);
        if (Count(Candidates) < 3) ad.canPlayUser = (ushort)(ad.canPlayUser & ~Candidates);
        // A spent pull counts as 0 and does not end the selection, unlike in VoteJoinSelect.
        float s = Math.Max(0f, o.power3);
        BeginList();
        for (int c = 1; c < Total; c++)
        {
            if (!In(ad.canPlayUser, c) || In(Buf(c, 1), t)) continue;
            float w = Ravud.GetDonttohyoTuizuiRate(c, p, t, 0, s);
            if (w > Setting.SikiTrust) List(c, t, w * 100f * (0.3f * (1f - Social(c)) + 0.3f * (1f - Courage(c)) + 0.4f * Logic(c)), o.type);
        }
        if (!Draw(ref ad)) ad.power = (ad.canPlayUser & 1) != 0 ? 0f : -1f;
    }

    private void PleaJoin(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int j = ad.mainP;
        if (!TryOpener(out var o)) return;
        int p = o.mainP, t = o.targetP;
        Acted(j);
        G.GainHate(j, 0.05f);
        // Here the target warms to the joiner, since the joiner is speaking up for them.
        Friend(t, j, (0.4f * Social(t) + 0.6f * Logic(t)) * 0.075f + 0.025f);
        o.tuizuiP = With(o.tuizuiP, j);
        o.power += 50f * Ravud.GetCoverLogic(j, -1, 1f);
        o.power2 += 50f * Ravud.GetCoverPerform(j, -1, 1f);
        o.power3 -= 0.3f;
        StoreOpener(o);
        var (text, face) = Split(Speech(j, DontTohyoList, 1, "t_skill_dontTohyo"), Name(t), Name(p));
        JoinPresentation(j, t, text, face);
    }

    private void PleaCounterSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!TryOpener(out var o)) return;
        int p = o.mainP, t = o.targetP;
        ad.targetP = t;
        ad.tuizuiP = o.tuizuiP;
        ad.type = o.type;
        ad.canPlayUser = Without(FreeSpeakers, t);
        float r = Retry ? 0f : 0.5f * Math.Max(0f, o.power3);
        BeginList();
        for (int c = 1; c < Total; c++)
        {
            if (!In(ad.canPlayUser, c) || In(Buf(c, 3), t)) continue;
            var ch = G.chara[c];
            float y = Ravud.GetYokushi(c, 0f), tt = IT(c, t), tp = IT(c, p);
            float g = 1f;
            if (G.otherNum >= 2 && G.yakuAlivableNum[8] > 0 && TrueRole(c) != (int)y_Fox)
            {
                // The rate maps 0 to 0.5, 0.2 to 0.85 and 0.5 or more to 1. A result under 1 is
                // then replaced by the flat 0.3 of the next test, so what decides is whether the
                // rate reaches 0.5.
                float f = Rate(ch.i_foxRate, t);
                g = f <= 0f ? 0.5f : f >= 0.5f ? 1f : 1f - 0.5f * (0.5f - f);
            }
            if (Rate(ch.p_enemyRate, t) >= 1f || g < 1f || Rate(ch.i_enemyRate, t) >= 1f || G.otherNum < 2) g = 0.3f;
            else
            {
                // Trust in t lowers the wish to oppose and suspicion raises it: from g = 1, trust
                // 0.3 and an enemy rate of 0.4 leave 0.7.
                g -= 1f - tt - Rate(ch.i_enemyRate, t);
                if (TrueRole(c) is (int)y_Ravud or (int)y_Kyojin) g += Rate(ch.p_ravudRate, t);
                g -= 0.25f * F(c, t);
            }
            if (Logic(c) > 0.3f) g -= Ravud.GetTohyoRisk(c, t) * Ab(c, ab_Logic);
            // Distrust and dislike of the pleader add to the wish; the pull and restraint are
            // subtracted only when their sum is above 0.
            float v = g + 0.5f * (0.5f - tp) * (0.5f * Social(c) + 0.5f) - 0.25f * F(c, p) * (0.5f * Desire(c) + 0.5f)
                      - Math.Max(0f, r + y) - 0.25f * F(c, t) * (1f - Logic(c));
            if (v > Setting.SikiTrust) List(c, t, v * 100f * (0.35f * Desire(c) + 0.45f * (1f - Neat(c)) + 0.2f * Playful(c)), 0);
        }
        if (!Draw(ref ad)) ad.power = (ad.canPlayUser & 1) != 0 ? 0f : -1f;
    }

    private void PleaCounter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int k = ad.mainP;
        if (!TryOpener(out var o)) return;
        int p = o.mainP, t = o.targetP;
        Acted(k);
        float d = Retry ? 0f : Math.Max(0f, o.power3);
        G.GainHate(k, 0.15f + 0.05f * d);
        o.counterP = k;
        // Supporters of an earlier counter are dropped when a new one speaks, while the scores
        // below are added to what is there.
        o.ctuizuiP = 0;
        o.cpower += 100f * Ravud.GetAttackLogic(k, -1, 1f, 0.5f);
        o.cpower2 += 100f * Ravud.GetAttackPerform(k, -1, 1f, 0.5f);
        o.cpower3 = Ravud.GetCharismaPower(k, Ravud.GetHanronCharismaRate(k, p)) - d;
        StoreOpener(o);
        Trust(p, k, -((0.4f * (1f - Neat(p)) + 0.6f * (1f - Playful(p))) * 0.05f + 0.0125f));
        Friend(p, k, -((0.4f * (1f - Neat(p)) + 0.6f * Desire(p)) * 0.1f + 0.035f));
        // Speaking against the plea costs the counter speaker twice as much trust with the target
        // as with the pleader.
        Trust(t, k, -((0.4f * (1f - Neat(t)) + 0.6f * (1f - Playful(t))) * 0.1f + 0.025f));
        Friend(t, k, -((0.4f * (1f - Neat(t)) + 0.6f * Desire(t)) * 0.15f + 0.05f));
        if (k == 0) G.pos = 0;
        Say(k, t, Speech(k, DontTohyoList, 2, "t_skill_dontTohyo"), fill: [Name(t), Name(p)]);
    }

    private void PleaCounterAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
        => Log(22, 11, Talker(ad.mainP), 255, 0);

    private void PleaCounterJoinSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!TryOpener(out var o)) return;
        int p = o.mainP, t = o.targetP, k = o.counterP;
        ad.targetP = t;
        ad.tuizuiP = o.tuizuiP;
        ad.ctuizuiP = o.ctuizuiP;
        ad.counterP = k;
        ad.type = o.type;
        ad.canPlayUser = Without(FreeSpeakers, t);
        // The pull is reduced once more by a value that depends on the counter's present
        // supporters. If nothing is left, only the player may join.
        float s = o.cpower3 - Ravud.GetCharismaRateReduce(k, p, o.ctuizuiP);
        if (s <= 0f) { ad.power = (ad.canPlayUser & 1) != 0 ? 0f : -1f; return; }
        BeginList();
        for (int c = 1; c < Total; c++)
        {
            if (!In(ad.canPlayUser, c) || In(Buf(c, 3), t)) continue;
            float w = Ravud.GetDonttohyoHanronTuizuiRate(c, p, t, k, 0, s);
            if (w > Setting.SikiTrust) List(c, t, w * 100f * (0.2f * (1f - Courage(c)) + 0.4f * (1f - Neat(c)) + 0.4f * Desire(c)), o.type);
        }
        if (!Draw(ref ad)) ad.power = (ad.canPlayUser & 1) != 0 ? 0f : -1f;
    }

    private void PleaCounterJoin(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int j = ad.mainP;
        if (!TryOpener(out var o)) return;
        int p = o.mainP, t = o.targetP;
        Acted(j);
        G.GainHate(j, 0.05f);
        Trust(p, j, -((0.4f * (1f - Neat(p)) + 0.6f * (1f - Playful(p))) * 0.03f + 0.0075f));
        Friend(p, j, -((0.4f * (1f - Neat(p)) + 0.6f * Desire(p)) * 0.075f + 0.02f));
        Trust(t, j, -((0.4f * (1f - Neat(t)) + 0.6f * (1f - Playful(t))) * 0.05f + 0.01f));
        Friend(t, j, -((0.4f * (1f - Neat(t)) + 0.6f * Desire(t)) * 0.075f + 0.03f));
        o.ctuizuiP = With(o.ctuizuiP, j);
        o.cpower += 50f * Ravud.GetAttackLogic(j, -1, 1f, 0.5f);
        o.cpower2 += 50f * Ravud.GetAttackPerform(j, -1, 1f, 0.5f);
        // The next PleaCounterJoinSelect reads the lowered pull, so each join makes another less
        // likely or ends them.
        o.cpower3 -= 0.3f;
        StoreOpener(o);
        var (text, face) = Split(Speech(j, DontTohyoList, 3, "t_skill_dontTohyo"), Name(t), Name(p), Name(o.counterP));
        JoinPresentation(j, t, text, face);
    }
}
