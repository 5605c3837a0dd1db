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
}
