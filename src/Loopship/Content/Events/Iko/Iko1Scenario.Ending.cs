/*
 * Registers and plays the scene that closes a loop won by Iko's side. SetEnding declares a chain
 * of actions for the end-scene state, and each action sets a bit that the next one needs: the
 * lounge opens, Iko repeats her question until the player answers, and the answer leads down the
 * Kelmir route or the human route. The scene methods pass loaded pictures on to one another, so a
 * picture loaded in one step is often unloaded only in a later one. Both endings mark the event
 * finished and leave through IntoTheResult.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Iko;

// Iko's first event, the loop-end scene in the sky lounge: the Kelmir ending and the human ending.
public partial class Iko1Scenario
{
    /// <summary>
    /// These pictures outlive the step that loads them. AtTheWindow is loaded by LoungeScene and
    /// unloaded by whichever answer follows; Unmasked is loaded by Unmasking and unloaded by
    /// KelmirEnding; Confiding and Smiling stay loaded until the last cross-fade of HumanEnding. A
    /// new route between these steps has to keep each load paired with its unload.
    /// </summary>
    public const string Lounge = "ivep02_00_0", LoungeClose = "ivep02_00_1", AtTheWindow = "ivep02_00_3",
        Unmasked = "ivep02_00_4", Chains = "ivep02_00_5", Confiding = "p02b", Smiling = "p02c";

    /// <summary>Iko's special notes the endings reveal: bit 32 (the Kelmir ending) and bit 3 (the human ending).</summary>
    public const int KelmirNote = 32, HumanNote = 3;

    /// <summary>
    /// Read as x, y, width and height, both views keep the 16:9 shape (480 / 270 = 600 / 337.5) and
    /// the same horizontal centre: 240 + 480 / 2 = 480 and 180 + 600 / 2 = 480. Near is the smaller
    /// rectangle and so the tighter shot.
    /// </summary>
    private static readonly Vector4 Near = new(240f, 80f, 480f, 270f), Middle = new(180f, 60f, 600f, 337.5f);

    /// <summary>
    /// Screen lists shared by the cross-fades, so their contents must not be changed at run time.
    /// Copy29 and Copy30 name the layer an earlier step filled: a Copy to 29 is followed by a fade
    /// of Copy29, and a picture built under cover 30 is uncovered by a fade of Copy30.
    /// </summary>
    private static readonly uint[] Cover50000 = { 50000 }, Back = { 0 }, Copy30 = { 30 }, Copy29 = { 29 }, Cover40 = { 40 },
        SceneAndWindow = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, ToTheEnd = { 0, 40, SceneKit.WindowLayer },
        Shown = { 0 };

    /// <summary>
    /// Marks of the human route, kept apart from Bit(2) and Bit(3) of the Kelmir route. Since each
    /// action forbids every bit it does not list, setting af_Human shuts out the Kelmir steps, and
    /// Bit(2) shuts out the human ones.
    /// </summary>
    private const ulong af_Human = 1UL << 4, af_HumanTurn = 1UL << 5;

    /// <summary>
    /// Called at the end of SetParam, after the first part's actions. The chain runs af_First,
    /// af_Done, then either Bit(2) and Bit(3) for a Kelmir or af_Human, af_HumanTurn and Bit(6) on
    /// the human side. An action's forbids mask is the complement of the bits allowed so far, so
    /// the bit it sets itself also keeps it from running twice.
    /// </summary>
    private void SetEnding()
    {
        // The lounge actions share this state mask, so they stop matching once IntoTheResult moves
        // the game to the result state.
        ulong end = States(gs_EndScene);

        // 9: Iko's side won with the player still her partner: the loop's end is hers.
        EndTakeover(34, 9500, when: static (in scenarioData sd) =>
        {
            // FirstPartSeen is kept across loops while FirstPartDone belongs to this loop's
            // record. If the first part was seen in an earlier loop, the takeover is still
            // possible without replaying it, but not while sf_EventRunning is set and this loop's
            // first part is unfinished. It must also come before any action is recorded in
            // actionsDid, with both Iko and the player awake.
            var gd = Data.gd;
            return (gd.baseData.sce_ind_flg[Id] & FirstPartSeen) != 0 && IsPartner(gd, sd.mainP)
                   && !((sd.flg & FirstPartDone) == 0 && (gd.baseData.sce_flg & sf_EventRunning) != 0)
                   && gd.actionsDid.Count == 0 && LoopSteps.Awake(gd, Me) && LoopSteps.Awake(gd, sd.mainP)
                   && SideWon(gd, sd.mainP);
        });

        // 10: the sky lounge.
        Act(end, label: 35, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 10000,
            forceForward: true, select: Owner(1f), scene: LoungeScene,
            after: static () =>
            {
                // Entries 1 to 3 go with the three pictures LoungeScene shows in turn: Lounge,
                // LoungeClose and AtTheWindow. Entry 0 belongs to the talk in the dormitory.
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 1, 0, false);
                gd.RegMemEvent(GalleryEvent, 2, 0, false);
                gd.RegMemEvent(GalleryEvent, 3, 0, false);
            });

        // 11: Iko asks again while the player says nothing.
        RepeatingPrompt(end, label: 41, bound: 4, needs: af_Done, forbids: ~af_Done, clears: af_First, priority: 10000,
            select: Owner(1f),
            scene: static s => s.Wait(0.2f).At(1).Say(IsKelmir(s.P) ? 42 : 43, 7, s.P, Me, N | C, Me));

        // 12, 13: the player's answer to Iko as a Kelmir: she lets the player see it.
        Act(end, label: 44, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: af_First,
            priority: 10000, select: OwnerCommand(kelmir: true),
            scene: static s => Unmasking(s.At(1).Say(45, 0, Me, s.P, C), 46),
            after: static () => TowardPlayer(Seat(Data.gd, IkoId), 0f, 0f, 0.05f));
        Act(end, label: 47, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: af_First,
            priority: 10000, select: OwnerCommand(kelmir: true),
            scene: static s => Unmasking(s.At(1).Say(48, 0, Me, s.P, C), 50, before: 49),
            after: static () => TowardPlayer(Seat(Data.gd, IkoId), 0f, 0f, -0.05f));

        // 14: the Kelmir ending.
        Act(end, label: 51, needs: Bit(2), forbids: ~(af_Done | Bit(2)), sets: Bit(3), clears: 0, priority: 10000,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // Owner builds a delegate, which is called at once with the same references. When
                // Iko is no Kelmir, the action data is left as it came.
                if (IsKelmir(sd.mainP)) Owner(1f)(ref sd, ref ad);
            },
            scene: static s =>
            {
                KelmirEnding(s);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                // The gallery entries follow the two pictures of this route, Unmasked and Chains.
                // The seat is checked before it is used as an index into chara.
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 4, 0, false);
                gd.RegMemEvent(GalleryEvent, 5, 0, false);
                // The UL suffix matters: the note is bit 32, and shifting a plain int by 32 would
                // wrap round to bit 0.
                if (LoopSteps.IsSeat(gd, sd.mainP)) gd.chara[sd.mainP].allFlg |= 1UL << KelmirNote;
                // Kept across loops. CanOpen reads it to make later openings with Iko as a Kelmir
                // rare, and CalTaste doubles its result once it is set.
                gd.baseData.sce_ind_flg[Id] |= KelmirEndingSeen;
                // Only sof_Finish is set here, which is enough for the header's close condition;
                // the human ending adds sof_Complete.
                ChangeSceOnFlg(gd, ref sd, sof_Finish);
            },
            finish: IntoTheResult);

        // 15, 16: the player's answer to Iko on the human side.
        Act(end, label: 55, offered: true, needs: af_Done, forbids: ~af_Done, sets: af_Human, clears: af_First,
            priority: 10000, select: OwnerCommand(kelmir: false),
            scene: static s => s.At(1).Say(56, 0, Me, s.P, C)
                .Load(Confiding).WaitLoad().LoadSound("se_fuku_05").WaitLoad().TextWait()
                .Se("se_fuku_05", 0.6f)
                .CrossFade(BackAndPortraits, 30, 0.2f, 0, wait: false, removeFrom: true).Unload(AtTheWindow)
                .WaitFade(true, true, 30)
                .CloseUpFigure(s.P, Confiding, endFrame: false, cover: 30)
                .Show(s.P, 2, 1).Clip(BackAndPortraits, Middle, 0f, 1f)
                .CrossFade(Copy30, 31, 0.4f, 0, wait: true, removeFrom: true).Wait(0.2f)
                .StopSe().UnloadSound("se_fuku_05")
                .Say(57, 1, s.P, Me, W | N | C | V, Me)
                .Say(58, 3, s.P, Me, W | N | V)
                .Say(59, 1, s.P, Me, N | V),
            after: static () =>
            {
                // In ConfidenceGallery the second argument follows the figure (0 for Confiding, 1
                // for Smiling) and the third the face shown. This scene shows Confiding with face
                // 2 and then speaks with faces 3 and 1, hence the entries 2, 3 and 1. Changing a
                // face in the scene means changing the entry here.
                var gd = Data.gd;
                gd.RegMemEvent(ConfidenceGallery, 0, 2, false);
                gd.RegMemEvent(ConfidenceGallery, 0, 3, true);
                gd.RegMemEvent(ConfidenceGallery, 0, 1, true);
                TowardPlayer(Seat(gd, IkoId), 0f, 0f, 0.1f);
            });
        // The other answer also sets af_Human, so both meet again at Iko's turn. It starts from
        // face 0 instead of 2, which is why its gallery entries differ.
        Act(end, label: 60, offered: true, needs: af_Done, forbids: ~af_Done, sets: af_Human, clears: af_First,
            priority: 10000, select: OwnerCommand(kelmir: false),
            scene: static s => s.At(1).Say(61, 0, Me, s.P, N | C)
                .Load(Confiding).WaitLoad().LoadSound("se_fuku_05").WaitLoad().TextWait()
                .Copy(BackAndPortraits, 29, true).Unload(AtTheWindow)
                .CloseUpFigure(s.P, Confiding, endFrame: true, cover: 0)
                .CrossFade(Copy29, 30, 0.6f, 0, wait: false, removeFrom: true)
                .Show(s.P, 0, 1).Clip(BackAndPortraits, Middle, 0f, 1f)
                .WaitFade(true, true, 30).Wait(0.2f)
                .Say(62, 1, s.P, Me, W | N | C | V)
                .StopSe().UnloadSound("se_fuku_05")
                .Say(63, 1, s.P, Me, N | V),
            after: static () =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(ConfidenceGallery, 0, 0, false);
                gd.RegMemEvent(ConfidenceGallery, 0, 1, true);
                TowardPlayer(Seat(gd, IkoId), 0f, 0f, -0.05f);
            });

        // 17: Iko's turn: a smile that is not quite one.
        Act(end, label: 64, needs: af_Human, forbids: ~(af_Done | af_Human), sets: af_HumanTurn, clears: 0, priority: 10000,
            select: Owner(1f),
            scene: static s => s.CrossFade(BackAndPortraits, 30, 0.2f, 0, wait: false, removeFrom: true)
                .Load(Smiling).WaitLoad().WaitFade(true, true, 30).Wait(0.2f)
                .CloseUpFigure(s.P, Smiling, endFrame: false, cover: 30)
                .Show(s.P, 0, 1).Clip(BackAndPortraits, Near, 0f, 1f)
                .CrossFade(Copy30, 31, 0.4f, 0, wait: true, removeFrom: true).Wait(0.2f)
                .At(1).Say(65, 1, s.P, Me, W | N | C | V)
                .Say(66, 1, s.P, Me, N | V)
                .LieFlash(endFrame: false)
                .TextWait()
                .FadeMusic(-1f, 0.6f, 1.2f)
                .Copy(BackAndPortraits, 29, true)
                .CloseUpFigure(s.P, Confiding, endFrame: true, cover: 0)
                .Show(s.P, 4, 1).Clip(BackAndPortraits, Near, 0f, 1f)
                .CrossFade(Copy29, 30, 0.25f, 0, wait: false, removeFrom: true).WaitFade(true, true, 30)
                .Say(67, 4, s.P, Me, W | N | C | V)
                .Say(68, 5, s.P, Me, N | V),
            after: static () =>
            {
                // Two figures are used in this turn, so both rows are filled: Smiling with faces 0
                // and 1, then Confiding with faces 4 and 5.
                var gd = Data.gd;
                gd.RegMemEvent(ConfidenceGallery, 1, 0, false);
                gd.RegMemEvent(ConfidenceGallery, 1, 1, true);
                gd.RegMemEvent(ConfidenceGallery, 0, 4, false);
                gd.RegMemEvent(ConfidenceGallery, 0, 5, true);
            });

        // 18: the human ending (the player's last words are a command; going on lets Iko finish alone).
        Act(end, label: 69, offered: true, needs: af_HumanTurn, forbids: ~(af_Done | af_Human | af_HumanTurn), sets: Bit(6),
            clears: 0, priority: 10000,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                // Iko's role is not tested again, because af_HumanTurn can be reached only through
                // answers offered when she is not a Kelmir. Power 1 lets Iko act herself, and the
                // target is set to her so that the player's command is addressed to her.
                if ((sd.flg & sof_StateOwner) == 0 || Data.gd.baseData.phase != 0) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.mainP;
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                bool byPlayer = ad.mainP == Me;
                if (byPlayer && LoopSteps.IsSeat(gd, sd.mainP)) gd.ChangeLove(sd.mainP, Me, -0.2f);
                HumanEnding(Scene(sd, ad), byPlayer);
                gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                // Face 6 appears on Confiding only in Iko's reply to the player's words, so it is
                // recorded only when they were spoken.
                if (ad.mainP == Me) gd.RegMemEvent(ConfidenceGallery, 0, 6, true);
                gd.RegMemEvent(ConfidenceGallery, 1, 0, true);
                gd.RegMemEvent(ConfidenceGallery, 0, 5, true);
                gd.RegMemEvent(ConfidenceGallery, 0, 2, true);
                gd.RegMemEvent(ConfidenceGallery, 1, 2, true);
                // HumanNote is not set here as KelmirNote is in the other ending; HumanEnding
                // hands it to SpecialNote together with the 250 experience.
                if (LoopSteps.IsSeat(gd, sd.mainP))
                {
                    gd.ChangeFriend(sd.mainP, Me, 1.05f, false);
                    gd.ChangeLove(sd.mainP, Me, 0.25f);
                }
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: IntoTheResult);
    }

    /// <summary>The scenario's slot (its own word of <c>sce_ind_flg</c>).</summary>
    public const int Id = 121;

    private static void IntoTheResult()
    {
        Data.gd.SetState(gs_Result);
        Data.gd.forwardNext = true;
    }

    /// <summary>A drawn action of the end scene: the event owns the state, first phase; Iko its main person.</summary>
    private static ActionContents._SelectUser Owner(float power)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            // Returning early leaves the action data untouched. The owner flag and phase 0 are
            // required of each lounge selection, here and in OwnerCommand.
            if ((sd.flg & sof_StateOwner) == 0 || Data.gd.baseData.phase != 0) return;
            ad.power = power;
            ad.mainP = sd.mainP;
        };

    /// <summary>A player's answer of the end scene's branch for Iko as a Kelmir or on the human side, addressed to Iko.</summary>
    private static ActionContents._SelectUser OwnerCommand(bool kelmir)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            // Power stays 0 and mainP is not set, unlike Answer(1f) in the first part, so silence
            // does not make Iko take this step herself; the repeating prompt fills that gap.
            // Comparing the role with the argument offers one pair of answers: with Iko a Kelmir,
            // labels 44 and 47 pass and 55 and 60 do not.
            if ((sd.flg & sof_StateOwner) == 0 || Data.gd.baseData.phase != 0 || IsKelmir(sd.mainP) != kelmir) return;
            ad.power = 0f;
            ad.targetP = sd.mainP;
        };

    /// <summary>The lounge: the view, Iko at the window, her question.</summary>
    private static void LoungeScene(SceneKit s)
    {
        // Each change of picture keeps one order: load the next picture, wait for the text, start
        // the fade that takes the old picture away, unload the old one, and build the new one
        // under cover 30 before fading that cover. Unloading before the fade has begun would take
        // away a picture still on screen.
        int iko = s.P;
        s.Notice(36, 1)
            .LoadPlace(SkyLounge).WaitLoad().Load(Lounge).Wait(0.7f).WaitLoad()
            .Music("bgm07", 0f, 0.4f)
            .OpenScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, endFrame: false).FullPicture(Lounge, endFrame: false, cover: 50000)
            .CrossFade(Cover50000, 50001, 1.2f, 0, wait: true, removeFrom: true).Wait(0.4f)
            .At(1).Say(37, 2, iko, Me, N | C)
            .Load(LoungeClose).WaitLoad().TextWait()
            .CrossFade(Back, 30, 0.2f, 0, wait: false, removeFrom: true).Unload(Lounge).WaitFade(true, true, 30)
            .Wait(0.2f).FadeMusic(-1f, 0.6f, 0.5f)
            .EventPicture(0, new[] { new SceneKit.Overlay(LoungeClose, 0) }, Shown, endFrame: false, cover: 30)
            .CrossFade(Copy30, 31, 0.4f, 0, wait: true, removeFrom: true).Wait(0.2f)
            .Say(38, 7, iko, Me, N | C, Me)
            .Load(AtTheWindow).WaitLoad().TextWait()
            .CrossFade(Back, 30, 0.2f, 0, wait: false, removeFrom: true).Unload(LoungeClose).WaitFade(true, true, 30)
            .Wait(0.2f).FadeMusic(-1f, 0.6f, 0.6f)
            .PictureFigure(AtTheWindow, endFrame: false, cover: 30)
            .Clip(BackAndPortraits, Middle, 0f, 1f)
            .CrossFade(Copy30, 31, 0.4f, 0, wait: true, removeFrom: true).Wait(0.2f)
            .Say(IsKelmir(iko) ? 39 : 40, 7, iko, Me, N | C, Me);
    }

    /// <summary>The player's answer has been said; Iko shows what she is (the player learns it) and answers.</summary>
    private static SceneKit Unmasking(SceneKit s, int answer, int before = -1)
    {
        // The picture and the sound are loaded before the optional line, so the reveal can follow
        // the text without a pause for loading. A negative value of before means no such line.
        // Unmasked stays loaded for KelmirEnding.
        int iko = s.P;
        s.Load(Unmasked).WaitLoad().LoadSound("se_fuku_05").WaitLoad().TextWait();
        if (before >= 0) s.Say(before, 1, iko, Me, W | C);
        return s.StopMusic().Se("se_fuku_05", 0.6f)
            .CrossFade(BackAndPortraits, 30, 0.15f, 4, wait: false, removeFrom: true).Unload(AtTheWindow)
            .WaitFade(true, true, 30)
            .Do(static () =>
            {
                // The background and portrait screens are set up again beneath a plain screen on
                // layer 30, which the Copy30 fade then removes. The role is revealed while that
                // layer still covers the picture.
                var sp = Data.sp;
                if (sp is null) return;
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetColorScreen(0x000000FFu, 30);
            }, endFrame: false)
            .Reveal(iko, Y.y_Ravud, endFrame: false)
            .Show(iko, 7, 1).Clip(BackAndPortraits, Near, 0f, 1f)
            .CrossFade(Copy30, 31, 0.15f, 4, wait: true, removeFrom: true).StopSe().UnloadSound("se_fuku_05")
            .Say(answer, 7, iko, Me, N | C | V)
            .Music("bgm19", 1f, 0.7f);
    }

    /// <summary>The Kelmir ending: the mask, the chains, the dark and the noise, the closing dialog.</summary>
    private static void KelmirEnding(SceneKit s)
    {
        // Relies on Unmasking having run: Unmasked is shown without being loaded here, and is
        // unloaded only after the fade that leads to the chains. The lounge itself is released
        // after the fade to 50000, just before the closing dialog.
        int iko = s.P;
        s.CrossFade(BackAndPortraits, 30, 0.25f, 0, wait: false, removeFrom: false).Hide()
            .PictureFigure(Unmasked, endFrame: false, faceCenter: 33f, screens: false)
            .WaitFade(true, true, 30)
            .At(1).Say(52, 1, iko, Me, N | C | V, Me)
            .Load(Chains).WaitLoad().LoadSound("se_kusari_01").WaitLoad().TextWait()
            .CrossFade(BackAndPortraits, 30, 0.15f, 0, wait: true, removeFrom: true).Unload(Unmasked)
            .FadeMusic(0f, 1f, 1f).Se("se_kusari_01")
            .EventPicture(0, new[] { new SceneKit.Overlay(Chains, 0) }, Shown, endFrame: false, cover: 30)
            .CrossFade(Copy30, 31, 0.25f, 6, wait: true, removeFrom: true).Wait(0.2f)
            .Say(53, 2, iko, Me, W | N | C).Wait(0.01f, false)
            .WhiteIn(40, 1.5f, endFrame: false, colour: 0x000000AFu, type: 5, remove: true)
            .FadeMusic(-1f, 0f, 0.1f, true).Se("se_noiseB")
            .Cover(0xFFFFFF7Fu, 40, endFrame: false)
            .CrossFade(ToTheEnd, 50000, 0.2f, 7, wait: true, removeFrom: true)
            .Unload(Chains).UnloadPlace().Wait(1.5f).StopSe().UnloadSound("se_kusari_01")
            .Notice(54, 2);
    }

    /// <summary>The human ending: the player's words when given, Iko's confidence, the note, the closing dialog.</summary>
    private static void HumanEnding(SceneKit s, bool byPlayer)
    {
        int iko = s.P;
        s.At(1);
        if (byPlayer) s.Say(70, 1, Me, iko, W | C | V).Say(71, 6, iko, Me, W | V);
        Turn(s, Smiling, 0, 0.4f).Say(72, 3, iko, Me, W | N | C | V).Wait(0.2f).FadeMusic(-1f, 1f, 0.85f);
        Turn(s, Confiding, 5, 0.25f).Say(73, 1, iko, Me, W | N | C | V, Me).Wait(0.2f).Say(74, 2, iko, Me, W | N | V, Me);
        // The last fade runs 1.5 seconds without blocking. The place and both figures are unloaded
        // and 1.2 seconds pass before the note appears, and WaitFade on 40002 makes sure the fade
        // has ended before the closing dialog.
        Turn(s, Smiling, 2, 0.4f).Wait(0.2f)
            .Say(75, 6, iko, Me, W | N | C | V).Wait(0.05f, false).Wait(0.2f).FadeMusic(-1f, 0.45f, 2f)
            .CrossFade(SceneAndWindow, 40002, 1.5f, 0, wait: false, removeFrom: true)
            .UnloadPlace().Unload(Confiding).Unload(Smiling).Wait(1.2f)
            .SpecialNote(iko, HumanNote, 76, endFrame: false, exp: 250)
            .Wait(1f).WaitFade(true, true, 40002)
            .Notice(77, 2)
            .FadeMusic(-1f, 0f, 3.5f, true).Wait(0.4f);
    }

    /// <summary>Iko in another figure: the scene copied, the figure's screens, her face, the near view, the cross-fade.</summary>
    private static SceneKit Turn(SceneKit s, string figure, int face, float seconds)
        => s.Copy(BackAndPortraits, 29, true)
            .CloseUpFigure(s.P, figure, endFrame: true, cover: 0)
            .CrossFade(Copy29, 30, seconds, 0, wait: false, removeFrom: true)
            .Show(s.P, face, 1).Clip(BackAndPortraits, Near, 0f, 1f)
            .WaitFade(true, true, 30);
}
