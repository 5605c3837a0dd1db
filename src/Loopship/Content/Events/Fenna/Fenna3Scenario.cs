using System.Numerics;
using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using A = Loopship.Core.Setting.E_att;
using Ab = Loopship.Core.Setting.E_abil;

namespace Loopship.Content.Events.Fenna;

/// <summary>
/// Fenna's third event: the vote call comes into the game. From day 2 of a loop with Fenna and Dovan, Fenna able to
/// call votes, the event may open in the morning; in that day's discussion Fenna calls for a vote on a candidate
/// someone else's published report names hostile. The call is a full discussion move (the target's trust and
/// friendship toward her fall, others may join it, the skills' answers to a call answer it) and opens the call to
/// every able person from then on. That night Fenna and Dovan talk it over in the lobby; when the player walks in,
/// the talk names the person she called, and the player learns the call.
/// </summary>
public class Fenna3Scenario : ScenarioContents
{
    public const int FennaId = 4, DovanId = 3;
    public const byte Lobby = 15;
    public const int GalleryEvent = 48;
    public const string Picture = "ivep04_02_0";

    /// <summary>The record's mark of the event's own call (made once an opening; its close releases Fenna).</summary>
    public const ushort sof_Called = 0x1000;

    /// <summary>The chain bit a call to vote leaves set (the discussion's answers to a call follow it).</summary>
    public const ulong af_VoteCall = 1UL << 15;

    private const int VoteCallSkill = (int)Setting.SkillList.sk_Logic_DoTohyo;

    /// <summary>The least weight of a target worth a call.</summary>
    public const float CallFloor = 0.0075f;

    private static GameData G => Data.gd;

    private static readonly uint[] s_backAndPortraits = { 0, SceneKit.Portraits }, s_covers = { SceneKit.PlaceCover, SceneKit.PlaceName },
        s_copy = { 30 };

    /// <summary>The candidates of the call's draw (reused, so a pass allocates nothing).</summary>
    private readonly CandidateWalk _walk = new();

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.1f, eatMain: 0.4f, eatTgt: 0.3f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_EventsOpen, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFFF00000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(FennaId), selTgtFlg: Chara(DovanId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioFennaText, sheet: 2, pos: 1, always: V);

        // 0: Fenna's call for a vote in the discussion.
        Act(States(gs_Discussion, gs_Revote), label: 0, needs: af_First, forbids: ~af_First, sets: af_VoteCall, clears: af_First,
            showName: true, nissi: Label(5),
            select: CallSelect,
            doIt: Call,
            doAfter: CallAfter,
            finish: static () => Data.sp?.SetNormalClipAnim(-1));

