using Loopship.Content.LoopEnd;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The characters' own loop-end scenes in real play: each scene's stage saved into a slot on its deciding night or
/// morning, loaded back and played on by keys alone through the real frame loop, through the scene it qualifies for
/// first, the result and into the next loop, with the stall watch on and no screen refused its layer.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CharacterEndPlayTests
{
    public static TheoryData<string, int> Stages() => new()
    {
        // the stage, the scene id played in state 26
        { "REPyrel0Scenario", 40 }, { "REPyrel1Scenario:warm", 41 }, { "RECalder0Scenario", 42 }, { "RECalder1Scenario", 43 },
        { "REArdo0Scenario", 44 }, { "REArdo1Scenario", 45 }, { "REMiro0Scenario", 46 }, { "REMiro1Scenario", 47 },
        { "RENirel0Scenario", 48 }, { "RENirel1Scenario", 49 }, { "RELunet0Scenario", 50 }, { "RETelv0Scenario", 58 },
        { "RETelv1Scenario", 59 },
        { "REDovan0Scenario", 32 }, { "REDovan1Scenario", 33 }, { "REDreth0Scenario", 34 }, { "REDreth0Scenario:morning", 34 },
        { "REDreth1Scenario", 35 }, { "REWylo0Scenario", 36 }, { "REWylo1Scenario", 37 }, { "REQuorl0Scenario", 38 },
        { "REQuorl1Scenario", 39 }, { "REVesa0Scenario", 52 }, { "REVesa1Scenario", 53 }, { "REIko0Scenario", 54 },
        { "REFenna1Scenario", 55 }, { "REIko1Scenario", 57 }, { "REFenna0Scenario", 123 },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_deciding_night_or_morning_saved_in_a_slot_plays_by_keys_through_its_scene_into_the_next_loop(string stage, int scene)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(SceneFixture.Seed);
        int decided = s.LoadStage(SceneStage.For(stage)!);
        Assert.Equal(decided, s.Gd.baseData.state);
        var run = new LoopRun(s);
        int played = -1;
        var inner = s.Play.Player;
        s.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            var gd = s.Gd;
            if (gd.baseData.loop != run.StartLoop || gd.baseData.state != GameData.gs_EndScene) return;
            foreach (var o in gd.sceOn)
                if (Data.Scenario[o.id] is LoopEndScenario && (o.flg & ScenarioContents.sof_StateOwner) != 0) played = o.id;
        };
        Assert.True(run.Play(60_000), s.Play.Watch.Dump());
        Assert.Empty(run.Faults);
        Assert.Equal(scene, played);
        Assert.Equal(run.StartLoop + 1, s.Gd.baseData.loop);
        Assert.Equal(2, s.Gd.baseData.sce_ind_flg[scene] & 2);       // completed in the save
        Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal));
    }
}
