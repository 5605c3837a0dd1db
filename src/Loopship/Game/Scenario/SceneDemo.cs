using System.Globalization;
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Screens.InGame;

namespace Loopship.Game.Scenario;

/// <summary>
/// The hosts' <c>--demo scene &lt;ScenarioClass&gt;</c>: once the start-up has reached the title, the title makes way for
/// the scenario's <see cref="SceneStage"/> in the current slot's store (the slot taken into use when it is not), and the
/// scene plays through the real engine.
/// The demo gives the engine its go-ahead and makes the stage's moves; the lines wait for the player's key as in
/// play (tools/demo/scene.input presses on). When commands are offered it holds for <see cref="HoldFrames"/> frames so
/// that the choice can be looked at, then takes the next of the given picks (an action index; -1 or none: go on); while
/// the player has the command list open, the offer is left to the player.
/// </summary>
public sealed class SceneDemo
{
    public const string Name = "scene";
    public const int HoldFrames = 90;

    private readonly SceneStage _stage;
    private readonly Queue<int> _picks;
    private bool _started;
    private int _held;

    private SceneDemo(SceneStage stage, IEnumerable<int> picks)
    {
        _stage = stage;
        _picks = new Queue<int>(picks);
    }

    /// <summary>
    /// The demo for a scenario class with an optional start stage "day,state,phase[,storyFlagsHex]" and picks; null
    /// with a message when the class has no stage or the start stage does not read.
    /// </summary>
    public static SceneDemo? Create(string scenarioClass, string? start, IEnumerable<int>? picks, out string? error)
    {
        error = null;
        var stage = SceneStage.For(scenarioClass);
        if (stage is null)
        {
            error = "--demo scene knows: " + SceneStage.Describe();
            return null;
        }
        if (start is not null && !ApplyStart(stage, start, out error)) return null;
        return new SceneDemo(stage, picks ?? Array.Empty<int>());
    }

    private static bool ApplyStart(SceneStage stage, string start, out string? error)
    {
        error = null;
        var parts = start.Split(',');
        if (parts.Length is < 3 or > 4
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int day) || day is < 1 or > 15
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int state) || state > 63
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int phase) || phase > 255)
        {
            error = "--stage is day,state,phase[,storyFlagsHex] (day 1..15, state 0..63)";
            return false;
        }
        ulong flags = 0;
        if (parts.Length == 4 && !ulong.TryParse(parts[3], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out flags))
        {
            error = "--stage: the story flags are hexadecimal";
            return false;
        }
        stage.Day = day;
        stage.State = state;
        stage.Phase = phase;
        stage.SceAllFlg |= flags;
        return true;
    }

    /// <summary>
    /// True while the engine offers commands and a pick is still to be taken: the demo holds, then answers the offer
    /// itself, so a player's press in between (which goes on past the offer) must wait. Set by <see cref="Frame"/>.
    /// </summary>
    public bool AwaitsPick { get; private set; }

    /// <summary>Call once a frame before the game's update: starts the scene once the title is up, then plays it on.</summary>
    public void Frame(Application app)
    {
        var sp = app.m_scriptParser;
        AwaitsPick = false;
        if (!_started)
        {
            if (sp is null || !app.m_initialized || app.StartupTask is not null || sp.scriptQueue.Count > 0) return;
            if (!app.m_frontBuffer.ContainsKey(0)) return; // the title is not up yet
            sp.RemoveAllScreen();
            // The scene is played in a slot in use, as a player's game is: its saves keep the player-wide marks too.
            if (app.m_gameLogManager?.m_saveDataManager is { } sdm) sdm.CreateNewSlot(sdm.m_currentSlotId);
            app.m_resourceManager.LoadGameSceneData();
            _stage.Build(Data.gd);
            // The slot is a new one with no name in it: the stage takes the demos' player name, as a set-up would give one.
            Loopship.Game.Loop.LoopDemo.NamePlayer(Data.gd);
            ScenarioEngine.MyStart();
            _started = true;
            return;
        }
        var gd = Data.gd;
        if (_stage.Advance(gd)) return;
        AwaitsPick = _picks.Count > 0 && gd.actionsCanSelect.Count > 0 && gd.seState == GameData.ScenarioState.ss_wait;
        if (gd.seState != GameData.ScenarioState.ss_wait || sp is null || sp.scriptQueue.Count > 0) return;
        // The set-up screen gives the go-ahead itself once the player has confirmed it (the input's keys do).
        if (sp.m_sb.TryGetValue(Loop.LoopSteps.PhaseScreenLayer, out var phase) && phase is Screens.LoopRoom.MakeLoopScreen) return;
        // A line on view waits for the player's press, as in play (the window types it to its end first); a line that
        // stays up while the commands are offered is answered by the next pick after the hold.
        bool offer = gd.actionsCanSelect.Count > 0;
        if (LineUp(app) && !(offer && _picks.Count > 0)) return;
        if (offer && _held++ < HoldFrames) return;
        // The player has the message window's command list open: the offer is the player's to answer or to close; the
        // demo goes on only once the list has closed with the offer still standing.
        if (InterfaceScreen.ListOpenIn(sp)) return;
        _held = 0;
        // A pick answers an offer of commands only: a wait that offers none goes on and keeps the picks.
        int want = offer && _picks.Count > 0 ? _picks.Dequeue() : -1;
        if (want >= 0)
        {
            for (int c = 0; c < CommandPick.Count(gd); c++)
            {
                if (CommandPick.TryCandidate(gd, c, out var cand) && cand.id == want
                    && (uint)cand.scenarioNum < (uint)gd.sceOn.Count && gd.sceOn[cand.scenarioNum].id == _stage.ScenarioId
                    && CommandPick.Pick(gd, c)) return;
            }
        }
        gd.forward = true;
    }

    /// <summary>True while the message window shows a text (typing or typed, not yet pressed on).</summary>
    private static bool LineUp(Application app)
        => app.m_frontBuffer.TryGetValue(ScriptParser.MessageLayer, out var window) && window is { IsActive: true }
           && window.m_textAreaMap.TryGetValue("test", out var area) && area.visible && area.IsActive && area.strList.Count > 0;
}
