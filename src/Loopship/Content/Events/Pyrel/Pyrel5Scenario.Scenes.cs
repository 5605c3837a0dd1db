/*
 * Builds three scenes as chains of SceneKit steps, which SetParam hands to its actions as their
 * scene callbacks. The morning and first-night scenes run to their own end, let go of what they
 * showed and set forwardNext. The second-night scene stops on a line with its pictures still
 * loaded, and whichever answer follows must finish with NightCloseOut. EndingCloseOut does the
 * same job for three of the four endings, while the fourth closes itself. What ties the steps
 * together is the layer numbers and picture names they share.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Overlay = Loopship.Game.Scenario.SceneKit.Overlay;

namespace Loopship.Content.Events.Pyrel;

// The first arc and the night talks of Pyrel's fifth event.
public partial class Pyrel5Scenario
{
    /// <summary>
    /// Each array names the layers one fade or picture call works on. The numbers in s_first and
    /// s_both match those in the Overlay lists below, so an overlay added there needs its number
    /// here too. The ending's event picture also uses s_first.
    /// </summary>
    private static readonly uint[] s_first = { 0 }, s_both = { 0, 10 }, s_black50000 = { 50000 }, s_black50001 = { 50001 },
        s_black40 = { 40 }, s_roomLayer = { SceneKit.Portraits }, s_scene = { 0, SceneKit.Portraits, SceneKit.WindowLayer },
        s_back = { 0 }, s_backAndPortraits = { 0, SceneKit.Portraits };

    /// <summary>
    /// Night lies at 0 in both pairs, so moving from s_stopped to s_withPyrel swaps only what lies
    /// at 10.
    /// </summary>
    private static readonly Overlay[] s_stopped = { new(Night, 0), new(NightStill, 10) }, s_room = { new(Room, 0) },
        s_withPyrel = { new(Night, 0), new(Pyrel, 10) };

    /// <summary>Action 1: Pyrel in the player's room on the first morning; then the main console, and the day goes on.</summary>
    private static void MorningInTheRoom(SceneKit s)
    {
        // Nothing here loads the player's room: the morning takeover that runs before this action
        // has to have shown it. The room is let go only after the fade away from it has begun.
        var sp = Data.sp;
        s.Wait(0.5f)
            .Say(2, 5, s.P, Nobody, N | C)
            .Music("bgm01", 0f, 0.4f).TextWait()
            .Say(3, 1, s.P, Me, W | N, Me).Say(4, 2, s.P, Me, W | N)
            .Wait(0.05f, false)
            .CrossFade(s_scene, 50001, 0.3f)
            .UnloadPlace().LoadPlace(5).WaitLoad().WaitFade(true, true, 50001)
            .Step(_ =>
            {
                // The day screens open and the black goes up in one step. The black takes number
                // 50001, which the preceding fade has just finished with, and the next fade starts
                // from it towards 50002.
                Loopship.Game.Loop.LoopSteps.OpenDayScreens();
                sp.SetColorScreen(0x000000FFu, 50001);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .FadeMusic(-1f, 1f, 1f)
            .CrossFade(s_black50001, 50002, 0.8f, 6, wait: true)
            .Wait(0.2f);
        Data.gd.forwardNext = true;
    }

    /// <summary>Action 3: the first night stops; Pyrel comes to the player and the special note is added.</summary>
    private static void TheNightStops(SceneKit s)
    {
        // All three pictures are loaded and waited for first, because the opening step places them
        // together.
        var sp = Data.sp;
        s.Load(Room).WaitLoad().Load(Night).WaitLoad().Load(NightStill).WaitLoad()
            .Step(_ =>
            {
                // The stopped night goes on layer 0 and the room on the portraits layer, so fading
                // s_roomLayer alone later uncovers the night.
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                sp.SetColorScreen(0x000000FFu, 50000);
                SceneKit.PutPicture(0, s_stopped, s_both);
                SceneKit.PutPicture(SceneKit.Portraits, s_room, s_first);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: false)
            .CrossFade(s_black50000, 50001, 0.4f, wait: true)
            .Wait(1f).Se("se_timestop_a")
            .CrossFade(s_roomLayer, 30, 0.5f, 6)
            .Unload(Room).Load(Figure).WaitFade(true, true, 30).Wait(0.6f).WaitLoad()
            .Say(7, 4, s.P, Me, N | C)
            .Do(() =>
            {
                // This layer last held the room picture, so it is emptied before Figure is put on
                // it.
                sp.SetScreen(Setting.Screen.s_none, SceneKit.Portraits, false);
                sp.ChangeCharaTexture(PyrelId, Figure, 10, SceneKit.Portraits, true);
            }, endFrame: false)
            .CrossFade(s_back, 30, 0.8f, removeFrom: false)
            .Show(s.P, 0, 1).WaitFade(true, true, 30)
            .TextWait()
            .Music("bgm21", 1f, 1f)
            .CrossFade(s_backAndPortraits, 30, 0.4f, 4)
            .Unload(NightStill).Load(Pyrel).WaitLoad().WaitFade(true, true, 30)
            .Step(_ =>
            {
                // NightStill is unloaded by now, so layer 0 is rebuilt from Night and Pyrel. The
                // black at 40 stays until row 8 has been spoken.
                SceneKit.PutPicture(0, s_withPyrel, s_both);
                sp.SetScreen(Setting.Screen.s_none, SceneKit.Portraits, false);
                sp.SetColorScreen(0x000000FFu, 40);
                sp.ChangeCharaTexture(PyrelId, Figure, 10, SceneKit.Portraits, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(s.P, 0, 1)
            .Clip(s_backAndPortraits, CloseView, 0f, 1f)
            .Wait(1.4f).Say(8, 4, s.P, Me, N | C).Wait(0.6f)
            .CrossFade(s_black40, 41, 0.8f, wait: true)
            .TextWait()
            .Say(9, 7, s.P, Me, W | N).Say(10, 0, s.P, Me, W | N).Say(11, 4, s.P, Me, W | N).Say(12, 5, s.P, Me, W | N)
            .Say(13, 6, s.P, Me, W | N)
            .Wait(0.05f, false)
            .SpecialNote(s.P, PyrelNote, 14, endFrame: false)
            .Say(15, 1, s.P, Me, W | N).Wait(0.05f, false)
            .FadeMusic(-1f, 0f, 3f, true)
            .CrossFade(s_scene, 30, 0.6f)
            .Unload(Night).Unload(Pyrel).Unload(Figure).WaitFade(true, true, 30);
        // TheSecondNight has no such line, since it must wait for an answer; NightCloseOut sets
        // the flag there.
        Data.gd.forwardNext = true;
    }

    /// <summary>Action 5: the later night talk; its last line stays up while the three answers are offered.</summary>
    private static void TheSecondNight(SceneKit s)
    {
        var sp = Data.sp;
        var img = Data.gd.baseData;
        // True when a Kelmir has been lost and two remain: 3 at the start with 2 alive gives row
        // 21, while 3 of 3 or 2 of 2 gives row 22.
        bool twoLeft = Data.gd.yakuAliveNum[(int)Setting.Yakuwari.y_Ravud] == 2 && img.yakuNum[(int)Setting.Yakuwari.y_Ravud] >= 3;
        s.Load(Night).WaitLoad().Load(Pyrel).WaitLoad().Load(Figure).WaitLoad().Wait(1f)
            .Step(_ =>
            {
                // Unlike the matching step of the first night, this one also sets the window
                // layer, as no earlier step of this scene has.
                SceneKit.PutPicture(0, s_withPyrel, s_both);
                sp.SetScreen(Setting.Screen.s_none, SceneKit.Portraits, false);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                sp.SetColorScreen(0x000000FFu, 40);
                sp.ChangeCharaTexture(PyrelId, Figure, 10, SceneKit.Portraits, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: false)
            .Show(s.P, 0, 1)
            .Clip(s_backAndPortraits, CloseView, 0f, 1f)
            .Say(18, 4, s.P, Me, N | C).Wait(0.6f)
            .CrossFade(s_black40, 41, 0.8f, wait: true)
            .Music("bgm21", 1f, 1f).TextWait()
            .Say(19, 6, s.P, Me, W | N).Say(20, 3, s.P, Me, W | N)
            .Say(twoLeft ? 21 : 22, 1, s.P, Me, N);
    }
}

/// <summary>The steps Pyrel's fifth event's night talks end with.</summary>
internal static class Pyrel5Steps
{
    /// <summary>
    /// Same layers as s_scene, which is private to the scenario class and out of reach here.
    /// </summary>
    private static readonly uint[] Scene = { 0, SceneKit.Portraits, SceneKit.WindowLayer };

    /// <summary>A night answer's close: the music fading out over <paramref name="fade"/> seconds, the picture, Pyrel and
    /// the window faded away and their pictures let go; the night goes on.</summary>
    public static SceneKit NightCloseOut(this SceneKit s, float fade)
    {
        // The three pictures let go are exactly those TheSecondNight loads, so a picture added
        // there must be unloaded here as well.
        s.Wait(0.05f, false).FadeMusic(-1f, 0f, fade, true)
            .CrossFade(Scene, 30, 0.6f)
            .Unload(Pyrel5Scenario.Night).Unload(Pyrel5Scenario.Pyrel).Unload(Pyrel5Scenario.Figure)
            .WaitFade(true, true, 30);
        Data.gd.forwardNext = true;
        return s;
    }

    /// <summary>An ending's close: the closing dialog of <paramref name="row"/> waited for, the music faded out, the
    /// scene faded away and the place let go; the result follows.</summary>
    public static SceneKit EndingCloseOut(this SceneKit s, int row)
    {
        // The place let go is the dining room loaded by TheDiningRoom.
        s.Wait(0.2f).Notice(row, 1).Wait(0.2f)
            .FadeMusic(-1f, 0f, 4.5f, true)
            .CrossFade(Scene, 30, 2f)
            .UnloadPlace()
            .WaitFade(true, true, 30);
        Data.gd.forwardNext = true;
        return s;
    }
}
