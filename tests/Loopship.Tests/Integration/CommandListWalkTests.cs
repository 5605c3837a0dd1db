using Loopship.Core.Platform;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Every kind of discussion a player meets, and the tutorials' and events' offers of commands, in each language,
/// played through the message window's command list by a person's presses and clicks (<see cref="CommandListWalk"/>):
/// a list opens only while the engine waits for the player with the commands it shows, once the line they answer
/// stands typed in its window; each decision commits the command whose label its row drew, by the player, on the
/// person or role its row drew; a list whose offer ends under it closes before any press decides; while a list stands,
/// the window's paper lies under its line and a command-name banner stays its time.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CommandListWalkTests
{
    public static TheoryData<string, string?, int, int, DeviceLanguage> Scenes()
    {
        // stage, start, end state (-1: the stage's own), decisions at least
        var scenes = new (string Stage, string? Start, int End, int Decisions)[]
        {
            ("RavudNormalScenario", null, GameData.gs_VoteDecided, 3),
            ("RavudNormalScenario", "2,9,0", GameData.gs_VoteDecided, 1),
            ("RavudSkillScenario", null, -1, 10),
            ("RavudHoukokuScenario", null, -1, 1),
            ("RavudTohyogoScenario", null, -1, 1),
            ("TutorialLoop1Scenario:day2", null, -1, 3),
            ("TutorialLoop2Scenario:day2", null, -1, 3),
            ("Fenna2Scenario", null, -1, 1),
            ("Iko3Scenario", null, -1, 2),
            ("Lunet4Scenario", null, -1, 1),
        };
        var data = new TheoryData<string, string?, int, int, DeviceLanguage>();
        foreach (var language in new[] { DeviceLanguage.English, DeviceLanguage.Japanese, DeviceLanguage.ChineseSimplified })
            foreach (var (stage, start, end, decisions) in scenes)
                data.Add(stage, start, end, decisions, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_decision_commits_the_command_its_row_showed_in_the_wait_that_offered_it(string stage, string? start, int end,
        int decisions, DeviceLanguage language)
    {
        using var walk = new CommandListWalk(stage, start, language);
        walk.Run(8000, end >= 0 ? end : SceneStage.For(stage)!.EndState);
        Assert.True(walk.Faults.Count == 0, string.Join("\n", walk.Faults));
        // The walk met what it reads: lists opened and decided on, each a label of its own.
        Assert.True(walk.Decided >= decisions, $"{walk.Decided} decisions of {walk.Opened} lists: {string.Join(" | ", walk.Labels)}");
        Assert.All(walk.Labels, l => Assert.False(string.IsNullOrWhiteSpace(l)));
        // Every fourth list is left to another go-ahead: the walk saw such a list closed under the player.
        if (walk.Opened >= 4) Assert.True(walk.ClosedStale >= 1, $"{walk.Opened} lists and none closed when its offer ended");
    }

    /// <summary>
    /// The scene demo answers an offer itself once it has held it a while; a list the player opened holds it as long
    /// as it stands. The speak key at once, then a click on the first row (which shows "Suspect") long after the
    /// demo's hold: the click decides what the row shows, in the wait it was opened in.
    /// </summary>
    [Theory]
    [InlineData("240 tap W\n500 click 850 82\n")]
    [InlineData("240 tap W\n420 tap Enter\n440 tap Enter\n")]
    public void The_scene_demo_leaves_an_offer_to_the_player_while_the_player_s_list_stands(string input)
    {
        var scene = SceneDemo.Create("RavudNormalScenario", null, null, out var error);
        Assert.True(scene is not null, error);
        using var s = new GameSession(1, script: InputScript.Parse(input));
        var listed = new List<string>();
        s.Host.Platform.TraceSink = l =>
        {
            int k = l.IndexOf(": command ", StringComparison.Ordinal);
            if (k >= 0) listed.Add(l[(k + 2)..]);
        };
        s.Play.AutoForward = false;
        s.Play.Player = _ => scene.Frame(s.App);
        s.Play.RunUntil(() => s.Host.Host.FrameCount > 560, 700);
        Assert.Equal(["command cursor 0 Suspect", "command decided 0 Suspect"], listed);
    }
}
