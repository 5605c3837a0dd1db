using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// LuNet's night scenes in real play: the stage's nightfall saved into a slot, loaded back and played on through the
/// real frames by keys (the move map's decision for the marked place, commands by their pick), with the stall watch on,
/// until the night goes on to the engineer's choice with the scene's mark in the save.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LunetNightPlayTests
{
    // the stage, its slot, the room the map must mark, the commands to pick (action indices), the save's mark, experience
    public static TheoryData<string, int, int, int[], int, uint> Nights() => new()
    {
        { "Lunet1Scenario:night", 70, 30, new[] { 5 }, 0x2, 50u },
        { "Lunet1Scenario:night", 70, 30, Array.Empty<int>(), 0x100, 50u },
        { "Lunet1Scenario:night-known", 70, 30, new[] { 4 }, 0x100, 0u },
        { "Lunet2Scenario", 71, 15, Array.Empty<int>(), 0x2, 100u },
        { "Lunet3Scenario:night", 72, 16, new[] { 6 }, 0x2, 50u },
    };

    [Theory]
    [MemberData(nameof(Nights))]
    public void The_scenes_room_is_marked_on_the_move_map_and_its_scene_plays_to_the_end(string stage, int slot, int room,
        int[] picks, int mark, uint exp)
    {
        NightVisitPlayTests.PlayRoomNight(stage, slot, room, picks, mark, gd => Assert.Equal(exp, gd.baseData.gainExp));
    }

    /// <summary>
    /// The vote that chose LuNet (the stage built on a new slot: the game saves only at mornings and nights), played on
    /// by keys alone: her plea, the after-vote's answer (found on a seed where it spares her, as it nearly always
    /// does), the night, the move map marking the second dormitory, and her talk there going its own way.
    /// </summary>
    [Fact]
    public void A_vote_for_lunet_plays_by_keys_through_her_plea_into_her_night_talk()
    {
        var (_, r) = SeedSearch.Find(SceneFixture.Seed, PleaNight, x => x.Spared, "the plea sparing LuNet", count: 10);
        Assert.True(r.Done, r.Why);
        Assert.Equal(30, r.Marked);
        Assert.True(r.Logged, "the plea's log entry");
        Assert.True(r.PleaOpen, "the plea open to all");
        Assert.True(r.Note, "LuNet's note 3 from the talk");
    }

    private sealed record PleaTry(bool Spared, bool Done, int Marked, bool Logged, bool PleaOpen, bool Note, string Why)
    {
        public override string ToString() => Why;
    }

    private static PleaTry PleaNight(int seed)
    {
        using var s = new GameSession(seed);
        var sp = s.App.m_scriptParser!;
        Assert.True(s.Sdm.CreateNewSlot(0));
        sp.RemoveAllScreen();
        s.App.m_resourceManager.LoadGameSceneData();
        SceneStage.For("Lunet1Scenario")!.Build(s.Gd);
        s.Gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown;
        Assert.Equal(GameData.gs_VoteDecided, s.Gd.baseData.state);
        ScenarioEngine.MyStart();
        s.Play.AutoForward = false;
        s.Play.TapEvery = 20;
        var gd = s.Gd;
        int marked = -1, lunet = gd.personFromId[13];
        s.Play.Player = _ =>
        {
            if (marked < 0 && NightVisitPlayTests.VisitorWaiting(gd, out int place) >= 0)
            {
                marked = place;
                NightVisitPlayTests.TakeMapDecision(gd, place);
            }
        };
        bool done = s.Play.RunUntil(() => gd.baseData.state == GameData.gs_SelectEngineer, 30000);
        bool spared = gd.chara[lunet].doa == (int)Setting.Doa.doa_Seizon;
        return new PleaTry(spared, done && (gd.baseData.sce_ind_flg[70] & 0x100) != 0, marked,
            gd.nissiList.Any(n => n.sid == 70 && n.aid == 0), (gd.baseData.sce_all_flg & GameData.saf_PleaOpen) != 0,
            (gd.chara[lunet].allFlg & (1UL << 3)) != 0,
            $"seed {seed} spared {spared} done {done} marked {marked}\n" + (done ? "" : s.Play.Watch.Dump()));
    }
}
