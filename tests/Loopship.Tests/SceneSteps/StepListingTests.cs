using System.Text.RegularExpressions;
using Loopship.SceneSteps;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.SceneSteps;

/// <summary>
/// The step listing of a scene demo, played headless through the real engine: it names each step by what made it,
/// says whether it ends its frame (and the frames show it: the step after a single one starts a frame later, the step
/// after one that runs on in the same frame), lists the layer and the pictures the step sets, and writes the same text
/// on a second run.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed partial class StepListingTests
{
    private static readonly Dictionary<string, StepListing.Result> s_played = new();

    private static StepListing.Result Listing(string stage)
    {
        lock (s_played)
        {
            if (!s_played.TryGetValue(stage, out var r)) s_played[stage] = r = StepListing.Play(stage);
            return r;
        }
    }

    [GeneratedRegex(@"^\s+(\d+|-)\s+f(\d+)\s+(single |runs on)\s+(.*)$")]
    private static partial Regex StepLine();

    private sealed record Step(int Line, int Frame, bool Single, string Maker, List<string> Sets);

    /// <summary>The steps of a listing in order, each with the lines of what it set.</summary>
    private static List<Step> Steps(string text)
    {
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var m = StepLine().Match(lines[i]);
            if (m.Success)
            {
                steps.Add(new Step(i, int.Parse(m.Groups[2].Value), m.Groups[3].Value == "single ", m.Groups[4].Value.Trim(), new List<string>()));
                continue;
            }
            if (steps.Count > 0 && lines[i].StartsWith("        ", StringComparison.Ordinal)) steps[^1].Sets.Add(lines[i].Trim());
        }
        return steps;
    }

    // stage, what made the step, whether it ends its frame, a layer it opens, a picture it puts there
    public static TheoryData<string, string, bool, string, string> Known => new()
    {
        // Pyrel's second event: the close-up of Pyrel in the shower room ends its frame ...
        { "Pyrel2Scenario", "SceneKit.CloseUpFigure", true, "+ layer 20 Screen \"normalScreenCanvas20\" order 20 (portrait layer)",
            "layer 20 sprite 800: p08c (hidden)" },
        // ... as does the opening on the event picture, a plain screen at 0 with the window ...
        { "Pyrel2Scenario", "SceneKit.Do <- SceneKit.PictureOpens", true, "+ layer 0 Screen \"normalScreenCanvas0\" order 0",
            "layer 0 sprite 0: ivep08_00_0" },
        // ... and his first: the dining room with his figure on a plain portrait layer runs on into his portrait.
        { "Pyrel1Scenario", "SceneKit.RoomFigure", false, "+ layer 20 Screen \"normalScreenCanvas20\" order 20 (portrait layer)",
            "layer 20 sprite 800: p08a (hidden)" },
        { "Pyrel1Scenario", "SceneKit.RoomFigure", false, "+ layer 0 BgScreen \"BgScreenCanvas0\" order 0", "layer 0 sprite 0: diningRoom" },
    };

    [Theory]
    [MemberData(nameof(Known))]
    public void A_known_step_is_listed_with_its_frame_end_and_what_it_sets(string stage, string maker, bool single, string layer,
        string picture)
    {
        var r = Listing(stage);
        Assert.True(r.Finished, r.Problem + "\n" + r.Text);
        var steps = Steps(r.Text);
        int k = steps.FindIndex(s => s.Maker == maker);
        Assert.True(k >= 0, maker + " is not listed in\n" + r.Text);
        var step = steps[k];
        Assert.Equal(single, step.Single);
        Assert.Contains(layer, step.Sets);
        Assert.Contains(picture, step.Sets);
        // The frames bear the frame end out: the next step starts a frame later after a single step, in the same
        // frame after one that runs on.
        Assert.True(k + 1 < steps.Count, "no step after " + maker);
        Assert.Equal(step.Frame + (single ? 1 : 0), steps[k + 1].Frame);
    }

    [Fact]
    public void The_listing_names_the_action_and_the_engines_own_single_waits()
    {
        var r = Listing("Pyrel1Scenario");
        Assert.Contains("Pyrel1Scenario action 1 \"Pyrel in the dining room\"", r.Text);
        var steps = Steps(r.Text);
        var waits = steps.Where(s => s.Maker == "(at once)  until ScriptParser.WaitSec").ToList();
        Assert.NotEmpty(waits);
        Assert.All(waits, w => Assert.True(w.Single, "a timed wait runs on at line " + w.Line));
        Assert.Equal(r.Steps, steps.Count);
    }

    // stage -> whether its morning takeover holds the loop card while the place loads (the load waited for after the
    // hold) or after the load
    [Theory]
    [InlineData("Pyrel5Scenario", true)]
    [InlineData("Lunet5Scenario", true)]
    [InlineData("Fenna4Scenario", true)]
    [InlineData("Miro9Scenario", false)]
    public void The_morning_takeover_holds_the_card_where_its_scene_says(string stage, bool holdWhileLoading)
    {
        var r = Listing(stage);
        Assert.True(r.Finished, r.Problem + "\n" + r.Text);
        var steps = Steps(r.Text);
        int card = steps.FindIndex(s => s.Maker == "SceneKit.LoopCard");
        Assert.True(card >= 0, "no loop card in\n" + r.Text);
        int place = steps.FindIndex(card, s => s.Maker == "ScriptParser.LoadPlace");
        Assert.True(place >= 0 && place + 2 < steps.Count, "no place loaded under the card in\n" + r.Text);
        const string Hold = "(at once)  until ScriptParser.WaitSec", LoadWait = "(at once)  until ScriptParser.QueueLoadWait";
        Assert.Equal(holdWhileLoading ? new[] { Hold, LoadWait } : new[] { LoadWait, Hold },
            new[] { steps[place + 1].Maker, steps[place + 2].Maker });
    }

    [GeneratedRegex(@"^(\w+) action (\d+)\b", RegexOptions.Multiline)]
    private static partial Regex ActionHeader();

    /// <summary>The actions of the stage's own scenario a listing ran, in order.</summary>
    private static List<int> ActionsRan(string text, string scenario)
        => ActionHeader().Matches(text).Where(m => m.Groups[1].Value == scenario).Select(m => int.Parse(m.Groups[2].Value)).ToList();

    // picks (an action index, -1 going on) -> the actions of the scene that run: Ardo's first event offers a command to
    // Vesa and one to Ardo, and each taken runs its own action (action 0, the scene's gate, queues no step of its own)
    [Theory]
    [InlineData(new[] { 2, 4 }, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(new[] { -1, 4 }, new[] { 1, 3, 4, 5 })]
    [InlineData(new[] { 2 }, new[] { 1, 2, 3, 5 })]
    [InlineData(new int[0], new[] { 1, 3, 5 })]
    public void Picks_reach_the_scene_and_the_listing_follows_its_branch(int[] picks, int[] ran)
    {
        const string Stage = "Ardo1Scenario";
        var r = picks.Length == 0 ? Listing(Stage) : StepListing.Play(Stage, picks: picks);
        Assert.True(r.Finished, r.Problem + "\n" + r.Text);
        Assert.Equal(ran, ActionsRan(r.Text, Stage).Distinct());
    }

    [Fact]
    public void Two_runs_write_the_same_listing()
    {
        var first = Listing("Pyrel1Scenario");
        var again = StepListing.Play("Pyrel1Scenario");
        Assert.Equal(first.Text, again.Text);
    }
}
