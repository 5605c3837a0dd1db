using Loopship.Core;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of the true ending in the first loop: a new game after a normal ending (with the story's mark or
// without, with the kept name or without), and the route's discussion and vote scene met part way.
public sealed partial class SceneStage
{
    /// <summary>The name the stages' options keep from the normal ending (another than the new game's player's).</summary>
    public const string KeptName = "Aster";

    /// <summary>Sets the options' record of a normal ending: reached or not, its story mark and the name kept then.</summary>
    public static void KeepNormalEnding(GameData gd, bool reached, bool mark, string name)
    {
        gd.pf_clearNormal = reached;
        gd.pf_clearType = mark;
        gd.clearName = name;
    }

    /// <summary>
    /// A new game's first loop from its set-up, with the options as the normal ending left them (or not): the first
    /// morning offers the true ending's command when they keep the ending and a name. The stage plays on.
    /// </summary>
    private static SceneStage TrueEndingFromSetUp(bool reached, bool mark, string name) => new()
    {
        ScenarioClass = "TutorialLoop1Scenario",
        Loop = 1,
        Day = 1,
        State = GameData.gs_MakeLoop,
        Aim = false,
        Prepare = gd => KeepNormalEnding(gd, reached, mark, name),
        EndState = -1,
    };

    /// <summary>
    /// A new game's first morning after the normal ending (with the story's mark or without) met at Miro's first
    /// words: the first loop's five cast, the scenario's record as the cast left it, and the morning's first cycle
    /// part way, the opening picture laid by the scenario's own phase end and Miro's first words played by its own
    /// action, so that the first answer's commands and the extra one are offered at once. The stage plays on.
    /// </summary>
    private static SceneStage TrueEndingMorning(bool mark) => new()
    {
        ScenarioClass = "TutorialLoop1Scenario",
        Loop = 1,
        Cast = [0, 11, 1, 2, 3],
        Roles = [(0, Y.y_Murabito), (11, Y.y_Murabito), (1, Y.y_Murabito), (2, Y.y_Ravud), (3, Y.y_Murabito)],
        RoleCounts = [(Y.y_Ravud, 1)],
        Day = 1,
        State = GameData.gs_MorningScene,
        Phase = 0,
        Aim = false,
        Prepare = gd =>
        {
            KeepNormalEnding(gd, true, mark, KeptName);
            OpenCast(gd, "TutorialLoop1Scenario", gd.personFromId[11], gd.personFromId[2], 0x800);
            gd.setBias = true;
        },
        PartWay = gd =>
        {
            int record = gd.sceOn.FindIndex(r => r.id == IdOf("TutorialLoop1Scenario"));
            if (record < 0) throw new InvalidOperationException("the first loop's record is not open");
            int miro = gd.sceOn[record].mainP;
            // The morning's step into the scene ends its phase with the opening picture; the scene's cycle then
            // starts afresh (the step's own go-ahead was spent on the first words).
            var step = Data.Scenario[gd.sceOn[record].id].actions[1];
            var sd = gd.sceOn[record];
            var none = new GameData.actionData { scenarioNum = record, id = 1, mainP = -1, targetP = -1 };
            step.FinAtHere(ref sd, ref none);
            gd.sceOn[record] = sd;
            gd.stateChanged = false;
            gd.forwardNext = false;
            PlayedBefore(gd, record, 2, miro, 0);
        },
        EndState = -1,
    };

    /// <summary>
    /// Action <paramref name="action"/> of the open record <paramref name="record"/> played as the engine plays a chosen
    /// one: its work and scene queued, the chain word moved on, the engine held until the scene has played and the
    /// action then recorded among the cycle's actions done (its after-work waits for the cycle's end as the engine's
    /// does).
    /// </summary>
    private static void PlayedBefore(GameData gd, int record, int action, int main, int target)
    {
        var act = Data.Scenario[gd.sceOn[record].id].actions[action];
        var ad = new GameData.actionData { scenarioNum = record, id = action, mainP = main, targetP = target };
        if (gd.actionsDid.Count == 0)
        {
            gd.targetP_old = gd.targetP;
            gd.targetP = target;
            gd.mainP = main;
        }
        var sd = gd.sceOn[record];
        act.DoIt(ref sd, ref ad);
        gd.sceOn[record] = sd;
        gd.actionFlg = (gd.actionFlg | act.changedActionFlg) & ~act.reduceActionFlg;
        // The engine holds while the scene plays and takes the action as done once it has.
        gd.seState = GameData.ScenarioState.ss_doing;
        Data.sp!.AddScript(_ =>
        {
            gd.actionsDid.Add(ad);
            gd.seState = GameData.ScenarioState.ss_finished;
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
    }

    /// <summary>
    /// The route met part way: the first loop's five on day 1, the scenario's record cast and on the route, the day's
    /// discussion at <paramref name="phase"/>, or with <paramref name="voteScene"/> the vote scene held by the record
    /// (the black cover the discussion leaves is the scene's to lift). The stage plays on.
    /// </summary>
    private static SceneStage TrueEndingLater(int phase, bool voteScene) => new()
    {
        ScenarioClass = "TutorialLoop1Scenario",
        Loop = 1,
        Cast = [0, 11, 1, 2, 3],
        Roles = [(0, Y.y_Murabito), (11, Y.y_Murabito), (1, Y.y_Murabito), (2, Y.y_Ravud), (3, Y.y_Murabito)],
        RoleCounts = [(Y.y_Ravud, 1)],
        Day = 1,
        State = voteScene ? GameData.gs_VoteScene : GameData.gs_Discussion,
        Phase = phase,
        Aim = false,
        Prepare = gd =>
        {
            KeepNormalEnding(gd, true, true, KeptName);
            int miro = gd.personFromId[11], iko = gd.personFromId[2];
            OpenCast(gd, "TutorialLoop1Scenario", miro, iko, 0x800 | 0x40);
            gd.baseData.place = 5;
            if (voteScene)
            {
                gd.baseData.sce_flg |= GameData.sf_IkoUnmasked;
                gd.SetState(GameData.gs_VoteScene);
                var sd = gd.sceOn[^1];
                gd.SetState(GameData.gs_VoteScene, ref sd);
                gd.sceOn[^1] = sd;
            }
            gd.setBias = true;
            // The scene as the route leaves it: the main console with everyone, the message window; in the vote scene
            // under the black cover the discussion's end put up.
            if (Data.sp is { } sp)
            {
                sp.LoadPlace(5, true);
                sp.WaitLoad();
                sp.AddScript(_ =>
                {
                    sp.SetScreen(Setting.Screen.s_BG, 0, true);
                    sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                    sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                    if (voteScene) sp.SetColorScreen(0x000000FFu, 30);
                    return true;
                }, ScriptParser.Script.EndAtOnce, false);
            }
        },
        EndState = -1,
    };
}
