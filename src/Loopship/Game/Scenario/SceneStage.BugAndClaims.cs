using Loopship.Core;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of the late tutorials: Miro's night talk on the role claim, the tips of the ordinary discussion and the
// loop in which the player first plays the bug.
public sealed partial class SceneStage
{
    private static readonly Dictionary<string, Func<SceneStage>> s_late = new(StringComparer.Ordinal)
    {
        ["TutorialNanoriScenario"] = () => ClaimTalkNight(6, Y.y_Murabito, Y.y_Murabito),
        ["TutorialNanoriScenario:loop5"] = () => ClaimTalkNight(5, Y.y_Murabito, Y.y_Murabito),
        ["TutorialNanoriScenario:miro-kelmir"] = () => ClaimTalkNight(6, Y.y_Ravud, Y.y_Murabito),
        ["TutorialNanoriScenario:engineer"] = () => ClaimTalkNight(8, Y.y_Murabito, Y.y_Uranai),
        ["TutorialNanoriScenario:adherent"] = () => ClaimTalkNight(8, Y.y_Murabito, Y.y_Kyojin),
    };

    /// <summary>The seven of a late ordinary loop by character id: the player, Miro, Vesa, Iko, Dovan, Fenna and Drethmoor.</summary>
    private static readonly int[] ClaimTalkCast = [0, 11, 1, 2, 3, 4, 5];

    /// <summary>
    /// The first night of an ordinary loop <paramref name="loop"/> of seven: Miro holds <paramref name="miro"/> and the
    /// player <paramref name="player"/>; of the others Vesa is the engineer (or crew when the player holds that role),
    /// Fenna the guardian angel, Iko and Dovan the Kelmir (Dovan the AC adherent's place goes to the player when the
    /// player is one). The talk is not open yet: it opens, if it may, at the night's selection. Nightfall goes into free
    /// time, where the player walks to a place where someone waits once the move map stands.
    /// </summary>
    private static SceneStage ClaimTalkNight(int loop, Y miro, Y player)
    {
        var roles = new List<(int, Y)> { (0, player), (11, miro), (4, Y.y_Kari), (5, Y.y_Murabito) };
        roles.Add((1, player == Y.y_Uranai ? Y.y_Murabito : Y.y_Uranai));
        roles.Add((2, miro == Y.y_Ravud ? Y.y_Murabito : Y.y_Ravud));
        roles.Add((3, Y.y_Ravud));
        var counts = new List<(Y, int)> { (Y.y_Uranai, 1), (Y.y_Kari, 1), (Y.y_Ravud, 2) };
        if (player == Y.y_Kyojin) counts.Add((Y.y_Kyojin, 1));
        return new SceneStage
        {
            ScenarioClass = "TutorialNanoriScenario",
            Loop = loop,
            Cast = ClaimTalkCast,
            Roles = [.. roles],
            RoleCounts = [.. counts],
            Day = 1,
            State = GameData.gs_Night,
            SceAllFlg = StoryByLoop5 | GameData.saf_MyRoomOpen,
            Moves = { [GameData.gs_Night] = NightIntoFreeTime, [GameData.gs_FreeTime] = MapToATalk },
        };
    }
}
