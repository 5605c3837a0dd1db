using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Miro's events.
public sealed partial class SceneStage
{
    private static readonly Dictionary<string, Func<SceneStage>> s_miro = new(StringComparer.Ordinal)
    {
        ["Miro1Scenario"] = MiroFirst,
        ["Miro10Scenario"] = () => MiroTenth(refusedToday: false),
        ["Miro10Scenario:refused"] = () => MiroTenth(refusedToday: true),
    };

    /// <summary>
    /// Miro's first event: eight seats with Miro (11), Iko (2) and Drethmoor (5) on the crew, the Kelmir Calder; the
    /// player and the three publicly believe in and trust one another, Iko has grown enough to exaggerate, Drethmoor
    /// trusts Miro. Nightfall of day 2; the player walks into the dining room.
    /// </summary>
    private static SceneStage MiroFirst() => new()
    {
        ScenarioClass = "Miro1Scenario",
        Cast = [0, 11, 2, 5, 1, 3, 8, 9],
        Roles = [(11, Y.y_Murabito), (2, Y.y_Murabito), (5, Y.y_Murabito), (0, Y.y_Murabito), (9, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int miro = gd.personFromId[11], iko = gd.personFromId[2], dreth = gd.personFromId[5];
            TrustAmong(gd, [0, miro, iko, dreth], withSelf: false);
            var i = gd.chara[iko];
            i.kelm = 0.9f;
            gd.CalKelm(iko);
            i.scenarioRes = 1f;
            gd.chara[miro].scenarioRes = 1f;
            gd.chara[miro].friendship[0] = 0.2f;
            gd.chara[dreth].i_trust[miro] = 0.6f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(7),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Miro's tenth event: eight seats with Miro (11) and Iko (2) on the crew, the Kelmir Calder; Iko's first event
    /// played, or (with <paramref name="refusedToday"/>) only the day's turned-down request between the player and Iko.
    /// Nightfall of day 2; the player walks into the lobby.
    /// </summary>
    private static SceneStage MiroTenth(bool refusedToday) => new()
    {
        ScenarioClass = "Miro10Scenario",
        Cast = [0, 11, 2, 5, 1, 3, 8, 9],
        Roles = [(11, Y.y_Murabito), (2, Y.y_Murabito), (0, Y.y_Murabito), (9, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | (refusedToday ? 0UL : GameData.saf_Iko1Done),
        SceFlg = refusedToday ? GameData.sf_IkoOfferTurnedDown : 0UL,
        Prepare = static gd =>
        {
            int miro = gd.personFromId[11];
            gd.chara[miro].scenarioRes = 1f;
            gd.chara[miro].friendship[0] = 0.2f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(15),
        },
        EndState = GameData.gs_SelectEngineer,
    };
}
