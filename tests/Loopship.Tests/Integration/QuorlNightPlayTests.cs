using Loopship.Content.Events.Quorl;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Quorl's nights in real play: the stage's nightfall saved into a slot, loaded back and played on through the real
/// frames by keys (the move map's decision for the marked place, the answers by <see cref="CommandPick"/>), with the
/// stall watch on, until the night goes on to the engineer's choice with the event's mark in the save.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class QuorlNightPlayTests
{
    // the stage, its slot, the room the map must mark, the commands to pick (action indices), the mark kept in the save
    public static TheoryData<string, int, int, int[], int> Nights() => new()
    {
        { "Quorl2Scenario", 91, Quorl2Scenario.DiningRoom, Array.Empty<int>(), 0x2 },
        { "Quorl1Scenario", 90, Quorl1Scenario.SynthesisPlant, new[] { 4 }, Quorl1Scenario.SeenMeeting },
        { "Quorl1Scenario", 90, Quorl1Scenario.SynthesisPlant, new[] { 5 }, Quorl1Scenario.SeenMeeting },
        { "Quorl1Scenario", 90, Quorl1Scenario.SynthesisPlant, Array.Empty<int>(), Quorl1Scenario.SeenMeeting },
        { "Quorl3Scenario", 92, Quorl3Scenario.PowerRoom, new[] { 3 }, 0x1 },
        { "Quorl3Scenario:second", 92, Quorl3Scenario.PowerRoom, new[] { 9, 13 }, 0x2 },
    };

    [Theory]
    [MemberData(nameof(Nights))]
    public void The_room_is_marked_on_the_move_map_and_its_scene_plays_to_the_end(string stage, int slot, int room, int[] picks, int mark)
    {
        NightVisitPlayTests.PlayRoomNight(stage, slot, room, picks, mark, gd =>
        {
            int quorl = gd.personFromId[Quorl1Scenario.QuorlId];
            if (slot == 92)
            {
                if (mark == 0x2) Assert.NotEqual(0UL, gd.chara[quorl].allFlg & (1UL << Quorl3Scenario.Note));
                return;
            }
            if (slot == 91)
            {
                Assert.Equal(50u, gd.baseData.gainExp);
                Assert.NotEqual(0UL, gd.chara[quorl].allFlg & (1UL << Quorl2Scenario.Note));
            }
            else Assert.NotEqual(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        });
    }

    // the power room's first answer (action index), the change to Quorl's love for the player, the save's mark for it
    [Theory]
    [InlineData(2, 0.1f, Quorl3Scenario.LovedOnce)]
    [InlineData(4, -0.15f, Quorl3Scenario.CooledOnce)]
    public void The_first_answers_change_quorls_love_once_per_save_across_loops(int pick, float change, int mark)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(SceneFixture.Seed);
        var loves = new List<(float Before, float After)>();
        for (int k = 0; k < 2; k++)
        {
            if (k > 0)
            {
                // a later loop of the same save, past the loops that teach the rules
                s.Gd.baseData.loop = 31;
                s.Gd.baseData.sce_ind_flg[SceneStage.IdOf("TutorialNanoriScenario")] |= 0x2;
                s.Gd.baseData.sce_all_flg |= GameData.saf_BugIntroduced;
            }
            float before = float.NaN;
            s.LoadStage(SceneStage.For("Quorl3Scenario")!, gd =>
            {
                gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown;
                before = gd.chara[gd.personFromId[Quorl3Scenario.QuorlId]].love[0];
            }, newSlot: k == 0);
            Assert.Equal(k > 0, (s.Gd.baseData.sce_ind_flg[92] & mark) != 0);
            NightVisitPlayTests.WalkRoomNight(s, 92, Quorl3Scenario.PowerRoom, [pick], 0x1);
            var gd = s.Gd;
            Assert.NotEqual(0, gd.baseData.sce_ind_flg[92] & mark);
            loves.Add((before, gd.chara[gd.personFromId[Quorl3Scenario.QuorlId]].love[0]));
            // the loop's end keeps the love in the save, where the next loop's set-up finds it
            s.AutoSave();
        }
        Assert.Equal(loves[0].Before + change, loves[0].After, 0.0001f);
        Assert.Equal(loves[0].After, loves[1].Before, 0.001f); // carried over by the save
        Assert.Equal(loves[1].Before, loves[1].After, 0.0001f); // the second loop's answer leaves it
        Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal));
    }
}
