using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Overlay = Loopship.Game.Scenario.SceneKit.Overlay;

namespace Loopship.Content.Events.Pyrel;

// The ending of Pyrel's fifth event: the Kelmir's win with the player taken over in the dining room, and the last
// choice of up to three answers (or the engine's own), each completing the event before the result.
public partial class Pyrel5Scenario
{
    public const byte DiningRoom = 7;

    private static readonly Overlay[] s_ending = { new(Ending, 0) };
    private static readonly uint[] s_backAndPortraitsLayers = { 0, SceneKit.Portraits }, s_white = { 50000 },
        s_pictureAndWindow = { 0, SceneKit.WindowLayer };

    private void EndingActions()
    {
        ulong scene = States(gs_EndScene);

        // 9: the decided loop's end is taken over (the family's cover and cleared day screens first).
        EndTakeover(40, 9500, when: static (in scenarioData sd) =>
            Data.gd.actionsDid.Count == 0 && KelmirWonWithThePlayer(Data.gd, sd.mainP));

        // 10: the dining room; Pyrel's last words before the choice.
        Act(scene, label: 41, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 10000,
            forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & sof_StateOwner) == 0 || Data.gd.baseData.phase != 0) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            scene: TheDiningRoom,
            after: static () => Data.gd.baseData.gainExp += 200);

        // 11 to 14: the last choice; 13 is the engine's own when the player goes on, 12 and 14 need the night's third answer.
        Act(scene, label: 48, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: LastAnswer(needsThird: false),
            scene: static s => s.Say(49, 0, Me, s.P, W | C).Wait(0.2f).Say(50, 1, s.P, Me, W, Me).Say(51, 6, s.P, Me, W | N, Me)
                .EndingCloseOut(52),
            doAfter: static (ref scenarioData sd, ref actionData _) => Ended(ref sd, 1f, 0.15f),
            finish: ToTheResult);
        Act(scene, label: 53, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: LastAnswer(needsThird: true),
            scene: static s => s.Say(54, 0, Me, s.P, W | C).Say(55, 1, s.P, Me, W, Me).Say(56, 6, s.P, Me, W | N, Me)
                .EndingCloseOut(57),
            doAfter: static (ref scenarioData sd, ref actionData _) => Ended(ref sd, 1f, 0.4f),
            finish: ToTheResult);
        Act(scene, label: 58, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & sof_StateOwner) == 0 || Data.gd.baseData.phase != 0) return;
                ad.mainP = sd.mainP;
                ad.targetP = sd.mainP;
                ad.power = 1f;
            },
            scene: static s => s.Wait(0.2f).Say(59, 0, s.P, Me, W | N).Say(60, 6, s.P, Me, W | N, Me).EndingCloseOut(61),
            doAfter: static (ref scenarioData sd, ref actionData _) => Ended(ref sd, 0.5f, 0.05f),
            finish: ToTheResult);
        Act(scene, label: 62, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0,
            select: LastAnswer(needsThird: true),
            scene: TheFourthEnding,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                Data.gd.RegMemEvent(GalleryEvent, 1, 0, false);
                Ended(ref sd, 2f, 2f);
            },
            finish: ToTheResult);
    }

    /// <summary>Action 10: the dining room after the win; the dialog of row 42 first, waited for.</summary>
    private static void TheDiningRoom(SceneKit s)
    {
        var sp = Data.sp;
        s.LoadPlace(DiningRoom).WaitLoad()
            .Notice(42, 2)
            .Wait(0.4f)
            .Step(_ =>
            {
                sp.SetColorScreen(0x000000FFu, 40);
                Loopship.Game.Loop.LoopSteps.OpenDayScreens();
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(s.P, 4, 1)
            .CrossFade(new uint[] { 40 }, 41, 0.4f, wait: true)
            .Wait(0.5f)
            .Say(43, 0, s.P, Nobody, W | N | C)
            .Say(44, 0, s.P, Me, Line.None, Me)
            .Music("bgm05", 0f, 1f).TextWait()
            .Say(45, 1, s.P, Me, W | N).Wait(0.3f)
            .Say(46, 5, s.P, Me, W | N, Me)
            .Say(47, 2, s.P, Me, N);
    }

    /// <summary>Action 14: the fourth ending, in the picture of the two of them.</summary>
    private static void TheFourthEnding(SceneKit s)
    {
        var sp = Data.sp;
        s.FadeMusic(-1f, 0f, 0.8f, true)
            .Say(63, 0, Me, s.P, W | C)
            .Say(64, 4, s.P, Me)
            .Music("bgm15", 0f, 1f).TextWait()
            .Say(65, 5, s.P, Me, W | N)
            .Say(66, 3, s.P, Me, N, Me)
            .Do(() =>
            {
                SceneKit.FadeNow(0, 0.8f, 1f, 5, 0f, 0);
                SceneKit.FadeNow(SceneKit.Portraits, 0.8f, 1f, 100, 0f, 1);
                sp.m_soundManager?.FadeBgm(-1f, 0.15f, 0.05f, false, -1);
            }, endFrame: false)
            .Se("se_uso")
            .WaitFade(false, false, s_backAndPortraitsLayers)
            .WaitText()
            .Say(67, 0, Me, s.P, W | C)
            .FadeMusic(-1f, 1f, 1.2f)
            .Say(68, 6, s.P, Me, W).Say(69, 1, s.P, Me, W | N, Me)
            .FadeMusic(-1f, 0f, 0.4f, true)
            .Do(() =>
            {
                sp.SetColorScreen(0xFFFFFFFFu, 50000);
                SceneKit.FadeNow(50000, 0.2f, 1f, 0, 0f);
            }, endFrame: false)
            .Load(Ending).WaitLoad()
            .WaitFade(false, true, s_white)
            .Remove(0).Remove(SceneKit.Portraits).UnloadPlace().Wait(0.4f)
            .EventPicture(0, s_ending, s_first, endFrame: true)
            .CrossFade(s_white, 50001, 0.8f, wait: true);
        var always = s.Always;
        s.Always = Line.None; // the last line shows no role badges
        s.Say(70, 4, s.P, Me, N | C);
        s.Always = always;
        s.WaitText(false).Wait(0.6f).TextWait().Wait(0.4f)
            .CrossFade(s_pictureAndWindow, 30, 3f)
            .Unload(Ending).WaitFade(true, true, 30).Wait(0.2f)
            .Notice(71, 1);
        Data.gd.forwardNext = true;
    }

    /// <summary>An answer of the last choice, offered to the player (Pyrel spoken to); with <paramref name="needsThird"/>
    /// only after the night's third answer in this loop.</summary>
    private static ActionContents._SelectUser LastAnswer(bool needsThird)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            if ((sd.flg & sof_StateOwner) == 0 || Data.gd.baseData.phase != 0) return;
            if (needsThird && (sd.flg & sof_ThirdAnswer) == 0) return;
            ad.targetP = sd.mainP;
            ad.power = 0f;
        };

    /// <summary>Every ending: Pyrel's friendship and love toward the player, and the event finished and completed.</summary>
    private static void Ended(ref scenarioData sd, float friend, float love)
    {
        TowardPlayer(sd.mainP, 0f, friend, love);
        ChangeSceOnFlg(Data.gd, ref sd, sof_Finish | sof_Complete);
    }

    private static void ToTheResult()
    {
        Data.gd.SetState(gs_Result);
        Data.gd.forwardNext = true;
    }
}
