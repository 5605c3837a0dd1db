/*
 * Registers the actions that follow the vote in Calder's third event: one group for the decided
 * vote, one for the scene in the cold-sleep room. A seat counts as chosen, through Chosen and Has,
 * until its last words mark it in peopleFlg[6], which puts Miro before Calder when both are voted.
 * Calder's own action leaves sof_CalderVoted in the record, and the second pass reads it to enter
 * the room. From there the action flags form a chain from af_Done to Bit(5), ending in
 * CalderSleeps and the night; TheTwo and ToCalder are the selectors its steps share.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Calder;

// The vote of Calder's third event: Miro's or Calder's own last words and cold sleep, and when Calder sleeps, the talk
// in the cold-sleep room and her sleep.
public partial class Calder3Scenario
{
    /// <summary>
    /// The order of the room's steps lies in the needs and forbids masks, not in the order of these
    /// calls. After the first step nothing is cleared, so the bits pile up: once step 18 adds
    /// Bit(3), its own ~Bit(1, 2) shuts it out and steps 19 to 21 open. A step added in between
    /// must set a bit that the forbids of the later steps let through.
    /// </summary>
    private void VoteAndColdSleep()
    {
        ulong decided = States(gs_VoteDecided), scene = States(gs_VoteScene);

        // 11: the vote chose Miro (with Calder still awake, Calder answers him).
        Act(decided, label: 64, needs: af_First, forbids: ~(af_First | af_Done), sets: af_Done, clears: 0, priority: 10,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                int chosen = Chosen();
                // The masks let af_Done pass, so they don't stop a second run. This test does:
                // doIt marks Miro in peopleFlg[6], and Chosen then no longer holds her.
                if (!Has(chosen, sd.targetP)) return;
                ad.mainP = sd.targetP;
                ad.power = 1f;
                // If Calder is voted too, she is left out here and not marked as heard, so action
                // 12 can still give her her own last words.
                ad.targetP = Has(chosen, sd.mainP) ? Nobody : sd.mainP;
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                // Read again by the morning scene: the answer registered with needsVoted is
                // offered only when this flag is set.
                SetInd(gd, sif_MiroVoted);
                int miro = ad.mainP, calder = ad.targetP;
                gd.peopleFlg[6] |= (ushort)Tonight.SeatBit(miro);
                // The lines depend on the target that select settled: with a seat there Miro says
                // 65 and Calder answers with 66, with Nobody Miro says 67 alone.
                var s = Scene(sd, ad);
                if (calder >= 0)
                {
                    s.AtNext().Say(65, 3, miro, Me, V, Me);
                    gd.peopleFlg[6] |= (ushort)Tonight.SeatBit(calder);
                    s.TextWait().AtNext().Say(66, 6, calder, Me, V, Me);
                }
                else s.AtNext().Say(67, 0, miro, Me, V, Me);
                gd.flushDoFinish = true;
            },
            doAfter: (ref scenarioData _, ref actionData ad) => RavudTohyogoScenario.Freeze(Data.gd, ad.mainP, id, ad.id),
            finish: static () => Data.sp.SetNormalClipAnim(-1), nissi: Label(68));

        // 12: the vote chose Calder (Miro not, or already heard).
        Act(decided, label: 69, needs: af_First, forbids: ~(af_First | af_Done), sets: 0, clears: 0, priority: 10,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                int chosen = Chosen();
                // Waits for Miro's turn. With Miro in seat 3 and Calder in seat 5 both voted,
                // Chosen gives 8 + 32 = 40 and this returns; once Miro's bit 8 is marked it gives
                // 32, and Calder's turn comes.
                if (!Has(chosen, sd.mainP) || Has(chosen, sd.targetP)) return;
                ad.mainP = sd.mainP;
                ad.power = 1f;
            },
            doIt: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                // Kept in the scenario record because the move to the cold-sleep room happens in a
                // later pass, when Chosen no longer holds Calder.
                sd.flg |= sof_CalderVoted;
                gd.peopleFlg[6] |= (ushort)Tonight.SeatBit(ad.mainP);
                gd.flushDoFinish = true;
            },
            scene: static s => s.AtNext().Say(70, 0, s.P, Me, V),
            doAfter: (ref scenarioData _, ref actionData ad) => RavudTohyogoScenario.Freeze(Data.gd, ad.mainP, id, ad.id),
            finish: static () => Data.sp.SetNormalClipAnim(-1), nissi: Label(71));

        // 13: in the second pass, to the cold-sleep room (ahead of the after-vote's way to the night).
        Act(decided, label: 72, needs: af_First | af_Retry, forbids: 0x7FFFFFFFFFFFFFF0UL, sets: 0, clears: af_First,
            priority: 10000,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // Chosen can't be asked here, since action 12 has already marked Calder as heard;
                // the record's flag tells that she was voted.
                if ((sd.flg & sof_CalderVoted) == 0) return;
                ad.power = 10000f;
                ad.mainP = sd.mainP;
            },
            scene: static s => s.FadeMusic(-1f, 0f, 1.5f, true).CrossFade(SceneAll, 50000, 0.6f)
                .UnloadPlace().LoadPlace(ColdSleepRoom).WaitFade(true, true, Cover50000)
                .PlaceBanner(endFrame: true).Se("se_jidoudoa").Wait(0.6f, false).Music("bgm10", 2f, 0.65f).WaitLoad(),
            doIt: GoOnNow,
            finAtHere: static (ref scenarioData sd, ref actionData _) => IntoVoteScene(ref sd));

        // 14: in the cold-sleep room Miro asks, Calder answers.
        Act(scene, label: 73, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, forceForward: true,
            select: TheTwo,
            scene: static s => s.PlaceReveal(endFrame: false, seconds: 0.3f, window: true, during: r => r.Show(r.P, 0, 1)).Wait(0.8f)
                .CrossFade(BackAndPortraits, 30, 0.4f, 4)
                .Step(static _ =>
                {
                    // Sets the background and portrait layers again after the cross-fade to 30, so
                    // that Miro can be shown on them before that cover is waited out.
                    OpenBackdrop();
                    return true;
                }, ScriptParser.Script.EndAtOnce, endFrame: false)
                .Show(s.T, 0, 2).Clip(BackAndPortraits, Far, 0f, 1f).WaitFade(true, true, Cover30)
                .At(2).Say(74, 0, s.T, s.P, W | V)
                .At(1).Say(75, 0, s.P, Nobody, V));

        // 15, 16: the player's first answer; 17: Miro speaks first.
        Act(scene, label: 76, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: ToCalder,
            scene: static s => s.At(1).Say(77, 1, Me, s.P, W | C | V).Say(78, 5, s.P, Me, W | V, Me)
                .Say(79, 1, Me, Nobody, W | C | V).Say(80, 0, s.P, Me, W | V, Me)
                .At(2).Say(81, 3, s.T, s.P, V, Me));
        // Shares needs and sets with the answer above and with Miro's opening below. Whichever
        // runs first sets Bit(2), which all three forbid, so just one of them is heard.
        Act(scene, label: 82, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: ToCalder,
            scene: static s => s.At(1).Say(83, 1, Me, s.P, C | V));
        // TheTwo gives this step power 1, while the two player commands get 0 from ToCalder.
        Act(scene, label: 84, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: TheTwo,
            scene: static s => s.At(2).Say(85, 0, s.T, s.P, V));

        // 18: Calder's confession.
        Act(scene, label: 86, needs: Bit(2), forbids: ~Bit(1, 2), sets: Bit(3), clears: 0,
            select: TheTwo,
            scene: static s => s.FadeMusic(-1f, 0f, 1.2f, true)
                .At(1).Say(87, 3, s.P, Nobody, W | V).Say(88, 4, s.P, Nobody, N | V)
                .Music("bgm16", 2f, 0.4f));

        // 19, 20: the player's second answer; 21: Miro answers her.
        Act(scene, label: 89, offered: true, needs: Bit(3), forbids: ~Bit(1, 2, 3), sets: Bit(4), clears: 0,
            select: ToCalder,
            scene: static s => s.At(1).Say(90, 1, Me, s.P, W | C | V).Say(91, 1, s.P, Nobody, W | V)
                .Say(92, 0, s.P, Me, N | V));
        Act(scene, label: 93, offered: true, needs: Bit(3), forbids: ~Bit(1, 2, 3), sets: Bit(4), clears: 0,
            select: ToCalder,
            scene: static s => s.At(1).Say(94, 1, Me, s.P, W | C | V).Say(95, 6, s.P, Me, W | V)
                .At(2).Say(96, 5, s.T, Nobody, V));
        // The third way on from Bit(3): like the two answers it sets Bit(4), which closes all
        // three and opens step 22.
        Act(scene, label: 97, needs: Bit(3), forbids: ~Bit(1, 2, 3), sets: Bit(4), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsStatePhase(sd)) return;
                ad.power = 1f;
                // Miro is the one acting, so the seats are the reverse of TheTwo. The speakers
                // don't follow this swap: s.P is still Calder and s.T still Miro, as in the
                // morning openings, which swap the seats too.
                ad.mainP = sd.targetP;
                ad.targetP = sd.mainP;
            },
            scene: static s => s.At(2).Say(98, 0, s.T, s.P, W | V).At(1).Say(99, 6, s.P, s.T, W | V)
                .At(2).Say(100, 5, s.T, Nobody, V));

        // 22: Calder sleeps; a memory of Miro unless she or the player slept today; note 3, the experience, the night.
        Act(scene, label: 101, needs: Bit(4), forbids: ~Bit(1, 2, 3, 4), sets: Bit(5), clears: 0,
            select: TheTwo,
            doIt: GoOnNow,
            scene: CalderSleeps,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(12, 2, 7, true);
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.clearKouho = true;
                gd.SetState(gs_Night);
            });
    }

    /// <summary>The last lines in the cold-sleep room, the guide's voice, the sleep, and (unless Miro or the player
    /// slept today) Miro in the corridor; then Calder's note 3 and its banner.</summary>
    private static void CalderSleeps(SceneKit s)
    {
        int calder = s.P, miro = s.T;
        var gd = Data.gd;
        var img = gd.baseData;
        // The day counted from zero, as compared with the shokeiList entries: on day 3 this is 2,
        // so an entry of 2 means that the seat slept today.
        int today = img.day - 1;
        // Settled while the scene is being queued, not when the steps play. A Miro seat outside
        // the list counts as not asleep today, and the range tests must stay ahead of the
        // indexing.
        bool memory = (miro < 0 || miro >= img.shokeiList.Length || img.shokeiList[miro] != today)
                      && (img.shokeiList.Length == 0 || img.shokeiList[Me] != today);
        // Screen 35 is open only around the guide's voice and the lines just after it, and
        // Remove(35) takes it down. The place is unloaded only after the cross-fade to 50001 has
        // been started, and ShowColdDialogue waits behind that fade.
        s.At(1).Say(102, 0, calder, Nobody, V).FadeMusic(-1f, 0.65f, 1.2f).TextWait()
            .Say(103, 3, calder, Nobody, W | N | V)
            .At(2).Say(104, 5, miro, Nobody, W | V).Say(105, 0, miro, Nobody, W | N | V)
            .At(1).Say(106, 0, calder, miro, W | V)
            .FadeMusic(-1f, 0f, 2f, true)
            .OpenScreen(Setting.Screen.s_VoskMes, 35, endFrame: true)
            .At(-1).Say(107, -1, Guide, Nobody, W | C | V)
            .Music("bgm10", 2f, 0.6f)
            .At(1).Say(108, 1, calder, Nobody, W | V)
            .At(2).Say(109, 4, miro, calder, W | V)
            .Remove(35)
            .At(1).Say(110, 5, calder, Nobody, W | V)
            .At(2).Say(111, 2, miro, calder, W | V)
            .At(1).Say(112, 6, calder, Nobody, W | V).Say(113, 0, calder, Nobody, W | N | V)
            .At(2).Say(114, 5, miro, calder, W | V)
            .At(1).Say(115, 2, calder, Nobody, W | V)
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 0.8f, true).CrossFade(SceneAll, 50001, 0.1f)
            .UnloadPlace().WaitFade(true, false, Cover50001)
            .Do(static () => Data.sp.ShowColdDialogue(), endFrame: false);
        if (memory)
        {
            // The cold-sleep room is already unloaded here, so the corridor and Miro's Figure must
            // both be loaded before MiroStage uses them.
            s.LoadPlace(Corridor).WaitLoad().Load(Figure).WaitLoad();
            // MiroStage, shared with the morning openings, leaves black on layer 50000; the
            // portrait is set up under it and the cross-fade of Cover50000 then uncovers the
            // corridor.
            MiroStage(s).Show(miro, 2, 1).Clip(BackAndPortraits, Near, 0f, 1f)
                .CrossFade(Cover50000, 50001, 0.4f, wait: true).Wait(0.4f)
                .At(1).Say(116, 2, miro, Nobody, W | N | C | V)
                .Say(117, 7, miro, Me, V)
                .Music("bgm03", 0f, 0.8f).TextWait()
                .Say(118, 7, miro, Me, W | N | C | V, Me)
                .Wait(0.05f, false).FadeMusic(-1f, 0f, 2.5f, true).CrossFade(SceneAll, 30, 1f)
                .Unload(Figure).UnloadPlace();
        }
        // Reached with or without the memory, so the note and its 400 experience don't depend on
        // it. The wait on Cover30 lets the memory's closing fade run out.
        s.Wait(0.7f).SpecialNote(calder, 3, 119, endFrame: false, exp: 400).WaitFade(true, true, Cover30).Wait(0.8f);
    }

    /// <summary>The scene's step of the two (Calder main, Miro target) while the record owns the vote scene's first phase.</summary>
    private static readonly ActionContents._SelectUser TheTwo = static (ref scenarioData sd, ref actionData ad) =>
    {
        // Leaves power and seats untouched when the record doesn't own the phase, so the step
        // isn't put forward.
        if (!OwnsStatePhase(sd)) return;
        ad.power = 1f;
        ad.mainP = sd.mainP;
        ad.targetP = sd.targetP;
    };

    /// <summary>A player's command in the vote scene, addressed to Calder with Miro beside her.</summary>
    private static readonly ActionContents._SelectUser ToCalder = static (ref scenarioData sd, ref actionData ad) =>
    {
        if (!OwnsStatePhase(sd)) return;
        // Power 0 marks a command for the player to pick, as with the morning's answers; mainP is
        // not set here.
        ad.power = 0f;
        ad.targetP = sd.mainP;
        // Miro goes in as the third seat, because the target is already Calder.
        ad.counterP = sd.targetP;
    };

    /// <summary>The seats the vote sends to cold sleep that have not had their turn.</summary>
    private static int Chosen()
    {
        var gd = Data.gd;
        // Works on seat bits: voted seats minus those already heard. With votes 40 and heard 8 the
        // result is 32, seat 5 alone; zero means that nobody is left to speak.
        return gd.peopleFlg[1] & ~gd.peopleFlg[6];
    }

    /// <summary>
    /// The unsigned cast turns a negative seat such as Nobody into a huge number, so one comparison
    /// rejects both ends. Without it C# would use only the low five bits of the shift count, and
    /// seat 33 would be read as seat 1.
    /// </summary>
    private static bool Has(int set, int seat) => (uint)seat < 16u && ((set >> seat) & 1) != 0;
}
