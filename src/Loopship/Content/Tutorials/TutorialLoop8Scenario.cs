using System.Numerics;
using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

/// <summary>
/// The eighth loop: nine aboard, the player and Dovan the two Kelmir, one engineer and one guardian angel. The loop
/// opens under the ship's alarm with Dovan, who lays out his plan, then the loop card and the console; in day 1's
/// discussion Dovan claims to be the engineer (unless someone claimed it first). On the first night the two meet and
/// choose the victim together on the target screen, Dovan objecting to a victim that would give them away; the morning
/// of day 2 is the tutorial's own, with the guide's warning; and a loop the two win ends with Dovan's farewell in the
/// corridor. The record's main person is Dovan's seat, reserved for the loop.
/// </summary>
public partial class TutorialLoop8Scenario : TutorialFrame
{
    public const int MiroId = 11, VesaId = 1, IkoId = 2, DovanId = 3, FennaId = 4, DrethmoorId = 5, WyloId = 6, PyrelId = 8;

    /// <summary>The record's marks: Dovan's objection has cost affection once; the claim made; the first night's scene begun.</summary>
    public const ushort Objected = 0x400, Claimed = 0x2000, NightBegun = 0x4000;

    private const int Engineer = (int)Y.y_Uranai;

    public static readonly Cast Loop8Cast = new(
        People: [0, MiroId, VesaId, IkoId, DovanId, FennaId, DrethmoorId, WyloId, PyrelId],
        Kelmir: 2,
        Roles: [(Y.y_Uranai, 1), (Y.y_Kari, 1)],
        Forced: [(0, Y.y_Ravud), (DovanId, Y.y_Ravud)]);

    private const Line W = Line.W, N = Line.N, C = Line.C;

    private static readonly uint[] PortraitLayer = { SceneKit.Portraits }, CoverLayer = { SceneKit.TakeoverCover },
        SceneAndWindow = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, LoopCardLayer = { 49999 };

    private static GameData G => Data.gd;
    private static ScriptParser Sp => Data.sp;

