using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Iko's events.
public sealed partial class SceneStage
{
    /// <summary>
    /// Iko's second event: eight seats with Miro (11), Iko (2) and Drethmoor (5) on the crew, the Kelmir Calder; the
    /// player can exaggerate, Miro has grown enough to counter-attack and likes the player (0.3), Drethmoor trusts Miro,
    /// and the player and the three publicly believe in and trust one another. Nightfall of day 2; the player walks
    /// into the dining room.
    /// </summary>
    private static SceneStage IkoSecond() => new()
    {
        ScenarioClass = "Iko2Scenario",
        Cast = [0, 11, 2, 5, 1, 3, 8, 9],
        Roles = [(11, Y.y_Murabito), (2, Y.y_Murabito), (5, Y.y_Murabito), (0, Y.y_Murabito), (9, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int miro = gd.personFromId[11], iko = gd.personFromId[2], dreth = gd.personFromId[5];
            TrustAmong(gd, [0, miro, iko, dreth], withSelf: false);
            gd.chara[0].allFlg |= 1UL << (int)Loopship.Core.Setting.SkillList.sk_Perform_Kyakushoku;
            var m = gd.chara[miro];
            m.kelm = 1f;
            gd.CalKelm(miro);
            m.scenarioRes = 1f;
            m.friendship[0] = 0.3f;
            gd.chara[iko].scenarioRes = 1f;
            gd.chara[dreth].i_trust[miro] = 0.6f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(7),
        },
        EndState = GameData.gs_SelectEngineer,
    };
}
