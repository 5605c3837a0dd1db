/*
 * Registers the seventh loop as scripted steps: a lobby scene, a console scene, a night meeting in
 * the corridor and an accusation on day 2. SetParam hands callbacks to Act; a step's select writes
 * a power and seats into the action, and its scene, doIt and doAfter read those seats back. Marks
 * chain the steps within a state, and SetState moves the record on to the next state. The record's
 * mainP and targetP carry seats between scenes: SingleOutAHostile replaces the target at night,
 * and AccusationSelect picks it up on day 2.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

/// <summary>
/// The seventh loop: nine aboard, Wylo and Pyrel among them, the player and Pyrel crew. The loop opens in the lobby,
/// where Wylo speaks to the player, who answers with a command or not at all (each answer moves Wylo's trust,
/// friendship and love); Wylo and Pyrel talk, and Miro opens the discussion at the console. On the first night Pyrel
/// finds the player in the corridor, asks for trust, explains what trust does, and privately singles out the awake
/// hostile in the lowest seat; on day 2 Pyrel accuses that person in the discussion and Miro, Dovan or Drethmoor
/// answers. The record's main person is Pyrel's seat, its target Wylo's, later the singled-out hostile's.
/// </summary>
public class TutorialLoop7Scenario : TutorialFrame
{
    /// <summary>
    /// These are person ids, not seats. SeatOf turns them into the seat indexes that gd.chara and
    /// the record use, so an id must not be used as an index.
    /// </summary>
    public const int MiroId = 11, VesaId = 1, IkoId = 2, DovanId = 3, FennaId = 4, DrethmoorId = 5, WyloId = 6, PyrelId = 8;

    /// <summary>The record's marks: the accusation made, the first night taken.</summary>
    public const ushort Accused = 0x2000, NightTaken = 0x4000;

    /// <summary>Pyrel's figure atlas for the corridor's close-up.</summary>
    public const string PyrelFigure = "p08a";

    /// <summary>The public log's "nobody" for a seat the entry does not have.</summary>
    public const int NoSeat = 255;

    /// <summary>
    /// Id 0 and Pyrel are forced to y_Murabito, which keeps both out of the hostile roles that
    /// SingleOut looks for at night.
    /// </summary>
    public static readonly Cast Loop7Cast = new(
        People: [0, MiroId, VesaId, IkoId, DovanId, FennaId, DrethmoorId, WyloId, PyrelId],
        Kelmir: 2,
        Roles: [(Y.y_Uranai, 1), (Y.y_Kari, 1)],
        Forced: [(0, Y.y_Murabito), (PyrelId, Y.y_Murabito)]);

    private const Line W = Line.W, N = Line.N, C = Line.C;

    /// <summary>
    /// Layer lists shared by the fades and clips below. The back layer alone is faded while the
    /// lobby picture stands in for Wylo; the window layer joins in when a whole scene is cleared
    /// away.
    /// </summary>
    private static readonly uint[] BackLayer = { 0 }, BackAndPortraits = { 0, SceneKit.Portraits },
        SceneAndWindow = { 0, SceneKit.Portraits, SceneKit.WindowLayer };

    /// <summary>
    /// The masks make each scene a one-way chain. With needs Bit(1) and forbids ~Bit(1), a step
    /// fits when mark 1 stands alone. The lobby goes from {0} to {1}, then {1, 2} after an answer
    /// or the second silence, then {1, 2, 3} after Wylo and Pyrel talk. A changed sets or clears
    /// value must be matched in the needs and forbids of the steps that follow.
    /// </summary>
    public override void SetParam(int sid)
    {
        FrameHeader(sid);
        // Pyrel is named as companion before the steps are registered; the night scene and the
        // accusation both take Pyrel's seat from the record's mainP.
        CompanionId = PyrelId;

        ulong scene = States(gs_MorningScene), freeScene = States(gs_FreeTimeScene);
        // PyrelAndWylo goes in with the cast because the later steps read sd.mainP and sd.targetP
        // without looking the seats up again.
        Casting(Loop7Cast, PyrelAndWylo);
        MorningHook(LobbyOpening);
        // 2 to 7: Wylo in the lobby.
        Act(scene, label: 2, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), forceForward: true,
            select: WyloSpeaks(static () => true), scene: WyloFirstWords, after: static () => Data.gd.RegMemEvent(7, 0, 0, false));
        // The friendly answer: its three changes are all positive. It sets mark 2, which shuts out
        // the other answer and both silences, since they forbid everything but mark 1.
        Act(scene, label: 4, offered: true, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: 0, select: AnswerWylo,
            scene: static s => AnswerWyloScene(s, 5, 6),
            doAfter: static (ref scenarioData _, ref actionData ad) => TowardPlayer(ad.targetP, 0.5f, 1.1f, 0.15f));
        // The cool answer leaves the first value at 0 and lowers the other two, by 1 and 0.1. It
        // leads to the same mark 2 as the friendly one, so the scene goes on alike.
        Act(scene, label: 7, offered: true, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: 0, select: AnswerWylo,
            scene: static s => AnswerWyloScene(s, 8, 9),
            doAfter: static (ref scenarioData _, ref actionData ad) => TowardPlayer(ad.targetP, 0f, -1f, -0.1f));
        // The first silence sets and clears no mark, so both answers still fit after it. Done <= 1
        // here and Done >= 2 on the next step keep the two silences from competing.
        Act(scene, label: 10, needs: Bit(1), forbids: ~Bit(1), sets: 0, clears: 0, select: WyloSpeaks(static () => Done <= 1),
            doIt: FirstSilence, after: static () => Data.gd.RegMemEvent(7, 0, 1, true));
        // The second silence sets mark 2 in the player's place, so the scene moves on without an
        // answer, at a cost to Wylo's feelings toward the player.
        Act(scene, label: 12, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: 0, select: WyloSpeaks(static () => Done >= 2),
            doIt: SecondSilence, doAfter: static (ref scenarioData _, ref actionData ad) => TowardPlayer(ad.mainP, 0f, -0.35f, -0.25f));
        // Marks 1 and 2 are both present by now, whichever way mark 2 was set, so the forbids mask
        // has to let both through.
        Act(scene, label: 15, needs: Bit(2), forbids: ~Bit(1, 2), sets: Bit(3), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsFirstPhase(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
            },
            doIt: WyloAndPyrel, finish: static () => Data.gd.forwardNext = true);
        // 8: the main console, into the discussion.
        Act(scene, label: 27, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // This step has the same marks and state as Wylo's first one, so the select must
                // tell them apart: it asks for phase 1, on day 1 at the latest, and for the record
                // that owns the state.
                var img = Data.gd.baseData;
                if ((sd.flg & sof_StateOwner) != 0 && img.day <= 1 && img.phase == 1) ad.power = 1f;
            },
            scene: MainConsole,
            finAtHere: (ref scenarioData sd, ref actionData _) =>
            {
                // The record enters the discussion state before the window is hidden and the
                // camera released.
                Data.gd.SetState(gs_Discussion, ref sd);
                Scene(sd).HideWindow().Camera(-1);
            });
        // 9: the first night's free time is Pyrel's.
        Act(States(gs_FreeTime), label: 33, needs: Bit(0, 63), forbids: 0x3FFFFFFFFFFFFFFEUL, sets: 0x0FFFFFFFFFFFFFFFUL,
            clears: Bit(0), priority: 10000, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // The forbids mask above covers marks 1 to 61, and sets covers 0 to 59. The night
                // must be untaken both on this record and in the game-wide scene flags, since
                // another scene may have claimed it.
                var img = Data.gd.baseData;
                if (img.day <= 1 && (sd.flg & NightTaken) == 0 && (img.sce_flg & sf_FreeTimeSceneTaken) == 0) ad.power = 1f;
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                // Both flags are set as soon as the step runs. LeaveTheCorridor returns to
                // gs_FreeTime, where this step is registered, and the flags stop its select from
                // choosing it again.
                sd.flg |= NightTaken;
                Data.gd.baseData.sce_flg |= sf_FreeTimeSceneTaken;
                Data.gd.forwardNext = true;
            },
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                // The corridor steps are registered for gs_FreeTimeScene, so they can be chosen
                // once this change of state has been made.
                Data.gd.SetState(gs_FreeTimeScene, ref sd);
                Data.gd.forwardNext = true;
            });
        // 10 to 16: Pyrel in the corridor.
        Act(freeScene, label: 34, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), priority: 10000, forceForward: true,
            select: PyrelSpeaks(static () => true), doIt: PyrelInTheCorridor,
            after: static () =>
            {
                Data.gd.RegMemEvent(53, 0, 0, false);
                Data.gd.RegMemEvent(53, 0, 2, true);
                Data.gd.RegMemEvent(53, 0, 3, true);
            });
        Act(freeScene, label: 38, offered: true, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: 0, select: AnswerPyrel,
            scene: static s => AnswerPyrelScene(s, 39, 40, 2),
            doAfter: static (ref scenarioData _, ref actionData ad) => TowardPlayer(ad.targetP, 0.55f, 0.25f, 0.05f));
        // Same path as the answer above, but with a small loss in the last value and one more
        // memory event, 7.
        Act(freeScene, label: 41, offered: true, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: 0, select: AnswerPyrel,
            scene: static s => AnswerPyrelScene(s, 42, 43, 7),
            doAfter: static (ref scenarioData _, ref actionData ad) =>
            {
                Data.gd.RegMemEvent(53, 0, 7, true);
                TowardPlayer(ad.targetP, 0.55f, 0.5f, -0.05f);
            });
        // As in the lobby, the first silence leaves the marks alone, so the player can still
        // answer after Pyrel's prompt.
        Act(freeScene, label: 44, needs: Bit(1), forbids: ~Bit(1), sets: 0, clears: 0, select: PyrelSpeaks(static () => Done <= 1),
            scene: static s => s.Wait(0.05f, false).At(1).Say(45, 0, s.P, Me, Line.None, Me),
            doAfter: static (ref scenarioData _, ref actionData ad) => TowardPlayer(ad.mainP, 0f, -0.15f, 0f));
        // The second silence sets mark 2 itself and lowers all three values, far more than the
        // first one's single loss of 0.15.
        Act(freeScene, label: 46, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: 0, select: PyrelSpeaks(static () => Done >= 2),
            scene: static s => s.Wait(0.05f, false).FadeMusic(-1f, 0.8f, 1.25f).At(1).Say(47, 4, s.P, Me, Line.None, Me),
            doAfter: static (ref scenarioData _, ref actionData ad) =>
            {
                Data.gd.RegMemEvent(53, 0, 4, true);
                TowardPlayer(ad.mainP, -0.45f, -0.75f, -0.2f);
            });
        // Pyrel explains after an answer or after silence. The hostile is picked in doAfter, and
        // LeaveTheCorridor is given both to this step and to the reply below, so the corridor has
        // a way out with or without that reply.
        Act(freeScene, label: 48, needs: Bit(2), forbids: ~Bit(1, 2), sets: Bit(3), clears: 0, select: PyrelSpeaks(static () => true),
            scene: PyrelExplains, doAfter: SingleOutAHostile, finAtHere: LeaveTheCorridor);
        Act(freeScene, label: 55, offered: true, needs: Bit(3), forbids: ~Bit(1, 2, 3), sets: Bit(4), clears: 0, select: AnswerPyrel,
            scene: PlayerReplies,
            doAfter: static (ref scenarioData _, ref actionData ad) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(53, 0, 4, true);
                gd.RegMemEvent(53, 0, 1, true);
                // The memory events above are recorded even when the target is not a seat; the
                // changes of feeling need a real seat.
                if (!gd.IsSeat(ad.targetP)) return;
                gd.ChangeLove(ad.targetP, Me, 0.1f);
                gd.ChangeFriend(ad.targetP, Me, 0.55f, false);
            },
            finAtHere: LeaveTheCorridor);
        // 17: Pyrel's accusation on day 2.
        Act(States(gs_Discussion), label: 60, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0),
            select: AccusationSelect, doIt: Accuse, doAfter: AfterAccusation,
            finAtHere: (ref scenarioData sd, ref actionData _) => Scene(sd).Camera(-1),
            nissi: Label(66));
    }

    // ---- 0, 1: the cast and the lobby ------------------------------------------------------------------------------------

    private static void PyrelAndWylo(ref scenarioData sd, ref actionData _)
    {
        var gd = Data.gd;
        // Wylo is the target for the lobby talk, where WyloAndPyrel reads targetP as Wylo and
        // mainP as Pyrel. SingleOutAHostile later overwrites this value.
        sd.targetP = SeatOf(gd, WyloId);
        Reserve(gd, ref sd, PyrelId);
    }

    /// <summary>
    /// The state is changed first, then the picture is built. Each load is waited for before
    /// EventPicture uses the two images, and the old background and loop card are unloaded after
    /// the new picture has been set up.
    /// </summary>
    private void LobbyOpening(ref scenarioData sd, ref actionData _)
    {
        Data.gd.SetState(gs_MorningScene, ref sd);
        Scene(sd).LoopCard(endFrame: true)
            .LoadPlace(15).WaitLoad().Load("ive005_0").WaitLoad().Load("ive005_0_1").WaitLoad()
            .Wait(1.6f).Se("se_noiseB")
            .CrossFade(BackLayer, SceneKit.TakeoverFade, 0.2f, type: 7)
            .EventPicture(0, [new SceneKit.Overlay("ive005_0", 0), new SceneKit.Overlay("ive005_0_1", 10, new Vector2(438f, 153f))], [0], endFrame: false)
            .OpenScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, endFrame: false)
            .Unload("base_bg").Unload("loop").WaitFade(true, true, SceneKit.TakeoverFade);
    }

    // ---- 2 to 7: Wylo in the lobby -------------------------------------------------------------------------------------

    /// <summary>A step of the lobby scene spoken by Wylo, when <paramref name="when"/> holds.</summary>
    private static ActionContents._SelectUser WyloSpeaks(Func<bool> when) => (ref scenarioData sd, ref actionData ad) =>
    {
        // Returning early leaves the action without the power and speaker that would put this step
        // forward. When both tests pass, Wylo's seat is looked up afresh, because the record's
        // main person is Pyrel.
        if (!OwnsFirstPhase(sd) || !when()) return;
        ad.power = 1f;
        ad.mainP = SeatOf(Data.gd, WyloId);
    };

    /// <summary>
    /// An offered command gets power 0, where the spoken steps get 1, and names Wylo as target. The
    /// doAfter callbacks use that target as the seat whose feelings change.
    /// </summary>
    private static void AnswerWylo(ref scenarioData sd, ref actionData ad)
    {
        if (!OwnsFirstPhase(sd)) return;
        ad.power = 0f;
        ad.targetP = SeatOf(Data.gd, WyloId);
    }

    /// <summary>
    /// The line is given -3 in the speaker's place instead of Wylo's seat, as in both silences. The
    /// seat is used once WyloTurns has shown the portrait.
    /// </summary>
    private static void WyloFirstWords(SceneKit s)
    {
        Data.gd.pos = 1;
        s.Wait(0.5f).At(-1).Say(3, -1, -3, Me, N | C).WaitText(press: false).Music("bgm02", 1.2f, 0.75f);
    }

    /// <summary>Wylo turns to the player: the lobby picture gives way to Wylo's portrait, close up.</summary>
    private static SceneKit WyloTurns(SceneKit s, int wylo)
        => s.CrossFade(BackLayer, 30, 0.6f, type: 3)
            .Do(static () =>
            {
                // The screens are switched inside the cross-fade, so the picture changes under it.
                // The portrait is shown after the portrait screen is on.
                Data.sp.SetScreen(Setting.Screen.s_BG, 0, true);
                Data.sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
            }, endFrame: false)
            .Show(wylo, 1, 2)
            .Clip(BackAndPortraits, new Vector4(240f, 40f, 720f, 405f), 0f, 1f)
            .WaitFade(true, true, 30);

    /// <summary>
    /// The argument is evaluated first, so the player's line is queued before the fade to Wylo's
    /// portrait, and Wylo's reply comes after it.
    /// </summary>
    private static void AnswerWyloScene(SceneKit s, int mine, int his)
    {
        int wylo = SeatOf(Data.gd, WyloId);
        WyloTurns(s.Wait(0.1f).At(1).Say(mine, -1, Me, Nobody, W | N | C), wylo)
            .At(2).Say(his, -1, wylo, Me, N | C);
    }

    private void FirstSilence(ref scenarioData sd, ref actionData ad)
        => Scene(sd, ad).CrossFade(BackLayer, 30, 0.4f, removeFrom: false).Sprite(0, 10, true).WaitFade(true, true, 30)
            .At(-1).Say(11, -1, -3, Me, N | C, Me);

    /// <summary>
    /// Wylo speaks first here and turns afterwards, ending on the same close-up as an answer does,
    /// so WyloAndPyrel can start from one picture either way. WyloSpeaks has put Wylo in mainP.
    /// </summary>
    private void SecondSilence(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).Wait(0.05f, false).At(-1).Say(13, -1, -3, Me, W | N | C, Me);
        WyloTurns(s, ad.mainP).At(2).Say(14, -1, ad.mainP, Me, N | C);
    }

    /// <summary>
    /// Here mainP is Pyrel and targetP is Wylo, the reverse of the silences. The lobby images
    /// loaded by LobbyOpening are released first; at the end the lobby is unloaded and place 5
    /// loaded for the console scene.
    /// </summary>
    private void WyloAndPyrel(ref scenarioData sd, ref actionData ad)
    {
        int wylo = ad.targetP, pyrel = ad.mainP;
        Scene(sd, ad).Unload("ive005_0").Unload("ive005_0_1")
            .At(2).Say(16, 0, wylo, Me, W, Me)
            .At(0).Say(17, 0, pyrel, Nobody, N | C, Me)
            .Wait(0.4f).CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false).Hide().Show(pyrel, 4, 0)
            .Clip(BackAndPortraits, new Vector4(0f, 60f, 600f, 337.5f), 0.4f, -2.5f, wait: false)
            .WaitCamera(true, BackAndPortraits).WaitFade(true, true, 30)
            .WaitText().HideWindow()
            .At(0).Say(18, 0, pyrel, Nobody, W | N)
            .At(2).Say(19, 0, wylo, pyrel, W)
            .At(0).Say(20, 6, pyrel, wylo, W)
            .At(2).Say(21, 5, wylo, pyrel, W)
            .Show(pyrel, 6, 0).Camera(-1).WaitCamera(true, BackAndPortraits)
            .At(0).Say(22, -1, Me, Nobody, W | N | C)
            .At(2).Say(23, 0, wylo, pyrel, W)
            .At(0).Say(24, 4, pyrel, wylo, W)
            .Say(25, 0, pyrel, wylo, W)
            .At(2).Say(26, 3, wylo, Nobody, W)
            .Wait(0.05f, false).Se("se_ashioto_02", 0.7f).FadeMusic(-1f, 0f, 1.2f, stop: true)
            .CrossFade(SceneAndWindow, 30, 0.75f, wait: true).UnloadPlace().LoadPlace(5)
            .Do(static () =>
            {
                Data.sp.SetColorScreen(0x000000FFu, 50003);
                SceneKit.FadeNow(50003, 0.75f, 0f);
            }, endFrame: false)
            .Do(static () => SceneKit.ShowPlaceBanner(Data.sp), endFrame: false)
            .WaitLoad().WaitFade(true, false, 50003);
        Data.gd.forwardNext = true;
    }

    // ---- 8: the main console --------------------------------------------------------------------------------------------

    private static void MainConsole(SceneKit s)
    {
        var gd = Data.gd;
        var rm = Data.sp.m_rs;
        // Without a render system the size falls back to 960 by 540. With gd.pos at 1 the clip
        // below then starts at x 240, y 80 and measures 480 by 270, so pos must be set before the
        // chain is built.
        float w = rm?.m_displaySize.width ?? 960f, h = rm?.m_displaySize.height ?? 540f;
        gd.pos = 1;
        s.Wait(0.6f, false)
            .Do(static () =>
            {
                // The screens are put back before the place cover and name fade; the scene then
                // waits for both fades before the music and the first line.
                var sp = Data.sp;
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                SceneKit.FadeNow(SceneKit.PlaceCover, 0.3f, 0f);
                SceneKit.FadeNow(SceneKit.PlaceName, 0.3f, 0f);
            }, endFrame: false)
            .Show(SeatOf(gd, MiroId), 5, gd.pos)
            .Clip(BackAndPortraits, new Vector4(w * 0.25f * gd.pos, 80f, w * 0.5f, h * 0.5f), 0f, 1f)
            .StopSe().Wait(0.2f).WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName)
            .Music("bgm01", 2f, 1f).Wait(0.4f)
            .AtCurrent().Say(28, 5, SeatOf(gd, MiroId), Nobody, W | N | C)
            .AtNext().Say(29, 0, SeatOf(gd, PyrelId), SeatOf(gd, MiroId), W)
            .AtNext().Say(30, 1, SeatOf(gd, DovanId), SeatOf(gd, PyrelId), W)
            .AtNext().Say(31, 2, SeatOf(gd, DrethmoorId), SeatOf(gd, DovanId), W)
            .AtNext().Say(32, 5, SeatOf(gd, FennaId), Nobody);
    }

    // ---- 10 to 16: Pyrel in the corridor ---------------------------------------------------------------------------------

    private static ActionContents._SelectUser PyrelSpeaks(Func<bool> when) => (ref scenarioData sd, ref actionData ad) =>
    {
        // Unlike WyloSpeaks, this takes the speaker from the record, where PyrelAndWylo reserved
        // Pyrel's seat.
        if (!OwnsFirstPhase(sd) || !when()) return;
        ad.power = 1f;
        ad.mainP = sd.mainP;
    };

    private static void AnswerPyrel(ref scenarioData sd, ref actionData ad)
    {
        if (!OwnsFirstPhase(sd)) return;
        ad.power = 0f;
        ad.targetP = sd.mainP;
    }

    /// <summary>
    /// The first line is queued before the figure is loaded, so there is text on screen during the
    /// load. The close-up is built behind cover 40, which is then cross-faded away.
    /// </summary>
    private void PyrelInTheCorridor(ref scenarioData sd, ref actionData ad)
    {
        int pyrel = ad.mainP;
        var sp = Data.sp;
        Scene(sd, ad)
            .Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .LoadPlace(31)
            .At(1).Say(35, -1, pyrel, Me, N | C, Me)
            .WaitLoad().Load(PyrelFigure).WaitLoad()
            .CloseUpFigure(pyrel, PyrelFigure, endFrame: true, cover: 40)
            .Show(pyrel, 0, 1).CloseUp()
            .Music("bgm02", 1.2f, 0.75f)
            .CrossFade(new uint[] { 40 }, 41, 0.4f, type: 4).WaitFade(true, true, 41)
            .WaitText().HideWindow()
            .Say(36, 2, pyrel, Me, W | N)
            .FadeMusic(-1f, 0f, 0.4f)
            .Say(37, 3, pyrel, Me, Line.None, Me).WaitText(press: false);
    }

    private static void AnswerPyrelScene(SceneKit s, int mine, int hers, int face)
    {
        int pyrel = s.P;
        s.At(1).Say(mine, -1, Me, pyrel, W | C).FadeMusic(-1f, 0.8f, 0.75f).Say(hers, face, pyrel, Me);
    }

    private static void PyrelExplains(SceneKit s)
    {
        int pyrel = s.P;
        bool quiet = Data.gd.GetAbil(Me, Setting.E_abil.ab_Perform, false) < 0.4f;
        s.At(1).Say(quiet ? 49 : 50, quiet ? 0 : 2, pyrel, Me, W | N, Me)
            .Say(51, 3, pyrel, Me, N).WaitText()
            .Notice(52, 3)
            .HideWindow().Say(53, 2, pyrel, Me, N);
    }

    private static void PlayerReplies(SceneKit s)
    {
        int pyrel = s.P;
        s.At(1).Say(56, -1, Me, pyrel, W | C)
            .Say(57, 4, pyrel, Me, W)
            .Say(58, 3, pyrel, Me, W | N)
            .Say(59, 1, pyrel, Me, N);
    }

    /// <summary>
    /// Releases the place and the figure that PyrelInTheCorridor loaded, after the cross-fade has
    /// been queued, and hands the night back to ordinary free time.
    /// </summary>
    private void LeaveTheCorridor(ref scenarioData sd, ref actionData _)
    {
        Scene(sd).FadeMusic(-1f, 0f, 1.5f, stop: true).Wait(0.1f, false)
            .CrossFade(SceneAndWindow, 60, 0.8f).UnloadPlace().Unload(PyrelFigure)
            .Wait(0.2f).Se("se_ashioto_03", 0.7f).WaitFade(true, true, 60).Wait(1.2f);
        Data.gd.SetState(gs_FreeTime, ref sd);
        Data.gd.forwardNext = true;
    }

    /// <summary>
    /// Pyrel singles out the awake hostile in the lowest seat (true role of AC adherent or above): the record's and the
    /// action's target become that seat, Pyrel distrusts and dislikes it, rules it out of every human-side role, and
    /// comes to distrust those it openly trusts and trust those it openly distrusts. The log notes it (nobody when none
    /// was found).
    /// </summary>
    public static int SingleOut(GameData gd, int pyrel)
    {
        // This method is a plain search and changes nothing; the effects are in SingleOutAHostile.
        // It gives -1 when Pyrel has no seat or no one fits.
        if (!gd.IsSeat(pyrel)) return -1;
        // The smaller of the two counts keeps the index inside the list. Seats are tried upward
        // from 0, so with hostiles in seats 3 and 6, and seat 3 having a doa other than 0, the
        // result is 6.
        int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
        for (int s = 0; s < n; s++)
            if (gd.chara[s].i_yaku >= (int)Y.y_Kyojin && gd.chara[s].doa == 0) return s;
        return -1;
    }

    private void SingleOutAHostile(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        int pyrel = ad.mainP;
        if (!gd.IsSeat(pyrel)) return;
        int target = SingleOut(gd, pyrel);
        if (target >= 0)
        {
            // The action's target serves the log entry below, while the record's target lasts
            // until AccusationSelect reads it on day 2.
            ad.targetP = target;
            sd.targetP = target;
            gd.ChangeInsideTrust(pyrel, target, -1f);
            gd.ChangeFriend(pyrel, target, -1.5f, false);
            // The entry is read after the two changes above and stored back before the loop below,
            // so storing it cannot undo a change made in between.
            var p = gd.chara[pyrel];
            Ravud.IsBlack(target, p.i_knowTable);
            gd.chara[pyrel] = p;
            var openly = gd.chara[target].p_trust;
            int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
            for (int s = 0; s < n; s++)
            {
                // Skips the accused, the player and Pyrel, and seats for which the target has no
                // trust value.
                if (s == target || s == Me || s == pyrel || s >= openly.Count) continue;
                float r = Util.GetRandF();
                // The change runs against the target's open trust, with 0.5 as the neutral point.
                // With r = 0.5 the factor is 0.5, so an open trust of 0.9 gives -0.2, 0.5 gives 0
                // and 0.1 gives +0.2.
                gd.ChangeInsideTrust(pyrel, s, -(0.3f + 0.4f * r) * (openly[s] - 0.5f));
            }
        }
        // Seat and p_yaku share one number, the seat in the low four bits: seat 3 with p_yaku 1
        // gives 19. This holds for seats below 16. A target that is not a seat is logged as
        // NoSeat.
        gd.RegNissiData(id, 15, 129, pyrel + 16 * gd.chara[pyrel].p_yaku, NoSeat, gd.IsSeat(ad.targetP) ? ad.targetP : NoSeat);
    }

    // ---- 17: the accusation ---------------------------------------------------------------------------------------------

    /// <summary>Who answers Pyrel: Miro, else Dovan, else Drethmoor, the first awake who is not the accused; -1 none.</summary>
    public static int Answerer(GameData gd, int accused)
    {
        // The array order is the order of preference. If Miro is the accused, Dovan answers when
        // awake, and Drethmoor is tried after that.
        foreach (int id in new[] { MiroId, DovanId, DrethmoorId })
        {
            int s = SeatOf(gd, id);
            if (gd.IsSeat(s) && s != accused && gd.chara[s].doa == 0) return s;
        }
        return -1;
    }

    private static void AccusationSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        // The Accused mark, set in AfterAccusation, limits the accusation to one on this record.
        if (gd.baseData.day != 2 || (sd.flg & Accused) != 0) return;
        // Takes the seats in sets 6 and 9 out of set 0. For example, 0x1FF without 0x004 and 0x100
        // leaves 0x0FB. It is written before the checks below, so it stands even when they end the
        // method.
        ad.canPlayUser = (ushort)(gd.peopleFlg[0] & ~gd.peopleFlg[6] & ~gd.peopleFlg[9]);
        int pyrel = sd.mainP, target = sd.targetP;
        if (!gd.IsSeat(pyrel) || !gd.IsSeat(target) || gd.chara[pyrel].doa != 0 || gd.chara[target].doa != 0) return;
        ad.mainP = pyrel;
        ad.targetP = target;
        // The sets are 16 bits wide, hence the test before the shift. Leaving here or at the next
        // check keeps the seats in the action but gives it no type or power.
        if (target < 16 && (gd.peopleFlg[9] & (1 << target)) != 0) return;
        int answer = Answerer(gd, target);
        if (answer < 0) return;
        ad.type = 5;
        ad.counterP = answer;
        // Far above the power of 1 that the scripted scenes use, so the accusation outweighs steps
        // of that size.
        ad.power = 1000f;
    }

    private void Accuse(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        int pyrel = ad.mainP, target = ad.targetP, answer = ad.counterP;
        if (!gd.IsSeat(pyrel) || !gd.IsSeat(target)) return;
        // Puts Pyrel in set 6, one of the two that AccusationSelect removes from canPlayUser.
        if (pyrel < 16) gd.peopleFlg[6] |= (ushort)(1 << pyrel);
        gd.pos = 1;
        // The charisma value is taken before hate and trust change below, so it reflects how
        // things stood before the accusation. The attack values are worked out after those
        // changes.
        ad.power3 = Ravud.GetCharismaPower(pyrel, Ravud.GetCharismaRate(pyrel, target));
        gd.GainHate(pyrel, 0.2f);
        gd.ChangePersonaTrust(pyrel, target, -1f, 0f, 0.75f, true);
        gd.ChangeInsideTrust(target, pyrel, -1f);
        gd.ChangeFriend(target, pyrel, -1f, false);
        float sence = 100f * Ravud.GetAttackSence(pyrel, -1, 1f, 0.5f);
        // The sense part is added to both scores: a sense of 0.2 and a logic of 0.5 give 20 + 50 =
        // 70. This replaces the 1000 used for selection, so power now holds the strength of the
        // attack.
        ad.power = 100f * Ravud.GetAttackLogic(pyrel, target, 1f, 0.5f) + sence;
        ad.power2 = 100f * Ravud.GetAttackPerform(pyrel, target, 1f, 0.5f) + sence;
        var s = Scene(sd, ad).FadeMusic(-1f, 0f, 0.05f).Se("se_jin_05")
            .At(1).Say(61, 5, pyrel, target, W, target)
            .FadeMusic(-1f, 1f, 2f).At(2);
        // With no valid answerer the id is -1, which matches none of the three, and Pyrel's
        // closing line follows directly.
        int answerId = gd.IsSeat(answer) ? gd.chara[answer].id : -1;
        if (answerId == MiroId) s.Say(62, 0, answer, pyrel, W);
        else if (answerId == DovanId) s.Say(63, 0, answer, pyrel, W, target);
        else if (answerId == DrethmoorId) s.Say(64, 4, answer, pyrel, W);
        s.At(1).Say(65, 0, pyrel, target, Line.None, target);
        // The answer has been queued, so the counter seat is emptied before AfterAccusation passes
        // the action to CalAttackResult.
        ad.counterP = -1;
    }

    private void AfterAccusation(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        // The mark is set before the seat check, so the accusation counts as made even if a seat
        // turns out invalid.
        sd.flg |= Accused;
        if (!gd.IsSeat(ad.mainP) || !gd.IsSeat(ad.targetP)) return;
        gd.RegNissiData(id, 17, 1, ad.mainP + 16 * gd.chara[ad.mainP].p_yaku, NoSeat, ad.targetP);
        // Works from the powers Accuse stored in the action, so it must come after that method.
        // The music is chosen last, once the result has been worked out.
        Ravud.CalAttackResult(ref ad);
        Data.sp.ChangeBgmWithTrust();
    }
}
