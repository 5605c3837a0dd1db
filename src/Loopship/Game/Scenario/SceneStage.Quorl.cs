using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Quorl's events.
public sealed partial class SceneStage
{
    private static readonly Dictionary<string, Func<SceneStage>> s_quorl = new(StringComparer.Ordinal)
    {
        ["Quorl2Scenario"] = QuorlSecond,
    };

    /// <summary>
    /// Quorl's second event: eight seats with Quorl (7), Fenna (4), Pyrel (8) and Dovan (3) on the crew, the Kelmir
    /// Calder (9) and a bug among the rest; the loops with a bug behind the player and two gone in one night seen; the
    /// player and the three publicly believe in and trust one another. Nightfall of day 2; the player walks into the
    /// dining room.
    /// </summary>
    private static SceneStage QuorlSecond() => new()
    {
        ScenarioClass = "Quorl2Scenario",
        Cast = [0, 7, 4, 8, 3, 1, 2, 9],
        Roles = [(7, Y.y_Murabito), (4, Y.y_Murabito), (8, Y.y_Murabito), (0, Y.y_Murabito), (9, Y.y_Ravud), (2, Y.y_Fox)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1), (Y.y_Fox, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone | GameData.saf_TwoGoneHintDone,
        Prepare = static gd =>
        {
            int quorl = gd.personFromId[7], fenna = gd.personFromId[4], pyrel = gd.personFromId[8];
            TrustAmong(gd, [0, quorl, fenna, pyrel], withSelf: false);
            gd.chara[quorl].scenarioRes = 1f;
            gd.chara[fenna].scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(7),
        },
        EndState = GameData.gs_SelectEngineer,
    };
}
