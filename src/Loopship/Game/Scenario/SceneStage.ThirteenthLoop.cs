using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of the thirteenth tutorial loop.
public sealed partial class SceneStage
{
    /// <summary>All fifteen by character id, as the thirteenth loop's scenario casts them.</summary>
    private static readonly int[] FifteenAboard = [0, 11, 1, 2, 3, 4, 5, 6, 8, 10, 14, 12, 13, 7, 9];

    /// <summary>The thirteenth loop from its set-up: the scenario prepares the set-up screen; the stage ends at <paramref name="endState"/>.</summary>
    private static SceneStage ThirteenthLoopSetUp(int endState) => new()
    {
        ScenarioClass = "TutorialLoop17Scenario",
        Loop = 13,
        Day = 1,
        State = GameData.gs_MakeLoop,
        SceAllFlg = StoryByLoop12,
        Aim = false,
        EndState = endState,
    };

    /// <summary>
    /// The thirteenth loop at nightfall of day 1 as its deal and claims leave it: the player crew, Iko, Dovan and
    /// Telvari the Kelmir, Vesa the engineer, Ardo the doctor, Fenna the guardian angel, Wylo the adherent, Quorl and
    /// Calder the stay-behind pair, both claimed. The scenario is open with Nirel its main person and Quorl its target,
    /// the claims over. Nightfall goes into free time.
    /// </summary>
    private static SceneStage ThirteenthLoopNight() => new()
    {
        ScenarioClass = "TutorialLoop17Scenario",
        Loop = 13,
        Cast = FifteenAboard,
        Roles = [(0, Y.y_Murabito), (11, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud), (3, Y.y_Ravud), (4, Y.y_Kari),
                 (5, Y.y_Murabito), (6, Y.y_Kyojin), (8, Y.y_Murabito), (10, Y.y_Reibai), (14, Y.y_Ravud), (12, Y.y_Murabito),
                 (13, Y.y_Murabito), (7, Y.y_Lover), (9, Y.y_Lover)],
        RoleCounts = [(Y.y_Ravud, 3), (Y.y_Uranai, 1), (Y.y_Kari, 1), (Y.y_Kyojin, 1), (Y.y_Reibai, 1), (Y.y_Lover, 2)],
        Day = 1,
        State = GameData.gs_Night,
        SceAllFlg = StoryByLoop12 | (1UL << (int)Y.y_Lover),
        Aim = false,
        Prepare = gd =>
        {
            foreach (int id in new[] { 7, 9 }) gd.chara[gd.personFromId[id]].p_yaku = (int)Y.y_Lover;
            gd.RemakePeopleFlg();
            OpenTutorial(gd, "TutorialLoop17Scenario", gd.personFromId[12], gd.personFromId[7],
                (ushort)(ScenarioContents.sof_Setup | 0x1000));
            gd.setBias = true;
        },
        Moves = { [GameData.gs_Night] = NightIntoFreeTime },
        EndState = GameData.gs_SelectEngineer,
    };
}
