using System.Numerics;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

/// <summary>
/// The loop in which the player first plays the bug: from the sixteenth loop on, until the bug has been introduced, it
/// takes the set-up over (the set-up screen deals the player the bug and the information screen shows the player as
/// crew), casts the loop with Miro its main person, plays the glitch and Miro's visit in the player's room on the first
/// morning with the dialog naming her true role, the corridor at the first free time, and, when the player wins as the
/// bug, the closing scene that marks the bug introduced. Through the whole loop Miro's trust and friendship toward the
/// player keep their floors, every engineer all but ignores the player when choosing whom to scan, and while Miro is an
/// awake Kelmir the player is no attack target. Miro's lines change with how often the scenario has closed before.
/// </summary>
public class TutorialLoop19Scenario : ScenarioContents
{
    public const int MiroId = 11;

    /// <summary>The record's marks: the set-up has been taken, the first free time's corridor has played.</summary>
    public const ushort SetUpTaken = 0x800, CorridorPlayed = 0x2000;

    /// <summary>The scenario's own progress bits: it has closed once, and twice.</summary>
    public const ushort ClosedOnce = 0x4, ClosedTwice = 0x8;

    /// <summary>The loop from which the bug's loop can open, and the acceptance rate once it has begun before.</summary>
    public const int FirstLoop = 16;
    public const float RateAfterFirst = 4f;

    /// <summary>Miro's floors toward the player while the loop runs, and an engineer's scan weight of the player.</summary>
    public const float TrustFloor = 0.9f, FriendFloor = 0.25f, ScanWeight = 0.0001f;

    /// <summary>The player's room, the main console and the corridor.</summary>
    public const byte PlayerRoom = 6, Console = 5, Corridor = 31;

    private const Line W = Line.W, N = Line.N, C = Line.C, V = Line.V;

    private static readonly uint[] Cover50000 = { 50000 }, Back = { 0 }, BackAndWindow = { 0, SceneKit.WindowLayer },
        RoomLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, BackAndPortraits = { 0, SceneKit.Portraits };

    /// <summary>Miro's three lines in her room by how often the scenario closed before (row, face each).</summary>
    private static readonly (int Row, int Face)[][] MiroLines =
    [
        [(4, 5), (5, 2), (6, 0)],
        [(7, 2), (8, 0), (9, 1)],
        [(10, 5), (11, 0), (12, 7)],
    ];

