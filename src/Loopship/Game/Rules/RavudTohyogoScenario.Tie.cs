/*
 * Handles a vote that ends level. The first tie makes a bystander call a re-vote; a later one is
 * announced and raises sof_TieAgainAnnounced, which lets people propose freezing all the tied
 * (type 0) or sparing them (type 1). Answers collect as seat bits in the opening record, tuizuiP
 * for agreement and ctuizuiP for disagreement, and the proposer then announces the count. A
 * carried freeze moves to the decided-vote state and a carried sparing to night, while a day
 * without a decision also ends in night. Choices of proposer and answerer run through
 * SelectAnswerer, which sums a scoring term over the tied seats.
 */
using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Rules.DayTalk;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Rules;

// A tied vote: the re-vote call, the second tie, the freeze-all and spare-all proposals with their answers and
// count, and the day given up.
public partial class RavudTohyogoScenario
{
    private const uint BannerLayer = 45002;

    // ---- bystander calls ------------------------------------------------------------------------------------

    /// <summary>
    /// A bystander chosen by sociability speaks; when nobody can, the player's seat speaks the line (power 1).
    /// With <paramref name="tiedMayGiveUp"/> the tied speak too when every awake person is tied.
    /// </summary>
    private void SelectBystander(ref GameData.actionData ad, float scale, bool tiedMayGiveUp)
    {
        var gd = G;
        ad.canPlayUser = Bystanders(gd);
        // When all the awake are tied there are no bystanders left (awake 0x1F, tied 0x1F leaves
        // 0), so the tied who have not yet acted are admitted instead.
        if (tiedMayGiveUp && (gd.peopleFlg[0] & ~gd.peopleFlg[1]) == 0)
            ad.canPlayUser = (ushort)(gd.peopleFlg[0] & ~gd.peopleFlg[6]);
        _walk.Clear();
        for (int s = 1; s < Seats(gd); s++)
        {
            if (!Has(ad.canPlayUser, s)) continue;
            // At scale 1 the weight runs from 0.303 at at_Social 0 to 1.01 at at_Social 1; the
            // scale sets how strongly the call competes with other actions.
            _walk.Add(s, -1, (0.7f * Attr(gd, s, Setting.E_att.at_Social) + 0.3f) * 1.01f * scale, 0);
        }
        if (Draw(_walk, ref ad)) return;
        ad.power = 1f;
        ad.mainP = 0;
        ad.type = 0;
    }

    private void SelectRevoteCall(ref GameData.scenarioData sd, ref GameData.actionData ad) => SelectBystander(ref ad, 1f, false);

    private void DoRevoteCall(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        int s = ad.mainP;
        if (!gd.IsSeat(s)) return;
        Acted(gd, s);
        var (text, face) = Split(Item(Record(gd, s), Record(gd, s).t_tohyo_sai, 0));
        // When the tied are exactly the awake, a fixed phrase replaces the list of names.
        string names = gd.peopleFlg[0] == gd.peopleFlg[1]
            ? BaseText(Sheet, 33)
            : gd.GetNameList(s, (ulong)gd.peopleFlg[1], BaseText(Sheet, 34));
        gd.GainHate(s, 0.1f);
        if (s == 0) gd.pos = 1;
        DayStage.Statement(s, -1, face, Util.FillPlaceholders(text, names));
    }

    private void AfterRevoteCall(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        gd.RegNissiData(id, ad.id, 3, 0, 255, Math.Max(ad.mainP, 0));
        // The state changes only after the call has been spoken and logged, so the log entry
        // belongs to the vote that tied.
        gd.SetState(GameData.gs_Revote);
        Data.sp?.ChangeBgmWithTrust();
    }

    private static void FinRevoteCall(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        Data.sp?.SetNormalClipAnim(-1);
        Data.sp?.ShowDiscussMes(BaseText(Sheet, 5), BannerLayer);
    }

