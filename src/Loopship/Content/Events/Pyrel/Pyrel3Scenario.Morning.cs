/*
 * Plays the scenes of actions 1, 3 and 7, which SetParam registers in that order. Each method
 * builds one long chain on the SceneKit from loads, fades, sounds and lines, and passes lambdas to
 * Do and Step for the changes of seats and screens that must fall at a set point in it.
 * EveryoneIsGone marks the crew as gone, and the later scenes bring back or take single seats from
 * there. Some resources outlive their scene: the sounds se_jelly and se_ashioto_multi_01 stay
 * until ColdSleepRoom, and Fenna's infirmary portrait until FennaAndLuNet.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using Doa = Loopship.Core.Setting.Doa;
using Overlay = Loopship.Game.Scenario.SceneKit.Overlay;

namespace Loopship.Content.Events.Pyrel;

// The morning's first scenes of Pyrel's third event: the empty ship from the player's room through the corridor, the
// main console, and on the way to the infirmary.
public partial class Pyrel3Scenario
{
    public const string Door = "ivep08_01_01", Corridor = "ivep08_01_02", Vents = "ivep08_01_03", Dreth = "ivep08_01_04",
        Run = "ivep08_01_06";

    /// <summary>
    /// The corridor has two sprites: key 0 is the corridor and key 10 the vents. It opens with
    /// s_first, so the vents stay hidden until SwapOverlay exchanges 0 for 10; the two Sprite calls
    /// later in EveryoneIsGone turn that round again for LuNet's entrance.
    /// </summary>
    private static readonly Overlay[] s_door = { new(Door, 0) }, s_corridor = { new(Corridor, 0), new(Vents, 10) },
        s_run = { new(Run, 0) };
    /// <summary>
    /// The list of visible sprite keys for a picture that opens without overlays. Both the morning
    /// and the cold-sleep scenes pass this same array, so its content must not be changed.
    /// </summary>
    private static readonly uint[] s_first = { 0 };

    /// <summary>Action 1: the player wakes to an empty ship; in the corridor LuNet takes the player away and Quorl is taken.</summary>
    private static void EveryoneIsGone(SceneKit s)
    {
        // LuNet comes from the scene, but Quorl is looked up by character id, because the record
        // holds only LuNet and Pyrel. CanOpen has refused loops without him.
        int lunet = s.P, quorl = SeatOf(QuorlId);
        var sp = Data.sp;
        s.LoadPlace(6).WaitLoad()
            .Do(() =>
            {
                var gd = Data.gd;
                int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
                // Seat 0, the player, is left out. Only seats at doa_Seizon change, so Pyrel in
                // cold sleep keeps his state. LuNet is swept up as well and is brought back by the
                // last Step of this scene.
                for (int seat = 1; seat < n; seat++)
                    if (gd.chara[seat].doa == (int)Doa.doa_Seizon) SeatTo(seat, Doa.doa_Fumei);
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                // Black goes on layer 50001 before anything is faded, so the backdrop and window
                // set just above stay unseen until the Cover50001 cross-fade lifts it.
                sp.SetColorScreen(Black, 50001);
            }, endFrame: false)
            .CrossFade(Cover50001, 50002, 1f, wait: true).Wait(0.4f)
            .At(-1).Say(5, -1, Me, Nobody, W | N | C | V).Say(6, -1, Me, Nobody, W | N | C | V)
            .CrossFade(Back, 30, 0.6f).UnloadPlace().Load(Door).WaitFade(true, true, 30).Wait(0.4f).WaitLoad()
            .Say(7, -1, Me, Nobody, W | N | C | V)
            .EventPicture(0, s_door, s_first, endFrame: true, cover: 30)
            .Wait(0.2f).Se("se_jidoudoa").CrossFade(Cover30, 31, 0.4f, 4).Load(Corridor).WaitFade(true, true, 31).WaitLoad()
            .Wait(0.4f)
            .Cover(White, 30, endFrame: false)
            .Se("se_uso").Music("bgm19", 0f, 1f).CrossFade(Cover30, 31, 0.3f, 5, wait: true)
            .Say(8, -1, Me, Nobody, W | N | C | V)
            .Wait(0.15f).Se("se_gatyan")
            .Say(9, -1, Voice, Nobody, W | N | C | V)
            .Say(10, -1, Me, Nobody, W | N | C | V)
            .Se("se_ashioto_01").CrossFade(Back, 30, 0.4f, 4).Unload(Door).Load(Vents).WaitFade(true, true, 30).WaitLoad()
            .LoadSound("se_jelly").Wait(1f).WaitLoad()
            .Step(_ =>
            {
                // The corridor and the portrait layer are put up under a black cover on layer 30,
                // within one step, and the Cover30 cross-fade then uncovers them together.
                SceneKit.PutPicture(0, s_corridor, s_first);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetColorScreen(Black, 30);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .CrossFade(Cover30, 31, 0.4f, 4).WaitFade(true, true, 31).Wait(0.15f)
            .Say(11, -1, quorl, Nobody, W | N | C)
            .SwapOverlay(0, 0, 10, type: 6).Se("se_jelly")
            .Say(12, -1, quorl, Me, W | N | C, Me)
            .Say(14, -1, lunet, Nobody, N | C | V)
            .LoadSound("se_ashioto_multi_01").Wait(0.5f).WaitLoad()
            .CrossFade(Back, 30, 0.2f, removeFrom: false).Sprite(0, 0, true).Sprite(0, 10, false).Show(lunet, 0, 1)
            .Clip(Back, new Vector4(150f, 60f, 600f, 337.5f), 0f, 1f).Clip(PortraitsOnly, new Vector4(180f, 60f, 600f, 337.5f), 0f, 1f)
            .WaitFade(true, true, 30).TextWait()
            .At(1).Say(15, 2, lunet, Me, W | N | V, Me)
            .Se("se_ashioto_multi_01").CrossFade(BackAndPortraits, 30, 0.4f, 4).Unload(Corridor).Unload(Vents).LoadPlace(31)
            .Wait(0.15f).WaitFade(true, true, 30).WaitLoad().Wait(0.6f)
            .Se("se_jelly", 0.5f)
            .At(-1).Say(17, -1, quorl, Nobody, W | N | C)
            .FadeMusic(-1f, 0f, 3f, true).Wait(2.5f)
            .Step(_ =>
            {
                // The seats change before the portrait layer is set and LuNet is shown on it, so
                // the rows are already rebuilt with her present. Quorl goes from gone to taken
                // only after his last line, 17. The black on layer 40 hides the change until
                // Cover40 fades.
                SeatTo(lunet, Doa.doa_Seizon);
                SeatTo(quorl, Doa.doa_Kamare);
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetColorScreen(Black, 40);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(lunet, 2, 0).CrossFade(Cover40, 41, 0.6f, wait: true).Wait(0.2f)
            .At(0).Say(18, 2, lunet, Me, C | V)
            .Music("bgm03", 0.4f, 0.6f);
    }

    /// <summary>Action 3: at the main console Drethmoor is taken on the dark red; Fenna comes out of hiding.</summary>
    private static void MainConsole(SceneKit s)
    {
        // Drethmoor and Fenna are both still marked gone when this starts. He speaks in that state
        // and becomes doa_Kamare only after the dark red has faded and the next place is loaded;
        // Fenna becomes doa_Seizon just before PlaceReveal shows her.
        int lunet = s.P, dreth = SeatOf(DrethmoorId), fenna = SeatOf(FennaId);
        var sp = Data.sp;
        s.At(0).Say(23, 0, lunet, Me, W | N | V)
            .Load(Dreth).Show(dreth, 0, 2).Camera(-1).WaitCamera(true, BackAndPortraits)
            .At(2).Say(24, 0, dreth, Nobody, W | N | C)
            .FadeMusic(-1f, 0.9f, 0.6f)
            .At(0).Say(25, 1, lunet, dreth, W | V)
            .WaitLoad()
            .At(2).Say(26, 0, dreth, Nobody, W)
            .At(0).Say(27, 3, lunet, dreth, V)
            .FadeMusic(-1f, 0f, 2.5f, true).LoadSound("se_jelly_attack").WaitLoad().TextWait()
            .At(2).Say(28, 0, dreth, Nobody)
            .Music("bgm19", 1.2f, 0.5f).TextWait()
            // The room stays under the fading copy while Drethmoor's picture takes his portrait's place.
            .CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false).Hide()
            .Step(_ =>
            {
                // Position 2 is where Show placed Drethmoor's portrait, so the picture appears on
                // the same spot. The texture stays loaded until the BackAndRed cross-fade has
                // taken the layers away.
                sp.SetCharaSingleTexture(10000, Dreth, 2, 0f, SceneKit.Portraits);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitFade(true, true, 30).CrossFade(BackAndPortraits, 30, 0.6f, 5).Se("se_jelly_attack")
            .Cover(DarkRed, 0, endFrame: false)
            .At(2).Say(29, 0, dreth, Nobody, N | C)
            .FadeMusic(-1f, 1f, 2f).WaitFade(false, true, 30).WaitText(false).HideWindow()
            .At(0).Say(30, 3, lunet, Nobody, W | N | C)
            .Se("se_ashioto_multi_01").CrossFade(BackAndRed, 40, 0.4f, 4).Unload(Dreth).UnloadPlace().LoadPlace(5)
            .Wait(0.15f).WaitFade(true, true, 40).WaitLoad().Wait(2f).FadeMusic(-1f, 0f, 1.5f, true)
            .Do(() => SeatTo(dreth, Doa.doa_Kamare), endFrame: false)
            .PlaceBanner(endFrame: false)
            .WaitLoad().Se("se_jidoudoa").Wait(0.45f, false)
            .Do(() => SeatTo(fenna, Doa.doa_Seizon), endFrame: false)
            .PlaceReveal(endFrame: false, seconds: 0.6f, during: r => r.Show(fenna, 2, 1))
            .At(1).Say(31, 3, fenna, Nobody, V, Me)
            .Music("bgm03", 0f, 0.8f).TextWait()
            .At(0).Say(32, 0, lunet, fenna, W | V)
            .At(2).Say(33, 3, fenna, lunet, W | V)
            .Say(34, 5, fenna, Nobody, N | V);
    }

    /// <summary>Action 7: followed through the vents, the three run for the infirmary and seal its door.</summary>
    private static void ToTheInfirmary(SceneKit s)
    {
        // The attack sound from MainConsole is released here, as its last use is over. The sounds
        // se_jelly and se_ashioto_multi_01 are played again below and must stay loaded.
        int lunet = s.P, fenna = SeatOf(FennaId);
        var sp = Data.sp;
        s.At(0).Say(44, 0, lunet, Nobody, W | V)
            .At(2).Say(45, 5, fenna, Nobody, W | V)
            .StopSe().UnloadSound("se_jelly_attack").WaitText(false).Se("se_jelly", 0.35f).Music("bgm19", 2f, 0.15f)
            .At(0).Say(46, 0, lunet, Nobody, W | V)
            .CrossFade(BackAndPortraits, 30, 0.3f, 4).Load(Run).WaitFade(true, true, 30).WaitLoad()
            .EventPicture(0, s_run, s_first, endFrame: true, cover: 30)
            .FadeMusic(-1f, 1f, 0.3f).CrossFade(Cover30, 31, 0.3f, 4).WaitFade(true, true, 31).Se("se_jelly")
            .At(0).Say(47, 0, lunet, Nobody, W | N | C)
            .At(1).Say(48, 2, fenna, Nobody, W | N | C, Me)
            .Se("se_ashioto_multi_01").CrossFade(Back, 40, 0.4f, 4).Unload(Run).UnloadPlace().LoadPlace(11)
            .Wait(0.15f).WaitFade(true, true, 40).WaitLoad().Wait(2f)
            .PlaceBanner(endFrame: false)
            .WaitLoad().Se("se_jidoudoa").FadeMusic(-1f, 0.4f, 3.5f).Load(FennaPortrait).Wait(0.45f, false).WaitLoad()
            .Step(_ =>
            {
                // MainConsole leaves this uncovering to PlaceReveal; here the steps are written
                // out, because Fenna's portrait has to be changed under the cover. The change
                // comes before the two fades start, so her earlier portrait is not seen in the
                // infirmary. ChangeCharaTexture takes the character id, not the seat that SeatTo
                // and Say use.
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.ChangeCharaTexture(FennaId, FennaPortrait, 10, SceneKit.Portraits, true);
                SceneKit.FadeNow(SceneKit.PlaceCover, 1f, 0f);
                SceneKit.FadeNow(SceneKit.PlaceName, 1f, 0f);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: false)
            .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName)
            .At(0).Say(49, 3, lunet, fenna, W | V)
            .At(1).Say(50, 5, fenna, Nobody, W | V)
            .FadeMusic(-1f, 0f, 2.5f, true)
            .Say(51, 0, fenna, Nobody, W | N | V)
            .At(0).Say(52, 2, lunet, fenna, W | V)
            .At(1).Say(53, 4, fenna, Nobody, V)
            .Music("bgm14", 1.2f, 1f);
    }

    /// <summary>Fenna's portraits in the infirmary.</summary>
    public const string FennaPortrait = "p04a";
}
