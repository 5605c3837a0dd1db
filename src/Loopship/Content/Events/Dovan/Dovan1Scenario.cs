using System.Numerics;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Dovan;

/// <summary>
/// Dovan's first event. On a night of a loop with Dovan, Iko and Miro aboard, when Iko likes Dovan and the player and
/// Dovan does not dislike Iko, the two take the shower room: Dovan thinking under the water, Iko keeping watch. At the
/// corridor door the player goes in (Dovan's special note 2, gallery event 51, 50 experience, the event done for good)
/// or walks away (the night ends there; the event may come again).
/// </summary>
public class Dovan1Scenario : ScenarioContents
{
    public const int DovanId = 3, IkoId = 2, MiroId = 11;
    public const byte ShowerRoom = 18, Corridor = 31;
    public const int Note = 2, GalleryEvent = 51;
    public const string Figure = "p03c";

    /// <summary>Dovan behind the partition: an unnamed voice.</summary>
    private const int Voice = -3;

    private static GameData G => Data.gd;

    private static readonly uint[] s_backAndPortraits = { 0, SceneKit.Portraits }, s_covers = { SceneKit.PlaceCover, SceneKit.PlaceName },
        s_shade = { 30 }, s_scene = { 0, SceneKit.Portraits, SceneKit.WindowLayer };

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.05f, eatMain: 0.4f, eatTgt: 0.15f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_EventsOpen, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000010UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(DovanId), selTgtFlg: Chara(IkoId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioDovanText, sheet: 0, pos: 1, always: V);

        ulong room = States(gs_AtPlace);

        // 0: the two take the shower room; the map shows Iko there.
        NightPlacement(0, ShowerRoom, who: static sd => new Tonight(Tonight.SeatBit(sd.mainP) | Tonight.SeatBit(sd.targetP),
            sd.targetP, Tonight.SeatBit(sd.mainP) | Tonight.SeatBit(sd.targetP)));

