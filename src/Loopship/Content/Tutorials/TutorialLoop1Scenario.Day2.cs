/*
 * Plays the second day of a scripted loop, from the morning log through the alarm, the console
 * report and the accusations to one of two cold-sleep endings. Selector delegates fill the action
 * record when day, phase or flags fit, and the paired methods either chain SceneKit steps or
 * change the game state. Progress is carried in sd.flg: two spoken bits order the accusations, and
 * MiroChosen, set before the vote scene is entered, picks which ending's selector matches. Scenes
 * hand covers and loaded pictures to one another, so their order and layer numbers must agree.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Tutorials;

// Day 2: the alarm, the report at the main console, the two accusations, the vote between Iko and Miro and either end.
public partial class TutorialLoop1Scenario
{
    /// <summary>The light picture (both ends of the day) and the cold-sleep picture (Miro's end).</summary>
    public const string LightPicture = "ive00_1", SleepPicture = "ive00_2";

    /// <summary>
    /// Layer lists used as the source side of a cross-fade: a scene paints 29 or 40 in one colour,
    /// prepares the place behind it, then fades the list out through a higher layer.
    /// </summary>
    private static readonly uint[] Cover29 = { 29 }, Cover40 = { 40 }, Cover5And25 = { 0, 5, SceneKit.Portraits, 25 };

    /// <summary>
    /// Phase 0 serves both the alarm and the two cold-sleep selectors, so this test alone does not
    /// tell those scenes apart.
    /// </summary>
    private static bool Day2(int phase) => Day == 2 && Phase == phase;

    /// <summary>
    /// Tests the seat's bit in peopleFlg[1]. With the mask at 0b0110, a seat whose bit is 0b0010 is
    /// in and one whose bit is 0b1000 is not; a seat whose bit is 0 is never in.
    /// </summary>
    private static bool InCandidates(int seat) => (G.peopleFlg[1] & BitOf(seat)) != 0 && BitOf(seat) != 0;

    /// <summary>
    /// The camera rectangle for an unzoomed view, as x, y, width and height, with 960 by 540 when
    /// no size is known. A clip to 720 by 405 out of that shows the scene 4/3 as large, and a clip
    /// to this value undoes it.
    /// </summary>
    private static Vector4 WholeView
    {
        get
        {
            var size = Data.sp?.m_rs?.m_displaySize;
            return new Vector4(0f, 0f, size?.width ?? 960, size?.height ?? 540);
        }
    }

    // ---- 29: the morning of day 2 -------------------------------------------------------------------------------------

    private static readonly ActionContents._SelectUser SecondMorningSelect = When(static _ => Day == 2, 1f, null, null);

    /// <summary>The morning's save, unless the game was just loaded (then the flag is cleared once and nothing is saved).</summary>
    private static void SecondMorning(ref scenarioData sd, ref actionData ad)
    {
        MorningSave(G);
        G.forwardNext = true;
    }

    /// <summary>The public log: the new day, then everyone the Kelmir took in the night.</summary>
    private void LogSecondMorning(ref scenarioData sd, ref actionData ad) => WriteMorningLog(G, id, 29);

    private static void ToSecondMorningScene() => G.SetState(gs_MorningScene);

    // ---- 30: the alarm -------------------------------------------------------------------------------------------------

    private static readonly ActionContents._SelectUser AlarmSelect = When(static _ => Day2(0), 1f, MiroSeat, ToMe);

    /// <summary>
    /// Passes through place 6 under the alarm, the night room picture and place 31, then loads
    /// place 5 for the console scene. The changes follow one order: the view is copied to a higher
    /// layer, the old resources are unloaded, the new ones loaded and waited for, and the cover
    /// goes last. The copy has to exist before the unload, as it is what stays on screen.
    /// </summary>
    private static void Alarm(SceneKit s)
    {
        s.LoadPlace(6)
            .Do(static () =>
            {
                Sp.SetColorScreen(Black, 40);
                Sp.SetScreen(Setting.Screen.s_VoskCaution, 45, true);
            }, endFrame: false)
            .WaitLoad()
            .Do(static () => PlaceScreens(), endFrame: false)
            .CrossFade(Cover40, 41, 1f, removeFrom: true).WaitFade(true, true, 41)
            .At(-1).Say(122, -1, Guide, Nobody, W | N | C)
            .Music("bgm04", 0f, 0.7f)
            .Say(123, -1, Guide, Nobody, W | N | C)
            .Se("se_nokku_h")
            .Say(124, -1, s.P, Me, N | C, Me)
            .CrossFade(Back, 30, 0.3f, type: 4, removeFrom: true).UnloadPlace().Load(NightRoom).WaitFade(true, true, 30).WaitLoad()
            .FullPicture(NightRoom, endFrame: false, cover: 29, colour: Black)
            .CrossFade(Cover29, 30, 0.3f, type: 4, removeFrom: true).WaitFade(true, true, 30)
            .WaitText()
            .Se("se_nokku_h")
            .Say(125, -1, s.P, Me, W | N | C, Me).HideWindow()
            .Se("se_jidoudoa")
            .CrossFade(Back, 30, 0.6f, removeFrom: true).Unload(NightRoom).LoadPlace(31).WaitFade(true, true, 30).WaitLoad()
            .Do(static () =>
            {
                // The background needs place 31, so it is set after the load wait, and the black
                // goes up in the same step so that the portrait and the camera can be set before
                // the view is uncovered.
                Sp.SetScreen(Setting.Screen.s_BG, 0, true);
                Sp.SetColorScreen(Black, 29);
            }, endFrame: false)
            .Show(s.P, 4, 1)
            .Clip(BackAndPortraits, new Vector4(120f, 40f, 720f, 405f), 0f, 1f, wait: true)
            .CrossFade(Cover29, 30, 0.6f, removeFrom: true)
            .FadeMusic(-1f, 0f, 1.5f, stop: true)
            .WaitFade(true, true, 30)
            .At(1).Say(126, 1, s.P, Me, W | N, Me)
            .Do(static () =>
            {
                // The alarm is told to finish here but its layer is removed after row 127, which
                // leaves time for it to end under the text. If layer 45 is already gone, nothing
                // happens.
                if (Sp.m_sb.TryGetValue(45, out var alarm)) alarm.NotifyFinish(2f, 0, true);
            }, endFrame: false)
            .Say(127, 6, s.P, Me, W | N)
            .Do(static () => Sp.RemoveScreen(45), endFrame: false)
            .Music("bgm03", 0f, 0.75f)
            .Say(128, 0, s.P, Me, W | N, Me)
            .Say(129, 3, s.P, Me, W | N)
            .Say(130, 5, s.P, Me, W | N)
            .FadeMusic(-1f, 0f, 2f, stop: true)
            .Wait(0.05f, false)
            .Se("se_ashioto_01", 0.7f)
            .CrossFade(SceneAndWindow, 50003, 0.75f, removeFrom: true)
            .UnloadPlace().LoadPlace(5)
            .Do(static () => PlaceBanner(0f), endFrame: false)
            .WaitLoad()
            .WaitFade(true, false, 50003);
        G.forwardNext = true;
    }

    // ---- 31, 32: at the main console -------------------------------------------------------------------------------------

    private static readonly ActionContents._SelectUser ConsoleSelect = When(static _ => Day2(1), 1f, MiroSeat, IkoSeat);

    private static void AtTheConsole(SceneKit s)
    {
        int iko = Iko;
        DoorOpensOn(s, iko)
            .Music("bgm01", 3f, 1f)
            .At(1).Say(132, 0, iko, Nobody, W | N | C)
            .At(2).Say(133, 5, s.P, Nobody, W)
            .At(1).Say(134, 5, iko, Nobody, W)
            .At(2).Say(135, 5, s.P, Nobody)
            .WaitText()
            .EditionDialog(136, 2, 446, 2, new[] { 4, 5 })
            .At(1);
    }

    /// <summary>
    /// The cutaway to Vesa keeps the room in place: the view is copied with removeFrom false, tints
    /// go on 5 and 25, the portraits are swapped and the camera moves in. The way back again copies
    /// without removing, because layer 0 and the portraits stay in use, and so 5 and 25 have to be
    /// removed one by one. Layer 35, opened by GuideVoice, stays up until row 144 has been said.
    /// </summary>
    private static void ShipReport(SceneKit s)
    {
        int iko = Iko, vesa = Vesa;
        s.GuideVoice(35, endFrame: true)
            .At(-1).Say(138, -1, Guide, Nobody, W | N | C)
            .WaitCamera(true, BackAndPortraits)
            .At(1).Say(139, 3, iko, Nobody, W)
            .FadeMusic(-1f, 0.2f, 0.8f)
            .CrossFade(BackAndPortraits, 30, 0.4f, type: 5, removeFrom: false)
            .Cover(Black, 5, endFrame: false).Cover(0xA0304070, 25, endFrame: false)
            .Hide().Show(vesa, 0, 1)
            .Clip(BackAndPortraits, new Vector4(120f, 40f, 720f, 405f), 0f, 1f, wait: true)
            .WaitFade(true, true, 30)
            .At(1).Say(140, 0, Me, Nobody, W | N | C)
            .FadeMusic(-1f, 1f, 1.2f)
            .CrossFade(Cover5And25, 30, 0.8f, removeFrom: false).Remove(5).Remove(25)
            .Hide().Show(s.P, 3, 2)
            .Clip(BackAndPortraits, WholeView, 0f, 1f, wait: true)
            .WaitFade(true, true, 30)
            .At(2).Say(141, 3, s.P, Nobody, W | C)
            .Say(143, 5, s.P, Nobody, W, Me)
            .At(1).Say(144, 5, iko, Nobody, W)
            .Remove(35)
            .At(2).Say(145, 0, s.P, Nobody, W)
            .Camera(-1).WaitCamera(true, BackAndPortraits)
            .EditionDialog(146, SceneKit.ByLanguage(4, 3, 3), 447, SceneKit.ByLanguage(4, 3, 3), new[] { 1, 0 })
            .At(1);
        G.forwardNext = true;
    }

    private static void ToDiscussion() => G.SetState(gs_Discussion);

    // ---- 33: Miro's accusation, then the Kelmir's ----------------------------------------------------------------------

    private static void AccusationSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        // Starts from peopleFlg[0], drops the seats in peopleFlg[6], where Accuse puts a speaker,
        // and in peopleFlg[9], and clears bit 0. With 0b10111, 0b00010 and 0 the result is
        // 0b10100. It is written before the checks below, so it is set even when no accusation is
        // due.
        ad.canPlayUser = (ushort)(gd.peopleFlg[0] & ~gd.peopleFlg[6] & ~gd.peopleFlg[9] & 0xFFFE);
        if ((sd.flg & (MiroSpoke | KelmirSpoke)) == (MiroSpoke | KelmirSpoke)) return;
        bool miroSpoke = (sd.flg & MiroSpoke) != 0;
        // The second accusation is the first turned round. With mainP 3 and targetP 7, seat 3
        // accuses 7 while MiroSpoke is clear, and seat 7 accuses 3 once it is set.
        int speaker = miroSpoke ? sd.targetP : sd.mainP, target = miroSpoke ? sd.mainP : sd.targetP;
        if (!gd.IsSeat(speaker) || !gd.IsSeat(target)) return;
        ad.mainP = speaker;
        ad.targetP = target;
        ad.power = 10000f;
        ad.type = 5;
    }

    /// <summary>
    /// Carries out the accusation the selector prepared. Setting the spoken bit is what lets the
    /// next selection turn the pair round or stop, so a return before that point leaves the same
    /// accusation due.
    /// </summary>
    private void Accuse(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int speaker = ad.mainP, target = ad.targetP;
        if (!gd.IsSeat(speaker) || !gd.IsSeat(target)) return;
        gd.peopleFlg[6] |= BitOf(speaker);
        var sp = gd.chara[speaker];
        // The cast to uint turns a negative target into a huge number, so one comparison covers
        // both ends of the list. A speaker whose role ranks above y_Murabito and who trusts the
        // target at 0.65 or more sets isLie; otherwise it keeps its value.
        if ((uint)target < (uint)sp.i_trust.Count && sp.i_trust[target] >= 0.65f && sp.i_yaku > (int)Setting.Yakuwari.y_Murabito)
            gd.isLie = 0.1f;
        gd.GainHate(speaker, 0.2f);
        float neat = gd.GetAttr(target, Setting.E_att.at_Neat, true), playful = gd.GetAttr(target, Setting.E_att.at_Playful, true),
            desire = gd.GetAttr(target, Setting.E_att.at_Desire, false);
        // The loss starts from 0.05 and grows with the target's traits: with neat and playful at
        // 0.5 it is 0.5 * 0.2 + 0.05 = 0.15.
        gd.ChangeInsideTrust(target, speaker, -((neat * 0.4f + playful * 0.6f) * 0.2f + 0.05f));
        gd.ChangeFriend(target, speaker, -((neat * 0.4f + desire * 0.6f) * 0.3f + 0.1f), false);
        // Replaces the selector's 10000; from here power and power2 hold the attack's two
        // strengths, scaled by 100, for CalAttackResult.
        ad.power = Ravud.GetAttackLogic(speaker, target, 1, 0.5f) * 100f;
        ad.power2 = Ravud.GetAttackPerform(speaker, target, 1, 0.5f) * 100f;
        int row;
        if (speaker == sd.mainP)
        {
            gd.pos = 1;
            sd.flg |= MiroSpoke;
            row = 148;
        }
        else
        {
            sd.flg |= KelmirSpoke;
            row = 149;
        }
        Scene(sd, ad).At(gd.GetNextPos()).Say(row, 0, speaker, target, Line.None, Me).At(1);
    }

    /// <summary>
    /// The packed values hold a seat in the low four bits and a second number above them: seat 3
    /// with p_yaku 2 gives 35, and target 7 with type 5 gives 87. This works for seats up to 15.
    /// The entry is written before the attack's result is worked out, and the music is picked last.
    /// </summary>
    private void LogAccusation(ref scenarioData _, ref actionData ad)
    {
        var gd = G;
        if (!gd.IsSeat(ad.mainP) || !gd.IsSeat(ad.targetP)) return;
        gd.RegNissiData(id, 33, 1, ad.mainP + 16 * gd.chara[ad.mainP].p_yaku, 255, ad.targetP + 16 * ad.type);
        Ravud.CalAttackResult(ref ad);
        Sp.ChangeBgmWithTrust();
    }

    private void AfterAccusation(ref scenarioData sd, ref actionData _) => Scene(sd).Camera(-1);

    // ---- 34 to 36: Iko chosen -------------------------------------------------------------------------------------------

    private static readonly ActionContents._SelectUser IkoChosenSelect
        = When(static _ => Day == 2 && InCandidates(Iko), 1f, IkoSeat, MiroSeat, type0: true);

    private static void IkoLastWords(SceneKit s)
    {
        int iko = Iko;
        s.FadeMusic(-1f, 0.5f, 2f)
            .At(1).Say(159, 3, iko, Nobody, W)
            .Say(160, 0, iko, Nobody, W)
            .At(2).Say(161, 5, s.P, iko, W)
            .At(1).Say(162, 6, iko, Nobody, W)
            .FadeMusic(-1f, 0f, 1.5f, stop: true)
            .Wait(0.05f, false)
            .CrossFade(SceneAndWindow, 50001, 0.8f, removeFrom: true).UnloadPlace().WaitFade(true, true, 50001);
        G.forwardNext = true;
    }

    /// <summary>
    /// The one sent to sleep loses 0.1 towards the player and the one who stays gains 0.05;
    /// FreezeMiro applies the same two amounts the other way round.
    /// </summary>
    private void FreezeIko(ref scenarioData sd, ref actionData _)
    {
        var gd = G;
        gd.ChangeLove(sd.mainP, Me, 0.05f);
        gd.ChangeLove(Iko, Me, -0.1f);
        SceneKit.ChangeSeat(gd, Iko, Setting.Doa.doa_Shokei, id, 34);
    }

    private static void IkoToColdSleep() => TutorialFrame.ToVoteScene(coldSleepScene: true);

    /// <summary>
    /// Day and phase are the same for both endings, so the MiroChosen bit alone decides: at phase 0
    /// exactly one of this selector and MiroPathSelect matches.
    /// </summary>
    private static readonly ActionContents._SelectUser IkoPathSelect
        = When(static sd => Day2(0) && (sd.flg & MiroChosen) == 0, 1f, MiroSeat, ToMe, type0: true);

    private static readonly ActionContents._SelectUser MiroPathSelect
        = When(static sd => Day2(0) && (sd.flg & MiroChosen) != 0, 1f, MiroSeat, ToMe, type0: true);

    /// <summary>The notebook opens for good once the player has read the dialog that shows it.</summary>
    private static void OpenNotebook() => G.baseData.sce_all_flg |= saf_DataOpen;

    /// <summary>The scene goes to the light picture: a cross-fade through white into it (the picture's texture loads meanwhile,
    /// and goes on the plain layer put up under the white once it is in).</summary>
    private static SceneKit IntoLight(SceneKit s)
        => s.CrossFade(BackAndPortraits, 30, 0.6f, removeFrom: true).UnloadPlace().Load(LightPicture).WaitFade(true, true, 30)
            .Do(static () =>
            {
                Sp.SetScreen(Setting.Screen.s_none, 0, false);
                Sp.SetColorScreen(White, 29);
                if (Sp.m_sb.TryGetValue(29, out var w)) w.SetFadeIn(0.3f, 0);
            }, endFrame: false)
            .Se("se_hikaruball")
            .FadeMusic(-1f, 1f, 1f)
            .WaitFade(false, true, 29).WaitLoad()
            .Do(static () => AddSprite(0, 0, LightPicture), endFrame: false)
            .CrossFade(Cover29, 30, 1.2f, removeFrom: true).WaitFade(true, true, 30)
            .Wait(0.4f);

    /// <summary>
    /// Starts under black on 50001 and begins lifting it in the step that places the screens. It
    /// ends with the light picture still up and loaded: MiroLesson speaks its first two rows over
    /// it and then unloads it, so the two must follow each other.
    /// </summary>
    private static void WithMiroInTheCorridor(SceneKit s)
    {
        s.LoadPlace(32)
            .Cover(Black, 50001, endFrame: false)
            .WaitLoad().Wait(0.4f);
        FrameStep(s, static () =>
        {
            PlaceScreens();
            SceneKit.FadeNow(50001, 1.5f, 0f);
        });
        s.Show(s.P, 5, 1).WaitFade(true, true, 50001)
            .Music("bgm14", 2f, 0.6f)
            .At(1).Say(165, 5, s.P, Me, W | N | C)
            .Say(166, 0, s.P, Me, W | N, Me);
        IntoLight(s)
            .Say(167, -1, s.P, Me, N | C).WaitText()
            .EditionDialog(168, 3, 448, 3, new[] { 3 }, OpenNotebook);
    }

    private static void MiroLesson(SceneKit s)
    {
        var view = WholeView;
        float w = view.Z, h = view.W;
        s.Wait(0.1f, false)
            .At(1).Say(170, 0, s.P, Me, W | N | C)
            .Say(171, 0, s.P, Me, W | N | C)
            .CrossFade(Back, 30, 0.4f, removeFrom: true).Unload(LightPicture).LoadPlace(31).WaitLoad().WaitFade(true, true, 30);
        FrameStep(s, static () =>
        {
            // The fade just before took away Back alone and left the message window up, so
            // PlaceScreens is told not to set it again.
            PlaceScreens(window: false);
            Sp.SetColorScreen(Black, 29);
        });
        s.Show(s.P, 0, 1)
            .Clip(BackAndPortraits, new Vector4(180f, 80f, 600f, 337.5f), 0f, 1f, wait: true)
            .CrossFade(Cover29, 30, 0.4f, removeFrom: true).WaitFade(true, true, 30)
            .Say(172, 0, s.P, Me, W | N | C, Me)
            .Say(173, 6, s.P, Me, N).WaitText()
            .Notice(174, 3).HideWindow()
            .Say(175, 5, s.P, Me, N).WaitText()
            .Notice(176, SceneKit.ByLanguage(3, 2, 2)).HideWindow()
            .Say(177, 1, s.P, Me).WaitText()
            .Notice(178, 2).HideWindow()
            .Say(179, 1, s.P, Me, N, Me);
        FrameStep(s, static () =>
        {
            Sp.SetColorScreen(Black, 50001);
            // The fade-in lasts 3.5 seconds, as long as the camera move below, so the scene
            // darkens while it shrinks.
            if (Sp.m_sb.TryGetValue(50001, out var c)) c.SetFadeIn(3.5f, 0);
        });
        // The target rectangle is 61 views wide and starts 30 views to the left, so the middle
        // stays put: at a width of 960 it runs from -28800 for 58560, centred on 480. The scene
        // shrinks to 1/61 about its centre. The layers are removed after the camera has finished.
        s.FadeMusic(-1f, 0f, 2.5f, stop: true)
            .Clip(SceneAndWindow, new Vector4(-30f * w, -30f * h, 61f * w, 61f * h), 3.5f, 4f, wait: false)
            .WaitCamera(false, SceneAndWindow)
            .Remove(0).Remove(SceneKit.Portraits).Remove(SceneKit.WindowLayer)
            .WaitFade(true, false, 50001)
            .UnloadPlace();
        G.forwardNext = true;
    }

    private static void ToSecondNight()
    {
        G.clearKouho = true;
        G.SetState(gs_Night);
    }

    // ---- 37 to 39: Miro chosen ------------------------------------------------------------------------------------------

    private static readonly ActionContents._SelectUser MiroChosenSelect
        = When(static sd => Day == 2 && InCandidates(sd.mainP), 1f, MiroSeat, KelmirSeat, type0: true);

    private static void MiroLastWords(SceneKit s)
    {
        s.FadeMusic(-1f, 0.5f, 2f)
            .At(1).Say(181, 3, s.P, Nobody, W)
            .FadeMusic(-1f, 0f, 1.5f, stop: true)
            .Wait(0.05f, false)
            .CrossFade(SceneAndWindow, 50001, 1.2f, removeFrom: true).UnloadPlace()
            .Wait(0.2f).Se("se_ashioto_02", 0.7f)
            .WaitFade(true, true, 50001);
        G.forwardNext = true;
    }

    private void FreezeMiro(ref scenarioData sd, ref actionData _)
    {
        var gd = G;
        SceneKit.ChangeSeat(gd, sd.mainP, Setting.Doa.doa_Shokei, id, 37);
        gd.ChangeLove(sd.mainP, Me, -0.1f);
        gd.ChangeLove(Iko, Me, 0.05f);
    }

    /// <summary>
    /// The mark has to be in sd.flg before the scene changes, because the selectors of the next
    /// scene read it.
    /// </summary>
    private static void MiroToColdSleep(ref scenarioData sd, ref actionData _)
    {
        sd.flg |= MiroChosen;
        TutorialFrame.ToVoteScene(coldSleepScene: false);
    }

    /// <summary>
    /// Waits under the covers 50001 and 50002 until place 9 has loaded, then lifts both together.
    /// It ends on the light picture, which LastWordsOfTheLoop unloads.
    /// </summary>
    private static void MiroInTheColdSleepRoom(SceneKit s)
    {
        int iko = Iko;
        s.LoadPlace(9).Wait(0.5f, false)
            .Do(static () => PlaceBanner(0.3f), endFrame: false)
            .WaitFade(false, true, 50001, 50002).WaitLoad()
            .Se("se_jidoudoa").Wait(0.6f, false);
        FrameStep(s, static () =>
        {
            PlaceScreens();
            SceneKit.FadeNow(50001, 0.3f, 0f);
            SceneKit.FadeNow(50002, 0.3f, 0f);
        });
        s.Show(s.P, 0, 1).WaitFade(true, true, 50001, 50002)
            .Wait(0.35f)
            .Music("bgm06", 2f, 0.6f)
            .At(1).Say(184, 5, s.P, iko, W | C, Me)
            .At(2).Say(185, 0, iko, s.P, W)
            .Se("se_jidoudoa");
        FrameStep(s, static () =>
        {
            Sp.SetColorScreen(Black, 29);
            if (Sp.m_sb.TryGetValue(29, out var c)) c.SetFadeIn(0.75f, 1);
        });
        s.Wait(0.2f).Se("se_ashioto_03", 0.7f)
            .WaitFade(false, true, 29).Wait(0.4f, false)
            .CrossFade(Cover29, 30, 0.4f, removeFrom: true)
            .Hide().Show(s.P, 5, 1)
            .Clip(BackAndPortraits, new Vector4(120f, 40f, 720f, 405f), 0f, 1f, wait: true)
            .WaitFade(true, true, 30)
            .At(1).Say(186, 5, s.P, Me, W | N | C)
            .Say(187, 0, s.P, Me, W | N, Me);
        IntoLight(s)
            .Say(188, -1, s.P, Me, N | C, Me).WaitText()
            .EditionDialog(189, 3, 449, 3, new[] { 3 }, OpenNotebook);
    }

    /// <summary>
    /// Goes from the light picture to place 9, the sleep picture and place 32. Rows 196 to 198 are
    /// spoken before the sleep picture is shown. It appears with the camera at y 206 and moves up
    /// to y 0 over two seconds, which is why the starting rectangle is passed again as from.
    /// </summary>
    private static void LastWordsOfTheLoop(SceneKit s)
    {
        int iko = Iko;
        s.Wait(0.1f, false)
            .At(1).Say(191, 0, s.P, Me, W | N | C)
            .Say(192, 0, s.P, Me, W | N | C)
            .CrossFade(Back, 30, 0.4f, removeFrom: true)
            .Unload(LightPicture)
            .LoadPlace(9).WaitLoad()
            .WaitFade(true, true, 30);
        FrameStep(s, static () =>
        {
            PlaceScreens(window: false);
            Sp.SetColorScreen(Black, 29);
        });
        s.Show(s.P, 0, 1)
            .Clip(BackAndPortraits, new Vector4(180f, 80f, 600f, 337.5f), 0f, 1f, wait: true)
            .CrossFade(Cover29, 30, 0.4f, removeFrom: true)
            .WaitFade(true, true, 30)
            .Say(194, 6, s.P, Me, W | N | C, Me)
            .Say(195, 1, s.P, Me, W | N)
            .FadeMusic(-1f, 0.4f, 3f)
            .Se("se_pusyu")
            .CrossFade(BackAndPortraits, 30, 1f, removeFrom: true)
            .UnloadPlace()
            .Load(SleepPicture)
            .WaitFade(true, true, 30)
            .Wait(0.4f, false)
            .WaitLoad()
            .Say(196, 0, s.P, Me, W | N | C, Me)
            .Se("se_fukuwonugu")
            .Say(197, 0, s.P, Me, W | N | C)
            .Say(198, 0, s.P, Me, W | N | C, Me)
            .FullPicture(SleepPicture, endFrame: false, cover: 29, colour: Black)
            .Clip(Back, new Vector4(0f, 206f, 960f, 540f), 0f, 1f, wait: true)
            .FadeMusic(-1f, 1f, 0.6f)
            .CrossFade(Cover29, 30, 0.6f, removeFrom: true)
            .WaitFade(true, true, 30)
            .Clip(Back, new Vector4(0f, 0f, 960f, 540f), 2f, 1f, wait: false, from: new Vector4(0f, 206f, 960f, 540f))
            .WaitCamera(true, Back)
            .Say(199, 0, s.P, Me, W | N | C)
            .FadeMusic(-1f, 0f, 0.05f, stop: true)
            .Se("se_gatyan")
            .CrossFade(Back, 30, 0.1f, wait: true, removeFrom: true)
            .Unload(SleepPicture)
            .LoadPlace(32)
            .Wait(0.1f, false)
            .Se("se_pusyu")
            .Wait(1.5f)
            .WaitLoad()
            .Notice(200, SceneKit.ByLanguage(1, 2, 2))
            .Wait(0.1f, false)
            .Wait(0.7f)
            .Se("se_jidoudoa")
            .Wait(0.4f);
        FrameStep(s, static () =>
        {
            PlaceScreens(window: false);
            Sp.SetColorScreen(Black, 29);
        });
        s.Show(iko, 0, 1)
            .Clip(BackAndPortraits, new Vector4(120f, 40f, 720f, 405f), 0f, 1f, wait: true)
            .CrossFade(Cover29, 30, 0.75f, removeFrom: true)
            .WaitFade(true, true, 30)
            .Wait(0.4f, false)
            .Music("bgm03", 2f, 1f)
            .Say(201, 0, iko, Me, W | N | C)
            .Say(202, 6, iko, Me, W | N)
            .StopMusic()
            .Say(203, 7, iko, Me, W)
            .Se("se_noiseB")
            .CrossFade(SceneAndWindow, 30, 0.1f, type: 7, removeFrom: true)
            .UnloadPlace()
            .WaitFade(true, true, 30)
            .Wait(1.5f)
            .Notice(204, SceneKit.ByLanguage(4, 3, 3));
        G.forwardNext = true;
    }
}
