using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Game.Loop;

/// <summary>
/// The hosts' <c>--demo loop</c>: once the start-up has reached the title, a new game in slot 0 of the data directory
/// (nine people: engineer, doctor, guardian, two Kelmir and crew, those roles open in the story) enters the loop
/// set-up with the scenario engine started, so a whole loop plays under scripted input.
/// </summary>
public static class LoopDemo
{
    public const string Name = Loopship.Core.Platform.HostOptions.LoopDemoName;

    /// <summary>The player's name in the demos, which skip the set-up where a player types one.</summary>
    public const string PlayerName = "Ada";

    /// <summary>Role counts of the demo's loop, by role number.</summary>
    public static readonly int[] Roles = { 0, 1, 1, 1, 0, 4, 0, 2, 0 };

    /// <summary>The story bits that keep the optional roles (1 to 4, 6 and 8) on the set-up screen, and the loop after the bug's introduction
    /// played (a save with the bug known and that loop still to come sets up the last tutorial loop, not an ordinary one).</summary>
    public const ulong RolesOpen = (1UL << 1) | (1UL << 2) | (1UL << 3) | (1UL << 4) | (1UL << 6) | (1UL << 8)
                                | GameData.saf_AfterBugDone;

    /// <summary>
    /// The loop number the demo's loop (and the tests' set-up loops) take: one that no tutorial scenario owns, so the
    /// set-up screen plays (a new game's first loops are scripted tutorials with their own casts, up to loop 13, the
    /// bug's from loop 16 on, and the last tutorial loop the first set-up after it).
    /// </summary>
    public const ushort SetUpLoop = 14;

    /// <summary>Starts the loop once the title is up; true when it has started (call each frame until then).</summary>
    public static bool TryStart(Application app)
    {
        if (!TryNewSlot(app, "loop", out var gd)) return false;
        if (gd is null) return true;
        var img = gd.baseData;
        img.loop = Math.Max(img.loop, SetUpLoop);
        // The notebook opens from the discussion and the vote as well as from the move map.
        img.sce_all_flg |= RolesOpen | GameData.saf_DataOpen;
        int total = 0;
        for (int r = 0; r < Roles.Length; r++)
        {
            img.yakuNum[r] = (byte)Roles[r];
            total += Roles[r];
        }
        img.totalNum = (byte)total;
        gd.ClearLoop();
        gd.SetState(GameData.gs_MakeLoop);
        // The loop's start file, as a loop that begins in play writes it: a loop that repeats comes back to this set-up
        // (without it the file would still hold the new slot, a new game's first set-up).
        if (!app.m_gameLogManager.m_saveDataManager.SaveData(0)) DevLog.Write("--demo loop: the loop's start was not saved");
        ScenarioEngine.MyStart();
        return true;
    }

    /// <summary>
    /// A demo's start once the title is up: slot 0 made anew, every screen removed and the game scene's data loaded.
    /// False while the title is not up yet (call again next frame); true once done, with <paramref name="gd"/> the new
    /// slot's store, or null when the slot could not be made (logged, and the demo gives up).
    /// </summary>
    public static bool TryNewSlot(Application app, string demo, out GameData? gd)
    {
        gd = null;
        var sp = app.m_scriptParser;
        if (sp is null || !app.m_initialized || app.StartupTask is not null || sp.scriptQueue.Count > 0) return false;
        if (!app.m_frontBuffer.ContainsKey(0)) return false; // the title is not up yet
        var sdm = app.m_gameLogManager.m_saveDataManager;
        if (!sdm.CreateNewSlot(0))
        {
            DevLog.Write("--demo " + demo + ": slot 0 could not be created");
            return true;
        }
        sp.RemoveAllScreen();
        app.m_resourceManager.LoadGameSceneData();
        gd = sdm.m_gameData;
        NamePlayer(gd);
        return true;
    }

    /// <summary>
    /// Names the player as the set-up does (the store, the save image and the player's character record). A new slot
    /// holds the save format's placeholder name until then, which every line and page naming the player would show.
    /// </summary>
    public static void NamePlayer(GameData gd)
    {
        gd.pellName = PlayerName;
        if (gd.baseData is { } img) img.pellName = PlayerName;
        if (Data.Chara.Length > 0) Data.Chara[0].name = PlayerName;
    }
}
