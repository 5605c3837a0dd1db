using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The tutorial table's rows as the scene tests look for them in the message log.</summary>
internal static class TutorialRows
{
    /// <summary>A row of a sheet with its "{0}".. filled and its line breaks taken out.</summary>
    public static string Row(int sheet, int row, params string[] names)
        => Util.FillPlaceholders(Data.sp!.m_rs!.GetScenarioTutorialText(sheet, row, -1), names).Replace("\n", "");

    /// <summary>The start of a row as the message log keeps it (its wrapped lines indented).</summary>
    public static string Said(int sheet, int row, params string[] names)
    {
        string text = Row(sheet, row, names);
        return text.Length > 28 ? text[..28] : text;
    }

    /// <summary>The message log's closed pages as one line.</summary>
    public static string Log => string.Join("\n", MessageLog.mesLogText).Replace("\n", "");
}

/// <summary>
/// What a keys-only run of a tutorial loop watches: the tutorial's actions in the order they ran, the states of its
/// loop in the order they came, and the drawn text of every frame. Disposing puts the actions back as they were.
/// </summary>
internal sealed class TutorialKeysRun : IDisposable
{
    private readonly ScenarioContents _scenario;
    private readonly ScenarioContents.ActionContents._DoIt[] _kept;

    public List<int> Ran { get; }
    public List<int> States { get; } = new();
    public DrawnTextAudit Audit { get; } = new();

    /// <param name="also">Run after the watch on every frame (the frame's number).</param>
    public TutorialKeysRun(GameSession s, int sid, int loop, Action<long>? also = null)
    {
        _scenario = Data.Scenario[sid];
        _kept = _scenario.actions.Select(a => a.DoIt).ToArray();
        Ran = ActionsRun.Record(_scenario);
        var gd = s.Gd;
        s.Play.Player = frame =>
        {
            var img = gd.baseData;
            Audit.Look(s.Host.LastFrame, () => $"state {img.state} day {img.day} frame {frame}");
            if (img.loop == loop && (States.Count == 0 || States[^1] != img.state)) States.Add(img.state);
            also?.Invoke(frame);
        };
    }

    public void Dispose()
    {
        for (int i = 0; i < _kept.Length; i++) _scenario.actions[i].DoIt = _kept[i];
    }
}
