using Loopship.Core;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of the third and fourth tutorial loops.
public sealed partial class SceneStage
{
    /// <summary>The seven of the third and fourth loops by character id: the player, Miro, Vesa, Iko, Dovan, Fenna, Drethmoor.</summary>
    private static readonly int[] SevenAboard = [0, 11, 1, 2, 3, 4, 5];

    /// <summary>The third loop from its set-up: the scenario casts its seven itself; the stage ends at the discussion.</summary>
    private static SceneStage ThirdLoopMorning() => new()
    {
        ScenarioClass = "TutorialLoop3Scenario",
        Loop = 3,
        Day = 1,
        State = GameData.gs_MakeLoop,
        Aim = false,
        EndState = GameData.gs_Discussion,
    };

    /// <summary>
    /// The third loop at nightfall of day 1 as its cast leaves it: Vesa the engineer, Iko and Dovan the Kelmir, the
    /// characters <paramref name="frozen"/> put into cold sleep by the day's vote; the scenario open with Fenna its main
    /// person and Drethmoor its target. Nightfall goes into free time; on the move map the player walks to the first
    /// place a person holds (a talk), and the stage ends at the night's choices.
    /// </summary>
    private static SceneStage ThirdLoopNight(params int[] frozen) => new()
    {
        ScenarioClass = "TutorialLoop3Scenario",
        Loop = 3,
        Cast = SevenAboard,
        Roles = [(0, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud), (3, Y.y_Ravud), (11, Y.y_Murabito), (4, Y.y_Murabito),
                 (5, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)],
        Day = 1,
        State = GameData.gs_Night,
        Aim = false,
        Prepare = gd =>
        {
            foreach (int id in frozen)
            {
                int seat = gd.personFromId[id];
                gd.chara[seat].doa = (int)Setting.Doa.doa_Shokei;
                gd.baseData.shokeiList[seat] = 0;
            }
            gd.RemakePeopleFlg();
            OpenTutorial(gd, "TutorialLoop3Scenario", gd.personFromId[4], gd.personFromId[5], 0x800);
            gd.setBias = true;
        },
        Moves = { [GameData.gs_Night] = NightIntoFreeTime, [GameData.gs_FreeTimeScene] = MapToATalk },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// The fourth loop from its set-up: the scenario casts its seven itself; the stage ends at <paramref name="endState"/>
    /// (-1: it plays on into the day).
    /// </summary>
    private static SceneStage FourthLoopSetUp(int endState) => new()
    {
        ScenarioClass = "TutorialLoop4Scenario",
        Loop = 4,
        Day = 1,
        State = GameData.gs_MakeLoop,
        Aim = false,
        EndState = endState,
    };

    /// <summary>
    /// The fourth loop as its cast leaves it on <paramref name="day"/> in <paramref name="state"/>: the player the
    /// engineer, Fenna the guardian angel, Drethmoor crew, Iko and Dovan the Kelmir, Iko (or, with
    /// <paramref name="dovanClaims"/>, Dovan) the claimant; from day 2 the claim made and countered (the record's
    /// marks), the characters <paramref name="frozen"/> in cold sleep since day 1 and <paramref name="attacked"/> taken
    /// in the first night. The scenario is open with Fenna its main person and the claimant its target.
    /// </summary>
    private static SceneStage FourthLoop(int day, int state, int endState, bool dovanClaims = false, int[]? frozen = null,
        int attacked = -1) => new()
    {
        ScenarioClass = "TutorialLoop4Scenario",
        Loop = 4,
        Cast = SevenAboard,
        Roles = [(0, Y.y_Uranai), (4, Y.y_Kari), (5, Y.y_Murabito), (2, Y.y_Ravud), (3, Y.y_Ravud), (11, Y.y_Murabito),
                 (1, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Kari, 1), (Y.y_Ravud, 2)],
        Day = day,
        State = state,
        Aim = false,
        Prepare = gd =>
        {
            int claimant = gd.personFromId[dovanClaims ? 3 : 2];
            foreach (int id in frozen ?? [])
            {
                int seat = gd.personFromId[id];
                gd.chara[seat].doa = (int)Setting.Doa.doa_Shokei;
                gd.baseData.shokeiList[seat] = 0;
            }
            if (attacked >= 0)
            {
                int seat = gd.personFromId[attacked];
                gd.chara[seat].doa = (int)Setting.Doa.doa_Kamare;
                gd.baseData.deadList[seat] = 0;
                gd.deadNum = 1;
            }
            gd.RemakePeopleFlg();
            // The loop cast; from nightfall of day 1 the claim made and countered; from day 2 the first night's scene taken.
            ushort marks = 0x800;
            if (day >= 2) marks |= 0x4000;
            if (day >= 2 || state >= GameData.gs_Night)
            {
                marks |= 0x1000;
                gd.chara[claimant].p_yaku = (int)Y.y_Uranai;
                gd.chara[0].p_yaku = (int)Y.y_Uranai;
            }
            OpenTutorial(gd, "TutorialLoop4Scenario", gd.personFromId[4], claimant, marks);
            if (state == GameData.gs_Discussion) OpenAtMorning(gd, "RavudNormalScenario");
            gd.setBias = true;
        },
        Moves = { [GameData.gs_Night] = NightIntoFreeTime, [GameData.gs_FreeTime] = WalkInto(29) },
        EndState = endState,
    };

    /// <summary>
    /// Opens a tutorial loop's scenario as its cast would have left it: in the set-up state, its record's main and target
    /// persons and marks set.
    /// </summary>
    private static void OpenTutorial(GameData gd, string scenarioClass, int main, int target, ushort marks)
    {
        int sid = IdOf(scenarioClass);
        if (sid < 0) throw new InvalidOperationException(scenarioClass + " is not registered");
        gd.SetState(GameData.gs_MakeLoop);
        if (!Data.Scenario[sid].Open(gd)) throw new InvalidOperationException(scenarioClass + " did not open");
        var sd = gd.sceOn[^1];
        sd.mainP = main;
        sd.targetP = target;
        sd.flg |= marks;
        gd.sceOn[^1] = sd;
    }

    /// <summary>
    /// The player's choice on a move map standing open in a scene state: the cursor put on the first place a person holds
    /// (not the own room, not an event) and the map's own decision pressed, as a click on its button would.
    /// </summary>
    public static bool MapToATalk(GameData gd)
    {
        if (Data.sp?.m_sb.TryGetValue(100, out var scr) != true || scr is not Screens.LoopRoom.Move2Screen map || map.state != 0)
            return false;
        int pick = map.selectList.FindIndex(p => p != Screens.LoopRoom.Move2Screen.OwnRoom && (gd.placeUsed[p] & 0x80) == 0);
        if (pick < 0) return false;
        map.selectX = pick;
        map.selectTgt = map.selectList[pick];
        map.isDicision = true;
        return true;
    }
}
