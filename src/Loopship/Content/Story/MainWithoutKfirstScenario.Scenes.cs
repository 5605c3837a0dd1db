/*
 * Plays the first three scenes as chains of steps on a SceneKit, and holds the layer lists, camera
 * frames and small screen helpers that scenes 4 and 5 use too. A change of view follows one
 * pattern: fade the old layers out, load what comes next, set the new screens under a cover in one
 * frame, then fade the cover away. Each scene starts from the screen, place and textures the one
 * before left, so the ends and openings must be changed together. The Beat arrays hold runs of
 * dialogue in row order.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.Scenario.SceneKit;

namespace Loopship.Content.Story;

// The corridor, the dining room and the main console: scenes 1 to 3 of the first loop without a Kelmir.
public partial class MainWithoutKfirstScenario
{
    /// <summary>
    /// Packed as red, green, blue, alpha, so the low byte FF makes black opaque.
    /// </summary>
    private const uint White = 0xFFFFFFFFu, Black = 0x000000FFu;

    /// <summary>
    /// Layer 0 holds the background or picture, 20 the portraits, 30 a cover or frozen view, and 31
    /// takes that cover while it fades. The arrays are shared between scenes, so treat them as
    /// read-only.
    /// </summary>
    private static readonly uint[] L0 = { 0 }, L0_5 = { 0, 5 }, L0_20 = { 0, 20 }, L0_20_50 = { 0, 20, 50 }, L30 = { 30 },
        Banner = { PlaceCover, PlaceName };

    /// <summary>
    /// Both frames are centred across the 960-wide screen: 240 + 480 / 2 = 480 and 180 + 600 / 2 =
    /// 480. Near enlarges by 960 / 480 = 2, Mid by 960 / 600 = 1.6.
    /// </summary>
    private static readonly Vector4 Near = new(240f, 80f, 480f, 270f), Mid = new(180f, 60f, 600f, 337.5f);

    /// <summary>A step of the scene's own that ends the frame.</summary>
    private static SceneKit Frame(SceneKit s, Action work)
        => s.Step(_ =>
        {
            work();
            // True reports the step as finished, so work runs once.
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame: true);

    /// <summary>The background and the portraits (and the message window) with the game log, at once.</summary>
    private static void BaseScreens(bool window = false)
    {
        var sp = Data.sp;
        sp.SetScreen(Setting.Screen.s_BG, 0, true);
        sp.SetScreen(Setting.Screen.s_Chara, Portraits, true);
        // The window is asked for on entering the main console, because the fade before it took
        // layer 50 away along with the background and portraits.
        if (window) sp.SetScreen(Setting.Screen.s_Interface, WindowLayer, true);
    }

    /// <summary>A plain picture at layer 0, at once.</summary>
    private static void Picture0(string texture) => PutPicture(0, new[] { new Overlay(texture, 0) }, L0Keys);

    private static readonly uint[] L0Keys = { 0 };

    /// <summary>
    /// Stands on layer 5 over a plain white layer 0, which is why it has a position of its own and
    /// is later faded out through L0_5.
    /// </summary>
    private static readonly Overlay[] FirstPicture = { new("ivep00_00_0", 0, new Vector2(410f, 241f)) };

    /// <summary>
    /// Layer 30 lies over pictures and portraits, so screens set in the same step stay hidden until
    /// a CrossFade of L30 to 31 lifts the black.
    /// </summary>
    private static void BlackCover() => Data.sp.SetColorScreen(Black, 30);

    /// <summary>The place-name flash and banner fading out, at once.</summary>
    private static void BannerOut()
    {
        // Both fades are just started here; the scene has to follow with a WaitFade on Banner
        // before it relies on the banner being gone.
        FadeNow(PlaceCover, 0.3f, 0f);
        FadeNow(PlaceName, 0.3f, 0f);
    }

    /// <summary>
    /// Show takes a seat, while Speak and ChangeCharaTexture take the character id. The seat is
    /// looked up as the scene method runs, not when the step plays.
    /// </summary>
    private static int SeatOf(int charaId) => SeatOfId(charaId);

    /// <summary>
    /// Called directly, not as a step, so the flag is set while the scene method runs. Four of the
    /// five scenes end with it; Console3 does not, and its last line waits for the player.
    /// </summary>
    private static void GoOn() => Data.gd.forwardNext = true;

    // ---- scene 1: the corridor ------------------------------------------------------------------------------------

    private static void Corridor1(SceneKit s)
    {
        // Takes Miro's meeting with the player to the first story picture, back to the corridor
        // with Pyrel, and on to the dining room. The texture ivep00_00_1 loaded near the end stays
        // loaded for DiningRoom2.
        s.Wait(0.4f)
            .Speak(new(2, 0, Me, Nobody, 1, W | N | C))
            .Wait(0.2f)
            .Speak(new(3, 0, Miro, Nobody, 2, N | C))
            .WaitLine(0, endFrame: false)
            .CrossFade(L0_20, 30, 0.25f, removeFrom: false).Show(SeatOf(Miro), 5, 2).Camera(2).WaitCamera(true, L0_20)
            .WaitFade(true, true, L30)
            .TextWait()
            .Speak(new(4, 0, Miro, Me, 2, N, true))
            .Music("bgm06", 1.2f, 0.65f)
            .TextWait()
            .Speak(new(5, 5, Miro, Me, 2, W | N))
            .Speak(new(6, 0, Miro, Me, 2, W | N, true))
            .CrossFade(L0_20, 30, 0.2f).Load("ivep00_00_0").WaitLoad().WaitFade(true, true, L30)
            // the first story picture on white, under black, in one step the scene runs on from
            .Do(static () =>
            {
                // White, picture and black are set in one step, so the picture is not seen before
                // the black starts to fade.
                Data.sp.SetColorScreen(White, 0);
                PutPicture(5, FirstPicture, L0Keys);
                BlackCover();
            }, endFrame: false)
            .FadeMusic(-1f, 1f, 1.4f)
            .CrossFade(L30, 31, 1.4f, wait: true)
            .Do(static () => Data.sp.m_gameLogManager?.CheckTrophy(GameLogManager.TROPHY_ID_KELMIR0), endFrame: false)
            .Wait(3f)
            .CrossFade(L0_5, 30, 2f).Unload("ivep00_00_0").FadeMusic(-1f, 0f, 2f)
            .Wait(0.5f).Se("se_ashioto_02", 0.7f).WaitFade(true, true, L30).Wait(1f).StopSe()
            .Speak(new(7, 4, Pyrel, Me, 1, N | C, true))
            .WaitLine(0, endFrame: false);
        Frame(s, static () =>
        {
            // The fade before removed layers 0 and 5, but the corridor is still the loaded place,
            // so its screens can simply be set again.
            BaseScreens();
            BlackCover();
        });
        // Pyrel's portrait and the Near frame are in place before the fade lifts the black, so no
        // camera jump shows.
        s.Show(SeatOf(Pyrel), 4, 1).Clip(L0_20, Near, 0f, 1f).CrossFade(L30, 31, 0.4f, wait: true)
            .Music("bgm03", 0f, 1f)
            .TextWait()
            .Speak(new(8, 0, Pyrel, Nobody, 1, W | N))
            .Speak(new(9, 0, Miro, Nobody, 2, W, true))
            .Wait(0.05f, false)
            .CrossFade(L0_20_50, 30, 0.4f, 4).UnloadPlace().FadeMusic(-1f, 0f, 4f).Se("se_ashioto_02", 0.7f)
            .WaitFade(true, true, L30)
            // the dining room
            .LoadPlace(DiningRoom).Wait(1f).WaitLoad()
            .Do(static () => ShowPlaceBanner(Data.sp, 0.3f), endFrame: false)
            .UnloadPlace().WaitFade(false, true, Banner)
            .Load("ivep00_00_1").Wait(0.6f, false).WaitLoad().StopSe().Se("se_jidoudoa", 1f);
        Frame(s, static () =>
        {
            // The picture serves as the dining room's background. The place itself was loaded for
            // its banner and has already been unloaded, so BaseScreens is not used here.
            Picture0("ivep00_00_1");
            var sp = Data.sp;
            sp.SetScreen(Setting.Screen.s_Chara, Portraits, true);
            // The fade out of the corridor took layer 50 as well, so the message window is set up
            // again with the portraits.
            sp.SetScreen(Setting.Screen.s_Interface, WindowLayer, true);
            BannerOut();
        });
        s.WaitFade(true, true, Banner);
        GoOn();
    }

    // ---- scene 2: the dining room, then the corridor ---------------------------------------------------------------

    private static readonly Beat[] Breakfast =
    {
        new(13, 6, Drethmoor, Miro, 1, W), new(14, 4, Miro, Drethmoor, 2, W), new(15, 1, Drethmoor, Miro, 1, W),
        new(16, 0, Pyrel, Nobody, 0, W), new(17, 1, Pyrel, Miro, 0, W | N), new(18, 0, Vesa, Miro, 1, W),
        new(19, 6, Miro, Nobody, 2, W), new(20, 0, LuNet, Miro, 0, W), new(21, 5, LuNet, Nobody, 0, W | N),
        new(22, 2, Iko, Miro, 1, W), new(23, 3, Miro, Nobody, 2, W),
    };

    /// <summary>
    /// Needs the dining-room picture, portrait layer and window that Corridor1 set up, and ends on
    /// the main console with its place loaded for Console3.
    /// </summary>
    private static void DiningRoom2(SceneKit s)
    {
        s.Wait(0.4f)
            .Speak(new(11, 0, Me, Nobody, 1, W | N))
            .Speak(new(12, 1, Wylo, Nobody, 0, Line.None, true))
            .Music("bgm05", 0f, 0.75f)
            .TextWait()
            .Lines(Breakfast)
            .FadeMusic(-1f, 1f, 1f)
            .CrossFade(L0_20, 30, 0.4f).Load("ivep00_00_2").WaitLoad().WaitFade(true, true, L30).Wait(0.2f);
        Frame(s, static () =>
        {
            // Replaces the dining-room picture on layer 0 for a single line; its texture stays
            // loaded because the scene returns to it.
            Picture0("ivep00_00_2");
            BlackCover();
        });
        s.CrossFade(L30, 31, 0.8f, wait: true).Wait(0.2f)
            .Speak(new(24, 3, Me, Nobody, 2, W | N | C))
            .CrossFade(L0, 31, 0.6f, wait: true).Unload("ivep00_00_2").Wait(0.4f);
        Frame(s, static () =>
        {
            // Works without a new load, as ivep00_00_1 is let go later, when the scene leaves for
            // the corridor.
            Picture0("ivep00_00_1");
            Data.sp.SetScreen(Setting.Screen.s_Chara, Portraits, true);
            BlackCover();
        });
        // Vesa is shown and framed under the black, which then fades over 0.4 seconds.
        s.Show(SeatOf(Vesa), 3, 1).Clip(L0_20, Near, 0f, 1f).CrossFade(L30, 31, 0.4f, wait: true)
            .FadeMusic(-1f, 0f, 1.4f, stop: true)
            .Speak(new(25, 0, Vesa, Me, 1, W | N | C, true))
            .Music("bgm00", 1.2f, 0.4f)
            .Speak(new(26, 3, Me, Nobody, 2, W | C))
            .Speak(new(27, 3, Wylo, Me, 2, W, true))
            .Speak(new(28, 1, Pyrel, Nobody, 0, W))
            .Speak(new(29, 0, Drethmoor, Nobody, 1, Line.None, true))
            .Music("bgm05", 0.8f, 0.85f)
            .WaitLine(0, endFrame: false)
            .CrossFade(L0_20, 30, 0.25f, removeFrom: false).Hide().Show(SeatOf(Drethmoor), 1, 1).WaitFade(true, true, L30)
            .TextWait()
            .FadeMusic(-1f, 0f, 3.5f, stop: true)
            // back to the corridor with Miro
            .CrossFade(L0_20, 30, 0.8f).Unload("ivep00_00_1").LoadPlace(Corridor).WaitLoad().Load("p11a").WaitLoad()
            .WaitFade(true, true, L30)
            .Se("se_jidoudoa", 1f).Wait(0.4f)
            .Speak(new(30, 3, Me, Nobody, 2, W | N | C))
            .Wait(1f);
        Frame(s, static () =>
        {
            BaseScreens();
            // The texture p11a was loaded before the fade ended and replaces Miro's portrait until
            // the scene unloads it on the way to the main console.
            Data.sp.ChangeCharaTexture((uint)Miro, "p11a", 10, Portraits, true);
            BlackCover();
        });
        // Mid stands further back than Near, 1.6 against 2 times, and is the frame Corridor4 uses
        // for Miro too.
        s.Show(SeatOf(Miro), 2, 1).Clip(L0_20, Mid, 0f, 1f).CrossFade(L30, 31, 0.6f, wait: true).Wait(0.2f)
            .Speak(new(31, 2, Miro, Me, 1, N | C, true))
            .Wait(0.4f).Music("bgm06", 0.4f, 0.75f)
            .TextWait()
            .Speak(new(32, 3, Miro, Me, 1, W | N))
            .Speak(new(33, 1, Miro, Me, 1, W | N))
            .Speak(new(34, 2, Miro, Nobody, 1, W | N))
            .Wait(0.4f)
            .Speak(new(35, 0, Miro, Me, 1, W | N, true))
            .Wait(0.05f, false)
            .CrossFade(L0_20_50, 30, 0.4f, 4).UnloadPlace().Unload("p11a").FadeMusic(-1f, 0f, 3f, stop: true)
            .Se("se_ashioto_02", 0.7f).WaitFade(true, true, L30)
            // the main console
            .LoadPlace(MainConsole).Wait(1f).WaitLoad()
            .Do(static () => ShowPlaceBanner(Data.sp, 0.3f), endFrame: false)
            .WaitFade(false, true, Banner).Wait(0.6f, false).StopSe().Se("se_jidoudoa", 1f);
        // No black cover here: the place banner still hides the screen while background, portraits
        // and window are set.
        Frame(s, static () => BaseScreens(window: true));
        // The fade of the banner's own layers reveals the room, in place of the BannerOut and
        // WaitFade pair used for the dining room.
        s.Show(SeatOf(Dovan), 2, 1).Clip(L0_20, Near, 0f, 1f)
            .CrossFade(Banner, 50003, 0.3f, wait: true);
        GoOn();
    }

    // ---- scene 3: the main console, then the corridor ---------------------------------------------------------------

    private static readonly Beat[] Watch =
    {
        new(42, 3, Ardo, Miro, 0, W | N), new(43, 1, Ardo, Miro, 0, W | N), new(44, 5, Dovan, Nobody, 1, W),
        new(45, 6, Ardo, Miro, 0, W), new(46, 5, Miro, Ardo, 2, W), new(47, 0, Nirel, Miro, 1, W),
        new(48, 1, Telvari, Nobody, 0, W), new(49, 0, Miro, Ardo, 2, W), new(50, 5, Fenna, Miro, 1, W),
        new(51, 0, Miro, Fenna, 2, W),
    };

    /// <summary>
    /// Rows 53 to 58; row 59 is spoken singly after them, since the music is lowered between the
    /// two.
    /// </summary>
    private static readonly Beat[] Course =
    {
        new(53, 0, Ardo, Nobody, 0, W), new(54, 1, Quorl, Nobody, 2, W), new(55, 0, Dovan, Quorl, 1, W),
        new(56, 6, Quorl, Dovan, 2, W), new(57, 1, Quorl, Nobody, 2, W | N), new(58, 1, Dovan, Quorl, 1, W),
    };

    /// <summary>
    /// Rows 60 to 66. Charts, Closer and Parting run on without a gap up to row 73 and are separate
    /// arrays so that the music level can change between them.
    /// </summary>
    private static readonly Beat[] Charts =
    {
        new(60, 0, Nirel, Ardo, 1, W), new(61, 1, Nirel, Ardo, 1, W | N), new(62, 6, Ardo, Nirel, 0, W),
        new(63, 6, Nirel, Ardo, 1, W), new(64, 0, Telvari, Nirel, 0, W), new(65, 0, Nirel, Telvari, 1, W),
        new(66, 6, Telvari, Nirel, 0, W),
    };

    /// <summary>
    /// Rows 67 to 70, played with the music at 0.5 instead of 0.85.
    /// </summary>
    private static readonly Beat[] Closer =
    {
        new(67, 5, Nirel, Nobody, 1, W), new(68, 0, Miro, Nirel, 2, W), new(69, 5, Nirel, Miro, 1, W),
        new(70, 6, Miro, Nirel, 2, W),
    };

    /// <summary>
    /// Rows 71 to 73, with the music back at 0.85 before it fades out and stops.
    /// </summary>
    private static readonly Beat[] Parting =
    {
        new(71, 1, Nirel, Telvari, 1, W), new(72, 0, Nirel, Telvari, 1, W | N), new(73, 1, Telvari, Nirel, 0, W),
    };

    /// <summary>
    /// Begins on the console view DiningRoom2 left. It ends with the corridor and p11a loaded but
    /// no background or portrait set, which Corridor4 does as its first step.
    /// </summary>
    private static void Console3(SceneKit s)
    {
        // Rows must keep their order across single Speak calls and arrays: 41, then Watch with 42
        // to 51, then 52. A line added to an array also has to fit the music set around it.
        s.Music("bgm00", 0.6f, 0.6f)
            .Speak(new(37, 0, Dovan, Nobody, 1, W | N | C))
            .Speak(new(38, 5, Quorl, Dovan, 2, W))
            .Speak(new(39, 3, Ardo, Nobody, 0))
            .WaitLine(0, endFrame: false)
            .FadeMusic(-1f, 0f, 3f, stop: true)
            .CrossFade(L0_20, 30, 0.25f, removeFrom: false).Hide().Show(SeatOf(Ardo), 1, 0).WaitFade(true, true, L30)
            .TextWait()
            .Speak(new(40, 4, Fenna, Nobody, 1, W, true))
            .Speak(new(41, 0, Ardo, Miro, 0))
            .Music("bgm03", 0.4f, 0.85f)
            .TextWait()
            .Lines(Watch)
            .FadeMusic(-1f, 0f, 0.6f, stop: true)
            .Speak(new(52, 6, Dovan, Miro, 1))
            .Music("bgm02", 0f, 0.8f)
            .TextWait()
            .Lines(Course)
            .FadeMusic(-1f, 0f, 0.4f)
            .Speak(new(59, 2, Quorl, Dovan, 2, W))
            .FadeMusic(-1f, 0.85f, 1.2f)
            .Lines(Charts)
            .FadeMusic(-1f, 0.5f, 1f)
            .Lines(Closer)
            .FadeMusic(-1f, 0.85f, 1.2f)
            .Lines(Parting)
            .FadeMusic(-1f, 0f, 2.5f, stop: true)
            // back to the corridor: Miro's line stays open for the player
            .CrossFade(L0_20, 30, 0.8f).UnloadPlace().LoadPlace(Corridor).WaitLoad().Load("p11a").WaitLoad()
            .WaitFade(true, true, L30)
            .Wait(1.6f)
            .Speak(new(74, 6, Miro, Nobody, 2, N | C));
    }
}
