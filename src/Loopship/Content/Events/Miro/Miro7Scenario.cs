using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Miro;

/// <summary>
/// Miro's seventh event. Once Dovan's eighth event has played, on the first morning of a loop with Miro awake, Miro
/// wakes the player in the player's room: the ship's guide voice has spoken to her by name. The voice speaks to her
/// again, she answers, and the day goes on to the discussion at the main console. Gallery event 12 gains two
/// pictures; once per save.
/// </summary>
public class Miro7Scenario : MiroMorningScenario
{
    public const int GalleryEvent = 12;

    protected override ulong StoryBit => saf_Dovan8Done;

    public override void SetParam(int sid)
    {
        MorningHeader(sid);
        UseText(static rs => rs.scenarioMiroText, sheet: 5, pos: 1, always: V);

        // 0: the morning taken over; Miro in the player's room.
        Takeover(new Vector4(240f, 80f, 480f, 270f), Portrait);

        // 1: the guide voice speaks to Miro; the main console.
        Act(States(gs_MorningScene), label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            forceForward: true, select: InFirstPhase,
            scene: static s =>
            {
                s.At(1).Say(2, 5, s.P, Nobody, N | C, Me)
                    .Wait(0.4f).Music("bgm03", 0f, 0.85f).TextWait()
                    .Say(3, 3, s.P, Me, W | N)
                    .Say(4, 2, s.P, Me, W | N)
                    .Wait(0.2f)
                    .Say(5, 0, s.P, Nobody, W | N)
                    .GuideVoice(35, endFrame: true, resetCamera: false)
                    .At(-1).Say(6, -1, Guide, s.P, W | C, Me)
                    .Say(7, -1, Guide, s.P, W | N | C)
                    .At(1).Say(8, 3, s.P, Nobody, W)
                    .Say(9, 2, s.P, Me, W | N)
                    .Say(10, 0, s.P, Me, W | N, Me)
                    .Say(11, 0, s.P, Me, W | N | C, Me)
                    .Wait(0.05f, false).FadeMusic(-1f, 0f, 1f, true)
                    .Remove(35)
                    .Copy(BackAndPortraits, 30, removeFrom: true)
                    .UnloadPlace().Unload(Portrait).LoadPlace(Console).WaitLoad()
                    .Step(static _ =>
                    {
                        var sp = Data.sp;
                        if (sp is null) return true;
                        sp.SetScreen(Setting.Screen.s_BG, 0, true);
                        sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                        return true;
                    }, ScriptParser.Script.EndAtOnce, endFrame: true)
                    .CrossFade(Copy30, 31, 1f, 0, wait: false, removeFrom: true)
                    .Wait(0.4f).Music("bgm01", 1f, 1f)
                    .WaitFade(true, true, 31);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 2, 3, true);
                gd.RegMemEvent(GalleryEvent, 2, 5, true);
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finAtHere: static (ref scenarioData sd, ref actionData _) => Data.gd.SetState(gs_Discussion, ref sd));
    }

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits }, Copy30 = { 30 };
}
