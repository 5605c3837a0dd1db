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
