using Loopship.Core;
using Loopship.Core.Platform;

namespace Loopship.Game.Loop;

/// <summary>
/// The hosts' <c>--demo gallery</c>: once the start-up has reached the title, a new game in slot 0 with fourteen
/// memories unlocked (so the strip scrolls), among them a packed scene with an overlay that brings its own view, a
/// character scene with two faces and a scene wider than the display; the gallery is then opened by the steps its
/// event queues. When the gallery hands back (<c>forward</c> and <c>forwardNext</c>), a notice says the event goes on.
/// </summary>
public sealed class GalleryDemo
{
    /// <summary>Events unlocked at scene 0 in this order, oldest first; the last ones are set up below.</summary>
    private static readonly int[] Plain = { 0, 1, 2, 3, 6, 7, 9, 10, 11, 12, 13, 20 };

    public const string GoesOn = "Back from the gallery: the event goes on.";

    private int _stage;

    public void Frame(Application app)
    {
        var sp = app.m_scriptParser;
        if (sp is null) return;
        var gd = app.m_gameLogManager.m_saveDataManager.m_gameData;
        if (_stage == 0)
        {
            if (!app.m_initialized || app.StartupTask is not null || sp.scriptQueue.Count > 0) return;
            if (!app.m_frontBuffer.ContainsKey(0)) return; // the title is not up yet
            var sdm = app.m_gameLogManager.m_saveDataManager;
            if (!sdm.CreateNewSlot(0))
            {
                DevLog.Write("--demo gallery: slot 0 could not be created");
                _stage = 2;
                return;
            }
            sp.RemoveAllScreen();
            app.m_resourceManager.LoadGameSceneData();
            gd = sdm.m_gameData;
            Unlock(gd);
            gd.forward = gd.forwardNext = false;
            Loopship.Screens.Notebook.GalleryScreen.QueueOpen(sp);
            _stage = 1;
            return;
        }
        if (_stage == 1 && gd.forward && gd.forwardNext && sp.scriptQueue.Count == 0
            && !app.m_frontBuffer.ContainsKey(Loopship.Screens.Notebook.GalleryScreen.Layer))
        {
            DevLog.Write("--demo gallery: the gallery handed back; the event goes on");
            sp.SetDialogScreen(60400, GoesOn, 1, false);
            _stage = 2;
        }
    }

    /// <summary>The fixture of unlocked memories (the newest, shown first, is the packed scene with overlays).</summary>
    public static void Unlock(Loopship.Game.State.GameData gd)
    {
        foreach (int e in Plain) gd.RegMemEvent(e, 0, 0, false);
        gd.RegMemEvent(20, 1, 0, false);   // a scene taller than the display
        gd.RegMemEvent(5, 0, 0, false);
        gd.RegMemEvent(5, 1, 0, false);    // wider than the display, with an overlay
        gd.RegMemEvent(5, 1, 1, true);
        gd.RegMemEvent(5, 2, 0, false);    // a character with two faces
        gd.RegMemEvent(5, 2, 2, true);
        gd.RegMemEvent(4, 0, 0, false);    // overlays; variant 4 has a view of its own
        gd.RegMemEvent(4, 0, 1, true);
        gd.RegMemEvent(4, 0, 4, true);
    }
}
