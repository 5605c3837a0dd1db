using System.Numerics;
using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Lunet;

/// <summary>
/// LuNet's third event: small talk. On the first morning of a loop (the first time only) LuNet is seen alone in the
/// recreation room before the loop card and the main console; in the discussion, from its third phase on, LuNet opens
/// a phase with small talk (the first small talk ever ends with the player's line once others have joined), which
/// makes small talk known to everyone; on a night after LuNet's small talk she waits in the recreation room and, when
/// the player comes and asks, teaches it. The lesson completes the event.
/// </summary>
public class Lunet3Scenario : ScenarioContents
{
    public const int LunetId = 13;
    public const byte RecreationRoom = 16, MainConsole = 5;
    /// <summary>The mark in this scenario's word of the morning scene once shown.</summary>
    public const ushort MorningShown = 0x100;
    /// <summary>The open record's mark of LuNet's small talk done in this opening.</summary>
    public const ushort TalkDone = 0x1000;
    /// <summary>The chain bit the small talk leaves for its followers.</summary>
    public const ulong af_SmallTalk = 1UL << 10;

    private const int TalkSkill = (int)Setting.SkillList.sk_Stealth_Zatsudan;

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits },
        SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, Black50001 = { 50001 },
        Arrival = { SceneKit.PlaceCover, SceneKit.PlaceName };
    private static readonly Func<Data.CharaData, List<string>?> TalkLines = static c => c.t_skill_zatsudan;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.1f, eatMain: 0.4f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_EventsOpen, canNotOpenBySceFlg: sf_LoopOwned,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFFF00000000UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open, selMainFlg: Chara(LunetId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioLunetText, sheet: 2, pos: 1, always: V);

        ulong room = States(gs_AtPlace);

        // 0: on the first morning, the first time, the morning is LuNet's.
        TakeMorning(0, (ref scenarioData sd, ref actionData _) =>
        {
            Data.gd.SetState(gs_MorningScene, ref sd);
            var s = Scene(sd);
            s.Load("loop").WaitLoad().LoadPlace(RecreationRoom).WaitLoad()
                .Do(static () =>
                {
                    var sp = Data.sp;
                    sp.SetScreen(Setting.Screen.s_BG, 0, true);
                    sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                    sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                    sp.SetColorScreen(0x000000FFu, 50001);
                }, endFrame: false)
                .Show(s.P, 4, 1)
                .Clip(BackAndPortraits, new Vector4(180f, 60f, 600f, 337.5f), 0f, 1f)
                .CrossFade(Black50001, 50002, 0.4f, wait: true);
        }, priority: 1000, select: (ref scenarioData _, ref actionData ad) =>
        {
            var img = Data.gd.baseData;
            if ((img.sce_ind_flg[id] & MorningShown) == 0 && img.day == 1) ad.power = 1f;
        });

        // 1: LuNet alone in the recreation room, then the loop card and the main console.
        Act(States(gs_MorningScene), label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var img = Data.gd.baseData;
                if ((sd.flg & sof_StateOwner) == 0 || img.day > 1 || img.phase != 0) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                ChangeSceOnFlg(Data.gd, ref sd, sof_Begun);
                Data.gd.pos = 1;
            },
            scene: static s => s.At(1).Music("bgm01", 2f, 0.6f)
                .Say(2, 4, s.P, Me, W | N | C).Say(3, 3, s.P, Me, W | N)
                .Wait(0.05f, false).FadeMusic(-1f, 1f, 3f)
                .ThroughTheLoop(MainConsole, loadCard: false)
                .Do(static () => Data.gd.forwardNext = true, endFrame: false),
            doAfter: (ref scenarioData _, ref actionData _) => Data.gd.baseData.sce_ind_flg[id] |= MorningShown,
            finish: static () => Data.gd.SetState(gs_Discussion));

        // 2: LuNet opens a discussion phase with small talk (from the third phase on).
        Act(States(gs_Discussion), needs: af_First, forbids: ~af_First, sets: af_SmallTalk, clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) => SelectTalk(sd, ref ad),
            doIt: (ref scenarioData sd, ref actionData ad) => Talk(Scene(sd, ad), ref ad),
            doAfter: (ref scenarioData sd, ref actionData ad) => AfterTalk(ref sd, ad),
            finAtHere: static (ref scenarioData _, ref actionData _) => Data.sp?.SetNormalClipAnim(-1),
            needSelect: 0, name: Label(4), showName: true, nissi: new[] { Label(6), Label(7), Label(8) });

        // 3: the first small talk ever ends with the player's line, once others have joined.
        Act(States(gs_Discussion), label: 9, needs: af_SmallTalk, forbids: 0xF0FFFFFFFFFFFBFFUL,
            sets: 0x00FFFFFFFFFFFFFFUL, clears: 0,
            select: (ref scenarioData _, ref actionData ad) =>
            {
                var gd = Data.gd;
                if ((gd.baseData.sce_all_flg & saf_SmallTalkOpen) != 0) return;
                if (!Opening.TryGetOf(id, 2, out var o)) return;
                ad.mainP = o.mainP;
                ad.tuizuiP = o.tuizuiP;
                ad.type = o.type;
                if (o.counterP >= 0 || o.tuizuiP == 0) return;
                ad.canPlayUser = (ushort)(gd.peopleFlg[1] & ~gd.peopleFlg[9] & ~gd.peopleFlg[6]);
                ad.power = Util.Count16(o.tuizuiP) >= 3 ? 10000f : 0.1f;
            },
            scene: static s =>
            {
                Data.sp?.ChangeBgmWithTrust();
                s.At(-1).Say(10, -1, Me, Nobody, C);
            });

        // 4: on a night after LuNet's small talk, she waits in the recreation room.
        NightPlacement(11, RecreationRoom,
            select: static (ref scenarioData _, ref actionData ad) =>
            {
                if ((Data.gd.baseData.sce_flg & sf_SmallTalkClosed) == 0) ad.power = -1f;
            });

        // 5: LuNet greets the player.
        Act(room, label: 12, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                RoomSceneOpens(ref sd, ref ad);
                if (ad.power > 0f) ad.targetP = Me;
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                sd.flg |= sof_InRoom;
                ChangeSceOnFlg(Data.gd, ref sd, sof_Begun);
            },
            scene: static s => s.Wait(0.45f).Se("se_jidoudoa")
                .Step(static _ =>
                {
                    var sp = Data.sp;
                    sp.SetScreen(Setting.Screen.s_BG, 0, true);
                    sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                    sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                    return true;
                }, ScriptParser.Script.EndAtOnce, endFrame: true)
                .Show(s.P, 0, 1)
                .CrossFade(Arrival, 50003, 0.3f, wait: true)
                .Wait(0.25f).Say(13, 1, s.P, Me).Wait(0.4f)
                .Music("bgm15", 0f, 1f));

        // 6: the player asks (a command; never drawn by itself).
        Act(room, label: 14, offered: true, needs: af_Done, forbids: ~af_Done, sets: 0x4, clears: 0,
            select: CommandOnRoomTest(0f),
            scene: static s => s.Say(15, 0, Me, s.P, W | C).Say(16, 3, s.P, Me));

        // 7: LuNet teaches small talk.
        Act(room, label: 17, needs: af_Done, forbids: ~(af_Done | 0x4UL), sets: 0x8, clears: 0, select: OnRoomTest(1f),
            scene: static s =>
            {
                s.Say(18, 6, s.P, Me, W).Say(19, 5, s.P, Me, W).Say(20, 1, s.P, Me, W | N).Say(21, 6, s.P, Me, W | N)
                    .FadeMusic(-1f, 0.6f, 0.4f).Wait(0.05f, false)
                    .Do(static () => Data.gd.chara[Me].allFlg |= 1UL << TalkSkill, endFrame: false)
                    .Info(22, 1, true);
                Data.gd.baseData.gainExp += 50;
                s.WaitFade(true, true, 40002)
                    .Notice(23, 3)
                    .Wait(0.2f).FadeMusic(-1f, 0f, 1.5f, true)
                    .CrossFade(SceneLayers, 40002, 1f).UnloadPlace().WaitFade(true, true, 40002);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
                TowardPlayer(sd.mainP, 0f, 0.3f, 0f);
                sd.flg = (ushort)(sd.flg & ~sof_InRoom);
            },
            finish: BackToTheNight);
    }

    /// <summary>LuNet's small talk as a candidate: only LuNet, who holds the skill, from the discussion's third phase on.</summary>
    private static void SelectTalk(in scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        if ((sd.flg & TalkDone) != 0) return;
        int lunet = sd.mainP;
        if (!gd.IsSeat(lunet) || lunet >= 16) return;
        ad.canPlayUser = (ushort)(1 << lunet);
        ad.type = Util.GetRand(3);
        if (lunet < gd.baseData.autoMode || lunet == gd.mainP || !Ravud.HaveSkill(lunet, TalkSkill)) return;
        float y = Ravud.GetYokushi(lunet, 0.2f);
        float t = Ravud.GetAverageTrust(lunet, lunet, true, false);
        float a = t > 0.45f ? Util.GetRandF() * 0.3f - y : -y;
        float s = t * 0.5f + a + (gd.baseData.phase >= 2 ? 0.5f : -1f);
        if (s <= 0f) return;
        float w = s * 750f * (0.5f * gd.GetAttr(lunet, Setting.E_att.at_Playful, false)
                              + 0.3f * gd.GetAttr(lunet, Setting.E_att.at_Desire, false)
                              + 0.2f * gd.GetAttr(lunet, Setting.E_att.at_Social, false));
        if (!(w > 0f)) return;
        ad.power = w;
        ad.mainP = lunet;
        ad.targetP = -1;
    }

    /// <summary>LuNet's opening line of small talk, its music, and, before small talk is known, the player's aside.</summary>
    private static void Talk(SceneKit s, ref actionData ad)
    {
        var gd = Data.gd;
        int c = ad.mainP;
        if (!gd.IsSeat(c)) return;
        gd.peopleFlg[6] |= (ushort)(1 << c);
        gd.chara[c].scenarioFlg |= 1;
        gd.GainHate(c, 0.2f);
        s.At(gd.GetNextPos()).SayText(SpeechLines.Of(c, TalkLines, Math.Clamp(ad.type, 0, 2), "t_skill_zatsudan"), c, Nobody);
        s.Music("bgm05", 0f, 0.8f);
        if ((gd.baseData.sce_all_flg & saf_SmallTalkOpen) == 0) s.TextWait().At(1).Say(5, -1, Me, Nobody, C);
    }

    /// <summary>After the phase: small talk known to all, LuNet's mark of the loop, the log, and what it leaves among people.</summary>
    private void AfterTalk(ref scenarioData sd, in actionData ad)
    {
        var gd = Data.gd;
        var img = gd.baseData;
        int c = ad.mainP;
        img.sce_all_flg |= saf_SmallTalkOpen;
        img.sce_flg |= sf_SmallTalkClosed;
        sd.flg |= TalkDone;
        if (!gd.IsSeat(c)) return;
        gd.RegNissiData(id, ad.id, 1, c + 16 * gd.chara[c].p_yaku, 255, 16 * Math.Clamp(ad.type, 0, 2));
        RavudSkillScenario.SmallTalkFallout(c, ad.counterP, ad.tuizuiP);
    }

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd) || gd.baseData.day != 1) return false;
        int lunet = Seat(gd, LunetId);
        if (lunet < 0 || !Ravud.HaveSkill(lunet, TalkSkill)) return false;
        if (gd.chara[lunet].i_yaku > (int)Setting.Yakuwari.y_Murabito) return false;
        return gd.GetFriend(lunet, Me) > 0f;
    }

    public override bool ShouldClose(GameData gd, ref scenarioData sd)
        => base.ShouldClose(gd, ref sd) || !((uint)sd.mainP < 16u && (gd.peopleFlg[0] & (1 << sd.mainP)) != 0);

    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        if ((gd.baseData.sce_ind_flg[id] & MorningShown) != 0) return true;
        int p = gd.sceOn[^1].mainP;
        if (gd.IsSeat(p)) gd.chara[p].scenarioFlg |= 1;
        gd.baseData.sce_flg |= sf_LoopOwned;
        return true;
    }

    public override void Close(GameData gd, ref scenarioData sd)
    {
        if (gd.IsSeat(sd.mainP)) gd.chara[sd.mainP].scenarioFlg = (byte)(gd.chara[sd.mainP].scenarioFlg & ~1);
        base.Close(gd, ref sd);
    }

    public override float GetRate(GameData gd, ref scenarioData sd)
        => (gd.baseData.sce_ind_flg[id] & 0x1) != 0 || Ravud.CanGetSkill(0, TalkSkill) ? 1f : 2f;

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    private static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;
}
