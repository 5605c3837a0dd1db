using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using Overlay = Loopship.Game.Scenario.SceneKit.Overlay;

namespace Loopship.Content.Events.Telv;

// The finale of Telvari's fourth event: Miro walks with the player through the lounge, the lobby and the cold-sleep
// room to the corridor, the guide's warning breaks in under the blue screen, Miro is lost, and in the player's room,
// a day on and under the alarm, Telvari, out of her pod, speaks over the last three pictures before the player is taken.
// Lines name their switches in the order W (wait), N (camera stays), C (portraits kept), V (role badges).
public partial class Telv4Scenario
{
    public const byte Lounge = 12, Lobby = 15, ColdSleepRoom = 9, Corridor = 31, OwnRoom = 6;

    /// <summary>The finale's pictures, in the order they are shown.</summary>
    public static readonly string[] Pictures =
        { "ivep14_03_0", "ivep14_03_1", "ivep14_03_2", "ivep14_03_3", "ivep14_03_4", "ivep14_03_5", "ivep14_03_6" };

    /// <summary>The guide's alarm screen, whose colour the finale's last pictures wait on.</summary>
    public const uint AlarmLayer = 45;

    /// <summary>The single-picture keys on the portrait layer.</summary>
    private const int PictureKey = 10000, SecondPictureKey = 10010;

