using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Loopship.TextGen;

namespace Loopship.Tests.Screens.InGame;

/// <summary>
/// The names of every action of every scenario: the command-name banner over the speaker shows, on its one line, the
/// whole name of each action whose name is shown when it runs.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CommandNameTests
{
    /// <summary>Every named action in a language: the scenario and action, its name, whether the banner shows it
    /// when it runs and whether the command list can offer it (a computer-only action has no target kind).</summary>
    internal static List<(string Where, string Name, bool Banner, bool Listed)> ActionNames(int lang)
    {
        var previousSp = Data.sp;
        var previousLang = Setting.language;
        var list = new List<(string, string, bool, bool)>();
        using var h = new ScreenHarness(lang);
        try
        {
            h.Rs.LoadTextTablesFrom(Path.Combine(CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory), "assets"));
            Data.sp = h.Sp;
            for (int id = 0; id < ScenarioRegistry.Classes.Length; id++)
            {
                var s = ScenarioRegistry.Classes[id]();
                s.SetParam(id);
                for (int a = 0; a < s.actions.Count; a++)
                {
                    var act = s.actions[a];
                    if (!string.IsNullOrEmpty(act.name))
                        list.Add(($"{s.GetType().Name} action {a}", act.name, act.shoudShowCommandName, act.needSelect >= 0));
                }
            }
        }
        finally
        {
            Data.sp = previousSp;
            Setting.language = previousLang;
        }
        return list;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_banner_shows_every_shown_commands_whole_name_on_its_line(int lang)
    {
        var shown = ActionNames(lang).Where(n => n.Banner).ToList();
        Assert.True(shown.Count > 40, "the shown commands were not read");
        var faults = new List<string>();
        foreach (var (where, name, _, _) in shown)
        {
            var lines = TextArea.BreakLines(name, InterfaceScreen.BannerLength[lang], 99, lang);
            if (lines.Count != 1 || lines[0] != name)
                faults.Add($"{where}: \"{name}\" reads \"{string.Join(" / ", lines)}\" ({InterfaceScreen.BannerLength[lang]} a line, one line)");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
