/*
 * Weighs, speaks and settles claims to a role in a discussion, both true and false. Each action
 * passes one record through its steps: Select fills the shared _walk with weighted candidates and
 * lets Finish write speaker, role and power, DoIt speaks and changes the claim state, and After
 * settles or logs the result. The role travels in type, the persons accused by a published history
 * in ctuizuiP, and the counter-claimers in tuizuiP. Counter-claims and steps forward read the
 * chain's opening record, so the claim or call they answer must already stand in actionsDid.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;
using Ab = Loopship.Core.Setting.E_abil;

namespace Loopship.Game.Discussion;

// Role claims (12) and counter-claims (13); the role-claim call (14), stepping forward to answer it (15) and the
// remark that nobody did (16).
public sealed partial class RavudNormalScenario
{
    /// <summary>
    /// These numbers are also compared as ranges: Engineer to Doctor is the loop over roles to
    /// fake, values up to Crew count as human roles, and values from Adherent up may claim falsely.
    /// Reordering the enum would silently change all three tests.
    /// </summary>
    private const int Engineer = (int)Y.y_Uranai, Doctor = (int)Y.y_Reibai, Guardian = (int)Y.y_Kari, Pair = (int)Y.y_Lover,
        Crew = (int)Y.y_Murabito, Adherent = (int)Y.y_Kyojin, Kelmir = (int)Y.y_Ravud, Bug = (int)Y.y_Fox;

    /// <summary>
    /// A role number outside canCoByYaku counts as not claimable; the cast to uint turns a negative
    /// number into a huge one, so one comparison guards both ends.
    /// </summary>
    private static bool Claimable(int role)
    {
        var can = Data.gd.canCoByYaku;
        return (uint)role < (uint)can.Length && can[role];
    }

    /// <summary>
    /// While this holds, PlayerMayClaim refuses the player's claim, counter-claim and step forward.
    /// </summary>
    private static bool Scripted => (Data.gd.baseData.sce_flg & GameData.sf_BugIntro) != 0;

    /// <summary>
    /// A number outside the name table gives an empty text instead of an index error.
    /// </summary>
    private static string RoleName(int role) =>
        (uint)role < (uint)Setting.YakushokuName.Length ? Setting.YakushokuName[role] : "";

    /// <summary>The others' average public trust toward a seat.</summary>
    private static float PublicTrust(int s) => Ravud.GetAverageTrust(s, s, false, false);

    /// <summary>Kelmir results in a person's history of days 1 .. day − 1; a missing or short day counts as none.</summary>
    private static int KelmirFinds(int s)
    {
        var gd = Data.gd;
        int found = 0;
        // Day i is history entry i − 1: on day 3 the loop reads entries 0 and 1, on day 1 it reads
        // none.
        for (int i = 1; i <= gd.baseData.day - 1; i++)
        {
            var list = Ravud.Day(gd.chara[s].yaku_rireki, i - 1);
            if (list == null) continue;
            foreach (byte e in list) if ((e & 0x10) != 0) found++;
        }
        return found;
    }

    /// <summary>Without a guardian angel that can still be alive, claims grow bolder day by day and start lower.</summary>
    internal static float ClaimStop(float b, int role)
    {
        var gd = Data.gd;
        if (gd.yakuAlivableNum[Guardian] != 0) return b;
        // On day 1 the factor is 1 and only the offset is taken off. Were the rate 0.5, a b of 0.4
        // would become 0.4 × (0.5 × 2 + 1) = 0.8 on day 3, before the offset. The result can be
        // negative, so callers test it again before using it as a weight.
        return b * (Setting.CoStopWithoutKrate[role] * (gd.baseData.day - 1) + 1f) - Setting.CoStopWithoutKmax[role];
    }

    /// <summary>Kelmir who have claimed some role, awake or not.</summary>
    private static int KelmirClaimers()
    {
        int c = 0;
        // A claimed role of Crew means that no claim has been made; the claim walks and
        // GoneAllClaimed rely on the same convention.
        foreach (var p in Data.gd.chara) if (p.i_yaku == Kelmir && p.p_yaku != Crew) c++;
        return c;
    }

    /// <summary>
    /// Keeps two Kelmir from faking the same role. Being awake is not looked at, so a Kelmir who is
    /// gone still blocks the role it claimed.
    /// </summary>
    private static bool AnotherKelmirClaims(int role, int s)
    {
        var ch = Data.gd.chara;
        for (int k = 0; k < ch.Count; k++)
            if (k != s && ch[k].i_yaku == Kelmir && ch[k].p_yaku == role) return true;
        return false;
    }

    /// <summary>
    /// 0.4 × c / the dealt Kelmir count; the divisor is at least the Kelmir seated, so a Kelmir forced beyond the dealt
    /// count (or a deal of none) never divides by zero.
    /// </summary>
    private static float KelmirShare(int c)
    {
        var gd = Data.gd;
        int seated = 0;
        foreach (var p in gd.chara) if (p.i_yaku == Kelmir) seated++;
        int dealt = Math.Max(Math.Max((int)gd.baseData.yakuNum[Kelmir], seated), 1);
        // Two claimers with three dealt and three seated give 0.4 × 2 / 3, about 0.27, which
        // callers subtract from a Kelmir's urge to claim.
        return 0.4f * c / dealt;
    }

    /// <summary>While Drethmoor's fake is on, only Drethmoor or Ardo fake a role one of them holds; else neither does.</summary>
    private static bool DrethAllows(int s, int role)
    {
        var gd = Data.gd;
        if ((gd.baseData.sce_flg & GameData.sf_DrethFake) == 0) return true;
        bool pairHolds = HoldsById(5, role) || HoldsById(10, role);
        bool isPair = gd.chara[s].id is 5 or 10;
        // If character 5 truly is the Engineer, only 5 and 10 may fake Engineer; for Doctor, when
        // neither holds it, those two are refused and everyone else passes.
        return pairHolds ? isPair : !isPair;
    }

    /// <summary>
    /// Goes from character id to seat first, since chara is indexed by seat; an id with no seat in
    /// this loop holds nothing.
    /// </summary>
    private static bool HoldsById(int charaId, int role)
    {
        var gd = Data.gd;
        int seat = (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;
        return IsSeat(seat) && gd.chara[seat].i_yaku == role;
    }

    /// <summary>The seat may take a claim command: the player's own, unscripted, not yet claimed.</summary>
    private static bool PlayerMayClaim()
    {
        var gd = Data.gd;
        return gd.chara.Count > 0 && gd.chara[0].id == 0 && gd.baseData.autoMode != 0 && gd.chara[0].p_yaku == Crew && !Scripted;
    }

    // ---- 12: claim a role ------------------------------------------------------------------------------------------

    private void ClaimSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        // Leaves before Finish, so the record keeps the power it came in with.
        if (!Claimable(Engineer) && !Claimable(Doctor) && !Claimable(Pair)) return;
        ushort can = (ushort)(gd.peopleFlg[1] & ~gd.peopleFlg[6] & ~gd.peopleFlg[9]);
        if (Has(can, 0))
        {
            int iy = gd.chara[0].i_yaku;
            // A true holder needs its own role to be open, while a player from Adherent up needs
            // either Engineer or Doctor. A player with any other role loses bit 0 and with it the
            // command.
            bool ok = PlayerMayClaim() && ((iy is Engineer or Doctor or Pair && Claimable(iy))
                                           || (iy >= Adherent && (Claimable(Engineer) || Claimable(Doctor))));
            if (!ok) can &= unchecked((ushort)~1);
        }
        // Must be set before Finish, which reads bit 0 to choose between power 0 and -1 when no
        // candidate is found.
        ad.canPlayUser = can;
        bool revote = gd.baseData.state == GameData.gs_Revote;
        _walk.Clear();
        for (int s = FirstSpeaker; s < Seats; s++)
        {
            var cs = gd.chara[s];
            if (!Has(can, s) || cs.p_yaku != Crew) continue;
            int iy = cs.i_yaku;
            var p = new Persona(s);
            // A pair member claims only while both of the pair are awake; the engineer and the
            // doctor have no such condition.
            if (iy is Engineer or Doctor || (iy == Pair && gd.yakuAliveNum[Pair] == 2))
            {
                float b = Claimable(iy) ? Ravud.GetRate(s, gd.rateTbl, iy) : 0f;
                if (!(b > 0f)) continue;
                b += 0.3f * Util.GetRandF() - Ravud.GetYokushi(s, 0.1f);
                if (revote) b += 0.15f * p.De;
                // Each Kelmir found pushes a true holder strongly toward speaking: with Co and So
                // at 0.5 one find adds 0.3 + 0.25 + 0.2 = 0.75.
                b += KelmirFinds(s) * (0.6f * p.Co + 0.25f + 0.4f * p.So);
                if (!(b > 0f)) continue;
                b = ClaimStop(b, iy);
                // Tested again because ClaimStop can push b below zero. A negative weight in _walk
                // would lower Sum and make Draw's remainder grow while it walks the list.
                if (!(b > 0f)) continue;
                float pt = PublicTrust(s);
                // Distrust drives a claim, with a jump at the limit: at a trust of 0.35 nothing is
                // added, while 0.25 with De 0.4 adds 0.5 × 0.4 = 0.2.
                if (pt < 0.35f) b += (0.75f - pt) * p.De;
                // The three shares of the personal factor add up to 1. De works both ways: it
                // lowers this factor but raises the additions for a revote and for low trust.
                _walk.Add(s, -1, b * 220f * (0.3f * p.So + 0.4f * (1f - p.De) + 0.3f * p.Ne), iy);
            }
            else if (iy >= Adherent)
            {
                int c = iy == Kelmir ? KelmirClaimers() : 0;
                // Each role passes its own tests and takes its own random draw, so one false
                // claimer can stand in the list twice, once as Engineer and once as Doctor.
                for (int role = Engineer; role <= Doctor; role++)
                {
                    // Bit 0x4 of scenarioFlg bars a person from false claims, here and in both
                    // follow-ups; true holders are not tested for it.
                    if (!Claimable(role) || (cs.scenarioFlg & 0x4) != 0) continue;
                    if (iy == Kelmir && AnotherKelmirClaims(role, s)) continue;
                    if (!DrethAllows(s, role)) continue;
                    float b = Ravud.GetRate(s, gd.rateTbl, role);
                    if (!(b > 0f)) continue;
                    b -= Ravud.GetYokushi(s, 0.1f);
                    b += FakeTemper(s, iy, c, p, 0.35f);
                    if (revote) b += 0.1f * p.De;
                    b = ClaimStop(b, role);
                    if (!(b > 0f)) continue;
                    float pt = PublicTrust(s);
                    if (pt < 0.35f) b += (0.75f - pt) * p.De;
                    _walk.Add(s, -1, b * 220f * p.Co, role);
                }
            }
        }
        _walk.Finish(ref ad);
    }

    /// <summary>A false claimer's temper by true role, with one fresh draw (the claim's and the step forward's form).</summary>
    private static float FakeTemper(int s, int iy, int c, in Persona p, float draw)
    {
        var gd = Data.gd;
        // Drawn before the switch, so one random number is used up whatever the role.
        float u = Util.GetRandF();
        switch (iy)
        {
            case Adherent:
                // With Ne and De at 0.5 the fixed part is 0.15 − 0.075 = 0.075, so an Adherent
                // starts above zero even on the lowest draw.
                return draw * u + 0.15f - 0.15f * (0.5f * (1f - p.Ne) + 0.5f * p.De);
            case Bug:
                return draw * u - 0.1f * (0.4f * (1f - p.Pl) + 0.6f * p.De);
            case Kelmir:
                float b = draw * u - 0.1f * (0.5f * (1f - p.So) + 0.5f * p.De) - KelmirShare(c);
                // Holds the Kelmir back when at most one claimer is lacking: with two awake and
                // one claim made, c = 1 reaches 2 − 1. Claimers who are gone count in c too. With
                // Lg and Pl at 0.5 the deduction is 0.4 in a larger group but only 0.1 with four
                // or fewer awake.
                if (c >= gd.yakuAliveNum[Kelmir] - 1) b -= gd.aliveNum <= 4 ? 0.1f * (1f - p.Pl) + 0.05f : 0.2f * p.Lg + 0.3f;
                return b;
        }
        return 0f;
    }

    /// <summary>
    /// Carries out a chosen claim, also for a step forward. MakeFakeRireki returns the persons the
    /// claimer's published history accuses; the mask stays in ctuizuiP until ClaimAfter settles it.
    /// A speaker without a seat or a role that cannot be claimed changes nothing.
    /// </summary>
    private void ClaimDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int m = ad.mainP, role = ad.type;
        if (!IsSeat(m) || role is not (Engineer or Doctor or Pair)) return;
        var cm = gd.chara[m];
        DeclareClaim(m, role);
        ad.ctuizuiP = Ravud.MakeFakeRireki(m, role, gd);
        ushort accused = ad.ctuizuiP;
        // Narrows only the names an engineer speaks aloud. The record keeps the full mask, and
        // SettleClaim does its own check for who is awake.
        if (role == Engineer) accused &= gd.peopleFlg[0];
        Spoke(m);
        gd.makeRate = true;
        var sp = Data.sp;
        sp?.FadeBgmInScript(0f, 1f, 2f, false, -1);
        SpokenLine line;
        // A pair claim names nobody, even if the mask is not empty, since t_co_find reports what
        // an engineer or doctor found.
        if (accused != 0 && role is Engineer or Doctor)
        {
            sp?.PlaySeInScript("se_jin_04", 1f);
            line = Line(m, static c => c.t_co_find, "t_co_find", role, RoleName(role), gd.GetNameList(m, accused, Row(70)));
        }
        else
        {
            sp?.PlaySeInScript("se_jin_01", 1f);
            line = Line(m, static c => c.t_co, "t_co", role, RoleName(role));
        }
        gd.GainHate(m, 0.2f);
        // Only a false claim sets isLie; a true one leaves its value as it was.
        if (cm.i_yaku != role) gd.isLie = 0.2f;
        Staging.Statement(m, -1, line, Staging.PlayerStage.Nobody);
    }

    /// <summary>
    /// A claim made: the claimer's own public table says it holds the role, the public table that it holds no other
    /// human role, and the claimer's claimed role becomes <paramref name="role"/>. The discussion's claim and the scripted
    /// claims of the tutorials share it; <see cref="SettleClaim"/> settles the claim at its phase's end.
    /// </summary>
    internal static void DeclareClaim(int claimer, int role)
    {
        if (!IsSeat(claimer)) return;
        RecordClaim(claimer, role);
        // Once this differs from Crew, the person is passed over as a candidate by the claim,
        // counter-claim and step-forward walks.
        Data.gd.chara[claimer].p_yaku = role;
    }

    /// <summary>A claimer's own public table says it holds the role; the public table, that it holds no other human role.</summary>
    private static void RecordClaim(int m, int role)
    {
        var gd = Data.gd;
        var cm = gd.chara[m];
        // Clearing has to come before IsY, or it would wipe the claim just entered.
        Ravud.ClearTable(cm.p_knowTable);
        Ravud.IsY(role, m, cm.p_knowTable);
        // A claim of Doctor rules out each other number from Engineer to Crew for this person, but
        // nothing from Adherent up, so the public table leaves room for the claim being false.
        for (int r = Engineer; r <= Crew; r++)
            if (r != role) Ravud.IsNotY(r, m, gd.knowTable);
    }

    /// <summary>Public trust between two persons drops to 0 both ways.</summary>
    private static void FallOut(int a, int b)
    {
        var gd = Data.gd;
        gd.ChangePersonaTrust(a, b, -1f, 0f, 0f, true);
        gd.ChangePersonaTrust(b, a, -1f, 0f, 0f, true);
    }

    /// <summary>What a claimer's published history does to a person it accused (awake).</summary>
    private static void Accused(int m, int k, int role)
    {
        var gd = Data.gd;
        FallOut(m, k);
        // Inside trust moves only for someone who knows better: the claimer's when it truly holds
        // the role, and the accused's when its own role is a human one. A false engineer accusing
        // a Crew member thus loses that person's inside trust but keeps its own toward them.
        if (gd.chara[m].i_yaku == role) gd.ChangeInsideTrust(m, k, -1f);
        if (gd.chara[k].i_yaku <= Crew) gd.ChangeInsideTrust(k, m, -1f);
        gd.ChangeFriend(k, m, -1f, true);
        Ravud.IsNotY(role, m, gd.chara[k].p_knowTable);
        // Anyone who is not Kelmir knows the accusation is untrue, so their private table rules
        // the claimer out of the role; a Kelmir's private table is left alone.
        if (gd.chara[k].i_yaku != Kelmir) Ravud.IsNotY(role, m, gd.chara[k].i_knowTable);
    }

    /// <summary>
    /// Settling waits for this step because counter-claimers are written into the opening record's
    /// tuizuiP only after the claim has been spoken.
    /// </summary>
    private void ClaimAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int m = ad.mainP, role = ad.type;
        // A role number outside 0 to 15 is logged as 255.
        gd.RegNissiData(id, ad.id, 2, Staging.Talker(m), role is >= 0 and < 16 ? role : 255, 15);
        gd.makeRate = true;
        SettleClaim(m, role, ad.tuizuiP, ad.ctuizuiP);
    }

    /// <summary>
    /// What a role claim settles at its phase's end, for every awake seat but the claimer's: the claimer and each
    /// counter-claimer (<paramref name="counterClaimers"/>) fall out with one another, a person its published history
    /// named (<paramref name="named"/>) is accused, everyone else is publicly not of the role; a pair claim confirmed by a
    /// second claimer makes the pair trusted. Then the music follows the trust. The discussion's claim and the scripted
    /// claims of the tutorials share it; a claimer outside the loop or a role that cannot be claimed settles nothing.
    /// </summary>
    internal static void SettleClaim(int claimer, int role, ushort counterClaimers, ushort named)
    {
        var gd = Data.gd;
        int m = claimer;
        if (!IsSeat(m) || role is not (Engineer or Doctor or Pair)) return;
        int n = Seats;
        for (int t = 0; t < n; t++)
        {
            if (t == m) continue;
            var ct = gd.chara[t];
            // Pair claims are handled apart from the accusation rules below. With fewer than two
            // awake claimers and no answer, nothing is ruled out, so the other half of the pair
            // can still come forward.
            if (role == Pair)
            {
                // Two ways to confirm: the person answered this claim, or at least two awake
                // people claim Pair and this one truly is an awake member of it.
                bool confirm = Has(counterClaimers, t) || (gd.yakuCOAliveNum[Pair] >= 2 && ct.i_yaku == Pair && ct.doa == 0);
                if (confirm)
                {
                    gd.ChangePersonaTrust(m, t, 1f, 1f, 1f, false);
                    gd.ChangePersonaTrust(t, m, 1f, 1f, 1f, false);
                    gd.ChangeInsideTrust(m, t, 1f);
                    gd.ChangeInsideTrust(t, m, 1f);
                    Ravud.IsY(Pair, m, gd.knowTable);
                    Ravud.IsY(Pair, t, gd.knowTable);
                    gd.peopleFlg[7] |= (ushort)(Bit(m) | Bit(t));
                    // A counter-claimer who is no longer awake still confirms the pair, but the
                    // other people's trust is then not raised.
                    if (ct.doa != 0) continue;
                    for (int b = 0; b < n; b++)
                    {
                        if (b == m || b == t) continue;
                        gd.ChangePersonaTrust(b, m, 1f, 1f, 1f, false);
                        gd.ChangeInsideTrust(b, m, 1f);
                        gd.ChangePersonaTrust(b, t, 1f, 1f, 1f, false);
                        gd.ChangeInsideTrust(b, t, 1f);
                    }
                }
                else if (gd.yakuCOAliveNum[Pair] >= 2) Ravud.IsNotY(Pair, t, gd.knowTable);
                continue;
            }
            if (ct.doa != 0) continue;
            // Tested before the accusation, so someone who is both a counter-claimer and accused
            // is treated as a rival and is not publicly ruled out of the role.
            if (Has(counterClaimers, t))
            {
                FallOut(m, t);
                if (gd.chara[m].i_yaku == role) gd.ChangeInsideTrust(m, t, -1f);
                if (ct.i_yaku == role) gd.ChangeInsideTrust(t, m, -1f);
                // Starting at t + 1 makes each couple of counter-claimers fall out once: with
                // seats 3, 5 and 8, seat 3 handles 5 and 8, and seat 5 handles 8.
                for (int k = t + 1; k < n; k++)
                {
                    if (k == m || !Has(counterClaimers, k) || gd.chara[k].doa != 0) continue;
                    FallOut(k, t);
                    if (gd.chara[k].i_yaku == role) gd.ChangeInsideTrust(k, t, -1f);
                    if (ct.i_yaku == role) gd.ChangeInsideTrust(t, k, -1f);
                }
            }
            else if (Has(named, t))
            {
                Accused(m, t, role);
                Ravud.IsNotY(role, t, gd.knowTable);
            }
            else Ravud.IsNotY(role, t, gd.knowTable);
        }
        Data.sp?.ChangeBgmWithTrust();
    }

    // ---- 13: counter-claim ---------------------------------------------------------------------------------------

    private void CounterClaimSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        // A missing opening record means there is no claim to answer, so the action's record stays
        // untouched.
        if (!Opening.TryGet(out var o)) return;
        var gd = Data.gd;
        int role = o.type;
        ushort can = MaySpeak();
        // Target, rivals and role are copied before anyone is weighed, because Finish leaves
        // target and type alone when the list is empty and a player's command still needs them.
        ad.targetP = o.mainP;
        ad.tuizuiP = o.tuizuiP;
        ad.type = role;
        if (Has(can, 0))
        {
            int iy = gd.chara[0].i_yaku;
            if (!(PlayerMayClaim() && (iy == role || (iy >= Adherent && role != Pair)))) can &= unchecked((ushort)~1);
        }
        ad.canPlayUser = can;
        // With more than three claims to the role no candidate is weighed; the player's bit has
        // been written by now, but the power is left as it came in.
        if (role is not (Engineer or Doctor or Pair) || gd.yakuCONum[role] > 3) return;
        int n = Seats;
        bool silentHolder = false;
        for (int s = 1; s < n; s++)
            if (gd.chara[s].doa == 0 && gd.chara[s].i_yaku == role && gd.chara[s].p_yaku != role) silentHolder = true;
        // Together with silentHolder this stops false counter-claims: seat 0 is a Kelmir who has
        // not claimed, the role has two or more claims, and its true holder is awake but silent.
        bool playerKelmir = gd.chara[0].i_yaku == Kelmir && gd.chara[0].p_yaku == Crew && gd.yakuCONum[role] >= 2;
        _walk.Clear();
        for (int s = FirstSpeaker; s < n; s++)
        {
            var cs = gd.chara[s];
            if (!Has(can, s) || cs.p_yaku != Crew) continue;
            if (cs.i_yaku == role)
            {
                // A true holder answers with a flat weight, free of temper and chance. A false
                // claimer needs r = 0.2 to weigh the same 20.
                _walk.Add(s, o.mainP, 20f, role);
                continue;
            }
            if (cs.i_yaku < Adherent || role == Pair) continue;
            if ((cs.scenarioFlg & 0x4) != 0) continue;
            bool kelmir = cs.i_yaku == Kelmir;
            if (kelmir && AnotherKelmirClaims(role, s)) continue;
            int c = kelmir ? KelmirClaimers() : 0;
            if (!DrethAllows(s, role)) continue;
            if (playerKelmir && silentHolder) continue;
            float r = Ravud.GetRate(s, gd.rateTbl, role);
            if (!(r > 0f)) continue;
            var p = new Persona(s);
            // Each claim already made lowers the urge: with Co, De and Lg at 0.5 the bracket is
            // 0.5, so two claims take off 0.3 × 2 × 0.5 = 0.3 before restraint.
            r -= 0.3f * gd.yakuCONum[role] * (0.35f * (1f - p.Co) + 0.4f * p.De + 0.25f * p.Lg) + Ravud.GetYokushi(s, 0.1f);
            float u = Util.GetRandF();
            switch (cs.i_yaku)
            {
                case Adherent:
                    r += 0.5f * u + 0.15f;
                    // When the other of Engineer and Doctor cannot be claimed, this role is the
                    // Adherent's only fake. The push is 0.5 while fewer than two have claimed it
                    // and 0.1 after that.
                    if ((role == Doctor && !Claimable(Engineer)) || (role == Engineer && !Claimable(Doctor)))
                        r += gd.yakuCONum[role] < 2 ? 0.5f : 0.1f;
                    r -= 0.1f * (0.5f * (1f - p.Ne) + 0.5f * p.De);
                    break;
                case Bug:
                    r += 0.5f * u - 0.1f * (0.4f * (1f - p.Pl) + 0.6f * p.De);
                    break;
                case Kelmir:
                    r += 0.55f * u - 0.1f * (0.5f * (1f - p.So) + 0.5f * p.De) - KelmirShare(c);
                    // Extra restraint when at most one claimer is lacking, chosen in order: a
                    // small group, then a deal with Crew or Guardian in it, then the rest. The
                    // last form can go below zero and so encourage the claim: Logic 0.4 and Lg 0.6
                    // give 0.5 − 0.4 − 0.3 = −0.2, and r rises by 0.2.
                    if (c >= gd.yakuAliveNum[Kelmir] - 1)
                    {
                        float d;
                        if (gd.aliveNum <= 4) d = 0.1f * (1f - p.Pl) + 0.2f;
                        else if (gd.baseData.yakuNum[Crew] > 0 || gd.baseData.yakuNum[Guardian] > 0) d = 0.5f * p.Lg + 0.3f;
                        else d = 0.5f - Abil(s, Ab.ab_Logic) - 0.5f * p.Lg;
                        r -= d;
                    }
                    break;
            }
            // Applies only to a Kelmir whom the opening claim itself accused, and only while
            // nobody has countered that claim yet.
            if (Has(o.ctuizuiP, s) && kelmir && o.tuizuiP == 0 && GoneAllClaimed()) r += 0.5f * p.De + 0.5f * p.Pl;
            if (r > 0f) _walk.Add(s, o.mainP, r * 100f, role);
        }
        _walk.Finish(ref ad);
    }

    /// <summary>Every person attacked, cold-slept or missing had made a claim (true while nobody is gone).</summary>
    private static bool GoneAllClaimed()
    {
        var gd = Data.gd;
        int gone = gd.peopleFlg[2] | gd.peopleFlg[3] | gd.peopleFlg[4];
        for (int s = 0; s < Seats; s++)
            if (Has(gone, s) && gd.chara[s].p_yaku == Crew) return false;
        return true;
    }

    /// <summary>
    /// Speaks the counter-claim and enters the speaker among the opening claim's rivals. A record
    /// with type 0 takes its role from the opening claim.
    /// </summary>
    private void CounterClaimDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        if (!Opening.TryGet(out var o)) return;
        int m = ad.mainP;
        if (ad.type == 0) ad.type = o.type;
        int role = ad.type;
        if (!IsSeat(m) || role is not (Engineer or Doctor or Pair)) return;
        var cm = gd.chara[m];
        RecordClaim(m, role);
        ad.ctuizuiP = Ravud.MakeFakeRireki(m, role, gd);
        Spoke(m);
        gd.makeRate = true;
        // Taken before the speaker's own bit joins tuizuiP, or the line would list the speaker
        // among the opponents. The second counter-claimer thus names two people: the first claimer
        // and the first counter-claimer.
        ushort opponents = (ushort)(Bit(o.mainP) | o.tuizuiP);
        var line = CounterClaimLine(m, role, opponents);
        o.tuizuiP |= Bit(m);
        // o is a copy of a struct, so without this write the new rival would be lost to later
        // counter-claims and to the settling of the opening claim.
        Opening.Store(o);
        gd.GainHate(m, 0.2f);
        cm.p_yaku = role;
        if (cm.i_yaku != role) gd.isLie = 0.2f;
        var sp = Data.sp;
        sp?.FadeBgmInScript(0f, 1f, 2f, false, -1);
        sp?.PlaySeInScript("se_jin_01", 1f);
        Staging.Statement(m, -1, line, Staging.PlayerStage.Nobody);
    }

    /// <summary>
    /// The counter-claim's line: the speaker's own line naming the role and the opponents. In English Telvari's doctor
    /// and Dovan's engineer join the names with " or "; the player answering two or more opponents says the fixed
    /// sentence (row 71) instead, decided by the number of opponents, never by what the joined names hold.
    /// </summary>
    internal static SpokenLine CounterClaimLine(int m, int role, ushort opponents)
    {
        var gd = Data.gd;
        int cid = gd.chara[m].id;
        bool english = Setting.language == 1;
        // The two exceptions hold for English only; other languages take the joining word from
        // sheet row 69.
        string connector = english
            ? (cid == 14 && role == Doctor) || (cid == 3 && role == Engineer) ? " or " : " and "
            : Row(69);
        string names = gd.GetNameList(m, opponents, connector);
        if (english && cid == 0 && role is Engineer or Doctor && Util.Count16(opponents) >= 2)
            return SpokenLine.Of(Row(71), RoleName(role), names);
        return Line(m, static c => c.t_co_taiko, "t_co_taiko", role, RoleName(role), names);
    }

    private void CounterClaimAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int m = ad.mainP, role = ad.type;
        // Only the accusations are settled here. The falling-out among rival claimers belongs to
        // SettleClaim, which reads them from the opening claim.
        SettleCounterClaim(m, role, ad.ctuizuiP);
        gd.RegNissiData(id, ad.id, 2, Staging.Talker(m), role is >= 0 and < 16 ? role : 255, 15);
    }

    /// <summary>
    /// What a counter-claim settles at its phase's end: every awake person its published history named
    /// (<paramref name="named"/>) is accused by the counter-claimer, for an engineer's or a doctor's claim. The
    /// discussion's counter-claim and the scripted ones of the tutorials share it.
    /// </summary>
    internal static void SettleCounterClaim(int claimer, int role, ushort named)
    {
        var gd = Data.gd;
        int m = claimer;
        if (!IsSeat(m) || role is not (Engineer or Doctor)) return;
        for (int k = 0; k < Seats; k++)
            if (k != m && Has(named, k) && gd.chara[k].doa == 0) Accused(m, k, role);
    }

    // ---- 14: the role-claim call -------------------------------------------------------------------------------------

    private static readonly (int role, ulong mark, float k, float m)[] Calls =
    {
        (Engineer, GameData.sf_CalledEngineer, 0.4f, 0.3f),
        (Doctor, GameData.sf_CalledDoctor, 0.3f, 0.2f),
        (Pair, GameData.sf_CalledPair, 0.25f, 0.1f),
    };

    private void CallSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        bool e = Claimable(Engineer), d = Claimable(Doctor), pr = Claimable(Pair);
        if (!e && !d && !pr) return;
        ushort can = MaySpeak();
        if (Has(can, 0) && gd.chara[0].id == 0 && gd.baseData.autoMode != 0)
        {
            int iy = gd.chara[0].i_yaku;
            // The call is withheld when the player would be its only subject: with just Doctor
            // open, a Doctor may not call, but with Engineer open as well it may, given the skill.
            bool onlySubject = (e && iy == Engineer && !d && !pr) || (d && iy == Doctor && !e && !pr) || (pr && !e && !d && iy == Pair);
            if (onlySubject || !Ravud.HaveSkill(0, (int)Setting.SkillList.sk_Charisma_Nanoridero)) can &= unchecked((ushort)~1);
        }
        ulong flags = gd.baseData.sce_flg;
        int n = Seats;
        int skilled = 0;
        for (int s = FirstSpeaker; s < n; s++)
        {
            if (!Has(can, s)) continue;
            if (!Ravud.HaveSkill(s, (int)Setting.SkillList.sk_Charisma_Nanoridero)) can &= (ushort)~Bit(s);
            else skilled++;
        }
        ad.canPlayUser = can;
        // Limits the field to about eight callers: with 12 skilled speakers q is 8 / 12, so
        // roughly two in three pass the draw below. With eight or fewer, q is the count itself and
        // does not thin them out.
        float q = skilled > 8 ? 8f / skilled : skilled;
        int day = gd.baseData.day;
        _walk.Clear();
        for (int s = FirstSpeaker; s < n; s++)
        {
            if (!Has(can, s)) continue;
            if (!(Util.GetRandF() < q)) continue;
            var p = new Persona(s);
            float w = 0.3f * p.So + 0.5f * (1f - p.Pl) + 0.2f * p.Lg - Ravud.GetYokushi(s, 0.25f);
            if (!(w > 0f)) continue;
            foreach (var (role, mark, k, m) in Calls)
            {
                // A role whose mark is set has been called already, and nobody calls for the role
                // they hold themselves.
                if (!Claimable(role) || (flags & mark) != 0 || gd.chara[s].i_yaku == role) continue;
                // For Engineer on day 3, a w of 0.4 becomes 0.4 × (0.4 × 2 + 1) − 0.3 = 0.42; on
                // day 1 only the 0.3 is taken off.
                if (gd.yakuAlivableNum[Guardian] == 0) w = w * (k * (day - 1) + 1f) - m;
                if (!(w > 0f)) continue;
                // The call for a doctor gains weight by the day: 50, 150, then 250 on day 3, when
                // it passes the engineer's fixed 200.
                float scale = role switch { Engineer => 200f, Doctor => 100f * day - 50f, _ => 300f };
                _walk.Add(s, -1, w * scale, role);
            }
        }
        _walk.Finish(ref ad);
    }

    private void CallDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int m = ad.mainP, role = ad.type;
        if (!IsSeat(m)) return;
        Spoke(m);
        // Sets the mark that CallSelect tests, so the same role is not called again while the bit
        // stands.
        foreach (var c in Calls) if (c.role == role) gd.baseData.sce_flg |= c.mark;
        // Replaces the sum of weights with the strength of the call, which StepForwardSelect reads
        // from the opening record. A Charisma of 0.7 gives between 0.5 and 0.7.
        ad.power = Abil(m, Ab.ab_Charisma) + Util.GetRandF() * -0.2f;
        var line = Line(m, static c => c.t_co_req, "t_co_req", 0, RoleName(role));
        gd.GainHate(m, 0.25f);
        Staging.Statement(m, -1, line, Staging.PlayerStage.Nobody);
    }

    private void CallAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
        => Data.gd.RegNissiData(id, ad.id, 2, Staging.Talker(ad.mainP), ad.type is >= 0 and < 16 ? ad.type : 255, 15);

    // ---- 15: stepping forward -----------------------------------------------------------------------------------

    private void StepForwardSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!Opening.TryGet(out var o)) return;
        var gd = Data.gd;
        int role = o.type;
        // The caller's strength is added to each candidate's urge below, so a persuasive caller
        // draws out true holders and false claimers alike.
        float strength = o.power;
        ad.type = role;
        if (role is not (Engineer or Doctor or Pair)) return;
        ushort can = MaySpeak();
        int iy = gd.chara[0].i_yaku;
        if (!(Has(can, 0) && PlayerMayClaim() && (iy == role || (iy >= Adherent && role != Pair))))
        {
            // The player cannot answer (not awake, already spoken, or not a holder): with one pair member awake
            // nobody can, whoever made the call.
            can &= unchecked((ushort)~1);
            if (role == Pair && gd.yakuAliveNum[Pair] < 2) return;
        }
        ad.canPlayUser = can;
        _walk.Clear();
        for (int s = FirstSpeaker; s < Seats; s++)
        {
            var cs = gd.chara[s];
            if (!Has(can, s) || cs.p_yaku != Crew) continue;
            var p = new Persona(s);
            if (cs.i_yaku == role)
            {
                float e = Ravud.GetRate(s, gd.rateTbl, role);
                if (!(e > 0f)) continue;
                e = e + strength + 0.3f * Util.GetRandF() - Ravud.GetYokushi(s, 0.1f);
                // Each Kelmir found adds a flat 0.5 here, whatever the person's temper, unlike the
                // share by Co and So in ClaimSelect.
                e += 0.5f * KelmirFinds(s);
                if (!(e > 0f)) continue;
                e = ClaimStop(e, role);
                if (!(e > 0f)) continue;
                _walk.Add(s, -1, e * 220f * (0.3f * p.So + 0.4f * (1f - p.De) + 0.3f * p.Ne), role);
            }
            else if (cs.i_yaku >= Adherent && role != Pair)
            {
                bool kelmir = cs.i_yaku == Kelmir;
                // False claimers step forward only while nobody has claimed the role; true holders
                // are not held to that.
                if (gd.yakuCONum[role] > 0 || (cs.scenarioFlg & 0x4) != 0) continue;
                if (kelmir && AnotherKelmirClaims(role, s)) continue;
                if (!DrethAllows(s, role)) continue;
                int k = kelmir ? KelmirClaimers() : 0;
                float e = Ravud.GetRate(s, gd.rateTbl, role);
                if (!(e > 0f)) continue;
                e = e + strength - Ravud.GetYokushi(s, 0.1f);
                float u = Util.GetRandF();
                switch (cs.i_yaku)
                {
                    case Adherent: e += 0.35f * u + 0.15f - 0.15f * (0.5f * (1f - p.Ne) + 0.5f * p.De); break;
                    case Bug: e += 0.35f * u - 0.1f * (0.4f * (1f - p.Pl) + 0.6f * p.De); break;
                    case Kelmir:
                        e += 0.35f * u - 0.1f * (0.5f * (1f - p.So) + 0.5f * p.De) - KelmirShare(k);
                        // Stricter than the matching step in FakeTemper: with Lg at 0.5 a larger
                        // group costs 0.55 here against 0.4 there.
                        if (k >= gd.yakuAliveNum[Kelmir] - 1) e -= gd.aliveNum > 4 ? 0.5f * p.Lg + 0.3f : 0.1f * (1f - p.Pl) + 0.1f;
                        break;
                }
                e = ClaimStop(e, role);
                if (!(e > 0f)) continue;
                _walk.Add(s, -1, e * 220f * p.Co, role);
            }
        }
        _walk.Finish(ref ad);
    }

    /// <summary>
    /// Stepping forward is a full claim with the same speech, tables and accusations; flushDoFinish
    /// is set afterwards, even when ClaimDoIt turned the record away.
    /// </summary>
    private void StepForwardDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        ClaimDoIt(ref sd, ref ad);
        Data.gd.flushDoFinish = true;
    }

    private void StepForwardAfter(ref GameData.scenarioData sd, ref GameData.actionData ad) => ClaimAfter(ref sd, ref ad);

    // ---- 16: nobody steps forward ------------------------------------------------------------------------------

    private void NoAnswerSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        // More than one action done means something has already followed the call, so the remark
        // is not offered. Otherwise it gets a small fixed power, just above the 0 or -1 that
        // Finish leaves without candidates.
        if (Data.gd.actionsDid.Count > 1) return;
        ad.power = 0.01f;
        ad.mainP = 0;
    }

    /// <summary>
    /// Shows one fixed sheet row as seat 0, without the Spoke, GainHate and Statement steps that
    /// the claims and the call go through.
    /// </summary>
    private void NoAnswerDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var line = SpokenLine.Of(Row(36));
        Staging.Spoken?.Invoke(0, -1, line.Text);
        Data.sp?.SetNormalSerifu(0, -1, 1, line.ToLang(), false, false, true, true);
    }
}