    private void SelectTieAgainCall(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        // Keeps the announcement from repeating until the flag is dropped by DoNoDecision or by a
        // carried proposal.
        if ((sd.flg & sof_TieAgainAnnounced) != 0) return;
        // The scale of 500 lifts the weight to between 151.5 and 505, so the announcement is
        // strongly favoured over actions of ordinary weight.
        SelectBystander(ref ad, 500f, false);
    }

    private void DoTieAgainCall(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        int s = ad.mainP;
        if (!gd.IsSeat(s)) return;
        Acted(gd, s);
        gd.GainHate(s, 0.05f);
        Say(s, -1, Item(Record(gd, s), Record(gd, s).t_tohyo_kurikaeshi, 0));
    }

    private void AfterTieAgainCall(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        gd.RegNissiData(id, ad.id, 3, 0, 255, 15);
        // This flag is what unlocks the proposals and their answers; their selectors return at
        // once without it.
        ChangeSceOnFlg(gd, ref sd, sof_TieAgainAnnounced);
        Data.sp?.ChangeBgmWithTrust();
    }

    private static void FinTieAgainCall(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        Data.sp?.SetNormalClipAnim(-1);
        Data.sp?.ShowDiscussMes(BaseText(Sheet, 8), BannerLayer);
    }

    private void SelectNoDecision(ref GameData.scenarioData sd, ref GameData.actionData ad) => SelectBystander(ref ad, 1f, true);

    private void DoNoDecision(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        // Cleared before the seat check, so the tie is over for the scenario even if no valid
        // speaker was found.
        sd.flg = (ushort)(sd.flg & ~sof_TieAgainAnnounced);
        int s = ad.mainP;
        if (!gd.IsSeat(s)) return;
        Acted(gd, s);
        gd.GainHate(s, 0.05f);
        Say(s, -1, Item(Record(gd, s), Record(gd, s).t_tohyo_dame, 0));
    }

    private void AfterNoDecision(ref GameData.scenarioData sd, ref GameData.actionData ad) => G.RegNissiData(id, ad.id, 3, 0, 255, 15);

    private static void FinNoDecision(ref GameData.scenarioData sd, ref GameData.actionData ad) => ToNight(3.0f, 1.5f);

    private static void SelectNoProposal(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        // Offered only while nothing has been done in the phase, so a single proposal is enough to
        // keep it out.
        if (G.actionsDid.Count == 0) ad.power = 1f;
    }

    private static void AfterNoProposal(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        // Jumps to the last phase and moves on, so the remaining phases are not spent waiting for
        // a proposal.
        gd.baseData.phase = gd.baseData.phaseMax;
        gd.forwardNext = true;
    }

    // ---- proposals and answers ------------------------------------------------------------------------------

    /// <summary>What one bystander's view of one tied person reads.</summary>
    private readonly struct View
    {
        /// <summary>
        /// The first four are the bystander's own traits and do not depend on the tied person; IT,
        /// F and R are the bystander's trust, friendship and i_rate toward that person.
        /// </summary>
        public readonly float Ne, De, Pl, Lo, IT, F, R;
        public readonly bool Shields;

        public View(GameData gd, int c, int t)
        {
            Ne = gd.GetAttr(c, Setting.E_att.at_Neat, false);
            De = gd.GetAttr(c, Setting.E_att.at_Desire, false);
            Pl = gd.GetAttr(c, Setting.E_att.at_Playful, false);
            Lo = gd.GetAttr(c, Setting.E_att.at_Logic, false);
            IT = gd.GetInsideTrust(c, t, false);
            F = gd.GetFriend(c, t);
            var ir = gd.chara[c].i_rate;
            // A seat beyond the end of i_rate reads as 0 instead of failing.
            R = (uint)t < (uint)ir.Count ? ir[t] : 0f;
            var buf = gd.chara[c].buf;
            // Entry 13 of buf is read as a seat mask of the people this bystander shields; a
            // shorter list means nobody is shielded.
            Shields = buf.Count > 13 && Has(buf[13], t);
        }
    }