    private static GameData G => Data.gd;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -10000, absolute: false, reduceHarapeko: 1f, canOpenByState: States(gs_MakeLoop),
            canNotOpenBySceFlg: sf_TutorialLoop | sf_LoopOwned | sf_EventRunning, shouldCloseByState: TutorialFrame.FromResult,
            shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open | sof_Begun, peopleMainFlg: new[] { 0 },
            peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioTutorialText, sheet: 14, pos: 1);

        // 0: the set-up, the player dealt the bug.
        Act(States(gs_MakeLoop), label: 0, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & SetUpTaken) != 0) return;
                ad.type = 0;
                ad.power = 1f;
            },
            doIt: SetUp,
            finAtHere: static (ref scenarioData _, ref actionData _) =>
            {
                G.SetState(gs_PreStart);
                G.forwardNext = true;
            });
        // 1: the deal, Miro the main person (the set-up screen has announced the bug and gone before it).
        Act(States(gs_PreStart), label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            priority: 10000, forceForward: true, select: static (ref scenarioData _, ref actionData ad) => ad.power = 1f,
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                gd.MakeLoop();
                sd.mainP = TutorialFrame.SeatOf(gd, MiroId);
                gd.setAllBias = true;
                gd.makeRate = true;
                gd.clearKouho = true;
                gd.forwardNext = true;
            },
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                G.SetState(gs_Morning, ref sd);
                G.forwardNext = true;
            });
        // 2: the first morning warms everyone to the player, then the glitch and Miro in the player's room.
        var morning = TakeMorning(2, (ref scenarioData sd, ref actionData _) =>
        {
            G.SetState(gs_MorningScene, ref sd);
            MiroInTheRoom(Scene(sd), sd.mainP);
        });
        morning.DoAfter = static (ref scenarioData _, ref actionData _) =>
        {
            var gd = G;
            int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
            for (int s = 1; s < n; s++)
            {
                gd.ChangeFriend(s, 0, 0.4f, false);
                gd.ChangeInsideTrust(s, 0, 0.2f);
            }
        };
        // 3: Miro's talk and the dialog naming her role; on to the discussion.
        Act(States(gs_MorningScene), label: 3, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsFirstPhase(sd) || !MiroSeated(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            doIt: MiroTalks, doAfter: RolesKnown,
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                G.SetState(gs_Discussion, ref sd);
                Data.sp.HideInterface(SceneKit.WindowLayer, true);
                Data.sp.SetNormalClipAnim(-1);
            },
            nissi: Label(15));
        // 4, 5: the first free time's corridor.
        FreeTimeSceneEntry(16, OnFirstNight, mark: CorridorPlayed, secondPass: true);
        Act(States(gs_FreeTimeScene), label: 17, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            priority: 10000, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsFirstPhase(sd) || !MiroSeated(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
            },
            scene: TheCorridor,
            finAtHere: (ref scenarioData sd, ref actionData _) =>
            {
                Scene(sd).Wait(0.05f, false).CrossFade(BackAndWindow, 60, 0.8f).UnloadPlace().WaitFade(true, true, 60);
                G.SetState(gs_FreeTime, ref sd);
                G.forwardNext = true;
            });
        // 6, 7: a win as the bug takes the loop's end over for the closing scene.
        EndTakeover(19, 10000, when: static (in scenarioData sd) => MiroSeated(sd) && Ravud.CheckEnd() == Ravud.end_BugWinPlayer);
        Act(States(gs_EndScene), label: 20, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            priority: 10000, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & sof_StateOwner) == 0 || G.baseData.phase != 0 || !MiroSeated(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            scene: Closing,
            finAtHere: (ref scenarioData sd, ref actionData _) =>
            {
                Scene(sd).FadeMusic(-1f, 0f, 2f, stop: true);
                G.SetState(gs_Result);
                G.forwardNext = true;
            });
    }

    /// <summary>The record's main person is a seat of the loop (Miro, seated by the deal).</summary>
    private static bool MiroSeated(in scenarioData sd) => G.IsSeat(sd.mainP) && sd.mainP > 0;

    /// <summary>The first phase of day 1 in the scene state the record owns.</summary>
    private static bool OwnsFirstPhase(in scenarioData sd)
        => (sd.flg & sof_StateOwner) != 0 && G.baseData.day <= 1 && G.baseData.phase == 0;

    /// <summary>How often the scenario has closed before: 0, 1, or 2 for twice or more.</summary>
    public static int Closings(GameData gd, int sid)
    {
        var ind = gd.baseData.sce_ind_flg;
        ushort f = ind != null && (uint)sid < (uint)ind.Length ? ind[sid] : (ushort)0;
        return (f & ClosedOnce) == 0 ? 0 : (f & ClosedTwice) == 0 ? 1 : 2;
    }

    /// <summary>Opens from the sixteenth loop until the bug has been introduced.</summary>
    public override bool CanOpen(GameData gd)
        => base.CanOpen(gd) && gd.baseData.loop >= FirstLoop && (gd.baseData.sce_all_flg & saf_BugIntroduced) == 0;

    /// <summary>Once begun in an earlier loop, it opens one loop in four.</summary>
    public override float GetRate(GameData gd, ref scenarioData sd)
    {
        var ind = gd.baseData.sce_ind_flg;
        return ind != null && (uint)id < (uint)ind.Length && (ind[id] & 0x1) != 0 ? RateAfterFirst : 1f;
    }

    /// <summary>The base opening, then the loop's marks: a tutorial loop, owned, an event running.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        gd.baseData.sce_flg |= sf_TutorialLoop | sf_LoopOwned | sf_EventRunning;
        return true;
    }

    /// <summary>Records the closing (the first, then the second), then the base closing.</summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        var ind = gd.baseData.sce_ind_flg;
        if (ind != null && (uint)id < (uint)ind.Length)
        {
            if ((ind[id] & ClosedOnce) == 0) ind[id] |= ClosedOnce;
            else if ((ind[id] & ClosedTwice) == 0) ind[id] |= ClosedTwice;
        }
        base.Close(gd, ref sd);
    }

    /// <summary>
    /// The loop's pins after every rebuild of the relation biases: the player left out of the attack while Miro is an
    /// awake Kelmir, every engineer's scan weight of the player all but gone, and Miro's trust and friendship toward the
    /// player kept above their floors (the floors are indexed [toward whom][whose]). Miro's pins need her seat.
    /// </summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Open) == 0) return;
        int n = Math.Min(Math.Min((int)gd.baseData.totalNum, gd.chara.Count), 16);
        int m = TutorialFrame.SeatOf(gd, MiroId);
        bool miro = m > 0 && m < n;
        if (miro && gd.chara[m].doa == (int)Setting.Doa.doa_Seizon && gd.chara[m].i_yaku == (int)Y.y_Ravud) gd.peopleFlg[10] |= 1;
        for (int s = 1; s < n; s++)
        {
            var bias = gd.chara[s].yakuBias;
            if (gd.chara[s].i_yaku == (int)Y.y_Uranai && bias.Count > 0) bias[0] = ScanWeight;
        }
        if (!miro) return;
        gd.b_trust_min[0][m] = TrustFloor;
        gd.b_love_min[0][m] = FriendFloor;
    }

    // ---- 0: the set-up --------------------------------------------------------------------------------------------------

    private void SetUp(ref scenarioData sd, ref actionData _)
    {
        var gd = G;
        gd.baseData.sce_flg |= sf_BugIntro;
        sd.flg |= SetUpTaken;
        gd.charaUseList.Clear();
        gd.charaUseList.AddRange([0, MiroId]);
        Scene(sd).SetUpOpening();
    }

    // ---- 2: the glitch and Miro in the player's room ----------------------------------------------------------------------

    private void MiroInTheRoom(SceneKit s, int miro)
    {
        var sp = Data.sp;
        float w = sp.m_rs?.m_displaySize.width ?? 960f, h = sp.m_rs?.m_displaySize.height ?? 540f;
        int face = Closings(G, id) == 0 ? 5 : 2;
        s.Load("base_bg").WaitLoad().Load("loop").WaitLoad()
            .Se("se_noiseA")
            .Step(_ =>
            {
                sp.SetColorScreen(0x000000FFu, SceneKit.TakeoverCover);
                sp.SetScreen(Setting.Screen.s_Loop, 0, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .CrossFade(Cover50000, SceneKit.TakeoverFade, 0.1f, type: 7, wait: true)
            .LoadPlace(PlayerRoom).WaitLoad().Load("p11a").WaitLoad()
            .Wait(1.8f)
            .Se("se_noiseB")
            .CrossFade(Back, SceneKit.TakeoverFade, 0.2f, type: 7)
            .CloseUpFigure(miro, "p11a", endFrame: false, cover: 0)
            .OpenScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, endFrame: true)
            .Show(miro, face, 1)
            .Clip(BackAndPortraits, new Vector4(w / 4f, 80f, w / 2f, h / 2f), 0f, 1f)
            .Unload("base_bg").Unload("loop")
            .WaitFade(true, true, SceneKit.TakeoverFade);
    }

    // ---- 3: Miro's talk -----------------------------------------------------------------------------------------------------

    private void MiroTalks(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        var sp = Data.sp;
        int m = ad.mainP;
        var lines = MiroLines[Closings(gd, id)];
        int role = gd.chara[m].i_yaku;
        string roleName = (uint)role < (uint)Setting.YakushokuName.Length ? Setting.YakushokuName[role] : "";
        var s = Scene(sd, ad);
        s.Wait(0.5f);
        gd.pos = 1;
        s.At(1).Say(lines[0].Row, lines[0].Face, m, Me, N | C | V)
            .Music("bgm03", 0f, 0.75f)
            .WaitText()
            .HideWindow()
            .Say(lines[1].Row, lines[1].Face, m, Me, W | N | V, Me)
            .Say(lines[2].Row, lines[2].Face, m, Me, W | N | V)
            .FadeMusic(-1f, 0f, 1.2f, stop: true).Wait(0.05f, false)
            .CrossFade(RoomLayers, 30, 0.8f).UnloadPlace().Unload("p11a").WaitFade(true, true, 30)
            .Se("se_hikaruball")
            .Step(_ =>
            {
                sp.SetColorScreen(0xFFFFFFFFu, 50000);
                SceneKit.FadeNow(50000, 0.12f, 1f, 0, 0f);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitFade(false, true, 50000)
            .CrossFade(Cover50000, 50001, 0.75f);
        // The dialog naming Miro's true role in the game's language, and the wait for it to close.
        sp.SetDialogScreen(SceneKit.DialogLayer, Util.FillPlaceholders(s.Row(13), roleName), 2, false);
        s.WaitAnswer()
            .WaitFade(true, true, 50001)
            .LoadPlace(Console).PlaceBanner(endFrame: false, seconds: 0.3f)
            .WaitLoad().Music("bgm01", 1.2f, 1f).Wait(0.6f, false)
            .PlaceReveal(endFrame: true, seconds: 1f, window: true)
            .At(1).Say(14, -1, Me, Nobody, N | C | V);
    }

    /// <summary>
    /// After the talk: the gallery's picture, the player knowing Miro's true role, Miro holding the player to be crew
    /// whatever the player's role, the rates asked for, and the public log's entry of her role.
    /// </summary>
    private static void RolesKnown(ref scenarioData _, ref actionData ad)
    {
        var gd = G;
        int m = ad.mainP;
        if (!gd.IsSeat(m) || m == 0) return;
        gd.RegMemEvent(12, 2, 5, true);
        var me = gd.chara[0];
        var miro = gd.chara[m];
        var role = (Y)miro.i_yaku;
        if (m < me.knowledge.Count) me.knowledge[m] = role;
        if (me.i_knowTable.Count > 0) Ravud.IsY((int)role, m, me.i_knowTable);
        if (miro.knowledge.Count > 0) miro.knowledge[0] = Y.y_Murabito;
        if (miro.i_knowTable.Count > 0) Ravud.IsY((int)Y.y_Murabito, 0, miro.i_knowTable);
        gd.makeRate = true;
        gd.RegNissiData(29, 3, 5, (m & 0x0F) | (miro.p_yaku << 4), miro.i_yaku, 15);
    }

    // ---- 5: the corridor ----------------------------------------------------------------------------------------------------

    private static void TheCorridor(SceneKit s)
    {
        var sp = Data.sp;
        s.LoadPlace(Corridor).WaitLoad()
            .Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                sp.SetColorScreen(0x000000FFu, 50000);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .CrossFade(Cover50000, 50001, 0.4f, wait: true)
            .Wait(0.2f).Se("se_noiseB")
            .Step(_ =>
            {
                SceneKit.FadeNow(0, 0.1f, 1f, 301, 0f, 0);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitFade(false, true, 0).Wait(0.4f)
            .At(-1).Say(18, -1, Me, Nobody, N | C | V);
    }

    // ---- 7: the closing -------------------------------------------------------------------------------------------------------

    private static void Closing(SceneKit s)
    {
        var sp = Data.sp;
        s.LoadPlace(Console).PlaceBanner(endFrame: false, seconds: 0.3f)
            .WaitLoad().Music("bgm01", 1.2f, 1f).Wait(0.6f, false)
            .Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                SceneKit.FadeNow(SceneKit.PlaceCover, 1f, 0f);
                SceneKit.FadeNow(SceneKit.PlaceName, 1f, 0f);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName)
            .At(1).Say(21, -1, Me, Nobody, W | N | C | V)
            .Music("bgm19", 0f, 0.6f).FadeMusic(-1f, 1f, 3f)
            .Step(_ =>
            {
                SceneKit.FadeNow(0, 10f, 0f, 101, 1f, 0);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Say(22, -1, Me, Nobody, W | N | C | V)
            .Say(23, -1, Me, Nobody, W | N | C | V)
            .WaitFade(true, true, 0)
            .Remove(SceneKit.WindowLayer).UnloadPlace().FadeMusic(-1f, 0.3f, 1.5f).Wait(0.5f)
            .Notice(24, 2, static () => Data.gd.baseData.sce_all_flg |= saf_BugIntroduced)
            .Notice(25, 3)
            .Wait(0.5f).FadeMusic(-1f, 1f, 0.4f)
            .Notice(26, 1);
        Data.gd.forwardNext = true;
    }
}
