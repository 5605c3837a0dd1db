/*
 * Sets up and plays the fifth tutorial loop on top of TutorialFrame, which supplies the casting
 * and the morning hook. SetParam registers the actions as a chain: each phase starts from bit 0,
 * and an action that sets the next bit lets the following one run. Casting stores Calder's seat in
 * the record's mainP, and the later selects and scenes take Calder from there. On the first night
 * the lesson claims the free time, switches to the free-time scene state for the corridor and the
 * lounge, and then hands back to free time.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

/// <summary>
/// The fifth loop: eight aboard, Calder among them and cold toward the player from the start. The loop opens on
/// Calder at the main console, a morning talk of Calder, Miro, Fenna and Dovan leads into the first discussion, and on
/// the first night Calder takes the player's free time: the corridor, then the sky lounge with its two pictures and
/// the lesson on how feelings change. The record's main person is Calder's seat.
/// </summary>
public class TutorialLoop5Scenario : TutorialFrame
{
    /// <summary>
    /// These are character ids, not seats; SeatOf turns them into seats before anything indexes
    /// chara or speaks a line.
    /// </summary>
    public const int MiroId = 11, DovanId = 3, FennaId = 4, CalderId = 9;

    /// <summary>The record's mark of the night lesson played this loop.</summary>
    public const ushort NightLessonRan = 0x4000;

    /// <summary>
    /// Eight people share two Kelmir, one y_Uranai and one y_Kari, which leaves four seats without
    /// these roles. The player is forced to y_Murabito, so the four roles fall among the other
    /// seven.
    /// </summary>
    public static readonly Cast Loop5Cast = new(
        People: [0, MiroId, 1, 2, DovanId, FennaId, 5, CalderId],
        Kelmir: 2,
        Roles: [(Y.y_Uranai, 1), (Y.y_Kari, 1)],
        Forced: [(0, Y.y_Murabito)]);

    /// <summary>The camera on Calder's face at the console and in the lounge's last talk.</summary>
    private static readonly Vector4 OnCalder = new(180f, 60f, 600f, 337.5f);

    /// <summary>
    /// Layer groups for the camera and the cross-fades. Picture is layer 35, where the lounge lays
    /// its first event picture; BlackCover is the black at 40, which has to match the layer the
    /// scenes pass to SetColorScreen.
    /// </summary>
    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits }, PortraitsOnly = { SceneKit.Portraits },
        Picture = { 35 }, BlackCover = { 40 }, Flash = { SceneKit.Portraits, SceneKit.FlashCover };

    /// <summary>
    /// The night lesson's masks make it exclusive: it needs bits 0 and 63, is barred by any of bits
    /// 1 to 61, and sets bits 0 to 59. An action that has already marked the free-time phase
    /// therefore keeps the lesson out, and once the lesson has run its own bits bar the others. The
    /// corridor and the lounge share one phase, the corridor's bit 1 being what the lounge needs.
    /// </summary>
    public override void SetParam(int sid)
    {
        FrameHeader(sid);
        CompanionId = CalderId;

        ulong scene = States(gs_MorningScene), freeScene = States(gs_FreeTimeScene);
        // 0: the cast; Calder starts cold toward the player.
        Casting(Loop5Cast, CalderStartsCold);
        // 1: the morning hook: the loop card, then Calder at the console.
        MorningHook((ref scenarioData sd, ref actionData _) => StandardOpening(ref sd, 5, screensEndFrame: false, CalderId, 0, OnCalder));
        // 2: the morning talk, into the discussion.
        Act(scene, label: 2, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), forceForward: true,
            select: WithCalder, scene: MorningTalk,
            finAtHere: (ref scenarioData sd, ref actionData _) =>
            {
                // The talk is the only action registered here for the morning scene state, so its
                // finish has to move the loop on to the discussion; the window and camera are then
                // reset for that phase.
                Data.gd.SetState(gs_Discussion, ref sd);
                Scene(sd).HideWindow().Camera(-1);
            });
        // 3: the night lesson takes day 1's free time, when nothing else did.
        Act(States(gs_FreeTime), label: 17, needs: Bit(0, 63), forbids: 0x3FFFFFFFFFFFFFFEUL, sets: 0x0FFFFFFFFFFFFFFFUL,
            clears: Bit(0), priority: 10000, forceForward: true, select: NightLessonSelect, doIt: TakeTheNight,
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                // The corridor and the lounge are registered for this state alone and could not be
                // selected while the loop stayed in gs_FreeTime.
                Data.gd.SetState(gs_FreeTimeScene, ref sd);
                Data.gd.forwardNext = true;
            });
        // 4, 5: the corridor, then the sky lounge, in one phase.
        Act(freeScene, label: 18, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), priority: 10000,
            forceForward: true, select: WithCalder, scene: Corridor);
        Act(freeScene, label: 23, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: Bit(0), priority: 10000,
            select: WithCalder, scene: Lounge,
            after: static () =>
            {
                // Event 6 gets child 0 of scene 0 and of scene 1, neither of them as a variant.
                Data.gd.RegMemEvent(6, 0, 0, false);
                Data.gd.RegMemEvent(6, 1, 0, false);
            },
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                // Returns to the phase the lesson took over, so the player still gets the free
                // time. The marks set in TakeTheNight stop NightLessonSelect from choosing the
                // lesson a second time.
                Data.gd.SetState(gs_FreeTime, ref sd);
                Data.gd.forwardNext = true;
            });
    }

    // ---- 0: the cast ---------------------------------------------------------------------------------------------------

    private static void CalderStartsCold(ref scenarioData sd, ref actionData _)
    {
        var gd = Data.gd;
        // Stored before the seat check because WithCalder and the scenes read Calder's seat from
        // the record instead of looking it up again.
        sd.mainP = SeatOf(gd, CalderId);
        if (gd.IsSeat(sd.mainP))
        {
            // Both values run from Calder toward the player; the player's own feelings are left
            // alone.
            gd.ChangeFriend(sd.mainP, Me, -2f, false);
            gd.ChangeInsideTrust(sd.mainP, Me, -0.8f);
        }
        gd.baseData.sce_all_flg |= saf_MyRoomOpen;
    }

    // ---- 2: the morning talk -----------------------------------------------------------------------------------------

    /// <summary>The scene's first step, with Calder (the record's main person) as the action's.</summary>
    private static void WithCalder(ref scenarioData sd, ref actionData ad)
    {
        // Returning with power unset is how this select declines. The talk, the corridor and the
        // lounge share it, so a change here reaches all three.
        if (!OwnsFirstPhase(sd)) return;
        ad.power = 1f;
        ad.mainP = sd.mainP;
    }

    private static void MorningTalk(SceneKit s)
    {
        var gd = Data.gd;
        // Calder comes from the action, the others are looked up by id, since a seat number
        // depends on how the loop was cast.
        int calder = s.P, miro = SeatOf(gd, MiroId), fenna = SeatOf(gd, FennaId), dovan = SeatOf(gd, DovanId);
        const Line W = Line.W, N = Line.N, C = Line.C;
        // At sets the position for the lines after it until the next At: Miro speaks at 0, Calder
        // at 1, and Fenna and then Dovan at 2. Text rows 3 to 16 are spoken in order, directly
        // after the action's label row 2.
        s.At(1).Say(3, 0, -3, Me, W | N | C, Me)
            .Music("bgm00", 1f, 0.75f)
            .Say(4, 0, Me, Nobody, W | C)
            .At(2).Say(5, 4, fenna, calder, W)
            .At(1).Say(6, 4, calder, Nobody, W, Me)
            .At(0).Say(7, 0, miro, calder, W)
            .At(2).Say(8, 1, dovan, Nobody, W)
            .At(1).Say(9, 5, calder, Nobody, W)
            .Music("bgm01", 2.5f, 1f)
            .Say(10, 5, Me, Nobody, W | C)
            .At(0).Say(11, 5, miro, Me, W | N | C, Me)
            .Say(12, 5, miro, Me, W)
            .At(1).Say(13, 4, calder, miro, W)
            .At(0).Say(14, 0, miro, calder, W)
            .At(1).Say(15, 0, calder, miro, W)
            .At(0).Say(16, 5, miro, Nobody);
    }

    // ---- 3: the night lesson -------------------------------------------------------------------------------------------

    private static void NightLessonSelect(ref scenarioData sd, ref actionData ad)
    {
        var img = Data.gd.baseData;
        // Two marks are tested: the record's own, for a lesson already played, and the shared
        // sce_flg, for a free time some other scene has taken. A refusal leaves power unset.
        if (img.day > 1 || (sd.flg & NightLessonRan) != 0 || (img.sce_flg & sf_FreeTimeSceneTaken) != 0) return;
        ad.power = 1f;
    }

    private static void TakeTheNight(ref scenarioData sd, ref actionData _)
    {
        // Both marks are set before the scenes start, so the return to free time after the lounge
        // finds the lesson already spent.
        sd.flg |= NightLessonRan;
        Data.gd.baseData.sce_flg |= sf_FreeTimeSceneTaken;
        Data.gd.forwardNext = true;
    }

    // ---- 4: the corridor -----------------------------------------------------------------------------------------------

    private static void Corridor(SceneKit s)
    {
        var gd = Data.gd;
        var sp = Data.sp;
        int calder = s.P;
        const Line W = Line.W, N = Line.N, C = Line.C;
        // The row of the first thought is picked from peopleFlg[3] as the chain is built: any bit
        // set, such as 0x10, gives row 20, and zero gives row 19.
        s.LoadPlace(32).WaitLoad()
            .Step(_ =>
            {
                // The black at 50001 goes up first and hides the screens while they are laid out.
                // The second black, at 40, stays after the first has faded, so the player's
                // thought is read over darkness with Calder already standing behind it.
                sp.SetColorScreen(0x000000FFu, 50001);
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetColorScreen(0x000000FFu, 40);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(calder, 4, 1)
            .CrossFade(new uint[] { 50001 }, 50002, 1f, wait: true)
            // The player's first thought: whether anyone went into cold sleep today.
            .At(-1).Say(gd.peopleFlg[3] != 0 ? 20 : 19, -1, Me, Nobody, W | N | C)
            .CrossFade(BlackCover, 45, 0.4f, wait: true)
            .Music("bgm10", 0.4f, 0.8f)
            .At(1).Say(21, -1, calder, Me, W | N | C, Me)
            .Say(22, 1, calder, Me, W)
            .Se("se_ashioto_02", 0.7f).Wait(0.01f).FadeMusic(-1f, 0f, 1.2f, stop: true)
            .CrossFade(new uint[] { 0, SceneKit.Portraits, SceneKit.WindowLayer }, 50003, 0.75f)
            .UnloadPlace().WaitFade(true, true, 50003);
        gd.forwardNext = true;
    }

    // ---- 5: the sky lounge ---------------------------------------------------------------------------------------------

    private static readonly (int Face, Vector4 View, int Row)[] Cuts =
    {
        (3, new Vector4(240f, 80f, 480f, 270f), 28),
        (2, new Vector4(270f, 100f, 420f, 238f), 29),
        (4, new Vector4(300f, 120f, 360f, 204f), 30),
    };

    /// <summary>
    /// Text rows 24 to 34 carry the scene, with rows 28 to 30 coming from Cuts. Each picture is
    /// loaded well ahead of its use and waited for just before it, so loading hides behind
    /// dialogue; each is unloaded only after it has left the screen.
    /// </summary>
    private static void Lounge(SceneKit s)
    {
        var sp = Data.sp;
        int calder = s.P;
        const Line W = Line.W, N = Line.N, C = Line.C;
        // Into the lounge under the place's flash and name.
        s.LoadPlace(12).PlaceBanner(endFrame: false, seconds: 0.2f)
            .WaitLoad().Wait(0.6f).StopSe().Se("se_jidoudoa")
            .Do(() =>
            {
                // The corridor's exit faded these layers away and unloaded its place, so
                // background, portraits and window are set anew. This happens under the place's
                // flash and name, which start to fade only afterwards.
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                SceneKit.FadeNow(SceneKit.PlaceCover, 0.3f, 0f);
                SceneKit.FadeNow(SceneKit.PlaceName, 0.3f, 0f);
            }, endFrame: false)
            .Show(calder, 0, 1).Clip(BackAndPortraits, new Vector4(120f, 60f, 720f, 405f), 0f, 1f)
            .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName)
            .Load("ive004_0").Wait(0.35f).WaitLoad()
            .At(1).Say(24, -1, calder, Nobody, W | N | C)
            .Music("bgm12", 0.8f, 0.8f)
            .Say(25, 3, calder, Nobody, N)
            .Wait(0.8f).Clip(BackAndPortraits, new Vector4(120f, 20f, 720f, 405f), 0.4f, 1f, wait: false)
            // The first picture: the view over the stars, through black.
            .Do(() =>
            {
                // The black covers the change from room to picture: it reaches full alpha, the
                // picture is laid at 35 beneath it, and only then does a cross-fade take the black
                // off.
                sp.SetColorScreen(0x000000FFu, 40);
                SceneKit.FadeNow(40, 0.4f, 1f, 0, 0f);
            }, endFrame: false)
            .WaitFade(false, true, 40).WaitCamera(true, 0, SceneKit.Portraits)
            .EventPicture(35, [new SceneKit.Overlay("ive004_0", 0)], [0], endFrame: false)
            .Clip(Picture, new Vector4(120f, 0f, 720f, 405f), 0.8f, 1f, wait: false, from: new Vector4(120f, 80f, 720f, 405f))
            .CrossFade(BlackCover, 45, 0.8f).WaitFade(true, true, 45)
            .WaitText().HideWindow()
            .At(-1).Say(26, 3, calder, Nobody, W | N | C)
            .Say(27, 4, calder, Nobody, N | C)
            .Hide().Show(calder, 0, 1)
            .Do(() => sp.RemoveScreen(0), endFrame: false)
            .Clip(PortraitsOnly, OnCalder, 0f, 1f)
            .Wait(0.3f).FadeMusic(-1f, 0f, 1.5f, stop: true)
            .FadeTo(35, 0.3f, 0f, endFrame: false, type: 0, from: 1f)
            .Clip(Picture, new Vector4(120f, 136f, 720f, 405f), 0.3f, 1f, wait: true, from: new Vector4(120f, 0f, 720f, 405f))
            .WaitFade(true, true, 35)
            .Unload("ive004_0").Load("ive004_1").WaitText().HideWindow();
        // Three flash cuts closer on Calder, each with a line.
        for (int k = 0; k < Cuts.Length; k++)
        {
            // The views narrow from 480 to 420 to 360 wide while their middle stays at x 480 (240
            // + 240, 270 + 210, 300 + 180), so each cut comes closer without sliding sideways. A
            // new cut should keep that sum.
            var (face, view, row) = Cuts[k];
            s.FlashCut(calder, face, view, endFrame: false);
            // The music enters with the first cut and plays on through the other two.
            if (k == 0) s.Music("bgm16", 2.5f, 1f);
            // Waits for ive004_1, whose load was started before the cuts, since the second picture
            // is shown straight after this last line.
            if (k == 2) s.WaitLoad();
            s.At(1).Say(row, 4, calder, Nobody, W | N | C);
        }
        // The second picture, out of a last flash.
        s.Se("se_noiseB").Cover(0xFFFFFFFFu, SceneKit.FlashCover, endFrame: false)
            .CrossFade(Flash, SceneKit.FlashFade, 0.2f, type: 7, removeFrom: false)
            .Remove(SceneKit.Portraits).Remove(SceneKit.FlashCover)
            .EventPicture(0, [new SceneKit.Overlay("ive004_1", 0)], [0], endFrame: true)
            .WaitFade(true, true, SceneKit.FlashFade)
            .At(1).Say(31, 4, calder, Nobody, W | N | C)
            .StopMusic().Se("se_noiseB_03")
            .Do(() =>
            {
                // White rises over the second picture and stays up behind the lesson notice.
                // Layers 0 and 40 are then cross-faded away together, and only after that are the
                // picture and the place unloaded.
                sp.SetColorScreen(0xFFFFFFFFu, 40);
                SceneKit.FadeNow(40, 0.2f, 1f, 7, 0f);
                Data.gd.baseData.sce_all_flg |= saf_MyRoomOpen;
            }, endFrame: false)
            .Wait(1.6f).WaitFade(false, true, 40)
            // The lesson.
            .Notice(32, 3)
            .CrossFade(new uint[] { 0, 40 }, 45, 0.4f, wait: true)
            .Unload("ive004_1").UnloadPlace()
            .Say(33, 4, calder, Nobody, W | N | C)
            .Say(34, 4, calder, Nobody, W | N | C)
            .Se("se_ashioto_03", 0.7f).Remove(SceneKit.WindowLayer).Wait(1.8f);
        Data.gd.forwardNext = true;
    }
}