    /// <summary>
    /// Scores every bystander who may speak (from the first computer seat, not the phase's main speaker) and draws
    /// one with weight 100 × score among those scoring above 0; with nobody, the player may still take the command.
    /// </summary>
    private void SelectAnswerer(ref GameData.actionData ad, Func<GameData, int, int, float> term, float restraint,
        int target, int type)
    {
        var gd = G;
        ad.canPlayUser = Bystanders(gd);
        ushort tied = gd.peopleFlg[1];
        _walk.Clear();
        for (int c = gd.baseData.autoMode; c < Seats(gd); c++)
        {
            if (!Has(ad.canPlayUser, c) || c == gd.mainP) continue;
            // Restraint is charged once, then each tied person other than the speaker adds a term.
            // Restraint 0.2 at factor 1 with terms 0.5 and −0.1 leaves 0.2, a weight of 20.
            // Answers pass a factor of 0.5, so they come more easily than proposals.
            float y = -restraint * Ravud.GetYokushi(c, 0f);
            for (int t = 0; t < Seats(gd); t++)
                if (t != c && Has(tied, t)) y += term(gd, c, t);
            if (y > 0f) _walk.Add(c, target, 100f * y, type);
        }
        if (!Draw(_walk, ref ad) && (ad.canPlayUser & 1) != 0 && gd.baseData.autoMode != 0)
        {
            // Nobody was drawn, so the type and target that the draw would have supplied are set
            // by hand for the player's command.
            ad.power = 0f;
            ad.type = type;
            ad.targetP = target;
        }
    }

    private static float FreezeProposalTerm(GameData gd, int c, int t)
    {
        var v = new View(gd, c, t);
        // Below p_yaku 6 a low R speaks for freezing, from 6 up a high one does. With Ne 0.4, De
        // 0.5, Pl 0.4, Lo 0.6, IT 0.5, F 0.3, R 0.3 and p_yaku below 6, the term is 0.21 + 0.2 +
        // 0.1 − 0.5 + 0.42 − 0.21 = 0.22. The 100 for a shielded person outweighs the rest, so a
        // protector does not propose this.
        float x = gd.chara[c].p_yaku < 6 ? (1f - v.R) * v.Lo : v.R * v.Lo;
        return 0.35f * (1f - v.Ne) + 0.4f * v.De + 0.25f * v.Pl - v.IT + x - v.F * (0.5f * (1f - v.Lo) + 0.5f)
               - (v.Shields ? 100f : 0f);
    }

    private static float SpareProposalTerm(GameData gd, int c, int t)
    {
        var v = new View(gd, c, t);
        // The counterpart of the freezing score: trust, friendship and shielding now add. The same
        // figures give 0.18 + 0.15 + 0.1 − 0.5 + 0.18 + 0.165 = 0.275. Shielding adds only 1 here,
        // a push and not a certainty.
        float y = gd.chara[c].p_yaku < 6 ? v.R * v.Lo : 1f - v.R * v.Lo;
        return 0.45f * v.Ne + 0.3f * (1f - v.De) + 0.25f * v.Pl - (1f - v.IT) + y + v.F * (0.75f * (1f - v.Lo) + 0.25f)
               + (v.Shields ? 1f : 0f);
    }

    private void SelectFreezeAll(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if ((sd.flg & sof_TieAgainAnnounced) == 0) return;
        SelectAnswerer(ref ad, FreezeProposal, 1f, -1, 0);
        // A proposal starts with an empty tally, since these two fields later hold the seats that
        // agreed and disagreed.
        ad.tuizuiP = 0;
        ad.ctuizuiP = 0;
    }

    private void SelectSpareAll(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if ((sd.flg & sof_TieAgainAnnounced) == 0) return;
        SelectAnswerer(ref ad, SpareProposal, 1f, -1, 1);
        ad.tuizuiP = 0;
        ad.ctuizuiP = 0;
    }

