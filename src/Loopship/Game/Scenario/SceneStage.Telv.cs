using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Telvari's events.
public sealed partial class SceneStage
{
    /// <summary>
    /// Telvari's first event: eight seats with Telvari (14) and Nirel (12) on the crew, fond of each other (each
    /// friendship <paramref name="friend"/>, the other way <paramref name="back"/>). Nightfall of day 2; the player walks
    /// into the lobby.
    /// </summary>
    private static SceneStage TelvFirst(float friend = 0.5f, float back = 0.5f) => new()
    {
        ScenarioClass = "Telv1Scenario",
        Cast = [0, 11, 14, 12, 3, 9, 1, 4],
        Roles = [(14, Y.y_Murabito), (12, Y.y_Murabito), (0, Y.y_Murabito), (4, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = gd =>
        {
            int telv = gd.personFromId[14], nirel = gd.personFromId[12];
            gd.chara[telv].friendship[nirel] = friend;
            gd.chara[nirel].friendship[telv] = back;
            gd.chara[telv].scenarioRes = 1f;
            gd.chara[nirel].scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(15),
        },
        EndState = GameData.gs_SelectEngineer,
    };
}
