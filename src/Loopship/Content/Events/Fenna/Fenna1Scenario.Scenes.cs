/*
 * Builds the scripts for the night meetings and the closing corridor scene by queuing steps on a
 * SceneKit: loads, portraits, lines, fades and sounds. Each scene method takes Drethmoor's seat
 * from s.P and, where Fenna appears, hers from s.T, while Figure swaps in a loaded portrait atlas.
 * Cuts between views follow one pattern: something covers screen 30, the new view is set up
 * beneath it, then the cover is faded away. Some resources outlive a method: SecondNight loads
 * Drethmoor's atlas and SecondNightCloses unloads it, and TheCorridor leaves its place and atlas
 * for TheEnding to release.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;

namespace Loopship.Content.Events.Fenna;

// The night meetings and the corridor at the end of the loop.
public partial class Fenna1Scenario
{
    /// <summary>
    /// The last two numbers of every view keep a 16:9 ratio (480/270, 720/405, 600/337.5), so keep
    /// it when changing one. The dormitory and right-hand views differ only in the first number,
    /// 240 against 480.
    /// </summary>
    private static readonly Vector4 s_dormView = new(240f, 80f, 480f, 270f), s_labView = new(120f, 65f, 720f, 405f),
        s_corridorView = new(0f, 60f, 600f, 337.5f), s_rightView = new(480f, 80f, 480f, 270f);

    /// <summary>
    /// Screen 30 is the cover used for cuts, whether filled with black, by a Backdrop cover or by a
    /// Copy of the old view; fading s_dark uncovers what was set up below.
    /// </summary>
    private static readonly uint[] s_dark = { 30 }, s_enter = { SceneKit.PlaceCover, SceneKit.PlaceName };

    /// <summary>A step that opens the backdrop, the portrait layer with character <paramref name="charaId"/>'s figure of a
    /// loaded atlas, and (with <paramref name="window"/>) the message window, ending its frame with <paramref name="endFrame"/>; with <paramref name="dark"/> an opaque black
    /// cover at 30 besides, to be faded away.</summary>
    private static SceneKit Figure(SceneKit s, int charaId, string atlas, bool window, bool endFrame, bool dark = false)
        => s.Step(_ =>
        {
            // This body runs as a queued step, so the atlas must already be loaded by then;
            // callers put Load and WaitLoad earlier in the chain. It takes a character id, whereas
            // Show takes a seat, which is why callers pass DrethId here and d there.
            var sp = Data.sp;
            sp.SetScreen(Setting.Screen.s_BG, 0, true);
            sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
            sp.ChangeCharaTexture((uint)charaId, atlas, 10, SceneKit.Portraits, true);
            // Needed only when nothing earlier in the chain has filled screen 30; callers that
            // have just copied the old view there leave dark off, as black would replace that
            // copy.
            if (dark) sp.SetColorScreen(0x000000FFu, 30);
            // Callers pass false where an earlier Figure has already opened the window: the
            // dormitory half of the third night, and the ending, which follows on from the
            // corridor.
            if (window) sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame: endFrame);

    /// <summary>Action 5: the first night in the dormitory.</summary>
    private static void FirstNight(SceneKit s)
    {
        int d = s.P;
        s.Wait(0.45f)
            .Step(static _ =>
            {
                Data.sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .CrossFade(s_enter, 50003, 0.3f, 0, wait: true, removeFrom: true)
            .At(1).Say(18, 3, d, Nobody, W | N | C)
            .Say(19, 3, Me, Nobody, W | N | C)
            .Wait(0.2f).Se("se_jidoudoa")
            .Backdrop(endFrame: true, cover: 30)
            .Show(d, 1, 1)
            .CrossFade(s_dark, 31, 0.4f, 4, wait: true, removeFrom: true)
            .Say(20, 3, d, Nobody, N | C | V, Me)
            .WaitLine(0, endFrame: true)
            .CrossFade(s_scene, 30, 0.25f, 0, wait: false, removeFrom: false)
            .Hide().Show(d, 4, 1).Camera(1)
            .WaitCamera(true, s_scene)
            .WaitFade(true, true, 30)
            .Wait(0.25f).Music("bgm02", 0f, 0.85f)
            .TextWait()
            .Say(21, 5, d, Me, W | N | V)
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 1.2f, true)
            .CrossFade(s_all, 40002, 0.4f, 0, wait: false, removeFrom: true)
            .UnloadPlace()
            .WaitFade(true, true, 40002)
            .Wait(0.4f);
        // A plain statement rather than a queued step, so it takes effect when this method runs,
        // not when the last fade is reached. The scenes that lead on to more talk, SecondNight and
        // TheCorridor, leave it alone.
        G.forwardNext = true;
    }

    /// <summary>Action 7: the second night opens, up to the player's answer.</summary>
    private static void SecondNight(SceneKit s)
    {
        int d = s.P;
        // The atlas is deliberately still loaded when this scene ends, as the talk goes on with
        // the same portrait; SecondNightCloses unloads it.
        s.Load(DrethAtlas).Wait(0.45f).WaitLoad().Se("se_jidoudoa");
        Figure(s, DrethId, DrethAtlas, window: true, endFrame: true)
            .Show(d, 0, 1).Clip(s_scene, s_dormView, 0f, 1f, wait: false)
            .CrossFade(s_enter, 50003, 0.3f, 0, wait: false, removeFrom: true).WaitFade(true, true, 50003)
            .At(1).Say(24, 3, d, Me, W | N | C | V)
            .Music("bgm02", 0f, 0.85f)
            .Say(25, 4, d, Me, N | V);
    }

    /// <summary>Action 14: the second night closes with Drethmoor's note.</summary>
    private static void SecondNightCloses(SceneKit s)
    {
        int d = s.P;
        // The fade to 40002 starts without waiting, so the place and atlas are released and the
        // note is queued before WaitFade ends the scene. Unloading the atlas any earlier would
        // take it from a portrait still on show.
        s.At(1).Say(45, 1, d, Me, W | N | V)
            .Se("se_Kinzoku_02").FadeMusic(0f, 0.85f, 1f)
            .Say(46, 5, d, Nobody, W | N | V)
            .Say(47, 5, Me, Nobody, W | C | V)
            .Say(48, 4, d, Me, W | V)
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 3.5f, true)
            .CrossFade(s_all, 40002, 1f, 0, wait: false, removeFrom: true)
            .UnloadPlace().Unload(DrethAtlas).Wait(0.7f).StopSe()
            .SpecialNote(d, DrethNote, 49, endFrame: false, exp: 50)
            .WaitFade(true, true, 40002).Wait(0.4f);
        G.forwardNext = true;
    }

    /// <summary>Action 16: the third night: Fenna in the lab, then Drethmoor in the dormitory and his promise.</summary>
    private static void ThirdNight(SceneKit s)
    {
        int d = s.P, f = s.T;
        // Only one portrait atlas is in use at a time. The lab view is copied to screen 30 before
        // Fenna's atlas and the lab are unloaded, so the copy covers the change while the
        // dormitory loads. Drethmoor's atlas and the se_syu_02 sound are loaded beforehand, ready
        // for the cut.
        s.Load(FennaAtlas).Wait(0.45f).WaitLoad().Se("se_jidoudoa");
        Figure(s, FennaId, FennaAtlas, window: true, endFrame: true)
            .Show(f, 0, 1).Clip(s_scene, s_labView, 0f, 1f)
            .CrossFade(s_enter, 50003, 0.3f, 0, wait: false, removeFrom: true).WaitFade(true, true, 50003).Wait(0.2f)
            .At(1).Say(52, 3, f, Me, V)
            .Music("bgm18", 0f, 0.85f).LoadSound("se_syu_02").WaitLoad().TextWait()
            .Say(53, 4, f, Me, N | V).TextWait()
            .Wait(0.05f, false)
            .SpecialNote(f, FennaNote, 54, endFrame: false, exp: 50)
            .Load(DrethAtlas).WaitLoad()
            .Copy(s_scene, 30, true).Unload(FennaAtlas).UnloadPlace().LoadPlace(Dormitory, false).WaitLoad()
            .StopMusic(-1, false).Se("se_syu_02");
        Figure(s, DrethId, DrethAtlas, window: false, endFrame: false)
            .Show(d, 4, 1).Clip(s_scene, s_dormView, 0f, 1f)
            .CrossFade(s_dark, 31, 0.25f, 4, wait: true, removeFrom: true)
            .Say(55, 4, d, Me, N | C | V, Me).WaitText(press: false)
            .Music("bgm02", 0f, 0.85f).TextWait()
            .Say(56, 0, d, Nobody, W | N | V)
            .Say(57, 4, d, Me, W | N | V)
            .Say(58, 0, d, Nobody, W | N | V)
            .FadeMusic(-1f, 0f, 2f)
            .Say(59, 0, d, Nobody, N | V)
            .Load(Promise).WaitLoad()
            .WaitLine(0, endFrame: true)
            .Se("se_Kinzoku_02").FadeMusic(0f, 0.85f, 1.6f)
            .CrossFade(s_scene, 30, 0.25f, 0, wait: false, removeFrom: false).Hide().Show(d, 5, 1)
            .WaitFade(true, true, 30).TextWait()
            .CrossFade(s_scene, 30, 0.4f, 0, wait: false, removeFrom: false).Hide()
            .PictureFigure(Promise, endFrame: true, faceCenter: -40f, screens: false)
            .WaitFade(true, true, 30)
            .Say(60, 0, d, Nobody, W | N | C | V, Me)
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 2.5f, true)
            .CrossFade(s_all, 40002, 1f, 0, wait: false, removeFrom: true)
            .UnloadPlace().Unload(DrethAtlas).Unload(Promise)
            .WaitFade(true, true, 40002).Wait(0.4f).StopSe().UnloadSound("se_syu_02");
        G.forwardNext = true;
    }

    /// <summary>Action 18: the corridor, where the two talk.</summary>
    private static void TheCorridor(SceneKit s)
    {
        int d = s.P, f = s.T;
        s.Se("se_square").Ask(63, 1, yesNo: false)
            .Se("se_ashioto_01").LoadPlace(Corridor).WaitLoad().Load(DrethAtlas).Wait(1.6f).WaitLoad();
        // Unlike the other cuts, nothing has been copied to screen 30 here, so dark: true supplies
        // the cover that the next s_dark fade removes.
        Figure(s, DrethId, DrethAtlas, window: true, endFrame: true, dark: true)
            .Show(d, 0, 0).Clip(s_scene, s_corridorView, 0f, 1f, wait: false).StopSe()
            .CrossFade(s_dark, 31, 0.25f, 2, wait: true, removeFrom: true)
            .At(0).Say(64, 4, d, f, W | N | C | V)
            .Music("bgm18", 0f, 0.85f)
            .At(2).Say(65, 1, f, d, W | V)
            .At(0).Say(66, 0, d, f, W | V)
            .At(2).Say(67, 0, f, d, W | V)
            .At(0).Say(68, 2, d, f, W | V)
            .At(2).Say(69, 2, f, d, V);
    }

    /// <summary>Action 20: the picture of the two and the end of the loop.</summary>
    private static void TheEnding(SceneKit s)
    {
        int d = s.P, f = s.T;
        // The scene alternates between the picture and Fenna's close view. Leaving the room copies
        // s_scene to screen 30, and leaving the picture copies s_back; keep each copy before the
        // call that replaces the view, or the fade would show the new view instead of the old.
        // Ending is unloaded only after its last copy.
        s.FadeMusic(-1f, 0f, 1.5f, true)
            .At(0).Say(73, 2, d, f)
            .Load(Ending).WaitLoad().WaitLine(0, endFrame: true)
            .Copy(s_scene, 30, true).EventPicture(0, s_ending, s_first, endFrame: true)
            .Se("se_Kinzoku_02").CrossFade(s_dark, 31, 0.25f, 6, wait: true, removeFrom: true).TextWait()
            .Copy(s_back, 30, true).Backdrop(endFrame: true)
            .Show(f, 0, 2).Clip(s_scene, s_rightView, 0f, 1f, wait: false)
            .CrossFade(s_dark, 31, 0.4f, 4, wait: true, removeFrom: true)
            .At(2).Say(74, 0, f, d, W | N | C | V)
            .Copy(s_scene, 30, true).EventPicture(0, s_ending, s_first, endFrame: true)
            .CrossFade(s_dark, 31, 0.4f, 2, wait: true, removeFrom: true).Se("se_Kinzoku_02")
            .At(0).Say(75, 2, d, f, W | N | C)
            .Copy(s_back, 30, true).Unload(Ending);
        // Relies on the atlas loaded in TheCorridor, which is unloaded near the end of this chain,
        // after everything has faded out.
        Figure(s, DrethId, DrethAtlas, window: false, endFrame: true)
            .Show(f, 6, 2).Clip(s_scene, s_rightView, 0f, 1f, wait: false)
            .CrossFade(s_dark, 31, 0.4f, 4, wait: true, removeFrom: true)
            .At(2).Say(76, 2, f, d, N | C | V)
            .Wait(0.4f).Music("bgm18", 1.2f, 1f).TextWait()
            .At(0).Say(77, 3, d, f, V)
            .Music("bgm22", 0.5f, 1f).TextWait()
            .At(2).Say(78, 4, f, d, W | V)
            .Wait(0.05f, false).FadeMusic(-1f, 0.6f, 2f)
            .CrossFade(s_all, 30, 1f, 0, wait: true, removeFrom: true)
            .StopSe().UnloadPlace().Unload(DrethAtlas).Wait(0.6f)
            .Se("se_square").Ask(79, 1, yesNo: false)
            .FadeMusic(-1f, 0f, 4.5f, true).Wait(0.5f);
        G.forwardNext = true;
    }
}