    private void DoFreezeAll(ref GameData.scenarioData sd, ref GameData.actionData ad) => Propose(ref ad, 0);

    private void DoSpareAll(ref GameData.scenarioData sd, ref GameData.actionData ad) => Propose(ref ad, 1);

    private static void Propose(ref GameData.actionData ad, int type)
    {
        var gd = G;
        int s = ad.mainP;
        if (!gd.IsSeat(s)) return;
        Acted(gd, s);
        // The player's command may arrive without its type, and the answers and the count read the
        // type to tell freezing from sparing.
        if (s == 0 && gd.baseData.autoMode != 0) ad.type = type;
        ad.tuizuiP = 0;
        ad.ctuizuiP = 0;
        var cd = Record(gd, s);
        var (text, face) = Split(Item(cd, type == 0 ? cd.t_tohyo_jeno : cd.t_tohyo_alive, 0));
        text = Util.FillPlaceholders(text, TiedNames(gd, s));
        gd.GainHate(s, 0.2f);
        for (int c = 0; c < Seats(gd); c++)
        {
            if (c == s || !Has(gd.peopleFlg[1], c)) continue;
            // Only the tied react, since their fate is at stake: a freeze proposal costs the
            // speaker 0.1 trust and 0.2 friendship with each, while a sparing one earns 0.075 and
            // 0.15.
            if (type == 0)
            {
                gd.ChangeInsideTrust(c, s, -0.1f);
                gd.ChangeFriend(c, s, -0.2f, false);
            }
            else
            {
                gd.ChangeInsideTrust(c, s, 0.075f);
                gd.ChangeFriend(c, s, 0.15f, false);
            }
        }
        if (s == 0) gd.pos = 1;
        DayStage.Statement(s, -1, face, text);
    }

    /// <summary>The sparing side of an answer: high for a bystander who likes, trusts or shields the tied person.</summary>
    private static float SparingTerm(GameData gd, int c, int t)
    {
        var v = new View(gd, c, t);
        var cc = gd.chara[c];
        // Answers read i_yaku where the proposals read p_yaku.
        float y = cc.i_yaku < 6 ? v.R * v.Lo : 1f - v.R * v.Lo;
        // Adds the answerer's charisma rate toward the phase's main speaker, so who made the
        // proposal matters as well as whom it concerns. Shielding counts 10 here against 1 in the
        // proposal.
        return Ravud.GetHanronCharismaRate(gd.mainP, c) + 0.45f * v.Ne + 0.3f * (1f - v.De) + 0.25f * v.Pl
               - (1f - v.IT) + y + v.F * (0.75f * (1f - v.Lo) + 0.25f) + (v.Shields ? 10f : 0f);
    }

    /// <summary>
    /// The freezing side of an answer. A hostile answerer reads its own figures reversed; a Kelmir who knows a tied
    /// person to be a fellow is held back, and an AC adherent who takes the tied person for a Kelmir too
    /// (<paramref name="sign"/> −1 for agreeing with a freeze, +1 for disagreeing with a sparing).
    /// </summary>
    private static float FreezingTerm(GameData gd, int c, int t, float sign)
    {
        var v = new View(gd, c, t);
        var cc = gd.chara[c];
        float h;
        if (cc.i_yaku < 6) h = (1f - v.R) * v.Lo;
        else
        {
            float g = 0f;
            // A fellow's protection follows the sign: Ne 0.8 and Pl 0.4 give 0.6 + 0.3 = 0.9,
            // subtracted when agreeing with a freeze and added when disagreeing with a sparing.
            if (cc.i_yaku == (int)Y.y_Ravud && (uint)t < (uint)cc.knowledge.Count && cc.knowledge[t] == Y.y_Ravud)
                g = sign * (0.75f * v.Ne + 0.5f * (1f - v.Pl));
            else if (cc.i_yaku != (int)Y.y_Ravud && cc.p_yaku == (int)Y.y_Kyojin)
            {
                // k is the answerer's rate for the tied person being y_Ravud, and certainty adds a
                // jump. With Lo 0.6 and k 1, g is −0.74 − 3 = −3.74 for agreeing with a freeze,
                // but 0.74 + 2 = 2.74 for disagreeing with a sparing.
                float k = Ravud.GetRate(t, cc.i_rateTbl, (int)Y.y_Ravud);
                g = sign * k * (0.65f * v.Lo + 0.35f);
                if (k >= 1f) g += sign < 0 ? -3f : 2f;
            }
            h = v.R * v.Lo + g;
        }
        return Ravud.GetHanronCharismaRate(gd.mainP, c) + 0.35f * (1f - v.Ne) + 0.4f * v.De + 0.25f * v.Pl - v.IT + h
               - v.F * (0.5f * (1f - v.Lo) + 0.5f) - (v.Shields ? 10f : 0f);
    }

