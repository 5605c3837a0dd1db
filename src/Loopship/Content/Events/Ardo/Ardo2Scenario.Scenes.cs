/*
 * Stages the event's scenes as chains of SceneKit calls, written in playing order: pictures,
 * portraits, fades, sounds and text lines. SetParam hands these methods to its actions as their
 * scene or opening, and the actions' own conditions decide which of them run. Scenes of one part
 * share state: QuarrelOpens loads the pictures and hidden sprites that StepBetween and
 * QuarrelCloses use, and FennasEndingOpens loads the figure her closings show. Most picture
 * changes start a CrossFade, set the new layers behind it, then wait for it or fade a black cover
 * away. The marks of what was seen are written by the actions' handlers, not by the scenes.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using Overlay = Loopship.Game.Scenario.SceneKit.Overlay;

namespace Loopship.Content.Events.Ardo;

// The scenes of Ardo's second event: the morning quarrel under the alarm, Fenna's talk in the lab, Ardo's talk in the
// hangar with the guide's word, Fenna's ending in the lobby and Ardo's in the lounge. Lines name their switches in the
// order W (wait), N (camera stays), C (portraits kept), V (role badges).
public partial class Ardo2Scenario
{
    /// <summary>
    /// Pictures are loaded and unloaded by hand, often in different methods, so a name used in one
    /// scene may have been loaded by the scene before it. Moving a Load or Unload means checking
    /// the neighbouring actions too.
    /// </summary>
    public const string Alarm = "ivep10_00_0", Quarrel1 = "ivep10_00_1", FennaSide = "ivep10_00_2",
        EndFigure = "ivep10_01_0", SaluteFigure = "ivep10_01_1", WalkFigure = "ivep10_01_2", WalkPicture = "ivep10_01_3";

    /// <summary>
    /// Indexed 0 to 4 by the shown and hidden arguments of ArdoSide and ToArdo. QuarrelOpens loads
    /// all five and QuarrelCloses unloads them, so they stay loaded while the player may step in.
    /// </summary>
    private static readonly string[] ArdoSides = { "ivep10_00_1_1", "ivep10_00_1_2", "ivep10_00_1_3", "ivep10_00_1_4", "ivep10_00_1_5" };

    /// <summary>
    /// Layer lists for the fades. A CrossFade drops the layers it is given unless removeFrom is
    /// false, so the choice of list decides what the next step must set up again: BackAndPortraits
    /// leaves the text window standing, SceneLayers takes it away too. The arrays are shared
    /// between scenes and must not be written to.
    /// </summary>
    private static readonly uint[] Back = { 0 }, BackAndPortraits = { 0, SceneKit.Portraits }, Layer30 = { 30 },
        PortraitLayer = { SceneKit.Portraits }, BackAndWindow = { 0, SceneKit.WindowLayer },
        SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, Covers = { SceneKit.PlaceCover, SceneKit.PlaceName },
        Cover50000 = { 50000 }, Cover40 = { 40 }, Cover30 = { 30 }, Cover50001 = { 50001 };

    /// <summary>
    /// The last two numbers of each view are in the ratio 16:9 (480 by 270, 600 by 337.5, 720 by
    /// 405). Smaller ones give a closer view, so FennaClose is the tightest.
    /// </summary>
    private static readonly Vector4 FennaClose = new(180f, 110f, 480f, 270f), LabView = new(180f, 60f, 600f, 337.5f),
        HangarView = new(0f, 60f, 720f, 405f), EndView = new(120f, 40f, 720f, 405f);

    /// <summary>
    /// One corner for all of Ardo's sides, so that switching from one sprite to another changes his
    /// look without moving him.
    /// </summary>
    private static readonly Vector2 SideCorner = new(504.75f, 123.75f);

    /// <summary>
    /// Colour of the covers laid over newly set screens. The cover goes on in the same step as the
    /// screens, and the CrossFade that names its layer then uncovers them.
    /// </summary>
    private const uint Black = 0x000000FFu;

    // ---- the morning quarrel ----------------------------------------------------------------------------------------

    /// <summary>Action 0's staging: the loop screen under the guide's alarm, then the first picture beneath it.</summary>
    private static void AlarmMorning(SceneKit s)
    {
        // Both loads are waited for before the step, since the step puts the loop screen up at
        // once.
        s.Load("base_bg").WaitLoad().Load("loop").WaitLoad()
            .Step(static _ =>
            {
                var sp = Data.sp;
                // With no screen there is nothing to set, and the step returns the same true as
                // after its work, so the script goes on.
                if (sp is null) return true;
                foreach (uint l in SceneLayers) sp.RemoveScreen(l);
                sp.SetColorScreen(Black, 50000);
                sp.SetScreen(Setting.Screen.s_Loop, 0, true);
                // The alarm's layer 50002 is above the black at 50000 and the fades at 50001, so
                // it stays in view while the loop screen and then the first picture change beneath
                // it. It is left up here; QuarrelOpens finishes and removes it.
                sp.SetScreen(Setting.Screen.s_VoskCaution, 50002, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .CrossFade(Cover50000, 50001, 0.1f, 7, wait: true)
            .Load(Alarm).Wait(1.6f).WaitLoad()
            .CrossFade(Back, 50001, 0.2f, 7)
            .EventPicture(0, new[] { new Overlay(Alarm, 0) }, Zero, endFrame: false)
            .OpenScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, endFrame: false)
            .Unload("base_bg").Unload("loop")
            .WaitFade(true, true, 50001);
    }

    /// <summary>
    /// The layers of an event picture that show from the start. ZeroAndSide names 0 and 10, the
    /// picture and Ardo's current side; sprites at 20 and 30 are set up but stay unseen until a
    /// Sprite call turns them on.
    /// </summary>
    private static readonly uint[] Zero = { 0 }, ZeroAndSide = { 0, 10 };

    /// <summary>Picture <see cref="Quarrel1"/> with Ardo's side <paramref name="shown"/> (and the hidden ones after it).</summary>
    private static SceneKit ArdoSide(SceneKit s, int shown, params int[] hidden)
    {
        // One place for the picture, one for the side shown and one for each hidden side.
        // ToArdo(s, 1, 2, 3) thus gives four overlays: the picture at 0, side 1 at 10, side 2 at
        // 20 and side 3 at 30.
        var sprites = new Overlay[1 + 1 + hidden.Length];
        sprites[0] = new Overlay(Quarrel1, 0);
        sprites[1] = new Overlay(ArdoSides[shown], 10, SideCorner);
        // The first hidden side goes to 20, the second to 30. StepBetween and QuarrelCloses switch
        // sprites by these numbers, so a change to the formula must be made there as well.
        for (int i = 0; i < hidden.Length; i++) sprites[2 + i] = new Overlay(ArdoSides[hidden[i]], (uint)(20 + 10 * i), SideCorner);
        return s.EventPicture(0, sprites, ZeroAndSide, endFrame: false);
    }

    /// <summary>From Ardo's picture to Fenna's side: her close-up with expression <paramref name="face"/>.</summary>
    private static SceneKit ToFenna(SceneKit s, int face)
        => s.CrossFade(Back, 30, 0.4f, 4)
            .Do(static () =>
            {
                // Runs between the start of the fade and the wait for it, so the change of picture
                // is covered. The portrait screen is set anew on each visit because ToArdo's fade
                // drops that layer.
                SceneKit.PutPicture(0, FennaPicture, Zero);
                Data.sp?.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
            }, endFrame: false)
            .Show(s.T, face, 1)
            .Clip(PortraitLayer, FennaClose, 0f, 1f)
            .WaitFade(true, true, 30);

    /// <summary>
    /// Kept in a field so that the static step can use it without capturing anything, and built
    /// once although the quarrel goes to Fenna's side four times.
    /// </summary>
    private static readonly Overlay[] FennaPicture = { new(FennaSide, 0) };

    /// <summary>From Fenna's side back to Ardo's picture, his side <paramref name="shown"/>.</summary>
    private static SceneKit ToArdo(SceneKit s, int shown, params int[] hidden)
    {
        // The portraits go as well as the picture: Ardo is drawn by the overlays of his own
        // picture, and Fenna's portrait would otherwise stay over it.
        s.CrossFade(BackAndPortraits, 30, 0.4f, 2);
        return ArdoSide(s, shown, hidden).WaitFade(true, true, 30);
    }

    /// <summary>
    /// Stays is Held without the wait switch. It is used for the line that ends QuarrelOpens and
    /// the one that ends StepBetween, so those actions finish with the line still up and the next
    /// action takes over from there.
    /// </summary>
    private const Line Held = W | N | C, Stays = N | C;

    /// <summary>Action 1: the alarm fades, the two at it in the corridor.</summary>
    private static void QuarrelOpens(SceneKit s)
    {
        int ardo = s.P, fenna = s.T;
        s.Wait(0.5f)
            .Do(static () =>
            {
                // Comparing with true covers both a missing screen and a missing alarm layer;
                // either way the finish is skipped. The alarm is given 3 to finish, and the wait
                // of 3.4 that follows outlasts it before layer 50002 is removed.
                if (Data.sp?.m_sb.TryGetValue(50002, out var caution) == true) caution.NotifyFinish(3f, 0, true);
            }, endFrame: false)
            .Load(Quarrel1).Wait(3.4f).WaitLoad().Remove(50002);
        // Loaded together here because the next two actions show these sides without loading
        // anything themselves.
        foreach (var t in ArdoSides) s.Load(t);
        // The first picture is unloaded only after the fade has started on it. The new one is set
        // under a cover at layer 30, which the fade on 31 then takes away.
        s.CrossFade(Back, 30, 0.4f, 0).Unload(Alarm).Load(FennaSide).WaitLoad().WaitFade(true, true, 30)
            .EventPicture(0, new[] { new Overlay(Quarrel1, 0) }, Zero, endFrame: false, cover: 30)
            .CrossFade(Cover30, 31, 0.4f, 0, wait: true)
            .Music("bgm09", 0f, 1f)
            .At(1).Say(2, 0, ardo, Nobody, Held);
        ToFenna(s, 0).Say(3, 1, fenna, ardo, Held);
        ToArdo(s, 0).Say(4, 0, ardo, fenna, Held);
        ToFenna(s, 2).Say(5, 1, fenna, ardo, Held);
        // Sides 2 and 3 are put in hidden for the actions that follow: StepBetween turns on layer
        // 20 (side 2), QuarrelCloses layer 30 (side 3). Without them those Sprite calls would have
        // nothing to show.
        ToArdo(s, 1, 2, 3).Say(6, 0, ardo, fenna, Stays);
    }

    /// <summary>Action 2: the player steps between them; Ardo gives way.</summary>
    private static void StepBetween(SceneKit s)
        => s.Wait(0.2f)
            .At(1).Say(8, 0, Me, s.P, Held)
            .CrossFade(Back, 30, 0.4f, 0, removeFrom: false)
            .Sprite(0, 10, false).Sprite(0, 20, true)
            .WaitFade(true, true, 30)
            .Say(9, 0, s.P, Me, Stays);

    /// <summary>Action 3: Ardo turns to the player, the quarrel's last words, and the main console for the discussion.</summary>
    private static void QuarrelCloses(SceneKit s)
    {
        int ardo = s.P, fenna = s.T;
        // Both 10 and 20 are turned off because stepping in is optional. After StepBetween side 20
        // is showing, without it side 10 still is; either way only 30 is left. The layer must be
        // kept (removeFrom: false), as the sprites are switched within the same picture.
        s.CrossFade(Back, 30, 0.4f, 0, removeFrom: false)
            .Sprite(0, 10, false).Sprite(0, 20, false).Sprite(0, 30, true)
            .WaitFade(true, true, 30)
            .At(1).Say(11, 0, ardo, Me, Held, Me);
        ToFenna(s, 0).Say(12, 1, fenna, ardo, Held);
        ToArdo(s, 0).Say(13, 0, ardo, fenna, Held);
        ToFenna(s, 0).Say(14, 0, fenna, ardo, Held);
        ToArdo(s, 4).Say(15, 0, ardo, Nobody, Held)
            .FadeMusic(-1f, 0f, 2f, true).Wait(0.05f, false)
            .CrossFade(BackAndWindow, 30, 1.4f, 0)
            .Unload(Quarrel1);
        // The counterpart of the loading loop in QuarrelOpens. It comes after the last use of a
        // side, in the ToArdo call above.
        foreach (var t in ArdoSides) s.Unload(t);
        s.Unload(FennaSide).WaitFade(true, true, 30)
            .Music("bgm01", 1.2f, 1f)
            .LoadPlace(MainConsole).WaitLoad().Wait(1.2f)
            .Step(static _ =>
            {
                var sp = Data.sp;
                if (sp is null) return true;
                // All three screens are needed: the last fade dropped the picture and the window,
                // and ToArdo had already dropped the portraits. The black goes on last and is
                // faded away once the discussion's screens stand beneath it.
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                sp.SetColorScreen(Black, 50001);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .CrossFade(Cover50001, 50002, 0.75f, 0, wait: true);
        // Set in the method body, not in a step of the chain. The scenes that close a part of the
        // event set it; those that lead to a possible answer from the player do not.
        Data.gd.forwardNext = true;
    }

    // ---- Fenna's talk in the lab ------------------------------------------------------------------------------------

    /// <summary>Action 5: Fenna among the lab's data; her special note 3 and 50 experience.</summary>
    private static void FennasTalk(SceneKit s)
    {
        int fenna = s.T;
        // There is no LoadPlace here, since the action runs in the state of a room being visited;
        // the scene adds Fenna's figure and unloads both at its end. The note is given after the
        // fade has dropped the scene's layers.
        s.Load(FennaFigure).Wait(0.45f).WaitLoad().Se("se_jidoudoa", 1f)
            .RoomFigure(fenna, FennaFigure, endFrame: true, fadeSeconds: 0.3f, withCast: true)
            .Show(fenna, 7, 1)
            .Clip(BackAndPortraits, LabView, 0f, 1f)
            .WaitFade(true, true, Covers).Wait(0.4f)
            .At(1).Say(18, 7, fenna, Me, N | C | V, Me)
            .Wait(0.4f).Music("bgm21", 1.4f, 0.85f).TextWait()
            .Say(19, 5, fenna, Me, W | N | V)
            .Say(20, 6, fenna, Me, W | N | V)
            .Say(21, 7, fenna, Me, W | N | V)
            .Say(22, 5, fenna, Me, W | N | V)
            .Say(23, 3, fenna, Me, W | N | V, Me)
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 3.5f, true)
            .CrossFade(SceneLayers, 40002, 1f, 0).UnloadPlace().Unload(FennaFigure).Wait(0.7f)
            .SpecialNote(fenna, 3, 24, endFrame: false, exp: 50)
            .WaitFade(true, true, 40002).Wait(0.4f);
        Data.gd.forwardNext = true;
    }

    // ---- Ardo's talk in the hangar ----------------------------------------------------------------------------------

    /// <summary>Action 7: Ardo by his shuttle, and his question.</summary>
    private static void ArdosTalkOpens(SceneKit s)
    {
        int ardo = s.P;
        // Unlike Fenna's talk, this one loads no special figure and uses the plain room screens.
        // The clip is not waited for, so the wait for the place's covers starts at once. The scene
        // ends without a wait on its last line, and the answers of the first round follow.
        s.Wait(0.45f).Se("se_jidoudoa", 1f)
            .RoomScreens(endFrame: true, fadeSeconds: 0.3f)
            .Clip(BackAndPortraits, HangarView, 0f, 1f, wait: false)
            .WaitFade(true, true, Covers).Wait(0.8f)
            .At(2).Say(27, 4, ardo, Me, N | C | V)
            .Show(ardo, 4, 2).Camera(2).Music("bgm19", 2f, 0.4f).TextWait()
            .Say(28, 3, ardo, Me, N | V);
    }

    /// <summary>Action 14: Ardo's thoughts, the ship's call, the corridor and the guide's word about the two.</summary>
    private static void ArdosTalkCloses(SceneKit s)
    {
        int ardo = s.P;
        // The guide speaks on layer 35, and each GuideVoice here is matched by a Remove(35) before
        // the next fade; one left out would keep the guide's layer up through the change of place.
        s.At(2).Say(50, 1, ardo, Me, W | N | V)
            .Say(51, 3, ardo, Me, W | N | V)
            .Say(52, 5, ardo, Me, W | N | V)
            .Say(53, 1, ardo, Me, W | N | V)
            .FadeMusic(0f, 0.55f, 1f)
            .GuideVoice(35, endFrame: true, resetCamera: false, wait: 0.4f, skip: false)
            .Say(54, -1, Guide, Nobody, W | C | V)
            .Say(55, 5, ardo, Me, V, Me)
            // The ship's call cuts in once the line's first line has typed (or the text has ended, or the window gone).
            .WaitLine(0, endFrame: true)
            .Remove(35)
            .CrossFade(BackAndPortraits, 30, 0.4f, 0, removeFrom: false)
            .Hide().Show(ardo, 0, 2)
            .WaitFade(true, true, 30)
            .TextWait()
            .FadeMusic(-1f, 0f, 2f, true).Wait(0.05f, false).Se("se_ashioto_03", 0.85f)
            .CrossFade(BackAndPortraits, 30, 0.4f, 4).UnloadPlace().WaitFade(true, true, 30)
            .LoadPlace(HangarCorridor, false).Wait(1f).WaitLoad().StopSe().Se("se_jidoudoa", 1f).Wait(0.8f)
            .Do(static () =>
            {
                var sp = Data.sp;
                if (sp is null) return;
                // The fade before this dropped the picture and the portraits but not the window,
                // so the window is not set again here, unlike in QuarrelCloses.
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetColorScreen(Black, 30);
            }, endFrame: false)
            .CrossFade(Cover30, 31, 0.4f, 0, wait: true).Wait(0.6f)
            .GuideVoice(35, endFrame: true, resetCamera: false, wait: 0.4f, skip: true)
            .Say(56, -1, Guide, Me, W | N | C | V, Me)
            .Music("bgm21", 2f, 0.6f)
            .Say(57, -1, Guide, Me, W | N | C | V)
            .Say(58, -1, Guide, Me, W | N | C | V)
            .Say(59, -1, Guide, Me, W | N | C | V)
            .Wait(0.4f)
            .Say(60, -1, Guide, Me, W | N | C | V)
            .Wait(0.05f, false)
            .Remove(35).FadeMusic(-1f, 0f, 3.5f, true)
            .CrossFade(SceneLayers, 40002, 1f, 0).UnloadPlace().Wait(0.7f);
        // Ardo's notes 1 and 3 together, under one banner.
        s.Do(() =>
            {
                var gd = Data.gd;
                // Bit n of allFlg stands for note n: 0x2 is note 1, just as CanOpen reads 0x2 for
                // note 1 and 0x4 for note 2. The seat is checked first because it indexes the
                // character list.
                if (gd.IsSeat(ardo)) gd.chara[ardo].allFlg |= 0x2;
            }, endFrame: false)
            .SpecialNote(ardo, 3, 61, endFrame: false, exp: 50)
            .WaitFade(true, true, 40002).Wait(0.4f);
        Data.gd.forwardNext = true;
    }

    // ---- Fenna's ending in the lobby ----------------------------------------------------------------------------------


    /// <summary>Action 16: the lobby after the win; Fenna's words before the player may answer.</summary>
    private static void FennasEndingOpens(SceneKit s)
    {
        int fenna = s.T;
        s.LoadPlace(Lobby).WaitLoad();
        s.Notice(64, 1)
            .Load(FennaFigure).WaitLoad()
            .Step(_ =>
            {
                var sp = Data.sp;
                if (sp is null) return true;
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                // The portrait layer is set without the usual portrait screen, and must exist
                // before the next call puts Fenna's figure on it.
                sp.SetScreen(Setting.Screen.s_none, SceneKit.Portraits, false);
                // FennaId is her fixed character id, 4, while Show and Say take her seat in this
                // loop. The two are different numbers and cannot be swapped.
                sp.ChangeCharaTexture(FennaId, FennaFigure, 10, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                sp.SetColorScreen(Black, 50000);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(fenna, 3, 1)
            .Clip(BackAndPortraits, EndView, 0f, 1f)
            .Music("bgm18", 0f, 0.85f)
            .CrossFade(Cover50000, 50003, 0.7f, 0, wait: true)
            .At(1).Say(65, 0, fenna, Me, N | C | V).TextWait()
            .Say(66, 7, fenna, Me, N | V)
            .Load(EndFigure).WaitLoad().TextWait()
            .CrossFade(BackAndPortraits, 30, 0.4f, 0, removeFrom: false).Hide()
            .Step(static _ =>
            {
                // Sprite 10000 is the figure that EndFigureTo later hides by this number. The load
                // after this step picks the walk or the salute figure by the same test on the
                // player's sex that FennasClose uses to choose action 18 or 19.
                Data.sp?.SetCharaSingleTexture(10000, EndFigure, 1, 0, SceneKit.Portraits);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Load(PlayerSex() == 0 ? WalkFigure : SaluteFigure).WaitLoad().WaitFade(true, true, 30)
            .Say(67, 6, fenna, Me, N | C | V);
    }

    /// <summary>The closings' first step: Fenna's ending figure changes to <paramref name="figure"/>.</summary>
    private static SceneKit EndFigureTo(SceneKit s, string figure)
        => s.CrossFade(BackAndPortraits, 30, 0.4f, 0, removeFrom: false).Camera(1).Hide()
            .Sprite(SceneKit.Portraits, 10000, false)
            .Step(_ =>
            {
                // The figure must already be loaded: FennasEndingOpens loads the one that fits the
                // player, and neither closing loads it again. It goes in as a new sprite, 10010,
                // after 10000 has been hidden.
                Data.sp?.SetCharaSingleTexture(10010, figure, 1, 0, SceneKit.Portraits);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitCamera(true, BackAndPortraits).WaitFade(true, true, 30);

    /// <summary>Action 18 (the player's sex 0): Fenna asks the player to walk with her through the quiet ship.</summary>
    private static void FennaWalksWithYou(SceneKit s)
    {
        int fenna = s.T;
        // The lobby and all three of Fenna's figures are let go halfway, behind the short fade,
        // because the rest of the scene plays over one full picture. From there on no portrait
        // layer is in use.
        EndFigureTo(s, WalkFigure)
            .FadeMusic(-1f, 0.4f, 1.2f)
            .At(1).Say(72, 0, fenna, Me, W | N | C | V)
            .Music("bgm15", 0.6f, 0.5f)
            .Say(73, 7, Me, fenna, W | C | V)
            .Se("se_ashioto_09", 1f)
            .CrossFade(BackAndPortraits, 30, 0.25f, 0).UnloadPlace()
            .Unload(FennaFigure).Unload(EndFigure).Unload(WalkFigure).Load(WalkPicture).WaitLoad().WaitFade(true, true, 30)
            .FadeMusic(-1f, 1f, 1.2f).Wait(0.6f).StopSe()
            .EventPicture(0, new[] { new Overlay(WalkPicture, 0) }, Zero, endFrame: false, cover: 30)
            .CrossFade(Cover30, 31, 1.6f, 6, wait: true).Wait(0.8f)
            .Say(74, 0, fenna, Me, W | N | C)
            .Wait(0.05f, false).Wait(0.25f);
        // The window is hidden once the notice is done, and the fade names just the picture and
        // window layers, the portraits having gone with the lobby.
        s.Notice(75, 1)
            .HideWindow().Wait(0.3f).FadeMusic(-1f, 0f, 3.5f, true)
            .CrossFade(BackAndWindow, 30, 1.5f, 0).Unload(WalkPicture).WaitFade(true, true, 30).Wait(0.5f);
        Data.gd.forwardNext = true;
    }

    /// <summary>Action 19 (any other sex): Fenna's thanks and her salute.</summary>
    private static void FennaSalutes(SceneKit s)
    {
        int fenna = s.T;
        EndFigureTo(s, SaluteFigure)
            .At(1).Say(77, 0, fenna, Me, W | N | C | V)
            .Wait(0.25f);
        // Here the lobby stays up to the end, so the fade takes all the scene layers and the place
        // is unloaded now. The walk figure is not in the list because it was not loaded for this
        // player.
        s.Notice(78, 1)
            .FadeMusic(-1f, 0f, 3.5f, true)
            .CrossFade(SceneLayers, 30, 0.7f, 0).UnloadPlace()
            .Unload(FennaFigure).Unload(EndFigure).Unload(SaluteFigure).WaitFade(true, true, 30).Wait(0.5f);
        Data.gd.forwardNext = true;
    }

    // ---- Ardo's ending in the lounge ----------------------------------------------------------------------------------

    /// <summary>Action 20: Ardo in the lounge, the guide's launch window, the shuttle out; a day on, Ardo is gone.</summary>
    private static void ArdoFliesOut(SceneKit s)
    {
        int ardo = s.P;
        s.LoadPlace(Lounge).WaitLoad();
        s.Notice(80, 1)
            .Step(static _ =>
            {
                var sp = Data.sp;
                if (sp is null) return true;
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                sp.SetColorScreen(Black, 40);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(ardo, 3, 1)
            .Clip(BackAndPortraits, EndView, 0f, 1f).Wait(0.4f)
            .At(1).Say(81, 3, ardo, Nobody, N | C | V).Wait(0.6f)
            .CrossFade(Cover40, 41, 1.2f, 0, wait: true).TextWait()
            .Say(82, 3, ardo, Nobody, V).Music("bgm09", 0f, 0.85f).TextWait()
            .Say(83, 5, ardo, Nobody, W | N | V)
            .Say(84, 1, ardo, Nobody, W | N | V)
            .Say(85, 5, ardo, Nobody, W | N | V)
            .Say(86, 3, ardo, Nobody, W | N | V)
            .Say(87, 5, ardo, Nobody, W | N | V)
            .Wait(0.2f)
            .Say(88, 0, ardo, Nobody, W | N | V)
            .Say(89, 0, ardo, Me, W | N | C | V)
            .FadeMusic(0f, 0.85f, 1.2f)
            .GuideVoice(35, endFrame: true, resetCamera: false, wait: 0.4f, skip: true)
            .Say(90, -1, Guide, ardo, W | C | V)
            .Say(91, 0, ardo, Nobody, W | V)
            .Say(92, -1, Guide, ardo, W | C | V)
            .Say(93, 1, ardo, Nobody, W | V)
            .Say(94, -1, Guide, ardo, W | C | V)
            .Say(95, 6, ardo, Me, W | V, Me)
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 3f, true).Remove(35)
            .CrossFade(SceneLayers, 30, 1.2f, 0).UnloadPlace().WaitFade(true, true, 30).Wait(2f)
            .Step(_ =>
            {
                // The next day: Ardo has flown out (the result reads him as taken).
                var gd = Data.gd;
                // The day and Ardo's seat change inside the step, so they take effect at this
                // point of the scene, after the lounge has faded out, and not while the chain is
                // being written. The 20 is this action's number, also used when its handler
                // records the day's entry.
                gd.baseData.day++;
                SceneKit.ChangeSeat(gd, ardo, Setting.Doa.doa_Kamare, SlotId, 20);
                // The fade before dropped the window with the other layers, so it is set again for
                // the player's last lines. No background is set, and they play without a room
                // behind them.
                Data.sp?.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Say(96, 6, Me, Nobody, N | C | V)
            .Music("bgm17", 0f, 1f).TextWait().Wait(0.4f)
            .Say(97, 6, Me, Nobody, W | N | C | V).Wait(0.05f, false);
        // No CrossFade follows to drop the window, so it is removed by name once the notice is
        // done.
        s.Notice(98, 1)
            .FadeMusic(-1f, 0f, 4.5f, true).Remove(SceneKit.WindowLayer).Wait(0.5f);
        Data.gd.forwardNext = true;
    }
}
