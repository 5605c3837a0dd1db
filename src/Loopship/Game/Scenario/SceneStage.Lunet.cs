using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of LuNet's events.
public sealed partial class SceneStage
{
    /// <summary>
    /// LuNet's second event: eight seats with LuNet (13), Nirel (12) and Quorl (7) on the crew and Miro's special note 1
    /// known in the save; Quorl and Nirel like each other, Nirel likes LuNet, LuNet and Nirel have the reserve for an
    /// evening. Nightfall of day 2; the player walks into the lobby.
    /// </summary>
    private static SceneStage LunetSecond(bool aim = true) => new()
    {
        ScenarioClass = "Lunet2Scenario",
        Aim = aim,
        Cast = [0, 13, 12, 7, 11, 1, 2, 5],
        Roles = [(13, Y.y_Murabito), (12, Y.y_Murabito), (7, Y.y_Murabito), (0, Y.y_Murabito), (5, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int lunet = gd.personFromId[13], nirel = gd.personFromId[12], quorl = gd.personFromId[7];
            gd.chara[quorl].friendship[nirel] = 0.4f;
            gd.chara[nirel].friendship[quorl] = 0.4f;
            gd.chara[nirel].friendship[lunet] = 0.3f;
            gd.chara[lunet].scenarioRes = 1f;
            gd.chara[nirel].scenarioRes = 1f;
            // Miro's note 1, on the seat and in the save's copy the gate reads
            gd.chara[gd.personFromId[11]].allFlg |= 1UL << 1;
            gd.baseData.s_chara_all_flg[11] |= 1UL << 1;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(15),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// LuNet's fifth event: eight seats in a loop where LuNet (13) and the player are the two Kelmir, Miro (11) aboard
    /// with his special note 1 known. The first morning; the scene ends in the discussion.
    /// </summary>
    private static SceneStage LunetFifth() => new()
    {
        ScenarioClass = "Lunet5Scenario",
        Cast = [0, 13, 11, 12, 7, 1, 2, 3],
        Roles = [(13, Y.y_Ravud), (0, Y.y_Ravud), (11, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)],
        SceAllFlg = GameData.saf_EventsOpen,
        Day = 1,
        State = GameData.gs_Morning,
        Prepare = static gd =>
        {
            gd.chara[gd.personFromId[11]].allFlg |= 1UL << 1;
            gd.chara[gd.personFromId[13]].scenarioRes = 1f;
        },
        EndState = GameData.gs_Discussion,
    };
}
