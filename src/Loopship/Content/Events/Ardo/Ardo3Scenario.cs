using System.Numerics;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Ardo;

/// <summary>
/// Ardo's third event. On a night when Quorl, Ardo and Miro sail with the player, the player knows Ardo's special
/// note 3, Ardo likes the player and can blur a matter himself, and the four of them publicly trust one another,
/// Ardo, Quorl and Miro gather in the lobby for the night's free time. When the player goes there, Quorl takes Ardo
/// to task for dodging the day's questions and Ardo shows how it is done: the player learns the skill of blurring the
/// matter, gains 50 experience and variant picture 0 of gallery event 34's scene 2, and the event never plays again in
/// the save. A running character event of the loop does not keep it shut.
/// </summary>
public class Ardo3Scenario : ScenarioContents
{
    public const int QuorlId = 7, ArdoId = 10, MiroId = 11;
    public const byte Lobby = 15;
    public const int GalleryEvent = 34;
    public const string Picture = "ivep07_01_1";

    /// <summary>The skill the scene teaches (the player's <c>allFlg</c> bit).</summary>
    public const int Skill = (int)Setting.SkillList.sk_Stealth_Uyamuya;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.05f, eatMain: 0.4f, eatTgt: 0.25f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_EventsOpen, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000010UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(ArdoId), selTgtFlg: Chara(QuorlId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioArdoText, sheet: 2, pos: 1, always: V);

        // 0: Ardo, Quorl and Miro take the lobby for the night (the map shows Ardo).
        NightPlacement(0, Lobby, static sd => Three(sd),
            select: static (ref scenarioData _, ref actionData ad) => ad.counterP = MiroSeat());