        // 1: at the door, in the corridor outside.
        Act(room, label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: RoomSceneOpens,
            doIt: static (ref scenarioData sd, ref actionData _) => sd.flg |= sof_InRoom,
            scene: static s => s.At(1).UnloadPlace().LoadPlace(Corridor, false).Wait(0.45f).WaitLoad()
                .OpenScreen(Setting.Screen.s_BG, 0, endFrame: false).OpenScreen(Setting.Screen.s_Chara, SceneKit.Portraits, endFrame: false)
                .OpenScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, endFrame: false)
                .Clip(s_backAndPortraits, new Vector4(0f, 80f, 480f, 270f), 0f, 1f)
                .CrossFade(s_covers, 50003, 0.3f, wait: true)
                .Wait(0.2f).Music("bgm04", 2.5f, 0.5f, 0)
                .Say(2, 0, Me, Nobody, N | C));

        // 2: go in (the scene).
        Act(room, label: 3, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: AtTheDoor(0f),
            doIt: static (ref scenarioData sd, ref actionData _) => ChangeSceOnFlg(G, ref sd, sof_Begun),
            scene: static s =>
            {
                InTheShowers(s);
                G.baseData.gainExp += 50;
                G.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                gd.RegMemEvent(GalleryEvent, 0, 0, false);
                foreach (int v in new[] { 2, 5, 6, 7 }) gd.RegMemEvent(GalleryEvent, 0, v, true);
                int dovan = sd.mainP, iko = sd.targetP;
                if (gd.IsSeat(dovan) && gd.IsSeat(iko))
                {
                    gd.ChangeFriend(iko, dovan, 0.3f, false);
                    gd.ChangeFriend(iko, Me, 0.2f, false);
                    gd.ChangeFriend(dovan, iko, -0.2f, false);
                    gd.ChangeFriend(dovan, Me, -0.2f, false);
                }
                RoomSceneEnds(ref sd);
            },
            finish: BackToTheNight);

        // 3: walk away (what going on without a choice runs); the night ends here, the event may come again.
        Act(room, label: 25, offered: true, needs: af_Done, forbids: ~af_Done, sets: 0xFFF, clears: 0,
            select: AtTheDoor(1f),
            scene: static s =>
            {
                s.FadeMusic(-1f, 0f, 2f, true)
                    .Say(26, 0, Me, Nobody, W | C)
                    .Se("se_ashioto_03")
                    .CrossFade(s_scene, 40002, 0.4f, type: 4)
                    .UnloadPlace()
                    .WaitFade(true, true, 40002).Wait(0.8f);
                G.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                sd.flg = (ushort)(sd.flg & ~sof_InRoom);
                ChangeSceOnFlg(G, ref sd, sof_Finish);
            },
            finish: BackToTheNight);
    }

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int dovan = Seat(gd, DovanId), iko = Seat(gd, IkoId);
        if (dovan < 0 || iko < 0 || Seat(gd, MiroId) < 0) return false;
        return gd.GetFriend(iko, dovan) > 0f && gd.GetFriend(dovan, iko) > -0.25f && gd.GetFriend(iko, Me) > 0f;
    }

    /// <summary>Twice as rare while the player's logic falls short of speaking with certainty.</summary>
    public override float GetRate(GameData gd, ref scenarioData sd)
        => gd.chara.Count > 0 && Ravud.CanGetSkill(Me, (int)Setting.SkillList.sk_Logic_SayBlackWhite) ? 1f : 2f;

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    public static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    /// <summary>The door's commands: on the room test, Iko spoken to, Dovan the counter person.</summary>
    private static ActionContents._SelectUser AtTheDoor(float power)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            if (!RoomTest(sd)) return;
            ad.power = power;
            ad.targetP = sd.targetP;
            ad.counterP = sd.mainP;
        };

    /// <summary>A black cover at layer 30 fading in from clear (<paramref name="type"/>), waited for; it stays.</summary>
    private static SceneKit Darken(SceneKit s, float seconds, int type)
        => s.Do(() =>
            {
                Data.sp.SetColorScreen(0x000000FFu, 30);
                SceneKit.FadeNow(30, seconds, 1f, type, 0f);
            }, endFrame: false)
            .WaitFade(false, true, s_shade);

    /// <summary>Action 2: the shower room, Iko at the partition and Dovan behind it.</summary>
    private static void InTheShowers(SceneKit s)
    {
        var sp = Data.sp;
        int dovan = s.Counter, iko = s.T;
        s.At(1).FadeMusic(-1f, 1f, 1.4f, false, 0).Load(Figure).Wait(2.4f).WaitLoad().StopMusic()
            .Se("se_jidoudoa").Music("bgm98", 0.4f, 0.05f, 1)
            .CrossFade(s_backAndPortraits, 30, 0.3f, type: 2)
            .UnloadPlace().LoadPlace(ShowerRoom, false).WaitLoad().WaitFade(true, true, s_shade)
            .Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.ChangeCharaTexture(DovanId, Figure, 10, SceneKit.Portraits, true);
                sp.SetColorScreen(0x000000FFu, 30);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: false)
            .Show(iko, 0, 1)
            .Clip(s_backAndPortraits, new Vector4(180f, 60f, 600f, 337.5f), 0f, 1f)
            .CrossFade(s_shade, 31, 0.2f, type: 2, wait: true)
            .Say(4, 0, iko, Me, N | C).WaitText(false).Music("bgm05", 0f, 0.75f, 0).TextWait()
            .Say(5, 6, iko, Me, W | N).FadeMusic(-1f, 0.35f, 2.4f, false, 1)
            .Say(6, 4, iko, Me, W | N).Say(7, 5, iko, Me, W | N)
            .Say(8, 1, iko, Me, W)
            .FadeMusic(-1f, 0f, 1f, true, 0)
            .Say(9, 1, Voice, Nobody, C).LoadSound("K_se_kyu_02").WaitLoad().LoadSound("K_se_switch_door_03").WaitLoad()
            .StopMusic(1).Se("K_se_kyu_02", 0.6f).TextWait().Se("K_se_switch_door_03");
        Darken(s, 0.2f, 0)
            .Hide().Show(dovan, 7, 1).Wait(0.4f)
            .Clip(s_backAndPortraits, new Vector4(240f, 80f, 480f, 270f), 4f, 1f, wait: false,
                from: new Vector4(240f, 270f, 480f, 270f))
            .CrossFade(s_shade, 31, 1.5f).Wait(0.75f).Music("bgm22", 0f, 1f)
            .WaitFade(true, true, 31).WaitCamera(true, s_backAndPortraits)
            .Say(10, 1, Voice, Nobody, W | N | C)
            .At(2).Say(11, 5, iko, Nobody, W)
            .CrossFade(s_backAndPortraits, 30, 0.25f, removeFrom: false).Hide().At(1).Show(dovan, 2, 1)
            .Camera(1).WaitCamera(true, s_backAndPortraits).WaitFade(true, true, s_shade)
            .Say(12, 2, Voice, Nobody, W | N | C)
            .At(2).Say(13, 4, iko, Nobody, W)
            .At(1).Say(14, 0, dovan, iko, W)
            .At(2).Say(15, 2, iko, dovan, W)
            .At(1).Say(16, 6, dovan, iko, W)
            .FadeMusic(0f, 1f, 2f).Se("se_jin_04")
            .At(2).Say(17, 4, iko, dovan, W)
            .At(1).Say(18, 2, dovan, iko, W)
            .At(2).Say(19, 3, iko, Nobody, W)
            .At(1).Say(20, 5, dovan, iko, W)
            .Say(21, 7, dovan, Nobody, W | N)
            .FadeMusic(-1f, 0f, 4f, true).Se("se_jidoudoa");
        Darken(s, 0.25f, 4)
            .Hide().Show(iko, 4, 1).CloseUp().Wait(0.6f)
            .CrossFade(s_shade, 31, 1f).WaitFade(true, true, 31).Wait(0.8f)
            .Say(22, 4, iko, Nobody, W | N | C)
            .Say(23, 0, Me, Nobody, W | N | C)
            .Wait(0.05f, false).CrossFade(s_scene, 40002, 1f)
            .UnloadSound("K_se_kyu_02").UnloadSound("K_se_switch_door_03").Unload(Figure).UnloadPlace().Wait(0.6f)
            .SpecialNote(dovan, Note, 24, endFrame: false, exp: 0)
            .WaitFade(true, true, 40002).Wait(0.4f);
    }
}
