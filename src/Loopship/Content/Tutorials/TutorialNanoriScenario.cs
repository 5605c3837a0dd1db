using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Tutorials;

/// <summary>
/// Miro's night talk that teaches the role claim, once per save: from the sixth loop on, on a night when both the player
/// and Miro are on the human side, she waits for the player at the start of the night's free time. The talk takes that
/// free time's first selection over (an exclusive free-time scene), the player answers her with one of two commands or
/// not at all, she explains the claim with the tip dialogs, the player learns the call for role claims, and the night
/// goes on with the move map as usual. The record's main person is Miro's seat, its target the player's.
/// </summary>
public class TutorialNanoriScenario : ScenarioContents
{
    public const int MiroId = 11;

    /// <summary>The record's mark: the talk has begun in this opening.</summary>
    public const ushort TalkBegun = 0x800;

    /// <summary>The gallery event and scene of the talk.</summary>
    public const int GalleryEvent = 12, GalleryScene = 2;

    /// <summary>The skill the talk teaches: the call for role claims, skill 0 of the skill list.</summary>
    public const int TaughtSkill = 0;

    /// <summary>The corridor the talk plays in and the cover the scene fades in from.</summary>
    public const byte Corridor = 31;

    private const uint Cover = 40, CoverFade = 41, FadeOut = 60;

