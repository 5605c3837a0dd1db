/*
 * Lets a Ravud visitor suggest a victim to a Ravud player and comment on the outcome later.
 * ChooseVictim runs while the visit is being placed, and its seat is kept in sd.targetP, which the
 * meeting and the later report action both read. The meeting asks for no answer: it speaks, raises
 * sof_VisitDone and ends the night. The record then has to survive into gs_Report, so ShouldClose
 * drops an unmet visit in the morning but keeps one that has begun.
 */
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using A = Loopship.Core.Setting.E_abil;
using T = Loopship.Core.Setting.E_att;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Loop;

/// <summary>
/// The night visit of a fellow Kelmir when the player is a Kelmir in a late loop: the visitor names whom it would
/// like the side to attack tonight (the player still chooses alone); when that person is gone the next morning, the
/// visitor remarks on it in the report and thinks better of the player.
/// </summary>
public class RSOsouScenario : NightVisitScenario
{
    /// <summary>Every character but the player and Calder.</summary>
    public const uint Visitors = 0x7DFE;

    /// <summary>
    /// The sheet of the night-visit table that holds this visit's action names and diary text.
    /// </summary>
    public const int Sheet = 6;

    /// <summary>
    /// Scratch list refilled by each ChooseVictim call; the method is static and shares it, so
    /// calls must not overlap.
    /// </summary>
    private static readonly List<SelPlayerData> s_victims = new(16);

