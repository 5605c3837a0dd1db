using Loopship.Core;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of the twelfth tutorial loop.
public sealed partial class SceneStage
{
    /// <summary>
    /// The story marks a save holds when it reaches the twelfth loop: the fifth loop's, the player's room, and the
    /// adherent and the doctor introduced.
    /// </summary>
    public const ulong StoryByLoop12 = StoryByLoop5 | GameData.saf_MyRoomOpen | GameData.saf_AdherentIntroduced
                                       | (1UL << (int)Y.y_Reibai);

    /// <summary>The thirteen of the twelfth loop by character id, as its scenario casts them.</summary>
    private static readonly int[] ThirteenAboard = [0, 11, 1, 2, 3, 4, 5, 6, 8, 10, 14, 12, 13];

    /// <summary>The twelfth loop from its set-up: the scenario fills the set-up screen; the stage ends at <paramref name="endState"/>.</summary>
    private static SceneStage TwelfthLoopSetUp(int endState) => new()
    {
        ScenarioClass = "TutorialLoop14Scenario",
        Loop = 12,
        Day = 1,
        State = GameData.gs_MakeLoop,
        SceAllFlg = StoryByLoop12,
        Aim = false,
        EndState = endState,
    };

    /// <summary>
    /// The twelfth loop as its deal leaves it on <paramref name="day"/> in <paramref name="state"/>: the player crew,
    /// Iko and Dovan the Kelmir, Vesa the engineer, Ardo the doctor, Fenna the guardian angel, Wylo the adherent; LuNet
    /// missing, or (with <paramref name="lunetFound"/>) found on the first night and awake. The scenario is open with
    /// LuNet its main person, Nirel its counter person and Dovan (the other Kelmir) its target. Nightfall goes into free
    /// time, and the player walks from the move map to the first place a person holds.
    /// </summary>
    private static SceneStage TwelfthLoop(int day, int state, bool lunetFound, int endState) => new()
    {
        ScenarioClass = "TutorialLoop14Scenario",
        Loop = 12,
        Cast = ThirteenAboard,
        Roles = [(0, Y.y_Murabito), (11, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud), (3, Y.y_Ravud), (4, Y.y_Kari),
                 (5, Y.y_Murabito), (6, Y.y_Kyojin), (8, Y.y_Murabito), (10, Y.y_Reibai), (14, Y.y_Murabito), (12, Y.y_Murabito),
                 (13, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Reibai, 1), (Y.y_Kari, 1), (Y.y_Kyojin, 1), (Y.y_Ravud, 2)],
        Day = day,
        State = state,
        SceAllFlg = StoryByLoop12,
        Aim = false,
        Prepare = gd =>
        {
            int lunet = gd.personFromId[13];
            if (!lunetFound) gd.chara[lunet].doa = (int)Setting.Doa.doa_Fumei;
            gd.RemakePeopleFlg();
            ushort marks = ScenarioContents.sof_Setup;
            if (day >= 2 && lunetFound) marks |= 0x1000;
            OpenTutorial(gd, "TutorialLoop14Scenario", lunet, gd.personFromId[3], marks);
            var sd = gd.sceOn[^1];
            sd.counterP = gd.personFromId[12];
            gd.sceOn[^1] = sd;
            gd.setBias = true;
        },
        Moves = { [GameData.gs_Night] = NightIntoFreeTime, [GameData.gs_FreeTime] = MapToATalk },
        EndState = endState,
    };
}
