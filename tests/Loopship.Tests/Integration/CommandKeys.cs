using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.InGame;

namespace Loopship.Tests.Integration;

/// <summary>
/// The keys-only player's way with an offer of commands: when the engine waits with commands offered and
/// <see cref="Want"/> names one of them (scenario id, action index), the session's own taps are held off, the speak key
/// opens the message window's command list, the arrows walk down to the command and Submit takes it, as a person
/// plays. An offer that names nothing is left to the session's taps (going on without a command).
/// </summary>
internal sealed class CommandKeys
{
    private const int Gap = 5;

    private readonly GameSession _s;
    private int _tapEvery;
    private bool _holding;
    private int _wait;

    private CommandKeys(GameSession s, Func<GameData, (int Scenario, int Action)?> want)
    {
        _s = s;
        Want = want;
    }

    /// <summary>The command to take at the offer standing now, or null to go on without one.</summary>
    public Func<GameData, (int Scenario, int Action)?> Want { get; }

    /// <summary>Chains the command keys before the session's scripted player.</summary>
    public static CommandKeys Attach(GameSession s, Func<GameData, (int Scenario, int Action)?> want)
    {
        var keys = new CommandKeys(s, want);
        var previous = s.Play.Player;
        s.Play.Player = frame =>
        {
            previous?.Invoke(frame);
            keys.Step();
        };
        return keys;
    }

    private static InterfaceScreen? Window
        => Data.sp?.m_sb.TryGetValue(ScriptParser.MessageLayer, out var s) == true ? s as InterfaceScreen : null;

    private void Step()
    {
        var gd = Data.gd;
        var sp = Data.sp;
        int command = -1;
        if (gd is not null && sp is not null && gd.seState == GameData.ScenarioState.ss_wait && CommandPick.Count(gd) > 0
            && sp.scriptQueue.Count == 0 && Want(gd) is { } want)
            command = CommandPick.Find(gd, want.Scenario, want.Action);
        if (command < 0 || Window is not { } window)
        {
            // The taps come back once the offer is answered (a test may hold them off itself meanwhile).
            if (_holding) _s.Play.TapEvery = _tapEvery;
            _holding = false;
            return;
        }
        if (!_holding) _tapEvery = _s.Play.TapEvery;
        _holding = true;
        _s.Play.TapEvery = 0;
        if (_wait-- > 0) return;
        if (window.select != InterfaceScreen.CommandList)
        {
            // The list opens once the window has put up its command button; ask again until it stands.
            Press(Key.W);
            return;
        }
        // One step at a time from where the cursor stands, then Submit once it stands on the command (a Submit that
        // only finished the line's typing leaves the list up, and the walk goes on from there).
        if (window.selectPos[0] != command)
        {
            Press(Key.DownArrow);
            return;
        }
        Press(Key.Enter);
    }

    private void Press(Key key)
    {
        _s.Host.Input.Enqueue(InputEvent.KeyDown(key));
        _s.Host.Input.Enqueue(InputEvent.KeyUp(key));
        _wait = Gap;
    }
}
