using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Nirel;

/// <summary>
/// Nirel's second event, in loops where Nirel is the bug and Fenna and Telvari sail. While it is open, lies come out
/// ten times less often in the discussions, the engineers pass Nirel over and some discussion actions leave her out.
/// First stage: Nirel and a human Drethmoor who like and trust each other wait in the lobby at night, and the player
/// watches them talk. Second stage, in that loop or a later one: when the bug wins with Nirel the bug and the player
/// awake, the loop's end is taken over by her own scene in the main console and the cold-sleep room, where she goes to
/// sleep; it unlocks her special note 5, gallery event 54 and 50 experience, and is never played again in the save.
/// </summary>
public class Nirel2Scenario : ScenarioContents
{
    public const int NirelId = 12, DrethId = 5, FennaId = 4, TelvariId = 14;
    public const byte Lobby = 15, MainConsole = 5, ColdSleepRoom = 9;
    public const int Note = 5, GalleryEvent = 54;
    public const string Figure = "p12a";

    /// <summary>The event's slot in the engine (its sleep is logged under it).</summary>
    public const int ScenarioNumber = 99;

    /// <summary>The event's own word (kept across loops): the lobby scene has played.</summary>
    public const ushort ind_LobbyDone = 0x100;

    /// <summary>Friendship floor and the public trust Drethmoor needs for the lobby (both pass at the line).</summary>
    public const float FriendFloor = -0.15f, TrustLine = 0.35f;

    /// <summary>What the engineers' scan weight for Nirel is held at while the event is open.</summary>
    public const float ScanWeight = 0.0001f;

    private static GameData G => Data.gd;

