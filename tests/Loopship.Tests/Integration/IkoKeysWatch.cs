using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;

namespace Loopship.Tests.Integration;

/// <summary>
/// What the player of a keys-only run sees of Iko's events: each line the message window shows once it stands whole
/// (the last text a window held before it changed), and the labels of each offer of commands as the window lists them,
/// " / "-joined, one entry per offer holding a command of the watched event. Only read: nothing here drives the game.
/// </summary>
internal sealed class IkoKeysWatch
{
    private string _typing = "";
    private bool _offerSeen;
    private Loopship.Core.ResourceManager? _rs;
    private int _sid;

    /// <summary>The player's name as the lines fill it.</summary>
    public string Player { get; private set; } = "";

    public List<string> Lines { get; } = new();
    public List<string> Offers { get; } = new();

    /// <summary>Chains the watch after the session's scripted player.</summary>
    public static IkoKeysWatch Attach(GameSession s, int scenarioId)
    {
        var watch = new IkoKeysWatch { _rs = s.App.m_scriptParser!.m_rs!, Player = SceneKit.Name(0), _sid = scenarioId };
        var previous = s.Play.Player;
        s.Play.Player = frame =>
        {
            previous?.Invoke(frame);
            watch.Look(s);
        };
        return watch;
    }

    private void Look(GameSession s)
    {
        var gd = s.Gd;
        var sp = s.App.m_scriptParser!;
        string text = sp.m_sb.TryGetValue(SceneKit.WindowLayer, out var w) && w.m_textAreaMap.TryGetValue(SceneKit.WindowText, out var t)
            ? string.Concat(t.strList) : "";
        if (text != _typing)
        {
            // a line typed on grows from its start; anything else means the last one stood whole
            if (_typing.Length > 0 && !text.StartsWith(_typing, StringComparison.Ordinal)) Keep(_typing);
            _typing = text;
        }
        bool offer = gd.seState == GameData.ScenarioState.ss_wait && CommandPick.Count(gd) > 0 && sp.scriptQueue.Count == 0;
        if (offer && !_offerSeen && Enumerable.Range(0, CommandPick.Count(gd)).Any(c => CommandPick.TryCandidate(gd, c, out var a)
                && (uint)a.scenarioNum < (uint)gd.sceOn.Count && gd.sceOn[a.scenarioNum].id == _sid))
            Offers.Add(string.Join(" / ", Enumerable.Range(0, CommandPick.Count(gd)).Select(c => CommandPick.Label(gd, c))));
        _offerSeen = offer;
    }

    private void Keep(string line)
    {
        if (Lines.Count == 0 || Lines[^1] != line) Lines.Add(line);
    }

    /// <summary>Row <paramref name="row"/> of Iko's sheet <paramref name="sheet"/> with the player's name (and
    /// <paramref name="second"/>) filled in, as a line reads in the window (its breaks dropped).</summary>
    public string Row(int sheet, int row, string? second = null)
    {
        string text = _rs!.GetText(_rs.scenarioIkoText, sheet, row, -1).Replace("\\n", "").Replace("\n", "");
        text = text.Replace("{0}", Player);
        if (second is not null) text = text.Replace("{1}", second);
        return text;
    }

    /// <summary>Row <paramref name="row"/> of sheet <paramref name="sheet"/> stood whole in the window (the window may
    /// wrap it: compared without the breaks).</summary>
    public bool Saw(int sheet, int row, string? second = null)
    {
        string line = Squeeze(Row(sheet, row, second));
        return Lines.Exists(l => Squeeze(l) == line);
    }

    private static string Squeeze(string s) => string.Concat(s.Where(c => !char.IsWhiteSpace(c)));
}