        // 1: the whole scene, the skill and its dialog.
        Act(States(gs_AtPlace), label: 1, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                RoomSceneOpens(ref sd, ref ad);
                ad.counterP = MiroSeat();
            },
            doIt: RoomSceneBegins,
            scene: static s =>
            {
                s.Wait(0.45f)
                    .Do(static () => Screens(SceneKit.Portraits, window: true, fadeCovers: true), endFrame: false)
                    .Show(s.T, 1, 1)
                    .Clip(BackAndPortraits, Centre, 0f, 1f)
                    .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName).Wait(0.4f)
                    .At(1).Say(2, 1, s.T, s.P, N | C)
                    .Music("bgm03", 0f, 0.9f)
                    .TextWait()
                    .At(2).Say(3, 0, s.Counter, s.P, W)
                    .At(0).Say(4, 0, s.P, Nobody, W)
                    .At(0).Say(5, 3, s.P, Nobody)
                    .Load(Picture).WaitLoad().TextWait()
                    .CrossFade(BackAndPortraits, 30, 0.25f, 0, wait: false, removeFrom: true)
                    .Do(static () =>
                    {
                        var sp = Data.sp;
                        if (sp is null) return;
                        sp.SetScreen(Setting.Screen.s_BG, 0, true);
                        sp.SetScreen(Setting.Screen.s_none, SceneKit.Portraits, false);
                        sp.SetCharaSingleTexture(10000, Picture, 1, 0f, SceneKit.Portraits);
                    }, endFrame: false)
                    .Clip(BackAndPortraits, Centre, 0.4f, -2.5f, wait: false, from: Left).WaitCamera(true, BackAndPortraits)
                    .WaitFade(true, true, 30)
                    .At(1).Say(6, 1, s.T, s.P, W | N | C)
                    .FadeMusic(-1f, 0.45f, 1.2f)
                    .CrossFade(BackAndPortraits, 30, 0.25f, 0, wait: false, removeFrom: true).Unload(Picture)
                    .Do(static () => Screens(SceneKit.Portraits, window: false, fadeCovers: false), endFrame: false)
                    .Show(s.P, 5, 0)
                    .Clip(BackAndPortraits, Left, 0.4f, -2.5f, wait: false, from: Centre).WaitCamera(true, BackAndPortraits)
                    .WaitFade(true, true, 30)
                    .At(0).Say(7, 5, s.P, Nobody, W | N | C)
                    .At(2).Say(8, 0, s.Counter, s.P, W)
                    .FadeMusic(-1f, 0f, 1.2f, true)
                    .At(0).Say(9, 3, s.P, Nobody)
                    .WaitText(false).Music("bgm09", 0f, 0.85f).TextWait()
                    .At(1).Say(10, 5, s.T, s.P, W)
                    .At(0).Say(11, 1, s.P, Nobody, W)
                    .At(2).Say(12, 5, s.Counter, Nobody, W)
                    .At(1).Say(13, 0, s.T, s.Counter, W)
                    .At(0).Say(14, 0, s.P, Nobody, W)
                    .Wait(0.05f, false)
                    .FadeMusic(-1f, 0.4f, 0.75f, true)
                    .Do(static () => Data.gd.chara[Me].allFlg |= 1UL << Skill, endFrame: false)
                    .Info(15, 1)
                    .Notice(16, 3)
                    .FadeMusic(-1f, 0f, 1.5f, true)
                    .CrossFade(SceneLayers, 40002, 1f, 0, wait: false, removeFrom: true).UnloadPlace()
                    .WaitFade(true, true, 40002).Wait(0.7f);
                var gd = Data.gd;
                gd.baseData.gainExp += 50;
                gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 2, 0, true);
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: BackToTheNight);
    }

    /// <summary>
    /// Quorl, Ardo and Miro are aboard; Ardo can blur a matter, the player knows his special note 3 and he likes the
    /// player (0.25 or more); the player, Quorl, Ardo and Miro are awake, none exposed as hostile, and each publicly
    /// believes in and trusts each of the others.
    /// </summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int quorl = Seat(gd, QuorlId);
        if (quorl < 0) return false;
        int ardo = Seat(gd, ArdoId), miro = Seat(gd, MiroId);
        if (ardo < 0 || miro < 0 || !Ravud.HaveSkill(ardo, Skill)) return false;
        if ((gd.chara[ardo].allFlg & (1UL << 3)) == 0 || !(gd.GetFriend(ardo, Me) >= 0.25f)) return false;
        return StandTogether(gd, [Me, quorl, ardo, miro], withSelf: false);
    }

    /// <summary>Ardo's liking for the player makes the gathering likelier.</summary>
    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => gd.GetFriend(mainNum, Me) + 1.01f;

    public override float GetRate(GameData gd, ref scenarioData sd) => 3f;

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits }, SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer };
    private static readonly Vector4 Centre = new(240f, 80f, 480f, 270f), Left = new(0f, 80f, 480f, 270f);

    /// <summary>Ardo, Quorl and Miro placed in the lobby and busy tonight; the map shows Ardo.</summary>
    private static Tonight Three(scenarioData sd)
    {
        int three = Tonight.SeatBit(sd.mainP) | Tonight.SeatBit(sd.targetP) | Tonight.SeatBit(MiroSeat());
        return new Tonight(three, sd.mainP, three);
    }

    private static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    private static int MiroSeat() => Seat(Data.gd, MiroId);

    /// <summary>The background of the current place and the portrait layer at once (the window and the move map's
    /// covers fading away when asked).</summary>
    private static void Screens(uint portraits, bool window, bool fadeCovers)
    {
        var sp = Data.sp;
        if (sp is null) return;
        sp.SetScreen(Setting.Screen.s_BG, 0, true);
        sp.SetScreen(Setting.Screen.s_Chara, portraits, true);
        if (window) sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
        if (!fadeCovers) return;
        SceneKit.FadeNow(SceneKit.PlaceCover, 0.3f, 0f);
        SceneKit.FadeNow(SceneKit.PlaceName, 0.3f, 0f);
    }
}
