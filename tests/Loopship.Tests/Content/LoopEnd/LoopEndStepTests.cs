using Loopship.Content.LoopEnd;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;

namespace Loopship.Tests.Content.LoopEnd;

/// <summary>The loop-end step groups: how many steps each queues and what the special note decides at once.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LoopEndStepTests
{
    private static SceneKit Kit() => new(static rs => rs.scenarioRERSText, 3);

    [Theory]
    [InlineData("announcement", 3)]     // the chime; the dialog's short wait and the dialog
    [InlineData("dialog wait", 1)]
    [InlineData("closing dialog", 4)]
    [InlineData("scene screens", 1)]
    [InlineData("fade-in wait", 1)]
    [InlineData("closing fade", 4)]     // the cross-fade, the unload's idle wait and release, the wait for the fade
    [InlineData("hand-back", 0)]
    public void Each_group_queues_its_steps(string group, int steps)
    {
        using var s = new GameSession(1);
        var sp = Data.sp;
        sp.scriptQueue.Clear();
        var k = Kit();
        int before = sp.scriptQueue.Count;
        _ = group switch
        {
            "announcement" => k.Announce(2, 1),
            "dialog wait" => k.DialogWait(),
            "closing dialog" => k.ClosingDialog(4, 1),
            "scene screens" => k.SceneScreens(0.7f),
            "fade-in wait" => k.FadeInWait(),
            "closing fade" => k.ClosingFade(0.8f, 0),
            _ => k.HandBack(),
        };
        Assert.Equal(steps, sp.scriptQueue.Count - before);
    }

    [Theory]
    [InlineData(0UL, 50, 50u, true)]    // note unknown: the note, its banner and the experience
    [InlineData(0UL, 0, 0u, true)]      // the variant without experience
    [InlineData(2UL, 50, 0u, false)]    // known already: nothing at all
    public void The_loop_end_note_is_decided_when_the_scene_is_queued(ulong notes, int exp, uint gained, bool queued)
    {
        using var s = new GameSession(1);
        using var f = new Loopship.Tests.Game.Rules.RulesFixture(5, 5, 5, 7);
        var gd = f.G;
        gd.chara[1].allFlg = notes;
        gd.baseData.gainExp = 0;
        var sp = Data.sp;
        sp.scriptQueue.Clear();
        Kit().EndNote(1, 5, 0.5f, exp);
        Assert.Equal(gained, gd.baseData.gainExp);
        Assert.Equal(queued, sp.scriptQueue.Count > 0);
        Assert.Equal(notes, gd.chara[1].allFlg); // the bit itself is set by the queued step, not now
    }
}