        // 1: that night Fenna and Dovan take the lobby.
        NightPlacement(6, Lobby, who: static sd => Tonight.Pair(sd.mainP, sd.targetP), priority: 20,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (LobbyTerms(G, sd.mainP, sd.targetP)) ad.power = 10000f;
                else ad.power = -1f;
            });

        // 2: the talk in the lobby, when the player walks in; the player learns the call.
        Act(States(gs_AtPlace), label: 7, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                RoomSceneOpens(ref sd, ref ad);
                if (ad.power < 0f) return;
                int called = CalledToday(G, sd.mainP);
                if (called < 0) { ad.power = -1f; return; }
                ad.counterP = called;
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                sd.flg |= sof_InRoom;
                ChangeSceOnFlg(gd, ref sd, sof_Begun);
                gd.baseData.gainExp += 50;
                gd.forwardNext = true;
            },
            scene: TheLobby,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                gd.RegMemEvent(GalleryEvent, 0, 0, false);
                if (gd.IsSeat(sd.targetP) && gd.IsSeat(sd.mainP)) gd.ChangeFriend(sd.targetP, sd.mainP, 0.75f, false);
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
                sd.flg = (ushort)(sd.flg & ~sof_InRoom);
            },
            finish: static () =>
            {
                G.forwardNext = true;
                G.SetState(gs_SelectEngineer);
            });
    }

    // ---- opening and closing -------------------------------------------------------------------------------------

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd) || gd.baseData.day < 2) return false;
        int dovan = Seat(gd, DovanId), fenna = Seat(gd, FennaId);
        return dovan >= 0 && fenna >= 0 && Ravud.HaveSkill(fenna, VoteCallSkill);
    }

    public override bool ShouldClose(GameData gd, ref scenarioData sd)
        => base.ShouldClose(gd, ref sd) || !LoopSteps.Awake(gd, sd.mainP) || !LoopSteps.Awake(gd, sd.targetP);

    public override void Close(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Called) != 0 && gd.IsSeat(sd.mainP)) gd.chara[sd.mainP].scenarioFlg = (byte)(gd.chara[sd.mainP].scenarioFlg & ~1);
        base.Close(gd, ref sd);
    }

    public override float GetRate(GameData gd, ref scenarioData sd)
        => (gd.baseData.sce_all_flg & saf_VoteCallOpen) != 0 || Ravud.CanGetSkill(Me, VoteCallSkill) ? 1f : 3f;

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    public static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    private static bool In(int set, int seat) => (uint)seat < 16u && (set & (1 << seat)) != 0;

    private static float At(List<float> list, int seat) => seat >= 0 && seat < list.Count ? list[seat] : 0f;

    /// <summary>The lobby's terms of action 1, in their order: Fenna's call made today, Dovan not set against her and
    /// publicly believing and trusting her, Dovan awake.</summary>
    public static bool LobbyTerms(GameData gd, int fenna, int dovan)
    {
        if ((gd.baseData.sce_flg & sf_FennaVoteCall) == 0 || !gd.IsSeat(fenna) || !gd.IsSeat(dovan)) return false;
        if (gd.GetFriend(dovan, fenna) < -0.5f) return false;
        var d = gd.chara[dovan];
        return At(d.p_rate, fenna) > 0f && At(d.p_trust, fenna) > 0.3f && In(gd.peopleFlg[0], dovan);
    }

    /// <summary>The lowest seat Fenna called or joined a call against today (entry 1 of her words), or -1.</summary>
    public static int CalledToday(GameData gd, int fenna)
    {
        if (!gd.IsSeat(fenna) || gd.chara[fenna].buf.Count <= 1) return -1;
        ushort called = gd.chara[fenna].buf[1];
        if (called == 0) return -1;
        int p = gd.GetZeroNum(called);
        return gd.IsSeat(p) && p < gd.baseData.totalNum ? p : -1;
    }

    // ---- the call -------------------------------------------------------------------------------------------------

    /// <summary>
    /// The reporters of a published hostile report on <paramref name="t"/> before Fenna's own (reports by someone
    /// exposed as hostile skipped); none when <paramref name="t"/> is exposed. <paramref name="ownFirst"/> tells
    /// whether the scan met Fenna's own report before any other.
    /// </summary>
    public static ushort Reporters(GameData gd, int fenna, int t, out bool ownFirst)
    {
        ownFirst = false;
        ushort r = 0;
        if (!gd.IsSeat(t) || In(gd.peopleFlg[9], t)) return 0;
        foreach (byte e in gd.chara[t].reported)
        {
            int who = e & 0xF;
            if ((e & 0x10) == 0 || In(gd.peopleFlg[9], who)) continue;
            if (who == fenna)
            {
                ownFirst = r == 0;
                break;
            }
            r |= (ushort)(1 << who);
        }
        return r;
    }

    private void CallSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        var img = gd.baseData;
        if ((sd.flg & sof_Called) != 0 || (img.sce_flg & sf_FennaVoteCall) != 0 || img.day < 2) return;
        int c = sd.mainP;
        if (!gd.IsSeat(c) || c >= 16) return;
        ushort free = (ushort)(gd.peopleFlg[0] & ~gd.peopleFlg[6] & ~gd.peopleFlg[9]);
        ad.canPlayUser = (ushort)(free & (1 << c));
        ad.ctuizuiP = 0;
        int total = Math.Min(img.totalNum, gd.chara.Count);
        for (int t = 0; t < total && t < 16; t++)
        {
            if (!In(gd.peopleFlg[1], t)) continue;
            foreach (byte e in gd.chara[t].reported)
            {
                int who = e & 0xF;
                if ((e & 0x10) != 0 && !In(gd.peopleFlg[7], who) && !In(gd.peopleFlg[9], who)) ad.ctuizuiP |= (ushort)(1 << t);
            }
        }
        if (ad.ctuizuiP == 0 || ad.canPlayUser == 0) return;
        if (c == gd.mainP || !Ravud.HaveSkill(c, VoteCallSkill)) return;
        var ch = gd.chara[c];
        int dovan = Seat(gd, DovanId);
        float y = Ravud.GetYokushi(c, 0.2f);
        _walk.Clear();
        for (int t = 1; t < total && t < 16; t++)
        {
            if (t == c || !In(gd.peopleFlg[1], t) || (t == gd.targetP && t == gd.targetP_old) || t == dovan) continue;
            if (!In(ad.ctuizuiP, t) || (ch.buf.Count > 3 && In(ch.buf[3], t)) || In(gd.peopleFlg[9], t)) continue;
            if (!OthersReport(gd, c, t)) continue;
            float it = gd.GetInsideTrust(c, t, false), sr = Ravud.GetStealthRate(c, t);
            if (!(At(ch.p_rate, t) < 1f) || In(gd.peopleFlg[7], t)) continue;
            float logic = gd.GetAttr(c, A.at_Logic, false), social = gd.GetAttr(c, A.at_Social, false);
            float fr = gd.GetFriend(c, t), neat = gd.GetAttr(c, A.at_Neat, false);
            float enemy = At(ch.i_enemyRate, t);
            float u = (In(gd.peopleFlg[8], t) ? -0.5f : 0f) + (enemy > 0f ? 0f : -0.5f) + enemy;
            float v = (0.5f - it) * social - 0.5f * fr * neat;
            if (ch.i_yaku is (int)Setting.Yakuwari.y_Ravud or (int)Setting.Yakuwari.y_Kyojin)
                v += At(ch.p_ravudRate, t) * gd.GetAttr(c, A.at_Neat, true);
            if (logic > 0.3f)
                u -= Ravud.GetTohyoRisk(c, t) * gd.GetAbil(c, Ab.ab_Logic, false) * (gd.GetAttr(c, A.at_Courage, true) + 2f);
            float w = ((1f - logic) * v + logic * u - y) * (1f - sr * (1f - gd.chara[t].hate));
            if (w > CallFloor)
                _walk.Add(c, t, w * 100000f * (0.3f * gd.GetAttr(c, A.at_Neat, true) + 0.2f * social + 0.5f * logic), 0);
        }
        _walk.Finish(ref ad);
    }

    /// <summary>The target's reports let Fenna call on someone else's word: a valid hostile report by another comes
    /// before hers, and she has not claimed to be an engineer.</summary>
    private static bool OthersReport(GameData gd, int c, int t)
    {
        int mark = 3;
        foreach (byte e in gd.chara[t].reported)
        {
            int who = e & 0xF;
            if ((e & 0x10) == 0 || In(gd.peopleFlg[9], who)) continue;
            if (who == c) break;
            if (gd.chara[c].p_yaku != (int)Setting.Yakuwari.y_Uranai) mark = 0;
        }
        return mark == 0;
    }

    private void Call(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int f = ad.mainP, t = ad.targetP;
        if (!gd.IsSeat(f) || !gd.IsSeat(t) || f >= 16 || t >= 16) return;
        gd.peopleFlg[6] |= (ushort)(1 << f);
        ushort reporters = Reporters(gd, f, t, out _);
        gd.GainHate(f, 0.2f);
        ad.power3 = Ravud.GetCharismaPower(f, Ravud.GetCharismaRate(f, t));
        gd.ChangeInsideTrust(t, f, -((gd.GetAttr(t, A.at_Neat, true) * 0.4f + gd.GetAttr(t, A.at_Playful, true) * 0.6f) * 0.2f + 0.05f));
        gd.ChangeFriend(t, f, -((gd.GetAttr(t, A.at_Neat, true) * 0.4f + gd.GetAttr(t, A.at_Desire, false) * 0.6f) * 0.3f + 0.1f), false);
        var target = gd.chara[t];
        if (target.buf.Count > 8 && In(target.buf[7], f)) target.buf[8] = (ushort)Math.Min(target.buf[8] + 100, ushort.MaxValue);
        ad.power = Ravud.GetAttackLogic(f, t, 1f, 0.5f) * 100f;
        ad.power2 = Ravud.GetAttackPerform(f, t, 1f, 0.5f) * 100f;
        string join = Data.sp?.m_rs?.GetScenarioBaseText(4, 70, -1) ?? "";
        string names = gd.GetNameList(f, (ulong)reporters, join);
        string called = SceneKit.Name(t);
        Scene(sd, ad).AtNext()
            .Say(1, 0, f, Nobody, W)
            .SayWith(2, 2, f, t, W | N, called, names)
            .Say(3, 3, f, Nobody, W | N)
            .SayWith(4, 5, f, Nobody, N, called);
    }

    private static void CallAfter(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        var img = gd.baseData;
        int f = ad.mainP, t = ad.targetP;
        if (!gd.IsSeat(f) || !gd.IsSeat(t) || f >= 16 || t >= 16) return;
        gd.RegNissiData(sd.id, 0, 1, f | (gd.chara[f].p_yaku << 4), 255, t);
        img.sce_all_flg |= saf_VoteCallOpen;
        img.sce_flg |= sf_FennaVoteCall;
        sd.flg |= sof_Called;
        gd.chara[f].scenarioFlg |= 1;
        float p = (ad.power - ad.cpower) / (ad.power + ad.cpower + ad.cpower2 + 200f - 100f * gd.GetAbil(f, Ab.ab_Logic, false));
        ushort free = (ushort)(gd.peopleFlg[0] & ~gd.peopleFlg[6]);
        int total = Math.Min(img.totalNum, gd.chara.Count);
        var target = gd.chara[t];
        for (int i = 0; i < total && i < 16; i++)
        {
            var who = gd.chara[i];
            if (who.buf.Count <= 2) continue;
            if (In(free, i) && i != t)
            {
                if (Util.GetRandF() < p) who.buf[2] |= (ushort)(1 << t);
            }
            else if (i == f || In(ad.tuizuiP, i))
            {
                who.buf[1] |= (ushort)(1 << t);
                if (target.buf.Count > 8 && In(target.buf[7], i)) target.buf[8] = (ushort)Math.Min(target.buf[8] + 3, ushort.MaxValue);
            }
        }
    }

    // ---- the lobby -------------------------------------------------------------------------------------------------

    /// <summary>Action 2: Dovan and Fenna in the lobby over the call, then Fenna close up and the lesson.</summary>
    private static void TheLobby(SceneKit s)
    {
        var gd = G;
        var sp = Data.sp;
        int f = s.P, d = s.T, called = s.Counter;
        string name = SceneKit.Name(called);
        bool believes = gd.IsSeat(f) && At(gd.chara[f].p_rate, called) > 0f;
        s.Wait(0.45f)
            .Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(d, 6, 1)
            .Clip(s_backAndPortraits, new Vector4(240f, 80f, 480f, 270f), 0f, 1f)
            .CrossFade(s_covers, 50003, 0.3f, wait: true)
            .At(1).SayWith(8, 6, d, f, N | C, "", name)
            .Wait(0.4f).Music("bgm15", 0f, 1f).TextWait()
            .At(2).Say(9, 4, f, d, W)
            .At(1).SayWith(believes ? 10 : 11, 4, d, f, W, "", name)
            .At(2).Say(12, 2, f, d, W)
            .At(1).SayWith(13, 1, d, f, W, "", name)
            .At(2).Say(14, 3, f, d, W)
            .At(1).Say(15, 2, d, f, W)
            .Say(16, 6, d, f, N)
            .Load(Picture).WaitLoad().TextWait()
            .CrossFade(s_backAndPortraits, 30, 0.25f, removeFrom: false).Hide()
            .Do(static () => Data.sp?.SetCharaSingleTexture(10000, Picture, 2, 0f, SceneKit.Portraits), endFrame: false)
            .Camera(2).WaitCamera(true, s_backAndPortraits).WaitFade(true, true, s_copy)
            .At(2).Say(17, 5, f, Nobody, W | N | C)
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true)
            .CloseScene(Picture, wait: 0.7f)
            .Do(static () => Data.gd.chara[Me].allFlg |= 1UL << VoteCallSkill, endFrame: false)
            .Info(18, type: 1)
            .WaitFade(true, true, 40002)
            .Se("se_square")
            .Dialog(19, 3, yesNo: false).WaitAnswer()
            .Wait(0.4f);
    }
}