    private static readonly Func<GameData, int, int, float> FreezeProposal = FreezeProposalTerm;
    private static readonly Func<GameData, int, int, float> SpareProposal = SpareProposalTerm;
    private static readonly Func<GameData, int, int, float> SparingAnswer = SparingTerm;
    /// <summary>
    /// Both answers share one scoring method; only the sign of the loyalty part differs, and it is
    /// fixed here.
    /// </summary>
    private static readonly Func<GameData, int, int, float> FreezingAgree = (gd, c, t) => FreezingTerm(gd, c, t, -1f);
    private static readonly Func<GameData, int, int, float> FreezingDisagree = (gd, c, t) => FreezingTerm(gd, c, t, 1f);

    private void SelectAgree(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if ((sd.flg & sof_TieAgainAnnounced) == 0 || !Opening.TryGet(out var o)) return;
        ad.targetP = o.mainP;
        ad.type = o.type;
        // Agreeing takes the proposal's own side: the sparing score for type 1, the freezing score
        // for type 0. SelectDisagree pairs them the other way round.
        SelectAnswerer(ref ad, o.type == 1 ? SparingAnswer : FreezingAgree, 0.5f, o.mainP, o.type);
    }

    private void SelectDisagree(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if ((sd.flg & sof_TieAgainAnnounced) == 0 || !Opening.TryGet(out var o)) return;
        ad.targetP = o.mainP;
        ad.type = o.type;
        SelectAnswerer(ref ad, o.type == 0 ? SparingAnswer : FreezingDisagree, 0.5f, o.mainP, o.type);
    }

    private void DoAgree(ref GameData.scenarioData sd, ref GameData.actionData ad) => Answer(ref ad, agree: true);

    private void DoDisagree(ref GameData.scenarioData sd, ref GameData.actionData ad) => Answer(ref ad, agree: false);

    private static void Answer(ref GameData.actionData ad, bool agree)
    {
        var gd = G;
        int s = ad.mainP;
        if (!gd.IsSeat(s) || !Opening.TryGet(out var o)) return;
        Acted(gd, s);
        // One bit per seat, so a seat counts once on a side however often it is set. The record
        // must be stored afterwards or the count would miss this answer.
        if (agree) o.tuizuiP |= SeatBit(s);
        else o.ctuizuiP |= SeatBit(s);
        Opening.Store(o);
        var cd = Record(gd, s);
        bool spare = o.type == 1;
        var list = agree ? (spare ? cd.t_tohyo_alive_ok : cd.t_tohyo_jeno_ok) : (spare ? cd.t_tohyo_alive_ng : cd.t_tohyo_jeno_ng);
        var (text, face) = Split(Item(cd, list, 0));
        gd.GainHate(s, 0.05f);
        // True for agreeing with a freeze and for disagreeing with a sparing, the two answers that
        // work against the tied, who then lose trust and friendship toward the speaker.
        bool favoursFreezing = agree != spare;
        for (int c = 0; c < Seats(gd); c++)
        {
            if (c == s || !Has(gd.peopleFlg[1], c)) continue;
            gd.ChangeInsideTrust(c, s, favoursFreezing ? -0.1f : 0.05f);
            gd.ChangeFriend(c, s, favoursFreezing ? -0.15f : 0.075f, false);
        }
        if (s == 0) gd.pos = 1;
        DayStage.Follower(s, o.mainP, face, text, s == 0 ? o.mainP : -1);
    }

