/*
 * Plays the true ending's discussion of day 1 as a fixed series of steps over five phases, ending
 * in the vote scene. TalkStep builds the selector for a phase; the step's method then calls
 * TakeBack, which tells whether the player picked it and makes Miro the speaker again, and adds
 * its lines and effects to the SceneKit from Scene. Steps lean on what earlier ones left: the
 * music playing, the portraits standing, and the unmasked picture, which IkoUnmasked loads,
 * IkoAsSheIs shows and DovanTurns unloads. Changing the order of the steps breaks these links.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

// The true ending's discussion of day 1: five phases of one scripted talk in which Miro unmasks Iko, speaks with the
// ship's voice, and takes everyone to the vote scene. Each step is both the engine's draw and the player's command;
// picking it only changes (for some) the opening line.
public partial class TutorialLoop1Scenario
{
    /// <summary>The pictures of the route's discussion: Iko unmasked, and the two pictures of the third phase.</summary>
    public const string UnmaskedIko = "ivep00_04_02", HallPicture = "ivep00_04_03", HallPicture2 = "ivep00_04_04";

    /// <summary>
    /// Lists of one layer each: 28 carries the enlarged copy of the scene in IkoUnmasked, and 10
    /// the first hall picture while the second is laid at 0 below it.
    /// </summary>
    private static readonly uint[] Layer28 = { 28 }, Layer10 = { 10 };

    /// <summary>The route's discussion gate: the mark, day 1 at most, the given phase.</summary>
    private static bool RouteTalk(in scenarioData sd, int phase) => OnRoute(sd) && Day <= 1 && Phase == phase;

    /// <summary>A step of the talk: Miro its speaker, Iko its target and Dovan its counter person, offered to the player too.</summary>
    private static ActionContents._SelectUser TalkStep(int phase)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            // The phase is fixed when the step is built, while the mark, the day and the current
            // phase are read at each call. On a mismatch the actionData is left as it came in.
            if (!RouteTalk(sd, phase)) return;
            ad.canPlayUser = 1;
            ad.mainP = sd.mainP;
            ad.targetP = Iko;
            ad.counterP = Dovan;
            // The same power for each step of the talk, against the 0 or 1 given by the selectors
            // of the night and of the route's morning.
            ad.power = 10000f;
        };

    /// <summary>Whether the player picked the step (its main person the player), after which Miro is its speaker again.</summary>
    private static bool TakeBack(ref scenarioData sd, ref actionData ad)
    {
        // Has to be read before the next line overwrites mainP. If the player picked the step,
        // mainP is Me, the result is true and Miro's seat is put back; if the engine drew it,
        // mainP is already the seat TalkStep set, so the result is false and the assignment
        // changes nothing.
        bool picked = ad.mainP == Me;
        ad.mainP = sd.mainP;
        return picked;
    }

    /// <summary>A person's portrait hidden and Miro shown with a face, under a cross-fade of the scene kept behind.</summary>
    private static SceneKit Regroup(SceneKit s, int who, int face, int pos)
        => s.CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false)
            .Hide()
            .Show(who, face, pos)
            .WaitFade(true, true, 30);

    // ---- phase 0 -------------------------------------------------------------------------------------------------------

    /// <summary>48: Miro speaks to Iko; the flash of light and its picture; Dovan, Vesa and Iko.</summary>
    private void FirstPhase(ref scenarioData sd, ref actionData ad)
    {
        // Called only for its effect on ad, which must name Miro before Scene is given it. The
        // result is dropped because this step opens with the same line whoever started it.
        TakeBack(ref sd, ref ad);
        G.pos = 2;
        var s = Scene(sd, ad);
        int miro = sd.mainP, iko = Iko, dovan = Dovan, vesa = Vesa;
        s.At(2).Say(247, 0, miro, iko)
            .FadeMusic(0f, 1f, 3f)
            .Se("se_jin_05")
            .TextWait()
            .At(1).Say(248, 4, iko, miro, W);
        // SayNamed takes the scene as an argument, so the chain is broken off here and taken up
        // again from s. The steps collect on the scene itself, which is why the returned value can
        // be ignored.
        SayNamed(s.At(2), 249, 5, miro, iko, W);
        s.At(0).Say(250, 0, dovan, miro)
            .Load(LightPicture).WaitLoad().TextWait()
            .At(2).Say(251, 0, miro, dovan)
            .WaitLine(0, endFrame: false)
            .CrossFade(BackAndPortraits, 30, 0.2f, removeFrom: true)
            .WaitFade(true, true, 30)
            .Do(static () =>
            {
                // The cross-fade before this took the old screens away, so a bare screen is set at
                // 0 for the picture; AddSprite does nothing when no screen stands there. The white
                // cover at 29 fades in first and is waited for, and only then is the picture added
                // underneath, so its arrival is hidden until the cover is faded off.
                Sp.SetScreen(Setting.Screen.s_none, 0, false);
                Sp.SetColorScreen(White, 29);
                if (Sp.m_sb.TryGetValue(29, out var w)) w.SetFadeIn(0.3f, 0);
            }, endFrame: false)
            .Se("se_hikaruball")
            .FadeMusic(0f, 1f, 3f)
            .WaitFade(false, true, 29)
            .WaitLoad()
            .Do(static () => AddSprite(0, 0, LightPicture), endFrame: false)
            .CrossFade(Cover29, 30, 0.4f, removeFrom: true)
            .WaitFade(true, true, 30)
            .TextWait()
            .Wait(0.25f)
            .At(0).Say(252, 0, dovan, Nobody, W | N | C)
            .CrossFade(Back, 30, 0.25f, type: 2, wait: true, removeFrom: true)
            .Unload(LightPicture);
        // The light picture used up layer 0 and the portraits were removed, so both screens are
        // built again. The black cover at 30 goes up in the same step and hides the empty room
        // until Dovan and the camera are in place.
        FrameStep(s, static () =>
        {
            Sp.SetScreen(Setting.Screen.s_BG, 0, true);
            Sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
            Sp.SetColorScreen(Black, 30);
        });
        // The portrait and the waited camera move come before the cover is faded off through 31;
        // in another order the player would see them jump. The clip starts at x 0 and is 480 wide,
        // which frames the left half for Dovan at place 0, as the clip from x 480 frames Miro at
        // place 2 in the corridor.
        s.Show(dovan, 4, 0)
            .Clip(BackAndPortraits, new Vector4(0f, 80f, 480f, 270f), 0f, 1f, wait: true)
            .CrossFade(Cover30, 31, 0.25f, type: 2, wait: true, removeFrom: true)
            .At(0).Say(253, 0, dovan, Nobody, W | N | C)
            .At(1).Say(254, 0, vesa, Nobody, W)
            .At(2).Say(255, 5, miro, vesa, W)
            .At(0).Say(256, 0, dovan, Nobody, W)
            .Say(257, 1, dovan, Nobody, W | N)
            .At(2).Say(258, 0, miro, dovan, W)
            .At(0).Say(259, 5, vesa, Nobody, W)
            .At(1).Say(260, 5, iko, Nobody, W)
            .Say(261, 6, iko, Nobody, W | N)
            .At(2).Say(262, 0, miro, iko, W);
        SayNamed(s, 263, 5, miro, iko, W | N);
        s.Say(264, 2, miro, iko, W | N)
            .At(1).Say(265, 2, iko, Nobody);
    }

    /// <summary>
    /// Moves the camera only. DiscussionMusic makes the same call but also starts a track.
    /// </summary>
    private static void CameraBack() => Sp.SetNormalClipAnim(-1);

    // ---- phase 1 -------------------------------------------------------------------------------------------------------

    /// <summary>49: Dovan and Miro.</summary>
    private void DovanAsks(ref scenarioData sd, ref actionData ad)
    {
        TakeBack(ref sd, ref ad);
        G.pos = 2;
        int miro = sd.mainP, dovan = Dovan;
        // The music is lowered to 0.3 and not stopped, because IkoAnswers works on the same track
        // with fades alone and never starts one.
        Scene(sd, ad).At(0).Say(267, 1, dovan, Nobody, W)
            .FadeMusic(-1f, 0.3f, 4f)
            .At(2).Say(268, 5, miro, dovan);
    }

    /// <summary>50: Miro and Iko; from its step on Iko's name plate is the unmasked one.</summary>
    private void IkoAnswers(ref scenarioData sd, ref actionData ad)
    {
        bool picked = TakeBack(ref sd, ref ad);
        var s = Scene(sd, ad);
        int miro = sd.mainP, iko = Iko, vesa = Vesa;
        // One of the two rows is spoken, not both: the player's own words to Miro after a pick,
        // Vesa's after a draw. From the next line on the two cases are the same.
        if (picked) s.At(2).Say(270, 1, Me, miro, W | C);
        else s.At(0).Say(271, 5, vesa, miro, W);
        // The unmasked flag is set in a step between rows 273 and 274, so Iko's first outburst
        // still goes under her old name plate and the next line under the new one. Set as a plain
        // statement in this method, it would not be tied to that point of the talk. The |= keeps
        // the other scenario flags.
        s.At(2).Say(272, 0, miro, iko)
            .WaitLine(0, endFrame: false)
            .FadeMusic(0f, 0.4f, 1f)
            .Se("se_jin_20")
            .TextWait()
            .FadeMusic(-1f, 0f, 0.1f)
            .At(1).Say(273, 4, iko, Nobody, W)
            .Wait(0.25f)
            .FadeMusic(-1f, 1f, 2f)
            .Do(static () => G.baseData.sce_flg |= sf_IkoUnmasked, endFrame: false)
            .At(1).Say(274, 0, iko, miro, W)
            .At(2).Say(275, 2, miro, iko);
    }

    /// <summary>51: Miro against Iko; after Iko's answer the player knows her for a Kelmir.</summary>
    private void IkoUnmasked(ref scenarioData sd, ref actionData ad)
    {
        bool picked = TakeBack(ref sd, ref ad);
        // Copied to a local because a C# lambda cannot capture a ref parameter. The Do step after
        // row 294 hands it to KnowKelmir; it is the seat TalkStep put in targetP, which is Iko's.
        int kept = ad.targetP;
        var s = Scene(sd, ad);
        int miro = sd.mainP, iko = Iko, dovan = Dovan, vesa = Vesa;
        if (picked) s.At(2).Say(277, 1, Me, miro, W | C);
        else s.At(0).Say(278, 5, vesa, miro, W);
        s.At(2).Say(279, 5, miro, Nobody, W)
            .Say(280, 0, miro, Nobody, W | N)
            .At(1).Say(281, 1, iko, Nobody, W)
            .At(0).Say(282, 5, dovan, iko, W)
            .At(1).Say(283, 0, iko, dovan, W)
            .At(0).Say(284, 5, vesa, Nobody, W)
            .At(2).Say(285, 0, miro, iko, W)
            .At(1).Say(286, 0, iko, miro, W)
            .At(2).Say(287, 0, miro, iko, W)
            .At(1).Say(288, 4, iko, miro, W)
            .At(2).Say(289, 5, miro, iko, W)
            .At(1).Say(290, 1, iko, miro, W)
            .FadeMusic(-1f, 0.4f, 5f)
            .At(2).Say(291, 0, miro, iko, W)
            .At(1).Say(292, 0, iko, miro, W)
            .FadeMusic(-1f, 0f, 2.4f, stop: true)
            .At(2).Say(293, 0, miro, iko)
            .WaitLine(0, endFrame: false);
        // The scene is copied to 28 and the copy enlarged while it fades, with the real screens
        // left in place below (removeFrom is false). The clip is not waited for, so that the zoom
        // and the fade run together. Its frame starts at x 240, midway between the left frame at 0
        // and the right one at 480 used in other scenes.
        Regroup(s, miro, 2, 2)
            .WaitLine(1, endFrame: false)
            .Se("se_jin_19")
            .Copy(BackAndPortraits, 28, removeFrom: false)
            .Clip(Layer28, new Vector4(240f, 136f, 480f, 270f), 0.25f, 1f, wait: false)
            .FadeTo(28, 0.15f, 0f, endFrame: false, type: 0, from: 0.5f)
            .WaitFade(true, true, 28)
            .WaitText(press: false)
            .Music("bgm00", 4f, 0.6f)
            .TextWait()
            .At(1).Say(294, 4, iko, miro, W)
            .Do(() => KnowKelmir(G, kept), endFrame: false)
            .Wait(0.2f)
            .Say(295, 2, iko, miro, W | N)
            .FadeMusic(-1f, 1f, 1f)
            .At(0).Say(296, 6, dovan, miro)
            .Load(UnmaskedIko).WaitLoad().TextWait()
            .Say(297, 4, dovan, miro, N);
    }

    /// <summary>The player knows the seat for a Kelmir: the player's record of it and the exposed row. Nothing for a seat not aboard.</summary>
    public static void KnowKelmir(GameData gd, int seat)
    {
        // All the tests come before the first write, so a refused seat changes nothing. A seat of
        // 16 or more is refused even if IsSeat accepts it, and an empty character list would make
        // the read of entry 0 below throw.
        if (!gd.IsSeat(seat) || seat >= 16 || gd.chara.Count == 0) return;
        var me = gd.chara[0];
        // Entry 0 is the player. If the knowledge list is too short it is left alone, but the
        // exposed row is still marked: with seat 3 and a list of 3 entries, 3 < 3 is false, so
        // only the bit in peopleFlg[9] is set. A second call for the same seat changes nothing
        // more.
        if (seat < me.knowledge.Count) me.knowledge[seat] = Y.y_Ravud;
        gd.chara[0] = me;
        gd.peopleFlg[9] |= BitOf(seat);
    }

    /// <summary>52: Iko as she is.</summary>
    private void IkoAsSheIs(ref scenarioData sd, ref actionData ad)
    {
        bool picked = TakeBack(ref sd, ref ad);
        var s = Scene(sd, ad);
        int iko = Iko;
        // There is no line for the other case: when the engine draws the step, it goes straight to
        // the picture.
        if (picked) s.At(1).Say(299, 2, Me, iko, W);
        // Needs UnmaskedIko in memory, which the end of IkoUnmasked sees to. The ordinary
        // portraits are hidden and the picture is put on the same portrait screen while the
        // cross-fade covers the change, and the camera is waited for before the fade.
        s.CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false)
            .Hide()
            .Do(static () => Sp.SetCharaSingleTexture(10000, UnmaskedIko, 1, 33f, SceneKit.Portraits), endFrame: false)
            .Camera(1)
            .WaitCamera(true, BackAndPortraits)
            .WaitFade(true, true, 30)
            .At(1).Say(300, 0, iko, Nobody, N | C);
    }

    private static void DiscussionMusic()
    {
        // Starts a track instead of raising one, since IkoUnmasked stopped the discussion's music
        // and put bgm00 in its place.
        Sp.PlayBgmInScript("bgm01", 2f, 1f, -1, true);
        Sp.SetNormalClipAnim(-1);
    }

    // ---- phase 2 -------------------------------------------------------------------------------------------------------

    /// <summary>53: Dovan turns on Iko.</summary>
    private void DovanTurns(ref scenarioData sd, ref actionData ad)
    {
        TakeBack(ref sd, ref ad);
        int miro = sd.mainP, iko = Iko, dovan = Dovan;
        // The whole portrait screen is removed and set up again, which clears the single picture
        // IkoAsSheIs put on it. The texture is unloaded only after the fade at 30 has ended, when
        // neither the screen nor the fading image needs it.
        Scene(sd, ad).CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false)
            .Remove(SceneKit.Portraits)
            .Do(static () => Sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true), endFrame: false)
            .Show(dovan, 6, 0)
            .Camera(0)
            .WaitCamera(true, BackAndPortraits)
            .WaitFade(true, true, 30)
            .Unload(UnmaskedIko)
            .At(0).Say(302, 6, dovan, iko, W | N | C)
            .At(2).Say(303, 5, miro, Nobody, W)
            .At(1).Say(304, 4, iko, miro, W)
            .At(2).Say(305, 0, miro, iko);
    }

    /// <summary>54: Miro, Vesa and Iko.</summary>
    private void MiroAndVesa(ref scenarioData sd, ref actionData ad)
    {
        bool picked = TakeBack(ref sd, ref ad);
        var s = Scene(sd, ad);
        int miro = sd.mainP, iko = Iko, vesa = Vesa;
        if (picked) s.At(2).Say(307, 1, Me, miro, W | C);
        s.At(2).Say(308, 2, miro, iko, W)
            .At(0).Say(309, 4, vesa, miro, W)
            .At(2).Say(310, 0, miro, vesa, W)
            .At(1).Say(311, 2, iko, miro, W);
        SayNamed(s.At(2), 312, 5, miro, iko);
        // The step closes on a change of portrait and not on a line: Miro goes from face 5 of row
        // 312 to face 0, still at place 2.
        Regroup(s.WaitLine(0, endFrame: false), miro, 0, 2);
    }

    /// <summary>55: Miro and the ship's voice.</summary>
    private void MiroAndTheShip(ref scenarioData sd, ref actionData ad)
    {
        bool picked = TakeBack(ref sd, ref ad);
        var s = Scene(sd, ad);
        int miro = sd.mainP, dovan = Dovan, vesa = Vesa;
        // The sound and the rise of the music belong to the player's line, so a drawn step has
        // neither and begins with Miro's words to the ship.
        if (picked) s.FadeMusic(0f, 1f, 1f).Se("se_jin_08").At(2).Say(314, 1, Me, miro, W | C);
        s.At(2).Say(315, 5, miro, Guide, W);
        // The ship's voice gets its screen at 35 before its first line, row 316. It stays through
        // the exchange and is removed before Vesa's closing line, so this step leaves nothing at
        // that layer.
        FrameStep(s, static () => Sp.SetScreen(Setting.Screen.s_VoskMes, 35, true));
        s.Wait(0.2f)
            .At(-1).Say(316, 0, Guide, miro, W | C)
            .At(2).Say(317, 3, miro, Guide, W)
            .At(-1).Say(318, 0, Guide, miro, W | C)
            .At(2).Say(319, 5, miro, Guide, W)
            .FadeMusic(-1f, 0.4f, 0.8f)
            .Say(320, 0, miro, Guide, W | N)
            .At(-1).Say(321, 0, Guide, miro, W | C)
            .Wait(0.2f)
            .Say(322, 0, Guide, miro, W | N | C)
            .At(2).Say(323, 0, miro, Guide, W)
            .FadeMusic(-1f, 1f, 3f)
            .At(-1).Say(324, 0, Guide, miro, W | C)
            .At(2).Say(325, 1, miro, Guide, W)
            .At(1).Say(326, 2, dovan, miro, W)
            .At(2).Say(327, 0, miro, dovan, W)
            .Remove(35)
            .At(0).Say(328, 0, vesa, Nobody);
    }

    // ---- phase 3 -------------------------------------------------------------------------------------------------------

    /// <summary>56: the hall told over two pictures, then Vesa, Miro, Iko and Dovan.</summary>
    private void TheHall(ref scenarioData sd, ref actionData ad)
    {
        TakeBack(ref sd, ref ad);
        var s = Scene(sd, ad);
        int miro = sd.mainP, iko = Iko, dovan = Dovan, vesa = Vesa;
        // The room is faded away first and the picture loaded during the dark that follows, with
        // the door's sound and the player's line filling the wait.
        s.FadeMusic(-1f, 0.55f, 1f)
            .CrossFade(BackAndPortraits, 30, 0.6f, wait: true, removeFrom: true)
            .Wait(0.2f)
            .At(2).Say(330, -1, Me, Nobody, W | N | C)
            .Wait(0.2f)
            .Se("se_jidoudoa")
            .Load(HallPicture)
            .Wait(0.4f)
            .WaitLoad()
            .Say(331, 0, miro, Nobody, W | N | C)
            .FadeMusic(-1f, 0.3f, 0.5f);
        FrameStep(s, static () =>
        {
            // The first picture goes to layer 10 and not 0, so that the second can later be laid
            // at 0 behind it. The black cover at 30 is set in the same step and hides the picture
            // until the next cross-fade.
            SceneKit.PutPicture(10, new[] { new SceneKit.Overlay(HallPicture, 0) }, OnlyZero);
            Sp.SetColorScreen(Black, 30);
        });
        s.CrossFade(Cover30, 31, 0.4f, type: 2, wait: true, removeFrom: true)
            .Load(HallPicture2)
            .Wait(2f)
            .WaitLoad();
        // Laid under the first picture, which still covers it. Fading out layer 10 through 11 then
        // turns one picture into the other, and only after that is the first unloaded.
        FrameStep(s, static () => SceneKit.PutPicture(0, new[] { new SceneKit.Overlay(HallPicture2, 0) }, OnlyZero));
        s.CrossFade(Layer10, 11, 0.6f, wait: true, removeFrom: true)
            .Unload(HallPicture)
            .Wait(0.3f)
            .At(1).Say(332, -1, Me, Nobody, W | N | C)
            .FadeMusic(-1f, 1f, 6f)
            .CrossFade(Back, 30, 0.25f, type: 2, removeFrom: true)
            .Unload(HallPicture2)
            .WaitFade(true, true, 30)
            .Do(static () =>
            {
                // The pictures replaced the room, so background and portraits are set up again
                // under black, as in FirstPhase. Vesa is shown and the camera moved before the
                // cover goes.
                Sp.SetScreen(Setting.Screen.s_BG, 0, true);
                Sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                Sp.SetColorScreen(Black, 30);
            }, endFrame: false)
            .Show(vesa, 0, 0)
            .Clip(BackAndPortraits, new Vector4(0f, 80f, 480f, 270f), 0f, 1f, wait: true)
            .CrossFade(Cover30, 31, 0.25f, type: 2, wait: true, removeFrom: true)
            .At(0).Say(333, 0, vesa, Nobody, W | N | C)
            .At(2).Say(334, 0, miro, vesa, W)
            .At(1).Say(335, 2, iko, miro, W)
            .At(2).Say(336, 3, miro, iko, W)
            .At(0).Say(337, 4, dovan, miro)
            .WaitLine(1, endFrame: false);
        // Regroup shows whichever person it is given; here that is Dovan with face 0 at place 0,
        // taking over from face 4 of his line before.
        Regroup(s, dovan, 0, 0)
            .TextWait()
            .At(2).Say(338, 0, miro, dovan, W)
            .At(0).Say(339, 5, vesa, miro, W)
            .FadeMusic(-1f, 0f, 2f)
            .At(2).Say(340, 5, miro, vesa)
            .WaitLine(0, endFrame: false)
            .Se("se_jin_11")
            .TextWait()
            .At(0).Say(341, 4, vesa, miro, W)
            .FadeMusic(-1f, 1f, 4f)
            .At(2).Say(342, 0, miro, vesa, W)
            .At(1).Say(343, 5, iko, Nobody, W)
            .Say(344, 2, iko, Nobody, W | N)
            .At(0).Say(345, 0, vesa, iko, W)
            .Say(346, 1, vesa, iko, W | N)
            .Se("se_se_03")
            .FadeMusic(-1f, 1f, 2f)
            .At(1).Say(347, 4, iko, vesa, W)
            .At(0).Say(348, 6, dovan, vesa, W)
            .At(1).Say(349, 1, vesa, dovan, W)
            .At(0).Say(350, 5, dovan, vesa, W)
            .At(1).Say(351, 0, vesa, Nobody, W)
            .Say(352, 1, vesa, miro, W | N)
            .At(2).Say(353, 6, miro, vesa, W)
            .At(1).Say(354, 5, vesa, Nobody, W)
            .At(0).Say(355, 0, dovan, Nobody);
    }

    /// <summary>57: Miro answers Vesa.</summary>
    private void MiroAnswersVesa(ref scenarioData sd, ref actionData ad)
    {
        bool picked = TakeBack(ref sd, ref ad);
        var s = Scene(sd, ad);
        int miro = sd.mainP, vesa = Vesa;
        // A pick only adds this line in front; Miro's answer and Vesa's reply are the same in both
        // cases.
        if (picked) s.At(2).Say(357, 1, Me, Nobody, W | C);
        s.At(2).Say(358, 1, miro, vesa, W)
            .At(1).Say(359, 1, vesa, miro);
    }

    // ---- phase 4 -------------------------------------------------------------------------------------------------------

    /// <summary>58: Iko and Miro.</summary>
    private void IkoAndMiro(ref scenarioData sd, ref actionData ad)
    {
        TakeBack(ref sd, ref ad);
        int miro = sd.mainP, iko = Iko;
        // The music goes down to 0.4 and plays on, since ToTheVoteScene begins with fades of the
        // same track and stops it only near its end.
        Scene(sd, ad).At(0).Say(361, 0, iko, miro, W)
            .FadeMusic(-1f, 0.4f, 2.5f)
            .At(2).Say(362, 0, miro, iko);
    }

    /// <summary>59: Miro and Iko to the end, then everyone out of the room into the dark.</summary>
    private void ToTheVoteScene(ref scenarioData sd, ref actionData ad)
    {
        bool picked = TakeBack(ref sd, ref ad);
        var s = Scene(sd, ad);
        int miro = sd.mainP, iko = Iko, dovan = Dovan, vesa = Vesa;
        // After a pick the player speaks to Miro, otherwise Iko does; the two rows stand in for
        // each other, and the rest of the scene is common.
        if (picked) s.At(2).Say(364, 1, Me, miro, W | C);
        else s.At(1).Say(365, 4, iko, miro, W);
        s.At(2).Say(366, 5, miro, Nobody, W)
            .At(1).Say(367, 1, dovan, miro, W)
            .At(2).Say(368, 0, miro, iko)
            .WaitLine(0, endFrame: false)
            .Se("se_jin_24")
            .FadeMusic(0f, 1f, 4f)
            .TextWait()
            .Say(369, 0, miro, iko, W | N | C)
            .At(1).Say(370, 0, iko, miro, W)
            .At(2).Say(371, 5, miro, iko, W)
            .At(1).Say(372, 4, iko, miro, W)
            .At(2).Say(373, 5, miro, iko, W)
            .At(1).Say(374, 3, iko, miro, W)
            .At(0).Say(375, 1, dovan, iko, W)
            .At(1).Say(376, 5, iko, Nobody, W)
            .At(2).Say(377, 0, miro, iko, W)
            .Say(378, 5, miro, iko, W | N)
            .Say(379, 0, miro, iko, W | N)
            .At(1).Say(380, 0, iko, miro, W)
            .At(2).Say(381, 0, miro, iko, W)
            .Se("se_jin_10")
            .FadeMusic(0f, 1f, 2f)
            .At(1).Say(382, 1, iko, miro, W)
            .At(0).Say(383, 1, dovan, iko, W)
            .At(1).Say(384, 2, iko, dovan, W)
            .At(0).Say(385, 4, dovan, Nobody, W)
            .At(1).Say(386, 0, iko, Nobody, W)
            .At(0).Say(387, 0, vesa, iko, W)
            .FadeMusic(-1f, 0f, 3f, stop: true)
            .Se("se_ashioto_02", 0.7f)
            .Do(static () =>
            {
                // The black screen fades in over the room, whose screens are left standing, unlike
                // a cross-fade that removes them. The WaitFade below therefore has false as its
                // first argument, as with the white cover in FirstPhase. If no screen stands at 30
                // the fade is skipped.
                Sp.SetColorScreen(Black, 30);
                if (Sp.m_sb.TryGetValue(30, out var c)) c.SetFadeIn(1f, 0);
            }, endFrame: false)
            .Camera(-1)
            .WaitCamera(true, BackAndPortraits)
            .WaitFade(false, true, 30)
            .Wait(1f)
            .StopSe()
            .Se("se_jidoudoa", 0.7f)
            .At(1);
        // Set on the game state beside the chain, as at the end of MiroGoesOut; the state itself
        // changes in IntoTheVoteScene, which also passes the scenario's data on by reference.
        G.forwardNext = true;
    }

    /// <summary>59's end: the vote scene, held by this scenario.</summary>
    private static void IntoTheVoteScene(ref scenarioData sd, ref actionData _) => G.SetState(gs_VoteScene, ref sd);
}