    public override void SetParam(int _id)
    {
        VisitHeader(_id, -1000, Visitors, 0xFFFFFFFF00100000UL);
        // The drawn weight becomes the placement's power, and a seat of -1 cancels the placement,
        // so no visitor comes without a name to offer.
        PlaceAction(VisitText(Sheet, 0), ChooseVictim);
        Act(States(GameData.gs_AtPlace), needs: af_First, forbids: AllButFirst, sets: af_Done, clears: af_First,
            needSelect: -1, name: VisitText(Sheet, 1), nissi: new[] { VisitText(Sheet, 2) },
            select: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                if (!Met(Data.gd, sd)) return;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
                ad.power = 100f;
                ad.type = 0;
            },
            doIt: static (ref GameData.scenarioData sd, ref GameData.actionData _) =>
            {
                var gd = Data.gd;
                QueueMeeting(gd, ref sd, "bgm21", 1f);
                SpeakLines(gd, sd.mainP, 6, NameOf(gd, sd.targetP));
            },
            doAfter: (ref GameData.scenarioData sd, ref GameData.actionData _) =>
            {
                var gd = Data.gd;
                int v = sd.mainP;
                gd.RegNissiData(id, 1, 4, LoopSteps.Talker(gd, v), gd.chara[v].i_yaku, sd.targetP);
                // Set after the meeting; the report action depends on it, and PlaceAction will not
                // place the visitor again while it stands.
                sd.flg |= sof_VisitDone;
            },
            finAtHere: static (ref GameData.scenarioData _, ref GameData.actionData _) => EndVisit(Data.gd, 8f, 0.6f));
        // The action sets bits that its own forbids mask rejects, which keeps the remark from
        // being repeated.
        Act(States(GameData.gs_Report), needs: af_First | af_Done, forbids: ~0x3UL, sets: 0xFFFFFFFFFFFFUL, clears: 0,
            priority: 9, needSelect: -1, name: VisitText(Sheet, 3),
            select: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                if (gd.baseData.phase != 0 || (sd.flg & sof_VisitDone) == 0) return;
                int t = sd.targetP, v = sd.mainP;
                // The seat test comes first because it guards the deadList index. The entry must
                // equal the day minus 2, so on day 5 a value of 3 passes and 4 does not. The
                // visitor must also still be awake to speak.
                if (!LoopSteps.IsSeat(gd, t) || gd.baseData.deadList[t] != gd.baseData.day - 2 || !LoopSteps.Awake(gd, v)) return;
                ad.mainP = v;
                ad.targetP = t;
                ad.power = 1f;
            },
            doIt: static (ref GameData.scenarioData _, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                // A visitor who is already the main person keeps the current position; anyone else
                // takes the next one.
                int pos = gd.mainP == ad.mainP ? gd.pos : gd.GetNextPos();
                SpeakLines(gd, ad.mainP, 7, NameOf(gd, ad.targetP), pos: pos);
            },
            doAfter: static (ref GameData.scenarioData _, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                int v = ad.mainP;
                // The reward and the warmer feelings hang on the remark, so a visit whose named
                // person was not lost brings neither.
                gd.baseData.gainExp += 50;
                gd.ChangeFriend(v, 0, 0.6f, false);
                gd.ChangeInsideTrust(v, 0, 0.35f);
                gd.ChangeLove(v, 0, 0.01f);
            },
            finAtHere: static (ref GameData.scenarioData _, ref GameData.actionData _) => Data.sp.SetNormalClipAnim(-1));
    }

    /// <summary>
    /// Needs loop 12 or later and enough people that the others still outnumber the Ravud after one
    /// more loss: with 2 Ravud at least 6 must be alive, leaving 3 against 2.
    /// </summary>
    public override bool CanOpen(GameData gd)
        => base.CanOpen(gd) && gd.baseData.loop > 11 && 2 * gd.yakuAliveNum[(int)Y.y_Ravud] + 1 < gd.aliveNum
           && gd.chara.Count > 0 && gd.chara[0].i_yaku == (int)Y.y_Ravud;

    /// <summary>
    /// QueueMeeting sets sof_Begun, so a visitor the player never met is dropped in the morning,
    /// while a met one stays for the report unless the base rule closes it.
    /// </summary>
    public override bool ShouldClose(GameData gd, ref GameData.scenarioData sd)
        => base.ShouldClose(gd, ref sd) || (gd.baseData.state == GameData.gs_Morning && (sd.flg & sof_Begun) == 0);

    /// <summary>
    /// A flat rate, whatever the record holds.
    /// </summary>
    public override float GetRate(GameData gd, ref GameData.scenarioData sd) => 0.8f;

    /// <summary>A fellow Kelmir's wish to visit: 0 for anyone else.</summary>
    public override float CalTaste(GameData gd, int v, int tgtNum)
    {
        if (!LoopSteps.IsSeat(gd, v) || gd.chara[v].i_yaku != (int)Y.y_Ravud) return 0f;
        float f = gd.GetFriend(v, 0);
        // With friendship and all three attributes at 0.5 this gives 1.0 * (0.3 + 0.1 + 0.015) =
        // 0.415; a friendship of -0.5 brings it to 0.
        return (f + 0.5f) * (0.3f + 0.2f * gd.GetAttr(v, T.at_Neat, true)
                             + 0.06f * gd.GetAttr(v, T.at_Desire, false) * gd.GetAttr(v, T.at_Social, false));
    }

    /// <summary>
    /// The victim the visitor names: the night attack's weighting for this Kelmir alone, without partner terms and
    /// with the visit's consequence test, one list weighted by its Charisma, the feint without the guardian draw.
    /// </summary>
    public static (int seat, float power) ChooseVictim(GameData gd, int v)
    {
        s_victims.Clear();
        var me = gd.chara[v];
        int goat = AttackWeight.Scapegoat(gd, v);
        // An ability of 0.4 gives 55. The factor is common to all entries, the feint included, so
        // it changes the returned power but not the odds between victims.
        float charisma = 75f * gd.GetAbil(v, A.ab_Charisma, false) + 25f;
        int n = Math.Min(gd.chara.Count, 16);
        float sum = 0f, ib = 0f, isec = 0f;
        int best = -1, second = -1;
        bool bestAttacked = false;
        for (int t = 0; t < n; t++)
        {
            // The player's seat 0 goes through the same tests; it is the visitor's knowledge of a
            // Ravud that takes a fellow out of the list.
            if (t == v || !LoopSteps.Awake(gd, t) || me.knowledge[t] == Y.y_Ravud) continue;
            float power = AttackWeight.Power(gd, v, t, -1, goat, true, out bool before);
            if (me.buf.Count > 13 && (me.buf[13] & (1 << t)) != 0) power = 0f;
            // The floor keeps a seat zeroed by row 13 in the list with a tiny chance, and keeps
            // the division by isec below away from zero.
            float w = Math.Max(power, 0.0001f) * charisma;
            var e = new SelPlayerData();
            e.Initialize(v, t, w, -1);
            s_victims.Add(e);
            sum += w;
            // Tracks the two heaviest seats in one pass: weights 40, 60, 50 end with 60 as best
            // and 50 as second. On a tie the earlier seat stays.
            if (w > ib)
            {
                second = best;
                isec = ib;
                best = t;
                ib = w;
                bestAttacked = before;
            }
            else if (w > isec)
            {
                second = t;
                isec = w;
            }
        }
        float logic = gd.GetAttr(v, T.at_Logic, false), courage = gd.GetAttr(v, T.at_Courage, false);
        // A feint needs a possible Kari, a clear favourite with at least 1.5 times the runner-up's
        // weight, a margin of 2 and a logical visitor.
        if (best >= 0 && second >= 0 && gd.yakuAlivableNum[(int)Y.y_Kari] > 0 && ib / isec >= 1.5f
            && AttackWeight.Margin(gd) >= 2 && logic >= 0.45f)
        {
            // With weights 90 and 50, courage 0.5, a random draw of 0.5 and bestAttacked set, this
            // is 40 * (0.15 + 0.5 + 0.4) = 42.
            float f = (ib - isec) * (0.3f * (1f - courage) + 0.5f + (bestAttacked ? 0.8f : 0.4f) * Util.GetRandF());
            var feint = new SelPlayerData();
            feint.Initialize(v, second, f, -1);
            // A second entry for the same seat, so the chances add up: in the example the
            // runner-up holds 50 + 42 = 92 against 90.
            s_victims.Add(feint);
            sum += f;
        }
        int pick = LoopSteps.Walk(s_victims, sum);
        return pick < 0 ? (-1, 0f) : (s_victims[pick].tgt, s_victims[pick].power);
    }
}
