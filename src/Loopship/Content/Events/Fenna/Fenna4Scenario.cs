using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Fenna;

/// <summary>
/// Fenna's fourth event, over one loop of nine or more. On the first morning it takes the morning: at the main console
/// Calder complains of her rota and her hours in the lab, Ardo speaks up for her, and she walks out and goes missing;
/// while day 1 lasts she, Ardo and Calder are spared the night's attack and a false engineer's accusation. That night
/// she hides in the lab: found alone, she confides in the player and the event ends; found with Miro, the player may
/// stand by her (her return in the next report, with her wish for a command of her own as a special note) or leave
/// her hidden. After her return Miro and Drethmoor each have a word for the player once, Fenna and Ardo meet in the sky
/// lounge, and a crew win with Fenna and the player awake ends the loop at the console with her. The event completes
/// when it closes with her note known.
/// </summary>
public class Fenna4Scenario : ScenarioContents
{
    public const int FennaId = 4, DrethId = 5, QuorlId = 7, CalderId = 9, ArdoId = 10, MiroId = 11, IkoId = 2, DovanId = 3;
    public const byte MainConsole = 5, Lab = 19, Corridor = 31, SkyLounge = 12;
    public const int Note = 4, GalleryEvent = 30;

    /// <summary>The record's marks: placed tonight (cleared at every selection), the lounge placing, the player's word
    /// in the lab, Fenna back, the words of Miro and Drethmoor given, the morning played, the lab visit over, the
    /// lounge meeting over.</summary>
    public const ushort Tonight_ = sof_PassMark, LoungePlaced = 0x400, WillReturn = 0x800, Returned = 0x200,
        MiroSpoke = 0x100, DrethSpoke = 0x80, MorningPlayed = 0x1000, VisitOver = 0x2000, MeetingOver = 0x4000;

    /// <summary>The marks of the scenario's word kept across loops: the morning, the player's word in the lab, the
    /// lounge, the loop's end.</summary>
    public const int IndMorning = 0x100, IndStoodBy = 0x200, IndLounge = 0x400, IndEnding = 0x800;

    public const string Door = "ivep04_03_00", Atlas = "ivep04_03_01p", AtlasSprite = "ivep04_03_01", Papers = "ivep04_03_02",
        Record = "ivep04_03_03", Pilot = "ivep04_03_04", Lounge = "ivep04_02_0", Hands = "ivep04_03_05", Figure = "p04a";

    /// <summary>The closing lines in order, each with its speaker, the picture that follows it and that picture's fade.</summary>
    private static readonly (int Row, bool ByFenna, string Next, float Seconds, int Type)[] Closing =
    {
        (114, false, "ivep04_03_07", 0.1f, 2),
        (115, false, "ivep04_03_08", 0.1f, 4),
        (116, true, "ivep04_03_09", 0.1f, 2),
        (117, false, "ivep04_03_10", 0.4f, 0),
    };

    private const string FirstClosing = "ivep04_03_06";

    private static GameData G => Data.gd;

    private static readonly Vector4 ConsoleView = new(240f, 80f, 480f, 270f), QuorlView = new(360f, 60f, 600f, 337.5f),
        MiroView = new(400f, 80f, 480f, 270f), FennaView = new(100f, 30f, 600f, 337.5f), WholeView = new(0f, 0f, 960f, 540f),
        CalderView = new(0f, 80f, 480f, 270f), CloseView = new(180f, 60f, 600f, 337.5f);

    private static readonly uint[] L0 = { 0 }, L0And20 = { 0, SceneKit.Portraits }, L30 = { 30 },
        PlaceCovers = { SceneKit.PlaceCover, SceneKit.PlaceName }, L0And50 = { 0, SceneKit.WindowLayer },
        L0And20And50 = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, L0And20And35 = { 0, SceneKit.Portraits, 35 },
        L35And40 = { 35, 40 }, L40 = { 40 }, Black = { 50000 };

    public override void SetParam(int sid)
    {
        Header(sid, priority: -9000, absolute: true, reduceHarapeko: 0.1f, eatMain: 0.4f, eatTgt: 0.2f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_EventsOpen,
            canNotOpenBySceFlg: sf_LoopOwned | sf_EventRunning, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open | sof_Begun,
            selMainFlg: Chara(FennaId), selTgtFlg: Chara(ArdoId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioFennaText, sheet: 3, pos: 1);

        ulong atPlace = States(gs_AtPlace), endScene = States(gs_EndScene);

        // 0: the first morning, handed to the event once its own first action has run: the loop card, then the console
        // with Calder.
        StoryTakeover(0, story: false, priority: 1000,
            opening: static s => s.MorningTakeover(MainConsole, endFrame: false, SceneKit.TakeoverHold.WhileLoading, seat: Seat(G, CalderId), face: 2, camera: ConsoleView, hold: 1.6f));

        // 1: Calder's complaint, Fenna walks out and goes missing; the discussion begins without her.
        Act(States(gs_MorningScene), label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            forceForward: true, nissi: Label(12),
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var img = G.baseData;
                if ((sd.flg & sof_StateOwner) == 0 || img.day > 1 || img.phase != 0) return;
                ad.targetP = sd.targetP;
                ad.mainP = sd.mainP;
                ad.counterP = Seat(G, CalderId);
                ad.power = 1f;
            },
            scene: WalkOut,
            doAfter: (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                int fenna = sd.mainP;
                gd.RegNissiData(id, 1, 3, 0, 255, fenna);
                Friend(Seat(gd, CalderId), fenna, -0.5f);
                Friend(Seat(gd, QuorlId), fenna, 0.5f);
                Friend(Seat(gd, ArdoId), fenna, 0.3f);
                sd.flg |= MorningPlayed;
                MarkInd(gd, IndMorning);
            },
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                G.SetState(gs_Discussion, ref sd);
                Data.sp?.SetNormalClipAnim(-1);
            });

