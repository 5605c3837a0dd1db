using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Fenna;

/// <summary>
/// A scene's commands taken by keys alone, as a person plays: at each offer of the stage's scenario that holds the next
/// wanted action, the speak key opens the message window's command list, the cursor goes down to the command and Enter
/// takes it; an offer without it is left to the fixture (going on).
/// </summary>
internal static class SceneCommandKeys
{
    public static void Take(SceneFixture f, Queue<int> wanted)
    {
        int sid = f.Stage.ScenarioId;
        f.Press = gd =>
        {
            if (wanted.Count == 0) return null;
            int command = CommandPick.Find(gd, sid, wanted.Peek());
            if (command < 0) return null;
            if (Data.sp?.m_sb.TryGetValue(ScriptParser.MessageLayer, out var s) != true || s is not InterfaceScreen window) return [];
            if (window.select == InterfaceScreen.Idle) return [Key.W];
            if (window.select != InterfaceScreen.CommandList) return [];
            wanted.Dequeue();
            return [.. Enumerable.Repeat(Key.DownArrow, command), Key.Enter];
        };
    }
}