    public override void SetParam(int sid)
    {
        FrameHeader(sid);
        CompanionId = DovanId;
        CompanionFloor = 0.45f;

        ulong morningScene = States(gs_MorningScene), night = States(gs_NightScene), end = States(gs_EndScene);
        // 0 to 3: the cast, the alarm, the prologue and the loop's opening, Dovan's claim.
        Casting(Loop8Cast, ReserveDovan);
        MorningHook(AlarmSetUp);
        Act(morningScene, label: 2, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsFirstPhase(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            doIt: Prologue, finAtHere: IntoTheDiscussion);
        Act(States(gs_Discussion, gs_Revote), label: 14, needs: Bit(0), forbids: ~Bit(0), sets: Bit(4), clears: Bit(0),
            select: ClaimSelect, doIt: DovansClaim, doAfter: ClaimSettled,
            finAtHere: static (ref scenarioData _, ref actionData _) => Sp.SetNormalClipAnim(-1),
            nissi: [Label(16)]);
        // 4 to 10: the first night.
        NightCutIn(17, static (in scenarioData sd) => G.baseData.day < 2 && (sd.flg & NightBegun) == 0 && Awake(sd.mainP),
            mark: NightBegun);
        Act(night, label: 18, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), priority: 10000, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsFirstPhase(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            doIt: TheMeeting, doAfter: MeetingGallery);
        Act(night, label: 28, offered: true, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsFirstPhase(sd)) return;
                ad.power = 0f;
                ad.targetP = sd.mainP;
            },
            doIt: PlayerSpeaksUp, doAfter: SpokenUp);
        Act(night, label: 32, needs: Bit(1), forbids: ~Bit(1, 2), sets: Bit(3), clears: 0, select: AdviceSelect,
            doIt: DovansAdvice, doAfter: AdviceGallery).needSelect = 0;
        Act(night, label: 40, needs: Bit(3), forbids: ~Bit(1, 2, 3), sets: Bit(4), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & sof_StateOwner) == 0 || G.baseData.day >= 2) return;
                ad.power = 1f;
                ad.mainP = ad.targetP = sd.mainP;
                ad.type = 2;
            },
            doIt: ChooseTheVictim, doAfter: VictimChosen,
            finAtHere: static (ref scenarioData _, ref actionData _) =>
            {
                Sp.FadeBgmInScript(-1f, 0.65f, 1f, false, -1);
                G.forwardNext = true;
            });
        Act(night, label: 41, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), priority: 10000, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!InLaterPhase(sd)) return;
                ad.mainP = Me;
                ad.power = 1f;
            },
            doIt: TheAttack, doAfter: AttackLogged,
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                G.forwardNext = true;
                G.SetState(gs_SelectGuardian, ref sd);
            },
            nissi: [Label(50)]);
        Act(night, label: 51, needs: Bit(0), forbids: ~Bit(0), sets: Bit(3), clears: Bit(0), priority: 10001, forceForward: true,
            select: ObjectionSelect, doIt: DovanObjects, doAfter: ObjectionGallery);
        // 11 to 16: the morning of day 2, the guide's warning, and the farewell of a loop won.
        OwnMorning(60, static (ref scenarioData _, ref actionData ad) =>
            {
                if (G.baseData.day == 2) ad.power = 1f;
            },
            nissi: [Label(61), Label(62)]);
        Act(morningScene, label: 63, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var img = G.baseData;
                if (img.day != 2 || img.phase != 0 || (sd.flg & sof_StateOwner) == 0) return;
                ad.power = 1f;
                ad.targetP = Me;
                ad.mainP = sd.mainP;
            },
            doIt: TheGuidesWarning,
            // The record gives the scene state up itself, so the end scene later is the only one it owns.
            finAtHere: static (ref scenarioData sd, ref actionData _) => G.SetState(gs_Report, ref sd));
        EndTakeover(68, 10000, when: static (in scenarioData sd) => ClosingSceneDue(G, sd.mainP));
        Act(end, label: 69, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), priority: 10000, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & sof_StateOwner) == 0 || G.baseData.phase != 0) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            doIt: TheCorridor,
            doAfter: static (ref scenarioData sd, ref actionData _) => ChangeLoveOfDovan(sd.mainP, 0.15f));
        Act(end, label: 72, offered: true, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & sof_StateOwner) == 0 || G.baseData.phase != 0) return;
                ad.power = 0f;
            },
            doIt: PlayersRemark);
        Act(end, label: 75, needs: Bit(1), forbids: ~Bit(1, 2), sets: Bit(3), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & sof_StateOwner) == 0 || G.baseData.phase != 0) return;
                if ((G.actionFlg & Bit(2)) == 0) ad.canPlayUser |= 1;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            doIt: TheFarewell,
            finAtHere: static (ref scenarioData _, ref actionData _) =>
            {
                G.SetState(gs_Result);
                G.forwardNext = true;
            }).needSelect = 0;
    }

    /// <summary>
    /// The day-1 floors (nobody's trust in the player below 0.5, in Dovan below 0.45, both shielded from the computer
    /// voters), and once the night's victim is chosen, the guardian angel turned away from protecting the victim.
    /// </summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        base.CalcBias(gd, ref sd);
        if ((sd.flg & sof_Open) == 0 || gd.baseData.day != 1 || gd.osou < 0) return;
        int n = Math.Min(Math.Min((int)gd.baseData.totalNum, gd.chara.Count), 16);
        for (int s = 0; s < n; s++)
            if (gd.chara[s].i_yaku == (int)Y.y_Kari) gd.ChangeYakuBias(s, gd.osou, -1f);
    }

    // ---- the shared tests -----------------------------------------------------------------------------------------------

    private static ushort BitOf(int seat) => (uint)seat < 16u ? (ushort)(1 << seat) : (ushort)0;

    /// <summary>A seat of the loop that is awake.</summary>
    private static bool Awake(int seat) => G.IsSeat(seat) && seat < 16 && G.chara[seat].doa == 0;

    /// <summary>
    /// The closing scene's condition: a decided loop the Kelmir side has not lost with the player out (the end test at
    /// least 2), a Kelmir awake, nothing run yet this cycle, and the player and Dovan awake.
    /// </summary>
    public static bool ClosingSceneDue(GameData gd, int dovan)
        => Ravud.CheckEnd() >= 2 && gd.yakuAliveNum[(int)Y.y_Ravud] > 0 && gd.actionsDid.Count == 0
           && (gd.peopleFlg[0] & 1) != 0 && BitOf(dovan) != 0 && (gd.peopleFlg[0] & BitOf(dovan)) != 0;

    private static void ChangeLoveOfDovan(int dovan, float by)
    {
        if (G.IsSeat(dovan) && dovan != Me) G.ChangeLove(dovan, Me, by);
    }

    // ---- 0, 1: the cast and the alarm -----------------------------------------------------------------------------------

    private static void ReserveDovan(ref scenarioData sd, ref actionData _) => Reserve(G, ref sd, DovanId);

    /// <summary>The loop opens on the player's room behind black with the ship's alarm over it.</summary>
    private void AlarmSetUp(ref scenarioData sd, ref actionData _)
    {
        G.SetState(gs_MorningScene, ref sd);
        Scene(sd).LoadPlace(6)
            .Step(static _ =>
            {
                Sp.SetColorScreen(0x000000FFu, SceneKit.TakeoverCover);
                Sp.SetScreen(Setting.Screen.s_VoskCaution, AlarmLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitLoad()
            .Step(static _ =>
            {
                OpenSceneScreens();
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true);
    }

    /// <summary>The alarm's layer over the black of the opening.</summary>
    public const uint AlarmLayer = 50002;

    private static void OpenSceneScreens()
    {
        var sp = Sp;
        sp.SetScreen(Setting.Screen.s_BG, 0, true);
        sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
        sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
    }

    // ---- 2: the prologue and the loop's opening --------------------------------------------------------------------------

    private static readonly Vector4 CloseView = new(120f, 40f, 720f, 405f);

    private void Prologue(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int dovan = ad.mainP, miro = SeatOf(gd, MiroId);
        var size = Sp.m_rs?.m_displaySize;
        float w = size?.width ?? 960, h = size?.height ?? 540;
        gd.pos = 1;
        var s = Scene(sd, ad).Wait(2.5f)
            .Do(static () =>
            {
                if (Sp.m_sb.TryGetValue(AlarmLayer, out var alarm)) alarm.NotifyFinish(2f, 0, true);
            }, endFrame: false)
            .Wait(0.5f).Show(dovan, 1, 1)
            .Clip(PortraitLayer, CloseView, 0f, 1f)
            .CrossFade(CoverLayer, SceneKit.TakeoverFade, 1.5f, wait: true).Remove(AlarmLayer)
            .At(1).Say(3, -1, dovan, Nobody, W | N | C)
            .Music("bgm17", 0f, 0.65f)
            .Say(4, 7, dovan, Nobody).WaitText()
            .Notice(5, 2)
            .HideWindow()
            // The flash changes his face where the camera already stands on him.
            .FlashCut(dovan, 1, view: null, endFrame: false)
            .Say(6, 1, dovan, Me, W | N | C, Me)
            .Say(7, 2, dovan, Me, W | N)
            .Say(8, 0, dovan, Nobody, W | N)
            .Wait(0.05f, false).FadeMusic(-1f, 1f, 0.6f)
            .CrossFade(SceneAndWindow, 60, 0.4f).UnloadPlace()
            .Load("base_bg").WaitLoad().Load("loop").WaitLoad().WaitFade(true, true, 60)
            .Step(static _ =>
            {
                Sp.SetColorScreen(0x000000FFu, SceneKit.TakeoverCover);
                Sp.SetScreen(Setting.Screen.s_Loop, 49999, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .CrossFade(CoverLayer, SceneKit.TakeoverFade, 0.4f)
            .LoadPlace(5).WaitLoad().WaitFade(true, true, SceneKit.TakeoverFade).Wait(2.4f)
            .Do(OpenSceneScreens, endFrame: false)
            .Show(miro, 0, gd.pos)
            .Clip(PortraitLayer, new Vector4(w / 4f * gd.pos, 80f, w / 2f, h / 2f), 0f, 1f)
            .Music("bgm01", 2.5f, 1f)
            .CrossFade(LoopCardLayer, SceneKit.TakeoverCover, 0.6f, wait: true).Unload("base_bg").Unload("loop");
        s.AtCurrent().Say(9, 0, miro, Nobody, W | N | C)
            .AtNext().Say(10, 6, SeatOf(gd, FennaId), Nobody, W)
            .AtNext().Say(11, 6, SeatOf(gd, PyrelId), Nobody, W)
            .AtNext().Say(12, 1, dovan, Nobody);
    }

    private void IntoTheDiscussion(ref scenarioData sd, ref actionData _)
    {
        G.SetState(gs_Discussion, ref sd);
        Scene(sd).HideWindow().Camera(-1).Notice(13, 2);
    }

    // ---- 3: Dovan's claim -----------------------------------------------------------------------------------------------

    private static void ClaimSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        if (gd.baseData.day != 1 || (sd.flg & Claimed) != 0 || gd.yakuCONum[Engineer] != 0 || !Awake(sd.mainP)) return;
        ad.canPlayUser = (ushort)(gd.peopleFlg[0] & ~gd.peopleFlg[6] & ~gd.peopleFlg[9]);
        ad.power = 10000f;
        ad.mainP = sd.mainP;
        ad.type = Engineer;
    }

    private void DovansClaim(ref scenarioData sd, ref actionData ad)
    {
        int dovan = ad.mainP, role = ad.type;
        ScriptedClaim(G, dovan, role);
        Scene(sd, ad).FadeMusic(0f, 1f, 2f).Se("se_jin_01")
            .At(G.pos).SayText(ClaimLine(dovan, role), dovan, Nobody, W, RoleName(role))
            .At(-1).Say(15, -1, Me, Nobody, C);
    }

    private void ClaimSettled(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int dovan = ad.mainP, role = ad.type;
        if (gd.chara.Count > 0 && gd.chara[0].p_yaku == role && gd.IsSeat(dovan)) gd.ChangeFriend(dovan, Me, -1.2f, false);
        sd.flg |= Claimed;
        SettleScriptedClaim(gd, id, 3, dovan, role, ad.tuizuiP, 0);
    }
}
