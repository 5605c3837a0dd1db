/*
 * Lets one person declare another human or enemy, lets others rebut that, and gives the declared
 * person the last word. Select methods choose who may act by writing power, canPlayUser and
 * usually a speaker, target and type into the action. The DoIt methods raise hate and queue the
 * staging, and the After methods change trust, flags and the knowledge tables. Rebuttals and last
 * words read the earlier declaration from Opening. A rebuttal stores its speaker there as
 * counterP, and the After step of a declaration applies its effects only while counterP is
 * negative.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Ab = Loopship.Core.Setting.E_abil;
using SK = Loopship.Core.Setting.SkillList;

namespace Loopship.Game.Discussion;

// Vouching that a person is human (17) or an enemy (18), the rebuttals of either (19 to 22) and the last word of
// the vouched or exposed person (23, 24).
public sealed partial class RavudNormalScenario
{
    /// <summary>
    /// These are the layer numbers that the staging steps below fill and then fade or wait on, so a
    /// number changed here must also change where the layer is created, such as 30 in VouchDoIt.
    /// </summary>
    private static readonly uint[] Flash = { 30 }, FlashDark = { 35 }, Layer16 = { 16 }, Layer25 = { 25 };
    private static readonly uint[] Layers30And26 = { 30, 26 }, Layers29And30 = { 29, 30 }, Layer30Only = { 30 };

    private static bool Skilled(int s, SK skill) => Ravud.HaveSkill(s, (int)skill);

    /// <summary>The members of the oldest settled group not yet announced (empty when there is none).</summary>
    private static ushort OldestSettled()
    {
        // Only the first group in the list counts. Speakers other than id 3 need their target in
        // this mask for a certain vouch or an enemy declaration, so groups are announced in list
        // order.
        var list = Data.gd.charaKakuList;
        ushort k = 0;
        if (list.Count > 0) foreach (int p in list[0]) k |= Bit(p);
        return k;
    }

    /// <summary>
    /// The player is offered a command only when seat 0 may speak, holds character id 0 and
    /// autoMode is nonzero. When this is false the callers clear bit 0, so seat 0 is not offered
    /// the action.
    /// </summary>
    private static bool PlayerCommandSeat(ushort can) =>
        Has(can, 0) && Data.gd.chara[0].id == 0 && Data.gd.baseData.autoMode != 0;

    // ---- 17: vouch human ------------------------------------------------------------------------------------------

    private void VouchSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        ushort can = MaySpeak();
        // The cast needs unchecked because ~1 is the negative constant -2, which the compiler
        // refuses to convert to ushort otherwise.
        if (!(PlayerCommandSeat(can) && Skilled(0, SK.sk_Logic_SayBlackWhite))) can &= unchecked((ushort)~1);
        int n = Seats;
        // w0 collects people whose public rate is certain (1 or more). w1 collects people not
        // certain but cleared of both Kelmir and Bug. The else keeps the two masks disjoint.
        ushort w0 = 0, w1 = 0;
        for (int p = 0; p < n; p++)
        {
            // Flag 7 marks a person already vouched with type 0 and flag 8 one vouched with type
            // 1. Flag 8 does not block w0, so a type 1 vouch can later be followed by a type 0
            // one.
            if (!Has(gd.peopleFlg[1], p) || Has(gd.peopleFlg[7], p)) continue;
            if (gd.rate[p] >= 1f) w0 |= Bit(p);
            else if (!Has(gd.peopleFlg[8], p) && !Has(gd.peopleFlg[9], p) && gd.rate[p] > 0f
                     && Ravud.GetRate(p, gd.rateTbl, Kelmir) <= 0f && Ravud.GetRate(p, gd.rateTbl, Bug) <= 0f)
                w1 |= Bit(p);
        }
        ushort any = (ushort)(w0 | w1);
        if (any == 0) return;
        // If seat 0 is the only person who can be vouched for, the player has no target but
        // themselves and loses the option.
        if (any == 1) can &= unchecked((ushort)~1);
        ad.canPlayUser = can;
        ushort settled = OldestSettled();
        _walk.Clear();
        for (int c = FirstSpeaker; c < n; c++)
        {
            if (!Has(can, c) || !Skilled(c, SK.sk_Logic_SayBlackWhite)) continue;
            bool dovan = gd.chara[c].id == 3;
            // Speakers need a public rate above 0 and no contradiction found by CheckHatan.
            // Character id 3 is exempt from this, and on the next line also from waiting for a
            // settled group.
            if (!dovan && !(gd.rate[c] > 0f && !Ravud.CheckHatan(c, true))) continue;
            ushort type0 = dovan ? w0 : (ushort)(w0 & settled);
            var p = new Persona(c);
            float logic = Abil(c, Ab.ab_Logic);
            for (int t = 0; t < n; t++)
            {
                if (t == c) continue;
                // The speaker's own view must agree with the public one: i_rate of 1 or more for
                // type 0, above 0 for type 1. A certain person outside type0 is not downgraded to
                // type 1, because w1 does not contain them.
                int type;
                if (Has(type0, t) && gd.chara[c].i_rate[t] >= 1f) type = 0;
                else if (Has(w1, t) && gd.chara[c].i_rate[t] > 0f) type = 1;
                else continue;
                // Logic must outweigh half the restraint value or the pair is dropped: logic 0.3
                // with restraint 0.2 leaves 0.4, while logic 0.1 with restraint 0.2 leaves 0.
                float w = 2f * logic - Ravud.GetYokushi(c, 0.25f);
                // A hostile speaker vouches less the more the public trusts the target pool's
                // speaker: with PublicTrust(c) at 0.6 the factor is 0.4 * 0.5 + 0.5 = 0.7, and at
                // full trust it is still 0.5.
                if (Hostile(c)) w *= (1f - PublicTrust(c)) * 0.5f + 0.5f;
                if (!(w > 0f)) continue;
                // A certain person shown as Engineer, Doctor or Guardian is the most urgent to
                // vouch for. With w 0.4, factor 120, Lg 0.8 and Pl 0.4 the next line adds 0.4 *
                // 120 * 0.75 = 36.
                float factor = type == 1 ? 80f : gd.chara[t].p_yaku is Engineer or Doctor or Guardian ? 250f : 120f;
                _walk.Add(c, t, w * factor * (0.75f * p.Lg + 0.25f * (1f - p.Pl)), type);
            }
        }
        if (_walk.Count == 0)
        {
            // With no other candidate the action is offered to the player at power 0, provided
            // someone besides seat 0 can be vouched for. Type 1 is provisional, since VouchDoIt
            // sets the type once the target is known.
            if ((any & ~1) != 0 && Has(can, 0))
            {
                ad.power = 0f;
                ad.type = 1;
            }
            return;
        }
        _walk.Finish(ref ad);
    }

    private void VouchDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int v = ad.mainP, t = ad.targetP;
        if (!IsSeat(v) || !IsSeat(t)) return;
        Spoke(v);
        // The player picks a person, not a type, so the type follows from the public rate: 1 gives
        // type 0 and 0.6 gives type 1.
        if (gd.chara[v].id == 0) ad.type = gd.rate[t] >= 1f ? 0 : 1;
        var line = Line(v, static c => c.t_hosho, "t_hosho", ad.type, Name(t), RoleName(gd.chara[t].p_yaku));
        gd.GainHate(v, 0.25f);
        gd.GainHate(v, 0.2f);
        var sp = Data.sp;
        // The hate gains and this notification come before the null test, so they happen even when
        // there is no script parser to stage the line.
        Staging.Spoken?.Invoke(v, t, line.Text);
        if (sp == null) return;
        sp.FadeBgmInScript(0f, 1f, 2f, false, -1);
        sp.PlaySeInScript("se_jin_11", 1f);
        // The body runs when the script reaches this step, not now. Layer 30 gets its colour
        // screen there, so the fade has to be set in the same step.
        sp.AddScript(_ =>
        {
            sp.SetColorScreen(0xFDFCE7FFu, 30, -1);
            if (sp.m_sb.TryGetValue(30, out var s)) s.SetFade(0.05f, 1f, 0, 0f);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.WaitFade(Flash, false, true);
        sp.UnvisibleAllChara(Staging.CharaLayer, -1);
        if (v != 0)
        {
            // GetNextPos is called before gd.pos is read for the clip, so the close-up frames the
            // place where the voucher was put. It covers 480 by 270 of the 960 by 540 scene:
            // position 1 spans x 240 to 720.
            sp.ShowChara(v, line.Face, gd.GetNextPos(), Staging.CharaLayer, false);
            sp.SetClipAnim(SceneLayers2, new Vector4(240f * gd.pos, 80f, 480f, 270f), 0f, 1f, false, null, true);
        }
        else
        {
            // The player is not drawn; the vouched person appears in the full view instead.
            sp.ShowChara(t, line.Face, gd.pos, Staging.CharaLayer, false);
            sp.SetClipAnim(SceneLayers2, new Vector4(0f, 0f, 960f, 540f), 0f, 1f, false, null, true);
        }
        sp.WaitSec(0.05f, true);
        sp.SetFadeScreen(Flash, 31, 0.39f, 0, true, true, true);
        sp.SetInterface(Staging.MessageLayer, v, t, true, true);
        sp.SetText(line.Text, false, Staging.MessageLayer, "test");
        if ((gd.baseData.sce_all_flg & GameData.saf_HintVouchSeen) == 0)
            Hint(sp, 38, Setting.language == 1 ? 2 : 3, GameData.saf_HintVouchSeen);
    }

    private static readonly uint[] SceneLayers2 = { Staging.BgLayer, Staging.CharaLayer };

    /// <summary>A one-time hint after the line: the dialog, the flag set when its step runs (0 for none), the next action unasked.</summary>
    private static void Hint(ScriptParser sp, int row, int lines, ulong flag)
    {
        sp.WaitText(Staging.MessageLayer, "test", true);
        sp.PlaySeInScript("se_square", 1f);
        sp.SetDialogScreen(50400, Row(row), lines, false);
        sp.AddScript(_ =>
        {
            if (flag != 0) Data.gd.baseData.sce_all_flg |= flag;
            // The step ends through the second delegate, once the dialog has a selection. Setting
            // the flag with |= is harmless if repeated.
            return true;
        }, _ => sp.GetSelect(0) >= 0, false);
        sp.HideInterface(Staging.MessageLayer, true);
        // This is set as soon as the hint is queued, while the steps above still wait in the
        // script.
        Data.gd.forwardNext = true;
    }

    /// <summary>
    /// The log entry and the music update happen in every case. Trust, flags and friendship change
    /// only for valid seats and when nobody has rebutted the vouch.
    /// </summary>
    private void VouchAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int v = ad.mainP, t = ad.targetP;
        Staging.Log(id, ad.id, 1, v, t, ad.type);
        if (IsSeat(v) && IsSeat(t) && ad.counterP < 0)
        {
            for (int i = 0; i < Seats; i++)
            {
                // The vouched person and those with a nonzero doa are left out. Whoever remains
                // gains a little trust in the voucher below, even if their own reasoning keeps
                // them from trusting the vouched person.
                if (i == t || gd.chara[i].doa != 0) continue;
                if (ad.type == 1 && gd.chara[i].i_rate[t] > 0f)
                {
                    gd.ChangeInsideTrust(i, t, 0.5f);
                    gd.ChangePersonaTrust(i, t, 0.5f, 0.5f, 1f, false);
                }
                else if (ad.type == 0 && gd.chara[i].i_rate[t] >= 1f)
                {
                    gd.ChangeInsideTrust(i, t, 1f);
                    gd.ChangePersonaTrust(i, t, 1f, 1f, 1f, false);
                    int role = gd.chara[t].p_yaku;
                    // A certain vouch also confirms the shown role, which goes into each convinced
                    // listener's knowledge. Crew is not recorded, and the count test guards lists
                    // shorter than the seat number.
                    if (role != Crew && t < gd.chara[i].knowledge.Count) gd.chara[i].knowledge[t] = (Setting.Yakuwari)role;
                }
                gd.ChangeInsideTrust(i, v, 0.15f);
            }
            // These flags keep VouchSelect from repeating the same vouch, and rebuttal 20 reads
            // them to detect one that was already made.
            gd.peopleFlg[ad.type == 0 ? 7 : 8] |= Bit(t);
            gd.makeRate = true;
            gd.ChangeFriend(t, v, 0.5f, false);
            gd.ChangeInsideTrust(t, v, 0.5f);
        }
        Data.sp?.ChangeBgmWithTrust();
    }

    // ---- 18: vouch enemy ------------------------------------------------------------------------------------------

    /// <summary>The declared type of a person by what the public reasoning has settled and the speaker's skills.</summary>
    private static int EnemyType(int c, int p, ushort broken)
    {
        // Result 2 needs no skill, while 3, 4 and 6 need the matching one. Without it the case
        // falls through to the general types: result 4 without the Bug skill becomes 5 for a
        // person in broken and 1 otherwise.
        switch (Ravud.CheckRavudOrElse(p))
        {
            case 2: return 2;
            case 3 when Skilled(c, SK.sk_Logic_SayAC): return 3;
            case 4 when Skilled(c, SK.sk_Logic_SayBug): return 4;
            case 6 when Skilled(c, SK.sk_Logic_SayAC): return 6;
        }
        return Has(broken, p) ? 5 : 1;
    }

    /// <summary>
    /// Builds the mask of contradicted people, weighs each speaker and target pair, and falls back
    /// to offering the player the action when the walk is empty. If neither applies, power stays as
    /// it came in.
    /// </summary>
    private void EnemySelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int n = Seats;
        ushort broken = 0;
        for (int p = 0; p < n; p++)
            if (Has(gd.peopleFlg[1], p) && Ravud.CheckHatan(p, true)) broken |= Bit(p);
        // The mask travels in the action so that EnemyDoIt can work out the type of the player's
        // declaration from the same contradictions.
        ad.ctuizuiP = broken;
        ushort can = MaySpeak();
        // When seat 0 is the sole contradicted person, broken equals 1 and the player loses the
        // option. An empty mask does not block it.
        if (!(PlayerCommandSeat(can) && broken != 1 && Skilled(0, SK.sk_Logic_SayBlackWhite))) can &= unchecked((ushort)~1);
        ad.canPlayUser = can;
        ushort settled = OldestSettled();
        _walk.Clear();
        for (int c = FirstSpeaker; c < n; c++)
        {
            if (!Has(can, c) || !Skilled(c, SK.sk_Logic_SayBlackWhite)) continue;
            bool dovan = gd.chara[c].id == 3;
            if (!dovan && !(!Has(broken, c) && gd.rate[c] > 0f)) continue;
            var cc = gd.chara[c];
            var pc = new Persona(c);
            float logic = Abil(c, Ab.ab_Logic);
            for (int p = 0; p < n; p++)
            {
                if (p == c || !Has(gd.peopleFlg[1], p) || (!dovan && !Has(settled, p))) continue;
                // Both the public rate and the speaker's own must have fallen to 0, or the person
                // must be contradicted. Flag 9 marks someone already declared an enemy, who is not
                // declared again.
                bool qualifies = (gd.rate[p] <= 0f && cc.i_rate[p] <= 0f) || Has(broken, p);
                if (!qualifies || Has(gd.peopleFlg[9], p)) continue;
                // A Kelmir does not expose a known fellow Kelmir. The test needs a public rate of
                // 0 or less, which only id 3 can have here, since other speakers were required to
                // be above 0.
                if (gd.rate[c] <= 0f && cc.i_yaku == Kelmir && p < cc.knowledge.Count && (int)cc.knowledge[p] == Kelmir) continue;
                float w = 2f * logic - Ravud.GetYokushi(c, 0.25f);
                // Unlike in the vouch, a hostile speaker's weight can drop to 0, at full public
                // trust. With trust 0.4, De 0.8 and Ne 0.6 the factor is 0.6 * (0.4 + 0.2) = 0.36.
                if (Hostile(c)) w *= (1f - PublicTrust(c)) * (0.5f * pc.De + 0.5f * (1f - pc.Ne));
                if (!(w > 0f)) continue;
                _walk.Add(c, p, w * 200f * (0.75f * pc.Lg + 0.25f * (1f - pc.Pl)), EnemyType(c, p, broken));
            }
        }
        if (_walk.Count > 0)
        {
            _walk.Finish(ref ad);
            return;
        }
        if (Has(can, 0))
        {
            // One suitable target is enough to offer the player the action. The settled group is
            // not required here, and type 1 is provisional until EnemyDoIt replaces it.
            for (int i = 1; i < n; i++)
            {
                if (!Has(gd.peopleFlg[1], i) || Has(gd.peopleFlg[9], i)) continue;
                if ((gd.rate[i] <= 0f && gd.chara[0].i_rate[i] <= 0f) || Has(broken, i))
                {
                    ad.power = 0f;
                    ad.type = 1;
                    return;
                }
            }
        }
    }

    /// <summary>The <c>t_hosho_enemy</c> entry and the role shown for a declaration type.</summary>
    private static (int entry, int role) EnemyLine(int type, int target)
    {
        int shown = Data.gd.chara[target].p_yaku;
        // Types 2 to 4 name the declared role, the others the role the target shows. A
        // contradicted Doctor gives entry 4 with Doctor, but a contradicted Crew uses entry 0 like
        // a plain declaration.
        return type switch
        {
            2 => (1, Kelmir),
            3 => (2, Adherent),
            4 => (3, Bug),
            5 => (shown == Crew ? 0 : 4, shown),
            6 => (5, shown),
            _ => (0, shown),
        };
    }

    /// <summary>
    /// Plays the declaration. Another speaker gets a close-up out of a dark screen, while for the
    /// player the accused is shown in the full view. The hate gains and the Spoken notification do
    /// not depend on the parser.
    /// </summary>
    private void EnemyDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int c = ad.mainP, t = ad.targetP;
        if (!IsSeat(c) || !IsSeat(t)) return;
        Spoke(c);
        // A drawn speaker already has a type from EnemySelect; the player's is worked out here
        // from the mask saved in ctuizuiP.
        if (c == 0) ad.type = EnemyType(0, t, ad.ctuizuiP);
        var (entry, role) = EnemyLine(ad.type, t);
        var line = Line(c, static x => x.t_hosho_enemy, "t_hosho_enemy", entry, Name(t), RoleName(role));
        gd.GainHate(c, 0.25f);
        gd.GainHate(c, 0.2f);
        Staging.Spoken?.Invoke(c, t, line.Text);
        var sp = Data.sp;
        if (sp == null) return;
        if (c != 0)
        {
            sp.FadeBgmInScript(0f, 1f, 2f, false, -1);
            sp.PlaySeInScript("se_jin_05", 1f);
            sp.AddScript(_ =>
            {
                sp.SetColorScreen(0x000000FFu, 35, -1);
                if (sp.m_sb.TryGetValue(35, out var s)) s.SetFade(0.4f, 0f, 0, 1f);
                return true;
            }, ScriptParser.Script.EndAtOnce, true);
            sp.UnvisibleAllChara(Staging.CharaLayer, -1);
            int p = gd.GetNextPos();
            sp.ShowChara(c, line.Face, p, Staging.CharaLayer, false);
            // The extra 80 centres the 320 wide clip on 240 * p + 240, the same centre as the 480
            // wide close-up of the vouch: position 1 spans x 320 to 640. The two rectangles differ
            // only in y, so the view moves vertically.
            float x = 240f * p + 80f;
            sp.SetClipAnim(SceneLayers2, new Vector4(x, 130f, 320f, 180f), 0.4f, 1f, false, new Vector4(x, 180f, 320f, 180f), true);
            sp.WaitClipAnim(SceneLayers2, true);
            sp.WaitFade(FlashDark, true, true);
        }
        else
        {
            sp.UnvisibleAllChara(Staging.CharaLayer, -1);
            sp.FadeBgmInScript(0f, 1f, 2f, false, -1);
            sp.PlaySeInScript("se_jin_05", 1f);
            sp.ShowChara(t, line.Face, gd.pos, Staging.CharaLayer, false);
            sp.AddScript(_ =>
            {
                // Layer 15 has to hold its colour screen before the fade below works on it, so
                // this step is queued first.
                sp.SetColorScreen(0x000000FFu, 15, -1);
                return true;
            }, ScriptParser.Script.EndAtOnce, true);
            sp.SetClipAnim(SceneLayers2, new Vector4(0f, 0f, 960f, 540f), 0.25f, -2.5f, true, null, true);
            sp.SetFadeScreen(new uint[] { 15 }, 16, 0.2f, 5, false, true, true);
            sp.WaitFade(Layer16, true, true);
        }
        sp.SetInterface(Staging.MessageLayer, c, t, true, true);
        sp.SetText(line.Text, false, Staging.MessageLayer, "test");
        // Flag 0 leaves the hint unmarked on purpose of order: ExposedDoIt tests the same flag,
        // shows its own hint row 60 and sets the flag then.
        if ((gd.baseData.sce_all_flg & GameData.saf_HintEnemySeen) == 0) Hint(sp, 42, 2, 0);
    }

    /// <summary>
    /// Applies an unrebutted declaration. Unlike a vouch, it lowers trust in the target for each
    /// listener counted, whatever their own i_rate says.
    /// </summary>
    private void EnemyAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int c = ad.mainP, t = ad.targetP;
        Staging.Log(id, ad.id, 1, c, t, ad.type);
        if (IsSeat(c) && IsSeat(t) && ad.counterP < 0)
        {
            for (int i = 0; i < Seats; i++)
            {
                if (i == t || gd.chara[i].doa != 0) continue;
                gd.ChangeInsideTrust(i, t, -1f);
                gd.ChangePersonaTrust(i, t, -1f, 0f, 0f, true);
                gd.ChangeInsideTrust(i, c, 0.15f);
                // Only types 2, 3 and 4 name a definite role, so the others write nothing into the
                // listeners' knowledge.
                int known = ad.type switch { 2 => Kelmir, 3 => Adherent, 4 => Bug, _ => -1 };
                if (known >= 0 && t < gd.chara[i].knowledge.Count) gd.chara[i].knowledge[t] = (Setting.Yakuwari)known;
            }
            // Flag 9 stops a second declaration in EnemySelect, bars the target from a type 1
            // vouch and triggers rebuttal 22.
            gd.peopleFlg[9] |= Bit(t);
            gd.ChangeFriend(t, c, -1f, false);
            // The shared table receives as much as the type states: a definite role for 2 to 4,
            // black but not Kelmir for 6, and merely black for 1 and 5.
            switch (ad.type)
            {
                case 2: Ravud.IsY(Kelmir, t, gd.knowTable); break;
                case 3: Ravud.IsY(Adherent, t, gd.knowTable); gd.peopleFlg[8] |= Bit(t); break;
                case 4: Ravud.IsY(Bug, t, gd.knowTable); break;
                case 6: Ravud.IsBlack(t, gd.knowTable); Ravud.IsNotY(Kelmir, t, gd.knowTable); break;
                default: Ravud.IsBlack(t, gd.knowTable); break;
            }
            gd.makeRate = true;
        }
        Data.sp?.ChangeBgmWithTrust();
    }

    // ---- 19 to 22: the rebuttals -----------------------------------------------------------------------------------

    /// <summary>(line entry, trust toward the voucher, friendship toward the voucher) of a rebuttal.</summary>
    private static (int entry, float trust, float friend) RebutForm(int aid) => aid is 19 or 21 ? (0, -0.55f, -0.5f) : (1, -0.15f, -0.35f);

    /// <summary>Whether the rebuttal <paramref name="aid"/> has something to answer in the vouch <paramref name="o"/>.</summary>
    private static bool RebutTriggered(int aid, in GameData.actionData o)
    {
        // Rebuttals 19 and 21 answer a declaration the public reasoning does not bear out; 20 and
        // 22 answer one that repeats what a flag already records.
        var gd = Data.gd;
        int p = o.targetP;
        if (!IsSeat(p)) return false;
        switch (aid)
        {
            case 19:
                if (o.type == 0 && gd.rate[p] >= 1f) return false;
                // The vouch stands if both the Kelmir and Bug rates are 0 or less. A Kelmir rate
                // of 0.3 leaves room for doubt, so the rebuttal is possible.
                return !(Ravud.GetRate(p, gd.rateTbl, Kelmir) <= 0f && Ravud.GetRate(p, gd.rateTbl, Bug) <= 0f);
            case 20:
                return (o.type == 0 && Has(gd.peopleFlg[7], p)) || (o.type == 1 && Has(gd.peopleFlg[8], p));
            case 21:
                if (o.type == 1 && gd.rate[p] <= 0f) return false;
                if (o.type == 5 && Ravud.CheckHatan(p, true)) return false;
                // A declaration with a specific type holds only if the reasoning gives the same
                // type and the person is ruled out or contradicted. Type 4 against a result of 3
                // can be rebutted; against a result of 4 with rate 0 it cannot.
                if (o.type is 2 or 3 or 4 or 6 && Ravud.CheckRavudOrElse(p) == o.type
                    && (gd.rate[p] <= 0f || Ravud.CheckHatan(p, true))) return false;
                return true;
            default:
                return Has(gd.peopleFlg[9], p);
        }
    }

    /// <summary>
    /// Returns a delegate bound to aid, so the four rebuttals share one body. Without an opening
    /// action it leaves the action untouched.
    /// </summary>
    private ActionContents._SelectUser RebutSelect(int aid) => (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
    {
        if (!Opening.TryGet(out var o)) return;
        var gd = Data.gd;
        int p = o.targetP, v = o.mainP;
        ad.targetP = p;
        ad.type = o.type;
        if (!RebutTriggered(aid, o)) return;
        ushort can = MaySpeak();
        // The player needs a logic of at least 0.1 to rebut a vouch (19, 20), but no minimum to
        // rebut an enemy declaration.
        bool playerOk = PlayerCommandSeat(can) && (aid >= 21 || Abil(0, Ab.ab_Logic) >= 0.1f);
        if (!playerOk) can &= unchecked((ushort)~1);
        ad.canPlayUser = can;
        _walk.Clear();
        for (int s = FirstSpeaker; s < Seats; s++)
        {
            // The declared person is left out here, because they answer through the last word
            // instead.
            if (!Has(can, s) || s == p) continue;
            var ps = new Persona(s);
            float w = 3f * Abil(s, Ab.ab_Logic) - Ravud.GetYokushi(s, 0f);
            // The floor keeps each allowed speaker in the walk, where the declarations would drop
            // them: logic 0.1 with restraint 0.5 gives -0.2, which becomes 0.01.
            if (w <= 0f) w = 0.01f;
            _walk.Add(s, v, w * 200f * (0.5f * ps.Lg + 0.3f * ps.So + 0.2f * (1f - ps.Pl)), o.type);
        }
        if (_walk.Count == 0)
        {
            ad.power = Has(can, 0) ? 0f : -1f;
            // ad.targetP held the declared person until now; a rebuttal is aimed at the one who
            // declared, as in the walk entries.
            if (Has(can, 0)) ad.targetP = v;
            return;
        }
        _walk.Finish(ref ad);
    };

    /// <summary>
    /// Speaks the rebuttal and marks the opening action as countered. It does nothing if the
    /// speaker is not a seat or the opening is gone.
    /// </summary>
    private ActionContents._DoIt RebutDoIt(int aid) => (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
    {
        var gd = Data.gd;
        int r = ad.mainP;
        if (!IsSeat(r) || !Opening.TryGet(out var o)) return;
        int v = o.mainP;
        ad.targetP = v;
        Spoke(r);
        o.counterP = r;
        // The changed action must be stored back, because the After steps of the declarations look
        // at counterP to decide whether to apply their effects.
        Opening.Store(o);
        var line = Line(r, static x => x.t_hosho_miss, "t_hosho_miss", RebutForm(aid).entry, Name(v));
        gd.GainHate(r, 0.1f);
        gd.GainHate(r, 0.3f);
        Staging.Statement(r, v, line, Staging.PlayerStage.TargetAtCurrent);
    };

    /// <summary>
    /// Turns listeners against the declarer by the amounts of RebutForm, the harsher ones for 19
    /// and 21, and gives the rebutter 0.15 trust. It relies on RebutDoIt having set targetP to the
    /// declarer.
    /// </summary>
    private ActionContents._DoAfter RebutAfter(int aid) => (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
    {
        var gd = Data.gd;
        int r = ad.mainP, v = ad.targetP;
        gd.RegNissiData(id, aid, 1, Staging.Talker(r), 255, 0);
        if (!IsSeat(v)) return;
        var (_, trust, friend) = RebutForm(aid);
        for (int i = 0; i < Seats; i++)
        {
            if (i == v || gd.chara[i].doa != 0) continue;
            gd.ChangeInsideTrust(i, v, trust);
            gd.ChangeFriend(i, v, friend, false);
            gd.ChangeInsideTrust(i, r, 0.15f);
        }
    };

    // ---- 23, 24: the last word of the vouched and the exposed ---------------------------------------------------

    private static void LastWordSelect(ref GameData.actionData ad, bool playerMay)
    {
        if (!Opening.TryGet(out var o)) return;
        var gd = Data.gd;
        int p = o.targetP;
        if (!IsSeat(p)) return;
        // The roles swap: the target of the opening action now speaks, and its speaker becomes the
        // one addressed.
        ad.mainP = p;
        ad.targetP = o.mainP;
        ad.type = o.type;
        ad.canPlayUser = Bit(p);
        if (p != 0)
        {
            ad.power = 1f;
            return;
        }
        bool player = gd.chara[0].id == 0 && gd.baseData.autoMode != 0;
        // Seat 0 has four cases. Under player command the thanks (23) are offered at power 0 and
        // the exposed reply (24) is withheld; otherwise 24 runs by itself at power 1 and 23 is
        // withheld.
        if (playerMay == player) ad.power = playerMay ? 0f : 1f;
        else ad.canPlayUser = 0;
    }

    private void VouchedThanksSelect(ref GameData.scenarioData sd, ref GameData.actionData ad) => LastWordSelect(ref ad, playerMay: true);

    private void ExposedSelect(ref GameData.scenarioData sd, ref GameData.actionData ad) => LastWordSelect(ref ad, playerMay: false);

    private void VouchedThanksDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int p = ad.mainP, v = ad.targetP;
        if (!IsSeat(p) || !IsSeat(v)) return;
        Spoke(p);
        // A type 0 vouch confirmed the shown role, so the thanks can name it; for type 1 a fixed
        // text row takes its place.
        string shown = ad.type == 0 ? RoleName(gd.chara[p].p_yaku) : Row(68);
        var line = Line(p, static x => x.t_hosho_get, "t_hosho_get", 0, Name(v), shown);
        gd.GainHate(p, 0.1f);
        Staging.Spoken?.Invoke(p, v, line.Text);
        var sp = Data.sp;
        if (sp == null) return;
        sp.FadeBgmInScript(0.2f, 1f, 2f, false, -1);
        sp.PlaySeInScript("se_jin_09", 1f);
        sp.AddScript(_ =>
        {
            sp.SetColorScreen(0xFDFCE73Fu, 25, -1);
            if (sp.m_sb.TryGetValue(25, out var s)) s.SetFade(0.1f, 1f, 0, 0f);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        LastWordStage(sp, p, v, line.Face, dark: false);
        sp.WaitFade(Layer25, false, true);
        sp.WaitSec(0.15f, true);
        sp.SetFadeScreen(Layer25, 26, 0.15f, 3, false, true, true);
        sp.WaitClipAnim(SceneLayers2, true);
        // Layer 30 is the fade queued inside LastWordStage and 26 the one just above; both must
        // end before the message window opens.
        sp.WaitFade(Layers30And26, true, true);
        sp.SetInterface(Staging.MessageLayer, p, v, true, true);
        sp.SetText(line.Text, false, Staging.MessageLayer, "test");
    }

    /// <summary>The close-up of the vouched or exposed person (the player's case: the voucher shown in the full view).</summary>
    private static void LastWordStage(ScriptParser sp, int p, int v, int face, bool dark)
    {
        var gd = Data.gd;
        if (p != 0)
        {
            // The old scene is copied before the characters are hidden, so the later fade can lead
            // from that picture to the close-up.
            sp.SetCopyScreen(SceneLayers2, dark ? 31u : 29u, false);
            sp.UnvisibleAllChara(Staging.CharaLayer, -1);
            if (dark) sp.FadeBgmInScript(-1f, 0f, 0.05f, false, -1);
            // If the player made the declaration, this person already stands at gd.pos from that
            // staging, so the position is kept. Otherwise it moves on from the declarer's place.
            if (v != 0) gd.GetNextPos();
            sp.ShowChara(p, face, gd.pos, Staging.CharaLayer, false);
            if (dark)
                sp.AddScript(_ =>
                {
                    // Zero colour coefficients draw the character as a black silhouette.
                    // ExposedDoIt sets them back to 1 after its pause.
                    if (sp.m_sb.TryGetValue(Staging.CharaLayer, out var s)) s.SetColorCoeff(new Vector4(0f, 0f, 0f, 1f));
                    return true;
                }, ScriptParser.Script.EndAtOnce, false);
            int pos = gd.pos;
            sp.SetClipAnim(BgOnly2, new Vector4(240f * pos, 80f, 480f, 270f), 0f, 1f, false, null, true);
            // The character clip is wider than the background clip but has the same horizontal
            // centre, so the figure is enlarged less: at position 1 it spans x 180 to 780 against
            // 240 to 720.
            sp.SetClipAnim(CharaOnly2, new Vector4(240f * pos - 60f, 60f, 600f, 337.5f), 0f, 1f, false, null, true);
            sp.SetFadeScreen(dark ? Layer31 : Layer29, 30, dark ? 0.1f : 0.15f, pos == 0 ? 2 : 4, false, true, true);
        }
        else
        {
            sp.SetFadeScreen(SceneLayers2, 30, 0.15f, 0, false, false, true);
            sp.UnvisibleAllChara(Staging.CharaLayer, -1);
            sp.ShowChara(v, face, gd.pos, Staging.CharaLayer, false);
            sp.SetNormalClipAnim(-1);
        }
    }

    private static readonly uint[] BgOnly2 = { Staging.BgLayer }, CharaOnly2 = { Staging.CharaLayer };
    private static readonly uint[] Layer29 = { 29 }, Layer31 = { 31 }, Layer28 = { 28 };

    /// <summary>
    /// Stages the reply of the exposed person in two stages, a dark silhouette held for 0.3 seconds
    /// and then the lit figure. The player's case skips the silhouette.
    /// </summary>
    private void ExposedDoIt(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var gd = Data.gd;
        int p = ad.mainP, v = ad.targetP;
        if (!IsSeat(p) || !IsSeat(v)) return;
        Spoke(p);
        var line = Line(p, static x => x.t_hosho_get, "t_hosho_get", 1, Name(v));
        gd.GainHate(p, 0.1f);
        Staging.Spoken?.Invoke(p, v, line.Text);
        var sp = Data.sp;
        if (sp == null) return;
        LastWordStage(sp, p, v, line.Face, dark: true);
        if (p != 0)
        {
            sp.WaitSec(0.3f, true);
            // The copy is taken while the figure is still dark. Restoring the colours before it
            // would leave no silhouette to fade from.
            sp.SetCopyScreen(SceneLayers2, 28, false);
            sp.AddScript(_ =>
            {
                if (sp.m_sb.TryGetValue(Staging.CharaLayer, out var s)) s.SetColorCoeff(new Vector4(1f, 1f, 1f, 1f));
                return true;
            }, ScriptParser.Script.EndAtOnce, false);
            sp.FadeBgmInScript(-1f, 1f, 2f, false, -1);
            sp.SetFadeScreen(Layer28, 29, 0.1f, 5, false, true, true);
            sp.WaitFade(Layers29And30, true, true);
        }
        else
        {
            sp.WaitClipAnim(SceneLayers2, true);
            // In the player's case LastWordStage queued just the fade on layer 30, so there is no
            // layer 29 to wait for.
            sp.WaitFade(Layer30Only, true, true);
        }
        sp.SetInterface(Staging.MessageLayer, p, v, true, true);
        sp.SetText(line.Text, false, Staging.MessageLayer, "test");
        if ((gd.baseData.sce_all_flg & GameData.saf_HintEnemySeen) == 0) Hint(sp, 60, 2, GameData.saf_HintEnemySeen);
    }
}
