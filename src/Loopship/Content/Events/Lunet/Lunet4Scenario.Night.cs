using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Overlay = Loopship.Game.Scenario.SceneKit.Overlay;

namespace Loopship.Content.Events.Lunet;

// The night after the first meeting: the attack is the player's own choice on the target screen, and one of four
// outcomes follows by the answer given and whether Nirel was chosen.
public partial class Lunet4Scenario
{
    private void NightScene()
    {
        ulong night = States(gs_NightScene);

        // 7: an answer taken into the night turns the attack choice into the night scene.
        NightCutIn(19, static (in scenarioData sd) => (sd.flg & sof_Answers) != 0);

        // 8: the player chooses the victim.
        Act(night, label: 20, needs: af_First, forbids: ~af_First, sets: 0x10, clears: 0, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & sof_StateOwner) == 0 || G.baseData.phase != 0) return;
                ad.power = 1f;
                ad.mainP = ad.targetP = sd.mainP;
                ad.type = 2;
            },
            scene: static s => s.Wait(0.05f, false)
                .LoadPlace(KelmirChoice).WaitLoad().Load(Loopship.Screens.InGame.SelectTgtScreen.Atlas).WaitLoad()
                .Music("bgm19", 1.2f, 0.65f)
                .Cover(0x000000FFu, 50000, endFrame: false)
                .TargetScreen(endFrame: false)
                .CrossFade(Black50000, 50001, 0.25f, wait: true),
            doAfter: static (ref scenarioData _, ref actionData ad) =>
            {
                TargetSettled(G);
                ResetNightTable(G, ad.targetP);
            },
            finAtHere: static (ref scenarioData _, ref actionData _) =>
            {
                Data.sp.FadeBgmInScript(-1f, 0.65f, 1f, false, -1);
                G.forwardNext = true;
            });

        // 9 to 12: the outcomes; the highest priority whose case holds plays.
        Outcome(21, 10001, static (in scenarioData sd) => (sd.flg & sof_Answers) == sof_FirstAnswer && !NirelChosen(sd),
            static s => Rebuke(s, 22, 23, 24, swell: false),
            static (ref scenarioData sd, ref actionData _) => Broken(ref sd, -0.5f, -0.05f), 25);
        Outcome(26, 10001, static (in scenarioData sd) => (sd.flg & sof_Answers) == sof_SecondAnswer && NirelChosen(sd),
            static s => Rebuke(s, 27, 28, 29, swell: true),
            static (ref scenarioData sd, ref actionData _) => Broken(ref sd, -0.8f, -0.1f), 30);
        Outcome(31, 10001, static (in scenarioData sd) => (sd.flg & sof_FirstAnswer) != 0 && NirelChosen(sd),
            TheCorridor,
            static (ref scenarioData sd, ref actionData _) =>
            {
                for (int scene = 1; scene <= 4; scene++) G.RegMemEvent(GalleryEvent, scene, 0, false);
                TowardPlayer(sd.mainP, 0f, 0.5f, 0.2f);
                KeepFirstNight(sd.id);
            }, 37);
        Outcome(38, 10000, static (in scenarioData sd) => (sd.flg & sof_Answers) != 0,
            static s =>
            {
                s.FadeMusic(-1f, 0f, 0.5f, true);
                G.setBias = true;
                G.forwardNext = true;
            },
            static (ref scenarioData sd, ref actionData _) =>
            {
                if (!FirstNightKept(sd.id)) ChangeSceOnFlg(G, ref sd, sof_Finish);
            }, 39,
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                // The second answer kept: the first night ended well, without a scene.
                if ((sd.flg & sof_Answers) == sof_SecondAnswer) KeepFirstNight(sd.id);
            });
    }

    /// <summary>
    /// One outcome of the night scene (past its first phase, once the target screen has answered): its scene, its own
    /// after-effects, then the attack recorded and the night handed back to the guardians.
    /// </summary>
    private void Outcome(int label, int priority, SceneGate when, Action<SceneKit> scene, ActionContents._DoAfter after,
        int log, ActionContents._DoIt? doIt = null)
    {
        int index = actions.Count;
        Act(States(gs_NightScene), label: label, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            priority: priority, forceForward: true,
            select: (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & sof_StateOwner) == 0 || G.baseData.phase == 0 || !TargetSettled(G) || !when(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            doIt: doIt, scene: scene,
            doAfter: (ref scenarioData sd, ref actionData ad) =>
            {
                after(ref sd, ref ad);
                RecordNightAttack(G, id, index);
            },
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                G.forwardNext = true;
                G.SetState(gs_SelectGuardian, ref sd);
            },
            nissi: Label(log));
    }

    private static bool NirelChosen(in scenarioData sd) => G.IsSeat(sd.targetP) && G.osou == sd.targetP;

    private static void KeepFirstNight(int sid)
    {
        var ind = G.baseData.sce_ind_flg;
        if ((uint)sid < (uint)ind.Length) ind[sid] |= ind_FirstNightKept;
    }

    /// <summary>A broken word: the night's gallery picture, the event finished, LuNet cooler toward the player.</summary>
    private static void Broken(ref scenarioData sd, float friend, float love)
    {
        G.RegMemEvent(GalleryEvent, 0, 3, false);
        G.RegMemEvent(GalleryEvent, 0, 4, true);
        ChangeSceOnFlg(G, ref sd, sof_Finish);
        TowardPlayer(sd.mainP, 0f, friend, love);
    }

    /// <summary>LuNet's rebuke in the stopped night: her night figure over the night picture, three lines.</summary>
    private static void Rebuke(SceneKit s, int first, int second, int third, bool swell)
    {
        s.Load(Night).WaitLoad().Load(NightLight).WaitLoad().Load(NightFigure).WaitLoad()
            .EventPicture(0, NightSprites, BothKeys, endFrame: false, cover: 40)
            .CloseUpFigure(s.P, NightFigure, endFrame: false, cover: 0, backdrop: false)
            .OpenScreen(Loopship.Core.Setting.Screen.s_Interface, SceneKit.WindowLayer, endFrame: false)
            .Show(s.P, 4, 1)
            .StopMusic()
            .Say(first, 4, s.P, Me, N | C | V)
            .Wait(0.4f);
        if (swell) s.FadeMusic(-1f, 1f, 0.4f);
        s.CrossFade(Black40, 41, 0.25f, type: 4, wait: true)
            .Camera(1)
            .Music("bgm15", 0f, 1f)
            .TextWait()
            .Say(second, 4, s.P, Me, W | N | C | V).Say(third, 3, s.P, Me, W | N | V)
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true)
            .CrossFade(SceneLayers, 30, 0.8f)
            .Unload(Night).Unload(NightLight).Unload(NightFigure).WaitFade(true, true, 30);
        G.setBias = true;
        G.forwardNext = true;
    }

    /// <summary>Action 11: LuNet goes to Nirel's door herself; four pictures of the corridor, her footsteps away.</summary>
    private static void TheCorridor(SceneKit s)
    {
        s.FadeMusic(-1f, 0f, 1f, true)
            .Load(Corridor + "0").Wait(1f).WaitLoad()
            .EventPicture(0, Still(0), FirstKey, endFrame: false, cover: 50000)
            .OpenScreen(Loopship.Core.Setting.Screen.s_Interface, SceneKit.WindowLayer, endFrame: false)
            .CrossFade(Black50000, 50001, 0.6f, wait: true)
            .Music("bgm21", 2f, 1f)
            .Say(32, 4, s.P, Nobody, W | N | C)
            .Load(Corridor + "1")
            .Say(33, -1, Me, Nobody, N | C)
            .WaitLoad().TextWait();
        NextStill(s, 1, 0.25f).Say(34, 4, s.P, Nobody, W | N | C);
        NextStill(s, 2, 0.25f).Say(35, 4, s.P, Nobody, W | N | C);
        NextStill(s, 3, 0.4f, loadNext: false)
            .Wait(1f).Se("se_ashioto_02")
            .Say(36, 4, s.P, Nobody, N | C)
            .Wait(0.5f).StopSe()
            .CrossFade(Black30, 31, 0.4f, wait: true)
            .TextWait()
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 3f, true).Se("se_ashioto_02", 0.75f)
            .CrossFade(BackAndWindow, 30, 1.2f).Unload(Corridor + "3").WaitFade(true, true, 30).Wait(2f);
        G.setBias = true;
        G.forwardNext = true;
    }

    private static Overlay[] Still(int k) => new[] { new Overlay(Corridor + k, 0) };

    /// <summary>The corridor's next picture: the one shown faded onto black and let go, picture <paramref name="k"/> put
    /// under the black; with <paramref name="loadNext"/> the one after it loaded while the black fades away (the last
    /// stays under the black until the footsteps have gone).</summary>
    private static SceneKit NextStill(SceneKit s, int k, float fadeOut, bool loadNext = true)
    {
        s.CrossFade(Back, 30, fadeOut, wait: true).Unload(Corridor + (k - 1))
            .EventPicture(0, Still(k), FirstKey, endFrame: false, cover: 30);
        return loadNext ? s.Load(Corridor + (k + 1)).CrossFade(Black30, 31, 0.4f, wait: true).WaitLoad() : s;
    }
}
