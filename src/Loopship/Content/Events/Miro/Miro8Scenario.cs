/*
 * Runs a story event that takes over one whole loop, from its first morning to a special end.
 * CanOpen and Open decide on day 1 whether the loop is taken and mark it; SetParam then registers
 * the header and entries 0 to 17, some of which claim a game state while others play a scene in
 * it. Act flags order the entries within one scene, marks in the record's flg link the days of the
 * loop, and marks in sce_ind_flg belong to the save. The scene methods queue steps on a SceneKit
 * and hand places, textures and layers on to the next scene, so their order matters. While the
 * event is open CalcBias bends attacks, reports and feelings; Close releases the running mark.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Beat = Loopship.Game.Scenario.SceneKit.Beat;
using Overlay = Loopship.Game.Scenario.SceneKit.Overlay;

namespace Loopship.Content.Events.Miro;

/// <summary>
/// Miro's eighth event: a loop with all fifteen aboard, over its first two days. On the first morning Miro meets the
/// player in the corridor and the crew gathers at the main console; that first night she brings the player to Dovan,
/// who shows them his pictures and what he keeps in the ship's log; on the second night the player overhears Vesa and
/// Fenna. Later talks with Dovan or Miro in free time are the event's own. When the loop is decided, or five or fewer
/// are left awake, the alarm sounds: Miro and the player run through the ship to Dovan, and Miro goes where the player
/// cannot follow. The loop ends that night with its special ending; the event never comes again.
/// </summary>
public class Miro8Scenario : ScenarioContents
{
    /// <summary>
    /// The person constants are character ids, not seats. A seat differs from loop to loop, so code
    /// that needs one asks Miro1Scenario.Seat, whose result is negative when the character is not
    /// aboard.
    /// </summary>
    public const int SlotId = 127, MiroId = 11, DovanId = 3, LuNetId = 13, FennaId = 4, DrethId = 5, CalderId = 9, VesaId = 1;
    public const int MiroGallery = 12, GalleryEvent = 47;
    public const byte Corridor = 31, Corridor2 = 32, DovansRoom = 29, OwnRoom = 6, Console = 5;
    /// <summary>
    /// Note numbers double as bit positions in a character's allFlg: the first note is tested as
    /// 1UL &lt;&lt; 3, which is 8.
    /// </summary>
    public const int FirstNote = 3, LastNote = 5;

    /// <summary>The story bits the event waits for: the first main-story step, Dovan's seventh event, Vesa's third.</summary>
    public const ulong StoryBits = saf_MainFirstDone | saf_Dovan7Done | saf_VesaLastMorning;

    /// <summary>The record's marks for this loop: the morning, Dovan's night, the second night, Miro talked to once.</summary>
    public const ushort MorningPlayed = 0x1000, DovansNight = 0x2000, SecondNight = 0x4000, MiroTalked = 0x400;

    /// <summary>The event's own marks in its save entry: the morning, Dovan's night, the second night played.</summary>
    public const ushort EverMorning = 0x100, EverDovansNight = 0x200, EverSecondNight = 0x400;

    /// <summary>
    /// These act flags extend af_First and af_Done into a chain. Entries pair needs with forbids
    /// set to the complement, so the flags must match exactly: entry 3 turns af_First into af_Done,
    /// entry 4 or 5 adds Answered, and entry 6 adds Closed, after which no entry of that scene
    /// matches. The end scene walks the same chain through entries 13, 15 and 17.
    /// </summary>
    private const ulong Answered = 0x4, Closed = 0x8;

    public override void SetParam(int sid)
    {
        // Opening is barred by sf_EventRunning and sf_LoopOwned, the two bits that Open sets
        // itself. Close clears the first alone, so the second goes on barring the loop. The
        // closing state mask has bits 35 to 63 set. The two people are fixed by character id: Miro
        // becomes the record's mainP, Dovan its targetP.
        Header(sid, priority: -5000, absolute: false, reduceHarapeko: 0.1f, eatMain: 0.7f, eatTgt: 0f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_EventsOpen, canNotOpenBySceFlg: sf_EventRunning | sf_LoopOwned,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open | sof_Begun, selMainFlg: Chara(MiroId), selTgtFlg: Chara(DovanId),
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        // Unlike Miro's other events, this one passes no always: V, so V has to be given line by
        // line. Many lines of the night and of the end leave it out on purpose of their flags, so
        // adding it for the whole sheet would change them.
        UseText(static rs => rs.scenarioMiroText, sheet: 7);
        // One state mask for each kind of scene. An entry matches in its own state, so the
        // takeovers must first lead the game into that state before the acts below can be picked.
        ulong morning = States(gs_MorningScene), night = States(gs_FreeTimeScene), atPlace = States(gs_AtPlace),
            end = States(gs_EndScene);

        // 0: the first morning taken over; the corridor fades in.
        StoryTakeover(0, story: false, opening: static s => s.LoadPlace(Corridor).WaitLoad()
            .Step(static _ => StageNow(window: true, cover: SceneKit.TakeoverCover), ScriptParser.Script.EndAtOnce, endFrame: false)
            .Clip(L0And20, new Vector4(0f, 40f, 720f, 405f), 0f, 1f)
            .CrossFade(TakeoverCover, SceneKit.TakeoverFade, 0.8f, 0, wait: false, removeFrom: true)
            .WaitFade(true, true, SceneKit.TakeoverFade));

        // 1: Miro in the corridor, the loop card, the full crew at the console.
        Act(morning, label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, forceForward: true,
            select: MiroMorningScenario.InFirstPhase, scene: TheFullCrew,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                // Marks the morning for this loop. Entry 2 tests flg & 0x3000 against 0x1000: it
                // passes with the morning alone and fails once DovansNight makes the value 0x3000,
                // so Dovan's night cannot be claimed twice in a loop.
                sd.flg |= MorningPlayed;
                // The same morning is marked in the save entry, in bits apart from 0x1 and 0x2,
                // which GetRate and the header read. Entry 2 asks for this mark too, so both must
                // be set here.
                Data.gd.baseData.sce_ind_flg[sd.id] |= EverMorning;
            },
            finAtHere: (ref scenarioData sd, ref actionData _) =>
            {
                // Needs the instance's Scene(sd), which is why this lambda is not static while its
                // neighbours are. It starts a fresh chain of steps, since the act's own scene has
                // ended by now.
                Scene(sd).FadeMusic(-1f, 1f, 0.5f);
                Data.gd.SetState(gs_Discussion, ref sd);
            });

        // 2: the first night's free time, when nothing else took it.
        FreeTimeSceneEntry(17, static (in scenarioData sd) => (Ind(sd.id) & EverMorning) != 0
            && (sd.flg & (MorningPlayed | DovansNight)) == MorningPlayed && Data.gd.baseData.day < 2, secondPass: true);

        // 3: Miro in the corridor, Dovan's room, Dovan's pictures.
        Act(night, label: 18, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 10000,
            forceForward: true, select: FirstNight(static (ref scenarioData sd, ref actionData ad) =>
            {
                // Fills the action's people. The scene itself reads s.P and s.T, which stand for
                // the record's Miro and Dovan whatever is set here: entry 4 makes Dovan the
                // action's main person and still addresses him as s.T.
                ad.power = 1f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
            }),
            scene: DovansRoomScene,
            after: static () =>
            {
                var gd = Data.gd;
                // Gallery pictures are registered as the story reaches them: event 47 gets
                // pictures 0 and 1 here, 2 to 4 after the alarm, 5 and 6 after the hand, 7 and 8
                // at the end. A loop that stops halfway leaves the later ones unregistered.
                gd.RegMemEvent(MiroGallery, 2, 3, true);
                gd.RegMemEvent(GalleryEvent, 0, 0, false);
                gd.RegMemEvent(GalleryEvent, 1, 0, false);
            });

        // 4: the player says nothing: one more line of Dovan, who thinks less of the player; 5: the player will listen.
        Act(night, label: 33, needs: af_Done, forbids: ~af_Done, sets: Answered, clears: 0,
            select: FirstNight(static (ref scenarioData sd, ref actionData ad) =>
            {
                // Silence is played as Dovan's own action with power 1, against the 0 of the
                // choice offered in entry 5. Both set Answered, so both lead on to entry 6;
                // silence costs 0.1 of Dovan's love for the player and adds one line.
                ad.power = 1f;
                ad.mainP = sd.targetP;
            }),
            scene: static s => s.At(1).Say(34, 2, s.T, Me, N | V),
            doAfter: static (ref scenarioData sd, ref actionData _) => Data.gd.ChangeLove(sd.targetP, Me, -0.1f));
        // The offered choice has no scene of its own: it sets Answered and forwards at once, and
        // the words follow in entry 6.
        Act(night, label: 35, offered: true, needs: af_Done, forbids: ~af_Done, sets: Answered, clears: 0,
            select: FirstNight(static (ref scenarioData sd, ref actionData ad) =>
            {
                // Power stays 0 because this is the player's choice, put forward through offered:
                // true, and not something a character does unasked. Dovan is its target, the
                // player being the one who acts.
                ad.power = 0f;
                ad.targetP = sd.targetP;
            }),
            doIt: static (ref scenarioData _, ref actionData _) => Data.gd.forwardNext = true);

        // 6: Dovan's log among the light.
        Act(night, label: 36, needs: Answered, forbids: ~(af_Done | Answered), sets: Closed, clears: 0,
            select: FirstNight(static (ref scenarioData sd, ref actionData ad) =>
            {
                // Dovan is both the one who acts and the target here, since from this point on he
                // carries the scene; Miro has no part in its lines.
                ad.power = 1f;
                ad.mainP = ad.targetP = sd.targetP;
            }),
            scene: static s => { DovansLog(s); Data.gd.forwardNext = true; },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                // This mark opens the rest of the event: the second night, the talks with Dovan
                // and Miro and the early end with five or fewer awake each test for it. It also
                // shuts entry 2.
                sd.flg |= DovansNight;
                // The first seat is the one whose feeling changes, the second the one it is for:
                // Dovan gains 0.3 trust in the player and 0.5 friendship. This comes on top of the
                // 0.1 love lost if the player stayed silent.
                gd.ChangeInsideTrust(sd.targetP, Me, 0.3f);
                gd.ChangeFriend(sd.targetP, Me, 0.5f, false);
                gd.baseData.sce_ind_flg[sd.id] |= EverDovansNight;
            },
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                // Dovan's night uses up the free time, so the game goes straight to choosing the
                // engineer's target, as it does after the event's talks. The second night returns
                // to free time instead.
                Data.gd.SetState(gs_SelectEngineer, ref sd);
                Data.gd.forwardNext = true;
            });

        // 7: the second night's free time, with Vesa and Fenna awake; 8: the two of them overheard.
        FreeTimeSceneEntry(65, static (in scenarioData sd) =>
            {
                // Vesa is not in Cast, and either of the two may be out of play by day 2, so both
                // are looked up and tested at this point. If one is missing the night simply stays
                // ordinary; later entries depend on DovansNight and not on SecondNight.
                var gd = Data.gd;
                return (sd.flg & (DovansNight | SecondNight)) == DovansNight && gd.baseData.day == 2
                       && LoopSteps.Awake(gd, Miro1Scenario.Seat(gd, VesaId)) && LoopSteps.Awake(gd, Miro1Scenario.Seat(gd, FennaId));
            }, priority: 9500, power: 100f, secondPass: true,
            people: static (ref scenarioData _, ref actionData ad) =>
            {
                // The action gets Vesa and Fenna as its people while the record keeps Miro and
                // Dovan. Later entries still read Miro and Dovan from the record, so it must not
                // be changed here.
                ad.mainP = Miro1Scenario.Seat(Data.gd, VesaId);
                ad.targetP = Miro1Scenario.Seat(Data.gd, FennaId);
            });
        Act(night, label: 66, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                // FirstNight cannot serve here because it refuses days after the first. Returning
                // early leaves the power unset, and the act is then no candidate.
                if ((sd.flg & sof_StateOwner) == 0 || gd.baseData.phase != 0 || gd.baseData.day != 2) return;
                ad.power = 1f;
                ad.mainP = Miro1Scenario.Seat(gd, VesaId);
                ad.targetP = Miro1Scenario.Seat(gd, FennaId);
            },
            scene: static s => { Overheard(s); Data.gd.forwardNext = true; },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                // Set so that entry 7 does not take the same night again: its mask 0x6000 must
                // give 0x2000, and with this mark it gives 0x6000. That matters because the scene
                // returns to free time on the same day.
                sd.flg |= SecondNight;
                Data.gd.baseData.sce_ind_flg[sd.id] |= EverSecondNight;
            },
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                // The player merely overhears the two, so free time is given back rather than
                // spent.
                Data.gd.SetState(gs_FreeTime, ref sd);
                Data.gd.forwardNext = true;
            });

        // 9, 10: a free-time talk with Dovan or with Miro taken over.
        Act(atPlace, label: 71, needs: af_Done, forbids: ~af_Done, sets: Answered, clears: 0, priority: 10,
            select: TalkWith(static sd => sd.targetP),
            scene: static s =>
            {
                // ActionMain is the person chosen by TalkWith, here the seat the player is talking
                // with. It equals the record's targetP, since TalkWith gives power to no one else.
                int dovan = s.ActionMain;
                Talked(dovan);
                s.At(Data.gd.pos).Say(72, 1, dovan, Me, W | V, Me).At(1).TalkClose();
            },
            doAfter: static (ref scenarioData _, ref actionData ad) => AfterTalk(ad.mainP),
            finish: ToTheEngineer);
        // Uses doIt with a hand-made Scene(sd, ad) rather than scene, because the choice of lines
        // depends on sd.flg, which a scene callback does not receive.
        Act(atPlace, label: 73, needs: af_Done, forbids: ~af_Done, sets: Answered, clears: 0, priority: 10,
            select: TalkWith(static sd => sd.mainP),
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                int t = ad.mainP;
                Talked(t);
                var s = Scene(sd, ad).At(Data.gd.pos);
                if ((sd.flg & MiroTalked) != 0) s.Say(78, 5, t, Me, W | V, Me);
                else
                    s.Music("bgm10", 1f, 0.7f).Say(74, 0, t, Me, W | V)
                        .At(-1).Say(75, 0, Me, t, W | C | V).At(Data.gd.pos).Say(76, 5, t, Me, W | V, Me)
                        .At(-1).Say(77, 0, Me, t, W | C | V).FadeMusic(-1f, 0f, 1f, true);
                // Must stay outside the if: it fades the scene out and lets the place go for the
                // short talk and the long one alike.
                s.At(1).TalkClose();
            },
            doAfter: static (ref scenarioData sd, ref actionData ad) =>
            {
                // Belongs to this loop's record, so in another loop Miro's long talk would come
                // first again.
                sd.flg |= MiroTalked;
                AfterTalk(ad.mainP);
            },
            finish: ToTheEngineer);

        // 11: a decided loop's end taken; 12: a free time with five or fewer awake taken.
        EndTakeover(79, 11000);
        // Lets the end begin before the loop is decided: five awake is enough, six is not. It
        // waits for Dovan's night, as the end builds on it. Like EndTakeover it leads into
        // gs_EndScene, where entry 13 takes over, and its 11000 stands above the 9500 of the
        // second night.
        FreeTimeSceneEntry(80, static (in scenarioData sd) => (sd.flg & DovansNight) != 0 && Data.gd.aliveNum <= 5,
            priority: 11000, into: gs_EndScene, secondPass: true);

        // 13: the alarm, the run through the ship, Dovan in the light.
        Act(end, label: 81, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 10000,
            forceForward: true, select: OwnsEnd(power: 1f, miroActs: true), scene: TheAlarm,
            after: static () =>
            {
                var gd = Data.gd;
                // Pictures 2, 3 and 4 are the broken passage, the door and the room as TheAlarm
                // shows them. Picture 4 has overlays 1 and 2 here; overlay 3 appears in TheHand
                // and is registered after it.
                gd.RegMemEvent(GalleryEvent, 2, 0, false);
                gd.RegMemEvent(GalleryEvent, 3, 0, false);
                gd.RegMemEvent(GalleryEvent, 4, 0, false);
                gd.RegMemEvent(GalleryEvent, 4, 1, true);
                gd.RegMemEvent(GalleryEvent, 4, 2, true);
            });

        // 14: the player hesitates while Miro waits; 15: the player takes her hand.
        RepeatingPrompt(end, label: 103, bound: 4, needs: af_Done, forbids: ~af_Done, priority: 10000,
            select: OwnsEnd(power: 1f, miroActs: true),
            scene: static s => s.Wait(0.2f).At(-1).Say(104, 2, Me, Nobody, N | C).At(1));
        // Setting Answered ends the prompt of entry 14, which accepts af_Done and nothing beside
        // it. The same flag admits entries 16 and 17, so the second choice cannot come up before
        // the hand is taken.
        Act(end, label: 105, offered: true, needs: af_Done, forbids: ~af_Done, sets: Answered, clears: 0, priority: 10000,
            select: OwnsEnd(power: 0f, miroActs: false), scene: TheHand,
            after: static () =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 4, 3, true);
                gd.RegMemEvent(GalleryEvent, 5, 0, false);
                gd.RegMemEvent(GalleryEvent, 6, 0, false);
            });

        // 16: the player cannot say it yet; 17: the player lets her go.
        RepeatingPrompt(end, label: 114, bound: 7, needs: Answered, forbids: ~(af_Done | Answered), priority: 10000,
            select: OwnsEnd(power: 1f, miroActs: true),
            scene: static s => s.Wait(0.2f).At(-1).Say(115, 2, Me, Nobody, N | C).At(1));
        // Adds Closed, which both entry 16 and this one forbid, so the end scene has no act left
        // once Miro is let go.
        Act(end, label: 116, offered: true, needs: Answered, forbids: ~(af_Done | Answered), sets: Closed, clears: 0,
            priority: 10000, select: OwnsEnd(power: 0f, miroActs: false),
            scene: static s => { IntoTheLight(s); Data.gd.forwardNext = true; },
            doAfter: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 7, 0, false);
                gd.RegMemEvent(GalleryEvent, 7, 1, true);
                gd.RegMemEvent(GalleryEvent, 8, 0, false);
                // The target is Miro, put there by OwnsEnd with miroActs false; with true the
                // target would be left unfilled here. The record's id and the action's id go along
                // as the cause of the change.
                SceneKit.ChangeSeat(gd, ad.targetP, Setting.Doa.doa_Fumei, sd.id, ad.id);
                // Finish and Complete are set together, whereas the loop-end event Miro7bScenario
                // sets Finish alone so that it can come back.
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
                // A mark of the loop rather than of this record, so it can be read without knowing
                // about this event's record.
                gd.baseData.sce_flg |= sf_MiroGone;
            },
            finish: static () =>
            {
                // Goes on to the night, not to gs_Result as Miro7bScenario does: this end can come
                // in a loop that is not yet decided.
                Data.gd.SetState(gs_Night);
                Data.gd.forwardNext = true;
            });
    }

    // ---- the first morning ------------------------------------------------------------------------------------------

    /// <summary>The console's lines by character id (0 the player, 11 Miro).</summary>
    private static readonly Beat[] AtTheConsole =
    {
        new(5, 5, 0, Nobody, 1, W | N | C | V),
        new(6, 0, LuNetId, Nobody, 2, W | V),
        new(7, 2, FennaId, Nobody, 0, W | V),
        new(8, 4, DrethId, Nobody, 1, W | V),
        new(9, 5, 0, Nobody, 1, W | C | V),
        new(10, 4, DovanId, Nobody, 2, W | V),
        new(11, 4, CalderId, MiroId, 0, W | V),
        new(12, 4, MiroId, CalderId, 1, W | V),
        new(13, 5, DovanId, Nobody, 2, W | V),
        new(14, 5, MiroId, Nobody, 1, W | V),
        new(15, 5, 0, Nobody, 1, C | V),
    };

    /// <summary>
    /// Plays the corridor, then the loop card, then the crew at the console. The card hides the
    /// change of place: the corridor is removed and the console loaded beneath it, and the stage is
    /// set before the card fades.
    /// </summary>
    private static void TheFullCrew(SceneKit s)
    {
        var gd = Data.gd;
        int miro = s.P;
        // Worked out while the steps are being queued, before the scene plays. An invalid seat
        // ends the test before chara is indexed and counts as no new note.
        bool newNote = gd.IsSeat(miro) && (gd.chara[miro].allFlg & (1UL << FirstNote)) == 0;
        s.Wait(0.2f).At(1).Say(2, 5, Me, Nobody, N | C | V).Music("bgm03", 0f, 0.85f).TextWait()
            .Se("se_ashioto_02", 0.7f).CrossFade(L0And20, 30, 0.4f, 4, wait: true, removeFrom: true).Wait(0.6f)
            .Stage(endFrame: true)
            .Show(miro, 0, 2).Clip(L0And20, new Vector4(360f, 60f, 600f, 337.5f), 0f, 1f).StopSe()
            .CrossFade(L30, 31, 0.4f, 4, wait: true, removeFrom: true).Wait(0.2f)
            .At(2).Say(3, 0, miro, Me, W | N | C | V).Wait(0.4f).FadeMusic(-1f, 0f, 1.4f, true).Say(4, 5, miro, Me, N | V).At(1)
            .Load("base_bg").WaitLoad().Load("loop").WaitLoad().TextWait().Wait(0.05f, false).Se("se_noiseA")
            .Step(static _ =>
            {
                var sp = Data.sp!;
                // The black cover and the card go up in a single step, so the corridor is not seen
                // bare between them. The cover then fades away and leaves the card on LoopLayer.
                sp.SetColorScreen(0x000000FFu, SceneKit.TakeoverCover);
                sp.SetScreen(Setting.Screen.s_Loop, LoopLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .CrossFade(TakeoverCover, SceneKit.TakeoverFade, 0.1f, 7, wait: true, removeFrom: true)
            .Remove(0).Remove(SceneKit.Portraits).UnloadPlace().LoadPlace(Console).Wait(1.4f).WaitLoad()
            .Step(static _ => StageNow(window: false, cover: 0), ScriptParser.Script.EndAtOnce, endFrame: false)
            .Se("se_noiseB").CrossFade(Loop, SceneKit.TakeoverFade, 0.2f, 7, wait: true, removeFrom: true)
            .Unload("base_bg").Unload("loop").Music("bgm01", 1f, 0.7f).Wait(0.4f)
            .Lines(AtTheConsole).At(1);
        // With the note already held, the chain ends with the crew's lines and no forward is asked
        // for. Otherwise the note waits for the last line to be read, so that the two do not
        // overlap.
        if (!newNote) return;
        s.TextWait().Wait(0.01f, false).SpecialNote(miro, FirstNote, 16, endFrame: false, exp: 50);
        gd.forwardNext = true;
    }

    // ---- the first night: Dovan's room and his log ------------------------------------------------------------------

    private static void DovansRoomScene(SceneKit s)
    {
        // Begins in the corridor and ends with Dovan's room still loaded and Dovan on screen,
        // because entry 4 or 5 and then DovansLog go on in that room. Nothing may be unloaded at
        // its end.
        int miro = s.P, dovan = s.T;
        // Loading is placed between a Say and its TextWait, so the time spent reading covers it. A
        // picture is replaced by copying layer 0 to layer 30, unloading the old texture, putting
        // the new one on layer 0 and fading the copy. Without the copy the unload would take away
        // a picture still in view.
        s.LoadPlace(Corridor).WaitLoad()
            .Step(static _ => StageNow(window: true, cover: 40), ScriptParser.Script.EndAtOnce, endFrame: true)
            .At(-1).Say(19, -1, Me, Nobody, N | C | V).Load(MiroMorningScenario.Portrait).WaitLoad().TextWait()
            .Portrait(MiroId, MiroMorningScenario.Portrait, endFrame: false).At(1).Show(miro, 0, 1).Clip(L0And20, Near, 0f, 1f)
            .CrossFade(L40, 41, 0.4f, 0, wait: false, removeFrom: true).WaitFade(true, true, 41)
            .Music("bgm21", 0.4f, 0.6f)
            .Say(20, 0, miro, Me, W | N | C | V, Me).At(-1).Say(21, -1, Me, miro, W | C | V).At(1)
            .Say(22, 3, miro, Me, W | V, Me).Say(23, 2, miro, Me, W | N | V).At(-1).Say(24, -1, Me, miro, W | C | V).At(1)
            .Say(25, 0, miro, Me, W | V, Me)
            .FadeMusic(-1f, 0f, 1.2f, true).Se("se_ashioto_03", 0.55f)
            .CrossFade(L0And20, 30, 0.25f, 0, wait: false, removeFrom: false).Hide().Camera(-1).WaitCamera(true, 0, SceneKit.Portraits)
            .WaitFade(true, true, 30)
            .Wait(1.6f).StopSe().Wait(0.4f)
            .At(0).Say(26, 4, dovan, Me, V).WaitText(false).Music("bgm03", 0f, 0.9f).TextWait()
            .At(-1).Say(27, -1, Me, dovan, W | C | V).At(0).Say(28, 0, dovan, Me, W | V).At(1)
            .Wait(0.05f, false).FadeMusic(-1f, 0.4f, 0.1f).Se("se_ashioto_02", 0.7f)
            .CrossFade(L0And20And50, SceneKit.TakeoverCover, 0.4f, 4, wait: true, removeFrom: true)
            .UnloadPlace().Unload(MiroMorningScenario.Portrait).LoadPlace(DovansRoom).Wait(0.6f).WaitLoad()
            .PlaceBanner(endFrame: false).Wait(0.6f, false)
            .Step(static _ => StageNow(window: true, cover: 0), ScriptParser.Script.EndAtOnce, endFrame: false)
            .Show(dovan, 1, 1).Clip(L0And20, CloseView, 0f, 1f).StopSe().Se("se_jidoudoa").FadeMusic(-1f, 0.9f, 0.8f)
            .CrossFade(Cards, 50003, 0.3f, 0, wait: true, removeFrom: true).Wait(0.4f)
            .Say(29, 7, dovan, Me, N | C | V).Load("ivep11_01_00").WaitLoad().TextWait()
            .FadeMusic(-1f, 0.35f, 0.4f).CrossFade(L0And20, 30, 0.2f, 0, wait: true, removeFrom: true).Se("se_hikaruball", 0.5f)
            .WhiteIn(30, 0.25f, endFrame: true)
            .EventPicture(0, Pictures0, Base, endFrame: true).CrossFade(L30, 31, 0.8f, 0, wait: true, removeFrom: true)
            .At(-1).Say(30, -1, Me, Nobody, N | C | V).At(1).Load("ivep11_01_01").WaitLoad().TextWait()
            .Copy(L0, 30, removeFrom: true).Unload("ivep11_01_00").EventPicture(0, Pictures1, Base, endFrame: true)
            .CrossFade(L30, 31, 0.25f, 0, wait: true, removeFrom: true)
            .Say(31, 7, dovan, Me, W | N | C | V).CrossFade(L0, 30, 0.2f, 0, wait: true, removeFrom: true).Unload("ivep11_01_01")
            .Stage(endFrame: false)
            .Show(dovan, 1, 1).Clip(L0And20, CloseView, 0f, 1f).FadeMusic(-1f, 0.8f, 0.6f)
            .CrossFade(L30, 31, 0.4f, 0, wait: true, removeFrom: true)
            .Say(32, 1, dovan, Me, N | C | V);
    }

    /// <summary>
    /// Continues in the room DovansRoomScene left loaded and lets the place go at the end, together
    /// with the window and guide layers, ready for the next state.
    /// </summary>
    private static void DovansLog(SceneKit s)
    {
        int dovan = s.T;
        // A white flash on layer 35 hides the loading of Dovan's picture, with the light ball
        // above it on 45. The portrait is set up beneath and the picture goes on layer 32, so
        // fading 32 and 45 later uncovers Dovan without staging him again.
        s.FadeMusic(-1f, 0f, 0.4f, true).Se("se_hikaruball")
            .WhiteIn(35, 0.4f, endFrame: true, now: static () => Data.sp!.SetScreen(Setting.Screen.s_LightBall, 45, false),
                waitFade: false)
            .Load("ivep03_01_0").WaitLoad().WaitFade(false, true, L35).Hide().Show(dovan, 1, 1)
            .Clip(L0And20, new Vector4(220f, 80f, 480f, 270f), 0f, 1f)
            .EventPicture(32, DovansPicture, Base, endFrame: true).CrossFade(L35, 36, 1.2f, 0, wait: true, removeFrom: true)
            .Say(37, 1, Me, Nobody, N | C).Music("bgm21", 0.5f, 0.7f).TextWait()
            .Say(38, 6, dovan, Nobody, W | N).Say(39, 4, dovan, Nobody, W | N).FadeMusic(-1f, 0f, 0.6f)
            .Say(40, 0, dovan, Nobody, W | N).FadeMusic(-1f, 0.8f, 2f).Wait(0.4f).Say(41, 4, dovan, Nobody, W | N, Me)
            .CrossFade(L32And45, 30, 0.4f, 0, wait: false, removeFrom: true).Unload("ivep03_01_0").Camera(-1)
            .WaitFade(true, true, 30)
            .Say(42, 1, Me, dovan, W | N | C | V).Say(43, 1, dovan, Me, W | V).Say(44, 4, dovan, Me, W | N | V)
            .Say(45, 0, dovan, Me, W | N | V)
            .FadeMusic(-1f, 0f, 1.2f, true).CrossFade(L0And20, 30, 0.4f, 0, wait: true, removeFrom: true).Wait(0.4f)
            .Say(46, 1, Me, dovan, W | N | C)
            .Stage(endFrame: true).Show(dovan, 1, 1).Clip(L0And20, Near, 0f, 1f).CrossFade(L30, 31, 0.4f, 0, wait: true, removeFrom: true)
            .Say(47, 1, dovan, Me, N | C | V).Music("bgm03", 0.4f, 0.8f).TextWait()
            .Say(48, 0, dovan, Me, W | N | V).FadeMusic(-1f, 0f, 0.6f, true).Say(49, 1, dovan, Me, W | V)
            .Music("bgm19", 3f, 0.65f).Say(50, 0, dovan, Me, W | N | V)
            .Say(51, 1, Me, Nobody, W | C | V).Say(52, 4, dovan, Me, V).Music("bgm03", 0f, 0.85f).TextWait()
            .Say(53, 1, dovan, Me, W | N | V).Say(54, 0, dovan, Me, W | N | V).Say(55, 1, dovan, Me, W | N | V)
            .Say(56, 0, dovan, Me, N | V)
            .Load("ivep11_01_00").WaitLoad().WaitLine(1, endFrame: false)
            .CrossFade(L0And20, 30, 0.2f, 0, wait: true, removeFrom: true).EventPicture(0, Pictures0, Base, endFrame: false, cover: 30)
            .CrossFade(L30, 31, 0.35f, 0, wait: true, removeFrom: true).TextWait()
            .FadeMusic(-1f, 0f, 0.8f, true).CrossFade(L0, 30, 0.4f, 0, wait: true, removeFrom: true).Unload("ivep11_01_00")
            .Stage(endFrame: true).Show(dovan, 0, 1).Clip(L0And20, Near, 0f, 1f).CrossFade(L30, 31, 0.4f, 0, wait: true, removeFrom: true)
            .Say(57, 0, dovan, Me, N | C | V).Music("bgm12", 2f, 0.7f).TextWait()
            .Say(58, 1, dovan, Me, W | N | V).Say(59, 4, dovan, Me, W | N | V).Say(60, 1, Me, Nobody, W | C | V)
            .Say(61, 0, dovan, Me, W | V).FadeMusic(-1f, 0f, 0.6f, true)
            .GuideVoice(35, endFrame: true, resetCamera: false, wait: 0.4f, skip: false)
            .At(-1).Say(62, -1, Guide, Me, W | C | V, Me).At(1).Say(63, 3, dovan, Nobody, V).Music("bgm03", 0.4f, 0.85f).TextWait()
            .Say(64, 1, dovan, Me, W | N | V).FadeMusic(-1f, 0f, 1.5f, true).Wait(0.05f, false)
            .CrossFade(L0And20And35And50, LoopLayer, 1f, 0, wait: false, removeFrom: true).UnloadPlace()
            .WaitFade(true, true, LoopLayer).Wait(0.6f);
    }

    // ---- the second night --------------------------------------------------------------------------------------------

    private static void Overheard(SceneKit s)
    {
        // The pair is looked up by id because s.P and s.T are Miro and Dovan. Neither is given a
        // portrait: they are heard from the corridor while the camera moves.
        int vesa = Miro1Scenario.Seat(Data.gd, VesaId), fenna = Miro1Scenario.Seat(Data.gd, FennaId);
        // The corridor is loaded with setPlaceData: false, unlike the other places in this event,
        // as the player goes back to ordinary free time afterwards.
        s.LoadPlace(Corridor, setPlaceData: false).WaitLoad()
            .Step(static _ => StageNow(window: true, cover: SceneKit.TakeoverCover), ScriptParser.Script.EndAtOnce, endFrame: true)
            .CrossFade(TakeoverCover, SceneKit.TakeoverFade, 0.6f, 0, wait: true, removeFrom: true)
            .At(1).Say(67, 5, Me, Nobody, N | C | V).TextWait().Camera(2).WaitCamera(true, 0, SceneKit.Portraits)
            .Say(68, 5, fenna, vesa, W | N | C).Wait(0.2f).Say(69, 5, vesa, fenna, W | N | C).Say(70, 5, Me, Nobody, W | C | V)
            .Wait(0.05f, false).CrossFade(L0And20And50, LoopLayer, 1f, 0, wait: false, removeFrom: true).UnloadPlace()
            .WaitFade(true, true, LoopLayer).Wait(0.6f);
    }

    // ---- the talks ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// A talk taken over: after Dovan's night, the person the player is talking with in this free time is the record's
    /// person <paramref name="whom"/> (Dovan or Miro); no such talk, no candidate.
    /// </summary>
    private static ActionContents._SelectUser TalkWith(Func<scenarioData, int> whom)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            // Both people are filled in before the comparison, but the power is what makes a
            // candidate. If the player talks with seat 7 and the record's Dovan is seat 7, entry 9
            // gets 100 and entry 10, which compares with Miro's seat, gets nothing.
            if ((sd.flg & DovansNight) == 0 || !TalkPartner(out int t)) return;
            ad.targetP = Me;
            ad.mainP = t;
            if (t == whom(sd)) ad.power = 100f;
        };

    /// <summary>
    /// Notes the seat as a bit in the sixteen-bit set peopleFlg[6]; seat 3 adds 8.
    /// </summary>
    private static void Talked(int seat)
    {
        // The unsigned comparison covers both ends at once: seat -1 becomes 4294967295 and fails
        // just as 16 does, so the shift stays inside the sixteen bits.
        if ((uint)seat < 16u) Data.gd.peopleFlg[6] |= (ushort)(1 << seat);
    }

    /// <summary>
    /// The lasting effects shared by both talks, applied after the scene. A seat that is not valid
    /// is passed over.
    /// </summary>
    private static void AfterTalk(int seat)
    {
        var gd = Data.gd;
        if (!gd.IsSeat(seat)) return;
        gd.ChangeFriend(seat, Me, 0.1f, false);
        gd.GainKelm(seat, 0.0005f);
        // Held at 1 from above: 0.98 plus 0.03 gives 1, not 1.01. Nothing limits it from below, as
        // the step is positive.
        gd.chara[seat].scenarioRes = Math.Min(gd.chara[seat].scenarioRes + 0.03f, 1f);
    }

    /// <summary>
    /// Ends both talks in the same way: a talk uses up the free time, so the engineer's choice
    /// comes next.
    /// </summary>
    private static void ToTheEngineer()
    {
        Data.gd.forwardNext = true;
        Data.gd.SetState(gs_SelectEngineer);
    }

    // ---- the end -----------------------------------------------------------------------------------------------------

    private static void TheAlarm(SceneKit s)
    {
        int miro = s.P, dovan = s.T;
        // The alarm goes on layer 45, above the black on 40, so it shows over the dark while the
        // room is still loading. Fading 40 then reveals the room under the running alarm.
        s.LoadPlace(OwnRoom).Step(static _ =>
            {
                var sp = Data.sp!;
                sp.SetColorScreen(0x000000FFu, 40);
                sp.SetScreen(Setting.Screen.s_VoskCaution, AlarmLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: false)
            .WaitLoad().Step(static _ => StageNow(window: true, cover: 0), ScriptParser.Script.EndAtOnce, endFrame: false)
            .CrossFade(L40, 41, 1f, 0, wait: false, removeFrom: true).WaitFade(true, true, 41)
            .At(-1).Say(82, -1, Guide, Nobody, W | N | C | V).Say(83, -1, Guide, Nobody, W | N | C | V)
            .Music("bgm04", 0f, 1f).Wait(0.4f).Say(84, -1, Me, Nobody, W | N | C | V).At(1)
            .FadeMusic(0.4f, 0.7f, 0.2f).Se("se_jidoudoa").CrossFade(L0And20, 30, 0.25f, 4, wait: false, removeFrom: true)
            .UnloadPlace().LoadPlace(Corridor).WaitLoad().WaitFade(true, true, 30)
            .Stage(endFrame: false).FadeMusic(-1f, 1f, 0.25f).Show(miro, 2, 1).CrossFade(L30, 31, 0.25f, 4, wait: true, removeFrom: true)
            .Say(85, 2, miro, Me, V, Me).LoadSound("se_ashioto_multi_01").WaitLoad().TextWait()
            .FinishScreen(AlarmLayer, 3f, endFrame: false).Se("se_ashioto_multi_01").FadeMusic(0.4f, 0.7f, 1f)
            .CrossFade(L0And20, 30, 0.25f, 4, wait: false, removeFrom: true).UnloadPlace().LoadPlace(Corridor2).WaitLoad()
            .WaitFade(true, true, 30).Wait(3f).StopSe().UnloadSound("se_ashioto_multi_01").Remove(AlarmLayer)
            .Stage(endFrame: false).Show(miro, 0, 1).Clip(L0And20, Near, 0f, 1f).CrossFade(L30, 31, 0.4f, 4, wait: true, removeFrom: true)
            .Say(86, 0, miro, Me, W | N | C | V).Say(87, 5, miro, Me, W | N | V)
            .GuideVoice(35, endFrame: true, resetCamera: false, wait: 0.2f, skip: false)
            .At(-1).Say(88, -1, Guide, miro, W | C | V).At(1).FadeMusic(-1f, 1f, 0.6f).Say(89, 2, miro, Me, W | V, Me)
            .Se("se_ashioto_01").CrossFade(L0And20And35, 30, 0.25f, 4, wait: true, removeFrom: true).UnloadPlace()
            .LoadSound("se_break").WaitLoad().Load("ivep11_02_00").Wait(1.8f).WaitLoad()
            .StopSe().StopMusic().Se("se_break").Cover(0xFFFFFFFFu, 30, endFrame: false)
            .CrossFade(L30, 31, 0.25f, 7, wait: false, removeFrom: true).Wait(0.1f)
            .Cover(0x6E0B00FFu, 40, endFrame: false).CrossFade(L40, 41, 0.1f, 0, wait: false, removeFrom: true)
            .WaitFade(true, true, 31, 41).Wait(1.4f, false)
            .Step(static _ =>
            {
                // The picture, a fresh alarm screen and a black cover go up in one step. The cover
                // on 30 hides the picture while the alarm on 45 stays visible above it. The
                // earlier alarm screen was removed after the run, so it has to be made anew here.
                SceneKit.PutPicture(0, Broken, Base);
                Data.sp!.SetScreen(Setting.Screen.s_VoskCaution, AlarmLayer, true);
                Data.sp!.SetColorScreen(0x000000FFu, 30);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Wait(0.4f, false).CrossFade(L30, 31, 0.25f, 4, wait: true, removeFrom: true).Music("bgm04", 0f, 1f)
            .At(-1).Say(90, -1, Me, Nobody, W | N | C | V).Wait(0.2f, false).Say(91, -1, Me, Nobody, W | N | C | V)
            .FadeMusic(0.2f, 0.6f, 1f).Se("se_ashioto_01")
            .CrossFade(L0, 30, 0.25f, 4, wait: true, removeFrom: true).Unload("ivep11_02_00").Wait(0.4f, false)
            .Say(92, -1, Me, Nobody, W | N | C | V).FadeMusic(-1f, 0f, 4f, true)
            .Load("ivep11_02_01").Wait(2f).WaitLoad().EventPicture(0, Door, Base, endFrame: true, cover: 30)
            .CrossFade(L30, 31, 2f, 0, wait: true, removeFrom: true)
            .Load(Room).Wait(1f).WaitLoad().Remove(0).Unload("ivep11_02_01").FinishScreen(AlarmLayer, 6f, endFrame: false)
            .EventPicture(0, RoomAlone, Base, endFrame: true, cover: 30).CrossFade(L30, 31, 2f, 0, wait: true, removeFrom: true).Wait(1f)
            .Say(93, -1, Me, Nobody, N | C | V).Load("ivep11_02_02_1").WaitLoad().Music("bgm10", 2f, 0.8f).TextWait()
            .Copy(L0, 30, removeFrom: true).EventPicture(0, RoomWith("ivep11_02_02_1"), BaseAndFirst, endFrame: true)
            .CrossFade(L30, 31, 0.4f, 0, wait: true, removeFrom: true).At(1)
            .Say(94, 2, miro, Me, N | C).Load("ivep11_02_02_2").WaitLoad().TextWait()
            .Copy(L0, 30, removeFrom: true).Unload("ivep11_02_02_1").EventPicture(0, RoomWith("ivep11_02_02_2"), BaseAndFirst, endFrame: true)
            .CrossFade(L30, 31, 0.25f, 0, wait: true, removeFrom: true)
            .Say(95, 2, miro, Me, W | N | C).At(-1).Say(96, 2, Me, Nobody, W | N | C).At(1)
            .FadeMusic(-1f, 0.3f, 0.6f).Remove(AlarmLayer).StopSe().UnloadSound("se_break")
            .CrossFade(L0, 30, 0.2f, 0, wait: true, removeFrom: true).Load(DovanAlone).WaitLoad()
            .Step(static _ =>
            {
                var sp = Data.sp!;
                // Layer 0 has been faded out, so Dovan is seen alone: the portrait layer is reset
                // and given a single texture. That texture is unloaded further on, after the fade
                // that removes the layer showing it.
                sp.SetScreen(Setting.Screen.s_none, SceneKit.Portraits, true);
                sp.SetCharaSingleTexture(0, DovanAlone, 1, 0f, SceneKit.Portraits);
                sp.SetColorScreen(0x000000FFu, 30);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: false)
            .Clip(L20, Near, 0f, 1f).CrossFade(L30, 31, 0.4f, 0, wait: true, removeFrom: true)
            .At(-1).Say(98, 1, dovan, Nobody, W | N | C).At(1).FadeMusic(-1f, 0.8f, 0.6f)
            .CrossFade(L20, 31, 0.2f, 0, wait: true, removeFrom: true)
            .EventPicture(0, RoomAlone, Base, endFrame: true, cover: 30).CrossFade(L30, 31, 0.4f, 0, wait: true, removeFrom: true)
            .At(-1).Say(99, 2, Me, Nobody, N | C).At(1).Unload(DovanAlone).TextWait()
            .Copy(L0, 30, removeFrom: true).EventPicture(0, RoomWith("ivep11_02_02_2"), BaseAndFirst, endFrame: true)
            .CrossFade(L30, 31, 0.4f, 0, wait: true, removeFrom: true)
            .Say(101, 2, miro, Me, W | N | C).Wait(0.2f).At(-1).Say(102, 2, Me, Nobody, N | C).At(1);
    }

    /// <summary>
    /// Starts with the room and its overlay ivep11_02_02_2 left on screen by TheAlarm, and fades
    /// them before unloading. It ends with the room and overlay ivep11_02_02_3 still loaded, for
    /// the second prompt and for IntoTheLight.
    /// </summary>
    private static void TheHand(SceneKit s)
    {
        int miro = s.P, dovan = s.T;
        // Screen first, textures second: layer 0 is faded and removed before Room and its overlay
        // are unloaded. The passage to the light and back then shows two pictures, loaded one at a
        // time.
        s.FadeMusic(-1f, 0f, 0.1f, true).Se("se_fuku_02").CrossFade(L0, 30, 0.25f, 4, wait: true, removeFrom: true)
            .Unload(Room).Unload("ivep11_02_02_2").Music("bgm04", 0.2f, 1f)
            .At(-1).Say(106, 2, Me, Nobody, W | N | C).Se("se_ashioto_01").Load("ivep11_02_03").Wait(2f, false).WaitLoad()
            .StopSe().Se("se_jidoudoa")
            .EventPicture(0, Light3, Base, endFrame: true, cover: 30).FadeMusic(-1f, 0.7f, 1f).CrossFade(L30, 31, 0.25f, 4, wait: true, removeFrom: true)
            .Wait(0.2f)
            .Say(107, 2, Me, Nobody, N | C).Load("ivep11_02_04").WaitLoad().TextWait()
            .Copy(L0, 30, removeFrom: true).Unload("ivep11_02_03")
            .EventPicture(0, Light4, Base, endFrame: true).FadeMusic(-1f, 0.45f, 1f).CrossFade(L30, 31, 0.4f, 0, wait: true, removeFrom: true)
            .Wait(0.2f)
            .Say(108, 2, Me, Nobody, W | N | C).FadeMusic(-1f, 0.25f, 1f).At(1).Say(109, 2, dovan, Me, W | N | C).At(-1)
            .Say(110, 2, Me, Nobody, W | N | C).FadeMusic(-1f, 1f, 1f)
            .CrossFade(L0, 30, 0.25f, 4, wait: true, removeFrom: true).Unload("ivep11_02_04").Se("se_jidoudoa").Wait(0.4f)
            .Se("se_ashioto_01").Wait(0.4f)
            .Say(111, 2, Me, Nobody, W | N | C).Load(Room).Wait(1f).WaitLoad().Load("ivep11_02_02_3").WaitLoad().StopSe()
            .EventPicture(0, RoomWith("ivep11_02_02_3"), BaseAndFirst, endFrame: true, cover: 30)
            .CrossFade(L30, 31, 0.4f, 0, wait: true, removeFrom: true)
            .At(1).Say(112, 2, miro, Nobody, W | N | C).Wait(0.2f).At(-1).Say(113, 2, Me, miro, N | C).At(1);
    }

    /// <summary>
    /// Takes over the room picture from TheHand, changes it behind a white flash, and later uses a
    /// second white to remove the light scene. The closing note and dialog come after the window
    /// layer is gone.
    /// </summary>
    private static void IntoTheLight(SceneKit s)
    {
        int miro = s.P;
        s.FadeMusic(-1f, 0f, 3f, true).Se("se_hikaruball", 0.5f)
            .WhiteIn(30, 0.25f, endFrame: true, waitFade: false)
            .Load("ivep11_02_05").WaitLoad().WaitFade(false, true, L30).Remove(0).Unload("ivep11_02_02_3")
            .EventPicture(0, Light5, Base, endFrame: true).CrossFade(L30, 31, 0.8f, 0, wait: true, removeFrom: true)
            .At(-1).Say(117, 1, Me, Nobody, N | C).Load("ivep11_02_05_1").WaitLoad().TextWait()
            .Copy(L0, 30, removeFrom: true).EventPicture(0, Light5With, BaseAndFirst, endFrame: true)
            .CrossFade(L30, 31, 0.4f, 0, wait: true, removeFrom: true)
            .At(1).Say(118, 2, miro, Nobody, W | N | C).Music("bgm11", 0f, 0.6f).Wait(0.2f)
            .At(-1).Say(119, 1, Me, miro, N | C).TextWait()
            .Se("se_hikaruball", 0.35f)
            .Step(static _ =>
            {
                var sp = Data.sp!;
                sp.SetColorScreen(0xFFFFFFFFu, 47);
                // The white on layer 47 rises from 0 to 0.25 in one second and holds there while
                // Miro speaks. The later fade goes from 0.25 to 1, so its starting value must
                // equal this end value or the screen would jump. Layer 47 lies above the ball on
                // 45; once it is fully white, picture, ball and textures can be removed unseen and
                // the empty room put in place.
                SceneKit.FadeNow(47, 1f, 0.25f, 0, 0f);
                sp.SetScreen(Setting.Screen.s_LightBall, 45, false);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitFade(false, true, 47)
            .At(1).Say(120, 2, miro, Nobody, W | N | C).FadeMusic(-1f, 1f, 2f)
            .Step(static _ => { SceneKit.FadeNow(47, 2f, 1f, 0, 0.25f); return true; }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Se("se_hikaruball").Wait(0.4f)
            .At(-1).Say(121, 1, Me, miro, N | C).TextWait().WaitFade(false, true, 47).Wait(2f)
            .Remove(0).Wait(0.01f, false).Remove(45).Wait(0.01f, false).Unload("ivep11_02_05").Unload("ivep11_02_05_1")
            .Wait(0.01f, false)
            .Load(Room).WaitLoad().EventPicture(0, RoomAlone, Base, endFrame: true).CrossFade(L47, 48, 0.8f, 0, wait: true, removeFrom: true)
            .Wait(0.4f)
            .Say(122, 1, Me, miro, N | C).Load("ivep11_02_07").WaitLoad().TextWait().At(1).Say(123, 2, miro, Nobody, W | N | C)
            .Copy(L0, 30, removeFrom: true).Unload(Room).EventPicture(0, Light7, Base, endFrame: true)
            .CrossFade(L30, 31, 0.8f, 0, wait: true, removeFrom: true).Wait(0.4f)
            .At(-1).Say(124, 1, Me, Nobody, W | N | C).FadeMusic(-1f, 0f, 0.6f, true).Wait(0.4f).Se("se_okiagari")
            .CrossFade(L0, 30, 0.25f, 0, wait: true, removeFrom: true).Unload("ivep11_02_07").Wait(1f)
            .Say(125, 1, Me, Nobody, W | N | C).At(1).Wait(0.05f, false).Remove(SceneKit.WindowLayer).Wait(2f)
            .SpecialNote(miro, LastNote, 126, endFrame: false, exp: 250, sound: false)
            .Wait(0.8f).Dialog(127, 1, yesNo: false).WaitAnswer().Wait(0.4f);
    }

    /// <summary>
    /// A scene action of the end: the record owns the end scene in its first phase; Miro acts
    /// (<paramref name="miroActs"/>, the main person) or is answered (the target person).
    /// </summary>
    private static ActionContents._SelectUser OwnsEnd(float power, bool miroActs)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            // Leaves the action without power unless this record owns the state and the scene is
            // in its first phase; that keeps the end acts out of an end scene belonging to someone
            // else.
            if ((sd.flg & sof_StateOwner) == 0 || Data.gd.baseData.phase != 0) return;
            ad.power = power;
            // Just one of the two is filled. Entry 17 relies on the second case, as it changes the
            // seat of ad.targetP.
            if (miroActs) ad.mainP = sd.mainP;
            else ad.targetP = sd.mainP;
        };

    /// <summary>An action of the first night's scene: the record owns the free-time scene, its first phase, day 1.</summary>
    private static ActionContents._SelectUser FirstNight(ActionContents._SelectUser then)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            // Accepts day 1 and anything below, the same days as entry 2's day < 2. The given
            // selector runs after the test, so it need not repeat it.
            var img = Data.gd.baseData;
            if ((sd.flg & sof_StateOwner) == 0 || img.phase != 0 || img.day > 1) return;
            then(ref sd, ref ad);
        };

    /// <summary>
    /// The event's flags in the save, indexed by the scenario's id. Being static, it can be called
    /// from the static condition of entry 2.
    /// </summary>
    private static ushort Ind(int sid) => Data.gd.baseData.sce_ind_flg[sid];

    // ---- screens -----------------------------------------------------------------------------------------------------

    /// <summary>The backdrop and the portrait layer (and the message window), under a black cover at <paramref name="cover"/> (0 none).</summary>
    private static bool StageNow(bool window, uint cover)
    {
        // Runs within one step, so the layers appear together. The cover comes last and hides them
        // until it is faded. Zero can stand for no cover because layer 0 is the backdrop.
        // Returning true ends the step in the same call.
        var sp = Data.sp!;
        sp.SetScreen(Setting.Screen.s_BG, 0, true);
        sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
        if (window) sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
        if (cover > 0) sp.SetColorScreen(0x000000FFu, cover);
        return true;
    }

    /// <summary>
    /// Layer 45 is shared between the alarm and the light ball of DovansLog and IntoTheLight.
    /// TheAlarm removes its screen before its last lines, which leaves the layer free. LoopLayer
    /// carries the loop card and also serves the closing fades of the two nights.
    /// </summary>
    private const uint LoopLayer = 60, AlarmLayer = 45;
    private const string Room = "ivep11_02_02", DovanAlone = "p03_99";

    private static readonly Vector2 RoomOverlayAt = new(306f, 136.5f);

    /// <summary>
    /// Builds the room at order 0 with an overlay at order 10. Show it with BaseAndFirst, which
    /// names both orders; Base names just the room. Both textures must be loaded beforehand, since
    /// nothing is loaded here.
    /// </summary>
    private static Overlay[] RoomWith(string overlay) => new[] { new Overlay(Room, 0), new Overlay(overlay, 10, RoomOverlayAt) };

    private static readonly Overlay[] Pictures0 = { new("ivep11_01_00", 0) }, Pictures1 = { new("ivep11_01_01", 0) },
        DovansPicture = { new("ivep03_01_0", 0) }, Broken = { new("ivep11_02_00", 0) }, Door = { new("ivep11_02_01", 0) },
        RoomAlone = { new(Room, 0) }, Light3 = { new("ivep11_02_03", 0) }, Light4 = { new("ivep11_02_04", 0) },
        Light5 = { new("ivep11_02_05", 0) }, Light7 = { new("ivep11_02_07", 0) },
        Light5With = { new("ivep11_02_05", 0), new("ivep11_02_05_1", 10, new Vector2(242.25f, 12f)) };

    /// <summary>
    /// These numbers must agree with the order given in each Overlay: 0 for the picture itself, 10
    /// for the part laid over it.
    /// </summary>
    private static readonly uint[] Base = { 0 }, BaseAndFirst = { 0, 10 };

    /// <summary>
    /// The digits in the names are layer numbers, with 20 for SceneKit.Portraits and 50 for
    /// SceneKit.WindowLayer. The arrays are shared by the scenes, so their contents must not be
    /// changed.
    /// </summary>
    private static readonly uint[] L0 = { 0 }, L20 = { SceneKit.Portraits }, L0And20 = { 0, SceneKit.Portraits }, L30 = { 30 },
        L35 = { 35 }, L40 = { 40 }, L47 = { 47 }, L32And45 = { 32, 45 },
        L0And20And50 = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, L0And20And35 = { 0, SceneKit.Portraits, 35 },
        L0And20And35And50 = { 0, SceneKit.Portraits, 35, SceneKit.WindowLayer },
        TakeoverCover = { SceneKit.TakeoverCover }, Loop = { LoopLayer }, Cards = { SceneKit.PlaceCover, SceneKit.PlaceName };

    /// <summary>
    /// Position and size of the part shown. 720 by 405 and 600 by 337.5 are both 16 to 9, as is the
    /// 480 by 270 used in DovansLog; keep that ratio for a new view.
    /// </summary>
    private static readonly Vector4 CloseView = new(120f, 40f, 720f, 405f), Near = new(180f, 60f, 600f, 337.5f);

    // ---- the event's opening test and its own operations -------------------------------------------------------------

    /// <summary>
    /// Day 1 of a loop of fifteen or more with Miro, Dovan, LuNet, Fenna, Drethmoor and Calder aboard, the three story
    /// bits set, the player and Miro on the human side and Miro neither the engineer nor the doctor.
    /// </summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        var img = gd.baseData;
        if (img.day != 1 || img.totalNum < 15) return false;
        // Must come before the roles are read: it is what guarantees that Miro's seat is not
        // negative when chara is indexed below.
        foreach (int id in Cast) if (Miro1Scenario.Seat(gd, id) < 0) return false;
        // Comparing with the whole mask demands all three bits; a test for non-zero would let the
        // event open after the first of them.
        if ((img.sce_all_flg & StoryBits) != StoryBits) return false;
        // An empty list is ruled out first, then the player in seat 0. Role numbers up to 5 pass
        // here as the human side.
        if (gd.chara.Count == 0 || gd.chara[0].i_yaku > 5) return false;
        int miro = Miro1Scenario.Seat(gd, MiroId);
        int role = gd.chara[miro].i_yaku;
        // Miro has two more roles barred than the player, who may be engineer or doctor. Both
        // would tie her to nightly reports, while the event keeps her for its own scenes.
        return role <= 5 && role != (int)Setting.Yakuwari.y_Uranai && role != (int)Setting.Yakuwari.y_Reibai;
    }

    /// <summary>
    /// Those who must be aboard for the console scene and Dovan's night. Vesa is left to the test
    /// of entry 7, which can do without her.
    /// </summary>
    private static readonly int[] Cast = { MiroId, DovanId, LuNetId, FennaId, DrethId, CalderId };

    /// <summary>Closed as well once Miro is no longer awake.</summary>
    public override bool ShouldClose(GameData gd, ref scenarioData sd)
        => base.ShouldClose(gd, ref sd) || !LoopSteps.Awake(gd, sd.mainP);

    /// <summary>Opened, Miro and Dovan are taken for the loop, which the event owns.</summary>
    public override bool Open(GameData gd)
    {
        // If the base refuses, nobody is taken and no loop mark is set, so a failed opening leaves
        // no trace from this class.
        if (!base.Open(gd)) return false;
        Occupy(gd, Miro1Scenario.Seat(gd, MiroId));
        Occupy(gd, Miro1Scenario.Seat(gd, DovanId));
        // The header reads these bits when an event wants to open, so from here on this event
        // cannot be opened a second time in the loop.
        gd.baseData.sce_flg |= sf_EventRunning | sf_LoopOwned;
        return true;
    }

    /// <summary>
    /// Sets bit 0 of the character's scenarioFlg, keeps the other bits and writes the character
    /// back. An invalid seat is ignored, so Open can pass on Seat's result unchecked.
    /// </summary>
    private static void Occupy(GameData gd, int seat)
    {
        if (!gd.IsSeat(seat)) return;
        var c = gd.chara[seat];
        c.scenarioFlg |= 1;
        gd.chara[seat] = c;
    }

    /// <summary>Closing lets the loop's event mark go (the people stay taken for the loop).</summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        // Clears the running bit and nothing else. With sf_LoopOwned kept, events that are barred
        // by that bit stay out for the rest of the loop.
        gd.baseData.sce_flg &= ~sf_EventRunning;
        base.Close(gd, ref sd);
    }

    /// <summary>
    /// The people are fixed by the header, so no pair needs to be weighed against another.
    /// </summary>
    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    /// <summary>Twice as rare the first time, then as often as any event.</summary>
    public override float GetRate(GameData gd, ref scenarioData sd)
        => (gd.baseData.sce_ind_flg[id] & 1) != 0 ? 1f : 2f;

    /// <summary>
    /// While open: the night's attack passes over the player and Miro, and no false report calls them (nor Dovan on
    /// day 1) Kelmir; Miro's regard and trust for the player are held down, everyone else's for the player and
    /// everyone's for Miro held up.
    /// </summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        // Outside the open state no floor, cap or flag is touched.
        if ((sd.flg & sof_Open) == 0) return;
        int miro = sd.mainP, dovan = sd.targetP;
        // The seat must also fit the sixteen-bit sets below, so 16 and above end the method before
        // any shift.
        if (!gd.IsSeat(miro) || miro >= 16) return;
        // Bit 0 is the player and the other bit Miro's seat: with Miro in seat 5 the value is 1 |
        // 32, which is 33.
        ushort pair = (ushort)(1 | (1 << miro));
        gd.peopleFlg[10] |= pair;
        gd.peopleFlg[11] |= pair;
        // Dovan is shielded from false reports through day 1, the day of his scene. From day 2 on
        // he is treated like anyone else, and he is left out of the attack set altogether.
        if (gd.baseData.day <= 1 && gd.IsSeat(dovan) && dovan < 16) gd.peopleFlg[11] |= (ushort)(1 << dovan);
        // The smaller of the two counts bounds the loops, so neither index runs past the people
        // listed.
        int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
        for (int a = 0; a < n; a++)
            for (int b = 0; b < n; b++)
            {
                if (a == b) continue;
                // The first index is the one regarded, the second the one who feels. With Miro in
                // seat 5, [5][2] gets floors, [0][5] gets caps and [0][2] gets floors; a pair such
                // as [2][3] is left alone.
                if (b == miro && b != 0)
                {
                    gd.b_love_min[b][a] = -0.25f;
                    gd.b_trust_min[b][a] = 0.4f;
                }
                else if (b == 0 && a == miro)
                {
                    // The same numbers as the floors, used as upper limits: Miro's love for the
                    // player cannot pass -0.25 nor her trust 0.4, while the others' feelings for
                    // the player cannot fall below them.
                    gd.b_love_max[0][a] = -0.25f;
                    gd.b_trust_max[0][a] = 0.4f;
                }
                else if (b == 0)
                {
                    gd.b_love_min[0][a] = -0.25f;
                    gd.b_trust_min[0][a] = 0.4f;
                }
            }
    }
}

/// <summary>The step groups of Miro's eighth event, each written once.</summary>
internal static class Miro8Steps
{
    /// <summary>A free-time talk's close: the scene faded out through 40002, the place let go.</summary>
    public static SceneKit TalkClose(this SceneKit s)
    {
        // The fade is started without waiting, so the place is let go while the faded copy is on
        // layer 40002, and the wait follows. Sound is stopped last, after the picture has gone.
        s.Wait(0.05f, false).CrossFade(SceneAndWindow, 40002, 0.4f, 0, wait: false, removeFrom: true).UnloadPlace()
            .WaitFade(true, true, 40002).Wait(0.4f).StopSe();
        // Set when the close is queued, not as a step within it, so a talk that ends with
        // TalkClose needs no forward of its own in its scene.
        Data.gd.forwardNext = true;
        return s;
    }

    /// <summary>
    /// The same three layers as L0And20And50 in Miro8Scenario, which is private to that class; a
    /// change to one list calls for the same change to the other.
    /// </summary>
    private static readonly uint[] SceneAndWindow = { 0, SceneKit.Portraits, SceneKit.WindowLayer };
}