    // ---- the count ------------------------------------------------------------------------------------------

    private static void SelectProposalResult(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        // The proposer announces the result, and the power of 10000 puts the count ahead of
        // ordinary actions. Without an opening record there is nothing to count.
        if (!Opening.TryGet(out var o)) return;
        ad.canPlayUser = 0;
        ad.power = 10000f;
        ad.mainP = o.mainP;
        ad.targetP = -1;
        ad.type = o.type;
    }

    /// <summary>True when more agreed than disagreed (a proposal nobody answered is rejected).</summary>
    public static bool Carried(ushort agreed, ushort disagreed) => Util.Count16(agreed) - Util.Count16(disagreed) >= 1;

    private void DoProposalResult(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        int s = ad.mainP;
        if (!gd.IsSeat(s) || !Opening.TryGet(out var o)) return;
        // The count travels with this record, so the phase end carries out what was said.
        ad.tuizuiP = o.tuizuiP;
        ad.ctuizuiP = o.ctuizuiP;
        ad.type = o.type;
        var cd = Record(gd, s);
        string line;
        // Three for and two against carries; two against two does not.
        if (Carried(o.tuizuiP, o.ctuizuiP))
        {
            // A carried proposal closes the tie. A rejected one leaves the flag standing, so the
            // proposal selectors remain open.
            sd.flg = (ushort)(sd.flg & ~sof_TieAgainAnnounced);
            line = Item(cd, o.type == 1 ? cd.t_tohyo_alive_kettei : cd.t_tohyo_jeno_kettei, 0);
            // The proposer warms to those who agreed; after a rejection it cools toward those who
            // disagreed, by the same 0.1.
            for (int c = 0; c < Seats(gd); c++)
                if (c != s && Has(o.tuizuiP, c)) gd.ChangeFriend(s, c, 0.1f, false);
        }
        else
        {
            line = Item(cd, cd.t_tohyo_hitei, 0);
            for (int c = 0; c < Seats(gd); c++)
                if (c != s && Has(o.ctuizuiP, c)) gd.ChangeFriend(s, c, -0.1f, false);
        }
        gd.GainHate(s, 0.05f);
        var (text, face) = Split(line);
        if (s == 0) gd.pos = 1;
        // The player's count leaves the scene's portraits standing; a computer proposer is staged as any speaker.
        DayStage.StatementKeepingStage(s, -1, face, Util.FillPlaceholders(text, TiedNames(gd, s)));
    }

    private void FinProposalResult(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = G;
        int s = ad.mainP;
        // Decides again from the tally copied into this action, so it matches the spoken result. A
        // rejection only resets the view.
        if (!gd.IsSeat(s) || !Carried(ad.tuizuiP, ad.ctuizuiP))
        {
            Data.sp?.SetNormalClipAnim(-1);
            return;
        }
        int talker = s + 16 * gd.chara[s].p_yaku;
        if (ad.type == 0)
        {
            gd.RegNissiData(id, ad.id, 1, talker, 255, 15);
            // Freezing hands over to the decided-vote state instead of freezing anyone here, and
            // forwardNext leaves the phase at once.
            gd.SetState(GameData.gs_VoteDecided);
            gd.forwardNext = true;
        }
        else
        {
            // The last value is 31 where the freeze logs 15, which keeps the two outcomes apart in
            // the log.
            gd.RegNissiData(id, ad.id, 1, talker, 255, 15 + 16);
            ToNight(1.5f, 1.5f);
        }
    }
}
