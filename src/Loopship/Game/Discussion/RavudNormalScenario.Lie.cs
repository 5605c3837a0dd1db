/*
 * Settles who sees through the lie just told, and what it costs the liar. LieSelect rolls a chance
 * per listener and collects the winners as seat bits in ad.tuizuiP, with the liar in ad.targetP.
 * LieDoIt and LieAfter read those two fields, so selection has to run first. LieDoIt changes
 * feelings towards the liar and queues the scene if seat 0 is among the witnesses; LieAfter then
 * shifts the witnesses' trust in the other seats and records the event.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;

namespace Loopship.Game.Discussion;

// Action 28: right after a statement its speaker knew to be false, every awake listener may see through it (Sence
// against the liar's Perform). From the third loop on; staged only when the player is among those who saw it.
public sealed partial class RavudNormalScenario
{
    private static readonly uint[] LieFadeLayers = { Staging.BgLayer, Staging.CharaLayer };

    private void LieSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        // The last entry of actionsDid supplies the liar, hence the count test. The negated
        // comparison also rejects a NaN isLie.
        if (gd.baseData.loop < 3 || !(gd.isLie > 0f) || gd.actionsDid.Count == 0) return;
        int liar = gd.actionsDid[^1].mainP;
        if (!IsSeat(liar)) return;
        ad.canPlayUser = gd.peopleFlg[0];
        ad.targetP = liar;
        ad.tuizuiP = 0;
        bool playerShielded = Scripted && liar == 0;
        bool nirelShield = gd.chara[liar].id == 12 && (gd.baseData.sce_flg & GameData.sf_NirelShield) != 0;
        // A non-zero mask in the liar's entry 10 yields a lender seat, whose rate replaces a
        // listener's own when it is higher. With an empty mask, -1 fails IsSeat and nothing is
        // lent.
        ushort lent = BufOf(liar, 10);
        int lender = lent != 0 ? gd.GetZeroNum(lent) : -1;
        for (int i = 0; i < Seats; i++)
        {
            if (i == liar || !Has(gd.peopleFlg[0], i)) continue;
            // Entry 11 holds the liars this listener has already caught; LieDoIt sets that mark,
            // so the same pair is not rolled again while it stands.
            if (!(gd.chara[i].i_rate[liar] > 0f) || Has(BufOf(i, 11), liar)) continue;
            float b = Ravud.GetLieSenceRate(i, liar);
            if (IsSeat(lender)) b = Math.Max(b, Ravud.GetLieSenceRate(lender, liar));
            float c = b * gd.isLie + 0.001f;
            if (nirelShield) c *= 0.1f;
            // With a rate of 0.5 and isLie 0.1, c is 0.051, or 0.0051 under the shield. The random
            // number is drawn before playerShielded is tested, so shielding does not change how
            // many draws are used.
            if (!(Util.GetRandF() < c) || playerShielded) continue;
            // Overwritten by each success, so the highest seat that noticed remains; the full set
            // is in tuizuiP.
            ad.mainP = i;
            ad.tuizuiP |= Bit(i);
        }
        ad.power = ad.tuizuiP != 0 ? 10000f : 0f;
    }

    /// <summary>The chance that one listener of seat <paramref name="i"/> sees through the lie now standing.</summary>
    internal static float LieChance(int i, int liar)
    {
        var gd = Data.gd;
        // Same base formula as LieSelect, but without the lender's rate or the player's shield.
        float c = Ravud.GetLieSenceRate(i, liar) * gd.isLie + 0.001f;
        if (gd.chara[liar].id == 12 && (gd.baseData.sce_flg & GameData.sf_NirelShield) != 0) c *= 0.1f;
        return c;
    }

    private void LieDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int liar = ad.targetP;
        if (!IsSeat(liar)) return;
        for (int i = 0; i < Seats; i++)
        {
            if (!Has(ad.tuizuiP, i)) continue;
            bool human = gd.chara[i].i_yaku <= Crew;
            gd.ChangeInsideTrust(i, liar, -1f);
            if (human) gd.ChangeFriend(i, liar, -1.5f, false);
            Ravud.IsBlack(liar, gd.chara[i].i_knowTable);
            if (Has(BufOf(i, 7), liar) && human) Ravud.AddBufCounter(i, 8, 100);
            MarkBuf(i, 11, liar);
        }
        // The changes above apply to all witnesses; what follows is presentation and runs only
        // when seat 0 noticed.
        if (!Has(ad.tuizuiP, 0)) return;
        var sp = Data.sp;
        if (sp == null) return;
        sp.StopAllSeInScript();
        ad.mainP = 0;
        sp.AddScript(_ =>
        {
            if (sp.m_sb.TryGetValue(Staging.BgLayer, out var bg)) bg.SetFade(0.8f, 1f, 5, 0f, 0);
            if (sp.m_sb.TryGetValue(Staging.CharaLayer, out var ch)) ch.SetFade(0.8f, 1f, 100, 0f, 1);
            sp.m_soundManager?.FadeBgm(-1f, 0.15f, 0.05f, false, -1);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.PlaySeInScript("se_uso", 1f);
        sp.WaitFade(LieFadeLayers, false, false);
        sp.WaitText(Staging.MessageLayer, "test", true);
        sp.HideInterface(Staging.MessageLayer, true);
        sp.SetInterface(Staging.MessageLayer, 0, liar, true, true);
        var rs = sp.m_rs;
        string text = PhraseLines.Join(rs?.GetScenarioRERSText(7, 2, -1) ?? "", TextArea.EscapePlayerText(Name(liar)),
            rs?.GetScenarioRERSText(7, 3, -1) ?? "");
        Staging.Spoken?.Invoke(0, liar, text);
        sp.SetText(text, false, Staging.MessageLayer, "test");
        // Shown until the flag is set, which happens inside the queued step and not here, so the
        // hint counts as seen only when the script reaches it.
        if ((gd.baseData.sce_all_flg & GameData.saf_HintLieSeen) == 0)
        {
            sp.WaitText(Staging.MessageLayer, "test", true);
            sp.PlaySeInScript("se_square", 1f);
            sp.SetDialogScreen(50400, Row(66), 3, false);
            sp.AddScript(_ =>
            {
                Data.gd.baseData.sce_all_flg |= GameData.saf_HintLieSeen;
                return true;
            }, _ => sp.GetSelect(0) >= 0, false);
            sp.HideInterface(Staging.MessageLayer, true);
            gd.forwardNext = true;
        }
        sp.AddScript(_ =>
        {
            sp.m_soundManager?.FadeBgm(-1f, 1f, 0.6f, false, -1);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
    }

    private void LieAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int liar = ad.targetP;
        if (!IsSeat(liar)) return;
        int n = Seats;
        var lp = gd.chara[liar].p_trust;
        for (int c = 0; c < n; c++)
        {
            if (!Has(ad.tuizuiP, c)) continue;
            for (int j = 0; j < n; j++)
            {
                if (j == c || j == liar) continue;
                // Witnesses move against the liar's public opinions. If the liar trusts j at 0.8,
                // the change is 0.3 times a factor between -0.3 and -0.7, so -0.09 to -0.21; below
                // 0.5 the sign flips and j gains trust.
                gd.ChangeInsideTrust(c, j, (lp[j] - 0.5f) * -(0.4f * Util.GetRandF() + 0.3f));
            }
        }
        for (int i = 0; i < n; i++)
        {
            if (!Has(ad.tuizuiP, i)) continue;
            gd.RegNissiData(id, ad.id, i == 0 ? 1 : 129, Staging.Talker(i), 255, Staging.Pack(liar, 0));
        }
        gd.makeRate = true;
    }
}