    private static readonly uint[] s_backAndPortraits = { 0, SceneKit.Portraits }, s_black = { 50000 }, s_shade = { 30 };

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.05f, eatMain: 0.4f, eatTgt: 0.2f,
            canOpenByState: States(gs_Morning, gs_EndAtMorning, gs_EndAtNight), canOpenByAllFlg: saf_AfterBugDone,
            canNotOpenBySceFlg: sf_EventRunning, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(NirelId), selTgtFlg: Chara(DrethId), peopleMainFlg: new[] { 0 },
            peopleTgtFlg: new[] { 0, 1, 2, 3 });
        UseText(static rs => rs.scenarioNirelText, sheet: 1, pos: 1, always: V);

        // 0: the two wait in the lobby tonight.
        NightPlacement(0, Lobby, who: static sd => Tonight.Pair(sd.mainP, sd.targetP),
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (LobbyDone(sd.id) || !LobbyTerms(G, sd.mainP, sd.targetP)) ad.power = -1f;
            });

        // 1: the lobby scene when the player comes in.
        Act(States(gs_AtPlace), label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: RoomSceneOpens,
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                ChangeSceOnFlg(gd, ref sd, sof_Begun);
                sd.flg |= sof_InRoom;
                if (gd.IsSeat(sd.mainP)) gd.chara[sd.mainP].scenarioFlg |= 1;
                gd.baseData.sce_flg |= sf_EventRunning;
            },
            scene: TheLobby,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                int n = sd.mainP, d = sd.targetP;
                if (gd.IsSeat(n) && gd.IsSeat(d))
                {
                    gd.ChangeFriend(n, d, 1f, false);
                    gd.ChangeFriend(d, n, 0.25f, false);
                    gd.ChangeInsideTrust(n, d, 0.5f);
                    gd.ChangeInsideTrust(d, n, 0.1f);
                }
                var ind = gd.baseData.sce_ind_flg;
                if ((uint)sd.id < (uint)ind.Length) ind[sd.id] |= ind_LobbyDone;
                sd.flg |= sof_InRoom;
            },
            finish: static () =>
            {
                G.forwardNext = true;
                G.SetState(gs_SelectEngineer);
            });

        // 2: the loop's end is taken over when the bug wins with Nirel.
        EndTakeover(17, 9800, when: static (in scenarioData sd) => EndSceneDue(G, sd));

        // 3: the end scene: the main console, the cold-sleep room, and Nirel's sleep.
        Act(States(gs_EndScene), label: 18, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            priority: 9500, forceForward: true, nissi: Label(40),
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & sof_StateOwner) == 0 || G.baseData.phase != 0) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            scene: TheColdSleep,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                gd.RegMemEvent(GalleryEvent, 0, 0, false);
                for (int k = 1; k <= 6; k++) gd.RegMemEvent(GalleryEvent, 0, k, true);
                gd.RegNissiData(sd.id, 3, 3, 1, 255, sd.mainP);
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: static () =>
            {
                G.SetState(gs_Result);
                G.forwardNext = true;
            });
    }

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        var img = gd.baseData;
        bool atEnd = img.state == gs_EndAtMorning || img.state == gs_EndAtNight;
        if (atEnd && (img.sce_flg & sf_EndSceneRan) != 0) return false;
        if (Seat(gd, FennaId) < 0 || Seat(gd, TelvariId) < 0) return false;
        int nirel = Seat(gd, NirelId);
        if (nirel < 0 || gd.chara[nirel].i_yaku != (int)Y.y_Fox) return false;
        if (LobbyDone(id)) return true;
        int dreth = Seat(gd, DrethId);
        return dreth >= 0 && gd.chara[dreth].i_yaku <= (int)Y.y_Murabito && gd.chara[dreth].doa == (int)Setting.Doa.doa_Seizon;
    }

    public override bool ShouldClose(GameData gd, ref scenarioData sd)
    {
        if (base.ShouldClose(gd, ref sd) || !LoopSteps.Awake(gd, sd.mainP)) return true;
        int state = gd.baseData.state;
        if ((state == gs_EndAtMorning || state == gs_EndAtNight) && (sd.flg & sof_InRoom) != 0)
            return !BugWinsWithNirel(gd, sd.mainP);
        return false;
    }

    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        var img = gd.baseData;
        var sd = gd.sceOn[^1];
        int n = sd.mainP, d = sd.targetP;
        img.sce_flg |= sf_NirelShield;
        if (img.day == 1 && gd.IsSeat(n))
        {
            if (!LobbyDone(id) && gd.IsSeat(d))
            {
                gd.ChangeFriend(n, d, 0.45f, false);
                gd.ChangeFriend(d, n, 0.45f, false);
                gd.ChangeInsideTrust(d, n, 0.2f);
            }
            for (int s = 1; s < img.totalNum && s < gd.chara.Count; s++)
            {
                if (s == n) continue;
                gd.ChangeInsideTrust(s, n, Util.GetRandF() * 0.2f);
                gd.ChangeFriend(s, n, Util.GetRandF() * 0.4f, false);
            }
            gd.ChangeFriend(n, Me, 0.45f, false);
        }
        return true;
    }

    public override void Close(GameData gd, ref scenarioData sd)
    {
        // The lobby scene took the loop's exclusive mark: its close gives it back (cleared, never flipped on again).
        if ((sd.flg & sof_InRoom) != 0) gd.baseData.sce_flg &= ~sf_EventRunning;
        base.Close(gd, ref sd);
    }

    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        int n = sd.mainP;
        if (!gd.IsSeat(n)) return;
        gd.chara[n].scenarioFlg |= 4;
        for (int s = 1; s < gd.baseData.totalNum && s < gd.chara.Count; s++)
        {
            var c = gd.chara[s];
            if (c.i_yaku == (int)Y.y_Uranai && n < c.yakuBias.Count) c.yakuBias[n] = ScanWeight;
        }
    }

    public override float GetRate(GameData gd, ref scenarioData sd)
        => (uint)id < (uint)gd.baseData.sce_ind_flg.Length && (gd.baseData.sce_ind_flg[id] & 0x1) != 0 ? 1f : 2f;

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    public static int Seat(GameData gd, int charaId) => Nirel1Scenario.Seat(gd, charaId);

    private static bool LobbyDone(int sid)
    {
        var ind = G.baseData.sce_ind_flg;
        return (uint)sid < (uint)ind.Length && (ind[sid] & ind_LobbyDone) != 0;
    }

    private static float At(List<float> list, int seat) => seat >= 0 && seat < list.Count ? list[seat] : 0f;

    /// <summary>The lobby's terms: both believe in each other and the player, the player does not take Drethmoor
    /// for the bug, and their friendship and Drethmoor's public trust are high enough.</summary>
    public static bool LobbyTerms(GameData gd, int nirel, int dreth)
    {
        if (!gd.IsSeat(nirel) || !gd.IsSeat(dreth)) return false;
        var n = gd.chara[nirel];
        var d = gd.chara[dreth];
        if (!(At(n.p_rate, dreth) > 0f) || !(At(n.p_rate, Me) > 0f)) return false;
        if (!(At(d.p_rate, nirel) > 0f) || !(At(d.p_rate, Me) > 0f)) return false;
        if (!(At(gd.chara[Me].i_foxRate, dreth) > 0f)) return false;
        if (gd.GetFriend(nirel, Me) < FriendFloor || gd.GetFriend(dreth, nirel) < FriendFloor) return false;
        if (At(d.p_trust, nirel) < TrustLine) return false;
        return gd.GetFriend(nirel, dreth) >= FriendFloor;
    }

    /// <summary>The player and Nirel awake, Nirel the bug, and the loop's end the bug's win.</summary>
    private static bool BugWinsWithNirel(GameData gd, int nirel)
        => LoopSteps.Awake(gd, Me) && LoopSteps.Awake(gd, nirel) && gd.chara[nirel].i_yaku == (int)Y.y_Fox
           && Ravud.CheckEnd() == Ravud.end_BugWin;

    /// <summary>Action 2's test: the lobby scene done, the first action of the end, and the bug's win with Nirel. An
    /// instance that did not take the loop's exclusive mark itself stays out while someone else holds it.</summary>
    private static bool EndSceneDue(GameData gd, in scenarioData sd)
    {
        if ((sd.flg & sof_InRoom) == 0 && (gd.baseData.sce_flg & sf_EventRunning) != 0) return false;
        return LobbyDone(sd.id) && gd.actionsDid.Count == 0 && BugWinsWithNirel(gd, sd.mainP);
    }

    /// <summary>Action 1: Drethmoor and Nirel in the lobby (Drethmoor in the centre, Nirel to the right).</summary>
    private static void TheLobby(SceneKit s)
    {
        int n = s.P, d = s.T;
        s.Wait(0.45f).Se("se_jidoudoa")
            .RoomScreens(endFrame: false, fadeSeconds: 0.3f)
            .Clip(s_backAndPortraits, new Vector4(240f, 80f, 480f, 270f), 0f, 1f)
            .Show(d, 5, 1)
            .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName)
            .At(1).Say(2, 5, d, Nobody, N | C).Wait(0.6f).Music("bgm03", 0f, 0.8f).TextWait()
            .At(2).Say(3, 3, n, d, W)
            .At(1).Say(4, 0, d, Nobody, W).Say(5, 5, d, Nobody, W | N)
            .Se("se_se_03").FadeMusic(0f, 1f, 1.4f)
            .Say(6, 2, d, Nobody, W | N)
            .At(2).Say(7, 2, n, d, W)
            .At(1).Say(8, 5, d, Nobody, W)
            .FadeMusic(-1f, 0.4f, 1.2f)
            .At(2).Say(9, 5, n, d, W)
            .FadeMusic(-1f, 0f, 2.4f, true)
            .At(1).Say(10, 0, d, n, W)
            .At(2).Say(11, 1, n, d).Music("bgm18", 2f, 0.8f).TextWait()
            .Say(12, 5, n, d, W | N).Say(13, 1, n, d, W | N)
            .At(1).Say(14, 6, d, n, W)
            .At(2).Say(15, 6, n, d, W)
            .At(1).Say(16, 3, d, n, W)
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true).StopSe()
            .CloseScene(null, wait: 0f)
            .WaitFade(true, true, 40002).Wait(0.8f);
        G.forwardNext = true;
    }

    /// <summary>Action 3: the bug's win, the main console, the cold-sleep room and Nirel's sleep.</summary>
    private static void TheColdSleep(SceneKit s)
    {
        var gd = G;
        var sp = Data.sp;
        int n = s.P;
        bool kelmirAwake = gd.yakuAliveNum[(int)Y.y_Ravud] != 0;
        s.At(1).LoadPlace(MainConsole).WaitLoad().Se("se_square")
            .Dialog(kelmirAwake ? 19 : 20, 1, yesNo: false).WaitAnswer().Wait(0.35f)
            .Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                sp.SetColorScreen(0x000000FFu, LoopSteps.Cover);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(n, 0, 1)
            .Clip(s_backAndPortraits, new Vector4(180f, 60f, 600f, 337.5f), 0f, 1f)
            .CrossFade(s_black, 50001, 0.6f).WaitFade(true, true, 50001)
            .LoadSound("se_nirelcar_02").Wait(0.2f).WaitLoad()
            .Say(21, 5, n, Nobody, N | C).Music("bgm18", 2f, 0.8f).TextWait()
            .Say(22, 6, n, Me, W | N, Me).FadeMusic(-1f, 0f, 2f, true).Se("se_nirelcar_02", 0.7f)
            .Say(23, 6, Me, Nobody).TextWait().Se("se_ashioto_02")
            .CrossFade(s_backAndPortraits, 30, 0.4f, type: 4).UnloadPlace()
            .Load(Figure).WaitLoad()
            .LoadPlace(ColdSleepRoom)
            .WaitFade(true, true, 30).Wait(1f)
            .PlaceBanner(endFrame: false, seconds: 0.3f)
            .WaitLoad().Wait(0.6f, false).StopSe().UnloadSound("se_nirelcar_02").Se("se_jidoudoa")
            .Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.ChangeCharaTexture(NirelId, Figure, 10, SceneKit.Portraits, true);
                sp.SetColorScreen(0x000000FFu, 30);
                SceneKit.FadeNow(SceneKit.PlaceCover, 0.3f, 0f);
                SceneKit.FadeNow(SceneKit.PlaceName, 0.3f, 0f);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(n, 6, 1)
            .CloseUp()
            .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName);
        // From here on the lines show no role badges.
        var always = s.Always;
        s.Always = Line.None;
        s.Say(24, -1, n, Nobody, W | N | C)
            .CrossFade(s_shade, 31, 0.4f, wait: true).Wait(0.25f)
            .Say(25, 0, n, Me, N, Me).TextWait()
            .Say(26, 5, Me, n, C).Music("bgm14", 2f, 0.6f).TextWait()
            .CrossFade(s_backAndPortraits, 30, 0.25f, removeFrom: false)
            .Hide()
            .Show(n, 1, 1)
            .Clip(s_backAndPortraits, new Vector4(180f, 60f, 600f, 337.5f), 0.4f, -2.5f)
            .WaitFade(true, true, 30)
            .Say(27, 1, n, Me, W | N | C).Wait(0.3f)
            .Say(28, 2, n, Me, W | N).Say(29, 3, n, Me, W | N).Say(30, 4, n, Me, W | N).Say(31, 5, n, Me, W | N)
            .Wait(0.3f)
            .Say(32, 2, n, Me, W | N).Say(33, 1, n, Me, N)
            .LoadSound("se_switch_01").WaitLoad().TextWait().Se("se_switch_01", 0.6f)
            .CrossFade(s_backAndPortraits, 30, 0.6f).Wait(0.3f).FadeMusic(0.25f, 1f, 4f).Se("se_pusyu")
            .UnloadPlace().Unload(Figure).WaitFade(true, true, 30).Wait(1.5f)
            .Say(34, 2, n, Nobody, W | N | C).Wait(0.4f)
            .Say(35, 2, n, Nobody, W | N | C).Wait(0.6f)
            .Say(36, 2, n, Nobody, W | N | C).Wait(0.8f)
            .Say(37, 2, n, Nobody, W | N | C).Wait(0.6f)
            .StopSe().UnloadSound("se_switch_01").Remove(SceneKit.WindowLayer)
            .FadeMusic(-1f, 0f, 0.05f, true).Se("se_gatyan").Wait(0.2f, false).Se("se_pusyu").Wait(2.4f)
            .Do(() =>
            {
                // Nirel goes to sleep: the person sets and the role counts are taken again at once.
                SceneKit.ChangeSeat(gd, n, Setting.Doa.doa_Shokei, ScenarioNumber, 3);
                Ravud.MakeYakuAliveNum(gd);
            }, endFrame: false)
            .SpecialNote(n, Note, 38, endFrame: false, exp: 50, sound: false)
            .WaitFade(true, true, 40002).Wait(1f)
            .Dialog(39, 1, yesNo: false).WaitAnswer();
        s.Always = always;
        gd.forwardNext = true;
    }
}