    private static readonly uint[] CoverLayer = { Cover }, SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer };

    private const Line W = Line.W, N = Line.N, C = Line.C;

    private static GameData G => Data.gd;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -9000, absolute: false, reduceHarapeko: 0f, canOpenByState: States(gs_Night),
            canNotOpenByIndFlg: 0x2, shouldCloseByState: TutorialFrame.FromResult, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open | sof_Begun, selMainFlg: Chara(MiroId), selTgtFlg: Chara(0),
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioTutorialText, sheet: 15, pos: 1);

        ulong scene = States(gs_FreeTimeScene);
        // 0: the free time's first selection taken, ahead of the move.
        Act(States(gs_FreeTime), label: 0, needs: af_First | af_Retry, forbids: 0x3FFFFFFFFFFFFFFEUL,
            sets: af_AllButTop, clears: af_First, priority: 9000, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & TalkBegun) != 0 || (G.baseData.sce_flg & sf_FreeTimeSceneTaken) != 0) return;
                ad.power = 1f;
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                sd.flg |= TalkBegun;
                G.baseData.sce_flg |= sf_FreeTimeSceneTaken;
                G.forwardNext = true;
            },
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                G.SetState(gs_FreeTimeScene, ref sd);
                G.forwardNext = true;
            });
        // 1: Miro in the corridor.
        Act(scene, label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 10000,
            forceForward: true, select: MiroToPlayer, doIt: MiroWaits);
        // 2, 3: the player's two answers (commands only); 4: no answer, the engine's own pick.
        Act(scene, label: 5, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: PlayerToMiro(0f), scene: static s => s.At(-1).Say(6, -1, Me, s.P, W | C).At(1).Say(7, 7, s.P, Me),
            after: static () =>
            {
                var gd = G;
                gd.RegMemEvent(GalleryEvent, GalleryScene, 7, true);
                int miro = Miro(gd);
                if (miro > 0) gd.ChangeLove(miro, 0, 0.025f);
            });
        Act(scene, label: 8, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(3), clears: 0,
            select: PlayerToMiro(0f), scene: static s => s.At(-1).Say(9, -1, Me, s.P, W | C).At(1).Say(10, 2, s.P, Me));
        Act(scene, label: 11, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: PlayerToMiro(1f), scene: static s => s.At(1).Say(12, 0, s.P, Me),
            after: static () =>
            {
                var gd = G;
                int miro = Miro(gd);
                if (miro > 0) gd.ChangeLove(miro, 0, -0.025f);
            });
        // 5: her explanation (after the first answer or none).
        Act(scene, label: 13, needs: Bit(2), forbids: 0xFFFFFFFFFFFFFFF9UL, sets: Bit(3), clears: 0,
            select: MiroToPlayer, scene: Explanation,
            after: static () =>
            {
                G.RegMemEvent(GalleryEvent, GalleryScene, 3, true);
                G.RegMemEvent(GalleryEvent, GalleryScene, 7, true);
            });
        // 6: the skill and her farewell; back to the free time.
        Act(scene, label: 20, needs: Bit(3), forbids: 0xFFFFFFFFFFFFFFF1UL, sets: Bit(4), clears: 0,
            select: MiroToPlayer, scene: TheSkill,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                G.RegMemEvent(GalleryEvent, GalleryScene, 6, true);
                ChangeSceOnFlg(G, ref sd, sof_Finish | sof_Complete);
            },
            finAtHere: Farewell);
    }

    /// <summary>Miro's seat in this loop, or -1.</summary>
    private static int Miro(GameData gd) => TutorialFrame.SeatOf(gd, MiroId);

    /// <summary>Opens from the sixth loop on while the player and Miro (who must be aboard) are both on the human side.</summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd) || gd.baseData.loop < 6 || gd.chara.Count == 0) return false;
        if (gd.chara[0].i_yaku > (int)Setting.Yakuwari.y_Murabito) return false;
        int miro = Miro(gd);
        return gd.IsSeat(miro) && gd.chara[miro].i_yaku < (int)Setting.Yakuwari.y_Kyojin;
    }

    /// <summary>The base test, or Miro no longer awake.</summary>
    public override bool ShouldClose(GameData gd, ref scenarioData sd)
    {
        if (base.ShouldClose(gd, ref sd)) return true;
        int m = sd.mainP;
        return m < 0 || m >= 16 || (gd.peopleFlg[0] & (1 << m)) == 0;
    }

    /// <summary>The opening's acceptance draw: one night in 1.2.</summary>
    public override float GetRate(GameData gd, ref scenarioData sd) => 1.2f;

    /// <summary>The scene's steps play while the record owns the scene state, in its first phase.</summary>
    private static bool Owns(in scenarioData sd) => (sd.flg & sof_StateOwner) != 0 && G.baseData.phase == 0;

    private static void MiroToPlayer(ref scenarioData sd, ref actionData ad)
    {
        if (!Owns(sd)) return;
        ad.power = 1f;
        ad.mainP = sd.mainP;
        ad.targetP = sd.targetP;
    }

    private static ActionContents._SelectUser PlayerToMiro(float power) => (ref scenarioData sd, ref actionData ad) =>
    {
        if (!Owns(sd)) return;
        ad.canPlayUser = 1;
        ad.power = power;
        ad.mainP = sd.targetP;
        ad.targetP = sd.mainP;
    };

    // ---- 1: Miro waits in the corridor ---------------------------------------------------------------------------------

    private void MiroWaits(ref scenarioData sd, ref actionData ad)
    {
        var sp = Data.sp;
        int miro = sd.mainP;
        Scene(sd, ad)
            .Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .LoadPlace(Corridor)
            .At(-1).Say(2, -1, miro, Me, N | C, Me)
            .WaitLoad().Load("p11a").WaitLoad()
            .Music("bgm03", 0f, 0.75f)
            .CloseUpFigure(miro, "p11a", endFrame: true, cover: Cover)
            .Show(miro, 0, 1)
            .CloseUp()
            .CrossFade(CoverLayer, CoverFade, 0.4f, type: 4)
            .WaitFade(true, true, CoverFade)
            .TextWait()
            .At(1).Say(3, 2, miro, Me, W | N, Me)
            .Say(4, 0, miro, Me, N, Me);
    }

    // ---- 5: the explanation ---------------------------------------------------------------------------------------------

    private static void Explanation(SceneKit s)
    {
        s.At(1).Say(14, 3, s.P, Me, W | N).Say(15, 0, s.P, Me, W | N).Say(16, 3, s.P, Me, W | N).Say(17, 7, s.P, Me, N)
            .WaitText()
            .Notice(18, 2)
            .HideWindow()
            .Say(19, 0, s.P, Me, N);
    }

    // ---- 6: the skill ---------------------------------------------------------------------------------------------------

    private static void TheSkill(SceneKit s)
    {
        s.At(1).Say(21, 7, s.P, Me, W | N).Say(22, 3, s.P, Me, W | N).Say(23, 0, s.P, Me, W | N)
            .Wait(0.05f, false)
            .Do(static () =>
            {
                var gd = Data.gd;
                if (gd is not null && gd.chara.Count > 0) gd.chara[0].allFlg |= 1UL << TaughtSkill;
            }, endFrame: false)
            .Info(24, 1)
            .Notice(26, 2)
            .Notice(27, SceneKit.ByLanguage(2, 3, 3))
            .Say(28, 6, s.P, Me, W | N)
            .Say(29, 1, s.P, Me, N);
    }

    private void Farewell(ref scenarioData sd, ref actionData _)
    {
        Scene(sd)
            .FadeMusic(-1f, 0f, 1.5f, stop: true)
            .Wait(0.05f, false)
            .CrossFade(SceneLayers, FadeOut, 0.4f)
            .UnloadPlace().Unload("p11a")
            .Wait(0.2f)
            .Se("se_ashioto_03", 0.7f)
            .WaitFade(true, true, FadeOut)
            .Wait(2f);
        G.SetState(gs_FreeTime, ref sd);
        G.forwardNext = true;
    }
}
