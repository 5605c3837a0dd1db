/*
 * Registers, in SetParam, a chain of scripted actions for one tutorial loop; a select method
 * decides whether an action may play now, and its doIt, doAfter and finAtHere then build the scene
 * and move the game state on. ArdoAndTelvari stores two seats in the record right after the deal,
 * and later actions read them from there. Marks in the record's flags order the night talk and the
 * day-2 claim. The claim passes its results on through the action record: SummingUp reads them
 * back through OurClaim and ClaimSettled through its own argument, so the summing-up has to come
 * before the settlement.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

/// <summary>
/// The tenth loop brings in the doctor: eleven aboard, Ardo always the doctor, the player crew, Telvari one time in four
/// a Kelmir. The first morning shows Ardo waking the player and Telvari, the ship's voice and a talk at the console;
/// through day 1 the player and Ardo are shielded. After the first vote the cold-sleep room replaces the ordinary cold
/// sleep and Ardo speaks there; in the night's free time Ardo waits in that room for a talk. On day 2 Ardo speaks in the
/// report, claims the doctor at the discussion's start with what he learned of the one put to sleep, a crew member
/// answers, the discussion's counter-claims may follow, and Ardo sums up. The record's main person is Ardo's seat, its
/// target Telvari's.
/// </summary>
public class TutorialLoop10Scenario : TutorialFrame
{
    /// <summary>
    /// These are character ids, not seats: Seat turns one into a seat of the present loop. Ardo,
    /// for instance, has id 10 but stands at index 9 of Loop10People.
    /// </summary>
    public const int MiroId = 11, VesaId = 1, IkoId = 2, DovanId = 3, FennaId = 4, DrethmoorId = 5, WyloId = 6, PyrelId = 8,
        ArdoId = 10, TelvariId = 14;

    /// <summary>The record's marks: Ardo placed in the cold-sleep room for the first night, the night talk running, the
    /// doctor's claim over.</summary>
    public const ushort ArdoPlaced = 0x1000, NightTalk = 0x400, ClaimOver = 0x2000;

    /// <summary>A draw below this makes Telvari a Kelmir.</summary>
    public const float TelvariBound = 0.25f;

    /// <summary>The cold-sleep room, the place Ardo waits at on the first night.</summary>
    public const byte ColdSleepPlace = 9;

    /// <summary>The doctor's mark of the roles the player has been introduced to.</summary>
    public const ulong DoctorKnown = 1UL << (int)Y.y_Reibai;

    /// <summary>
    /// The role as an int, the form that the claim helpers and the action's type take.
    /// </summary>
    private const int Doctor = (int)Y.y_Reibai;

    /// <summary>
    /// Deal takes the head count from this list's length, eleven here, so adding or dropping an id
    /// also changes the size of the loop. An id looked up by a scene but absent here would give
    /// seat -1.
    /// </summary>
    public static readonly int[] Loop10People = [0, MiroId, VesaId, IkoId, DovanId, FennaId, DrethmoorId, WyloId, PyrelId, ArdoId, TelvariId];

    /// <summary>
    /// Together with the two Kelmir these counts fill six of the eleven places. Deal zeroes counts
    /// 1 to 8 before writing them, so a role left out here starts from zero.
    /// </summary>
    private static readonly (Y Role, int Count)[] Loop10Roles = [(Y.y_Uranai, 1), (Y.y_Kari, 1), (Y.y_Kyojin, 1), (Y.y_Reibai, 1)];

    /// <summary>The cast with Telvari a Kelmir or dealt like anyone else.</summary>
    public static Cast Loop10Cast(bool telvariKelmir) => new(
        People: Loop10People,
        Kelmir: 2,
        Roles: Loop10Roles,
        Forced: telvariKelmir
            ? [(0, Y.y_Murabito), (ArdoId, Y.y_Reibai), (TelvariId, Y.y_Ravud)]
            : [(0, Y.y_Murabito), (ArdoId, Y.y_Reibai)]);

    /// <summary>Who answers Ardo's claim, in this order: the first awake who has not spoken in the phase.</summary>
    public static readonly (int Id, int Row, int Face)[] Reactors = [(IkoId, 37, 5), (DovanId, 38, 0), (DrethmoorId, 39, 6), (PyrelId, 40, 5)];

    private const Line W = Line.W, N = Line.N, C = Line.C;

    /// <summary>
    /// Layer lists for the fades, covers and camera moves. A WaitFade has to name the layer its
    /// fade was given: a CrossFade onto 30 is waited for with Cover30. The arrays are shared
    /// between scenes, so writing to an element would change them all.
    /// </summary>
    private static readonly uint[] Back = { 0 }, BackAndPortraits = { 0, SceneKit.Portraits }, Cover30 = { 30 }, Cover31 = { 31 },
        Fade50001 = { 50001 }, Fade50002 = { 50002 }, DayLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer },
        TalkLayers = { 0, SceneKit.Portraits, 30, SceneKit.WindowLayer }, Telvari18 = { 0, 18 }, Both18 = { 0, 18, SceneKit.Portraits },
        Picture1020 = { 10, SceneKit.Portraits }, Black50000 = { 50000 };

    /// <summary>
    /// Read anew at each use, so nothing here holds on to game data that Data.gd no longer points
    /// to.
    /// </summary>
    private static GameData G => Data.gd;

    /// <summary>
    /// The order of registration matters: counted from 0 the claim is action 9, the number that
    /// ClaimSettled and OurClaim pass as a literal. An action inserted ahead of it means changing
    /// both.
    /// </summary>
    public override void SetParam(int sid)
    {
        // Has to come first, since it binds the tutorial's entry and its text sheet, from which
        // the labels and lines below are taken.
        FrameHeader(sid);
        // Without a companion the frame's CalcBias returns at once, and the player would lose the
        // day-1 floor as well.
        CompanionId = ArdoId;

        // The claim and the summing-up may play in a revote as well as in the first discussion.
        ulong scene = States(gs_MorningScene), talk = States(gs_Discussion, gs_Revote);
        // The cast is passed as a function, so the draw is made when action 0 plays and not at
        // registration. A draw of 0.24 forces Telvari to be a Kelmir and 0.25 does not; unforced,
        // the deal may still make Telvari one, so the scenes look at the dealt role and not at the
        // draw.
        Casting(static () => Loop10Cast(Util.GetRandF() < TelvariBound), ArdoAndTelvari);
        MorningHook(WakingOpening);
        // 2, 3: the first morning.
        Act(scene, label: 2, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // Returning before power is set is how the selects here decline to play.
                if (!OwnsFirstPhase(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            doIt: MorningScene, doAfter: MorningGallery);
        Act(scene, label: 17, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var img = G.baseData;
                // OwnsFirstPhase accepts phase 0 only, so the second phase of the morning spells
                // out its own gate: the record still owns the state, the day is at most 1 and the
                // phase is 1.
                if ((sd.flg & sof_StateOwner) == 0 || img.day > 1 || img.phase != 1) return;
                ad.mainP = Me;
                ad.power = 1f;
            },
            doIt: AtTheConsole,
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                G.SetState(gs_Discussion, ref sd);
                Data.sp.HideInterface(SceneKit.WindowLayer, true);
                Data.sp.SetNormalClipAnim(-1);
            });
        // 4, 5: the cold-sleep room after the first vote.
        AfterVoteScene(21, static (in scenarioData _) => G.baseData.day <= 1, static s => s.ColdSleepRoom(ColdSleepPlace));
        Act(States(gs_VoteScene), label: 22, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsFirstPhase(sd)) return;
                ad.power = 1f;
                ad.type = 0;
                // ArdoInTheRoom takes its speaker from the action and not from the record, so the
                // seat is copied over here.
                ad.mainP = sd.mainP;
            },
            doIt: ArdoInTheRoom, finAtHere: IntoTheNight);
        // 6, 7: Ardo waits in the cold-sleep room for the first night's talk.
        Act(States(gs_FreeTime), label: 25, needs: Bit(0), forbids: ~Bit(0), sets: 0, clears: Bit(0), priority: 1000, forceForward: true,
            select: PlaceArdoSelect, doIt: PlaceArdo, finish: static () => G.forwardNext = true);
        // Reached only if the player goes to the room: NightTalkSelect compares Ardo's place with
        // the player's. Unlike the placing action, this one sets bit 1.
        Act(States(gs_AtPlace), label: 26, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0),
            select: NightTalkSelect, doIt: NightTalkScene, finAtHere: EndOfTheNightTalk);
        // 8 to 10: the doctor's lessons on day 2.
        Act(States(gs_Report), label: 32, needs: Bit(0, 63), forbids: 0x3FFFFFFFFFFFFFFEUL, sets: 0, clears: Bit(0), priority: 10,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // Plays only while nothing has been done yet in the report phase of day 2, so that
                // Ardo speaks first.
                if (G.baseData.day != 2 || Done != 0) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            scene: static s => s.At(G.GetNextPos()).Say(33, 1, s.P, Nobody),
            doAfter: static (ref scenarioData _, ref actionData _) => G.SetState(gs_Discussion),
            finAtHere: static (ref scenarioData _, ref actionData _) => Data.sp.SetNormalClipAnim(-1));
        // Sets bit 4, which the summing-up below needs, so the summing-up can only follow a claim
        // in the chain.
        Act(talk, needs: Bit(0), forbids: ~Bit(0), sets: Bit(4), clears: Bit(0), priority: 10000,
            select: ClaimSelect, doIt: Claim, doAfter: ClaimSettled,
            finAtHere: static (ref scenarioData _, ref actionData _) => Data.sp.SetNormalClipAnim(-1),
            needSelect: 0, name: Label(34), nissi: Label(43));
        // The forbidding mask leaves bits 4, 5 and 56 to 59 free, so the action can still play
        // when those are set beside the bit 4 it needs. It then sets bits 0 to 59.
        Act(talk, label: 44, needs: Bit(4), forbids: 0xF0FFFFFFFFFFFFCFUL, sets: 0x0FFFFFFFFFFFFFFFUL, clears: 0, priority: 5,
            select: SummingUpSelect, doIt: SummingUp);
    }

    /// <summary>The seat of a cast member (-1 when the id is not of this loop).</summary>
    private static int Seat(int charaId) => SeatOf(G, charaId);

    /// <summary>
    /// The seat test comes first, so that -1 for a missing person never indexes the list.
    /// </summary>
    private static bool Awake(int seat) => G.IsSeat(seat) && G.chara[seat].doa == 0;

    /// <summary>
    /// The cast to uint turns -1 into a huge number, so a missing seat gives an empty mask, as does
    /// a seat from 16 up. Seat 3 gives 8.
    /// </summary>
    private static ushort BitOf(int seat) => (uint)seat < 16u ? (ushort)(1 << seat) : (ushort)0;

    // ---- 0: the cast --------------------------------------------------------------------------------------------------------

    /// <summary>Ardo and Telvari become the record's people; Telvari's friendship and trust toward the player rise toward
    /// 1.5 and 0.6 (or a little when already higher).</summary>
    private static void ArdoAndTelvari(ref scenarioData sd, ref actionData _)
    {
        var gd = G;
        // Runs as the step after the deal, because character ids have no seats of this loop before
        // it.
        sd.mainP = Seat(ArdoId);
        sd.targetP = Seat(TelvariId);
        // At a friendship of 1.2 a rise of 0.3 is asked for, at 1.8 the fixed 0.1. Trust below
        // works alike: 0.5 asks for 0.1 and 0.7 for 0.05.
        RaiseFriendship(gd, sd.targetP, 1.5f, 0.1f);
        RaiseTrust(gd, sd.targetP, 0.6f, 0.05f);
    }

    /// <summary>
    /// The frame's day-1 pins (the player and Ardo kept out of the voters' lead, nobody's trust in the player below 0.5),
    /// then the night's attack passing both over and nobody's trust in Ardo below 0.45. Nothing from day 2 on.
    /// </summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        // Set before the base call, which reads it for the player's row and, as CompanionFloor
        // stays negative, for Ardo's too.
        Floor = 0.5f;
        base.CalcBias(gd, ref sd);
        if ((sd.flg & sof_Open) == 0 || gd.baseData.day != 1) return;
        gd.peopleFlg[10] |= 1;
        int ardo = SeatOf(gd, ArdoId);
        int n = Math.Min(Math.Min((int)gd.baseData.totalNum, gd.chara.Count), 16);
        // Seat 0 is the player, already handled above, and -1 means that Ardo is not in the loop;
        // the upper bound keeps the shift and the trust row in range.
        if (ardo <= 0 || ardo >= n) return;
        gd.peopleFlg[10] |= (ushort)(1 << ardo);
        // Overwrites the 0.5 that the base call has just put in Ardo's row, so it has to run after
        // it. Ardo's trust in himself is left alone.
        for (int r = 0; r < n; r++)
            if (r != ardo) gd.b_trust_min[ardo][r] = 0.45f;
    }

    // ---- 1: the waking pictures -----------------------------------------------------------------------------------------

    private void WakingOpening(ref scenarioData sd, ref actionData _)
    {
        var sp = Data.sp;
        // Passing the record makes it the owner of the scene state, which OwnsFirstPhase demands
        // before the next action may play.
        G.SetState(gs_MorningScene, ref sd);
        Scene(sd).Load("base_bg").WaitLoad().Load("loop").WaitLoad()
            .Do(() =>
            {
                // The cover and the loop screen go up in one step that ends its frame, and the
                // loaded picture is revealed from behind them later. The old backgrounds are
                // unloaded only after the event picture has taken their place.
                sp.SetColorScreen(0x000000FFu, SceneKit.TakeoverCover);
                sp.SetScreen(Setting.Screen.s_Loop, 0, true);
            }, endFrame: true)
            .Music("bgm07", 2f, 0.7f)
            .CrossFade(Black50000, SceneKit.TakeoverFade, 0.6f, wait: true)
            .Load("ive007_0").WaitLoad().Wait(2f)
            .CrossFade(Back, SceneKit.TakeoverFade, 0.6f)
            .OpenScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, endFrame: false)
            .EventPicture(0, [new SceneKit.Overlay("ive007_0", 0)], [0], endFrame: true)
            .Unload("base_bg").Unload("loop").WaitFade(true, true, Fade50001);
    }

    // ---- 2: the first morning ---------------------------------------------------------------------------------------------

    private void MorningScene(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        var sp = Data.sp;
        var rm = sp.m_rs;
        // Falls back to 960 by 540 when there is no resource system to ask for the display size.
        float w = rm?.m_displaySize.width ?? 960f, h = rm?.m_displaySize.height ?? 540f;
        int ardo = sd.mainP, telvari = sd.targetP;
        // Affects only Telvari's last look in this scene. A missing seat counts as no Kelmir.
        bool kelmir = gd.IsSeat(telvari) && gd.chara[telvari].i_yaku == (int)Y.y_Ravud;
        gd.pos = 1;
        var s = Scene(sd, ad);
        // A picture change follows one pattern: start a cross-fade on a cover layer, load the next
        // picture, wait for both the load and the fade, then show it. Drawing before WaitLoad
        // would use a picture that is not there yet, and the waits name the same layer as the fade
        // they follow.
        s.At(-1).Say(3, -1, Me, Nobody, W | N | C).Say(4, -1, Me, Nobody, W | N | C)
            .CrossFade(Back, 30, 0.4f).Unload("ive007_0").Load("ive007_1").WaitLoad().WaitFade(true, true, Cover30)
            .EventPicture(0, [new SceneKit.Overlay("ive007_1", 0)], [0], endFrame: false, cover: 30)
            .FadeTo(30, 0.4f, 0f, endFrame: true, from: 1f).WaitFade(true, true, Cover30)
            .Say(5, -1, -3, Nobody, W | N | C).Say(6, -1, -3, Nobody, W | N | C).Say(7, -1, -3, Nobody, W | N | C)
            .FadeMusic(-1f, 0.4f, 1f)
            .Say(8, -1, -3, Nobody, W | N | C)
            .CrossFade(Back, 30, 0.4f, type: 4).Unload("ive007_1").Load("ive007_2").WaitLoad().WaitFade(true, true, Cover30)
            .Cover(0x000000FFu, 30, endFrame: true).CrossFade(Cover30, 31, 0.4f, type: 4)
            .Do(() =>
            {
                // Layer 31 may be absent at this moment, hence the lookup that tolerates a miss.
                if (sp.m_sb.TryGetValue(31, out var c)) c.SetAlphaCoeff(1f);
            }, endFrame: true)
            .OpenScreen(Setting.Screen.s_Chara, SceneKit.Portraits, endFrame: false)
            .EventPicture(0, [new SceneKit.Overlay("ive007_2", 0)], [0], endFrame: true)
            .Show(ardo, 0, 1).CloseUp().WaitFade(true, true, Cover31).Wait(0.25f)
            .At(1).Say(9, -1, ardo, Me, W | N | C, Me)
            .At(-1).Say(10, -1, Me, Nobody, W | C)
            .At(1).Say(11, 6, ardo, Me, W, Me)
            .CrossFade(BackAndPortraits, 30, 0.4f, type: 2).Load("ive007_2_1").WaitLoad().WaitFade(true, true, Cover30)
            .Cover(0x000000FFu, 30, endFrame: true).CrossFade(Cover30, 31, 0.4f, type: 2)
            .OpenScreen(Setting.Screen.s_none, SceneKit.Portraits, endFrame: false, useGameLogManager: false)
            .EventPicture(10, [new SceneKit.Overlay("ive007_2", 0), new SceneKit.Overlay("ive007_2_1", 1, new Vector2(267.75f, 0f))], [0, 1], endFrame: true)
            .FadeMusic(-1f, 0.75f, 0.4f).Load("ive007_3").WaitLoad().WaitFade(true, true, Cover31).Wait(0.25f)
            .At(1).Say(12, -1, telvari, Nobody, W | N | C)
            .FadeMusic(-1f, 1f, 1.2f)
            .CrossFade(Picture1020, 30, 0.4f, type: 6).Unload("ive007_2").Unload("ive007_2_1")
            .EventPicture(0, [new SceneKit.Overlay("ive007_3", 0)], [0], endFrame: true).WaitFade(true, true, Cover30)
            .Say(13, -1, telvari, Nobody, W | N | C).Wait(0.6f)
            .FadeMusic(0.4f, 0f, 0.4f, stop: true).Se("se_gatyan")
            .CrossFade(Back, 30, 0.1f).Unload("ive007_3").Load("p14a").WaitLoad().LoadPlace(12).WaitLoad().WaitFade(true, true, Cover30)
            .Do(() =>
            {
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                // Telvari gets a layer of its own, 18, apart from the portraits, so that the later
                // fades can show Telvari alone (Telvari18) or together with Ardo (Both18). The
                // texture p14a was loaded before this step and is unloaded only once the last fade
                // has begun.
                sp.SetScreen(Setting.Screen.s_none, 18, false);
                sp.ChangeCharaTexture((uint)TelvariId, "p14a", 10, 18, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetColorScreen(0x000000FFu, 30);
            }, endFrame: true)
            .Show(telvari, 4, 1, 18).Wait(0.8f)
            .OpenScreen(Setting.Screen.s_VoskMes, 35, endFrame: true)
            .CrossFade(Cover30, 31, 0.8f).WaitFade(true, true, Cover31).Wait(0.2f)
            .At(-1).Say(14, -1, Guide, Nobody, W | N | C)
            .Say(15, -1, Me, Nobody, W | N | C)
            .CrossFade(Telvari18, 30, 0.25f, removeFrom: false).Hide(Nobody, 18).Show(ardo, 3, 2)
            .Clip(Both18, new Vector4(w / 2f, 80f, w / 2f, h / 2f), 0.4f, -2.5f, wait: false)
            .WaitCamera(true, Both18).WaitFade(true, true, Cover30)
            .Window(ardo, Me).Text(16).TextWait()
            .CrossFade(new uint[] { 0, SceneKit.Portraits }, 30, 0.25f, removeFrom: false).Hide()
            .Show(telvari, kelmir ? 1 : 0, 1, 18)
            .Clip(Telvari18, new Vector4(w / 4f, 80f, w / 2f, h / 2f), 0.4f, -2.5f, wait: false)
            .WaitCamera(true, Telvari18).WaitFade(true, true, Cover30).Wait(0.6f)
            .Remove(35)
            .CrossFade(Both18, 30, 1.2f).Wait(0.6f).Se("se_ashioto_02", 0.7f).UnloadPlace().Unload("p14a")
            .WaitFade(true, true, Cover30);
        gd.forwardNext = true;
    }

    private static void MorningGallery(ref scenarioData sd, ref actionData _)
    {
        var gd = G;
        // The role is looked up again so that the last entry carries the same 1 or 0 as Telvari's
        // final look in MorningScene.
        bool kelmir = gd.IsSeat(sd.targetP) && gd.chara[sd.targetP].i_yaku == (int)Y.y_Ravud;
        gd.RegMemEvent(11, 0, 0, false);
        gd.RegMemEvent(11, 1, 0, false);
        gd.RegMemEvent(11, 2, 1, false);
        gd.RegMemEvent(11, 3, 0, false);
        gd.RegMemEvent(11, 4, 4, false);
        gd.RegMemEvent(11, 4, kelmir ? 1 : 0, false);
    }

    // ---- 3: the talk at the main console -----------------------------------------------------------------------------------

    private void AtTheConsole(ref scenarioData sd, ref actionData ad)
    {
        var rm = Data.sp.m_rs;
        float w = rm?.m_displaySize.width ?? 960f, h = rm?.m_displaySize.height ?? 540f;
        int dreth = Seat(DrethmoorId), telvari = sd.targetP, wylo = Seat(WyloId);
        // Drethmoor's portrait and the camera are set inside the reveal, so they are in place as
        // the room appears. The camera move takes 0 seconds and is therefore not seen as motion.
        Scene(sd, ad).LoadPlace(5).PlaceBanner(endFrame: false, seconds: 0.3f).WaitLoad().Wait(0.6f, false).StopSe().Se("se_jidoudoa")
            .PlaceReveal(endFrame: true, seconds: 1f, during: k => k.Show(dreth, 5, 1).Clip(BackAndPortraits, new Vector4(w / 4f, 80f, w / 2f, h / 2f), 0f, 1f))
            .Music("bgm01", 1.2f, 1f).Wait(0.4f)
            .At(1).Say(18, 5, dreth, Nobody, W | N | C)
            .At(2).Say(19, 1, telvari, dreth, W)
            .At(0).Say(20, 1, wylo, Nobody);
    }

    // ---- 5: Ardo in the cold-sleep room --------------------------------------------------------------------------------------

    private void ArdoInTheRoom(ref scenarioData sd, ref actionData ad)
    {
        var sp = Data.sp;
        int ardo = ad.mainP;
        Scene(sd, ad)
            .Do(() =>
            {
                // The screens are rebuilt together with cover 50001 in a single frame; the
                // cross-fade further down then takes that cover away through 50002.
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                sp.SetColorScreen(0x000000FFu, 50001);
            }, endFrame: true)
            .Show(ardo, 3, 1).CloseUp();
        // Called on the sound manager directly and not as a scene step; without a manager the fade
        // is simply skipped.
        sp.m_soundManager?.FadeBgm(-1f, 0.4f, 0.6f, false, -1);
        Scene(sd, ad).CrossFade(Fade50001, 50002, 0.6f, wait: true)
            .At(1).Say(23, 3, ardo, Nobody, W | N | C)
            .Say(24, 1, ardo, Nobody, N);
    }

    private static void IntoTheNight(ref scenarioData sd, ref actionData _)
    {
        var sp = Data.sp;
        sp.m_soundManager?.FadeBgm(-1f, 0f, 1.5f, true, -1);
        // Fades the background, portraits and window out on 50001, the layer waited for below,
        // before the record takes the night state.
        sp.SetFadeScreen(DayLayers, 50001, 1.5f, 0, false, true, true);
        sp.UnloadPlace();
        sp.WaitFade(Fade50001, true, false);
        G.SetState(gs_Night, ref sd);
    }

    // ---- 6, 7: the first night's talk ---------------------------------------------------------------------------------------

    private static void PlaceArdoSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int ardo = sd.mainP;
        // Tried on day 1 only, once, and with Ardo awake. Seats from 16 up are refused because the
        // people masks hold 16 bits.
        if ((sd.flg & ArdoPlaced) != 0 || gd.baseData.day != 1 || !Awake(ardo) || ardo >= 16) return;
        // 255 stands for no place and for an unoccupied one: Ardo must not be anywhere yet and the
        // room must be empty. The length test guards the index.
        if (gd.chara[ardo].place != 255 || gd.placeUsed.Length <= ColdSleepPlace || gd.placeUsed[ColdSleepPlace] != 255) return;
        ad.power = 100f;
        ad.mainP = ardo;
    }

    private static void PlaceArdo(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int ardo = ad.mainP;
        if (!gd.IsSeat(ardo) || ardo >= 16) return;
        // The mark stops a second placing and also opens NightTalkSelect.
        sd.flg |= ArdoPlaced;
        gd.peopleFlg[5] |= BitOf(ardo);
        // Both directions are written, the person's place and the place's person, and they have to
        // agree.
        gd.chara[ardo].place = ColdSleepPlace;
        gd.placeUsed[ColdSleepPlace] = (byte)ardo;
        gd.forwardNext = true;
    }

    private static void NightTalkSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int ardo = sd.mainP;
        // Of the two marks only ArdoPlaced may be set: 0x1000 passes, while 0x1400, with the talk
        // running, does not.
        if ((sd.flg & (ArdoPlaced | NightTalk)) != ArdoPlaced || gd.baseData.day != 1 || !gd.IsSeat(ardo)) return;
        if (gd.chara[ardo].place != gd.baseData.place) return;
        ad.power = 100f;
        ad.targetP = Me;
        ad.mainP = ardo;
    }

    private void NightTalkScene(ref scenarioData sd, ref actionData ad)
    {
        // Set before the scene is built, so that the select declines while the talk is running.
        sd.flg |= NightTalk;
        int ardo = ad.mainP;
        Scene(sd, ad).Wait(0.45f).WaitLoad().Se("se_jidoudoa")
            .Do(static () =>
            {
                var sp = Data.sp;
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                // Cover 30 stays up for the whole talk, which is why TalkLayers lists layer 30 and
                // DayLayers does not.
                sp.SetColorScreen(0x000000DFu, 30);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                // Either cover may be left over from an earlier scene, so both are faded and both
                // are waited for.
                SceneKit.FadeNow(50001, 0.3f, 0f);
                SceneKit.FadeNow(50002, 0.3f, 0f);
            }, endFrame: true)
            .WaitFade(true, true, 50001, 50002).Wait(0.4f).Music("bgm17", 1.5f, 0.3f)
            .At(1).Say(27, -1, Me, Nobody, W | N | C)
            .Say(28, -1, -3, Nobody, W | N | C)
            .FadeMusic(-1f, 0.5f, 1f)
            .Say(29, -1, Me, Nobody, W | N | C)
            .Say(30, -1, ardo, Nobody, W | N | C)
            .Say(31, -1, Me, Nobody, N | C);
    }

    private void EndOfTheNightTalk(ref scenarioData sd, ref actionData _)
    {
        // Clears only the talk's mark: 0x1400 becomes 0x1000. The complement of the constant is a
        // negative int, so the cast to ushort needs unchecked.
        sd.flg &= unchecked((ushort)~NightTalk);
        G.forwardNext = true;
        G.SetState(gs_SelectEngineer);
        Scene(sd).FadeMusic(-1f, 0f, 0.2f, stop: true).Se("se_ashioto_03", 0.7f)
            .CrossFade(TalkLayers, 50002, 1f).UnloadPlace().WaitFade(true, true, Fade50002).Wait(0.4f);
    }

    // ---- 9: the doctor's claim ------------------------------------------------------------------------------------------------

    /// <summary>
    /// The person Ardo examined after the first cold sleep: the low four bits of the last entry of his examinations of
    /// day 1, or -1 when there is none (nobody was put to sleep on day 1, or Ardo was not awake that night) or it names
    /// no seat of the loop.
    /// </summary>
    public static int Examined(GameData gd, int ardo)
    {
        if (!gd.IsSeat(ardo)) return -1;
        var history = gd.chara[ardo].yaku_rireki;
        // Histories count from day 1 at index 0, and the last finished day is wanted: on day 2 the
        // index is 0. On day 1 it is -1, which the unsigned comparison below rejects together with
        // days that have no entry.
        int day = gd.baseData.day - 2;
        if ((uint)day >= (uint)history.Count || history[day].Count == 0) return -1;
        // Only the low four bits hold the seat: an entry of 0x1A would name seat 10.
        int seat = history[day][^1] & 0x0F;
        return gd.IsSeat(seat) ? seat : -1;
    }

    /// <summary>The first of Iko, Dovan, Drethmoor and Pyrel awake and not yet heard in the phase, or -1.</summary>
    public static int Reactor(GameData gd, out int row, out int face)
    {
        foreach (var (id, r, f) in Reactors)
        {
            int s = SeatOf(gd, id);
            // Bit s of peopleFlg[6] is set for those who have already spoken in this phase, as
            // ScriptedClaim does for the claimer.
            if (!gd.IsSeat(s) || s >= 16 || gd.chara[s].doa != 0 || (gd.peopleFlg[6] & (1 << s)) != 0) continue;
            row = r;
            face = f;
            return s;
        }
        row = face = -1;
        return -1;
    }

    private static void ClaimSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        if (gd.baseData.day != 2 || (sd.flg & ClaimOver) != 0) return;
        // Leaves out those who have already spoken in the phase and those in mask 9.
        ad.canPlayUser = (ushort)(gd.peopleFlg[0] & ~gd.peopleFlg[6] & ~gd.peopleFlg[9]);
        ad.mainP = sd.mainP;
        // May be -1, in which case Claim and SummingUp use their lines without a target.
        ad.targetP = Examined(gd, sd.mainP);
        ad.power = 10000f;
        ad.type = Doctor;
    }

    private void Claim(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        // If the action carries the player as its main person, Ardo takes over, so the claim is
        // not made in the player's name.
        if (ad.mainP == Me) ad.mainP = sd.mainP;
        int ardo = ad.mainP, target = ad.targetP;
        if (!gd.IsSeat(ardo)) return;
        // Kept because the reactor speaks from another position; Ardo's last line and the position
        // left behind return to this one.
        int p = gd.pos;
        // The seats named by the published history are kept in the action, where SummingUp and
        // ClaimSettled find them.
        ad.ctuizuiP = ScriptedClaim(gd, ardo, Doctor);
        var s = Scene(sd, ad).FadeMusic(-1f, 0.5f, 0.8f)
            .At(p).Say(35, 0, ardo, Nobody, W);
        if (target >= 0) s.Say(36, 0, ardo, Nobody, W | N | C, target);
        else s.Say(50, 0, ardo, Nobody, W | N | C);
        int reactor = Reactor(gd, out int row, out int face);
        if (reactor >= 0)
        {
            // Marks the reactor as having spoken, so that Reactor will pass this person over for
            // the rest of the phase.
            gd.peopleFlg[6] |= BitOf(reactor);
            s.At(gd.GetNextPos()).Say(row, face, reactor, ardo, W);
        }
        // The doctor becomes known as a step of the scene, after the claim and the answer, and
        // stays so beyond this loop's own marks.
        s.Do(static () => G.baseData.sce_all_flg |= DoctorKnown, endFrame: false)
            .FadeMusic(0f, 0.5f, 2f).Se("se_jin_01")
            .At(p).Say(41, 0, ardo, reactor >= 0 ? reactor : Nobody)
            .WaitText()
            .Notice(42, 3)
            .HideWindow();
        gd.pos = p;
        gd.forwardNext = true;
    }

    private void ClaimSettled(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        // Set before the seat test, so the claim is closed and not offered again even when Ardo
        // has no seat.
        sd.flg |= ClaimOver;
        int ardo = sd.mainP;
        if (!gd.IsSeat(ardo)) return;
        // The counter-claimers are gathered in tuizuiP, while ctuizuiP holds the seats named by
        // Claim.
        SettleScriptedClaim(gd, id, 9, ardo, Doctor, ad.tuizuiP, ad.ctuizuiP);
    }

    // ---- 10: the summing-up --------------------------------------------------------------------------------------------------

    /// <summary>The phase's chain opened with this scenario's claim (the discussion's own claims set the same bit).</summary>
    private bool OurClaim(out actionData claim) => Opening.TryGetOf(id, 9, out claim);

    private void SummingUpSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        // ClaimOver is set at the settlement, so the summing-up is possible only between the claim
        // and that point.
        if (gd.baseData.day != 2 || (sd.flg & ClaimOver) != 0 || !OurClaim(out var claim)) return;
        ad.canPlayUser = gd.peopleFlg[0];
        ad.mainP = sd.mainP;
        ad.targetP = claim.targetP;
        // Copied so that SummingUp can tell whether anyone made a counter-claim.
        ad.tuizuiP = claim.tuizuiP;
        ad.power = 1f;
        ad.type = 0;
    }

    private void SummingUp(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int ardo = ad.mainP, target = ad.targetP;
        // True when the published history named at least one seat; it picks the line and Ardo's
        // expression.
        bool named = OurClaim(out var claim) && claim.ctuizuiP != 0;
        var s = Scene(sd, ad);
        if (ad.tuizuiP != 0)
        {
            // Steps one position back around the three: 0 goes to 2, 1 to 0 and 2 to 1. The lines
            // after the counter-claim remark are spoken from the new position.
            gd.pos = (gd.pos + 2) % 3;
            s.At(gd.pos).Say(45, 4, ardo, Nobody, W);
        }
        s.At(gd.pos);
        // Three outcomes: nobody examined, an examined person with somebody named, and an examined
        // person with nobody named. In the first, named changes only the expression.
        if (target < 0) s.Say(51, named ? 1 : 3, ardo, Nobody, W | N);
        else if (named) s.FadeMusic(0f, 0.5f, 2f).Se("se_jin_04").Say(46, 1, ardo, Nobody, W | N, target);
        else s.Say(47, 3, ardo, Nobody, W | N, target);
        s.Say(48, 0, ardo, Me, W | N)
            .FadeMusic(-1f, 1f, 1f).Camera(-1).WaitCamera(true, BackAndPortraits)
            .Notice(49, SceneKit.ByLanguage(1, 2, 2));
        gd.forwardNext = true;
    }
}