    private static readonly uint[] s_back = { 0 }, s_layer30 = { 30 }, s_layer29 = { 29 }, s_layer40 = { 40 },
        s_faded = { 15, SceneKit.Portraits }, s_sceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer },
        s_lastCopy = { 0, AlarmLayer, SceneKit.WindowLayer }, s_noise = { 50001 }, s_portraitsOnly = { SceneKit.Portraits },
        s_first = { 0 };
    private static readonly Vector4 s_wide = new(180f, 60f, 600f, 337.5f), s_lost = new(210f, 120f, 540f, 306f);

    /// <summary>Action 7's scene, for Miro's seat and Telvari's.</summary>
    private static void Finale(SceneKit s, int miro, int telv)
    {
        var gd = G;
        var sp = Data.sp!;
        s.At(1).Say(21, 3, miro, Me, W | N | V);
        Walk(s, Lounge, s_backAndPortraits).FadeMusic(-1f, 1f, 4f);
        Arrive(s);
        Walk(s, Lobby, s_back);
        Arrive(s);
        Walk(s, ColdSleepRoom, s_back);
        Arrive(s);
        Walk(s, Corridor, s_back, Pictures[0]);
        s.Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_none, SceneKit.Portraits, false);
                sp.ChangeCharaTexture(MiroId, MiroPortrait, 10, SceneKit.Portraits, true);
                sp.SetColorScreen(0x000000FFu, 30);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: false)
            .Show(miro, 0, 1).Clip(s_backAndPortraits, s_wide, 0f, 1f, wait: false).StopSe()
            .CrossFade(s_layer30, 31, 0.4f, wait: true, removeFrom: true).Wait(0.2f).FadeMusic(-1f, 0.5f, 2f)
            .Say(22, 0, miro, Me, W | N | C | V).FadeMusic(-1f, 0f, 2f, true)
            .Say(23, 2, miro, Me, W | N | V).Music("bgm18", 0f, 0.6f)
            // the first picture, on the portrait layer
            .CrossFade(s_backAndPortraits, 30, 0.25f, removeFrom: false)
            .Do(() => sp.SetCharaSingleTexture(PictureKey, Pictures[0], 1, 0f, SceneKit.Portraits), endFrame: false)
            .Camera(1).WaitCamera(true, 0, SceneKit.Portraits).WaitFade(true, true, 30)
            .Say(24, -1, miro, Me, N | V).TextWait()
            .CrossFade(s_backAndPortraits, 30, 0.25f, removeFrom: false)
            .Sprite(SceneKit.Portraits, PictureKey, false).Show(miro, 5, 1).WaitFade(true, true, 30)
            .Say(25, 5, miro, Me, W | N | C | V, Me)
            .Say(26, 2, miro, Me, N | V, Me)
            // her face changes once the line has gone past its second line
            .WaitLine(1, endFrame: true)
            .CrossFade(s_backAndPortraits, 30, 0.25f, removeFrom: false)
            .Hide().Show(miro, 1, 1).WaitFade(true, true, 30).TextWait()
            .Se("se_ashioto_02", 0.6f).CrossFade(s_backAndPortraits, 30, 0.25f, removeFrom: true).Unload(Pictures[0])
            .WaitFade(true, true, 30)
            .Load(Pictures[1]).Wait(0.8f).WaitLoad().StopSe().FadeMusic(-1f, 1f, 1f)
            .EventPicture(0, Picture(1), s_first, endFrame: false, cover: 30)
            .CrossFade(s_layer30, 31, 0.6f, wait: true, removeFrom: true).Wait(0.4f)
            .Say(27, 2, miro, Me, W | N | C)
            .Load(Pictures[2]).Wait(0.6f).WaitLoad().FadeMusic(-1f, 0f, 0.1f, true)
            // the blue screen: the guide breaks in
            .Step(_ =>
            {
                sp.SetColorScreen(sp.m_rs?.defColor_blueScr ?? 0x006882FFu, 30);
                SceneKit.FadeNow(30, 0.08f, 1f, 0, 0f);
                sp.SetScreen(Setting.Screen.s_VoskMes, 35, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitFade(false, true, 30).Remove(0).Unload(Pictures[1])
            .Do(() =>
            {
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_none, SceneKit.Portraits, false);
                sp.ChangeCharaTexture(MiroId, MiroPortrait, 10, SceneKit.Portraits, true);
                sp.SetCharaSingleTexture(PictureKey, Pictures[2], 1, 0f, SceneKit.Portraits);
            }, endFrame: false)
            .Clip(s_backAndPortraits, s_wide, 0f, 1f, wait: false)
            .CrossFade(s_layer30, 31, 1f, wait: true, removeFrom: true).Wait(0.6f, false)
            .At(-1).Say(28, -1, SceneKit.Guide, Nobody, W | N | C | V).At(1).Remove(30)
            .Say(29, 2, miro, Me, C | V).Load(Pictures[3]).WaitLoad().TextWait()
            .CrossFade(s_backAndPortraits, 30, 0.25f, removeFrom: false)
            .Sprite(SceneKit.Portraits, PictureKey, false)
            .Do(() => sp.SetCharaSingleTexture(SecondPictureKey, Pictures[3], 1, 0f, SceneKit.Portraits), endFrame: false)
            .WaitFade(true, true, 30)
            .Music("bgm02", 0f, 0.8f).Say(30, 2, miro, Nobody, W | N | C | V)
            .CrossFade(s_backAndPortraits, 30, 0.25f, removeFrom: false)
            .Sprite(SceneKit.Portraits, SecondPictureKey, false).Show(miro, 1, 1).WaitFade(true, true, 30)
            .Say(31, 2, miro, Nobody, W | N | C | V, Me).Wait(0.3f, false).FadeMusic(-1f, 0f, 4f, true)
            .Say(32, 6, miro, Nobody, W | N | V, Me).Wait(0.25f, false).Remove(35)
            .CrossFade(s_sceneLayers, 30, 1f, removeFrom: true).UnloadPlace()
            .Unload(MiroPortrait).Unload(Pictures[2]).Unload(Pictures[3])
            .WaitFade(true, true, 30).Wait(0.8f).StopMusic()
            // Miro is lost
            .Do(() =>
            {
                SceneKit.ChangeSeat(gd, miro, Setting.Doa.doa_Kamare, 114, 7);
                SceneKit.ShadePortraits(new Vector4(0.6f, 0.208f, 0.31f, 1f));
            }, endFrame: false)
            .Show(miro, 3, 0).Clip(s_portraitsOnly, s_lost, 0f, 1f)
            .CrossFade(s_layer29, 30, 0.2f, type: 5, removeFrom: true).Se("se_jin_03")
            .DialogText(s.Row(33) + SceneKit.Name(miro) + s.Row(34), 2, yesNo: false, layer: 200)
            .WaitFade(true, true, 30).CrossFade(s_faded, 30, 0.1f, type: 5, wait: true, removeFrom: true)
            .WaitAnswer()
            .Wait(0.6f).LoadPlace(OwnRoom)
            // a day on, the player's room under the alarm
            .Step(_ =>
            {
                gd.baseData.day = (byte)Math.Min(gd.baseData.day + 1, 255);
                gd.RemakePeopleFlg();
                sp.SetColorScreen(0x000000FFu, 40);
                sp.SetScreen(Setting.Screen.s_VoskCaution, AlarmLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitLoad()
            .Do(() =>
            {
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
            }, endFrame: false)
            .CrossFade(s_layer40, 41, 1f, removeFrom: true).WaitFade(true, true, 41)
            .At(-1).Say(35, -1, SceneKit.Guide, Nobody, W | N | C | V).Wait(0.2f)
            .Say(36, -1, Me, Nobody, W | N | C | V)
            .Se("se_jidoudoa").Wait(0.4f)
            .CrossFade(s_back, 30, 0.4f, type: 4, removeFrom: true).UnloadPlace()
            .Load(Pictures[4]).WaitLoad().WaitFade(true, true, 30)
            .EventPicture(0, Picture(4), s_first, endFrame: false, cover: 30)
            .CrossFade(s_layer30, 31, 0.4f, type: 4, wait: true, removeFrom: true).Wait(0.4f)
            .Say(37, -1, telv, Nobody, W | N | C).Wait(0.4f)
            .Say(38, -1, Me, Nobody, W | N | C | V)
            .Load(Pictures[5]).WaitLoad().Wait(0.4f);
        HoldForTheAlarm(s);
        NextPicture(s, 4, 5);
        s.Say(39, -1, telv, Me, W | N | C)
            .Load(Pictures[6]).Wait(0.6f).WaitLoad();
        HoldForTheAlarm(s);
        NextPicture(s, 5, 6).Wait(0.6f);
        HoldForTheAlarm(s);
        s.Copy(s_lastCopy, 50001, true).Unload(Pictures[6]).Se("se_noiseB")
            .CrossFade(s_noise, 50002, 0.2f, type: 7, wait: true, removeFrom: true)
            .Dialog(40, 1, yesNo: false)
            .WaitAnswer(_ =>
            {
                SceneKit.ChangeSeat(gd, Me, Setting.Doa.doa_Kamare, 114, 7);
                SceneKit.ChangeSeat(gd, telv, Setting.Doa.doa_Seizon, 114, 7);
                gd.RemakePeopleFlg();
            })
            .At(1);
        gd.forwardNext = true;
    }

    /// <summary>
    /// A walk to <paramref name="place"/>: footsteps, the listed layers faded away, the place loaded (not made the loop's
    /// place), the fade waited for; with <paramref name="picture"/> that picture is loaded during the pause after it.
    /// </summary>
    private static SceneKit Walk(SceneKit s, byte place, uint[] from, string? picture = null)
    {
        s.Se("se_ashioto_02", 0.7f).CrossFade(from, 30, 0.4f, type: 4, removeFrom: true).UnloadPlace()
            .LoadPlace(place, false).WaitLoad().WaitFade(true, true, 30);
        if (picture is null) return s.Wait(0.6f);
        return s.Load(picture).Wait(0.6f).WaitLoad();
    }

    /// <summary>The arrival: the new place under black, the black faded away, the footsteps stopped, a pause.</summary>
    private static SceneKit Arrive(SceneKit s)
        => s.Step(_ =>
            {
                var sp = Data.sp!;
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetColorScreen(0x000000FFu, 30);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: false)
            .CrossFade(s_layer30, 31, 0.4f, type: 4, wait: true, removeFrom: true).StopSe().Wait(1f);

    /// <summary>
    /// A hold before the next picture (ends its frame): it lasts while the alarm screen's colour is dimmed to 0.6 or
    /// less. The alarm pulses its own red picture and keeps its colour full, so the hold passes at once, and it passes
    /// too when no alarm stands at its layer.
    /// </summary>
    public static SceneKit HoldForTheAlarm(SceneKit s)
        => s.Step(ScriptParser.Script.StartAtOnce, _ => AlarmAllowsNext(), endFrame: true);

    /// <summary>Whether a hold before the next picture may end: no alarm at its layer, or its colour above 0.6.</summary>
    public static bool AlarmAllowsNext()
        => Data.sp?.m_sb.TryGetValue(AlarmLayer, out var alarm) != true || alarm is null || alarm.colorCoeff.W > 0.6f;

    /// <summary>Picture <paramref name="to"/> in place of <paramref name="from"/>: a frozen copy fading away over it.</summary>
    private static SceneKit NextPicture(SceneKit s, int from, int to)
        => s.Copy(s_back, 30, true).Unload(Pictures[from])
            .EventPicture(0, Picture(to), s_first, endFrame: false)
            .CrossFade(s_layer30, 31, 0.6f, wait: true, removeFrom: true);

    private static Overlay[] Picture(int k) => new[] { new Overlay(Pictures[k], 0) };
}
