using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

// Day 1's discussion: the claiming Kelmir's false engineer claim opens the first phase (the player may call for it),
// and the player, the true engineer, counters it at once. Both are settled by the discussion's own calls.
public partial class TutorialLoop4Scenario
{
    private const int Engineer = (int)Y.y_Uranai;

    /// <summary>The awake who have not spoken this phase and are not exposed as hostile.</summary>
    private static ushort MaySpeak() => (ushort)(G.peopleFlg[0] & ~G.peopleFlg[6] & ~G.peopleFlg[9]);

    // ---- 7: the false claim ------------------------------------------------------------------------------------------

    private static void ClaimSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        if (Day != 1 || (sd.flg & Claimed) != 0 || !gd.IsSeat(sd.targetP) || gd.chara[sd.targetP].p_yaku != (int)Y.y_Murabito) return;
        ad.canPlayUser = MaySpeak();
        ad.power = 10000f;
        ad.mainP = sd.targetP;
        ad.type = Engineer;
    }

    private void FalseClaim(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        var s = Scene(sd, ad);
        gd.GainHate(ad.mainP, 0.2f);
        if (ad.mainP == Me)
        {
            // The player called for the engineer; the claiming Kelmir answers.
            s.At(-1).Say(25, -1, Me, Nobody, W);
            ad.mainP = sd.targetP;
        }
        int m = ad.mainP, role = ad.type;
        RavudNormalScenario.DeclareClaim(m, role);
        Ravud.MakeYakuAliveNum(gd);
        Ravud.MakeFakeRireki(m, role, gd);
        gd.peopleFlg[6] |= BitOf(m);
        gd.makeRate = true;
        gd.pos = 1;
        string roleName = (uint)role < (uint)Setting.YakushokuName.Length ? Setting.YakushokuName[role] : "";
        s.Se("se_jin_01")
            .At(gd.pos).SayText(SpeechLines.Of(m, static c => c.t_co, role, "t_co"), m, Nobody, W, roleName)
            .At(gd.GetNextPos()).Say(26, -1, sd.mainP, Nobody, Line.None, m)
            .WaitText()
            .Notice(27, 3);
        gd.setBias = true;
    }

    private void ClaimSettled(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        sd.flg |= Claimed;
        int m = ad.mainP, role = ad.type;
        if (!gd.IsSeat(m)) return;
        gd.RegNissiData(id, ad.id, 2, Staging.Talker(m), role, 15);
        gd.makeRate = true;
        RavudNormalScenario.SettleClaim(m, role, ad.tuizuiP, ad.ctuizuiP);
    }

    // ---- 8: the player's counter-claim ---------------------------------------------------------------------------------

    /// <summary>
    /// The claim this phase opened with, when it is this scenario's false claim (the discussion's own claims set the
    /// same chain bit; their entry is not this one).
    /// </summary>
    private bool OurClaim(out actionData claim) => Opening.TryGetOf(id, 7, out claim);

    private void CounterSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        if (Day != 1 || (sd.flg & Claimed) != 0 || gd.chara.Count == 0 || gd.chara[0].p_yaku != (int)Y.y_Murabito) return;
        if (!OurClaim(out var claim)) return;
        ad.power = 10000f;
        ad.canPlayUser = (ushort)(MaySpeak() & ~1);
        ad.mainP = Me;
        ad.targetP = claim.mainP;
        ad.tuizuiP = claim.tuizuiP;
        ad.type = claim.type;
    }

    private void CounterClaim(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int m = ad.mainP, role = ad.type;
        if (!gd.IsSeat(m)) return;
        RavudNormalScenario.DeclareClaim(m, role);
        ad.ctuizuiP = m != Me || gd.chara[m].i_yaku > 0 ? Ravud.MakeFakeRireki(m, role, gd) : (ushort)0;
        // The claim countered keeps its counter-claimers, which its own settlement reads at the phase's end.
        if (OurClaim(out var claim))
        {
            claim.tuizuiP |= BitOf(m);
            Opening.Store(claim);
        }
        gd.peopleFlg[6] |= BitOf(m);
        gd.makeRate = true;
        gd.GainHate(m, 0.2f);
        Ravud.MakeYakuAliveNum(gd);
        Scene(sd, ad)
            .At(gd.GetNextPos()).Say(31, 0, Seat(DrethmoorId), Me, W, m)
            .Se("se_jin_01")
            .At(-1).Say(32, -1, Me, Nobody, C);
    }

    private void CounterSettled(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int m = ad.mainP, role = ad.type;
        if (!gd.IsSeat(m)) return;
        RavudNormalScenario.SettleCounterClaim(m, role, ad.ctuizuiP);
        gd.RegNissiData(id, ad.id, 2, Staging.Talker(m), role, 15);
    }
}
