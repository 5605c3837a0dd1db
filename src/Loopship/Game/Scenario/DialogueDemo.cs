using Loopship.Core;
using Loopship.Game.State;

namespace Loopship.Game.Scenario;

/// <summary>
/// A short dialogue scene for the hosts' --demo option: once the start-up has reached the title, the title makes way
/// for a background, the portraits and the message window over a loop of four seats; one line of seat 2 with its
/// portrait and name plate, a yes/no dialog, and a line that says which answer was given. Used for screenshots of the
/// dialogue layer on its own.
/// </summary>
public static class DialogueDemo
{
    public const string Name = Loopship.Core.Platform.HostOptions.DialogueDemoName;

    public const string FirstLine = "Morning, everyone. Did anyone sleep at all?";
    public const string Question = "Keep going?";

    /// <summary>Queues the scene once the start-up is over; true when it has been queued (call each frame until then).</summary>
    public static bool TryStart(Application app)
    {
        var sp = app.m_scriptParser;
        if (sp is null || !app.m_initialized || app.StartupTask is not null || sp.scriptQueue.Count > 0) return false;
        if (!app.m_frontBuffer.ContainsKey(0)) return false; // the title is not up yet

        SetUpScene(app);

        sp.SetNormalSerifu(2, -1, 1, new List<string> { FirstLine, "2" }, true, false, false, true);
        sp.SetDialogScreen(60400, Question, 1, true);
        sp.AddScript(_ =>
        {
            string reply = sp.GetSelect(0) == 1 ? "Then let's go on." : "Then we stop here.";
            sp.SetNormalSerifu(3, -1, 0, new List<string> { reply, "1" }, false, false, false, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        return true;
    }

    /// <summary>
    /// Replaces the screens with the background, the portraits and the message window, and the loop with four seats
    /// (characters 0, 3, 4 and 5, all of one role).
    /// </summary>
    public static void SetUpScene(Application app)
    {
        var sp = app.m_scriptParser ?? throw new InvalidOperationException("the application has not started");
        sp.RemoveAllScreen();
        app.m_resourceManager.LoadGameSceneData();
        sp.SetScreen(Setting.Screen.s_BG, 0, true);
        sp.SetScreen(Setting.Screen.s_Chara, 20, true);
        sp.SetScreen(Setting.Screen.s_Interface, 50, true);

        var gd = Data.gd;
        gd.baseData.totalNum = 4;
        gd.chara.Clear();
        Array.Fill(gd.personFromId, -1);
        for (int s = 0; s < 4; s++)
        {
            var seat = new GameData.character();
            seat.Initialize(4);
            seat.id = (byte)(s == 0 ? 0 : s + 2);
            seat.p_yaku = 5;
            gd.chara.Add(seat);
            gd.personFromId[seat.id] = s;
        }
    }
}
