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

    /// <summary>A command's words without their marks and case: what tells two commands apart to a reader.</summary>
    internal static string Bare(string name) =>
        new(name.Where(char.IsLetterOrDigit).Select(char.ToLowerInvariant).ToArray());

    /// <summary>Two commands the list can offer that differ only in their quote marks, stops or case (a skill's call
    /// on everyone, 'Say "I'm human"', beside the answer to it, "Say 'I'm human'") read as one command: every two
    /// commands of different names read differently once their marks are taken away.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void No_two_commands_differ_only_in_their_marks(int lang)
    {
        var listed = ActionNames(lang).Where(n => n.Listed).ToList();
        Assert.True(listed.Count > 100, "the offered commands were not read");
        var faults = listed.GroupBy(n => Bare(n.Name)).Where(g => g.Select(n => n.Name).Distinct().Count() > 1)
            .Select(g => string.Join(" / ", g.DistinctBy(n => n.Name).Select(n => $"\"{n.Name}\" ({n.Where})"))).ToList();
        Assert.True(faults.Count == 0, "commands that read alike:\n" + string.Join("\n", faults));
    }

    [Theory]
    [InlineData("Say 'I'm human'", "Say \"I'm human\"", true)]
    [InlineData("Call for 'human'", "Say 'I'm human'", false)]
    [InlineData("人間だと言え", "人間だと答える", false)]
    public void The_bare_words_tell_commands_apart_by_their_words_only(string a, string b, bool alike)
        => Assert.Equal(alike, Bare(a) == Bare(b));

    /// <summary>The name of the one action of a scenario that the given selection offers.</summary>
    private static string Name(ScenarioContents scenario, string select)
    {
        var acts = scenario.actions.Where(a => a.SelectUser.Method.Name == select).ToList();
        Assert.True(acts.Count == 1, $"{scenario.GetType().Name} has {acts.Count} actions selected by {select}");
        return acts[0].name;
    }

    /// <summary>The commands that use a learned skill, by the scenario and the selection that offers them, and the
    /// skill each one uses (the skill list's order: 0 the call for claims, 4 the demand to say one is human, ...).</summary>
    private static readonly (Type Scenario, string Select, int Skill)[] SkillCommands =
    {
        (typeof(Loopship.Game.Discussion.RavudNormalScenario), "CallSelect", 0),
        (typeof(Loopship.Game.Discussion.RavudSkillScenario), "SayHumanSelect", 4),
        (typeof(Loopship.Game.Discussion.RavudSkillScenario), "VoteCallSelect", 5),
        (typeof(Loopship.Game.Discussion.RavudSkillScenario), "PleaSelect", 6),
        (typeof(Loopship.Game.Discussion.RavudSkillScenario), "TalkSelect", 7),
        (typeof(Loopship.Game.Discussion.RavudSkillScenario), "RollerSelect", 8),
        (typeof(Loopship.Game.Discussion.RavudSkillScenario), "OfferSelect", 9),
        (typeof(Loopship.Game.Discussion.RavudSkillScenario), "AgreeSelect", 10),
        (typeof(Loopship.Game.Discussion.RavudSkillScenario), "AgreeCounterSelect", 10),
        (typeof(Loopship.Game.Discussion.RavudSkillScenario), "NoCounterSelect", 11),
        (typeof(Loopship.Game.Discussion.RavudSkillScenario), "ExaggerateSelect", 12),
        (typeof(Loopship.Game.Discussion.RavudSkillScenario), "ExaggerateCounterSelect", 12),
        (typeof(Loopship.Game.Discussion.RavudSkillScenario), "EvadeSelect", 13),
        (typeof(Loopship.Game.Discussion.RavudSkillScenario), "HangekiSelect", 14),
        (typeof(Loopship.Game.Discussion.RavudSkillScenario), "DojoSelect", 15),
        (typeof(Loopship.Game.Discussion.RavudSkillScenario), "HelpSelect", 16),
        (typeof(Loopship.Game.Discussion.RavudSkillScenario), "CarefulSelect", 17),
    };

    /// <summary>The skill list (the menu's skills, the room's preview) and the discussion's command list name one skill
    /// alike: each command that uses a skill carries the skill's name as the list shows it, so a reader sees that the
    /// command is the skill they learned; and the tie's freeze-all proposal is not named like the freeze-all skill.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_skills_command_carries_the_name_the_skill_list_gives_it(int lang)
    {
        var previousSp = Data.sp;
        var faults = new List<string>();
        using var h = new ScreenHarness(lang);
        try
        {
            h.Rs.LoadTextTablesFrom(Path.Combine(CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory), "assets"));
            Setting.SetLanguageData(h.Rs);
            Data.sp = h.Sp;
            var scenarios = new Dictionary<Type, ScenarioContents>();
            for (int id = 0; id < ScenarioRegistry.Classes.Length; id++)
            {
                var sc = ScenarioRegistry.Classes[id]();
                if ((SkillCommands.Any(c => c.Scenario == sc.GetType()) || sc is Loopship.Game.Rules.RavudTohyogoScenario)
                    && !scenarios.ContainsKey(sc.GetType()))
                {
                    sc.SetParam(id);
                    scenarios[sc.GetType()] = sc;
                }
            }
            foreach (var (type, select, skill) in SkillCommands)
            {
                string name = Setting.SkillName[skill];
                string command = Name(scenarios[type], select);
                if (!command.Contains(name, StringComparison.OrdinalIgnoreCase))
                    faults.Add($"{type.Name} {select}: the command \"{command}\" does not name the skill \"{name}\"");
            }
            // The tie's proposal to freeze everyone tied is another command than the skill that freezes every
            // claimer: it names the tied, as the after-vote's lines do, and the skill's command does not.
            string tied = new[] { "同数", "tied", "平票" }[lang];
            string tie = Name(scenarios[typeof(Loopship.Game.Rules.RavudTohyogoScenario)], "SelectFreezeAll");
            string roller = Name(scenarios[typeof(Loopship.Game.Discussion.RavudSkillScenario)], "RollerSelect");
            if (!tie.Contains(tied, StringComparison.OrdinalIgnoreCase) || roller.Contains(tied, StringComparison.OrdinalIgnoreCase))
                faults.Add($"the tie's proposal \"{tie}\" and the skill's command \"{roller}\" do not tell the tied from the claimers");
        }
        finally
        {
            Data.sp = previousSp;
            Setting.ResetLanguageData();
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
