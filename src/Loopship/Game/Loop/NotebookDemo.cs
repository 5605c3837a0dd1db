using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Game.Loop;

/// <summary>
/// The hosts' <c>--demo notebook</c>: once the start-up has reached the title, a new game in slot 0 of the data
/// directory holds the late fifteen-person loop (<see cref="LateLoop"/>) at day 4's nightfall, and the engine plays on
/// into the night's free time, where the move map stands and the Data key (A) opens the notebook
/// (tools/demo/notebook.input walks its pages).
/// </summary>
public static class NotebookDemo
{
    public const string Name = Loopship.Core.Platform.HostOptions.NotebookDemoName;

    /// <summary>The player's name in the demo's slot.</summary>
    public const string PlayerName = "Ada";

    /// <summary>Builds the loop once the title is up; true when it has (call each frame until then).</summary>
    public static bool TryStart(Application app)
    {
        var sp = app.m_scriptParser;
        if (sp is null || !app.m_initialized || app.StartupTask is not null || sp.scriptQueue.Count > 0) return false;
        if (!app.m_frontBuffer.ContainsKey(0)) return false; // the title is not up yet
        var sdm = app.m_gameLogManager.m_saveDataManager;
        if (!sdm.CreateNewSlot(0))
        {
            DevLog.Write("--demo notebook: slot 0 could not be created");
            return true;
        }
        sp.RemoveAllScreen();
        app.m_resourceManager.LoadGameSceneData();
        Prepare(sdm.m_gameData);
        ScenarioEngine.MyStart();
        return true;
    }

    /// <summary>
    /// The demo's store over a slot just made: the player named as the set-up names them, the move map's hints taken
    /// as seen, and the late loop built (see <see cref="LateLoop.Build"/> for the flags and the stop).
    /// </summary>
    public static LateLoop Prepare(GameData gd, ulong storyFlags = 0, bool untilNight = true)
    {
        gd.pellName = PlayerName;
        Data.Chara[0].name = PlayerName;
        return LateLoop.Build(gd, storyFlags | GameData.saf_MoveEventHintShown | GameData.saf_MoveRoomHintShown, untilNight);
    }
}
