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

    public const string LineupLine = "All five of us, then. Nobody leaves the console until we agree on something.";

    /// <summary>The people of the line-up demo by character id, left to right, and the face each one wears.</summary>
    private static readonly (int Id, int Face)[] Lineup = [(1, 1), (2, 5), (3, 2), (4, 6), (5, 3)];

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
    /// The line-up: the same stage with the player and five people (Vesa, Iko, Dovan, Fenna, Drethmoor), all five
    /// standing side by side at the main console on the portrait layer in fifths of the frame, each with a face of their own, and Dovan's
    /// line typed over them without the camera or the portraits changing. For window shots of the people together.
    /// </summary>
    public static bool TryStartLineup(Application app)
    {
        var sp = app.m_scriptParser;
        if (sp is null || !app.m_initialized || app.StartupTask is not null || sp.scriptQueue.Count > 0) return false;
        if (!app.m_frontBuffer.ContainsKey(0)) return false; // the title is not up yet

        SetUpScene(app, [0, .. Lineup.Select(p => p.Id)]);
        // At the main console: its background loaded, then the background layer made again over it.
        sp.LoadPlace(5, true);
        sp.WaitLoad();
        sp.AddScript(_ =>
        {
            sp.RemoveScreen(0);
            sp.SetScreen(Setting.Screen.s_BG, 0, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, true);
        const uint portraits = 20;
        foreach (var (id, face) in Lineup) sp.ShowChara(id, face, 1, portraits, true);
        sp.AddScript(_ =>
        {
            if (!sp.m_sb.TryGetValue(portraits, out var layer)) return true;
            int w = app.m_resourceManager.m_displaySize.width;
            for (int i = 0; i < Lineup.Length; i++)
                if (layer.m_spriteMap.TryGetValue((uint)Lineup[i].Id * 100, out var body))
                {
                    var c = body.GetCenterPosition();
                    body.SetCenterPosition(new System.Numerics.Vector2(body.m_faceCenter * body.GetSize() + w * (2 * i + 1) / 10f, c.Y));
                }
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.SetNormalSerifu(3, -1, 1, new List<string> { LineupLine, "2" }, false, true, true, true);
        return true;
    }

    /// <summary>
    /// Replaces the screens with the background, the portraits and the message window, and the loop with four seats
    /// (characters 0, 3, 4 and 5, all of one role), or with the seats of <paramref name="ids"/> in order.
    /// </summary>
    public static void SetUpScene(Application app, int[]? ids = null)
    {
        ids ??= [0, 3, 4, 5];
        var sp = app.m_scriptParser ?? throw new InvalidOperationException("the application has not started");
        sp.RemoveAllScreen();
        app.m_resourceManager.LoadGameSceneData();
        sp.SetScreen(Setting.Screen.s_BG, 0, true);
        sp.SetScreen(Setting.Screen.s_Chara, 20, true);
        sp.SetScreen(Setting.Screen.s_Interface, 50, true);

        var gd = Data.gd;
        gd.baseData.totalNum = (byte)ids.Length;
        gd.chara.Clear();
        Array.Fill(gd.personFromId, -1);
        for (int s = 0; s < ids.Length; s++)
        {
            var seat = new GameData.character();
            seat.Initialize(ids.Length);
            seat.id = (byte)ids[s];
            seat.p_yaku = 5;
            gd.chara.Add(seat);
            gd.personFromId[seat.id] = s;
        }
    }
}
