/*
 * Plays two scenes as chains of steps added to one SceneKit: Miro and the player in the corridor
 * until Calder and Fenna join in, then the infirmary told in still pictures. Each change loads a
 * picture, covers or freezes the screen, swaps what lies beneath and fades the cover away, so a
 * texture has to be loaded before its swap and let go after it. Corridor4 hands its screen on to
 * Infirmary5, black cover included. Overlay and NextOverlay take the bed picture through its eight
 * overlays. Layer lists, covers and GoOn are shared with scenes 1 to 3.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.Scenario.SceneKit;

namespace Loopship.Content.Story;

// The corridor and the infirmary: scenes 4 and 5 of the first loop without a Kelmir.
public partial class MainWithoutKfirstScenario
{
    /// <summary>
    /// Layer 20 holds the portraits; 31 is where the cover from layer 30 goes while it fades, so a
    /// wait on L31 lasts until that cover is gone.
    /// </summary>
    private static readonly uint[] L20 = { 20 }, L31 = { 31 };

    /// <summary>
    /// Camera frames as x, y, width and height on the 960 by 540 screen, both 16:9. Wide is centred
    /// across (120 + 720 / 2 = 480) and enlarges by 960 / 720 = 1.33; Whole shows everything.
    /// </summary>
    private static readonly Vector4 Wide = new(120f, 0f, 720f, 405f), Whole = new(0f, 0f, 960f, 540f);

    /// <summary>The infirmary's overlay pictures, 1 to 8, over the base picture <see cref="Bed"/>.</summary>
    public static readonly string[] Overlays =
    {
        "", "ivep00_00_6_1", "ivep00_00_6_2", "ivep00_00_6_3", "ivep00_00_6_4", "ivep00_00_6_5", "ivep00_00_6_6",
        "ivep00_00_6_7", "ivep00_00_6_8",
    };

    public const string Bed = "ivep00_00_6";

    /// <summary>
    /// One position serves all eight overlays, so a change of overlay does not shift it against the
    /// bed.
    /// </summary>
    private static readonly Vector2 OverlayAt = new(384.75f, 0f);

    // ---- scene 4: the corridor, then the infirmary ----------------------------------------------------------------

    private static readonly Beat[] Confrontation =
    {
        new(82, 4, Calder, Me, 1, W, true), new(83, 2, Miro, Calder, 2, W), new(84, 5, Fenna, Miro, 0, W),
        new(85, 4, Miro, Fenna, 2, W), new(86, 5, Fenna, Miro, 0, W, true), new(87, 2, Miro, Fenna, 2, W),
        new(88, 7, Fenna, Miro, 0, W), new(89, 0, Calder, Miro, 1, W, true), new(90, 5, Miro, Nobody, 2, W, true),
    };

    /// <summary>
    /// Relies on the end of Console3, which loads the corridor and the texture p11a; both are used
    /// and let go here.
    /// </summary>
    private static void Corridor4(SceneKit s)
    {
        Frame(s, static () =>
        {
            BaseScreens();
            // BaseScreens has to set the portrait layer first, because the replacement portrait is
            // put on that layer.
            Data.sp.ChangeCharaTexture((uint)Miro, "p11a", 10, Portraits, true);
            BlackCover();
        });
        // The portrait and the zero-second clip are set while black still covers them; the fade
        // from 30 to 31 then uncovers the finished view.
        s.Show(SeatOf(Miro), 6, 1).Clip(L0_20, Mid, 0f, 1f).CrossFade(L30, 31, 0.6f, wait: true)
            .Music("bgm06", 0.6f, 0.75f).Wait(0.2f)
            .Speak(new(76, 0, Miro, Nobody, 1, W | N | C))
            .Speak(new(77, 7, Miro, Me, 1, W | N, true))
            .Speak(new(78, 1, Miro, Me, 1, W | N))
            .CrossFade(L0_20, 30, 0.2f).Unload("p11a").Load("ivep00_00_3").WaitLoad().WaitFade(true, true, L30);
        Frame(s, static () =>
        {
            Picture0("ivep00_00_3");
            BlackCover();
        });
        s.CrossFade(L30, 31, 0.4f, wait: true)
            .Speak(new(79, 1, Miro, Nobody, 1, N | C))
            .Load("ivep00_00_4").WaitLoad().TextWait()
            .Copy(L0, 30, true).Unload("ivep00_00_3");
        // No black cover is needed: Copy has put the old picture on layer 30, so the new one goes
        // in beneath it and the fade of layer 30 blends the two.
        Frame(s, static () => Picture0("ivep00_00_4"));
        s.FadeMusic(-1f, 0f, 0.3f, stop: true)
            .CrossFade(L30, 31, 0.25f, 4, wait: true)
            .Speak(new(80, 4, Calder, Me, 1, N | C, true))
            .Load("p04a").WaitLoad().TextWait()
            .Copy(L0, 30, true).Unload("ivep00_00_4");
        Frame(s, static () =>
        {
            // The corridor is still the loaded place, so this brings the live view back behind the
            // frozen picture.
            BaseScreens();
            Data.sp.ChangeCharaTexture((uint)Fenna, "p04a", 10, Portraits, true);
        });
        s.Show(SeatOf(Calder), 0, 1).CrossFade(L30, 31, 0.4f, wait: true)
            .Music("bgm17", 0f, 0.65f)
            .Speak(new(81, 3, Me, Nobody, 0, W | N | C))
            .Lines(Confrontation)
            .FadeMusic(-1f, 0.2f, 3.5f).Se("se_ashioto_02", 0.7f)
            .CrossFade(L0_20, 30, 0.4f, 4).Unload("p04a").UnloadPlace().WaitFade(true, true, L30)
            // the infirmary
            .LoadPlace(Infirmary).Wait(2.5f).WaitLoad()
            .Do(static () => ShowPlaceBanner(Data.sp, 0.3f), endFrame: false)
            .WaitFade(false, true, Banner)
            .Load("ivep00_00_5").Wait(0.6f, false).WaitLoad().StopSe().Se("se_jidoudoa", 1f);
        // Black goes up in the same step that starts the banner's fade-out, so the screen is black
        // once the banner has gone. This scene does not lift it; Infirmary5 does.
        Frame(s, static () =>
        {
            Picture0("ivep00_00_5");
            BlackCover();
            BannerOut();
        });
        s.WaitFade(true, true, Banner);
        GoOn();
    }

    // ---- scene 5: the infirmary ---------------------------------------------------------------------------------------

    /// <summary>Overlay <paramref name="k"/> over the bed: an empty portrait layer, the overlay shown, the one before hidden.</summary>
    private static SceneKit Overlay(SceneKit s, int k)
        => s.Do(() =>
        {
            var sp = Data.sp;
            sp.SetScreen(Setting.Screen.s_none, Portraits, false);
            // Without a screen at layer 0 the step stops here, with the portrait layer already
            // emptied and no overlay shown.
            if (!sp.m_sb.TryGetValue(0, out var scr)) return;
            // The overlay becomes sprite k on the bed's own screen, not on the portrait layer.
            scr.SetTexture(0, scr.transform, (uint)k, Overlays[k], OverlayAt);
            if (scr.m_spriteMap.TryGetValue((uint)k, out var shown)) shown.SetVisible(true);
            // Sprites gather in the map and are hidden, not removed: k = 3 shows sprite 3 and
            // hides sprite 2, while k = 1 has none before it.
            if (k >= 2 && scr.m_spriteMap.TryGetValue((uint)(k - 1), out var before)) before.SetVisible(false);
        }, endFrame: false);

    /// <summary>
    /// The change to overlay <paramref name="k"/>: the picture and the portrait layer frozen and faded away (kept), the
    /// portrait layer made anew with the overlay, the camera move, the overlay before let go; <paramref name="alsoLoad"/>
    /// is loaded right after that and waited for once the fade has ended.
    /// </summary>
    private static SceneKit NextOverlay(SceneKit s, int k, uint[]? camera = null, float seconds = 0f, float power = 1f,
        string? alsoLoad = null)
    {
        // The bed on layer 0 must outlive the fade, since Overlay adds its sprite to that screen;
        // hence removeFrom: false and the removal of the portrait layer alone.
        s.CrossFade(L0_20, 30, 0.3f, removeFrom: false).Remove(Portraits);
        // Here k must be 2 or more, as overlay k - 1 is let go, after the step that hides it. By
        // default the clip touches layer 20 alone: that layer is new, while the bed keeps its
        // frame.
        Overlay(s, k).Clip(camera ?? L20, Wide, seconds, power).Unload(Overlays[k - 1]);
        if (alsoLoad is not null) s.Load(alsoLoad);
        s.WaitFade(true, true, L30);
        if (alsoLoad is not null) s.WaitLoad();
        return s;
    }

    private static void Infirmary5(SceneKit s)
    {
        s.Wait(1f)
            .Speak(new(92, 0, Miro, Nobody, 1, N | C))
            .WaitLine(0, endFrame: false)
            .CrossFade(L30, 31, 0.4f, wait: true)
            .TextWait().Wait(0.2f)
            .Speak(new(93, 0, Miro, Nobody, 1, N | C))
            .Load(Bed).WaitLoad().TextWait()
            .FadeMusic(-1f, 0f, 0.6f, stop: true)
            .CrossFade(L0, 30, 0.4f).Unload("ivep00_00_5").LoadSound("se_fuku_05").WaitLoad().WaitFade(true, true, L30)
            .Se("se_fuku_05", 0.6f).Wait(0.4f);
        Frame(s, static () =>
        {
            Picture0(Bed);
            BlackCover();
        });
        s.Clip(L0, Wide, 0f, 1f).CrossFade(L30, 31, 0.6f, wait: true).Wait(0.2f)
            .Music("bgm23", 2f, 0.6f)
            .Speak(new(94, 0, Miro, Nobody, 1, W | N | C))
            .Wait(0.4f)
            .Speak(new(95, 0, Miro, Me, 1, N | C))
            .Load(Overlays[1]).WaitLoad().TextWait()
            .CrossFade(L0, 30, 0.3f, removeFrom: false);
        // The first overlay goes through Overlay directly, because there is no earlier one for
        // NextOverlay to let go.
        Overlay(s, 1).Clip(L20, Wide, 0f, 1f).WaitFade(true, true, L30)
            .Speak(new(96, 0, Miro, Me, 1, N | C)).Load(Overlays[2]).WaitLoad().TextWait();
        NextOverlay(s, 2)
            .Speak(new(97, 0, Miro, Me, 1, W | N | C, true))
            .Clip(L0_20, Whole, 0.4f, -2.5f)
            .Speak(new(98, 0, Me, Miro, 1, N | C)).Load(Overlays[3]).WaitLoad().TextWait();
        // The camera has just opened to Whole, so both layers are named here to bring bed and
        // overlay back to Wide together in 0.4 seconds.
        NextOverlay(s, 3, L0_20, 0.4f, -2.5f)
            .Speak(new(99, 0, Miro, Me, 1, N | C)).Load(Overlays[4]).WaitLoad().Load(Overlays[5]).WaitLoad().TextWait();
        NextOverlay(s, 4)
            .Speak(new(100, 0, Miro, Me, 1, N | C)).Load(Overlays[6]).WaitLine(0, endFrame: false).WaitLoad();
        NextOverlay(s, 5).TextWait();
        NextOverlay(s, 6)
            .Speak(new(101, 0, Miro, Me, 1, N | C)).Load(Overlays[7]).WaitLine(0, endFrame: false).WaitLoad();
        // Just a TextWait separates this change from the next, so overlay 8 is loaded inside this
        // one.
        NextOverlay(s, 7, alsoLoad: Overlays[8]).TextWait();
        // At the end the view is copied to layer 30 before black replaces layer 0, so fading the
        // copy leads to black and the bed and last overlay can be let go.
        NextOverlay(s, 8)
            .FadeMusic(-1f, 0.3f, 4f)
            .Speak(new(102, 0, Miro, Me, 1, N | C)).TextWait()
            .Copy(L0_20, 30, true)
            .Cover(Black, 0, endFrame: false)
            .CrossFade(L30, 31, 0.4f, 4).Unload(Bed).Unload(Overlays[8]).WaitFade(true, true, L31)
            .Wait(1.4f).StopSe().UnloadSound("se_fuku_05").Se("se_pusyu", 1f)
            .CrossFade(L0, 30, 0.6f).Load("ivep00_00_7").WaitLoad().WaitFade(true, true, L30).Wait(0.6f)
            .Speak(new(103, 0, Miro, Me, 1, W | N | C, true))
            .FadeMusic(-1f, 0.6f, 2f)
            .Do(static () =>
            {
                Picture0("ivep00_00_7");
                BlackCover();
            }, endFrame: false)
            .CrossFade(L30, 31, 0.6f, wait: true).Wait(0.2f)
            .Speak(new(104, 0, Miro, Me, 1, N | C, true))
            .Load("ivep00_00_9").WaitLoad().TextWait()
            .FadeMusic(-1f, 0.9f, 2f)
            .Copy(L0, 30, true).Unload("ivep00_00_7")
            .Do(static () => Picture0("ivep00_00_9"), endFrame: false)
            .CrossFade(L30, 31, 0.6f, wait: true).Wait(0.2f)
            .Speak(new(105, 0, Miro, Me, 1, W | N | C))
            .LoadSound("se_akeru_02").Wait(0.2f).WaitLoad()
            .StopMusic(-1, true)
            .Se("se_akeru_02", 1f)
            .CrossFade(L0, 31, 0.1f).Unload("ivep00_00_9").WaitFade(true, true, L31)
            .Wait(2.5f)
            .Speak(new(106, 0, Me, Nobody, 1, W | N | C))
            .Wait(0.6f)
            .Speak(new(107, 0, Me, Nobody, 1, W | N | C))
            .Se("se_noiseB_03", 1f)
            .WhiteOut(endFrame: false)
            .Remove(WindowLayer).UnloadPlace()
            .Wait(2.4f).StopSe().UnloadSound("se_akeru_02")
            .ClosingDialog(108);
        GoOn();
    }
}
