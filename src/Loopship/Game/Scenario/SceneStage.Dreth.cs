using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Drethmoor's events.
public sealed partial class SceneStage
{
    /// <summary>
    /// Drethmoor's first event: eight seats with Iko (2), Dovan (3), Drethmoor (5) and Quorl (7) on the crew, the
    /// Kelmir Ardo; Drethmoor has grown enough to seek agreement, and the player and the four publicly believe in and
    /// trust one another. Nightfall of day 2; the player walks into the lobby.
    /// </summary>
    private static SceneStage DrethFirst() => new()
    {
        ScenarioClass = "Dreth1Scenario",
        Cast = [0, 11, 2, 3, 5, 7, 10, 1],
        Roles = [(2, Y.y_Murabito), (3, Y.y_Murabito), (5, Y.y_Murabito), (7, Y.y_Murabito), (0, Y.y_Murabito),
            (10, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int iko = gd.personFromId[2], dovan = gd.personFromId[3], dreth = gd.personFromId[5], quorl = gd.personFromId[7];
            TrustAmong(gd, [0, iko, dovan, dreth, quorl], withSelf: false);
            var d = gd.chara[dreth];
            d.kelm = 1f;
            gd.CalKelm(dreth);
            d.friendship[0] = 0.5f;
            d.scenarioRes = 1f;
            gd.chara[dovan].scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(15),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Drethmoor's third event: eight seats with Drethmoor (5) on the crew, the Kelmir Ardo; the player knows his special
    /// note 1, and he likes (0.5) and trusts (0.8) the player. Nightfall of day 2; the player walks into the shower room.
    /// </summary>
    private static SceneStage DrethThird() => new()
    {
        ScenarioClass = "Dreth3Scenario",
        Cast = [0, 11, 5, 2, 3, 7, 10, 1],
        Roles = [(5, Y.y_Murabito), (0, Y.y_Murabito), (10, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            var d = gd.chara[gd.personFromId[5]];
            d.allFlg |= 1UL << 1;
            d.friendship[0] = 0.5f;
            d.i_trust[0] = 0.8f;
            d.scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(18),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Drethmoor's fourth event: loop 30, nine seats with Dovan (3), Drethmoor (5) and LuNet (13) on the crew, the
    /// Kelmir Ardo, Vesa attacked in the night before; the player and the three publicly believe in and trust one
    /// another and themselves; Miro's talk on the role claim (a loop-six lesson) long given. Nightfall of day 2; the
    /// player walks into the dining room.
    /// </summary>
    private static SceneStage DrethFourth() => new()
    {
        ScenarioClass = "Dreth4Scenario",
        Loop = 30,
        CompletedBefore = [56],
        Cast = [0, 11, 5, 3, 13, 2, 7, 10, 1],
        Roles = [(5, Y.y_Murabito), (3, Y.y_Murabito), (13, Y.y_Murabito), (0, Y.y_Murabito), (10, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int dovan = gd.personFromId[3], dreth = gd.personFromId[5], lunet = gd.personFromId[13];
            int vesa = gd.personFromId[1];
            gd.chara[vesa].doa = (int)Loopship.Core.Setting.Doa.doa_Kamare;
            gd.baseData.deadList[vesa] = (byte)(gd.baseData.day - 1);
            gd.RemakePeopleFlg();
            Loopship.Game.Rules.Ravud.MakeYakuAliveNum(gd);
            TrustAmong(gd, [0, dovan, dreth, lunet], withSelf: true);
            gd.chara[dreth].friendship[0] = 0.4f;
            gd.chara[dreth].scenarioRes = 1f;
            gd.chara[dovan].scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(7),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Drethmoor's fifth event: eight seats with Fenna (4) and Drethmoor (5) on the crew, the Kelmir Ardo; the player
    /// knows Fenna's special note 2; Drethmoor likes (0.3) and publicly trusts (0.6) the player, likes (0.3) and trusts
    /// (0.6) Fenna, and she likes (0.2) and trusts (0.6) him. Nightfall of day 2; the player walks into the dining room.
    /// </summary>
    private static SceneStage DrethFifth() => new()
    {
        ScenarioClass = "Dreth5Scenario",
        Cast = [0, 11, 5, 4, 2, 3, 10, 1],
        Roles = [(5, Y.y_Murabito), (4, Y.y_Murabito), (0, Y.y_Murabito), (10, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int dreth = gd.personFromId[5], fenna = gd.personFromId[4];
            var d = gd.chara[dreth];
            var f = gd.chara[fenna];
            f.allFlg |= 1UL << 2;
            d.friendship[0] = 0.3f;
            d.p_trust[0] = 0.6f;
            d.friendship[fenna] = 0.3f;
            d.i_trust[fenna] = 0.6f;
            f.friendship[dreth] = 0.2f;
            f.i_trust[dreth] = 0.6f;
            d.scenarioRes = 1f;
            f.scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(7),
        },
        EndState = GameData.gs_SelectEngineer,
    };
}
