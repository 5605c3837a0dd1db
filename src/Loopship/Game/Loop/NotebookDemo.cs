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
    public const string PlayerName = LoopDemo.PlayerName;

    /// <summary>
    /// Builds the loop once the title is up; true when it has (call each frame until then). With
    /// <paramref name="normalEndingCleared"/> (the hosts' <c>--demo menu</c>) the options count the normal ending as
    /// seen, so the game menu's first entry opens the snapshot list instead of the restart question. With
    /// <paramref name="ownRoom"/> (the hosts' <c>--demo room</c>) the player's own room is open on the map, where the
    /// cursor starts, its first-visit hint taken as seen, and the player holds the experience of three raises.
    /// </summary>
    public static bool TryStart(Application app, bool normalEndingCleared = false, bool ownRoom = false)
    {
        string name = ownRoom ? Loopship.Core.Platform.HostOptions.RoomDemoName
            : normalEndingCleared ? Loopship.Core.Platform.HostOptions.MenuDemoName : "notebook";
        if (!LoopDemo.TryNewSlot(app, name, out var gd)) return false;
        if (gd is null) return true;
        gd.pf_clearNormal = normalEndingCleared || gd.pf_clearNormal;
        Prepare(gd, ownRoom ? GameData.saf_MyRoomOpen | GameData.saf_RoomHintShown : 0);
        if (ownRoom && app.m_resourceManager.m_config is { } config)
        {
            var img = gd.baseData;
            img.pellExp = 0;
            for (int lv = img.pellLv; lv < img.pellLv + 3; lv++) img.pellExp += (uint)Math.Max(0, config.GetNeedExp(lv));
        }
        ScenarioEngine.MyStart();
        return true;
    }

    /// <summary>
    /// The demo's store over a slot just made: the player named as the set-up names them, the move map's hints taken
    /// as seen, and the late loop built (see <see cref="LateLoop.Build"/> for the flags and the stop).
    /// </summary>
    public static LateLoop Prepare(GameData gd, ulong storyFlags = 0, bool untilNight = true)
    {
        LoopDemo.NamePlayer(gd);
        return LateLoop.Build(gd, storyFlags | GameData.saf_MoveEventHintShown | GameData.saf_MoveRoomHintShown, untilNight);
    }
}
