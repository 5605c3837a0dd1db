using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Pyrel's later events.
public sealed partial class SceneStage
{
    /// <summary>
    /// Pyrel's second event: eight seats with Pyrel (8) on the crew, the bug's story played; Pyrel likes and trusts
    /// the player. Nightfall of day 2; the player walks into the shower room.
    /// </summary>
    private static SceneStage PyrelSecond() => new()
    {
        ScenarioClass = "Pyrel2Scenario",
        Cast = [0, 11, 8, 3, 9, 1, 6, 4],
        Roles = [(8, Y.y_Murabito), (0, Y.y_Murabito), (4, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Prepare = static gd =>
        {
            var pyrel = gd.chara[gd.personFromId[8]];
            pyrel.friendship[0] = 0.6f;
            pyrel.i_trust[0] = 0.6f;
            pyrel.scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(18),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Pyrel's fourth event: eight seats with Pyrel (8) and Iko (2) on the crew and the player in
    /// <paramref name="player"/>'s role; Pyrel is unsure of both the player and Iko. Nightfall of day 2; the player walks
    /// into the dining room.
    /// </summary>
    private static SceneStage PyrelFourth(Y player) => new()
    {
        ScenarioClass = "Pyrel4Scenario",
        Cast = [0, 11, 8, 2, 3, 9, 1, 4],
        Roles = [(8, Y.y_Murabito), (2, Y.y_Murabito), (0, player)],
        RoleCounts = player switch
        {
            Y.y_Kyojin => [(Y.y_Uranai, 1), (Y.y_Kyojin, 1), (Y.y_Ravud, 1)],
            Y.y_Fox => [(Y.y_Uranai, 1), (Y.y_Fox, 1), (Y.y_Ravud, 1)],
            _ => [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        },
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int p = gd.personFromId[8], iko = gd.personFromId[2];
            var pyrel = gd.chara[p];
            pyrel.i_rate[0] = 0.5f;
            pyrel.i_rate[iko] = 0.5f;
            pyrel.scenarioRes = 1f;
            gd.chara[iko].scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(7),
        },
        EndState = GameData.gs_SelectEngineer,
    };
}
