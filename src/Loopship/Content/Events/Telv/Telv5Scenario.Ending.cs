using System.Numerics;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;
using Overlay = Loopship.Game.Scenario.SceneKit.Overlay;

namespace Loopship.Content.Events.Telv;

// The ending of Telvari's fifth event: after Miro's last hangar talk, a decided loop the two of them have come through
// (the crew's win, or the bug's with Miro or the player the bug) with Ardo out of play ends in the hangar, in the
// shuttle Telvari readied, with her note to whoever found it: Telvari's note 4, three gallery scenes, completed.
public partial class Telv5Scenario
{
    private static readonly uint[] s_hangarLayers = { 0, SceneKit.Portraits, 35 }, s_pictureAndWindow = { 0, SceneKit.WindowLayer };
    private static readonly Vector4 s_right = new(360f, 60f, 600f, 337.5f), s_door = new(0f, 270f, 480f, 270f);

    private void EndingActions()
    {
        // 17: the decided loop is the event's.
        EndTakeover(84, 9800, when: static (in scenarioData sd) => G.actionsDid.Count == 0 && EndingDue(G, sd));

        // 18: the hangar and the shuttle.
        Act(States(gs_EndScene), label: 85, needs: af_First, forbids: ~af_First, sets: Bit(8), clears: af_First,
            priority: 10000, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & sof_StateOwner) == 0 || G.baseData.phase != 0) return;
                ad.mainP = sd.mainP;
                ad.power = 1f;
            },
            scene: TheShuttle,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                for (int scene = 1; scene <= 3; scene++) G.RegMemEvent(45, scene, 0, false);
                ChangeSceOnFlg(G, ref sd, sof_Finish | sof_Complete);
            },
            finAtHere: static (ref scenarioData _, ref actionData _) =>
            {
                G.SetState(gs_Result);
                G.forwardNext = true;
            });
    }

    /// <summary>
    /// The ending is due: the crew won, or the bug with the player or Miro the bug; nothing done yet in this cycle; the
    /// player and Miro awake, Ardo not (or not aboard); Miro's last hangar talk seen.
    /// </summary>
    public static bool EndingDue(GameData gd, in scenarioData sd)
    {
        int miro = sd.mainP;
        int r = Ravud.CheckEnd();
        bool won = r == Ravud.end_CrewWin || r == Ravud.end_BugWinPlayer
                   || (r == Ravud.end_BugWin && gd.IsSeat(miro) && gd.chara[miro].i_yaku == (int)Y.y_Fox);
        return won && gd.actionsDid.Count == 0 && Awake(gd, Me) && Awake(gd, miro) && !Awake(gd, Seat(gd, ArdoId))
               && (Ind(gd) & ind_LastTalk) != 0;
    }

    /// <summary>Action 18: the hangar, the guide's word, the shuttle's console and Telvari's note, the launch, the stars.</summary>
    private static void TheShuttle(SceneKit s)
    {
        var gd = G;
        int miro = s.P, telv = Seat(gd, TelvariId);
        bool bug = (gd.IsSeat(miro) && gd.chara[miro].i_yaku == (int)Y.y_Fox) || gd.chara[0].i_yaku == (int)Y.y_Fox;
        s.At(1).Se("se_square").Dialog(86, 1, yesNo: false).WaitAnswer()
            .Wait(0.4f).LoadPlace(Hangar)
            .PlaceBanner(endFrame: false, seconds: 0.3f)
            .WaitLoad().Wait(0.6f, false).StopSe().Se("se_jidoudoa")
            .PlaceReveal(endFrame: false, seconds: 0.3f, window: true,
                during: k => k.Show(miro, 0, 2).Clip(s_backAndPortraits, s_right, 0f, 1f))
            .Wait(0.2f)
            .At(2).Say(87, -1, miro, Nobody, N | C).Music("bgm03", 0f, 0.85f).TextWait().FadeMusic(-1f, 0.85f, 1f);
        GuideIn(s)
            .At(-1).Say(88, -1, SceneKit.Guide, miro, W | C)
            .At(2).Say(bug ? 89 : 90, 0, miro, Me, W, Me)
            .FadeMusic(-1f, 0.45f, 2.5f).LoadSound("K_se_switch_door_03")
            .Clip(s_backAndPortraits, s_door, 0.8f, -2.5f).WaitLoad().Wait(0.25f)
            .CrossFade(s_hangarLayers, 30, 0.4f, wait: true, removeFrom: true)
            .Se("K_se_switch_door_03").LoadSound("se_fuku_03").Wait(0.4f).WaitLoad();
        // the shuttle's cabin: the lines carry no role badges
        s.Always = Line.None;
        s.At(-1).Say(91, -1, Me, Nobody, W | N | C).Se("se_fuku_03", 0.6f).Wait(0.4f)
            .Say(92, -1, Me, Nobody, W | N | C).Se("K_se_switch_door_03", 0.4f).Wait(0.4f)
            .Say(93, -1, miro, Nobody, W | N | C).Wait(0.4f).FadeMusic(-1f, 0f, 4f, true)
            .Say(94, -1, Me, Nobody, W | N | C)
            .Load(Pictures[1]).Wait(0.4f).WaitLoad()
            .Say(95, -1, miro, Nobody, N | C, Me).WaitText(false)
            .EventPicture(0, Picture(1), s_first, endFrame: true, cover: 30)
            .CrossFade(s_layer30, 31, 0.6f, type: 6, wait: true, removeFrom: true)
            .Music("bgm21", 0f, 0.55f).TextWait()
            .Load(Pictures[2]).Wait(0.4f).WaitLoad()
            .Say(96, -1, Me, Nobody, W | N | C).Wait(0.6f).Say(97, -1, miro, Me, W | N | C)
            .Se("K_se_switch_door_03", 0.4f).CrossFade(s_back, 30, 0.3f, wait: true, removeFrom: true).Unload(Pictures[1])
            .EventPicture(0, Picture(2), s_first, endFrame: true, cover: 30)
            .FadeMusic(-1f, 1f, 1.2f).CrossFade(s_layer30, 31, 0.8f, wait: true, removeFrom: true).Wait(0.6f)
            .Say(98, -1, Me, Nobody, W | N | C).Say(99, -1, miro, Nobody, W | N | C).Say(100, -1, Me, Nobody, W | N | C)
            .FadeMusic(-1f, 0.65f, 2f).CrossFade(s_back, 30, 0.8f, wait: true, removeFrom: true).Unload(Pictures[2])
            .Step(_ =>
            {
                var sp = Data.sp!;
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetColorScreen(0x000000FFu, 30);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .At(1).Show(miro, 5, 1).Clip(s_backAndPortraits, s_wide, 0f, 1f)
            .CrossFade(s_layer30, 31, 0.4f, wait: true, removeFrom: true).Wait(0.2f);
        s.Always = V;
        s.At(-1).Say(101, -1, miro, Nobody, W | N | C).At(1).Say(102, 0, miro, Nobody, W | N)
            .FadeMusic(-1f, 0f, 0.4f, true)
            .CrossFade(s_backAndPortraits, 30, 0.2f, type: 4, removeFrom: true).UnloadPlace()
            .Load(Pictures[3]).WaitLoad().WaitFade(true, true, 30)
            .EventPicture(0, Picture(3), s_first, endFrame: true, cover: 30)
            .CrossFade(s_layer30, 31, 0.2f, type: 4, wait: true, removeFrom: true).Wait(1f);
        s.Always = Line.None;
        s.At(-1).Say(103, -1, miro, Nobody, W | N | C);
        s.Always = V;
        s.Wait(0.05f, false).StopSe().UnloadSound("K_se_switch_door_03").UnloadSound("se_fuku_03")
            .SpecialNote(telv, 4, 104, endFrame: false, exp: 200)
            .Wait(0.4f).CrossFade(s_pictureAndWindow, 30, 0.8f, wait: true, removeFrom: true).Unload(Pictures[3]).Wait(0.4f)
            .Se("se_square").Dialog(105, 1, yesNo: false).WaitAnswer()
            .Wait(0.2f).At(1);
        gd.forwardNext = true;
    }

    private static Overlay[] Picture(int k) => new[] { new Overlay(Pictures[k], 0) };
}
