using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Miro;

/// <summary>
/// Miro's fifth event. Once Dovan's seventh event has played, on the first morning of a loop with Miro awake, Miro
/// waits in the player's room with what Dovan told her: two people can trade their true roles hand to hand. The
/// player may answer; in a flash of white the player and Miro learn each other's true role, whatever the roles are,
/// and the day goes on to the discussion at the main console. Miro's love and liking for the player rise (the more
/// with an answer) and gallery event 12 gains its pictures; once per save.
/// </summary>
public class Miro5Scenario : MiroMorningScenario
{
    public const int GalleryEvent = 12;

    protected override ulong StoryBit => saf_Dovan7Done;

    public override void SetParam(int sid)
    {
        MorningHeader(sid);
        UseText(static rs => rs.scenarioMiroText, sheet: 3, pos: 1, always: V);
        ulong scene = States(gs_MorningScene);

        // 0: the morning taken over; Miro in the player's room.
        Takeover(CloseView, atlas: null);

        // 1: what Dovan told her.
        Act(scene, label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, forceForward: true,
            select: InFirstPhase,
            scene: static s => s.Wait(0.4f).Say(2, 5, s.P, Me, N | C)
                .Wait(0.4f).Music("bgm03", 0f, 0.85f).TextWait()
                .Say(3, 0, s.P, Me, W | N)
                .Say(4, 0, s.P, Me, W | N | C)
                .Say(5, 5, s.P, Me, W | N)
                .Say(6, 0, s.P, Me, N, Me),
            after: static () => Data.gd.RegMemEvent(GalleryEvent, 2, 5, true));

        // 2, 3: the player's answer; either warms her.
        Act(scene, label: 7, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, select: AnswerInFirstPhase,
            scene: static s => s.Say(8, 5, Me, s.P, W | C).Say(9, 6, s.P, Me),
            doAfter: static (ref scenarioData _, ref actionData ad) => Answered(ad.targetP, 0.05f));
        Act(scene, label: 10, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0, select: AnswerInFirstPhase,
            scene: static s => s.Say(11, 5, Me, s.P, W | C).Say(12, 6, s.P, Me, Line.None, Me),
            doAfter: static (ref scenarioData _, ref actionData ad) => Answered(ad.targetP, 0.1f));

        // 4: the exchange in white; the main console.
        Act(scene, label: 13, needs: af_Done, forbids: ~(af_Done | Bit(2)), sets: Bit(3), clears: 0, select: InFirstPhase,
            scene: static s =>
            {
                string role = MiroRoleName(s.P);
                int miro = s.P;
                s.Say(14, 1, s.P, Me, W | N, Me)
                    .Wait(0.05f, false).FadeMusic(-1f, 0f, 0.4f, true)
                    .CrossFade(SceneLayers, 30, 0.6f, 0, wait: false, removeFrom: true)
                    .UnloadPlace().LoadPlace(Console).Wait(0.4f).WaitLoad()
                    .Se("se_hikaruball")
                    .WhiteIn(SceneKit.PlaceCover, 0.4f, endFrame: true, now: () => SceneKit.ExchangeRolesNow(Data.gd, miro))
                    .WaitFade(true, true, 30)
                    .DialogWith(15, 2, role)
                    .Step(static _ =>
                    {
                        var sp = Data.sp;
                        if (sp is null) return true;
                        sp.SetScreen(Setting.Screen.s_BG, 0, true);
                        sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                        sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                        return true;
                    }, ScriptParser.Script.EndAtOnce, endFrame: true)
                    .CrossFade(WhiteCover, SceneKit.PlaceName, 1f, 6, wait: false, removeFrom: true)
                    .Wait(0.4f).Music("bgm01", 1f, 1f)
                    .WaitFade(true, true, SceneKit.PlaceName);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                if (gd.IsSeat(sd.mainP))
                {
                    gd.ChangeLove(sd.mainP, Me, 0.05f);
                    gd.ChangeFriend(sd.mainP, Me, 1f, false);
                }
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: static () => Data.gd.SetState(gs_Discussion));
    }

    private static void Answered(int miro, float love)
    {
        var gd = Data.gd;
        gd.RegMemEvent(GalleryEvent, 2, 6, true);
        if (gd.IsSeat(miro)) gd.ChangeLove(miro, Me, love);
    }

    private static readonly uint[] SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, WhiteCover = { SceneKit.PlaceCover };
}
