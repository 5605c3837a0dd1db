/*
 * Lets one person offer another to work together and plays the answer: acceptance, refusal or, for
 * the player, silence. OfferSelect scores pairs of speaker and target, Offer speaks, and
 * OfferAfter sets the flags that limit further offers. The three answer Select methods build on
 * AnswerFrame, which turns the opener's record round so that the person asked speaks to the
 * offerer. Accept writes the partnership into buf entry 7 of both seats, and HasPartner reads it
 * to keep them out of later offers. The After methods then move trust and friendship.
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

// Cooperation (actions 24 to 27): an open offer, then exactly one answer.
public partial class RavudSkillScenario
{
    /// <summary>
    /// Index 0 is the offer, 1 the acceptance and 2 the refusal.
    /// </summary>
    private static readonly Func<Data.CharaData, List<string>?> KyoryokuList = static c => c.t_skill_kyoryoku;

    /// <summary>
    /// Character ids, to be compared with CharaId(seat) and not with a seat number.
    /// </summary>
    private const int Vesa = 1, Iko = 2, Wylo = 6, Quorl = 7, Miro = 11, LuNet = 13;

    /// <summary>
    /// Entry 7 holds the partner as a seat set, so zero means none, and seat 0 as partner still
    /// gives a nonzero value.
    /// </summary>
    private static bool HasPartner(int seat) => Buf(seat, 7) != 0;

    /// <summary>How much <paramref name="x"/> would like to work with <paramref name="y"/>.</summary>
    private static float Affinity(int x, int y)
    {
        // The human side reads i_rate, the others p_rate. Each term counts from a neutral point
        // and is weighted by a trait: with IT 0.8, F 0.5, rate 0.9 and traits at 0.5 the sum is
        // 0.15 + 0.15 + 0.156, about 0.46.
        var cx = G.chara[x];
        float rho = HumanSide(x) ? Rate(cx.i_rate, y) : Rate(cx.p_rate, y);
        return (IT(x, y) - 0.6f) * (0.5f * (1f - Social(x)) + 0.5f)
               + (F(x, y) - 0.3f) * (0.5f * Playful(x) + 0.5f)
               + (rho - 0.65f) * (0.75f * Logic(x) + 0.25f);
    }

    private void OfferSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        ad.canPlayUser = FreeSpeakers;
        OfferPlayer(ref ad, sk_Perform_Kyoryoku, (sd.flg & sof_PlayerOfferMade) == 0 && !HasPartner(0));
        // Computer persons make no offer once one has been made; the player's offer, entered
        // above, depends on its own flag.
        if ((sd.flg & sof_OfferMade) != 0) return;
        BeginList();
        for (int c = 1; c < Total; c++)
        {
            if (!In(ad.canPlayUser, c) || c == G.mainP || !Has(c, sk_Perform_Kyoryoku) || HasPartner(c)) continue;
            float y = Ravud.GetYokushi(c, 0.2f);
            var cc = G.chara[c];
            int idC = CharaId(c);
            for (int t = 0; t < Total; t++)
            {
                if (t == c || !In(Candidates, t) || HasPartner(t) || In(ExposedHostile, t)) continue;
                if (Rate(cc.p_rate, t) < 0f || (HumanSide(c) && Rate(cc.i_rate, t) < 0f)) continue;
                float s = Affinity(c, t);
                int idT = CharaId(t);
                // Only the first matching rule of this chain applies. Two Kelmir lose between 0.42
                // (Logic 0) and 1.2 (Logic 1), while a deduction of 10 in practice rules the pair
                // out.
                if (TrueRole(c) == (int)y_Ravud && TrueRole(t) == (int)y_Ravud) s += -1.2f * (0.65f * Logic(c) + 0.35f);
                else if (TrueRole(c) == (int)y_Lover && TrueRole(t) == (int)y_Lover) s -= 10f;
                else if (idC == LuNet) { if (!((uint)idT < (uint)Data.Chara.Length && Data.Chara[idT].sex == 1) && idT != Miro) s -= 10f; }
                else if (idC == Quorl) { if (idT == Iko) s -= 10f; }
                else if (s > -0.25f && (cc.scenarioFlg & 0x2) != 0 && idT != Miro) s = 3f * (s + Util.GetRandF());
                // A target in entry 12 has the score multiplied by the number of people alive,
                // which strengthens a negative score just as much.
                if (In(Buf(c, 12), t)) s *= G.aliveNum;
                float v = s - y;
                if (!(v > Setting.SikiTrust)) continue;
                List(c, t, v * 200f * (0.35f * Desire(c) + 0.35f * Social(c) + 0.3f * (1f - Courage(c))), 0);
            }
        }
        // Without a drawn speaker the power is 0 if the player may still offer and -1 otherwise.
        if (!Draw(ref ad)) ad.power = (ad.canPlayUser & 1) != 0 && (sd.flg & sof_PlayerOfferMade) == 0 ? 0f : -1f;
    }

    private void Offer(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int o = ad.mainP, t = ad.targetP;
        if (!IsSeat(t)) return;
        Acted(o);
        G.GainHate(o, 0.25f);
        var (text, face) = Split(Speech(o, KyoryokuList, 0, "t_skill_kyoryoku"), Name(t));
        var kit = Kit!;
        kit.FadeMusic(0f, 1f, 5f).Se("se_jin_24", 1f).Do(static () =>
        {
            Data.sp!.SetColorScreen(0x000000FFu, 30);
            Data.sp.SetColorScreen(0xFFBF8F2Fu, 28);
        }, endFrame: false).Hide();
        if (o != 0)
        {
            int pos = G.GetNextPos();
            kit.Show(o, face, pos)
               .Clip([0], new Vector4(180f * pos, 60f, 600f, 337.5f), 0f, 1f, wait: false)
               .Clip([20], new Vector4(240f * pos - 60f, 60f, 600f, 337.5f), 0f, 1f, wait: false)
               .Clip(Scene0And20, new Vector4(240f * pos, 80f, 480f, 270f), 0.4f, -1.5f, wait: false);
        }
        else
        {
            // When the player offers, the portrait shown is that of the person asked, since seat 0
            // is the speaker.
            G.pos = 1;
            kit.Show(t, face, 1)
               .Clip(Scene0And20, new Vector4(120f, 68f, 720f, 405f), 0f, 1f, wait: true)
               .Clip(Scene0And20, FullView, 0.4f, -1.5f, wait: false);
        }
        kit.CrossFade([30], 31, 0.2f, 0, wait: true, removeFrom: true, skip: true)
           .CrossFade([28], 31, 0.2f, 0, wait: true, removeFrom: true, skip: true);
        Sp.WaitClipAnim(Scene0And20, true);
        WindowLine(o, t, text);
    }

    /// <summary>
    /// Both flags matter to OfferSelect: the first ends offers by computer persons, the second the
    /// player's own. The log keeps the target's seat in four bits.
    /// </summary>
    private void OfferAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int o = ad.mainP;
        Log(24, 1, Talker(o), 255, ad.targetP & 0xF);
        sd.flg |= sof_OfferMade;
        if (o == 0) sd.flg |= sof_PlayerOfferMade;
    }

    /// <summary>The answer's record: the person asked speaks to the offerer; false without an offer.</summary>
    private static bool AnswerFrame(ref GameData.actionData ad, out int asked, out int offerer)
    {
        // The seats stay -1 when the answer fails. With seat 3 offering to seat 5, the record gets
        // speaker 5, target 3 and only seat 5 in canPlayUser.
        asked = offerer = -1;
        if (!TryOpener(out var o) || !IsSeat(o.targetP) || !IsSeat(o.mainP)) return false;
        asked = o.targetP;
        offerer = o.mainP;
        ad.mainP = asked;
        ad.targetP = offerer;
        ad.canPlayUser = With(0, asked);
        return true;
    }

    private void AcceptSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!AnswerFrame(ref ad, out int a, out int o)) return;
        // The player decides personally, so acceptance gets power 0 and no scoring.
        if (a == 0) { ad.type = 0; ad.power = 0f; return; }
        var ca = G.chara[a];
        int idA = CharaId(a), idO = CharaId(o);
        // Any of these bars acceptance and leaves the power as it came in: a rate of zero or less,
        // an existing partner, the 0x8 flag that AcceptAfter sets, or a barred pair of characters.
        if (Rate(ca.p_rate, o) <= 0f || (HumanSide(a) && Rate(ca.i_rate, o) <= 0f) || HasPartner(a)
            || (ca.scenarioFlg & 0x8) != 0 || (idA == Miro && idO is LuNet or Wylo) || (idA == Quorl && idO == Iko)) return;
        float f = Affinity(a, o) + (Rate(G.rate, o) >= 1f ? 0.5f : 0f);
        // A Kelmir asked by a Kelmir loses between 0.2625 (Courage 1) and 0.75 (Courage 0) and
        // skips the bonus for the roles from y_Kyojin up.
        if (TrueRole(a) == (int)y_Ravud && TrueRole(o) == (int)y_Ravud) f += -0.75f * (0.65f * (1f - Courage(a)) + 0.35f);
        else if (TrueRole(a) >= (int)y_Kyojin) f += Util.GetRandF() * Rate(ca.i_rate, o) + 0.5f * Playful(a) + 0.5f * Desire(a);
        float g = f + Ab(o, ab_Charm) + 0.15f * Ab(o, ab_Charisma) + 0.15f * Ab(o, ab_Logic) + 0.3f * Ab(o, ab_Perform);
        if (idA == Miro && o != 0) g *= 0.5f;
        // The 100 is added after the halving for Miro and so keeps its full weight.
        if (idO == Wylo && Rate(ca.i_rate, o) > 0f && (G.baseData.sce_flg & sf_WyloTrusted) != 0) g += 100f;
        if (g > 0f) { ad.power = g; ad.type = 0; }
    }

    private void Accept(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int a = ad.mainP, o = ad.targetP;
        if (!IsSeat(a) || !IsSeat(o)) return;
        Acted(a);
        G.GainHate(a, 0.1f);
        // The partnership is written on both sides, so HasPartner holds for either person; entry 8
        // is cleared for both along with it.
        SetBuf(a, 7, With(0, o));
        SetBuf(a, 8, 0);
        SetBuf(o, 7, With(0, a));
        SetBuf(o, 8, 0);
        Kit!.FadeMusic(0f, 1f, 2f).Se("se_jin_10", 1f);
        Say(a, o, Speech(a, KyoryokuList, 1, "t_skill_kyoryoku"), keepPortraits: a == 0, fill: Name(o));
    }

    private void AcceptAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int a = ad.mainP, o = ad.targetP;
        if (!IsSeat(a) || !IsSeat(o)) return;
        // This flag makes AcceptSelect turn down any later offer to Vesa.
        if (CharaId(a) == Vesa) G.chara[a].scenarioFlg |= 0x8;
        Log(25, 1, Talker(a), 255, 0);
        foreach (var (x, y) in new[] { (a, o), (o, a) })
        {
            Trust(x, y, 1f);
            G.ChangePersonaTrust(x, y, 1f, 1f, 1f, true);
            G.ChangeFriend(x, y, 1.5f, true);
        }
    }

    /// <summary>
    /// A computer person refuses with a fixed power of 1, against the computed power of acceptance;
    /// the player gets 0, as in AcceptSelect.
    /// </summary>
    private void RefuseOfferSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!AnswerFrame(ref ad, out int a, out _)) return;
        ad.type = 0;
        ad.power = a == 0 ? 0f : 1f;
    }

    private void RefuseOffer(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int a = ad.mainP, o = ad.targetP;
        if (!IsSeat(a) || !IsSeat(o)) return;
        Acted(a);
        G.GainHate(a, 0.1f);
        var (text, face) = Split(Speech(a, KyoryokuList, 2, "t_skill_kyoryoku"), Name(o));
        var kit = Kit!;
        kit.FadeMusic(0f, 0f, 0.2f).CrossFade(Scene0And20, 30, 0.25f, 0, wait: false, removeFrom: false, skip: true);
        if (a != 0)
        {
            int pos = G.GetNextPos();
            kit.Hide().Show(a, face, pos)
               .Clip([0], new Vector4(180f * pos, 60f, 600f, 337.5f), 0.4f, -2.5f, wait: false)
               .Clip([20], new Vector4(240f * pos - 60f, 60f, 600f, 337.5f), 0.4f, -2.5f, wait: false);
        }
        else kit.Show(o, face, G.pos).Camera(-1);
        Sp.WaitClipAnim(Scene0And20, true);
        kit.WaitFade(true, true, 30);
        WindowLine(a, o, text);
        kit.FadeMusic(0f, 1f, 4f);
    }

    /// <summary>The player let down Iko while Iko favours the player: a mark for the rest of the day.</summary>
    private static void IkoMark(int answerer, int offerer)
    {
        if (answerer == 0 && CharaId(offerer) == Iko && In(Buf(offerer, 12), 0)) G.baseData.sce_flg |= sf_IkoOfferTurnedDown;
    }

    /// <summary>
    /// The feelings move in opposite directions: the refuser warms to the offerer by 0.25, while
    /// the offerer cools by 0.5.
    /// </summary>
    private void RefuseOfferAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int a = ad.mainP, o = ad.targetP;
        if (!IsSeat(a) || !IsSeat(o)) return;
        IkoMark(a, o);
        Log(26, 1, Talker(a), 255, 0);
        Friend(a, o, 0.25f);
        Friend(o, a, -0.5f);
    }

    /// <summary>
    /// Only an asked player can stay silent. Nobody is left in canPlayUser, and the power of 1
    /// stands against the 0 that accepting and refusing have for seat 0.
    /// </summary>
    private void SilenceSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!AnswerFrame(ref ad, out int a, out _)) return;
        ad.canPlayUser = 0;
        if (a == 0) { ad.type = 0; ad.power = 1f; }
    }

    private void Silence(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int o = ad.targetP;
        Acted(0);
        var kit = Kit!;
        kit.Pos = -1;
        kit.SayText(kit.Row(48), 0, -1, Line.C, Name(o));
    }

    /// <summary>
    /// Silence costs the offerer's friendship half as much as an open refusal, 0.25 instead of 0.5,
    /// but can leave the same mark with Iko.
    /// </summary>
    private void SilenceAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int o = ad.targetP;
        if (!IsSeat(o)) return;
        IkoMark(0, o);
        Friend(o, 0, -0.25f);
    }
}