        // 2: the first night's free time: the missing Fenna in the lab, with Miro when Miro is awake and free.
        Act(States(gs_FreeTime), label: 13, needs: af_First, forbids: ~af_First, sets: 0, clears: af_First, priority: 20,
            forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                int fenna = sd.mainP, miro = Seat(gd, MiroId);
                if ((sd.flg & (VisitOver | Tonight_)) != 0 || !gd.IsSeat(fenna) || fenna >= 16) return;
                if ((gd.peopleFlg[4] & (1 << fenna)) == 0 || gd.baseData.day != 1 || gd.chara[fenna].place != 255) return;
                if (LoopSteps.Awake(gd, miro))
                {
                    if (gd.chara[miro].place != 255) return;
                    ad.targetP = miro;
                }
                if (Lab >= gd.placeUsed.Length || gd.placeUsed[Lab] != 255) return;
                ad.mainP = fenna;
                ad.power = 100f;
            },
            doIt: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                sd.flg = (ushort)((sd.flg & ~LoungePlaced) | Tonight_);
                int placed = Tonight.SeatBit(ad.mainP) | Tonight.SeatBit(ad.targetP);
                Place(gd, Lab, new Tonight(placed, ad.mainP, placed));
                gd.forwardNext = true;
            },
            finish: static () => G.forwardNext = true);

        // 3: the lab without Miro: Fenna confides in the player alone, and the event ends.
        Act(atPlace, label: 14, needs: af_First, forbids: ~af_First, sets: 0xFFFF, clears: af_First, priority: 10,
            select: InTheLab(miroAwake: false),
            scene: AloneInTheLab,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                Gallery(gd, (0, 0, false), (1, 0, false), (1, 1, true), (1, 2, true), (1, 3, true));
                Friend(sd.mainP, Me, 0.25f);
                sd.flg |= VisitOver;
                ChangeSceOnFlg(gd, ref sd, sof_Finish);
            },
            finish: BackToTheNight);

        // 4: the lab with Miro: the corridor, then Fenna among her records; the player's word or the visit's end follows.
        Act(atPlace, label: 19, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 10,
            select: InTheLab(miroAwake: true),
            scene: WithMiroInTheLab,
            after: static () => Gallery(G, (0, 0, false), (1, 0, false), (1, 1, true), (1, 2, true), (1, 4, true), (1, 5, true)));

        // 5: the player's command: stand by her; she will come back in the morning.
        Act(atPlace, label: 33, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, priority: 10,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!LabVisit(sd)) return;
                ad.targetP = Seat(G, MiroId);
                ad.counterP = sd.mainP;
                ad.power = 0f;
            },
            scene: StandBy,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                int fenna = sd.mainP, miro = Seat(gd, MiroId);
                gd.RegMemEvent(GalleryEvent, 1, 6, true);
                Friend(fenna, Me, 0.75f);
                Friend(fenna, miro, 0.75f);
                Trust(fenna, Me, 0.3f);
                Trust(fenna, miro, 0.3f);
                Trust(miro, fenna, 0.3f);
                Trust(miro, Me, 0.3f);
                Friend(miro, fenna, 0.5f);
                Friend(miro, Me, 0.5f);
                sd.flg |= WillReturn | VisitOver;
                MarkInd(gd, IndStoodBy);
            },
            finish: BackToTheNight);

        // 6: the player says nothing: Miro leaves her be, and the event ends with Fenna still missing.
        Act(atPlace, label: 41, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, priority: 10,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!LabVisit(sd)) return;
                ad.mainP = sd.mainP;
                ad.targetP = Seat(G, MiroId);
                ad.power = 1f;
            },
            scene: LeftHidden,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                ChangeSceOnFlg(G, ref sd, sof_Finish);
                sd.flg |= VisitOver;
            },
            finish: BackToTheNight);

        // 7: the next report: Fenna back at the console, her records shown, and her note.
        Act(States(gs_Report), label: 44, needs: af_First, forbids: ~af_First, sets: af_Done, clears: 0, priority: 10000,
            forceForward: true, nissi: Label(70),
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                int fenna = sd.mainP;
                if ((sd.flg & (WillReturn | Returned)) != WillReturn || gd.baseData.phase != 0) return;
                if (!gd.IsSeat(fenna) || fenna >= 16 || (gd.peopleFlg[4] & (1 << fenna)) == 0) return;
                ad.tuizuiP = Followers(gd);
                ad.targetP = sd.targetP;
                ad.mainP = fenna;
                ad.counterP = Seat(gd, CalderId);
                ad.power = 1f;
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                TheReturn(Scene(sd, ad), ad.tuizuiP);
                G.forwardNext = true;
            },
            doAfter: (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                int fenna = sd.mainP;
                Gallery(gd, (2, 0, false), (4, 0, false));
                if (gd.IsSeat(fenna)) gd.ChangeLove(fenna, Me, 0.1f);
                gd.RegNissiData(id, 7, 3, 0, 255, fenna);
                sd.flg |= Returned;
                SceneKit.ChangeSeat(gd, fenna, Setting.Doa.doa_Seizon, id, 7);
                int dreth = Seat(gd, DrethId);
                if ((ad.tuizuiP & (1 << DrethId)) != 0 && gd.IsSeat(dreth))
                {
                    gd.ChangeFriend(dreth, fenna, 0.8f, false);
                    gd.ChangeInsideTrust(dreth, fenna, 0.35f);
                }
                EngineersLean(gd, Seat(gd, CalderId));
                EngineersLean(gd, Seat(gd, ArdoId));
                gd.setAllBias = true;
                gd.makeRate = true;
                gd.clearKouho = true;
            },
            finish: static () => Data.sp?.ChangeBgmWithTrust());

        // 8, 9: after her return, Miro's and Drethmoor's word once each, closing a free-time talk with them.
        AfterTheReturn(71, MiroId, MiroSpoke, static (s, m) => s.AtCurrent().Say(72, 5, m, Me, V));
        AfterTheReturn(73, DrethId, DrethSpoke, static (s, d) => s.AtCurrent().Say(74, 5, d, Me, W | V).Say(75, 6, d, Me, V));

        // 10: a later free time: Fenna and Ardo in the sky lounge, once both believe in each other.
        NightPlacement(76, SkyLounge, static sd => Tonight.Pair(sd.targetP, sd.mainP),
            blockedBy: Tonight_ | MeetingOver, mark: Tonight_ | LoungePlaced,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                int fenna = sd.mainP, ardo = sd.targetP;
                if ((sd.flg & Returned) == 0 || !gd.IsSeat(ardo)
                    || !(gd.chara[fenna].p_rate[ardo] > 0f) || !(gd.chara[ardo].p_rate[fenna] > 0f)) ad.power = -1f;
            });

        // 11: the lounge: Ardo signs on to her ship on paper, and Fenna asks the player.
        Act(atPlace, label: 77, needs: af_First, forbids: ~af_First, sets: Bit(4), clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!InTheLounge(sd)) return;
                ad.targetP = sd.targetP;
                ad.mainP = sd.mainP;
                ad.power = 100f;
            },
            scene: TheLounge,
            after: static () => G.RegMemEvent(GalleryEvent, 4, 0, false));

        // 12, 13: the player's answer; 14: the engine's when the player gives none.
        LoungeAnswer(87, offered: true, friend: 0.3f, love: 0.05f,
            scene: static s => s.Show(s.T, 1, 0).Camera(0).WaitCamera(true, L0And20).Wait(0.6f)
                .FadeMusic(-1f, 0f, 0.8f, true).CrossFade(L0And20And35, 40, 0.4f, 0, wait: true, removeFrom: true)
                .UnloadPlace().Unload(Lounge).Unload(Pilot)
                .At(2).Say(88, 4, Me, s.T, W | N | C).Remove(SceneKit.WindowLayer).Wait(0.6f));
        LoungeAnswer(89, offered: true, friend: -0.3f, love: -0.1f,
            scene: static s => s.Show(s.T, 1, 0).Camera(0).WaitCamera(true, L0And20).Wait(0.4f)
                .FadeMusic(-1f, 0f, 2.5f, true).Se("se_ashioto_02", 0.7f)
                .CrossFade(L0And20And35, 40, 0.4f, 4, wait: true, removeFrom: true)
                .UnloadPlace().Unload(Lounge).Unload(Pilot)
                .At(2).Say(90, 4, Me, Nobody, W | N | C).StopSe().Remove(SceneKit.WindowLayer).Wait(0.4f));
        LoungeAnswer(91, offered: false, friend: 0f, love: 0f,
            scene: static s => s.FadeMusic(-1f, 0.4f, 2.5f)
                .CrossFade(L0And20And35, 40, 0.4f, 0, wait: true, removeFrom: true)
                .UnloadPlace().Unload(Lounge).Unload(Pilot)
                .At(2).Say(92, 4, Me, Nobody, W | N | C).FadeMusic(-1f, 0f, 2f, true)
                .Remove(SceneKit.WindowLayer).Wait(0.6f));

        // 15: a crew win with Fenna back, on the human side and awake with the player, takes the loop's end.
        EndTakeover(93, 9600, when: static (in scenarioData sd) =>
        {
            var gd = G;
            return Ravud.CheckEnd() == Ravud.end_CrewWin && gd.actionsDid.Count == 0 && LoopSteps.Awake(gd, Me)
                   && LoopSteps.Awake(gd, sd.mainP) && gd.chara[sd.mainP].i_yaku <= (int)Y.y_Murabito
                   && (sd.flg & Returned) != 0;
        });

        // 16: Fenna at the console after the win, and her question.
        Act(endScene, label: 94, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 10000,
            forceForward: true, select: OwnerFirstPhase(1f),
            scene: AtTheConsole,
            after: static () =>
            {
                var gd = G;
                gd.RegMemEvent(5, 2, 0, true);
                gd.RegMemEvent(5, 2, 3, true);
                gd.RegMemEvent(5, 2, 4, true);
            });

        // 17, 18: the player's answers; 19: her prompt again while the player gives none.
        Act(endScene, label: 99, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, priority: 10000,
            select: OwnerAnswer(0f),
            scene: SignOn,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                G.RegMemEvent(GalleryEvent, 5, 0, false);
                if (G.IsSeat(sd.mainP)) G.ChangeLove(sd.mainP, Me, 0.2f);
            });
        Act(endScene, label: 104, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, priority: 10000,
            select: OwnerAnswer(0f),
            scene: static s =>
            {
                int f = s.P;
                s.At(1).Say(105, 0, Me, f, W | C | V).Say(106, 6, f, Me, W | V).Say(107, 3, f, Me, W | N | V, Me)
                    .Say(108, 4, f, Me, W | N | V).Say(109, 0, f, Me, N | V);
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                G.RegMemEvent(5, 2, 6, true);
                if (G.IsSeat(sd.mainP)) G.ChangeLove(sd.mainP, Me, -0.1f);
            });
        RepeatingPrompt(endScene, 110, bound: 4, needs: af_Done, forbids: ~af_Done, select: OwnerFirstPhase(1f),
            scene: static s => s.At(1).Say(111, 0, s.P, Me, N | V), priority: 10000);

        // 20: the closing pictures, into the result.
        Act(endScene, label: 112, needs: Bit(2), forbids: ~(af_Done | Bit(2)), sets: Bit(3), clears: 0, priority: 10000,
            select: OwnerFirstPhase(1f),
            scene: static s =>
            {
                ClosingPictures(s);
                G.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                for (int scene = 6; scene <= 10; scene++) gd.RegMemEvent(GalleryEvent, scene, 0, false);
                gd.RegMemEvent(5, 2, 5, true);
                gd.baseData.gainExp += 200;
                if (gd.IsSeat(sd.mainP))
                {
                    gd.ChangeFriend(sd.mainP, Me, 1.05f, false);
                    gd.ChangeLove(sd.mainP, Me, 0.1f);
                }
                MarkInd(gd, IndEnding);
            },
            finish: static () =>
            {
                G.SetState(gs_Result);
                G.forwardNext = true;
            });
    }

    // ---- opening and closing -------------------------------------------------------------------------------------

    /// <summary>
    /// The first morning of a loop of nine or more with Fenna, Ardo, Miro, Quorl and Calder aboard; Miro and the player
    /// on the human side, Fenna on the crew or the guardian; her first four special notes known.
    /// </summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        var img = gd.baseData;
        if (img.day != 1 || img.totalNum < 9) return false;
        int fenna = Seat(gd, FennaId);
        if (fenna < 0 || Seat(gd, ArdoId) < 0 || Seat(gd, MiroId) < 0 || Seat(gd, QuorlId) < 0 || Seat(gd, CalderId) < 0)
            return false;
        int miro = Seat(gd, MiroId);
        if (!gd.IsSeat(fenna) || !gd.IsSeat(miro) || gd.chara.Count == 0) return false;
        if (gd.chara[miro].i_yaku > (int)Y.y_Murabito || gd.chara[Me].i_yaku > (int)Y.y_Murabito) return false;
        int role = gd.chara[fenna].i_yaku;
        if (role != (int)Y.y_Murabito && role != (int)Y.y_Kari) return false;
        return (gd.chara[fenna].allFlg & 0xFUL) == 0xFUL;
    }

    /// <summary>
    /// Closed when Fenna is attacked or put to sleep (missing keeps it open); at a decided loop kept only for the crew's
    /// win with the player and Fenna awake, Fenna on the human side and back among the crew.
    /// </summary>
    public override bool ShouldClose(GameData gd, ref scenarioData sd)
    {
        if (base.ShouldClose(gd, ref sd)) return true;
        int fenna = sd.mainP;
        if (gd.IsSeat(fenna) && fenna < 16 && ((gd.peopleFlg[2] | gd.peopleFlg[3]) & (1 << fenna)) != 0) return true;
        int state = gd.baseData.state;
        if (state != gs_EndAtMorning && state != gs_EndAtNight) return false;
        if (Ravud.CheckEnd() != Ravud.end_CrewWin || !LoopSteps.Awake(gd, Me) || !LoopSteps.Awake(gd, fenna)) return true;
        if (gd.chara[fenna].i_yaku > (int)Y.y_Murabito) return true;
        return (sd.flg & Returned) == 0;
    }

    /// <summary>Takes Fenna and Ardo, and the loop.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        int ardo = Seat(gd, ArdoId), fenna = Seat(gd, FennaId);
        if (gd.IsSeat(ardo)) gd.chara[ardo].scenarioFlg |= 1;
        if (gd.IsSeat(fenna)) gd.chara[fenna].scenarioFlg |= 1;
        gd.baseData.sce_flg |= sf_LoopOwned | sf_EventRunning;
        return true;
    }

    /// <summary>
    /// Lets the loop's events run again (the running mark cleared, whatever it was; the loop stays owned) and completes
    /// the event when Fenna's note is known by then.
    /// </summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        gd.baseData.sce_flg &= ~sf_EventRunning;
        if (gd.IsSeat(sd.mainP) && (gd.chara[sd.mainP].allFlg & (1UL << Note)) != 0)
            ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
        base.Close(gd, ref sd);
    }

    /// <summary>
    /// While day 1 lasts: Fenna, Ardo and Calder spared from the night's attack and from a false engineer's accusation,
    /// and the bug among Calder and Ardo never scanned by a computer engineer.
    /// </summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Open) == 0 || gd.baseData.day != 1) return;
        int calder = Seat(gd, CalderId);
        int spared = Tonight.SeatBit(sd.mainP) | Tonight.SeatBit(sd.targetP) | Tonight.SeatBit(calder);
        gd.peopleFlg[10] |= (ushort)spared;
        gd.peopleFlg[11] |= (ushort)spared;
        Unscanned(gd, calder);
        Unscanned(gd, sd.targetP);
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    public override float GetRate(GameData gd, ref scenarioData sd) => 1f;

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    public static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    /// <summary>When the seat is the bug, every computer engineer's suspicion weight on it is 0 (it is never scanned).</summary>
    private static void Unscanned(GameData gd, int bug)
    {
        if (!gd.IsSeat(bug) || gd.chara[bug].i_yaku != (int)Y.y_Fox) return;
        int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
        for (int s = 1; s < n; s++)
        {
            var c = gd.chara[s];
            if (c.i_yaku == (int)Y.y_Uranai && bug < c.yakuBias.Count) c.yakuBias[bug] = 0f;
        }
    }

    /// <summary>When the seat is the bug, every engineer but the player leans its suspicion toward it by 0.1.</summary>
    private static void EngineersLean(GameData gd, int bug)
    {
        if (!gd.IsSeat(bug) || gd.chara[bug].i_yaku != (int)Y.y_Fox) return;
        int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
        for (int s = 1; s < n; s++)
            if (gd.chara[s].i_yaku == (int)Y.y_Uranai) gd.ChangeYakuBias(s, bug, 0.1f);
    }

    /// <summary>The crew who see her back: bit n for each character id 1..14 aboard, awake and not exposed as hostile.</summary>
    public static ushort Followers(GameData gd)
    {
        int set = 0;
        for (int cid = 1; cid <= 14; cid++)
        {
            int s = Seat(gd, cid);
            if (!gd.IsSeat(s) || s >= 16) continue;
            if ((gd.peopleFlg[0] & (1 << s)) != 0 && (gd.peopleFlg[9] & (1 << s)) == 0) set |= 1 << cid;
        }
        return (ushort)set;
    }

    private static void MarkInd(GameData gd, int bits)
    {
        var ind = gd.baseData.sce_ind_flg;
        const int sid = 124;
        if (sid < ind.Length) ind[sid] = (ushort)(ind[sid] | bits);
    }

    private static void Friend(int seat, int toward, float value)
    {
        var gd = G;
        if (gd.IsSeat(seat) && gd.IsSeat(toward) && seat != toward) gd.ChangeFriend(seat, toward, value, false);
    }

    private static void Trust(int seat, int toward, float value)
    {
        var gd = G;
        if (gd.IsSeat(seat) && gd.IsSeat(toward) && seat != toward) gd.ChangeInsideTrust(seat, toward, value);
    }

    private static void Gallery(GameData gd, params (int Scene, int Picture, bool VariantOnly)[] pictures)
    {
        foreach (var (scene, picture, variant) in pictures) gd.RegMemEvent(GalleryEvent, scene, picture, variant);
    }

    // ---- the lab and the lounge: who is where -------------------------------------------------------------------------

    /// <summary>The lab tonight: placed there (and not for the lounge), Fenna where the player is.</summary>
    private static bool InLabTonight(in scenarioData sd) => (sd.flg & (Tonight_ | LoungePlaced)) == Tonight_ && InRoom(sd);

    /// <summary>The lab's first scene, with Miro awake or not.</summary>
    private static ActionContents._SelectUser InTheLab(bool miroAwake)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            int miro = Seat(G, MiroId);
            if (!InLabTonight(sd) || LoopSteps.Awake(G, miro) != miroAwake) return;
            ad.mainP = sd.mainP;
            ad.targetP = miro;
            ad.power = 100f;
        };

    /// <summary>The visit with Miro: the lab tonight, Miro awake.</summary>
    private static bool LabVisit(in scenarioData sd) => InLabTonight(sd) && LoopSteps.Awake(G, Seat(G, MiroId));

    /// <summary>The lounge tonight: placed for it, Fenna where the player is.</summary>
    private static bool InTheLounge(in scenarioData sd) => (sd.flg & (Tonight_ | LoungePlaced)) == (Tonight_ | LoungePlaced) && InRoom(sd);

    /// <summary>One of the three ends of the lounge: the player's command or the engine's draw, the meeting over.</summary>
    private void LoungeAnswer(int label, bool offered, float friend, float love, Action<SceneKit> scene)
        => Act(States(gs_AtPlace), label: label, offered: offered, needs: Bit(4), forbids: ~Bit(4), sets: Bit(5),
            clears: af_First,
            select: (ref scenarioData sd, ref actionData ad) =>
            {
                if (!InTheLounge(sd)) return;
                ad.targetP = sd.targetP;
                if (offered)
                {
                    ad.counterP = sd.mainP;
                    ad.power = 0f;
                }
                else
                {
                    ad.mainP = sd.mainP;
                    ad.power = 1f;
                }
            },
            scene: s =>
            {
                scene(s);
                G.forwardNext = true;
            },
            doAfter: (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                if (friend != 0f) Friend(sd.mainP, Me, friend);
                if (love != 0f && gd.IsSeat(sd.mainP)) gd.ChangeLove(sd.mainP, Me, love);
                sd.flg |= MeetingOver;
                MarkInd(gd, IndLounge);
            },
            finish: BackToTheNight);

    /// <summary>
    /// A word after her return, once: the free-time talk with that person closed by their line (power 100 only for that
    /// person, after the return, before the word was given).
    /// </summary>
    private void AfterTheReturn(int label, int charaId, ushort mark, Action<SceneKit, int> lines)
        => Act(States(gs_AtPlace), label: label, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, priority: 10,
            select: (ref scenarioData sd, ref actionData ad) =>
            {
                if (!TalkPartner(out int talked)) return;
                ad.mainP = talked;
                ad.targetP = Me;
                if ((sd.flg & (Returned | mark)) == Returned && talked == Seat(G, charaId)) ad.power = 100f;
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                int who = ad.mainP;
                G.peopleFlg[6] |= (ushort)Tonight.SeatBit(who);
                lines(Scene(sd, ad), who);
            },
            doAfter: (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                sd.flg |= mark;
                int who = ad.mainP;
                if (!gd.IsSeat(who)) return;
                gd.GainKelm(who, 0.0005f);
                gd.chara[who].scenarioRes = Math.Min(gd.chara[who].scenarioRes + 0.03f, 1f);
            },
            finAtHere: (ref scenarioData sd, ref actionData _) =>
            {
                BackToTheNight();
                Scene(sd).CrossFade(L0And20And50, 50002, 0.25f, 0, wait: false, removeFrom: true).UnloadPlace()
                    .WaitFade(true, true, 50002);
            });

    // ---- the scenes ----------------------------------------------------------------------------------------------------

    /// <summary>A part of the lab's picture shown under a fading copy of it (the part before hidden, when there is one).</summary>
    private static SceneKit Turn(SceneKit s, uint hide, uint show, bool settle = false)
    {
        s.CrossFade(L0, 30, 0.25f, 0, wait: false, removeFrom: false);
        if (hide != uint.MaxValue) s.Sprite(0, hide, false);
        s.Sprite(0, show, true).Wait(0.4f).WaitFade(true, true, 30);
        return settle ? s.Wait(0.2f) : s;
    }

    private const uint None = uint.MaxValue;

    /// <summary>Action 1: the console on the first morning, Calder's complaint, and Fenna gone.</summary>
    private static void WalkOut(SceneKit s)
    {
        var gd = G;
        int fenna = s.P, ardo = s.T, calder = s.Counter, quorl = Seat(gd, QuorlId), miro = Seat(gd, MiroId);
        s.Wait(0.4f)
            .At(1).Say(2, 0, calder, Nobody, W | N | C | V)
            .Say(3, 4, calder, fenna, N | V)
            .Music("bgm10", 0.8f, 0.85f).TextWait()
            .At(2).Say(4, 2, fenna, calder, W | V)
            .At(1).Say(5, 0, calder, fenna, W | V)
            .At(2).Say(6, 4, fenna, calder, W | V)
            .At(1).Say(7, 2, calder, fenna, W | V)
            .At(0).Say(8, 1, ardo, calder, W | V)
            .At(2).Say(9, 3, fenna, ardo, W | V)
            .FadeMusic(-1f, 0f, 3.5f, true)
            .Se("se_ashioto_03", 0.7f)
            .CrossFade(L0And20, 30, 0.4f, 0, wait: true, removeFrom: true)
            .Wait(0.4f).StopSe().Se("se_jidoudoa", 0.7f).Wait(0.4f)
            .Do(() => SceneKit.ChangeSeat(G, fenna, Setting.Doa.doa_Fumei, 124, 1), endFrame: false)
            .Backdrop(endFrame: false, cover: 30)
            .Show(quorl, 5, 2).Clip(L0And20, QuorlView, 0f, 1f)
            .CrossFade(L30, 31, 0.6f, 0, wait: true, removeFrom: true)
            .At(2).Say(10, 3, quorl, Nobody, W | N | C | V)
            .At(0).Say(11, 5, miro, Nobody, V)
            .WaitLine(0, endFrame: false)
            .Music("bgm01", 1.2f, 1f).TextWait()
            .At(1);
        gd.forwardNext = true;
    }

    /// <summary>Action 3: the lab's door, then Fenna among her records, talking to the player alone.</summary>
    private static void AloneInTheLab(SceneKit s)
    {
        int fenna = s.P;
        s.UnloadPlace().Load(Door).Wait(0.45f).WaitLoad().Se("se_jidoudoa")
            .FullPicture(Door, endFrame: false).OpenScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, endFrame: true)
            .CrossFade(PlaceCovers, 50003, 0.3f, 0, wait: true, removeFrom: true)
            .Load(Atlas).Wait(0.4f).Music("bgm14", 1.6f, 0.85f).Wait(1.2f).WaitLoad().Se("se_ashioto_02", 0.6f)
            .CrossFade(L0, 30, 0.4f, 0, wait: true, removeFrom: true).Unload(Door)
            .PackedPicture(0, Atlas, AtlasSprite, endFrame: true, cover: 30)
            .Visible(0, true, 0).Wait(0.8f).StopSe()
            .CrossFade(L30, 31, 0.6f, 0, wait: true, removeFrom: true).Wait(0.2f)
            .At(1).Say(15, 7, fenna, Me, W | N | C, Me);
        Turn(s, None, 10, settle: true).Say(16, 5, fenna, Me, W | N | C);
        Turn(s, 10, 20).Say(17, 5, fenna, Me, W | N | C);
        Turn(s, 20, 30).Say(18, 7, fenna, Me, W | N | C, Me)
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 3.5f, true)
            .CloseScene(Atlas, seconds: 1f, wait: 0f).WaitFade(true, true, 40002).Wait(0.4f);
        G.forwardNext = true;
    }

    /// <summary>Action 4: Miro in the corridor, the lab's door, and Fenna among her records with Miro beside her.</summary>
    private static void WithMiroInTheLab(SceneKit s)
    {
        int fenna = s.P, miro = Seat(G, MiroId);
        s.UnloadPlace().LoadPlace(Corridor, setPlaceData: false).Wait(0.45f).WaitLoad()
            .Step(static _ =>
            {
                LoopSteps.OpenDayScreens();
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(miro, 0, 1)
            .CrossFade(PlaceCovers, 50003, 0.3f, 0, wait: true, removeFrom: true)
            .At(1).Say(20, 0, miro, Me, N | C | V, Me).WaitText(press: false).Music("bgm03", 0f, 0.85f).TextWait()
            .Say(21, 0, miro, Me, W | V).Say(22, 5, miro, Me, W | N | V)
            .FadeMusic(-1f, 0f, 0.6f, true).Se("se_ashioto_02", 0.6f)
            .CrossFade(L0And20, 30, 0.4f, 4, wait: true, removeFrom: true)
            .UnloadPlace().Load(Door).Wait(0.8f).WaitLoad().StopSe().Se("se_jidoudoa")
            .FullPicture(Door, endFrame: true, cover: 30)
            .CrossFade(L30, 31, 0.4f, 4, wait: true, removeFrom: true)
            .Load(Atlas).Wait(0.4f).Music("bgm14", 1.6f, 1f).Wait(1.2f).WaitLoad().Se("se_ashioto_02", 0.6f)
            .CrossFade(L0, 30, 0.4f, 0, wait: true, removeFrom: true).Unload(Door)
            .PackedPicture(0, Atlas, AtlasSprite, endFrame: true, cover: 30)
            .Visible(0, true, 0).LoadPlace(Lab, setPlaceData: false).Wait(0.8f).WaitLoad().StopSe()
            .CrossFade(L30, 31, 0.6f, 0, wait: true, removeFrom: true).Wait(0.2f)
            .At(1).Say(23, 7, fenna, Nobody, W | N | C, Me);
        Turn(s, None, 10, settle: true).Say(24, 5, fenna, Nobody, W | N | C);
        Turn(s, 10, 20).Say(25, 5, fenna, Nobody, W | N | C).Copy(L0, 30, removeFrom: true);
        MiroSpeaks(s, miro, 0).Say(26, 5, miro, fenna, W | N | C);
        FennaAtHerScreens(s, 40).At(1).Say(27, 5, fenna, Nobody, W | N | C).Copy(L0, 30, removeFrom: true);
        MiroSpeaks(s, miro, 5).Say(28, 5, miro, fenna, W | N | C).Say(29, 0, miro, fenna, W | N);
        FennaAtHerScreens(s, 50, settle: false).At(1).Say(30, 5, fenna, Nobody, W | N | C);
        Turn(s, 50, 10).Say(31, 5, fenna, Nobody, W | N | C);
        Turn(s, 10, 20).Say(32, 5, fenna, Nobody, N | C);
    }

    /// <summary>Miro in the lab beside her: the backdrop from under the copy at 30, Miro on the right.</summary>
    private static SceneKit MiroSpeaks(SceneKit s, int miro, int face)
        => s.Backdrop(endFrame: true)
            .Show(miro, face, 2).Clip(L0And20, MiroView, 0f, 1f)
            .CrossFade(L30, 31, 0.4f, 4, wait: true, removeFrom: true)
            .At(2);

    /// <summary>Fenna at her screens again with part <paramref name="part"/> of the picture, from under a copy of the room.</summary>
    private static SceneKit FennaAtHerScreens(SceneKit s, uint part, bool settle = true)
    {
        s.Copy(L0And20, 30, removeFrom: true)
            .PackedPicture(0, Atlas, AtlasSprite, endFrame: true)
            .Visible(0, true, 0).Visible(part, true, 0)
            .Clip(L0, FennaView, 0f, 1f)
            .CrossFade(L30, 31, 0.4f, 2, wait: true, removeFrom: true);
        return settle ? s.Wait(0.2f) : s;
    }

    /// <summary>Action 5: the player stands by her; Miro will stay with her, and they leave the lab.</summary>
    private static void StandBy(SceneKit s)
    {
        int fenna = s.Counter, miro = Seat(G, MiroId);
        s.Clip(L0, WholeView, 0.4f, -2.5f)
            .At(1).Say(34, 0, Me, fenna, W | N | C)
            .CrossFade(L0, 30, 0.25f, 0, wait: false, removeFrom: false).Sprite(0, 20, false).Sprite(0, 50, true)
            .Clip(L0, FennaView, 0.4f, -2.5f, wait: false).Wait(0.4f).WaitCamera(true, L0).WaitFade(true, true, 30)
            .Say(35, 5, fenna, Me, W | N | C, Me)
            .Copy(L0, 30, removeFrom: true);
        MiroSpeaks(s, miro, 0).Say(36, 5, miro, fenna, W | N | C);
        FennaAtHerScreens(s, 40, settle: false).At(1).Say(37, 5, fenna, Nobody, W | N | C);
        Turn(s, 40, 60).Say(38, 5, fenna, Nobody, W | N | C);
        Turn(s, 60, 40).Say(39, 5, fenna, Nobody, W | N | C)
            .Copy(L0, 30, removeFrom: true).Unload(Atlas);
        MiroSpeaks(s, miro, 5).Wait(0.2f).Say(40, 5, miro, Me, W | N | C, Me)
            .FadeMusic(-1f, 0f, 4.5f, true).Se("se_ashioto_02", 0.6f)
            .CrossFade(L0And20, 30, 0.4f, 0, wait: true, removeFrom: true)
            .UnloadPlace().Load(Door).Wait(0.8f).WaitLoad().StopSe()
            .FullPicture(Door, endFrame: true, cover: 30)
            .CrossFade(L30, 31, 0.6f, 0, wait: true, removeFrom: true).Wait(1f).Se("se_jidoudoa")
            .Remove(SceneKit.WindowLayer)
            .CrossFade(L0, 30, 0.25f, 2, wait: true, removeFrom: true).Unload(Door).Wait(0.4f);
        G.forwardNext = true;
    }

    /// <summary>Action 6: Miro leaves her be, and Fenna stays behind her screens.</summary>
    private static void LeftHidden(SceneKit s)
    {
        int fenna = s.P, miro = Seat(G, MiroId);
        s.Copy(L0, 30, removeFrom: true);
        MiroSpeaks(s, miro, 0).Say(42, 5, miro, s.Counter, W | N | C);
        FennaAtHerScreens(s, 40, settle: false).At(1).Say(43, 5, fenna, Nobody, W | N | C)
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 3.5f, true)
            .CrossFade(L0And50, 50001, 0.6f, 0, wait: false, removeFrom: true).UnloadPlace().Unload(Atlas)
            .WaitFade(true, true, 50001).Wait(0.4f);
        G.forwardNext = true;
    }

    private static bool Follows(ushort followers, int charaId) => (followers & (1 << charaId)) != 0;

    /// <summary>Action 7: the report with Fenna back, Calder's questions, her records and the application, her note.</summary>
    private static void TheReturn(SceneKit s, ushort followers)
    {
        var gd = G;
        int fenna = s.P, ardo = s.T, calder = s.Counter;
        var display = Data.sp?.m_rs?.m_displaySize;
        var size = new Vector2(display?.width ?? 960, display?.height ?? 540);
        s.At(1).Say(45, 0, Me, Nobody, W | N | C | V)
            .Say(46, 1, fenna, Me, W | V, Me)
            .At(0).Say(47, 3, calder, fenna, V).Music("bgm10", 0.2f, 0.85f).TextWait()
            .At(1).Say(48, 3, fenna, calder, W | V)
            .At(0).Say(49, 4, calder, fenna, W | V).FadeMusic(-1f, 0f, 0.35f, true)
            .At(1).Say(50, 2, fenna, calder, W | V).Music("bgm00", 1.2f, 0.85f);
        if (Follows(followers, MiroId)) s.At(2).Say(51, 4, Seat(gd, MiroId), fenna, W | V);
        s.At(0).Say(52, 1, ardo, fenna, W | V)
            .At(1).Say(53, 0, fenna, Nobody, V).TextWait()
            .At(0).Say(54, 5, ardo, Nobody, V).Load(Papers).WaitLoad().TextWait()
            .CrossFade(L0And20, 30, 0.25f, 0, wait: false, removeFrom: false).Hide()
            .PortraitPicture(10000, Papers, endFrame: false, pos: 1)
            .Camera(1).WaitCamera(true, L0And20).WaitFade(true, true, 30)
            .FadeMusic(0f, 0.35f, 1.4f).Se("se_se_03")
            .At(1).Say(55, 0, fenna, ardo, N | V).TextWait()
            .CrossFade(L0And20, 30, 0.25f, 0, wait: false, removeFrom: false).Visible(10000, false)
            .Show(ardo, 3, 0).Camera(0).Load(Record).WaitLoad().WaitCamera(true, L0And20).WaitFade(true, true, 30)
            .At(0).Say(56, 3, ardo, Nobody, W | V)
            .FadeMusic(-1f, 0f, 1.2f, true).Camera(-1)
            .OpenScreen(Setting.Screen.s_VoskMes, 35, endFrame: true)
            .WaitCamera(true, L0And20).Wait(0.25f).Se("se_square")
            .Do(static () =>
            {
                var sp = Data.sp!;
                sp.SetScreen(Setting.Screen.s_none, 40, false);
                if (!sp.m_sb.TryGetValue(40, out var scr)) return;
                scr.SetTexture(0, scr.transform, 0, Record);
                if (scr.m_spriteMap.TryGetValue(0, out var picture)) picture.SetVisible(true);
                scr.SetAlphaCoeff(0f);
                scr.SetFade(0.35f, 1f, 0, 0f, -1, false);
            }, endFrame: false)
            .Clip(L40, new Vector4(0f, 0f, size.X, size.Y), 0.35f, -4f, wait: true,
                from: new Vector4(0f, -30000f, size.X, size.Y + 60000f), skip: false)
            .WaitFade(false, true, 40).Remove(SceneKit.Portraits).Remove(0).Unload(Papers).Wait(1f)
            .Music("bgm23", 0f, 0.8f)
            .At(1).Say(57, 0, Guide, Nobody, W | N | C).Say(58, 0, Guide, Nobody, W | N | C)
            .Backdrop(endFrame: false)
            .Show(calder, 5, 0).Clip(L0And20, CalderView, 0f, 1f)
            .CrossFade(L35And40, 41, 0.1f, 0, wait: true, removeFrom: true).Unload(Record)
            .At(0).Say(59, 5, calder, fenna, W | N | C | V);
        if (Follows(followers, IkoId)) s.At(2).Say(60, 4, Seat(gd, IkoId), calder, W | V);
        s.At(1).Say(61, 3, fenna, Nobody, W | V);
        if (Follows(followers, DovanId)) s.At(2).Say(62, 5, Seat(gd, DovanId), fenna, W | V);
        else if (Follows(followers, QuorlId)) s.At(2).Say(63, 4, Seat(gd, QuorlId), fenna, W | V);
        s.At(1).Say(64, 5, fenna, Nobody, W | V).Music("bgm03", 0.4f, 1f)
            .Say(65, 1, fenna, Nobody, W | N | V)
            .At(0).Say(66, 4, calder, fenna, W | V)
            .At(1).Say(67, 0, fenna, Nobody, W | V)
            .At(0).Say(68, 0, calder, fenna, W | V).FadeMusic(-1f, 0f, 1.8f, true)
            .Camera(-1)
            .SpecialNote(fenna, Note, 69, endFrame: false, exp: 50)
            .WaitFade(true, true, 40002).Wait(0.4f)
            .At(1);
    }

    /// <summary>Action 11: Fenna and Ardo in the sky lounge, his name on her ship's papers, and her question.</summary>
    private static void TheLounge(SceneKit s)
    {
        int fenna = s.P, ardo = s.T;
        s.Wait(0.45f).Se("se_jidoudoa")
            .Step(static _ =>
            {
                LoopSteps.OpenDayScreens();
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(ardo, 0, 0).Show(fenna, 2, 2)
            .CrossFade(PlaceCovers, 50003, 0.3f, 0, wait: true, removeFrom: true).Wait(0.4f)
            .At(2).Say(78, 2, fenna, ardo, W | V)
            .At(0).Say(79, 1, ardo, fenna, V).Music("bgm09", 0f, 0.8f).TextWait()
            .Say(80, 6, ardo, fenna, N | V).Load(Pilot).WaitLoad().TextWait()
            .CrossFade(L0And20, 30, 0.25f, 0, wait: false, removeFrom: false).Hide()
            .PortraitPicture(10000, Pilot, endFrame: false, pos: 2)
            .Camera(2).WaitCamera(true, L0And20).WaitFade(true, true, 30)
            .At(2).Say(81, 2, fenna, ardo, W | N | C | V)
            .CrossFade(L0And20, 30, 0.25f, 0, wait: false, removeFrom: false).Visible(10000, false)
            .Show(ardo, 1, 0).Camera(0).WaitCamera(true, L0And20).WaitFade(true, true, 30)
            .At(0).Say(82, 1, ardo, fenna, W | N | C | V)
            .At(2).Say(83, 3, fenna, Nobody, V, Me)
            .WaitLine(0, endFrame: false)
            .CrossFade(L0And20, 30, 0.25f, 0, wait: false, removeFrom: false).Hide().Show(fenna, 4, 2)
            .WaitFade(true, true, 30).TextWait()
            .Say(84, 5, fenna, Me, W | N | V)
            .FadeMusic(0f, 0.8f, 1f)
            .GuideVoice(35, endFrame: true, resetCamera: false, wait: 0.4f, skip: true)
            .Show(ardo, 1, 0)
            .Say(85, 5, Guide, Me, C | V).Load(Lounge).WaitLoad().TextWait()
            .CrossFade(L0And20, 30, 0.25f, 0, wait: false, removeFrom: false).Hide()
            .PortraitPicture(10010, Lounge, endFrame: false, pos: 2)
            .Camera(2).WaitCamera(true, L0And20).WaitFade(true, true, 30)
            .Say(86, 2, fenna, Me, N | C | V);
    }

    /// <summary>Action 16: the console after the win: the dialog, Fenna's figure, her question.</summary>
    private static void AtTheConsole(SceneKit s)
    {
        int fenna = s.P;
        s.LoadPlace(MainConsole).WaitLoad()
            .Notice(95, 1)
            .Load(Figure).WaitLoad()
            .CloseUpFigure(fenna, Figure, endFrame: true, cover: 50000, window: true)
            .Show(fenna, 0, 1).Clip(L0And20, CloseView, 0f, 1f)
            .CrossFade(Black, 50003, 0.7f, 0, wait: true, removeFrom: true)
            .At(1).Say(96, 0, fenna, Me, N | C | V).Music("bgm18", 0f, 0.75f).TextWait().Wait(0.2f)
            .Say(97, 4, fenna, Me, N | V, Me).TextWait()
            .Say(98, 3, fenna, Me, N | V);
    }

    /// <summary>Action 17: the player signs on; the picture of their hands, and Fenna again.</summary>
    private static void SignOn(SceneKit s)
    {
        int fenna = s.P;
        s.At(1).Say(100, 0, Me, fenna, C | V).Load(Hands).WaitLoad().TextWait()
            .CrossFade(L0And20, 30, 0.2f, 0, wait: false, removeFrom: true).WaitFade(true, true, 30)
            .FadeMusic(-1f, 1f, 0.4f)
            .FullPicture(Hands, endFrame: false, cover: 30)
            .CrossFade(L30, 31, 0.4f, 0, wait: true, removeFrom: true).Wait(0.2f)
            .Say(101, 7, fenna, Me, W | N | C)
            .CrossFade(L0, 30, 0.25f, 0, wait: false, removeFrom: true).Unload(Hands).WaitFade(true, true, 30).Wait(0.1f)
            .CloseUpFigure(fenna, Figure, endFrame: true, cover: 30)
            .Show(fenna, 4, 1).Clip(L0And20, CloseView, 0f, 1f)
            .CrossFade(L30, 31, 0.45f, 0, wait: true, removeFrom: true)
            .Say(102, 4, fenna, Me, W | N | C | V)
            .Say(103, 0, fenna, Me, N | V);
    }

    /// <summary>Action 20: the guide's closing lines over the pictures of the ship going on, and the last dialog.</summary>
    private static void ClosingPictures(SceneKit s)
    {
        int fenna = s.P;
        s.FadeMusic(-1f, 0.35f, 1.5f).GuideVoice(35, endFrame: true, resetCamera: false, wait: 0.4f, skip: true)
            .At(1).Say(113, 5, Guide, Nobody, C | V).Load(FirstClosing).WaitLoad().TextWait()
            .FadeMusic(-1f, 0f, 0.4f, true)
            .CrossFade(L0And20And35, 30, 0.2f, 0, wait: false, removeFrom: true).UnloadPlace().Unload(Figure)
            .WaitFade(true, true, 30)
            .FullPicture(FirstClosing, endFrame: false, cover: 30).CrossFade(L30, 31, 0.4f, 0, wait: true, removeFrom: true)
            .Wait(0.4f);
        string shown = FirstClosing;
        foreach (var (row, byFenna, next, seconds, type) in Closing)
        {
            bool last = row == Closing[^1].Row;
            s.Say(row, 5, byFenna ? fenna : Guide, Nobody, N | C);
            if (row == Closing[0].Row) s.Music("bgm23", 5f, 0.7f);
            s.Load(next).WaitLoad().TextWait()
                .CrossFade(L0, 30, seconds, type, wait: false, removeFrom: true).Unload(shown).WaitFade(true, true, 30);
            if (last) s.Wait(0.4f).FadeMusic(-1f, 1f, 1.2f);
            s.FullPicture(next, endFrame: false, cover: 30)
                .CrossFade(L30, 31, last ? 1.2f : seconds, type, wait: true, removeFrom: true)
                .Wait(last ? 0.4f : 0.2f);
            shown = next;
        }
        s.Say(118, 5, fenna, Nobody, N | C).TextWait()
            .FadeMusic(-1f, 0.4f, 1f).Wait(0.05f, false).Wait(0.35f)
            .Notice(119, 1)
            .Wait(0.3f).FadeMusic(-1f, 0f, 3.5f, true)
            .CrossFade(L0And50, 30, 1.5f, 0, wait: false, removeFrom: true).Unload(shown).WaitFade(true, true, 30)
            .Wait(0.5f);
    }
}
