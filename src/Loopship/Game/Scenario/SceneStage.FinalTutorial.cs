using Loopship.Game.State;

namespace Loopship.Game.Scenario;

// The stages of the last tutorial loop, the first after the bug's introduction.
public sealed partial class SceneStage
{
    /// <summary>
    /// The story marks a save holds when the bug has just been introduced: the fifth loop's marks, every role introduced (bits 1 to 8),
    /// the player's room and the character events open.
    /// </summary>
    public const ulong StoryByBug = StoryByLoop5 | GameData.saf_MyRoomOpen | GameData.saf_EventsOpen
                                    | 0x1FEUL;

    /// <summary>
    /// The first loop set up after the bug's introduction (loop <paramref name="loop"/>, which no numbered tutorial owns):
    /// the scenario casts its fifteen itself; the stage plays on to <paramref name="endState"/>.
    /// </summary>
    private static SceneStage AfterBugSetUp(int loop, int endState) => new()
    {
        ScenarioClass = "TutorialAfterBugScenario",
        Loop = loop,
        Day = 1,
        State = GameData.gs_MakeLoop,
        SceAllFlg = StoryByBug,
        Aim = false,
        EndState = endState,
    };
}
