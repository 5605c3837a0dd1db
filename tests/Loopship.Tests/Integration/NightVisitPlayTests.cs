using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>The cooperation offer placed at nightfall, walked to from the move map, played and answered, headless.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class NightVisitPlayTests
{
    private static readonly int[] Nine = { 0, 1, 1, 1, 0, 4, 0, 2, 0 };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_cooperation_offer_is_met_and_answered(bool accept)
    {
        using var s = new GameSession(32);
        s.BeginLoop(Nine, storyFlags: LoopRun.RolesOpen | GameData.saf_MoveRoomHintShown);
        var gd = s.Gd;
        bool aimed = false, walked = false, answered = false;
        int visitor = -1;
        float friendBefore = 0f;
        s.Play.Player = _ =>
        {
            var img = gd.baseData;
            if (!aimed && img.state == GameData.gs_Night && gd.madeData)
            {
                // Tonight the offer is the planned scene, and every possible visitor believes in the player.
                aimed = true;
                img.sce_flg = (img.sce_flg & ~GameData.sf_TargetScenario) | (140UL << GameData.sf_TargetScenarioShift);
                for (int v = 1; v < gd.chara.Count; v++)
                {
                    var c = gd.chara[v];
                    c.p_rate[0] = c.i_rate[0] = 0.9f;
                    c.i_trust[0] = 0.9f;
                    c.friendship[0] = 0.8f;
                    c.scenarioRes = 1f;
                }
            }
            var sp = Data.sp;
            if (!walked && img.state == GameData.gs_FreeTime && gd.seState == GameData.ScenarioState.ss_wait
                && sp.scriptQueue.Count == 0 && sp.m_sb.ContainsKey(100) && !sp.m_sb.ContainsKey(50400))
            {
                int place = Array.FindIndex(gd.placeUsed, b => b != 255 && b >= 128);
                if (place < 0) return;
                walked = true;
                visitor = gd.placeUsed[place] - 128;
                friendBefore = gd.chara[visitor].friendship[0];
                // The map's decision for the marked place.
                sp.RemoveScreen(100);
                gd.forward = gd.forwardNext = true;
                sp.LoadPlace((byte)place, true);
                gd.SetState(GameData.gs_AtPlace);
            }
            if (walked && !answered && img.state == GameData.gs_AtPlace && gd.seState == GameData.ScenarioState.ss_wait
                && sp.scriptQueue.Count == 0)
            {
                int i = CommandPick.Find(gd, 140, accept ? 2 : 3);
                if (i >= 0 && CommandPick.Pick(gd, i)) answered = true;
            }
        };
        bool done = s.Play.RunUntil(() => answered && gd.baseData.state == GameData.gs_SelectEngineer, 20000);
        Assert.True(done, $"aimed {aimed} walked {walked} answered {answered}\n" + s.Play.Watch.Dump());
        Assert.InRange(visitor, 1, 8);
        Assert.Contains(gd.chara[visitor].id, new[] { 3, 4, 5, 7, 8, 10, 12, 14 });
        if (accept)
        {
            Assert.Equal(1 << visitor, gd.chara[0].buf[7]);
            Assert.Equal(1, gd.chara[visitor].buf[7]);
            Assert.Equal(1f, gd.chara[visitor].friendship[0], 3);
        }
        else
        {
            Assert.Equal(0, gd.chara[0].buf[7]);
            Assert.True(gd.chara[visitor].friendship[0] < friendBefore);
        }
        Assert.Contains(gd.nissiList, n => n.sid == 140 && n.aid == (accept ? 2 : 3));
    }
}
