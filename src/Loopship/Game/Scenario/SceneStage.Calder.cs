using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Calder's events.
public sealed partial class SceneStage
{
    /// <summary>
    /// Calder's first event: eight seats in the save's fiftieth loop (<paramref name="loop"/>), after the bug's story,
    /// with Calder (9) and Iko (2) on the crew and the Kelmir Drethmoor; Calder likes and trusts the player and is fond
    /// of Iko, grown enough to block objections. Nightfall of day 2; the player walks into Calder's private room.
    /// </summary>
    private static SceneStage CalderFirst(int loop = 50) => new()
    {
        ScenarioClass = "Calder1Scenario",
        Loop = loop,
        Cast = [0, 11, 9, 2, 3, 5, 7, 1],
        Roles = [(9, Y.y_Murabito), (2, Y.y_Murabito), (0, Y.y_Murabito), (5, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        // Miro's once-per-save talk on the role claim has been given: in a late loop it would take this free time.
        CompletedBefore = [56],
        Prepare = static gd =>
        {
            int calder = gd.personFromId[9], iko = gd.personFromId[2];
            var c = gd.chara[calder];
            c.friendship[0] = 0.6f;
            c.i_trust[0] = 0.7f;
            c.friendship[iko] = 0.5f;
            c.scenarioRes = 1f;
            // grown enough to block objections
            c.kelm = 1f;
            gd.CalKelm(calder);
            gd.chara[iko].scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(28),
        },
        EndState = GameData.gs_SelectEngineer,
    };
}
