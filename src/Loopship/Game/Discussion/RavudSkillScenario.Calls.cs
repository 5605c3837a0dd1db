/*
 * Runs two chains of spoken actions: a call to declare oneself human, with its answers, refusal
 * and summary, and a small talk that others join, object to or close. For an action, a Select
 * method fills the record with speaker, target and power, a second method plays the line, and an
 * After method, where there is one, logs it or moves trust and friendship. The opener's record
 * ties a chain together: those who answer or join collect in tuizuiP, a refuser or objector goes
 * into counterP, and later Select methods read both. Flags in sce_flg and sd.flg limit repeats.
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

// The call to declare oneself human (actions 0 to 4) and small talk (actions 5 to 8).
public partial class RavudSkillScenario
{
    /// <summary>
    /// Index 0 is the call, 1 an answer, 2 a refusal, 3 to 5 the summary by its type, and 6 the
    /// turn on the refuser.
    /// </summary>
    private static readonly Func<Data.CharaData, List<string>?> SayNingenList = static c => c.t_skill_sayNingen;
    /// <summary>
    /// Indexes 0 to 2 open a small talk on that topic, 3 to 5 join it (topic plus 3), and 6 objects
    /// to it.
    /// </summary>
    private static readonly Func<Data.CharaData, List<string>?> ZatsudanList = static c => c.t_skill_zatsudan;

    /// <summary>Vote candidates who are not shown white, not shown the adherent and not shown hostile.</summary>
    private static ushort Addressable => (ushort)(Candidates & ~White & ~ExposedAc & ~ExposedHostile);

    // ---- the call (action 0) ----------------------------------------------------------------------------------

    private void SayHumanSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if ((G.baseData.sce_all_flg & saf_SayHumanOpen) == 0) return;
        ad.type = 0;
        ad.canPlayUser = FreeSpeakers;
        // The player's offer hangs on a flag of its own and therefore comes before the test of
        // sf_SayHumanUsed: a call already made by a computer person stops the other computer
        // persons here, not the player.
        OfferPlayer(ref ad, sk_Sence_SayNingen, (G.baseData.sce_flg & sf_PlayerSayHumanUsed) == 0);
        if ((G.baseData.sce_flg & sf_SayHumanUsed) != 0) return;

        ushort b = Addressable;
        BeginList();
        for (int c = FirstComputer; c < Total; c++)
        {
            if (!In(ad.canPlayUser, c) || c == G.mainP || !Has(c, sk_Sence_SayNingen) || TrueRole(c) == (int)y_Kyojin) continue;
            float e = -Ravud.GetYokushi(c, 0.3f);
            ushort others = Without(b, c);
            int f = Count(others);
            // f ends as the number of other addressed people whose IT is 0.3 or less. With six
            // others, two of them above 0.3, f is 4.
            for (int t = 0; t < 16; t++)
            {
                if (!In(others, t)) continue;
                float it = IT(c, t);
                float at = Ravud.GetAverageTrust(c, t, true, false);
                if (at > it) e += (at - it) * Logic(c);
                if (it > 0.3f) f--;
            }
            bool kelmir = TrueRole(c) == (int)y_Ravud;
            // A Kelmir gets the two bonuses below only while yakuAliveNum[7] is 1 and
            // yakuAlivableNum[8] is not zero; everybody else who reaches this point can get them.
            if (!kelmir || (G.yakuAliveNum[7] == 1 && G.yakuAlivableNum[8] != 0))
            {
                // Compares the possible number of roles 7 and 8 with the f people left over: 3 + 2
                // - 4 = 1 passes. At Logic 0.5 the bonus is then 0.5 * 0.6 + 0.4 = 0.7, and less
                // Logic gives more.
                if (G.yakuAlivableNum[7] + G.yakuAlivableNum[8] - f >= 1) e += (1f - Logic(c)) * 0.6f + 0.4f;
                if (G.yakuCONum[1] != 0 && G.yakuCOAliveNum[1] == 0) e += 0.25f;
            }
            // A full point off on the first day outweighs either bonus alone for a person with
            // some Logic, so an early call needs further reasons from the trust loop.
            if (Day <= 1) e -= 1f;
            if (e > 0f)
                List(c, -1, e * 50f * (Courage(c) * 0.4f + (1f - Desire(c)) * 0.3f + Social(c) * 0.3f + (1f - Logic(c)) * 0.5f));
        }
        // The call goes to a group, so a drawn speaker has no single target; the group is fixed
        // later, in SayHumanCall.
        if (Draw(ref ad)) ad.targetP = -1;
        else PlayerOrNothing(ref ad);
    }

    /// <summary>
    /// Marks the call as used, fixes who is addressed and stages the line. The waits keep their
    /// order so that the coloured screen is gone and the camera at rest before the text window
    /// opens.
    /// </summary>
    private void SayHumanCall(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int c = ad.mainP;
        G.baseData.sce_flg |= sf_SayHumanUsed;
        if (c == 0) G.baseData.sce_flg |= sf_PlayerSayHumanUsed;
        Acted(c);
        // The addressed set leaves out the caller. SummarySelect compares it with tuizuiP to see
        // who stayed silent, and RefuseSelect counts both to get the share of missing answers.
        ad.ctuizuiP = Without(Addressable, c);
        G.GainHate(c, 0.3f);
        var (text, face) = Split(Speech(c, SayNingenList, 0, "t_skill_sayNingen"));

        var kit = Kit!;
        kit.FadeMusic(0f, 1f, 2f).Se("se_Kinzoku_02", 1f)
           .Do(static () =>
           {
               Data.sp!.SetColorScreen(0xFFFFFFFFu, 30);
               FadeScreenNow(30, 0.05f, 1f, 0, 0f, -1);
           }, endFrame: false)
           .Hide();
        if (c != 0)
        {
            int pos = G.GetNextPos();
            // Both clips share one horizontal centre, so the picture widens without drifting: at
            // pos 1 the first covers x 320 to 640 and the second 240 to 720, both centred on 480.
            kit.Show(c, face, pos)
               .Clip(Scene0And20, new Vector4(pos * 240f + 80f, 130f, 320f, 180f), 0f, 1f, wait: false)
               .WaitFade(false, true, 30);
            Sp.WaitClipAnim(Scene0And20, true);
            kit.CrossFade([30], 31, 0.2f, 3, wait: true, removeFrom: true)
               .Clip(Scene0And20, new Vector4(pos * 240f, 80f, 480f, 270f), 0.2f, -2.5f, wait: false);
        }
        else
        {
            kit.Clip(Scene0And20, FullView, 0f, 1f, wait: false)
               .WaitFade(false, true, 30)
               .CrossFade([30], 31, 0.2f, 3, wait: false, removeFrom: true);
        }
        Sp.WaitClipAnim(Scene0And20, true);
        kit.WaitFade(true, true, 31);
        WindowLine(c, -1, text);
    }

    private void SayHumanCallAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
        => Log(0, 1, Talker(ad.mainP), 255, 0);

    // ---- the summary (action 1) ---------------------------------------------------------------------------------

    private void SummarySelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        // Without an opener the record stays as it came in. Otherwise the caller speaks again,
        // with a fixed power of 0.01 and no draw.
        if (!TryOpener(out var o)) return;
        ad.power = 0.01f;
        ad.mainP = o.mainP;
        ad.tuizuiP = o.tuizuiP;
        ad.ctuizuiP = o.ctuizuiP;
        // The type is also the index of the line: 3 when nobody answered, 5 when the answers equal
        // the addressed set, 4 when some are missing. The empty test comes first, so two empty
        // sets give 3.
        ad.type = o.tuizuiP == 0 ? 3 : o.tuizuiP == o.ctuizuiP ? 5 : 4;
    }

    private void Summary(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int c = ad.mainP;
        Acted(c);
        string line = Speech(c, SayNingenList, ad.type, "t_skill_sayNingen");
        if (ad.type == 3) Say(c, -1, line, pos: G.pos);
        else Say(c, -1, line);
        if (ad.type != 4) return;

        // Only type 4 names the silent. Seat 0 is taken out of the names, so when the player alone
        // was silent the set is empty and Label(4) is shown instead; with more than four names
        // left the line is dropped.
        ushort silent = Without((ushort)(ad.ctuizuiP & ~ad.tuizuiP), 0);
        if (Count(silent) > 4) return;
        Sp.WaitText(SceneKit.WindowLayer, SceneKit.WindowText, true);
        Sp.HideInterface(SceneKit.WindowLayer, true);
        string names = silent != 0 ? G.GetNameList(0, silent, Label(71)) : Label(4);
        Kit!.Pos = -1;
        Kit.SayText(Kit.Row(3), 0, -1, Line.C, names);
    }

    /// <summary>
    /// Only a partly answered call has consequences here. Each awake person who is not silent
    /// thinks less of each silent one; at Logic, Social and Courage 0.5 that is 0.7 * -0.2 = -0.14
    /// trust and 0.6 * -0.35 = -0.21 friendship.
    /// </summary>
    private void SummaryAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (ad.type != 4) return;
        // Unlike the name list in Summary, this set keeps seat 0, so the player's silence costs
        // trust too.
        ushort silent = (ushort)(ad.ctuizuiP & ~ad.tuizuiP);
        for (int c = 0; c < Total; c++)
        {
            if (!In(Awake, c)) continue;
            // A silent person gets a log entry and is then skipped, and so does not judge the
            // others who were silent.
            if (In(silent, c))
            {
                Log(1, 3, 255, 255, c);
                continue;
            }
            for (int t = 0; t < 16; t++)
            {
                if (t == c || !In(silent, t)) continue;
                Trust(c, t, ((1f - Logic(c)) * 0.3f + 0.4f + Social(c) * 0.3f) * -0.2f);
                Friend(c, t, (Courage(c) * 0.5f + 0.2f + Social(c) * 0.3f) * -0.35f);
            }
        }
    }

    // ---- an answer (action 2) -----------------------------------------------------------------------------------

    private void AnswerSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!TryOpener(out var o)) return;
        int caller = o.mainP;
        ad.targetP = caller;
        // Those who have already acted are masked out, as are people shown white, adherent or
        // hostile, which is why a person cannot both answer and refuse the same call.
        ad.canPlayUser = (ushort)(Candidates & ~ActedRow & ~White & ~ExposedAc & ~ExposedHostile);
        BeginList();
        float ch = Ab(caller, ab_Charisma);
        for (int c = FirstComputer; c < Total; c++)
        {
            if (!In(ad.canPlayUser, c)) continue;
            float y = Ravud.GetYokushi(c, 0.1f);
            float at = Ravud.GetAverageTrust(c, c, true, false);
            float s = F(c, caller) * 0.15f - y + ch * 0.1f;
            if (at < 0.5f) s += (0.5f - at) * Desire(c) * 0.25f;
            // The human side leans toward answering by 0.1 plus up to 0.25 from Social and Neat;
            // the others start from zero and gain up to 0.3 from Courage and Playful, with traits
            // between 0 and 1.
            if (HumanSide(c)) s += (Social(c) * 0.6f + Neat(c) * 0.4f) * 0.25f + 0.1f;
            else s += (Courage(c) * 0.6f + Playful(c) * 0.4f) * 0.3f;
            s += Util.GetRandF() * 0.05f;
            // The score becomes a draw weight scaled by Social: a score of 0.2 at Social 0.5 gives
            // 0.2 * 1000 * 0.75 = 150. Scores of zero or less are not listed.
            if (s > 0f) List(c, caller, s * 1000f * (Social(c) * 0.5f + 0.5f));
        }
        if (Draw(ref ad)) ad.type = 0;
        else PlayerOrNothing(ref ad, type: 0);
    }

    private void Answer(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int a = ad.mainP;
        Acted(a);
        if (TryOpener(out var o))
        {
            // StoreOpener must follow the change: SummarySelect, RefuseSelect and
            // SilentFellowKelmir learn from the stored set who has answered.
            o.tuizuiP = With(o.tuizuiP, a);
            StoreOpener(o);
            // Only for roles numbered above y_Kyojin, and taken from the caller's ability rather
            // than the speaker's: at 0.5 isLie becomes 0.15.
            if (TrueRole(a) > (int)y_Kyojin) G.isLie = Ab(o.mainP, ab_Sence) * 0.3f;
        }
        G.GainHate(a, 0.05f);
        Say(a, -1, Speech(a, SayNingenList, 1, "t_skill_sayNingen"));
    }

    private void AnswerAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int a = ad.mainP;
        // The speaker's Perform scales what the answer earns. At 0.5, k is 0.15, and a listener
        // with Logic and Playful 0.5 adds 0.15 * 0.625, about 0.094, to the trust.
        float k = Ab(a, ab_Perform) * 0.1f + 0.1f;
        for (int c = 0; c < Total; c++)
        {
            if (c == a || !In(Awake, c)) continue;
            Trust(c, a, k * ((1f - Logic(c)) * 0.45f + 0.25f + Playful(c) * 0.3f));
            Friend(c, a, k * (Social(c) * 0.4f + 0.2f + (1f - Courage(c)) * 0.4f));
        }
    }

    // ---- a refusal (action 3) -----------------------------------------------------------------------------------

    private void RefuseSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!TryOpener(out var o)) return;
        int caller = o.mainP;
        ad.targetP = caller;
        ad.canPlayUser = (ushort)(Candidates & ~ActedRow & ~White & ~ExposedAc & ~ExposedHostile);
        ad.tuizuiP = o.tuizuiP;
        ad.ctuizuiP = o.ctuizuiP;
        int n = Count(o.ctuizuiP), answered = Count(o.tuizuiP);
        // Share of addressed people who have not answered, 0.6 for two answers out of five; the
        // test on n keeps an empty set from dividing by zero. It pushes the Kyojin and the Kelmir
        // below toward refusing.
        float missing = n > 0 ? (n - answered) / (float)n : 0f;
        BeginList();
        for (int c = FirstComputer; c < Total; c++)
        {
            if (!In(ad.canPlayUser, c)) continue;
            float y = Ravud.GetYokushi(c, 0.15f);
            float at = Ravud.GetAverageTrust(c, c, true, false);
            float s = F(c, caller) * -0.25f - y + Playful(c) * 0.05f;
            int role = TrueRole(c);
            // The human side and the fox need an average trust above 0.55 for the extra, the
            // Kyojin and a Kelmir with a silent fellow only 0.45. A Kelmir without such a fellow
            // falls through all branches and keeps the base score, without a random part.
            if (HumanSide(c) || role == (int)y_Fox)
            {
                if (at > 0.55f) s += (at - 0.55f) * ((1f - Social(c)) * 0.6f + Neat(c) * 0.4f) * 0.25f;
                s += Util.GetRandF() * 0.05f;
            }
            else if (role == (int)y_Kyojin)
            {
                if (at > 0.45f) s += (at - 0.45f) * ((1f - Desire(c)) * 0.6f + Neat(c) * 0.4f) * 0.3f;
                s += (1f - Desire(c)) * 0.15f * missing + Util.GetRandF() * 0.25f * (Courage(c) * 0.7f + 0.3f);
            }
            else if (role == (int)y_Ravud && G.yakuAliveNum[7] > 1 && SilentFellowKelmir(c, o))
            {
                s += (1f - Desire(c)) * 0.1f * missing;
                if (at > 0.45f) s += (at - 0.45f) * ((1f - Desire(c)) * 0.6f + Neat(c) * 0.4f) * 0.3f;
                s += Util.GetRandF() * (Courage(c) * 0.7f + 0.3f) * 0.2f;
            }
            if (s > 0f) List(c, caller, s * 2000f * ((1f - Social(c)) * 0.5f + (1f - Desire(c))));
        }
        if (!Draw(ref ad)) PlayerOrNothing(ref ad, type: 0);
    }

    /// <summary>Another Kelmir who is addressed by the call and has not answered yet.</summary>
    private static bool SilentFellowKelmir(int c, in GameData.actionData call)
    {
        for (int k = 0; k < Total; k++)
            if (k != c && TrueRole(k) == (int)y_Ravud && In(call.ctuizuiP, k) && !In(call.tuizuiP, k)) return true;
        return false;
    }

    /// <summary>
    /// Stores the refuser as counterP in the opener's record, from which TurnOnSelect takes its
    /// target. Without an opener the line still goes to the target chosen in RefuseSelect.
    /// </summary>
    private void Refuse(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int r = ad.mainP;
        Acted(r);
        int caller = ad.targetP;
        if (TryOpener(out var o))
        {
            o.counterP = r;
            StoreOpener(o);
            caller = o.mainP;
        }
        G.GainHate(r, 0.15f);
        Say(r, caller, Speech(r, SayNingenList, 2, "t_skill_sayNingen"), fill: Name(caller));
    }

    private void RefuseAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
        => Log(3, 11, Talker(ad.mainP), 255, 0);

    // ---- turning on the refuser (action 4) ----------------------------------------------------------------------

    private void TurnOnSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        // The caller speaks again, and the refuser is copied to both counterP and targetP: TurnOn
        // and TurnOnAfter read the first, while the attack calculation is given the second.
        if (!TryOpener(out var o)) return;
        ad.power = 0.01f;
        ad.mainP = o.mainP;
        ad.counterP = o.counterP;
        ad.targetP = o.counterP;
        ad.tuizuiP = o.tuizuiP;
        ad.ctuizuiP = o.ctuizuiP;
        ad.type = 0;
    }

    private void TurnOn(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int caller = ad.mainP, refuser = ad.counterP;
        Acted(caller);
        Say(caller, refuser, Speech(caller, SayNingenList, 6, "t_skill_sayNingen"), fill: Name(refuser));
    }

    /// <summary>
    /// Turns the exchange into an attack. The powers, the target and the caller's seat in
    /// peopleFlg[6] have to be set before CalAttackResult, which works on this record; the caller's
    /// own loss of trust and friendship comes on top. Without a valid refuser nothing happens.
    /// </summary>
    private void TurnOnAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int caller = ad.mainP, refuser = ad.counterP;
        if (!IsSeat(refuser)) return;
        ad.power = Ravud.GetAttackLogic(caller, refuser, 1f, 0.5f) * 100f + Ravud.GetAttackSence(caller, -1, 1f, 0.5f) * 100f;
        ad.power2 = 0f;
        ad.cpower = 0f;
        ad.cpower2 = 0f;
        ad.targetP = refuser;
        G.peopleFlg[6] = With(0, caller);
        Ravud.CalAttackResult(ref ad);
        Trust(caller, refuser, -0.3f);
        Friend(caller, refuser, -0.5f);
    }

    // ---- small talk (actions 5 to 8) ----------------------------------------------------------------------------

    private void TalkSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if ((G.baseData.sce_all_flg & saf_SmallTalkOpen) == 0 || (G.baseData.sce_flg & sf_SmallTalkClosed) != 0) return;
        ad.canPlayUser = FreeSpeakers;
        ad.type = Util.GetRand(3);
        OfferPlayer(ref ad, sk_Stealth_Zatsudan);
        // The player has already been offered the talk at this point, so the held flag shuts out
        // only the computer persons.
        if ((sd.flg & sof_SmallTalkHeld) != 0) return;
        int topic = ad.type;
        BeginList();
        for (int c = FirstComputer; c < Total; c++)
        {
            if (!In(ad.canPlayUser, c) || c == G.mainP || !Has(c, sk_Stealth_Zatsudan)) continue;
            float y = Ravud.GetYokushi(c, 0.2f);
            float at = Ravud.GetAverageTrust(c, c, true, false);
            // Above an average trust of 0.45 a random part of up to 0.3 joins in. With trust 0.6,
            // y 0.1 and a roll of 0.5, s is 0.3 + 0.15 - 0.1 = 0.35 after the first day; on that
            // day the deduction of 0.5 leaves it negative.
            float y2 = at > 0.45f ? Util.GetRandF() * 0.3f - y : -y;
            float s = at * 0.5f + y2 - (Day <= 1 ? 0.5f : 0f);
            if (s > 0f) List(c, -1, s * 75f * (Playful(c) * 0.5f + Desire(c) * 0.3f + Social(c) * 0.2f), topic);
        }
        if (Draw(ref ad)) ad.targetP = -1;
        else PlayerOrNothing(ref ad, type: 0);
    }

    private void Talk(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int c = ad.mainP;
        Acted(c);
        G.GainHate(c, 0.2f);
        Say(c, -1, Speech(c, ZatsudanList, Math.Clamp(ad.type, 0, 2), "t_skill_zatsudan"));
        Kit!.Music("bgm05", 0f, 0.8f, -1, true);
    }

    private void TalkAfter(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int o = ad.mainP, k = ad.counterP;
        // A small talk opened by character 13 sets the flag that makes TalkSelect return at once,
        // for the player as well.
        if (CharaId(o) == 13) G.baseData.sce_flg |= sf_SmallTalkClosed;
        sd.flg |= sof_SmallTalkHeld;
        // The topic sits in bits 4 to 7 of the last log value, so topic 2 is stored as 0x20.
        Log(5, 1, Talker(o), 255, (Math.Clamp(ad.type, 0, 2) & 0xF) << 4);
        SmallTalkFallout(o, k, ad.tuizuiP);
    }

    /// <summary>
    /// What a small talk leaves among the people, once it has ended: every other Kelmir (not the objector) marks the
    /// speaker <paramref name="o"/> in its first <c>buf</c> entry (a seat set); the objector <paramref name="k"/> (-1:
    /// none) and the speaker cool toward each other; the speaker, the followers <paramref name="followers"/> and the
    /// objector's and the onlookers' friendships change as the speakers' natures say; then the music follows the mood.
    /// </summary>
    public static void SmallTalkFallout(int o, int k, ushort followers)
    {
        var ad = new GameData.actionData { tuizuiP = followers };
        bool objected = IsSeat(k);
        if (objected)
        {
            Friend(k, o, ((1f - Playful(k)) * 0.5f + 0.5f) * -0.5f);
            Friend(o, k, (Desire(o) * 0.5f + Playful(o) * 0.3f + 0.2f) * -0.3f);
        }
        ushort awake = Awake, acted = ActedRow;
        for (int i = 0; i < Total; i++)
        {
            if (i != o && i != k && TrueRole(i) == (int)y_Ravud) AddToBuf(i, 0, o);
            // A listener is awake, has not acted and has Playful below 0.5. At Playful 0.2 such a
            // person cools by 0.3 * 0.15 = 0.045 toward the speaker and by 0.03 toward each
            // follower.
            bool listener(int j) => In(awake, j) && !In(acted, j) && 1f - Playful(j) > 0.5f;
            if (In(ad.tuizuiP, i))
            {
                Friend(o, i, (Playful(o) * 0.3f + Desire(o) * 0.4f + 0.3f) * 0.15f);
                Friend(i, o, (Playful(i) * 0.35f + Social(i) * 0.35f + 0.3f) * 0.25f);
                // The outer loop visits every follower as i, so two followers warm to each other
                // in both directions, each by an amount from their own nature.
                for (int j = 0; j < Total; j++)
                {
                    if (j != i && In(ad.tuizuiP, j)) Friend(j, i, (Playful(j) * 0.35f + Social(j) * 0.35f + 0.3f) * 0.15f);
                    else if (j != i && listener(j)) Friend(j, i, ((1f - Playful(j)) - 0.5f) * -0.1f);
                }
                if (objected)
                {
                    Friend(k, i, ((1f - Playful(k)) * 0.5f + 0.5f) * -0.15f);
                    Friend(i, k, (Playful(i) * 0.7f + (1f - Neat(i)) * 0.3f) * -0.1f);
                }
            }
            else if (listener(i)) Friend(i, o, ((1f - Playful(i)) - 0.5f) * -0.15f);
        }
        Data.sp?.ChangeBgmWithTrust();
    }

    private void TalkJoinSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if (!TryOpener(out var o)) return;
        ad.targetP = o.mainP;
        ad.tuizuiP = o.tuizuiP;
        ad.type = o.type;
        // An objection or a third follower ends the joining. The return comes before canPlayUser
        // is filled, so this call offers the action to nobody.
        if (o.counterP >= 0 || Count(o.tuizuiP) > 2) return;
        bool open = (G.baseData.sce_all_flg & saf_SmallTalkOpen) != 0;
        ad.canPlayUser = (ushort)(Candidates & ~ActedRow & ~ExposedHostile);
        // While small talk is not open to the player, bit 0 is cleared and only computer persons
        // can join; they get 0.5 extra below.
        if (!open) ad.canPlayUser &= 0xFFFE;
        BeginList();
        if ((sd.flg & sof_SmallTalkHeld) == 0)
        {
            int topic = Math.Clamp(o.type, 0, 2);
            for (int c = FirstComputer; c < Total; c++)
            {
                if (!In(ad.canPlayUser, c)) continue;
                float y = Ravud.GetYokushi(c, 0.1f);
                float col = G.GetColorData(c, topic);
                float s = IT(c, o.mainP) * 0.2f - 0.1f - y + F(c, o.mainP) * 0.25f + (Playful(c) - 0.4f) * 0.25f + col * 0.5f;
                if (!open) s += 0.5f;
                if (s > 0f) List(c, o.mainP, s * 100f * (Playful(c) * 0.5f + Social(c) * 0.35f + Neat(c) * 0.15f), o.type);
            }
        }
        if (!Draw(ref ad)) PlayerOrNothing(ref ad);
    }

    /// <summary>
    /// Adds the speaker to the opener's followers, which TalkObjectSelect and TalkCloseSelect read,
    /// and picks the joining line for the opener's topic. Without an opener, topic 0 is used.
    /// </summary>
    private void TalkJoin(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int j = ad.mainP;
        Acted(j);
        int topic = 0;
        if (TryOpener(out var o))
        {
            o.tuizuiP = With(o.tuizuiP, j);
            StoreOpener(o);
            topic = Math.Clamp(o.type, 0, 2);
        }
        G.GainHate(j, 0.05f);
        var (text, face) = Split(Speech(j, ZatsudanList, topic + 3, "t_skill_zatsudan"));
        var kit = Kit!;
        kit.CrossFade(Scene0And20, 30, 0.25f, 0, wait: false, removeFrom: false, skip: true);
        if (j != 0)
        {
            int pos = G.GetNextPos();
            kit.Hide().Show(j, face, pos)
               .Clip([0], new Vector4(pos * 180f, 60f, 600f, 337.5f), 0.4f, -2.5f, wait: false)
               .Clip([20], new Vector4(pos * 240f - 60f, 60f, 600f, 337.5f), 0.4f, -2.5f, wait: false);
        }
        else kit.Camera(-1);
        Sp.WaitClipAnim(Scene0And20, true);
        kit.WaitFade(true, true, 30);
        WindowLine(j, -1, text);
    }

    private void TalkObjectSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if ((G.baseData.sce_all_flg & saf_SmallTalkOpen) == 0) return;
        if (!TryOpener(out var o)) return;
        int opener = o.mainP;
        ad.targetP = opener;
        ad.canPlayUser = (ushort)(Candidates & ~ExposedHostile & ~ActedRow);
        ad.type = o.type;
        ad.tuizuiP = o.tuizuiP;
        bool held = (sd.flg & sof_SmallTalkHeld) != 0;
        int topic = Math.Clamp(o.type, 0, 2);
        BeginList();
        for (int c = FirstComputer; c < Total; c++)
        {
            if (!In(ad.canPlayUser, c)) continue;
            float y = Ravud.GetYokushi(c, 0.15f);
            float col = G.GetColorData(c, topic);
            float s = -y - (IT(c, opener) * 0.2f - 0.1f) - F(c, opener) * 0.2f + ((1f - Playful(c)) - 0.5f) * 0.25f + (0.5f - col) * 0.5f;
            // Once a talk has been held today, the score is raised to at least 5, so even a person
            // with -0.1 can be drawn as objector; 0.1 would become 10.
            if (held) s = Math.Max(s * 100f, 5f);
            if (s > 0f) List(c, opener, s * 250f * ((1f - Playful(c)) * 0.6f + (1f - Neat(c)) * 0.2f + (1f - Social(c)) * 0.2f), o.type);
        }
        if (!Draw(ref ad)) PlayerOrNothing(ref ad, type: 0);
    }

    private void TalkObject(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        int k = ad.mainP;
        Acted(k);
        int opener = ad.targetP;
        if (TryOpener(out var o))
        {
            // The stored objector stops TalkJoinSelect and TalkCloseSelect, both of which return
            // when counterP is a seat.
            o.counterP = k;
            StoreOpener(o);
            opener = o.mainP;
        }
        G.GainHate(k, 0.15f);
        Kit!.FadeMusic(-1f, 0f, 0.6f, true);
        Say(k, opener, Speech(k, ZatsudanList, 6, "t_skill_zatsudan"), fill: Name(opener));
    }

    private void TalkCloseSelect(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        if ((G.baseData.sce_all_flg & saf_SmallTalkOpen) == 0) return;
        if (!TryOpener(out var o)) return;
        ad.mainP = o.mainP;
        ad.tuizuiP = o.tuizuiP;
        ad.type = o.type;
        // A talk closes this way only when someone joined and nobody objected.
        if (o.counterP >= 0 || o.tuizuiP == 0) return;
        ad.canPlayUser = (ushort)(Candidates & ~ExposedHostile & ~ActedRow);
        // With three followers TalkJoinSelect no longer offers a seat, and the closing power jumps
        // from 0.1 to 10000.
        ad.power = Count(o.tuizuiP) > 2 ? 10000f : 0.1f;
    }

    /// <summary>
    /// The narration rows 17 to 19 follow the topic; the clamp keeps any other type within them.
    /// </summary>
    private void TalkClose(ref GameData.scenarioData sd, ref GameData.actionData ad)
    {
        var kit = Kit!;
        kit.Pos = -1;
        kit.SayText(kit.Row(17 + Math.Clamp(ad.type, 0, 2)), 0, -1);
        kit.FadeMusic(-1f, 0.2f, 4f, false);
    }
}
