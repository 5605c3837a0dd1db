using System.Numerics;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Overlay = Loopship.Game.Scenario.SceneKit.Overlay;

namespace Loopship.Content.Events.Lunet;

/// <summary>
/// LuNet's first event, in two halves linked by flags. The plea: on a day the vote puts LuNet into cold sleep, LuNet
/// begs to be spared before everyone, over a full-screen picture; from then on every character who can plead may do so
/// (the story bit), and the after-vote's answers to a plea follow with LuNet's plea as their strength. The night talk:
/// on any night of a loop in which someone pleaded, LuNet waits in the second shared dormitory; there the player lets
/// LuNet talk on, brushes the plea off, or asks to be taught it, which completes the event and teaches the player to
/// plead. The talk's first ending reveals LuNet's special note 3.
/// </summary>
public class Lunet1Scenario : ScenarioContents
{
    public const int LunetId = 13;
    public const byte Dormitory = 30;
    public const int GalleryEvent = 42;
    public const string PleaPicture = "ivep13_00_0";
    /// <summary>The mark in this scenario's word of a night talk that ended without the lesson.</summary>
    public const ushort TalkedOnce = 0x100;

    private const int PleaSkill = (int)Setting.SkillList.sk_Stealth_Dogeza;

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits }, Back = { 0 }, Layer30 = { 30 },
        SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer };
    private static readonly Overlay[] s_plea = { new(PleaPicture, 0) };
    private static readonly uint[] s_first = { 0 };

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.05f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_AfterBugDone, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFFF00000010UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(LunetId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioLunetText, sheet: 0, pos: 1, always: V);

        ulong room = States(gs_AtPlace);

        // 0: the plea, when the vote has chosen LuNet (the after-vote's answers to a plea follow in the phase).
        Act(States(gs_VoteDecided), label: 0, needs: af_First, forbids: ~(af_First | af_Done), sets: 0x6, clears: 0,
            priority: 10,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                int lunet = sd.mainP;
                if (!gd.IsSeat(lunet) || (gd.chara[lunet].scenarioFlg & 1) != 0) return;
                if ((gd.baseData.sce_all_flg & saf_PleaOpen) != 0) return;
                ushort chosen = (ushort)(gd.peopleFlg[1] & ~gd.peopleFlg[6]);
                if (!InSet(chosen, lunet)) return;
                ad.canPlayUser = chosen;
                ad.mainP = lunet;
                ad.power = 10000f;
            },
            doIt: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                int lunet = sd.mainP;
                ChangeSceOnFlg(gd, ref sd, sof_Begun);
                gd.chara[lunet].scenarioFlg |= 1;
                gd.baseData.sce_all_flg |= saf_PleaOpen;
                gd.baseData.sce_flg |= sf_PleaDone | sf_PleaToday;
                gd.flushDoFinish = true;
                gd.peopleFlg[6] |= (ushort)(1 << lunet);
                gd.GainHate(lunet, 0.3f);
                ad.power = gd.GetAbil(lunet, Setting.E_abil.ab_Perform, false) + 100f;
            },
            scene: static s => PleaScene(s, Data.gd.GetNextPos()),
            doAfter: (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 0, 0, false);
                int lunet = sd.mainP;
                if (gd.IsSeat(lunet)) gd.RegNissiData(id, 0, 1, lunet + 16 * gd.chara[lunet].p_yaku, 255, 0);
            },
            finish: static () => Data.sp?.SetNormalClipAnim(-1),
            nissi: Label(6));

        // 1: on a night after a plea, LuNet waits in the second dormitory.
        NightPlacement(7, Dormitory, priority: 20,
            select: static (ref scenarioData _, ref actionData ad) =>
            {
                if ((Data.gd.baseData.sce_flg & sf_PleaToday) == 0) ad.power = -1f;
            });

        // 2: the night talk opens.
        Act(room, label: 8, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: RoomSceneOpens,
            doIt: RoomSceneBegins,
            scene: static s => s.Wait(0.45f).Se("se_jidoudoa").RoomScreens(endFrame: false)
                .Show(s.P, 1, 1)
                .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName).Wait(0.2f)
                .Say(9, 1, s.P, Me)
                .Music("bgm15", 0f, 1f)
                .TextWait()
                .Say(10, 6, s.P, Me, N, Me));

        // 3: LuNet talks on (the engine's draw when the player answers nothing).
        Act(room, label: 11, needs: af_Done, forbids: ~af_Done, sets: 0x4, clears: 0, select: OnRoomTest(1f),
            scene: static s =>
            {
                bool first = NoteHidden(s.P);
                s.Say(12, 5, s.P, Me, W | N).Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true);
                Fade(s, first);
                if (first) s.SpecialNote(s.P, 3, 13, endFrame: false, exp: 50);
                s.WaitFade(true, true, 40002);
                Data.gd.forwardNext = true;
            },
            doAfter: (ref scenarioData sd, ref actionData _) =>
            {
                Warmth(sd.mainP, 0.3f, 0f);
                Data.gd.baseData.sce_ind_flg[id] |= TalkedOnce;
                sd.flg = (ushort)(sd.flg & ~sof_InRoom);
            },
            finish: ToTheEngineer);

        // 4: the first command: the player brushes the plea off.
        Act(room, label: 14, offered: true, needs: af_Done, forbids: ~af_Done, sets: 0x4, clears: 0,
            select: CommandOnRoomTest(0f),
            scene: static s =>
            {
                bool first = NoteHidden(s.P);
                s.Say(15, 0, Me, s.P, W | C).Say(16, 5, s.P, Me, W).Say(17, 6, s.P, Me, W | N)
                    .Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true);
                Fade(s, first);
                if (first) s.SpecialNote(s.P, 3, 18, endFrame: false, exp: 0);
                s.WaitFade(true, true, 40002);
                Data.gd.forwardNext = true;
            },
            doAfter: (ref scenarioData sd, ref actionData _) =>
            {
                Warmth(sd.mainP, -0.6f, 0f);
                sd.flg = (ushort)(sd.flg & ~sof_InRoom);
                Data.gd.baseData.sce_ind_flg[id] |= TalkedOnce;
            },
            finish: ToTheEngineer);

        // 5: the second command: the player asks to be taught; LuNet teaches the plea.
        Act(room, label: 19, offered: true, needs: af_Done, forbids: ~af_Done, sets: 0x4, clears: 0,
            select: CommandOnRoomTest(0f),
            scene: static s =>
            {
                bool first = NoteHidden(s.P);
                s.Say(20, 0, Me, s.P, W | C).Say(21, 4, s.P, Me, W)
                    .FadeMusic(-1f, 0f, 3f, true)
                    .Say(22, 6, s.P, Me, W | N)
                    .Wait(0.05f, false)
                    .CrossFade(BackAndPortraits, 30, 0.8f, wait: true)
                    .UnloadPlace()
                    .Wait(0.2f).Se("se_fuku_02").Wait(0.2f)
                    .Music("bgm04", 0f, 1f)
                    .WithoutBadges(k => k
                        .Say(23, 4, k.P, Me, W | N | C).FadeMusic(0.4f, 1f, 0.8f).Se("se_fuku_02").Wait(0.2f)
                        .Say(24, 4, k.P, Me, W | N | C).FadeMusic(0.4f, 1f, 0.8f).Se("se_fuku_02").Wait(0.2f)
                        .Say(25, 4, k.P, Me, W | N | C))
                    .Wait(0.05f, false)
                    .FadeMusic(-1f, 0f, 3.5f, true)
                    .Remove(SceneKit.WindowLayer)
                    .Wait(0.5f)
                    .Do(static () => Data.gd.chara[Me].allFlg |= 1UL << PleaSkill, endFrame: false)
                    .Info(26, 1, true)
                    .Notice(27, 3)
                    .Wait(0.2f);
                Data.gd.baseData.gainExp += 50;
                if (first) s.SpecialNote(s.P, 3, 28, endFrame: false, exp: 0).Wait(0.2f);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                Warmth(sd.mainP, 1f, 0.1f);
                RoomSceneEnds(ref sd);
            },
            finish: ToTheEngineer);
    }

    /// <summary>The plea before everyone: the music, LuNet's two lines, the full-screen picture, then LuNet close up.</summary>
    private static void PleaScene(SceneKit s, int pos)
    {
        s.Music("bgm17", 0.6f, 0.8f).Load(PleaPicture)
            .At(pos).Say(1, 2, s.P, Nobody, W).Say(2, 6, s.P, Nobody, N)
            .WaitLoad().TextWait()
            .StopMusic().Se("se_fuku_02")
            .CrossFade(BackAndPortraits, 30, 0.4f, 6)
            .EventPicture(0, s_plea, s_first, endFrame: false)
            .WaitFade(true, true, 30)
            .At(1).Say(3, 0, s.P, Nobody, N | C)
            .WaitText(false)
            .Music("bgm15", 0f, 1f)
            .TextWait()
            .Say(4, 0, s.P, Nobody, W | N | C)
            .CrossFade(Back, 30, 0.1f)
            .Unload(PleaPicture)
            .WaitFade(true, true, 30)
            .Do(static () =>
            {
                var sp = Data.sp;
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetColorScreen(0x000000FFu, 30);
            }, endFrame: false)
            .Show(s.P, 3, pos)
            .Clip(BackAndPortraits, new Vector4(240f * pos, 80f, 480f, 270f), 0f, 1f)
            .CrossFade(Layer30, 31, 0.25f, wait: true)
            .Say(5, 3, s.P, Nobody, N | C);
    }

    /// <summary>The talk's close: the room fades into the cover at 40002 and the place is let go; a wait before a note.</summary>
    private static void Fade(SceneKit s, bool beforeNote)
    {
        if (beforeNote) s.CloseScene(null, wait: 0.5f);
        else s.CrossFade(SceneLayers, 40002, 1f).UnloadPlace();
    }

    private static readonly Action ToTheEngineer = static () =>
    {
        Data.gd.forwardNext = true;
        Data.gd.SetState(gs_SelectEngineer);
    };

    /// <summary>LuNet's special note 3 is still hidden (read when the scene is queued).</summary>
    private static bool NoteHidden(int seat)
    {
        var gd = Data.gd;
        return gd.IsSeat(seat) && (gd.chara[seat].allFlg & (1UL << 3)) == 0;
    }

    /// <summary>LuNet's friendship (by the player's charm) and love toward the player change.</summary>
    private static void Warmth(int seat, float friend, float love) => TowardPlayer(seat, 0f, friend, love);

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int lunet = Seat(gd, LunetId);
        if (lunet < 0 || gd.aliveNum < 5) return false;
        if (!(gd.GetFriend(lunet, Me) > -0.15f)) return false;
        return Ravud.HaveSkill(lunet, PleaSkill);
    }

    public override bool ShouldClose(GameData gd, ref scenarioData sd)
        => base.ShouldClose(gd, ref sd) || !InSet(gd.peopleFlg[0], sd.mainP);

    public override void Close(GameData gd, ref scenarioData sd)
    {
        if (gd.IsSeat(sd.mainP)) gd.chara[sd.mainP].scenarioFlg = (byte)(gd.chara[sd.mainP].scenarioFlg & ~1);
        base.Close(gd, ref sd);
    }

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    private static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    private static bool InSet(int set, int seat) => (uint)seat < 16u && (set & (1 << seat)) != 0;
}
