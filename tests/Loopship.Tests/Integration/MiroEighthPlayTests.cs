using Loopship.Content.Events.Miro;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Miro's eighth event in real play: its stages saved into a slot, loaded back and played on through the real frames,
/// the player's go-aheads and answers given as taps and keys, the stall watch on.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MiroEighthPlayTests
{
    private const int Slot = Miro8Scenario.SlotId;

    // stage -> whether the first morning's last line waits for the player's go-ahead (the note already known) or the
    // note's banner lets the day go on by itself
    [Theory]
    [InlineData("Miro8Scenario:known", true)]
    [InlineData("Miro8Scenario", false)]
    public void The_first_morning_waits_for_the_go_ahead_only_when_the_note_is_known(string stage, bool waits)
    {
        using var s = new GameSession(SceneFixture.Seed);
        var sp = s.App.m_scriptParser!;
        s.LoadStage(SceneStage.For(stage)!);
        s.Play.AutoForward = false;
        var gd = s.Gd;
        const int Patience = 240;
        int held = 0, longestHeld = 0;
        bool ran = false;
        // the crew's scene at the console has run and the engine has not yet finished its phase
        bool Played() => gd.actionsDid.Exists(a => a.id == 1 && (uint)a.scenarioNum < (uint)gd.sceOn.Count
                                                   && gd.sceOn[a.scenarioNum].id == Slot);
        s.Play.Player = _ =>
        {
            bool holding = gd.baseData.state == GameData.gs_MorningScene && Played()
                           && gd.seState == GameData.ScenarioState.ss_wait && !gd.forward && sp.scriptQueue.Count == 0;
            ran |= gd.baseData.state == GameData.gs_MorningScene && Played();
            held = holding ? held + 1 : 0;
            longestHeld = Math.Max(longestHeld, held);
            // the player taps through the lines, and holds back at the wait until patience runs out
            s.Play.TapEvery = holding && held < Patience ? 0 : 6;
        };
        bool done = s.Play.RunUntil(() => gd.baseData.state == GameData.gs_Discussion, 20000);
        Assert.True(done, s.Play.Watch.Dump());
        Assert.True(ran, "the crew's scene ran in the morning");
        if (waits) Assert.True(longestHeld >= Patience, "the phase held " + longestHeld + " frames");
        else Assert.Equal(0, longestHeld);
    }
}
